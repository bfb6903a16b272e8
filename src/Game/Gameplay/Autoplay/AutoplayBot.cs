using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;

namespace Gobble.Autoplay;

/// <summary>
/// Plays the game as a player would, through the pointer: holds a drag and steers the character towards the nearest
/// food still to eat, round the props and walls in the way. Between attempts it lets go, and after a win or a loss
/// it taps the buttons marked with <see cref="AutoplayButton"/> (claim, continue, restart). Turned on with
/// <c>--autoplay</c>, in the window and headless.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>Seconds without getting nearer to the chosen food before the bot gives it up for a while.</summary>
    private const float STUCK_TIME = 1.2f;

    /// <summary>Seconds a given-up item is passed over.</summary>
    private const float SKIP_TIME = 2.5f;

    private const float LOOK_AHEAD = 2.2f;

    /// <summary>Seconds to wait before pressing, after a new level or a tap.</summary>
    private const float SETTLE_TIME = 0.4f;
    private const float HELD_UNSTARTED_TIME = 0.5f;

    private static readonly float[] Detours = [0f, 25f, -25f, 50f, -50f, 75f, -75f, 100f, -100f, 135f, -135f];

    public LevelController levelController = null!;
    public Player player = null!;
    public InputControll input = null!;

    /// <summary>
    /// How unsteady the bot's hand is, 0 (none) to 1: with <see cref="random"/> set it weighs its choice of the next
    /// food and aims off by a little, differently in every seeded run, as different players would.
    /// </summary>
    public float unsteadiness;

    public IRandom? random;

    private readonly List<RaycastHit> _hits = new(8);
    // Food given up on, with the time until which it is passed over.
    private readonly Dictionary<FoodItem, double> _skipped = new();
    private AutoplayPointer? _pointer;
    private FoodItem? _target;
    // Where the level's food lies (it stays put until eaten): a choice reads one array, not every item's transform.
    private Vector3[] _itemPositions = [];
    private Level? _positionsOf;
    private float _bestDistance;
    private float _sinceCloser;
    private float _settle = SETTLE_TIME;
    private float _heldUnstarted;
    private Level? _level;
    private int _attempt;
    private bool _dragging;
    private bool _tapPending;
    private Vector2 _anchor;
    // The unsteady hand's aim off the chosen food, radians, drawn at each choice.
    private float _aimOff;

    /// <summary>The pointer the bot moves; set by <see cref="Attach"/>.</summary>
    public AutoplayPointer? Pointer => _pointer;

    /// <summary>The food item the bot is heading for now.</summary>
    public FoodItem? Target => _target;

    /// <summary>Takes the runtime's pointer over: from now on the bot is the finger.</summary>
    public void Attach(EngineRuntime runtime)
    {
        _pointer = new AutoplayPointer();
        runtime.Input.Replace(new AutoplayInput(runtime.Input.Source, _pointer));
    }

    protected override void Awake() => InputControll.OnDragStart += InputControll_OnDragStart;

    protected override void OnDestroy() => InputControll.OnDragStart -= InputControll_OnDragStart;

    protected override void Update()
    {
        if (_pointer == null) return;
        var dt = Time.DeltaTime;
        if (_tapPending)
        {
            // A tap is a press and, a frame later, its release.
            _tapPending = false;
            _pointer.Release();
            return;
        }
        var level = levelController.CurrentLevel;
        if (level != _level || (level != null && level.Attempt != _attempt))
        {
            _level = level;
            _attempt = level?.Attempt ?? 0;
            _target = null;
            _skipped.Clear();
            // Nothing of the replaced level may stay reachable from here.
            _positionsOf = null;
            _hits.Clear();
            _settle = SETTLE_TIME;
            // A new attempt starts with a new drag: a finger held over from the last level would steer unstarted.
            LetGo();
            return;
        }
        // A window over a playable level (a claim still waiting) is answered before play goes on; prompts marked
        // as closing close by themselves in a demo.
        if (level == null || !CanPlay(level) || AnyPressable())
        {
            LetGo();
            PressButtons(dt);
            return;
        }
        if (_settle > 0f)
        {
            _settle -= dt;
            return;
        }

        var screen = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        if (!_pointer.IsDown)
        {
            _pointer.Press(screen / 2f);
            _dragging = false;
            _heldUnstarted = 0f;
            return;
        }
        if (!_dragging)
        {
            // A press that something on top caught (a prompt) never becomes a drag: let go and press again later.
            if ((_heldUnstarted += dt) > HELD_UNSTARTED_TIME)
            {
                LetGo();
                _settle = SETTLE_TIME;
                return;
            }
            // Past the drag threshold, straight up: the drag begins and its anchor is taken where the pointer is then.
            _pointer.MoveTo(screen / 2f - new Vector2(0f, 12f));
            return;
        }

        var direction = Steer(level, dt, out var strength);
        if (direction == Vector2.Zero) return;
        // Screen right is world +X and screen up world +Z; window pixels grow downwards.
        var scale = strength / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        var offset = new Vector2(direction.X * scale * input.xOffset * screen.X, -direction.Y * scale * input.yOffset * screen.Y);
        _pointer.MoveTo(_anchor + offset);
    }

    private bool CanPlay(Level level) =>
        !level.CheckCompletedLevel() && player.Puppet.State != PuppetState.Dead && level.ItemsCount > 0;

    /// <summary>The ground direction to run in (x, z) and how hard to steer (0 to 1).</summary>
    private Vector2 Steer(Level level, float dt, out float strength)
    {
        strength = 1f;
        var body = player.Transform;
        var position = body.Position;
        if (_target == null || _target.IsEaten) ChooseTarget(level, position, body.Forward);
        if (_target == null) return Vector2.Zero;

        var to = _target.Transform.Position - position;
        var flat = new Vector2(to.X, to.Z);
        var distance = flat.Length();
        if (distance < _bestDistance - 0.05f)
        {
            _bestDistance = distance;
            _sinceCloser = 0f;
        }
        else if ((_sinceCloser += dt) > STUCK_TIME)
        {
            _skipped[_target] = Time.TimeSinceStart + SKIP_TIME;
            _target = null;
            return Vector2.Zero;
        }

        var wanted = flat / MathF.Max(distance, 1e-4f);
        // Aiming off only far from the food, so the unsteady hand still reaches it.
        if (_aimOff != 0f && distance > 2f)
        {
            var (sin, cos) = MathF.SinCos(_aimOff);
            wanted = new Vector2(wanted.X * cos - wanted.Y * sin, wanted.X * sin + wanted.Y * cos);
        }
        var forward = Vector2.Normalize(new Vector2(body.Forward.X, body.Forward.Z) + new Vector2(1e-5f, 0f));
        var turn = MathF.Acos(Math.Clamp(Vector2.Dot(forward, wanted), -1f, 1f));
        // Sharp turns near the food are made slowly, so the character does not circle round it.
        if (turn > 1f && distance < 3f) strength = 0.3f;
        else if (turn > 0.5f) strength = 0.65f;
        return AroundObstacles(position, wanted, MathF.Min(distance, LOOK_AHEAD));
    }

    private Vector2 AroundObstacles(Vector3 position, Vector2 wanted, float reach)
    {
        var controller = player.PlayerMoveControll.characterController;
        var radius = controller.Radius * 0.9f;
        var low = position + new Vector3(0f, radius + 0.1f, 0f);
        var high = position + new Vector3(0f, MathF.Max(radius + 0.1f, controller.Height - radius), 0f);
        foreach (var degrees in Detours)
        {
            var angle = degrees * MathUtil.DEG_TO_RAD;
            var (sin, cos) = MathF.SinCos(angle);
            var candidate = new Vector2(wanted.X * cos - wanted.Y * sin, wanted.X * sin + wanted.Y * cos);
            var direction = new Vector3(candidate.X, 0f, candidate.Y);
            if (Runtime.Physics.CapsuleCastAll(low, high, radius, direction, _hits, reach, GameLayers.BlockingMask) == 0) return candidate;
        }
        return wanted;
    }

    private void ChooseTarget(Level level, Vector3 position, Vector3 forward)
    {
        _target = null;
        var best = float.PositiveInfinity;
        var now = Time.TimeSinceStart;
        // By index: the read-only list's enumerator would be boxed at every choice.
        var items = level.AllItems;
        var positions = ItemPositions(level);
        for (var i = 0; i < items.Count; i++)
        {
            var to = positions[i] - position;
            to.Y = 0f;
            var distance = to.Length();
            // Food ahead is cheaper than food behind, which needs a turn first.
            var ahead = distance > 1e-4f ? Vector3.Dot(to / distance, forward) : 1f;
            var cost = distance * (1.6f - 0.6f * ahead);
            if (random != null && unsteadiness > 0f) cost *= 1f + unsteadiness * random.Range(-0.5f, 0.5f);
            if (cost >= best) continue;
            var item = items[i];
            if (item.IsEaten || (_skipped.TryGetValue(item, out var until) && until > now)) continue;
            best = cost;
            _target = item;
        }
        _bestDistance = float.PositiveInfinity;
        _sinceCloser = 0f;
        _aimOff = random != null && unsteadiness > 0f ? unsteadiness * random.Range(-0.35f, 0.35f) : 0f;
        if (_target == null && _skipped.Count > 0) _skipped.Clear();
    }

    private Vector3[] ItemPositions(Level level)
    {
        if (_positionsOf == level) return _itemPositions;
        _positionsOf = level;
        var items = level.AllItems;
        if (_itemPositions.Length < items.Count) _itemPositions = new Vector3[items.Count];
        for (var i = 0; i < items.Count; i++) _itemPositions[i] = items[i].Transform.Position;
        return _itemPositions;
    }

    private void LetGo()
    {
        if (_pointer!.IsDown) _pointer.Release();
        _dragging = false;
    }

    private static bool AnyPressable()
    {
        foreach (var button in AutoplayButton.Active)
        {
            if (button.action != AutoplayAction.Close && button.IsPressable) return true;
        }
        return false;
    }

    /// <summary>After a win or a loss: taps the first button a player would press, one tap per settle time.</summary>
    private void PressButtons(float dt)
    {
        if ((_settle -= dt) > 0f) return;
        AutoplayButton? chosen = null;
        foreach (var button in AutoplayButton.Active)
        {
            if (button.IsPressable && (chosen == null || button.action < chosen.action)) chosen = button;
        }
        if (chosen == null) return;
        _pointer!.Press(chosen.WindowPoint);
        _tapPending = true;
        _settle = SETTLE_TIME;
    }

    private void InputControll_OnDragStart()
    {
        if (_pointer == null) return;
        _dragging = true;
        _anchor = _pointer.Position;
    }
}
