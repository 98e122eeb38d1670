using Impetra.Engine;

namespace Impetra.Game.Tests.Foundation;

/// <summary>
/// The process-wide log hook as one test sees it: only the entries written on the thread that asked, so test classes
/// running side by side do not read each other's lines.
/// </summary>
public static class ThreadLog
{
    public static Action<string, string, LogKind> OnThisThread(Action<string, string, LogKind> listener)
    {
        var thread = Environment.CurrentManagedThreadId;
        return (text, stack, kind) =>
        {
            if (Environment.CurrentManagedThreadId == thread) listener(text, stack, kind);
        };
    }
}
