using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Input;

/// <summary>
/// Arrows or WASD steer as a held drag: a steering key going down begins a drag at the middle of the screen (only where a
/// press there would reach the play area, as the mouse's would), the keys held give a full-strength offset on their
/// axes, and letting go of every key ends the drag. The drag goes through <see cref="InputControll"/> like the mouse's,
/// so the anchor, the strength rules and <see cref="InputControll.LockInput"/> hold alike. A mouse drag in progress
/// keeps the keys out.
/// </summary>
public sealed class KeyboardSteering : Component
{
    /// <summary>The preference that remembers the player has steered with the keys (the main screen's hint says so).</summary>
    public const string USED_PREF = "KeyboardSteering";

    private static readonly (Key Key, Vector2 Direction)[] Keys =
    [
        (Key.Up, Vector2.UnitY), (Key.W, Vector2.UnitY),
        (Key.Down, -Vector2.UnitY), (Key.S, -Vector2.UnitY),
        (Key.Left, -Vector2.UnitX), (Key.A, -Vector2.UnitX),
        (Key.Right, Vector2.UnitX), (Key.D, Vector2.UnitX),
    ];

    public InputControll? input;

    private Vector2 _anchor;

    public bool IsSteering { get; private set; }

    /// <summary>The direction of the steering keys held now: each axis −1, 0 or 1, screen right and up positive.</summary>
    public static Vector2 HeldDirection(InputState state)
    {
        var direction = Vector2.Zero;
        foreach (var (key, toward) in Keys)
        {
            if (state.IsKeyDown(key)) direction += toward;
        }
        return Vector2.Clamp(direction, -Vector2.One, Vector2.One);
    }

    protected override void Update()
    {
        if (input == null) return;
        var direction = HeldDirection(Runtime.Input);
        var screen = Runtime.Screen;
        if (!IsSteering)
        {
            if (direction == Vector2.Zero || Runtime.EventSystem.IsPointerDown) return;
            _anchor = new Vector2(screen.Width / 2f, screen.Height / 2f);
            if (Runtime.EventSystem.Raycast(_anchor) != null) return;
            IsSteering = true;
            input.BeginSteer(_anchor);
            RememberUse();
        }
        if (direction == Vector2.Zero)
        {
            IsSteering = false;
            input.EndSteer();
            return;
        }
        // Past the full-strength offset, as a long drag would be: the clamp makes each held axis exactly ±1.
        input.Steer(_anchor + 2f * new Vector2(direction.X * input.xOffset * screen.Width, direction.Y * input.yOffset * screen.Height));
    }

    protected override void OnDisable()
    {
        if (!IsSteering) return;
        IsSteering = false;
        input?.EndSteer();
    }

    private void RememberUse()
    {
        if (Runtime.Prefs.GetInt(USED_PREF) != 1) Runtime.Prefs.SetInt(USED_PREF, 1);
    }
}
