namespace Impetra.Game.Combat;

/// <summary>
/// The record of one attack card. It is stored inside saved combatant records, so the fields, their order and their
/// types are the stored form: add nothing in between. Effects attached in play are runtime objects and are never
/// carried over by <see cref="DeepCopy"/>.
/// </summary>
public partial class AttackActionModel
{
    // Nothing listens to a card record; the reference is kept (empty) because it is part of the stored form.
#pragma warning disable CS0067
    public event EventHandler? OnValuesChanged;
#pragma warning restore CS0067

    public int id;
    public string attackName;
    public string attackDescription;
    public string attackIconArt;
    public string attackAnimation;
    public string chainAnimation;
    public List<int> damageList;
    public bool targetsAll;
    public bool ranged;
    public bool blunt;
    public bool bluntPlus;
    public int speed;
    public float atkStartPercentage;
    public int impetra;
    public bool interruptible;
    public bool unblockable;
    public bool versatile;
    public AttackActionTypes.Weapon weaponType;
    public AttackAction.TransitionPosition startingPosition;
    public AttackAction.TransitionPosition endingPosition;
    public List<IAttackActionEffect> attackActionEffects;

    /// <summary>Keeps <paramref name="damageList"/> itself (no copy) and starts with no effects.</summary>
    public AttackActionModel(int id, string attackName, string attackDescription, string attackIconArt, string attackAnimation,
        string chainAnimation, bool interruptible, List<int> damageList, bool targetsAll, bool ranged, bool blunt, bool bluntPlus,
        bool unblockable, bool versatile, int impetra, int speed, AttackActionTypes.Weapon weaponType, float atkStartPercentage,
        AttackAction.TransitionPosition startingPosition, AttackAction.TransitionPosition endingPosition)
    {
        this.id = id;
        this.attackName = attackName;
        this.attackDescription = attackDescription;
        this.attackIconArt = attackIconArt;
        this.attackAnimation = attackAnimation;
        this.chainAnimation = chainAnimation;
        this.interruptible = interruptible;
        this.damageList = damageList;
        this.targetsAll = targetsAll;
        this.ranged = ranged;
        this.blunt = blunt;
        this.bluntPlus = bluntPlus;
        this.unblockable = unblockable;
        this.versatile = versatile;
        this.impetra = impetra;
        this.speed = speed;
        this.weaponType = weaponType;
        this.atkStartPercentage = atkStartPercentage;
        this.startingPosition = startingPosition;
        this.endingPosition = endingPosition;
        attackActionEffects = new List<IAttackActionEffect>();
    }

    /// <summary>A new record with every field of this one and its own damage list; no effects, no listeners.</summary>
    public AttackActionModel DeepCopy() => new(id, attackName, attackDescription, attackIconArt, attackAnimation, chainAnimation,
        interruptible, new List<int>(damageList), targetsAll, ranged, blunt, bluntPlus, unblockable, versatile, impetra, speed,
        weaponType, atkStartPercentage, startingPosition, endingPosition);

    /// <summary>
    /// Whether this attack may follow one that ended in <paramref name="transition"/> when an enemy strings attacks
    /// together: never after None, always after Any, otherwise only from the same position.
    /// </summary>
    public bool CanChain(AttackAction.TransitionPosition transition) => transition switch
    {
        AttackAction.TransitionPosition.None => false,
        AttackAction.TransitionPosition.Any => true,
        _ => transition == startingPosition,
    };
}
