using System.Numerics;
using Gobble.Engine;
using UI.Screens.Base;
using UI.Windows.WindowsController;

namespace Gobble.Testing;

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
