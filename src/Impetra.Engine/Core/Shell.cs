using System.Diagnostics;

namespace Impetra.Engine;

/// <summary>What the platform does with a file the game hands out: its path to the clipboard, its folder opened.</summary>
public interface IShellBackend
{
    void CopyText(string text);

    /// <summary>Opens the folder in the desktop's file manager; false when that could not be started.</summary>
    bool OpenFolder(string folder);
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
}

/// <summary>Keeps every request; opens and copies nothing.</summary>
public sealed class RecordingShellBackend : IShellBackend
{
    public List<string> Copied { get; } = new();
    public List<string> FoldersOpened { get; } = new();

    public void CopyText(string text) => Copied.Add(text);

    public bool OpenFolder(string folder)
    {
        FoldersOpened.Add(folder);
        return true;
    }
}

/// <summary>The desktop's own opener for folders: xdg-open on Linux, open on macOS, explorer on Windows.</summary>
public static class DesktopOpener
{
    /// <summary>The program and its argument list; the path is one argument, never part of a command line a shell reads.</summary>
    public static ProcessStartInfo For(string folder)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(Path.GetFullPath(folder));
        return info;
    }

    public static bool Open(string folder)
    {
        if (!Directory.Exists(folder)) return false;
        try
        {
            using var process = Process.Start(For(folder));
            return process != null;
        }
        catch (Exception ex)
        {
            EngineLog.Warning($"Could not open {folder}: {ex.Message}");
            return false;
        }
    }
}
