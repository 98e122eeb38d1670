using System.Globalization;
using System.Text.Json;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Services;
using Impetra.Game.Tests.Cloud;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// A whole account, from a fresh data folder, played only by taps: runs won and lost, the experience turned into pass
/// levels and their rewards taken, a new-game-plus run, player levels bought, the daily shop's chest opened and a relic bought, then the
/// account carried to a second device through the WebDAV server. At the end the account holds exactly what the game
/// reported granting and taking (the analytics lines in the data folder, the game-over screens).
/// </summary>
[Collection(WebDavCollection.Name)]
public sealed class WholeAccountTests(WebDavServer server, Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    // A day of the first season, so the pass the experience goes to does not follow the calendar.
    private static readonly DateTime Day = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _root = Directory.CreateTempSubdirectory("impetra-account-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>One "Resource" analytics line: a gain (source) or a spend of an amount of a resource, and where.</summary>
    private sealed record Resource(string type, bool gain, int amount, string itemType, string itemId);

    [Fact]
    public void A_fresh_account_played_by_taps_holds_what_was_reported_and_carries_it_to_a_second_device()
    {
        var home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        var runGold = new List<int>();
        int startRelics, startGems, levelCosts, passCosts;
        Figures played;
        using (var game = new BattleSceneGame(8, home))
        {
            game.Game.Services.Add(new UtcClock(() => Day));
            game.StartFromMenu();
            startRelics = game.Saves.playerUnlockables.ComputeRelicCounts();
            startGems = game.Saves.playerUnlockables.numGems;

            // A run won, guarding, then one lost without guarding, its revive declined, then another won.
            Assert.Equal(BattleSceneGame.RunEnd.Won, WholeRun.Play(output, game, acceptRevive: true));
            runGold.Add(TotalGold(game));
            game.Guards = false;
            game.StartAnotherRun(5);
            Assert.Equal(BattleSceneGame.RunEnd.Lost, WholeRun.Play(output, game, acceptRevive: false));
            runGold.Add(TotalGold(game));
            game.Guards = true;
            game.StartAnotherRun(106);
            Assert.Equal(BattleSceneGame.RunEnd.Won, WholeRun.Play(output, game, acceptRevive: true));
            runGold.Add(TotalGold(game));
            // The won runs opened new game plus: the mode panel's arrows lead to it, and its run is played and lost.
            game.Guards = false;
            StartNewGamePlus(game, 13);
            Assert.Equal(1, game.Saves.levelProgress.GameModeID);
            Assert.Equal(BattleSceneGame.RunEnd.Lost, WholeRun.Play(output, game, acceptRevive: false));
            runGold.Add(TotalGold(game));
            // The experience of the runs flies in as pass levels.
            game.Headless.RunSeconds(3f);
            var account = game.Saves.playerUnlockables;
            Assert.True(account.battlePassLevel > 0, "two runs reached no pass level");

            var taken = RedeemPass(game);
            Assert.True(taken > 0, "no pass reward could be taken");
            var levels = BuyPlayerLevels(game);
            Assert.True(levels > 0, $"the account's {account.numGems} gems bought no player level");
            ShopDaily(game);
            Assert.Empty(game.Faults);
            played = Figures.Of(game.Saves);
            // The prices paid in the level window, and the pass levels' costs, as the game's tables give them.
            levelCosts = Enumerable.Range(1, played.playerLevel).Sum(LevelCost);
            passCosts = PassCosts(played.passLevel);
            game.Quit();
        }

        // What the game reported, from its analytics file and the game-over screens.
        var reports = Reports(home);
        var gold = Sum(reports, "Gold");
        Assert.Equal(runGold.Sum(), reports.Where(r => r is { type: "Gold", gain: true, itemId: "GameOver" }).Sum(r => r.amount));
        Assert.Equal(gold, played.gold);
        Assert.Equal(startGems + Sum(reports, "Gems") - levelCosts, played.gems);
        Assert.Equal(startRelics + Sum(reports, "Relics") + 2, played.relics);
        Assert.Equal(Sum(reports, "Gear"), played.gear);
        // Every experience point reported became pass levels (their costs) and the progress into the next one.
        var xp = Sum(reports, "XP");
        Assert.Equal(xp, passCosts + played.xpAtLevel + played.pendingXP);
        output.WriteLine($"account: {played}; gold per run {string.Join(", ", runGold)}; xp reported {xp}");

        // The first device switches the cloud on: its account goes up to the WebDAV server, and a second device
        // starting on a fresh folder gets all of it.
        var folder = server.NewFolder();
        var first = new CloudDevice(home, server.Store(folder), Day.AddHours(1)).Start();
        first.Settle();
        Assert.Equal(played, Figures.Of(first.Saves));
        first.Quit();
        var second = new CloudDevice(Directory.CreateDirectory(Path.Combine(_root, "second")).FullName, server.Store(folder), Day.AddHours(2)).Start();
        try
        {
            Assert.Equal(played, Figures.Of(second.Saves));
        }
        finally
        {
            second.Quit();
        }
    }

    /// <summary>The figures of an account the test compares between what was reported and what each device holds.</summary>
    private sealed record Figures(int gold, int gems, int playerLevel, int passLevel, int xpAtLevel, int pendingXP, int relics, int gear)
    {
        public static Figures Of(SaveLoadController saves)
        {
            var a = saves.playerUnlockables;
            return new(a.numGold, a.numGems, a.playerLevel, a.battlePassLevel, a.playerXPAtLevel, a.gainedXP, a.ComputeRelicCounts(), saves.gearCollection.gearList.Count);
        }
    }

    private static int TotalGold(BattleSceneGame game) =>
        int.Parse(game.GameOverLines.Single(l => l.title == " Total Gold:").value, NumberStyles.Number, CultureInfo.InvariantCulture);

    private static int LevelCost(int level) => DatabaseController.instance!.playerLevelUnlockDatabase.GetPlayerLevelUnlock(level)!.unlockCost;

    private static int PassCosts(int level)
    {
        var pass = BattlePassManager.instance!.activeBattlePassModel!;
        return Enumerable.Range(1, level).Sum(l => pass.Tier(l)!.xpCost);
    }

    /// <summary>The start button, then the mode panel's arrow until new game plus is on show, then its start button.</summary>
    private static void StartNewGamePlus(BattleSceneGame game, int seed)
    {
        Assert.Equal(Scenes.MainMenu, game.Game.Scenes.ActiveScene);
        // A weapon or feature the menu granted is announced in the level window; the player closes it.
        if (game.Shown("LevelUnlockCard")) Press(game, "CloseLevelUnlock");
        Press(game, "StartButton");
        Assert.True(game.Shown("NGScreen"), "the start button opened no mode panel: " + string.Join(" | ", UISystem.Of(game.Game).Canvases.SelectMany(c => UIInspector.VisibleTexts(c.Transform))));
        var panel = game.UIRect("NGScreen").GameObject.GetComponent<NGScreenController>()!;
        for (var taps = 0; panel.screens[panel.currentScreen].screenTitle!.Text != "New Game+"; taps++)
        {
            Assert.True(taps < panel.screens.Count, "the mode panel offers no new game plus: " + string.Join(", ", panel.screens.Select(s => s.screenTitle!.Text)));
            Press(game, "NextMode");
        }
        Constants.rnd = new Random(seed);
        Press(game, "NGStartButton");
        Assert.True(game.Headless.RunUntil(() => game.Game.Scenes.ActiveScene == BattleScene.Name, 120));
        game.Headless.RunFrames(2);
    }

    /// <summary>Opens the pass and taps every reached reward that is in sight and not yet taken; how many were taken.</summary>
    private static int RedeemPass(BattleSceneGame game)
    {
        Press(game, "PassTeaser", 0.5f);
        var account = game.Saves.playerUnlockables;
        var taken = 0;
        foreach (var item in game.All<BattlePassItem>().Where(i => i.level <= account.battlePassLevel && !i.redeemed).ToList())
        {
            var rt = (RectTransform)item.Transform;
            if (!InSight(game, rt)) continue;
            game.Headless.TapNow(BattleSceneGame.Centre(rt));
            game.Headless.RunSeconds(1f);
            // A gear reward opens the chest screen over the pass.
            game.CloseChestScreen();
            if (item.redeemed) taken++;
        }
        Press(game, "ClosePassPanel", 0.5f);
        return taken;
    }

    /// <summary>Buys player levels in the level window while the gems pay for the next one; how many were bought.</summary>
    private static int BuyPlayerLevels(BattleSceneGame game)
    {
        var account = game.Saves.playerUnlockables;
        Press(game, "LevelBar");
        var bought = 0;
        while (account.numGems >= LevelCost(account.playerLevel + 1))
        {
            var level = account.playerLevel;
            // Buy, then "Next" for the level after it.
            Press(game, "LevelBuyButton");
            game.CloseChestScreen();
            Assert.Equal(level + 1, account.playerLevel);
            bought++;
            Press(game, "LevelBuyButton");
        }
        Press(game, "CloseLevelUnlock");
        return bought;
    }

    /// <summary>In the daily shop: the free relic chest opened, then the cheapest relic the gold pays for bought.</summary>
    private static void ShopDaily(BattleSceneGame game)
    {
        var account = game.Saves.playerUnlockables;
        Press(game, "ShopButton", 0.5f);
        var shop = game.Find<IAPShopManager>()!;
        var chest = shop.dailyShopCards.Single(c => c.cardModel is IAPRelicChestCard);
        var relics = account.ComputeRelicCounts();
        game.Headless.TapNow((RectTransform)chest.Transform);
        game.Headless.RunSeconds(1f);
        // The chest opens on the chest screen, which hands over its relic.
        game.CloseChestScreen();
        Assert.Equal(relics + 1, account.ComputeRelicCounts());

        var card = shop.dailyShopCards.Where(c => c.cardModel is IAPRelicShopCard { unlocked: false } r && r.cost <= account.numGold)
            .OrderBy(c => ((IAPRelicShopCard)c.cardModel!).cost).FirstOrDefault();
        Assert.True(card != null, $"the runs' {account.numGold} gold pays for no relic of the day");
        game.Headless.TapNow((RectTransform)card.Transform);
        game.Headless.RunSeconds(0.5f);
        Press(game, "BuyButton", 1f);
        Assert.Equal(relics + 2, account.ComputeRelicCounts());
        Press(game, "CloseShopPanel", 0.5f);
    }

    /// <summary>Taps the named button and lets what it opens or closes come in.</summary>
    private static void Press(BattleSceneGame game, string name, float settle = 0)
    {
        game.Headless.TapNow(game.UIRect(name));
        game.Headless.RunFrames(2);
        if (settle > 0) game.Headless.RunSeconds(settle);
    }

    private static bool InSight(BattleSceneGame game, RectTransform rt)
    {
        if (!UIInspector.IsVisible(rt)) return false;
        for (var t = PointerDispatcher.Of(game.Game).Raycast(BattleSceneGame.Centre(rt))?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t, rt)) return true;
        return false;
    }

    /// <summary>The account's resource lines of the analytics file (a run's own pick-ups are the run's, not the account's).</summary>
    private static List<Resource> Reports(string dataPath)
    {
        var list = new List<Resource>();
        foreach (var line in File.ReadLines(Path.Combine(dataPath, AnalyticsClient.FileName)))
        {
            using var json = JsonDocument.Parse(line);
            if (json.RootElement.GetProperty("name").GetString() != "Resource") continue;
            var fields = json.RootElement.GetProperty("payload").GetString()!.Split(';', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
            var r = new Resource(fields["ResourceType"], bool.Parse(fields["Source"]), (int)float.Parse(fields["Amount"], CultureInfo.CurrentCulture),
                fields["ItemType"], fields["ItemID"]);
            if (r.itemType == "Gameplay" && r.itemId is not ("GameOver" or "XPDoubler")) continue;
            list.Add(r);
        }
        return list;
    }

    private static int Sum(List<Resource> reports, string type) =>
        reports.Where(r => r.type == type).Sum(r => r.gain ? r.amount : -r.amount);
}
