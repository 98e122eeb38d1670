/*
 * Gives a combatant temporary attack bonuses and takes them back later, by changing the owner's
 * attack modifiers directly. Each bonus kind pairs an effect with a record of its settings, a
 * factory that builds the effect from the record, and a parser that builds the record from
 * strings. RegisterPassive must run first, because it stores the owner that the later handlers use
 * and subscribes them. Effects that change a modifier themselves keep a running sum of what they
 * added, and subtract that sum when the bonus ends or the effect is unregistered. The charging
 * kind instead drives an inner flat boost, which does this bookkeeping for it.
 */
using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

/// <summary>
/// Both arguments are objects so that the flat (int) and percentage (float) boosts can share one
/// message. Removals pass the amount as a positive number too, so only the total shows which way
/// the modifier moved.
/// </summary>
internal static class AttackBoostLog
{
    public static void Changed(object amount, object total) => KindTexts.Info("Player atk changed by {0} to {1}", amount, total);
}

/// <summary>A flat attack bonus that a trigger gives the owner, taken back at the next cycle start.</summary>
public class IncreaseAttackPassiveEffect(IncreaseAttackPassiveEffectModel model) : IPassiveEffect<IncreaseAttackPassiveEffectModel>(model), ITargetEffect
{
    public IPassiveOwner? owner;
    /// <summary>
    /// Sum of what this effect has added and not yet taken back. It is kept apart from the model's
    /// attackMod because several triggers can stack and the model's amount can change between them.
    /// </summary>
    public int atkModified;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        EachPlanningCycle(TakeBack);
    }

    protected override void OnUnRegister()
    {
        TakeBack();
    }

    /// <summary>
    /// Returns false and changes nothing when the id is not the owner's. Repeated triggers stack:
    /// with attackMod 5, two calls raise atkMod by 10 and leave atkModified at 10, which TakeBack
    /// later removes in one step.
    /// </summary>
    public bool DoEffect(int id)
    {
        if (id != owner!.CharacterID) return false;
        var add = model.attackMod;
        owner.atkMod += add;
        atkModified += add;
        AttackBoostLog.Changed(add, owner.atkMod);
        return true;
    }

    /// <summary>
    /// Zeroing the sum makes a repeated call harmless: a cycle start followed by an unregister
    /// subtracts the bonus once and then 0. Other changes made to atkMod in the meantime survive,
    /// since this subtracts its own share and does not restore an old value.
    /// </summary>
    private void TakeBack()
    {
        owner!.atkMod -= atkModified;
        AttackBoostLog.Changed(atkModified, owner.atkMod);
        atkModified = 0;
    }
}

[Serializable]
[SavedRecord("IncreaseAttackPassiveEffectModel")]
public class IncreaseAttackPassiveEffectModel : IPassiveEffectModel
{
    /// <summary>
    /// Read at each DoEffect call, not copied at registration; ChargingPassiveEffect relies on this
    /// when it writes a new amount before every trigger.
    /// </summary>
    public int attackMod;

    public IncreaseAttackPassiveEffectModel(int attackMod) => this.attackMod = attackMod;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.IncreaseAttack;
}

public class IncreaseAttackPassiveEffectFactory() : MakesPassive<IncreaseAttackPassiveEffectModel>(model => new IncreaseAttackPassiveEffect(model));

/// <summary>
/// A missing or non-numeric first string throws a FormatException from PassiveParms, so no record
/// with a default amount is made.
/// </summary>
public class IncreaseAttackPassiveEffectModelFactory() : ParsesPassive(parms => new IncreaseAttackPassiveEffectModel(PassiveParms.Int(parms, 0, "attackMod")));

