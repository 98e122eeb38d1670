/*
 * Supplies the test data and the test handler for the save tests. Full builds a filled
 * FixtureModel whose object graph has shared references, loops, subclass instances behind base
 * types, nulls and empty collections, and tests compare what comes back with it. FixtureSaveLoad
 * ties that model to a file and counts the calls its base class makes, so a test can tell from
 * Created, Verified and FailedLoads which path a load took.
 */
using System.Collections.ObjectModel;
using Impetra.Game.Foundation.Save;

namespace Impetra.Game.Tests.Save;

/// <summary>
/// The stored name writes this type as nested in FixtureModel although it stands alone in C#; the
/// attribute decides what a save carries.
/// </summary>
[SavedRecord("FixtureModel+Kind")]
public enum FixtureKind { None, Sword, Shield, Axe }

[SavedRecord("Assets.Scripts.StatusEffects.FixtureStatus+Effects")]
public enum FixtureEffects : byte { Shocked, Poisoned, Frozen }

[SavedRecord("Assets.Scripts.StatusEffects.IFixtureStatus")]
public interface IFixtureStatus
{
    int Turns { get; }
}

[SavedRecord("Assets.Scripts.StatusEffects.FixtureStatus")]
public class FixtureStatus : IFixtureStatus
{
    public FixtureEffects effect;
    public int turns;
    public int Turns => turns;
}

[SavedRecord("FixtureBurning")]
public sealed class FixtureBurning : FixtureStatus
{
    public float damage;
}

[SavedRecord("FixturePoint")]
public struct FixturePoint
{
    public int x;
    public int y;
}

/// <summary>
/// next and owner let nodes point at each other and back at the model, so a reader must have an
/// object at hand before its fields are complete.
/// </summary>
[SavedRecord("FixtureNode")]
public sealed class FixtureNode
{
    public string? name;
    public FixtureNode? next;
    public FixtureModel? owner;
}

/// <summary>A model holding every shape a save can hold.</summary>
[SavedRecord("FixtureModel")]
public sealed class FixtureModel
{
    private int _gold;
    public bool flag;
    public byte b;
    public sbyte sb;
    public char letter;
    public short s16;
    public ushort u16;
    public uint u32;
    public long i64;
    public ulong u64;
    public float f32;
    public double f64;
    public decimal money;
    public TimeSpan span;
    public DateTime stampUtc;
    public DateTime stampLocal;
    public DateTime earliest;
    public Guid id;
    public string? text;
    public string? absent;
    public FixtureKind kind;
    public int[]? numbers;
    public FixtureKind[]? kinds;
    public string?[]? words;
    public FixtureNode?[]? nodes;
    public List<int>? ints;
    public List<string?>? strings;
    public List<FixtureKind>? weapons;
    public List<IFixtureStatus>? statuses;
    public List<List<int>>? nested;
    public List<FixturePoint>? points;
    public Dictionary<int, int>? counts;
    public Dictionary<FixtureEffects, FixtureStatus>? byEffect;
    public Dictionary<string, List<int>>? byName;
    public Dictionary<(int, int), string?>? byKey;
    public Dictionary<int, int>? empty;
    public ObservableCollection<FixtureStatus>? observed;
    public ObservableCollection<int>? observedInts;
    public (int, int) pair;
    public (int, string?, float) triple;
    public FixturePoint point;
    public FixtureNode? first;
    public FixtureNode? alsoFirst;
    public IFixtureStatus? status;

    public int playerGold { get => _gold; set => _gold = value; }

