/*
 * Checks how Autofac scopes are built for the application and for a scene, and how components and
 * services get their dependencies from them. Installers passed to TestEngine.Start fill the
 * application scope; those added to a SceneContext fill the scene's scope, which is a child of it.
 * Starting the scene also injects its components and calls Initialize on the registered objects,
 * and stepping frames calls Tick. The last test builds its scopes directly through ScopeContext,
 * next to a running engine that only supplies the scene to search.
 */
using Autofac;
using Autofac.Core;
using Gobble.Engine.DI;

namespace Gobble.Engine.Tests;

public sealed class ScopeTests
{
    private sealed class AppService;

    /// <summary>
    /// Bound in the scene scope but dependent on a service bound in the application scope, so
    /// resolving it has to reach up to the parent.
    /// </summary>
    private sealed class SceneService(AppService app)
    {
        public AppService App { get; } = app;
    }

    private sealed class Transient;

    private sealed class Eager : IInitializable, IDisposable
    {
        /// <summary>
        /// LazyLifecycle writes here too, which gives one ordered record of both classes. Being
        /// static, it outlives a test and must be cleared before use.
        /// </summary>
        public static readonly List<string> Log = new();
        public Eager() => Log.Add("ctor Eager");
        public void Initialize() => Log.Add("init Eager");
        public void Dispose() => Log.Add("dispose Eager");
    }

    private sealed class LazyLifecycle : IInitializable, ITickable
    {
        public int Ticks;
        public LazyLifecycle() => Eager.Log.Add("ctor Lazy");
        public void Initialize() => Eager.Log.Add("init Lazy");
        public void Tick() => Ticks++;
    }

    /// <summary>
    /// Covers two routes of injection: a private field and a method, both marked with Inject.
    /// </summary>
    private sealed class Receiver : Component
    {
        [Inject] private SceneService? _field = null;
        public AppService? FromConstruct;
        public SceneService? Field => _field;

        [Inject]
        public void Construct(AppService app) => FromConstruct = app;
    }

    /// <summary>
    /// Asks for a type that the test using it does not bind, so injecting it has to fail.
    /// </summary>
    private sealed class NeedsMissing : Component
    {
        [Inject] public Transient? Missing = null;
    }

    [Fact]
    public void A_scene_scope_sees_the_application_scope_singles_are_per_scope_and_transients_per_request()
    {
        var app = new DelegateInstaller(b =>
        {
            b.RegisterType<AppService>().AsSelf().SingleInstance();
            b.RegisterType<Transient>().AsSelf();
        });
        Receiver? receiver = null;
        var inactiveReceiver = (Receiver?)null;
        using var engine = TestEngine.Start(scene =>
        {
            var context = new GameObject("ctx", scene).AddComponent<SceneContext>();
            context.Installers.Add(new DelegateInstaller(b => b.RegisterType<SceneService>().AsSelf().SingleInstance()));
            receiver = new GameObject("r", scene).AddComponent<Receiver>();
            var off = new GameObject("off", scene);
            // Switched off before the component is added, so the receiver is never active and
            // injection still has to find it.
            off.SetActive(false);
            inactiveReceiver = off.AddComponent<Receiver>();
        }, [app]);

        var scope = engine.Scene.Scope!;
        // SceneService was built in the scene scope, yet its AppService is the application's
        // single instance and not a second one.
        Assert.Same(engine.Runtime.AppScope!.Resolve<AppService>(), scope.Resolve<SceneService>().App);
        Assert.Same(scope.Resolve<SceneService>(), scope.Resolve<SceneService>());
        Assert.NotSame(scope.Resolve<Transient>(), scope.Resolve<Transient>());
        Assert.False(engine.Runtime.AppScope.Scope.IsRegistered<SceneService>()); // the parent does not see the child

        Assert.Same(scope.Resolve<SceneService>(), receiver!.Field);
        Assert.Same(scope.Resolve<AppService>(), receiver.FromConstruct);
        Assert.NotNull(inactiveReceiver!.Field); // inactive objects are injected too
    }

    [Fact]
    public void Eager_objects_exist_before_initialise_calls_which_run_in_registration_order_and_dispose_ends_them()
    {
        Eager.Log.Clear();
        LazyLifecycle? lazy = null;
        using (var engine = TestEngine.Start(scene =>
               {
                   var context = new GameObject("ctx", scene).AddComponent<SceneContext>();
                   context.Installers.Add(new DelegateInstaller(b =>
                   {
                       // AutoActivate makes Autofac build Eager together with the scope.
                       // AsImplementedInterfaces exposes the lifecycle interfaces the engine
                       // calls, and AsSelf allows the lookup by class below; as a single instance,
                       // both lead to the same object.
                       b.RegisterType<Eager>().AsSelf().AsImplementedInterfaces().SingleInstance().AutoActivate();
                       b.RegisterType<LazyLifecycle>().AsSelf().AsImplementedInterfaces().SingleInstance();
                   }));
               }))
        {
            // Both constructors come before the first Initialize, even for Lazy, which is not
            // auto-activated. An Initialize method can therefore rely on the other object
            // existing.
            Assert.Equal(["ctor Eager", "ctor Lazy", "init Eager", "init Lazy"], Eager.Log);
            lazy = engine.Scene.Scope!.Resolve<LazyLifecycle>();
            engine.StepFrames(3);
            // One tick per stepped frame, and none during the start itself.
            Assert.Equal(3, lazy.Ticks);
        }
        // Disposing the engine at the end of the using block ends the scene scope. LazyLifecycle
        // is not disposable and logs nothing, so this entry is the last.
        Assert.Equal("dispose Eager", Eager.Log[^1]);
    }

