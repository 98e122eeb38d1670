using Impetra.Game.Flow;
using Impetra.Game.Passives;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// A running status on one combatant, over its record (the same object the controller's model holds, so the
/// turns it counts down are saved with the combatant). Never stored itself.
/// </summary>
public abstract class IStatusEffect
{
    public IStatusEffectModel model;
    public IStatusEffectOwner? owner;

    protected IStatusEffect(IStatusEffectModel model) => this.model = model;

    /// <summary>The status's work at each tick.</summary>
    public abstract void DoEffect();

    /// <summary>What happens when the status starts.</summary>
    public abstract void RegisterEffect();

    /// <summary>What happens when it ends.</summary>
    public abstract void UnRegisterEffect();

    protected IStatusEffectOwner Owner => owner ?? throw new InvalidOperationException(model.statusEffectName + " has no owner yet.");

    /// <summary>Starts the status on <paramref name="controller"/>; answers whether it has no turns left.</summary>
    public bool Register(IStatusEffectOwner controller)
    {
        owner = controller;
        Triggered();
        RegisterEffect();
        return model.duration <= 0;
    }

    /// <summary>One turn of the status: counts down, does its work, answers whether it is over.</summary>
    public bool TickEffect()
    {
        model.duration--;
        DoEffect();
        CombatLog.Debug(Logger.Type.statusEffect, "{0}:{1} has ticked and has {2} turns left.", Owner.Name, model.statusEffectName, model.duration);
        return model.duration <= 0;
    }

    public void UnRegister() => UnRegisterEffect();

    /// <summary>Shows the status's name over its combatant.</summary>
    public void Triggered() =>
        EventManager.Required.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs(model.statusEffectName, Owner.PopupWorldPosition, false));
}

/// <summary>No attack, block or parry until the end of the owner's next turn.</summary>
public sealed class ShockedStatusEffect(IStatusEffectModel model) : IStatusEffect(model)
{
    private bool _waitingForTurnEnd;

    public override void RegisterEffect() => Owner.shocked = true;

    public override void DoEffect() => Triggered();

    // The flag holds through the turn at whose start the status ends: it is cleared when that turn completes.
    public override void UnRegisterEffect()
    {
        if (_waitingForTurnEnd) return;
        _waitingForTurnEnd = true;
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.TurnComplete, OnTurnComplete);
    }

    private void OnTurnComplete(SendObjectEventArgs<int> e)
    {
        if (e.value != Owner.CharacterID) return;
        EventManager.instance?.Unsubscribe<SendObjectEventArgs<int>>(this, E.TurnComplete, OnTurnComplete);
        _waitingForTurnEnd = false;
        Owner.shocked = false;
    }
}

/// <summary>Extra true damage to the owner at the start of every hit another combatant aims at it.</summary>
public sealed class PoisonedStatusEffect(IStatusEffectModel model) : IStatusEffect(model)
{
    public IPassiveEffect? poisonPassive;

    public override void RegisterEffect()
    {
        var passiveOwner = Owner.PassiveOwner;
        if (passiveOwner == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.statusEffect, Owner.Name + " cannot carry the poison's passive effect"));
            return;
        }
        var damage = ((PoisonedStatusEffectModel)model).extraDamagePerAttack;
        var record = new OnEnemyAttackTriggerPassiveEffectModel(-1, PassiveEffect.Effects.DoTrueDamage,
            new List<string> { "Y", damage.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        poisonPassive = PassiveEffect.InitializeFactories().ExecuteCreation(record.effectType, record);
        poisonPassive.RegisterPassive(passiveOwner);
        poisonPassive.OnTriggered += OnPoisonTriggered;
    }

    public override void DoEffect() => Triggered();

    public override void UnRegisterEffect()
    {
        if (poisonPassive == null) return;
        poisonPassive.OnTriggered -= OnPoisonTriggered;
        poisonPassive.UnRegisterPassive();
        poisonPassive = null;
    }

    private void OnPoisonTriggered(object? sender, EventArgs e) => Triggered();
}

/// <summary>No chaining while it runs, and impetra lost at each tick.</summary>
public sealed class FrozenStatusEffect(IStatusEffectModel model) : IStatusEffect(model)
{
    public override void RegisterEffect() => Owner.frozen = true;

    public override void DoEffect()
    {
        Triggered();
        var loss = ((FrozenStatusEffectModel)model).impetraToLose;
        var bus = EventManager.Required;
        bus.TriggerEvent(E.GainImpetra, new SendIDAndIntArgs(Owner.CharacterID, -loss));
        bus.TriggerEvent(E.PopupTextForCharacter, new DisplayPopupTextForCharacterEventArgs(
            Owner.CharacterID, StatusEffectTexts.ImpetraChange(-loss), false));
    }

    public override void UnRegisterEffect() => Owner.frozen = false;
}

/// <summary>A true-damage hit on the owner at each tick.</summary>
public sealed class BurningStatusEffect(IStatusEffectModel model) : IStatusEffect(model)
{
    public override void RegisterEffect()
    {
    }

    public override void DoEffect()
    {
        var id = Owner.CharacterID;
        EventManager.Required.TriggerEvent(E.AttackInitiated, new AttackEventArgs(true, id, new List<int> { id },
            AttackActionTypes.Weapon.Relic, ((BurningStatusEffectModel)model).damagePerTurn, 0, 1, false, false, false, true, null, null));
        Triggered();
    }

    public override void UnRegisterEffect()
    {
    }
}

