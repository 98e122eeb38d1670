using Impetra.Game.Combat;
using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

/// <summary>
/// Strikes that passive effects make outside their owner's attack animation. Each strike holds the turn loop with a
/// waiting turn until it has played out. The release is a delayed call of its own, never bound to the owner's
/// object, so destroying the owner cannot cancel it and leave the loop waiting.
/// </summary>
internal static class OwnStrike
{
    /// <summary>Prepends a waiting turn for a fresh id and returns the id.</summary>
    public static Guid Hold()
    {
        var id = Guid.NewGuid();
        EventManager.Required.TriggerEvent(E.PrependTurn, new SendObjectEventArgs<ITurnEvent>(new GuidListener(id)));
        return id;
    }

    public static void Release(Guid id) => EventManager.Required.TriggerEvent(E.GuidComplete, new SendObjectEventArgs<Guid>(id));

    /// <summary>Runs <paramref name="beforeRelease"/> after <paramref name="seconds"/>, then releases the waiting turn whatever it did.</summary>
    public static void ReleaseAfter(float seconds, Guid id, Action? beforeRelease = null) =>
        Tweens.DelayedCall(seconds, () =>
        {
            try
            {
                beforeRelease?.Invoke();
            }
            finally
            {
                Release(id);
            }
        });

    /// <summary>A hit with the weapon kind <c>Relic</c>, cost 1 and speed 10, on one target.</summary>
    public static void Strike(int attacker, int target, int damage, bool blunt) =>
        KindStrikes.Strike(attacker, new List<int> { target }, AttackActionTypes.Weapon.Relic, damage, 1, 10, blunt, false);
}

/// <summary>A fixed hit on a target, struck at once; the loop waits a second for it.</summary>
public class DamageTargetPassiveEffect(DamageTargetPassiveEffectModel model) : IPassiveEffect<DamageTargetPassiveEffectModel>(model), ITargetEffect
{
    public const float StrikeSeconds = 1f;

    public IPassiveOwner? owner;
    public bool characterDead;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        // Stays for the life of the bus: a strike still running when the owner dies must not touch its object.
        Hear<SendObjectEventArgs<int>>(E.NotifyDeath, OnDeath);
    }

    public bool DoEffect(int targetID)
    {
        var me = owner!;
        var m = model;
        var id = OwnStrike.Hold();
        me.PauseTweens();
        OwnStrike.Strike(me.CharacterID, targetID, m.numDamage, m.blunt);
        OwnStrike.ReleaseAfter(StrikeSeconds, id, () =>
        {
            if (!characterDead && me.ObjectAlive) me.ResumeTweens();
        });
        return true;
    }

    private void OnDeath(SendObjectEventArgs<int> e)
    {
        if (owner != null && e.value == owner.CharacterID) characterDead = true;
    }
}

[Serializable]
[SavedRecord("DamageTargetPassiveEffectModel")]
public class DamageTargetPassiveEffectModel : IPassiveEffectModel
{
    public int numDamage;
    public bool blunt;

    public DamageTargetPassiveEffectModel(bool blunt, int numDamage)
    {
        this.blunt = blunt;
        this.numDamage = numDamage;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.DamageTarget;
}

public class DamageTargetPassiveEffectFactory() : MakesPassive<DamageTargetPassiveEffectModel>(model => new DamageTargetPassiveEffect(model));

/// <summary>Parameters: exactly "Blunt" for a blunt hit (any other text is not), then the damage.</summary>
public class DamageTargetPassiveEffectModelFactory() : ParsesPassive(parms =>
    new DamageTargetPassiveEffectModel(
        string.Equals(PassiveParms.Text(parms, 0, "blunt").Trim(), "Blunt", StringComparison.Ordinal), PassiveParms.Int(parms, 1, "numDamage")));

/// <summary>
/// A chance, whenever an ally of the owner attacks, that the owner joins in with a free ranged attack on the player.
/// The loop waits for the owner's attack to end. The wait is also lifted when nothing was queued for the owner, when
/// the owner dies and when the effect is unregistered, so a dual attack can never hold the battle for good.
/// </summary>
public class DualAttackPassiveEffect(DualAttackPassiveEffectModel model) : IPassiveEffect<DualAttackPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    public Guid guid;
    public bool triggered;

