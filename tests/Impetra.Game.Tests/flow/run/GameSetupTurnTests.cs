/*
 * Runs GameSetupTurn on single levels and checks what it publishes: enemies, player, deck, reward
 * card, shop goods and room props. Each test adds a level and its enemy pool to a RunTurnHost,
 * optionally fills the snapshot of an interrupted battle, runs the turn and reads the recorded
 * events. The published list grows with each turn, so tests that look for a single result after
 * several turns clear it first.
 */
using Impetra.Game.Foundation;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Run;

public sealed class GameSetupTurnTests
{
    /// <summary>
    /// Single makes this a check as well: it throws unless exactly one CreateEnemy event has been
    /// recorded since the list was last cleared.
    /// </summary>
    private static List<CharacterModel> Enemies(RunTurnHost run) => run.Values<List<CharacterModel>>(E.CreateEnemy).Single();

    [Fact]
    public void A_resumed_battle_restores_the_living_enemies_of_the_snapshot_in_order_and_draws_nothing()
    {
        using var run = new RunTurnHost();
        var level = run.AddLevel(LevelModel.LevelType.Enemy, 3, 1, 90);
        // Enemy 7 is the only one sharing the level's 90, so a fresh draw could bring nothing
        // else. The enemies with 91 can only come from the snapshot.
        run.AddEnemy(7, 90);
        // The copy keeps the health changes below out of the database record.
        var wounded = run.AddEnemy(51, 91, health: 6).DeepCopy();
        wounded.health = 2;
        var dead = run.AddEnemy(52, 91).DeepCopy();
        dead.health = 0;
        var fresh = run.AddEnemy(53, 91).DeepCopy();
        // The snapshot names the level's own type and its place, region 9 level 1.
        run.Snapshot.levelType = level.levelType;
        (run.Snapshot.regionNumber, run.Snapshot.levelNumber) = (9, 1);
        run.Snapshot.characterModels = [wounded, dead, fresh];

        Assert.True(RunTurnHost.Completes(new GameSetupTurn(1f)));

        var enemies = Enemies(run);
        // The record with health 0 is left out and the others keep their order. The level asks for
        // three enemies, yet the gap is not filled by a draw.
        Assert.Equal([wounded, fresh], enemies);
        Assert.Equal(2, enemies[0].health);
        // The restored records get their card and relic lists rebuilt.
        Assert.Equal([1000, 1001], enemies[0].possibleAttackActions!.Single().Select(c => c.id));
    }

    [Fact]
    public void A_restart_mid_battle_brings_back_the_same_enemies_but_a_new_run_draws_afresh()
    {
        using var run = new RunTurnHost();
        run.Progress.tutorialComplete = true;
        run.Progress.inProgress = true;
        var level = run.AddLevel(LevelModel.LevelType.Enemy, 2, 1, 90);
        run.AddEnemy(7, 90);
        var hurt = run.AddEnemy(60, 92).DeepCopy();
        hurt.health = 1;
        run.Snapshot.levelType = LevelModel.LevelType.Enemy;
        (run.Snapshot.regionNumber, run.Snapshot.levelNumber) = (9, 1);
        run.Snapshot.characterModels = [hurt];

        // The turn runs twice to show that restoring does not use up the snapshot: both sets must
        // hold the hurt enemy alone, although the level asks for two.
        new GameSetupTurn(0f).DoTurn();
        new GameSetupTurn(0f).DoTurn();
        var sets = run.Values<List<CharacterModel>>(E.CreateEnemy).ToList();
        Assert.All(sets, s => Assert.Equal([hurt], s));

        // The run is lost and a new one starts (from the menu or the game-over screen's retry) on the same place.
        run.Progress.inProgress = false;
        // This turn runs while no run is in progress, and after it the old snapshot must no longer
        // be restored. The place is set again afterwards so that the next setup meets the same
        // level.
        new TurnSetupTurn().DoTurn();
        (run.Progress.regionNumber, run.Progress.levelNumber) = (9, 1);
        run.Published.Clear();
        new GameSetupTurn(0f).DoTurn();

        var enemies = Enemies(run);
        // Two enemies with id 7 prove a fresh draw, since the snapshot held just one with id 60.
        Assert.Equal(level.numEnemies, enemies.Count);
        Assert.All(enemies, e => Assert.Equal(7, e.id));
        Assert.DoesNotContain(hurt, enemies);
    }

