using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

/// <summary>
/// When one of the owner's hits ends, every other combatant present at the cycle start that the hit did not reach
/// takes a share of the attack's impetra value as damage, raised by the owner's attack bonuses.
/// </summary>
public class SplashImpetraDamagePassiveEffect : IPassiveEffect<SplashImpetraDamagePassiveEffectModel>
{
    public IPassiveOwner? owner;
    public List<int> allTargets;

    public SplashImpetraDamagePassiveEffect(SplashImpetraDamagePassiveEffectModel model) : base(model) => allTargets = new List<int>();

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        EachPlanningCycle(OnCycleStart);
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
    }

    public void RegisterID(int id) => allTargets.Add(id);

    private void OnCycleStart()
    {
        allTargets.Clear();
        EventManager.Required.TriggerEvent(E.RequestAllIDs, new RequestAllIDArgs(RegisterID));
    }

    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        var me = owner!;
        if (a.attackStart || a.attackerID != me.CharacterID) return;
        var targets = allTargets.Where(id => id != me.CharacterID && !a.targetID.Contains(id)).Distinct().ToList();
        var ratio = model.impetraDamageRatio;
        var damage = me.CalculateDamage(KindTexts.Share(ratio, a.impetra), true);
        if (damage <= 0) return;
        KindStrikes.Strike(me.CharacterID, targets, AttackActionTypes.Weapon.Relic, damage, a.impetra, a.speed, false, false);
        Triggered();
    }
}

[Serializable]
[SavedRecord("SplashImpetraDamagePassiveEffectModel")]
public class SplashImpetraDamagePassiveEffectModel : IPassiveEffectModel
{
    public float impetraDamageRatio;

    public SplashImpetraDamagePassiveEffectModel(float impetraDamageRatio) => this.impetraDamageRatio = impetraDamageRatio;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.SplashImpetraDamage;
}

public class SplashImpetraDamagePassiveEffectFactory() : MakesPassive<SplashImpetraDamagePassiveEffectModel>(model => new SplashImpetraDamagePassiveEffect(model));

public class SplashImpetraDamagePassiveEffectModelFactory() : ParsesPassive(parms =>
    new SplashImpetraDamagePassiveEffectModel(PassiveParms.Float(parms, 0, "impetraDamageRatio")));

/// <summary>A trigger makes the combatant it names repeat every attack of its turn once its queue runs empty.</summary>
public class RepeatAttackStringPassiveEffect(RepeatAttackStringPassiveEffectModel model) : IPassiveEffect<RepeatAttackStringPassiveEffectModel>(model), ITargetEffect
{
    public IPassiveOwner? owner;

    public override void RegisterPassive(IPassiveOwner owner) => this.owner = owner;

    public bool DoEffect(int id)
    {
        EventManager.Required.TriggerEvent(E.QueueRepeatAttackChain, new SendObjectEventArgs<int>(id));
        return true;
    }
}

[Serializable]
[SavedRecord("RepeatAttackStringPassiveEffectModel")]
public class RepeatAttackStringPassiveEffectModel : IPassiveEffectModel
{
    public RepeatAttackStringPassiveEffectModel()
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.RepeatAttackString;
}

public class RepeatAttackStringPassiveEffectFactory() : MakesPassive<RepeatAttackStringPassiveEffectModel>(model => new RepeatAttackStringPassiveEffect(model));

/// <summary>No parameters; any given are ignored.</summary>
public class RepeatAttackStringPassiveEffectModelFactory() : ParsesPassive(parms => new RepeatAttackStringPassiveEffectModel());

/// <summary>A blunt hit of the owner is followed by a health hit of a share of its damage on the same targets.</summary>
public class BluntDamagePassiveEffect(BluntDamagePassiveEffectModel model) : IPassiveEffect<BluntDamagePassiveEffectModel>(model)
{
    public IPassiveOwner? owner;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
    }

    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        if (!a.attackStart || !a.blunt || a.attackerID != owner!.CharacterID) return;
        Triggered();
        var damage = KindTexts.Share(model.damagePercent, a.damage);
        // The follow-up is not blunt, so it does not set this effect off again.
        if (damage > 0)
            KindStrikes.Strike(a.attackerID, a.targetID.ToList(), a.weaponType, damage, a.impetra, a.speed, false, false);
    }
}

[Serializable]
[SavedRecord("BluntDamagePassiveEffectModel")]
public class BluntDamagePassiveEffectModel : IPassiveEffectModel
{
    public float damagePercent;

    public BluntDamagePassiveEffectModel(float damagePercent) => this.damagePercent = damagePercent;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.BluntDamage;
}

public class BluntDamagePassiveEffectFactory() : MakesPassive<BluntDamagePassiveEffectModel>(model => new BluntDamagePassiveEffect(model));

public class BluntDamagePassiveEffectModelFactory() : ParsesPassive(parms => new BluntDamagePassiveEffectModel(PassiveParms.Float(parms, 0, "damagePercent")));

