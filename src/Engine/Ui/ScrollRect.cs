using System.Numerics;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Ui;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> (a child of <see cref="Viewport"/>) along the allowed axes,
/// kept so that it covers the viewport (or, when smaller, stays at its top-left), and it glides on after a flick.
/// Controls inside stay pressable; a drag that starts on one of them scrolls instead and cancels its click. The mouse
/// wheel over it scrolls it by <see cref="ScrollSensitivity"/> a notch.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Canvas units a notch of the wheel moves the content: about a row of a list.</summary>
    public const float DEFAULT_SCROLL_SENSITIVITY = 160f;

    public enum MovementType
    {
        Unrestricted,
        Clamped,
    }

    [SerializeField] private RectTransform? _content;
    [SerializeField] private RectTransform? _viewport;
    [SerializeField] private bool _horizontal;
    [SerializeField] private bool _vertical = true;
    [SerializeField] private MovementType _movementType = MovementType.Clamped;
    [SerializeField] private bool _inertia = true;
    [SerializeField] private float _decelerationRate = 0.135f;
    [SerializeField] private float _scrollSensitivity = DEFAULT_SCROLL_SENSITIVITY;

    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _dragging;

    public RectTransform? Content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible area; the scroll view's own rectangle when none is set.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? (RectTransform)Transform;
        set => _viewport = value;
    }

    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public MovementType Movement
    {
        get => _movementType;
        set => _movementType = value;
    }

    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>The fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units the content moves for a notch of the mouse wheel.</summary>
    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    /// <summary>Canvas units per second the content glides at.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>The content's anchored position.</summary>
    public Vector2 ContentPosition
    {
        get => _content?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (_content != null) _content.AnchoredPosition = value;
        }
    }

    /// <summary>As scroll bars read it: 1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (content, view) = Bounds();
            var hidden = content.Height - view.Height;
            return hidden <= 0f ? 1f : Math.Clamp((view.Y - content.Y) / hidden, 0f, 1f);
        }
        set
        {
            var (content, view) = Bounds();
            var hidden = content.Height - view.Height;
            if (hidden <= 0f || _content == null) return;
            var targetY = view.Y - Math.Clamp(value, 0f, 1f) * hidden;
            _content.AnchoredPosition += new Vector2(0f, targetY - content.Y);
        }
    }

    /// <summary>0 shows the left end, 1 the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var (content, view) = Bounds();
            var hidden = content.Width - view.Width;
            return hidden <= 0f ? 0f : Math.Clamp((view.X - content.X) / hidden, 0f, 1f);
        }
        set
        {
            var (content, view) = Bounds();
            var hidden = content.Width - view.Width;
            if (hidden <= 0f || _content == null) return;
            var targetX = view.X - Math.Clamp(value, 0f, 1f) * hidden;
            _content.AnchoredPosition += new Vector2(targetX - content.X, 0f);
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_content == null) return;
        // From where the press began, so the content stays under the finger (the drag threshold is not lost).
        RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.PressPosition, out _pointerStart);
        _contentStart = _content.AnchoredPosition;
        _previousPosition = _contentStart;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || _content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, out var local)) return;
        var target = _contentStart + (local - _pointerStart);
        if (!_horizontal) target.X = _contentStart.X;
        if (!_vertical) target.Y = _contentStart.Y;
        _content.AnchoredPosition = target;
        if (_movementType == MovementType.Clamped) _content.AnchoredPosition += ClampOffset();
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f) Velocity = Vector2.Lerp(Velocity, (_content.AnchoredPosition - _previousPosition) / dt, 0.5f);
        _previousPosition = _content.AnchoredPosition;
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>
    /// A notch away from the player shows more of the top (or, in a list that only runs sideways, of the left end);
    /// the content stops at its ends at once.
    /// </summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (_dragging || _content == null || !float.IsFinite(eventData.ScrollDelta)) return;
        Velocity = Vector2.Zero;
        var step = eventData.ScrollDelta * _scrollSensitivity;
        if (_vertical) _content.AnchoredPosition += new Vector2(0f, -step);
        else if (_horizontal) _content.AnchoredPosition += new Vector2(step, 0f);
        if (_movementType == MovementType.Clamped) _content.AnchoredPosition += ClampOffset();
    }

    protected override void LateUpdate()
    {
        if (_content == null) return;
        var dt = Time.UnscaledDeltaTime;
        if (!_dragging && _inertia && Velocity != Vector2.Zero && dt > 0f)
        {
            Velocity *= MathF.Pow(_decelerationRate, dt);
            if (Velocity.Length() < 1f) Velocity = Vector2.Zero;
            var v = Velocity;
            if (!_horizontal) v.X = 0f;
            if (!_vertical) v.Y = 0f;
            _content.AnchoredPosition += v * dt;
        }
        else if (!_dragging && !_inertia)
        {
            Velocity = Vector2.Zero;
        }
        if (!_dragging && _movementType == MovementType.Clamped)
        {
            var offset = ClampOffset();
            if (offset != Vector2.Zero)
            {
                _content.AnchoredPosition += offset;
                if (offset.X != 0f) Velocity = Velocity with { X = 0f };
                if (offset.Y != 0f) Velocity = Velocity with { Y = 0f };
            }
        }
    }

    /// <summary>How far the content must move so that it covers the viewport, or sits at its top-left when smaller.</summary>
    internal Vector2 ClampOffset()
    {
        var (content, view) = Bounds();
        var offset = Vector2.Zero;
        if (content.Width <= view.Width) offset.X = view.X - content.X;
        else if (content.X > view.X) offset.X = view.X - content.X;
        else if (content.XMax < view.XMax) offset.X = view.XMax - content.XMax;
        if (content.Height <= view.Height) offset.Y = view.YMax - content.YMax;
        else if (content.YMax < view.YMax) offset.Y = view.YMax - content.YMax;
        else if (content.Y > view.Y) offset.Y = view.Y - content.Y;
        if (!_horizontal) offset.X = 0f;
        if (!_vertical) offset.Y = 0f;
        return offset;
    }

    // The content's and the viewport's rectangles in the viewport's own space.
    private (RectangleF Content, RectangleF View) Bounds()
    {
        var view = Viewport;
        if (_content == null) return (view.Rect, view.Rect);
        var toView = Matrix4x4.Invert(view.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        return (_content.WorldBounds(toView), view.Rect);
    }
}
