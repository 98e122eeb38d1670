using Impetra.Engine;

namespace Impetra.Game;

/// <summary>How a host starts the game: registers its scenes and templates and names the first scene.</summary>
public static class GameEntry
{
    /// <summary>The scene to open first: the loading scene, which opens the main menu.</summary>
    public static string? FirstScene => Scenes.LoadingScene;

    public static void Register(GameHost host)
    {
        Presentation.DialogTemplates.Register(host);
        Scenes.Register(host);
    }
}
