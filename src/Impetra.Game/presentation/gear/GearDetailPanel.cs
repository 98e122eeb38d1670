/*
 * Shows one gear piece and carries out its actions. A ShowGearDetail event activates the panel and
 * Initialize fills it, keeping the piece in gear for the actions that follow. Upgrading and
 * locking change the piece, write it to the inventory, save, refill the panel and then raise
 * GearUpdated; selling and dismantling run from a dialog and hide the panel. Equipping only raises
 * an event for others to act on. GearSales pays the gold of a sale, and GearLevels raises a
 * piece's level or rarity through a loot table.
 */
using Impetra.Game.Flow;
using Impetra.Game.Gear;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation.GearScreens;

/// <summary>
/// The full view of one piece with its actions: equip or unequip, level up for gold and scrolls, sell or dismantle
/// through a dialog, lock. Gold and scrolls reach the account and the saved files at the action itself; the bursts
/// only show them.
/// </summary>
public sealed class GearDetailPanel : Component
{
    public Label? itemName, itemRarity, itemLevel, equipText;
    public GearDisplayButton? gearDisplay;
    public Transform? statsPanel;
    /// <summary>
    /// Builds a new stat line under the given panel when the pool is empty. Without it or without
    /// statsPanel, GearStat.Fill adds no lines.
    /// </summary>
    public Func<Transform, GearStat>? makeLine;
    public GearModel? gear;
    /// <summary>
    /// The lines now on show. A line is either here or in _pool: Fill moves it here, Return hides
    /// it and moves it back.
    /// </summary>
    public readonly List<GearStat> currentStats = [];
    private readonly Stack<GearStat> _pool = new();
    public Image? scrollImage;
    public Label? upgradeButtonText;
    public Button? upgradeButton;
    public Label? sellButtonText;
    public Label? lockButtonText;
    public Label? scrollRequiredText;
    /// <summary>
    /// The cost row last shown on the labels. The upgrade itself reads the row from the piece
    /// again, so this field decides only what is displayed.
    /// </summary>
    public GearUpgradeCost? currentUpgradeCost;
    public Image? setImage;
    public Label? setTitle, setDescription;
    /// <summary>
    /// Copy of the piece's lock mark taken by Initialize; Lock toggles from this copy.
    /// </summary>
    public bool locked;
    public FlashComponent? flashComponent;
    public RectTransform? flashRect;
    private bool _equipped;

    /// <summary>
    /// Looked up on each access and not cached, so the panel follows whatever collection the save
    /// controller holds at that moment; null when it holds none.
    /// </summary>
    private static GearCollection? Inventory => SaveLoadController.Required.gearCollection;
    private static PlayerUnlockables? Account => SaveLoadController.Required.playerUnlockables;

    public bool equipped
    {
        get => _equipped;
        // Sets the flag and the button's text together, so write through the property and not the
        // field. It does not equip anything in the inventory.
        set
        {
            _equipped = value;
            if (equipText != null) equipText.Text = value ? "Unequip" : "Equip";
        }
    }

