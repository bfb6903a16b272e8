using Gobble.Engine.DI;

namespace Gobble.Engine;

/// <summary>
/// A loaded scene: its root objects in sibling order and its container scope. A scene is built (objects created,
/// no callbacks), then goes live: its scope starts, its components are injected, woken and initialised.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(EngineRuntime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public EngineRuntime Runtime { get; }

    /// <summary>True from activation until the scene is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True once its objects receive callbacks.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>The scene's container scope; null before activation and after unloading.</summary>
    public ScopeContext? Scope { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>Every object of the scene, parents before children, in sibling order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
        {
            foreach (var go in root.SelfAndDescendants()) yield return go;
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        var buffer = new List<T>();
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(buffer, includeInactive);
            results.AddRange(buffer);
        }
        return results;
    }

    /// <summary>The root object with that name, or null.</summary>
    public GameObject? Find(string name) => _roots.FirstOrDefault(r => r.Name == name);

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => Name;
}

/// <summary>How a load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every scene (but the persistent one), then load.</summary>
    Single,

    /// <summary>Add to the loaded scenes.</summary>
    Additive,
}
