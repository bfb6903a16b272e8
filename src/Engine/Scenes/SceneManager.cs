using Gobble.Engine.DI;

namespace Gobble.Engine;

/// <summary>
/// The scenes of the build (registered by name with a builder, first registered = first scene) and the loaded ones.
/// Loads and unloads are requested at any time and carried out at the start of a frame: a replacing load at the next
/// frame, asynchronous loads one activation per frame in the order they were requested.
/// </summary>
public sealed class SceneManager
{
    public const string PERSISTENT_SCENE = "DontDestroyOnLoad";

    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<string> _buildOrder = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<AsyncOperation> _loadQueue = new();
    private readonly List<AsyncOperation> _unloadQueue = new();
    private string? _pendingReplace;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene(runtime, PERSISTENT_SCENE, -1) { IsLoaded = true };
    }

    /// <summary>Frames an asynchronous load takes to reach 0.9 (a stand-in for reading the scene's data).</summary>
    public int LoadFrames { get; set; } = 3;

    /// <summary>Objects that survive every scene change.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public IReadOnlyList<string> BuildScenes => _buildOrder;

    /// <summary>The scene new root objects of game code go to: the last scene loaded by a replacing load.</summary>
    public Scene? ActiveScene { get; private set; }

    public string? FirstSceneName => _buildOrder.Count > 0 ? _buildOrder[0] : null;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Adds a scene to the build; the first one registered is the scene the engine starts with.</summary>
    public void Register(string name, Action<Scene> build)
    {
        if (!_definitions.TryAdd(name, new SceneDefinition(name, _buildOrder.Count, build)))
            throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        _buildOrder.Add(name);
    }

    public bool Contains(string name) => _definitions.ContainsKey(name);

    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Replaces every loaded scene with <paramref name="name"/> at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        RequireDefined(name);
        _pendingReplace = name;
    }

    /// <summary>Starts loading a scene; a name the build does not hold fails at once.</summary>
    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        RequireDefined(name);
        var op = new AsyncOperation(name, mode, isUnload: false);
        _loadQueue.Add(op);
        return op;
    }

    /// <summary>Starts unloading a loaded scene; it ends at the start of the next frame.</summary>
    public AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation(name, LoadSceneMode.Additive, isUnload: true);
        if (GetSceneByName(name) == null)
        {
            op.Fail(new InvalidOperationException($"Scene '{name}' is not loaded."));
            return op;
        }
        _unloadQueue.Add(op);
        return op;
    }

    internal void LoadFirstScene()
    {
        var first = FirstSceneName ?? throw new InvalidOperationException("The build holds no scene.");
        Activate(_definitions[first], LoadSceneMode.Single);
    }

    /// <summary>Runs at the start of every frame: unloads, a pending replacing load, load progress, one activation.</summary>
    internal void Process()
    {
        if (_unloadQueue.Count > 0)
        {
            var unloads = _unloadQueue.ToArray();
            _unloadQueue.Clear();
            foreach (var op in unloads)
            {
                var scene = GetSceneByName(op.SceneName);
                if (scene != null) Unload(scene);
                op.Complete();
            }
        }

        if (_pendingReplace != null)
        {
            var name = _pendingReplace;
            _pendingReplace = null;
            Activate(_definitions[name], LoadSceneMode.Single);
        }

        if (_loadQueue.Count == 0) return;
        var step = 0.9f / Math.Max(1, LoadFrames);
        foreach (var op in _loadQueue)
        {
            if (op.Progress < 0.9f) op.Progress = MathF.Min(0.9f, op.Progress + step);
            if (op.Progress > 0.8999f) op.Progress = 0.9f;
        }
        var head = _loadQueue[0];
        if (head.Progress >= 0.9f && head.AllowSceneActivation)
        {
            _loadQueue.RemoveAt(0);
            try
            {
                Activate(_definitions[head.SceneName], head.Mode);
                head.Complete();
            }
            catch (Exception e)
            {
                head.Fail(e);
                throw;
            }
        }
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == Persistent) return;
        var wakes = root.Scene is not { IsLive: true };
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
        if (wakes) _runtime.Lifecycle.Wake(root);
    }

    internal void AttachPersistent(ScopeContext appScope)
    {
        Persistent.Scope = appScope;
        if (Persistent.IsLive) return;
        Persistent.IsLive = true;
        // Objects the application scope made while it was being built (eager template instances) wake now.
        foreach (var root in Persistent.RootObjects.ToArray()) _runtime.Lifecycle.Wake(root);
    }

    /// <summary>Unloads every scene in reverse load order, then the persistent objects (application shutdown).</summary>
    internal void UnloadAll()
    {
        for (var i = _loaded.Count - 1; i >= 0; i--) Unload(_loaded[i]);
        _runtime.Lifecycle.DestroySceneObjects(Persistent);
    }

    private void Activate(SceneDefinition definition, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            for (var i = _loaded.Count - 1; i >= 0; i--) Unload(_loaded[i]);
        }

        var scene = new Scene(_runtime, definition.Name, definition.BuildIndex);
        _loaded.Add(scene);
        try
        {
            definition.Build(scene);
            var context = scene.FindObjectOfType<SceneContext>(includeInactive: true);
            var parent = ResolveParentScope(scene, context);
            var installers = context?.Installers ?? [];
            scene.Scope = parent.CreateChild(scene.Name, installers, scope =>
            {
                scene.Scope = scope;
                _runtime.Lifecycle.GoLive(scene);
            });
        }
        catch
        {
            _loaded.Remove(scene);
            _runtime.Lifecycle.DestroySceneObjects(scene);
            throw;
        }

        scene.IsLoaded = true;
        if (mode == LoadSceneMode.Single)
        {
            ActiveScene = scene;
            _runtime.Time.OnLevelLoaded();
        }
        ActiveScene ??= scene;
        SceneLoaded?.Invoke(scene, mode);
    }

    private ScopeContext ResolveParentScope(Scene scene, SceneContext? context)
    {
        var app = _runtime.AppScope ?? throw new InvalidOperationException("The application scope is not built.");
        if (string.IsNullOrEmpty(context?.ParentScene)) return app;
        var parent = GetSceneByName(context.ParentScene);
        return parent?.Scope ?? throw new InvalidOperationException(
            $"Scene '{scene.Name}' needs the scope of scene '{context.ParentScene}', which is not loaded.");
    }

    private void Unload(Scene scene)
    {
        if (!_loaded.Remove(scene)) return;
        scene.IsLoaded = false;
        // Ending a scope ends the scopes of scenes that depend on it, so unload those scenes too.
        foreach (var dependent in _loaded.Where(s => s.Scope?.IsDescendantOf(scene.Scope) == true).ToArray()) Unload(dependent);
        _runtime.Lifecycle.DestroySceneObjects(scene);
        scene.IsLive = false;
        scene.Scope?.Dispose();
        scene.Scope = null;
        if (ActiveScene == scene) ActiveScene = _loaded.Count > 0 ? _loaded[^1] : null;
        SceneUnloaded?.Invoke(scene);
    }

    private void RequireDefined(string name)
    {
        if (!_definitions.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it is not in the build.", nameof(name));
    }

    private sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);
}
