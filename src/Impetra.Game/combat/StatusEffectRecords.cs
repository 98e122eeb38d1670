namespace Impetra.Game.Combat;

// The stored status data a combatant record carries. The running statuses and their controller build on these.

/// <summary>Resistance fraction per status kind; a kind without an entry resists 0.</summary>
public partial class StatusEffectResists
{
    public Dictionary<StatusEffect.Effects, float> statusResists = new();

    /// <summary>Adds <paramref name="percent"/> to the kind's resistance, starting from 0.</summary>
    public void AddResist(StatusEffect.Effects statusType, float percent) =>
        statusResists[statusType] = statusResists.GetValueOrDefault(statusType) + percent;

    public float GetResist(StatusEffect.Effects statusType) => statusResists.GetValueOrDefault(statusType);

    public StatusEffectResists DeepCopy() => new() { statusResists = new Dictionary<StatusEffect.Effects, float>(statusResists) };
}

/// <summary>What gear adds to one status kind: strength, turns and a buildup bonus fraction.</summary>
public partial class StatusEffectModifier
{
    public int modifier;
    public int duration;
    public float buildup;

    public StatusEffectModifier(int modifier, int duration, float buildup)
    {
        this.modifier = modifier;
        this.duration = duration;
        this.buildup = buildup;
    }

    public StatusEffectModifier(StatusEffectModifier other) : this(other.modifier, other.duration, other.buildup)
    {
    }

    /// <summary>Adds the three fields of <paramref name="other"/> into this one.</summary>
    public void Add(StatusEffectModifier other)
    {
        modifier += other.modifier;
        duration += other.duration;
        buildup += other.buildup;
    }

    public StatusEffectModifier DeepCopy() => new(this);
}

/// <summary>The saved status state of one combatant: running statuses and the buildup of the others.</summary>
public partial class StatusEffectControllerModel
{
    public Dictionary<StatusEffect.Effects, IStatusEffectModel> effects = new();

    /// <summary>Buildup of statuses that are not running; a kind has an entry only while it has buildup.</summary>
    public Dictionary<StatusEffect.Effects, int> statusEffectCounts = new();

    public StatusEffectControllerModel DeepCopy()
    {
        var copy = new StatusEffectControllerModel { statusEffectCounts = new Dictionary<StatusEffect.Effects, int>(statusEffectCounts) };
        foreach (var (kind, record) in effects) copy.effects[kind] = record.DeepCopy();
        return copy;
    }
}

/// <summary>
/// The stored record of one status: its text and its turns. A copy is a fresh full run of the source's remaining
/// length (its maximum becomes the source's current duration).
/// </summary>
public abstract partial class IStatusEffectModel
{
    public string statusEffectDescription = string.Empty;
    public int duration;
    public int maxDuration;

    protected IStatusEffectModel()
    {
    }

    protected IStatusEffectModel(IStatusEffectModel other)
    {
        statusEffectDescription = other.statusEffectDescription;
        duration = other.duration;
        maxDuration = other.duration;
    }

    /// <summary>A fresh status of <paramref name="turns"/> turns, described by <paramref name="description"/>.</summary>
    protected void Begin(int turns, string description)
    {
        duration = turns;
        maxDuration = turns;
        statusEffectDescription = description;
    }

    /// <summary>Adds the modifier's turns and describes the status anew, once the kind has taken its strength.</summary>
    protected void Lengthen(StatusEffectModifier modifier, string description)
    {
        duration += modifier.duration;
        statusEffectDescription = description;
    }

    public abstract StatusEffect.Effects statusType { get; }

    public abstract void ModifyStatusEffect(StatusEffectModifier modifier);

    public abstract IStatusEffectModel DeepCopy();

    public string statusEffectName => statusType.ToString();

    public string LogStatus() => string.Format(CultureInfo.InvariantCulture, "{0}, {1}/{2}", statusEffectName, duration, maxDuration);
}

/// <summary>Shocked: one turn without blocking, parrying or attacking. Gear cannot strengthen it.</summary>
public partial class ShockedStatusEffectModel : IStatusEffectModel
{
    public ShockedStatusEffectModel() => Begin(1, "Cannot block, parry, or attack.");

    public ShockedStatusEffectModel(ShockedStatusEffectModel other) : base(other)
    {
    }

    public override StatusEffect.Effects statusType => StatusEffect.Effects.Shocked;

    public override void ModifyStatusEffect(StatusEffectModifier modifier)
    {
    }

    public override IStatusEffectModel DeepCopy() => new ShockedStatusEffectModel(this);
}
