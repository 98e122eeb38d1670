using Impetra.Game.Progression;

namespace Impetra.Game.Presentation;

/// <summary>
/// The environment panel of the battle screen: on the left edge under the relic rows, the environment's picture
/// and what it does. Closed, only the picture shows as a tab; open (during planning, or at a tap) the text slides
/// out beside it. It stays hidden on levels without an environment.
/// </summary>
public static class EnvironmentPanel
{
    public const string PanelName = "EnvironmentPanel";
    public static readonly Vector2 Size = new(520, 170);
    /// <summary>
    /// The panel's top-left corner from the screen's top-left corner: under the two relic rows, in line with their
    /// left margin. The slide only moves the view port's right edge, so the margin does not change it.
    /// </summary>
    public static readonly Vector2 Corner = new(20, -580);
    public const float IconSide = 130f;

    public static EnvironmentalEffectManager Build(GameHost host, RectTransform screen)
    {
        var panel = ScreenKit.Pin(PanelName, screen, new Vector2(0, 1), Corner, Size);

        // The view port clips the panel: closing it pulls its right edge back to the picture.
        var port = UIFactory.CreateStretched("ViewPort", panel);
        port.GameObject.AddComponent<Mask>(m => m.ShowMaskGraphic = false);
        port.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.01f));
        var slide = port.GameObject.AddComponent<ViewPortTooltip>(v =>
        {
            v.hideSize = Size.X - IconSide - 30f;
            v.showTime = 0.3f;
        });
        var click = port.GameObject.AddComponent<ClickableComponent>();

        var content = ScreenKit.Pin("Content", port, new Vector2(0, 0.5f), Vector2.Zero, Size);
        KitLook.AddFrame(content, BattleScreen.Shade).RaycastTarget = false;

        var iconRt = ScreenKit.Place("EnvironmentPicture", content, new Vector2(0, 0.5f), new Vector2(20 + IconSide / 2f, 0), new Vector2(IconSide, IconSide));
        var icon = iconRt.GameObject.AddComponent<Image>(i => i.RaycastTarget = false);

        var textRt = ScreenKit.Place("EnvironmentText", content, new Vector2(0, 0.5f),
            new Vector2(IconSide + 40 + (Size.X - IconSide - 60) / 2f, 0), new Vector2(Size.X - IconSide - 60, Size.Y - 24));
        var text = ScreenKit.AddText(textRt, string.Empty, 30, KitLook.Text, align: TextAnchor.MiddleLeft);
        text.RaycastTarget = false;

        var view = panel.GameObject.AddComponent<EnvironmentalView>(v =>
        {
            v.description = text;
            v.icon = icon;
            v.viewPort = slide;
            v.click = click;
        });
        // Closed until the first planning turn.
        port.OffsetMax = new Vector2(-slide.hideSize, 0);
        return panel.GameObject.AddComponent<EnvironmentalEffectManager>(m => m.view = view);
    }
}
