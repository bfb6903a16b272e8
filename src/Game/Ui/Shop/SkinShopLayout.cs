/*
 * Builds the whole skin shop once, with every size and place fixed in code, and hands back the
 * view that runs it. Build makes the window under a closed root, fills the view's fields, has
 * Stage make the preview's camera and turntable, and has Cell make the grid's cells one at a time;
 * the finished cells go to the view through SetUp. The stage stands in the scene, outside the
 * window's root, so closing the root does not stop it: the view switches the camera and the
 * turntable itself.
 */
using System.Numerics;
using Gobble.Audio;
using Gobble.Engine;
using Gobble.Engine.Physics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using TavrellCommon.Shop.Ui.Widget;

namespace Gobble.GameUi;

/// <summary>
/// The skin shop built in code: a card over a veil with the turning preview, the skin's name, the action button and
/// a scrolling grid of cells (icon, lock, price, selection). The preview is a 3D stage far under the level, drawn by
/// its own camera into a texture the card shows. It starts closed.
/// </summary>
public static class SkinShopLayout
{
    public const string TITLE = "SKINS";

    public const int COLUMNS = 4;

    /// <summary>
    /// Four cells and three gaps make a row 4 * 205 + 3 * 22 = 886 wide, which fits the 920 that
    /// the 1000-wide card leaves between its margins of 40; a wider cell or another column must
    /// still fit there.
    /// </summary>
    private const float CELL = 205f;
    private const float CELL_HEIGHT = 235f;
    private const float GAP = 22f;

    /// <summary>Where the preview stage stands: below the far plane of the game's camera, out of every level's sight.</summary>
    public static readonly Vector3 StagePosition = new(0f, -400f, 0f);

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// The view's references are filled by hand, so a field added to the view must be set here as
    /// well. The number of cells is fixed by this call; zero gives an empty grid.
    /// </summary>
    public static SkinShopWindowView Build(GameUiKit kit, Scene scene, Transform windows, int cells, float turnSpeed)
    {
        var root = kit.WindowRoot(windows, "Shop", veil: true);
        // The root is closed before the view is added, because the view's Awake subscribes to
        // three buttons that are assigned only further down and must find them in place.
        root.GameObject.SetActive(false);
        var view = root.GameObject.AddComponent<SkinShopWindowView>();
        view.root = root.GameObject;
        var card = kit.Card(root, "Card", Middle, Vector2.Zero, new Vector2(1000f, 1740f));
        card.RaycastTarget = true;
        var c = card.Transform;
        UiBuilder.CreateText(c, "Title", TITLE, 80f, TextAnchor.MiddleCenter, GameUiPalette.Ink, FontStyle.Bold)
            .RectTransform.Place(Top, new Vector2(0f, -40f), new Vector2(600f, 110f));
        view.closeButton = kit.RoundButton(c, "Close", GameUiPalette.Pink, 110f);
        view.closeButton.RectTransform().Place(Vector2.One, new Vector2(-30f, -30f), new Vector2(110f, 110f));
        kit.Icon(view.closeButton.Transform, "Icon", GameUiArt.CLOSE, 24f);

        var (texture, camera, turntable) = Stage(scene, turnSpeed);
        view.previewCamera = camera;
        view.turntable = turntable;
        var frame = UiBuilder.CreateImage(c, "Preview", kit.Sprite(GameUiArt.PANEL), GameUiPalette.CreamShade);
        frame.RectTransform.Place(Top, new Vector2(0f, -160f), new Vector2(600f, 520f));
        var picture = UiBuilder.CreateRect(frame.Transform, "Picture");
        picture.Stretch(10f, 10f, 10f, 10f);
        var raw = picture.GameObject.AddComponent<RawImage>();
        raw.GpuTexture = texture;
        raw.RaycastTarget = false;
        view.nameText = UiBuilder.CreateText(c, "Name", "", 64f, TextAnchor.MiddleCenter, GameUiPalette.Ink, FontStyle.Bold);
        view.nameText.RectTransform.Place(Top, new Vector2(0f, -690f), new Vector2(800f, 90f));

        view.actionButton = kit.Button(c, "Action", GameUiPalette.Green, "", GameUiArt.COIN, Top, new Vector2(-135f, -800f), new Vector2(450f, 140f));
        // The paths name children that the kit gives its buttons; if the kit renames them, Find
        // has nothing to return and the build fails here.
        view.actionLabel = view.actionButton.Transform.Find("LabelHolder/Label")!.GameObject.GetComponent<Text>()!;
        view.actionIcon = view.actionButton.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
        view.videoButton = kit.Button(c, "FreeSkin", GameUiPalette.Sky, SkinShopWindowView.FREE, GameUiArt.VIDEO, Top, new Vector2(255f, -800f), new Vector2(290f, 140f));
        view.videoButton.Transform.Find("LabelHolder/Label")!.GameObject.GetComponent<Text>()!.FontSize = 48f;
        view.coinSprite = kit.Sprite(GameUiArt.COIN);
        view.keySprite = kit.Sprite(GameUiArt.KEY);
        view.videoSprite = kit.Sprite(GameUiArt.VIDEO);
        view.trophySprite = kit.Sprite(GameUiArt.TROPHY);
        view.checkSprite = kit.Sprite(GameUiArt.CHECK);

        // The top inset of 980 starts the grid 40 under the buttons, which end at 800 + 140 = 940.
        var grid = UiBuilder.CreateScrollView(c, "Grid", spacing: GAP);
        ((RectTransform)grid.Transform).Stretch(40f, 40f, 40f, 980f);
        var drawer = turntable.GameObject.AddComponent<ShopItemPreviewDrawer>();
        drawer.Root = turntable.Transform;
        var list = new List<ShopListElement>();
        // Rows are rounded up: ten cells give rows of 4, 4 and 2, and the inner loop stops at the
        // last cell instead of filling the row.
        for (var row = 0; row * COLUMNS < cells; row++)
        {
            var line = UiBuilder.CreateRect(grid.Content!, "Row" + row);
            line.SizeDelta = new Vector2(COLUMNS * CELL + (COLUMNS - 1) * GAP, CELL_HEIGHT);
            line.GameObject.AddComponent<LayoutElement>().PreferredHeight = CELL_HEIGHT;
            for (var column = 0; column < COLUMNS && row * COLUMNS + column < cells; column++)
            {
                // Cell also appends the new cell's badge to view.badges, the list that the view
                // redraws from.
                var cell = Cell(kit, line, column, grid, view.badges);
                list.Add(cell);
            }
        }
        view.SetUp(list, drawer);
        return view;
    }

