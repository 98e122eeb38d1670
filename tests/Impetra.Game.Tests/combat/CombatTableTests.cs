/*
 * Checks how tab-separated card and enemy tables become records, which rows are rejected, and what
 * the lookups hand back. Each test registers its rows as a text asset on a headless host, loads a
 * database from that asset and then queries it. Rejected rows are counted through the host's log,
 * so the tests check both that the bad record is absent and that one error was written. The last
 * test goes through the registry that holds both databases and swaps its tables for those of a
 * game mode.
 */
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Tests.Foundation;
using S = Impetra.Game.Combat.StatusEffect.Effects;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;
using P = Impetra.Game.Combat.AttackAction.TransitionPosition;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Combat;

public sealed class CombatTableTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    private const string CardHeader = "Id\tName\tDescription\tIconArt\tStart\tEnd\tAnim\tChain\tWeapon\tAll\tInt\tRanged\tBlunt\tBluntPlus\tUnbl\tVers\tAtk\tImp\tSpeed\tNum\tDmg";

    /// <summary>
    /// The default flags are six tabs, which make seven empty flag columns. The counts argument
    /// covers impetra, speed, number of hits and then the hits themselves, so "2, 3, 1, 4" means
    /// cost 2, speed 3 and one hit of 4. A flags argument with a different number of tabs would
    /// shift every column after it.
    /// </summary>
    private static string CardRow(int id, string weapon = "Sword", string flags = "\t\t\t\t\t\t", string counts = "2\t3\t1\t4") =>
        $"{id}\tName {id}\tDesc\tArt\tFront\tBack\tslash\tslashChain\t{weapon}\t{flags}\t0.75\t{counts}";

    private AttackActionDatabase Cards(params string[] rows)
    {
        _host.Host.Assets.RegisterText("cards", string.Join("\n", [CardHeader, .. rows]));
        var db = new AttackActionDatabase();
        db.LoadDatabase("cards");
        return db;
    }

    /// <summary>
    /// Keeps the error lines that open with a bracket, so other errors on the host do not count as
    /// rejected rows.
    /// </summary>
    private List<string> Failures => _host.Log.Where(l => l.kind == LogKind.Error && l.text.StartsWith('[')).Select(l => l.text).ToList();

    /// <summary>
    /// The row ends in a carriage return, as a table saved with Windows line endings would, and the
    /// last hit must still read as 5. After the 0.6 come cost 3, speed 7, a count of 2 and the hits
    /// 4 and 5.
    /// </summary>
    [Fact]
    public void A_card_row_reads_into_every_field()
    {
        var db = Cards("7\tCleave\tHits all.\tSprites/Cards/axeCleave\tBack\tAny\taxeCleave\taxeCleaveChain\tAxe\tY\tY\tY\tY\tY\tY\tY\t0.6\t3\t7\t2\t4\t5\r");

        var c = db.GetAttackActionModel(7)!;

        Assert.Equal((7, "Cleave", "Hits all.", "Sprites/Cards/axeCleave", "axeCleave", "axeCleaveChain"),
            (c.id, c.attackName, c.attackDescription, c.attackIconArt, c.attackAnimation, c.chainAnimation));
        Assert.Equal((P.Back, P.Any, W.Axe, 0.6f, 3, 7), (c.startingPosition, c.endingPosition, c.weaponType, c.atkStartPercentage, c.impetra, c.speed));
        Assert.True(c.targetsAll && c.interruptible && c.ranged && c.blunt && c.bluntPlus && c.unblockable && c.versatile);
        Assert.Equal([4, 5], c.damageList);
        Assert.Empty(c.attackActionEffects);
        Assert.Empty(Failures);
    }

    /// <summary>
    /// The first row puts a lower-case y, an N, a Yes and a Y with a leading space into the four
    /// asserted columns, showing that the match is exact and untrimmed.
    /// </summary>
    [Theory]
    [InlineData("y\tN\tYes\t Y\t\t\t", false)]
    [InlineData("Y\tY\tY\tY\tY\tY\tY", true)]
    public void Only_the_text_Y_sets_a_flag(string flags, bool set)
    {
        var c = Cards(CardRow(1, flags: flags)).GetAttackActionModel(1)!;
        Assert.Equal(set, c.targetsAll);
        Assert.Equal(set, c.interruptible);
        Assert.Equal(set, c.ranged);
        Assert.Equal(set, c.blunt);
    }

    /// <summary>
    /// With a count of 0 the row may end right after the count; no damage column has to follow.
    /// </summary>
    [Fact]
    public void A_card_without_hits_loads_with_an_empty_damage_list()
    {
        var c = Cards(CardRow(1, counts: "2\t3\t0")).GetAttackActionModel(1)!;
        Assert.Empty(c.damageList);
    }

    /// <summary>
    /// The cases are a count of 3 followed by two hits, a count that is no number, and a cost that
    /// is no number. The good second row shows that loading carries on after a rejected one.
    /// </summary>
    [Theory]
    [InlineData("2\t3\t3\t4\t5")]
    [InlineData("2\t3\tx\t4")]
    [InlineData("two\t3\t1\t4")]
    public void A_card_row_short_of_its_hits_or_with_an_unreadable_number_is_skipped(string counts)
    {
        var db = Cards(CardRow(1, counts: counts), CardRow(2));
        Assert.Null(db.GetAttackActionModel(1));
        Assert.NotNull(db.GetAttackActionModel(2));
        Assert.Single(Failures);
    }

    /// <summary>
    /// Bow names no weapon, and sword fails because the name is matched with its case.
    /// </summary>
    [Theory]
    [InlineData("Bow")]
    [InlineData("sword")]
    public void A_card_row_naming_no_weapon_is_skipped(string weapon)
    {
        Assert.Null(Cards(CardRow(1, weapon: weapon)).GetAttackActionModel(1));
        Assert.Single(Failures);
    }

    /// <summary>
    /// Edits the list contents, the list length and the effects of one result, then looks the card
    /// up again. Callers can therefore change a card during a fight without spoiling the table; an
    /// unknown id gives null.
    /// </summary>
    [Fact]
    public void Each_lookup_is_a_copy_of_its_own()
    {
        var db = Cards(CardRow(1));
        var first = db.GetAttackActionModel(1)!;
        first.damageList[0] = 99;
        first.damageList.Add(1);
        first.attackActionEffects.Add(new ImpetraDrainAttackActionEffect());

        var second = db.GetAttackActionModel(1)!;
        Assert.Equal([4], second.damageList);
        Assert.Empty(second.attackActionEffects);
        Assert.Null(db.GetAttackActionModel(12345));
    }

    /// <summary>
    /// Ids 1000 and 1008 stay out of the pools yet remain available by direct lookup. The result 5,
    /// 3 shows that table order is kept rather than sorted. The first argument of GetRemainingIDs
    /// holds the ids to leave out, the second the weapons to accept, and an empty weapon list
    /// accepts none.
    /// </summary>
    [Fact]
    public void Card_pools_list_only_ids_below_one_thousand_in_table_order()
    {
        var db = Cards(CardRow(5), CardRow(2, "Shield"), CardRow(1000), CardRow(3), CardRow(1008, "Enemy"), CardRow(7, "Axe"), CardRow(4, "Enemy"));

        Assert.Equal([5, 3], db.GetIdsOfWeapon(W.Sword));
        Assert.Equal([5, 3], db.GetRemainingIDs([], [W.Sword]));
        Assert.Equal([2, 7], db.GetRemainingIDs([5, 3], [W.Sword, W.Shield, W.Axe]));
        Assert.Empty(db.GetRemainingIDs([], []));
        Assert.NotNull(db.GetAttackActionModel(1000));
    }

    private const string EnemyHeader = "EnemyID\tRegionID\tEnemyName\tEnemyHealth\tEnemyImpetra\tIsBoss\tTemplateName\tNumRelics\tRelicStartIndex\t\tLightning\tPoison\tCold\tFire\tBleed\tCurse\tNumPossibleAttacks\tPossibleAttackStartIndex";

    private EnemyDatabase Enemies(params string[] rows)
    {
        _host.Host.Assets.RegisterText("foes", string.Join("\n", [EnemyHeader, .. rows]));
        var db = new EnemyDatabase();
        db.LoadDatabase("foes");
        return db;
    }

    /// <summary>
    /// After the six resistances comes the number of attack strings, here 2, and then each string
    /// as its length followed by its card ids: 2, 5, 6 gives [5, 6] and 1, 7 gives [7]. Health and
    /// impetra fill both the current and the maximum value. The ids are not resolved to cards at
    /// load, so possibleAttackActions stays null.
    /// </summary>
    [Fact]
    public void An_enemy_row_reads_its_strings_back_to_back_and_each_resistance_into_its_status()
    {
        var db = Enemies("12\t3\tGhoul\t14\t5\t\tghoul\t0\t\t\t0\t0.5\t0\t0\t0\t-0.25\t2\t2\t5\t6\t1\t7\r");

        var e = db.enemyDictionary.Lookup(12)!;

        Assert.Equal((12, 3, "Ghoul", 14, 14, 5, 5, 0, "ghoul"),
            (e.id, e.regionID, e.characterName, e.health, e.maximumHealth, e.impetra, e.maximumImpetra, e.overflowHealth, e.template));
        Assert.False(e.boss || e.elite);
        Assert.Empty(e.relicIds);
        Assert.Empty(e.relics);
        Assert.Equal([[5, 6], [7]], e.possibleAttackActionIds);
        Assert.Null(e.possibleAttackActions);
        Assert.Equal(0.5f, e.statusResists.GetResist(S.Poisoned));
        Assert.Equal(-0.25f, e.statusResists.GetResist(S.Cursed));
        Assert.All(new[] { S.Shocked, S.Frozen, S.Burning, S.Bleeding }, s => Assert.Equal(0f, e.statusResists.GetResist(s)));
        Assert.Empty(e.defenseModels);
        Assert.Empty(e.gearPassives);
    }

    /// <summary>
    /// Two relic columns precede the resistances, so a relic count of 3 reads columns 8, 9 and 10,
    /// and the 4 in column 10 serves both as a relic id and as the Shocked resistance. The same row
    /// has one attack string of length 0, which loads as an empty list inside the outer list.
    /// </summary>
    [Fact]
    public void Relic_ids_come_from_column_eight_on_and_a_third_runs_into_the_resistances()
    {
        var db = Enemies(
            "1\t1\tBoss\t30\t8\tY\tboss\t2\t31\t35\t0\t0\t0\t0\t0\t0\t1\t1\t100",
            "2\t1\tOdd\t5\t1\t\todd\t3\t31\t35\t4\t0\t0\t0\t0\t0\t1\t0");

        var boss = db.enemyDictionary.Lookup(1)!;
        Assert.True(boss.boss);
        Assert.Equal([31, 35], boss.relicIds);

        var odd = db.enemyDictionary.Lookup(2)!;
        Assert.Equal([31, 35, 4], odd.relicIds);
        Assert.Equal(4f, odd.statusResists.GetResist(S.Shocked));
        Assert.Equal([[]], odd.possibleAttackActionIds);
    }

    /// <summary>
    /// In order, the rows announce two attack strings but hold one, have a word for the cold
    /// resistance, have an unreadable third relic id, and have a word for health.
    /// </summary>
    [Theory]
    [InlineData("3\t1\tShort\t5\t1\t\tshort\t0\t\t\t0\t0\t0\t0\t0\t0\t2\t1\t100")]
    [InlineData("3\t1\tShort\t5\t1\t\tshort\t0\t\t\t0\t0\tcold\t0\t0\t0\t1\t1\t100")]
    [InlineData("3\t1\tShort\t5\t1\t\tshort\t3\t1\t2\tx\t0\t0\t0\t0\t0\t1\t1\t100")]
    [InlineData("3\t1\tShort\tmany\t1\t\tshort\t0\t\t\t0\t0\t0\t0\t0\t0\t1\t1\t100")]
    public void An_enemy_row_short_of_its_counts_or_with_an_unreadable_number_is_skipped(string row)
    {
        var db = Enemies(row);
        Assert.Null(db.enemyDictionary.Lookup(3));
        Assert.Single(Failures);
    }

    /// <summary>
    /// Unlike card lookups, these return the stored record itself, so a change made through one
    /// result shows in the next. Anyone who needs a private enemy must copy it first.
    /// </summary>
    [Fact]
    public void A_pool_lists_its_shared_records_in_table_order()
    {
        var db = Enemies(
            "4\t2\tA\t5\t1\t\ta\t0\t\t\t0\t0\t0\t0\t0\t0\t1\t1\t100",
            "5\t1\tB\t5\t1\t\tb\t0\t\t\t0\t0\t0\t0\t0\t0\t1\t1\t100",
            "6\t2\tC\t5\t1\t\tc\t0\t\t\t0\t0\t0\t0\t0\t0\t1\t1\t100");

        Assert.Equal([4, 6], db.GetCharactersOfRegion(2).Select(e => e.id));
        Assert.Same(db.enemyDictionary.Lookup(4), db.GetCharactersOfRegion(2)[0]);
        Assert.Empty(db.GetCharactersOfRegion(9));
    }

    /// <summary>
    /// The check before the reload shows that the registry starts with enemies in region 1.
    /// Afterwards that region holds just enemy 90 and card 0 is gone, so a reload replaces the
    /// tables and does not merge them.
    /// </summary>
    [Fact]
    public void Reloading_for_a_game_mode_answers_from_the_mode_tables_only()
    {
        _host.Host.Assets.RegisterText("modeFoes", EnemyHeader + "\n90\t1\tMode Foe\t5\t1\t\tmf\t0\t\t\t0\t0\t0\t0\t0\t0\t1\t1\t1000");
        _host.Host.Assets.RegisterText("modeCards", CardHeader + "\n" + CardRow(1000, "Enemy"));
        var registry = _host.Add<DatabaseController>("db");
        Assert.NotEmpty(registry.enemyDatabase.GetCharactersOfRegion(1));

        registry.ReloadGameModeTables("modeCards", "modeFoes");

        Assert.Equal([90], registry.enemyDatabase.GetCharactersOfRegion(1).Select(e => e.id));
        Assert.Null(registry.attackActionDatabase.GetAttackActionModel(0));
        Assert.NotNull(registry.attackActionDatabase.GetAttackActionModel(1000));
    }
}
