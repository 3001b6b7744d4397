using System.Numerics;

namespace Pelvrin.Platform.Ui;

/// <summary>
/// Moves its object by a world offset over a time on game time, with an exponential ease-out. Each frame adds only
/// the eased step since the last frame, so a tween composes with other movement of the same object.
/// Several tweens may run on one object; <see cref="StopAll"/> cancels them at once.
/// </summary>
public sealed class Tween : Component
{
    private float _applied;
    private bool _stopped;

    /// <summary>The whole movement, in world units.</summary>
    public Vector3 Offset { get; init; }

    /// <summary>Seconds of game time the movement takes.</summary>
    public float Duration { get; init; }

    public float Elapsed { get; private set; }
    public bool IsDone => _stopped || Elapsed >= Duration;

    /// <summary>Starts moving <paramref name="target"/> by <paramref name="offset"/>; a zero duration moves it at once.</summary>
    public static Tween? MoveBy(GameObject target, Vector3 offset, float duration)
    {
        if (duration <= 0f)
        {
            target.Transform.Position += offset;
            return null;
        }
        return target.AddComponent(new Tween { Offset = offset, Duration = duration });
    }

    /// <summary>Cancels every tween on the object where it stands now; none of them moves it again.</summary>
    public static void StopAll(GameObject target)
    {
        foreach (var t in target.GetComponents<Tween>()) t.Stop();
    }

    /// <summary>iTween's "easeOutExpo": 1 − 2^(−10 t), reaching exactly 1 at the end.</summary>
    public static float EaseOutExpo(float t)
    {
        if (t >= 1f) return 1f;
        if (t <= 0f) return 0f;
        return 1f - MathF.Pow(2f, -10f * t);
    }

    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        if (GameObject.IsLive) Engine.Destroy(this);
    }

    protected internal override void Update()
    {
        if (_stopped) return;
        Elapsed = MathF.Min(Duration, Elapsed + Engine.Time.DeltaTime);
        float eased = EaseOutExpo(Elapsed / Duration);
        Transform.Position += Offset * (eased - _applied);
        _applied = eased;
        if (Elapsed >= Duration) Stop();
    }
}