    private static ShopListElement Cell(GameUiKit kit, Transform line, int column, ScrollRect grid, List<ShopCellBadge> badges)
    {
        var holder = UiBuilder.CreateImage(line, "Cell" + column, null, Color.Clear, raycastTarget: true);
        holder.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(column * (CELL + GAP), 0f), new Vector2(CELL, CELL_HEIGHT));
        var cell = holder.GameObject.AddComponent<ShopListElement>();
        // A cell is chosen, not clicked as a button is, but it answers the same way.
        var click = holder.GameObject.AddComponent<ButtonSound>();
        cell.SelectItem += _ => click.Play();
        // Made first, so it lies behind the back and shows only as an orange rim 10 wide. Two
        // neighbouring rims take 20 of the gap of 22 and do not touch.
        var selection = UiBuilder.CreateImage(holder.Transform, "Selection", kit.Sprite(GameUiArt.PANEL), GameUiPalette.Orange);
        selection.RectTransform.Stretch(-10f, -10f, -10f, -10f);
        cell.Selection = selection.GameObject;
        UiBuilder.CreateImage(holder.Transform, "Back", kit.Sprite(GameUiArt.PANEL), GameUiPalette.CreamShade).RectTransform.Stretch();
        var icon = UiBuilder.CreateImage(holder.Transform, "Icon");
        icon.PreserveAspect = true;
        icon.RectTransform.Stretch(10f, 40f, 10f, 4f);
        cell.ItemIcon = icon;

