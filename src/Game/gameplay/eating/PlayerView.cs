using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Tweens;

/// <summary>The character's fatness: blend shape 0 of its body follows the live level's eaten share.</summary>
public sealed class PlayerView : Component
{
    private const float GROW_DURATION = 0.25f;

    public SkinnedMeshRenderer mesh = null!;

    /// <summary>The blend weight at full progress.</summary>
    public float maxWeight = 100f;

    private float currentProgress;
    private readonly Func<float> _getWeight;
    private readonly Action<float> _setWeight;

    public PlayerView()
    {
        _getWeight = () => currentProgress;
        _setWeight = SetWeight;
    }

    /// <summary>The blend weight applied now.</summary>
    public float CurrentProgress => currentProgress;

    protected override void Awake()
    {
        Level.OnProgressUpdated += Level_OnProgressUpdated;
        SetWeight(0f);
    }

    protected override void OnDestroy()
    {
        Level.OnProgressUpdated -= Level_OnProgressUpdated;
        Runtime.Tweens.Kill(this);
    }

    /// <summary>Thin again at once.</summary>
    public void ResetView()
    {
        Runtime.Tweens.Kill(this);
        SetWeight(0f);
    }

    private void Level_OnProgressUpdated(float progress)
    {
        var tweens = Runtime.Tweens;
        tweens.Kill(this);
        tweens.To(_getWeight, _setWeight, maxWeight * progress, GROW_DURATION).SetId(this);
    }

    private void SetWeight(float weight)
    {
        currentProgress = weight;
        if (mesh != null) mesh.SetBlendShapeWeight(0, weight);
    }
}
