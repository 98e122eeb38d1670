using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>The events whose records carry types of the run flow, for the one table of record types.</summary>
internal sealed class FlowEventRows : IEventRecordRows
{
    public void AddTo(EventRecordRows rows)
    {
        rows.Map(typeof(SendObjectEventArgs<TurnSystem.PauseState>), E.PauseGame, E.ResumeGame);
        rows.Map(typeof(SendObjectEventArgs<ITurnEvent>), E.RegisterTurn, E.PrependTurn);
        rows.Map(typeof(SendObjectEventArgs<LevelModel>), E.SetLevelInfo, E.CheckForChallengeThisLevel);
        rows.Map(typeof(InsertTurnArgs), E.InsertTurn);
        rows.Map(typeof(SceneTransitionArgs), E.TransitionScene);
        rows.Map(typeof(ChangeNPCStateArgs), E.ChangeNPCState);
        rows.Map(typeof(LevelCompleteArgs), E.LevelComplete, E.ReviveUsed);
        rows.Map(typeof(LevelTransitionArgs), E.DisplayLevelTransition);
    }
}
