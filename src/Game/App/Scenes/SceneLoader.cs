using Gobble.Engine;

namespace Core.Scenes;

/// <summary>A thin service over the engine's scene manager: replacing loads, held asynchronous loads, unloads.</summary>
public sealed class SceneLoader(SceneManager sceneManager, Scheduler scheduler)
{
    /// <summary>Replaces every loaded scene with <paramref name="name"/>.</summary>
    public void LoadScene(string name) => sceneManager.LoadScene(name);

    /// <summary>
    /// Loads a scene with its activation held until it is ready (progress 0.9), polled once per frame, then allows
    /// the activation and completes at once: the engine activates it during the following frames, in request order.
    /// </summary>
    public async Task LoadSceneAsync(string name, LoadSceneMode mode)
    {
        var operation = sceneManager.LoadSceneAsync(name, mode);
        operation.AllowSceneActivation = false;
        while (operation.Progress < 0.9f && !operation.IsDone) await scheduler.NextFrame();
        if (operation.Error != null) throw new InvalidOperationException($"Loading scene '{name}' failed.", operation.Error);
        operation.AllowSceneActivation = true;
    }

    /// <summary>Starts unloading the named scene and returns at once.</summary>
    public void UnloadSceneAsyns(string name)
    {
        var operation = sceneManager.UnloadSceneAsync(name);
        if (operation.Error != null) Log.Error($"Unloading scene '{name}': {operation.Error.Message}");
    }
}
