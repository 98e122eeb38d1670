/*
 * Shows the worn loadout, its starting values and the collection's size, and changes them in
 * answer to events. Requests to equip or unequip arrive on the event bus, are applied to the saved
 * inventory and saved, and then the slots and attribute lines are redrawn. The loadout tabs write
 * the selected tab and raise GearUpdated, which recolours the tabs and refreshes the screen
 * through the same path. Raising the limit goes through a confirmation and a gem payment, and
 * reports back with GearLimitUpdated. The saved gear collection is the shared state; the
 * components read it afresh instead of keeping a copy.
 */
using Impetra.Game.Flow;
using Impetra.Game.Gear;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation.GearScreens;

/// <summary>
/// The main menu's equipment screen: the six slots of the selected loadout tab, the health and impetra a run starts
/// with, the active sets and the combined attributes, the collection's size against its limit and the grid of every
/// piece. It equips and unequips against the saved inventory, and saves at once when it does.
/// </summary>
public sealed class EquipmentManager : Component
{
    public const int StartingHealth = 10, StartingImpetra = 10;

    public static EquipmentManager? instance
    {
        get => Instances.Value;
        private set => Instances.Value = value;
    }

    private static readonly HostLocal<EquipmentManager?> Instances = new(() => null);

    public event EventHandler? OnInit;

    public GearDisplayButton? helmGear, armorGear, glovesGear, weaponGear, bootsGear, amuletGear;
    public Transform? setPanel, gearAttributesPanel;

    /// <summary>The heading over the active sets; shown only while a set is active, never over an empty list.</summary>
    public GameObject? setHeading;
    public Func<Transform, Label>? makeSetLine;
    public Func<Transform, GearStat>? makeStatLine;
    /// <summary>
    /// The lines on show now, of both sorts. TearDown uses the list to hand them back to the two
    /// pools below.
    /// </summary>
    public readonly List<Component> statsObjects = [];
    private readonly Stack<Label> _setPool = new();
    private readonly Stack<GearStat> _statsPool = new();
    public Label? hpText, impetraText;
    public Image? collectionImage;
    public Label? collectionLimitText;
    public Color collectionLimitDefaultColor = KitLook.ButtonFill;
    public Color collectionLimitMaxColor = ScreenKit.Danger;
    public FullScreenSlidingMenuComponent? slidingPanel;
    public GearCollectionManager? collectionManager;
    public Label? filterManagerButton;

    private static GearCollection? Inventory => SaveLoadController.Required.gearCollection;

    protected override void Awake() => instance = this;

    /// <summary>
    /// Strictly more than the limit: 100 pieces of 100 is still fine, 101 is not. Without an
    /// inventory it is false. SetCollectionLimit makes the same comparison for its warning, so the
    /// two must change together.
    /// </summary>
    public bool overencumbered => Inventory is { } g && g.gearList.Count > g.collectionLimit;