    [Fact]
    public void A_pool_of_one_record_fills_the_level_with_copies_of_it()
    {
        // Four places and one record go past the usual limit of three copies. The level is filled
        // anyway, and the log says so.
        using var run = new RunTurnHost();
        run.AddLevel(LevelModel.LevelType.Enemy, 4, 1, 90);
        var only = run.AddEnemy(7, 90);

        Assert.True(RunTurnHost.Completes(new GameSetupTurn(0f)));

        var enemies = Enemies(run);
        Assert.Equal(4, enemies.Count);
        Assert.All(enemies, e => Assert.Equal(7, e.id));
        // Each is its own copy: the shared record never takes a level's changes.
        Assert.Equal(4, enemies.Distinct().Count());
        Assert.DoesNotContain(only, enemies);
        Assert.Contains(run.Lines, l => l.Contains("only one of its pool"));
    }

    /// <summary>
    /// Six places shared by two records with at most three copies each leave only one outcome,
    /// three and three. Ten rounds are run because the draw is random, and the list is cleared each
    /// time so that Enemies finds one event.
    /// </summary>
    [Fact]
    public void No_record_is_drawn_a_fourth_time_while_the_pool_has_another()
    {
        using var run = new RunTurnHost();
        run.AddLevel(LevelModel.LevelType.Enemy, 6, 1, 90);
        run.AddEnemy(7, 90);
        run.AddEnemy(8, 90);

        for (var i = 0; i < 10; i++)
        {
            run.Published.Clear();
            new GameSetupTurn(0f).DoTurn();
            var enemies = Enemies(run);
            Assert.Equal(3, enemies.Count(e => e.id == 7));
            Assert.Equal(3, enemies.Count(e => e.id == 8));
        }
    }

    [Fact]
    public void An_empty_pool_is_logged_the_level_has_no_enemies_and_the_turn_completes()
    {
        using var run = new RunTurnHost();
        run.AddLevel(LevelModel.LevelType.Elite, 3, 1, 99);

        Assert.True(RunTurnHost.Completes(new GameSetupTurn(0f)));

        // The event is still published, with an empty list. With no first enemy there is nobody to
        // title, but the level info goes out as usual.
        Assert.Empty(Enemies(run));
        Assert.Equal(0, run.Count(E.DisplayBossTitle));
        Assert.Contains(run.ErrorLines, l => l.Contains("enemy pool of region 90 is empty"));
        Assert.Single(run.Values<LevelModel>(E.SetLevelInfo));
    }

    [Fact]
    public void A_boss_level_titles_its_first_enemy_as_elite_and_offers_no_reward_card()
    {
        using var run = new RunTurnHost();
        run.AddLevel(LevelModel.LevelType.Boss, 1, 8, 95);
        run.AddEnemy(1030, 95, health: 40, boss: true);

        new GameSetupTurn(0f).DoTurn();

        var boss = Enemies(run).Single();
        // The elite mark belongs to the level's copy. The database record for 1030 must stay
        // unmarked, or later levels would draw it as an elite.
        Assert.True(boss.elite);
        Assert.Same(boss, run.Values<CharacterModel>(E.DisplayBossTitle).Single());
        Assert.Equal(0, run.Count(E.SetLevelReward));
        Assert.False(run.Db.enemyDatabase.enemyDictionary.Lookup(1030)!.elite);
    }

