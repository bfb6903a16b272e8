using Gobble.Engine;

/// <summary>Eats what the capsule found: a grab, and the food flies to the mouth.</summary>
public sealed class PlayerEatControll : Component
{
    /// <summary>The mouth: where eaten food flies.</summary>
    public Transform mouseTransform = null!;

    public PlayerAnimation playerAnimation = null!;

    public void Eat(IEatable eatable)
    {
        playerAnimation.GrabAnimation();
        eatable.Move(mouseTransform);
    }
}
