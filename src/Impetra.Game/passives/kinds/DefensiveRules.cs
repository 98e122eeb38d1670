using System.Runtime.CompilerServices;
using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

/// <summary>
/// Makes the owner press its own defensive input as an attacker reaches it, a number of times per planning cycle
/// once its own turn has started; once one of its own hits has been parried it shows itself defenceless before
/// every further turn and cannot hold a block, until one of its hits lands unparried.
/// </summary>
public class AutoParryPassiveEffect(AutoParryPassiveEffectModel model) : IPassiveEffect<AutoParryPassiveEffectModel>(model)
{
    public const string DefenselessState = "defenseless";

    public IPassiveOwner? owner;
    public bool playerWent;
    public bool parried;
    public int parryCount;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        EachPlanningCycle(OnCycleStart);
        Hear<TurnActionRegistrationEventArgs>(E.StartTurn, OnStartTurn);
        Hear<SendObjectEventArgs<int>>(E.AttackActionStarted, OnAttackActionStarted);
        Hear<SendIDAndIntArgs>(E.EnemyParried, OnEnemyParried);
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
        Hear<SendObjectEventArgs<int>>(E.AdvanceTimeBar, OnAdvanceTimeBar);
    }

    protected override void OnUnRegister()
    {
    }

    private void Press(bool pressed) =>
        EventManager.Required.TriggerEvent(E.TriggerEnemyInput, new TriggerEnemyInputEventArgs(pressed, owner!.CharacterID));

    private void OnCycleStart()
    {
        playerWent = false;
        parryCount = model.numParry;
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        var me = owner!;
        if (me.resting) return;
        if (e.characterID == me.CharacterID)
        {
            playerWent = true;
        }
        else if (playerWent && !parried)
        {
            Triggered();
            // A press that no parry used up is still held as a block; the next turn starts with the input free.
            Press(false);
        }
    }

    private void OnAttackActionStarted(SendObjectEventArgs<int> e)
    {
        if (!playerWent || parried || parryCount <= 0 || e.value != owner!.CharacterID) return;
        Press(true);
        parryCount--;
    }

    private void OnEnemyParried(SendIDAndIntArgs e)
    {
        if (e.arg == owner!.CharacterID) parried = true;
    }

    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        if (a.attackStart && a.attackerID == owner!.CharacterID) parried = false;
    }

    private void OnAdvanceTimeBar(SendObjectEventArgs<int> e)
    {
        if (!playerWent || !parried) return;
        var me = owner!;
        me.PlayAnimationImmediate(DefenselessState);
        EventManager.Required.TriggerEvent(E.DisableBlocking, new SendObjectEventArgs<int>(me.CharacterID));
    }
}

[Serializable]
[SavedRecord("AutoParryPassiveEffectModel")]
public class AutoParryPassiveEffectModel : IPassiveEffectModel
{
    public int numParry;

    public AutoParryPassiveEffectModel(int numParry) => this.numParry = numParry;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.AutoParry;
}

public class AutoParryPassiveEffectFactory() : MakesPassive<AutoParryPassiveEffectModel>(model => new AutoParryPassiveEffect(model));

public class AutoParryPassiveEffectModelFactory() : ParsesPassive(parms => new AutoParryPassiveEffectModel(PassiveParms.Int(parms, 0, "numParry")));

/// <summary>At every turn start of another combatant the owner's blocking is disabled: it can parry but not hold a block.</summary>
public class DisableBlockPassiveEffect(DisableBlockPassiveEffectModel model) : IPassiveEffect<DisableBlockPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Hear<TurnActionRegistrationEventArgs>(E.StartTurn, OnStartTurn);
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        var me = owner!.CharacterID;
        if (e.characterID == me) return;
        EventManager.Required.TriggerEvent(E.DisableBlocking, new SendObjectEventArgs<int>(me));
        Triggered();
    }
}

[Serializable]
[SavedRecord("DisableBlockPassiveEffectModel")]
public class DisableBlockPassiveEffectModel : IPassiveEffectModel
{
    public DisableBlockPassiveEffectModel()
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.DisableBlock;
}

public class DisableBlockPassiveEffectFactory() : MakesPassive<DisableBlockPassiveEffectModel>(model => new DisableBlockPassiveEffect(model));

/// <summary>No parameters; any given are ignored.</summary>
public class DisableBlockPassiveEffectModelFactory() : ParsesPassive(parms => new DisableBlockPassiveEffectModel());

/// <summary>
/// Multiplies the damage a combatant takes by a factor until the next planning cycle, once per combatant per cycle.
/// The cycle-start listener outlives unregistration so that factors already applied are still taken back. A factor
/// is taken back by its reciprocal; one without a finite reciprocal (0) is taken back by setting the combatant's
/// factor to what the other factors applied to it make, so no infinity or NaN reaches the combatant.
/// </summary>
public class ApplyIncomingDamageModPassiveEffect(ApplyIncomingDamageModPassiveEffectModel model) : IPassiveEffect<ApplyIncomingDamageModPassiveEffectModel>(model), ITargetEffect
{
    // Per bus and combatant id: the factors these effects have applied in the cycle.
    private static readonly ConditionalWeakTable<EventManager, Dictionary<int, FactorLedger>> Ledgers = new();

