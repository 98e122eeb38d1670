/*
 * Pairs the record types that carry progression data with the events they travel on, by adding one
 * row per record type to the table the caller passes in.
 */
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>The events whose records carry types of progression, for the one table of record types.</summary>
internal sealed class ProgressionEventRows : IEventRecordRows
{
    public void AddTo(EventRecordRows rows)
    {
        rows.Map(typeof(SendObjectEventArgs<RelicModel>), E.AddRelicToPanel, E.GivePlayerRelic, E.ShowRelicTooltip, E.HideRelicTooltip);
        // A list of relics is a different closed generic type from a single relic, so it needs its
        // own row.
        rows.Map(typeof(SendObjectEventArgs<List<RelicModel>>), E.CreateShopItems, E.CreateRelicPedestals);
        rows.Map(typeof(SendObjectEventArgs<List<EnvironmentalModel>>), E.RegisterEnvironment);
        rows.Map(typeof(SendObjectEventArgs<LevelUnlockModel>), E.ShowLevelUnlock);
        rows.Map(typeof(SendObjectEventArgs<IAPShopCardModel>), E.ShowIAPRelicWindow);
        rows.Map(typeof(SendObjectEventArgs<Action<int, bool, LevelUnlockModel>>), E.RequestRedeemableItems);
        rows.Map(typeof(StreakUpdateArgs), E.StreakUpdated);
        rows.Map(typeof(GemRequestPaymentArgs), E.RequestGemPayment);
        // The four events share one record holding just an amount and a position, so only the
        // event type tells which currency the amount is in.
        rows.Map(typeof(GemAnimationArgs), E.PlayGemAnimation, E.PlayGoldAnimation, E.PlayXPAnimation, E.PlayScrollAnimation);
        rows.Map(typeof(UnlockedRelicDisplayArgs), E.DisplayUnlockedRelics);
        rows.Map(typeof(BattlePassProgressionEvent), E.BattlePassProgression);
    }
}
