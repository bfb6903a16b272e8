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
        var component = scene.FindObjectOfType<T>(includeInactive: true)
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
