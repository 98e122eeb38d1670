using Impetra.Game.Combat;
using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Presentation;

/// <summary>The row of the player's relics in battle: one <see cref="RelicIcon"/> per relic held, in the order gained.</summary>
public sealed class RelicUIPanel : Component
{
    public ObjectPool? relicIconPool;
    public List<GameObject> relicIcons = new();

    protected override void Start()
    {
        relicIcons = new List<GameObject>();
        var bus = EventManager.Required;
        bus.Subscribe<SendObjectEventArgs<RelicModel>>(this, E.AddRelicToPanel, e => AddRelic(e.value));
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.RemoveRelicFromPanel, e => RemoveRelic(e.value));
    }

    public void AddRelic(RelicModel record)
    {
        var icon = relicIconPool?.RequestObject();
        if (icon == null) return;
        icon.GetComponent<RelicIcon>()?.Initialize(record);
        icon.SetActive(true);
        icon.Transform.SetParent(Transform, worldPositionStays: false);
        relicIcons.Add(icon);
    }

    private void RemoveRelic(int id)
    {
        foreach (var icon in relicIcons.ToList())
        {
            if (icon.GetComponent<RelicIcon>()?.model?.id != id) continue;
            EngineLog.Log("Removing id " + id.ToString(CultureInfo.InvariantCulture) + " from panel");
            relicIcons.Remove(icon);
            icon.SetActive(false);
            relicIconPool?.ReturnObject(icon);
            return;
        }
    }

    public static readonly Color MissingArtTile = new(0.18f, 0.16f, 0.28f, 0.9f);
}

/// <summary>One relic of the row: a tap during planning shows its tooltip; leaving planning, a released tap or an attack card's tooltip hide it.</summary>
public sealed class RelicIcon : Component
{
    public RelicModel? model;
    public ClickableComponent? clickable;
    public bool clickEnabled;

    protected override void Awake()
    {
        clickable = GetComponent<ClickableComponent>();
        if (clickable != null) clickable.OnPointerClicked += OnPointerClicked;
    }

    protected override void Start()
    {
        var bus = EventManager.Required;
        bus.Subscribe<NoEventArgs>(this, E.TimingInputDePressed, _ => HideTooltip());
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        bus.Subscribe<SendObjectEventArgs<AttackActionModel>>(this, E.ShowAttackTooltip, _ => HideTooltip());
    }

    /// <summary>Takes the relic and shows its picture on the icon's image.</summary>
    public void Initialize(RelicModel record)
    {
        model = record;
        clickEnabled = true;
        if (GetComponent<Image>() is not { } image) return;
        var path = "Sprites/" + record.imagePath;
        image.Sprite = string.IsNullOrEmpty(record.imagePath) ? null : KitLook.OptionalSprite(Host.Assets, path);
        // Without art the slot still shows as a dark tile the player can tap.
        image.Color = image.Sprite == null ? RelicUIPanel.MissingArtTile : Color.White;
    }

    private void OnPointerClicked(object? sender, EventArgs e)
    {
        if (model == null || !clickEnabled) return;
        EventManager.Required.TriggerEvent(E.ShowRelicTooltip, new SendObjectEventArgs<RelicModel>(model));
        SFXManager.Required.PlaySFX(SFXManager.SFX.Click);
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (TurnClass.Is<PlanningTurn>(e.value))
        {
            clickEnabled = true;
            return;
        }
        clickEnabled = false;
        HideTooltip();
    }

    private void HideTooltip()
    {
        if (model != null) EventManager.Required.TriggerEvent(E.HideRelicTooltip, new SendObjectEventArgs<RelicModel>(model));
    }
}

/// <summary>The sliding panel that describes one relic record at a time (a held relic, a shop item, an exit or portal post).</summary>
public sealed class RelicTooltip : SlidingTooltip<RelicModel>
{
    public RelicTooltipView? view;
    public RelicModel? currentRelicModel;

    protected override RelicModel? Current { get => currentRelicModel; set => currentRelicModel = value; }
    protected override E ShowEvent => E.ShowRelicTooltip;
    protected override E HideEvent => E.HideRelicTooltip;

    protected override void Awake()
    {
        slidingPanel = GetComponent<SlidingPanelComponent>();
        view = GetComponent<RelicTooltipView>();
        // A tap on the panel itself puts it away: during planning the battlefield keeps no tap of its own.
        if (GetComponent<ClickableComponent>() is { } clickable) clickable.OnPointerClicked += (_, _) => Hide(currentRelicModel);
    }

