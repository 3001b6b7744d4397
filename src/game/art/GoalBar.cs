using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

/// <summary>
/// The level bar's goal balls: one small icon for each goal ball the win row still needs, in its colour with its
/// symbol, filled as the ball arrives and struck out when it is lost. A row that needs none (any arrival wins) shows
/// one icon, filled with the win. Reads the decision every frame and allocates nothing.
/// </summary>
public sealed class GoalBar : Renderer
{
    public const float Spacing = 0.66f;
    private const float Pop = 0.3f;

    // Per slot: the kind shown and the game time it filled (−1 while waiting), for the little pop.
    private readonly WinDecision.Kind[] _kinds = new WinDecision.Kind[9];
    private readonly float[] _filledAt = new float[9];
    private int _count = -1;

    public TryAgainCard? Watch { get; set; }

    public GoalBar() => Layer = DrawLayer.Ui;

    /// <summary>How many icons the bar shows now (tests read it).</summary>
    public int IconCount => Slots(out _);

    /// <summary>Whether icon <paramref name="i"/> shows an arrived ball.</summary>
    public bool IsFilled(int i) => i < _count && _filledAt[i] >= 0;

    protected override void Update()
    {
        int n = Slots(out var kinds);
        bool anyRow = kinds.Length == 0;
        if (n != _count)
        {
            _count = n;
            for (int i = 0; i < n; i++) _filledAt[i] = -1f;
        }
        for (int i = 0; i < n; i++)
        {
            _kinds[i] = anyRow ? FirstPieceKind() : kinds[i];
            bool filled = anyRow ? Won() : WinDecision.HasArrived(kinds[i]);
            if (filled && _filledAt[i] < 0) _filledAt[i] = Engine.Time.Time;
            else if (!filled) _filledAt[i] = -1f;
        }
    }

    public override void Draw(ICanvas canvas)
    {
        if (_count <= 0) return;
        var centre = Transform.Position2;
        float width = (_count - 1) * Spacing;
        var middle = Space.WorldToPixels(centre);
        float half = width * Space.PixelsPerUnit / 2;
        var tray = new RectF(middle.X - half - 42, middle.Y - 36, half * 2 + 84, 72);
        canvas.FillRoundedRect(tray, 36, Color.Hex(0xFFF6E6, 170));
        float now = Engine.Time.Time;
        for (int i = 0; i < _count; i++)
        {
            var at = centre + new Vector2(i * Spacing - width / 2, 0);
            bool filled = _filledAt[i] >= 0;
            float age = filled ? now - _filledAt[i] : Pop;
            float scale = age < Pop ? 1f + 0.35f * MathF.Sin(age / Pop * MathF.PI) : 1f;
            var kind = _kinds[i];
            bool lost = !filled && IsLost(kind);
            var icon = GoalSymbols.Icon(kind, filled);
            WorldDraw.SpriteAt(canvas, at, icon, scale, lost ? Color.White.WithAlpha(0.45f) : null);
            if (lost)
            {
                var p = Space.WorldToPixels(at);
                canvas.DrawLine(p + new Vector2(-16, -16), p + new Vector2(16, 16), 7, Color.Hex(0x8B3A62));
                canvas.DrawLine(p + new Vector2(-16, 16), p + new Vector2(16, -16), 7, Color.Hex(0x8B3A62));
            }
        }
    }

    private int Slots(out ReadOnlySpan<WinDecision.Kind> kinds)
    {
        kinds = WinDecision.RequiredKinds();
        if (kinds.Length > 0) return kinds.Length;
        return Watch is { Pieces.Count: > 0 } ? 1 : 0;
    }

    private static bool Won() => ControllerTopic2.obTopic is { } c && c.IsAlive && c.WinCount > 0;

    private WinDecision.Kind FirstPieceKind()
    {
        return Watch is { Pieces.Count: > 0 } w ? w.Pieces[0].Kind : WinDecision.Kind.green;
    }

    private bool IsLost(WinDecision.Kind kind)
    {
        if (Watch is not { IsShown: true }) return false;
        var piece = WinDecision.Piece(kind);
        return piece == null || !piece.IsAlive || piece.HasLeftWorld;
    }
}