/// <summary>
/// A percentage attack bonus that a trigger gives the owner, lasting a number of its hits, until the cycle ends, or,
/// when its holder switched the toggle on, until the holder stops it.
/// </summary>
public class IncreaseAttackPercentPassiveEffect(IncreaseAttackPercentPassiveEffectModel model) : IPassiveEffect<IncreaseAttackPercentPassiveEffectModel>(model), ITargetEffect, IToggleEffect
{
    public IPassiveOwner? owner;
    public float atkModified;
    public bool toggle;
    public int numTimesTriggered;

    private bool _hearsTurnChange;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        // The toggle is read here once, so SetToggle has to be called before registration to keep
        // the bonus from ending at a cycle start. The hit limit in OnAttack applies in either
        // mode.
        _hearsTurnChange = !toggle;
        if (_hearsTurnChange) EachPlanningCycle(StopEffect);
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
    }

    protected override void OnUnRegister()
    {
        _hearsTurnChange = false;
        StopEffect();
    }

    /// <summary>
    /// A further trigger adds to the running bonus but does not restart the hit count. With a limit
    /// of 2, a trigger, one hit, a second trigger and another hit end both bonuses together.
    /// </summary>
    public bool DoEffect(int id)
    {
        if (id != owner!.CharacterID) return false;
        var add = model.atkPercent;
        owner.atkPercentMod += add;
        atkModified += add;
        AttackBoostLog.Changed(add, owner.atkPercentMod);
        return true;
    }

    public void SetToggle(bool on) => toggle = on;

    /// <summary>
    /// Ends the whole stacked bonus at once and clears the hit count, so that the next bonus gets
    /// its full number of hits. With nothing outstanding it subtracts 0.
    /// </summary>
    public void StopEffect()
    {
        owner!.atkPercentMod -= atkModified;
        AttackBoostLog.Changed(atkModified, owner.atkPercentMod);
        atkModified = 0f;
        numTimesTriggered = 0;
    }

    /// <summary>
    /// Counts attack starts by the owner while a positive bonus is held; attacks made before any
    /// trigger use up nothing. With numAttacks 2 the first start brings the count to 1 and the
    /// second to 2, which stops the effect.
    /// </summary>
    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        if (!a.attackStart || a.attackerID != owner!.CharacterID || atkModified <= 0f) return;
        Triggered();
        numTimesTriggered++;
        var limit = model.numAttacks;
        if (limit > 0 && numTimesTriggered >= limit) StopEffect();
    }
}

[Serializable]
[SavedRecord("IncreaseAttackPercentPassiveEffectModel")]
public class IncreaseAttackPercentPassiveEffectModel : IPassiveEffectModel
{
    public float atkPercent;
    /// <summary>
    /// Zero or a negative number sets no hit limit.
    /// </summary>
    public int numAttacks;

