/*
 * Tests the loading and writing of animation data: clip files in JSON and state machine files that
 * refer to clips. The file tests write their input into a fresh assets folder, then load it by a
 * path relative to that folder and without an extension, through AnimationAssets. The round trip
 * stays in memory and goes through AnimationClipFile directly. Host and assets come from NewHost,
 * so a test must call it before it writes a file or registers a sprite.
 */
using System.Numerics;
using Impetra.Engine;

namespace Impetra.Engine.Tests;

public class AnimationFileTests
{
    /// <summary>
    /// A new GUID in the path gives a call its own folder, so names like "bad" or "hero" cannot
    /// meet files or cached clips of another test. The folder exists before the host is built on
    /// it.
    /// </summary>
    private static GameHost NewHost(out string assets)
    {
        assets = Path.Combine(Path.GetTempPath(), "impetra-tests", Guid.NewGuid().ToString("N"), "assets");
        Directory.CreateDirectory(assets);
        return new HeadlessHost(TestHostOptions.Fresh(assets)).Host;
    }

    /// <summary>
    /// The 33 bytes are the 8-byte signature and a 25-byte IHDR chunk: length, type, 13 bytes of
    /// data and a checksum. What follows the height stays zero, so this serves only a reader that
    /// stops at the size.
    /// </summary>
    private static void WritePng(string path, int w, int h)
    {
        // Only the header is read headless: signature, IHDR length and type, then width and height.
        var bytes = new byte[33];
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82 }.CopyTo(bytes, 0);
        // PNG stores its numbers with the highest byte first: a width of 128 becomes 0, 0, 0, 128.
        bytes[16] = (byte)(w >> 24); bytes[17] = (byte)(w >> 16); bytes[18] = (byte)(w >> 8); bytes[19] = (byte)w;
        bytes[20] = (byte)(h >> 24); bytes[21] = (byte)(h >> 16); bytes[22] = (byte)(h >> 8); bytes[23] = (byte)h;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void A_clip_file_with_a_sheet_frames_points_and_events_loads_by_path()
    {
        var host = NewHost(out var assets);
        WritePng(Path.Combine(assets, "Sprites", "hero", "attack.png"), 128, 64);
        Directory.CreateDirectory(Path.Combine(assets, "Sprites", "Animations", "hero"));
        File.WriteAllText(Path.Combine(assets, "Sprites", "Animations", "hero", "swordAttack.json"), """
            {
              // frames of a 64x64 grid
              "loop": false,
              "frameRate": 10,
              "sheet": { "texture": "Sprites/hero/attack", "cellWidth": 64, "cellHeight": 64, "pixelsPerUnit": 64 },
              "frames": [
                { "cell": 0, "points": [ { "x": 0.5, "y": 1, "angle": 30 } ] },
                { "cell": 1, "duration": 0.3 }
              ],
              "events": [
                { "time": 0.05, "function": "OnAnimationFrameReached", "text": "AttackStart" },
                { "frame": 2, "function": "OnAnimationComplete" }
              ]
            }
            """);
        // The JSON above holds a comment line, so the reader has to accept comments as well as the
        // data.
        var clip = AnimationAssets.For(host).LoadClip("Sprites/Animations/hero/swordAttack");
        Assert.NotNull(clip);
        // A second load of the same path must give the same instance, so a change to a loaded clip
        // is seen by its other users.
        Assert.Same(clip, AnimationAssets.For(host).LoadClip("Sprites/Animations/hero/swordAttack"));
        Assert.Equal("swordAttack", clip.Name);
        // The first frame has no duration and lasts 1 / frameRate = 0.1 s; with the 0.3 s of the
        // second that makes 0.4 s.
        Assert.Equal(0.4f, clip.Length, 4);
        // The 128 pixel wide sheet holds two 64 pixel cells in a row, so cell 1 starts at x = 64.
        Assert.Equal(new RectF(64, 0, 64, 64), clip.Frames[1].Sprite!.Rect);
        Assert.Equal(new AttachmentPose(new Vector2(0.5f, 1), 30), clip.Frames[0].Points[0]);
        Assert.Equal(["AttackStart", ""], clip.Events.Select(e => e.Text));
        // Event frame 2 is one past the last of two frames and stands for the clip's end, 0.4 s.
        Assert.Equal(0.4f, clip.Events[1].Time, 4);
    }

