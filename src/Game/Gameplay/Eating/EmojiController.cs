using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Tweens;

/// <summary>
/// The thought bubble over the waiting character: it pops up with a random food icon, rests, shrinks away and comes
/// back with another after a pause, until the attempt starts.
/// </summary>
public sealed class EmojiController : Component
{
    public Transform emojiTransform = null!;
    public SpriteDisplay emojiIcon = null!;
    public Sprite[] foodIcons = [];

    public float hideScale;
    public float middleScale = 1.2f;
    public float showScale = 1f;

    public AnimationInfo middleAnimationInfo = new(0.2f);
    public AnimationInfo showAnimationInfo = new(0.1f);
    public AnimationInfo hideAnimationInfo = new(0.2f);

    /// <summary>Seconds the bubble rests shown.</summary>
    public float showDuration = 1.5f;

    /// <summary>Seconds between two bubbles.</summary>
    public float delayBetweenShow = 2f;

    private Action? _next;

    /// <summary>Whether the bubble is being shown (between <see cref="StartShowing"/> and <see cref="StopShowing"/>).</summary>
    public bool IsShowing { get; private set; }

    public void StartShowing()
    {
        Runtime.Tweens.Kill(this);
        IsShowing = true;
        emojiTransform.GameObject.SetActive(true);
        AnimateBubble();
    }

    public void StopShowing()
    {
        IsShowing = false;
        Runtime.Tweens.Kill(this);
        emojiTransform.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (GameObject.Scene != null) Runtime.Tweens.Kill(this);
    }

    private void AnimateBubble()
    {
        emojiTransform.LocalScale = new System.Numerics.Vector3(hideScale);
        if (foodIcons.Length > 0) emojiIcon.Sprite = foodIcons[Runtime.Random.Range(0, foodIcons.Length)];
        var tweens = Runtime.Tweens;
        tweens.Sequence()
            .Append(Scale(middleScale, middleAnimationInfo))
            .Append(Scale(showScale, showAnimationInfo))
            .AppendInterval(showDuration)
            .Append(Scale(hideScale, hideAnimationInfo))
            .AppendInterval(delayBetweenShow)
            .AppendCallback(_next ??= AnimateBubble)
            .SetId(this);
    }

    private ValueTween<System.Numerics.Vector3> Scale(float scale, AnimationInfo info) =>
        emojiTransform.DOScale(scale, info.duration).SetEase(info.curve).SetId(this);
}
