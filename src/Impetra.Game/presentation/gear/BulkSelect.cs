/*
 * Lets the player pick gear from the equipment grid by filters and by taps, then sell or dismantle
 * the whole pick at once. The builder makes the popup, its switches and the selection bar, and
 * hands them to AutoSelectComponent, which opens on the ShowSelectManager event. Confirming the
 * popup turns the switched-on filters into a list of grid cells; taps then edit that list, and the
 * totals and the bar are recomputed from it. A sale checks the list against the saved inventory,
 * removes the pieces, saves, and only then raises the events that other screens react to.
 */
using Impetra.Game.Flow;
using Impetra.Game.Gear;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation.GearScreens;

/// <summary>One switch of the select popup, holding one filter; it yields the filter while on.</summary>
public sealed class GearFilterToggle : Component
{
    public IGearFilter? gearFilter;
    public Image? fill;
    /// <summary>
    /// Change this through Set or Flip; writing it directly leaves the fill colour showing the old
    /// state.
    /// </summary>
    public bool on;

    public IGearFilter? GetGearFilter() => on ? gearFilter : null;

    public void Set(bool value)
    {
        on = value;
        if (fill != null) fill.Color = value ? KitLook.Accent : KitLook.ButtonFill;
    }

    public void Flip() => Set(!on);
}

/// <summary>The selection bar's summary: how many pieces, how many of each rarity, and the scrolls each slot would give.</summary>
public sealed class BatchSellView : Component
{
    private static readonly GearModel.Rarity[] Rarities = [GearModel.Rarity.Legendary, GearModel.Rarity.Epic, GearModel.Rarity.Rare, GearModel.Rarity.Common];
    /// <summary>
    /// The order also decides the layout of the summary: the first three slots share one line and
    /// the rest go on the next.
    /// </summary>
    private static readonly GearModel.GearType[] Types =
        [GearModel.GearType.Weapon, GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Amulet, GearModel.GearType.Gloves, GearModel.GearType.Boots];

    public Label? selectCount, summaryText;

    /// <summary>
    /// Rebuilds the texts from the list alone and keeps nothing from the call before, so it can run
    /// after any change of the selection. An empty list gives zeros, not blank text.
    /// </summary>
    public void Initialize(IReadOnlyList<GearGridCell> selectedList)
    {
        if (selectCount != null) selectCount.Text = selectedList.Count.ToString(CultureInfo.InvariantCulture) + " selected";
        if (summaryText == null) return;
        // The headline above counts cells, while the figures below count only cells that hold a
        // piece.
        var pieces = selectedList.Select(b => b.gear).OfType<GearModel>().ToList();
        var counts = string.Join("   ", Rarities.Select(r => r + " " + pieces.Count(p => p.rarity == r).ToString(CultureInfo.InvariantCulture)));
        // Adds up the scroll value per slot: two weapons worth 5 and 10 read as 15 Weapon followed
        // by the scroll icon. A slot with nothing selected still shows 0, so the columns stay
        // complete.
        var perType = Types.Select(t => string.Format(CultureInfo.InvariantCulture, "{0} {1}{2}",
            pieces.Where(p => p.gearType == t).Sum(p => p.dismantleValue), t, Constants.IconStrings.scrollIcon)).ToList();
        summaryText.Text = counts + "\n" + string.Join("   ", perType.Take(3)) + "\n" + string.Join("   ", perType.Skip(3));
    }
}

/// <summary>
/// The select popup and the selection mode of the equipment screen: the switched-on filters pick pieces (alternatives
/// within a kind, all kinds together), taps add or drop pieces, and the selection is sold or dismantled at once.
/// Every piece is checked again when the sale runs: one locked, worn or gone since it was picked stays.
/// </summary>
public sealed class AutoSelectComponent : Component
{
    public GearCollectionManager? collectionToOperateOn;
    /// <summary>
    /// The cells picked by the filters in grid order, then those added by taps. UpdateSellValue has
    /// to follow a change made while the bar is open, or the totals and the summary go stale.
    /// </summary>
    public readonly List<GearGridCell> selectedList = [];
    private bool _active;
    public Label? sellButtonText, dismantleButtonText, activeButtonText;
    /// <summary>
    /// The order of the switches decides the order of the groups in GetFilters, and so the order in
    /// which the filters are saved.
    /// </summary>
    public readonly List<GearFilterToggle> gearFilterList = [];
    public GameObject? popup;
    public GameObject? batchView;
    public BatchSellView? batchSellView;

