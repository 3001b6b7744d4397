/*
 * Plays one level by its own hints and writes pictures and a log of positions to a folder, for a
 * person to look at; it asserts nothing. It runs only when ZZLEVEL names a level. The hints are
 * carved in file order until the level is won, then time runs on in one-second steps until a win
 * or 20 seconds on the run's clock.
 */
using Pelvrin.Platform;
using Pelvrin.Platform.Physics;
namespace Pelvrin.Tests.Game.LevelContent;
public class ZzTrace
{
    [Fact]
    public void Trace()
    {
        var name = Environment.GetEnvironmentVariable("ZZLEVEL");
        if (name == null) return;
        // Expects one digit for the topic and the level from the sixth character on: "map1/20"
        // gives topic 1, level 20.
        int topic = name[3] - '0'; int level = int.Parse(name[5..]);
        var outDir = "/tmp/zz"; Directory.CreateDirectory(outDir);
        var file = LevelFile.Load(LevelFile.PathFor(GamePaths.Levels, topic, level));
        var log = new List<string>();
        using var run = LevelRun.Start(topic, level);
        void Snap(string tag)
        {
            var canvas = new Pelvrin.Platform.Drawing.SoftwareCanvas(0.4f);
            run.Host.Engine.Draw(canvas);
            run.Host.Engine.Physics.DrawDebug(canvas);
            Pelvrin.Platform.Drawing.PngWriter.Write(canvas.Target, Path.Combine(outDir, $"{level:00}-{tag}.png"));
        }
        void Dump()
        {
            var parts = new List<string>();
            // Fixed pieces are left out of the log, as their bodies are not dynamic.
            foreach (var o in run.Host.Engine.AllObjects())
                if (o.GetComponent<RigidBody2D>() is { BodyType: RigidBodyType.Dynamic })
                { var p = o.Transform.Position; parts.Add($"{o.Name}({p.X:0.00},{p.Y:0.00})"); }
            log.Add($"t={run.Time:0.00} won={run.Won} " + string.Join(" ", parts));
        }
        Snap("a0");
        int i = 0;
        foreach (var s in file.Hints) { if (run.Won) break; run.Carve(s); Dump(); Snap($"s{i++}"); }
        int k = 0;
        // Positions are logged after each second, but a picture is taken only on every third pass,
        // starting with the first.
        while (!run.Won && run.Time < 20f) { run.Host.Advance(1f); Dump(); if (k++ % 3 == 0) Snap($"t{run.Time:00}"); }
        Dump(); Snap("end");
        File.WriteAllLines(Path.Combine(outDir, $"{level:00}.txt"), log);
    }
}
