/*
 * Runs the example cross-promo scene in a headless host, with one local HTTP server answering for
 * both the config service and the geolocation service. The test serves a two-banner document built
 * by Document, registers the scene with both addresses pointing at that server, and then starts
 * the host. From there it acts as a player would, waiting for the video, tapping Play and then
 * Next, and reads the outcome from the view, the URL recorder and the captured log.
 */
using Gobble.Engine;
using Gobble.Engine.Ui;
using Gobble.Engine.Video;
using Newtonsoft.Json.Linq;
using TavrellCommon.CrossPromo;
using TavrellCommon.CrossPromo.Example;
using TavrellCommon.Geolocation;

namespace TavrellCommon.Tests.CrossPromo;

public sealed class ExampleCrossPromoSceneTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly LocalHttpServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void The_example_plays_a_banner_opens_its_store_page_on_play_and_switches_apps_on_next()
    {
        // The geolocation request is answered with 503, so the banner has to appear without a
        // known country; the document offers content for the "default" segment alone.
        _server.Serve("/json/", "{}", status: 503);
        _server.Serve("/applications/28/config", Document("com.first", "com.second"));
        var urls = new RecordingUrlOpener();
        using var host = new TestHost(_folder.DataPath, _folder.Clock, seed: 1, options: o => o with { UrlOpener = urls });
        host.Runtime.Scenes.Register("Example", scene => ExampleCrossPromoScene.Build(scene,
            new CrossPromoSettings { configServiceAddress = _server.Url("") }, new GeolocationSettings { serviceAddress = _server.Url("") }));
        using var log = Log.Capture();
        host.Start([]);
        var scene = host.Runtime.Scenes.GetSceneByName("Example")!;
        var view = scene.FindObjectOfType<CrossPromoView>(includeInactive: true)!;
        var player = view.GameObject.GetComponent<VideoPlayer>()!;
        // ToDictionary throws on a repeated key, so button object names must stay unique within
        // the scene.
        var buttons = scene.FindObjectsOfType<Button>(includeInactive: true).ToDictionary(b => b.GameObject.Name);

        StepUntilPlaying(host, player);
        // The test does not assume which app comes first; it remembers this header and later
        // requires a different one.
        var shown = view.header!.Value;
        host.Tap(buttons["Play"]);
        Assert.Single(urls.Opened);
        Assert.Contains("Analytics track cross_promo_click", log.Infos);

        host.Tap(buttons["Next"]);
        StepUntilPlaying(host, player);
        Assert.NotEqual(shown, view.header.Value);
        Assert.Equal("Play now", view.callToAction!.Value);
        // One impression for each banner shown: the first at start, the second after Next.
        Assert.Equal(2, log.Infos.Count(l => l == "Analytics track cross_promo_impression"));
    }

    private string Document(params string[] packages)
    {
        var video = GifWriter.SolidFrames(2, 2, [Color.Red, Color.Blue], 10);
        var entries = packages.Select((p, i) => new JObject
        {
            ["package"] = p,
            ["weight"] = 1,
            ["playStoreUrl"] = $"https://play.example/{p}",
            ["content"] = new JArray(new JObject
            {
                ["segment"] = "default",
                ["header"] = $"Try {p}",
                ["footer"] = "Free",
                ["playButton"] = "Play now",
                // A copy per app, so the next banner has to prepare its own video.
                ["bannerUrl"] = CopyOf(video, i),
            }),
        });
        // The Select above is lazy and runs here, once, so /banner.0.gif and /banner.1.gif are
        // being served before the finished document is returned.
        return new JObject { ["features"] = new JObject { ["crosspromo"] = new JObject { ["banners"] = new JArray(entries) } } }.ToString();
    }

    private string CopyOf(byte[] video, int index)
    {
        _server.Serve($"/banner.{index}.gif", video, "image/gif");
        return _server.Url($"/banner.{index}.gif");
    }

    // The banner's video is read on another thread.
    private static void StepUntilPlaying(TestHost host, VideoPlayer player) => host.PumpUntil(() => player.IsPlaying);
}
