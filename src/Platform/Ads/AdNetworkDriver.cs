using Gobble.Engine;

namespace Gobble.Platform.Ads;

/// <summary>
/// The ad SDK's object in the persistent scene: once a frame it plays the advert on screen, gives it the pointer
/// (the game sees the input as blocked meanwhile) and delivers the callbacks that fell due.
/// </summary>
public sealed class AdNetworkDriver : Component
{
    public const string OBJECT_NAME = "IronSourceEvents";

    internal IronSourceAgent? Agent { get; set; }

    protected override void Update()
    {
        if (Agent == null) return;
        Agent.Update(Runtime.Input.Source.Pointer, new AdLayout(Runtime.Screen.Width, Runtime.Screen.Height));
    }
}
