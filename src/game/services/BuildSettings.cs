using System.Text.Json;
using System.Text.RegularExpressions;
using Pelvrin.Platform.Diagnostics;

namespace Quibra.Services;

/// <summary>
/// The settings of the build (content/build-settings.json): endpoint hosts, ad keys and ids, the push app id, the
/// attribution keys and the social ids. Each value is checked against its form when loaded; a value that does not
/// fit is logged with the file and field and left empty, so the rest of the code can trust what it reads.
/// The secrets among them are registered with the log so that no line can carry them.
/// </summary>
public sealed class BuildSettings
{
    /// <summary>Host value meaning "the embedded local service", resolved by the composition root.</summary>
    public const string LocalHost = "local";
    public const string PackageId = "com.orrinvale.puzzles.Pelvrin";

    public string GeolocationHost { get; private set; } = LocalHost;
    public string ConfigurationHost { get; private set; } = LocalHost;

    public string IronSourceAppKey { get; private set; } = "";
    public string AppLovinSdkKey { get; private set; } = "";
    public string FanInterstitialId { get; private set; } = "";
    public string FanRewardedId { get; private set; } = "";
    public string FanBannerId { get; private set; } = "";
    public string UnityGameId { get; private set; } = "";
    public string UnityBannerId { get; private set; } = "";
    public string UnityInterstitialId { get; private set; } = "";
    public string UnityRewardedId { get; private set; } = "";
    public string AdmobAppId { get; private set; } = "";
    public string AdmobBannerId { get; private set; } = "";
    public string AdmobInterstitialId { get; private set; } = "";
    public string AdmobRewardedId { get; private set; } = "";
    public string AdmobNativeId { get; private set; } = "";

    public string PushAppId { get; private set; } = "";
    public string AttributionDevKey { get; private set; } = "";
    public string AttributionAppId { get; private set; } = PackageId;
    public string SocialAppId { get; private set; } = "";
    public string SocialClientToken { get; private set; } = "";

    /// <summary>The values that must never reach the log, the event files or the settings store.</summary>
    public IEnumerable<string> Secrets => new[] { IronSourceAppKey, AppLovinSdkKey, AttributionDevKey, SocialClientToken }.Where(s => s.Length > 0);

    /// <summary>The geolocation request's address.</summary>
    public string GeolocationUrl => GeolocationHost + "/json/";
    /// <summary>The configuration document's address (the "+" is part of the stored path).</summary>
    public string ConfigurationUrl => ConfigurationHost + "/WaterFall+Android/android." + PackageId + ".txt";

    private static readonly string[] SecretFields = { "ironSourceAppKey", "appLovinSdkKey", "attributionDevKey", "socialClientToken" };

    // field name in the file, form, setter
    private static readonly (string Name, Regex Form, Action<BuildSettings, string> Set)[] Fields =
    {
        ("ironSourceAppKey", Form(@"[0-9a-f]{9}"), (s, v) => s.IronSourceAppKey = v),
        ("appLovinSdkKey", Form(@"[A-Za-z0-9]{86}"), (s, v) => s.AppLovinSdkKey = v),
        ("fanInterstitialId", Form(@"\d{15}_\d{15}"), (s, v) => s.FanInterstitialId = v),
        ("fanRewardedId", Form(@"\d{15}_\d{15}"), (s, v) => s.FanRewardedId = v),
        ("fanBannerId", Form(@"\d{15}_\d{15}"), (s, v) => s.FanBannerId = v),
        ("unityGameId", Form(@"\d{7}"), (s, v) => s.UnityGameId = v),
        ("unityBannerId", Form(@"[A-Za-z]*"), (s, v) => s.UnityBannerId = v),
        ("unityInterstitialId", Form(@"[A-Za-z]{5}"), (s, v) => s.UnityInterstitialId = v),
        ("unityRewardedId", Form(@"[A-Za-z]{13}"), (s, v) => s.UnityRewardedId = v),
        ("admobAppId", Form(@"ca-app-pub-\d{16}~\d{10}"), (s, v) => s.AdmobAppId = v),
        ("admobBannerId", Form(@"(ca-app-pub-\d{16}/\d{10})?"), (s, v) => s.AdmobBannerId = v),
        ("admobInterstitialId", Form(@"ca-app-pub-\d{16}/\d{10}"), (s, v) => s.AdmobInterstitialId = v),
        ("admobRewardedId", Form(@"ca-app-pub-\d{16}/\d{10}"), (s, v) => s.AdmobRewardedId = v),
        ("admobNativeId", Form(@"ca-app-pub-\d{16}/\d{10}"), (s, v) => s.AdmobNativeId = v),
        ("pushAppId", Form(@"[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}"), (s, v) => s.PushAppId = v),
        ("attributionDevKey", Form(@"[A-Za-z0-9]{22}"), (s, v) => s.AttributionDevKey = v),
        ("attributionAppId", Form(Regex.Escape(PackageId)), (s, v) => s.AttributionAppId = v),
        ("socialAppId", Form(@"\d{15,16}"), (s, v) => s.SocialAppId = v),
        ("socialClientToken", Form(@"[0-9a-f]{32}"), (s, v) => s.SocialClientToken = v),
    };

