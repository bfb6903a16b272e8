/*
 * Binds the application scope's services in Autofac: the broadcaster and the app controller are
 * built along with the container, the others when something resolves them.
 */
using Autofac;
using Core;
using Core.Controllers;
using Core.Scenes;
using Gobble.Engine;
using Gobble.Engine.DI;
using Integration.Scripts.Analytics;

namespace Installers;

/// <summary>The application scope's own services: scene loading, the lifecycle objects, analytics helpers, progress.</summary>
public sealed class ProjectInstaller(ResourceStore resources, Func<Scene> persistentScene) : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<SceneLoader>().AsSelf().SingleInstance();
        // Loaded at the first resolve and then kept; externally owned, so disposing the container
        // does not dispose the store's asset.
        builder.Register(_ => resources.Load<SpriteAtlasesContainer>(nameof(SpriteAtlasesContainer)))
            .AsSelf().SingleInstance().ExternallyOwned();
        // The name must match the template that GameContent.Register adds to the store beforehand;
        // auto-activation creates the object without waiting for a consumer.
        builder.RegisterFromTemplate<AppEventsBroadcaster>(resources, nameof(AppEventsBroadcaster), persistentScene)
            .AsSelf().SingleInstance().AutoActivate();
        builder.RegisterType<AppController>().AsSelf().AsImplementedInterfaces().SingleInstance().AutoActivate();
        // This and the next two are built anew at each resolve, so consumers do not share an
        // instance.
        builder.RegisterType<ResourceWidgetDataProvider>().AsSelf().InstancePerDependency();
        builder.RegisterType<EventFlusher>().AsSelf().InstancePerDependency();
        builder.RegisterType<EventBuffer>().AsSelf().InstancePerDependency();
        builder.RegisterType<PlayerProgressContainer>().AsSelf().SingleInstance();
    }
}
