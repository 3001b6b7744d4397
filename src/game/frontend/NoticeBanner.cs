using System.Globalization;
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;

/// <summary>
/// Things the player is told whatever screen shows: once per run (progress that cannot be saved), or each time
/// (a purchase that arrives after a restart).
/// </summary>
public static class GameNotices
{
    [ThreadStatic] private static Queue<(string Key, object[] Args)>? _pending;
    [ThreadStatic] private static HashSet<string>? _told;

    private static Queue<(string Key, object[] Args)> Pending => _pending ??= new Queue<(string, object[])>();
    private static HashSet<string> Told => _told ??= new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Queues a text key for the banner; a key already told in this run is not told again.</summary>
    public static void Post(string key)
    {
        if (Told.Add(key)) Pending.Enqueue((key, Array.Empty<object>()));
    }

    /// <summary>Queues a text whose "{0}" … are filled in from <paramref name="args"/>; told every time it is posted.</summary>
    public static void Post(string key, params object[] args) => Pending.Enqueue((key, args));

    internal static bool TryTake(out string key, out object[] args)
    {
        bool any = Pending.TryDequeue(out var next);
        (key, args) = next;
        return any;
    }

    public static void Reset()
    {
        _pending = null;
        _told = null;
        NoticeBanner.ForgetInstance();
    }
}

/// <summary>Shows posted notices one after another at the bottom of the screen, a few seconds each.</summary>
public sealed class NoticeBanner : Component
{
    public const float ShowSeconds = 4f;

    private Label? _label;
    private float _until;

    /// <summary>The notice on view, or null.</summary>
    public string? Showing { get; private set; }

    [ThreadStatic] private static NoticeBanner? _instance;

    /// <summary>Adds the banner as a root of its own that survives scene loads (a later copy removes itself).</summary>
    public static GameObject AddTo(Scene scene)
    {
        var go = scene.AddRoot(UiKit.Node("Notices", null, Pelvrin.Platform.Input.Space.WorldWidth / 2, 1.0f));
        var box = UiKit.Node("Box", go);
        box.AddComponent(new Card { Size = new Vector2(9.6f, 1.2f), RaycastTarget = false, Layer = DrawLayer.Popup + 10 });
        var label = UiKit.Text("Text", box, 0, 0, "", 40, UiKit.Ink, 9.6f, 1.2f);
        label.Padding = 28;
        label.MaxLines = 2;
        label.Layer = DrawLayer.Popup + 10;
        box.SetActive(false);
        go.AddComponent(new NoticeBanner { _label = label });
        return go;
    }

    internal static void ForgetInstance() => _instance = null;

    protected override void Awake()
    {
        if (_instance != null && _instance.IsAlive && _instance != this)
        {
            Engine.Destroy(GameObject);
            return;
        }
        _instance = this;
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        float now = Engine.Time.Time;
        if (Showing != null && now < _until) return;
        if (GameNotices.TryTake(out var key, out var args))
        {
            Showing = key;
            _until = now + ShowSeconds;
            if (_label != null) _label.Text = args.Length == 0 ? Strings.Get(key) : string.Format(CultureInfo.InvariantCulture, Strings.Get(key), args);
            Transform.GetChild(0).GameObject.SetActive(true);
        }
        else if (Showing != null)
        {
            Showing = null;
            Transform.GetChild(0).GameObject.SetActive(false);
        }
    }
}
