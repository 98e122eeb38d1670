/*
 * Runs the smith's screen, where gold and spare pieces are spent to improve one piece of gear.
 * BlackSmithPanel passes clicks from its grid to the current UpgradeActionPanel, whose state
 * advances as the base and material slots fill and refreshes prompt and button with each change.
 * SetupMatches works out beforehand which pieces suit which base; picking a base regroups the grid
 * by that answer. UpgradeGear then pays, consumes, improves, saves and announces.
 * FusionActionPanel keeps this flow and replaces the matching, the price and the improvement. A
 * panel needs Initialize with the grid before its Show.
 */
using Impetra.Game.Flow;
using Impetra.Game.Gear;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation.GearScreens;

/// <summary>The blacksmith: its own grid of every piece and the awaken and fuse panels, one of them current.</summary>
public sealed class BlackSmithPanel : Component
{
    public GearCollectionManager? gearCollection;
    public FullScreenSlidingMenuComponent? slidingPanel;
    public UpgradeActionPanel? upgradeActionPanel;
    public readonly List<UpgradeActionPanel> panels = [];

    /// <summary>Each panel's tab control: its frame and caption, lit while the panel is current.</summary>
    public readonly Dictionary<UpgradeActionPanel, (Image frame, Label caption)> tabs = [];

    /// <summary>
    /// The grid gets its click handler once, here; it looks up the current panel at each click, so
    /// changing tabs needs no new handlers. The panel is only given its grid at this point, its
    /// matches being built on Show.
    /// </summary>
    protected override void Start()
    {
        gearCollection?.PopulateEquipmentCollection(b =>
        {
            if (b.gear != null) GearClicked(b.gear);
        });
        EventManager.Required.Subscribe<SendObjectEventArgs<bool>>(this, E.ShowBlacksmithPanel, e =>
        {
            if (e.value) Show();
            else Hide();
        });
        upgradeActionPanel ??= panels.FirstOrDefault();
        if (upgradeActionPanel != null && gearCollection != null) upgradeActionPanel.Initialize(gearCollection);
    }

    /// <summary>
    /// Order matters: the old panel clears its marks while it still has its selection, and the new
    /// one gets an emptied set of matches before Show rebuilds them. Picking the current tab again
    /// also resets its selection, since the panel's Show ends in TearDown.
    /// </summary>
    public void PickTab(UpgradeActionPanel panel)
    {
        // The tab left gives back what it picked: its base's mark would stay lit in the other tab's grid.
        if (upgradeActionPanel != null && upgradeActionPanel != panel) upgradeActionPanel.TearDown();
        upgradeActionPanel = panel;
        foreach (var p in panels) p.GameObject.SetActive(p == panel);
        foreach (var (owner, (frame, caption)) in tabs)
        {
            frame.Color = owner == panel ? KitLook.Accent : KitLook.ButtonFill;
            caption.Color = owner == panel ? ScreenKit.Ink : KitLook.Text;
        }
        if (gearCollection != null) panel.Initialize(gearCollection);
        panel.Show();
    }

    public void GearClicked(GearModel gear) => upgradeActionPanel?.GearClicked(gear);

    /// <summary>
    /// The grid is brought up to date before PickTab, because the panel builds its matches and
    /// order from the grid's cells.
    /// </summary>
    public void Show()
    {
        new Services.SynchronizeDataTurn(true, false).DoTurn();
        slidingPanel?.ShowPanel();
        gearCollection?.UpdateEquipmentCollection();
        if (upgradeActionPanel != null) PickTab(upgradeActionPanel);
    }

    /// <summary>
    /// Leaves the picked pieces as they are; the next Show clears them through PickTab.
    /// </summary>
    public void Hide()
    {
        new Services.SynchronizeDataTurn(true, false).DoTurn();
        slidingPanel?.HidePanel();
    }
}

/// <summary>
/// The awaken panel: a base, then a material of the same slot with a higher tier and a rarity at least the base's;
/// for gold, the base's tier rises by one and the material is used up.
/// </summary>
public class UpgradeActionPanel : Component
{
    /// <summary>
    /// MaterialPicked means that the material slots are all full, not that a first material was
    /// chosen.
    /// </summary>
    public enum UpgradeState
    {
        Clear = 0,
        BasePicked = 1,
        MaterialPicked = 2,
        Material2Picked = 3,
    }

    public const string NoMaterialError = "Trying to awaken when there is no material selected!";

