using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// A combatant's health and damage: the live numbers of its bound record (health, impetra and overflow health are
/// changed in place there), its rest, its outgoing and incoming damage modifiers and shield, and its death from the
/// blow that ends it to the records its end publishes. Owned by the combatant, which raises the in-process events
/// through it with itself as sender, and answers with it the bus requests about those numbers.
/// </summary>
internal sealed class CombatantHealth
{
    private readonly CharacterController _owner;
    private bool _resting;
    private bool _dying;
    private bool _ownTurnRunning;

    public CombatantHealth(CharacterController owner) => _owner = owner;

    public event EventHandler<HealthChangeEventArgs>? OnHealthChanged;
    public event EventHandler<HealthChangeEventArgs>? OnImpetraChanged;
    public event EventHandler<int>? OnOverflowHealthChanged;
    public event EventHandler<bool>? OnRestStateChanged;
    public event EventHandler<bool>? OnAttackBuffed;

    public int atkMod;
    public float atkPercentMod;
    public int shield;
    public float incomingDamageMod = 1f;
    public float bluntDamageMod = 1f;
    public bool incorporeal;

    private CharacterModel model => _owner.model;
    private int CharacterID => _owner.CharacterID;
    private bool IsPlayer => _owner.IsPlayer;
    private string Name => _owner.Name;
    private EventManager Bus => _owner.Bus;

    public int health
    {
        get => model.health;
        set
        {
            var old = model.health;
            model.health = Math.Clamp(value, 0, Math.Max(0, model.maximumHealth));
            OnHealthChanged?.Invoke(_owner, new HealthChangeEventArgs(old, model.health));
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
            OnImpetraChanged?.Invoke(_owner, new HealthChangeEventArgs(old, model.impetra));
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
            OnOverflowHealthChanged?.Invoke(_owner, value);
        }
    }

    public bool resting
    {
        get => _resting;
        set
        {
            _resting = value;
            OnRestStateChanged?.Invoke(_owner, value);
        }
    }

    /// <summary>True from the start of the death sequence on.</summary>
    public bool IsDying => _dying;

    public void Listen(EventManager bus)
    {
        bus.Subscribe<SendObjectEventArgs<int>>(_owner, E.SetPlayerImpetra, OnSetPlayerImpetra);
        bus.Subscribe<IDAndHealthEventArgs>(_owner, E.RequestIDsAndHealth, OnRequestIDsAndHealth);
        bus.Subscribe<IDAndHealthEventArgs>(_owner, E.RequestIDsAndImpetra, OnRequestIDsAndImpetra);
        bus.Subscribe<SendObjectEventArgs<int>>(_owner, E.GainMaxImpetra, OnGainMaxImpetra);
        bus.Subscribe<SendObjectEventArgs<(int, int)>>(_owner, E.ModifyShieldOfID, OnModifyShieldOfID);
        bus.Subscribe<SendIDAndIntArgs>(_owner, E.GainImpetra, OnGainImpetra);
        bus.Subscribe<IncomingDamageModEventArgs>(_owner, E.ApplyIncomingDamageMod, OnApplyIncomingDamageMod);
        bus.Subscribe<SendObjectEventArgs<float>>(_owner, E.SetPlayerHealth, OnSetPlayerHealth);
        bus.Subscribe<SendObjectEventArgs<(int, int)>>(_owner, E.ModifyCharacterHealth, OnModifyCharacterHealth);
        bus.Subscribe<ModifyAttackArgs>(_owner, E.RequestModifiedAttack, OnRequestModifiedAttack);
        // Which character turn runs, so a combatant that dies during its own turn can still close it.
        bus.Subscribe<TurnActionRegistrationEventArgs>(_owner, E.StartTurn, OnStartTurn);
        bus.Subscribe<SendObjectEventArgs<int>>(_owner, E.TurnComplete, OnTurnCompleteSeen);
    }

    /// <summary>Back to the fresh state of a combatant bound to its record.</summary>
    public void Bind(CharacterModel record)
    {
        incorporeal = false;
        health = record.health;
        impetra = record.impetra;
        overflowHealth = record.overflowHealth;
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
        if (notify && result != inputDamage) OnAttackBuffed?.Invoke(_owner, result > inputDamage);
        return result;
    }

    // ---- damage and death ----

    /// <summary>Floors health at 0 and reports overkill; true when this blow took the last of it.</summary>
    public bool TakeDamage(int damage)
    {
        var h = health;
        health = Math.Max(0, h - damage);
        if (h == 0) return false;
        if (h - damage < 0) Bus.TriggerEvent(E.ReportOverkillDamage, new SendIDAndIntArgs(CharacterID, damage - h));
        return true;
    }

    /// <summary>Starts the death once: false while the combatant lives or when it is already dying.</summary>
    public bool BeginDeath()
    {
        if (health > 0 || _dying) return false;
        _dying = true;
        return true;
    }

    /// <summary>The death effect has played: the level hears of the death, and the object goes.</summary>
    public void DeathShown()
    {
        var dropType = model.boss ? GearLootTable.DropType.Boss : model.elite ? GearLootTable.DropType.Elite : GearLootTable.DropType.Enemy;
        Bus.TriggerEvent(E.EnemyTypeDied, new EnemyDiedArgs(CharacterID, dropType));
        Bus.TriggerEvent(E.NotifyDeath, new SendObjectEventArgs<int>(CharacterID));
        if (model.elite) Bus.TriggerEvent(E.HideBossTitle, new NoEventArgs());
        // The last guard of a turn that cannot otherwise end: its owner goes with this object.
        if (_ownTurnRunning)
        {
            _ownTurnRunning = false;
            EngineLog.Warning(CombatLog.Format("{0} died during its own turn; completing the turn", Name));
            Bus.TriggerEvent(E.TurnComplete, new SendObjectEventArgs<int>(CharacterID));
        }
        GameObject.Destroy(_owner.GameObject);
    }

    // ---- bus handlers ----

    private void OnSetPlayerImpetra(SendObjectEventArgs<int> e) => impetra = Math.Min(e.value, maximumImpetra);

    private void OnRequestIDsAndHealth(IDAndHealthEventArgs e)
    {
        if (!_owner.Temporary) e.idAndHealthCallback?.Invoke(model.id, model.health);
    }

    private void OnRequestIDsAndImpetra(IDAndHealthEventArgs e)
    {
        if (!_owner.Temporary) e.idAndHealthCallback?.Invoke(model.id, model.impetra);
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

    private void OnGainImpetra(SendIDAndIntArgs e)
    {
        var args = e;
        if (args.id == CharacterID) impetra += args.arg;
    }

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
        Bus.TriggerEvent(E.PopupTextForCharacter, new DisplayPopupTextForCharacterEventArgs(CharacterID, text, false));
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
}
