using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Input;
using Pelvrin.Tools.Tours;

namespace Pelvrin.Tests.Tools.Tours;

public class ScreenTourTests
{
    /// <summary>The frame (1-based) after which the snap is taken, when the condition first holds before frame <paramref name="holdsFrom"/>.</summary>
    [Theory]
    [InlineData(1, 10, 1)]      // holds at once: the very next frame is snapped
    [InlineData(4, 10, 4)]      // waits frames until it holds
    [InlineData(50, 10, 11)]    // never in time: gives up after its frames
    public void Until_lets_frames_run_until_its_condition_holds_or_its_frames_run_out(int holdsFrom, int maxFrames, int snappedAfter)
    {
        var host = new HeadlessHost();
        int frame = 0;
        var tour = new ScreenTour([new TourStep.Until(_ => frame + 1 >= holdsFrom, maxFrames), new TourStep.Snap("shot")]);
        var input = new InputFrame();

        int? snapped = null;
        for (frame = 0; frame < 60 && snapped == null; frame++)
            if (tour.BeforeFrame(host.Engine, input) == "shot") snapped = frame + 1;

        Assert.Equal(snappedAfter, snapped);
    }
}
