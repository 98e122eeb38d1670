/*
 * Tests the passives that raise their owner's attack: per parry, on a chain, for acting first and
 * for a speed advantage. Each test attaches a passive from a text line of its name and numbers,
 * plays a story of short event tokens through BattleScript or raises bus events itself, and then
 * reads the owner's atkMod. Notices and recorded popups show how often the passive reported
 * itself. Much of the checking concerns the way back: a boost must remove exactly what it added,
 * at the cycle change or when it is unregistered.
 */
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;

namespace Impetra.Game.Tests.Passives;

public sealed class AttackBoostTests : IDisposable
{
    private const int Owner = 2000;

    private readonly PassiveTestBattle _battle = new();
    private readonly BusRecorder _bus;
    private readonly FakeOwner _owner;

    public AttackBoostTests()
    {
        // The recorder is created before a test attaches its passive, so it can hear the popups
        // from the first one on.
        _bus = new BusRecorder(_battle);
        _owner = _battle.Fighter(Owner);
        _battle.Fighter(2001);
    }

    public void Dispose() => _battle.Dispose();

    [Theory]
    // extra damage, attacks it lasts, story, flat bonus after, popups shown
    [InlineData(2, 2, "Parry2000>2001 Parry2000>2001", 4, "")]
    [InlineData(2, 2, "Parry2000>2001 Parry2000>2001 H2000>2001", 4, "+4 damage")]
    [InlineData(2, 2, "Parry2000>2001 Parry2000>2001 H2000>2001 H2000>2001", 0, "+4 damage|+4 damage")]
    [InlineData(2, 2, "Parry2000>2001 Parry2000>2001 H2000>2001 H2000>2001 Parry2000>2001", 2, "+4 damage|+4 damage")]
    [InlineData(2, 2, "Parry2000>2001 h2000>2001 H2001>2000 Parry2001>2000", 2, "")]
    [InlineData(2, -1, "Parry2000>2001 H2000>2001 H2000>2001 H2000>2001", 2, "+2 damage|+2 damage|+2 damage")]
    [InlineData(2, -1, "Parry2000>2001 H2000>2001 P", 0, "+2 damage")]
    [InlineData(2, 0, "Parry2000>2001 H2000>2001 H2000>2001", 0, "+2 damage")]
    [InlineData(3, 1, "Parry2000>2001 P", 0, "")]
    public void ExtraDamagePerParry_builds_up_with_parries_and_lasts_for_a_number_of_hits(int extra, int hits, string story, int atkMod, string popups)
    {
        // With "2 2", two parries build 2 + 2 = 4, each of the next two hits shows "+4 damage",
        // and the second one takes the 4 back; another parry then starts again at 2. With -1 the
        // bonus outlasts any number of hits in the rows, and with 0 it is gone after the first. A
        // P token clears it even when no hit used it.
        _battle.Attach($"ExtraDamagePerParry {extra} {hits}", _owner);

        BattleScript.Play(_battle, story);

        Assert.Equal(atkMod, _owner.atkMod);
        // Joining the popups checks their text, number and order at once.
        Assert.Equal(popups, string.Join("|", _bus.Popups));
    }

    [Fact]
    public void ExtraDamagePerParry_logs_its_hits_and_the_take_back()
    {
        var effect = _battle.Attach("ExtraDamagePerParry 2 2", _owner);
        BattleScript.Play(_battle, "Parry2000>2001 Parry2000>2001 H2000>2001 H2000>2001");

        Assert.Equal(4, effect.Notices);
        Assert.Contains("Attack 1 of 2", _battle.Lines);
        Assert.Contains("Attack 2 of 2", _battle.Lines);
        Assert.Contains("Resetting", _battle.Lines);
        // Two parries of 2 are taken back as one change of 4. The match is on the end of the line
        // because other text may stand before the tag.
        Assert.Contains(_battle.Lines, l => l.EndsWith("[passives] Player atk changed by 4 to 0"));
    }

    [Theory]
    [InlineData(1, "C2000 C2000 C2000", 1, 1)]
    [InlineData(1, "H2000>2001", 0, 0)]
    [InlineData(1, "C2001", 0, 0)]
    [InlineData(2, "C2000 P C2000", 2, 2)]
    [InlineData(0, "C2000 C2000", 0, 1)]
    [InlineData(-2, "C2000 C2000 C2000", -2, 1)]
    public void AtkUpOnChain_adds_its_bonus_once_per_cycle_at_the_first_chain(int bonus, string story, int atkMod, int notices)
    {
        // Three chains in one cycle add the bonus once. In "C2000 P C2000" the first bonus is
        // taken back before the second is added, so the result is 2 and not 4, with two notices. A
        // bonus of 0 still gives a notice.
        var effect = _battle.Attach($"AtkUpOnChain {bonus} 1", _owner);

        BattleScript.Play(_battle, story);

        Assert.Equal(atkMod, _owner.atkMod);
        Assert.Equal(notices, effect.Notices);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(-2)]
    public void AtkUpOnChain_takes_back_exactly_what_it_added_whatever_the_sign(int bonus)
    {
        var effect = _battle.Attach($"AtkUpOnChain {bonus} 1", _owner);
        // Starting from 5 tells taking back the bonus from resetting to 0. With a bonus of -2 the
        // value goes 5, 3, 5, 3 and returns to 5 on unregistering.
        _owner.atkMod = 5;

        BattleScript.Play(_battle, "C2000 C2000 C2000 P C2000 C2000");
        Assert.Equal(5 + bonus, _owner.atkMod);
        effect.Effect.UnRegisterPassive();

        Assert.Equal(5, _owner.atkMod);
    }

