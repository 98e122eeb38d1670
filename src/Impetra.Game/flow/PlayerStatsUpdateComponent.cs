using Impetra.Game.Combat;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// The battle scene's one place where battle events become changes of the player's saved state: the statistics and
/// the run loadout. It answers the requests for the player's gold, impetra, relics, streak, parry share and score
/// through their callbacks, while the request is being published. It holds no state: the models are the save
/// controller's at each use, so a model replaced by a load or a cloud copy is picked up at once.
/// </summary>
public sealed class PlayerStatsUpdateComponent : Component
{
    private PlayerLoadout playerLoadout => Saves.playerLoadout;

    private PlayerStats playerStats => Saves.playerStats;

    private static SaveLoadController Saves =>
        SaveLoadController.instance ?? throw new InvalidOperationException("The player's statistics need the save controller.");

    protected override void Start()
    {
        var bus = EventManager.Required;
        if (bus == null) return;
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.AddNewActionToPlayerLoadout, AddNewAction);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.RemoveActionFromPlayerLoadout, RemoveAction);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.ModifyPlayerGold, ModifyGold);
        bus.Subscribe<PlayerGoldRequestArgs>(this, E.RequestPlayerGold, ReportGold);
        bus.Subscribe<SendObjectEventArgs<RelicModel>>(this, E.GivePlayerRelic, GiveRelic);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.RemovePlayerRelic, RemoveRelic);
        bus.Subscribe<SendObjectEventArgs<Action<int>>>(this, E.RequestPlayerImpetra, ReportImpetra);
        bus.Subscribe<SendObjectEventArgs<Action<List<int>>>>(this, E.RequestAllRelicIDs, ReportRelics);
        bus.Subscribe<AttackResultArgs>(this, E.AttackResult, CountAttack);
        bus.Subscribe<SendObjectEventArgs<bool>>(this, E.GameComplete, GameComplete);
        bus.Subscribe<SendObjectEventArgs<Action<float>>>(this, E.RequestCurrentParryPercentage, ReportParryPercentage);
        bus.Subscribe<StreakUpdateArgs>(this, E.StreakUpdated, StreakUpdated);
        bus.Subscribe<SendObjectEventArgs<Action<int>>>(this, E.RequestMaxStreak, ReportMaxStreak);
        bus.Subscribe<SendObjectEventArgs<Action<int>>>(this, E.RequestFinalScore, ReportFinalScore);
        bus.Subscribe<PlayerGoldRequestArgs>(this, E.RequestTotalGold, ReportTotalGold);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.TotalGoldGained, AddGoldGained);
    }

    private void AddNewAction(SendObjectEventArgs<int> e)
    {
        var id = e.value;
        playerLoadout.playerDeck.Add(id);
        EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.playerStatus, $"Player has added id {id} from deck"));
    }

    private void RemoveAction(SendObjectEventArgs<int> e)
    {
        var id = e.value;
        if (playerLoadout.playerDeck.Remove(id))
            EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.playerStatus, $"Player has removed id {id} from deck"));
        else
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.playerStatus, $"Cannot remove id {id} from player deck, player does not own it"));
    }

    // The publisher sends the new total.
    private void ModifyGold(SendObjectEventArgs<int> e) => playerLoadout.playerGold = e.value;

    private void ReportGold(PlayerGoldRequestArgs e) => e.reportGold(playerLoadout.playerGold);

    private void GiveRelic(SendObjectEventArgs<RelicModel> e) => playerLoadout.playerRelics.Add(e.value.id);

    private void RemoveRelic(SendObjectEventArgs<int> e)
    {
        var id = e.value;
        playerLoadout.playerRelics.Remove(id);
        EngineLog.Log("Removing relic: " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " from player relics");
    }

    private void ReportImpetra(SendObjectEventArgs<Action<int>> e) => e.value(playerLoadout.playerModel.impetra);

    // The request carries a plain list; the ids are handed over as a copy of the player record's.
    private void ReportRelics(SendObjectEventArgs<Action<List<int>>> e) => e.value([.. playerLoadout.playerRelics]);

    private void CountAttack(AttackResultArgs e)
    {
        var result = e;
        if (result.attackArgs?.targetID?.Contains(Constants.PlayerID) != true) return;
        var stats = playerStats;
        switch (result.blockState)
        {
            case PlayerBlockComponent.BlockState.None:
                stats.currentTimesHit++;
                break;
            case PlayerBlockComponent.BlockState.Parry:
                stats.currentTimesParried++;
                break;
            case PlayerBlockComponent.BlockState.Block:
                stats.currentTimesBlocked++;
                break;
        }
    }

    private void GameComplete(SendObjectEventArgs<bool> e)
    {
        if (e.value) playerStats.numGamesWon++;
    }

    // Before the player has been attacked there is no share to report, and no answer is given.
    private void ReportParryPercentage(SendObjectEventArgs<Action<float>> e)
    {
        var s = playerStats;
        if (s.currentTimesBlocked + s.currentTimesParried + s.currentTimesHit > 0)
            e.value(s.ParryPercentage());
    }

    private void StreakUpdated(StreakUpdateArgs e)
    {
        var streak = e;
        var stats = playerStats;
        if (stats.currentGameMaxStreak < streak.currentStreak) stats.currentGameMaxStreak = streak.currentStreak;
        stats.currentStreak = streak.currentStreak;
        stats.currentStreakCooldown = streak.currentCountdown;
    }

    private void ReportMaxStreak(SendObjectEventArgs<Action<int>> e) => e.value(playerStats.currentGameMaxStreak);

    private void ReportFinalScore(SendObjectEventArgs<Action<int>> e) =>
        e.value(FinalScore.Compute(Saves.levelProgress, playerStats, playerLoadout.playerGold,
            [.. RunContext.CurrentGameMods], RunContext.Required.RunningLiveEventMods ?? []));

    private void ReportTotalGold(PlayerGoldRequestArgs e) =>
        e.reportGold(FinalScore.ScaledGold(playerStats.totalGoldGained, [.. RunContext.CurrentGameMods]));

    private void AddGoldGained(SendObjectEventArgs<int> e) => playerStats.totalGoldGained += e.value;
}
