/*
 * Runs an inner passive effect when the owner's attacks, hits or hand of cards meet a condition.
 * For each kind, a model factory turns a list of strings into a serializable model, an effect
 * factory wraps that model in an effect, and RegisterPassive subscribes the effect to combat
 * events or to the start of planning cycles. The handlers drop events of other combatants, update
 * the counters and reach the inner effect through the base class helpers or PassiveChainGuard.
 * Settings stay in the model, while running counts live on the effect instance. RegisterPassive
 * has to run before any handler, because it sets up what the handlers read, such as the owner, the
 * inner effect or the card test.
 */
using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

// Triggers that count the owner's attacks.

/// <summary>
/// Counts the owner's attacks in the cycle (each turn end adds the turn's first, each chain one more) and at each
/// end of the owner's turn compares the count with <c>numTimes</c>.
/// </summary>
public class OnAttackXTimesPassiveEffect(OnAttackXTimesPassiveEffectModel model) : OnTriggerPassiveEffect<OnAttackXTimesPassiveEffectModel>(model)
{
    /// <summary>
    /// Attacks counted since the last planning cycle began. It is not cleared at the end of a turn,
    /// so a second turn of the owner in the same cycle goes on from the first one's count.
    /// </summary>
    public int numTimesAttack;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        EachPlanningCycle(() => numTimesAttack = 0);
        Hear<AttackChainedArgs>(E.AttackChained, OnAttackChained);
        Hear<SendObjectEventArgs<int>>(E.TurnComplete, OnTurnComplete);
    }

    private void OnAttackChained(AttackChainedArgs e)
    {
        // A chain event stands for a follow-up attack only. Two chains bring the count to 2, and
        // the end of the turn then makes it 3.
        if (e.attackerID == OwnerID) numTimesAttack++;
    }

    private void OnTurnComplete(SendObjectEventArgs<int> e)
    {
        if (e.value != OwnerID) return;
        // Adds the turn's opening attack, which raises no chain event. This must come before the
        // comparison below, or the count would be one short.
        numTimesAttack++;
        var m = model;
        var n = numTimesAttack;
        // Works out how often the inner effect runs. With numTimes 3 and a count of 5, GreaterThan
        // gives 5 - 3 = 2 runs if triggerEachTime is set and 1 if not; with a count of 1, LessThan
        // gives 3 - 1 = 2 or 1. EqualTo gives at most one run whatever the flag says, and an
        // unknown comparison gives none.
        var times = m.comparison switch
        {
            OnAttackXTimesPassiveEffectModel.Comparision.EqualTo => n == m.numTimes ? 1 : 0,
            OnAttackXTimesPassiveEffectModel.Comparision.LessThan => n < m.numTimes ? (m.triggerEachTime ? m.numTimes - n : 1) : 0,
            OnAttackXTimesPassiveEffectModel.Comparision.GreaterThan => n > m.numTimes ? (m.triggerEachTime ? n - m.numTimes : 1) : 0,
            _ => 0,
        };
        // Holds the result of the latest run only, and that result decides whether the trigger is
        // logged and announced. With zero runs the loop is skipped, it stays false and the method
        // ends quietly.
        var last = false;
        for (var i = 0; i < times; i++) last = ApplyEffect(OwnerID);
        if (!last) return;
        EngineLog.Log("OnAttackXTimes triggered");
        Triggered();
    }
}

[Serializable]
[SavedRecord("OnAttackXTimesPassiveEffectModel")]
public class OnAttackXTimesPassiveEffectModel : OnTriggerPassiveEffectModel
{
    [SavedRecord("OnAttackXTimesPassiveEffectModel+Comparision")]
    public enum Comparision
    {
        /// <summary>
        /// The explicit numbers keep each member's value fixed if the list is reordered. The
        /// parameter parser looks members up by name, so renaming one breaks the table rows that
        /// use it.
        /// </summary>
        GreaterThan = 0,
        LessThan = 1,
        EqualTo = 2,
    }

    public Comparision comparison;
    public int numTimes;
    /// <summary>
    /// Makes LessThan and GreaterThan run the inner effect once per attack of difference from
    /// numTimes instead of once. EqualTo ignores it.
    /// </summary>
    public bool triggerEachTime;

