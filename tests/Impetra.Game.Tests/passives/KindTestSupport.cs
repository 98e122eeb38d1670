/*
 * Lets passive tests listen to a PassiveTestBattle's event bus, answer the requests passives
 * publish on it, and send attacks through it. Record and Values hand back a live list that fills
 * as events arrive, so call them before the action being checked. The Answer methods subscribe
 * handlers that look combatants up by CharacterID at the moment of the request, so fighters added
 * later are covered too. FakeRunRecords and FakeCard hold plain state that a test sets and then
 * reads back after the passive has worked on it.
 */
#pragma warning disable CS0108, CS0114 // the fake card answers as its own card, hiding the real one
using System.Runtime.CompilerServices;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Passives;

/// <summary>Recording and answering the requests the kinds publish, beyond what the test battle already answers.</summary>
public static class KindTestSupport
{
    /// <summary>Every record published on that event from now on.</summary>
    public static List<T> Record<T>(this PassiveTestBattle battle, E e) where T : class, IGameEvent
    {
        var list = new List<T>();
        // The cast relies on the bus delivering only records subscribed under this type; events
        // published before this call are not in the list.
        battle.Bus.SubscribeToEvent(e, typeof(T), r => list.Add((T)r));
        return list;
    }

    /// <summary>The values of every <c>SendObjectEventArgs&lt;T&gt;</c> published on that event from now on.</summary>
    public static List<T> Values<T>(this PassiveTestBattle battle, E e)
    {
        var list = new List<T>();
        battle.Bus.SubscribeToEvent(e, typeof(SendObjectEventArgs<T>), r => list.Add(((SendObjectEventArgs<T>)r).value));
        return list;
    }

    /// <summary>Every combatant of the battle answers the id roll call, as the planners do.</summary>
    public static void AnswerRollCall(this PassiveTestBattle battle) =>
        battle.Bus.SubscribeToEvent(E.RequestAllIDs, typeof(RequestAllIDArgs), r =>
        {
            // ToList takes a copy first, so a callback that adds or removes a fighter does not
            // break the enumeration.
            foreach (var c in battle.Combatants.ToList()) ((RequestAllIDArgs)r).callback(c.CharacterID);
        });

    /// <summary>The combatants change their shield and their incoming-damage factor on request, as the controller does.</summary>
    public static void AnswerShieldAndDamageFactor(this PassiveTestBattle battle)
    {
        battle.Bus.SubscribeToEvent(E.ModifyShieldOfID, typeof(SendObjectEventArgs<(int, int)>), r =>
        {
            var (id, amount) = ((SendObjectEventArgs<(int, int)>)r).value;
            // The amount is signed and simply added, with no floor at zero: a passive that takes
            // back more than it gave leaves a negative shield, which a test can see. An unknown id
            // changes nobody.
            foreach (var c in battle.Combatants.Where(c => c.CharacterID == id)) c.shield += amount;
        });
        battle.Bus.SubscribeToEvent(E.ApplyIncomingDamageMod, typeof(IncomingDamageModEventArgs), r =>
        {
            var a = (IncomingDamageModEventArgs)r;
            // Factors multiply, so a passive takes its factor back by sending the reciprocal: 0.5
            // followed by 2 returns to the start.
            foreach (var c in battle.Combatants.Where(c => c.CharacterID == a.characterID)) c.incomingDamageMod *= a.damageMod;
        });
    }

    /// <summary>
    /// Publishes the start of a hit with impetra 2 and speed 4, and with the flag set that HitWith
    /// leaves false.
    /// </summary>
    public static void Blunt(this PassiveTestBattle battle, int attacker, int[] targets, int damage, AttackActionTypes.Weapon weapon = AttackActionTypes.Weapon.Axe) =>
        battle.Publish(E.AttackInitiated, new AttackEventArgs(true, attacker, targets.ToList(), weapon, damage, 2, 4, true, false, false, false, null, null));

    /// <summary>
    /// Damage is fixed at 3; the caller picks whether this is the start of the attack, its impetra,
    /// speed and weapon, and the card it came from, if one matters.
    /// </summary>
    public static void HitWith(this PassiveTestBattle battle, int attacker, int[] targets, bool start, int impetra,
        AttackActionTypes.Weapon weapon = AttackActionTypes.Weapon.Sword, IAttackAction? card = null, int speed = 5) =>
        battle.Publish(E.AttackInitiated, new AttackEventArgs(start, attacker, targets.ToList(), weapon, 3, impetra, speed,
            false, false, false, false, null, card));

