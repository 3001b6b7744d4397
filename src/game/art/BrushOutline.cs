using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Terrain;

/// <summary>
/// The brush's outline at the mouse while it is over the play area, the size of the cut a press makes there, so the
/// cut is never a surprise; filled faintly while carving. Hidden over buttons and panels, while the key cursor (which
/// draws its own ring) is in use, and when the carving tool is off.
/// </summary>
public sealed class BrushOutline : Renderer
{
    private static readonly Color Dark = Color.Hex(0x3A2416, 200);
    private static readonly Color Light = Color.Hex(0xFFFFFF, 230);

    public CarvingTool? tool;

    public BrushOutline() => Layer = DrawLayer.Overlay;

    /// <summary>Where the outline shows now (design pixels), or null when it does not.</summary>
    public System.Numerics.Vector2? ShownAt
    {
        get
        {
            if (tool == null || !tool.IsActiveAndEnabled || Engine.Cursor.Shown) return null;
            if (Engine.Input.HoverPixels is not { } at) return null;
            // A press there must reach the cake: not a button, not a panel.
            return Engine.Ui.HitTest(at) == null ? at : null;
        }
    }

    public override void Draw(ICanvas canvas)
    {
        if (ShownAt is not { } at || tool == null) return;
        float r = tool.Radius * Space.PixelsPerUnit;
        if (tool.IsCarving) canvas.FillCircle(at, r, Color.White.WithAlpha((byte)50));
        Outline.Circle(canvas, at, r, 7f, Dark);
        Outline.Circle(canvas, at, r, 3f, Light);
    }
}