    public OnAttackXTimesPassiveEffectModel(Comparision comparison, int numTimes, bool triggerEachTime, PassiveEffect.Effects triggerEffect,
        List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
        this.comparison = comparison;
        this.numTimes = numTimes;
        this.triggerEachTime = triggerEachTime;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnAttackXTimes;
}

public class OnAttackXTimesPassiveEffectFactory() : MakesPassive<OnAttackXTimesPassiveEffectModel>(model => new OnAttackXTimesPassiveEffect(model));

/// <summary>Parameters: the comparison name, <c>numTimes</c>, the each-time flag ("Y"), then the inner kind and its parameters.</summary>
public class OnAttackXTimesPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory(PassiveParms.OwnThenInner(3,
    parms => (PassiveParms.Enum<OnAttackXTimesPassiveEffectModel.Comparision>(parms, 0, "comparison"),
        PassiveParms.Int(parms, 1, "numTimes"), PassiveParms.Flag(parms, 2, "triggerEachTime")),
    (own, kind, inner) => new OnAttackXTimesPassiveEffectModel(own.Item1, own.Item2, own.Item3, kind, inner)));

/// <summary>Fires on the owner's chained attacks (any, of another weapon, or of the same), a number of times per cycle.</summary>
public class OnAttackChainTriggerPassiveEffect(OnAttackChainTriggerPassiveEffectModel model) : OnTriggerPassiveEffect<OnAttackChainTriggerPassiveEffectModel>(model)
{
    /// <summary>
    /// Counts the firings in this cycle, not the chains: a chain that fails the weapon test uses up
    /// nothing.
    /// </summary>
    public int numTimesTriggered;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        Hear<AttackChainedArgs>(E.AttackChained, OnAttackChained);
        EachPlanningCycle(() => numTimesTriggered = 0);
    }

    private void OnAttackChained(AttackChainedArgs e)
    {
        var c = e;
        if (c.attackerID != OwnerID) return;
        var m = model;
        // Compares the weapon before the chain with the one after it. None accepts any pair, and a
        // value outside the enum accepts no chain.
        var fits = m.matchingWeaponRequired switch
        {
            OnAttackChainTriggerPassiveEffectModel.WeaponMatch.None => true,
            OnAttackChainTriggerPassiveEffectModel.WeaponMatch.NotMatching => c.previousWeapon != c.nextWeapon,
            OnAttackChainTriggerPassiveEffectModel.WeaponMatch.Matching => c.previousWeapon == c.nextWeapon,
            _ => false,
        };
        // With a limit of 2, the first two fitting chains fire and a third is ignored until the
        // next planning cycle. A limit of zero or less never fires.
        if (!fits || numTimesTriggered >= m.numTimesTriggerPerTurn) return;
        // Raised before the inner effect runs, so a chain announced while that effect is running
        // already sees this firing counted against the limit.
        numTimesTriggered++;
        Fire(OwnerID);
    }
}

[Serializable]
[SavedRecord("OnAttackChainTriggerPassiveEffectModel")]
public class OnAttackChainTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    [SavedRecord("OnAttackChainTriggerPassiveEffectModel+WeaponMatch")]
    public enum WeaponMatch
    {
        None = 0,
        NotMatching = 1,
        Matching = 2,
    }

    public WeaponMatch matchingWeaponRequired;
    /// <summary>
    /// The limit holds for a whole planning cycle, since only the start of a cycle resets the
    /// counter; the end of a turn does not.
    /// </summary>
    public int numTimesTriggerPerTurn;

    public OnAttackChainTriggerPassiveEffectModel(WeaponMatch matchingWeaponRequired, int numTimesTriggerPerTurn, PassiveEffect.Effects triggerEffect,
        List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
        this.matchingWeaponRequired = matchingWeaponRequired;
        this.numTimesTriggerPerTurn = numTimesTriggerPerTurn;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnAttackChainTrigger;
}

public class OnAttackChainTriggerPassiveEffectFactory() : MakesPassive<OnAttackChainTriggerPassiveEffectModel>(model => new OnAttackChainTriggerPassiveEffect(model));

