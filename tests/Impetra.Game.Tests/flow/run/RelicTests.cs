/*
 * Tests the relic rules over a small table: parsing, prices, level chains, pools, count texts,
 * shop offers, the purification of cursed relics after a won run, and runtime relics. RunHost
 * loads the tables given as text and sets the process-wide run context, whose FakeAccount holds
 * the unlocks, counts and levels that tests set directly. Disposing clears that context again, so
 * one test's account does not reach the next. Tests of turns and runtime relics also add an event
 * bus and check what is announced on it.
 */
using System.Numerics;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Run;

/// <summary>The relic database, relic texts, shop picks, purification and runtime relics over a fixture relic table.</summary>
public sealed class RelicTests : IDisposable
{
    /// <summary>
    /// Columns are separated by tabs. Groups start at the last column, each a kind, a parameter
    /// count and that many parameters, so "OnHit 2 HealTarget 1" is a single group with two
    /// parameters. A row with no passives ends at the zero.
    /// </summary>
    private const string Header = "ID\tNGLevel\tLevel\tName\tDescription\tLevelupID\tImage\tGoldCost\tEnemyAble\tNumPassives\tPassiveStartIndex";

    // Base 10 chains 10 -> 210 -> 310; 110 and 111 are cursed forms of 10; 20 is an ng-2 relic; 1000 is an enemy relic;
    // 50 and 51 name each other; 60 is a five-record chain whose level 3 is its fifth record.
    private static readonly string[] Rows =
    [
        "110\t0\t0\tCursed A\td\t10\ti\t75\tN\t0",
        "10\t0\t1\tRelic A\td\t210\ti\t150\tY\t1\tHeal\t1\t1",
        "210\t0\t2\tRelic A\td\t310\ti\t155\tN\t2\tHeal\t1\t2\tDisableBlock\t0",
        "310\t0\t3\tRelic A\td\t410\ti\t150\tN\t0",
        "111\t0\t0\tCursed A2\td\t10\ti\t75\tN\t0",
        "20\t2\t1\tRelic B\td\t220\ti\t100\tN\t0",
        "1000\t0\t1\tEnemy relic\td\t-1\ti\t0\tY\t1\tDualAttack\t1\t0.5",
        "50\t0\t2\tLoop A\td\t51\ti\t1\tN\t0",
        "51\t0\t2\tLoop B\td\t50\ti\t1\tN\t0",
        "60\t0\t1\tLong\td\t61\ti\t1\tN\t0",
        "61\t0\t1\tLong\td\t62\ti\t1\tN\t0",
        "62\t0\t1\tLong\td\t63\ti\t1\tN\t0",
        "63\t0\t2\tLong\td\t64\ti\t1\tN\t0",
        "64\t0\t3\tLong\td\t65\ti\t1\tN\t0",
        "70\t0\t1\tTwo groups\td\t-1\ti\t1\tN\t2\tHeal\t1\t3\tOnHit\t2\tHealTarget\t1",
        "71\t0\t1\tRuns past\td\t-1\ti\t1\tN\t2\tHeal\t1\t3\tOnHit\t5\tHealTarget\t1",
        "72\t0\t1\tFlag\td\t-1\ti\t1\ty\t0",
    ];

    /// <summary>
    /// Mode 0 has no modifier, modes 1 and 2 have one shop modifier each, and mode 3 lists both,
    /// the second stage first. The price test relies on these four.
    /// </summary>
    private const string ModeTable = "ID\tName\tAttackFile\tEnemyFile\tUnlockID\tNumMods\tModStart\n" +
                                     "0\tNormal\ta\te\t1\t0\n1\tStage1\ta\te\t2\t1\tShopStage1\n2\tStage2\ta\te\t3\t1\tShopStage2\n" +
                                     "3\tBoth\ta\te\t3\t2\tShopStage2\tShopStage1";

    private readonly RunHost _run = new(new() { ["relics"] = string.Join("\n", Rows.Prepend(Header)), ["gameModes"] = ModeTable });
    private readonly RelicDatabase _relics;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host has loaded the tables by the
    /// time the registry is read.
    /// </summary>
    public RelicTests() => _relics = _run.Registry.relicDatabase;

    public void Dispose() => _run.Dispose();

    private FakeAccount Account => _run.Context.fakeAccount;

