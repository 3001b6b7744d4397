/*
 * Computes with half-open cell ranges, where a rectangle lacking width or height is empty and adds
 * no cells.
 */
namespace Pelvrin.Platform.Terrain;

/// <summary>A rectangle of mask cells, x to the right and y up; the upper bounds are exclusive.</summary>
public readonly record struct CellRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public int Width => Math.Max(0, X1 - X0);
    public int Height => Math.Max(0, Y1 - Y0);

    public bool Contains(int x, int y) => x >= X0 && x < X1 && y >= Y0 && y < Y1;

    /// <summary>
    /// Unguarded, default grown by 1 would cover four cells; bounds may go negative.
    /// </summary>
    public CellRect Grow(int by) => IsEmpty ? this : new CellRect(X0 - by, Y0 - by, X1 + by, Y1 + by);

    public CellRect Intersect(CellRect o)
    {
        var r = new CellRect(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
        // X ranges 0..2 and 5..8 cross to 5..2; default makes such results compare equal.
        return r.IsEmpty ? default : r;
    }

    public CellRect Union(CellRect o)
    {
        // Otherwise default joined with (5, 5, 7, 7) would stretch to (0, 0, 7, 7).
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        return new CellRect(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    }
}
