/*
 * Lays out the room controls in code and wires each button's click to the component that publishes
 * or performs the action. Build creates all rows up front, whatever the level; the row components
 * then slide their panels in and out as events arrive. Shop and crossroads buttons each get a
 * sliding panel of their own, while the donate and portal pairs share one panel per row. The
 * private helpers nest in that order: a row that clips, a holder that slides, a button with its
 * label.
 */
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>The room controls of the battle screen: the shop's buy and exit buttons, the donate row, the crossroads paths, the portal row.</summary>
public static class RoomInterface
{
    public static readonly Color Panel = new(0.16f, 0.15f, 0.2f);
    public static readonly Color Paper = new(0.95f, 0.93f, 0.85f);
    public static readonly Color Accent = new(0.85f, 0.62f, 0.25f);

    /// <summary>Builds every row under <paramref name="parent"/> (the battle screen's canvas).</summary>
    public static void Build(Transform parent)
    {
        var shopRow = Row(parent, "ShopRow", 330);
        shopRow.GameObject.AddComponent<ShopRow>();
        var buy = SlidingButton(shopRow, "BuyButton", "Buy", -220);
        var buyButton = buy.panel.GameObject.AddComponent<BuyButton>();
        buy.button.OnClick.AddListener(buyButton.BuyItem);
        var exit = SlidingButton(shopRow, "ExitButton", "Exit", 220);
        var exitButton = exit.panel.GameObject.AddComponent<ShopExitButton>();
        exit.button.OnClick.AddListener(exitButton.ExitShop);

        var donate = Holder(Row(parent, "DonateHolder", 330), "DonateRow", 0, 1000);
        // Added before DonateRow, whose Awake looks for the panel on this same object.
        donate.GameObject.AddComponent<SlidingPanelComponent>();
        var donateRow = donate.GameObject.AddComponent<DonateRow>();
        ButtonIn(donate, "Donate", "Give apple and cloak", -220, 400).OnClick.AddListener(donateRow.DonateRelics);
        ButtonIn(donate, "Deny", "Leave", 250, 260).OnClick.AddListener(donateRow.Deny);

        var cross = Row(parent, "CrossroadsRow", 330);
        var crossRow = cross.GameObject.AddComponent<CrossroadsRow>();
        // Centres at -250 and 250 with width 420 span -460 to -40 and 40 to 460, leaving a gap of
        // 80.
        var left = SlidingButton(cross, "LeftOption", "Left: the caves", -250, 420);
        var right = SlidingButton(cross, "RightOption", "Right: the village", 250, 420);
        // These panels sit on child objects, so the row cannot find them by itself; left null, its
        // show and hide calls would silently do nothing.
        crossRow.leftOption = left.panel;
        crossRow.rightOption = right.panel;
        left.button.OnClick.AddListener(crossRow.PickLeftOption);
        right.button.OnClick.AddListener(crossRow.PickRightOption);

        var portal = Holder(Row(parent, "PortalHolder", 330), "PortalRow", 0, 1000);
        portal.GameObject.AddComponent<SlidingPanelComponent>();
        portal.GameObject.AddComponent<PortalRow>();
        // One component serves both buttons, so Cancel clears the same entered flag that Enter
        // sets.
        var portalButtons = portal.GameObject.AddComponent<EnterPortalButton>();
        ButtonIn(portal, "Enter", "Enter", -220, 300).OnClick.AddListener(portalButtons.EnterPortal);
        ButtonIn(portal, "Cancel", "Not now", 220, 300).OnClick.AddListener(portalButtons.CancelPortal);

        // Parented to the canvas rather than the portal row, so it is neither clipped by the row's
        // mask nor moved by its panel.
        var prompt = UIFactory.Create("EnterPortalPrompt", parent);
        prompt.SizeDelta = new Vector2(700, 90);
        // Over the open sky between the streak panel and the portal: higher up it ran into the gold counter.
        prompt.AnchoredPosition = new Vector2(0, 30);
        Label(prompt, "Step into the portal?", 48, Accent);
        prompt.GameObject.AddComponent<EnterPortalPrompt>(p => p.trigger = E.CreatePortal);
    }

    /// <summary>
    /// Anchored across the parent's lower edge, so a width of 0 in SizeDelta means the parent's
    /// full width. With y at 330 and a height of 180, a row covers 330 to 510 above that edge.
    /// Every row uses this same strip, so panels of two rows shown together would overlap.
    /// </summary>
    private static RectTransform Row(Transform parent, string name, float y)
    {
        var row = UIFactory.Create(name, parent);
        row.AnchorMin = new Vector2(0, 0);
        row.AnchorMax = new Vector2(1, 0);
        row.Pivot = new Vector2(0.5f, 0);
        row.SizeDelta = new Vector2(0, 180);
        row.AnchoredPosition = new Vector2(0, y);
        // Panels slide out past the row's lower edge; the row clips them there.
        row.GameObject.AddComponent<Mask>(m => m.ShowMaskGraphic = false);
        return row;
    }

    /// <summary>
    /// The panel goes on the holder and the button inside it, so sliding the holder carries the
    /// button along. Callers get both: the panel to show or hide, the button to attach a click to.
    /// </summary>
    private static (SlidingPanelComponent panel, Button button) SlidingButton(RectTransform row, string name, string text, float x, float width = 300)
    {
        var holder = Holder(row, name, x, width);
        var panel = holder.GameObject.AddComponent<SlidingPanelComponent>();
        var button = ButtonIn(holder, "Button", text, 0, width);
        return (panel, button);
    }

    // Sits on the row's lower edge, where its sliding panel hides it.
    private static RectTransform Holder(RectTransform row, string name, float x, float width)
    {
        var holder = UIFactory.Create(name, row);
        holder.AnchorMin = holder.AnchorMax = new Vector2(0.5f, 0);
        holder.Pivot = new Vector2(0.5f, 0);
        holder.SizeDelta = new Vector2(width, 150);
        holder.AnchoredPosition = new Vector2(x, 0);
        return holder;
    }

    private static Button ButtonIn(RectTransform parent, string name, string text, float x, float width)
    {
        var rt = UIFactory.Create(name, parent);
        rt.SizeDelta = new Vector2(width, 140);
        rt.AnchoredPosition = new Vector2(x, 0);
        rt.GameObject.AddComponent<Image>(i => i.Color = Panel);
        // The label gets a child stretched over the button, keeping the text on a separate object
        // from the background image.
        Label(UIFactory.CreateStretched("Text", rt), text, 44, Paper);
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Shares its name with the component type; as a type argument the name means the component, in
    /// a call it means this method.
    /// </summary>
    private static Label Label(RectTransform rt, string text, float size, Color colour) =>
        rt.GameObject.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = colour;
            l.Alignment = TextAnchor.MiddleCenter;
        });
}
