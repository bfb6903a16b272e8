using System.Runtime.CompilerServices;
using Autofac;
using Autofac.Builder;

namespace Gobble.Engine.DI;

/// <summary>Binding sources of the engine: scene components, new components on new objects, templates, pools.</summary>
public static class BindingExtensions
{
    /// <summary>
    /// Binds the existing <typeparamref name="T"/> component of <paramref name="scene"/> (inactive objects included);
    /// it is injected when first resolved. A scene without one fails here, naming the type.
    /// </summary>
    public static IRegistrationBuilder<T, SimpleActivatorData, SingleRegistrationStyle> RegisterComponentInScene<T>(
        this ContainerBuilder builder, Scene scene) where T : Component
    {
        var component = SceneComponents.Of(builder, scene).Find<T>()
            ?? throw new InvalidOperationException($"Scene '{scene.Name}' has no {typeof(T).Name} component (inactive objects included).");
        return builder.RegisterInstance(component).ExternallyOwned().OnActivating(e => InjectOnce(e.Context, e.Instance));
    }

    /// <summary>Binds a <typeparamref name="T"/> added to a new object made in <paramref name="scene"/> when first resolved.</summary>
    public static IRegistrationBuilder<T, SimpleActivatorData, SingleRegistrationStyle> RegisterNewComponentOnNewGameObject<T>(
        this ContainerBuilder builder, Func<Scene> scene) where T : Component, new() =>
        builder.Register(_ => new GameObject(typeof(T).Name, scene()).AddComponent<T>())
            .ExternallyOwned()
            .OnActivating(e => InjectOnce(e.Context, e.Instance))
            .SingleInstance();

    /// <summary>Binds the <typeparamref name="T"/> component of a new instance of the template <paramref name="templateName"/>.</summary>
    public static IRegistrationBuilder<T, SimpleActivatorData, SingleRegistrationStyle> RegisterFromTemplate<T>(
        this ContainerBuilder builder, ResourceStore resources, string templateName, Func<Scene> scene) where T : Component =>
        builder.Register(_ => resources.Instantiate<T>(templateName, scene()))
            .ExternallyOwned()
            .OnActivating(e => InjectOnce(e.Context, e.Instance));

    /// <summary>Binds a factory of <typeparamref name="T"/> that the scope creates for each call.</summary>
    public static void RegisterPool<T>(this ContainerBuilder builder, int initialSize = 0) where T : class
    {
        builder.RegisterType<T>().AsSelf().InstancePerDependency();
        builder.Register(c =>
        {
            var scope = c.Resolve<ILifetimeScope>();
            return new MemoryPool<T>(() => scope.Resolve<T>(), initialSize);
        }).AsSelf().SingleInstance();
    }

    private static void InjectOnce(IComponentContext context, Component component)
    {
        if (component.IsInjected) return;
        component.IsInjected = true;
        Injector.Inject(context, component);
    }
}

/// <summary>
/// The first component of each type in a scene, inactive objects included, in the order a scene search finds them;
/// taken in one pass over the scene when a scope's bindings first ask, and kept while that scope's bindings are made,
/// so that binding a scene's components one by one does not search the whole scene for each.
/// </summary>
internal sealed class SceneComponents
{
    private static readonly ConditionalWeakTable<ContainerBuilder, Dictionary<Scene, SceneComponents>> ByBuilder = new();

    // The first component of each concrete type, with its place in the search order.
    private readonly Dictionary<Type, (Component Component, int Order)> _firstOfType = new();
    private readonly Dictionary<Type, Component?> _found = new();

    private SceneComponents(Scene scene)
    {
        var order = 0;
        foreach (var root in scene.RootObjects) Collect(root, ref order);
    }

    public static SceneComponents Of(ContainerBuilder builder, Scene scene)
    {
        var scenes = ByBuilder.GetOrCreateValue(builder);
        if (!scenes.TryGetValue(scene, out var index)) scenes[scene] = index = new SceneComponents(scene);
        return index;
    }

    /// <summary>What <see cref="Scene.FindObjectOfType{T}(bool)"/> with inactive objects would find.</summary>
    public T? Find<T>() where T : class
    {
        if (_found.TryGetValue(typeof(T), out var known)) return (T?)(object?)known;
        Component? best = null;
        var bestOrder = int.MaxValue;
        foreach (var (type, (component, order)) in _firstOfType)
        {
            if (order < bestOrder && typeof(T).IsAssignableFrom(type))
            {
                best = component;
                bestOrder = order;
            }
        }
        _found[typeof(T)] = best;
        return (T?)(object?)best;
    }

    private void Collect(GameObject go, ref int order)
    {
        foreach (var component in go.Components)
        {
            if (component.IsDestroyed) continue;
            _firstOfType.TryAdd(component.GetType(), (component, order));
            order++;
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject, ref order);
    }
}
