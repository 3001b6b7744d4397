using System.Runtime.InteropServices;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Platform;

public sealed partial class Engine
{
    /// <summary>Most fixed steps run in one frame; a longer hitch slows the game down instead of spiralling.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>
    /// One frame, in this order (none of it while paused, which only draws): input; fixed physics steps for the elapsed time, each followed by its contact and
    /// trigger callbacks; per-frame steps; routines waiting for a frame, seconds or a task; end-of-frame routines;
    /// drawing; deferred destroys and the scene switch.
    /// </summary>
    public void Frame(float deltaTime, InputFrame input, ICanvas? canvas = null)
    {
        if (IsPaused)
        {
            // The picture stays as it was; input that arrives meanwhile is dropped.
            if (canvas != null) Draw(canvas);
            return;
        }
        Time.Advance(deltaTime);

        if (PointerScript is { } script && !script.Feed(input.Pointer)) PointerScript = null;
        Input.Begin(input);
        Cursor.Step(Input, deltaTime);
        Ui.ProcessInput();
        Ui.Focus.Process();

        RunPendingStarts();
        _fixedAccumulator += deltaTime;
        int steps = 0;
        while (_fixedAccumulator >= GameTime.FixedDeltaTime - 1e-9)
        {
            _fixedAccumulator -= GameTime.FixedDeltaTime;
            if (++steps > MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            Time.FixedTime += GameTime.FixedDeltaTime;
            Physics.Step(GameTime.FixedDeltaTime);
            Physics.DispatchEvents();
        }

        RunPendingStarts();
        RunUpdates();

        Routines.RunFramePhase();
        InEndOfFramePhase = true;
        Routines.RunEndOfFramePhase();
        InEndOfFramePhase = false;

        Audio.Update(deltaTime);
        if (canvas != null) Draw(canvas);

        ProcessDestroys();
        ProcessSceneSwitch();
    }

    private void RunPendingStarts()
    {
        // A start step may enable further components; loop until none are left.
        while (_pendingStart.Count > 0)
        {
            _scratch.Clear();
            _scratch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _scratch)
                if (c.IsActiveAndEnabled && !c.Started && c.IsAlive) SafeCall(c, c.RunStart, "Start");
        }
    }

    private void RunUpdates()
    {
        RunSteps(late: false);
        RunSteps(late: true);
    }

    // The try sits here rather than behind a delegate: a bound method group would be a new delegate per component.
    private void RunSteps(bool late)
    {
        _scratch.Clear();
        _scratch.AddRange(_active);
        foreach (var c in _scratch)
        {
            if (!c.IsActiveAndEnabled || !c.Started || c.RemovePending) continue;
            try
            {
                if (late) c.LateUpdate();
                else c.Update();
            }
            catch (Exception e) { LogFailure(c, late ? "LateUpdate" : "Update", e); }
        }
    }

    /// <summary>An exception in one component's step is logged and does not stop the frame.</summary>
    internal void SafeCall(Component c, Action step, string what)
    {
        try { step(); }
        catch (Exception e) { LogFailure(c, what, e); }
    }

    internal void LogFailure(Component c, string what, Exception e) =>
        Log.Error($"{c.GetType().Name}.{what} on '{c.GameObject.Name}' failed: {e}");

    /// <summary>Draws every visible renderer of the loaded scenes by layer, order and scene order.</summary>
    public void Draw(ICanvas canvas)
    {
        canvas.Clear(new Color(0, 0, 0));
        CollectRenderers(_renderers);
        foreach (var r in _renderers)
        {
            try
            {
                // Content of a scroll view draws only inside the view.
                if (r is Ui.UiElement { ClipRect: { } clip })
                {
                    canvas.PushClip(clip);
                    try { r.Draw(canvas); }
                    finally { canvas.PopClip(); }
                }
                else r.Draw(canvas);
            }
            catch (Exception e) { Log.Error($"{r.GetType().Name}.Draw on '{r.GameObject.Name}' failed: {e.Message}"); r.Visible = false; }
        }
        Ui.Focus.Draw(canvas);
        Cursor.Draw(canvas);
        AfterDraw?.Invoke(canvas);
    }

    /// <summary>Active, visible renderers in draw order (back to front).</summary>
    public void CollectRenderers(List<Renderer> into)
    {
        into.Clear();
        _drawOrder.Clear();
        WalkObjects(_walk, activeOnly: true);
        foreach (var go in _walk)
            foreach (var c in go.Components)
                if (c is Renderer r && r.IsActiveAndEnabled && r.Visible) _drawOrder.Add(new DrawEntry(r, r.Layer, r.Order, _drawOrder.Count));
        _walk.Clear();
        // The scene position breaks ties, so the unstable sort still gives one order.
        CollectionsMarshal.AsSpan(_drawOrder).Sort();
        foreach (var e in _drawOrder) into.Add(e.Renderer);
        _drawOrder.Clear();
    }

    // Sorted through IComparable: a comparer or a comparison would cost a delegate per sort.
    private readonly record struct DrawEntry(Renderer Renderer, int Layer, int Order, int Sequence) : IComparable<DrawEntry>
    {
        public int CompareTo(DrawEntry other)
        {
            int k = Layer.CompareTo(other.Layer);
            if (k != 0) return k;
            k = Order.CompareTo(other.Order);
            return k != 0 ? k : Sequence.CompareTo(other.Sequence);
        }
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Time.PreciseTime;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, comp, at) = _delayedDestroys[i];
                if (at > now + 1e-9) continue;
                _delayedDestroys.RemoveAt(i);
                if (obj != null) Destroy(obj);
                if (comp != null) Destroy(comp);
            }
        }
        // Destroy handlers may queue more; drain until stable.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps)
                if (!c.GameObject.IsDestroyed) c.GameObject.RemoveComponentInternal(c);
            var objs = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objs) o.DestroyImmediateInternal();
        }
    }

    private void ProcessSceneSwitch()
    {
        if (_asyncLoad is { } op)
        {
            if (op.DataReady)
            {
                if (!op.SeenReady)
                {
                    op.Report(1f);
                    op.SeenReady = true; // progress reads 0.9 for one frame before the switch
                }
                else
                {
                    _asyncLoad = null;
                    _pendingLoad = null;
                    if (op.Error != null)
                    {
                        Log.Error($"Loading scene {op.BuildIndex} failed: {op.Error.Message}");
                        op.Fail();
                    }
                    else
                    {
                        SwitchTo(op.BuildIndex, op.Data);
                        op.Complete();
                    }
                    return;
                }
            }
        }
        if (_pendingLoad is int index)
        {
            _pendingLoad = null;
            var def = _buildList[index];
            object? data = null;
            try { data = def.Prepare?.Invoke(new Progress<float>()); }
            catch (Exception e) { Log.Error($"Preparing scene '{def.Name}' failed: {e.Message}"); }
            SwitchTo(index, data);
        }
    }
}
