namespace Gobble.Engine.Ui;

/// <summary>Colours a control's graphic is tinted with in each state.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration)
{
    public static ColorBlock Default =>
        new(Color.White, new Color(0.94f, 0.94f, 0.94f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f), 0.1f);
}

/// <summary>A list of listeners called in the order they were added; a listener that throws is logged and the rest still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes the last added copy of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, "A UI listener failed");
            }
        }
    }
}

/// <summary>
/// A control the player presses: while <see cref="Interactable"/> (and the canvas groups above allow it) its target
/// graphic is tinted by <see cref="Colors"/> and it shrinks to <see cref="PressedScale"/> while held; otherwise it
/// shows the disabled tint and ignores presses (it still catches the pointer, so nothing behind it is pressed).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField] private bool _interactable = true;
    [SerializeField] private Graphic? _targetGraphic;
    [SerializeField] private ColorBlock _colors = ColorBlock.Default;
    [SerializeField] private float _pressedScale = 0.94f;

    private Color _tint = Color.White;
    private bool _tintSet;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic tinted by state; the graphic on the same object when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic != null) _targetGraphic.StateTint = Color.White;
            _targetGraphic = value;
            _tintSet = false;
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set => _colors = value;
    }

    /// <summary>The scale drawn while pressed (1 = none); drawing only, the layout does not move.</summary>
    public float PressedScale
    {
        get => _pressedScale;
        set => _pressedScale = value;
    }

    /// <summary>Whether the pointer is held down on this control.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The press scale drawn now (eases towards its target).</summary>
    internal float VisualScale { get; private set; } = 1f;

    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    /// <summary>Whether the pointer is over this control (a mouse hovering).</summary>
    public bool IsHovered { get; private set; }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    protected override void Awake() => _targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable()
    {
        _tintSet = false;
        ApplyState(instant: true);
    }

    protected override void Update() => ApplyState(instant: false);

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        VisualScale = 1f;
        if (_targetGraphic != null) _targetGraphic.StateTint = Color.White;
    }

    private void ApplyState(bool instant)
    {
        var interactable = IsInteractable();
        if (!interactable) IsPressed = false;
        var target = !interactable ? _colors.Disabled : IsPressed ? _colors.Pressed : IsHovered ? _colors.Highlighted : _colors.Normal;
        var dt = GameObject.Scene != null ? Time.UnscaledDeltaTime : 0f;
        var k = instant || !_tintSet || _colors.FadeDuration <= 0f ? 1f : Math.Clamp(dt / _colors.FadeDuration, 0f, 1f);
        _tint = Color.LerpUnclamped(_tint, target, k);
        _tintSet = true;
        if (_targetGraphic != null) _targetGraphic.StateTint = _tint;

        var scaleTarget = IsPressed ? _pressedScale : 1f;
        VisualScale = instant ? scaleTarget : MathUtil.Lerp(VisualScale, scaleTarget, Math.Clamp(dt * 25f, 0f, 1f));
        if (MathF.Abs(VisualScale - scaleTarget) < 1e-3f) VisualScale = scaleTarget;
    }
}

/// <summary>A pressable control: a click (press and release on it, no drag) calls the <see cref="OnClick"/> listeners.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners added by code; a copy of the button starts with none.</summary>
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>Clips the drawing and the pointer hits of everything below it to its rectangle.</summary>
public sealed class Mask : Component
{
    [SerializeField] private bool _showMaskGraphic = true;

    /// <summary>Whether the graphic on the mask's own object is drawn (it clips either way).</summary>
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set => _showMaskGraphic = value;
    }
}
