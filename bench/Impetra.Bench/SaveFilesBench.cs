using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Bench;

/// <summary>
/// Saving and loading the eight save files of a late-game account (300 relics, deep in a run) with 600 and with 5,000
/// pieces of gear. Every figure comes from the same steps whatever ran before in the process: a fresh host and data
/// folder per size, the first save and load of the session timed once (cold), then a fixed warm-up of each
/// operation and 40 measured samples (median). <c>dotnet run -c Release --project bench/Impetra.Bench -- SaveFiles</c>.
/// </summary>
/// <remarks>
/// The save path before unchanged models were told by a digest and a save became one unit (commit b43e288), timed by
/// this bench on the same shared machine, three runs alternating with the path as it is now: at 600 pieces a save
/// after a level 36-41 ms (12-13 ms of processor time), a save with nothing to write 8.4-9.8 ms and 5.5 MB, a save of
/// every model 77-94 ms, a load 31-32 ms; at 5,000 pieces a save after a level 88-102 ms (73 ms of processor time),
/// nothing to write 69-71 ms and 38 MB, every model 175-211 ms, a load 256-265 ms. Before only changed files were
/// written (commit 373f3b8^), every save wrote all eight files: 17 ms at 600 pieces, with a load of 20 ms.
/// Before graphs were read straight from their records and a save's files flushed side by side (commit 15a68bc), seven
/// runs alternating with the path as it is now: at 600 pieces a save after a level 4.4-11.8 ms (3.6-4.0 ms of processor
/// time), a load 21-26 ms; at 5,000 pieces a save after a level 7.4-26 ms, a load 214-224 ms. The same runs of the path
/// as it is now: at 600 pieces a save after a level 5.6-11 ms (4.6-4.9 ms, the flushes' threads included), a load
/// 8.3-9.7 ms; at 5,000 pieces a load 58-64 ms. A save's wall time is mostly the disk's: on a quiet disk the save after
/// a level took 3.6-5.2 ms at 600 pieces, and flushing its files one after another instead of side by side was slower
/// in seven of eight alternating runs (at 600 pieces 11-18 ms against 7.4-19 ms).
/// </remarks>
public sealed class SaveFilesBench : IBenchmark
{
    public string Name => "SaveFiles";

    private const int WarmupRounds = 20;
    private const int Samples = 40;

    public void Run(BenchReport report)
    {
        foreach (var pieces in new[] { 600, 5000 }) RunAccount(report, pieces);
    }

    private static void RunAccount(BenchReport report, int pieces)
    {
        var h = new HeadlessHost(TestHostOptions.Fresh());
        SaveFileEnvironment.Current = SaveFileEnvironment.FromHost(h.Host);
        var saves = new GameObject("saves", host: h.Host).AddComponent<SaveLoadController>();
        var echo = EngineLog.Echo;
        EngineLog.Echo = null;
        try
        {
            Fill(saves, pieces);
            var cold = System.Diagnostics.Stopwatch.StartNew();
            saves.SaveFiles();
            var firstSave = cold.Elapsed.TotalMilliseconds;
            cold.Restart();
            saves.LoadFiles();
            var firstLoad = cold.Elapsed.TotalMilliseconds;
            var bytes = Directory.GetFiles(h.Host.App.DataPath, "*.gd").Sum(f => new FileInfo(f).Length);
            Console.WriteLine($"  {pieces} pieces of gear, {saves.playerUnlockables.baseRelicCounts.Count} relics, {saves.levelState.characterModels.Count} enemies on the field, "
                + $"{bytes / 1024} KiB on disk; the session's first save {firstSave:F1} ms, first load {firstLoad:F1} ms");

            var level = 0;
            // A level won: the run's files change, the account's and the gear's do not.
            void LevelSave()
            {
                saves.playerStats.currentTimesHit = ++level;
                saves.levelProgress.levelListIndex = level % 40;
                saves.levelState.bossPhase = level % 3;
                saves.SaveFiles();
            }
            void FullSave()
            {
                LevelSave();
                saves.playerLoadout.playerGold = level;
                saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary[(9, 9)] = (level, level);
                saves.playerUnlockables.numGold = level;
                saves.iapShopState.shopClickedOn = level % 2 == 0;
                saves.gearCollection.gearList[level % pieces].level = level % 12;
                saves.SaveFiles();
            }
            for (var i = 0; i < WarmupRounds; i++)
            {
                LevelSave();
                saves.SaveFiles();
                FullSave();
                saves.LoadFiles();
            }
            var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            var (levelSave, _) = report.Measure($"{pieces} pieces: save after a level", LevelSave, Samples, warmup: 0);
            // The rest of a save's wall time waits on the disk: each file, the commit record and the folder are flushed.
            var levelCpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / Samples;
            var (idleSave, idleBytes) = report.Measure($"{pieces} pieces: save with nothing to write", saves.SaveFiles, Samples, warmup: 0);
            var (fullSave, _) = report.Measure($"{pieces} pieces: save with every model changed", FullSave, Samples, warmup: 0);
            var (load, _) = report.Measure($"{pieces} pieces: load all files", saves.LoadFiles, Samples, warmup: 0);
            Console.WriteLine($"  median at {pieces} pieces: save after a level {levelSave / 1000:F2} ms (processor time {levelCpu:F2} ms a save), nothing to write {idleSave / 1000:F2} ms ({idleBytes / 1024} KiB), "
                + $"every model {fullSave / 1000:F2} ms, load {load / 1000:F2} ms; save after a level + load {(levelSave + load) / 1000:F2} ms, every model + load {(fullSave + load) / 1000:F2} ms");
        }
        finally
        {
            EngineLog.Echo = echo;
            h.Host.Shutdown();
            SaveFileEnvironment.Current = null;
        }
    }

    /// <summary>A late account: 300 relics, every feature, a long pass history and <paramref name="pieces"/> pieces of gear, deep in a run.</summary>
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
