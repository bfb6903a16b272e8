using Autofac;

namespace Gobble.Engine.DI;

/// <summary>
/// The container's generic factory: <see cref="Create"/> resolves a new <typeparamref name="T"/> from the scope that
/// owns the factory (bind the product as transient to get a new one each time).
/// </summary>
public class PlaceholderFactory<T> where T : notnull
{
    private readonly ILifetimeScope _scope;

    public PlaceholderFactory(ILifetimeScope scope) => _scope = scope;

    public T Create() => _scope.Resolve<T>();
}

/// <summary>Told when a pooled object is taken from or returned to its <see cref="MemoryPool{T}"/>.</summary>
public interface IPoolable
{
    void OnSpawned();

    void OnDespawned();
}

/// <summary>
/// Reuses objects instead of creating new ones: <see cref="Spawn"/> takes an idle one (or makes one through the
/// container), <see cref="Despawn"/> returns it.
/// </summary>
public class MemoryPool<T> where T : class
{
    private readonly Stack<T> _idle = new();
    private readonly HashSet<T> _active = new(ReferenceEqualityComparer.Instance);
    private readonly Func<T> _create;

    public MemoryPool(Func<T> create, int initialSize = 0)
    {
        _create = create;
        for (var i = 0; i < initialSize; i++) _idle.Push(create());
    }

    public int NumActive => _active.Count;

    public int NumInactive => _idle.Count;

    public T Spawn()
    {
        var item = _idle.Count > 0 ? _idle.Pop() : _create();
        _active.Add(item);
        (item as IPoolable)?.OnSpawned();
        return item;
    }

    public void Despawn(T item)
    {
        if (!_active.Remove(item)) throw new InvalidOperationException($"{typeof(T).Name} was not spawned by this pool.");
        (item as IPoolable)?.OnDespawned();
        _idle.Push(item);
    }
}
