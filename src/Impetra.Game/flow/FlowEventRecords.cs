namespace Impetra.Game.Flow;

// The records of the bus that carry the run flow's own types: turns, scene changes, the survivor's state.

public sealed class ChangeNPCStateArgs(int npcId, NPCController.SurvivorState state) : IGameEvent
{
    public int npcId = npcId;
    public NPCController.SurvivorState state = state;
}

/// <summary>Inserts a turn before the first queued turn of a class, or appends it when none is queued.</summary>
public sealed class InsertTurnArgs(ITurnEvent turnToAdd, Type turnToInsertBefore) : IGameEvent
{
    public ITurnEvent turnToAdd = turnToAdd;
    public Type turnToInsertBefore = turnToInsertBefore;
}

public sealed class SceneTransitionArgs(string nextScene, LevelTransitionArgs? levelTransitionArgs) : IGameEvent
{
    public string nextScene = nextScene;
    public LevelTransitionArgs? levelTransitionArgs = levelTransitionArgs;
}
