using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Palette = Impetra.Game.Foundation.Constants.Color;
using Impetra.Game.Flow;

namespace Impetra.Game.Presentation;

/// <summary>
/// Decides at the start of a battle scene whether the region's background is dark, switches the shared colour-swap
/// and outline materials and announces it with <c>PaletteSwapLight</c> (true: the background is dark).
/// </summary>
public sealed class UIColorSwapComponent : Component
{
    public const string ColorSwapParameter = "_ColorSwapOn";
    public const string OutlineParameter = "_OutlineOn";

    public Material? uiColorswapMaterial;
    public Material? outlineMaterial;
    public Material? uiOutlineMaterial;
    public bool colorSwap;
    public bool colorOutline;
    public List<int> colorswapRegionIDs = [4, 5, 6];
    public List<int> outlineRegionIDs = [4, 5];

    /// <summary>The region id of the level in play; by default the run progress's level looked up in the level table.</summary>
    public Func<int?> regionIdSource = CurrentRegionID;

    /// <summary>The region id of the run's current level, or null without a run or a level table.</summary>
    public static int? CurrentRegionID()
    {
        var progress = RunContext.Required.levelProgress;
        var levels = DatabaseController.Required.levelDatabase;
        if (progress == null || levels == null) return null;
        return levels.GetLevelModel(progress.regionNumber, progress.levelNumber)?.regionID;
    }

    protected override void Start()
    {
        CheckIfWeNeedColorSwap();
        PerformColorSwap();
    }

    public void CheckIfWeNeedColorSwap()
    {
        var id = regionIdSource();
        if (id is { } regionID) CheckIfWeNeedColorSwap(regionID);
        else colorSwap = colorOutline = false;
    }

    public void CheckIfWeNeedColorSwap(int regionID)
    {
        colorSwap = colorswapRegionIDs.Contains(regionID);
        colorOutline = outlineRegionIDs.Contains(regionID);
    }

    public void PerformColorSwap()
    {
        uiColorswapMaterial?.SetFloat(ColorSwapParameter, colorSwap ? 1 : 0);
        Palette.currentBackgroundPalette = colorSwap ? Palette.ColorNames.Dark : Palette.ColorNames.Light;
        outlineMaterial?.SetFloat(OutlineParameter, colorOutline ? 1 : 0);
        uiOutlineMaterial?.SetFloat(OutlineParameter, colorOutline ? 1 : 0);
        EventManager.Required.TriggerEvent(E.PaletteSwapLight, new SendObjectEventArgs<bool>(colorSwap));
    }
}

/// <summary>The palette colour that contrasts with the background: dark on a light background, light on a dark one.</summary>
public static class PaletteColors
{
    public static Color For(bool dark) => Palette.colorValues[dark ? Palette.ColorNames.Dark : Palette.ColorNames.Light];

    /// <summary>True while the background is light, so contrasting elements take the dark colour.</summary>
    public static bool WantsDark => Palette.currentBackgroundPalette == Palette.ColorNames.Light;
}

/// <summary>
/// Recolours one graphic of its object to contrast with the battle background: the dark colour while the background
/// is light and the light one while it is dark, from the start and at every palette swap.
/// </summary>
public abstract class PaletteContrast : Component
{
    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<bool>>(this, E.PaletteSwapLight, OnSwap);
        ChangeDarkColor(PaletteColors.WantsDark);
    }

    public void ChangeDarkColor(bool dark)
    {
        if (Target is { } graphic) graphic.Color = PaletteColors.For(dark);
    }

    protected abstract Graphic? Target { get; }

    private void OnSwap(SendObjectEventArgs<bool> e) => ChangeDarkColor(!e.value);
}

/// <summary>Recolours its text to contrast with the battle background.</summary>
public sealed class UITextColorSwap : PaletteContrast
{
    public Label? text;

    protected override void Awake() => text = GetComponent<Label>();

    protected override Graphic? Target => text;
}

/// <summary>Recolours its image to contrast with the battle background.</summary>
public sealed class UIImageColorChangeComponent : PaletteContrast
{
    public Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override Graphic? Target => image;
}

