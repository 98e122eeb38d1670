using System.Numerics;
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// The runtime combatant of a level: the player, an enemy, a summon or a targetable room prop. It binds one
/// record and is the face of the parts it owns: its health and damage (<see cref="CombatantHealth"/>: the record's
/// health, impetra and overflow health changed in place, its modifiers and shield, its death), its attack queue and
/// sequence (<see cref="AttackSequence"/>), what is attached to it (<see cref="CombatantAttachments"/>: relics,
/// passive effects, defences, statuses) and the cues it gives presentation (<see cref="CombatantCuePlayer"/>: clip
/// sounds, popups, the death effect). Components on the same object use its members and in-process events;
/// everything else uses the bus, addressing it by <see cref="CharacterID"/>.
/// </summary>
public class CharacterController : Component, IAttackEffectTarget, IBattleCombatant, IPassiveOwner, IStatusEffectOwner
{
    private static int _nextId = 2000;

    private readonly CombatantHealth _health;
    private readonly AttackSequence _attacks;
    private readonly CombatantAttachments _attached;
    private readonly CombatantCuePlayer _cues;

    public CharacterController()
    {
        _health = new CombatantHealth(this);
        _attacks = new AttackSequence(this);
        _attached = new CombatantAttachments(this);
        _cues = new CombatantCuePlayer(this);
    }

    // In-process events, each raised with the combatant as sender.
    public event EventHandler<HealthChangeEventArgs>? OnHealthChanged { add => _health.OnHealthChanged += value; remove => _health.OnHealthChanged -= value; }
    public event EventHandler<HealthChangeEventArgs>? OnImpetraChanged { add => _health.OnImpetraChanged += value; remove => _health.OnImpetraChanged -= value; }
    public event EventHandler<int>? OnOverflowHealthChanged { add => _health.OnOverflowHealthChanged += value; remove => _health.OnOverflowHealthChanged -= value; }
    public event EventHandler<bool>? OnRestStateChanged { add => _health.OnRestStateChanged += value; remove => _health.OnRestStateChanged -= value; }
#pragma warning disable CS0067 // kept for listeners that expect it; the combatant itself never raises it
    public event EventHandler? OnDashStart;
#pragma warning restore CS0067
    public event EventHandler? OnTurnComplete { add => _attacks.OnTurnComplete += value; remove => _attacks.OnTurnComplete -= value; }
    public event EventHandler? OnRequestNextAction { add => _attacks.OnRequestNextAction += value; remove => _attacks.OnRequestNextAction -= value; }
    public event EventHandler<bool>? OnUnblockableAttack { add => _attacks.OnUnblockableAttack += value; remove => _attacks.OnUnblockableAttack -= value; }
    public event EventHandler<bool>? OnEliteEnemyInitialized;
    public event EventHandler<bool>? OnAttackBuffed { add => _health.OnAttackBuffed += value; remove => _health.OnAttackBuffed -= value; }

    public CharacterModel model { get; private set; } = null!;
    public Transform? popupLocation;
    public bool IsPlayer;
    public AnimationController? animator;
    public RangedAttackComponent? rangedComponent;
    public int CharacterID { get; private set; } = -1;
    public FieldSlot? slot;
    public bool Temporary;
    private AttackActionTypes.Weapon _weaponType = AttackActionTypes.Weapon.Enemy;
    private EventManager? _bus;
    private bool _partsBound;
    private AttackTimingController? _tapGate;

    // ---- health and damage ----

    public int health { get => _health.health; set => _health.health = value; }
    public int maxHealth => _health.maxHealth;
    public int impetra { get => _health.impetra; set => _health.impetra = value; }

    /// <summary>Stored as given: no clamp, no event, the current impetra untouched.</summary>
    public int maximumImpetra { get => _health.maximumImpetra; set => _health.maximumImpetra = value; }

    public int overflowHealth { get => _health.overflowHealth; set => _health.overflowHealth = value; }
    public bool resting { get => _health.resting; set => _health.resting = value; }
    public int atkMod { get => _health.atkMod; set => _health.atkMod = value; }
    public float atkPercentMod { get => _health.atkPercentMod; set => _health.atkPercentMod = value; }
    public int shield { get => _health.shield; set => _health.shield = value; }
    public float incomingDamageMod { get => _health.incomingDamageMod; set => _health.incomingDamageMod = value; }
    public float bluntDamageMod { get => _health.bluntDamageMod; set => _health.bluntDamageMod = value; }
    public bool incorporeal { get => _health.incorporeal; set => _health.incorporeal = value; }

    /// <summary>True from the start of the death sequence on.</summary>
    public bool IsDying => _health.IsDying;

    public void GainMaxHealth(int v, bool changeCurrentHealth) => _health.GainMaxHealth(v, changeCurrentHealth);

