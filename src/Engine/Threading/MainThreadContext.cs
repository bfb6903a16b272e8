using System.Collections.Concurrent;

namespace Gobble.Engine;

/// <summary>
/// The synchronization context of the main thread: work posted from any thread (an awaited HTTP request, an SDK
/// callback) runs at one fixed point of the frame, on the main thread. Code awaited on the main thread resumes here.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int PendingCount => _queue.Count;

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    /// <summary>Queues an action for the main thread.</summary>
    public void Post(Action action) => _queue.Enqueue((static s => ((Action)s!).Invoke(), action));

    /// <summary>Runs at once on the main thread; from other threads it is queued like <see cref="Post(SendOrPostCallback, object)"/>.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) d(state);
        else Post(d, state);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes the calling thread the main thread and installs this context on it.</summary>
    public void BindToCurrentThread()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Unhandled error in main-thread work");
            }
        }
    }
}

/// <summary>
/// An awaitable result that completes once: later completions are ignored. Completing it on the main thread
/// resumes the awaiting code there at once; from another thread the continuation is posted to the main thread.
/// </summary>
public sealed class SingleShot<T>
{
    private readonly TaskCompletionSource<T> _source = new();

    public Task<T> Task => _source.Task;

    public bool IsCompleted => _source.Task.IsCompleted;

    /// <summary>Sets the result; false when it was already set.</summary>
    public bool Complete(T result) => _source.TrySetResult(result);

    public bool Fail(Exception error) => _source.TrySetException(error);
}
