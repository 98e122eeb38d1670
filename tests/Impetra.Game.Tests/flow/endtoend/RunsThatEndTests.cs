using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>Whole runs and levels that once stopped for good on a turn waiting for an event that never came.</summary>
public sealed class RunsThatEndTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Thorn Mail strikes back at the enemy in the middle of the enemy's own attack.</summary>
    [Fact]
    public void A_run_that_holds_thorn_mail_ends_and_every_struck_enemy_ends_its_turn()
    {
        using var game = new BattleSceneGame(8);
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn && game.Player != null, 900));
        // Held from the first level on, as a bought relic is: the player's and the run's.
        game.Player!.AddRelic(DatabaseController.instance!.relicDatabase.GetRelicModel(26)!);
        game.Saves.playerLoadout.playerRelics.Add(26);
        var struck = 0;
        void Count() => EventManager.instance!.SubscribeToEvent(EventManager.EventTypes.AttackInitiated, typeof(AttackEventArgs), e =>
        {
            if (e is AttackEventArgs { attackStart: true, weaponType: AttackActionTypes.Weapon.Relic } a && a.attackerID == Constants.PlayerID) struck++;
        });
        Count();
        game.Game.Scenes.SceneLoaded += _ => Count();

        var end = game.PlayRun(revive: true, maxFramesPerLevel: RunSweep.FramesPerLevel);

        output.WriteLine($"{end}; thorns struck {struck} times; levels {string.Join(" ", game.LevelsPlayed.Select(l => l.region + "." + l.level))}");
        Assert.True(end != null, game.Frozen + "; turns: " + string.Join(",", game.TurnsSeen.TakeLast(12)) + "; " + game.Describe());
        Assert.Empty(game.Faults);
        Assert.True(struck > 0, "the thorns never struck");
    }

    /// <summary>
    /// Seeded runs that once never ended, each checked to reach the level where it stuck.
    /// A hit on a combatant in the middle of its own attack once replaced the attack clip whose end the turn waits
    /// for: the player struck by a dark archer's free shot during the player's attack (398), and a dark archer struck
    /// by the player during its free shot (553).
    /// Ice golems with Thick Hide against a player holding the cursed Splintered Maul (1638, 762): every hit of the
    /// sharp cards (2 weakened to 1) comes out at 0 after the hide's quarter, so only blunt cards reach the golem. The
    /// scripted player went on playing the sharp card it could afford every cycle and the level never ended; it now
    /// rests for a card that reaches the target.
    /// </summary>
    [Theory]
    [InlineData(398, "3.4")]
    [InlineData(553, null)]
    [InlineData(1638, "3.2")]
    [InlineData(762, "3.6")]
    public void A_seeded_run_that_once_never_ended_ends(int seed, string? stuckLevel)
    {
        var result = RunSweep.Play(seed);
        output.WriteLine(result.ToString());
        Assert.True(result.Ok, result + "\n" + result.Detail);
        if (stuckLevel != null) Assert.Contains(stuckLevel, result.Levels.Split(' '));
    }

    /// <summary>A turn whose event is lost is given up with an error naming it, and the level plays on to its end.</summary>
    [Fact]
    public void A_turn_whose_event_never_comes_is_ended_with_an_error_and_the_battle_goes_on()
    {
        using var game = new BattleSceneGame(3);
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn && game.Player != null, 900));
        var lost = Guid.NewGuid();
        EventManager.instance!.TriggerEvent(EventManager.EventTypes.PrependTurn, new SendObjectEventArgs<ITurnEvent>(new GuidListener(lost)));

        Assert.True(game.PlayLevel(RunSweep.FramesPerLevel), game.Frozen);

        var error = Assert.Single(game.Faults);
        Assert.Contains("[ERROR][turnSystem] GuidListener has waited 30 s for GuidComplete of " + lost.ToString("D"), error);
    }

    /// <summary>
    /// The cursed whetstone makes its holder take a quarter more damage from the first turn of every cycle until the
    /// next cycle starts: that is no fault, and the level ends with no error in the log.
    /// </summary>
    [Fact]
    public void A_level_played_with_the_cursed_whetstone_logs_no_error()
    {
        using var game = new BattleSceneGame(8);
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn && game.Player != null, 900));
        game.Player!.AddRelic(DatabaseController.instance!.relicDatabase.GetRelicModel(100)!);
        var cycles = 0;
        EventManager.instance!.SubscribeToEvent(EventManager.EventTypes.TurnChange, typeof(SendObjectEventArgs<Type>), e =>
        {
            if (((SendObjectEventArgs<Type>)e).value == typeof(PlanningTurn)) cycles++;
        });

        Assert.True(game.PlayLevel(RunSweep.FramesPerLevel), game.Frozen);

        Assert.True(cycles >= 2, "the level ended within one cycle");
        Assert.Empty(game.Faults);
    }
}
