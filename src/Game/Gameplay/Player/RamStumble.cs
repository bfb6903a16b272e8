using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;

/// <summary>
/// Makes the character stumble when it runs hard into a loose prop that cannot give way (pressed against a wall or
/// another prop): after a moment of pushing in vain the body is knocked off balance, as by a hard knock. A prop that
/// is knocked away, or a wall or table run into, never does this.
/// </summary>
public sealed class RamStumble : Component
{
    public CharacterController controller = null!;
    public PlayerMoveControll move = null!;
    public PuppetBalance balance = null!;

    /// <summary>The share of the top speed the run must have.</summary>
    public float speedShare = 0.6f;

    /// <summary>Seconds of pushing in vain before the stumble.</summary>
    public float pressTime = 0.15f;

    /// <summary>A prop moving away slower than this (m/s) is not giving way.</summary>
    public float givingWaySpeed = 0.5f;

    private bool _pressing;
    private float _pressed;

    protected override void Awake() => controller.OnControllerColliderHit += Controller_OnHit;

    protected override void OnDestroy() => controller.OnControllerColliderHit -= Controller_OnHit;

    protected override void LateUpdate()
    {
        _pressed = _pressing ? _pressed + Time.DeltaTime : 0f;
        _pressing = false;
        if (_pressed < pressTime) return;
        _pressed = 0f;
        balance.LoseBalance();
    }

    private void Controller_OnHit(ControllerColliderHit hit)
    {
        if (move.CurrentSpeed < speedShare * move.MaxSpeed) return;
        // Only while the player steers into it: turning away from a prop it stands against is not a ram.
        var steer = move.CurrentDirection;
        var wanted = new Vector3(steer.X, 0f, steer.Y);
        if (wanted.LengthSquared() < 1e-6f || Vector3.Dot(Vector3.Normalize(wanted), hit.MoveDirection) < 0.7f) return;
        if (hit.Collider.AttachedRigidbody is not { IsKinematic: false } body || hit.Collider.GetComponentInParent<Obstacle>() == null) return;
        if (Vector3.Dot(body.Velocity, hit.MoveDirection) < givingWaySpeed) _pressing = true;
    }
}
