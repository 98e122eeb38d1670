using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>Picks the base relics of a new daily roll.</summary>
public interface IShopGenerator
{
    List<int> GenerateShopCards();
}

/// <summary>
/// Five different level-1 relics. The cap on the new-game-plus level starts at the highest mode the account has
/// unlocked and drops by one with every pick above level 0, so the harder relics stay rare on a shelf.
/// </summary>
public sealed class DefaultShopGenerator : IShopGenerator
{
    public List<int> GenerateShopCards()
    {
        var picked = new List<int>();
        var db = DatabaseController.Required.relicDatabase;
        var modes = SaveLoadController.Required.playerUnlockables?.unlockedGameModeIDs;
        if (db == null) return picked;
        var cap = modes is { Count: > 0 } ? modes.Max() : 0;
        for (var i = 0; i < Constants.IAP.NumRelics; i++)
        {
            var candidates = db.GetIDsOfLevel(picked, 1, cap, false);
            if (candidates.Count == 0) continue;
            ListUtilities.shuffleList(candidates);
            var id = candidates[0];
            picked.Add(id);
            if (db.GetRelicModel(id) is { ngLevel: > 0 }) cap = Math.Max(0, cap - 1);
        }
        return picked;
    }
}

/// <summary>A gear chest as the shop sells it: its name, picture, description, price in gems and the pieces it holds.</summary>
public sealed record GearChestOffer(LootChestPanel.LootChestType chestType, string chestName, string imagePath, string description, int gemCost, int numPulls);

/// <summary>
/// The gear chests the shop offers and the chest each card opens. The gear loot fills this in when the game is wired
/// together; without it the gear shelf stays empty.
/// </summary>
public interface IGearChestShop
{
    /// <summary>The chest of a kind, or null when the chest table has none.</summary>
    GearChestOffer? Offer(LootChestPanel.LootChestType chestType);

    ILootChestAction MakeChest(LootChestPanel.LootChestType chestType, int numItems, int cost);
}

public static class GearChestShop
{
    /// <summary>
    /// The gear chests the current host was given at start-up (an <see cref="IGearChestShop"/> service; a host without
    /// it throws, naming it); none without a host, and the shop then offers no chests.
    /// </summary>
    public static IGearChestShop? current =>
        Impetra.Engine.GameHost.HasCurrent ? Impetra.Engine.GameHost.Current.Services.Get<IGearChestShop>() : null;
}

/// <summary>A gear chest for gems; it is never sold out.</summary>
public sealed class IAPGearChestCard : IAPShopCardModel
{
    public IAPGearChestCard(GearChestOffer offer)
    {
        lootChestType = offer.chestType;
        cardName = offer.chestName;
        imagePath = offer.imagePath;
        cost = offer.gemCost;
        costText = string.Format(CultureInfo.InvariantCulture, "{0}{1}", cost, Constants.IconStrings.gemIcon);
        description = offer.description;
        numPulls = offer.numPulls;
    }

    public LootChestPanel.LootChestType lootChestType;
    public string? cardName { get; set; }
    public string? imagePath { get; set; }
    public string? costText { get; set; }
    public bool unlocked { get; set; }
    public string description;
    public int numPulls;
    public int cost;

    public IAPShopCardTypes cardType => IAPShopCardTypes.Gear;

    public void UnlockPrompt() => ShopCardPrompt.Publish(this);
}

/// <summary>
/// The remaining time of a countdown label, refreshed every minute. It never reads below zero: an ended countdown
/// shows "0h 0m remaining" until whoever owns it starts a new one.
/// </summary>
public sealed class TimerTicker : Component
{
    public const float RefreshSeconds = 60f;

    public DateTime endTime;
    public Label? timeText;
    public bool light;

    private float _sinceShown;
    private bool _running;

    protected override void Awake() => timeText ??= GetComponent<Label>();

    public void Initialize(DateTime endTime, bool light)
    {
        this.endTime = endTime;
        this.light = light;
        _running = true;
        _sinceShown = 0;
        ShowText();
    }

    protected override void Update()
    {
        if (!_running) return;
        _sinceShown += Time.UnscaledDeltaTime;
        if (_sinceShown < RefreshSeconds) return;
        _sinceShown -= RefreshSeconds;
        ShowText();
    }

    public static string TimeLeftText(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return left.Days >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0:%d}d {0:%h}h {0:%m}m remaining", left)
            : string.Format(CultureInfo.InvariantCulture, "{0:%h}h {0:%m}m remaining", left);
    }

    public void ShowText()
    {
        if (timeText == null) return;
        var icon = light ? Constants.IconStrings.speedIconLight : Constants.IconStrings.speedIcon;
        timeText.Text = icon + TimeLeftText(endTime - SavedModelClock.Now);
        timeText.Color = Constants.Color.colorValues[light ? Constants.Color.ColorNames.Light : Constants.Color.ColorNames.Dark];
    }
}

/// <summary>The view of one shop card: its title, price and picture, and the press that offers it.</summary>
public sealed class IAPShopCard : Component
{
    public const string Sold = "Sold";
    public const string Locked = "Locked";

    public IAPShopCardModel? cardModel;
    public Label? title;
    public Label? cost;
    public Image? cardImage;
    public Button? button;

    protected override void Start() => button?.OnClick.AddListener(CardClicked);

    public void Initialize(IAPShopCardModel model)
    {
        cardModel = model;
        if (title != null) title.Text = model.cardName ?? "";
        if (cost != null) cost.Text = model.costText ?? "";
        if (cardImage != null) AccountSaving.ShowPictureOrHide(cardImage, model.imagePath);
        ShowBought(model.unlocked);
    }

