using System.Runtime.CompilerServices;

namespace Gobble.Engine;

/// <summary>
/// A scene load or unload in progress. A load's <see cref="Progress"/> rises to 0.9 while the scene is prepared and
/// stays there while <see cref="AllowSceneActivation"/> is false; activation then completes it during a later frame.
/// Awaiting it resumes on the main thread when it is done.
/// </summary>
public sealed class AsyncOperation
{
    private readonly TaskCompletionSource _completion = new();

    internal AsyncOperation(string sceneName, LoadSceneMode mode, bool isUnload)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = isUnload;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public bool IsUnload { get; }

    /// <summary>0 to 1; a load waiting for activation reads 0.9.</summary>
    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    /// <summary>Why the operation failed, if it did.</summary>
    public Exception? Error { get; private set; }

    public event Action<AsyncOperation>? Completed;

    public Task Task => _completion.Task;

    public TaskAwaiter GetAwaiter() => _completion.Task.GetAwaiter();

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
        _completion.TrySetResult();
    }

    internal void Fail(Exception error)
    {
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
        _completion.TrySetException(error);
    }
}