    protected override void Describe(RelicModel record) => view?.Initialize(record.relicName, record.relicDescription, record.goldCost);
}

/// <summary>The texts of the relic tooltip.</summary>
public sealed class RelicTooltipView : Component
{
    public Label? relicName;
    public Label? relicDescription;
    public Label? relicCost;

    /// <summary>A cost of 0 or less (the exit post's, say) shows no price.</summary>
    public void Initialize(string name, string description, int cost)
    {
        if (relicName != null) relicName.Text = name;
        if (relicDescription != null) relicDescription.Text = description;
        if (relicCost == null) return;
        if (cost <= 0)
        {
            relicCost.GameObject.SetActive(false);
            return;
        }
        relicCost.GameObject.SetActive(true);
        relicCost.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", Constants.IconStrings.goldIcon, cost);
    }
}

/// <summary>
/// At the end of a won run, the base relics the cursed relics were purified into, side by side; hidden otherwise.
/// </summary>
public sealed class RelicUnlockedDisplayPanel : Component
{
    public ObjectPool? relicDisplayIconPool;
    public List<GameObject> displayedRelics = new();
    public Transform? holdingPanel;

    protected override void Start()
    {
        EventManager.Required.Subscribe<UnlockedRelicDisplayArgs>(this, E.DisplayUnlockedRelics, OnDisplay);
        GameObject.SetActive(false);
    }

    private void OnDisplay(UnlockedRelicDisplayArgs e)
    {
        var args = e;
        if (args.display) DisplayUnlockedRelics(args.unlockedRelics);
        else TearDown();
    }

    public void DisplayUnlockedRelics(IList<int> baseRelicIDs)
    {
        GameObject.SetActive(true);
        foreach (var id in baseRelicIDs)
        {
            var icon = relicDisplayIconPool?.RequestObject();
            if (icon == null) continue;
            icon.SetActive(true);
            icon.Transform.SetParent(holdingPanel ?? Transform, worldPositionStays: false);
            icon.GetComponent<RelicUnlockDisplayIcon>()?.DisplayRelic(id);
            displayedRelics.Add(icon);
        }
    }

    public void TearDown()
    {
        foreach (var icon in displayedRelics.ToList())
        {
            icon.SetActive(false);
            relicDisplayIconPool?.ReturnObject(icon);
            displayedRelics.Remove(icon);
        }
        GameObject.SetActive(false);
    }
}

/// <summary>One purified relic: its name and picture, then what the copy did ("Unlocked!", "+1", "MAX COUNT") and a second later its count.</summary>
public sealed class RelicUnlockDisplayIcon : Component
{
    public Label? relicName;
    public Image? relicImage;
    public Label? unlockCount;
    public float scaleSpeed = 0.1f;
    public Ease easingType = Ease.OutBack;
    public float textWaitTime = 1f;

    public void DisplayRelic(int baseRelicID)
    {
        var counts = RunContext.Required.account.baseRelicCounts;
        if (counts == null || !counts.ContainsKey(baseRelicID)) return;
        var relic = DatabaseController.Required.relicDatabase.GetRelicModelOfLevel(baseRelicID);
        if (relic == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.relic,
                string.Format(CultureInfo.InvariantCulture, "Unable to find relic with baseID of {0} in our unlockable list!", baseRelicID)));
            return;
        }
        if (relicName != null) relicName.Text = relic.relicName;
        var path = "Sprites/" + relic.imagePath;
        if (relicImage != null && !string.IsNullOrEmpty(relic.imagePath) && Host.Assets.HasSprite(path))
        {
            relicImage.Sprite = Host.Assets.LoadSprite(path);
            relicImage.Color = Color.White;
        }
        var (first, second) = RelicUtilities.GetNewRelicString(baseRelicID);
        DisplayUnlockText(first, second);
    }

    public void DisplayUnlockText(string first, string second)
    {
        if (unlockCount == null) return;
        // An icon back from the pool may still have the last showing's second text pending.
        Tweens.Kill(this);
        unlockCount.Transform.KillTweens();
        Pop(first).OnComplete(() => Tweens.DelayedCall(textWaitTime, () => Pop(second)).SetTarget(this));
    }

    private ValueTween<System.Numerics.Vector3> Pop(string text)
    {
        var label = unlockCount!;
        label.Text = text;
        label.Transform.LocalScale = System.Numerics.Vector3.Zero;
        return label.Transform.TweenScale(1f, scaleSpeed).SetEase(easingType).SetTarget(this);
    }
}