    public BlackSmithPanel? parentPanel;
    public GearDisplayButton? baseGear;
    /// <summary>
    /// The material slots; their number is how many pieces the action needs before it is offered.
    /// </summary>
    public readonly List<GearDisplayButton> materialGearList = [];
    /// <summary>
    /// The pieces now in the material slots. GearClicked adds and ClearSlot removes, so this list
    /// and the slots must change together.
    /// </summary>
    public readonly List<GearModel> materialGearModel = [];
    public GearCollectionManager? gearCollection;
    public GameObject? upgradeButton;
    public Label? upgradeText;
    public Label? textPrompt;
    /// <summary>
    /// Matches by the details of the base, so pieces with equal details share one list. Lookups use
    /// newly made keys and rely on those comparing by value.
    /// </summary>
    public readonly Dictionary<GearUpgradeDetails, List<GearGridCell>> gearMatches = [];
    public readonly List<GearGridCell> preSortedOrder = [];
    /// <summary>
    /// The resting order of the grid: TearDown restores it and Regroup starts from it.
    /// </summary>
    public List<GearGridCell> sortedOrder = [];
    private UpgradeState _state;

    protected static PlayerUnlockables? Account => SaveLoadController.Required.playerUnlockables;
    protected static GearCollection? Inventory => SaveLoadController.Required.gearCollection;

    private static readonly Dictionary<UpgradeState, string> Prompts = new()
    {
        [UpgradeState.Clear] = "Pick an item to increase it's {0} level.",
        [UpgradeState.BasePicked] = "Pick an item of the same type with a higher {0} level.",
        [UpgradeState.MaterialPicked] = "Awaken to increase your item's {0} level by 1.",
    };

    public virtual IReadOnlyDictionary<UpgradeState, string> textPrompts => Prompts;

    /// <summary>
    /// Assigning is what refreshes the prompt and the button, even when the value stays the same.
    /// Fill the slots first, since the price is computed from them during the assignment. A state
    /// without a prompt leaves the old text standing.
    /// </summary>
    public UpgradeState state
    {
        get => _state;
        set
        {
            _state = value;
            if (textPrompt != null && textPrompts.TryGetValue(value, out var prompt))
                textPrompt.Text = string.Format(CultureInfo.InvariantCulture, prompt, "<sprite index=21>");
            SetUpgradeButton();
        }
    }

    protected override void Start() =>
        EventManager.Required.Subscribe<SendObjectEventArgs<GearModel>>(this, E.GearSold, e => Forget(e.value));

    /// <summary>
    /// The cell is looked up before the grid drops the piece, because the order lists hold cells,
    /// not pieces, and must not hand a removed one back to the grid.
    /// </summary>
    private void Forget(GearModel piece)
    {
        if (gearCollection?.CellOf(piece) is { } button)
        {
            sortedOrder.Remove(button);
            preSortedOrder.Remove(button);
        }
        gearCollection?.RemoveGear(piece);
    }

    /// <summary>
    /// Forgets the orders and matches but not the filled slots; those are emptied by TearDown.
    /// </summary>
    public void Initialize(GearCollectionManager grid)
    {
        gearCollection = grid;
        preSortedOrder.Clear();
        sortedOrder = [];
        gearMatches.Clear();
    }

    public void SelectPanel() => parentPanel?.PickTab(this);

    /// <summary>
    /// Each step feeds the next: SetupMatches sorts preSortedOrder into sortedOrder, and TearDown
    /// lays the grid out by it.
    /// </summary>
    public void Show()
    {
        preSortedOrder.Clear();
        var buttons = Buttons();
        // GroupBy keeps groups in order of first appearance, so cells A1, B1, A2 become A1, A2,
        // B1.
        preSortedOrder.AddRange(buttons.GroupBy(b => Look(b.gear!)).SelectMany(g => g));
        SetupMatches();
        TearDown();
    }

    private static (GearViewModel.GearClass?, GearModel.GearType, Combat.AttackActionTypes.Weapon) Look(GearModel piece) =>
        (piece.gearSet?.gearClass, piece.gearType, piece.weaponSubType);

    /// <summary>
    /// Leaves out cells without a piece, which is what lets the callers use gear without a null
    /// test. Without a grid the list is empty.
    /// </summary>
    protected List<GearGridCell> Buttons() => gearCollection?.generatedGear.Where(b => b.gear != null).ToList() ?? [];

