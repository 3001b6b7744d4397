using System.Globalization;

namespace Pelvrin.Platform.Files;

/// <summary>Local date and time with the culture used to format and parse them.</summary>
public interface ILocalClock
{
    DateTime Now { get; }
    CultureInfo Culture { get; }
}

public sealed class SystemLocalClock : ILocalClock
{
    public DateTime Now => DateTime.Now;
    public CultureInfo Culture => CultureInfo.CurrentCulture;
}

/// <summary>A clock that tests set by hand.</summary>
public sealed class ManualLocalClock(DateTime now, CultureInfo? culture = null) : ILocalClock
{
    public DateTime Now { get; set; } = now;
    public CultureInfo Culture { get; set; } = culture ?? CultureInfo.InvariantCulture;
    public void Advance(TimeSpan by) => Now += by;
}
