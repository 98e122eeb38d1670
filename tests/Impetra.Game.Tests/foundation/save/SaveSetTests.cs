using Impetra.Engine;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Save;

/// <summary>
/// A save of several files is one unit: the data folder copied at every step of a save (as the end of the process
/// at that moment leaves it) and started again holds the whole earlier save or the whole new one.
/// </summary>
public sealed class SaveSetTests : IDisposable
{
    private readonly ControllerHost _host = new();
    private readonly FolderCopies _copies = new();

    public void Dispose()
    {
        _host.Dispose();
        _copies.Dispose();
    }

    /// <summary>Every saved model of the controller marked with <paramref name="mark"/>, so a file tells which save wrote it.</summary>
    private static void Mark(SaveLoadController saves, int mark)
    {
        saves.levelProgress.levelListIndex = mark;
        saves.levelState.regionNumber = mark;
        saves.playerLoadout.playerGold = mark;
        saves.playerStats.numGamesPlayed = mark;
        saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary[(9, 9)] = (mark, mark);
        saves.playerUnlockables.numGold = mark;
        saves.iapShopState.dailyShopEndTime = new DateTime(2030, 1, mark, 0, 0, 0, DateTimeKind.Utc);
        saves.gearCollection.gearScrollCounts[Impetra.Game.Gear.GearModel.GearType.Weapon] = mark;
    }

    /// <summary>The mark of each save file a controller started in the folder reads.</summary>
    private static int[] Marks(SaveLoadController saves) =>
    [
        saves.levelProgress.levelListIndex, saves.levelState.regionNumber, saves.playerLoadout.playerGold, saves.playerStats.numGamesPlayed,
        saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary.GetValueOrDefault((9, 9)).Item1, saves.playerUnlockables.numGold,
        saves.iapShopState.dailyShopEndTime.Day, saves.gearCollection.gearScrollCounts.GetValueOrDefault(Impetra.Game.Gear.GearModel.GearType.Weapon),
    ];

    private string Copy(string from) => _copies.Copy(from);

    /// <summary>Marks every model with <paramref name="mark"/> and saves, telling <paramref name="step"/> before each change the save makes to the folder.</summary>
    private void SaveWatched(SaveLoadController saves, int mark, Action<string> step)
    {
        SaveFileEnvironment.Current = new SaveFileEnvironment(_host.DataPath, _host.Host.App.DeviceId, _host.Environment.Encryptor)
        {
            ApplicationVersion = _host.Environment.ApplicationVersion,
            Step = step,
        };
        Mark(saves, mark);
        saves.SaveFiles();
        SaveFileEnvironment.Current = _host.Environment;
    }

