using System.Numerics;

namespace Gobble.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Quaternion Rotation;

    /// <summary>Rotation axis scaled by radians per second.</summary>
    public Vector3 AngularVelocity;

    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Bursts of small meshes flung out of its object: a burst of <see cref="BurstCount"/> at the start of every cycle of
/// <see cref="Duration"/> seconds (once, or again and again with <see cref="Loop"/>), plus <see cref="RateOverTime"/> a
/// second in between. Particles fly in world space under gravity and drag, shrink towards <see cref="EndSizeFactor"/>
/// and fade out. Simulated on game time in Update, so it runs headless too; the window draws all of a system's
/// particles in one call.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float GRAVITY = 9.81f;

    private static Mesh? _defaultMesh;
    private static Material? _defaultMaterial;

    public bool PlayOnAwake;
    public bool Loop;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount = 20;

    /// <summary>Particles a second emitted during the cycle, besides the burst.</summary>
    public float RateOverTime;

    public int MaxParticles = 500;

    public float LifetimeMin = 0.5f;
    public float LifetimeMax = 1f;
    public float SpeedMin = 2f;
    public float SpeedMax = 4f;
    public float SizeMin = 0.1f;
    public float SizeMax = 0.2f;

    /// <summary>Size at the end of a particle's life, as a share of its start size.</summary>
    public float EndSizeFactor = 0.2f;

    /// <summary>Each particle takes a random blend of these two colours.</summary>
    public Color StartColorA = Color.White;
    public Color StartColorB = Color.White;

    /// <summary>Alpha goes to 0 over the last part of the life.</summary>
    public bool FadeOut = true;

    /// <summary>Multiplier of the downward pull of 9.81 units/s².</summary>
    public float GravityModifier = 1f;

    /// <summary>Share of the speed lost per second.</summary>
    public float Drag;

    /// <summary>Radius of the sphere around the object where particles are born.</summary>
    public float ShapeRadius = 0.1f;

    /// <summary>Half-angle in degrees of the cone around the object's up axis they fly into; 180 is every direction.</summary>
    public float ConeAngle = 45f;

    /// <summary>Largest spin, degrees a second, each particle picks a random one up to.</summary>
    public float SpinSpeed = 180f;

    /// <summary>None: a small low-poly ball.</summary>
    public Mesh? ParticleMesh;

    /// <summary>None: plain unlit white (the particles' colours show as they are).</summary>
    public Material? Material;

    private Particle[] _particles = [];
    private bool _pooled;
    private int _reserved;
    private int _count;
    private float _cycleTime;
    private float _rateCarry;
    private bool _playing;
    private bool _emitting;

    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Whether any particle is alive (also after <see cref="Stop"/>).</summary>
    public bool IsAlive => _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The mesh particles are drawn with.</summary>
    public Mesh DrawnMesh => ParticleMesh ?? (_defaultMesh ??= Mesh.Sphere(0.5f, 8, 6, "Particle"));

    public Material DrawnMaterial => Material ?? (_defaultMaterial ??= new Material(Color.White, "Particle") { Shading = ShadingMode.Unlit, ReceiveFog = false });

    /// <summary>Starts emitting with a burst; does nothing while already emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles carry on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> live particles (up to <see cref="MaxParticles"/>), so that emitting them
    /// later allocates nothing. In a scene the room comes from its runtime's shared buffers, taken while particles live
    /// and given back when they are gone: a level's thousands of food pops share the few that play at once.
    /// </summary>
    public void Reserve(int count)
    {
        var size = Math.Min(MaxParticles, count);
        if (size <= 0) return;
        _reserved = Math.Max(_reserved, size);
        if (GameObject?.Scene?.Runtime is { } runtime) runtime.Graphics.ParticleBuffers.KeepSpare(size);
        else if (_particles.Length < size) Array.Resize(ref _particles, size);
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (up to <see cref="MaxParticles"/> alive).</summary>
    public void Emit(int count)
    {
        Resting = false;
        var random = Runtime.Random;
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.DEG_TO_RAD);
        for (var n = 0; n < count && _count < MaxParticles; n++)
        {
            if (_count == _particles.Length) Grow(Math.Min(MaxParticles, Math.Max(Math.Max(16, _reserved), _particles.Length * 2)));
            var cos = random.Range(cosMax, 1f);
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            var phi = random.Range(0f, MathF.Tau);
            var direction = Vector3.Transform(new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi)), rotation);
            var spinAxis = RandomUnit(random);
            _particles[_count++] = new Particle
            {
                Position = origin + RandomUnit(random) * (ShapeRadius * random.Value),
                Velocity = direction * random.Range(SpeedMin, SpeedMax),
                Rotation = Quaternion.CreateFromAxisAngle(RandomUnit(random), random.Range(0f, MathF.Tau)),
                AngularVelocity = spinAxis * (random.Range(0f, SpinSpeed) * MathUtil.DEG_TO_RAD),
                Lifetime = MathF.Max(1e-3f, random.Range(LifetimeMin, LifetimeMax)),
                StartSize = random.Range(SizeMin, SizeMax),
                StartColor = Color.Lerp(StartColorA, StartColorB, random.Value),
            };
        }
    }

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => p.StartSize * MathUtil.LerpUnclamped(1f, EndSizeFactor, p.NormalizedAge);

    /// <summary>Colour of a particle now (fading over the last 40 % of its life).</summary>
    public Color ColorOf(in Particle p)
    {
        if (!FadeOut) return p.StartColor;
        var t = p.NormalizedAge;
        return p.StartColor.WithAlpha(p.StartColor.A * MathUtil.Clamp01((1f - t) / 0.4f));
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds (Update does this with the frame's game time).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        if (_emitting)
        {
            _cycleTime += deltaTime;
            _rateCarry += RateOverTime * deltaTime;
            var due = (int)_rateCarry;
            _rateCarry -= due;
            if (due > 0) Emit(due);
            if (_cycleTime >= Duration)
            {
                if (Loop)
                {
                    _cycleTime -= Duration;
                    Emit(BurstCount);
                }
                else
                {
                    _emitting = false;
                }
            }
        }

        var gravity = new Vector3(0f, -GRAVITY * GravityModifier * deltaTime, 0f);
        var keep = MathF.Max(0f, 1f - Drag * deltaTime);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * deltaTime;
            var spin = p.AngularVelocity.Length();
            if (spin > 0f) p.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.AngularVelocity / spin, spin * deltaTime) * p.Rotation);
            i++;
        }

        if (_playing && !_emitting && _count == 0) _playing = false;
        Resting = !_playing && _count == 0;
        if (Resting) GiveBackBuffer();
    }

    private void Grow(int size)
    {
        var buffers = GameObject?.Scene?.Runtime.Graphics.ParticleBuffers;
        var grown = buffers?.Take(size) ?? new Particle[size];
        _particles.AsSpan(0, _count).CopyTo(grown);
        GiveBackBuffer();
        _particles = grown;
        _pooled = buffers != null;
    }

    private void GiveBackBuffer()
    {
        if (!_pooled) return;
        GameObject.Scene?.Runtime.Graphics.ParticleBuffers.GiveBack(_particles);
        _particles = [];
        _pooled = false;
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
        else Resting = true;
    }

    protected override void OnEnable() => Runtime.Graphics.Add(this);

    protected override void OnDisable() => Runtime.Graphics.Remove(this);

    protected override void OnDestroy()
    {
        _count = 0;
        GiveBackBuffer();
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    private static Vector3 RandomUnit(IRandom random)
    {
        var z = random.Range(-1f, 1f);
        var a = random.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

/// <summary>
/// Particle buffers lent to particle systems while their particles live, by size (powers of two). A few of each size
/// asked for are kept ready, so that the first pops of a level take a buffer without allocating one.
/// </summary>
internal sealed class ParticleBufferPool
{
    /// <summary>Buffers of a size kept ready once a system has reserved that size: more than play at once in a level.</summary>
    public const int SPARE = 24;

    private readonly Dictionary<int, Stack<Particle[]>> _free = new();

    public Particle[] Take(int size)
    {
        size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, size));
        return _free.TryGetValue(size, out var stack) && stack.Count > 0 ? stack.Pop() : new Particle[size];
    }

    public void GiveBack(Particle[] buffer)
    {
        if (buffer.Length == 0 || !BitOperations.IsPow2(buffer.Length)) return;
        Free(buffer.Length).Push(buffer);
    }

    public void KeepSpare(int size)
    {
        size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, size));
        var stack = Free(size);
        while (stack.Count < SPARE) stack.Push(new Particle[size]);
    }

    private Stack<Particle[]> Free(int size)
    {
        if (!_free.TryGetValue(size, out var stack)) _free[size] = stack = new Stack<Particle[]>(SPARE);
        return stack;
    }
}
