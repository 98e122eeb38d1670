/*
 * Plays the menu's level features as a player would, by tapping named controls and then reading
 * the visible texts, the account and the save. MenuLevelTests covers buying, refusal, the locked
 * gear button and the bar's animation on a PassStage. The other two classes start whole games with
 * BattleSceneGame, one to see whether bought levels change the layout of a run, the other to
 * restart on the same data folder. Two separate levels appear throughout: the player level, bought
 * with gems, and the pass level, earned by experience and shown on the bar.
 */
using Impetra.Engine.UI;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.EndToEnd;
using Impetra.Game.Tests.Economy;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Feature = Impetra.Game.Progression.PlayerUnlockables.FeatureUnlocks;

namespace Impetra.Game.Tests.Levels;

/// <summary>The menu's level bar, its unlock window for player levels, and the locked gear button, by taps.</summary>
public sealed class MenuLevelTests : IDisposable
{
    private readonly PassStage _p = new();

    public void Dispose() => _p.Dispose();

    private PlayerUnlockables Account => _p.Account;

    /// <summary>
    /// The two frames after the tap give the menu time to react, so assertions may follow directly.
    /// </summary>
    private void Tap(string name)
    {
        _p.S.G.Tap(name);
        _p.S.G.Headless.RunFrames(2);
    }

    /// <summary>
    /// The stage starts with 100 gems. Level 1 costs 50 and leaves 50, which is too little for
    /// level 2 at 60, so one run covers both the purchase and the refusal.
    /// </summary>
    [Fact]
    public void A_player_level_is_bought_with_gems_and_refused_without_them()
    {
        var prompts = _p.S.G.Watch(E.PromptMoreGems, typeof(NoEventArgs));
        Tap("LevelBar");
        Assert.True(_p.S.G.Visible("LevelUnlockCard"));
        Assert.Contains("Survivor Quest", _p.S.G.Texts());
        Assert.Contains("50\n" + Constants.IconStrings.gemIcon, _p.S.G.Texts());

        Tap("LevelBuyButton");
        Assert.Equal(50, Account.numGems);
        Assert.Equal(1, Account.playerLevel);
        Assert.Contains(Feature.SurvivorQuest, Account.unlockedFeatures);
        Assert.Contains("Survivor Quest unlocked!", _p.S.G.Texts());
        Assert.Contains("Next", _p.S.G.Texts());
        // The save is read straight after the purchase, with no menu change in between, so buying
        // itself must have stored the level, the gems and the feature.
        var saved = ShopStage.SavedAccount();
        Assert.Equal((1, 50), (saved.playerLevel, saved.numGems));
        Assert.Contains(Feature.SurvivorQuest, saved.unlockedFeatures);

        // The buy button has two roles: after a purchase it reads "Next", and this tap only moves
        // on to the following offer. The tap after it is the one that tries to pay.
        Tap("LevelBuyButton");
        Assert.Contains("Crossroads", _p.S.G.Texts());
        Assert.Contains("60\n" + Constants.IconStrings.gemIcon, _p.S.G.Texts());
        Tap("LevelBuyButton");
        // 50 gems do not pay for 60.
        Assert.Equal(50, Account.numGems);
        Assert.Equal(1, Account.playerLevel);
        Assert.DoesNotContain(Feature.VillageRegion, Account.unlockedFeatures);
        Assert.Single(prompts);
        Assert.Equal(1, _p.S.Played(SFXManager.SFX.Error));
        Assert.Contains("Not enough " + Constants.IconStrings.gemIcon + "!", _p.S.G.Texts());

        Tap("CloseLevelUnlock");
        Assert.False(_p.S.G.Visible("LevelUnlockCard"));
    }

    [Fact]
    public void With_no_next_level_the_window_offers_nothing()
    {
        // Emptying the loaded table leaves no level to offer. The tap must then open no window and
        // leave the 100 gems alone.
        DatabaseController.instance!.playerLevelUnlockDatabase.attackActionDictionary.Clear();
        Tap("LevelBar");
        Assert.False(_p.S.G.Visible("LevelUnlockWindow"));
        Assert.Equal(100, Account.numGems);
    }

