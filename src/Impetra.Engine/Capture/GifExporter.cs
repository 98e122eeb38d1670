using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing.Processors.Quantization;

namespace Impetra.Engine.Capture;

/// <summary>One export in flight; read on the main thread, where every report arrives.</summary>
public sealed class GifExport
{
    internal GifExport(string path) => Path = path;

    /// <summary>Where the file goes.</summary>
    public string Path { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public Exception? Error { get; internal set; }
}

/// <summary>
/// Writes a clip as an animated GIF into the data folder on a background thread; progress, completion and failure
/// are handed back on the main thread through <see cref="MainThreadQueue"/>. The encoder only ever sees frames the
/// game drew itself. The file is written beside its final name and moved into place when whole, so an export that
/// is overtaken by another, or a reader that opens the file meanwhile, never sees half a GIF.
/// </summary>
public static class GifExporter
{
    public const string Extension = ".gif";

    /// <param name="frames">The export's own copy of the frames (<see cref="FrameClip.Snapshot"/>).</param>
    /// <param name="name">The file name without extension, in the data folder.</param>
    /// <param name="loop">The looping extension's count: 0 repeats without end.</param>
    /// <param name="quality">1 to 100: the share of a full 256-colour palette each frame may use.</param>
    public static GifExport Export(GameHost host, ClipFrames frames, string name, int loop, int quality,
        Action<float>? progress, Action<string>? completed, Action<Exception>? failed = null,
        ThreadPriority priority = ThreadPriority.Normal)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (name.Length == 0 || name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
            throw new ArgumentException($"'{name}' is not a plain file name.", nameof(name));
        var folder = host.App.DataPath;
        var export = new GifExport(System.IO.Path.Combine(folder, name + Extension));
        var main = MainThreadQueue.For(host);
        var colours = Math.Clamp((int)MathF.Round(Math.Clamp(quality, 1, 100) * 256 / 100f), 2, 256);
        var thread = new Thread(() =>
        {
            try
            {
                Directory.CreateDirectory(folder);
                Write(frames, export.Path, loop, colours, p => main.Post(() =>
                {
                    export.Progress = p;
                    progress?.Invoke(p);
                }));
                main.Post(() =>
                {
                    export.Progress = 1f;
                    export.IsDone = true;
                    completed?.Invoke(export.Path);
                });
            }
            catch (Exception ex)
            {
                main.Post(() =>
                {
                    export.Error = ex;
                    export.IsDone = true;
                    EngineLog.Error($"Writing {export.Path} failed: {ex.Message}");
                    failed?.Invoke(ex);
                });
            }
        })
        {
            IsBackground = true,
            Priority = priority,
            Name = "GIF export",
        };
        thread.Start();
        return export;
    }

    /// <summary>Encodes on the calling thread; <paramref name="progress"/> gets 0 to 1 as frames are taken in and written.</summary>
    public static void Write(ClipFrames frames, string path, int loop, int colours, Action<float>? progress = null)
    {
        if (frames.Count == 0) throw new InvalidOperationException("A clip without frames has nothing to export.");
        using var gif = new Image<Rgba32>(frames.Width, frames.Height);
        var meta = gif.Metadata.GetGifMetadata();
        meta.RepeatCount = (ushort)Math.Clamp(loop, 0, ushort.MaxValue);
        meta.ColorTableMode = GifColorTableMode.Local;
        for (var i = 0; i < frames.Count; i++)
        {
            using var image = Image.LoadPixelData<Rgba32>(frames.Frame(i), frames.Width, frames.Height);
            var frame = gif.Frames.AddFrame(image.Frames.RootFrame);
            frame.Metadata.GetGifMetadata().FrameDelay = frames.DelayCentiseconds;
            // Taking the frames in is about half the work; the palettes and the writing are the rest.
            progress?.Invoke(0.5f * (i + 1) / frames.Count);
        }
        gif.Frames.RemoveFrame(0);
        var encoder = new GifEncoder
        {
            ColorTableMode = GifColorTableMode.Local,
            Quantizer = new WuQuantizer(new QuantizerOptions { MaxColors = colours, Dither = null }),
        };
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                gif.SaveAsGif(stream, encoder);
                stream.Flush(true);
            }
            progress?.Invoke(0.95f);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
