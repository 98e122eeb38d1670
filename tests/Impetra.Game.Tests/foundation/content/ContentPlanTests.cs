/*
 * Builds a content plan from small tab-separated tables written inside the tests, so the rules are
 * checked without the shipped data. Card and Enemy each render one row, and Plan puts the matching
 * header in front and passes the text through ContentTables.Read into ContentPlan.Build. The tests
 * then look up templates and their states by name, and read plan.Problems for the conflicts the
 * build reports. The body-style tests skip the plan and call ArtStyles.Choose directly.
 */
using Impetra.Game.Presentation.Art;

namespace Impetra.Game.Tests.Content;

/// <summary>How the content plan reads tables: new enemies get art without code, and clashing clip uses are caught.</summary>
public sealed class ContentPlanTests
{
    private const string CardHeader = "Id\tName\tDescription\tIconArt\tStart\tEnd\tAnim\tChain\tWeapon\tAll\tInt\tRanged\tBlunt\tBluntPlus\tUnbl\tVers\tPct\tImp\tSpd\tNum\tDmg\n";
    private const string EnemyHeader = "EnemyID\tRegionID\tEnemyName\tEnemyHealth\tEnemyImpetra\tIsBoss\tTemplateName\tNumRelics\tR1\tR2\tL\tP\tC\tF\tB\tCu\tNum\tAtk\n";

    /// <summary>
    /// The row ends with the hit count followed by one damage value of 2 per hit, so hits = 2 ends
    /// in "2", "2", "2" and runs past the last header column. The empty fields keep the other
    /// values under their headers.
    /// </summary>
    private static string Card(int id, string anim, string chain, string weapon, int hits, bool ranged = false) =>
        $"{id}\tC{id}\t\tSprites/Cards/c{id}\tFront\tBack\t{anim}\t{chain}\t{weapon}\t\t\t{(ranged ? "Y" : "")}\t\t\t\t\t0.8\t1\t3\t{hits}" +
        string.Concat(Enumerable.Repeat("\t2", hits)) + "\n";

    /// <summary>
    /// Each attack string is written as its length and then its card ids, after the number of
    /// strings. Passing [1000, 1001] gives one string and the ending "1", "2", "1000", "1001".
    /// </summary>
    private static string Enemy(int id, string template, bool boss, params int[][] strings) =>
        $"{id}\t1\tE{id}\t10\t5\t{(boss ? "Y" : "")}\t{template}\t0\t\t\t0\t0\t0\t0\t0\t0\t{strings.Length}" +
        string.Concat(strings.Select(s => "\t" + s.Length + string.Concat(s.Select(i => "\t" + i)))) + "\n";

    /// <summary>
    /// Any other table name gets null, so the build has to manage with these two tables alone.
    /// </summary>
    private static ContentPlan Plan(string cards, string enemies) =>
        ContentPlan.Build(ContentTables.Read(name => name switch
        {
            "attackActions" => CardHeader + cards,
            "enemies" => EnemyHeader + enemies,
            _ => null,
        }));

    [Fact]
    public void A_new_enemy_gets_its_card_clips_the_common_states_and_a_look()
    {
        var plan = Plan(Card(1000, "attack", "attackChain", "Enemy", 2) + Card(1001, "spit", "", "Enemy", 1, ranged: true) + Card(1008, "poke", "", "Enemy", 1),
            Enemy(1, "zorblax", false, [1000, 1001]) + Enemy(2, "zorblaxQueen", true, [1000]));
        var t = plan.Find("zorblax")!;
        Assert.Equal(TemplateRole.Enemy, t.Role);
        Assert.Equal(2, t.Find("attack")!.Hits);
        Assert.Equal(StateKind.Chain, t.Find("attackChain")!.Kind);
        Assert.True(t.Find("spit")!.Ranged);
        // No card row names "summon", so this state can only come from the set the plan adds by
        // itself.
        Assert.NotNull(t.Find("summon"));
        Assert.Equal(TemplateRole.Boss, plan.Find("zorblaxQueen")!.Role);
        Assert.NotEqual(plan.Find("zorblax")!.Palette, plan.Find("zorblaxQueen")!.Palette);
        Assert.Empty(plan.Problems);
    }

    [Theory]
    [InlineData("wolfPack", ArtStyle.Beast)]
    [InlineData("greenSlime", ArtStyle.Blob)]
    [InlineData("caveSpider", ArtStyle.Spider)]
    [InlineData("iceGolem", ArtStyle.Brute)]
    [InlineData("frostWraith", ArtStyle.Ghost)]
    [InlineData("goblinArcher", ArtStyle.Archer)]
    [InlineData("skeleton", ArtStyle.Humanoid)]
    public void Words_in_a_template_name_choose_the_body(string name, ArtStyle style) =>
        Assert.Equal(style, ArtStyles.Choose(name, usesRanged: false));

    [Fact]
    public void A_name_without_known_words_still_gets_a_stable_body_and_a_ranged_one_casts_or_shoots()
    {
        Assert.Equal(ArtStyles.Choose("qwzx", false), ArtStyles.Choose("qwzx", false));
        Assert.Contains(ArtStyles.Choose("qwzx", true), new[] { ArtStyle.Caster, ArtStyle.Archer });
    }

    [Fact]
    public void Two_cards_giving_one_clip_different_hit_counts_are_reported()
    {
        // Both cards play the clip "attack", one with 1 hit and one with 2, while a state holds a
        // single Hits value.
        var plan = Plan(Card(1000, "attack", "", "Enemy", 1) + Card(1001, "attack", "", "Enemy", 2), Enemy(1, "brute", false, [1000, 1001]));
        Assert.Contains(plan.Problems, p => p.Contains("brute") && p.Contains("'attack'"));
    }

    [Fact]
    public void Player_cards_become_player_states_of_their_weapon_and_missing_cards_are_reported()
    {
        // The bandit lists card 42, which has no row; the plan must still be built and record the
        // gap as a problem.
        var plan = Plan(Card(0, "swordSlash", "swordSlashChain", "Sword", 1) + Card(1008, "poke", "", "Enemy", 1), Enemy(1, "bandit", false, [42]));
        var player = plan.Find(ContentPlan.PlayerTemplate)!;
        Assert.Equal(Impetra.Game.Combat.AttackActionTypes.Weapon.Sword, player.Find("swordSlash")!.Stance);
        Assert.NotNull(player.Find("swordSlashChain"));
        Assert.NotNull(plan.Find(ContentPlan.DummyTemplate)!.Find("poke"));
        Assert.Contains(plan.Problems, p => p.Contains("card 42"));
    }
}