    [Fact]
    public void A_scene_component_whose_dependency_is_not_bound_fails_the_start_naming_the_type()
    {
        var error = Assert.ThrowsAny<Exception>(() =>
        {
            using var engine = TestEngine.Start(scene => new GameObject("n", scene).AddComponent<NeedsMissing>());
        });
        // ToString includes the inner exceptions, so the names are found whether they stand in the
        // outer or a nested message.
        var text = error.ToString();
        Assert.Contains(nameof(Transient), text, StringComparison.Ordinal);
        Assert.Contains(nameof(NeedsMissing), text, StringComparison.Ordinal);
        // The Autofac exception may be the error itself or its direct inner exception; one nested
        // deeper fails this check.
        Assert.IsAssignableFrom<DependencyResolutionException>(error is DependencyResolutionException ? error : error.InnerException ?? error);
    }

    private sealed class Command;

    /// <summary>
    /// Autofac passes in the scope that the factory is resolved from, and the base class creates
    /// the products.
    /// </summary>
    private sealed class CommandFactory(ILifetimeScope scope) : PlaceholderFactory<Command>(scope);

    [Fact]
    public void A_factory_makes_a_new_product_each_time_and_a_pool_reuses_returned_objects()
    {
        using var engine = TestEngine.Start(appInstallers: [new DelegateInstaller(b =>
        {
            b.RegisterType<Command>().AsSelf().InstancePerDependency();
            b.RegisterType<CommandFactory>().AsSelf().SingleInstance();
            // Two objects are made up front, so NumInactive is 2 before the first Spawn.
            b.RegisterPool<Transient>(initialSize: 2);
        })]);
        var app = engine.Runtime.AppScope!;
        var factory = app.Resolve<CommandFactory>();
        Assert.NotSame(factory.Create(), factory.Create());

        var pool = app.Resolve<MemoryPool<Transient>>();
        Assert.Equal(2, pool.NumInactive);
        var first = pool.Spawn();
        pool.Despawn(first);
        // Another idle object is in the pool as well, yet the one just returned is handed out
        // first.
        Assert.Same(first, pool.Spawn());
        // An object that the pool did not hand out is refused, even though its type fits.
        Assert.Throws<InvalidOperationException>(() => pool.Despawn(new Transient()));
    }

    private class Marked : Component;

    private sealed class MarkedMore : Marked;

    [Fact]
    public void Scene_components_bound_one_by_one_are_the_ones_a_scene_search_finds_inactive_and_derived_ones_included()
    {
        using var engine = TestEngine.Start(scene =>
        {
            var hidden = new GameObject("hidden", scene);
            hidden.SetActive(false);
            // First in the scene, of a derived type, and inactive only through its parent. A
            // search that skipped inactive objects or derived types would return "later" instead
            // of "deep".
            new GameObject("deep", hidden.Transform).AddComponent<MarkedMore>();
            new GameObject("later", scene).AddComponent<Marked>();
            new GameObject("last", scene).AddComponent<MarkedMore>();
        });
        var scene = engine.Scene;
        // A second application scope with no installers, separate from the engine's own.
        using var app = ScopeContext.CreateApplication([]);
        using var scope = app.CreateChild("Scene", [new DelegateInstaller(b =>
        {
            b.RegisterComponentInScene<Marked>(scene).As<Marked>();
            b.RegisterComponentInScene<MarkedMore>(scene).As<MarkedMore>();
        })]);

        Assert.Same(scene.FindObjectOfType<Marked>(includeInactive: true), scope.Resolve<Marked>());
        Assert.Equal("deep", scope.Resolve<Marked>().GameObject.Name);
        Assert.Same(scene.FindObjectOfType<MarkedMore>(includeInactive: true), scope.Resolve<MarkedMore>());
        // The scene holds no Receiver. The error comes while the scope is being created, before
        // anything is resolved from it.
        var missing = Assert.Throws<InvalidOperationException>(() =>
            app.CreateChild("Other", [new DelegateInstaller(b => b.RegisterComponentInScene<Receiver>(scene))]));
        Assert.Contains(nameof(Receiver), missing.Message, StringComparison.Ordinal);
    }

}
