using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

/// <summary>While registered on anyone, picking an attack hides every other card of the player's hand: no chain can follow.</summary>
public class DisableAttackChainingPassiveEffect(DisableAttackChainingPassiveEffectModel model) : IPassiveEffect<DisableAttackChainingPassiveEffectModel>(model)
{
    public override void RegisterPassive(IPassiveOwner owner) =>
        EventManager.Required.TriggerEvent(E.DisableAttackChaining, new SendObjectEventArgs<bool>(true));

    protected override void OnUnRegister() =>
        EventManager.Required.TriggerEvent(E.DisableAttackChaining, new SendObjectEventArgs<bool>(false));
}

[Serializable]
[SavedRecord("DisableAttackChainingPassiveEffectModel")]
public class DisableAttackChainingPassiveEffectModel : IPassiveEffectModel
{
    public DisableAttackChainingPassiveEffectModel()
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.DisableAttackChaining;
}

public class DisableAttackChainingPassiveEffectFactory() : MakesPassive<DisableAttackChainingPassiveEffectModel>(model => new DisableAttackChainingPassiveEffect(model));

/// <summary>No parameters; any given are ignored.</summary>
public class DisableAttackChainingPassiveEffectModelFactory() : ParsesPassive(parms => new DisableAttackChainingPassiveEffectModel());

/// <summary>
/// One weapon stance from each planning-cycle start until the time bar reaches the owner, another for its own turn
/// and the rest of the cycle: the given weapon first when "Y", the owner's own stance first otherwise. A resting owner
/// goes back to its own stance at once.
/// </summary>
public class ChangeWeaponStateBeforeTurnPassiveEffect(ChangeWeaponStateBeforeTurnPassiveEffectModel model) : IPassiveEffect<ChangeWeaponStateBeforeTurnPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    public AttackActionTypes.Weapon defaultState;

    private ChangeWeaponStateBeforeTurnPassiveEffectModel Model => model;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        defaultState = owner.weaponType;
        Hear<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
        Hear<SendObjectEventArgs<int>>(E.AdvanceTimeBar, OnAdvanceTimeBar);
        owner.OnRestStateChanged += OnRestStateChanged;
    }

    protected override void OnUnRegister()
    {
        if (owner != null)
        {
            Switch("{0} changed from {1} type to {2} type", defaultState);
            owner.OnRestStateChanged -= OnRestStateChanged;
        }
        owner = null;
    }

    private void Switch(string line, AttackActionTypes.Weapon target)
    {
        var me = owner!;
        KindTexts.Info(line, me.Name, me.weaponType, target);
        me.weaponType = target;
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (InnerEffects.StartsPlanningCycle(e))
            Switch("{0} changed from {1} type to {2} type", Model.beforeTurn ? Model.weaponType : defaultState);
    }

    private void OnAdvanceTimeBar(SendObjectEventArgs<int> e)
    {
        if (e.value != owner!.CharacterID || owner.resting) return;
        Switch("{0} changed from {1} type to {2} type", Model.beforeTurn ? defaultState : Model.weaponType);
    }

    private void OnRestStateChanged(object? sender, bool resting)
    {
        if (resting) Switch("{0} Resting: changed from {1} type to {2} type", defaultState);
    }
}

[Serializable]
[SavedRecord("ChangeWeaponStateBeforeTurnPassiveEffectModel")]
public class ChangeWeaponStateBeforeTurnPassiveEffectModel : IPassiveEffectModel
{
    public bool beforeTurn;
    public AttackActionTypes.Weapon weaponType;

    public ChangeWeaponStateBeforeTurnPassiveEffectModel(bool beforeTurn, AttackActionTypes.Weapon weaponType)
    {
        this.beforeTurn = beforeTurn;
        this.weaponType = weaponType;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ChangeWeaponStateBeforeTurn;
}

public class ChangeWeaponStateBeforeTurnPassiveEffectFactory() : MakesPassive<ChangeWeaponStateBeforeTurnPassiveEffectModel>(model => new ChangeWeaponStateBeforeTurnPassiveEffect(model));

/// <summary>Parameters: "Y" for the given weapon before the owner's turn, the weapon by name.</summary>
public class ChangeWeaponStateBeforeTurnPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ChangeWeaponStateBeforeTurnPassiveEffectModel(PassiveParms.Flag(parms, 0, "beforeTurn"),
            PassiveParms.Enum<AttackActionTypes.Weapon>(parms, 1, "weaponType")));

/// <summary>
/// The owner's animations run at one and a half times their speed while registered. Several on one owner share
/// one speed-up: the first to register keeps the speed before it, the last to go restores it.
/// </summary>
public class ExtraFastPassiveEffect(ExtraFastPassiveEffectModel model) : IPassiveEffect<ExtraFastPassiveEffectModel>(model)
{
    public const float FastSpeed = 1.5f;

