/*
 * Holds five fixed colour sets, one per topic, as shared immutable records. A caller picks one
 * with the topic number through For, then ApplyTo copies its cake colours onto a terrain; the
 * remaining colours are read from the record's properties.
 */
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Terrain;

/// <summary>The look of a topic: cake colours, walls, loose pieces, background.</summary>
public sealed record TopicStyle(
    string Id, Color Sponge, Color SpongeDark, Color Cream, Color Crumb,
    Color Wall, Color Block, Color Bar, Color Peg, Color Pebble, Color BackgroundTop, Color BackgroundBottom)
{
    /// <summary>
    /// Arguments go by position and eleven of them are Color, so swapping two still compiles and
    /// only shows as wrong colours on screen.
    /// </summary>
    public static readonly TopicStyle Vanilla = new("map1",
        Color.Hex(0xF3D08B), Color.Hex(0xE2B86A), Color.Hex(0xFFF8EC), Color.Hex(0xB7834A),
        Palette.Chocolate, Palette.Chocolate, Color.Hex(0x8B5A3C), Palette.Peg, Palette.Sugar, Color.Hex(0xBFE6F5), Color.Hex(0xFCE9D2));

    public static readonly TopicStyle Strawberry = new("map2",
        Color.Hex(0xF7B2C4), Color.Hex(0xEE93AB), Color.Hex(0xFFF3F6), Color.Hex(0xC05A7A),
        Palette.Chocolate, Color.Hex(0x7A4A2E), Color.Hex(0x8B5A3C), Palette.Peg, Palette.Sugar, Color.Hex(0xFFE1EA), Color.Hex(0xFFF7F0));

    public static readonly TopicStyle Candy = new("map3",
        Color.Hex(0xB9E4F7), Color.Hex(0x8FD0EE), Color.Hex(0xFFFFFF), Color.Hex(0x5B9BC4),
        Color.Hex(0x6B3E7A), Color.Hex(0xD46BA5), Color.Hex(0x9C5CB8), Color.Hex(0xF2C14E), Palette.Sugar, Color.Hex(0xE9DDFB), Color.Hex(0xFDF3FF));

    public static readonly TopicStyle Matcha = new("map4",
        Color.Hex(0xB8D98A), Color.Hex(0x9CC46B), Color.Hex(0xFBFFF0), Color.Hex(0x6B8E3D),
        Color.Hex(0x5A3A22), Color.Hex(0x7A5230), Color.Hex(0x8B6A3C), Color.Hex(0xE8A0BF), Palette.Sugar, Color.Hex(0xDDF3D2), Color.Hex(0xFFF9EA));

    /// <summary>
    /// Takes nothing from Palette, so a change to a shared colour such as Palette.Sugar reaches the
    /// other four styles but not this one.
    /// </summary>
    public static readonly TopicStyle Chocolate = new("map5",
        Color.Hex(0x7B4A2E), Color.Hex(0x633A22), Color.Hex(0xF2D7B6), Color.Hex(0x3A2213),
        Color.Hex(0x2E1A10), Color.Hex(0xA0673F), Color.Hex(0x4F3324), Color.Hex(0xD9B26F), Color.Hex(0xF2E6D8), Color.Hex(0x1E2440), Color.Hex(0x3B2F4F));

    /// <summary>
    /// Topic numbers start at 1; topic 1 has no case of its own and lands in the default, as do 0,
    /// 6 or a negative number, so the result is never null.
    /// </summary>
    public static TopicStyle For(int topic) => topic switch
    {
        2 => Strawberry,
        3 => Candy,
        4 => Matcha,
        5 => Chocolate,
        _ => Vanilla,
    };

    public void ApplyTo(CarvableTerrain terrain)
    {
        terrain.SpongeColor = Sponge;
        terrain.SpongeDarkColor = SpongeDark;
        terrain.CreamColor = Cream;
        terrain.CrumbColor = Crumb;
    }
}
