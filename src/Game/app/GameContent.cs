using Core;
using Gobble.Engine;

namespace Gobble;

/// <summary>The game's template objects, registered in the resource store under their names before the game starts.</summary>
public static class GameContent
{
    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate(nameof(AppEventsBroadcaster), () =>
        {
            var root = new GameObject(nameof(AppEventsBroadcaster));
            root.AddComponent<AppEventsBroadcaster>();
            return root;
        });
    }
}
