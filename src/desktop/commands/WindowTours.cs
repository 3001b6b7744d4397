using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Tools.Tours;

namespace Pelvrin.Desktop.Commands;

/// <summary>Runs the screens tour in the Raylib window, a fresh install of the game in its own data folder.</summary>
public sealed class WindowTours : ITourWindow
{
    public int Run(ScreenTour tour, string dataDir)
    {
        var options = DesktopOptions.Parse(["--data-dir", dataDir], out _)!;
        using var services = DesktopServices.Create(options);
        return new RaylibHost(options, services, tour).Run();
    }

    public Action<ICanvas> MediationOverlay(Engine engine) => Desktop.MediationOverlay.Draw(engine);
}
