using System.Numerics;
using Impetra.Engine;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// A combatant's attack queue and the clip-driven attack sequence: queued attacks run one at a time, the first melee
/// attack dashes to the target, clip tags turn into hits, chained attacks follow, and an empty queue ends the attacks.
/// Owned by the combatant, which raises the sequence's in-process events through it with itself as sender.
/// </summary>
internal sealed class AttackSequence
{
    private readonly CharacterController _owner;
    private bool _dashClipStarted;
    private bool _dashing;
    private int _dashSerial;

    public AttackSequence(CharacterController owner) => _owner = owner;

    public event EventHandler? OnTurnComplete;
    public event EventHandler? OnRequestNextAction;
    public event EventHandler<bool>? OnUnblockableAttack;

    public float atkPositionOffset;
    public bool parriedOnLastAction;
    public bool lastAttackParried;
    public float moveSpeed = 0.5f;
    public Ease dashEase = Ease.OutQuad;
    public bool dashed;
    public int SingleAttackTarget = -1;
    public List<int> AttackTarget = new();
    public List<AttackAction> attackActions = new();
    public List<AttackAction> performedActions = new();
    public bool repeatAttackString;
    public AttackAction? currentAction { get; private set; }
    public Vector3 attackPosition;

    private bool _dying => _owner.IsDying;
    private int CharacterID => _owner.CharacterID;
    private bool IsPlayer => _owner.IsPlayer;
    private string Name => _owner.Name;
    private Transform Transform => _owner.Transform;
    private AnimationController? animator => _owner.animator;
    private RangedAttackComponent? rangedComponent => _owner.rangedComponent;
    private AttackActionTypes.Weapon weaponType => _owner.weaponType;
    private EventManager Bus => _owner.Bus;

    public void Listen(EventManager bus)
    {
        bus.Subscribe<RequestAttackPositionArgs>(_owner, E.RequestAttackPosition, OnRequestAttackPosition);
        bus.Subscribe<SendObjectEventArgs<int>>(_owner, E.NotifyDeath, OnNotifyDeath);
        bus.Subscribe<SendObjectEventArgs<int>>(_owner, E.NotifyShopItemDeath, OnNotifyDeath);
        bus.Subscribe<SendIDAndIntArgs>(_owner, E.EnemyParried, OnEnemyParried);
        bus.Subscribe<SendObjectEventArgs<int>>(_owner, E.AttackBrokeEnemy, OnAttackBrokeEnemy);
        bus.Subscribe<SendObjectEventArgs<int>>(_owner, E.QueueRepeatAttackChain, OnQueueRepeatAttackChain);
    }

    /// <summary>Hears the clip tags and the ranged attack's end that drive the sequence.</summary>
    public void Bind(AnimationController? clips, RangedAttackComponent? ranged)
    {
        if (clips != null)
        {
            clips.OnAnimationFrameHit += Animator_OnAnimationFrameHit;
            clips.OnStateMissing += Animator_OnStateMissing;
        }
        if (ranged != null) ranged.OnRangedAttackDone += RangedComponent_OnRangedAttackDone;
    }

    /// <summary>A combatant bound afresh: no targets, no repeat asked for.</summary>
    public void Reset()
    {
        AttackTarget = new List<int>();
        SingleAttackTarget = -1;
        repeatAttackString = false;
    }

    /// <summary>Appends a paid attack; starts it when nothing runs, and queues its clip on the animator.</summary>
    public void QueueAttackAction(AttackAction attack)
    {
        ArgumentNullException.ThrowIfNull(attack);
        if (_dying) return;
        if (attackActions.Count == 0) Bus.TriggerEvent(E.AttackIntent, new AttackIntentArgs(CharacterID, AttackTarget, attack));
        Bus.TriggerEvent(E.AttackActionQueued, new TurnActionRegistrationEventArgs(CharacterID, attack));
        attackActions.Add(attack);
        if (currentAction == null) SetNextAction();
        // The attack may already be over (its clip missing) or the combatant gone; only a waiting attack needs its clip.
        if (!_dying && (attackActions.Contains(attack) || currentAction == attack)) animator?.QueueAnimationState(attack.GetAttackAnimation());
    }

