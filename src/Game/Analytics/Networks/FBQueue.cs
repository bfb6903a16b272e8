using Gobble.Engine;
using Gobble.Platform.Analytics.Facebook;

namespace Integration.Scripts.Analytics;

/// <summary>
/// A scene component that queues Facebook app events until the SDK has been initialised by it, then sends them in
/// order, once a frame. The queue and the flag belong to the process and outlive scenes.
/// </summary>
public sealed class FBQueue : Component
{
    private static Queue<CustomEventInfo> _queue = new();
    private static bool _inited;

    /// <summary>Events waiting for the SDK.</summary>
    public static int Queued => _queue.Count;

    public static bool Inited => _inited;

    /// <summary>Sends the event now when the SDK is ready, otherwise queues it with a copy of its parameters.</summary>
    public static void ReportEvent(string s, Dictionary<string, object?>? parameters)
    {
        if (_inited)
        {
            FB.LogAppEvent(s, null, parameters);
            return;
        }
        _queue.Enqueue(new CustomEventInfo(s, parameters == null ? null : new Dictionary<string, object?>(parameters, StringComparer.Ordinal)));
    }

    /// <summary>Forgets the queue and the flag (a new game in the same process, as tests start).</summary>
    internal static void Reset()
    {
        _queue = new Queue<CustomEventInfo>();
        _inited = false;
    }

    protected override void Awake() => FB.Init(() =>
    {
        _inited = true;
        Log.Info("FACEBOOK INITED");
    });

    protected override void Update()
    {
        if (!_inited) return;
        while (_queue.TryDequeue(out var info)) FB.LogAppEvent(info.name, null, info.dict);
    }

    /// <summary>One queued event: its name and the copy of its parameters taken when it was queued.</summary>
    public readonly record struct CustomEventInfo(string name, Dictionary<string, object?>? dict);
}
