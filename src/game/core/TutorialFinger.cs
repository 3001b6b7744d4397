using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Terrain;

/// <summary>
/// The first level's greeting for a player who has not won it yet: a fingertip that draws the level's path over the
/// cake, again and again, and the band the brush would cut behind it. A tutorial, not a hint: nothing is charged, and
/// it is gone at the player's first carve.
/// </summary>
public sealed class TutorialFinger : Renderer
{
    /// <summary>How fast the fingertip draws, units per second: slower than a hand, to be read.</summary>
    public const float Speed = 2.6f;
    private const float Press = 0.35f;
    private const float Rest = 0.9f;
    private static readonly Color Band = Color.White.WithAlpha(0.3f);

    public CarvingTool? tool;

    private Vector2[][] _strokes = Array.Empty<Vector2[]>();
    private float[] _lengths = Array.Empty<float>();
    private float _startedAt;
    private float _round;
    private int _samples;

    public TutorialFinger() => Layer = DrawLayer.Overlay;

    /// <summary>True while the greeting shows.</summary>
    public bool IsShowing => GameObject.ActiveInHierarchy && Enabled;

    /// <summary>Where the fingertip is now, in world units (tests read it).</summary>
    public Vector2 Tip { get; private set; }

    /// <summary>Starts drawing the strokes, in order, until the first carve.</summary>
    public void Show(IReadOnlyList<Vector2[]> strokes)
    {
        _strokes = strokes.Where(s => s.Length >= 2).ToArray();
        _lengths = _strokes.Select(s => Polyline.Length(s)).ToArray();
        // One round: each stroke pressed, drawn and lifted, then a rest.
        _round = _lengths.Sum(l => Press + l / Speed + Press) + Rest;
        if (_strokes.Length == 0) return;
        _startedAt = Engine.Time.Time;
        _samples = tool?.SampleCount ?? 0;
        Tip = _strokes[0][0];
        GameObject.SetActive(true);
    }

    /// <summary>Whether the fingertip is pressed on the cake now.</summary>
    public bool IsDown { get; private set; }

    private int _current;
    private float _drawn;

    protected override void Update()
    {
        if (tool != null && tool.SampleCount != _samples)
        {
            GameObject.SetActive(false);
            return;
        }
        if (_strokes.Length == 0) return;
        float t = (Engine.Time.Time - _startedAt) % _round;
        _current = _strokes.Length;
        for (int i = 0; i < _strokes.Length; i++)
        {
            float span = Press + _lengths[i] / Speed + Press;
            if (t < span)
            {
                _current = i;
                _drawn = Math.Clamp((t - Press) * Speed, 0f, _lengths[i]);
                Tip = Polyline.PointAt(_strokes[i], _drawn);
                IsDown = t >= Press * 0.5f && t < span - Press * 0.5f;
                return;
            }
            t -= span;
        }
        // Resting at the end of the last stroke.
        Tip = _strokes[^1][^1];
        IsDown = false;
    }


    public override void Draw(ICanvas canvas)
    {
        if (_strokes.Length == 0) return;
        float brush = (tool?.Radius ?? CarvingTool.BrushRadius) * 2 * WorldDraw.Ppu;
        // The band the brush would cut: every stroke drawn so far this round.
        for (int i = 0; i < _strokes.Length && i <= _current; i++)
            DrawBand(canvas, _strokes[i], i < _current ? _lengths[i] : _drawn, brush);
        if (IsDown) canvas.FillCircle(WorldDraw.Px(Tip), brush / 2, Color.White.WithAlpha(0.22f));
        // Lifted, the finger rises a little away from the cake.
        var lift = IsDown ? Vector2.Zero : new Vector2(0.08f, 0.12f);
        WorldDraw.Shadow(canvas, Tip + new Vector2(0.35f, 0.2f), 0.35f, 0.5f);
        WorldDraw.SpriteAt(canvas, Tip + lift, FingerArt.Finger);
    }

    private static void DrawBand(ICanvas canvas, Vector2[] stroke, float distance, float width)
    {
        for (int k = 1; k < stroke.Length && distance > 0; k++)
        {
            float len = Vector2.Distance(stroke[k - 1], stroke[k]);
            var end = distance >= len ? stroke[k] : Vector2.Lerp(stroke[k - 1], stroke[k], distance / len);
            canvas.DrawLine(WorldDraw.Px(stroke[k - 1]), WorldDraw.Px(end), width, Band);
            distance -= len;
        }
    }

}
