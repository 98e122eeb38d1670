/*
 * Grants, refunds, regenerates or discounts impetra, the resource attacks cost, and raises its
 * maximum, through a set of passive effects. Each kind pairs an effect with a serializable model
 * that holds its numbers; one factory parses text parameters into the model and another builds the
 * effect from it. RegisterPassive stores the owner and, where the kind reacts to events,
 * subscribes to them, so it has to run before any handler or DoEffect that reads the owner. Some
 * kinds write the owner's impetra directly, others raise GainImpetra with a combatant id. Counters
 * and discounts kept for a planning cycle are cleared when the next one starts.
 */
using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

/// <summary>
/// Builds the popup text for a change of impetra: 3 reads "+3", -2 reads "-2" and 0 reads "0", with
/// the icon after the number.
/// </summary>
internal static class ImpetraTexts
{
    /// <summary>The sign (only above 0), the amount and the impetra icon.</summary>
    public static string Gain(int amount) => KindTexts.Sign(amount) + KindTexts.Number(amount) + Constants.IconStrings.dynamicImpetraIcon;
}

/// <summary>
/// Extra impetra for the owner's parries, from a limited number of different attackers per planning cycle; only the
/// last parried attacker is remembered, so repeated parries of one attacker cost nothing from the limit.
/// </summary>
public class ExtraImpetraPerBlockPassiveEffect(ExtraImpetraPerBlockPassiveEffectModel model) : IPassiveEffect<ExtraImpetraPerBlockPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    /// <summary>
    /// Counts changes of attacker within the cycle, not distinct attackers: parrying A, B and then
    /// A again asks for a third place.
    /// </summary>
    public int numEnemiesParried;
    public int lastEnemyParried;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        EachPlanningCycle(OnCycleStart);
        Hear<SendIDAndIntArgs>(E.EnemyParried, OnEnemyParried);
    }

    private void OnCycleStart()
    {
        numEnemiesParried = 0;
        // The owner's own id stands for "nobody yet", so the first attacker of the cycle takes a
        // place. Keeping the old value would let the last attacker of the previous cycle pay out
        // without counting against the new limit.
        lastEnemyParried = owner!.CharacterID;
    }

    private void OnEnemyParried(SendIDAndIntArgs e)
    {
        var r = e;
        var me = owner!;
        // The event's id is the combatant that parried and its arg is the attacker; parries by
        // others are ignored.
        if (r.id != me.CharacterID) return;
        var m = model;
        if (r.arg != lastEnemyParried)
        {
            // With a limit of 2, parries of A, A, B, A pay three times: the second A is a repeat,
            // B takes the last place, and the final A is refused. The refusal returns before
            // lastEnemyParried changes, so a further parry of B still pays.
            if (numEnemiesParried >= m.numDifferentEnemies) return;
            numEnemiesParried++;
            lastEnemyParried = r.arg;
        }
        me.impetra += m.extraImpetra;
        KindTexts.PopupAt(me, "+" + KindTexts.Number(m.extraImpetra) + Constants.IconStrings.dynamicImpetraIcon);
        Triggered();
    }
}

[Serializable]
[SavedRecord("ExtraImpetraPerBlockPassiveEffectModel")]
public class ExtraImpetraPerBlockPassiveEffectModel : IPassiveEffectModel
{
    /// <summary>
    /// Paid for each parry that counts, not once per attacker.
    /// </summary>
    public int extraImpetra;
    public int numDifferentEnemies;

    public ExtraImpetraPerBlockPassiveEffectModel(int extraImpetra, int numDifferentEnemies)
    {
        this.extraImpetra = extraImpetra;
        this.numDifferentEnemies = numDifferentEnemies;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ExtraImpetraPerBlock;
}

public class ExtraImpetraPerBlockPassiveEffectFactory() : MakesPassive<ExtraImpetraPerBlockPassiveEffectModel>(model => new ExtraImpetraPerBlockPassiveEffect(model));

/// <summary>Parameters: the extra impetra, the number of different attackers per cycle.</summary>
public class ExtraImpetraPerBlockPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ExtraImpetraPerBlockPassiveEffectModel(PassiveParms.Int(parms, 0, "extraImpetra"), PassiveParms.Int(parms, 1, "numDifferentEnemies")));

