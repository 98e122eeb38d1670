using Impetra.Engine;
using Impetra.Game.Flow;

namespace Impetra.Game;

/// <summary>How a host starts the game: registers its scenes and templates and names the first scene.</summary>
public static class GameEntry
{
    /// <summary>The scene to open first: the loading scene, which opens the main menu.</summary>
    public static string? FirstScene => Scenes.LoadingScene;

    /// <summary>
    /// Registers the game on <paramref name="host"/>. A missing or malformed save key setting stops the start here
    /// with a <see cref="GameStartException"/>, before any scene: without it no save file can be read or written.
    /// </summary>
    /// <param name="desktop">True for the desktop window: a focus loss shows the paused overlay and waits for the player.</param>
    public static void Register(GameHost host, bool desktop = false)
    {
        try
        {
            Foundation.Save.StringEncryptor.FromSettings(host.Assets);
        }
        catch (InvalidOperationException ex)
        {
            throw new GameStartException($"Impetra cannot start: {ex.Message} (assets in {Path.GetFullPath(host.Assets.Root)})", ex);
        }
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
        Tutorial.Register(host);
    }
}

/// <summary>The game cannot start as installed; the message says what is wrong and where.</summary>
public sealed class GameStartException(string message, Exception? inner = null) : Exception(message, inner);
