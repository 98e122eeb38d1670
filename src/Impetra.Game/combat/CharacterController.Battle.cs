/*
 * Explicitly implements IBattleCombatant, so callers reach these members only through that
 * interface. State such as targets, shocked and frozen is forwarded to the class's own members, so
 * both views share one value. Clip calls and events go to the animator, and chain-window and
 * key-press calls go to the tap gate. Either component may be absent, in which case its calls do
 * nothing.
 */
using System.Numerics;

namespace Impetra.Game.Combat;

// What the battle cycle, the player's input and the hand see of a combatant.
public partial class CharacterController : IBattleCombatant
{
    private AttackTimingController? _tapGate;

    /// <summary>
    /// Looked up on first use and then kept; a null result is not kept, so the next use searches
    /// again.
    /// </summary>
    private AttackTimingController? TapGate => _tapGate ??= GetComponent<AttackTimingController>();

    List<int> IBattleCombatant.AttackTarget => AttackTarget;

    float IBattleCombatant.atkPositionOffset
    {
        get => atkPositionOffset;
        set => atkPositionOffset = value;
    }

    bool IBattleCombatant.shocked => shocked;

    bool IBattleCombatant.frozen => frozen;

    bool IBattleCombatant.incorporeal
    {
        get => incorporeal;
        set => incorporeal = value;
    }

    Vector3? IBattleCombatant.SlotPosition => slot != null ? slot.position : null;

    Vector3 IBattleCombatant.PopupPosition => PopupWorldPosition;

    /// <summary>
    /// Without an animator this is true, so a combatant with no clips counts as already idle.
    /// </summary>
    bool IBattleCombatant.InDefaultAnimation => animator == null || animator.currentState == animator.defaultState;

    void IBattleCombatant.PlayAnimation(string state) => animator?.PlayImmediate(state);

    /// <summary>
    /// A handler added while animator is null is dropped silently and not attached later, so
    /// subscribe once the animator is set.
    /// </summary>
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

    /// <summary>
    /// Adding a handler may itself trigger the tap gate lookup; if none is found, the handler is
    /// discarded.
    /// </summary>
    event EventHandler<bool>? IBattleCombatant.OnTapGateAnswer
    {
        add { if (TapGate != null) TapGate.OnPlayerInputReceived += value; }
        remove { if (TapGate != null) TapGate.OnPlayerInputReceived -= value; }
    }
}
