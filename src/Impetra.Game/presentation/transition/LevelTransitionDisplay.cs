/*
 * Turns DisplayLevelTransition events into the full-screen panel, and turn and scene events into
 * region music. An announcement sets the label, has RegionLevelsDisplay rebuild its row from
 * pooled icons and picks the environment picture; if it names a region, the parts fade in, the bar
 * moves once the fade ends, and the panel slides out after waitTime. Initialize must run before
 * the fade and the bar's movement, as it makes the icons and sets the numLevels that the bar's
 * fractions divide by. RegionSongComponent works apart from the panel, but reads the same run
 * progress and level database.
 */
using System.Collections;
using Impetra.Game.Flow;
using Impetra.Game.Presentation.Art;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Presentation;

/// <summary>
/// The full-screen panel between levels. A level announcement shows the region's name and level, the row of the
/// region's levels with the bar moving to this one, and the region's environment, then slides away; a scene-change
/// announcement (no name) slides it in and keeps it there while the scene changes.
/// </summary>
public class LevelTransitionDisplay : Component
{
    /// <summary>
    /// Counted from the announcement, so the fade and the bar's movement both run inside it: with
    /// the default 0.5 s fade, 2.5 s are left for the bar.
    /// </summary>
    public float waitTime = 3f;
    public float fadeInSpeed = 0.5f;
    public Ease fadeType = Ease.OutQuad;
    public Label? levelInfo;
    public SlidingPanelComponent? slidingPanel;
    public RegionLevelsDisplay? regionLevelsDisplay;
    public LevelDatabase? levelDatabase;
    public Image? environmentIcon;
    public bool startShown = true;

    protected override void Awake()
    {
        slidingPanel ??= GetComponent<SlidingPanelComponent>();
        regionLevelsDisplay ??= GameObject.GetComponentInChildren<RegionLevelsDisplay>(true);
        // FadeIn starts from the label's current alpha, so this 0 is what makes the first
        // announcement fade in.
        if (levelInfo != null) levelInfo.Alpha = 0f;
    }

    protected override void Start()
    {
        if (Transform is RectTransform rect && GetComponentInParent<Canvas>() is { } canvas) rect.SizeDelta = canvas.Size;
        if (startShown) slidingPanel?.ShowPanel(false);
        else slidingPanel?.HidePanel(false);
        EventManager.Required.Subscribe<LevelTransitionArgs>(this, E.DisplayLevelTransition, LevelTransitionRequested);
    }

    public void LevelTransitionRequested(LevelTransitionArgs e)
    {
        var args = e;
        levelDatabase ??= DatabaseController.Required.levelDatabase;
        // A level number of 0 or below prints as nothing: "North" with 3 gives "North 3", with 0
        // just "North" and the space.
        if (levelInfo != null)
            levelInfo.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", args.regionName,
                args.levelNumber > 0 ? args.levelNumber.ToString(CultureInfo.InvariantCulture) : "");
        slidingPanel?.ShowPanel(true);

        var levels = RunContext.Required.levelProgress.regionLevelNumberList ?? [];
        var ofRegion = levels.Where(l => l.Item1 == args.regionNumber).ToList();
        var before = ofRegion.FindIndex(l => l.Item2 == args.levelNumber);
        // The level's position in the region, counted from 1, not its level number: in a region
        // listing levels 4, 5 and 6, level 5 has place 2. A level not in the list gets one past
        // the end, here 4.
        var place = (before < 0 ? ofRegion.Count : before) + 1;

        regionLevelsDisplay?.Initialize(RegionKinds(args.regionNumber, ofRegion), place);
        ShowEnvironment(args.regionNumber);

