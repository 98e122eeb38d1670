/*
 * Checks the passives that put modifiers on the player's attack cards by sending them over the
 * event bus. A recorder keeps each modifier event as its type, fighter id and modifier object, in
 * order, and the tests read that list by index. Two of the submitting kinds send their modifier at
 * registration, while the target kind waits for DoEffect. Withdrawal is checked by object
 * identity, because the removal event has to carry the very object that was submitted.
 */
using Impetra.Game.Combat;
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Passives;

public sealed class CardModifierTests : IDisposable
{
    private const int Player = PassiveTestBattle.Player;

    private readonly PassiveTestBattle _battle = new();
    private readonly BusRecorder _bus;
    private readonly StubLinks _links = new();
    private readonly FakeOwner _player;

    public CardModifierTests()
    {
        _bus = new BusRecorder(_battle);
        _player = _battle.Fighter(Player);
    }

    public void Dispose()
    {
        _links.Dispose();
        _battle.Dispose();
    }

    /// <summary>
    /// Attaches the group and requires exactly one modifier event, a submission for the player,
    /// before handing back its modifier. A kind that sent nothing or sent twice at registration
    /// would fail here.
    /// </summary>
    private IAttackActionModifier SubmittedAtRegistration(string group)
    {
        _battle.Attach(group, _player);
        var (e, id, modifier) = Assert.Single(_bus.Modifiers);
        Assert.Equal((E.SubmitAttackModifiers, Player), (e, id));
        return modifier;
    }

    [Fact]
    public void ApplyAttackModifier_submits_its_modifier_and_withdraws_the_same_object()
    {
        var record = (ApplyAttackModifierPassiveEffectModel)PassiveTestBattle.Record("ApplyAttackModifier ModifyDamage 2");
        // The kind name ModifyDamage is consumed while parsing, so only the text after it remains
        // as parameters.
        Assert.Equal(["2"], record.modifierParms);
        var effect = _battle.Attach(record, _player);
        var submitted = Assert.IsType<ModifyDamageAttackActionModifier>(Assert.Single(_bus.Modifiers).modifier);
        Assert.Equal(2, submitted.damageModifier);

        effect.Effect.UnRegisterPassive();

        Assert.Equal((E.RemoveAttackModifier, Player), (_bus.Modifiers[1].e, _bus.Modifiers[1].id));
        Assert.Same(submitted, _bus.Modifiers[1].modifier);
        Assert.Equal(0, effect.Notices);
    }

    [Theory]
    [InlineData("AdditionalDamageAgainstResting 0.5", AttackActionEffect.Effect.AdditionalDamageAgainstResting, "0.5")]
    [InlineData("ImpetraDrain", AttackActionEffect.Effect.ImpetraDrain, "")]
    [InlineData("AdditionalDamageAgainstStatus Burning 0.25", AttackActionEffect.Effect.AdditionalDamageAgainstStatus, "Burning 0.25")]
    public void AddAttackActionEffect_hands_its_effect_the_parameters_after_the_kind(string parms, AttackActionEffect.Effect kind, string handed)
    {
        var record = (AddAttackActionEffectPassiveEffectModel)PassiveTestBattle.Record("AddAttackActionEffect " + parms);
        Assert.Equal(handed, string.Join(" ", record.modifierParms));

        var modifier = Assert.IsType<ApplyAttackActionEffectModifier>(SubmittedAtRegistration("AddAttackActionEffect " + parms));

        Assert.Equal(kind, modifier.effect.effectType);
        // The number is read back only for the resting row, whose 0.5 must reach the built effect
        // as a float.
        if (modifier.effect is AdditionalDamageAgainstRestingAttackActionEffect resting) Assert.Equal(0.5f, resting.additionalDamage);
    }

