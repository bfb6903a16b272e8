/*
 * Starts the game on saves holding counts near int.MaxValue and checks that texts and balance
 * pills still fit. HugeSaves writes the files through the beforeStart hook, so they exist when the
 * game first reads its records. One test freezes the UI in a given state at a given window size
 * and lists overflowing texts through Spilling; the other compares the pills with the HUD band
 * before and after a drag.
 */
using Gobble.Engine;
using Gobble.Engine.Ui;
using Gobble.GameUi;
using Newtonsoft.Json.Linq;

namespace Gobble.Tests.Ui;

/// <summary>Counts and labels stay inside their pills, badges and cards, however large the saved numbers grew.</summary>
public sealed class TextFitTests
{
    // A player's saves at the very top of every count: the level, the coins and the keys.
    private static void HugeSaves(string data)
    {
        // The levels stop two below int.MaxValue, which leaves room to add one or two without
        // overflow. In a $$ literal, double braces insert a value and single ones remain JSON.
        var progress = $$"""{"_currentlevel":{{int.MaxValue - 2}},"_coinsCount":{{int.MaxValue}},"_storedAbsoluteLevel":{{int.MaxValue - 2}}}""";
        var prefs = new JObject
        {
            [PlayerProgressContainer.PROGRESS_KEY] = new JObject { ["string"] = progress },
            [KeyboardSteering.USED_PREF] = new JObject { ["int"] = 1 },
        };
        File.WriteAllText(Path.Combine(data, PreferenceStore.FILE_NAME), prefs.ToString());
        Directory.CreateDirectory(Path.Combine(data, "Saves"));
        File.WriteAllText(Path.Combine(data, "Saves", "UserInventory.sav"), $$"""
            {
              "$type": "TavrellCommon.UserProfile.UserInventory, TavrellCommon",
              "_inventoryItems": {
                "$type": "TavrellCommon.Types.SerializableDictionary`2[[System.String, System.Private.CoreLib],[System.Int32, System.Private.CoreLib]], TavrellCommon",
                "default_skin": 1, "keys": {{int.MaxValue}}
              }
            }
            """);
    }

    /// <summary>Every text shown that is laid out wider or taller than its rectangle.</summary>
    private static List<string> Spilling(TestGame game)
    {
        var spilling = new List<string>();
        foreach (var text in game.Runtime.Scenes.LoadedScenes.SelectMany(s => s.FindObjectsOfType<Text>()))
        {
            // Hidden texts and empty ones show nothing, so their size is not judged.
            if (!text.IsActiveAndEnabled || text.Value.Length == 0) continue;
            var size = text.RectTransform.Size;
            var layout = text.Layout;
            // Half a unit of tolerance absorbs rounding: a 100.4 wide layout passes in a width of
            // 100, while 100.6 is reported.
            if (layout.Width > size.X + 0.5f || layout.Height > size.Y + 0.5f)
                spilling.Add($"{text.Name} \"{text.Value}\" is {layout.Width:0} × {layout.Height:0} in {size.X:0} × {size.Y:0}");
        }
        return spilling;
    }

    public static TheoryData<string, int, int> StatesAndShapes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var state in UiStateDirector.States)
        {
            // Portrait, landscape and square windows, paired with each UI state.
            foreach (var (width, height) in new[] { (540, 960), (1280, 720), (800, 800) }) data.Add(state, width, height);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(StatesAndShapes))]
    public void Huge_saved_counts_and_every_label_stay_inside_their_rectangles_in_every_window(string state, int width, int height)
    {
        using var game = TestGame.Start(overrides: o => o.AdNetwork = TestGame.QuickAds, beforeStart: HugeSaves,
            arguments: ["--ui-state", state]);
        game.Runtime.Screen.SetSize(width, height);
        // The pattern is false for null, so the wait continues while the scene or its director
        // does not exist yet, for at most 900 frames.
        game.StepUntil(() => game.Scene(UiSteps.UI)?.FindObjectOfType<UiStateDirector>() is { IsFrozen: true }, 60 * 15);
        // Proves the huge save was really loaded; with small default counts the fit check would
        // pass without testing anything.
        Assert.Equal(int.MaxValue, game.Progress().Coins);
        Assert.Empty(Spilling(game));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void With_keys_both_balance_pills_lie_inside_the_hud_band_on_the_main_screen_and_in_play(int width, int height)
    {
        using var game = TestGame.Start(beforeStart: HugeSaves).StepUntilPlaying();
        game.Runtime.Screen.SetSize(width, height);
        game.StepSeconds(0.5f);
        var band = game.Scene(UiSteps.UI)!.FindObjectOfType<HudBand>()!;

        // World y grows upwards while the band is measured from the top, hence the subtraction
        // from height. In a 960 high window a pill whose lower edge is at y 880 reaches 80 px
        // down, so the band must end at 79.5 or lower.
        void AssertInBand()
        {
            var pills = game.Scene(UiSteps.UI)!.FindObjectsOfType<CoinBalanceView>().Where(b => b.IsActiveAndEnabled)
                .SelectMany(b => new[] { (RectTransform)b.counter, (RectTransform)b.keysHolder.Transform }).ToList();
            // Guards the loop below, which would pass on an empty list; the coin pill and the key
            // pill must both be visible.
            Assert.Equal(2, pills.Count(p => p.GameObject.ActiveInHierarchy));
            foreach (var pill in pills)
            {
                var bounds = pill.WorldBounds();
                Assert.True(height - bounds.Y <= band.Bottom + 0.5f && bounds.YMax <= height,
                    $"{pill.Name} spans {height - bounds.YMax:0}–{height - bounds.Y:0} px down, the band ends at {band.Bottom}");
            }
        }

        AssertInBand();
        game.Drag();
        game.StepSeconds(0.5f);
        AssertInBand();
    }
}
