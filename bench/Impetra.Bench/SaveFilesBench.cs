using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Bench;

/// <summary>
/// Saving and loading the eight save files of a large late-game account (600 pieces of gear), deep in a run: the
/// save controller as it is, beside a kept copy of the earlier path (every file written at every save), in one run.
/// </summary>
public sealed class SaveFilesBench : IBenchmark
{
    public string Name => "SaveFiles";

    public void Run(BenchReport report)
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        SaveFileEnvironment.Current = SaveFileEnvironment.FromHost(h.Host);
        var saves = new GameObject("saves", host: h.Host).AddComponent<SaveLoadController>();
        var echo = EngineLog.Echo;
        EngineLog.Echo = null;
        try
        {
            Fill(saves);
            saves.SaveFiles();
            var bytes = Directory.GetFiles(h.Host.App.DataPath, "*.gd").Sum(f => new FileInfo(f).Length);
            var files = Directory.GetFiles(h.Host.App.DataPath, "*.gd").Length;
            Console.WriteLine($"  {files} files: {saves.gearCollection.gearList.Count} pieces of gear, {saves.playerUnlockables.baseRelicCounts.Count} relics, "
                + $"{saves.levelState.characterModels.Count} enemies on the field, {bytes / 1024} KiB on disk");

            var today = new TodaysFiles(saves);
            // Both paths warmed alike first, so neither pays the just-in-time compiler in its samples.
            for (var i = 0; i < 40; i++)
            {
                today.SaveAll();
                today.LoadAll();
                saves.playerStats.currentTimesHit = -i;
                saves.SaveFiles();
                saves.LoadFiles();
            }
            var (oldSave, _) = report.Measure("earlier: save all files", today.SaveAll, samples: 40, warmup: 10);
            var (oldLoad, _) = report.Measure("earlier: load all files", today.LoadAll, samples: 40, warmup: 10);

            saves.SaveFiles();
            var level = 0;
            // A level won: the run's files change, the account's and the gear's do not.
            var (levelSave, _) = report.Measure("save after a level", () =>
            {
                saves.playerStats.currentTimesHit = ++level;
                saves.levelProgress.levelListIndex = level % 40;
                saves.levelState.bossPhase = level % 3;
                saves.SaveFiles();
            }, samples: 40, warmup: 10);
            var (idleSave, _) = report.Measure("save with nothing changed", saves.SaveFiles, samples: 40, warmup: 10);
            var (fullSave, _) = report.Measure("save with every model changed", () =>
            {
                saves.playerStats.currentTimesHit = ++level;
                saves.levelProgress.levelListIndex = level % 40;
                saves.levelState.bossPhase = level % 3;
                saves.playerLoadout.playerGold = level;
                saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary[(9, 9)] = (level, level);
                saves.playerUnlockables.numGold = level;
                saves.iapShopState.shopClickedOn = level % 2 == 0;
                saves.gearCollection.gearList[level % 600].level = level % 12;
                saves.SaveFiles();
            }, samples: 40, warmup: 10);
            var (load, _) = report.Measure("load all files", saves.LoadFiles, samples: 40, warmup: 10);
            Console.WriteLine($"  median, earlier: save {oldSave / 1000:F2} ms + load {oldLoad / 1000:F2} ms = {(oldSave + oldLoad) / 1000:F2} ms");
            Console.WriteLine($"  median, now: save after a level {levelSave / 1000:F2} ms + load {load / 1000:F2} ms = {(levelSave + load) / 1000:F2} ms; "
                + $"nothing changed {idleSave / 1000:F2} ms; every model changed {fullSave / 1000:F2} ms (+ load {(fullSave + load) / 1000:F2} ms)");
        }
        finally
        {
            EngineLog.Echo = echo;
            h.Host.Shutdown();
            SaveFileEnvironment.Current = null;
        }
    }

    /// <summary>The eight files through the kept earlier path, on the controller's models and into the same folder.</summary>
    private sealed class TodaysFiles(SaveLoadController saves)
    {
        private readonly Earlier<LevelProgress> _progress = new(LevelProgressSaveLoad.instance);
        private readonly Earlier<LevelState> _state = new(LevelStateSaveLoad.instance);
        private readonly Earlier<PlayerLoadout> _loadout = new(PlayerLoadoutSaveLoad.instance);
        private readonly Earlier<PlayerStats> _stats = new(PlayerStatsSaveLoad.instance);
        private readonly Earlier<ChallengeRewardLoadout> _challenges = new(ChallengeRewardLoadoutSaveLoad.instance);
        private readonly Earlier<PlayerUnlockables> _account = new(PlayerUnlockablesSaveLoad.instance);
        private readonly Earlier<IAPShopState> _shop = new(IAPShopStateSaveLoad.instance);
        private readonly Earlier<GearCollection> _gear = new(GearCollectionSaveLoad.instance);

        public void SaveAll()
        {
            _progress.Save(saves.levelProgress);
            _state.Save(saves.levelState);
            _loadout.Save(saves.playerLoadout);
            _stats.Save(saves.playerStats);
            _challenges.Save(saves.challengeRewardLoadout);
            _account.Save(saves.playerUnlockables);
            _shop.Save(saves.iapShopState);
            _gear.Save(saves.gearCollection);
            saves.playerUnlockables.applicationVersion = saves.ApplicationVersion;
            saves.playerUnlockables.lastModifiedTime = SavedModelClock.Now;
        }

        public void LoadAll()
        {
            _progress.Load();
            _state.Load();
            _loadout.Load();
            _stats.Load();
            _challenges.Load();
            _account.Load().applicationVersion = saves.ApplicationVersion;
            _shop.Load();
            _gear.Load();
        }
    }

    /// <summary>A game file handler's name, fresh model and repair on the earlier writer and reader.</summary>
    private sealed class Earlier<T>(SaveLoad<T> game) : Impetra.Bench.TodaysSave.SaveLoad<T>(game.Environment, game.Types) where T : class
    {
        public override string SAVEFILENAME => game.SAVEFILENAME;

        public override T Create() => game.Create();

        public override void VerifyFields(T model) => game.VerifyFields(model);
    }

    /// <summary>A late account: 300 relics, every feature, a long pass history and 600 pieces of gear, deep in a run.</summary>
    internal static void Fill(SaveLoadController saves, int pieces = 600)
    {
        FillRun(saves);

        var account = saves.playerUnlockables;
        for (var r = 0; r < 300; r++)
        {
            account.baseRelicCounts[r] = r % 21;
            account.baseRelicLevels[r] = 1 + r % 3;
        }
        account.unlockedFeatures.AddRange(Enum.GetValues<PlayerUnlockables.FeatureUnlocks>());
        account.unlockedWeapons.AddRange([AttackActionTypes.Weapon.Axe, AttackActionTypes.Weapon.Staff, AttackActionTypes.Weapon.Dagger]);
        for (var m = 1; m < 12; m++) account.UnlockGameMode(m);
        for (var level = 0; level < 60; level++) account.AddRedeemed(level, 1000 + level, level % 2 == 0);
        account.completedBattlePassIDs = Enumerable.Range(0, 8).ToList();

        saves.iapShopState.dailyShopEndTime = DateTime.UtcNow.AddDays(1);
        for (var c = 0; c < 5; c++) saves.iapShopState.currentDailyCards.Add(new IAPRelicShopCard(c, c % 2 == 0, "Relic " + c, "Relics/r" + c, c % 3));
        saves.iapShopState.currentDailyCards.Add(new IAPRelicChestCard(false));

        for (var region = 1; region <= 5; region++) saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary[(region, 3)] = (region, region + 10);

        var gear = saves.gearCollection;
        var random = new Random(11);
        for (var i = 0; i < pieces; i++)
        {
            var type = (GearModel.GearType)(i % 6);
            var attributes = Enumerable.Range(0, 4).Select(a => new GearAttribute
            {
                id = random.Next(200), attributeName = "Attribute " + a, unformattedDisplay = "+{0}%", attributeType = (Impetra.Game.Gear.Attribute.AttributeType)random.Next(26),
                gearType = type, minValue = 1, maxValue = 10, iterator = 0.5f, tag = "t" + a, numTimesUpgraded = a,
            }).ToList();
            var piece = new GearModel(random.Next(20), attributes, type, (GearModel.Rarity)(i % 4),
                type == GearModel.GearType.Weapon ? AttackActionTypes.Weapon.Dagger : AttackActionTypes.Weapon.Sword, random.Next(-1, 30), 1 + i % 4)
            {
                level = i % 12, seen = true,
            };
            gear.AddGear(piece);
            if (i < 12) gear.gearTabs[i / 6][type] = piece;
        }
        foreach (var type in Enum.GetValues<GearModel.GearType>()) gear.gearScrollCounts[type] = 40;
        gear.activeFilters = [new GearRarityFilter { rarity = GearModel.Rarity.Legendary }, new GearTierFilter { tier = 4 }];
    }

    /// <summary>A boss level late in a long run: four enemies with full card strings, relics and statuses; a loadout with dropped loot.</summary>
    private static void FillRun(SaveLoadController saves)
    {
        var progress = new LevelProgress(3, 1, 1, true, true);
        progress.InitializeLevels(Enumerable.Range(0, 40).Select(i => (1 + i / 8, i % 8)).ToList());
        for (var i = 0; i < 30; i++) progress.BeatLevel();
        progress.SetupEliteLevels(Enumerable.Range(1, 5).ToDictionary(r => r, r => 3));
        saves.levelProgress = progress;

        var state = new LevelState(LevelModel.LevelType.Boss, 4, 8, [], []);
        for (var e = 0; e < 4; e++)
        {
            var id = 1030 + e;
            var strings = Enumerable.Range(0, 6).Select(s => Enumerable.Range(0, 4).Select(c => 1000 + (s * 4 + c) % 24).ToList()).ToList();
            var enemy = new CharacterModel(id, "Boss " + e, 4, 200, 260, 8, 12, 0, "boss" + e, strings, [1001, 1002, 1100 + e],
                new[] { 1001, 1002, 1100 + e }.Select(r => new RelicModel(r, 0, 1, "Relic " + r, "A relic of the deep", "Relics/r" + r, -1, 0, true, [])).ToList(),
                elite: false, boss: true);
            enemy.SetPossibleAttackActionModels(strings.Select(s => s.Select(Card).ToList()).ToList());
            foreach (var type in Enum.GetValues<DefensiveAttackActionModifier.DefenseType>())
                enemy.defenseModels[type] = new DefensiveAttackActionModifierModel(type, 0.1f);
            foreach (var kind in Enum.GetValues<StatusEffect.Effects>()) enemy.statusResists.AddResist(kind, 0.2f);
            enemy.statusEffectControllerModel.effects[StatusEffect.Effects.Shocked] = new ShockedStatusEffectModel();
            enemy.statusEffectControllerModel.statusEffectCounts[StatusEffect.Effects.Burning] = 3;
            state.characterModels.Add(enemy);
            state.extraEliteRelics[id] = [1001, 1002];
        }
        saves.levelState = state;

        var loadout = saves.playerLoadout;
        loadout.Reset(34, 60, 480, 9, 14, Enumerable.Range(0, 24).Select(c => c % 50).ToList(), Enumerable.Range(0, 20).ToList());
        loadout.playerModel.relics = Enumerable.Range(0, 20).Select(r => new RelicModel(r, 0, 1 + r % 3, "Relic " + r, "Held", "Relics/r" + r, -1, 50, false, [])).ToList();
        for (var g = 0; g < 12; g++)
            loadout.AddGear(new GearModel(g % 5, [], (GearModel.GearType)(g % 6), (GearModel.Rarity)(g % 4), AttackActionTypes.Weapon.Sword, g % 7, 1 + g % 4));
        for (var s = 0; s < 30; s++) loadout.droppedScrolls.Add(new ScrollModel((GearModel.GearType)(s % 6)));

        var stats = saves.playerStats;
        stats.numGamesPlayed = 400;
        stats.numGamesWon = 90;
        stats.currentGameMaxStreak = 14;
        stats.totalGoldGained = 2400;
    }

    private static AttackActionModel Card(int id) =>
        new(id, "Card " + id, "A long description of what the card " + id + " does", "Cards/c" + id, "Attack", "Chain", true, [3, 4, 5], false,
            id % 3 == 0, id % 4 == 0, false, false, false, 2, 1 + id % 10, AttackActionTypes.Weapon.Enemy, 0.4f,
            AttackAction.TransitionPosition.Front, AttackAction.TransitionPosition.Back);
}
