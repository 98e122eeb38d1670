namespace Impetra.Game.Combat;

/// <summary>
/// The enemies that plan or rest in a way of their own, by template name. Every other enemy plans with the default
/// planner and rests by refilling its impetra. The parts go on the template before its planning, which takes the
/// first planner and rest part it finds.
/// </summary>
public static class EnemyBehaviours
{
    /// <summary>The state the summoner plays when its summon comes up on the time bar; every enemy template has it.</summary>
    public const string SummonState = "summon";

    /// <summary>
    /// What one template carries beyond the default parts. <paramref name="stances"/> are the weapon kinds it takes on
    /// besides its own, whose idle, hit and guard clips its art must then have.
    /// </summary>
    public sealed record Behaviour(string template, Action<GameObject> add, AttackActionTypes.Weapon[]? stances = null)
    {
        public IReadOnlyList<AttackActionTypes.Weapon> Stances => stances ?? [];
    }

    public static readonly IReadOnlyList<Behaviour> Entries =
    [
        // The brute fights to a drill: its strings are drawn once, from its first string, and never change.
        new("orcBrute", go => go.AddComponent<PreplanEnemyAttackPlanner>(p => p.numAttackDistribution = [1, 2])),
        // The shaman calls allies instead of striking (its horn brings them out after its turn).
        new("koboldShaman", go => go.AddComponent<EnemyAllyAttackPlanner>(p => p.summonAnimation = SummonState)),
        // The hound bites in chains it can pay for in full.
        new("hellhound", go => go.AddComponent<EnemyAttackChainPlanner>(p => p.numAttackDistribution = [1, 2])),
        // The shade fades out of reach instead of resting; while out of reach it stands in the guard stance.
        new("shade", go => go.AddComponent<IncorporealRestComponent>(), [AttackActionTypes.Weapon.Block]),
    ];

    public static Behaviour? For(string template) => Entries.FirstOrDefault(b => b.template == template);

    /// <summary>Adds the template's own planner or rest part, if it has one.</summary>
    public static void AddTo(GameObject go, string template) => For(template)?.add(go);
}
