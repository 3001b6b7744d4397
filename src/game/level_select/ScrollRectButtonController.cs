using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Ui;

/// <summary>
/// Makes a horizontal scroll view a pager: snaps one page (a child of its content) to the middle after a drag, on
/// the next and back buttons and at start; tells <see cref="controll_Map"/> the page; lights the page's dot; hides
/// the next button on the last map and the back button on the first.
/// </summary>
public class ScrollRectButtonController : Component
{
    /// <summary>Index of the fifth and last map page.</summary>
    private const int LastMapPage = 4;

    public ScrollView? scrollRect;
    public ScrollRectDrag? dragListener;
    public Button? next;
    public Button? back;
    /// <summary>Pages at each end that can never be the middle page.</summary>
    public int clampIndex;
    /// <summary>Deceleration (pixels per second squared) used to predict where a released drag would coast.</summary>
    public float slowDownSpeed = 13000f;
    public float buttonMoveTime = 0.25f;
    public float dragStandardSpeed = 2500f;
    public float dragMaximumTime = 0.8f;
    public Image? spriOn;
    public Image? spriOff;
    /// <summary>The page dots, index = page.</summary>
    public ImageView?[] arayBot = Array.Empty<ImageView?>();
    /// <summary>The current middle page.</summary>
    public int id;

    private GameObject? Content => scrollRect?.Content;
    private int PageCount => Content?.Transform.ChildCount ?? 0;

    protected override void Start()
    {
        if (scrollRect != null)
        {
            dragListener = scrollRect.GetComponent<ScrollRectDrag>() ?? scrollRect.GameObject.AddComponent(new ScrollRectDrag());
            dragListener.onBeginDrag ??= new List<Action>();
            dragListener.onEndDrag ??= new List<Action>();
            dragListener.onBeginDrag.Add(onBeginDrag);
            dragListener.onEndDrag.Add(onEndDrag);
        }
        next?.AddListener(() => nextContent(1));
        back?.AddListener(() => nextContent(-1));
        onEndDragstart();
    }

    protected override void Update()
    {
        if (id == LastMapPage) next?.GameObject.SetActive(false);
        else if (id == 0) back?.GameObject.SetActive(false);
        else
        {
            next?.GameObject.SetActive(true);
            back?.GameObject.SetActive(true);
        }
    }

    public void onEndDragstart()
    {
        scrollRect?.StopMovement();
        stopiTween();
        setMidChild(Prefs.GetInt(Keys.SelectMap), dragMaximumTime);
    }

    public void onBeginDrag() => stopiTween();

    public void onEndDrag()
    {
        if (scrollRect == null) return;
        float v = scrollRect.Velocity.X;
        float t = MathF.Abs(MathF.Pow(MathF.Abs(v), 0.2f) / slowDownSpeed);
        float coast = v * t + 0.5f * slowDownSpeed * t * t;
        scrollRect.StopMovement();
        stopiTween();
        // The prediction is in pixels, page positions in world units.
        var target = getChild(-coast / Space.PixelsPerUnit);
        if (target != null) setMidChild(childID(target), dragMaximumTime);
    }

    /// <summary>Moves one page forward (+1) or back (−1) from the page nearest the middle.</summary>
    public void nextContent(int plus)
    {
        var mid = getMidChild();
        if (mid == null) return;
        setMidChild(childID(mid) + plus, buttonMoveTime);
    }

    public void setMidChild(int _id, float duration)
    {
        // The dots take the unclamped page: a target off either end lights none and is not stored.
        for (int i = 0; i < arayBot.Length; i++)
        {
            if (i == _id)
            {
                var map = controll_Map.instance;
                if (map != null && map.IsAlive)
                {
                    map.idSelectmap = _id;
                    map.contollSelect(_id);
                }
                if (arayBot[i] is { } on) on.Sprite = spriOn;
            }
            else if (arayBot[i] is { } off) off.Sprite = spriOff;
        }

        int count = PageCount;
        id = Math.Min(Math.Max(0, _id), count);
        if (id < clampIndex) id = clampIndex;
        else if (count - 1 - id < clampIndex) id = count - 1 - clampIndex;

        scrollRect?.StopMovement();
        stopiTween();
        if (Content == null || id < 0 || id >= count) return;
        float offset = (getCenterPosition() - getMidPosition(Content.Transform.GetChild(id))).X;
        Tween.MoveBy(Content, new Vector3(offset, 0, 0), duration);
    }

    public Transform? getMidChild() => getChild(0);

    /// <summary>The page whose middle is nearest the view's centre after shifting by a deviation; the earlier page wins a tie.</summary>
    public Transform? getChild(float deviation)
    {
        if (Content == null) return null;
        var centre = getCenterPosition();
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var page in Content.Transform.Children)
        {
            float d = MathF.Abs((centre - getMidPosition(page)).X + deviation);
            if (d < bestDistance)
            {
                best = page;
                bestDistance = d;
            }
        }
        return best;
    }

    public int childID(Transform? child)
    {
        if (Content == null || child == null) return -1;
        for (int i = 0; i < Content.Transform.ChildCount; i++)
            if (Content.Transform.GetChild(i) == child) return i;
        return -1;
    }

    /// <summary>World position of the centre of the view's rectangle.</summary>
    public Vector2 getCenterPosition() => scrollRect?.Transform.Position2 ?? Vector2.Zero;

    /// <summary>World position of the middle of a page's rectangle (UI rectangles are centred on their objects).</summary>
    public Vector2 getMidPosition(Transform page) => page.Position2;

    public void stopiTween()
    {
        if (Content != null) Tween.StopAll(Content);
    }
}
