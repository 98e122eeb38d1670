using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Tests.Foundation;
using Impetra.Game.Flow;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// The save files as a player leaves them: written at every change worth keeping, so the process may end at any
/// moment; a focus change reads nothing back; a continued run is the run that was left.
/// </summary>
public sealed class SavingAsYouPlayTests
{
    /// <summary>Every save file read back with a fresh handler holds exactly what the live model holds.</summary>
    internal static void AssertFilesHoldTheLiveModels(SaveLoadController saves)
    {
        var env = SaveFileEnvironment.Current!;
        Same(new LevelProgressSaveLoad(env), saves.levelProgress);
        Same(new LevelStateSaveLoad(env), saves.levelState);
        Same(new PlayerLoadoutSaveLoad(env), saves.playerLoadout);
        Same(new PlayerStatsSaveLoad(env), saves.playerStats);
        Same(new ChallengeRewardLoadoutSaveLoad(env), saves.challengeRewardLoadout);
        Same(new PlayerUnlockablesSaveLoad(env), saves.playerUnlockables);
        Same(new IAPShopStateSaveLoad(env), saves.iapShopState);
        Same(new GearCollectionSaveLoad(env), saves.gearCollection);
    }

    private static void Same<T>(SaveLoad<T> handler, T live) where T : class
    {
        Assert.True(File.Exists(handler.FilePath) || !handler.HasChanged(live), $"{handler.SAVEFILENAME} is not on disk");
        Assert.True(handler.SerializeToByteArray(handler.Load()).AsSpan().SequenceEqual(handler.SerializeToByteArray(live)),
            $"{handler.SAVEFILENAME} on disk differs from the live model");
    }

