using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Foundation;

/// <summary>
/// The record type every event carries: what each subscription must name and each publisher must build. The bus
/// fixes an event's record type by its first subscription and refuses every other record, so one wrong type
/// silently switches a feature off; the game's tests check every subscription and publication against this table.
/// An event that is absent here (retired, or kept only for its number) carries no record at all.
/// </summary>
public static class EventRecordTypes
{
    private static readonly Dictionary<E, Type> table = Build();

    /// <summary>The record type of the event, or null when the event carries none.</summary>
    public static Type? Of(E eventType) => table.GetValueOrDefault(eventType);

    public static IReadOnlyDictionary<E, Type> All => table;

    /// <summary>Events that keep their number but are neither published nor heard, so they carry no record.</summary>
    public static readonly IReadOnlyList<E> Unused =
    [
        E.AttackTimingInitiated, E.MoveToAttack, E.SubmitID, E.GivePlayerNewAction, E.DifferentWeaponChained,
        E.NewGameModeUnlocked, E.CharacterAlreadyDead, E.ReportCenterPosition, E.ResubmitTurnActions,
        E.TestStatusDoEffect, E.TestStatusRegisterEffect, E.TestStatusUnRegisterEffect, E.UpdateTargetView,
        E.BattlePassSectionVisible, E.UpdateBattlePassObjects,
    ];

