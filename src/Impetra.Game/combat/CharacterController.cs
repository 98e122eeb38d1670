using System.Numerics;
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;
using Impetra.Game.Passives;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// The runtime combatant of a level: the player, an enemy, a summon or a targetable room prop. It binds one
/// record (health, impetra and overflow health live there and are changed in place), owns its damage modifiers,
/// shield, relics, passive effects, defences and its attack queue, and answers the bus requests addressed to its
/// id. Components on the same object use its members and in-process events; everything else uses the bus.
/// </summary>
public partial class CharacterController : Component, IAttackEffectTarget
{
    private static int _nextId = 2000;

    // In-process events, each raised with the combatant as sender.
    public event EventHandler<HealthChangeEventArgs>? OnHealthChanged;
    public event EventHandler<HealthChangeEventArgs>? OnImpetraChanged;
    public event EventHandler<int>? OnOverflowHealthChanged;
    public event EventHandler<bool>? OnRestStateChanged;
#pragma warning disable CS0067 // kept for listeners that expect it; the combatant itself never raises it
    public event EventHandler? OnDashStart;
#pragma warning restore CS0067
    public event EventHandler? OnTurnComplete;
    public event EventHandler? OnRequestNextAction;
    public event EventHandler<bool>? OnUnblockableAttack;
    public event EventHandler<bool>? OnEliteEnemyInitialized;
    public event EventHandler<bool>? OnAttackBuffed;

    public CharacterModel model { get; private set; } = null!;
    public Transform? popupLocation;
    public float atkPositionOffset;
    public int atkMod { get; set; }
    public float atkPercentMod { get; set; }
    public int shield;
    public float incomingDamageMod = 1f;
    public float bluntDamageMod = 1f;
    public bool incorporeal;
    public bool parriedOnLastAction;
    public bool lastAttackParried;
    public bool shocked;
    public bool frozen;
    public IDeathEffect? deathComponent;
    public RangedAttackComponent? rangedComponent;
    public ICombatantStatusEffects? statusEffectController;
    public float moveSpeed = 0.5f;
    public Ease dashEase = Ease.OutQuad;
    public bool dashed;
    private bool _resting;
    private AttackActionTypes.Weapon _weaponType = AttackActionTypes.Weapon.Enemy;
    public List<ICombatantRelic> relics = new();
    public List<ICombatantPassive> passives = new();
    public List<IDefensiveAttackActionModifier> defensiveMods = new();
    public bool IsPlayer;
    public AnimationController? animator;
    public int CharacterID { get; private set; } = -1;
    public int SingleAttackTarget = -1;
    public List<int> AttackTarget = new();
    public FieldSlot? slot;
    public List<AttackAction> attackActions = new();
    public List<AttackAction> performedActions = new();
    public bool repeatAttackString;
    public AttackAction? currentAction { get; private set; }
    public Vector3 attackPosition;
    public bool Temporary;

    /// <summary>Records kept for passive records that could not be made into effects (no maker installed).</summary>
    public readonly List<IPassiveEffectModel> heldPassiveRecords = new();

    /// <summary>Relic records held without a runtime relic (no maker installed).</summary>
    public readonly List<RelicModel> heldRelicRecords = new();

    private EventManager? _bus;
    private bool _dying;
    private bool _ownTurnRunning;
    private bool _partsBound;

    public int health
    {
        get => model.health;
        set
        {
            var old = model.health;
            model.health = Math.Clamp(value, 0, Math.Max(0, model.maximumHealth));
            OnHealthChanged?.Invoke(this, new HealthChangeEventArgs(old, model.health));
        }
    }

    public int maxHealth => model.maximumHealth;

    public int impetra
    {
        get => model.impetra;
        set
        {
            var old = model.impetra;
            model.impetra = Math.Max(Math.Min(value, model.maximumImpetra), 0);
            OnImpetraChanged?.Invoke(this, new HealthChangeEventArgs(old, model.impetra));
        }
    }

    /// <summary>Stored as given: no clamp, no event, the current impetra untouched.</summary>
    public int maximumImpetra
    {
        get => model.maximumImpetra;
        set => model.maximumImpetra = value;
    }

    public int overflowHealth
    {
        get => model.overflowHealth;
        set
        {
            model.overflowHealth = value;
            OnOverflowHealthChanged?.Invoke(this, value);
        }
    }

    public bool resting
    {
        get => _resting;
        set
        {
            _resting = value;
            OnRestStateChanged?.Invoke(this, value);
        }
    }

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

