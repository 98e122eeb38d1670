using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Flow;

namespace Impetra.Game.Presentation;

/// <summary>The pulsing marker over the chosen enemy.</summary>
public static class TargetMarker
{
    public const string Template = "Prefab/TargetMarker";

    public static GameObject Build(GameHost host)
    {
        var go = new GameObject("TargetMarker", host: host);
        go.AddComponent<ShapeRenderer>(s =>
        {
            s.Size = new Vector2(0.5f, 0.5f);
            s.Color = new Color(0.94f, 0.73f, 0.31f, 0.85f);
            s.SortingOrder = 50;
        });
        return go;
    }
}

/// <summary>Scales the background picture so it covers the whole view of the main camera.</summary>
public sealed class BackgroundFitter : Component
{
    private Sprite? _fitted;

    protected override void LateUpdate()
    {
        var renderer = GetComponent<SpriteRenderer>();
        var camera = Camera.Main;
        if (renderer?.Sprite is not { } sprite || camera == null || sprite == _fitted) return;
        _fitted = sprite;
        var size = sprite.WorldSize;
        var height = camera.HalfHeight * 2f;
        var width = height * camera.Aspect;
        var scale = MathF.Max(width / MathF.Max(size.X, 0.01f), height / MathF.Max(size.Y, 0.01f));
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        var c = camera.Transform.Position;
        Transform.Position = new Vector3(c.X, c.Y, Transform.Position.Z);
    }
}

/// <summary>
/// The battlefield's tap area takes touches only while combatants act (guards and chains); during planning the
/// touches belong to the enemies and cards beneath it. While it is open, the panels over the field that only explain
/// themselves when tapped (the kill streak's) let touches through: a guard is a tap anywhere on the field.
/// </summary>
public sealed class TapAreaGate : Component
{
    protected override void Start()
    {
        SetOpen(false);
        EventManager.Required.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e) => SetOpen(!TurnClass.Is<PlanningTurn>(e.value));

    private void SetOpen(bool open)
    {
        if (GetComponent<Image>() is { } image) image.RaycastTarget = open;
        var screen = Transform.Parent ?? Transform;
        foreach (var explains in screen.GameObject.GetComponentsInChildren<TapExplains>(includeInactive: true))
        {
            if (explains.GameObject.GetComponent<Graphic>() is { } face) face.RaycastTarget = !open;
            if (open && explains.Showing) explains.Hide();
        }
    }
}

/// <summary>
/// The readouts under each combatant's feet: a health bar and the health and impetra figures. They follow their
/// combatant on screen and leave with it.
/// </summary>
public sealed class CombatantReadoutLayer : Component
{
    public const float Width = 170f;

