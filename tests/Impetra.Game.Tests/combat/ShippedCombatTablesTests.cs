/*
 * Loads the shipped card, enemy and relic tables through a DatabaseController and checks them
 * against each other and against the limits combat relies on. xUnit creates the class anew for
 * each test, so the constructor reads the tables every time and Dispose takes the host down
 * afterwards. A failure here usually points at a row in a table; many asserts carry the card,
 * enemy or pool as their message so that the row can be found.
 */
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Tests.Foundation;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Combat;

/// <summary>The attack-card and enemy tables the game ships, checked for what the code and the other tables rely on.</summary>
public sealed class ShippedCombatTablesTests : IDisposable
{
    private readonly FoundationHost _host = new();
    private readonly AttackActionDatabase _cards;
    private readonly EnemyDatabase _enemies;

    public ShippedCombatTablesTests()
    {
        // Adding the controller is enough to fill its databases: they are read right away, with no
        // frame run in between.
        var registry = _host.Add<DatabaseController>("db");
        _cards = registry.attackActionDatabase;
        _enemies = registry.enemyDatabase;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A weapon added for the player must be listed here too, or its pool of cards goes unchecked.
    /// </summary>
    private static readonly W[] PlayerWeapons = [W.Sword, W.Shield, W.Axe, W.Staff, W.Dagger];

    // Regular enemy pools of the run's regions (5 is the hidden region, 6 the village path) and the boss pool of each.
    private static readonly int[] RegionPools = [1, 2, 3, 4, 5, 6];
    /// <summary>
    /// Region 3 has its bosses in pool 13. Regular pools 1 to 6 and boss pools 11 to 16 never
    /// overlap, so a pool number alone tells which kind it is.
    /// </summary>
    private static int BossPool(int region) => 10 + region;

    private List<AttackActionModel> AllCards => _cards.attackActionDictionary.Values.ToList();
    private List<CharacterModel> AllEnemies => _enemies.enemyDictionary.Values.ToList();

    [Theory]
    [InlineData("attackActions")]
    [InlineData("enemies")]
    [InlineData("enemiesNG")]
    public void Every_row_of_the_table_loads_and_no_id_repeats(string table)
    {
        var text = _host.Host.Assets.ReadText(table)!;
        // Equals the number of line breaks in the text: ten breaks mean ten expected records.
        // Adding or dropping a line break at the end of the table therefore shifts the expected
        // count.
        var rows = text.Split('\n').Length - 1;
        // The constructor has already loaded tables, so the log is emptied to judge only the read
        // that follows.
        _host.Log.Clear();

        // Both enemy tables share the prefix and the reader; any other name goes to the card
        // reader.
        var ids = table.StartsWith("enemies", StringComparison.Ordinal)
            ? new EnemyTSVReader().ReadTSV(table).Select(e => e.id).ToList()
            : new AttackActionTSVReader().ReadTSV(table).Select(c => c.id).ToList();

        Assert.DoesNotContain(_host.Log, l => l.kind == LogKind.Error);
        // A row the reader skips without logging an error still shows up as a missing id here.
        Assert.Equal(rows, ids.Count);
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void The_cards_the_run_and_the_tutorial_name_exist_and_fit_their_lessons()
    {
        // These ids are fixed by the run and the tutorial, so renumbering the rows breaks the
        // lessons even when the cards themselves stay the same.
        var first = _cards.GetAttackActionModel(0)!;
        var second = _cards.GetAttackActionModel(1)!;
        var slow = _cards.GetAttackActionModel(3)!;
        var dummy = _cards.GetAttackActionModel(1008)!;

        // The default deck is cards 0 and 1 of the first unlocked weapon.
        Assert.Equal([0, 1], _cards.GetIdsOfWeapon(W.Sword).Take(2));
        Assert.Equal(W.Sword, second.weaponType);
        // The speed lesson waits for the first hit of exactly 4: the slow card's, never the opening card's or the dummy's.
        Assert.Equal([4], slow.damageList);
        Assert.DoesNotContain(4, first.damageList);
        Assert.DoesNotContain(4, dummy.damageList);
        // The dummy's speed must lie strictly between the two cards: above the opening card's and
        // below the slow card's. A tie on either side fails.
        Assert.True(slow.speed > dummy.speed && first.speed < dummy.speed);
        // The chain lesson chains the two tutorial cards, so they share a weapon.
        Assert.Equal(first.weaponType, slow.weaponType);
        Assert.Equal(W.Enemy, dummy.weaponType);
        // Both chained cards together may cost at most 10 impetra.
        Assert.True(first.impetra + slow.impetra <= 10);
    }

    [Fact]
    public void Every_player_weapon_has_a_varied_pool_of_cards()
    {
        foreach (var weapon in PlayerWeapons)
        {
            var pool = _cards.GetIdsOfWeapon(weapon).Select(id => _cards.GetAttackActionModel(id)!).ToList();
            // The minimums apply to each weapon separately, so a large pool for one weapon cannot
            // make up for a thin one elsewhere.
            Assert.True(pool.Count >= 8, $"{weapon} has {pool.Count} cards");
            Assert.True(pool.Select(c => c.speed).Distinct().Count() >= 4, $"{weapon} speeds");
            Assert.True(pool.Select(c => c.impetra).Distinct().Count() >= 3, $"{weapon} costs");
            Assert.Contains(pool, c => c.damageList.Count > 1);
            Assert.Contains(pool, c => c.versatile);
            Assert.Contains(pool, c => c.unblockable);
            // Either kind of blunt will do, while the three traits above are each required on
            // their own.
            Assert.Contains(pool, c => c.blunt || c.bluntPlus);
        }
        // These traits are asked of the player's cards as a whole; a single weapon may lack them.
        var players = AllCards.Where(c => c.id < AttackActionDatabase.FirstSpecialId).ToList();
        Assert.Contains(players, c => c.ranged);
        Assert.Contains(players, c => c.targetsAll);
        Assert.Contains(players, c => c.interruptible);
    }

    [Fact]
    public void Cards_keep_to_the_ranges_combat_works_in()
    {
        foreach (var c in AllCards)
        {
            var where = $"card {c.id} {c.attackName}";
            Assert.True(c.speed is >= 1 and <= 10, where);
            Assert.True(c.impetra >= 0, where);
            // A card needs at least one hit, and a hit of zero or less is refused, even in a
            // longer list.
            Assert.True(c.damageList.Count >= 1 && c.damageList.All(d => d > 0), where);
            // Zero is excluded and one is allowed.
            Assert.True(c.atkStartPercentage is > 0f and <= 1f, where);
            Assert.False(string.IsNullOrWhiteSpace(c.attackAnimation) || string.IsNullOrWhiteSpace(c.chainAnimation), where);
            Assert.False(string.IsNullOrWhiteSpace(c.attackIconArt), where);
            // Cards below 1000 are dealt to the player; the rest belong to enemies.
            Assert.Equal(c.id < AttackActionDatabase.FirstSpecialId, AttackActionTypes.IsPlayerWeapon(c.weaponType));
            if (!AttackActionTypes.IsPlayerWeapon(c.weaponType)) Assert.Equal(W.Enemy, c.weaponType);
        }
    }

    [Fact]
    public void Cards_sharing_a_clip_have_the_hits_and_the_kind_of_clip_it_carries()
    {
        // A melee clip carries one attack tag pair per hit, a ranged clip one launch pair per hit.
        foreach (var group in AllCards.GroupBy(c => c.attackAnimation))
        {
            // Hit count, kind and chain clip are compared as one tuple. Two cards on the same clip
            // with 2 and 3 hits give two distinct tuples and fail, so a changed hit count needs a
            // clip that matches.
            Assert.Single(group.Select(c => (c.damageList.Count, c.ranged, c.chainAnimation)).Distinct());
        }
        // Only player cards are held to the weapon prefix; enemy clips may be named freely.
        Assert.All(AllCards.Where(c => AttackActionTypes.IsPlayerWeapon(c.weaponType)), c =>
            Assert.StartsWith(AttackActionTypes.weaponPrefixes[c.weaponType], c.attackAnimation, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_region_pool_and_its_boss_pool_have_enemies()
    {
        foreach (var region in RegionPools)
        {
            var regular = _enemies.GetCharactersOfRegion(region);
            // Counts regular enemies only: the next line rules bosses out of this pool, so they
            // cannot help to reach three.
            Assert.True(regular.Count >= 3, $"pool {region}");
            Assert.DoesNotContain(regular, e => e.boss);
            // One enemy with one ranged card in any of its attack strings is enough for the pool.
            Assert.Contains(regular, e => e.possibleAttackActionIds.SelectMany(s => s).Any(id => _cards.GetAttackActionModel(id)!.ranged));

            var bosses = _enemies.GetCharactersOfRegion(BossPool(region));
            Assert.NotEmpty(bosses);
            Assert.All(bosses, b => Assert.True(b.boss));
        }
        // Catches enemies that no pool would ever offer. Region 12 passes as the boss pool of 2,
        // while region 7 matches neither list.
        Assert.All(AllEnemies, e => Assert.True(RegionPools.Contains(e.regionID) || RegionPools.Any(r => BossPool(r) == e.regionID), e.characterName));
        // At least one enemy must have a resistance other than zero; negative values count too.
        Assert.Contains(AllEnemies, e => e.statusResists.statusResists.Values.Any(r => r != 0f));
    }

    [Fact]
    public void Every_attack_string_names_existing_enemy_cards_chains_through_its_positions_and_opens_affordably()
    {
        foreach (var enemy in AllEnemies)
        {
            Assert.NotEmpty(enemy.possibleAttackActionIds);
            // An enemy holds several attack strings, each a list of card ids played in order.
            foreach (var chain in enemy.possibleAttackActionIds)
            {
                var where = $"{enemy.characterName} [{string.Join(",", chain)}]";
                Assert.True(chain.Count > 0, where);
                var cards = chain.Select(id => _cards.GetAttackActionModel(id)).ToList();
                // A missing id gives null, which the type check rejects here, so the steps below
                // can use the cards without checking again.
                Assert.All(cards, c => Assert.Equal(W.Enemy, Assert.IsType<AttackActionModel>(c).weaponType));
                // Only the opening card is measured against the enemy's maximum impetra; the cost
                // of the later cards is not added up.
                Assert.True(cards[0]!.impetra <= enemy.maximumImpetra, where);
                // Nothing comes before the first card, so it is tested against Any. After that
                // each card must accept the position in which the one before it ended, which makes
                // the order of ids matter.
                var previousEnd = AttackAction.TransitionPosition.Any;
                foreach (var card in cards)
                {
                    Assert.True(card!.CanChain(previousEnd), where);
                    previousEnd = card.endingPosition;
                }
            }
        }
    }

    [Fact]
    public void Enemy_records_are_complete()
    {
        foreach (var enemy in AllEnemies)
        {
            // Zero is not a valid enemy id, although it is one for cards.
            Assert.True(enemy.id > 0, enemy.characterName);
            Assert.True(enemy.health > 0 && enemy.impetra > 0, enemy.characterName);
            Assert.False(string.IsNullOrWhiteSpace(enemy.template), enemy.characterName);
            Assert.True(enemy.relicIds.Count <= 2, enemy.characterName);
        }
        // Guards against a table in which the relic column came out empty for everyone, which the
        // limit of two would let through.
        Assert.Contains(AllEnemies, e => e.relicIds.Count > 0);
    }

    [Fact]
    public void Enemy_relics_are_enemy_relics_of_the_relic_table_and_bosses_carry_their_phase_relic()
    {
        // Taken from the static instance, which relies on the controller added in the constructor.
        var relics = DatabaseController.instance!.relicDatabase;
        // True when any card in any of the enemy's attack strings is ranged. An unknown card id
        // counts as not ranged here instead of throwing.
        var ranged = (CharacterModel e) => e.possibleAttackActionIds.Any(s => s.Any(id => _cards.attackActionDictionary.Lookup(id)?.ranged == true));
        foreach (var enemy in AllEnemies)
        {
            foreach (var id in enemy.relicIds)
            {
                var relic = relics.relicDictionary.Lookup(id);
                Assert.True(relic != null, $"{enemy.characterName} carries relic {id}, which the relic table lacks");
                // Ids below the limit belong to the player's relics; the limit itself is already
                // an enemy id.
                Assert.True(relic.id >= RelicDatabase.PlayerRelicIdLimit, $"{enemy.characterName} carries a player relic");
                // Reads as an implication: a relic that needs ranged attacks is accepted only on
                // an enemy that has some, and other relics always pass.
                Assert.True(!relic.RangedRequired() || ranged(enemy), $"{enemy.characterName} has no ranged card for {relic.relicName}");
            }
            // Runs after the loop above has shown that each id exists, so the lookup can be used
            // without a null check.
            var phases = enemy.relicIds.Count(id => relics.relicDictionary.Lookup(id)!.passiveTexts.Any(p => p.kind == "BossPhaseTracker"));
            // A boss needs exactly one relic with the phase tracker and a regular enemy none, so a
            // second tracker on a boss fails as well.
            Assert.Equal(enemy.boss ? 1 : 0, phases);
        }
    }
}
