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

    // The running weight animation: from, to and time so far. Animated here rather than with a new tween per bite,
    // which would allocate at every eaten item; it eases as the tweens do by default.
    private float _from;
    private float _to;
    private float _elapsed = GROW_DURATION;

    /// <summary>The blend weight applied now.</summary>
    public float CurrentProgress => currentProgress;

    /// <summary>Whether the weight is still on its way to the latest progress.</summary>
    public bool IsGrowing => _elapsed < GROW_DURATION;

    protected override void Awake()
    {
        Level.OnProgressUpdated += Level_OnProgressUpdated;
        SetWeight(0f);
    }

    protected override void OnDestroy() => Level.OnProgressUpdated -= Level_OnProgressUpdated;

    /// <summary>Thin again at once.</summary>
    public void ResetView()
    {
        _elapsed = GROW_DURATION;
        SetWeight(0f);
    }

    /// <summary>As round as <paramref name="progress"/> (the eaten share, 0 to 1) says, at once.</summary>
    public void ShowProgress(float progress)
    {
        _elapsed = GROW_DURATION;
        SetWeight(maxWeight * Math.Clamp(progress, 0f, 1f));
    }

    protected override void Update()
    {
        if (_elapsed >= GROW_DURATION) return;
        _elapsed = MathF.Min(GROW_DURATION, _elapsed + Time.DeltaTime);
        var t = EaseFunctions.Evaluate(Runtime.Tweens.DefaultEase, _elapsed / GROW_DURATION);
        SetWeight(MathUtil.LerpUnclamped(_from, _to, t));
    }

    private void Level_OnProgressUpdated(float progress)
    {
        // A new value stops the running animation where it is and goes on from there.
        _from = currentProgress;
        _to = maxWeight * progress;
        _elapsed = 0f;
    }

    private void SetWeight(float weight)
    {
        currentProgress = weight;
        if (mesh != null) mesh.SetBlendShapeWeight(0, weight);
    }
}
