using Impetra.Game.Flow;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>One level gained in a battle pass, for analytics.</summary>
public sealed partial class BattlePassProgressionEvent(string battlePassName, int battlePassLevel) : IGameEvent
{
    public string battlePassName = battlePassName;
    public int battlePassLevel = battlePassLevel;
}

/// <summary>
/// The battle pass of the main menu: which pass is played, experience into pass levels, redemption and completion,
/// and the pass screen built from it. The last one made is <see cref="instance"/>.
/// </summary>
public sealed class BattlePassManager : Component
{
    public const float XpBurstDelay = 0.5f;

    // One per host: every host (each test's, too) has its own menu.
    private static readonly HostLocal<BattlePassManager?> _instance = new();

    public static BattlePassManager? instance
    {
        get => _instance.Value;
        private set => _instance.Value = value;
    }

    public List<BattlePassModel> activeBattlePassModels = [];
    public int activeBattlePassID = -1;
    public bool initialized;
    public event EventHandler? OnLoaded;

    // The screen, set by the scene builder.
    public FullScreenSlidingMenuComponent? slidingPanel;
    public ObjectPool? battlePassTierPool, battlePassProgressPool, overflowItemPool, battlePassDenoterPool, spacesPool;
    public ScrollRect? scrollRect;
    public RectTransform? passTransform;
    public PassTooltip? tooltip;
    public Dictionary<BattlePassTierController.BattlePassItemTypes, ObjectPool> itemPools = new();
    public readonly List<BattlePassTierController> battlePassTierObjects = [];
    public readonly List<GameObject> battlePassProgressObjects = [];
    public readonly List<GameObject> battlePassOverflowObjects = [];
    public readonly List<GameObject> battlePassDenoterObjects = [];
    public readonly List<GameObject> spaceObjects = [];

    private static PlayerUnlockables? Account => SaveLoadController.Required.playerUnlockables;

    /// <summary>The pass being played, or null when no pass has started.</summary>
    public BattlePassModel? activeBattlePassModel => activeBattlePassModels.FirstOrDefault(p => p.id == activeBattlePassID);

    /// <summary>The experience of one overflow reward; 1 for a pass without one.</summary>
    public int overflowXP => activeBattlePassModel is { overflowModel: not null } pass ? pass.overflowXP : 1;

    protected override void Awake()
    {
        instance = this;
        slidingPanel ??= GetComponent<FullScreenSlidingMenuComponent>();
    }

