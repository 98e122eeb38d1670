namespace Impetra.Game.Gear;

// Weighted random-distribution tables: every random choice of the gear side (drops, chest rarities, sets, slots,
// tiers, main and rolled attributes, attribute values) is one evaluation of such a table. The engine knows nothing
// of gear; its entries hold plain values or shared references, and it draws from Constants.rnd.

/// <summary>The results of one evaluation, handed to every result's post-evaluation handlers.</summary>
public sealed class RDSResultArgs(IReadOnlyList<IRDSObject> resultObject) : EventArgs
{
    public readonly IReadOnlyList<IRDSObject> resultObject = resultObject;
}

/// <summary>An entry of a table: a weight and three flags, with the three evaluation events.</summary>
public interface IRDSObject
{
    event EventHandler<EventArgs>? PreResultEval;
    event EventHandler<EventArgs>? ObjectChosen;
    event EventHandler<RDSResultArgs>? PostResultEval;

    void OnPreResultEval(EventArgs args);
    void OnObjectChosen(EventArgs args);
    void OnPostResultEval(RDSResultArgs args);

    /// <summary>Relative weight; weights need not sum to 1, and a weight of 0 is never picked.</summary>
    double probability { get; set; }

    /// <summary>Picked at most once per evaluation of the table holding it.</summary>
    bool unique { get; set; }

    /// <summary>Added to every evaluation before the weighted picks, and never offered to them.</summary>
    bool always { get; set; }

    /// <summary>A disabled entry is neither added as an always-entry nor offered to a pick.</summary>
    bool enabled { get; set; }

    /// <summary>Every leaf entry under this one, in order (this entry itself when it is a leaf).</summary>
    IEnumerable<IRDSObject> GetRDSObject();

    IRDSObject DeepCopy();
}

public interface IRDSTable : IRDSObject
{
    int numberItemsToGet { get; set; }

    IEnumerable<IRDSObject> tableContents { get; }

    IEnumerable<IRDSObject> grabResult(EventArgs args);
}

public interface IRDSValue<out T> : IRDSObject
{
    T value { get; }
}

/// <summary>An entry that, when picked, yields a freshly made object instead of itself.</summary>
public interface IRDSObjectCreator
{
    IRDSObject createInstance();
}

public class RDSObject : IRDSObject
{
    public event EventHandler<EventArgs>? PreResultEval;
    public event EventHandler<EventArgs>? ObjectChosen;
    public event EventHandler<RDSResultArgs>? PostResultEval;

    public RDSObject(double probability, bool unique, bool always, bool enabled)
    {
        this.probability = probability;
        this.unique = unique;
        this.always = always;
        this.enabled = enabled;
    }

    /// <summary>Takes the four settings of <paramref name="other"/>; its handlers stay behind.</summary>
    public RDSObject(IRDSObject other) : this(other.probability, other.unique, other.always, other.enabled)
    {
    }

    public double probability { get; set; }

    public bool unique { get; set; }

    public bool always { get; set; }

    public bool enabled { get; set; }

    public virtual void OnObjectChosen(EventArgs args) => ObjectChosen?.Invoke(this, args);

    public virtual void OnPostResultEval(RDSResultArgs args) => PostResultEval?.Invoke(this, args);

    public virtual void OnPreResultEval(EventArgs args) => PreResultEval?.Invoke(this, args);

    public virtual IEnumerable<IRDSObject> GetRDSObject() => [this];

    public virtual IRDSObject DeepCopy() => new RDSObject(this);
}

public class RDSValue<T> : RDSObject, IRDSValue<T>
{
    private readonly T _value;

    public RDSValue(T value, double probability, bool unique, bool always, bool enabled) : base(probability, unique, always, enabled) =>
        _value = value;

    /// <summary>A copy of another value entry of the same value type; any other entry is an invalid cast.</summary>
    public RDSValue(IRDSObject other) : base(other) => _value = ((IRDSValue<T>)other).value;

    public T value => _value;

    public override IRDSObject DeepCopy() => new RDSValue<T>(this);
}

/// <summary>A value that switches itself off when picked, so it is never picked again until it is enabled.</summary>
public class RDSValueSinglePick<T> : RDSValue<T>
{
    public RDSValueSinglePick(T value, double probability, bool unique, bool always, bool enabled) : base(value, probability, unique, always, enabled)
    {
    }

