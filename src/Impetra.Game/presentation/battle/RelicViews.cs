using IconAtlas = Impetra.Game.Presentation.Art.IconAtlas;

namespace Impetra.Game.Presentation;

/// <summary>
/// The relics on the battle screen: the row of held relics under the run-gold counter, the tooltip that slides in
/// from the left beneath it, and over the battle the display of relics purified at the end of a won run, with the
/// tap catcher that ends it.
/// </summary>
public static class RelicViews
{
    public const string IconTemplate = "Prefab/RelicIcon";
    public const string UnlockIconTemplate = "Prefab/RelicUnlockDisplayIcon";

    public const float IconSize = 96f;
    public const float IconSpacing = 8f;
    /// <summary>Top edge of the row, in design pixels from the top of the screen: under the gold counter and the pause button.</summary>
    public const float RowTop = 352f;
    public const float TooltipTop = RowTop + IconSize + 16f;
    public const float TooltipWidth = 1040f;
    public const float TooltipHeight = 240f;

    public static void RegisterTemplates(GameHost host)
    {
        if (!host.Templates.Has(IconTemplate)) host.Templates.Register(IconTemplate, BuildIcon);
        if (!host.Templates.Has(UnlockIconTemplate)) host.Templates.Register(UnlockIconTemplate, BuildUnlockIcon);
    }

    /// <summary>Builds the row and the tooltip inside <paramref name="screen"/>, and the purified-relic display in a canvas of its own.</summary>
    /// <returns>The relic tooltip, which other boxes of the upper screen make way for.</returns>
    public static RelicTooltip Build(GameHost host, RectTransform screen)
    {
        RegisterTemplates(host);
        UISystem.Of(host).Icons ??= IconAtlas.Source(host.Assets);
        BuildRow(screen);
        var tooltip = BuildTooltip(screen);
        BuildUnlockDisplay();
        return tooltip;
    }

    private static void BuildRow(RectTransform screen)
    {
        // Ten to a line across the screen; more wrap onto a second line below.
        var row = ScreenKit.Pin("RelicPanel", screen, new Vector2(0, 1), new Vector2(20, -RowTop), new Vector2(TooltipWidth, IconSize * 2 + IconSpacing));
        row.GameObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(IconSize, IconSize);
            g.Spacing = new Vector2(IconSpacing, IconSpacing);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 10;
            g.ChildAlignment = TextAnchor.UpperLeft;
        });
        var pool = row.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = IconTemplate);
        row.GameObject.AddComponent<RelicUIPanel>(p => p.relicIconPool = pool);
    }

    private static RelicTooltip BuildTooltip(RectTransform screen)
    {
        var designHeight = screen.GameObject.Host.DesignHeight;
        var tooltip = ScreenKit.Place("RelicTooltip", screen, new Vector2(0, 0.5f),
            new Vector2(20 + TooltipWidth / 2f, designHeight / 2f - TooltipTop - TooltipHeight / 2f), new Vector2(TooltipWidth, TooltipHeight));
        KitLook.AddFrame(tooltip, new Color(0.1f, 0.09f, 0.18f, 0.94f));
        tooltip.GameObject.AddComponent<ClickableComponent>();

        var name = ScreenKit.Place("Name", tooltip, new Vector2(0, 1), new Vector2(380, -50), new Vector2(700, 70));
        var cost = ScreenKit.Place("Cost", tooltip, new Vector2(1, 1), new Vector2(-150, -50), new Vector2(260, 70));
        var description = ScreenKit.Place("Description", tooltip, new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(TooltipWidth - 60, 140));
        tooltip.GameObject.AddComponent<RelicTooltipView>(v =>
        {
            v.relicName = ScreenKit.AddText(name, "", 50, KitLook.Accent, bold: true, TextAnchor.MiddleLeft);
            v.relicCost = ScreenKit.AddText(cost, "", 46, BattleScreen.Cream, bold: true, TextAnchor.MiddleRight);
            v.relicDescription = ScreenKit.AddText(description, "", 38, BattleScreen.Cream, align: TextAnchor.UpperLeft);
            v.relicDescription.WrapText = true;
            v.relicName.RaycastTarget = v.relicCost.RaycastTarget = v.relicDescription.RaycastTarget = false;
        });
        ScreenKit.AddSlide(tooltip, vertical: false, hideDown: true, 0.2f);
        return tooltip.GameObject.AddComponent<RelicTooltip>();
    }

    private static void BuildUnlockDisplay()
    {
        var canvas = UIFactory.CreateCanvas("RelicUnlockDisplay", 15).Rect();
        // Below the middle of the screen, so the "tap to continue" prompt above it stays readable.
        var panel = ScreenKit.Place("UnlockedRelics", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(1000, 560));
        KitLook.AddFrame(panel, new Color(0.1f, 0.09f, 0.18f, 0.94f)).RaycastTarget = false;
        var holder = UIFactory.CreateStretched("Relics", panel);
        ScreenKit.AddStack<HorizontalLayoutGroup>(holder, 24, TextAnchor.MiddleCenter);
        var pool = panel.GameObject.AddComponent<ObjectPool>(p => p.objectTemplate = UnlockIconTemplate);
        panel.GameObject.AddComponent<RelicUnlockedDisplayPanel>(p =>
        {
            p.relicDisplayIconPool = pool;
            p.holdingPanel = holder;
        });

        // The purification waits for a tap anywhere; the catcher takes touches only while armed.
        var block = UIFactory.CreateStretched("ScreenBlock", canvas);
        block.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        block.GameObject.AddComponent<ScreenBlockCanvas>();
    }

    private static GameObject BuildIcon(GameHost host)
    {
        var rt = ScreenKit.Sized("RelicIcon", null, new Vector2(IconSize, IconSize));
        rt.GameObject.AddComponent<Image>(i => i.PreserveAspect = true);
        rt.GameObject.AddComponent<ClickableComponent>();
        rt.GameObject.AddComponent<RelicIcon>();
        _ = host;
        return rt.GameObject;
    }

    private static GameObject BuildUnlockIcon(GameHost host)
    {
        var rt = ScreenKit.Sized("RelicUnlockDisplayIcon", null, new Vector2(280, 460));
        var name = ScreenKit.Place("Name", rt, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(280, 100));
        var picture = ScreenKit.Place("Picture", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(200, 200));
        var count = ScreenKit.Place("Count", rt, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(280, 90));
        rt.GameObject.AddComponent<RelicUnlockDisplayIcon>(i =>
        {
            i.relicName = ScreenKit.AddText(name, "", 40, BattleScreen.Cream, bold: true);
            i.relicImage = picture.GameObject.AddComponent<Image>(img =>
            {
                img.PreserveAspect = true;
                img.Color = RelicUIPanel.MissingArtTile;
                img.RaycastTarget = false;
            });
            i.unlockCount = ScreenKit.AddText(count, "", 54, KitLook.Accent, bold: true);
            i.relicName.RaycastTarget = i.unlockCount.RaycastTarget = false;
            i.easingType = Ease.OutBack;
        });
        _ = host;
        return rt.GameObject;
    }
}