    [Fact]
    public void Groups_follow_one_another_and_a_group_that_runs_past_the_row_skips_the_row()
    {
        var two = _relics.GetRelicModel(70)!;
        Assert.Equal(["Heal\t1\t3", "OnHit\t2\tHealTarget\t1"], two.passiveTexts.Select(g => g.ToString()));
        // The second group of row 71 claims five parameters where two are left. The whole row is
        // dropped, its sound Heal group included, and the rows after it still load.
        Assert.Null(_relics.GetRelicModel(71));
        Assert.Contains(_run.ErrorLines, l => l.StartsWith("[71, "));
        // Row 72 has a small y, which does not count as the Y that marks a relic enemies can hold.
        Assert.False(_relics.GetRelicModel(72)!.enemyAble);
        Assert.True(_relics.GetRelicModel(1000)!.RangedRequired());
        Assert.False(_relics.GetRelicModel(10)!.RangedRequired());
    }

    /// <summary>
    /// Mode 1 adds a tenth (150 to 165) and mode 2 a fifth (150 to 180). Mode 3 lists both but
    /// gives 165, so the raises do not add up. A tenth on 155 makes 170.5, which becomes 170. Mode
    /// 9 has no row and leaves the price alone.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 150)]
    [InlineData(1, 10, 165)]
    [InlineData(2, 10, 180)]
    [InlineData(3, 10, 165)]
    [InlineData(1, 210, 170)]
    [InlineData(9, 10, 150)]
    public void A_relic_is_priced_for_the_current_mode(int mode, int id, int price)
    {
        _run.Context.levelProgress.GameModeID = mode;
        Assert.Equal(price, _relics.GetRelicModel(id)!.goldCost);
        // The mode's price goes on the returned copy. The stored record keeps its table price, so
        // raises cannot pile up over repeated lookups.
        Assert.Equal(id == 10 ? 150 : 155, _relics.relicDictionary.Lookup(id)!.goldCost);
    }

    [Fact]
    public void A_copy_has_its_own_passive_list()
    {
        var copy = _relics.GetRelicModel(210)!;
        copy.passiveTexts.Clear();
        Assert.Equal(2, _relics.GetRelicModel(210)!.passiveTexts.Count);
    }

    /// <summary>
    /// The walk follows LevelupID from the base over at most four records. From 110 it goes to 10
    /// and then 210, which has level 2. From 60 it reaches 63 as the fourth record, but 64, the one
    /// with level 3, is the fifth and is not found. The chain of 10 ends at 310, because 410 has no
    /// row.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 310)]
    [InlineData(10, 1, 10)]
    [InlineData(110, 2, 210)]
    [InlineData(60, 2, 63)]
    [InlineData(60, 3, null)]
    [InlineData(10, 4, null)]
    [InlineData(99, 1, null)]
    public void A_level_is_looked_up_among_the_base_record_and_three_above_it(int baseId, int level, int? expected) =>
        Assert.Equal(expected, _relics.GetRelicModelOfBaseIDAndLevel(baseId, level)?.id);

    [Fact]
    public void The_account_level_picks_the_record_and_an_unlevelled_base_is_at_level_one()
    {
        // The account has no level for 10 yet, so level 1 is assumed and the base record itself is
        // returned.
        Assert.Equal(10, _relics.GetRelicModelOfLevel(10)!.id);
        Account.levels[10] = 2;
        Assert.Equal(210, _relics.GetRelicModelOfLevel(10)!.id);
    }

    [Fact]
    public void Pools_list_player_relics_in_table_order()
    {
        // Relic 1000 has level 1 too but is left out as an enemy relic, and 71 is missing because
        // its row was skipped.
        Assert.Equal([10, 60, 61, 62, 70, 72], _relics.GetIDsOfLevel([], 1, 0, false));
        // The third argument is the highest NG level let in, so 2 adds relic 20. With the last
        // argument true, as in the next check, the level must match exactly and 20 is alone.
        Assert.Equal([10, 20, 60, 61, 62, 70, 72], _relics.GetIDsOfLevel([], 1, 2, false));
        Assert.Equal([20], _relics.GetIDsOfLevel([], 1, 2, true));
        Assert.Equal([110, 111], _relics.GetIDsOfLevel([], 0, 0, false));
        // Ids in the first argument are left out of the pool.
        Assert.Equal([111], _relics.GetIDsOfLevel([110], 0, 0, false));
        Assert.Equal([10, 1000], _relics.GetEnemyAbleIDs());
        // Enemy relics are kept out of the player pools but can still be looked up by id.
        Assert.NotNull(_relics.GetRelicModel(1000));

        Account.unlocked.UnionWith([10, 20, 1000, 310]);
        // The order follows the table and not the order of unlocking, which puts 310 ahead of 20.
        // Relic 1000 is dropped although it is unlocked.
        Assert.Equal([10, 310, 20], _relics.GetRemainingIDs([]));
        // Ids are compared one by one: holding 10 does not remove 310, which belongs to the same
        // chain.
        Assert.Equal([310], _relics.GetRemainingIDs([10, 20]));
    }

