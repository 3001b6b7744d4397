/*
 * Plays real strokes on a level and checks the crumbs, dust puffs and cup glow that follow. Crumbs
 * and live puffs are counted by the one CakeDust object in the scene, while the ball's LandingDust
 * and the CupArt keep their own state. The tests step the host until an effect has happened, then
 * let its time run out and expect it gone.
 */
using System.Numerics;
using Pelvrin.Platform.Terrain;

namespace Pelvrin.Tests.Game.Art;

/// <summary>Carving and landing answer with crumbs, dust and a glowing cup.</summary>
[Collection("game")]
public class CakeDustTests
{
    private static CakeDust Dust(GameFixture g) => g.Get("A/CakeDust").GetComponent<CakeDust>()!;

    [Fact]
    public void Carving_drops_crumbs_that_bounce_on_the_cake_never_sink_into_it_and_fade()
    {
        using var g = GameFixture.Start(GameFixture.AllOpen);
        g.Select(1, 1);
        var dust = Dust(g);
        var cake = g.Engine.FindObjectOfType<CarvableTerrain>()!;
        Assert.Equal(0, dust.LiveCrumbs);

        // Across the cake, below the ball: the brush takes cake away at every sample.
        g.Host.Drag(new[] { new Vector2(2f, 9f), new Vector2(8.5f, 9f) }, 6f);
        Assert.InRange(dust.LiveCrumbs, 10, CakeDust.MaxCrumbs);
        // Counts a crumb again in each frame after its bounce, so it only tells whether any crumb
        // bounced, not how many.
        int bounced = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            g.Host.Step();
            foreach (var (at, bounces) in dust.Crumbs())
            {
                // Checked after every single frame, because a crumb that sank in and came out
                // again would pass a check made only at the end.
                Assert.False(cake.IsSolidAt(at), $"a crumb is inside the cake at {at}");
                if (bounces > 0) bounced++;
            }
        }
        Assert.True(bounced > 0, "no crumb bounced on the cake");

        g.Host.Advance(2f);
        Assert.Equal(0, dust.LiveCrumbs);
    }

    [Fact]
    public void A_stroke_over_empty_sky_drops_nothing()
    {
        using var g = GameFixture.Start(GameFixture.AllOpen);
        g.Select(1, 1);
        // The same kind of stroke at height 16, above the cake, where the brush has nothing to
        // remove.
        g.Host.Drag(new[] { new Vector2(1f, 16f), new Vector2(9f, 16f) }, 6f);
        Assert.Equal(0, Dust(g).LiveCrumbs);
    }

    [Fact]
    public void A_landing_ball_raises_dust_and_its_cup_glows_when_it_arrives()
    {
        using var g = GameFixture.Start(GameFixture.AllOpen);
        g.Select(1, 1);
        var ball = green.xanh!;
        var landing = ball.GetComponent<LandingDust>()!;
        var cup = g.Engine.FindObjectOfType<CupArt>()!;
        Assert.False(cup.IsGlowing);

        // Carving along the level's own hint trail is what lets the ball reach its cup.
        g.Host.Drag(ControllerTopic1.Hints[0].GetComponent<HintTrail>()!.Points, 6f);
        Assert.True(g.Host.RunUntil(() => ball.xah, 8f));
        Assert.True(cup.IsGlowing);
        Assert.True(landing.Puffs > 0);

        g.Host.Advance(CupArt.GlowTime + 0.1f);
        Assert.False(cup.IsGlowing);
        Assert.Equal(0, Dust(g).LivePuffs);
    }
}