    public IncreaseAttackPercentPassiveEffectModel(float atkPercent, int numAttacks)
    {
        this.atkPercent = atkPercent;
        this.numAttacks = numAttacks;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.IncreaseAttackPercent;
}

public class IncreaseAttackPercentPassiveEffectFactory() : MakesPassive<IncreaseAttackPercentPassiveEffectModel>(model => new IncreaseAttackPercentPassiveEffect(model));

public class IncreaseAttackPercentPassiveEffectModelFactory() : ParsesPassive(parms =>
    new IncreaseAttackPercentPassiveEffectModel(PassiveParms.Float(parms, 0, "atkPercent"), PassiveParms.Int(parms, 1, "numAttacks")));

/// <summary>
/// A bonus that builds up with every parry of the owner and lasts for a number of its hits (-1: until the next
/// planning cycle).
/// </summary>
public class ExtraDamagePerParryPassiveEffect(ExtraDamagePerParryPassiveEffectModel model) : IPassiveEffect<ExtraDamagePerParryPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    /// <summary>
    /// Total bonus from the parries since the last reset, and also the exact amount that
    /// ResetDamage subtracts.
    /// </summary>
    public int extraDamageCount;
    public int attackCount;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Hear<SendIDAndIntArgs>(E.EnemyParried, OnParried);
        EachPlanningCycle(ResetDamage);
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
    }

    protected override void OnUnRegister()
    {
        ResetDamage();
    }

    /// <summary>
    /// Clears the hit count along with the bonus; otherwise hits made under the old bonus would
    /// shorten the next one.
    /// </summary>
    public void ResetDamage()
    {
        attackCount = 0;
        owner!.atkMod -= extraDamageCount;
        AttackBoostLog.Changed(extraDamageCount, owner.atkMod);
        extraDamageCount = 0;
    }

    private void OnParried(SendIDAndIntArgs e)
    {
        if (e.id != owner!.CharacterID) return;
        var add = model.extraDamage;
        owner.atkMod += add;
        extraDamageCount += add;
        Triggered();
    }

    /// <summary>
    /// With extraDamage 3 and numAttacks 2, two parries give +6; the first attack start shows "+6
    /// damage" and counts 1, the second counts 2 and takes the 6 back. A parry between the hits
    /// raises the bonus without restarting the count.
    /// </summary>
    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        var me = owner!;
        if (!a.attackStart || a.attackerID != me.CharacterID || extraDamageCount <= 0) return;
        var limit = model.numAttacks;
        attackCount++;
        // The popup has to come before the reset below, which sets extraDamageCount to 0.
        KindTexts.PopupAt(me, string.Format(CultureInfo.InvariantCulture, "+{0} damage", extraDamageCount));
        Triggered();
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Attack {0} of {1}", attackCount, limit));
        // The -1 needs its own test, since no count is below -1 and the bonus would otherwise end
        // at the first hit. A limit of 0 does end it there.
        if (attackCount < limit || limit == -1) return;
        EngineLog.Log("Resetting");
        ResetDamage();
    }
}

[Serializable]
[SavedRecord("ExtraDamagePerParryPassiveEffectModel")]
public class ExtraDamagePerParryPassiveEffectModel : IPassiveEffectModel
{
    public int extraDamage;
    public int numAttacks;

    public ExtraDamagePerParryPassiveEffectModel(int extraDamage, int numAttacks)
    {
        this.extraDamage = extraDamage;
        this.numAttacks = numAttacks;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ExtraDamagePerParry;
}

public class ExtraDamagePerParryPassiveEffectFactory() : MakesPassive<ExtraDamagePerParryPassiveEffectModel>(model => new ExtraDamagePerParryPassiveEffect(model));

/// <summary>Parameters: the damage added per parry, then the hits it lasts (-1: the rest of the cycle).</summary>
public class ExtraDamagePerParryPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ExtraDamagePerParryPassiveEffectModel(
        PassiveParms.Int(parms, 0, "extraDamage"), PassiveParms.Int(parms, 1, "numAttacks")));

/// <summary>
/// One bonus per planning cycle, from the owner's first chained attack on. It is added once per cycle whatever its
/// sign, so a bonus of 0 or less is taken back exactly too.
/// </summary>
public class AtkUpOnChainPassiveEffect(AtkUpOnChainPassiveEffectModel model) : IPassiveEffect<AtkUpOnChainPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    public int extraAtkCount;

    /// <summary>
    /// A separate flag, because extraAtkCount stays 0 after a bonus of 0 and could not show that
    /// the cycle's bonus was already given.
    /// </summary>
    private bool _addedThisCycle;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        EachPlanningCycle(Reset);
        Hear<AttackChainedArgs>(E.AttackChained, OnChained);
    }

    protected override void OnUnRegister()
    {
        Reset();
    }

    private void OnChained(AttackChainedArgs e)
    {
        if (e.attackerID != owner!.CharacterID || _addedThisCycle) return;
        _addedThisCycle = true;
        var add = model.atkToIncrease;
        extraAtkCount += add;
        owner.atkMod += add;
        Triggered();
    }

    /// <summary>
    /// Reopens the effect for the next chained attack as well as taking the bonus back, so both
    /// must happen together at a cycle start.
    /// </summary>
    private void Reset()
    {
        owner!.atkMod -= extraAtkCount;
        AttackBoostLog.Changed(extraAtkCount, owner.atkMod);
        extraAtkCount = 0;
        _addedThisCycle = false;
    }
}

