namespace Impetra.Game.Combat;

/// <summary>
/// What modifiers, comparators, effects and defences may read and change of an attack, whether it is an attack in
/// play or a card in the player's hand.
/// </summary>
public partial interface IAttackAction
{
    int GetID();
    AttackActionModel GetModel();
    int GetImpetra();
    string GetName();
    int GetSpeed();
    AttackActionTypes.Weapon GetWeaponType();
    bool IsVersatile();
    bool IsBlunt();
    bool IsAoe();

    /// <summary>Adds the amount to every hit, unbounded: a hit may drop to 0 or below.</summary>
    void ModifyDamage(int damageModifier);

    /// <summary>Scales every hit h to (1 + modifier) × h, truncated toward zero.</summary>
    void ModifyDamage(float damageModifier);

    /// <summary>Changes the cost, never below 0; returns the change actually made.</summary>
    int ModifyImpetra(int v);

    /// <summary>Changes the speed and keeps it within 1 to 10.</summary>
    void ModifySpeed(int speedModifier);

    void SetAoe(bool on);
    void SetBlunt(bool on);
    void SetVersatile(bool v);
    void ApplyAttackActionEffect(IAttackActionEffect effect);
    IAttackAction DeepCopy();
}

/// <summary>
/// An attack in play: one card record (shared, so every change made here changes that record) and the index of the
/// hit about to be dealt.
/// </summary>
public partial class AttackAction : IAttackAction
{
    [Impetra.Game.Foundation.Save.SavedRecord("AttackAction+TransitionPosition")]
    public enum TransitionPosition
    {
        None = 0,
        Front = 1,
        Back = 2,
        Any = 3,
    }

    public const int MinSpeed = 1;
    public const int MaxSpeed = 10;

    public AttackActionModel model;
    public int attackIter;

    public AttackAction(AttackActionModel model)
    {
        this.model = model;
        attackIter = 0;
    }

    public int GetID() => model.id;
    public AttackActionModel GetModel() => model;
    public int GetImpetra() => model.impetra;
    public string GetName() => model.attackName;
    public int GetSpeed() => model.speed;
    public AttackActionTypes.Weapon GetWeaponType() => model.weaponType;
    public bool IsVersatile() => model.versatile;
    public bool IsBlunt() => model.blunt;
    public bool IsAoe() => model.targetsAll;

    public void ModifyDamage(int damageModifier) => AttackArithmetic.AddToHits(model.damageList, damageModifier);

    public void ModifyDamage(float damageModifier) => AttackArithmetic.ScaleHits(model.damageList, damageModifier);

    public int ModifyImpetra(int v) => AttackArithmetic.ChangeCost(ref model.impetra, v);

    public void ModifySpeed(int speedModifier) => model.speed = AttackArithmetic.ClampSpeed(model.speed + speedModifier);

    public void SetAoe(bool on) => model.targetsAll = on;
    public void SetBlunt(bool on) => model.blunt = on;
    public void SetVersatile(bool v) => model.versatile = v;
    public void ApplyAttackActionEffect(IAttackActionEffect effect) => model.attackActionEffects.Add(effect);

    /// <summary>A new attack over a copy of the record, at the same hit; the copy carries no effects.</summary>
    public IAttackAction DeepCopy() => new AttackAction(model.DeepCopy()) { attackIter = attackIter };

    public bool IsRanged => model.ranged;
    public float AttackStartPercentage => model.atkStartPercentage;
    public TransitionPosition EndingPosition => model.endingPosition;
    public string ChainAnimation => model.chainAnimation;
    public List<IAttackActionEffect> attackActionEffects => model.attackActionEffects;

    public string GetAttackAnimation() => model.attackAnimation;
    public bool IsBluntPlus() => model.bluntPlus;
    public bool IsUnblockable() => model.unblockable;
    public bool IsInterruptible() => model.interruptible;

    /// <summary>The damage of the current hit; past the last hit it logs an error and deals 0.</summary>
    public int GetAttackDamage()
    {
        if (attackIter >= 0 && attackIter < model.damageList.Count) return model.damageList[attackIter];
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "{0} does not have {1} attacks!", model.attackName, attackIter));
        return 0;
    }

    public void AttackDone() => attackIter++;

    public bool IsComplete() => attackIter >= model.damageList.Count;

    public bool IsLastAttack() => model.damageList.Count == attackIter + 1;

    /// <summary>
    /// Whether this attack picks up where the previous one ended (<paramref name="endingPosition"/>), which selects
    /// the chain clip. Plain equality: None follows None, and Any follows only Any.
    /// </summary>
    public bool IsChainPossible(TransitionPosition endingPosition) => endingPosition == model.startingPosition;
}

/// <summary>The arithmetic every attack kind shares (attacks in play and cards in the hand).</summary>
public static class AttackArithmetic
{
    public static void AddToHits(List<int> hits, int amount)
    {
        for (var i = 0; i < hits.Count; i++) hits[i] += amount;
    }

    /// <summary>Each hit becomes (1 + fraction) × hit in single precision, truncated toward zero.</summary>
    public static void ScaleHits(List<int> hits, float fraction)
    {
        var factor = 1f + fraction;
        for (var i = 0; i < hits.Count; i++) hits[i] = TruncateToInt(factor * hits[i]);
    }

    public static int ChangeCost(ref int cost, int change)
    {
        var old = cost;
        cost = Math.Max(cost + change, 0);
        return cost - old;
    }

    public static int ClampSpeed(int speed) => Math.Min(Math.Max(speed, AttackAction.MinSpeed), AttackAction.MaxSpeed);

    /// <summary>Cuts toward zero; values beyond the integer range saturate instead of wrapping.</summary>
    public static int TruncateToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }
}
