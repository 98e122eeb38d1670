/*
 * Checks the trigger that looks at the owner's hand when a planning cycle starts and runs its
 * inner effect if enough cards fit a test. The tests fill a hand from a short text, and the
 * constructor's subscription plays the game's part by answering the effect's request for the
 * cards. Results are read from the notice count and from atkMod, which the inner IncreaseAttack
 * raises.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;

namespace Impetra.Game.Tests.Passives;

public sealed class HandCriteriaTriggerTests : IDisposable
{
    private const int Player = PassiveTestBattle.Player;

    private readonly PassiveTestBattle _battle = new();
    private readonly FakeOwner _player;
    private readonly List<AttackActionCard> _hand = new();

    public HandCriteriaTriggerTests()
    {
        _player = _battle.Fighter(Player);
        // The request carries a callback, which receives the live list, so cards added by Hand
        // after this subscription are seen too.
        _battle.Bus.SubscribeToEvent(E.GetAttackActionCards, typeof(SendObjectEventArgs<Action<List<AttackActionCard>>>),
            e => ((SendObjectEventArgs<Action<List<AttackActionCard>>>)e).value(_hand));
    }

    public void Dispose() => _battle.Dispose();

    // Hand cards as speed, weapon letter (S sword, A axe) and "b" for blunt: "5S 6Ab".
    private void Hand(string cards)
    {
        // Dropping empty entries lets "" stand for an empty hand instead of failing on the first
        // character.
        foreach (var c in cards.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var speed = int.Parse(c[..1]);
            var weapon = c[1] == 'A' ? W.Axe : W.Sword;
            _hand.Add(new HandCard(Attacks.Of(speed, weapon, c.EndsWith('b'))));
        }
    }

    /// <summary>
    /// The leading number is how many cards must fit, but a smaller hand is enough if all its cards
    /// fit. One fitting card of three fails a demand for two, a lone 5S meets it, and so does an
    /// empty hand.
    /// </summary>
    [Theory]
    [InlineData("2 Speed 2 GreaterThan 4", "5S 6S 3S", 1)]
    [InlineData("2 Speed 2 GreaterThan 4", "5S 3S 3S", 0)]
    [InlineData("2 Speed 2 GreaterThan 4", "5S", 1)]
    [InlineData("2 Speed 2 GreaterThan 4", "", 1)]
    [InlineData("3 Speed 2 Equal 5", "5S 5A 5S 1S", 1)]
    [InlineData("2 AttackType 1 Blunt", "5Sb 5A 5Ab", 1)]
    [InlineData("2 AttackType 1 Damage", "5Sb 5A 5Ab", 0)]
    [InlineData("1 WeaponType 1 Axe", "5S 5A", 1)]
    [InlineData("2 WeaponType 1 Axe", "5S 5A", 0)]
    public void Fires_on_the_owner_when_enough_hand_cards_fit_or_all_do(string parms, string hand, int fires)
    {
        Hand(hand);
        var effect = _battle.Attach($"OnXAttacksFitCriteria {parms} IncreaseAttack 3", _player);

        _battle.PlanningCycle();

        Assert.Equal(fires, effect.Notices);
        Assert.Equal(3 * fires, _player.atkMod);
        // A change to a different turn must not make the effect look at the hand again.
        _battle.TurnChange(typeof(OtherTurnStandIn));
        Assert.Equal(fires, effect.Notices);
    }

    [Fact]
    public void Stops_asking_for_the_hand_once_unregistered_and_takes_its_inner_effect_with_it()
    {
        Hand("5S 6S");
        var effect = _battle.Attach("OnXAttacksFitCriteria 1 Speed 2 GreaterThan 4 IncreaseAttack 3", _player);
        _battle.PlanningCycle();

        effect.Effect.UnRegisterPassive();
        _battle.PlanningCycle();

        Assert.Equal(1, effect.Notices);
        // The first cycle had raised atkMod by 3, so 0 shows that unregistering the trigger also
        // took back the inner effect's bonus.
        Assert.Equal(0, _player.atkMod);
    }

    /// <summary>
    /// The rows fail while the record is read, before any effect exists. In turn: no parameters, a
    /// count in words, an unknown test, an unknown comparison, a word count that cuts off the 4, no
    /// inner kind, a word count beyond the text and a negative one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("two Speed 2 GreaterThan 4 IncreaseAttack 1")]
    [InlineData("2 Speedy 2 GreaterThan 4 IncreaseAttack 1")]
    [InlineData("2 Speed 2 Bigger 4 IncreaseAttack 1")]
    [InlineData("2 Speed 1 GreaterThan IncreaseAttack 1")]
    [InlineData("2 Speed 2 GreaterThan 4")]
    [InlineData("2 Speed 9 GreaterThan 4 IncreaseAttack 1")]
    [InlineData("2 Speed -1 IncreaseAttack 1")]
    public void Rows_whose_count_test_or_inner_kind_cannot_be_read_fail(string parms) =>
        Assert.ThrowsAny<FormatException>(() => PassiveTestBattle.Record("OnXAttacksFitCriteria " + parms));
}
