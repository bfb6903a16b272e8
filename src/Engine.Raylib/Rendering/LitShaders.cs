using System.Numerics;
using Gobble.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gobble.Engine.Raylib;

/// <summary>A loaded shader with its uniform locations looked up once each.</summary>
internal sealed class ShaderProgram
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public ShaderProgram(Shader shader) => Shader = shader;

    public Shader Shader { get; }

    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var location))
        {
            location = GetShaderLocation(Shader, name);
            _locations[name] = location;
        }
        return location;
    }

    public void Set(string name, float value)
    {
        var location = Location(name);
        if (location >= 0) SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
    }

    public void Set(string name, int value)
    {
        var location = Location(name);
        if (location >= 0) SetShaderValue(Shader, location, value, ShaderUniformDataType.Int);
    }

    public void Set(string name, Vector2 value)
    {
        var location = Location(name);
        if (location >= 0) SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec2);
    }

    public void Set(string name, Vector3 value)
    {
        var location = Location(name);
        if (location >= 0) SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    public void Set(string name, Vector4 value)
    {
        var location = Location(name);
        if (location >= 0) SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
    }

    /// <summary>A matrix in the engine's row-vector convention (transposed here for GL).</summary>
    public void Set(string name, Matrix4x4 value)
    {
        var location = Location(name);
        if (location >= 0) SetShaderValueMatrix(Shader, location, Matrix4x4.Transpose(value));
    }
}

/// <summary>
/// The engine's shaders, read from content/shaders: the lit shader (plain and instanced) and the sky. Also hands the
/// runtime's <see cref="ShaderGlobals"/> to them; global textures sit on units 12 and up, which neither mesh
/// drawing (units 0–11, the material maps) nor raylib's 2D batch (0–3) touches.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    public const int FIRST_GLOBAL_TEXTURE_UNIT = 12;

    private readonly ShaderProgram[] _all;

    private LitShaders(ShaderProgram lit, ShaderProgram instanced, ShaderProgram sky)
    {
        Lit = lit;
        Instanced = instanced;
        Sky = sky;
        _all = [lit, instanced, sky];
        LitMaterial = NewMaterial(lit.Shader);
        InstancedMaterial = NewMaterial(instanced.Shader);
    }

    public ShaderProgram Lit { get; }

    public ShaderProgram Instanced { get; }

    public ShaderProgram Sky { get; }

    /// <summary>raylib materials used only to carry the shader, texture and colour of each draw.</summary>
    public Raylib_cs.Material LitMaterial { get; }

    public Raylib_cs.Material InstancedMaterial { get; }

    public static Texture2D WhiteTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public static unsafe LitShaders Load(string shaderDirectory)
    {
        var litVs = ReadSource(shaderDirectory, "lit.vs");
        var litFs = ReadSource(shaderDirectory, "lit.fs");
        var lit = Compile(litVs, litFs, "lit");
        var instanced = Compile(WithDefine(litVs, "INSTANCED"), WithDefine(litFs, "INSTANCED"), "lit (instanced)");
        // DrawMeshInstanced feeds the per-copy transforms to the attribute at the model-matrix slot.
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(instanced, "instanceTransform");
        var sky = Compile(ReadSource(shaderDirectory, "sky.vs"), ReadSource(shaderDirectory, "sky.fs"), "sky");
        return new LitShaders(new ShaderProgram(lit), new ShaderProgram(instanced), new ShaderProgram(sky));
    }

    /// <summary>Hands every global value and keyword to every shader, then binds the global textures.</summary>
    public void ApplyGlobals(ShaderGlobals globals)
    {
        foreach (var program in _all)
        {
            foreach (var (name, value) in globals.Values)
            {
                switch (value.Kind)
                {
                    case ShaderValueKind.Float:
                        program.Set(name, value.Vector.X);
                        break;
                    case ShaderValueKind.Int:
                        program.Set(name, value.Int);
                        break;
                    case ShaderValueKind.Vector:
                        program.Set(name, value.Vector);
                        break;
                    case ShaderValueKind.Texture:
                        program.Set(name, FIRST_GLOBAL_TEXTURE_UNIT + IndexOf(globals.TextureNames, name));
                        break;
                }
            }
            foreach (var (keyword, enabled) in globals.Keywords) program.Set(keyword, enabled ? 1 : 0);
        }
        var names = globals.TextureNames;
        for (var i = 0; i < names.Count; i++)
        {
            var texture = globals.GetTexture(names[i]);
            Rlgl.ActiveTextureSlot(FIRST_GLOBAL_TEXTURE_UNIT + i);
            Rlgl.EnableTexture(texture is null or { IsDestroyed: true } ? WhiteTexture.Id : GpuTextures.Get(texture).Id);
        }
        // raylib's loaders bind on the active unit: leave unit 0 active.
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Per-camera values of the lit shaders.</summary>
    public void ApplyView(Vector3 viewPosition, Vector3 viewDirection, Vector3 lightDirection, Vector4 lightColor)
    {
        foreach (var program in _all)
        {
            program.Set("_ViewPos", viewPosition);
            program.Set("_ViewDir", viewDirection);
            program.Set("_LightDir", lightDirection);
            program.Set("_LightColor", lightColor);
        }
    }

    public unsafe void Dispose()
    {
        MemFree(LitMaterial.Maps);
        MemFree(InstancedMaterial.Maps);
        foreach (var program in _all) UnloadShader(program.Shader);
    }

    private static unsafe Raylib_cs.Material NewMaterial(Shader shader)
    {
        var material = LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == name) return i;
        }
        return 0;
    }

    /// <summary>A shader's source as compiled: its includes expanded.</summary>
    internal static string ReadSource(string directory, string file)
    {
        var path = Path.Combine(directory, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"The shader {path} is missing.", path);
        // GLSL has no includes: a line #include "file" is replaced by that file of the same directory.
        var lines = File.ReadAllLines(path);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (!line.StartsWith("#include \"", StringComparison.Ordinal) || !line.EndsWith('"')) continue;
            var included = line["#include \"".Length..^1];
            if (Path.GetFileName(included) != included) throw new InvalidDataException($"The shader {path} includes '{included}', which is not a file of its directory.");
            lines[i] = ReadSource(directory, included);
        }
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>Adds a #define right after the #version line (which must stay first).</summary>
    internal static string WithDefine(string source, string define)
    {
        var newline = source.IndexOf('\n', StringComparison.Ordinal);
        return newline < 0 ? source + $"\n#define {define}\n" : source[..(newline + 1)] + $"#define {define}\n" + source[(newline + 1)..];
    }

    private static Shader Compile(string vertex, string fragment, string what)
    {
        var shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {what} shader did not compile or link (the raylib log above says why).");
        return shader;
    }
}
