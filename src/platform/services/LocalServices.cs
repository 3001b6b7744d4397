namespace Pelvrin.Platform.Services;

/// <summary>
/// The embedded stand-in for the geolocation service and the configuration bucket: serves two documents from the
/// content folder at the paths the game asks for. The files are read at every request, so an edit shows on the
/// next start of the game without a rebuild of the server.
/// </summary>
public sealed class LocalServices : IDisposable
{
    public const string GeolocationPath = "/json/";
    public const string ConfigurationPath = "/WaterFall+Android/android.com.orrinvale.puzzles.Pelvrin.txt";

    private readonly LocalHttpServer _server;

    /// <summary>Starts serving <c>geo.json</c> and <c>config.json</c> of <paramref name="folder"/>.</summary>
    public LocalServices(string folder)
    {
        Folder = folder;
        _server = new LocalHttpServer(Answer);
    }

    public string Folder { get; }
    /// <summary>The host both endpoints point at: "http://127.0.0.1:port".</summary>
    public string BaseUrl => _server.BaseUrl;

    private LocalResponse Answer(string path)
    {
        // Exact, case-sensitive paths, as a storage bucket compares its keys.
        string? file = path switch
        {
            GeolocationPath => "geo.json",
            ConfigurationPath => "config.json",
            _ => null,
        };
        if (file == null) return LocalResponse.NotFound();
        try
        {
            return new LocalResponse(200, File.ReadAllBytes(Path.Combine(Folder, file)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LocalResponse.NotFound();
        }
    }

    public void Dispose() => _server.Dispose();
}