    /// <summary>
    /// The count is 50 times one plus the buildup: 0.3 gives 65, -0.5 gives 25, and 0.25 gives
    /// 62.5, which ends as the whole number 62.
    /// </summary>
    [Theory]
    [InlineData(null, 50)]
    [InlineData(0f, 50)]
    [InlineData(0.3f, 65)]
    [InlineData(0.25f, 62)]
    [InlineData(-0.5f, 25)]
    public void AddStatusEffectAttackActionEffect_builds_up_the_status_by_the_owners_gear(float? buildup, int count)
    {
        // The null row leaves the owner without an entry for Burning, which must act like a
        // buildup of 0. The status model then still receives a modifier, as the last check reads
        // its buildup.
        if (buildup is { } b) _player.statusModifiers[StatusEffect.Effects.Burning] = new StatusEffectModifier(1, 2, b);

        var modifier = Assert.IsType<ApplyAttackActionEffectModifier>(SubmittedAtRegistration("AddStatusEffectAttackActionEffect Burning"));

        var effect = Assert.IsType<ApplyStatusAttackActionEffect>(modifier.effect);
        Assert.Equal(count, effect.count);
        var status = Assert.IsType<TestStatus>(effect.statusModel);
        Assert.Equal(StatusEffect.Effects.Burning, status.statusType);
        Assert.Equal(buildup ?? 0f, status.appliedModifier!.buildup);
    }

    [Fact]
    public void AddStatusEffectAttackActionEffect_withdraws_what_it_submitted()
    {
        var effect = _battle.Attach("AddStatusEffectAttackActionEffect Poisoned", _player);

        effect.Effect.UnRegisterPassive();

        Assert.Equal([E.SubmitAttackModifiers, E.RemoveAttackModifier], _bus.Modifiers.Select(m => m.e));
        Assert.Same(_bus.Modifiers[0].modifier, _bus.Modifiers[1].modifier);
    }

    /// <summary>
    /// The recorded events run: 0 and 1 submit the same object, 2 removes it on StopEffect, 3
    /// submits a fresh one, and 4 removes that one on unregistration. Reusing the stopped object
    /// would break the check on event 3.
    /// </summary>
    [Fact]
    public void ApplyAttackModifierTarget_hands_out_one_object_until_stopped_then_a_new_one()
    {
        var effect = _battle.Attach("ApplyAttackModifierTarget ModifySpeed -1", _player).Effect;
        Assert.Empty(_bus.Modifiers);
        var target = (ITargetEffect)effect;

        // No fighter has the id 12345, yet the call succeeds, and the log line checked below names
        // the owner, Fighter1000.
        Assert.True(target.DoEffect(12345));
        target.DoEffect(Player);
        Assert.Equal([E.SubmitSingleAttackModifier, E.SubmitSingleAttackModifier], _bus.Modifiers.Select(m => m.e));
        var first = _bus.Modifiers[0].modifier;
        Assert.Same(first, _bus.Modifiers[1].modifier);
        Assert.Contains(_battle.Lines, l => l.Contains("[DEBUG][relic] Applying ModifySpeed to Fighter1000"));

        ((IToggleEffect)effect).StopEffect();
        target.DoEffect(Player);

        Assert.Equal((E.RemoveAttackModifier, Player), (_bus.Modifiers[2].e, _bus.Modifiers[2].id));
        Assert.Same(first, _bus.Modifiers[2].modifier);
        Assert.NotSame(first, _bus.Modifiers[3].modifier);
        Assert.IsType<ModifySpeedAttackActionModifier>(_bus.Modifiers[3].modifier);

        effect.UnRegisterPassive();
        Assert.Same(_bus.Modifiers[3].modifier, _bus.Modifiers[4].modifier);
    }

    /// <summary>
    /// Kind names are required and case-sensitive: a missing name, an unknown one such as Nope or
    /// Burn, and the lower-case modifyDamage and burning are refused while the record is read.
    /// </summary>
    [Theory]
    [InlineData("ApplyAttackModifier")]
    [InlineData("ApplyAttackModifier Nope 2")]
    [InlineData("ApplyAttackModifier modifyDamage 2")]
    [InlineData("AddAttackActionEffect Burn")]
    [InlineData("AddStatusEffectAttackActionEffect burning")]
    [InlineData("ApplyAttackModifierTarget")]
    public void Card_modifier_rows_naming_no_kind_fail(string group) =>
        Assert.ThrowsAny<FormatException>(() => PassiveTestBattle.Record(group));
}
