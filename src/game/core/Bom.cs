using System.Collections;
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;

/// <summary>
/// A bomb: once moved more than 0.009 units from where it started, or on entering a "Stone" or "green" trigger,
/// its fuse starts; when the first fuse runs out it is replaced by its explosion effect.
/// </summary>
public class Bom : Component
{
    public const double Threshold = 0.009;
    public const float EffectLifetime = 0.5f;

    public ObjectTemplate? effect;
    public Vector3 posbom;

    private bool _exploded;

    /// <summary>Game time of the first fuse start, or null while at rest (the fuse display reads it).</summary>
    public float? FuseStartedAt { get; private set; }

    protected virtual float FuseLength => 0f;
    protected virtual bool LogsDisplacement => false;

    protected override void Start() => posbom = Transform.Position;

    protected override void Update()
    {
        if (FuseStartedAt != null && !_exploded && Sound.sound is { } s && s.IsAlive) s.HoldFuse();
        var now = Transform.Position;
        float dx = posbom.X - now.X, dy = posbom.Y - now.Y;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if ((double)d > Threshold)
        {
            if (LogsDisplacement) Engine.Log.Info(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
            StartFuse();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.CompareTag("Stone")) StartFuse();
        if (other.GameObject.CompareTag("green")) StartFuse();
    }

    /// <summary>Each start is its own routine; the first to run out explodes, destroying the bomb ends the rest.</summary>
    public void StartFuse()
    {
        if (_exploded || !IsAlive || !GameObject.ActiveInHierarchy) return;
        FuseStartedAt ??= Engine.Time.Time;
        StartCoroutine(Fuse());
    }

    private IEnumerator Fuse()
    {
        yield return new WaitForSeconds(FuseLength);
        Explode();
    }

    private void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        Sound.Impact(Hit.Blast, 1f);
        GameObject? copy = null;
        if (effect != null) copy = Engine.Instantiate(effect, Transform.Position, 0f);
        Engine.Destroy(GameObject);
        if (copy != null) Engine.Destroy(copy, EffectLifetime);
    }

    public bool HasExploded => _exploded;
}

/// <summary>A bomb with a three-second fuse that logs its displacement while it is displaced.</summary>
public class Bomtime : Bom
{
    public const float Fuse3s = 3f;
    protected override float FuseLength => Fuse3s;
    protected override bool LogsDisplacement => true;
}
