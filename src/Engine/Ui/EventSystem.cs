using System.Numerics;
using Gobble.Engine.Input;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Ui;

/// <summary>Delivers the frame's pointer input to the controls under it and to the play area behind them.</summary>
/// <remarks>
/// The pointer hits the topmost raycast target (canvas order, then drawing order; inactive objects, disabled graphics,
/// graphics with raycasts off and groups that do not block raycasts are passed over); a press that hits nothing goes to
/// the latest <see cref="BackgroundPointerTarget"/>. Events bubble from the object hit to the first parent that handles
/// them. A press becomes a drag once the pointer has moved <see cref="DragThreshold"/> pixels. While input is blocked
/// nothing is delivered; a press that was going on when the block began ends then (up and end of drag, no click). Every
/// press and release of the frame is delivered in order, so a press and release between two frames is a click, or a drag
/// when the pointer was let go past the threshold. The
/// mouse wheel goes to the first scroll handler up from the UI object under the pointer.
/// </remarks>
public sealed class EventSystem
{
    /// <summary>Pixels the pointer moves before a press becomes a drag.</summary>
    public const float DEFAULT_DRAG_THRESHOLD = 5f;

    private readonly EngineRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<BackgroundPointerTarget> _backgrounds = new();
    private readonly List<ILayoutController> _layouts = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<UiEntry> _entries = new();
    private readonly UiMeshBuilder _builder;
    private readonly List<UiDrawCommand> _drawScratch = new();
    private readonly PointerEventData _pointer;
    private readonly List<GameObject> _hovered = new();
    private long _serial;
    private bool _pressed;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;