/// <summary>A trigger gives (or takes) impetra: to the owner ("Y") or to the combatant the trigger names.</summary>
public class GainImpetraPassiveEffect(GainImpetraPassiveEffectModel model) : IPassiveEffect<GainImpetraPassiveEffectModel>(model), ITargetEffect
{
    public IPassiveOwner? owner;

    /// <summary>
    /// Nothing is subscribed here; the effect acts only when something calls DoEffect.
    /// </summary>
    public override void RegisterPassive(IPassiveOwner owner) => this.owner = owner;

    /// <summary>
    /// The id passed in is used only when affectOwner is false. With owner 4 and id 9, the impetra
    /// goes to 4 if the flag is set and to 9 if not. The result is true whatever the amount.
    /// </summary>
    public bool DoEffect(int id)
    {
        var m = model;
        var target = m.affectOwner ? owner!.CharacterID : id;
        // The target may be known only by its id, so the change travels as an event instead of
        // being written to an owner object.
        EventManager.Required.TriggerEvent(E.GainImpetra, new SendIDAndIntArgs(target, m.numImpetraToGain));
        KindTexts.PopupFor(target, ImpetraTexts.Gain(m.numImpetraToGain));
        return true;
    }
}

[Serializable]
[SavedRecord("GainImpetraPassiveEffectModel")]
public class GainImpetraPassiveEffectModel : IPassiveEffectModel
{
    public int numImpetraToGain;
    public bool affectOwner;

    public GainImpetraPassiveEffectModel(bool affectOwner, int numImpetraToGain)
    {
        this.affectOwner = affectOwner;
        this.numImpetraToGain = numImpetraToGain;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.GainImpetra;
}

public class GainImpetraPassiveEffectFactory() : MakesPassive<GainImpetraPassiveEffectModel>(model => new GainImpetraPassiveEffect(model));

/// <summary>Parameters: the amount (may be negative), "Y" to give it to the owner.</summary>
public class GainImpetraPassiveEffectModelFactory : PassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms)
    {
        // The table writes the owner flag first ("GainImpetra Y 1"), then the amount.
        var amount = PassiveParms.Int(parms, 1, "numImpetraToGain");
        // The parameters "Y" and "1" become affectOwner true and an amount of 1. The amount has
        // been read by now, so a failure there comes before one in the flag.
        return new GainImpetraPassiveEffectModel(PassiveParms.Flag(parms, 0, "affectOwner"), amount);
    }
}

/// <summary>
/// After the player queues an attack, the cards left in the hand that match the rule cost less, until the next
/// attack is queued or the next planning cycle; every reduction is undone exactly once.
/// </summary>
public class ReduceImpetraOnAttackPassiveEffect : IPassiveEffect<ReduceImpetraOnAttackPassiveEffectModel>
{
    public IPassiveOwner? owner;
    public AttackActionTypes.Weapon currentWeaponType;
    /// <summary>
    /// Maps each discounted card to the change that ModifyImpetra returned for it, which is what
    /// the undo negates. Keys are compared by reference, so two equal copies of a card keep
    /// separate entries.
    /// </summary>
    public Dictionary<AttackActionCard, int> modifiedAttacks;

