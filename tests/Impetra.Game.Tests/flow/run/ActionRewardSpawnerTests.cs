/*
 * Drives the spawner that pays a card for the last enemy's death and rolls gear for dying enemies.
 * Battle wires it into a headless run, and the tests publish death events on the bus, step frames
 * where something must travel, and read the results from the events and log lines the run
 * recorded. GetMaxTier and LandingPoint are called directly, without a battle.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Run;

public sealed class ActionRewardSpawnerTests
{
    /// <summary>
    /// The loot service and the card template are in place before the spawner and its pool are
    /// used, and one frame runs before the first event. With a reward, card 3 is announced ahead of
    /// the positions. The player then stands at x -2 and enemies 1 to 3 at x 1 to 3, so three enemy
    /// deaths empty the field.
    /// </summary>
    private static (RunTurnHost run, ActionRewardSpawner spawner) Battle(bool withReward, ILevelLootTable? loot = null)
    {
        var run = new RunTurnHost();
        var host = run.Run.Foundation;
        if (loot != null) host.Host.Services.Replace(new RunLoot(_ => loot));
        host.Host.Templates.Register("Prefab/TestRewardCard", h => new GameObject("card", host: h));
        var spawner = host.Add<ActionRewardSpawner>("rewards");
        spawner.actionReward = host.Add<ObjectPool>("pool");
        spawner.actionReward.objectTemplate = "Prefab/TestRewardCard";
        host.Headless.RunFrame();
        var bus = run.Bus;
        if (withReward)
            bus.TriggerEvent(E.SetLevelReward, new SendObjectEventArgs<AttackActionModel>(run.Db.attackActionDatabase.GetAttackActionModel(3)!));
        bus.TriggerEvent(E.ReportPosition, new ReportPositionArgs(Constants.PlayerID, new Vector3(-2, 1, 0)));
        for (var id = 1; id <= 3; id++) bus.TriggerEvent(E.ReportPosition, new ReportPositionArgs(id, new Vector3(id, 1, 0)));
        return (run, spawner);
    }

    private static void Die(RunTurnHost run, int id) => run.Bus.TriggerEvent(E.NotifyDeath, new SendObjectEventArgs<int>(id));

    [Fact]
    public void Only_the_last_enemys_death_pays_the_card_which_joins_the_hand_when_it_reaches_the_player()
    {
        var (run, _) = Battle(withReward: true);
        using var _run = run;

        // Two of the three enemies die, with the player's death between them. That death must not
        // count towards the enemies, or the card would be paid with enemy 3 still standing.
        Die(run, 1);
        Die(run, Constants.PlayerID);
        Die(run, 2);
        Assert.Equal(0, run.Count(E.PauseGame));

        Die(run, 3);
        Assert.Equal([TurnSystem.PauseState.AttackAction], run.Values<TurnSystem.PauseState>(E.PauseGame));
        Assert.Equal(0, run.Count(E.AddAttackActionToPlayer));

        // Up by the spawn offset, then to the player: half a second each.
        run.Run.Foundation.Headless.RunFrames(4);
        // Four frames in, the card is still on its way; by the tenth it has arrived. Single also
        // fails if the card were handed over twice.
        Assert.Equal(0, run.Count(E.AddAttackActionToPlayer));
        run.Run.Foundation.Headless.RunFrames(6);
        Assert.Equal(3, run.Values<AttackActionModel>(E.AddAttackActionToPlayer).Single().id);
    }

    [Fact]
    public void A_level_without_a_reward_card_pays_nothing_and_holds_nothing()
    {
        var (run, _) = Battle(withReward: false);
        using var _run = run;

        for (var id = 1; id <= 3; id++) Die(run, id);
        run.Run.Foundation.Headless.RunFrames(12);

        Assert.Equal(0, run.Count(E.PauseGame) + run.Count(E.AddAttackActionToPlayer));
    }

    [Fact]
    public void A_last_death_of_a_combatant_that_never_took_a_slot_is_logged_and_the_card_waits_for_the_reported_enemy()
    {
        var (run, _) = Battle(withReward: true);
        using var _run = run;
        Die(run, 1);
        Die(run, 2);

        // Enemy 3 is the only one left, so this death is taken for the last one although 77 never
        // reported a position. Without a position nothing is paid, and the reward must survive for
        // enemy 3.
        Die(run, 77);
        Assert.Contains(run.Lines, l => l.Contains("Last enemy 77 is missing from character positions list!"));
        Assert.Equal(0, run.Count(E.PauseGame));

        Die(run, 3);
        Assert.Equal(1, run.Count(E.PauseGame));
    }

    /// <summary>
    /// Lower tiers win wherever they stand in the list: T4 before T3 still gives 3. With no gear
    /// modifier the cap is 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { GameMod.Mods.T2Gear, GameMod.Mods.T4Gear }, 2)]
    [InlineData(new[] { GameMod.Mods.T4Gear, GameMod.Mods.T3Gear }, 3)]
    [InlineData(new[] { GameMod.Mods.T4Gear }, 4)]
    [InlineData(new GameMod.Mods[0], 1)]
    public void The_modes_first_gear_tier_modifier_in_tier_order_caps_the_drops(GameMod.Mods[] mods, int tier) =>
        Assert.Equal(tier, ActionRewardSpawner.GetMaxTier(mods));

    /// <summary>
    /// The offset is 2r - 1, so 0 gives -1, 0.5 gives 0 and 0.999 gives 0.998.
    /// </summary>
    [Theory]
    [InlineData(0.0, -1f)]
    [InlineData(0.5, 0f)]
    [InlineData(0.999, 0.998f)]
    public void A_drop_lands_within_one_unit_of_its_slot_just_above_it(double r, float dx)
    {
        var spawner = new ActionRewardSpawner();
        var land = spawner.LandingPoint(new Vector3(3, 2, 0), r);
        Assert.Equal(3 + dx, land.X, 3);
        Assert.Equal(2 + spawner.floorOffset, land.Y, 5);
    }

    /// <summary>
    /// Records the arguments of each roll and returns no loot, so a test sees what was asked for
    /// without anything dropping.
    /// </summary>
    private sealed class CountingTable : ILevelLootTable
    {
        public readonly List<(GearLootTable.DropType, int, int)> rolls = new();

        public IReadOnlyList<ILevelLoot> RollLootTable(GearLootTable.DropType dropType, int rolls, int maxTier)
        {
            // The parameter hides the field of the same name, hence the qualifier.
            this.rolls.Add((dropType, rolls, maxTier));
            return [];
        }
    }

    [Fact]
    public void Gear_drops_roll_once_per_ordinary_enemy_twice_per_boss_and_never_before_gear_is_unlocked()
    {
        var table = new CountingTable();
        var (run, _) = Battle(withReward: false, loot: table);
        using var _run = run;
        run.Progress.GameModeID = 1;

        run.Bus.TriggerEvent(E.EnemyTypeDied, new EnemyDiedArgs(1, GearLootTable.DropType.Enemy));
        Assert.Empty(table.rolls);

        // The first death came before this unlock and left no roll. From here on only the player's
        // death is skipped.
        run.Services.features.Add(PlayerUnlockables.FeatureUnlocks.Gear);
        run.Bus.TriggerEvent(E.EnemyTypeDied, new EnemyDiedArgs(Constants.PlayerID, GearLootTable.DropType.Enemy));
        run.Bus.TriggerEvent(E.EnemyTypeDied, new EnemyDiedArgs(1, GearLootTable.DropType.Enemy));
        run.Bus.TriggerEvent(E.EnemyTypeDied, new EnemyDiedArgs(2, GearLootTable.DropType.Boss));

        // Each entry is drop type, number of rolls and highest tier. The tier of 2 is the cap
        // under game mode 1.
        Assert.Equal([(GearLootTable.DropType.Enemy, 1, 2), (GearLootTable.DropType.Boss, 2, 2)], table.rolls);
        Assert.Equal(0, run.Count(E.ResourceEvent));
    }
}
