using Impetra.Game.Flow;
using Feature = Impetra.Game.Progression.PlayerUnlockables.FeatureUnlocks;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// A new run from a fresh data folder, played by taps until it ends: won on the game-over screen after the last
/// boss, or lost once the revive is spent (accepted once, or declined), and back to the main menu. The runs are long,
/// so they sit in several classes, which run side by side.
/// </summary>
public static class WholeRun
{
    public static BattleSceneGame.RunEnd? Play(Xunit.Abstractions.ITestOutputHelper output, BattleSceneGame game, bool acceptRevive)
    {
        var end = game.PlayRun(acceptRevive, maxFramesPerLevel: 30 * 60 * 10);
        output.WriteLine($"seed {game.Seed}: {end?.ToString() ?? "frozen"}; levels played {string.Join(" ", game.LevelsPlayed.Select(l => l.region + "." + l.level))}; " +
            $"{game.LevelsWon} won, revives {game.Revives}, frames {game.Headless.Frame}; cards {game.CardTaps} rests {game.RestTaps} " +
            $"chains {game.Chains} guards {game.GuardTaps} parries {game.Parries}");
        Assert.True(end != null, $"seed {game.Seed}: {game.Frozen}; turns: {string.Join(",", game.TurnsSeen.TakeLast(12))}; " + game.Describe());
        Assert.Empty(game.Faults);
        Assert.False(game.Saves.levelProgress.inProgress);
        // Every run defeats enemies in a row, and the screen shows the run's longest streak.
        var maxStreak = game.Saves.playerStats.currentGameMaxStreak;
        Assert.True(maxStreak > 0);
        Assert.Contains(("Max Streak:", maxStreak.ToString(System.Globalization.CultureInfo.InvariantCulture)), game.GameOverLines);
        return end;
    }

    /// <summary>
    /// An account that has the survivor quest meets the survivor right after region 1's boss; one that has the
    /// village meets the crossroads there instead. The room is answered through its buttons (the survivor's state
    /// at each tap beside it) and the run goes on through the region that answer leads to, to the last boss.
    /// </summary>
    public static void PlayThroughTheRoom(Xunit.Abstractions.ITestOutputHelper output, int seed, Feature feature, string answer, string taps)
    {
        using var game = new BattleSceneGame(seed)
        {
            Features = [feature],
            Donates = answer == "Donate",
            CrossroadsPath = feature == Feature.VillageRegion ? answer : "RightOption",
        };
        game.OpenBattle();

        var end = WholeRun.Play(output, game, acceptRevive: true);

        Assert.Equal(BattleSceneGame.RunEnd.Won, end);
        var room = feature == Feature.VillageRegion ? SetupCrossroadsTurn.CrossroadsLevel : SetupCrossroadsTurn.QuestLevel;
        Assert.Equal((1, room), game.LevelsPlayed[game.LevelsPlayed.IndexOf((1, 8)) + 1]);
        Assert.Equal(taps, string.Join(" ", game.RoomButtons.Zip(game.SurvivorStates, (b, s) => b + ":" + s)));
        var village = answer == "RightOption";
        Assert.Equal(village, game.LevelsPlayed.Contains((6, 8)));
        Assert.Equal(!village, game.LevelsPlayed.Contains((2, 8)));
        Assert.Contains((4, 8), game.LevelsPlayed);
        // A level lost and revived is played twice.
        Assert.Equal(game.LevelsPlayed.Count, game.LevelsWon + game.Revives);
        Assert.Equal(feature == Feature.VillageRegion, game.Saves.playerUnlockables.unlockedFeatures.Contains(Feature.VillageRegion));
    }
}

public sealed class WholeRunTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(8)]
    [InlineData(106)]
    [InlineData(102)]
    public void A_player_who_guards_wins_the_run_through_every_region(int seed)
    {
        using var game = new BattleSceneGame(seed);
        game.OpenBattle();

        var end = WholeRun.Play(output, game, acceptRevive: true);

        Assert.Equal(BattleSceneGame.RunEnd.Won, end);
        Assert.Equal(4, game.LevelsPlayed.Max(l => l.region));
        Assert.Equal(game.LevelsPlayed.Count, game.LevelsWon);
    }
}

