using System.Collections;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>An input source of a combatant: a press (true) or a release (false) of its defend key.</summary>
public interface IInputComponent
{
    event EventHandler<bool>? OnKeyPressed;
}

/// <summary>
/// The tap gate: takes presses and releases from the combatant's input source, refuses presses for a short delay
/// after each accepted one, and tells its listeners whether the combatant's own chain window is open.
/// </summary>
public sealed class AttackTimingController : Component
{
    public event EventHandler<bool>? OnPlayerInputReceived;
    public event EventHandler? OnPlayerInputDepressed;

    public float inputTimeout = 0.5f;
    public IInputComponent? playerInputComponent;
    public bool timingWindowOn;
    public bool inputAllowed = true;

    private readonly List<Coroutine> _delays = new();
    private EventManager? _bus;

    protected override void Awake()
    {
        playerInputComponent ??= GetComponent<IInputComponent>();
        if (playerInputComponent != null) playerInputComponent.OnKeyPressed += PlayerInputComponent_OnPlayerKeyPressed;
    }

    protected override void Start()
    {
        timingWindowOn = false;
        inputAllowed = true;
        _bus = EventManager.Required;
        _bus.Subscribe<SendObjectEventArgs<bool>>(this, E.DisableInput, OnInputDisabled);
    }

    /// <summary>Binds an input source added after this gate was made.</summary>
    public void Listen(IInputComponent source)
    {
        if (playerInputComponent != null) playerInputComponent.OnKeyPressed -= PlayerInputComponent_OnPlayerKeyPressed;
        playerInputComponent = source;
        source.OnKeyPressed += PlayerInputComponent_OnPlayerKeyPressed;
    }

    public void PlayerInputComponent_OnPlayerKeyPressed(object? sender, bool pressed)
    {
        if (!pressed)
        {
            OnPlayerInputDepressed?.Invoke(this, EventArgs.Empty);
            return;
        }
        if (!inputAllowed) return;
        OnPlayerInputReceived?.Invoke(this, timingWindowOn);
        _delays.Add(StartCoroutine(InputDelay()));
    }

    /// <summary>Opens (true) or closes (false) the combatant's own chain window.</summary>
    public void OnAttackInitiated(bool attackStart)
    {
        if (attackStart && timingWindowOn) EngineLog.Error("Attack timing was set to on twice");
        else if (!attackStart && !timingWindowOn) EngineLog.Log("Attack timing was set to off twice");
        timingWindowOn = attackStart;
    }

    /// <summary>Presses are accepted again at once (after a parry).</summary>
    public void ResetInputDelay()
    {
        StopDelays();
        inputAllowed = true;
    }

    private void OnInputDisabled(SendObjectEventArgs<bool> e)
    {
        StopDelays();
        inputAllowed = !e.value;
    }

    private void StopDelays()
    {
        foreach (var d in _delays) StopCoroutine(d);
        _delays.Clear();
    }

    private IEnumerator InputDelay()
    {
        inputAllowed = false;
        yield return new WaitForSeconds(inputTimeout);
        inputAllowed = true;
    }
}

/// <summary>
/// The block judgement: None, Parry or Block, driven by the guard clip's "BlockStart" tag, the parry window of the
/// combatant's weapon, the release of the press and the turn changes.
/// </summary>
public sealed partial class PlayerBlockComponent : Component
{
    public enum BlockState
    {
        None = 0,
        Parry = 1,
        Block = 2,
    }

    public const float LongerParryWindowBonus = 0.1f;

    public CharacterController? characterController;
    public AttackTimingController? timingController;
    public AnimationController? anim;
    public GameObject? blockIcon;
    public bool paused;
    private bool _disabled;
    public readonly Dictionary<AttackActionTypes.Weapon, float> weaponParryWindows = new()
    {
        [AttackActionTypes.Weapon.Sword] = 0.2f,
        [AttackActionTypes.Weapon.Shield] = 0.23333333f,
        [AttackActionTypes.Weapon.Axe] = 0.2f,
        [AttackActionTypes.Weapon.Staff] = 0.2f,
        [AttackActionTypes.Weapon.Dagger] = 0.16666667f,
    };
    private BlockState _blockState = BlockState.None;
    public BlockState nextState = BlockState.None;