        // Without a name the row's icons keep the alpha 0 that Initialize gave them and no hide is
        // scheduled, so the panel stays up.
        if (string.IsNullOrEmpty(args.regionName)) return;
        FadeIn(place);
        StartCoroutine(HideAfterWait());
    }

    // A level of the run's list that the level table does not know has no icon: it is logged and left out of the row.
    private List<LevelModel.LevelType> RegionKinds(int regionNumber, List<(int, int)> ofRegion)
    {
        // With no level table the map is empty, so each level of the region is logged and the row
        // has no icons.
        var types = levelDatabase?.GetLevelTypesForThisRegion(regionNumber) ?? [];
        var kinds = new List<LevelModel.LevelType>();
        foreach (var (_, level) in ofRegion)
        {
            if (types.TryGetValue(level, out var kind)) kinds.Add(kind);
            else
                EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup,
                    string.Format(CultureInfo.InvariantCulture, "Level {0} of region {1} has no level type; left out of the region's levels", level, regionNumber)));
        }
        return kinds;
    }

    private void ShowEnvironment(int regionNumber)
    {
        if (environmentIcon == null) return;
        Sprite? sprite = null;
        var environments = RunContext.Required.levelProgress.regionEnvironments;
        if (environments != null && environments.TryGetValue(regionNumber, out var id)
            && DatabaseController.Required.environmentalDatabase?.GetEnvironmentalModel(id) is { } environment)
            sprite = LoadSprite(environment.image);
        // A missing environment map, region entry, model or picture ends here as null and hides
        // the icon, so the last region's picture does not linger.
        environmentIcon.GameObject.SetActive(sprite != null);
        if (sprite != null) environmentIcon.Sprite = sprite;
    }

    private Sprite? LoadSprite(string name) => FindSprite(Host, name);

    /// <summary>A picture named by a content table, as written or under "Sprites/"; null when there is none.</summary>
    public static Sprite? FindSprite(GameHost host, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // The name as written wins over the one under "Sprites/" when both exist.
        foreach (var path in new[] { name, "Sprites/" + name })
            if (host.Assets.HasSprite(path)) return host.Assets.LoadSprite(path);
        return null;
    }

    private void FadeIn(int place)
    {
        // Reaches only direct children of the row, which covers the icons; the progress bar may
        // sit deeper and is faded below with the label.
        if (regionLevelsDisplay != null)
            foreach (var child in regionLevelsDisplay.Transform.Children)
                if (child.GameObject.GetComponent<Graphic>() is { } g) Tweens.To(() => g.Alpha, a => g.Alpha = a, 1f, fadeInSpeed).SetEase(fadeType);
        var from = levelInfo?.Alpha ?? 0f;
        var bar = regionLevelsDisplay?.levelProgressBar?.GetComponent<Graphic>();
        Tweens.Value(from, 1f, fadeInSpeed, v =>
        {
            if (levelInfo != null) levelInfo.Alpha = v;
            if (bar != null) bar.Alpha = v;
            // The bar moves only when this fade completes, so its advance is seen at full alpha.
            if (environmentIcon != null) environmentIcon.Alpha = v;
        }).SetEase(fadeType).OnComplete(() => regionLevelsDisplay?.DisplayLevelProgress(place));
    }

    private IEnumerator HideAfterWait()
    {
        // Real time, so a paused or slowed game clock does not hold the panel on screen.
        yield return new WaitForSecondsRealtime(waitTime);
        slidingPanel?.HidePanel(true);
    }
}

/// <summary>The row of icons of the region's levels, with a bar under it that moves to the current level.</summary>
public class RegionLevelsDisplay : Component
{
    public readonly Dictionary<LevelModel.LevelType, string> levelIconImagePath = new(ArtCatalog.LevelTypeIcons);

    public ObjectPool? levelIconPool;
    public HealthBar? levelProgressBar;
    public int numLevels;
    public List<GameObject> icons = new();
    /// <summary>Width and height of one icon in the row.</summary>
    public float iconSize = 110f;

    protected override void Start()
    {
        levelProgressBar ??= GameObject.GetComponentInChildren<HealthBar>(true);
        icons = new List<GameObject>();
    }

    /// <summary>
    /// Rebuilds the row for a region and sets the bar at its starting point; currentLevel is the
    /// place counted from 1. Icons and bar are left at alpha 0 for the display to fade in.
    /// </summary>
    public void Initialize(List<LevelModel.LevelType> kinds, int currentLevel)
    {
        levelProgressBar ??= GameObject.GetComponentInChildren<HealthBar>(true);
        TearDown();
        numLevels = kinds.Count;
        foreach (var kind in kinds)
        {
            var icon = levelIconPool?.RequestObject();
            // Without a pool, or when it gives nothing, the level gets no icon but still counts in
            // numLevels.
            if (icon == null) continue;
            icon.SetActive(true);
            if (icon.GetComponent<Image>() is { } image)
            {
                if (levelIconImagePath.TryGetValue(kind, out var path) && Host.Assets.HasSprite(path)) image.Sprite = Host.Assets.LoadSprite(path);
                image.Alpha = 0f;
            }
            icon.Transform.SetParent(Transform, false);
            icons.Add(icon);
        }
        // Runs after the loop because each icon's share of the width depends on how many there
        // are.
        LayoutIcons();
        if (numLevels > 0)
        {
            // Starts the bar at the centre of the previous level's icon: place 3 of 4 gives 3/8,
            // the second icon. Place 1 would give -1/8, so it is held at 0. With no levels the
            // division would give infinity, hence the check above.
            levelProgressBar?.SetSize(Math.Max(0f, (2f * currentLevel - 3f) / (2f * numLevels)));
            if (levelProgressBar?.GetComponent<Graphic>() is { } bar) bar.Alpha = 0f;
        }
    }

