/*
 * Tests the easing curve and the tweens that move an object by an offset over time. Build gives an
 * object in a running headless scene; MoveBy attaches a Tween component to it, and each Step
 * advances that by one frame of 1/60 s.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Tests.Platform.Ui;

public class TweenTests
{
    private static (HeadlessHost Host, GameObject Target) Build()
    {
        GameObject target = null!;
        var host = EngineFixture.HostWithScene(scene => target = scene.AddRoot(new GameObject("Target")));
        host.Step();
        return (host, target);
    }

    /// <summary>
    /// The curve is 1 - 2^(-10t): at 0.5 that is 1 - 1/32 = 0.96875. At 1 it would give just
    /// 0.99902, so the end has to be set to exactly 1, and later times stay there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.5f, 0.96875f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    public void Ease_out_expo_halves_the_rest_every_tenth(float t, float expected) =>
        Assert.Equal(expected, Tween.EaseOutExpo(t), 5);

    /// <summary>Frames run after the tween was started (it steps in the first one), and the fraction of the offset covered.</summary>
    [Theory]
    [InlineData(3, 0.5f)]    // 0.05 s of 0.5 s
    [InlineData(15, 0.96875f)]
    [InlineData(31, 1f)]     // past the end: exactly the offset, and no further
    [InlineData(60, 1f)]
    public void A_tween_moves_by_the_offset_along_the_ease_out_curve(int frames, float fraction)
    {
        var (host, target) = Build();
        target.Transform.Position = new Vector3(1, 2, 0);
        Tween.MoveBy(target, new Vector3(4, -2, 0), 0.5f);
        host.Step(frames);
        var p = target.Transform.Position;
        Assert.Equal(1 + 4 * fraction, p.X, 3);
        Assert.Equal(2 - 2 * fraction, p.Y, 3);
        // A finished tween removes its own component.
        if (fraction == 1f) Assert.Empty(target.GetComponents<Tween>());
    }

    [Fact]
    public void Stopping_freezes_the_object_at_once_and_removes_every_tween()
    {
        var (host, target) = Build();
        Tween.MoveBy(target, new Vector3(3, 0, 0), 1f);
        Tween.MoveBy(target, new Vector3(0, 3, 0), 1f);
        host.Step(10);
        Tween.StopAll(target);
        var frozen = target.Transform.Position;
        Assert.Empty(target.GetComponents<Tween>());
        host.Step(30);
        Assert.Equal(frozen, target.Transform.Position);
        Assert.True(frozen.X > 0 && frozen.Y > 0, "both ran until stopped");
    }

    [Fact]
    public void Tweens_add_to_other_movement_of_the_object()
    {
        var (host, target) = Build();
        Tween.MoveBy(target, new Vector3(2, 0, 0), 0.2f);
        host.Step(3);
        // Moved by hand in the middle of the tween's 12 frames. The end is 2 + 10 = 12 only if
        // each frame adds its share; a tween that wrote positions counted from its start would end
        // at 2.
        target.Transform.Position += new Vector3(10, 0, 0);
        host.Step(20);
        Assert.Equal(12f, target.Transform.Position.X, 4);
    }

    [Fact]
    public void A_zero_duration_moves_at_once()
    {
        var (_, target) = Build();
        // No frame is run here, so the whole move must happen inside the call, and no tween is
        // returned.
        Assert.Null(Tween.MoveBy(target, new Vector3(1, 1, 0), 0f));
        Assert.Equal(new Vector3(1, 1, 0), target.Transform.Position);
    }
}
