namespace Impetra.Engine;

/// <summary>
/// Reads the frame on screen as a JPG, for bug reports. The window's backend sets <see cref="Capture"/>; without a
/// screen (headless) there is nothing to read and <see cref="TakeJpg"/> answers null. Call it at the end of a frame,
/// once the frame is drawn.
/// </summary>
public sealed class ScreenCapture
{
    public static ScreenCapture For(GameHost host) => host.Service(_ => new ScreenCapture());

    /// <summary>Answers the JPG bytes of the whole screen as it stands, or null when it cannot be read.</summary>
    public Func<byte[]?>? Capture { get; set; }

    public byte[]? TakeJpg()
    {
        try
        {
            return Capture?.Invoke();
        }
        catch (Exception ex)
        {
            EngineLog.Warning($"The screen could not be read: {ex.Message}");
            return null;
        }
    }
}
