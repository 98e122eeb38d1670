using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// The player's hand: a card object for every record that reaches the player, with the player's attack modifiers
/// applied, kept sorted by cost. After a card is used, it and every card that may not follow it in a chain are
/// hidden until the next planning turn. A card that arrives at a full hand goes to the replacement screen.
/// </summary>
public sealed class AttackActionsPanel : Component
{
    public const string DefaultCardTemplate = "Prefab/AttackActionCard";

    public string attackActionTemplate = DefaultCardTemplate;
    public List<AttackActionCard> attackCards = new();
    public int maxActionsLimit = 4;
    public float slideSpeed = 0.2f;
    public List<IAttackActionModifier> attackModifiers = new();
    public List<IAttackActionModifier> temporaryModifiers = new();
    public float centerPoint;
    public bool chainingDisabled;

    /// <summary>Horizontal distance between the cards, in the panel's local units.</summary>
    public float cardSpacing = 250f;

    // A removal by id that a replacement has already carried out on the exact card (see ReplaceCard).
    private readonly List<int> removalsAlreadyDone = new();

    protected override void Start()
    {
        attackCards = new List<AttackActionCard>();
        attackModifiers = new List<IAttackActionModifier>();
        temporaryModifiers = new List<IAttackActionModifier>();
        if (GameObject.GetComponent<RectTransform>() is { } rect) centerPoint = rect.Rect.Center.Y;
        var bus = EventManager.Required;
        if (bus == null) return;
        bus.Subscribe<SendObjectEventArgs<AttackActionModel>>(this, E.AddAttackActionToPlayer, OnAttackActionAdded);
        bus.Subscribe<SendObjectEventArgs<AttackActionModel>>(this, E.AttackUsed, OnAttackUsed);
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.RemoveActionFromPlayerLoadout, OnAttackRemoved);
        bus.Subscribe<SubmitAttackModifierArgs>(this, E.SubmitAttackModifiers, OnAttackModifiersSubmitted);
        bus.Subscribe<SendObjectEventArgs<Action<List<AttackActionCard>>>>(this, E.GetAttackActionCards, OnAttackActionRequested);
        bus.Subscribe<SendObjectEventArgs<bool>>(this, E.DisableAttackChaining, OnDisableChainingRequested);
        bus.Subscribe<SendObjectEventArgs<IAttackActionModifier>>(this, E.SubmitSingleAttackModifier, OnSingleAttackActionModifierSubmitted);
        bus.Subscribe<SubmitAttackModifierArgs>(this, E.RemoveAttackModifier, OnRemoveAttackModifier);
        bus.Subscribe<SendObjectEventArgs<List<IAttackAction>>>(this, E.RefreshAttackCards, OnRefreshAttacks);
    }

    private void OnAttackActionAdded(SendObjectEventArgs<AttackActionModel> e)
    {
        var record = e.value;
        var go = Host.Templates.Instantiate(attackActionTemplate);
        if (go == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.playerAction, "No card template " + attackActionTemplate));
            return;
        }
        var card = go.GetComponent<AttackActionCard>() ?? go.AddComponent<AttackActionCard>();
        card.Initialize(record);
        foreach (var modifier in attackModifiers) modifier.ModifyAttackActionCard(card);
        // A card drawn asks the player's combatant how hard it hits; the starting hand is drawn once the level has
        // loaded (ApplyInitialModifiers), when the combatant made by the set-up can answer.
        if (!dealingStartingHand) card.InitializeView();

        if (attackCards.Count >= maxActionsLimit)
        {
            ShowAllAttackActionCards();
            EventManager.Required.TriggerEvent(E.MaxHandSizeReached, new SendObjectEventArgs<AttackActionCard>(card));
            return;
        }

        // The starting hand is dealt while the level sets up, before the player's components have started: it is
        // no gain and heals nothing (nor hurts, when passives took the gain below zero).
        if (!dealingStartingHand) GainHealthForNewCard();
        attackCards.Add(card);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        SetLocalY(card, centerPoint);
        SortActions();
        EventManager.Required.TriggerEvent(E.ResumeGame, new SendObjectEventArgs<TurnSystem.PauseState>(TurnSystem.PauseState.AttackAction));
    }

    /// <summary>
    /// What a new card gives: health above 0; below 0 an ordinary, blockable hit on the player for the absolute
    /// value; nothing at 0.
    /// </summary>
    public static void GainHealthForNewCard()
    {
        var gain = Constants.HealthGainPerNewAttackCard;
        if (gain > 0)
        {
            EventManager.Required.TriggerEvent(E.GainPlayerHealth, new SendObjectEventArgs<int>(gain));
        }
        else if (gain < 0)
        {
            EventManager.Required.TriggerEvent(E.AttackInitiated, new AttackEventArgs(true, 0, new List<int> { Constants.PlayerID },
                AttackActionTypes.Weapon.Sword, -gain, 1, 10, false, false, false, false, null, null));
        }
    }

    /// <summary>Sorts by cost, lowest first, and lays the cards out in that order.</summary>
    public void SortActions()
    {
        attackCards.Sort(static (a, b) => a.model.impetra - b.model.impetra);
        for (var i = 0; i < attackCards.Count; i++)
        {
            attackCards[i].Transform.SetSiblingIndex(i);
            var p = attackCards[i].Transform.LocalPosition;
            attackCards[i].Transform.LocalPosition = p with { X = (i - (attackCards.Count - 1) / 2f) * cardSpacing };
        }
    }

    private void OnAttackUsed(SendObjectEventArgs<AttackActionModel> e)
    {
        var used = e.value;
        HideAttackActionCard(used);
        foreach (var card in attackCards.ToArray())
        {
            var mayFollow = card.model.weaponType == used.weaponType || card.model.versatile || used.versatile;
            if (!mayFollow || chainingDisabled) Hide(card);
        }
    }

    /// <summary>
    /// Hides the card that holds this very record; a record from elsewhere hides the first still-shown card with its
    /// id. Two copies of one card are two cards: using one leaves the other to be used once too.
    /// </summary>
    public void HideAttackActionCard(AttackActionModel record)
    {
        var card = attackCards.Find(c => ReferenceEquals(c.model, record))
            ?? attackCards.Find(c => c.cardEnabled && c.model.id == record.id);
        if (card != null) Hide(card);
    }

    private void Hide(AttackActionCard card)
    {
        card.cardEnabled = false;
        card.Transform.TweenLocalMoveY(0f, slideSpeed).SetTarget(card.GameObject);
    }

    public void ShowAllAttackActionCards()
    {
        foreach (var card in attackCards)
        {
            card.cardEnabled = true;
            card.GameObject.KillTweens();
            card.Transform.TweenLocalMoveY(centerPoint, slideSpeed).SetTarget(card.GameObject);
        }
    }

    // True while a set-up turn of the level (the battle's or the tutorial's) deals the starting hand.
    private bool dealingStartingHand;

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        var type = e.value;
        dealingStartingHand = TurnClass.Is<GameSetupTurn>(type) || TurnClass.Is<TutorialSetupTurn>(type);
        if (TurnClass.Is<PlanningTurn>(type))
        {
            CheckAndUpdateModifiers();
            ShowAllAttackActionCards();
        }
        else if (TurnClass.Is<GameLoadedTurn>(type))
        {
            ApplyInitialModifiers();
        }
    }

    private void OnAttackRemoved(SendObjectEventArgs<int> e)
    {
        var id = e.value;
        if (removalsAlreadyDone.Remove(id)) return;
        var index = attackCards.FindIndex(c => c.model.id == id);
        if (index >= 0) attackCards.RemoveAt(index);
    }

    /// <summary>
    /// A replacement: the new card takes the given-up card's place in the hand, so it is hidden and shown, chained and
    /// modified like the others. The removal by id that the replacement publishes next is then already done (by the
    /// exact card, not the first copy with that id).
    /// </summary>
    public void ReplaceCard(AttackActionCard givenUp, AttackActionCard newCard)
    {
        var index = attackCards.IndexOf(givenUp);
        if (index < 0) return;
        attackCards[index] = newCard;
        removalsAlreadyDone.Add(givenUp.model.id);
    }

    /// <summary>A refused card was never in the hand: its removal by id must not take a copy of it from the hand.</summary>
    public void IgnoreNextRemoval(int id) => removalsAlreadyDone.Add(id);

    private void OnAttackModifiersSubmitted(SubmitAttackModifierArgs e)
    {
        var args = e;
        if (args.id != Constants.PlayerID) return;
        if (attackModifiers.Count == 0) temporaryModifiers.Add(args.modifier);
        else AddModifierNow(args.modifier);
    }

    private void OnSingleAttackActionModifierSubmitted(SendObjectEventArgs<IAttackActionModifier> e) =>
        AddModifierNow(e.value);

    private void AddModifierNow(IAttackActionModifier modifier)
    {
        EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.passives, "Adding " + modifier.modifierType + " modifier"));
        attackModifiers.Add(modifier);
        foreach (var card in attackCards) modifier.ModifyAttackActionCard(card);
    }

    private void OnRemoveAttackModifier(SubmitAttackModifierArgs e)
    {
        var args = e;
        if (args.id != Constants.PlayerID) return;
        // The modifier may wait or be in force, and a trigger may have handed the same object out more than once:
        // taking it back takes every copy from wherever it is.
        temporaryModifiers.RemoveAll(m => ReferenceEquals(m, args.modifier));
        if (attackModifiers.RemoveAll(m => ReferenceEquals(m, args.modifier)) > 0) RefreshAttackCards();
    }

    public void ApplyInitialModifiers()
    {
        attackModifiers.AddRange(temporaryModifiers);
        temporaryModifiers.Clear();
        attackModifiers.Sort(static (a, b) => a.modifierOrder - b.modifierOrder);
        foreach (var m in attackModifiers)
            EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.passives, "Adding " + m.modifierType + " modifier"));
        foreach (var card in attackCards)
        {
            foreach (var m in attackModifiers) m.ModifyAttackActionCard(card);
            card.InitializeView();
        }
    }

    /// <summary>Every card gets a fresh record from the card table (changes by modifiers dropped), then the modifiers again.</summary>
    public void RefreshAttackCards()
    {
        var db = DatabaseController.Required.attackActionDatabase;
        foreach (var card in attackCards)
        {
            var fresh = db?.GetAttackActionModel(card.model.id);
            if (fresh != null) card.model = fresh;
            card.cardEnabled = true;
        }
        ApplyInitialModifiers();
    }

    public void CheckAndUpdateModifiers()
    {
        if (temporaryModifiers.Count == 0) return;
        if (attackModifiers.Count == 0)
        {
            EngineLog.Log("Player attack modifiers have not been applied yet, applying now");
            ApplyInitialModifiers();
        }
        else
        {
            EngineLog.Log("Player has some temporary modifiers that have not been applied yet, applying now");
            RefreshAttackCards();
        }
    }

    private void OnAttackActionRequested(SendObjectEventArgs<Action<List<AttackActionCard>>> e) =>
        e.value(attackCards);

    private void OnDisableChainingRequested(SendObjectEventArgs<bool> e) => chainingDisabled = e.value;

    private void OnRefreshAttacks(SendObjectEventArgs<List<IAttackAction>> e)
    {
        var attacks = e.value;
        foreach (var card in attackCards)
        {
            if (!attacks.Exists(a => a.GetID() == card.GetID())) continue;
            card.cardEnabled = true;
            card.GameObject.KillTweens();
            card.Transform.TweenLocalMoveY(centerPoint, slideSpeed * 0.25f).SetTarget(card.GameObject);
        }
    }

    private static void SetLocalY(AttackActionCard card, float y)
    {
        var p = card.Transform.LocalPosition;
        card.Transform.LocalPosition = p with { Y = y };
    }

}

/// <summary>
/// The digit keys 1 to 4 pick the hand's cards, in display order. Not while the replacement screen asks which card
/// to give up: there a pick throws a card away, and that takes a deliberate tap on it, never a stray key.
/// </summary>
public sealed class AttackActionInput : Component
{
    private static readonly Key[] Keys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    private bool replacing;

    protected override void Start() =>
        EventManager.Required.Subscribe<SendObjectEventArgs<bool>>(this, E.ReplaceAttackActionPrompt, e => replacing = e.value);

    protected override void Update()
    {
        if (replacing) return;
        for (var i = 0; i < Keys.Length; i++)
        {
            if (!Input.GetKeyDown(Keys[i])) continue;
            SelectAction(i);
            return;
        }
    }

    /// <summary>Clicks the active card at that place among the cards below the panel, as a touch would.</summary>
    public void SelectAction(int index)
    {
        var seen = 0;
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveInHierarchy) continue;
            var card = child.GameObject.GetComponent<AttackActionCard>();
            if (card == null) continue;
            if (seen++ != index) continue;
            card.ClickHandler_OnPointerClicked(this, EventArgs.Empty);
            return;
        }
    }
}