    private static Regex Form(string pattern) => new("^(?:" + pattern + ")$", RegexOptions.CultureInvariant);

    /// <summary>Reads the file; a missing or unreadable file gives empty settings and one error line.</summary>
    public static BuildSettings Load(string path, Log log)
    {
        var settings = new BuildSettings();
        string name = Path.GetFileName(path);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Error($"{name}: could not be read ({e.Message}); services run without build settings.");
            return settings;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{name}: the settings must be one JSON object; services run without build settings.");
                return settings;
            }
            var root = doc.RootElement;
            // Secrets first, even malformed ones, so that no later line about this file can show one. The ids
            // are identifiers that the adapters log on purpose.
            foreach (var secretField in SecretFields)
                if (Text(root, secretField) is { } v) log.AddSecret(v);
            settings.GeolocationHost = Host(root, "geolocationHost", name, log);
            settings.ConfigurationHost = Host(root, "configurationHost", name, log);
            foreach (var (field, form, set) in Fields)
            {
                var element = root.TryGetProperty(field, out var e) ? e : default;
                if (element.ValueKind == JsonValueKind.Undefined) continue;
                if (element.ValueKind != JsonValueKind.String || !form.IsMatch(element.GetString()!))
                {
                    log.Error($"{name}: field '{field}' does not have its expected form; left empty.");
                    continue;
                }
                set(settings, element.GetString()!);
            }
        }
        settings.RegisterSecrets(log);
        return settings;
    }

    /// <summary>
    /// The build's own settings file, from the content folder in use or else the one beside the program; empty
    /// settings without a word when neither exists (a tool's content folder of levels only).
    /// </summary>
    public static BuildSettings Shipped(Log log)
    {
        foreach (var folder in new[] { GamePaths.Content, Path.Combine(AppContext.BaseDirectory, "content") })
        {
            string path = Path.Combine(folder, "build-settings.json");
            if (File.Exists(path)) return Load(path, log);
        }
        return new BuildSettings();
    }

    /// <summary>Settings from values, for tests and tools; unknown names throw.</summary>
    public static BuildSettings From(IReadOnlyDictionary<string, string> values)
    {
        var s = new BuildSettings();
        foreach (var (k, v) in values)
        {
            switch (k)
            {
                case "geolocationHost": s.GeolocationHost = v; break;
                case "configurationHost": s.ConfigurationHost = v; break;
                default:
                    var f = Fields.FirstOrDefault(x => x.Name == k);
                    if (f.Set == null) throw new ArgumentException($"Unknown build setting '{k}'.");
                    f.Set(s, v);
                    break;
            }
        }
        return s;
    }

    /// <summary>A copy whose "local" hosts point at the given base address ("http://127.0.0.1:port").</summary>
    public BuildSettings WithLocalHost(string baseUrl)
    {
        var copy = (BuildSettings)MemberwiseClone();
        if (copy.GeolocationHost == LocalHost) copy.GeolocationHost = baseUrl;
        if (copy.ConfigurationHost == LocalHost) copy.ConfigurationHost = baseUrl;
        return copy;
    }

    /// <summary>A copy with both hosts replaced (the desktop's --services-host).</summary>
    public BuildSettings WithHosts(string host)
    {
        var copy = (BuildSettings)MemberwiseClone();
        copy.GeolocationHost = host;
        copy.ConfigurationHost = host;
        return copy;
    }

    public void RegisterSecrets(Log log)
    {
        foreach (var s in Secrets) log.AddSecret(s);
    }

    /// <summary>
    /// True for an address that may serve as a host: http or https, absolute, without user info, path, query or
    /// fragment. Anything else could send the requests somewhere the build did not mean.
    /// </summary>
    public static bool IsValidHost(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0) return false;
        return uri.AbsolutePath == "/" && !value.EndsWith('/');
    }

    private static string Host(JsonElement root, string field, string file, Log log)
    {
        string? value = Text(root, field);
        if (value == null) return LocalHost;
        if (value == LocalHost || IsValidHost(value)) return value;
        log.Error($"{file}: field '{field}' is not \"local\" or an http(s) host without a path; left empty.");
        return "";
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
}