/// <summary>
/// One hit of a share of the owner's maximum health when the status starts (again when a stored one is restored);
/// the battle waits a second while it lands. Its ticks only count down.
/// </summary>
public sealed class BleedingStatusEffect(IStatusEffectModel model) : IStatusEffect(model)
{
    /// <summary>How long the battle waits for the bleed's hit.</summary>
    public const float StrikeSeconds = 1f;

    public override void RegisterEffect()
    {
        var o = Owner;
        var x = ((BleedingStatusEffectModel)model).percentMaxHealthDamage * o.maxHealth;
        CombatLog.Debug(Logger.Type.statusEffect, "Bleed: Inflicting {0} damage to {1}", x, o.Name);
        var bus = EventManager.Required;
        if (bus == null) return;
        var id = o.CharacterID;
        var hold = Guid.NewGuid();
        bus.TriggerEvent(E.PrependTurn, new SendObjectEventArgs<ITurnEvent>(new GuidListener(hold)));
        var ownerObject = o.GameObject;
        ownerObject.PauseTweens();
        var dead = false;
        void OnDeath(SendObjectEventArgs<int> e) => dead |= e.value == id;
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyDeath, OnDeath);
        bus.TriggerEvent(E.AttackInitiated, new AttackEventArgs(true, id, new List<int> { id }, AttackActionTypes.Weapon.Relic,
            (int)x, 1, 10, false, false, false, false, null, null));
        Tweens.DelayedCall(StrikeSeconds, () =>
        {
            var current = EventManager.Required;
            current.Unsubscribe<SendObjectEventArgs<int>>(this, E.NotifyDeath, OnDeath);
            if (!dead && !ownerObject.IsDestroying) ownerObject.ResumeTweens();
            current.TriggerEvent(E.GuidComplete, new SendObjectEventArgs<Guid>(hold));
        });
    }

    public override void DoEffect()
    {
    }

    public override void UnRegisterEffect()
    {
    }
}

/// <summary>
/// The owner's relics are swapped for their cursed forms (the player) or taken away (anyone else) until the status
/// ends, when exactly the converted ones come back.
/// </summary>
public sealed class CursedStatusEffect(IStatusEffectModel model) : IStatusEffect(model)
{
    private CursedStatusEffectModel Record => (CursedStatusEffectModel)model;

    public override void RegisterEffect()
    {
        var o = Owner;
        var record = Record;
        var db = DatabaseController.Required.relicDatabase;
        if (o.IsPlayer)
        {
            if (record.convertedRelics.Count > 0)
            {
                CombatLog.Debug(Logger.Type.statusEffect, "Cursed has already been applied, don't apply again");
                return;
            }
            foreach (var id in o.HeldRelicIds.ToList())
            {
                if (LevelOf(db, id) == 0) continue;
                var cursedId = db?.GetPriorID(id, 0) ?? id;
                var cursed = cursedId == id ? null : db?.GetRelicModel(cursedId);
                if (cursed == null)
                {
                    // The relic stays with the player as it is, so it must not be handed back when the curse ends.
                    CombatLog.Debug(Logger.Type.statusEffect, "Trying to convert {0} to cursed, but none found!", id);
                    break;
                }
                record.convertedRelics.Add(id);
                var bus = EventManager.Required;
                bus.TriggerEvent(E.GivePlayerRelic, new SendObjectEventArgs<RelicModel>(cursed));
                bus.TriggerEvent(E.RemovePlayerRelic, new SendObjectEventArgs<int>(id));
                record.createdRelics.Add(cursedId);
            }
            return;
        }
        foreach (var id in o.HeldRelicIds.ToList())
        {
            if (LevelOf(db, id) == 0) continue;
            record.convertedRelics.Add(id);
            o.RemoveRelic(id);
        }
    }

    public override void DoEffect() => Triggered();

    public override void UnRegisterEffect()
    {
        var o = Owner;
        var record = Record;
        var db = DatabaseController.Required.relicDatabase;
        var bus = EventManager.Required;
        if (o.IsPlayer)
        {
            foreach (var id in record.createdRelics) bus.TriggerEvent(E.RemovePlayerRelic, new SendObjectEventArgs<int>(id));
            foreach (var id in record.convertedRelics)
            {
                var relic = db?.GetRelicModel(id);
                if (relic == null) EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.statusEffect, $"Cursed relic {id} names no relic; it cannot be given back"));
                else bus.TriggerEvent(E.GivePlayerRelic, new SendObjectEventArgs<RelicModel>(relic));
            }
        }
        else
        {
            foreach (var id in record.convertedRelics)
            {
                var relic = db?.GetRelicModel(id);
                if (relic == null)
                {
                    EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.statusEffect, $"Cursed relic {id} names no relic; it cannot be given back"));
                    continue;
                }
                o.AddRelic(relic);
                if (o.PassiveOwner is { } holder) new RelicController(relic).DoOnceWhenPicked(holder);
                else EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.statusEffect, $"{o.Name} cannot carry relic {relic.relicName}'s effects"));
            }
        }
        record.convertedRelics.Clear();
        record.createdRelics.Clear();
    }

    // A relic the table does not know counts as not cursed: it is converted (or fails to be) like any other.
    private static int LevelOf(RelicDatabase? db, int id) => db?.GetRelicModel(id)?.level ?? -1;
}

/// <summary>Popup texts the statuses show.</summary>
public static class StatusEffectTexts
{
    /// <summary>"+" before a gain, the amount (a loss brings its own "-"), then the impetra icon.</summary>
    public static string ImpetraChange(int amount) =>
        CombatLog.Format("{0}{1}{2}", amount > 0 ? "+" : "", amount, Constants.IconStrings.dynamicImpetraIcon);
}
