using Gobble.Art.Sounds;
using Gobble.Audio;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Physics;

/// <summary>Vibrates, and thuds as loud as the bump was hard, when an object with its tag (the player) bumps into its object.</summary>
public sealed class ObstacleCollision : Component
{
    /// <summary>Metres a second of closing speed at which a bump sounds at full volume.</summary>
    public const float FULL_BUMP_SPEED = 4f;

    /// <summary>Metres a second of closing speed below which a contact makes no sound.</summary>
    public const float MIN_BUMP_SPEED = 1f;

    public TaptickValue value = TaptickValue.ImpactLight;

    public string tag = "Player";

    [Inject] private GameAudio _sounds = null!;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(tag)) return;
        TapticBroker.Vibrate(value);
        // A brush (the ragdoll's hand settling against it) is felt, not heard.
        var speed = collision.RelativeVelocity.Length();
        if (speed >= MIN_BUMP_SPEED) _sounds.Play(GameSound.Bump, volume: Math.Min(1f, speed / FULL_BUMP_SPEED));
    }
}