    public void SetupMatches()
    {
        gearMatches.Clear();
        var buttons = Buttons();
        // Every match shares its base's slot: each piece is weighed against its slot's pieces only.
        var bySlot = buttons.ToLookup(b => b.gear!.gearType);
        foreach (var b in buttons)
        {
            var key = new GearUpgradeDetails(b.gear!);
            // Computed once per key and reused for the other pieces with that key, so a Matches
            // override must give the same answer for each of them.
            if (!gearMatches.ContainsKey(key)) gearMatches[key] = Matches(b.gear!, bySlot[b.gear!.gearType]);
        }
        var pairs = new List<(GearModel.GearType, Combat.AttackActionTypes.Weapon)>();
        // Ranks each slot and weapon kind by its best piece: cells come by falling match count and
        // a pair is noted at its first appearance. A pair whose best piece has 5 matches precedes
        // one whose best has 3.
        foreach (var b in buttons.OrderByDescending(b => gearMatches[new GearUpgradeDetails(b.gear!)].Count))
        {
            var pair = (b.gear!.gearType, b.gear.weaponSubType);
            if (!pairs.Contains(pair)) pairs.Add(pair);
        }
        // Within a pair the lowest tier and rarity come first. The sort is stable, so equal cells
        // keep the class grouping of preSortedOrder.
        sortedOrder = preSortedOrder.Where(b => b.gear != null)
            .OrderBy(b => pairs.IndexOf((b.gear!.gearType, b.gear.weaponSubType)))
            .ThenBy(b => b.gear!.tier).ThenBy(b => b.gear!.rarity).ToList();
    }

    /// <summary>Pieces of the base's slot with a higher tier and at least its rarity, lowest tier first.</summary>
    public List<GearGridCell> GetMatches(GearModel basePiece) => Matches(basePiece, Buttons());

    /// <summary>The matches of <paramref name="basePiece"/> among <paramref name="candidates"/>, in their order but for the sort by tier.</summary>
    protected virtual List<GearGridCell> Matches(GearModel basePiece, IEnumerable<GearGridCell> candidates) =>
        candidates.Where(b => b.gear!.id != basePiece.id && b.gear.gearType == basePiece.gearType
                && b.gear.tier > basePiece.tier && b.gear.rarity >= basePiece.rarity)
            .OrderBy(b => b.gear!.tier).ToList();

    /// <summary>
    /// Drops the selection without spending anything, and leaves the grid in its resting order with
    /// its cells clickable again. Setting Clear also hides the upgrade button.
    /// </summary>
    public void TearDown()
    {
        state = UpgradeState.Clear;
        if (baseGear != null) ClearSlot(baseGear);
        foreach (var slot in materialGearList) ClearSlot(slot);
        materialGearModel.Clear();
        SortMaterialGear();
        gearCollection?.SortAndFilterGear(sortedOrder, b => b.SetInteractable(true));
    }

    /// <summary>
    /// The slot's piece leads to the cell to unmark, so it is set to null only after that. An empty
    /// slot is simply hidden.
    /// </summary>
    private void ClearSlot(GearDisplayButton slot)
    {
        if (slot.gear != null && gearCollection?.CellOf(slot.gear) is { } button)
        {
            button.gearChecked = false;
            button.SetInteractable(true);
        }
        if (slot.gear != null) materialGearModel.Remove(slot.gear);
        slot.gear = null;
        slot.GameObject.SetActive(false);
    }

    /// <summary>
    /// Moves filled slots ahead of empty ones, on screen and in the list, since false sorts before
    /// true. List.Sort promises no order among equals, so do not rely on the order of the filled
    /// ones.
    /// </summary>
    private void SortMaterialGear()
    {
        foreach (var empty in materialGearList.Where(s => s.gear == null).ToList()) empty.Transform.SetAsLastSibling();
        materialGearList.Sort((a, b) => (a.gear == null).CompareTo(b.gear == null));
    }

    /// <summary>
    /// A click on the slot goes back through GearClicked with the piece it holds, which takes that
    /// piece out again.
    /// </summary>
    private void Fill(GearDisplayButton slot, GearModel piece)
    {
        slot.GameObject.SetActive(true);
        slot.Initialize(piece, false, s =>
        {
            if (s.gear != null) GearClicked(s.gear);
        }, false, true);
        if (gearCollection?.CellOf(piece) is { } button) button.gearChecked = true;
    }

