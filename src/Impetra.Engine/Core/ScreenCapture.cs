using Impetra.Engine.Capture;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Jpeg;
using SixLabors.ImageSharp.PixelFormats;

namespace Impetra.Engine;

/// <summary>
/// Screenshots for bug reports: <see cref="Request"/> asks for the next frame drawn, which is read back from the
/// drawing backend once the whole picture is in it (the design area, scaled so its longer side is at most
/// <see cref="MaxSide"/>) and encoded as a JPG here, so the picture does not depend on what the window library can
/// export. A backend that cannot hand back its frame gives no shot, and says so in the log.
/// </summary>
public sealed class ScreenCapture
{
    /// <summary>The longer side of a shot in pixels: big enough to read the screen's texts, small enough to send.</summary>
    public const int MaxSide = 1280;

    public const int JpgQuality = 85;

    private readonly GameHost _host;
    private int _wanted;
    private int _taken;
    private byte[]? _last;

    private ScreenCapture(GameHost host)
    {
        _host = host;
        host.FrameDrawn += OnFrameDrawn;
    }

    public static ScreenCapture For(GameHost host) => host.Service(static h => new ScreenCapture(h));

    /// <summary>
    /// Asks for a shot of the next frame drawn; answers the ticket that <see cref="TryTake"/> hands it back for, so
    /// a report never takes the shot of an earlier one.
    /// </summary>
    public int Request() => ++_wanted;

    /// <summary>
    /// The JPG for <paramref name="ticket"/> once its frame has been drawn; null while it waits. A frame that could
    /// not be read answers an empty array: the report goes without its shot.
    /// </summary>
    public byte[]? TryTake(int ticket) => _taken >= ticket ? _last ?? [] : null;

    /// <summary>Width and height of a shot of a design area of the given size.</summary>
    public static (int width, int height) ShotSize(float designWidth, float designHeight)
    {
        var scale = Math.Min(1f, MaxSide / Math.Max(designWidth, designHeight));
        return (Math.Max(1, (int)MathF.Round(designWidth * scale)), Math.Max(1, (int)MathF.Round(designHeight * scale)));
    }

    private void OnFrameDrawn(IRenderBackend backend)
    {
        if (_taken >= _wanted) return;
        _taken = _wanted;
        _last = null;
        if (backend is not IFrameReadback readback)
        {
            EngineLog.Warning("The screen could not be read: this display cannot hand back its frames.");
            return;
        }
        var (width, height) = ShotSize(_host.DesignWidth, _host.DesignHeight);
        var rgba = new byte[width * height * 4];
        try
        {
            if (!readback.ReadFrame(width, height, rgba))
            {
                EngineLog.Warning("The screen could not be read.");
                return;
            }
            _last = EncodeJpg(width, height, rgba);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.Warning($"The screen could not be read: {ex.Message}");
        }
    }

    /// <summary>RGBA pixels, rows from the top, as a JPG (the alpha is dropped: a screen has none).</summary>
    public static byte[] EncodeJpg(int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var image = Image.LoadPixelData<Rgba32>(rgba[..(width * height * 4)], width, height);
        using var output = new MemoryStream();
        image.SaveAsJpeg(output, new JpegEncoder { Quality = JpgQuality });
        return output.ToArray();
    }
}
