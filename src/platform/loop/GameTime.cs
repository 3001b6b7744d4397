namespace Pelvrin.Platform;

/// <summary>The loop's clock. Time is advanced per frame by the host's frame time, never read from the wall clock.</summary>
public sealed class GameTime
{
    public const float FixedDeltaTime = 1f / 50f;

    /// <summary>Seconds since the run began.</summary>
    public float Time => (float)PreciseTime;
    public double PreciseTime { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>Game time of the fixed step being run, or of the last one.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames per second the host aims for; 0 or less means unlimited.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        PreciseTime += dt;
        FrameCount++;
    }
}
