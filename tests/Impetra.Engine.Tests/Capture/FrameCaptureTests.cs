using Impetra.Engine.Capture;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;

namespace Impetra.Engine.Tests.Capture;

/// <summary>
/// The recorder reads back drawn frames of a headless host (solid test frames, one colour per read) into its ring;
/// the exporter writes them as a GIF on a background thread and reports back through the host's frame loop.
/// </summary>
public sealed class FrameCaptureTests : IDisposable
{
    // 30 frames a second against a 10-a-second recorder: every third drawn frame is read.
    private readonly HeadlessHost _h = new(TestHostOptions.Fresh(), step: 1f / 30f);
    private readonly FrameRecorder _recorder;

    public FrameCaptureTests()
    {
        _recorder = FrameRecorder.For(_h.Host);
        _recorder.Width = 27;
        _recorder.Height = 48;
        _recorder.MaxFrames = 5;
        _h.RunFrame();
    }

    public void Dispose()
    {
        if (Directory.Exists(_h.Host.App.DataPath)) Directory.Delete(_h.Host.App.DataPath, true);
    }

    private static byte Red(FrameClip clip, int frame) => clip.Frame(frame)[0];

    [Fact]
    public void Nothing_is_read_back_while_no_recording_runs()
    {
        _h.RunFrames(30);
        Assert.Equal(0, _recorder.FramesRead);
        Assert.Equal(0, _h.Backend.FramesReadBack);
    }

    [Theory]
    // frames run, reads made, frames the clip keeps (the ring holds five)
    [InlineData(1, 1, 1)]
    [InlineData(9, 3, 3)]
    [InlineData(30, 10, 5)]
    public void A_recording_reads_at_its_rate_and_keeps_the_last_frames_of_its_ring_oldest_first(int frames, int reads, int kept)
    {
        _recorder.Start();
        _h.RunFrames(frames);
        var clip = _recorder.Stop();

        Assert.Equal(reads, _recorder.FramesRead);
        Assert.Equal(kept, clip.Count);
        Assert.Equal(10, clip.DelayCentiseconds);
        var expected = Enumerable.Range(reads - kept, kept).Select(r => HeadlessRenderBackend.TestFrameColor(r).r);
        Assert.Equal(expected, Enumerable.Range(0, kept).Select(i => Red(clip, i)));
        clip.Release();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Queued_reads_land_frames_later_and_a_stopped_clip_waits_for_the_ones_still_on_their_way(int latency)
    {
        _h.Backend.ReadLatencyFrames = latency;
        _recorder.Start();
        _h.RunFrame();
        Assert.Equal((1, 0), (_recorder.FramesRead, _recorder.ReadsCompleted));
        Assert.Equal(1, _h.Backend.PendingReads);

        // The pixels land once they are in, on a frame that starts no read of its own: the copy out never adds to
        // a capturing frame.
        var frames = 0;
        int readsBefore;
        do
        {
            readsBefore = _recorder.FramesRead;
            _h.RunFrame();
            frames++;
        } while (_recorder.ReadsCompleted == 0 && frames <= latency + 1);
        Assert.Equal(1, _recorder.ReadsCompleted);
        Assert.InRange(frames, latency, latency + 1);
        Assert.Equal(readsBefore, _recorder.FramesRead);

        _h.RunFrames(27 - frames);
        // The last read started on the frame just drawn: its pixels are not in yet when the recording stops.
        Assert.True(_h.Backend.PendingReads > 0);
        var clip = _recorder.Stop();

        Assert.Equal(0, _h.Backend.PendingReads);
        Assert.Equal(10, _recorder.FramesRead);
        var expected = Enumerable.Range(5, 5).Select(r => HeadlessRenderBackend.TestFrameColor(r).r);
        Assert.Equal(expected, Enumerable.Range(0, clip.Count).Select(i => Red(clip, i)));
        clip.Release();
    }

    [Fact]
    public void Released_clips_give_their_buffers_back_so_a_long_run_makes_no_more_than_two_rings()
    {
        FrameClip? kept = null;
        for (var turn = 0; turn < 50; turn++)
        {
            _recorder.Start();
            _h.RunFrames(10 + turn % 7 * 5);
            var clip = _recorder.Stop();
            // Every third turn is "better": it replaces the kept clip, whose frames go back.
            if (turn % 3 == 0)
            {
                kept?.Release();
                kept = clip;
            }
            else clip.Release();
        }
        Assert.InRange(_recorder.BuffersAllocated, 1, 2 * _recorder.MaxFrames);
        Assert.False(kept!.IsReleased);
        kept.Release();
        Assert.True(kept.IsReleased);
        Assert.Equal(0, kept.Count);
        kept.Release();
    }

    [Fact]
    public void A_recorder_prepared_for_two_clips_records_and_keeps_one_while_recording_the_next_without_making_buffers()
    {
        _recorder.Prepare(clips: 2);
        Assert.Equal(2 * _recorder.MaxFrames, _recorder.BuffersAllocated);

        _recorder.Start();
        _h.RunFrames(30);
        var kept = _recorder.Stop();
        _recorder.Start();
        _h.RunFrames(30);
        var next = _recorder.Stop();

        Assert.Equal((5, 5), (kept.Count, next.Count));
        Assert.Equal(2 * _recorder.MaxFrames, _recorder.BuffersAllocated);
        kept.Release();
        next.Release();
        // Preparing again finds every buffer back in the pool.
        _recorder.Prepare(clips: 2);
        Assert.Equal(2 * _recorder.MaxFrames, _recorder.BuffersAllocated);
    }

    [Fact]
    public void Starting_again_drops_the_running_ring()
    {
        _recorder.Start();
        _h.RunFrames(9);
        _recorder.Start();
        _h.RunFrames(3);
        var clip = _recorder.Stop();
        Assert.Equal(1, clip.Count);
        Assert.Equal(HeadlessRenderBackend.TestFrameColor(3).r, Red(clip, 0));
        Assert.Equal(0, _recorder.Stop().Count);
    }

    private GifExport ExportAndWait(FrameClip clip, List<float> progress, List<string> done, Action? whileRunning = null)
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var export = GifExporter.Export(_h.Host, clip.Snapshot(), "clip", 0, 80,
            p =>
            {
                Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
                progress.Add(p);
            },
            path =>
            {
                Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
                done.Add(path);
            });
        whileRunning?.Invoke();
        Assert.True(StepUntilDone(_h, export), "the export never reported back");
        return export;
    }

