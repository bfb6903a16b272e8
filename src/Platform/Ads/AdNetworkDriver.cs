using Gobble.Engine;

namespace Gobble.Platform.Ads;

/// <summary>
/// The ad SDK's object in the persistent scene: once a frame it plays the advert on screen, gives it the pointer
/// (the game sees the input as blocked meanwhile) and delivers the callbacks that fell due.
/// </summary>
public sealed class AdNetworkDriver : Component
{
    public const string OBJECT_NAME = "IronSourceEvents";

    private AdOverlayView? _view;

    internal IronSourceAgent? Agent { get; set; }

    /// <summary>The adverts on screen; made with the first advert in the window, never without one.</summary>
    public AdOverlayView? View => _view;

    protected override void Update()
    {
        if (Agent == null) return;
        var layout = new AdLayout(Runtime.Screen.Width, Runtime.Screen.Height);
        Agent.Update(Runtime.Input.Source.PointerEdges, layout);
        if (!Agent.DrawsAdverts || (_view == null && Agent.Showing == null && Agent.Banner == null)) return;
        _view ??= AdOverlayView.Create(Runtime.Scenes.Persistent);
        _view.Refresh(Agent.Showing, Agent.Banner, layout, Runtime.Time.UnscaledTimeSinceStart);
    }
}
