/*
 * Static drag events from `InputControll` only store state here, and `Update` turns the latest
 * stored vector into motion each frame, so a finger held still keeps the object moving.
 */
using System.Numerics;
using Gobble.Engine;

/// <summary>A simple follower of the drag: moves its own object straight along the steering vector, without turning or smoothing.</summary>
public sealed class PlayerMoveTarget : Component
{
    public float smothDamp = 0.1f;
    public AnimationCurve speedIncreaseCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float speed = 5f;

    private float currentSpeed;
    private bool isMoving;
    private Vector2 currentDirection;
    private Vector3 currentVelocity;

    /// <summary>The current steering strength, 0 to 1.</summary>
    public float MoveValue { get; private set; }

    /// <summary>
    /// `None` lasts only until the first drag; after that it alternates between `Move` and
    /// `EndMove`, never returning to `None`.
    /// </summary>
    public MoveState CurrentState { get; private set; }

    public float CurrentSpeed => currentSpeed;

    public Vector3 CurrentVelocity => currentVelocity;

    protected override void Awake()
    {
        CurrentState = MoveState.None;
        InputControll.OnDragStart += InputControll_OnDragStart;
        InputControll.OnDragProccess += InputControll_OnDragProccess;
        InputControll.OnDragEnd += InputControll_OnDragEnd;
    }

    /// <summary>
    /// The events are static and would otherwise keep calling this component after its destruction.
    /// </summary>
    protected override void OnDestroy()
    {
        InputControll.OnDragStart -= InputControll_OnDragStart;
        InputControll.OnDragProccess -= InputControll_OnDragProccess;
        InputControll.OnDragEnd -= InputControll_OnDragEnd;
    }

    protected override void Update()
    {
        if (!isMoving) return;
        // The larger axis, not the length, so a full diagonal (1, 1) gives 1 rather than 1.41.
        MoveValue = MathF.Max(MathF.Abs(currentDirection.X), MathF.Abs(currentDirection.Y));
        currentSpeed = speedIncreaseCurve.Evaluate(MoveValue) * speed;
        // Screen up becomes +Z. Normalising leaves speed to the curve alone: with the defaults,
        // (0.6, 0.8) has strength 0.8, speed 4 and velocity (2.4, 0, 3.2).
        var direction = MathUtil.NormalizeOrZero(new Vector3(currentDirection.X, 0f, currentDirection.Y));
        currentVelocity = direction * currentSpeed;
        Transform.Position += currentVelocity * Time.DeltaTime;
    }

    private void InputControll_OnDragStart()
    {
        isMoving = true;
        CurrentState = MoveState.Move;
    }

    private void InputControll_OnDragProccess(Vector2 direction) => currentDirection = direction;

    private void InputControll_OnDragEnd()
    {
        isMoving = false;
        currentSpeed = 0f;
        // Cleared because the next drag starts moving before its first vector arrives, and would
        // otherwise set off in the old direction.
        currentDirection = Vector2.Zero;
        CurrentState = MoveState.EndMove;
    }
}
