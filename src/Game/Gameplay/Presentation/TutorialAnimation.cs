using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Tweens;
using Gobble.Engine.Ui;

/// <summary>Pulses a hint text in a loop: down to one scale, up to another, back to 1, a pause, and again.</summary>
public sealed class TutorialAnimation : Component
{
    public Image? tutorialImage;
    public RectTransform tutorialText = null!;
    public float downScale = 0.9f;
    public float endScale = 1.1f;
    public AnimationInfo downScaleAnimationInfo = new(0.25f);
    public AnimationInfo endScaleAnimationInfo = new(0.35f);

    /// <summary>Seconds between pulses.</summary>
    public float delayBetweenAnimations = 0.4f;

    private Action? _pulse;
    private Action? _rest;
    private bool _started;

    protected override void Awake()
    {
        if (tutorialImage != null) tutorialImage.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        _started = true;
        Pulse();
    }

    // A hidden hint (its window closed while a level is played) rests: its tweens would be made anew every pulse
    // for nothing. It starts over at its own size when shown again.
    protected override void OnEnable()
    {
        if (_started) Pulse();
    }

    protected override void OnDisable()
    {
        if (GameObject.Scene == null) return;
        Runtime.Tweens.Kill(this);
        if (tutorialText is { IsDestroyed: false }) tutorialText.LocalScale = Vector3.One;
    }

    protected override void OnDestroy()
    {
        if (GameObject.Scene != null) Runtime.Tweens.Kill(this);
    }

    private void Pulse()
    {
        Runtime.Tweens.Sequence()
            .Append(tutorialText.DOScale(downScale, downScaleAnimationInfo.duration).SetEase(downScaleAnimationInfo.curve))
            .Append(tutorialText.DOScale(endScale, endScaleAnimationInfo.duration).SetEase(endScaleAnimationInfo.curve))
            .AppendCallback(_rest ??= Rest)
            .SetId(this);
    }

    private void Rest()
    {
        tutorialText.LocalScale = Vector3.One;
        Runtime.Tweens.Sequence()
            .AppendInterval(delayBetweenAnimations)
            .AppendCallback(_pulse ??= Pulse)
            .SetId(this);
    }
}
