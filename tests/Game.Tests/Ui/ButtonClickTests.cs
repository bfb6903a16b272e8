using System.Numerics;
using Gobble.Audio;
using Gobble.Engine;
using Gobble.Engine.Ui;
using Gobble.Tests.Audio;

namespace Gobble.Tests.Ui;

/// <summary>Every button of every window can be hit where it is seen, sounds its click, and answers a click shorter than a frame.</summary>
public sealed class ButtonClickTests
{
    // The debug panel is a developer's tool of the platform layer, without the game's sounds; in play (the count-down,
    // a banner) and after the claim no button is shown.
    private static readonly string[] WithoutButtons = [UiStateDirector.DEBUG, UiStateDirector.COUNTDOWN, UiStateDirector.BANNER, UiStateDirector.VICTORY];

    // The settings' switches sound their new state (on or off) themselves.
    private static readonly string[] Switches = ["VibroButton", "SoundButton", "Vibro", "Sound"];

    public static TheoryData<string> States() => new(UiStateDirector.States.Except(WithoutButtons));

    private static string PathOf(Transform t) => t.Parent == null ? t.Name : PathOf(t.Parent) + "/" + t.Name;

    // A window of the UI (a child of the windows' or the overlays' holder), or the canvas for what lies outside them.
    private static Transform WindowOf(Transform t)
    {
        while (t.Parent is { } parent && parent.Name is not ("Windows" or "Overlays")) t = parent;
        return t;
    }

    // What a press at the middle of the button, where it is seen, lands on.
    private static GameObject? HitAt(TestGame game, Button button)
    {
        var at = game.WindowPoint(button);
        return game.Runtime.EventSystem.Raycast(new Vector2(at.X, game.Runtime.Screen.Height - at.Y));
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Every_button_shown_is_hit_where_it_is_seen_sounds_its_click_and_answers_a_quick_click(string state)
    {
        using var game = TestGame.Start(overrides: o => o.AdNetwork = TestGame.QuickAds, arguments: ["--ui-state", state]);
        game.StepUntil(() => game.Scene(UiSteps.UI)?.FindObjectOfType<UiStateDirector>() is { IsFrozen: true }, 60 * 15);
        var shown = game.Runtime.Scenes.LoadedScenes.SelectMany(s => s.FindObjectsOfType<Button>())
            .Where(b => b.IsActiveAndEnabled && b.IsInteractable()).ToList();
        Assert.NotEmpty(shown);

        foreach (var button in shown)
        {
            Assert.True(button.GetComponent<ButtonSound>() != null || Switches.Contains(button.Name), $"{PathOf(button.Transform)} makes no sound");
            // Nothing of its own window lies over it (a window opened over it may).
            var hit = HitAt(game, button);
            Assert.NotNull(hit);
            Assert.True(hit.Transform.IsChildOf(button.Transform) || WindowOf(hit.Transform) != WindowOf(button.Transform),
                $"{PathOf(button.Transform)} is covered at its middle by {PathOf(hit.Transform)}");
        }

        // One that nothing covers, clicked in less than a frame: its action runs and its sound plays.
        var top = shown.Last(b => b.GetComponent<ButtonSound>() != null && HitAt(game, b) is { } hit && hit.Transform.IsChildOf(b.Transform));
        var clicks = 0;
        top.OnClick.AddListener(() => clicks++);
        var sound = top.GetComponent<ButtonSound>()!.sound;
        game.StepSeconds(0.3f); // past the sound's least gap since the state's own clicks
        var before = game.Played(sound);
        var point = game.WindowPoint(top);
        game.Host.Input.QuickTap(point.X, point.Y);
        game.StepFrames(2);
        Assert.Equal(1, clicks);
        Assert.Equal(before + 1, game.Played(sound));
    }
}
