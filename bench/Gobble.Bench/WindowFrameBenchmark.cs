using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Raylib;
using Gobble.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Gobble.Engine.Color;
using EngineMesh = Gobble.Engine.Rendering.Mesh;

namespace Gobble.Bench;

/// <summary>
/// Frame time of the engine in a real window drawing 300 lit meshes (three meshes in two materials) against a bare
/// raylib loop drawing the same meshes with the same shader, one instanced call per mesh and colour. Both run in
/// one window, in alternating blocks, uncapped and without multisampling; the result is the ratio of the medians.
/// Needs a display: <c>xvfb-run -a dotnet run -c Release --project bench/Gobble.Bench -- window</c>.
/// </summary>
internal static class WindowFrameBenchmark
{
    private const int OBJECTS = 300;
    private const int WARM_UP_FRAMES = 90;

    public static int Run(string[] args)
    {
        var rounds = IntOption(args, "--rounds", 8);
        var blockFrames = IntOption(args, "--frames", 120);
        var data = Path.Combine(Path.GetTempPath(), "gobble-bench", Guid.NewGuid().ToString("N"));
        var options = new EngineOptions { DataPath = data, RandomSeed = 1, IsHeadless = false };
        using var window = GameWindow.Open(options, new WindowSettings("Gobble frame benchmark") { Msaa = false, VSync = false });
        var meshes = new[] { EngineMesh.Sphere(0.5f, 16, 12), EngineMesh.Box(0.9f), EngineMesh.Cylinder(0.4f, 1f, 16) };
        var colors = new[] { EngineColor.FromHex("#EF5350"), EngineColor.FromHex("#42A5F5") };
        var placements = Placements();

        window.Runtime.Scenes.Register("Bench", scene => BuildScene(scene, meshes, colors, placements));
        window.Start(runtime =>
        {
            runtime.Start([]);
            runtime.Application.TargetFrameRate = 0;
        });

        using var bare = new BareLoop(Path.Combine(options.ContentRoot, "shaders"), meshes, colors, placements, window.Runtime.Graphics.MainCamera!);
        for (var i = 0; i < WARM_UP_FRAMES; i++)
        {
            window.Step();
            bare.Frame();
        }

        var engineTimes = new List<double>();
        var bareTimes = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            engineTimes.Add(Block(blockFrames, () => window.Step()));
            bareTimes.Add(Block(blockFrames, bare.Frame));
        }
        var stats = window.Renderer.LastFrame;
        var engineMs = Median(engineTimes);
        var bareMs = Median(bareTimes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{OBJECTS} lit meshes, {GetScreenWidth()}x{GetScreenHeight()}, {rounds} rounds of {blockFrames} frames each"));
        Console.WriteLine($"engine frame: {stats.DrawCalls} draw calls, {stats.Instances} instances, {stats.Culled} culled");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine: {engineMs:F3} ms/frame (median of rounds)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib: {bareMs:F3} ms/frame (median of rounds)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio engine / bare: {engineMs / bareMs:F3} (target <= 1.25)"));
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private static double Block(int frames, Action frame)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    /// <summary>A 10 × 30 grid on the ground, all of it in view, each object turned a little.</summary>
    private static (Vector3 Position, float Yaw)[] Placements()
    {
        var result = new (Vector3, float)[OBJECTS];
        for (var i = 0; i < OBJECTS; i++)
        {
            var x = i % 10;
            var z = i / 10;
            result[i] = (new Vector3((x - 4.5f) * (0.9f + z * 0.03f), 0.5f, z * 0.9f), i * 17f);
        }
        return result;
    }

    private static int MeshOf(int i) => i % 3;

    private static int ColorOf(int i) => i / 3 % 2;

    private static void BuildScene(Scene scene, EngineMesh[] meshes, EngineColor[] colors, (Vector3 Position, float Yaw)[] placements)
    {
        var camera = new GameObject("Camera", scene);
        camera.Transform.Position = new Vector3(0f, 14f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 12f));
        var cam = camera.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.FarClipPlane = 100f;
        var sun = new GameObject("Sun", scene);
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var materials = colors.Select(c => new Gobble.Engine.Rendering.Material(c)).ToArray();
        for (var i = 0; i < placements.Length; i++)
        {
            var go = new GameObject("Item", scene);
            go.Transform.Position = placements[i].Position;
            go.Transform.Rotation = Rotation.Yaw(placements[i].Yaw);
            go.AddComponent<MeshFilter>().SharedMesh = meshes[MeshOf(i)];
            go.AddComponent<MeshRenderer>().SharedMaterial = materials[ColorOf(i)];
        }
    }

