/*
 * Plays the battle pass through the real menu: pending experience becomes levels when the menu
 * opens, and reached tiers are redeemed by tapping their items. Tests set the level, experience
 * and redeemed records on the account first, then reopen the menu so that the pass manager reads
 * them. They follow the result through the events, the teaser and summary widgets, the item
 * buttons and the save file. The stage's date decides which passes run: one, none, or two at once,
 * and a pass can be completed when another runs beside it but not when it is alone.
 */
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Economy;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Levels;

public sealed class BattlePassTests : IDisposable
{
    /// <summary>
    /// Not readonly, because two tests swap in a stage with another date. They dispose the old one
    /// themselves, since Dispose reaches just the stage held last.
    /// </summary>
    private PassStage _p = new();

    public void Dispose() => _p.Dispose();

    private PlayerUnlockables Account => _p.Account;

    // The running pass's tiers cost 150, 250, 300, 350, ... experience (50 more per level from the second); its
    // overflow takes 1500.
    private static int TierCost(int level) => level == 1 ? 150 : 150 + 50 * level;

    /// <summary>
    /// Row one: 50 + 350 is 400, which pays for tier 1 (150) and tier 2 (250) exactly and leaves 0.
    /// Row two is one point short of 150. Row three: 100 + 400 is 500, tier 4 costs 350, and the
    /// 150 left does not reach tier 5.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 350, 2, 0)]
    [InlineData(0, 0, 149, 0, 149)]
    [InlineData(3, 100, 400, 4, 150)]
    public void Experience_of_finished_runs_turns_into_levels_when_the_menu_opens(int level, int xpAtLevel, int pending, int levelAfter, int xpAfter)
    {
        Account.battlePassLevel = level;
        Account.playerXPAtLevel = xpAtLevel;
        Account.gainedXP = pending;
        // Both watches start before the menu is reopened, because the conversion happens while it
        // loads.
        var progression = _p.S.G.Watch(E.BattlePassProgression, typeof(BattlePassProgressionEvent));
        var calculated = _p.S.G.Watch(E.PlayerXPGainCalculated, typeof(SendObjectEventArgs<int>));

        _p.ReopenAndSettle();

        Assert.Equal(levelAfter, Account.battlePassLevel);
        Assert.Equal(xpAfter, Account.playerXPAtLevel);
        Assert.Equal(0, Account.gainedXP);
        // One event per level gained, in rising order: from level 0 to 2 the events carry 1 and 2,
        // and with no level gained there are none.
        Assert.Equal(Enumerable.Range(level + 1, levelAfter - level), progression.Cast<BattlePassProgressionEvent>().Select(e => e.battlePassLevel));
        Assert.All(progression.Cast<BattlePassProgressionEvent>(), e => Assert.Equal("Season of Embers", e.battlePassName));
        // The count of gained levels is published once per conversion, also when it is 0.
        Assert.Equal([levelAfter - level], calculated.Cast<SendObjectEventArgs<int>>().Select(e => e.value));
        // Saved at the conversion.
        Assert.Equal(levelAfter, ShopStage.SavedAccount().battlePassLevel);
        // The summary bar shows the next level and the experience toward it.
        var summary = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", xpAfter, TierCost(levelAfter + 1));
        // For the third row this text is 150/400, the experience left over and the cost of tier 5.
        Assert.True(_p.S.G.Texts().Contains(summary), string.Join("|", _p.S.G.Texts()));
    }

    [Fact]
    public void Pending_experience_of_zero_plays_no_burst_and_changes_nothing()
    {
        var bursts = _p.S.G.Watch(E.PlayXPAnimation, typeof(GemAnimationArgs));
        _p.ReopenAndSettle();
        Assert.Empty(bursts);
        Assert.Equal(0, Account.battlePassLevel);
    }

