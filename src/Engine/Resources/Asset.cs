namespace Gobble.Engine;

/// <summary>Data shared by reference and known by name: settings, sprites, meshes, materials, fonts.</summary>
public abstract class Asset
{
    /// <summary>The name it is stored under in the <see cref="ResourceStore"/>.</summary>
    [RuntimeOnly] public string Name = "";

    public bool IsDestroyed { get; private set; }

    public virtual void Destroy() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>
/// A designer-authored data asset read from content/settings/&lt;name&gt;.json: its public and
/// <see cref="SerializeFieldAttribute"/> fields are matched by name; other assets are referenced by name.
/// </summary>
public abstract class SettingsAsset : Asset
{
    /// <summary>A copy whose fields can change without touching this asset (lists copied, referenced assets shared).</summary>
    public T Copy<T>() where T : SettingsAsset
    {
        var copy = (SettingsAsset)FieldCopier.CopyObject(this, null);
        copy.Name = Name;
        return copy as T ?? throw new InvalidCastException($"{Name} is a {GetType().Name}, not a {typeof(T).Name}.");
    }
}

/// <summary>Told around the settings reader's work, so a type can store what the reader cannot (a map as two arrays).</summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}

/// <summary>Thrown when the resource store has nothing under a name.</summary>
public sealed class ResourceNotFoundException(string message) : Exception(message);
