/*
 * Walks the player through a training battle as a chain of turns: parry, block, a count of three
 * blocks, resting, attack speed, recovering impetra, chaining, a count of two chains, and the kill
 * that ends the tutorial. Each lesson but the last makes its successor once its own condition is
 * met, and hands on the same TutorialController. The work is split in three: the constructor runs
 * when the previous lesson is satisfied, DoTurn when the turn comes up, and the event handlers
 * when the player or the battle acts, often after the turn has already called Complete.
 */
using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// Waits for the dummy's first wind-up, freezes the battle on it and asks for the parry tap; the tap lets the
/// battle go on and queues the block lesson for after the round.
/// </summary>
public sealed class ParryExampleTurn : TutorialTurn
{
    /// <summary>
    /// Listens from construction, because DoTurn completes at once and the wind-up comes later,
    /// while the battle runs.
    /// </summary>
    public ParryExampleTurn(TutorialController tutorial) : base(tutorial) =>
        Listen<NoEventArgs>(E.StartBlockNotification, OnStartBlockNotification);

    public override void DoTurn() => Complete();

    private void OnStartBlockNotification(NoEventArgs e)
    {
        // Leaving first keeps later wind-ups from freezing the battle again. The tap is listened
        // for only from here on, so taps made before the freeze do not count as the parry.
        Leave<NoEventArgs>(E.StartBlockNotification, OnStartBlockNotification);
        PauseGameTime();
        Prompt(string.Format("Tap now to parry and recover impetra {0}", ImpetraGlyph));
        Listen<NoEventArgs>(E.TimingInputPressed, OnTimingInputPressed);
    }

    private void OnTimingInputPressed(NoEventArgs e)
    {
        ResumeGameTime();
        Leave<NoEventArgs>(E.TimingInputPressed, OnTimingInputPressed);
        HidePrompt();
        InsertBeforePlanning(new BlockExampleTurn(tutorial));
    }
}

/// <summary>Explains the block, has the player start the next round and holds the battle at the dummy's turn to ask for a block.</summary>
public sealed class BlockExampleTurn : TutorialTurn
{
    public BlockExampleTurn(TutorialController tutorial) : base(tutorial)
    {
    }

    /// <summary>
    /// Two taps and two battle events drive this lesson: a tap dismisses the explanation, the
    /// opponent's StartTurn freezes the battle, the next tap releases it, and the opponent's
    /// TurnComplete brings on the counting lesson. The turn completes at once so that the battle
    /// can go on to produce those events.
    /// </summary>
    public override void DoTurn()
    {
        Prompt("If you're unfamiliar with an attack, you can also block at the cost of impetra.", true);
        PauseGameTime();
        Listen<NoEventArgs>(E.TimingInputPressed, OnExplanationRead);
        Listen<TurnActionRegistrationEventArgs>(E.StartTurn, OnStartTurn);
        Listen<SendObjectEventArgs<int>>(E.TurnComplete, OnTurnCompleted);
        Complete();
    }

    private void OnExplanationRead(NoEventArgs e)
    {
        // Must be gone before OnStartTurn puts OnBlockPressed on the same event, otherwise a
        // single tap would run both handlers.
        Leave<NoEventArgs>(E.TimingInputPressed, OnExplanationRead);
        ResumeGameTime();
        Prompt("Tap an attack card again to start the turn.");
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        // The player's own turn start is passed over with the subscription kept, so the wait lasts
        // until the opponent's turn whichever side moves first.
        if (e.characterID == Constants.PlayerID) return;
        Leave<TurnActionRegistrationEventArgs>(E.StartTurn, OnStartTurn);
        PauseGameTime();
        Listen<NoEventArgs>(E.TimingInputPressed, OnBlockPressed);
        Prompt("Tap and hold the screen to block");
    }

    private void OnBlockPressed(NoEventArgs e)
    {
        Leave<NoEventArgs>(E.TimingInputPressed, OnBlockPressed);
        ResumeGameTime();
    }

    private void OnTurnCompleted(SendObjectEventArgs<int> e)
    {
        // The value is the id of the combatant whose turn ended; the player's own end of turn
        // leaves the wait in place.
        if (e.value == Constants.PlayerID) return;
        Leave<SendObjectEventArgs<int>>(E.TurnComplete, OnTurnCompleted);
        HidePrompt();
        Register(new BlockTestTurn(tutorial));
    }
}

/// <summary>Counts three blocks or parries; running dry of impetra on the way points at the rest button.</summary>
public sealed class BlockTestTurn : TutorialTurn
{
    /// <summary>
    /// ShowProgress writes the 3 as a literal in its text, so a change here needs the same change
    /// there.
    /// </summary>
    public const int BlocksToPass = 3;