    /// <summary>
    /// The encoder hands its reports to the frame loop: frames are stepped until the last one arrives, a bounded
    /// number of them, giving the encoder's thread its turn between frames.
    /// </summary>
    public static bool StepUntilDone(HeadlessHost h, GifExport export, int maxFrames = 3_000_000)
    {
        for (var i = 0; i < maxFrames && !export.IsDone; i++)
        {
            h.RunFrame();
            Thread.Yield();
        }
        return export.IsDone;
    }

    [Fact]
    public void An_export_writes_a_gif_that_reads_back_with_the_clips_frames_size_and_delays()
    {
        _recorder.Start();
        _h.RunFrames(12);
        var clip = _recorder.Stop();
        var progress = new List<float>();
        var done = new List<string>();

        var export = ExportAndWait(clip, progress, done);

        Assert.Null(export.Error);
        Assert.Equal([export.Path], done);
        Assert.Equal(Path.Combine(_h.Host.App.DataPath, "clip.gif"), export.Path);
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.InRange(progress[^1], 0.9f, 1f);
        using var gif = Image.Load<Rgba32>(export.Path);
        Assert.Equal((27, 48), (gif.Width, gif.Height));
        Assert.Equal(clip.Count, gif.Frames.Count);
        Assert.All(Enumerable.Range(0, gif.Frames.Count), i => Assert.Equal(10, gif.Frames[i].Metadata.GetGifMetadata().FrameDelay));
        Assert.Equal(0, gif.Metadata.GetGifMetadata().RepeatCount);
        for (var i = 0; i < clip.Count; i++)
        {
            var px = gif.Frames[i][13, 20];
            Assert.Equal((clip.Frame(i)[0], clip.Frame(i)[1], clip.Frame(i)[2]), (px.R, px.G, px.B));
        }
        Assert.Empty(Directory.GetFiles(_h.Host.App.DataPath, "*.tmp"));
        clip.Release();
    }

    [Fact]
    public void A_clip_released_and_its_buffers_drawn_over_while_the_export_runs_leaves_the_file_as_it_was_asked()
    {
        _recorder.Start();
        _h.RunFrames(12);
        var clip = _recorder.Stop();
        var colours = Enumerable.Range(0, clip.Count).Select(i => clip.Frame(i)[0]).ToList();

        var export = ExportAndWait(clip, [], [], () =>
        {
            // The record lets go and the next turn records into the same buffers.
            clip.Release();
            _recorder.Start();
        });
        _h.RunFrames(15);
        _recorder.Stop().Release();

        using var gif = Image.Load<Rgba32>(export.Path);
        Assert.Equal(colours, Enumerable.Range(0, gif.Frames.Count).Select(i => gif.Frames[i][1, 1].R));
    }

    [Fact]
    public void An_export_that_cannot_write_reports_its_failure_on_the_main_thread()
    {
        // A folder stands where the file would go: it cannot be moved into place.
        Directory.CreateDirectory(Path.Combine(_h.Host.App.DataPath, "clip.gif"));
        var clip = FrameClip.FromFrames(2, 2, 10, [new byte[16]]);
        Exception? failure = null;
        var export = GifExporter.Export(_h.Host, clip.Snapshot(), "clip", 0, 80, null, _ => Assert.Fail("reported as written"), ex => failure = ex);
        Assert.True(StepUntilDone(_h, export));
        Assert.NotNull(failure);
        Assert.Empty(Directory.GetFiles(_h.Host.App.DataPath, "*.tmp"));
        Assert.Same(failure, export.Error);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("")]
    public void An_export_name_must_be_a_plain_file_name(string name)
    {
        var clip = FrameClip.FromFrames(2, 2, 10, [new byte[16]]);
        Assert.Throws<ArgumentException>(() => GifExporter.Export(_h.Host, clip.Snapshot(), name, 0, 80, null, null));
    }

    [Fact]
    public void The_desktop_opener_gets_the_folder_as_one_argument()
    {
        var folder = Path.Combine(_h.Host.App.DataPath, "a folder; rm -rf x");
        var info = DesktopOpener.For(folder);
        Assert.False(info.UseShellExecute);
        Assert.Equal([Path.GetFullPath(folder)], info.ArgumentList);
    }

    [Theory]
    // An opener that did its work, one that gave up (xdg-open with no file manager ends with 3 or 4), none at all.
    [InlineData("true", true, true)]
    [InlineData("false", true, false)]
    [InlineData("no-such-opener-anywhere", true, false)]
    [InlineData("true", false, false)]
    public async Task The_desktop_opener_answers_whether_the_folder_was_shown(string program, bool folderExists, bool opened)
    {
        var folder = Path.Combine(_h.Host.App.DataPath, "shared");
        if (folderExists) Directory.CreateDirectory(folder);
        var info = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(folder);
        Assert.Equal(opened, await DesktopOpener.Open(folder, info));
    }
}
