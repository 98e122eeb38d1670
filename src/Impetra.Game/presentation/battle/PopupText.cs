using System.Collections;
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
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
        EventManager.instance?.Subscribe<DisplayPopupTextEventArgs>(this, E.PopupText, ShowText);

    public void ShowText(IGameEvent e)
    {
        var record = (DisplayPopupTextEventArgs)e;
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
        var canvasWorld = UIMath.ScreenToWorld(screen, Host.DesignHeight);
        go.Transform.Position = new Vector3(canvasWorld, 0f);

        var start = go.Transform.LocalPosition.Y;
        var hover = record.hoverText;
        go.Transform.TweenLocalMoveY(start + popup.yOffset, popup.timeOut).SetTarget(go).OnComplete(() =>
        {
            if (!hover) TextFinishedDisplaying(go);
            else Tweens.DelayedCall(2f * popup.timeOut, () =>
            {
                if (!GameObject.IsGone(go)) TextFinishedDisplaying(go);
            });
        });
    }

    public void TextFinishedDisplaying(GameObject textObject)
    {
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
