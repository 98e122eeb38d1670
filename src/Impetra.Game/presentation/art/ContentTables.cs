using Impetra.Game.Combat;

namespace Impetra.Game.Presentation.Art;

/// <summary>The columns of one attack card that decide its art and clips.</summary>
public sealed record CardArtRow(
    int Id, string Name, string IconArt, string StartPosition, string EndPosition, string Animation, string Chain,
    AttackActionTypes.Weapon Weapon, bool TargetsAll, bool Ranged, bool Blunt, bool BluntPlus, bool Versatile, int Hits);

/// <summary>The columns of one enemy that decide its art and clips.</summary>
public sealed record EnemyArtRow(int Id, int RegionId, string Name, bool Boss, string Template, IReadOnlyList<IReadOnlyList<int>> AttackStrings);

public sealed record RegionArtRow(int Id, string Name, string Background);

/// <summary>
/// The content tables as the art sees them: every card table and enemy table the game modes name (the default
/// ones too), and the region table. Read leniently: a row that does not parse is left out, as the game's own
/// readers do, so the art covers exactly the rows that can appear in play.
/// </summary>
public sealed class ContentTables
{
    public List<CardArtRow> Cards { get; } = new();
    public List<EnemyArtRow> Enemies { get; } = new();
    public List<RegionArtRow> Regions { get; } = new();

    /// <summary>Names of the tables that were found and read.</summary>
    public List<string> TablesRead { get; } = new();

    /// <summary>Reads through <paramref name="readText"/> (a table name to its text, or null when there is none).</summary>
    public static ContentTables Read(Func<string, string?> readText)
    {
        var t = new ContentTables();
        var cardTables = new List<string> { "attackActions" };
        var enemyTables = new List<string> { "enemies" };
        if (readText("gameModes") is { } modes)
        {
            t.TablesRead.Add("gameModes");
            foreach (var row in Rows(modes))
            {
                if (row.Length < 4) continue;
                if (IsPlainName(row[2]) && !cardTables.Contains(row[2].Trim())) cardTables.Add(row[2].Trim());
                if (IsPlainName(row[3]) && !enemyTables.Contains(row[3].Trim())) enemyTables.Add(row[3].Trim());
            }
        }
        foreach (var name in cardTables)
        {
            if (readText(name) is not { } text) continue;
            t.TablesRead.Add(name);
            foreach (var row in Rows(text))
                if (TryCard(row) is { } card) t.Cards.Add(card);
        }
        foreach (var name in enemyTables)
        {
            if (readText(name) is not { } text) continue;
            t.TablesRead.Add(name);
            foreach (var row in Rows(text))
                if (TryEnemy(row) is { } enemy) t.Enemies.Add(enemy);
        }
        if (readText("regions") is { } regions)
        {
            t.TablesRead.Add("regions");
            foreach (var row in Rows(regions))
                if (TryRegion(row) is { } region) t.Regions.Add(region);
        }
        return t;
    }

    public static ContentTables Read(AssetStore assets) =>
        Read(name => assets.HasText("tables/" + name) ? assets.ReadText("tables/" + name) : null);

    /// <summary>Reads the ".tsv" files of a folder.</summary>
    public static ContentTables ReadFolder(string folder) =>
        Read(name =>
        {
            var file = Path.Combine(folder, name + ".tsv");
            return File.Exists(file) ? File.ReadAllText(file) : null;
        });

    /// <summary>Cards by id: the card lists of enemies name ids. A later table's card of the same id wins.</summary>
    public IReadOnlyDictionary<int, CardArtRow> CardsById()
    {
        var map = new Dictionary<int, CardArtRow>();
        foreach (var c in Cards) map[c.Id] = c;
        return map;
    }

    private static IEnumerable<string[]> Rows(string text)
    {
        var lines = text.Split('\n');
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0) continue;
            yield return line.Split('\t');
        }
    }

    private static CardArtRow? TryCard(string[] r)
    {
        try
        {
            var hits = TableCells.Int(r, 19);
            if (!Enum.TryParse<AttackActionTypes.Weapon>(TableCells.Field(r, 8).Trim(), out var weapon)) return null;
            return new CardArtRow(TableCells.Int(r, 0), r[1].Trim(), r[3].Trim(), r[4].Trim(), r[5].Trim(), r[6].Trim(), r[7].Trim(),
                weapon, Flag(r, 9), Flag(r, 11), Flag(r, 12), Flag(r, 13), Flag(r, 15), hits);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return null;
        }
    }

    private static EnemyArtRow? TryEnemy(string[] r)
    {
        try
        {
            var strings = new List<IReadOnlyList<int>>();
            var count = TableCells.Int(r, 16);
            var col = 17;
            for (var s = 0; s < count; s++)
            {
                var m = TableCells.Int(r, col++);
                var ids = new List<int>();
                for (var k = 0; k < m; k++) ids.Add(TableCells.Int(r, col++));
                strings.Add(ids);
            }
            return new EnemyArtRow(TableCells.Int(r, 0), TableCells.Int(r, 1), r[2].Trim(), Flag(r, 5), TableCells.Field(r, 6).Trim(), strings);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return null;
        }
    }

    private static RegionArtRow? TryRegion(string[] r)
    {
        try
        {
            return new RegionArtRow(TableCells.Int(r, 0), TableCells.Field(r, 1).Trim(), TableCells.Field(r, 2).Replace("\r", "").Replace("\n", "").Trim());
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return null;
        }
    }

    private static bool Flag(string[] r, int column) => column < r.Length && r[column].Trim() == "Y";

    private static bool IsPlainName(string s) => TemplateStore.IsValidPath(s.Trim());
}
