using System.Text.Json;
using System.Text.Json.Serialization;
using Pelvrin.Platform.Diagnostics;

namespace Pelvrin.Desktop;

/// <summary>A monitor's area on the virtual desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;

    public long Overlap(int x, int y, int w, int h)
    {
        long ow = Math.Min(x + w, X + Width) - Math.Max(x, X);
        long oh = Math.Min(y + h, Y + Height) - Math.Max(y, Y);
        return ow > 0 && oh > 0 ? ow * oh : 0;
    }
}

/// <summary>
/// Where the window was and how large, while not fullscreen, and whether it was fullscreen: kept in
/// <c>window.json</c> in the data folder and brought back at the next start, moved onto a monitor that is still there.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";
    /// <summary>The level editor's window keeps a place of its own: it is wide where the game is tall.</summary>
    public const string EditorFileName = "editor-window.json";

    /// <summary>Smallest window the game keeps (as the window itself allows).</summary>
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>The placement moved and shrunk onto a monitor: the one that holds its centre, else the one it overlaps most, else the first.</summary>
    public WindowPlacement ClampOnto(IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return this;
        var monitor = monitors.FirstOrDefault(m => m.Contains(X + Width / 2, Y + Height / 2));
        if (monitor == default)
        {
            var best = monitors.MaxBy(m => m.Overlap(X, Y, Width, Height));
            monitor = best.Overlap(X, Y, Width, Height) > 0 ? best : monitors[0];
        }
        int w = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, monitor.Width));
        int h = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, monitor.Height));
        int x = Math.Clamp(X, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - w));
        int y = Math.Clamp(Y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    /// <summary>The saved placement, or null when there is none or it cannot be read (said in the log).</summary>
    public static WindowPlacement? Load(string folder, Log log, string fileName = FileName)
    {
        string path = Path.Combine(folder, fileName);
        if (!File.Exists(path)) return null;
        try
        {
            var saved = JsonSerializer.Deserialize(File.ReadAllText(path), PlacementJson.Default.Stored);
            if (saved is { Width: > 0, Height: > 0 }) return new WindowPlacement(saved.X, saved.Y, saved.Width, saved.Height, saved.Fullscreen);
            log.Info($"The window placement in {path} is incomplete; the window opens at its default place.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Info($"The window placement in {path} could not be read ({e.Message}); the window opens at its default place.");
        }
        return null;
    }

    /// <summary>Writes the placement whole (a new file moved over the old one); false, and nothing else, when it cannot.</summary>
    public bool TrySave(string folder, string fileName = FileName)
    {
        string path = Path.Combine(folder, fileName);
        string temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(new Stored { X = X, Y = Y, Width = Width, Height = Height, Fullscreen = Fullscreen }, PlacementJson.Default.Stored));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    internal sealed class Stored
    {
        [JsonRequired] public int X { get; set; }
        [JsonRequired] public int Y { get; set; }
        [JsonRequired] public int Width { get; set; }
        [JsonRequired] public int Height { get; set; }
        public bool Fullscreen { get; set; }
    }
}

/// <summary>The placement file's reader and writer made at build time: it is read before the first frame, where the reflection one's first use cost 20–80 ms.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowPlacement.Stored))]
internal sealed partial class PlacementJson : JsonSerializerContext;
