using Impetra.Game.Flow;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Game.Services;

/// <summary>
/// Turns one model kind into cloud bytes and back. Bytes from the cloud are outside input: they are read by the save
/// files' own allow-listed graph reader, onto the game's saved classes only, and repaired like a file. Whatever cannot
/// be read that way (absent, damaged, another type) is logged and gives a fresh model, which never wins against a
/// stamped local one.
/// </summary>
public abstract class ICloudSaveItemDeserializer
{
    /// <summary>A fresh model, stamped with the earliest date-time.</summary>
    public abstract ICloudSaveItem Create();

    /// <summary>The repair of a model just read; nothing unless a kind needs one.</summary>
    public virtual void VerifyFields(ICloudSaveItem loadout)
    {
    }

    /// <summary>The model's plain object graph. A writer error passes to the caller.</summary>
    public abstract byte[] SerializeToByteArray(ICloudSaveItem saveClass);

    /// <summary>The model read and repaired, or a fresh one (and a log line) for absent or unreadable bytes.</summary>
    public ICloudSaveItem DeSerializeFromByteArray(byte[]? saveString)
    {
        TryDeSerializeFromByteArray(saveString, out var model);
        return model;
    }

    /// <summary>As <see cref="DeSerializeFromByteArray"/>, telling whether the bytes were present and readable.</summary>
    public abstract bool TryDeSerializeFromByteArray(byte[]? saveString, out ICloudSaveItem model);

    /// <summary>
    /// Made on the main thread: a reader of <paramref name="bytes"/> that may run on any other (the graph only, no
    /// repair, no log line; it raises on bytes it cannot read), or null when the kind has none.
    /// </summary>
    internal virtual Func<ICloudSaveItem>? OffThreadReader(byte[] bytes) => null;
}

/// <summary>The reader of a model kind that has a save file: the file's own reader, repair and fresh model.</summary>
public sealed class SaveFileCloudDeserializer<T>(Func<SaveLoad<T>> file) : ICloudSaveItemDeserializer where T : class, ICloudSaveItem
{
    public override ICloudSaveItem Create() => file().Create();

    public override void VerifyFields(ICloudSaveItem loadout)
    {
        if (loadout is T model) file().VerifyFields(model);
    }

    public override byte[] SerializeToByteArray(ICloudSaveItem saveClass) =>
        file().SerializeToByteArray(saveClass as T ?? throw new ArgumentException($"A {saveClass.GetType().Name} is not a {typeof(T).Name}.", nameof(saveClass)));

    internal override Func<ICloudSaveItem>? OffThreadReader(byte[] bytes)
    {
        var handler = file();
        return () => handler.ReadGraph(bytes);
    }

    public override bool TryDeSerializeFromByteArray(byte[]? saveString, out ICloudSaveItem model)
    {
        if (saveString == null || saveString.Length == 0)
        {
            EngineLog.Log($"No cloud value for {typeof(T).Name}: a fresh one stands in.");
            model = Create();
            return false;
        }
        // The reader logs what it could not read and hands out a fresh model in its place.
        var read = file().DeSerializeFromByteArray(saveString, out var typed);
        model = typed;
        return read;
    }
}

/// <summary>
/// Keeps one saved model of the save controller in step with its cloud value: the copy that wins the model's own
/// comparison stays, the local one by being uploaded, the cloud one by replacing the model whole.
/// </summary>
public abstract class ICloudSaveItemManager
{
    protected ICloudSaveItemManager(ICloudSaveItemDeserializer deserializer) => this.deserializer = deserializer;

    public readonly ICloudSaveItemDeserializer deserializer;

    /// <summary>The model the save controller holds.</summary>
    public abstract ICloudSaveItem item { get; set; }

    public abstract string saveKey { get; }

    /// <summary>The model held now and its stamp, read without the log dump of <see cref="item"/>.</summary>
    internal abstract (object Model, DateTime Stamp) Current { get; }

    // What the last decision saw: the device's cloud bytes (the service gives a new array for every new value) and
    // the local model with its stamp. Both unchanged, the decision would come out the same and change nothing.
    private (byte[]? Bytes, object? Model, DateTime Stamp) _settled;

    /// <summary>True when neither the cloud copy on the device nor the local model changed since the last decision.</summary>
    internal bool Unchanged => _settled.Model != null && ReferenceEquals(_settled.Bytes, Controller.Service.GetBytes(saveKey))
                               && ReferenceEquals(_settled.Model, Current.Model) && _settled.Stamp == Current.Stamp;

    internal void Settle()
    {
        var (model, stamp) = Current;
        _settled = (Controller.Service.GetBytes(saveKey), model, stamp);
    }

    /// <summary>Set when the manager runs inside a controller; the values it reads and writes.</summary>
    internal CloudSaveController? controller;

    private CloudSaveController Controller => controller ?? throw new InvalidOperationException("The item manager is not part of a cloud save controller.");

    /// <summary>
    /// Compares the model with its cloud copy: uploads the local one and answers true when it wins, otherwise puts
    /// the cloud copy in its place and answers false.
    /// </summary>
    public bool Sync()
    {
        // Nothing changed on either side since the last decision: it stands, and no model is built to find that out.
        if (Unchanged) return _settledUploaded;
        var bytes = Controller.Service.GetBytes(saveKey);
        bool readable;
        ICloudSaveItem cloud;
        if (_prepared is { } prepared && ReferenceEquals(prepared.Bytes, bytes))
        {
            // Read off the main thread already: only the repair is left.
            cloud = prepared.Model;
            deserializer.VerifyFields(cloud);
            readable = true;
        }
        else readable = deserializer.TryDeSerializeFromByteArray(bytes, out cloud);
        _prepared = null;
        // A value that is there but cannot be read is no copy of the model: it never takes the local model's place.
        var unreadable = !readable && bytes is { Length: > 0 };
        if (unreadable || item.VerifyIfWeAreUpToDate(cloud))
        {
            UploadData();
            return _settledUploaded = true;
        }
        // A local model untouched since the last decision still has the graph the device held then: no need to
        // write it out again just to see whether the cloud copy differs from it.
        var localUnchanged = _settled.Model != null && ReferenceEquals(_settled.Model, Current.Model) && _settled.Stamp == Current.Stamp;
        Controller.BeforeLocalReplaced(this, bytes, localUnchanged ? _settled.Bytes : null);
        item = cloud;
        Settle();
        return _settledUploaded = false;
    }

