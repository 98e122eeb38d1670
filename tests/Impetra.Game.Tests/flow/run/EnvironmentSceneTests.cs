using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.EndToEnd;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Run;

/// <summary>A battle level whose region has an environment, on the real battle scene: its effects on the player and its panel.</summary>
public sealed class EnvironmentSceneTests
{
    // Blizzard: the player's cards are 1 slower, and the player gains 1 shield before each of its turns.
    private const int Blizzard = 1;
    // With this seed the run draws region 1, where the run starts, for its environment.
    private const int RegionOneSeed = 1;

    /// <summary>A new run whose mode lists (or not) the environment modifier, with Blizzard the table's only environment.</summary>
    private static BattleSceneGame Open(bool environmental, List<string> popups)
    {
        var game = new BattleSceneGame(RegionOneSeed);
        game.Game.SceneLoadedHandlers(popups);
        game.OpenBattle(atMenu: () =>
        {
            var db = DatabaseController.instance!;
            if (environmental) db.gameModeDatabase.GetGameModeModel(0)!.gameMods.Add(GameMod.Mods.Environmental1);
            var blizzard = db.environmentalDatabase.GetEnvironmentalModel(Blizzard)!;
            db.environmentalDatabase.relicDictionary.Clear();
            db.environmentalDatabase.relicDictionary.Store(Blizzard, blizzard);
        });
        return game;
    }

    private static bool Asked(BattleSceneGame game) =>
        game.Turns?.CurrentTurn is PlanningTurn && game.Player?.GetComponent<PlayerInputComponent>()?.waitingForActions == true;

    [Fact]
    public void A_level_of_the_environments_region_attaches_its_effects_to_the_player_and_shows_its_panel()
    {
        var popups = new List<string>();
        using var game = Open(environmental: true, popups);
        Assert.True(game.Headless.RunUntil(() => Asked(game), 900), game.Describe());
        Assert.Equal(Blizzard, game.Saves.levelProgress.regionEnvironments[1]);

        // The effects: every card is one slower than the table's.
        var table = DatabaseController.instance!.attackActionDatabase;
        Assert.NotEmpty(game.Hand!.attackCards);
        Assert.All(game.Hand.attackCards, c => Assert.Equal(Math.Min(table.GetAttackActionModel(c.model.id)!.speed + 1, 10), c.model.speed));

        // The panel: picture and text, open while the player plans.
        var panel = game.UIRect(EnvironmentPanel.PanelName);
        var view = panel.GameObject.GetComponent<EnvironmentalView>()!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal("Your attacks are slower, but you gain 1 shield before each of your turns.", view.description!.Text);
        Assert.True(view.icon!.GameObject.ActiveInHierarchy);
        Assert.NotNull(view.icon.Sprite);
        var port = (RectTransform)view.viewPort!.Transform;
        game.Headless.RunFrames(20);
        Assert.True(view.show);
        Assert.Equal(0f, port.OffsetMax.X, 1);
        // It keeps the relic row's margin from the left edge, open and closed.
        var relicRow = game.UIRect("RelicPanel");
        Assert.Equal(relicRow.ScreenRect.X, port.ScreenRect.X, 1);
        Assert.True(port.ScreenRect.X >= 20f, port.ScreenRect.ToString());

        // A card's tooltip takes the space while it is held; letting go gives it back.
        var card = game.Hand.attackCards[0];
        card.ClickHandler_OnHeld(null, true);
        game.Headless.RunFrames(20);
        Assert.Equal(-view.viewPort.hideSize, port.OffsetMax.X, 1);
        card.ClickHandler_OnHeld(null, false);
        game.Headless.RunFrames(20);
        Assert.Equal(0f, port.OffsetMax.X, 1);

        // A tap on the panel closes it, another opens it again.
        game.Headless.TapNow(BattleSceneGame.Centre(port));
        game.Headless.RunFrames(20);
        Assert.False(view.show);
        Assert.Equal(-view.viewPort.hideSize, port.OffsetMax.X, 1);
        Assert.Equal(relicRow.ScreenRect.X, port.ScreenRect.X, 1);
        game.Headless.TapNow(BattleSceneGame.Centre(port));
        game.Headless.RunFrames(20);
        Assert.True(view.show);

        // Played on: before the player's turn the shield comes up, and the popup says where it came from.
        var shielded = false;
        Assert.True(game.PlayUntil(() => (shielded |= game.Player!.shield > 0) && popups.Contains("Blizzard"), 30 * 60 * 2), game.Describe());
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void A_mode_without_environments_shows_no_panel_and_changes_no_card()
    {
        var popups = new List<string>();
        using var game = Open(environmental: false, popups);
        Assert.True(game.Headless.RunUntil(() => Asked(game), 900), game.Describe());
        Assert.Empty(game.Saves.levelProgress.regionEnvironments);
        Assert.False(game.Shown(EnvironmentPanel.PanelName));
        var table = DatabaseController.instance!.attackActionDatabase;
        Assert.All(game.Hand!.attackCards, c => Assert.Equal(table.GetAttackActionModel(c.model.id)!.speed, c.model.speed));
        Assert.Equal(0, game.Player!.shield);
        Assert.DoesNotContain("Blizzard", popups);
    }
}

internal static class PopupRecording
{
    /// <summary>Every popup text of each battle scene the host loads, into <paramref name="popups"/>.</summary>
    public static void SceneLoadedHandlers(this GameHost host, List<string> popups) =>
        host.Scenes.SceneLoaded += _ => EventManager.instance?.SubscribeToEvent(E.PopupText, typeof(DisplayPopupTextEventArgs),
            e => popups.Add(((DisplayPopupTextEventArgs)e).textToDisplay));
}