    public int numTimesBlocked;

    /// <summary>
    /// Counting starts when the opponent's turn ends and this object is made, not when DoTurn runs,
    /// so a block in between already counts.
    /// </summary>
    public BlockTestTurn(TutorialController tutorial) : base(tutorial)
    {
        numTimesBlocked = 0;
        ShowProgress();
        Listen<NoEventArgs>(E.PlayerBlocked, OnPlayerBlocked);
        Listen<HealthEventArgs>(E.PlayerImpetraChanged, OnPlayerImpetraChanged);
    }

    public override void DoTurn()
    {
        ReportStarted("Started_BlockTutorial");
        Complete();
    }

    public override void Tick()
    {
    }

    private void ShowProgress() => Prompt(string.Format("Block or parry {0}/3 attacks.", numTimesBlocked));

    private void OnPlayerBlocked(NoEventArgs e)
    {
        numTimesBlocked++;
        ShowProgress();
        // The count is shown before it is tested: the third block takes it from 2 to 3, shows 3/3,
        // and 3 < 3 fails, so counting stops and the rest lesson is queued.
        if (numTimesBlocked < BlocksToPass) return;
        Leave<NoEventArgs>(E.PlayerBlocked, OnPlayerBlocked);
        Leave<HealthEventArgs>(E.PlayerImpetraChanged, OnPlayerImpetraChanged);
        Prepend(new ImpetraExplanationTurn(tutorial));
    }

    private void OnPlayerImpetraChanged(HealthEventArgs e)
    {
        // The event carries the impetra in currentHealth. At 1 or more the prompt stays; at 0 the
        // rest hint replaces the count until the player rests or blocks again. The count itself is
        // kept, so 1/3 comes back as 1/3 after a rest.
        if (e.currentHealth > 0) return;
        Prompt(string.Format("Tap the rest {0} button to recover all impetra.", RestGlyph));
        Listen<NoEventArgs>(E.PlayerRestRequested, OnRested);
    }

    private void OnRested(NoEventArgs e)
    {
        Leave<NoEventArgs>(E.PlayerRestRequested, OnRested);
        ShowProgress();
    }
}

/// <summary>Explains resting and waits for the player to rest.</summary>
public sealed class ImpetraExplanationTurn : TutorialTurn
{
    public ImpetraExplanationTurn(TutorialController tutorial) : base(tutorial) => bus.TriggerEvent(E.ShowPlayerAttackCards, new SendObjectEventArgs<bool>(true));

    public override void DoTurn()
    {
        ReportStarted("Started_ImpetraTutorial");
        PauseGameTime();
        Prompt(string.Format("Rest {0} to recover full impetra {1}, but you can only parry while resting.", RestGlyph, ImpetraGlyph), true);
        // DoTurn does not complete here: the turn stays open while the player reads, and the tap
        // handler completes it.
        Listen<NoEventArgs>(E.TimingInputPressed, OnTimingInputPressed);
    }

    private void OnTimingInputPressed(NoEventArgs e)
    {
        ResumeGameTime();
        Prompt(string.Format("Tap the rest {0} button to recover all impetra", RestGlyph));
        Leave<NoEventArgs>(E.TimingInputPressed, OnTimingInputPressed);
        // This wait outlives the turn, which completes on the next line; the speed lesson is
        // queued only when the player really rests.
        Listen<NoEventArgs>(E.PlayerRestRequested, OnRestRequested);
        Complete();
    }

    private void OnRestRequested(NoEventArgs e)
    {
        Leave<NoEventArgs>(E.PlayerRestRequested, OnRestRequested);
        InsertBeforePlanning(new SpeedExplanationTurn(tutorial));
    }
}

/// <summary>Hands over the slow card, explains speed over two taps and waits for the slow attack.</summary>
public sealed class SpeedExplanationTurn : TutorialTurn
{
    public const int SlowCardId = 3;
    /// <summary>
    /// The damage by which OnAttackInitiated knows the slow attack. It has to equal what the attack
    /// of card SlowCardId reports, or the lesson does not move on.
    /// </summary>
    public const int SlowAttackDamage = 4;

    /// <summary>
    /// The lines that follow the opening prompt of DoTurn, handed to ShowNextLine at each tap.
    /// </summary>
    public List<string> tutorialStrings;

