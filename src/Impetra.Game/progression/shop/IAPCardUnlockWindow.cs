using Impetra.Game.Flow;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>
/// The window a relic or gear card opens: what the card gives, and a buy button with its price. Buying takes the
/// price through the currency service and grants the goods; without the money it plays the error sound and asks
/// for more (nobody answers: there is nothing to buy money with). The free relic chest card skips the window and
/// opens its chest at once.
/// </summary>
public sealed class IAPCardUnlockWindow : Component
{
    public const string Prompt = "Unlock?";
    public const string NotEnough = "Not enough {0}!";
    public const float SecondTextDelay = 0.6f;

    public GameObject? window;
    public Label? title;
    public Label? description;
    public Image? picture;
    public Label? countText;
    public Label? unlockText;
    public Label? buttonText;
    public Button? buyButton;
    public IAPShopCardModel? currentModel;

    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<IAPShopCardModel>>(this, E.ShowIAPRelicWindow, OnShow);
        buyButton?.OnClick.AddListener(Unlock);
        window?.SetActive(false);
    }

    public bool Shown => window?.ActiveSelf == true;

    private void OnShow(SendObjectEventArgs<IAPShopCardModel> e) => ShowCard(e.value);

    public void ShowCard(IAPShopCardModel model)
    {
        currentModel = model;
        if (unlockText != null) unlockText.Text = Prompt;
        switch (model)
        {
            case IAPRelicShopCard relic:
                ShowRelic(relic.baseRelicId);
                SetBuyButton(string.Format(CultureInfo.InvariantCulture, "{0}{1}", relic.cost, Constants.IconStrings.goldCoinIcon), !relic.unlocked);
                break;
            case IAPGearChestCard gear:
                window?.SetActive(true);
                Fill(gear.cardName, gear.description, gear.imagePath, "");
                SetBuyButton(string.Format(CultureInfo.InvariantCulture, "{0}{1}", gear.cost, Constants.IconStrings.gemIcon), true);
                break;
            case IAPRelicChestCard chest:
                OpenRelicChest(chest);
                break;
        }
    }

    private void OpenRelicChest(IAPRelicChestCard card)
    {
        // Taken once per roll: the card is marked before the chest opens, and saved with what it gave.
        if (card.unlocked) return;
        card.unlocked = true;
        LootChests.Show(new RelicLootChestAction(Gear.LootChestPanel.LootChestType.Relic, 1, 0), AccountSaving.ScreenCentre());
        EventManager.Required.TriggerEvent(E.RefreshIAPShop, new NoEventArgs());
        AccountSaving.SaveAndUpload();
        window?.SetActive(false);
    }

    private void ShowRelic(int baseRelicId)
    {
        window?.SetActive(true);
        var relic = DatabaseController.Required.relicDatabase?.GetUnlockedRelicModelWithBaseID(baseRelicId);
        Fill(relic?.relicName, relic?.relicDescription, relic == null ? null : "Sprites/" + relic.imagePath, RelicUtilities.GetRelicCount(baseRelicId));
    }

    private void Fill(string? name, string? text, string? imagePath, string count)
    {
        Tweens.Kill(this);
        if (title != null) title.Text = name ?? "";
        if (description != null) description.Text = text ?? "";
        if (countText != null) countText.Text = count;
        if (picture != null) AccountSaving.ShowPictureOrHide(picture, imagePath);
    }

    private void SetBuyButton(string text, bool pressable)
    {
        if (buttonText != null) buttonText.Text = text;
        if (buyButton != null) buyButton.Interactable = pressable;
    }

    /// <summary>The buy button.</summary>
    public void Unlock()
    {
        if (buyButton is { Interactable: false }) return;
        switch (currentModel)
        {
            case IAPGearChestCard gear:
                BuyGearChest(gear);
                break;
            case IAPRelicShopCard relic:
                BuyRelic(relic);
                break;
        }
    }

    private void BuyGearChest(IAPGearChestCard card)
    {
        var chests = GearChestShop.current;
        if (chests == null) return;
        RunServices.SaveProgress("the gear chest");
        EventManager.Required.TriggerEvent(E.RequestGemPayment, new GemRequestPaymentArgs(true, card.cost, paid =>
        {
            if (!paid)
            {
                AccountSaving.Refuse(E.PromptMoreGems, buyButton?.Transform);
                SayPriceUnmet(Constants.IconStrings.gemIcon);
                return;
            }
            LootChests.Show(chests.MakeChest(card.lootChestType, card.numPulls, card.cost), AccountSaving.ScreenCentre());
            window?.SetActive(false);
            SetBuyButton(IAPShopCard.Sold, false);
            EventManager.Required.TriggerEvent(E.RefreshIAPShop, new NoEventArgs());
        }));
    }

    private void BuyRelic(IAPRelicShopCard card)
    {
        var account = SaveLoadController.Required.playerUnlockables;
        if (account == null || card.unlocked) return;
        RunServices.SaveProgress("the relic card");
        if (account.numGold < card.cost)
        {
            AccountSaving.Refuse(E.PromptMoreGold, buyButton?.Transform);
            SayPriceUnmet(Constants.IconStrings.goldCoinIcon);
            return;
        }
        if (!AccountSaving.TakeGold(account, card.cost, card.cardName ?? "a relic card")) return;
        SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.shop, "Player has bought " + card.cardName));
        var surplus = account.UnlockRelic(card.baseRelicId);
        card.unlocked = true;
        AccountSaving.SaveAndUpload();
        if (surplus)
            EventManager.Required.TriggerEvent(E.PlayGemAnimation, new GemAnimationArgs(Constants.Relic.GemRefund, AccountSaving.ScreenCentre()));
        var (first, second) = RelicUtilities.GetNewRelicString(card.baseRelicId);
        DisplayUnlockText(first, second);
        SetBuyButton(IAPShopCard.Sold, false);
        EventManager.Required.TriggerEvent(E.RefreshIAPShop, new NoEventArgs());
        EventManager.Required.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("Gold", false, card.cost, "Relics", "DailyRelic"));
    }

    /// <summary>
    /// Nothing sells gold or gems on the desktop, so the prompt for more goes unanswered: the window says in words
    /// why the purchase did not happen, on the line that asked "Unlock?".
    /// </summary>
    private void SayPriceUnmet(string currencyIcon)
    {
        if (unlockText != null) unlockText.Text = string.Format(CultureInfo.InvariantCulture, NotEnough, currencyIcon);
    }

    /// <summary>Shows the first text on the count line, then the second a moment later.</summary>
    public void DisplayUnlockText(string first, string second)
    {
        if (countText == null) return;
        Tweens.Kill(this);
        countText.Text = first;
        var label = countText;
        Tweens.DelayedCall(SecondTextDelay, () => label.Text = second).SetTarget(this);
    }

    /// <summary>The close button.</summary>
    public void HideView()
    {
        window?.SetActive(false);
        SFXManager.Required.PlaySFX(SFXManager.SFX.Click);
        EventManager.Required.TriggerEvent(E.HidePromptTooltip, new NoEventArgs());
    }

}
