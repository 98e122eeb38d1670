/*
 * Feeds small tab-separated tables to a RunHost and checks what the level, region, mode, modifier
 * and environment databases make of them. Load builds the host for a test and hands back its
 * Registry; Dispose releases it. The tables share one shape: a header line, then rows, where a
 * count cell says how many values or groups follow. A row that names an unknown kind, or holds
 * fewer cells than its count promises, yields no record, and the other rows still load.
 */
using System.Globalization;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Run;

/// <summary>The level, region, mode, modifier and environment databases over small fixture tables.</summary>
public sealed class RunTableTests : IDisposable
{
    /// <summary>
    /// Set by Load and null until then, so Dispose also works for a test that failed earlier.
    /// </summary>
    private RunHost? _run;

    public void Dispose() => _run?.Dispose();

    /// <summary>
    /// Call it once per test: it overwrites _run, and Dispose releases only the host held there.
    /// Two tables with the same name make ToDictionary throw.
    /// </summary>
    private DatabaseController Load(params (string name, string text)[] tables)
    {
        _run = new RunHost(tables.ToDictionary(t => t.name, t => t.text));
        return _run.Registry;
    }

    private const string LevelHeader = "RegionNumber\tLevelNumber\tRegionID\tLevelType\tNumEnemies";

    private static string Levels(params string[] rows) => string.Join("\n", rows.Prepend(LevelHeader));