    /// <summary>
    /// The tests run in this order: the base again cancels everything, a chosen material again
    /// frees its slot alone, and other pieces are judged by state. Once the slots are full, further
    /// pieces are ignored. Pieces are compared by id.
    /// </summary>
    public void GearClicked(GearModel gear)
    {
        if (baseGear?.gear?.id == gear.id)
        {
            TearDown();
            state = UpgradeState.Clear;
            return;
        }
        if (materialGearModel.Any(m => m.id == gear.id))
        {
            var slot = materialGearList.First(s => s.gear?.id == gear.id);
            ClearSlot(slot);
            SortMaterialGear();
            // A slot is free again, so the button is hidden and another material can be picked.
            state = UpgradeState.BasePicked;
            return;
        }
        switch (state)
        {
            case UpgradeState.BasePicked:
                if (materialGearList.FirstOrDefault(s => s.gear == null) is not { } empty) return;
                // Only what the grid offers may go in: a candidate, never a locked piece.
                if (gearCollection?.CellOf(gear) is not { Interactable: true }) return;
                Fill(empty, gear);
                materialGearModel.Add(gear);
                SortMaterialGear();
                // With two slots the first pick leaves the state at BasePicked, so the second is
                // still accepted; filling the last slot brings up the price.
                if (materialGearModel.Count == materialGearList.Count) state = UpgradeState.MaterialPicked;
                break;
            case UpgradeState.Clear:
                if (baseGear == null) return;
                Fill(baseGear, gear);
                gearCollection?.CellOf(gear)?.SetInteractable(true);
                Regroup(gear);
                state = UpgradeState.BasePicked;
                break;
        }
    }

    /// <summary>
    /// Puts the base first, then its matches, then pieces roughly equal to it; the rest keep their
    /// resting order because the sort is stable. A base without an entry in gearMatches gets an
    /// empty set, not an error.
    /// </summary>
    private void Regroup(GearModel basePiece)
    {
        var key = new GearUpgradeDetails(basePiece);
        var matches = gearMatches.TryGetValue(key, out var m) ? m.ToHashSet() : [];
        var order = sortedOrder.OrderByDescending(b => b.gear?.id == basePiece.id)
            .ThenByDescending(b => matches.Contains(b))
            .ThenByDescending(b => b.gear != null && new GearUpgradeDetails(b.gear).RoughEquals(key)).ToList();
        // A locked match cannot be clicked, but a checked piece always can, or the base and chosen
        // materials could not be taken back from the grid.
        gearCollection?.SortAndFilterGear(order, b =>
            b.SetInteractable((matches.Contains(b) || b.gearChecked) && (b.gear?.locked != true || b.gearChecked)));
    }

    /// <summary>The price of the chosen pair, or none when nothing is chosen or the tables have no price.</summary>
    public virtual int? Cost()
    {
        if (baseGear?.gear is not { } b || materialGearModel.Count == 0) return null;
        // The price comes from the first material alone.
        return CalculateCost(b, materialGearModel[0]);
    }

    /// <summary>
    /// Each of rarity, class and weapon kind that differs adds the tier's price once more: at 100
    /// per tier, a material differing in rarity and class costs (2 + 1) * 100 = 300. A tier missing
    /// from the table has no price, which keeps the button hidden. Fractions are cut off.
    /// </summary>
    public static int? CalculateCost(GearModel basePiece, GearModel material)
    {
        if (!Constants.Gear.gearTierCosts.TryGetValue(basePiece.tier, out var perTier)) return null;
        var differences = (material.rarity != basePiece.rarity ? 1 : 0)
            + (material.gearSet?.gearClass != basePiece.gearSet?.gearClass ? 1 : 0)
            + (material.weaponSubType != basePiece.weaponSubType ? 1 : 0);
        return (int)((differences + 1) * (float)perTier);
    }

    protected virtual string ButtonText(int cost) => string.Format(CultureInfo.InvariantCulture, "Awaken\n{0}{1}", cost, "<sprite index=20>");

    /// <summary>
    /// No price hides the button; a price above the player's gold shows it but disables it. A
    /// missing account counts as 0 gold.
    /// </summary>
    public void SetUpgradeButton()
    {
        if (upgradeButton == null) return;
        var cost = state == UpgradeState.MaterialPicked ? Cost() : null;
        upgradeButton.SetActive(cost != null);
        if (cost == null) return;
        if (upgradeText != null) upgradeText.Text = ButtonText(cost.Value);
        if (upgradeButton.GetComponent<Button>() is { } button) button.Interactable = (Account?.numGold ?? 0) >= cost.Value;
    }

