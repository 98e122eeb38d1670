/*
 * Paints one attack card from plain values and keeps its row of ability icons in step with them.
 * Initialize first hands back the icons of the previous content, then sets art, texts and
 * background, and finally adds one icon per set flag and per effect that has an image. Icon
 * objects are borrowed from the pool and go back through RemoveIconsFromPanel, so a card can be
 * initialized again and again. Widgets left null are skipped.
 */
using Impetra.Game.Combat;
using Impetra.Game.Presentation.Art;

namespace Impetra.Game.Presentation;

/// <summary>The look of a card: art, weapon background, cost, speed, damage and ability icons (pooled).</summary>
public sealed class AttackActionCardView : Component, IAttackCardView
{
    /// <summary>
    /// A copy for this card, so changing an entry here leaves the catalog and other cards alone.
    /// </summary>
    public readonly Dictionary<AttackActionTypes.Weapon, string> weaponBackgroundString = new(ArtCatalog.CardBackgroundNames);

    public const string DefaultBackground = ArtCatalog.DefaultCardBackgroundName;

    public readonly Dictionary<string, string> weaponAbilityString = new(ArtCatalog.AbilityIconNames);

    public Label? impetra;
    public Label? speed;
    public Label? damage;
    public Image? cardArt;
    public Image? backgroundArt;
    public Transform? abilityIconPanel;
    public ObjectPool? iconPool;
    public readonly List<GameObject> icons = new();

    /// <summary>The ability keys and effect icons shown now, in order (for the readers of the card).</summary>
    public readonly List<string> iconNames = new();

    public void Initialize(string cardArtPath, int impetraCost, int speedValue, List<int> damageValues, AttackActionTypes.Weapon weaponType,
        bool aoe, bool blunt, bool bluntPlus, bool versatile, List<IAttackActionEffect> attackEffects)
    {
        RemoveIconsFromPanel();
        if (cardArt != null) cardArt.Sprite = Load(cardArtPath);
        if (impetra != null) impetra.Text = Constants.IconStrings.impetraIcon + impetraCost.ToString(CultureInfo.InvariantCulture);
        if (speed != null) speed.Text = Constants.IconStrings.speedIcon + speedValue.ToString(CultureInfo.InvariantCulture);
        if (damage != null)
        {
            // An attack without damage hides the label; its old text stays but is not seen.
            damage.GameObject.SetActive(damageValues.Count > 0);
            if (damageValues.Count > 0) damage.Text = DamageText(damageValues);
        }
        if (backgroundArt != null)
            backgroundArt.Sprite = Load("Sprites/" + weaponBackgroundString.GetValueOrDefault(weaponType, DefaultBackground));

        if (aoe) AddIconToPanel("Aoe");
        if (blunt) AddIconToPanel("Blunt");
        if (bluntPlus) AddIconToPanel("BluntPlus");
        if (versatile) AddIconToPanel("Versatile");
        foreach (var effect in attackEffects)
            if (effect.iconImage != null) AddIconToPanel(effect.iconImage, effect.iconImage.Name);
    }

    /// <summary>The damage of the first hit behind its icon, and "x2" for an attack of two hits.</summary>
    public static string DamageText(List<int> damageValues)
    {
        // Needs at least one value, which Initialize checks first. Only the first value is
        // printed: hits of 3 and 5 give the icon and "3x2".
        var text = Constants.IconStrings.damageIcon + damageValues[0].ToString(CultureInfo.InvariantCulture);
        if (damageValues.Count > 1) text += "x" + damageValues.Count.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    public void RemoveIconsFromPanel()
    {
        foreach (var icon in icons)
        {
            icon.SetActive(false);
            iconPool?.ReturnObject(icon);
        }
        icons.Clear();
        iconNames.Clear();
    }

    /// <summary>
    /// The key must be in weaponAbilityString, as the indexer throws on an unknown one; weapon
    /// backgrounds fall back to a default instead.
    /// </summary>
    public void AddIconToPanel(string abilityKey) =>
        AddIconToPanel(Load("Sprites/" + weaponAbilityString[abilityKey]), abilityKey);

    public void AddIconToPanel(Sprite? sprite, string name)
    {
        // Recorded before the pool is asked, so iconNames can be longer than icons when no object
        // comes back.
        iconNames.Add(name);
        var icon = iconPool?.RequestObject();
        if (icon == null) return;
        icon.SetActive(true);
        // A reused object already carries its Image, so one is added only when missing.
        var image = icon.GetComponent<Image>() ?? icon.AddComponent<Image>();
        image.Sprite = sprite;
        if (abilityIconPanel != null) icon.Transform.SetParent(abilityIconPanel, worldPositionStays: false);
        icons.Add(icon);
    }

    /// <summary>
    /// An empty path gives null, which clears the image.
    /// </summary>
    private Sprite? Load(string path) => path.Length == 0 ? null : Host.Assets.LoadSprite(path);
}
