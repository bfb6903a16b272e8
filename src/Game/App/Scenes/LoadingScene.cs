using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using Installers;

namespace Core.Scenes;

/// <summary>The loading scene: the game's name and a bar that fills while the game and UI scenes load.</summary>
/// <remarks>
/// Its scope's <see cref="LoadingSceneIniter"/> drives the loading, so the main screen comes as soon as both scenes are
/// loaded. <see cref="BuildWithView"/> has the same screen driven by its <see cref="LoadingSceneView"/> instead (the
/// bar then takes a second whatever the loads take), and <see cref="BuildWithIniter"/> the initialiser without a
/// screen.
/// </remarks>
public static class LoadingScene
{
    public const string TITLE = "GOBBLE";
    public const float BAR_WIDTH = 760f;
    public const float BAR_HEIGHT = 64f;
    private const float BAR_INSET = 6f;

    private static readonly Color SkyTop = Color.FromHex("#FFC371");
    private static readonly Color SkyBottom = Color.FromHex("#FF7E5F");
    private static readonly Color Cream = Color.FromHex("#FFF8EC");
    private static readonly Color TitleShadow = Color.FromHex("#B8432F") * new Color(1f, 1f, 1f, 0.55f);
    private static readonly Color Track = Color.FromHex("#7A2E1F") * new Color(1f, 1f, 1f, 0.35f);
    private static readonly Color FillTop = Color.FromHex("#FFF1A8");
    private static readonly Color FillBottom = Color.FromHex("#FFD23F");

    public static void Build(Scene scene)
    {
        SceneScopes.AddHolder(scene, null, new LoadingSceneInstaller());
        var (canvas, fill) = BuildScreen(scene);
        canvas.GameObject.AddComponent<LoadingBarFill>().bar = fill;
    }

    /// <summary>The screen driven by its view: the bar grows to 95 % in a second and the scene stays at least that long.</summary>
    public static void BuildWithView(Scene scene)
    {
        SceneScopes.AddHolder(scene, null);
        var (canvas, fill) = BuildScreen(scene);
        canvas.GameObject.AddComponent<LoadingSceneView>().progressImage = fill;
    }

    private static (Canvas Canvas, Image Fill) BuildScreen(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "LoadingCanvas");
        var root = canvas.Transform;

        var background = UiBuilder.CreateImage(root, "Background", Gradient("loading_sky", SkyTop, SkyBottom));
        background.RectTransform.Stretch();
        AddCrumbs(root);

        var shadow = UiBuilder.CreateText(root, "TitleShadow", TITLE, 220f, TextAnchor.MiddleCenter, TitleShadow, FontStyle.Bold);
        shadow.RectTransform.Place(new Vector2(0.5f, 0.62f), new Vector2(8f, -10f), new Vector2(1000f, 280f));
        var title = UiBuilder.CreateText(root, "Title", TITLE, 220f, TextAnchor.MiddleCenter, Cream, FontStyle.Bold);
        title.RectTransform.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000f, 280f));
        var tagline = UiBuilder.CreateText(root, "Tagline", "Eat it all before the time runs out!", 46f, TextAnchor.MiddleCenter, Cream);
        tagline.RectTransform.Place(new Vector2(0.5f, 0.53f), Vector2.Zero, new Vector2(960f, 80f));

        var track = UiBuilder.CreateImage(root, "BarTrack", UiSprites.RoundedRect(BAR_HEIGHT / 2f, Track, name: "loading_track"));
        track.RectTransform.Place(new Vector2(0.5f, 0.28f), Vector2.Zero, new Vector2(BAR_WIDTH, BAR_HEIGHT));
        var fillHeight = BAR_HEIGHT - BAR_INSET * 2f;
        var fill = UiBuilder.CreateImage(track.Transform, "BarFill",
            UiSprites.RoundedRect(fillHeight / 2f, Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, fillHeight), FillTop, FillBottom), name: "loading_fill"));
        // Anchored at the track's left edge, so a change of width grows the bar to the right.
        fill.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(BAR_INSET, 0f),
            new Vector2(BAR_WIDTH - BAR_INSET * 2f, fillHeight));
        var caption = UiBuilder.CreateText(root, "Caption", "Loading…", 40f, TextAnchor.MiddleCenter, Cream);
        caption.RectTransform.Place(new Vector2(0.5f, 0.28f), new Vector2(0f, -80f), new Vector2(600f, 60f));
        return (canvas, fill);
    }

    /// <summary>The same scene driven by <see cref="LoadingSceneIniter"/> from its scope, with nothing on screen.</summary>
    public static void BuildWithIniter(Scene scene) => SceneScopes.AddHolder(scene, null, new LoadingSceneInstaller());

    private static Sprite Gradient(string name, Color top, Color bottom)
    {
        var painter = new TexturePainter(4, 256);
        painter.FillRect(new RectangleF(0, 0, 4, 256), Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 256f), top, bottom));
        return UiSprites.FromPainter(painter, name);
    }

    // Soft round crumbs scattered over the sky: the screen reads as food without drawing any.
    private static void AddCrumbs(Transform root)
    {
        (float X, float Y, float Size)[] crumbs =
        [
            (0.14f, 0.86f, 120f), (0.82f, 0.78f, 180f), (0.22f, 0.40f, 90f),
            (0.88f, 0.44f, 110f), (0.10f, 0.14f, 160f), (0.76f, 0.10f, 130f),
        ];
        var dot = UiSprites.Circle(128, new Color(1f, 1f, 1f, 0.16f), "loading_crumb");
        for (var i = 0; i < crumbs.Length; i++)
        {
            var (x, y, size) = crumbs[i];
            UiBuilder.CreateImage(root, $"Crumb{i}", dot).RectTransform.Place(new Vector2(x, y), Vector2.Zero, new Vector2(size, size));
        }
    }
}