    [Fact]
    public void A_pass_played_alone_overflows_past_its_top_and_its_overflow_reward_is_earned_again()
    {
        Account.battlePassLevel = 10;
        Account.playerXPAtLevel = 0;
        Account.gainedXP = 5000;
        _p.ReopenAndSettle();
        // One overflow level, with a full overflow bar; the rest of the experience is dropped.
        Assert.Equal(11, Account.battlePassLevel);
        Assert.Equal(1500, Account.playerXPAtLevel);
        Assert.Contains("Max", _p.S.G.Texts());

        // With the overflow level already waiting and its bar full, more experience changes
        // neither number until the reward is taken.
        Account.gainedXP = 800;
        _p.ReopenAndSettle();
        Assert.Equal(11, Account.battlePassLevel);
        Assert.Equal(1500, Account.playerXPAtLevel);

        _p.OpenPass();
        // The list opens on the first levels still waiting; the overflow reward stands at its top.
        _p.DragList(1400);
        _p.DragList(1400);
        var overflow = _p.Manager.battlePassOverflowObjects.Single().GetComponentInChildren<BattlePassItem>()!;
        Assert.False(overflow.locked);
        // Read just before the tap, so the difference of 100 is the overflow reward alone.
        var gems = Account.numGems;
        _p.Tap(overflow);
        Assert.Equal(gems + 100, Account.numGems);
        // Taking the reward gives back the overflow level and empties the bar, which locks the
        // item until 1500 more experience is earned. No redeemed record is written, since a record
        // would stop it from being taken again.
        Assert.Equal(10, Account.battlePassLevel);
        Assert.Equal(0, Account.playerXPAtLevel);
        Assert.True(overflow.locked);
        Assert.Empty(Account.currentPassRedeemedFree);
    }

    [Fact]
    public void Both_tracks_of_a_reached_tier_are_redeemed_by_tapping_them_and_a_locked_one_shows_what_it_is()
    {
        Account.battlePassLevel = 1;
        _p.S.ReopenMenu();
        // Level 1 waits on both tracks: the teaser counts 2 and shows the bonus item.
        Assert.Equal("2", _p.S.Find<BattlePassTeaserComponent>().countText!.Text);
        _p.OpenPass();
        var free = _p.Item(1, bonus: false);
        var bonus = _p.Item(1, bonus: true);
        var locked = _p.Item(2, bonus: false);
        Assert.True(locked.locked);
        var gems = Account.numGems;
        // Compared as a difference, because the account may already own relics and the chest picks
        // which one it gives.
        var relics = Account.ComputeRelicCounts();

        _p.Tap(free);
        _p.Tap(bonus);
        // The bonus is a relic chest: its screen plays the opening over the pass and is closed when it has.
        _p.S.G.Headless.RunSeconds(3f);
        _p.S.G.Tap("ChestContinueButton");
        _p.S.G.Headless.RunSeconds(0.25f);

        Assert.Equal(gems + 50, Account.numGems);
        Assert.Equal(relics + 1, Account.ComputeRelicCounts());
        Assert.True(free.redeemed && bonus.redeemed);
        // The records map a tier's level to the id of the unlock taken there, with one map for
        // each track.
        Assert.Equal(30, Account.currentPassRedeemedFree[1]);
        Assert.Equal(20, Account.currentPassRedeemedBonus[1]);
        var saved = ShopStage.SavedAccount();
        Assert.Equal(30, saved.currentPassRedeemedFree[1]);
        Assert.Equal(20, saved.currentPassRedeemedBonus[1]);
        // The badge is the parent of the count label, and it is hidden once nothing is waiting.
        Assert.False(_p.S.Find<BattlePassTeaserComponent>().countText!.Transform.Parent!.GameObject.ActiveSelf);

        // Taken and locked items answer a tap with their description; nothing more is granted.
        _p.Tap(free);
        Assert.Equal(gems + 50, Account.numGems);
        _p.Tap(locked);
        var tip = _p.Manager.tooltip!;
        Assert.True(tip.GameObject.ActiveSelf);
        Assert.Equal("A bag of 500 gold.", tip.text!.Text);
        // The locked item describes 500 gold, but the tap must not pay it out.
        Assert.Equal(0, Account.numGold);
    }