    public void TearDown()
    {
        foreach (var icon in icons)
        {
            icon.SetActive(false);
            // Icons go back to the pool switched off; Initialize switches on the ones it takes out
            // again.
            levelIconPool?.ReturnObject(icon);
        }
        icons.Clear();
        levelProgressBar?.SetSize(0f);
    }

    public void DisplayLevelProgress(int currentLevel)
    {
        // Ends at the centre of the current level's icon: place 3 of 4 moves the bar from 3/8 to
        // 5/8.
        if (numLevels > 0) levelProgressBar?.AnimateBarMovement(Math.Max(0f, (2f * currentLevel - 1f) / (2f * numLevels)));
    }

    // The icons share the row's width equally, each centred in its share, so the bar's fractions land on them.
    private void LayoutIcons()
    {
        if (Transform is not RectTransform row || icons.Count == 0) return;
        var width = row.Size.X;
        for (var i = 0; i < icons.Count; i++)
        {
            if (icons[i].Transform is not RectTransform rt) continue;
            // Anchored to the row's left edge, so the X set below is a distance from that edge.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(Math.Min(iconSize, width / icons.Count), Math.Min(iconSize, width / icons.Count));
            // For a width of 940 and 4 icons the centres are 117.5, 352.5, 587.5 and 822.5, that
            // is 1/8, 3/8, 5/8 and 7/8 of the row.
            rt.AnchoredPosition = new Vector2(width * (2 * i + 1) / (2f * icons.Count), 0);
        }
    }
}

/// <summary>The region's theme: it starts when a level has loaded and fades at a scene change that leads to another theme.</summary>
public class RegionSongComponent : Component
{
    /// <summary>
    /// Theme by region ID. Regions 4 and 5 share one, so moving between them does not interrupt the
    /// music; a region absent from the map leaves the music as it is.
    /// </summary>
    public readonly Dictionary<int, MusicManager.MusicState> regionInt = new()
    {
        [1] = MusicManager.MusicState.Forest,
        [2] = MusicManager.MusicState.Caves,
        [3] = MusicManager.MusicState.Graveyard,
        [4] = MusicManager.MusicState.Void,
        [5] = MusicManager.MusicState.Void,
        [6] = MusicManager.MusicState.Village,
    };

    protected override void Start()
    {
        var bus = EventManager.Required;
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnRegionChange);
        bus.Subscribe<SceneTransitionArgs>(this, E.TransitionScene, OnSceneChange);
    }

    private static LevelModel? CurrentLevel()
    {
        var progress = RunContext.Required.levelProgress;
        return progress == null ? null : DatabaseController.Required.levelDatabase?.GetLevelModel(progress.regionNumber, progress.levelNumber);
    }

    private static bool IsGameLoaded(Type? turn) => turn != null && TurnClass.Is<GameLoadedTurn>(turn);

    /// <summary>
    /// Listens to every turn change but acts only on the game-loaded turn, which starts the theme
    /// that OnSceneChange made way for.
    /// </summary>
    public void OnRegionChange(SendObjectEventArgs<Type> e)
    {
        if (!IsGameLoaded(e.value)) return;
        // A run pointing at a level without a record plays on with the music it has.
        if (CurrentLevel() is { } level && regionInt.TryGetValue(level.regionID, out var theme)) MusicManager.Required.ChangeMusicState(theme);
    }

    public void OnSceneChange(SceneTransitionArgs e)
    {
        var progress = RunContext.Required.levelProgress;
        if (progress == null || !progress.inProgress)
        {
            MusicManager.Required.ChangeMusicState(MusicManager.MusicState.None);
            EngineLog.Log("Fading out music due to false level progress");
            return;
        }
        if (CurrentLevel() is not { } level || !regionInt.TryGetValue(level.regionID, out var theme)) return;
        var music = MusicManager.Required;
        // Compares themes rather than regions: from 4 to 5 the music plays on, from 3 to 4 it is
        // set to None and the next theme waits for the loaded turn.
        if (music.state == theme) return;
        music.ChangeMusicState(MusicManager.MusicState.None);
        EngineLog.Log("Fading out music due to changing level state");
    }
}
