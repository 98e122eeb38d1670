/*
 * Checks the passive that moves a boss through its phases: how its text row is parsed, and which
 * relics it registers as the boss rests. Each test attaches the passive to fighter 2000 in a test
 * battle, writes to that fighter's resting flag, and reads the stub's relic log and phase writes.
 * The stub also holds the saved phase, so a test of a resumed level must set it before attaching.
 * Dispose runs after each case, and xUnit builds a new instance for the next.
 */
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Passives;

public sealed class BossPhaseTests : IDisposable
{
    private const int Boss = 2000;

    private readonly PassiveTestBattle _battle = new();
    private readonly StubLinks _links = new();
    private readonly FakeOwner _boss;

    public BossPhaseTests()
    {
        _boss = _battle.Fighter(Boss);
        _links.Relics[11] = "A";
        _links.Relics[12] = "B";
        _links.Relics[13] = "C";
        _links.Relics[14] = "D";
    }

    public void Dispose()
    {
        _links.Dispose();
        _battle.Dispose();
    }

    private static string Phases(BossPhaseTrackerPassiveEffectModel m) =>
        string.Join("; ", m.phaseRelics.Select(p => p.Key + ":" + string.Join(",", p.Value)));

    /// <summary>
    /// After the last phase come groups of phase, relic count and that many ids: "3 2 1 11 3 2 12
    /// 13" is three phases, relic 11 for phase 2, then relics 12 and 13 for phase 3. A count of 0
    /// keeps an empty entry, printed as "2:".
    /// </summary>
    [Theory]
    [InlineData("3 2 1 11 3 2 12 13", 3, "2:11; 3:12,13")]
    [InlineData("4", 4, "")]
    [InlineData("3 2 0 3 1 12", 3, "2:; 3:12")]
    [InlineData("2 1 1 14 2 1 11", 2, "1:14; 2:11")]
    public void Tracker_reads_the_last_phase_then_groups_of_phase_relics(string parms, int numPhases, string phases)
    {
        var m = (BossPhaseTrackerPassiveEffectModel)PassiveTestBattle.Record("BossPhaseTracker " + parms);
        Assert.Equal(numPhases, m.numPhases);
        Assert.Equal(phases, Phases(m));
    }

    /// <summary>
    /// The rows fail for a missing or non-numeric last phase, phase 2 given twice, a negative
    /// count, fewer ids than counted, a phase without a count, and an id that is not a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("3 2 1 11 2 1 12")]
    [InlineData("3 2 -1")]
    [InlineData("3 2 2 11")]
    [InlineData("3 2")]
    [InlineData("3 2 1 eleven")]
    public void Tracker_rows_that_do_not_parse_fail(string parms) =>
        Assert.ThrowsAny<FormatException>(() => PassiveTestBattle.Record("BossPhaseTracker " + parms));

    [Fact]
    public void Each_rest_enters_the_next_phase_and_registers_its_relics_up_to_the_last()
    {
        var tracker = _battle.Attach("BossPhaseTracker 3 2 1 11 3 2 12 13", _boss);
        Assert.Empty(_links.RelicLog);

        _boss.resting = true;
        Assert.Equal(["Register A on 2000"], _links.RelicLog);
        _boss.resting = false;
        _boss.resting = true;
        // The boss is already in phase 3, the last, so this rest adds no relic, phase write or
        // notice.
        _boss.resting = true;

        Assert.Equal(["Register A on 2000", "Register B on 2000", "Register C on 2000"], _links.RelicLog);
        Assert.Equal([2, 3], _links.BossPhaseWrites);
        Assert.Equal(2, tracker.Notices);
    }

    [Theory]
    [InlineData(3, "Register A on 2000|Register B on 2000|Register C on 2000")]
    [InlineData(2, "Register A on 2000")]
    [InlineData(0, "")]
    public void A_resumed_level_starts_in_the_saved_phase_with_every_relic_up_to_it(int saved, string registered)
    {
        _links.bossPhase = saved;
        // Drops writes made during setup, so that the check below sees only the tracker's own.
        _links.BossPhaseWrites.Clear();

        _battle.Attach("BossPhaseTracker 3 2 1 11 3 2 12 13", _boss);

        Assert.Equal(registered, string.Join("|", _links.RelicLog));
        if (saved < 3) return;
        _boss.resting = true;
        Assert.Equal(3, _links.RelicLog.Count);
        Assert.Empty(_links.BossPhaseWrites);
    }

    [Fact]
    public void A_phase_without_a_group_is_entered_and_adds_nothing()
    {
        var tracker = _battle.Attach("BossPhaseTracker 4 2 1 11 4 1 12", _boss);

        _boss.resting = true;
        // Writing true again with no false in between still counts as the next rest. Phase 3 has
        // no group, so only the notice count moves.
        _boss.resting = true;
        Assert.Equal(["Register A on 2000"], _links.RelicLog);
        Assert.Equal(2, tracker.Notices);
        _boss.resting = true;
        Assert.Equal(["Register A on 2000", "Register B on 2000"], _links.RelicLog);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(2, "Register D on 2000|Register A on 2000")]
    public void A_group_for_phase_one_is_registered_only_when_a_later_saved_phase_is_resumed(int saved, string registered)
    {
        _links.bossPhase = saved;
        _battle.Attach("BossPhaseTracker 2 1 1 14 2 1 11", _boss);
        Assert.Equal(registered, string.Join("|", _links.RelicLog));
    }

    [Fact]
    public void A_relic_id_the_table_lacks_is_logged_and_skipped()
    {
        // The group counts three ids, and the unknown 99 in the middle must not stop 12 from being
        // registered.
        _battle.Attach("BossPhaseTracker 2 2 3 11 99 12", _boss);

        _boss.resting = true;

        Assert.Equal(["Register A on 2000", "Register B on 2000"], _links.RelicLog);
        Assert.Contains(_battle.Lines, l => l.Contains("ERROR") && l.Contains("99"));
    }

    [Fact]
    public void The_end_of_the_level_resets_the_saved_phase_even_after_the_boss_is_gone()
    {
        var tracker = _battle.Attach("BossPhaseTracker 3 2 1 11", _boss);
        _boss.resting = true;

        tracker.Effect.UnRegisterPassive();
        // The passive is already unregistered, yet the end of the level must still write phase 0,
        // or the saved 2 would remain.
        _battle.Bus.TriggerEvent(E.GameOver, new Impetra.Game.Foundation.SendObjectEventArgs<bool>(true));

        Assert.Equal(0, _links.bossPhase);
        Assert.Equal(["Register A on 2000", "UnRegister A"], _links.RelicLog);
        Assert.Equal(0, _boss.WatcherCount);
        _boss.resting = true;
        Assert.Equal([2, 0], _links.BossPhaseWrites);
    }
}
