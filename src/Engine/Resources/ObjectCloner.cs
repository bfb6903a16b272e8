namespace Gobble.Engine;

/// <summary>
/// Makes copies of object hierarchies: every object with its name, tag, layer, activation and local placement, and
/// every component with its designer fields (see <see cref="FieldCopier"/>). The copy joins the target scene last, so
/// its components wake up (are injected, Awake, OnEnable) only when it is whole.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays, Scene? scene,
        Dictionary<object, object>? map = null)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"'{original.Name}' was destroyed.");
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyObject(original, null, map);
        foreach (var (source, target) in map)
        {
            if (source is Component c and not Transform) FieldCopier.CopyFields(c, target, map);
        }
        Place(copy, original, parent, worldPositionStays, scene);
        return copy;
    }

    /// <summary>Puts a finished copy where it belongs: under <paramref name="parent"/>, or among a scene's roots (waking it in a live scene).</summary>
    internal static void Place(GameObject copy, GameObject original, Transform? parent, bool worldPositionStays, Scene? scene)
    {
        if (parent != null)
        {
            copy.Transform.SetParent(parent, worldPositionStays);
        }
        else
        {
            var targetScene = scene ?? original.Scene;
            if (targetScene != null)
            {
                // A copy of a live root keeps its world placement; a template root keeps its local placement.
                copy.SetSceneRecursive(targetScene);
                targetScene.AddRoot(copy);
                if (targetScene.IsLive) targetScene.Runtime.Lifecycle.Wake(copy);
            }
        }
    }

    private static GameObject CopyObject(GameObject source, Transform? parent, Dictionary<object, object> map)
    {
        var go = CopyShallow(source, parent, map);
        foreach (var child in source.Transform.Children) CopyObject(child.GameObject, go.Transform, map);
        go.RecomputeActiveSilently();
        return go;
    }

    /// <summary>One object with its components, none of its children.</summary>
    internal static GameObject CopyShallow(GameObject source, Transform? parent, Dictionary<object, object> map)
    {
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType())!;
        var go = GameObject.CreateWithTransform(source.Name, transform);
        go.Tag = source.Tag;
        go.Layer = source.Layer;
        if (!source.ActiveSelf) go.SetActive(false);
        transform.CopyFrom(source.Transform);
        map[source] = go;
        map[source.Transform] = transform;
        if (parent != null) parent.AttachChildUnchecked(transform);

        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var copy = (Component)(Activator.CreateInstance(component.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{component.GetType().Name} needs a parameterless constructor."));
            copy.Enabled = component.Enabled;
            go.AddComponentDormant(copy);
            map[component] = copy;
        }
        return go;
    }
}

/// <summary>
/// A copy of an object hierarchy made a little at a time, so that a large one costs no frame more than its share.
/// </summary>
/// <remarks>
/// <see cref="Advance"/> copies more (between frames or within them); <see cref="Place"/> then puts it where
/// <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/> would, and it wakes up there at once, whole. The
/// copy is of the original as it is when each part is copied: meant for templates, which do not change.
/// </remarks>
public sealed class PreparedCopy
{
    // The copy's bookkeeping, tens of thousands of entries for a large level: kept for the next copy once this one is
    // ready, so that copying a level makes no large arrays (each would bring a full collection nearer).
    [ThreadStatic] private static Stack<Scratch>? _scratchPool;

    private readonly Stack<(GameObject Source, Transform? Parent)> _objects = new();
    private Scratch? _scratch;
    private bool _ready;
    private int _fieldsCopied;
    private GameObject? _root;
    private LifecycleRunner.WakeJob? _wake;
    private bool _placed;

