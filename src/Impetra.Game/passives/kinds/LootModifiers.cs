/*
 * Changes the gold, gear rarity and scrolls that battles yield, through three passive effects
 * built alike. Each has a model with one number, a factory that parses that number from the first
 * text parameter, and another that creates the effect. RegisterPassive applies the number and
 * OnUnRegister applies its negative, so the calls have to come in pairs. Gold is changed by
 * raising an event, while rarity and scrolls are written straight to static fields of
 * Constants.Gear.
 */
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

// The three loot kinds add their share to a value the whole battle shares while they are registered and take the
// same share off when they are unregistered; whoever holds them, the player benefits.

/// <summary>Raises the battle's gold multiplier by its modifier while registered.</summary>
public class ModifyGoldGainPassiveEffect(ModifyGoldGainPassiveEffectModel model) : IPassiveEffect<ModifyGoldGainPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;

    /// <summary>
    /// Read from the model at both ends, so the model's value must not change while the effect is
    /// registered, or the amount taken off would differ from the amount added.
    /// </summary>
    private float Modifier => model.goldModifier;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        // Sends a signed difference, not a new total: a modifier of 0.25 sends 0.25 now and -0.25
        // on unregistering.
        EventManager.Required.TriggerEvent(E.ModifyGoldMod, new SendObjectEventArgs<float>(Modifier));
    }

    protected override void OnUnRegister() =>
        EventManager.Required.TriggerEvent(E.ModifyGoldMod, new SendObjectEventArgs<float>(-Modifier));
}

[Serializable]
[SavedRecord("ModifyGoldGainPassiveEffectModel")]
public class ModifyGoldGainPassiveEffectModel : IPassiveEffectModel
{
    public float goldModifier;

    public ModifyGoldGainPassiveEffectModel(float goldModifier) => this.goldModifier = goldModifier;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ModifyGoldGain;
}

public class ModifyGoldGainPassiveEffectFactory() : MakesPassive<ModifyGoldGainPassiveEffectModel>(model => new ModifyGoldGainPassiveEffect(model));

public class ModifyGoldGainPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ModifyGoldGainPassiveEffectModel(PassiveParms.Float(parms, 0, "goldModifier")));

/// <summary>Raises the chances of rarer gear in drops while registered.</summary>
public class ModifyDropRarityPassiveEffect(ModifyDropRarityPassiveEffectModel model) : IPassiveEffect<ModifyDropRarityPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        // The field is static, so effects of several holders add up: 0.1 and 0.2 together raise it
        // by 0.3. Registering twice without unregistering would add the share twice.
        Constants.Gear.magicFind += model.magicFind;
    }

    /// <summary>
    /// Subtracts this effect's own share instead of restoring a remembered value, so effects can
    /// leave in any order without wiping out each other's part.
    /// </summary>
    protected override void OnUnRegister() => Constants.Gear.magicFind -= model.magicFind;
}

[Serializable]
[SavedRecord("ModifyDropRarityPassiveEffectModel")]
public class ModifyDropRarityPassiveEffectModel : IPassiveEffectModel
{
    public float magicFind;

    public ModifyDropRarityPassiveEffectModel(float magicFind) => this.magicFind = magicFind;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ModifyDropRarity;
}

public class ModifyDropRarityPassiveEffectFactory() : MakesPassive<ModifyDropRarityPassiveEffectModel>(model => new ModifyDropRarityPassiveEffect(model));

public class ModifyDropRarityPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ModifyDropRarityPassiveEffectModel(PassiveParms.Float(parms, 0, "magicFind")));

/// <summary>Adds scrolls to every drop that gives scrolls while registered.</summary>
public class IncreaseScrollDropPassiveEffect(IncreaseScrollDropPassiveEffectModel model) : IPassiveEffect<IncreaseScrollDropPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        // Whole numbers, so the removal is exact: a field at 1 goes to 3 with 2 additional scrolls
        // and returns to 1.
        Constants.Gear.numScrollsDrop += model.numAdditionalScrolls;
    }

    protected override void OnUnRegister() =>
        Constants.Gear.numScrollsDrop -= model.numAdditionalScrolls;
}

[Serializable]
[SavedRecord("IncreaseScrollDropPassiveEffectModel")]
public class IncreaseScrollDropPassiveEffectModel : IPassiveEffectModel
{
    /// <summary>
    /// A count of scrolls, not a fraction like the numbers of the other two kinds; a negative value
    /// would lower the drop.
    /// </summary>
    public int numAdditionalScrolls;

    public IncreaseScrollDropPassiveEffectModel(int numAdditionalScrolls) => this.numAdditionalScrolls = numAdditionalScrolls;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.IncreaseScrollDrop;
}

public class IncreaseScrollDropPassiveEffectFactory() : MakesPassive<IncreaseScrollDropPassiveEffectModel>(model => new IncreaseScrollDropPassiveEffect(model));

public class IncreaseScrollDropPassiveEffectModelFactory() : ParsesPassive(parms =>
    new IncreaseScrollDropPassiveEffectModel(PassiveParms.Int(parms, 0, "numAdditionalScrolls")));
