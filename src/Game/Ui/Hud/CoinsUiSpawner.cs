/*
 * Turns a coin count into a staggered stream of flying images. SpawnCoins picks a random start for
 * each coin and starts one MoveCoin coroutine for it, each with a longer delay. MoveCoin waits,
 * lowers the shared startCoins, clones the template onto the canvas, moves the clone to the target
 * and reports the landing. Crediting the balance is left to the callback.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;

/// <summary>
/// Makes coins appear inside a spawn zone and fly one after another to a target on a path bent sideways by a curve,
/// calling back once per landed coin. Coins in flight stop (uncredited) if this object goes away.
/// </summary>
public sealed class CoinsUiSpawner : Component
{
    public CoinsCountView? _coinsCountView;
    public RectTransform? _coinsSpawnZone;
    public RectTransform? _toInstantiate;
    public Canvas? _canvas;
    public RectTransform? _targetRect;
    public AnimationCurve _animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float _timeToSlide = 0.6f;
    public Text? coinsText;
    public Vector2 _endSize = new(80f, 80f);

    /// <summary>Coins not yet launched.</summary>
    public int startCoins;

    public void SpawnCoins(int count, Action<int>? callback)
    {
        startCoins = count;
        if (count <= 0 || _coinsSpawnZone == null) return;
        // With 6 coins and 0.6 s the step is 0.1 s: launches come at 0 to 0.5 s and the last coin
        // lands at about 1.1 s. The check above keeps the divisor positive.
        var step = _timeToSlide / count;
        var rect = _coinsSpawnZone.Rect;
        var offset = _coinsSpawnZone.AnchoredPosition;
        var min = new Vector2(rect.X, rect.Y) + offset;
        var max = new Vector2(rect.XMax, rect.YMax) + offset;
        for (var i = 0; i < count; i++)
        {
            var x = Runtime.Random.Range(min.X, max.X);
            var y = Runtime.Random.Range(min.Y, max.Y);
            StartCoroutine(MoveCoin(new Vector3(x, y, 0f), _timeToSlide, step * i, callback));
        }
    }

    public IEnumerator MoveCoin(Vector3 startPosition, float time, float delayTime, Action<int>? callback)
    {
        yield return new WaitForSeconds(delayTime);
        startCoins -= 1;
        if (coinsText != null) coinsText.Value = startCoins.ToString(CultureInfo.InvariantCulture);
        if (_toInstantiate == null || _canvas == null || _coinsSpawnZone == null || _targetRect == null) yield break;

        var coin = GameObject.Instantiate(_toInstantiate, _canvas.Transform);
        coin.GameObject.SetActive(true);
        coin.Position = _coinsSpawnZone.Position;
        coin.AnchoredPosition = new Vector2(startPosition.X, startPosition.Y);
        // Read back only after the anchored position is set, so that start and target are both
        // Position values and can be interpolated.
        var coinStart = coin.Position;
        var whenFinish = Time.TimeSinceStart + time;
        var target = _targetRect.Position;
        var startSize = coin.SizeDelta;
        while (whenFinish > Time.TimeSinceStart)
        {
            var t = 1f - (whenFinish - Time.TimeSinceStart) / time;
            var y = MathUtil.LerpUnclamped(coinStart.Y, target.Y, t);
            // Only x goes through the curve: if it gives 0.2 at t = 0.5, the coin has covered half
            // its height but a fifth of its width.
            var x = MathUtil.LerpUnclamped(coinStart.X, target.X, _animationCurve.Evaluate(t));
            coin.SizeDelta = Vector2.Lerp(startSize, _endSize, Math.Clamp(t, 0f, 1f));
            coin.Position = new Vector3(x, y, 0f);
            yield return null;
        }
        // Reports 1, the count that CoinsCountView.AddCoins handles as a single landed coin.
        callback?.Invoke(1);
        GameObject.Destroy(coin.GameObject);
    }
}