/// <summary>Parameters: the times per cycle, the weapon-match name, then the inner kind and its parameters.</summary>
public class OnAttackChainTriggerPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory(PassiveParms.OwnThenInner(2,
    parms => (PassiveParms.Int(parms, 0, "numTimesTriggerPerTurn"),
        PassiveParms.Enum<OnAttackChainTriggerPassiveEffectModel.WeaponMatch>(parms, 1, "matchingWeaponRequired")),
    (own, kind, inner) => new OnAttackChainTriggerPassiveEffectModel(own.Item2, own.Item1, kind, inner)));

/// <summary>
/// Starts a toggle effect on the owner at every n-th attack of the cycle and stops it at the next counted attack.
/// An attack counts once however many hits it has; strikes of passive effects, and hits that carry no attack card
/// (such as the follow-up hit of a blunt attack), do not count.
/// </summary>
public class OnEveryXAttacksTriggerPassiveEffect(OnEveryXAttacksTriggerPassiveEffectModel model) : OnTriggerPassiveEffect<OnEveryXAttacksTriggerPassiveEffectModel>(model)
{
    public int numAttacksThisTurn;
    /// <summary>
    /// True while the inner effect is switched on by this trigger. It decides whether StopInner is
    /// due, so an effect that was not started is not stopped.
    /// </summary>
    public bool triggered;
    /// <summary>
    /// The card counted last, kept so that further hits with the same card ID are not counted
    /// again. Null at the start of a cycle, so the first card always counts.
    /// </summary>
    public IAttackAction? lastAttack;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        EachPlanningCycle(OnCycleStart);
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
    }

    /// <summary>
    /// Also ends an effect left running by the previous cycle. With numAttacks 3 and exactly three
    /// attacks made, no fourth attack comes to stop it, so it is stopped here.
    /// </summary>
    private void OnCycleStart()
    {
        numAttacksThisTurn = 0;
        lastAttack = null;
        if (!triggered) return;
        triggered = false;
        StopInner();
    }

    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        // Only the start of the owner's own attack goes further. Hits with the Relic weapon type
        // are left out, which keeps strikes made by passive effects from advancing the count.
        if (a.attackerID != OwnerID || !a.attackStart || a.weaponType == AttackActionTypes.Weapon.Relic) return;
        var card = a.attackAction;
        if (card == null) return;
        // Only the card just before is compared. Hits with card IDs 7, 7, 8, 7 therefore count as
        // three attacks.
        if (lastAttack != null && lastAttack.GetID() == card.GetID()) return;
        lastAttack = card;
        numAttacksThisTurn++;
        var every = model.numAttacks;
        // With numAttacks 3, attacks 3 and 6 start the effect and attacks 4 and 7 stop it. With 1,
        // each counted attack applies it again and only the next cycle stops it. The check for a
        // positive number comes first because a remainder by zero would throw.
        if (every > 0 && numAttacksThisTurn % every == 0)
        {
            // When the inner effect reports failure, the flag keeps its earlier value and nothing
            // is announced. The attack stays counted, so the next try comes a full numAttacks
            // later.
            if (!ApplyEffect(OwnerID)) return;
            Triggered();
            triggered = true;
        }
        else if (triggered)
        {
            triggered = false;
            StopInner();
        }
    }
}

[Serializable]
[SavedRecord("OnEveryXAttacksTriggerPassiveEffectModel")]
public class OnEveryXAttacksTriggerPassiveEffectModel : OnTriggerPassiveEffectModel
{
    /// <summary>
    /// Length of the interval, in counted attacks. Zero or less means the inner effect is never
    /// started.
    /// </summary>
    public int numAttacks;

    public OnEveryXAttacksTriggerPassiveEffectModel(int numAttacks, PassiveEffect.Effects triggerEffect, List<string> triggerParms)
        : base(triggerEffect, triggerParms) => this.numAttacks = numAttacks;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnEveryXAttacksTrigger;
}

public class OnEveryXAttacksTriggerPassiveEffectFactory() : MakesPassive<OnEveryXAttacksTriggerPassiveEffectModel>(model => new OnEveryXAttacksTriggerPassiveEffect(model));

