/*
 * Checks what the advert overlay puts on screen, by driving a whole SDK host: initialise the
 * agent, step until an advert is loaded, show it, step the clock, then read the overlay's view or
 * the draw list. The view is reached through the driver component in the persistent scene, and
 * exists only when the host has a window. The tests cover the countdown and close button, the
 * rewarded video's status line, text fitting at several window shapes, and the banner giving way
 * to a full advert.
 */
using Gobble.Engine.Ui;
using Gobble.Platform.Ads;

namespace Gobble.Platform.Tests.Ads;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these take turns with
/// the other classes that carry this name.
/// </summary>
[Collection(SdkCollection.NAME)]
public sealed class AdOverlayViewTests
{
    [Fact]
    public void In_the_window_an_interstitial_shows_its_game_a_countdown_then_a_close_button_over_everything()
    {
        using var sdk = new SdkHost(windowed: true);
        sdk.Agent.Init("key-123456", IronSourceAdUnits.INTERSTITIAL);
        sdk.Agent.LoadInterstitial();
        sdk.StepUntil(() => sdk.Agent.IsInterstitialReady());
        // The game needs a canvas with something drawn on it, so that the draw order can be
        // compared with the advert's below.
        var game = UiBuilder.CreateCanvas(sdk.Runtime.Scenes.Persistent, "GameUi", 10);
        UiBuilder.CreateImage(game.Transform, "Panel").RectTransform.Stretch();

        sdk.Agent.ShowInterstitial();
        sdk.StepFrames(1);
        var view = Driver(sdk).View!;

        Assert.True(view.IsShowingAdvert);
        Assert.Equal(sdk.Agent.Showing!.Creative.Title, view.Title);
        // The countdown lasts two seconds: it reads 2 at the start and 1 after a second, and after
        // the next the close button takes its place.
        Assert.Equal("2", view.TimerText);
        Assert.False(view.IsCloseButtonShown);
        sdk.StepSeconds(1f);
        Assert.Equal("1", view.TimerText);
        sdk.StepSeconds(1f);
        Assert.True(view.IsCloseButtonShown);
        Assert.Equal("", view.TimerText);

        // The advert is drawn after (over) the game's canvas, and its close button where the press is taken.
        var commands = sdk.Runtime.EventSystem.BuildDrawList();
        // The last command of the game is compared with the first of the advert, so a single
        // advert command drawn under the game would fail the test.
        var lastGame = commands.FindLastIndex(c => c.Source?.Canvas == game);
        var firstAdvert = commands.FindIndex(c => c.Source?.Canvas?.Name == "AdOverlay");
        Assert.True(firstAdvert > lastGame);
        var close = commands.Last(c => c.Source?.Name == "Close");
        var button = sdk.Layout.CloseButton;
        // The drawn corner is compared to two decimals with the layout's rectangle, the same one
        // that the tap below aims at. If the two drifted apart, players would press beside the
        // button.
        Assert.Equal(button.X, close.P0.X, 2);
        Assert.Equal(button.Y, close.P0.Y, 2);

        sdk.Tap(button.Centre);
        Assert.False(view.IsShowingAdvert);
    }

