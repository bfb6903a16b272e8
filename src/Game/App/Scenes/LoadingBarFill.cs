using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Core.Scenes;

/// <summary>
/// Fills the loading screen's bar while the screen is up: a tenth at once, then easing towards 95 % over a second
/// (it never shows a full bar). It only shows that the game is busy; the scope's initialiser does the loading.
/// </summary>
public sealed class LoadingBarFill : Component
{
    private const float START_SHARE = 0.1f;
    private const float END_SHARE = 0.95f;
    private const float DURATION = 1f;

    public Image bar = null!;

    private Vector2 _full;
    private float _elapsed;

    protected override void Awake()
    {
        _full = bar.RectTransform.SizeDelta;
        Show(START_SHARE);
    }

    protected override void Update()
    {
        // Unscaled: the first frames of a start are long, and the bar should not leap.
        _elapsed += MathF.Min(Time.UnscaledDeltaTime, 1f / 30f);
        var t = Math.Clamp(_elapsed / DURATION, 0f, 1f);
        Show(START_SHARE + (END_SHARE - START_SHARE) * (1f - (1f - t) * (1f - t)));
    }

    private void Show(float share) => bar.RectTransform.SizeDelta = new Vector2(share * _full.X, _full.Y);
}
