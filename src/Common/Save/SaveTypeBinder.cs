using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace TavrellCommon.SaveSystem;

/// <summary>
/// Names types in save files and, on reading, resolves a "$type" only to a type on its allow-list: the registered
/// record types and every type reachable from their stored members (collections, maps, nested objects, and the
/// concrete subclasses the record's own modules define for a member's declared class). Anything else is refused, so a
/// file can never make the reader construct a type the program does not store.
/// </summary>
internal sealed class SaveTypeBinder : ISerializationBinder
{
    /// <summary>Names types for writing; resolves nothing.</summary>
    public static readonly SaveTypeBinder NamesOnly = new();

    private readonly Dictionary<(string Assembly, string Type), Type> _allowed = new();
    private readonly HashSet<Type> _walked = new();
    private readonly HashSet<Assembly> _recordAssemblies = new();

    /// <summary>Puts <paramref name="recordType"/> and everything its stored members can hold on the allow-list.</summary>
    public void AllowRecord(Type recordType)
    {
        if (_recordAssemblies.Add(recordType.Assembly))
        {
            // A module seen for the first time may define subclasses of member types walked before.
            var walked = _walked.ToArray();
            foreach (var type in walked) AllowSubclasses(type, recordType.Assembly);
        }
        Walk(recordType);
    }

    public bool IsAllowed(Type type) => _allowed.ContainsKey(NameOf(type));

    public Type BindToType(string? assemblyName, string typeName)
    {
        if (_allowed.TryGetValue((assemblyName ?? "", typeName), out var type)) return type;
        throw new JsonSerializationException($"\"{typeName}, {assemblyName}\" is not a type save files may hold.");
    }

    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        (assemblyName, typeName) = NameOf(serializedType);
    }

    /// <summary>The module and type name a tag gives a type: namespace-qualified, generic arguments as [[Name, Module]].</summary>
    public static (string Assembly, string Type) NameOf(Type type) => (type.Assembly.GetName().Name ?? "", TypeName(type));

    private static string TypeName(Type type)
    {
        if (type.IsArray)
        {
            var rank = type.GetArrayRank();
            var brackets = type.IsSZArray ? "[]" : "[" + new string(',', rank - 1) + "]";
            return TypeName(type.GetElementType()!) + brackets;
        }
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            var arguments = type.GetGenericArguments().Select(a =>
            {
                var (assembly, name) = NameOf(a);
                return $"[{name}, {assembly}]";
            });
            return type.GetGenericTypeDefinition().FullName + "[" + string.Join(",", arguments) + "]";
        }
        return type.FullName ?? type.Name;
    }

    private void Walk(Type type)
    {
        if (!_walked.Add(type)) return;
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            Walk(underlying);
            return;
        }
        switch (SaveJson.Resolver.ResolveContract(type))
        {
            case JsonObjectContract objectContract:
                Allow(type);
                foreach (var property in objectContract.Properties)
                {
                    if (!property.Ignored && property.PropertyType != null) Walk(property.PropertyType);
                }
                break;
            case JsonArrayContract arrayContract:
                Allow(type);
                AllowDefaultCollection(type);
                if (arrayContract.CollectionItemType != null) Walk(arrayContract.CollectionItemType);
                break;
            case JsonDictionaryContract dictionaryContract:
                Allow(type);
                AllowDefaultCollection(type);
                if (dictionaryContract.DictionaryKeyType != null) Walk(dictionaryContract.DictionaryKeyType);
                if (dictionaryContract.DictionaryValueType != null) Walk(dictionaryContract.DictionaryValueType);
                break;
            default:
                // Plain values (numbers, strings, enums) are never tagged; other contracts are not stored types.
                return;
        }
        foreach (var assembly in _recordAssemblies) AllowSubclasses(type, assembly);
    }

    private void Allow(Type type) => _allowed[NameOf(type)] = type;

    /// <summary>A member declared by an interface holds what the reader would make for it: a list, a set or a map.</summary>
    private void AllowDefaultCollection(Type type)
    {
        if (!type.IsInterface || !type.IsGenericType) return;
        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        Type? concrete = null;
        if (arguments.Length == 1)
        {
            concrete = definition == typeof(ISet<>) || definition == typeof(IReadOnlySet<>)
                ? typeof(HashSet<>).MakeGenericType(arguments)
                : typeof(List<>).MakeGenericType(arguments);
        }
        else if (arguments.Length == 2)
        {
            concrete = typeof(Dictionary<,>).MakeGenericType(arguments);
        }
        if (concrete != null && type.IsAssignableFrom(concrete)) Walk(concrete);
    }

    /// <summary>Concrete subclasses, defined in a record's module, of a member's declared class or interface of the program.</summary>
    private void AllowSubclasses(Type declared, Assembly assembly)
    {
        if (declared.IsSealed || declared.IsValueType || declared == typeof(object)) return;
        if (!_recordAssemblies.Contains(declared.Assembly)) return;
        foreach (var candidate in TypesOf(assembly))
        {
            if (candidate.IsAbstract || candidate.IsInterface || candidate.ContainsGenericParameters) continue;
            if (candidate != declared && declared.IsAssignableFrom(candidate)) Walk(candidate);
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
