/*
 * Resolves the attacks that the bus announces against one combatant. OnHit is the way in: it gets
 * a judgement from the block component, and ReceiveHit then takes the damage from health, impetra
 * or both, unless the hit was parried. Guarding starts from the input handler, which plays the
 * block clip, whose tag in turn tells the block component to begin. Two flags join these halves:
 * allowBlocking follows the turns and playerHitAnimationPlaying follows the hit clip, and a press
 * raises the guard when both permit it and the combatant is not shocked.
 */
using System.Collections;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Judgement = Impetra.Game.Combat.PlayerBlockComponent.BlockState;

namespace Impetra.Game.Combat;

/// <summary>
/// Turns every hit aimed at its combatant into an outcome: lets the attack's effects adjust the damage, asks the
/// block judgement whether the hit meets a parry, a block or nothing, takes health or impetra, breaks the
/// combatant when a blunt hit empties its impetra, plays the hit, block and parry clips, and publishes the result.
/// It also raises the guard when its input is pressed outside the combatant's own turn.
/// </summary>
public sealed class ReceiveDamageController : Component
{
    /// <summary>
    /// Carries true when the final amount of a hit is below the damage that came in and false when
    /// it is above; BuffEffectController flashes on true.
    /// </summary>
    public event EventHandler<bool>? OnDefenseModifier;

    public AnimationController? animator;
    public CharacterController? characterController;
    public AttackTimingController? attackTimingController;
    public SpriteRenderer? spriteRenderer;
    public ParryEffectController? parryEffectController;
    public BreakEffectController? breakEffectController;
    public PlayerBlockComponent? blockComponent;
    public float freezeFrameTime = 0.5f;
    public bool playerHitAnimationPlaying;
    public bool allowBlocking;
    /// <summary>
    /// Switched over the bus by DisableDamage. While it is false, hits still play their clips and
    /// are reported as resolved, but take nothing.
    /// </summary>
    public bool takeDamage = true;

    private EventManager? _bus;

    private CharacterController Owner => characterController!;

    protected override void Awake()
    {
        animator ??= GetComponent<AnimationController>();
        characterController ??= GetComponent<CharacterController>();
        attackTimingController ??= GetComponent<AttackTimingController>();
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        blockComponent ??= GetComponent<PlayerBlockComponent>();
        // Inactive children are included because a flash hides its own object in Awake.
        foreach (var flash in GameObject.GetComponentsInChildren<ParryEffectController>(true))
        {
            // The exact type is compared because the break and buff flashes derive from
            // ParryEffectController; a plain type test would accept either of them as the parry
            // flash.
            if (flash.GetType() == typeof(ParryEffectController)) parryEffectController ??= flash;
            else if (flash is BreakEffectController b) breakEffectController ??= b;
        }
        if (animator != null)
        {
            animator.OnAnimationFrameHit += Animator_OnAnimationFrameHit;
            animator.OnStateChange += Animator_OnStateChange;
        }
        if (attackTimingController != null) attackTimingController.OnPlayerInputReceived += AttackTimingController_OnPlayerInputReceived;
    }

    protected override void Start()
    {
        playerHitAnimationPlaying = false;
        allowBlocking = false;
        takeDamage = true;
        _bus = EventManager.Required;
        _bus.Subscribe<AttackEventArgs>(this, E.AttackInitiated, OnHit);
        _bus.Subscribe<TurnActionRegistrationEventArgs>(this, E.StartTurn, OnStartTurn);
        _bus.Subscribe<SendObjectEventArgs<bool>>(this, E.DisableDamage, OnDisableDamage);
        _bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
    }

