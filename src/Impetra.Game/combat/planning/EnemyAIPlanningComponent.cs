/*
 * Drives an enemy through the battle cycle by answering events. RequestTurnActions makes it plan:
 * the planner picks records, the modifiers are applied, and the first attack is submitted or the
 * rest component takes over. StartTurn pays for and queues the first attack, each
 * OnRequestNextAction from the combatant queues another, and OnTurnComplete sends the enemy back
 * to its slot before TurnComplete is published. The planned queue carries the plan from planning
 * to the turn, so planning has to come first. The rest components submit their own entry for the
 * turn, and the incorporeal one keeps a small state machine that spans several events.
 */
using System.Collections;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// An enemy's side of the battle cycle: plans an attack string when the planning turn asks (or rests when it can
/// pay for nothing), then pays and queues the planned attacks one at a time in its character turn and reports
/// <c>TurnComplete</c> once it is back at its slot.
/// </summary>
public sealed class EnemyAIPlanningComponent : Component, ICombatantDriver
{
    public float moveSpeed = 0.5f;
    public IBattleCombatant? characterController;
    public EnemyRestComponent? enemyRestComponent;
    public IEnemyActionPlanner? actionPlanner;
    /// <summary>
    /// Order matters, since every modifier works on the result of those before it; SortModifiers
    /// runs before new actions are built from the list.
    /// </summary>
    public List<IAttackActionModifier> atkModifiers = new();
    /// <summary>
    /// Holds attacks not yet paid for. The head leaves only when its cost has been taken from the
    /// enemy's impetra.
    /// </summary>
    public Queue<AttackAction> plannedActions = new();

    protected override void Awake()
    {
        characterController = GameObject.GetComponent<IBattleCombatant>();
        // A rest component already on the object is kept, and the plain one is added only when
        // none is found; this is how a different rest behaviour is plugged in. The planner is
        // chosen the same way.
        enemyRestComponent = GameObject.GetComponent<EnemyRestComponent>() ?? GameObject.AddComponent<EnemyRestComponent>();
        actionPlanner = GameObject.GetComponent<IEnemyActionPlanner>() ?? GameObject.AddComponent<DefaultEnemyActionPlanner>();
        // The combatant's relics hand over their modifiers while it is set up, the same frame it is made and
        // before anything starts: the planner must already be listening then.
        EventManager.Required.Subscribe<SubmitAttackModifierArgs>(this, E.SubmitAttackModifiers, OnSubmitAttackModifiers);
        EventManager.Required.Subscribe<SubmitAttackModifierArgs>(this, E.RemoveAttackModifier, OnRemoveAttackModifier);
        if (characterController == null) return;
        characterController.OnRequestNextAction += CharacterController_OnRequestNextAction;
        characterController.OnTurnComplete += CharacterController_OnTurnComplete;
    }

