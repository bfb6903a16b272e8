namespace Gobble.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a layer, a <see cref="Transform"/> and the components attached to it.
/// An object outside any scene is a template: its components exist but receive no callbacks until a copy of it
/// (or the object itself) joins a running scene.
/// </summary>
public sealed class GameObject
{
    public const string UNTAGGED = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>A template object outside any scene.</summary>
    public GameObject(string name = "GameObject") : this(name, null, null, new Transform()) { }

    /// <summary>A root object of <paramref name="scene"/>.</summary>
    public GameObject(string name, Scene scene) : this(name, scene, null, new Transform()) { }

    /// <summary>A child of <paramref name="parent"/>, in its scene (or in its template).</summary>
    public GameObject(string name, Transform parent) : this(name, parent.GameObject.Scene, parent, new Transform()) { }

    private GameObject(string name, Scene? scene, Transform? parent, Transform transform)
    {
        Name = name;
        Transform = transform;
        transform.GameObject = this;
        _components.Add(transform);
        Scene = scene;
        if (parent != null) parent.AttachChildUnchecked(transform);
        else scene?.AddRoot(this);
        _activeInHierarchy = ComputeActiveInHierarchy();
        scene?.Runtime.Lifecycle.OnObjectCreated(this);
    }

    /// <summary>Creates an object whose transform is of a derived kind (for example a UI rectangle).</summary>
    public static GameObject Create<TTransform>(string name, Transform? parent = null, Scene? scene = null)
        where TTransform : Transform, new()
    {
        var target = parent?.GameObject.Scene ?? scene;
        return new GameObject(name, target, parent, new TTransform());
    }

    internal static GameObject CreateWithTransform(string name, Transform transform) => new(name, null, null, transform);

    public string Name { get; set; }

    public string Tag { get; set; } = UNTAGGED;

    /// <summary>Physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are numbered 0 to 31.");
    }

    private int _layer;

    public Transform Transform { get; }

    /// <summary>The scene holding this object; null for a template.</summary>
    public Scene? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool IsDestroyPending { get; set; }

    // The list itself (internal): a foreach over it takes no enumerator object, and a level walks thousands.
    internal List<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates this object; children follow unless they are inactive themselves.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        return AddComponent((Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}.")));
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' was destroyed.");
        component.GameObject = this;
        _components.Add(component);
        Scene?.Runtime.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void AddComponentDormant(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed) results.Add(match);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index, here and below: the read-only list's enumerator would be boxed for every object visited.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!includeInactive && !child.GameObject._activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.IsActiveForSearch) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    private bool IsActiveForSearch => Scene == null ? _activeSelf : _activeInHierarchy;

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !IsActiveForSearch) return;
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed) results.Add(match);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>This object and every object below it, depth first, parents before children.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var d in child.GameObject.SelfAndDescendants()) yield return d;
        }
    }

    /// <summary>Adds this object and everything below it to <paramref name="results"/>, parents before children, in sibling order.</summary>
    internal void CollectSelfAndDescendants(List<GameObject> results)
    {
        results.Add(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.CollectSelfAndDescendants(results);
    }

    internal void RefreshActiveInHierarchy()
    {
        var now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        Scene?.Runtime.Lifecycle.OnActiveChanged(this, now);
        var children = Transform.Children;
        if (children.Count == 0) return;
        // A snapshot: a child's callbacks may add or remove children. Kept per depth, as the walk recurses.
        var snapshot = SnapshotPool.Count > 0 ? SnapshotPool.Pop() : new List<Transform>();
        try
        {
            snapshot.AddRange(children);
            foreach (var child in snapshot) child.GameObject.RefreshActiveInHierarchy();
        }
        finally
        {
            snapshot.Clear();
            SnapshotPool.Push(snapshot);
        }
    }

    // Per thread: each runtime runs its objects on its own main thread.
    [ThreadStatic] private static Stack<List<Transform>>? _snapshotPool;

    private static Stack<List<Transform>> SnapshotPool => _snapshotPool ??= new Stack<List<Transform>>();

    private bool ComputeActiveInHierarchy() => _activeSelf && (Transform.Parent?.GameObject._activeInHierarchy ?? true);

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes the active flag without callbacks (used while an object wakes up).</summary>
    internal void RecomputeActiveSilently() => _activeInHierarchy = ComputeActiveInHierarchy();

    /// <summary>The same for this object and everything below it, parents first.</summary>
    internal void RecomputeActiveSilentlyBelow()
    {
        RecomputeActiveSilently();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RecomputeActiveSilentlyBelow();
    }

    /// <summary>Copies a template (or any object) with its children and components; see <see cref="ObjectCloner"/>.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Instantiate(original, parent, worldPositionStays, null);

    /// <summary>Starts a copy of <paramref name="original"/> that is made a little at a time and placed later (see <see cref="PreparedCopy"/>).</summary>
    public static PreparedCopy PrepareInstance(GameObject original) => new(original);

    /// <summary>Copies a template into the roots of <paramref name="scene"/>.</summary>
    public static GameObject Instantiate(GameObject original, Scene scene) =>
        ObjectCloner.Instantiate(original, null, false, scene);

    /// <summary>Copies the object of <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = ObjectCloner.Instantiate(original.GameObject, parent, worldPositionStays, null, map);
        _ = copy;
        return (T)map[original];
    }

    /// <summary>Destroys the object (with its children) at the end of the frame; a template is destroyed at once.</summary>
    public static void Destroy(GameObject? target)
    {
        if (target == null || target.IsDestroyed || target.IsDestroyPending) return;
        if (target.Scene == null) LifecycleRunner.DestroyTemplate(target);
        else target.Scene.Runtime.Lifecycle.QueueDestroy(target);
    }

    /// <summary>
    /// Switches the object off now and destroys it (with its children) over the ends of the coming frames, about
    /// <paramref name="componentsPerFrame"/> components a frame, parents before children: a hierarchy of thousands
    /// goes without a long frame. A template is destroyed at once.
    /// </summary>
    public static void DestroyGradually(GameObject? target, int componentsPerFrame)
    {
        if (target == null || target.IsDestroyed || target.IsDestroyPending) return;
        if (target.Scene == null) LifecycleRunner.DestroyTemplate(target);
        else target.Scene.Runtime.Lifecycle.QueueGradualDestroy(target, componentsPerFrame);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target == null || target.IsDestroyed) return;
        if (target is Transform) throw new InvalidOperationException("A transform is destroyed with its object.");
        if (target.GameObject.Scene == null)
        {
            target.Stage = LifeStage.Destroyed;
            target.GameObject.RemoveComponent(target);
        }
        else
        {
            target.GameObject.Scene.Runtime.Lifecycle.QueueDestroy(target);
        }
    }

    /// <summary>Keeps a root object alive across scene loads by moving it to the persistent scene.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        var root = target.Transform.Root.GameObject;
        var runtime = root.Scene?.Runtime ?? throw new InvalidOperationException($"'{target.Name}' is not in a scene.");
        runtime.Scenes.MoveToPersistent(root);
    }

    public override string ToString() => Name;
}
