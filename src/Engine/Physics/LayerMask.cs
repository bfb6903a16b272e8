namespace Gobble.Engine.Physics;

/// <summary>
/// A set of the 32 object layers (<see cref="GameObject.Layer"/>), one bit per layer. Converts to and from an int so
/// masks can be combined with bit operators. Layer names come from a small table the project fills at start-up
/// (<see cref="SetLayerName"/>); only layer 0, "Default", is named by the engine.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LAYER_COUNT = 32;

    public const string DEFAULT_LAYER_NAME = "Default";

    private static readonly object NamesLock = new();
    private static string[] _names = DefaultNames();

    /// <summary>The bits of the mask; bit n stands for layer n.</summary>
    public int Value;

    public LayerMask(int value) => Value = value;

    public static LayerMask Everything => new(~0);

    public static LayerMask Nothing => new(0);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => layer is >= 0 and < LAYER_COUNT && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the given layer numbers; numbers outside 0 to 31 are an error.</summary>
    public static int GetMask(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            if (layer is < 0 or >= LAYER_COUNT) throw new ArgumentOutOfRangeException(nameof(layers), layer, "Layers are numbered 0 to 31.");
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The mask of the named layers; an unknown name is logged and adds nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                Log.Warning($"LayerMask: no layer is named '{name}'.");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The number of the layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        var names = Volatile.Read(ref _names);
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed one.</summary>
    public static string LayerToName(int layer) =>
        layer is >= 0 and < LAYER_COUNT ? Volatile.Read(ref _names)[layer] : "";

    /// <summary>Names a layer for the whole program (a project setting); an empty name clears it.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= LAYER_COUNT) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        name ??= "";
        lock (NamesLock)
        {
            var other = NameToLayer(name);
            if (name.Length > 0 && other >= 0 && other != layer)
                throw new ArgumentException($"Layer {other} is already named '{name}'.", nameof(name));
            var copy = (string[])_names.Clone();
            copy[layer] = name;
            Volatile.Write(ref _names, copy);
        }
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";

    private static string[] DefaultNames()
    {
        var names = new string[LAYER_COUNT];
        Array.Fill(names, "");
        names[0] = DEFAULT_LAYER_NAME;
        return names;
    }
}
