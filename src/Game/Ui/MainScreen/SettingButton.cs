using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Tweens;
using Gobble.Engine.Ui;

/// <summary>The kinds of button the settings panel can hold.</summary>
public enum SettingsButtonType
{
    GDPR = 0,
    Vibro = 1,
    Sound = 2,
}

/// <summary>
/// One button of the settings panel: it fades in while sliding one step out of the settings button, and fades out in
/// place; it starts hidden.
/// </summary>
public sealed class SettingButton : Component
{
    public SettingsButtonType settingsButtonType = SettingsButtonType.Vibro;
    public Image? buttonBackImage;
    public Image? buttonInsideImage;

    /// <summary>More of the button that fades with it and takes the pointer only while shown (a volume slider).</summary>
    public CanvasGroup? extraGroup;
    public AnimationInfo settingAnim1 = new(0.2f);

    /// <summary>Added to the settings button's position to find where this button starts.</summary>
    public Vector2 xOffset;

    private RectTransform? rectTransform;
    private Button? button;

    public event Action OnClick = delegate { };

    public Button? ButtonComponent => button ?? GetComponent<Button>();

    public void Show(float delay, Vector2 currentRectTransform, Vector2 yOffset, int namber)
    {
        var target = RectTransform;
        if (ButtonComponent is { } b) b.Enabled = true;
        var start = currentRectTransform - yOffset * namber + xOffset;
        target.AnchoredPosition = start;
        if (buttonBackImage != null) Tweened(buttonBackImage.DOFade(1f, settingAnim1.duration), delay);
        if (buttonInsideImage != null) Tweened(buttonInsideImage.DOFade(1f, settingAnim1.duration), delay);
        if (extraGroup != null)
        {
            extraGroup.BlocksRaycasts = true;
            Tweened(extraGroup.DOFade(1f, settingAnim1.duration), delay);
        }
        Tweened(target.DOAnchorPos(start - yOffset, settingAnim1.duration), delay);
    }

    public void Hide(float delay)
    {
        if (ButtonComponent is { } b) b.Enabled = false;
        if (buttonBackImage != null) Tweened(buttonBackImage.DOFade(0f, settingAnim1.duration), delay);
        if (buttonInsideImage != null) Tweened(buttonInsideImage.DOFade(0f, settingAnim1.duration), delay);
        if (extraGroup != null)
        {
            extraGroup.BlocksRaycasts = false;
            Tweened(extraGroup.DOFade(0f, settingAnim1.duration), delay);
        }
    }

    protected override void Start()
    {
        rectTransform = Transform as RectTransform;
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnClicked);
        Hide(0f);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(OnClicked);

    private RectTransform RectTransform => rectTransform ??= (RectTransform)Transform;

    private void OnClicked() => OnClick();

    private void Tweened(Tween tween, float delay) => tween.SetDelay(delay).SetEase(settingAnim1.curve).SetId(this);
}
