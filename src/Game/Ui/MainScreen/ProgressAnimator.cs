using Gobble.Engine;
using Gobble.Engine.Rendering;

/// <summary>
/// Pulses a float property of a material: it rises and falls over the first half of each cycle and rests at 0 over
/// the second half.
/// </summary>
public sealed class ProgressAnimator : Component
{
    private const float TWO_PI = 6.2831855f;

    public Material? material;
    public string propertyName = "";
    public float speed = 1f;

    /// <summary>The value written last.</summary>
    public float value;

    protected override void Update()
    {
        if (material == null || string.IsNullOrEmpty(propertyName)) return;
        var t = Time.TimeSinceLevelLoad;
        value = MathF.Max(0f, MathF.Sin(MathUtil.Repeat(t * speed, TWO_PI)));
        material.SetFloat(propertyName, value);
    }
}