    [Fact]
    public void The_prior_record_is_the_first_row_that_levels_into_it()
    {
        // Rows 110 and 111 both level into 10, and 110 stands first in the table.
        Assert.Equal(110, _relics.GetPriorID(10, 0));
        // Walks back from 310 over 210 and 10 to 110, the first record at level 0. Asked for level
        // 1, the next check stops at 10.
        Assert.Equal(110, _relics.GetPriorID(310, 0));
        Assert.Equal(10, _relics.GetPriorID(310, 1));
        // A record already at the wanted level is its own answer.
        Assert.Equal(110, _relics.GetPriorID(110, 0));
    }

    [Fact]
    public void Chain_walks_end_on_a_loop_and_an_id_without_a_record_answers_itself()
    {
        // Relics 50 and 51 are both level 2 and lead to each other, so the wanted level is never
        // met. The walk has to stop at a record it has already seen, which leaves the other of the
        // two as the answer.
        Assert.Equal(51, _relics.GetPriorID(50, 0));
        Assert.Equal(50, _relics.GetPriorID(51, 1));
        Assert.Equal(12345, _relics.GetPriorID(12345, 0));
        Assert.Equal(50, _relics.GetUnlockedRelicModelWithBaseID(50)!.id);
        Assert.Null(_relics.GetRelicModelOfBaseIDAndLevel(50, 3));
    }

    [Fact]
    public void The_unlocked_record_of_a_chain_or_else_the_priced_base()
    {
        _run.Context.levelProgress.GameModeID = 1;
        // Nothing in the chain is unlocked, so the base is returned, at the price of mode 1: 150
        // and a tenth.
        Assert.Equal((10, 165), (_relics.GetUnlockedRelicModelWithBaseID(10)!.id, _relics.GetUnlockedRelicModelWithBaseID(10)!.goldCost));
        Account.unlocked.Add(210);
        Assert.Equal(210, _relics.GetUnlockedRelicModelWithBaseID(10)!.id);
        Assert.Null(_relics.GetUnlockedRelicModelWithBaseID(99));
    }

    [Fact]
    public void Building_records_from_ids_logs_and_skips_an_id_without_a_record()
    {
        // The result can be shorter than the list of ids, so callers must not match the two by
        // position.
        var built = _relics.GetRelicModels([10, 404, 20]);
        Assert.Equal([10, 20], built.Select(r => r.id));
        Assert.Contains(_run.ErrorLines, l => l.Contains("Relic id 404 names no relic"));
    }

