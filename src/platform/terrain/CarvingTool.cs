using System.Numerics;
using Pelvrin.Platform.Input;

namespace Pelvrin.Platform.Terrain;

/// <summary>
/// Carves every terrain of the loaded scenes along the pointer while it is dragged over the play area, one capsule per
/// pointer sample from the previous sample, so a fast drag leaves a continuous tunnel. Lives on the camera object.
/// Disabled, it ignores all input; a press that began while disabled, or on a UI control, never carves.
/// </summary>
public sealed class CarvingTool : Component
{
    /// <summary>The brush: a fingertip, its tunnel 1.8 times a goal ball's width (docs/levels/SIZES.md).</summary>
    public const float BrushRadius = 0.45f;

    private readonly List<CarvableTerrain> _terrains = new();
    private bool _stroking;
    private Vector2 _last;

    public float Radius { get; set; } = BrushRadius;

    /// <summary>Carve samples taken since creation (a press counts as one).</summary>
    public int SampleCount { get; private set; }

    /// <summary>Area of cake (square world units) this tool has carved away (the carving sound follows it).</summary>
    public float CarvedArea { get; private set; }

    /// <summary>True while a press of the play area is being carved.</summary>
    public bool IsCarving => _stroking;

    /// <summary>Raised after each carve sample with its segment in world units.</summary>
    public event Action<Vector2, Vector2>? Carved;

    protected override void OnEnable()
    {
        _stroking = false;
        // Players without a mouse carve with the key cursor, drawn the brush's size.
        Engine.Cursor.Claim(this, Radius * Space.PixelsPerUnit);
    }

    protected override void OnDisable()
    {
        _stroking = false;
        Engine.Cursor.Release(this);
    }

    protected override void OnDestroy() => Engine.Cursor.Release(this);

    protected internal override void Update()
    {
        var input = Engine.Input;
        var events = input.PointerEvents;
        if (events.Count == 0) return;
        bool pressedHere = false;
        _terrains.Clear();
        foreach (var e in events)
        {
            var world = Space.PixelsToWorld(e.Pixels);
            switch (e.Phase)
            {
                case PointerPhase.Down:
                    pressedHere = true;
                    _stroking = Engine.Ui.HitTest(e.Pixels) == null;
                    if (_stroking) Sample(world, world);
                    break;
                case PointerPhase.Move:
                    if (!pressedHere && input.PointerCapturedByUi) _stroking = false;
                    if (_stroking) Sample(_last, world);
                    break;
                case PointerPhase.Up:
                    if (!pressedHere && input.PointerCapturedByUi) _stroking = false;
                    if (_stroking) Sample(_last, world);
                    _stroking = false;
                    break;
            }
        }
    }

    private void Sample(Vector2 from, Vector2 to)
    {
        if (_terrains.Count == 0) CollectTerrains();
        foreach (var terrain in _terrains)
        {
            if (!terrain.IsAlive) continue;
            float before = terrain.CarvedArea;
            terrain.Carve(from, to, Radius);
            CarvedArea += terrain.CarvedArea - before;
        }
        _last = to;
        SampleCount++;
        Carved?.Invoke(from, to);
    }

    private void CollectTerrains()
    {
        Engine.FindObjectsOfType(_terrains);
        _terrains.RemoveAll(t => !t.IsActiveAndEnabled);
    }
}
