/*
 * Compares the two save readers by running each alone on the same bytes. Direct and General reach
 * them by reflection and turn an exception into null, and Case bundles a model's graph with both
 * readers and the writer so that the theories need not know its type. Models are compared by
 * writing them again and comparing bytes. Intact graphs must be accepted by both readers; for
 * damaged ones, the direct reader may decline, but whatever it accepts the general reader must
 * accept with the same result.
 */
using System.Reflection;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;

namespace Impetra.Game.Tests.Save;

/// <summary>
/// Saves are read straight from their records onto the models, with the class library's decoder behind it for any
/// graph that is not in the writer's own form. The two must never disagree: on every graph the direct reader takes,
/// the general reader gives the same model (the same graph again); the direct reader takes every model the game
/// writes; and it takes nothing the general reader refuses.
/// </summary>
public class DirectReaderTests
{
    /// <summary>
    /// The types a graph may name: the game's own saved records plus two fixture types.
    /// </summary>
    private static readonly SavedTypes GameTypes = new(SavedTypes.Game.Records.Concat([typeof(FixtureParryTask), typeof(FixtureSpeedAttributeModel)]));

    private static readonly Assembly Game = typeof(SaveLoad<>).Assembly;

    /// <summary>The direct reader alone; null when it leaves the graph to the general reader.</summary>
    private static T? Direct<T>(byte[] graph, SavedTypes types) where T : class
    {
        // Type and method are found by name, so renaming either still compiles and fails only when
        // the test runs.
        var reader = Game.GetType("Impetra.Game.Foundation.Save.NrbfDirectReader")!.GetMethod("Read")!.MakeGenericMethod(typeof(T));
        try
        {
            return (T)reader.Invoke(null, [graph, new AllowInexactMatchSerializationBinder(types)])!;
        }
        catch (TargetInvocationException)
        {
            return null;
        }
    }

    /// <summary>The general reader alone; null when it refuses the graph.</summary>
    private static T? General<T>(byte[] graph, SavedTypes types) where T : class
    {
        var reader = Game.GetType("Impetra.Game.Foundation.Save.NrbfGraphReader")!.GetMethod("ReadGeneral", BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(typeof(T));
        try
        {
            return (T)reader.Invoke(null, [graph, new AllowInexactMatchSerializationBinder(types)])!;
        }
        catch (TargetInvocationException e)
        {
            // The caller sees only null, so the reason is kept here for the failure message of the
            // damage test.
            LastRefusal = e.InnerException!.GetType().Name + ": " + e.InnerException.Message;
            return null;
        }
    }

    /// <summary>
    /// One value per thread, so tests running in parallel do not overwrite each other's reason.
    /// </summary>
    [ThreadStatic]
    private static string? LastRefusal;

    /// <summary>
    /// Exists only to reach SerializeToByteArray for any model type. It is given no environment,
    /// and Create throws because nothing is loaded through it.
    /// </summary>
    private sealed class GraphOnly<T>(SavedTypes types) : SaveLoad<T>(null, types) where T : class
    {
        public override string SAVEFILENAME => "/graph.gd";
        public override T Create() => throw new NotSupportedException();
    }

    private static byte[] Write<T>(T model, SavedTypes types) where T : class => new GraphOnly<T>(types).SerializeToByteArray(model);

    public static TheoryData<string> Models => ["account", "shop", "challenges", "gear", "progress", "state", "loadout", "stats"];

    /// <summary>
    /// The local function fixes T once and captures it in the delegates, so the callers can handle
    /// every model as a plain object.
    /// </summary>
    private static (byte[] Graph, Func<byte[], object?> Direct, Func<byte[], object?> General, Func<object, byte[]> Write) Case(string model)
    {
        (byte[], Func<byte[], object?>, Func<byte[], object?>, Func<object, byte[]>) Of<T>(T m) where T : class =>
            (Write(m, GameTypes), g => Direct<T>(g, GameTypes), g => General<T>(g, GameTypes), o => Write((T)o, GameTypes));
        return model switch
        {
            "account" => Of(SavedModelFixtures.Account()),
            "shop" => Of(SavedModelFixtures.Shop()),
            "challenges" => Of(SavedModelFixtures.Challenges()),
            "gear" => Of(SavedModelFixtures.Gear()),
            "progress" => Of(RunFileFixtures.Progress()),
            "state" => Of(RunFileFixtures.State()),
            "loadout" => Of(RunFileFixtures.Loadout()),
            "stats" => Of(RunFileFixtures.Stats()),
            _ => throw new ArgumentOutOfRangeException(nameof(model)),
        };
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_saved_model_is_read_directly_as_the_general_reader_reads_it(string model)
    {
        var (graph, direct, general, write) = Case(model);
        var fast = direct(graph);
        Assert.NotNull(fast);
        // Getting the same bytes back shows that no field the writer stores was lost or altered in
        // reading.
        Assert.Equal(graph, write(fast));
        Assert.Equal(graph, write(general(graph)!));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_damaged_graph_the_direct_reader_takes_is_read_alike_by_the_general_reader(string model)
    {
        var (graph, direct, general, write) = Case(model);
        // The seed is the same in every run and differs by model: "gear" sums to 415, giving 5038.
        // string.GetHashCode would not do, since .NET randomises it per process.
        var rnd = new Random(4623 + model.Sum(c => c));
        var taken = 0;
        for (var i = 0; i < 4000; i++)
        {
            // Every mutation draws from the same generator, so repeating number i means running
            // all those before it.
            var damaged = SaveFuzzTests.Mutate(rnd, graph);
            var fast = direct(damaged);
            if (fast == null) continue;
            taken++;
            var slow = general(damaged);
            Assert.True(slow != null, $"mutation {i}: the direct reader took a graph the general reader refuses: " + LastRefusal);
            Assert.True(write(slow).SequenceEqual(write(fast)), $"mutation {i}: the two readers read the graph as different models");
        }
        // The test says nothing if every graph was declined, and the damage is too mild if every
        // graph was taken, so at least one of the 4000 must fall on each side.
        Assert.InRange(taken, 1, 3999);
    }

    [Fact]
    public void A_piece_of_gear_shared_by_the_list_and_a_tab_is_one_object_after_reading()
    {
        var gear = SavedModelFixtures.Gear();
        var piece = gear.gearList[3];
        // Puts the list's own object into a tab, making one piece reachable by two paths.
        // Assert.Same then demands a single instance, which an equal copy would not satisfy.
        gear.gearTabs[0][piece.gearType] = piece;
        var read = Direct<GearCollection>(Write(gear, GameTypes), GameTypes)!;
        Assert.Same(read.gearList[3], read.gearTabs[0][piece.gearType]);
    }
}
