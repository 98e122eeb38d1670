using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// Waits for the dummy's first wind-up, freezes the battle on it and asks for the parry tap; the tap lets the
/// battle go on and queues the block lesson for after the round.
/// </summary>
public sealed class ParryExampleTurn : TutorialTurn
{
    public ParryExampleTurn() =>
        bus?.SubscribeToEvent(E.StartBlockNotification, typeof(NoEventArgs), OnStartBlockNotification);

    public override void DoTurn() => Complete();

    private void OnStartBlockNotification(IGameEvent e)
    {
        bus?.UnSubscribeToEvent(E.StartBlockNotification, OnStartBlockNotification);
        PauseGameTime();
        Prompt(string.Format("Tap now to parry and recover impetra {0}", ImpetraGlyph));
        bus?.SubscribeToEvent(E.TimingInputPressed, typeof(NoEventArgs), OnTimingInputPressed);
    }

    private void OnTimingInputPressed(IGameEvent e)
    {
        ResumeGameTime();
        bus?.UnSubscribeToEvent(E.TimingInputPressed, OnTimingInputPressed);
        HidePrompt();
        InsertBeforePlanning(new BlockExampleTurn());
    }
}

/// <summary>Explains the block, has the player start the next round and holds the battle at the dummy's turn to ask for a block.</summary>
public sealed class BlockExampleTurn : TutorialTurn
{
    public override void DoTurn()
    {
        Prompt("If you're unfamiliar with an attack, you can also block at the cost of impetra.", true);
        PauseGameTime();
        bus?.SubscribeToEvent(E.TimingInputPressed, typeof(NoEventArgs), OnExplanationRead);
        bus?.SubscribeToEvent(E.StartTurn, typeof(TurnActionRegistrationEventArgs), OnStartTurn);
        bus?.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), OnTurnCompleted);
        Complete();
    }

    private void OnExplanationRead(IGameEvent e)
    {
        bus?.UnSubscribeToEvent(E.TimingInputPressed, OnExplanationRead);
        ResumeGameTime();
        Prompt("Tap an attack card again to start the turn.");
    }

    private void OnStartTurn(IGameEvent e)
    {
        if (((TurnActionRegistrationEventArgs)e).characterID == Constants.PlayerID) return;
        bus?.UnSubscribeToEvent(E.StartTurn, OnStartTurn);
        PauseGameTime();
        bus?.SubscribeToEvent(E.TimingInputPressed, typeof(NoEventArgs), OnBlockPressed);
        Prompt("Tap and hold the screen to block");
    }

    private void OnBlockPressed(IGameEvent e)
    {
        bus?.UnSubscribeToEvent(E.TimingInputPressed, OnBlockPressed);
        ResumeGameTime();
    }

    private void OnTurnCompleted(IGameEvent e)
    {
        if (((SendObjectEventArgs<int>)e).value == Constants.PlayerID) return;
        bus?.UnSubscribeToEvent(E.TurnComplete, OnTurnCompleted);
        HidePrompt();
        Register(new BlockTestTurn());
    }
}

/// <summary>Counts three blocks or parries; running dry of impetra on the way points at the rest button.</summary>
public sealed class BlockTestTurn : TutorialTurn
{
    public const int BlocksToPass = 3;

    public int numTimesBlocked;

    public BlockTestTurn()
    {
        numTimesBlocked = 0;
        ShowProgress();
        bus?.SubscribeToEvent(E.PlayerBlocked, typeof(NoEventArgs), OnPlayerBlocked);
        bus?.SubscribeToEvent(E.PlayerImpetraChanged, typeof(HealthEventArgs), OnPlayerImpetraChanged);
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

    private void OnPlayerBlocked(IGameEvent e)
    {
        numTimesBlocked++;
        ShowProgress();
        if (numTimesBlocked < BlocksToPass) return;
        bus?.UnSubscribeToEvent(E.PlayerBlocked, OnPlayerBlocked);
        bus?.UnSubscribeToEvent(E.PlayerImpetraChanged, OnPlayerImpetraChanged);
        Prepend(new ImpetraExplanationTurn());
    }

    private void OnPlayerImpetraChanged(IGameEvent e)
    {
        if (((HealthEventArgs)e).currentHealth > 0) return;
        Prompt(string.Format("Tap the rest {0} button to recover all impetra.", RestGlyph));
        bus?.SubscribeToEvent(E.PlayerRestRequested, typeof(NoEventArgs), OnRested);
    }

    private void OnRested(IGameEvent e)
    {
        bus?.UnSubscribeToEvent(E.PlayerRestRequested, OnRested);
        ShowProgress();
    }
}

/// <summary>Explains resting and waits for the player to rest.</summary>
public sealed class ImpetraExplanationTurn : TutorialTurn
{
    public ImpetraExplanationTurn() => bus?.TriggerEvent(E.ShowPlayerAttackCards, new SendObjectEventArgs<bool>(true));

