/*
 * Checks that held keys steer the character just as a mouse drag does, and when they must not. The
 * tests hold and release keys through the simulated input, step some frames for it to take effect,
 * and read direction and speed from the mover. The last one starts a second game on the first
 * one's data folder to see that the switch to the key hint was saved.
 */
using System.Numerics;
using Gobble.Engine.Input;
using Gobble.GameUi;

namespace Gobble.Tests.Gameplay;

public sealed class KeyboardSteeringTests
{
    private static TestGame Start()
    {
        var game = TestGame.Start().StepUntilPlaying();
        game.StepFrames(2);
        return game;
    }

    private static PlayerMoveControll Mover(TestGame game) => game.Scene(UiSteps.GAME)!.FindObjectOfType<PlayerMoveControll>()!;

    /// <summary>
    /// Opposite keys cancel out, so Left, Right and W together leave (0, 1). Diagonals are not
    /// shortened to unit length: Up and A give (-1, 1), full strength on both axes.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Up }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.Up, Key.A }, -1f, 1f)]
    [InlineData(new[] { Key.Left, Key.Right, Key.W }, 0f, 1f)]
    public void Held_keys_start_the_level_and_steer_at_full_strength_on_their_axes(Key[] keys, float x, float y)
    {
        using var game = Start();
        foreach (var key in keys) game.Host.Input.HoldKey(key);
        game.StepFrames(keys.Length + 2);

        Assert.True(game.Level().IsLevelStarted);
        Assert.True(Mover(game).IsMoving);
        Assert.Equal(new Vector2(x, y), Mover(game).CurrentDirection);
    }

    [Fact]
    public void A_key_steers_exactly_as_a_full_drag_of_the_mouse_and_letting_go_stops_the_character()
    {
        using var game = Start();
        var input = game.Scene(UiSteps.GAME)!.FindObjectOfType<InputControll>()!;
        var screen = game.Runtime.Screen;
        var from = new Vector2(screen.Width / 2f, screen.Height * 0.6f);
        // Twice the full stroke, so the mouse direction is certainly at its limit when it is
        // compared with the key's.
        game.Host.Input.Drag(from, from + new Vector2(input.xOffset * screen.Width * 2f, 0f), 6, release: false);
        game.StepFrames(8);
        var byMouse = Mover(game).CurrentDirection;
        // The drag has to end first, since a drag in progress takes precedence over the keys.
        game.Host.Input.Release();
        game.StepFrames(2);

        game.Host.Input.HoldKey(Key.Right);
        game.StepSeconds(1f);
        Assert.Equal(byMouse, Mover(game).CurrentDirection);
        Assert.True(Mover(game).CurrentSpeed > 0f);
        // Forward is +Z turned by the character's rotation; an X above 0.9 means within about 26
        // degrees of screen right.
        var heading = Vector3.Transform(Vector3.UnitZ, game.Level().player.Transform.Rotation);
        Assert.True(heading.X > 0.9f, $"the character faces {heading}, not screen right");

        game.Host.Input.ReleaseKey(Key.Right);
        game.StepFrames(2);
        Assert.False(Mover(game).IsMoving);
        Assert.Equal(0f, Mover(game).CurrentSpeed);
    }

    [Fact]
    public void Keys_obey_the_input_lock_a_covering_window_and_a_mouse_drag_in_progress()
    {
        using var game = Start();
        var input = game.Scene(UiSteps.GAME)!.FindObjectOfType<InputControll>()!;

        input.LockInput = true;
        game.Host.Input.HoldKey(Key.Up);
        game.StepFrames(3);
        Assert.False(game.Level().IsLevelStarted);
        // The key goes up before the lock is lifted; still held, it could start the level that the
        // next step needs unstarted.
        game.Host.Input.ReleaseKey(Key.Up);
        input.LockInput = false;
        game.StepFrames(2);

        // The pause window covers the play area as every window with a veil does.
        game.Host.Input.PressKey(Key.Escape);
        game.StepFrames(1);
        game.Host.Input.HoldKey(Key.Up);
        game.StepFrames(3);
        Assert.False(game.Level().IsLevelStarted);
        game.Host.Input.ReleaseKey(Key.Up);
        // The second Escape closes the window again, so that the drag below reaches the play area.
        game.Host.Input.PressKey(Key.Escape);
        game.StepFrames(3);

        var screen = game.Runtime.Screen;
        var from = new Vector2(screen.Width / 2f, screen.Height * 0.6f);
        game.Host.Input.Drag(from, from + new Vector2(0f, -200f), 4, release: false);
        game.StepFrames(6);
        game.Host.Input.HoldKey(Key.Left);
        game.StepFrames(3);
        Assert.True(Mover(game).CurrentDirection.Y > 0.9f);
        // Exactly zero: the held Left key adds nothing to the upward drag, not even a slight pull.
        Assert.Equal(0f, Mover(game).CurrentDirection.X);
    }

    [Fact]
    public void After_the_first_key_the_main_screen_hint_names_the_keys_from_then_on()
    {
        using var game = Start();
        var hint = game.View<MainScreenWindowView>().GameObject.GetComponentInChildren<SteeringHint>(includeInactive: true)!;
        Assert.False(hint.ShowsKeys);

        game.Host.Input.HoldKey(Key.W);
        game.StepFrames(3);
        Assert.True(game.Level().IsLevelStarted);
        // Ends the first game before the second opens the same folder, so the hint can only come
        // from what was saved.
        game.Shutdown();

        using var again = TestGame.Start(dataPath: game.DataPath).StepUntilPlaying();
        again.StepFrames(2);
        Assert.True(again.View<MainScreenWindowView>().GameObject.GetComponentInChildren<SteeringHint>(includeInactive: true)!.ShowsKeys);
    }
}
