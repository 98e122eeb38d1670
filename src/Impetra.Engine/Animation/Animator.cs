namespace Impetra.Engine;

/// <summary>A named state of an animation state machine: the clip it plays and a speed factor of its own.</summary>
public sealed class AnimatorState(string name, AnimationClip clip, float speed = 1f)
{
    public string Name { get; } = name;
    public AnimationClip Clip { get; } = clip;
    public float Speed { get; set; } = speed;
}

/// <summary>
/// The states an <see cref="Animator"/> can play (one layer), shared by every object that uses it, like its clips.
/// States are usually named like their clips (<see cref="AddClip"/>).
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimationClip> _clips = new();

    public AnimatorController(string name = "Animator") => Name = name;

    public string Name { get; set; }
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Every distinct clip of the states, in the order first used.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>The state played when an animator starts; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorController AddState(string name, AnimationClip clip, float speed = 1f)
    {
        if (_byName.ContainsKey(name)) throw new ArgumentException($"State '{name}' already exists in {Name}.");
        var state = new AnimatorState(name, clip, speed);
        _byName[name] = state;
        _states.Add(state);
        if (!_clips.Contains(clip)) _clips.Add(clip);
        DefaultState ??= name;
        return this;
    }

    /// <summary>Adds a state named like the clip.</summary>
    public AnimatorController AddClip(AnimationClip clip, float speed = 1f) => AddState(clip.Name, clip, speed);

    public AnimatorState? Find(string name) => _byName.GetValueOrDefault(name);
    public bool HasState(string name) => _byName.ContainsKey(name);
}

/// <summary>Something the animation system steps each frame.</summary>
internal interface IAnimationDriver
{
    void Step(float gameDt, float realDt);
}

/// <summary>
/// The sprite animation state machine of an object: plays named states of its <see cref="Controller"/>, shows
/// their frames on the object's <see cref="SpriteRenderer"/>, sets its attachment points, and fires the clips'
/// events on the object's components. Stepped after Update by the animation system, in game time unless
/// <see cref="UnscaledTime"/> is set.
/// </summary>
public sealed class Animator : Component, IAnimationDriver
{
    private readonly ClipPlayback _playback = new();
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _speed = 1f;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            _state = null;
            _playback.Stop();
            if (value?.DefaultState != null && gameObject != null && IsActiveAndEnabled) Play(value.DefaultState);
        }
    }

    /// <summary>Playback speed of the object: 0 pauses, 2 plays twice as fast. Negative counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0 ? value : 0;
    }

    /// <summary>Step in real time, ignoring the time scale (menus shown while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    public AnimatorState? CurrentState => _state;
    public string? CurrentStateName => _state?.Name;
    public AnimationClip? CurrentClip => _playback.Clip;

    /// <summary>Passes played of the current state: 0.5 halfway through the first, 1.25 a quarter into the second loop.</summary>
    public float NormalizedTime => _playback.NormalizedTime;

    /// <summary>Seconds into the current pass of the clip.</summary>
    public float ClipTime => _playback.ClipTime;

    public float CurrentClipLength => _playback.Length;

    public IReadOnlyList<AnimationClip> Clips => (IReadOnlyList<AnimationClip>?)_controller?.Clips ?? Array.Empty<AnimationClip>();

    /// <summary>The attachment points set by the frames shown so far; see <see cref="GetAttachmentPoint"/>.</summary>
    public IReadOnlyList<AttachmentPoint> AttachmentPoints => _playback.Points;

    public bool HasState(string name) => _controller?.HasState(name) ?? false;
    public bool IsInState(string name) => _state?.Name == name;

    /// <summary>The attachment point of that index; made on first ask so it can be kept before any frame is shown.</summary>
    public AttachmentPoint GetAttachmentPoint(int index) => _playback.Point(Transform, index);

    /// <summary>
    /// Plays <paramref name="state"/> from <paramref name="normalizedTime"/> (0 = its start; for a loop only the
    /// fraction counts). Its events at the start time fire on the next step. During an event's dispatch this
    /// replaces the clip at once: the replaced clip's later events of that step do not fire.
    /// </summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        var s = _controller?.Find(state);
        if (s == null)
        {
            EngineLog.Warning($"{Name}: animator has no state '{state}'.");
            return;
        }
        var length = s.Clip.Length;
        var start = normalizedTime > 0 && length > 0
            ? (s.Clip.Loop ? (normalizedTime - MathF.Floor(normalizedTime)) * length : MathF.Min(normalizedTime, 1f) * length)
            : 0;
        _state = s;
        _playback.Start(s.Clip, start);
        if (gameObject != null) _playback.Sample(GameObject);
    }

    /// <summary>The layered form; this state machine has the one layer 0.</summary>
    public void Play(string state, int layer, float normalizedTime)
    {
        if (layer != 0 && layer != -1)
        {
            EngineLog.Warning($"{Name}: animator has only layer 0 (asked for layer {layer}).");
            return;
        }
        Play(state, normalizedTime);
    }

    /// <summary>Steps by hand, outside the animation system (tools, tests of a single object).</summary>
    public void Advance(float seconds) => StepBy(seconds);

    void IAnimationDriver.Step(float gameDt, float realDt) => StepBy((UnscaledTime ? realDt : gameDt) * _speed);

    private void StepBy(float dt)
    {
        if (_state == null || _playback.Clip == null || gameObject == null) return;
        _playback.Advance(GameObject, dt * _state.Speed);
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.For(Host).Add(this);
        if (_state == null && _controller?.DefaultState != null) Play(_controller.DefaultState);
    }

    protected internal override void OnDisable() => AnimationSystem.For(Host).Remove(this);
}