    [Fact]
    public void A_reused_item_button_takes_its_taken_mark_from_the_pass_each_time_it_is_filled()
    {
        Account.battlePassLevel = 1;
        // Records the free item of tier 1 as taken without a tap; the last argument picks the
        // track, false for free and true for bonus.
        Account.AddRedeemed(1, 30, false);
        _p.S.ReopenMenu();
        Assert.True(_p.Item(1, false).redeemed);
        // A new season: the same pooled buttons are filled for a pass with nothing taken.
        Account.currentBattlePass = new BattlePassSavedProgressModel(0) { playerLevel = 1 };
        // Fills the list again without loading the scene, so the same buttons are used and a taken
        // mark from the first fill would show here.
        _p.Manager.Initialize();
        Assert.False(_p.Item(1, false).redeemed);
        Assert.False(_p.Item(1, false).locked);
    }

    [Fact]
    public void A_reward_that_cannot_be_granted_is_not_recorded_as_taken()
    {
        // Tier 3's bonus is a gear chest, which cannot be made here.
        _p.S.G.Game.Services.Replace<IGearRewards>(new NoGearRewards());
        Account.battlePassLevel = 3;
        _p.S.ReopenMenu();
        _p.OpenPass();
        var chest = _p.Item(3, bonus: true);
        _p.Tap(chest);
        // The record depends on the grant succeeding. Were it written first, a failed chest would
        // be lost to the player, as a recorded item can't be taken again.
        Assert.False(chest.redeemed);
        Assert.False(Account.currentPassRedeemedBonus.ContainsKey(3));
        Assert.False(ShopStage.SavedAccount().currentPassRedeemedBonus.ContainsKey(3));
        Assert.True(_p.S.Played(SFXManager.SFX.Error) > 0);

        var gear = new RecordingGearRewards();
        // The service is replaced while the pass is open, and the same button must now work, so
        // the failed tap may not have left it blocked.
        _p.S.G.Game.Services.Replace<IGearRewards>(gear);
        _p.Tap(chest);
        Assert.True(chest.redeemed);
        // The chest holds 3 items at a cost of 0, because pass rewards are not paid for.
        Assert.Equal(("chest", 3, 0), (gear.made.Single().kind, gear.made.Single().numItems, gear.made.Single().cost));
    }

