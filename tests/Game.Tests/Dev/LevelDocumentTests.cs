/*
 * Checks how level files are read into a document tree, written back and judged. An untouched node
 * is written from its kept Source text, and a node whose Source is null is laid out afresh, so the
 * tests clear Source to force a rewrite. LevelReading goes on past mistakes and collects them all,
 * while LevelFile.Parse throws at the first; the tests hold the two to the same first message.
 */
using System.Numerics;
using Gobble.Editor;
using Gobble.Levels;

namespace Gobble.Tests.Dev;

public sealed class LevelDocumentTests
{
    /// <summary>
    /// The cases are listed from the content folder, so a newly shipped level is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var file in LevelCatalog.Files(Path.Combine(AppContext.BaseDirectory, "content", LevelCatalog.FOLDER))) data.Add(Path.GetFileName(file));
        return data;
    }

    private static string Shipped(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LevelCatalog.FOLDER, name));

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_is_written_back_as_it_was_untouched_and_when_every_node_is_rewritten(string name)
    {
        var text = Shipped(name);
        Assert.Equal(text, LevelDocument.Parse(text).Write());
        // Rewritten from scratch in the house style, the shipped files come out the same: changes keep their style.
        var document = LevelDocument.Parse(text);
        // With every Source gone nothing can be copied, so an equal text proves that the writer's
        // own layout matches the shipped files.
        Forget(document.Root);
        Assert.Equal(text, document.Write());
    }

    [Fact]
    public void A_file_in_another_style_keeps_its_untouched_parts_and_comments()
    {
        const string text = "{\"theme\":\"Night\",  // dark\n\"floor\":[ 8 , 16 ],\"food\":[{\"kind\":\"apple\",\"at\":[1,2]},\n {\"kind\":\"cake\",\"at\":[0,3]}]}";
        var document = LevelDocument.Parse(text);
        Assert.Equal(text, document.Write());
        var food = (DocArray)document.Root["food"]!;
        ((DocObject)food.Items[1]).Set("at", LevelDocument.Numbers(0, 4));
        // Clearing the array and the root lays out these two anew. The floor and the apple keep
        // their Source and so their spacing, "[ 8 , 16 ]" included; the comment stood between the
        // root's members and goes with the root's text.
        food.Source = null;
        document.Root.Source = null;
        Assert.Equal("""
            {
              "theme": "Night",
              "floor": [ 8 , 16 ],
              "food": [
                {"kind":"apple","at":[1,2]},
                { "kind": "cake", "at": [0, 4] }
              ]
            }

            """.ReplaceLineEndings("\n"), document.Write());
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"food\": [ }")]
    [InlineData("{ } { }")]
    public void Text_that_is_no_JSON_object_is_refused(string text) =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => LevelDocument.Parse(text));

    [Fact]
    public void Every_mistake_is_listed_with_the_readers_message_and_the_rest_still_reads()
    {
        var document = LevelDocument.Parse("""
            {
              "floor": [10, 20],
              "colour": "red",
              "food": [
                { "kind": "apple", "at": [0, 1] },
                { "kind": "bannana", "at": [1, 1] },
                { "kind": "cake", "row": { "from": [0, 5], "to": [0, 30], "count": 3 } },
                { "kind": "cookie", "row": { "from": [-2, -5], "to": [2, -5], "count": 3 } }
              ],
              "props": [ { "kind": "crate", "at": [2, 2] }, { "kind": "crate" } ]
            }
            """);
        var reading = LevelReading.Read("mistakes", document);
        var messages = ExpectedMessages(document.Write());
        // The loader stops at its first mistake, so only the first of the problems can be compared
        // with it.
        Assert.Equal(messages, reading.Problems.Take(1));
        // Items are numbered from 1, and the unknown kind still takes a number: apple 1, "bannana"
        // 2, then the row at z 5, 17.5 and 30 takes 3, 4 and 5. The floor ends at z 10, so item 4
        // is the first one off it, and the one at 30 is not listed as well.
        Assert.Equal(
        [
            "unknown entry \"colour\" (expected theme, floor, start, food, props, registers, characters)",
            "food[1].kind: \"bannana\" is no food kind",
            "props[1]: \"at\" is missing",
            "food item 4 (cake at [0, 0, 17.5]) lies off the floor",
        ], reading.Problems);
        // Sorted by list and index, so the order in which faults were found does not matter.
        Assert.Equal([new EntryRef(EntryList.Food, 1), new EntryRef(EntryList.Food, 2), new EntryRef(EntryList.Props, 1)], reading.Faulty.OrderBy(e => (e.List, e.Index)));
        Assert.Equal([new Vector3(0, 0, 1)], reading.Placements[new EntryRef(EntryList.Food, 0)]);
        Assert.Equal(3, reading.Placements[new EntryRef(EntryList.Food, 3)].Length);
        Assert.True(reading.Placements.ContainsKey(new EntryRef(EntryList.Props, 0)));
        Assert.NotNull(reading.Level);
    }

    private static IEnumerable<string> ExpectedMessages(string text)
    {
        try
        {
            LevelFile.Parse("mistakes", text, LevelKinds.IsFood, LevelKinds.IsProp);
            return [];
        }
        catch (InvalidDataException e)
        {
            return [e.Message];
        }
    }

    private static void Forget(DocNode node)
    {
        // Looks Source up on the node's runtime type, so one line serves every kind of node; a
        // node type without that property would end in a NullReferenceException.
        node.GetType().GetProperty(nameof(DocNode.Source))!.SetValue(node, null);
        switch (node)
        {
            case DocObject o:
                foreach (var member in o.Members) Forget(member.Value);
                break;
            case DocArray a:
                foreach (var item in a.Items) Forget(item);
                break;
        }
    }
}
