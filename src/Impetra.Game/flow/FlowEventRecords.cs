using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;

namespace Impetra.Game.Flow;

// The records of the bus that carry the run flow's own types: turns, scene changes, the survivor's state.

public sealed class ChangeNPCStateArgs : IGameEvent
{
    public int npcId;
    public NPCController.SurvivorState state;

    public ChangeNPCStateArgs(int npcId, NPCController.SurvivorState state)
    {
        this.npcId = npcId;
        this.state = state;
    }
}

/// <summary>Inserts a turn before the first queued turn of a class, or appends it when none is queued.</summary>
public sealed class InsertTurnArgs : IGameEvent
{
    public ITurnEvent turnToAdd;
    public Type turnToInsertBefore;

    public InsertTurnArgs(ITurnEvent turnToAdd, Type turnToInsertBefore)
    {
        this.turnToAdd = turnToAdd;
        this.turnToInsertBefore = turnToInsertBefore;
    }
}

public sealed class SceneTransitionArgs : IGameEvent
{
    public string nextScene;
    public LevelTransitionArgs? levelTransitionArgs;

    public SceneTransitionArgs(string nextScene, LevelTransitionArgs? levelTransitionArgs)
    {
        this.nextScene = nextScene;
        this.levelTransitionArgs = levelTransitionArgs;
    }
}