/// <summary>
/// Parameters: numAttacks, then the inner kind and its parameters.
/// </summary>
public class OnEveryXAttacksTriggerPassiveEffectModelFactory() : OnTriggerPassiveEffectModelFactory(PassiveParms.OwnThenInner(1,
    parms => PassiveParms.Int(parms, 0, "numAttacks"),
    (n, kind, inner) => new OnEveryXAttacksTriggerPassiveEffectModel(n, kind, inner)));

/// <summary>
/// At each planning cycle counts the cards in the player's hand that fit a test; when at least a number of them fit,
/// or every card does (an empty hand included), carries out the inner effect on the owner.
/// </summary>
public class OnXAttacksFitCriteriaPassiveEffect(OnXAttacksFitCriteriaPassiveEffectModel model) : OnTriggerPassiveEffect<OnXAttacksFitCriteriaPassiveEffectModel>(model)
{
    /// <summary>
    /// The test each card is put to, made from the model at registration. While it is null, the
    /// hand is not judged and nothing fires.
    /// </summary>
    public IAttackActionComparator? comparator;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        base.RegisterPassive(owner);
        EachPlanningCycle(OnCycleStart);
        var m = model;
        comparator = AttackActionComparator.InitializeFactories().ExecuteCreation(m.comparatorType, m.arguments);
    }

    private void OnCycleStart()
    {
        // The hand is fetched through a callback: the event carries CountHand, and whoever answers
        // passes it the list of cards. Without an answer nothing fires in this cycle.
        EventManager.Required.TriggerEvent(E.GetAttackActionCards, new SendObjectEventArgs<Action<List<AttackActionCard>>>(CountHand));
    }

    private void CountHand(List<AttackActionCard> cards)
    {
        var test = comparator;
        if (test == null) return;
        // A card that is not an IAttackAction never fits but still belongs to the hand's size, so
        // a single one rules out the case where every card fits.
        var fitting = cards.Count(c => (object)c is IAttackAction a && test.AttackActionFitsComparison(a));
        // Gives up only if both conditions fail. With xCards 3, a hand of two fitting cards fires
        // because all of them fit, while two fitting out of five does not. An empty hand compares
        // 0 with 0 and fires.
        if (fitting < model.xCards && fitting < cards.Count) return;
        Fire(OwnerID);
    }
}

[Serializable]
[SavedRecord("OnXAttacksFitCriteriaPassiveEffectModel")]
public class OnXAttacksFitCriteriaPassiveEffectModel : OnTriggerPassiveEffectModel
{
    public AttackActionComparator.Comparator comparatorType;
    public List<string> arguments;
    /// <summary>
    /// Zero or less is met by any hand, so the inner effect then runs in each cycle that has a test
    /// and an answer.
    /// </summary>
    public int xCards;

