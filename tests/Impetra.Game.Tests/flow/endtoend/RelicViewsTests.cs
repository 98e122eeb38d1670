using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Xunit;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>The relic row, tooltip and purified-relic display in the real battle scene.</summary>
public sealed class RelicViewsTests
{
    [Fact]
    public void A_relic_the_run_holds_stands_in_the_row_and_a_tap_in_planning_describes_it()
    {
        using var game = new BattleSceneGame(3);
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn && game.Player != null, 900));
        Assert.Empty(game.Find<RelicUIPanel>()!.relicIcons);

        // The run gains a relic (as a purchase records it); the level opened again builds the player with it.
        game.Saves.playerLoadout.playerRelics.Add(0);
        game.Game.Scenes.Load(BattleScene.Name);
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn && game.Player != null
            && game.Find<RelicUIPanel>() is { relicIcons.Count: > 0 }, 900));

        var icon = Assert.Single(game.Find<RelicUIPanel>()!.relicIcons);
        var record = icon.GetComponent<RelicIcon>()!.model!;
        Assert.Equal(0, record.id);
        var rt = (RectTransform)icon.Transform;
        Assert.True(UIInspector.IsVisible(rt));
        // The level's transition veil lies over the row until it has slid away.
        var veil = (RectTransform)game.Find<LevelTransitionDisplay>()!.Transform;
        LayoutEngine.EnsureUpToDate(veil);
        Assert.True(RectF.Intersect(veil.ScreenRect, rt.ScreenRect).Height > 0, "the level opens under its transition");
        Assert.True(PointerDispatcher.Of(game.Game).Raycast(rt.ScreenCenter)?.Transform.IsChildOf(veil), "the relic row lies over the transition");
        Assert.True(game.Headless.RunUntil(() => RectF.Intersect(veil.ScreenRect, rt.ScreenRect).Height <= 0, 30 * 10));
        game.Headless.TapNow(rt);
        game.Headless.RunFrames(15);

        var tooltip = game.Find<RelicTooltip>()!;
        Assert.Same(record, tooltip.currentRelicModel);
        Assert.Equal(tooltip.slidingPanel!.ShownPosition(), tooltip.slidingPanel.rect!.AnchoredPosition);
        Assert.Equal(record.relicName, tooltip.view!.relicName!.Text);

        // An enemy losing a relic of the same kind leaves the player's icon; the player losing it takes the icon away.
        var enemy = game.Enemies.First();
        enemy.AddRelic(DatabaseController.instance!.relicDatabase.GetRelicModel(0)!);
        enemy.RemoveRelic(0);
        Assert.Single(game.Find<RelicUIPanel>()!.relicIcons);
        game.Player!.RemoveRelic(0);
        Assert.Empty(game.Find<RelicUIPanel>()!.relicIcons);
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void A_purified_relic_is_shown_over_the_battle_until_the_screen_is_tapped()
    {
        using var game = new BattleSceneGame(3);
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn && game.Player != null, 900));
        // The run held the cursed whetstone; the purification at its end turns it into a first copy of the whetstone.
        var turn = new CheckForCursedRelicsTurn([100]);
        var done = false;
        turn.OnTurnComplete += (_, _) => done = true;

        turn.DoTurn();
        game.Headless.RunFrames(10);

        var display = game.Game.Roots.SelectMany(r => r.GetComponentsInChildren<RelicUnlockedDisplayPanel>(true)).Single();
        var shown = Assert.Single(display.displayedRelics).GetComponent<RelicUnlockDisplayIcon>()!;
        Assert.Equal("Whetstone", shown.relicName!.Text);
        // A new account starts with some relics: the copy is counted on top of those.
        var (first, second) = RelicUtilities.GetNewRelicString(0);
        Assert.Equal(first, shown.unlockCount!.Text);
        Assert.NotEqual(first, second);
        game.Headless.RunFrames(45);
        Assert.Equal(second, shown.unlockCount.Text);

        game.Headless.TapNow(game.UIRect("ScreenBlock"));
        game.Headless.RunFrames(2);
        Assert.True(done);
        Assert.False(display.GameObject.ActiveSelf);
        Assert.Empty(display.displayedRelics);
    }
}
