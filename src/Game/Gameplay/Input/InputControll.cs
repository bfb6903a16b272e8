using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;

/// <summary>
/// The play area's drag handler: turns a drag into a steering vector, like a joystick anchored where the drag
/// began. Each axis is scaled on its own to −1..1, reaching full strength at <see cref="xOffset"/> (a share of the
/// screen's width) and <see cref="yOffset"/> (of its height); screen right and up are positive.
/// </summary>
public sealed class InputControll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float xOffset = 0.15f;
    public float yOffset = 0.1f;

    private Vector2 beginDragPoint;
    private Vector2 resolution;

    /// <summary>A drag began on the play area.</summary>
    public static event Action OnDragStart = delegate { };

    /// <summary>The steering vector of the drag, each axis −1..1 (not normalised).</summary>
    public static event Action<Vector2> OnDragProccess = delegate { };

    /// <summary>The drag ended.</summary>
    public static event Action OnDragEnd = delegate { };

    /// <summary>While true, drags are ignored (neither offsets nor the end of a drag are raised).</summary>
    public bool LockInput { get; set; }

    /// <summary>The screen size in pixels the drags are measured against.</summary>
    public Vector2 Resolution => resolution;

    public Vector2 BeginDragPoint => beginDragPoint;

    protected override void Awake()
    {
        var screen = Runtime.Screen;
        resolution = new Vector2(screen.Width, screen.Height);
        LockInput = false;
        screen.Resized += Screen_Resized;
    }

    protected override void OnDestroy() => Runtime.Screen.Resized -= Screen_Resized;

    public void OnBeginDrag(PointerEventData eventData) => BeginSteer(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Steer(eventData.Position);

    public void OnEndDrag(PointerEventData eventData) => EndSteer();

    /// <summary>A drag begins at <paramref name="screenPoint"/> (pixels from the lower-left corner): the mouse's, or the keys'.</summary>
    public void BeginSteer(Vector2 screenPoint)
    {
        if (LockInput) return;
        beginDragPoint = Normalise(screenPoint);
        OnDragStart();
    }

    /// <summary>The drag is at <paramref name="screenPoint"/> now.</summary>
    public void Steer(Vector2 screenPoint)
    {
        if (LockInput) return;
        OnDragProccess(SteeringVector(beginDragPoint, Normalise(screenPoint), xOffset, yOffset));
    }

    public void EndSteer()
    {
        if (LockInput) return;
        OnDragEnd();
    }

    /// <summary>The steering vector of a pointer at <paramref name="point"/> for a drag that began at <paramref name="begin"/> (screen shares).</summary>
    public static Vector2 SteeringVector(Vector2 begin, Vector2 point, float xOffset, float yOffset)
    {
        var dx = point.X - begin.X;
        var dy = point.Y - begin.Y;
        return new Vector2(Axis(dx, xOffset) * SignOf(dx), Axis(dy, yOffset) * SignOf(dy));
    }

    private static float Axis(float delta, float offset)
    {
        if (!(offset > 0f)) return 0f;
        var clamped = MathF.Min(MathF.Abs(delta), offset);
        return MathUtil.Clamp01(clamped / offset);
    }

    private static float SignOf(float value) => value >= 0f ? 1f : -1f;

    private Vector2 Normalise(Vector2 pixels) => new(pixels.X / MathF.Max(1f, resolution.X), pixels.Y / MathF.Max(1f, resolution.Y));

    private void Screen_Resized(int width, int height) => resolution = new Vector2(width, height);
}
