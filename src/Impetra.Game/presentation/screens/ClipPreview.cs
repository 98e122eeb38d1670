using Impetra.Engine.Capture;

namespace Impetra.Game.Presentation;

/// <summary>
/// Plays a recorded clip in its image, looping, at the clip's own frame delay in real time. The picture is one
/// texture whose pixels change from frame to frame, so a preview uploads nothing new per frame. A clip released
/// while it plays (a new run has begun) stops the preview.
/// </summary>
public sealed class ClipPreview : Component
{
    public Image? image;

    private FrameClip? _clip;
    private Texture? _texture;
    private float _shownFor;

    /// <summary>The frame on show, from 0; -1 while nothing plays.</summary>
    public int FrameShown { get; private set; } = -1;

    /// <summary>How many frames have been put on show since <see cref="Play"/> (loops counted).</summary>
    public int FramesShown { get; private set; }

    public bool IsPlaying => _clip is { IsReleased: false, Count: > 0 };

    public void Play(FrameClip clip)
    {
        _clip = clip;
        if (_texture == null || _texture.Width != clip.Width || _texture.Height != clip.Height)
            _texture = Texture.FromPixels("ClipPreview", clip.Width, clip.Height, new byte[clip.Width * clip.Height * 4]);
        FramesShown = 0;
        _shownFor = 0;
        Show(0);
        if (image != null)
        {
            image.Sprite = new Sprite(_texture);
            image.Color = Color.White;
            image.PreserveAspect = true;
        }
    }

    public void Stop()
    {
        _clip = null;
        FrameShown = -1;
        if (image != null) image.Sprite = null;
    }

    protected override void Update()
    {
        if (_clip == null) return;
        if (!IsPlaying)
        {
            Stop();
            return;
        }
        _shownFor += Time.UnscaledDeltaTime;
        var delay = _clip.DelayCentiseconds / 100f;
        if (_shownFor + 1e-4f < delay) return;
        _shownFor -= delay;
        if (_shownFor > delay) _shownFor = 0;
        Show((FrameShown + 1) % _clip.Count);
    }

    private void Show(int index)
    {
        if (_clip == null || _texture == null) return;
        _texture.SetPixels(_clip.Frame(index));
        FrameShown = index;
        FramesShown++;
    }
}
