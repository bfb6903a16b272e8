using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>
/// Keeps what sits on a character's body on its surface while the fatness blend shape swells it: eyes, cheeks and
/// mouth ride forward with the face, shoulders and hips move out with the belly, blush grows. Reads the body's blend
/// shape 0 every frame, so whoever sets the weight need not know about it.
/// </summary>
public sealed class BodyFatness : Component
{
    public SkinnedMeshRenderer? Body;

    [SerializeField] private List<Transform> _targets = new();
    [SerializeField] private List<Vector3> _slimPositions = new();
    [SerializeField] private List<Vector3> _fatOffsets = new();
    [SerializeField] private List<Vector3> _slimScales = new();
    [SerializeField] private List<float> _scaleGrowth = new();

    /// <summary>The fatness last applied, 0 to 1.</summary>
    public float Applied { get; private set; }

    /// <summary>Moves <paramref name="target"/> by <paramref name="fatOffset"/> (parent space) at full fatness, and grows it by <paramref name="scaleGrowth"/>.</summary>
    public void Follow(Transform target, Vector3 fatOffset, float scaleGrowth = 0f)
    {
        _targets.Add(target);
        _slimPositions.Add(target.LocalPosition);
        _fatOffsets.Add(fatOffset);
        _slimScales.Add(target.LocalScale);
        _scaleGrowth.Add(scaleGrowth);
    }

    /// <summary>Puts every follower where the body's present fatness has its surface.</summary>
    public void Apply()
    {
        if (Body == null || Body.BlendShapeCount == 0) return;
        var w = Math.Clamp(Body.GetBlendShapeWeight(0) / 100f, 0f, 1f);
        Applied = w;
        for (var i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if (t == null || t.IsDestroyed) continue;
            t.LocalPosition = _slimPositions[i] + _fatOffsets[i] * w;
            if (_scaleGrowth[i] != 0f) t.LocalScale = _slimScales[i] * (1f + _scaleGrowth[i] * w);
        }
    }

    // In Update, before the ragdoll reads the animated pose in its late update.
    protected override void Update() => Apply();

    protected override void Start() => Apply();
}
