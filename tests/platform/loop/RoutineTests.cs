/*
 * Tests when coroutines resume, in what order they run within a frame, on which thread, and what
 * ends them. The coroutine bodies and the Runner's update callbacks write to one journal, so the
 * order of its entries is the order of execution. Setup steps one frame and clears the journal, so
 * a test sees only what it caused. The tests then start routines on the Runner, step the host by
 * frames or seconds, and read the journal or a counter.
 */
using System.Collections;
using Pelvrin.Platform;
using Pelvrin.Platform.Hosting;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Platform.Loop;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Journal = new();
        protected internal override void Update() => Journal.Add("update");
        protected internal override void LateUpdate() => Journal.Add("late");
    }

    public enum Wait { Frame, Seconds, EndOfFrame, Task, Nested }

    private static (HeadlessHost Host, Runner Runner) Setup()
    {
        Runner runner = null!;
        var host = EngineFixture.HostWithScene(s => runner = s.AddRoot(new GameObject("r")).AddComponent(new Runner()));
        host.Step();
        // Drops what the first frame wrote, so later comparisons hold only the test's own frames.
        runner.Journal.Clear();
        return (host, runner);
    }

    /// <summary>
    /// The second value is the number of steps until the routine goes on: 0.5 s is 30 frames at 60
    /// a second, while a null or end-of-frame wait ends within the first step.
    /// </summary>
    [Theory]
    [InlineData(Wait.Frame, 1)]
    [InlineData(Wait.Seconds, 30)]
    [InlineData(Wait.EndOfFrame, 1)]
    public void Each_wait_resumes_when_it_should(Wait wait, int framesBefore)
    {
        var (host, runner) = Setup();
        // Stays -1 if the routine never resumes, which matches no expected count.
        int resumedAtFrame = -1;
        // Read before the routine starts, so the difference counts the steps made since then.
        long startFrame = host.Engine.Time.FrameCount;
        IEnumerator Body()
        {
            runner.Journal.Add("begin");
            yield return wait switch
            {
                Wait.Frame => null,
                Wait.Seconds => new WaitForSeconds(0.5f),
                _ => WaitForEndOfFrame.Instance,
            };
            runner.Journal.Add("resumed");
            resumedAtFrame = (int)(host.Engine.Time.FrameCount - startFrame);
        }
        runner.StartCoroutine(Body());
        Assert.Equal("begin", runner.Journal[^1]); // runs at once up to its first wait
        // Longer than the longest wait of 30 frames, so a late resume shows up as a wrong number
        // and not as -1.
        host.Step(40);
        Assert.Equal(framesBefore, resumedAtFrame);
        if (wait == Wait.EndOfFrame)
            Assert.Equal("begin resumed", string.Join(" ", runner.Journal.Where(j => j is "begin" or "resumed")));
    }

    [Fact]
    public void Routines_run_after_the_frame_step_and_end_of_frame_routines_after_them()
    {
        var (host, runner) = Setup();
        // Both loops wait before they write, so starting them adds nothing and each writes once
        // per frame after that.
        IEnumerator Frames() { while (true) { yield return null; runner.Journal.Add("routine"); } }
        IEnumerator Ends() { while (true) { yield return WaitForEndOfFrame.Instance; runner.Journal.Add("end"); } }
        runner.StartCoroutine(Frames());
        runner.StartCoroutine(Ends());
        runner.Journal.Clear();
        host.Step();
        Assert.Equal("update late routine end", string.Join(" ", runner.Journal));
    }

    [Fact]
    public void A_task_wait_resumes_on_the_main_thread_after_the_task_ends_and_nested_routines_run_inline()
    {
        var (host, runner) = Setup();
        // Lets the test choose the moment and the thread on which the awaited task ends.
        var tcs = new TaskCompletionSource<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedThread = -1;
        IEnumerator Inner() { runner.Journal.Add("inner"); yield return null; runner.Journal.Add("inner-done"); }
        IEnumerator Body()
        {
            yield return new WaitForTask(tcs.Task);
            resumedThread = Environment.CurrentManagedThreadId;
            runner.Journal.Add("task:" + tcs.Task.Result);
            yield return Inner();
            runner.Journal.Add("after");
        }
        runner.StartCoroutine(Body());
        // The task is still open, so five frames must pass without the routine moving on.
        host.Step(5);
        Assert.DoesNotContain(runner.Journal, j => j.StartsWith("task:"));
        // Completing the task on another thread would expose a routine that resumes right inside
        // SetResult: resumedThread would then be the worker's id. Join makes sure the result is
        // set before the next step.
        var worker = new Thread(() => tcs.SetResult("ok"));
        worker.Start();
        worker.Join();
        // Room for the resume, for Inner's one-frame wait and for the return to Body.
        host.Step(3);
        Assert.Equal(mainThread, resumedThread);
        // "after" comes behind "inner-done", so the outer routine waits until the nested one has
        // ended, its own yield included.
        Assert.Equal(new[] { "task:ok", "inner", "inner-done", "after" }, runner.Journal.Where(j => j is not ("update" or "late")));
    }

    public enum End { HideObject, HideParent, DestroyComponent, DestroyObject, DestroyParent, LoadAnotherScene }

    /// <summary>How the owner of a ticking routine goes; the routine ends with it and never ticks again.</summary>
    [Theory]
    [InlineData(End.HideObject)]
    [InlineData(End.HideParent)]
    [InlineData(End.DestroyComponent)]
    [InlineData(End.DestroyObject)]
    [InlineData(End.DestroyParent)]
    [InlineData(End.LoadAnotherScene)]
    public void Hiding_or_destroying_the_owner_ends_its_routines(End how)
    {
        GameObject parent = null!;
        Runner runner = null!;
        // The owner sits under a parent, so hiding or destroying can also come from above. The
        // empty second scene, index 1, is the target of LoadAnotherScene.
        var host = EngineFixture.HostWith(
            ("test", s =>
            {
                parent = s.AddRoot(new GameObject("parent"));
                runner = new GameObject("r", parent).AddComponent(new Runner());
            }),
            ("other", _ => { }));
        host.Step();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return new WaitForSeconds(0.1f); } }
        var routine = runner.StartCoroutine(Tick());
        host.Advance(0.5f);
        // The first tick comes at the start, then one every 0.1 s: 0, 0.1 and so on to 0.5 makes
        // six, or five if the last wait ends just after the final frame.
        Assert.InRange(ticks, 5, 6);

        switch (how)
        {
            case End.HideObject: runner.GameObject.SetActive(false); break;
            case End.HideParent: parent.SetActive(false); break;
            case End.DestroyComponent: host.Engine.Destroy(runner); break;
            case End.DestroyObject: host.Engine.Destroy(runner.GameObject); break;
            case End.DestroyParent: host.Engine.Destroy(parent); break;
            case End.LoadAnotherScene: host.Engine.LoadScene(1); break;
        }
        host.Step(); // destroys and the scene switch take effect at the end of this frame
        // Read after that frame, so a tick made before the end took effect is not counted against
        // the routine.
        int seen = ticks;
        host.Advance(0.5f);

        // A living routine would have added about five ticks in this half second.
        Assert.Equal(seen, ticks);
        Assert.False(routine.IsRunning);
        // The engine must drop the routine as well as stop it; no other routine was started here,
        // so the count is zero.
        Assert.Equal(0, host.Engine.Routines.Count);
    }
}