[Serializable]
[SavedRecord("AtkUpOnChainPassiveEffectModel")]
public class AtkUpOnChainPassiveEffectModel : IPassiveEffectModel
{
    public int atkToIncrease;
    public int numTimesTriggerPerTurn;

    public AtkUpOnChainPassiveEffectModel(int atkToIncrease, int numTimesTriggerPerTurn)
    {
        this.atkToIncrease = atkToIncrease;
        this.numTimesTriggerPerTurn = numTimesTriggerPerTurn;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.AtkUpOnChain;
}

public class AtkUpOnChainPassiveEffectFactory() : MakesPassive<AtkUpOnChainPassiveEffectModel>(model => new AtkUpOnChainPassiveEffect(model));

/// <summary>Parameters: the bonus, then a count per turn that is kept but changes nothing.</summary>
public class AtkUpOnChainPassiveEffectModelFactory() : ParsesPassive(parms =>
    new AtkUpOnChainPassiveEffectModel(
        PassiveParms.Int(parms, 0, "atkToIncrease"), PassiveParms.Int(parms, 1, "numTimesTriggerPerTurn")));

/// <summary>A bonus for the owner's turn when no other combatant has started a turn in the planning cycle yet.</summary>
public class IncreaseAttackIfGoingFirstPassiveEffect(IncreaseAttackIfGoingFirstPassiveEffectModel model) : IPassiveEffect<IncreaseAttackIfGoingFirstPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    /// <summary>
    /// Starts true and is cleared by the first turn start of any other combatant, then set again by
    /// Reset. The owner's own turn leaves it true.
    /// </summary>
    public bool ownerFirst = true;
    public int atkModified;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Hear<TurnActionRegistrationEventArgs>(E.StartTurn, OnStartTurn);
        EachPlanningCycle(Reset);
    }

    protected override void OnUnRegister()
    {
        Reset();
    }

    /// <summary>
    /// The order of turn starts decides the result: owner first gives the bonus, another combatant
    /// first blocks it until the next planning cycle. A bonus once given stays when others start
    /// their turns, and Reset removes it.
    /// </summary>
    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        var me = owner!;
        if (e.characterID != me.CharacterID)
        {
            ownerFirst = false;
            return;
        }
        if (!ownerFirst) return;
        Triggered();
        var add = model.atkMod;
        me.atkMod += add;
        atkModified += add;
        AttackBoostLog.Changed(add, me.atkMod);
    }

    private void Reset()
    {
        ownerFirst = true;
        owner!.atkMod -= atkModified;
        AttackBoostLog.Changed(atkModified, owner.atkMod);
        atkModified = 0;
    }
}

[Serializable]
[SavedRecord("IncreaseAttackIfGoingFirstPassiveEffectModel")]
public class IncreaseAttackIfGoingFirstPassiveEffectModel : IPassiveEffectModel
{
    public int atkMod;

    public IncreaseAttackIfGoingFirstPassiveEffectModel(int atkMod) => this.atkMod = atkMod;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.IncreaseAttackIfGoingFirst;
}

public class IncreaseAttackIfGoingFirstPassiveEffectFactory() : MakesPassive<IncreaseAttackIfGoingFirstPassiveEffectModel>(model => new IncreaseAttackIfGoingFirstPassiveEffect(model));

/// <summary>Parameter: the bonus.</summary>
public class IncreaseAttackIfGoingFirstPassiveEffectModelFactory() : ParsesPassive(parms =>
    new IncreaseAttackIfGoingFirstPassiveEffectModel(PassiveParms.Int(parms, 0, "atkMod")));

