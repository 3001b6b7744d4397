using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;

/// <summary>Effect templates shared by every level.</summary>
public static class Effects
{
    public static ObjectTemplate Star(Color color) => new("effectStar", () =>
    {
        var go = new GameObject("effectStar");
        go.AddComponent(new BurstEffect { Colors = new[] { Palette.Gold, color, Color.White }, Count = 12, Speed = 2.6f });
        return go;
    });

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
}
