/*
 * Gives the fake combatant its shield, defence, stance and health-limit members. Most are bare
 * properties that an effect writes and a test reads back, while stances, playedStates and
 * removeDefenseMisses keep a trace of calls that the final values alone would not show.
 */
#pragma warning disable CS0108, CS0114 // the fake answers as its own combatant, hiding the real one
using Impetra.Game.Combat;

namespace Impetra.Game.Tests.Passives;

// The owner members the shield, defence, impetra and card kinds use, kept as plain values the tests read back.
public sealed partial class FakeOwner
{
    public int shield { get; set; }
    public float bluntDamageMod { get; set; } = 1f;
    public float incomingDamageMod { get; set; } = 1f;
    public int modelId { get; set; } = 7;
    public float animationSpeed { get; set; } = 1f;

    /// <summary>
    /// The starting value is set on the field, past the setter, so stances begins empty and lists
    /// only later writes, repeated values included.
    /// </summary>
    private AttackActionTypes.Weapon _weaponType = AttackActionTypes.Weapon.Enemy;

    /// <summary>Every stance written, in order.</summary>
    public readonly List<AttackActionTypes.Weapon> stances = new();

    public AttackActionTypes.Weapon weaponType
    {
        get => _weaponType;
        set
        {
            _weaponType = value;
            stances.Add(value);
        }
    }

    /// <summary>The defences by type, as the combatant keeps them.</summary>
    public readonly Dictionary<DefensiveAttackActionModifier.DefenseType, float> defenses = new();

    public int removeDefenseMisses;

    public readonly List<string> playedStates = new();

    /// <summary>
    /// The maximum never drops below 1. With the flag, health moves by the same amount and is held
    /// between 1 and the new maximum: 8 of 10 with -5 becomes 3 of 5.
    /// </summary>
    public void GainMaxHealth(int v, bool changeCurrentHealth)
    {
        maxHealth = Math.Max(maxHealth + v, 1);
        if (changeCurrentHealth) health = Math.Min(Math.Max(health + v, 1), maxHealth);
    }

    public void AddDefense(DefensiveAttackActionModifierModel defense) =>
        defenses[defense.defenseType] = defenses.GetValueOrDefault(defense.defenseType) + defense.percentModifier;

    public void RemoveDefense(DefensiveAttackActionModifierModel defense)
    {
        if (!defenses.TryGetValue(defense.defenseType, out var p))
        {
            removeDefenseMisses++;
            return;
        }
        p -= defense.percentModifier;
        // An entry that reaches exactly 0 is dropped, so removing that type once more counts as a
        // miss.
        if (p == 0f) defenses.Remove(defense.defenseType);
        else defenses[defense.defenseType] = p;
    }

    public void PlayAnimationImmediate(string state) => playedStates.Add(state);
}
