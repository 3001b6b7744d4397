using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Bench;

/// <summary>
/// `--alloc [frames]`: plays the busiest level as <see cref="LevelDrag"/> does and reports the bytes allocated a frame
/// and, from the runtime's allocation sampling (one sample about every 100 KB), which types the bytes went to.
/// </summary>
public static class AllocationProfile
{
    public static void Run(int frames)
    {
        var (topic, level, pieces) = LevelDrag.Busiest();
        using var drag = LevelDrag.Start(topic, level);
        for (int i = 0; i < 120; i++) drag.Frame(); // warm-up: first carves size buffers, routines settle
        using var listener = new AllocationListener();
        int gen0 = GC.CollectionCount(0);
        int wonAt = -1;
        var physics = drag.Run.Host.Engine.Physics;
        long library = physics.LibraryAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            drag.Frame();
            if (drag.Run.Won && wonAt < 0) wonAt = i;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        library = physics.LibraryAllocatedBytes - library;
        Console.WriteLine($"map{topic}/{level:00} ({pieces} pieces), {frames} frames of dragging: {(bytes - library) / (double)frames:0} bytes a frame by the game and engine, " +
                          $"{library / (double)frames:0} by the physics library's step, {bytes / (double)frames:0} in all; {GC.CollectionCount(0) - gen0} gen0 collections" +
                          (wonAt >= 0 ? $"; the level was won at measured frame {wonAt}" : ""));
        Thread.Sleep(500); // the listener's events arrive on their own thread
        foreach (var (type, n) in listener.Samples.OrderByDescending(p => p.Value).Take(30))
            Console.WriteLine($"  {n,6} × ~100 KB  {type}");
    }

    private sealed class AllocationListener : EventListener
    {
        public readonly ConcurrentDictionary<string, int> Samples = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            if (i >= 0) Samples.AddOrUpdate(e.Payload[i]?.ToString() ?? "?", 1, (_, n) => n + 1);
        }
    }
}
