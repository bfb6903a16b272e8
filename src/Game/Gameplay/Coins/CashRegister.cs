using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;

/// <summary>
/// A register full of coins. One that starts off the ground (on a table, say) pays its coins once, when it lands on
/// the ground; one standing on the ground from the start never pays.
/// </summary>
public sealed class CashRegister : Component
{
    public int coins = 10;

    public string groundTag = "Ground";

    private bool isGrounded;
    private bool canCheckCollision;

    /// <summary>A register landed: its world position at the landing and its coins.</summary>
    public static event Action<Vector3, int> OnCoinsCollected = delegate { };

    public bool IsGrounded => isGrounded;

    /// <summary>Whether it may still pay out.</summary>
    public bool CanCheckCollision => canCheckCollision;

    protected override void Start()
    {
        isGrounded = CheckGrounded();
        canCheckCollision = !isGrounded;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isGrounded || !canCheckCollision) return;
        if (!collision.GameObject.CompareTag(groundTag)) return;
        isGrounded = true;
        OnCoinsCollected(Transform.Position, coins);
    }

    private bool CheckGrounded() =>
        Runtime.Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit) && hit.Collider.GameObject.CompareTag(groundTag);
}
