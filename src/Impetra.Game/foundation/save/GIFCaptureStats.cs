using Impetra.Engine.Capture;

namespace Impetra.Game.Foundation.Save;

/// <summary>
/// The run's best turn: its score and its clip, kept in memory only, one per process in the save controller. The
/// record owns the clip: replacing or resetting it gives the old clip's frames back at once, so at most one clip is
/// kept. An export copies the frames first, so dropping the clip here never harms one that is running.
/// </summary>
public sealed class GIFCaptureStats
{
    /// <summary>The best score of the run so far, truncated toward zero.</summary>
    public int topScore;

    /// <summary>The clip of that turn; null until a turn is kept.</summary>
    public FrameClip? TopFrames { get; private set; }

    /// <summary>
    /// Keeps <paramref name="clip"/> when <paramref name="score"/> is at least <see cref="topScore"/> and releases
    /// the clip kept before; otherwise releases <paramref name="clip"/>. True when it was kept.
    /// </summary>
    public bool Offer(FrameClip clip, double score)
    {
        if (score < topScore)
        {
            clip.Release();
            return false;
        }
        EngineLog.Log($"Storing {clip.Count} frames of score {score} vs old score of {topScore}");
        if (!ReferenceEquals(TopFrames, clip)) TopFrames?.Release();
        TopFrames = clip;
        topScore = (int)Math.Truncate(score);
        return true;
    }

    /// <summary>Forgets the run's best turn (a new run starts): the score goes back to 0 and the clip is released.</summary>
    public void Reset()
    {
        topScore = 0;
        TopFrames?.Release();
        TopFrames = null;
    }
}

/// <summary>Makes the best-turn record; it is never written to or read from a file.</summary>
public static class GIFCaptureStatsSaveLoad
{
    public static GIFCaptureStats Create() => new();
}