    /// <summary>Where this combatant's popup texts appear.</summary>
    public Vector3 PopupWorldPosition => (popupLocation ?? Transform).Position;

    /// <summary>True from the start of the death sequence on.</summary>
    public bool IsDying => _dying;

    /// <summary>The centre of the combatant's drawn body: where projectiles aim and the death effect plays.</summary>
    public Vector3 BoundsCentre
    {
        get
        {
            var visual = GetComponent<ICombatantBody>();
            return visual?.BoundsCentre ?? Transform.Position;
        }
    }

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
        if (animator != null)
        {
            animator.OnAnimationFrameHit += Animator_OnAnimationFrameHit;
            animator.OnSFXHit += Animator_OnSFXHit;
            animator.OnSFXPlayContinous += Animator_OnSFXPlayContinous;
            animator.OnSFXPlayEnd += Animator_OnSFXPlayEnd;
            animator.OnStateMissing += Animator_OnStateMissing;
        }
        rangedComponent ??= GetComponent<RangedAttackComponent>();
        if (rangedComponent != null) rangedComponent.OnRangedAttackDone += RangedComponent_OnRangedAttackDone;
        deathComponent ??= GetComponent<IDeathEffect>() ?? AddDeathEffect();
        deathComponent.OnDeathEffectComplete += DeathComponent_OnDeathEffectComplete;
        attackActions = new List<AttackAction>();
        performedActions = new List<AttackAction>();
    }

    protected override void Start()
    {
        var bus = _bus ??= EventManager.Required;
        if (bus == null) return;
        bus.Subscribe<RequestAttackPositionArgs>(this, E.RequestAttackPosition, OnRequestAttackPosition);
        bus.Subscribe<RequestAttackPositionArgs>(this, E.RequestRangedTargetPosition, OnRequestRangedTargetPosition);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyDeath, OnNotifyDeath);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyShopItemDeath, OnNotifyDeath);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.PauseAnimation, OnPauseAnimation);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.ResumeAnimation, OnResumeAnimation);
        bus.Subscribe<RequestAllIDArgs>(this, E.RequestAllIDs, OnRequestAllIDs);
        bus.Subscribe<SendIDAndIntArgs>(this, E.EnemyParried, OnEnemyParried);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.SetPlayerImpetra, OnSetPlayerImpetra);
        bus.Subscribe<IDAndHealthEventArgs>(this, E.RequestIDsAndHealth, OnRequestIDsAndHealth);
        bus.Subscribe<IDAndHealthEventArgs>(this, E.RequestIDsAndImpetra, OnRequestIDsAndImpetra);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.AttackBrokeEnemy, OnAttackBrokeEnemy);
        bus.Subscribe<DisplayPopupTextForCharacterEventArgs>(this, E.PopupTextForCharacter, OnPopupTextForCharacter);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.GainMaxImpetra, OnGainMaxImpetra);
        bus.Subscribe<SendObjectEventArgs<(int, int)>>(this, E.ModifyShieldOfID, OnModifyShieldOfID);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.QueueRepeatAttackChain, OnQueueRepeatAttackChain);
        bus.Subscribe<RequestControllerArgs>(this, E.RequestControllerByID, OnRequestControllerByID);
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        bus.Subscribe<SendIDAndIntArgs>(this, E.GainImpetra, OnGainImpetra);
        bus.Subscribe<SendObjectEventArgs<Action<CharacterController>>>(this, E.RequestAllControllers, OnRequestAllControllers);
        bus.Subscribe<IncomingDamageModEventArgs>(this, E.ApplyIncomingDamageMod, OnApplyIncomingDamageMod);
        bus.Subscribe<SendObjectEventArgs<float>>(this, E.SetPlayerHealth, OnSetPlayerHealth);
        bus.Subscribe<SendObjectEventArgs<(int, int)>>(this, E.ModifyCharacterHealth, OnModifyCharacterHealth);
        bus.Subscribe<ModifyAttackArgs>(this, E.RequestModifiedAttack, OnRequestModifiedAttack);
        // Which character turn runs, so a combatant that dies during its own turn can still close it.
        bus.Subscribe<TurnActionRegistrationEventArgs>(this, E.StartTurn, OnStartTurn);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.TurnComplete, OnTurnCompleteSeen);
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
        incorporeal = false;
        repeatAttackString = false;
        relics = new List<ICombatantRelic>();
        passives = new List<ICombatantPassive>();
        defensiveMods = new List<IDefensiveAttackActionModifier>();
        heldPassiveRecords.Clear();
        heldRelicRecords.Clear();
        health = record.health;
        impetra = record.impetra;
        AttackTarget = new List<int>();
        SingleAttackTarget = -1;
        overflowHealth = record.overflowHealth;
        if (record.elite || CombatRules.GameModOn("DynamicEnemies")) CombatantMakers.Of(Host).ElitePlanner?.Invoke(this);
        OnEliteEnemyInitialized?.Invoke(this, record.elite);
        foreach (var passive in record.gearPassives) AddPassive(passive);
        foreach (var relic in record.relics) AddRelic(relic);
        foreach (var defense in record.defenseModels.Values) AddDefense(defense);
        Temporary = temp;
        shocked = false;
        frozen = false;
        statusEffectController = GetComponent<ICombatantStatusEffects>();
        statusEffectController?.Initialize(this);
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
        Bus?.TriggerEvent(E.ReportPosition, new ReportPositionArgs(CharacterID, BoundsCentre));
        Bus?.TriggerEvent(E.ReportBasePosition, new ReportPositionArgs(CharacterID, Transform.Position));
    }

    public void GainMaxHealth(int v, bool changeCurrentHealth)
    {
        model.maximumHealth = Math.Max(model.maximumHealth + v, 1);
        if (changeCurrentHealth) health = Math.Max(health + v, 1);
    }

    /// <summary>The outgoing damage of one hit: (1 + percentage) × (input + flat bonus), truncated toward zero.</summary>
    public int CalculateDamage(int inputDamage, bool notify)
    {
        var result = AttackArithmetic.TruncateToInt((1f + atkPercentMod) * (inputDamage + atkMod));
        if (notify && result != inputDamage) OnAttackBuffed?.Invoke(this, result > inputDamage);
        return result;
    }

    public List<List<AttackActionModel>>? GetPossibleAttackActions() => model.possibleAttackActions;

    // ---- relics, passives, defences ----

    public void AddPassive(IPassiveEffectModel record)
    {
        var make = CombatantMakers.Of(Host).Passive;
        if (make == null)
        {
            heldPassiveRecords.Add(record);
            CombatLog.Debug(Logger.Type.passives, "{0} holds passive {1} without a runtime effect", Name, record.GetType().Name);
            return;
        }
        var effect = make(record);
        passives.Add(effect);
        effect.RegisterPassive(this);
    }

    public void AddRelic(RelicModel record)
    {
        var make = CombatantMakers.Of(Host).Relic;
        if (make == null)
        {
            heldRelicRecords.Add(record);
            CombatLog.Debug(Logger.Type.relic, "{0} holds a relic without a runtime relic", Name);
        }
        else
        {
            var relic = make(record);
            relics.Add(relic);
            relic.Register(this);
        }
        if (IsPlayer) Bus?.TriggerEvent(E.AddRelicToPanel, new SendObjectEventArgs<RelicModel>(record));
    }

    public void RemoveRelic(int relicId)
    {
        var relic = relics.FirstOrDefault(r => r.id == relicId);
        if (relic == null)
        {
            CombatLog.Debug(Logger.Type.relic, "Trying to remove relic {0}, even though it doesn't exist. Maybe it's already been removed by aura.", relicId);
            return;
        }
        relics.Remove(relic);
        relic.UnRegister(true);
        Bus?.TriggerEvent(E.PopupTextForCharacter, new DisplayPopupTextForCharacterEventArgs(CharacterID, CombatLog.Format("-{0}", relic.relicName), false));
        SoundPlayer.Play(SoundPlayer.SFX.ChallengeLost);
        // The panel shows the player's relics only: an enemy losing the same relic leaves the player's icon.
        if (IsPlayer) Bus?.TriggerEvent(E.RemoveRelicFromPanel, new SendObjectEventArgs<int>(relicId));
    }

    public void AddDefense(DefensiveAttackActionModifierModel record)
    {
        var found = defensiveMods.FirstOrDefault(d => d.defenseType == record.defenseType);
        if (found == null)
        {
            found = DefensiveAttackActionModifier.InitializeFactories().ExecuteCreation(record.DeepCopy());
            defensiveMods.Add(found);
        }
        else
        {
            found.model.Add(record.percentModifier);
        }
        CombatLog.Debug(Logger.Type.gear, "Adding defense {1}: {2} to {0}, for a total of {3}", Name, record.defenseType, record.percentModifier, found.model.percentModifier);
    }

    public void RemoveDefense(DefensiveAttackActionModifierModel record)
    {
        var found = defensiveMods.FirstOrDefault(d => d.defenseType == record.defenseType);
        if (found == null)
        {
            CombatLog.Debug(Logger.Type.gear, "{0} does not have defense type {1} to remove!", Name, record.defenseType);
            return;
        }
        found.model.Add(-record.percentModifier);
        if (found.model.percentModifier == 0f) defensiveMods.Remove(found);
        CombatLog.Debug(Logger.Type.gear, "Removing defense {1}: {2} to {0}, for a total of {3}", Name, record.defenseType, record.percentModifier, found.model.percentModifier);
    }

    // ---- damage and death ----

    /// <summary>The only way health damage reaches a combatant; floors health at 0, reports overkill and checks death.</summary>
    public void TakeDamage(int damage)
    {
        var h = health;
        health = Math.Max(0, h - damage);
        if (h == 0) return;
        if (h - damage < 0) Bus?.TriggerEvent(E.ReportOverkillDamage, new SendIDAndIntArgs(CharacterID, damage - h));
        CheckDeath();
    }

    public void CheckDeath()
    {
        if (health > 0 || _dying) return;
        _dying = true;
        EngineLog.Log(CombatLog.Format("{0} is dead.", Name));
        statusEffectController?.RemoveAllStatuses();
        foreach (var passive in passives) passive.UnRegisterPassive();
        foreach (var relic in relics.ToList())
            if (relics.Contains(relic)) relic.UnRegister(false);
        CombatLog.Debug(Logger.Type.enemy, "{0}:{1} has died!", Name, CharacterID);
        StopOwnAttacks();
        (deathComponent ??= AddDeathEffect()).DoDeathAnimation();
    }

    // The effect is presentation's; the composition root says how one is made.
    private IDeathEffect AddDeathEffect() =>
        (CombatantMakers.Of(Host).AddDeathEffect
         ?? throw new InvalidOperationException("No death effect maker (CombatantMakers.AddDeathEffect) was given at start-up."))(GameObject);

    // A combatant that dies while its own attacks run will never reach the end of its clips: its queue is dropped
    // and its owner hears the attacks end now, while the object still stands, so the turn can complete.
    private void StopOwnAttacks()
    {
        if (currentAction == null && attackActions.Count == 0) return;
        attackActions.Clear();
        performedActions.Clear();
        currentAction = null;
        repeatAttackString = false;
        dashed = false;
        _dashing = false;
        GameObject.KillTweens();
        Transform.KillTweens();
        OnTurnComplete?.Invoke(this, EventArgs.Empty);
    }

    private void DeathComponent_OnDeathEffectComplete(object? sender, EventArgs e)
    {
        var dropType = model.boss ? GearLootTable.DropType.Boss : model.elite ? GearLootTable.DropType.Elite : GearLootTable.DropType.Enemy;
        Bus?.TriggerEvent(E.EnemyTypeDied, new EnemyDiedArgs(CharacterID, dropType));
        Bus?.TriggerEvent(E.NotifyDeath, new SendObjectEventArgs<int>(CharacterID));
        if (model.elite) Bus?.TriggerEvent(E.HideBossTitle, new NoEventArgs());
        // The last guard of a turn that cannot otherwise end: its owner goes with this object.
        if (_ownTurnRunning)
        {
            _ownTurnRunning = false;
            EngineLog.Warning(CombatLog.Format("{0} died during its own turn; completing the turn", Name));
            Bus?.TriggerEvent(E.TurnComplete, new SendObjectEventArgs<int>(CharacterID));
        }
        GameObject.Destroy(GameObject);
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

    private void OnSetPlayerImpetra(SendObjectEventArgs<int> e) => impetra = Math.Min(e.value, maximumImpetra);

    private void OnRequestIDsAndHealth(IDAndHealthEventArgs e)
    {
        if (!Temporary) e.idAndHealthCallback?.Invoke(model.id, model.health);
    }

    private void OnRequestIDsAndImpetra(IDAndHealthEventArgs e)
    {
        if (!Temporary) e.idAndHealthCallback?.Invoke(model.id, model.impetra);
    }

    private void OnPopupTextForCharacter(DisplayPopupTextForCharacterEventArgs e)
    {
        var args = e;
        if (args.characterID == CharacterID)
            Bus?.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs(args.textToDisplay, PopupWorldPosition, args.hover));
    }

    private void OnGainMaxImpetra(SendObjectEventArgs<int> e)
    {
        if (!IsPlayer) return;
        var value = e.value;
        SoundPlayer.Play(SoundPlayer.SFX.Loot);
        maximumImpetra += value;
        impetra += value;
        CombatLog.Debug(Logger.Type.playerStatus, "Player has gained {0} max impetra for a total of {1}", value, maximumImpetra);
    }

    private void OnModifyShieldOfID(SendObjectEventArgs<(int, int)> e)
    {
        var (id, amount) = e.value;
        if (id == CharacterID) shield += amount;
    }

    private void OnQueueRepeatAttackChain(SendObjectEventArgs<int> e)
    {
        if (e.value == CharacterID) repeatAttackString = true;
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
        if (health <= 0) Bus?.TriggerEvent(E.CharacterShouldBeDead, new SendObjectEventArgs<int>(CharacterID));
    }

    private void OnGainImpetra(SendIDAndIntArgs e)
    {
        var args = e;
        if (args.id == CharacterID) impetra += args.arg;
    }

    private void OnRequestAllControllers(SendObjectEventArgs<Action<CharacterController>> e) => e.value?.Invoke(this);

    private void OnApplyIncomingDamageMod(IncomingDamageModEventArgs e)
    {
        var args = e;
        if (args.characterID == CharacterID) incomingDamageMod *= args.damageMod;
    }

    private void OnSetPlayerHealth(SendObjectEventArgs<float> e)
    {
        if (IsPlayer) health = AttackArithmetic.TruncateToInt(e.value * maxHealth);
    }

    private void OnModifyCharacterHealth(SendObjectEventArgs<(int, int)> e)
    {
        var (id, amount) = e.value;
        if (id != CharacterID) return;
        health += amount;
        var text = CombatLog.Format("{0}{1}{2}", amount < 0 ? "" : "+", amount, Constants.IconStrings.dynamicHealthIcon);
        Bus?.TriggerEvent(E.PopupTextForCharacter, new DisplayPopupTextForCharacterEventArgs(CharacterID, text, false));
    }

    private void OnRequestModifiedAttack(ModifyAttackArgs e)
    {
        var args = e;
        if (args.id == CharacterID && args.callback != null) args.callback(CalculateDamage(args.incomingDamage, false));
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        if (e.characterID == CharacterID) _ownTurnRunning = true;
    }

    private void OnTurnCompleteSeen(SendObjectEventArgs<int> e)
    {
        if (e.value == CharacterID) _ownTurnRunning = false;
    }

    // ---- sounds named by clips ----

    private void Animator_OnSFXHit(object? sender, string name)
    {
        if (Enum.TryParse<SoundPlayer.SFX>(name, false, out var sfx) && Enum.IsDefined(sfx)) SoundPlayer.Play(sfx);
        else EngineLog.Error(CombatLog.Format("{0} is not a sound effect", name));
    }

    private void Animator_OnSFXPlayContinous(object? sender, string name)
    {
        if (Enum.TryParse<SoundPlayer.SFX>(name, false, out var sfx) && Enum.IsDefined(sfx)) SoundPlayer.Current?.PlaySFXContinous(sfx);
        else EngineLog.Error(CombatLog.Format("{0} is not a sound effect", name));
    }

    private void Animator_OnSFXPlayEnd(object? sender, EventArgs e) => SoundPlayer.Current?.StopCurrentSFX();

    internal EventManager? Bus => EventManager.instance ?? _bus;

    // IAttackEffectTarget wants the object's name; Component.Name provides it.
    string IAttackEffectTarget.Name => Name;
}

/// <summary>The drawn body of a combatant: the centre of its bounds in the world.</summary>
public interface ICombatantBody
{
    Vector3 BoundsCentre { get; }
}

/// <summary>The old and the new value of a combatant's health or impetra (an in-process notification, not a bus record).</summary>
public partial class HealthChangeEventArgs : EventArgs
{
    public int currentHealth;
    public int newHealth;

    public HealthChangeEventArgs(int currentHealth, int newHealth)
    {
        this.currentHealth = currentHealth;
        this.newHealth = newHealth;
    }
}

/// <summary>A combatant's death sequence ended; <see cref="enemyType"/> says which reward table its drop uses.</summary>
public sealed partial class EnemyDiedArgs : IGameEvent
{
    public int id;
    public Gear.GearLootTable.DropType enemyType;

    public EnemyDiedArgs(int id, Gear.GearLootTable.DropType enemyType)
    {
        this.id = id;
        this.enemyType = enemyType;
    }
}
