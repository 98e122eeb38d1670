/*
 * Evaluates weighted drop tables and checks which entries come out, in which order, and which
 * events they raise on the way. The helpers build entries and tables, run grabResult and join the
 * string values with commas, so most expectations are plain text. Picks draw on Constants.rnd,
 * which the constructor seeds and some tests replace with another seed or a fixed number. Tables
 * are entries themselves, so the same helpers also build nested ones.
 */
using Impetra.Game.Foundation;
using Impetra.Game.Gear;

namespace Impetra.Game.Tests.Gear;

/// <summary>The weighted tables on a fixed seed: always, unique, nested, single-pick and empty entries, in evaluation order.</summary>
public sealed class DistributionTableTests : IDisposable
{
    // The shared random source is the host's own, so a host of this class's own keeps its seed to itself.
    private readonly Tests.Foundation.FoundationHost _host = new();

    /// <summary>
    /// The host has to be made current first, so that the seeded source is stored in this class's
    /// host and not in another one.
    /// </summary>
    public DistributionTableTests()
    {
        _host.Host.MakeCurrent();
        Constants.rnd = new Random(1234);
    }

    public void Dispose() => _host.Dispose();

    private static RDSValue<string> V(string s, double p = 1, bool unique = false, bool always = false, bool enabled = true) => new(s, p, unique, always, enabled);

    /// <summary>
    /// Joining enumerates the result, so the evaluation is complete when this returns. An entry
    /// that carries no string shows as a question mark instead of being dropped.
    /// </summary>
    private static string Grab(RDSTable t) => string.Join(",", t.grabResult(EventArgs.Empty).Select(r => r is IRDSValue<string> v ? v.value : "?"));

    private static RDSTable Table(int n, params IRDSObject[] entries)
    {
        var t = new RDSTable { numberItemsToGet = n };
        foreach (var e in entries) t.AddEntry(e);
        return t;
    }