    [Theory]
    [InlineData("S2000", 3)]
    [InlineData("S2001 S2000", 0)]
    [InlineData("S2000 S2000", 6)]
    [InlineData("S2000 S2001 S2000", 3)]
    [InlineData("S2000 P", 0)]
    [InlineData("S2001 P S2000", 3)]
    public void IncreaseAttackIfGoingFirst_rewards_the_owner_acting_first_in_the_cycle(string story, int atkMod)
    {
        _battle.Attach("IncreaseAttackIfGoingFirst 3", _owner);

        // The leading P starts a cycle before the story. Two owner turns in a row give 3 + 3 = 6,
        // but once 2001 has acted, a further owner turn adds nothing; the next P takes the bonus
        // back and opens the race again.
        BattleScript.Play(_battle, "P " + story);

        Assert.Equal(atkMod, _owner.atkMod);
    }

    [Theory]
    // factor, speed of the owner's attack, speed the target submitted (-1: it rested, null: it submitted nothing)
    [InlineData(1.5f, 7, 4, 4)]
    [InlineData(1.5f, 4, 7, 0)]
    [InlineData(1.5f, 7, -1, 10)]
    [InlineData(1.5f, 7, null, 0)]
    [InlineData(0.4f, 7, 5, 0)]
    public void Charging_adds_the_speed_difference_to_a_slower_attack(float factor, int ownSpeed, int? targetSpeed, int atkMod)
    {
        // The invariant culture writes 1.5 with a point on every machine, whatever its regional
        // settings.
        var effect = _battle.Attach("Charging " + factor.ToString(System.Globalization.CultureInfo.InvariantCulture), _owner);
        _owner.SingleAttackTarget = 2001;
        _battle.PlanningCycle();
        // Null raises no event at all, while a negative speed raises one with a null attack. The
        // two differ: a resting target counts as speed 0, a silent one gives no bonus.
        if (targetSpeed is { } s)
            _battle.Bus.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(2001, s < 0 ? null : Attacks.Of(s)));

        _battle.Bus.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(Owner, Attacks.Of(ownSpeed)));

        // The bonus is the speed difference times the factor, with the fraction dropped: (7 - 4) *
        // 1.5 = 4.5 gives 4, 7 * 1.5 = 10.5 gives 10, and (7 - 5) * 0.4 = 0.8 gives 0. A faster
        // target gives 0, not a negative value.
        Assert.Equal(atkMod, _owner.atkMod);
        Assert.Equal(atkMod > 0 ? 1 : 0, effect.Notices);
        _battle.PlanningCycle();
        Assert.Equal(0, _owner.atkMod);
    }

    [Theory]
    [InlineData("ExtraDamagePerParry 2 -1", "Parry2000>2001")]
    [InlineData("AtkUpOnChain 2 1", "C2000")]
    [InlineData("IncreaseAttackIfGoingFirst 3", "P S2000")]
    [InlineData("Charging 2", "P")]
    public void Unregistering_a_boost_leaves_the_owners_attack_as_it_was(string group, string story)
    {
        _owner.SingleAttackTarget = 2001;
        // A starting value of 1 makes sure that unregistering restores the old value and does not
        // simply write 0.
        _owner.atkMod = 1;
        var effect = _battle.Attach(group, _owner);
        BattleScript.Play(_battle, story);
        // Charging needs a submitted attack and a started one, which its story does not contain.
        // Speeds 9 and 3 with factor 2 add 12, taking the attack from 1 to 13.
        if (group.StartsWith("Charging"))
        {
            _battle.Bus.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(2001, Attacks.Of(3)));
            _battle.Bus.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(Owner, Attacks.Of(9)));
        }
        // Proves that the boost was active; without it the test would also pass for a passive that
        // did nothing.
        Assert.NotEqual(1, _owner.atkMod);

        effect.Effect.UnRegisterPassive();

        Assert.Equal(1, _owner.atkMod);
        // Replays the story after unregistering. A handler still on the bus would change the
        // attack again, and the closing P would expose a second take-back.
        BattleScript.Play(_battle, story + " P");
        Assert.Equal(1, _owner.atkMod);
    }
}
