namespace Gobble.Engine;

/// <summary>
/// Assets and templates by name. Settings assets are read from content/settings/&lt;name&gt;.json on first use and shared
/// afterwards; other assets (sprites, meshes, materials) and templates are registered by code.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<(string Name, Type Kind), Asset> _assets = new();
    private readonly Dictionary<string, Func<GameObject>> _templateBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly SettingsJson _json;

    public ResourceStore(string contentRoot)
    {
        ContentRoot = contentRoot;
        _json = new SettingsJson(this);
    }

    /// <summary>
    /// Prepares reading the settings types of these assemblies (and the types their fields hold) ahead of their first
    /// load, on the calling thread: a start-up can run it on a worker while it does other things.
    /// </summary>
    public static void PrepareSettingsReading(IEnumerable<System.Reflection.Assembly> assemblies) =>
        SettingsJson.PrepareContracts(assemblies.SelectMany(a => a.GetTypes())
            .Where(t => typeof(SettingsAsset).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters));

    /// <summary>The folder of the authored data (settings/, levels/, fonts/).</summary>
    public string ContentRoot { get; }

    public string SettingsDirectory => Path.Combine(ContentRoot, "settings");

    /// <summary>Stores an asset under a name; a later registration of the same name and kind replaces it.</summary>
    public T Register<T>(string name, T asset) where T : Asset
    {
        asset.Name = name;
        _assets[(name, KindOf(asset.GetType()))] = asset;
        return asset;
    }

    /// <summary>Stores the builder of a template; it runs once, on the first request.</summary>
    public void RegisterTemplate(string name, Func<GameObject> build)
    {
        _templateBuilders[name] = build;
        _templates.Remove(name);
    }

    public bool HasTemplate(string name) => _templateBuilders.ContainsKey(name) || _templates.ContainsKey(name);

    public IEnumerable<string> TemplateNames => _templateBuilders.Keys;

    /// <summary>The template (an object outside any scene) stored under the name.</summary>
    public GameObject LoadTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var template)) return template;
        if (!_templateBuilders.TryGetValue(name, out var build))
            throw new ResourceNotFoundException($"No template named '{name}' in the resource store.");
        template = build();
        if (template.Scene != null) throw new InvalidOperationException($"Template '{name}' was built inside a scene.");
        template.Name = name;
        _templates[name] = template;
        return template;
    }

    /// <summary>A new copy of the template in <paramref name="scene"/>; returns its root's <typeparamref name="T"/>.</summary>
    public T Instantiate<T>(string templateName, Scene scene) where T : Component
    {
        var copy = GameObject.Instantiate(LoadTemplate(templateName), scene);
        return copy.GetComponent<T>()
               ?? throw new ResourceNotFoundException($"Template '{templateName}' has no {typeof(T).Name} on its root.");
    }

    public T Load<T>(string name) where T : Asset => (T)Load(name, typeof(T));

    public bool TryLoad<T>(string name, out T asset) where T : Asset
    {
        try
        {
            asset = Load<T>(name);
            return true;
        }
        catch (ResourceNotFoundException)
        {
            asset = null!;
            return false;
        }
    }

    public Asset Load(string name, Type type)
    {
        if (_assets.TryGetValue((name, KindOf(type)), out var asset) && type.IsInstanceOfType(asset)) return asset;
        if (!typeof(SettingsAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ResourceNotFoundException($"No {type.Name} named '{name}' in the resource store.");

        var path = Path.Combine(SettingsDirectory, name + ".json");
        if (!File.Exists(path))
            throw new ResourceNotFoundException($"No {type.Name} named '{name}': {path} does not exist.");
        var settings = (SettingsAsset)Activator.CreateInstance(type, nonPublic: true)!;
        settings.Name = name;
        // Registered before reading, so assets that refer to each other resolve to the same instance.
        _assets[(name, KindOf(type))] = settings;
        try
        {
            _json.Populate(File.ReadAllText(path), settings, path);
        }
        catch
        {
            _assets.Remove((name, KindOf(type)));
            throw;
        }
        return settings;
    }

    // Settings of a derived type are looked up under their own type; other assets share one name space per base kind.
    private static Type KindOf(Type type) => typeof(SettingsAsset).IsAssignableFrom(type) ? typeof(SettingsAsset) : RootAssetType(type);

    private static Type RootAssetType(Type type)
    {
        var t = type;
        while (t.BaseType != null && t.BaseType != typeof(Asset) && t.BaseType != typeof(object)) t = t.BaseType;
        return t;
    }
}
