using System.Diagnostics;

namespace Impetra.Engine;

/// <summary>What the platform does with a file the game hands out: its path to the clipboard, its folder opened.</summary>
public interface IShellBackend
{
    void CopyText(string text);

    /// <summary>
    /// Opens the folder in the desktop's file manager; completes with false when that could not be done (no such
    /// folder, no opener, or the opener gave up: a desktop without a file manager). May complete on any thread.
    /// </summary>
    Task<bool> OpenFolder(string folder);
}

/// <summary>The host's shell; headless it only records what was asked, so tests open nothing.</summary>
public sealed class Shell
{
    private IShellBackend _backend = new RecordingShellBackend();

    private Shell()
    {
    }

    public static Shell For(GameHost host) => host.Service(static _ => new Shell());

    public IShellBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new RecordingShellBackend();
    }

    /// <summary>Opens the folder; <paramref name="done"/> hears on the main thread, at a later frame, whether it opened.</summary>
    public void OpenFolder(GameHost host, string folder, Action<bool> done)
    {
        Task<bool> opening;
        try
        {
            opening = _backend.OpenFolder(folder);
        }
        catch (Exception ex)
        {
            EngineLog.Warning($"Could not open {folder}: {ex.Message}");
            opening = Task.FromResult(false);
        }
        var queue = MainThreadQueue.For(host);
        // Posting straight from the finishing thread (or at once for an answer already known) keeps the answer one
        // frame away; a continuation queued on the thread pool could land any number of frames later.
        opening.ContinueWith(t => queue.Post(() => done(t.IsCompletedSuccessfully && t.Result)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}

/// <summary>Keeps every request; opens and copies nothing.</summary>
public sealed class RecordingShellBackend : IShellBackend
{
    public List<string> Copied { get; } = new();
    public List<string> FoldersOpened { get; } = new();

    /// <summary>Whether a folder asked for counts as opened (false: a desktop with no file manager).</summary>
    public bool CanOpenFolders { get; set; } = true;

    public void CopyText(string text) => Copied.Add(text);

    public Task<bool> OpenFolder(string folder)
    {
        FoldersOpened.Add(folder);
        return Task.FromResult(CanOpenFolders);
    }
}

/// <summary>
/// The desktop's own opener for folders: xdg-open on Linux, open on macOS, explorer on Windows. Starting it is not
/// enough: on a desktop without a file manager xdg-open starts and then gives up with an exit code of its own, so
/// the opener's end is waited for (off the main thread). One still running after <see cref="Grace"/> is showing the
/// folder (some run the file manager in the foreground).
/// </summary>
public static class DesktopOpener
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    /// <summary>The program and its argument list; the path is one argument, never part of a command line a shell reads.</summary>
    public static ProcessStartInfo For(string folder)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(Path.GetFullPath(folder));
        return info;
    }

    public static Task<bool> Open(string folder) => Open(folder, For(folder));

    /// <summary>Runs <paramref name="opener"/> for <paramref name="folder"/>; true once it ended well or is still at it after the grace.</summary>
    public static async Task<bool> Open(string folder, ProcessStartInfo opener)
    {
        if (!Directory.Exists(folder))
        {
            EngineLog.Warning($"Could not open {folder}: there is no such folder.");
            return false;
        }
        try
        {
            using var process = Process.Start(opener);
            if (process == null) return false;
            using var grace = new CancellationTokenSource(Grace);
            try
            {
                await process.WaitForExitAsync(grace.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return true;
            }
            if (process.ExitCode == 0) return true;
            EngineLog.Warning($"Could not open {folder}: {opener.FileName} ended with {process.ExitCode}.");
            return false;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Warning($"Could not open {folder}: {ex.Message}");
            return false;
        }
    }
}
