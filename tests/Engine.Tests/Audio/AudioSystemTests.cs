/*
 * Exercises AudioSystem's rules for voices, volumes, mutes, fades, pausing and loading, by reading
 * what it asks of its backend. Most tests use SilentAudioBackend, which records starts, stops and
 * music gains, while DeviceBackend stands for a device that needs generated samples. Time passes
 * only through Update, mostly in steps of 1/60 s through Frames, so voice ends and fades can be
 * counted in frames. Music gains are read after an Update, because that is where fades advance.
 */
using Gobble.Engine.Audio;

namespace Gobble.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// Makes a quiet sine of the given length. The sample count must agree with the duration, since
    /// a generator that returns too few marks its clip as failed. With no minGap, starts in
    /// successive frames are separate ones.
    /// </summary>
    private static AudioClip Tone(string name, float duration = 0.2f, int voices = 3, float minGap = 0f, AudioBus bus = AudioBus.Effects) =>
        new(name, duration, rate =>
        {
            var samples = new float[(int)MathF.Round(duration * rate)];
            for (var i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(i * 0.05f);
            return samples;
        }, bus, voices, minGap);

    private static (AudioSystem Audio, SilentAudioBackend Backend) Start()
    {
        var backend = new SilentAudioBackend();
        return (new AudioSystem(backend), backend);
    }

    private static void Frames(AudioSystem audio, int count)
    {
        for (var i = 0; i < count; i++) audio.Update(FRAME);
    }

    [Fact]
    public void The_recording_keeps_the_latest_starts_only_so_a_long_headless_run_does_not_grow()
    {
        var (audio, backend) = Start();
        // The clip lasts 0.01 s, less than a frame of about 0.017 s, so its single voice is free
        // again before each start.
        var clip = Tone("pop", duration: 0.01f, voices: 1);
        var plays = SilentAudioBackend.MAX_KEPT * 3 + 5;
        for (var i = 0; i < plays; i++)
        {
            // The pitch serves as a serial number that rises with each start, so the checks below
            // can tell which starts were kept and in what order.
            audio.Play(clip, pitch: 1f + i * 1e-4f);
            audio.Update(FRAME);
        }

        // A range, because the count depends on how far past the last trimming the run ended. The
        // newest start must be there in either case.
        Assert.InRange(backend.Played.Count, SilentAudioBackend.MAX_KEPT / 2, SilentAudioBackend.MAX_KEPT);
        Assert.Equal(1f + (plays - 1) * 1e-4f, backend.Played[^1].Pitch, 5);
        Assert.True(backend.Played[0].Pitch < backend.Played[^1].Pitch);
    }

    [Fact]
    public void A_clip_sounds_on_at_most_its_voices_and_a_further_start_takes_over_the_oldest()
    {
        var (audio, backend) = Start();
        var clip = Tone("hit", duration: 1f, voices: 3);

        for (var i = 0; i < 5; i++)
        {
            Assert.True(audio.Play(clip));
            // Puts each start in a frame of its own, as starts within one frame would fold
            // together.
            audio.Update(FRAME);
        }

        // The clip lasts 1 s, so the first three voices still sound when the fourth start comes.
        // It takes voice 0, the oldest, and the fifth takes voice 1.
        Assert.Equal([0, 1, 2, 0, 1], backend.Played.Select(p => p.Voice));
        Assert.Equal(3, audio.ActiveVoices(clip));
    }

    [Fact]
    public void Starts_in_one_frame_or_within_the_clips_gap_fold_into_one_and_a_finished_voice_is_free_again()
    {
        var (audio, backend) = Start();
        var burst = Tone("coin", duration: 0.2f, voices: 4, minGap: 0.05f);

        for (var i = 0; i < 10; i++) audio.Play(burst);
        Assert.Equal(1, backend.CountOf("coin"));

        audio.Update(FRAME);
        Assert.False(audio.Play(burst));          // 1/60 s after the first start: inside the gap
        Frames(audio, 3);
        Assert.True(audio.Play(burst));           // 4/60 s: past it
        Assert.Equal([0, 1], backend.Played.Select(p => p.Voice));

        // At pitch 2 a 0.2 s clip is over in 0.1 s, so its voice is the first free one again.
        Frames(audio, 20);
        Assert.True(audio.Play(burst, pitch: 2f));
        // Seven frames are about 0.117 s, past the 0.1 s that the clip lasts at pitch 2 but short
        // of its normal 0.2 s.
        Frames(audio, 7);
        Assert.Equal(0, audio.ActiveVoices(burst));
        Assert.True(audio.Play(burst));
        Assert.Equal(0, backend.Played[^1].Voice);
    }

    [Fact]
    public void A_voice_is_heard_at_its_volume_times_the_effects_and_master_volumes_with_its_pitch()
    {
        var (audio, backend) = Start();
        audio.MasterVolume = 0.5f;
        audio.EffectsVolume = 0.8f;

        audio.Play(Tone("a"), volume: 0.5f, pitch: 1.25f);
        // With the effects volume at zero the start is turned down altogether: Play returns false
        // and the backend hears of one start only.
        audio.EffectsVolume = 0f;
        var silent = audio.Play(Tone("b"));

        var played = Assert.Single(backend.Played);
        // 0.5 for the voice * 0.8 for effects * 0.5 for the master = 0.2.
        Assert.Equal(0.2f, played.Volume, 4);
        Assert.Equal(1.25f, played.Pitch);
        Assert.False(silent);
    }

    [Fact]
    public void The_switch_and_each_mute_silence_everything_until_the_last_one_is_lifted()
    {
        var (audio, backend) = Start();
        var music = Tone("loop", duration: 4f, bus: AudioBus.Music);
        var effect = Tone("hit", duration: 1f);
        audio.PlayMusic(music, fade: 0f);
        audio.Play(effect);
        Frames(audio, 2);
        Assert.Equal(1f, backend.MusicGainOf(music), 3);

        audio.IsEnabled = false;
        // Effects are cut at once, whereas the music below fades out over MUTE_FADE. The frame
        // count is rounded up so that the fade is surely complete.
        Assert.Equal(["hit"], backend.Stopped);
        Assert.False(audio.Play(effect));
        Frames(audio, (int)MathF.Ceiling(AudioSystem.MUTE_FADE / FRAME));
        Assert.Equal(0f, backend.MusicGainOf(music));

        var advert = new object();
        var other = new object();
        audio.Mute(advert);
        audio.Mute(other);
        // The switch is on again but two mutes remain. Lifting one must not bring the sound back,
        // because each mute is held under its own key object.
        audio.IsEnabled = true;
        audio.Unmute(advert);
        Frames(audio, 10);
        Assert.False(audio.Play(effect));
        Assert.Equal(0f, backend.MusicGainOf(music));

        audio.Unmute(other);
        Frames(audio, 10);
        Assert.True(audio.Play(effect));
        Assert.Equal(1f, backend.MusicGainOf(music), 3);
    }

    [Fact]
    public void A_new_loop_crossfades_at_equal_power_and_the_old_one_goes_when_it_is_silent()
    {
        var (audio, backend) = Start();
        var calm = Tone("calm", duration: 4f, bus: AudioBus.Music);
        var lively = Tone("lively", duration: 4f, bus: AudioBus.Music);
        audio.MusicVolume = 0.5f;
        audio.PlayMusic(calm, fade: 0f);
        audio.Update(FRAME);

        audio.PlayMusic(lively, fade: 1f);
        Frames(audio, 30);
        // Thirty frames are half of the one-second fade. At equal power each loop has the square
        // root of 0.5, about 0.707, times the music volume 0.5, so about 0.354. A linear fade
        // would give 0.25.
        Assert.Equal(0.5f * MathF.Sqrt(0.5f), backend.MusicGainOf(calm), 2);
        Assert.Equal(0.5f * MathF.Sqrt(0.5f), backend.MusicGainOf(lively), 2);
        Assert.Same(lively, audio.Music);

        // One frame more than the second half needs, so that rounding in the summed frame times
        // cannot leave the fade unfinished.
        Frames(audio, 31);
        Assert.Equal(0.5f, backend.MusicGainOf(lively), 3);
        Assert.Equal(0f, backend.MusicGainOf(calm));
        // A silent loop must also give up its layer, as there are only MUSIC_LAYERS of them for
        // later loops.
        Assert.DoesNotContain(Enumerable.Range(0, IAudioBackend.MUSIC_LAYERS), l => ReferenceEquals(backend.Music(l).Clip, calm));

        // Back before a fade is over: the same layer turns round, from where it was.
        audio.PlayMusic(calm, fade: 1f);
        Frames(audio, 15);
        audio.PlayMusic(lively, fade: 1f);
        Frames(audio, 15);
        // Lively had faded for 0.25 s, so 0.25 s brings it back to full gain. Had it started again
        // from silence, it would be a quarter of the way in, at 0.5 * sqrt(0.25) = 0.25.
        Assert.Equal(0.5f, backend.MusicGainOf(lively), 2);
    }

    [Fact]
    public void Lowered_music_goes_down_to_the_lowest_level_asked_and_comes_back_when_released()
    {
        var (audio, backend) = Start();
        var loop = Tone("loop", duration: 4f, bus: AudioBus.Music);
        audio.PlayMusic(loop, fade: 0f);
        var focus = new object();
        var menu = new object();

        audio.LowerMusic(focus, 0.3f);
        audio.LowerMusic(menu, 0.6f);
        Frames(audio, 30);
        // The lower of 0.3 and 0.6 holds; the requests are not multiplied. When focus lets go, the
        // level rises only to the 0.6 that menu still asks for.
        Assert.Equal(0.3f, backend.MusicGainOf(loop), 3);

        audio.RestoreMusic(focus);
        Frames(audio, 30);
        Assert.Equal(0.6f, backend.MusicGainOf(loop), 3);
        audio.RestoreMusic(menu);
        Frames(audio, 30);
        Assert.Equal(1f, backend.MusicGainOf(loop), 3);
    }

    [Fact]
    public void While_paused_nothing_starts_and_voices_and_fades_hold_where_they_are()
    {
        var (audio, backend) = Start();
        var clip = Tone("hit", duration: 0.5f);
        var loop = Tone("loop", duration: 4f, bus: AudioBus.Music);
        audio.Play(clip);
        audio.PlayMusic(loop, fade: 1f);
        Frames(audio, 15);
        var gain = backend.MusicGainOf(loop);

        audio.Pause("minimised");
        // Two seconds, longer than both the clip and the fade, so either would have finished if
        // time still ran for them.
        Frames(audio, 120);
        Assert.True(backend.IsPaused);
        Assert.False(audio.Play(clip));
        // Compared without a tolerance: a paused fade must not move at all.
        Assert.Equal(gain, backend.MusicGainOf(loop));

        audio.Resume("minimised");
        Assert.False(backend.IsPaused);
        Assert.Equal(1, audio.ActiveVoices(clip));  // 0.25 s of its 0.5 s had sounded
        // With the 15 frames before the pause this makes 31, about 0.517 s, just past the clip's
        // 0.5 s.
        Frames(audio, 16);
        Assert.Equal(0, audio.ActiveVoices(clip));
    }

    [Fact]
    public void Music_waits_for_its_samples_on_a_device_and_preloaded_clips_load_a_few_a_frame_then_say_so()
    {
        var backend = new DeviceBackend();
        var audio = new AudioSystem(backend);
        using var release = new ManualResetEventSlim();
        // The generator blocks until the test releases it, which keeps the loop unready for as
        // long as the checks need.
        var loop = new AudioClip("loop", 1f, rate =>
        {
            release.Wait();
            return new float[rate];
        }, AudioBus.Music);
        var effects = Enumerable.Range(0, AudioSystem.PREPARES_PER_FRAME + 2).Select(i => Tone("fx" + i)).ToArray();
        // Generates the effects now, so that the number loaded per frame depends only on
        // PREPARES_PER_FRAME and not on how fast a worker makes them.
        foreach (var clip in effects) _ = clip.Samples;
        using var log = Log.Capture();

        audio.PlayMusic(loop, fade: 0f);
        audio.Preload(effects);
        audio.Update(FRAME);
        Assert.Equal(AudioSystem.PREPARES_PER_FRAME, backend.Prepared.Count);
        audio.Update(FRAME);
        Assert.Equal(effects.Select(c => c.Name), backend.Prepared);
        // The loop is still being made on a worker: the frame goes on without it.
        Assert.Null(backend.Music);
        Assert.Empty(log.Lines);

        release.Set();
        // Returns only when the samples exist, so the next Update is sure to find them. Read
        // before the release, it would block the test.
        _ = loop.Samples;
        audio.Update(FRAME);
        Assert.Same(loop, backend.Music);
        // The 6 is PREPARES_PER_FRAME + 2 written out, so this text has to change along with that
        // constant. The line comes only now because the loop counts among what is being loaded.
        Assert.Equal("Audio ready on a test device: 6 sounds and 1 music loops loaded, all valid.", Assert.Single(log.Lines).Message);
    }

    [Fact]
    public void A_sound_whose_generator_fails_is_logged_once_and_stays_silent()
    {
        var backend = new DeviceBackend();
        var audio = new AudioSystem(backend);
        // Three samples cannot fill 0.1 s, and this is what makes the clip fail.
        var broken = new AudioClip("broken", 0.1f, rate => new float[3]);
        using var log = Log.Capture();

        Assert.False(audio.Play(broken));
        audio.Update(FRAME);
        Assert.False(audio.Play(broken));

        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"broken\"", StringComparison.Ordinal));
        Assert.True(broken.HasFailed);
        Assert.Equal(0, backend.Plays);
    }

    [Fact]
    public void Triggering_sounds_and_running_the_frames_update_allocate_nothing()
    {
        // Recording would add to a list on each start, and its growth would count as an
        // allocation.
        var backend = new SilentAudioBackend { IsRecording = false };
        var audio = new AudioSystem(backend);
        var clip = Tone("hit", duration: 0.3f, voices: 4);
        var loop = Tone("loop", duration: 2f, bus: AudioBus.Music);
        audio.PlayMusic(loop, fade: 0.5f);
        audio.LowerMusic(this, 0.5f);
        // One start and two frames run before the measurement, so that what is set up on first use
        // is not counted.
        audio.Play(clip);
        Frames(audio, 2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            audio.Play(clip, 0.8f, 1f + i % 7 * 0.05f);
            audio.Play(clip);
            // Steps of 0.05 s with a clip of 0.23 to 0.3 s use up its four voices, so the loop
            // also covers taking over a sounding one.
            audio.Update(FRAME * 3);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A backend that says it has a device: clips must be generated before they are loaded.</summary>
    private sealed class DeviceBackend : IAudioBackend
    {
        public List<string> Prepared { get; } = new();

        public AudioClip? Music { get; private set; }

        public bool IsDeviceReady => true;

        public string Description => "a test device";

        public bool NeedsSamples => true;

        /// <summary>
        /// Reading Samples generates them on the calling thread if need be, so a call for an
        /// unready loop would hang the frame. Only effects are noted, which keeps music out of the
        /// order that the preload test compares.
        /// </summary>
        public bool Prepare(int handle, AudioClip clip)
        {
            _ = clip.Samples;
            if (clip.Bus == AudioBus.Effects) Prepared.Add(clip.Name);
            return true;
        }

        public int Plays { get; private set; }

        public void Play(int handle, int voice, float volume, float pitch) => Plays++;

        public void Stop(int handle, int voice)
        {
        }

        public void SetMusic(int layer, int handle, AudioClip? clip, float gain)
        {
            // A null clip, which clears a layer, is passed over so that it cannot erase the loop
            // set on another layer.
            if (clip != null) Music = clip;
        }

        public void SetPaused(bool paused)
        {
        }

        public void Dispose()
        {
        }
    }
}
