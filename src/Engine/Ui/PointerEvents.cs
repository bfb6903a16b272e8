using System.Numerics;

namespace Gobble.Engine.Ui;

/// <summary>The pointer moved onto this object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>The pointer left this object and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>The pointer went down on this object (or a child that does not handle it itself).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The pointer that went down on this object was released (wherever it is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>The pointer went down and up on this object without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>The pointer went down on this object, which may become the target of a drag.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>A drag that started on this object moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The pointer moved during a drag of this object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>A drag of this object ended (the pointer was released, or input was taken away).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The mouse wheel turned while the pointer was over this object or one of its children.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>What the pointer hit: the object, the graphic that caught it (null for the background target) and where.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject != null;
}

/// <summary>
/// The pointer as an event sees it. Positions are screen points: pixels from the window's lower-left corner, y up
/// (so a drag towards the top of the window has a positive y delta).
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Notches the wheel turned this frame, positive away from the player.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object that handles the press (its down or click handler), if any.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object the pointer went down on, whether or not it handles anything.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that handles a drag of this press, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    /// <summary>The UI object the pointer is over (hovering), if any.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag took the press away from its click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Unscaled seconds since start at the last click.</summary>
    public double ClickTime { get; internal set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset()
    {
        Used = false;
    }
}

/// <summary>Sends an event to the handlers of an object, or of the first object up its parent chain that has any.</summary>
public static class ExecuteEvents
{
    [ThreadStatic] private static List<Component>? _buffer;

    /// <summary>Calls every active and enabled handler of type <typeparamref name="T"/> on <paramref name="target"/>; true if there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.IsDestroyed) return false;
        var list = _buffer ??= new List<Component>();
        list.Clear();
        target.GetComponents(list);
        // A list from a pool, not a new one per event: a drag calls this every frame, and a handler may raise
        // another event of the same kind while this one runs.
        var pool = Pool<T>.Free ??= new Stack<List<T>>();
        var handlers = pool.Count > 0 ? pool.Pop() : new List<T>();
        try
        {
            foreach (var c in list)
            {
                if (c is T handler && c.IsActiveAndEnabled) handlers.Add(handler);
            }
            foreach (var handler in handlers)
            {
                data.Reset();
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{typeof(T).Name} of '{target.Name}'");
                }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            pool.Push(handlers);
        }
    }

    private static class Pool<T>
    {
        [ThreadStatic] public static Stack<List<T>>? Free;
    }

    /// <summary>Executes on the first object from <paramref name="root"/> up that handles <typeparamref name="T"/>; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(root);
        if (target != null) Execute(target, data, call);
        return target;
    }

    /// <summary>The first object from <paramref name="root"/> up with an active, enabled <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class
    {
        for (var t = root?.Transform; t != null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class
    {
        if (go.IsDestroyed) return false;
        var list = _buffer ??= new List<Component>();
        list.Clear();
        go.GetComponents(list);
        foreach (var c in list)
        {
            if (c is T && c.IsActiveAndEnabled) return true;
        }
        return false;
    }
}

/// <summary>
/// Receives the pointer where no UI control is: a press, click or drag that starts on no raycast target goes to the
/// handlers on this object (the play area's drag handler sits here). With several enabled, the last enabled wins.
/// </summary>
public sealed class BackgroundPointerTarget : Component
{
    protected override void OnEnable() => Runtime.EventSystem.AddBackground(this);

    protected override void OnDisable() => Runtime.EventSystem.RemoveBackground(this);
}