    public override void DoTurn()
    {
        ReportStarted("Started_ImpetraTutorial");
        PauseGameTime();
        Prompt(string.Format("Rest {0} to recover full impetra {1}, but you can only parry while resting.", RestGlyph, ImpetraGlyph), true);
        bus?.SubscribeToEvent(E.TimingInputPressed, typeof(NoEventArgs), OnTimingInputPressed);
    }

    private void OnTimingInputPressed(IGameEvent e)
    {
        ResumeGameTime();
        Prompt(string.Format("Tap the rest {0} button to recover all impetra", RestGlyph));
        bus?.UnSubscribeToEvent(E.TimingInputPressed, OnTimingInputPressed);
        bus?.SubscribeToEvent(E.PlayerRestRequested, typeof(NoEventArgs), OnRestRequested);
        Complete();
    }

    private void OnRestRequested(IGameEvent e)
    {
        bus?.UnSubscribeToEvent(E.PlayerRestRequested, OnRestRequested);
        InsertBeforePlanning(new SpeedExplanationTurn());
    }
}

/// <summary>Hands over the slow card, explains speed over two taps and waits for the slow attack.</summary>
public sealed class SpeedExplanationTurn : TutorialTurn
{
    public const int SlowCardId = 3;
    public const int SlowAttackDamage = 4;

    public List<string> tutorialStrings;

    public SpeedExplanationTurn()
    {
        tutorialStrings = ["Long press an attack card to see when it will happen on the timeline", "Make an attack after the opponent to continue"];
        bus?.TriggerEvent(E.ShowPlayerAttackCards, new SendObjectEventArgs<bool>(true));
    }

    public override void DoTurn()
    {
        ReportStarted("Started_SpeedTutorial");
        PauseGameTime();
        var card = DatabaseController.instance?.attackActionDatabase?.GetAttackActionModel(SlowCardId);
        if (card != null) bus?.TriggerEvent(E.AddAttackActionToPlayer, new SendObjectEventArgs<AttackActionModel>(card));
        Prompt(string.Format("An attack with a larger speed {0} value will go slower", SpeedGlyph), true);
        bus?.SubscribeToEvent(E.TimingInputPressed, typeof(NoEventArgs), OnTimingInputPressed);
    }

    public override void Tick()
    {
    }

    private void OnTimingInputPressed(IGameEvent e)
    {
        if (tutorialStrings.Count == 0) return;
        var line = tutorialStrings[0];
        tutorialStrings.RemoveAt(0);
        if (tutorialStrings.Count > 0)
        {
            Prompt(line, true);
            return;
        }
        ResumeGameTime();
        Prompt(line);
        bus?.UnSubscribeToEvent(E.TimingInputPressed, OnTimingInputPressed);
        bus?.SubscribeToEvent(E.AttackInitiated, typeof(AttackEventArgs), OnAttackInitiated);
        Complete();
    }

    private void OnAttackInitiated(IGameEvent e)
    {
        if (((AttackEventArgs)e).damage != SlowAttackDamage) return;
        bus?.UnSubscribeToEvent(E.AttackInitiated, OnAttackInitiated);
        InsertBeforePlanning(new RecoverImpetraTurn(7));
    }
}

/// <summary>Checks, after each planning turn, that the player has recovered impetra before the chain lesson.</summary>
public sealed class RecoverImpetraTurn : TutorialTurn
{
    public int impetraToWaitFor;

    public RecoverImpetraTurn(int impetraToWaitFor) => this.impetraToWaitFor = impetraToWaitFor;

