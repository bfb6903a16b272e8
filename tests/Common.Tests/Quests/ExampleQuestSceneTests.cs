/*
 * Runs the example quest scene from start to finish on a test host: it taps the event buttons,
 * then opens the achievements window and claims a reward, and last opens the daily window. What
 * the taps did is read both from the saved data and from the texts and rows on screen.
 */
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.Example;
using TavrellCommon.Quest.Scripts.UI;
using TavrellCommon.SaveSystem.Installers;
using TavrellCommon.UserProfile.Installers;

namespace TavrellCommon.Tests.Quests;

public sealed class ExampleQuestSceneTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_example_counts_its_two_event_types_opens_both_windows_and_shows_the_coins_it_was_paid()
    {
        using var host = new TestHost(_folder.DataPath, _folder.Clock, seed: 1);
        var save = new SaveSystemInstaller(host.Runtime.Application, host.Runtime.Clock);
        // The scene has to be registered before the host starts, and its build step takes the same
        // data container that the test reads later.
        host.Runtime.Scenes.Register("Example", scene => ExampleQuestScene.Build(scene, save.DataContainer));
        // The save installer comes first because the user profile installer works on its
        // container.
        host.Start([save, new UserProfileInstaller(save.DataContainer)]);
        host.StepFrames(2);
        var scene = host.Runtime.Scenes.GetSceneByName("Example")!;
        var controller = scene.FindObjectOfType<ExampleQuestContoller>()!;
        var daily = scene.FindObjectOfType<DailyQuestWindow>()!;
        var achievements = scene.FindObjectOfType<AchievementsWindow>()!;
        var data = save.DataContainer.GetData<DailyQuestData>();
        Assert.Equal(3, data.ActiveQuests.Count);
        Assert.Equal("Coins : 0", controller.coinsText.Value);

        for (var i = 0; i < 5; i++) host.Tap(controller.testTypeButton);
        host.Tap(controller.testType1Button);

        var stages = save.DataContainer.GetData<AchievementsData>().Achievements;
        Assert.Equal((5, 1), (stages[1].Value, stages[2].Value));
        // The first two daily tasks count the first button's event and the third counts the
        // other's, so one tap of the second button gives it 1.
        Assert.All(data.ActiveQuests.Take(2), q => Assert.Equal(5, q.Value.Progress));
        Assert.Equal(1, data.ActiveQuests.Last().Value.Progress);

        host.Tap(controller.achievementsButton);
        // Opening and closing take time, so the test lets half a second pass before it looks at
        // the window state.
        host.StepSeconds(0.5f);
        Assert.True(achievements.Root.GameObject.ActiveSelf);
        var row = achievements.Rows[0];
        host.Tap(row._claimButton);
        // The five events completed the first achievement's opening stage, which pays 50.
        Assert.Equal("Coins : 50", controller.coinsText.Value);
        host.Tap(achievements._backButton);
        host.StepSeconds(0.5f);
        Assert.False(achievements.Root.GameObject.ActiveSelf);

        host.Tap(controller.dailyQuestsButton);
        host.StepSeconds(0.5f);
        Assert.True(daily.IsOpened);
        Assert.Equal(3, daily.Rows.Count);
    }
}
