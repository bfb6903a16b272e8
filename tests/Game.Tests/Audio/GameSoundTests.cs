/*
 * Runs the game headless and judges its audio by what the recording backend noted: which clips
 * were played, at what pitch, and how loud each music clip is. Start brings a game to the playing
 * state and lets the music's fade finish, so a test begins with settled music. A test then taps,
 * drags, moves food onto the player or calls the runtime, steps the simulated time past the fade
 * concerned, and reads the record through the SoundSteps extensions. Tests of stored settings run
 * two games in turn on one data directory, the first disposed before the second starts.
 */
using System.Numerics;
using Gobble.Art.Sounds;
using Gobble.Audio;
using Gobble.Engine;
using Gobble.Engine.Audio;
using Gobble.Engine.Input;
using Gobble.Engine.Ui;
using Gobble.GameUi;
using Integration.Scripts.Ads;

namespace Gobble.Tests.Audio;

/// <summary>Reading the sound the headless game made: its recording backend.</summary>
internal static class SoundSteps
{
    /// <summary>
    /// The cast holds only for a game whose audio runs on the silent backend; with another one it
    /// throws InvalidCastException.
    /// </summary>
    public static SilentAudioBackend Sounds(this TestGame game) => (SilentAudioBackend)game.Runtime.Audio.Backend;

    public static int Played(this TestGame game, GameSound sound) => game.Sounds().CountOf(GameSounds.NameOf(sound));

    /// <summary>
    /// Keeps the order of the record, which lets a test compare neighbouring pitches to see a
    /// climb.
    /// </summary>
    public static float[] Pitches(this TestGame game, GameSound sound) =>
        game.Sounds().Played.Where(p => p.Clip == GameSounds.NameOf(sound)).Select(p => p.Pitch).ToArray();
}

