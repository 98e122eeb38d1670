using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// Listeners end with their owners: played level after level, the bus's listener count of every event is taken at
/// the start of each planning cycle, and no event gains listeners from one cycle to the next.
/// </summary>
public sealed class ListenerCountTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private sealed class Level
    {
        public string Where = "";
        public bool Boss;
        public readonly List<Dictionary<E, int>> Cycles = new();
        public readonly List<int> Combatants = new();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20261226)]
    public void No_event_gains_listeners_from_one_planning_cycle_to_the_next_over_several_levels(int seed)
    {
        using var game = new BattleSceneGame(seed);
        var levels = new List<Level>();
        var owner = new object();
        game.Game.Scenes.SceneLoaded += _ =>
        {
            if (EventManager.instance is not { } bus) return;
            var progress = game.Saves.levelProgress;
            var level = new Level
            {
                Where = progress.regionNumber + "." + progress.levelNumber,
                Boss = DatabaseController.instance?.levelDatabase.GetLevelModel(progress.regionNumber, progress.levelNumber)?.levelType == LevelModel.LevelType.Boss,
            };
            levels.Add(level);
            // Subscribed after the scene's own components, so every sample is taken once they have all heard it.
            bus.Subscribe<SendObjectEventArgs<Type>>(owner, E.TurnChange, e =>
            {
                if (!TurnClass.Is<PlanningTurn>(e.value)) return;
                level.Cycles.Add(new Dictionary<E, int>(bus.ListenerCounts()));
                level.Combatants.Add(game.All<Impetra.Game.Combat.CharacterController>().Count(c => !c.GameObject.IsDestroying && c.health > 0));
            });
        };
        game.OpenBattle();

        Assert.True(game.PlayLevels(12, 30 * 60 * 6), game.Frozen);

        // A boss takes on its next phase at a rest, with the listeners of its new attacks: its level is not sampled.
        var played = levels.Where(l => !l.Boss && l.Cycles.Count >= 3).ToList();
        Assert.True(played.Count >= 3, $"only {played.Count} levels with three planning cycles or more");
        foreach (var (level, n) in played.Select((l, i) => (l, i)))
        {
            output.WriteLine($"level {n} ({level.Where}): totals " + string.Join(" ", level.Cycles.Select(c => c.Values.Sum())) +
                "; combatants " + string.Join(" ", level.Combatants));
            for (var i = 1; i < level.Cycles.Count; i++)
            {
                // A combatant joining mid-level (a summon) brings its own listeners, one that fell takes its own away;
                // with the same combatants, every count must be the same as a cycle ago.
                var joined = level.Combatants[i] > level.Combatants[i - 1];
                if (joined) continue;
                var same = level.Combatants[i] == level.Combatants[i - 1];
                foreach (var (e, count) in level.Cycles[i])
                {
                    var earlier = level.Cycles[i - 1].GetValueOrDefault(e);
                    Assert.True(same ? count == earlier : count <= earlier,
                        $"level {n} ({level.Where}), cycle {i}: {e} went from {earlier} to {count} listeners with {level.Combatants[i]} combatants");
                }
            }
        }
    }
}
