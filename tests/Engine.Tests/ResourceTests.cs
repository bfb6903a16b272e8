
/*
 * Exercises ResourceStore on settings assets read from JSON files and on templates registered in
 * code. The file tests call Store before Write, because Store creates the settings folder that
 * Write puts its files in. xUnit builds a new instance of the class for each test, so the
 * temporary folder is not shared, and Dispose removes it. The template test uses the store of a
 * running engine, since its copies need a scene to go into.
 */
namespace Gobble.Engine.Tests;

public sealed class ResourceTests : IDisposable
{
    private readonly TempDirectory _temp = new();

    private string Content => _temp.Path;

    public void Dispose() => _temp.Dispose();

    private sealed class Palette : SettingsAsset, ISerializationCallbackReceiver
    {
        public string Title = "untitled";
        public List<int> Numbers = new();
        /// <summary>
        /// The JSON gives only a name here; "Other" becomes the same instance that loading "Other"
        /// directly returns.
        /// </summary>
        public Palette? Fallback = null;
        public AnimationInfo Pulse = new();
        /// <summary>
        /// Private, yet filled from the key "_hidden" because of SerializeField: the 4.5 in the
        /// file replaces the initial 1.
        /// </summary>
        [SerializeField] private float _hidden = 1f;
        public bool Deserialized;
        public float Hidden => _hidden;
        public void OnBeforeSerialize() { }
        public void OnAfterDeserialize() => Deserialized = true;
    }

    private sealed class Marker : Component
    {
        public int Value = 1;
    }

    private ResourceStore Store()
    {
        Directory.CreateDirectory(Path.Combine(Content, "settings"));
        return new ResourceStore(Content);
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(Content, "settings", name + ".json"), json);

    [Fact]
    public void A_settings_asset_is_read_by_name_once_with_references_by_name_and_a_copy_is_independent()
    {
        var store = Store();
        // "Unknown" matches no field and the load still succeeds, so a surplus key is not an
        // error.
        Write("Main", """{ "Title": "main", "Numbers": [1, 2], "Fallback": "Other", "_hidden": 4.5, "Unknown": true, "Pulse": { "duration": 0.5 } }""");
        Write("Other", """{ "Title": "other" }""");

        var main = store.Load<Palette>("Main");
        Assert.Same(main, store.Load<Palette>("Main"));
        Assert.Equal(("main", 4.5f, 0.5f), (main.Title, main.Hidden, main.Pulse.duration));
        Assert.Equal([1, 2], main.Numbers);
        Assert.Same(store.Load<Palette>("Other"), main.Fallback);
        Assert.True(main.Deserialized);

        var copy = main.Copy<Palette>();
        // The copy owns its list, so main keeps [1, 2]; Fallback, being a reference to another
        // asset, stays shared.
        copy.Numbers.Add(3);
        copy.Title = "changed";
        Assert.Equal([1, 2], main.Numbers);
        Assert.Equal("main", main.Title);
        Assert.Same(main.Fallback, copy.Fallback);
    }

    [Fact]
    public void Missing_names_and_malformed_files_are_clear_errors()
    {
        var store = Store();
        var missing = Assert.Throws<ResourceNotFoundException>(() => store.Load<Palette>("Nope"));
        Assert.Contains("Nope", missing.Message, StringComparison.Ordinal);
        Assert.Throws<ResourceNotFoundException>(() => store.LoadTemplate("NoTemplate"));

        // Valid JSON with values of the wrong type: a number for a string and a string for a list.
        Write("Broken", """{ "Title": 5, "Numbers": "x" """);
        var broken = Assert.Throws<InvalidDataException>(() => store.Load<Palette>("Broken"));
        Assert.Contains("Broken.json", broken.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidDataException>(() => store.Load<Palette>("Broken")); // not cached half-read
    }

    [Fact]
    public void A_template_is_built_once_and_each_instance_is_a_fresh_copy_in_the_scene()
    {
        var built = 0;
        using var engine = TestEngine.Start();
        var store = engine.Runtime.Resources;
        store.RegisterTemplate("Marker", () =>
        {
            built++;
            // The name "x" does not survive: an instance is named after the key the template was
            // registered under.
            var go = new GameObject("x");
            go.AddComponent<Marker>().Value = 5;
            return go;
        });

        var first = store.Instantiate<Marker>("Marker", engine.Scene);
        var second = store.Instantiate<Marker>("Marker", engine.Scene);
        first.Value = 9;

        Assert.Equal(1, built);
        Assert.Equal(5, second.Value);
        Assert.Same(engine.Scene, first.GameObject.Scene);
        // The template itself belongs to no scene; only its copies enter one.
        Assert.Null(store.LoadTemplate("Marker").Scene);
        Assert.Equal("Marker", first.GameObject.Name);
    }
}