    internal PreparedCopy(GameObject original)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"'{original.Name}' was destroyed.");
        Original = original;
        _objects.Push((original, null));
    }

    public GameObject Original { get; }

    /// <summary>Whether every object and field is copied (only the placing is left).</summary>
    public bool IsReady => _ready;

    /// <summary>The components of the copy, transforms aside (what waking it counts), once it is ready.</summary>
    public int ComponentCount => _ready ? _fieldsCopied : throw new InvalidOperationException("The copy is not ready.");

    /// <summary>
    /// Copies up to <paramref name="parts"/> more parts (an object, or a component's fields); returns <see cref="IsReady"/>.
    /// Counted in parts, not time, so that a run repeats exactly whatever the machine.
    /// </summary>
    public bool Advance(int parts)
    {
        if (_placed) throw new InvalidOperationException("The copy has been placed.");
        for (var i = 0; i < parts && !IsReady; i++) Step();
        return IsReady;
    }

    /// <summary>Finishes what is left, then places the copy (see <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/>); returns its root.</summary>
    public GameObject Place(Transform? parent, bool worldPositionStays = false)
    {
        if (_placed) throw new InvalidOperationException("The copy has been placed.");
        while (!IsReady) Step();
        _placed = true;
        ObjectCloner.Place(_root!, Original, parent, worldPositionStays, null);
        return _root!;
    }

    /// <summary>
    /// Places the copy under <paramref name="parent"/> in a live scene, where its components then wake a few at a
    /// time: <paramref name="parts"/> now, more as <see cref="AdvanceWake"/> is called. Until then, the parts not yet
    /// awake take no part (no physics, no drawing, no updates).
    /// </summary>
    public GameObject PlaceWaking(Transform parent, int parts)
    {
        if (_placed) throw new InvalidOperationException("The copy has been placed.");
        var scene = parent.GameObject.Scene;
        if (scene is not { IsLive: true }) return Place(parent);
        while (!IsReady) Step();
        _placed = true;
        _root!.Transform.SetParent(parent, worldPositionStays: false, wake: false);
        _wake = scene.Runtime.Lifecycle.BeginWake(_root);
        _wake.Advance(parts);
        return _root;
    }

    /// <summary>Whether every part of a placed copy is awake.</summary>
    public bool IsAwake => _placed && (_wake == null || _wake.IsDone);

    /// <summary>Wakes up to <paramref name="parts"/> more components of a copy placed by <see cref="PlaceWaking"/>; returns <see cref="IsAwake"/>.</summary>
    public bool AdvanceWake(int parts) => _wake == null || _wake.Advance(parts);

    /// <summary>Wakes the rest of a copy placed by <see cref="PlaceWaking"/> now.</summary>
    public void FinishWake() => _wake?.Finish();

    private sealed class Scratch
    {
        public Dictionary<object, object> Map { get; } = new(ReferenceEqualityComparer.Instance);

        public List<Component> Components { get; } = new();
    }

    private void Step()
    {
        var scratch = _scratch ??= (_scratchPool ??= new Stack<Scratch>()).TryPop(out var kept) ? kept : new Scratch();
        if (_objects.TryPop(out var next))
        {
            var (source, parent) = next;
            var go = ObjectCloner.CopyShallow(source, parent, scratch.Map);
            _root ??= go;
            foreach (var component in source.Components)
            {
                if (component is not Transform && !component.IsDestroyed) scratch.Components.Add(component);
            }
            // Children in reverse onto the stack, so that they are copied, and attached, in their order.
            var children = source.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--) _objects.Push((children[i].GameObject, go.Transform));
            // Every object made: settle the active flags, parents before children, as a whole copy has them.
            if (_objects.Count == 0)
            {
                _root.RecomputeActiveSilentlyBelow();
            }
        }
        else
        {
            var original = scratch.Components[_fieldsCopied++];
            FieldCopier.CopyFields(original, scratch.Map[original], scratch.Map);
        }
        if (_objects.Count > 0 || _fieldsCopied < scratch.Components.Count) return;
        _ready = true;
        scratch.Map.Clear();
        scratch.Components.Clear();
        _scratch = null;
        if (_scratchPool!.Count < 2) _scratchPool.Push(scratch);
    }
}
