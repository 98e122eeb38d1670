/*
 * Turns taps on the quest and crossroads buttons into events and slides the buttons in or out as
 * turns change. The rows decide nothing themselves: QuestNPCTurn and CrossRoadsTurn subscribe to
 * the published events and carry out the choice.
 */
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>The donate and deny buttons of the quest room, in at every start of the quest turn.</summary>
public class DonateRow : Component
{
    public SlidingPanelComponent? slidingPanelComponent;

    protected override void Awake() => slidingPanelComponent ??= GetComponent<SlidingPanelComponent>();

    protected override void Start()
    {
        var bus = EventManager.Required;
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        // After a full donation the quest turn goes on to a text prompt, so the row is dismissed
        // by its own event rather than by a turn change.
        bus.Subscribe<NoEventArgs>(this, E.DismissDonateRow, _ => slidingPanelComponent?.HidePanel(true));
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        // CrossRoadsTurn derives from QuestNPCTurn; a test that accepted subclasses would bring
        // the donate buttons up at the crossroads too.
        if (TurnClass.IsExactly<QuestNPCTurn>(e.value)) slidingPanelComponent?.ShowPanel(true);
        else slidingPanelComponent?.HidePanel(false);
    }

    public void DonateRelics() => RoomRules.Publish(E.DonateRelics, new NoEventArgs());

    public void Deny() => RoomRules.Publish(E.ExitLevel, new NoEventArgs());
}

/// <summary>The two path buttons of the crossroads.</summary>
public class CrossroadsRow : Component
{
    public SlidingPanelComponent? leftOption;
    public SlidingPanelComponent? rightOption;

    protected override void Start() =>
        EventManager.Required.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        var crossroads = TurnClass.Is<CrossRoadsTurn>(e.value);
        // The row switches itself off here and relies on this same subscription to wake it, so
        // events must still reach it while inactive.
        GameObject.SetActive(crossroads);
        if (crossroads)
        {
            leftOption?.ShowPanel(true);
            rightOption?.ShowPanel(true);
        }
        else
        {
            leftOption?.HidePanel(false);
            rightOption?.HidePanel(false);
        }
    }

    /// <summary>
    /// CrossRoadsTurn reads 1 as keeping the level list and 2 as replacing region 2 with region 6.
    /// </summary>
    public void PickLeftOption() => RoomRules.Publish(E.PickCrossroads, new SendObjectEventArgs<int>(1));

    public void PickRightOption() => RoomRules.Publish(E.PickCrossroads, new SendObjectEventArgs<int>(2));
}
