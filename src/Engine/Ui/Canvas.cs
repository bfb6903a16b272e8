using System.Numerics;

namespace Gobble.Engine.Ui;

/// <summary>
/// The root of a UI drawn over the 3D scene (screen-space overlay). A root canvas covers the window: its rectangle is
/// the screen divided by the <see cref="CanvasScaler"/>'s factor, laid out again whenever the window is resized.
/// Canvases draw by <see cref="SortingOrder"/> (higher on top), then in the order they were enabled; inside a canvas,
/// parents draw before children and earlier siblings before later ones. A canvas below another canvas belongs to it
/// unless it has <see cref="OverrideSorting"/>, which gives its subtree a sorting order of its own.
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField] private int _sortingOrder;
    [SerializeField] private bool _overrideSorting;

    private Screen? _screen;
    private bool _registered;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>Screen pixels per canvas unit (root canvases; nested ones report their root's).</summary>
    public float ScaleFactor => IsRootCanvas ? _scaleFactor : RootCanvas.ScaleFactor;

    private float _scaleFactor = 1f;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas '{Name}' needs a RectTransform (create its object with GameObject.Create<RectTransform>).");

    /// <summary>True unless an enabled canvas sits above this one.</summary>
    public bool IsRootCanvas => ParentCanvas() == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas(); p != null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas starts a subtree with its own place in the drawing order.</summary>
    internal bool IsSortingRoot => IsRootCanvas || _overrideSorting;

    /// <summary>The order in which canvases were enabled, breaking ties of <see cref="SortingOrder"/>.</summary>
    internal long EnableSerial { get; private set; }

    /// <summary>Brings the layout of every canvas of <paramref name="runtime"/> up to date now.</summary>
    public static void ForceUpdateCanvases(EngineRuntime runtime) => runtime.EventSystem.UpdateLayout();

    /// <summary>A screen point (pixels from the lower-left corner) in this canvas's own space (centred, canvas units).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, out var local);
        return local;
    }

    /// <summary>A point of this canvas's own space back to screen pixels.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) =>
        Vector2.Transform(canvasPoint, RectTransform.LocalToWorldMatrix);

    protected override void OnEnable()
    {
        _screen = Runtime.Screen;
        _screen.Resized += OnScreenResized;
        EnableSerial = Runtime.EventSystem.Register(this);
        _registered = true;
        UpdateRootLayout();
    }

    protected override void OnDisable()
    {
        if (_screen != null) _screen.Resized -= OnScreenResized;
        _screen = null;
        if (_registered) Runtime.EventSystem.Unregister(this);
        _registered = false;
    }

    private void OnScreenResized(int width, int height) => UpdateRootLayout();

    /// <summary>Fits a root canvas to the screen; nested canvases are laid out by their parents.</summary>
    internal void UpdateRootLayout()
    {
        if (!IsRootCanvas || _screen == null || Transform is not RectTransform rt) return;
        var screen = new Vector2(_screen.Width, _screen.Height);
        var scaler = GetComponent<CanvasScaler>();
        var scale = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(_screen.Width, _screen.Height) : 1f;
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 1f;
        var size = screen / scale;
        var position = new Vector3(screen / 2f, 0f);
        if (_scaleFactor == scale && rt.Size == size && rt.LocalPosition == position && rt.Pivot == new Vector2(0.5f)) return;
        _scaleFactor = scale;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = new Vector3(scale, scale, 1f);
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(position.X, position.Y), size);
    }

    private Canvas? ParentCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is { Enabled: true } && t.GameObject.ActiveInHierarchy) return c;
        }
        return null;
    }
}

/// <summary>How a root canvas turns screen pixels into canvas units.</summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode
    {
        /// <summary>One canvas unit is <see cref="ScaleFactor"/> pixels whatever the screen size.</summary>
        ConstantPixelSize,

        /// <summary>The canvas keeps close to <see cref="ReferenceResolution"/> units as the screen changes.</summary>
        ScaleWithScreenSize,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blends (logarithmically) between matching the width (0) and the height (1).</summary>
        MatchWidthOrHeight,

        /// <summary>The canvas is at least the reference size on both axes: nothing authored falls off the screen.</summary>
        Expand,

        /// <summary>The canvas is at most the reference size on both axes.</summary>
        Shrink,
    }

    [SerializeField] private ScaleMode _uiScaleMode = ScaleMode.ScaleWithScreenSize;
    [SerializeField] private Vector2 _referenceResolution = new(1080f, 1920f);
    [SerializeField] private ScreenMatchMode _screenMatchMode = ScreenMatchMode.Expand;
    [SerializeField] private float _matchWidthOrHeight;
    [SerializeField] private float _scaleFactor = 1f;
    [SerializeField] private bool _matchOrientation;

    /// <summary>
    /// The reference resolution turns with the screen: in a window wider than it is tall its longer side lies along the
    /// width, so a layout authored for a tall phone keeps its size in a wide window instead of shrinking to its height.
    /// </summary>
    public bool MatchOrientation
    {
        get => _matchOrientation;
        set
        {
            _matchOrientation = value;
            Relayout();
        }
    }

    public ScaleMode UiScaleMode
    {
        get => _uiScaleMode;
        set
        {
            _uiScaleMode = value;
            Relayout();
        }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            Relayout();
        }
    }

    public ScreenMatchMode MatchMode
    {
        get => _screenMatchMode;
        set
        {
            _screenMatchMode = value;
            Relayout();
        }
    }

    /// <summary>0 matches the width, 1 the height (with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            Relayout();
        }
    }

    /// <summary>Pixels per canvas unit with <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            _scaleFactor = value;
            Relayout();
        }
    }

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ComputeScaleFactor(int width, int height)
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize) return _scaleFactor;
        if (_referenceResolution.X <= 0 || _referenceResolution.Y <= 0) return 1f;
        var reference = _referenceResolution;
        if (_matchOrientation && (width > height) != (reference.X > reference.Y)) reference = new Vector2(reference.Y, reference.X);
        var sx = width / reference.X;
        var sy = height / reference.Y;
        return _screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, MathUtil.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(_matchWidthOrHeight, 0f, 1f))),
        };
    }

    protected override void OnEnable() => Relayout();

    protected override void OnDisable() => Relayout();

    private void Relayout()
    {
        if (GameObject?.Scene is { IsLive: true }) GetComponent<Canvas>()?.UpdateRootLayout();
    }
}

/// <summary>
/// Fades and switches off input for a subtree: its <see cref="Alpha"/> multiplies the colours drawn below it, and
/// without <see cref="BlocksRaycasts"/> or <see cref="Interactable"/> the controls below it take no pointer or no clicks.
/// </summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    /// <summary>Ignores the groups above this one (its own values start afresh).</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }

    /// <summary>Whether the groups around <paramref name="go"/> let its controls be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not { Enabled: true }) continue;
            if (!g._interactable) return false;
            if (g._ignoreParentGroups) return true;
        }
        return true;
    }
}
