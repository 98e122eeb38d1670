using Impetra.Engine;
using Impetra.Game.Flow;

namespace Impetra.Game;

/// <summary>How a host starts the game: registers its scenes and templates and names the first scene.</summary>
public static class GameEntry
{
    /// <summary>The scene to open first: the loading scene, which opens the main menu.</summary>
    public static string? FirstScene => Scenes.LoadingScene;

    public static void Register(GameHost host)
    {
        GameWiring.Install(host);
        Presentation.DialogTemplates.Register(host);
        Presentation.StatusBuildupBar.RegisterTemplate(host);
        Scenes.Register(host);
        BattleScene.Register(host);
        Tutorial.RegisterDummyTemplate(host);
    }
}
