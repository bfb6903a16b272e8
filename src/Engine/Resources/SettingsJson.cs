/*
 * Fills an existing object from JSON text, turning each reference to an asset, component or game
 * object into a store lookup by name. Populate drives it: the serializer asks the shared resolver
 * which members a type has and hands reference-typed members to the converter, which calls the
 * store. PrepareContracts can run beforehand without any store, because it only fills the
 * resolver's static cache, which later reads by every instance use.
 */
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Gobble.Engine;

/// <summary>
/// Reads settings assets from JSON: designer fields by name (see <see cref="FieldCopier"/>), other assets and
/// template components by their store name, and the <see cref="ISerializationCallbackReceiver"/> callbacks.
/// </summary>
internal sealed class SettingsJson
{
    // One resolver for every store: the contracts it makes (reflection over each type) are most of what a type's first
    // read costs, and a warm-up on a worker can make them before the first reads (see PrepareContracts).
    private static readonly DesignerContractResolver Resolver = new();

    /// <summary>
    /// Built per instance because its converter holds one particular store.
    /// </summary>
    private readonly JsonSerializer _serializer;

    public SettingsJson(ResourceStore store)
    {
        // Replace makes a collection in the JSON take the place of the target's own: a list that
        // starts as [1, 2] and reads [3] ends as [3], where the default handling would append and
        // give [1, 2, 3]. JSON names without a matching member are skipped.
        _serializer = JsonSerializer.Create(new JsonSerializerSettings
        {
            ContractResolver = Resolver,
            Converters = { new StoreReferenceConverter(store) },
            MissingMemberHandling = MissingMemberHandling.Ignore,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
        });
    }

    public void Populate(string json, object target, string source)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(json));
            _serializer.Populate(reader, target);
            if (target is ISerializationCallbackReceiver receiver) receiver.OnAfterDeserialize();
        }
        catch (JsonException e)
        {
            // Syntax errors and the converter's JsonSerializationException both derive from
            // JsonException, so both surface here with the source in front. Members read before
            // the error keep their new values.
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    /// <summary>Makes the contracts for reading <paramref name="types"/> and every type their members hold.</summary>
    public static void PrepareContracts(IEnumerable<Type> types)
    {
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>();
        // In the given order (the first types given are the first read), each with the types its members hold.
        foreach (var root in types)
        {
            // The stack is emptied before the next root is pushed, while the seen set carries
            // over, so a type shared by two roots is handled once.
            pending.Push(root);
            while (pending.TryPop(out var type)) PrepareContract(type, seen, pending);
        }
    }

    private static void PrepareContract(Type type, HashSet<Type> seen, Stack<Type> pending)
    {
        // The seen check also ends cycles, such as a type that holds a list of itself.
        if (!seen.Add(type) || type.IsGenericTypeDefinition) return;
        // Resolving is what caches the contract; the result only serves to find further types.
        // Contracts that match no case, such as those of numbers and strings, end the walk.
        switch (Resolver.ResolveContract(type))
        {
            case JsonObjectContract obj:
                foreach (var property in obj.Properties)
                {
                    if (property.PropertyType != null) pending.Push(property.PropertyType);
                }
                break;
            case JsonArrayContract array when array.CollectionItemType != null:
                pending.Push(array.CollectionItemType);
                break;
            case JsonDictionaryContract dictionary when dictionary.DictionaryValueType != null:
                pending.Push(dictionary.DictionaryValueType);
                break;
        }
    }

    private sealed class DesignerContractResolver : DefaultContractResolver
    {
        protected override List<MemberInfo> GetSerializableMembers(Type objectType)
        {
            if (objectType.GetCustomAttribute<JsonObjectAttribute>() != null) return base.GetSerializableMembers(objectType);
            var members = new List<MemberInfo>(FieldCopier.SerializedFields(objectType));
            // Properties are left out unless marked with JsonProperty, whatever their visibility.
            members.AddRange(objectType.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(p => p.IsDefined(typeof(JsonPropertyAttribute))));
            return members;
        }

        protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            var property = base.CreateProperty(member, memberSerialization);
            // An auto-property's backing field takes the property's name: in
            // "<Speed>k__BackingField" the '>' is at index 6, so [1..6] gives "Speed".
            if (member is FieldInfo field && field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                property.PropertyName = field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)];
            // The base marks non-public fields without a JsonProperty attribute as neither
            // readable nor writable, and their JSON values would then be ignored.
            property.Readable = true;
            property.Writable = true;
            return property;
        }

        protected override JsonObjectContract CreateObjectContract(Type objectType)
        {
            var contract = base.CreateObjectContract(objectType);
            // Hooking the contract reaches objects nested inside the target too.
            if (typeof(ISerializationCallbackReceiver).IsAssignableFrom(objectType))
            {
                contract.OnSerializingCallbacks.Add((o, _) => ((ISerializationCallbackReceiver)o).OnBeforeSerialize());
                contract.OnDeserializedCallbacks.Add((o, _) => ((ISerializationCallbackReceiver)o).OnAfterDeserialize());
            }
            return contract;
        }
    }

    /// <summary>Reads a name and looks the asset (or the template's component) up in the store.</summary>
    private sealed class StoreReferenceConverter(ResourceStore store) : JsonConverter
    {
        /// <summary>
        /// Applies to members and collection items; the object passed to Populate is filled member
        /// by member without consulting converters.
        /// </summary>
        public override bool CanConvert(Type objectType) =>
            typeof(Asset).IsAssignableFrom(objectType) || typeof(Component).IsAssignableFrom(objectType) || objectType == typeof(GameObject);

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null) return null;
            if (reader.TokenType != JsonToken.String)
                throw new JsonSerializationException($"A reference to a {objectType.Name} must be its name (a string) at {reader.Path}.");
            var name = (string)reader.Value!;
            if (objectType == typeof(GameObject)) return store.LoadTemplate(name);
            if (typeof(Component).IsAssignableFrom(objectType))
            {
                // The name is the template's, not the component's: the member's declared type
                // picks which component is taken from it.
                return store.LoadTemplate(name).GetComponent(objectType)
                       ?? throw new ResourceNotFoundException($"Template '{name}' has no {objectType.Name} on its root.");
            }
            return store.Load(name, objectType);
        }

        /// <summary>
        /// Mirrors ReadJson: a component is written as its game object's name, since reading looks
        /// up a template by that name.
        /// </summary>
        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
            writer.WriteValue(value switch
            {
                Asset a => a.Name,
                Component c => c.GameObject.Name,
                GameObject g => g.Name,
                _ => null,
            });
    }
}
