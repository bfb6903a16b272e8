using System.Numerics;

namespace Gobble.Engine.Rendering;

/// <summary>How the lit shader colours a surface.</summary>
public enum ShadingMode
{
    /// <summary>Lit by the directional light; the far side takes the self-shadow colour.</summary>
    Lit,

    /// <summary>Colour and texture only.</summary>
    Unlit,

    /// <summary>A flat shadow on the ground: the global shadow colour, with the texture's alpha as its shape.</summary>
    Shadow,
}

/// <summary>
/// How a mesh looks: a colour, an optional texture and a few shading knobs, read by the lit shader (which also
/// reads the <see cref="ShaderGlobals"/>). Shared by every renderer that uses it; renderers sharing a mesh and a
/// material are drawn in one call.
/// </summary>
public class Material : Asset
{
    public Material() { }

    public Material(Color color, string name = "")
    {
        Color = color;
        Name = name;
    }

    public Color Color = Color.White;

    /// <summary>Multiplied with <see cref="Color"/>; none means plain colour.</summary>
    public Texture? MainTexture;

    /// <summary>Texture repeats across the surface (tiling needs a texture that wraps).</summary>
    public Vector2 TextureScale = Vector2.One;

    public Vector2 TextureOffset = Vector2.Zero;

    public ShadingMode Shading = ShadingMode.Lit;

    /// <summary>Strength of the highlight, 0 for none.</summary>
    public float Specular = 0.25f;

    /// <summary>Sharpness of the highlight (the specular power).</summary>
    public float Shininess = 24f;

    /// <summary>Added after lighting, for things that glow.</summary>
    public Color Emission = Color.Black;

    /// <summary>Whether the screen-space fog covers it.</summary>
    public bool ReceiveFog = true;

    /// <summary>Blended over what is behind it, after every opaque surface, without writing depth.</summary>
    public bool Transparent;

    // Named values for shaders that declare them (a pulsing glow, a dissolve), by property name.
    private Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The value last set under <paramref name="name"/>, or 0.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public Material Clone(string? name = null)
    {
        var copy = (Material)MemberwiseClone();
        copy.Name = name ?? Name;
        copy._floats = new Dictionary<string, float>(_floats, StringComparer.Ordinal);
        return copy;
    }
}

/// <summary>
/// A sky drawn behind everything: a vertical gradient from <see cref="BottomColor"/> through
/// <see cref="HorizonColor"/> to <see cref="TopColor"/> by view direction. Set it as <see cref="RenderSettings.Skybox"/>.
/// </summary>
public sealed class SkyMaterial : Material
{
    public Color TopColor = Color.FromHex("#5AA9F0");

    public Color HorizonColor = Color.FromHex("#DDEEFF");

    public Color BottomColor = Color.FromHex("#F2E6D0");

    /// <summary>How soon the colour leaves the horizon's: above 1 the band around the horizon gets narrower.</summary>
    public float Exponent = 2f;
}
