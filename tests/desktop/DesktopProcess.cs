using System.Diagnostics;

namespace Pelvrin.Tests.Desktop;

/// <summary>Runs the built desktop executable (Pelvrin.Desktop.dll) as a child process, on a real or virtual X screen.</summary>
internal static class DesktopProcess
{
    public const string VirtualScreen = "-screen 0 1280x1024x24";
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The desktop build next to this test build (same configuration).</summary>
    public static string DllPath()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = baseDir.Name;
        string configuration = baseDir.Parent?.Name ?? "Debug";
        string dll = Path.Combine(RepositoryRoot(), "src", "desktop", "bin", configuration, framework, "Pelvrin.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"The desktop build is missing: {dll}", dll);
        return dll;
    }

    /// <summary>The working copy the tests were built from (the folder with Pelvrin.slnx).</summary>
    public static string RepositoryRoot()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Pelvrin.slnx"))) root = root.Parent;
        return root?.FullName ?? throw new InvalidOperationException($"No Pelvrin.slnx above {AppContext.BaseDirectory}.");
    }

    /// <summary>Why no window can be opened here (no DISPLAY and no xvfb-run), or null when one can.</summary>
    public static string? WhyNoScreen() =>
        HasDisplay || FindOnPath("xvfb-run") != null ? null : "Neither a DISPLAY nor xvfb-run is available, so no window can be opened.";

    /// <summary>Skips the test when no window can be opened here, or fails it under CI=true, where it must run.</summary>
    public static void RequireScreen()
    {
        if (WhyNoScreen() is not { } why) return;
        if (Desktop.VirtualScreen.InCi) Assert.Fail("CI=true: this window test must run. " + why);
        Skip.If(true, why);
    }

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Runs the executable with arguments; with a window, under xvfb-run when there is no DISPLAY.</summary>
    public static Result Run(IEnumerable<string> args, bool needsScreen)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        return RunProgram(dotnet, [DllPath(), .. args], needsScreen);
    }

    /// <summary>Runs any program (the packaged launcher, say) the same way, with extra environment variables.</summary>
    public static Result RunProgram(string program, IEnumerable<string> args, bool needsScreen, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (needsScreen && !HasDisplay)
        {
            psi.FileName = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is missing.");
            foreach (var a in new[] { "-a", "-s", VirtualScreen, program }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = program;
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start.");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not end within {Timeout.TotalSeconds} s.");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
