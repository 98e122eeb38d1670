using Impetra.Game.Combat;
using Impetra.Game.Passives;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// The row of status bars beside one combatant, driven only by its status controller's reports. An enemy's row
/// shows during its own turn, the player's turns and planning, and hides during other enemies' turns.
/// </summary>
public sealed class StatusEffectPanelView : Component
{
    public bool player;
    public int ownerId;
    public ObjectPool? buildupBar;
    /// <summary>The enemy whose statuses are shown; when unset, the combatant this panel is part of.</summary>
    public IStatusEffectOwner? owner;
    public Dictionary<StatusEffect.Effects, StatusBuildupBar> activeBars = new();

    private EventManager? _bus;
    private bool _enemyEvents;

    protected override void Start()
    {
        activeBars = new Dictionary<StatusEffect.Effects, StatusBuildupBar>();
        var bus = _bus = EventManager.Required;
        if (player)
        {
            ownerId = Constants.PlayerID;
        }
        else
        {
            var combatant = owner ?? GameObject.GetComponentInParent<IStatusEffectOwner>();
            if (combatant == null)
            {
                EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.statusEffect, "No owner found for statusEffectPanelView!"));
                GameObject.Destroy(GameObject);
                _bus = null;
                return;
            }
            ownerId = combatant.CharacterID;
            _enemyEvents = true;
            bus.Subscribe<TurnActionRegistrationEventArgs>(this, E.StartTurn, OnStartTurn);
            bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        }
        bus.Subscribe<UpdateStatusCountArgs>(this, E.UpdateStatusCount, OnUpdateStatusCount);
        bus.Subscribe<UpdateStatusCountArgs>(this, E.UpdateStatusDuration, OnUpdateStatusDuration);
    }

    protected override void OnDestroy()
    {
        var bus = _bus;
        _bus = null;
        if (bus == null) return;
        if (_enemyEvents)
        {
        }
    }

    public void UpdateStatusBuildup(StatusEffect.Effects statusType, int count, int threshold, bool procced)
    {
        if (!activeBars.TryGetValue(statusType, out var bar))
        {
            var made = buildupBar?.RequestObject();
            bar = made?.GetComponent<StatusBuildupBar>();
            if (made == null || bar == null)
            {
                EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.statusEffect, GameObject.Name + " has no status bar to show " + statusType));
                return;
            }
            made.SetActive(true);
            made.Transform.SetParent(Transform, worldPositionStays: false);
            bar.Initialize(statusType, count, threshold);
            activeBars[statusType] = bar;
        }
        bar.UpdateCount(count, threshold);
        if (procced)
        {
            bar.procced = true;
            // A status that has just started at full length goes to the front of the row.
            if (count == threshold) bar.Transform.SetAsFirstSibling();
        }
        // Only an exact 0 removes the bar: a negative buildup report is always followed by one of 0.
        if (count != 0) return;
        bar.GameObject.SetActive(false);
        activeBars.Remove(statusType);
        buildupBar!.ReturnObject(bar.GameObject);
    }

    private void OnUpdateStatusCount(UpdateStatusCountArgs args)
    {
        if (args.characterID == ownerId) UpdateStatusBuildup(args.effectType, args.count, args.threshold, false);
    }

    private void OnUpdateStatusDuration(UpdateStatusCountArgs args)
    {
        if (args.characterID == ownerId) UpdateStatusBuildup(args.effectType, args.count, args.threshold, true);
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        var id = e.characterID;
        GameObject.SetActive(id == ownerId || id == Constants.PlayerID);
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (PassiveTurnClasses.Current.StartsPlanningCycle(e.value)) GameObject.SetActive(true);
    }
}
