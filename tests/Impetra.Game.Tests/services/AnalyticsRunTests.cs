using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Impetra.Game.Foundation;
using Impetra.Game.Services;
using Impetra.Game.Tests.EndToEnd;
using Impetra.Game.Gear;

namespace Impetra.Game.Tests.Services;

/// <summary>
/// A whole run played by taps on the headless host, with the window losing focus once in the middle of a battle: the
/// analytics file in the data folder holds the run's events, one JSON object a line, with their payload texts.
/// </summary>
public sealed class AnalyticsRunTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void A_lost_run_with_a_revive_leaves_its_analytics_events_in_the_json_lines_file()
    {
        using var game = new BattleSceneGame(8) { Guards = false };
        // A day of the first season, so the pass the experience goes to does not follow the calendar.
        game.Game.Services.Add(new Impetra.Game.Foundation.Save.UtcClock(() => new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc)));
        // Experience left pending from earlier runs: back at the menu it becomes battle-pass levels with this run's.
        game.OpenBattle(atMenu: () => game.Saves.playerUnlockables.gainedXP += 3000);
        // Each level is a fresh scene with a reporter of its own.
        AnalyticsController Analytics() => game.Find<AnalyticsController>()!;
        Assert.True(game.PlayUntil(() => Analytics().enemyAttackRequests.Values.Sum(c => c.HitCount) >= 2, 30 * 60 * 5));
        var analytics = Analytics();
        var counted = analytics.enemyAttackRequests.ToDictionary(p => p.Key, p => (p.Value.ParryCount, p.Value.BlockCount, p.Value.HitCount));
        // Twice: the second loss of focus has nothing new to send.
        for (var i = 0; i < 2; i++)
        {
            game.Game.SetFocus(false);
            game.Game.SetFocus(true);
        }

        var end = game.PlayRun(revive: true, maxFramesPerLevel: 30 * 60 * 10);

        Assert.Equal(BattleSceneGame.RunEnd.Lost, end);
        // Back at the menu the run's score becomes battle-pass levels.
        game.Headless.RunSeconds(3f);
        Assert.Empty(game.Faults);
        var client = AnalyticsClient.For(game.Game);
        var lines = File.ReadAllLines(client.FilePath);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            Assert.Equal(["time", "kind", "name", "payload"], doc.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.True(DateTime.TryParse(doc.RootElement.GetProperty("time").GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) && t.Kind == DateTimeKind.Utc);
        }
        var entries = client.Entries();
        foreach (var e in entries) output.WriteLine($"{e.Kind} {e.Name} {e.Payload}");
        string[] Payloads(string name) => entries.Where(e => e.Kind == AnalyticsClient.CustomKind && e.Name == name).Select(e => e.Payload).ToArray();

        var progression = entries.Where(e => e.Kind == AnalyticsClient.ProgressionKind).Select(e => e.Name + " " + e.Payload).ToList();
        // Each pass level reached is begun and done at once.
        var passLevels = game.Saves.playerUnlockables.battlePassLevel;
        Assert.True(passLevels > 0);
        Assert.Equal(Enumerable.Range(1, passLevels).SelectMany(l => new[] { $"Started BattlePass/Season of Embers-{l}", $"Completed BattlePass/Season of Embers-{l}" }),
            progression.Where(p => p.Contains("BattlePass/", StringComparison.Ordinal)));
        progression.RemoveAll(p => p.Contains("BattlePass/", StringComparison.Ordinal));
        // Every level played was started; the first was won, the last lost.
        // The first level was played before the run was handed to the player script, which counts the rest.
        var played = new[] { (region: 1, level: 1) }.Concat(game.LevelsPlayed).ToList();
        Assert.Equal(played.Select(l => $"Started Normal/{l.region}-{l.level}"), progression.Where(p => p.StartsWith("Started", StringComparison.Ordinal)));
        Assert.Equal("Completed Normal/1-1", progression[1]);
        Assert.Equal($"Failed Normal/{played[^1].region}-{played[^1].level}", progression[^1]);

        // The counts of the first battle, once, with the enemy's own record id.
        var attacks = Payloads("EnemyAttack");
        Assert.Equal(counted.Select(c => $"EnemyID={c.Key.enemyID};GameModeID=0;Elite={c.Key.elite};ParryCount={c.Value.ParryCount};BlockCount={c.Value.BlockCount};HitCount={c.Value.HitCount};"), attacks);

        var revived = game.LevelsPlayed.GroupBy(l => l).Single(g => g.Count() == 2).Key;
        Assert.Equal([$"Region={revived.region};Level={revived.level};GameModeID=0;"], Payloads("ReviveUsed"));

        var picks = Payloads("AttacksPicked");
        Assert.NotEmpty(picks);
        Assert.All(picks, p => Assert.Matches(@"^GameWon=False;GameMode=Normal;AttackId=\d+;$", p));

        var complete = Assert.Single(Payloads("GameComplete"));
        var figures = Regex.Match(complete, @"^(ParryPercentage=[0-9.]+;)?MaxStreak=(\d+);FinalScore=(\d+);TotalGold=(\d+);$");
        Assert.True(figures.Success, complete);
        Assert.Equal(game.Saves.playerStats.currentGameMaxStreak.ToString(CultureInfo.InvariantCulture), figures.Groups[2].Value);
        Assert.Contains($"Source=True;ResourceType=Gold;Amount={figures.Groups[4].Value};ItemType=Gameplay;ItemID=GameOver;", Payloads("Resource"));
        Assert.Contains($"Source=True;ResourceType=XP;Amount={figures.Groups[3].Value};ItemType=Gameplay;ItemID=GameOver;", Payloads("Resource"));
    }

    /// <summary>
    /// A run with four pieces of one set worn: at its end each of the run's gear attributes and the active set are
    /// reported before "GameComplete", which keeps the figures gathered first.
    /// </summary>
    [Fact]
    public void A_run_with_gear_worn_reports_its_attributes_and_sets_before_the_run_end()
    {
        using var game = new BattleSceneGame(8) { Guards = false, Features = [Impetra.Game.Progression.PlayerUnlockables.FeatureUnlocks.Gear] };
        game.Game.Services.Replace(new Impetra.Game.Flow.RunLoot(_ => new NoLoot()));
        game.OpenBattle(atMenu: () =>
        {
            var gear = game.Saves.gearCollection;
            foreach (var slot in new[] { Impetra.Game.Gear.GearModel.GearType.Armor, Impetra.Game.Gear.GearModel.GearType.Helm, Impetra.Game.Gear.GearModel.GearType.Boots, Impetra.Game.Gear.GearModel.GearType.Gloves })
            {
                var attribute = Impetra.Game.Foundation.DatabaseController.instance!.gearAttributeDatabase.GetAttributeById(2)!;
                attribute.attributeModel!.SetValue(5);
                var piece = new Impetra.Game.Gear.GearModel(1, [attribute], slot, Impetra.Game.Gear.GearModel.Rarity.Rare, Impetra.Game.Combat.AttackActionTypes.Weapon.Sword, -1, 1);
                piece.SetAttributeOwners();
                gear.AddGear(piece);
                gear.EquipGear(piece);
            }
        });

        var end = game.PlayRun(revive: false, maxFramesPerLevel: 30 * 60 * 10);

        Assert.Equal(BattleSceneGame.RunEnd.Lost, end);
        var customs = AnalyticsClient.For(game.Game).Entries().Where(e => e.Kind == AnalyticsClient.CustomKind).ToList();
        foreach (var e in customs) output.WriteLine($"{e.Name} {e.Payload}");
        var attributes = game.Saves.playerLoadout.gearAttributes;
        Assert.NotEmpty(attributes);
        Assert.Equal(attributes.Select(a => string.Format(CultureInfo.InvariantCulture, "AttributeName={0};Value={1};GameModeID=0;GameWon=False;", a.attributeName, a.GetValue())),
            customs.Where(e => e.Name == "GearAttributes").Select(e => e.Payload));
        var sets = customs.Where(e => e.Name == "GearSets").Select(e => e.Payload).ToList();
        Assert.NotEmpty(sets);
        Assert.All(sets, p => Assert.Matches("^SetName=[^;]+;GameModeID=0;GameWon=False;$", p));
        var names = customs.Select(e => e.Name).ToList();
        Assert.True(names.LastIndexOf("GearSets") < names.IndexOf("GameComplete"));
        Assert.Matches("^(ParryPercentage=[0-9.]+;)?MaxStreak=\\d+;FinalScore=\\d+;TotalGold=\\d+;$", customs.Single(e => e.Name == "GameComplete").Payload);
    }

    private sealed class NoLoot : Impetra.Game.Flow.ILevelLootTable
    {
        public IReadOnlyList<Impetra.Game.Flow.ILevelLoot> RollLootTable(Impetra.Game.Gear.GearLootTable.DropType dropType, int rolls, int maxTier) => [];
    }
}
