namespace Pelvrin.Platform.Ads;

/// <summary>Where a network that reports from its own thread runs its callbacks.</summary>
public interface IWorkerDispatch
{
    void Post(Action callback);
}

/// <summary>Callbacks on the thread pool, as an SDK's own threads deliver them.</summary>
public sealed class ThreadPoolDispatch : IWorkerDispatch
{
    public void Post(Action callback) => ThreadPool.QueueUserWorkItem(_ => callback());
}

/// <summary>
/// Holds callbacks until <see cref="Drain"/> runs them, in order, on a thread of its own and waits for it: the
/// hand-over to the main thread is exercised for real, at a moment a test chooses.
/// </summary>
public sealed class QueuedWorkerDispatch : IWorkerDispatch
{
    private readonly object _gate = new();
    private readonly Queue<Action> _queue = new();

    public int Count
    {
        get { lock (_gate) return _queue.Count; }
    }

    public void Post(Action callback)
    {
        lock (_gate) _queue.Enqueue(callback);
    }

    /// <summary>Runs queued callbacks (and whatever they queue), at most <paramref name="max"/>, on a worker thread.</summary>
    public void Drain(int max = int.MaxValue)
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            for (int run = 0; run < max; run++)
            {
                Action next;
                lock (_gate)
                {
                    if (_queue.Count == 0) return;
                    next = _queue.Dequeue();
                }
                try { next(); }
                catch (Exception e) { failure ??= e; }
            }
        }) { IsBackground = true, Name = "ad-network-worker" };
        worker.Start();
        if (!worker.Join(TimeSpan.FromSeconds(10))) throw new TimeoutException("The ad network worker did not finish.");
        if (failure != null) throw new InvalidOperationException("An ad network callback failed on the worker.", failure);
    }
}
