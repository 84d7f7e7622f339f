using System.Collections.Concurrent;

namespace Zelquist.Platform.Runtime;

/// <summary>Work that other threads (socket, HTTP completions) hand to the main thread; run at the start of a frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly ManualResetEventSlim posted = new(false);

    /// <summary>Thread-safe; the action runs on the main thread at the start of the next frame.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
        posted.Set();
    }

    /// <summary>Blocks until something is posted or the timeout passes (a headless host idling between frames).</summary>
    public bool WaitForWork(TimeSpan timeout) => !queue.IsEmpty || posted.Wait(timeout);

    public int pendingCount => queue.Count;

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal void Drain(Action<Exception> onError)
    {
        posted.Reset();
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
    }
}
