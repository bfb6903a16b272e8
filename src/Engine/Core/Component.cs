using System.Collections;
using Gobble.Engine.Physics;

namespace Gobble.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Called in order: Awake (once, when its object is first active
/// in a running scene, after injection), OnEnable, Start (once, before its first Update), then Update / LateUpdate /
/// FixedUpdate while enabled and active, OnDisable, and OnDestroy (once, at the end of the frame in which it was
/// destroyed). Focus, pause and contact notifications reach enabled components of active objects.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _resting;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>The running engine this component lives in; templates outside any scene have none.</summary>
    public EngineRuntime Runtime =>
        GameObject.Scene?.Runtime ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a scene.");

    /// <summary>Frame time of the running engine.</summary>
    protected GameTime Time => Runtime.Time;

    /// <summary>Whether the component takes part in updates (its object must be active too).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Scene?.Runtime.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>
    /// A resting component stays enabled, but the frame loops pass it by (no Update, LateUpdate or FixedUpdate) until
    /// it stops resting: for components idle most of the time and kept in their hundreds, such as effects waiting for
    /// their burst. One that stops resting during a loop still gets that frame's call.
    /// </summary>
    protected bool Resting
    {
        get => _resting;
        set
        {
            if (_resting == value) return;
            _resting = value;
            GameObject?.Scene?.Runtime.Lifecycle.RefreshResting(this);
        }
    }

    internal bool IsResting => _resting;

    public bool IsActiveAndEnabled => _enabled && Stage == LifeStage.Awake && GameObject.ActiveInHierarchy && IsEnabledCalled;

    /// <summary>Some tween has been given this component as its id (set by the tween).</summary>
    internal bool HasHadTween { get; set; }

    public bool IsDestroyed => Stage == LifeStage.Destroyed || GameObject.IsDestroyed;

    internal LifeStage Stage { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnabledCalled { get; set; }

    internal bool IsInjected { get; set; }

    internal bool WantsLoops { get; set; }

    internal bool InLoops { get; set; }

    internal bool InStartQueue { get; set; }

    internal ComponentTypeInfo TypeInfo => ComponentTypeInfo.Of(GetType());

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Starts a frame routine owned by this component; it runs to its first yield at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) Runtime.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines()
    {
        if (GameObject.Scene != null) Runtime.Coroutines.StopAll(this);
    }

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void FixedUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>The application gained (true) or lost (false) the input focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>The application was paused (true, e.g. minimised) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool pauseStatus) { }

    /// <summary>A collider of this object started touching another one.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A collider of this object stopped touching another one.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    // The engine calls the callbacks through these, so overrides stay protected in every assembly.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}

internal enum LifeStage
{
    Created,
    Awake,
    Destroyed,
}