    private static Dictionary<E, Type> Build()
    {
        var t = new Dictionary<E, Type>();

        void Map(Type record, params E[] events)
        {
            foreach (var e in events)
                if (!t.TryAdd(e, record))
                    throw new InvalidOperationException($"{e} is given two record types: {TypeNames.Of(t[e])} and {TypeNames.Of(record)}");
        }

        Map(typeof(NoEventArgs),
            E.TimingInputPressed, E.RequestTurnActions, E.PromptTargetSelection, E.ScreenFlash, E.ReloadPlayerPrefs,
            E.StartBlockNotification, E.PlayerRestRequested, E.PauseGameTime, E.ResumeGameTime, E.TimeBarAdvanced,
            E.CreateExitPost, E.CancelCurrentTurn, E.TimingInputDePressed, E.PlayerBlocked, E.CreateSignPost,
            E.PromptRelicSelection, E.NotEnoughImpetraForAttack, E.GivePlayerGoldFromDefeatingEnemy, E.PromptMoreGems,
            E.CreatePortal, E.DenyPortal, E.ExitShop, E.HideBossTitle, E.RelicUnlocked, E.ReviveScreenComplete,
            E.ShowReviveScreen, E.RefreshIAPShop, E.ShowBugReporter, E.ChainFlash, E.BackupRestorePrompt,
            E.GameOverScreenComplete, E.ShareGif, E.ResumeGameFromSleep, E.CreateHiddenExitPost, E.DonateRelics,
            E.DismissDonateRow, E.ExitLevel, E.ShowFilterManager, E.GearUpdated, E.FlashGearDetail, E.GearAdded,
            E.GearLimitUpdated, E.ShowSelectManager, E.EquipGearUpdated, E.BattlePassUpdated, E.BattlePassItemRedeemed,
            E.BattlePassUpdateComplete, E.PromptMoreGold, E.HidePromptTooltip, E.FeaturesUpdated, E.UpdateGemsDisplay);

        Map(typeof(SendObjectEventArgs<int>),
            E.TurnComplete, E.PickTarget, E.NotifyDeath, E.GivePlayerGold, E.AddNewActionToPlayerLoadout,
            E.RemoveActionFromPlayerLoadout, E.ModifyPlayerGold, E.PauseAnimation, E.ResumeAnimation, E.SetPlayerImpetra,
            E.AdvanceTimeBar, E.TargetClickedOn, E.GainPlayerHealth, E.MaxHealthExceeded, E.SetOverflowHealth,
            E.DisableBlocking, E.SkipCharacterTurn, E.AttackBrokeEnemy, E.PlayerHit, E.PlayerHitResolved,
            E.PlayerTookHealthDamage, E.GainMaxImpetra, E.GainMaxHealth, E.NotifyShopItemDeath, E.AttackActionStarted,
            E.ReportRegionID, E.GivePlayerGems, E.QueueRepeatAttackChain, E.RelicButtonPicked, E.GemDoublerUsed,
            E.CharacterShouldBeDead, E.RelicTriggered, E.RemovePlayerRelic, E.PickCrossroads, E.RequestGoldPayment,
            E.GivePlayerPersistentGold, E.TotalGoldGained, E.MakeDualAttack, E.RemoveRelicFromPanel, E.PostTargetPicked,
            E.ClearAllStatuses, E.EnemyRestRequested, E.PlayerXPGained, E.PlayerXPGainCalculated);

        Map(typeof(SendObjectEventArgs<bool>),
            E.GameOver, E.ReplaceAttackActionPrompt, E.ShowGameOverScreen, E.DisableDamage, E.ShowPlayerAttackCards,
            E.DisableCoinSpawner, E.DisableAttackChaining, E.MakeShopItemsFree, E.DisableInput, E.GameComplete,
            E.PaletteSwapLight, E.ShowBlacksmithPanel);

        Map(typeof(SendObjectEventArgs<float>), E.HitStop, E.ModifyGoldMod, E.SetPlayerHealth);
        Map(typeof(SendObjectEventArgs<string>), E.SetBackgroundImage, E.AdShown);
        Map(typeof(SendObjectEventArgs<Guid>), E.GuidComplete);
        Map(typeof(SendObjectEventArgs<Vector3>), E.PlayDeathAnimation);
        // The class of the turn that starts now.
        Map(typeof(SendObjectEventArgs<Type>), E.TurnChange);

        // Pairs: (combatant, amount) for the int pairs.
        Map(typeof(SendObjectEventArgs<(int, int)>), E.ModifyShieldOfID, E.ModifyCharacterHealth, E.ModifyAttackDistribution);
        Map(typeof(SendObjectEventArgs<(int, List<int>)>), E.ReportEliteEnemyRelics);

        // Queries answered through the callback during the publication.
        Map(typeof(SendObjectEventArgs<Action<int>>),
            E.RequestPlayerImpetra, E.RequestExitID, E.RequestMaxStreak, E.RequestFinalScore, E.GetNPCID, E.RequestTauntTargets);
        Map(typeof(SendObjectEventArgs<Action<float>>), E.RequestCurrentParryPercentage);
        Map(typeof(SendObjectEventArgs<Action<List<int>>>), E.RequestAllRelicIDs);

        // Records of the foundation.
        Map(typeof(HealthEventArgs), E.PlayerHealthChanged, E.PlayerImpetraChanged);
        Map(typeof(RequestAttackPositionArgs), E.RequestAttackPosition, E.RequestRangedTargetPosition);
        Map(typeof(RequestAllIDArgs), E.RequestAllIDs);
        Map(typeof(ReportPositionArgs), E.ReportPosition, E.ReportBasePosition);
        Map(typeof(TutorialPromptArgs), E.TutorialPromptDisplay);
        Map(typeof(PlayerGoldRequestArgs), E.RequestPlayerGold, E.RequestTotalGold);
        Map(typeof(SendIDAndIntArgs), E.EnemyParried, E.GainImpetra, E.ReportOverkillDamage);
        Map(typeof(IDAndHealthEventArgs), E.RequestIDsAndHealth, E.RequestShopItemIDs, E.RequestIDsAndImpetra);
        Map(typeof(RegisterEnemyArgs), E.RegisterEnemy);
        Map(typeof(BluntDamageDealtArgs), E.BluntDamageDealt);
        Map(typeof(TriggerEnemyInputEventArgs), E.TriggerEnemyInput);
        Map(typeof(IncomingDamageModEventArgs), E.ApplyIncomingDamageMod);
        Map(typeof(PushUnitSpeedArgs), E.PushCharacterSpeed);
        Map(typeof(ResourceEventArgs), E.ResourceEvent);
        Map(typeof(ModifyAttackArgs), E.RequestModifiedAttack);
        Map(typeof(DisplayPopupTextEventArgs), E.PopupText);
        Map(typeof(DisplayPopupTextForCharacterEventArgs), E.PopupTextForCharacter);
        Map(typeof(ScreenshakeArgs), E.Screenshake);

        // The rows whose records carry a subsystem's own types are kept by that subsystem.
        foreach (var rows in SubsystemRows()) rows.AddTo(new EventRecordRows(Map));

        return t;
    }

    // Every subsystem's rows, found in the game's assembly (so foundation names none of them), in a fixed order.
    private static IEnumerable<IEventRecordRows> SubsystemRows() =>
        typeof(EventRecordTypes).Assembly.GetTypes()
            .Where(t => typeof(IEventRecordRows).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (IEventRecordRows)Activator.CreateInstance(t, nonPublic: true)!);
}

/// <summary>
/// A subsystem's rows of the record table: the events whose records carry its own types. Each subsystem keeps one
/// class of rows beside its records; an event given two record types, here or anywhere, fails when the table is built.
/// </summary>
public interface IEventRecordRows
{
    void AddTo(EventRecordRows rows);
}

/// <summary>The table being built, as a subsystem's rows see it.</summary>
public sealed class EventRecordRows
{
    private readonly Action<Type, E[]> _map;

    internal EventRecordRows(Action<Type, E[]> map) => _map = map;

    /// <summary>Gives each event the record type it carries.</summary>
    public void Map(Type record, params E[] events) => _map(record, events);
}
