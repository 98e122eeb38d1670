using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Bench;

/// <summary>Saving and loading every save file of a large late-game account through the save controller.</summary>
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
            Console.WriteLine($"  {saves.gearCollection.gearList.Count} pieces of gear, {saves.playerUnlockables.baseRelicCounts.Count} relics, {bytes / 1024} KiB on disk");
            var (save, _) = report.Measure("save all files", saves.SaveFiles, samples: 40, warmup: 5);
            var (load, _) = report.Measure("load all files", saves.LoadFiles, samples: 40, warmup: 5);
            Console.WriteLine($"  median: save {save / 1000:F2} ms, load {load / 1000:F2} ms");
        }
        finally
        {
            EngineLog.Echo = echo;
            h.Host.Shutdown();
            SaveFileEnvironment.Current = null;
        }
    }

    private static void Fill(SaveLoadController saves)
    {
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
        for (var i = 0; i < 600; i++)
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
}
