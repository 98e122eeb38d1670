/*
 * Opens a battle on a headless game, steps frames until the current turn is a PlanningTurn, then
 * reads the live view components. One test compares the button, hand, readouts and time bar with
 * the combatants' own state; the other raises a status event by hand and looks at which panel
 * takes it up. Each test builds and disposes its own game.
 */
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Presentation;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>What the battle screen shows when the player is asked to plan.</summary>
public sealed class BattleScreenTests
{
    [Fact]
    public void Planning_shows_the_hand_the_rest_button_the_time_bar_and_every_combatants_figures()
    {
        using var game = new BattleSceneGame(5);
        game.OpenBattle();

        // A player or input component that does not exist yet compares as null == true, which is
        // false, so the wait goes on, for at most 600 frames.
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn
            && game.Player?.GameObject.GetComponent<PlayerInputComponent>()?.waitingForActions == true, 600));
        game.Headless.RunFrames(2);

        Assert.True(UIInspector.IsVisible(game.UIRect("RestButton")));
        Assert.NotEmpty(game.Hand!.attackCards);
        var layer = game.Find<CombatantReadoutLayer>()!;
        var player = game.Player!;
        Assert.Contains(player.health.ToString(System.Globalization.CultureInfo.InvariantCulture), layer.FiguresOf(player));
        foreach (var enemy in game.Enemies) Assert.Contains(enemy.health.ToString(System.Globalization.CultureInfo.InvariantCulture), layer.FiguresOf(enemy));
        // One unit on the time bar per combatant that has planned (the enemies plan at once).
        Assert.Equal(game.Enemies.Count(), game.Find<TimeBar>()!.timeBarUnits.Count(u => u.characterID != Impetra.Game.Foundation.Constants.PlayerID));
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void An_enemys_status_build_up_shows_under_that_enemy_only()
    {
        using var game = new BattleSceneGame(5);
        game.OpenBattle();
        // An enemy must exist before the wait ends, because First() below throws on an empty
        // sequence.
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn && game.Enemies.Any(), 600));
        game.Headless.RunFrames(2);
        var enemy = game.Enemies.First();

        // Raised directly, so no attack has to land first; the enemy's CharacterID is what ties
        // the event to a panel.
        Impetra.Game.Foundation.EventManager.instance!.TriggerEvent(Impetra.Game.Foundation.EventManager.EventTypes.UpdateStatusCount,
            new global::Impetra.Game.Combat.UpdateStatusCountArgs(enemy.CharacterID, Impetra.Game.Combat.StatusEffect.Effects.Poisoned, 2, 5));
        game.Headless.RunFrames(2);

        var panels = game.All<StatusEffectPanelView>().ToList();
        // Fails on a second panel with this owner as well as on none.
        var mine = Assert.Single(panels, p => p.ownerId == enemy.CharacterID);
        Assert.Contains(Impetra.Game.Combat.StatusEffect.Effects.Poisoned, mine.activeBars.Keys);
        Assert.All(panels.Where(p => p != mine), p => Assert.Empty(p.activeBars));
        Assert.Empty(game.Faults);
    }
}
