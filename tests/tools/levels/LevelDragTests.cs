using Pelvrin.Tools.Levels;

namespace Pelvrin.Tests.Tools.Levels;

[Collection(AllocationCollection.Name)]
public class LevelDragTests
{
    public const int Frames = 600;
    public const int BytesPerFrame = 512;

    /// <summary>
    /// The busiest level, drawn to a canvas that draws nothing, dragged along its hint strokes as a player drags (a
    /// win on the way included): after a warm-up, the game and the engine allocate at most 512 bytes a frame on
    /// average. The physics library's own step is counted apart (it allocates for continuous collision, see
    /// docs/PERFORMANCE.md).
    /// </summary>
    [Fact]
    public void The_busiest_level_allocates_at_most_512_bytes_a_frame_while_dragging()
    {
        var (topic, level, _) = LevelDrag.Busiest();
        using var drag = LevelDrag.Start(topic, level);
        for (int i = 0; i < 120; i++) drag.Frame();
        var physics = drag.Run.Host.Engine.Physics;
        long library = physics.LibraryAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) drag.Frame();
        long all = GC.GetAllocatedBytesForCurrentThread() - before;
        library = physics.LibraryAllocatedBytes - library;
        double ours = (all - library) / (double)Frames;
        Assert.True(ours <= BytesPerFrame,
            $"map{topic}/{level:00}: {ours:0} bytes a frame by the game and engine over {Frames} frames ({library / (double)Frames:0} more by the physics library's step)");
        Assert.Same(physics, drag.Run.Host.Engine.Physics);
    }
}