    public override void DoTurn()
    {
        int? answer = null;
        bus?.TriggerEvent(E.RequestPlayerImpetra, new SendObjectEventArgs<Action<int>>(v => answer = v));
        // Nobody to answer (no statistics component in the scene): the loadout holds the same figure.
        var impetra = answer ?? RunServices.current?.loadout?.playerModel.impetra ?? 0;
        if (impetra > impetraToWaitFor)
        {
            InsertBeforePlanning(new ComboExplanationTurn());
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

    public ComboExplanationTurn() =>
        tutorialStrings = ["Long press an attack card to see the attack's weapon type.", "Tap on any attack card"];

    public override void DoTurn()
    {
        ReportStarted("Started_ComboTutorial");
        PauseGameTime();
        Prompt("Attacks with the same weapon can be chained together", true);
        bus?.SubscribeToEvent(E.TimingInputPressed, typeof(NoEventArgs), OnTimingInputPressed);
    }

    private void OnTimingInputPressed(IGameEvent e)
    {
        if (tutorialStrings.Count == 0) return;
        var line = tutorialStrings[0];
        tutorialStrings.RemoveAt(0);
        if (tutorialStrings.Count > 0)
        {
            Prompt(line, true);
            return;
        }
        ResumeGameTime();
        Prompt(line);
        bus?.UnSubscribeToEvent(E.TimingInputPressed, OnTimingInputPressed);
        // Until the attack starts, a tap must not go to the attack timing: the player is to pick a card.
        bus?.TriggerEvent(E.DisableInput, new SendObjectEventArgs<bool>(true));
        bus?.SubscribeToEvent(E.AttackInitiated, typeof(AttackEventArgs), OnAttackInitiated);
        Complete();
    }

    private void OnAttackInitiated(IGameEvent e)
    {
        var args = (AttackEventArgs)e;
        if (args.attackerID != Constants.PlayerID || !args.attackStart) return;
        bus?.TriggerEvent(E.DisableInput, new SendObjectEventArgs<bool>(false));
        bus?.UnSubscribeToEvent(E.AttackInitiated, OnAttackInitiated);
        PauseGameTime();
        Prompt("Tap another attack card now.");
        bus?.SubscribeToEvent(E.AttackActionCardTapped, typeof(SendObjectEventArgs<AttackActionModel>), OnCardTapped);
    }

    private void OnCardTapped(IGameEvent e)
    {
        ResumeGameTime();
        bus?.UnSubscribeToEvent(E.AttackActionCardTapped, OnCardTapped);
        Register(new ComboTestTurn());
    }
}

/// <summary>Counts two chains by the player; at each planning turn it reminds the player to rest when impetra runs low.</summary>
public sealed class ComboTestTurn : TutorialTurn
{
    public const int ChainsToPass = 2;
    public const int LowImpetra = 6;

    public int numTimesComboed;

    public ComboTestTurn()
    {
        numTimesComboed = 0;
        ShowProgress();
        bus?.SubscribeToEvent(E.AttackChained, typeof(AttackChainedArgs), OnAttackChained);
        bus?.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), OnTurnChange);
    }

    public override void DoTurn() => Complete();

    private void ShowProgress() =>
        Prompt(string.Format("Tap another card when your attack hits the enemy.\nChain {0}/2 attacks.", numTimesComboed));

    private void OnAttackChained(IGameEvent e)
    {
        if (((AttackChainedArgs)e).attackerID != Constants.PlayerID) return;
        numTimesComboed++;
        ShowProgress();
        if (numTimesComboed < ChainsToPass) return;
        bus?.UnSubscribeToEvent(E.AttackChained, OnAttackChained);
        bus?.UnSubscribeToEvent(E.TurnChange, OnTurnChange);
        Register(new DefeatEnemyToContinueTurn());
    }

    private void OnTurnChange(IGameEvent e)
    {
        if (!TurnClass.Is<PlanningTurn>(((SendObjectEventArgs<Type>)e).value)) return;
        var impetra = RunServices.current?.loadout?.playerModel.impetra ?? 0;
        if (impetra > LowImpetra) ShowProgress();
        else Prompt(string.Format("Tap {0} to recover all impetra.\nChain {1}/2 attacks.", RestGlyph, numTimesComboed));
    }
}

/// <summary>Switches damage back on; the first death after that completes the tutorial and refills the player's bars.</summary>
public sealed class DefeatEnemyToContinueTurn : TutorialTurn
{
    public const int FullValue = 10;

    public DefeatEnemyToContinueTurn()
    {
        Prompt("Defeat the enemy to complete the tutorial");
        bus?.SubscribeToEvent(E.NotifyDeath, typeof(SendObjectEventArgs<int>), OnNotifyDeath);
    }

    public override void DoTurn()
    {
        ReportStarted("Started_FinalTutorial");
        bus?.TriggerEvent(E.DisableDamage, new SendObjectEventArgs<bool>(false));
        Complete();
    }

    public override void Tick()
    {
    }

    private void OnNotifyDeath(IGameEvent e)
    {
        var progress = RunContext.current?.levelProgress;
        if (progress != null) progress.tutorialComplete = true;
        RunServices.SaveProgress("the tutorial's end");
        bus?.TriggerEvent(E.SetPlayerImpetra, new SendObjectEventArgs<int>(FullValue));
        bus?.TriggerEvent(E.PlayerHealthChanged, new HealthEventArgs(Constants.PlayerID, FullValue, FullValue));
        bus?.TriggerEvent(E.PlayerImpetraChanged, new HealthEventArgs(Constants.PlayerID, FullValue, FullValue));
    }
}
