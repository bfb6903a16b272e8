/*
 * Plays the example rating scene through simulated taps, with a threshold of 2 and an opener that
 * records addresses instead of showing them. The save installer is created before the host starts,
 * because the scene builder and the profile installer both take its data container. The test then
 * reads the outcome from the popup, the level text and the live records.
 */
using Gobble.Engine;
using TavrellCommon.RateUs;
using TavrellCommon.RateUs.Example;
using TavrellCommon.SaveSystem.Installers;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Installers;

namespace TavrellCommon.Tests.RateUs;

public sealed class ExampleRateSceneTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_example_asks_for_a_rating_once_the_level_was_raised_to_the_threshold()
    {
        var urls = new RecordingUrlOpener();
        using var host = new TestHost(_folder.DataPath, _folder.Clock, seed: 1, options: o => o with { UrlOpener = urls });
        var save = new SaveSystemInstaller(host.Runtime.Application, host.Runtime.Clock);
        var config = new RateUsConfig { Value = 2, RateUrl = "https://store.example.com/app" };
        host.Runtime.Scenes.Register("Example", scene => ExampleRateScene.Build(scene, save.DataContainer, config));
        host.Start([save, new UserProfileInstaller(save.DataContainer)]);
        host.StepFrames(2);
        var scene = host.Runtime.Scenes.GetSceneByName("Example")!;
        var view = scene.FindObjectOfType<ExampleRateSceneView>()!;
        // The popup is still hidden here, so a search of active objects alone would miss it.
        var popup = scene.FindObjectOfType<RateUsPopupView>(includeInactive: true)!;

        // One tap leaves the level below 2 and the popup closed; the second reaches exactly 2,
        // which is enough.
        host.Tap(view.levelButton!);
        host.Tap(view.rateButton!);
        Assert.False(popup.GameObject.ActiveSelf);

        host.Tap(view.levelButton!);
        host.Tap(view.rateButton!);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal("Level 2", view.levelText!.Value);
        Assert.Equal(2, save.DataContainer.GetData<UserData>().Level);

        host.Tap(popup.starsButton[4]);
        host.Tap(popup.rateButton!);
        Assert.Equal([new Uri("https://store.example.com/app")], urls.Opened);
        Assert.True(save.DataContainer.GetData<RateUsData>().WasRated);
    }
}
