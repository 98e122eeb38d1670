using Impetra.Game.Flow;
using Impetra.Game.Combat;
using Impetra.Game.Passives;
using Impetra.Game.Progression;

namespace Impetra.Game.Gear;

// The attribute frame: the record base, the runtime base, the two factory bases and the two registries. A kind is
// four classes named after its value of Attribute.AttributeType, and one line of AttributeKindTable; the registries
// are filled from that table, never from a name found in table text.

/// <summary>The record of one attribute kind: its values, stored in gear pieces and the run loadout.</summary>
public abstract partial class IAttributeModel
{
    protected IAttributeModel()
    {
    }

    /// <summary>The kind's value of <see cref="Attribute.AttributeType"/>.</summary>
    public abstract Attribute.AttributeType attributeType { get; }

    /// <summary>True when the value is a fraction shown as a percentage.</summary>
    public abstract bool percentage { get; }

    /// <summary>A new record of the same class holding the same values; every kind's fields are numbers, names and texts.</summary>
    public virtual IAttributeModel DeepCopy() => (IAttributeModel)MemberwiseClone();

    /// <summary>Adds <paramref name="other"/>'s value into this record; a record of another class is refused with an error line.</summary>
    public abstract void Add(IAttributeModel other);

    /// <summary>"Kind: value" for log lines.</summary>
    public abstract string LogAttribute();

    public abstract void SetValue(float value);

    public abstract float GetValue();

    /// <summary>"+15%" for a percentage kind, "+2" for a flat one; no sign for zero, a minus sign of its own below zero.</summary>
    public virtual string GetValueString()
    {
        var v = GetValue();
        var sign = v > 0 ? "+" : "";
        return percentage ? sign + AttributeNumbers.Format(v * 100f) + "%" : sign + AttributeNumbers.Format(v);
    }

    /// <summary>Tells the record which piece carries it; only kinds that depend on the piece use it.</summary>
    public virtual void SetOwningGearModel(GearModel gear)
    {
    }

    /// <summary>The error line and no change, for an <see cref="Add"/> given a record of another class.</summary>
    protected bool RefuseOtherKind(IAttributeModel other)
    {
        if (other.GetType() == GetType()) return false;
        EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.gear,
            string.Format(CultureInfo.InvariantCulture, "Trying to add type {0} with {1}", other.GetType().Name, GetType().Name)));
        return true;
    }

    /// <summary>"Kind: value", the log text of most kinds.</summary>
    protected string KindAndValue(float value) => attributeType + ": " + AttributeNumbers.Format(value);
}

/// <summary>
/// The record of a kind whose whole value is one number: records of the kind add up, the value is set and read as
/// that number, and the log text is the kind and the number. It stores nothing of its own, so a kind's stored form is
/// the same as if it derived from <see cref="IAttributeModel"/> directly.
/// </summary>
[SavedRecord("OneNumberAttributeModel")]
public abstract class OneNumberAttributeModel : IAttributeModel
{
    /// <summary>The kind's field that holds its value.</summary>
    protected abstract ref float number { get; }

    public override void Add(IAttributeModel other)
    {
        if (!RefuseOtherKind(other)) number += ((OneNumberAttributeModel)other).number;
    }

    public override string LogAttribute() => KindAndValue(number);
    public override void SetValue(float value) => number = value;
    public override float GetValue() => number;
}

