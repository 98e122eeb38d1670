using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using State = Impetra.Game.Flow.NPCController.SurvivorState;

namespace Impetra.Game.Flow;

/// <summary>
/// The survivor's room: the player may give the survivor the run's apple and cloak. With both, the account gains
/// the village region and the rest of this run goes through region 6 instead of region 2.
/// </summary>
public class QuestNPCTurn : PlanningTurn
{
    public const string ContinueText = "Tap to continue.";

    public int npcID;
    public List<int> appleRelic = [20, 220, 320];
    public List<int> cloakRelic = [7, 207, 307];

    public QuestNPCTurn(float waitTime = 0f) : base(waitTime)
    {
        var bus = EventManager.Required;
        bus.Subscribe<NoEventArgs>(this, E.DonateRelics, OnDonateRelics);
        bus.Subscribe<NoEventArgs>(this, E.ExitLevel, _ => ExitLevel());
    }

    public override void DoTurn()
    {
        BeginCollecting();
        RoomRules.StartRoom();
        var present = FindSurvivor();
        RoomRules.Publish(E.ChangeNPCState, new ChangeNPCStateArgs(npcID, State.Default));
        if (!present) ExitLevel();
    }

    /// <summary>Asks the survivor's id; false when no survivor answered.</summary>
    protected bool FindSurvivor()
    {
        var present = false;
        RoomRules.Publish(E.GetNPCID, new SendObjectEventArgs<Action<int>>(id =>
        {
            npcID = id;
            present = true;
        }));
        return present;
    }

    public void ExitLevel() => RoomRules.ExitLevel();

    /// <summary>Every (2, n) of the run's level list becomes (6, n); the cursor stays where it is.</summary>
    public void ReplaceRegion2()
    {
        var progress = RunContext.Required.levelProgress;
        if (progress == null) return;
        progress.regionLevelNumberList = progress.regionLevelNumberList.Select(l => l.Item1 == 2 ? (6, l.Item2) : l).ToList();
        progress.Stamp();
    }

    private void OnDonateRelics(NoEventArgs e)
    {
        List<int> held = [];
        RoomRules.Publish(E.RequestAllRelicIDs, new SendObjectEventArgs<Action<List<int>>>(ids => held = ids.ToList()));
        var apple = appleRelic.FirstOrDefault(held.Contains);
        var cloak = cloakRelic.FirstOrDefault(held.Contains);
        if (apple == 0 && cloak == 0)
        {
            SetState(State.None);
        }
        else if (cloak == 0)
        {
            SetState(State.Cold);
            RemoveRelic(apple);
        }
        else if (apple == 0)
        {
            SetState(State.Hungry);
            RemoveRelic(cloak);
        }
        else
        {
            SetState(State.Success);
            RemoveRelic(cloak);
            RemoveRelic(apple);
            RoomRules.Publish(E.DismissDonateRow, new NoEventArgs());
            ReplaceRegion2();
            RoomRules.Publish(E.ShowTextPrompt, new TextPromptDisplayArgs(true, ContinueText, true, onGround: true));
        }
        RunServices.SaveProgress("a donation");
    }

    protected void SetState(State state) => RoomRules.Publish(E.ChangeNPCState, new ChangeNPCStateArgs(npcID, state));

    private static void RemoveRelic(int id) => RoomRules.Publish(E.RemovePlayerRelic, new SendObjectEventArgs<int>(id));
}

/// <summary>The crossroads: the saved survivor greets the player, who takes the left path (region 2) or the right (region 6).</summary>
public class CrossRoadsTurn : QuestNPCTurn
{
    public CrossRoadsTurn(float waitTime = 0f) : base(waitTime) =>
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.PickCrossroads, OnPickCrossroads);

    public override void DoTurn()
    {
        BeginCollecting();
        RoomRules.StartRoom();
        FindSurvivor();
        SetState(State.Saved);
    }

    private void OnPickCrossroads(SendObjectEventArgs<int> e)
    {
        var pick = e.value;
        if (pick == 2)
        {
            EngineLog.Log("Player picked right option");
            ReplaceRegion2();
        }
        else if (pick == 1)
        {
            EngineLog.Log("Player picked left option");
        }
        RunServices.SaveProgress("the crossroads' choice");
        ExitLevel();
    }
}