    public RDSValueSinglePick(IRDSObject other) : base(other)
    {
    }

    public override void OnObjectChosen(EventArgs args)
    {
        enabled = false;
        base.OnObjectChosen(args);
    }

    public override IRDSObject DeepCopy() => new RDSValueSinglePick<T>(this);
}

/// <summary>A pick that yields nothing.</summary>
public class RDSNullValue : RDSValue<object?>
{
    public RDSNullValue(double probability, bool unique = false) : base(null, probability, unique, false, true)
    {
    }

    public RDSNullValue(RDSNullValue other) : base(other)
    {
    }

    public override IRDSObject DeepCopy() => new RDSNullValue(this);
}

public class RDSTable : RDSObject, IRDSTable
{
    private readonly List<IRDSObject> rdsObjects = new();
    private readonly List<IRDSObject> uniqueDrops = new();

    public RDSTable() : base(1, false, false, true)
    {
    }

    public RDSTable(double probability, bool unique, bool always, bool enabled) : base(probability, unique, always, enabled)
    {
    }

    /// <summary>A copy with the same settings and pick count and a deep copy of every entry; no handlers, no unique drops.</summary>
    public RDSTable(RDSTable other) : base(other)
    {
        numberItemsToGet = other.numberItemsToGet;
        foreach (var entry in other.rdsObjects) rdsObjects.Add(entry.DeepCopy());
    }

    public int numberItemsToGet { get; set; } = 1;

    public IEnumerable<IRDSObject> tableContents => rdsObjects;

    /// <summary>Appends an entry and returns the table, so additions chain.</summary>
    public RDSTable AddEntry(IRDSObject entry)
    {
        rdsObjects.Add(entry);
        return this;
    }

    /// <summary>Pre-evaluates every entry, then is enabled exactly when at least one of them is.</summary>
    public override void OnPreResultEval(EventArgs args)
    {
        foreach (var entry in rdsObjects) entry.OnPreResultEval(args);
        enabled = rdsObjects.Exists(e => e.enabled);
        base.OnPreResultEval(args);
    }

    public override IEnumerable<IRDSObject> GetRDSObject() => rdsObjects.SelectMany(e => e.GetRDSObject()).ToList();

    public override IRDSObject DeepCopy() => new RDSTable(this);

    /// <summary>
    /// One evaluation: the always-entries first, then (pick count minus results so far) weighted picks among the
    /// enabled, not-always entries that are not unique-and-taken, recomputed for every pick.
    /// </summary>
    public IEnumerable<IRDSObject> grabResult(EventArgs args)
    {
        var result = new List<IRDSObject>();
        uniqueDrops.Clear();
        foreach (var entry in rdsObjects) entry.OnPreResultEval(args);
        foreach (var entry in rdsObjects)
            if (entry.always && entry.enabled) AddToResult(result, entry);

        var picks = numberItemsToGet - result.Count;
        var candidates = new List<IRDSObject>(rdsObjects.Count);
        for (var n = 0; n < picks; n++)
        {
            candidates.Clear();
            var total = 0.0;
            foreach (var entry in rdsObjects)
            {
                if (!entry.enabled || entry.always || entry.unique && uniqueDrops.Contains(entry)) continue;
                candidates.Add(entry);
                total += entry.probability;
            }
            var hit = Constants.rnd.NextDouble() * total;
            var running = 0.0;
            foreach (var entry in candidates)
            {
                running += entry.probability;
                if (hit < running)
                {
                    AddToResult(result, entry);
                    break;
                }
            }
        }

        var done = new RDSResultArgs(result);
        foreach (var picked in result) picked.OnPostResultEval(done);
        return result;
    }

    private void AddToResult(List<IRDSObject> result, IRDSObject entry)
    {
        if (!entry.unique || !uniqueDrops.Contains(entry))
        {
            if (entry.unique) uniqueDrops.Add(entry);
            switch (entry)
            {
                case RDSNullValue:
                    break;
                case IRDSTable table:
                    result.AddRange(table.grabResult(EventArgs.Empty));
                    break;
                case IRDSObjectCreator creator:
                    result.Add(creator.createInstance());
                    break;
                default:
                    result.Add(entry);
                    break;
            }
        }
        entry.OnObjectChosen(EventArgs.Empty);
    }
}
