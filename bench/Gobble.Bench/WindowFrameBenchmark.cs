/*
 * Opens one uncapped window and times two ways of drawing the same grid of objects in it: the
 * engine stepping a scene, and a hand-written raylib loop. Run makes the meshes, colours and
 * placements once and hands them to both BuildScene and BareLoop, while MeshOf and ColorOf decide
 * for both which object gets which mesh and colour. The scene must be started before BareLoop is
 * made, because that loads into the open window's graphics context and copies the scene's main
 * camera. Compare then lets the two take turns at each window size, and a last pass times the
 * engine alone with an automatic render scale.
 */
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
/// raylib loop drawing the same meshes with the same shader source (expanded by the engine's loader), one instanced
/// call per mesh and colour. Both run in one window, so multisampling is the same for both (off unless --msaa on), in
/// alternating blocks, uncapped; the ratio is of the medians of all frames. Measured at 540 × 960 and 1080 × 1920 with
/// the engine at full render scale, then at 1080 × 1920 with the render scale chosen automatically (the frame time at
/// the chosen scale). Needs a display large enough:
/// <c>xvfb-run -a -s "-screen 0 1100x1940x24" dotnet run -c Release --project bench/Gobble.Bench -- window</c>.
/// </summary>
internal static class WindowFrameBenchmark
{
    /// <summary>
    /// Fills the 10 × 30 grid of Placements, and is a multiple of the six mesh and colour pairs, so
    /// each pair gets 50 objects.
    /// </summary>
    private const int OBJECTS = 300;
    private const int WARM_UP_FRAMES = 60;

    /// <summary>
    /// Returns 0 even when a size was skipped because the display could not hold it; the skipped
    /// size is reported on the console.
    /// </summary>
    public static int Run(string[] args)
    {
        var rounds = Options.Int(args, "--rounds", 12);
        var blockFrames = Options.Int(args, "--frames", 40);
        var msaa = Options.Value(args, "--msaa") == "on";
        var looks = Options.Int(args, "--looks", 8);
        var data = Path.Combine(Path.GetTempPath(), "gobble-bench", Guid.NewGuid().ToString("N"));
        var options = new EngineOptions { DataPath = data, RandomSeed = 1, IsHeadless = false };
        using var window = GameWindow.Open(options, new WindowSettings("Gobble frame benchmark") { Msaa = msaa, VSync = false, RenderScale = 1f });
        var meshes = new[] { EngineMesh.Sphere(0.5f, 16, 12), EngineMesh.Box(0.9f), EngineMesh.Cylinder(0.4f, 1f, 16) };
        var colors = new[] { EngineColor.FromHex("#EF5350"), EngineColor.FromHex("#42A5F5") };
        var placements = Placements();

        window.Runtime.Scenes.Register("Bench", scene => BuildScene(scene, meshes, colors, placements));
        window.Start(runtime => runtime.Start([]));
        // Uncapped: the window waits for nothing, so a frame's time is its work.
        window.Runtime.Application.TargetFrameRate = 0;

        // Declared after the window and so disposed before it, while the graphics context its
        // shader and meshes belong to still exists.
        using var bare = new BareLoop(Path.Combine(options.ContentRoot, "shaders"), meshes, colors, placements, window.Runtime.Graphics.MainCamera!);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{OBJECTS} lit meshes, MSAA {(msaa ? "on" : "off")}, {rounds} rounds of {blockFrames} frames each, engine and bare alternating"));
        foreach (var (width, height) in new[] { (540, 960), (1080, 1920) })
        {
            if (!Resize(window, width, height)) continue;
            var (engineMs, bareMs) = Compare(window, bare, rounds, blockFrames);
            // Compare ends on a block of the bare loop, which does not go through this renderer,
            // so these are still the counts of the last engine frame.
            var stats = window.Renderer.LastFrame;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{width}x{height}: engine {engineMs:F3} ms/frame at render scale 1 ({stats.DrawCalls} draw calls, {stats.Instances} instances), bare raylib {bareMs:F3} ms/frame, ratio engine / bare {engineMs / bareMs:F3} (target <= 1.1)"));
        }

        // The automatic choice: settle (each look takes a window of frames), then measure at the scale it holds.
        if (GetScreenWidth() == 1080)
        {
            // Reached only if the window is 1080 wide after the last resize; the bare loop has no
            // part in this pass.
            var scaler = new RenderScaler();
            window.Renderer.Scaler = scaler;
            window.Runtime.Application.TargetFrameRate = 60;
            // The condition does all the work: it steps through the given number of looks, each a
            // window plus its settling frames, and stops early if the window ends.
            for (var i = 0; i < looks * (RenderScaler.WINDOW + RenderScaler.SETTLE_FRAMES) && window.Step(); i++)
            {
            }
            // With the frame rate capped again, elapsed time would include the wait for the cap,
            // so the window's own work time is taken, turned from seconds to milliseconds.
            var work = new List<double>();
            for (var i = 0; i < rounds * blockFrames && window.Step(); i++) work.Add(window.LastFrameWork * 1000.0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"1080x1920, render scale chosen automatically for 60 fps: {scaler.Scale:0.###}, frame work {Median(work):F3} ms (budget 16.667 ms)"));
        }
        try
        {
            // The results are already printed, so a folder that is missing or still in use does
            // not fail the run.
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>
    /// Setting the size is only a request. The frames stepped here let it take effect before the
    /// size really given is compared with the one asked for.
    /// </summary>
    private static bool Resize(GameWindow window, int width, int height)
    {
        SetWindowSize(width, height);
        for (var i = 0; i < WARM_UP_FRAMES; i++) window.Step();
        if (GetScreenWidth() == width && GetScreenHeight() == height) return true;
        Console.WriteLine($"{width}x{height}: the display is too small for this window ({GetScreenWidth()}x{GetScreenHeight()} given); run under a larger screen");
        return false;
    }

    /// <summary>Median frame times of the engine and the bare loop, in blocks that take turns.</summary>
    private static (double Engine, double Bare) Compare(GameWindow window, BareLoop bare, int rounds, int blockFrames)
    {
        // Resize has stepped only the engine, so both get untimed frames here before the first
        // block counts.
        for (var i = 0; i < WARM_UP_FRAMES; i++)
        {
            window.Step();
            bare.Frame();
        }
        var engine = new List<double>();
        var plain = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            // Short alternating blocks spread any slow drift of the machine's speed over both
            // lists, where one long run of each would charge it to one side.
            Block(blockFrames, () => window.Step(), engine);
            Block(blockFrames, bare.Frame, plain);
        }
        return (Median(engine), Median(plain));
    }

