/*
 * Builds and fills a card that shows one relic of the account. RegisterTemplate registers, once
 * per host, a builder that lays out the frame, the picture and three text areas and hands them to
 * a RelicCard component. Initialize then takes a relic id, reads its copies and level from the
 * loaded account, finds the matching record in the relic database and writes its values into those
 * parts. The account and the database must therefore be loaded before Initialize can show a relic.
 */
using Impetra.Game.Presentation;

namespace Impetra.Game.Progression;

/// <summary>A small card of one owned relic at the level the account holds: its picture, name, copies and description.</summary>
public sealed class RelicCard : Component
{
    public const string Template = "Prefab/RelicCard";
    public static readonly Vector2 Size = new(640, 420);

    public int relicID;
    public Image? relicImage;
    public Label? relicName, countString, description;

    /// <summary>A relic the account holds no copy or level of leaves the card as it was.</summary>
    public void Initialize(int id)
    {
        // The id is stored before the lookups, so it changes even when one of them fails and the
        // shown parts keep their content.
        relicID = id;
        var account = SaveLoadController.Required.playerUnlockables;
        if (account == null || !account.baseRelicCounts.TryGetValue(id, out var copies) || !account.baseRelicLevels.TryGetValue(id, out var level)) return;
        if (DatabaseController.Required.relicDatabase?.GetRelicModelOfBaseIDAndLevel(id, level) is not { } record) return;
        // With 3 copies and a requirement of 5 this gives "3/5"; a level without an entry in
        // levelRequirements has no number to count towards and gives "MAX".
        if (countString != null)
            countString.Text = Constants.Relic.levelRequirements.TryGetValue(record.level, out var need)
                ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", copies, need)
                : "MAX";
        if (relicImage != null)
        {
            var path = "Sprites/" + record.imagePath;
            var sprite = Host.Assets.HasSprite(path) ? Host.Assets.LoadSprite(path) : null;
            relicImage.Sprite = sprite;
            // A missing sprite makes the image fully transparent, and white brings it back when
            // the card is later given a relic that has one.
            relicImage.Color = sprite == null ? Color.Clear : Color.White;
        }
        if (relicName != null) relicName.Text = record.relicName;
        if (description != null) description.Text = record.relicDescription;
    }

    public static void RegisterTemplate(GameHost host)
    {
        if (host.Templates.Has(Template)) return;
        host.Templates.Register(Template, _ =>
        {
            var rt = UIFactory.Create("RelicCard");
            rt.SizeDelta = Size;
            KitLook.AddFrame(rt, KitLook.Panel).RaycastTarget = false;
            var picture = ScreenKit.Place("RelicCardPicture", rt, new Vector2(0, 1), new Vector2(110, -110), new Vector2(160, 160));
            var image = picture.GameObject.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
            var name = ScreenKit.Place("RelicCardName", rt, new Vector2(0, 1), new Vector2(420, -75), new Vector2(400, 80));
            var count = ScreenKit.Place("RelicCardCount", rt, new Vector2(0, 1), new Vector2(420, -150), new Vector2(400, 60));
            var text = ScreenKit.Place("RelicCardDescription", rt, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(580, 190));
            rt.GameObject.AddComponent<RelicCard>(c =>
            {
                c.relicImage = image;
                c.relicName = ScreenKit.AddText(name, "", 46, KitLook.Accent, bold: true, TextAnchor.MiddleLeft);
                c.countString = ScreenKit.AddText(count, "", 38, KitLook.Text, bold: true, TextAnchor.MiddleLeft);
                c.description = ScreenKit.AddText(text, "", 34, KitLook.Text);
            });
            return rt.GameObject;
        });
    }
}