    public ReduceImpetraOnAttackPassiveEffect(ReduceImpetraOnAttackPassiveEffectModel model) : base(model) =>
        modifiedAttacks = new Dictionary<AttackActionCard, int>(ReferenceEqualityComparer.Instance);

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        // The handler does not compare the event with the owner: any AttackQueued event starts a
        // new round of discounts.
        Hear<SendObjectEventArgs<AttackActionModel>>(E.AttackQueued, OnAttackQueued);
        EachPlanningCycle(ResetAllImpetra);
    }

    /// <summary>
    /// Without this the cards would keep their lowered cost after the effect is gone, with nobody
    /// left to restore it.
    /// </summary>
    protected override void OnUnRegister()
    {
        ResetAllImpetra();
    }

    /// <summary>Gives every still existing card back the cost this effect took off it.</summary>
    public void ResetAllImpetra()
    {
        // Loops over a copy, so a call back into this effect while a cost changes cannot break the
        // enumeration. Destroyed cards are passed over but still leave the table below.
        foreach (var (card, change) in modifiedAttacks.ToList())
            if (Exists(card) && card is IAttackAction attack) attack.ModifyImpetra(-change);
        // Emptying the table is what makes a second call harmless: a change already given back is
        // no longer there to be given back again.
        modifiedAttacks.Clear();
    }

    /// <summary>
    /// Only a Component marked as destroyed fails the test; a card that is not a Component counts
    /// as existing.
    /// </summary>
    private static bool Exists(AttackActionCard card) => (object)card is not Component { IsDestroyed: true };

    private void OnAttackQueued(SendObjectEventArgs<AttackActionModel> e)
    {
        // Has to be set before the event below, because Reduce compares the cards with it and may
        // run while that event is being raised.
        currentWeaponType = e.value.weaponType;
        // Asks for the cards by handing over Reduce as the callback. The previous discounts are
        // taken back inside Reduce, so they last until an answer arrives.
        EventManager.Required.TriggerEvent(E.GetAttackActionCards, new SendObjectEventArgs<Action<List<AttackActionCard>>>(Reduce));
    }

    private void Reduce(List<AttackActionCard> cards)
    {
        Triggered();
        // Restoring first keeps discounts from stacking. With a reduction of 2, a card of cost 5
        // drops to 3; at the next attack it returns to 5 and drops to 3 again, not to 1.
        ResetAllImpetra();
        var m = model;
        foreach (var card in cards.ToList())
        {
            // The table was just emptied, so an entry found here means the same card appears twice
            // in the list; it is discounted once.
            if (modifiedAttacks.ContainsKey(card) || card is not IAttackAction attack) continue;
            var matches = attack.GetWeaponType() == currentWeaponType;
            // All has no arm of its own and falls to the default, which selects the card whatever
            // its weapon.
            var selected = m.matchingWeapons switch
            {
                ReduceImpetraOnAttackPassiveEffectModel.MatchingWeapons.Matching => matches,
                ReduceImpetraOnAttackPassiveEffectModel.MatchingWeapons.NotMatching => !matches,
                _ => true,
            };
            // Stores the returned change instead of the requested one. If a card were asked for -2
            // and reported -1, the undo would add 1 and not 2.
            if (selected) modifiedAttacks[card] = attack.ModifyImpetra(-m.numImpetraToReduce);
        }
    }

}

[Serializable]
[SavedRecord("ReduceImpetraOnAttackPassiveEffectModel")]
public class ReduceImpetraOnAttackPassiveEffectModel : IPassiveEffectModel
{
    /// <summary>Which cards of the hand get cheaper, measured against the weapon of the attack just queued.</summary>
    [SavedRecord("ReduceImpetraOnAttackPassiveEffectModel+MatchingWeapons")]
    public enum MatchingWeapons
    {
        Matching = 0,
        NotMatching = 1,
        All = 2,
    }

    /// <summary>
    /// Written as a positive number and negated when applied; a negative value would ask for a
    /// higher cost.
    /// </summary>
    public int numImpetraToReduce;
    public MatchingWeapons matchingWeapons;

    public ReduceImpetraOnAttackPassiveEffectModel(int numImpetraToReduce, MatchingWeapons matchingWeapons)
    {
        this.numImpetraToReduce = numImpetraToReduce;
        this.matchingWeapons = matchingWeapons;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ReduceImpetraOnAttack;
}

public class ReduceImpetraOnAttackPassiveEffectFactory() : MakesPassive<ReduceImpetraOnAttackPassiveEffectModel>(model => new ReduceImpetraOnAttackPassiveEffect(model));

/// <summary>Parameters: the reduction, then Matching, NotMatching or All (read first, so its failure is the one reported).</summary>
public class ReduceImpetraOnAttackPassiveEffectModelFactory : PassiveEffectModelFactory
{
    public override IPassiveEffectModel Create(List<string> parms)
    {
        var matching = PassiveParms.Enum<ReduceImpetraOnAttackPassiveEffectModel.MatchingWeapons>(parms, 1, "matchingWeapons");
        return new ReduceImpetraOnAttackPassiveEffectModel(PassiveParms.Int(parms, 0, "numImpetraToReduce"), matching);
    }
}

/// <summary>A fixed change of the owner's impetra at the end of each of its own turns.</summary>
public class ModifyImpetraEachTurnPassiveEffect(ModifyImpetraEachTurnPassiveEffectModel model) : IPassiveEffect<ModifyImpetraEachTurnPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Hear<SendObjectEventArgs<int>>(E.TurnComplete, OnTurnComplete);
    }

    /// <summary>
    /// TurnComplete carries the id of the combatant whose turn ended, so other turns are filtered
    /// out. A modifier of -2 takes 2 and shows "-2"; a modifier of 0 still counts as a trigger and
    /// shows "0".
    /// </summary>
    private void OnTurnComplete(SendObjectEventArgs<int> e)
    {
        var me = owner!;
        if (e.value != me.CharacterID) return;
        var amount = model.impetraModifier;
        me.impetra += amount;
        Triggered();
        KindTexts.PopupAt(me, ImpetraTexts.Gain(amount));
    }
}

