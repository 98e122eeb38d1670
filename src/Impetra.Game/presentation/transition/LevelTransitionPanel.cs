
/*
 * Assembles in code the object tree that the level transition display works on: label, icon row
 * with its pool and bar, and environment picture under one panel. Build also adds a separate
 * RegionSong object, which runs by its own event subscriptions; only the display is returned.
 */
namespace Impetra.Game.Presentation;

/// <summary>Builds the level transition panel (with its region row and bar) and the region music switch of the battle scene.</summary>
public static class LevelTransitionPanel
{
    /// <summary>
    /// The registration and the pool's objectTemplate must use the same key, or the pool cannot
    /// find what to make.
    /// </summary>
    public const string IconTemplate = "Prefab/LevelIcon";

    public static readonly Color Backdrop = new(0.08f, 0.08f, 0.11f);
    public static readonly Color Text = new(0.95f, 0.93f, 0.85f);
    public static readonly Color Bar = new(0.85f, 0.62f, 0.25f);

    public static LevelTransitionDisplay Build(GameHost host, Transform canvas)
    {
        host.Templates.Register(IconTemplate, h =>
        {
            var icon = UIFactory.Create("LevelIcon");
            icon.SizeDelta = new Vector2(110, 110);
            icon.GameObject.AddComponent<Image>();
            return icon.GameObject;
        });

        var panel = UIFactory.Create("LevelTransition", canvas);
        // Hangs from the top edge, where it slides away to.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 1);
        // The anchors are a single point, so the size comes from SizeDelta alone;
        // LevelTransitionDisplay.Start sets it to the canvas size.
        panel.Pivot = new Vector2(0.5f, 1);
        panel.GameObject.AddComponent<Image>(i => i.Color = Backdrop);
        var sliding = panel.GameObject.AddComponent<SlidingPanelComponent>(s => s.moveTime = 0.4f);
        sliding.hideDown = false;

        var info = UIFactory.Create("LevelInfo", panel);
        info.SizeDelta = new Vector2(1000, 120);
        info.AnchoredPosition = new Vector2(0, 220);
        var label = info.GameObject.AddComponent<Label>(l =>
        {
            l.FontSize = 72;
            l.Color = Text;
            l.Alignment = TextAnchor.MiddleCenter;
        });

        var row = UIFactory.Create("RegionLevels", panel);
        row.SizeDelta = new Vector2(940, 130);
        row.AnchoredPosition = new Vector2(0, 40);
        var levels = row.GameObject.AddComponent<RegionLevelsDisplay>();
        var pool = new GameObject("LevelIconPool", host: host).AddComponent<ObjectPool>();
        pool.objectTemplate = IconTemplate;
        // Without this pool, Initialize would leave the row empty.
        levels.levelIconPool = pool;

        var track = UIFactory.Create("BarTrack", row);
        track.AnchorMin = new Vector2(0, 0);
        track.AnchorMax = new Vector2(1, 0);
        track.Pivot = new Vector2(0, 1);
        // Stretched over the row's full width with nothing added, so a fraction of the track falls
        // at the same X as that fraction of the row, where the icon centres are.
        track.SizeDelta = new Vector2(0, 18);
        track.AnchoredPosition = new Vector2(0, -12);
        var fill = UIFactory.CreateStretched("Bar", track);
        // The pivot on the left edge keeps that end fixed when the width changes, so the bar grows
        // to the right.
        fill.Pivot = new Vector2(0, 0.5f);
        fill.GameObject.AddComponent<Image>(i => i.Color = Bar);
        fill.GameObject.AddComponent<HealthBar>(b => b.depleteSpeed = 1f);

        var environment = UIFactory.Create("EnvironmentIcon", panel);
        environment.SizeDelta = new Vector2(140, 140);
        environment.AnchoredPosition = new Vector2(0, -170);
        var envImage = environment.GameObject.AddComponent<Image>();

        // Added after the sliding panel and the row, which are not assigned here: its Awake looks
        // them up and they must already exist.
        var display = panel.GameObject.AddComponent<LevelTransitionDisplay>(d =>
        {
            d.levelInfo = label;
            d.environmentIcon = envImage;
        });
        new GameObject("RegionSong", host: host).AddComponent<RegionSongComponent>();
        return display;
    }
}
