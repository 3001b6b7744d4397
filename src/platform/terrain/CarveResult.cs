using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Terrain;

/// <summary>What one carve changed: the cells, the chunks whose colliders were rebuilt, and the redrawn pixels (y down).</summary>
public readonly record struct CarveResult(CellRect Cells, CellRect Chunks, RectI Pixels)
{
    public bool Changed => !Cells.IsEmpty;
}
