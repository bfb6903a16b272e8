/*
 * Builds a playable shop screen entirely in code. Build lays out the coin counter, the add-coins
 * button and the shop window under one inactive holder, filling the controller's and view's fields
 * as it goes, then activates the holder. It also adds a scene context whose installer provides the
 * shop that the controller asks for. At run time the controller opens the window on that shop, and
 * the window draws its goods into the cells made here.
 */
using System.Numerics;
using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using TavrellCommon.Shop.Ui.Widget;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Shop.Example;

/// <summary>Binds the example's shop over the host's profile and reward manager.</summary>
public sealed class ExampleShopInstaller : IInstaller
{
    /// <summary>
    /// The lambda runs when the shop is first resolved, so a missing profile or reward manager
    /// fails then, not during registration. Everything in the scope gets the same shop.
    /// </summary>
    public void InstallBindings(ContainerBuilder builder) =>
        builder.Register(c => ExampleShopCatalog.CreateShop(c.Resolve<BaseUserProfileModel>(), c.Resolve<IRewardManager>())).As<IShop>().SingleInstance();
}

/// <summary>
/// Builds the shop example: the wallet's coins with a button that adds some, the library's shop window (the selected
/// badge's preview and name, its unlock button, a random badge by video, six cells) and a scope with the shop. The
/// host's scope must hold the user profile (its records registered) and an <see cref="IRewardManager"/>.
/// </summary>
public static class ExampleShopScene
{
    public const int COLUMNS = 3;
    /// <summary>
    /// Also the limit on visible goods: the window fills cells in showroom order, hides spare ones
    /// and leaves a seventh good undrawn.
    /// </summary>
    public const int CELLS = 6;

    private const float CELL = 250f;
    private const float GAP = 40f;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color Ink = new(0.15f, 0.16f, 0.2f, 1f);
    private static readonly Color Blue = new(0.55f, 0.78f, 1f, 1f);
    private static readonly Color Gold = new(1f, 0.76f, 0.16f, 1f);
    private static readonly Color Orange = new(1f, 0.55f, 0.2f, 1f);

    public static void Build(Scene scene)
    {
        // Cells and the preview look up their art by path in this store and only log an error when
        // it is missing, so it is filled before the window opens.
        ExampleShopCatalog.RegisterArt(scene.Runtime.Resources);
        var canvas = UiBuilder.CreateCanvas(scene, "ExampleCanvas");
        var root = UiBuilder.CreatePanel(canvas.Transform, "Example");
        UiBuilder.CreateImage(root, "Background", null, new Color(0.93f, 0.95f, 0.98f, 1f)).RectTransform.Stretch();
        var shape = UiSprites.RoundedRect(28f, Color.White, name: "example-button");

        var holder = GameObject.Create<RectTransform>(nameof(ExampleShopController), root);
        // Kept inactive while the fields are filled. The controller's Awake dereferences
        // addCoinsButton, and the view's Awake skips buttons that are still null, which would
        // leave them without listeners.
        holder.SetActive(false);
        ((RectTransform)holder.Transform).Stretch();
        var controller = holder.AddComponent<ExampleShopController>();
        controller.coinsText = UiBuilder.CreateText(holder.Transform, "Coins", ExampleShopController.COINS_PREFIX + "0", 72f, TextAnchor.MiddleLeft, Ink, FontStyle.Bold);
        controller.coinsText.RectTransform.Place(Middle, new Vector2(-110f, 800f), new Vector2(620f, 120f));
        controller.addCoinsButton = Button(holder.Transform, "AddCoins", "+ " + ExampleShopController.COINS_PER_PRESS, shape, Gold, new Vector2(310f, 800f), new Vector2(240f, 130f));
        controller.window = Window(holder.Transform, shape);
        holder.SetActive(true);

        var context = new GameObject("Context", scene).AddComponent<SceneContext>();
        context.Installers.Add(new ExampleShopInstaller());
    }