    /// <summary>Opens the game at the main menu; with <paramref name="tutorialSkipped"/> the tutorial is skipped by a tap.</summary>
    private static void OpenMenu(BattleSceneGame game, bool tutorialSkipped = true)
    {
        game.Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(game.Headless.RunUntil(() => game.Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
        game.Headless.RunFrames(2);
        if (tutorialSkipped) game.Headless.TapNow(game.UIRect("SkipTutorial"));
    }

    /// <summary>A new run that opens on the first region's shop (the one a run that got far enough starts in).</summary>
    private static void OpenShop(BattleSceneGame game)
    {
        OpenMenu(game);
        game.Saves.levelProgress.previousRunLevel = Constants.FreeShopThresholdLevel;
        game.Saves.levelProgress.levelNumber = 0;
        Constants.rnd = new Random(game.Seed);
        game.Game.Scenes.Load(BattleScene.Name);
        Assert.True(game.PlayUntil(() => game.All<ShopItemComponent>().Any(), 300), game.Describe());
        Assert.Equal(LevelModel.LevelType.Shop, game.Saves.levelState.levelType);
    }

    private static List<int> Offered(BattleSceneGame game) =>
        game.All<ShopItemComponent>().Where(i => !i.bought).Select(i => i.relicModel.id).Order().ToList();

    [Fact]
    public void A_focus_change_reads_nothing_back_the_tutorial_choice_and_the_health_lost_since_the_last_save_stay()
    {
        // A player who never guards is hurt soon.
        using var game = new BattleSceneGame(12) { Guards = false };
        OpenMenu(game, tutorialSkipped: false);
        game.Game.SetFocus(false);
        // The player skips the tutorial while the window is in the background, then comes back.
        game.Headless.TapNow(game.UIRect("SkipTutorial"));
        game.Game.SetFocus(true);
        game.Headless.RunFrames(2);
        Assert.True(game.Saves.levelProgress.tutorialComplete);

        Constants.rnd = new Random(game.Seed);
        game.StartChosenMode();
        Assert.True(game.Headless.RunUntil(() => game.Game.Scenes.ActiveScene == BattleScene.Name, 120));
        Assert.True(game.PlayUntil(() => game.Player is { } p && p.health < p.maxHealth, 30 * 60 * 3),
            game.Frozen ?? game.Describe());
        var player = game.Player!;
        var health = player.health;

        game.Game.SetFocus(false);
        game.Headless.RunFrames(3);
        game.Game.SetFocus(true);
        game.Headless.RunFrames(3);

        Assert.Equal(health, player.health);
        Assert.Same(player.model, game.Saves.playerLoadout.playerModel);
        Assert.Equal(health, game.Saves.playerLoadout.playerHealth);
        Assert.True(game.Saves.levelProgress.tutorialComplete);
        Assert.True(game.PlayLevel(30 * 60 * 6), game.Frozen ?? game.Describe());
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void A_run_abandoned_from_the_battle_menu_is_saved_as_given_up_and_a_kill_then_offers_no_run()
    {
        string dataPath;
        using (var first = new BattleSceneGame(7))
        {
            dataPath = first.Game.App.DataPath;
            first.StartFromMenu();
            Assert.True(BattleMenuTests.WaitForPlanning(first), first.Describe());
            first.Headless.TapNow(first.UIRect(BattleMenu.ButtonName));
            first.Headless.TapNow(first.UIRect("AbandonRunButton"));
            first.TapCaption("Abandon");
            Assert.False(first.Saves.levelProgress.inProgress);
            AssertFilesHoldTheLiveModels(first.Saves);
            // The process is killed: no focus loss, no save on the way out.
        }

        using var second = new BattleSceneGame(8, dataPath);
        OpenMenu(second, tutorialSkipped: false);
        Assert.False(second.Saves.levelProgress.inProgress);
        Assert.False(second.Shown("ContinueButton"));
        Assert.True(second.Shown("StartButton"));
    }

    [Fact]
    public void A_purchase_is_on_disk_at_once_and_the_shop_continued_after_a_kill_is_the_shop_that_was_left()
    {
        string dataPath;
        List<int> offered, relics;
        int gold, countdown;
        using (var first = new BattleSceneGame(21) { Shops = true })
        {
            dataPath = first.Game.App.DataPath;
            OpenShop(first);
            // What the shop drew is the level's from the moment it opens: a kill now continues this very shop.
            var drawn = Offered(first);
            first.Game.SetFocus(false);
            AssertFilesHoldTheLiveModels(first.Saves);
            Assert.Equal(drawn, first.Saves.levelState.objectIdHealth.Select(p => p.Item1).Order());
            first.Game.SetFocus(true);

            first.Saves.playerLoadout.playerGold = 900;
            Assert.True(first.PlayUntil(() => first.All<ShopItemComponent>().Any(i => i.bought), 30 * 60), first.Frozen ?? first.Describe());
            first.Headless.RunFrame();
            offered = Offered(first);
            Assert.Equal(drawn.Count - 1, offered.Count);
            gold = first.Saves.playerLoadout.playerGold;
            relics = first.Saves.playerLoadout.playerRelics.Order().ToList();
            Assert.Contains(first.RelicsBought[0], relics);
            countdown = first.Find<StreakController>()!.countdown;
            AssertFilesHoldTheLiveModels(first.Saves);
            Assert.Empty(first.Faults);
        }

        using var second = new BattleSceneGame(22, dataPath);
        second.ContinueFromMenu();
        Assert.True(second.PlayUntil(() => second.All<ShopItemComponent>().Any() && second.Turns?.CurrentTurn is ShopTurn, 300), second.Describe());
        Assert.Equal(offered, Offered(second));
        Assert.Equal(gold, second.Saves.playerLoadout.playerGold);
        Assert.Equal(relics, second.Saves.playerLoadout.playerRelics.Order());
        // A shop counts no turns down, before or after it was left.
        Assert.Equal(countdown, second.Find<StreakController>()!.countdown);
        Assert.Empty(second.Faults);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_desktop_a_focus_loss_shows_the_pause_and_a_click_or_a_key_goes_on_where_it_was(bool byKey)
    {
        using var game = new BattleSceneGame(5, desktop: true);
        game.StartFromMenu();
        Assert.True(BattleMenuTests.WaitForPlanning(game), game.Describe());
        var turn = game.Turns!.CurrentTurn;
        var models = (game.Saves.levelProgress, game.Saves.playerLoadout, game.Saves.playerUnlockables);

        game.Game.SetFocus(false);
        game.Headless.RunFrames(2);
        Assert.True(game.Shown(FocusPauseOverlay.PanelName));
        game.Game.SetFocus(true);
        game.Headless.RunFrames(30);
        // Back in the window, the game still waits for the player, and says so.
        Assert.True(game.Shown(FocusPauseOverlay.PanelName));
        Assert.True(game.Saves.paused);
        Assert.Equal(0f, game.Game.Clock.TimeScale);

        if (byKey) game.Headless.PressKey(Key.Space);
        else game.Headless.Tap(new System.Numerics.Vector2(540, 960));
        game.Headless.RunFrames(2);

        Assert.False(game.Shown(FocusPauseOverlay.PanelName));
        Assert.False(game.Saves.paused);
        Assert.Equal(1f, game.Game.Clock.TimeScale);
        Assert.Same(turn, game.Turns.CurrentTurn);
        Assert.Equal(models, (game.Saves.levelProgress, game.Saves.playerLoadout, game.Saves.playerUnlockables));
        Assert.True(game.PlayLevel(30 * 60 * 6), game.Frozen ?? game.Describe());
        Assert.Empty(game.Faults);
    }
}
