/*
 * Checks how the player's progress record is stored, loaded, repaired and replaced. Container
 * builds a container over a preference file in a temporary folder, with a clock that stands still
 * until a test moves it. A test changes the record and then opens a second store on the same file,
 * since that shows what has reached the disk. Expected texts come from FRESH, with single values
 * swapped by the Fresh method. Several tests put damaged text into the store before the container
 * is built, because loading is the step under test.
 */
using Gobble.Engine;

namespace Gobble.Tests.Progress;

/// <summary>
/// xUnit creates a new instance for each test case, so the folder, clock and store file are not
/// shared between cases.
/// </summary>
public sealed class PlayerProgressContainerTests : IDisposable
{
    /// <summary>
    /// The exact text of a first record, with its nine fields in stored order. The paused time is
    /// the clock's start in whole minutes since the Unix epoch: 20454.5 days × 1440 = 29454480.
    /// Changing Start means changing this number too.
    /// </summary>
    private const string FRESH =
        "{\"_sessionId\":0,\"_totalAttemptsCount\":0,\"_sessionAttemptsCount\":0,\"_lastCountry\":\"Undefined\"," +
        "\"_currentlevel\":0,\"_coinsCount\":0,\"_vibroDisabled\":0,\"_lastPausedTimeInMinutes\":29454480,\"_storedAbsoluteLevel\":0}";

    /// <summary>
    /// A fixed start keeps the paused time in FRESH predictable.
    /// </summary>
    private static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempDirectory _dir = new();
    private readonly ManualClock _clock = new(Start);
    private readonly GameTime _time = new();

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File(PreferenceStore.FILE_NAME);

    /// <summary>
    /// Reads the file anew at each call, so a second store sees what was flushed and not what the
    /// first still holds in memory.
    /// </summary>
    private PreferenceStore OpenStore() => new(PrefsPath, _clock);

    /// <summary>
    /// Opens its own store on the shared file unless one is given. Pass a store when the test seeds
    /// it first or looks into it afterwards.
    /// </summary>
    private PlayerProgressContainer Container(PreferenceStore? store = null) => new(store ?? OpenStore(), _clock, _time);

    /// <summary>What a later run finds on disk: a store read back from the file.</summary>
    private string? StoredOnDisk()
    {
        var store = OpenStore();
        // Null means that no record was written, which differs from a stored fresh record.
        return store.HasKey(PlayerProgressContainer.PROGRESS_KEY) ? store.GetString(PlayerProgressContainer.PROGRESS_KEY) : null;
    }

    /// <summary>
    /// Gives FRESH with one value replaced. The member must be one of the stored names, and value
    /// is inserted as raw JSON, so a text needs its own quotes. Fresh("_coinsCount", "120") turns
    /// "_coinsCount":0 into "_coinsCount":120 and leaves the rest as it is.
    /// </summary>
    private static string Fresh(string member, string value)
    {
        // The 3 skips the two quotes around the name and the colon, so start points at the first
        // character of the value.
        var start = FRESH.IndexOf($"\"{member}\":", StringComparison.Ordinal) + member.Length + 3;
        var end = FRESH.IndexOfAny([',', '}'], start);
        // A quoted value ends after its closing quote, so a comma or brace inside the text could
        // not cut it short.
        if (FRESH[start] == '"') end = FRESH.IndexOf('"', start + 1) + 1;
        return FRESH[..start] + value + FRESH[end..];
    }

