/*
 * Pins down the numbers produced by the engine's math helpers: spring smoothing, curves, rounding,
 * wrapping, rotations and seeded random ranges. The tests call the helpers directly, without an
 * engine, and share no state. Expected values come from a formula or from a property such as not
 * passing the target. Where float rounding matters, the comparison names its decimal places or a
 * small tolerance.
 */
using System.Numerics;

namespace Gobble.Engine.Tests;

public sealed class MathTests
{
    [Theory]
    // Values worked out by hand from the critically damped spring formula (omega = 2 / smoothTime).
    [InlineData(0f, 10f, 0f, 1f, 0.1f, 0.172636f, 3.275789f)]
    [InlineData(10f, 0f, 0f, 1f, 0.1f, 9.827364f, -3.275789f)]
    [InlineData(0f, 10f, 0f, 0.5f, 0.02f, 0.029471f, 2.954231f)]
    public void Smooth_damp_matches_the_spring_formula(float from, float to, float velocity, float smoothTime, float dt,
        float expected, float expectedVelocity)
    {
        // The velocity goes in and out by reference, so it is checked as a second result. The
        // second row mirrors the first: 10 − 0.172636 = 9.827364, with the velocity's sign turned
        // round.
        var v = velocity;
        var result = MathUtil.SmoothDamp(from, to, ref v, smoothTime, dt);
        Assert.Equal(expected, result, 4);
        Assert.Equal(expectedVelocity, v, 4);
    }

    [Fact]
    public void Smooth_damp_settles_on_the_target_without_overshooting_and_respects_the_speed_limit()
    {
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;
        var target = new Vector3(3, 0, 4);
        var farthest = 0f;
        // The target (3, 0, 4) lies 5 from the start at the origin, so a length above 5 means it
        // was passed. 300 steps of 1/60 s make 5 s, many times the smoothing time of 0.3 s.
        for (var i = 0; i < 300; i++)
        {
            position = MathUtil.SmoothDamp(position, target, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            farthest = MathF.Max(farthest, position.Length());
        }
        Assert.True(Vector3.Distance(target, position) < 1e-3f);
        Assert.True(farthest <= 5f + 1e-4f);

        var limited = 0f;
        var lv = 0f;
        // A limit of 2 units per second over 0.1 s allows 0.2 units, however far the target is.
        limited = MathUtil.SmoothDamp(limited, 100f, ref lv, 1f, maxSpeed: 2f, deltaTime: 0.1f);
        Assert.True(limited <= 0.2f + 1e-4f);
    }

    [Fact]
    public void Curves_interpolate_keys_with_hermite_segments_and_clamp_outside_them()
    {
        // A quarter of the way gives 3 × 0.0625 − 2 × 0.015625 = 0.15625. Outside the keys the
        // nearest key's value holds.
        var easeInOut = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // Flat slopes: h01(t) = 3t² − 2t³.
        Assert.Equal(0.15625f, easeInOut.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, easeInOut.Evaluate(0.5f), 5);
        Assert.Equal(0f, easeInOut.Evaluate(-1f));
        Assert.Equal(1f, easeInOut.Evaluate(2f));

        var linear = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(1f, linear.Evaluate(0.5f), 5);

        // The fourth argument is the slope leaving the key. A slope of 2 adds 2 × 0.140625 to the
        // eased 0.15625, which makes 0.4375.
        var sloped = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        // h10 term: t³ − 2t² + t with m0 = 2.
        Assert.Equal(0.15625f + 2f * (0.015625f - 0.125f + 0.25f), sloped.Evaluate(0.25f), 5);

        // An infinite slope out of a key makes a step: its value holds until the next key.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.9f));
    }

    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(-2.5f, -2)]
    [InlineData(44.6f, 45)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, int expected) =>
        Assert.Equal(expected, MathUtil.RoundToInt(value));

    /// <summary>
    /// Negative input wraps from the far end, so −1 in a length of 4 gives 3; a whole multiple
    /// gives 0, not the length.
    /// </summary>
    [Theory]
    [InlineData(7f, 6.2831855f, 0.7168145f)]
    [InlineData(-1f, 4f, 3f)]
    [InlineData(8f, 4f, 0f)]
    public void Repeat_wraps_into_the_length(float t, float length, float expected) =>
        Assert.Equal(expected, MathUtil.Repeat(t, length), 5);

    [Fact]
    public void The_quaternion_blend_is_not_clamped_and_yaw_turns_forward_towards_positive_x()
    {
        var from = Quaternion.Identity;
        var to = Rotation.Yaw(90f);
        var half = Rotation.LerpUnclamped(from, to, 0.5f);
        Assert.Equal(45f, Rotation.Angle(from, half), 2);
        var past = Rotation.LerpUnclamped(from, to, 3f);
        Assert.True(Rotation.Angle(from, past) > 90f);
        var forward = Vector3.Transform(Vector3.UnitZ, to);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-5f);
        Assert.Equal(180f, MathF.Atan2(0f, -1f) * MathUtil.RAD_TO_DEG, 3); // straight down on screen
    }

    [Fact]
    public void Random_ranges_include_the_top_for_floats_exclude_it_for_ints_and_repeat_with_a_seed()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var ints = Enumerable.Range(0, 2000).Select(_ => a.Range(0, 3)).ToArray();
        Assert.Equal(ints, Enumerable.Range(0, 2000).Select(_ => b.Range(0, 3)));
        // With 2000 draws a missing value is practically impossible unless the range is wrong.
        Assert.Equal([0, 1, 2], ints.Distinct().Order());
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(5, a.Range(5, 5));

        var floats = Enumerable.Range(0, 5000).Select(_ => a.Range(-1f, 1f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));
    }
}
