/*
 * Checks when objects die and how scenes replace each other. Destruction and scene loads are
 * requests that the engine carries out during a later host step, so the tests assert the state
 * both before and after that step. Ticker and Registered are small components that make leftovers
 * visible: a routine that would run on, and a static reference that outlives its object. The
 * asynchronous load also involves a worker thread, which the test holds at a gate to look at
 * progress halfway.
 */
using System.Collections;
using Pelvrin.Platform;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Platform.Scene_;

public class DestroyAndSceneTests
{
    /// <summary>
    /// Counts the frames its routine is resumed in. The loop has no end of its own, so the count
    /// stops only when the engine ends the routine.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Ticks;
        protected override void Start() => StartCoroutine(Tick());
        private IEnumerator Tick()
        {
            while (true) { Ticks++; yield return null; }
        }
    }

    /// <summary>Stands for a game registration held in a static that outlives its scene.</summary>
    private sealed class Registered : Component
    {
        /// <summary>
        /// Nothing clears this on destruction; the next Awake overwrites it, and until then it can
        /// point to a dead component.
        /// </summary>
        public static Registered? Instance;
        protected override void Awake() => Instance = this;
    }

    /// <summary>
    /// At 60 frames a second a delay of 0.5 s is 30 frames: the object survives 29 and dies in the
    /// 30th. With no delay it dies in the very next step.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 29)]
    public void Destroy_takes_effect_at_frame_end_or_after_the_delay_and_ends_routines(float delay, int framesAlive)
    {
        var journal = new List<string>();
        GameObject go = null!;
        var host = EngineFixture.HostWithScene(scene =>
        {
            go = scene.AddRoot(new GameObject("doomed"));
            go.AddComponent(new Probe { Journal = journal });
            go.AddComponent(new Ticker());
        });
        host.Step();
        // Fetched while the object is alive, so that its count can still be read after
        // destruction.
        var ticker = go.GetComponent<Ticker>()!;
        host.Engine.Destroy(go, delay);
        Assert.True(go.IsAlive); // still there for the rest of this frame
        host.Step(framesAlive);
        Assert.True(go.IsAlive);
        host.Step();
        Assert.False(go.IsAlive);
        Assert.Null(host.Find("doomed"));
        // Journal entries have the form "p.OnDestroy"; the part after the dot is the step, and it
        // must be the last one recorded.
        Assert.Equal("OnDestroy", journal[^1].Split('.')[1]);
        int ticks = ticker.Ticks;
        host.Step(3);
        Assert.Equal(ticks, ticker.Ticks);
        // The routine must be gone from the engine's list, not merely left without being resumed.
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void A_registration_from_an_unloaded_scene_answers_absent()
    {
        var host = EngineFixture.HostWithScene(scene => scene.AddRoot(new GameObject("r")).AddComponent(new Registered()));
        var first = Registered.Instance!;
        Assert.True(first.IsAlive);
        // Loading the scene that is already active builds it afresh, so a second Registered wakes
        // and replaces the first in the static.
        host.Engine.LoadScene(0);
        Assert.True(first.IsAlive); // the load waits for the end of the frame
        host.Step();
        Assert.False(first.IsAlive);
        Assert.False(first.GameObject.IsAlive);
        Assert.NotSame(first, Registered.Instance);
        Assert.True(Registered.Instance!.IsAlive);
    }

    [Theory]
    [InlineData("by index")]
    [InlineData("by name")]
    public void Load_by_name_and_by_index_reach_the_same_scene_and_the_same_surviving_objects(string how)
    {
        GameObject? keeper = null;
        var host = EngineFixture.HostWith(
            ("0.Loading", scene =>
            {
                scene.AddRoot(new GameObject("loading-only"));
                // Created by the first scene but marked to survive, so the same instance must be
                // found after the switch, while its sibling root disappears.
                keeper = scene.AddRoot(new GameObject("Services"));
                scene.Engine.DontDestroyOnLoad(keeper);
            }),
            ("1.StartGame", scene => scene.AddRoot(new GameObject("Canvas"))));
        if (how == "by index") host.Engine.LoadScene(1);
        else host.Engine.LoadScene("1.StartGame");
        host.Step();
        Assert.Equal("1.StartGame", host.Engine.ActiveScene!.Name);
        Assert.Equal(1, host.Engine.ActiveScene.BuildIndex);
        Assert.NotNull(host.Find("Canvas"));
        Assert.Null(host.Find("loading-only"));
        Assert.Same(keeper, host.Find("Services"));
        Assert.True(keeper!.IsAlive);
    }

    [Fact]
    public void Async_load_reports_progress_up_to_point_nine_then_switches()
    {
        var gate = new ManualResetEventSlim();
        var host = new Pelvrin.Platform.Hosting.HeadlessHost();
        // The builder's second argument is whatever the loader returned; in the second scene that
        // is the string used to name the root object.
        host.Engine.AddScene(new SceneDefinition("0.Loading", (s, _) => s.AddRoot(new GameObject("Bar"))));
        host.Engine.AddScene(new SceneDefinition("1.StartGame", (s, data) => s.AddRoot(new GameObject((string)data!)), progress =>
        {
            progress.Report(0.5f);
            // Holds the worker at half progress until the test opens the gate; the time limit
            // keeps a failed test from blocking it for good.
            gate.Wait(TimeSpan.FromSeconds(10));
            progress.Report(1f);
            return "Canvas";
        }));
        host.Engine.LoadSceneNow(0);
        var op = host.Engine.LoadSceneAsync(1);
        var seen = new List<float>();
        // The loader's own progress is scaled by 0.9, so a reported 0.5 shows as 0.45 and a
        // reported 1 as 0.9. The rest is reached when the scene has switched.
        Assert.True(SpinUntil(() => op.Progress >= 0.45f));
        // Frames go on while the loader is blocked: progress must hold and the old scene must stay
        // in place.
        for (int i = 0; i < 3; i++) { host.Step(); seen.Add(op.Progress); }
        Assert.All(seen, p => Assert.Equal(0.45f, p, 3));
        Assert.NotNull(host.Find("Bar"));
        gate.Set();
        Assert.True(SpinUntil(() => op.Progress >= 0.9f - 1e-6f));
        // The worker may still be returning its data: a real-time bound, as for any wait on a worker.
        Assert.True(host.WaitFor(() =>
        {
            if (op.IsDone) return true;
            // Samples are taken only while the load is unfinished, so the last one is the highest
            // value shown before the switch.
            seen.Add(op.Progress);
            return false;
        }, TimeSpan.FromSeconds(10)), "the loaded scene did not take over within 10 s of its data");
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(0.9f, seen[^1], 3);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(host.Find("Canvas"));
        Assert.Null(host.Find("Bar"));
    }

    /// <summary>
    /// Waits in real time for the worker without stepping the host, and returns false after ten
    /// seconds so that the assertion fails instead of hanging.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10));
}
