using Impetra.Game.Presentation;

namespace Impetra.Game.Progression;

/// <summary>
/// The window both reward previews open in (a battle-pass level's reward and a shop card): the screen shaded, one card
/// with a title, a picture, a count, a description, a prompt, a buy button and a close button, top to bottom. Each
/// screen keeps its own object names and sets its own texts on the parts.
/// </summary>
internal sealed record RewardCardWindow(
    RectTransform window, RectTransform card, RectTransform title, RectTransform picture, RectTransform count,
    RectTransform text, RectTransform prompt, RectTransform buy, RectTransform close)
{
    /// <summary>The object names of the window's parts, in the order of the record.</summary>
    internal sealed record Names(
        string window, string card, string title, string picture, string count, string text, string prompt, string buy, string close);

    /// <summary>
    /// Lays the window out over <paramref name="root"/>. The title stands <paramref name="titleTop"/> below the card's
    /// top in a box of <paramref name="titleSize"/>; the picture, count and description follow, lowered by
    /// <paramref name="lower"/> when the title needs the room.
    /// </summary>
    internal static RewardCardWindow Place(RectTransform root, Names names, float titleTop, Vector2 titleSize, float lower = 0)
    {
        var window = UIFactory.CreateStretched(names.window, root);
        window.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.7f));
        var card = ScreenKit.Place(names.card, window, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1100));
        KitLook.AddFrame(card, KitLook.Panel);
        var top = new Vector2(0.5f, 1);
        var bottom = new Vector2(0.5f, 0);
        return new RewardCardWindow(window, card,
            ScreenKit.Place(names.title, card, top, new Vector2(0, -titleTop), titleSize),
            ScreenKit.Place(names.picture, card, top, new Vector2(0, -300 - lower), new Vector2(260, 260)),
            ScreenKit.Place(names.count, card, top, new Vector2(0, -480 - lower), new Vector2(800, 70)),
            ScreenKit.Place(names.text, card, top, new Vector2(0, -640 - lower), new Vector2(780, 220)),
            ScreenKit.Place(names.prompt, card, bottom, new Vector2(0, 330), new Vector2(800, 70)),
            ScreenKit.Place(names.buy, card, bottom, new Vector2(0, 190), new Vector2(520, 150)),
            ScreenKit.Place(names.close, card, new Vector2(1, 1), new Vector2(-80, -80), new Vector2(100, 100)));
    }
}
