/*
 * Checks rules of play that can be called directly, without starting a game. Random draws are
 * scripted, so the level choice can be followed draw by draw, while timer and steering are
 * compared with worked values. The haptic tests share a static history and a static off switch, so
 * they clear the one before acting and set the other back afterwards.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Platform.Haptics;
using LevelSetting;

namespace Gobble.Tests.Gameplay;

/// <summary>The small rules of play: the level choice, the timer's whole seconds, the steering vector, the haptics.</summary>
public sealed class LevelRulesTests
{
    private sealed class FixedDraws(params int[] draws) : IRandom
    {
        private int _next;

        public int Draws => _next;

        public float Value => 0f;

        /// <summary>
        /// Ignores the bounds and hands out the scripted numbers in order. One draw more than
        /// scripted runs past the array and throws, so a surplus draw fails the test.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => draws[_next++];

        public float Range(float minInclusive, float maxInclusive) => minInclusive;
    }

    private static LevelSettings ListOf(int count, IRandom random)
    {
        var settings = new LevelSettings { Name = "Levels", Random = random };
        for (var i = 0; i < count; i++) settings.levels.Add(new LevelSO { Name = $"level {i}" });
        return settings;
    }

    [Fact]
    public void Past_the_end_of_a_list_of_three_the_draw_is_repeated_until_it_differs_from_the_level_handed_out_last()
    {
        // Index 2 is inside the list and draws nothing. Index 3 rejects 2 and 2, the level just
        // given, and takes 0 after three draws. Index 4 rejects 0 and takes 1, five draws in all.
        var random = new FixedDraws(2, 2, 0, 0, 1);
        var levels = ListOf(3, random);

        Assert.Equal("level 2", levels.GetLevel(2).Name);
        Assert.Equal("level 0", levels.GetLevel(3).Name);
        Assert.Equal(3, random.Draws);
        Assert.Equal("level 1", levels.GetLevel(4).Name);
        Assert.Equal(5, random.Draws);
        Assert.Equal(1, levels.LastIndex);
    }

    [Fact]
    public void On_a_fresh_run_the_first_random_level_only_avoids_position_zero()
    {
        // Nothing has been handed out yet, but the choice acts as if position 0 had been: the 0 is
        // rejected and the 2 taken.
        var random = new FixedDraws(0, 2);
        Assert.Equal("level 2", ListOf(3, random).GetLevel(3).Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(1000)]
    public void A_list_of_one_gives_that_level_for_every_index(int index)
    {
        var random = new FixedDraws();
        Assert.Equal("level 0", ListOf(1, random).GetLevel(index).Name);
        Assert.Equal(0, random.Draws);
    }

    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(12.4f, 12)]
    [InlineData(0.5f, 0)]
    public void The_timer_shows_whole_seconds_rounding_halves_to_the_even_neighbour(float seconds, int shown)
    {
        // Halves go to the even number, so 12.5 shows 12 but 13.5 shows 14, and with half a second
        // left the display already reads 0.
        var timer = new LevelTimer(new LevelSettings { levelTimer = seconds }, new GameTime());
        Assert.Equal(shown, timer.CurrentTimer);
    }

    [Theory]
    [InlineData(0.8f, 0.5f, 1f, 0f)]     // straight right by twice the offset
    [InlineData(0.5f, 0.2f, 0f, -1f)]    // straight down
    [InlineData(0.55f, 0.5f, 0.5f, 0f)]  // half the offset right
    [InlineData(0.5f, 0.5f, 0f, 0f)]     // on the anchor
    [InlineData(0.35f, 0.55f, -1f, 0.5f)] // left and a little up
    public void The_steering_vector_scales_each_axis_on_its_own_to_minus_one_to_one(float x, float y, float sx, float sy)
    {
        // Each axis is its distance from the anchor divided by the offset, then clamped. In the
        // last row x is −0.15 / 0.1 = −1.5, cut to −1, and y is 0.05 / 0.1 = 0.5. The vector is
        // not normalised, so its length can pass 1.
        var v = InputControll.SteeringVector(new Vector2(0.5f, 0.5f), new Vector2(x, y), 0.1f, 0.1f);
        Assert.Equal(sx, v.X, 4);
        Assert.Equal(sy, v.Y, 4);
    }

    [Fact]
    public void A_zero_offset_gives_no_steering_on_that_axis()
    {
        // The x axis has offset 0 and must give 0, not the result of a division by zero. On y, 0.3
        // / 0.1 = 3 is clamped to 1.
        var v = InputControll.SteeringVector(Vector2.Zero, new Vector2(0.3f, 0.3f), 0f, 0.1f);
        Assert.Equal(new Vector2(0f, 1f), v);
    }

    [Theory]
    [InlineData(TaptickValue.ImpactLight, HapticImpact.Light)]
    [InlineData(TaptickValue.ImpactMedium, HapticImpact.Medium)]
    [InlineData(TaptickValue.ImpactHeavy, HapticImpact.Heavy)]
    public void Impacts_play_their_strength_without_the_plain_vibration_fall_back(TaptickValue value, HapticImpact impact)
    {
        HapticFeedback.ClearHistory();
        TapticBroker.Vibrate(value);
        Assert.Equal([new HapticPlay(impact, false, 1)], HapticFeedback.History);
    }

    [Theory]
    [InlineData(TaptickValue.NotificationSuccess)]
    [InlineData(TaptickValue.NotificationWarning)]
    [InlineData(TaptickValue.NorificationError)]
    [InlineData(TaptickValue.Selection)]
    public void Other_kinds_never_vibrate(TaptickValue value)
    {
        HapticFeedback.ClearHistory();
        TapticBroker.Vibrate(value);
        Assert.Empty(HapticFeedback.History);
    }

    [Fact]
    public void Switched_off_nothing_vibrates()
    {
        HapticFeedback.ClearHistory();
        TapticBroker.TaptickDisabled = true;
        // The switch is static, so it has to be turned back even when a call throws, or later
        // haptic tests would record nothing.
        try
        {
            foreach (var value in Enum.GetValues<TaptickValue>()) TapticBroker.Vibrate(value);
        }
        finally
        {
            TapticBroker.TaptickDisabled = false;
        }
        Assert.Empty(HapticFeedback.History);
    }
}