    /// <summary>The outgoing damage of one hit: (1 + percentage) × (input + flat bonus), truncated toward zero.</summary>
    public int CalculateDamage(int inputDamage, bool notify) => _health.CalculateDamage(inputDamage, notify);

    /// <summary>The only way health damage reaches a combatant; floors health at 0, reports overkill and checks death.</summary>
    public void TakeDamage(int damage)
    {
        if (_health.TakeDamage(damage)) CheckDeath();
    }

    public void CheckDeath()
    {
        if (!_health.BeginDeath()) return;
        EngineLog.Log(CombatLog.Format("{0} is dead.", Name));
        _attached.ReleaseAtDeath();
        CombatLog.Debug(Logger.Type.enemy, "{0}:{1} has died!", Name, CharacterID);
        _attacks.StopOwnAttacks();
        _cues.PlayDeath();
    }

    // ---- the attack sequence ----

    public float atkPositionOffset { get => _attacks.atkPositionOffset; set => _attacks.atkPositionOffset = value; }
    public bool parriedOnLastAction { get => _attacks.parriedOnLastAction; set => _attacks.parriedOnLastAction = value; }
    public bool lastAttackParried { get => _attacks.lastAttackParried; set => _attacks.lastAttackParried = value; }
    public float moveSpeed { get => _attacks.moveSpeed; set => _attacks.moveSpeed = value; }
    public Ease dashEase { get => _attacks.dashEase; set => _attacks.dashEase = value; }
    public bool dashed { get => _attacks.dashed; set => _attacks.dashed = value; }
    public int SingleAttackTarget { get => _attacks.SingleAttackTarget; set => _attacks.SingleAttackTarget = value; }
    public List<int> AttackTarget { get => _attacks.AttackTarget; set => _attacks.AttackTarget = value; }
    public List<AttackAction> attackActions { get => _attacks.attackActions; set => _attacks.attackActions = value; }
    public List<AttackAction> performedActions { get => _attacks.performedActions; set => _attacks.performedActions = value; }
    public bool repeatAttackString { get => _attacks.repeatAttackString; set => _attacks.repeatAttackString = value; }
    public AttackAction? currentAction => _attacks.currentAction;
    public Vector3 attackPosition { get => _attacks.attackPosition; set => _attacks.attackPosition = value; }

    /// <summary>Appends a paid attack; starts it when nothing runs, and queues its clip on the animator.</summary>
    public void QueueAttackAction(AttackAction attack) => _attacks.QueueAttackAction(attack);

    /// <summary>Ends the current attack and starts the head of the queue; an empty queue ends the attacks of the turn.</summary>
    public void SetNextAction() => _attacks.SetNextAction();

    /// <summary>During the last hit of the running attack, puts a fresh copy of it at the head of the queue.</summary>
    public AttackAction? RepeatCurrentAttack() => _attacks.RepeatCurrentAttack();

    /// <summary>Queues fresh attacks of every attack performed this turn, in order.</summary>
    public void RepeatAttackChain() => _attacks.RepeatAttackChain();

    /// <summary>One target (none for −1), which also becomes the single target.</summary>
    public void SetTarget(int id) => _attacks.SetTarget(id);

    /// <summary>Every fighting combatant but this one.</summary>
    public void RequestAOETargets() => _attacks.RequestAOETargets();

    public Vector3 SetAttackPosition(Vector3 point) => _attacks.SetAttackPosition(point);

    public void PlayDashAnimation() => _attacks.PlayDashAnimation();

    public void MoveToAttack(Vector3 target) => _attacks.MoveToAttack(target);

    public void EndDashAnimation() => _attacks.EndDashAnimation();

    // ---- relics, passives, defences, statuses ----

    public List<ICombatantRelic> relics { get => _attached.relics; set => _attached.relics = value; }
    public List<ICombatantPassive> passives { get => _attached.passives; set => _attached.passives = value; }
    public List<IDefensiveAttackActionModifier> defensiveMods { get => _attached.defensiveMods; set => _attached.defensiveMods = value; }
    public ICombatantStatusEffects? statusEffectController { get => _attached.statusEffectController; set => _attached.statusEffectController = value; }
    public bool shocked { get => _attached.shocked; set => _attached.shocked = value; }
    public bool frozen { get => _attached.frozen; set => _attached.frozen = value; }

    /// <summary>Records kept for passive records that could not be made into effects (no maker installed).</summary>
    public List<IPassiveEffectModel> heldPassiveRecords => _attached.heldPassiveRecords;

    /// <summary>Relic records held without a runtime relic (no maker installed).</summary>
    public List<RelicModel> heldRelicRecords => _attached.heldRelicRecords;

    public void AddPassive(IPassiveEffectModel record) => _attached.AddPassive(record);