[Serializable]
[SavedRecord("ModifyImpetraEachTurnPassiveEffectModel")]
public class ModifyImpetraEachTurnPassiveEffectModel : IPassiveEffectModel
{
    public int impetraModifier;

    public ModifyImpetraEachTurnPassiveEffectModel(int impetraModifier) => this.impetraModifier = impetraModifier;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.ModifyImpetraEachTurn;
}

public class ModifyImpetraEachTurnPassiveEffectFactory() : MakesPassive<ModifyImpetraEachTurnPassiveEffectModel>(model => new ModifyImpetraEachTurnPassiveEffect(model));

public class ModifyImpetraEachTurnPassiveEffectModelFactory() : ParsesPassive(parms =>
    new ModifyImpetraEachTurnPassiveEffectModel(PassiveParms.Int(parms, 0, "impetraModifier")));

/// <summary>A trigger refunds a share of what the owner's last attack in the cycle cost.</summary>
public class RegainHalfAttackImpetraPassiveEffect(RegainHalfAttackImpetraPassiveEffectModel model) : IPassiveEffect<RegainHalfAttackImpetraPassiveEffectModel>(model), ITriggerEffect
{
    public IPassiveOwner? owner;
    /// <summary>
    /// Cost of the owner's latest attack only, not a sum: attacks of 4 and then 6 leave 6. It is 0
    /// until the owner attacks in the cycle, and a trigger then refunds nothing.
    /// </summary>
    public int lastAttackImpetra;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
        EachPlanningCycle(() => lastAttackImpetra = 0);
    }

    public bool DoEffect()
    {
        var me = owner!;
        // The share is cut toward zero: half of 5 gives 2, and half of 1 gives 0, which ends here
        // without a popup but still reports true. The stored cost is not cleared, so another
        // trigger in the same cycle refunds it again.
        var amount = KindTexts.Share(model.impetraRatio, lastAttackImpetra);
        if (amount == 0) return true;
        me.impetra += amount;
        KindTexts.PopupAt(me, ImpetraTexts.Gain(amount));
        return true;
    }

    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        // The event is also raised with attackStart set; only those without it record a cost, and
        // only for the owner.
        if (!a.attackStart && a.attackerID == owner!.CharacterID) lastAttackImpetra = a.impetra;
    }

}

[Serializable]
[SavedRecord("RegainHalfAttackImpetraPassiveEffectModel")]
public class RegainHalfAttackImpetraPassiveEffectModel : IPassiveEffectModel
{
    /// <summary>
    /// The fraction refunded. It comes from the parameters, so it need not be the half that the
    /// class name suggests.
    /// </summary>
    public float impetraRatio;

    public RegainHalfAttackImpetraPassiveEffectModel(float impetraRatio) => this.impetraRatio = impetraRatio;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.RegainHalfAttackImpetra;
}

public class RegainHalfAttackImpetraPassiveEffectFactory() : MakesPassive<RegainHalfAttackImpetraPassiveEffectModel>(model => new RegainHalfAttackImpetraPassiveEffect(model));

public class RegainHalfAttackImpetraPassiveEffectModelFactory() : ParsesPassive(parms =>
    new RegainHalfAttackImpetraPassiveEffectModel(PassiveParms.Float(parms, 0, "impetraRatio")));

