/*
 * Pairs a name with a factory for each effect; the factory builds a new game object carrying one
 * freshly made component, so objects from the same template share no component state.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;

/// <summary>Effect templates shared by every level.</summary>
public static class Effects
{
    /// <summary>
    /// A method, not a field, because the factory captures the colour: each call builds another
    /// template, while the fields below are built once.
    /// </summary>
    public static ObjectTemplate Star(Color color) => new("effectStar", () =>
    {
        var go = new GameObject("effectStar");
        // Lifetime, gravity, size and layer stay at the component's defaults, so changing those
        // defaults alters this burst but not Win or CardStars, which set all four.
        go.AddComponent(new BurstEffect { Colors = new[] { Palette.Gold, color, Color.White }, Count = 12, Speed = 2.6f });
        return go;
    });

    /// <summary>
    /// The template is named "effect" but its object "winEffect", so the two names aren't
    /// interchangeable.
    /// </summary>
    public static readonly ObjectTemplate Win = new("effect", () =>
    {
        var go = new GameObject("winEffect");
        go.AddComponent(new BurstEffect
        {
            Colors = new[] { Palette.Pink, Palette.Gold, Palette.Green, Color.Hex(0x7FD3F7), Color.White },
            Count = 60, Speed = 7f, Lifetime = 2.2f, Gravity = -6f, Size = 0.12f, Stars = false, Layer = DrawLayer.Popup,
        });
        return go;
    });

    public static readonly ObjectTemplate ExplosionTemplate = new("explosion", () =>
    {
        var go = new GameObject("explosion");
        go.AddComponent(new Explosion());
        return go;
    });

    /// <summary>Stars bursting out of a card as it comes up.</summary>
    public static readonly ObjectTemplate CardStars = new("cardStars", () =>
    {
        var go = new GameObject("cardStars");
        go.AddComponent(new BurstEffect
        {
            Colors = new[] { Palette.Gold, Color.White, Color.Hex(0xFFE27A) },
            Count = 26, Speed = 7f, Lifetime = 1.4f, Gravity = -5f, Size = 0.16f, Layer = DrawLayer.Popup, Seed = 11,
        });
        return go;
    });
}
