using Core;
using Gobble.Engine;
using Gobble.GameUi;
using Gobble.Levels;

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
        // An authored list of level entries wins; without one, the levels are the files of content/levels.
        var levels = resources.Load<LevelSettings>(nameof(LevelSettings));
        if (levels.levels.Count == 0)
        {
            levels.levels.AddRange(LevelCatalog.Load(resources, out var buildAhead));
            // The levels' templates are laid out on a worker, first level first, so that no level change waits for one.
            _ = Task.Run(buildAhead);
        }
        // The UI's sprites are painted in code; their atlas is searched after any authored one.
        var atlases = resources.Load<SpriteAtlasesContainer>(nameof(SpriteAtlasesContainer));
        var painted = GameUiArt.Atlas(resources);
        if (!atlases.atlases.Contains(painted)) atlases.atlases = [.. atlases.atlases, painted];
    }
}
