using System.Numerics;
using Gobble.Editor;
using Gobble.Engine.Input;
using Xunit.Abstractions;

namespace Gobble.Tests.Dev;

/// <summary>The level editor driven through the pointer and the keys, as a designer uses it.</summary>
public sealed class LevelEditorTests(ITestOutputHelper output) : IDisposable
{
    private const string PICNIC = "07-picnic.json";
    private readonly TempDirectory _files = new();

    public void Dispose() => _files.Dispose();

    private string Copy(string shipped)
    {
        var path = _files.File(shipped);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "levels", shipped), path);
        return path;
    }

    private static TestGame Open(string path)
    {
        var game = TestGame.Start(arguments: ["--edit", path]);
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
        game.StepFrames(3);
    }

    private static void Drag(TestGame game, Vector2 from, Vector2 to)
    {
        game.Host.Input.Drag(from, to, 12);
        game.StepFrames(4);
    }

    private static void Press(TestGame game, Key key, params Key[] held)
    {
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
        Assert.Equal(new Vector2(3f, 0f), view.FloorPoint(right)!.Value, new FloatEq(0.01f));
        Assert.Equal(5, view.model.Reading.Placements.Count(p => p.Key.List == EntryList.Food));
    }

    private sealed class FloatEq(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }
}
