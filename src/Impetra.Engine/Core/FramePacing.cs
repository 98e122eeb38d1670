namespace Impetra.Engine;

/// <summary>
/// How often the platform runs and draws frames: the target frame rate, and the render-frame interval n (a frame
/// is drawn when the frame count is a multiple of n; a value below 1 counts as 1). Frames that are not drawn still
/// update; the window keeps what it showed last.
/// </summary>
public sealed class FramePacing
{
    /// <summary>Frames per second the platform aims for; 0 or less leaves the platform's own choice.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>One frame in this many is drawn.</summary>
    public int RenderFrameInterval { get; set; } = 1;

    /// <summary>Whether frame number <paramref name="frameCount"/> is drawn under the current interval.</summary>
    public bool WillRender(int frameCount) => DrawEveryFrame || frameCount % Math.Max(1, RenderFrameInterval) == 0;

    /// <summary>Set by the platform while it needs every frame drawn whatever the interval (a screenshot).</summary>
    public bool DrawEveryFrame { get; set; }

    /// <summary>Frames drawn and frames left undrawn so far (benchmarks, tests).</summary>
    public int FramesDrawn { get; internal set; }
    public int FramesSkipped { get; internal set; }
}
