using Impetra.Game.Flow;
using Impetra.Game.Presentation;

namespace Impetra.Game.Progression;

/// <summary>
/// At the end of a won run, purifies every cursed relic held into a copy of its base relic in the account, refunds
/// surplus copies in gems, shows the purified relics and waits for a tap.
/// </summary>
public sealed class CheckForCursedRelicsTurn : TurnEvent
{
    public const string TapPrompt = "Tap screen to continue";

    private readonly IList<int> _heldRelics;

    /// <param name="heldRelics">The relic ids held in the run (the run loadout's relics), read when the turn runs.</param>
    public CheckForCursedRelicsTurn(IList<int> heldRelics) => _heldRelics = heldRelics;

    public override void DoTurn()
    {
        var db = DatabaseController.Required.relicDatabase;
        var bases = new List<int>();
        foreach (var id in _heldRelics)
        {
            var relic = db?.GetRelicModel(id);
            if (relic == null)
            {
                EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.relic, $"Held relic {id} names no relic; it cannot be purified"));
                continue;
            }
            if (relic.level == 0) bases.Add(relic.levelupID);
        }
        if (bases.Count == 0)
        {
            Complete();
            return;
        }

        var account = RunContext.Required.account;
        var surplus = 0;
        if (account != null)
            foreach (var b in bases) surplus += account.UnlockRelic(b);

        var bus = EventManager.Required;
        if (surplus > 0)
            bus.TriggerEvent(EventManager.EventTypes.PlayGemAnimation, new GemAnimationArgs(surplus * Constants.Relic.GemRefund, AccountSaving.ScreenCentre()));
        bus.TriggerEvent(EventManager.EventTypes.DisplayUnlockedRelics, new UnlockedRelicDisplayArgs(true, bases));
        bus.TriggerEvent(EventManager.EventTypes.ShowTextPrompt, new TextPromptDisplayArgs(true, TapPrompt, false));
        bus.TriggerEvent(EventManager.EventTypes.WaitForScreenClick, new WaitForScreenClickArgs(true, OnScreenClicked));
    }

    private void OnScreenClicked()
    {
        var bus = EventManager.Required;
        bus.TriggerEvent(EventManager.EventTypes.DisplayUnlockedRelics, new UnlockedRelicDisplayArgs(false, []));
        bus.TriggerEvent(EventManager.EventTypes.ShowTextPrompt, new TextPromptDisplayArgs(false, TapPrompt, false));
        Complete();
    }

    private void Complete() => RaiseComplete(false);
}
