using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using TavrellCommon.UserProfile;

/// <summary>The HUD's root: an overlay that the debug tools show and hide.</summary>
public sealed class HudView : Component;

/// <summary>Shows and hides the HUD; listens to the wallet through its model.</summary>
public sealed class HudController : IInitializable, IDisposable
{
    private readonly HudView _hudView;
    private readonly HudModel _hudModel;

    public HudController(HudView hudView, HudModel hudModel)
    {
        _hudView = hudView;
        _hudModel = hudModel;
    }

    public void Initialize() => _hudModel.UpdateResource += OnUpdateResource;

    public void Dispose() => _hudModel.UpdateResource -= OnUpdateResource;

    public void Show() => _hudView.GameObject.SetActive(true);

    public void Hide() => _hudView.GameObject.SetActive(false);

    public void OnUpdateResource(int newCount)
    {
    }
}

/// <summary>The HUD's model: relays the wallet's coins through the resource-widget provider.</summary>
public sealed class HudModel
{
    public const string CURRENCY = "coins";

    private readonly ResourceWidgetDataProvider _resourceWidgetDataProvider;

    public HudModel(ResourceWidgetDataProvider resourceWidgetDataProvider)
    {
        _resourceWidgetDataProvider = resourceWidgetDataProvider;
        _resourceWidgetDataProvider.UpdateResource += OnUpdateResource;
    }

    public event Action<int> UpdateResource = delegate { };

    public ResourceWidgetData GetWidgetData() => _resourceWidgetDataProvider.GetWidgetData(CURRENCY);

    public void OnUpdateResource(int newValue) => UpdateResource(newValue);
}

/// <summary>An icon and a count of one currency.</summary>
public struct ResourceWidgetData
{
    public Sprite Icon;
    public int Count;
}

/// <summary>
/// A currency's icon (from the game's atlases) and its count in the profile's wallet, and the wallet's changes of the
/// currency asked for last. A new one for every dependent.
/// </summary>
public sealed class ResourceWidgetDataProvider
{
    private readonly SpriteAtlasesContainer spriteAtlasesContainer;
    private readonly BaseUserProfileModel userProfileModel;
    private string? currentResource;

    public ResourceWidgetDataProvider(SpriteAtlasesContainer spriteAtlasesContainer, BaseUserProfileModel userProfileModel)
    {
        this.spriteAtlasesContainer = spriteAtlasesContainer;
        this.userProfileModel = userProfileModel;
        userProfileModel.OnWalletUpdated += OnWalletUpdated;
    }

    public event Action<int> UpdateResource = delegate { };

    public ResourceWidgetData GetWidgetData(string resource)
    {
        currentResource = resource;
        return new ResourceWidgetData
        {
            Icon = spriteAtlasesContainer.GetSprite((resource + "_icon").ToLowerInvariant()),
            Count = userProfileModel.GetCurrencyCount(resource),
        };
    }

    /// <summary>Reports the new count of the currency asked for last; before any request there is nothing to count and nothing is reported.</summary>
    public void OnWalletUpdated()
    {
        if (currentResource == null) return;
        UpdateResource(userProfileModel.GetCurrencyCount(currentResource));
    }
}

/// <summary>Draws an icon-and-count pair.</summary>
public sealed class ResourceWidgetView : Component
{
    public Text? label;
    public Image? icon;

    public void Draw(ResourceWidgetData widgetData)
    {
        if (icon != null) icon.Sprite = widgetData.Icon;
        UpdateView(widgetData.Count);
    }

    public void UpdateView(int count)
    {
        if (label != null) label.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", count);
    }
}

/// <summary>
/// The HUD's band along the top of the window: it reserves its height in the playfield (the camera draws below it)
/// and takes the colours of the live level's sky, so the band reads as the sky above the field.
/// </summary>
public sealed class HudBand : Component
{
    public Image? back;
    public Image? glow;

    [Inject] private Gobble.Gameplay.Playfield playfield = null!;

    /// <summary>The band's bottom edge, window pixels from the top.</summary>
    public float Bottom { get; private set; }

    protected override void OnDisable()
    {
        Bottom = 0f;
        if (playfield != null) playfield.TopInset = 0f;
    }

    // In Update, before the camera frames the field in its LateUpdate: a resized window is framed right at once.
    protected override void Update()
    {
        var bounds = ((RectTransform)Transform).WorldBounds();
        Bottom = MathF.Max(0f, Runtime.Screen.Height - bounds.Y);
        playfield.TopInset = Bottom;
        if (Runtime.Graphics.RenderSettings.Skybox is SkyMaterial sky)
        {
            if (back != null) back.Color = sky.HorizonColor;
            if (glow != null) glow.Color = sky.TopColor;
        }
    }
}

