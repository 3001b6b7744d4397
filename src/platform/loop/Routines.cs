/*
 * Drives iterator methods as cooperative routines: each yielded value says what to wait for, and
 * the runner calls MoveNext again once that wait is over. Start steps a new routine at once; from
 * then on RunPhase, entered separately for the frame phase and the end-of-frame phase, tests the
 * stored wait and passes ready routines to Advance, which stores the next wait. Stopping only
 * clears IsRunning, and the list entry goes at the end of the next phase.
 */
using System.Collections;

namespace Pelvrin.Platform;

/// <summary>Yielded by a routine: resume after this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume at the end of the current frame, after drawing input is complete.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yielded by a routine: resume once the task has finished (successfully or not).</summary>
public sealed class WaitForTask(Task task)
{
    public Task Task { get; } = task;
}

/// <summary>A running routine; stops when its owner is destroyed or deactivated.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested enumerators, innermost on top; only the top one is stepped, and its parent continues
    /// once it is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal WaitKind Wait;
    internal double ResumeAt;
    internal long ResumeFrame;
    internal Task? Task;
    internal Routine? Inner;

    public void Stop() => IsRunning = false;

    internal enum WaitKind { None, Frame, Seconds, EndOfFrame, Task, Routine }
}

/// <summary>Runs routines on the main thread in the frame loop's routine and end-of-frame phases.</summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _scratch = new();

    internal RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // The refused routine is returned already stopped and never listed, so another routine
        // that yields it simply continues in a later frame phase.
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Error($"Routine not started: '{owner.GameObject.Name}' is inactive or destroyed.");
            r.IsRunning = false;
            return r;
        }
        // Listed before its first step, so a body that calls StopAllOf on its owner during that
        // step also stops itself.
        _routines.Add(r);
        Advance(r); // runs synchronously up to its first wait
        return r;
    }

    public void StopAllOf(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
    }

    public void StopAllOf(GameObject owner)
    {
        foreach (var r in _routines) if (r.Owner.GameObject == owner) r.IsRunning = false;
    }

    /// <summary>Resumes routines waiting for a frame, for seconds, for a task or for another routine.</summary>
    internal void RunFramePhase() => RunPhase(endOfFrame: false);

    internal void RunEndOfFramePhase() => RunPhase(endOfFrame: true);

    private void RunPhase(bool endOfFrame)
    {
        _scratch.Clear();
        // Iterating a copy lets a resumed routine call Start, which adds to _routines, without
        // breaking the loop; the newcomer is first examined in the next phase.
        _scratch.AddRange(_routines);
        var time = _engine.Time.PreciseTime;
        var frame = _engine.Time.FrameCount;
        foreach (var r in _scratch)
        {
            if (!r.IsRunning) continue;
            // A routine that starts another and yields it stands earlier in the list, so it sees
            // the inner one end only in the following frame phase.
            bool ready = r.Wait switch
            {
                Routine.WaitKind.Frame => !endOfFrame && frame >= r.ResumeFrame,
                Routine.WaitKind.Seconds => !endOfFrame && frame >= r.ResumeFrame && time >= r.ResumeAt,
                Routine.WaitKind.Task => !endOfFrame && r.Task!.IsCompleted,
                Routine.WaitKind.Routine => !endOfFrame && !r.Inner!.IsRunning,
                Routine.WaitKind.EndOfFrame => endOfFrame && frame >= r.ResumeFrame,
                _ => false,
            };
            if (ready) Advance(r);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            // Tested again on each pass, because the step just made may have destroyed the owner.
            if (!r.Owner.IsAlive) { r.IsRunning = false; return; }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Routine of '{r.Owner.GameObject.Name}' ({r.Owner.GetType().Name}) failed: {e}");
                r.IsRunning = false;
                return;
            }
            // The body may have stopped its own routine while running; whatever it yielded is then
            // ignored.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                // The parent enumerator resumes in the same call, so finishing a nested one costs
                // no frame.
                continue;
            }
            var frame = _engine.Time.FrameCount;
            switch (top.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.Frame;
                    r.ResumeFrame = frame + 1;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.Seconds;
                    // Counted from this frame's time: a 0.5 s wait yielded at 2.0 with 0.2 s
                    // frames resumes at 2.6, and a following wait counts from 2.6. The frame bound
                    // makes even a zero wait last until the next frame.
                    r.ResumeAt = _engine.Time.PreciseTime + w.Seconds;
                    r.ResumeFrame = frame + 1;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = Routine.WaitKind.EndOfFrame;
                    // Yielded in frame 10 before the end-of-frame phase, it resumes in frame 10;
                    // yielded during that phase, in frame 11.
                    r.ResumeFrame = _engine.InEndOfFramePhase ? frame + 1 : frame;
                    return;
                case WaitForTask t:
                    r.Wait = Routine.WaitKind.Task;
                    r.Task = t.Task;
                    return;
                case Task task:
                    r.Wait = Routine.WaitKind.Task;
                    r.Task = task;
                    return;
                case Routine inner:
                    r.Wait = Routine.WaitKind.Routine;
                    r.Inner = inner;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // A value of any other type, such as a number, waits one frame just as null
                    // does.
                    r.Wait = Routine.WaitKind.Frame;
                    r.ResumeFrame = frame + 1;
                    return;
            }
        }
    }
}
