/*
 * Runs the built game as a separate process and judges it from outside, by exit code, console
 * output and the files it leaves in a temporary data folder. The two window tests need a screen
 * and stop themselves with a frame limit; the command-line tests run without one. Each test passes
 * its arguments to DesktopProcess.Run and then reads the result, so nothing in the test process
 * touches game state.
 */
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Desktop;

/// <summary>Starts the real game window, lets it run and checks what it drew and logged.</summary>
public sealed class WindowSmokeTests
{
    /// <summary>
    /// RequireScreen comes first, so that on a machine without a display the test is reported as
    /// skipped, not failed.
    /// </summary>
    [SkippableFact]
    public void Window_runs_its_frames_and_saves_a_screenshot_of_a_drawn_scene()
    {
        DesktopProcess.RequireScreen();
        using var temp = new TempFolder();
        string shot = temp.File("shot.png");

        // The frame limit makes the game exit by itself, and the data folder keeps its log and
        // settings away from the user's own.
        var run = DesktopProcess.Run(["--frames", "120", "--screenshot", shot, "--data-dir", temp.Path], needsScreen: true);

        // Assert.True with a message is used in place of Assert.Equal so that a failure carries
        // the process's whole output.
        Assert.True(run.ExitCode == 0, $"Exit code {run.ExitCode}.\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(shot), $"No screenshot.\n{run.Output}\n{run.Errors}");
        // No size is passed on the command line, so 540 by 960 is the window's default size.
        DrawnFrame.Check(shot, 540, 960);

        string log = File.ReadAllText(temp.File("pelvrin.log"));
        Assert.Contains($"Data folder: {temp.Path}", log);
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[error]", run.Errors);
        // Without a sound device the game says so once, and the audio libraries' own errors stay quiet.
        Assert.DoesNotContain("ALSA lib", run.Errors);
        Assert.DoesNotContain("AUDIO:", run.Output + run.Errors);
        // Zero matches are right with a sound device and one without; a second would mean the
        // message repeats.
        Assert.True(System.Text.RegularExpressions.Regex.Count(log, "No audio device is ready") <= 1);
    }

    [SkippableFact]
    public void A_level_named_on_the_command_line_opens_in_play_and_nothing_is_stored()
    {
        DesktopProcess.RequireScreen();
        using var temp = new TempFolder();

        var run = DesktopProcess.Run(["--level", "map3/05", "--frames", "150", "--data-dir", temp.Path], needsScreen: true);

        Assert.True(run.ExitCode == 0, $"Exit code {run.ExitCode}.\n{run.Output}\n{run.Errors}");
        string log = File.ReadAllText(temp.File("pelvrin.log"));
        Assert.Contains("Level map3/05 opened directly.", log);
        Assert.Contains("Scene '1.StartGame' loaded.", log);
        Assert.DoesNotContain("[error]", log);
        // Opening a level directly must leave the player's settings alone, so even an untouched
        // default file would fail here.
        Assert.False(File.Exists(temp.File("settings.json")), "The run stored settings.");
    }

    [Fact]
    public void Version_prints_the_projects_version_and_exits_with_code_0()
    {
        // The expected version comes from the build properties, so raising it needs no change
        // here. Single throws if that file has no Version element or more than one.
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(DesktopProcess.RepositoryRoot(), "Directory.Build.props"));
        string version = props.Descendants("Version").Single().Value;

        var run = DesktopProcess.Run(["--version"], needsScreen: false);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal($"Pelvrin {version}", run.Output.Trim());
    }

    /// <summary>
    /// The rows are an unknown option, a value that is no number, an option without its value and
    /// an argument that belongs to no option.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--width")]
    [InlineData("stray")]
    public void A_mistaken_command_line_exits_with_code_2_and_says_why(params string[] args)
    {
        var run = DesktopProcess.Run(args, needsScreen: false);

        Assert.Equal(2, run.ExitCode);
        // The message must name the first argument: for "--frames ten" that is "--frames", whether
        // or not "ten" is mentioned too.
        Assert.Contains(args[0], run.Errors);
        Assert.Contains("--help", run.Errors);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_with_code_0()
    {
        var run = DesktopProcess.Run(["--help"], needsScreen: false);

        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--data-dir", "--fullscreen", "--frames", "--screenshot", "--width", "--height", "--frame-stats" })
            Assert.Contains(option, run.Output);
    }
}