    [Fact]
    public void An_elite_level_opens_with_its_elite_and_reports_its_relics_and_an_ordinary_level_has_a_reward_card()
    {
        using var run = new RunTurnHost();
        run.AddLevel(LevelModel.LevelType.Elite, 3, 1, 90);
        run.AddEnemy(7, 90, health: 4);
        run.AddEnemy(8, 90, health: 4);

        new GameSetupTurn(0f).DoTurn();

        var enemies = Enemies(run);
        Assert.Equal(3, enemies.Count);
        // The elite takes the first of the three places and the rest stay ordinary. Its maximum
        // health is 10, although the pool's records were added with 4.
        Assert.True(enemies[0].elite);
        Assert.StartsWith("Elite ", enemies[0].characterName);
        Assert.Equal(10, enemies[0].maximumHealth);
        Assert.All(enemies.Skip(1), e => Assert.False(e.elite));
        // The relics are reported under the elite's own id and must match those on the published
        // enemy.
        var (id, relics) = run.Values<(int, List<int>)>(E.ReportEliteEnemyRelics).Single();
        Assert.Equal(enemies[0].id, id);
        Assert.Equal(enemies[0].relicIds, relics);
        Assert.Same(enemies[0], run.Values<CharacterModel>(E.DisplayBossTitle).Single());
        var reward = run.Values<AttackActionModel>(E.SetLevelReward).Single();
        // The reward must be a card the player does not hold yet, and here it is a sword card.
        Assert.DoesNotContain(reward.id, run.Loadout.playerDeck);
        Assert.Equal(AttackActionTypes.Weapon.Sword, reward.weaponType);
    }

    /// <summary>
    /// The elite counts towards the level's number of enemies, so with one place no ordinary enemy
    /// joins it.
    /// </summary>
    [Fact]
    public void An_elite_level_of_one_enemy_has_the_elite_alone()
    {
        using var run = new RunTurnHost();
        run.AddLevel(LevelModel.LevelType.Elite, 1, 1, 90);
        run.AddEnemy(7, 90);

        new GameSetupTurn(0f).DoTurn();

        Assert.True(Enemies(run).Single().elite);
    }

    [Fact]
    public void The_player_gets_gear_relics_first_and_the_deck_is_dealt_in_order_with_the_most_held_weapon_animated()
    {
        using var run = new RunTurnHost();
        run.AddLevel(LevelModel.LevelType.Boss, 1, 8, 95);
        run.AddEnemy(1030, 95, boss: true);
        // The second relic goes to gear and the first to the player, so sorting by id would give
        // the wrong order. Gear relics must lead whatever their ids are.
        var relicIds = run.Db.relicDatabase.relicDictionary.Keys.Where(k => k < 1000).Take(2).ToList();
        run.Loadout.gearRelics = [relicIds[1]];
        run.Loadout.playerRelics = [relicIds[0]];
        // Two sword cards and two axe cards, sword first.
        run.Loadout.playerDeck = [0, 20, 1, 21];

        new GameSetupTurn(0f).DoTurn();

        var player = run.Values<CharacterModel>(E.CreatePlayer).Single();
        Assert.Same(run.Loadout.playerModel, player);
        Assert.Equal([relicIds[1], relicIds[0]], player.relics.Select(r => r.id));
        Assert.Equal([0, 20, 1, 21], run.Values<AttackActionModel>(E.AddAttackActionToPlayer).Select(c => c.id));
        // Swords and axes tie at two cards each, and the weapon that comes first in the deck wins.
        Assert.Equal(AttackActionTypes.Weapon.Sword, run.Values<AttackActionTypes.Weapon>(E.SetDefaultPlayerAnimation).Single());
    }

