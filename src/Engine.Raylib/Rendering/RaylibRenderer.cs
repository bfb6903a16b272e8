using System.Numerics;
using Gobble.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Gobble.Engine.Rendering.Material;
using Mesh = Gobble.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Gobble.Engine.Raylib;

/// <summary>
/// Counts of the last frame drawn, for benchmarks and checks; the scale the 3D scene was drawn at, and whether the UI
/// hid it (then the screen's cameras were not drawn).
/// </summary>
internal readonly record struct FrameStats(int DrawCalls, int Instances, int Culled, float RenderScale, bool SceneHidden = false);

/// <summary>
/// Draws the runtime's scenes with raylib, one frame per <see cref="Render"/>: copies into render textures, every
/// camera (render-texture cameras first, then the screen's by depth) with the opaque meshes (one instanced call per
/// mesh and material), blend-shaped meshes, the sky behind them, particles and transparent meshes, then the overlay
/// passes, and a screenshot when one was asked for, taken before the frame is shown. The screen's cameras draw at the
/// scale <see cref="Scaler"/> chooses: below 1 into a smaller picture that is then stretched over the window, under
/// the UI, which is always drawn at the window's own resolution. Where the UI paints the whole window with an opaque
/// layer (a full-window advert), neither the screen's cameras nor the UI under that layer are drawn. Window thread only.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly LitShaders _shaders;
    private readonly Dictionary<(Mesh, Material), Batch> _batches = new();
    private readonly List<Batch> _opaque = new();
    private readonly List<Batch> _transparent = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<IOverlayPass> _overlays = new();
    private readonly UiOverlayPass _ui = new();
    private readonly Material _defaultMaterial = new(Color.White, "Default");
    private Matrix4x4[] _particleTransforms = new Matrix4x4[64];
    private RenderTexture2D _scene;
    private bool _hasScene;
    private int _drawCalls;
    private int _instances;
    private int _culled;
    private bool _disposed;

    public RaylibRenderer(string shaderDirectory, RenderScaler? scaler = null)
    {
        _shaders = LitShaders.Load(shaderDirectory);
        Scaler = scaler ?? new RenderScaler(1f);
        RenderTexture.GpuIdProvider = GpuRenderTextures.IdOf;
    }

    /// <summary>The scale the screen's cameras draw the 3D scene at.</summary>
    public RenderScaler Scaler { get; set; }

    /// <summary>Where to save a picture of the next frame (absolute path), taken before the frame is shown.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Whether the last capture was written.</summary>
    public bool? LastCaptureSucceeded { get; private set; }

    public FrameStats LastFrame { get; private set; }

    public void Render(EngineRuntime runtime)
    {
        var graphics = runtime.Graphics;
        _drawCalls = _instances = _culled = 0;
        GpuMeshes.ReleaseDestroyed();
        GpuTextures.ReleaseDestroyed();
        GpuRenderTextures.ReleaseDestroyed();

        var scale = Scaler.Scale;
        var scaled = scale < 0.999f;
        var hidden = false;
        BeginDrawing();
        try
        {
            CopySources();
            _ui.Prepare(runtime);
            hidden = _ui.CoversWindow;
            _cameras.Clear();
            _cameras.AddRange(graphics.Cameras);
            // Render-texture cameras first (the screen may show their pictures), each group by depth.
            _cameras.Sort(static (a, b) =>
            {
                var byTarget = (a.TargetTexture == null).CompareTo(b.TargetTexture == null);
                return byTarget != 0 ? byTarget : a.Depth.CompareTo(b.Depth);
            });
            var screenDrawn = false;
            foreach (var camera in _cameras)
            {
                if (camera.TargetTexture is { } target)
                {
                    BeginTextureMode(GpuRenderTextures.Get(target));
                    DrawCamera(graphics, camera, target.Width, target.Height, target.Width, target.Height);
                    EndTextureMode();
                }
                else if (hidden)
                {
                    // The UI paints every pixel over it.
                }
                else if (scaled)
                {
                    var scene = SceneTarget(scale);
                    BeginTextureMode(scene);
                    ClearOutside(camera, screenDrawn);
                    DrawCamera(graphics, camera, GetScreenWidth(), GetScreenHeight(), scene.Texture.Width, scene.Texture.Height);
                    EndTextureMode();
                    screenDrawn = true;
                }
                else
                {
                    ClearOutside(camera, screenDrawn);
                    DrawCamera(graphics, camera, GetScreenWidth(), GetScreenHeight(), GetRenderWidth(), GetRenderHeight());
                    screenDrawn = true;
                }
            }
            if (!screenDrawn)
            {
                if (!hidden) ClearBackground(RlColor.Black);
            }
            else if (scaled)
            {
                PresentScene();
            }

            DrawOverlays(runtime);
            if (CapturePath != null) Capture(CapturePath);
        }
        finally
        {
            CapturePath = null;
            EndDrawing();
        }
        LastFrame = new FrameStats(_drawCalls, _instances, _culled, scaled ? scale : 1f, hidden);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RenderTexture.GpuIdProvider = null;
        if (_hasScene) UnloadRenderTexture(_scene);
        _hasScene = false;
        _shaders.Dispose();
        GpuMeshes.UnloadAll();
        GpuTextures.UnloadAll();
        GpuRenderTextures.UnloadAll();
    }

    /// <summary>The first screen camera that draws into a part of the window clears the rest with its background.</summary>
    private static void ClearOutside(Camera camera, bool screenDrawn)
    {
        if (!screenDrawn && !camera.CoversTarget) ClearBackground(ToRl(camera.BackgroundColor));
    }

    /// <summary>The picture the screen's cameras draw into below full scale, made again when the window or the scale changes.</summary>
    private RenderTexture2D SceneTarget(float scale)
    {
        var width = Math.Max(1, (int)MathF.Round(GetRenderWidth() * scale));
        var height = Math.Max(1, (int)MathF.Round(GetRenderHeight() * scale));
        if (_hasScene && _scene.Texture.Width == width && _scene.Texture.Height == height) return _scene;
        if (_hasScene) UnloadRenderTexture(_scene);
        _scene = LoadRenderTexture(width, height);
        SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        _hasScene = true;
        return _scene;
    }

    /// <summary>Stretches the scaled scene over the window, replacing what is there (its alpha is not the window's).</summary>
    private void PresentScene()
    {
        var texture = _scene.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // GL pictures are stored bottom-up: a negative source height turns them the right way.
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()),
            Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _drawCalls++;
    }

    /// <summary>Copies changed sources into their render textures (video frames into banners).</summary>
    private void CopySources()
    {
        foreach (var target in GpuRenderTextures.Known)
        {
            var source = target.Source;
            if (source == null || source.IsDestroyed) continue;
            if (target.Copied == (source, source.Version)) continue;
            var gpuSource = GpuTextures.Get(source);
            BeginTextureMode(GpuRenderTextures.Get(target));
            ClearBackground(RlColor.Blank);
            DrawTexturePro(gpuSource, new Rectangle(0, 0, source.Width, source.Height), new Rectangle(0, 0, target.Width, target.Height),
                Vector2.Zero, 0f, RlColor.White);
            EndTextureMode();
            target.Copied = (source, source.Version);
        }
    }

    private void DrawCamera(Graphics graphics, Camera camera, int width, int height, int pixelWidth, int pixelHeight)
    {
        // The camera's part of the target, in target pixels (GL counts rows from the bottom).
        var rect = camera.Rect;
        var partial = !camera.CoversTarget;
        var vx = (int)MathF.Round(Math.Clamp(rect.X, 0f, 1f) * pixelWidth);
        var vw = Math.Max(1, (int)MathF.Round(Math.Clamp(rect.Width, 0f, 1f) * pixelWidth));
        var vh = Math.Max(1, (int)MathF.Round(Math.Clamp(rect.Height, 0f, 1f) * pixelHeight));
        var vy = pixelHeight - (int)MathF.Round(Math.Clamp(rect.Y, 0f, 1f) * pixelHeight) - vh;
        var aspect = rect.Width * width / MathF.Max(1f, rect.Height * height);
        var view = camera.ViewMatrix;
        var projection = Camera.Perspective(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);
        var viewProjection = view * projection;

        _shaders.ApplyGlobals(graphics.Globals);
        if (partial)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
            Rlgl.Viewport(vx, vy, vw, vh);
        }
        try
        {
            var sky = Clear(graphics, camera);
            DrawScene(graphics, camera, view, projection, viewProjection, sky, new Vector2(vx, vy), new Vector2(vw, vh));
        }
        finally
        {
            if (partial)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
                Rlgl.Viewport(0, 0, pixelWidth, pixelHeight);
            }
        }
    }

    private void DrawScene(Graphics graphics, Camera camera, in Matrix4x4 view, in Matrix4x4 projection, in Matrix4x4 viewProjection,
        SkyMaterial? sky, Vector2 origin, Vector2 size)
    {
        var light = graphics.MainLight;
        var lightDirection = light != null ? light.Direction : DefaultLightDirection;
        var lightColor = light != null ? (light.Color * light.Intensity).ToVector4() : Vector4.One;
        _shaders.ApplyView(camera.Transform.Position, camera.Transform.Forward, lightDirection, lightColor);

        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The projection mirrors X, which turns every triangle's winding: cull the other side.
        Rlgl.SetCullFace(0);
        try
        {
            var frustum = Frustum.FromViewProjection(viewProjection);
            CollectBatches(graphics, camera.CullingMask, frustum);
            foreach (var batch in _opaque) DrawBatch(batch);
            DrawSkinned(graphics, camera.CullingMask, frustum, transparent: false);
            if (sky != null) DrawSky(sky, viewProjection, origin, size);

            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawParticles(graphics, camera.CullingMask, frustum);
            foreach (var batch in _transparent) DrawBatch(batch);
            DrawSkinned(graphics, camera.CullingMask, frustum, transparent: true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        finally
        {
            EndMode3D();
            Rlgl.SetCullFace(1);
        }
    }

    /// <summary>Clears the camera's target as its flags say; returns the gradient sky to draw behind the opaque meshes, if any.</summary>
    private static SkyMaterial? Clear(Graphics graphics, Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Nothing:
                return null;
            case CameraClearFlags.SolidColor:
                ClearBackground(ToRl(camera.BackgroundColor));
                return null;
        }
        var sky = graphics.RenderSettings.Skybox;
        if (sky is not SkyMaterial gradient)
        {
            ClearBackground(ToRl(sky?.Color ?? camera.BackgroundColor));
            return null;
        }
        ClearBackground(ToRl(gradient.HorizonColor));
        return gradient;
    }

    /// <summary>
    /// The gradient sky at the far plane, drawn after the opaque meshes: only the pixels they left are shaded, where a
    /// sky drawn first was shaded over the whole target and mostly painted over.
    /// </summary>
    private void DrawSky(SkyMaterial gradient, in Matrix4x4 viewProjection, Vector2 origin, Vector2 size)
    {
        Matrix4x4.Invert(viewProjection, out var inverse);
        var program = _shaders.Sky;
        program.Set("_InvViewProj", inverse);
        program.Set("_Origin", origin);
        program.Set("_Resolution", size);
        program.Set("_SkyTop", gradient.TopColor.ToVector4());
        program.Set("_SkyHorizon", gradient.HorizonColor.ToVector4());
        program.Set("_SkyBottom", gradient.BottomColor.ToVector4());
        program.Set("_SkyExponent", gradient.Exponent);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(program.Shader);
        // Corners in clip space: the shader puts them on the far plane.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex2f(-1f, -1f);
        Rlgl.Vertex2f(1f, -1f);
        Rlgl.Vertex2f(1f, 1f);
        Rlgl.Vertex2f(-1f, 1f);
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _drawCalls++;
    }

    private void CollectBatches(Graphics graphics, int cullingMask, in Frustum frustum)
    {
        foreach (var batch in _opaque) batch.Count = 0;
        foreach (var batch in _transparent) batch.Count = 0;
        _opaque.Clear();
        _transparent.Clear();
        var renderers = graphics.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if ((cullingMask & (1 << renderer.GameObject.Layer)) == 0) continue;
            var mesh = renderer.Mesh;
            if (mesh == null || mesh.IsDestroyed || mesh.VertexCount == 0) continue;
            var model = renderer.Transform.LocalToWorldMatrix;
            if (!Visible(mesh, model, frustum))
            {
                _culled++;
                continue;
            }
            var material = renderer.SharedMaterial ?? _defaultMaterial;
            if (!_batches.TryGetValue((mesh, material), out var batch))
            {
                batch = new Batch(mesh, material);
                _batches[(mesh, material)] = batch;
            }
            if (batch.Count == 0) (material.Transparent ? _transparent : _opaque).Add(batch);
            batch.Add(model, renderer.Color);
        }
        if (_batches.Count > 4 * (_opaque.Count + _transparent.Count) + 256) ForgetIdleBatches();
    }

    /// <summary>Drops batches of meshes and materials no longer drawn, so replaced levels do not pile up.</summary>
    private void ForgetIdleBatches()
    {
        var idle = new List<(Mesh, Material)>();
        foreach (var (key, batch) in _batches)
        {
            if (batch.Count == 0) idle.Add(key);
        }
        foreach (var key in idle) _batches.Remove(key);
    }

    private unsafe void DrawBatch(Batch batch)
    {
        var mesh = GpuMeshes.Get(batch.Mesh);
        var material = batch.Material;
        if (batch.Count == 1)
        {
            var rl = PrepareMaterial(_shaders.Lit, _shaders.LitMaterial, material, material.Color * batch.FirstTint);
            DrawMesh(mesh, rl, Matrix4x4.Transpose(batch.FirstModel));
        }
        else
        {
            var rl = PrepareMaterial(_shaders.Instanced, _shaders.InstancedMaterial, material, material.Color);
            DrawMeshInstanced(mesh, rl, batch.Transforms, batch.Count);
        }
        _drawCalls++;
        _instances += batch.Count;
    }

    private void DrawSkinned(Graphics graphics, int cullingMask, in Frustum frustum, bool transparent)
    {
        var renderers = graphics.SkinnedMeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var material = renderer.SharedMaterial ?? _defaultMaterial;
            if (material.Transparent != transparent || (cullingMask & (1 << renderer.GameObject.Layer)) == 0) continue;
            var baked = renderer.BakeMesh();
            if (baked == null || baked.VertexCount == 0) continue;
            var model = renderer.Transform.LocalToWorldMatrix;
            if (!Visible(baked, model, frustum))
            {
                _culled++;
                continue;
            }
            var rl = PrepareMaterial(_shaders.Lit, _shaders.LitMaterial, material, material.Color * renderer.Color);
            DrawMesh(GpuMeshes.Get(baked), rl, Matrix4x4.Transpose(model));
            _drawCalls++;
            _instances++;
        }
    }

    private void DrawParticles(Graphics graphics, int cullingMask, in Frustum frustum)
    {
        var systems = graphics.ParticleSystems;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.ParticleCount == 0 || (cullingMask & (1 << system.GameObject.Layer)) == 0) continue;
            var particles = system.Particles;
            if (_particleTransforms.Length < particles.Length) _particleTransforms = new Matrix4x4[Math.Max(particles.Length, _particleTransforms.Length * 2)];
            var mesh = system.DrawnMesh;
            var radius = mesh.Bounds.Extents.Length();
            var count = 0;
            foreach (ref readonly var p in particles)
            {
                var size = system.SizeOf(p);
                if (size <= 0f || !frustum.Intersects(p.Position, radius * size)) continue;
                var m = Matrix4x4.Transpose(Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position));
                var c = system.ColorOf(p);
                (m.M41, m.M42, m.M43, m.M44) = (c.R, c.G, c.B, c.A);
                _particleTransforms[count++] = m;
            }
            if (count == 0) continue;
            var material = system.DrawnMaterial;
            var rl = PrepareMaterial(_shaders.Instanced, _shaders.InstancedMaterial, material, material.Color);
            DrawMeshInstanced(GpuMeshes.Get(mesh), rl, _particleTransforms, count);
            _drawCalls++;
            _instances += count;
        }
    }

    private static unsafe Raylib_cs.Material PrepareMaterial(ShaderProgram program, Raylib_cs.Material rl, Material material, Color color)
    {
        ref var albedo = ref rl.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Texture = material.MainTexture is { IsDestroyed: false } texture ? GpuTextures.Get(texture) : LitShaders.WhiteTexture;
        albedo.Color = ToRl(color);
        var shading = material.Shading switch
        {
            ShadingMode.Unlit => 1f,
            ShadingMode.Shadow => 2f,
            _ => 0f,
        };
        program.Set("_MatParams", new Vector4(material.Specular, material.Shininess, shading, material.ReceiveFog ? 1f : 0f));
        program.Set("_Emission", material.Emission.ToVector4());
        program.Set("_TexTransform", new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y));
        return rl;
    }

    private static bool Visible(Mesh mesh, in Matrix4x4 model, in Frustum frustum)
    {
        var bounds = mesh.Bounds;
        var center = Vector3.Transform(bounds.Center, model);
        var scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        return frustum.Intersects(center, bounds.Extents.Length() * scale);
    }

    private void DrawOverlays(EngineRuntime runtime)
    {
        _overlays.Clear();
        _overlays.Add(_ui);
        _overlays.AddRange(runtime.OverlayPasses);
        // Stable by order: passes of equal order draw in the order they were added.
        for (var i = 1; i < _overlays.Count; i++)
        {
            var pass = _overlays[i];
            var j = i - 1;
            while (j >= 0 && _overlays[j].Order > pass.Order)
            {
                _overlays[j + 1] = _overlays[j];
                j--;
            }
            _overlays[j + 1] = pass;
        }
        foreach (var pass in _overlays)
        {
            try
            {
                pass.Draw(runtime);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Overlay pass {pass.GetType().Name}");
            }
        }
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            LastCaptureSucceeded = ExportImage(image, path);
            if (LastCaptureSucceeded == true) Log.Info($"Screenshot saved to {path}");
            else Log.Error($"Could not save the screenshot to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastCaptureSucceeded = false;
            Log.Error($"Could not save the screenshot to {path}: {e.Message}");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    internal static RlColor ToRl(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>Everything drawn with one mesh and one material this frame.</summary>
    private sealed class Batch(Mesh mesh, Material material)
    {
        public Mesh Mesh { get; } = mesh;

        public Material Material { get; } = material;

        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[8];

        public int Count { get; set; }

        public Matrix4x4 FirstModel { get; private set; }

        public Color FirstTint { get; private set; }

        public void Add(in Matrix4x4 model, Color tint)
        {
            if (Count == 0)
            {
                FirstModel = model;
                FirstTint = tint;
            }
            if (Count == Transforms.Length)
            {
                var grown = Transforms;
                Array.Resize(ref grown, Transforms.Length * 2);
                Transforms = grown;
            }
            // raylib takes column-vector matrices; the unused last row carries the tint to the instanced shader.
            var m = Matrix4x4.Transpose(model);
            (m.M41, m.M42, m.M43, m.M44) = (tint.R, tint.G, tint.B, tint.A);
            Transforms[Count++] = m;
        }
    }
}
