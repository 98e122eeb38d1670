using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Text;
using Impetra.Engine;

namespace Impetra.Game.Foundation.Save;

/// <summary>
/// The save file of one model type. A file holds the model's object graph as Base64 text, enciphered with the
/// built-in key and again with the device key, stored as the only string of a one-object stream. Reading never
/// raises: any failure gives a fresh model from <see cref="Create"/> and one line in the log. Writing raises every
/// failure to the caller, but only ever replaces a file with a complete new one.
/// </summary>
public abstract class SaveLoad<T> where T : class
{
    /// <summary>Suffix of a file being written; it replaces the save only once it is complete.</summary>
    public const string TempSuffix = DurableFiles.TempSuffix;

    /// <summary>Marker in the name of an unreadable file kept aside.</summary>
    public const string UnreadableMarker = ".unreadable-";

    private readonly SaveFileEnvironment? _environment;
    private readonly AllowDifferentAssemblyBinder _outerBinder;
    private readonly AllowInexactMatchSerializationBinder _innerBinder;

    protected SaveLoad(SaveFileEnvironment? environment = null, SavedTypes? types = null)
    {
        _environment = environment;
        Types = types ?? SavedTypes.ForAssemblies(typeof(SavedTypes).Assembly, typeof(T).Assembly);
        _outerBinder = new AllowDifferentAssemblyBinder(Types);
        _innerBinder = new AllowInexactMatchSerializationBinder(Types);
    }

    /// <summary>The model most recently saved or loaded through this handler.</summary>
    public T? playerLoadout { get; private set; }

    /// <summary>The file name, beginning with "/".</summary>
    public abstract string SAVEFILENAME { get; }

    public SavedTypes Types { get; }

    public SaveFileEnvironment Environment =>
        _environment ?? SaveFileEnvironment.Current ?? throw new InvalidOperationException("No save environment has been set up.");

    /// <summary>The data folder joined directly with the file name.</summary>
    public string FilePath
    {
        get
        {
            var name = SAVEFILENAME;
            if (name.Length < 2 || name[0] != '/' || name.IndexOfAny(['/', '\\'], 1) >= 0 || name.Contains(".."))
                throw new InvalidOperationException($"'{name}' is not a save file name.");
            return Environment.DataPath + name;
        }
    }

    /// <summary>Where the last unreadable file was kept aside, or null.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>A fresh model with default content.</summary>
    public abstract T Create();

    /// <summary>The graph last written to the file or read from it, to tell whether the model has changed since.</summary>
    private byte[]? _graphOnDisk;

    /// <summary>The file <see cref="_graphOnDisk"/> belongs to (handlers outlive a data folder).</summary>
    private string? _graphPath;

    /// <summary>Writes <paramref name="model"/>. The old file stays whole until the new one is completely on disk.</summary>
    public virtual void Save(T model) => Write(model, SerializeToByteArray(model));

    /// <summary>
    /// Writes <paramref name="model"/> only when its graph differs from the one last written or read; true when it
    /// wrote. <paramref name="onChange"/> runs on a model that differs from a file written or read before, ahead of
    /// taking its final graph (the stamp of a change that did not stamp itself); a model never on disk keeps its
    /// stamps, so a fresh model never looks newer than a copy from elsewhere.
    /// </summary>
    public bool SaveIfChanged(T model, Action<T>? onChange = null)
    {
        var graph = SerializeToByteArray(model);
        if (IsOnDisk(graph)) return false;
        if (onChange != null && _graphOnDisk != null && _graphPath == FilePath)
        {
            onChange(model);
            graph = SerializeToByteArray(model);
        }
        Write(model, graph);
        return true;
    }

    /// <summary>Whether the model's graph differs from the one last written or read.</summary>
    public bool HasChanged(T model) => !IsOnDisk(SerializeToByteArray(model));

    private bool IsOnDisk(byte[] graph) =>
        _graphOnDisk != null && _graphPath == FilePath && graph.AsSpan().SequenceEqual(_graphOnDisk) && File.Exists(_graphPath);

