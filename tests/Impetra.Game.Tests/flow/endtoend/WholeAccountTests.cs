using System.Globalization;
using System.Text.Json;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using Impetra.Game.Presentation.GearScreens;
using Impetra.Game.Progression;
using Impetra.Game.Services;
using Impetra.Game.Tests.Cloud;

using static Impetra.Game.Tests.EndToEnd.MenuRounds;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// A whole account, from a fresh data folder, played only by taps: runs won and lost, after each the experience turned
/// into pass levels, their rewards taken and player levels bought; gear the runs dropped put on (and levelled up) in
/// the equipment screen, and the next run started in it; a challenge met in a run with challenge rooms; a new-game-plus
/// run; the daily shop's chest opened and a relic bought; then the account carried to a second device through the
/// WebDAV server. At the end the account holds exactly what the game reported granting and taking (the analytics
/// lines in the data folder, the game-over screens).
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
        ChallengeWatch challenges;
        int startRelics, startGems, boughtGems, levelCosts, passCosts, taken = 0, levels = 0;
        Figures played;
        using (var game = new BattleSceneGame(8, home))
        {
            game.Game.Services.Add(new UtcClock(() => Day));
            challenges = new ChallengeWatch(game);
            // The first menu rolls the day's shop shelf; seeded, so the relic bought (and the runs after) are the same every time.
            Constants.rnd = new Random(8);
            game.StartFromMenu();
            startRelics = game.Saves.playerUnlockables.ComputeRelicCounts();
            startGems = game.Saves.playerUnlockables.numGems;
            var account = game.Saves.playerUnlockables;

            // A run won, guarding, then one lost without guarding, its revive declined. After each the experience
            // flies in as pass levels, the pass rewards are taken and the gems buy player levels.
            Assert.Equal(BattleSceneGame.RunEnd.Won, WholeRun.Play(output, game, acceptRevive: true));
            runGold.Add(TotalGold(game));
            (taken, levels) = Add((taken, levels), AtMenu(game));
            game.Guards = false;
            game.StartAnotherRun(5);
            Assert.Equal(BattleSceneGame.RunEnd.Lost, WholeRun.Play(output, game, acceptRevive: false));
            runGold.Add(TotalGold(game));
            (taken, levels) = Add((taken, levels), AtMenu(game));
            Assert.Contains(PlayerUnlockables.FeatureUnlocks.Gear, account.unlockedFeatures);

            // Challenge rooms come at a player level the runs' gems do not reach: the gems for those levels are
            // put in the purse (the game sells none here) and the levels bought in the level window.
            var before = account.playerLevel;
            game.BuyLevelsFor([PlayerUnlockables.FeatureUnlocks.ChallengeRooms]);
            boughtGems = Enumerable.Range(before + 1, account.playerLevel - before).Sum(LevelCost);

            // A won run with gear dropping and a challenge room in every region.
            var owned = game.Saves.gearCollection.gearList.Select(p => p.id).ToHashSet();
            game.Guards = true;
            game.StartAnotherRun(107);
            Assert.Equal(BattleSceneGame.RunEnd.Won, WholeRun.Play(output, game, acceptRevive: true));
            runGold.Add(TotalGold(game));
            output.WriteLine("challenges: " + string.Join(" | ", challenges.Ended).Replace('\n', ' '));
            Assert.Contains(challenges.Ended, c => c.StartsWith(ChallengeWatch.Met, StringComparison.Ordinal));
            // A gold reward went into the run's purse at once, and so into the run's total on the game-over screen.
            Assert.True(challenges.Gold.Count > 0 || challenges.Gems > 0, "no met challenge gave gold or gems");
            Assert.All(challenges.Gold, g => Assert.Equal(g.reward, g.gained));
            (taken, levels) = Add((taken, levels), AtMenu(game));

            // Gear the run dropped is put on in the equipment screen and levelled up.
            var (worn, health) = EquipDropped(game, owned);
            ShopDaily(game);

            // The won runs opened new game plus: the mode panel's arrows lead to it; its run starts in the loadout
            // put on, and is played and lost.
            game.Guards = false;
            StartNewGamePlus(game, 14);
            Assert.Equal(1, game.Saves.levelProgress.GameModeID);
            Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn, 900), game.Describe());
            Assert.Equal((health, health), (game.Player!.health, game.Player!.maxHealth));
            Assert.Equal(BattleSceneGame.RunEnd.Lost, WholeRun.Play(output, game, acceptRevive: false));
            runGold.Add(TotalGold(game));
            (taken, levels) = Add((taken, levels), AtMenu(game));
            // With the gear of four runs the blacksmith offers an awakening or a fusion the gold pays for.
            var smithy = Smithy(game);
            output.WriteLine("blacksmith: " + smithy);
            Assert.True(smithy != NothingSmithed, "the blacksmith offered no awakening or fusion the gold pays for");
            Assert.True(account.battlePassLevel > 0, "the runs reached no pass level");
            Assert.True(taken > 0, "no pass reward could be taken");
            Assert.True(levels > 0, $"the account's {account.numGems} gems bought no player level");
            Assert.Empty(game.Faults);
            played = Figures.Of(game.Saves);
            Assert.Contains(worn, played.worn);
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
        Assert.Equal(startGems + boughtGems + Sum(reports, "Gems") - levelCosts, played.gems);
        // A gem reward of a challenge goes to the account, reported as the challenge's.
        Assert.Equal(challenges.Gems, reports.Where(r => r is { type: "Gems", itemId: "ChallengeReward" }).Sum(r => r.amount));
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

    /// <summary>
    /// What the player is told as a challenge ends, popping up over the fighter, and what a met one's reward of gold
    /// did to the run's purse (the reward is granted right after its text shows).
    /// </summary>
    private sealed class ChallengeWatch
    {
        public const string Met = "Challenge complete!\n";

        public List<string> Ended { get; } = [];
        public List<(int reward, int gained)> Gold { get; } = [];
        public int Gems { get; private set; }
        private (int reward, int before)? _pending;

        public ChallengeWatch(BattleSceneGame game) => game.Game.Scenes.SceneLoaded += _ =>
        {
            var bus = EventManager.instance!;
            bus.SubscribeToEvent(EventManager.EventTypes.PopupTextForCharacter, typeof(DisplayPopupTextForCharacterEventArgs), e =>
            {
                var text = ((DisplayPopupTextForCharacterEventArgs)e).textToDisplay;
                if (!text.StartsWith("Challenge", StringComparison.Ordinal)) return;
                Ended.Add(text);
                if (!text.StartsWith(Met, StringComparison.Ordinal)) return;
                var reward = text[Met.Length..];
                if (Amount(reward, Constants.IconStrings.goldIcon) is { } gold) _pending = (gold, game.Find<CoinController>()!.playerGold);
                if (Amount(reward, Constants.IconStrings.gemIcon) is { } gems) Gems += gems;
            });
            bus.SubscribeToEvent(EventManager.EventTypes.ModifyPlayerGold, typeof(SendObjectEventArgs<int>), e =>
            {
                if (_pending is not { } p) return;
                Gold.Add((p.reward, ((SendObjectEventArgs<int>)e).value - p.before));
                _pending = null;
            });
        };

        private static int? Amount(string reward, string icon) =>
            reward.StartsWith('+') && reward.EndsWith(icon, StringComparison.Ordinal)
                ? int.Parse(reward[1..^icon.Length], CultureInfo.InvariantCulture) : null;
    }

    private static (int, int) Add((int, int) a, (int, int) b) => (a.Item1 + b.Item1, a.Item2 + b.Item2);

    /// <summary>
    /// In the equipment screen: a piece the last run dropped that raises the health a run starts with is put on and
    /// levelled up. The piece worn, and the health the screen says a run starts with.
    /// </summary>
    private static (string worn, int health) EquipDropped(BattleSceneGame game, HashSet<Guid> owned)
    {
        Press(game, "GearButton", 0.5f);
        var screen = game.Find<EquipmentManager>()!;
        var grid = game.Find<GearCollectionManager>()!;
        var dropped = game.Saves.gearCollection.gearList.Where(p => !owned.Contains(p.id)).ToList();
        var piece = dropped.FirstOrDefault(p => EquipmentManager.StartingValues(Models(p)).health > EquipmentManager.StartingHealth
            && grid.ButtonOf(p) is { } b && InSight(game, (RectTransform)b.Transform));
        Assert.True(piece != null, "the run dropped no piece that raises health: "
            + string.Join(", ", dropped.Select(p => $"{p.gearType} [{string.Join(" ", Models(p).Select(a => a.attributeType + "=" + a.GetValue()))}]")));
        game.Headless.TapNow(BattleSceneGame.Centre((RectTransform)grid.ButtonOf(piece)!.Transform));
        game.Headless.RunFrames(2);
        Press(game, "EquipButton");
        var detail = game.Find<GearDetailPanel>()!;
        // The run's gold and the scrolls of the pass pay for a level-up.
        Assert.True(detail.upgradeButton!.Interactable, "the piece cannot be levelled up: " + detail.scrollRequiredText?.Text);
        var level = piece.level;
        Press(game, "UpgradeGearButton");
        Assert.Equal(level + 1, piece.level);
        Press(game, "CloseGearDetail");
        Assert.Same(piece, game.Saves.gearCollection.equippedGear[piece.gearType]);
        var health = int.Parse(screen.hpText!.Text.Replace("<sprite index=6>", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);
        Assert.True(health > EquipmentManager.StartingHealth, screen.hpText.Text);
        Press(game, "CloseEquipmentPanel", 0.5f);
        return (Worn(piece), health);
    }

    /// <summary>
    /// In the blacksmith, awaken then fuse: the first piece in sight, not worn, for which the panel offers enough
    /// materials in sight, is picked with them and improved when the gold pays; what was done.
    /// </summary>
    private const string NothingSmithed = "nothing";

    private static string Smithy(BattleSceneGame game)
    {
        var inventory = game.Saves.gearCollection;
        var account = game.Saves.playerUnlockables;
        Press(game, "GearButton", 0.5f);
        Press(game, "BlacksmithButton", 1f);
        var smith = game.Find<BlackSmithPanel>()!;
        var grid = smith.gearCollection!;
        var done = NothingSmithed;
        foreach (var action in new[] { "Awaken", "Fuse" })
        {
            Press(game, action + "Tab", 0.5f);
            var panel = smith.upgradeActionPanel!;
            var worn = inventory.equippedGear.Values.Select(p => p.id).ToHashSet();
            bool Free(GearGridCell b) => b.gear is { locked: false } g && !worn.Contains(g.id) && b.View is { } icon && InSight(game, (RectTransform)icon.Transform);
            foreach (var piece in grid.generatedGear.Where(Free).Select(b => b.gear!).ToList())
            {
                if (panel.GetMatches(piece).Count(m => m.gear!.id != piece.id && Free(m)) < panel.materialGearList.Count) continue;
                game.Headless.TapNow(BattleSceneGame.Centre((RectTransform)grid.ButtonOf(piece)!.Transform));
                game.Headless.RunFrames(2);
                // Picking the base brings its materials to the front of the grid.
                foreach (var material in panel.GetMatches(piece).Where(m => m.gear!.id != piece.id && Free(m) && m.Interactable).Take(panel.materialGearList.Count).ToList())
                {
                    game.Headless.TapNow(BattleSceneGame.Centre((RectTransform)material.View!.Transform));
                    game.Headless.RunFrames(2);
                }
                var button = game.UIRect(action + "Button");
                if (panel.state == UpgradeActionPanel.UpgradeState.MaterialPicked && panel.Cost() is { } cost && cost <= account.numGold)
                {
                    var (count, gold, tier, rarity) = (inventory.gearList.Count, account.numGold, piece.tier, piece.rarity);
                    Assert.True(InSight(game, button), action + " offers no button");
                    Press(game, action + "Button", 0.5f);
                    Assert.Equal((count - panel.materialGearList.Count, gold - cost), (inventory.gearList.Count, account.numGold));
                    Assert.True(piece.tier > tier || piece.rarity > rarity, action + " improved nothing");
                    // The improved piece is shown in its detail view.
                    if (game.Find<GearDetailPanel>() is { Shown: true }) Press(game, "CloseGearDetail");
                    done = $"{action} {piece.gearType} for {cost} gold";
                    break;
                }
                // Tapping the base again puts everything back.
                game.Headless.TapNow(BattleSceneGame.Centre((RectTransform)panel.baseGear!.Transform));
                game.Headless.RunFrames(2);
            }
            if (done.StartsWith(action, StringComparison.Ordinal)) break;
        }
        Press(game, "CloseBlacksmithPanel", 0.5f);
        Press(game, "CloseEquipmentPanel", 0.5f);
        return done;
    }

    private static IEnumerable<IAttributeModel> Models(GearModel piece) => piece.gearAttributes.Select(a => a.attributeModel).OfType<IAttributeModel>();

    private static string Worn(GearModel p) => $"{p.gearType}:{p.id}:{p.level}";

    /// <summary>The figures of an account the test compares between what was reported and what each device holds.</summary>
    /// <param name="worn">The equipped pieces; <paramref name="pieces"/> is a digest of every piece's tier, rarity and level.</param>
    private sealed record Figures(int gold, int gems, int playerLevel, int passLevel, int xpAtLevel, int pendingXP, int relics, int gear, string worn, string pieces)
    {
        public static Figures Of(SaveLoadController saves)
        {
            var a = saves.playerUnlockables;
            var gear = saves.gearCollection;
            var worn = string.Join(" ", gear.equippedGear.Values.Select(Worn).Order(StringComparer.Ordinal));
            var pieces = string.Join("\n", gear.gearList.Select(p => $"{p.id}:{p.tier}:{p.rarity}:{p.level}").Order(StringComparer.Ordinal));
            return new(a.numGold, a.numGems, a.playerLevel, a.battlePassLevel, a.playerXPAtLevel, a.gainedXP, a.ComputeRelicCounts(), gear.gearList.Count, worn,
                Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(pieces)))[..16]);
        }
    }

    private static int TotalGold(BattleSceneGame game) =>
        int.Parse(game.GameOverLines.Single(l => l.title == " Total Gold:").value, NumberStyles.Number, CultureInfo.InvariantCulture);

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
        // The card's window stays over the shop, showing the new count, until it is closed.
        Press(game, "CloseUnlockWindow");
        Press(game, "CloseShopPanel", 0.5f);
        Assert.True(InSight(game, game.UIRect("StartButton")), "the shop still covers the menu");
    }

    /// <summary>The account's resource lines of the analytics file (a run's own gold and relics are the run's, not the account's).</summary>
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
            // The gear and scrolls enemies drop are the account's: the run's end puts them in the inventory.
            if (r.itemType == "Gameplay" && r.type is not ("Gear" or "Scrolls") && r.itemId is not ("GameOver" or "XPDoubler" or "ChallengeReward")) continue;
            list.Add(r);
        }
        return list;
    }

    private static int Sum(List<Resource> reports, string type) =>
        reports.Where(r => r.type == type).Sum(r => r.gain ? r.amount : -r.amount);
}
