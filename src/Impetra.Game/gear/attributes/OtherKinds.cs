/*
 * Turns parsed gear parameters into effects on a run or a battle. Each kind is a chain of four
 * types: a model factory parses parameters into a model record, and an attribute factory wraps
 * that model in the attribute that applies it. The attribute overrides either the once-per-game or
 * the once-per-level step, reads its number from thisModel there and hands it to the loadout, the
 * player's record, the hand or a shared count. Kinds with a single float let a common base work on
 * their field through a reference, while speed, status resistance and relics bring their own
 * adding and value methods. The two kinds that raise maximum impetra share a helper that also
 * refills it.
 */
using Impetra.Game.Combat;
using Impetra.Game.Passives;

namespace Impetra.Game.Gear;

// Impetra, speed, blunt, turn-order, defence, status, scroll, relic and resting kinds. The once-per-run kinds
// change the saved run loadout's player record (impetra, gear passives, status modifiers and resists, gear relics);
// the per-level kinds act on the battle scene's hand or on the scroll count the run set-up resets. Each record
// declares its own fields: they are its stored form.

[SavedRecord("ImpetraAttributeModel")]
public class ImpetraAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// A fraction, not whole percents: 0.25 raises the maximum by a quarter.
    /// </summary>
    public float percentModifier;

    public ImpetraAttributeModel(float percentModifier)
    {
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.Impetra;
    public override bool percentage => true;

    /// <summary>
    /// Returned by reference, so base-class code that changes the number writes this very field,
    /// the one that is stored, and not a copy.
    /// </summary>
    protected override ref float number => ref percentModifier;
}

