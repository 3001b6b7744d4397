using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Terrain;

/// <summary>
/// What a cake is made of, for its picture: a sponge pattern, horizontal filling layers, a top coat (frosting, glaze)
/// along the cake's open top with drips hanging from it, and the cream and crumb lines along every surface. Patterns
/// are tiles of <see cref="TileSize"/> × <see cref="TileSize"/> packed colours laid over the picture's pixels, so a
/// look costs nothing per frame and only lookups when a carve redraws. Lengths are in world units.
/// </summary>
public sealed class TerrainLook
{
    public const int TileSize = 128;
    public const int TileMask = TileSize - 1;

    /// <summary>The sponge, row by row (rows run top-down, as the picture's).</summary>
    public required uint[] Sponge { get; init; }

    /// <summary>The line along every surface, cut or not.</summary>
    public Color Cream { get; init; } = Color.Hex(0xFFF8EC);
    /// <summary>The darker line under the cream.</summary>
    public Color Crumb { get; init; } = Color.Hex(0xB7834A);
    /// <summary>Width of the cream line in mask cells (4 design pixels each); cream and crumb together stay under 2.4.</summary>
    public float CreamWidth { get; init; } = 1.5f;
    public float CrumbWidth { get; init; } = 0.6f;

    /// <summary>Filling layers: a band every <see cref="LayerSpacing"/> below the cake's highest point; none when null.</summary>
    public uint[]? Layer { get; init; }
    public float LayerSpacing { get; init; } = 2.4f;
    public float LayerWidth { get; init; } = 0.16f;
    /// <summary>A one-pixel line along both sides of each band; transparent for none.</summary>
    public Color LayerLine { get; init; }

    /// <summary>The top coat over every part of the cake open to the sky above; none when null.</summary>
    public uint[]? Coat { get; init; }
    /// <summary>The coat's surface line, in place of cream and crumb where the coat is.</summary>
    public Color CoatEdge { get; init; } = Color.White;
    public float CoatDepth { get; init; } = 0.28f;
    /// <summary>Drips hang from the coat about every <see cref="DripSpacing"/>, up to <see cref="DripLength"/> long.</summary>
    public float DripSpacing { get; init; } = 0.7f;
    public float DripLength { get; init; }
    public float DripWidth { get; init; } = 0.2f;

    /// <summary>A tile of one colour.</summary>
    public static uint[] Flat(Color color)
    {
        var tile = new uint[TileSize * TileSize];
        Array.Fill(tile, color.Packed);
        return tile;
    }

    /// <summary>Plain sponge with the default lines, for terrains nobody styled.</summary>
    public static readonly TerrainLook Plain = new() { Sponge = Flat(Color.Hex(0xF3D08B)) };

    /// <summary>
    /// How far the coat reaches below the open top at world x (units): its depth, or more where a drip hangs. Drips
    /// are placed from x alone, so a picture redrawn after a carve keeps them where they were.
    /// </summary>
    public float CoatReach(float x)
    {
        if (Coat == null) return 0f;
        if (DripLength <= 0 || DripSpacing <= 0) return CoatDepth;
        float best = 0;
        int slot = (int)MathF.Floor(x / DripSpacing);
        for (int s = slot - 1; s <= slot + 1; s++)
        {
            float length = DripLength * Hash(s, 1);
            if (length < DripLength * 0.25f) continue; // some slots stay bare
            float half = DripWidth * (0.35f + 0.3f * Hash(s, 2));
            float centre = (s + 0.2f + 0.6f * Hash(s, 3)) * DripSpacing;
            float dx = MathF.Abs(x - centre);
            if (dx >= half) continue;
            // A straight stick ending in a round drop.
            float drop = MathF.Sqrt(half * half - dx * dx);
            best = MathF.Max(best, MathF.Max(0, length - half) + drop);
        }
        return CoatDepth + best;
    }

    private static float Hash(int i, int salt)
    {
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
