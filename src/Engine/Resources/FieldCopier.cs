/*
 * Copies objects by reflection, so a new class needs no copying code of its own. CopyFields takes
 * the cached field list of the source's type and passes each value through CopyValue, which
 * decides whether it is duplicated, redirected or shared. CopyValue calls itself for elements and
 * goes back through CopyObject for nested plain classes, so the copy is as deep as the data. The
 * map (original to copy) must already hold the whole hierarchy when fields are copied, since an
 * object missing from it stays a reference to the original.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Gobble.Engine;

/// <summary>
/// Copies designer data between objects: public fields and <see cref="SerializeFieldAttribute"/> fields (not
/// <see cref="RuntimeOnlyAttribute"/>, events or non-serialized ones). Lists, arrays and [Serializable] plain classes are
/// copied; references to objects of the copied hierarchy are redirected to their copies; anything else is shared.
/// </summary>
internal static class FieldCopier
{
    /// <summary>
    /// One array per type, handed to callers as is: they must not change its elements.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static FieldInfo[] SerializedFields(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var result = new List<FieldInfo>();
        var stop = typeof(Component).IsAssignableFrom(t) ? typeof(Component) : typeof(object);
        // Walks up the bases with DeclaredOnly because reflection does not return a base's private
        // fields from the derived type. For C : B : Component it reads C, then B, and stops.
        for (var c = t; c != null && c != stop && c != typeof(Asset); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(RuntimeOnlyAttribute)) || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsLiteral) continue;
                // Leaves out delegates, event backing fields included, so a copy does not start
                // with the source's subscribers.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)) || IsSerializedAutoProperty(f)) result.Add(f);
            }
        }
        return result.ToArray();
    });

    private static bool IsSerializedAutoProperty(FieldInfo f) =>
        f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) && f.IsDefined(typeof(SerializeFieldAttribute));

    /// <summary>Copies the designer fields of <paramref name="source"/> into <paramref name="target"/>.</summary>
    public static void CopyFields(object source, object target, IReadOnlyDictionary<object, object>? map)
    {
        // The list comes from the source's type, so the target must be of that type or derived
        // from it.
        foreach (var field in SerializedFields(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    /// <summary>A new object of the same type with copied designer fields (parameterless constructor required).</summary>
    public static object CopyObject(object source, IReadOnlyDictionary<object, object>? map)
    {
        var type = source.GetType();
        var target = Activator.CreateInstance(type, nonPublic: true)
                     ?? throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be copied.");
        CopyFields(source, target, map);
        return target;
    }

    private static object? CopyValue(object? value, IReadOnlyDictionary<object, object>? map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            // Must precede the next case, which keeps references leading outside the copied
            // hierarchy, or all of them when the map is null.
            case GameObject or Component when map != null && map.TryGetValue(value, out var mapped):
                return mapped;
            case GameObject or Component or Asset:
                return value;
            case Array array:
            {
                // Handles one-dimensional arrays; elements are copied by the same rules.
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        // A struct arrives as a boxed copy already, but references inside it stay shared.
        if (type.IsValueType) return value;
        // A Dictionary is [Serializable] too, but its private fields would not be listed and the
        // copy would be empty; the namespace test leaves it shared.
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(type)
            && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
            && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            return CopyObject(value, map);
        }
        if (value is AnimationCurve curve) return curve.Copy();
        if (value is AnimationInfo info) return new AnimationInfo(info.duration, info.curve.Copy());
        return value;
    }
}