public class ImpetraAttributeModelFactory() : ParsesAttribute(parms => new ImpetraAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>Raises the run's maximum impetra by a fraction of itself; the run starts with it full.</summary>
public class ImpetraAttribute(IAttributeModel model) : Attribute<ImpetraAttributeModel>(model)
{
    /// <summary>
    /// Computes from the maximum as it stands now, so several of these compound: two of 0.5 take
    /// 100 to 150 and then to 225. The order against the flat kind matters too: 100 with a flat 10
    /// and then 0.5 gives 165, the other way round 160.
    /// </summary>
    public override void DoOncePerGame()
    {
        if (thisModel == null || Loadout is not { } loadout) return;
        var m = loadout.playerMaximumImpetra;
        // The cast drops the fraction towards zero: 0.25 on a maximum of 50 gives 62.5, stored as
        // 62.
        var raised = (int)(thisModel.percentModifier * m + m);
        ImpetraAttributes.SetFullImpetra(loadout, raised);
        Debug(string.Format(CultureInfo.InvariantCulture, "Increased player impetra by {0}% to {1}", F(thisModel.percentModifier), raised));
    }
}

public class ImpetraAttributeFactory() : MakesAttribute(model => new ImpetraAttribute(model));

[SavedRecord("ImpetraBaseAttributeModel")]
public class ImpetraBaseAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// A flat number of points in spite of its name: 10 means ten more impetra, not a percentage.
    /// </summary>
    public float percentModifier;

    public ImpetraBaseAttributeModel(float percentModifier)
    {
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.ImpetraBase;
    public override bool percentage => false;

    protected override ref float number => ref percentModifier;
    /// <summary>
    /// Shows the bare number, in keeping with percentage being false for this kind.
    /// </summary>
    public override string GetValueString() => AttributeNumbers.Format(percentModifier);
}

public class ImpetraBaseAttributeModelFactory() : ParsesAttribute(parms => new ImpetraBaseAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>Raises the run's maximum impetra by a flat amount; the run starts with it full.</summary>
public class ImpetraBaseAttribute(IAttributeModel model) : Attribute<ImpetraBaseAttributeModel>(model)
{
    /// <summary>
    /// The amount is cut to a whole number before it is added, so 12.9 on a maximum of 100 gives
    /// 112, and anything below 1 adds nothing. Without a model or a run loadout the step does
    /// nothing.
    /// </summary>
    public override void DoOncePerGame()
    {
        if (thisModel == null || Loadout is not { } loadout) return;
        var raised = loadout.playerMaximumImpetra + (int)thisModel.percentModifier;
        ImpetraAttributes.SetFullImpetra(loadout, raised);
        Debug(string.Format(CultureInfo.InvariantCulture, "Increased player impetra by {0} to {1}", F(thisModel.percentModifier), raised));
    }
}

public class ImpetraBaseAttributeFactory() : MakesAttribute(model => new ImpetraBaseAttribute(model));

[SavedRecord("ImpetraRegenAttributeModel")]
public class ImpetraRegenAttributeModel : OneNumberAttributeModel
{
    public float percentModifier;

    public ImpetraRegenAttributeModel(float percentModifier)
    {
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.ImpetraRegen;
    public override bool percentage => true;

    protected override ref float number => ref percentModifier;
}

public class ImpetraRegenAttributeModelFactory() : ParsesAttribute(parms => new ImpetraRegenAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>Gives the player, for the run, a passive that regains a share of impetra.</summary>
public class ImpetraRegenAttribute(IAttributeModel model) : Attribute<ImpetraRegenAttributeModel>(model)
{
    /// <summary>
    /// Adds to the player record rather than changing a number on it, so two of these attributes
    /// leave two separate passives in the list. The loadout must already have its player model;
    /// without one, nothing is granted.
    /// </summary>
    public override void DoOncePerGame()
    {
        if (thisModel == null || Loadout?.playerModel is not { } player) return;
        // The fraction is passed by value into a new passive model, so changing this attribute's
        // record afterwards does not change a passive already granted.
        player.gearPassives.Add(new PercentImpetraRegenPassiveEffectModel(thisModel.percentModifier));
        Debug(thisModel.LogAttribute());
    }
}

public class ImpetraRegenAttributeFactory() : MakesAttribute(model => new ImpetraRegenAttribute(model));

[SavedRecord("BluntDamageAttributeModel")]
public class BluntDamageAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// The field is called modifier here, where the other fraction kinds use percentModifier. Since
    /// the fields are the stored form, renaming it to match would change what is saved.
    /// </summary>
    public float modifier;

    public BluntDamageAttributeModel(float modifier)
    {
        this.modifier = modifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.BluntDamage;
    public override bool percentage => true;

    protected override ref float number => ref modifier;
}

public class BluntDamageAttributeModelFactory() : ParsesAttribute(parms => new BluntDamageAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "modifier")));

/// <summary>Every hit of the player's blunt cards grows by the fraction.</summary>
public class BluntDamageAttribute(IAttributeModel model) : Attribute<BluntDamageAttributeModel>(model)
{
    /// <summary>
    /// Submits a modifier for the current battle and leaves the run loadout untouched, so the bonus
    /// has to be submitted again for each level.
    /// </summary>
    public override void DoOncePerLevel()
    {
        if (thisModel == null) return;
        // The outer modifier holds the condition and the inner one the change. The two AttackType
        // enums belong to different classes: Blunt is the comparator's test on the card, while Any
        // is the percentage modifier's own setting, so the narrowing to blunt comes from the
        // comparator alone.
        SubmitToPlayer(new ComparatorAttackActionModifier(
            [new AttackTypeAttackActionComparator(AttackTypeAttackActionComparator.AttackType.Blunt)],
            new ModifyPercentDamageAttackActionModifier(thisModel.modifier, ModifyPercentDamageAttackActionModifier.AttackType.Any)));
    }
}

public class BluntDamageAttributeFactory() : MakesAttribute(model => new BluntDamageAttribute(model));

[SavedRecord("BluntDamageBaseAttributeModel")]
public class BluntDamageBaseAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// Flat damage in spite of its name; the attribute uses only its whole part.
    /// </summary>
    public float percentModifier;

    public BluntDamageBaseAttributeModel(float percentModifier)
    {
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.BluntDamageBase;
    public override bool percentage => false;

    protected override ref float number => ref percentModifier;
    public override string GetValueString() => AttributeNumbers.Format(percentModifier);
}

public class BluntDamageBaseAttributeModelFactory() : ParsesAttribute(parms => new BluntDamageBaseAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>Every hit of the player's blunt cards gains a flat amount.</summary>
public class BluntDamageBaseAttribute(IAttributeModel model) : Attribute<BluntDamageBaseAttributeModel>(model)
{
    /// <summary>
    /// Uses the same blunt condition as the percentage kind but wraps the flat damage modifier. The
    /// amount is truncated to an int, so 3.7 adds 3 and 0.9 adds 0.
    /// </summary>
    public override void DoOncePerLevel()
    {
        if (thisModel == null) return;
        SubmitToPlayer(new ComparatorAttackActionModifier(
            [new AttackTypeAttackActionComparator(AttackTypeAttackActionComparator.AttackType.Blunt)],
            new ModifyDamageAttackActionModifier((int)thisModel.percentModifier, ModifyDamageAttackActionModifier.AttackType.Any)));
    }
}

public class BluntDamageBaseAttributeFactory() : MakesAttribute(model => new BluntDamageBaseAttribute(model));

[SavedRecord("SpeedAttributeModel")]
public class SpeedAttributeModel : IAttributeModel
{
    /// <summary>
    /// A whole number, which is why this record does not use the one-number base: that base works
    /// through a reference to a float. Adding, logging and reading the value are therefore written
    /// out below.
    /// </summary>
    public int speedModifier;

    public SpeedAttributeModel(int speedModifier)
    {
        this.speedModifier = speedModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.Speed;
    public override bool percentage => false;

    /// <summary>
    /// The kind check has to come first, because the cast after it would throw on a record of
    /// another kind. Two speed records of 3 and 2 leave this one at 5 and the other unchanged.
    /// </summary>
    public override void Add(IAttributeModel other)
    {
        if (!RefuseOtherKind(other)) speedModifier += ((SpeedAttributeModel)other).speedModifier;
    }

    public override string LogAttribute() => KindAndValue(speedModifier);
    /// <summary>
    /// Truncates towards zero: 2.9 becomes 2 and -2.9 becomes -2.
    /// </summary>
    public override void SetValue(float value) => speedModifier = (int)value;
    public override float GetValue() => speedModifier;
}

public class SpeedAttributeModelFactory() : ParsesAttribute(parms => new SpeedAttributeModel(AttributeNumbers.ParseInt(parms, 0, "speedModifier")));

/// <summary>Changes the speed of every card of the player's hand.</summary>
public class SpeedAttribute(IAttributeModel model) : Attribute<SpeedAttributeModel>(model)
{
    /// <summary>
    /// Passes the number on with its sign and without a range check, so a negative value reaches
    /// the hand's modifier as it is.
    /// </summary>
    public override void DoOncePerLevel()
    {
        if (thisModel != null) SubmitToPlayer(new ModifySpeedAttackActionModifier(thisModel.speedModifier));
    }
}

public class SpeedAttributeFactory() : MakesAttribute(model => new SpeedAttribute(model));

[SavedRecord("FastDamageAttributeModel")]
public class FastDamageAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// A fraction of attack damage, handed unchanged to the passive that the go-first trigger sets
    /// off.
    /// </summary>
    public float percentModifier;

    public FastDamageAttributeModel(float percentModifier)
    {
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.FastDamage;
    public override bool percentage => true;

    protected override ref float number => ref percentModifier;
}

public class FastDamageAttributeModelFactory() : ParsesAttribute(parms => new FastDamageAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>For the run: whenever the player acts first in a planning cycle, its attacks grow by the fraction until the next.</summary>
public class FastDamageAttribute(IAttributeModel model) : Attribute<FastDamageAttributeModel>(model)
{
    /// <summary>
    /// Builds two layers: a trigger passive for going first, and inside it the attack increase that
    /// it sets off. The effect kind and the inner model describe the same effect, so changing one
    /// means changing the other with it.
    /// </summary>
    public override void DoOncePerGame() => GrantPassiveForRun(m =>
        new OnGoFirstTriggerPassiveEffectModel(PassiveEffect.Effects.IncreaseAttackPercent,
            new IncreaseAttackPercentPassiveEffectModel(m.percentModifier, -1)));
}

public class FastDamageAttributeFactory() : MakesAttribute(model => new FastDamageAttribute(model));

[SavedRecord("SlowDamageAttributeModel")]
public class SlowDamageAttributeModel : OneNumberAttributeModel
{
    public float percentModifier;

    public SlowDamageAttributeModel(float percentModifier)
    {
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.SlowDamage;
    public override bool percentage => true;

    protected override ref float number => ref percentModifier;
}

public class SlowDamageAttributeModelFactory() : ParsesAttribute(parms => new SlowDamageAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>For the run: whenever the player acts last in a planning cycle, its attacks grow by the fraction until the next.</summary>
public class SlowDamageAttribute(IAttributeModel model) : Attribute<SlowDamageAttributeModel>(model)
{
    /// <summary>
    /// The twin of the fast damage kind; only the trigger differs, answering to acting last instead
    /// of first. A change to how the increase is built belongs in both.
    /// </summary>
    public override void DoOncePerGame() => GrantPassiveForRun(m =>
        new OnGoLastTriggerPassiveEffectModel(PassiveEffect.Effects.IncreaseAttackPercent,
            new IncreaseAttackPercentPassiveEffectModel(m.percentModifier, -1)));
}

public class SlowDamageAttributeFactory() : MakesAttribute(model => new SlowDamageAttribute(model));

[SavedRecord("FastDefenseAttributeModel")]
public class FastDefenseAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// Selects which defence the passive applies; the number below only sets its strength.
    /// </summary>
    public DefensiveAttackActionModifier.DefenseType defenseType;
    public float percentModifier;

    public FastDefenseAttributeModel(DefensiveAttackActionModifier.DefenseType defenseType, float percentModifier)
    {
        this.defenseType = defenseType;
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.FastDefense;
    public override bool percentage => true;

    protected override ref float number => ref percentModifier;
}

/// <summary>
/// The order of the parameters is fixed: the defence type at index 0, the number at index 1.
/// Swapping them in the data would have the number parsed as an enum name.
/// </summary>
public class FastDefenseAttributeModelFactory() : ParsesAttribute(parms => new FastDefenseAttributeModel(AttributeNumbers.ParseEnum<DefensiveAttackActionModifier.DefenseType>(parms, 0, "defenseType"), AttributeNumbers.ParseFloat(parms, 1, "percentModifier")));

/// <summary>For the run: a defence before each of the player's turns.</summary>
public class FastDefenseAttribute(IAttributeModel model) : Attribute<FastDefenseAttributeModel>(model)
{
    /// <summary>
    /// The timing Before is what separates this from the slow defence kind. The defence type and
    /// the fraction travel together in the inner model, which must match the ApplyDefensiveModifier
    /// effect named beside it.
    /// </summary>
    public override void DoOncePerGame() => GrantPassiveForRun(m =>
        new OnBeforeAfterTurnTriggerPassiveEffectModel(OnBeforeAfterTurnTriggerPassiveEffectModel.Timing.Before, false,
            PassiveEffect.Effects.ApplyDefensiveModifier, new ApplyDefensiveModifierPassiveEffectModel(m.defenseType, m.percentModifier)));
}

public class FastDefenseAttributeFactory() : MakesAttribute(model => new FastDefenseAttribute(model));

[SavedRecord("SlowDefenseAttributeModel")]
public class SlowDefenseAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// Comes first in the constructor and in the parameters, as in the fast defence record, so data
    /// for the two kinds has the same layout.
    /// </summary>
    public DefensiveAttackActionModifier.DefenseType defenseType;
    public float percentModifier;

    public SlowDefenseAttributeModel(DefensiveAttackActionModifier.DefenseType defenseType, float percentModifier)
    {
        this.defenseType = defenseType;
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.SlowDefense;
    public override bool percentage => true;

    protected override ref float number => ref percentModifier;
}

public class SlowDefenseAttributeModelFactory() : ParsesAttribute(parms => new SlowDefenseAttributeModel(AttributeNumbers.ParseEnum<DefensiveAttackActionModifier.DefenseType>(parms, 0, "defenseType"), AttributeNumbers.ParseFloat(parms, 1, "percentModifier")));

/// <summary>For the run: a defence after each of the player's turns.</summary>
public class SlowDefenseAttribute(IAttributeModel model) : Attribute<SlowDefenseAttributeModel>(model)
{
    /// <summary>
    /// Differs from the fast defence kind in its timing only, so the defence comes once the
    /// player's turn is over.
    /// </summary>
    public override void DoOncePerGame() => GrantPassiveForRun(m =>
        new OnBeforeAfterTurnTriggerPassiveEffectModel(OnBeforeAfterTurnTriggerPassiveEffectModel.Timing.After, false,
            PassiveEffect.Effects.ApplyDefensiveModifier, new ApplyDefensiveModifierPassiveEffectModel(m.defenseType, m.percentModifier)));
}

public class SlowDefenseAttributeFactory() : MakesAttribute(model => new SlowDefenseAttribute(model));

[SavedRecord("StatusResistAttributeModel")]
public class StatusResistAttributeModel : IAttributeModel
{
    /// <summary>
    /// Part of what makes two records addable: Add compares it, so resistances to different
    /// statuses are never summed into one number.
    /// </summary>
    public StatusEffect.Effects statusType;
    public float percentModifier;

    public StatusResistAttributeModel(StatusEffect.Effects statusType, float percentModifier)
    {
        this.statusType = statusType;
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.StatusResist;
    public override bool percentage => true;

    /// <summary>Adds only a record of the same status.</summary>
    public override void Add(IAttributeModel other)
    {
        // Kind first, then status. A record of 0.25 given another 0.25 for the same status becomes
        // 0.5; given one for a different status it stays at 0.25, and the other record is not
        // changed either way.
        if (!RefuseOtherKind(other) && other is StatusResistAttributeModel r && r.statusType == statusType) percentModifier += r.percentModifier;
    }

    /// <summary>
    /// The placeholders are out of numeric order: the status, argument 2, is printed before the
    /// number, argument 1. Reordering the arguments without the format string would swap them in
    /// the log.
    /// </summary>
    public override string LogAttribute() => string.Format(CultureInfo.InvariantCulture, "{0}: {2}, {1}", attributeType, AttributeNumbers.Format(percentModifier), statusType);
    public override void SetValue(float value) => percentModifier = value;
    public override float GetValue() => percentModifier;
}

public class StatusResistAttributeModelFactory() : ParsesAttribute(parms => new StatusResistAttributeModel(AttributeNumbers.ParseEnum<StatusEffect.Effects>(parms, 0, "statusType"), AttributeNumbers.ParseFloat(parms, 1, "percentModifier")));

/// <summary>Raises the player's resistance to one status for the run.</summary>
public class StatusResistAttribute(IAttributeModel model) : Attribute<StatusResistAttributeModel>(model)
{
    /// <summary>
    /// Adds to whatever resistance the player already has, then reads it back for the log. The read
    /// must stay after the add, or the message would show the old total.
    /// </summary>
    public override void DoOncePerGame()
    {
        if (thisModel == null || Loadout?.playerModel is not { } player) return;
        player.statusResists.AddResist(thisModel.statusType, thisModel.percentModifier);
        Debug(string.Format(CultureInfo.InvariantCulture, "Increased player {2} resist by {0}% to {1}",
            F(thisModel.percentModifier), F(player.statusResists.GetResist(thisModel.statusType)), thisModel.statusType));
    }
}

public class StatusResistAttributeFactory() : MakesAttribute(model => new StatusResistAttribute(model));

[SavedRecord("StatusBuildupAttributeModel")]
public class StatusBuildupAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// One fraction for all statuses; unlike the duration and strength kinds, this record names no
    /// status.
    /// </summary>
    public float percentModifier;

    public StatusBuildupAttributeModel(float percentModifier)
    {
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.StatusBuildup;
    public override bool percentage => true;

    protected override ref float number => ref percentModifier;
}

public class StatusBuildupAttributeModelFactory() : ParsesAttribute(parms => new StatusBuildupAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>Raises the buildup the player's cards give every status, for the run.</summary>
public class StatusBuildupAttribute(IAttributeModel model) : Attribute<StatusBuildupAttributeModel>(model)
{
    /// <summary>
    /// Buildup goes in the third argument of StatusEffectModifier as a fraction; the zeros before
    /// it leave strength and duration alone.
    /// </summary>
    public override void DoOncePerGame()
    {
        if (thisModel == null || Loadout?.playerModel is not { } player) return;
        // Walks the enum itself, so a status added to it later is covered without a change here.
        foreach (var status in Enum.GetValues<StatusEffect.Effects>())
            player.ModifyStatusEffectModifier(status, new StatusEffectModifier(0, 0, thisModel.percentModifier));
        Debug(thisModel.LogAttribute());
    }
}

public class StatusBuildupAttributeFactory() : MakesAttribute(model => new StatusBuildupAttribute(model));

[SavedRecord("StatusDurationAttributeModel")]
public class StatusDurationAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// Limits the effect to this one status; the number below is the added duration.
    /// </summary>
    public StatusEffect.Effects statusType;
    public float percentModifier;

    public StatusDurationAttributeModel(StatusEffect.Effects statusType, float percentModifier)
    {
        this.statusType = statusType;
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.StatusDuration;
    /// <summary>
    /// False in spite of the field's name: the attribute adds the number as a whole amount of
    /// duration, not as a share.
    /// </summary>
    public override bool percentage => false;

    protected override ref float number => ref percentModifier;
}

public class StatusDurationAttributeModelFactory() : ParsesAttribute(parms => new StatusDurationAttributeModel(AttributeNumbers.ParseEnum<StatusEffect.Effects>(parms, 0, "statusType"), AttributeNumbers.ParseFloat(parms, 1, "percentModifier")));

/// <summary>Lengthens the statuses of one kind the player applies, for the run.</summary>
public class StatusDurationAttribute(IAttributeModel model) : Attribute<StatusDurationAttributeModel>(model)
{
    public override void DoOncePerGame()
    {
        if (thisModel == null || Loadout?.playerModel is not { } player) return;
        // Duration is the second argument of StatusEffectModifier and is a whole number, so 1.8
        // lengthens by 1 and 0.8 by nothing. Moving the value to the first argument would
        // strengthen the status instead.
        player.ModifyStatusEffectModifier(thisModel.statusType, new StatusEffectModifier(0, (int)thisModel.percentModifier, 0f));
        Debug(thisModel.LogAttribute());
    }
}

public class StatusDurationAttributeFactory() : MakesAttribute(model => new StatusDurationAttribute(model));

[SavedRecord("StatusModifierAttributeModel")]
public class StatusModifierAttributeModel : OneNumberAttributeModel
{
    public StatusEffect.Effects statusType;
    /// <summary>
    /// A whole amount of strength in spite of its name, and only its integer part is used.
    /// </summary>
    public float percentModifier;

    public StatusModifierAttributeModel(StatusEffect.Effects statusType, float percentModifier)
    {
        this.statusType = statusType;
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.StatusModifier;
    public override bool percentage => false;

    protected override ref float number => ref percentModifier;
}

public class StatusModifierAttributeModelFactory() : ParsesAttribute(parms => new StatusModifierAttributeModel(AttributeNumbers.ParseEnum<StatusEffect.Effects>(parms, 0, "statusType"), AttributeNumbers.ParseFloat(parms, 1, "percentModifier")));

/// <summary>Strengthens the statuses of one kind the player applies, for the run.</summary>
public class StatusModifierAttribute(IAttributeModel model) : Attribute<StatusModifierAttributeModel>(model)
{
    /// <summary>
    /// Fills the first argument, strength, where the duration kind fills the second and the buildup
    /// kind the third. A value of 2.5 gives 2.
    /// </summary>
    public override void DoOncePerGame()
    {
        if (thisModel == null || Loadout?.playerModel is not { } player) return;
        player.ModifyStatusEffectModifier(thisModel.statusType, new StatusEffectModifier((int)thisModel.percentModifier, 0, 0f));
    }
}

public class StatusModifierAttributeFactory() : MakesAttribute(model => new StatusModifierAttribute(model));

[SavedRecord("ScrollDropAttributeModel")]
public class ScrollDropAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// A number of extra scroll picks, not a chance.
    /// </summary>
    public float percentModifier;

    public ScrollDropAttributeModel(float percentModifier)
    {
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.ScrollDrop;
    public override bool percentage => false;

    protected override ref float number => ref percentModifier;
}

public class ScrollDropAttributeModelFactory() : ParsesAttribute(parms => new ScrollDropAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>More scroll picks in the level's gear drops.</summary>
public class ScrollDropAttribute(IAttributeModel model) : Attribute<ScrollDropAttributeModel>(model)
{
    /// <summary>
    /// Adds to a static count that outlives this attribute and the battle. GearLootTable copies
    /// that count when it is constructed, so this step has to run before a table is made; a table
    /// that already exists keeps its old count. A value of 2.7 adds 2.
    /// </summary>
    public override void DoOncePerLevel()
    {
        if (thisModel != null) Constants.Gear.numScrollsDrop += (int)thisModel.percentModifier;
    }
}

public class ScrollDropAttributeFactory() : MakesAttribute(model => new ScrollDropAttribute(model));

[SavedRecord("RelicAttributeModel")]
public class RelicAttributeModel : IAttributeModel
{
    /// <summary>
    /// An identifier, not an amount, so arithmetic on it would point to a different relic.
    /// </summary>
    public int relicId;

    public RelicAttributeModel(int relicId)
    {
        this.relicId = relicId;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.Relic;
    public override bool percentage => false;

    /// <summary>Relic ids are never summed: the first record's relic stays, and the gear combination keeps another relic apart.</summary>
    public override void Add(IAttributeModel other) => RefuseOtherKind(other);

    public override string LogAttribute() => KindAndValue(relicId);
    public override void SetValue(float value) => relicId = (int)value;
    /// <summary>
    /// The id passes through a float here, which holds whole numbers exactly up to 16,777,216; a
    /// larger id could come back changed.
    /// </summary>
    public override float GetValue() => relicId;
}

public class RelicAttributeModelFactory() : ParsesAttribute(parms => new RelicAttributeModel(AttributeNumbers.ParseInt(parms, 0, "relicId")));

/// <summary>Grants a relic for the run: its once-for-gear step runs now, and the player holds it at every level.</summary>
public class RelicAttribute(IAttributeModel model) : Attribute<RelicAttributeModel>(model)
{
    /// <summary>
    /// Grants first and records second. If the grant fails, the id never enters the loadout, so the
    /// run holds no relic that the table cannot supply.
    /// </summary>
    public override void DoOncePerGame()
    {
        if (thisModel == null || Loadout is not { } loadout) return;
        // HasCurrent is asked before Current, so with no game host running this ends in a null
        // service instead of touching the host.
        var relics = GameHost.HasCurrent ? GameHost.Current.Services.Get<IGearRelicGrants>() : null;
        // A missing service and an unknown relic id take the same path: one warning, and the run
        // goes on without the relic. The null test must stay on the left, since the grant is
        // called on that same reference.
        if (relics == null || !relics.GrantForGear(thisModel.relicId))
        {
            EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.gear,
                string.Format(CultureInfo.InvariantCulture, "Gear relic {0} is not in the relic table; it is left out", thisModel.relicId)));
            return;
        }
        // Reached only after a successful grant; this entry is what carries the relic through the
        // run.
        loadout.gearRelics.Add(thisModel.relicId);
    }
}

public class RelicAttributeFactory() : MakesAttribute(model => new RelicAttribute(model));

[SavedRecord("RestingAttributeModel")]
public class RestingAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// A fraction, passed on unchanged as the extra damage against a resting target.
    /// </summary>
    public float percentModifier;

    public RestingAttributeModel(float percentModifier)
    {
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.Resting;
    public override bool percentage => true;

    protected override ref float number => ref percentModifier;
}

public class RestingAttributeModelFactory() : ParsesAttribute(parms => new RestingAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>Every card of the hand hits harder a target that rests or has no impetra.</summary>
public class RestingAttribute(IAttributeModel model) : Attribute<RestingAttributeModel>(model)
{
    /// <summary>
    /// Attaches an effect to the cards instead of raising their damage, because the bonus depends
    /// on the target's state, which is not known when the level starts.
    /// </summary>
    public override void DoOncePerLevel()
    {
        if (thisModel == null) return;
        SubmitToPlayer(new ApplyAttackActionEffectModifier(new AdditionalDamageAgainstRestingAttackActionEffect(thisModel.percentModifier)));
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Applying additional damage of {0} against resting enemies", F(thisModel.percentModifier)));
    }
}

public class RestingAttributeFactory() : MakesAttribute(model => new RestingAttribute(model));

/// <summary>
/// Shared by the percentage and the flat impetra kinds, so that both keep the maximum and the
/// current amount equal after a raise.
/// </summary>
internal static class ImpetraAttributes
{
    /// <summary>
    /// Writes both numbers. Raising only the maximum from 100 to 150 would start the player at 100
    /// of 150. It overwrites the current amount whatever it was, so it suits the start of a run and
    /// would act as a free refill in the middle of one.
    /// </summary>
    public static void SetFullImpetra(Flow.PlayerLoadout loadout, int value)
    {
        loadout.playerMaximumImpetra = value;
        loadout.playerImpetra = value;
    }
}

/// <summary>What the relic kind needs of the relics, which sit above gear: a service the composition root gives the host.</summary>
public interface IGearRelicGrants
{
    /// <summary>Runs the once-for-gear step of the relic with that id; false when the relic table has no such relic.</summary>
    bool GrantForGear(int relicId);
}
