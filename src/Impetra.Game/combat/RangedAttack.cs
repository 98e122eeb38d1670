/*
 * Carries a ranged attack from the animation tag that throws it to the bus event that makes it a
 * hit. StartRangedAttack stores the attack and asks over the bus for the target's position; the
 * clip's start tag then runs Launch, which tweens a projectile there, and Arrive publishes
 * AttackInitiated when the tween completes. A parry comes back as EnemyParried, whose handler
 * takes the projectile out of the shared list, sends it along a second path and sets a flag so
 * that Arrive leaves it alone. The smaller components turn a moving body to its heading and show
 * the flash of a deflected projectile.
 */
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// Ranged attacks: the clip's "RangedStart" tag launches a projectile along an arc to the target, its arrival is
/// the hit, and "RangedEnd" lets the attack queue move on whether or not the projectile has landed. A parried
/// projectile is knocked away. A ranged hit is never blunt.
/// </summary>
public sealed class RangedAttackComponent : Component
{
    public event EventHandler? OnRangedAttackDone;

    public CharacterController? characterController;
    public AnimationController? animator;
    public float projectileSpd = 10f;
    public Ease projectileEaseType = Ease.Linear;
    public ObjectPool? projectilePool;
    /// <summary>
    /// Projectiles in flight, in launch order. OnEnemyParried takes the front one, so new ones must
    /// go to the end.
    /// </summary>
    public readonly List<GameObject> projectiles = new();
    public AttackAction? currentAction;
    /// <summary>
    /// Filled by the callback that RequestTargetPosition hands out; it keeps its last value when
    /// there is no target to ask about.
    /// </summary>
    public Vector3 currentTargetLocation;
    /// <summary>
    /// Set by OnEnemyParried and cleared by Arrive: the projectile has a second flight, whose end
    /// tears it down.
    /// </summary>
    public bool parried;
    public bool parryDeflect = true;

    /// <summary>The launch point (attachment point 0 of the sprite animation): position and angle in degrees.</summary>
    public Func<(Vector3 position, float angle)>? launchPoint;

    private EventManager? _bus;
    private bool _bound;

    protected override void Awake() => Bind();