    private static ExampleShopWindowView Window(Transform parent, Sprite shape)
    {
        var window = UiBuilder.CreatePanel(parent, "ShopWindow");
        var view = window.GameObject.AddComponent<ExampleShopWindowView>();

        var frame = UiBuilder.CreateImage(window, "Preview", shape, Color.White);
        frame.RectTransform.Place(Middle, new Vector2(0f, 430f), new Vector2(620f, 520f));
        var stage = UiBuilder.CreateRect(frame.Transform, "Stage");
        stage.Stretch();
        var drawer = stage.GameObject.AddComponent<ShopItemPreviewDrawer>();
        drawer.Root = stage;
        view.nameText = UiBuilder.CreateText(window, "Name", "", 64f, TextAnchor.MiddleCenter, Ink, FontStyle.Bold);
        view.nameText.RectTransform.Place(Middle, new Vector2(0f, 110f), new Vector2(800f, 100f));

        view.unlockButton = Button(window, "Unlock", ExampleShopWindowView.PICK, shape, Blue, new Vector2(0f, -30f), new Vector2(700f, 140f));
        // The holder is still inactive here, so the search must include inactive objects. A null
        // label would be skipped on redraw and the button would keep its first text.
        view.unlockLabel = view.unlockButton.GetComponentInChildren<Text>(includeInactive: true);
        view.videoButton = Button(window, "Video", ExampleShopWindowView.RANDOM, shape, Gold, new Vector2(0f, -190f), new Vector2(700f, 140f));

        var padlock = ExampleShopCatalog.Padlock(Ink);
        var cells = new List<ShopListElement>();
        for (var i = 0; i < CELLS; i++)
        {
            var (column, row) = (i % COLUMNS, i / COLUMNS);
            // Centres the columns around x = 0 with a step of 290: x is -290, 0 or 290, and the
            // rows sit at y = -430 and -720. Cell 4 is column 1, row 1, so (0, -720).
            var position = new Vector2((column - (COLUMNS - 1) / 2f) * (CELL + GAP), -430f - row * (CELL + GAP));
            cells.Add(Cell(window, "Cell" + i, position, shape, padlock));
        }
        // SetUp copies the list, so every cell must be in it by now.
        view.SetUp(cells, drawer);
        return view;
    }

    private static ShopListElement Cell(Transform parent, string name, Vector2 position, Sprite shape, Sprite padlock)
    {
        // Invisible, but it is the raycast target for the cell's clicks and drags.
        var holder = UiBuilder.CreateImage(parent, name, null, Color.Clear, raycastTarget: true);
        holder.RectTransform.Place(Middle, position, new Vector2(CELL, CELL));
        var cell = holder.GameObject.AddComponent<ShopListElement>();
        var selection = UiBuilder.CreateImage(holder.Transform, "Selection", shape, Orange);
        // Negative insets make the mark 274 wide behind the 250 back, so a 12 unit rim shows.
        // Neighbouring rims stay 16 apart.
        selection.RectTransform.Stretch(-12f, -12f, -12f, -12f);
        cell.Selection = selection.GameObject;
        UiBuilder.CreateImage(holder.Transform, "Back", shape, Color.White).RectTransform.Stretch();
        cell.ItemIcon = UiBuilder.CreateImage(holder.Transform, "Icon");
        cell.ItemIcon.PreserveAspect = true;
        cell.ItemIcon.RectTransform.Stretch(36f, 36f, 36f, 36f);

        var locked = UiBuilder.CreateImage(holder.Transform, "Lock", shape, Ink.WithAlpha(0.3f));
        locked.RectTransform.Stretch();
        // A child of the lock shade, so switching LockState hides both.
        UiBuilder.CreateImage(locked.Transform, "Padlock", padlock).RectTransform.Place(Vector2.One, new Vector2(-40f, -40f), new Vector2(64f, 64f));
        cell.LockState = locked.GameObject;

        var price = UiBuilder.CreateImage(holder.Transform, "Price", shape, Gold);
        price.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(150f, 60f));
        cell.Cost = UiBuilder.CreateText(price.Transform, "Cost", "", 40f, TextAnchor.MiddleCenter, Ink, FontStyle.Bold);
        cell.Cost.RectTransform.Stretch();
        // The holder is switched rather than the text, so the gold tag disappears with its number
        // on owned or non-coin goods.
        cell.PriceHolder = price.GameObject;
        return cell;
    }

    private static Button Button(Transform parent, string name, string label, Sprite shape, Color color, Vector2 position, Vector2 size)
    {
        var button = UiBuilder.CreateButton(parent, name, shape, color, label, 56f, Ink);
        ((RectTransform)button.Transform).Place(Middle, position, size);
        return button;
    }
}