    public IPassiveOwner? owner;
    public Dictionary<int, float> appliedMods = new();

    private bool _unregistered;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        appliedMods = new Dictionary<int, float>();
        _unregistered = false;
        StopLingering();
        HearBeyondUnregistration<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
    }

    public bool DoEffect(int id)
    {
        if (appliedMods.ContainsKey(id)) return false;
        var factor = model.damageMod;
        appliedMods[id] = factor;
        var bus = EventManager.Required;
        LedgerOf(bus, id).Add(KindStrikes.Combatant(id)?.incomingDamageMod ?? 1f, factor);
        bus.TriggerEvent(E.ApplyIncomingDamageMod, new IncomingDamageModEventArgs(id, factor));
        return true;
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (!InnerEffects.StartsPlanningCycle(e)) return;
        var bus = EventManager.Required;
        foreach (var (id, factor) in appliedMods.ToList())
        {
            if (bus == null) break;
            var ledgers = Ledgers.GetOrCreateValue(bus);
            var ledger = LedgerOf(bus, id);
            var rest = ledger.Remove(factor);
            if (ledger.IsEmpty) ledgers.Remove(id);
            if (FactorLedger.Invertible(factor))
                bus.TriggerEvent(E.ApplyIncomingDamageMod, new IncomingDamageModEventArgs(id, 1f / factor));
            else if (KindStrikes.Combatant(id) is { } target)
                target.incomingDamageMod = rest;
        }
        appliedMods.Clear();
        // Unregistered: everything it applied has now been taken back, so it has nothing left to hear.
        if (_unregistered) StopLingering();
    }

    protected override void OnUnRegister() => _unregistered = true;

    private static FactorLedger LedgerOf(EventManager bus, int id)
    {
        var ledgers = Ledgers.GetOrCreateValue(bus);
        if (!ledgers.TryGetValue(id, out var ledger)) ledgers[id] = ledger = new FactorLedger();
        return ledger;
    }
}

[Serializable]
[SavedRecord("ApplyIncomingDamageModPassiveEffectModel")]
public class ApplyIncomingDamageModPassiveEffectModel : IPassiveEffectModel
{
    public float damageMod;

    public ApplyIncomingDamageModPassiveEffectModel(float damageMod) => this.damageMod = damageMod;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ApplyIncomingDamageMod;
}

public class ApplyIncomingDamageModPassiveEffectFactory() : MakesPassive<ApplyIncomingDamageModPassiveEffectModel>(model => new ApplyIncomingDamageModPassiveEffect(model));

public class ApplyIncomingDamageModPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ApplyIncomingDamageModPassiveEffectModel(PassiveParms.Float(parms, 0, "damageMod")));

/// <summary>
/// A defence of one type that a trigger switches on (each time one fraction more) and off (one fraction less) on the
/// owner. Whatever is still on when the effect is unregistered is taken off, so a removed relic leaves no defence.
/// </summary>
public class ApplyDefensiveModifierPassiveEffect(ApplyDefensiveModifierPassiveEffectModel model) : IPassiveEffect<ApplyDefensiveModifierPassiveEffectModel>(model), ITargetEffect, IToggleEffect
{
    public IPassiveOwner? owner;
    public DefensiveAttackActionModifierModel? defenseModifier;

    // Fractions added by this effect and not yet taken off.
    private int _on;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        var m = model;
        defenseModifier = new DefensiveAttackActionModifierModel(m.defenseType, m.defensePercent);
    }

    protected override void OnUnRegister()
    {
        while (_on > 0) StopEffect();
    }

    public bool DoEffect(int id)
    {
        owner!.AddDefense(defenseModifier!);
        _on++;
        return true;
    }

    public void SetToggle(bool on)
    {
    }

    public void StopEffect()
    {
        owner!.RemoveDefense(defenseModifier!);
        if (_on > 0) _on--;
    }
}

[Serializable]
[SavedRecord("ApplyDefensiveModifierPassiveEffectModel")]
public class ApplyDefensiveModifierPassiveEffectModel : IPassiveEffectModel
{
    public DefensiveAttackActionModifier.DefenseType defenseType;
    public float defensePercent;

    public ApplyDefensiveModifierPassiveEffectModel(DefensiveAttackActionModifier.DefenseType defenseType, float defensePercent)
    {
        this.defenseType = defenseType;
        this.defensePercent = defensePercent;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ApplyDefensiveModifier;
}

public class ApplyDefensiveModifierPassiveEffectFactory() : MakesPassive<ApplyDefensiveModifierPassiveEffectModel>(model => new ApplyDefensiveModifierPassiveEffect(model));

/// <summary>Parameters: the defence type by name, the fraction.</summary>
public class ApplyDefensiveModifierPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ApplyDefensiveModifierPassiveEffectModel(
            PassiveParms.Enum<DefensiveAttackActionModifier.DefenseType>(parms, 0, "defenseType"),
            PassiveParms.Float(parms, 1, "defensePercent")));
