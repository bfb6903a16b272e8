using System.Numerics;

namespace Gobble.Engine.Animation;

/// <summary>A named motion of known length that poses a rig for a normalised time from 0 (start) to 1 (end).</summary>
public abstract class AnimationClip
{
    protected AnimationClip(string name, float length, bool loop)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a positive length.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds the clip lasts at speed 1.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts over after its end; another holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>Writes the pose at <paramref name="normalizedTime"/> (0 to 1) into <paramref name="pose"/>.</summary>
    public abstract void Sample(AnimationPose pose, float normalizedTime);

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

/// <summary>A clip computed by code: a function of normalised time that poses bones by path.</summary>
public sealed class ProceduralClip : AnimationClip
{
    private readonly Action<AnimationPose, float> _sample;

    public ProceduralClip(string name, float length, Action<AnimationPose, float> sample, bool loop = true)
        : base(name, length, loop) => _sample = sample ?? throw new ArgumentNullException(nameof(sample));

    public override void Sample(AnimationPose pose, float normalizedTime) => _sample(pose, normalizedTime);
}

/// <summary>
/// The values a clip writes this frame, by bone path (relative to the animator's object, for example
/// "Torso/UpperArm.L"). Bones a clip leaves alone keep what they had. Rotations relative to the bind pose
/// (<see cref="RotateFromBind"/>) keep a clip independent of how the rig was built.
/// </summary>
public sealed class AnimationPose
{
    private readonly AnimationBinding _binding;
    private Vector3[] _positions = [];
    private Quaternion[] _rotations = [];
    private Vector3[] _scales = [];
    private byte[] _written = [];

    internal const byte POSITION = 1;
    internal const byte ROTATION = 2;
    internal const byte SCALE = 4;

    internal AnimationPose(AnimationBinding binding) => _binding = binding;

    public void SetLocalPosition(string bone, Vector3 position)
    {
        var i = Index(bone);
        if (i < 0) return;
        _positions[i] = position;
        _written[i] |= POSITION;
    }

    public void SetLocalRotation(string bone, Quaternion rotation)
    {
        var i = Index(bone);
        if (i < 0) return;
        _rotations[i] = Quaternion.Normalize(rotation);
        _written[i] |= ROTATION;
    }

    public void SetLocalScale(string bone, Vector3 scale)
    {
        var i = Index(bone);
        if (i < 0) return;
        _scales[i] = scale;
        _written[i] |= SCALE;
    }

    /// <summary>Sets the bone's rotation to its bind rotation turned by <paramref name="delta"/> (in the bone's own frame).</summary>
    public void RotateFromBind(string bone, Quaternion delta)
    {
        var i = Index(bone);
        if (i < 0) return;
        _rotations[i] = Quaternion.Normalize(_binding.BindRotation(i) * delta);
        _written[i] |= ROTATION;
    }

    /// <summary>Sets the bone's position to its bind position moved by <paramref name="offset"/> (parent space).</summary>
    public void OffsetFromBind(string bone, Vector3 offset)
    {
        var i = Index(bone);
        if (i < 0) return;
        _positions[i] = _binding.BindPosition(i) + offset;
        _written[i] |= POSITION;
    }

    /// <summary>Whether the rig has a bone at that path.</summary>
    public bool HasBone(string bone) => _binding.Resolve(bone, warn: false) >= 0;

    internal int Count => _written.Length;

    internal void Clear()
    {
        Grow();
        Array.Clear(_written);
    }

    /// <summary>Makes room for bones bound since the last frame, keeping what this frame wrote.</summary>
    private void Grow()
    {
        var n = _binding.Count;
        if (_written.Length >= n) return;
        Array.Resize(ref _positions, n);
        Array.Resize(ref _rotations, n);
        Array.Resize(ref _scales, n);
        Array.Resize(ref _written, n);
    }

    internal byte Written(int i) => i < _written.Length ? _written[i] : (byte)0;

    internal Vector3 Position(int i) => (Written(i) & POSITION) != 0 ? _positions[i] : _binding.BindPosition(i);

    internal Quaternion Rotation(int i) => (Written(i) & ROTATION) != 0 ? _rotations[i] : _binding.BindRotation(i);

    internal Vector3 Scale(int i) => (Written(i) & SCALE) != 0 ? _scales[i] : _binding.BindScale(i);

    private int Index(string bone)
    {
        var i = _binding.Resolve(bone, warn: true);
        if (i >= _written.Length) Grow();
        return i;
    }
}

/// <summary>The animator's bones by path, with the pose each had when first bound (its bind pose).</summary>
internal sealed class AnimationBinding
{
    private readonly Dictionary<string, int> _byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly List<Transform> _bones = new();
    private readonly List<(Vector3 Position, Quaternion Rotation, Vector3 Scale)> _bind = new();
    private readonly Dictionary<Transform, (Vector3, Quaternion, Vector3)> _bindByTransform = new();
    private readonly Transform _root;

    public AnimationBinding(Transform root) => _root = root;

    public int Count => _bones.Count;

    public Transform Bone(int i) => _bones[i];

    public Vector3 BindPosition(int i) => _bind[i].Position;

    public Quaternion BindRotation(int i) => _bind[i].Rotation;

    public Vector3 BindScale(int i) => _bind[i].Scale;

    public int Resolve(string path, bool warn)
    {
        if (_byPath.TryGetValue(path, out var i)) return i;
        var bone = Find(path);
        if (bone == null)
        {
            if (warn && _missing.Add(path)) Log.Warning($"Animator on '{_root.Name}': no bone at '{path}'.");
            return -1;
        }
        if (!_bindByTransform.TryGetValue(bone, out var bind))
        {
            bind = (bone.LocalPosition, bone.LocalRotation, bone.LocalScale);
            _bindByTransform[bone] = bind;
        }
        i = _bones.Count;
        _bones.Add(bone);
        _bind.Add(bind);
        _byPath[path] = i;
        return i;
    }

    /// <summary>Forgets the paths (the hierarchy may have changed) and puts every bone seen so far back in its bind pose.</summary>
    public void Reset()
    {
        foreach (var (bone, (position, rotation, scale)) in _bindByTransform)
        {
            if (!bone.IsDestroyed) bone.SetLocalPositionAndRotation(position, rotation);
            if (!bone.IsDestroyed) bone.LocalScale = scale;
        }
        _byPath.Clear();
        _missing.Clear();
        _bones.Clear();
        _bind.Clear();
    }

    private Transform? Find(string path)
    {
        if (path.Length == 0) return _root;
        var found = _root.Find(path);
        if (found != null || path.Contains('/', StringComparison.Ordinal)) return found;
        return FindDeep(_root, path);
    }

    private static Transform? FindDeep(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.Name == name) return child;
            var below = FindDeep(child, name);
            if (below != null) return below;
        }
        return null;
    }
}
