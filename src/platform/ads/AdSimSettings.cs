using System.Globalization;
using System.Text.Json;
using Pelvrin.Platform.Diagnostics;

namespace Pelvrin.Platform.Ads;

/// <summary>How one network fills one format: the chance a load fills, its delay, and the error when it does not.</summary>
public sealed record AdFill(double Fill = 1.0, double Delay = 1.0, string Error = "No fill");

/// <summary>
/// The stand-in networks' behaviour, read from content/ads-sim.json: fill, load delay and failure text per network
/// and format, how long a rewarded video runs, and the seed that makes fill decisions repeatable.
/// </summary>
public sealed class AdSimSettings
{
    private readonly Dictionary<(string, AdFormat), AdFill> _fills = new();

    public int Seed { get; set; } = 1;
    /// <summary>Seconds a rewarded video runs before it has earned its reward.</summary>
    public float RewardedSeconds { get; set; } = 5f;
    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float InterstitialCloseDelay { get; set; } = 1f;
    /// <summary>Networks whose reward event arrives after the close event (a late reward).</summary>
    public HashSet<string> LateReward { get; } = new(StringComparer.Ordinal);
    /// <summary>Unity Ads placements and the format each one serves.</summary>
    public Dictionary<string, AdFormat> UnityPlacements { get; } = new(StringComparer.Ordinal)
    {
        ["video"] = AdFormat.Interstitial,
        ["rewardedVideo"] = AdFormat.Rewarded,
    };

    public AdFill For(string network, AdFormat format) => _fills.TryGetValue((network, format), out var f) ? f : new AdFill();

    public AdSimSettings Set(string network, AdFormat format, AdFill fill)
    {
        _fills[(network, format)] = fill;
        return this;
    }

    /// <summary>Every network fills every format after the given delay.</summary>
    public static AdSimSettings AlwaysFill(double delay = 0.5)
    {
        var s = new AdSimSettings();
        foreach (var n in AdNetworkIds.All)
            foreach (var f in Enum.GetValues<AdFormat>()) s.Set(n, f, new AdFill(1, delay));
        return s;
    }

    /// <summary>Reads the settings file; a missing or invalid file is logged and gives the defaults.</summary>
    public static AdSimSettings Load(string path, Log log)
    {
        if (!File.Exists(path))
        {
            log.Info($"Ad simulation: {path} not found, every network fills after a second.");
            return new AdSimSettings();
        }
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException)
        {
            log.Error($"Ad simulation: {e.Message}; using the defaults.");
            return new AdSimSettings();
        }
    }

    /// <summary>Parses the document; a bad field throws a <see cref="FormatException"/> naming the file and the field.</summary>
    public static AdSimSettings Parse(string json, string source = "ads-sim.json")
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var s = new AdSimSettings();
        if (root.TryGetProperty("seed", out var seed)) s.Seed = seed.GetInt32();
        if (root.TryGetProperty("rewardedSeconds", out var rs)) s.RewardedSeconds = NonNegative(rs, source, "rewardedSeconds");
        if (root.TryGetProperty("interstitialCloseDelay", out var cd)) s.InterstitialCloseDelay = NonNegative(cd, source, "interstitialCloseDelay");
        if (root.TryGetProperty("unityPlacements", out var up))
        {
            s.UnityPlacements.Clear();
            foreach (var p in up.EnumerateObject()) s.UnityPlacements[p.Name] = ParseFormat(p.Value.GetString(), source, "unityPlacements." + p.Name);
        }
        if (root.TryGetProperty("networks", out var networks))
        {
            foreach (var net in networks.EnumerateObject())
            {
                if (Array.IndexOf(AdNetworkIds.All, net.Name) < 0) throw new FormatException($"{source}: networks.{net.Name} is not a network ({string.Join(", ", AdNetworkIds.All)})");
                foreach (var fmt in net.Value.EnumerateObject())
                {
                    string field = $"networks.{net.Name}.{fmt.Name}";
                    if (fmt.Name == "lateReward")
                    {
                        if (fmt.Value.GetBoolean()) s.LateReward.Add(net.Name);
                        continue;
                    }
                    var format = ParseFormat(fmt.Name, source, field);
                    double fill = fmt.Value.TryGetProperty("fill", out var f) ? f.GetDouble() : 1.0;
                    if (fill is < 0 or > 1) throw new FormatException($"{source}: {field}.fill must lie between 0 and 1, not {fill.ToString(CultureInfo.InvariantCulture)}");
                    double delay = fmt.Value.TryGetProperty("delay", out var d) ? NonNegative(d, source, field + ".delay") : 1.0;
                    string error = fmt.Value.TryGetProperty("error", out var e) ? e.GetString() ?? "No fill" : "No fill";
                    s.Set(net.Name, format, new AdFill(fill, delay, error));
                }
            }
        }
        return s;
    }

    private static float NonNegative(JsonElement e, string source, string field)
    {
        double v = e.GetDouble();
        if (v < 0 || double.IsNaN(v)) throw new FormatException($"{source}: {field} must not be negative");
        return (float)v;
    }

    private static AdFormat ParseFormat(string? name, string source, string field) => name switch
    {
        "banner" => AdFormat.Banner,
        "interstitial" => AdFormat.Interstitial,
        "rewarded" => AdFormat.Rewarded,
        "native" => AdFormat.Native,
        _ => throw new FormatException($"{source}: {field}: '{name}' is not a format (banner, interstitial, rewarded, native)"),
    };
}