    private readonly List<(CharacterController owner, RectTransform rt, RectTransform fill)> _shown = new();

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            var (owner, rt, fill) = _shown[i];
            if (owner.GameObject.IsDestroyed || owner.GameObject.IsDestroying)
            {
                GameObject.Destroy(rt.GameObject);
                _shown.RemoveAt(i);
                continue;
            }
            var visible = owner.GameObject.ActiveInHierarchy && owner.health > 0;
            rt.GameObject.SetActive(visible);
            if (!visible || camera == null) continue;
            // Under the combatant's own spot: a dash to its target leaves the figures where the player looks for them.
            var screen = camera.WorldToScreenPoint(((IBattleCombatant)owner).SlotPosition ?? owner.Transform.Position);
            // Kept whole on screen: the player stands near the left edge.
            var x = Math.Clamp(screen.X, Width / 2f + 4f, Host.DesignWidth - Width / 2f - 4f);
            rt.AnchoredPosition = new Vector2(x, Host.DesignHeight - screen.Y - 70f);
            var ratio = owner.maxHealth > 0 ? Math.Clamp(owner.health / (float)owner.maxHealth, 0f, 1f) : 0f;
            fill.LocalScale = new Vector3(ratio, 1, 1);
        }
    }

    public void Add(CharacterController owner)
    {
        if (_shown.Exists(s => s.owner == owner)) return;
        var rt = UIFactory.Create("Readout " + owner.GameObject.Name, Transform);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(Width, 110);
        var back = ScreenKit.Place("Bar", rt, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(Width - 40, 18));
        back.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.05f, 0.04f, 0.1f, 0.85f); i.RaycastTarget = false; });
        var fill = UIFactory.Create("Fill", back);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.Pivot = new Vector2(0, 0.5f);
        fill.SizeDelta = Vector2.Zero;
        var colour = owner.IsPlayer ? Color.FromBytes(104, 196, 112) : Color.FromBytes(214, 76, 70);
        fill.GameObject.AddComponent<Image>(i => { i.Color = colour; i.RaycastTarget = false; });

        var text = ScreenKit.Place("Figures", rt, new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(Width, 96));
        text.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.05f, 0.04f, 0.1f, 0.6f); i.RaycastTarget = false; });
        var label = UIFactory.CreateStretched("Text", text).GameObject.AddComponent<Label>(l =>
        {
            l.FontSize = 32;
            l.Alignment = TextAnchor.MiddleCenter;
            l.Color = BattleScreen.Cream;
            l.LineSpacing = 0.9f;
        });
        label.GameObject.AddComponent<HealthDisplay>(d =>
        {
            d.healthText = label;
            d.characterController = owner;
            d.elite = owner.model.elite;
        });
        AddUnblockableMarker(owner, rt);
        if (owner.IsPlayer) AddOverflowSegments(owner, rt, back);
        else
        {
            // The enemy's status build-ups, under its figures (the player's row sits by the hand).
            var statuses = ScreenKit.Pin("Statuses", rt, new Vector2(0.5f, 1), new Vector2(0, -116), new Vector2(150, 150));
            ScreenKit.AddStack<VerticalLayoutGroup>(statuses, 4, TextAnchor.UpperCenter);
            var pool = statuses.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = StatusBuildupBar.Template);
            statuses.GameObject.AddComponent<StatusEffectPanelView>(v =>
            {
                v.owner = owner;
                v.buildupBar = pool;
            });
        }
        _shown.Add((owner, rt, fill));
    }

    /// <summary>
    /// The player's overflow health: one segment beside the health bar per point, as many segments as points make a
    /// point of maximum health.
    /// </summary>
    private static void AddOverflowSegments(CharacterController owner, RectTransform readout, RectTransform bar)
    {
        var threshold = owner.GameObject.GetComponent<PlayerHealthGainComponent>()?.maxHealthGainThreshold ?? 4;
        var count = Math.Clamp(threshold, 1, 10);
        var row = UIFactory.Create("OverflowHealth", readout);
        row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1);
        row.Pivot = new Vector2(0, 0.5f);
        row.AnchoredPosition = new Vector2(bar.SizeDelta.X / 2f + 6f, bar.AnchoredPosition.Y);
        row.SizeDelta = new Vector2(count * (OverflowSegmentWidth + 4f), bar.SizeDelta.Y);
        var segments = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            var segment = ScreenKit.Pin("Overflow" + (i + 1), row, new Vector2(0, 0.5f), new Vector2(i * (OverflowSegmentWidth + 4f), 0),
                new Vector2(OverflowSegmentWidth, bar.SizeDelta.Y));
            segment.GameObject.AddComponent<Image>(img => { img.Color = OverflowColour; img.RaycastTarget = false; });
            // Overflow kept from an earlier level is there before the first count arrives.
            segment.GameObject.SetActive(i < owner.overflowHealth);
            segments[i] = segment.GameObject;
        }
        row.GameObject.AddComponent<OverflowHealthBar>(b =>
        {
            b.overflowBars = segments;
            b.easeType = Ease.InOutQuad;
        });
    }

    public const string UnblockableCaption = "Unblockable!";

    // Over the figures: a red plate that pulses in when an attack that cannot be blocked is aimed at the combatant.
    private static void AddUnblockableMarker(CharacterController owner, RectTransform readout)
    {
        var marker = ScreenKit.Place("Unblockable", readout, new Vector2(0.5f, 1), new Vector2(0, 30), new Vector2(Width, 52));
        var plate = UIFactory.CreateStretched("Shadow", marker);
        plate.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.72f, 0.12f, 0.1f, 0.9f); i.RaycastTarget = false; });
        UIFactory.CreateStretched("Text", plate).GameObject.AddComponent<Label>(l =>
        {
            l.Text = UnblockableCaption;
            l.FontSize = 30;
            l.Alignment = TextAnchor.MiddleCenter;
            l.Color = BattleScreen.Cream;
            l.RaycastTarget = false;
        });
        marker.GameObject.AddComponent<UnblockableAttackDisplay>(d =>
        {
            d.characterController = owner;
            d.shadow = plate;
        });
    }

    public const float OverflowSegmentWidth = 12f;
    public static readonly Color OverflowColour = Color.FromBytes(238, 214, 96);

    /// <summary>The figures shown under a combatant, for tests and checks.</summary>
    public string? FiguresOf(CharacterController owner) =>
        _shown.Find(s => s.owner == owner).rt?.GameObject.GetComponentInChildren<Label>()?.Text;

    internal static string Format(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Asks the screen's readout layer for this combatant's readouts once it has started.</summary>
public sealed class ReadoutLink : Component
{
    protected override void Start()
    {
        var owner = GetComponent<CharacterController>();
        if (owner == null) return;
        foreach (var root in Host.Roots)
            if (root.GetComponentInChildren<CombatantReadoutLayer>() is { } layer)
            {
                layer.Add(owner);
                return;
            }
    }
}

/// <summary>A dark plate behind a popup text, sized to the text, so it reads over light and dark backgrounds alike.</summary>
public sealed class PopupBackdrop : Component
{
    public Label? text;
    public RectTransform? plate;

    protected override void LateUpdate()
    {
        if (text == null || plate == null) return;
        var size = text.TextSize;
        plate.GameObject.SetActive(text.Text.Length > 0);
        plate.SizeDelta = new Vector2(size.X + 28f, size.Y + 8f);
    }
}
