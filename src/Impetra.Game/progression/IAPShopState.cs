namespace Impetra.Game.Progression;

/// <summary>The kinds of daily-shop card.</summary>
[SavedRecord("IAPShopCardTypes")]
public enum IAPShopCardTypes
{
    Relic = 0,
    RelicChest = 1,
    Gear = 2,
}

/// <summary>A card of the shop's shelves: what it offers, its texts and price, and whether it was bought.</summary>
[SavedRecord("IAPShopCardModel")]
public partial interface IAPShopCardModel
{
    IAPShopCardTypes cardType { get; }
    string? cardName { get; set; }
    string? imagePath { get; set; }
    string? costText { get; set; }
    bool unlocked { get; set; }

    /// <summary>Asks the shop's unlock window to offer this card.</summary>
    void UnlockPrompt();
}

/// <summary>Shared by the card models: the prompt is the same request for every card.</summary>
internal static class ShopCardPrompt
{
    public static void Publish(IAPShopCardModel card) =>
        EventManager.Required.TriggerEvent(EventManager.EventTypes.ShowIAPRelicWindow, new SendObjectEventArgs<IAPShopCardModel>(card));
}

/// <summary>
/// A copy of a relic for gold. Texts and price are fixed when the card is rolled and stored with it, so a card read
/// back from the state shows what it showed then.
/// </summary>
[SavedRecord("IAPRelicShopCard")]
public sealed class IAPRelicShopCard : IAPShopCardModel
{
    public IAPRelicShopCard(int baseRelicId, bool unlocked, string relicName, string relicImagePath, int ngLevel)
    {
        cardName = relicName;
        imagePath = "Sprites/" + relicImagePath;
        cost = 1000 + Constants.IAP.RelicGemCostPerNGLevel * ngLevel;
        costText = string.Format(CultureInfo.InvariantCulture, "{0}{1}", cost, Constants.IconStrings.goldCoinIcon);
        this.unlocked = unlocked;
        this.baseRelicId = baseRelicId;
    }

    public IAPShopCardTypes cardType => IAPShopCardTypes.Relic;
    public string? cardName { get; set; }
    public string? imagePath { get; set; }
    public string? costText { get; set; }
    public bool unlocked { get; set; }
    public int baseRelicId { get; set; }
    public int cost { get; set; }

    public void UnlockPrompt() => ShopCardPrompt.Publish(this);

    public override bool Equals(object? obj) =>
        obj is IAPRelicShopCard o && o.cardName == cardName && o.imagePath == imagePath && o.costText == costText
        && o.unlocked == unlocked && o.baseRelicId == baseRelicId && o.cost == cost;

    public override int GetHashCode() => HashCode.Combine(cardName, imagePath, costText, unlocked, baseRelicId, cost);
}

/// <summary>The free relic chest of the daily shelf.</summary>
[SavedRecord("IAPRelicChestCard")]
public sealed class IAPRelicChestCard : IAPShopCardModel
{
    public IAPRelicChestCard(bool unlocked)
    {
        cardName = "Relic Chest";
        imagePath = "Sprites/newRelicIconDark";
        costText = "Free";
        this.unlocked = unlocked;
    }

    public IAPShopCardTypes cardType => IAPShopCardTypes.RelicChest;
    public string? cardName { get; set; }
    public string? imagePath { get; set; }
    public string? costText { get; set; }
    public bool unlocked { get; set; }

    public void UnlockPrompt() => ShopCardPrompt.Publish(this);

    public override bool Equals(object? obj) =>
        obj is IAPRelicChestCard o && o.cardName == cardName && o.imagePath == imagePath && o.costText == costText && o.unlocked == unlocked;

    public override int GetHashCode() => HashCode.Combine(cardName, imagePath, costText, unlocked);
}

/// <summary>
/// The daily shop's shelf: when the roll ends, the daily cards (each marking whether it was bought), whether the
/// player has opened the shop since, and the version that rolled it.
/// </summary>
[SavedRecord("IAPShopState")]
public sealed class IAPShopState
{
    public DateTime dailyShopEndTime = DateTime.MinValue;
    public List<IAPShopCardModel> currentDailyCards = [];
    public bool shopClickedOn;
    public string? applicationVersion = "";

    /// <summary>True when the roll has ended or another version rolled it.</summary>
    public bool DoesDailyShopNeedToBeRefreshed(string runningVersion) =>
        SavedModelClock.Now > dailyShopEndTime || applicationVersion != runningVersion;

    /// <summary>Against the cloud copy: the later roll wins; on the same roll the copy with more bought cards, this one on a tie.</summary>
    public bool DetermineIfWeAreUpToDate(IAPShopState other)
    {
        if (dailyShopEndTime == other.dailyShopEndTime) return SoldCount() >= other.SoldCount();
        return other.dailyShopEndTime < dailyShopEndTime;
    }

    public int SoldCount() => currentDailyCards?.Count(c => c is { unlocked: true }) ?? 0;

    public void LogObject() =>
        EngineLog.Log("IAPShopState: " + string.Format(CultureInfo.InvariantCulture, "shopEndTime: {0}", dailyShopEndTime)
                      + string.Format(CultureInfo.InvariantCulture, "bought items: {0}", SoldCount()));

    public override bool Equals(object? obj) =>
        obj is IAPShopState o && o.dailyShopEndTime == dailyShopEndTime && o.shopClickedOn == shopClickedOn
        && (currentDailyCards == null || o.currentDailyCards == null
            ? currentDailyCards == o.currentDailyCards
            : currentDailyCards.SequenceEqual(o.currentDailyCards));

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(dailyShopEndTime);
        foreach (var card in currentDailyCards ?? []) hash.Add(card);
        hash.Add(shopClickedOn);
        return hash.ToHashCode();
    }
}
