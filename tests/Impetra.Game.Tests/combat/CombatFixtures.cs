/*
 * Builds small cards, attacks and enemy records for combat tests, along with simple in-memory
 * versions of the effect target, relic source and status interfaces. The factories fill long
 * constructors with fixed values and expose just the arguments a test is likely to vary. Attack
 * wraps the result of Card, and Target starts with a model made by Enemy, so a change to those
 * defaults reaches tests that never name them.
 */
using Impetra.Game.Combat;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;
using P = Impetra.Game.Combat.AttackAction.TransitionPosition;

namespace Impetra.Game.Tests.Combat;

/// <summary>Small records for the combat tests.</summary>
internal static class Fixtures
{
    /// <summary>
    /// Null hits become a single hit of 3, while an empty array gives a card with no hits. The hits
    /// are copied into a new list, so later edits to the card leave the caller's array alone.
    /// </summary>
    public static AttackActionModel Card(int id = 1, int[]? hits = null, int cost = 2, int speed = 5, W weapon = W.Sword,
        bool blunt = false, bool aoe = false, bool ranged = false, bool versatile = false, P start = P.Front, P end = P.Back,
        string name = "Card") =>
        new(id, name, "desc", "icon", "anim", "animChain", interruptible: false, damageList: (hits ?? [3]).ToList(), targetsAll: aoe,
            ranged: ranged, blunt: blunt, bluntPlus: false, unblockable: false, versatile: versatile, impetra: cost, speed: speed,
            weaponType: weapon, atkStartPercentage: 0.75f, startingPosition: start, endingPosition: end);

    public static AttackAction Attack(int[]? hits = null, int cost = 2, int speed = 5, W weapon = W.Sword, bool blunt = false) =>
        new(Card(hits: hits, cost: cost, speed: speed, weapon: weapon, blunt: blunt));

    /// <summary>
    /// Health is passed on without clamping to maximumHealth, so the caller must keep the pair
    /// consistent. Null strings become one attack string holding card id 100.
    /// </summary>
    public static CharacterModel Enemy(int maximumHealth = 10, int health = 10, int impetra = 3, int maximumImpetra = 3,
        List<List<int>>? strings = null, List<int>? relicIds = null) =>
        new(7, "Wolf", 1, health, maximumHealth, impetra, maximumImpetra, 0, "wolf", strings ?? [[100]], relicIds ?? [], [], false, false);
}

/// <summary>A combatant as an attack effect sees it.</summary>
internal sealed class Target : IAttackEffectTarget
{
    public int CharacterID { get; set; } = 42;
    public bool resting { get; set; }
    public int impetra { get; set; } = 3;
    public CharacterModel model { get; set; } = Fixtures.Enemy();
    public string Name { get; set; } = "target";
}

/// <summary>An enemy relic list with the ids that need ranged attacks marked.</summary>
internal sealed class RelicSource(IEnumerable<int> enemyAble, IEnumerable<int>? rangedOnly = null) : IEnemyRelicSource
{
    private readonly List<int> _ids = enemyAble.ToList();
    private readonly HashSet<int> _ranged = (rangedOnly ?? []).ToHashSet();

    /// <summary>
    /// Returns a new list on each call, so a caller may remove ids from it without changing the
    /// source.
    /// </summary>
    public List<int> GetEnemyAbleIDs() => new(_ids);

    public bool RangedRequired(int relicId) => _ranged.Contains(relicId);
}

/// <summary>A status kind that only needs to be present in a combatant's running statuses.</summary>
internal sealed class RunningStatus(StatusEffect.Effects kind) : IStatusEffectModel
{
    public override StatusEffect.Effects statusType => kind;

    /// <summary>
    /// Extends the status by the modifier's duration and ignores anything else it carries.
    /// </summary>
    public override void ModifyStatusEffect(StatusEffectModifier modifier) => duration += modifier.duration;

    /// <summary>
    /// The copy's maximum is taken from the remaining duration: a status with 2 left copies as 2 of
    /// 2, whatever its own maximum was.
    /// </summary>
    public override IStatusEffectModel DeepCopy() => new RunningStatus(kind) { duration = duration, maxDuration = duration };
}

