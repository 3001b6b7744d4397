namespace Pelvrin.Tests.Platform.Services;

internal static class Loopback
{
    /// <summary>
    /// The deadline of requests to the tests' own servers on loopback: long enough for a loaded machine. No test waits
    /// for it to pass; tests of the deadline itself move a fake clock.
    /// </summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);
}
