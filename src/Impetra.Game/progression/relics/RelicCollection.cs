/*
 * Runs the relic collection screen: the relic buttons, the details of the selected relic, and its
 * upgrade for gold. RelicCollection.Start hooks up the upgrade button, fills the list through
 * makeButton and selects the first relic, so makeButton and the parent transforms must be set
 * before then. A pressed RelicButton raises OnRelicSelected, which runs
 * RelicCollection.SelectRelic, and then a RelicButtonPicked event that clears the marks of the
 * others. RelicUpgradeButton passes a press on as OnClicked or OnRefused. Copies, levels and gold
 * live in the loaded account, so after a change there the screen must be redrawn through Reload
 * and SelectRelic.
 */
using Impetra.Game.Flow;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>One relic of the collection: its picture and copy count, coloured by whether it can be levelled now.</summary>
public sealed class RelicButton : Component
{
    public const string UnknownIcon = "Sprites/Relics/unknownRelicIcon";

    public enum State
    {
        Inactive = 0,
        Base = 1,
        Levelup = 2,
    }

    public Image? backgroundButton;
    public Image? picture;
    public Label? countText;
    public GameObject? selectionMark;
    public Button? button;
    public Color levelupColor = Color.FromBytes(240, 186, 80);
    public Color baseColor = Color.FromBytes(74, 84, 140);
    public Color inactiveColor = Color.FromBytes(52, 50, 66);
    public float blinkTime = 0.5f;
    public int relicID;
    public event Action<int>? OnRelicSelected;

    public State state { get; private set; }

    protected override void Start()
    {
        button?.OnClick.AddListener(SelectRelic);
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.RelicButtonPicked, OnPicked);
    }

    private void OnPicked(SendObjectEventArgs<int> e)
    {
        // The picked button gets this event too and keeps its mark, because the value equals its
        // own id.
        if (e.value != relicID) selectionMark?.SetActive(false);
    }

    public State currentState
    {
        set
        {
            state = value;
            if (backgroundButton == null) return;
            // The Levelup blink loops without end, so it has to be stopped first or it would go on
            // overwriting the colour set below.
            Tweens.Kill(backgroundButton);
            var bg = backgroundButton;
            switch (value)
            {
                case State.Inactive:
                    bg.Color = inactiveColor;
                    break;
                case State.Base:
                    bg.Color = baseColor;
                    break;
                case State.Levelup:
                    bg.Color = baseColor;
                    Tweens.To(() => bg.Color, c => bg.Color = c, levelupColor, blinkTime).SetEase(Ease.OutQuad)
                        .SetLoops(-1, LoopType.Yoyo).SetTarget(bg);
                    break;
            }
        }
    }

    public void Initialize(int id)
    {
        // Base is the starting point of each pass: it stops an earlier blink, and it remains for a
        // relic at its top level and for a component without a button, which therefore neither
        // dims nor blinks.
        currentState = State.Base;
        relicID = id;
        var account = SaveLoadController.Required.playerUnlockables;
        if (account == null || !account.baseRelicCounts.TryGetValue(id, out var count) || !account.baseRelicLevels.TryGetValue(id, out var level))
        {
            Show(UnknownIcon, "???");
            if (button == null) return;
            currentState = State.Inactive;
            button.Interactable = false;
            return;
        }
        var record = DatabaseController.Required.relicDatabase?.GetRelicModelOfBaseIDAndLevel(id, level);
        var text = "MAX";
        if (record != null && Constants.Relic.levelRequirements.TryGetValue(record.level, out var needed))
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, needed);
            if (button != null)
            {
                // With 5 copies needed, 4 leave the button at Base and 5 start the blink; only
                // copies count here, while gold is checked by the collection.
                currentState = count >= needed ? State.Levelup : State.Base;
                button.Interactable = true;
            }
        }
        else if (button != null) button.Interactable = true;
        Show(record == null ? UnknownIcon : "Sprites/" + record.imagePath, text);
    }

    public void Reload() => Initialize(relicID);

    public void SelectRelic()
    {
        OnRelicSelected?.Invoke(relicID);
        selectionMark?.SetActive(true);
        EventManager.Required.TriggerEvent(E.RelicButtonPicked, new SendObjectEventArgs<int>(relicID));
        SFXManager.Required.PlaySFX(SFXManager.SFX.Select);
        if (backgroundButton != null)
        {
            var t = backgroundButton.Transform;
            Tweens.Kill(t);
            // Two yoyo loops of 0.1 seconds shrink the button to 0.9 and bring it back, 0.2
            // seconds in all; the kill above keeps two quick presses from driving the scale at
            // once.
            t.TweenScale(new System.Numerics.Vector3(0.9f, 0.9f, 1f), 0.1f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).SetTarget(t);
        }
    }

    private void Show(string path, string text)
    {
        if (countText != null) countText.Text = text;
        if (picture == null) return;
        picture.Sprite = Host.Assets.HasSprite(path) ? Host.Assets.LoadSprite(path) : null;
        picture.Color = picture.Sprite == null ? Color.Clear : Color.White;
    }
}