    protected override void Start()
    {
        Initialize();
        EventManager.Required.Subscribe<NoEventArgs>(this, E.BattlePassItemRedeemed, OnBattlePassItemRedeemed);
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.PlayerXPGained, OnPlayerXPGained);
        var pending = Account?.gainedXP ?? 0;
        if (pending > 0 && activeBattlePassModel != null)
        {
            Tweens.DelayedCall(XpBurstDelay, () =>
            {
                SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
                var centre = new Vector3(Host.DesignWidth / 2f, Host.DesignHeight / 2f, 0);
                EventManager.Required.TriggerEvent(E.PlayXPAnimation, new GemAnimationArgs(Account?.gainedXP ?? 0, centre));
            }).SetTarget(this);
        }
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        if (instance == this) instance = null;
    }

    /// <summary>Rebuilds everything: the pass played, its saved progress, a completion, and the screen.</summary>
    public void Initialize()
    {
        TearDown();
        SetupCurrentBattlePass();
        UpdateSavedBattlePassInfo();
        if (CheckIfAllRedeemed())
        {
            CheckThisPassAsRedeemedt();
            SetupCurrentBattlePass();
            UpdateSavedBattlePassInfo();
        }
        Build();
        initialized = true;
        OnLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void SetupCurrentBattlePass()
    {
        var account = Account;
        var candidates = DatabaseController.Required.battlePassDatabase?.GetActiveBattlePasses() ?? [];
        var completed = account?.completedBattlePassIDs ?? [];
        activeBattlePassModels = candidates.Where(p => !completed.Contains(p.id)).ToList();
        if (activeBattlePassModels.Count > 0)
        {
            activeBattlePassID = activeBattlePassModels[0].id;
            return;
        }
        EngineLog.Log("No active battle passes, load latest unending one.");
        if (candidates.Count == 0)
        {
            activeBattlePassID = -1;
            return;
        }
        var last = candidates[^1];
        activeBattlePassID = last.id;
        activeBattlePassModels = [last];
        if (account == null || account.currentBattlePass.battlePassID == last.id) return;
        // Every pass is done: the last one stays on show, all of it taken.
        var progress = new BattlePassSavedProgressModel(last.id);
        account.currentBattlePass = progress;
        account.battlePassLevel = last.HighestLevel;
        account.playerXPAtLevel = 0;
        foreach (var tier in last.tiers)
        {
            if (tier.freeUnlock != null) account.currentPassRedeemedFree[tier.level] = tier.freeUnlock.id;
            if (tier.bonusUnlock != null) account.currentPassRedeemedBonus[tier.level] = tier.bonusUnlock.id;
        }
    }

    public void UpdateSavedBattlePassInfo()
    {
        var account = Account;
        if (account == null || activeBattlePassModel == null) return;
        var old = account.currentBattlePass.battlePassID;
        if (old == activeBattlePassID) return;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "New battle pass detected, old: {0}, new: {1}", old, activeBattlePassID));
        // Experience not yet turned into levels goes with the old pass.
        account.SwitchBattlePass(new BattlePassSavedProgressModel(activeBattlePassID));
    }

    /// <summary>
    /// True when the pass played beside a later running one has every item taken: the pass level is at its top and
    /// every tier that has an item on a track has that item recorded (tiers without one do not count).
    /// </summary>
    public bool CheckIfAllRedeemed()
    {
        var account = Account;
        var pass = activeBattlePassModel;
        if (account == null || pass == null || activeBattlePassModels.Count < 2) return false;
        if (account.battlePassLevel < pass.HighestLevel) return false;
        return pass.tiers.All(t =>
            (t.freeUnlock == null || account.currentPassRedeemedFree.ContainsKey(t.level))
            && (t.bonusUnlock == null || account.currentPassRedeemedBonus.ContainsKey(t.level)));
    }

    public void CheckThisPassAsRedeemedt()
    {
        Account?.completedBattlePassIDs.Add(activeBattlePassID);
        EngineLog.Log("Player has completed battle pass " + activeBattlePassID.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Turns the pending experience into levels of the pass played, with the overflow rule at its top.</summary>
    public void GainSavedXP()
    {
        var account = Account;
        var pass = activeBattlePassModel;
        if (account == null || pass == null) return;
        var pending = account.gainedXP;
        var xp = pending + account.playerXPAtLevel;
        var level = account.battlePassLevel;
        var gained = 0;
        var overflowAllowed = pass.overflowModel != null && activeBattlePassModels.Count == 1;
        var top = pass.HighestLevel;
        while (true)
        {
            int cost;
            if (level > top)
            {
                xp = overflowXP;
                break;
            }
            if (level == top && !overflowAllowed)
            {
                xp = pass.Tier(top)?.xpCost ?? 0;
                break;
            }
            if (level == top) cost = overflowXP;
            else cost = pass.Tier(level + 1)?.xpCost ?? int.MaxValue;
            if (xp - cost < 0) break;
            level++;
            EventManager.Required.TriggerEvent(E.BattlePassProgression, new BattlePassProgressionEvent(pass.name, level));
            gained++;
            xp -= cost;
        }
        account.playerXPAtLevel = xp;
        account.battlePassLevel = level;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Gained {0} xp, level increased {1} to {2}, with {3} leftover xp", pending, gained, level, xp));
        EventManager.Required.TriggerEvent(E.PlayerXPGainCalculated, new SendObjectEventArgs<int>(gained));
        account.gainedXP = 0;
    }

    /// <summary>How many reached items wait on both tracks, and the one to show for them.</summary>
    public (int count, LevelUnlockModel? preview) GetHighestRedeemableUnlock()
    {
        var account = Account;
        var pass = activeBattlePassModel;
        if (account == null || pass == null) return (0, null);
        var level = account.battlePassLevel;
        var free = Waiting(pass, level, false, account.currentPassRedeemedFree);
        var mark = free.Count > 0 ? free.Max() : -1;
        var preview = pass.Tier(mark) is { } freeTier ? freeTier.freeUnlock : pass.overflowModel;
        var count = free.Count;
        var bonus = Waiting(pass, level, true, account.currentPassRedeemedBonus);
        if (bonus.Count > 0) mark = bonus.Max();
        if (pass.Tier(mark) is { } bonusTier && bonus.Count > 0) preview = bonusTier.bonusUnlock ?? preview;
        count += bonus.Count;
        return (count, preview);
    }

    // Reached levels waiting on a track. A tier without an item on the track has nothing to wait for.
    private static List<int> Waiting(BattlePassModel pass, int level, bool bonus, GenericDictionary<int, int> redeemed)
    {
        var waiting = new List<int>();
        for (var l = 1; l <= level; l++)
        {
            if (redeemed.ContainsKey(l)) continue;
            var tier = pass.Tier(l);
            if (tier != null && (bonus ? tier.bonusUnlock : tier.freeUnlock) == null) continue;
            waiting.Add(l);
        }
        return waiting;
    }

    /// <summary>The next reward to reach: the bonus item of the next level, or at the top the overflow reward.</summary>
    public LevelUnlockModel? GetNextUnlock()
    {
        var account = Account;
        var pass = activeBattlePassModel;
        if (account == null || pass == null) return null;
        var level = account.battlePassLevel;
        if (level >= pass.HighestLevel) return pass.overflowModel;
        return pass.Tier(level + 1)?.bonusUnlock;
    }

    /// <summary>The experience from the pass level to the next: the next tier's cost, or at the top the overflow's.</summary>
    public int CostOfNextLevel()
    {
        var pass = activeBattlePassModel;
        var level = Account?.battlePassLevel ?? 0;
        return pass != null && level < pass.HighestLevel ? pass.Tier(level + 1)?.xpCost ?? 1 : overflowXP;
    }

    public void OnPlayerXPGained(SendObjectEventArgs<int> e)
    {
        GainSavedXP();
        RunServices.SaveProgress("battle pass experience");
        EventManager.Required.TriggerEvent(E.BattlePassUpdated, new NoEventArgs());
        EventManager.Required.TriggerEvent(E.BattlePassUpdateComplete, new NoEventArgs());
    }

    public void OnBattlePassItemRedeemed(NoEventArgs e)
    {
        if (!CheckIfAllRedeemed()) return;
        EngineLog.Log("Player has redeemed all items, reinitializing");
        Initialize();
        RunServices.SaveProgress("completing a battle pass");
    }

    // ---- The screen ----

    public void Show()
    {
        slidingPanel?.ShowPanel();
        SetToOldestUnredeemed();
    }

    public void Hide()
    {
        CancelCurrentTooltip();
        slidingPanel?.HidePanel();
    }

    public void CancelCurrentTooltip() => tooltip?.Hide();

    public void TearDown()
    {
        foreach (var row in battlePassTierObjects)
        {
            row.TearDown();
            Return(row.GameObject, battlePassTierPool);
        }
        foreach (var o in battlePassProgressObjects) Return(o, battlePassProgressPool);
        foreach (var o in battlePassOverflowObjects) Return(o, overflowItemPool);
        foreach (var o in battlePassDenoterObjects) Return(o, battlePassDenoterPool);
        foreach (var o in spaceObjects) Return(o, spacesPool);
        battlePassTierObjects.Clear();
        battlePassProgressObjects.Clear();
        battlePassOverflowObjects.Clear();
        battlePassDenoterObjects.Clear();
        spaceObjects.Clear();
    }

    internal static void Return(GameObject o, ObjectPool? pool)
    {
        o.SetActive(false);
        pool?.ReturnObject(o);
    }

    private void Build()
    {
        if (passTransform == null) return;
        for (var i = 0; i < activeBattlePassModels.Count; i++)
        {
            var pass = activeBattlePassModels[i];
            CreateSpaceObject();
            if (i > 0) CreateBattlePassDenotor(pass);
            foreach (var tier in pass.tiers)
            {
                CreateProgressBar(tier, pass.id);
                CreateTier(tier, pass.id);
            }
            if (i == activeBattlePassModels.Count - 1 && pass.overflowModel != null)
            {
                CreateSpaceObject();
                CreateOverflowItem(pass.overflowModel, pass.HighestLevel + 1, pass.id);
            }
        }
    }

    private GameObject? Place(ObjectPool? pool, List<GameObject>? list)
    {
        var o = pool?.RequestObject();
        if (o == null || passTransform == null) return null;
        o.SetActive(true);
        o.Transform.SetParent(passTransform, worldPositionStays: false);
        // Each new entry goes first, so the last made stands at the top: the highest tier above the lowest.
        o.Transform.SetAsFirstSibling();
        list?.Add(o);
        return o;
    }

    public void CreateSpaceObject() => Place(spacesPool, spaceObjects);

    public void CreateBattlePassDenotor(BattlePassModel pass) =>
        Place(battlePassDenoterPool, battlePassDenoterObjects)?.GetComponent<BattlePassBanner>()?.Initialize(pass);

    public void CreateProgressBar(BattlePassTierModel tier, int passId) =>
        Place(battlePassProgressPool, battlePassProgressObjects)?.GetComponent<BattlePassProgressBar>()?.Initialize(tier, passId);

    public void CreateTier(BattlePassTierModel tier, int passId)
    {
        var o = Place(battlePassTierPool, null);
        var row = o?.GetComponent<BattlePassTierController>();
        if (row == null) return;
        if (row.objectPools.Count == 0) row.objectPools = itemPools;
        row.Initialize(tier, passId);
        battlePassTierObjects.Add(row);
    }

    public void CreateOverflowItem(LevelUnlockModel model, int level, int passId)
    {
        var o = overflowItemPool?.RequestObject();
        if (o == null) return;
        o.SetActive(true);
        o.GetComponentInChildren<BattlePassItem>()?.Initialize(model, level, false, passId);
        o.Transform.SetParent(passTransform!, worldPositionStays: false);
        o.Transform.SetAsFirstSibling();
        battlePassOverflowObjects.Add(o);
    }

    /// <summary>Scrolls to the row below the lowest level still waiting on a track.</summary>
    public void SetToOldestUnredeemed()
    {
        var account = Account;
        if (account == null) return;
        var level = account.battlePassLevel;
        var target = level;
        var waiting = Enumerable.Range(1, Math.Max(0, level))
            .Where(l => !account.currentPassRedeemedFree.ContainsKey(l) || !account.currentPassRedeemedBonus.ContainsKey(l)).ToList();
        if (waiting.Count > 0) target = waiting.Min() - 1;
        // Nothing taken yet: the list opens on its first level, at the bottom.
        var row = battlePassTierObjects.FirstOrDefault(r => r.passId == activeBattlePassID && r.model?.level == Math.Max(1, target));
        if (row != null) SetPosition(row);
    }

    public void SetPosition(BattlePassTierController row)
    {
        if (scrollRect?.Content == null) return;
        LayoutEngine.ForceRebuild(scrollRect.Content);
        var content = scrollRect.Content.Rect.Height;
        var viewport = (scrollRect.Viewport ?? (RectTransform)scrollRect.Transform).Rect.Height;
        if (content <= viewport) return;
        // Rows are laid top-down from the content's top edge: centre the row in the window.
        var fromTop = -((RectTransform)row.Transform).AnchoredPosition.Y;
        var normalised = 1f - Math.Clamp((fromTop - viewport / 2f) / (content - viewport), 0f, 1f);
        scrollRect.VerticalNormalizedPosition = normalised;
    }
}