    private EventManager Bus => EventManager.instance ?? _bus ?? EventManager.Required;

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        playerHitAnimationPlaying = false;
        // Guarding is open during the turns of others and closed during its own; a planning turn
        // closes it too, through OnTurnChange.
        allowBlocking = e.characterID != Owner.CharacterID;
    }

    private void OnDisableDamage(SendObjectEventArgs<bool> e) => takeDamage = !e.value;

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (CombatRules.IsPlanningTurn(e.value)) allowBlocking = false;
    }

    private void Popup(string text) =>
        Bus.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs(text, Owner.PopupWorldPosition, false));

    /// <summary>Resolves one hit for this combatant.</summary>
    public void OnHit(AttackEventArgs args)
    {
        var owner = Owner;
        if (!args.attackStart || args.targetID == null || !args.targetID.Contains(owner.CharacterID)) return;
        // An incorporeal combatant leaves before the effects run and before AttackResult is
        // published, so listeners hear nothing of this hit but the popup.
        if (owner.incorporeal)
        {
            Popup("Incorporeal");
            return;
        }
        var s = blockComponent?.blockState ?? Judgement.None;
        // Effects see the block state as it stands before the hit is judged. They change the
        // damage inside the event itself, so AttackResult carries the adjusted number. The list is
        // copied because changing it during the loop would throw.
        if (args.attackActionEffects != null && args.attackAction != null)
            foreach (var effect in args.attackActionEffects.ToList()) effect.PreAttack(owner, s, args.attackAction, ref args.damage);

        if (args.trueDamage)
        {
            SoundPlayer.Play(SoundPlayer.SFX.Hit);
            // True damage is never put to the block judgement and passes no attack, which makes
            // ReceiveHit skip the defensive modifiers. Shield and incoming factor still apply when
            // it goes to health.
            ReceiveHit(args.damage, args.blunt, args.bluntPlus, args.attackerID, false, null);
        }
        else
        {
            // Replaces the earlier reading: this judgement picks the branch and is what
            // AttackResult and the OnAttack effects receive.
            s = blockComponent?.EnemyHitIncoming() ?? Judgement.None;
            switch (s)
            {
                case Judgement.None:
                    SoundPlayer.Play(SoundPlayer.SFX.Hit);
                    Bus.TriggerEvent(E.PlayerHit, new SendObjectEventArgs<int>(owner.CharacterID));
                    ReceiveHit(args.damage, args.blunt, args.bluntPlus, args.attackerID, true, args.attackAction);
                    break;
                case Judgement.Block when owner.impetra >= 1 && !args.unblockable:
                    Bus.TriggerEvent(E.PlayerBlocked, new NoEventArgs());
                    // A blocked hit is passed as blunt whatever its own kind, which is how
                    // blocking turns health damage into impetra damage. A resting combatant still
                    // loses health, because ReceiveHit spares its impetra.
                    ReceiveHit(args.damage, true, args.bluntPlus, args.attackerID, false, args.attackAction);
                    PlayBlockHitAnimation();
                    StartCoroutine(PauseAndResumeAnimations(freezeFrameTime));
                    SoundPlayer.Play(SoundPlayer.SFX.Block);
                    break;
                case Judgement.Block:
                    // The guard was up but could not hold, so the hit lands as if unguarded. An
                    // unblockable attack is named as the cause even when impetra is also empty.
                    Popup(owner.impetra <= 0 && !args.unblockable
                        ? CombatLog.Format("Not enough {0}!", Constants.IconStrings.dynamicImpetraIcon)
                        : "Unblockable!");
                    SoundPlayer.Play(SoundPlayer.SFX.Hit);
                    ReceiveHit(args.damage, args.blunt, args.bluntPlus, args.attackerID, true, args.attackAction);
                    break;
                case Judgement.Parry:
                    Popup("+1" + Constants.IconStrings.dynamicImpetraIcon);
                    // A parry never reaches ReceiveHit: no health or impetra is taken, and one
                    // impetra is gained.
                    owner.impetra += 1;
                    PlayParryAnimation();
                    parryEffectController?.ShowParryEffect();
                    Bus.TriggerEvent(E.PauseAnimation, new SendObjectEventArgs<int>(owner.CharacterID));
                    StartCoroutine(PauseAndResumeAnimations(freezeFrameTime));
                    // The defender's id comes first and the attacker's second;
                    // RangedAttackComponent matches the second to deflect its projectile.
                    Bus.TriggerEvent(E.EnemyParried, new SendIDAndIntArgs(owner.CharacterID, args.attackerID));
                    Bus.TriggerEvent(E.PlayerBlocked, new NoEventArgs());
                    attackTimingController?.ResetInputDelay();
                    SoundPlayer.Required.PlaySFXRandomPitch(SoundPlayer.SFX.Parry, 0.15f);
                    break;
            }
        }

        if (owner.CharacterID == Constants.PlayerID && !args.targetID.Contains(Constants.PlayerID)) args.targetID.Add(Constants.PlayerID);
        // Has to follow ReceiveHit, since the last argument tells whether health has now fallen
        // below 1.
        Bus.TriggerEvent(E.AttackResult, new AttackResultArgs(s, args, owner.health < 1));
        if (args.attackActionEffects != null)
            foreach (var effect in args.attackActionEffects.ToList()) effect.OnAttack(args.attackerID, owner, s);
        Bus.TriggerEvent(E.Screenshake, new ScreenshakeArgs(4f, 0.2f, 0.4f));
        // When the hit broke the combatant, ReceiveHit has already asked for a stop of 0.2, and
        // HitStopController drops this shorter one while that runs.
        Bus.TriggerEvent(E.HitStop, new SendObjectEventArgs<float>(0.1f));
    }

    /// <summary>Applies the damage of a hit: health through defences, shield and the incoming factor, or impetra for blunt hits.</summary>
    public void ReceiveHit(int damage, bool blunt, bool bluntPlus, int attackerID, bool animate, IAttackAction? incomingAttack)
    {
        var owner = Owner;
        if (animate) PlayHitAnimation();
        if (takeDamage)
        {
            var d = damage;
            int a;
            var toImpetra = false;
            // A blunt hit goes to impetra in place of health as long as there is any and the
            // combatant is not resting; otherwise it falls through to health.
            if (blunt && owner.impetra >= 1 && !owner.resting)
            {
                a = d;
                toImpetra = true;
            }
            else
            {
                var b = d;
                if (incomingAttack != null)
                    foreach (var defense in owner.defensiveMods.ToList()) b = defense.ModifyAttack(incomingAttack, b);
                var c = Math.Max(0, b - owner.shield);
                // Modifiers come first, then the shield, then the factor. Damage 10 with no
                // modifiers, shield 4 and factor 0.5 gives 6, then 3. The shield cannot push the
                // amount below zero.
                a = AttackArithmetic.TruncateToInt(owner.incomingDamageMod * c);
                owner.TakeDamage(a);
                Bus.TriggerEvent(E.PlayerTookHealthDamage, new SendObjectEventArgs<int>(owner.CharacterID));
                Popup(CombatLog.Format("{0} {1}", -a, Constants.IconStrings.dynamicHealthIcon));
                // This lets a bluntPlus hit cost both: the amount just taken from health, already
                // reduced, is carried on to impetra. With 6 taken, no modifiers and a blunt factor
                // of 1, an impetra of 10 drops to 4.
                toImpetra = blunt || bluntPlus;
            }

            // A negative amount here would heal impetra, which no hit should do.
            if (toImpetra && owner.impetra >= 1 && !owner.resting)
            {
                if (incomingAttack != null)
                {
                    // The modifiers must see a blunt attack here, even when a block made it so.
                    // The flag is set on a copy because the attack itself is still used by
                    // AttackResult afterwards. After a bluntPlus hit the modifiers thus run a
                    // second time, on the reduced amount.
                    var copy = incomingAttack.DeepCopy();
                    if (!copy.IsBlunt()) copy.SetBlunt(true);
                    foreach (var defense in owner.defensiveMods.ToList()) a = defense.ModifyAttack(copy, a);
                }
                a = AttackArithmetic.TruncateToInt(owner.bluntDamageMod * a);
                var before = owner.impetra;
                // The report is held between zero and what was there to lose: 8 against an impetra
                // of 5 reports 5.
                Bus.TriggerEvent(E.BluntDamageDealt, new BluntDamageDealtArgs(attackerID, Math.Max(0, Math.Min(a, before))));
                owner.impetra = before - Math.Max(a, 0);
                Popup(CombatLog.Format("{0} {1}", -a, Constants.IconStrings.dynamicImpetraIcon));
                // Reached when impetra was at least 1 before the hit, so a combatant that is
                // already empty does not break again.
                if (owner.impetra == 0)
                {
                    Bus.TriggerEvent(E.AttackBrokeEnemy, new SendObjectEventArgs<int>(attackerID));
                    Bus.TriggerEvent(E.HitStop, new SendObjectEventArgs<float>(0.2f));
                    breakEffectController?.ShowParryEffect();
                    SoundPlayer.Play(SoundPlayer.SFX.Loot);
                }
            }

            // Compares the last amount worked out, which is the impetra amount when impetra was
            // hit, with the damage passed in. Equal amounts raise nothing.
            if (a < d) OnDefenseModifier?.Invoke(this, true);
            else if (a > d) OnDefenseModifier?.Invoke(this, false);
        }
        Bus.TriggerEvent(E.PlayerHitResolved, new SendObjectEventArgs<int>(owner.CharacterID));
    }

    /// <summary>
    /// The hit clip, unless the combatant is in the middle of its own attack (struck back by a relic, say): its
    /// attack clip's tags deal the rest of the attack and end it, so replacing that clip would leave the turn
    /// waiting for an end that never comes.
    /// </summary>
    public void PlayHitAnimation()
    {
        // The flash comes before the test below, so the player sees it even when the hit clip is
        // withheld.
        if (Owner.CharacterID == Constants.PlayerID) Bus.TriggerEvent(E.ScreenFlash, new NoEventArgs());
        if (Owner.currentAction != null) return;
        playerHitAnimationPlaying = true;
        animator?.ClearAnimationQueue();
        animator?.PlayImmediate(AttackActionTypes.CreateWeaponPrefixedString(Owner.weaponType, "OnHit"));
    }

    public void PlayBlockHitAnimation()
    {
        animator?.ClearAnimationQueue();
        animator?.PlayImmediate(AttackActionTypes.CreateWeaponPrefixedString(Owner.weaponType, "BlockHit"));
        // Queued after the clearing above, so that the combatant returns to its guard once the
        // block-hit clip is over.
        animator?.QueueAnimationState(AttackActionTypes.CreateWeaponPrefixedString(Owner.weaponType, "Block"));
    }

    public void PlayParryAnimation() => animator?.PlayImmediate(AttackActionTypes.CreateWeaponPrefixedString(Owner.weaponType, "Parry"));

    /// <summary>Raises the guard: the clip's "BlockStart" tag then opens the parry window.</summary>
    public void PlayBlockAnimation()
    {
        blockComponent?.StopWindow();
        // Set before the clip starts, because the clip's tag is what makes the block component
        // begin.
        if (blockComponent != null) blockComponent.nextState = Judgement.Parry;
        animator?.ClearAnimationQueue();
        animator?.PlayImmediate(AttackActionTypes.CreateWeaponPrefixedString(Owner.weaponType, "Block"));
    }

    /// <summary>
    /// Sends the resume alone; a caller that wants the clips held must raise PauseAnimation itself,
    /// as the parry branch does.
    /// </summary>
    public IEnumerator PauseAndResumeAnimations(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        Bus.TriggerEvent(E.ResumeAnimation, new SendObjectEventArgs<int>(0));
    }

    public void ChangeSortOrder(int show)
    {
        if (spriteRenderer != null) spriteRenderer.SortingOrder = show;
    }

    private void AttackTimingController_OnPlayerInputReceived(object? sender, bool windowOn)
    {
        var owner = Owner;
        // A press during the hit clip or while blocking is closed is ignored without a word, but a
        // shocked combatant gets its popup in those cases too.
        if (!playerHitAnimationPlaying && allowBlocking && !owner.shocked)
        {
            CombatLog.Debug(Logger.Type.blockdebug, "Player block input pressed");
            PlayBlockAnimation();
        }
        else if (owner.shocked)
        {
            Popup("Shocked");
        }
    }

    // The hit clip can be cut short before its "HitEnd" (a released guard drops back to the default clip, a turn change
    // does the same): the guard must not stay refused for the rest of the turn behind a clip that no longer plays.
    private void Animator_OnStateChange(object? sender, EventArgs e)
    {
        // State names begin with the weapon kind, so the ending is what identifies a hit clip.
        if (playerHitAnimationPlaying && animator != null && !animator.currentState.EndsWith("OnHit", StringComparison.Ordinal))
            playerHitAnimationPlaying = false;
    }

    private void Animator_OnAnimationFrameHit(object? sender, string tag)
    {
        switch (tag)
        {
            case HitState.HitStart:
                playerHitAnimationPlaying = true;
                break;
            case HitState.HitEnd:
                playerHitAnimationPlaying = false;
                break;
            case BlockState.BlockStart:
                // BlockState here holds the clip tags; the judgement type of the same name is
                // reached through the Judgement alias.
                blockComponent?.PlayerBlockStart(Owner.weaponType);
                break;
        }
    }
}
