/*
 * Runs one UseEnemyAttackTurn by hand, with no turn system and no battlefield behind it. Each test
 * builds the turn through Make, calls DoTurn, and reads what reached the bus from the effect and
 * spawn lists and the completion count. The recorded effect's callback stays in the test's hands,
 * so a test can change the scene between the start of the rally and the request for the summon.
 */
using System.Numerics;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Flow;

/// <summary>
/// The summon turn on a bare bus, up to the point where the battlefield would make the summon: when it ends at once,
/// when it waits for the rally, and when the level ends on the way.
/// </summary>
public sealed class UseEnemyAttackTurnTests : IDisposable
{
    private readonly FlowScene _scene = new();
    private readonly List<EffectArgs> _effects = [];
    private readonly List<CreateTempEnemyArgs> _spawns = [];
    private int _completions;

    /// <summary>
    /// Builds a new record per call and leaves possibleAttackActions null, so a test can tell the
    /// turn's own copy, which has them filled in, from the record it was given.
    /// </summary>
    private static CharacterModel Record() => new(31, "Ice Golem", 3, 22, 22, 6, 6, 0, "iceGolem",
        [[1017], [1017, 1017]], [], [], false, false, null, null, null, null, null);

    /// <summary>
    /// Passes the target list on as it is, so a test that clears its list later changes what the
    /// turn sees. The completion handler also checks that the turn does not ask to be queued again.
    /// </summary>
    private UseEnemyAttackTurn Make(List<int>? targets, CharacterModel? record = null)
    {
        var turn = new UseEnemyAttackTurn(7, record ?? Record(), new Vector3(2, 0, 0), targets, 0.5f);
        turn.OnTurnComplete += (_, requeue) =>
        {
            Assert.False(requeue);
            _completions++;
        };
        return turn;
    }

    /// <summary>
    /// Subscribing to PlayEffect matters beyond recording: with a listener the turn waits for the
    /// callback, without one it asks for the summon at once.
    /// </summary>
    private void ListenForEffectAndSpawn()
    {
        _scene.Bus.SubscribeToEvent(E.PlayEffect, typeof(EffectArgs), e => _effects.Add((EffectArgs)e));
        _scene.Bus.SubscribeToEvent(E.CreateTempEnemy, typeof(CreateTempEnemyArgs), e => _spawns.Add((CreateTempEnemyArgs)e));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_targets_the_turn_completes_at_once_and_summons_nothing(bool missingList)
    {
        ListenForEffectAndSpawn();
        var turn = Make(missingList ? null : []);

        turn.DoTurn();

        Assert.Equal(1, _completions);
        Assert.Empty(_effects);
        Assert.Empty(_spawns);
    }

    [Fact]
    public void The_rally_plays_at_the_caller_and_the_summon_is_asked_for_halfway_through_it()
    {
        ListenForEffectAndSpawn();
        var record = Record();
        var turn = Make([Constants.PlayerID], record);

        turn.DoTurn();

        var effect = Assert.Single(_effects);
        Assert.Equal((7, EffectController.Effects.Rally, new Vector3(2, 0, 0)), (effect.callerID, effect.effectType, effect.castPosition));
        Assert.Empty(_spawns);
        Assert.Equal(0, _completions);

        // Stands in for the effect player reaching the point in the rally where it calls back.
        effect.callback!();

        var spawn = Assert.Single(_spawns);
        // The turn summons from its own copy: the caller's record is left as it was.
        Assert.NotSame(record, spawn.model);
        Assert.Equal(record.template, spawn.model.template);
        Assert.NotNull(spawn.model.possibleAttackActions);
        Assert.Null(record.possibleAttackActions);
        // No battlefield answered: the turn does not wait for a summon that will never come.
        Assert.Equal(1, _completions);
    }

    [Theory]
    [InlineData("before the turn")]
    [InlineData("during the rally")]
    [InlineData("targets gone during the rally")]
    public void A_level_ended_or_a_target_gone_before_the_summon_arrives_summons_nothing(string when)
    {
        ListenForEffectAndSpawn();
        var targets = new List<int> { Constants.PlayerID };
        var turn = Make(targets);
        if (when == "before the turn") _scene.Publish(E.GameOver, new SendObjectEventArgs<bool>(true));

        turn.DoTurn();
        if (when == "during the rally") _scene.Publish(E.GameOver, new SendObjectEventArgs<bool>(false));
        if (when == "targets gone during the rally") targets.Clear();
        // When the level ended before the turn, no effect was recorded and this loop does nothing,
        // so the one completion must have come from DoTurn itself.
        foreach (var effect in _effects) effect.callback!();

        Assert.Equal(when == "before the turn" ? 0 : 1, _effects.Count);
        Assert.Empty(_spawns);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void With_no_effect_player_in_the_scene_the_summon_is_asked_for_at_once()
    {
        // Only the spawn request has a listener here; PlayEffect goes unanswered.
        _scene.Bus.SubscribeToEvent(E.CreateTempEnemy, typeof(CreateTempEnemyArgs), e => _spawns.Add((CreateTempEnemyArgs)e));
        var turn = Make([Constants.PlayerID]);

        turn.DoTurn();

        Assert.Single(_spawns);
        Assert.Equal(1, _completions);
    }

    public void Dispose() => _scene.Dispose();
}