    private static GearCollection? Inventory => SaveLoadController.Required.gearCollection;

    /// <summary>
    /// True while a selection is open. The setter also swaps the button's caption and shows or
    /// hides the bar, so assign to this and not to _active.
    /// </summary>
    public bool active
    {
        get => _active;
        set
        {
            _active = value;
            if (activeButtonText != null) activeButtonText.Text = value ? "Clear" : "Select";
            batchView?.SetActive(value);
        }
    }

    protected override void Start()
    {
        EventManager.Required.Subscribe<NoEventArgs>(this, E.ShowSelectManager, _ => Show());
        var saved = Inventory?.activeFilters.ToList() ?? [];
        // Saved filters are matched to switches through Equals, so a new kind of filter must
        // compare by its content for its switch to come back on after loading.
        foreach (var toggle in gearFilterList) toggle.Set(saved.Any(f => f.Equals(toggle.gearFilter)));
        popup?.SetActive(false);
        // Assigned for the setter's side effects: the caption becomes Select and the bar is
        // hidden.
        active = false;
    }

    /// <summary>
    /// Serves both captions of one button. With no selection open it brings up the popup; with one
    /// open it only clears it, and a further press is needed to reach the popup.
    /// </summary>
    public void Show()
    {
        // Read before active is reset below, since it decides whether this press opens or clears.
        var wasActive = active;
        TearDown();
        if (!wasActive) popup?.SetActive(true);
        active = false;
    }

    /// <summary>
    /// Unchecks the picked cells and gives the grid's cells their normal tap back. It leaves active
    /// and the popup to the callers, because Show and Hide treat the popup differently.
    /// </summary>
    private void TearDown()
    {
        foreach (var b in selectedList) b.gearChecked = false;
        foreach (var b in collectionToOperateOn?.generatedGear ?? []) b.SetTempAction(false, null);
        // Emptied last, because the first loop needs the list to know which cells to uncheck.
        selectedList.Clear();
    }

    public void Hide()
    {
        TearDown();
        active = false;
        popup?.SetActive(false);
    }

    /// <summary>The switched-on filters grouped by kind, kinds in the order of their first switch.</summary>
    public List<List<IGearFilter>> GetFilters()
    {
        var groups = new List<(Type kind, List<IGearFilter> filters)>();
        foreach (var toggle in gearFilterList)
        {
            if (toggle.GetGearFilter() is not { } f) continue;
            // When no group has this kind yet, FirstOrDefault returns a default tuple whose list
            // is null, which is what the next test looks for.
            var group = groups.FirstOrDefault(g => g.kind == f.GetType());
            if (group.filters == null)
            {
                group = (f.GetType(), []);
                groups.Add(group);
            }
            // The tuple is a copy, but its list is the same object that groups holds, so the
            // filter lands in the stored group.
            group.filters.Add(f);
        }
        return groups.Select(g => g.filters).ToList();
    }

    /// <summary>
    /// What the filters may pick: a piece that is unlocked, not worn, visible under the grid's
    /// current filter and still in the saved inventory. Without an inventory nothing qualifies.
    /// </summary>
    private static bool Selectable(GearGridCell b) =>
        b.gear is { locked: false } piece && !GearDisplayButton.IsWorn(piece) && b.shown
        && Inventory?.gearList.Contains(piece) == true;