    public OnXAttacksFitCriteriaPassiveEffectModel(int xCards, AttackActionComparator.Comparator comparatorType, List<string> arguments,
        PassiveEffect.Effects triggerEffect, List<string> triggerParms) : base(triggerEffect, triggerParms)
    {
        this.xCards = xCards;
        this.comparatorType = comparatorType;
        this.arguments = arguments;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnXAttacksFitCriteria;
}

public class OnXAttacksFitCriteriaPassiveEffectFactory() : MakesPassive<OnXAttacksFitCriteriaPassiveEffectModel>(model => new OnXAttacksFitCriteriaPassiveEffect(model));

/// <summary>
/// Parameters: the number of cards, the test's kind name, a count n, the test's n arguments, then the inner kind name
/// and its parameters. The test is made once here too, so a table row whose test cannot be made fails when it is read.
/// </summary>
public class OnXAttacksFitCriteriaPassiveEffectModelFactory : OnTriggerPassiveEffectModelFactory
{
    /// <summary>
    /// The inner kind has no fixed position, because the test's arguments come before it. With n =
    /// 2 the arguments are at indexes 3 and 4, and the inner kind is at 5.
    /// </summary>
    public override IPassiveEffectModel Create(List<string> parms)
    {
        var xCards = PassiveParms.Int(parms, 0, "xCards");
        var kind = PassiveParms.Enum<AttackActionComparator.Comparator>(parms, 1, "comparatorType");
        var n = PassiveParms.Int(parms, 2, "number of comparator arguments");
        // Caught here so that a negative count is reported as a format error, rather than as the
        // range error the list constructor would throw for a negative capacity.
        if (n < 0) throw new FormatException($"The comparator has {n} arguments.");
        var arguments = new List<string>(n);
        for (var i = 0; i < n; i++) arguments.Add(PassiveParms.Text(parms, 3 + i, "comparator argument"));
        try
        {
            // The result is thrown away; the call only proves that the arguments work. The effect
            // builds its own test from the model when it is registered.
            AttackActionComparator.InitializeFactories().ExecuteCreation(kind, arguments);
        }
        catch (Exception ex) when (ex is not FormatException)
        {
            // Turns other failures into a FormatException, so callers have one type to expect, and
            // keeps the cause as the inner exception. The filter above lets a FormatException
            // through unchanged.
            throw new FormatException($"The {kind} comparator cannot be made from its arguments: {ex.Message}", ex);
        }
        var (inner, innerParms) = GetTriggerAndParms(PassiveParms.From(parms, 3 + n));
        return new OnXAttacksFitCriteriaPassiveEffectModel(xCards, kind, arguments, inner, innerParms);
    }
}

/// <summary>At the end of an owner's turn in which it chained no attack, carries out an untargeted inner effect.</summary>
public class AfterSingleAttackPassiveEffect(AfterSingleAttackPassiveEffectModel model) : IPassiveEffect<AfterSingleAttackPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    /// <summary>
    /// The same object as _inner seen as an untargeted effect, or null if the inner kind does not
    /// implement ITriggerEffect.
    /// </summary>
    public ITriggerEffect? triggerEffect;
    public bool attackChained;

    /// <summary>
    /// Kept apart from triggerEffect so that the inner effect can still be unregistered when the
    /// cast gave null.
    /// </summary>
    private IPassiveEffect? _inner;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        var m = model;
        _inner = InnerEffects.MakeRegistered(this, owner, m.triggerEffect, m.triggerParms);
        triggerEffect = _inner as ITriggerEffect;
        Hear<AttackChainedArgs>(E.AttackChained, OnAttackChained);
        Hear<SendObjectEventArgs<int>>(E.TurnComplete, OnTurnComplete);
        attackChained = false;
    }

    protected override void OnUnRegister()
    {
        // The inner effect was registered by this one, so it has to be unregistered along with it.
        // It is null if registration never took place.
        _inner?.UnRegisterPassive();
    }

    private void OnAttackChained(AttackChainedArgs e)
    {
        if (e.attackerID == owner!.CharacterID) attackChained = true;
    }

    private void OnTurnComplete(SendObjectEventArgs<int> e)
    {
        if (e.value != owner!.CharacterID) return;
        if (!attackChained)
        {
            KindTexts.Info("AfterSingleAttack passive triggered");
            Triggered();
            PassiveChainGuard.Apply(this, owner, triggerEffect);
        }
        // Cleared only at the end of the owner's own turn, after the inner effect has run. A chain
        // therefore counts against the turn it belongs to, and the next turn starts fresh.
        attackChained = false;
    }
}

[Serializable]
[SavedRecord("AfterSingleAttackPassiveEffectModel")]
public class AfterSingleAttackPassiveEffectModel : IPassiveEffectModel
{
    public PassiveEffect.Effects triggerEffect;
    public List<string> triggerParms;

