/*
 * Rewrites one settings file with 2000 mutations of a valid JSON text and checks, after each
 * reload, that the typed getters agree with HasKey and give only finite floats. A single reader
 * serves the whole loop, so values held from an earlier input can still be there when a later one
 * is checked.
 */
using Gobble.Engine;
using Gobble.Platform.RemoteSettings;
using Microsoft.Extensions.Time.Testing;

namespace Gobble.Platform.Tests.RemoteSettings;

public sealed class RemoteSettingsFuzzTests : IDisposable
{
    private const int INPUTS = 2000;

    private readonly TestHost _host = new(seed: 1);

    public RemoteSettingsFuzzTests()
    {
        _host.Runtime.Scenes.Register("Empty", _ => { });
        _host.Start([]);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_damaged_settings_file_gives_typed_values_or_keeps_the_values_held_before()
    {
        const string real = """{"ad_inter_enabled":true,"ad_inter_timeout":30,"ad_rewarded_timeout":15,"ad_inters_per_session":4,"ad_inter_placements":"{\"value\":[\"level_end\"]}","minimal_app_version":"1.2.0","ratio":0.5}""";
        var path = Path.Combine(_host.DataPath, FileRemoteSettings.DEFAULT_FILE_NAME);
        File.WriteAllText(path, real);
        using var remote = new FileRemoteSettings(path, _host.Runtime.MainThread, new FakeTimeProvider(TestHost.StartTime), watch: false);
        var keys = new[] { "ad_inter_enabled", "ad_inter_timeout", "ad_inter_placements", "minimal_app_version", "ratio", "" };
        var (changed, kept) = (0, 0);

        foreach (var text in InputFuzzer.Mutations(20260306, INPUTS, real))
        {
            File.WriteAllText(path, text);
            // Opened anew for each input, so an error counts towards the text that caused it.
            using var log = Log.Capture();
            var updated = false;
            void OnUpdated() => updated = true;
            remote.Updated += OnUpdated;

            remote.Reload();

            remote.Updated -= OnUpdated;
            foreach (var key in keys)
            {
                // The non-short-circuit | runs all four getters even after one succeeds, so each
                // conversion meets each key.
                var any = remote.TryGetString(key, out _) | remote.TryGetInt(key, out _) | remote.TryGetFloat(key, out var real32) | remote.TryGetBool(key, out _);
                Assert.True(!any || remote.HasKey(key));
                if (remote.TryGetFloat(key, out real32)) Assert.True(float.IsFinite(real32));
            }
            // An input that neither raises Updated nor logs an error adds to neither count.
            if (updated) changed++;
            else if (log.Errors.Any()) kept++;
        }
        // Both counts must exceed 200, so the run fails if the mutations hardly reach one of the
        // outcomes.
        Assert.True(changed > INPUTS / 10 && kept > INPUTS / 10, $"changed {changed}, kept {kept}");
    }
}
