using Gobble.Engine;

namespace Core;

/// <summary>
/// Turns the engine's focus and pause notifications into plain events for services. Lives for the whole run: it
/// keeps its object through every scene change.
/// </summary>
public sealed class AppEventsBroadcaster : Component
{
    /// <summary>True when the app gains the focus, false when it loses it.</summary>
    public event Action<bool> ApplicationFocus = delegate { };

    /// <summary>True when the app is paused, false when it resumes.</summary>
    public event Action<bool> ApplicationPause = delegate { };

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void OnApplicationFocus(bool hasFocus) => RaiseApplicationFocus(hasFocus);

    protected override void OnApplicationPause(bool pauseStatus) => RaiseApplicationPause(pauseStatus);

    // The engine reports a focus state only when it changes; tests also replay repeats the platform may send.
    internal void RaiseApplicationFocus(bool hasFocus) => Raise(ApplicationFocus, hasFocus, nameof(ApplicationFocus));

    internal void RaiseApplicationPause(bool pauseStatus) => Raise(ApplicationPause, pauseStatus, nameof(ApplicationPause));

    // Each subscriber on its own: one that throws is logged and the others still hear the change.
    private static void Raise(Action<bool> handlers, bool value, string what)
    {
        foreach (var handler in handlers.GetInvocationList().Cast<Action<bool>>())
        {
            try
            {
                handler(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{what}({value}) handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name}");
            }
        }
    }
}
