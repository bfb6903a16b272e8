using System.Numerics;

namespace Gobble.Engine.Physics;

public enum BalanceState
{
    Balanced,

    /// <summary>Knocked over: the muscles are weak and the body falls or lies.</summary>
    Unbalanced,

    /// <summary>The muscles regain their strength and pull the body back into the animated pose.</summary>
    GettingUp,
}

/// <summary>
/// Keeps an alive, active <see cref="Puppet"/> on its feet and knocks it over when hit hard: a part's contact at
/// <see cref="KnockVelocity"/> or more, a part thrown off its animated motion by <see cref="ThrowVelocity"/>, or a part
/// pushed farther than <see cref="LoseBalanceDistance"/> from its animated place. Off balance the muscles drop to
/// <see cref="UnbalancedMuscleWeight"/> and the body falls; after <see cref="GetUpDelay"/> seconds, once it has
/// nearly stopped (or after <see cref="MaxLyingTime"/>), it gets up: with <see cref="CanMoveTarget"/> the animated
/// character is first moved to where the body lies, then the get-up event for lying on the front or the back is
/// raised and the muscles regain their strength over <see cref="GetUpTime"/>; back in its pose it raises
/// <see cref="OnRegainBalance"/>, and for <see cref="KnockGraceTime"/> no knock fells it again. Knocks are checked
/// after every physics step.
/// </summary>
public sealed class PuppetBalance : Component
{
    /// <summary>The puppet balanced; the one on this object when null.</summary>
    public Puppet? Puppet;

    public float KnockVelocity = 6f;
    /// <summary>A part moving this much faster or slower than its animated motion (m/s) is off balance; lively clips want more.</summary>
    public float ThrowVelocity = 6f;
    public float LoseBalanceDistance = 0.6f;
    public float UnbalancedMuscleWeight = 0.05f;
    public float GetUpDelay = 1.5f;
    public float MaxLyingTime = 6f;
    /// <summary>The body must move slower than this (m/s) to get up before <see cref="MaxLyingTime"/>.</summary>
    public float GetUpSpeed = 0.5f;
    public float GetUpTime = 1f;
    /// <summary>Within this of its animated place (m) a getting-up body has its balance back.</summary>
    public float RegainDistance = 0.2f;
    /// <summary>Layers whose contacts can knock the body over.</summary>
    public LayerMask KnockLayers = LayerMask.Everything;

    /// <summary>Seconds after regaining its balance during which nothing knocks the body over again.</summary>
    public float KnockGraceTime;

    private float _grace;

    private float _timer;
    private bool _wasAlive = true;
    private Puppet? _listening;

    /// <summary>Whether getting up may move the animated character to where the body lies.</summary>
    [field: SerializeField]
    public bool CanMoveTarget { get; set; } = true;

    public BalanceState State { get; private set; }

    public event Action? OnLoseBalance;
    public event Action? OnRegainBalance;
    /// <summary>Getting up from lying on the front.</summary>
    public event Action? OnGetUpProne;
    /// <summary>Getting up from lying on the back.</summary>
    public event Action? OnGetUpSupine;

    /// <summary>Knocks the body over now (when it is alive, active and balanced).</summary>
    public void LoseBalance()
    {
        var puppet = Target;
        if (State != BalanceState.Balanced || puppet == null || !Balancing(puppet)) return;
        State = BalanceState.Unbalanced;
        _timer = 0f;
        puppet.MuscleWeight = UnbalancedMuscleWeight;
        puppet.PinWeight = 0f;
        Raise(OnLoseBalance, nameof(OnLoseBalance));
    }

    protected override void OnEnable() => Listen(Target);

    protected override void OnDisable() => Listen(null);