    private Coroutine? _window;
    private EventManager? _bus;

    public bool disabled
    {
        get => _disabled;
        set
        {
            _disabled = value;
            blockIcon?.SetActive(value);
        }
    }

    public BlockState blockState
    {
        get => _blockState;
        set
        {
            _blockState = value;
            if (characterController?.IsPlayer == true) CombatLog.Debug(Logger.Type.blockdebug, "Block state: {0}", value);
        }
    }

    protected override void Awake()
    {
        anim ??= GetComponent<AnimationController>();
        timingController ??= GetComponent<AttackTimingController>();
        characterController ??= GetComponent<CharacterController>();
        if (timingController != null) timingController.OnPlayerInputDepressed += TimingController_OnPlayerInputDepressed;
    }

    protected override void Start()
    {
        _bus = EventManager.Required;
        _bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        _bus.Subscribe<TurnActionRegistrationEventArgs>(this, E.StartTurn, OnStartTurn);
        _bus.Subscribe<SendObjectEventArgs<int>>(this, E.DisableBlocking, OnDisableBlocking);
        _bus.Subscribe<NoEventArgs>(this, E.PauseGameTime, OnPauseGameTime);
        _bus.Subscribe<NoEventArgs>(this, E.ResumeGameTime, OnResumeGameTime);
        if (CombatRules.GameModOn("LongerParryWindow"))
            foreach (var weapon in weaponParryWindows.Keys.ToList()) weaponParryWindows[weapon] += LongerParryWindowBonus;
    }

    /// <summary>The guard clip reached "BlockStart": the parry window of the weapon opens.</summary>
    public void PlayerBlockStart(AttackActionTypes.Weapon weaponType)
    {
        blockState = nextState;
        nextState = BlockState.Block;
        if (blockState != BlockState.Parry) return;
        if (weaponParryWindows.TryGetValue(weaponType, out var w))
        {
            EngineLog.Log(CombatLog.Format("{0}: {1}", weaponType, w));
            StopWindow();
            _window = StartCoroutine(WaitParryWindow(w));
        }
        else
        {
            CombatLog.Debug(Logger.Type.enemy, "{0} is parrying", weaponType);
        }
    }

    /// <summary>The judgement for an arriving hit; a parry is used up by it.</summary>
    public BlockState EnemyHitIncoming()
    {
        var s = blockState;
        if (s == BlockState.Parry)
        {
            StopWindow();
            nextState = BlockState.None;
            blockState = BlockState.None;
        }
        return s;
    }

    /// <summary>
    /// Moves the judgement on; a guard that ends drops back to the default clip. An attack of the combatant's own
    /// that is playing keeps its clip: cut short, it would never end, and its turn would never complete (a free
    /// attack that joins an ally's shot landing just as the planning cycle starts).
    /// </summary>
    public void TransitionToNextState()
    {
        if (nextState == BlockState.None && !paused && anim != null && anim.currentState != anim.defaultState
            && GameObject.ActiveInHierarchy && characterController?.IsDying != true && characterController?.currentAction == null)
            anim.PlayImmediate(anim.defaultState);
        blockState = nextState;
    }

    public IEnumerator WaitParryWindow(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        _window = null;
        if (disabled) nextState = BlockState.None;
        TransitionToNextState();
    }

    /// <summary>Stops a running parry window.</summary>
    public void StopWindow()
    {
        if (_window != null) StopCoroutine(_window);
        _window = null;
    }

