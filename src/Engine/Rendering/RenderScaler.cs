namespace Gobble.Engine.Rendering;

/// <summary>
/// Chooses the resolution the 3D scene is drawn at, as a share of the window's (the UI is always drawn at full
/// resolution). Fixed, or automatic: from the frames' measured work it steps down while frames miss their budget and
/// steps back up when the next step up is expected to fit with room to spare. The expectation scales the work with
/// the pixel count, which overstates what a larger scale costs (part of a frame does not depend on its pixels), so a
/// step down is never undone by the next look.
/// </summary>
public sealed class RenderScaler
{
    /// <summary>The scales the automatic choice moves between, largest first.</summary>
    public static readonly IReadOnlyList<float> Steps = [1f, 0.85f, 0.75f, 0.65f, 0.575f, 0.5f, 0.425f, 0.35f];

    public const float MIN_SCALE = 0.25f;

    /// <summary>Frames measured for each look; the median of them decides.</summary>
    public const int WINDOW = 40;

    /// <summary>Frames left unmeasured after a change, while the new size settles (new buffers, first draws).</summary>
    public const int SETTLE_FRAMES = 10;

    // Down when the work takes most of the budget and frames actually come late (with vertical sync the work reads
    // full however fast it is, but frames still arrive on time); up when the larger scale is expected to leave room.
    private const float DOWN_SHARE = 0.92f;
    private const float LATE_SHARE = 1.04f;
    private const float UP_SHARE = 0.75f;

    private readonly float[] _work = new float[WINDOW];
    private readonly float[] _intervals = new float[WINDOW];
    private readonly float[] _sorted = new float[WINDOW];
    private int _count;
    private int _settle = SETTLE_FRAMES;
    private int _step;

    /// <param name="fixedScale">A scale to keep (clamped to <see cref="MIN_SCALE"/>..1); none chooses automatically.</param>
    public RenderScaler(float? fixedScale = null)
    {
        if (fixedScale is float scale)
        {
            Scale = Math.Clamp(float.IsFinite(scale) ? scale : 1f, MIN_SCALE, 1f);
            IsAutomatic = false;
        }
        else
        {
            Scale = Steps[0];
            IsAutomatic = true;
        }
    }

    /// <summary>The share of the window's width and height the 3D scene is drawn at.</summary>
    public float Scale { get; private set; }

    public bool IsAutomatic { get; }

    /// <summary>The median work of the last look, in seconds (0 before the first).</summary>
    public float LastMedianWork { get; private set; }

    /// <summary>Raised when the automatic choice moves, with the new scale.</summary>
    public event Action<float>? Changed;

    /// <summary>
    /// One frame: <paramref name="workSeconds"/> from its start to its picture shown (no waiting for the frame cap),
    /// <paramref name="intervalSeconds"/> since the previous frame began, against a budget of
    /// <paramref name="budgetSeconds"/> a frame.
    /// </summary>
    public void Report(float workSeconds, float intervalSeconds, float budgetSeconds)
    {
        if (!IsAutomatic || !(budgetSeconds > 0f) || !float.IsFinite(workSeconds) || !float.IsFinite(intervalSeconds)) return;
        if (_settle > 0)
        {
            _settle--;
            return;
        }
        _work[_count] = workSeconds;
        _intervals[_count] = intervalSeconds;
        if (++_count < WINDOW) return;
        _count = 0;

        var work = Median(_work);
        var interval = Median(_intervals);
        LastMedianWork = work;
        if (work > DOWN_SHARE * budgetSeconds && interval > LATE_SHARE * budgetSeconds && _step < Steps.Count - 1)
        {
            MoveTo(_step + 1);
        }
        else if (_step > 0)
        {
            var up = Steps[_step - 1];
            var expected = work * (up / Scale) * (up / Scale);
            if (expected < UP_SHARE * budgetSeconds) MoveTo(_step - 1);
        }
    }

    private void MoveTo(int step)
    {
        _step = step;
        Scale = Steps[step];
        _settle = SETTLE_FRAMES;
        Changed?.Invoke(Scale);
    }

    private float Median(float[] values)
    {
        Array.Copy(values, _sorted, WINDOW);
        Array.Sort(_sorted);
        return 0.5f * (_sorted[(WINDOW - 1) / 2] + _sorted[WINDOW / 2]);
    }
}
