using System.Collections;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// Shows floating texts at world points. Texts for the same point (compared exactly) come one after another, a
/// quarter second apart, so a burst of effects on one combatant stays readable; different points are independent.
/// </summary>
public sealed class PopupTextManager : Component
{
    public const float Spacing = 0.25f;

    public ObjectPool? popupTextPool;
    public RectTransform? parentCanvas;
    /// <summary>The battle screen's prompt box, which floating texts keep clear of while it shows.</summary>
    public TutorialPromptDisplay? prompt;
    /// <summary>Other boxes over the field that floating texts keep clear of while they show (the challenge's).</summary>
    public readonly List<RectTransform> keepClear = new();
    private Camera? _camera;
    public readonly Dictionary<Vector3, List<DisplayPopupTextEventArgs>> numTextRequestedAtLocation = new();

    public Camera? mainCamera
    {
        get
        {
            if (_camera == null || _camera.GameObject.IsDestroying) _camera = Camera.Main;
            return _camera;
        }
    }

    protected override void Awake() => parentCanvas ??= GameObject.GetComponentInParent<Canvas>()?.Rect();

    protected override void Start() =>
        EventManager.Required.Subscribe<DisplayPopupTextEventArgs>(this, E.PopupText, ShowText);

    public void ShowText(DisplayPopupTextEventArgs e)
    {
        var record = e;
        if (!numTextRequestedAtLocation.TryGetValue(record.worldPosition, out var list))
        {
            list = new List<DisplayPopupTextEventArgs>();
            numTextRequestedAtLocation[record.worldPosition] = list;
        }
        list.Add(record);
        if (list.Count == 1) StartCoroutine(ProcessStrings(record.worldPosition));
    }

    private IEnumerator ProcessStrings(Vector3 position)
    {
        var list = numTextRequestedAtLocation[position];
        while (list.Count > 0)
        {
            ShowText(list[0], position);
            yield return new WaitForSeconds(Spacing);
            list.RemoveAt(0);
        }
    }

    private void ShowText(DisplayPopupTextEventArgs record, Vector3 position)
    {
        var go = popupTextPool?.RequestObject();
        if (go == null) return;
        go.SetActive(true);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        var popup = go.GetComponent<PopupText>() ?? go.AddComponent<PopupText>();
        popup.SetTextValue(record.textToDisplay);

        // World point -> screen point -> the canvas plane.
        var cam = mainCamera;
        var screen = cam != null ? cam.WorldToScreenPoint(position) : new Vector2(position.X, position.Y);
        screen = Place(popup, go, screen);
        var canvasWorld = UIMath.ScreenToWorld(screen, Host.DesignHeight);
        go.Transform.Position = new Vector3(canvasWorld, 0f);

        // A pooled text taken again is the newest on screen, whatever it was before.
        _shown.RemoveAll(x => x.go == go);
        var shown = new Shown(go, popup) { rise = go.Transform.LocalPosition.Y };
        _shown.Add(shown);
        var hover = record.hoverText;
        Tweens.Value(shown.rise, shown.rise + popup.yOffset, popup.timeOut, v => shown.rise = v).SetTarget(go).OnComplete(() =>
        {
            if (!hover) TextFinishedDisplaying(go);
            else Tweens.DelayedCall(2f * popup.timeOut, () =>
            {
                if (!GameObject.IsGone(go)) TextFinishedDisplaying(go);
            }).SetTarget(go);
        });
        KeepApart();
    }

    /// <summary>Margin kept between a floating text and the design area's edges, and between two texts.</summary>
    public const float Margin = 12f;

    /// <summary>A text on screen: where its rise has got to, and how far it was pushed off that path to keep clear.</summary>
    private sealed class Shown(GameObject go, PopupText popup)
    {
        public readonly GameObject go = go;
        public readonly PopupText popup = popup;
        public float rise;
        public float pushed;
        /// <summary>-1 pushed down, +1 up, 0 not yet pushed: a text keeps one way, so two neighbours cannot bounce it between them.</summary>
        public int way;

        public float Y => rise + pushed;
    }

    /// <summary>Texts in the order they appeared.</summary>
    private readonly List<Shown> _shown = new();

    protected override void LateUpdate() => KeepApart();

