
namespace Impetra.Game.Presentation;

/// <summary>
/// Says what a number on screen is when its element is tapped, where a label will not fit: a framed box of text
/// under the element (above it near the bottom of the screen), gone after a few seconds or at the next tap.
/// </summary>
public sealed class TapExplains : Component, IPointerClickHandler
{
    public const float ShowSeconds = 4f;
    public static readonly Vector2 BoxSize = new(560, 190);
    public const float TextSize = 34f;
    public const float Gap = 12f;

    public string text = string.Empty;
    /// <summary>The layer the box is drawn in, above the element's neighbours; the element's canvas root unless set.</summary>
    public RectTransform? layer;
    public RectTransform? box;
    public Label? label;

    public bool Showing => box is { GameObject.ActiveSelf: true };

    /// <summary>Makes <paramref name="element"/> explain itself with <paramref name="text"/> when tapped.</summary>
    public static TapExplains Add(RectTransform element, string text, RectTransform? layer = null) =>
        element.GameObject.AddComponent<TapExplains>(t =>
        {
            t.text = text;
            t.layer = layer;
        });

    public void OnPointerClick(PointerEventData e)
    {
        if (Showing) Hide();
        else Show();
    }

    public void Show()
    {
        var rt = (RectTransform)Transform;
        var parent = layer ?? GetComponentInParent<Canvas>()?.Rect() ?? rt;
        if (box == null)
        {
            box = UIFactory.Create(GameObject.Name + "Explained", parent);
            box.AnchorMin = box.AnchorMax = new Vector2(0, 1);
            box.Pivot = new Vector2(0.5f, 0.5f);
            box.SizeDelta = BoxSize;
            KitLook.AddFrame(box, KitLook.Panel).RaycastTarget = false;
            var inner = UIFactory.CreateStretched("Text", box);
            inner.OffsetMin = new Vector2(18, 10);
            inner.OffsetMax = new Vector2(-18, -10);
            label = ScreenKit.AddText(inner, string.Empty, TextSize, KitLook.Text);
            label.WrapText = true;
            label.RaycastTarget = false;
        }
        if (label != null) label.Text = text;
        box.SetAsLastSibling();
        box.GameObject.SetActive(true);
        Place(rt, box, parent);
        Tweens.Kill(this);
        Tweens.DelayedCall(ShowSeconds, Hide, realTime: true).SetTarget(this);
    }

    public void Hide()
    {
        Tweens.Kill(this);
        box?.GameObject.SetActive(false);
    }

    // Under the element, or above it when it stands low on the screen; always whole on the screen.
    private void Place(RectTransform element, RectTransform shown, RectTransform parent)
    {
        LayoutEngine.EnsureUpToDate(element);
        LayoutEngine.EnsureUpToDate(parent);
        var e = element.ScreenRect;
        var p = parent.ScreenRect;
        var half = BoxSize / 2;
        var x = Math.Clamp(e.X + e.Width / 2, p.X + half.X + Gap, p.XMax - half.X - Gap);
        var below = e.YMax + Gap + half.Y;
        var y = below + half.Y <= p.YMax - Gap ? below : e.Y - Gap - half.Y;
        // Screen rectangles run down from the top; the box is anchored at its parent's top-left corner.
        shown.AnchoredPosition = new Vector2(x - p.X, -(y - p.Y));
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