    private void Write(T model, byte[] graph)
    {
        // The graph's Base64 text under both cipher layers, kept as ASCII bytes from the graph to the file.
        var textLength = Base64.GetMaxEncodedToUtf8Length(graph.Length);
        var innerLength = StringEncryptor.EncryptedLength(textLength);
        var env = Environment;
        var bytes = NrbfGraphWriter.StringStream(StringEncryptor.EncryptedLength(innerLength), out var outerAt);
        var scratch = ArrayPool<byte>.Shared.Rent(textLength + innerLength);
        try
        {
            var text = scratch.AsSpan(0, textLength);
            var inner = scratch.AsSpan(textLength, innerLength);
            Base64.EncodeToUtf8(graph, text, out _, out _);
            env.Encryptor.EncryptUtf8ToBase64(text, inner);
            env.Encryptor.EncryptUtf8ToBase64(inner, bytes.AsSpan(outerAt, bytes.Length - outerAt - 1), env.DeviceKey);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch, clearArray: true);
        }
        playerLoadout = model;
        var path = FilePath;
        var temp = path + TempSuffix;
        try
        {
            using (var stream = env.CreateFile(temp))
            {
                stream.Write(bytes);
                if (stream is FileStream fs) fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // The rename is on disk only once the folder's entry is: without this a power loss can bring the old file back.
        DurableFiles.FlushFolder(Path.GetDirectoryName(path)!);
        _graphOnDisk = graph;
        _graphPath = path;
    }

    /// <summary>Repairs a model just read; nothing by default.</summary>
    public virtual void VerifyFields(T model)
    {
    }

    /// <summary>Called when the file exists but cannot be read, after it has been kept aside.</summary>
    public virtual void FileFailedToLoad()
    {
    }

    /// <summary>The stored model, or a fresh one when there is no file or it cannot be read.</summary>
    public virtual T Load()
    {
        var path = FilePath;
        _graphOnDisk = null;
        if (!File.Exists(path)) return Create();
        T model;
        try
        {
            var env = Environment;
            var length = new FileInfo(path).Length;
            if (length > SaveShapes.MaxFileBytes) throw new SaveFormatException($"The file is {length} bytes, more than a save may hold.");
            var outer = NrbfGraphReader.ReadString(File.ReadAllBytes(path), _outerBinder);
            var inner = env.Encryptor.decryptString(outer, env.DeviceKey);
            var text = env.Encryptor.decryptString(inner);
            if (TryDeserializeFromString(text, out model, out var failure, out var graph)) (_graphOnDisk, _graphPath) = (graph, path);
            else
            {
                // The cipher was sound but the graph is not: the load goes on with a fresh model, and the file is
                // kept so the next save cannot destroy what the player had.
                LogUnreadable(failure + KeepAside(path));
            }
            VerifyFields(model);
            playerLoadout = model;
            return model;
        }
        catch (Exception ex)
        {
            LogUnreadable(Describe(ex) + KeepAside(path));
            FileFailedToLoad();
            return Create();
        }
    }

    /// <summary>The model's graph as Base64 text. Raises when the model cannot be saved.</summary>
    public string SerializeToString(T model) => Convert.ToBase64String(SerializeToByteArray(model));

    /// <summary>The model read from Base64 graph text and repaired, or a fresh model (and a log line) when it cannot be read.</summary>
    public T DeSerializeFromString(string text)
    {
        if (TryDeserializeFromString(text, out var model, out var failure, out _)) return model;
        Log(failure);
        return model;
    }

    /// <summary>The model's plain graph, the bytes the cloud stores. Raises when the model cannot be saved.</summary>
    public byte[] SerializeToByteArray(T model)
    {
        ArgumentNullException.ThrowIfNull(model);
        return NrbfGraphWriter.Write(model, Types);
    }

    /// <summary>Reads a plain graph; on failure logs it, hands out a fresh model and returns false.</summary>
    public bool DeSerializeFromByteArray(byte[]? bytes, out T model)
    {
        try
        {
            if (bytes == null) throw new ArgumentNullException(nameof(bytes), "There are no bytes to read.");
            model = NrbfGraphReader.Read<T>(bytes, _outerBinder);
            VerifyFields(model);
            return true;
        }
        catch (Exception ex)
        {
            Log(Describe(ex));
            model = Create();
            return false;
        }
    }

    /// <summary>
    /// The model of a plain graph, unrepaired and unlogged; raises when the bytes hold none. It touches nothing but the
    /// bytes and a binder of its own (a binder remembers what it resolved), so it may run off the main thread;
    /// <see cref="VerifyFields"/> then runs on the main thread.
    /// </summary>
    public T ReadGraph(byte[] bytes) => NrbfGraphReader.Read<T>(bytes, new AllowDifferentAssemblyBinder(Types));

    /// <summary>Reads a plain graph; no bytes or a failure give a fresh model.</summary>
    public T DeSerializeFromByteArray(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return Create();
        DeSerializeFromByteArray(bytes, out var model);
        return model;
    }

    private bool TryDeserializeFromString(string text, out T model, out string failure, out byte[]? graph)
    {
        graph = null;
        try
        {
            graph = Convert.FromBase64String(text);
            model = NrbfGraphReader.Read<T>(graph, _innerBinder);
            VerifyFields(model);
            failure = "";
            return true;
        }
        catch (Exception ex)
        {
            failure = Describe(ex);
            model = Create();
            graph = null;
            return false;
        }
    }

    /// <summary>
    /// Removes the temporary file a write left behind when the process ended between the write and the rename; the
    /// save file itself is whole (the old one or the new one).
    /// </summary>
    public void RemoveStrayTemporaryFile()
    {
        var temp = FilePath + TempSuffix;
        if (!File.Exists(temp)) return;
        TryDelete(temp);
        Log($"Removed {Path.GetFileName(temp)}, left by a save that did not finish");
    }

    /// <summary>Renames an unreadable file with the time, so no later save overwrites it; the text is for the log line.</summary>
    private string KeepAside(string path)
    {
        if (!File.Exists(path)) return "";
        try
        {
            var stamp = Environment.UtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = path + UnreadableMarker + stamp;
            for (var n = 1; File.Exists(target); n++) target = path + UnreadableMarker + stamp + "-" + n;
            File.Move(path, target);
            KeptAsidePath = target;
            Environment.KeptAside.Add(target);
            return $" (the file was kept as {Path.GetFileName(target)})";
        }
        catch (Exception ex)
        {
            return $" (the file could not be kept aside: {ex.Message})";
        }
    }

    private static string Describe(Exception ex)
    {
        var text = new StringBuilder(ex.GetType().Name).Append(": ").Append(ex.Message);
        if (ex.InnerException != null) text.Append(" ---> ").Append(ex.InnerException.Message);
        return text.ToString();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // The next save writes the same temporary file anew.
        }
    }

    /// <summary>The one place save files write to the log.</summary>
    private static void Log(string message) => EngineLog.Log(message);

    // A save file that exists but cannot be read is the player's progress out of play: the default log says so.
    private void LogUnreadable(string message) => EngineLog.Error($"The save file {Path.GetFileName(FilePath)} could not be read: {message}");
}
