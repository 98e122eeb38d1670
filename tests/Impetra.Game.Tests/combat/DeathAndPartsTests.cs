/*
 * Covers what happens around a fight: death and its hold on the turn loop, the combatant's numeric
 * state, the animation queue, the layout and filling of the battlefield, and sound playback.
 * Combat tests run on a stage with a player and an enemy, while animation and sound tests use a
 * bare host through FoundationHostScope. Most act by publishing an event or setting a property,
 * step frames where time matters, and then read recorded events, log lines or the object's state.
 * Time advances in fixed steps, so delays can be checked by counting frames.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Xunit;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;

namespace Impetra.Game.Tests.Combat;

/// <summary>A turn that runs an action when it starts and then completes at once.</summary>
internal sealed class ActionTurn(Action act) : ITurnEvent
{
    /// <summary>
    /// Raised inside DoTurn, so a listener must be attached before the turn starts or it misses the
    /// completion.
    /// </summary>
    public event EventHandler<bool>? OnTurnComplete;
    public float waitBeforeStartingTime { get; set; }
    /// <summary>
    /// Stays null until the turn has started, which lets a test wait on it; it also stays null when
    /// no Clock is given.
    /// </summary>
    public int? StartedFrame;
    public Func<int>? Clock;

    /// <summary>
    /// The frame is noted before the action runs, and completion comes last, so whatever the action
    /// publishes reaches the bus before the turn loop hears that this turn is over.
    /// </summary>
    public void DoTurn()
    {
        StartedFrame = Clock?.Invoke();
        act();
        OnTurnComplete?.Invoke(this, false);
    }

    /// <summary>
    /// Nothing is left to do per frame, because DoTurn has already completed the turn.
    /// </summary>
    public void Tick()
    {
    }
}

public class DeathTests
{
    /// <summary>
    /// The kill turn completes at once, so without a hold the next turn could start while the enemy
    /// is still dying. The death adds one turn at the front of the queue, and that turn is released
    /// by the GuidComplete event.
    /// </summary>
    [Fact]
    public void A_death_holds_the_turn_loop_until_its_sequence_has_removed_the_combatant()
    {
        using var stage = new CombatStage();
        var enemy = stage.Enemy;
        var next = new ActionTurn(() => { }) { Clock = () => stage.FrameCount };
        var kill = new ActionTurn(() => stage.Bus.TriggerEvent(E.AttackInitiated, new AttackEventArgs(true, stage.Player.CharacterID,
            [enemy.CharacterID], W.Sword, 99, 1, 5, false, false, false, false, null, null))) { Clock = () => stage.FrameCount };
        // The turn system is added here and not by the stage, so that its first turn can be set
        // before a frame runs.
        var turns = stage.Host.Add<TurnSystem>("turns");
        turns.MakeFirstTurn = () => kill;
        stage.Frame();
        stage.Bus.TriggerEvent(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(next));

        stage.Host.Headless.RunUntil(() => next.StartedFrame != null, 400);

        var killedAt = kill.StartedFrame!.Value;
        Assert.Equal(1, stage.Count(E.PrependTurn));
        var notify = stage.Events.Single(e => e.type == E.NotifyDeath);
        var released = stage.Events.Single(e => e.type == E.GuidComplete);
        Assert.True(stage.Events.IndexOf(notify) < stage.Events.IndexOf(released));
        // At 1/64 second per frame, 0.4 seconds needs at least 26 frames, since 25 give only 0.39.
        // The small tolerance allows for float rounding.
        Assert.True((released.frame - killedAt) * CombatStage.Step >= 0.4f - 1e-4f);
        // The next turn may start on the very frame of the release, but not before it.
        Assert.True(next.StartedFrame >= released.frame);
        Assert.True(enemy.GameObject.IsDestroying);
        Assert.Equal(GearLootTypes.Enemy, Assert.Single(stage.Of<EnemyDiedArgs>(E.EnemyTypeDied)).enemyType);
        Assert.Contains(stage.Host.Lines, l => l == "wolf is dead.");
    }

    /// <summary>
    /// Taking 50 from 20 health stops at 0 and does not start a death, unlike a lethal hit. The
    /// popup shows the full -50 requested, not the 20 that was lost.
    /// </summary>
    [Fact]
    public void Health_set_to_zero_by_other_means_waits_for_the_planning_turn_to_report_it()
    {
        using var stage = new CombatStage();
        var reported = new List<int>();
        stage.Bus.SubscribeToEvent(E.CharacterShouldBeDead, typeof(SendObjectEventArgs<int>), e => reported.Add(((SendObjectEventArgs<int>)e).value));
        stage.Bus.TriggerEvent(E.ModifyCharacterHealth, new SendObjectEventArgs<(int, int)>((stage.Enemy.CharacterID, -50)));
        Assert.Equal(0, stage.Enemy.health);
        Assert.False(stage.Enemy.IsDying);
        Assert.Contains(stage.Of<DisplayPopupTextEventArgs>(E.PopupText), p => p.textToDisplay == "-50" + Constants.IconStrings.dynamicHealthIcon);
        // Any turn class counts as a planning turn only by name; a plain type does not.
        stage.Bus.TriggerEvent(E.TurnChange, new SendObjectEventArgs<Type>(typeof(ActionTurn)));
        Assert.Empty(reported);
    }
}

/// <summary>
/// Shortens the long nested enum name for the assertion on the enemy's death.
/// </summary>
internal static class GearLootTypes
{
    public const Impetra.Game.Gear.GearLootTable.DropType Enemy = Impetra.Game.Gear.GearLootTable.DropType.Enemy;
}

public class CombatantStateTests
{
    /// <summary>
    /// The cases trace as (5 + 1) × 1.5 = 9; 5 × 0.5 = 2.5, which ends as 2; 3 - 10 = -7, so the
    /// result has no floor at zero; and 4 left unchanged. The buff event carries true when damage
    /// rose and false when it fell, and is not raised when it stayed the same.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 0.5f, 9)]
    [InlineData(5, 0, -0.5f, 2)]
    [InlineData(3, -10, 0f, -7)]
    [InlineData(4, 0, 0f, 4)]
    public void Outgoing_damage_adds_the_flat_bonus_then_the_percentage(int input, int flat, float percent, int expected)
    {
        using var stage = new CombatStage();
        var buffs = new List<bool>();
        stage.Player.OnAttackBuffed += (_, up) => buffs.Add(up);
        stage.Player.atkMod = flat;
        stage.Player.atkPercentMod = percent;
        Assert.Equal(expected, stage.Player.CalculateDamage(input, true));
        Assert.Equal(expected == input ? Array.Empty<bool>() : [expected > input], buffs);
    }

    /// <summary>
    /// Health set to 50 is cut to the maximum of 10, and setting 10 again changes nothing, yet both
    /// raise the event with 10 and 10. Listeners must therefore compare the two values if they care
    /// about a real change. Impetra is held between 0 and its maximum.
    /// </summary>
    [Fact]
    public void Setters_clamp_and_always_notify()
    {
        using var stage = new CombatStage(playerImpetra: 5, playerHealth: 10);
        var health = new List<(int, int)>();
        stage.Player.OnHealthChanged += (_, e) => health.Add((e.currentHealth, e.newHealth));
        stage.Player.health = 50;
        stage.Player.health = 10;
        stage.Player.impetra = -3;
        Assert.Equal([(10, 10), (10, 10)], health);
        Assert.Equal(0, stage.Player.impetra);

        stage.Bus.TriggerEvent(E.SetPlayerImpetra, new SendObjectEventArgs<int>(1000));
        Assert.Equal(stage.Player.maximumImpetra, stage.Player.impetra);
        Assert.Equal(stage.Enemy.maximumImpetra, stage.Enemy.impetra);
    }

    /// <summary>
    /// With 5 health, a hit of 7 leaves 2 over. The second hit lands on a combatant that is already
    /// dying and must add no further report.
    /// </summary>
    [Fact]
    public void Taking_more_damage_than_health_reports_the_overkill_once()
    {
        using var stage = new CombatStage(enemyHealth: 5);
        stage.Enemy.TakeDamage(7);
        stage.Enemy.TakeDamage(3);
        Assert.Equal(2, Assert.Single(stage.Of<SendIDAndIntArgs>(E.ReportOverkillDamage)).arg);
        Assert.True(stage.Enemy.IsDying);
    }

    /// <summary>
    /// Two quarters merge into one entry of 0.5, and each removal takes 0.25 off until the entry
    /// disappears. A removal with nothing left only writes a log line.
    /// </summary>
    [Fact]
    public void Defences_of_one_type_add_up_and_are_removed_when_they_reach_zero()
    {
        using var stage = new CombatStage();
        var quarter = new DefensiveAttackActionModifierModel(DefensiveAttackActionModifier.DefenseType.Toughness, 0.25f);
        stage.Player.AddDefense(quarter);
        stage.Player.AddDefense(quarter);
        Assert.Equal(0.5f, Assert.Single(stage.Player.defensiveMods).model.percentModifier);
        stage.Player.RemoveDefense(quarter);
        stage.Player.RemoveDefense(quarter);
        Assert.Empty(stage.Player.defensiveMods);
        stage.Player.RemoveDefense(quarter);
        Assert.Contains(stage.Host.Lines, l => l.Contains("does not have defense type Toughness to remove!"));
    }

    /// <summary>
    /// The stage gives a driver to players and enemies but not to props, so the prop exists on the
    /// field without being counted as a fighter.
    /// </summary>
    [Fact]
    public void Only_driven_combatants_answer_the_roll_call_of_fighters()
    {
        using var stage = new CombatStage();
        var prop = stage.Spawn("Prefab/ExitPost", FieldController.PropRecord("ExitPost"), null);
        // Runs a frame before the roll call so that the new prop has had its chance to start;
        // otherwise its silence would prove nothing.
        stage.Frame();
        var ids = new List<int>();
        stage.Bus.TriggerEvent(E.RequestAllIDs, new RequestAllIDArgs(ids.Add));
        Assert.Equal([stage.Player.CharacterID, stage.Enemy.CharacterID], ids);
        Assert.DoesNotContain(prop.CharacterID, ids);
    }
}

public class AnimationControllerTests
{
    /// <summary>
    /// Builds an animator and its controller on one object and runs a frame so that they have
    /// started before a test uses them. The caller owns the returned scope and must dispose it,
    /// which ends the host and the objects on it.
    /// </summary>
    private static (FoundationHostScope scope, AnimationController anim, Animator machine) Make()
    {
        var scope = new FoundationHostScope();
        var go = new GameObject("anim", host: scope.Host.Host);
        var machine = go.AddComponent<Animator>(a => a.Controller = StandInVisuals.MakeController([]));
        var anim = go.AddComponent<AnimationController>(a => a.defaultState = "Idle");
        go.AddComponent<QuietCombatTags>();
        scope.Host.Headless.RunFrame();
        return (scope, anim, machine);
    }

    /// <summary>
    /// The first state plays at once because the object is idle, so it never shows in the queue.
    /// Parry then goes ahead of the waiting BlockHit but does not interrupt the clip being played.
    /// </summary>
    [Fact]
    public void Queued_states_play_in_turn_and_a_prepended_one_goes_first()
    {
        var (scope, anim, machine) = Make();
        using var _ = scope;
        anim.QueueAnimationState("OnHit");
        anim.QueueAnimationState("BlockHit");
        anim.PrependAnimationState("Parry");
        Assert.Equal("OnHit", machine.CurrentStateName);
        Assert.Equal(["Parry", "BlockHit"], anim.queuedStates);
        scope.Host.Headless.RunUntil(() => machine.CurrentStateName == "Idle", 200);
        Assert.Empty(anim.queuedStates);
    }

    /// <summary>
    /// A completion counts for the queue only when it names the clip now playing. Without that
    /// check, the late OnHit would cut BlockHit short and start Parry.
    /// </summary>
    [Fact]
    public void A_replaced_clip_completing_does_not_advance_the_queue()
    {
        var (scope, anim, machine) = Make();
        using var _ = scope;
        anim.PlayImmediate("OnHit");
        // Put straight into the list so that it waits without being played, leaving something for
        // a wrong advance to consume.
        anim.queuedStates.Add("Parry");
        var completions = 0;
        anim.OnComplete += (_, _) => completions++;
        scope.Host.Headless.RunFrames(10);
        anim.PlayImmediate("BlockHit");
        // The hit clip's completion is raised by hand, as if it arrived late.
        typeof(AnimationController).GetMethod("OnAnimationComplete", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(anim, ["OnHit"]);
        // Listeners are still told of the late completion; only the queue ignores it.
        Assert.Equal(1, completions);
        Assert.Equal("BlockHit", machine.CurrentStateName);
        Assert.Equal(["Parry"], anim.queuedStates);
    }

    /// <summary>
    /// The second pause finds the speed already at 0 and must not save that as the value to
    /// restore, or the animation would stay frozen. An extra resume changes nothing.
    /// </summary>
    [Fact]
    public void Two_pauses_and_one_resume_restore_the_speed_before_the_first()
    {
        var (scope, anim, machine) = Make();
        using var _ = scope;
        machine.Speed = 1.5f;
        anim.PauseAnimation();
        anim.PauseAnimation();
        Assert.Equal(0f, machine.Speed);
        anim.ResumeAnimation();
        Assert.Equal(1.5f, machine.Speed);
        anim.ResumeAnimation();
        Assert.Equal(1.5f, machine.Speed);
    }
}

internal sealed class QuietCombatTags : Component
{
    /// <summary>
    /// Accepts a frame tag and does nothing with it, so the animation tests run without any combat
    /// reaction.
    /// </summary>
    private void OnAnimationFrameReached(string tag) { }
}

internal sealed class FoundationHostScope : IDisposable
{
    /// <summary>
    /// Makes the new host current as well as creating it, so code that looks for the current host
    /// finds this one.
    /// </summary>
    public FoundationHostScope()
    {
        Host = new Foundation.FoundationHost();
        Host.Host.MakeCurrent();
    }

    public Foundation.FoundationHost Host { get; }

    public void Dispose() => Host.Dispose();
}

public class BattlefieldTests
{
    [Theory]
    [InlineData(1, new[] { 0.5f })]
    [InlineData(2, new[] { 0.25f, 0.75f })]
    [InlineData(3, new[] { 0f, 0.5f, 1f })]
    [InlineData(0, new float[0])]
    public void Slots_are_laid_out_along_the_line(int count, float[] fractions)
    {
        using var stage = new CombatStage();
        var field = stage.Host.Add<FieldController>("field");
        var start = new GameObject("start", host: stage.Host.Host).Transform;
        var end = new GameObject("end", host: stage.Host.Host).Transform;
        end.Position = new Vector3(4, 0, 0);
        field.GenerateFieldSlots(count, start, end);
        Assert.Equal(fractions.Select(f => 4 * f), field.enemyPositions.Select(s => s.position.X));
    }

    /// <summary>
    /// The unknown enemy comes first in the list, so the registration of the known one shows that
    /// the loop goes on after a failed lookup. The elite flag must survive the trip from the record
    /// to the event.
    /// </summary>
    [Fact]
    public void An_enemy_whose_template_is_not_registered_is_logged_and_skipped()
    {
        using var stage = new CombatStage();
        var field = stage.Host.Add<FieldController>("field");
        var registered = new List<RegisterEnemyArgs>();
        stage.Bus.SubscribeToEvent(E.RegisterEnemy, typeof(RegisterEnemyArgs), e => registered.Add((RegisterEnemyArgs)e));
        // Lets the field start before the event that it has to hear is published.
        stage.Frame();
        var known = new CharacterModel(8, "Wolf", 1, 5, 5, 1, 1, 0, "wolf", [], [], [], true, false);
        var unknown = new CharacterModel(9, "Ghost", 1, 5, 5, 1, 1, 0, "../../secret", [], [], [], false, false);
        stage.Bus.TriggerEvent(E.CreateEnemy, new SendObjectEventArgs<List<CharacterModel>>([unknown, known]));

        var one = Assert.Single(registered);
        Assert.Equal((8, true), (one.modelID, one.elite));
        Assert.Contains(stage.Host.Lines, l => l.Contains("No template named Prefab/../../secret; skipped"));
    }
}

public class SoundEffectTests
{
    /// <summary>
    /// A stored 1 means sound is on and 0 means muted. The preference is written before the manager
    /// is added, because the mute state is checked with no frame in between.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void The_preference_decides_whether_a_new_player_starts_muted(int pref, bool muted)
    {
        using var scope = new FoundationHostScope();
        scope.Host.Host.Preferences.SetInt("SFXToggle", pref);
        var sfx = scope.Host.Add<SFXManager>("sfx");
        Assert.Equal(muted, sfx.audioSource!.Mute);
        Assert.Same(sfx, SFXManager.instance);
        // A second manager removes itself within a frame, so the first remains the shared
        // instance.
        var second = scope.Host.Add<SFXManager>("sfx2");
        scope.Host.Headless.RunFrame();
        Assert.True(second.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The entry is set to null while its key stays, so PlaySFX must cope with a missing clip by
    /// logging instead of throwing.
    /// </summary>
    [Fact]
    public void A_missing_clip_plays_nothing_and_says_so()
    {
        using var scope = new FoundationHostScope();
        var sfx = scope.Host.Add<SFXManager>("sfx");
        // As if the file were missing from the assets.
        sfx.loadedSFX[SFXManager.SFX.Parry] = null;
        sfx.PlaySFX(SFXManager.SFX.Parry);
        Assert.Contains(scope.Host.Lines, l => l.Contains("SFX Parry is not loaded! Audio Library contains it: True"));
    }
}
