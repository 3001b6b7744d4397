using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Tools.Editor;

/// <summary>What a press over the level does on one tab: down, drag and up in world units (Shift held: fine steps).</summary>
public abstract class EditorTool(EditorSession session)
{
    protected EditorSession Session { get; } = session;
    protected LevelDraft Draft => Session.Draft;

    public virtual void Down(Vector2 world, bool fine) { }
    public virtual void Drag(Vector2 world, bool fine) { }
    public virtual void Up(Vector2 world, bool fine) { }
    public virtual void Draw(ICanvas canvas) { }
    /// <summary>Escape: true when something was cancelled or let go (otherwise Escape leaves the editor).</summary>
    public virtual bool Cancel() => false;
    public virtual void Delete() { }
    public virtual void Backspace() => Delete();
    public virtual void Enter() { }

    /// <summary>Where a press lands: on a 0.05 grid, or 0.01 with Shift.</summary>
    public static Vector2 Snap(Vector2 world, bool fine)
    {
        float step = fine ? 0.01f : 0.05f;
        return new Vector2(ShapeGeometry.Round(MathF.Round(world.X / step) * step), ShapeGeometry.Round(MathF.Round(world.Y / step) * step));
    }

    /// <summary>Design pixels within which a press takes a handle.</summary>
    public const float Reach = 22f;

    public static bool Near(Vector2 world, Vector2 point) => Vector2.Distance(Space.WorldToPixels(world), Space.WorldToPixels(point)) <= Reach;

    // ----- drawing helpers, in world units -----

    protected static void Polygon(ICanvas c, IReadOnlyList<Vector2> world, float width, Color color, bool closed = true)
    {
        for (int i = 1; i < world.Count; i++) c.DrawLine(Space.WorldToPixels(world[i - 1]), Space.WorldToPixels(world[i]), width, color);
        if (closed && world.Count > 2) c.DrawLine(Space.WorldToPixels(world[^1]), Space.WorldToPixels(world[0]), width, color);
    }

    protected static void Handle(ICanvas c, Vector2 world, bool selected, bool square = false)
    {
        var p = Space.WorldToPixels(world);
        float r = selected ? 13 : 10;
        if (square)
        {
            c.FillRect(new RectF(p.X - r - 3, p.Y - r - 3, 2 * r + 6, 2 * r + 6), Color.Hex(0x10263A));
            c.FillRect(new RectF(p.X - r, p.Y - r, 2 * r, 2 * r), selected ? EditorLook.Accent : Color.White);
            return;
        }
        c.FillCircle(p, r + 3, Color.Hex(0x10263A));
        c.FillCircle(p, r, selected ? EditorLook.Accent : Color.White);
    }

    protected static void Label(ICanvas c, Vector2 world, string text, float size = 26)
    {
        var p = Space.WorldToPixels(world);
        var m = c.MeasureText(text, size);
        c.FillRoundedRect(new RectF(p.X - m.X / 2 - 10, p.Y - size / 2 - 6, m.X + 20, size + 12), 8, Color.Hex(0x10131A, 200));
        c.DrawText(text, new Vector2(p.X, p.Y - size / 2), size, Color.White, TextAlign.Center);
    }
}

/// <summary>One tool per tab, and the brush size shared by the cake's brushes.</summary>
public sealed class EditorTools
{
    public static readonly float[] BrushSizes = { 0.15f, 0.2f, 0.3f, 0.45f, 0.6f, 0.8f, 1.0f, 1.3f, 1.6f, 2.0f };

    private readonly EditorSession _session;

    public EditorTools(EditorSession session)
    {
        _session = session;
        Cake = new CakeTool(session);
        Pieces = new PiecesTool(session);
        Hints = new HintsTool(session);
    }

    /// <summary>The first row shown of the open tab's list (shapes, pieces or strokes).</summary>
    public int ListTop { get; set; }

    public CakeTool Cake { get; }
    public PiecesTool Pieces { get; }
    public HintsTool Hints { get; }

    public EditorTool? Current => _session.Tab switch
    {
        EditorTab.Cake => Cake,
        EditorTab.Pieces => Pieces,
        EditorTab.Hints => Hints,
        _ => null,
    };

    /// <summary>The brush one size smaller or larger.</summary>
    public void Brush(int step)
    {
        int i = Array.FindIndex(BrushSizes, s => s >= _session.BrushRadius - 1e-4f);
        if (i < 0) i = BrushSizes.Length - 1;
        _session.BrushRadius = BrushSizes[Math.Clamp(i + step, 0, BrushSizes.Length - 1)];
    }
}
