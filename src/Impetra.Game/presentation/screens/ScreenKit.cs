
namespace Impetra.Game.Presentation;

/// <summary>Building blocks of the run screens: anchored panels, framed buttons, a backdrop picture.</summary>
public static class ScreenKit
{
    public static readonly Color Ink = Color.FromBytes(24, 20, 34);
    public static readonly Color Danger = Color.FromBytes(168, 62, 58);

    /// <summary>A child centred on <paramref name="anchor"/> (0..1 of the parent) at an offset, of a fixed size.</summary>
    public static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = UIFactory.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Like <see cref="Place"/>, but held by the same point of its own (its pivot is the anchor): a panel pinned by
    /// its top-right corner to the parent's top-right corner grows down and left from there.
    /// </summary>
    public static RectTransform Pin(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = Place(name, parent, anchor, offset, size);
        rt.Pivot = anchor;
        return rt;
    }

    /// <summary>A child (or, without a parent, a template's root) of a fixed size that a layout group keeps at that size.</summary>
    public static RectTransform Sized(string name, Transform? parent, Vector2 size)
    {
        var rt = UIFactory.Create(name, parent);
        rt.SizeDelta = size;
        rt.GameObject.AddComponent<LayoutElement>(e =>
        {
            e.PreferredWidth = size.X;
            e.PreferredHeight = size.Y;
        });
        return rt;
    }

    /// <summary>A row or column that lays its children out at their own sizes, <paramref name="spacing"/> apart.</summary>
    public static T AddStack<T>(RectTransform rt, float spacing, TextAnchor align = TextAnchor.UpperLeft) where T : HorizontalOrVerticalLayoutGroup, new() =>
        rt.GameObject.AddComponent<T>(g =>
        {
            g.Spacing = spacing;
            g.ChildAlignment = align;
        });

    /// <summary>
    /// Lets the panel slide out of sight and back to where it was laid out, so it keeps its margin from the edge when
    /// shown: sideways (off the right edge unless <paramref name="hideDown"/>, then the left) or, when
    /// <paramref name="vertical"/>, up or down.
    /// </summary>
    public static SlidingPanelComponent AddSlide(RectTransform rt, bool vertical, bool hideDown, float moveTime) =>
        rt.GameObject.AddComponent<SlidingPanelComponent>(s =>
        {
            s.vertical = vertical;
            s.hideDown = hideDown;
            s.useCurrentPosition = true;
            s.moveTime = moveTime;
        });

    /// <summary>
    /// A full-screen veil of <paramref name="veil"/> that takes every tap, so nothing behind it can be pressed, with the
    /// kit's framed card centred on it at <paramref name="offset"/>: the shape of every modal screen.
    /// </summary>
    public static (RectTransform veil, RectTransform card) AddVeiledCard(RectTransform parent, string veilName, Color veil,
        string cardName, Vector2 offset, Vector2 size)
    {
        var layer = UIFactory.CreateStretched(veilName, parent);
        layer.GameObject.AddComponent<Image>(i => i.Color = veil);
        var card = Place(cardName, layer, new Vector2(0.5f, 0.5f), offset, size);
        KitLook.AddFrame(card, KitLook.Panel);
        return (layer, card);
    }

    /// <summary>A card's bold accent heading, centred <paramref name="fromTop"/> below the card's upper edge.</summary>
    public static Label AddHeading(RectTransform card, string name, string text, float fontSize, float fromTop, Vector2 size) =>
        AddText(Place(name, card, new Vector2(0.5f, 1), new Vector2(0, -fromTop), size), text, fontSize, KitLook.Accent, bold: true);

    /// <summary>Lays the children of <paramref name="rt"/> out in a row that they fill, sharing it equally, <paramref name="spacing"/> apart.</summary>
    public static HorizontalLayoutGroup ShareRow(RectTransform rt, float spacing) =>
        rt.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = spacing;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
        });

    /// <summary>A row centred <paramref name="fromBottom"/> above the parent's lower edge whose buttons share it (<see cref="ShareRow"/>).</summary>
    public static RectTransform AddButtonRow(RectTransform parent, float fromBottom, Vector2 size, string name = "Buttons", float spacing = 40)
    {
        var row = Place(name, parent, new Vector2(0.5f, 0), new Vector2(0, fromBottom), size);
        ShareRow(row, spacing);
        return row;
    }

    /// <summary>A framed button with a bold caption that calls <paramref name="onClick"/>.</summary>
    public static Button AddButton(RectTransform rt, string caption, Color fill, Color text, float fontSize, Action onClick)
    {
        var frame = KitLook.AddFrame(rt, fill);
        var button = rt.GameObject.AddComponent<Button>(b => b.TargetGraphic = frame);
        var label = UIFactory.CreateStretched("Label", rt);
        KitLook.AddLabel(label, caption, fontSize, bold: true).Color = text;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A full-screen picture under a dimming veil; a missing picture leaves the veil over the camera colour.</summary>
    public static void AddBackdrop(GameHost host, RectTransform root, string spritePath, Color veil)
    {
        var picture = UIFactory.CreateStretched("Backdrop", root);
        var sprite = KitLook.OptionalSprite(host.Assets, spritePath);
        picture.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = sprite == null ? Color.Clear : Color.White;
            i.RaycastTarget = false;
        });
        var shade = UIFactory.CreateStretched("Veil", root);
        shade.GameObject.AddComponent<Image>(i =>
        {
            i.Color = veil;
            i.RaycastTarget = false;
        });
    }

    /// <summary>A text element of the kit's look, not a tap target.</summary>
    public static Label AddText(RectTransform rt, string text, float size, Color color, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = KitLook.AddLabel(rt, text, size, bold, align);
        label.Color = color;
        return label;
    }

    /// <summary>
    /// A clipped viewport filling <paramref name="parent"/> inside the given margins, with a content that grows
    /// downwards to its preferred height and scrolls vertically; the caller gives the content its layout.
    /// </summary>
    public static (RectTransform viewport, RectTransform content) AddVerticalScroll(RectTransform parent, string viewportName, string contentName,
        Vector2 offsetMin, Vector2 offsetMax, Action<RectTransform> layout)
    {
        var viewport = UIFactory.Create(viewportName, parent);
        viewport.AnchorMin = new Vector2(0, 0);
        viewport.AnchorMax = new Vector2(1, 1);
        viewport.OffsetMin = offsetMin;
        viewport.OffsetMax = offsetMax;
        viewport.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.25f));
        viewport.GameObject.AddComponent<Mask>();
        var content = UIFactory.Create(contentName, viewport);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        layout(content);
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        viewport.GameObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.Viewport = viewport;
            s.Horizontal = false;
            s.MovementType = MovementType.Clamped;
        });
        return (viewport, content);
    }
}
