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
        return copy;
    }

    private static GameObject CopyObject(GameObject source, Transform? parent, Dictionary<object, object> map)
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

        foreach (var child in source.Transform.Children) CopyObject(child.GameObject, transform, map);
        go.RecomputeActiveSilently();
        return go;
    }
}