    public SpeedExplanationTurn(TutorialController tutorial) : base(tutorial)
    {
        tutorialStrings = ["Long press an attack card to see when it will happen on the timeline", "Make an attack after the opponent to continue"];
        bus.TriggerEvent(E.ShowPlayerAttackCards, new SendObjectEventArgs<bool>(true));
    }

    public override void DoTurn()
    {
        ReportStarted("Started_SpeedTutorial");
        PauseGameTime();
        // Without a database or a record for the id no card is handed over, and the explanation
        // still runs.
        var card = DatabaseController.Required.attackActionDatabase?.GetAttackActionModel(SlowCardId);
        if (card != null) bus.TriggerEvent(E.AddAttackActionToPlayer, new SendObjectEventArgs<AttackActionModel>(card));
        Prompt(string.Format("An attack with a larger speed {0} value will go slower", SpeedGlyph), true);
        Listen<NoEventArgs>(E.TimingInputPressed, OnTimingInputPressed);
    }

    public override void Tick()
    {
    }

    private void OnTimingInputPressed(NoEventArgs e)
    {
        // While ShowNextLine returns false the subscription stays and the next tap comes back
        // here; the turn completes only once it returns true.
        if (!ShowNextLine(tutorialStrings)) return;
        Leave<NoEventArgs>(E.TimingInputPressed, OnTimingInputPressed);
        Listen<AttackEventArgs>(E.AttackInitiated, OnAttackInitiated);
        Complete();
    }

    private void OnAttackInitiated(AttackEventArgs e)
    {
        // Damage is the only test: neither the card nor the attacker is looked at.
        if (e.damage != SlowAttackDamage) return;
        Leave<AttackEventArgs>(E.AttackInitiated, OnAttackInitiated);
        InsertBeforePlanning(new RecoverImpetraTurn(tutorial, 7));
    }
}

/// <summary>Checks, after each planning turn, that the player has recovered impetra before the chain lesson.</summary>
public sealed class RecoverImpetraTurn : TutorialTurn
{
    /// <summary>
    /// The bound is exclusive: with the 7 that the speed lesson passes, an impetra of 7 still
    /// prompts to recover, and 8 moves on to the chain lesson.
    /// </summary>
    public int impetraToWaitFor;

    public RecoverImpetraTurn(TutorialController tutorial, int impetraToWaitFor) : base(tutorial) => this.impetraToWaitFor = impetraToWaitFor;

    public override void DoTurn()
    {
        // Filled by whoever answers the request, and read straight after the trigger, so an answer
        // has to come during the call. An answer of 0 is kept, since only null falls back to the
        // loadout.
        int? answer = null;
        bus.TriggerEvent(E.RequestPlayerImpetra, new SendObjectEventArgs<Action<int>>(v => answer = v));
        // Nobody to answer (no statistics component in the scene): the loadout holds the same figure.
        var impetra = answer ?? RunServices.Required.loadout?.playerModel.impetra ?? 0;
        if (impetra > impetraToWaitFor)
        {
            InsertBeforePlanning(new ComboExplanationTurn(tutorial));
            Complete();
            return;
        }
        Prompt(string.Format("Recover up to {0} impetra {1}", impetraToWaitFor, ImpetraGlyph));
        Complete(true);
    }
}

/// <summary>Explains chains over two taps, then has the player start an attack and tap a second card into it.</summary>
public sealed class ComboExplanationTurn : TutorialTurn
{
    public List<string> tutorialStrings;

    public ComboExplanationTurn(TutorialController tutorial) : base(tutorial) =>
        tutorialStrings = ["Long press an attack card to see the attack's weapon type.", "Tap on any attack card"];

    public override void DoTurn()
    {
        ReportStarted("Started_ComboTutorial");
        PauseGameTime();
        Prompt("Attacks with the same weapon can be chained together", true);
        Listen<NoEventArgs>(E.TimingInputPressed, OnTimingInputPressed);
    }

    private void OnTimingInputPressed(NoEventArgs e)
    {
        if (!ShowNextLine(tutorialStrings)) return;
        Leave<NoEventArgs>(E.TimingInputPressed, OnTimingInputPressed);
        // Until the attack starts, a tap must not go to the attack timing: the player is to pick a card.
        bus.TriggerEvent(E.DisableInput, new SendObjectEventArgs<bool>(true));
        Listen<AttackEventArgs>(E.AttackInitiated, OnAttackInitiated);
        Complete();
    }

