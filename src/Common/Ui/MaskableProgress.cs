using System.Globalization;
using Gobble.Engine;
using Gobble.Engine.Ui;

/// <summary>
/// A progress bar that fills by resizing an inner rectangle to a share of the full bar's size, and labels itself with
/// the percentage.
/// </summary>
public class MaskableProgress : Component
{
    /// <summary>The rectangle whose size is the full bar.</summary>
    public RectTransform Original = null!;

    /// <summary>The rectangle resized to show the fill.</summary>
    public RectTransform Filler = null!;

    [SerializeField] protected Text ScoreLabel = null!;

    private float _width;
    private float _height;

    /// <summary>The label, for scenes built in code.</summary>
    public Text Label
    {
        get => ScoreLabel;
        set => ScoreLabel = value;
    }

    /// <summary>Shows <paramref name="percentage"/> (a fraction, 1 = full; not clamped for the fill) and its label.</summary>
    public void DrawProgress(float percentage)
    {
        CheckSizeParams();
        FillProgress(percentage);
        DrawLabel(string.Format(CultureInfo.CurrentCulture, "{0:0.#}%", Math.Clamp(percentage * 100f, 0f, 100f)));
    }

    protected override void OnEnable() => SetupParams();

    private void SetupParams()
    {
        var size = Original.Size;
        _width = size.X;
        _height = size.Y;
    }

    // The size was never taken, or the bar had no width yet when it was.
    private void CheckSizeParams()
    {
        if (MathF.Abs(_width) < 0.1f) SetupParams();
    }

    private void FillProgress(float percentage)
    {
        Filler.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, _width * percentage);
        Filler.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, _height);
    }

    private void DrawLabel(string label) => ScoreLabel.Value = label;
}
