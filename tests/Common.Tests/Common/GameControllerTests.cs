/*
 * Checks when the save controller comes into being and when it writes saveable records to disk.
 * The host starts with the record store and the common installer, and resolving the controller
 * from the app scope creates it. The test then changes the record and reads its file back after
 * each focus change and after destruction.
 */
using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using TavrellCommon.Common.Controller;
using TavrellCommon.Common.Installers;

namespace TavrellCommon.Tests.Common;

public sealed class GameControllerTests
{
    [Fact]
    public void The_save_controller_is_made_on_request_and_saves_on_focus_loss_and_at_its_destruction()
    {
        using var folder = new SaveFolder();
        var records = folder.NewContainer().RegisterSaveable(new SampleRecord());
        using var host = new TestHost(folder.DataPath, folder.Clock, seed: 1);
        host.Runtime.Scenes.Register("Test", _ => { });
        host.Start(
        [
            new DelegateInstaller(b => b.RegisterInstance(records)),
            new CommonInstaller(() => host.Runtime.Scenes.Persistent),
        ]);
        Assert.Null(host.Runtime.Scenes.Persistent.FindObjectOfType<GameController>(includeInactive: true));
        var controller = host.Runtime.AppScope!.Resolve<GameController>();
        var record = records.GetData<SampleRecord>();

        record.Number = 41;
        host.Runtime.SetFocus(false);
        Assert.Contains("\"Number\": 41", folder.Read(nameof(SampleRecord)), StringComparison.Ordinal);

        record.Number = 42;
        host.Runtime.SetFocus(true);
        // Regaining focus writes nothing, so the file still holds 41 while the record holds 42.
        Assert.Contains("\"Number\": 41", folder.Read(nameof(SampleRecord)), StringComparison.Ordinal);

        GameObject.Destroy(controller.GameObject);
        // One frame is stepped so that the destruction, and the save it triggers, have run before
        // the checks.
        host.StepFrames(1);
        Assert.True(controller.IsDestroyed);
        Assert.Contains("\"Number\": 42", folder.Read(nameof(SampleRecord)), StringComparison.Ordinal);
    }
}
