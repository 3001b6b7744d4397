using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Ui;

/// <summary>On a scroll view's object: passes its begin-drag and end-drag events on as two callback lists.</summary>
public class ScrollRectDrag : Component, IDragHandler
{
    public List<Action>? onBeginDrag;
    public List<Action>? onEndDrag;

    protected override void Awake()
    {
        onBeginDrag ??= new List<Action>();
        onEndDrag ??= new List<Action>();
    }

    public void OnBeginDrag(Vector2 data) => Callbacks.Invoke(onBeginDrag);
    public void OnEndDrag(Vector2 data) => Callbacks.Invoke(onEndDrag);
}
