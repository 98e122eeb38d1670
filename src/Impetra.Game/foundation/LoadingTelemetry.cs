namespace Impetra.Game.Foundation;

/// <summary>
/// The loading-time telemetry as the parts below it see it: a scene change starting, and the return to the game
/// after focus came back (disposing the answer ends that timing). The composition root gives it; both answer
/// nothing while the telemetry is not running.
/// </summary>
public sealed record LoadingTelemetry(Action<string> SceneChangeStarted, Func<IDisposable?> FocusReturn);