    /// <summary>
    /// Replaces the whole selection, so taps made earlier do not survive a new confirmation. The
    /// loop sets the check mark on each generated cell, picked or not, which also wipes marks left
    /// from before.
    /// </summary>
    public void SelectGear()
    {
        selectedList.Clear();
        active = true;
        var groups = GetFilters();
        foreach (var b in collectionToOperateOn?.generatedGear ?? [])
        {
            // Any within a group and All across groups: with Rare, Epic and Helm on, a rare helm
            // passes and a rare weapon fails. With no switch on, All over no groups is true, so
            // each selectable piece is picked.
            var picked = Selectable(b) && groups.All(g => g.Any(f => f.FitsFilter(b.gear!)));
            if (picked) selectedList.Add(b);
            b.gearChecked = picked;
            // A locked piece gets no tap handler and so cannot be added by hand. Unlocked ones
            // that the filters passed over get it and can still be tapped in.
            b.SetTempAction(true, b.gear?.locked == true ? null : Tap);
        }
        UpdateSellValue();
        popup?.SetActive(false);
        if (Inventory is { } inventory)
        {
            // Flattens the groups into one list; the kinds are worked out again from the switches
            // next time. Start reads this list to restore the switches.
            inventory.activeFilters = new System.Collections.ObjectModel.ObservableCollection<IGearFilter>(groups.SelectMany(g => g));
            RunServices.SaveProgress("the select filters");
        }
    }

    private void Tap(GearGridCell b)
    {
        // Taps count only while a selection is open, so a handler called after closing cannot
        // refill the list.
        if (!active) return;
        // Remove reports whether the cell was in the list, which makes one tap handler serve for
        // both adding and dropping.
        if (selectedList.Remove(b)) b.gearChecked = false;
        else
        {
            selectedList.Add(b);
            b.gearChecked = true;
        }
        UpdateSellValue();
    }

    /// <summary>
    /// Shows what the selection is worth as listed now. The sale works out its own total from the
    /// pieces that pass StillSellable, so the amount paid can be lower than the one shown.
    /// </summary>
    public void UpdateSellValue()
    {
        var gold = selectedList.Sum(b => b.gear?.sellValue ?? 0);
        var scrolls = selectedList.Sum(b => b.gear?.dismantleValue ?? 0);
        if (sellButtonText != null) sellButtonText.Text = string.Format(CultureInfo.InvariantCulture, "+{0}{1}", gold, Constants.IconStrings.goldCoinIcon);
        if (dismantleButtonText != null) dismantleButtonText.Text = string.Format(CultureInfo.InvariantCulture, "+{0}{1}", scrolls, Constants.IconStrings.scrollIcon);
        batchSellView?.Initialize(selectedList);
    }

    /// <summary>The pieces of the selection that may still go: owned, unlocked and not worn at this moment.</summary>
    private List<GearModel> StillSellable() =>
        selectedList.Select(b => b.gear).OfType<GearModel>()
            .Where(p => !p.locked && !GearDisplayButton.IsWorn(p) && Inventory?.gearList.Contains(p) == true).ToList();

