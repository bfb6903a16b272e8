/*
 * Covers the way from level text to playable levels. The parser tests feed JSON text straight in
 * and compare either the parsed positions or the message of the refusal. The catalog tests write
 * files to a temporary folder and show that a bad file costs only itself: it is logged and left
 * out while the rest load in name order. The last test applies the same loading to the levels that
 * ship with the game and compares the first with the last.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Levels;

namespace Gobble.Tests.Gameplay;

/// <summary>The designers' level files: what they can say, and what a bad one gets.</summary>
public sealed class LevelFileTests
{
    [Fact]
    public void Rows_rings_and_grids_place_their_food_evenly_and_props_take_their_kind_s_default_push()
    {
        var level = TestLevels.Parse("""
            {
              "theme": "Beach", "floor": [10, 20], "start": [0, -8],
              "food": [
                { "kind": "apple", "at": [1, 2] },
                { "kind": "Pizza-Slice", "row": { "from": [-2, 0], "to": [2, 0], "count": 3 } },
                { "kind": "ice_cream", "ring": { "center": [0, 5], "radius": 2, "count": 4 } },
                { "kind": "cookie", "grid": { "center": [0, -4], "size": [2, 2], "columns": 2, "rows": 2 } }
              ],
              "props": [ { "kind": "crate", "at": [3, 3] }, { "kind": "table", "at": [-3, 3, 0], "rotation": 90 },
                         { "kind": "table", "at": [0, 8], "pushable": true } ],
              "registers": [ { "at": [-3, 0.85, 3] } ]
            }
            """);

        Assert.Equal("Beach", level.Theme);
        Assert.Equal(new Vector3(0f, 0f, -8f), level.Start);
        // One single apple, three in the row, four on the ring and two by two in the grid; the
        // items keep the order of the text, which the Skip counts below rely on.
        Assert.Equal(12, level.Food.Count);
        // Two numbers are x and z with the height left at 0; with three, the middle one is the
        // height.
        Assert.Equal(new Vector3(1f, 0f, 2f), level.Food[0].Position);
        // A row includes both of its ends, so three items over 4 m stand 2 m apart.
        Assert.Equal([new Vector3(-2f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f)], level.Food.Skip(1).Take(3).Select(f => f.Position));
        // Compared to four decimals, as points on a circle carry rounding errors.
        Assert.All(level.Food.Skip(4).Take(4), f => Assert.Equal(2f, Vector3.Distance(f.Position, new Vector3(0f, 0f, 5f)), 4));
        // The size spans from the first to the last item around the centre, so x is -1 or 1 and z
        // is -5 or -3. Columns run fastest, then rows.
        Assert.Equal([new Vector3(-1f, 0f, -5f), new Vector3(1f, 0f, -5f), new Vector3(-1f, 0f, -3f), new Vector3(1f, 0f, -3f)],
            level.Food.Skip(8).Select(f => f.Position));
        // Null means that the text said nothing about pushing, which keeps the kind's default
        // apart from an explicit true or false.
        Assert.Equal([null, null, true], level.Props.Select(p => p.Pushable));
        Assert.Equal(90f, level.Props[1].Rotation);
        // The register gives no coins, so it gets the default of 10.
        Assert.Equal(10, level.Registers[0].Coins);
    }

    /// <summary>
    /// Each pair is a text and a part of the expected message, usually the path to the faulty
    /// entry, counted from 0. The huge counts must be refused before any list is filled: a grid of
    /// 100000 by 100000 would be ten billion items. The limit of 5000 holds for the level as a
    /// whole, so of two rows with 3000 each it is the second that is named. 1e400 is too large for
    /// a double and 1e39 for a float, while a character 900 m up counts as off the floor by its
    /// height.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("""{ "flor": [10, 20] }""", "unknown entry \"flor\"")]
    [InlineData("""{ "floor": [0, 20] }""", "floor: width and length must be positive")]
    [InlineData("""{ "start": [0, 30] }""", "start [0, 0, 30] lies off the floor")]
    [InlineData("""{ "food": [ { "kind": "brick", "at": [0, 0] } ] }""", "food[0].kind: \"brick\" is no food kind")]
    [InlineData("""{ "food": [ { "kind": "apple" } ] }""", "food[0]: needs exactly one of")]
    [InlineData("""{ "food": [ { "kind": "apple", "at": [0, 0], "row": {} } ] }""", "food[0]: needs exactly one of")]
    [InlineData("""{ "food": [ { "kind": "apple", "at": [0, "x"] } ] }""", "food[0].at[1]: must be a number")]
    [InlineData("""{ "food": [ { "kind": "apple", "at": [40, 0] } ] }""", "food item 1 (apple at [40, 0, 0]) lies off the floor")]
    [InlineData("""{ "food": [ { "kind": "apple", "row": { "from": [0, 0], "to": [1, 1], "count": 0 } } ] }""", "food[0].row.count: must be at least 1")]
    [InlineData("""{ "food": [ { "kind": "apple", "grid": { "center": [0, 0], "size": [1, 1], "columns": 100, "rows": 100 } } ] }""", "more than 5000 food items")]
    [InlineData("""{ "props": [ { "kind": "sofa", "at": [0, 0] } ] }""", "props[0].kind: \"sofa\" is no prop kind")]
    [InlineData("""{ "props": [ { "kind": "crate", "at": [0, 0], "pushable": "yes" } ] }""", "props[0].pushable: must be true or false")]
    [InlineData("""{ "registers": [ { "at": [0, 0], "coins": -5 } ] }""", "registers[0].coins: must not be negative")]
    [InlineData("""{ "registers": [ { "at": [0, 0], "coins": 2.5 } ] }""", "registers[0].coins: must be a whole number")]
    [InlineData("""{ "food": { "kind": "apple" } }""", "food: must be a list")]
    [InlineData("""{ "food": [ { "kind": "apple", "at": [100000000000000000000, 0] } ] }""", "food[0].at[0]: must be a number of a sensible size")]
    [InlineData("""{ "food": [ { "kind": "apple", "at": [1e400, 0] } ] }""", "food[0].at[0]: must be a finite number")]
    [InlineData("""{ "floor": [1e39, 20] }""", "floor[0]: must be a finite number")]
    [InlineData("""{ "floor": [100000, 20] }""", "floor: width and length must be at most 500 m")]
    [InlineData("""{ "food": [ { "kind": "apple", "row": { "from": [0, 0], "to": [1, 1], "count": 2147483647 } } ] }""", "food[0].row.count: more than 5000 food items")]
    [InlineData("""{ "food": [ { "kind": "apple", "ring": { "center": [0, 0], "radius": 1, "count": 2147483647 } } ] }""", "food[0].ring.count: more than 5000 food items")]
    [InlineData("""{ "food": [ { "kind": "apple", "ring": { "center": [0, 0], "radius": -1 } } ] }""", "food[0].ring.radius: must be between 0")]
    [InlineData("""{ "food": [ { "kind": "apple", "grid": { "center": [0, 0], "size": [1, 1], "columns": 100000, "rows": 100000 } } ] }""", "food[0].grid: more than 5000 food items")]
    [InlineData("""{ "food": [ { "kind": "apple", "row": { "from": [0, 0], "to": [1, 1], "count": 3000 } }, { "kind": "apple", "row": { "from": [0, 0], "to": [1, 1], "count": 3000 } } ] }""", "food[1].row.count: more than 5000 food items")]
    [InlineData("""{ "props": [ { "kind": "crate", "at": [0, 90] } ] }""", "props[0] (crate at [0, 0, 90]) lies off the floor")]
    [InlineData("""{ "registers": [ { "at": [0, 0.85, 90] } ] }""", "registers[0] at [0, 0.85, 90] lies off the floor")]
    [InlineData("""{ "characters": [ { "at": [0, 900, 0] } ] }""", "characters[0] at [0, 900, 0] lies off the floor")]
    [InlineData("""{ "registers": [ { "at": [0, 0], "coins": 2147483647 } ] }""", "registers[0].coins: must be at most 1000")]
    public void A_bad_level_text_is_refused_with_a_message_that_says_where(string text, string message)
    {
        // One exception type for all of these, from broken JSON to a value out of range, lets a
        // caller handle a bad level in one place.
        var e = Assert.Throws<InvalidDataException>(() => TestLevels.Parse(text));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_level_file_is_left_out_with_a_logged_error_and_the_others_still_play_in_file_name_order()
    {
        using var content = new TempDirectory();
        var folder = Directory.CreateDirectory(Path.Combine(content.Path, LevelCatalog.FOLDER)).FullName;
        // Written before 01-first.json, so the expected order has to come from the names and not
        // from the order of creation.
        File.WriteAllText(Path.Combine(folder, "02-second.json"), """{ "food": [ { "kind": "cake", "at": [0, 0] } ] }""");
        File.WriteAllText(Path.Combine(folder, "01-first.json"), """{ "food": [ { "kind": "apple", "at": [0, 0] } ] }""");
        // Cut off in the middle of a position, as a half-written file would be.
        File.WriteAllText(Path.Combine(folder, "03-broken.json"), """{ "food": [ { "kind": "apple", "at": [0 """);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a level");
        // A pipe would block a plain read for ever.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(folder, "04-pipe.json")])) mkfifo.WaitForExit();
        // Read as a level, but one that no player could ever win and so get past.
        File.WriteAllText(Path.Combine(folder, "05-no-food.json"), """{ "start": [0, -8], "props": [ { "kind": "crate", "at": [1, 1] } ] }""");
        using var log = Log.Capture();

        var levels = LevelCatalog.Load(new ResourceStore(content.Path));

        Assert.Equal(["01-first", "02-second"], levels.Select(l => l.Name));
        // The level already holds real scene objects, so the food is found as a component and not
        // as parsed data.
        Assert.Equal("Food.Apple", levels[0].Level.GetComponentsInChildren<FoodItem>().Single().Name);
        var errors = log.Errors.ToList();
        // Three errors for five .json files, in name order; notes.txt adds none, because a file of
        // another type is passed over silently.
        Assert.Equal(3, errors.Count);
        Assert.Contains("03-broken.json is left out: not valid JSON", errors[0], StringComparison.Ordinal);
        Assert.Contains("04-pipe.json is left out: it is not a regular file", errors[1], StringComparison.Ordinal);
        Assert.Contains("05-no-food.json is left out: food: a level needs at least one food item", errors[2], StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_without_a_readable_level_gives_no_levels_and_says_so_and_the_game_refuses_to_make_one()
    {
        using var content = new TempDirectory();
        using var log = Log.Capture();

        // The folder for levels does not even exist here, and loading still returns an empty list
        // instead of throwing.
        var levels = LevelCatalog.Load(new ResourceStore(content.Path));

        Assert.Empty(levels);
        Assert.Contains(log.Errors, e => e.Contains("the game has no levels to play", StringComparison.Ordinal));
        var empty = new LevelSettings { Name = "Empty" };
        // With nothing to choose from, even index 0 is refused, with a message that names the
        // cause and not a bare index error.
        var refusal = Assert.Throws<InvalidOperationException>(() => empty.GetLevel(0));
        Assert.Contains("holds no levels", refusal.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_designed_level_reads_and_the_first_is_gentler_than_the_last()
    {
        // Started without stepping on to play, as only the loaded settings are examined.
        using var game = TestGame.Start();
        var levels = game.Resolve<LevelSettings>().levels;
        Assert.True(levels.Count >= 12);
        // A file left out would otherwise go unnoticed as long as twelve others remain.
        Assert.DoesNotContain(game.Log.Errors, e => e.Contains("Level file", StringComparison.Ordinal));
        int Food(int i) => levels[i].Level.GetComponentsInChildren<FoodItem>().Length;
        int Props(int i) => levels[i].Level.GetComponentsInChildren<ObstacleCollision>().Length;
        Assert.True(Food(0) <= 12 && Props(0) == 0, "the first level is a gentle one");
        // Measured against the first level: if that has 8 items, the last needs at least 40, and 5
        // props besides.
        Assert.True(Food(levels.Count - 1) >= 5 * Food(0) && Props(levels.Count - 1) >= 5, "the last level is crowded");
    }
}
