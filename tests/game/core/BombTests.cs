/*
 * Checks when a bomb's fuse starts, how long it burns and that it explodes once. The helper Bomb
 * makes a new host with one bomb in an empty scene; tests then displace the bomb or hand it a
 * trigger, step time and look for the object named "boom" that its effect creates. Bom goes off a
 * frame after its fuse starts, Bomtime after three seconds.
 */
using System.Numerics;
using Pelvrin.Platform;

namespace Pelvrin.Tests.Game.Core;

[Collection("game")]
public class BombTests
{
    /// <summary>
    /// The step before returning lets the bomb run at its starting place before a test moves it.
    /// </summary>
    private static (Pelvrin.Platform.Hosting.HeadlessHost Host, Bom Bomb, GameObject Go) Bomb(bool timed, float x = 3, float y = 4)
    {
        PelvrinGame.ResetStatics();
        var host = new Pelvrin.Platform.Hosting.HeadlessHost();
        host.Engine.AddScene(new SceneDefinition("t", (s, _) => { }));
        host.Engine.LoadSceneNow(0);
        Bom bomb = timed ? new Bomtime() : new Bom();
        bomb.effect = new ObjectTemplate("boom", () => new GameObject("boom"));
        var go = new GameObject("bomb");
        go.AddComponent(bomb);
        host.Engine.Place(go, new Vector3(x, y, 0));
        host.Step();
        return (host, bomb, go);
    }

    /// <summary>A move of the bomb and whether it starts the fuse (strictly more than 0.009 in x and y).</summary>
    [Theory]
    [InlineData(0.009f, 0f, 0f, false)]
    [InlineData(0.0091f, 0f, 0f, true)]
    [InlineData(0.006f, 0.007f, 0f, true)]
    [InlineData(0f, 0f, 5f, false)]
    public void The_fuse_starts_only_past_the_displacement_threshold(float dx, float dy, float dz, bool starts)
    {
        // At the origin the single-precision difference is exactly the move.
        var (host, bomb, go) = Bomb(timed: false, 0, 0);
        // With 0.006 and 0.007 neither axis passes 0.009 alone, but the length is about 0.0092, so
        // the fuse starts. Movement in z does not count, even 5 units.
        go.Transform.Position += new Vector3(dx, dy, dz);
        host.Step(3);
        Assert.Equal(starts, !go.IsAlive);
        Assert.Equal(starts, host.Find("boom") != null);
    }

    [Fact]
    public void Bom_explodes_on_the_next_frame_and_its_effect_goes_after_half_a_second()
    {
        var (host, bomb, go) = Bomb(timed: false);
        go.Transform.Position += new Vector3(0.05f, 0, 0);
        host.Step(); // displacement seen, fuse started
        Assert.True(go.IsAlive);
        host.Step(); // fuse runs out
        Assert.False(go.IsAlive);
        Assert.Single(host.Engine.AllObjects(), o => o.Name == "boom");
        // The two advances bracket the half second: the effect is still there after 0.45 s and
        // gone by 0.55 s.
        host.Advance(0.45f);
        Assert.NotNull(host.Find("boom"));
        host.Advance(0.1f);
        Assert.Null(host.Find("boom"));
    }

    [Fact]
    public void Bomtime_explodes_once_three_seconds_after_the_first_start_and_logs_while_displaced()
    {
        var (host, bomb, go) = Bomb(timed: true);
        go.Transform.Position += new Vector3(0.01f, 0, 0);
        host.Step();
        float started = bomb.FuseStartedAt!.Value;
        host.Advance(1f);
        go.Transform.Position += new Vector3(0.5f, 0, 0); // pushed again: no postponement
        // Neither the second push nor this call may move the start, so the explosion is measured
        // from the first one, with two frames of slack.
        bomb.StartFuse();
        Assert.True(host.RunUntil(() => !go.IsAlive, 4f), "the bomb did not go off within 4 s of its fuse");
        float explodedAt = host.Engine.Time.Time;
        Assert.InRange(explodedAt - started, 3f - 1e-3f, 3f + 2f / 60f);
        Assert.Single(host.Engine.AllObjects(), o => o.Name == "boom");
        // Only log lines that parse as a number are counted; three seconds at 60 frames make about
        // 180.
        int logged = host.LogSink.Infos.Count(l => float.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out _));
        Assert.InRange(logged, 170, 185); // every frame of the three seconds
    }

    [Fact]
    public void A_stone_then_a_green_trigger_give_one_explosion_one_fuse_after_the_first()
    {
        var (host, bomb, go) = Bomb(timed: true);
        var stone = new GameObject("stone") { Tag = "Stone" };
        var green = new GameObject("g") { Tag = "green" };
        var stoneCollider = stone.AddComponent(new Pelvrin.Platform.Physics.CircleCollider2D());
        var greenCollider = green.AddComponent(new Pelvrin.Platform.Physics.CircleCollider2D());
        // Both pieces lie more than 6 units from the bomb at (3, 4), so its triggers come from the
        // Deliver calls alone.
        host.Engine.Place(stone, new Vector3(8, 8, 0));
        host.Engine.Place(green, new Vector3(8, 10, 0));
        host.Step();
        float t0 = host.Engine.Time.Time;
        Deliver(bomb, stoneCollider);
        host.Advance(1f);
        Deliver(bomb, greenCollider);
        Assert.True(host.RunUntil(() => !go.IsAlive, 4f), "the bomb did not go off within 4 s of its fuse");
        // This range catches a restarted fuse: begun again by the second trigger at 1 s, it would
        // end near 4 s, which the RunUntil above still allows.
        Assert.InRange(host.Engine.Time.Time - t0, 2.99f, 3.05f);
        Assert.Single(host.Engine.AllObjects(), o => o.Name == "boom");
    }

    /// <summary>
    /// The handler is not public, so it is found by name through reflection, on Bom even when the
    /// bomb is a Bomtime. Renaming it still compiles, but GetMethod then returns null and the call
    /// throws.
    /// </summary>
    private static void Deliver(Bom bomb, Pelvrin.Platform.Physics.Collider2D other) =>
        typeof(Bom).GetMethod("OnTriggerEnter2D", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(bomb, new object[] { other });
}
