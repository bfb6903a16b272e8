using System.Collections;
using System.Globalization;
using Gobble.Engine;
using Gobble.Engine.Ui;

/// <summary>A circular count-down: a radial fill that empties and the whole seconds left, then a callback.</summary>
public sealed class TimerCircle : Component
{
    public Image? _image;
    public Text? _text;

    /// <summary>Called after the callback when a count-down runs out; may be left empty.</summary>
    [RuntimeOnly] public UiEvent? _event = new();

    /// <summary>The engine time in seconds at which the running count-down ends.</summary>
    public float timeToEnd;

    private Coroutine? _routine;

    public bool IsRunning => _routine is { IsRunning: true };

    /// <summary>Starts a count-down of <paramref name="timer"/> seconds; one already running is dropped without its callback.</summary>
    public void StartTimer(float timer, Action callback)
    {
        Stop();
        timeToEnd = Time.TimeSinceStart + timer;
        _routine = StartCoroutine(Run(timer, callback));
    }

    public void Pause() => Stop();

    public void Stop()
    {
        if (_routine != null) StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator Run(float timer, Action callback)
    {
        while (timeToEnd > Time.TimeSinceStart)
        {
            var left = timeToEnd - Time.TimeSinceStart;
            if (_image != null) _image.FillAmount = left / timer;
            if (_text != null) _text.Value = ((int)left).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        _routine = null;
        callback();
        _event?.Invoke();
    }
}