        // Made after the icon, which it dims, and before the price and the badge, which stay
        // bright over it.
        var locked = UiBuilder.CreateImage(holder.Transform, "Lock", kit.Sprite(GameUiArt.PANEL), GameUiPalette.Ink.WithAlpha(0.35f));
        locked.RectTransform.Stretch();
        var padlock = UiBuilder.CreateImage(locked.Transform, "Padlock", kit.Sprite(GameUiArt.LOCK));
        padlock.RectTransform.Place(Vector2.One, new Vector2(-8f, -8f), new Vector2(56f, 56f));
        cell.LockState = locked.GameObject;

        var price = kit.Glass(holder.Transform, "Price", new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(180f, 60f));
        var coin = UiBuilder.CreateImage(price.Transform, "Coin", kit.Sprite(GameUiArt.COIN));
        coin.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Middle, new Vector2(30f, 0f), new Vector2(54f, 54f));
        cell.Cost = UiBuilder.CreateText(price.Transform, "Cost", "", 40f, TextAnchor.MiddleCenter, GameUiPalette.Gold, FontStyle.Bold);
        cell.Cost.RectTransform.Stretch(54f, 0f, 8f, 2f);
        cell.PriceHolder = price.GameObject;

        // Shares its place at the foot of the cell with the price tag. It stays off until the
        // view's redraw calls Draw, which shows it for locked skins that take keys, a video or an
        // achievement.
        var mark = kit.Glass(holder.Transform, "Badge", new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(150f, 60f));
        var badge = mark.GameObject.AddComponent<ShopCellBadge>();
        badge.Cell = cell;
        badge.icon = UiBuilder.CreateImage(mark.Transform, "Icon");
        badge.icon.PreserveAspect = true;
        badge.icon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Middle, new Vector2(36f, 0f), new Vector2(56f, 56f));
        badge.cost = UiBuilder.CreateText(mark.Transform, "Cost", "", 40f, TextAnchor.MiddleCenter, GameUiPalette.Sky, FontStyle.Bold);
        badge.cost.RectTransform.Stretch(60f, 0f, 8f, 2f);
        mark.GameObject.SetActive(false);
        badges.Add(badge);

        // A drag that starts on a cell scrolls the grid.
        cell.OnBeginDragEvent += grid.OnBeginDrag;
        cell.OnDragEvent += grid.OnDrag;
        cell.OnEndDragEvent += grid.OnEndDrag;
        return cell;
    }

    /// <summary>The preview's own little world: a turntable the skins stand on and a camera drawing only them.</summary>
    private static (RenderTexture Texture, Camera Camera, Spin Turntable) Stage(Scene scene, float turnSpeed)
    {
        var stage = new GameObject("ShopStage", scene);
        stage.Transform.Position = StagePosition;
        // Turned to face the camera: a skin is first seen from the front.
        var facing = new GameObject("Facing", stage.Transform);
        // The turn sits on a parent of its own, so the turntable's local rotation is left to Spin.
        facing.Transform.LocalRotation = Rotation.Yaw(-90f);
        var turntable = new GameObject("Turntable", facing.Transform);
        var spin = turntable.AddComponent<Spin>();
        spin.axis = Vector3.UnitY;
        spin.degreesPerSecond = turnSpeed;
        // A shape of 8 to 7, close to the 580 by 500 that the picture has inside its frame, so the
        // skin is hardly stretched.
        var texture = new RenderTexture(512, 448, name: "ShopPreview");
        var eye = new GameObject("PreviewCamera", stage.Transform);
        eye.Transform.LocalPosition = new Vector3(0f, 1.1f, 4.8f);
        // LookAt is given a point in the world, hence StagePosition is added here, while the
        // camera's own place is local to the stage.
        eye.Transform.LookAt(StagePosition + new Vector3(0f, 0.72f, 0f));
        var camera = eye.AddComponent<Camera>();
        camera.TargetTexture = texture;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = GameUiPalette.CreamShade;
        camera.FieldOfView = 30f;
        // Must be the layer that SkinShopWindow registers the previews on, or the picture stays
        // empty.
        camera.CullingMask = LayerMask.GetMask(GameLayers.PREVIEW);
        // Camera and turntable stay off until the view's Open, so a closed shop renders no
        // preview.
        camera.Enabled = false;
        spin.Enabled = false;
        return (texture, camera, spin);
    }
}
