/*
 * Reflects over a component type on the first request for it and keeps the resulting flags in a
 * process-wide cache. Of is the only way in; the constructor fills each flag by passing a
 * callback's name to Overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gobble.Engine;

/// <summary>Which engine callbacks a component type overrides, found once per type so loops skip the rest.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        // Names must match Component's virtual methods exactly; a mismatch yields false without an
        // error.
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasFocus = Overrides(type, "OnApplicationFocus");
        HasPause = Overrides(type, "OnApplicationPause");
        HasStart = Overrides(type, "Start");
        HasCollision = Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionExit");
    }

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasFocus { get; }
    public bool HasPause { get; }
    public bool HasStart { get; }
    public bool HasCollision { get; }
    public bool NeedsLoops => HasUpdate || HasLateUpdate || HasFixedUpdate;

    /// <summary>
    /// Threads racing on a new type may both build an entry, but both receive the one stored.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        // Climbs base classes, so an override inherited from an intermediate class counts too.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A same-named overload or a method hiding the callback with new has its base
                // definition outside Component, so it does not count.
                if (method.Name == name && method.GetBaseDefinition().DeclaringType == typeof(Component)
                    && method.GetBaseDefinition() != method) return true;
            }
        }
        return false;
    }
}
