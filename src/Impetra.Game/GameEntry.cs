using Impetra.Engine;
using Impetra.Game.Flow;

namespace Impetra.Game;

/// <summary>How a host starts the game: registers its scenes and templates and names the first scene.</summary>
public static class GameEntry
{
    /// <summary>The scene to open first: the loading scene, which opens the main menu.</summary>
    public static string? FirstScene => Scenes.LoadingScene;

    /// <param name="desktop">True for the desktop window: a focus loss shows the paused overlay and waits for the player.</param>
    public static void Register(GameHost host, bool desktop = false)
    {
        GameWiring.Install();
        Presentation.DialogTemplates.Register(host);
        // Combatants wear the generated art; the stand-in shapes remain for names the art has no picture for.
        Combat.CombatantTemplates.BuildVisual = (h, template) => Presentation.Art.CombatantArt.Build(h, template);
        Combat.CombatantTemplates.FlashClipPath = name => name switch
        {
            Combat.CombatantTemplates.ParryFlash => Presentation.Art.ArtCatalog.ParryFlashClip,
            Combat.CombatantTemplates.BreakFlash => Presentation.Art.ArtCatalog.HitSparkClip,
            Combat.CombatantTemplates.BuffFlash => Presentation.Art.ArtCatalog.MagicParryEffectClip,
            _ => null,
        };
        Presentation.StatusBuildupBar.RegisterTemplate(host);
        Scenes.Register(host, pauseOverlay: desktop);
        BattleScene.Register(host);
        // Frame pacing and loading-time telemetry: the battle scene draws on demand, scene changes are timed.
        SceneTransitionController.SceneChangeStarted = name => Services.FPSTelemtry.instance?.StartSceneChange(name);
        Foundation.Save.SaveLoadController.FocusReturnTimer = () => Services.FPSTelemtry.instance?.FocusReturn();
        host.Scenes.SceneLoaded += name =>
        {
            if (name == BattleScene.Name) new GameObject("OnDemandRenderingController", host: host).AddComponent<Services.OnDemandRenderingController>();
        };
        Tutorial.Register(host);
    }
}