/// <summary>An enemy entering a level gets a share more maximum impetra, kept in its record (no undo).</summary>
public class GainMaxImpetraPassiveEffect(GainMaxImpetraPassiveEffectModel model) : IPassiveEffect<GainMaxImpetraPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;

    /// <summary>
    /// Applies the raise once, on registration, and does nothing for the player. The snapshot test
    /// needs both a current level snapshot and this combatant's record in it; a combatant missing
    /// from the snapshot gets the raise.
    /// </summary>
    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        // A combatant restored from the level's snapshot already has the raised maximum in its record.
        if (owner.CharacterID == Constants.PlayerID || KindTexts.RestoredFromSnapshot(owner)) return;
        // With 0.25 and a maximum of 10 the share is 2, giving 12. Running it again on the raised
        // value would add 3 more, which is why restored combatants have to be skipped.
        owner.maximumImpetra += KindTexts.Share(model.maxImpetraMod, owner.maximumImpetra);
    }
}

[Serializable]
[SavedRecord("GainMaxImpetraPassiveEffectModel")]
public class GainMaxImpetraPassiveEffectModel : IPassiveEffectModel
{
    public float maxImpetraMod;

    public GainMaxImpetraPassiveEffectModel(float maxImpetraMod) => this.maxImpetraMod = maxImpetraMod;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.GainMaxImpetra;
}

public class GainMaxImpetraPassiveEffectFactory() : MakesPassive<GainMaxImpetraPassiveEffectModel>(model => new GainMaxImpetraPassiveEffect(model));

public class GainMaxImpetraPassiveEffectModelFactory() : ParsesPassive(parms =>
    new GainMaxImpetraPassiveEffectModel(PassiveParms.Float(parms, 0, "maxImpetraMod")));

/// <summary>
/// A share of the owner's maximum impetra back at every planning cycle, except the first after a battle is resumed
/// from its snapshot (the snapshot already holds that cycle's impetra).
/// </summary>
public class PercentImpetraRegenPassiveEffect(PercentImpetraRegenPassiveEffectModel model) : IPassiveEffect<PercentImpetraRegenPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    /// <summary>
    /// False only between loading a battle from its snapshot and the next planning cycle, which
    /// uses up the skip.
    /// </summary>
    public bool performNextRegen = true;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        // Listens to the raw turn change because it needs the level-loaded step as well as the
        // cycle start. The effect has to be registered before that step, or the flag stays true
        // and the resumed cycle regenerates.
        Hear<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (InnerEffects.IsLevelLoaded(e))
        {
            // A level entered without a current snapshot leaves the flag alone, so its first cycle
            // regenerates as usual.
            if (!PassiveRunState.Current.LevelSnapshotIsCurrent) return;
            EngineLog.Log("Loading game in battle, skip regen");
            performNextRegen = false;
            return;
        }
        if (!InnerEffects.StartsPlanningCycle(e)) return;
        var me = owner!;
        var amount = KindTexts.Share(model.percentRegen, me.maximumImpetra);
        // Checked before the zero test, so the skip is spent on this one cycle even when the share
        // would have been 0.
        if (!performNextRegen)
        {
            performNextRegen = true;
            return;
        }
        // Small maximums can round down to nothing: a tenth of 9 is cut to 0, and neither the
        // event nor the popup is sent.
        if (amount == 0) return;
        EventManager.Required.TriggerEvent(E.GainImpetra, new SendIDAndIntArgs(me.CharacterID, amount));
        KindTexts.PopupFor(me.CharacterID, ImpetraTexts.Gain(amount));
    }
}

[Serializable]
[SavedRecord("PercentImpetraRegenPassiveEffectModel")]
public class PercentImpetraRegenPassiveEffectModel : IPassiveEffectModel
{
    /// <summary>
    /// A fraction of the maximum, so 0.1 means a tenth, not 10.
    /// </summary>
    public float percentRegen;

    public PercentImpetraRegenPassiveEffectModel(float percentRegen) => this.percentRegen = percentRegen;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.PercentImpetraRegen;
}

public class PercentImpetraRegenPassiveEffectFactory() : MakesPassive<PercentImpetraRegenPassiveEffectModel>(model => new PercentImpetraRegenPassiveEffect(model));

public class PercentImpetraRegenPassiveEffectModelFactory() : ParsesPassive(parms =>
    new PercentImpetraRegenPassiveEffectModel(PassiveParms.Float(parms, 0, "percentRegen")));