    /// <summary>Ends the current attack and starts the head of the queue; an empty queue ends the attacks of the turn.</summary>
    public void SetNextAction()
    {
        if (attackActions.Count == 0)
        {
            currentAction = null;
            if (repeatAttackString)
            {
                RepeatAttackChain();
                return;
            }
            performedActions.Clear();
            dashed = false;
            OnTurnComplete?.Invoke(_owner, EventArgs.Empty);
            return;
        }

        var prev = currentAction;
        var current = attackActions[0];
        currentAction = current;
        Bus.TriggerEvent(E.AttackIntent, new AttackIntentArgs(CharacterID, AttackTarget, current));
        if (prev != null) Bus.TriggerEvent(E.AttackChained, new AttackChainedArgs(CharacterID, prev.GetWeaponType(), current.GetWeaponType()));
        attackActions.Remove(current);
        performedActions.Add(current);

        if (CharacterID == Constants.PlayerID)
        {
            if (current.IsAoe())
            {
                RequestAOETargets();
            }
            else
            {
                var target = SingleAttackTarget;
                if (target == -1)
                {
                    target = AttackTarget.Count > 0 ? AttackTarget[0] : -1;
                    SingleAttackTarget = target;
                }
                SetTarget(target);
            }
        }

        // A dash still under way (the previous attack ended before it arrived) carries this attack too.
        if (dashed || _dashing || current.IsRanged)
        {
            if (current.IsRanged && rangedComponent != null) rangedComponent.StartRangedAttack(current);
            if (prev != null && current.IsChainPossible(prev.EndingPosition) && !lastAttackParried)
            {
                CombatLog.Debug(Logger.Type.enemy, "{0} is chaining an attack animation!", CharacterID);
                animator?.RemoveAnimationState(current.GetAttackAnimation());
                lastAttackParried = false;
                animator?.PlayImmediate(current.ChainAnimation);
                return;
            }
        }
        else
        {
            CombatLog.Debug(Logger.Type.enemy, "{0} is transitioning from ranged to melee!", CharacterID);
            lastAttackParried = false;
            PlayDashAnimation();
            return;
        }
        lastAttackParried = false;
    }

    /// <summary>During the last hit of the running attack, puts a fresh copy of it at the head of the queue.</summary>
    public AttackAction? RepeatCurrentAttack()
    {
        var current = currentAction;
        if (current != null) EngineLog.Log(CombatLog.Format("{0} has {1} attackleft", CharacterID, current.attackIter));
        if (current == null || current.attackIter + 1 != current.model.damageList.Count)
        {
            CombatRules.Error(Logger.Type.playerAction, "{0} is trying to repeat a null attack!", CharacterID);
            return null;
        }
        var copy = new AttackAction(current.model);
        attackActions.Insert(0, copy);
        animator?.PrependAnimationState(copy.GetAttackAnimation());
        return copy;
    }

    /// <summary>Queues fresh attacks of every attack performed this turn, in order.</summary>
    public void RepeatAttackChain()
    {
        var performed = performedActions.ToList();
        repeatAttackString = false;
        foreach (var done in performed) QueueAttackAction(new AttackAction(done.model));
        performedActions.RemoveAll(performed.Contains);
        if (currentAction == null) SetNextAction();
    }

    /// <summary>One target (none for −1), which also becomes the single target.</summary>
    public void SetTarget(int id)
    {
        AttackTarget.Clear();
        if (id != -1) AttackTarget.Add(id);
        SingleAttackTarget = id;
    }

    /// <summary>Every fighting combatant but this one.</summary>
    public void RequestAOETargets()
    {
        AttackTarget.Clear();
        Bus.TriggerEvent(E.RequestAllIDs, new RequestAllIDArgs(id =>
        {
            if (id != CharacterID && !AttackTarget.Contains(id)) AttackTarget.Add(id);
        }));
        if (SingleAttackTarget == -1 && AttackTarget.Count > 0) SingleAttackTarget = AttackTarget[0];
    }

    public Vector3 SetAttackPosition(Vector3 point)
    {
        attackPosition = new Vector3(point.X + atkPositionOffset, point.Y, point.Z);
        return attackPosition;
    }

    // ---- the dash ----

    public void PlayDashAnimation()
    {
        CombatLog.Debug(Logger.Type.enemy, "{0} has started dash animation", Name);
        if (animator == null)
        {
            DashStart();
            return;
        }
        animator.ClearAnimationQueue();
        animator.PlayImmediate(AttackActionTypes.CreateWeaponPrefixedString(weaponType, "Dash"));
    }

    private void DashStart()
    {
        // A looping dash clip brings its tag round again; the dash under way is not started over.
        if (_dashing) return;
        SoundPlayer.Play(SoundPlayer.SFX.Dash);
        var answered = false;
        Bus.TriggerEvent(E.RequestAttackPosition, new RequestAttackPositionArgs(SingleAttackTarget, p =>
        {
            if (answered) return;
            answered = true;
            MoveToAttack(p);
        }));
        if (answered) return;
        // Nobody stands where the dash should go (the target died or has no slot): strike from here rather than
        // dash forever.
        EngineLog.Warning(CombatLog.Format("{0} has no attack position for target {1}; attacking in place", Name, SingleAttackTarget));
        MoveToAttack(Transform.Position - new Vector3(atkPositionOffset, 0, 0));
    }

