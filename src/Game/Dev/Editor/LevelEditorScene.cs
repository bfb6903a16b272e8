using System.Numerics;
using Core.Scenes;
using Gobble.Engine;
using Gobble.Engine.Input;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using Gobble.GameUi;
using Gobble.Levels;

namespace Gobble.Editor;

/// <summary>
/// The level editor, <c>--edit FILE</c>: a scene of its own, the build's first, over the game's whole application
/// scope, so a play-test runs the real game scenes with the edited level and comes back to the same edit.
/// </summary>
public sealed class LevelEditorSession
{
    public const string SCENE = "LevelEditor";

    private readonly EngineRuntime _runtime;
    private GameObject? _backButton;

    public LevelEditorSession(EngineRuntime runtime, LevelEditorModel model)
    {
        _runtime = runtime;
        Model = model;
    }

    /// <summary>The edit, which outlives the scenes: undo goes on across play-tests.</summary>
    public LevelEditorModel Model { get; }

    public bool IsPlayTesting => _backButton != null;

    /// <summary>The camera mode survives a play-test too.</summary>
    public bool IsTopView { get; set; } = true;

    public void Register() => _runtime.Scenes.Register(SCENE, Build);

    /// <summary>Plays the level as it stands in the editor (saved or not) in the game's own scenes; false while it has no readable level.</summary>
    public bool PlayTest()
    {
        if (Model.Reading.Level is not { } level || level.Food.Count == 0 || IsPlayTesting) return false;
        var levels = _runtime.AppScope!.Resolve<LevelSettings>();
        levels.levels.Clear();
        levels.levels.Add(LevelCatalog.Entry(level));
        _backButton = BackButton();
        _runtime.Scenes.LoadScene(nameof(SceneType.Loading));
        return true;
    }

    public void BackToEditing()
    {
        if (_backButton == null) return;
        GameObject.Destroy(_backButton);
        _backButton = null;
        _runtime.Scenes.LoadScene(SCENE);
    }

    private void Build(Scene scene)
    {
        SceneScopes.AddHolder(scene, null);
        var kit = new GameUiKit(GameUiArt.Atlas(_runtime.Resources));
        new GameObject("NoPause", scene).AddComponent<HoldPauseOff>().pause = _runtime.AppScope!.Resolve<GamePause>();
        var sun = new GameObject("Sun", scene);
        sun.Transform.Rotation = Rotation.Euler(58f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var cameraObject = new GameObject("EditorCamera", scene);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 400f;
        camera.CullingMask = ~(1 << EditorPalette.THUMBNAIL_LAYER);
        var editorCamera = cameraObject.AddComponent<EditorCamera>();
        editorCamera.isTopView = IsTopView;

        var field = new GameObject("Field", scene);
        field.AddComponent<BackgroundPointerTarget>();
        var view = field.AddComponent<LevelEditorView>();
        view.model = Model;
        view.editorCamera = editorCamera;
        view.OnPlayTest += () =>
        {
            IsTopView = editorCamera.isTopView;
            if (!PlayTest()) view.Status = Model.Reading.Level == null ? "Mend the mistakes first: the level cannot be read" : "Place some food first";
        };
        LevelEditorLayout.Build(kit, scene, view, editorCamera);
    }

    /// <summary>A button over the game during a play-test (and F6) that brings the editor back.</summary>
    private GameObject BackButton()
    {
        var kit = new GameUiKit(GameUiArt.Atlas(_runtime.Resources));
        var canvas = UiBuilder.CreateCanvas(_runtime.Scenes.Persistent, "PlayTestCanvas", sortingOrder: 900);
        // At the left edge's middle, where no window of the game keeps a button (the bottom row and a wide window's
        // column of the main screen are at the bottom and on the right).
        var button = kit.Button(canvas.Transform, "BackToEditor", GameUiPalette.Plum, "EDIT", null,
            new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(220f, 84f));
        LevelEditorLayout.Shrink(button, 40f);
        button.OnClick.AddListener(BackToEditing);
        canvas.GameObject.AddComponent<KeyCommand>().Set(Key.F6, BackToEditing);
        return canvas.GameObject;
    }
}

/// <summary>Keeps play from pausing while its scene lives: the editor has no pause window, and Esc lets go of a tile there.</summary>
public sealed class HoldPauseOff : Component
{
    public GamePause pause = null!;

    private IDisposable? _hold;

    protected override void Awake() => _hold = pause.HoldOff();

    protected override void OnDestroy() => _hold?.Dispose();
}

/// <summary>Runs an action when a key is pressed, while its object is active.</summary>
public sealed class KeyCommand : Component
{
    private Key _key;
    private Action? _action;

    public void Set(Key key, Action action) => (_key, _action) = (key, action);

    protected override void Update()
    {
        if (_action != null && Runtime.Input.WasKeyPressed(_key)) _action();
    }
}
