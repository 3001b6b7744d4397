/*
 * Receives the geolocation reply: ServiceJson fills these fields by exact, case-sensitive name, so
 * a renamed one silently stays null or zero.
 */
namespace Quibra.Services;

/// <summary>The geolocation service's answer; only <see cref="countryCode"/> is used.</summary>
public sealed class NetworkInfo
{
    /// <summary>
    /// The @ only escapes the C# keyword; the JSON key is plain as.
    /// </summary>
    public string? @as;
    public string? city;
    public string? country;
    public string? countryCode;
    public string? isp;
    public double lat;
    public double lon;
    public string? org;
    public string? query;
    public string? region;
    public string? regionName;
    public string? status;
    public string? timezone;
    public string? zip;
}
