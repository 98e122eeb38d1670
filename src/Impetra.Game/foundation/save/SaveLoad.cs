using System.Buffers;
using System.Buffers.Text;
using System.Text;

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

    /// <summary>The digest of the model last written to the file or read from it, to tell whether it has changed since.</summary>
    private UInt128? _digestOnDisk;

    /// <summary>The file <see cref="_digestOnDisk"/> belongs to (handlers outlive a data folder).</summary>
    private string? _graphPath;

    /// <summary>Writes <paramref name="model"/>. The old file stays whole until the new one is completely on disk.</summary>
    public virtual void Save(T model) => SaveSet.Commit(Environment, [Prepare(model, GraphDigest.Of(model, Types))]);

    /// <summary>
    /// Writes <paramref name="model"/> only when it differs from the model last written or read; true when it wrote.
    /// <paramref name="onChange"/> runs on a model that differs from a file written or read before, ahead of taking
    /// its final graph (the stamp of a change that did not stamp itself); a model never on disk keeps its stamps, so
    /// a fresh model never looks newer than a copy from elsewhere.
    /// </summary>
    public bool SaveIfChanged(T model, Action<T>? onChange = null)
    {
        var pending = PrepareIfChanged(model, onChange);
        if (pending == null) return false;
        SaveSet.Commit(Environment, [pending]);
        return true;
    }

    /// <summary>
    /// The new file of <paramref name="model"/> when it differs from the one last written or read, for a save of
    /// several files that puts them in place together (<see cref="SaveSet"/>); null when it has not changed. An
    /// unchanged model is recognised by its digest, without serialising it.
    /// </summary>
    public PendingFile? PrepareIfChanged(T model, Action<T>? onChange = null)
    {
        ArgumentNullException.ThrowIfNull(model);
        var digest = GraphDigest.Of(model, Types);
        if (IsOnDisk(digest)) return null;
        if (onChange != null && _digestOnDisk != null && _graphPath == FilePath)
        {
            onChange(model);
            digest = GraphDigest.Of(model, Types);
        }
        return Prepare(model, digest);
    }

    /// <summary>Whether the model differs from the one last written or read.</summary>
    public bool HasChanged(T model) => !IsOnDisk(GraphDigest.Of(model, Types));

    private bool IsOnDisk(UInt128? digest) =>
        digest != null && _digestOnDisk == digest && _graphPath == FilePath && File.Exists(_graphPath);

    private PendingFile Prepare(T model, UInt128? digest)
    {
        var graph = SerializeToByteArray(model);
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
        return new PendingFile(path, bytes, () =>
        {
            _digestOnDisk = digest;
            _graphPath = path;
        });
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
        _digestOnDisk = null;
        if (!File.Exists(path)) return Create();
        T model;
        try
        {
            var env = Environment;
            var length = new FileInfo(path).Length;
            if (length > SaveShapes.MaxFileBytes) throw new SaveFormatException($"The file is {length} bytes, more than a save may hold.");
            var file = File.ReadAllBytes(path);
            bool read;
            string failure;
            UInt128? digest;
            // The form this game writes is opened in place, on bytes; any other form (or a failure) takes the
            // general path, which reads every form the format allows and says what is wrong with a file.
            if (OpenInPlace(file, env) is { } graphText)
                read = TryDeserialize(() => DecodeBase64(graphText), out model, out failure, out digest);
            else
            {
                var outer = NrbfGraphReader.ReadString(file, _outerBinder);
                var inner = env.Encryptor.decryptString(outer, env.DeviceKey);
                var text = env.Encryptor.decryptString(inner);
                read = TryDeserializeFromString(text, out model, out failure, out digest);
            }
            if (read) (_digestOnDisk, _graphPath) = (digest, path);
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

    private bool TryDeserializeFromString(string text, out T model, out string failure, out UInt128? digest) =>
        TryDeserialize(() => Convert.FromBase64String(text), out model, out failure, out digest);

    /// <summary>The graph's Base64 text of a file in the form this game writes, both cipher layers opened on bytes; null for any other file.</summary>
    private static byte[]? OpenInPlace(byte[] file, SaveFileEnvironment env)
    {
        if (!NrbfGraphReader.TryFindStringStreamText(file, out var outer)) return null;
        if (!env.Encryptor.TryDecryptBase64(file.AsSpan(outer), env.DeviceKey, out var inner)) return null;
        return env.Encryptor.TryDecryptBase64(inner, null, out var text) ? text : null;
    }

    /// <summary>The bytes of Base64 text given as its ASCII bytes; text with white space in it is read as the general path reads it.</summary>
    private static byte[] DecodeBase64(byte[] text)
    {
        var graph = new byte[Base64.GetMaxDecodedFromUtf8Length(text.Length)];
        if (Base64.DecodeFromUtf8(text, graph, out var consumed, out var written) == System.Buffers.OperationStatus.Done && consumed == text.Length)
            return written == graph.Length ? graph : graph.AsSpan(0, written).ToArray();
        return Convert.FromBase64String(Encoding.ASCII.GetString(text));
    }

    /// <param name="graphOf">Gives the graph's bytes; a failure there is a failure of the graph.</param>
    /// <param name="digest">The digest of the model as read, before its repair: a repaired model is written at the next save.</param>
    private bool TryDeserialize(Func<byte[]> graphOf, out T model, out string failure, out UInt128? digest)
    {
        digest = null;
        try
        {
            var graph = graphOf();
            model = NrbfGraphReader.Read<T>(graph, _innerBinder);
            digest = GraphDigest.Of(model, Types);
            VerifyFields(model);
            failure = "";
            return true;
        }
        catch (Exception ex)
        {
            failure = Describe(ex);
            model = Create();
            digest = null;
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
