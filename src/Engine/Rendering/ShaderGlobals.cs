using System.Numerics;

namespace Gobble.Engine.Rendering;

/// <summary>The kind of a global shader value.</summary>
public enum ShaderValueKind
{
    Float,
    Int,
    Vector,
    Texture,
}

/// <summary>One global shader value: a float, an int, a 4-vector (colours too) or a texture (possibly none).</summary>
public readonly record struct ShaderValue(ShaderValueKind Kind, Vector4 Vector, int Int, Texture? Texture)
{
    public float Float => Kind == ShaderValueKind.Int ? Int : Vector.X;
}

/// <summary>
/// Values and switches every shader of the runtime sees, whoever sets them: the last write wins for every material
/// of every loaded scene. A keyword is an int uniform of the same name, 1 while enabled and 0 otherwise; a texture
/// goes on a texture unit of its own, and none binds plain white. The window's renderer hands everything to the
/// shaders before each camera draws; headless nothing reads them but code and tests.
/// </summary>
public sealed class ShaderGlobals
{
    /// <summary>Global textures at the same time; the renderer has this many units set aside for them.</summary>
    public const int MAX_TEXTURES = 4;

    private readonly Dictionary<string, ShaderValue> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _keywords = new(StringComparer.Ordinal);
    private readonly List<string> _textureNames = new();

    public ShaderGlobals() => SetDefaults();

    /// <summary>Moves on every change, so a reader can tell whether anything is new.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, ShaderValue> Values => _values;

    /// <summary>Every keyword that was ever switched, with its state.</summary>
    public IReadOnlyDictionary<string, bool> Keywords => _keywords;

    /// <summary>The texture names in the order they were first set; the index picks the texture unit.</summary>
    public IReadOnlyList<string> TextureNames => _textureNames;

    public void SetFloat(string name, float value) => Set(name, new ShaderValue(ShaderValueKind.Float, new Vector4(value, 0, 0, 0), (int)value, null));

    public void SetInt(string name, int value) => Set(name, new ShaderValue(ShaderValueKind.Int, new Vector4(value, 0, 0, 0), value, null));

    public void SetVector(string name, Vector4 value) => Set(name, new ShaderValue(ShaderValueKind.Vector, value, 0, null));

    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    /// <summary>Sets a texture; none clears it (the shaders then sample white).</summary>
    public void SetTexture(string name, Texture? value)
    {
        if (!_textureNames.Contains(name))
        {
            if (_textureNames.Count == MAX_TEXTURES)
            {
                Log.Error($"Global texture '{name}' ignored: at most {MAX_TEXTURES} global textures are supported ({string.Join(", ", _textureNames)}).");
                return;
            }
            _textureNames.Add(name);
        }
        Set(name, new ShaderValue(ShaderValueKind.Texture, default, 0, value));
    }

    public bool HasValue(string name) => _values.ContainsKey(name);

    public bool TryGetValue(string name, out ShaderValue value) => _values.TryGetValue(name, out value);

    /// <summary>The value as a float (an int is converted); 0 when unset.</summary>
    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v.Float : 0f;

    /// <summary>The value as an int (a float is truncated); 0 when unset.</summary>
    public int GetInt(string name) => _values.TryGetValue(name, out var v) ? v.Kind == ShaderValueKind.Int ? v.Int : (int)v.Vector.X : 0;

    public Vector4 GetVector(string name) => _values.TryGetValue(name, out var v) ? v.Vector : Vector4.Zero;

    public Color GetColor(string name) => Color.FromVector4(GetVector(name));

    public Texture? GetTexture(string name) => _values.TryGetValue(name, out var v) ? v.Texture : null;

    public void EnableKeyword(string keyword) => SetKeyword(keyword, true);

    public void DisableKeyword(string keyword) => SetKeyword(keyword, false);

    public void SetKeyword(string keyword, bool enabled)
    {
        if (_keywords.TryGetValue(keyword, out var was) && was == enabled) return;
        _keywords[keyword] = enabled;
        Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.TryGetValue(keyword, out var on) && on;

    /// <summary>Forgets every value and keyword, then restores the engine's starting look.</summary>
    public void Reset()
    {
        _values.Clear();
        _keywords.Clear();
        _textureNames.Clear();
        SetDefaults();
    }

    private void Set(string name, ShaderValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _values[name] = value;
        Version++;
    }

    // A scene without light settings still looks sensible: soft blue-grey shade, no fog, no grading.
    private void SetDefaults()
    {
        SetColor(ShaderNames.SHADOW_COLOR, new Color(0.2f, 0.22f, 0.3f, 0.45f));
        SetColor(ShaderNames.SELF_SHADOW_COLOR, new Color(0.55f, 0.58f, 0.72f));
        SetInt(ShaderNames.USE_CUSTOM_SPEC_DIR, 0);
        SetVector(ShaderNames.SPEC_DIR, new Vector4(0, 1, 0, 0));
        SetColor(ShaderNames.FOG_COLOR, Color.White);
        SetFloat(ShaderNames.FOG_START, 10f);
        SetFloat(ShaderNames.FOG_LENGTH, 30f);
        SetInt(ShaderNames.CUSTOM_LUT, 0);
        SetInt(ShaderNames.LUT_COLORS, 32);
    }
}

/// <summary>Names of the global values and keywords the engine's lit shader reads.</summary>
public static class ShaderNames
{
    public const string SHADOW_COLOR = "_ShadowColor";
    public const string SELF_SHADOW_COLOR = "_SelfShadowColor";
    public const string USE_CUSTOM_SPEC_DIR = "_UseCustomSpecDir";
    public const string SPEC_DIR = "_SpecDir";
    public const string FOG_COLOR = "_FogColor";
    public const string FOG_START = "_FogStart";
    public const string FOG_LENGTH = "_FogLength";
    public const string COLOR_GRADE_LUT = "_ColorGrade_LUT";
    public const string CUSTOM_LUT = "_CustomLut";
    public const string LUT_COLORS = "_LutColors";
    public const string FOG_KEYWORD = "SCREENSPACE_FOG";
}
