using Impetra.Game.Passives;
using Impetra.Game.Progression;

namespace Impetra.Game.Combat;

/// <summary>
/// Marks the component that drives a combatant's turns: the player's input or an enemy's planning. Only driven
/// combatants count as fighting (room props answer no roll call of fighters).
/// </summary>
public interface ICombatantDriver
{
}

/// <summary>A relic as a combatant holds it: its record's id and name, attached and detached by the combatant.</summary>
public interface ICombatantRelic
{
    int id { get; }
    string relicName { get; }
    void Register(CharacterController owner);
    void UnRegister(bool hardRemove);
}

/// <summary>A runtime passive effect as a combatant holds it.</summary>
public interface ICombatantPassive
{
    void RegisterPassive(CharacterController owner);
    void UnRegisterPassive();
}

/// <summary>The status effects of a combatant, as the combatant drives them.</summary>
public interface ICombatantStatusEffects
{
    void Initialize(CharacterController owner);
    void RemoveAllStatuses();
}

/// <summary>
/// How combatants are made and what they are made of, as the parts of the game combat must not depend on give it:
/// the runtime objects of relics and passive records, the elite planner, the visual of a template, the clips of the
/// flashes, the driver component and what shows the combatant's cues. One service per host, given by the composition root; a combatant without a
/// relic or passive maker keeps the record and says so in the log.
/// </summary>
public sealed record CombatantMakers
{
    /// <summary>The makers the host was given; throws, naming the service, when it was given none.</summary>
    public static CombatantMakers Of(Impetra.Engine.GameHost host) => host.Services.Get<CombatantMakers>();

    public Func<RelicModel, ICombatantRelic>? Relic { get; init; }

    public Func<IPassiveEffectModel, ICombatantPassive>? Passive { get; init; }

    /// <summary>Swaps an enemy's default planner for the elite planner.</summary>
    public Action<CharacterController>? ElitePlanner { get; init; }

    /// <summary>Makes the visual object of a template name, or null when there is none (the stand-in shapes then).</summary>
    public Func<Impetra.Engine.GameHost, string, Impetra.Engine.GameObject?> BuildVisual { get; init; } = StandInVisuals.Build;

    /// <summary>The clip each flash child plays (by its name); without one the flash shows nothing and ends at once.</summary>
    public Func<string, string?> FlashClipPath { get; init; } = _ => null;

    /// <summary>The picture of the projectile a ranged attack throws (an arrow, a bolt), by its asset path; none draws nothing.</summary>
    public Func<AttackAction, string?> ProjectileSpritePath { get; init; } = _ => null;

    /// <summary>Adds the component that drives the combatant (player input, enemy planning) before the combat parts.</summary>
    public Action<Impetra.Engine.GameObject, CombatantKind>? AddDriver { get; init; }

    /// <summary>
    /// Adds what answers the combatant's cues (its death effect, its white flash, the player's chain flash) before the
    /// combat parts, which find them as they wake; without it a combatant shows none and a death adds its effect then.
    /// </summary>
    public Action<Impetra.Engine.GameObject, CombatantKind>? AddCues { get; init; }

    /// <summary>Adds a death effect to a combatant whose object has none; a combatant that dies without one fails, naming it.</summary>
    public Func<Impetra.Engine.GameObject, IDeathEffect>? AddDeathEffect { get; init; }
}