    /// <summary>
    /// The action: paid first (nothing is used up when the gold is not taken), then the materials leave the
    /// inventory and the base improves, all saved before the screens are told.
    /// </summary>
    public void UpgradeGear()
    {
        if (materialGearModel.Count == 0 || baseGear?.gear is not { } basePiece)
        {
            EngineLog.Error(NoMaterialError);
            return;
        }
        // Taken once, before anything changes: the improved base and the cleared materials would
        // give another answer, and the resource event below reports this amount.
        var cost = Cost();
        var account = Account;
        var inventory = Inventory;
        if (cost == null || account == null || inventory == null) return;
        if (account.numGold < cost.Value)
        {
            AccountSaving.Refuse(E.PromptMoreGold, upgradeButton?.Transform);
            return;
        }
        if (!AccountSaving.TakeGold(account, cost.Value, ActionName)) return;
        // A copy, so the loop does not depend on the selection list while GearSold handlers run.
        // Those include Forget, which takes the material's cell off the grid.
        var used = materialGearModel.ToList();
        foreach (var material in used)
        {
            inventory.RemoveGear(material);
            EventManager.Required.TriggerEvent(E.GearSold, new SendObjectEventArgs<GearModel>(material));
        }
        SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
        Improve(basePiece);
        inventory.UpdateGear(basePiece);
        RunServices.SaveProgress("the blacksmith");
        EventManager.Required.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("Gold", false, cost.Value, "Gear", ActionName));
        EventManager.Required.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("Gear", false, used.Count, "Gear", ActionName));
        EventManager.Required.TriggerEvent(E.GearUpdated, new NoEventArgs());
        EventManager.Required.TriggerEvent(E.ShowGearDetail, new SendObjectEventArgs<(GearModel, bool)>((basePiece, GearDisplayButton.IsWorn(basePiece))));
        EventManager.Required.TriggerEvent(E.FlashGearDetail, new NoEventArgs());
        materialGearModel.Clear();
        // The base's changed values make the old matches stale; they are rebuilt before TearDown,
        // which lays out the grid from the new sortedOrder.
        SetupMatches();
        TearDown();
    }

    /// <summary>
    /// Names the action to TakeGold and in the resource events.
    /// </summary>
    protected virtual string ActionName => "Awaken";

    /// <summary>
    /// Changes the piece itself, not a copy; UpgradeGear then hands it to the inventory and saves.
    /// </summary>
    protected virtual void Improve(GearModel basePiece) => basePiece.tier++;
}

/// <summary>
/// The fuse panel: two pieces identical to the base in class, slot, weapon kind and rarity, with a tier at least the
/// base's; for gold by rarity, the base's rarity rises by one and it gains one rolled attribute.
/// </summary>
public sealed class FusionActionPanel : UpgradeActionPanel
{
    private static readonly Dictionary<UpgradeState, string> FusionPrompts = new()
    {
        [UpgradeState.Clear] = "Pick an item to increase it's rarity",
        [UpgradeState.BasePicked] = "Pick two identical items with equal {0} level and rarity.",
        [UpgradeState.MaterialPicked] = "Fuse to increase your item's rarity.",
    };

    public override IReadOnlyDictionary<UpgradeState, string> textPrompts => FusionPrompts;

    /// <summary>
    /// The top rarity has no matches, as it cannot rise. The base itself passes these tests and
    /// stays in the list: two identical pieces share one key, so the list made for the first must
    /// also serve the second.
    /// </summary>
    protected override List<GearGridCell> Matches(GearModel basePiece, IEnumerable<GearGridCell> candidates)
    {
        if (basePiece.rarity == GearModel.Rarity.Legendary) return [];
        return candidates.Where(b => b.gear!.gearSet?.gearClass == basePiece.gearSet?.gearClass && b.gear.gearType == basePiece.gearType
                && b.gear.weaponSubType == basePiece.weaponSubType && b.gear.rarity == basePiece.rarity && b.gear.tier >= basePiece.tier)
            .OrderBy(b => b.gear!.tier).ToList();
    }

    /// <summary>
    /// Depends on the base's rarity alone, whatever the materials; SetUpgradeButton asks for it
    /// only once the slots are full.
    /// </summary>
    public override int? Cost() =>
        baseGear?.gear is { } b && Constants.Gear.gearRarityCosts.TryGetValue(b.rarity, out var cost) ? cost : null;

    protected override string ButtonText(int cost) => string.Format(CultureInfo.InvariantCulture, "Fuse\n{0}{1}", cost, "<sprite index=20>");

    protected override string ActionName => "Fusion";

    protected override void Improve(GearModel basePiece) => GearLevels.RaiseRarity(basePiece);
}
