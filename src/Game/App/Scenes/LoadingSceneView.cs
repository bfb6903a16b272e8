using System.Collections;
using System.Numerics;
using Core.Scenes;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Tweens;
using Gobble.Engine.Ui;

/// <summary>
/// The loading screen's bar and its flow: the bar shows a tenth at once and grows to 95 % in one second whatever
/// the real progress, while the game and UI scenes load; the loading scene goes when both the bar and the loads are done.
/// </summary>
public sealed class LoadingSceneView : Component
{
    private const float START_SHARE = 0.1f;
    private const float END_SHARE = 0.95f;
    private const float BAR_DURATION = 1f;
    private const int TARGET_FRAME_RATE = 60;

    /// <summary>The bar; its width is animated.</summary>
    public Image progressImage = null!;

    [Inject] private SceneLoader sceneLoader = null!;

    private bool isGameSceneLoaded;
    private bool isEnded;
    private Vector2 startWidth;

    public bool IsGameSceneLoaded => isGameSceneLoaded;

    public bool IsEnded => isEnded;

    /// <summary>The bar's authored size (width, height).</summary>
    public Vector2 StartWidth => startWidth;

    protected override void Awake()
    {
        Runtime.Application.TargetFrameRate = TARGET_FRAME_RATE;
        startWidth = progressImage.RectTransform.SizeDelta;
        progressImage.RectTransform.SizeDelta = new Vector2(START_SHARE * startWidth.X, startWidth.Y);
    }

    protected override void Start()
    {
        RunSceneFlow();
        progressImage.RectTransform.DOSizeDelta(new Vector2(END_SHARE * startWidth.X, startWidth.Y), BAR_DURATION)
            .SetId(this)
            .OnComplete(() => isEnded = true);
    }

    private async void RunSceneFlow()
    {
        try
        {
            StartCoroutine(HideLoading());
            await sceneLoader.LoadSceneAsync(nameof(SceneType.Game), LoadSceneMode.Additive);
            await sceneLoader.LoadSceneAsync(nameof(SceneType.Ui), LoadSceneMode.Additive);
            isGameSceneLoaded = true;
        }
        catch (Exception e)
        {
            // The flow ends here: the loading screen stays.
            Log.Exception(e, "Loading flow");
        }
    }

    private IEnumerator HideLoading()
    {
        while (!(isGameSceneLoaded && isEnded)) yield return null;
        sceneLoader.UnloadSceneAsyns(nameof(SceneType.Loading));
    }
}