    [Fact]
    public void A_written_clip_reads_back_the_same()
    {
        var host = NewHost(out _);
        var sprite = new Sprite(new Texture("t", 4, 4), name: "Sprites/a");
        // The written clip refers to its sprite by name, so the sprite must be registered under
        // that name for the parser to return the same instance.
        host.Assets.RegisterSprite("Sprites/a", sprite);
        var clip = new AnimationClip("walk", loop: true)
            .AddFrame(sprite, 0.1f, [new AttachmentPose(new Vector2(1, 2), 45)])
            .AddFrame(sprite, 0.25f, parts: [new PartPose { Path = "arm", Position = new Vector2(3, 4), Angle = 10, Scale = new Vector2(1, 2) }])
            .AddEvent(0.2f, "OnSFXReached", "Step");
        // The name "x" given to the parser must lose to the name stored in the text.
        var back = AnimationClipFile.Parse(AnimationClipFile.Write(clip), "x", host.Assets);
        Assert.Equal("walk", back.Name);
        Assert.True(back.Loop);
        Assert.Equal(clip.Length, back.Length, 5);
        Assert.Same(sprite, back.Frames[1].Sprite);
        Assert.Equal(clip.Frames[0].Points, back.Frames[0].Points);
        Assert.Equal("arm", back.Frames[1].Parts[0].Path);
        Assert.Equal(new Vector2(1, 2), back.Frames[1].Parts[0].Scale);
        Assert.Equal(("OnSFXReached", "Step", 0.2f), (back.Events[0].Function, back.Events[0].Text, back.Events[0].Time));
    }

    /// <summary>
    /// The cases are text that is no JSON, a zero duration, a cell without a sheet, an empty frame
    /// list, a duration of the wrong type, and an event at frame 5 of a one-frame clip.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "frames": [ { "duration": 0 } ] }""")]
    [InlineData("""{ "frames": [ { "cell": 1 } ] }""")]
    [InlineData("""{ "frames": [], "events": [ { "function": "X" } ] }""")]
    [InlineData("""{ "frames": [ { "duration": "slow" } ] }""")]
    [InlineData("""{ "frames": [ {} ], "events": [ { "frame": 5, "function": "X" } ] }""")]
    public void Malformed_clip_files_are_refused_with_an_error_line(string json)
    {
        var host = NewHost(out var assets);
        File.WriteAllText(Path.Combine(assets, "bad.json"), json);
        var errors = new List<string>();
        void OnLog(string m, string _, LogKind k)
        {
            if (k == LogKind.Error) errors.Add(m);
        }
        // The log event is static and outlives the test, so the handler is taken off in the
        // finally block even when an assertion fails.
        EngineLog.MessageReceived += OnLog;
        try
        {
            Assert.Null(AnimationAssets.For(host).LoadClip("bad"));
            Assert.Single(errors, e => e.StartsWith("Cannot load clip 'bad'"));
        }
        finally
        {
            EngineLog.MessageReceived -= OnLog;
        }
    }

    /// <summary>
    /// A state without a name takes its clip's name. "flinch" plays "hit" again, which gives three
    /// states but two clips, and the default is the second state listed, so list order alone cannot
    /// satisfy the check.
    /// </summary>
    [Fact]
    public void A_state_machine_file_names_states_like_their_clips_and_sets_the_default()
    {
        var host = NewHost(out var assets);
        File.WriteAllText(Path.Combine(assets, "idle.json"), """{ "loop": true, "length": 1 }""");
        File.WriteAllText(Path.Combine(assets, "hit.json"), """{ "length": 0.5 }""");
        File.WriteAllText(Path.Combine(assets, "hero.json"), """
            { "default": "idle", "states": [ { "clip": "hit", "speed": 2 }, { "clip": "idle" }, { "name": "flinch", "clip": "hit" } ] }
            """);
        var controller = AnimationAssets.For(host).LoadController("hero");
        Assert.NotNull(controller);
        Assert.Equal(["hit", "idle", "flinch"], controller.States.Select(s => s.Name));
        Assert.Equal("idle", controller.DefaultState);
        Assert.Equal(2, controller.Clips.Count);
        Assert.Equal(2f, controller.Find("hit")!.Speed);
    }
}