/// <summary>The upgrade button: greyed and deaf to presses while disabled.</summary>
public sealed class RelicUpgradeButton : Component
{
    public Image? buttonImage;
    public Label? buttonText;
    public Button? button;
    public bool buttonEnabled = true;

    /// <summary>The image's colour while enabled; disabled it is this at half brightness.</summary>
    public Color enabledColor = Color.White;

    public event Action? OnClicked;

    /// <summary>A press while the button is disabled: the screen shows why.</summary>
    public event Action? OnRefused;

    protected override void Start() => button?.OnClick.AddListener(Click);

    /// <summary>
    /// Only the flag and the colour change. The Button's Interactable is not touched, so a press
    /// while disabled still reaches Click and can be answered through OnRefused.
    /// </summary>
    public void EnableButton(bool enable)
    {
        buttonEnabled = enable;
        if (buttonImage != null)
            buttonImage.Color = enable ? enabledColor : new Color(enabledColor.R * 0.5f, enabledColor.G * 0.5f, enabledColor.B * 0.5f, enabledColor.A);
    }

    public void SetText(string text)
    {
        if (buttonText != null) buttonText.Text = text;
    }

    public void Click()
    {
        if (buttonEnabled) OnClicked?.Invoke();
        else OnRefused?.Invoke();
    }
}

/// <summary>
/// The relic collection of the main menu: every base relic with its copies and level, the selected one's name and
/// description, and its upgrade for gold. The upgrade is checked again when pressed, so a button shown before the
/// balance or the copies changed can never raise a level that is not paid for.
/// </summary>
public sealed class RelicCollection : Component
{
    public const string UpgradePrompt = "UPGRADE";

    public FullScreenSlidingMenuComponent? panel;
    public Transform? baseRelicCollection;
    public Transform? Tier1RelicCollection;
    public Func<Transform, RelicButton>? makeButton;
    public RelicButton? pickedRelic;
    public Label? description;
    public Label? relicName;
    public RelicUpgradeButton? upgradeButton;
    public Label? buttonPrompt;
    public RelicModel? currentlySelectedRelic;
    /// <summary>
    /// The gold price found by the last Upgrade call that got as far as a price. A call that ends
    /// in Relic or Level leaves the older value, so read it only after SetUpgradeButton has
    /// returned true.
    /// </summary>
    public int gemCost;
    public readonly List<RelicButton> listOfButtons = [];

    /// <summary>
    /// Looked up on each use because a load replaces the account object, and a kept reference would
    /// then point to the old one.
    /// </summary>
    private static PlayerUnlockables? Account => SaveLoadController.Required.playerUnlockables;

    protected override void Start()
    {
        if (upgradeButton != null)
        {
            upgradeButton.OnClicked += UpgradeButton_OnClicked;
            upgradeButton.OnRefused += RefuseUpgrade;
        }
        Initialize();
        EventManager.Required.Subscribe<NoEventArgs>(this, E.RelicUnlocked, OnRelicUnlocked);
    }

    private void OnRelicUnlocked(NoEventArgs e) => Reload();

    public void Initialize()
    {
        // Only the list is emptied, not the button objects, so a second call would put another set
        // under the same parents.
        listOfButtons.Clear();
        var db = DatabaseController.Required.relicDatabase;
        if (db == null) return;
        Fill(baseRelicCollection, db.GetIDsOfLevel([], 1, 0, true));
        Fill(Tier1RelicCollection, db.GetIDsOfLevel([], 1, 1, true));
        if (listOfButtons.Count > 0)
        {
            SelectRelic(listOfButtons[0].relicID);
            // Raises OnRelicSelected and so runs SelectRelic once more, but also sets the button's
            // mark, which the call above does not. It works for an uncollected relic too, since a
            // direct call does not depend on Interactable.
            listOfButtons[0].SelectRelic();
        }
        ShowPrompt();
    }

    private void Fill(Transform? parent, List<int> ids)
    {
        if (parent == null || makeButton == null) return;
        foreach (var id in ids)
        {
            var button = makeButton(parent);
            button.Initialize(id);
            button.OnRelicSelected += SelectRelic;
            listOfButtons.Add(button);
        }
    }

    /// <summary>
    /// The remembered record supplies the id and name for the upgrade, while the shown name and
    /// description come from the record GetRelicModelOfLevel returns. Calling this again with the
    /// current id redraws the details after the account has changed.
    /// </summary>
    public void SelectRelic(int id)
    {
        var db = DatabaseController.Required.relicDatabase;
        currentlySelectedRelic = db?.GetRelicModel(id);
        pickedRelic?.Initialize(id);
        var atLevel = db?.GetRelicModelOfLevel(id);
        if (relicName != null) relicName.Text = atLevel?.relicName ?? "???";
        // The description stays empty for a relic without an entry in baseRelicCounts, while the
        // name is not held back by that check.
        if (description != null) description.Text = atLevel != null && Account?.baseRelicCounts.ContainsKey(id) == true ? atLevel.relicDescription : "";
        SetUpgradeButton();
    }

    /// <summary>Sets the upgrade button from the account as it is now; true when the upgrade can be bought.</summary>
    public bool SetUpgradeButton()
    {
        var (can, text) = UpgradeState();
        upgradeButton?.EnableButton(can);
        upgradeButton?.SetText(text);
        return can;
    }

