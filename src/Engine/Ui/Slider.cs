using System.Numerics;

namespace Gobble.Engine.Ui;

/// <summary>A horizontal slider of a value from 0 to 1, set where the pointer presses or drags along it.</summary>
/// <remarks>
/// The fill rectangle is stretched from the left edge to the value, the handle stands at the value. It takes the whole
/// drag for itself, so nothing behind it (the play area) sees one.
/// </remarks>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SerializeField] private float _value = 1f;

    /// <summary>The part that shows the value: its right anchor follows it.</summary>
    public RectTransform? fillRect;

    /// <summary>The knob: its horizontal anchors follow the value.</summary>
    public RectTransform? handleRect;

    /// <summary>Raised with the new value whenever the player or code changes it.</summary>
    public event Action<float> OnValueChanged = delegate { };

    /// <summary>Raised when the player lets go, after one or more changes (a good moment to store the value).</summary>
    public event Action<float> OnReleased = delegate { };

    public float Value
    {
        get => _value;
        set
        {
            var clamped = Clamp(value);
            if (clamped == _value) return;
            _value = clamped;
            UpdateVisuals();
            OnValueChanged(_value);
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (showing a stored value).</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        var wasPressed = IsPressed;
        base.OnPointerUp(eventData);
        if (wasPressed) OnReleased(_value);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && IsPressed) SetFromPointer(eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    // Along the rectangle the handle and fill move in (inset from the track so the knob stays on it), else the track's.
    private void SetFromPointer(Vector2 screenPoint)
    {
        var rect = (handleRect?.Parent ?? fillRect?.Parent) as RectTransform ?? Transform as RectTransform;
        if (rect == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local)) return;
        var bounds = rect.Rect;
        if (bounds.Width <= 0f) return;
        Value = (local.X - bounds.X) / bounds.Width;
    }

    private void UpdateVisuals()
    {
        if (fillRect != null)
        {
            fillRect.AnchorMin = new Vector2(0f, fillRect.AnchorMin.Y);
            fillRect.AnchorMax = new Vector2(_value, fillRect.AnchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.AnchorMin = new Vector2(_value, handleRect.AnchorMin.Y);
            handleRect.AnchorMax = new Vector2(_value, handleRect.AnchorMax.Y);
        }
    }

    private static float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
