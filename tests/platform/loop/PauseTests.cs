/*
 * Runs a headless engine through pause and resume, and compares what the game shows before, during
 * and after. Build gives both tests the same start: a scene with a ball and a Watcher, loaded and
 * one frame in. The Watcher gathers the evidence through its update count, its list of pause
 * notices and a one-second coroutine. The tests read the rest from the engine's clock, its input,
 * the audio device and the log.
 */
using System.Collections;
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Audio;
using Pelvrin.Platform.Hosting;
using Pelvrin.Tests.Platform.Physics;

namespace Pelvrin.Tests.Platform.Loop;

/// <summary>The application pause (the window in the background): nothing of the game moves until it resumes.</summary>
public class PauseTests
{
    private sealed class Watcher : Component
    {
        public List<bool> Pauses { get; } = new();
        public int Updates { get; private set; }
        public bool RoutineDone { get; private set; }

        protected override void Start() => StartCoroutine(Wait());

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            RoutineDone = true;
        }

        protected internal override void Update() => Updates++;
        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    private static (HeadlessHost Host, GameObject Ball, Watcher Watcher, NullAudioDevice Audio) Build()
    {
        // One instance goes to the engine and back to the test, so its Paused flag shows what the
        // engine told it.
        var audio = new NullAudioDevice();
        GameObject ball = null!;
        Watcher watcher = null!;
        var host = new HeadlessHost(new EngineServices { Audio = audio });
        host.Engine.AddScene(new SceneDefinition("pause", (scene, _) =>
        {
            ball = PhysicsScene.Ball(host.Engine, "ball", new Vector2(5, 15));
            watcher = scene.AddRoot(new GameObject("watcher")).AddComponent(new Watcher());
        }));
        // The scene builder assigns ball and watcher, so both stay null until the scene is loaded.
        host.Engine.LoadSceneNow(0);
        host.Step();
        return (host, ball, watcher, audio);
    }

    [Fact]
    public void While_paused_no_time_physics_step_routine_or_input_moves_and_all_go_on_after()
    {
        var (host, ball, watcher, audio) = Build();
        // Leaves about 0.8 s of the Watcher's one-second wait. The 3 s pause would finish it if
        // time leaked through, and the second after resuming is enough to finish it.
        host.Advance(0.2f);
        float time = host.Engine.Time.Time, y = ball.Transform.Position.Y;
        int updates = watcher.Updates;

        host.Engine.SetPaused(true, "the window lost focus");
        // Pressed during the pause, so PointerHeld must stay false.
        host.PointerDown(540, 960);
        host.Advance(3f);

        Assert.Equal(time, host.Engine.Time.Time);
        Assert.Equal(y, ball.Transform.Position.Y);
        Assert.Equal(updates, watcher.Updates);
        Assert.False(watcher.RoutineDone);
        Assert.False(host.Engine.Input.PointerHeld);
        Assert.True(audio.Paused);
        Assert.Equal([true], watcher.Pauses);
        Assert.True(host.LogSink.Contains("Paused: the window lost focus."));

        host.Engine.SetPaused(false, "the window has focus again");
        host.Advance(1f);

        Assert.True(ball.Transform.Position.Y < y - 1f, "The ball did not fall on after the pause.");
        Assert.True(watcher.RoutineDone);
        Assert.False(audio.Paused);
        Assert.Equal([true, false], watcher.Pauses);
        Assert.True(host.LogSink.Contains("Resumed: the window has focus again."));
        // The 0.05 s of slack is for whole frames; the three paused seconds would land far above
        // it.
        Assert.InRange(host.Engine.Time.Time, time + 1f, time + 1.05f);
    }

    [Fact]
    public void Pausing_twice_or_resuming_a_running_game_changes_nothing_and_says_nothing()
    {
        var (host, _, watcher, _) = Build();

        // The host is already running, so this must not add a false to Pauses.
        host.Engine.SetPaused(false);
        host.Engine.SetPaused(true);
        host.Engine.SetPaused(true);

        Assert.Equal([true], watcher.Pauses);
        Assert.Single(host.LogSink.Infos, l => l.StartsWith("Paused", StringComparison.Ordinal));
    }
}
