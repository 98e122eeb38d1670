/*
 * Narrows and orders the gear grid by one set and up to two attributes, and runs the dialog where
 * that choice is made. Tapping an option edits a working GearFilterArgs; a second copy holds the
 * choice last applied, so closing can go back to it. The dialog does not touch the grid itself: it
 * sends the choice as an ApplyFilter event, and GearGridFilter.Apply turns such a choice into
 * hidden cells, a new order and a count on the filter button. FilterDialogBuilder has to supply
 * the lists, labels and option factory before FilterManager.Start fills the tabs.
 */
using Impetra.Game.Gear;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Gear
{
    /// <summary>The grid's set and attribute filter: a filter is in force exactly when its id is not -1.</summary>
    public sealed partial class GearFilterArgs
    {
        /// <summary>
        /// Each flag travels with the id after it: readers test either one, Apply the flag and
        /// UpdateFilterButtons the id, so both must change together.
        /// </summary>
        public bool setOn;
        public int set;
        public bool filter1On;
        public int filter1;
        public bool filter2On;
        public int filter2;

        public GearFilterArgs(bool setOn, int set, bool filter1On, int filter1, bool filter2On, int filter2)
        {
            this.setOn = setOn;
            this.set = set;
            this.filter1On = filter1On;
            this.filter1 = filter1;
            this.filter2On = filter2On;
            this.filter2 = filter2;
        }

        public static GearFilterArgs Cleared() => new(false, -1, false, -1, false, -1);

        /// <summary>
        /// A separate instance, so later picks in the dialog do not reach the snapshot taken from
        /// it.
        /// </summary>
        public GearFilterArgs Copy() => new(setOn, set, filter1On, filter1, filter2On, filter2);
    }
}