    protected override void Start()
    {
        EventManager.Required.Subscribe<NoEventArgs>(this, E.RequestTurnActions, e => SubmitTurnAction(e));
        EventManager.Required.Subscribe<TurnActionRegistrationEventArgs>(this, E.StartTurn, OnStartTurn);
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.MakeDualAttack, OnMakeDualAttack);
        // Modes for learning the guard cue every hit of the enemy a moment before it lands.
        if (CombatRules.GameModOn(ReportParryMod) && GameObject.GetComponent<ReportParryTimingComponent>() == null)
            GameObject.AddComponent<ReportParryTimingComponent>();
    }

    public const string ReportParryMod = "ReportParry";

    /// <summary>Makes <paramref name="planner"/> the one asked for strings (elite and tester planners do this themselves).</summary>
    public void UsePlanner(IEnemyActionPlanner planner) => actionPlanner = planner;

    /// <summary>
    /// Events reach every enemy's component, so handlers use this to ignore those meant for another
    /// combatant.
    /// </summary>
    private bool Mine(int id) => characterController != null && id == characterController.CharacterID;

    /// <summary>Plans the coming turn: submits the first planned attack, or rests.</summary>
    public void SubmitTurnAction(IGameEvent? args = null)
    {
        var c = characterController;
        if (c == null) return;
        c.resting = false;
        // Drops whatever an earlier turn left unplayed, such as the plan of an enemy that was
        // shocked when its turn started.
        plannedActions.Clear();
        c.SetTarget(Constants.PlayerID);
        SortModifiers();
        var picked = actionPlanner?.PickAttackActions(c);
        if (picked != null && picked.Count > 0)
        {
            // Actions are built before the cost check because modifiers may change the cost; the
            // check has to see the final price.
            foreach (var record in picked) plannedActions.Enqueue(Build(record));
            // Only the opening attack must be affordable now. Later ones are checked when their
            // moment comes, so a string may be cut short during the turn.
            if (c.impetra >= plannedActions.Peek().GetImpetra())
            {
                Publish(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(c.CharacterID, plannedActions.Peek()));
                return;
            }
            // An unaffordable plan must not stay queued, or OnStartTurn could play it after the
            // enemy has already submitted a rest.
            plannedActions.Clear();
        }
        else if (c.model.possibleAttackActions == null || c.model.possibleAttackActions.Count == 0)
        {
            EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.enemy, c.Name + " has no attacks to plan; resting."));
        }
        enemyRestComponent?.DoOutOfImpetraAction();
    }

    /// <summary>
    /// Peek throws on an empty queue, so call this only while a plan exists.
    /// </summary>
    public AttackAction GetFirstAction() => plannedActions.Peek();

    private AttackAction Build(AttackActionModel record)
    {
        // Modifiers work on a copy, so the planner's record keeps its own values and later turns
        // do not stack changes on it.
        var action = new AttackAction(record.DeepCopy());
        foreach (var m in atkModifiers) m.ModifyAttackActionCard(action);
        return action;
    }

    /// <summary>
    /// Lower modifierOrder comes first. List.Sort is not stable, so modifiers with equal order have
    /// no guaranteed sequence among themselves.
    /// </summary>
    private void SortModifiers() => atkModifiers.Sort(static (a, b) => a.modifierOrder - b.modifierOrder);

    private void OnStartTurn(TurnActionRegistrationEventArgs args)
    {
        var c = characterController;
        if (c == null || !Mine(args.characterID)) return;
        if (plannedActions.Count > 0 && c.AttackTarget.Count > 0 && !c.shocked)
        {
            // Checked here although QueueNextAttack checks too: that method only returns when the
            // enemy cannot pay, and the turn would then never be finished from this path. Once an
            // attack is queued, the combatant's OnTurnComplete ends the turn instead.
            if (c.impetra >= plannedActions.Peek().GetImpetra())
            {
                QueueNextAttack();
                return;
            }
            Popup(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Out of impetra {0}!", Constants.IconStrings.dynamicImpetraIcon));
        }
        else
        {
            EngineLog.Log(c.CharacterID.ToString(System.Globalization.CultureInfo.InvariantCulture) + " has queued no actions.");
        }
        FinishTurn();
    }

    private void CharacterController_OnRequestNextAction(object? sender, EventArgs e)
    {
        var c = characterController;
        if (c == null) return;
        // Being frozen stops the chain, not the opening attack, since OnStartTurn does not look at
        // it. The turn is not finished here; that is left to OnTurnComplete.
        if (c.frozen)
        {
            EngineLog.Log(c.Name + " is frozen, and cannot chain attacks");
            Popup("Frozen");
            plannedActions.Clear();
            return;
        }
        QueueNextAttack();
    }

    private void QueueNextAttack()
    {
        var c = characterController!;
        if (plannedActions.Count == 0)
        {
            EngineLog.Log(c.Name + " has finished their attacks");
            return;
        }
        var head = plannedActions.Peek();
        // Impetra has dropped since planning, so the price is checked again. With 5 impetra and
        // two attacks costing 3, the first leaves 2, and the second is refused and the rest of the
        // string dropped.
        if (c.impetra < head.GetImpetra())
        {
            EngineLog.Log(c.Name + " has ran out of impetra for " + head.GetName());
            Popup(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Out of impetra {0}!", Constants.IconStrings.dynamicImpetraIcon));
            plannedActions.Clear();
            return;
        }
        EngineLog.Log(c.Name + " has queued " + head.GetName());
        c.impetra -= head.GetImpetra();
        // Removed before it is handed over, so a request for the next action raised during that
        // call would find the following attack and not this one again.
        plannedActions.Dequeue();
        c.QueueAttackAction(head);
    }

    private void CharacterController_OnTurnComplete(object? sender, EventArgs e) => FinishTurn();

    private void FinishTurn()
    {
        // A coroutine needs an active object to run, so an inactive enemy skips the walk back and
        // reports at once; otherwise the cycle would wait for it forever.
        if (!GameObject.ActiveInHierarchy)
        {
            ReportComplete();
            return;
        }
        StartCoroutine(FinishTurnRoutine());
    }

    private IEnumerator FinishTurnRoutine()
    {
        var c = characterController!;
        var slot = c.SlotPosition;
        // Without a slot there is nowhere to return to, and the wait for the default animation is
        // skipped as well.
        if (slot == null)
        {
            ReportComplete();
            yield break;
        }
        if (c.Transform.Position != slot.Value)
        {
            var done = false;
            c.Transform.TweenMove(slot.Value, moveSpeed).SetEase(Ease.OutQuad).SetTarget(GameObject).OnComplete(() => done = true);
            while (!done) yield return null;
        }
        if (!c.InDefaultAnimation)
        {
            var back = false;
            void OnBack(object? s, EventArgs a) => back = true;
            c.OnAnimationComplete += OnBack;
            while (!back && !c.InDefaultAnimation) yield return null;
            c.OnAnimationComplete -= OnBack;
        }
        ReportComplete();
    }

    private void ReportComplete()
    {
        if (characterController != null) Publish(E.TurnComplete, new SendObjectEventArgs<int>(characterController.CharacterID));
    }

    private void OnSubmitAttackModifiers(SubmitAttackModifierArgs args)
    {
        if (!Mine(args.id)) return;
        // Appended unsorted. Attacks already planned receive it last whatever its order, while
        // those built later follow the sorted list.
        atkModifiers.Add(args.modifier);
        // One handed over in the middle of a turn changes the attacks still to come, as it does the player's hand.
        foreach (var action in plannedActions) args.modifier.ModifyAttackActionCard(action);
    }

    private void OnRemoveAttackModifier(SubmitAttackModifierArgs args)
    {
        if (!Mine(args.id)) return;
        atkModifiers.Remove(args.modifier);
        if (plannedActions.Count == 0) return;
        EngineLog.Log("Removing " + args.modifier.modifierType + " modifier from enemy " + characterController!.Name + ". Resetting attacks.");
        var db = DatabaseController.Required.attackActionDatabase;
        // A modifier's effect cannot be taken back from a built action, so unmodified records are
        // looked up and everything is rebuilt with the remaining modifiers. A card the database
        // lacks falls back to the action's present model. ToList is needed because the query is
        // lazy and the queue is cleared next.
        var fresh = plannedActions.Select(a => db?.GetAttackActionModel(a.GetID()) ?? a.model).ToList();
        plannedActions.Clear();
        SortModifiers();
        foreach (var record in fresh) plannedActions.Enqueue(Build(record));
    }

    private void OnMakeDualAttack(SendObjectEventArgs<int> e)
    {
        var c = characterController;
        if (c == null || !Mine(e.value)) return;
        // Draws from all playable strings, not from the plan, so the extra attack neither uses up
        // a planned one nor costs impetra. With no ranged attack nothing happens.
        var ranged = EnemyPlanning.DistinctById(EnemyPlanning.PlayableStrings(c)).Where(a => a.ranged).ToList();
        if (ranged.Count == 0) return;
        ListUtilities.shuffleList(ranged);
        c.SetTarget(Constants.PlayerID);
        SortModifiers();
        var action = Build(ranged[0]);
        c.QueueAttackAction(action);
        EngineLog.Log(c.Name + " is making attack " + action.GetName() + " for free!");
    }

    private void Popup(string text) => Publish(E.PopupText,
        new DisplayPopupTextEventArgs(text, characterController?.PopupPosition ?? Vector3.Zero, false));

    private static void Publish(E type, IGameEvent args) => EventManager.Required.TriggerEvent(type, args);
}

/// <summary>What an enemy does when it can pay for nothing: refills its impetra and rests this cycle.</summary>
public class EnemyRestComponent : Component
{
    public IBattleCombatant? characterController;

    protected override void Awake() => FindCombatant();

    /// <summary>
    /// Called from Awake; a subclass overrides it to look up more components and calls the base so
    /// that characterController is still set.
    /// </summary>
    protected virtual void FindCombatant() => characterController = GameObject.GetComponent<IBattleCombatant>();

    public virtual void DoOutOfImpetraAction()
    {
        var c = characterController;
        if (c == null) return;
        // The refill happens during planning, but the planned queue is already empty, so the new
        // impetra cannot buy an attack this turn.
        c.impetra = c.maximumImpetra;
        c.resting = true;
        // A null action still registers the enemy for the turn, just without an attack.
        EventManager.Required.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(c.CharacterID, null));
        EventManager.Required.TriggerEvent(E.EnemyRestRequested, new SendObjectEventArgs<int>(c.CharacterID));
        EventManager.Required.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs("Rest", c.PopupPosition, false));
    }
}

