using Impetra.Game.Flow;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using Impetra.Game.Presentation.GearScreens;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>The picture part of an item: the reward's picture, and for gear the pieces it holds.</summary>
public class BattlePassItemView : Component
{
    public Image? foregroundImage;

    public void ShowPicture(string path)
    {
        if (foregroundImage == null) return;
        var assets = Host.Assets;
        var sprite = assets.HasSprite(path) ? assets.LoadSprite(path) : null;
        foregroundImage.Sprite = sprite;
        foregroundImage.Color = sprite == null ? Color.Clear : Color.White;
        if (sprite == null) EngineLog.Error("Unable to find image " + path);
    }

    /// <summary>Shows the pieces a gear reward holds, the main one first; the plain view shows only the picture.</summary>
    public virtual void ShowGear(IReadOnlyList<(GearModel.GearType type, GearModel.Rarity rarity)> pieces, int setId)
    {
    }
}

/// <summary>The view of a reward of pieces of one slot: the picture covered by the icon of such a piece.</summary>
public sealed class BattlePassItemGearView : BattlePassItemView
{
    public GearDisplayButtonView? gearDisplayButtonView;

    protected override void OnEnable() => gearDisplayButtonView?.GameObject.SetActive(false);

    public override void ShowGear(IReadOnlyList<(GearModel.GearType type, GearModel.Rarity rarity)> pieces, int setId)
    {
        if (gearDisplayButtonView == null || pieces.Count == 0) return;
        gearDisplayButtonView.GameObject.SetActive(true);
        gearDisplayButtonView.Initialize(pieces[0].rarity, pieces[0].type, setId);
    }
}

/// <summary>The view of a whole set: three icons of its pieces, the main one in front of the left and right ones.</summary>
public sealed class BattlePassItemGearSetView : BattlePassItemView
{
    public GearDisplayButtonView? mainGearDisplayButton, leftGearDisplayButton, rightGearDisplayButton;

    private IEnumerable<GearDisplayButtonView?> Icons => [mainGearDisplayButton, leftGearDisplayButton, rightGearDisplayButton];

    protected override void OnEnable()
    {
        foreach (var icon in Icons) icon?.GameObject.SetActive(false);
    }

    public override void ShowGear(IReadOnlyList<(GearModel.GearType type, GearModel.Rarity rarity)> pieces, int setId)
    {
        var n = 0;
        foreach (var icon in Icons)
        {
            if (icon != null && n < pieces.Count)
            {
                icon.GameObject.SetActive(true);
                icon.Initialize(pieces[n].rarity, pieces[n].type, setId);
            }
            n++;
        }
    }
}

/// <summary>A fill that falls smoothly and rises at once.</summary>
public sealed class PassBar : Component
{
    public const float FallTime = 0.3f;

    public Image? fill;

    public float value => fill?.FillAmount ?? 0;

    public void Set(float to)
    {
        if (fill == null) return;
        var image = fill;
        to = Math.Clamp(to, 0f, 1f);
        Tweens.Kill(image);
        if (to < image.FillAmount) Tweens.Value(image.FillAmount, to, FallTime, v => image.FillAmount = v).SetTarget(image);
        else image.FillAmount = to;
    }
}

/// <summary>One tier row: its level and an item button per track.</summary>
public sealed class BattlePassTierController : Component
{
    public enum BattlePassItemTypes
    {
        Regular = 0,
        Gear = 1,
        GearSet = 2,
    }

    public static readonly IReadOnlyDictionary<LevelUnlock.UnlockType, BattlePassItemTypes> battlePassTypeMapping = new Dictionary<LevelUnlock.UnlockType, BattlePassItemTypes>
    {
        [LevelUnlock.UnlockType.WeaponUnlock] = BattlePassItemTypes.Regular,
        [LevelUnlock.UnlockType.FeatureUnlock] = BattlePassItemTypes.Regular,
        [LevelUnlock.UnlockType.RelicUnlock] = BattlePassItemTypes.Regular,
        [LevelUnlock.UnlockType.Currency] = BattlePassItemTypes.Regular,
        [LevelUnlock.UnlockType.GearChest] = BattlePassItemTypes.Regular,
        [LevelUnlock.UnlockType.Scroll] = BattlePassItemTypes.Regular,
        [LevelUnlock.UnlockType.IndividualGear] = BattlePassItemTypes.Gear,
        [LevelUnlock.UnlockType.GearSet] = BattlePassItemTypes.GearSet,
    };

