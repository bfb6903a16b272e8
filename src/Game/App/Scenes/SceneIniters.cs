using Gobble.Engine;

namespace Core.Scenes;

/// <summary>Runs its scene's flow as soon as the scene's scope creates it.</summary>
public abstract class BaseSceneIniter
{
    protected BaseSceneIniter(SceneLoader sceneLoader)
    {
        SceneLoader = sceneLoader;
        RunSceneFlow();
    }

    protected SceneLoader SceneLoader { get; }

    protected abstract void RunSceneFlow();
}

/// <summary>The splash scene's flow: replace the splash with the loading scene.</summary>
public sealed class SplashSceneIniter(SceneLoader sceneLoader) : BaseSceneIniter(sceneLoader)
{
    protected override void RunSceneFlow() => SceneLoader.LoadScene(nameof(SceneType.Loading));
}

/// <summary>The loading scene's flow without a loading view: load the game, then the UI on top, then drop the loading scene.</summary>
public sealed class LoadingSceneIniter(SceneLoader sceneLoader) : BaseSceneIniter(sceneLoader)
{
    protected override async void RunSceneFlow()
    {
        try
        {
            await SceneLoader.LoadSceneAsync(nameof(SceneType.Game), LoadSceneMode.Additive);
            await SceneLoader.LoadSceneAsync(nameof(SceneType.Ui), LoadSceneMode.Additive);
            SceneLoader.UnloadSceneAsyns(nameof(SceneType.Loading));
        }
        catch (Exception e)
        {
            // The flow ends here: the following scenes are not loaded and the loading scene stays.
            Log.Exception(e, "Loading flow");
        }
    }
}
