namespace Gobble.Engine.Rendering;

/// <summary>The look of the scenes as a whole.</summary>
public sealed class RenderSettings
{
    /// <summary>Drawn behind everything by cameras that clear to the sky; none means their background colour.</summary>
    public Material? Skybox { get; set; }
}

/// <summary>
/// The drawing state of one runtime: its global shader values, its render settings, and the cameras, lights,
/// renderers, particle systems and video players that are active. Components join on enable and leave on disable;
/// the window's renderer reads the lists each frame, the headless host never does.
/// </summary>
public sealed class Graphics
{
    private readonly RegisteredList<Camera> _cameras = new();
    private readonly RegisteredList<Light> _lights = new();
    private readonly RegisteredList<MeshRenderer> _meshRenderers = new();
    private readonly RegisteredList<SkinnedMeshRenderer> _skinnedRenderers = new();
    private readonly RegisteredList<ParticleSystem> _particleSystems = new();

    public ShaderGlobals Globals { get; } = new();

    public RenderSettings RenderSettings { get; } = new();

    public IReadOnlyList<Camera> Cameras => _cameras.Items;

    public IReadOnlyList<Light> Lights => _lights.Items;

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers.Items;

    public IReadOnlyList<SkinnedMeshRenderer> SkinnedMeshRenderers => _skinnedRenderers.Items;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems.Items;

    /// <summary>The active camera with the lowest depth that draws to the screen.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var camera in _cameras.Items)
            {
                if (camera.TargetTexture == null && (best == null || camera.Depth < best.Depth)) best = camera;
            }
            return best;
        }
    }

    /// <summary>The brightest active directional light.</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            foreach (var light in _lights.Items)
            {
                if (best == null || light.Intensity > best.Intensity) best = light;
            }
            return best;
        }
    }

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    /// <summary>Places in the mesh renderer list, gaps not yet closed included.</summary>
    internal int MeshRendererSlots => _meshRenderers.Slots;

    internal void Add(MeshRenderer r) => _meshRenderers.Add(r);
    internal void Remove(MeshRenderer r) => _meshRenderers.Remove(r);
    internal void Add(SkinnedMeshRenderer r) => _skinnedRenderers.Add(r);
    internal void Remove(SkinnedMeshRenderer r) => _skinnedRenderers.Remove(r);
    internal void Add(ParticleSystem p) => _particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => _particleSystems.Remove(p);

    /// <summary>Particle buffers shared by the runtime's particle systems.</summary>
    internal ParticleBufferPool ParticleBuffers { get; } = new();

    /// <summary>
    /// A list in joining order whose removal keeps the order (renderers draw in a stable order). A removal leaves a gap
    /// that the next read closes (or the next join, once gaps are half the list), so that taking a whole level away
    /// costs its size once, not its size per renderer, and a list nobody reads (headless) does not grow.
    /// </summary>
    private sealed class RegisteredList<T> where T : class
    {
        private readonly List<T> _items = new();
        private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
        private int _gaps;

        public int Slots => _items.Count;

        public IReadOnlyList<T> Items
        {
            get
            {
                if (_gaps > 0) Close();
                return _items;
            }
        }

        public void Add(T item)
        {
            if (_gaps > 0 && _gaps * 2 >= _items.Count) Close();
            if (_index.TryAdd(item, _items.Count)) _items.Add(item);
        }

        public void Remove(T item)
        {
            if (!_index.Remove(item, out var at)) return;
            _items[at] = null!;
            _gaps++;
        }

        private void Close()
        {
            var kept = 0;
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item == null) continue;
                _items[kept] = item;
                _index[item] = kept;
                kept++;
            }
            _items.RemoveRange(kept, _items.Count - kept);
            _gaps = 0;
        }
    }
}
