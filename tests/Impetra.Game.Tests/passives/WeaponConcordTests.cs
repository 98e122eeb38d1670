/*
 * Attaches a passive written as a text row, "OnConcordRegister", a count and a status, and checks
 * which attack modifiers it puts on the bus for the player's deck. The passive counts deck cards
 * per weapon and submits one status modifier for each weapon that reaches the count. The deck is
 * read at registration, so each test fills _links.Deck before calling Attach. Results are then
 * read from the recorder, which keeps submissions and removals in one list, and from the battle's
 * log lines.
 */
using Impetra.Game.Combat;
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;

namespace Impetra.Game.Tests.Passives;

public sealed class WeaponConcordTests : IDisposable
{
    private const int Player = PassiveTestBattle.Player;

    // Deck ids of the shipped attack table: swords 0-9, axes 20-29, staves 30-39.
    private static readonly int[] FiveSwordsFourAxesThreeStaves = [0, 20, 30, 1, 21, 31, 2, 22, 32, 3, 23, 4];

    private readonly PassiveTestBattle _battle = new();
    private readonly BusRecorder _bus;
    private readonly StubLinks _links = new();
    private readonly DatabaseScope _tables;
    private readonly FakeOwner _player;

    public WeaponConcordTests()
    {
        _bus = new BusRecorder(_battle);
        _tables = new DatabaseScope(_battle);
        _player = _battle.Fighter(Player);
    }

    /// <summary>
    /// Takes things down in the reverse of the order they were built, so the battle goes last,
    /// after the tables that were made from it.
    /// </summary>
    public void Dispose()
    {
        _tables.Dispose();
        _links.Dispose();
        _battle.Dispose();
    }

    /// <summary>
    /// Also checks the shape: the casts throw on another kind of modifier or comparison, and Single
    /// throws unless there is exactly one comparison.
    /// </summary>
    private static W WeaponOf(IAttackActionModifier m) =>
        ((WeaponTypeAttackActionComparator)((ComparatorAttackActionModifier)m).comparisons.Single()).weapon;

    /// <summary>
    /// The deck holds 5 swords, 4 axes and 3 staves. A least of 4 keeps swords and axes, 5 keeps
    /// swords alone and 6 keeps none. Zero gives the same three weapons as 1, because a weapon with
    /// no cards in the deck is not considered at all.
    /// </summary>
    [Theory]
    [InlineData(4, "Sword Axe")]
    [InlineData(0, "Sword Axe Staff")]
    [InlineData(1, "Sword Axe Staff")]
    [InlineData(5, "Sword")]
    [InlineData(6, "")]
    public void Concord_builds_up_a_status_on_every_weapon_with_enough_deck_cards(int least, string weapons)
    {
        _links.Deck.AddRange(FiveSwordsFourAxesThreeStaves);

        var effect = _battle.Attach($"OnConcordRegister {least} Burning", _player);

        Assert.Equal(weapons, string.Join(" ", _bus.Modifiers.Select(m => WeaponOf(m.modifier))));
        Assert.All(_bus.Modifiers, m =>
        {
            Assert.Equal((E.SubmitAttackModifiers, Player), (m.e, m.id));
            var inner = Assert.IsType<ApplyAttackActionEffectModifier>(((ComparatorAttackActionModifier)m.modifier).actualModifier);
            var status = Assert.IsType<ApplyStatusAttackActionEffect>(inner.effect);
            Assert.Equal((StatusEffect.Effects.Burning, 50), (status.statusModel!.statusType, status.count));
        });
        // RemoveEmptyEntries turns the empty weapon list into no expected lines; a plain split
        // would expect one line with a blank weapon name.
        Assert.Equal(weapons.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => $"Applying Burning to {w} weapons"),
            _battle.Lines.Where(l => l.StartsWith("Applying ")));
        Assert.Equal(0, effect.Notices);
    }

    [Fact]
    public void Concord_orders_equal_counts_by_first_appearance_and_skips_unknown_ids()
    {
        // Three axes and three swords tie, and card 20 leads the deck, so Axe comes first. 99999
        // is in no table and must neither count nor throw.
        _links.Deck.AddRange([20, 99999, 21, 0, 22, 1, 2, 99999]);

        _battle.Attach("OnConcordRegister 3 Frozen", _player);

        Assert.Equal([W.Axe, W.Sword], _bus.Modifiers.Select(m => WeaponOf(m.modifier)));
        // Each weapon needs its own effect object, or a change made through one modifier would
        // show in the other.
        Assert.NotSame(((ApplyAttackActionEffectModifier)((ComparatorAttackActionModifier)_bus.Modifiers[0].modifier).actualModifier!).effect,
            ((ApplyAttackActionEffectModifier)((ComparatorAttackActionModifier)_bus.Modifiers[1].modifier).actualModifier!).effect);
    }

    [Fact]
    public void Concord_is_fixed_at_registration_and_withdraws_in_submission_order()
    {
        _links.Deck.AddRange(FiveSwordsFourAxesThreeStaves);
        var effect = _battle.Attach("OnConcordRegister 4 Bleeding", _player);
        // These would lift staves from 3 to 5, past the least of 4, if the deck were counted
        // again. The total of four entries below, two submitted and two removed, shows it is not.
        _links.Deck.AddRange([33, 34]);
        // Copied with ToList because the removals are added to the same recorded list.
        var submitted = _bus.Modifiers.Select(m => m.modifier).ToList();

        effect.Effect.UnRegisterPassive();

        Assert.Equal(4, _bus.Modifiers.Count);
        Assert.Equal([E.RemoveAttackModifier, E.RemoveAttackModifier], _bus.Modifiers.Skip(2).Select(m => m.e));
        Assert.Equal(submitted, _bus.Modifiers.Skip(2).Select(m => m.modifier));
        Assert.Empty(((OnConcordRegisterPassiveEffect)effect.Effect).appliedModifiers);
    }

    [Fact]
    public void Concord_with_an_empty_deck_submits_and_logs_nothing()
    {
        // A least of 0 is the hardest case here: any weapon would pass it, yet without cards there
        // is no weapon to test.
        _battle.Attach("OnConcordRegister 0 Shocked", _player);

        Assert.Empty(_bus.Modifiers);
        Assert.DoesNotContain(_battle.Lines, l => l.StartsWith("Applying "));
    }

    /// <summary>
    /// Each row fails while it is parsed, before anything is attached: the status is missing, the
    /// count is a word, or "Burn" is not a status name.
    /// </summary>
    [Theory]
    [InlineData("OnConcordRegister 4")]
    [InlineData("OnConcordRegister four Burning")]
    [InlineData("OnConcordRegister 4 Burn")]
    public void Concord_rows_without_a_count_and_a_status_kind_fail(string group) =>
        Assert.ThrowsAny<FormatException>(() => PassiveTestBattle.Record(group));
}
