/*
 * Builds a small demo of the rating prompt, where one button raises the player's level and the
 * other asks for a rating. Build creates the UI and gives a SceneContext three installers, whose
 * bindings connect the view to a controller. The controller turns clicks into calls on the model
 * and on RateUsService. The level lives in the UserData record of the shared DataContainer, so the
 * value raised by a click is the one the rating check later reads through
 * ExampleRateConditionalProvider.
 */
using System.Globalization;
using System.Numerics;
using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile;

namespace TavrellCommon.RateUs.Example;

/// <summary>The example's progress value: the user profile's level.</summary>
public sealed class ExampleRateConditionalProvider : IRateConditionalProvider
{
    private readonly ExampleRateSceneModel _model;

    public ExampleRateConditionalProvider(ExampleRateSceneModel model)
    {
        _model = model;
    }

    /// <summary>
    /// Read from the record on each call, so a level raised a moment ago already counts at the next
    /// rating request.
    /// </summary>
    public int GetConditionalValue() => _model.Level;
}

/// <summary>The user profile's level, which the example raises by hand.</summary>
public sealed class ExampleRateSceneModel
{
    private readonly DataContainer _dataContainer;

    public ExampleRateSceneModel(DataContainer dataContainer)
    {
        _dataContainer = dataContainer;
    }

    public int Level => _dataContainer.GetData<UserData>().Level;

    public void RaiseLevel()
    {
        var data = _dataContainer.GetData<UserData>();
        // Saturating, so a level at int.MaxValue stays there; a plain addition could wrap to a
        // negative level, which would fall below a positive rating threshold.
        data.Level = MathUtil.SaturatingAdd(data.Level, 1);
    }
}

/// <summary>The example's two buttons and the level they raise.</summary>
public sealed class ExampleRateSceneView : Component
{
    public Button? levelButton;
    public Button? rateButton;
    public Text? levelText;

    /// <summary>
    /// Starts with an empty handler, so a click before the controller subscribes does nothing and
    /// needs no null check.
    /// </summary>
    public event Action OnLevelButtonClick = delegate { };

    public event Action OnRateButtonClick = delegate { };

    public void ShowLevel(int level)
    {
        if (levelText != null) levelText.Value = "Level " + level.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        // Named methods are used as listeners so that OnDestroy can pass the same ones for
        // removal.
        levelButton?.OnClick.AddListener(LevelButtonListener);
        rateButton?.OnClick.AddListener(RateButtonListener);
    }

    protected override void OnDestroy()
    {
        levelButton?.OnClick.RemoveListener(LevelButtonListener);
        rateButton?.OnClick.RemoveListener(RateButtonListener);
    }

    private void LevelButtonListener() => OnLevelButtonClick();

    private void RateButtonListener() => OnRateButtonClick();
}

/// <summary>Raises the level on one button and asks for a rating on the other.</summary>
public sealed class ExampleRateSceneController : IInitializable, IDisposable
{
    private readonly ExampleRateSceneModel _model;
    private readonly ExampleRateSceneView _view;
    private readonly RateUsService _rateUsService;

    public ExampleRateSceneController(ExampleRateSceneModel model, ExampleRateSceneView view, RateUsService rateUsService)
    {
        _model = model;
        _view = view;
        _rateUsService = rateUsService;
    }

    /// <summary>
    /// Subscribes first, then shows the stored level, because the label is created with empty text.
    /// </summary>
    public void Initialize()
    {
        _view.OnLevelButtonClick += OnLevelButtonClick;
        // The service decides whether the click has any effect: with a threshold of 3, a click at
        // level 2 does nothing, and one at level 3 opens the popup unless the player has already
        // rated.
        _view.OnRateButtonClick += _rateUsService.ShowRateWindow;
        _view.ShowLevel(_model.Level);
    }

    public void Dispose()
    {
        _view.OnLevelButtonClick -= OnLevelButtonClick;
        // Delegates to the same method on the same service instance are equal, so this removes the
        // handler that Initialize added.
        _view.OnRateButtonClick -= _rateUsService.ShowRateWindow;
    }

    private void OnLevelButtonClick()
    {
        _model.RaiseLevel();
        // The model raises no change event, so the label has to be redrawn here after each raise.
        _view.ShowLevel(_model.Level);
    }
}

/// <summary>Binds the example's progress value, model, view and controller.</summary>
public sealed class ExampleRateUsInstaller : IInstaller
{
    private readonly Scene _scene;

    public ExampleRateUsInstaller(Scene scene)
    {
        _scene = scene;
    }

    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<ExampleRateSceneModel>().AsSelf().SingleInstance();
        // Supplies the progress value that RateUsModel compares with the configured threshold.
        builder.RegisterType<ExampleRateConditionalProvider>().As<IRateConditionalProvider>().SingleInstance();
        builder.RegisterComponentInScene<ExampleRateSceneView>(_scene).AsSelf();
        // AutoActivate creates the controller when the container is built, without waiting for
        // another object to ask for it.
        builder.RegisterType<ExampleRateSceneController>().AsSelf().AsImplementedInterfaces().SingleInstance().AutoActivate();
    }
}

/// <summary>
/// Builds the example scene: the level and its two buttons, the star popup, and a scope with the module. The
/// application scope must have registered the user profile's records.
/// </summary>
public static class ExampleRateScene
{
    public static void Build(Scene scene, DataContainer dataContainer, RateUsConfig config)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "ExampleCanvas");
        var root = UiBuilder.CreatePanel(canvas.Transform, "Example");
        var view = root.GameObject.AddComponent<ExampleRateSceneView>();
        var ink = new Color(0.15f, 0.16f, 0.2f, 1f);
        UiBuilder.CreateImage(root, "Background", null, new Color(0.93f, 0.95f, 0.98f, 1f)).RectTransform.Stretch();
        view.levelText = UiBuilder.CreateText(root, "Level", "", 90f, TextAnchor.MiddleCenter, ink, FontStyle.Bold);
        view.levelText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(800f, 140f));
        // One white shape serves both buttons; each passes its own colour.
        var shape = UiSprites.RoundedRect(28f, Color.White, name: "example-button");
        view.levelButton = UiBuilder.CreateButton(root, "LevelUp", shape, new Color(0.55f, 0.78f, 1f, 1f), "Level up", 56f, ink);
        ((RectTransform)view.levelButton.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(560f, 160f));
        view.rateButton = UiBuilder.CreateButton(root, "RateUs", shape, new Color(1f, 0.76f, 0.16f, 1f), "Rate us", 56f, ink);
        ((RectTransform)view.rateButton.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(560f, 160f));
        RateUsPopupLayout.Build(canvas.Transform);

        var context = new GameObject("Context", scene).AddComponent<SceneContext>();
        // The installers complete each other: RateUsModel, bound by the third, needs the config
        // from the first and the progress provider from the second.
        context.Installers.Add(new RateSettingsInstaller(config));
        context.Installers.Add(new ExampleRateUsInstaller(scene));
        context.Installers.Add(new RateUsInstaller(scene, dataContainer));
    }
}
