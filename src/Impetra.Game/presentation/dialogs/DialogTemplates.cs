
/*
 * Builds the objects that dialogs are made of and gives them a common look. Registration ties each
 * template path to a builder, and a dialog later instantiates a line by the path its model names.
 * Most line builders pass through one helper that creates the root, lets the caller dress it and
 * then adds the component that shows the model. Frames and labels come from the shared kit, which
 * draws its rounded sprite on first use and keeps it in the host's asset store. Templates must be
 * registered before the first dialog is created, because creating one throws when the main
 * template is missing.
 */
namespace Impetra.Game.Presentation;

/// <summary>The shared look of the interface kit: a rounded frame sprite made once per host, the fonts and colours.</summary>
public static class KitLook
{
    public const string FrameSprite = "ui/kitFrame";

    /// <summary>
    /// Also serves as the dark text colour on light fills, as on banners and toggles.
    /// </summary>
    public static readonly Color Panel = Color.FromBytes(39, 39, 68);
    public static readonly Color PanelRim = Color.FromBytes(255, 255, 224);
    public static readonly Color Text = Color.FromBytes(255, 255, 224);
    public static readonly Color Accent = Color.FromBytes(240, 186, 80);
    public static readonly Color ButtonFill = Color.FromBytes(74, 84, 140);

    /// <summary>
    /// Art already stored under the frame's name wins over the drawn one. A drawn frame is
    /// registered under that same name, so later calls return it from the store.
    /// </summary>
    public static Sprite Frame(GameHost host)
    {
        if (KitLook.OptionalSprite(host.Assets, FrameSprite) is { } s) return s;
        const int size = 64, radius = 20;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance in pixels beyond the straight part of the frame, zero between 20 and 43. At
            // x = 0 it is 20 - 0 = 20, and at x = 63 it is 63 - 43 = 20, so both sides mirror each
            // other.
            var dx = Math.Max(0, Math.Max(radius - x, x - (size - 1 - radius)));
            var dy = Math.Max(0, Math.Max(radius - y, y - (size - 1 - radius)));
            var d = MathF.Sqrt(dx * dx + dy * dy);
            // Fades over one pixel at the rounded edge. The corner pixel (0, 0) has d of about
            // 28.3 and is clear; (30, 0) has d = 20 and alpha 0.5, stored as 127; anything with d
            // up to 19.5 is solid.
            var alpha = Math.Clamp(radius + 0.5f - d, 0, 1);
            var i = (y * size + x) * 4;
            // Pure white, so an image's colour tints the frame to exactly that colour.
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(255 * alpha);
        }
        // The 24-pixel border exceeds the radius of 20, so the curved corners lie wholly in the
        // unstretched parts when the sprite is sliced.
        var sprite = new Sprite(Texture.FromPixels(FrameSprite, size, size, px), name: FrameSprite) { Border = new Vector4(24, 24, 24, 24) };
        host.Assets.RegisterSprite(FrameSprite, sprite);
        return sprite;
    }

    /// <summary>The sprite of that name, or null without an error line when the assets have none (optional art).</summary>
    public static Sprite? OptionalSprite(AssetStore assets, string name) =>
        assets.HasSprite(name) ? assets.LoadSprite(name) : null;

    public static FontAsset? Font(GameHost host, bool bold = false) =>
        host.Assets.LoadFont(bold ? "fonts/DejaVuSans-Bold" : "fonts/DejaVuSans");

    /// <summary>
    /// Starts in the standard text colour with wrapping on; callers wanting another colour set it
    /// on the returned label.
    /// </summary>
    public static Label AddLabel(RectTransform rt, string text, float size, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var host = rt.GameObject.Host;
        return rt.GameObject.AddComponent<Label>(l =>
        {
            l.Font = Font(host, bold);
            l.FontSize = size;
            l.Alignment = align;
            l.Color = Text;
            l.WrapText = true;
            l.Text = text;
        });
    }

    /// <summary>
    /// Sliced drawing lets one small sprite frame objects of different sizes without distorting its
    /// corners.
    /// </summary>
    public static Image AddFrame(RectTransform rt, Color color)
    {
        var frame = Frame(rt.GameObject.Host);
        return rt.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = frame;
            i.Type = ImageType.Sliced;
            i.Color = color;
        });
    }
}