/// <summary>Instead of resting, the enemy turns incorporeal (untouchable) from its turn until its next turn comes up.</summary>
public sealed class IncorporealRestComponent : EnemyRestComponent
{
    public enum State
    {
        Regular = 0,
        Queued = 1,
        Incorporeal = 2,
    }

    public int restActionSpeed = 1;
    /// <summary>
    /// Moves from Regular to Queued at planning, to Incorporeal at the enemy's own StartTurn, and
    /// back to Regular at its next AdvanceTimeBar. Both handlers check the state, so events outside
    /// this sequence change nothing.
    /// </summary>
    public State currentState;
    /// <summary>
    /// The weapon type held before turning incorporeal, kept so that it can be restored afterwards.
    /// </summary>
    public AttackActionTypes.Weapon defaultState;
    public SpriteRenderer? characterRenderer;

    protected override void FindCombatant()
    {
        base.FindCombatant();
        characterRenderer = GameObject.GetComponent<SpriteRenderer>();
    }

    protected override void Start()
    {
        EventManager.Required.Subscribe<TurnActionRegistrationEventArgs>(this, E.StartTurn, OnStartTurn);
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.AdvanceTimeBar, OnAdvanceTimeBar);
    }

    public override void DoOutOfImpetraAction()
    {
        var c = characterController;
        if (c == null) return;
        // This action only stands in the turn order with restActionSpeed. It is not put in the
        // planning component's queue, so that component finds nothing to play at StartTurn and
        // finishes the turn.
        var action = new AttackAction(new AttackActionModel(-1, "Incorporeal", "Turns incorporeal until the next turn", string.Empty,
            string.Empty, string.Empty, false, new List<int>(), false, false, false, false, false, false, 0, restActionSpeed,
            AttackActionTypes.Weapon.Enemy, 1f, AttackAction.TransitionPosition.Back, AttackAction.TransitionPosition.Front));
        EventManager.Required.TriggerEvent(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(c.CharacterID, action));
        currentState = State.Queued;
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        var c = characterController;
        if (c == null || e.characterID != c.CharacterID || currentState != State.Queued) return;
        defaultState = c.weaponType;
        c.weaponType = AttackActionTypes.Weapon.Block;
        // Unlike the plain rest, the refill waits for the enemy's own turn.
        c.impetra = c.maximumImpetra;
        c.incorporeal = true;
        currentState = State.Incorporeal;
        if (characterRenderer != null)
        {
            characterRenderer.Color = characterRenderer.Color with { A = 0.75f };
            // A relative change, undone by the +1 in OnAdvanceTimeBar; the state checks keep the
            // two paired, so the sorting order does not drift.
            characterRenderer.SortingOrder -= 1;
        }
        EventManager.Required.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs("Incorporeal", c.PopupPosition, false));
    }

    private void OnAdvanceTimeBar(SendObjectEventArgs<int> e)
    {
        var c = characterController;
        if (c == null || e.value != c.CharacterID || currentState != State.Incorporeal) return;
        c.weaponType = defaultState;
        c.incorporeal = false;
        currentState = State.Regular;
        if (characterRenderer != null)
        {
            // Sets full opacity rather than an earlier value, so a renderer that was partly
            // transparent before does not get that back.
            characterRenderer.Color = characterRenderer.Color with { A = 1f };
            characterRenderer.SortingOrder += 1;
        }
    }
}