    private bool _queued;
    private bool _waiting;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
    }

    protected override void OnUnRegister()
    {
        if (_waiting) Finish();
    }

    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        var me = owner!;
        if (!a.attackStart || a.attackerID == me.CharacterID) return;
        if (a.attackerID == Constants.PlayerID || me.shocked) return;
        var draw = Constants.rnd.NextDouble();
        if (draw >= model.chanceToAttack || triggered) return;

        triggered = true;
        Triggered();
        guid = Guid.NewGuid();
        var bus = EventManager.Required;
        _queued = false;
        Hear<TurnActionRegistrationEventArgs>(E.AttackActionQueued, OnQueued);
        bus.TriggerEvent(E.MakeDualAttack, new SendObjectEventArgs<int>(me.CharacterID));
        Unhear<TurnActionRegistrationEventArgs>(E.AttackActionQueued, OnQueued);
        if (!_queued)
        {
            // An owner without a ranged attack queues nothing and will never end a turn for this.
            KindTexts.Info(me.Name + " had no ranged attack to join with");
            triggered = false;
            return;
        }
        _waiting = true;
        Hear<SendObjectEventArgs<int>>(E.TurnComplete, OnTurnComplete);
        Hear<SendObjectEventArgs<int>>(E.NotifyDeath, OnTurnComplete);
        bus.TriggerEvent(E.PrependTurn, new SendObjectEventArgs<ITurnEvent>(new GuidListener(guid)));
    }

    private void OnQueued(TurnActionRegistrationEventArgs e)
    {
        if (e.characterID == owner!.CharacterID) _queued = true;
    }

    // The owner's turn end, or its death.
    private void OnTurnComplete(SendObjectEventArgs<int> e)
    {
        if (e.value == owner!.CharacterID) Finish();
    }

    private void Finish()
    {
        _waiting = false;
        Unhear<SendObjectEventArgs<int>>(E.TurnComplete, OnTurnComplete);
        Unhear<SendObjectEventArgs<int>>(E.NotifyDeath, OnTurnComplete);
        OwnStrike.Release(guid);
        triggered = false;
    }
}

[Serializable]
[SavedRecord("DualAttackPassiveEffectModel")]
public class DualAttackPassiveEffectModel : IPassiveEffectModel
{
    public float chanceToAttack;

    public DualAttackPassiveEffectModel(float chanceToAttack) => this.chanceToAttack = chanceToAttack;

    public override bool rangedRequired => true;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.DualAttack;
}

public class DualAttackPassiveEffectFactory() : MakesPassive<DualAttackPassiveEffectModel>(model => new DualAttackPassiveEffect(model));

/// <summary>Parameter: the chance, between 0 and 1.</summary>
public class DualAttackPassiveEffectModelFactory() : ParsesPassive(parms => new DualAttackPassiveEffectModel(PassiveParms.Float(parms, 0, "chanceToAttack")));

/// <summary>
/// Counts the owner's parries during another combatant's turn and strikes that combatant back when its turn ends,
/// a number of times per planning cycle.
/// </summary>
public class ReflectDamagePerParryPassiveEffect(ReflectDamagePerParryPassiveEffectModel model) : IPassiveEffect<ReflectDamagePerParryPassiveEffectModel>(model)
{
    public const float StrikeSeconds = 0.6f;

    public IPassiveOwner? owner;
    public int parryCounter;
    public int numTimesTriggered;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        numTimesTriggered = 0;
        EachPlanningCycle(OnCycleStart);
        Hear<SendIDAndIntArgs>(E.EnemyParried, OnParried);
        Hear<SendObjectEventArgs<int>>(E.TurnComplete, OnTurnComplete);
    }

    protected override void OnUnRegister()
    {
    }

    private void OnCycleStart()
    {
        parryCounter = 0;
        numTimesTriggered = 0;
    }

    private void OnParried(SendIDAndIntArgs e)
    {
        if (e.id == owner!.CharacterID) parryCounter++;
    }

    private void OnTurnComplete(SendObjectEventArgs<int> e)
    {
        var me = owner!;
        var ended = e.value;
        if (!me.ObjectAlive || ended == me.CharacterID || parryCounter <= 0) return;
        var m = model;
        var damage = me.CalculateDamage(parryCounter * m.damagePerParry, true);
        if (damage > 0 && numTimesTriggered < m.numTimesTrigger)
        {
            var id = OwnStrike.Hold();
            OwnStrike.Strike(me.CharacterID, ended, damage, false);
            Triggered();
            numTimesTriggered++;
            OwnStrike.ReleaseAfter(StrikeSeconds, id);
        }
        parryCounter = 0;
    }
}

