using Pelvrin.Platform;
using Pelvrin.Platform.Physics;

/// <summary>Shows the one object of the level being played among 100 per-level objects (1-based: lv[1] … lv[100]).</summary>
public class SetActive : Component
{
    /// <summary>lv[k] belongs to topic ⌈k / 20⌉, level k − 20 × (topic − 1); index 0 is unused.</summary>
    public GameObject?[] lv = new GameObject?[Topics.Count * Topics.LevelsPerTopic + 1];

    protected override void Start()
    {
        for (int t = 1; t <= Topics.Count; t++)
        {
            int n = Topics.GetPlay(t);
            if (n is < 1 or > 20) continue;
            lv[20 * (t - 1) + n]?.SetActive(true);
            return;
        }
    }
}

/// <summary>Writes a line to the log when its object's collider is tapped.</summary>
public class TestClick : Component
{
    private readonly List<Collider2D> _hits = new();

    protected override void Update()
    {
        if (!Engine.Input.PointerPressed || Engine.Input.PointerCapturedByUi) return;
        var point = Engine.Input.PointerWorld;
        _hits.Clear();
        Engine.Physics.OverlapCircle(point, 0.01f, _hits);
        foreach (var c in _hits)
        {
            if (c.GameObject != GameObject && c.AttachedRigidBody?.GameObject != GameObject) continue;
            Engine.Log.Info("Native---- on click");
            return;
        }
    }
}

/// <summary>Gives the point effector on its own object a lifetime of 0.1 s; the object itself stays.</summary>
public class pointEffect : Component
{
    public const float Lifetime = 0.1f;
    public PointEffector2D? poi;

    protected override void Start()
    {
        poi = GetComponent<PointEffector2D>();
        if (poi != null) Engine.Destroy(poi, Lifetime);
    }
}
