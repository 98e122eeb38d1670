namespace Impetra.Game.Tests.Save;

/// <summary>Copies of a data folder as the end of the process at some moment leaves it, removed with the test.</summary>
public sealed class FolderCopies : IDisposable
{
    private readonly List<string> _folders = [];

    /// <summary>A new folder holding every file of <paramref name="from"/>.</summary>
    public string Copy(string from)
    {
        var to = Path.Combine(Path.GetTempPath(), "impetra-killed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        _folders.Add(to);
        return to;
    }

    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder; the system clears it in time.
            }
        }
    }
}