    /// <summary>
    /// The expected events are listed in the order they must be published, not just as a set.
    /// </summary>
    [Theory]
    [InlineData(LevelModel.LevelType.Shop, new[] { E.CreateShopItems, E.CreateExitPost })]
    [InlineData(LevelModel.LevelType.SecretShop, new[] { E.CreateShopItems, E.CreateExitPost, E.CreateSignPost })]
    [InlineData(LevelModel.LevelType.CursedTreasure, new[] { E.CreateRelicPedestals, E.CreateExitPost })]
    [InlineData(LevelModel.LevelType.QuestNPC, new[] { E.CreateEnemy, E.CreateHiddenExitPost })]
    [InlineData(LevelModel.LevelType.CrossRoads, new[] { E.CreateEnemy, E.CreateHiddenExitPost, E.SetBackgroundImage })]
    public void Rooms_get_their_props_and_no_reward_card(LevelModel.LevelType type, E[] expected)
    {
        using var run = new RunTurnHost();
        run.AddLevel(type, 2, 1, 90);
        // Unlocks every relic in the table, so the shop and the pedestals have enough to choose
        // from.
        run.Run.Context.fakeAccount.unlocked.UnionWith(run.Db.relicDatabase.relicDictionary.Keys);

        new GameSetupTurn(0f).DoTurn();

        var props = new[] { E.CreateShopItems, E.CreateRelicPedestals, E.CreateEnemy, E.CreateExitPost, E.CreateSignPost, E.CreateHiddenExitPost, E.SetBackgroundImage };
        // Other events of the turn are dropped before the comparison, so only the props and their
        // order count.
        Assert.Equal(expected, run.Published.Select(p => p.type).Where(props.Contains));
        Assert.Equal(0, run.Count(E.SetLevelReward));
        if (type == LevelModel.LevelType.CrossRoads)
            Assert.Equal("Backgrounds/testValeCrossroads", run.Values<string>(E.SetBackgroundImage).Single());
        // The level asks for two, but these rooms hold one Survivor, sent through the same event
        // as enemies.
        if (type is LevelModel.LevelType.QuestNPC or LevelModel.LevelType.CrossRoads)
            Assert.Equal("Survivor", Enemies(run).Single().characterName);
        if (type is LevelModel.LevelType.Shop or LevelModel.LevelType.CursedTreasure)
        {
            var items = run.Values<List<RelicModel>>(type == LevelModel.LevelType.Shop ? E.CreateShopItems : E.CreateRelicPedestals).Single();
            // Here the level's number of 2 sets how many relics are offered.
            Assert.Equal(2, items.Count);
        }
    }

    [Fact]
    public void A_resumed_shop_offers_exactly_the_items_left_in_the_snapshot()
    {
        // The level asks for three items but the snapshot has two left, so a shop that restocked
        // would show a third. Each item is stored as a pair of its id and 1.
        using var run = new RunTurnHost();
        run.AddLevel(LevelModel.LevelType.Shop, 3, 1, 90);
        var left = run.Db.relicDatabase.relicDictionary.Keys.Where(k => k < 1000).Skip(3).Take(2).ToList();
        run.Snapshot.levelType = LevelModel.LevelType.Shop;
        (run.Snapshot.regionNumber, run.Snapshot.levelNumber) = (9, 1);
        run.Snapshot.objectIdHealth = left.Select(id => (id, 1)).ToList();

        new GameSetupTurn(0f).DoTurn();

        Assert.Equal(left, run.Values<List<RelicModel>>(E.CreateShopItems).Single().Select(r => r.id));
    }

    [Fact]
    public void A_run_on_a_mode_the_table_lacks_is_logged_and_set_up_without_modifiers()
    {
        using var run = new RunTurnHost();
        // No mode has the number 77. The turn must log this and still draw both enemies instead of
        // stopping.
        run.Progress.GameModeID = 77;
        run.AddLevel(LevelModel.LevelType.Elite, 2, 1, 90);
        run.AddEnemy(7, 90);
        run.AddEnemy(8, 90);

        Assert.True(RunTurnHost.Completes(new GameSetupTurn(0f)));

        Assert.Equal(2, Enemies(run).Count);
        Assert.Contains(run.Lines, l => l.Contains("no game mode 77"));
    }
}
