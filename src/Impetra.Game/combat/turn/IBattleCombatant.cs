namespace Impetra.Game.Combat;

/// <summary>
/// What the turn's drivers (the player's input, an enemy's planning and rest), the targeting and the readouts use of
/// the combatant on their object, together with its clip relay and its tap gate. They find it on their own object
/// with <c>GetComponent&lt;IBattleCombatant&gt;()</c>.
/// </summary>
public interface IBattleCombatant
{
    int CharacterID { get; }

    /// <summary>The combatant's object name, for log lines.</summary>
    string Name { get; }

    CharacterModel model { get; }

    int health { get; set; }
    int maxHealth { get; }

    /// <summary>Clamped to 0..<see cref="maximumImpetra"/> by the setter.</summary>
    int impetra { get; set; }

    int maximumImpetra { get; }
    int overflowHealth { get; set; }
    bool resting { get; set; }
    bool shocked { get; }
    bool frozen { get; }
    bool incorporeal { get; set; }
    bool elite { get; }

    /// <summary>The weapon stance; prefixes the combatant's clip names.</summary>
    AttackActionTypes.Weapon weaponType { get; set; }

    float atkPositionOffset { get; set; }

    /// <summary>Ids of the current attack's targets.</summary>
    List<int> AttackTarget { get; }

    /// <summary>The target list becomes just that id, or empty for -1.</summary>
    void SetTarget(int id);

    /// <summary>Targets every enemy.</summary>
    void RequestAOETargets();

    /// <summary>Queues an attack behind the running one; the first queued attack starts the dash.</summary>
    void QueueAttackAction(AttackAction action);

    void GainMaxHealth(int v, bool changeCurrentHealth);

    /// <summary>Plays a state of the combatant's clip player at once.</summary>
    void PlayAnimation(string state);

    /// <summary>The position of the combatant's battlefield slot, or null when it has none.</summary>
    Vector3? SlotPosition { get; }

    /// <summary>Where the combatant's popup texts start, in world units.</summary>
    Vector3 PopupPosition { get; }

    /// <summary>Whether its clip player shows its default (idle) state.</summary>
    bool InDefaultAnimation { get; }

    /// <summary>Raised once when the clip player next completes a clip and returns to its default state.</summary>
    event EventHandler? OnAnimationComplete;

    /// <summary>Raised with every frame tag the combatant's clips reach ("AttackStart", "AttackEnd", ...).</summary>
    event EventHandler<string>? OnAnimationFrameHit;

    /// <summary>Opens (true) or closes the tap gate's window for chained attacks.</summary>
    void SetChainWindow(bool open);

    /// <summary>Presses (true) or releases the tap gate as a touch on the battlefield does.</summary>
    void PressTapGate(bool pressed);

    /// <summary>The tap gate's answer to an accepted press: whether its window was open.</summary>
    event EventHandler<bool>? OnTapGateAnswer;

    event EventHandler<HealthChangeEventArgs>? OnHealthChanged;
    event EventHandler<HealthChangeEventArgs>? OnImpetraChanged;
    event EventHandler<int>? OnOverflowHealthChanged;
    event EventHandler<bool>? OnRestStateChanged;

    /// <summary>The attack queue ran empty.</summary>
    event EventHandler? OnTurnComplete;

    /// <summary>The current attack finished or was interrupted.</summary>
    event EventHandler? OnRequestNextAction;

    event EventHandler<bool>? OnUnblockableAttack;
    event EventHandler<bool>? OnEliteEnemyInitialized;

    Transform Transform { get; }
    GameObject GameObject { get; }
}
