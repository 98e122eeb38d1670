using Impetra.Engine;
using Impetra.Engine.Capture;
using Impetra.Engine.UI;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Presentation;
using Impetra.Game.Services;

using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using Image = Impetra.Engine.UI.Image;
using SixLabors.ImageSharp.PixelFormats;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// A whole run on the headless host, whose drawn frames are solid test frames (one colour per frame read back):
/// the run's best turn is kept, the game-over screen loops it, and its share button writes it as a GIF into the
/// data folder and offers it on the share sheet.
/// </summary>
public sealed class BestTurnGifTests
{
    private static BattleSceneGame LoseARun()
    {
        var game = new BattleSceneGame(8) { Guards = false, StayOnGameOver = true };
        game.OpenBattle();
        var end = game.PlayRun(revive: false, maxFramesPerLevel: 30 * 60 * 10);
        Assert.True(end == BattleSceneGame.RunEnd.Lost, game.Frozen + " " + game.Describe());
        Assert.True(game.Shown("GameOverScreen"));
        return game;
    }

    private static string GifPath(BattleSceneGame game) => Path.Combine(game.Game.App.DataPath, GIFCaptureComponent.FileName + ".gif");

    private static IEnumerable<string> Texts(BattleSceneGame game) => game.All<Label>().Select(l => l.Text);