    /// <summary>
    /// Pairs each operation that saves with the full text expected on disk. IncreaseAttemptsCount
    /// changes two stored counters at once, hence the extra Replace. ClearSessionAttemptsCount
    /// leaves the text equal to FRESH but must still write it. The country holds quotes to check
    /// that they are escaped.
    /// </summary>
    public static TheoryData<string, string> RaisingOperations() => new()
    {
        { "SetNextLevel", Fresh("_currentlevel", "1") },
        { "SetPrevLevel", Fresh("_currentlevel", "-1") },
        { "Add50Levels", Fresh("_currentlevel", "50") },
        { "SetSpecialLevelForDebug", Fresh("_currentlevel", "7") },
        { "IncreaseAttemptsCount", Fresh("_sessionAttemptsCount", "1").Replace("\"_totalAttemptsCount\":0", "\"_totalAttemptsCount\":1", StringComparison.Ordinal) },
        { "ClearSessionAttemptsCount", FRESH },
        { "SetCoins", Fresh("_coinsCount", "120") },
        { "VibroDisabled", Fresh("_vibroDisabled", "1") },
        { "ToggleVibro", Fresh("_vibroDisabled", "1") },
        { "IncreaseSessionId", Fresh("_sessionId", "1") },
        { "SetCountry", Fresh("_lastCountry", "\"Portugal \\\"PT\\\"\"") },
        { "MarkAsPaused", Fresh("_lastPausedTimeInMinutes", "29454482") },
    };

