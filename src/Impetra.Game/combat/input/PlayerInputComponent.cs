/*
 * Carries the player's combatant through one turn by answering bus events and the combatant's own
 * callbacks. RequestTurnActions opens the choice, and a pick or a rest closes it with
 * SubmitTurnAction. StartTurn then brings the action back, QueueAttacks pays and queues it, and
 * cards tapped during the attack pass through the tap gate to be chained. The turn ends in
 * TurnOver, directly or after the walk back to the slot. waitingForActions guards the planning
 * phase and playersTurn the attack phase, so input belonging to the other phase is ignored.
 */
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// The player's side of the battle cycle: answers the planning turn with a card (and a target) or a rest, pays and
/// queues the turn's first attack when the player's turn starts, chains further cards tapped while an attack lands,
/// walks back to the slot and gains one impetra per chained attack. It is also the player's input source for the
/// tap gate (a touch on the battlefield raises the guard).
/// </summary>
public sealed class PlayerInputComponent : Component, IInputComponent, ICombatantDriver
{
    /// <summary>
    /// Distance covered per unit of tween time on the walk back; zero or less makes the combatant
    /// jump to its slot.
    /// </summary>
    public float moveSpeed = 0.5f;

    /// <summary>Press (true) and release (false) of the player's input, for the tap gate.</summary>
    public event EventHandler<bool>? OnKeyPressed;

    /// <summary>
    /// Null when the object has no combatant; the handlers test for that before they act on it.
    /// </summary>
    public IBattleCombatant? characterController;
    public bool waitingForActions;
    public bool playersTurn;
    /// <summary>
    /// Chained attacks of this turn only: the opening attack is not counted. TurnOver pays them out
    /// and resets the count.
    /// </summary>
    public int totalAttacks;
    /// <summary>
    /// The tapped card waiting for the tap gate's answer; a further tap before the answer replaces
    /// it.
    /// </summary>
    public AttackActionModel? queuedAction;
    /// <summary>
    /// The action StartTurn received, held until QueueAttacks takes it.
    /// </summary>
    public AttackAction? queuedStartingAction;

    protected override void Awake()
    {
        characterController = GameObject.GetComponent<IBattleCombatant>();
        if (characterController == null) return;
        characterController.OnAnimationFrameHit += AnimationController_OnAnimationFrameHit;
        characterController.OnTapGateAnswer += AttackTimingController_OnPlayerInputReceived;
        characterController.OnTurnComplete += CharacterController_OnTurnComplete;
    }

