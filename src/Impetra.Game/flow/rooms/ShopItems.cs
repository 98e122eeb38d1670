using Impetra.Game.Combat;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// A relic on offer, beside the combatant the player attacks to buy it. A hit that names only this item asks the
/// run's gold; when it is enough the relic goes to the player and the item floats away.
/// </summary>
public class ShopItemComponent : Component
{
    public const string NotEnoughGold = "Not enough gold {0}!";
    public const string FreeText = "Free";

    public RelicModel relicModel = null!;
    public CharacterController? characterController;
    public PriceLabel? shopPrice;
    public SpriteRenderer? relicIcon;
    public bool bought;
    public int price;
    public float yOffset = 1f;
    public float floatSpeed = 0.5f;
    public Ease easeType = Ease.OutQuad;

    private EventManager? _bus;

    protected override void Awake() => characterController ??= GetComponent<CharacterController>();

    protected override void Start()
    {
        _bus = EventManager.Required;
        _bus.Subscribe<SendObjectEventArgs<int>>(this, E.PickTarget, OnPickTarget);
        _bus.Subscribe<AttackEventArgs>(this, E.AttackInitiated, OnAttackInitiated);
        _bus.Subscribe<IDAndHealthEventArgs>(this, E.RequestShopItemIDs, OnRequestShopItemIDs);
        _bus.Subscribe<SendObjectEventArgs<bool>>(this, E.MakeShopItemsFree, OnMakeShopItemsFree);
    }

    public int CharacterID => characterController?.CharacterID ?? -1;

    public virtual void Initialize(RelicModel relic)
    {
        relicModel = relic;
        var sprite = "Sprites/" + relic.imagePath;
        if (relicIcon != null && !string.IsNullOrEmpty(relic.imagePath) && Host.Assets.HasSprite(sprite)) relicIcon.Sprite = Host.Assets.LoadSprite(sprite);
        SetPriceLabel(relic.goldCost);
        bought = false;
        price = relic.goldCost;
    }

    private void SetPriceLabel(int amount)
    {
        if (shopPrice != null) shopPrice.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", Constants.IconStrings.goldIcon, amount);
    }

    private void OnPickTarget(SendObjectEventArgs<int> e)
    {
        if (e.value == CharacterID)
        {
            SFXManager.Play(SFXManager.SFX.Select);
            RoomRules.Publish(E.ShowRelicTooltip, new SendObjectEventArgs<RelicModel>(relicModel));
        }
        else
        {
            RoomRules.Publish(E.HideRelicTooltip, new SendObjectEventArgs<RelicModel>(relicModel));
        }
    }

    private void OnAttackInitiated(AttackEventArgs args)
    {
        if (bought || !args.attackStart || args.targetID is not { Count: 1 } || args.targetID[0] != CharacterID) return;
        var gold = 0;
        RoomRules.Publish(E.RequestPlayerGold, new PlayerGoldRequestArgs(g => gold = g));
        if (gold < relicModel.goldCost)
        {
            var text = string.Format(CultureInfo.InvariantCulture, NotEnoughGold, Constants.IconStrings.goldIcon);
            var at = characterController?.PopupWorldPosition ?? Transform.Position;
            RoomRules.Publish(E.PopupText, new DisplayPopupTextEventArgs(text, at, false));
            return;
        }
        bought = true;
        RoomRules.Publish(E.ModifyPlayerGold, new SendObjectEventArgs<int>(gold - relicModel.goldCost));
        RoomRules.Publish(E.GivePlayerRelic, new SendObjectEventArgs<RelicModel>(relicModel));
        PlayPurchase();
        RoomRules.Publish(E.NotifyShopItemDeath, new SendObjectEventArgs<int>(CharacterID));
        // A bought item can no longer be picked.
        foreach (var collider in GameObject.GetComponentsInChildren<Collider2D>(true)) collider.Enabled = false;
        RunServices.SaveProgress("a purchase");
    }

    private void PlayPurchase()
    {
        var icon = relicIcon;
        if (icon == null)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        icon.Transform.TweenMove(icon.Transform.Position + new Vector3(0, yOffset, 0), floatSpeed).SetEase(easeType);
        icon.TweenFade(0f, floatSpeed).SetEase(easeType).OnComplete(() => GameObject.Destroy(GameObject));
    }

    private void OnRequestShopItemIDs(IDAndHealthEventArgs e) => e.idAndHealthCallback?.Invoke(relicModel.id, bought ? 0 : 1);

    private void OnMakeShopItemsFree(SendObjectEventArgs<bool> e)
    {
        if (e.value)
        {
            relicModel.goldCost = 0;
            if (shopPrice != null) shopPrice.Text = FreeText;
        }
        else
        {
            relicModel.goldCost = price;
            SetPriceLabel(price);
        }
    }
}

/// <summary>A cursed relic on its pedestal; it also shows how many copies the account holds of the relic it purifies into.</summary>
public class CursedShopItemComponent : ShopItemComponent
{
    public PriceLabel? unlockCount;

