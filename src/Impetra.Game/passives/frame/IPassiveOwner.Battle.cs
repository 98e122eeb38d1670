using Impetra.Game.Combat;
using Impetra.Game.Progression;

namespace Impetra.Game.Passives;

// What the strike, battle-control and card kinds use of a combatant beyond its numbers.
public partial interface IPassiveOwner
{
    /// <summary>True while the combatant is shocked: it cannot block, parry or attack.</summary>
    bool shocked { get; }

    /// <summary>The one combatant the current or planned attack is aimed at; -1 when none.</summary>
    int SingleAttackTarget { get; }

    /// <summary>The combatant's own list of the ids its attacks hit (not a copy).</summary>
    List<int> AttackTarget { get; }

    /// <summary>Where the combatant stands now, in world units.</summary>
    Vector3 Position { get; }

    /// <summary>False once the combatant's object has been destroyed.</summary>
    bool ObjectAlive { get; }

    /// <summary>Pauses every tween running on the combatant's object.</summary>
    void PauseTweens();

    /// <summary>Resumes the tweens that <see cref="PauseTweens"/> paused.</summary>
    void ResumeTweens();

    /// <summary>Moves on to the next queued attack, or ends the combatant's turn when none is queued.</summary>
    void SetNextAction();

    /// <summary>What gear adds to that status kind for this combatant; all zeros when nothing does.</summary>
    StatusEffectModifier GetStatusModifier(StatusEffect.Effects type);

    /// <summary>True when the combatant holds a relic with that table id.</summary>
    bool HasRelic(int relicID);

    /// <summary>Adds the relic to the combatant's relics and registers its effects on it.</summary>
    void AddRelic(RelicModel relic);

    /// <summary>Takes the relic with that id away for good: its effects are removed, and the combatant shows it.</summary>
    void RemoveRelic(int relicID);
}
