/*
 * Three independent components that dress scenes. One places a random enemy on the loading screen
 * as it starts, reading the enemy database directly. The other two subscribe to the event bus in
 * Start and react to what is published: a region report switches an object on or off, and a path
 * changes the battle's background. An event raised before their Start has run does not reach them.
 */
using Impetra.Game.Combat;
using Impetra.Game.Presentation.Art;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Flow;

namespace Impetra.Game.Presentation;

/// <summary>The loading screen's enemy: one random enemy of the first four regions, outlined, without its readouts.</summary>
public sealed class LoadingCharacters : Component
{
    public Transform? characterLocation;
    public Vector3 characterScale = Vector3.One;

    /// <summary>The enemy shown, or null.</summary>
    public GameObject? shown { get; private set; }

    protected override void Start() => Initailize();

    public void Initailize()
    {
        EngineLog.Log("LoadingCharacters has started");
        var enemies = DatabaseController.Required.enemyDatabase;
        var candidates = new List<CharacterModel>();
        if (enemies != null)
        {
            // Regions are pooled into one list, so a region with more enemies is picked from more
            // often.
            for (var region = 1; region <= 4; region++) candidates.AddRange(enemies.GetCharactersOfRegion(region));
        }
        // Shuffling the local list and taking its first entry makes the random choice.
        ListUtilities.shuffleList(candidates);
        if (candidates.Count == 0)
        {
            // Reached both when there is no database and when the four regions hold no enemies.
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, "Could not find an enemy for loading screen!"));
            return;
        }
        var enemy = Host.Templates.Instantiate(CombatantArt.PrefabFolder + candidates[0].template);
        if (enemy == null) return;
        enemy.Transform.Position = characterLocation?.Position ?? Transform.Position;
        enemy.Transform.LocalScale = characterScale;
        // A prefab without a "CharacterUI" child is shown as it is.
        enemy.Transform.Find("CharacterUI")?.GameObject.SetActive(false);
        enemy.GetComponentInChildren<SpriteRenderer>()?.SetMaterialFloat("_OutlineOn", 1f);
        shown = enemy;
    }
}

/// <summary>Shows its object only in the listed regions, and not on the excluded level numbers.</summary>
public sealed class EnableBasedOnRegionID : Component
{
    public List<int> enabledRegionIDs = [];
    public List<int> excludedLevelIDs = [];

    protected override void Start()
    {
        // The object hides itself until a region is reported, and each later report decides anew.
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.ReportRegionID, OnRegionReported);
        GameObject.SetActive(false);
    }

    private void OnRegionReported(SendObjectEventArgs<int> e)
    {
        var region = e.value;
        var level = RunContext.Required.levelProgress.levelNumber;
        // With regions [2] and excluded levels [5], region 2 shows at level 4 but not at level 5.
        // Without a level number only the region counts, and an empty region list keeps the object
        // hidden.
        var show = enabledRegionIDs.Contains(region) && !(level is { } l && excludedLevelIDs.Contains(l));
        GameObject.SetActive(show);
    }
}

/// <summary>The battle's background picture, set by path through the bus.</summary>
public sealed class BackgroundController : Component
{
    public SpriteRenderer? backgroundImage;

    protected override void Awake() => backgroundImage ??= GetComponent<SpriteRenderer>();

    protected override void Start() =>
        EventManager.Required.Subscribe<SendObjectEventArgs<string>>(this, E.SetBackgroundImage, OnSetBackground);

    private void OnSetBackground(SendObjectEventArgs<string> e)
    {
        if (backgroundImage == null) return;
        var path = e.value;
        // When no sprite is found for the path, the previous picture is cleared rather than kept.
        backgroundImage.Sprite = KitLook.OptionalSprite(Host.Assets, path);
    }
}
