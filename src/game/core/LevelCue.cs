using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Terrain;
using Pelvrin.Platform.Ui;

/// <summary>
/// The one line over a level about the piece it introduces (its file's <c>cue</c>): it fades in when the level starts
/// and out at the first carve or after <see cref="ShowSeconds"/>. Draws the plate under its text label.
/// </summary>
public sealed class LevelCue : Renderer
{
    public const float ShowSeconds = 5f;
    private const float Fade = 0.35f;
    private static readonly Color Plate = Color.Hex(0x4A2C1A, 200);
    private static readonly Color Ink = Color.Hex(0xFFF6E6);

    public Label? text;
    public CarvingTool? tool;

    private float _shownAt;
    private float _leaveAt;
    private int _samples;
    private float _alpha;

    public LevelCue() => Layer = DrawLayer.Ui;

    /// <summary>The strings key shown, or null before any.</summary>
    public string? Key { get; private set; }

    /// <summary>How much of the cue shows now, 0 … 1.</summary>
    public float Alpha => GameObject.ActiveSelf ? _alpha : 0f;

    public void Show(string key)
    {
        Key = key;
        if (text != null) text.Text = Strings.Get(key);
        _shownAt = Engine.Time.Time;
        _leaveAt = _shownAt + ShowSeconds;
        _samples = tool?.SampleCount ?? 0;
        GameObject.SetActive(true);
        SetAlpha(0f);
    }

    protected override void Update()
    {
        float now = Engine.Time.Time;
        if (tool != null && tool.SampleCount != _samples && _leaveAt > now) _leaveAt = now;
        if (now >= _leaveAt + Fade)
        {
            GameObject.SetActive(false);
            return;
        }
        SetAlpha(Math.Clamp(MathF.Min((now - _shownAt) / Fade, (_leaveAt + Fade - now) / Fade), 0f, 1f));
    }

    private void SetAlpha(float alpha)
    {
        _alpha = alpha;
        if (text != null) text.Color = Ink.WithAlpha(alpha);
    }

    public override void Draw(ICanvas canvas)
    {
        if (text == null || _alpha <= 0f) return;
        var box = text.TextBox;
        var layout = text.Layout(canvas);
        var size = new System.Numerics.Vector2(MathF.Min(layout.Width + 64, box.Width + 48), MathF.Min(layout.Height + 30, box.Height + 10));
        canvas.FillRoundedRect(RectF.FromCenter(box.Center, size), MathF.Min(size.Y / 2, 40), Plate.WithAlpha(Plate.A / 255f * _alpha));
    }
}
