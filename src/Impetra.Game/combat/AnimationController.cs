namespace Impetra.Game.Combat;

/// <summary>
/// A thin layer over the object's sprite state machine: plays named states, keeps a queue of states to play next
/// and a default state to fall back to, pauses and resumes, and relays the clips' events (frame tags, sounds, clip
/// completion) to the other components as in-process events. Combat never reads clip timing itself.
/// </summary>
public sealed class AnimationController : Component
{
    public event EventHandler<string>? OnAnimationFrameHit;
    public event EventHandler<string>? OnSFXHit;
    public event EventHandler<string>? OnSFXPlayContinous;
    public event EventHandler? OnSFXPlayEnd;
    public event EventHandler? OnComplete;
    public event EventHandler? OnStateChange;
    public event EventHandler? OnDefaultStateChange;

    /// <summary>
    /// A state was asked for that the state machine does not have. Nothing plays in its place, so the components
    /// that wait on that state's tags hear this instead and carry on without them.
    /// </summary>
    public event EventHandler<string>? OnStateMissing;

    public Animator? animator;
    private string _defaultState = "idle";
    private string _currentState = "";
    public float currentSpeed;
    public readonly List<string> queuedStates = new();

    public string defaultState
    {
        get => _defaultState;
        set
        {
            _defaultState = value;
            OnDefaultStateChange?.Invoke(this, EventArgs.Empty);
        }
    }

    public string currentState
    {
        get => _currentState;
        set
        {
            _currentState = value;
            OnStateChange?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>The playback speed of the object's clips.</summary>
    public float Speed
    {
        get => Machine?.Speed ?? 1f;
        set
        {
            if (Machine != null) Machine.Speed = value;
        }
    }

    private Animator? Machine => animator ??= IsDestroyed ? null : GetComponent<Animator>();

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (GetComponent<RegisterOnCompleteAnimations>() == null) GameObject.AddComponent<RegisterOnCompleteAnimations>();
    }

    protected override void Start()
    {
        ChangeAnimationState(defaultState);
        if (queuedStates.Count > 0)
        {
            var next = queuedStates[0];
            queuedStates.RemoveAt(0);
            ChangeAnimationState(next);
        }
    }

    /// <summary>Plays the state from its start and makes it the current state.</summary>
    public void ChangeAnimationState(string newState)
    {
        var machine = Machine;
        if (machine == null || !machine.HasState(newState))
        {
            EngineLog.Warning(CombatLog.Format("{0} has no animation state {1}", Name, newState));
            OnStateMissing?.Invoke(this, newState);
            return;
        }
        machine.Play(newState, 0, 0f);
        currentState = newState;
    }

    /// <summary>Replaces whatever plays at once; the queue is left as it is.</summary>
    public void PlayImmediate(string newState) => ChangeAnimationState(newState);

    /// <summary>Plays at once when at rest, otherwise waits behind the queued states.</summary>
    public void QueueAnimationState(string newState)
    {
        if (currentState == defaultState) ChangeAnimationState(newState);
        else queuedStates.Add(newState);
    }

    /// <summary>Plays at once when at rest, otherwise goes before every queued state.</summary>
    public void PrependAnimationState(string newState)
    {
        if (currentState == defaultState) ChangeAnimationState(newState);
        else queuedStates.Insert(0, newState);
    }

    public void RemoveAnimationState(string state) => queuedStates.Remove(state);

    public void ClearAnimationQueue() => queuedStates.Clear();

    /// <summary>Stops playback, remembering the speed; a second pause changes nothing.</summary>
    public void PauseAnimation()
    {
        var machine = Machine;
        if (machine == null || machine.Speed == 0) return;
        currentSpeed = machine.Speed;
        machine.Speed = 0;
    }

    /// <summary>Restores the speed saved by the last pause; without a pause nothing changes.</summary>
    public void ResumeAnimation()
    {
        var machine = Machine;
        if (machine == null || machine.Speed != 0 || currentSpeed == 0) return;
        machine.Speed = currentSpeed;
    }

    // Receivers of the clips' timed events.

    private void OnAnimationFrameReached(string tag) => OnAnimationFrameHit?.Invoke(this, tag);

    private void OnSFXReached(string sound) => OnSFXHit?.Invoke(this, sound);

    private void OnSFXContinous(string sound) => OnSFXPlayContinous?.Invoke(this, sound);

    private void OnSFXEnd() => OnSFXPlayEnd?.Invoke(this, EventArgs.Empty);

    private void OnAnimationComplete(string clipName)
    {
        OnComplete?.Invoke(this, EventArgs.Empty);
        var playing = Machine?.CurrentClip;
        if (playing == null)
        {
            EngineLog.Error(CombatLog.Format("{0} finished animation {1} while no clip plays", Name, clipName));
            return;
        }
        var same = playing.Name == clipName;
        EngineLog.Log(CombatLog.Format("{0} has finished animation {1} and is still in this state {3} {4}: {2}",
            Name, clipName, same, currentState, playing.Name));
        if (!same) return;
        if (queuedStates.Count > 0)
        {
            var next = queuedStates[0];
            queuedStates.RemoveAt(0);
            ChangeAnimationState(next);
        }
        else
        {
            ChangeAnimationState(defaultState);
        }
    }
}

/// <summary>Makes every clip's completion event name its own clip, so completions of replaced clips can be told apart.</summary>
public sealed class RegisterOnCompleteAnimations : Component
{
    public Animator? animator;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        EngineLog.Log("Registering on complete for " + Name);
        if (animator == null) return;
        foreach (var clip in animator.Clips)
        {
            var events = clip.Events.ToList();
            var changed = false;
            foreach (var e in events)
            {
                if (e.Function != "OnAnimationComplete") continue;
                e.Text = clip.Name;
                changed = true;
            }
            if (changed) clip.SetEvents(events);
        }
    }
}
