using Core;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Input;

namespace Gobble;

/// <summary>Whether play is paused, for the whole run; only the player resumes.</summary>
/// <remarks>
/// Esc, losing the focus or minimising the window pauses; the player resumes with Esc again or the pause window's
/// resume. Esc first closes an open window that a closer answers for (the shop, the quest windows) and pauses only
/// when there was none, as a desktop player expects of it. While paused game time stands still; the pause window and anything else on unscaled time keeps moving. A
/// pause that comes during loading holds until the pause window can show it.
/// </remarks>
public sealed class GamePause(GameTime time, InputState input, AppEventsBroadcaster broadcaster) : IInitializable, ITickable, IDisposable
{
    private readonly List<Func<bool>> _escapeClosers = new();
    private float _resumeScale = 1f;
    private int _holds;

    /// <summary>Raised with true when play pauses and false when it resumes.</summary>
    public event Action<bool> OnPauseChanged = delegate { };

    public bool IsPaused { get; private set; }

    /// <summary>Unattended runs (the demo bot, pictures) play on without the focus.</summary>
    public bool PausesWhenUnfocused { get; set; } = true;

    public void Initialize()
    {
        broadcaster.ApplicationFocus += OnApplicationFocus;
        broadcaster.ApplicationPause += OnApplicationPause;
    }

    public void Dispose()
    {
        broadcaster.ApplicationFocus -= OnApplicationFocus;
        broadcaster.ApplicationPause -= OnApplicationPause;
    }

    /// <summary>Lets Esc close a window: <paramref name="close"/> closes one if it is open and says whether it did.</summary>
    public void AddEscapeCloser(Func<bool> close) => _escapeClosers.Add(close);

    public void RemoveEscapeCloser(Func<bool> close) => _escapeClosers.Remove(close);

    /// <summary>
    /// Until the returned hold is disposed nothing pauses (the level editor's scene: Esc is its own key there and no
    /// pause window shows); a pause under way ends at once.
    /// </summary>
    public IDisposable HoldOff()
    {
        _holds++;
        Resume();
        return new Hold(this);
    }

    public void Pause()
    {
        if (IsPaused || _holds > 0) return;
        IsPaused = true;
        _resumeScale = time.TimeScale;
        time.TimeScale = 0f;
        Log.Info("Play paused.");
        OnPauseChanged(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        time.TimeScale = _resumeScale;
        Log.Info("Play resumed.");
        OnPauseChanged(false);
    }

    public void Tick()
    {
        if (_holds == 0 && input.WasKeyPressed(Key.Escape))
        {
            if (IsPaused) Resume();
            else if (!CloseWindowByEscape()) Pause();
        }
        // Whatever set the time running meanwhile (an advert that closed) takes effect on resume, not behind the window.
        if (IsPaused && time.TimeScale != 0f)
        {
            _resumeScale = time.TimeScale;
            time.TimeScale = 0f;
        }
    }

    private bool CloseWindowByEscape()
    {
        for (var i = _escapeClosers.Count - 1; i >= 0; i--)
        {
            if (_escapeClosers[i]()) return true;
        }
        return false;
    }

    private void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && PausesWhenUnfocused) Pause();
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused && PausesWhenUnfocused) Pause();
    }

    private sealed class Hold(GamePause pause) : IDisposable
    {
        private bool _released;

        public void Dispose()
        {
            if (_released) return;
            _released = true;
            pause._holds--;
        }
    }
}
