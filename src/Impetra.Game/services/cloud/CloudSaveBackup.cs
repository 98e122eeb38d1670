using Impetra.Game.Progression;
using Keys = Impetra.Game.Services.CloudSaveController.CloudSaveKeys;

namespace Impetra.Game.Services;

/// <summary>
/// The account record's backups in the cloud: a ring of five copies of the record as it stood in the cloud, taken
/// before the record there is overwritten (when it is a day newer than the newest copy, comes from another version
/// of the game, or cannot be read), and one copy from the previous version of the game. A lost account is restored
/// from the best of them.
/// </summary>
public sealed class CloudSaveBackup
{
    private readonly CloudSaveController _controller;

    public CloudSaveBackup(CloudSaveController controller) => _controller = controller;

    public int maxNumBackups = Constants.Backups.NumBackups;

    private Engine.Cloud.CloudKeyValueService Service => _controller.Service;

    private static string RunningVersion => SaveFileEnvironment.Current?.ApplicationVersion ?? "";

    /// <summary>Copies the cloud's account record into the next slot of the ring, and into the last-version slot when due.</summary>
    public void SaveBackup()
    {
        var index = Service.GetInt(Keys.currentBackupIndex);
        var bytes = Service.GetBytes(Keys.PlayerUnlockables);
        if (bytes is { Length: > 0 } && HeldInRing(bytes))
        {
            // The record is a copy of a backup already (a restore put it there): another slot would only push out a
            // different good copy.
            Log("The cloud record is already in the backups; no slot is used");
            return;
        }
        var slot = Modulo(index + 1, maxNumBackups);
        Service.SetInt(Keys.currentBackupIndex, slot);
        if (bytes == null || bytes.Length == 0)
        {
            EngineLog.Log("Current data is null!");
            return;
        }
        Service.SetBytes(Keys.GetPlayerUnlockablesBackup(slot), bytes);
        // The last-version copy is the one way back to a record an older version wrote: only a record that reads
        // (not one caught half-written) may take its place.
        if (!PlayerUnlockablesSaveLoad.instance.DeSerializeFromByteArray(bytes, out var record))
        {
            EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.cloud, "The cloud account record cannot be read; it is kept in backup slot " + slot.ToString(CultureInfo.InvariantCulture) + ", the last-version copy stays"));
            return;
        }
        var lastVersion = Service.GetBytes(Keys.LastVersionPlayerUnlockables);
        if (lastVersion == null || lastVersion.Length == 0)
        {
            Log("No last version meta saved, saving current version");
            Service.SetBytes(Keys.LastVersionPlayerUnlockables, bytes);
            return;
        }
        if (record.applicationVersion == RunningVersion) return;
        Log(string.Format(CultureInfo.InvariantCulture, "Backup version {0} does not match current version {1}, saving a LastVersion backup", record.applicationVersion, RunningVersion));
        Service.SetBytes(Keys.LastVersionPlayerUnlockables, bytes);
    }

    // True when a slot already holds this record, byte for byte or apart from the stamp a restore gives the copy it
    // installs (so a second restore in a row does not push a good backup out of the ring with a copy of another).
    private bool HeldInRing(byte[] bytes)
    {
        PlayerUnlockables? record = null;
        for (var i = 0; i < maxNumBackups; i++)
        {
            if (Service.GetBytes(Keys.GetPlayerUnlockablesBackup(i)) is not { Length: > 0 } held) continue;
            if (held.AsSpan().SequenceEqual(bytes)) return true;
            if (record == null && !PlayerUnlockablesSaveLoad.instance.DeSerializeFromByteArray(bytes, out record)) return false;
            if (PlayerUnlockablesSaveLoad.instance.DeSerializeFromByteArray(held, out var copy) && SameApartFromStamp(record!, copy)) return true;
        }
        return false;
    }

    private static bool SameApartFromStamp(PlayerUnlockables record, PlayerUnlockables copy)
    {
        copy.lastModifiedTime = record.lastModifiedTime;
        copy.applicationVersion = record.applicationVersion;
        return record.Equals(copy) && record.numGold == copy.numGold;
    }

    /// <summary>True when the cloud record is at least a day newer than the newest backup, or from another version.</summary>
    public bool IsItTimeToMakeAnotherBackup()
    {
        var newest = Read(Keys.GetPlayerUnlockablesBackup(Modulo(Service.GetInt(Keys.currentBackupIndex), maxNumBackups)));
        var cloud = Read(Keys.PlayerUnlockables);
        var days = (int)(cloud.lastModifiedTime - newest.lastModifiedTime).TotalDays;
        var due = false;
        if (days >= Constants.Backups.NumDaysBeforeBackup)
        {
            Log("Our last backup was made a day ago, make another one");
            due = true;
        }
        if (cloud.applicationVersion != RunningVersion)
        {
            Log("We have upgraded our version, make a backup");
            return true;
        }
        return due;
    }

    /// <summary>
    /// Installs the best backup that beats the record in use (more relic copies, then the later stamp, then the
    /// higher change counter; the earlier candidate wins a tie) and uploads it; true when one was installed.
    /// </summary>
    public bool RestoreLatestBackup()
    {
        var saves = SaveLoadController.instance ?? throw new InvalidOperationException("Restoring needs the save controller.");
        var candidates = new List<string> { Keys.LastVersionPlayerUnlockables };
        for (var i = 0; i < Constants.Backups.NumBackups; i++) candidates.Add(Keys.GetPlayerUnlockablesBackup(i));
        var best = saves.playerUnlockables;
        var found = false;
        foreach (var key in candidates)
        {
            var candidate = Read(key);
            var when = candidate.lastModifiedTime.ToString("d", CultureInfo.CurrentCulture);
            if (!best.DetermineIfWeAreUpToDateGreedy(candidate) && !best.Equals(candidate))
            {
                EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "A newer version found from {0}", when));
                best = candidate;
                found = true;
            }
            else EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Backup from {0} was not newer than current.", when));
        }
        if (!found) return false;
        // Stamped now: the restored record is the newest change, so the next synchronisation keeps it instead of
        // putting the record it replaced back from the cloud.
        best.UpdateLastModifiedTime();
        saves.playerUnlockables = best;
        _controller.UploadAllData();
        return true;
    }

    private PlayerUnlockables Read(string key) => PlayerUnlockablesSaveLoad.instance.DeSerializeFromByteArray(Service.GetBytes(key));

    private static int Modulo(int value, int ring) => ring <= 0 ? 0 : ((value % ring) + ring) % ring;

    private static void Log(string message) => EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.cloud, message));
}
