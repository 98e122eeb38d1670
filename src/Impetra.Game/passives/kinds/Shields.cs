using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;

namespace Impetra.Game.Passives;

/// <summary>
/// A shield on the owner from every planning-cycle start until its own turn starts (or it chooses to rest); it
/// never stacks, and each turn another combatant starts before the owner's reports the effect.
/// </summary>
public class GainShieldBeforeTurnPassiveEffect(GainShieldBeforeTurnPassiveEffectModel model) : IPassiveEffect<GainShieldBeforeTurnPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    public int currentShield;
    public bool playerWent = true;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Hear<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
        Hear<TurnActionRegistrationEventArgs>(E.StartTurn, OnStartTurn);
        owner.OnRestStateChanged += OnRestStateChanged;
    }

    protected override void OnUnRegister()
    {
        if (owner != null)
        {
            owner.OnRestStateChanged -= OnRestStateChanged;
            TakeBack("{2} shield changed by {0} to {1}");
        }
        owner = null;
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (!InnerEffects.StartsPlanningCycle(e) || currentShield != 0) return;
        var add = model.numShield;
        owner!.shield += add;
        currentShield += add;
        playerWent = false;
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        var me = owner!;
        if (me.resting) return;
        if (e.characterID == me.CharacterID)
        {
            TakeBack("{2} shield changed by {0} to {1}");
            playerWent = true;
        }
        else if (!playerWent)
        {
            Triggered();
        }
    }

    private void OnRestStateChanged(object? sender, bool resting)
    {
        if (resting) TakeBack("{2} Resting: shield changed by {0} to {1}");
    }

    private void TakeBack(string line)
    {
        var me = owner!;
        var amount = currentShield;
        me.shield -= amount;
        currentShield = 0;
        KindTexts.Info(line, amount, me.shield, me.Name);
    }
}

[Serializable]
[SavedRecord("GainShieldBeforeTurnPassiveEffectModel")]
public class GainShieldBeforeTurnPassiveEffectModel : IPassiveEffectModel
{
    public int numShield;

    public GainShieldBeforeTurnPassiveEffectModel(int numShield) => this.numShield = numShield;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.GainShieldBeforeTurn;
}

public class GainShieldBeforeTurnPassiveEffectFactory() : MakesPassive<GainShieldBeforeTurnPassiveEffectModel>(model => new GainShieldBeforeTurnPassiveEffect(model));

public class GainShieldBeforeTurnPassiveEffectModelFactory() : ParsesPassive(parms =>
    new GainShieldBeforeTurnPassiveEffectModel(PassiveParms.Int(parms, 0, "numShield")));

/// <summary>
/// A lasting share more (or less) maximum health: taken when the relic is picked or gear grants it for the player,
/// at registration for anyone else, and given back by a removal for good.
/// </summary>
public class PermanentMaxHealthModPassiveEffect(PermanentMaxHealthModPassiveEffectModel model) : IPassiveEffect<PermanentMaxHealthModPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;

    private float Mod => model.maxHealthMod;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        // The player's change was made once, when the relic was gained, in the record it is built from.
        if (owner.CharacterID == Constants.PlayerID || KindTexts.RestoredFromSnapshot(owner)) return;
        var amount = KindTexts.Share(Mod, owner.maxHealth);
        owner.GainMaxHealth(amount, true);
        KindTexts.Info("{0} max health increased by {1} to {2}", owner.Name, amount, owner.maxHealth);
    }

    public override void DoOnceWhenPicked(IPassiveOwner owner)
    {
        var amount = KindTexts.Share(Mod, owner.maxHealth);
        owner.GainMaxHealth(amount, owner.health != 0);
        KindTexts.Info("{0} max health increased by {1} to {2}", owner.Name, amount, owner.maxHealth);
    }

    public override void DoOnceForGear()
    {
        var run = PassiveRunState.Current;
        if (!run.TryGetLoadoutHealth(out var health, out var maximum))
        {
            KindTexts.Warn("There is no run loadout to raise the player's max health in");
            return;
        }
        var amount = KindTexts.Share(Mod, maximum);
        var newMaximum = Math.Max(maximum + amount, 1);
        run.SetLoadoutHealth(Math.Max(health + amount, 1), newMaximum);
        KindTexts.Info("Player max health increased by {0} to {1}", amount, newMaximum);
    }

    public override void RemovePassive()
    {
        var me = owner!;
        var mod = Mod;
        // The share was taken of the maximum before the change, so the removal takes mod / (mod + 1) of the raised
        // one. A share of -1 (everything) has no such quotient: nothing is given back rather than a division by 0.
        var ratio = mod / (mod + 1f);
        if (!float.IsFinite(ratio) || !float.IsFinite(ratio * me.maxHealth))
        {
            KindTexts.Warn("{0} max health change of {1} cannot be undone", me.Name, mod);
            return;
        }
        var amount = Combat.AttackArithmetic.TruncateToInt(-(ratio * me.maxHealth));
        me.GainMaxHealth(amount, me.health != 0);
        KindTexts.Info("{0} max health increased by {1} to {2}", me.Name, amount, me.maxHealth);
    }
}