    [Fact]
    public void A_kill_at_any_step_of_a_save_of_every_file_leaves_the_whole_earlier_save_or_the_whole_new_one()
    {
        var saves = _host.Start();
        Mark(saves, 1);
        saves.SaveFiles();

        var steps = new List<(string step, string copy)>();
        SaveWatched(saves, 2, step => steps.Add((step, Copy(_host.DataPath))));
        steps.Add(("done", Copy(_host.DataPath)));
        _host.Foundation.Dispose();

        // Eight files written beside their targets, the commit record, eight renames, the record removed.
        Assert.Equal(18, steps.Count - 1);
        var seen = new List<int>();
        foreach (var (step, copy) in steps)
        {
            using var again = new ControllerHost(copy);
            var marks = Marks(again.Start());
            Assert.True(marks.All(m => m == 1) || marks.All(m => m == 2), $"after a kill before '{step}' the files are of two saves: {string.Join(",", marks)}");
            seen.Add(marks[0]);
            // Nothing a save left half done stays in the folder.
            Assert.DoesNotContain(again.FilesOnDisk(), f => f.EndsWith(SaveSet.TempSuffix, StringComparison.Ordinal) || f == SaveSet.CommitFile);
        }
        // Up to the commit record the earlier save stands; from the first rename on, the new one.
        var committed = steps.FindIndex(s => s.step.StartsWith("rename", StringComparison.Ordinal));
        Assert.All(seen.Take(committed), m => Assert.Equal(1, m));
        Assert.All(seen.Skip(committed), m => Assert.Equal(2, m));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void A_save_whose_writer_fails_part_way_leaves_the_earlier_save_whole_and_the_next_save_writes_it_all(int failingFile)
    {
        var saves = _host.Start();
        Mark(saves, 1);
        saves.SaveFiles();

        var opened = 0;
        SaveFileEnvironment.Current = new SaveFileEnvironment(_host.DataPath, _host.Host.App.DeviceId, _host.Environment.Encryptor)
        {
            ApplicationVersion = _host.Environment.ApplicationVersion,
            CreateFile = path => ++opened == failingFile ? throw new IOException("No space left on device") : new FileStream(path, FileMode.Create, FileAccess.Write),
        };
        Mark(saves, 2);
        Assert.Throws<IOException>(saves.SaveFiles);
        Assert.True(saves.lastSaveFailed);
        SaveFileEnvironment.Current = _host.Environment;
        Assert.DoesNotContain(_host.FilesOnDisk(), f => f.EndsWith(SaveSet.TempSuffix, StringComparison.Ordinal) || f == SaveSet.CommitFile);

        using (var copy = new ControllerHost(Copy(_host.DataPath)))
            Assert.All(Marks(copy.Start()), m => Assert.Equal(1, m));

        _host.Host.MakeCurrent();
        SaveFileEnvironment.Current = _host.Environment;
        saves.SaveFiles();
        _host.Foundation.Dispose();
        using var again = new ControllerHost(_host.DataPath);
        Assert.All(Marks(again.Start()), m => Assert.Equal(2, m));
    }

    [Fact]
    public void A_commit_record_that_names_files_another_save_has_since_replaced_finishes_nothing()
    {
        var saves = _host.Start();
        Mark(saves, 1);
        saves.SaveFiles();
        string? kept = null;
        SaveWatched(saves, 2, step =>
        {
            if (step == "remove " + SaveSet.CommitFile) kept = File.ReadAllText(Path.Combine(_host.DataPath, SaveSet.CommitFile));
        });
        Mark(saves, 3);
        saves.SaveFiles();
        // The record of save 2 comes back (a removal the disk never kept), beside a save cut short before its commit.
        File.WriteAllText(Path.Combine(_host.DataPath, SaveSet.CommitFile), kept);
        File.WriteAllText(Path.Combine(_host.DataPath, "levelProgress.gd" + SaveSet.TempSuffix), "half a file");
        _host.Foundation.Dispose();

        using var again = new ControllerHost(_host.DataPath);
        Assert.All(Marks(again.Start()), m => Assert.Equal(3, m));
        Assert.Contains(again.Foundation.Lines, l => l.Contains("A save cut short before it was committed was dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// The files of a save and its commit record are flushed side by side, so a power loss may keep the whole record
    /// and only part of a file it names (or of each): the next start drops that save and the earlier one stands.
    /// </summary>
    [Theory]
    [InlineData("levelProgress.gd")]
    [InlineData("gearCollection-beta.gd")]
    [InlineData("every file")]
    public void A_whole_commit_record_beside_a_file_the_disk_kept_only_in_part_finishes_nothing(string cut)
    {
        var saves = _host.Start();
        Mark(saves, 1);
        saves.SaveFiles();
        string? copy = null;
        SaveWatched(saves, 2, step =>
        {
            if (step.StartsWith("rename", StringComparison.Ordinal)) copy ??= Copy(_host.DataPath);
        });
        _host.Foundation.Dispose();

        Assert.NotNull(copy);
        Assert.True(File.Exists(Path.Combine(copy, SaveSet.CommitFile)));
        foreach (var temp in Directory.GetFiles(copy, "*" + SaveSet.TempSuffix))
        {
            if (cut != "every file" && Path.GetFileName(temp) != cut + SaveSet.TempSuffix) continue;
            var bytes = File.ReadAllBytes(temp);
            File.WriteAllBytes(temp, bytes[..(bytes.Length / 2)]);
        }
        using var again = new ControllerHost(copy);
        Assert.All(Marks(again.Start()), m => Assert.Equal(1, m));
        Assert.Contains(again.Foundation.Lines, l => l.Contains("A save cut short before it was committed was dropped", StringComparison.Ordinal));
        Assert.DoesNotContain(again.FilesOnDisk(), f => f.EndsWith(SaveSet.TempSuffix, StringComparison.Ordinal) || f == SaveSet.CommitFile);
    }

    [Fact]
    public void A_commit_record_that_names_a_file_other_than_the_saves_finishes_nothing()
    {
        var saves = _host.Start();
        Mark(saves, 1);
        saves.SaveFiles();
        var idFile = Path.Combine(_host.DataPath, AppInfo.DeviceIdFile);
        var id = File.ReadAllText(idFile);
        var other = System.Text.Encoding.ASCII.GetBytes("another device");
        File.WriteAllBytes(idFile + SaveSet.TempSuffix, other);
        File.WriteAllText(Path.Combine(_host.DataPath, SaveSet.CommitFile),
            $"impetra save set 1\n{AppInfo.DeviceIdFile} {other.Length} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(other))}\nend\n");
        _host.Foundation.Dispose();

        using var again = new ControllerHost(_host.DataPath);
        Assert.All(Marks(again.Start()), m => Assert.Equal(1, m));
        Assert.Equal(id, File.ReadAllText(idFile));
        Assert.DoesNotContain(again.FilesOnDisk(), f => f == SaveSet.CommitFile);
    }
}