/// <summary>Numbers of attributes, written the same on every machine: at most seven significant digits, no trailing zeros.</summary>
public static class AttributeNumbers
{
    public static string Format(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static float ParseFloat(IReadOnlyList<string> parms, int index, string what) =>
        float.Parse(Parm(parms, index, what), NumberStyles.Float, CultureInfo.InvariantCulture);

    public static int ParseInt(IReadOnlyList<string> parms, int index, string what) =>
        int.Parse(Parm(parms, index, what), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The enumeration value of exactly that name; a number or any other text is refused.</summary>
    public static T ParseEnum<T>(IReadOnlyList<string> parms, int index, string what) where T : struct, Enum
    {
        var text = Parm(parms, index, what);
        return TableCells.TryParseEnumName<T>(text, out var value) ? value : throw new FormatException($"'{text}' is not a {typeof(T).Name} ({what})");
    }

    private static string Parm(IReadOnlyList<string> parms, int index, string what)
    {
        if (parms.Count <= index) throw new FormatException($"Missing parameter {index + 1} ({what})");
        return parms[index].Trim();
    }
}

/// <summary>The runtime attribute: applies its record once per run or once per level, then is dropped.</summary>
public abstract class IAttribute
{
    public IAttributeModel model;

    protected IAttribute(IAttributeModel model) => this.model = model;

    public abstract void DoOncePerGame();

    public abstract void DoOncePerLevel();
}

/// <summary>A runtime attribute over its kind's own record class.</summary>
public abstract class Attribute<TModel> : IAttribute where TModel : IAttributeModel
{
    /// <summary>The record seen as the kind's own class; null when given a record of another class.</summary>
    public readonly TModel? thisModel;

    protected Attribute(IAttributeModel model) : base(model) => thisModel = model as TModel;

    /// <summary>For the rest of the run the player holds the passive that <paramref name="make"/> builds from this record.</summary>
    protected void GrantPassiveForRun(Func<TModel, IPassiveEffectModel> make)
    {
        if (thisModel != null && Loadout?.playerModel is { } player) player.gearPassives.Add(make(thisModel));
    }

    public override void DoOncePerGame()
    {
    }

    public override void DoOncePerLevel()
    {
    }

    /// <summary>The run loadout of the save controller, read at the moment of use.</summary>
    protected static PlayerLoadout? Loadout => SaveLoadController.Required.playerLoadout;

    protected static void Debug(string message) => EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.gear, message));

    /// <summary>Hands the player's attack cards of this battle scene a modifier.</summary>
    protected static void SubmitToPlayer(Combat.IAttackActionModifier modifier) =>
        EventManager.Required.TriggerEvent(EventManager.EventTypes.SubmitAttackModifiers, new SubmitAttackModifierArgs(Constants.PlayerID, modifier));

    protected static string F(float v) => AttributeNumbers.Format(v);
}

public abstract class AttributeFactory
{
    public abstract IAttribute Create(IAttributeModel model);
}

public abstract class AttributeModelFactory
{
    public abstract IAttributeModel Create(List<string> parms);
}

/// <summary>A kind's runtime factory, given how it makes its attribute.</summary>
public abstract class MakesAttribute(Func<IAttributeModel, IAttribute> make) : AttributeFactory
{
    public override IAttribute Create(IAttributeModel model) => make(model);
}

/// <summary>A kind's parser, given how it reads its parameter texts.</summary>
public abstract class ParsesAttribute(Func<List<string>, IAttributeModel> parse) : AttributeModelFactory
{
    public override IAttributeModel Create(List<string> parms) => parse(parms);
}

/// <summary>One kind with its two factories.</summary>
public sealed record AttributeKindEntry(Attribute.AttributeType kind, Func<AttributeFactory> attributeFactory, Func<AttributeModelFactory> modelFactory);

/// <summary>The registry of runtime attribute factories, one per kind.</summary>
public partial class Attribute
{
    private readonly Dictionary<AttributeType, AttributeFactory> _factories;

    private Attribute(Dictionary<AttributeType, AttributeFactory> factories) => _factories = factories;

    /// <summary>A new registry with a factory for every kind; a kind without one is a fault of the build and throws.</summary>
    public static Attribute InitializeFactories() => new(AttributeKindTable.Build(e => e.attributeFactory()));

    /// <summary>The runtime attribute of the record's kind, made from a deep copy, so applying it never changes the record.</summary>
    public IAttribute ExecuteCreation(IAttributeModel model) => _factories[model.attributeType].Create(model.DeepCopy());
}

/// <summary>The registry of record parsers, one per kind.</summary>
public sealed class AttributeModel
{
    private readonly Dictionary<Attribute.AttributeType, AttributeModelFactory> _factories;

    private AttributeModel(Dictionary<Attribute.AttributeType, AttributeModelFactory> factories) => _factories = factories;

    public static AttributeModel InitializeFactories() => new(AttributeKindTable.Build(e => e.modelFactory()));

    /// <summary>The kind's record parsed from its parameter texts, with an empty name; throws for texts the kind cannot read.</summary>
    public IAttributeModel ExecuteCreation(Attribute.AttributeType kind, List<string> parms) =>
        _factories.TryGetValue(kind, out var factory)
            ? factory.Create(parms)
            : throw new FormatException($"{(int)kind} is not an attribute kind");
}

/// <summary>
/// The fixed table from each attribute kind to its runtime factory and its parser. Table text only ever selects an
/// entry by the kind's name; no class is looked up from text.
/// </summary>
public static class AttributeKindTable
{
    private static AttributeKindEntry Kind<TAttribute, TModel>(Attribute.AttributeType kind)
        where TAttribute : AttributeFactory, new()
        where TModel : AttributeModelFactory, new() =>
        new(kind, () => new TAttribute(), () => new TModel());