[Serializable]
[SavedRecord("PermanentMaxHealthModPassiveEffectModel")]
public class PermanentMaxHealthModPassiveEffectModel : IPassiveEffectModel
{
    public float maxHealthMod;

    public PermanentMaxHealthModPassiveEffectModel(float maxHealthMod) => this.maxHealthMod = maxHealthMod;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.PermanentMaxHealthMod;
}

public class PermanentMaxHealthModPassiveEffectFactory() : MakesPassive<PermanentMaxHealthModPassiveEffectModel>(model => new PermanentMaxHealthModPassiveEffect(model));

public class PermanentMaxHealthModPassiveEffectModelFactory() : ParsesPassive(parms =>
    new PermanentMaxHealthModPassiveEffectModel(PassiveParms.Float(parms, 0, "maxHealthMod")));

/// <summary>Lowers the health each new attack card gives the player while registered on the player.</summary>
public class ReduceActionCardHealthGainPassiveEffect(ReduceActionCardHealthGainPassiveEffectModel model) : IPassiveEffect<ReduceActionCardHealthGainPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;

    private int Reduction => model.healthGainReduction;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        if (owner.CharacterID == Constants.PlayerID) Constants.HealthGainPerNewAttackCard -= Reduction;
    }

    protected override void OnUnRegister()
    {
        if (owner?.CharacterID == Constants.PlayerID) Constants.HealthGainPerNewAttackCard += Reduction;
    }
}

[Serializable]
[SavedRecord("ReduceActionCardHealthGainPassiveEffectModel")]
public class ReduceActionCardHealthGainPassiveEffectModel : IPassiveEffectModel
{
    public int healthGainReduction;

    public ReduceActionCardHealthGainPassiveEffectModel(int healthGainReduction) => this.healthGainReduction = healthGainReduction;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ReduceActionCardHealthGain;
}

public class ReduceActionCardHealthGainPassiveEffectFactory() : MakesPassive<ReduceActionCardHealthGainPassiveEffectModel>(model => new ReduceActionCardHealthGainPassiveEffect(model));

public class ReduceActionCardHealthGainPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ReduceActionCardHealthGainPassiveEffectModel(PassiveParms.Int(parms, 0, "healthGainReduction")));

/// <summary>
/// A shield a trigger gives a combatant until the next planning cycle, or until it has taken a number of unblocked
/// hits: a limit of n reduces exactly n such hits and announces the loss on the n-th; -1 counts none.
/// </summary>
public class GainShieldPassiveEffect(GainShieldPassiveEffectModel model) : IPassiveEffect<GainShieldPassiveEffectModel>(model), ITargetEffect, IToggleEffect
{
    public Dictionary<int, int> shieldGivenToID = new();
    public Dictionary<int, int> numTimesIDHit = new();

