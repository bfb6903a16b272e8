using Autofac;

namespace Gobble.Engine.DI;

/// <summary>Adds bindings to the scope being built; called once per scope build.</summary>
public interface IInstaller
{
    void InstallBindings(ContainerBuilder builder);
}

/// <summary>Its <see cref="Initialize"/> is called once, after the scope's eager objects exist.</summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>Ticked every frame while its scope lives, after the components' Update.</summary>
public interface ITickable
{
    void Tick();
}

/// <summary>Ticked every frame while its scope lives, after the components' LateUpdate.</summary>
public interface ILateTickable
{
    void LateTick();
}

/// <summary>Ticked at every fixed step while its scope lives, after the components' FixedUpdate.</summary>
public interface IFixedTickable
{
    void FixedTick();
}

/// <summary>An installer written as a lambda (tests and small compositions).</summary>
public sealed class DelegateInstaller(Action<ContainerBuilder> install) : IInstaller
{
    public void InstallBindings(ContainerBuilder builder) => install(builder);
}

/// <summary>Marks a field, property or method (usually <c>Construct</c>) to be filled by the scene's scope.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public sealed class InjectAttribute : Attribute;

/// <summary>Names of the application scope and of the tags scene scopes carry (a scene's scope is tagged with its name).</summary>
public static class ScopeTags
{
    public const string APP = "App";
}
