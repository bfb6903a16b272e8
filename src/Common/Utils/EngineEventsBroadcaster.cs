using Gobble.Engine.DI;

namespace TavrellCommon.Utils;

/// <summary>
/// Lets plain services run code every frame, after all per-frame updates, at each physics step and when the scope
/// that holds it ends, without being scene components.
/// </summary>
public sealed class EngineEventsBroadcaster : ITickable, ILateTickable, IFixedTickable, IDisposable
{
    public event Action? OnTick;

    public event Action? OnLateTick;

    public event Action? OnFixedTick;

    public event Action? OnDispose;

    public void Tick() => OnTick?.Invoke();

    public void LateTick() => OnLateTick?.Invoke();

    public void FixedTick() => OnFixedTick?.Invoke();

    public void Dispose() => OnDispose?.Invoke();
}