    /// <summary>
    /// Runs from both Awake and StartRangedAttack, whichever comes first. The flag keeps the
    /// animator handler from being added twice, which would launch two projectiles for one tag.
    /// </summary>
    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        characterController ??= GetComponent<CharacterController>();
        animator ??= GetComponent<AnimationController>();
        if (animator != null) animator.OnAnimationFrameHit += Animator_OnAnimationFrameHit;
    }

    protected override void Start()
    {
        _bus = EventManager.Required;
        _bus.Subscribe<TurnActionRegistrationEventArgs>(this, E.StartTurn, OnStartTurn);
        _bus.Subscribe<SendObjectEventArgs<int>>(this, E.TurnComplete, OnTurnComplete);
        _bus.Subscribe<SendIDAndIntArgs>(this, E.EnemyParried, OnEnemyParried);
    }

    /// <summary>
    /// The bus is still null if the object goes before Start has run, hence the conditional calls.
    /// </summary>
    protected override void OnDestroy()
    {
        _bus?.Unsubscribe<TurnActionRegistrationEventArgs>(this, E.StartTurn, OnStartTurn);
        _bus?.Unsubscribe<SendObjectEventArgs<int>>(this, E.TurnComplete, OnTurnComplete);
        _bus?.Unsubscribe<SendIDAndIntArgs>(this, E.EnemyParried, OnEnemyParried);
    }

    /// <summary>
    /// Must run before the clip reaches its start tag, because Launch reads both the attack and the
    /// target location from the fields set here.
    /// </summary>
    public void StartRangedAttack(AttackAction attack)
    {
        Bind();
        currentAction = attack;
        RequestTargetPosition();
    }

    private void RequestTargetPosition()
    {
        var owner = characterController;
        // The first target alone sets where the projectile flies, while the hit on arrival names
        // the whole target list.
        if (owner == null || owner.AttackTarget.Count == 0) return;
        EventManager.Required.TriggerEvent(E.RequestRangedTargetPosition,
            new RequestAttackPositionArgs(owner.AttackTarget[0], p => currentTargetLocation = p));
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        if (characterController != null && e.characterID == characterController.CharacterID)
            RequestTargetPosition();
    }

    private void OnTurnComplete(SendObjectEventArgs<int> e)
    {
        // A projectile may still be in the air at this point. Launch gave its completion callback
        // a reference to the attack, so clearing the field does not cost it its hit.
        if (characterController != null && e.value == characterController.CharacterID) currentAction = null;
    }

    private void Animator_OnAnimationFrameHit(object? sender, string tag)
    {
        if (characterController?.IsDying == true) return;
        if (tag == RangedState.RangedStart) Launch();
        else if (tag == RangedState.RangedEnd) OnRangedAttackDone?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// Tries the delegate first, then the Animator's attachment point, then the object's own
    /// position with angle 0, which gives a straight flight.
    /// </summary>
    private (Vector3 position, float angle) LaunchPoint()
    {
        if (launchPoint != null) return launchPoint();
        var machine = GetComponent<Animator>();
        if (machine != null)
        {
            var point = machine.GetAttachmentPoint(0);
            return (point.Position, point.Angle);
        }
        return (Transform.Position, 0f);
    }

    private void Launch()
    {
        var owner = characterController;
        if (owner == null) return;
        var attack = currentAction;
        var projectile = projectilePool?.RequestObject() ?? new GameObject("Projectile", host: Host);
        projectile.SetActive(true);
        // The pool's projectiles are drawn: each throw shows what its attack throws.
        if (attack != null && projectile.GetComponent<SpriteRenderer>() is { } picture
            && CombatantMakers.Of(Host).ProjectileSpritePath(attack) is { } sprite)
            picture.Sprite = Host.Assets.LoadSprite(sprite);
        var (p, a) = LaunchPoint();
        projectile.Transform.Position = p;
        projectile.Transform.Rotation = Transform.Rotation + a;
        projectiles.Add(projectile);

        var e = currentTargetLocation;
        var d = Vector3.Distance(p, e);
        // The control point lies above the midpoint by half the distance times the tangent of the
        // launch angle. From (0, 0) to (4, 0) at 45 degrees it is (2, 2); as it serves as both
        // inner points of the cubic, the arc peaks at three quarters of that height, 1.5. At angle
        // 0 it falls on the straight line.
        var c = new Vector3(p.X + (e.X - p.X) * 0.5f, p.Y + (e.Y - p.Y) * 0.5f + d * 0.5f * MathF.Tan(a * 0.017453292f), p.Z + (e.Z - p.Z) * 0.5f);
        var path = BezierPath.Cubic(p, c, c, e);
        // Flight time grows with the length of the arc: 20 units at a speed of 10 take 2 seconds.
        // The time is published before the tween starts, so listeners learn of the arrival in
        // advance.
        var time = path.Length / projectileSpd;
        EventManager.Required.TriggerEvent(E.RangedAttackStart, new RangedAttackEventArgs(owner.CharacterID, time));
        projectile.Transform.TweenPath(path, time, orientToPath: true).SetEase(projectileEaseType).OnComplete(() => Arrive(projectile, attack));
    }

    private void Arrive(GameObject projectile, AttackAction? attack)
    {
        var owner = characterController;
        // The owner is checked again because it may have begun to die during the flight; its
        // projectile then lands without a hit.
        if (owner != null && attack != null && !owner.IsDying)
        {
            EventManager.Required.TriggerEvent(E.AttackInitiated, new AttackEventArgs(
                attackStart: true, attackerID: owner.CharacterID, targetID: owner.AttackTarget, weaponType: attack.GetWeaponType(),
                damage: owner.CalculateDamage(attack.GetAttackDamage(), true), impetra: attack.GetImpetra(), speed: attack.GetSpeed(),
                blunt: false, bluntPlus: false, unblockable: attack.IsUnblockable(), trueDamage: false,
                attackActionEffects: attack.attackActionEffects, attackAction: attack));
            attack.AttackDone();
        }
        // This test relies on the parry handler having run inside the AttackInitiated trigger
        // above. If the flag is set, the projectile is already on its deflected path and must not
        // be returned to the pool under it.
        if (!parried)
        {
            projectiles.Remove(projectile);
            TearDown(projectile);
        }
        else
        {
            parried = false;
        }
    }

    /// <summary>
    /// Ends both kinds of flight. The object can be destroyed during the delay, so that is checked
    /// before it is touched; removing it from the list a second time does nothing.
    /// </summary>
    private void TearDown(GameObject projectile) => Tweens.DelayedCall(0.1f, () =>
    {
        projectiles.Remove(projectile);
        if (projectile.IsDestroyed) return;
        projectile.SetActive(false);
        if (projectilePool != null) projectilePool.ReturnObject(projectile);
        else GameObject.Destroy(projectile);
    });

    private void OnEnemyParried(SendIDAndIntArgs e)
    {
        // The argument is the attacker's id, as ReceiveDamageController sends it, so the component
        // of the parried attacker reacts and not that of the defender.
        if (characterController == null || e.arg != characterController.CharacterID) return;
        if (projectiles.Count == 0) return;
        var projectile = projectiles[0];
        projectiles.RemoveAt(0);
        // The old flight is stopped first, or it could pull the object against the deflected path.
        projectile.KillTweens();
        projectile.Transform.KillTweens();
        projectile.GetComponent<Projectile>()?.Parried();
        if (!parryDeflect) return;
        parried = true;
        var s = projectile.Transform.Position;
        var end = new Vector3(s.X - 3f, s.Y, s.Z);
        const float d = 3f;
        // The deflected arc ends 3 units to the left at the starting height. Its control point is
        // about 4.25 above the start, so it peaks about 3.19 up, and it is flown at half the
        // projectile speed.
        var c = new Vector3(s.X - 1.5f, s.Y + d * 0.5f * 5.6712804f * 0.5f, s.Z);
        var path = BezierPath.Cubic(s, c, c, end);
        projectile.Transform.TweenPath(path, path.Length / (projectileSpd * 0.5f), orientToPath: true).SetEase(Ease.OutQuad)
            .OnComplete(() => TearDown(projectile));
    }
}