/// <summary>The game's sounds and music, heard through the recording backend of the headless host.</summary>
public sealed class GameSoundTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. Passing the same dataPath to a second
    /// call is how a test restarts the game with its stored settings.
    /// </summary>
    private static TestGame Start(string? dataPath = null, Action<string>? beforeStart = null)
    {
        var game = TestGame.Start(overrides: o => o.AdNetwork = TestGame.QuickAds, dataPath: dataPath, beforeStart: beforeStart).StepUntilPlaying();
        // The main screen's music has faded in.
        game.StepSeconds(GameAudio.MUSIC_FADE);
        return game;
    }

    private static AudioClip Clip(GameMusic music) => GameSounds.Of(music);

    /// <summary>
    /// Gives an empty text while no preferences file exists, so a test can assert that a key is
    /// absent before anything has been written.
    /// </summary>
    private static string Stored(TestGame game) => File.Exists(game.Runtime.Prefs.FilePath) ? File.ReadAllText(game.Runtime.Prefs.FilePath) : "";

    /// <summary>
    /// ToList takes a snapshot. A lazy query would be evaluated again after each bite and its
    /// indexes would shift as items become eaten.
    /// </summary>
    private static IReadOnlyList<FoodItem> Uneaten(TestGame game) => game.Level().CurrentLevel!.AllItems.Where(i => !i.IsEaten).ToList();

    private static void EatOne(TestGame game, FoodItem item, int framesAfter = 4)
    {
        // The item is sent to the player, not the player steered to the item, so the test alone
        // picks the order of the bites and framesAfter their spacing.
        item.Move(game.Level().player.Transform);
        game.StepFrames(framesAfter);
    }

    [Fact]
    public void Every_bite_and_every_pop_sounds_once_and_a_streak_climbs_in_pitch_until_a_pause_starts_it_again()
    {
        using var game = Start();
        game.Drag();
        // The level must hold at least ten uneaten items: nine for the streak and items[9] for the
        // bite after the pause.
        var items = Uneaten(game);
        game.Sounds().ClearRecord();

        // Four frames between bites keep the nine in one streak; the 1.5 seconds that follow end
        // it, so the tenth bite starts a new one.
        foreach (var item in items.Take(9)) EatOne(game, item);
        game.StepSeconds(1.5f);
        EatOne(game, items[9], framesAfter: 60);

        var pitches = game.Pitches(GameSound.Bite);
        Assert.Equal(10, pitches.Length);
        // The pitch rises strictly for STREAK_STEPS steps. The ratio of bites 9 and 8 checked next
        // needs the climb to be over by bite 8, so it holds only while STREAK_STEPS is 7 or less.
        for (var i = 1; i <= GameAudio.STREAK_STEPS; i++) Assert.True(pitches[i] > pitches[i - 1], $"bite {i + 1} at {pitches[i]} after {pitches[i - 1]}");
        // Past the top of the climb the pitch only varies a little; after the pause it is back at the bottom.
        Assert.InRange(pitches[8] / pitches[7], GameAudio.Semitones(-0.7f), GameAudio.Semitones(0.7f));
        // A ratio of two varied pitches can stray about twice as far as one pitch does, so this
        // range is about half the one above.
        Assert.InRange(pitches[9], GameAudio.Semitones(-0.36f), GameAudio.Semitones(0.36f));
        Assert.Equal(10, game.Played(GameSound.Pop));
    }

    [Fact]
    public void A_coin_landing_dings_once_and_a_run_of_landings_climbs_the_scale()
    {
        using var game = Start();
        var counter = game.View<VictoryWindowView>().coinsCountView!;
        game.Sounds().ClearRecord();

        for (var i = 0; i < 4; i++)
        {
            counter.AddCoins(1);
            // Six frames are long enough for each landing to get its own ding, and short enough to
            // stay within RUN_GAP so that the run goes on.
            game.StepFrames(6);
        }
        // A wait just over RUN_GAP ends the run, so the fifth coin is expected back at 0 semitones
        // and not at the step after 7.
        game.StepSeconds(GameAudio.RUN_GAP + 0.1f);
        counter.AddCoins(1);

        // Exact equality works because the expected pitches come from the same Semitones method
        // and a coin's pitch, unlike a bite's, has no variation.
        Assert.Equal(new[] { 0f, 2f, 4f, 7f, 0f }.Select(GameAudio.Semitones), game.Pitches(GameSound.Coin));
    }

    [Fact]
    public void A_win_plays_the_fanfare_once_over_calm_music_after_lively_play_and_the_claims_coins_ding_up_the_scale()
    {
        using var game = Start();
        var sounds = game.Sounds();
        Assert.Same(Clip(GameMusic.Calm), sounds.LoudestMusic());

        game.Drag();
        game.StepSeconds(GameAudio.MUSIC_FADE);
        Assert.Same(Clip(GameMusic.Lively), sounds.LoudestMusic());
        // The outgoing clip must be wholly silent, not just quieter, once the fade time has
        // passed.
        Assert.Equal(0f, sounds.MusicGainOf(Clip(GameMusic.Calm)));

        game.Eat(1f);
        game.StepUntil(() => game.IsOnTop<VictoryWindowController>(), 120);
        Assert.Equal(1, game.Played(GameSound.Win));
        Assert.Equal(0, game.Played(GameSound.Lose));
        game.StepSeconds(2 * GameAudio.MUSIC_FADE);
        Assert.Same(Clip(GameMusic.Calm), sounds.LoudestMusic());

        game.Tap(game.View<VictoryWindowView>().claimButton!);
        game.StepSeconds(1.5f);
        var dings = game.Pitches(GameSound.Coin);
        Assert.InRange(dings.Length, 5, 50);                       // 50 coins land; those close together share a ding
        // Comparing with the sorted copy proves that the pitch never falls. Equal neighbours pass,
        // which matters once the run has reached the last step of RunScale and stays there.
        Assert.Equal(dings.Order(), dings);
        Assert.Equal(GameAudio.Semitones(GameAudio.RunScale[^1]), dings[^1]);
        // Counted again after the claim: still one, so claiming the coins did not repeat the
        // fanfare.
        Assert.Equal(1, game.Played(GameSound.Win));
    }

    [Fact]
    public void The_last_five_seconds_tick_once_each_rising_and_the_last_one_rings_differently_then_the_loss_sounds()
    {
        using var game = Start();
        // Set before the drag starts play. Six seconds leave the whole five-second countdown to be
        // heard: four ticks at 0, 1, 2 and 3 semitones, then the differing last one.
        game.Resolve<LevelSettings>().levelTimer = 6f;
        game.Drag();
        game.StepUntil(() => game.IsOnTop<RestartWindowController>(), 60 * 10);
        game.StepSeconds(3f);

        Assert.Equal(new[] { 0f, 1f, 2f, 3f }.Select(GameAudio.Semitones), game.Pitches(GameSound.Tick));
        Assert.Equal(1, game.Played(GameSound.TickLast));
        Assert.Equal(1, game.Played(GameSound.Lose));
        // The record holds clip names, so these two literals must match the names of Tick and
        // TickLast. If both were renamed the filter would find nothing and the index below would
        // throw.
        var order = game.Sounds().Played.Select(p => p.Clip).Where(c => c is "tick" or "tick-last").ToArray();
        Assert.Equal("tick-last", order[^1]);
    }

    [Fact]
    public void The_sound_switch_silences_everything_is_stored_and_still_off_after_a_restart()
    {
        // Outlives both games, so the second one reads the preferences that the first one left.
        using var data = new TempDirectory();
        using (var game = Start(data.Path))
        {
            var main = game.View<MainScreenWindowView>();
            game.Tap(main.settingsButton!);
            game.StepSeconds(0.5f);
            // The tap on the settings button is heard while the sound is on, which shows that the
            // silence asserted later comes from the switch.
            Assert.Equal(1, game.Played(GameSound.Button));

            game.Tap(main.soundButton!);
            Assert.True(game.Resolve<SoundSettings>().SoundDisabled);
            Assert.Same(main.soundOffSprite, main.soundImage!.Sprite);
            // Forgets what was played up to the switch, so the empty record below covers only the
            // button tap, the drag and the bite made with the sound off.
            game.Sounds().ClearRecord();
            game.Tap(main.settingsButton!);
            game.Drag();
            EatOne(game, Uneaten(game)[0], framesAfter: 60);

            Assert.Empty(game.Sounds().Played);
            Assert.Null(game.Sounds().LoudestMusic());
        }

        using var again = Start(data.Path);
        Assert.False(again.Runtime.Audio.IsEnabled);
        Assert.Null(again.Sounds().LoudestMusic());
        var view = again.View<MainScreenWindowView>();
        Assert.Same(view.soundOffSprite, view.soundImage!.Sprite);

        again.Tap(view.settingsButton!);
        again.StepSeconds(0.5f);
        again.Tap(view.soundButton!);
        again.StepSeconds(0.5f);
        Assert.Same(view.soundOnSprite, view.soundImage.Sprite);
        // The second game began with an empty record, so this is the sound of the tap just made:
        // switching on is itself heard.
        Assert.Equal(1, again.Played(GameSound.ToggleOn));
        Assert.Same(Clip(GameMusic.Calm), again.Sounds().LoudestMusic());
    }

    [Fact]
    public void The_pause_windows_settings_switch_the_sound_too_and_the_main_screen_shows_it()
    {
        using var game = Start();
        game.Drag();
        game.Host.Input.PressKey(Key.Escape);
        game.StepFrames(1);
        var pause = game.View<PauseWindowView>();
        game.Tap(pause.settingsButton!);
        Assert.Equal(PauseLayout.SOUND_ON, pause.soundLabel!.Value);

        // The label is tapped here and the button further down, so both are shown to work as the
        // switch.
        game.Tap(pause.soundLabel!);

        Assert.True(game.Resolve<SoundSettings>().SoundDisabled);
        Assert.Equal(PauseLayout.SOUND_OFF, pause.soundLabel.Value);
        var main = game.View<MainScreenWindowView>();
        // The main screen was not touched; its icon must follow the shared setting changed from
        // the pause window.
        Assert.Same(main.soundOffSprite, main.soundImage!.Sprite);
        // Muting fades and does not cut, so the music counts as silent only after MUTE_FADE.
        game.StepSeconds(AudioSystem.MUTE_FADE);
        Assert.Null(game.Sounds().LoudestMusic());

        game.Tap(pause.soundButton!);
        Assert.Equal(PauseLayout.SOUND_ON, pause.soundLabel.Value);
        Assert.Equal(1, game.Played(GameSound.ToggleOn));
    }

    [Fact]
    public void Dragging_a_volume_slider_sets_that_volume_live_stores_it_on_release_and_the_next_start_uses_it()
    {
        using var data = new TempDirectory();
        using (var game = Start(data.Path))
        {
            var main = game.View<MainScreenWindowView>();
            game.Tap(main.settingsButton!);
            game.StepSeconds(0.5f);
            var slider = (RectTransform)main.musicSlider!.Transform;
            var bounds = slider.WorldBounds();
            // World bounds are measured upwards and the pointer downwards from the top of the
            // window, so the slider's middle is subtracted from the screen height.
            var y = game.Runtime.Screen.Height - (bounds.Y + bounds.Height / 2f);
            // The handle travels between points half the slider's height in from each end. Bounds
            // from x 100, 200 wide and 20 high, give left 110 and right 290, and a volume of 0.25
            // lies at 110 + 180 × 0.25 = 155.
            var (left, right) = (bounds.X + bounds.Height / 2f, bounds.X + bounds.Width - bounds.Height / 2f);

            // The pointer stays down after the drag, so the checks below see the volume already
            // applied but not yet stored.
            game.Host.Input.Drag(new Vector2(right - 2f, y), new Vector2(left + (right - left) * 0.25f, y), 8, release: false);
            game.StepFrames(10);
            Assert.Equal(0.25f, game.Runtime.Audio.MusicVolume, 2);
            Assert.Equal(0.25f, game.Sounds().MusicGainOf(Clip(GameMusic.Calm)), 2);
            // Pending writes are finished first; otherwise a missing key might only mean that the
            // write was still under way.
            game.WaitForWrites();
            Assert.DoesNotContain(SoundSettings.MUSIC_VOLUME_KEY, Stored(game), StringComparison.Ordinal);
            Assert.False(game.Level().IsLevelStarted);          // the slider took the drag, the play area did not

            game.Host.Input.Release();
            game.StepFrames(2);
            game.WaitForWrites();
            Assert.Contains(SoundSettings.MUSIC_VOLUME_KEY, Stored(game), StringComparison.Ordinal);
        }

        using var again = Start(data.Path);
        Assert.Equal(0.25f, again.Runtime.Audio.MusicVolume, 2);
        Assert.Equal(0.25f, again.View<MainScreenWindowView>().musicSlider!.Value, 2);
        // Only the music slider was moved, so the effects volume must still be the default after
        // the restart.
        Assert.Equal(SoundSettings.DEFAULT_EFFECTS_VOLUME, again.Runtime.Audio.EffectsVolume);
    }

    [Fact]
    public void Stored_sound_settings_that_make_no_sense_are_logged_and_their_defaults_used()
    {
        using var data = new TempDirectory();
        // Each entry is wrong in its own way: a flag of 7, a volume of 3.5 that is out of range,
        // and a text where a number belongs. Each must cost one logged error, hence the count of
        // three.
        File.WriteAllText(Path.Combine(data.Path, PreferenceStore.FILE_NAME),
            """{ "SoundDisabled": { "int": 7 }, "MusicVolume": { "float": 3.5 }, "EffectsVolume": { "string": "loud" } }""");

        using var game = Start(data.Path);

        Assert.True(game.Runtime.Audio.IsEnabled);
        Assert.Equal(SoundSettings.DEFAULT_MUSIC_VOLUME, game.Runtime.Audio.MusicVolume);
        Assert.Equal(SoundSettings.DEFAULT_EFFECTS_VOLUME, game.Runtime.Audio.EffectsVolume);
        Assert.Equal(3, game.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("The stored sound setting", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_advert_on_screen_mutes_the_game_and_its_closing_brings_the_sound_back()
    {
        using var game = Start();
        var sounds = game.Sounds();
        var agent = game.Sdks.Ads;
        game.StepUntil(() => agent.IsInterstitialReady(), 120);

        // The task is dropped, not awaited, because this test has to go on stepping the frames in
        // which the advert opens and closes.
        _ = game.Resolve<AdsService>().ShowInterstitialAwaitable();
        game.StepUntil(() => game.Runtime.Audio.IsSilenced, 10);
        Assert.NotNull(agent.Showing);
        game.StepSeconds(AudioSystem.MUTE_FADE);
        Assert.Null(sounds.LoudestMusic());
        // Play returns false when the sound is not played, here because the advert has silenced
        // the game.
        Assert.False(game.Resolve<GameAudio>().Play(GameSound.Button));

        game.StepUntil(() => agent.Showing == null, 60 * 5);
        game.StepSeconds(AudioSystem.MUTE_FADE + 0.05f);
        Assert.False(game.Runtime.Audio.IsSilenced);
        Assert.Equal(SoundSettings.DEFAULT_MUSIC_VOLUME, sounds.MusicGainOf(Clip(GameMusic.Calm)), 3);
    }

    [Fact]
    public void Losing_the_focus_lowers_the_music_the_pause_keeps_it_low_and_minimising_holds_the_sound_until_the_app_resumes()
    {
        using var game = Start();
        var sounds = game.Sounds();
        var calm = Clip(GameMusic.Calm);

        // Losing the focus pauses play too; the lower of the two levels holds.
        game.Runtime.SetFocus(false);
        game.StepSeconds(AudioSystem.LOWER_FADE + 0.05f);
        Assert.True(game.Resolve<GamePause>().IsPaused);
        Assert.Equal(SoundSettings.DEFAULT_MUSIC_VOLUME * AudioLifecycle.UNFOCUSED_MUSIC, sounds.MusicGainOf(calm), 3);

        // This suspends the app as a whole and is separate from GamePause: the backend itself
        // stops, and new sounds are refused.
        game.Runtime.SetPaused(true);
        game.StepFrames(2);
        Assert.True(sounds.IsPaused);
        Assert.False(game.Resolve<GameAudio>().Play(GameSound.Button));

        game.Runtime.SetPaused(false);
        game.Runtime.SetFocus(true);
        game.StepSeconds(AudioSystem.LOWER_FADE + 0.05f);
        Assert.False(sounds.IsPaused);
        // The returning focus lifts only its own lowering. GamePause is still on, so the music
        // rises to the pause's level and reaches full volume only after Resume.
        Assert.Equal(SoundSettings.DEFAULT_MUSIC_VOLUME * AudioLifecycle.PAUSED_MUSIC, sounds.MusicGainOf(calm), 3);

        game.Resolve<GamePause>().Resume();
        game.StepSeconds(AudioSystem.LOWER_FADE + 0.05f);
        Assert.Equal(SoundSettings.DEFAULT_MUSIC_VOLUME, sounds.MusicGainOf(calm), 3);
    }
}