    private void OnAttackInitiated(AttackEventArgs e)
    {
        // Attacks by the opponent, and attack events of the player without attackStart, leave the
        // input disabled and the wait in place.
        if (e.attackerID != Constants.PlayerID || !e.attackStart) return;
        bus.TriggerEvent(E.DisableInput, new SendObjectEventArgs<bool>(false));
        Leave<AttackEventArgs>(E.AttackInitiated, OnAttackInitiated);
        // The freeze holds until OnCardTapped, giving the player time to find the second card
        // while the first attack is under way.
        PauseGameTime();
        Prompt("Tap another attack card now.");
        Listen<SendObjectEventArgs<AttackActionModel>>(E.AttackActionCardTapped, OnCardTapped);
    }

    private void OnCardTapped(SendObjectEventArgs<AttackActionModel> e)
    {
        ResumeGameTime();
        Leave<SendObjectEventArgs<AttackActionModel>>(E.AttackActionCardTapped, OnCardTapped);
        // The new turn subscribes in its constructor, so a chain reported after this tap can count
        // before its DoTurn runs.
        Register(new ComboTestTurn(tutorial));
    }
}

/// <summary>Counts two chains by the player; at each planning turn it reminds the player to rest when impetra runs low.</summary>
public sealed class ComboTestTurn : TutorialTurn
{
    /// <summary>
    /// The prompts here and in OnTurnChange write the 2 as a literal and have to change together
    /// with this.
    /// </summary>
    public const int ChainsToPass = 2;
    /// <summary>
    /// The highest impetra that still brings the reminder: 6 shows the rest hint, 7 the plain
    /// count.
    /// </summary>
    public const int LowImpetra = 6;

    public int numTimesComboed;

    public ComboTestTurn(TutorialController tutorial) : base(tutorial)
    {
        numTimesComboed = 0;
        ShowProgress();
        Listen<AttackChainedArgs>(E.AttackChained, OnAttackChained);
        Listen<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
    }

    public override void DoTurn() => Complete();

    private void ShowProgress() =>
        Prompt(string.Format("Tap another card when your attack hits the enemy.\nChain {0}/2 attacks.", numTimesComboed));

    private void OnAttackChained(AttackChainedArgs e)
    {
        if (e.attackerID != Constants.PlayerID) return;
        numTimesComboed++;
        ShowProgress();
        if (numTimesComboed < ChainsToPass) return;
        Leave<AttackChainedArgs>(E.AttackChained, OnAttackChained);
        Leave<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
        Register(new DefeatEnemyToContinueTurn(tutorial));
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (!TurnClass.Is<PlanningTurn>(e.value)) return;
        // With no loadout the impetra reads as 0, which brings up the rest hint.
        var impetra = RunServices.Required.loadout?.playerModel.impetra ?? 0;
        if (impetra > LowImpetra) ShowProgress();
        else Prompt(string.Format("Tap {0} to recover all impetra.\nChain {1}/2 attacks.", RestGlyph, numTimesComboed));
    }
}

/// <summary>Switches damage back on; the first death after that completes the tutorial and refills the player's bars.</summary>
public sealed class DefeatEnemyToContinueTurn : TutorialTurn
{
    public const int FullValue = 10;

    /// <summary>
    /// Listens for a death from the second chain on, while damage comes back only when DoTurn runs.
    /// </summary>
    public DefeatEnemyToContinueTurn(TutorialController tutorial) : base(tutorial)
    {
        Prompt("Defeat the enemy to complete the tutorial");
        Listen<SendObjectEventArgs<int>>(E.NotifyDeath, OnNotifyDeath);
    }

    public override void DoTurn()
    {
        ReportStarted("Started_FinalTutorial");
        bus.TriggerEvent(E.DisableDamage, new SendObjectEventArgs<bool>(false));
        Complete();
    }

    public override void Tick()
    {
    }

    /// <summary>
    /// The id of the fallen is not read, so the player's death completes the tutorial just as the
    /// dummy's does.
    /// </summary>
    private void OnNotifyDeath(SendObjectEventArgs<int> e)
    {
        var progress = RunContext.Required.levelProgress;
        // Set before the save so that the written progress includes it. SaveProgress logs a
        // failure instead of throwing, so the refill below happens even when writing fails.
        if (progress != null) progress.tutorialComplete = true;
        RunServices.SaveProgress("the tutorial's end");
        // Done: the prompt goes now, not with the level, so the level's end opens on a clear screen.
        HidePrompt();
        bus.TriggerEvent(E.SetPlayerImpetra, new SendObjectEventArgs<int>(FullValue));
        bus.TriggerEvent(E.PlayerHealthChanged, new HealthEventArgs(Constants.PlayerID, FullValue, FullValue));
        bus.TriggerEvent(E.PlayerImpetraChanged, new HealthEventArgs(Constants.PlayerID, FullValue, FullValue));
    }
}
