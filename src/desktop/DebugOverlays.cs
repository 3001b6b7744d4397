using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Desktop;

/// <summary>
/// Debug drawings over the scene, each switched on and off by a key (F3: physics and frame time). They draw in
/// design pixels after the scene, through <see cref="Engine.AfterDraw"/>.
/// </summary>
public sealed class DebugOverlays
{
    private readonly List<(Key Key, Action<ICanvas> Draw)> _overlays = new();
    private readonly HashSet<Key> _shown = new();

    /// <summary>Adds a drawing that the key shows and hides; several may share a key.</summary>
    public void Register(Key key, Action<ICanvas> draw) => _overlays.Add((key, draw));

    public bool IsShown(Key key) => _shown.Contains(key);

    /// <summary>Hooks the overlays into the engine's drawing and key handling.</summary>
    public void Attach(Engine engine) => engine.AfterDraw += Draw;

    /// <summary>Toggles the overlays whose keys went down this frame.</summary>
    public void HandleKeys(InputFrame input)
    {
        foreach (var key in input.KeysDown)
        {
            if (!_overlays.Exists(o => o.Key == key)) continue;
            if (!_shown.Remove(key)) _shown.Add(key);
        }
    }

    private void Draw(ICanvas canvas)
    {
        foreach (var (key, draw) in _overlays)
            if (_shown.Contains(key)) draw(canvas);
    }
}
