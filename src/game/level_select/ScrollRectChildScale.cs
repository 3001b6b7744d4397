using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Ui;

/// <summary>On a scroll view's object: shrinks the pages with their horizontal distance from the view's middle.</summary>
public class ScrollRectChildScale : Component
{
    public ScrollView? scrollRect;
    /// <summary>The view's own rectangle.</summary>
    public UiElement? rectTransform;
    /// <summary>Distance, in quarters of the view's width, up to which a page keeps <see cref="scaleFrom"/>.</summary>
    public float startScale = 0.5f;
    /// <summary>Distance, in quarters of the view's width, from which a page has <see cref="scaleTo"/>.</summary>
    public float endScale = 1.0f;
    public float scaleFrom = 1.0f;
    public float scaleTo = 0.5f;

    protected override void Start()
    {
        scrollRect ??= GetComponent<ScrollView>();
        rectTransform ??= GetComponent<UiElement>();
        if (scrollRect != null) scrollRect.ValueChanged += _ => valueChanged();
        valueChanged();
    }

    public void valueChanged()
    {
        if (scrollRect?.Content == null || rectTransform == null) return;
        var c = getMid(rectTransform.Transform);
        float q = rectTransform.Size.X * rectTransform.Transform.LossyScale.X * 0.25f;
        foreach (var child in scrollRect.Content.Transform.Children)
        {
            float dx = (c - getMid(child)).X;
            float s = getScale(dx, q);
            child.LocalScale = new Vector2(s, s);
        }
    }

    /// <summary>World position of the middle of a rectangle (UI rectangles are centred on their objects).</summary>
    public Vector2 getMid(Transform rect) => rect.Position2;

    public float getScale(float _distanceX, float halfwidth)
    {
        // A view of no width has no distances to scale by.
        if (halfwidth <= 0) return scaleFrom;
        float d = MathF.Abs(_distanceX);
        float a = d / halfwidth;
        if (a <= startScale) return scaleFrom;
        if (a >= endScale) return scaleTo;
        return scaleFrom + (d - startScale * halfwidth) / ((endScale - startScale) * halfwidth) * (scaleTo - scaleFrom);
    }
}