    public bool Shown => GameObject.ActiveSelf;

    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<(GearModel, bool)>>(this, E.ShowGearDetail, e =>
        {
            Show();
            Initialize(e.value.Item1, e.value.Item2);
        });
        EventManager.Required.Subscribe<NoEventArgs>(this, E.FlashGearDetail, _ =>
        {
            if (flashRect != null) flashComponent?.Flash(flashRect);
        });
        // Hidden only after both subscriptions are in place; the ShowGearDetail handler switches
        // it on again.
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Also the refresh after an upgrade or a lock change, so it has to overwrite everything the
    /// previous fill left.
    /// </summary>
    public void Initialize(GearModel piece, bool isEquipped)
    {
        // Goes before Fill: the old lines return to the pool and are reused, where otherwise they
        // would stay on show beside the new ones.
        GearStat.Return(currentStats, _pool);
        gearDisplay?.Initialize(piece, isEquipped, null, false, true);
        // Must be set before CheckCanUpgradeGear runs further down, because that method judges
        // this field and not the parameter.
        gear = piece;
        if (itemName != null) itemName.Text = piece.gearName;
        if (itemRarity != null) itemRarity.Text = piece.rarity.ToString();
        GearStat.Fill(piece, statsPanel, currentStats, _pool, makeLine);
        equipped = isEquipped;
        if (scrollImage != null)
        {
            // A type with no entry leaves icon null, and the image is then made transparent.
            Constants.Gear.gearTypeForegroundImage.TryGetValue(piece.gearType, out var icon);
            scrollImage.Sprite = icon;
            scrollImage.Color = icon == null ? Color.Clear : Color.White;
        }
        if (itemLevel != null) itemLevel.Text = GearTexts.LevelOfCap(piece);
        currentUpgradeCost = piece.upgradeCost;
        if (sellButtonText != null) sellButtonText.Text = "Sell\nDismantle";
        // With a cap of 10, level 9 still gets an offer and level 10 reads Maxed. A tier without a
        // cap entry has cap 0, so it reads Maxed too.
        if (piece.level < GearTexts.LevelCap(piece) && currentUpgradeCost != null)
        {
            if (upgradeButtonText != null)
                upgradeButtonText.Text = string.Format(CultureInfo.InvariantCulture, "Upgrade\n{0}{1}", Constants.IconStrings.goldCoinIcon, currentUpgradeCost.goldCost);
            if (scrollRequiredText != null)
                scrollRequiredText.Text = string.Format(CultureInfo.InvariantCulture, "{0} scroll: {1}/{2}", piece.gearType, ScrollsHeld(piece.gearType), currentUpgradeCost.numScrolls);
            if (upgradeButton != null) upgradeButton.Interactable = CheckCanUpgradeGear();
        }
        else
        {
            // At its tier's cap, or a level the cost table has no row for: nothing to offer.
            if (upgradeButtonText != null) upgradeButtonText.Text = "Maxed";
            if (scrollRequiredText != null) scrollRequiredText.Text = "Maxed";
            if (upgradeButton != null) upgradeButton.Interactable = false;
        }
        ShowSet(piece);
        locked = piece.locked;
        if (lockButtonText != null) lockButtonText.Text = locked ? "Locked" : "Lock";
    }

    /// <summary>
    /// Fills the set's title, description and badge, or blanks all three for a piece without a set,
    /// so nothing of the previous piece's set remains.
    /// </summary>
    private void ShowSet(GearModel piece)
    {
        var set = piece.gearSet;
        if (set == null)
        {
            if (setTitle != null) setTitle.Text = "";
            if (setDescription != null) setDescription.Text = "";
            if (setImage != null) setImage.Color = Color.Clear;
            return;
        }
        GearUtilities.CountSets(Inventory).counts.TryGetValue(set.id, out var count);
        var tab = Inventory?.equippedGear;
        // Counts this piece in when its slot does not already hold one of the same set. If the
        // lookup gives 2 and the slot holds another set's piece, the title shows 3; if the slot
        // holds a piece of this set, it stays 2.
        if (tab == null || !tab.TryGetValue(piece.gearType, out var worn) || worn.gearSetId != set.id) count++;
        Constants.Gear.gearSetCountRequirements.TryGetValue(set.setType, out var needed);
        if (setTitle != null) setTitle.Text = string.Format(CultureInfo.InvariantCulture, "{0} ({1}/{2})", set.setName, count, needed);
        if (setDescription != null) setDescription.Text = set.description;
        if (setImage != null)
        {
            var path = "Sprites/" + set.setImage;
            var found = Host.Assets.HasSprite(path);
            setImage.Sprite = found ? Host.Assets.LoadSprite(path) : null;
            setImage.Color = found ? Color.White : Color.Clear;
        }
    }

    /// <summary>
    /// A type without an entry counts as 0. Callers pass false for log where having none is an
    /// ordinary case or is already being reported.
    /// </summary>
    private static int ScrollsHeld(GearModel.GearType type, bool log = true)
    {
        if (Inventory?.gearScrollCounts.TryGetValue(type, out var held) == true) return held;
        if (log) EngineLog.Log("We do not have any " + type + " scrolls!");
        return 0;
    }

    /// <summary>Below the tier's cap, with the scrolls and the gold of the cost row looked up afresh.</summary>
    public bool CheckCanUpgradeGear()
    {
        if (gear == null || gear.level >= GearTexts.LevelCap(gear)) return false;
        var cost = gear.upgradeCost;
        if (cost == null) return false;
        // Both must suffice: with 3 of 3 scrolls but 499 of 500 gold the answer is false. A
        // missing account counts as 0 gold.
        return ScrollsHeld(gear.gearType) >= cost.numScrolls && (Account?.numGold ?? 0) >= cost.goldCost;
    }