    /// <summary>
    /// Every text follows its rise, and a newer text that would touch an older one is pushed away from it (down
    /// when it started below or level with it, up otherwise, then always that way until it is clear of every older
    /// text). A push is kept, never undone: the text slows behind
    /// the one it met rather than jumping back when that one goes, and texts for one point, which rise on the same
    /// path a quarter second apart, stay stacked to the end instead of closing up as the older one slows.
    /// </summary>
    private void KeepApart()
    {
        for (var i = 0; i < _shown.Count; i++)
        {
            var a = _shown[i];
            if (!a.go.ActiveSelf || a.go.IsDestroying) continue;
            var size = Size(a.popup, a.go);
            var x = a.go.Transform.Position.X;
            for (var tries = 0; tries <= i; tries++)
            {
                var moved = false;
                for (var j = 0; j < i; j++)
                {
                    var b = _shown[j];
                    if (!b.go.ActiveSelf || b.go.IsDestroying) continue;
                    var other = Size(b.popup, b.go);
                    if (MathF.Abs(b.go.Transform.Position.X - x) * 2f >= size.X + other.X + Margin) continue;
                    // Canvas units, y up; b sits where its own rise and push put it this frame.
                    var gap = (size.Y + other.Y) / 2f + Margin;
                    var dy = a.Y - b.Y;
                    if (MathF.Abs(dy) >= gap) continue;
                    if (a.way == 0) a.way = dy > 0f ? 1 : -1;
                    a.pushed += a.way > 0 ? gap - dy : -(gap + dy);
                    moved = true;
                }
                if (!moved) break;
            }
            // Pushed down at the bottom edge, it stops there: overlapping is better than leaving the screen.
            var lowest = size.Y / 2f + Margin - (a.go.Transform.Position.Y - a.go.Transform.LocalPosition.Y);
            if (a.Y < lowest) a.pushed = lowest - a.rise;
            var local = a.go.Transform.LocalPosition;
            a.go.Transform.LocalPosition = local with { Y = a.Y };
        }
    }

    /// <summary>
    /// Keeps the text, its whole rise included, inside the design area and clear of the boxes over the field; other
    /// texts are kept apart frame by frame (<see cref="KeepApart"/>).
    /// </summary>
    private Vector2 Place(PopupText popup, GameObject go, Vector2 screen)
    {
        var size = Size(popup, go);
        var w = Host.DesignWidth;
        var halfW = size.X / 2f + Margin;
        screen.X = halfW * 2f >= w ? w / 2f : Math.Clamp(screen.X, halfW, w - halfW);
        // The prompt box over the field is being read while texts float: a text that would rise under it starts
        // just below it instead.
        var boxes = keepClear.Where(b => b.GameObject.ActiveInHierarchy).ToList();
        if (prompt?.box is { ActiveInHierarchy: true } box && box.Transform is RectTransform boxRt) boxes.Add(boxRt);
        foreach (var boxRect in boxes.OrderBy(b => b.ScreenRect.Y))
        {
            LayoutEngine.EnsureUpToDate(boxRect);
            var b = boxRect.ScreenRect;
            var top = screen.Y - size.Y / 2f - popup.yOffset - Margin;
            var bottom = screen.Y + size.Y / 2f;
            if (top < b.YMax && bottom > b.Y && screen.X + size.X / 2f > b.X && screen.X - size.X / 2f < b.XMax)
                screen.Y = b.YMax + popup.yOffset + size.Y / 2f + Margin;
        }
        // The top of the text at the end of its rise stays on screen.
        screen.Y = MathF.Max(screen.Y, size.Y / 2f + popup.yOffset + Margin);
        return screen;
    }

    private static Vector2 Size(PopupText? popup, GameObject go)
    {
        var box = go.Transform is RectTransform rt ? rt.Size : Vector2.Zero;
        var text = popup?.text?.TextSize ?? Vector2.Zero;
        return new Vector2(MathF.Max(box.X, text.X + 28f), MathF.Max(box.Y, text.Y + 8f));
    }

    /// <summary>Every text still floating goes at once (a panel opened over them: what they said was about the screen below).</summary>
    public void CloseAll()
    {
        foreach (var shown in _shown.ToList())
        {
            if (GameObject.IsGone(shown.go)) continue;
            shown.go.KillTweens();
            TextFinishedDisplaying(shown.go);
        }
        _shown.Clear();
    }

    /// <summary>Closes the floating texts of every popup layer of the host's scene.</summary>
    public static void CloseAll(GameHost host)
    {
        foreach (var root in host.Roots.ToList())
            foreach (var manager in root.GetComponentsInChildren<PopupTextManager>()) manager.CloseAll();
    }

    public void TextFinishedDisplaying(GameObject textObject)
    {
        _shown.RemoveAll(s => s.go == textObject);
        textObject.SetActive(false);
        popupTextPool?.ReturnObject(textObject);
    }
}

/// <summary>One floating text: how far it rises (canvas units) and for how long.</summary>
public sealed class PopupText : Component
{
    public Label? text;
    public float yOffset = 120f;
    public float timeOut = 0.8f;

    protected override void Awake() => text ??= GameObject.GetComponentInChildren<Label>(includeInactive: true);

    public void SetTextValue(string value)
    {
        text ??= GameObject.GetComponentInChildren<Label>(includeInactive: true);
        if (text != null) text.Text = value;
    }
}