    public Dictionary<BattlePassItemTypes, ObjectPool> objectPools = new();
    public RectTransform? bonusItemTransform, freeItemTransform;
    public Label? tierText;
    public BattlePassTierModel? model;
    public int passId;
    public readonly List<BattlePassItem> bonusList = [];
    public readonly List<BattlePassItem> freeList = [];

    public void Initialize(BattlePassTierModel tier, int passId)
    {
        model = tier;
        this.passId = passId;
        Add(tier.bonusUnlock, true, bonusItemTransform, bonusList);
        Add(tier.freeUnlock, false, freeItemTransform, freeList);
        if (tierText != null) tierText.Text = tier.level.ToString(CultureInfo.InvariantCulture);
    }

    private void Add(LevelUnlockModel? record, bool bonus, RectTransform? parent, List<BattlePassItem> list)
    {
        if (record == null || parent == null) return;
        var o = objectPools.GetValueOrDefault(battlePassTypeMapping[record.unlockType])?.RequestObject();
        var item = o?.GetComponent<BattlePassItem>();
        if (item == null) return;
        o!.SetActive(true);
        item.Initialize(record, model!.level, bonus, passId);
        o.Transform.SetParent(parent, worldPositionStays: false);
        list.Add(item);
    }

    public void TearDown()
    {
        foreach (var item in bonusList.Concat(freeList))
            BattlePassManager.Return(item.GameObject, objectPools.GetValueOrDefault(battlePassTypeMapping[item.levelUnlock!.unlockType]));
        bonusList.Clear();
        freeList.Clear();
    }
}

/// <summary>
/// One item button. A tap on a reachable item not yet taken grants it; a tap on any other item, or a hold, shows
/// what it is. Its locked and taken marks are worked out from the pass each time it is filled or the pass changes.
/// </summary>
public class BattlePassItem : Component
{
    public Image? mainImage, regularPlatform, bonusPlatform;
    public Label? countText;
    public GameObject? lockIcon, checkMarkIcon;
    public BattlePassItemView? view;
    public LongPressComponent? longPressComponent;
    public LevelUnlockModel? levelUnlock;
    public int level;
    public int passID;

    private bool _bonusItem, _locked, _redeemed;
    private bool _listening;

    public bool bonusItem
    {
        get => _bonusItem;
        set
        {
            _bonusItem = value;
            bonusPlatform?.GameObject.SetActive(value);
            regularPlatform?.GameObject.SetActive(!value);
        }
    }

    public bool locked
    {
        get => _locked;
        set
        {
            _locked = value;
            lockIcon?.SetActive(value);
        }
    }

    public bool redeemed
    {
        get => _redeemed;
        set
        {
            _redeemed = value;
            checkMarkIcon?.SetActive(value);
        }
    }

    protected static PlayerUnlockables? Account => SaveLoadController.Required.playerUnlockables;

    protected override void Awake()
    {
        view ??= GetComponent<BattlePassItemView>();
        longPressComponent ??= GetComponent<LongPressComponent>();
        if (longPressComponent == null) return;
        longPressComponent.onClick += (_, _) => OnTap();
        longPressComponent.onLongPress += (_, held) =>
        {
            if (held) ShowTooltip();
        };
    }

    protected override void Start()
    {
        if (_listening) return;
        _listening = true;
        EventManager.Required.Subscribe<NoEventArgs>(this, E.BattlePassUpdated, _ => Refresh());
    }

