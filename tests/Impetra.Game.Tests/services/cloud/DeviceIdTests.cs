/*
 * Runs two sessions one after the other over the same temporary folder: the first writes the saves
 * and both id files, the test damages those files, and a second session starts an hour later and
 * is checked. Both sessions get null for the cloud store, so whatever comes back was recovered
 * from disk. The first session must be disposed before the files are touched, and the second
 * before Dispose deletes the folder.
 */
using Impetra.Engine;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Progression;
using Impetra.Game.Services;

namespace Impetra.Game.Tests.Cloud;

/// <summary>
/// The device id keys the save files and names the cloud account: one damaged, removed or wrong id file never loses
/// the account, and when saves are kept aside all the same, the log says so at ERROR and the player is told once.
/// </summary>
public sealed class DeviceIdTests : IDisposable
{
    private static readonly DateTime Now = new(2025, 11, 1, 9, 0, 0, DateTimeKind.Utc);

    private readonly string _root = Directory.CreateTempSubdirectory("impetra-deviceid-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string IdFile => Path.Combine(_root, AppInfo.DeviceIdFile);
    private string CopyFile => Path.Combine(_root, AppInfo.DeviceIdCopyFile);

    [Theory]
    [InlineData("the id file removed", LogKind.Warning)]
    [InlineData("the id file garbage", LogKind.Error)]
    [InlineData("the id file names another device", LogKind.Error)]
    [InlineData("the copy removed", null)]
    [InlineData("the copy garbage", LogKind.Warning)]
    public void One_damaged_or_wrong_id_file_keeps_the_account_and_says_so(string damage, LogKind? logged)
    {
        string id;
        using (var first = new CloudDevice(_root, null, Now).Start(waitForCloud: false))
        {
            id = first.Game.App.DeviceId;
            first.Saves.playerUnlockables.numGold = 42;
            first.Saves.SaveFiles();
        }
        // The copy must already hold the bare id, with no line break or other text around it,
        // before either file is damaged.
        Assert.Equal(id, File.ReadAllText(CopyFile));
        switch (damage)
        {
            case "the id file removed": File.Delete(IdFile); break;
            case "the id file garbage": File.WriteAllText(IdFile, "\u00ff\u00fe not an id"); break;
            // A new GUID in N form is 32 clean hex digits, so nothing in the text gives it away;
            // the restart has to find out by other means that it is not this device's id.
            case "the id file names another device": File.WriteAllText(IdFile, Guid.NewGuid().ToString("N")); break;
            case "the copy removed": File.Delete(CopyFile); break;
            default: File.WriteAllText(CopyFile, "half"); break;
        }

        using var again = new CloudDevice(_root, null, Now.AddHours(1)).Start(waitForCloud: false);
        Assert.Equal(id, again.Game.App.DeviceId);
        Assert.Equal(42, again.Saves.playerUnlockables.numGold);
        // Keeping the id in memory is not enough: both files must hold it again, so that a later
        // loss of one still leaves the other.
        Assert.Equal((id, id), (File.ReadAllText(IdFile), File.ReadAllText(CopyFile)));
        Assert.Empty(Directory.GetFiles(_root, "*" + SaveLoad<PlayerUnlockables>.UnreadableMarker + "*"));
        // A null kind fails the pattern and skips the check, so the row with the copy removed says
        // nothing about the log.
        if (logged is { } kind) Assert.Contains(again.Host.Log, l => l.kind == kind && l.text.Contains("device id"));
        Assert.DoesNotContain(again.Texts(), t => t.Contains(CloudSaveController.KeptAsideTitle));
    }

    [Fact]
    public void Both_id_files_lost_keep_every_save_file_aside_log_it_at_error_and_tell_the_player_once()
    {
        using (var first = new CloudDevice(_root, null, Now).Start(waitForCloud: false))
        {
            first.Saves.playerUnlockables.numGold = 42;
            first.Saves.SaveFiles();
        }
        // Read before the restart, because the new session may write its own file under this name;
        // equal bytes then prove the old account was kept unchanged.
        var account = File.ReadAllBytes(Path.Combine(_root, "playerUnlockables.gd"));
        File.Delete(IdFile);
        File.Delete(CopyFile);

        using var again = new CloudDevice(_root, null, Now.AddHours(1)).Start(waitForCloud: false);
        var aside = Directory.GetFiles(_root, "playerUnlockables.gd" + SaveLoad<PlayerUnlockables>.UnreadableMarker + "*");
        Assert.Equal(account, File.ReadAllBytes(Assert.Single(aside)));
        Assert.Contains(again.Host.Log, l => l.kind == LogKind.Error && l.text.Contains("playerUnlockables.gd could not be read"));
        Assert.Contains(again.Host.Log, l => l.kind == LogKind.Error && l.text.Contains("kept aside unread"));
        Assert.Contains(CloudSaveController.KeptAsideTitle, again.Texts());
        Assert.Contains(again.Texts(), t => t.Contains(Path.GetFileName(aside[0])));

        // Told once: back at the menu later in the session, no second notice.
        again.TapCaption("Ok");
        again.Game.Scenes.Load(Scenes.MainMenu);
        again.Headless.RunSeconds(1f);
        Assert.DoesNotContain(CloudSaveController.KeptAsideTitle, again.Texts());
    }
}
