/*
 * Exercises the UI widgets inside a running game: level bar, coin counter, timer circle, final
 * countdown, material pulse, flying coins, sprites, resource widget and window veil. Tests take a
 * game from Playing, then either use the view that the game built or attach a component to the
 * canvas found by UiCanvas. They step frames and sample what is shown, so many expected values are
 * frame counts at 60 frames a second. A newly attached component gets at least a frame to start
 * before it is used.
 */
using System.Globalization;
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using Gobble.GameUi;
using TavrellCommon.UserProfile;

namespace Gobble.Tests.Ui;

public sealed class UiWidgetsTests
{
    private static TestGame Playing() => TestGame.Start().StepUntilPlaying();

    /// <summary>
    /// The main screen window's parent serves as the canvas, so widgets created by a test sit
    /// beside the game's own windows.
    /// </summary>
    private static Transform UiCanvas(TestGame game) => game.View<MainScreenWindowView>().Transform.Parent!;

    /// <summary>
    /// The eighths are exact in binary, so they land on true halves: 12.5 goes to 12 and 37.5 to
    /// 38, each to the even neighbour. Rounding halves up would give 13 and fail.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(0.625f, 62)]
    [InlineData(0.875f, 88)]
    [InlineData(0.5f, 50)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    public void A_progress_update_stores_the_percent_rounded_half_to_even_and_animates_the_fill(float progress, int percent)
    {
        using var game = Playing();
        var bar = game.View<LevelBarView>();

        game.ResolveIn<LevelBarController>(UiSteps.UI).UpdateProgressBar(progress);

        Assert.Equal(percent, game.Progress().LevelProgress);
        // The stored percent is checked before any frame passes, but the fill is animated, so it
        // is read just after its duration has run out.
        game.StepSeconds(bar.fillDuration + 0.05f);
        Assert.Equal(progress, bar.fillAmountImage!.FillAmount, 3);
    }

    [Fact]
    public void Showing_the_main_screen_sets_the_level_numbers_and_the_stored_fill_at_once()
    {
        using var game = Playing();
        var bar = game.View<LevelBarView>();
        // The stored level counts from zero: 6 is shown as "7", with "8" as the next.
        game.Progress().SetSpecialLevelForDebug(6);
        game.Progress().SetProgress(40);

        // No frame is stepped after this call, so texts and fill must be set within it and not by
        // an animation; 40 percent becomes a fill of 0.4.
        game.Windows().ShowWindow<MainScreenWindowController>();

        Assert.Equal("7", bar.currentLevelText!.Value);
        Assert.Equal("8", bar.nextLevelText!.Value);
        Assert.Equal(0.4f, bar.fillAmountImage!.FillAmount, 3);
    }

    /// <summary>
    /// Groups are parted by a no-break space. From ten million upwards the count is shortened to
    /// millions, so 9999999 is still written out while 10000000 becomes "10M".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1050, "1\u00A0050")]
    [InlineData(12345, "12\u00A0345")]
    [InlineData(1234567, "1\u00A0234\u00A0567")]
    [InlineData(9999999, "9\u00A0999\u00A0999")]
    [InlineData(10_000_000, "10M")]
    [InlineData(int.MaxValue, "2\u00A0147M")]
    public void The_counter_groups_thousands_the_ru_RU_way_whatever_the_machine_culture(int count, string shown)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.Equal(shown, CoinsCountView.Format(count));
        }
        finally
        {
            // The current culture outlives the test on its thread, so it is put back even when the
            // assertion throws.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Wires the text after the component is added, then steps two frames so that the counter has
    /// started and shows the stored coins, such as "950", before a test adds to them.
    /// </summary>
    private static CoinsCountView NewCounter(TestGame game)
    {
        var text = UiBuilder.CreateText(UiCanvas(game), "Count", "");
        var counter = text.GameObject.AddComponent<CoinsCountView>();
        counter._coinsCount = text;
        game.StepFrames(2);
        return counter;
    }

    [Fact]
    public void Single_coins_are_stored_and_counted_one_by_one_and_bounce_the_counter_each_time()
    {
        using var game = Playing();
        var counter = NewCounter(game);
        var stored = game.Progress().Coins;

        for (var i = 1; i <= 5; i++)
        {
            counter.AddCoins(1);
            Assert.Equal(stored + i, game.Progress().Coins);
            Assert.Equal(stored + i, counter.Count);
            // The store and Count change within AddCoins itself; the swelling needs frames to
            // show. Coins follow every two frames, so a new bounce begins before the last has
            // settled.
            game.StepFrames(2);
            Assert.True(counter.Transform.LocalScale.X > counter.beginScale, "the counter swells for a landed coin");
        }
        // With no more coins coming, half a second is enough for the scale to return to its
        // starting value.
        game.StepSeconds(0.5f);
        Assert.Equal(counter.beginScale, counter.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_batch_of_coins_is_stored_at_once_and_counted_up_through_plain_numbers_to_the_grouped_total()
    {
        using var game = Playing();
        // Going from 950 to 1050 crosses a thousand, which makes the plain numbers of the counting
        // distinguishable from the grouped final text.
        game.Progress().SetCoins(950);
        var counter = NewCounter(game);
        Assert.Equal("950", counter._coinsCount!.Value);

        counter.AddCoins(100);

        Assert.Equal(1050, game.Progress().Coins);
        var shown = new List<string>();
        for (var frame = 0; frame < 80; frame++)
        {
            game.StepFrames(1);
            shown.Add(counter._coinsCount.Value);
        }
        // The no-break space in "1 050" is not a digit, so the run of counting frames ends at the
        // first grouped text.
        var counting = shown.TakeWhile(s => s.All(char.IsAsciiDigit)).Select(int.Parse).ToList();
        Assert.True(counting.Count > 30, $"counts over the second: {counting.Count} frames");
        // Equality with a sorted copy shows that the number does not fall; repeated values are
        // allowed.
        Assert.Equal(counting.OrderBy(v => v), counting);
        Assert.InRange(counting[0], 950, 960);
        Assert.Equal("1\u00A0050", shown[^1]);
        Assert.Equal(1050, counter.Count);
    }

    [Fact]
    public void The_circle_counts_whole_seconds_down_empties_its_fill_then_calls_back_once_and_then_its_event()
    {
        using var game = Playing();
        var fill = UiBuilder.CreateImage(UiCanvas(game), "Fill");
        var text = UiBuilder.CreateText(fill.Transform, "Seconds", "");
        var circle = fill.GameObject.AddComponent<TimerCircle>();
        circle._image = fill;
        circle._text = text;
        var calls = new List<string>();
        circle._event!.AddListener(() => calls.Add("event"));
        game.StepFrames(1);

        circle.StartTimer(3f, () => calls.Add("callback"));
        // The routine's first step runs at the start, with the whole time left: "3" for that one frame.
        Assert.Equal("3", text.Value);
        // Steps past the single frame that shows "3", so the recorded texts begin at "2".
        game.StepFrames(1);
        var texts = new List<string>();
        var fills = new List<float>();
        // The wait condition doubles as a sampler, called while frames go by. It notes a text when
        // it changes and the fill whenever the circle is running, and ends the wait at the first
        // call made.
        game.StepUntil(() =>
        {
            if (circle.IsRunning && (texts.Count == 0 || texts[^1] != text.Value)) texts.Add(text.Value);
            if (circle.IsRunning) fills.Add(fill.FillAmount);
            return calls.Count > 0;
        }, maxFrames: 200);

        // The text drops the fraction of the time left: 2.98 s reads "2", and the last second
        // reads "0".
        Assert.Equal(["2", "1", "0"], texts);
        Assert.InRange(fills[0], 0.95f, 1f);
        Assert.InRange(fills[^1], 0f, 0.05f);
        Assert.Equal(fills.OrderByDescending(f => f), fills);
        Assert.Equal(["callback", "event"], calls);
        // timeToEnd is a moment on the game clock, not a length of time, so it can be compared
        // with TimeSinceStart.
        Assert.InRange(game.Runtime.Time.TimeSinceStart - circle.timeToEnd, 0f, 0.05f);
        // A further second shows that neither the callback nor the event is raised again.
        game.StepSeconds(1f);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Starting_the_circle_again_drops_the_running_count_down_without_its_callback_and_stop_calls_nothing()
    {
        using var game = Playing();
        var circle = UiBuilder.CreateImage(UiCanvas(game), "Circle").GameObject.AddComponent<TimerCircle>();
        var first = 0;
        var second = 0;
        var third = 0;
        game.StepFrames(1);

        circle.StartTimer(3f, () => first++);
        game.StepSeconds(1f);
        circle.StartTimer(3f, () => second++);
        // This is 3.5 s after the first start and 2.5 s after the second. The first count would
        // have ended at 3 s, so its zero proves it was dropped; the second ends at 4 s, inside the
        // next step.
        game.StepSeconds(2.5f);
        Assert.Equal((0, 0), (first, second));
        game.StepSeconds(1f);
        Assert.Equal((0, 1), (first, second));

        circle.StartTimer(1f, () => third++);
        circle.Stop();
        // Twice the timer's length, so a callback that survived Stop would have come by now.
        game.StepSeconds(2f);
        Assert.Equal(0, third);
        Assert.False(circle.IsRunning);
    }

    /// <summary>
    /// Returns the countdown along with the image it draws on, as the tests watch the image. The
    /// object wakes on reactivation, and the frame after it lets the component start.
    /// </summary>
    private static (EndTimerController CountDown, Image Digit) NewCountDown(TestGame game)
    {
        var digit = UiBuilder.CreateImage(UiCanvas(game), "Digit");
        // Wired before it wakes, as the scene's authored fields are.
        digit.GameObject.SetActive(false);
        var countDown = digit.GameObject.AddComponent<EndTimerController>();
        countDown.targetTransform = digit.Transform;
        countDown.targetImage = digit;
        var atlas = GameUiArt.Atlas(game.Runtime.Resources);
        // Digit 1 sits at index 0 and digit 5 at index 4, so the order of this array matters.
        countDown.countSprites = Enumerable.Range(1, 5).Select(d => atlas.GetSprite(GameUiArt.DIGIT_PREFIX + d)!).ToArray();
        digit.GameObject.SetActive(true);
        game.StepFrames(1);
        return (countDown, digit);
    }

    // Frames in which each digit was on screen, in showing order, with the blank frames between them.
    private static List<(string Shown, int Frames)> Record(TestGame game, Image digit, int frames)
    {
        // Packs the frames into runs: two blank frames and then three of "count_5" give ("", 2)
        // and ("count_5", 3). A hidden image counts as blank whatever sprite it holds.
        var runs = new List<(string Shown, int Frames)>();
        for (var i = 0; i < frames; i++)
        {
            game.StepFrames(1);
            var shown = digit.Enabled ? digit.Sprite!.Name : "";
            // The list holds tuples, which are values, so the last run is replaced whole to raise
            // its count.
            if (runs.Count > 0 && runs[^1].Shown == shown) runs[^1] = (shown, runs[^1].Frames + 1);
            else runs.Add((shown, 1));
        }
        return runs;
    }

    [Fact]
    public void The_final_count_down_shows_five_four_three_two_one_each_grown_in_and_out_with_a_pause_between()
    {
        using var game = Playing();
        var (countDown, digit) = NewCountDown(game);
        Assert.False(digit.Enabled);
        Assert.Equal(countDown.startScale, digit.Transform.LocalScale.X, 3);

        countDown.StartCount(5);
        // Five digits of 0.4 s and four pauses of 1 s take 6 s; recording 8 s also catches the
        // blank end.
        var runs = Record(game, digit, 60 * 8);

        var digits = runs.Where(r => r.Shown != "").Select(r => r.Shown).ToArray();
        Assert.Equal(["count_5", "count_4", "count_3", "count_2", "count_1"], digits);
        // Each digit: 0.2 s growing in, 0.2 s shrinking out; 1 s blank before the next.
        Assert.All(runs.Where(r => r.Shown != "").Take(4), r => Assert.InRange(r.Frames, 22, 26));
        // Skipping the first run leaves out any blank before "count_5", and taking four leaves out
        // the long blank after "count_1", so just the pauses between digits are measured.
        Assert.All(runs.Skip(1).Where(r => r.Shown == "").Take(4), r => Assert.InRange(r.Frames, 58, 62));
        Assert.Equal("", runs[^1].Shown);
        Assert.Equal(0, countDown.currentValue);
    }

    [Fact]
    public void A_count_down_from_one_shows_the_single_digit_and_stops()
    {
        using var game = Playing();
        var (countDown, digit) = NewCountDown(game);

        countDown.StartCount(1);
        var runs = Record(game, digit, 60 * 3);

        Assert.Equal(["count_1"], runs.Where(r => r.Shown != "").Select(r => r.Shown));
        // Killing the tweens of this target must find none, which shows that the countdown left
        // nothing running.
        Assert.Equal(0, game.Runtime.Tweens.Kill(countDown));
    }

    [Fact]
    public void The_progress_animator_pulses_its_material_property_over_half_of_each_cycle_and_needs_both_to_act()
    {
        using var game = Playing();
        var material = new Material();
        // Both animators share one material, but idle gets no property name, so the sampled _Glow
        // values come from pulsing.
        var pulsing = new GameObject("Pulse", game.Scene(UiSteps.UI)!).AddComponent<ProgressAnimator>();
        pulsing.material = material;
        pulsing.propertyName = "_Glow";
        // A speed of π makes a full cycle 2π / π = 2 s, which is just what the 120 sampled frames
        // cover.
        pulsing.speed = MathF.PI;
        var idle = new GameObject("Idle", game.Scene(UiSteps.UI)!).AddComponent<ProgressAnimator>();
        idle.material = material;
        var values = new List<float>();

        for (var i = 0; i < 120; i++)
        {
            game.StepFrames(1);
            values.Add(material.GetFloat("_Glow"));
        }

        // A cycle of 2 s: up and down over the first second, resting at 0 over the second.
        Assert.InRange(values.Max(), 0.99f, 1f);
        // Half the cycle is 60 frames; asking for 50 leaves slack at the edges of the pulse.
        Assert.True(values.Count(v => v == 0f) >= 50, "rests at 0 half the time");
        Assert.Equal(values[^1], pulsing.value);
        Assert.False(material.HasFloat(""));
        Assert.Equal(0f, idle.value);
    }

    [Fact]
    public void Spawned_coins_leave_one_after_another_count_down_the_text_and_call_back_once_each_as_they_land()
    {
        using var game = Playing();
        game.Windows().ShowWindow<VictoryWindowController>();
        game.StepFrames(2);
        var spawner = game.View<VictoryWindowView>().coinsUiSpawner!;
        var landed = new List<long>();
        var texts = new List<string>();

        // Spawning zero coins must not call back at all, even after longer than a flight takes.
        spawner.SpawnCoins(0, _ => landed.Add(game.Frames));
        game.StepSeconds(1.5f);
        Assert.Empty(landed);

        // Recognises coins in flight by the start of their image's name, so renaming those images
        // would break the count.
        int Flying() => game.Scene(UiSteps.UI)!.FindObjectsOfType<Image>().Count(i => i.Name.StartsWith("FlyingCoin", StringComparison.Ordinal));
        var start = game.Frames;
        var mostInFlight = 0;
        // Time is measured in frames from the spawn, and each landing reports a single coin, so
        // ten coins give ten entries.
        spawner.SpawnCoins(10, n =>
        {
            Assert.Equal(1, n);
            landed.Add(game.Frames - start);
        });
        game.StepUntil(() =>
        {
            if (texts.Count == 0 || texts[^1] != spawner.coinsText!.Value) texts.Add(spawner.coinsText!.Value);
            mostInFlight = Math.Max(mostInFlight, Flying());
            return landed.Count == 10;
        }, 120);

        // Texts from before the first coin left are skipped. The number falls as coins depart, not
        // as they land.
        Assert.Equal(["9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], texts.SkipWhile(t => t != "9"));
        // Each flight lasts 0.6 s; the last one leaves 0.54 s after the first.
        Assert.InRange(landed[0], 35, 38);
        // 0.54 + 0.6 = 1.14 s, about 68.4 frames; the nine gaps between ten coins are therefore
        // 0.06 s each.
        Assert.InRange(landed[^1], 68, 72);
        Assert.Equal(landed.OrderBy(f => f), landed);
        // Gives the images of landed coins two frames to disappear before they are counted.
        game.StepFrames(2);
        Assert.InRange(mostInFlight, 5, 10);
        Assert.Equal(0, Flying());
    }

    [Fact]
    public void A_sprite_found_in_no_atlas_is_a_new_blank_100_by_100_placeholder_and_a_painted_one_is_found()
    {
        using var game = Playing();
        var atlases = game.Resolve<SpriteAtlasesContainer>();

        var coin = atlases.GetSprite("coins_icon");
        var missing = atlases.GetSprite("gems_icon");

        Assert.NotEqual(new RectangleF(0, 0, 100, 100), coin.Rect);
        Assert.Equal(new RectangleF(0, 0, 100, 100), missing.Rect);
        Assert.Equal((100, 100), (missing.Texture.Width, missing.Texture.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), missing.Pivot);
        // A miss builds a new placeholder on each request, so two of them cannot be matched by
        // reference.
        Assert.NotSame(missing, atlases.GetSprite("gems_icon"));
    }

    [Fact]
    public void The_resource_widget_reports_the_wallet_of_the_currency_asked_for_last_and_nothing_before_a_request()
    {
        using var game = Playing();
        var provider = game.Resolve<ResourceWidgetDataProvider>();
        var profile = game.Resolve<BaseUserProfileModel>();
        var reported = new List<int>();
        provider.UpdateResource += reported.Add;

        // The wallet changes but no currency has been requested, so nothing is reported; the 5
        // coins still appear in the data asked for next.
        profile.TryUpdateWallet("coins", 5);
        Assert.Empty(reported);

        var data = provider.GetWidgetData("coins");
        Assert.Equal(5, data.Count);
        Assert.Equal("coins_icon", data.Icon.Name);
        profile.TryUpdateWallet("coins", 7);
        // The event carries the new total, 5 + 7 = 12, and not the amount added.
        Assert.Equal([12], reported);

        var label = UiBuilder.CreateText(UiCanvas(game), "Label", "");
        var widget = label.GameObject.AddComponent<ResourceWidgetView>();
        widget.label = label;
        widget.icon = UiBuilder.CreateImage(label.Transform, "Icon");
        widget.Draw(new ResourceWidgetData { Icon = data.Icon, Count = 12345 });
        // This widget prints the plain number, without the grouping that CoinsCountView.Format
        // applies.
        Assert.Equal("12345", label.Value);
        Assert.Same(data.Icon, widget.icon.Sprite);
        // Resolving again yields another provider, so a listener must subscribe on the very
        // instance it asks for data.
        Assert.NotSame(provider, game.Resolve<ResourceWidgetDataProvider>());
    }

    [Fact]
    public void A_window_veils_the_play_area_in_one_layer_light_in_the_middle_and_darker_at_the_edges()
    {
        using var game = Playing();
        game.Drag();
        game.Eat(1f);
        // Dragging and eating finish the level; the veil is examined once the victory window is on
        // top and has had 1.2 s to settle.
        game.StepUntil(() => game.IsOnTop<VictoryWindowController>(), 120);
        game.StepSeconds(1.2f);
        var (width, height) = (game.Runtime.Screen.Width, game.Runtime.Screen.Height);

        // Each layer over the whole window is blended at every pixel of it.
        var layers = game.Runtime.EventSystem.BuildDrawList().Where(c => c.Kind == UiDrawKind.Quad
            && MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X)) <= 0f && MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X)) >= width
            && MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y)) <= 0f && MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y)) >= height).ToList();

        var veil = Assert.Single(layers);
        var texture = Assert.IsType<Texture>(veil.Texture);
        // Turns texture coordinates into a pixel index. A coordinate of exactly 1 would index one
        // past the last pixel, so the samples are taken inside the edges.
        Color At(Vector2 uv) => texture.GetPixel((int)(uv.X * texture.Width), (int)(uv.Y * texture.Height));
        var middle = At((veil.Uv0 + veil.Uv2) / 2f);
        // Two hundredths of the way along the diagonal, close to the corner but not on it.
        var corner = At(Vector2.Lerp(veil.Uv0, veil.Uv2, 0.02f));
        Assert.Equal(GameUiPalette.Veil.A, middle.A, 2);
        Assert.Equal(GameUiPalette.Veil.R, middle.R, 2);
        // The corner must be more opaque than VeilEdge and, by its red channel, darker than the
        // middle.
        Assert.True(corner.A > GameUiPalette.VeilEdge.A, $"the corner's alpha {corner.A}");
        Assert.True(corner.R < middle.R, $"the corner {corner} against the middle {middle}");
    }
}
