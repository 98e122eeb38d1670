using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>Builds the attack string an enemy plays in its coming turn (possibly empty or null: the enemy rests).</summary>
public interface IEnemyActionPlanner
{
    List<AttackActionModel>? PickAttackActions(IBattleCombatant character);
}

/// <summary>The choices every planner shares, and the guards on the strings the enemy table gives.</summary>
public static class EnemyPlanning
{
    /// <summary>The run's game mode id; outside a run, none, and no distribution of a mode applies.</summary>
    public static int? CurrentGameModeID => global::Impetra.Game.Flow.RunContext.Required.levelProgress.GameModeID;

    /// <summary>
    /// The enemy's strings that can be played: a string that is empty, or that names a card the table does not have,
    /// is left out (with a log line) rather than played half or crashing the planning.
    /// </summary>
    public static List<List<AttackActionModel>> PlayableStrings(IBattleCombatant character)
    {
        var result = new List<List<AttackActionModel>>();
        var strings = character.model.possibleAttackActions;
        if (strings == null) return result;
        foreach (var s in strings)
        {
            if (s == null || s.Count == 0 || s.Exists(a => a == null))
            {
                EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.enemy, character.Name + " has an attack string that cannot be played; skipping it."));
                continue;
            }
            result.Add(s);
        }
        return result;
    }

    /// <summary>Shuffles the list in place, then the first string whose opening attack fits the budget.</summary>
    public static List<AttackActionModel>? DefaultChoice(List<List<AttackActionModel>> strings, int budget)
    {
        ListUtilities.shuffleList(strings);
        foreach (var s in strings)
            if (s.Count > 0 && s[0].impetra <= budget) return s;
        return null;
    }

    /// <summary>Every attack of every string, each id once (the first model met), in the order met.</summary>
    public static List<AttackActionModel> DistinctById(IEnumerable<List<AttackActionModel>> strings)
    {
        var seen = new HashSet<int>();
        var pool = new List<AttackActionModel>();
        foreach (var s in strings)
            foreach (var a in s)
                if (seen.Add(a.id)) pool.Add(a);
        return pool;
    }

    public static void LogGenerating(IBattleCombatant c, int n) => EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.enemy,
        string.Format(CultureInfo.InvariantCulture, "{0} Generating Attack String: {1}", c.CharacterID, n)));

    public static void LogAdded(IBattleCombatant c, AttackActionModel a) => EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.enemy,
        string.Format(CultureInfo.InvariantCulture, "{0} Attack Action added: {1}", c.CharacterID, a.attackName)));

    /// <summary>
    /// Attack strings as card records from their ids, as a level's set-up builds them: a card the table lacks is left
    /// out. Records straight from the enemy table carry only the ids.
    /// </summary>
    public static List<List<AttackActionModel>> ResolveStrings(List<List<int>>? ids)
    {
        var db = DatabaseController.Required.attackActionDatabase;
        var strings = new List<List<AttackActionModel>>();
        if (ids == null) return strings;
        foreach (var list in ids)
        {
            var cards = new List<AttackActionModel>();
            foreach (var id in list ?? [])
                if (db?.GetAttackActionModel(id) is { } card) cards.Add(card);
            strings.Add(cards);
        }
        return strings;
    }

    /// <summary>In the first pass, the first attack of the pool that opens none of the strings made so far goes to the front.</summary>
    public static void PreferNewOpener(List<AttackActionModel> pool, List<List<AttackActionModel>> made)
    {
        var index = pool.FindIndex(a => !made.Exists(s => s.Count > 0 && s[0].id == a.id));
        if (index <= 0) return;
        var a = pool[index];
        pool.RemoveAt(index);
        pool.Insert(0, a);
    }
}

/// <summary>A random string among the enemy's own whose opening attack it can pay.</summary>
public class DefaultEnemyActionPlanner : Component, IEnemyActionPlanner
{
    public virtual List<AttackActionModel>? PickAttackActions(IBattleCombatant character) =>
        EnemyPlanning.DefaultChoice(EnemyPlanning.PlayableStrings(character), character.impetra);
}

/// <summary>
/// Generates strings once, of the counts the game mode gives (more for elites and bosses), from all the enemy's
/// attacks; a melee attack never follows itself directly.
/// </summary>
public class EliteEnemyAttackPlanner : DefaultEnemyActionPlanner
{
    public IBattleCombatant? owner;
    public List<int> numAttackDistribution = new();
    public List<List<AttackActionModel>> plannedActions = new();
    public float attackCountModifier = 1f;