namespace Impetra.Game.Presentation.GearScreens
{
    /// <summary>The grid's filter: one set, one or two attributes (highest value first), or everything in the inventory's order.</summary>
    public static class GearGridFilter
    {
        /// <summary>
        /// Filters narrow one after another, so a piece must pass all that are on. Returns how many
        /// are on: a set with both attributes gives 3 and the button reads "Filter (3)", while 0
        /// leaves the plain "Filter".
        /// </summary>
        public static int Apply(GearCollectionManager grid, GearFilterArgs args, Label? filterButton)
        {
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Applying gear filter of {0}:{1}, {2}:{3}",
                args.filter1On ? "Y" : "N", args.filter1, args.filter2On ? "Y" : "N", args.filter2));
            var n = 0;
            // Starts from every cell that still has a piece, including those an earlier filter
            // hid, so loosening a filter brings pieces back.
            IEnumerable<GearGridCell> kept = grid.generatedGear.Where(b => b.gear != null).ToList();
            if (args.setOn)
            {
                kept = kept.Where(b => b.gear!.gearSetId == args.set).ToList();
                n++;
            }
            // Null means the piece lacks the attribute or it has no model, which drops the piece
            // below; a value of zero still counts as having it.
            float? Value(GearGridCell b, int id) => b.gear!.gearAttributes.FirstOrDefault(a => a.id == id)?.attributeModel?.GetValue();
            if (args.filter1On && args.filter2On)
            {
                // The second attribute only breaks ties of the first: pieces with values 12/3,
                // 12/5 and 9/8 come out as 12/5, 12/3, 9/8.
                kept = kept.Where(b => Value(b, args.filter1) != null && Value(b, args.filter2) != null)
                    .OrderByDescending(b => Value(b, args.filter1)).ThenByDescending(b => Value(b, args.filter2)).ToList();
                n += 2;
            }
            else if (args.filter1On || args.filter2On)
            {
                // A lone attribute works from either tab, so picking only the second one orders
                // the grid just as the first would.
                var id = args.filter1On ? args.filter1 : args.filter2;
                kept = kept.Where(b => Value(b, id) != null).OrderByDescending(b => Value(b, id)).ToList();
                n++;
            }
            else
            {
                // Without an attribute the order follows the saved inventory list. A piece missing
                // from that list gets -1 and comes first; with no list at all every key is 0, and
                // the stable sort keeps the cells' creation order.
                var at = GearGridCellOrder.IndexIn(global::Impetra.Game.Progression.SaveLoadController.Required.gearCollection?.gearList);
                kept = kept.OrderBy(b => at == null ? 0 : at.TryGetValue(b.gear!.id, out var i) ? i : -1).ToList();
            }
            var shown = kept.ToList();
            // Hides every cell outside the result; the next call then moves the kept cells, in
            // their new order, behind the hidden ones, which take up no place in the grid.
            grid.ShowOnly(shown);
            grid.SortAndFilterGear(shown);
            if (filterButton != null) filterButton.Text = n == 0 ? "Filter" : "Filter (" + n.ToString(CultureInfo.InvariantCulture) + ")";
            return n;
        }
    }

    /// <summary>One option of the filter dialog: an attribute or set id (-1 for "None") of tab 1, 2 or 3 (set).</summary>
    public sealed class FilterButton : Component
    {
        public Label? text;
        public int relicId;
        public int filterNumber;
        public event EventHandler? OnButtonClicked;

        /// <summary>
        /// Passes itself as the sender, which the handler added in AddOption relies on when it
        /// casts back to FilterButton.
        /// </summary>
        public void Click() => OnButtonClicked?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// The filter dialog of the equipment screen: a set tab and two attribute tabs, each a list of options. Only
    /// "Apply" and "Clear" change the grid; closing drops what was picked since.
    /// </summary>
    public sealed class FilterManager : Component
    {
        public Transform? setTransform, filter1, filter2;
        public Label? setButton, filter1Button, filter2Button;
        public Func<Transform, FilterButton>? makeOption;
        /// <summary>The tabs over the three option lists; choosing an option closes its page.</summary>
        public TabGroup? tabGroup;
        public GameObject? dialog;
        /// <summary>
        /// The choice being edited; its changes reach the grid only through an ApplyFilter event.
        /// </summary>
        public GearFilterArgs gearFilterArgs = GearFilterArgs.Cleared();
        /// <summary>
        /// The choice last applied or cleared, which Hide restores.
        /// </summary>
        public GearFilterArgs priorFilterArgs = GearFilterArgs.Cleared();

        /// <summary>
        /// Fills the option lists once, then sends a cleared filter through ClearAll, so whoever
        /// already listens starts unfiltered, and leaves the dialog closed until ShowFilterManager
        /// arrives.
        /// </summary>
        protected override void Start()
        {
            Initialize();
            EventManager.Required.Subscribe<NoEventArgs>(this, E.ShowFilterManager, _ => Show());
            gearFilterArgs = GearFilterArgs.Cleared();
            ClearAll();
            dialog?.SetActive(false);
        }

        /// <summary>
        /// Options are appended and none are removed, so a second call would list everything twice.
        /// "None" goes in first and so heads each list.
        /// </summary>
        public void Initialize()
        {
            AddOption(setTransform, "None", -1, 3);
            AddOption(filter1, "None", -1, 1);
            AddOption(filter2, "None", -1, 2);
            foreach (var a in DatabaseController.Required.gearAttributeDatabase?.GetAllAttributes() ?? [])
            {
                AddOption(filter1, a.attributeName ?? "", a.id, 1);
                AddOption(filter2, a.attributeName ?? "", a.id, 2);
            }
            foreach (var set in DatabaseController.Required.gearSetDatabase?.GetAllSetsWeCanRoll() ?? [])
                AddOption(setTransform, set.setName, set.id, 3);
        }

        private void AddOption(Transform? list, string label, int id, int number)
        {
            if (list == null || makeOption == null) return;
            var option = makeOption(list);
            if (option.text != null) option.text.Text = label;
            option.relicId = id;
            option.filterNumber = number;
            option.OnButtonClicked += (s, _) => FilterButtonClicked((FilterButton)s!);
        }

        /// <summary>
        /// Records the pick in the working choice only. Picking id 7 on tab 1 gives filter1On true,
        /// filter1 7 and the label "Filter 1 - " with the option's text. An unknown tab number
        /// changes nothing and leaves the pages as they are.
        /// </summary>
        public void FilterButtonClicked(FilterButton sender)
        {
            Label? tab;
            string prefix;
            switch (sender.filterNumber)
            {
                case 3:
                    gearFilterArgs.setOn = true;
                    gearFilterArgs.set = sender.relicId;
                    (tab, prefix) = (setButton, "Set - ");
                    break;
                case 2:
                    gearFilterArgs.filter2On = true;
                    gearFilterArgs.filter2 = sender.relicId;
                    (tab, prefix) = (filter2Button, "Filter 2 - ");
                    break;
                case 1:
                    gearFilterArgs.filter1On = true;
                    gearFilterArgs.filter1 = sender.relicId;
                    (tab, prefix) = (filter1Button, "Filter 1 - ");
                    break;
                default:
                    return;
            }
            if (tab != null) tab.Text = prefix + sender.text?.Text;
            // Must come after the label is set: "None" has just switched the filter on with id -1
            // and written "None" in the label, and this puts both back to the off state.
            if (sender.relicId == -1) ClearSpecificFilter(sender.filterNumber);
            tabGroup?.CloseAll();
        }

        /// <summary>
        /// Changes the working choice and its label without sending an event, so the grid waits for
        /// Apply.
        /// </summary>
        public void ClearSpecificFilter(int filterNumber)
        {
            switch (filterNumber)
            {
                case 1:
                    (gearFilterArgs.filter1On, gearFilterArgs.filter1) = (false, -1);
                    if (filter1Button != null) filter1Button.Text = "Filter 1";
                    break;
                case 2:
                    (gearFilterArgs.filter2On, gearFilterArgs.filter2) = (false, -1);
                    if (filter2Button != null) filter2Button.Text = "Filter 2";
                    break;
                case 3:
                    (gearFilterArgs.setOn, gearFilterArgs.set) = (false, -1);
                    if (setButton != null) setButton.Text = "Set";
                    break;
            }
        }

        /// <summary>
        /// Rewrites the labels from the working choice. Hide restores the choice but not the
        /// labels, so Show needs this to remove the names of dropped picks.
        /// </summary>
        public void UpdateFilterButtons()
        {
            if (setButton != null)
                setButton.Text = gearFilterArgs.set == -1 ? "Set" : "Set - " + DatabaseController.Required.gearSetDatabase?.GetSetByID(gearFilterArgs.set)?.setName;
            SetFilterToRelic(1, filter1Button, gearFilterArgs.filter1);
            SetFilterToRelic(2, filter2Button, gearFilterArgs.filter2);
        }

        private static void SetFilterToRelic(int number, Label? tab, int id)
        {
            if (tab == null) return;
            var text = "Filter " + number.ToString(CultureInfo.InvariantCulture);
            if (id != -1) text += " - " + DatabaseController.Required.gearAttributeDatabase?.GetAttributeById(id)?.attributeName;
            tab.Text = text;
        }

        public void Show()
        {
            priorFilterArgs = gearFilterArgs.Copy();
            UpdateFilterButtons();
            tabGroup?.CloseAll();
            dialog?.SetActive(true);
        }

        /// <summary>
        /// The snapshot has to be renewed before Hide, which copies it back over the working
        /// choice; otherwise the filter just applied would be lost from the dialog.
        /// </summary>
        public void Submit()
        {
            EventManager.Required.TriggerEvent(E.ApplyFilter, gearFilterArgs);
            priorFilterArgs = gearFilterArgs.Copy();
            Hide();
        }

        /// <summary>
        /// Serves both closing and applying: after Submit the snapshot equals the applied choice,
        /// so restoring it changes nothing.
        /// </summary>
        public void Hide()
        {
            gearFilterArgs = priorFilterArgs.Copy();
            dialog?.SetActive(false);
        }

        /// <summary>
        /// Takes effect at once and leaves the dialog open. The snapshot is cleared too, so closing
        /// afterwards does not bring the old filter back.
        /// </summary>
        public void ClearAll()
        {
            if (setButton != null) setButton.Text = "Set";
            if (filter1Button != null) filter1Button.Text = "Filter 1";
            if (filter2Button != null) filter2Button.Text = "Filter 2";
            gearFilterArgs = GearFilterArgs.Cleared();
            priorFilterArgs = GearFilterArgs.Cleared();
            EventManager.Required.TriggerEvent(E.ApplyFilter, gearFilterArgs);
        }
    }

    /// <summary>Builds the filter dialog: three tab buttons, each opening a scrolling list of its options.</summary>
    public static class FilterDialogBuilder
    {
        public static FilterManager Add(RectTransform panel)
        {
            var (dialog, box) = GearScreenBuilder.AddPopup(panel, "Filter", "Filter", 1500);
            // Declared early because the button actions capture it; it is assigned only once the
            // lists and labels it needs exist.
            FilterManager? manager = null;
            var tabs = new List<Label>();
            var lists = new List<RectTransform>();
            var pages = new List<GameObject>();
            // Tabs, lists and pages share this order, and the manager reads them by index: 0 is
            // the set, whose options carry filterNumber 3, while 1 and 2 match their filter
            // numbers.
            var names = new[] { "SetTab", "Filter1Tab", "Filter2Tab" };
            var group = box.GameObject.AddComponent<TabGroup>(g => (g.activeColor, g.inactiveColor) = (KitLook.Accent, KitLook.Text));
            for (var i = 0; i < 3; i++)
            {
                // A copy for each pass, since closures share the loop variable and one run after
                // the loop would read 3.
                var number = i;
                var tab = ScreenKit.Place(names[i], box, new Vector2(0.5f, 1), new Vector2(0, -190 - i * 130), new Vector2(900, 110));
                // The tab opens its page through its group.
                var button = ScreenKit.AddButton(tab, "", KitLook.ButtonFill, KitLook.Text, 40, () => { });
                var frame = (Image)button.TargetGraphic!;
                (group.activeSprite, group.inactiveSprite) = (frame.Sprite, frame.Sprite);
                tab.GameObject.AddComponent<TabButton>(t =>
                {
                    t.tabGroup = group;
                    t.tabNumber = number;
                    t.backgroundImage = frame;
                });
                tabs.Add(tab.GameObject.GetComponentInChildren<Label>()!);
                var page = UIFactory.CreateStretched(names[i] + "Page", box);
                page.GameObject.AddComponent<Image>(img => img.Color = KitLook.Panel);
                var (_, content) = ScreenKit.AddVerticalScroll(page, names[i] + "Viewport", names[i] + "Options", new Vector2(30, 40), new Vector2(-30, -40),
                    c => c.GameObject.AddComponent<VerticalLayoutGroup>(g =>
                    {
                        g.Spacing = 12;
                        g.ChildAlignment = TextAnchor.UpperCenter;
                        g.ChildControlHeight = false;
                        g.ChildControlWidth = false;
                        g.ChildForceExpandHeight = false;
                        g.ChildForceExpandWidth = false;
                        g.Padding = new RectOffset(0, 0, 12, 12);
                    }));
                lists.Add(content);
                group.tabPages.Add(page.GameObject.AddComponent<TabPage>(p => p.tabNumber = number));
                pages.Add(page.GameObject);
            }
            var buttons = ScreenKit.AddButtonRow(box, 110, new Vector2(900, 130), "FilterButtons", spacing: 24);
            EscapeCloses.Mark(ScreenKit.AddButton(UIFactory.Create("CloseFilter", buttons), "Close", ScreenKit.Danger, KitLook.Text, 44, () => manager?.Hide()));
            ScreenKit.AddButton(UIFactory.Create("ClearFilter", buttons), "Clear", KitLook.ButtonFill, KitLook.Text, 44, () => manager?.ClearAll());
            ScreenKit.AddButton(UIFactory.Create("ApplyFilter", buttons), "Apply", KitLook.Accent, ScreenKit.Ink, 44, () => manager?.Submit());
            // The pages lie over the tabs and buttons while one is open.
            foreach (var page in pages) page.Transform.SetAsLastSibling();
            manager = panel.GameObject.AddComponent<FilterManager>(m =>
            {
                m.dialog = dialog.GameObject;
                (m.setButton, m.filter1Button, m.filter2Button) = (tabs[0], tabs[1], tabs[2]);
                (m.setTransform, m.filter1, m.filter2) = (lists[0], lists[1], lists[2]);
                m.tabGroup = group;
                m.makeOption = parent =>
                {
                    var rt = UIFactory.Create("FilterOption", parent);
                    rt.SizeDelta = new Vector2(860, 100);
                    // Captured before it exists: the button is made first because the component
                    // looks up the label that comes with it.
                    FilterButton? option = null;
                    ScreenKit.AddButton(rt, "", KitLook.ButtonFill, KitLook.Text, 40, () => option?.Click());
                    option = rt.GameObject.AddComponent<FilterButton>(o => o.text = rt.GameObject.GetComponentInChildren<Label>(true));
                    return option;
                };
            });
            // Pages start closed, so the tabs and buttons they cover can be reached.
            foreach (var page in pages) page.SetActive(false);
            return manager;
        }
    }
}
