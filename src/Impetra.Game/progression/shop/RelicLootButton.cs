using Impetra.Game.Presentation;

namespace Impetra.Game.Progression;

/// <summary>
/// A relic a relic chest gives, on the chest screen: blank while it flies, then its picture at the account's level
/// and what the copy did; held, it shows the relic's card.
/// </summary>
public sealed class RelicLootButton : Component
{
    public UIImageTextComponent? uITextComponent;
    public LongPressComponent? longPressComponent;
    public int baseRelicID = -1;
    public GameObject? tooltip;
    public FlashComponent? flashComponent;
    /// <summary>The relic's name, on one line between its picture and its count.</summary>
    public Label? nameText;
    public const float NameSize = 24f;

    protected override void Awake()
    {
        longPressComponent ??= GetComponent<LongPressComponent>();
        flashComponent ??= GameObject.GetComponentInChildren<FlashComponent>(true);
        if (longPressComponent != null) longPressComponent.onLongPress += (_, held) => LongPress(held);
    }

    /// <summary>A relic the account holds no copy or level of shows an empty button.</summary>
    public void Initialize(int relicID)
    {
        flashComponent?.GameObject.SetActive(false);
        baseRelicID = relicID;
        var account = SaveLoadController.Required.playerUnlockables;
        if (account == null || !account.baseRelicCounts.ContainsKey(relicID) || !account.baseRelicLevels.TryGetValue(relicID, out var level)) return;
        if (DatabaseController.Required.relicDatabase?.GetRelicModelOfBaseIDAndLevel(relicID, level) is not { } record || uITextComponent == null) return;
        uITextComponent.Initialize("Sprites/" + record.imagePath, "");
        ShowName(record.relicName);
        var (first, second) = RelicUtilities.GetNewRelicString(relicID);
        uITextComponent.DisplayTextTwice(first, second);
    }

    /// <summary>Blank while it flies: the frame shown under the overlay, no text, and nothing to hold.</summary>
    public void SetBlank()
    {
        baseRelicID = -1;
        if (uITextComponent?.image is { } image) image.Enabled = true;
        if (uITextComponent?.text is { } text) text.Enabled = false;
        nameText?.GameObject.SetActive(false);
        flashComponent?.ShowBlank();
    }

    /// <summary>The name on one line, in smaller type when a long name would not fit.</summary>
    private void ShowName(string name)
    {
        if (nameText == null) return;
        nameText.Text = name;
        nameText.FontSize = NameSize;
        var width = nameText.RectTransform.Size.X - 8f;
        var needed = nameText.TextSize.X;
        if (needed > width && width > 0) nameText.FontSize = MathF.Floor(NameSize * width / needed);
        nameText.GameObject.SetActive(true);
    }

    public void Flash() => flashComponent?.Flash((RectTransform)Transform);

    private void LongPress(bool held)
    {
        var tooltips = UITooltipSystem.instance;
        if (!held)
        {
            tooltips?.HideTooltip(tooltip);
            tooltip = null;
            return;
        }
        if (baseRelicID < 0 || tooltips == null) return;
        tooltip = tooltips.RequestTooltip(UITooltipSystem.TooltipType.RelicCard);
        if (tooltip == null) return;
        tooltip.GetComponent<RelicCard>()?.Initialize(baseRelicID);
        tooltips.DisplayTooltip(Transform.Position, UITooltipSystem.TooltipType.RelicCard, tooltip);
    }
}