    public void EquipGear()
    {
        if (gear == null) return;
        // The event is chosen from the state before the flip below. Changing the inventory is left
        // to the event's subscribers.
        EventManager.Required.TriggerEvent(equipped ? E.UnEquipGear : E.EquipGear, new SendObjectEventArgs<GearModel>(gear));
        equipped = !equipped;
    }

    public void UpgradeGear()
    {
        if (gear == null) return;
        var account = Account;
        var inventory = Inventory;
        // The row of the piece as it is now: the panel may have been filled before the balance changed.
        var cost = gear.upgradeCost;
        // The check covers level, scrolls and gold; the null tests are repeated because the steps
        // below use these locals directly.
        if (!CheckCanUpgradeGear() || cost == null || account == null || inventory == null)
        {
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture,
                "We do not have the required resources to upgrade, but have somehow clicked the upgrade button: {0} scrolls {1}/{2}. {3}/{4} gold",
                gear.gearType, ScrollsHeld(gear.gearType, false), cost?.numScrolls ?? 0, account?.numGold ?? 0, cost?.goldCost ?? 0));
            AccountSaving.Refuse(E.PromptMoreGold, upgradeButton?.Transform);
            return;
        }
        // Gold goes first because taking it can fail, and a return here leaves scrolls and level
        // untouched.
        if (!AccountSaving.TakeGold(account, cost.goldCost, "the level-up of " + gear.gearName)) return;
        SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
        // The check above guarantees enough scrolls, so the result cannot fall below zero: 7 held
        // at a cost of 3 leaves 4.
        inventory.gearScrollCounts[gear.gearType] = ScrollsHeld(gear.gearType) - cost.numScrolls;
        Publish(new ResourceEventArgs("Gold", false, cost.goldCost, "Gear", "Upgrade"));
        Publish(new ResourceEventArgs("Scrolls", false, cost.numScrolls, "Gear", "Upgrade"));
        // The level rises before the inventory update and the save, so both receive the raised
        // piece.
        GearLevels.RaiseLevel(gear);
        inventory.UpdateGear(gear);
        RunServices.SaveProgress("the gear level-up");
        // Refills with the new level and the next cost row, which may turn the button off.
        Initialize(gear, equipped);
        EventManager.Required.TriggerEvent(E.GearUpdated, new NoEventArgs());
    }

    /// <summary>
    /// Only builds and returns the dialog, or null without a piece; nothing is sold until one of
    /// its buttons runs.
    /// </summary>
    public UIBlock? SellGear()
    {
        if (gear == null) return null;
        // The buttons capture this local, so they act on the piece the dialog was opened for even
        // if the panel has since been filled with another.
        var piece = gear;
        var block = UIBlock.CreateInstance();
        block.AddComponent(new TitleUIBlockComponentModel("Sell/Dismantle"));
        block.AddComponent(new DescriptionUIBlockComponentModel(string.Format(CultureInfo.InvariantCulture,
            "Sell: +{0}{1}\n\nDismantle: +{2} {3}{4}\n", piece.sellValue, Constants.IconStrings.goldCoinIcon, piece.dismantleValue, piece.gearType, Constants.IconStrings.scrollIcon), 48));
        block.AddComponent(new DescriptionUIBlockComponentModel("Tip: Use the select menu to sell/dismantle in bulk", 32));
        block.AddComponent(new ButtonRowUIBlockComponentModel(
        [
            new ButtonUIBlockModel("Cancel", () => block.Dispose()),
            new ButtonUIBlockModel(string.Format(CultureInfo.InvariantCulture, "+{0}{1}", piece.sellValue, Constants.IconStrings.goldCoinIcon), () =>
            {
                block.Dispose();
                Sell(piece);
            }),
            new ButtonUIBlockModel(string.Format(CultureInfo.InvariantCulture, "+{0}{1}", piece.dismantleValue, Constants.IconStrings.scrollIcon), () =>
            {
                block.Dispose();
                Dismantle(piece);
            }),
        ]));
        return block;
    }

    private void Sell(GearModel piece)
    {
        var inventory = Inventory;
        // A piece no longer in the list ends the call, so a repeated press cannot pay twice.
        if (inventory == null || !inventory.gearList.Contains(piece)) return;
        SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
        var value = piece.sellValue;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Player has sold {0} for {1} gold", piece.gearName, value));
        inventory.RemoveGear(piece);
        // Paid after the removal and before the save, so the saved progress holds both sides of
        // the sale.
        GearSales.CreditGold(value, Position());
        RunServices.SaveProgress("selling gear");
        GameObject.SetActive(false);
        // Raised once the piece is out of the list and progress is saved, so subscribers read the
        // inventory as it is after the sale.
        EventManager.Required.TriggerEvent(E.GearSold, new SendObjectEventArgs<GearModel>(piece));
        EventManager.Required.TriggerEvent(E.GearUpdated, new NoEventArgs());
        Publish(new ResourceEventArgs("Gold", true, value, "Gear", "Selling"));
        Publish(new ResourceEventArgs("Gear", false, 1, "Gear", "Selling"));
    }

    private void Dismantle(GearModel piece)
    {
        var inventory = Inventory;
        if (inventory == null || !inventory.gearList.Contains(piece)) return;
        SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
        var value = piece.dismantleValue;
        // Adds to what is held, starting from 0 for a type without an entry: none held and a value
        // of 5 gives 5.
        inventory.gearScrollCounts[piece.gearType] = ScrollsHeld(piece.gearType, false) + value;
        inventory.RemoveGear(piece);
        RunServices.SaveProgress("dismantling gear");
        // The scrolls are already counted and saved when the burst starts.
        EventManager.Required.TriggerEvent(E.PlayScrollAnimation, new GemAnimationArgs(value, Position()));
        GameObject.SetActive(false);
        EventManager.Required.TriggerEvent(E.GearSold, new SendObjectEventArgs<GearModel>(piece));
        EventManager.Required.TriggerEvent(E.GearUpdated, new NoEventArgs());
        Publish(new ResourceEventArgs("Scrolls", true, value, "Gear", "Dismantle"));
        Publish(new ResourceEventArgs("Gear", false, 1, "Gear", "Dismantle"));
    }

    public void Lock()
    {
        if (gear == null) return;
        // Writes the opposite of the copy to the piece; Initialize below then brings the copy and
        // the button text back in line.
        gear.locked = !locked;
        Inventory?.UpdateGear(gear);
        RunServices.SaveProgress("locking gear");
        Initialize(gear, equipped);
        EventManager.Required.TriggerEvent(E.GearUpdated, new NoEventArgs());
    }

    public void Show() => GameObject.SetActive(true);

    /// <summary>
    /// Hides the panel even when no piece was ever shown; with one, it also writes the piece back
    /// and saves.
    /// </summary>
    public void Cancel()
    {
        GameObject.SetActive(false);
        if (gear == null) return;
        Inventory?.UpdateGear(gear);
        RunServices.SaveProgress("closing the gear view");
    }

    private Vector3 Position() => Transform.Position;

    private static void Publish(ResourceEventArgs args) => EventManager.Required.TriggerEvent(E.ResourceEvent, args);
}