    public void MoveToAttack(Vector3 target)
    {
        var start = Transform.Position;
        attackPosition = new Vector3(target.X + atkPositionOffset, target.Y, target.Z);
        var total = Vector3.Distance(start, attackPosition);
        _dashClipStarted = false;
        var serial = ++_dashSerial;
        var attack = currentAction;
        _dashing = true;
        if (total <= 1e-5f || moveSpeed <= 0f)
        {
            // Already there: the progress ratio is undefined, so the attack starts at once.
            Transform.Position = attackPosition;
            StartDashClip(attack);
            FinishDash();
            return;
        }
        Transform.KillTweens();
        Transform.TweenMove(attackPosition, moveSpeed).SetEase(dashEase)
            .OnUpdate(() =>
            {
                if (serial != _dashSerial || _dashClipStarted) return;
                var ratio = Vector3.Distance(start, Transform.Position) / total;
                if (attack != null && attack.AttackStartPercentage <= ratio) StartDashClip(attack);
            })
            .OnComplete(() =>
            {
                if (serial != _dashSerial) return;
                // A start fraction above 1 is never reached on the way: the attack starts on arrival.
                if (!_dashClipStarted) StartDashClip(attack);
                FinishDash();
            });
    }

    private void StartDashClip(AttackAction? attack)
    {
        _dashClipStarted = true;
        if (_dying) return;
        var current = currentAction;
        // Clearing the clip queue drops this attack's own waiting clip; clips of attacks queued behind it stay.
        var behind = animator?.queuedStates.ToList() ?? new List<string>();
        if (current != null) behind.Remove(current.GetAttackAnimation());
        EndDashAnimation();
        if (current != null && current == attack) animator?.QueueAnimationState(current.GetAttackAnimation());
        animator?.queuedStates.AddRange(behind);
    }

    private void FinishDash()
    {
        _dashing = false;
        // The attack may have ended during the dash (a missing clip deals its hits at once).
        if (currentAction == null) return;
        dashed = true;
        CombatLog.Debug(Logger.Type.enemy, "{0} has finished dashing", Name);
    }

    public void EndDashAnimation()
    {
        CombatLog.Debug(Logger.Type.enemy, "{0} has finished dash animation", Name);
        if (AttackTarget.Count > 0) Bus.TriggerEvent(E.AttackActionStarted, new SendObjectEventArgs<int>(AttackTarget[0]));
        if (animator == null) return;
        animator.ClearAnimationQueue();
        animator.PlayImmediate(animator.defaultState);
    }

    // ---- frame tags ----

    private void Animator_OnAnimationFrameHit(object? sender, string tag)
    {
        if (_dying) return;
        switch (tag)
        {
            case AttackState.AttackStart:
                AttackStartTag();
                break;
            case AttackState.AttackEnd:
                AttackEndTag();
                break;
            case DashState.DashStart:
                DashStart();
                break;
            case SFXState.SFXStart:
                SoundPlayer.Play(SoundPlayer.SFX.Attack);
                break;
            case SFXState.ArrowStart:
                SoundPlayer.Play(SoundPlayer.SFX.Arrow);
                break;
            case RangedState.RangedEnd when rangedComponent == null:
                // Without a ranged component nothing else ends a ranged clip's attack.
                EngineLog.Error(CombatLog.Format("{0} plays a ranged clip without a ranged attack component", Name));
                RangedComponent_OnRangedAttackDone(_owner, EventArgs.Empty);
                break;
        }
    }

    private void AttackStartTag()
    {
        if (currentAction == null)
        {
            // A clip left over from a finished turn must not end the turn a second time.
            if (attackActions.Count == 0) return;
            SetNextAction();
        }
        var attack = currentAction;
        if (attack == null) return;
        Transform.Position = attackPosition;
        Bus.TriggerEvent(E.AttackInitiated, HitArgs(attack, true, CalculateDamage(attack.GetAttackDamage(), true)));
    }

    private void AttackEndTag()
    {
        var attack = currentAction;
        if (attack == null) return;
        Bus.TriggerEvent(E.AttackInitiated, HitArgs(attack, false, CalculateDamage(attack.GetAttackDamage(), false)));
        if (currentAction != attack) return;
        attack.AttackDone();
        OnUnblockableAttack?.Invoke(_owner, false);
        if (!attack.IsComplete()) return;
        OnRequestNextAction?.Invoke(_owner, EventArgs.Empty);
        if (currentAction == attack) SetNextAction();
    }

    private AttackEventArgs HitArgs(AttackAction attack, bool start, int damage) => new(
        attackStart: start, attackerID: CharacterID, targetID: AttackTarget, weaponType: attack.GetWeaponType(), damage: damage,
        impetra: attack.GetImpetra(), speed: attack.GetSpeed(), blunt: attack.IsBlunt(), bluntPlus: attack.IsBluntPlus(),
        unblockable: attack.IsUnblockable(), trueDamage: false, attackActionEffects: attack.attackActionEffects, attackAction: attack);