    /// <summary>
    /// Level 1 needs 5 copies for the next level and level 2 needs 20. At 20 of 20 the progress is
    /// still shown; one copy more, or level 3 at any count listed here, reads MAX. Null means that
    /// the account has no entry for the relic.
    /// </summary>
    public static TheoryData<int?, int, string> CountCases => new()
    {
        { null, 1, "NEW" },
        { 3, 1, "3/5" },
        { 20, 2, "20/20" },
        { 21, 2, "MAX" },
        { 25, 3, "MAX" },
        { 20, 3, "MAX" },
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void The_count_text_shows_progress_to_the_next_level(int? copies, int level, string text)
    {
        if (copies is { } c) Account.counts[10] = c;
        Account.levels[10] = level;
        Assert.Equal(text, RelicUtilities.GetRelicCount(10));
    }

    /// <summary>
    /// The first copy reads as an unlock and later ones as +1. The count may exceed what is needed,
    /// as in 6/5. The copy after the twentieth is surplus and shows the 300 gems paid for it.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Unlocked!", "1/5")]
    [InlineData(6, 1, "+1", "6/5")]
    [InlineData(21, 2, "MAX COUNT", "+300 <sprite index=13>")]
    public void A_new_copy_is_described_by_two_texts(int copies, int level, string first, string second)
    {
        Account.counts[10] = copies;
        Account.levels[10] = level;
        Assert.Equal((first, second), RelicUtilities.GetNewRelicString(10));
    }

    [Fact]
    public void Texts_of_a_base_whose_level_has_no_record_are_empty_with_an_error()
    {
        Account.counts[20] = 3;
        // Relic 20 levels into 220, which has no row, so no record of level 2 can be found for it.
        Account.levels[20] = 2;
        Assert.Equal("", RelicUtilities.GetRelicCount(20));
        Assert.Equal(("", ""), RelicUtilities.GetNewRelicString(20));
        Assert.Equal(("", ""), RelicUtilities.GetNewRelicString(404));
        Assert.Contains(_run.ErrorLines, l => l.Contains("Unable to find relic with baseID of 20 in our unlockable list!"));
    }

    [Fact]
    public void The_shop_offers_unheld_unlocked_relics_up_to_its_places()
    {
        Account.unlocked.UnionWith([10, 20, 60]);
        // Three places but two candidates, since 60 is already held, so the offer is shorter than
        // asked for. The check sorts it, as the order of the picks is not part of the rule.
        var offered = RelicShopGenerator.GenerateShopRelics(3, [60]);
        Assert.Equal([10, 20], offered.Order());
        Assert.Single(RelicShopGenerator.GenerateShopRelics(1, []));
        Assert.Empty(RelicShopGenerator.GenerateShopRelics(2, [10, 20, 60]));
    }

    /// <summary>
    /// Writes four kinds of event into one list, so that a test can check their order across kinds,
    /// and keeps the callback of the last wait so that the test can play the player's tap.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Stays null until a WaitForScreenClick event arrives.
        /// </summary>
        public Action? Tap;

        public Recorder(EventManager bus)
        {
            bus.SubscribeToEvent(E.PlayGemAnimation, typeof(GemAnimationArgs), e => Events.Add("gems " + ((GemAnimationArgs)e).numGems));
            bus.SubscribeToEvent(E.DisplayUnlockedRelics, typeof(UnlockedRelicDisplayArgs),
                e => Events.Add($"display {((UnlockedRelicDisplayArgs)e).display} [{string.Join(",", ((UnlockedRelicDisplayArgs)e).unlockedRelics)}]"));
            bus.SubscribeToEvent(E.ShowTextPrompt, typeof(TextPromptDisplayArgs),
                e => Events.Add($"prompt {((TextPromptDisplayArgs)e).display} {((TextPromptDisplayArgs)e).message}"));
            bus.SubscribeToEvent(E.WaitForScreenClick, typeof(WaitForScreenClickArgs), e =>
            {
                Events.Add("wait");
                Tap = ((WaitForScreenClickArgs)e).screenCallback;
            });
        }
    }

    [Fact]
    public void A_won_run_purifies_its_cursed_relics_refunds_surplus_copies_and_waits_for_a_tap()
    {
        var recorder = new Recorder(_run.Foundation.Add<EventManager>("bus"));
        // Twenty is the most the account holds before copies become surplus. Cursed relics 110 and
        // 111 both purify into 10, so they make copies 21 and 22, each refunded with 300 gems: 600
        // in all.
        Account.counts[10] = 20;
        var completions = new List<bool>();
        // Relic 20 is level 1 and so not cursed; it must pass through without an unlock.
        var turn = new CheckForCursedRelicsTurn([110, 20, 111]);
        turn.OnTurnComplete += (_, requeue) => completions.Add(requeue);

        turn.DoTurn();

        Assert.Equal([10, 10], Account.unlockCalls);
        Assert.Equal(22, Account.counts[10]);
        Assert.Equal(["gems 600", "display True [10,10]", "prompt True Tap screen to continue", "wait"], recorder.Events);
        // The turn stays open until the tap, which keeps the turns after it from starting while
        // the relics are on display.
        Assert.Empty(completions);

        recorder.Tap!();

        // Skips the four events from before the tap. The tap has to take down both the display and
        // the prompt.
        Assert.Equal(["display False []", "prompt False Tap screen to continue"], recorder.Events.Skip(4));
        Assert.Equal([false], completions);
        Assert.Equal(0f, turn.waitBeforeStartingTime);
    }

