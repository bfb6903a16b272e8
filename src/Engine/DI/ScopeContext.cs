using Autofac;
using Autofac.Core;

namespace Gobble.Engine.DI;

/// <summary>
/// One container scope with the lifecycle contracts: the application scope or a scene's scope. It starts its
/// lifecycle objects when built (eager objects first, then the scene's components are injected, then
/// <see cref="IInitializable.Initialize"/> in registration order), ticks its own tickables and then its children's,
/// and when disposed ends its children first, then disposes its objects newest first.
/// </summary>
public sealed class ScopeContext : IDisposable
{
    private readonly List<ScopeContext> _children = new();
    private ITickable[] _tickables = [];
    private ILateTickable[] _lateTickables = [];
    private IFixedTickable[] _fixedTickables = [];
    private bool _disposed;

    private ScopeContext(ILifetimeScope scope, ScopeContext? parent, string name)
    {
        Scope = scope;
        Parent = parent;
        Name = name;
    }

    public ILifetimeScope Scope { get; }

    public ScopeContext? Parent { get; }

    public string Name { get; }

    public bool IsDisposed => _disposed;

    public IReadOnlyList<ScopeContext> Children => _children;

    /// <summary>Builds the application scope from the installers, in their order.</summary>
    public static ScopeContext CreateApplication(IEnumerable<IInstaller> installers, Action<ScopeContext>? beforeInitialize = null)
    {
        var builder = new ContainerBuilder();
        foreach (var installer in installers) installer.InstallBindings(builder);
        var context = new ScopeContext(builder.Build(), null, ScopeTags.APP);
        try
        {
            context.Start(beforeInitialize);
        }
        catch
        {
            context.Dispose();
            throw;
        }
        return context;
    }

    /// <summary>Builds a child scope tagged <paramref name="tag"/>; <paramref name="beforeInitialize"/> gets it after its eager objects exist.</summary>
    public ScopeContext CreateChild(string tag, IEnumerable<IInstaller> installers, Action<ScopeContext>? beforeInitialize = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var scope = Scope.BeginLifetimeScope(tag, builder =>
        {
            foreach (var installer in installers) installer.InstallBindings(builder);
        });
        var context = new ScopeContext(scope, this, tag);
        _children.Add(context);
        try
        {
            context.Start(beforeInitialize);
        }
        catch
        {
            context.Dispose();
            throw;
        }
        return context;
    }

    public T Resolve<T>() where T : notnull => Scope.Resolve<T>();

    public bool IsDescendantOf(ScopeContext? other)
    {
        if (other == null) return false;
        for (var p = Parent; p != null; p = p.Parent)
        {
            if (p == other) return true;
        }
        return false;
    }

    private void Start(Action<ScopeContext>? beforeInitialize)
    {
        // Resolving the lifecycle lists creates every lifecycle object, even lazily bound ones.
        var initializables = ResolveOwn<IInitializable>();
        _tickables = ResolveOwn<ITickable>();
        _lateTickables = ResolveOwn<ILateTickable>();
        _fixedTickables = ResolveOwn<IFixedTickable>();
        beforeInitialize?.Invoke(this);
        foreach (var initializable in initializables) initializable.Initialize();
    }

    // Registrations of this scope only: a child's registry also lists its parents', whose Target is the parent's registration.
    private T[] ResolveOwn<T>() where T : class
    {
        var service = new TypedService(typeof(T));
        return Scope.ComponentRegistry.ServiceRegistrationsFor(service)
            .Where(r => ReferenceEquals(r.Registration.Target, r.Registration))
            .OrderBy(r => r.GetRegistrationOrder())
            .Select(r => (T)Scope.ResolveComponent(new ResolveRequest(service, r, Array.Empty<Parameter>())))
            .ToArray();
    }

    public void Tick() => TickAll(static c => c._tickables, static t => t.Tick(), nameof(ITickable.Tick));

    public void LateTick() => TickAll(static c => c._lateTickables, static t => t.LateTick(), nameof(ILateTickable.LateTick));

    public void FixedTick() => TickAll(static c => c._fixedTickables, static t => t.FixedTick(), nameof(IFixedTickable.FixedTick));

    // Own objects first, then the children's. An error in one is logged and does not keep the others from their
    // tick. The delegates are static, so a frame allocates nothing here.
    private void TickAll<T>(Func<ScopeContext, T[]> list, Action<T> tick, string phase) where T : class
    {
        var own = list(this);
        for (var i = 0; i < own.Length; i++)
        {
            try
            {
                tick(own[i]);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{own[i].GetType().Name}.{phase}");
            }
        }
        for (var i = 0; i < _children.Count; i++) _children[i].TickAll(list, tick, phase);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].Dispose();
        _tickables = [];
        _lateTickables = [];
        _fixedTickables = [];
        Scope.Dispose();
        Parent?._children.Remove(this);
    }

    public override string ToString() => $"scope {Name}";
}
