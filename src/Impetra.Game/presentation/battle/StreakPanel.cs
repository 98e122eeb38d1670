using Impetra.Game.Flow;

namespace Impetra.Game.Presentation;

/// <summary>
/// The kill-streak panel of the battle screen: the count, a row of countdown dots and the rewards waiting for the
/// streak's end. It hangs on the right edge under the menu button, above the enemies' figures, and slides in from
/// that edge while a streak runs.
/// </summary>
public static class StreakPanel
{
    public const string PanelName = "StreakPanel";
    public const string DotOnSprite = "ui/streakDotOn";
    public const string DotOffSprite = "ui/streakDotOff";

    public const int DotCount = 4;
    public static readonly Vector2 Size = new(250, 256);
    public const string Caption = "Kill streak";
    /// <summary>What a tap on the panel says.</summary>
    public const string Explained = "Kill streak: enemies defeated in a row without losing health. A dot is a turn left to keep it; "
        + "the rewards shown are yours when it ends.";
    /// <summary>The panel's top-right corner from the screen's top-right corner: under the menu button.</summary>
    public static readonly Vector2 Corner = new(-24, -362);

    public static StreakController Build(GameHost host, RectTransform screen)
    {
        var panel = ScreenKit.Pin(PanelName, screen, new Vector2(1, 1), Corner, Size);
        // The panel takes taps: a tap says what its numbers are.
        KitLook.AddFrame(panel, BattleScreen.Shade);
        TapExplains.Add(panel, Explained, screen);

        var caption = ScreenKit.Place("StreakCaption", panel, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(230, 34));
        ScreenKit.AddText(caption, Caption, 26, KitLook.Text, bold: true).RaycastTarget = false;

        var count = ScreenKit.Place("StreakCount", panel, new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(230, 90));
        var countText = ScreenKit.AddText(count, "0x", 68, KitLook.Accent, bold: true);

        var row = ScreenKit.Place("CountdownDots", panel, new Vector2(0.5f, 1), new Vector2(0, -162), new Vector2(230, 44));
        var on = Dot(host, DotOnSprite, filled: true);
        var off = Dot(host, DotOffSprite, filled: false);
        var dots = new List<StreakDot>();
        const float spacing = 52f;
        for (var i = 0; i < DotCount; i++)
        {
            var x = (i - (DotCount - 1) / 2f) * spacing;
            var rt = ScreenKit.Place("Dot" + i, row, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(38, 38));
            rt.GameObject.AddComponent<Image>(img =>
            {
                img.Sprite = off;
                img.Color = KitLook.Accent;
                img.RaycastTarget = false;
            });
            dots.Add(rt.GameObject.AddComponent<StreakDot>(d =>
            {
                d.activeSprite = on;
                d.inactiveSprite = off;
            }));
        }

        var preview = ScreenKit.Place("RewardPreview", panel, new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(230, 52));
        var previewText = ScreenKit.AddText(preview, string.Empty, 40, KitLook.Text);

        ScreenKit.AddSlide(panel, vertical: false, hideDown: false, 0.25f);
        return panel.GameObject.AddComponent<StreakController>(c =>
        {
            c.streakText = countText;
            c.rewardPreview = previewText;
            c.streakDots = dots;
            c.easingType = Ease.OutQuad;
        });
    }

    /// <summary>A white disc, or a ring, tinted by its image; made once per host.</summary>
    private static Sprite Dot(GameHost host, string name, bool filled)
    {
        if (KitLook.OptionalSprite(host.Assets, name) is { } made) return made;
        const int size = 48;
        const float outer = size / 2f - 1f, inner = outer - 6f;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt(MathF.Pow(x + 0.5f - size / 2f, 2) + MathF.Pow(y + 0.5f - size / 2f, 2));
            var alpha = Math.Clamp(outer + 0.5f - d, 0, 1);
            if (!filled) alpha = Math.Min(alpha, Math.Clamp(d - inner + 0.5f, 0, 1));
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(255 * alpha);
        }
        var sprite = new Sprite(Texture.FromPixels(name, size, size, px), name: name);
        host.Assets.RegisterSprite(name, sprite);
        return sprite;
    }
}
