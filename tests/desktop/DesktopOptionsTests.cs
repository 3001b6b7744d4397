/*
 * Checks how command-line arguments become a DesktopOptions object, without starting the program.
 * Parse answers in two ways: options with a null error, or null options with a message, and the
 * tests hold it to one or the other. The accepted and the refused level names together mark the
 * limits of what can be opened.
 */
using Pelvrin.Desktop;

namespace Pelvrin.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void No_arguments_give_the_default_portrait_window()
    {
        var o = DesktopOptions.Parse([], out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        // SizeGiven tells a default size from one the user asked for, which the numbers alone
        // could not show when both are 540 × 960.
        Assert.Equal((540, 960, false), (o.Width, o.Height, o.SizeGiven));
        Assert.Null(o.Frames);
        Assert.Null(o.DataDir);
        Assert.False(o.Fullscreen || o.FrameStats || o.Help);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = DesktopOptions.Parse(
            ["--data-dir", "/tmp/d", "--fullscreen", "--frames", "120", "--screenshot", "s.png", "--width", "600", "--height", "800", "--frame-stats", "--help"],
            out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/tmp/d", true, 120, "s.png"), (o.DataDir, o.Fullscreen, o.Frames, o.Screenshot));
        Assert.Equal((600, 800, true), (o.Width, o.Height, o.SizeGiven));
        Assert.True(o.FrameStats && o.Help);
    }

    [Fact]
    public void The_service_options_are_read()
    {
        var o = DesktopOptions.Parse(["--services-host", "http://127.0.0.1:8080", "--no-local-services"], out var error);
        Assert.Null(error);
        Assert.Equal(("http://127.0.0.1:8080", true), (o!.ServicesHost, o.NoLocalServices));
        var plain = DesktopOptions.Parse([], out _)!;
        Assert.Equal((null, false), (plain.ServicesHost, plain.NoLocalServices));
    }

    /// <summary>
    /// The leading zero and the .json ending are both optional: "map2/07.json" gives topic 2, level
    /// 7, and "map1/1" gives topic 1, level 1.
    /// </summary>
    [Theory]
    [InlineData("map3/05", 3, 5)]
    [InlineData("map1/1", 1, 1)]
    [InlineData("map5/20", 5, 20)]
    [InlineData("map2/07.json", 2, 7)]
    public void A_level_to_open_is_read_as_topic_and_level(string name, int topic, int level)
    {
        var o = DesktopOptions.Parse(["--level", name], out var error);

        Assert.Null(error);
        Assert.Equal((topic, level), o!.Level);
        // With no --level the value is null rather than (0, 0), so callers can tell that no level
        // was asked for.
        Assert.Null(DesktopOptions.Parse([], out _)!.Level);
    }

    [Fact]
    public void The_version_option_is_read_and_the_version_is_the_builds()
    {
        Assert.True(DesktopOptions.Parse(["--version"], out _)!.Version);
        // The pattern is anchored only at the start, so a suffix after the three numbers is
        // allowed, except one that begins with a plus sign, which the next check rules out.
        Assert.Matches(@"^\d+\.\d+\.\d+", DesktopOptions.ProgramVersion);
        Assert.DoesNotContain("+", DesktopOptions.ProgramVersion);
    }

    /// <summary>
    /// In each row the first string is a fragment of the expected message and the rest is the
    /// command line. Topic 6 and levels 0 and 21 lie just outside the accepted range, whose far
    /// corner is map5/20. "+5" is refused although plain integer parsing would take the sign, and
    /// 99999999999 does not fit an int, so it must come back as a message and not as an exception.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--bogus'", "--bogus")]
    [InlineData("not 'map6/01'", "--level", "map6/01")]
    [InlineData("not 'map3/21'", "--level", "map3/21")]
    [InlineData("not 'map3/00'", "--level", "map3/00")]
    [InlineData("not 'map3'", "--level", "map3")]
    [InlineData("not 'map3/+5'", "--level", "map3/+5")]
    [InlineData("not 'topic3/05'", "--level", "topic3/05")]
    [InlineData("'--level' needs a value", "--level")]
    [InlineData("Unexpected argument 'levels'", "levels")]
    [InlineData("'--frames' needs a value", "--frames")]
    [InlineData("'--data-dir' needs a value", "--data-dir", "--fullscreen")] // the next option is not a value
    [InlineData("not '0'", "--frames", "0")]
    [InlineData("not '-5'", "--frames", "-5")]
    [InlineData("not '12.5'", "--width", "12.5")]
    [InlineData("at least 120", "--height", "50")]
    [InlineData("not '99999999999'", "--width", "99999999999")]
    [InlineData("without a path", "--services-host", "http://example.org/bucket")]
    [InlineData("without a path", "--services-host", "file:///tmp")]
    [InlineData("without a path", "--services-host", "http://u:p@example.org")]
    [InlineData("'--services-host' needs a value", "--services-host")]
    public void Mistakes_are_refused_with_a_reason(string reason, params string[] args)
    {
        var o = DesktopOptions.Parse(args, out var error);

        // One mistake voids the whole command line: no half-filled options are returned that a
        // caller might go on to use.
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(reason, error);
    }
}
