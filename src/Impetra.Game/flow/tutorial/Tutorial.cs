using Impetra.Game.Combat;

namespace Impetra.Game.Flow;

/// <summary>The tutorial's entry points: its set-up turn and dummy for the battle scene, and the menu's skip and restart.</summary>
public static class Tutorial
{
    /// <summary>The training dummy: an enemy whose wind-up tags reach the bus.</summary>
    public static void RegisterDummyTemplate(GameHost host) =>
        host.Templates.Register(CombatantTemplates.PathOf(TutorialSetupTurn.DummyTemplate), h =>
        {
            var go = CombatantTemplates.Build(h, TutorialSetupTurn.DummyTemplate, CombatantKind.Enemy);
            go.AddComponent<BlockTutorialComponent>();
            return go;
        });

    /// <summary>The main menu's "skip tutorial": the next start goes straight to a run. False when there is no run record.</summary>
    public static bool SkipTutorial() => SetComplete(true);

    /// <summary>The main menu's "restart tutorial": the next start (outside a game mode) plays the tutorial again.</summary>
    public static bool RestartTutorial() => SetComplete(false);

    private static bool SetComplete(bool complete)
    {
        var progress = RunContext.Required.levelProgress;
        if (progress == null) return false;
        progress.tutorialComplete = complete;
        RunServices.SaveProgress(complete ? "skipping the tutorial" : "asking for the tutorial again");
        return true;
    }
}