    public AfterSingleAttackPassiveEffectModel(PassiveEffect.Effects triggerEffect, List<string> triggerParms)
    {
        this.triggerEffect = triggerEffect;
        this.triggerParms = triggerParms;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.AfterSingleAttack;
}

public class AfterSingleAttackPassiveEffectFactory() : MakesPassive<AfterSingleAttackPassiveEffectModel>(model => new AfterSingleAttackPassiveEffect(model));

/// <summary>Parameters: the inner kind, then its parameters.</summary>
public class AfterSingleAttackPassiveEffectModelFactory() : ParsesPassive(PassiveParms.OnlyInner((kind, inner) => new AfterSingleAttackPassiveEffectModel(kind, inner)));

/// <summary>
/// Counts the owner's hits per target in the cycle and applies the inner effect to a target at every
/// <c>xTimes</c>-th hit; a parried attack of the owner takes one count back from every target.
/// </summary>
public class OnEnemyAttackedXTimesPassiveEffect(OnEnemyAttackedXTimesPassiveEffectModel model) : IPassiveEffect<OnEnemyAttackedXTimesPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    public ITargetEffect? triggerEffect;
    /// <summary>
    /// Maps a target's ID to the hits it has taken since the inner effect last ran on it. A target
    /// that is missing counts as zero.
    /// </summary>
    public Dictionary<int, int> attackCounts = new();

    private IPassiveEffect? _inner;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        var m = model;
        _inner = InnerEffects.MakeRegistered(this, owner, m.triggerEffect, m.triggerParms);
        triggerEffect = _inner as ITargetEffect;
        Hear<AttackEventArgs>(E.AttackInitiated, OnAttack);
        EachPlanningCycle(() => attackCounts.Clear());
        Hear<SendIDAndIntArgs>(E.EnemyParried, OnEnemyParried);
    }

    protected override void OnUnRegister()
    {
        _inner?.UnRegisterPassive();
    }

    private void OnEnemyParried(SendIDAndIntArgs e)
    {
        if (e.arg != owner!.CharacterID) return;
        // Each count drops by one but not below zero, so counts of 2 and 0 become 1 and 0. The
        // keys are copied first so that the dictionary is not written to while it is being
        // enumerated.
        foreach (var id in attackCounts.Keys.ToList()) attackCounts[id] = Math.Max(0, attackCounts[id] - 1);
    }

    private void OnAttack(AttackEventArgs e)
    {
        var a = e;
        if (a.attackerID != owner!.CharacterID || !a.attackStart || a.targetID == null) return;
        var xTimes = model.xTimes;
        var applied = false;
        // A copy: the inner effect may publish hits whose handlers change the list of this record.
        foreach (var id in a.targetID.ToList())
        {
            // With xTimes 3, the first two hits on a target only raise its count; the third resets
            // it to 0 and applies the effect. Targets are counted separately, so one attack on two
            // targets may set off the effect on just one of them.
            var count = attackCounts.GetValueOrDefault(id) + 1;
            attackCounts[id] = count;
            if (count < xTimes) continue;
            // Reset before the inner effect runs, so hits which that effect causes start a new
            // count instead of finding the old one still full.
            attackCounts[id] = 0;
            applied = true;
            PassiveChainGuard.Apply(this, owner, triggerEffect, id);
        }
        // Announced once per attack, however many of its targets reached the number.
        if (applied) Triggered();
    }
}

[Serializable]
[SavedRecord("OnEnemyAttackedXTimesPassiveEffectModel")]
public class OnEnemyAttackedXTimesPassiveEffectModel : IPassiveEffectModel
{
    /// <summary>
    /// With 1 or less, every hit applies the inner effect, because the count is already 1 at the
    /// first one.
    /// </summary>
    public int xTimes;
    public PassiveEffect.Effects triggerEffect;
    public List<string> triggerParms;

    public OnEnemyAttackedXTimesPassiveEffectModel(int xTimes, PassiveEffect.Effects triggerEffect, List<string> triggerParms)
    {
        this.xTimes = xTimes;
        this.triggerEffect = triggerEffect;
        this.triggerParms = triggerParms;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.OnEnemyAttackedXTimes;
}

public class OnEnemyAttackedXTimesPassiveEffectFactory() : MakesPassive<OnEnemyAttackedXTimesPassiveEffectModel>(model => new OnEnemyAttackedXTimesPassiveEffect(model));

/// <summary>Parameters: <c>xTimes</c>, then the inner kind and its parameters.</summary>
public class OnEnemyAttackedXTimesPassiveEffectModelFactory() : ParsesPassive(PassiveParms.OwnThenInner(1,
    parms => PassiveParms.Int(parms, 0, "xTimes"),
    (x, kind, inner) => new OnEnemyAttackedXTimesPassiveEffectModel(x, kind, inner)));
