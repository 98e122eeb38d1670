using System.Globalization;
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

internal static class AttackBoostLog
{
    public static void Changed(object amount, object total) =>
        EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.passives,
            string.Format(CultureInfo.InvariantCulture, "Player atk changed by {0} to {1}", amount, total)));
}

/// <summary>A flat attack bonus that a trigger gives the owner, taken back at the next cycle start.</summary>
public class IncreaseAttackPassiveEffect : IPassiveEffect, ITargetEffect
{
    public IPassiveOwner? owner;
    public int atkModified;

    public IncreaseAttackPassiveEffect(IncreaseAttackPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        EventManager.instance?.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), OnTurnChange);
    }

    public override void DoOnceWhenPicked(IPassiveOwner owner)
    {
    }

    public override void UnRegisterPassive()
    {
        EventManager.instance?.UnSubscribeToEvent(E.TurnChange, OnTurnChange);
        TakeBack();
    }

    public bool DoEffect(int id)
    {
        if (id != owner!.CharacterID) return false;
        var add = ((IncreaseAttackPassiveEffectModel)model).attackMod;
        owner.atkMod += add;
        atkModified += add;
        AttackBoostLog.Changed(add, owner.atkMod);
        return true;
    }

    private void OnTurnChange(IGameEvent e)
    {
        if (InnerEffects.StartsPlanningCycle(e)) TakeBack();
    }

    private void TakeBack()
    {
        owner!.atkMod -= atkModified;
        AttackBoostLog.Changed(atkModified, owner.atkMod);
        atkModified = 0;
    }
}

[Serializable]
public class IncreaseAttackPassiveEffectModel : IPassiveEffectModel
{
    public int attackMod;

    public IncreaseAttackPassiveEffectModel(IncreaseAttackPassiveEffectModel other) : base(other) => attackMod = other.attackMod;

    public IncreaseAttackPassiveEffectModel(int attackMod) => this.attackMod = attackMod;

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.IncreaseAttack;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new IncreaseAttackPassiveEffectModel(this);
}

public class IncreaseAttackPassiveEffectFactory : PassiveEffectFactory
{
    public override IPassiveEffect Create(IPassiveEffectModel model) => new IncreaseAttackPassiveEffect((IncreaseAttackPassiveEffectModel)model);
}

public class IncreaseAttackPassiveEffectModelFactory : PassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms) => new IncreaseAttackPassiveEffectModel(PassiveParms.Int(parms, 0, "attackMod"));
}

/// <summary>
/// A percentage attack bonus that a trigger gives the owner, lasting a number of its hits, until the cycle ends, or,
/// when its holder switched the toggle on, until the holder stops it.
/// </summary>
public class IncreaseAttackPercentPassiveEffect : IPassiveEffect, ITargetEffect, IToggleEffect
{
    public IPassiveOwner? owner;
    public float atkModified;
    public bool toggle;
    public int numTimesTriggered;

    private bool _hearsTurnChange;

    public IncreaseAttackPercentPassiveEffect(IncreaseAttackPercentPassiveEffectModel model) : base(model)
    {
    }

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        _hearsTurnChange = !toggle;
        if (_hearsTurnChange) EventManager.instance?.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), OnTurnChange);
        EventManager.instance?.SubscribeToEvent(E.AttackInitiated, typeof(AttackEventArgs), OnAttack);
    }

    public override void DoOnceWhenPicked(IPassiveOwner owner)
    {
    }

    public override void UnRegisterPassive()
    {
        if (_hearsTurnChange) EventManager.instance?.UnSubscribeToEvent(E.TurnChange, OnTurnChange);
        _hearsTurnChange = false;
        EventManager.instance?.UnSubscribeToEvent(E.AttackInitiated, OnAttack);
        StopEffect();
    }

    public bool DoEffect(int id)
    {
        if (id != owner!.CharacterID) return false;
        var add = ((IncreaseAttackPercentPassiveEffectModel)model).atkPercent;
        owner.atkPercentMod += add;
        atkModified += add;
        AttackBoostLog.Changed(add, owner.atkPercentMod);
        return true;
    }

    public void SetToggle(bool on) => toggle = on;

    public void StopEffect()
    {
        owner!.atkPercentMod -= atkModified;
        AttackBoostLog.Changed(atkModified, owner.atkPercentMod);
        atkModified = 0f;
        numTimesTriggered = 0;
    }

    private void OnTurnChange(IGameEvent e)
    {
        if (InnerEffects.StartsPlanningCycle(e)) StopEffect();
    }

    private void OnAttack(IGameEvent e)
    {
        var a = (AttackEventArgs)e;
        if (!a.attackStart || a.attackerID != owner!.CharacterID || atkModified <= 0f) return;
        Triggered();
        numTimesTriggered++;
        var limit = ((IncreaseAttackPercentPassiveEffectModel)model).numAttacks;
        if (limit > 0 && numTimesTriggered >= limit) StopEffect();
    }
}

[Serializable]
public class IncreaseAttackPercentPassiveEffectModel : IPassiveEffectModel
{
    public float atkPercent;
    public int numAttacks;

    public IncreaseAttackPercentPassiveEffectModel(IncreaseAttackPercentPassiveEffectModel other) : base(other)
    {
        atkPercent = other.atkPercent;
        numAttacks = other.numAttacks;
    }

    public IncreaseAttackPercentPassiveEffectModel(float atkPercent, int numAttacks)
    {
        this.atkPercent = atkPercent;
        this.numAttacks = numAttacks;
    }

    public override PassiveEffect.Effects effectType
    {
        get => PassiveEffect.Effects.IncreaseAttackPercent;
        set { }
    }

    public override IPassiveEffectModel DeepCopy() => new IncreaseAttackPercentPassiveEffectModel(this);
}

public class IncreaseAttackPercentPassiveEffectFactory : PassiveEffectFactory
{
    public override IPassiveEffect Create(IPassiveEffectModel model) =>
        new IncreaseAttackPercentPassiveEffect((IncreaseAttackPercentPassiveEffectModel)model);
}

public class IncreaseAttackPercentPassiveEffectModelFactory : PassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms) =>
        new IncreaseAttackPercentPassiveEffectModel(PassiveParms.Float(parms, 0, "atkPercent"), PassiveParms.Int(parms, 1, "numAttacks"));
}