/// <summary>A projectile object, carrying the kind of parry effect shown when it is deflected.</summary>
public sealed class Projectile : Component
{
    public RangedAttackParryEffectController.RangedParryEffects parryEffect;

    public void Parried() =>
        EventManager.Required.TriggerEvent(E.RangedParry, new SendObjectEventArgs<RangedAttackParryEffectController.RangedParryEffects>(parryEffect));
}

/// <summary>Turns its object to the direction its body moves in.</summary>
public sealed class Arrow : Component
{
    public Rigidbody2D? rb;

    protected override void Start() => rb ??= GetComponent<Rigidbody2D>();

    protected override void Update()
    {
        if (rb == null) return;
        var v = rb.Velocity;
        // A body at rest keeps its last heading; the arctangent of a zero vector is 0 and would
        // snap it to the right. A velocity of (0, 1) gives 90 degrees.
        if (v == Vector2.Zero) return;
        Transform.Rotation = MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);
    }
}

/// <summary>Shows the parry effect of a deflected projectile, hidden again when its clip completes.</summary>
public sealed partial class RangedAttackParryEffectController : Component
{
    public enum RangedParryEffects
    {
        Magical = 0,
    }

    public readonly Dictionary<RangedParryEffects, string> parryEffectStrings = new()
    {
        [RangedParryEffects.Magical] = "Sprites/Animations/parryEffect/magicParryEffect",
    };

    public SpriteAnimationPlayer? spriteAnim;

    protected override void Awake()
    {
        spriteAnim ??= GetComponent<SpriteAnimationPlayer>();
        if (spriteAnim != null) spriteAnim.Completed += _ => OnAnimationComplete();
    }

    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<RangedParryEffects>>(this, E.RangedParry, OnRangedParry);
        GameObject.SetActive(false);
    }

    private void OnRangedParry(SendObjectEventArgs<RangedParryEffects> e)
    {
        var kind = e.value;
        // A kind without a path is dropped before the object is activated, so nothing appears that
        // no clip would hide again.
        if (!parryEffectStrings.TryGetValue(kind, out var path)) return;
        GameObject.SetActive(true);
        var clip = AnimationAssets.For(Host).LoadClip(path);
        if (clip != null) spriteAnim?.Play(clip);
    }

    public void OnAnimationComplete() => GameObject.SetActive(false);
}