    /// <summary>
    /// Each call builds new objects from the same constants, so two results serialize to equal
    /// bytes and a test may alter one without touching another.
    /// </summary>
    public static FixtureModel Full()
    {
        var shared = new FixtureNode { name = "shared" };
        // shared sits in nodes[0], first and alsoFirst, which must come back as one object. status
        // and statuses[1] are declared by interface but hold a FixtureBurning, so the concrete
        // type has to be stored with the value.
        var model = new FixtureModel
        {
            _gold = 1234, flag = true, b = 200, sb = -5, letter = 'é', s16 = -300, u16 = 60000, u32 = 4_000_000_000,
            i64 = -9_000_000_000, u64 = ulong.MaxValue, f32 = 1.5f, f64 = Math.PI, money = 12.345m,
            span = TimeSpan.FromMinutes(90), stampUtc = new DateTime(2024, 3, 5, 14, 7, 0, DateTimeKind.Utc),
            stampLocal = new DateTime(2023, 1, 2, 3, 4, 5, DateTimeKind.Local), earliest = DateTime.MinValue,
            id = new Guid("0f8fad5b-d9cb-469f-a165-70867728950e"), text = "Ünïcode ✓", absent = null, kind = FixtureKind.Axe,
            numbers = [1, -2, 3], kinds = [FixtureKind.Sword, FixtureKind.Shield], words = ["a", null, "a"],
            nodes = [shared, null, null, new FixtureNode { name = "other" }],
            ints = [5, 6, 7], strings = ["x", null], weapons = [FixtureKind.Sword, FixtureKind.Shield],
            statuses = [new FixtureStatus { effect = FixtureEffects.Poisoned, turns = 2 }, new FixtureBurning { effect = FixtureEffects.Shocked, turns = 3, damage = 2.5f }],
            nested = [[1], [], [2, 3]],
            points = [new FixturePoint { x = 1, y = 2 }, new FixturePoint { x = -3, y = 4 }],
            counts = new() { [0] = 1, [2] = 1, [14] = 3 },
            byEffect = new() { [FixtureEffects.Frozen] = new FixtureStatus { effect = FixtureEffects.Frozen, turns = 1 } },
            byName = new() { ["a"] = [1, 2], ["b"] = [] },
            byKey = new() { [(0, 0)] = "start", [(1, 2)] = null },
            empty = new(),
            observed = [new FixtureStatus { effect = FixtureEffects.Frozen, turns = 9 }],
            observedInts = [3, 1, 2],
            pair = (4, 5), triple = (6, "seven", 8f), point = new FixturePoint { x = 9, y = 10 },
            first = shared, alsoFirst = shared,
            status = new FixtureBurning { turns = 1, damage = 0.5f },
        };
        // Set after the initializer because the model does not exist before it. first.owner now
        // leads back to the model, and first.next.next leads back to first.
        shared.owner = model;
        shared.next = new FixtureNode { name = "tail", next = shared };
        return model;
    }
}

/// <summary>The handler of the fixture model, bound to a test folder and device.</summary>
public sealed class FixtureSaveLoad(SaveFileEnvironment environment, SavedTypes? types = null) : SaveLoad<FixtureModel>(environment, types ?? FixtureTypes)
{
    /// <summary>
    /// A type left out of this list cannot be written: a model holding an UnlistedStatus makes Save
    /// raise NotSupportedException.
    /// </summary>
    public static readonly SavedTypes FixtureTypes = new([
        typeof(FixtureKind), typeof(FixtureEffects), typeof(IFixtureStatus), typeof(FixtureStatus), typeof(FixtureBurning),
        typeof(FixturePoint), typeof(FixtureNode), typeof(FixtureModel),
    ]);

    public int Created { get; private set; }
    public int Verified { get; private set; }
    public int FailedLoads { get; private set; }
    /// <summary>
    /// Runs inside VerifyFields, so an exception thrown here plays a repair that fails during a
    /// load. Null leaves the model as it is.
    /// </summary>
    public Action<FixtureModel>? Repair { get; set; }

    public override string SAVEFILENAME => "/fixture.gd";

    /// <summary>
    /// The text "fresh" marks a model made here and not read from stored data. Tests compare it, so
    /// Full must keep a different text.
    /// </summary>
    public override FixtureModel Create()
    {
        Created++;
        return new FixtureModel { text = "fresh" };
    }

    public override void VerifyFields(FixtureModel model)
    {
        Verified++;
        Repair?.Invoke(model);
    }

    public override void FileFailedToLoad() => FailedLoads++;
}
