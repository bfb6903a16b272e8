using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>Where a rectangle sits in its parent: anchors, pivot, position and size, as <see cref="RectTransform.Set"/> takes them.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>Anchored and pivoted at one point of the parent.</summary>
    public static Placement At(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, anchor, position, size);

    /// <summary>Anchored at one point of the parent, pivoted at another of its own.</summary>
    public static Placement At(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) => new(anchor, anchor, pivot, position, size);

    public void ApplyTo(RectTransform rect) => rect.Set(AnchorMin, AnchorMax, Pivot, Position, Size);
}

/// <summary>
/// Lays a window's parts out for the window's shape: each registered rectangle takes its portrait placement in a window
/// taller than it is wide and its landscape one otherwise, again whenever the window turns from one to the other.
/// </summary>
public sealed class OrientationLayout : Component
{
    private readonly List<(RectTransform Rect, Placement Portrait, Placement Landscape)> _entries = new();
    private bool? _applied;
    private Screen? _screen;

    /// <summary>Whether a window of that size is laid out in landscape.</summary>
    public static bool IsLandscape(int width, int height) => width > height;

    public bool Landscape => _screen != null && IsLandscape(_screen.Width, _screen.Height);

    /// <summary>Adds a rectangle and places it for the window as it is now.</summary>
    public void Add(RectTransform rect, Placement portrait, Placement landscape)
    {
        _entries.Add((rect, portrait, landscape));
        var screen = _screen ?? GameObject.Scene?.Runtime.Screen;
        (screen != null && IsLandscape(screen.Width, screen.Height) ? landscape : portrait).ApplyTo(rect);
    }

    protected override void Awake()
    {
        _screen = Runtime.Screen;
        _screen.Resized += Screen_Resized;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (_screen != null) _screen.Resized -= Screen_Resized;
    }

    private void Screen_Resized(int width, int height) => Apply();

    private void Apply()
    {
        if (_screen == null) return;
        var landscape = IsLandscape(_screen.Width, _screen.Height);
        if (_applied == landscape) return;
        _applied = landscape;
        foreach (var (rect, portrait, wide) in _entries)
        {
            if (!rect.GameObject.IsDestroyed) (landscape ? wide : portrait).ApplyTo(rect);
        }
    }
}

/// <summary>
/// Keeps a window's card whole on the screen: when its parent (the window, as tall as the canvas) is too short or too
/// narrow for it, as in a wide window, the card is scaled down evenly until it fits inside a margin. The fit multiplies
/// whatever scale others give the card (a pop-in animation), so both hold.
/// </summary>
public sealed class FitInParent : Component
{
    /// <summary>Canvas units kept free round the card.</summary>
    public float margin = 40f;

    private Vector3 _base = Vector3.One;
    private Vector3 _written = Vector3.One;

    protected override void LateUpdate()
    {
        if (Transform is not RectTransform rect || rect.Transform.Parent is not RectTransform parent) return;
        // A scale that is not the one written last was set by someone else since: it is the card's own.
        if (rect.LocalScale != _written) _base = rect.LocalScale;
        var size = rect.Size;
        var room = parent.Size - new Vector2(2f * margin);
        var fit = size.X > 0f && size.Y > 0f ? MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y)) : 1f;
        if (!(fit > 0f)) fit = 1f;
        _written = new Vector3(_base.X * fit, _base.Y * fit, _base.Z);
        if (rect.LocalScale != _written) rect.LocalScale = _written;
    }
}
