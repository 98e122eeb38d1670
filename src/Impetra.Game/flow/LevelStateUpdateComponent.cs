using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// Keeps the level snapshot of the battle scene: at the start of every planning cycle it gathers the records of the
/// enemies on the field (or the shop items still on offer) and writes them into the saved snapshot, so a game quit
/// mid-level comes back to the same field. The snapshot holds the live records and lists, so a refresh after a
/// death changes the saved contents too.
/// </summary>
public sealed class LevelStateUpdateComponent : Component
{
    public LevelModel.LevelType levelType;
    public int regionNumber;
    public int levelNumber;
    public List<(int, int)> idHealthDictionary = null!;
    public List<(int, int)> idImpetraDictionary = null!;
    public Dictionary<int, List<int>> eliteRelicIds = null!;
    public List<CharacterModel> characterModels = new();

    private EventManager? _bus;

    protected override void Start()
    {
        idHealthDictionary = new List<(int, int)>();
        idImpetraDictionary = new List<(int, int)>();
        eliteRelicIds = new Dictionary<int, List<int>>();
        _bus = EventManager.Required;
        _bus.Subscribe<SendObjectEventArgs<LevelModel>>(this, E.SetLevelInfo, OnSetLevelInfo);
        _bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        _bus.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyDeath, OnDeath);
        _bus.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyShopItemDeath, OnDeath);
        _bus.Subscribe<SendObjectEventArgs<(int, List<int>)>>(this, E.ReportEliteEnemyRelics, OnEliteRelics);
    }

    protected override void OnDestroy()
    {
        if (_bus == null) return;
        _bus = null;
    }

    private void OnSetLevelInfo(SendObjectEventArgs<LevelModel> e)
    {
        var level = e.value;
        levelType = level.levelType;
        regionNumber = level.regionNumber;
        levelNumber = level.levelNumber;
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (!TurnClass.Is<PlanningTurn>(e.value)) return;
        GrabLevelState();
        SetLevelStateFile();
        // Each cycle starts on disk, so a level continued after a kill is the one left, not the one that opened.
        RunServices.SaveProgress("the planning cycle's snapshot");
    }

    private void OnDeath(SendObjectEventArgs<int> e) => GrabLevelState();

    private void OnEliteRelics(SendObjectEventArgs<(int, List<int>)> e)
    {
        var (id, relics) = e.value;
        eliteRelicIds.TryAdd(id, relics);
    }

    /// <summary>Gathers the field into the component's own lists, emptied in place first.</summary>
    public void GrabLevelState()
    {
        idHealthDictionary.Clear();
        idImpetraDictionary.Clear();
        characterModels.Clear();
        switch (levelType)
        {
            case LevelModel.LevelType.Enemy:
            case LevelModel.LevelType.Elite:
            case LevelModel.LevelType.Boss:
                _bus?.TriggerEvent(E.RequestAllControllers, new SendObjectEventArgs<Action<CharacterController>>(c =>
                {
                    if (c.CharacterID != Constants.PlayerID && !c.Temporary) characterModels.Add(c.model);
                }));
                break;
            case LevelModel.LevelType.Shop:
            case LevelModel.LevelType.SecretShop:
            case LevelModel.LevelType.CursedTreasure:
                _bus?.TriggerEvent(E.RequestShopItemIDs, new IDAndHealthEventArgs((id, offered) =>
                {
                    if (offered > 0 && id != Constants.PlayerID) idHealthDictionary.Add((id, offered));
                }));
                break;
        }
    }

    /// <summary>Hands the gathered lists to the saved snapshot and stamps it.</summary>
    public void SetLevelStateFile()
    {
        var snapshot = RunContext.Required.levelState;
        if (snapshot == null) return;
        snapshot.levelType = levelType;
        snapshot.regionNumber = regionNumber;
        snapshot.levelNumber = levelNumber;
        snapshot.objectIdHealth = idHealthDictionary;
        snapshot.extraEliteRelics = eliteRelicIds;
        snapshot.objectIdImpetra = idImpetraDictionary;
        snapshot.characterModels = characterModels;
        snapshot.Stamp();
    }
}
