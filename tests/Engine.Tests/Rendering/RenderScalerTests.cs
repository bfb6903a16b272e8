using Gobble.Engine.Rendering;

namespace Gobble.Engine.Tests.Rendering;

public sealed class RenderScalerTests
{
    private const float BUDGET = 1f / 60f;

    /// <summary>Runs a machine whose frame takes <paramref name="fixedMs"/> plus <paramref name="fillMs"/> at full scale, scaled by the pixels.</summary>
    private static List<float> Run(RenderScaler scaler, float fixedMs, float fillMs, int frames, bool vsync = false)
    {
        var scales = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            var work = (fixedMs + fillMs * scaler.Scale * scaler.Scale) / 1000f;
            // Capped at the budget; with vertical sync the swap waits for the display, so the work reads a whole
            // budget and a late frame waits for the next refresh.
            var interval = vsync ? (work <= BUDGET ? BUDGET : 2f * BUDGET) : MathF.Max(work, BUDGET);
            scaler.Report(vsync ? MathF.Max(work, BUDGET * 0.99f) : work, interval, BUDGET);
            scales.Add(scaler.Scale);
        }
        return scales;
    }

    [Theory]
    [InlineData(3f, 30f, 0.65f)]   // fill-bound at 1080 x 1920: 33 ms at full scale
    [InlineData(8f, 12f, 0.85f)]   // a little over the budget
    [InlineData(14f, 40f, 0.35f)]  // never fits: the smallest step
    [InlineData(2f, 8f, 1f)]       // fits at full scale
    public void The_automatic_scale_settles_on_the_sharpest_step_that_holds_the_budget_and_stays_there(float fixedMs, float fillMs, float expected)
    {
        var scaler = new RenderScaler();
        var scales = Run(scaler, fixedMs, fillMs, 60 * 30);

        Assert.Equal(expected, scaler.Scale);
        // The last twenty seconds never moved: no see-saw between two steps.
        Assert.All(scales.Skip(60 * 10), s => Assert.Equal(expected, s));
    }

    [Fact]
    public void The_scale_comes_back_up_when_the_frames_get_cheaper()
    {
        var scaler = new RenderScaler();
        Run(scaler, 4f, 30f, 60 * 10);
        Assert.True(scaler.Scale < 1f);

        Run(scaler, 2f, 6f, 60 * 10);
        Assert.Equal(1f, scaler.Scale);
    }

    [Fact]
    public void Frames_on_time_under_vertical_sync_keep_full_scale_however_full_their_work_reads()
    {
        var scaler = new RenderScaler();
        Run(scaler, 2f, 10f, 60 * 10, vsync: true);
        Assert.Equal(1f, scaler.Scale);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, RenderScaler.MIN_SCALE)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void A_fixed_scale_is_kept_whatever_the_frames_cost(float asked, float kept)
    {
        var scaler = new RenderScaler(asked);
        Run(scaler, 10f, 100f, 600);
        Assert.False(scaler.IsAutomatic);
        Assert.Equal(kept, scaler.Scale);
    }
}
