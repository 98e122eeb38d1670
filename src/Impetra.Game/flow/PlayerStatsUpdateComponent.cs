using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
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
        var bus = EventManager.instance;
        if (bus == null) return;
        bus.SubscribeToEvent(E.AddNewActionToPlayerLoadout, typeof(SendObjectEventArgs<int>), AddNewAction);
        bus.SubscribeToEvent(E.RemoveActionFromPlayerLoadout, typeof(SendObjectEventArgs<int>), RemoveAction);
        bus.SubscribeToEvent(E.ModifyPlayerGold, typeof(SendObjectEventArgs<int>), ModifyGold);
        bus.SubscribeToEvent(E.RequestPlayerGold, typeof(PlayerGoldRequestArgs), ReportGold);
        bus.SubscribeToEvent(E.GivePlayerRelic, typeof(SendObjectEventArgs<RelicModel>), GiveRelic);
        bus.SubscribeToEvent(E.RemovePlayerRelic, typeof(SendObjectEventArgs<int>), RemoveRelic);
        bus.SubscribeToEvent(E.RequestPlayerImpetra, typeof(SendObjectEventArgs<Action<int>>), ReportImpetra);
        bus.SubscribeToEvent(E.RequestAllRelicIDs, typeof(SendObjectEventArgs<Action<List<int>>>), ReportRelics);
        bus.SubscribeToEvent(E.AttackResult, typeof(AttackResultArgs), CountAttack);
        bus.SubscribeToEvent(E.GameComplete, typeof(SendObjectEventArgs<bool>), GameComplete);
        bus.SubscribeToEvent(E.RequestCurrentParryPercentage, typeof(SendObjectEventArgs<Action<float>>), ReportParryPercentage);
        bus.SubscribeToEvent(E.StreakUpdated, typeof(StreakUpdateArgs), StreakUpdated);
        bus.SubscribeToEvent(E.RequestMaxStreak, typeof(SendObjectEventArgs<Action<int>>), ReportMaxStreak);
        bus.SubscribeToEvent(E.RequestFinalScore, typeof(SendObjectEventArgs<Action<int>>), ReportFinalScore);
        bus.SubscribeToEvent(E.RequestTotalGold, typeof(PlayerGoldRequestArgs), ReportTotalGold);
        bus.SubscribeToEvent(E.TotalGoldGained, typeof(SendObjectEventArgs<int>), AddGoldGained);
    }

    private void AddNewAction(IGameEvent e)
    {
        var id = ((SendObjectEventArgs<int>)e).value;
        playerLoadout.playerDeck.Add(id);
        EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.playerStatus, $"Player has added id {id} from deck"));
    }

    private void RemoveAction(IGameEvent e)
    {
        var id = ((SendObjectEventArgs<int>)e).value;
        if (playerLoadout.playerDeck.Remove(id))
            EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.playerStatus, $"Player has removed id {id} from deck"));
        else
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.playerStatus, $"Cannot remove id {id} from player deck, player does not own it"));
    }

    // The publisher sends the new total.
    private void ModifyGold(IGameEvent e) => playerLoadout.playerGold = ((SendObjectEventArgs<int>)e).value;

    private void ReportGold(IGameEvent e) => ((PlayerGoldRequestArgs)e).reportGold(playerLoadout.playerGold);

    private void GiveRelic(IGameEvent e) => playerLoadout.playerRelics.Add(((SendObjectEventArgs<RelicModel>)e).value.id);

    private void RemoveRelic(IGameEvent e)
    {
        var id = ((SendObjectEventArgs<int>)e).value;
        playerLoadout.playerRelics.Remove(id);
        EngineLog.Log("Removing relic: " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " from player relics");
    }

    private void ReportImpetra(IGameEvent e) => ((SendObjectEventArgs<Action<int>>)e).value(playerLoadout.playerModel.impetra);

    // The request carries a plain list; the ids are handed over as a copy of the player record's.
    private void ReportRelics(IGameEvent e) => ((SendObjectEventArgs<Action<List<int>>>)e).value([.. playerLoadout.playerRelics]);

    private void CountAttack(IGameEvent e)
    {
        var result = (AttackResultArgs)e;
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

    private void GameComplete(IGameEvent e)
    {
        if (((SendObjectEventArgs<bool>)e).value) playerStats.numGamesWon++;
    }

    // Before the player has been attacked there is no share to report, and no answer is given.
    private void ReportParryPercentage(IGameEvent e)
    {
        var s = playerStats;
        if (s.currentTimesBlocked + s.currentTimesParried + s.currentTimesHit > 0)
            ((SendObjectEventArgs<Action<float>>)e).value(s.ParryPercentage());
    }

    private void StreakUpdated(IGameEvent e)
    {
        var streak = (StreakUpdateArgs)e;
        var stats = playerStats;
        if (stats.currentGameMaxStreak < streak.currentStreak) stats.currentGameMaxStreak = streak.currentStreak;
        stats.currentStreak = streak.currentStreak;
        stats.currentStreakCooldown = streak.currentCountdown;
    }

    private void ReportMaxStreak(IGameEvent e) => ((SendObjectEventArgs<Action<int>>)e).value(playerStats.currentGameMaxStreak);

    private void ReportFinalScore(IGameEvent e) =>
        ((SendObjectEventArgs<Action<int>>)e).value(FinalScore.Compute(Saves.levelProgress, playerStats, playerLoadout.playerGold,
            [.. RunContext.CurrentGameMods], RunContext.current?.RunningLiveEventMods ?? []));

    private void ReportTotalGold(IGameEvent e) =>
        ((PlayerGoldRequestArgs)e).reportGold(FinalScore.ScaledGold(playerStats.totalGoldGained, [.. RunContext.CurrentGameMods]));

    private void AddGoldGained(IGameEvent e) => playerStats.totalGoldGained += ((SendObjectEventArgs<int>)e).value;
}
