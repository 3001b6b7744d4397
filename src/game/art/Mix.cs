/// <summary>
/// The channel volumes of the sound player. With the clips at their levels (music about −20 dBFS RMS, effects about
/// −16), music sits some 8 dB under the effects, and one effect over the music stays near 0.9 at its very peak; the
/// mixer's limiter holds the rare pile-up of several under its ceiling.
/// </summary>
public static class Mix
{
    public const float Music = 0.5f;
    public const float Interface = 0.8f;
    /// <summary>Bounces, thuds, springs and blasts, times each one's own volume by impact.</summary>
    public const float Impacts = 0.75f;
    public const float Fuse = 0.6f;
}