    [Fact]
    public void A_rewarded_video_shows_its_progress_and_what_is_left_to_watch()
    {
        using var sdk = new SdkHost(windowed: true);
        sdk.Agent.Init("key-123456", IronSourceAdUnits.REWARDED_VIDEO);
        sdk.StepUntil(() => sdk.Agent.IsRewardedVideoAvailable());

        sdk.Agent.ShowRewardedVideo();
        // One second into the video, two are left to watch, as the status text says.
        sdk.StepSeconds(1f);
        var view = Driver(sdk).View!;

        Assert.True(view.IsCloseButtonShown); // it can be left early, without the reward
        Assert.Equal("Watch to the end for your reward · 2 s", view.StatusText);
        // 1 + 2.25 = 3.25 seconds in all, a little past the video's three, so the reward is earned
        // while the advert is still open.
        sdk.StepSeconds(2.25f);
        Assert.Equal("Reward earned! Close the video to collect it", view.StatusText);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_text_of_an_advert_stays_on_one_line_inside_its_place_at_any_window_shape(int width, int height)
    {
        using var sdk = new SdkHost(windowed: true);
        sdk.Runtime.Screen.SetSize(width, height);
        sdk.Agent.Init("key-123456", IronSourceAdUnits.REWARDED_VIDEO, IronSourceAdUnits.INTERSTITIAL);
        sdk.Agent.LoadInterstitial();
        sdk.StepUntil(() => sdk.Agent.IsRewardedVideoAvailable() && sdk.Agent.IsInterstitialReady());

        // The video goes first because its close button works after half a second. The
        // interstitial is still counting down by then and would stay open, blocking the next show.
        foreach (var show in new Action[] { sdk.Agent.ShowRewardedVideo, sdk.Agent.ShowInterstitial })
        {
            show();
            sdk.StepSeconds(0.5f);
            // Hidden and empty texts are left out, as are those of other canvases.
            var texts = sdk.Runtime.Scenes.Persistent.FindObjectsOfType<Text>()
                .Where(t => t.IsActiveAndEnabled && t.Value.Length > 0 && t.Canvas?.Name == "AdOverlay").ToList();
            // Without this, a filter that matched nothing would let the loop below pass unnoticed.
            Assert.NotEmpty(texts);
            foreach (var text in texts)
            {
                // The laid-out text is compared with its own rectangle, with half a unit allowed
                // for rounding. A text that wrapped onto a second line would show up as too high.
                var size = text.RectTransform.Size;
                Assert.True(text.Layout.Width <= size.X + 0.5f && text.Layout.Height <= size.Y + 0.5f,
                    $"{text.Name} \"{text.Value}\" is laid out {text.Layout.Width:0} × {text.Layout.Height:0} in {size.X:0} × {size.Y:0}");
            }
            sdk.Tap(sdk.Layout.CloseButton.Centre); // a video can be left early; the interstitial is the last
            sdk.StepFrames(2);
        }
    }

    [Fact]
    public void A_banner_is_drawn_as_a_strip_while_it_is_shown_and_gives_way_to_a_full_window_advert()
    {
        using var sdk = new SdkHost(windowed: true);
        sdk.Agent.Init("key-123456", IronSourceAdUnits.BANNER, IronSourceAdUnits.INTERSTITIAL);
        sdk.Agent.LoadBanner(IronSourceBannerSize.BANNER, IronSourceBannerPosition.BOTTOM);
        sdk.Agent.LoadInterstitial();
        // Long enough for both the banner and the interstitial to load.
        sdk.StepSeconds(1.25f);
        var view = Driver(sdk).View!;

        Assert.True(view.IsBannerShown);
        sdk.Agent.HideBanner();
        // The view follows the agent's state on the next frame, not inside the call.
        sdk.StepFrames(1);
        Assert.False(view.IsBannerShown);
        // The banner is asked for again first, so that its absence below comes from the advert and
        // not from the earlier hide.
        sdk.Agent.DisplayBanner();
        sdk.Agent.ShowInterstitial();
        sdk.StepFrames(1);
        Assert.False(view.IsBannerShown);
        Assert.True(view.IsShowingAdvert);
    }

    [Fact]
    public void Without_a_window_nothing_is_put_on_screen()
    {
        using var sdk = new SdkHost();
        sdk.Agent.Init("key-123456", IronSourceAdUnits.INTERSTITIAL);
        sdk.Agent.LoadInterstitial();
        sdk.StepUntil(() => sdk.Agent.IsInterstitialReady());

        sdk.Agent.ShowInterstitial();
        sdk.StepFrames(2);

        // The driver is present even without a window; it just has no view.
        Assert.Null(Driver(sdk).View);
        Assert.Empty(sdk.Runtime.EventSystem.BuildDrawList());
    }

    /// <summary>
    /// Looked up anew on each call. A missing driver makes the calling test fail when it reads
    /// View.
    /// </summary>
    private static AdNetworkDriver Driver(SdkHost sdk) =>
        sdk.Runtime.Scenes.Persistent.FindObjectOfType<AdNetworkDriver>()!;
}
