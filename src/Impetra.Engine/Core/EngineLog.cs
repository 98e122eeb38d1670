using System.Diagnostics;

namespace Impetra.Engine;

public enum LogKind { Log, Warning, Error, Assert, Exception }

/// <summary>
/// The engine's log. Every entry goes to the current host's <see cref="GameHost.LogReceived"/> (the game's log
/// listens there), to the process-wide hook and to the console sink. Process-wide on purpose: logging must work
/// before any host exists and from any layer.
/// </summary>
public static class EngineLog
{
    /// <summary>Receives each entry's text, stack trace and kind.</summary>
    public static event Action<string, string, LogKind>? MessageReceived;

    /// <summary>Where entries are echoed; the desktop host points it at stdout. Null keeps tests quiet.</summary>
    public static TextWriter? Echo { get; set; }

    /// <summary>Stack traces cost a lot; only warnings and worse capture them.</summary>
    public static void Log(string message) => Write(message, string.Empty, LogKind.Log);

    public static void Warning(string message) => Write(message, new StackTrace(1, false).ToString(), LogKind.Warning);

    public static void Error(string message) => Write(message, new StackTrace(1, false).ToString(), LogKind.Error);

    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(message, new StackTrace(1, false).ToString(), LogKind.Assert);
    }

    public static void Exception(Exception ex) =>
        Write($"{ex.GetType().Name}: {ex.Message}", ex.StackTrace ?? string.Empty, LogKind.Exception);

    public static void Write(string message, string stackTrace, LogKind kind)
    {
        // The host's program decides what its console shows; before any host exists everything is echoed.
        var filter = GameHost.HasCurrent ? GameHost.Current.EchoFilter : null;
        if (Echo != null && filter?.Invoke(message, kind) != false) Echo.WriteLine(kind == LogKind.Log ? message : $"{kind}: {message}");
        try
        {
            if (GameHost.HasCurrent) GameHost.Current.RaiseLog(message, stackTrace, kind);
            MessageReceived?.Invoke(message, stackTrace, kind);
        }
        catch (Exception ex)
        {
            // A failing listener must never take the frame loop down with it.
            Echo?.WriteLine($"log hook failed: {ex.Message}");
        }
    }
}
