using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Pelvrin.Tests.TestRunFolder+Framework", "Pelvrin.Tests")]

namespace Pelvrin.Tests;

/// <summary>
/// Gives the test run a temp folder of its own and removes it once the last test is done. What tests, the engines
/// they start (each has a temporary data folder) and the processes they run put in the temp folder goes with the run,
/// whether the tests passed or failed, and runs side by side never meet there. A run that was killed leaves its
/// folder; the next run removes it.
/// </summary>
internal static class TestRunFolder
{
    private const string Prefix = "pelvrin-tests-";

    public static string Path { get; private set; } = "";

#pragma warning disable CA2255 // a test assembly: this must hold before any test or fixture asks for the temp folder
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Claim()
    {
        string temp = System.IO.Path.GetTempPath();
        RemoveAbandoned(temp);
        Path = System.IO.Path.Combine(temp, $"{Prefix}{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}");
        Directory.CreateDirectory(Path);
        // Path.GetTempPath reads TMPDIR on every call, and child processes inherit it.
        Environment.SetEnvironmentVariable("TMPDIR", Path + System.IO.Path.DirectorySeparatorChar);
    }

    private static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Folders of runs whose process is gone.</summary>
    private static void RemoveAbandoned(string temp)
    {
        foreach (var dir in Directory.EnumerateDirectories(temp, Prefix + "*"))
        {
            var name = System.IO.Path.GetFileName(dir).AsSpan(Prefix.Length);
            int dash = name.IndexOf('-');
            if (dash <= 0 || !int.TryParse(name[..dash], out int pid) || IsRunning(pid)) continue;
            Remove(dir);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>xunit's own framework, with the run folder removed after the last test and before the run reports its end.</summary>
    public sealed class Framework(IMessageSink sink) : XunitTestFramework(sink)
    {
        protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
            new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);
    }

    private sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics,
        IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override Task BeforeTestAssemblyFinishedAsync()
        {
            Remove(Path);
            return base.BeforeTestAssemblyFinishedAsync();
        }
    }
}