    private void RangedComponent_OnRangedAttackDone(object? sender, EventArgs e)
    {
        if (_dying || currentAction == null) return;
        OnUnblockableAttack?.Invoke(_owner, false);
        var attack = currentAction;
        OnRequestNextAction?.Invoke(_owner, EventArgs.Empty);
        if (currentAction == attack) SetNextAction();
    }

    // A clip the state machine lacks would leave the turn waiting on tags that never come: the dash strikes from
    // where it is, and an attack whose clip is missing deals its remaining hits at once.
    private void Animator_OnStateMissing(object? sender, string state)
    {
        if (_dying) return;
        if (state == AttackActionTypes.CreateWeaponPrefixedString(weaponType, "Dash"))
        {
            DashStart();
            return;
        }
        var attack = currentAction;
        if (attack == null || (state != attack.GetAttackAnimation() && state != attack.ChainAnimation)) return;
        // An action that names no clip at all (an enemy's call for an ally) is made so; only a named clip is missing.
        if (!string.IsNullOrEmpty(state)) EngineLog.Error(CombatLog.Format("{0} has no clip {1}; dealing the attack's hits at once", Name, state));
        if (attack.IsRanged)
        {
            RangedComponent_OnRangedAttackDone(_owner, EventArgs.Empty);
            return;
        }
        while (currentAction == attack && !attack.IsComplete() && !_dying)
        {
            AttackStartTag();
            if (currentAction != attack) break;
            AttackEndTag();
        }
        // An attack with no hits to deal has no last hit to end it: it ends here.
        if (currentAction != attack || _dying || attack.model.damageList.Count > 0) return;
        OnRequestNextAction?.Invoke(_owner, EventArgs.Empty);
        if (currentAction == attack) SetNextAction();
    }

    // ---- bus handlers of the sequence ----

    private void OnRequestAttackPosition(RequestAttackPositionArgs args)
    {
        var slot = _owner.slot;
        if (args.targetID != CharacterID || slot == null) return;
        args.callback?.Invoke(slot.attackPosition);
    }

    private void OnNotifyDeath(SendObjectEventArgs<int> e)
    {
        var dead = e.value;
        if (SingleAttackTarget == dead) SingleAttackTarget = -1;
        AttackTarget.Remove(dead);
        if (AttackTarget.Count == 0) Bus.TriggerEvent(E.PickTarget, new SendObjectEventArgs<int>(-1));
    }

    private void OnEnemyParried(SendIDAndIntArgs args)
    {
        if (args.arg != CharacterID || _dying) return;
        var attack = currentAction;
        if (attack == null) return;
        if (attack.IsInterruptible())
        {
            animator?.PlayImmediate("parried");
            OnRequestNextAction?.Invoke(_owner, EventArgs.Empty);
            lastAttackParried = true;
            SetNextAction();
            return;
        }
        if (parriedOnLastAction && !attack.IsRanged)
        {
            OnRequestNextAction?.Invoke(_owner, EventArgs.Empty);
            if (attackActions.Count == 0)
            {
                CombatLog.Debug(Logger.Type.enemy, "{0} last action and parried.", CharacterID);
                animator?.PlayImmediate("parried");
                SetNextAction();
            }
            else
            {
                KnockBack();
            }
            return;
        }
        if (!attack.IsRanged) KnockBack();
    }

    private void KnockBack() => Transform.Position += new Vector3(IsPlayer ? -0.5f : 0.5f, 0, 0);

    private void OnAttackBrokeEnemy(SendObjectEventArgs<int> e)
    {
        if (e.value != CharacterID) return;
        _owner.impetra = _owner.maximumImpetra - attackActions.Sum(a => a.GetImpetra());
        Bus.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs(
            CombatLog.Format("+{0}{1}", _owner.maximumImpetra, Constants.IconStrings.dynamicImpetraIcon), _owner.PopupWorldPosition, false));
    }

    // A combatant that dies while its own attacks run will never reach the end of its clips: its queue is dropped
    // and its owner hears the attacks end now, while the object still stands, so the turn can complete.
    public void StopOwnAttacks()
    {
        if (currentAction == null && attackActions.Count == 0) return;
        attackActions.Clear();
        performedActions.Clear();
        currentAction = null;
        repeatAttackString = false;
        dashed = false;
        _dashing = false;
        _owner.GameObject.KillTweens();
        Transform.KillTweens();
        OnTurnComplete?.Invoke(_owner, EventArgs.Empty);
    }

    private void OnQueueRepeatAttackChain(SendObjectEventArgs<int> e)
    {
        if (e.value == CharacterID) repeatAttackString = true;
    }

    private int CalculateDamage(int inputDamage, bool notify) => _owner.CalculateDamage(inputDamage, notify);
}