    protected override void Start()
    {
        _sounds = SoundPlayer.Required;
        waitingForActions = false;
        playersTurn = false;
        EventManager.Required.Subscribe<NoEventArgs>(this, E.TimingInputPressed, _ => OnKeyPressed?.Invoke(this, true));
        EventManager.Required.Subscribe<NoEventArgs>(this, E.TimingInputDePressed, _ => OnKeyPressed?.Invoke(this, false));
        EventManager.Required.Subscribe<NoEventArgs>(this, E.RequestTurnActions, _ => waitingForActions = true);
        EventManager.Required.Subscribe<TurnActionRegistrationEventArgs>(this, E.StartTurn, StartTurn);
        EventManager.Required.Subscribe<SendObjectEventArgs<AttackActionModel>>(this, E.AttackActionPicked, OnAttackActionPicked);
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.PickTarget, OnAttackTargetPicked);
        // Clearing both flags makes later picks, rests and taps fall through, whichever phase the
        // battle ended in.
        EventManager.Required.Subscribe<SendObjectEventArgs<bool>>(this, E.GameOver, _ =>
        {
            waitingForActions = false;
            playersTurn = false;
        });
        EventManager.Required.Subscribe<SendObjectEventArgs<AttackActionModel>>(this, E.AttackActionCardTapped, OnAttackActionTapped);
        EventManager.Required.Subscribe<NoEventArgs>(this, E.PlayerRestRequested, OnRestRequested);
    }

    private int PlayerID => characterController?.CharacterID ?? Constants.PlayerID;

    private void OnAttackActionPicked(SendObjectEventArgs<AttackActionModel> e)
    {
        if (!waitingForActions || characterController == null) return;
        var card = e.value;
        // The pick is dropped here, not remembered: waitingForActions stays true, so the player
        // chooses a target and then picks the card again.
        if (!card.targetsAll && characterController.AttackTarget.Count == 0)
        {
            Sound(SoundPlayer.SFX.Error);
            Publish(E.PromptTargetSelection, new NoEventArgs());
            return;
        }
        // A card the player cannot pay is refused at the pick, while the turn is still the player's: submitting it
        // would hand the cycle to the enemies only to fail at the turn's start.
        if (characterController.impetra < card.impetra)
        {
            Sound(SoundPlayer.SFX.Error);
            Popup(NotEnoughImpetra);
            return;
        }
        Sound(SoundPlayer.SFX.Click);
        Publish(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(PlayerID, new AttackAction(card)));
        // Published before any payment, so the hand already hides this card and those that may not
        // follow it; the cost is taken only in QueueAttacks.
        Publish(E.AttackUsed, new SendObjectEventArgs<AttackActionModel>(card));
        waitingForActions = false;
        // A card that hits everyone skipped the target check above, yet StartTurn ends the turn
        // without an attack if the target list is empty, so the targets are requested now.
        if (card.targetsAll) characterController.RequestAOETargets();
        characterController.weaponType = card.weaponType;
        characterController.atkPositionOffset = AttackActionTypes.GetWeaponAttackOffset(card.weaponType);
    }

    private void OnRestRequested(NoEventArgs e)
    {
        if (!waitingForActions || characterController == null) return;
        waitingForActions = false;
        Sound(SoundPlayer.SFX.Rest);
        characterController.impetra = characterController.maximumImpetra;
        // A rest is submitted as a null action, which StartTurn answers by ending the turn at
        // once.
        Publish(E.SubmitTurnAction, new TurnActionRegistrationEventArgs(PlayerID, null));
        Popup("Rest");
        Publish(E.DisableBlocking, new SendObjectEventArgs<int>(PlayerID));
        characterController.resting = true;
    }

    private void OnAttackTargetPicked(SendObjectEventArgs<int> e)
    {
        var id = e.value;
        characterController?.SetTarget(id);
        Publish(E.PostTargetPicked, new SendObjectEventArgs<int>(id));
    }

    private void StartTurn(TurnActionRegistrationEventArgs args)
    {
        // The event names the combatant whose turn it is; turns of others are ignored.
        if (args.characterID != PlayerID || characterController == null) return;
        // A rest, a shocked player or an empty target list all end in TurnOver below, without
        // payment or a walk back.
        if (args.action != null && !characterController.shocked)
        {
            // Set before queueing, because card taps and gate answers are refused while it is
            // false.
            playersTurn = true;
            queuedStartingAction = args.action;
            if (characterController.AttackTarget.Count > 0)
            {
                QueueAttacks();
                return;
            }
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.playerAction, "No attack targets found"));
        }
        TurnOver();
    }

    public void QueueAttacks()
    {
        var first = queuedStartingAction;
        // Cleared before anything else, so a second call finds null and cannot pay for or queue
        // the same action twice.
        queuedStartingAction = null;
        if (first == null || characterController == null) return;
        // Checked again although the pick already did: payment happens only now, and the impetra
        // may have changed in between.
        if (PayImpetra(first.model))
        {
            characterController.QueueAttackAction(first);
            Publish(E.AttackQueued, new SendObjectEventArgs<AttackActionModel>(first.model));
            return;
        }
        Sound(SoundPlayer.SFX.Error);
        Popup(NotEnoughImpetra);
        Publish(E.NotEnoughImpetraForAttack, new NoEventArgs());
        // Nothing was queued in this case, so the turn is ended from here.
        WalkBackThenTurnOver();
    }

    /// <summary>
    /// Either takes the full cost and returns true, or changes nothing and returns false. A cost
    /// equal to what is left is affordable: 3 impetra pay for a card of 3 and leave 0.
    /// </summary>
    public bool PayImpetra(AttackActionModel record)
    {
        if (characterController == null) return false;
        if (characterController.impetra < record.impetra)
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.playerAction, string.Format(CultureInfo.InvariantCulture,
                "We have tried to use action which costs {0} impetra, when we only have {1}.", record.impetra, characterController.impetra)));
            return false;
        }
        // Goes out before the subtraction, so a listener that reads the impetra during this event
        // still sees the amount before payment.
        Publish(E.AttackUsed, new SendObjectEventArgs<AttackActionModel>(record));
        characterController.impetra -= record.impetra;
        return true;
    }

    /// <summary>
    /// The attack animation's frame tags open and close the chain window; other tags are ignored.
    /// </summary>
    private void AnimationController_OnAnimationFrameHit(object? sender, string tag)
    {
        if (characterController == null) return;
        if (tag == "AttackStart")
        {
            Publish(E.ChainFlash, new NoEventArgs());
            characterController.SetChainWindow(true);
        }
        else if (tag == "AttackEnd")
        {
            characterController.SetChainWindow(false);
        }
    }

    private void OnAttackActionTapped(SendObjectEventArgs<AttackActionModel> e)
    {
        var card = e.value;
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.playerAction, string.Format(CultureInfo.InvariantCulture,
            "Player has tapped {0} while player's turn is {1} with {2} impetra", card.attackName, playersTurn ? "true" : "false", card.impetra)));
        // One touch on a card can raise both a tap and a pick. While planning, this check drops
        // the tap; during the attack, waitingForActions drops the pick.
        if (!playersTurn || characterController == null) return;
        if (characterController.impetra < card.impetra)
        {
            Sound(SoundPlayer.SFX.Error);
            Popup(NotEnoughImpetra);
            return;
        }
        // Must be stored before the gate is pressed, since the answer handler reads it and the
        // answer may come during that call.
        queuedAction = card;
        characterController.PressTapGate(true);
    }

    private void AttackTimingController_OnPlayerInputReceived(object? sender, bool windowOpen)
    {
        // Gate answers with no card waiting do not concern chaining and are ignored.
        if (!playersTurn || queuedAction == null || characterController == null) return;
        var card = queuedAction;
        // Taken out before the checks, so a card refused as frozen or missed costs nothing and
        // cannot be queued by a later answer; it needs a new tap.
        queuedAction = null;
        if (characterController.frozen)
        {
            Sound(SoundPlayer.SFX.Error);
            Popup("Frozen");
            return;
        }
        if (!windowOpen)
        {
            Sound(SoundPlayer.SFX.Error);
            Popup("Missed!");
            return;
        }
        Sound(SoundPlayer.SFX.Loot);
        if (!PayImpetra(card)) return;
        Publish(E.AttackQueued, new SendObjectEventArgs<AttackActionModel>(card));
        characterController.QueueAttackAction(new AttackAction(card));
        Popup(string.Format(CultureInfo.InvariantCulture, "+{0}", card.attackName));
        totalAttacks++;
    }

    private void CharacterController_OnTurnComplete(object? sender, EventArgs e) => WalkBackThenTurnOver();

    private void WalkBackThenTurnOver()
    {
        var c = characterController;
        var slot = c?.SlotPosition;
        // Without a slot there is nowhere to walk, but the turn still has to be completed.
        if (c == null || slot == null)
        {
            TurnOver();
            return;
        }
        var distance = Vector3.Distance(c.Transform.Position, slot.Value);
        // Covers a combatant already in place and keeps the division below from a speed of zero.
        if (distance <= 0f || moveSpeed <= 0f)
        {
            c.Transform.Position = slot.Value;
            TurnOver();
            return;
        }
        // The duration grows with the distance: 1 unit at speed 0.5 gives 2. TurnOver runs on
        // completion, so TurnComplete waits for the arrival.
        c.Transform.TweenMove(slot.Value, distance / moveSpeed).SetEase(Ease.OutQuad).SetTarget(GameObject).OnComplete(TurnOver);
    }

    public void TurnOver()
    {
        playersTurn = false;
        // Comes before TurnComplete, so listeners to that event find the impetra already raised.
        GainImpetraPerAttack();
        Publish(E.TurnComplete, new SendObjectEventArgs<int>(PlayerID));
    }

    public void GainImpetraPerAttack()
    {
        if (characterController == null) return;
        // An opening attack with two chained cards gives 2 impetra; a turn without chaining gives
        // 0 and shows no popup.
        characterController.impetra += totalAttacks;
        if (totalAttacks > 0)
            Popup(string.Format(CultureInfo.InvariantCulture, "+{0} ", totalAttacks) + Constants.IconStrings.dynamicImpetraIcon);
        totalAttacks = 0;
    }

    public const string NotEnoughImpetra = "Not enough impetra!";

    /// <summary>
    /// Shown at the combatant's popup position, or at this object's own position if there is no
    /// combatant or it gives none.
    /// </summary>
    private void Popup(string text) =>
        Publish(E.PopupText, new DisplayPopupTextEventArgs(text, characterController?.PopupPosition ?? Transform.Position, false));

    // The player's sounds (a refused card, a rest): resolved as the input starts, so a battle built without its
    // player fails there, naming it.
    private SoundPlayer _sounds = null!;

    private void Sound(SoundPlayer.SFX sfx) => _sounds.PlaySFX(sfx);

    private static void Publish(E type, IGameEvent args) => EventManager.Required.TriggerEvent(type, args);
}
