using Impetra.Game.Combat;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Gear;

/// <summary>
/// The chest screen of the main menu. A chest handed to it is settled at once: its loot is drawn, put into the
/// player's stores and saved before the chest even falls in, so the show that follows (the chest landing, opening,
/// and the rewards flying one by one to their slots) only reveals what is already owned; leaving the menu in the
/// middle loses nothing. When the last reward has landed, a panel offers to continue or to buy the chest again.
/// </summary>
public partial class LootChestPanel : Component
{
    public const string ChestOpenedTag = "ChestOpened";
    public const string ChestLandTag = "ChestLand";

    public GameObject? screen;
    public AnimationController? chest;
    public RectTransform? chestLocation;
    public RectTransform? rewardLocation;
    public Dictionary<LootChestType, ObjectPool> gearPool = new();
    public ObjectPool? transformPool;
    public readonly List<GameObject> transformObjects = [];
    public readonly List<GameObject> rewardObjects = [];
    public float rewardFloatTime = 1f;
    public Ease rewardEasingType = Ease.OutQuad;
    public float rewardInterval = 0.25f;
    public Vector3 startScale = Vector3.Zero;
    public GameObject? UnlockAgainPanel;
    public int waitingForAnim;
    public ILootChestAction? currentAction;

    private LootChestType shownType;
    private List<object> rewards = [];
    private bool opened;
    private int nextSlot;

    public bool Shown => screen?.ActiveSelf == true;

    /// <summary>The rewards of the opening on screen, as they were added to the player's stores.</summary>
    public IReadOnlyList<object> CurrentRewards => rewards;

    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<ILootChestAction>>(this, E.ShowLootChest, e => ShowLootChest(e.value));
        if (chest != null) chest.OnAnimationFrameHit += OnFrameTag;
        screen?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (chest != null) chest.OnAnimationFrameHit -= OnFrameTag;
    }

    public void ShowLootChest(ILootChestAction action)
    {
        screen?.SetActive(true);
        Show(action);
    }

    /// <summary>Settles one opening of the chest (loot drawn, stored and saved), then plays it from the chest's appearance.</summary>
    public void Show(ILootChestAction action)
    {
        TearDown();
        currentAction = action;
        shownType = action.lootChestType;
        opened = false;
        nextSlot = 0;
        rewards = action.GenerateLoot();
        // The relic chest saves nothing itself; every chest is on disk, and in the cloud, before it is shown.
        AccountSaving.SaveAndUpload();
        if (action is RelicLootChestAction { maxedIds.Count: > 0 } relics)
            EventManager.Required.TriggerEvent(E.PlayGemAnimation,
                new GemAnimationArgs(relics.maxedIds.Count * Constants.Relic.GemRefund, AccountSaving.ScreenCentre()));
        waitingForAnim = rewards.Count;
        UnlockAgainPanel?.SetActive(false);
        SFXManager.Play(SFXManager.SFX.LootChestBuildup);
        var state = DatabaseController.Required.gearChestDatabase?.GetGearChestModel(action.lootChestType)?.animationPath;
        if (chest != null && state != null && chest.animator?.HasState(state) == true)
        {
            // The chest rests on its opening's last frame; a chest object starting only now plays it from the start too.
            chest.defaultState = state;
            chest.ChangeAnimationState(state);
        }
        else
        {
            // A chest without its opening cannot reach its open frame: it opens at once rather than hold the screen.
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.chests, $"No chest opening for {action.lootChestType}: its rewards are shown at once"));
            OnFrameTag(this, ChestOpenedTag);
        }
    }

    private void OnFrameTag(object? sender, string tag)
    {
        switch (tag)
        {
            case ChestOpenedTag:
                if (opened || currentAction == null) return;
                opened = true;
                SpawnItems();
                SFXManager.Play(SFXManager.SFX.ChestOpen);
                break;
            case ChestLandTag:
                SFXManager.Play(SFXManager.SFX.LootChestDrop);
                break;
        }
    }

    private void SpawnItems()
    {
        var action = currentAction!;
        for (var i = 0; i < action.numItems; i++)
        {
            if (transformPool?.RequestObject() is not { } slot) continue;
            slot.SetActive(true);
            slot.Transform.SetParent(rewardLocation, false);
            slot.Rect().SetAsLastSibling();
            transformObjects.Add(slot);
        }
        if (rewards.Count == 0)
        {
            ShowUnlockAgain();
            return;
        }
        var shown = rewards;
        for (var k = 0; k < shown.Count; k++)
        {
            var item = shown[k];
            Tweens.DelayedCall(k * rewardInterval, () => SpawnOne(action, item)).SetTarget(this);
        }
    }

    private void SpawnOne(ILootChestAction action, object item)
    {
        if (!gearPool.TryGetValue(action.lootChestType, out var pool) || pool.RequestObject() is not { } view)
        {
            Landed();
            return;
        }
        view.Transform.SetParent(screen?.Transform, false);
        view.SetActive(true);
        var start = chestLocation?.Position ?? view.Transform.Position;
        view.Transform.Position = start;
        action.PopulateItemStart(view, item);
        view.Transform.LocalScale = startScale;
        view.Transform.TweenScale(Vector3.One, rewardFloatTime).SetEase(rewardEasingType).SetTarget(this);
        var slot = nextSlot < transformObjects.Count ? transformObjects[nextSlot] : null;
        rewardObjects.Add(view);
        SFXManager.Play(SFXManager.SFX.Whoosh);
        nextSlot++;
        // The slot's place is read as the view flies: the row lays its slots out after they were taken.
        Tweens.Value(0f, 1f, rewardFloatTime, t => view.Transform.Position = Vector3.Lerp(start, slot?.Transform.Position ?? start, t))
            .SetEase(rewardEasingType).SetTarget(this).OnComplete(() =>
            {
                action.PopulateItemReveal(view, item);
                if (slot != null)
                {
                    view.Transform.SetParent(slot.Transform, false);
                    view.Transform.LocalPosition = Vector3.Zero;
                }
                Landed();
            });
    }

    private void Landed()
    {
        waitingForAnim--;
        if (waitingForAnim <= 0) ShowUnlockAgain();
    }

    private void ShowUnlockAgain()
    {
        waitingForAnim = 0;
        UnlockAgainPanel?.SetActive(true);
    }

    private void TearDown()
    {
        Tweens.Kill(this);
        if (gearPool.TryGetValue(shownType, out var pool))
            foreach (var view in rewardObjects)
            {
                view.SetActive(false);
                pool.ReturnObject(view);
            }
        foreach (var slot in transformObjects)
        {
            slot.SetActive(false);
            transformPool?.ReturnObject(slot);
        }
        rewardObjects.Clear();
        transformObjects.Clear();
    }

    /// <summary>Plays the current chest again (the buy-again button calls it once the gems are paid).</summary>
    public void UnlockAgain()
    {
        if (currentAction != null) Show(currentAction);
    }

    /// <summary>The continue control: closes the screen once every reward has landed.</summary>
    public void Cancel()
    {
        if (waitingForAnim > 0) return;
        TearDown();
        screen?.SetActive(false);
    }
}

