/*
 * Lays out one dialog that uses the toolkit's main parts together: rich text, filled bars, a
 * masked scrolling grid and a row of buttons. Build works from the top down, creating each rect
 * under its parent and leaving most positions to the layout groups. Its frame and icons are
 * painted in memory by MakeFrame and MakeIcons, the latter using Hsv for colours. The icons are
 * handed to the UI system first, because both the sprite tags in the texts and the direct GetIcon
 * calls draw on them.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;

namespace Impetra.Samples;

/// <summary>A sample interface screen (dialog, rich text with icons, buttons, scrolling grid, bars) to look at the toolkit.</summary>
internal static class UISampleScene
{
    public const string Name = "UISample";

    private static readonly Color Panel = new(0.16f, 0.14f, 0.22f);
    private static readonly Color Accent = new(0.95f, 0.72f, 0.28f);

    public static void Build(GameHost host)
    {
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.12f, 0.16f);
        var ui = UISystem.Of(host);
        ui.Icons = MakeIcons();
        var frame = MakeFrame();
        var font = host.Assets.LoadFont("fonts/DejaVuSans");
        var bold = host.Assets.LoadFont("fonts/DejaVuSans-Bold");

        var canvas = UIFactory.CreateCanvas("Canvas");
        var root = canvas.Rect();
        var dim = UIFactory.CreateStretched("Dimmer", root);
        dim.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.55f));

        var dialog = UIFactory.Create("Dialog", root);
        // Only the width is fixed. The height of 0 is a starting value that the ContentSizeFitter
        // below replaces with the preferred height of the stacked children.
        dialog.SizeDelta = new Vector2(940, 0);
        dialog.GameObject.AddComponent<Image>(i => { i.Sprite = frame; i.Type = ImageType.Sliced; i.Color = Panel; });
        dialog.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(48, 48, 48, 48);
            g.Spacing = 28;
            g.ChildForceExpandWidth = true;
        });
        dialog.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);

        AddLabel(dialog, "Title", "Blacksmith", 72, bold, TextAnchor.MiddleCenter, Accent);
        AddLabel(dialog, "Body",
            "Fuse two pieces of the same tier to raise it. Costs 120<sprite index=20> and one <sprite index=13>.\n" +
            "<color=#8FD3FF>Attack</color> <sprite index=2>3   <color=#FF9A8F>Speed</color> <sprite index=3>5   <size=120%>Tier</size> <sprite index=21>",
            40, font, TextAnchor.UpperLeft, Color.White);

        // Progress bar (horizontal fill) with a radial timer beside it.
        var bars = UIFactory.Create("Bars", dialog);
        bars.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 56);
        bars.GameObject.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = 24; g.ChildAlignment = TextAnchor.MiddleLeft; });
        var track = UIFactory.Create("Track", bars);
        // The flexible width lets the track take what the 56-wide timer and the spacing of 24
        // leave over in the row.
        track.GameObject.AddComponent<LayoutElement>(e => { e.PreferredHeight = 36; e.FlexibleWidth = 1; });
        track.GameObject.AddComponent<Image>(i => { i.Sprite = frame; i.Type = ImageType.Sliced; i.Color = new Color(0.08f, 0.07f, 0.1f); });
        var fill = UIFactory.CreateStretched("Fill", track);
        // The fill covers the whole track and is cut to 65 percent by FillAmount, so progress
        // changes without resizing the rect.
        fill.GameObject.AddComponent<Image>(i => { i.Type = ImageType.Filled; i.FillAmount = 0.65f; i.Color = new Color(0.35f, 0.8f, 0.45f); });
        var timer = UIFactory.Create("Timer", bars);
        timer.GameObject.AddComponent<LayoutElement>(e => { e.PreferredWidth = 56; e.PreferredHeight = 56; });
        timer.GameObject.AddComponent<Image>(i => { i.Sprite = ui.Icons.GetIcon(20); i.Type = ImageType.Filled; i.FillMethod = FillMethod.Radial360; i.FillOrigin = 2; i.FillAmount = 0.7f; });

        // Scrolling grid of items.
        var view = UIFactory.Create("Scroll", dialog);
        // Fixes the window's height at 560. Without it the scroll area would have no height of its
        // own to offer the dialog's vertical layout.
        view.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 560);
        view.GameObject.AddComponent<Image>(i => { i.Sprite = frame; i.Type = ImageType.Sliced; i.Color = new Color(0.1f, 0.09f, 0.14f); });
        // Clips the grid to the window; the content is taller than the view and would otherwise
        // draw over the buttons below.
        view.GameObject.AddComponent<Mask>();
        var content = UIFactory.Create("Content", view);
        // Anchored across the top edge with its pivot there too, so the content follows the view's
        // width and grows downwards as its fitter sets the height.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.GameObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(184, 200);
            g.Spacing = new Vector2(16, 16);
            g.Padding = new RectOffset(16, 16, 16, 16);
            g.Constraint = GridConstraint.FixedColumnCount;
            // Four columns need 4 x 184 + 3 x 16 + 32 = 816, which fits the 844 left inside the
            // dialog's padding. The 24 items make six rows, 6 x 200 + 5 x 16 + 32 = 1312 high, so
            // there is plenty to scroll in a view of 560.
            g.ConstraintCount = 4;
        });
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Horizontal = false; });
        for (var i = 0; i < 24; i++)
        {
            var cell = UIFactory.Create($"Item{i}", content);
            cell.GameObject.AddComponent<Image>(img => { img.Sprite = frame; img.Type = ImageType.Sliced; img.Color = new Color(0.24f, 0.21f, 0.32f); });
            cell.GameObject.AddComponent<Button>();
            var icon = UIFactory.Create("Icon", cell);
            icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 1);
            icon.Pivot = new Vector2(0.5f, 1);
            // The icon takes 18 to 122 from the top of the 200-high cell, and the label below
            // takes 130 to 190, so the two don't overlap.
            icon.AnchoredPosition = new Vector2(0, -18);
            icon.SizeDelta = new Vector2(104, 104);
            // The remainder keeps the index inside the 28 icons of the atlas if the item count is
            // raised above that.
            icon.GameObject.AddComponent<Image>(img => img.Sprite = ui.Icons.GetIcon(i % 28));
            var label = UIFactory.Create("Label", cell);
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = new Vector2(1, 0);
            label.Pivot = new Vector2(0.5f, 0);
            label.SizeDelta = new Vector2(0, 60);
            label.AnchoredPosition = new Vector2(0, 10);
            label.GameObject.AddComponent<Label>(l =>
            {
                l.Font = font;
                l.FontSize = 32;
                l.Alignment = TextAnchor.MiddleCenter;
                l.Text = $"{(i + 1) * 15}<sprite index=20>";
            });
        }

        // Row of buttons.
        var row = UIFactory.Create("Buttons", dialog);
        row.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 120);
        row.GameObject.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = 24; g.ChildForceExpandWidth = true; });
        AddButton(row, "Cancel", "Cancel", new Color(0.45f, 0.42f, 0.5f), frame, font);
        AddButton(row, "Fuse", "Fuse\n120<sprite index=20>", new Color(0.3f, 0.55f, 0.85f), frame, bold);
        AddButton(row, "Buy", "Buy 5<sprite index=13>", new Color(0.35f, 0.7f, 0.4f), frame, bold);
    }

    /// <summary>
    /// Adds a text child to a parent that has a layout group, so no position or size is set here. A
    /// caller that needs to change the text later can keep the returned label.
    /// </summary>
    private static Label AddLabel(RectTransform parent, string name, string text, float size, FontAsset? font, TextAnchor align, Color color)
    {
        var rt = UIFactory.Create(name, parent);
        return rt.GameObject.AddComponent<Label>(l =>
        {
            l.Font = font;
            l.FontSize = size;
            l.Alignment = align;
            l.Color = color;
            l.Text = text;
        });
    }

    /// <summary>
    /// Builds a button as a tinted frame with a label stretched over it; the row's layout decides
    /// its width. Pressing it only writes the name to the engine log.
    /// </summary>
    private static void AddButton(RectTransform row, string name, string text, Color color, Sprite frame, FontAsset? font)
    {
        var rt = UIFactory.Create(name, row);
        rt.GameObject.AddComponent<Image>(i => { i.Sprite = frame; i.Type = ImageType.Sliced; i.Color = color; });
        var button = rt.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => EngineLog.Log($"{name} pressed"));
        var label = UIFactory.CreateStretched("Label", rt);
        label.GameObject.AddComponent<Label>(l =>
        {
            l.Font = font;
            l.FontSize = 38;
            l.Alignment = TextAnchor.MiddleCenter;
            l.Text = text;
        });
    }

    /// <summary>A white rounded frame with a darker rim, nine-sliced by 24 pixels.</summary>
    private static Sprite MakeFrame()
    {
        const int size = 64, radius = 22;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // How far the pixel lies outside the inner square from 22 to 41 on this axis, and 0
            // within it. At x = 0 and at x = 63 it is 22.
            var dx = Math.Max(0, Math.Max(radius - x, x - (size - 1 - radius)));
            var dy = Math.Max(0, Math.Max(radius - y, y - (size - 1 - radius)));
            var d = MathF.Sqrt(dx * dx + dy * dy);
            // Fades over one pixel around the radius: a distance of 22 gives 0.5, 21.5 or less
            // gives 1, and the corner pixel at about 31 gives 0.
            var alpha = Math.Clamp(radius + 0.5f - d, 0, 1);
            // Darkens the pixels more than 18 out, a band four pixels wide along the straight
            // sides that follows the curve in the corners.
            var rim = d > radius - 4 || x < 3 || y < 3 || x > size - 4 || y > size - 4 ? 0.75f : 1f;
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = (byte)(255 * rim);
            px[i + 3] = (byte)(255 * alpha);
        }
        // The border of 24 is wider than the corner radius of 22, so the curves stay in the
        // unstretched corners and only the 16 pixels between them stretch.
        return new Sprite(Texture.FromPixels("frame", size, size, px)) { Border = new Vector4(24, 24, 24, 24) };
    }

    /// <summary>A sheet of simple coloured icons: discs, diamonds and squares, 28 of them.</summary>
    private static IconAtlas MakeIcons()
    {
        const int cell = 64, cols = 8, rows = 4;
        var w = cell * cols;
        var h = cell * rows;
        var px = new byte[w * h * 4];
        for (var n = 0; n < cols * rows; n++)
        {
            // Keeps the fractional part, so the hue wraps round the colour wheel: icon 8 gets
            // 1.096, which becomes 0.096.
            var hue = n * 0.137f % 1f;
            var (r, g, b) = Hsv(hue, 0.65f, 1f);
            var shape = n % 3;
            // Top left pixel of the cell, filled row by row: icon 20 is in column 4, row 2, so at
            // (256, 128), and its shape number 2 makes it a square.
            var ox = n % cols * cell;
            var oy = n / cols * cell;
            for (var y = 0; y < cell; y++)
            for (var x = 0; x < cell; x++)
            {
                float cx = x - 31.5f, cy = y - 31.5f;
                // Each shape has its own distance measure, scaled so that 1 is its outline. The
                // reaches of 28, 30 and 24 stay below half a cell, which leaves a clear margin
                // between neighbours.
                var d = shape switch
                {
                    0 => MathF.Sqrt(cx * cx + cy * cy) / 28f,
                    1 => (MathF.Abs(cx) + MathF.Abs(cy)) / 30f,
                    _ => MathF.Max(MathF.Abs(cx), MathF.Abs(cy)) / 24f,
                };
                // Solid up to 0.95 of the way out, then fading to nothing at 1, so edges look
                // smooth; 0.975 gives about half.
                var alpha = Math.Clamp((1f - d) * 20f, 0, 1);
                var shade = 1f - 0.35f * Math.Clamp((cx + cy) / 60f + 0.3f, 0, 1);
                // A darker outer ring sets the shape off from its background, on top of the
                // diagonal shading.
                if (d > 0.7f) shade *= 0.75f;
                // The row stride is the whole sheet's width, not the cell's, because the cells
                // share one pixel array.
                var i = ((oy + y) * w + ox + x) * 4;
                px[i] = (byte)(r * shade * 255);
                px[i + 1] = (byte)(g * shade * 255);
                px[i + 2] = (byte)(b * shade * 255);
                px[i + 3] = (byte)(alpha * 255);
            }
        }
        return IconAtlas.FromGrid(Texture.FromPixels("icons", w, h, px), cell, cell, 28);
    }

    /// <summary>
    /// Turns a hue from 0 to 1 into red, green and blue from 0 to 1 by picking one of six sectors
    /// and blending within it. For hue 0.137, saturation 0.65 and value 1, the sector is 0 and f is
    /// 0.822, which gives about (1, 0.88, 0.35). A hue of exactly 1 wraps back to sector 0.
    /// </summary>
    private static (float r, float g, float b) Hsv(float h, float s, float v)
    {
        var i = (int)(h * 6);
        var f = h * 6 - i;
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return (i % 6) switch
        {
            0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q),
        };
    }
}