    public static readonly IReadOnlyList<AttributeKindEntry> Entries =
    [
        Kind<HPAttributeFactory, HPAttributeModelFactory>(Attribute.AttributeType.HP),
        Kind<ImpetraAttributeFactory, ImpetraAttributeModelFactory>(Attribute.AttributeType.Impetra),
        Kind<SpeedAttributeFactory, SpeedAttributeModelFactory>(Attribute.AttributeType.Speed),
        Kind<AttackDamageAttributeFactory, AttackDamageAttributeModelFactory>(Attribute.AttributeType.AttackDamage),
        Kind<BluntDamageAttributeFactory, BluntDamageAttributeModelFactory>(Attribute.AttributeType.BluntDamage),
        Kind<FastDamageAttributeFactory, FastDamageAttributeModelFactory>(Attribute.AttributeType.FastDamage),
        Kind<SlowDamageAttributeFactory, SlowDamageAttributeModelFactory>(Attribute.AttributeType.SlowDamage),
        Kind<StatusResistAttributeFactory, StatusResistAttributeModelFactory>(Attribute.AttributeType.StatusResist),
        Kind<GoldGainAttributeFactory, GoldGainAttributeModelFactory>(Attribute.AttributeType.GoldGain),
        Kind<ItemRarityAttributeFactory, ItemRarityAttributeModelFactory>(Attribute.AttributeType.ItemRarity),
        Kind<ScrollDropAttributeFactory, ScrollDropAttributeModelFactory>(Attribute.AttributeType.ScrollDrop),
        Kind<ImpetraRegenAttributeFactory, ImpetraRegenAttributeModelFactory>(Attribute.AttributeType.ImpetraRegen),
        Kind<DefenseAttributeFactory, DefenseAttributeModelFactory>(Attribute.AttributeType.Defense),
        Kind<RelicAttributeFactory, RelicAttributeModelFactory>(Attribute.AttributeType.Relic),
        Kind<ApplyStatusAttributeFactory, ApplyStatusAttributeModelFactory>(Attribute.AttributeType.ApplyStatus),
        Kind<StatusBuildupAttributeFactory, StatusBuildupAttributeModelFactory>(Attribute.AttributeType.StatusBuildup),
        Kind<StatusDurationAttributeFactory, StatusDurationAttributeModelFactory>(Attribute.AttributeType.StatusDuration),
        Kind<StatusModifierAttributeFactory, StatusModifierAttributeModelFactory>(Attribute.AttributeType.StatusModifier),
        Kind<AdditionalDamageAgainstStatusAttributeFactory, AdditionalDamageAgainstStatusAttributeModelFactory>(Attribute.AttributeType.AdditionalDamageAgainstStatus),
        Kind<HPBaseAttributeFactory, HPBaseAttributeModelFactory>(Attribute.AttributeType.HPBase),
        Kind<AttackDamageBaseAttributeFactory, AttackDamageBaseAttributeModelFactory>(Attribute.AttributeType.AttackDamageBase),
        Kind<BluntDamageBaseAttributeFactory, BluntDamageBaseAttributeModelFactory>(Attribute.AttributeType.BluntDamageBase),
        Kind<ImpetraBaseAttributeFactory, ImpetraBaseAttributeModelFactory>(Attribute.AttributeType.ImpetraBase),
        Kind<FastDefenseAttributeFactory, FastDefenseAttributeModelFactory>(Attribute.AttributeType.FastDefense),
        Kind<SlowDefenseAttributeFactory, SlowDefenseAttributeModelFactory>(Attribute.AttributeType.SlowDefense),
        Kind<RestingAttributeFactory, RestingAttributeModelFactory>(Attribute.AttributeType.Resting),
    ];

    /// <summary>One factory per kind in ascending kind order; a kind the table lacks, or lists twice, throws.</summary>
    internal static Dictionary<Attribute.AttributeType, T> Build<T>(Func<AttributeKindEntry, T> make)
    {
        var map = new Dictionary<Attribute.AttributeType, T>();
        foreach (var entry in Entries)
            if (!map.TryAdd(entry.kind, make(entry)))
                throw new InvalidOperationException($"Attribute kind {entry.kind} is listed twice");
        foreach (var kind in Enum.GetValues<Attribute.AttributeType>())
            if (!map.ContainsKey(kind))
                throw new InvalidOperationException($"Attribute kind {kind} has no factory");
        return map;
    }
}