    protected override void Awake()
    {
        owner = GameObject.GetComponent<IBattleCombatant>();
        // A relic held at spawn changes the attack counts while the combatant is set up, before anything starts.
        EventManager.Required.Subscribe<SendObjectEventArgs<(int, int)>>(this, E.ModifyAttackDistribution, OnModifyAttackDistribution);
    }

    protected override void Start()
    {
        GameObject.GetComponent<EnemyAIPlanningComponent>()?.UsePlanner(this);
        EngineLog.Log("Replacing default action planner");
    }

    public override List<AttackActionModel>? PickAttackActions(IBattleCombatant character)
    {
        owner ??= character;
        if (plannedActions.Count == 0) Generate(character);
        return EnemyPlanning.DefaultChoice(plannedActions, character.impetra);
    }

    /// <summary>The attack counts for this enemy at the run's game mode.</summary>
    public static List<int> BaseDistribution(bool eliteOrBoss, int? gameModeID)
    {
        if (gameModeID is { } id)
        {
            if (eliteOrBoss && Constants.NGScaling.EliteAttackDistribution.TryGetValue(id, out var elite)) return new List<int>(elite);
            if (Constants.NGScaling.RegularAttackDistribution.TryGetValue(id, out var regular)) return new List<int>(regular);
        }
        return new List<int> { 2, 3 };
    }

    public void Generate(IBattleCombatant character)
    {
        var model = character.model;
        var counts = BaseDistribution(model.elite || model.boss, EnemyPlanning.CurrentGameModeID);
        numAttackDistribution = counts.Select(n => Math.Max(1, (int)(n * attackCountModifier))).ToList();
        plannedActions = new List<List<AttackActionModel>>();
        var strings = EnemyPlanning.PlayableStrings(character);
        foreach (var n in numAttackDistribution)
        {
            EnemyPlanning.LogGenerating(character, n);
            var pool = EnemyPlanning.DistinctById(strings);
            var made = new List<AttackActionModel>();
            var previous = AttackAction.TransitionPosition.Any;
            for (var pass = 0; pass < n && pool.Count > 0; pass++)
            {
                ListUtilities.shuffleList(pool);
                if (pass == 0) EnemyPlanning.PreferNewOpener(pool, plannedActions);
                var last = made.Count > 0 ? made[^1] : null;
                var next = pool.Find(a => a.CanChain(previous) && (!ReferenceEquals(a, last) || a.ranged));
                if (next == null) continue;
                made.Add(next);
                previous = next.endingPosition;
                EnemyPlanning.LogAdded(character, next);
            }
            if (made.Count > 0) plannedActions.Add(made);
        }
    }

    private void OnModifyAttackDistribution(SendObjectEventArgs<(int, int)> e)
    {
        var (id, modifier) = e.value;
        if (owner == null || id != owner.CharacterID) return;
        attackCountModifier = modifier;
        Generate(owner);
    }
}

/// <summary>Strings generated once from the enemy's first string; an attack is used at most as often as it holds it.</summary>
public class PreplanEnemyAttackPlanner : DefaultEnemyActionPlanner
{
    public List<int> numAttackDistribution = new();
    public List<List<AttackActionModel>> plannedActions = new();
    private bool generated;

    public override List<AttackActionModel>? PickAttackActions(IBattleCombatant character)
    {
        if (!generated) Generate(character);
        return EnemyPlanning.DefaultChoice(plannedActions, character.impetra);
    }

    public void Generate(IBattleCombatant character)
    {
        generated = true;
        plannedActions = new List<List<AttackActionModel>>();
        var strings = EnemyPlanning.PlayableStrings(character);
        if (strings.Count == 0) return;
        foreach (var count in numAttackDistribution)
        {
            var n = Math.Max(1, count);
            EnemyPlanning.LogGenerating(character, n);
            var pool = new List<AttackActionModel>(strings[0]);
            var made = new List<AttackActionModel>();
            var previous = AttackAction.TransitionPosition.Any;
            for (var pass = 0; pass < n && pool.Count > 0; pass++)
            {
                ListUtilities.shuffleList(pool);
                if (pass == 0) EnemyPlanning.PreferNewOpener(pool, plannedActions);
                var next = pool.Find(a => a.CanChain(previous));
                if (next == null) continue;
                made.Add(next);
                pool.Remove(next);
                previous = next.endingPosition;
                EnemyPlanning.LogAdded(character, next);
            }
            if (made.Count > 0) plannedActions.Add(made);
        }
    }
}