    [Fact]
    public void A_run_without_cursed_relics_completes_at_once_and_an_unknown_held_id_is_skipped()
    {
        var recorder = new Recorder(_run.Foundation.Add<EventManager>("bus"));
        var completions = 0;
        // Relic 10 is held in its clean form and 404 has no record, so nothing needs purifying.
        // The turn must then complete inside DoTurn, as no tap will come.
        var turn = new CheckForCursedRelicsTurn([10, 404]);
        turn.OnTurnComplete += (_, _) => completions++;

        turn.DoTurn();

        Assert.Equal(1, completions);
        Assert.Empty(recorder.Events);
        Assert.Empty(Account.unlockCalls);
        Assert.Contains(_run.ErrorLines, l => l.Contains("Held relic 404"));
    }

    /// <summary>
    /// Notes each call under the effect's name in a list shared by all the fakes, which shows the
    /// order across effects. Fire raises OnTriggered with the fake itself as sender.
    /// </summary>
    private sealed class FakePassive(string name, List<string> calls) : IAttachedPassive
    {
        public event Action<IAttachedPassive>? OnTriggered;
        public void Fire() => OnTriggered?.Invoke(this);
        public void RegisterPassive(IPassiveOwner owner) => calls.Add($"{name} register {owner.CharacterID}");
        public void DoOnceWhenPicked(IPassiveOwner owner) => calls.Add($"{name} picked {owner.CharacterID}");
        public void DoOnceForGear() => calls.Add($"{name} gear");
        public void UnRegisterPassive() => calls.Add($"{name} unregister");
        public void RemovePassive() => calls.Add($"{name} remove");
    }

    /// <summary>
    /// The fixed popup position lets the test check where the text is shown.
    /// </summary>
    private static Passives.FakeOwner Owner(int id) => new(id) { PopupWorldPosition = new(1, 2, 0) };

    [Fact]
    public void A_runtime_relic_attaches_its_effects_and_announces_each_trigger_over_its_owner()
    {
        var bus = _run.Foundation.Add<EventManager>("bus");
        var calls = new List<string>();
        var made = new List<FakePassive>();
        // The maker must be replaced before a RelicController is built, because the controller
        // gets its effects from it. Each fake is also kept in the order it was made: for relic
        // 210, Heal is first and DisableBlock second.
        _run.Foundation.Host.Services.Replace(new PassiveEffectMaker(g =>
        {
            var p = new FakePassive(g.kind, calls);
            made.Add(p);
            return p;
        }));
        try
        {
            var announced = new List<string>();
            bus.SubscribeToEvent(E.RelicTriggered, typeof(SendObjectEventArgs<int>), e => announced.Add("relic " + ((SendObjectEventArgs<int>)e).value));
            bus.SubscribeToEvent(E.PopupText, typeof(DisplayPopupTextEventArgs),
                e => announced.Add($"popup {((DisplayPopupTextEventArgs)e).textToDisplay} {((DisplayPopupTextEventArgs)e).worldPosition}"));
            var relic = new RelicController(_relics.GetRelicModel(210)!);

            relic.Register(Owner(7));
            // One trigger gives two announcements: the relic event with the owner's id, 7, and a
            // popup with the relic's name at the owner's position.
            made[1].Fire();
            relic.UnRegister(hardRemove: true);
            // Fired after the relic was unregistered, so it must add nothing to the announcements.
            made[0].Fire();

            // A hard removal calls RemovePassive before UnRegisterPassive and finishes one effect
            // before it turns to the next.
            Assert.Equal(["Heal register 7", "DisableBlock register 7", "Heal remove", "Heal unregister", "DisableBlock remove", "DisableBlock unregister"], calls);
            Assert.Equal(["relic 7", $"popup Relic A {new Vector3(1, 2, 0)}"], announced);

            calls.Clear();
            var picked = new RelicController(_relics.GetRelicModel(210)!);
            picked.DoOnceWhenPicked(Owner(1000));
            // Without hardRemove the effects are unregistered but RemovePassive is not called.
            picked.UnRegister(hardRemove: false);
            Assert.Equal(["Heal picked 1000", "DisableBlock picked 1000", "Heal unregister", "DisableBlock unregister"], calls);
        }
        finally
        {
        }
    }
}
