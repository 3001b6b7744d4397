namespace Pelvrin.Tests.Desktop;

/// <summary>Every text of every screen, laid out with the window's own fonts (found through fontconfig), fits its control in every language.</summary>
public sealed class LayoutCommandTests
{
    [SkippableFact]
    public void Every_text_fits_its_control_in_every_language_with_the_real_font()
    {
        var run = DesktopProcess.Run(["layout"], needsScreen: false);
        // Exit code 3: no TTF font to measure with; CI installs one, so there it must run.
        if (run.ExitCode == 3 && !VirtualScreen.InCi) Skip.If(true, run.Errors);

        Assert.True(run.ExitCode == 0, $"Exit code {run.ExitCode}.\n{run.Output}\n{run.Errors}");
        Assert.Contains("in 5 languages (en, ru, vi, it, ja), 0 do not fit.", run.Output);
        Assert.Contains("Font: ", run.Output);
    }

    [Fact]
    public void An_unknown_language_is_refused_with_the_known_ones()
    {
        var run = DesktopProcess.Run(["layout", "xx"], needsScreen: false);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("ru", run.Errors);
    }
}