/// <summary>Gold of a sale reaches the account at once; the coin burst only shows it.</summary>
public static class GearSales
{
    /// <summary>
    /// Publishes the coin burst, which credits the account as it starts; a scene without the burst still gets the
    /// gold, credited directly. Either way it is credited exactly once.
    /// </summary>
    public static void CreditGold(int value, Vector3 from)
    {
        // Zero or less ends here, with neither burst nor credit.
        if (value <= 0) return;
        var account = SaveLoadController.Required.playerUnlockables;
        var before = account?.numGold ?? 0;
        EventManager.Required.TriggerEvent(E.PlayGoldAnimation, new GemAnimationArgs(value, from));
        // Compares the balance across the event, which relies on subscribers crediting before
        // TriggerEvent returns. From 200 with a value of 50, a burst leaves 250 and nothing more
        // happens; still 200 means nobody credited, so the gold is given directly.
        if (account != null && account.numGold == before)
            EventManager.Required.TriggerEvent(E.GivePlayerPersistentGold, new SendObjectEventArgs<int>(value));
    }
}

/// <summary>Level and rarity raises, through a fresh loot table open up to the top rarity, as every gear roll is made.</summary>
public static class GearLevels
{
    /// <summary>
    /// Builds a new table on each call, so no table state carries over from one raise to the next.
    /// </summary>
    private static GearLootTable Table()
    {
        var table = new GearLootTable();
        table.Initialize(GearModel.Rarity.Legendary);
        return table;
    }

    /// <summary>
    /// Works on the given piece and hands nothing back; updating the inventory and saving are left
    /// to the caller, as UpgradeGear does.
    /// </summary>
    public static void RaiseLevel(GearModel piece) => Table().UpgradeGear(piece);

    public static void RaiseRarity(GearModel piece) => Table().IncreaseGearRarity(piece);
}