    public const string NotCollected = "Not collected yet";
    public const string MaxLevel = "MAX LEVEL";
    public const string HighestLevel = "Already at its highest level";
    /// <summary>What a press shows when copies are missing: "Needs 5 copies".</summary>
    public const string NeedsCopies = "Needs {0} copies";

    /// <summary>
    /// After None, the values stand in the order Upgrade tests them; the first that applies is
    /// reported, so missing copies hide missing gold.
    /// </summary>
    private enum Shortfall { None, Relic, Level, Copies, Gold }

    private (bool can, string text) UpgradeState()
    {
        var (shortfall, text, _) = Upgrade();
        return (shortfall == Shortfall.None, text);
    }

    /// <summary>What stands in the way of the selected relic's upgrade, the button's text, and the copies it needs.</summary>
    private (Shortfall shortfall, string text, int need) Upgrade()
    {
        var account = Account;
        // With nothing selected the lookup uses -1 and, as long as the account has no such key,
        // ends as Relic.
        var id = currentlySelectedRelic?.id ?? -1;
        if (account == null || !account.baseRelicCounts.TryGetValue(id, out var have) || !account.baseRelicLevels.TryGetValue(id, out var level))
            return (Shortfall.Relic, "???", 0);
        // A level needs both a requirement and a cost to be upgradable; lacking either counts as
        // the highest level.
        if (!Constants.Relic.levelRequirements.TryGetValue(level, out var need) || !Constants.Relic.levelCosts.TryGetValue(level, out var price))
            return (Shortfall.Level, MaxLevel, 0);
        gemCost = price;
        var gold = Constants.IconStrings.goldCoinIcon;
        // With 3 copies of 5 and a price of 100, the text is "3/5" above "100" and the coin icon.
        if (have < need) return (Shortfall.Copies, string.Format(CultureInfo.InvariantCulture, "{0}/{1}\n{2} {3}", have, need, price, gold), need);
        if (account.numGold < price) return (Shortfall.Gold, string.Format(CultureInfo.InvariantCulture, "Not enough {0}\n{1} {0}", gold, price), need);
        return (Shortfall.None, string.Format(CultureInfo.InvariantCulture, "Upgrade\n{1} {0}", gold, price), need);
    }

    /// <summary>A press on the disabled button: the sound and, over the button, what is missing.</summary>
    private void RefuseUpgrade()
    {
        var control = upgradeButton?.Transform;
        // Worked out anew from the account, so the cue names what is missing at the press and not
        // when the button was drawn.
        var (shortfall, _, need) = Upgrade();
        if (shortfall == Shortfall.Gold || control == null)
        {
            AccountSaving.Refuse(E.PromptMoreGold, control);
            return;
        }
        SFXManager.Required.PlaySFX(SFXManager.SFX.Error);
        RefusalCue.Show(control, shortfall switch
        {
            Shortfall.Copies => string.Format(CultureInfo.InvariantCulture, NeedsCopies, need),
            Shortfall.Level => HighestLevel,
            _ => NotCollected,
        });
    }

    private void UpgradeButton_OnClicked()
    {
        var account = Account;
        if (account == null || currentlySelectedRelic == null) return;
        RunServices.SaveProgress("the relic upgrade");
        // The balance or the copies may have changed since the button was drawn.
        if (!SetUpgradeButton())
        {
            RefuseUpgrade();
            return;
        }
        // Copied because SelectRelic below can overwrite gemCost with the next level's price; the
        // amount taken and the amount reported stay the same number.
        var price = gemCost;
        // Gold is taken before the level is raised, and a failed payment ends here with the level
        // unchanged.
        if (!AccountSaving.TakeGold(account, price, "the upgrade of " + currentlySelectedRelic.relicName)) return;
        SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
        account.UpgradeRelic(currentlySelectedRelic.id);
        EventManager.Required.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("Gold", false, price, "Relics", "Upgrade"));
        Reload();
        SelectRelic(currentlySelectedRelic.id);
        AccountSaving.SaveAndUpload();
    }

    /// <summary>
    /// Redraws the list and the prompt but not the selected relic's details, so ShowPanel and the
    /// purchase follow it with SelectRelic.
    /// </summary>
    public void Reload()
    {
        foreach (var button in listOfButtons) button.Reload();
        ShowPrompt();
    }

    private void ShowPrompt()
    {
        if (buttonPrompt == null) return;
        // One upgradable relic in the list is enough to show the prompt; without an account it is
        // hidden.
        var any = Account is { } account && listOfButtons.Any(b => account.CheckIfRelicUpgradeAvailable(b.relicID));
        buttonPrompt.Text = UpgradePrompt;
        buttonPrompt.GameObject.SetActive(any);
    }

    public void ShowPanel()
    {
        panel?.ShowPanel();
        Reload();
        // The balance may have changed while the panel was closed.
        if (currentlySelectedRelic != null) SelectRelic(currentlySelectedRelic.id);
    }

    public void HidePanel() => panel?.HidePanel();
}