    private GainShieldPassiveEffectModel Model => model;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        EachPlanningCycle(StopEffect);
        Hear<SendObjectEventArgs<int>>(E.PlayerHit, OnPlayerHit);
    }

    protected override void OnUnRegister()
    {
        StopEffect();
    }

    public bool DoEffect(int id)
    {
        var add = Model.numShieldToGain;
        shieldGivenToID[id] = shieldGivenToID.GetValueOrDefault(id) + add;
        ModifyShield(id, add);
        return true;
    }

    public void SetToggle(bool on)
    {
    }

    public void StopEffect()
    {
        foreach (var (id, amount) in shieldGivenToID.ToList()) ModifyShield(id, -amount);
        shieldGivenToID.Clear();
        numTimesIDHit.Clear();
    }

    private static void ModifyShield(int id, int amount) =>
        EventManager.Required.TriggerEvent(E.ModifyShieldOfID, new SendObjectEventArgs<(int, int)>((id, amount)));

    private void OnPlayerHit(SendObjectEventArgs<int> e)
    {
        var limit = Model.numHitsItCanTake;
        var id = e.value;
        if (limit == -1 || !shieldGivenToID.TryGetValue(id, out var given)) return;
        var count = numTimesIDHit.GetValueOrDefault(id) + 1;
        numTimesIDHit[id] = count;
        if (count == limit)
        {
            // The shield still reduces this hit; the next one meets none.
            KindTexts.PopupFor(id, "Shield Lost!");
        }
        else if (count > limit)
        {
            ModifyShield(id, -given);
            shieldGivenToID.Remove(id);
            numTimesIDHit.Remove(id);
        }
    }
}

[Serializable]
[SavedRecord("GainShieldPassiveEffectModel")]
public class GainShieldPassiveEffectModel : IPassiveEffectModel
{
    public int numShieldToGain;
    public int numHitsItCanTake;

    public GainShieldPassiveEffectModel(int numShieldToGain, int numHitsItCanTake)
    {
        this.numShieldToGain = numShieldToGain;
        this.numHitsItCanTake = numHitsItCanTake;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.GainShield;
}

public class GainShieldPassiveEffectFactory() : MakesPassive<GainShieldPassiveEffectModel>(model => new GainShieldPassiveEffect(model));

/// <summary>Parameters: the shield, the number of unblocked hits it lasts (-1 for no limit).</summary>
public class GainShieldPassiveEffectModelFactory() : ParsesPassive(parms =>
    new GainShieldPassiveEffectModel(PassiveParms.Int(parms, 0, "numShieldToGain"), PassiveParms.Int(parms, 1, "numHitsItCanTake")));

/// <summary>Raises (or lowers) the player's maximum health when a trigger fires, shown over the combatant it names.</summary>
public class GainMaxHealthPassiveEffect(GainMaxHealthPassiveEffectModel model) : IPassiveEffect<GainMaxHealthPassiveEffectModel>(model), ITargetEffect
{
    public IPassiveOwner? owner;

    public override void RegisterPassive(IPassiveOwner owner) => this.owner = owner;

    public bool DoEffect(int id)
    {
        var amount = model.numMaxHealth;
        EventManager.Required.TriggerEvent(E.GainMaxHealth, new SendObjectEventArgs<int>(amount));
        KindTexts.PopupFor(id, KindTexts.Sign(amount) + KindTexts.Number(amount) + Constants.IconStrings.dynamicHealthIcon + " max");
        return true;
    }
}

[Serializable]
[SavedRecord("GainMaxHealthPassiveEffectModel")]
public class GainMaxHealthPassiveEffectModel : IPassiveEffectModel
{
    public int numMaxHealth;

    public GainMaxHealthPassiveEffectModel(int numMaxHealth) => this.numMaxHealth = numMaxHealth;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.GainMaxHealth;
}

public class GainMaxHealthPassiveEffectFactory() : MakesPassive<GainMaxHealthPassiveEffectModel>(model => new GainMaxHealthPassiveEffect(model));

public class GainMaxHealthPassiveEffectModelFactory() : ParsesPassive(parms => new GainMaxHealthPassiveEffectModel(PassiveParms.Int(parms, 0, "numMaxHealth")));