/// <summary>
/// The object templates of dialogs: the dialog itself, the full-screen panel it lies on and one template per kind of
/// line, under the dialog template folder. Registering again replaces them.
/// </summary>
public static class DialogTemplates
{
    /// <summary>
    /// With 48 units of padding on each side, lines get 900 - 96 = 804 units of width.
    /// </summary>
    public const float DialogWidth = 900f;

    public static void Register(GameHost host)
    {
        var t = host.Templates;
        t.Register(UIBlock.MainTemplate, BuildDialog);
        t.Register(UIBlockManager.ScreenPanelTemplate, BuildScreenPanel);
        // The part after the folder must equal the templateString of the model it shows; otherwise
        // adding that line logs an error and returns null.
        t.Register(UIBlock.TemplateFolder + "TitleUIBlock", _ => Text<TitleUIBlockComponent>("TitleUIBlock", 64, true, KitLook.Accent));
        t.Register(UIBlock.TemplateFolder + "DescriptionUIBlock", _ => Text<DescriptionUIBlockComponent>("DescriptionUIBlock", 48, false, KitLook.Text));
        // Subtitles reuse the description component and differ only in bold type.
        t.Register(UIBlock.TemplateFolder + "SubtitleUIBlock", _ => Text<DescriptionUIBlockComponent>("SubtitleUIBlock", 48, true, KitLook.Text));
        t.Register(UIBlock.TemplateFolder + "BannerUIBlock", BuildBanner);
        t.Register(UIBlock.TemplateFolder + "ButtonUIBlock", BuildButton);
        t.Register(UIBlock.TemplateFolder + "ButtonRowUIBlock", BuildButtonRow);
        t.Register(UIBlock.TemplateFolder + "ImageUIBlock", BuildImage);
        t.Register(UIBlock.TemplateFolder + "ToggleUIBlock", BuildToggle);
        t.Register(UIBlock.TemplateFolder + "ProgressBarUIBlock", BuildProgressBar);
        t.Register(UIBlock.TemplateFolder + "UpdatingDescriptionUIBlock", BuildUpdatingText);
        t.Register(UIBlock.TemplateFolder + "PrefabUIBlock", BuildTemplateHolder);
    }

    private static GameObject BuildDialog(GameHost host)
    {
        var rt = UIFactory.Create("MainUIBlock");
        // Height starts at zero because the fitter sets it from the lines: two 120-high buttons
        // give 48 + 120 + 28 + 120 + 48 = 364.
        rt.SizeDelta = new Vector2(DialogWidth, 0);
        KitLook.AddFrame(rt, KitLook.Panel);
        rt.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(48, 48, 48, 48);
            g.Spacing = 28;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        rt.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        // Must sit on the root, where CreateInstance looks for it and throws if it is absent.
        rt.GameObject.AddComponent<UIBlock>();
        return rt.GameObject;
    }

