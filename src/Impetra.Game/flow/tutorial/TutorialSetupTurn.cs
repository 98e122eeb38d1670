using Impetra.Game.Combat;
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// Sets up the training level: starts the first run at region 1 level 0 with a one-card loadout, puts the player and
/// the training dummy on the field and queues damage-off, the first planning turn and the parry lesson. Every other
/// lesson is made by the one before it.
/// </summary>
public sealed class TutorialSetupTurn : TurnEvent
{
    public const int DummyRecordId = 0;
    public const string DummyName = "Training Dummy";
    public const string DummyTemplate = "trainingDummy";
    public const int DummyCardId = 1008;
    public const int DummyHealth = 5;
    public const int StartCardId = 0;
    public const int NewCardHealthReduction = 2;

    public AttackActionDatabase? attackDatabase = DatabaseController.Required.attackActionDatabase;

    public TutorialSetupTurn() => waitBeforeStartingTime = 1f;

    public override void DoTurn()
    {
        var bus = EventManager.Required;
        var progress = RunContext.Required.levelProgress;
        if (progress != null)
        {
            progress.regionNumber = 1;
            progress.levelNumber = 0;
            progress.inProgress = true;
            // The training level starts the first run: the best turn is that run's, never one of an earlier run.
            RunServices.Required.ResetBestTurnRecord();
            SetupLevelList(progress);
        }

        var loadout = SetupLoadout();
        // The loadout's own record goes to the field, as at every level: the combatant then keeps the loadout's
        // health and impetra current, which the recovery lesson reads.
        var player = loadout?.playerModel;
        if (player != null)
        {
            player.relics = [];
            bus.TriggerEvent(E.CreatePlayer, new SendObjectEventArgs<CharacterModel>(player));
        }
        else
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.tutorial, "There is no run loadout; the tutorial has no player"));

        foreach (var id in loadout?.playerDeck ?? [])
        {
            var card = attackDatabase?.GetAttackActionModel(id);
            if (card != null) bus.TriggerEvent(E.AddAttackActionToPlayer, new SendObjectEventArgs<AttackActionModel>(card));
        }

        bus.TriggerEvent(E.CreateEnemy, new SendObjectEventArgs<List<CharacterModel>>([MakeDummy()]));

        bus.TriggerEvent(E.TutorialPromptDisplay,
            new TutorialPromptArgs(true, false, string.Format("Attacks cost {0} impetra. Tap the attack card.", TutorialTurn.ImpetraGlyph)));

        bus.TriggerEvent(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(new DisableDamageTurn(1f)));
        bus.TriggerEvent(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(new NoHealthForNewCardsTurn()));
        bus.TriggerEvent(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(new PlanningTurn(0f)));
        bus.TriggerEvent(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(new ParryExampleTurn(TutorialController.Create(bus.Host))));
        RaiseComplete(false);
    }

    /// <summary>Every level of every region, region 1 from the training level (0) and the others from level 1.</summary>
    public static void SetupLevelList(LevelProgress progress)
    {
        var levels = DatabaseController.Required.levelDatabase;
        var list = new List<(int, int)>();
        foreach (var (region, last) in levels?.RunRegions(Logger.Type.tutorial) ?? [])
            for (var level = region == 1 ? 0 : 1; level <= last; level++) list.Add((region, level));
        if (list.Count == 0)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.tutorial, "The level table gives the tutorial no levels"));
            return;
        }
        progress.InitializeLevels(list);
    }

    private static IRunLoadout? SetupLoadout()
    {
        var loadout = RunServices.Required.loadout;
        loadout?.Reset(TurnSetupTurn.NewRunHealth, TurnSetupTurn.NewRunHealth, 0, TurnSetupTurn.NewRunImpetra, TurnSetupTurn.NewRunImpetra,
            [StartCardId], []);
        TurnSetupTurn.CountNewGame();
        return loadout;
    }

    private CharacterModel MakeDummy()
    {
        var dummy = new CharacterModel(DummyRecordId, DummyName, 0, DummyHealth, DummyHealth, 10, 10, 0, DummyTemplate, [[DummyCardId]], [], [],
            false, false);
        var card = attackDatabase?.GetAttackActionModel(DummyCardId);
        dummy.SetPossibleAttackActionModels(card == null ? [] : [[card]]);
        return dummy;
    }
}

/// <summary>
/// New cards give no health in the training level: a free heal would hide what blocking costs. Asked of the player
/// once it has started (a turn after the set-up), since the player made by the set-up answers nothing before.
/// </summary>
public sealed class NoHealthForNewCardsTurn : OneShotTurn
{
    protected override void Run() =>
        EventManager.Required.TriggerEvent(E.RequestControllerByID, new RequestControllerArgs(Constants.PlayerID,
            c => c.AddPassive(new ReduceActionCardHealthGainPassiveEffectModel(TutorialSetupTurn.NewCardHealthReduction))));
}
