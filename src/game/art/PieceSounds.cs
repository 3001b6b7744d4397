using System.Runtime.CompilerServices;
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;

/// <summary>
/// A piece's knock when it lands or bounces: silent below <see cref="Threshold"/> (a ball rolling, a piece settling),
/// then louder the harder it hit, at most once per <see cref="Cooldown"/> for one body. When two sounding pieces meet,
/// only one of them sounds. A spring answers with its own "boing".
/// </summary>
public sealed class ImpactSound : Component
{
    /// <summary>Approach speed (world units a second) below which a touch is silent.</summary>
    public const float Threshold = 0.8f;
    /// <summary>Approach speed at which the sound is at full volume.</summary>
    public const float FullSpeed = 8f;
    /// <summary>Shortest time between two sounds of one body, in seconds of game time.</summary>
    public const float Cooldown = 0.09f;
    /// <summary>Volume of the softest touch that sounds.</summary>
    public const float Quietest = 0.1f;

    public Hit Kind { get; set; } = Hit.Tap;
    /// <summary>Playback rate of the clip: small pieces sound higher.</summary>
    public float Pitch { get; set; } = 1f;

    private double _last = double.NegativeInfinity;

    /// <summary>Sounds this piece has made, and the volume of the last (tests read them).</summary>
    public int Played { get; private set; }
    public float LastVolume { get; private set; }

    /// <summary>The volume of a touch at this approach speed; 0 when it is too soft to sound.</summary>
    public static float VolumeFor(float speed)
    {
        if (!(speed >= Threshold)) return 0f;
        float x = MathF.Min(1f, (speed - Threshold) / (FullSpeed - Threshold));
        return Quietest + (1f - Quietest) * x;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        bool spring = other.GetComponent<SpringSurface>() != null;
        if (!spring && other.GetComponent<ImpactSound>() is { } peer && Yields(peer)) return;
        float volume = VolumeFor(collision.ImpactSpeed);
        if (volume <= 0f) return;
        double now = Engine.Time.PreciseTime;
        if (now - _last < Cooldown) return;
        _last = now;
        Played++;
        LastVolume = volume;
        // A slightly different pitch each time, taken from the speed, so a run of bounces does not sound stamped.
        float spread = collision.ImpactSpeed * 7.31f;
        float pitch = Pitch * (0.94f + 0.12f * (spread - MathF.Floor(spread)));
        Sound.Impact(spring ? Hit.Spring : Kind, volume, pitch);
    }

    /// <summary>Of two sounding pieces, the heavier sound plays; between equals, one chosen the same way from both sides.</summary>
    private bool Yields(ImpactSound peer)
    {
        if (peer.Kind != Kind) return peer.Kind > Kind;
        return RuntimeHelpers.GetHashCode(peer) > RuntimeHelpers.GetHashCode(this);
    }
}

/// <summary>Marks a springy surface (a spring, a springy peg): what lands on it goes "boing".</summary>
public sealed class SpringSurface : Component { }

/// <summary>
/// On the carving camera: tells the sound player how fast cake is being carved, each frame, as the speed of a brush
/// cutting through solid cake (the area taken away over the brush's width), so grazing an edge crumbles softly and
/// moving through what is already carved is silent.
/// </summary>
public sealed class CarveSound : Component
{
    private CarvingTool? _tool;
    private float _lastArea;

    protected override void Start()
    {
        _tool = GameObject.GetComponent<CarvingTool>();
        _lastArea = _tool?.CarvedArea ?? 0f;
    }

    protected override void Update()
    {
        if (_tool == null) return;
        float area = _tool.CarvedArea;
        float carved = area - _lastArea;
        _lastArea = area;
        float dt = Engine.Time.DeltaTime;
        if (Sound.sound is { } s && s.IsAlive) s.ReportCarving(dt > 0f ? carved / (2f * _tool.Radius) / dt : 0f);
    }
}