    private sealed class Hold
    {
        public int count;
        public float speedBefore;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IPassiveOwner, Hold> Holds = new();

    public IPassiveOwner? owner;
    public float originalSpeed;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        if (this.owner != null) return;
        this.owner = owner;
        var hold = Holds.GetOrCreateValue(owner);
        if (hold.count++ == 0) hold.speedBefore = owner.animationSpeed;
        originalSpeed = hold.speedBefore;
        owner.animationSpeed = FastSpeed;
    }

    protected override void OnUnRegister()
    {
        var holder = owner;
        if (holder == null) return;
        owner = null;
        if (!Holds.TryGetValue(holder, out var hold) || --hold.count > 0) return;
        Holds.Remove(holder);
        holder.animationSpeed = hold.speedBefore;
    }
}

[Serializable]
[SavedRecord("ExtraFastPassiveEffectModel")]
public class ExtraFastPassiveEffectModel : IPassiveEffectModel
{
    public ExtraFastPassiveEffectModel()
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ExtraFast;
}

public class ExtraFastPassiveEffectFactory() : MakesPassive<ExtraFastPassiveEffectModel>(model => new ExtraFastPassiveEffect(model));

/// <summary>No parameters; any given are ignored.</summary>
public class ExtraFastPassiveEffectModelFactory() : ParsesPassive(parms => new ExtraFastPassiveEffectModel());

/// <summary>Multiplies the attack counts an elite planner draws up for the owner while registered.</summary>
public class ModifyNumDynamicAttacksPassiveEffect(ModifyNumDynamicAttacksPassiveEffectModel model) : IPassiveEffect<ModifyNumDynamicAttacksPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Send(model.numAttacksMod);
    }

    // 1 is the planner's own starting multiplier.
    protected override void OnUnRegister() => Send(1);

    private void Send(int multiplier)
    {
        if (owner != null)
            EventManager.Required.TriggerEvent(E.ModifyAttackDistribution, new SendObjectEventArgs<(int, int)>((owner.CharacterID, multiplier)));
    }
}

[Serializable]
[SavedRecord("ModifyNumDynamicAttacksPassiveEffectModel")]
public class ModifyNumDynamicAttacksPassiveEffectModel : IPassiveEffectModel
{
    public int numAttacksMod;

    public ModifyNumDynamicAttacksPassiveEffectModel(int numAttacksMod) => this.numAttacksMod = numAttacksMod;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ModifyNumDynamicAttacks;
}

public class ModifyNumDynamicAttacksPassiveEffectFactory() : MakesPassive<ModifyNumDynamicAttacksPassiveEffectModel>(model => new ModifyNumDynamicAttacksPassiveEffect(model));

public class ModifyNumDynamicAttacksPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ModifyNumDynamicAttacksPassiveEffectModel(PassiveParms.Int(parms, 0, "numAttacksMod")));

/// <summary>
/// When a trigger fires, the cards the owner used earlier in the planning cycle (each once, the attack in progress
/// excepted) come back into the player's hand.
/// </summary>
public class RefreshCardsPassiveEffect : IPassiveEffect<RefreshCardsPassiveEffectModel>, ITargetEffect
{
    public IPassiveOwner? owner;
    public List<IAttackAction> usedAttacks;

    public RefreshCardsPassiveEffect(RefreshCardsPassiveEffectModel model) : base(model) => usedAttacks = new List<IAttackAction>();

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        EachPlanningCycle(() => usedAttacks.Clear());
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
    }

    // Nothing calls DoEffect once the holder is gone, but the listeners go with it all the same.
    protected override void OnUnRegister()
    {
        usedAttacks.Clear();
    }

    public bool DoEffect(int id)
    {
        if (usedAttacks.Count > 0) usedAttacks.RemoveAt(usedAttacks.Count - 1);
        if (usedAttacks.Count > 0)
            EventManager.Required.TriggerEvent(E.RefreshAttackCards, new SendObjectEventArgs<List<IAttackAction>>(usedAttacks.ToList()));
        usedAttacks.Clear();
        return true;
    }

    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        if (!a.attackStart || a.attackerID != owner!.CharacterID || a.attackAction is not { } attack) return;
        if (usedAttacks.All(u => u.GetID() != attack.GetID())) usedAttacks.Add(attack);
    }

}

[Serializable]
[SavedRecord("RefreshCardsPassiveEffectModel")]
public class RefreshCardsPassiveEffectModel : IPassiveEffectModel
{
    public RefreshCardsPassiveEffectModel()
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.RefreshCards;
}

public class RefreshCardsPassiveEffectFactory() : MakesPassive<RefreshCardsPassiveEffectModel>(model => new RefreshCardsPassiveEffect(model));

/// <summary>No parameters; any given are ignored.</summary>
public class RefreshCardsPassiveEffectModelFactory() : ParsesPassive(parms => new RefreshCardsPassiveEffectModel());
