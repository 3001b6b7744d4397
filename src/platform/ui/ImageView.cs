using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Ui;

/// <summary>A picture (sprite) stretched over its rectangle, tinted; a plain fill when it has no picture.</summary>
public class ImageView : UiElement
{
    public ImageView() => RaycastTarget = false;

    public Image? Sprite { get; set; }

    public override void Draw(ICanvas canvas)
    {
        if (Color.A == 0) return;
        var rect = ScreenRect;
        if (Sprite == null)
        {
            canvas.FillRect(rect, Color);
            return;
        }
        canvas.DrawImage(Sprite, new RectF(0, 0, Sprite.Width, Sprite.Height), rect, Transform.Rotation == 0 ? 0 : -Transform.Rotation, Color);
    }
}

/// <summary>Arranges its children in rows of a fixed number of columns, centred on its object.</summary>
public sealed class GridLayout : Component
{
    public int Columns { get; set; } = 4;
    public System.Numerics.Vector2 Cell { get; set; } = new(2.2f, 2.2f);

    protected override void Start() => Arrange();
    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        int n = Transform.ChildCount;
        if (n == 0) return;
        int rows = (n + Columns - 1) / Columns;
        float width = (Columns - 1) * Cell.X;
        float height = (rows - 1) * Cell.Y;
        for (int i = 0; i < n; i++)
        {
            int r = i / Columns, c = i % Columns;
            var child = Transform.GetChild(i);
            var p = new System.Numerics.Vector3(-width / 2 + c * Cell.X, height / 2 - r * Cell.Y, child.LocalPosition.Z);
            if (child.LocalPosition != p) child.LocalPosition = p;
        }
    }
}