public sealed class WholeRunShopTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(8)]
    public void A_player_who_shops_spends_the_run_gold_on_relics_that_join_at_once_and_wins(int seed)
    {
        using var game = new BattleSceneGame(seed) { Shops = true };
        game.OpenBattle();

        Assert.Equal(BattleSceneGame.RunEnd.Won, WholeRun.Play(output, game, acceptRevive: true));
        Assert.NotEmpty(game.RelicsBought);
        // What was bought stayed the run's: the game-over screen ends the run, so the loadout still lists them.
        Assert.All(game.RelicsBought, id => Assert.Contains(id, game.Saves.playerLoadout.playerRelics));
    }
}

public sealed class WholeRunLossTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(8, false)]
    [InlineData(5, true)]
    public void A_player_who_never_guards_loses_the_run_after_the_revive(int seed, bool acceptRevive)
    {
        using var game = new BattleSceneGame(seed) { Guards = false };
        // A day of the first season, so the pass the experience goes to does not follow the calendar.
        game.Game.Services.Add(new Impetra.Game.Foundation.Save.UtcClock(() => new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc)));
        game.OpenBattle();

        var end = WholeRun.Play(output, game, acceptRevive);

        Assert.Equal(BattleSceneGame.RunEnd.Lost, end);
        Assert.Equal(acceptRevive ? 1 : 0, game.Revives);
        Assert.Equal(acceptRevive ? 2 : 1, game.Outcomes.Count(o => !o));
        // The run's total gold went into the account, and its file, when the game-over burst started.
        var total = int.Parse(game.GameOverLines.Single(l => l.title == " Total Gold:").value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(total > 0);
        Assert.Equal(total, game.Saves.playerUnlockables.numGold);
        Assert.Equal(total, global::Impetra.Game.Progression.PlayerUnlockablesSaveLoad.instance.Load().numGold);

        // Back at the menu the run's doubled score flies in as experience and becomes battle-pass levels.
        var score = game.GameOverLines.Single(l => l.title == Impetra.Game.Presentation.GameOverScreen.ScoreTitle).value;
        var earned = int.Parse(score[(score.LastIndexOf('=') + 1)..].Trim(), System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture);
        game.Headless.RunSeconds(3f);
        var account = game.Saves.playerUnlockables;
        var pass = Impetra.Game.Progression.BattlePassManager.instance!.activeBattlePassModel!;
        Assert.Equal("Season of Embers", pass.name);
        Assert.True(earned > 0);
        Assert.Equal(0, account.gainedXP);
        Assert.True(account.battlePassLevel < pass.HighestLevel);
        var spent = Enumerable.Range(1, account.battlePassLevel).Sum(l => pass.Tier(l)!.xpCost);
        Assert.Equal(earned, spent + account.playerXPAtLevel);
    }
}

public sealed class WholeRunQuestRoomTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(8, Feature.SurvivorQuest, "Deny", "Deny:Default")]
    // Without the apple and the cloak the survivor is not helped ("That doesn't help.."), and the player leaves.
    [InlineData(106, Feature.SurvivorQuest, "Donate", "Donate:Default Deny:None")]
    public void An_unlocked_room_after_region_one_is_played_through_its_buttons(int seed, Feature feature, string answer, string taps) =>
        WholeRun.PlayThroughTheRoom(output, seed, feature, answer, taps);
}

public sealed class WholeRunCrossroadsTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(8, Feature.VillageRegion, "LeftOption", "LeftOption:Saved")]
    [InlineData(13, Feature.VillageRegion, "RightOption", "RightOption:Saved")]
    public void An_unlocked_room_after_region_one_is_played_through_its_buttons(int seed, Feature feature, string answer, string taps) =>
        WholeRun.PlayThroughTheRoom(output, seed, feature, answer, taps);
}
