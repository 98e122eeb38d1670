using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.EndToEnd;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Relics;

/// <summary>Relics the player holds in a battle on the real battle scene, played by taps.</summary>
public sealed class RelicBattleTests
{
    private const int Frames = 30 * 60 * 2;

    private static RelicModel Relic(int id) => DatabaseController.instance!.relicDatabase.GetRelicModel(id)!;

    /// <summary>The first level of a new run against sturdy enemies, up to the player's first planning turn.</summary>
    private static BattleSceneGame Open(int seed = 3)
    {
        var game = new BattleSceneGame(seed);
        game.OpenBattle(atMenu: () =>
        {
            foreach (var r in DatabaseController.instance!.enemyDatabase.enemyDictionary.Values.Where(r => r.regionID == 1))
                r.health = r.maximumHealth = 80;
        });
        Assert.True(game.PlayUntil(() => game.Turns?.CurrentTurn is PlanningTurn && game.Player != null, 900), game.Describe());
        return game;
    }

    [Fact]
    public void A_hand_modifier_handed_out_twice_by_its_trigger_is_taken_back_whole()
    {
        using var game = Open();
        var fired = 0;
        EventManager.instance!.SubscribeToEvent(E.RelicTriggered, typeof(SendObjectEventArgs<int>), e =>
        {
            if (((SendObjectEventArgs<int>)e).value == Constants.PlayerID) fired++;
        });
        // After every turn with an attack in it, the player's cards deal 1 more.
        var relic = new RelicModel(9001, 0, 1, "Battle Rhythm", "", "", -1, 0, false,
            [new PassiveGroupText("OnAttackXTimes", ["GreaterThan", "0", "N", "ApplyAttackModifierTarget", "ModifyDamage", "1", "Any"])]);
        game.Player!.AddRelic(relic);
        var table = DatabaseController.instance!.attackActionDatabase;
        int Extra() => game.Hand!.attackCards.Sum(c => c.model.damageList.Sum() - table.GetAttackActionModel(c.model.id)!.damageList.Sum());

        Assert.True(game.PlayUntil(() => fired >= 2 || game.Outcomes.Count > 0, Frames), game.Frozen + "; " + game.Describe());
        Assert.Equal(2, fired);
        Assert.True(Extra() > 0);
        game.Player.RemoveRelic(relic.id);
        Assert.Equal(0, Extra());
    }

    [Fact]
    public void Two_speed_ups_leave_the_speed_as_it_was_once_both_are_gone()
    {
        using var game = Open();
        var player = game.Player!;
        // The hourglass (311) and the swift charm (1008) both make the holder move faster.
        player.AddRelic(Relic(311));
        player.AddRelic(Relic(1008));
        Assert.Equal(1.5f, player.animationSpeed);
        player.RemoveRelic(311);
        Assert.Equal(1.5f, player.animationSpeed);
        player.RemoveRelic(1008);
        Assert.Equal(1f, player.animationSpeed);
    }

    [Fact]
    public void A_lasting_weakness_from_a_cursed_relic_is_no_fault_at_the_planning_turns()
    {
        using var game = Open();
        // The rusted whetstone (100): a quarter more damage taken, always.
        game.Player!.AddRelic(Relic(100));
        var planning = 0;
        EventManager.instance!.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), e =>
        {
            if (((SendObjectEventArgs<Type>)e).value == typeof(PlanningTurn)) planning++;
        });
        Assert.True(game.PlayUntil(() => planning >= 3 || game.Outcomes.Count > 0, Frames), game.Frozen + "; " + game.Describe());
        Assert.True(planning >= 2, $"planning {planning}, outcomes {string.Join(",", game.Outcomes)}, frame {game.Headless.Frame}");
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void Duelists_guard_raises_a_shield_when_the_player_parries()
    {
        using var game = Open();
        game.Player!.AddRelic(Relic(23));
        var shields = new List<int>();
        EventManager.instance!.SubscribeToEvent(E.ModifyShieldOfID, typeof(SendObjectEventArgs<(int, int)>), e =>
        {
            var (id, amount) = ((SendObjectEventArgs<(int, int)>)e).value;
            if (id == Constants.PlayerID) shields.Add(amount);
        });
        Assert.True(game.PlayUntil(() => game.Parries > 0 && shields.Contains(1), Frames * 2), $"parries {game.Parries}; " + game.Describe());
    }
}
