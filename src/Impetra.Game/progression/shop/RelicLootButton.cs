using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Presentation;

namespace Impetra.Game.Progression;

/// <summary>
/// A relic a relic chest gives, on the chest screen: blank while it flies, then its picture at the account's level
/// and what the copy did; held, it shows the relic's card.
/// </summary>
public sealed class RelicLootButton : Component
{
    public ChestRewardView? view;
    public LongPressComponent? longPressComponent;
    public int baseRelicID = -1;
    public GameObject? tooltip;

    protected override void Awake()
    {
        view ??= GetComponent<ChestRewardView>();
        longPressComponent ??= GetComponent<LongPressComponent>();
        if (longPressComponent != null) longPressComponent.onLongPress += (_, held) => LongPress(held);
    }

    /// <summary>A relic the account holds no copy or level of shows an empty button.</summary>
    public void Initialize(int relicID)
    {
        baseRelicID = relicID;
        var account = SaveLoadController.instance?.playerUnlockables;
        var known = account != null && account.baseRelicCounts.ContainsKey(relicID) && account.baseRelicLevels.TryGetValue(relicID, out var level)
            ? DatabaseController.instance?.relicDatabase?.GetRelicModelOfBaseIDAndLevel(relicID, level)
            : null;
        if (view == null) return;
        var path = known != null ? "Sprites/" + known.imagePath : null;
        view.Show(null, path != null && Host.Assets.HasSprite(path) ? Host.Assets.LoadSprite(path) : null, "");
        if (known == null) return;
        var (first, second) = RelicUtilities.GetNewRelicString(relicID);
        view.ShowTexts(first, second);
    }

    /// <summary>Blank: nothing of a relic is shown or held until it lands.</summary>
    public void SetBlank()
    {
        baseRelicID = -1;
        view?.SetBlank();
    }

    public void Flash() => view?.Flash();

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
