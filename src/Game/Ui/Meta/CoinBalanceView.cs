using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace Gobble.GameUi;

/// <summary>
/// The player's coin balance (and keys, once there are any) in a top corner of the main and game screens. It follows
/// the one wallet: coins coming in are counted up with a bounce (a register paying during play, the victory's coins
/// when the main screen returns), coins spent drop at once.
/// </summary>
public sealed class CoinBalanceView : Component
{
    public Text coinsText = null!;
    public Transform counter = null!;
    public GameObject keysHolder = null!;
    public Text keysText = null!;

    /// <summary>Seconds a count-up lasts.</summary>
    public float countSeconds = 0.6f;

    private BaseUserProfileModel _profile = null!;
    private int _shown = -1;
    private int _from;
    private int _to;
    private float _elapsed;
    private bool _counting;

    [Inject]
    public void Construct(BaseUserProfileModel profile) => _profile = profile;

    /// <summary>The number the counter shows now.</summary>
    public int Shown => _shown;

    /// <summary>Whether a count-up is running.</summary>
    public bool IsCounting => _counting;

    protected override void OnEnable()
    {
        _profile.OnWalletUpdated += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        _profile.OnWalletUpdated -= Refresh;
        // Shown again later, it counts up from what it showed last.
        if (_counting) SetShown(_to);
        _counting = false;
        counter.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (!_counting) return;
        _elapsed += Time.DeltaTime;
        var t = Math.Clamp(_elapsed / countSeconds, 0f, 1f);
        SetShown((int)(_from + (_to - _from) * t));
        // Swollen while it counts, settling as it ends.
        counter.LocalScale = new Vector3(1f + 0.14f * MathF.Sin(MathF.Min(1f, t * 1.2f) * MathF.PI));
        if (t < 1f) return;
        _counting = false;
        counter.LocalScale = Vector3.One;
    }

    private void Refresh()
    {
        var coins = _profile.GetCurrencyCount(Currencies.COINS);
        var keys = _profile.GetCurrencyCount(Currencies.KEYS);
        keysHolder.SetActive(keys > 0);
        CoinBalanceLayout.Arrange((RectTransform)counter, (RectTransform)keysHolder.Transform, keys > 0);
        keysText.Value = CoinsCountView.Format(keys);
        var target = _counting ? _to : _shown;
        if (_shown < 0 || coins < target)
        {
            _counting = false;
            SetShown(coins);
            return;
        }
        if (coins == target) return;
        (_from, _to, _elapsed, _counting) = (_shown, coins, 0f, true);
    }

    private void SetShown(int count)
    {
        if (count == _shown) return;
        _shown = count;
        coinsText.Value = CoinsCountView.Format(count);
    }
}

/// <summary>Builds the balance pills in the one style: gold coins on a dark glass pill in a side slot of the HUD's band, keys under it.</summary>
public static class CoinBalanceLayout
{
    public static readonly Vector2 Size = new(210f, 84f);

    // Both pills, one above the other, stay inside the band: a little lower each, and moved up together.
    private const float STACKED_HEIGHT = 74f;
    private const float STACKED_GAP = 8f;

    /// <param name="right">In the band's right slot (the main screen's) or its left one (the game screen's, where the timer has the right).</param>
    public static CoinBalanceView Build(GameUiKit kit, Transform parent, bool right = true)
    {
        var holder = UiBuilder.CreateRect(parent, "Balance");
        HudLayout.PlaceInSlot(parent, holder, right, Size);
        var coins = Pill(kit, holder, "Coins", GameUiArt.COIN, GameUiPalette.Gold, 0f, out var coinsText);
        var keys = Pill(kit, holder, "Keys", GameUiArt.KEY, GameUiPalette.Sky, -Size.Y - 12f, out var keysText);
        var view = holder.GameObject.AddComponent<CoinBalanceView>();
        view.coinsText = coinsText;
        view.counter = coins.Transform;
        view.keysHolder = keys.GameObject;
        view.keysText = keysText;
        return view;
    }

    /// <summary>The coins' pill alone fills the slot; with the keys' under it the two share the band's height.</summary>
    public static void Arrange(RectTransform coins, RectTransform keys, bool withKeys)
    {
        if (!withKeys)
        {
            coins.AnchoredPosition = Vector2.Zero;
            coins.SizeDelta = Size;
            return;
        }
        var top = (STACKED_HEIGHT * 2f + STACKED_GAP - Size.Y) / 2f;
        coins.AnchoredPosition = new Vector2(0f, top);
        coins.SizeDelta = new Vector2(Size.X, STACKED_HEIGHT);
        keys.AnchoredPosition = new Vector2(0f, top - STACKED_HEIGHT - STACKED_GAP);
        keys.SizeDelta = new Vector2(Size.X, STACKED_HEIGHT);
    }

    private static Image Pill(GameUiKit kit, Transform parent, string name, string icon, Color color, float y, out Text count)
    {
        var top = new Vector2(0.5f, 1f);
        var pill = kit.Glass(parent, name, top, new Vector2(0f, y), Size);
        var image = UiBuilder.CreateImage(pill.Transform, "Icon", kit.Sprite(icon));
        image.PreserveAspect = true;
        // Inside the pill: the slot sits close to the level bar's badge.
        image.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(42f, 0f), new Vector2(70f, 70f));
        count = GameUiKit.FitOneLine(UiBuilder.CreateText(pill.Transform, "Count", "0", 46f, TextAnchor.MiddleCenter, color, FontStyle.Bold));
        count.RectTransform.Stretch(84f, 0f, 16f, 4f);
        return pill;
    }
}