/// <summary>
/// The stage of a window that shows how a level ended: while it is shown, the camera frames the character (or its
/// collapsed body) in this rectangle, beside the window's card and buttons.
/// </summary>
public sealed class PlayfieldStage : Component
{
    [Inject] private Gobble.Gameplay.Playfield playfield = null!;

    protected override void OnDisable()
    {
        if (playfield != null) playfield.Stage = null;
    }

    protected override void Update()
    {
        var b = ((RectTransform)Transform).WorldBounds();
        playfield.Stage = new RectangleF(b.X, Runtime.Screen.Height - b.Y - b.Height, b.Width, b.Height);
    }
}

/// <summary>
/// Points at food the camera does not show: while a level is played and its nearest remaining item lies off the
/// field, a marker at the field's edge turns towards it, with the item's icon in it, and follows it until it comes
/// into view.
/// </summary>
public sealed class FoodPointer : Component
{
    /// <summary>The marker (turned towards the food) and the icon in it (kept upright).</summary>
    public RectTransform? marker;
    public Image? icon;

    /// <summary>Window pixels between the field's edge and the marker's middle.</summary>
    public float inset = 46f;

    [Inject] private LevelController levelController = null!;
    [Inject] private Gobble.Gameplay.Playfield playfield = null!;

    private FoodItem? _shown;

    /// <summary>The item pointed at now (none while the nearest one is in view).</summary>
    public FoodItem? Target => marker != null && marker.GameObject.ActiveSelf ? _shown : null;

    protected override void LateUpdate()
    {
        if (marker == null) return;
        var target = levelController.IsLevelStarted && playfield.Stage == null ? Nearest() : null;
        var camera = Runtime.Graphics.MainCamera;
        if (target == null || camera == null)
        {
            Show(false);
            return;
        }
        var field = camera.PixelRect;
        var s = camera.WorldToScreenPoint(target.Transform.Position);
        var at = new System.Numerics.Vector2(s.X, s.Y);
        if (s.Z > 0f && at.X >= field.X && at.X <= field.XMax && at.Y >= field.Y && at.Y <= field.YMax)
        {
            Show(false);
            return;
        }
        // From the field's middle towards the food (behind the camera: away from where it projects), to the inset edge.
        var middle = new System.Numerics.Vector2(field.X + field.Width / 2f, field.Y + field.Height / 2f);
        var direction = s.Z > 0f ? at - middle : middle - at;
        if (direction.LengthSquared() < 1e-6f) direction = -System.Numerics.Vector2.UnitY;
        var half = new System.Numerics.Vector2(MathF.Max(1f, field.Width / 2f - inset), MathF.Max(1f, field.Height / 2f - inset));
        var scale = MathF.Min(half.X / MathF.Max(MathF.Abs(direction.X), 1e-4f), half.Y / MathF.Max(MathF.Abs(direction.Y), 1e-4f));
        var edge = middle + direction * scale;
        Show(true);
        if (_shown != target && icon != null) icon.Sprite = Gobble.Art.FoodIcons.Icon(target.kind);
        _shown = target;
        var canvas = marker.GetComponentInParent<Canvas>();
        var factor = canvas?.ScaleFactor ?? 1f;
        var root = canvas?.RectTransform;
        // Window pixels (top-left origin) into the canvas's centred units.
        var screen = new System.Numerics.Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        var local = new System.Numerics.Vector2(edge.X - screen.X / 2f, screen.Y / 2f - edge.Y) / factor;
        marker.AnchoredPosition = root != null ? local : edge;
        // The marker's point is on its right: turned by the direction's angle (window y grows downwards).
        var degrees = -MathF.Atan2(direction.Y, direction.X) * MathUtil.RAD_TO_DEG;
        marker.LocalRotation = Rotation.Euler(0f, 0f, degrees);
        if (icon != null) icon.RectTransform.LocalRotation = Rotation.Euler(0f, 0f, -degrees);
    }

    private void Show(bool visible)
    {
        if (marker!.GameObject.ActiveSelf != visible) marker.GameObject.SetActive(visible);
    }

    private FoodItem? Nearest()
    {
        var level = levelController.CurrentLevel;
        if (level == null) return null;
        var from = levelController.player.Transform.Position;
        FoodItem? best = null;
        var bestDistance = float.PositiveInfinity;
        var items = level.AllItems;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsEaten) continue;
            var d = System.Numerics.Vector3.DistanceSquared(item.Transform.Position, from);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = item;
        }
        return best;
    }
}