    public void Lock(bool locked)
    {
        if (!locked)
        {
            if (cardModel != null) Initialize(cardModel);
            return;
        }
        if (button != null) button.Interactable = false;
        if (cost != null) cost.Text = Locked;
    }

    public void Refresh(bool locked)
    {
        if (cardModel != null) ShowBought(cardModel.unlocked);
        if (locked) Lock(true);
    }

    public void CardClicked()
    {
        if (cardModel == null || button is { Interactable: false }) return;
        cardModel.UnlockPrompt();
        SFXManager.Required.PlaySFX(SFXManager.SFX.Click);
    }

    private void ShowBought(bool bought)
    {
        if (button != null) button.Interactable = !bought;
        if (bought && cost != null) cost.Text = Sold;
        else if (cost != null && cardModel != null) cost.Text = cardModel.costText ?? "";
    }
}

/// <summary>
/// The main menu's daily shop: the daily shelf of relic cards and the free relic chest, rolled every day and with
/// every new version; the gear shelf, open once the gear feature is; the countdown to the next roll and the badge
/// of a roll not yet seen.
/// </summary>
public sealed class IAPShopManager : Component
{
    public const string NewBadge = "NEW";
    public static readonly LootChestPanel.LootChestType[] GearShelf =
        [LootChestPanel.LootChestType.RegularGear, LootChestPanel.LootChestType.EliteGear, LootChestPanel.LootChestType.LegendaryGear];

    public FullScreenSlidingMenuComponent? panel;
    public Transform? dailyRelicTransform;
    public Transform? gearChestTransform;

    /// <summary>Makes one card view under the given parent.</summary>
    public Func<Transform, IAPShopCard>? makeCard;

    public readonly List<IAPShopCard> dailyShopCards = [];
    public readonly List<IAPShopCard> gearCards = [];
    public TimerTicker? dailyTimer;
    public DateTime dailyEndTime;
    public Label? newText;

    /// <summary>The badge the label sits on, hidden with it; the label alone when null.</summary>
    public GameObject? newBadge;
    public IShopGenerator shopGenerator = new DefaultShopGenerator();

    private static SaveLoadController? Saves => SaveLoadController.instance;

    protected override void Start()
    {
        EventManager.Required.Subscribe<NoEventArgs>(this, E.RefreshIAPShop, OnRefresh);
        var state = Saves?.iapShopState;
        if (state == null) return;
        if (state.DoesDailyShopNeedToBeRefreshed(Saves!.ApplicationVersion)) RollDailyShelf(state);
        else RebuildDailyShelf(state);
        BuildGearShelf();
        dailyTimer?.Initialize(dailyEndTime, true);
    }

    private void OnRefresh(NoEventArgs e) => Refresh();

    public static bool GearOpen =>
        Saves?.playerUnlockables?.unlockedFeatures?.Contains(PlayerUnlockables.FeatureUnlocks.Gear) == true;

    private void RollDailyShelf(IAPShopState state)
    {
        var models = new List<IAPShopCardModel>();
        var db = DatabaseController.Required.relicDatabase;
        foreach (var id in shopGenerator.GenerateShopCards())
            if (db?.GetRelicModel(id) is { } relic)
                models.Add(new IAPRelicShopCard(id, false, relic.relicName, relic.imagePath, relic.ngLevel));
        models.Add(new IAPRelicChestCard(false));
        ShowDailyCards(models);
        state.shopClickedOn = false;
        dailyEndTime = state.dailyShopEndTime = SavedModelClock.Now.AddDays(1);
        state.currentDailyCards = models;
        state.applicationVersion = Saves!.ApplicationVersion;
        ShowBadge(true);
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.shop, "Rolled a new daily shelf until " + dailyEndTime.ToString("u", CultureInfo.InvariantCulture)));
    }

    private void RebuildDailyShelf(IAPShopState state)
    {
        dailyEndTime = state.dailyShopEndTime;
        ShowDailyCards(state.currentDailyCards);
        ShowBadge(!state.shopClickedOn);
    }

    private void ShowDailyCards(IEnumerable<IAPShopCardModel> models)
    {
        foreach (var model in models)
            if (MakeCard(dailyRelicTransform, model) is { } card) dailyShopCards.Add(card);
    }

    private void BuildGearShelf()
    {
        var chests = GearChestShop.current;
        if (chests == null) return;
        foreach (var kind in GearShelf)
        {
            if (chests.Offer(kind) is not { } offer) continue;
            if (MakeCard(gearChestTransform, new IAPGearChestCard(offer)) is not { } card) continue;
            card.Lock(!GearOpen);
            gearCards.Add(card);
        }
    }

    private IAPShopCard? MakeCard(Transform? parent, IAPShopCardModel model)
    {
        if (makeCard == null || parent == null) return null;
        var card = makeCard(parent);
        card.Initialize(model);
        return card;
    }

    public void Refresh()
    {
        foreach (var card in dailyShopCards) card.Refresh(false);
        var locked = !GearOpen;
        foreach (var card in gearCards) card.Refresh(locked);
        var state = Saves?.iapShopState;
        if (state == null) return;
        if (state.shopClickedOn) ShowBadge(false);
        state.currentDailyCards = dailyShopCards.Select(c => c.cardModel!).ToList();
    }

    public void ShowPanel()
    {
        if (Saves?.iapShopState is { } state) state.shopClickedOn = true;
        panel?.ShowPanel();
    }

    public void HidePanel()
    {
        panel?.HidePanel();
        Refresh();
    }

    private void ShowBadge(bool show)
    {
        if (newText == null) return;
        newText.Text = NewBadge;
        (newBadge ?? newText.GameObject).SetActive(show);
    }
}
