using Impetra.Game.Combat;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// Fills the battlefield at the start of a level: the player from the run loadout, then by level kind the enemies
/// (drawn from the region's pools, or restored from the level snapshot when this level is resumed), the elite and
/// its companions, the boss, the shop items, the cursed-relic pedestals or the quest character; then deals the deck,
/// picks the default weapon animation, preselects the reward card and announces the level. Everything is created
/// through bus events that the battlefield and the hand handle.
/// </summary>
public sealed class GameSetupTurn : TurnEvent
{
    /// <summary>Most copies of one enemy a level draws before it takes the pool's second record instead.</summary>
    public const int MaxCopiesOfOneEnemy = 3;
    public const string CrossroadsBackgroundSuffix = "Crossroads";

    private readonly AttackActionDatabase? attackDatabase;
    private readonly LevelDatabase? levelDatabase;
    private readonly EnemyDatabase? enemyDatabase;
    private readonly RelicDatabase? relicDatabase;

    // What this set-up drew for a level that was not resumed, for the snapshot.
    private List<CharacterModel>? _drawnEnemies;
    private List<int>? _drawnItems;
    private readonly Dictionary<int, List<int>> _drawnEliteRelics = [];

    public GameSetupTurn(float waitSeconds)
    {
        var db = DatabaseController.instance;
        attackDatabase = db?.attackActionDatabase;
        levelDatabase = db?.levelDatabase;
        enemyDatabase = db?.enemyDatabase;
        relicDatabase = db?.relicDatabase;
        waitBeforeStartingTime = waitSeconds;
    }

    public override void DoTurn()
    {
        try
        {
            SetupLevel();
        }
        finally
        {
            // Whatever is missing, the queue goes on to the level's other turns.
            RaiseComplete(false);
        }
    }

