using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Tests.Foundation;
using Impetra.Game.Tests.Save;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// The data folder of a run copied at many moments, as a kill (crash, power loss) at that moment leaves it: between
/// frames and at every step of every save. Each copy holds one save's files, and a run continued from a copy plays
/// the level that was drawn, with its enemies or its stock, never one drawn again nor one left empty.
/// </summary>
public sealed class ContinueAfterAKillTests : IDisposable
{
    private readonly FolderCopies _copies = new();

    public void Dispose() => _copies.Dispose();

    /// <summary>A copy of the data folder: when it was taken, and the save files in it by name and digest.</summary>
    private sealed record Moment(string When, int Frame, string Folder);

    /// <summary>What a level held as it was drawn: the enemies' record ids, or the relics on offer.</summary>
    private sealed record Drawn(int Frame, List<int> Enemies, List<int> Stock);

    private string Copy(string from) => _copies.Copy(from);

    /// <summary>The save files of a folder after a start has finished or dropped what a save left half done.</summary>
    private static Dictionary<string, string> SaveSetIn(string folder, bool recover)
    {
        if (recover) SaveSet.Recover(folder, SaveLoadController.FileNames);
        return Directory.GetFiles(folder, "*.gd").ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));
    }

    private static bool SameSet(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    [Fact]
    public void A_run_continued_from_the_folder_as_a_kill_left_it_at_any_moment_plays_the_level_that_was_drawn()
    {
        var moments = new List<Moment>();
        var committed = new List<Dictionary<string, string>>();
        var drawn = new Dictionary<(int, int), Drawn>();
        using var first = new BattleSceneGame(31) { Shops = true };
        var dataPath = first.Game.App.DataPath;
        var env = SaveFileEnvironment.FromHost(first.Game);
        SaveFileEnvironment.Current = new SaveFileEnvironment(env.DataPath, env.DeviceId, env.Encryptor)
        {
            ApplicationVersion = env.ApplicationVersion,
            Step = step =>
            {
                // Before a save's first step the folder holds the whole of the save before it.
                if (!Directory.GetFiles(dataPath).Any(f => f.EndsWith(SaveSet.TempSuffix, StringComparison.Ordinal) || f.EndsWith(SaveSet.CommitFile, StringComparison.Ordinal)))
                    committed.Add(SaveSetIn(dataPath, recover: false));
                moments.Add(new Moment("during a save, before " + step, first.Headless.Frame, Copy(dataPath)));
            },
        };

        first.Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(first.Headless.RunUntil(() => first.Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
        first.Headless.RunFrames(2);
        first.Headless.TapNow(first.UIRect("SkipTutorial"));
        // A run that opens on the first region's shop, then fights.
        first.Saves.levelProgress.previousRunLevel = Constants.FreeShopThresholdLevel;
        Constants.rnd = new Random(first.Seed);
        first.StartChosenMode();

        string? lastSeen = null;
        void Watch()
        {
            var saves = first.Saves;
            var progress = saves.levelProgress;
            var snapshot = saves.levelState;
            var level = (progress.regionNumber, progress.levelNumber);
            if (progress.inProgress && snapshot.regionNumber == level.regionNumber && snapshot.levelNumber == level.levelNumber && !drawn.ContainsKey(level))
                drawn[level] = new Drawn(first.Headless.Frame, snapshot.characterModels.Select(c => c.id).ToList(), snapshot.objectIdHealth.Select(p => p.Item1).ToList());
            var files = string.Join("|", Directory.GetFiles(dataPath, "*.gd").Order(StringComparer.Ordinal).Select(f => f + new FileInfo(f).Length + File.GetLastWriteTimeUtc(f).Ticks));
            if (files == lastSeen) return;
            lastSeen = files;
            moments.Add(new Moment($"between frames, at {level} in {first.Game.Scenes.ActiveScene}", first.Headless.Frame, Copy(dataPath)));
        }
        Assert.True(first.PlayUntil(() =>
        {
            Watch();
            return first.LevelsWon >= 3 || first.Outcomes.Contains(false);
        }, 30 * 60 * 20), first.Frozen ?? first.Describe());
        committed.Add(SaveSetIn(dataPath, recover: false));
        Assert.Contains(drawn, d => d.Value.Stock.Count > 0);
        Assert.True(drawn.Count(d => d.Value.Enemies.Count > 0) >= 2, "the run fought fewer than two levels");

        // Every copy, once a start has looked at it, is the whole of one save.
        var afterAKill = moments.Select(m => (m, files: SaveSetIn(m.Folder, recover: true))).ToList();
        foreach (var (m, files) in afterAKill)
            Assert.True(committed.Exists(c => SameSet(c, files)), $"the folder copied {m.When} (frame {m.Frame}) mixes two saves");

        // Continue from copies spread over the run: every copy of a level's opening and end, and some in between.
        var chosen = afterAKill.Select(a => a.m).Where((m, i) => i % 5 == 0 || m.When.Contains("levelState", StringComparison.Ordinal)).ToList();
        var continued = 0;
        foreach (var m in chosen)
        {
            var folder = Copy(m.Folder);
            var progress = new LevelProgressSaveLoad(new SaveFileEnvironment(folder, env.DeviceId, env.Encryptor)).Load();
            if (!progress.inProgress) continue;
            var snapshot = new LevelStateSaveLoad(new SaveFileEnvironment(folder, env.DeviceId, env.Encryptor)).Load();
            var level = (progress.regionNumber, progress.levelNumber);
            var resumed = snapshot.regionNumber == level.regionNumber && snapshot.levelNumber == level.levelNumber;
            // A level not in the copy was not drawn yet when it was taken: the level on screen then was saved.
            if (!resumed)
                Assert.False(drawn.TryGetValue(level, out var d) && d.Frame < m.Frame, $"the level {level} was drawn at frame {drawn.GetValueOrDefault(level)?.Frame} but the folder copied {m.When} (frame {m.Frame}) does not hold it");

            using var next = new BattleSceneGame(77, folder) { Shops = true };
            next.ContinueFromMenu();
            Assert.True(next.PlayUntil(() => next.Turns?.CurrentTurn is PlanningTurn, 30 * 60), $"continued from the folder copied {m.When}: {next.Frozen ?? next.Describe()}");
            Assert.True(next.Player!.health > 0, $"continued from the folder copied {m.When}, the player has no health");
            if (resumed && drawn.TryGetValue(level, out var atOpening))
            {
                var enemies = next.Enemies.Select(e => e.model.id).Order().ToList();
                var stock = next.All<ShopItemComponent>().Where(i => !i.bought).Select(i => i.relicModel.id).Order().ToList();
                Assert.Equal(snapshot.characterModels.Where(c => c.health >= 1).Select(c => c.id).Order(), enemies);
                Assert.Equal(snapshot.objectIdHealth.Select(p => p.Item1).Order(), stock);
                Assert.All(enemies, id => Assert.Contains(id, atOpening.Enemies));
                Assert.All(stock, id => Assert.Contains(id, atOpening.Stock));
                if (atOpening.Enemies.Count > 0) Assert.NotEmpty(enemies);
            }
            Assert.Empty(next.Faults);
            continued++;
        }
        Assert.True(continued >= 8, $"only {continued} of {moments.Count} copies held a run to continue");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_run_left_during_the_revive_offer_shows_the_offer_again_with_the_time_it_had(bool closed, bool revive)
    {
        string folder;
        string left;
        using (var first = new BattleSceneGame(12) { Guards = false })
        {
            first.StartFromMenu();
            Assert.True(first.PlayUntil(() => first.Turns?.CurrentTurn is ShowReviveScreenTurn && first.Shown("ReviveScreen"), 30 * 60 * 20), first.Frozen ?? first.Describe());
            // Four seconds of the countdown go by before the window is closed, or the process killed.
            first.Headless.RunFrames((int)(4 / BattleSceneGame.FrameStep));
            left = first.Find<Impetra.Game.Presentation.ReviveScreen>()!.countdownTimer!.Text;
            Assert.InRange(int.Parse(left, System.Globalization.CultureInfo.InvariantCulture), 6, 7);
            if (closed) first.Game.SetFocus(false);
            folder = Copy(first.Game.App.DataPath);
        }

        using var next = new BattleSceneGame(13, folder);
        next.ContinueFromMenu();
        Assert.True(next.Headless.RunUntil(() => next.Turns?.CurrentTurn is ShowReviveScreenTurn && next.Shown("ReviveScreen"), 120), next.Describe());
        Assert.Equal(left, next.Find<Impetra.Game.Presentation.ReviveScreen>()!.countdownTimer!.Text);
        Assert.True(next.Saves.levelProgress.inProgress);
        if (revive)
        {
            var loads = next.SceneLoads;
            next.Headless.TapNow(next.UIRect("ReviveButton"));
            Assert.True(next.Headless.RunUntil(() => next.SceneLoads > loads, 120));
            Assert.True(next.PlayUntil(() => next.Turns?.CurrentTurn is PlanningTurn, 30 * 60), next.Frozen ?? next.Describe());
            Assert.Equal(Impetra.Game.Presentation.ReviveScreen.RevivedHealth(next.Player!.maxHealth), next.Player.health);
            Assert.NotEmpty(next.Enemies);
        }
        else
        {
            // Left alone, the offer runs out in the time it had and the run ends.
            Assert.False(next.Headless.RunUntil(() => next.Shown("GameOverScreen"), (int)(6 / BattleSceneGame.FrameStep)));
            Assert.True(next.Headless.RunUntil(() => next.Shown("GameOverScreen"), (int)(3 / BattleSceneGame.FrameStep)));
            Assert.False(next.Saves.levelProgress.inProgress);
        }
        Assert.Empty(next.Faults);
    }

    [Fact]
    public void A_focus_loss_between_the_last_blow_and_the_levels_end_then_a_kill_continues_a_fight_not_an_empty_field()
    {
        string folder;
        using (var first = new BattleSceneGame(31))
        {
            first.StartFromMenu();
            Assert.True(first.PlayUntil(() => first.Turns?.CurrentTurn is PlanningTurn, 30 * 60), first.Frozen ?? first.Describe());
            var level = (first.Saves.levelProgress.regionNumber, first.Saves.levelProgress.levelNumber);
            // The last enemy falls; the window loses focus before the level's end is decided, then the process is killed.
            Assert.True(first.PlayUntil(() => !first.Enemies.Any() && first.Outcomes.Count == 0, 30 * 60 * 10), first.Frozen ?? first.Describe());
            first.Game.SetFocus(false);
            Assert.Equal(level, (first.Saves.levelProgress.regionNumber, first.Saves.levelProgress.levelNumber));
            folder = Copy(first.Game.App.DataPath);
        }

        using var next = new BattleSceneGame(32, folder);
        next.ContinueFromMenu();
        Assert.True(next.PlayUntil(() => next.Turns?.CurrentTurn is PlanningTurn, 30 * 60), next.Frozen ?? next.Describe());
        Assert.NotEmpty(next.Enemies);
        Assert.True(next.PlayLevel(30 * 60 * 6), next.Frozen ?? next.Describe());
        Assert.Empty(next.Faults);
    }
}
