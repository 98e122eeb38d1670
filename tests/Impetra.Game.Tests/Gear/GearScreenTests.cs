/*
 * Drives the gear screens through a headless game: a test builds GearModel pieces, hands them to
 * Open, taps buttons by name, and compares labels, live state and the save as loaded again. Open
 * comes before the taps because it puts the pieces and the gear unlock in place, saves, and loads
 * the menu again. Taps are followed by a few frames so that the screen has reacted before it is
 * read. The long-grid tests scroll with DragGrid and check the result with
 * AssertIconsMatchTheView; the blacksmith tests go on from Open with OpenBlacksmith and
 * TapInSmithy.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Presentation.GearScreens;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Economy;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Gear;

/// <summary>The equipment screen, its detail view, bulk selection, sort and limit, driven through their buttons on the real menu.</summary>
public sealed class GearScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so no
    /// case inherits another's stage. The initializer runs before the test body, so the stage
    /// exists by the time Rolled reads DatabaseController.instance.
    /// </summary>
    private readonly ShopStage _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Looked up on each access instead of being kept in a field, so it follows whichever
    /// collection Saves holds at that moment.
    /// </summary>
    private GearCollection Inventory => _s.G.Saves.gearCollection;

    /// <summary>
    /// Goes through the loader, so a check on the result covers what was written and not the live
    /// objects. Loaded pieces are compared with the test's own by id for that reason.
    /// </summary>
    private static GearCollection Saved() => GearCollectionSaveLoad.instance.Load();

    /// <summary>
    /// Takes the attribute with this id from the database and overwrites its value. In these tests
    /// row 2 is flat health and row 1 is a health fraction: Rolled(2, 5) adds 5, Rolled(1, 0.2f)
    /// adds 20%.
    /// </summary>
    private static GearAttribute Rolled(int row, float value)
    {
        var a = DatabaseController.instance!.gearAttributeDatabase.GetAttributeById(row)!;
        a.attributeModel!.SetValue(value);
        return a;
    }

    /// <summary>
    /// Builds a sword-typed piece whatever its slot; the level goes in by initializer because the
    /// constructor call does not carry it. SetAttributeOwners runs last, once the attributes are in
    /// the piece, so a piece built without this helper has to call it itself if its attributes need
    /// an owner.
    /// </summary>
    private static GearModel Piece(GearModel.GearType slot, GearModel.Rarity rarity = GearModel.Rarity.Rare, int tier = 1, int level = 0, int set = 1, params GearAttribute[] attributes)
    {
        var p = new GearModel(set, [.. attributes], slot, rarity, AttackActionTypes.Weapon.Sword, -1, tier) { level = level };
        p.SetAttributeOwners();
        return p;
    }

    /// <summary>Gives the pieces, unlocks gear, loads the menu again and opens the screen with its button.</summary>
    private EquipmentManager Open(params GearModel[] pieces)
    {
        // The pieces and the unlock have to be in place before the save and the reload, because
        // the menu loaded next is the one whose gear button is tapped and whose grid is read.
        foreach (var p in pieces) Inventory.AddGear(p);
        _s.Account.unlockedFeatures.Add(PlayerUnlockables.FeatureUnlocks.Gear);
        _s.G.Saves.SaveFiles();
        _s.ReopenMenu();
        _s.G.Tap("GearButton");
        // Half a second of game time lets the screen finish opening before a caller looks for its
        // parts.
        _s.G.Headless.RunSeconds(0.5f);
        return _s.Find<EquipmentManager>();
    }

    /// <summary>
    /// The grid returns null for a piece it does not hold, which the null-forgiving mark hides
    /// here. Tests that expect a piece to be gone therefore ask the GearCollectionManager directly.
    /// In a long grid the piece should also be scrolled into view first.
    /// </summary>
    private GearDisplayButton ButtonOf(GearModel p) => _s.Find<GearCollectionManager>().ButtonOf(p)!;

    private GearDetailPanel Detail => _s.Find<GearDetailPanel>();

    /// <summary>
    /// Taps the piece in the equipment screen's grid, then runs two frames so that the detail view
    /// or the selection has changed before the next check. The blacksmith has its own grid and
    /// needs TapInSmithy.
    /// </summary>
    private void TapPiece(GearModel p)
    {
        _s.Tap(ButtonOf(p));
        _s.G.Headless.RunFrames(2);
    }

    /// <summary>
    /// Same as TapPiece for a button found by its object name. The two frames matter: the checks
    /// that follow read labels and saves straight away.
    /// </summary>
    private void TapName(string name)
    {
        _s.G.Tap(name);
        _s.G.Headless.RunFrames(2);
    }

    /// <summary>
    /// Health starts at 10. Boots alone give 10 + 3 = 13 in the second tab; had the helm of the
    /// first tab still counted, the sum would be (10 + 5 + 3) * 1.2 = 21.6, so the label also
    /// proves that the tabs are kept apart.
    /// </summary>
    [Fact]
    public void Equipping_from_the_detail_view_fills_the_slot_in_the_selected_tab_and_is_saved()
    {
        var helm = Piece(GearModel.GearType.Helm, attributes: [Rolled(2, 5), Rolled(1, 0.2f)]);
        var boots = Piece(GearModel.GearType.Boots, attributes: [Rolled(2, 3)]);
        var screen = Open(helm, boots);
        Assert.Equal("<sprite index=6>10", screen.hpText!.Text);
        Assert.False(screen.helmGear!.GameObject.ActiveSelf);

        TapPiece(helm);
        Assert.True(Detail.Shown);
        Assert.Equal("Equip", Detail.equipText!.Text);
        TapName("EquipButton");
        Assert.Equal("Unequip", Detail.equipText!.Text);
        Assert.True(screen.helmGear.GameObject.ActiveSelf);
        // Flat 5, then 20% of 15.
        Assert.Equal("<sprite index=6>18", screen.hpText.Text);
        Assert.True(ButtonOf(helm).equipped);
        // Tabs are counted from 0 in the save but from 1 in the button names: LoadoutTab1 is
        // gearTabs[0] and LoadoutTab2 is gearTabs[1].
        Assert.Equal(helm.id, Saved().gearTabs[0][GearModel.GearType.Helm].id);
        TapName("CloseGearDetail");

        // The second tab starts empty; boots worn there only.
        TapName("LoadoutTab2");
        Assert.Equal(1, Inventory.currentlySelectedTab);
        Assert.False(screen.helmGear.GameObject.ActiveSelf);
        Assert.False(ButtonOf(helm).equipped);
        TapPiece(boots);
        TapName("EquipButton");
        TapName("CloseGearDetail");
        Assert.Equal("<sprite index=6>13", screen.hpText.Text);
        var saved = Saved();
        Assert.Equal(1, saved.currentlySelectedTab);
        Assert.Equal(boots.id, saved.gearTabs[1][GearModel.GearType.Boots].id);
        Assert.False(saved.gearTabs[1].ContainsKey(GearModel.GearType.Helm));

        // Unequip in tab 1 through the worn slot, tab 0 keeps its helm.
        _s.Tap(screen.bootsGear!);
        _s.G.Headless.RunFrames(2);
        // One button both equips and unequips, and its caption tells which. The check makes sure
        // that the next tap on EquipButton takes the boots off.
        Assert.Equal("Unequip", Detail.equipText!.Text);
        TapName("EquipButton");
        TapName("CloseGearDetail");
        saved = Saved();
        // Unequipping removes the slot's entry from the tab; an entry left behind with no piece in
        // it would fail here.
        Assert.Empty(saved.gearTabs[1]);
        Assert.Equal(helm.id, saved.gearTabs[0][GearModel.GearType.Helm].id);
        TapName("LoadoutTab1");
        Assert.Equal("<sprite index=6>18", screen.hpText.Text);
    }

    [Fact]
    public void The_menu_shows_the_worn_weapon_of_the_selected_loadout_and_follows_equipping()
    {
        var axe = new GearModel(1, [], GearModel.GearType.Weapon, GearModel.Rarity.Rare, AttackActionTypes.Weapon.Axe, -1, 1);
        var dagger = new GearModel(1, [], GearModel.GearType.Weapon, GearModel.Rarity.Rare, AttackActionTypes.Weapon.Dagger, -1, 1);
        Inventory.AddGear(dagger);
        // The axe is worn before the menu is loaded, so the first picture has to come from the
        // loadout as it stands and not from a tap on the equip button. Open then adds the same axe
        // to the collection.
        Inventory.EquipGear(axe);
        var screen = Open(axe);
        var display = _s.Find<EquippedWeaponDisplay>();
        var image = display.image!;
        Assert.True(image.Enabled);
        Assert.NotNull(image.Sprite);
        Assert.Same(Constants.Gear.weaponLightImage[AttackActionTypes.Weapon.Axe], image.Sprite);

        // Unequipped from its slot, the picture goes; a dagger worn instead shows the dagger.
        _s.Tap(screen.weaponGear!);
        _s.G.Headless.RunFrames(2);
        TapName("EquipButton");
        TapName("CloseGearDetail");
        // With no weapon worn the image component is switched off, so Enabled is what is checked,
        // not the sprite.
        Assert.False(image.Enabled);
        TapPiece(dagger);
        TapName("EquipButton");
        TapName("CloseGearDetail");
        Assert.True(image.Enabled);
        Assert.Same(Constants.Gear.weaponLightImage[AttackActionTypes.Weapon.Dagger], image.Sprite);

        // The other loadout wears nothing; back on the first the dagger shows again.
        TapName("LoadoutTab2");
        Assert.False(image.Enabled);
        TapName("LoadoutTab1");
        Assert.Same(Constants.Gear.weaponLightImage[AttackActionTypes.Weapon.Dagger], image.Sprite);
        Assert.True(image.Enabled);
    }

    [Fact]
    public void The_sets_heading_shows_only_over_an_active_set()
    {
        // Read from the same database row that the pieces name as their set, so the test does not
        // depend on the set's wording.
        var setName = DatabaseController.instance!.gearSetDatabase.GetSetByID(1)!.setName;
        var helm = Piece(GearModel.GearType.Helm, set: 1);
        var boots = Piece(GearModel.GearType.Boots, set: 1);
        Open(helm, boots);
        Assert.False(_s.G.Visible("SetsHeading"));

        TapPiece(helm);
        TapName("EquipButton");
        TapName("CloseGearDetail");
        // One worn piece is below the threshold, so both the heading and the set's name have to
        // stay away; the second piece is what brings them in.
        Assert.False(_s.G.Visible("SetsHeading"));
        Assert.DoesNotContain(setName, _s.G.Texts());

        // Two pieces of the set make it active: the heading shows over its name.
        TapPiece(boots);
        TapName("EquipButton");
        TapName("CloseGearDetail");
        Assert.True(_s.G.Visible("SetsHeading"));
        Assert.Contains(setName, _s.G.Texts());
    }

    /// <summary>
    /// Needs no screen, since StartingValues works on a plain list. The list alternates percentage
    /// and flat on purpose: applied in list order it would give ((10 * 1.5 + 4) * 1.5) + 6 = 34.5
    /// instead of 45.
    /// </summary>
    [Fact]
    public void Every_health_bonus_of_a_kind_counts_in_the_order_the_run_applies_them()
    {
        // Two flat rows and two percentages on different pieces: every one counts, flats first.
        var models = new List<IAttributeModel>
        {
            Rolled(1, 0.5f).attributeModel!, Rolled(2, 4).attributeModel!, Rolled(1, 0.5f).attributeModel!, Rolled(2, 6).attributeModel!,
        };
        // 10 + 4 + 6 = 20; *1.5 = 30; *1.5 = 45.
        Assert.Equal(45, EquipmentManager.StartingValues(models).health);
        // The other starting value stays at its base of 10, so health rows must not leak into it.
        Assert.Equal(10, EquipmentManager.StartingValues(models).impetra);
    }

    [Fact]
    public void A_level_up_takes_scrolls_and_gold_and_is_refused_without_them()
    {
        var helm = Piece(GearModel.GearType.Helm, attributes: [Rolled(2, 5)]);
        // Zero scrolls are set by hand so that the first press is refused whatever count the
        // inventory starts with.
        Inventory.gearScrollCounts[GearModel.GearType.Helm] = 0;
        var screen = Open(helm);
        // Read while the helm is at level 0, as this is the price of the first level. The gold is
        // then set to exactly that price, so one level up leaves 0.
        var cost = helm.upgradeCost!;
        _s.Account.numGold = cost.goldCost;
        TapPiece(helm);
        Assert.False(Detail.upgradeButton!.Interactable);
        // A tap on a button that is not interactable must do nothing; the level is checked as well
        // as the button's state.
        TapName("UpgradeGearButton");
        Assert.Equal(0, helm.level);

        // One scroll more than the price, so a correct charge leaves exactly 1. Taking the whole
        // stock, or taking nothing, would show up in the count.
        Inventory.gearScrollCounts[GearModel.GearType.Helm] = cost.numScrolls + 1;
        // The count was changed directly in the inventory and not through the screen, so the
        // detail is closed and opened again to bring its upgrade button up to date.
        TapName("CloseGearDetail");
        TapPiece(helm);
        Assert.True(Detail.upgradeButton.Interactable);
        TapName("UpgradeGearButton");
        Assert.Equal(1, helm.level);
        Assert.Equal(0, _s.Account.numGold);
        Assert.Equal(1, Inventory.gearScrollCounts[GearModel.GearType.Helm]);
        var saved = Saved();
        Assert.Equal(1, saved.gearList.Single().level);
        Assert.Equal(1, saved.gearScrollCounts[GearModel.GearType.Helm]);
        Assert.Equal(0, ShopStage.SavedAccount().numGold);
        Assert.Equal("Lv. 1", ButtonOf(helm).lvlText!.Text);

        // The gold is gone now: the next press is refused.
        TapName("UpgradeGearButton");
        Assert.Equal(1, helm.level);
        Assert.NotNull(screen);
    }

    [Fact]
    public void Selling_and_dismantling_through_the_dialog_credit_and_save_at_once()
    {
        var helm = Piece(GearModel.GearType.Helm);
        var boots = Piece(GearModel.GearType.Boots);
        var screen = Open(helm, boots);
        var gold = _s.Account.numGold;
        TapPiece(helm);
        TapName("SellGearButton");
        // The sell button opens a dialog offering two ways out, told apart by caption: the sell
        // value with sprite 20 pays gold, the dismantle value with sprite 26 pays scrolls. The
        // captions are built from the piece's own values, so a wrong amount on the button fails at
        // the tap.
        _s.G.TapCaption("+" + helm.sellValue + "<sprite index=20>");
        _s.G.Headless.RunFrames(2);
        Assert.False(Detail.Shown);
        Assert.Equal(gold + helm.sellValue, _s.Account.numGold);
        Assert.Equal(gold + helm.sellValue, ShopStage.SavedAccount().numGold);
        Assert.DoesNotContain(Saved().gearList, p => p.id == helm.id);
        Assert.Null(_s.Find<GearCollectionManager>().ButtonOf(helm));
        // The label counts pieces held against the limit and begins with a space: two pieces less
        // the one sold gives 1 of 100.
        Assert.Equal(" 1/100", screen.collectionLimitText!.Text);

        TapPiece(boots);
        TapName("SellGearButton");
        _s.G.TapCaption("+" + boots.dismantleValue + "<sprite index=26>");
        _s.G.Headless.RunFrames(2);
        var saved = Saved();
        Assert.Empty(saved.gearList);
        // Dismantling pays scrolls of the piece's own slot, here boots, and the gain is already in
        // the save without any further step.
        Assert.Equal(boots.dismantleValue, saved.gearScrollCounts[GearModel.GearType.Boots]);
    }

    [Fact]
    public void A_locked_piece_is_saved_locked_and_never_bulk_sold()
    {
        var a = Piece(GearModel.GearType.Helm);
        var b = Piece(GearModel.GearType.Armor);
        Open(a, b);
        TapPiece(a);
        TapName("LockButton");
        Assert.True(Saved().gearList.Single(p => p.id == a.id).locked);
        Assert.True(ButtonOf(a).lockIcon!.ActiveSelf);
        TapName("CloseGearDetail");

        // No filter is switched on before confirming, which selects whatever may be sold. The
        // locked helm is passed over, so b alone is left.
        TapName("SelectButton");
        TapName("ConfirmSelect");
        var select = _s.Find<AutoSelectComponent>();
        Assert.Equal([b.id], select.selectedList.Select(x => x.gear!.id));
        TapName("BulkSellButton");
        Assert.Equal([a.id], Saved().gearList.Select(p => p.id));
    }

    /// <summary>
    /// Selecting and selling are separate steps, and a piece can become locked or worn between
    /// them. The test changes the models directly, leaving the selection at three, so it is the
    /// sale itself that has to skip a and b.
    /// </summary>
    [Fact]
    public void A_bulk_sale_checks_every_piece_again_when_it_runs()
    {
        var a = Piece(GearModel.GearType.Helm);
        var b = Piece(GearModel.GearType.Armor);
        var c = Piece(GearModel.GearType.Boots);
        Open(a, b, c);
        TapName("SelectButton");
        TapName("ConfirmSelect");
        Assert.Equal(3, _s.Find<AutoSelectComponent>().selectedList.Count);
        // Since the selection: one locked, one worn.
        a.locked = true;
        Inventory.EquipGear(b);
        var gold = _s.Account.numGold;
        TapName("BulkSellButton");
        Assert.Equal(new[] { a.id, b.id }, Saved().gearList.Select(p => p.id).ToArray());
        // Gold rises by c's value alone; paying for the whole selection would add the values of a
        // and b too.
        Assert.Equal(gold + c.sellValue, ShopStage.SavedAccount().numGold);
    }

    /// <summary>
    /// The indexes refer to the array built in the theory below. Switches of one kind widen the
    /// choice and different kinds narrow it: Common with Epic picks 0, 2 and 3, while Common with
    /// Helm picks 0 alone, since piece 2 is common but gloves. No switch at all picks everything.
    /// </summary>
    public static TheoryData<string[], int[]> FilterCases => new()
    {
        // toggles -> indexes of the pieces selected
        { ["ToggleCommon"], [0, 2] },
        { ["ToggleCommon", "ToggleEpic"], [0, 2, 3] },
        { ["ToggleLv. 2"], [2] },
        { ["Toggle<sprite index=22>3"], [3] },
        { ["ToggleBoots"], [1, 3] },
        { ["ToggleCommon", "ToggleHelm"], [0] },
        { [], [0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Bulk_selection_by_each_filter_kind_sells_what_it_picks_and_keeps_the_switches(string[] toggles, int[] picked)
    {
        GearModel[] pieces =
        [
            Piece(GearModel.GearType.Helm, GearModel.Rarity.Common),
            Piece(GearModel.GearType.Boots, GearModel.Rarity.Rare),
            Piece(GearModel.GearType.Gloves, GearModel.Rarity.Common, tier: 2, level: 2),
            Piece(GearModel.GearType.Boots, GearModel.Rarity.Epic, tier: 3),
        ];
        Open(pieces);
        TapName("SelectButton");
        foreach (var t in toggles) TapName(t);
        TapName("ConfirmSelect");
        var select = _s.Find<AutoSelectComponent>();
        // The comparison fixes the order too. The selection follows the order in which the pieces
        // were added, although the grid starts sorted by level and would put piece 2, at level 2,
        // first.
        Assert.Equal(picked.Select(i => pieces[i].id), select.selectedList.Select(b => b.gear!.id));
        TapName("BulkSellButton");
        Assert.Equal(pieces.Where((_, i) => !picked.Contains(i)).Select(p => p.id), Saved().gearList.Select(p => p.id));
        // The filters outlast the sale that used them: one saved entry per switch here, and after
        // the menu is loaded again the same number of switches stands on.
        Assert.Equal(toggles.Length, Saved().activeFilters.Count);
        _s.ReopenMenu();
        Assert.Equal(toggles.Length, _s.Find<AutoSelectComponent>().gearFilterList.Count(f => f.on));
    }

    /// <summary>
    /// The pieces differ in rarity, tier and level so that each order can be worked out by hand.
    /// Levels 1, 0, 2 give 2, 0, 1 with the highest first; tiers 1, 3, 2 give 1, 2, 0; newest first
    /// reverses the order of adding.
    /// </summary>
    [Fact]
    public void The_sort_button_walks_the_five_orders()
    {
        GearModel[] pieces =
        [
            Piece(GearModel.GearType.Helm, GearModel.Rarity.Epic, tier: 1, level: 1),
            Piece(GearModel.GearType.Amulet, GearModel.Rarity.Common, tier: 3, level: 0),
            Piece(GearModel.GearType.Boots, GearModel.Rarity.Legendary, tier: 2, level: 2),
        ];
        Open(pieces);
        var grid = _s.Find<GearCollectionManager>();
        var sort = _s.Find<GearSortingComponent>();
        // Turns the shown cells into indexes of the array above, matched by id, so that the
        // expected orders can be written as short number lists.
        int[] Order() => [.. grid.ShownOrder().Select(b => Array.IndexOf(pieces, pieces.First(p => p.id == b.gear!.id)))];
        Assert.Equal("By Level", sort.sortButton!.Text);
        Assert.Equal([2, 0, 1], Order());
        // Holds what each press should lead to, starting after the first one. The fifth press
        // comes back to the order the screen opened with.
        var expected = new (string label, int[] order)[]
        {
            ("By Rarity", [2, 0, 1]),
            ("By <sprite index=22>", [1, 2, 0]),
            ("By Type", [1, 2, 0]),
            ("Newest", [2, 1, 0]),
            ("By Level", [2, 0, 1]),
        };
        foreach (var (label, order) in expected)
        {
            TapName("SortButton");
            Assert.Equal(label, sort.sortButton.Text);
            Assert.Equal(order, Order());
        }
    }

    /// <summary>A late account: <paramref name="count"/> pieces of every slot, rarity and tier, levels rising with their place.</summary>
    private static GearModel[] Many(int count) =>
    [
        .. Enumerable.Range(0, count).Select(i => Piece((GearModel.GearType)(i % 6), (GearModel.Rarity)(i % 4), tier: 1 + i % 4, level: i % 3)),
    ];

    private Impetra.Engine.UI.RectTransform GridViewport(GearCollectionManager grid) => grid.viewport!;

    /// <summary>A finger on the grid moved by <paramref name="dy"/> screen pixels in steps, lifted, and the grid left to settle.</summary>
    private void DragGrid(GearCollectionManager grid, float dy)
    {
        // The pointer is driven directly on the headless host here, so the stage's game is made
        // the current one first.
        _s.G.Game.MakeCurrent();
        var at = _s.G.Headless;
        var start = GridViewport(grid).ScreenCenter;
        at.PointerDown(start);
        at.RunFrame();
        // Ten equal moves with a frame after each, so the grid sees a moving finger and not one
        // jump: a drag of -900 goes 90 pixels a frame. Screen y grows downwards, so a negative dy
        // moves the finger up and brings in later rows.
        for (var step = 1; step <= 10; step++)
        {
            at.PointerMove(start + new System.Numerics.Vector2(0, dy * step / 10));
            at.RunFrame();
        }
        at.PointerUp(start + new System.Numerics.Vector2(0, dy));
        // A released grid glides on. Callers compare exact positions, so three seconds are given
        // for it to come to rest.
        at.RunSeconds(3f);
    }

    /// <summary>
    /// Exactly the rows the viewport shows have icons, each showing the piece at its place in the order shown, in
    /// reading order, and no row outside the viewport has any.
    /// </summary>
    private static List<GearGridCell> AssertIconsMatchTheView(GearCollectionManager grid)
    {
        var order = grid.ShownOrder();
        var view = grid.viewport!.ScreenRect;
        // There is a cell for each piece in the shown order, but a cell has a View only while an
        // icon is lent to it. These are the places of the cells that have one.
        var withIcons = Enumerable.Range(0, order.Count).Where(i => order[i].View != null).ToList();
        Assert.NotEmpty(withIcons);
        // The places must form one unbroken run, for instance 10 to 24 with none missing, and the
        // next check requires that run to start at the beginning of a row.
        Assert.Equal(Enumerable.Range(withIcons[0], withIcons.Count), withIcons);
        Assert.Equal(0, withIcons[0] % GearScreenBuilder.Columns);
        var first = (Impetra.Engine.UI.RectTransform)order[withIcons[0]].View!.Transform;
        // The distance from the top of one row to the top of the next: an icon's height plus the
        // gap below it. The positions checked further down are worked out from this and the first
        // icon.
        var pitch = first.ScreenRect.Height + GearCollectionManager.Spacing;
        foreach (var i in withIcons)
        {
            var icon = order[i].View!;
            // The icon and its cell must name the same piece; an icon moved to another row without
            // being filled again would fail here.
            Assert.Equal(order[i].gear!.id, icon.gear!.id);
            Assert.True(icon.GameObject.ActiveInHierarchy);
            var rect = ((Impetra.Engine.UI.RectTransform)icon.Transform).ScreenRect;
            // Both comparisons are strict, so a row that merely touches the viewport's edge counts
            // as outside, while one that shows by a sliver counts as inside.
            Assert.True(rect.YMax > view.Y && rect.Y < view.YMax, $"icon {i} at {rect} is outside the viewport {view}");
            // Rows below the first one shown, by whole-number division. If the run starts at place
            // 2 * Columns, the icon at 3 * Columns + 1 is in row 3 - 2 = 1 and lies one pitch
            // lower.
            var rows = i / GearScreenBuilder.Columns - withIcons[0] / GearScreenBuilder.Columns;
            Assert.Equal(first.ScreenRect.Y + rows * pitch, rect.Y, 0.01f);
        }
        // The rows just before and after would lie wholly outside.
        Assert.True(withIcons[0] == 0 || first.ScreenRect.Y - pitch + first.ScreenRect.Height <= view.Y + 0.01f);
        // Counted from the first row shown, so (lastRow + 1) * pitch below it is the top of the
        // row that would come next. That row has to start at or beyond the viewport's end, unless
        // the last piece is already shown.
        var lastRow = (withIcons[^1] / GearScreenBuilder.Columns) - withIcons[0] / GearScreenBuilder.Columns;
        Assert.True(withIcons[^1] == order.Count - 1 || first.ScreenRect.Y + (lastRow + 1) * pitch >= view.YMax - 0.01f);
        return order;
    }

    /// <summary>
    /// Stricter than the overlap test above: the icon must lie inside the viewport from top to
    /// bottom. A row cut by the edge can have its centre outside, where a tap would miss it. A cell
    /// without an icon is never in view.
    /// </summary>
    private static bool WhollyInView(GearCollectionManager grid, GearGridCell c)
    {
        if (c.View == null) return false;
        var rect = ((Impetra.Engine.UI.RectTransform)c.View.Transform).ScreenRect;
        var view = grid.viewport!.ScreenRect;
        return rect.Y >= view.Y && rect.YMax <= view.YMax;
    }

    [Fact]
    public void A_long_grid_scrolled_by_drags_shows_the_right_pieces_with_few_icons_and_they_answer_taps()
    {
        var pieces = Many(600);
        Open(pieces);
        var grid = _s.Find<GearCollectionManager>();
        var atTop = AssertIconsMatchTheView(grid);
        Assert.Null(atTop[^1].View);
        // Never more icons than the rows a viewport can straddle: the same for 600 pieces as for 60.
        var most = GearScreenBuilder.Columns * ((int)MathF.Ceiling(grid.viewport!.Rect.Height / GearCollectionManager.Pitch) + 1);
        // The bound is the viewport's height in rows, rounded up, plus one, since a scrolled
        // viewport can cut a row at both ends. At 4.2 rows high and scrolled by 0.9, it covers 0.9
        // to 5.1 and so touches 6 rows. The piece count plays no part.
        Assert.InRange(grid.IconCount, GearScreenBuilder.Columns, most);

        // Up the screen: later rows come in; back down: the first rows again.
        var seen = new HashSet<Guid>();
        for (var n = 0; n < 4; n++)
        {
            DragGrid(grid, -900);
            foreach (var c in AssertIconsMatchTheView(grid).Where(c => c.View != null)) seen.Add(c.gear!.id);
        }
        // A set counts a piece once however many views it appeared in, so this asks for more than
        // twelve rows of different pieces over four drags, three rows a drag on average. A grid
        // that did not scroll would fall short.
        Assert.True(seen.Count > 4 * 3 * GearScreenBuilder.Columns, $"only {seen.Count} pieces came into view");
        Assert.InRange(grid.IconCount, GearScreenBuilder.Columns, most);

        // A piece scrolled into view opens its own detail.
        var shown = grid.ShownOrder().First(c => WhollyInView(grid, c));
        TapPiece(shown.gear!);
        Assert.True(Detail.Shown);
        Assert.Equal(shown.gear!.id, Detail.gear!.id);
        TapName("CloseGearDetail");

        // To the very end: the last piece is shown, then back to the top.
        DragGrid(grid, -20000);
        // The drag is far longer than the finger needs, so it also checks that the grid stops at
        // its end and does not run past the last piece.
        Assert.NotNull(AssertIconsMatchTheView(grid)[^1].View);
        DragGrid(grid, 20000);
        Assert.Equal(atTop.Where(c => c.View != null).Select(c => c.gear!.id), AssertIconsMatchTheView(grid).Where(c => c.View != null).Select(c => c.gear!.id));
    }

    [Fact]
    public void The_screen_standing_still_is_shown_from_the_kept_frame_and_a_drag_or_a_tap_draws_it_afresh()
    {
        var backend = _s.G.Headless.Backend;
        // Switched on before the screen opens, so the frames run by Open already count; the tests
        // below therefore compare differences of the counter and not its value.
        backend.KeepFrames = true;
        Open(Many(120));
        var grid = _s.Find<GearCollectionManager>();
        var at = _s.G.Headless;

        var kept = backend.FramesShownKept;
        at.RunFrames(10);
        // Ten frames must raise the counter by exactly ten: a single frame drawn afresh would
        // break the equality.
        Assert.Equal(kept + 10, backend.FramesShownKept);
        Assert.Equal(0, backend.DrawCalls);

        // Every frame of a drag that moves the grid is drawn, none shown from the copy.
        _s.G.Game.MakeCurrent();
        var content = (Impetra.Engine.UI.RectTransform)grid.gearGrid!;
        var start = GridViewport(grid).ScreenCenter;
        at.PointerDown(start);
        at.RunFrame();
        var moved = 0;
        for (var step = 1; step <= 10; step++)
        {
            var was = content.AnchoredPosition;
            // Each position is measured from the start and not from the last step, so the finger
            // ends at -600, which is where it is lifted later on.
            at.PointerMove(start + new System.Numerics.Vector2(0, -60 * step));
            at.RunFrame();
            // A step that leaves the grid where it was may rightly be shown from the kept frame,
            // so only the steps that changed the position are judged.
            if (content.AnchoredPosition == was) continue;
            moved++;
            Assert.True(backend.DrawCalls > 0 && !_s.G.Game.Rendering.LastFrameShownKept, $"drag step {step} moved the grid but was not drawn");
        }
        // Without this the loop could skip its way through and prove nothing; at least eight of
        // the ten steps must have moved the grid.
        Assert.True(moved >= 8, $"the grid moved on {moved} of 10 drag steps");
        // Let go, the grid glides on until its speed has died away, and then stands still again.
        at.PointerUp(start + new System.Numerics.Vector2(0, -600));
        at.RunSeconds(6f);
        kept = backend.FramesShownKept;
        at.RunFrames(5);
        Assert.Equal(kept + 5, backend.FramesShownKept);

        // A tap on a piece opens its detail: drawn until it stands still, with the piece's name on it.
        backend.RecordTexts = true;
        var piece = grid.ShownOrder().First(c => WhollyInView(grid, c)).gear!;
        // Tapped through the stage and not through TapPiece, which would run two more frames whose
        // texts the loop below does not collect.
        _s.Tap(ButtonOf(piece));
        var texts = new HashSet<string>();
        // The texts are gathered over the whole second or so of frames, because once the panel
        // stands still its frames come from the kept copy and the name is no longer drawn.
        for (var i = 0; i < 60; i++)
        {
            at.RunFrame();
            texts.UnionWith(backend.TextsDrawn);
        }
        Assert.True(Detail.Shown);
        Assert.Contains(Detail.itemName!.Text, texts);
        kept = backend.FramesShownKept;
        at.RunFrames(3);
        Assert.Equal(kept + 3, backend.FramesShownKept);
    }

    [Fact]
    public void Sorting_and_selling_a_long_grid_refill_the_icons_in_view()
    {
        var pieces = Many(300);
        Open(pieces);
        var grid = _s.Find<GearCollectionManager>();
        // Scrolled first, so that the icons checked after each sort and after the sale belong to
        // the middle of the grid and not to its first rows.
        DragGrid(grid, -1500);
        AssertIconsMatchTheView(grid);

        // Every order of the sort button, with the grid scrolled: the icons follow the new order.
        for (var n = 0; n < 5; n++)
        {
            TapName("SortButton");
            var order = AssertIconsMatchTheView(grid);
            Assert.Equal(pieces.Length, order.Count);
        }

        // A piece sold from its detail leaves the grid; the pieces after it move up a place.
        var before = grid.ShownOrder();
        var victim = before.First(c => WhollyInView(grid, c));
        var sold = victim.gear!;
        // Remembered before the sale: the piece one place after the sold one. Afterwards it has to
        // stand at the sold piece's old index, so place k + 1 becomes k.
        var next = before[before.IndexOf(victim) + 1].gear!;
        TapPiece(sold);
        TapName("SellGearButton");
        _s.G.TapCaption("+" + sold.sellValue + "<sprite index=20>");
        _s.G.Headless.RunSeconds(1f);
        var after = AssertIconsMatchTheView(grid);
        Assert.Equal(pieces.Length - 1, after.Count);
        Assert.DoesNotContain(after, c => c.gear!.id == sold.id);
        Assert.Equal(before.IndexOf(victim), after.FindIndex(c => c.gear!.id == next.id));
        Assert.DoesNotContain(Saved().gearList, p => p.id == sold.id);
    }

    [Fact]
    public void A_bulk_selection_over_a_long_grid_marks_the_icons_scrolled_into_view_and_sells_every_pick()
    {
        var pieces = Many(240);
        Open(pieces);
        var grid = _s.Find<GearCollectionManager>();
        TapName("SelectButton");
        TapName("ToggleEpic");
        TapName("ConfirmSelect");
        var select = _s.Find<AutoSelectComponent>();
        // Worked out from the models and not from the screen, so the selection has something
        // independent to be measured against.
        var epics = pieces.Where(p => p.rarity == GearModel.Rarity.Epic).Select(p => p.id).ToHashSet();
        Assert.Equal(epics.Count, select.selectedList.Count);
        for (var n = 0; n < 3; n++)
        {
            DragGrid(grid, -1200);
            // The picks were made while most of these cells had no icon, so the mark has to be
            // kept with the cell and put on the icon when it comes into view. Icons of other
            // rarities must come in unmarked.
            foreach (var c in AssertIconsMatchTheView(grid).Where(c => c.View != null))
                Assert.Equal(epics.Contains(c.gear!.id), c.View!.gearChecked);
        }
        // A tap on an icon scrolled into view drops its piece from the selection.
        var dropped = grid.ShownOrder().First(c => c.gearChecked && WhollyInView(grid, c));
        // While a selection is under way, a tap on a piece changes its mark instead of opening its
        // detail. Both the cell and its icon must lose the mark.
        TapPiece(dropped.gear!);
        Assert.False(dropped.gearChecked);
        Assert.False(dropped.View!.gearChecked);
        TapName("BulkSellButton");
        var kept = Saved().gearList.Select(p => p.id).ToHashSet();
        // Of the epics, one was dropped and stays, so epics.Count - 1 are sold and the rest is
        // pieces.Length - epics.Count + 1.
        Assert.Equal(pieces.Length - epics.Count + 1, kept.Count);
        Assert.Contains(dropped.gear!.id, kept);
        Assert.DoesNotContain(kept, id => epics.Contains(id) && id != dropped.gear!.id);
    }

    [Fact]
    public void The_limit_rises_for_gems_once_per_step_and_is_saved()
    {
        var screen = Open(Piece(GearModel.GearType.Helm));
        // Enough for the first step and not for the second: 700 - 500 leaves 200, and the next
        // step asks 1000.
        _s.Account.numGems = 700;
        TapName("RaiseLimitButton");
        Assert.Contains("Would you like to increase your inventory size to 200?", _s.G.Texts());
        _s.G.TapCaption("500<sprite index=13>");
        _s.G.Headless.RunFrames(2);
        Assert.Equal(200, Inventory.collectionLimit);
        Assert.Equal(200, Saved().collectionLimit);
        Assert.Equal(200, ShopStage.SavedAccount().numGems);
        Assert.Equal(" 1/200", screen.collectionLimitText!.Text);

        // 1000 gems for the next step, and only 200 held: nothing changes.
        TapName("RaiseLimitButton");
        _s.G.TapCaption("1000<sprite index=13>");
        _s.G.Headless.RunFrames(2);
        // The refused step has to leave both sides alone, the limit at 200 and the gems at 200;
        // either one changing by itself would mean a half-finished purchase.
        Assert.Equal(200, Saved().collectionLimit);
        Assert.Equal(200, ShopStage.SavedAccount().numGems);
    }

    [Fact]
    public void A_hold_on_a_piece_shows_its_card_and_a_tap_marks_it_seen()
    {
        var helm = Piece(GearModel.GearType.Helm, tier: 3, attributes: [Rolled(2, 5)]);
        Open(helm);
        var button = ButtonOf(helm);
        Assert.True(button.newText!.ActiveSelf);
        Assert.Equal(3, button.StarCount);
        _s.G.Game.MakeCurrent();
        var at = _s.G.Headless;
        var centre = ((Impetra.Engine.UI.RectTransform)button.Transform).ScreenCenter;
        at.PointerDown(centre);
        // The finger stays down without moving for 0.7 seconds, long enough to count as a hold.
        // Lifting it must take the card away again.
        at.RunSeconds(0.7f);
        var card = button.tooltip!;
        Assert.True(card.GameObject.ActiveSelf);
        Assert.Equal("Level 0/9", card.itemLevel!.Text);
        at.PointerUp(centre);
        at.RunFrames(2);
        Assert.False(card.GameObject.ActiveSelf);
        TapPiece(helm);
        // The mark for a new piece goes with the tap that opens the detail, and the seen flag is
        // written to the save at once.
        Assert.False(button.newText.ActiveSelf);
        Assert.True(Saved().gearList.Single().seen);
    }

    private void OpenBlacksmith()
    {
        TapName("BlacksmithButton");
        _s.G.Headless.RunSeconds(1f);
    }

    /// <summary>
    /// The blacksmith panel has a grid of its own, so the button is looked up there; ButtonOf on
    /// this class would give the one in the equipment screen.
    /// </summary>
    private void TapInSmithy(GearModel p)
    {
        _s.Tap(_s.Find<BlackSmithPanel>().gearCollection!.ButtonOf(p)!);
        _s.G.Headless.RunFrames(2);
    }

    [Fact]
    public void Awakening_uses_up_the_material_raises_the_tier_and_charges_by_the_differences()
    {
        var basePiece = Piece(GearModel.GearType.Helm, tier: 2);
        var locked = Piece(GearModel.GearType.Helm, tier: 3);
        locked.locked = true;
        var material = Piece(GearModel.GearType.Helm, GearModel.Rarity.Epic, tier: 3);
        // Never equipped, despite the variable's name: it is turned away because it is a pair of
        // boots and the base is a helm.
        var worn = Piece(GearModel.GearType.Boots, tier: 3);
        Open(basePiece, locked, material, worn);
        _s.Account.numGold = 1200;
        OpenBlacksmith();
        var awaken = _s.Find<BlackSmithPanel>().upgradeActionPanel!;
        Assert.Equal("Pick an item to increase it's <sprite index=21> level.", awaken.textPrompt!.Text);
        // The current panel's tab is the lit one.
        Assert.Equal((Impetra.Game.Presentation.KitLook.Accent, Impetra.Game.Presentation.KitLook.ButtonFill), (_s.G.Find("AwakenTab").GameObject.GetComponent<Impetra.Engine.UI.Image>()!.Color, _s.G.Find("FuseTab").GameObject.GetComponent<Impetra.Engine.UI.Image>()!.Color));
        TapInSmithy(basePiece);
        Assert.Equal(UpgradeActionPanel.UpgradeState.BasePicked, awaken.state);
        // The locked candidate is offered greyed; the boots are not candidates.
        var grid = _s.Find<BlackSmithPanel>().gearCollection!;
        Assert.False(grid.ButtonOf(locked)!.Interactable);
        Assert.False(grid.ButtonOf(worn)!.Interactable);
        Assert.Equal([basePiece.id, locked.id, material.id, worn.id], grid.ShownOrder().Select(b => b.gear!.id));
        // A tap on a greyed piece must leave the panel waiting for its material, hence the same
        // state before and after.
        TapInSmithy(locked);
        Assert.Equal(UpgradeActionPanel.UpgradeState.BasePicked, awaken.state);
        TapInSmithy(material);
        Assert.Equal(UpgradeActionPanel.UpgradeState.MaterialPicked, awaken.state);
        // Another rarity: twice the tier's 500.
        Assert.Equal("Awaken\n1000<sprite index=20>", awaken.upgradeText!.Text);
        TapName("AwakenButton");
        Assert.Equal(3, basePiece.tier);
        // The base is Rare and the material Epic, so the price is doubled: 1200 - 2 * 500 = 200.
        Assert.Equal(200, _s.Account.numGold);
        var saved = Saved();
        Assert.DoesNotContain(saved.gearList, p => p.id == material.id);
        Assert.Equal(3, saved.gearList.Single(p => p.id == basePiece.id).tier);
        Assert.Equal(200, ShopStage.SavedAccount().numGold);
        // The material has to vanish from both grids, the blacksmith's and the equipment screen's,
        // as each keeps its own buttons.
        Assert.Null(grid.ButtonOf(material));
        Assert.Null(_s.Find<GearCollectionManager>().ButtonOf(material));
        Assert.True(Detail.Shown);
        Assert.Equal(basePiece.id, Detail.gear!.id);
        Assert.True(Detail.flashComponent!.GameObject.ActiveSelf);
        // After the awakening the panel is empty again and ready for another base, while the
        // detail view shows the raised piece.
        Assert.Equal(UpgradeActionPanel.UpgradeState.Clear, awaken.state);
    }

    [Fact]
    public void A_base_picked_in_one_tab_is_given_back_when_the_other_tab_opens()
    {
        var basePiece = Piece(GearModel.GearType.Helm, tier: 2);
        var material = Piece(GearModel.GearType.Helm, tier: 3);
        Open(basePiece, material);
        OpenBlacksmith();
        // Held before the tab changes, because upgradeActionPanel gives the panel of the open tab;
        // read after the tap on FuseTab it would be the fusion panel.
        var awaken = _s.Find<BlackSmithPanel>().upgradeActionPanel!;
        TapInSmithy(basePiece);
        var grid = _s.Find<BlackSmithPanel>().gearCollection!;
        Assert.True(grid.ButtonOf(basePiece)!.gearChecked);

        TapName("FuseTab");
        Assert.All(grid.ShownOrder(), c => Assert.False(c.gearChecked));
        Assert.Equal(UpgradeActionPanel.UpgradeState.Clear, awaken.state);
        Assert.Null(awaken.baseGear!.gear);
        TapName("AwakenTab");
        Assert.All(grid.ShownOrder(), c => Assert.False(c.gearChecked));
    }

    [Fact]
    public void Fusing_two_identical_pieces_raises_the_rarity_and_adds_an_attribute()
    {
        var basePiece = Piece(GearModel.GearType.Gloves, attributes: [Rolled(2, 2)]);
        var first = Piece(GearModel.GearType.Gloves);
        // Tier 2 against the base's tier 1, and accepted all the same: a material matches here by
        // slot and rarity, while its tier and attributes may differ. The Epic pair of gloves below
        // is refused for its rarity.
        var second = Piece(GearModel.GearType.Gloves, tier: 2);
        var other = Piece(GearModel.GearType.Gloves, GearModel.Rarity.Epic);
        Open(basePiece, first, second, other);
        _s.Account.numGold = 600;
        OpenBlacksmith();
        TapName("FuseTab");
        Assert.Equal((Impetra.Game.Presentation.KitLook.ButtonFill, Impetra.Game.Presentation.KitLook.Accent), (_s.G.Find("AwakenTab").GameObject.GetComponent<Impetra.Engine.UI.Image>()!.Color, _s.G.Find("FuseTab").GameObject.GetComponent<Impetra.Engine.UI.Image>()!.Color));
        var fuse = _s.Find<BlackSmithPanel>().upgradeActionPanel!;
        Assert.IsType<FusionActionPanel>(fuse);
        TapInSmithy(basePiece);
        Assert.False(_s.Find<BlackSmithPanel>().gearCollection!.ButtonOf(other)!.Interactable);
        TapInSmithy(first);
        // Fusing takes two materials, so after the first one the panel still stands at the picked
        // base and offers no button.
        Assert.Equal(UpgradeActionPanel.UpgradeState.BasePicked, fuse.state);
        Assert.False(_s.G.Visible("FuseButton"));
        TapInSmithy(second);
        Assert.Equal("Fuse\n500<sprite index=20>", fuse.upgradeText!.Text);
        // A chosen material tapped again frees its slot.
        TapInSmithy(second);
        Assert.False(_s.G.Visible("FuseButton"));
        TapInSmithy(second);
        TapName("FuseButton");
        Assert.Equal(GearModel.Rarity.Epic, basePiece.rarity);
        // The base came with one attribute, so two afterwards means that exactly one was added
        // along with the higher rarity.
        Assert.Equal(2, basePiece.innateGearAttributes.Count);
        Assert.Equal(100, _s.Account.numGold);
        var saved = Saved();
        Assert.Equal([basePiece.id, other.id], saved.gearList.Select(p => p.id));
        Assert.Equal(GearModel.Rarity.Epic, saved.gearList[0].rarity);
    }

    [Fact]
    public void The_filter_dialog_narrows_the_grid_to_a_set_and_orders_by_an_attribute()
    {
        var sets = DatabaseController.instance!.gearSetDatabase;
        var attribute = DatabaseController.instance.gearAttributeDatabase.GetAttributeById(2)!.attributeName!;
        var low = Piece(GearModel.GearType.Helm, set: 1, attributes: [Rolled(2, 2)]);
        var high = Piece(GearModel.GearType.Armor, set: 1, attributes: [Rolled(2, 7)]);
        var bare = Piece(GearModel.GearType.Boots, set: 2);
        Open(low, high, bare);
        var grid = _s.Find<GearCollectionManager>();
        // A local function and not a stored list, so each call reads the grid as it is after the
        // latest filter.
        Guid[] Shown() => [.. grid.ShownOrder().Select(b => b.gear!.id)];

        TapName("FilterButton");
        TapName("SetTab");
        _s.G.TapCaption(sets.GetSetByID(1)!.setName);
        _s.G.Headless.RunFrames(2);
        TapName("ApplyFilter");
        // The two pieces of set 1 remain and the boots of set 2 are left out. The caption of the
        // filter button then counts the one filter applied.
        Assert.Equal(2, Shown().Length);
        Assert.Equal("Filter (1)", _s.G.Find("FilterButton").GameObject.GetComponentInChildren<Impetra.Engine.UI.Label>()!.Text);

        // An attribute picked and the dialog closed unapplied changes nothing. The tab shows its own page only,
        // marked as the chosen tab, and picking an option closes the page again.
        TapName("FilterButton");
        TapName("Filter1Tab");
        bool PageOpen(string page) => _s.G.Find(page).GameObject.ActiveInHierarchy;
        Assert.Equal((false, true, false), (PageOpen("SetTabPage"), PageOpen("Filter1TabPage"), PageOpen("Filter2TabPage")));
        Impetra.Engine.UI.Label TabLabel(string tab) => _s.G.Find(tab).GameObject.GetComponentInChildren<Impetra.Engine.UI.Label>()!;
        Assert.Equal((Impetra.Game.Presentation.KitLook.Text, Impetra.Game.Presentation.KitLook.Accent), (TabLabel("SetTab").Color, TabLabel("Filter1Tab").Color));
        _s.G.TapCaption(attribute);
        Assert.False(PageOpen("Filter1TabPage"));
        _s.G.Headless.RunFrames(2);
        TapName("CloseFilter");
        // The choice was made but never applied, so the grid keeps the result of the set filter
        // from before.
        Assert.Equal(2, Shown().Length);

        TapName("FilterButton");
        TapName("Filter1Tab");
        _s.G.TapCaption(attribute);
        _s.G.Headless.RunFrames(2);
        TapName("ApplyFilter");
        // Ordered by the attribute's value with the highest first, 7 before 2. That reverses the
        // order of adding, so the result cannot come from the set filter alone.
        Assert.Equal([high.id, low.id], Shown());

        TapName("FilterButton");
        TapName("ClearFilter");
        TapName("CloseFilter");
        // Clearing takes effect without ApplyFilter: the dialog is merely closed, and the three
        // pieces are back in the order they were added.
        Assert.Equal([low.id, high.id, bare.id], Shown());
    }
}