/// <summary>
/// A flat bonus for an attack slower than the action its target submitted for the cycle: the speed difference
/// times the factor, cut toward zero. The bonus rides on an inner flat boost that takes it back at the next cycle.
/// </summary>
public class ChargingPassiveEffect(ChargingPassiveEffectModel model) : IPassiveEffect<ChargingPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    /// <summary>
    /// Speed of the latest action submitted by each combatant in this planning cycle, keyed by
    /// character id. A submission without an action is stored as 0, which still counts as an entry
    /// in OnStartTurn.
    /// </summary>
    public Dictionary<int, int> characterIDSpeeds = new();
    public IncreaseAttackPassiveEffect? increaseAttackPassiveEffect;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Hear<TurnActionRegistrationEventArgs>(E.SubmitTurnAction, OnSubmit);
        EachPlanningCycle(() => characterIDSpeeds = new Dictionary<int, int>());
        Hear<TurnActionRegistrationEventArgs>(E.StartTurn, OnStartTurn);
        // The inner boost starts with amount 0 and is registered on the same owner, so it
        // subscribes its own cycle-start removal. It is created here rather than by a table row,
        // so OnUnRegister must unregister it too or its bonus would remain.
        increaseAttackPassiveEffect = (IncreaseAttackPassiveEffect)PassiveEffect.InitializeFactories()
            .ExecuteCreation(PassiveEffect.Effects.IncreaseAttack, new IncreaseAttackPassiveEffectModel(0));
        increaseAttackPassiveEffect.RegisterPassive(owner);
    }

    protected override void OnUnRegister()
    {
        increaseAttackPassiveEffect?.UnRegisterPassive();
    }

    // A second choice in one cycle replaces the first: the latest is the one the combatant acts on.
    private void OnSubmit(TurnActionRegistrationEventArgs e)
    {
        var t = e;
        characterIDSpeeds[t.characterID] = t.action?.GetSpeed() ?? 0;
    }

    /// <summary>
    /// Needs the owner's action and a speed recorded for its current target; without either there
    /// is no bonus. With a factor of 1.5, an own speed of 5 and a target speed of 2, the difference
    /// is 3, the product 4.5 and the bonus 4.
    /// </summary>
    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        var t = e;
        var me = owner!;
        var inner = increaseAttackPassiveEffect;
        if (t.characterID != me.CharacterID || t.action == null || inner == null) return;
        if (!characterIDSpeeds.TryGetValue(me.SingleAttackTarget, out var targetSpeed)) return;
        float difference = t.action.GetSpeed() - targetSpeed;
        var product = model.damagePerSpeedDifference * difference;
        var bonus = AttackArithmetic.TruncateToInt(product);
        // Also drops small positive products: a factor of 0.3 with a difference of 3 gives 0.9,
        // which is cut to 0.
        if (bonus <= 0) return;
        ((IncreaseAttackPassiveEffectModel)inner.model).attackMod = bonus;
        // DoEffect reads attackMod from the model, so the amount must be written before this call.
        // Overwriting it does not disturb an earlier bonus, whose amount is already held in the
        // inner atkModified.
        inner.DoEffect(me.CharacterID);
        Triggered();
    }
}

[Serializable]
[SavedRecord("ChargingPassiveEffectModel")]
public class ChargingPassiveEffectModel : IPassiveEffectModel
{
    /// <summary>
    /// May be fractional; the cut to a whole number is made on the product, not on this factor.
    /// </summary>
    public float damagePerSpeedDifference;

    public ChargingPassiveEffectModel(float damagePerSpeedDifference) => this.damagePerSpeedDifference = damagePerSpeedDifference;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.Charging;
}

public class ChargingPassiveEffectFactory() : MakesPassive<ChargingPassiveEffectModel>(model => new ChargingPassiveEffect(model));

/// <summary>Parameter: the bonus per step of speed difference.</summary>
public class ChargingPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ChargingPassiveEffectModel(PassiveParms.Float(parms, 0, "damagePerSpeedDifference")));
