using System.IO.Compression;
using Impetra.Game.Services;

namespace Impetra.Game.Progression;

/// <summary>Packs the save files of the data folder into an in-memory zip, for bug reports and for backups.</summary>
public static class SaveLoadBackupUtilities
{
    /// <summary>The pattern of the save files in the data folder.</summary>
    public const string SaveFilePattern = "*.gd";

    /// <summary>
    /// Every file saved anew and then zipped, named <paramref name="filename"/> + ".zip". A failure is logged and gives
    /// an attachment with neither bytes nor name.
    /// </summary>
    public static Attachments GenerateSaveStateInfo(string filename)
    {
        try
        {
            SaveLoadController.instance?.SaveFiles();
            var env = SaveFileEnvironment.Current ?? throw new InvalidOperationException("No save environment has been set up.");
            return new Attachments(CreateZipArchiveInMem(SaveFilesOnDisk(env.DataPath)), filename + ".zip");
        }
        catch (Exception ex)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.analytics, ex.Message));
            return new Attachments(null, null);
        }
    }

    /// <summary>The bytes of a zip holding each file as an entry named by the file's own name, in the order given.</summary>
    public static byte[] CreateZipArchiveInMem(IEnumerable<string> files)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var file in files)
            {
                var entry = zip.CreateEntry(Path.GetFileName(file), CompressionLevel.Optimal);
                using var target = entry.Open();
                using var source = File.OpenRead(file);
                source.CopyTo(target);
            }
        }
        return memory.ToArray();
    }

    /// <summary>The save files of the data folder, in name order.</summary>
    public static IReadOnlyList<string> SaveFilesOnDisk(string dataPath) =>
        Directory.GetFiles(dataPath + "/", SaveFilePattern).Order(StringComparer.Ordinal).ToList();

    /// <summary>"SaveBackup" and the UTC time as year, day, month without a leading zero, "--", hour and minute.</summary>
    public static string BackupName(DateTime utcNow) =>
        "SaveBackup" + utcNow.ToString("yyyy-dd-M--HH-mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps a backup card of the save state when a file that exists cannot be read. The files are zipped as they are
    /// on disk, with the unreadable file itself (already kept aside), and nothing is saved first: saving would put
    /// fresh models in place of what the player had, before the backup could hold it. Nothing raises out of here,
    /// so the load that called it goes on.
    /// </summary>
    public static void BackUpUnreadableFile(SaveFileEnvironment env, string? keptAsidePath)
    {
        try
        {
            var name = BackupName(env.UtcNow());
            var files = SaveFilesOnDisk(env.DataPath).ToList();
            if (keptAsidePath != null && File.Exists(keptAsidePath)) files.Add(keptAsidePath);
            Attachments attachment;
            try
            {
                attachment = new Attachments(CreateZipArchiveInMem(files), name + ".zip");
            }
            catch (Exception ex)
            {
                EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.analytics, ex.Message));
                attachment = new Attachments(null, null);
            }
            var card = new TrelloCard { name = name, attachments = [attachment] };
            new SaveBugLocally(env.DataPath).SaveTrelloCardLocally(card, "/" + name + ".zip");
        }
        catch (Exception ex)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.analytics, "The save backup could not be written: " + ex.Message));
        }
    }
}
