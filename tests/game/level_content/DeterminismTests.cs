using Pelvrin.Platform.Physics;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Tests.Game.LevelContent;

public class DeterminismTests
{
    /// <summary>Plays a level's hint strokes, then a few seconds more, and hashes every body's pose bit for bit.</summary>
    private static (ulong Hash, int Bodies) Replay(int topic, int level)
    {
        var file = LevelFile.Load(LevelFile.PathFor(GamePaths.Levels, topic, level));
        using var run = LevelRun.Start(topic, level);
        foreach (var stroke in file.Hints) run.Carve(stroke);
        run.Host.Advance(3f);
        ulong hash = 14695981039346656037UL;
        int bodies = 0;
        foreach (var body in run.Host.Engine.AllObjects().Select(o => o.GetComponent<RigidBody2D>()).OfType<RigidBody2D>())
        {
            foreach (float f in new[] { body.Position.X, body.Position.Y, body.Rotation, body.Velocity.X, body.Velocity.Y })
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            bodies++;
        }
        return (hash, bodies);
    }

    /// <summary>
    /// The poses recorded for these replays. They change on purpose when the physics, the carve, the brush or ball
    /// sizes or the level changes: then record the printed value here and say so in the commit.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0xFD9A529F01E29E2EUL)]
    [InlineData(1, 4, 0x73F46CA289ED64F0UL)]
    public void The_same_level_and_strokes_give_bit_identical_poses_run_after_run_and_side_by_side(int topic, int level, ulong recorded)
    {
        var first = Replay(topic, level);
        Assert.True(first.Bodies >= 4);
        Assert.True(first.Hash == recorded, $"map{topic}/{level:00} replays to 0x{first.Hash:X16}UL, recorded 0x{recorded:X16}UL");
        Assert.Equal(first, Replay(topic, level));
        // Two games on two threads at once must not disturb each other either.
        var results = new (ulong, int)[2];
        Parallel.For(0, 2, i => results[i] = Replay(topic, level));
        Assert.All(results, r => Assert.Equal(first, r));
    }
}