    public override void Initialize(RelicModel relic)
    {
        base.Initialize(relic);
        if (unlockCount == null) return;
        var counts = RunContext.Required.account.baseRelicCounts;
        unlockCount.Text = counts != null && counts.ContainsKey(relic.levelupID) ? RelicUtilities.GetRelicCount(relic.levelupID) : "NEW";
    }
}

/// <summary>
/// The room's way out. The player's dash at it ends the level as won; picking it shows where it leads.
/// </summary>
public class ExitPostComponent : Component
{
    public CharacterController? characterController;
    public RelicModel exitTooltip = null!;
    /// <summary>False for the hidden post of the survivor's rooms: nobody sees it, so its tooltip would only cover the survivor's words.</summary>
    public bool describes = true;

    private EventManager? _bus;

    protected override void Awake() => characterController ??= GetComponent<CharacterController>();

    protected override void Start()
    {
        exitTooltip = new RelicModel(0, 0, 0, "Exit", "Proceed to the next region", "", -1, 0, false, []);
        _bus = EventManager.Required;
        _bus.Subscribe<SendObjectEventArgs<int>>(this, E.PickTarget, OnPickTarget);
        _bus.Subscribe<SendObjectEventArgs<Action<int>>>(this, E.RequestExitID, OnRequestExitID);
        _bus.Subscribe<RequestAttackPositionArgs>(this, E.RequestAttackPosition, OnRequestAttackPosition);
        _bus.Subscribe<RequestAttackPositionArgs>(this, E.RequestRangedTargetPosition, OnRequestAttackPosition);
        _bus.Subscribe<SendObjectEventArgs<AttackActionModel>>(this, E.AttackQueued, OnAttackQueued);
    }

    public int CharacterID => characterController?.CharacterID ?? -1;

    private void OnPickTarget(SendObjectEventArgs<int> e)
    {
        if (!describes) return;
        var type = e.value == CharacterID ? E.ShowRelicTooltip : E.HideRelicTooltip;
        RoomRules.Publish(type, new SendObjectEventArgs<RelicModel>(exitTooltip));
    }

    private void OnRequestExitID(SendObjectEventArgs<Action<int>> e) => e.value?.Invoke(CharacterID);

    private bool _exited;

    // The attacker starts its dash at the post, or aims a thrown attack at it: the level is over. The post's
    // combatant still answers the position request, so the attack plays out. A thrown attack asks for its target
    // more than once, and the level ends only once; without the thrown case a hand whose first card is thrown
    // could never leave the room.
    private void OnRequestAttackPosition(RequestAttackPositionArgs e)
    {
        if (e.targetID != CharacterID || _exited) return;
        _exited = true;
        RoomRules.EndLevelWon();
        Refill();
    }

    // The attacker asks where the post is when its turn starts, before the leaving card is paid: the refill is
    // made again once the card is paid, so the next level starts full.
    private void OnAttackQueued(SendObjectEventArgs<AttackActionModel> e)
    {
        if (_exited) Refill();
    }

    private static void Refill() => RoomRules.Publish(E.SetPlayerImpetra, new SendObjectEventArgs<int>(1000));
}

/// <summary>
/// A price label in the world: it keeps the text as written ("&lt;sprite index=0&gt;120") and draws the gold glyph
/// as the coin icon in front of the rest, since world text draws no inline icons.
/// </summary>
public class PriceLabel : Component
{
    public TextRenderer? text;
    public SpriteRenderer? coin;
    public float coinGap = 0.05f;
    /// <summary>The plate behind the label, and how far it reaches left to lie under the coin.</summary>
    public Transform? plate;
    public float coinRoom;

    private string _text = "";
    private Vector3? _home;

    public string Text
    {
        get => _text;
        set
        {
            _text = value;
            var glyph = value.Contains(Constants.IconStrings.goldIcon, StringComparison.Ordinal);
            var rest = value.Replace(Constants.IconStrings.goldIcon, "", StringComparison.Ordinal);
            if (text != null) text.Text = rest;
            if (text != null && plate != null)
            {
                // Without a coin ("Free", "1/5") the words sit where coin and number would, centred on the plate.
                _home ??= text.Transform.LocalPosition;
                text.Transform.LocalPosition = _home.Value + new Vector3(glyph ? 0 : -coinRoom, 0, 0);
                plate.LocalPosition = new Vector3(glyph ? -coinRoom : 0, plate.LocalPosition.Y, plate.LocalPosition.Z);
            }
            if (coin == null) return;
            coin.Enabled = glyph;
            // The coin sits just left of the centred number.
            var half = (text?.Size ?? 0.25f) * 0.3f * rest.Length;
            coin.Transform.LocalPosition = new Vector3(-half - coinGap - (text?.Size ?? 0.25f) * 0.5f, (text?.Size ?? 0.25f) * 0.5f, 0);
        }
    }
}
