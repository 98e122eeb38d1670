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
/// How a combatant makes the runtime objects of its relics and passive records. Relics and passive effects are
/// built by their own subsystems, which install these makers when the game starts; a combatant without a maker
/// keeps the record and says so in the log.
/// </summary>
public static class CombatantMakers
{
    public static Func<RelicModel, ICombatantRelic>? Relic { get; set; }

    public static Func<IPassiveEffectModel, ICombatantPassive>? Passive { get; set; }

    /// <summary>Swaps an enemy's default planner for the elite planner; installed by the enemy planning.</summary>
    public static Action<CharacterController>? ElitePlanner { get; set; }
}