    /// <summary>Frames are stepped, giving the encoder's thread its turn between them, until the condition holds.</summary>
    private static bool StepUntil(BattleSceneGame game, Func<bool> condition, int maxFrames = 200_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            game.Headless.RunFrame();
            Thread.Yield();
        }
        return condition();
    }

    private sealed record FrameClipView(int Count, int Width, int Height, int Delay, List<byte> Reds);

    private static FrameClipView Kept(BattleSceneGame game)
    {
        var clip = game.Saves.gifStats.TopFrames;
        Assert.NotNull(clip);
        return new FrameClipView(clip.Count, clip.Width, clip.Height, clip.DelayCentiseconds,
            Enumerable.Range(0, clip.Count).Select(i => clip.Frame(i)[0]).ToList());
    }

    private static void AssertGif(string path, FrameClipView clip)
    {
        using var gif = SixLabors.ImageSharp.Image.Load<Rgba32>(path);
        Assert.Equal((clip.Width, clip.Height), (gif.Width, gif.Height));
        Assert.Equal(clip.Count, gif.Frames.Count);
        Assert.All(Enumerable.Range(0, gif.Frames.Count), i => Assert.Equal(clip.Delay, gif.Frames[i].Metadata.GetGifMetadata().FrameDelay));
        Assert.Equal(clip.Reds, Enumerable.Range(0, gif.Frames.Count).Select(i => gif.Frames[i][clip.Width / 2, clip.Height / 2].R));
    }

    [Fact]
    public void A_whole_run_ends_with_its_best_turn_looping_on_the_game_over_screen_and_shared_as_a_gif()
    {
        using var game = LoseARun();

        var clip = Kept(game);
        Assert.Equal((270, 480, 10), (clip.Width, clip.Height, clip.Delay));
        Assert.InRange(clip.Count, 2, 40);
        Assert.Contains(game.Host.Lines, l => l.StartsWith("Storing ", StringComparison.Ordinal));
        // The buffers of the kept clip and of the one recording were made as the battle loaded: a whole run of
        // recorded turns made none on the frames it captured.
        var recorder = FrameRecorder.For(game.Game);
        Assert.Equal(2 * recorder.MaxFrames, recorder.BuffersAllocated);
        var preview = game.Find<ClipPreview>()!;
        Assert.True(preview.IsPlaying);
        var shown = preview.FramesShown;
        game.Headless.RunSeconds(1f);
        // Ten frames a second: a second of the screen shows ten more.
        Assert.InRange(preview.FramesShown - shown, 9, 11);

        game.Headless.TapNow(BattleSceneGame.Centre(game.UIRect("ShareButton")));
        Assert.Contains(GIFShareComponent.DialogTitle, Texts(game));
        Assert.True(StepUntil(game, () => Texts(game).Contains(DesktopShareSheet.Title)), "the share sheet never opened");
        Assert.DoesNotContain(GIFShareComponent.DialogTitle, Texts(game));
        Assert.Contains(GifPath(game), Texts(game));
        AssertGif(GifPath(game), clip);

        game.TapCaption(DesktopShareSheet.CopyPath);
        var shell = (RecordingShellBackend)Shell.For(game.Game).Backend;
        Assert.Equal([GifPath(game)], shell.Copied);
        Assert.Contains("Share result: Completed, selected app: Copy path", game.Host.Lines);
        Assert.DoesNotContain(DesktopShareSheet.Title, Texts(game));

        // A desktop with no file manager: "Open folder" says so and shows where the file is.
        shell.CanOpenFolders = false;
        game.Headless.TapNow(BattleSceneGame.Centre(game.UIRect("ShareButton")));
        Assert.True(StepUntil(game, () => Texts(game).Contains(DesktopShareSheet.Title)), "the share sheet never opened again");
        game.TapCaption(DesktopShareSheet.OpenFolder);
        Assert.True(StepUntil(game, () => Texts(game).Contains(DesktopShareSheet.NotOpenedTitle), 10), "nothing said the folder did not open");
        Assert.Equal([game.Game.App.DataPath], shell.FoldersOpened);
        Assert.Contains(GifPath(game), Texts(game));
        Assert.Contains("Share result: Failed, selected app: Open folder", game.Host.Lines);
        game.TapCaption("Ok");
        Assert.DoesNotContain(DesktopShareSheet.NotOpenedTitle, Texts(game));
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void The_first_runs_best_turn_is_one_of_the_run_never_a_lesson_of_the_training_level()
    {
        using var p = new Impetra.Game.Tests.Tutorial.TutorialPlayer();
        p.Open();
        Assert.True(p.PlayUntil(() => p.Progress.tutorialComplete, 30 * 60 * 12), p.Game.Describe());
        var loads = p.Game.SceneLoads;
        Assert.True(p.PlayUntil(() => p.Game.SceneLoads > loads, 30 * 60), p.Game.Describe());
        // Every turn of the training level was played and none of them was kept.
        Assert.Null(p.Game.Saves.gifStats.TopFrames);
        Assert.DoesNotContain(p.Game.Host.Lines, l => l.StartsWith("Storing ", StringComparison.Ordinal));

        // The first turn of the run's first level is.
        Assert.True(p.Game.PlayUntil(() => p.Game.Saves.gifStats.TopFrames is { Count: > 0 }, 30 * 60 * 3), p.Game.Describe());
        Assert.Equal((1, 1), (p.Progress.regionNumber, p.Progress.levelNumber));
        Assert.Empty(p.Game.Faults);
    }

    [Fact]
    public void A_new_run_started_while_the_export_runs_leaves_the_file_whole_and_nothing_throws()
    {
        using var game = LoseARun();
        var clip = Kept(game);

        game.Headless.TapNow(BattleSceneGame.Centre(game.UIRect("ShareButton")));
        // "Cancel" only closes the dialog; the export goes on.
        game.TapCaption("Cancel");
        Assert.DoesNotContain(GIFShareComponent.DialogTitle, Texts(game));
        var loads = game.SceneLoads;
        game.Headless.TapNow(BattleSceneGame.Centre(game.UIRect("TryAgainButton")));
        Assert.True(game.Headless.RunUntil(() => game.SceneLoads > loads, 600));
        game.Headless.RunFrames(40);
        // The new run let go of the old clip; its frames are being drawn over by the new run's turns.
        Assert.True(game.Saves.levelProgress.inProgress);

        Assert.True(StepUntil(game, () => File.Exists(GifPath(game))), "the export never wrote its file");
        game.Headless.RunFrames(5);
        AssertGif(GifPath(game), clip);
        Assert.Empty(Directory.GetFiles(game.Game.App.DataPath, "*.tmp"));
        // Its report found the screen gone and touched nothing: no share sheet in the new run.
        Assert.DoesNotContain(DesktopShareSheet.Title, Texts(game));
        Assert.Empty(game.Faults);
    }
}