/// <summary>
/// True damage that a trigger gathers for the owner; every later hit of the owner in the cycle is followed by a true
/// hit of all of it on the same targets.
/// </summary>
public class AdditionalTrueDamagePassiveEffect(AdditionalTrueDamagePassiveEffectModel model) : IPassiveEffect<AdditionalTrueDamagePassiveEffectModel>(model), ITargetEffect
{
    public IPassiveOwner? owner;
    public int additionalDamage;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
        EachPlanningCycle(() => additionalDamage = 0);
    }

    protected override void OnUnRegister()
    {
        additionalDamage = 0;
    }

    public bool DoEffect(int id)
    {
        additionalDamage += model.additionalDamage;
        return true;
    }

    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        // Relic hits (this effect's own among them) carry nothing, so the extra hit is never answered again.
        if (!a.attackStart || a.attackerID != owner!.CharacterID || a.weaponType == AttackActionTypes.Weapon.Relic || additionalDamage <= 0)
            return;
        KindStrikes.Strike(a.attackerID, a.targetID.ToList(), AttackActionTypes.Weapon.Relic, additionalDamage, a.impetra, a.speed, false, true);
    }

}

[Serializable]
[SavedRecord("AdditionalTrueDamagePassiveEffectModel")]
public class AdditionalTrueDamagePassiveEffectModel : IPassiveEffectModel
{
    public int additionalDamage;

    public AdditionalTrueDamagePassiveEffectModel(int additionalDamage) => this.additionalDamage = additionalDamage;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.AdditionalTrueDamage;
}

public class AdditionalTrueDamagePassiveEffectFactory() : MakesPassive<AdditionalTrueDamagePassiveEffectModel>(model => new AdditionalTrueDamagePassiveEffect(model));

public class AdditionalTrueDamagePassiveEffectModelFactory() : ParsesPassive(parms =>
    new AdditionalTrueDamagePassiveEffectModel(PassiveParms.Int(parms, 0, "additionalDamage")));

/// <summary>
/// Scales the impetra the owner loses to blunt hits while registered, and reports the owner's blunt hits that cost
/// someone impetra. Taking the factor back restores exactly what the owner's other factors make, a factor of 0
/// included.
/// </summary>
public class ModifyBluntDamageModPassiveEffect(ModifyBluntDamageModPassiveEffectModel model) : IPassiveEffect<ModifyBluntDamageModPassiveEffectModel>(model)
{
    private static readonly LedgerTable<IPassiveOwner> Ledgers = new();

    public IPassiveOwner? owner;

    private bool _applied;

    private float Factor => model.bluntDamageMod;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Ledgers.For(owner).Add(owner.bluntDamageMod, Factor);
        owner.bluntDamageMod *= Factor;
        _applied = true;
        Hear<BluntDamageDealtArgs>(E.BluntDamageDealt, OnBluntDamageDealt);
    }

    protected override void OnUnRegister()
    {
        if (_applied)
        {
            _applied = false;
            owner!.bluntDamageMod = Ledgers.For(owner).Remove(Factor);
        }
    }

    private void OnBluntDamageDealt(BluntDamageDealtArgs e)
    {
        if (e.attackerID == owner!.CharacterID) Triggered();
    }
}

[Serializable]
[SavedRecord("ModifyBluntDamageModPassiveEffectModel")]
public class ModifyBluntDamageModPassiveEffectModel : IPassiveEffectModel
{
    public float bluntDamageMod;

    public ModifyBluntDamageModPassiveEffectModel(float bluntDamageMod) => this.bluntDamageMod = bluntDamageMod;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ModifyBluntDamageMod;
}

public class ModifyBluntDamageModPassiveEffectFactory() : MakesPassive<ModifyBluntDamageModPassiveEffectModel>(model => new ModifyBluntDamageModPassiveEffect(model));

public class ModifyBluntDamageModPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ModifyBluntDamageModPassiveEffectModel(PassiveParms.Float(parms, 0, "bluntDamageMod")));

/// <summary>Damage beyond the last health of any other dying combatant heals the owner.</summary>
public class OverkillPassiveEffect(OverkillPassiveEffectModel model) : IPassiveEffect<OverkillPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Hear<SendIDAndIntArgs>(E.ReportOverkillDamage, OnOverkill);
    }

    private void OnOverkill(SendIDAndIntArgs e)
    {
        var r = e;
        var me = owner!.CharacterID;
        if (r.id == me || r.arg <= 0) return;
        EventManager.Required.TriggerEvent(E.ModifyCharacterHealth, new SendObjectEventArgs<(int, int)>((me, r.arg)));
        Triggered();
    }
}

[Serializable]
[SavedRecord("OverkillPassiveEffectModel")]
public class OverkillPassiveEffectModel : IPassiveEffectModel
{
    public OverkillPassiveEffectModel()
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.Overkill;
}

public class OverkillPassiveEffectFactory() : MakesPassive<OverkillPassiveEffectModel>(model => new OverkillPassiveEffect(model));

/// <summary>No parameters; any given are ignored.</summary>
public class OverkillPassiveEffectModelFactory() : ParsesPassive(parms => new OverkillPassiveEffectModel());