    protected override void FixedUpdate()
    {
        var puppet = Target;
        if (puppet == null || !puppet.IsBuilt) return;
        if (_listening != puppet) Listen(puppet);
        var alive = puppet.State == PuppetState.Alive;
        if (alive && !_wasAlive) Reset(puppet);
        _wasAlive = alive;
        if (!Balancing(puppet))
        {
            if (puppet.Mode == PuppetMode.Kinematic && State != BalanceState.Balanced) Reset(puppet);
            return;
        }
        var dt = Time.FixedDeltaTime;
        switch (State)
        {
            case BalanceState.Balanced:
                if (_grace > 0f) _grace -= dt;
                else if (KnockedOff(puppet)) LoseBalance();
                break;
            case BalanceState.Unbalanced:
                _timer += dt;
                if (_timer >= GetUpDelay && (FastestPart(puppet) < GetUpSpeed || _timer >= MaxLyingTime)) GetUp(puppet);
                break;
            default:
                _timer += dt;
                var share = Math.Clamp(_timer / MathF.Max(GetUpTime, 1e-3f), 0f, 1f);
                puppet.MuscleWeight = UnbalancedMuscleWeight + (1f - UnbalancedMuscleWeight) * share;
                puppet.PinWeight = share;
                if (share >= 1f && (Farthest(puppet) <= RegainDistance || _timer >= GetUpTime + MaxLyingTime))
                {
                    State = BalanceState.Balanced;
                    _grace = KnockGraceTime;
                    Raise(OnRegainBalance, nameof(OnRegainBalance));
                }
                break;
        }
    }

    private Puppet? Target => Puppet ?? GetComponent<Puppet>();

    private static bool Balancing(Puppet puppet) =>
        puppet.IsBuilt && puppet.Mode == PuppetMode.Active && puppet.State == PuppetState.Alive;

    private void GetUp(Puppet puppet)
    {
        var torso = puppet.GetMuscle(PuppetPart.Torso)!.Transform;
        var prone = Vector3.Dot(torso.Forward, Vector3.UnitY) < 0f;
        if (CanMoveTarget)
        {
            var root = puppet.TargetRoot ?? puppet.Transform;
            var spot = torso.Position;
            var ground = root.Position.Y;
            var world = Runtime.Physics;
            var mask = ~(1 << (puppet.GameObject.Layer & 31));
            if (world.Raycast(spot + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 5f, mask)) ground = hit.Point.Y;
            root.Position = new Vector3(spot.X, ground, spot.Z);
        }
        State = BalanceState.GettingUp;
        _timer = 0f;
        if (prone) Raise(OnGetUpProne, nameof(OnGetUpProne));
        else Raise(OnGetUpSupine, nameof(OnGetUpSupine));
    }

    // The loops below go by index: the read-only list's enumerator would be boxed at every fixed step.
    private bool KnockedOff(Puppet puppet)
    {
        var muscles = puppet.Muscles;
        for (var i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            var (target, _) = puppet.TargetPose(m.Part);
            if (Vector3.Distance(m.Transform.Position, target) > LoseBalanceDistance) return true;
            if ((m.Rigidbody.Velocity - puppet.TargetVelocity(m.Part)).Length() > ThrowVelocity) return true;
        }
        return false;
    }

    private static float FastestPart(Puppet puppet)
    {
        var fastest = 0f;
        var muscles = puppet.Muscles;
        for (var i = 0; i < muscles.Count; i++) fastest = MathF.Max(fastest, muscles[i].Rigidbody.Velocity.Length());
        return fastest;
    }

    private static float Farthest(Puppet puppet)
    {
        var farthest = 0f;
        var muscles = puppet.Muscles;
        for (var i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            var (target, _) = puppet.TargetPose(m.Part);
            farthest = MathF.Max(farthest, Vector3.Distance(m.Transform.Position, target));
        }
        return farthest;
    }

    private void Reset(Puppet puppet)
    {
        State = BalanceState.Balanced;
        _timer = 0f;
        puppet.MuscleWeight = 1f;
        puppet.PinWeight = 1f;
    }

    private void Listen(Puppet? puppet)
    {
        if (_listening != null) _listening.MuscleCollision -= OnMuscleCollision;
        _listening = puppet;
        if (puppet != null) puppet.MuscleCollision += OnMuscleCollision;
    }

    private void OnMuscleCollision(PuppetMuscle muscle, Collision collision)
    {
        if (State != BalanceState.Balanced || _grace > 0f || !KnockLayers.Contains(collision.GameObject.Layer)) return;
        var speed = collision.Normal == Vector3.Zero
            ? collision.RelativeVelocity.Length()
            : MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        if (speed >= KnockVelocity) LoseBalance();
    }

    private void Raise(Action? handler, string name)
    {
        try
        {
            handler?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{this} {name}");
        }
    }
}
