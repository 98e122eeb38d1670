using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// An enemy with the summoning horn on the real battle screen: after each of its turns a temporary enemy appears,
/// attacks the player in one turn of its own and leaves; the level is won by killing the real enemies.
/// </summary>
public sealed class SummonTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public const int HornRelic = 1004;

    /// <summary>What the test saw of the summons: each summon's id, its turns and the targets of its attacks.</summary>
    private sealed class SummonWatch
    {
        public readonly List<int> Summons = [];
        public readonly Dictionary<int, int> Turns = [];
        public readonly Dictionary<int, List<int>> Targets = [];
        public readonly List<int> Completed = [];
        public readonly List<int> ActionsSubmittedBy = [];
        public int PrependedSummonTurns;
    }

    private static SummonWatch Watch(BattleSceneGame game)
    {
        var watch = new SummonWatch();
        var bus = EventManager.instance!;
        bus.SubscribeToEvent(E.PrependTurn, typeof(SendObjectEventArgs<ITurnEvent>), e =>
        {
            var turn = ((SendObjectEventArgs<ITurnEvent>)e).value;
            if (turn is UseEnemyAttackTurn) watch.PrependedSummonTurns++;
            if (turn is CharacterTurn ct && !watch.Summons.Contains(ct.characterID)) watch.Summons.Add(ct.characterID);
        });
        bus.SubscribeToEvent(E.StartTurn, typeof(TurnActionRegistrationEventArgs), e =>
        {
            var id = ((TurnActionRegistrationEventArgs)e).characterID;
            if (watch.Summons.Contains(id)) watch.Turns[id] = watch.Turns.GetValueOrDefault(id) + 1;
        });
        bus.SubscribeToEvent(E.AttackIntent, typeof(AttackIntentArgs), e =>
        {
            var a = (AttackIntentArgs)e;
            if (watch.Summons.Contains(a.attackerID))
            {
                if (!watch.Targets.TryGetValue(a.attackerID, out var list)) watch.Targets[a.attackerID] = list = [];
                list.AddRange(a.targetIDs);
            }
        });
        bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), e =>
        {
            var id = ((SendObjectEventArgs<int>)e).value;
            if (watch.Summons.Contains(id)) watch.Completed.Add(id);
        });
        _ = game;
        return watch;
    }

    /// <summary>The battle scene with the effect player the rally needs, and the horn on the level's first enemy.</summary>
    private static (BattleSceneGame game, CharacterController owner) OpenWithHorn(int seed)
    {
        var game = new BattleSceneGame(seed);
        game.OpenBattle();
        new GameObject("EffectController", host: game.Game).AddComponent<EffectController>();
        Assert.True(game.PlayUntil(() => game.Enemies.Any() && game.Turns?.CurrentTurn is PlanningTurn, 900), game.Frozen);
        var owner = game.Enemies.First();
        owner.AddRelic(DatabaseController.instance!.relicDatabase.GetRelicModel(HornRelic)!);
        return (game, owner);
    }

    private static bool Alive(BattleSceneGame game, int id) =>
        game.All<CharacterController>().Any(c => c.CharacterID == id && !c.GameObject.IsDestroying);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_horned_enemy_summons_after_its_turn_and_the_summon_attacks_once_then_leaves(int seed)
    {
        var (game, owner) = OpenWithHorn(seed);
        using var _ = game;
        var watch = Watch(game);
        var realIDs = game.Enemies.Select(e => e.CharacterID).ToList();
        var counted = new List<int>();
        EventManager.instance!.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), e =>
        {
            if (!TurnClass.Is<PlanningTurn>(((SendObjectEventArgs<Type>)e).value)) return;
            // Whoever answers the planning's roll call must be fought to win; a summon never is.
            EventManager.instance!.TriggerEvent(E.RequestAllIDs, new RequestAllIDArgs(id => counted.Add(id)));
        });

        // The first summon: it appears, faces the player, and is gone once its turn is over.
        Assert.True(game.PlayUntil(() => watch.Completed.Count > 0, 30 * 60 * 3), game.Frozen + " " + game.Describe());
        var first = watch.Summons[0];
        game.Headless.RunFrame();
        Assert.False(Alive(game, first));
        // Its icon leaves the time bar with it; the bar itself was never asked to run to it.
        Assert.DoesNotContain(game.Find<TimeBar>()!.timeBarUnits, u => u.characterID == first);
        Assert.Equal(1, watch.Turns[first]);
        Assert.All(watch.Targets[first], t => Assert.Equal(Constants.PlayerID, t));

        var ended = game.PlayLevel(30 * 60 * 6);

        output.WriteLine($"seed {seed}: summons {watch.Summons.Count}, outcome {string.Join(",", game.Outcomes)}, frames {game.Headless.Frame}");
        Assert.True(ended, game.Frozen + " " + game.Describe());
        Assert.True(game.Outcomes[^1], "the guarding player wins the level");
        Assert.Equal(watch.PrependedSummonTurns, watch.Summons.Count);
        Assert.All(watch.Summons, id =>
        {
            Assert.Equal(1, watch.Turns.GetValueOrDefault(id));
            Assert.DoesNotContain(id, counted);
        });
        Assert.Contains(owner.CharacterID, realIDs);
        game.Headless.RunFrame();
        Assert.DoesNotContain(game.All<CharacterController>(), c => c.Temporary);
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void A_summon_called_before_the_level_ends_leaves_without_attacking()
    {
        var (game, _) = OpenWithHorn(1);
        using var g = game;
        var watch = Watch(game);

        // The summon has arrived and its turn waits at the head of the queue: the level is decided now.
        Assert.True(game.PlayUntil(() => watch.Summons.Count > 0, 30 * 60 * 3), game.Frozen + " " + game.Describe());
        var summon = watch.Summons[0];
        Assert.True(Alive(game, summon));
        EventManager.instance!.TriggerEvent(E.GameOver, new SendObjectEventArgs<bool>(true));
        game.Headless.RunFrames(30);

        Assert.False(Alive(game, summon));
        Assert.False(watch.Turns.ContainsKey(summon));
        Assert.False(watch.Targets.ContainsKey(summon));
        Assert.Contains(game.Host.Log, l => l.text.Contains(summon + " has already died or been stunned, skipping turn.", StringComparison.Ordinal));
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void A_summon_leaves_with_the_relics_it_brought()
    {
        var (game, _) = OpenWithHorn(7);
        using var g = game;
        var watch = Watch(game);
        var bus = EventManager.instance!;
        var horn = DatabaseController.instance!.relicDatabase.GetRelicModel(HornRelic)!;
        var given = false;
        bus.SubscribeToEvent(E.PrependTurn, typeof(SendObjectEventArgs<ITurnEvent>), e =>
        {
            // The first summon comes with a horn of its own, which listens for the level's end while it stands.
            if (given || ((SendObjectEventArgs<ITurnEvent>)e).value is not UseEnemyAttackTurn turn) return;
            given = true;
            turn.modelToSummon.relics.Add(horn);
        });
        var listeners = new List<(int summons, int count)>();
        bus.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), e =>
        {
            if (TurnClass.Is<PlanningTurn>(((SendObjectEventArgs<Type>)e).value)) listeners.Add((watch.Summons.Count, bus.ListenerCount(E.GameOver)));
        });

        Assert.True(game.PlayUntil(() => listeners.Count > 0 && listeners[^1].summons > 0, 30 * 60 * 3), game.Frozen + " " + game.Describe());

        Assert.True(given);
        Assert.DoesNotContain(game.All<CharacterController>(), c => c.Temporary);
        Assert.Equal(listeners[0].count, listeners[^1].count);
        Assert.Empty(game.Faults);
    }
}
