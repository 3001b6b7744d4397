using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pelvrin.Platform.Terrain;

/// <summary>
/// A chunk's edge fixtures before a rebuild, found by their two ends: what a dictionary keyed by the pair would do
/// (a later edge with the same ends takes the earlier one's place, a taken edge is gone), with the edges left over in
/// the order they were added, and without hashing through the general comparers. Reused from rebuild to rebuild.
/// </summary>
internal sealed class EdgeTable
{
    private AVector2[] _from = new AVector2[64];
    private AVector2[] _to = new AVector2[64];
    private Fixture?[] _fixtures = new Fixture?[64];
    private int[] _slots = new int[128];
    private int _count;

    public void Clear()
    {
        Array.Clear(_fixtures, 0, _count);
        if (_count > 0) Array.Clear(_slots);
        _count = 0;
    }

    public void Add(AVector2 from, AVector2 to, Fixture fixture)
    {
        if ((_count + 1) * 2 > _slots.Length) Grow();
        int slot = Find(from, to, out int index);
        if (index >= 0)
        {
            _fixtures[index] = fixture;
            return;
        }
        _from[_count] = from;
        _to[_count] = to;
        _fixtures[_count] = fixture;
        _slots[slot] = ++_count;
    }

    /// <summary>Takes out the edge from <paramref name="from"/> to <paramref name="to"/>, if there is one still in.</summary>
    public bool TryTake(AVector2 from, AVector2 to, out Fixture fixture)
    {
        Find(from, to, out int index);
        if (index < 0 || _fixtures[index] is not { } found)
        {
            fixture = null!;
            return false;
        }
        _fixtures[index] = null;
        fixture = found;
        return true;
    }

    /// <summary>How many edges were added (taken or not); <see cref="LeftAt"/> reads them in the order they were first added.</summary>
    public int Count => _count;

    /// <summary>The edge added <paramref name="index"/>-th, or null when it was taken.</summary>
    public Fixture? LeftAt(int index) => _fixtures[index];

    private int Find(AVector2 from, AVector2 to, out int index)
    {
        int mask = _slots.Length - 1;
        int slot = Hash(from, to) & mask;
        while (true)
        {
            int entry = _slots[slot];
            if (entry == 0)
            {
                index = -1;
                return slot;
            }
            int i = entry - 1;
            if (_from[i].X == from.X && _from[i].Y == from.Y && _to[i].X == to.X && _to[i].Y == to.Y)
            {
                index = i;
                return slot;
            }
            slot = (slot + 1) & mask;
        }
    }

    private static int Hash(AVector2 from, AVector2 to)
    {
        // Adding 0 turns -0 into 0, which compares equal to it.
        uint h = (uint)BitConverter.SingleToInt32Bits(from.X + 0f) * 0x9E3779B1u;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(from.Y + 0f)) * 0x85EBCA77u;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(to.X + 0f)) * 0xC2B2AE3Du;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(to.Y + 0f)) * 0x27D4EB2Fu;
        return (int)(h ^ (h >> 15));
    }

    private void Grow()
    {
        int size = _slots.Length * 2;
        Array.Resize(ref _from, size / 2);
        Array.Resize(ref _to, size / 2);
        Array.Resize(ref _fixtures, size / 2);
        _slots = new int[size];
        for (int i = 0; i < _count; i++)
        {
            int slot = Find(_from[i], _to[i], out _);
            _slots[slot] = i + 1;
        }
    }
}