    /// <summary>
    /// The tables are wrapped in functions because this static data is read without an instance,
    /// while evaluation needs the host and seed set by the constructor. An expected text such as
    /// "*6" fixes only the number of results: two picks of a sub-table that yields three each make
    /// 6, but which of x and y they are is left open.
    /// </summary>
    public static TheoryData<string, Func<RDSTable>, string> Cases => new()
    {
        { "no picks: only the enabled always-entries", () => Table(0, V("a", always: true), V("b", always: true, enabled: false), V("c")), "a" },
        { "fewer picks than always-results", () => Table(1, V("a", always: true), V("b", always: true), V("c")), "a,b" },
        { "three unique entries, five picks", () => Table(5, V("a", unique: true), V("b", unique: true), V("c", unique: true)), "*3" },
        { "weight 0 is never picked", () => Table(4, V("zero", 0), V("one")), "one,one,one,one" },
        { "a disabled entry is never picked", () => Table(3, V("off", 5, enabled: false), V("on")), "on,on,on" },
        { "a sub-table of three counts as one pick", () => Table(2, Table(3, V("x"), V("y")), V("z", 0)), "*6" },
        { "an all-disabled sub-table is itself disabled", () => Table(2, Table(1, V("x", enabled: false)), V("z")), "z,z" },
        { "no candidates: the pick adds nothing", () => Table(2, V("a", enabled: false)), "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluations_follow_the_entry_settings(string what, Func<RDSTable> make, string expected)
    {
        var result = Grab(make());
        // Splitting an empty text gives one element, so an empty result is counted as 0
        // separately.
        if (expected.StartsWith('*')) Assert.True(int.Parse(expected[1..]) == (result.Length == 0 ? 0 : result.Split(',').Length), what + ": " + result);
        else Assert.True(expected == result, what + ": " + result);
    }

    [Fact]
    public void The_same_seed_picks_the_same_entries_in_the_same_order()
    {
        // A new table is built for each run and the seed is set again before each, so neither
        // used-up draws nor state left in the entries can make the two runs differ.
        RDSTable Make() => Table(6, V("a", 0.5), V("b", 0.3), V("c", 0.2));
        Constants.rnd = new Random(99);
        var first = Grab(Make());
        Constants.rnd = new Random(99);
        Assert.Equal(first, Grab(Make()));
    }

    [Fact]
    public void The_boundary_between_two_entries_belongs_to_the_later_one()
    {
        // With two weights of 1 the total is 2, so a draw of 0.5 lands on 1.0, exactly where a
        // ends, and goes to b. A draw of 0.49999 lands on 0.99998 and stays with a.
        Constants.rnd = new FixedRandom(0.5);
        Assert.Equal("b", Grab(Table(1, V("a"), V("b"))));
        Constants.rnd = new FixedRandom(0.49999);
        Assert.Equal("a", Grab(Table(1, V("a"), V("b"))));
    }

    [Fact]
    public void A_null_entry_of_weight_point_seven_empties_about_seventy_percent_of_single_picks()
    {
        // The weights add up to 1, so about 1400 of 2000 picks should be empty. The allowed 100
        // either way is nearly five standard deviations, and the seed is fixed as well.
        var table = Table(1, new RDSNullValue(0.7), V("a", 0.3));
        var empty = Enumerable.Range(0, 2000).Count(_ => !table.grabResult(EventArgs.Empty).Any());
        Assert.InRange(empty, 1300, 1500);
    }

    [Fact]
    public void A_single_pick_value_is_chosen_once_until_it_is_enabled_again()
    {
        // At weight 100 against 0.0001 the other entry has about one chance in a million, so the
        // first pick is as good as certain. Being picked disables the entry, which leaves only the
        // other one until enabled is set again.
        var once = new RDSValueSinglePick<string>("once", 100, false, false, true);
        var table = Table(1, once, V("other", 0.0001));
        Assert.Equal("once", Grab(table));
        Assert.Equal(["other", "other", "other"], Enumerable.Range(0, 3).Select(_ => Grab(table)));
        once.enabled = true;
        Assert.Equal("once", Grab(table));
    }

    [Fact]
    public void Pre_evaluation_handlers_switch_entries_for_the_outer_evaluation_and_leave_them_for_a_nested_one()
    {
        // The handler acts only on a Marker and ignores other arguments. The first call disables
        // the inner entry, which leaves the sub-table with nothing enabled and so disables it too;
        // no nested pass takes place. The second call enables both again, and the nested pass
        // arrives with plain EventArgs, leaving the entry as it is. That makes three recorded
        // calls in all.
        var inner = V("inner");
        var seen = new List<EventArgs>();
        inner.PreResultEval += (_, e) =>
        {
            seen.Add(e);
            if (e is Marker m) inner.enabled = m.on;
        };
        var sub = Table(1, inner);
        var outer = Table(1, sub);

        Assert.Equal("", string.Join(",", outer.grabResult(new Marker(false)).Select(r => ((IRDSValue<string>)r).value)));
        Assert.False(sub.enabled);
        Assert.Equal("inner", string.Join(",", outer.grabResult(new Marker(true)).Select(r => ((IRDSValue<string>)r).value)));
        // Outer pass with the marker, then the picked sub-table's own pass with no arguments.
        Assert.Equal([typeof(Marker), typeof(Marker), typeof(EventArgs)], seen.Select(e => e.GetType()));
    }

    private sealed class Marker(bool on) : EventArgs
    {
        public readonly bool on = on;
    }

    [Fact]
    public void Chosen_and_post_evaluation_events_follow_the_results_in_order()
    {
        // The always-entry uses one of the two places, so the single remaining pick must be b.
        // Both post events report 2, which shows that they wait until the whole result is
        // collected, while the chosen events fire first.
        var a = V("a", always: true);
        var b = V("b");
        var log = new List<string>();
        a.ObjectChosen += (_, _) => log.Add("chosen a");
        b.ObjectChosen += (_, _) => log.Add("chosen b");
        a.PostResultEval += (_, e) => log.Add("post a " + e.resultObject.Count);
        b.PostResultEval += (_, e) => log.Add("post b " + e.resultObject.Count);
        Grab(Table(2, a, b));
        Assert.Equal(["chosen a", "chosen b", "post a 2", "post b 2"], log);
    }

    [Fact]
    public void A_deep_copy_evaluates_alike_shares_no_entry_and_carries_no_handler()
    {
        // Entries are copied but the payload inside them is not: the copy's value is the very same
        // object. The handler count is checked before the original table is evaluated, because
        // picking from the original would raise it.
        var shared = new object();
        var value = new RDSValue<object>(shared, 1, false, false, true);
        var calls = 0;
        value.ObjectChosen += (_, _) => calls++;
        var table = new RDSTable(0.5, true, false, true) { numberItemsToGet = 2 };
        table.AddEntry(value).AddEntry(Table(1, V("x")));

        var copy = (RDSTable)table.DeepCopy();
        Assert.Equal((0.5, true, 2), (copy.probability, copy.unique, copy.numberItemsToGet));
        Assert.DoesNotContain(copy.tableContents, e => table.tableContents.Contains(e));
        Assert.Same(shared, ((IRDSValue<object>)copy.GetRDSObject().First()).value);
        Assert.Equal(2, copy.GetRDSObject().Count());
        Constants.rnd = new Random(5);
        var fromCopy = copy.grabResult(EventArgs.Empty).Count();
        Assert.Equal(0, calls);
        Constants.rnd = new Random(5);
        Assert.Equal(fromCopy, table.grabResult(EventArgs.Empty).Count());
        Assert.Throws<InvalidCastException>(() => new RDSValue<int>(V("not an int")));
    }

    [Fact]
    public void A_creator_entry_yields_what_it_makes()
    {
        var table = Table(1, new Maker());
        Assert.Equal("made", Grab(table));
    }

    /// <summary>
    /// The table must call createInstance and return what it makes. If it returned this entry
    /// itself, Grab would print a question mark.
    /// </summary>
    private sealed class Maker() : RDSObject(1, false, false, true), IRDSObjectCreator
    {
        public IRDSObject createInstance() => new RDSValue<string>("made", 1, false, false, true);
    }

    /// <summary>
    /// Replaces only NextDouble, so the fixed value takes effect where a table draws through that
    /// method.
    /// </summary>
    private sealed class FixedRandom(double value) : Random
    {
        public override double NextDouble() => value;
    }
}