    public EventSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        _pointer = new PointerEventData(this);
        _builder = new UiMeshBuilder(_drawScratch);
    }

    public float DragThreshold { get; set; } = DEFAULT_DRAG_THRESHOLD;

    /// <summary>The pointer of the current press (or of the last one), for inspection.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>Whether a press is in progress.</summary>
    public bool IsPointerDown => _pressed;

    /// <summary>Whether the pointer is over a UI raycast target now.</summary>
    public bool IsPointerOverGameObject() => _hasLastPosition && RaycastGraphic(_lastPosition).IsValid;

    /// <summary>The UI object under a screen point (lower-left origin), or null where no raycast target is.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => RaycastGraphic(screenPoint).GameObject;

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        UpdateLayout();
        Hit(screenPoint, results);
    }

    /// <summary>
    /// The draw commands of every canvas for the current frame, bottom first, in window pixels. The window's UI
    /// pass draws them; tests read them.
    /// </summary>
    public List<UiDrawCommand> BuildDrawList(List<UiDrawCommand>? into = null)
    {
        var commands = into ?? new List<UiDrawCommand>();
        commands.Clear();
        UpdateLayout();
        UiTraversal.SortedRoots(_canvases, _roots);
        var height = _runtime.Screen.Height;
        foreach (var root in _roots)
        {
            _entries.Clear();
            UiTraversal.Collect(root, _entries);
            foreach (var e in _entries)
            {
                if (e.Alpha <= 0f || e.Hidden) continue;
                _drawScratch.Clear();
                RectangleF? clip = e.Clip is { } c ? new RectangleF(c.X, height - c.YMax, c.Width, c.Height) : null;
                _builder.Begin(e.Graphic, UiTraversal.Matrix(e), height, e.Graphic.DrawColor(e.Alpha), clip);
                try
                {
                    e.Graphic.Populate(_builder);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Drawing '{e.Graphic.Name}'");
                }
                commands.AddRange(_drawScratch);
            }
        }
        return commands;
    }

    /// <summary>Brings every canvas up to date: root canvases fit the screen, layout groups arrange their children.</summary>
    internal void UpdateLayout()
    {
        foreach (var c in _canvases) c.UpdateRootLayout();
        if (_layouts.Count == 0) return;
        // Deepest first, so inner groups know their size before the groups around them arrange them; a second
        // pass settles inner groups whose own size the outer ones changed.
        var ordered = _layouts.Where(l => l.IsActiveAndEnabled).OrderByDescending(l => Depth(l.Transform)).ThenBy(l => l.Phase).ToList();
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var l in ordered) l.Rebuild();
        }
    }

    internal void Process(InputState input)
    {
        UpdateLayout();
        var frame = input.Pointer;
        var position = RectTransformUtility.WindowToScreenPoint(frame.Position, _runtime.Screen.Height);
        if (input.Blocked)
        {
            if (_pressed) Cancel(position);
            Hover(null);
            _hasLastPosition = false;
            return;
        }
        _hasLastPosition = true;
        // Presses and releases in the order they happened, each where it happened: a click that began and ended
        // between two frames is still a click.
        foreach (var edge in input.PointerEdges)
        {
            var at = RectTransformUtility.WindowToScreenPoint(edge.Position, _runtime.Screen.Height);
            if (edge.Action == PointerAction.Up)
            {
                if (_pressed) Release(at);
                continue;
            }
            if (_pressed) Release(at);
            Hover(RaycastGraphic(at).GameObject);
            Press(at);
        }
        var over = RaycastGraphic(position).GameObject;
        Hover(over);
        if (_pressed && frame.IsDown) Move(position);
        if (_pressed && !frame.IsDown) Release(position);
        if (input.ScrollDelta != 0f && over != null) Scroll(over, input.ScrollDelta);
        _lastPosition = position;
    }

    internal long Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        return ++_serial;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddBackground(BackgroundPointerTarget target)
    {
        _backgrounds.Remove(target);
        _backgrounds.Add(target);
    }

    internal void RemoveBackground(BackgroundPointerTarget target) => _backgrounds.Remove(target);

    internal void AddLayout(ILayoutController layout)
    {
        if (!_layouts.Contains(layout)) _layouts.Add(layout);
    }

    internal void RemoveLayout(ILayoutController layout) => _layouts.Remove(layout);

    private RaycastResult RaycastGraphic(Vector2 screenPoint) => Hit(screenPoint, null);

    // The topmost hit; with a list, every hit, topmost first.
    private RaycastResult Hit(Vector2 screenPoint, List<RaycastResult>? all)
    {
        var first = default(RaycastResult);
        UiTraversal.SortedRoots(_canvases, _roots);
        for (var r = _roots.Count - 1; r >= 0; r--)
        {
            _entries.Clear();
            UiTraversal.Collect(_roots[r], _entries);
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                if (!UiTraversal.Hits(_entries[i], screenPoint)) continue;
                var hit = new RaycastResult(_entries[i].Graphic.GameObject, _entries[i].Graphic, screenPoint);
                if (all == null) return hit;
                if (!first.IsValid) first = hit;
                all.Add(hit);
            }
        }
        return first;
    }

    /// <summary>What a press at a screen point lands on: a UI target, else the play area behind the UI.</summary>
    private RaycastResult PressTarget(Vector2 screenPoint)
    {
        var hit = RaycastGraphic(screenPoint);
        if (hit.IsValid) return hit;
        for (var i = _backgrounds.Count - 1; i >= 0; i--)
        {
            var b = _backgrounds[i];
            if (b.IsActiveAndEnabled) return new RaycastResult(b.GameObject, null, screenPoint);
        }
        return default;
    }

    private void Press(Vector2 position)
    {
        var p = _pointer;
        var hit = PressTarget(position);
        _pressed = true;
        p.Position = position;
        p.PressPosition = position;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.EligibleForClick = true;
        p.PointerPressRaycast = hit;
        p.PointerCurrentRaycast = hit;
        p.RawPointerPress = hit.GameObject;
        p.PointerPress = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit.GameObject, p, static (h, e) => h.OnPointerDown(e))
                         ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.GameObject);
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit.GameObject);
        if (p.PointerDrag != null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.PointerDrag, p, static (h, e) => h.OnInitializePotentialDrag(e));
        _lastPosition = position;
    }

    private void Move(Vector2 position)
    {
        var p = _pointer;
        p.Delta = position - p.Position;
        p.Position = position;
        if (p.PointerDrag == null || p.PointerDrag.IsDestroyed) return;
        if (!p.Dragging)
        {
            if ((position - p.PressPosition).Length() < DragThreshold) return;
            ExecuteEvents.Execute<IBeginDragHandler>(p.PointerDrag, p, static (h, e) => h.OnBeginDrag(e));
            p.Dragging = true;
            // A drag is never also a click; a press held by another object (a button in a scroll view) is released.
            p.EligibleForClick = false;
            if (p.PointerPress != p.PointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, p, static (h, e) => h.OnPointerUp(e));
                p.PointerPress = null;
                p.RawPointerPress = null;
            }
        }
        if (p.IsPointerMoving)
            ExecuteEvents.Execute<IDragHandler>(p.PointerDrag, p, static (h, e) => h.OnDrag(e));
    }

    private void Release(Vector2 position)
    {
        // Let go where it moved to: a press that went past the threshold since the last frame (a flick shorter than a
        // frame, as a touchpad or a slow frame makes) is a drag that begins and ends now, not a lost gesture.
        Move(position);
        var p = _pointer;
        p.Delta = position - p.Position;
        p.Position = position;
        ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, p, static (h, e) => h.OnPointerUp(e));
        var current = PressTarget(position);
        p.PointerCurrentRaycast = current;
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current.GameObject);
        if (p.PointerPress != null && p.PointerPress == clickHandler && p.EligibleForClick)
        {
            p.ClickTime = _runtime.Time.UnscaledTimeSinceStart;
            ExecuteEvents.Execute<IPointerClickHandler>(p.PointerPress, p, static (h, e) => h.OnPointerClick(e));
        }
        if (p.PointerDrag != null && p.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(p.PointerDrag, p, static (h, e) => h.OnEndDrag(e));
        EndPress();
    }

    // The wheel goes to the UI under the pointer only, never to the play area behind it.
    private void Scroll(GameObject over, float notches)
    {
        _pointer.ScrollDelta = notches;
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over, _pointer, static (h, e) => h.OnScroll(e));
        _pointer.ScrollDelta = 0f;
    }

    private void Cancel(Vector2 position)
    {
        var p = _pointer;
        p.Delta = Vector2.Zero;
        p.Position = position;
        p.EligibleForClick = false;
        ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, p, static (h, e) => h.OnPointerUp(e));
        if (p.PointerDrag != null && p.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(p.PointerDrag, p, static (h, e) => h.OnEndDrag(e));
        EndPress();
    }

    // Enter and exit go to each object between the old and the new target and their common parent.
    private void Hover(GameObject? target)
    {
        var p = _pointer;
        if (target == p.PointerEnter && (target == null || !target.IsDestroyed)) return;
        var common = CommonRoot(p.PointerEnter, target);
        for (var i = _hovered.Count - 1; i >= 0; i--)
        {
            var go = _hovered[i];
            if (common != null && common.Transform.IsChildOf(go.Transform)) continue;
            _hovered.RemoveAt(i);
            ExecuteEvents.Execute<IPointerExitHandler>(go, p, static (h, e) => h.OnPointerExit(e));
        }
        p.PointerEnter = target;
        var entered = new List<GameObject>();
        for (var t = target?.Transform; t != null && (common == null || t.GameObject != common); t = t.Parent) entered.Add(t.GameObject);
        for (var i = entered.Count - 1; i >= 0; i--)
        {
            _hovered.Add(entered[i]);
            ExecuteEvents.Execute<IPointerEnterHandler>(entered[i], p, static (h, e) => h.OnPointerEnter(e));
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null || a.IsDestroyed) return null;
        for (var t = a.Transform; t != null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t)) return t.GameObject;
        }
        return null;
    }

    private void EndPress()
    {
        var p = _pointer;
        _pressed = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
