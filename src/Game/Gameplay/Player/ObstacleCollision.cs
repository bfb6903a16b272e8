using Gobble.Engine;
using Gobble.Engine.Physics;

/// <summary>Vibrates when an object with its tag (the player) bumps into its object.</summary>
public sealed class ObstacleCollision : Component
{
    public TaptickValue value = TaptickValue.ImpactLight;

    public string tag = "Player";

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(tag)) TapticBroker.Vibrate(value);
    }
}
