using System.Collections;
using System.Globalization;
using System.Numerics;
using Gobble.Audio;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Tweens;
using Gobble.Engine.Ui;

/// <summary>
/// The coin counter: the progress record's coin balance, grouped in the ru-RU style; it credits landed coins and
/// bounces for each one.
/// </summary>
public sealed class CoinsCountView : Component
{
    private static readonly CultureInfo CounterCulture = CultureInfo.GetCultureInfo("ru-RU");

    public Text? _coinsCount;
    public float beginScale = 1f;
    public float endScale = 1.2f;
    public AnimationInfo bounceAnimationInfo = new(0.08f);

    [Inject] private PlayerProgressContainer progressContainer = null!;
    [Inject] private GameAudio sounds = null!;

    private int _count;

    /// <summary>Length of a counting animation, in seconds.</summary>
    public float _time = 1f;

    public int Count => _count;

    /// <summary>From here on the counter writes whole millions: a balance that large still reads in a pill.</summary>
    public const int MILLIONS_FROM = 10_000_000;

    /// <summary>The balance as the counter writes it.</summary>
    public static string Format(int count) =>
        count >= MILLIONS_FROM ? (count / 1_000_000).ToString("N0", CounterCulture) + "M" : count.ToString("N0", CounterCulture);

    public void AddCoins(int count)
    {
        var progress = progressContainer.Progress;
        progress.SetCoins(MathUtil.SaturatingAdd(progress.Coins, count));
        if (count == 1)
        {
            sounds.CoinLanded();
            CoinCollected();
            _count = MathUtil.SaturatingAdd(_count, 1);
            UpdateView();
        }
        else
        {
            StartCoroutine(ChangeCount(_count, count, _time));
        }
    }

    public void LoadCoinsCount()
    {
        _count = progressContainer.Progress.Coins;
        UpdateView();
    }

    public void UpdateView()
    {
        if (_coinsCount != null) _coinsCount.Value = Format(_count);
    }

    /// <summary>Restarts the bounce: up to the end scale, then back.</summary>
    public void CoinCollected()
    {
        Runtime.Tweens.Kill(this);
        Transform.DOScale(endScale, bounceAnimationInfo.duration).SetEase(bounceAnimationInfo.curve).SetId(this)
            .OnComplete(() => Transform.DOScale(beginScale, bounceAnimationInfo.duration).SetEase(bounceAnimationInfo.curve).SetId(this));
    }

    /// <summary>Counts up through plain numbers over <paramref name="time"/> seconds; the balance itself moves at once.</summary>
    public IEnumerator ChangeCount(int countFrom, int count, float time)
    {
        var endTime = Time.TimeSinceStart + time;
        _count = MathUtil.SaturatingAdd(_count, count);
        while (endTime >= Time.TimeSinceStart)
        {
            CoinCollected();
            var shown = (int)(countFrom + count * (1f - (endTime - Time.TimeSinceStart) / time));
            if (_coinsCount != null) _coinsCount.Value = shown.ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        UpdateView();
    }

    protected override void Start() => LoadCoinsCount();

    protected override void OnDestroy()
    {
        Runtime.Tweens.Kill(this);
        Transform.LocalScale = new Vector3(beginScale);
    }
}