    public void SellGear()
    {
        var inventory = Inventory;
        // A finished list taken before the first removal. The loop below shrinks the inventory
        // that StillSellable checks against, and the events further down need the same pieces
        // after they are gone.
        var pieces = StillSellable();
        var total = 0;
        foreach (var piece in pieces)
        {
            total += piece.sellValue;
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Player has sold {0} for {1} gold", piece.gearName, piece.sellValue));
            inventory?.RemoveGear(piece);
        }
        // Credited once as a sum, and before the save, so that the saved state holds both the lost
        // pieces and the gold.
        if (total > 0) GearSales.CreditGold(total, Transform.Position);
        RunServices.SaveProgress("selling gear");
        // Raised only after all removals and the save, so that listeners such as EquipmentManager
        // see the final inventory when they drop the cell and recount.
        foreach (var piece in pieces) EventManager.Required.TriggerEvent(E.GearSold, new SendObjectEventArgs<GearModel>(piece));
        if (total > 0)
        {
            SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
            EventManager.Required.TriggerEvent(E.GearUpdated, new NoEventArgs());
            EventManager.Required.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("Gold", true, total, "Gear", "Selling"));
            EventManager.Required.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("Gear", false, pieces.Count, "Gear", "Selling"));
        }
        selectedList.Clear();
        Hide();
    }

    /// <summary>
    /// Follows the same order as SellGear: remove, credit, save, then notify. Scrolls are kept per
    /// slot type, so they are tallied by type before being added to the inventory.
    /// </summary>
    public void DismantleGear()
    {
        var inventory = Inventory;
        var pieces = StillSellable();
        var tally = new List<(GearModel.GearType type, int scrolls)>();
        foreach (var piece in pieces)
        {
            // Weapon 5, Helm 3 and Weapon 7 end as Weapon 12 and Helm 3. Tuples in a list cannot
            // be changed in place, so the entry is replaced as a whole.
            var i = tally.FindIndex(t => t.type == piece.gearType);
            if (i < 0) tally.Add((piece.gearType, piece.dismantleValue));
            else tally[i] = (piece.gearType, tally[i].scrolls + piece.dismantleValue);
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Player has sold {0} for {1} scrolls", piece.gearName, piece.dismantleValue));
            inventory?.RemoveGear(piece);
        }
        var grand = 0;
        if (inventory != null)
            foreach (var (type, scrolls) in tally)
            {
                // A type without an entry yet counts as 0 and gets its entry here.
                inventory.gearScrollCounts[type] = (inventory.gearScrollCounts.TryGetValue(type, out var held) ? held : 0) + scrolls;
                grand += scrolls;
            }
        RunServices.SaveProgress("dismantling gear");
        foreach (var piece in pieces) EventManager.Required.TriggerEvent(E.GearSold, new SendObjectEventArgs<GearModel>(piece));
        if (tally.Count > 0)
        {
            SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
            // The animation gets the sum over all types, 15 in the example of Weapon 12 and Helm
            // 3.
            EventManager.Required.TriggerEvent(E.PlayScrollAnimation, new GemAnimationArgs(grand, Transform.Position));
            EventManager.Required.TriggerEvent(E.GearUpdated, new NoEventArgs());
            EventManager.Required.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("Scrolls", true, grand, "Gear", "Dismantle"));
            EventManager.Required.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("Gear", false, pieces.Count, "Gear", "Dismantle"));
        }
        selectedList.Clear();
        Hide();
    }
}