    public void Initialize(LevelUnlockModel record, int level, bool bonus, int passId)
    {
        levelUnlock = record;
        bonusItem = bonus;
        this.level = level;
        passID = passId;
        if (view != null)
        {
            try
            {
                record.CreateUnlock().Display(view, record, false);
            }
            catch (Exception ex)
            {
                EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.UI, $"Reward {record.id} cannot be shown: {ex.Message}"));
            }
        }
        Refresh();
        if (countText != null)
        {
            countText.GameObject.SetActive(record.count >= 2);
            countText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", record.count);
        }
    }

    /// <summary>Locked unless it is of the pass played and its level is reached; taken when its track records it.</summary>
    public void Refresh()
    {
        var account = Account;
        if (levelUnlock == null || account == null) return;
        locked = passID != account.currentBattlePass.battlePassID || level > account.battlePassLevel;
        var track = bonusItem ? account.currentPassRedeemedBonus : account.currentPassRedeemedFree;
        redeemed = !locked && track.TryGetValue(level, out var id) && id == levelUnlock.id;
    }

    public void OnTap()
    {
        if (locked || redeemed) ShowTooltip();
        else UnlockItem();
    }

    public void ShowTooltip()
    {
        if (levelUnlock == null) return;
        var manager = GameObject.GetComponentInParent<BattlePassManager>() ?? BattlePassManager.instance;
        manager?.tooltip?.Show(levelUnlock.previewDescipriont.Replace("\\n", "\n"), (RectTransform)Transform);
    }

    /// <summary>Grants the item, saves, and only then records it as taken; an item that could not be granted stays waiting.</summary>
    public void UnlockItem()
    {
        if (levelUnlock == null) return;
        if (!levelUnlock.TryGrant(Transform.Position))
        {
            SFXManager.Required.PlaySFX(SFXManager.SFX.Error);
            return;
        }
        RunServices.SaveProgress("a battle pass reward");
        RedeemItem();
        AccountSaving.SaveAndUpload();
        EventManager.Required.TriggerEvent(E.BattlePassItemRedeemed, new NoEventArgs());
    }

    public virtual void RedeemItem()
    {
        redeemed = true;
        Account?.AddRedeemed(level, levelUnlock!.id, bonusItem);
    }
}

/// <summary>The reward past the last tier: taking it puts the pass back to its top with an empty bar, to be earned again.</summary>
public sealed class BattlePassOverflowItem : BattlePassItem
{
    public override void RedeemItem()
    {
        var account = Account;
        if (account == null || levelUnlock == null) return;
        account.battlePassLevel = level - 1;
        account.playerXPAtLevel = 0;
        Initialize(levelUnlock, level, bonusItem, passID);
        EventManager.Required.TriggerEvent(E.BattlePassUpdated, new NoEventArgs());
    }
}

/// <summary>The bar under a tier: how far the player is from the level below to this one.</summary>
public sealed class BattlePassProgressBar : Component
{
    public BattlePassTierModel? unlockTier;
    public PassBar? progressBar;
    public int passID;
    private bool _listening;

    protected override void Awake() => progressBar ??= GameObject.GetComponentInChildren<PassBar>();

    protected override void Start()
    {
        if (_listening) return;
        _listening = true;
        EventManager.Required.Subscribe<NoEventArgs>(this, E.BattlePassUpdated, _ => SetProgress(passID));
    }

    public void Initialize(BattlePassTierModel tier, int passId)
    {
        unlockTier = tier;
        passID = passId;
        SetProgress(passId);
    }

    public void SetProgress(int passId)
    {
        var account = SaveLoadController.Required.playerUnlockables;
        if (unlockTier == null || progressBar == null || account == null) return;
        if (passId != account.currentBattlePass.battlePassID)
        {
            progressBar.Set(0);
            return;
        }
        var below = unlockTier.level - 1;
        var level = account.battlePassLevel;
        progressBar.Set(level == below ? unlockTier.xpCost <= 0 ? 1 : account.playerXPAtLevel / (float)unlockTier.xpCost : level < below ? 0 : 1);
    }
}

/// <summary>The header of a later pass: its name and, when it ends, the time left.</summary>
public sealed class BattlePassBanner : Component
{
    public Label? title;
    public TimerTicker? timer;
    public bool lightColor = true;

    protected override void Awake() => timer ??= GameObject.GetComponentInChildren<TimerTicker>();

    public void Initialize(BattlePassModel pass)
    {
        if (title != null) title.Text = pass.name;
        if (timer == null) return;
        var endless = pass.endDate == DateTime.MinValue || pass.endDate == DateTime.MaxValue;
        timer.GameObject.SetActive(!endless);
        if (!endless) timer.Initialize(pass.endDate, lightColor);
    }
}

/// <summary>The screen's one tooltip: a reward's description above the item, gone after a few seconds.</summary>
public sealed class PassTooltip : Component
{
    public const float ShowSeconds = 3f;

    public Label? text;

    public void Show(string description, RectTransform at)
    {
        if (text != null) text.Text = description;
        GameObject.SetActive(true);
        Tweens.Kill(this);
        Tweens.DelayedCall(ShowSeconds, Hide, realTime: true).SetTarget(this);
        Transform.SetAsLastSibling();
        var rt = (RectTransform)Transform;
        rt.Position = new Vector3(rt.Position.X, at.Position.Y + 150, 0);
    }

    public void Hide() => GameObject.SetActive(false);
}
