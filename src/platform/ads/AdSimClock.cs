namespace Pelvrin.Platform.Ads;

/// <summary>Advances the stand-in networks' loads with the game clock, once per frame on the main thread.</summary>
public sealed class AdSimClock : Component
{
    public AdSimulator? Simulator { get; set; }

    protected internal override void Update() => Simulator?.Tick(Engine.Time.PreciseTime);
}
