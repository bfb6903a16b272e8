/*
 * Checks how a save container behaves when the disk works against it: the folder gone, one or two
 * files unwritable, or a first write failing during registration. The tests register records,
 * which already writes their files, and block a path by putting a directory where a file has to
 * go. An explicit Save then has to write what it can and throw at the end, while registration only
 * logs.
 */
using Gobble.Engine;
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Tests.Save;

public sealed class SaveFailureTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Registration order is the order in which failed files are reported, so moving a record here
    /// changes what the ordering test must expect.
    /// </summary>
    private DataContainer RegisterAll() =>
        _folder.NewContainer().RegisterSaveable(new UserInventory()).RegisterSaveable(new UserData()).RegisterSaveable(new SampleRecord());

    [Fact]
    public void Save_recreates_a_removed_saves_folder_and_writes_every_record()
    {
        var container = RegisterAll();
        container.GetData<UserData>().Level = 6;
        Directory.Delete(_folder.SavesPath, recursive: true);

        container.Save();

        Assert.Equal(3, Directory.GetFiles(_folder.SavesPath, "*.sav").Length);
        // Read through a second container, so the 6 has to come from disk and not from the first
        // container's memory.
        Assert.Equal(6, _folder.NewContainer().RegisterSaveable(new UserData()).GetData<UserData>().Level);
    }

    [Fact]
    public void A_file_that_cannot_be_written_does_not_stop_the_others_and_is_reported_by_name_afterwards()
    {
        var container = RegisterAll();
        container.GetData<UserInventory>().AddItem("coins", 8);
        container.GetData<UserData>().Level = 2;
        container.GetData<SampleRecord>().Number = 77;
        // A folder in place of the file: no rename can replace it, whoever runs the tests.
        File.Delete(_folder.FileOf("UserData"));
        // The file written at registration has to be deleted first, because a directory cannot be
        // created over an existing file.
        Directory.CreateDirectory(_folder.FileOf("UserData"));

        var error = Assert.Throws<SaveFailedException>(container.Save);

        Assert.Equal(new[] { "UserData.sav" }, error.FailedFiles);
        Assert.Contains("UserData.sav", error.Message);
        Assert.Single(error.InnerExceptions);
        // The inventory is registered before the blocked record and the sample after it, so these
        // two checks cover both sides of the failure.
        Assert.Contains("\"coins\": 8", _folder.Read("UserInventory"));
        Assert.Contains("\"Number\": 77", _folder.Read("SampleRecord"));
    }

    [Fact]
    public void Every_failed_file_is_named_in_registration_order()
    {
        var container = RegisterAll();
        // Blocked in the reverse of registration order, so the expected list cannot match merely
        // by following this loop.
        foreach (var name in new[] { "SampleRecord", "UserInventory" })
        {
            File.Delete(_folder.FileOf(name));
            Directory.CreateDirectory(_folder.FileOf(name));
        }

        var error = Assert.Throws<SaveFailedException>(container.Save);

        Assert.Equal(new[] { "UserInventory.sav", "SampleRecord.sav" }, error.FailedFiles);
        Assert.Equal(2, error.InnerExceptions.Count);
    }

    [Fact]
    public void A_new_file_that_cannot_be_created_is_logged_and_the_record_still_gets_its_defaults()
    {
        // A folder where the write's temporary file would go: the file cannot be made (even by root).
        Directory.CreateDirectory(Path.Combine(_folder.SavesPath, $".UserData.sav.{Environment.ProcessId}.tmp"));
        // Capture starts before registration because that is when the failed write is logged.
        using var log = Log.Capture();

        var container = _folder.NewContainer().RegisterSaveable(new UserData()).RegisterSaveable(new SampleRecord());

        Assert.Equal("Player", container.GetData<UserData>().Name);
        Assert.Contains(log.Errors, e => e.Contains("UserData.sav", StringComparison.Ordinal));
        Assert.True(File.Exists(_folder.FileOf("SampleRecord")));
        // The blocking directory is still there, so the same failure now reaches the caller as an
        // exception.
        Assert.Equal(new[] { "UserData.sav" }, Assert.Throws<SaveFailedException>(container.Save).FailedFiles);
    }

    [Fact]
    public void A_save_leaves_no_temporary_files_behind()
    {
        var container = RegisterAll();

        container.Save();
        container.Save();

        // Listed without a "*.sav" filter, so a leftover temporary file would appear as an extra
        // name.
        Assert.Equal(new[] { "SampleRecord.sav", "UserData.sav", "UserInventory.sav" },
            Directory.GetFiles(_folder.SavesPath).Select(Path.GetFileName).Order());
    }
}