/// <summary>The buy-again button of the chest screen: the price of another opening, or "Continue" for a free chest.</summary>
public sealed class LootChestPanelButton : Component
{
    public const string Again = "Unlock again?";
    public const string Continue = "Continue";

    public LootChestPanel? owner;
    public Label? buttonText;
    public Button? button;
    public Label? unlockAgainText;

    /// <summary>The screen's continue button: beside the buy-again button, or alone in the middle for a free chest.</summary>
    public RectTransform? continueButton;
    public float continueBesideX = 220f;

    protected override void Awake() => button?.OnClick.AddListener(Purchase);

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var cost = owner?.currentAction?.cost ?? 0;
        if (cost <= 0)
        {
            if (unlockAgainText != null) unlockAgainText.Text = Continue;
            button?.GameObject.SetActive(false);
            // The continue button already says it: the caption over it would read "Continue" twice.
            unlockAgainText?.GameObject.SetActive(false);
            if (continueButton != null) continueButton.AnchoredPosition = new System.Numerics.Vector2(0, continueButton.AnchoredPosition.Y);
            return;
        }
        button?.GameObject.SetActive(true);
        unlockAgainText?.GameObject.SetActive(true);
        if (continueButton != null) continueButton.AnchoredPosition = new System.Numerics.Vector2(continueBesideX, continueButton.AnchoredPosition.Y);
        if (button != null) button.Interactable = (SaveLoadController.Required.playerUnlockables?.numGems ?? 0) >= cost;
        if (buttonText != null) buttonText.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", cost, Constants.IconStrings.gemIcon);
        if (unlockAgainText != null) unlockAgainText.Text = Again;
    }

    /// <summary>
    /// Pays for another opening and opens it, in one step. Ignored while rewards are still flying, so one press
    /// never opens two chests, and every opening is paid for.
    /// </summary>
    public void Purchase()
    {
        if (owner?.currentAction is not { cost: > 0 } action || owner.waitingForAnim > 0) return;
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.chests, "Repurchase button pressed"));
        SFXManager.Play(SFXManager.SFX.Select);
        EventManager.Required.TriggerEvent(E.RequestGemPayment, new GemRequestPaymentArgs(true, action.cost, paid =>
        {
            if (!paid) AccountSaving.Refuse(E.PromptMoreGems, Transform);
            else if (owner.currentAction == action) owner.Show(action);
        }));
    }
}
