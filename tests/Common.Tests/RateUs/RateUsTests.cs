/*
 * Tests the rate-us module inside a running host: when the prompt opens, what a star count leads
 * to, and what the record keeps across a restart or a second scene. Each test creates a RateUsRun,
 * which registers the scenes around one data container, starts the host and resolves the service
 * and popup from the first scene. The test then calls the service, steps frames and taps, and
 * reads the popup, the record and the recorded addresses. Runs on the same save folder share what
 * was saved, which is how a restart is played.
 */
using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using TavrellCommon.RateUs;
using TavrellCommon.SaveSystem;
using TavrellCommon.SaveSystem.Installers;

namespace TavrellCommon.Tests.RateUs;

public sealed class RateUsTests : IDisposable
{
    private const string STORE_PAGE = "https://store.example.com/app/gobble";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so saves never carry over
    /// between cases, only between runs within one test.
    /// </summary>
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void The_prompt_shows_once_the_progress_reaches_the_threshold(int progress, bool shown)
    {
        // The initializer sets Progress after the constructor has started the host; this works
        // because the provider reads the property when asked. The threshold is inclusive: 5 of 5
        // shows the prompt, 4 does not.
        using var run = new RateUsRun(_folder, threshold: 5) { Progress = progress };

        run.Service.ShowRateWindow();
        run.Step();

        Assert.Equal(shown, run.Popup.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Four_stars_or_more_open_the_store_page_and_count_as_rated_and_any_rating_closes_the_popup(int stars, bool rated)
    {
        using var run = new RateUsRun(_folder);
        run.Service.ShowRateWindow();
        run.Step();

        // Zero means that no star is tapped before the rate button. Otherwise the index is one
        // less than the count, so 4 stars tap index 3.
        if (stars > 0) run.Tap(run.Popup.starsButton[stars - 1]);
        run.Tap(run.Popup.rateButton!);

        Assert.False(run.Popup.GameObject.ActiveSelf);
        Assert.Equal(rated, run.Data.WasRated);
        Assert.Equal(rated ? [new Uri(STORE_PAGE)] : Array.Empty<Uri>(), run.Opened);
    }

    [Fact]
    public void After_rating_the_prompt_never_shows_again_also_after_a_restart()
    {
        // The block disposes the first host before the second run starts on the same folder.
        using (var run = new RateUsRun(_folder))
        {
            run.Service.ShowRateWindow();
            run.Step();
            // Index 3 is the fourth star, the lowest rating that counts as rated.
            run.Tap(run.Popup.starsButton[3]);
            run.Tap(run.Popup.rateButton!);
            // This second request comes before any explicit save, so the refusal must come from
            // the live record.
            run.Service.ShowRateWindow();
            run.Step();
            Assert.False(run.Popup.GameObject.ActiveSelf);
            run.Container.Save();
        }
        Assert.Contains("\"wasRated\": true", _folder.Read(nameof(RateUsData)));

        using var restarted = new RateUsRun(_folder);
        Assert.True(restarted.Data.WasRated);
        restarted.Service.ShowRateWindow();
        restarted.Step();
        Assert.False(restarted.Popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Later_closes_without_rating_and_a_reopened_popup_keeps_the_chosen_stars()
    {
        using var run = new RateUsRun(_folder);
        run.Service.ShowRateWindow();
        run.Step();
        // The third star is tapped first and the first star after it, so the rating has to drop
        // from 3 to 1 and stars two and three must get the unfull sprite back.
        run.Tap(run.Popup.starsButton[2]);
        run.Tap(run.Popup.starsButton[0]);

        Assert.Equal(1, run.Popup.CurrentRate);
        Assert.Equal([run.Popup.fullStarSprite, run.Popup.unfullStarSprite, run.Popup.unfullStarSprite, run.Popup.unfullStarSprite, run.Popup.unfullStarSprite],
            run.Popup.starsImage.Select(i => i.Sprite));

        run.Tap(run.Popup.laterButton!);
        Assert.False(run.Popup.GameObject.ActiveSelf);
        Assert.False(run.Data.WasRated);
        run.Container.Save();
        Assert.Contains("\"wasRated\": false", _folder.Read(nameof(RateUsData)));

        run.Service.ShowRateWindow();
        run.Step();
        Assert.True(run.Popup.GameObject.ActiveSelf);
        Assert.Equal(1, run.Popup.CurrentRate);
        Assert.Same(run.Popup.fullStarSprite, run.Popup.starsImage[0].Sprite);
    }

    [Fact]
    public void A_store_page_that_is_not_a_web_address_is_not_opened_but_the_rating_counts()
    {
        using var run = new RateUsRun(_folder, rateUrl: "file:///etc/passwd");
        // The capture has to start before the taps, since the error that names the refused address
        // is logged while they are handled.
        using var log = Log.Capture();
        run.Service.ShowRateWindow();
        run.Step();

        run.Tap(run.Popup.starsButton[4]);
        run.Tap(run.Popup.rateButton!);

        Assert.True(run.Data.WasRated);
        Assert.Empty(run.Opened);
        Assert.Contains(log.Errors, e => e.Contains("file:///etc/passwd", StringComparison.Ordinal));
    }

    [Fact]
    public void The_module_in_two_scenes_registers_its_record_once_and_both_see_the_same_rating()
    {
        using var run = new RateUsRun(_folder);
        // Progress is 10 against a threshold of 3 here, so only the rating can make the second
        // scene refuse the prompt.
        run.Data.MarkRated();

        // Additive loading keeps the first scene open, so two installers work on one container.
        // Registering a record type twice throws there, so the second installer has to cope with a
        // record that is already present.
        run.Host.Runtime.Scenes.LoadSceneAsync(RateUsRun.SECOND_SCENE, LoadSceneMode.Additive);
        run.Step(10);

        var second = run.Host.Runtime.Scenes.GetSceneByName(RateUsRun.SECOND_SCENE)!.Scope!;
        Assert.False(second.Resolve<RateUsModel>().CanShowRateWindow());
        Assert.Same(run.Data, run.Container.GetData<RateUsData>());
    }

    /// <summary>The host's progress value, set by the test.</summary>
    private sealed class FixedProgress(RateUsRun run) : IRateConditionalProvider
    {
        /// <summary>
        /// Read from the run on each call, so a test can change the progress after the scene was
        /// built.
        /// </summary>
        public int GetConditionalValue() => run.Progress;
    }

    /// <summary>One run of a host game whose scene includes the rate-us module and its popup on a canvas.</summary>
    private sealed class RateUsRun : IDisposable
    {
        public const string SCENE = "Rate";
        public const string SECOND_SCENE = "RateAgain";

        private readonly RecordingUrlOpener _urls = new();

        public RateUsRun(SaveFolder folder, int threshold = 3, string rateUrl = STORE_PAGE)
        {
            Host = new TestHost(folder.DataPath, folder.Clock, seed: 1, options: o => o with { UrlOpener = _urls });
            var save = new SaveSystemInstaller(Host.Runtime.Application, Host.Runtime.Clock);
            Container = save.DataContainer;
            var config = new RateUsConfig { Value = threshold, RateUrl = rateUrl };
            // Both scenes get the same config and container but their own canvas, popup and
            // context. The constructor uses only the first; a test loads the second by name.
            foreach (var name in new[] { SCENE, SECOND_SCENE })
            {
                Host.Runtime.Scenes.Register(name, scene =>
                {
                    var canvas = UiBuilder.CreateCanvas(scene);
                    RateUsPopupLayout.Build(canvas.Transform);
                    var context = new GameObject("Context", scene).AddComponent<SceneContext>();
                    context.Installers.Add(new RateSettingsInstaller(config));
                    // The module takes its progress from the host game through this interface, so
                    // the scene has to register an implementation.
                    context.Installers.Add(new DelegateInstaller(b => b.RegisterInstance(new FixedProgress(this)).As<IRateConditionalProvider>()));
                    context.Installers.Add(new RateUsInstaller(scene, Container));
                });
            }
            Host.Start([save]);
            // Frames must pass before the lookups below, which fail if the scene or its scope is
            // missing.
            Step(2);
            var scope = Host.Runtime.Scenes.GetSceneByName(SCENE)!.Scope!;
            Service = scope.Resolve<RateUsService>();
            Popup = scope.Resolve<RateUsPopupView>();
        }

        public TestHost Host { get; }

        public DataContainer Container { get; }

        public RateUsService Service { get; }

        public RateUsPopupView Popup { get; }

        /// <summary>
        /// The default lies above the default threshold of 3, so tests that leave both alone get
        /// past the progress check.
        /// </summary>
        public int Progress { get; set; } = 10;

        /// <summary>
        /// Fetched from the container on each read, because loading can replace the live record.
        /// </summary>
        public RateUsData Data => Container.GetData<RateUsData>();

        public IReadOnlyList<Uri> Opened => _urls.Opened;

        public void Step(int frames = 1) => Host.StepFrames(frames);

        public void Tap(Component element) => Host.Tap(element);

        public void Dispose() => Host.Dispose();
    }
}