    /// <summary>
    /// Carries no line component: the dialog manager's pool hands it out and the dialog is parented
    /// to it.
    /// </summary>
    private static GameObject BuildScreenPanel(GameHost host)
    {
        var rt = UIFactory.Create("ScreenPanel");
        rt.Stretch();
        // The dimmer takes every tap, so nothing behind a dialog can be pressed.
        rt.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.6f));
        return rt.GameObject;
    }

    /// <summary>One line of a dialog: an object named after its kind, dressed by the kind, with its line component last.</summary>
    private static GameObject Line<T>(string name, Action<RectTransform> dress) where T : Component, new()
    {
        var rt = UIFactory.Create(name);
        // Dressing comes first, so labels, images and children already exist when the line
        // component joins the object.
        dress(rt);
        rt.GameObject.AddComponent<T>();
        return rt.GameObject;
    }

    /// <summary>
    /// The text starts empty; only the type size, weight and colour are settled by the template.
    /// </summary>
    private static GameObject Text<T>(string name, float size, bool bold, Color color) where T : UIBlockComponent, new() =>
        Line<T>(name, rt => KitLook.AddLabel(rt, string.Empty, size, bold).Color = color);

    private static GameObject BuildBanner(GameHost host) => Line<BannerUIBlockComponent>("BannerUIBlock", rt =>
    {
        KitLook.AddFrame(rt, KitLook.Accent);
        rt.GameObject.AddComponent<VerticalLayoutGroup>(g => g.Padding = new RectOffset(24, 24, 16, 16));
        var text = UIFactory.Create("Text", rt);
        KitLook.AddLabel(text, string.Empty, 56, true).Color = KitLook.Panel;
        // Added while dressing, so it precedes the banner component that Line puts on the same
        // root afterwards. The label itself sits on a child, inside the padding.
        rt.GameObject.AddComponent<TitleUIBlockComponent>();
    });

    /// <summary>A framed button of the given height with one bold label across it; buttons and toggles differ only in colours.</summary>
    private static GameObject Pressable<T>(string name, float height, Color fill, Color text) where T : UIBlockComponent, new() =>
        Line<T>(name, rt =>
        {
            // The height is stated explicitly for the dialog's layout; the label is stretched over
            // the button and does not set its size.
            rt.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = height);
            KitLook.AddFrame(rt, fill);
            rt.GameObject.AddComponent<Button>();
            var label = UIFactory.CreateStretched("Label", rt);
            KitLook.AddLabel(label, string.Empty, 44, true).Color = text;
        });

    private static GameObject BuildButton(GameHost host) =>
        Pressable<ButtonUIBlockComponent>("ButtonUIBlock", 120, KitLook.ButtonFill, KitLook.Text);

    private static GameObject BuildToggle(GameHost host) =>
        Pressable<ToggleUIBlockComponent>("ToggleUIBlock", 110, Color.White, KitLook.Panel);

    private static GameObject BuildButtonRow(GameHost host) => Line<ButtonRowUIBlockComponent>("ButtonRowUIBlock", rt =>
    {
        // Matches the height of a single button, so a row takes as much room as one button line.
        // The buttons are added later as child lines and share the width.
        rt.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 120);
        rt.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 24;
            g.ChildForceExpandWidth = true;
        });
    });

    private static GameObject BuildImage(GameHost host) => Line<ImageUIBlockComponent>("ImageUIBlock", rt =>
    {
        // Keeps the picture's proportions whatever box the layout gives it. Unlike the button
        // templates, no preferred height is set here.
        rt.GameObject.AddComponent<Image>(i => i.PreserveAspect = true);
        rt.GameObject.AddComponent<LayoutElement>();
    });

    private static GameObject BuildProgressBar(GameHost host) => Line<ProgressBarUIBlockComponent>("ProgressBarUIBlock", rt =>
    {
        rt.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 48);
        KitLook.AddFrame(rt, new Color(0.08f, 0.07f, 0.12f));
        var fill = UIFactory.CreateStretched("Fill", rt);
        // The pivot is on the left edge, so scaling the fill about it grows it to the right. The
        // offsets follow and leave a 6-unit rim: a 48-high bar has a fill 36 high.
        fill.Pivot = new Vector2(0, 0.5f);
        fill.OffsetMin = new Vector2(6, 6);
        fill.OffsetMax = new Vector2(-6, -6);
        KitLook.AddFrame(fill, KitLook.Accent);
        fill.GameObject.AddComponent<HealthBar>(b => b.depleteSpeed = 2f);
    });

    private static GameObject BuildUpdatingText(GameHost host) => Line<UpdatingDescriptionUIBlockComponent>("UpdatingDescriptionUIBlock", rt =>
    {
        // The label goes on before LoadingText, and the line component comes after both.
        KitLook.AddLabel(rt, string.Empty, 48);
        rt.GameObject.AddComponent<LoadingText>();
    });

    private static GameObject BuildTemplateHolder(GameHost host) =>
        Line<TemplateUIBlockComponent>("PrefabUIBlock", rt => rt.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 200));
}
