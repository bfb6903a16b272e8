using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Progress;
using Integration.Scripts.Analytics;

namespace Gobble.Shop;

/// <summary>
/// Keeps the worn skin one the player owns: the starting skin is owned from the first run, a worn id that is unknown
/// or not owned (a damaged or foreign save) falls back to it. Reports every change of skin ("skin_changed").
/// </summary>
public sealed class SkinWardrobe(GameUserProfileModel profile, GameAnalytics analytics) : IInitializable, IDisposable
{
    public void Initialize()
    {
        if (!profile.HasItem(SkinLooks.DEFAULT)) profile.AddItem(SkinLooks.DEFAULT, 1);
        var worn = profile.CurrentItemId;
        if (!SkinLooks.Has(worn) || !profile.HasItem(worn))
        {
            Log.Error($"The worn skin \"{worn}\" is {(SkinLooks.Has(worn) ? "not owned" : "unknown")}; the starting skin is worn instead.");
            profile.CurrentItemId = SkinLooks.DEFAULT;
        }
        profile.OnSkinChanged += OnSkinChanged;
    }

    public void Dispose() => profile.OnSkinChanged -= OnSkinChanged;

    private void OnSkinChanged(string skin) => analytics.SkinChanged(skin);
}

/// <summary>Dresses the player's character in the worn skin when it is made and whenever the player picks another.</summary>
public sealed class PlayerSkin : Component
{
    private GameUserProfileModel _profile = null!;

    [Inject]
    public void Construct(GameUserProfileModel profile) => _profile = profile;

    /// <summary>The skin the character has on.</summary>
    public string Worn { get; private set; } = SkinLooks.DEFAULT;

    protected override void Awake() => _profile.OnSkinChanged += Wear;

    protected override void Start() => Wear(_profile.CurrentItemId);

    protected override void OnDestroy() => _profile.OnSkinChanged -= Wear;

    private void Wear(string skin)
    {
        CharacterModel.Wear(Transform, SkinLooks.LookOf(skin));
        Worn = SkinLooks.Has(skin) ? skin : SkinLooks.DEFAULT;
    }
}
