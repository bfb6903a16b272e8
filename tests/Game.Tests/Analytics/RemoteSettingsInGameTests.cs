/*
 * Starts a whole test game against a remote settings JSON file and checks which values end up in
 * GameRemoteConfig. The file is written either before the start, through the beforeStart callback,
 * or while the game runs, where FileRemoteSettings notices the change and a later frame applies
 * it. Keys the file omits, or whose values cannot be read, leave the authored value in place.
 */
using Gobble.Platform.RemoteSettings;
using Integration.Scripts.RemoteConfig;

namespace Gobble.Tests.Analytics;

public sealed class RemoteSettingsInGameTests
{
    /// <summary>
    /// Writes a sibling .tmp file and then renames it over the target, so a game watching the path
    /// meets complete JSON and not a half-written file.
    /// </summary>
    private static void WriteRemote(string path, string json)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, json);
        File.Move(temp, path, overwrite: true);
    }

    private static string DefaultPath(string dataPath) => Path.Combine(dataPath, FileRemoteSettings.DEFAULT_FILE_NAME);

    [Fact]
    public void Values_in_the_remote_settings_file_override_the_authored_config_from_the_start()
    {
        // The placements value is a JSON document inside a JSON string, hence the escaped quotes;
        // it is decoded a second time to give the list.
        using var game = TestGame.Start(beforeStart: data =>
            WriteRemote(DefaultPath(data), """{"ad_inter_timeout":45,"ad_inter_enabled":false,"ad_inter_placements":"{\"value\":[\"victory\"]}"}"""));

        var config = game.Resolve<GameRemoteConfig>();

        Assert.Equal(45, config.interTimeout);
        Assert.False(config.interEnabled);
        Assert.True(config.InterPlacements.HasPlacement("victory"));
        Assert.False(config.InterPlacements.HasPlacement("restart"));
        Assert.True(config.rewardedEnabled); // no remote value: the authored one
    }

    [Fact]
    public void A_changed_file_reaches_the_config_on_the_main_thread_and_the_next_read_sees_it()
    {
        using var other = new TempDirectory();
        var path = other.File("live-remote.json");
        WriteRemote(path, """{"ad_inter_enabled":true}""");
        using var game = TestGame.Start(arguments: ["--remote-settings", path]);
        var remote = game.Resolve<FileRemoteSettings>();
        Assert.Equal(path, remote.FilePath);
        var config = game.Resolve<GameRemoteConfig>();
        using var noticed = new ManualResetEventSlim();
        remote.ChangeNoticed += noticed.Set;

        // The notice arrives while the test steps no frames, so interEnabled must still be true
        // after the wait; StepUntil then allows five frames for the new value to arrive.
        WriteRemote(path, """{"ad_inter_enabled":false,"minimal_app_version":"2.1"}""");
        Assert.True(noticed.Wait(TimeSpan.FromSeconds(15)), "the change was not noticed");
        Assert.True(config.interEnabled); // nothing changes off the main thread
        game.StepUntil(() => !config.interEnabled, maxFrames: 5);

        Assert.Equal("2.1", config.minimalAppVersion);
    }

    [Fact]
    public void Remote_values_of_the_wrong_kind_and_unreadable_placements_are_logged_and_the_previous_values_stay()
    {
        // Three different failures: text where a number belongs, a number where a bool belongs,
        // and placement text that is not valid JSON. The authored asset loaded below gives the
        // values expected to survive.
        using var game = TestGame.Start(beforeStart: data =>
            WriteRemote(DefaultPath(data), """{"ad_inter_timeout":"soon","ad_rewarded_enabled":1,"ad_inter_placements":"[victory"}"""));
        var config = game.Resolve<GameRemoteConfig>();
        var authored = game.Runtime.Resources.Load<GameRemoteConfig>("GameRemoteConfig");

        Assert.Equal(authored.interTimeout, config.interTimeout);
        Assert.Equal(authored.rewardedEnabled, config.rewardedEnabled);
        Assert.Equal(authored.interPlacements, config.interPlacements);
        Assert.True(config.InterPlacements.HasPlacement("victory"));
        Assert.Contains(game.Log.Errors, e => e.Contains("\"ad_inter_timeout\"", StringComparison.Ordinal));
        Assert.Contains(game.Log.Errors, e => e.Contains("\"ad_rewarded_enabled\"", StringComparison.Ordinal));
        Assert.Contains(game.Log.Errors, e => e.Contains("interstitial placements", StringComparison.Ordinal));
    }
}
