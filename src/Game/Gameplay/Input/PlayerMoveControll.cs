using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;

/// <summary>
/// Steers the player from the drag: turns towards the steering direction, runs along its own forward direction at
/// the speed the steering strength asks, smoothed, through the character controller, and sweeps the eating capsule
/// over each frame's step.
/// </summary>
public sealed class PlayerMoveControll : Component
{
    public PlayerAnimation playerAnimation = null!;
    public CharacterController characterController = null!;
    public CaupculeCaster caster = null!;

    /// <summary>Top speed, world units per second.</summary>
    public float speed = 30f;

    /// <summary>Speed factor by steering strength (0 to 1).</summary>
    public AnimationCurve speedIncreaseCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Turning rate: the share of the way to the steering direction turned per second (not capped at 1 per frame).</summary>
    public float rotationSpeed = 8f;

    /// <summary>Smoothing time of the motion, seconds.</summary>
    public float smothDamp = 0.1f;

    /// <summary>
    /// How far ahead each frame aims, in seconds of top speed: one frame at 60 a second. A fixed time rather than the
    /// frame's own, so that the run's speed (aim ÷ smoothing time) is the same at every frame rate: aiming a frame
    /// ahead ran twice as fast at 30 frames a second and half as fast at 120.
    /// </summary>
    public const float AIM_AHEAD = 1f / 60f;

    private float currentSpeed;
    private bool isMoving;
    private bool canMove = true;
    private Vector2 currentDirection;
    private Vector3 currentVelocity;

    public float MaxSpeed => speed;

    public float CurrentSpeed => currentSpeed;

    /// <summary>Whether a drag is in progress.</summary>
    public bool IsMoving => isMoving;

    /// <summary>Whether the character may move now (the player facade decides).</summary>
    public bool CanMove => canMove;

    public Vector2 CurrentDirection => currentDirection;

    public Vector3 CurrentVelocity => currentVelocity;

    protected override void Awake()
    {
        InputControll.OnDragStart += InputControll_OnDragStart;
        InputControll.OnDragProccess += InputControll_OnDragProccess;
        InputControll.OnDragEnd += InputControll_OnDragEnd;
    }

    protected override void OnDestroy()
    {
        InputControll.OnDragStart -= InputControll_OnDragStart;
        InputControll.OnDragProccess -= InputControll_OnDragProccess;
        InputControll.OnDragEnd -= InputControll_OnDragEnd;
    }

    public void StartMove()
    {
        canMove = true;
        currentDirection = Vector2.Zero;
    }

    public void StopMove()
    {
        canMove = false;
        currentDirection = Vector2.Zero;
        currentVelocity = Vector3.Zero;
        currentSpeed = 0f;
        playerAnimation.StopRunAnimation(0f);
    }

    public void Enable() => canMove = true;

    public void Disable() => canMove = false;

    protected override void Update()
    {
        if (!isMoving || !canMove) return;
        var dt = Time.DeltaTime;
        var strength = MathF.Max(MathF.Abs(currentDirection.X), MathF.Abs(currentDirection.Y));

        // A finger back on the anchor points nowhere: keep the heading rather than swing to +Z.
        if (strength > 0f)
        {
            var heading = MathF.Atan2(currentDirection.X, currentDirection.Y) * MathUtil.RAD_TO_DEG;
            Transform.Rotation = Rotation.LerpUnclamped(Transform.Rotation, Rotation.Yaw(heading), rotationSpeed * dt);
        }

        currentSpeed = speedIncreaseCurve.Evaluate(strength) * speed;
        var position = Transform.Position;
        var target = position + Transform.Forward * (currentSpeed * AIM_AHEAD);
        var smoothed = MathUtil.SmoothDamp(position, target, ref currentVelocity, smothDamp, float.PositiveInfinity, dt);
        caster.Cast(Vector3.Distance(position, smoothed));
        // The sweep may have eaten the level's last item, and the win stopped the character.
        if (!canMove) return;
        playerAnimation.RunAnimation(dt);
        characterController.SimpleMove(currentVelocity);
    }

    private void InputControll_OnDragStart() => isMoving = true;

    private void InputControll_OnDragProccess(Vector2 direction) => currentDirection = direction;

    private void InputControll_OnDragEnd()
    {
        isMoving = false;
        currentSpeed = 0f;
        currentDirection = Vector2.Zero;
        playerAnimation.StopRunAnimation(0f);
    }
}
