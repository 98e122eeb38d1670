/*
 * Defines nine kinds of gear attribute, each as four cooperating types: a record holding the
 * stored numbers, a parser building that record from table parameters, a runtime attribute that
 * acts on it, and a factory making the runtime attribute. GearUtilities merges the records of the
 * equipped pieces, the loadout keeps the result, and the set-up turns create a runtime attribute
 * per record and call DoOncePerGame or DoOncePerLevel on it. A kind overrides just one of those
 * two steps, which decides when it acts. The percentage property decides the order: flat kinds run
 * before fractional ones, so the fractions work on the already raised values.
 */
using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Gear;

// Health, damage, status, defence, gold and rarity kinds. Health and defence act once per run on the saved run
// loadout; the others act at every level on the battle scene's objects or on tuning values the run set-up resets.
// Each record declares its own fields: they are its stored form.

[SavedRecord("HPAttributeModel")]
public class HPAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// A fraction, not a whole percent: 0.25 raises a maximum of 80 to 100.
    /// </summary>
    public float percentModifier;

    public HPAttributeModel(float percentModifier) => this.percentModifier = percentModifier;

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.HP;
    /// <summary>
    /// ApplicationOrder sorts false before true, so this record is applied after the flat health.
    /// With a maximum of 100, 20 flat health and a fraction of 0.1, the result is 132; the other
    /// order would give 130.
    /// </summary>
    public override bool percentage => true;

    /// <summary>
    /// Handed out by reference, so base class code that writes the number changes the stored field
    /// itself and not a copy.
    /// </summary>
    protected override ref float number => ref percentModifier;
}

