using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Tools.Tours;

/// <summary>The window side of the screens tour, which only the executable has.</summary>
public interface ITourWindow
{
    /// <summary>Runs the tour to its end in a real window over the given data folder; the window's exit code.</summary>
    int Run(ScreenTour tour, string dataDir);

    /// <summary>The window's ad mediation overlay (F4), drawn after the game.</summary>
    Action<ICanvas> MediationOverlay(Engine engine);
}