/// <summary>Builds the select popup (filter switches by level, rarity, tier and slot) and the selection bar.</summary>
public static class BulkSelectBuilder
{
    /// <summary>
    /// Builds from top to bottom and creates the component last, because it needs the finished
    /// switches, buttons and labels.
    /// </summary>
    public static AutoSelectComponent Add(RectTransform panel, GearCollectionManager grid, RectTransform selectButton, Transform? _)
    {
        var (popup, box) = GearScreenBuilder.AddPopup(panel, "Select", "Select to sell", 1300);
        var toggles = new List<GearFilterToggle>();
        // A cursor shared by all calls of Row and moved down by each: a heading takes 80 and a row
        // of switches 110. The Level heading sits at -170, its rows at -250 and -360, and the
        // Rarity heading follows at -470.
        var y = -170f;
        void Row(string heading, IEnumerable<(string caption, IGearFilter filter)> items, bool continued = false)
        {
            if (!continued)
            {
                var head = ScreenKit.Place(heading + "Heading", box, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(900, 56));
                ScreenKit.AddText(head, heading, 40, KitLook.Text, bold: true, TextAnchor.MiddleLeft);
                y -= 80;
            }
            var row = ScreenKit.Place(heading + (continued ? "MoreToggles" : "Toggles"), box, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(900, 100));
            ScreenKit.ShareRow(row, 14);
            foreach (var (caption, filter) in items)
            {
                var rt = UIFactory.Create("Toggle" + caption, row);
                // The button's handler needs the toggle, and the toggle needs the Image found on
                // the button's object. The handler therefore captures this variable, which is
                // filled in just after.
                GearFilterToggle? toggle = null;
                var button = ScreenKit.AddButton(rt, caption, KitLook.ButtonFill, KitLook.Text, 32, () => toggle?.Flip());
                toggle = rt.GameObject.AddComponent<GearFilterToggle>(t =>
                {
                    t.gearFilter = filter;
                    t.fill = rt.GameObject.GetComponent<Image>();
                });
                toggles.Add(toggle);
            }
            y -= 110;
        }
        // Every level a piece can have, up to the top tier's cap.
        (string, IGearFilter) Level(int l) => ("Lv. " + l.ToString(CultureInfo.InvariantCulture), new GearLevelFilter(l));
        Row("Level", Enumerable.Range(0, 7).Select(Level));
        // Continues from 7 up to and including the cap, hence the cap minus 6 as the count: a cap
        // of 12 would give 6 switches, 7 to 12. It passes continued so that no second heading is
        // placed.
        Row("Level", Enumerable.Range(7, Constants.Gear.maxGearLevel[Constants.Gear.maxTier] - 6).Select(Level), continued: true);
        Row("Rarity", Enum.GetValues<GearModel.Rarity>().Select(r => (r.ToString(), (IGearFilter)new GearRarityFilter(r))));
        // Tiers 1 to 4 are written out here, while the level row reads maxTier, so a change of the
        // top tier has to be carried over by hand.
        Row("Tier", Enumerable.Range(1, 4).Select(t => ("<sprite index=22>" + t.ToString(CultureInfo.InvariantCulture), (IGearFilter)new GearTierFilter(t))));
        Row("Type", new[] { GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Weapon, GearModel.GearType.Boots, GearModel.GearType.Amulet }
            .Select(t => (t.ToString(), (IGearFilter)new GearTypeFilter(t))));

        // Captured by the four button handlers before it has a value; it is assigned once the
        // component exists at the end.
        AutoSelectComponent? select = null;
        var buttons = ScreenKit.AddButtonRow(box, 110, new Vector2(900, 130), "SelectButtons", spacing: 30);
        EscapeCloses.Mark(ScreenKit.AddButton(UIFactory.Create("CancelSelect", buttons), "Cancel", ScreenKit.Danger, KitLook.Text, 44, () => select?.Hide()));
        ScreenKit.AddButton(UIFactory.Create("ConfirmSelect", buttons), "Select", KitLook.Accent, ScreenKit.Ink, 44, () => select?.SelectGear());

        // The selection bar covers the loadout while a selection is open.
        var bar = ScreenKit.Place("BatchSellView", panel, new Vector2(0.5f, 1), new Vector2(0, -690), new Vector2(1040, 500));
        KitLook.AddFrame(bar, new Color(0.1f, 0.09f, 0.18f, 1f));
        var count = ScreenKit.Place("SelectCount", bar, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(900, 70));
        var summary = ScreenKit.Place("SelectSummary", bar, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(940, 180));
        var barButtons = ScreenKit.AddButtonRow(bar, 90, new Vector2(900, 130), "BatchButtons", spacing: 30);
        var sell = UIFactory.Create("BulkSellButton", barButtons);
        ScreenKit.AddButton(sell, "", KitLook.Accent, ScreenKit.Ink, 44, () => select?.SellGear());
        var dismantle = UIFactory.Create("BulkDismantleButton", barButtons);
        ScreenKit.AddButton(dismantle, "", KitLook.ButtonFill, KitLook.Text, 44, () => select?.DismantleGear());

        // The sell and dismantle buttons were made with empty captions; their labels are looked up
        // here so that UpdateSellValue can write the totals into them.
        select = panel.GameObject.AddComponent<AutoSelectComponent>(s =>
        {
            s.collectionToOperateOn = grid;
            s.gearFilterList.AddRange(toggles);
            s.popup = popup.GameObject;
            s.batchView = bar.GameObject;
            s.activeButtonText = selectButton.GameObject.GetComponentInChildren<Label>();
            s.sellButtonText = sell.GameObject.GetComponentInChildren<Label>();
            s.dismantleButtonText = dismantle.GameObject.GetComponentInChildren<Label>();
            s.batchSellView = bar.GameObject.AddComponent<BatchSellView>(v =>
            {
                v.selectCount = ScreenKit.AddText(count, "", 48, KitLook.Accent, bold: true);
                v.summaryText = ScreenKit.AddText(summary, "", 36, KitLook.Text);
            });
        });
        return select;
    }
}