    /// <summary>
    /// Adds one time per frame, in milliseconds. Each frame starts at the timestamp that ended the
    /// one before, so nothing between frames goes uncounted.
    /// </summary>
    private static void Block(int frames, Action frame, List<double> times)
    {
        var last = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            frame();
            var now = Stopwatch.GetTimestamp();
            times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
    }

    /// <summary>
    /// Sorts a copy and leaves the list as it was; it needs at least one value. Of 5, 1, 3 it gives
    /// 3; of 4, 1, 3, 2 the mean of the middle two, 2.5.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>A 10 × 30 grid on the ground, all of it in view, each object turned a little.</summary>
    private static (Vector3 Position, float Yaw)[] Placements()
    {
        var result = new (Vector3, float)[OBJECTS];
        for (var i = 0; i < OBJECTS; i++)
        {
            var x = i % 10;
            var z = i / 10;
            // Centres the ten columns on x = 0 and widens the rows with distance, as the view
            // does: object 0 stands at x = -4.05, z = 0, and object 299 at x = 4.5 × 1.77 = 7.965,
            // z = 26.1.
            result[i] = (new Vector3((x - 4.5f) * (0.9f + z * 0.03f), 0.5f, z * 0.9f), i * 17f);
        }
        return result;
    }

    /// <summary>
    /// Together with ColorOf it repeats every six objects: 0 to 2 take the three meshes in the
    /// first colour, 3 to 5 in the second. Object 7 gets mesh 1 and colour 0.
    /// </summary>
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
        // BareLoop works out its light direction from these same angles, so a change here must be
        // made there too.
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        // One material per colour, shared by all its objects, matches the bare loop's grouping.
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
        /// <summary>
        /// One entry per mesh and colour pair, each drawn by one call in Frame; filled in the
        /// constructor only.
        /// </summary>
        private readonly List<(int Mesh, Raylib_cs.Color Color, Matrix4x4[] Transforms)> _groups = new();
        private readonly Camera3D _camera;

        public BareLoop(string shaders, EngineMesh[] meshes, EngineColor[] colors, (Vector3 Position, float Yaw)[] placements, Gobble.Engine.Rendering.Camera camera)
        {
            // The engine's loader reads them: the same expanded source, the same instancing switch.
            var vs = LitShaders.WithDefine(LitShaders.ReadSource(shaders, "lit.vs"), "INSTANCED");
            var fs = LitShaders.WithDefine(LitShaders.ReadSource(shaders, "lit.fs"), "INSTANCED");
            _shader = LoadShaderFromMemory(vs, fs);
            // DrawMeshInstanced feeds the per-instance matrices to the attribute at this location;
            // without it the transforms would not reach the shader.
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
                        // Turns the object about its own centre, then moves it. Transposing takes
                        // the translation from M41 to M43 into M14, M24 and M34, which leaves a
                        // constant bottom row that the next statement fills with ones.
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
            // Raylib wants a point to look at, not a direction, hence the position plus forward.
            // The camera is copied once, so later moves of the scene's camera are not followed.
            _camera = new Camera3D(t0.Position, t0.Position + t0.Forward, t0.Up, camera.FieldOfView, CameraProjection.Perspective);
            // Uniforms keep their values in the shader program, so setting them once here serves
            // every frame.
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
            // Negating x in the projection mirrors the picture to match the engine's. That also
            // reverses the triangles' winding, so front faces are culled below to keep the outer
            // sides visible. EndMode3D restores the projection.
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
            // Culling is global graphics state and the engine draws in the same window, so
            // back-face culling is put back.
            Rlgl.SetCullFace(1);
            EndDrawing();
        }

        /// <summary>
        /// Frees only the material's map array, because UnloadMaterial would also unload the
        /// shader, which is released on its own here.
        /// </summary>
        public void Dispose()
        {
            foreach (var mesh in _meshes) UnloadMesh(mesh);
            MemFree(_material.Maps);
            UnloadShader(_shader);
        }

        /// <summary>
        /// A name the shader does not use gives location -1, and the value is then ignored.
        /// </summary>
        private void Set(string name, Vector3 value) => SetShaderValue(_shader, GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);

        private void Set(string name, Vector4 value) => SetShaderValue(_shader, GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec4);

        /// <summary>
        /// Copies the arrays into native memory that UnloadMesh later frees. They must be filled
        /// before UploadMesh, which sends them to the graphics card and writes the buffer ids into
        /// the struct. Indices are 16-bit, so a mesh may have at most 65,536 vertices.
        /// </summary>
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