    [Fact]
    public void With_no_pass_started_the_pass_widgets_hide_and_nothing_throws()
    {
        _p.Dispose();
        // This date lies before the pass starts, so the manager has no active model and its
        // queries must answer with empty results instead of throwing.
        _p = new PassStage(new DateTime(2025, 6, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Null(_p.Manager.activeBattlePassModel);
        Assert.False(_p.S.G.Visible("PassTeaser"));
        Assert.False(_p.S.G.Visible("PassSummary"));
        Assert.False(_p.S.G.Visible("LevelBar"));
        Assert.Equal((0, null), _p.Manager.GetHighestRedeemableUnlock());
        Assert.Null(_p.Manager.GetNextUnlock());
        Account.gainedXP = 500;
        _p.ReopenAndSettle();
        // Pending experience is kept while there is no pass to spend it on, neither converted nor
        // dropped.
        Assert.Equal(500, Account.gainedXP);
    }

    [Fact]
    public void A_pass_with_empty_slots_completes_when_every_item_it_has_is_taken_and_the_next_pass_begins()
    {
        _p.Dispose();
        _p = new PassStage(PassStage.BothRunning);
        // The running pass, remade with two tiers: one without a bonus item, one without a free item.
        var db = DatabaseController.instance!.battlePassDatabase;
        var unlocks = DatabaseController.instance.levelUnlockDatabase;
        var embers = db.GetPassModel(0)!;
        // Tier 1 has just a free item and tier 2 just a bonus item, so the pass is complete after
        // two taps although it has four slots.
        embers.tiers =
        [
            new BattlePassTierModel { level = 1, xpCost = 100, freeUnlock = unlocks.GetLevelUnlockModel(30) },
            new BattlePassTierModel { level = 2, xpCost = 100, bonusUnlock = unlocks.GetLevelUnlockModel(33) },
        ];
        // Level 2 is the top of the shortened pass, so both items can be taken at once.
        Account.currentBattlePass = new BattlePassSavedProgressModel(0) { playerLevel = 2 };
        _p.S.ReopenMenu();
        Assert.Equal(0, _p.Manager.activeBattlePassID);
        Assert.Equal(2, _p.Manager.activeBattlePassModels.Count);
        // Only the two items there are wait: the empty slots are not counted.
        Assert.Equal("2", _p.S.Find<BattlePassTeaserComponent>().countText!.Text);
        _p.OpenPass();
        // The later pass's items are shown, locked.
        Assert.True(_p.Item(1, false, passId: 1).locked);

        _p.Tap(_p.Item(1, false));
        // One of the two items is still open, so the first tap must not complete the pass.
        Assert.Empty(Account.completedBattlePassIDs);
        _p.Tap(_p.Item(2, true));
        // Gives the menu time to finish the reward and move on to the next pass before the state
        // is read.
        _p.S.G.Headless.RunSeconds(2f);

        Assert.Equal([0], Account.completedBattlePassIDs);
        Assert.Equal(1, _p.Manager.activeBattlePassID);
        Assert.Equal(1, Account.currentBattlePass.battlePassID);
        // The next pass starts with its own progress at level 0; the level reached in the finished
        // one is not carried over.
        Assert.Equal(0, Account.battlePassLevel);
        Assert.Single(_p.Manager.activeBattlePassModels);
        Assert.Equal([0], ShopStage.SavedAccount().completedBattlePassIDs);
        // Every row went back to its pool and was filled again for the new pass; no row holds a leftover item.
        Assert.All(_p.Manager.battlePassTierObjects, r => Assert.Equal(1, r.passId));
        // Two items per row, one for each track, shows that the half-empty rows of the first pass
        // were filled completely on reuse.
        Assert.All(_p.Manager.battlePassTierObjects, r => Assert.Equal(2, r.bonusList.Count + r.freeList.Count));
    }

    [Fact]
    public void A_pass_played_alone_never_completes_however_much_is_taken()
    {
        var pass = DatabaseController.instance!.battlePassDatabase.GetPassModel(0)!;
        Account.battlePassLevel = pass.HighestLevel;
        // Writes both tracks of every tier straight into the account. The overflow reward has no
        // record here, and the level is the top one, so it is not yet earned.
        foreach (var tier in pass.tiers)
        {
            Account.AddRedeemed(tier.level, tier.freeUnlock!.id, false);
            Account.AddRedeemed(tier.level, tier.bonusUnlock!.id, true);
        }
        _p.S.ReopenMenu();
        // False although every tier is taken: with no second pass running, this one stays active
        // so that its overflow can go on being earned.
        Assert.False(_p.Manager.CheckIfAllRedeemed());
        Assert.Empty(Account.completedBattlePassIDs);
        // Everything taken: the teaser shows the overflow reward with no badge.
        Assert.Equal(pass.overflowModel, _p.Manager.GetNextUnlock());
    }

    [Fact]
    public void A_new_season_drops_the_old_pass_progress_and_its_pending_experience()
    {
        // Id 7 is not the running pass, whose id is 0. Opening the menu therefore replaces the
        // saved progress, and the 900 pending experience goes with it instead of counting toward
        // the new pass.
        Account.currentBattlePass = new BattlePassSavedProgressModel(7) { playerLevel = 4, gainedXP = 900 };
        _p.S.ReopenMenu();
        Assert.Equal(0, Account.currentBattlePass.battlePassID);
        Assert.Equal(0, Account.battlePassLevel);
        Assert.Equal(0, Account.gainedXP);
    }

    /// <summary>
    /// The stage's clock lies four days before the first end date and after the last one. The
    /// unreadable end in the middle row must not stop the pass.
    /// </summary>
    [Theory]
    [InlineData("2026-03-05", true)]
    [InlineData("not a date", true)]
    [InlineData("2026-01-01", false)]
    public void A_pass_end_date_that_does_not_read_means_no_end(string end, bool running)
    {
        // An unreadable start date becomes the earliest possible date, so the pass counts as
        // started and the end date alone decides the result.
        var pass = new BattlePassModel { startDate = BattlePassRawDataTSVReader.Date("garbage"), endDate = BattlePassRawDataTSVReader.Date(end) };
        Assert.Equal(DateTime.MinValue, pass.startDate);
        Assert.Equal(running, pass.RunningAt(ShopStage.Start));
    }
}