    private bool _settledUploaded;
    private (byte[] Bytes, ICloudSaveItem Model)? _prepared;

    /// <summary>
    /// On the main thread: a reader for the cloud copy when it changed since the last decision (to run off the main
    /// thread before the next one), with the bytes it reads; null when there is nothing new to read.
    /// </summary>
    internal Func<ICloudSaveItem>? PrepareReader(out byte[]? bytes)
    {
        bytes = Controller.Service.GetBytes(saveKey);
        if (bytes is not { Length: > 0 } || ReferenceEquals(bytes, _settled.Bytes) || (_prepared is { } p && ReferenceEquals(p.Bytes, bytes))) return null;
        return deserializer.OffThreadReader(bytes);
    }

    /// <summary>The model read off the main thread from <paramref name="bytes"/>, for the next decision.</summary>
    internal void Prepared(byte[] bytes, ICloudSaveItem model) => _prepared = (bytes, model);

    public void UploadData()
    {
        Controller.Service.SetBytes(saveKey, deserializer.SerializeToByteArray(item));
        Settle();
        _settledUploaded = true;
    }

    public void OverwriteLocalData(ICloudSaveItem cloudData) => item = cloudData;

    public void OverwriteLocalData()
    {
        var bytes = Controller.Service.GetBytes(saveKey);
        if (!deserializer.TryDeSerializeFromByteArray(bytes, out var cloud) && bytes is { Length: > 0 }) return;
        Controller.BeforeLocalReplaced(this, bytes);
        item = cloud;
    }

    /// <summary>The bytes the local model would upload, to tell whether a replacement changes anything.</summary>
    internal byte[]? LocalBytes()
    {
        try
        {
            return deserializer.SerializeToByteArray(item);
        }
        catch (Exception)
        {
            return null;
        }
    }

    protected static SaveLoadController Saves =>
        SaveLoadController.instance ?? throw new InvalidOperationException("The cloud save needs the save controller.");
}

/// <summary>
/// The manager of one save file the save controller holds: how to read and replace its model there, and the stamp the
/// decision compares. <paramref name="logs"/> writes the model's debug line each time it is read or replaced.
/// </summary>
public abstract class SaveFileCloudSaveItemManager<T>(
    Func<SaveLoad<T>> file, string key, Func<SaveLoadController, T> held, Action<SaveLoadController, T> replace,
    Func<T, DateTime> stamp, Action<T>? logs = null)
    : ICloudSaveItemManager(new SaveFileCloudDeserializer<T>(file)) where T : class, ICloudSaveItem
{
    public override ICloudSaveItem item
    {
        get
        {
            var model = held(Saves);
            logs?.Invoke(model);
            return model;
        }
        set
        {
            replace(Saves, (T)value);
            logs?.Invoke(held(Saves));
        }
    }

    public override string saveKey => key;

    internal override (object Model, DateTime Stamp) Current
    {
        get
        {
            var model = held(Saves);
            return (model, stamp(model));
        }
    }
}

public sealed class ChallengeRewardLoadoutCloudSaveItemManager() : SaveFileCloudSaveItemManager<ChallengeRewardLoadout>(
    () => ChallengeRewardLoadoutSaveLoad.instance, CloudSaveController.CloudSaveKeys.ChallengeReward,
    s => s.challengeRewardLoadout, (s, m) => s.challengeRewardLoadout = m, m => m.lastModifiedTime);

public sealed class LevelProgressCloudSaveItemManager() : SaveFileCloudSaveItemManager<LevelProgress>(
    () => LevelProgressSaveLoad.instance, CloudSaveController.CloudSaveKeys.LevelProgress,
    s => s.levelProgress, (s, m) => s.levelProgress = m, m => m.lastModifiedTime, m => m.LogObject());

public sealed class LevelStateCloudSaveItemManager() : SaveFileCloudSaveItemManager<LevelState>(
    () => LevelStateSaveLoad.instance, CloudSaveController.CloudSaveKeys.LevelState,
    s => s.levelState, (s, m) => s.levelState = m, m => m.lastModifiedTime);

public sealed class PlayerLoadoutCloudSaveItemManager() : SaveFileCloudSaveItemManager<PlayerLoadout>(
    () => PlayerLoadoutSaveLoad.instance, CloudSaveController.CloudSaveKeys.PlayerLoadout,
    s => s.playerLoadout, (s, m) => s.playerLoadout = m, m => m.lastModifiedTime, m => m.LogObject());

public sealed class PlayerStatsCloudSaveItemManager() : SaveFileCloudSaveItemManager<PlayerStats>(
    () => PlayerStatsSaveLoad.instance, CloudSaveController.CloudSaveKeys.PlayerStats,
    s => s.playerStats, (s, m) => s.playerStats = m, m => m.lastModifiedTime);

public sealed class GearCollectionCloudSaveItemManager() : SaveFileCloudSaveItemManager<GearCollection>(
    () => GearCollectionSaveLoad.instance, CloudSaveController.CloudSaveKeys.GearCollection,
    s => s.gearCollection, (s, m) => s.gearCollection = m, m => m.lastModifiedTime);