    public void AddRelic(RelicModel record) => _attached.AddRelic(record);

    public void RemoveRelic(int relicId) => _attached.RemoveRelic(relicId);

    public bool HasRelic(int relicID) => _attached.HasRelic(relicID);

    public void AddDefense(DefensiveAttackActionModifierModel record) => _attached.AddDefense(record);

    public void RemoveDefense(DefensiveAttackActionModifierModel record) => _attached.RemoveDefense(record);

    // ---- presentation cues ----

    public IDeathEffect? deathComponent { get => _cues.deathComponent; set => _cues.deathComponent = value; }

    /// <summary>Where this combatant's popup texts appear.</summary>
    public Vector3 PopupWorldPosition => _cues.PopupWorldPosition;

    // ---- the combatant itself ----

    /// <summary>The stance: it prefixes the clip names and picks the parry window. Setting it shows the stance's idle clip.</summary>
    public AttackActionTypes.Weapon weaponType
    {
        get => _weaponType;
        set
        {
            _weaponType = value;
            if (animator == null) return;
            animator.defaultState = AttackActionTypes.CreateWeaponPrefixedString(value, "Idle");
            animator.PlayImmediate(animator.defaultState);
        }
    }

    public float animationSpeed
    {
        get => animator?.Speed ?? 1f;
        set
        {
            if (animator != null) animator.Speed = value;
        }
    }

    public bool elite => model.elite;

    public int modelId => model.id;

    /// <summary>The centre of the combatant's drawn body: where projectiles aim and the death effect plays.</summary>
    public Vector3 BoundsCentre
    {
        get
        {
            var visual = GetComponent<ICombatantBody>();
            return visual?.BoundsCentre ?? Transform.Position;
        }
    }

    public List<List<AttackActionModel>>? GetPossibleAttackActions() => model.possibleAttackActions;

    public void PlayAnimationImmediate(string state) => GetComponent<AnimationController>()?.PlayImmediate(state);

    /// <summary>The scene's bus, or the one this combatant joined at its start while a scene change is under way
    /// (a death effect that ends after it); with neither, a wiring fault that fails naming the scene.</summary>
    internal EventManager Bus => EventManager.instance ?? _bus ?? EventManager.Required;

    // ---- lifecycle ----

    protected override void Awake()
    {
        BindParts();
        _bus = EventManager.Required;
        _bus.Subscribe<SendObjectEventArgs<AttackActionTypes.Weapon>>(this, E.SetDefaultPlayerAnimation, OnSetDefaultPlayerAnimation);
    }

    private void BindParts()
    {
        if (_partsBound) return;
        _partsBound = true;
        animator ??= GetComponent<AnimationController>();
        rangedComponent ??= GetComponent<RangedAttackComponent>();
        _attacks.Bind(animator, rangedComponent);
        _cues.Bind(animator, _health.DeathShown);
    }

