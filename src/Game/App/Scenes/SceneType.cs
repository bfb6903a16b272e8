namespace Core.Scenes;

/// <summary>The game's scenes after the splash; a scene's name is its member's name ("Loading", "Game", "Ui").</summary>
public enum SceneType
{
    Loading = 0,
    Game = 1,
    Ui = 2,
}