[Serializable]
[SavedRecord("ReflectDamagePerParryPassiveEffectModel")]
public class ReflectDamagePerParryPassiveEffectModel : IPassiveEffectModel
{
    public int damagePerParry;
    public int numTimesTrigger;

    public ReflectDamagePerParryPassiveEffectModel(int damagePerParry, int numTimesTrigger)
    {
        this.damagePerParry = damagePerParry;
        this.numTimesTrigger = numTimesTrigger;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ReflectDamagePerParry;
}

public class ReflectDamagePerParryPassiveEffectFactory() : MakesPassive<ReflectDamagePerParryPassiveEffectModel>(model => new ReflectDamagePerParryPassiveEffect(model));

/// <summary>Parameters: the damage per parry, then the strikes allowed per planning cycle.</summary>
public class ReflectDamagePerParryPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ReflectDamagePerParryPassiveEffectModel(
        PassiveParms.Int(parms, 0, "damagePerParry"), PassiveParms.Int(parms, 1, "numTimesTrigger")));

/// <summary>
/// Before the owner has acted in a planning cycle, a parry pushes the attacker one step later on the time bar; when
/// that brings it level with or past the owner's planned speed, the owner strikes back with a blunt blow as large
/// as the attacker's maximum impetra, which breaks it, and the attacker moves on.
/// </summary>
public class CounterPassiveEffect(CounterPassiveEffectModel model) : IPassiveEffect<CounterPassiveEffectModel>(model)
{
    public const int UnansweredDamage = 1000;

    public IPassiveOwner? owner;
    public int ownerSpeed;
    public bool ownerWent;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Hear<SendIDAndIntArgs>(E.EnemyParried, OnParried);
        Hear<TurnActionRegistrationEventArgs>(E.SubmitTurnAction, OnSubmit);
        Hear<TurnActionRegistrationEventArgs>(E.StartTurn, OnStartTurn);
        EachPlanningCycle(() => ownerWent = false);
    }

    protected override void OnUnRegister()
    {
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        if (e.characterID == owner!.CharacterID) ownerWent = true;
    }

    private void OnSubmit(TurnActionRegistrationEventArgs e)
    {
        var t = e;
        if (t.characterID != owner!.CharacterID) return;
        if (t.action != null)
        {
            ownerSpeed = t.action.GetSpeed();
            return;
        }
        ownerWent = true;
        ownerSpeed = -1;
    }

    private void OnParried(SendIDAndIntArgs e)
    {
        var p = e;
        if (p.id != owner!.CharacterID || ownerWent) return;
        var attacker = p.arg;
        EventManager.Required.TriggerEvent(E.PushCharacterSpeed, new PushUnitSpeedArgs(attacker, 1, speed => CounterAttack(attacker, speed)));
        Triggered();
    }

    private void CounterAttack(int attacker, int newSpeed)
    {
        if (newSpeed < ownerSpeed) return;
        var target = KindStrikes.Combatant(attacker);
        var damage = target?.maximumImpetra ?? UnansweredDamage;
        if (target == null)
        {
            // The attacker has left the battle: there is nobody to strike or to move on.
            KindTexts.Info($"{owner!.Name} found no combatant {attacker} to counter");
            return;
        }
        var strike = PassiveEffect.InitializeFactories().ExecuteCreation(PassiveEffect.Effects.DamageTarget,
            new DamageTargetPassiveEffectModel(true, damage));
        strike.RegisterPassive(owner!);
        ((ITargetEffect)strike).DoEffect(attacker);
        target.SetNextAction();
    }
}

[Serializable]
[SavedRecord("CounterPassiveEffectModel")]
public class CounterPassiveEffectModel : IPassiveEffectModel
{
    public CounterPassiveEffectModel()
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.Counter;
}

public class CounterPassiveEffectFactory() : MakesPassive<CounterPassiveEffectModel>(model => new CounterPassiveEffect(model));

/// <summary>No parameters; any given are ignored.</summary>
public class CounterPassiveEffectModelFactory() : ParsesPassive(parms => new CounterPassiveEffectModel());