    /// <summary>
    /// Subscribes first, then draws the slots, values, grid and limit once, and raises OnInit last
    /// so that its listeners find the screen filled.
    /// </summary>
    protected override void Start()
    {
        var bus = EventManager.Required;
        if (bus != null)
        {
            bus.Subscribe<SendObjectEventArgs<GearModel>>(this, E.EquipGear, e => Wear(e.value, true));
            bus.Subscribe<SendObjectEventArgs<GearModel>>(this, E.UnEquipGear, e => Wear(e.value, false));
            bus.Subscribe<NoEventArgs>(this, E.GearUpdated, _ => RefreshEquippedGear());
            bus.Subscribe<SendObjectEventArgs<GearModel>>(this, E.GearSold, e =>
            {
                // Only the grid's cell is removed here; the bulk sale has already taken the piece
                // out of the inventory when it raises this event, so the recount gives the new
                // size.
                collectionManager?.RemoveGear(e.value);
                SetCollectionLimit();
            });
            bus.Subscribe<NoEventArgs>(this, E.GearAdded, _ => SetCollectionLimit());
            bus.Subscribe<NoEventArgs>(this, E.GearLimitUpdated, _ => SetCollectionLimit());
            bus.Subscribe<GearFilterArgs>(this, E.ApplyFilter, a =>
            {
                if (collectionManager != null) GearGridFilter.Apply(collectionManager, a, filterManagerButton);
            });
        }
        SetEquippedGear();
        ShowEquippedStats();
        collectionManager?.PopulateEquipmentCollection(GearButtonClicked);
        SetCollectionLimit();
        OnInit?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// Handles both directions. Without an inventory it does nothing and neither saves nor
    /// refreshes.
    /// </summary>
    private void Wear(GearModel piece, bool on)
    {
        var inventory = Inventory;
        if (inventory == null) return;
        if (on) inventory.EquipGear(piece);
        else inventory.UnEquipGear(piece);
        // What the next run wears must not wait for the screen to close.
        RunServices.SaveProgress(on ? "equipping gear" : "unequipping gear");
        RefreshEquippedGear();
    }

    public void Show()
    {
        // Runs before the panel slides in and before the grid and the slots are brought up to date
        // below.
        Synchronize();
        slidingPanel?.ShowPanel();
        collectionManager?.UpdateEquipmentCollection();
        RefreshEquippedGear();
    }

    public void Hide()
    {
        Synchronize();
        slidingPanel?.HidePanel();
    }

    /// <summary>Slides the screen out, then opens the blacksmith once it is gone.</summary>
    public void ShowBlacksmithPanel()
    {
        Hide();
        // Waits as long as the panel's slide takes, because Hide only starts the movement and
        // returns at once.
        Tweens.DelayedCall(MoveTime, () => EventManager.Required.TriggerEvent(E.ShowBlacksmithPanel, new SendObjectEventArgs<bool>(true))).SetTarget(this);
    }

    /// <summary>
    /// Taken from the sliding panel itself so that the wait matches its movement; 0.25 applies when
    /// the panel or its component is absent.
    /// </summary>
    public float MoveTime => slidingPanel?.GameObject.GetComponent<SlidingPanelComponent>()?.moveTime ?? 0.25f;

    private static void Synchronize() => new Services.SynchronizeDataTurn(true, false).DoTurn();

    /// <summary>
    /// The tap handler for worn slots and grid cells alike. The equipped flag goes along with the
    /// piece so that the receiver can tell which of the two was tapped.
    /// </summary>
    public void GearButtonClicked(GearDisplayButton button)
    {
        if (button.gear == null) return;
        EventManager.Required.TriggerEvent(E.ShowGearDetail, new SendObjectEventArgs<(GearModel, bool)>((button.gear, button.equipped)));
    }

    /// <summary>
    /// Ends with EquipGearUpdated, not GearUpdated: this method is itself the handler of
    /// GearUpdated, and raising that here would call it again without end.
    /// </summary>
    public void RefreshEquippedGear()
    {
        SetEquippedGear();
        ShowEquippedStats();
        EventManager.Required.TriggerEvent(E.EquipGearUpdated, new NoEventArgs());
    }

    /// <summary>
    /// A gear type without a slot gives null, which SetEquippedGear skips. A new type needs a case
    /// here before it can be shown.
    /// </summary>
    public GearDisplayButton? SlotOf(GearModel.GearType type) => type switch
    {
        GearModel.GearType.Helm => helmGear,
        GearModel.GearType.Armor => armorGear,
        GearModel.GearType.Gloves => glovesGear,
        GearModel.GearType.Weapon => weaponGear,
        GearModel.GearType.Boots => bootsGear,
        GearModel.GearType.Amulet => amuletGear,
        _ => null,
    };

    public void SetEquippedGear()
    {
        // Null without an inventory, in which case the slots are all hidden below.
        var tab = Inventory?.equippedGear;
        foreach (var type in Enum.GetValues<GearModel.GearType>())
        {
            if (SlotOf(type) is not { } slot) continue;
            // An absent key and a stored null both mean an empty slot, and the slot is then
            // hidden.
            if (tab != null && tab.TryGetValue(type, out var piece) && piece != null)
            {
                slot.GameObject.SetActive(true);
                slot.Initialize(piece, true, GearButtonClicked, false, true);
            }
            else slot.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Health and impetra as the run will set them: every flat bonus, then every percentage, in the run's order of
    /// application, each raising the value reached so far.
    /// </summary>
    public static (int health, int impetra) StartingValues(IEnumerable<IAttributeModel> combined)
    {
        var health = StartingHealth;
        var impetra = StartingImpetra;
        // The order changes the result. From 10 health, a flat 5 and then 0.5 gives 15 and then
        // 22; the other way round would give 15 and then 20.
        foreach (var model in SetupAttributesTurn.ApplicationOrder(combined))
        {
            var v = model.GetValue();
            switch (model.attributeType)
            {
                case Gear.Attribute.AttributeType.HPBase: health += (int)v; break;
                // The cast drops the fraction at each step, not once at the end: 15 raised by 0.5
                // is 22.5 and becomes 22, and another 0.5 then makes 33.
                case Gear.Attribute.AttributeType.HP: health = (int)(v * health + health); break;
                case Gear.Attribute.AttributeType.ImpetraBase: impetra += (int)v; break;
                case Gear.Attribute.AttributeType.Impetra: impetra = (int)(v * impetra + impetra); break;
            }
        }
        return (health, impetra);
    }

    /// <summary>
    /// Redraws from nothing: TearDown returns the old lines to the pools, and the loops below take
    /// them out again before making new ones.
    /// </summary>
    public void ShowEquippedStats()
    {
        TearDown();
        var inventory = Inventory;
        var combined = GearUtilities.GetCombinedGearAttributes(inventory);
        var (health, impetra) = StartingValues(combined);
        if (hpText != null) hpText.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", "<sprite index=6>", health);
        if (impetraText != null) impetraText.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", "<sprite index=7>", impetra);
        // Major sets come first. OrderBy is stable, so within each half the sets keep the order in
        // which they were calculated.
        var sets = GearUtilities.CalculateGearSets(inventory).OrderBy(s => s.setType == GearSetModel.SetType.Major ? 0 : 1).ToList();
        setHeading?.SetActive(sets.Count > 0);
        foreach (var set in sets)
        {
            if (setPanel == null || makeSetLine == null) break;
            var line = _setPool.Count > 0 ? _setPool.Pop() : makeSetLine(setPanel);
            line.GameObject.SetActive(true);
            // A pooled line keeps its old place among its siblings, so it is moved to the end to
            // make the display follow the sorted order.
            line.Transform.SetAsLastSibling();
            line.Text = set.setName;
            statsObjects.Add(line);
        }
        foreach (var model in combined)
        {
            // Relic attributes get no line here, although they were part of the list handed to
            // StartingValues.
            if (model.attributeType == Gear.Attribute.AttributeType.Relic || gearAttributesPanel == null || makeStatLine == null) continue;
            var line = _statsPool.Count > 0 ? _statsPool.Pop() : makeStatLine(gearAttributesPanel);
            line.Show(model, false);
            statsObjects.Add(line);
        }
    }

    /// <summary>
    /// Hides the lines and keeps them for reuse; nothing is destroyed. Each line goes back to the
    /// pool of its own type.
    /// </summary>
    public void TearDown()
    {
        foreach (var shown in statsObjects)
        {
            shown.GameObject.SetActive(false);
            if (shown is GearStat line) _statsPool.Push(line);
            else if (shown is Label label) _setPool.Push(label);
        }
        // Without this a second call would push the same lines again, and one line would later be
        // handed out twice.
        statsObjects.Clear();
    }

    public void SetCollectionLimit()
    {
        var inventory = Inventory;
        if (inventory == null) return;
        var count = inventory.gearList.Count;
        // 101 pieces with a limit of 100 read as !! 101/100 in the warning colour; exactly 100
        // shows no mark.
        var over = count > inventory.collectionLimit;
        if (collectionLimitText != null)
            collectionLimitText.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", over ? "!!" : "", count, inventory.collectionLimit);
        if (collectionImage != null) collectionImage.Color = over ? collectionLimitMaxColor : collectionLimitDefaultColor;
    }
}

/// <summary>The loadout tabs: one button per saved loadout of the inventory, numbered from 0, made when the screen starts.</summary>
public sealed class GearTabPanel : Component
{
    public Func<Transform, GearTabButton>? makeTab;
    public readonly List<GearTabButton> tabButtons = [];

    protected override void Start() => Initialize();

    public void Initialize()
    {
        // Without an inventory the count is 0, so tabs that already exist are hidden.
        var count = SaveLoadController.Required.gearCollection?.gearTabs.Count ?? 0;
        if (makeTab == null) return;
        while (tabButtons.Count < count) tabButtons.Add(makeTab(Transform));
        // Buttons are added but never removed. With three buttons and two loadouts the third is
        // only switched off, ready for when the count grows again.
        for (var n = 0; n < tabButtons.Count; n++)
        {
            tabButtons[n].GameObject.SetActive(n < count);
            tabButtons[n].Initialize(n);
        }
    }
}

/// <summary>One loadout tab: tapping it selects that loadout for the screens and the next run.</summary>
public sealed class GearTabButton : Component
{
    /// <summary>
    /// The loadout's index, counted from 0 as in currentlySelectedTab; the label shows one more, so
    /// index 0 reads as 1.
    /// </summary>
    public int tabNumber;
    public Label? tabText;
    public Image? buttonImage;
    public Color selectedColor = Color.FromBytes(255, 255, 224);
    public Color unselectedColor = Color.FromBytes(185, 185, 186);

    protected override void Start()
    {
        // A tab has to hear of taps on the other tabs too, or the one selected before would keep
        // its selected colour.
        EventManager.Required.Subscribe<NoEventArgs>(this, E.GearUpdated, _ => Colour());
        Colour();
    }

    public void Initialize(int n)
    {
        tabNumber = n;
        if (tabText != null) tabText.Text = (n + 1).ToString(CultureInfo.InvariantCulture);
        Colour();
    }

    private void Colour()
    {
        // Without an inventory the comparison is with null and comes out false, so the tab takes
        // the unselected colour.
        if (buttonImage != null)
            buttonImage.Color = SaveLoadController.Required.gearCollection?.currentlySelectedTab == tabNumber ? selectedColor : unselectedColor;
    }

    public void ButtonClicked()
    {
        var inventory = SaveLoadController.Required.gearCollection;
        if (inventory == null) return;
        inventory.currentlySelectedTab = tabNumber;
        RunServices.SaveProgress("choosing a loadout");
        // Raised after the new tab is set and saved, because the listeners read the selected
        // loadout from the inventory: the tabs recolour and EquipmentManager redraws the slots.
        EventManager.Required.TriggerEvent(E.GearUpdated, new NoEventArgs());
    }
}

/// <summary>Raises the collection limit in fixed steps, for gems, after a confirmation.</summary>
public sealed class InventoryIncrease
{
    public const string LimitLog = "Increased gear collection limit to ";

    /// <summary>The control that asked for the step, where a refused payment is shown.</summary>
    public Transform? control;

    private static GearCollection? Inventory => SaveLoadController.Required.gearCollection;

    /// <summary>The smallest step above the current limit, or none.</summary>
    public static (int limit, int price)? NextStep()
    {
        // With no inventory the limit counts as the largest int, so no step lies above it and the
        // result is null.
        var limit = Inventory?.collectionLimit ?? int.MaxValue;
        // Sorted because the first match must be the smallest step. With steps of 150 and 200 and
        // a limit of 150, the strict comparison passes over 150 and returns 200.
        foreach (var (to, price) in Constants.Gear.inventoryExpansionCosts.OrderBy(p => p.Key))
            if (to > limit) return (to, price);
        return null;
    }

    /// <summary>
    /// Also true when there is no inventory, since NextStep then finds nothing.
    /// </summary>
    public bool AtMax() => NextStep() == null;

    public void ShowInventoryIncreaseButton()
    {
        // With no step left no dialog opens, so a button that is still visible after the last
        // purchase does nothing.
        if (NextStep() is not { } step) return;
        var block = UIBlock.CreateInstance();
        block.AddComponent(new TitleUIBlockComponentModel("Inventory Limit"));
        block.AddComponent(new DescriptionUIBlockComponentModel(
            string.Format(CultureInfo.InvariantCulture, "Would you like to increase your inventory size to {0}?", step.limit)));
        block.AddComponent(new ButtonRowUIBlockComponentModel(
        [
            new ButtonUIBlockModel("Cancel", () => block.Dispose()),
            new ButtonUIBlockModel(string.Format(CultureInfo.InvariantCulture, "{0}{1}", step.price, "<sprite index=13>"), () =>
            {
                // The dialog is closed before the purchase starts. IncreaseInventory looks up the
                // step again for itself and does not receive it from here.
                block.Dispose();
                IncreaseInventory();
            }),
        ]));
    }

    /// <summary>
    /// Buys the next step: the gems are taken once, the new limit is saved, and only then do the sound and the
    /// screens follow. A second answer from the payment is ignored.
    /// </summary>
    public void IncreaseInventory()
    {
        // The step is fixed before the payment is requested, so the limit that is granted belongs
        // to the price that was asked, even if the answer comes later.
        if (NextStep() is not { } step) return;
        var answered = false;
        EventManager.Required.TriggerEvent(E.RequestGemPayment, new GemRequestPaymentArgs(true, step.price, paid =>
        {
            if (answered) return;
            answered = true;
            if (!paid)
            {
                // Nothing has been changed at this point; the refusal is shown at the control that
                // asked.
                AccountSaving.Refuse(E.PromptMoreGems, control);
                return;
            }
            var inventory = Inventory;
            if (inventory == null) return;
            // Sets the step's limit as an absolute value and does not add to the old one.
            inventory.collectionLimit = step.limit;
            EngineLog.Log(LimitLog + step.limit.ToString(CultureInfo.InvariantCulture));
            RunServices.SaveProgress("the collection limit");
            SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
            // EquipmentManager answers this by recounting, which updates the text and can clear
            // the warning colour.
            EventManager.Required.TriggerEvent(E.GearLimitUpdated, new NoEventArgs());
            EventManager.Required.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("Gems", false, step.price, "Gear", "LimitIncrease"));
        }));
    }
}

/// <summary>The limit button of the equipment screen; hidden when the screen starts with the limit at its top.</summary>
public sealed class InventoryIncreaseButton : Component
{
    public Button? button;
    private readonly InventoryIncrease _increase = new();

    protected override void Start()
    {
        // Set before the listener is added, so that a refused payment has a place to be shown from
        // the first tap on.
        _increase.control = Transform;
        button?.OnClick.AddListener(_increase.ShowInventoryIncreaseButton);
        // Checked only here; buying the last step later leaves the button visible until the screen
        // starts again.
        if (_increase.AtMax()) GameObject.SetActive(false);
    }

    public void Show() => _increase.ShowInventoryIncreaseButton();
}
