/*
 * Runs the on-screen count-down as a chain of tween sequences, one digit at a time. StartCount
 * sets the first value and StartAnimation shows, holds and shrinks its digit; NextStep then hides
 * the image and waits, and LastStep lowers the value and either loops back to StartAnimation or
 * stops. currentValue carries the state from step to step. Each sequence has this component as its
 * id, so the Kill in OnDestroy ends the chain wherever it stands.
 */
using Gobble.Audio;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Rendering;
using Gobble.Engine.Tweens;
using Gobble.Engine.Ui;

/// <summary>
/// The final seconds' count-down: each digit sprite grows in while fading in, waits, shrinks out while fading out,
/// then a pause, down to 1. Once started it runs to the end.
/// </summary>
public sealed class EndTimerController : Component
{
    public Transform? targetTransform;
    public float startScale = 0.6f;
    public float middleScale = 1f;
    public AnimationInfo middleScaleAnimationInfo = new(0.2f);
    public float endScale = 0f;
    public AnimationInfo endScaleAnimationInfo = new(0.2f);
    public float delayBetweenAnimations = 1f;
    /// <summary>
    /// Holds the digit at full size before it shrinks, whereas delayBetweenAnimations runs while
    /// the image is hidden.
    /// </summary>
    public float delayBeforeHide = 0f;
    public Image? targetImage;

    /// <summary>The sprite of count value v is element v − 1.</summary>
    public Sprite[] countSprites = [];

    public int currentValue;

    [Inject] private GameAudio _sounds = null!;

    public void StartCount(int startValue)
    {
        currentValue = startValue;
        StartAnimation();
    }

    public Tween ScaleTween(Transform textTransform, float endValue, AnimationInfo animationInfo) =>
        textTransform.DOScale(endValue, animationInfo.duration).SetEase(animationInfo.curve).SetId(this);

    protected override void Awake()
    {
        targetTransform?.LocalScale = new System.Numerics.Vector3(startScale);
        targetImage?.Enabled = false;
    }

    protected override void OnDestroy() => Runtime.Tweens.Kill(this);

    private void StartAnimation()
    {
        if (targetTransform == null || targetImage == null) return;
        targetTransform.LocalScale = new System.Numerics.Vector3(startScale);
        targetImage.Enabled = true;
        // Value 5 takes element 4; a value without a sprite keeps the previous picture, yet its
        // tick still sounds.
        var index = currentValue - 1;
        if (index >= 0 && index < countSprites.Length) targetImage.Sprite = countSprites[index];
        _sounds.CountdownTick(currentValue);
        // Join runs each fade alongside the scale appended just before it.
        Runtime.Tweens.Sequence()
            .Append(ScaleTween(targetTransform, middleScale, middleScaleAnimationInfo))
            .Join(targetImage.DOFade(1f, middleScaleAnimationInfo.duration))
            .AppendInterval(delayBeforeHide)
            .Append(ScaleTween(targetTransform, endScale, endScaleAnimationInfo))
            .Join(targetImage.DOFade(0f, endScaleAnimationInfo.duration))
            .AppendCallback(NextStep)
            .SetId(this);
    }

    private void NextStep()
    {
        targetTransform?.LocalScale = new System.Numerics.Vector3(startScale);
        targetImage?.Enabled = false;
        Runtime.Tweens.Sequence().AppendInterval(delayBetweenAnimations).AppendCallback(LastStep).SetId(this);
    }

    private void LastStep()
    {
        currentValue--;
        // Started at 5, the fifth decrement gives 0 and no further sequence is built.
        if (currentValue <= 0)
        {
            Runtime.Tweens.Kill(this);
            return;
        }
        StartAnimation();
    }
}
