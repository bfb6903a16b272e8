namespace Gobble.Engine;

/// <summary>
/// Writes files away from the main thread, one at a time and atomically, always the newest content of each file.
/// </summary>
/// <remarks>
/// The main thread hands over a snapshot (a function that renders the file's text from data it no longer touches) and
/// goes on. A file changed again while its earlier change waits is written once, with the newer content; files are
/// written in the order their pending changes arrived, so a change is on disk at the latest one write after the one
/// under way. A write that fails is logged (throttled) and tried again with the next submission or
/// <see cref="WaitForIdle"/>; nothing is dropped while the content is still the newest.
/// </remarks>
public sealed class BackgroundWriter : IDisposable
{
    private readonly object _lock = new(); // Monitor.Wait and Pulse need a plain object
    private readonly Dictionary<string, Job> _pending = new(StringComparer.Ordinal);
    private readonly Queue<string> _order = new();
    private readonly Dictionary<string, Job> _failed = new(StringComparer.Ordinal);
    private readonly ThrottledErrorLog _failures;
    private readonly Thread _thread;
    private bool _writing;
    private bool _stopping;

    public BackgroundWriter(IClock clock)
    {
        _failures = new ThrottledErrorLog(clock);
        // A foreground thread is not needed: shutdown waits for idle, and a kill mid-write leaves the old file whole.
        _thread = new Thread(Run) { IsBackground = true, Name = "Gobble file writer" };
        _thread.Start();
    }

    /// <summary>Raised on the writer's thread after a file was written, with its path, before the writer is idle again.</summary>
    public event Action<string>? Written;

    /// <summary>Files written since start.</summary>
    public long CompletedWrites { get; private set; }

    /// <summary>True when nothing waits and nothing is being written (failed writes waiting for a retry aside).</summary>
    public bool IsIdle
    {
        get
        {
            lock (_lock) return _order.Count == 0 && !_writing;
        }
    }

    /// <summary>Hands over the newest content of <paramref name="path"/>; <paramref name="render"/> runs on the writer's thread.</summary>
    public void Write(string path, Func<string> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        // The write runs in the caller's context, so what it logs is the caller's (a test's capture sees it).
        var job = new Job(render, ExecutionContext.Capture());
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            _failed.Remove(path);
            Enqueue(path, job);
            // Earlier failures go again behind the new change.
            foreach (var (failedPath, failedRender) in _failed) Enqueue(failedPath, failedRender);
            _failed.Clear();
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>
    /// Blocks until every change handed over so far is written (failed writes get one more try), or
    /// <paramref name="timeout"/> passes. Returns whether the writer became idle.
    /// </summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_lock)
        {
            foreach (var (failedPath, failedRender) in _failed) Enqueue(failedPath, failedRender);
            _failed.Clear();
            Monitor.PulseAll(_lock);
            while (_order.Count > 0 || _writing)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !_thread.IsAlive) return false;
                Monitor.Wait(_lock, TimeSpan.FromMilliseconds(left));
            }
            return true;
        }
    }

    /// <summary>Stops the thread once what is pending is written (at most <paramref name="timeout"/>).</summary>
    public bool Stop(TimeSpan timeout)
    {
        var idle = WaitForIdle(timeout);
        lock (_lock)
        {
            _stopping = true;
            Monitor.PulseAll(_lock);
        }
        return idle;
    }

    public void Dispose() => Stop(TimeSpan.FromSeconds(5));

    // Under the lock: a path already waiting keeps its place in the order and takes the newer content.
    private void Enqueue(string path, Job job)
    {
        if (!_pending.ContainsKey(path)) _order.Enqueue(path);
        _pending[path] = job;
    }

    private void Run()
    {
        while (true)
        {
            string path;
            Job render;
            lock (_lock)
            {
                while (_order.Count == 0 && !_stopping) Monitor.Wait(_lock);
                if (_order.Count == 0) return;
                path = _order.Dequeue();
                render = _pending[path];
                _pending.Remove(path);
                _writing = true;
            }
            var outcome = WriteOne(path, render);
            // Before the writer counts as idle again, so whoever waited for idle has heard of every write.
            if (outcome == true) Written?.Invoke(path);
            lock (_lock)
            {
                _writing = false;
                if (outcome == true) CompletedWrites++;
                else if (outcome == false && !_pending.ContainsKey(path)) _failed[path] = render;
                Monitor.PulseAll(_lock);
            }
        }
    }

    // True: written; false: the disk refused it (tried again later); null: the snapshot itself is broken (dropped).
    private bool? WriteOne(string path, Job job)
    {
        if (job.Context == null) return Attempt(path, job.Render);
        bool? outcome = null;
        ExecutionContext.Run(job.Context, _ => outcome = Attempt(path, job.Render), null);
        return outcome;
    }

    private bool? Attempt(string path, Func<string> render)
    {
        try
        {
            AtomicFile.WriteAllText(path, render());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failures.Failed($"Could not write {path}: {e.Message}");
            return false;
        }
        catch (Exception e)
        {
            // A snapshot that cannot be rendered is a bug of its owner; the writer itself must live on.
            Log.Exception(e, $"Rendering {path} for writing");
            return null;
        }
        _failures.Succeeded($"Files are written again ({Path.GetFileName(path)})");
        return true;
    }

    private sealed record Job(Func<string> Render, ExecutionContext? Context);
}
