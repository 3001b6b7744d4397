using System.Diagnostics;

namespace Pelvrin.Tests.Desktop;

/// <summary>
/// A private X screen (Xvfb on a display it picks itself) for window tests that send input with xdotool, so they
/// never touch the desktop of whoever runs the tests. Under CI=true a missing tool fails the test instead of skipping.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    public const int Width = 1280, Height = 1024;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The display name to hand a client, such as ":101".</summary>
    public string Display { get; }

    /// <summary>True when run by CI, where a window test that cannot run must fail, not skip.</summary>
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why window tests with input cannot run here, or null when they can.</summary>
    public static string? WhyUnavailable()
    {
        var missing = new[] { "Xvfb", "xdotool" }.Where(t => DesktopProcess.FindOnPath(t) == null).ToArray();
        return missing.Length == 0 ? null : $"{string.Join(" and ", missing)} missing, so no virtual screen can be driven.";
    }

    /// <summary>Skips the test (or fails it under CI) when no virtual screen can be driven here.</summary>
    public static void Require()
    {
        if (WhyUnavailable() is not { } why) return;
        if (InCi) Assert.Fail("CI=true: this window test must run. " + why);
        Skip.If(true, why);
    }

    /// <summary>Starts Xvfb; it tells which display it took once it accepts clients.</summary>
    public static VirtualScreen Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, out int number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException($"Xvfb gave no display within {StartTimeout.TotalSeconds} s.");
        }
        return new VirtualScreen(server, ":" + number);
    }

    /// <summary>Runs xdotool on this screen and returns what it printed; a failure throws with its message.</summary>
    public string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not end.");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