/// <summary>
/// Reads a single parameter, at index 0; the name passed along is only a label for it.
/// </summary>
public class HPAttributeModelFactory() : ParsesAttribute(parms => new HPAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>Raises the run's maximum health by a fraction of itself; the player starts the run at full, raised health.</summary>
public class HPAttribute(IAttributeModel model) : Attribute<HPAttributeModel>(model)
{
    public override void DoOncePerGame()
    {
        // Without a record or a run loadout, the health stays as it is.
        if (thisModel == null || Loadout is not { } loadout) return;
        var m = loadout.playerMaximumHealth;
        // The cast drops the fraction of the whole sum, so 0.15 on a maximum of 70 gives 80.5 and
        // is stored as 80. Two separate health fractions compound, because the second one reads
        // the maximum the first one wrote.
        var raised = (int)(thisModel.percentModifier * m + m);
        Debug(string.Format(CultureInfo.InvariantCulture, "Increased player health by {0}% to {1}", F(thisModel.percentModifier), raised));
        HealthAttributes.SetFullHealth(loadout, raised);
    }
}

public class HPAttributeFactory() : MakesAttribute(model => new HPAttribute(model));

[SavedRecord("HPBaseAttributeModel")]
public class HPBaseAttributeModel : OneNumberAttributeModel
{
    /// <summary>A flat amount of health, despite its name.</summary>
    public float percentModifier;

    public HPBaseAttributeModel(float percentModifier) => this.percentModifier = percentModifier;

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.HPBase;
    public override bool percentage => false;

    protected override ref float number => ref percentModifier;
    /// <summary>
    /// Shows the number as it stands, since it is an amount of health and not a fraction.
    /// </summary>
    public override string GetValueString() => AttributeNumbers.Format(percentModifier);
}

public class HPBaseAttributeModelFactory() : ParsesAttribute(parms => new HPBaseAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>
/// Adds a flat amount to the run's maximum health and refills the health to it. It runs before
/// HPAttribute, whose fraction therefore also raises the amount added here.
/// </summary>
public class HPBaseAttribute(IAttributeModel model) : Attribute<HPBaseAttributeModel>(model)
{
    public override void DoOncePerGame()
    {
        if (thisModel == null || Loadout is not { } loadout) return;
        // Only the amount is cut to a whole number, before the addition: 12.9 adds 12, and
        // anything between 0 and 1 adds nothing.
        var raised = loadout.playerMaximumHealth + (int)thisModel.percentModifier;
        Debug(string.Format(CultureInfo.InvariantCulture, "Increased player health by {0} to {1}", F(thisModel.percentModifier), raised));
        HealthAttributes.SetFullHealth(loadout, raised);
    }
}

public class HPBaseAttributeFactory() : MakesAttribute(model => new HPBaseAttribute(model));

/// <summary>
/// The common last step of both health kinds. Whatever health the loadout held is overwritten by
/// the new maximum, so calling this in the middle of a run would heal the player completely.
/// </summary>
internal static class HealthAttributes
{
    /// <summary>The maximum first, then the health: the health must never be left above, or clamped to, the old maximum.</summary>
    public static void SetFullHealth(Flow.PlayerLoadout loadout, int value)
    {
        loadout.playerMaximumHealth = value;
        loadout.playerHealth = value;
    }
}

[SavedRecord("AttackDamageAttributeModel")]
public class AttackDamageAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// A fraction of the damage: 0.1 stands for a tenth more.
    /// </summary>
    public float percentModifier;

    public AttackDamageAttributeModel(float percentModifier) => this.percentModifier = percentModifier;

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.AttackDamage;
    public override bool percentage => true;

    protected override ref float number => ref percentModifier;
}

public class AttackDamageAttributeModelFactory() : ParsesAttribute(parms => new AttackDamageAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>Every damage value of the player's cards that are not blunt grows by the fraction.</summary>
public class AttackDamageAttribute(IAttributeModel model) : Attribute<AttackDamageAttributeModel>(model)
{
    public override void DoOncePerLevel()
    {
        if (thisModel == null) return;
        // Two different enums named AttackType are used here. The comparator's Damage chooses
        // which cards qualify, while the modifier's Any leaves open which of a chosen card's
        // damage values grow.
        SubmitToPlayer(new ComparatorAttackActionModifier(
            [new AttackTypeAttackActionComparator(AttackTypeAttackActionComparator.AttackType.Damage)],
            new ModifyPercentDamageAttackActionModifier(thisModel.percentModifier, ModifyPercentDamageAttackActionModifier.AttackType.Any)));
    }
}

public class AttackDamageAttributeFactory() : MakesAttribute(model => new AttackDamageAttribute(model));

[SavedRecord("AttackDamageBaseAttributeModel")]
public class AttackDamageBaseAttributeModel : OneNumberAttributeModel
{
    /// <summary>A flat amount of damage, despite its name.</summary>
    public float percentModifier;

    public AttackDamageBaseAttributeModel(float percentModifier) => this.percentModifier = percentModifier;

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.AttackDamageBase;
    /// <summary>
    /// Being flat, this record is submitted to the player before the fractional AttackDamage
    /// record.
    /// </summary>
    public override bool percentage => false;

    protected override ref float number => ref percentModifier;
    public override string GetValueString() => AttributeNumbers.Format(percentModifier);
}

public class AttackDamageBaseAttributeModelFactory() : ParsesAttribute(parms => new AttackDamageBaseAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>
/// Adds a flat amount to the damage of the same cards AttackDamageAttribute selects, using the same
/// comparator with a modifier that takes a whole number instead of a fraction.
/// </summary>
public class AttackDamageBaseAttribute(IAttributeModel model) : Attribute<AttackDamageBaseAttributeModel>(model)
{
    public override void DoOncePerLevel()
    {
        if (thisModel == null) return;
        // The amount is cut to a whole number only here, after GearUtilities has summed the
        // pieces: two pieces of 1.5 on one row give 3, whereas cutting each piece first would give
        // 2. A total below 1 adds nothing.
        SubmitToPlayer(new ComparatorAttackActionModifier(
            [new AttackTypeAttackActionComparator(AttackTypeAttackActionComparator.AttackType.Damage)],
            new ModifyDamageAttackActionModifier((int)thisModel.percentModifier, ModifyDamageAttackActionModifier.AttackType.Any)));
    }
}

public class AttackDamageBaseAttributeFactory() : MakesAttribute(model => new AttackDamageBaseAttribute(model));

[SavedRecord("AdditionalDamageAgainstStatusAttributeModel")]
public class AdditionalDamageAgainstStatusAttributeModel : OneNumberAttributeModel
{
    /// <summary>
    /// Not part of the number the base class handles. GearUtilities joins records by row id and
    /// record type without comparing this field, so the status of the first record met is the one
    /// that stays.
    /// </summary>
    public StatusEffect.Effects statusType;
    public float percentModifier;

    public AdditionalDamageAgainstStatusAttributeModel(StatusEffect.Effects statusType, float percentModifier)
    {
        this.statusType = statusType;
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.AdditionalDamageAgainstStatus;
    public override bool percentage => true;

    protected override ref float number => ref percentModifier;
}

/// <summary>
/// The parameter order is fixed: the status at index 0, the fraction at index 1.
/// </summary>
public class AdditionalDamageAgainstStatusAttributeModelFactory() : ParsesAttribute(parms => new AdditionalDamageAgainstStatusAttributeModel(
        AttributeNumbers.ParseEnum<StatusEffect.Effects>(parms, 0, "statusType"), AttributeNumbers.ParseFloat(parms, 1, "percentModifier")));

/// <summary>Every card of the hand hits harder a target that has the status.</summary>
public class AdditionalDamageAgainstStatusAttribute(IAttributeModel model) : Attribute<AdditionalDamageAgainstStatusAttributeModel>(model)
{
    public override void DoOncePerLevel()
    {
        if (thisModel == null) return;
        // Submitted without a comparator, unlike the other damage kinds, so no card is filtered
        // out. The condition lies with the target instead, and the effect carries the status along
        // with the fraction.
        SubmitToPlayer(new ApplyAttackActionEffectModifier(new AdditionalDamageAgainstStatusAttackActionEffect(thisModel.statusType, thisModel.percentModifier)));
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Applying additional damage of {0} against {1} enemies", F(thisModel.percentModifier), thisModel.statusType));
    }
}

public class AdditionalDamageAgainstStatusAttributeFactory() : MakesAttribute(model => new AdditionalDamageAgainstStatusAttribute(model));

[SavedRecord("ApplyStatusAttributeModel")]
public class ApplyStatusAttributeModel : IAttributeModel
{
    public StatusEffect.Effects statusType;
    /// <summary>The weapon kind of the piece carrying the record; cards of that weapon build the status up.</summary>
    public AttackActionTypes.Weapon weaponType;
    public int buildup;

    public ApplyStatusAttributeModel(StatusEffect.Effects statusType, AttackActionTypes.Weapon weaponType, int buildup)
    {
        this.statusType = statusType;
        this.weaponType = weaponType;
        this.buildup = buildup;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.ApplyStatus;
    public override bool percentage => false;

    /// <summary>Two records of the kind make one effect: the first one's status, weapon and buildup stay.</summary>
    public override void Add(IAttributeModel other) => RefuseOtherKind(other);

    /// <summary>
    /// The placeholders are out of argument order: the weapon is printed before the status, then
    /// the buildup.
    /// </summary>
    public override string LogAttribute() => string.Format(CultureInfo.InvariantCulture, "{0}: {2} {1} {3}", attributeType, statusType, weaponType, buildup);
    /// <summary>
    /// Cuts the value to a whole number, so after SetValue(7.8) GetValue returns 7.
    /// </summary>
    public override void SetValue(float value) => buildup = (int)value;
    public override float GetValue() => buildup;

    /// <summary>
    /// The weapon is a property of the piece and not of the table row, so it is copied from the
    /// owning piece, which must not be null.
    /// </summary>
    public override void SetOwningGearModel(GearModel gear) => weaponType = gear.weaponSubType;
}

/// <summary>
/// The table gives only the status and the buildup. The weapon starts as Sword and holds that value
/// until SetOwningGearModel replaces it with the piece's own weapon.
/// </summary>
public class ApplyStatusAttributeModelFactory() : ParsesAttribute(parms => new ApplyStatusAttributeModel(
        AttributeNumbers.ParseEnum<StatusEffect.Effects>(parms, 0, "statusType"), AttackActionTypes.Weapon.Sword, AttributeNumbers.ParseInt(parms, 1, "buildup")));

/// <summary>The player's cards of one weapon build a status up on every target they hit.</summary>
public class ApplyStatusAttribute(IAttributeModel model) : Attribute<ApplyStatusAttributeModel>(model)
{
    public override void DoOncePerLevel()
    {
        if (thisModel == null) return;
        var status = thisModel.statusType;
        var record = StatusEffectModel.InitializeFactories().ExecuteCreation(status);
        // With no loadout, no player model or no modifier for this status, a modifier of zeros
        // takes its place, so the status is still submitted with the record's plain buildup.
        var playerModifier = Loadout?.playerModel?.GetStatusModifier(status) ?? new StatusEffectModifier(0, 0, 0f);
        var b = playerModifier.buildup;
        record.ModifyStatusEffect(playerModifier);
        // The player's modifier adds a share of the record's buildup, and only that share is cut
        // to a whole number: a buildup of 5 with a modifier of 0.5 gives 5 + 2 = 7. Small buildups
        // can gain nothing, as 3 with 0.25 stays 3.
        var count = thisModel.buildup + (int)(b * thisModel.buildup);
        // The outer modifier limits the change to cards of the record's weapon; the inner one
        // attaches the status effect with the computed count to those cards.
        SubmitToPlayer(new ComparatorAttackActionModifier(
            [new WeaponTypeAttackActionComparator(thisModel.weaponType)],
            new ApplyAttackActionEffectModifier(new ApplyStatusAttackActionEffect(record, count))));
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Applying {0} to {1} weapons", status, thisModel.weaponType));
    }
}

public class ApplyStatusAttributeFactory() : MakesAttribute(model => new ApplyStatusAttribute(model));

[SavedRecord("DefenseAttributeModel")]
public class DefenseAttributeModel : IAttributeModel
{
    public DefensiveAttackActionModifier.DefenseType defenseType;
    public float percentModifier;

    public DefenseAttributeModel(DefensiveAttackActionModifier.DefenseType defenseType, float percentModifier)
    {
        this.defenseType = defenseType;
        this.percentModifier = percentModifier;
    }

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.Defense;
    public override bool percentage => true;

    /// <summary>Adds only a record of the same defence type.</summary>
    public override void Add(IAttributeModel other)
    {
        // A record of another defence type leaves the fraction unchanged, because one record can
        // describe only one type. For the same type the fractions add up: 0.1 and 0.05 become
        // 0.15.
        if (!RefuseOtherKind(other) && other is DefenseAttributeModel d && d.defenseType == defenseType) percentModifier += d.percentModifier;
    }

    public override string LogAttribute() => string.Format(CultureInfo.InvariantCulture, "{0}: {2}, {1}", attributeType, AttributeNumbers.Format(percentModifier), defenseType);
    public override void SetValue(float value) => percentModifier = value;
    public override float GetValue() => percentModifier;
}

public class DefenseAttributeModelFactory() : ParsesAttribute(parms => new DefenseAttributeModel(
        AttributeNumbers.ParseEnum<DefensiveAttackActionModifier.DefenseType>(parms, 0, "defenseType"), AttributeNumbers.ParseFloat(parms, 1, "percentModifier")));

/// <summary>Raises the player's defence of one type for the run, joining a defence of that type already held.</summary>
public class DefenseAttribute(IAttributeModel model) : Attribute<DefenseAttributeModel>(model)
{
    public override void DoOncePerGame()
    {
        if (thisModel == null || Loadout?.playerModel is not { } player) return;
        // Changes the player's held model in place, adding fractions instead of compounding them:
        // 0.2 held and 0.1 from gear give 0.3. If the type is not held yet, a new model is built
        // from the values, so later additions do not reach the gear record. Each call adds again,
        // so it belongs in the once-per-run step.
        if (player.defenseModels.TryGetValue(thisModel.defenseType, out var held)) held.percentModifier += thisModel.percentModifier;
        else player.defenseModels[thisModel.defenseType] = new DefensiveAttackActionModifierModel(thisModel.defenseType, thisModel.percentModifier);
        Debug(thisModel.LogAttribute());
    }
}

public class DefenseAttributeFactory() : MakesAttribute(model => new DefenseAttribute(model));

[SavedRecord("GoldGainAttributeModel")]
public class GoldGainAttributeModel : OneNumberAttributeModel
{
    public float percentModifier;

    public GoldGainAttributeModel(float percentModifier) => this.percentModifier = percentModifier;

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.GoldGain;
    public override bool percentage => true;

    protected override ref float number => ref percentModifier;
}

public class GoldGainAttributeModelFactory() : ParsesAttribute(parms => new GoldGainAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>Raises the gold multiplier of the level's defeated enemies.</summary>
public class GoldGainAttribute(IAttributeModel model) : Attribute<GoldGainAttributeModel>(model)
{
    public override void DoOncePerLevel()
    {
        if (thisModel == null) return;
        // Touches no multiplier itself: the fraction is sent as the event's argument, and applying
        // it is left to whoever handles ModifyGoldMod.
        EventManager.Required.TriggerEvent(E.ModifyGoldMod, new SendObjectEventArgs<float>(thisModel.percentModifier));
        Debug(thisModel.LogAttribute());
    }
}

public class GoldGainAttributeFactory() : MakesAttribute(model => new GoldGainAttribute(model));

[SavedRecord("ItemRarityAttributeModel")]
public class ItemRarityAttributeModel : OneNumberAttributeModel
{
    public float percentModifier;

    public ItemRarityAttributeModel(float percentModifier) => this.percentModifier = percentModifier;

    public override Attribute.AttributeType attributeType => Attribute.AttributeType.ItemRarity;
    public override bool percentage => true;

    protected override ref float number => ref percentModifier;
}

public class ItemRarityAttributeModelFactory() : ParsesAttribute(parms => new ItemRarityAttributeModel(AttributeNumbers.ParseFloat(parms, 0, "percentModifier")));

/// <summary>Raises the rarity bonus the level's gear loot table is built with.</summary>
public class ItemRarityAttribute(IAttributeModel model) : Attribute<ItemRarityAttributeModel>(model)
{
    public override void DoOncePerLevel()
    {
        // Adds to a shared static value, so records stack by plain addition: 0.1 and 0.05 raise it
        // by 0.15. The loot table is built from this value, so the step has to run before the
        // table is made.
        if (thisModel != null) Constants.Gear.magicFind += thisModel.percentModifier;
    }
}

public class ItemRarityAttributeFactory() : MakesAttribute(model => new ItemRarityAttribute(model));
