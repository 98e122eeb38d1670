namespace Impetra.Engine;

/// <summary>
/// Plays one clip on the object's <see cref="SpriteRenderer"/> without a state machine: effects, pooled
/// animations, recorded frames. A looping clip repeats (reporting each pass through <see cref="Looped"/>); a
/// holding clip stops on its last frame and reports <see cref="Completed"/>. The clip's events fire as with
/// an <see cref="Animator"/>.
/// </summary>
public sealed class SpriteAnimationPlayer : Component, IAnimationDriver
{
    private readonly ClipPlayback _playback = new();
    private float _speed = 1f;

    /// <summary>The clip played by <see cref="Play()"/>.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Starts <see cref="Clip"/> when the object becomes active, if nothing plays.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public float Speed
    {
        get => _speed;
        set => _speed = value > 0 ? value : 0;
    }

    public bool UnscaledTime { get; set; }

    public bool IsPlaying => _playback.Clip != null && !_playback.Finished;
    public float Time => (float)_playback.Time;
    public float NormalizedTime => _playback.NormalizedTime;
    public float Length => Clip?.Length ?? 0;
    public IReadOnlyList<AttachmentPoint> AttachmentPoints => _playback.Points;

    /// <summary>A holding clip reached its end.</summary>
    public event Action<SpriteAnimationPlayer>? Completed;

    /// <summary>A looping clip finished a pass and starts again.</summary>
    public event Action<SpriteAnimationPlayer>? Looped;

    public AttachmentPoint GetAttachmentPoint(int index) => _playback.Point(Transform, index);

    /// <summary>Plays <see cref="Clip"/> from its start.</summary>
    public void Play()
    {
        if (Clip == null) return;
        _playback.Start(Clip, 0);
        if (gameObject != null) _playback.Sample(GameObject);
    }

    public void Play(AnimationClip clip, float speed = 1f)
    {
        Clip = clip;
        Speed = speed;
        Play();
    }

    public void Stop() => _playback.Stop();

    void IAnimationDriver.Step(float gameDt, float realDt)
    {
        if (_playback.Clip == null || gameObject == null) return;
        var serial = _playback.Serial;
        var (wraps, reachedEnd) = _playback.Advance(GameObject, (UnscaledTime ? realDt : gameDt) * _speed);
        if (_playback.Serial != serial) return;
        for (var i = 0; i < wraps; i++)
        {
            try { Looped?.Invoke(this); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        if (reachedEnd)
        {
            try { Completed?.Invoke(this); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.For(Host).Add(this);
        if (PlayOnEnable && _playback.Clip == null && Clip != null) Play();
    }

    protected internal override void OnDisable() => AnimationSystem.For(Host).Remove(this);
}