    protected override void Start()
    {
        var bus = _bus ??= EventManager.Required;
        if (bus == null) return;
        bus.Subscribe<RequestAttackPositionArgs>(this, E.RequestRangedTargetPosition, OnRequestRangedTargetPosition);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.PauseAnimation, OnPauseAnimation);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.ResumeAnimation, OnResumeAnimation);
        bus.Subscribe<RequestAllIDArgs>(this, E.RequestAllIDs, OnRequestAllIDs);
        bus.Subscribe<RequestControllerArgs>(this, E.RequestControllerByID, OnRequestControllerByID);
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        bus.Subscribe<SendObjectEventArgs<Action<CharacterController>>>(this, E.RequestAllControllers, OnRequestAllControllers);
        _attacks.Listen(bus);
        _health.Listen(bus);
        _cues.Listen(bus);
    }

    // ---- set-up ----

    /// <summary>Binds the record; called once, right after the object is made, before <see cref="RegisterSlot"/>.</summary>
    public void Initialize(CharacterModel record, bool temp)
    {
        ArgumentNullException.ThrowIfNull(record);
        BindParts();
        CharacterID = IsPlayer ? Constants.PlayerID : NextId();
        model = record;
        weaponType = _weaponType;
        _attached.Clear();
        _health.Bind(record);
        _attacks.Reset();
        if (record.elite || CombatRules.GameModOn("DynamicEnemies")) CombatantMakers.Of(Host).ElitePlanner?.Invoke(this);
        OnEliteEnemyInitialized?.Invoke(this, record.elite);
        foreach (var passive in record.gearPassives) AddPassive(passive);
        foreach (var relic in record.relics) AddRelic(relic);
        foreach (var defense in record.defenseModels.Values) AddDefense(defense);
        Temporary = temp;
        _attached.BindStatuses();
    }

    private static int NextId()
    {
        var id = Interlocked.Increment(ref _nextId);
        if (id == Constants.PlayerID) id = Interlocked.Increment(ref _nextId);
        return id;
    }

    /// <summary>Keeps the slot, stands on it, and reports where it stands.</summary>
    public void RegisterSlot(FieldSlot fieldSlot)
    {
        slot = fieldSlot;
        Transform.Position = fieldSlot.position;
        Bus.TriggerEvent(E.ReportPosition, new ReportPositionArgs(CharacterID, BoundsCentre));
        Bus.TriggerEvent(E.ReportBasePosition, new ReportPositionArgs(CharacterID, Transform.Position));
    }

    // ---- bus handlers ----

    private void OnSetDefaultPlayerAnimation(SendObjectEventArgs<AttackActionTypes.Weapon> e)
    {
        if (IsPlayer) weaponType = e.value;
    }

    private void OnRequestRangedTargetPosition(RequestAttackPositionArgs e)
    {
        var args = e;
        if (args.targetID == CharacterID) args.callback?.Invoke(BoundsCentre);
    }

    private void OnPauseAnimation(SendObjectEventArgs<int> e)
    {
        if (e.value != CharacterID) animator?.PauseAnimation();
    }

    private void OnResumeAnimation(SendObjectEventArgs<int> e)
    {
        if (e.value != CharacterID) animator?.ResumeAnimation();
    }

    private void OnRequestAllIDs(RequestAllIDArgs e)
    {
        if (GetComponent<ICombatantDriver>() == null) return;
        e.callback?.Invoke(CharacterID);
    }

    private void OnRequestControllerByID(RequestControllerArgs e)
    {
        var args = e;
        if (args.id == CharacterID) args.callback?.Invoke(this);
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (!CombatRules.IsPlanningTurn(e.value)) return;
        resting = false;
        lastAttackParried = false;
        dashed = false;
        // No check of the incoming damage factor here: the effects that set it take it back on this same
        // announcement, some after this handler and some only to set it again at once (a cursed relic's lasting
        // weakness), so a factor other than 1 now is no fault.
        if (health <= 0) Bus.TriggerEvent(E.CharacterShouldBeDead, new SendObjectEventArgs<int>(CharacterID));
    }

    private void OnRequestAllControllers(SendObjectEventArgs<Action<CharacterController>> e) => e.value?.Invoke(this);

    // ---- what the battle cycle, the player's input and the hand see of it ----

    private AttackTimingController? TapGate => _tapGate ??= GetComponent<AttackTimingController>();

    Vector3? IBattleCombatant.SlotPosition => slot != null ? slot.position : null;

    Vector3 IBattleCombatant.PopupPosition => PopupWorldPosition;

    bool IBattleCombatant.InDefaultAnimation => animator == null || animator.currentState == animator.defaultState;

    void IBattleCombatant.PlayAnimation(string state) => animator?.PlayImmediate(state);

    event EventHandler? IBattleCombatant.OnAnimationComplete
    {
        add { if (animator != null) animator.OnComplete += value; }
        remove { if (animator != null) animator.OnComplete -= value; }
    }

    event EventHandler<string>? IBattleCombatant.OnAnimationFrameHit
    {
        add { if (animator != null) animator.OnAnimationFrameHit += value; }
        remove { if (animator != null) animator.OnAnimationFrameHit -= value; }
    }

    void IBattleCombatant.SetChainWindow(bool open) => TapGate?.OnAttackInitiated(open);

    void IBattleCombatant.PressTapGate(bool pressed) => TapGate?.PlayerInputComponent_OnPlayerKeyPressed(this, pressed);

    event EventHandler<bool>? IBattleCombatant.OnTapGateAnswer
    {
        add { if (TapGate != null) TapGate.OnPlayerInputReceived += value; }
        remove { if (TapGate != null) TapGate.OnPlayerInputReceived -= value; }
    }

    // ---- what passive effects, relics and statuses see of it ----

    Vector3 IPassiveOwner.Position => Transform.Position;

    bool IPassiveOwner.ObjectAlive => !IsDestroyed && !GameObject.IsDestroying;

    void IPassiveOwner.PauseTweens() => Tweens.Pause(GameObject);

    void IPassiveOwner.ResumeTweens() => Tweens.Resume(GameObject);

    StatusEffectModifier IPassiveOwner.GetStatusModifier(StatusEffect.Effects type) => model.GetStatusModifier(type);

    bool IStatusEffectOwner.IsPlayer => IsPlayer;

    IReadOnlyList<int> IStatusEffectOwner.HeldRelicIds => _attached.HeldRelicIds;

    IPassiveOwner? IStatusEffectOwner.PassiveOwner => this;

    // IAttackEffectTarget wants the object's name; Component.Name provides it.
    string IAttackEffectTarget.Name => Name;
}
