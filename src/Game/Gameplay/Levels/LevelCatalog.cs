using System.Diagnostics.CodeAnalysis;
using Gobble.Engine;
using LevelSetting;

namespace Gobble.Levels;

/// <summary>
/// The designers' levels: every content/levels/*.json file, in the order of the file names, read into a level template
/// and a <see cref="LevelSO"/> entry. A file that cannot be read is left out with a logged error naming the file and
/// what is wrong in it; the others still play.
/// </summary>
public static class LevelCatalog
{
    public const string FOLDER = "levels";

    /// <summary>Largest level file read (the biggest designed level is a few kilobytes).</summary>
    public const long MAX_FILE_BYTES = 4 * 1024 * 1024;

    /// <summary>The name of a level's template in the resource store.</summary>
    public static string TemplateName(string level) => "Level/" + level;

    /// <summary>Reads every level file under the content root and registers its template and entry.</summary>
    public static List<LevelSO> Load(ResourceStore resources) => Load(resources, out _);

    /// <summary>
    /// As <see cref="Load(ResourceStore)"/>. The templates are built when first asked for, or ahead of that, in play
    /// order, by <paramref name="buildAhead"/> (safe on a worker thread).
    /// </summary>
    public static List<LevelSO> Load(ResourceStore resources, out Action buildAhead)
    {
        var templates = new List<Lazy<GameObject>>();
        buildAhead = () =>
        {
            foreach (var template in templates) _ = template.Value;
        };
        var folder = Path.Combine(resources.ContentRoot, FOLDER);
        var levels = new List<LevelSO>();
        if (!Directory.Exists(folder))
        {
            Log.Error($"No level folder at {folder}: the game has no levels to play.");
            return levels;
        }
        foreach (var path in Files(folder))
        {
            if (!TryRead(path, out var file, out var error))
            {
                Log.Error($"Level file {path} is left out: {error}");
                continue;
            }
            // A level is won when its last item is eaten: one without food could never be won, and the player would
            // never get past its place in the list.
            if (file.Food.Count == 0)
            {
                Log.Error($"Level file {path} is left out: food: a level needs at least one food item, or it can never be won");
                continue;
            }
            levels.Add(Register(resources, file, out var template));
            templates.Add(template);
        }
        if (levels.Count == 0) Log.Error($"No level file in {folder} could be read: the game has no levels to play.");
        return levels;
    }

    /// <summary>The level files of <paramref name="folder"/>, in the order of their names.</summary>
    public static string[] Files(string folder)
    {
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>Reads one level file (named after the file); <paramref name="error"/> says what is wrong when it cannot.</summary>
    public static bool TryRead(string path, [NotNullWhen(true)] out LevelFile? file, [NotNullWhen(false)] out string? error)
    {
        try
        {
            file = LevelFile.Parse(Path.GetFileNameWithoutExtension(path), DataFile.ReadAllText(path, MAX_FILE_BYTES), LevelKinds.IsFood, LevelKinds.IsProp);
            error = null;
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            file = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>An entry of a level made in code or read by a tool (tests, benchmarks, proving, the editor's play-test), built now.</summary>
    public static LevelSO Entry(LevelFile file) => new() { Name = file.Name, level = LevelBuilder.Build(file).GetComponent<Level>()! };

    // The template is built when the level is first played, not while the game starts.
    private static LevelSO Register(ResourceStore resources, LevelFile file, out Lazy<GameObject> template)
    {
        var templateName = TemplateName(file.Name);
        // Built once, by whichever comes first: the store (main thread) or the build ahead (a worker).
        var built = template = new Lazy<GameObject>(() => LevelBuilder.Build(file));
        resources.RegisterTemplate(templateName, () => built.Value);
        var entry = new LevelSO { build = () => resources.LoadTemplate(templateName).GetComponent<Level>()! };
        return resources.Register(file.Name, entry);
    }
}
