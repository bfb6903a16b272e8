/*
 * Tests how the data container ties a record type to a file and a live object. Registering loads
 * the saved file if there is one; otherwise it applies the defaults to the given object and writes
 * the file at once. A second container on the same folder plays the next run of the game. Changes
 * go through GetData, because the object passed in is dropped when a file was loaded.
 */
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Tests.Save;

public sealed class DataContainerTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_new_file_gets_the_defaults_and_the_registered_object_stays_the_live_record()
    {
        var registered = new SampleRecord();

        var container = _folder.NewContainer().RegisterSaveable(registered);

        Assert.Same(registered, container.GetData<SampleRecord>());
        Assert.Equal(1, registered.DefaultInitCalls);
        // A new SampleRecord starts with Number 7 and InitDefaultData sets 1, so 1 shows that the
        // defaults ran.
        Assert.Equal(1, registered.Number);
    }

    [Fact]
    public void A_second_run_reads_the_record_back_without_applying_the_defaults_and_drops_the_registered_object()
    {
        var first = _folder.NewContainer().RegisterSaveable(new SampleRecord());
        // 42 differs from both the initial 7 and the default 1, so reading it back can only come
        // from the file.
        first.GetData<SampleRecord>().Number = 42;
        first.GetData<SampleRecord>().Scores = [5];
        first.Save();

        var registered = new SampleRecord();
        var second = _folder.NewContainer().RegisterSaveable(registered);
        var live = second.GetData<SampleRecord>();

        Assert.NotSame(registered, live);
        Assert.Equal(0, registered.DefaultInitCalls);
        // The counter is not stored in the file, so 0 means that the defaults were not applied to
        // the loaded object.
        Assert.Equal(0, live.DefaultInitCalls);
        Assert.Equal(42, live.Number);
        Assert.Equal([5], live.Scores);
    }

    [Fact]
    public void Chained_registration_registers_both_profile_records()
    {
        var container = _folder.NewContainer();

        var returned = container.RegisterSaveable(new UserInventory()).RegisterSaveable(new UserData());

        Assert.Same(container, returned);
        Assert.Equal("Player", container.GetData<UserData>().Name);
        Assert.False(container.GetData<UserInventory>().HasItem("coins"));
    }

    [Fact]
    public void Registering_a_type_twice_fails_with_its_qualified_name_and_keeps_the_first_record()
    {
        var container = _folder.NewContainer().RegisterSaveable(new UserData());
        var live = container.GetData<UserData>();

        var error = Assert.ThrowsAny<Exception>(() => container.RegisterSaveable(new UserData()));

        Assert.Equal("TavrellCommon.UserProfile.UserData already exist in container.", error.Message);
        Assert.Same(live, container.GetData<UserData>());
    }

    [Fact]
    public void The_key_is_the_type_argument_not_the_objects_class()
    {
        // The lookup key is SaveableBase, but the file is named after the object's own class,
        // which gives UserData.sav.
        var container = _folder.NewContainer().RegisterSaveable<SaveableBase>(new UserData());

        Assert.IsType<UserData>(container.GetData<SaveableBase>());
        var error = Assert.ThrowsAny<Exception>(() => container.GetData<UserData>());
        Assert.Equal("not found TavrellCommon.UserProfile.UserData in container", error.Message);
        Assert.True(File.Exists(_folder.FileOf("UserData")));
    }

    [Fact]
    public void Fetching_an_unregistered_type_fails_with_its_qualified_name()
    {
        var container = _folder.NewContainer().RegisterSaveable(new UserData());

        var error = Assert.ThrowsAny<Exception>(() => container.GetData<UserInventory>());

        Assert.Equal("not found TavrellCommon.UserProfile.UserInventory in container", error.Message);
    }

    [Fact]
    public void Two_record_classes_of_the_same_name_are_refused_because_they_would_share_one_file()
    {
        // File names use the class name without its namespace or outer class, so both records
        // would map to SampleRecord.sav.
        var container = _folder.NewContainer().RegisterSaveable(new SampleRecord());
        var before = _folder.Read("SampleRecord");

        var error = Assert.ThrowsAny<Exception>(() => container.RegisterSaveable(new Other.SampleRecord()));

        Assert.Contains("SampleRecord.sav", error.Message);
        // The refusal must leave the first record's file as it was, and the refused type must not
        // stay registered.
        Assert.Equal(before, _folder.Read("SampleRecord"));
        Assert.Throws<InvalidOperationException>(() => container.GetData<Other.SampleRecord>());
    }

    [Fact]
    public void Load_all_replaces_every_live_record_with_its_file_and_recreates_a_missing_one()
    {
        var container = _folder.NewContainer().RegisterSaveable(new UserData()).RegisterSaveable(new SampleRecord());
        container.GetData<UserData>().Level = 3;
        container.Save();
        // Level 9 exists only in memory, so LoadAll has to bring back the saved 3.
        container.GetData<UserData>().Level = 9;
        File.Delete(_folder.FileOf("SampleRecord"));

        container.LoadAll();

        Assert.Equal(3, container.GetData<UserData>().Level);
        Assert.True(File.Exists(_folder.FileOf("SampleRecord")));
        // Registration applied the defaults once; with the file gone, LoadAll applies them again
        // to the same live object, which makes 2. A new object would show 1.
        Assert.Equal(2, container.GetData<SampleRecord>().DefaultInitCalls);
    }

    [Fact]
    public void Save_writes_the_live_records_in_place_of_the_ones_registered()
    {
        var container = _folder.NewContainer().RegisterSaveable(new UserData());
        container.GetData<UserData>().Name = "Ann";
        container.Save();

        var reloaded = _folder.NewContainer().RegisterSaveable(new UserData());
        // The file already exists, so the live record is the loaded one and not the object
        // registered above. Saving the registered object would lose both the name Ann and level 4.
        reloaded.GetData<UserData>().Level = 4;
        reloaded.Save();

        var third = _folder.NewContainer().RegisterSaveable(new UserData()).GetData<UserData>();
        Assert.Equal(("Ann", 4), (third.Name, third.Level));
    }
}