    private void SetupLevel()
    {
        var loadout = RunServices.Required.loadout;
        if (loadout != null) CreatePlayer(loadout);
        else EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, "There is no run loadout; the level has no player"));

        var level = GetLevelModel();
        if (level == null)
        {
            var progress = RunContext.Required.levelProgress;
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup,
                $"The level table has no level {progress?.regionNumber}:{progress?.levelNumber}; the field stays empty"));
            return;
        }
        var region = DatabaseController.Required.regionDatabase?.GetRegionModel(level.regionID);
        var relics = loadout?.playerRelics.ToList() ?? [];
        var bus = EventManager.Required;

        switch (level.levelType)
        {
            case LevelModel.LevelType.Shop:
                CreateShopItems(level, relics);
                bus.TriggerEvent(E.CreateExitPost, new NoEventArgs());
                break;
            case LevelModel.LevelType.SecretShop:
                CreateShopItems(level, relics);
                bus.TriggerEvent(E.CreateExitPost, new NoEventArgs());
                bus.TriggerEvent(E.CreateSignPost, new NoEventArgs());
                break;
            case LevelModel.LevelType.CursedTreasure:
                CreateCursedRelics(level, relics);
                bus.TriggerEvent(E.CreateExitPost, new NoEventArgs());
                break;
            case LevelModel.LevelType.Elite:
                CreateEliteEnemy(level, region);
                break;
            case LevelModel.LevelType.QuestNPC:
                CreateQuestNPC();
                bus.TriggerEvent(E.CreateHiddenExitPost, new NoEventArgs());
                break;
            case LevelModel.LevelType.CrossRoads:
                CreateQuestNPC();
                bus.TriggerEvent(E.CreateHiddenExitPost, new NoEventArgs());
                bus.TriggerEvent(E.SetBackgroundImage,
                    new SendObjectEventArgs<string>((region?.regionBackgroundImagePath ?? string.Empty) + CrossroadsBackgroundSuffix));
                break;
            case LevelModel.LevelType.Enemy:
            case LevelModel.LevelType.Boss:
                CreateEnemies(level, region);
                break;
        }

        // A level opened afresh is in the snapshot and on disk at once: whatever ends the process before its first
        // planning cycle (focus lost during the intro, a kill), the level continued is this one as it was drawn.
        if (SnapshotOf(level) == null && RunContext.Required.levelState is { } snapshot)
        {
            LevelSnapshot.Opened(snapshot, level, _drawnEnemies ?? [], _drawnItems ?? [], _drawnEliteRelics);
            RunServices.SaveProgress("the level's opening");
        }

        if (loadout != null)
        {
            CreatePlayerActionCards(loadout);
            if (level.levelType is LevelModel.LevelType.Enemy or LevelModel.LevelType.Elite) PreselectRewards(loadout);
        }

        bus.TriggerEvent(E.SetLevelInfo, new SendObjectEventArgs<LevelModel>(level));
        bus.TriggerEvent(E.ReportRegionID, new SendObjectEventArgs<int>(level.regionID));
    }

    /// <summary>Gives the player's record its relic records (gear relics first) and hands the record to the battlefield.</summary>
    public void CreatePlayer(IRunLoadout loadout)
    {
        var ids = loadout.gearRelics.Concat(loadout.playerRelics).ToList();
        var player = loadout.playerModel;
        player.relics = relicDatabase?.GetRelicModels(ids) ?? [];
        EventManager.Required.TriggerEvent(E.CreatePlayer, new SendObjectEventArgs<CharacterModel>(player));
    }

    /// <summary>The level record at the run's cursor, or null.</summary>
    public LevelModel? GetLevelModel()
    {
        var progress = RunContext.Required.levelProgress;
        return progress == null ? null : levelDatabase?.GetLevelModel(progress.regionNumber, progress.levelNumber);
    }

    /// <summary>The level snapshot when it belongs to <paramref name="level"/> (the level is resumed), else null.</summary>
    private static LevelState? SnapshotOf(LevelModel level)
    {
        var snapshot = RunContext.Required.levelState;
        if (snapshot == null || !snapshot.CheckEquality(level)) return null;
        // A fight whose snapshot holds no living enemy was won, but the process ended before the level's end was
        // saved (a save on focus loss between the last blow and the end): the level is fought again, freshly drawn,
        // rather than continued as an empty field won without a fight.
        if (level.levelType is LevelModel.LevelType.Enemy or LevelModel.LevelType.Elite or LevelModel.LevelType.Boss
            && !snapshot.characterModels.Exists(c => c.health >= 1))
            return null;
        return snapshot;
    }

    /// <summary>The living enemies of the snapshot, in stored order, or null when the level is not resumed.</summary>
    private static List<CharacterModel>? RestoredEnemies(LevelModel level) =>
        SnapshotOf(level)?.characterModels.Where(c => c.health >= 1).ToList();

    /// <summary>Ordinary and boss levels: the level's enemies, restored or drawn, then titled when it is a boss level.</summary>
    public void CreateEnemies(LevelModel level, RegionModel? region)
    {
        var enemies = RestoredEnemies(level);
        if (enemies == null)
        {
            enemies = [];
            var pool = BuildPool(level, region);
            var rules = SetupRules();
            for (var i = 0; i < level.numEnemies; i++)
            {
                var drawn = Draw(pool, enemies);
                if (drawn == null) break;
                var copy = drawn.DeepCopy();
                if (copy.boss) copy.SetupBoss(rules);
                enemies.Add(copy);
            }
            _drawnEnemies = enemies;
        }
        RebuildLists(enemies);
        if (level.levelType == LevelModel.LevelType.Boss && enemies.Count > 0)
        {
            enemies[0].elite = true;
            EventManager.Required.TriggerEvent(E.DisplayBossTitle, new SendObjectEventArgs<CharacterModel>(enemies[0]));
        }
        EventManager.Required.TriggerEvent(E.CreateEnemy, new SendObjectEventArgs<List<CharacterModel>>(enemies));
    }

    /// <summary>Elite levels: an elite first, then regular companions; restored from the snapshot when resumed.</summary>
    public void CreateEliteEnemy(LevelModel level, RegionModel? region)
    {
        var enemies = RestoredEnemies(level);
        if (enemies == null)
        {
            enemies = [];
            var pool = BuildPool(level, region);
            ListUtilities.shuffleList(pool);
            if (pool.Count > 0)
            {
                var elite = pool[0].DeepCopy();
                elite.MakeElite(SetupRules());
                enemies.Add(elite);
                pool.RemoveAt(0);
            }
            for (var i = 0; i < level.numEnemies - 1; i++)
            {
                var drawn = Draw(pool, enemies);
                if (drawn != null) enemies.Add(drawn.DeepCopy());
            }
            _drawnEnemies = enemies;
        }
        RebuildLists(enemies);
        var bus = EventManager.Required;
        var titled = enemies.FirstOrDefault(e => e.elite);
        if (titled != null)
        {
            if (_drawnEnemies != null) _drawnEliteRelics[titled.id] = titled.relicIds;
            bus.TriggerEvent(E.ReportEliteEnemyRelics, new SendObjectEventArgs<(int, List<int>)>((titled.id, titled.relicIds)));
            bus.TriggerEvent(E.DisplayBossTitle, new SendObjectEventArgs<CharacterModel>(titled));
        }
        bus.TriggerEvent(E.CreateEnemy, new SendObjectEventArgs<List<CharacterModel>>(enemies));
    }

    /// <summary>The shared records of every enemy pool the level's region draws from, in pool order.</summary>
    private List<CharacterModel> BuildPool(LevelModel level, RegionModel? region)
    {
        var pool = new List<CharacterModel>();
        if (region == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, $"No region record {level.regionID}; the level has no enemy pool"));
            return pool;
        }
        foreach (var enemyRegion in region.GetPossibleEnemyRegions())
        {
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.setup,
                string.Format(CultureInfo.InvariantCulture, "Adding {0} enemies from {1} region", enemyRegion, level.regionID)));
            pool.AddRange(enemyDatabase?.GetCharactersOfRegion(enemyRegion) ?? []);
        }
        if (pool.Count == 0 && level.numEnemies > 0)
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup,
                $"The enemy pool of region {level.regionID} is empty; level {level.regionNumber}:{level.levelNumber} gets no enemies"));
        return pool;
    }

    /// <summary>
    /// One draw: the first record of the freshly shuffled pool, or its second when the level already has three
    /// copies of the first. A pool of one record keeps giving that record. Null for an empty pool.
    /// </summary>
    private static CharacterModel? Draw(List<CharacterModel> pool, List<CharacterModel> chosen)
    {
        ListUtilities.shuffleList(pool);
        if (pool.Count == 0) return null;
        var drawn = pool[0];
        if (chosen.Count(c => c.id == drawn.id) >= MaxCopiesOfOneEnemy)
        {
            if (pool.Count > 1) drawn = pool[1];
            else
                EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.setup,
                    $"Enemy {drawn.id} is the only one of its pool; drawing another copy of it"));
        }
        return drawn;
    }

    /// <summary>Gives every enemy its card records (one list per id string) and relic records.</summary>
    private void RebuildLists(List<CharacterModel> enemies)
    {
        foreach (var enemy in enemies)
        {
            var strings = new List<List<AttackActionModel>>();
            foreach (var ids in enemy.possibleAttackActionIds)
            {
                var cards = new List<AttackActionModel>();
                foreach (var id in ids ?? [])
                {
                    var card = attackDatabase?.GetAttackActionModel(id);
                    if (card != null) cards.Add(card);
                }
                strings.Add(cards);
            }
            enemy.SetPossibleAttackActionModels(strings);
            enemy.SetRelicModels(relicDatabase?.GetRelicModels(enemy.relicIds) ?? []);
        }
    }

    private EnemySetupRules SetupRules()
    {
        var mods = RunServices.CurrentGameMods(nameof(GameSetupTurn));
        return new EnemySetupRules(mods.Contains(GameMod.Mods.Elite2), mods.Contains(GameMod.Mods.Boss3),
            new RelicTableEnemyRelics(relicDatabase), attackDatabase);
    }

    /// <summary>Shop levels: the items of the snapshot when resumed, else the level's number of new relics the player lacks.</summary>
    public void CreateShopItems(LevelModel level, List<int> playerRelics)
    {
        var snapshot = SnapshotOf(level);
        var ids = snapshot != null
            ? snapshot.objectIdHealth.Select(p => p.Item1).ToList()
            : _drawnItems = RelicShopGenerator.GenerateShopRelics(level.numEnemies, playerRelics);
        EventManager.Required.TriggerEvent(E.CreateShopItems, new SendObjectEventArgs<List<RelicModel>>(relicDatabase?.GetRelicModels(ids) ?? []));
    }

    /// <summary>Cursed-relic rooms: the pedestals of the snapshot when resumed, else random level-0 relics the player lacks.</summary>
    public void CreateCursedRelics(LevelModel level, List<int> playerRelics)
    {
        var snapshot = SnapshotOf(level);
        List<int> ids;
        if (snapshot != null) ids = snapshot.objectIdHealth.Select(p => p.Item1).ToList();
        else
        {
            var ngLevel = RunServices.CurrentGameMods(nameof(GameSetupTurn)).Contains(GameMod.Mods.NG1Relics) ? 1 : 0;
            var candidates = relicDatabase?.GetIDsOfLevel(playerRelics, 0, ngLevel, false) ?? [];
            ListUtilities.shuffleList(candidates);
            ids = _drawnItems = candidates.Take(Math.Max(level.numEnemies, 0)).ToList();
        }
        EventManager.Required.TriggerEvent(E.CreateRelicPedestals, new SendObjectEventArgs<List<RelicModel>>(relicDatabase?.GetRelicModels(ids) ?? []));
    }

    /// <summary>The quest and crossroads rooms: the survivor, the room's one character.</summary>
    public void CreateQuestNPC()
    {
        var survivor = new CharacterModel(-2, "Survivor", 1, 5, 5, 10, 10, 0, "Survivor", [], [], [], false, false);
        EventManager.Required.TriggerEvent(E.CreateEnemy, new SendObjectEventArgs<List<CharacterModel>>([survivor]));
    }

    /// <summary>
    /// Deals the deck to the hand in order and picks the default weapon animation: the weapon with the most cards,
    /// the one whose first card comes earliest among equal counts.
    /// </summary>
    public void CreatePlayerActionCards(IRunLoadout loadout)
    {
        var counts = new Dictionary<AttackActionTypes.Weapon, int>();
        var order = new List<AttackActionTypes.Weapon>();
        foreach (var id in loadout.playerDeck)
        {
            var card = attackDatabase?.GetAttackActionModel(id);
            if (card == null)
            {
                EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, $"Deck card {id} names no attack card; leaving it out"));
                continue;
            }
            if (!counts.ContainsKey(card.weaponType)) order.Add(card.weaponType);
            counts[card.weaponType] = counts.GetValueOrDefault(card.weaponType) + 1;
            EventManager.Required.TriggerEvent(E.AddAttackActionToPlayer, new SendObjectEventArgs<AttackActionModel>(card));
        }
        if (order.Count == 0)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.setup, "The player's deck is empty"));
            return;
        }
        var weapon = order[0];
        foreach (var w in order)
            if (counts[w] > counts[weapon]) weapon = w;
        EventManager.Required.TriggerEvent(E.SetDefaultPlayerAnimation, new SendObjectEventArgs<AttackActionTypes.Weapon>(weapon));
    }

    /// <summary>Picks the level's reward card among those the player does not hold yet.</summary>
    public void PreselectRewards(IRunLoadout loadout)
    {
        var weapons = RunServices.Required.unlockedWeapons.ToList() ?? [];
        var remaining = attackDatabase?.GetRemainingIDs(loadout.playerDeck.ToList(), weapons) ?? [];
        ListUtilities.shuffleList(remaining);
        var id = remaining.Count > 0 ? remaining[0] : 0;
        var card = attackDatabase?.GetAttackActionModel(id);
        if (card == null)
        {
            EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.setup, $"No reward card {id}; the level has no reward"));
            return;
        }
        EventManager.Required.TriggerEvent(E.SetLevelReward, new SendObjectEventArgs<AttackActionModel>(card));
    }
}

/// <summary>The relic table as the elite and boss relic draw reads it.</summary>
internal sealed class RelicTableEnemyRelics(RelicDatabase? relics) : IEnemyRelicSource
{
    public List<int> GetEnemyAbleIDs() => relics?.GetEnemyAbleIDs() ?? [];

    public bool RangedRequired(int relicId) => relics?.relicDictionary.Lookup(relicId)?.RangedRequired() == true;
}
