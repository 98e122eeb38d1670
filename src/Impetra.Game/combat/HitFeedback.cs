using System.Collections;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>Freezes game time for a moment after each hit; a stop asked for while one runs is dropped.</summary>
public sealed class HitStopController : Component
{
    public bool waiting;
    public bool gamePaused;

    protected override void Start()
    {
        var bus = EventManager.Required;
        bus.Subscribe<SendObjectEventArgs<float>>(this, E.HitStop, OnHitStop);
        bus.Subscribe<NoEventArgs>(this, E.PauseGameTime, OnPauseGameTime);
        bus.Subscribe<NoEventArgs>(this, E.ResumeGameTime, OnResumeGameTime);
    }

    private void OnHitStop(SendObjectEventArgs<float> e) => Stop(e.value);

    private void OnPauseGameTime(NoEventArgs e) => gamePaused = true;

    private void OnResumeGameTime(NoEventArgs e) => gamePaused = false;

    public void Stop(float duration)
    {
        if (waiting) return;
        Time.TimeScale = 0f;
        waiting = true;
        StartCoroutine(Wait(duration));
    }

    // Game time is the whole game's: a stop cut short by a scene change (a level won on its last hit) must not carry
    // a frozen clock into the next scene.
    protected override void OnDestroy()
    {
        if (!waiting) return;
        waiting = false;
        Time.TimeScale = 1f;
    }

    private IEnumerator Wait(float duration)
    {
        yield return new WaitForSecondsRealtime(duration);
        while (gamePaused) yield return new WaitForSeconds(0.01f);
        Time.TimeScale = 1f;
        waiting = false;
    }
}

/// <summary>A flash on a child of a combatant: shown with a random tilt while its clip plays, hidden when it ends.</summary>
public class ParryEffectController : Component
{
    public SpriteAnimationPlayer? spriteAnim;
    public AnimationClip? parryClip;
    public float maxRotation = 45f;

    protected override void Awake()
    {
        spriteAnim ??= GetComponent<SpriteAnimationPlayer>();
        if (spriteAnim != null) spriteAnim.Completed += _ => OnAnimationComplete();
        GameObject.SetActive(false);
        Created();
    }

    /// <summary>What a kind of flash binds when it is made.</summary>
    protected virtual void Created()
    {
    }

    public void ShowParryEffect()
    {
        GameObject.SetActive(true);
        Transform.LocalRotation += maxRotation * (float)Constants.rnd.NextDouble();
        if (parryClip != null && spriteAnim != null) spriteAnim.Play(parryClip);
        else OnAnimationComplete();
    }

    public void OnAnimationComplete()
    {
        Transform.LocalRotation = 0f;
        GameObject.SetActive(false);
    }
}

/// <summary>The flash shown when a blunt hit empties the combatant's impetra.</summary>
public sealed class BreakEffectController : ParryEffectController
{
}

/// <summary>The flash shown when the owner's bonuses raise a hit it deals or its defences lower a hit it takes.</summary>
public sealed class BuffEffectController : ParryEffectController
{
    public CharacterController? owner;
    public ReceiveDamageController? damageController;

    protected override void Created()
    {
        owner ??= GameObject.GetComponentInParent<CharacterController>();
        damageController ??= GameObject.GetComponentInParent<ReceiveDamageController>();
        if (owner != null) owner.OnAttackBuffed += OnBuffed;
        if (damageController != null) damageController.OnDefenseModifier += OnBuffed;
    }

    private void OnBuffed(object? sender, bool raised)
    {
        if (raised) ShowParryEffect();
    }
}

/// <summary>
/// Reports one kind of change of its combatant on the bus: the combatant's new value with its maximum, under the
/// combatant's id.
/// </summary>
public abstract class CombatantChangeReporter : Component
{
    public CharacterController? characterController;

    protected override void Awake()
    {
        characterController ??= GetComponent<CharacterController>();
        if (characterController != null) Watch(characterController, OnChanged);
    }

    /// <summary>Hooks <paramref name="report"/> to the change of <paramref name="combatant"/> this reporter tells of.</summary>
    protected abstract void Watch(CharacterController combatant, EventHandler<HealthChangeEventArgs> report);

    protected abstract E Event { get; }

    protected abstract int Maximum(CharacterController combatant);

    private void OnChanged(object? sender, HealthChangeEventArgs e)
    {
        var c = characterController!;
        EventManager.Required.TriggerEvent(Event, new HealthEventArgs(c.CharacterID, e.newHealth, Maximum(c)));
    }
}

/// <summary>Reports every health change of its combatant on the bus.</summary>
public sealed class HealthReporterComponent : CombatantChangeReporter
{
    protected override void Watch(CharacterController combatant, EventHandler<HealthChangeEventArgs> report) => combatant.OnHealthChanged += report;

    protected override E Event => E.PlayerHealthChanged;

    protected override int Maximum(CharacterController combatant) => combatant.maxHealth;
}

/// <summary>Reports every impetra change of its combatant on the bus.</summary>
public sealed class ImpetraReporterComponent : CombatantChangeReporter
{
    protected override void Watch(CharacterController combatant, EventHandler<HealthChangeEventArgs> report) => combatant.OnImpetraChanged += report;

    protected override E Event => E.PlayerImpetraChanged;

    protected override int Maximum(CharacterController combatant) => combatant.maximumImpetra;
}

/// <summary>Marks where a combatant's popup texts appear: the combatant on this object or above takes this transform.</summary>
public sealed class CharacterPopupLocation : Component
{
    protected override void Awake()
    {
        var controller = GetComponent<CharacterController>() ?? GameObject.GetComponentInParent<CharacterController>();
        if (controller != null) controller.popupLocation = Transform;
    }
}
