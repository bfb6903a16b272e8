/*
 * Runs the level editor headless on files in a temporary folder, with clicks, drags and key
 * presses sent to window positions. Floor points are turned into pixels by the view's WindowPoint,
 * so a click lands where the camera shows that point. The helpers wait until the queued input is
 * used up and a few frames have passed, and only then does a test look at the model, the
 * document's text or the file on disk. View and Panel look their object up afresh on each call,
 * because the play test closes the editor's scene and opens it again.
 */
using System.Numerics;
using Gobble.Editor;
using Gobble.Engine;
using Gobble.Engine.Input;
using Gobble.Gameplay;
using Xunit.Abstractions;

namespace Gobble.Tests.Dev;

/// <summary>The level editor driven through the pointer and the keys, as a designer uses it.</summary>
public sealed class LevelEditorTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The tests lean on what this level holds: five food entries, five props, a 14 × 26 floor, a
    /// barrel at (-6, 5), and free floor around z -9 and -12. Changing the level can break them.
    /// </summary>
    private const string PICNIC = "07-picnic.json";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has its own folder, removed
    /// by Dispose.
    /// </summary>
    private readonly TempDirectory _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// Edits go to a copy, so the shipped level that other tests read stays as it was.
    /// </summary>
    private string Copy(string shipped)
    {
        var path = _files.File(shipped);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "levels", shipped), path);
        return path;
    }

    private static TestGame Open(string path)
    {
        var game = TestGame.Start(arguments: ["--edit", path]);
        // The scene has to be there before View or Panel can find anything, and the frames after
        // it let the panels take their places before positions are asked for.
        game.StepUntil(() => game.Scene(LevelEditorSession.SCENE) != null);
        game.StepFrames(3);
        return game;
    }

    private static LevelEditorView View(TestGame game) => game.Scene(LevelEditorSession.SCENE)!.FindObjectOfType<LevelEditorView>()!;

    private static LevelEditorPanel Panel(TestGame game) => game.Scene(LevelEditorSession.SCENE)!.FindObjectOfType<LevelEditorPanel>()!;

    /// <summary>Where a floor point (x, z) is seen, in window pixels.</summary>
    private static Vector2 At(TestGame game, float x, float z) => View(game).WindowPoint(new Vector3(x, 0f, z));

    private static void Click(TestGame game, Vector2 at)
    {
        game.Host.Input.Tap(at.X, at.Y);
        // Input is played out over several frames. Going on before it is idle would test a click
        // that has not fully arrived.
        game.StepUntil(() => game.Host.Input.IsIdle);
        game.StepFrames(2);
    }

    private static void Drag(TestGame game, Vector2 from, Vector2 to)
    {
        game.Host.Input.Drag(from, to, 12);
        game.StepUntil(() => game.Host.Input.IsIdle);
        game.StepFrames(3);
    }

    private static void Press(TestGame game, Key key, params Key[] held)
    {
        // The held keys go down first, with a frame for each, so that they already count when the
        // main key is pressed; they are let go only after it has been handled.
        foreach (var k in held) game.Host.Input.HoldKey(k);
        game.StepFrames(held.Length);
        game.Host.Input.PressKey(key);
        game.StepFrames(2);
        foreach (var k in held) game.Host.Input.ReleaseKey(k);
        game.StepFrames(held.Length + 1);
    }

    [Fact]
    public void The_field_shows_the_level_from_above_with_floor_points_where_the_camera_sees_them()
    {
        using var game = Open(Copy(PICNIC));
        var view = View(game);
        var screen = new Vector2(game.Runtime.Screen.Width, game.Runtime.Screen.Height);
        var middle = At(game, 0f, 0f);
        var up = At(game, 0f, 5f);
        var right = At(game, 3f, 0f);
        output.WriteLine($"middle {middle}, up {up}, right {right}");
        Assert.InRange(middle.X, screen.X * 0.45f, screen.X * 0.55f);
        Assert.True(up.Y < middle.Y, "world +Z is up the screen");
        Assert.True(right.X > middle.X, "world +X is to the right");
        // The whole floor (14 × 26) between the panels.
        Assert.InRange(At(game, 0f, 13f).Y, LevelEditorLayout.TOP_HEIGHT * 0.5f * 0.9f, screen.Y);
        // Turning a floor point into pixels and back must return it to within 1 cm. The Vector2
        // holds world x and z, so its Y is a depth on the floor and not a height.
        Assert.Equal(new Vector2(3f, 0f), view.FloorPoint(right)!.Value, new FloatEq(0.01f));
        // Counts entries and not the items they place, so a whole row of food is one.
        Assert.Equal(5, view.model.Reading.Placements.Count(p => p.Key.List == EntryList.Food));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_play_camera_view_frames_the_level_as_the_game_does_at_its_start(int width, int height)
    {
        using var game = Open(Copy(PICNIC));
        // The window takes its size before Tab switches to the play camera, so the framing is
        // checked for that shape: one tall, one wide.
        game.Runtime.Screen.SetSize(width, height);
        Press(game, Key.Tab);
        var view = View(game);
        var camera = view.editorCamera;
        Assert.False(camera.isTopView);
        var floor = camera.levelFloor!;
        var framing = PlayFraming.Default;
        var r = camera.Camera.PixelRect;

        // Looking down at the game's pitch.
        var pitch = MathF.Asin(-camera.Transform.Forward.Y) * MathUtil.RAD_TO_DEG;
        // The pitch is the arcsine of how far the view direction points down: a Forward.Y of -0.5
        // would be 30 degrees. It is compared to one decimal.
        Assert.Equal(framing.Pitch, pitch, 1);
        // At the character's row the view is as wide as the floor, its border and the margin (a tall window), or shows
        // at least the game's length of ground (a wide one).
        var y = r.Y + (1f - framing.CharacterRow) / 2f * r.Height;
        // The row runs from 1 at the top to -1 at the bottom, so a CharacterRow of -0.5 would be
        // three quarters of the way down the view. The half pixel keeps both samples just inside
        // its edges.
        var left = view.FloorPoint(new Vector2(r.X + 0.5f, y))!.Value;
        var right = view.FloorPoint(new Vector2(r.XMax - 0.5f, y))!.Value;
        // Border and margin count on both sides: a floor 14 m wide with a border of 1 m and a
        // margin of 0.5 m would need 14 + 2 × 1.5 = 17 m.
        var fitted = floor.size.X + 2f * (floor.border + framing.SideMargin);
        if (height > width) Assert.Equal(fitted, right.X - left.X, 0.1f);
        else Assert.True(right.X - left.X > fitted, $"{right.X - left.X} m across");
        // Window y grows downwards, so the near ground is at YMax and the far ground at Y.
        var near = view.FloorPoint(new Vector2(r.X + r.Width / 2f, r.YMax - 0.5f))!.Value;
        var far = view.FloorPoint(new Vector2(r.X + r.Width / 2f, r.Y + 0.5f))!.Value;
        Assert.True(far.Y - near.Y >= framing.MinLength - 0.1f, $"{far.Y - near.Y} m of ground from the bottom to the top");
        // The character's start is in view, the view held to the floor's near end (or, longer than the floor, centred on it).
        var start = view.WindowPoint(camera.start);
        Assert.True(r.Contains(start), $"the start is seen at {start}, the view is {r}");
        var ends = floor.HalfSize.Y + floor.border + framing.EndMargin;
        // Both figures are positive when the view reaches past the floor's framed end. With the
        // centre at 0 and ends at 15, a near edge at -14 gives 0 - 15 + 14 = -1, a view that
        // begins 1 m inside. Equal figures mean a view centred on the floor, the only case in
        // which it may overrun the near end.
        var beforeNear = floor.Center.Z - ends - near.Y;
        var beyondFar = far.Y - floor.Center.Z - ends;
        Assert.True(beforeNear <= 0.1f || MathF.Abs(beforeNear - beyondFar) < 0.1f, $"the view reaches {beforeNear} m before the near end, {beyondFar} m beyond the far one");
    }

    private static void TapButton(TestGame game, string name) => Click(game, game.WindowPoint(Panel(game).Buttons[name]));

    /// <summary>
    /// Exactly one tile may have this kind, or Single throws. The tab that shows the tile has to be
    /// open for the click to land on it.
    /// </summary>
    private static void TapTile(TestGame game, string kind) => Click(game, game.WindowPoint(Panel(game).tiles.Single(t => t.Item.Kind == kind).Button));

    private static void TapTab(TestGame game, int tab) => Click(game, game.WindowPoint(Panel(game).tabs[tab]));

    [Fact]
    public void Placing_moving_turning_and_deleting_with_the_pointer_edit_the_file_and_undo_and_redo_retrace_them()
    {
        var path = Copy(PICNIC);
        var original = File.ReadAllText(path);
        using var game = Open(path);
        var model = View(game).model;

        // Place: a food tile, then a click on empty floor.
        TapTile(game, "cake");
        // The pixel is worked out once and used again after the click, so a field that shifted on
        // selection would make the pick below miss.
        var where = At(game, 4f, -9f);
        Click(game, where);
        // Index 5 is the sixth entry: new things are added after the five already in the file.
        var placed = new EntryRef(EntryList.Food, 5);
        Assert.Equal(placed, model.Selected);
        // The field stays put when the selection's tools show: the cake is under the pointer still.
        Assert.Equal(placed, View(game).Pick(View(game).FloorPoint(where)!.Value));
        Assert.Equal("{ \"kind\": \"cake\", \"at\": [4, -9] }", Line(model, "cake"));

        // A prop from the second tab, then turned with the selection's tool and the R key.
        TapTab(game, 1);
        TapTile(game, "crate");
        Click(game, At(game, -4f, -9f));
        var crate = new EntryRef(EntryList.Props, 5);
        Assert.Equal(crate, model.Selected);
        TapButton(game, "TurnRight");
        Press(game, Key.R);
        // One turn by the button and one by the key add up to 30 degrees, so both go through the
        // same edit.
        Assert.Contains("{ \"kind\": \"crate\", \"at\": [-4, -9], \"rotation\": 30 }", model.Document.Write(), StringComparison.Ordinal);

        // A tile dragged onto the floor places its thing where it is let go.
        var tile = game.WindowPoint(Panel(game).tiles.Single(t => t.Item.Kind == "barrel").Button);
        Drag(game, tile, At(game, 0f, -12f));
        Assert.Equal(new EntryRef(EntryList.Props, 6), model.Selected);
        Assert.Contains("{ \"kind\": \"barrel\", \"at\": [0, -12] }", model.Document.Write(), StringComparison.Ordinal);
        // Takes the barrel out again, so it is not among the six steps counted below.
        TapButton(game, "Undo");

        // Drag the cake 2 m right and 1 m up the floor: one change, snapped.
        Drag(game, At(game, 4f, -9f), At(game, 6.1f, -7.9f));
        // The pointer let go near (6.1, -7.9); the snapped result is (6, -8), and the line keeps
        // its layout.
        Assert.Equal("{ \"kind\": \"cake\", \"at\": [6, -8] }", Line(model, "cake"));

        // Delete the crate: select it with a click, then the button.
        Click(game, At(game, -4f, -9f));
        Assert.Equal(crate, model.Selected);
        TapButton(game, "Delete");
        Assert.DoesNotContain("[-4, -9]", model.Document.Write(), StringComparison.Ordinal);

        // Every change above undone in turn brings back the file as it was; redo replays them.
        var steps = 0;
        while (model.CanUndo)
        {
            TapButton(game, "Undo");
            steps++;
        }
        // Six steps: place the cake, place the crate, two turns, move the cake, delete the crate.
        // A drag counts once, however many pointer moves it took.
        Assert.Equal(6, steps);
        Assert.Equal(original, model.Document.Write());
        // Being back at the saved state clears the dirty mark too, though changes were made on the
        // way.
        Assert.False(model.IsDirty);
        // Four redos by both shortcuts: the cake, the crate and its two turns. The cake's move is
        // not replayed yet, so it is found at [4, -9] again and the crate at 30 degrees.
        for (var i = 0; i < 3; i++) Press(game, Key.Z, Key.Control, Key.Shift);
        Press(game, Key.Y, Key.Control);
        Assert.Contains("\"rotation\": 30", model.Document.Write(), StringComparison.Ordinal);
        Assert.Contains("[4, -9]", model.Document.Write(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_row_is_placed_and_stretched_by_its_handle_and_counted_with_the_tools()
    {
        // No such file exists, so the editor starts on a new level, which has no food and its
        // start at (0, -10).
        using var game = Open(_files.File("new-level.json"));
        var model = View(game).model;
        Click(game, game.WindowPoint(Panel(game).shapes[(int)FoodShape.Row]));
        TapTile(game, "apple");
        Click(game, At(game, 0f, 2f));
        // A new row has four items around the clicked point. Centred on x 0 and a metre apart they
        // run from -1.5 to 1.5, which is why the handle is grabbed at 1.5.
        Assert.Equal(4, model.Reading.Placements[new EntryRef(EntryList.Food, 0)].Length);
        // The row's right end is a handle: drag it further right and up.
        Drag(game, At(game, 1.5f, 2f), At(game, 4f, 5f));
        TapButton(game, "More");
        TapButton(game, "More");
        // Each tap on More adds one item, from 4 to 6, and leaves the ends alone; only the dragged
        // end has changed, from [1.5, 2] to [4, 5].
        Assert.Equal("{ \"kind\": \"apple\", \"row\": { \"from\": [-1.5, 2], \"to\": [4, 5], \"count\": 6 } }", Line(model, "apple"));
        // The last item stands exactly on the row's end, so the count includes both ends.
        Assert.Equal(new Vector3(4f, 0f, 5f), model.Reading.Placements[new EntryRef(EntryList.Food, 0)][^1]);

        // The start point is dragged like anything else.
        Drag(game, At(game, 0f, -10f), At(game, 2f, -8f));
        Assert.Contains("\"start\": [2, -8]", model.Document.Write(), StringComparison.Ordinal);
    }

    [Fact]
    public void Saving_writes_the_file_atomically_byte_for_byte_when_nothing_changed_and_one_line_for_one_change()
    {
        var path = Copy(PICNIC);
        var original = File.ReadAllText(path);
        using var game = Open(path);
        Press(game, Key.S, Key.Control);
        Assert.Equal(original, File.ReadAllText(path));
        // No temporary file may be left beside the level once a save is done.
        Assert.Empty(Directory.GetFiles(_files.Path, "*.tmp"));

        // Drag the barrel at (-6, 5) one metre down the floor and save: only its line differs.
        Drag(game, At(game, -6f, 5f), At(game, -6f, 4f));
        TapButton(game, "Save");
        var saved = File.ReadAllLines(path);
        // Dropping empty entries removes the one after the final line break, which ReadAllLines
        // does not return either; otherwise the counts would differ by one.
        var before = original.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(before.Length, saved.Length);
        // Lines are paired by position, which means something only because the line counts were
        // found equal just before.
        var changed = before.Zip(saved).Where(p => p.First != p.Second).ToList();
        Assert.Equal([("    { \"kind\": \"barrel\", \"at\": [-6, 5] },", "    { \"kind\": \"barrel\", \"at\": [-6, 4] },")], changed);
        Assert.False(View(game).model.IsDirty);
        // The saved file is a level the game reads.
        Assert.True(Gobble.Levels.LevelCatalog.TryRead(path, out _, out var error), error);
    }

    /// <summary>
    /// The first text is valid JSON with three mistakes, which must all be listed; the second
    /// breaks off in the middle, so the only message is that it cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("""{ "floor": [10, 20], "food": [ { "kind": "bannana", "at": [0, 1] }, { "kind": "apple", "at": [0, 30] } ], "props": [ { "kind": "crate" } ] }""",
        new[] { "food[0].kind: \"bannana\" is no food kind", "props[0]: \"at\" is missing", "food item 2 (apple at [0, 0, 30]) lies off the floor" })]
    [InlineData("""{ "food": [ { "kind": "apple", "at": [0, 1] } """, new[] { "not valid JSON" })]
    public void A_file_with_mistakes_opens_with_the_loaders_messages_on_screen(string text, string[] messages)
    {
        var path = _files.File("broken.json");
        File.WriteAllText(path, text);
        using var game = Open(path);
        var panel = Panel(game);
        Assert.True(panel.problems.GameObject.ActiveInHierarchy);
        foreach (var message in messages) Assert.Contains(message, panel.problemText.Value, StringComparison.Ordinal);
        // Each is the message the game's loader logs for the file.
        Assert.False(Gobble.Levels.LevelCatalog.TryRead(path, out _, out var loaderMessage));
        // The loader gives one message and the panel may list more, so the loader's is looked for
        // within the panel's text.
        Assert.Contains(loaderMessage!, panel.problemText.Value, StringComparison.Ordinal);
        // Opening a faulty file must not write to it.
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void An_entry_with_a_mistake_is_shown_from_the_list_and_deleted_with_its_tool()
    {
        var path = _files.File("typo.json");
        File.WriteAllText(path, """{ "floor": [10, 20], "food": [ { "kind": "apple", "at": [0, 1] }, { "kind": "bannana", "at": [2, 3] } ], "registers": [ { "at": [3, 3] } ] }""");
        using var game = Open(path);
        var model = View(game).model;
        // An entry of an unknown kind cannot be relied on to be clickable in the field, so it is
        // selected through the problem list.
        TapButton(game, "ShowFault");
        Assert.Equal(new EntryRef(EntryList.Food, 1), model.Selected);
        Assert.Equal([new EntryRef(EntryList.Food, 1)], model.Reading.ProblemEntries);
        // With its only fault gone the level has no problems left, and the problem panel must hide
        // itself.
        TapButton(game, "Delete");
        Assert.Empty(model.Problems);
        Assert.False(Panel(game).problems.GameObject.ActiveInHierarchy);

        // A register's count is its coins, in fives.
        Click(game, At(game, 3f, 3f));
        Assert.Equal(new EntryRef(EntryList.Registers, 0), model.Selected);
        TapButton(game, "More");
        TapButton(game, "More");
        // Two steps of five end at 20, so a register with no "coins" entry counts as 10.
        Assert.Contains("{ \"at\": [3, 3], \"coins\": 20 }", model.Document.Write(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_is_no_level_is_replaced_only_when_saving_is_asked_twice()
    {
        var path = _files.File("notes.json");
        File.WriteAllText(path, "my notes, not a level");
        using var game = Open(path);
        TapButton(game, "Save");
        Assert.Equal("my notes, not a level", File.ReadAllText(path));
        // The first save only warns in the status line and leaves the text alone; the second one
        // replaces it with a level the loader can read.
        Assert.Contains("save again", Panel(game).status.Value, StringComparison.Ordinal);
        TapButton(game, "Save");
        Assert.True(Gobble.Levels.LevelCatalog.TryRead(path, out _, out var error), error);
    }

    [Fact]
    public void The_play_test_plays_the_edited_level_in_the_game_and_comes_back_to_the_same_edit()
    {
        var path = Copy(PICNIC);
        using var game = Open(path);
        // Kept to compare by reference after the play test, when the view itself will be a new
        // object.
        var model = View(game).model;
        // An unsaved edit: one apple only, near the start.
        while (model.Document.Root["food"] is DocArray { Items.Count: > 0 }) model.Delete(new EntryRef(EntryList.Food, 0));
        // The Vector2 is a floor point, so its second number is z: the apple lies at x 0, z -9.
        model.Place(PaletteItem.Food.Single(f => f.Kind == "apple"), new Vector2(0f, -9f));
        Press(game, Key.F5);
        game.StepUntilPlaying();
        var level = game.Level();
        // A single item proves that the game plays the edited document, since the file on disk
        // still has all its food.
        Assert.Equal(1, level.CurrentLevel!.ItemsCount);
        game.Drag();
        game.Eat(1f);
        game.StepUntil(() => level.CurrentLevel.CheckCompletedLevel());

        Press(game, Key.F6);
        // Waits for both conditions, as the two scenes need not change places in the same frame.
        game.StepUntil(() => game.Scene(LevelEditorSession.SCENE) != null && game.Scene("Game") == null);
        game.StepFrames(3);
        // The same model instance must come back, and with it the unsaved edit and the undo
        // history.
        Assert.Same(model, View(game).model);
        Assert.True(model.IsDirty);
        Assert.True(model.CanUndo);
        // The play test must not save: the file still equals the shipped level although the edit
        // was played.
        Assert.Equal(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", PICNIC)), File.ReadAllText(path));
    }

    [Fact]
    public void Esc_and_the_focus_leaving_never_pause_the_editor_and_its_play_test_pauses_as_the_game_does()
    {
        using var game = Open(Copy(PICNIC));
        var pause = game.Resolve<GamePause>();
        // Picks up a tile so that Esc has something to drop; Armed being null further down shows
        // that it did that and did not pause.
        TapTile(game, "apple");
        Press(game, Key.Escape);
        game.Runtime.SetFocus(false);
        game.StepFrames(2);
        game.Runtime.SetFocus(true);
        Assert.False(pause.IsPaused, "the editor paused with no pause window to show it");
        Assert.Null(View(game).Armed);

        Press(game, Key.F5);
        game.StepUntilPlaying();
        game.StepFrames(2);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Press(game, Key.Escape);
        Assert.True(pause.IsPaused);

        // Back to editing from the pause: the editor's time runs.
        Press(game, Key.F6);
        game.StepUntil(() => game.Scene(LevelEditorSession.SCENE) != null && game.Scene("Game") == null);
        // The pause has to be lifted on the way back. The editor has no pause window, so a time
        // scale left at zero could not be undone from there.
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    /// <summary>The document's line holding <paramref name="kind"/>, trimmed of its indent and comma.</summary>
    private static string Line(LevelEditorModel model, string kind) =>
        model.Document.Write().Split('\n').Single(l => l.Contains($"\"{kind}\"", StringComparison.Ordinal)).Trim().TrimEnd(',');

    /// <summary>
    /// Lets Assert.Equal accept points that differ by rounding, measured as the distance between
    /// them and not per coordinate.
    /// </summary>
    private sealed class FloatEq(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two points that count as equal must share a hash code. With a tolerance no finer hash
        /// can promise that, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