/// <summary>An icon with an optional caption (relic buttons, toggle buttons, panels).</summary>
public sealed class UIImageTextComponent : Component
{
    public Image? image;
    public Label? text;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        text ??= GameObject.GetComponentInChildren<Label>(true);
    }

    /// <summary>Shows the sprite at <paramref name="imagePath"/> (hidden when there is none) and the text.</summary>
    public void Initialize(string imagePath, string caption)
    {
        var sprite = KitLook.OptionalSprite(Host.Assets, imagePath);
        if (image != null)
        {
            image.Enabled = sprite != null;
            if (sprite != null) image.Sprite = sprite;
        }
        if (text == null) return;
        text.Enabled = true;
        text.Text = caption;
    }

    public void Initialize(Sprite? sprite, string caption)
    {
        if (image != null)
        {
            image.Enabled = true;
            image.Sprite = sprite;
        }
        if (text != null) text.Text = caption;
    }

    /// <summary>Pops in the first text, and a second after the pop has rested for a second.</summary>
    public void DisplayTextTwice(string first, string second)
    {
        if (text == null) return;
        var label = text;
        Pop(label, first).OnComplete(() => Tweens.DelayedCall(1f, () => Pop(label, second)).SetTarget(label));
    }

    private static ValueTween<Vector3> Pop(Label label, string value)
    {
        label.Text = value;
        label.Transform.LocalScale = new Vector3(0, 0, 1);
        return label.Transform.TweenScale(Vector3.One, 0.1f).SetEase(Ease.OutQuad);
    }
}

/// <summary>A text layer that always shows the text of the nearest text above it (an outline or shadow face).</summary>
public sealed class TextFace : Component
{
    public Label? baseText;
    public Label? thisText;

    protected override void Awake()
    {
        thisText = GetComponent<Label>();
        baseText = Transform.Parent?.GameObject.GetComponentInParent<Label>();
    }

    // Runs after every change of the frame and before drawing.
    protected override void LateUpdate()
    {
        if (baseText != null && thisText != null && thisText.Text != baseText.Text) thisText.Text = baseText.Text;
    }
}

/// <summary>The pulse of hints and prompts: scale 1, then to 1.1 and back without end.</summary>
public static class Pulse
{
    public static void Start(Transform t, float scaleSpeed, Ease ease, bool realTime = false)
    {
        t.LocalScale = Vector3.One;
        Tweens.Kill(t);
        t.TweenScale(new Vector3(1.1f, 1.1f, 0), scaleSpeed).SetEase(ease).SetLoops(-1, LoopType.Yoyo).SetUpdate(realTime);
    }

    public static void Stop(Transform t) => Tweens.Kill(t);
}

/// <summary>A text that pulses while it is shown, in real time: it keeps pulsing over a game that is held.</summary>
public sealed class BlinkingText : Component
{
    public Ease easeType = Ease.OutQuad;
    public float scaleSpeed = 0.5f;

    protected override void OnEnable() => Pulse.Start(Transform, scaleSpeed, easeType, realTime: true);

    protected override void OnDisable() => Pulse.Stop(Transform);
}

/// <summary>Draws sprites higher up (and farther back) first, behind those lower down.</summary>
public sealed class CameraYSorting : Component
{
    public Camera? _camera;

    protected override void Start()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera != null) _camera.TransparencySortAxis = new Vector3(0, 1, 1);
    }
}

/// <summary>Keeps the battle camera at a fixed aspect ratio, pillar- or letter-boxed inside the screen.</summary>
public sealed class CameraCrop : Component
{
    public Vector2 targetAspect = new(16, 9);
    public Camera? _camera;

    protected override void Start()
    {
        _camera ??= GetComponent<Camera>();
        UpdateCrop();
    }

    public void UpdateCrop()
    {
        if (_camera != null) _camera.Rect = Viewport(Host.DesignWidth / Host.DesignHeight, targetAspect.X / targetAspect.Y);
    }

    /// <summary>The normalised viewport for a screen of aspect <paramref name="screenAspect"/> showing <paramref name="target"/>.</summary>
    public static RectF Viewport(float screenAspect, float target)
    {
        if (MathF.Abs(screenAspect - target) < 1e-4f) return new RectF(0, 0, 1, 1);
        if (screenAspect > target)
        {
            var w = target / screenAspect;
            return new RectF((1 - w) * 0.5f, 0, w, 1);
        }
        var h = screenAspect / target;
        return new RectF(0, (1 - h) * 0.5f, 1, h);
    }
}