    [Fact]
    public void A_region_answers_its_highest_level_number_and_lists_every_row_in_table_order()
    {
        // Region 1 gets eleven rows, numbered 0 to 8 and then -1 and -2. The region 3 row comes
        // after region 6, so an answer taken from the last row would be wrong.
        var rows = new List<string> { "1\t0\t1\tShop\t3" };
        rows.AddRange(Enumerable.Range(1, 8).Select(n => $"1\t{n}\t1\tEnemy\t2"));
        rows.Add("1\t-1\t1\tQuestNPC\t1");
        rows.Add("1\t-2\t1\tCrossRoads\t1");
        var db = Load(("levels", Levels([.. rows, "6\t1\t6\tEnemy\t1", "3\t1\t3\tBoss\t1"])));

        // The answer is the highest level number, 8, not the eleven rows. GetNumRegions works the
        // same way: it gives 6 although only regions 1, 3 and 6 have rows.
        Assert.Equal(8, db.levelDatabase.GetNumLevelsForThisRegion(1));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, -1, -2], db.levelDatabase.GetLevelTypesForThisRegion(1).Keys);
        Assert.Equal(6, db.levelDatabase.GetNumRegions());
        Assert.Empty(db.levelDatabase.GetLevelTypesForThisRegion(4));
    }

    [Fact]
    public void A_later_row_for_the_same_place_wins_and_a_bad_kind_skips_its_row()
    {
        // Both rows for 2:3 are valid and the second replaces the first. Dragon is not a level
        // type, so 2:4 gets no record and its cells are written to the error log.
        var db = Load(("levels", Levels("2\t3\t2\tEnemy\t2", "2\t3\t2\tShop\t3", "2\t4\t2\tDragon\t1")));

        Assert.Equal(LevelModel.LevelType.Shop, db.levelDatabase.GetLevelModel(2, 3)!.levelType);
        Assert.Null(db.levelDatabase.GetLevelModel(2, 4));
        Assert.Contains("[2, 4, 2, Dragon, 1]", _run!.ErrorLines);
    }

    [Fact]
    public void An_elite_mark_stays_on_the_shared_record_until_the_levels_are_loaded_again()
    {
        var db = Load(("levels", Levels("1\t2\t1\tEnemy\t2")));
        // GetLevelModel hands out the stored object, not a copy, so the change shows in the next
        // lookup. Only reloading the tables brings back the type written in the row.
        db.levelDatabase.GetLevelModel(1, 2)!.levelType = LevelModel.LevelType.Elite;
        Assert.Equal(LevelModel.LevelType.Elite, db.levelDatabase.GetLevelModel(1, 2)!.levelType);

        db.ReloadGameModeTables("attackActions", "enemies");

        Assert.Equal(LevelModel.LevelType.Enemy, db.levelDatabase.GetLevelModel(1, 2)!.levelType);
    }

    [Fact]
    public void Region_rows_read_their_pools_and_lose_line_breaks_from_the_background()
    {
        // Row 1 has a carriage return inside the path and two pools, 1 and 6. Row 2 has a count of
        // 0 and no cells after it, giving an empty pool. Row 3 promises two pools but lists one,
        // so it is dropped.
        var db = Load(("regions", "RegionID\tRegionName\tBackgroundImage\tNumEnemyRegions\tEnemyRegionStart\n" +
                                  "1\tWood\tBackgrounds/wood\r\t2\t1\t6\n2\tCave\tBackgrounds/cave\t0\n3\tBad\tx\t2\t1"));

        var wood = db.regionDatabase.GetRegionModel(1)!;
        Assert.Equal("Backgrounds/wood", wood.regionBackgroundImagePath);
        Assert.Equal([1, 6], wood.possibleEnemyRegions);
        Assert.Empty(db.regionDatabase.GetRegionModel(2)!.possibleEnemyRegions);
        Assert.Null(db.regionDatabase.GetRegionModel(3));
    }

    /// <summary>
    /// Pool 6 is the village. It is left out while the village is locked, unless the region asked
    /// is itself region 6.
    /// </summary>
    [Theory]
    [InlineData(1, false, new[] { 1 }, true)]
    [InlineData(1, true, new[] { 1, 6 }, false)]
    [InlineData(6, false, new[] { 1, 6 }, false)]
    public void The_village_pool_waits_for_the_village_unlock_except_in_the_village(int regionId, bool unlocked, int[] expected, bool logged)
    {
        Load();
        var region = new RegionModel(regionId, "r", "b", [1, 6]);
        _run!.Context.fakeAccount.village = unlocked;
        // Drops the lines logged while loading, so the check below sees only what this call
        // writes.
        _run.Foundation.Log.Clear();

        var pools = region.GetPossibleEnemyRegions();

        Assert.Equal(expected, pools);
        // The filter works on a separate list. If it removed from the stored one, the village
        // enemies would stay missing after the unlock.
        Assert.Equal([1, 6], region.possibleEnemyRegions);
        Assert.Equal(logged, _run.Foundation.Lines.Contains("Player has not unlocked village region yet, removing village enemies"));
    }

    private const string ModeHeader = "ID\tName\tAttackFile\tEnemyFile\tUnlockID\tNumMods\tModStart";

    [Fact]
    public void Mode_rows_keep_their_modifiers_in_order_and_the_current_mode_follows_the_run_progress()
    {
        // Mode 3 announces two modifiers and names both. MoonMode in mode 4 is not a modifier, so
        // that whole mode is missing.
        var db = Load(("gameModes", ModeHeader + "\n0\tNormal\tattackActions\tenemies\t1\t0\n" +
                                    "3\tHard\thardCards\thardEnemies\t4\t2\tShopStage2\tElite\n4\tBad\ta\te\t5\t1\tMoonMode"));

        Assert.Empty(db.gameModeDatabase.GetGameModeModel(0)!.gameMods);
        Assert.Null(db.gameModeDatabase.GetGameModeModel(4));
        _run!.Context.levelProgress.GameModeID = 3;
        var current = db.gameModeDatabase.GetCurrentGameModeModel()!;
        Assert.Equal([GameMod.Mods.ShopStage2, GameMod.Mods.Elite], current.gameMods);
        // The current mode is looked up from the progress on each call, so a changed id takes
        // effect at once and an unknown id gives null.
        _run.Context.levelProgress.GameModeID = 9;
        Assert.Null(db.gameModeDatabase.GetCurrentGameModeModel());
    }

    [Fact]
    public void Reloading_a_mode_loads_its_own_enemy_and_card_tables_and_the_levels()
    {
        var db = Load(("gameModes", ModeHeader + "\n3\tHard\thardCards\thardEnemies\t4\t0"));
        var levels = db.levelDatabase;
        // The first load also logged table names, and without clearing them the order below would
        // mix both loads.
        _run!.Foundation.Log.Clear();

        db.gameModeDatabase.GetGameModeModel(3)!.ReloadDB();

        // Turns each log line into the table it mentions, drops the lines that mention none, and
        // keeps the first mention of each table.
        var order = _run.Foundation.Lines.Select(l => l.Contains("hardEnemies") ? "enemies" : l.Contains("hardCards") ? "cards" : l.Contains("levels") ? "levels" : null)
            .OfType<string>().Distinct();
        Assert.Equal(["enemies", "cards", "levels"], order);
        // The reload puts a new level database in the registry, so a reference taken before it
        // keeps pointing at the old levels.
        Assert.NotSame(levels, db.levelDatabase);
    }

    [Fact]
    public void A_modifier_kind_finds_its_first_record_and_only_an_exact_Y_shows_it()
    {
        // Two rows share the GemMultiplier kind and the first one answers, unlike levels, where
        // the later row wins. An empty Display cell and a lower-case y both leave show false. The
        // description keeps its trailing carriage return.
        var db = Load(("ngMods", "ID\tType\tName\tDisplay\tImagePath\tDescription\n" +
                                 "1\tGemMultiplier\tFirst\tY\tp\tfirst\r\n2\tGemMultiplier\tSecond\tY\tp\tsecond\n" +
                                 "3\tElite\tElites\t\tp\td\n4\tBoss3\tBosses\ty\tp\td\r"));

        Assert.Equal(1, db.gameModDatabase.GetGameModModel(GameMod.Mods.GemMultiplier)!.id);
        Assert.Equal("first\r", db.gameModDatabase.GetGameModModel(GameMod.Mods.GemMultiplier)!.description);
        Assert.False(db.gameModDatabase.GetGameModModel(GameMod.Mods.Elite)!.show);
        Assert.False(db.gameModDatabase.GetGameModModel(GameMod.Mods.Boss3)!.show);
        Assert.Null(db.gameModDatabase.GetGameModModel(GameMod.Mods.T2Gear));
    }

    [Fact]
    public void Environment_rows_read_their_groups_and_every_id_not_excluded_remains()
    {
        // Each passive is a kind, a parameter count and that many parameters, so storm reads as a
        // group with 0 and a group with 3. Row 7 promises 4 parameters but has 2 cells, so it is
        // dropped and its id is absent from GetRemainingIDs as well.
        var db = Load(("environments", "ID\tName\tImage\tDescription\tNumPassives\tPassiveStartIndex\n" +
                                       "1\tCalm\ti\td\t0\n1005\tStorm\ti\td\t2\tDisableBlock\t0\tOnHit\t3\tDoTrueDamage\tY\t1\n" +
                                       "7\tBroken\ti\td\t1\tOnHit\t4\tDoTrueDamage\tY"));

        Assert.Empty(db.environmentalDatabase.GetEnvironmentalModel(1)!.passiveEffectTexts);
        var storm = db.environmentalDatabase.GetEnvironmentalModel(1005)!.passiveEffectTexts;
        Assert.Equal(["DisableBlock\t0", "OnHit\t3\tDoTrueDamage\tY\t1"], storm.Select(g => g.ToString()));
        Assert.Null(db.environmentalDatabase.GetEnvironmentalModel(7));
        Assert.Equal([1, 1005], db.environmentalDatabase.GetRemainingIDs([]));
        Assert.Equal([1005], db.environmentalDatabase.GetRemainingIDs([1]));
    }
}
