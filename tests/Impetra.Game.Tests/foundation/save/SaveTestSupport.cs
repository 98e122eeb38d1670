/*
 * Gives a save test a folder under the temp path, save environments and handlers that work in it,
 * and helpers that build or edit stored bytes. Creating a SaveScratch makes the folder and starts
 * collecting log messages in Lines; disposing it stops the collecting and deletes the folder. The
 * static helpers use no instance state.
 */
using System.Text;
using Impetra.Engine;
using Impetra.Game.Foundation.Save;

namespace Impetra.Game.Tests.Save;

/// <summary>A data folder of its own, the log lines written while it lives, and helpers to edit stored graphs.</summary>
public sealed class SaveScratch : IDisposable
{
    public static readonly byte[] TestKey = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Held in a field so that Dispose unsubscribes the same delegate the constructor subscribed.
    /// </summary>
    private readonly Action<string, string, LogKind> _listener;

    public SaveScratch()
    {
        Folder = Path.Combine(Path.GetTempPath(), "impetra-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        _listener = Impetra.Game.Tests.Foundation.ThreadLog.OnThisThread((message, _, _) => Lines.Add(message));
        EngineLog.MessageReceived += _listener;
    }

    public string Folder { get; }
    public List<string> Lines { get; } = [];

    /// <summary>
    /// With the defaults, device id, key and clock are fixed, so a test overrides only the input it
    /// is about.
    /// </summary>
    public SaveFileEnvironment Environment(string deviceId = "device-a", byte[]? key = null, Func<string, Stream>? createFile = null,
        Func<DateTime>? utcNow = null) =>
        new(Folder, deviceId, new StringEncryptor(key ?? TestKey))
        {
            UtcNow = utcNow ?? (() => new DateTime(2024, 3, 5, 14, 7, 0, DateTimeKind.Utc)),
            CreateFile = createFile ?? (path => new FileStream(path, FileMode.Create, FileAccess.Write)),
        };

    public FixtureSaveLoad Handler(string deviceId = "device-a", byte[]? key = null) => new(Environment(deviceId, key));

    public void Dispose()
    {
        EngineLog.MessageReceived -= _listener;
        try
        {
            // An IOException, such as from a file still held open, is swallowed so that cleanup
            // does not fail the test.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Replaces every stored (length-prefixed) string <paramref name="from"/> by <paramref name="to"/>.</summary>
    public static byte[] ReplaceStoredString(byte[] graph, string from, string to)
    {
        // The length prefix is part of both patterns, so the texts may differ in length: "abc" is
        // searched as 03 61 62 63, and "abcde" goes in as 05 61 62 63 64 65.
        var old = Prefixed(from);
        var replacement = Prefixed(to);
        var output = new List<byte>(graph.Length);
        var found = 0;
        for (var i = 0; i < graph.Length;)
        {
            if (graph.AsSpan(i).StartsWith(old))
            {
                output.AddRange(replacement);
                i += old.Length;
                found++;
            }
            else output.Add(graph[i++]);
        }
        // Without a match the graph would come back unedited and the caller would test nothing.
        Assert.True(found > 0, $"'{from}' is not stored in the graph");
        return output.ToArray();
    }

    /// <summary>A save file's outer stream around <paramref name="text"/>, as the game writes it.</summary>
    public static byte[] OuterFile(string text) =>
        (byte[])typeof(SaveLoad<>).Assembly.GetType("Impetra.Game.Foundation.Save.NrbfGraphWriter")!
            .GetMethod("WriteString")!.Invoke(null, [text])!;

    /// <summary>
    /// The inner using flushes the writer before the bytes are taken.
    /// </summary>
    private static byte[] Prefixed(string s)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true)) w.Write(s);
        return ms.ToArray();
    }
}