    private void TimingController_OnPlayerInputDepressed(object? sender, EventArgs e)
    {
        CombatLog.Debug(Logger.Type.blockdebug, "Player input depressed");
        switch (blockState)
        {
            case BlockState.Block:
                nextState = BlockState.None;
                TransitionToNextState();
                break;
            case BlockState.Parry:
                nextState = BlockState.None;
                break;
        }
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (!CombatRules.IsPlanningTurn(e.value)) return;
        nextState = BlockState.None;
        TransitionToNextState();
        disabled = false;
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        if (characterController == null || e.characterID != characterController.CharacterID) return;
        blockState = BlockState.None;
        nextState = BlockState.None;
    }

    private void OnDisableBlocking(SendObjectEventArgs<int> e)
    {
        if (characterController != null && e.value == characterController.CharacterID) disabled = true;
    }

    private void OnPauseGameTime(NoEventArgs e) => paused = true;

    private void OnResumeGameTime(NoEventArgs e) => paused = false;
}

/// <summary>The input source of an enemy: bus requests become presses and releases, so effects can make it parry.</summary>
public sealed class EnemyInputComponent : Component, IInputComponent
{
    public event EventHandler<bool>? OnKeyPressed;

    public CharacterController? owner;
    private EventManager? _bus;

    protected override void Awake() => owner ??= GetComponent<CharacterController>();

    protected override void Start()
    {
        _bus = EventManager.Required;
        _bus.Subscribe<TriggerEnemyInputEventArgs>(this, E.TriggerEnemyInput, OnTriggerEnemyInput);
    }

    private void OnTriggerEnemyInput(TriggerEnemyInputEventArgs args)
    {
        if (owner != null && args.characterID == owner.CharacterID) OnKeyPressed?.Invoke(this, args.pressed);
    }
}

/// <summary>The parry cue: a fixed time before each hit of its enemy, a notice on the bus and a white flash.</summary>
public sealed class ReportParryTimingComponent : Component
{
    public const float CueLead = 0.28333333f;

    public Animator? animator;
    public ISpriteFlash? flashWhite;
    public CharacterController? characterController;
    private EventManager? _bus;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        flashWhite ??= GetComponent<ISpriteFlash>();
        characterController ??= GetComponent<CharacterController>();
    }

    protected override void Start()
    {
        if (animator != null)
            foreach (var clip in animator.Clips)
            {
                // Clips are shared between enemies of a kind: one cue per hit is enough.
                if (clip.Events.Any(e => e.Function == "OnAnimationFrameReached" && e.Text == TutorialState.StartBlockNotification)) continue;
                foreach (var e in clip.Events.ToList())
                    if (e.Function == "OnAnimationFrameReached" && e.Text == AttackState.AttackStart)
                        clip.AddEvent(Math.Max(0f, e.Time - CueLead), "OnAnimationFrameReached", TutorialState.StartBlockNotification);
            }
        EngineLog.Log("Adding parry event for " + Name);
        _bus = EventManager.Required;
        _bus.Subscribe<RangedAttackEventArgs>(this, E.RangedAttackStart, OnRangedAttackStart);
    }

    private void OnAnimationFrameReached(string tag)
    {
        if (tag == TutorialState.StartBlockNotification) ReportParryNow();
    }

    private void OnRangedAttackStart(RangedAttackEventArgs args)
    {
        if (characterController == null || args.attackerId != characterController.CharacterID) return;
        Tweens.DelayedCall(Math.Max(args.timeToTarget - CueLead, 0f), ReportParryNow).SetTarget(this);
    }

    public void ReportParryNow()
    {
        EventManager.Required.TriggerEvent(E.StartBlockNotification, new NoEventArgs());
        flashWhite?.Flash();
    }
}

/// <summary>A projectile left its shooter; <see cref="timeToTarget"/> is its flight time in seconds.</summary>
public sealed partial class RangedAttackEventArgs(int attackerId, float timeToTarget) : IGameEvent
{
    public int attackerId = attackerId;
    public float timeToTarget = timeToTarget;
}