    [Theory]
    [InlineData("ShopButton")]
    [InlineData("RelicsButton")]
    [InlineData("PassTeaser")]
    public void The_locked_gear_buttons_message_closes_when_a_panel_opens_over_it(string panelButton)
    {
        Tap("GearButton");
        Assert.Contains(PassScreens.GearLockedText, _p.S.G.Texts());
        Tap(panelButton);
        _p.S.G.Headless.RunFrames(1);
        // No floating text of the menu stays over the panel.
        Assert.DoesNotContain(PassScreens.GearLockedText, _p.S.G.Texts());
        // This looks at the popup components themselves, so one that is still active fails the
        // test whatever text it holds.
        Assert.DoesNotContain(_p.S.G.Game.Roots.SelectMany(r => r.GetComponentsInChildren<PopupText>()), t => t.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_gear_button_refuses_with_its_message_until_its_level_is_bought_then_opens()
    {
        var popups = _p.S.G.Watch(E.PopupText, typeof(DisplayPopupTextEventArgs));
        Assert.True(_p.S.G.Visible("GearLock"));
        Tap("GearButton");
        Assert.Equal(PassScreens.GearLockedText, ((DisplayPopupTextEventArgs)popups.Single()).textToDisplay);
        Assert.Equal(1, _p.S.Played(SFXManager.SFX.Error));
        _p.S.G.Headless.RunFrames(2);
        Assert.Contains(PassScreens.GearLockedText, _p.S.G.Texts());
        // A refused tap must not leave the flag set that marks a panel as being opened, and the
        // check is repeated after the successful tap.
        Assert.False(_p.S.State.shopClickedOn);

        // Levels 1 to 3 bought in the level window, the third one unlocking gear while the menu is open.
        Account.numGems = 500;
        Tap("LevelBar");
        // Each round takes two taps, one to buy and one on "Next". After three rounds the player
        // level is 3 and the window shows the fourth level, not yet bought.
        for (var i = 0; i < 3; i++)
        {
            Tap("LevelBuyButton");
            Tap("LevelBuyButton");
        }
        Assert.Equal(3, Account.playerLevel);
        Tap("CloseLevelUnlock");
        Assert.False(_p.S.G.Visible("GearLock"));

        Tap("GearButton");
        _p.S.G.Headless.RunSeconds(0.5f);
        // The list still holds only the message of the first, refused tap, so the second one
        // raised none.
        Assert.Single(popups);
        Assert.True(_p.S.G.Visible("EquipmentPanel"));
        Assert.False(_p.S.State.shopClickedOn);
    }

    [Fact]
    public void The_level_bar_fills_once_per_level_gained_and_counts_up_as_it_passes_each()
    {
        // From 0.4 of level 5 to 0.2 of level 7: the value runs 0.4 to 2.2 over 1.1 seconds.
        var bar = _p.S.Find<LevelUnlockButtonView>();
        bar.fillImage!.FillAmount = 0.4f;
        var labels = new List<string>();
        // The whole part of the target counts levels passed and the rest is the final fill: 2.2
        // means two levels gained, 5 to 7, and 0.2 of the next.
        bar.SetFillAmount(2.2f, true, 5, 7);
        // The loop runs 1.3 seconds, a little longer than the animation, so the last frame has
        // landed before the checks.
        for (var t = 0f; t < 1.3f; t += Impetra.Game.Tests.Screens.RunScreensGame.Step)
        {
            _p.S.G.Headless.RunFrame();
            // A label is noted only when it differs from the last one noted, so a skipped level or
            // a jump back would change the list.
            if (labels.Count == 0 || labels[^1] != bar.levelupCost!.Text) labels.Add(bar.levelupCost!.Text);
        }
        Assert.Equal(["Lv. 5", "Lv. 6", "Lv. 7"], labels);
        Assert.Equal(0.2f, bar.fillImage.FillAmount, 3);
        Assert.True(_p.S.Played(SFXManager.SFX.Blip) >= 10);
    }

    [Fact]
    public void Levels_gained_at_the_menu_start_animate_the_bar_from_the_old_level()
    {
        // Experience waiting in the account is paid out when the menu opens. 650 less 150 and 250
        // leaves 250, so the pass level ends at 2 and the fill at 250 / 300, about 0.833. The
        // label is read before time passes to prove that the bar starts from the old level.
        Account.gainedXP = 650;
        _p.S.ReopenMenu();
        var bar = _p.S.Find<LevelUnlockButtonView>();
        Assert.Equal("Lv. 0", bar.levelupCost!.Text);
        _p.S.G.Headless.RunSeconds(3f);
        // 150 and 250 make two levels, 250 toward the third (of 300).
        Assert.Equal(2, Account.battlePassLevel);
        Assert.Equal("Lv. 2", bar.levelupCost.Text);
        Assert.Equal(250 / 300f, bar.fillImage!.FillAmount, 3);
    }
}

/// <summary>The crossroads after region 1 appear in a run only once a player level has unlocked them.</summary>
public sealed class CrossroadsUnlockTests
{
    /// <summary>
    /// A region and level number pair, in the form the run's level list stores.
    /// </summary>
    private static (int, int) Crossroads => (1, SetupCrossroadsTurn.CrossroadsLevel);

    [Fact]
    public void The_crossroads_join_a_run_only_after_their_level_is_bought()
    {
        using (var before = new BattleSceneGame(8))
        {
            before.OpenBattle();
            before.Headless.RunFrames(60);
            // An empty list would let the two absence checks below pass without proving anything.
            Assert.NotEmpty(before.Saves.levelProgress.regionLevelNumberList);
            Assert.DoesNotContain(Crossroads, before.Saves.levelProgress.regionLevelNumberList);
            Assert.DoesNotContain((1, SetupCrossroadsTurn.QuestLevel), before.Saves.levelProgress.regionLevelNumberList);
        }
        // Asking for the village feature puts the account at player level 2, the level that
        // unlocks it, before the run begins.
        using var after = new BattleSceneGame(8) { Features = [Feature.VillageRegion] };
        after.OpenBattle();
        after.Headless.RunFrames(60);
        Assert.Equal(2, after.Saves.playerUnlockables.playerLevel);
        Assert.Equal(100, after.Saves.playerUnlockables.numGems);
        Assert.Contains(Crossroads, after.Saves.levelProgress.regionLevelNumberList);
    }
}

/// <summary>
/// Player levels bought in the level window belong to the account after the game is killed and started again on the
/// same files; the level bar beside them keeps showing the pass level, which buying player levels does not move.
/// </summary>
public sealed class BoughtLevelRestartTests
{
    /// <summary>
    /// Goes through the loading scene as a normal start does and fails if the main menu is not
    /// active within the limit. The two extra frames let the menu settle before it is tapped or
    /// read.
    /// </summary>
    private static void OpenMenu(BattleSceneGame game)
    {
        game.Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(game.Headless.RunUntil(() => game.Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
        game.Headless.RunFrames(2);
    }

    [Fact]
    public void Levels_bought_by_taps_survive_a_kill_and_the_window_then_offers_the_next_level()
    {
        string dataPath;
        using (var first = new BattleSceneGame(1))
        {
            // The folder has to be noted while the first game exists, because the second game
            // finds the saved account through it.
            dataPath = first.Game.App.DataPath;
            OpenMenu(first);
            first.BuyLevelsFor([Feature.ChallengeRooms]);
            Assert.Equal(8, first.Saves.playerUnlockables.playerLevel);
            // The process is killed: no focus loss, no save on the way out.
        }

        using var second = new BattleSceneGame(2, dataPath);
        OpenMenu(second);
        var account = second.Saves.playerUnlockables;
        Assert.Equal(8, account.playerLevel);
        Assert.Contains(Feature.ChallengeRooms, account.unlockedFeatures);
        // Eight bought levels must leave the pass level at 0, so the bar reads "Lv. 0" with an
        // empty fill beside a player level of 8.
        Assert.Equal(0, account.battlePassLevel);
        var bar = second.Find<LevelUnlockButtonView>()!;
        Assert.Equal("Lv. 0", bar.levelupCost!.Text);
        Assert.Equal(0f, bar.fillImage!.FillAmount);

        second.Headless.TapNow(second.UIRect("LevelBar"));
        second.Headless.RunFrames(2);
        // The game is made current again before its canvases are read. The window must then offer
        // level 9, one above the restored level.
        second.Game.MakeCurrent();
        var texts = UISystem.Of(second.Game).Canvases.SelectMany(c => UIInspector.VisibleTexts(c.Transform)).ToList();
        Assert.Contains("Player level 9", texts);
    }
}
