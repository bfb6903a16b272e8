/*
 * Tests VideoPlayer on a headless engine, from loading a file or an HTTP address to playback,
 * errors and cancellation. NewPlayer attaches listeners that count events in an Outcome; a test
 * then calls Prepare or Play and pumps the engine until background work has reported back. After
 * that it steps frames and checks the player's state. GIFs are written to a temporary directory or
 * served by a local server, so no outside network is needed.
 */
using System.Text;
using Gobble.Engine.Rendering;
using Gobble.Engine.Video;

namespace Gobble.Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// The order matters: the pixel values 0, 1 and 2 in the GIF below are indices into this
    /// palette.
    /// </summary>
    private static readonly Color[] Colors = [Color.Red, Color.Green, Color.Blue];

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share this
    /// directory and can reuse file names such as banner.gif.
    /// </summary>
    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    /// <summary>Three 4 × 2 frames: red for 0.1 s, green for 0.2 s, blue for 0.3 s.</summary>
    private static byte[] ThreeColourGif() => GifWriter.Write(4, 2, Colors,
    [
        (Enumerable.Repeat((byte)0, 8).ToArray(), 10),
        (Enumerable.Repeat((byte)1, 8).ToArray(), 20),
        (Enumerable.Repeat((byte)2, 8).ToArray(), 30),
    ]);

    private string WriteFile(string name, byte[] bytes)
    {
        var path = _directory.File(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// IsDone stays true after the first event, so every load that is waited for needs an Outcome
    /// of its own.
    /// </summary>
    private sealed class Outcome
    {
        public int Prepared;
        public List<string> Errors { get; } = new();
        public bool IsDone => Prepared > 0 || Errors.Count > 0;
        /// <summary>
        /// Starts true and is combined with &amp;=, so one event on another thread turns it false
        /// for good. It is also true when no event came, which is why tests check the counts or
        /// errors beside it.
        /// </summary>
        public bool PreparedOnMainThread = true;
    }

    /// <summary>
    /// The listeners are attached before the caller starts loading, so an early event cannot be
    /// missed.
    /// </summary>
    private static (VideoPlayer Player, Outcome Outcome) NewPlayer(TestEngine engine, string url)
    {
        var player = new GameObject("Banner", engine.Scene).AddComponent<VideoPlayer>();
        player.Url = url;
        var outcome = new Outcome();
        player.Prepared += _ =>
        {
            outcome.Prepared++;
            outcome.PreparedOnMainThread &= engine.Runtime.MainThread.IsMainThread;
        };
        player.ErrorReceived += (_, message) =>
        {
            outcome.Errors.Add(message);
            outcome.PreparedOnMainThread &= engine.Runtime.MainThread.IsMainThread;
        };
        return (player, outcome);
    }

    /// <summary>Steps frames until background work has been handed back, with a wall-clock limit.</summary>
    private static void StepUntilDone(TestEngine engine, Outcome outcome) => engine.PumpUntil(() => outcome.IsDone);

    [Fact]
    public void A_gif_file_prepares_on_the_main_thread_with_its_frames_sizes_and_timing()
    {
        using var engine = TestEngine.Start();
        var (player, outcome) = NewPlayer(engine, WriteFile("banner.gif", ThreeColourGif()));

        player.Prepare();
        // No frame has been stepped yet, so the result cannot have been handed back, however fast
        // the file was read.
        Assert.True(player.IsPreparing);
        StepUntilDone(engine, outcome);

        Assert.Equal(1, outcome.Prepared);
        Assert.Empty(outcome.Errors);
        Assert.True(outcome.PreparedOnMainThread);
        Assert.True(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Equal((4, 2, 3), (player.Width, player.Height, player.FrameCount));
        // 0.1 + 0.2 + 0.3 s, compared to three decimals because the sum is in floats.
        Assert.Equal(0.6f, player.Length, 3);
        // The first frame is in the texture before Play is called; (3, 1) is the far corner of the
        // 4 × 2 picture.
        Assert.Equal(Color.Red, player.Texture!.GetPixel(3, 1));
    }

    [Fact]
    public void Playback_moves_through_the_frames_on_game_time_and_loops()
    {
        // The frames change at 0.1, 0.3 and 0.6 s. Steps of 0.05 s let the checks fall at 0.05,
        // 0.15, 0.35 and 0.65 s, half a hundredth or more away from a change, so rounding in the
        // summed time cannot decide the result.
        using var engine = TestEngine.Start(frameDuration: 0.05f);
        var (player, outcome) = NewPlayer(engine, WriteFile("banner.gif", ThreeColourGif()));
        var loops = 0;
        player.LoopPointReached += _ => loops++;
        var target = new RenderTexture(512, 512);
        player.TargetTexture = target;
        player.Prepare();
        StepUntilDone(engine, outcome);
        // The render texture refers to the player's own texture, so new frames appear in it
        // without being assigned again.
        Assert.Same(player.Texture, target.Source);
        // Headless nothing reaches the GPU: the render texture has no texture to show.
        Assert.Equal(0u, target.GpuTextureId);
        Assert.True(target.IsFlippedVertically);

        player.Play();
        var version = player.Texture!.Version;
        engine.StepFrames(1); // 0.05 s: still red
        Assert.Equal(0, player.CurrentFrame);
        // An unchanged version shows that the texture is not written again while the same frame
        // stays on screen.
        Assert.Equal(version, player.Texture.Version);
        engine.StepFrames(2); // 0.15 s: green
        Assert.Equal(1, player.CurrentFrame);
        Assert.Equal(Color.Green, player.Texture.GetPixel(0, 0));
        Assert.True(player.Texture.Version > version);
        engine.StepFrames(4); // 0.35 s: blue
        Assert.Equal(Color.Blue, player.Texture.GetPixel(0, 0));
        // 13 steps make 0.65 s, which is 0.05 s into the second round of 0.6 s.
        engine.StepFrames(6); // 0.65 s: round again, red
        Assert.Equal(1, loops);
        Assert.True(player.IsPlaying);
        Assert.Equal(Color.Red, player.Texture.GetPixel(0, 0));

        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.CurrentTime);
        // Time must stand still after Stop; half a second of frames would move it if playback went
        // on.
        engine.StepFrames(10);
        Assert.Equal(0f, player.CurrentTime);
    }

    [Fact]
    public void Without_looping_playback_stops_on_the_last_frame()
    {
        using var engine = TestEngine.Start(frameDuration: 0.1f);
        var (player, outcome) = NewPlayer(engine, WriteFile("banner.gif", ThreeColourGif()));
        player.IsLooping = false;
        var loops = 0;
        player.LoopPointReached += _ => loops++;

        player.Play(); // prepares first, then plays
        StepUntilDone(engine, outcome);
        Assert.True(player.IsPlaying);
        // Ten steps of 0.1 s run well past the 0.6 s of video, so playback must have ended and
        // stayed ended.
        engine.StepFrames(10);

        Assert.False(player.IsPlaying);
        // The loop point is raised at the end even though looping is off, and once, not again on
        // later frames.
        Assert.Equal(1, loops);
        Assert.Equal(2, player.CurrentFrame);
        Assert.Equal(Color.Blue, player.Texture!.GetPixel(0, 0));
    }

    [Fact]
    public void A_still_picture_plays_as_one_frame()
    {
        using var engine = TestEngine.Start();
        // A one-frame GIF without a delay is shown like a picture.
        var (player, outcome) = NewPlayer(engine, WriteFile("still.gif", GifWriter.SolidFrames(3, 3, [Color.Yellow], 0)));
        player.Play();
        StepUntilDone(engine, outcome);
        // Stepping on with a frame delay of 0 checks that playback neither leaves frame 0 nor
        // fails on a video without a length.
        engine.StepFrames(30);
        Assert.Equal(1, player.FrameCount);
        Assert.Equal(0, player.CurrentFrame);
        Assert.Equal(1f, player.Texture!.GetPixel(1, 1).R);
    }

    /// <summary>
    /// The file names also choose what the test writes to disk; missing.gif is deliberately never
    /// created.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "garbage.gif", "neither a GIF nor a PNG" },
        { "empty.gif", "empty" },
        { "missing.gif", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_played_raises_the_error_with_a_clear_message(string file, string reason)
    {
        using var engine = TestEngine.Start();
        var path = _directory.File(file);
        if (file == "garbage.gif") File.WriteAllBytes(path, "this is not a picture at all"u8.ToArray());
        if (file == "empty.gif") File.WriteAllBytes(path, []);
        var (player, outcome) = NewPlayer(engine, path);

        player.Prepare();
        StepUntilDone(engine, outcome);

        // Exactly one error must arrive, and it names the path as well as the reason.
        var message = Assert.Single(outcome.Errors);
        Assert.Contains(path, message, StringComparison.Ordinal);
        Assert.Contains(reason, message, StringComparison.Ordinal);
        Assert.True(outcome.PreparedOnMainThread);
        Assert.False(player.IsPrepared);
        Assert.Equal(0, outcome.Prepared);
        Assert.Null(player.Texture);
    }

    [Fact]
    public void An_error_without_listeners_goes_to_the_log()
    {
        using var engine = TestEngine.Start();
        using var log = Log.Capture();
        // Built by hand because NewPlayer would add an error listener, and the log is used when
        // there is none. Without an Outcome, the wait below watches IsPreparing instead.
        var player = new GameObject("Banner", engine.Scene).AddComponent<VideoPlayer>();
        player.Url = "ftp://example.invalid/banner.gif";
        player.Prepare();
        engine.PumpUntil(() => !player.IsPreparing);

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("scheme 'ftp'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_gif_served_over_http_prepares_and_a_missing_one_reports_the_status()
    {
        using var server = new LocalHttpServer();
        server.Serve("/banner.gif", ThreeColourGif(), "image/gif");
        using var engine = TestEngine.Start();

        var (good, goodOutcome) = NewPlayer(engine, server.Url("/banner.gif"));
        good.Prepare();
        StepUntilDone(engine, goodOutcome);
        Assert.Equal(1, goodOutcome.Prepared);
        Assert.True(goodOutcome.PreparedOnMainThread);
        Assert.Equal(3, good.FrameCount);

        // A second player keeps the failed request apart from the first one's result; the server
        // has nothing at this path and answers with 404.
        var (missing, missingOutcome) = NewPlayer(engine, server.Url("/gone.gif"));
        missing.Prepare();
        StepUntilDone(engine, missingOutcome);
        var message = Assert.Single(missingOutcome.Errors);
        Assert.Contains("404", message, StringComparison.Ordinal);
        Assert.Contains("/gone.gif", message, StringComparison.Ordinal);
        Assert.True(missingOutcome.PreparedOnMainThread);
        Assert.False(missing.IsPrepared);
    }

    [Fact]
    public void A_new_address_drops_the_old_video_and_a_late_answer_for_the_old_one_is_ignored()
    {
        using var engine = TestEngine.Start();
        var first = WriteFile("first.gif", GifWriter.SolidFrames(2, 2, [Color.Red, Color.Green], 10));
        var second = WriteFile("second.gif", ThreeColourGif());
        var (player, outcome) = NewPlayer(engine, first);

        player.Prepare();
        player.Url = second;
        // Changing the address abandons the running load at once, before any frame is stepped.
        Assert.False(player.IsPreparing);
        player.Prepare();
        StepUntilDone(engine, outcome);
        // The extra frames give an answer for the first address time to arrive; if it were
        // accepted, Prepared would reach 2.
        engine.StepFrames(5);

        Assert.Equal(1, outcome.Prepared);
        // The frame count tells the videos apart: the first has two frames, the second three.
        Assert.Equal(3, player.FrameCount);

        player.Url = first;
        // Setting an address also drops a video that is already prepared, without waiting for the
        // next Prepare.
        Assert.False(player.IsPrepared);
        Assert.Equal(0, player.FrameCount);
    }

    [Fact]
    public void Destroying_the_player_while_it_loads_raises_nothing()
    {
        using var server = new LocalHttpServer();
        // The answer waits until the player is gone, so the load is still under way when it is destroyed.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var answered = 0;
        var gif = ThreeColourGif();
        server.ServeRaw("/banner.gif", async (stream, stop) =>
        {
            await release.Task.WaitAsync(stop);
            try
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 200 OK\r\nContent-Type: image/gif\r\nContent-Length: {gif.Length}\r\nConnection: close\r\n\r\n"), stop);
                await stream.WriteAsync(gif, stop);
            }
            finally
            {
                // Set in a finally block because the write may fail once the cancelled client has
                // closed the connection, and the test should not wait longer for that. The flag
                // crosses threads, hence Interlocked here and Volatile below.
                Interlocked.Exchange(ref answered, 1);
            }
        });
        using var engine = TestEngine.Start();
        var (player, outcome) = NewPlayer(engine, server.Url("/banner.gif"));

        player.Prepare();
        // No frame is stepped between Prepare and this call, so no result can have reached the
        // player before it is destroyed.
        GameObject.Destroy(player.GameObject);
        engine.StepFrames(1);
        Assert.True(player.GameObject.IsDestroyed);
        // The cancelled load may never reach the server; a second is ample for one that does.
        if (engine.TryPumpUntil(() => server.RequestCount > 0, seconds: 1))
        {
            release.SetResult();
            // The results of this wait and the next are ignored: running out of time is
            // acceptable, and the final assertion decides.
            engine.TryPumpUntil(() => Volatile.Read(ref answered) == 1, seconds: 1);
            // A load that went on would now be read, decoded and handed back within a few frames; give it a second.
            engine.TryPumpUntil(() => outcome.IsDone, seconds: 1);
        }
        // Runs on both paths, so there are frames in which a stray event could surface even if the
        // request never reached the server.
        engine.StepFrames(30);

        Assert.False(outcome.IsDone);
    }
}
