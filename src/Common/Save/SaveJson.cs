using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace TavrellCommon.SaveSystem;

/// <summary>
/// The save files' JSON: indented, every object and collection tagged with "$type" ("Namespace.Class, Module"),
/// collections as "$values", maps as objects of entries. Reading resolves tags only through a <see cref="SaveTypeBinder"/>.
/// </summary>
internal static class SaveJson
{
    /// <summary>Shared so that every container reuses the same member lists (the resolver caches them).</summary>
    internal static readonly IContractResolver Resolver = new SaveContractResolver();

    private static readonly JsonSerializer Writer = JsonSerializer.Create(Settings(SaveTypeBinder.NamesOnly));

    public static string Write(object record)
    {
        var text = new StringBuilder(512);
        // "\n" on every platform, so a save file's bytes do not depend on where it was written.
        using (var writer = new StringWriter(text, CultureInfo.InvariantCulture) { NewLine = "\n" })
        using (var json = new JsonTextWriter(writer))
        {
            Writer.Serialize(json, record, typeof(object));
        }
        return text.ToString();
    }

    public static JsonSerializer CreateReader(SaveTypeBinder binder) => JsonSerializer.Create(Settings(binder));

    /// <summary>The record in <paramref name="text"/> as a <paramref name="type"/>; null when the text holds no value.</summary>
    public static object? Read(JsonSerializer reader, string text, Type type)
    {
        using var json = new JsonTextReader(new StringReader(text));
        return reader.Deserialize(json, type);
    }

    private static JsonSerializerSettings Settings(ISerializationBinder binder) => new()
    {
        ContractResolver = Resolver,
        SerializationBinder = binder,
        TypeNameHandling = TypeNameHandling.All,
        TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
        Formatting = Formatting.Indented,
        // Every member gets the value of the file, so nothing of a constructor's object leaks into a loaded one.
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        // Text after the record means the file was damaged or spliced; treat it as unreadable.
        CheckAdditionalContent = true,
        MaxDepth = 64,
        Culture = CultureInfo.InvariantCulture,
    };

    /// <summary>Newtonsoft's members, but a base class's before its subclass's, as they were declared.</summary>
    private sealed class SaveContractResolver : DefaultContractResolver
    {
        protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization) =>
            base.CreateProperties(type, memberSerialization)
                .OrderBy(p => p.Order ?? -1)
                .ThenBy(p => Depth(p.DeclaringType))
                .ToList();

        private static int Depth(Type? type)
        {
            var depth = 0;
            for (var t = type?.BaseType; t != null; t = t.BaseType) depth++;
            return depth;
        }
    }
}