    /// <summary>An attack record with only its weapon set, as the player's input queues it.</summary>
    public static AttackActionModel Queued(AttackActionTypes.Weapon weapon)
    {
        // No constructor or field initializer runs, so the other fields hold zero, false or null.
        // Code that reads more than the weapon gets those defaults.
        var model = (AttackActionModel)RuntimeHelpers.GetUninitializedObject(typeof(AttackActionModel));
        model.weaponType = weapon;
        return model;
    }

    /// <summary>
    /// The callback runs once the fighter is already in the battle, so it can adjust that fighter's
    /// state before an effect is attached.
    /// </summary>
    public static FakeOwner Fighter(this PassiveTestBattle battle, int id, Action<FakeOwner> set)
    {
        var c = battle.Fighter(id);
        set(c);
        return c;
    }

    /// <summary>
    /// Single throws when nobody, or more than one combatant, has the id, so a wrong id fails the
    /// test here.
    /// </summary>
    public static FakeOwner Get(this PassiveTestBattle battle, int id) => battle.Combatants.Single(c => c.CharacterID == id);

    public static string ImpetraIcon => Constants.IconStrings.dynamicImpetraIcon;

    public static string HealthIcon => Constants.IconStrings.dynamicHealthIcon;
}

/// <summary>Run records with or without a snapshot of the current level and a loadout.</summary>
public sealed class FakeRunRecords : IPassiveRunRecords
{
    public bool LevelSnapshotIsCurrent { get; set; }
    public HashSet<int> snapshotModels = new();
    public (int health, int maximum)? loadout;

    /// <summary>
    /// Models listed in snapshotModels count only while the snapshot is current; a test can fill
    /// the set and switch just the flag.
    /// </summary>
    public bool SnapshotHoldsCharacter(int modelId) => LevelSnapshotIsCurrent && snapshotModels.Contains(modelId);

    /// <summary>
    /// The result tells a missing loadout from an empty one: null gives false with zeros, while a
    /// stored (0, 0) gives true.
    /// </summary>
    public bool TryGetLoadoutHealth(out int health, out int maximumHealth)
    {
        (health, maximumHealth) = loadout ?? (0, 0);
        return loadout != null;
    }

    public void SetLoadoutHealth(int health, int maximumHealth) => loadout = (health, maximumHealth);
}

/// <summary>A card in the player's hand with a weapon and a cost.</summary>
public sealed class FakeCard : AttackActionCard, IAttackAction
{
    public int cost;
    public readonly AttackActionTypes.Weapon weapon;
    private readonly int _id;

    public FakeCard(int id, AttackActionTypes.Weapon weapon, int cost)
    {
        _id = id;
        this.weapon = weapon;
        this.cost = cost;
    }

    public int GetID() => _id;
    public int GetImpetra() => cost;
    public AttackActionTypes.Weapon GetWeaponType() => weapon;

    /// <summary>
    /// The cost goes in by reference, so GetImpetra reports the changed value afterwards.
    /// </summary>
    public int ModifyImpetra(int v) => AttackArithmetic.ChangeCost(ref cost, v);

    /// <summary>
    /// This and the other throwing members fail the test as soon as a passive calls them.
    /// </summary>
    public AttackActionModel GetModel() => throw new NotSupportedException();
    public string GetName() => "Card" + _id;
    public int GetSpeed() => 5;
    public bool IsVersatile() => false;
    public bool IsBlunt() => false;
    public bool IsAoe() => false;
    public void ModifyDamage(int damageModifier) => throw new NotSupportedException();
    public void ModifyDamage(float damageModifier) => throw new NotSupportedException();
    public void ModifySpeed(int speedModifier) => throw new NotSupportedException();
    public void SetAoe(bool on) => throw new NotSupportedException();
    public void SetBlunt(bool on) => throw new NotSupportedException();
    public void SetVersatile(bool v) => throw new NotSupportedException();
    public void ApplyAttackActionEffect(IAttackActionEffect effect) => throw new NotSupportedException();
    /// <summary>
    /// The same instance comes back, so a change made to the copy also shows on this card.
    /// </summary>
    public IAttackAction DeepCopy() => this;
}
