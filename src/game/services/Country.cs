namespace Quibra.Services;

/// <summary>One country's ad waterfalls: network names joined by "-"; "global" is the fallback entry.</summary>
public sealed class Country
{
    public string? code;
    public string? banner;
    public string? inter;
    public string? reward;
    /// <summary>Read but not used: native ads come from one network.</summary>
    public string? native;
}