    /// <summary>
    /// The same picture straight on raylib: the same shader files and mesh arrays, the mirrored camera, the matrices
    /// computed once, one DrawMeshInstanced per mesh and colour.
    /// </summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly Shader _shader;
        private readonly Raylib_cs.Material _material;
        private readonly Raylib_cs.Mesh[] _meshes;
        private readonly List<(int Mesh, Raylib_cs.Color Color, Matrix4x4[] Transforms)> _groups = new();
        private readonly Camera3D _camera;

        public BareLoop(string shaders, EngineMesh[] meshes, EngineColor[] colors, (Vector3 Position, float Yaw)[] placements, Gobble.Engine.Rendering.Camera camera)
        {
            var vs = File.ReadAllText(Path.Combine(shaders, "lit.vs"));
            var fs = File.ReadAllText(Path.Combine(shaders, "lit.fs"));
            static string Instanced(string s) => s.Insert(s.IndexOf('\n', StringComparison.Ordinal) + 1, "#define INSTANCED\n");
            _shader = LoadShaderFromMemory(Instanced(vs), Instanced(fs));
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform");
            _material = LoadMaterialDefault();
            _material.Shader = _shader;
            _meshes = meshes.Select(Upload).ToArray();

            for (var m = 0; m < meshes.Length; m++)
            {
                for (var c = 0; c < colors.Length; c++)
                {
                    var transforms = new List<Matrix4x4>();
                    for (var i = 0; i < placements.Length; i++)
                    {
                        if (MeshOf(i) != m || ColorOf(i) != c) continue;
                        var t = Matrix4x4.Transpose(Matrix4x4.CreateRotationY(placements[i].Yaw * MathF.PI / 180f)
                            * Matrix4x4.CreateTranslation(placements[i].Position));
                        (t.M41, t.M42, t.M43, t.M44) = (1f, 1f, 1f, 1f);
                        transforms.Add(t);
                    }
                    var color = colors[c];
                    _groups.Add((m, new Raylib_cs.Color(EngineColor.ToByte(color.R), EngineColor.ToByte(color.G), EngineColor.ToByte(color.B), (byte)255),
                        transforms.ToArray()));
                }
            }

            var t0 = camera.Transform;
            _camera = new Camera3D(t0.Position, t0.Position + t0.Forward, t0.Up, camera.FieldOfView, CameraProjection.Perspective);
            Set("_LightDir", Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(50f, -30f, 0f))));
            Set("_LightColor", EngineColor.FromHex("#FFF6E8").ToVector4());
            Set("_ViewPos", t0.Position);
            Set("_ViewDir", t0.Forward);
            Set("_SelfShadowColor", new Vector4(0.55f, 0.58f, 0.72f, 1f));
            Set("_MatParams", new Vector4(0.25f, 24f, 0f, 1f));
            Set("_TexTransform", new Vector4(1f, 1f, 0f, 0f));
        }

        public void Frame()
        {
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(58, 77, 102, 255));
            BeginMode3D(_camera);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.Scalef(-1f, 1f, 1f);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetCullFace(0);
            foreach (var (mesh, color, transforms) in _groups)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                DrawMeshInstanced(_meshes[mesh], _material, transforms, transforms.Length);
            }
            EndMode3D();
            Rlgl.SetCullFace(1);
            EndDrawing();
        }

        public void Dispose()
        {
            foreach (var mesh in _meshes) UnloadMesh(mesh);
            MemFree(_material.Maps);
            UnloadShader(_shader);
        }

        private void Set(string name, Vector3 value) => SetShaderValue(_shader, GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);

        private void Set(string name, Vector4 value) => SetShaderValue(_shader, GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec4);

        private static Raylib_cs.Mesh Upload(EngineMesh source)
        {
            var m = new Raylib_cs.Mesh(source.VertexCount, source.TriangleCount);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocIndices();
            source.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
            source.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
            source.Uv.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
            var indices = m.IndicesAs<ushort>();
            for (var i = 0; i < source.Triangles.Count; i++) indices[i] = (ushort)source.Triangles[i];
            UploadMesh(ref m, false);
            return m;
        }
    }
}