    /// <summary>
    /// Turns a case name into the call. The names and arguments have to match RaisingOperations: 7,
    /// 120 and the country appear in both places.
    /// </summary>
    private void Run(PlayerProgress progress, string operation)
    {
        switch (operation)
        {
            case "SetNextLevel": progress.SetNextLevel(); break;
            case "SetPrevLevel": progress.SetPrevLevel(); break;
            case "Add50Levels": progress.Add50Levels(); break;
            case "SetSpecialLevelForDebug": progress.SetSpecialLevelForDebug(7); break;
            case "IncreaseAttemptsCount": progress.IncreaseAttemptsCount(); break;
            case "ClearSessionAttemptsCount": progress.ClearSessionAttemptsCount(); break;
            case "SetCoins": progress.SetCoins(120); break;
            case "VibroDisabled": progress.VibroDisabled = true; break;
            case "ToggleVibro": progress.ToggleVibro(true); break;
            case "IncreaseSessionId": progress.IncreaseSessionId(); break;
            case "SetCountry": progress.SetCountry("Portugal \"PT\""); break;
            case "MarkAsPaused":
                // 179.9 seconds are just under 3 minutes. The expected 29454482 is 2 more than the
                // start, so the time is cut down to whole minutes, not rounded.
                _clock.Advance(TimeSpan.FromSeconds(179.9));
                progress.MarkAsPaused();
                break;
            // A case added to the data but not here fails with its name instead of passing without
            // a call.
            default: throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }

    /// <summary>
    /// Level 0 is shown to the player as 1 and the next as 2. The file must not exist afterwards,
    /// so a start without play leaves no trace.
    /// </summary>
    [Fact]
    public void A_fresh_record_serialises_to_the_nine_stored_fields_in_order_and_loading_writes_nothing()
    {
        var container = Container();
        var progress = container.Progress;

        Assert.Equal(FRESH, progress.Serialize());
        Assert.Equal(0, progress.Currentlevel);
        Assert.Equal(1, progress.CurrentLevelForView);
        Assert.Equal(2, progress.NextLevelForView);
        Assert.Equal("Undefined", progress.LastLastCountry);
        Assert.False(File.Exists(PrefsPath));
    }

    /// <summary>
    /// Checks the disk right after the single call, with no other save between, so an operation
    /// that merely changed memory would give null.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaisingOperations))]
    public void Every_raising_operation_writes_the_stored_form_and_flushes_it_to_disk(string operation, string expected)
    {
        var container = Container();
        Run(container.Progress, operation);

        Assert.Equal(expected, StoredOnDisk());
    }

    /// <summary>
    /// Six changes in a row must leave no file. The first saving call then writes the whole record,
    /// including the stored absolute level of 0 + 1 = 1; the other five changes have no stored
    /// field of their own.
    /// </summary>
    [Fact]
    public void Operations_that_do_not_raise_change_only_memory_until_the_next_raising_one()
    {
        var container = Container();
        var progress = container.Progress;
        progress.SetProgress(40);
        progress.IncreaseLevelAttemptsCount();
        progress.StoreCoinsBeforeLevel();
        progress.SetLevelWinTime(12f);
        progress.IncrementAbsoluteLevelAddon();
        progress.StoreAbsoluteLevel();
        Assert.False(File.Exists(PrefsPath));

        progress.SetCoins(5);
        Assert.Equal(Fresh("_coinsCount", "5").Replace("\"_storedAbsoluteLevel\":0", "\"_storedAbsoluteLevel\":1", StringComparison.Ordinal),
            StoredOnDisk());
        // The coins before the level were noted as 0, so 5 - 0 = 5 were collected on it.
        Assert.Equal(5, progress.CoinsCollectedOnLevel);
    }

    /// <summary>
    /// Compares what a second container finds. The session attempts are a stored field and come
    /// back as 2, while the level attempts and the level progress belong to the run and start at 0.
    /// </summary>
    [Fact]
    public void A_stored_record_is_read_back_with_run_only_fields_at_their_first_values()
    {
        var first = Container().Progress;
        first.IncreaseAttemptsCount();
        first.IncreaseAttemptsCount();
        first.SetCoins(300);
        first.SetProgress(60);
        // This saving call comes last, so the progress of 60 was set before the final write and
        // still must not return.
        first.SetNextLevel();

        var second = Container().Progress;
        Assert.Equal(1, second.Currentlevel);
        Assert.Equal(300, second.Coins);
        Assert.Equal(2, second.TotalAttemptsCount);
        Assert.Equal(2, second.SessionAttemptsCount);
        Assert.Equal(0, second.LevelAttemptsCount);
        Assert.Equal(0, second.LevelProgress);
    }

    /// <summary>
    /// Seeds four members, one of them unknown and holding an array. The known ones are taken, and
    /// the missing coins start at 0.
    /// </summary>
    [Fact]
    public void Members_missing_from_the_text_keep_the_first_run_values_and_unknown_members_are_ignored()
    {
        var store = OpenStore();
        // The key is written out here, not taken from the constant, so changing the constant's
        // value would show up as a failure.
        store.SetString("Progress", "{\"_currentlevel\":4,\"_lastCountry\":\"Chile\",\"_somethingElse\":[1,2],\"_lastPausedTimeInMinutes\":12}");

        var progress = Container(store).Progress;

        Assert.Equal(4, progress.Currentlevel);
        Assert.Equal(0, progress.Coins);
        Assert.Equal("Chile", progress.LastLastCountry);
        Assert.Equal(12, progress.LastPausedTimeInMinutes);
    }

    /// <summary>
    /// Starts the counters at the largest int and raises them further. A plain addition would wrap
    /// to a negative number, and the shown levels, which add 1 and 2, must not wrap either.
    /// </summary>
    [Fact]
    public void Counters_at_the_top_of_their_range_stay_there_instead_of_wrapping_and_are_stored_so()
    {
        var store = OpenStore();
        const int max = int.MaxValue;
        store.SetString("Progress", $"{{\"_sessionId\":{max},\"_totalAttemptsCount\":{max},\"_sessionAttemptsCount\":{max},\"_currentlevel\":{max},\"_coinsCount\":{max - 3},\"_storedAbsoluteLevel\":{max}}}");
        var container = Container(store);
        var progress = container.Progress;

        progress.SetNextLevel();
        progress.Add50Levels();
        progress.IncreaseAttemptsCount();
        progress.IncreaseSessionId();
        progress.IncrementAbsoluteLevelAddon();
        progress.StoreAbsoluteLevel();
        // Notes the coins before the gain: max - 3 now and max afterwards give 3 collected,
        // although 10 were added.
        progress.StoreCoinsBeforeLevel();
        // SetCoins takes the finished amount, so the caller does the limited addition.
        progress.SetCoins(MathUtil.SaturatingAdd(progress.Coins, 10));

        Assert.Equal((max, max, max), (progress.Currentlevel, progress.CurrentLevelForView, progress.NextLevelForView));
        Assert.Equal((max, max, max), (progress.TotalAttemptsCount, progress.SessionAttemptsCount, progress.SessionId));
        Assert.Equal((max, max, 3), (progress.AbsoluteLevel, progress.Coins, progress.CoinsCollectedOnLevel));
        var stored = Container(OpenStore()).Progress;
        Assert.Equal((max, max), (stored.Currentlevel, stored.Coins));
    }

    /// <summary>
    /// The cases include an array, which is JSON but not a record, an object cut off before its
    /// brace, and a complete object followed by more text. In the last two the 12 coins could be
    /// read, yet the record starts fresh as a whole.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"_coinsCount\":12")]
    [InlineData("{\"_coinsCount\":12} trailing")]
    public void A_text_that_does_not_parse_is_kept_aside_logged_and_replaced_by_a_fresh_record(string damaged)
    {
        var store = OpenStore();
        store.SetString("Progress", damaged);
        // The capture has to start before the container loads the text, or the error would be
        // missed.
        using var log = Log.Capture();

        var container = Container(store);
        var progress = container.Progress;

        Assert.Equal(FRESH, progress.Serialize());
        Assert.Equal(damaged, store.GetString(PlayerProgressContainer.CORRUPT_KEY));
        Assert.Contains(log.Errors, e => e.Contains("could not be read", StringComparison.Ordinal) && e.Contains("Progress.corrupt", StringComparison.Ordinal));

        // Saving replaces the damaged text under the main key. The reopened store shows that the
        // copy kept aside reached the disk as well.
        progress.SetCoins(1);
        var reopened = OpenStore();
        Assert.Equal(damaged, reopened.GetString(PlayerProgressContainer.CORRUPT_KEY));
        Assert.Equal(Fresh("_coinsCount", "1"), reopened.GetString("Progress"));
    }

    /// <summary>
    /// Here the text parses, so the damage is judged member by member: a word for the coins, a
    /// fraction for the switch, a session number above the int limit of 2147483647 and a negative
    /// count. The level of 9 is sound and is kept.
    /// </summary>
    [Fact]
    public void Members_of_the_wrong_kind_or_below_zero_start_fresh_while_the_rest_is_read_and_the_text_is_kept()
    {
        var store = OpenStore();
        const string text = "{\"_currentlevel\":9,\"_coinsCount\":\"lots\",\"_vibroDisabled\":1.5,\"_sessionId\":99999999999,\"_totalAttemptsCount\":-147483647}";
        store.SetString("Progress", text);
        using var log = Log.Capture();

        var progress = Container(store).Progress;

        Assert.Equal(9, progress.Currentlevel);
        Assert.Equal(0, progress.Coins);
        Assert.False(progress.VibroDisabled);
        Assert.Equal(0, progress.SessionId);
        // No play makes a count below zero: a level "-147483646" on the level bar is a damaged file, not a value.
        Assert.Equal(0, progress.TotalAttemptsCount);
        Assert.Equal(text, store.GetString(PlayerProgressContainer.CORRUPT_KEY));
        // The log names the members in the record's stored order, not in the order of the damaged
        // text.
        Assert.Contains(log.Errors, e => e.Contains("_sessionId, _totalAttemptsCount, _coinsCount, _vibroDisabled", StringComparison.Ordinal));
    }

    /// <summary>
    /// Loading the first damage twice must leave one copy. The different second text then gets the
    /// next free key, ending in .2, and the first copy is not overwritten.
    /// </summary>
    [Fact]
    public void A_second_damaged_text_is_kept_beside_the_first_and_the_same_text_is_not_kept_twice()
    {
        var store = OpenStore();
        store.SetString("Progress", "first damage");
        _ = Container(store).Progress;
        _ = Container(store).Progress;
        store.SetString("Progress", "second damage");
        _ = Container(store).Progress;

        Assert.Equal("first damage", store.GetString("Progress.corrupt"));
        Assert.Equal("second damage", store.GetString("Progress.corrupt.2"));
        Assert.False(store.HasKey("Progress.corrupt.3"));
    }

    /// <summary>
    /// Clearing creates a new record object. Code that holds on to the earlier one is cut off: its
    /// changes no longer reach the disk, so take the record from the container again after a clear.
    /// </summary>
    [Fact]
    public void Clearing_replaces_the_record_saves_it_and_the_old_record_no_longer_saves()
    {
        var container = Container();
        var old = container.Progress;
        old.SetCoins(50);

        container.ClearProgress();
        Assert.NotSame(old, container.Progress);
        Assert.Equal(FRESH, StoredOnDisk());

        old.SetCoins(999);
        Assert.Equal(FRESH, StoredOnDisk());
    }

    /// <summary>
    /// A failed write must not throw or lose the coins. They stay in memory, and the next
    /// successful save writes both changes, coins 10 and level 1.
    /// </summary>
    [Fact]
    public void A_flush_that_fails_is_logged_and_the_value_reaches_disk_with_the_next_flush()
    {
        var store = OpenStore();
        var container = Container(store);
        // The store is opened first, while the path is still free, so it is the writing that fails
        // and not the loading.
        Directory.CreateDirectory(PrefsPath); // the store's file cannot be replaced while a folder sits there
        using var log = Log.Capture();

        container.Progress.SetCoins(10);
        Assert.Contains(log.Errors, e => e.Contains("Could not write the preferences", StringComparison.Ordinal));
        Assert.Equal(10, container.Progress.Coins);

        Directory.Delete(PrefsPath);
        container.Progress.SetNextLevel();
        Assert.Equal(Fresh("_coinsCount", "10").Replace("\"_currentlevel\":0", "\"_currentlevel\":1", StringComparison.Ordinal), StoredOnDisk());
    }

    /// <summary>
    /// IncreaseAttemptsCount raises the level's counter along with the total. After the move to the
    /// next level the total of 3 remains, while the level's attempts, win time and progress are
    /// back at 0.
    /// </summary>
    [Fact]
    public void Three_starts_count_three_attempts_and_moving_on_clears_the_level_counter_only()
    {
        var progress = Container().Progress;
        progress.IncreaseAttemptsCount();
        progress.IncreaseAttemptsCount();
        progress.IncreaseAttemptsCount();
        Assert.Equal(3, progress.LevelAttemptsCount);

        progress.SetLevelWinTime(14f);
        progress.SetProgress(100);
        progress.SetNextLevel();
        progress.ClearLevelAttemptsCount();

        Assert.Equal(0, progress.LevelAttemptsCount);
        Assert.Equal(3, progress.TotalAttemptsCount);
        Assert.Equal(0f, progress.LevelWinTime);
        Assert.Equal(0, progress.LevelProgress);
        Assert.Equal(2, progress.CurrentLevelForView);
    }

    /// <summary>
    /// Storing twice adds the addon twice: with an addon of 2 the stored level goes 0, 2, 4, and
    /// the absolute level is 4 + 2 = 6. Clearing the addon leaves the stored 4.
    /// </summary>
    [Fact]
    public void Derived_values_follow_the_record()
    {
        var progress = Container().Progress;
        progress.IncrementAbsoluteLevelAddon();
        progress.IncrementAbsoluteLevelAddon();
        progress.StoreAbsoluteLevel();
        progress.StoreAbsoluteLevel();
        Assert.Equal(2 + 4, progress.AbsoluteLevel);
        progress.ClearAbsoluteLevelAddon();
        Assert.Equal(4, progress.AbsoluteLevel);

        Assert.Equal(1, progress.CurrentStepNumberView);
        // With 3 steps the numbers run from 0 to 2, so the record is complete at step 2, which is
        // shown as 3.
        progress.SetStepsCount(3);
        progress.IncrementCurrentStep();
        Assert.False(progress.Completed());
        progress.IncrementCurrentStep();
        Assert.True(progress.Completed());
        progress.ResetCurrentStep();
        Assert.Equal(0, progress.CurrentStepNumber);

        progress.SetProgress(45);
        Assert.Equal(0.45f, progress.LevelProgressForView, 5);
    }

    /// <summary>
    /// The shown step is the number plus one, as 3 shown as 4 confirms. At -1 that rule would give
    /// 0, but the view must keep -1.
    /// </summary>
    [Fact]
    public void A_step_number_of_minus_one_is_shown_as_minus_one()
    {
        var store = OpenStore();
        var progress = Container(store).Progress;
        for (var i = 0; i < 3; i++) progress.IncrementCurrentStep();
        Assert.Equal(4, progress.CurrentStepNumberView);

        // The record offers no decrement; reach -1 the way a saved step counter of an older build would.
        typeof(PlayerProgress).GetField("_currentStepNumber", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(progress, -1);
        Assert.Equal(-1, progress.CurrentStepNumberView);
    }
}
