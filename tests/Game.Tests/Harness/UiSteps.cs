using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;
using UI.Screens.Base;
using UI.Windows.WindowsController;

namespace Gobble.Tests.Harness;

/// <summary>What a player sees and does in the UI scene: the window on top, taps on buttons, the first drag, eating.</summary>
public static class UiSteps
{
    public const string UI = "Ui";
    public const string GAME = "Game";

    public static WindowsController Windows(this TestGame game) => game.ResolveIn<WindowsController>(UI);

    /// <summary>The opened windows' controller types, top first.</summary>
    public static Type[] WindowStack(this TestGame game) =>
        game.Windows().OpenedWindows.Select(w => w!.GetType()).ToArray();

    public static Type? TopWindow(this TestGame game) => game.WindowStack().FirstOrDefault();

    public static bool IsOnTop<T>(this TestGame game) where T : BaseWindowController => game.TopWindow() == typeof(T);

    public static T View<T>(this TestGame game) where T : Component => game.ResolveIn<T>(UI);

    public static LevelController Level(this TestGame game) => game.ResolveIn<LevelController>(GAME);

    public static PlayerProgress Progress(this TestGame game) => game.Resolve<PlayerProgressContainer>().Progress;

    /// <summary>The middle of a UI element in window pixels from the top-left corner.</summary>
    public static Vector2 WindowPoint(this TestGame game, Component element)
    {
        var bounds = ((RectTransform)element.Transform).WorldBounds();
        return new Vector2(bounds.X + bounds.Width / 2f, game.Runtime.Screen.Height - (bounds.Y + bounds.Height / 2f));
    }

    /// <summary>Taps the button where it is on screen, through the pointer input, and lets the click land.</summary>
    public static void Tap(this TestGame game, Component button)
    {
        var point = game.WindowPoint(button);
        game.Host.Input.Tap(point.X, point.Y);
        game.StepFrames(3);
    }

    /// <summary>The player's first drag across the play area (a start on the main screen).</summary>
    public static void Drag(this TestGame game)
    {
        var screen = game.Runtime.Screen;
        var from = new Vector2(screen.Width / 2f, screen.Height * 0.6f);
        game.Host.Input.Drag(from, from + new Vector2(0f, -40f), 6);
        game.StepFrames(10);
    }

    /// <summary>Eats the first share of the live level's food, as the character's mouth would.</summary>
    public static void Eat(this TestGame game, float share)
    {
        var controller = game.Level();
        var level = controller.CurrentLevel!;
        var count = (int)MathF.Round(level.ItemsCount * share);
        foreach (var item in level.AllItems.Where(i => !i.IsEaten).Take(count - level.CurrentEatenItems)) item.Move(controller.player.Transform);
        game.StepFrames(1);
    }
}