/// <summary>Summons an ally from the early regions instead of attacking, when the impetra beyond the summon's cost allows.</summary>
public class EnemyAllyAttackPlanner : DefaultEnemyActionPlanner
{
    public int SUMMON_IMPETRA_COST = 4;
    public string summonAnimation = string.Empty;
    public IBattleCombatant? character;

    protected override void Awake() => character = GameObject.GetComponent<IBattleCombatant>();

    protected override void Start() =>
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.AdvanceTimeBar, OnAdvanceTimeBar);

    public override List<AttackActionModel>? PickAttackActions(IBattleCombatant me)
    {
        var db = DatabaseController.Required.enemyDatabase;
        if (db == null) return new List<AttackActionModel>();
        var candidates = new List<CharacterModel>();
        for (var region = 1; region <= 3; region++) candidates.AddRange(db.GetCharactersOfRegion(region));
        if (candidates.Count == 0) return new List<AttackActionModel>();
        ListUtilities.shuffleList(candidates);
        // A record of the table holds its strings as ids only; the cards are looked up here.
        var strings = (candidates[0].possibleAttackActions ?? EnemyPlanning.ResolveStrings(candidates[0].possibleAttackActionIds))
            .Where(s => s != null && s.Count > 0 && !s.Exists(a => a == null)).ToList();
        var chosen = EnemyPlanning.DefaultChoice(strings, me.impetra - SUMMON_IMPETRA_COST);
        if (chosen == null) return new List<AttackActionModel>();
        var first = chosen[0];
        return new List<AttackActionModel>
        {
            new(-1, first.attackName, first.attackDescription, string.Empty, string.Empty, string.Empty, false, new List<int>(), false,
                false, false, false, false, false, 0, 0, AttackActionTypes.Weapon.Enemy, 1f,
                AttackAction.TransitionPosition.None, AttackAction.TransitionPosition.None),
        };
    }

    private void OnAdvanceTimeBar(SendObjectEventArgs<int> e)
    {
        if (character == null || e.value != character.CharacterID) return;
        character.PlayAnimation(summonAnimation);
    }
}

/// <summary>A chain drawn from the enemy's first string that never costs more in all than the enemy's impetra.</summary>
public class EnemyAttackChainPlanner : Component, IEnemyActionPlanner
{
    public List<int> numAttackDistribution = new();

    public List<AttackActionModel>? PickAttackActions(IBattleCombatant character)
    {
        ListUtilities.shuffleList(numAttackDistribution);
        var count = numAttackDistribution.Count > 0 ? numAttackDistribution[0] : 2;
        var strings = EnemyPlanning.PlayableStrings(character);
        var made = new List<AttackActionModel>();
        if (strings.Count == 0) return made;
        var pool = new List<AttackActionModel>(strings[0]);
        var budget = character.impetra;
        var previous = AttackAction.TransitionPosition.Any;
        for (var pass = 0; pass < count; pass++)
        {
            ListUtilities.shuffleList(pool);
            var next = pool.Find(a => a.CanChain(previous) && a.impetra <= budget);
            if (next == null) continue;
            budget -= next.impetra;
            made.Add(next);
            previous = next.endingPosition;
            pool.Remove(next);
            EnemyPlanning.LogAdded(character, next);
        }
        return made;
    }
}

/// <summary>Plays every attack the enemy has, each once, in the order met (for trying out enemies).</summary>
public class EnemyAttackTesterActionPlanner : Component, IEnemyActionPlanner
{
    protected override void Start()
    {
        GameObject.GetComponent<EnemyAIPlanningComponent>()?.UsePlanner(this);
        EngineLog.Log("Replacing default action planner");
    }

    public List<AttackActionModel>? PickAttackActions(IBattleCombatant character)
    {
        var seen = new HashSet<AttackActionModel>(ReferenceEqualityComparer.Instance);
        var all = new List<AttackActionModel>();
        foreach (var s in EnemyPlanning.PlayableStrings(character))
            foreach (var a in s)
                if (seen.Add(a)) all.Add(a);
        return all;
    }
}
