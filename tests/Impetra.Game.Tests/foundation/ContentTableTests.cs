/*
 * Pins down how tab-separated text becomes records: TSVReader splits a table into rows and logs
 * those that fail, TableCells parses cells and counted lists, and ContentMap keeps records by key.
 * Read registers a text in the host's asset store, clears the log and runs RowReader, after which
 * FailureFields picks the logged field lists out of the errors. The tests of single cells call
 * TableCells directly and need no table.
 */
using System.Globalization;
using Impetra.Engine;
using Impetra.Game.Foundation;

namespace Impetra.Game.Tests.Foundation;

public sealed class ContentTableTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    public enum Kind
    {
        Enemy = 0,
        /// <summary>
        /// The gap separates a member's value from its position: the text "5" must give Boss,
        /// although it is the second member.
        /// </summary>
        Boss = 5,
    }

    /// <summary>
    /// Records compare by value, so whole rows can be checked with one Equal.
    /// </summary>
    private sealed record Row(int id, float weight, bool flag, Kind kind, string name);

    /// <summary>A table reader as the game's readers are written: fixed column numbers, cells read by the shared rules.</summary>
    private sealed class RowReader : TSVReader<Row>
    {
        public enum Fields { Id, Weight, Flag, Kind, Name }

        /// <summary>
        /// Arguments are evaluated left to right, so the first bad cell decides the error. For the
        /// cells 1, 1, Y the first three pass and Kind fails as column 3, counted from zero.
        /// </summary>
        public override Row CreateObjectFromString(string[] lineData) => new(
            TableCells.Int(lineData, (int)Fields.Id),
            TableCells.Float(lineData, (int)Fields.Weight),
            TableCells.Flag(lineData, (int)Fields.Flag),
            TableCells.EnumField<Kind>(lineData, (int)Fields.Kind),
            TableCells.Field(lineData, (int)Fields.Name));
    }

    private List<Row> Read(string text)
    {
        _host.Host.Assets.RegisterText("rows", text);
        // Cleared after the registration, so the first log entry is the reader's own "Loading
        // file" line.
        _host.Log.Clear();
        return new RowReader().ReadTSV("rows");
    }

    private const string Header = "id\tweight\tflag\tkind\tname";

    private List<string> FailureFields => _host.Log.Where(l => l.kind == LogKind.Error && l.text.StartsWith('[')).Select(l => l.text).ToList();

    [Fact]
    public void Rows_after_the_header_become_records_in_order_and_the_load_is_announced()
    {
        var rows = Read(Header + "\n1\t0.5\tY\tEnemy\tfirst\n2\t2\t\tBoss\tsecond");

        Assert.Equal([new Row(1, 0.5f, true, Kind.Enemy, "first"), new Row(2, 2f, false, Kind.Boss, "second")], rows);
        Assert.Equal("Loading file: rows for class Row", _host.Log[0].text);
        Assert.Empty(FailureFields);
    }

    /// <summary>
    /// A line end after the last row starts one more row with a single empty cell, which fails and
    /// is logged as "[]". A header with no line end after it has no such row, hence zero failures.
    /// </summary>
    [Theory]
    [InlineData(Header, 0)]
    [InlineData(Header + "\n", 1)]
    [InlineData(Header + "\n1\t1\tY\tEnemy\ta\n", 1)]
    public void Only_an_empty_last_row_fails_and_is_logged_as_empty_brackets(string text, int failures)
    {
        Read(text);
        Assert.Equal(Enumerable.Repeat("[]", failures), FailureFields);
    }

    [Fact]
    public void A_row_that_does_not_parse_is_logged_with_its_fields_and_skipped()
    {
        // The first row has three of five cells and the second has "x" as its weight; neither
        // stops the load, so row 3 is still read.
        var rows = Read(Header + "\n1\t1\tY\n2\tx\tN\tBoss\tb\n3\t1\tN\tEnemy\tc");

        Assert.Equal([3], rows.Select(r => r.id));
        Assert.Equal(["[1, 1, Y]", "[2, x, N, Boss, b]"], FailureFields);
        var texts = _host.Lines.ToList();
        // The log gives the reason, then the heading, then the fields, so the two lines before the
        // field list are checked by stepping back from it.
        var first = texts.IndexOf("[1, 1, Y]");
        Assert.Equal("String in question:", texts[first - 1]);
        Assert.Contains("column 3 is missing", texts[first - 2]);
    }

    /// <summary>
    /// Rows are split at the line feed only, so the last cell keeps its "\r". Numbers and
    /// enumeration names tolerate that, but "Y\r" is not exactly "Y" and reads as false.
    /// </summary>
    [Fact]
    public void Carriage_return_line_ends_keep_numbers_and_names_but_spoil_a_last_column_flag_and_stay_in_text()
    {
        var reader = new CrLfReader();
        _host.Host.Assets.RegisterText("crlf", "a\tb\tc\r\n7\tBoss\tY\r\n8\tEnemy\tname\r\n");
        var rows = reader.ReadTSV("crlf");

        Assert.Equal((7, Kind.Boss, false, "Y\r"), rows[0]);
        Assert.Equal((8, Kind.Enemy, false, "name\r"), rows[1]);
    }

    /// <summary>
    /// Returns the third cell both as a flag and as raw text, so the test can see why the flag is
    /// false.
    /// </summary>
    private sealed class CrLfReader : TSVReader<(int, Kind, bool, string)>
    {
        public override (int, Kind, bool, string) CreateObjectFromString(string[] lineData) =>
            (TableCells.Int(lineData, 0), TableCells.EnumField<Kind>(lineData, 1), TableCells.Flag(lineData, 2), lineData[2]);
    }

    [Fact]
    public void A_missing_table_is_reported_as_an_error_naming_it_and_gives_no_records()
    {
        var rows = new RowReader().ReadTSV("noSuchTable");

        Assert.Empty(rows);
        var error = Assert.Single(_host.Log, l => l.kind == LogKind.Error);
        Assert.Contains("[ERROR][setup]", error.text);
        Assert.Contains("\"noSuchTable\"", error.text);
    }

    [Fact]
    public void Numbers_read_the_same_whatever_the_thread_culture_and_reading_leaves_the_culture_alone()
    {
        var before = CultureInfo.CurrentCulture;
        // German uses the comma as decimal separator and the point for groups, so a culture-bound
        // parse would read "0.5" as 5 and "1,5" as 1.5 instead of 0.5 and 15.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var rows = Read(Header + "\n1\t0.5\tY\tEnemy\ta\n2\t1,5\tY\tEnemy\tb");

            Assert.Equal([0.5f, 15f], rows.Select(r => r.weight));
            Assert.Equal("de-DE", CultureInfo.CurrentCulture.Name);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData("+3", 3)]
    [InlineData(" 12\r", 12)]
    public void Whole_numbers_allow_a_sign_and_surrounding_white_space(string text, int expected) =>
        Assert.Equal(expected, TableCells.ParseInt(text));

    /// <summary>
    /// Whole numbers are stricter than decimals: "1,000" fails here, while ParseFloat drops the
    /// comma.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("1,000")]
    [InlineData("12a")]
    public void Other_whole_number_texts_fail(string text) => Assert.Throws<FormatException>(() => TableCells.ParseInt(text));

    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("1,5", 15f)]
    [InlineData("1,000.25", 1000.25f)]
    [InlineData("-2.5e2", -250f)]
    [InlineData(" 3\r", 3f)]
    public void Decimal_numbers_use_a_point_and_ignore_group_separators(string text, float expected) =>
        Assert.Equal(expected, TableCells.ParseFloat(text));

    /// <summary>
    /// Commas are ignored only before the decimal point, so "1.5,0" fails, and so does the last
    /// comma of "0,5.5,". A text without digits fails too.
    /// </summary>
    [Theory]
    [InlineData("0,5.5,")]
    [InlineData("1.5,0")]
    [InlineData(",")]
    [InlineData("")]
    public void Malformed_decimal_numbers_fail(string text) => Assert.Throws<FormatException>(() => TableCells.ParseFloat(text));

    /// <summary>
    /// The match is exact, with no trimming and no case folding, and any other text means false
    /// rather than an error.
    /// </summary>
    [Theory]
    [InlineData("Y", true)]
    [InlineData("y", false)]
    [InlineData("Y ", false)]
    [InlineData("Y\r", false)]
    [InlineData("", false)]
    [InlineData("N", false)]
    public void A_flag_is_set_only_by_the_one_letter_Y(string text, bool expected) => Assert.Equal(expected, TableCells.ParseFlag(text));

    [Theory]
    [InlineData("Boss", Kind.Boss)]
    [InlineData(" Boss\r", Kind.Boss)]
    [InlineData("5", Kind.Boss)]
    [InlineData("0", Kind.Enemy)]
    public void Enumeration_fields_take_member_names_or_numbers(string text, Kind expected) =>
        Assert.Equal(expected, TableCells.ParseEnum<Kind>(text));

    /// <summary>
    /// Names are case-sensitive, and a comma list is refused although Enum.Parse would combine its
    /// members. ParseEnumOr returns the given fallback for the same texts instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("boss")]
    [InlineData("Boss, Enemy")]
    [InlineData("")]
    [InlineData("Dragon")]
    public void Other_enumeration_texts_fail_unless_read_tolerantly(string text)
    {
        Assert.Throws<FormatException>(() => TableCells.ParseEnum<Kind>(text));
        Assert.Equal(Kind.Enemy, TableCells.ParseEnumOr(text, Kind.Enemy));
    }

    [Fact]
    public void Image_paths_lose_line_ends() => Assert.Equal("Sprites/a/b", TableCells.CleanPath("Sprites/a/b\r\n"));

    [Fact]
    public void Counted_groups_follow_each_other_and_keep_their_parameters_as_split()
    {
        // Index 1 holds the group count, 2. Each group is a kind, a parameter count and the
        // parameters: Heal takes indices 2 to 4, Burn 5 to 8, so next is 9, the cell "ignored".
        string[] row = ["9", "2", "Heal", "1", "5", "Burn", "2", "3", "x\r", "ignored"];

        var groups = TableCells.CountedGroups(row, 1, out var next);

        Assert.Equal(2, groups.Count);
        Assert.Equal("Heal", groups[0].Kind);
        Assert.Equal(["5"], groups[0].Parameters);
        Assert.Equal("Burn", groups[1].Kind);
        Assert.Equal(["3", "x\r"], groups[1].Parameters);
        Assert.Equal(9, next);
    }

    [Fact]
    public void A_counted_list_longer_than_the_row_fails()
    {
        // A count of 3 needs indices 1 to 3, but this row ends at 2. In the second row a count of
        // 2 takes indices 1 and 2 and leaves next at 3, on "c".
        string[] row = ["3", "a", "b"];
        Assert.Throws<FormatException>(() => TableCells.CountedList(row, 0, out _));
        Assert.Equal(["a", "b"], TableCells.CountedList(["2", "a", "b", "c"], 0, out var next));
        Assert.Equal(3, next);
    }

    [Fact]
    public void Storing_a_key_again_replaces_its_record_but_keeps_its_first_place()
    {
        var map = new ContentMap<int, string>();
        map.Store(3, "three");
        map.Store(1, "one");
        map.Store(3, "THREE");
        map.Store(2, "two");

        Assert.Equal([3, 1, 2], map.Keys);
        Assert.Equal(["THREE", "one", "two"], map.Values);
        Assert.Equal("THREE", map.Lookup(3));
        Assert.Null(map.Lookup(4));
    }
}
