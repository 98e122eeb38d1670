/*
 * Plays enemy attacks against the player and checks what each hit does to health, impetra, the
 * guard and the published events. Tests that depend on timing start a turn on a CombatStage and
 * step it frame by frame, while the damage tests publish AttackInitiated on the bus and read the
 * outcome straight away. Timed tests take the hit frame from a run on one stage, then press at an
 * offset from that frame on a second stage built by the same factory, so both must be set up
 * alike. Outcomes come from the stage's recorded events and results and from the combatants' own
 * fields.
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
using Judgement = Impetra.Game.Combat.PlayerBlockComponent.BlockState;

namespace Impetra.Game.Tests.Combat;

/// <summary>
/// Checks how the moment of a press, its release, the weapon and the impetra left decide between
/// parry, block and no guard. An offset of N frames is N/64 s, and the first 0.05 s of it goes to
/// raising the guard: 8 frames ahead is 0.125 s, which leaves about 0.075 s of open window before
/// the hit.
/// </summary>
public class BlockAndParryTests
{
    // The stand-in guard clip reaches "BlockStart" 0.05 s after the press; one frame is 1/64 s.
    // pressAhead: frames between the press and the frame the hit lands; release: frames after the press, or -1.
    [Theory]
    [InlineData(W.Sword, 8, -1, Judgement.Parry)]    // window opens 0.07 s before the hit: inside 0.2
    [InlineData(W.Sword, 20, -1, Judgement.Block)]   // 0.26 s before: past the window, still held
    [InlineData(W.Sword, 20, 6, Judgement.None)]     // released during the window: the guard ends
    [InlineData(W.Shield, 17, -1, Judgement.Parry)]  // 0.22 s before: inside 0.2333
    [InlineData(W.Sword, 17, -1, Judgement.Block)]   // the same timing misses the sword's 0.2
    [InlineData(W.Dagger, 15, -1, Judgement.Block)]  // 0.18 s before: past the dagger's 0.1667
    [InlineData(W.Dagger, 11, -1, Judgement.Parry)]  // 0.12 s before: inside
    public void A_timed_press_parries_inside_the_weapon_window_and_blocks_after_it(W weapon, int pressAhead, int release, Judgement expected)
    {
        var card = CombatStage.Melee(hits: [5]);
        // A factory rather than one stage, because the rehearsal plays the attack on a stage of
        // its own. The measured frame holds for the second stage only while both get the same
        // card, weapon and impetra.
        Func<CombatStage> make = () => new CombatStage([card], playerWeapon: weapon, playerImpetra: 4);
        var hitFrame = CombatStage.RehearseHitFrame(make, card);
        using var stage = make();
        stage.StartTurn(stage.Enemy, card);
        // Stops one frame short, so the frame that follows the press is the one lying pressAhead
        // frames before the hit.
        stage.RunToFrame(hitFrame - pressAhead - 1);
        stage.Press();
        if (release >= 0)
        {
            // With release 6 the press lasts 6/64 s, about 0.09 s: the guard has been up for some
            // 0.04 s when it is let go, 14 frames before the hit.
            stage.Frames(release);
            stage.Release();
        }
        Assert.True(stage.RunTurn(stage.Enemy));

        var result = Assert.Single(stage.Results);
        Assert.Equal(expected, result.blockState);
        switch (expected)
        {
            case Judgement.Parry:
                // A parry costs no health and pays one impetra, 4 to 5.
                Assert.Equal((20, 5), (stage.Player.health, stage.Player.impetra));
                Assert.Equal(1, stage.Count(E.EnemyParried));
                Assert.Equal(0, stage.Count(E.PlayerHitResolved));
                break;
            // The hit of 5 is larger than the 4 impetra held. Impetra stops at 0 and the 1 left
            // over is not passed on to health.
            case Judgement.Block:
                // A blocked hit counts as blunt: impetra pays instead of health.
                Assert.Equal((20, 0), (stage.Player.health, stage.Player.impetra));
                Assert.Equal(1, stage.Count(E.PlayerBlocked));
                break;
            default:
                // Without a guard the hit of 5 is taken from health alone, and the 4 impetra stay.
                Assert.Equal((15, 4), (stage.Player.health, stage.Player.impetra));
                break;
        }
    }

    // A guard held without impetra lets the first hit through and its hit clip starts; letting go drops the guard
    // and cuts that clip short. The clip is gone, so a timed press before the next hit must raise the guard again.
    // releaseAfter: frames after the first hit at which the press is let go (inside the 0.3 s clip).
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void Letting_go_of_a_failed_guard_during_the_hit_clip_leaves_the_next_hit_parryable(int releaseAfter)
    {
        var card = CombatStage.Melee(hits: [1, 1]);
        Func<CombatStage> make = () => new CombatStage([card], playerImpetra: 0);
        int first, second;
        // The rehearsal runs without any press, since both hit frames are needed before the real
        // stage can be timed around them.
        using (var rehearsal = make())
        {
            rehearsal.StartTurn(rehearsal.Enemy, card);
            Assert.True(rehearsal.Host.Headless.RunUntil(() => rehearsal.Count(E.AttackResult) == 2, 2000));
            var hits = rehearsal.Events.Where(e => e.type == E.AttackResult).Select(e => e.frame).ToList();
            (first, second) = (hits[0], hits[1]);
        }
        using var stage = make();
        var animator = stage.Player.GetComponent<AnimationController>()!;
        stage.StartTurn(stage.Enemy, card);
        // 30 frames are about 0.47 s, far longer than the 0.2333 s window of the shield, so the
        // guard is past parrying when the first hit lands.
        stage.RunToFrame(first - 30);
        stage.Press();
        stage.RunToFrame(first + releaseAfter);
        // Confirms that the hit clip is really playing before the release. Without this the later
        // check that it is gone could pass for a clip that never started.
        Assert.EndsWith("OnHit", animator.currentState);
        stage.Release();
        stage.Frame();
        Assert.DoesNotContain("OnHit", animator.currentState);
        // 8 frames before the second hit is inside the parry window, provided the guard clip can
        // start at once.
        stage.RunToFrame(second - 8);
        stage.Press();
        Assert.True(stage.RunTurn(stage.Enemy));

        // The first result reads Block although the hit went through: the judgement records the
        // guard that was held, not whether it could be paid for.
        Assert.Equal([Judgement.Block, Judgement.Parry], stage.Results.Select(r => r.blockState));
        Assert.Equal(1, stage.Count(E.EnemyParried));
    }

    [Fact]
    public void A_press_before_the_combatants_turn_lets_nobody_raise_the_guard()
    {
        var card = CombatStage.Melee(hits: [5]);
        using var stage = new CombatStage([card], playerImpetra: 4);
        stage.Press();
        // 30 frames are about 0.47 s, well beyond the 0.05 s the guard needs to rise, so a guard
        // that was merely slow would show by now.
        stage.Frames(30);
        Assert.Equal(Judgement.None, stage.Player.GetComponent<PlayerBlockComponent>()!.blockState);
    }

    [Fact]
    public void A_parry_is_spent_by_one_hit_and_lifts_the_input_delay_so_the_next_press_counts()
    {
        var card = CombatStage.Melee(hits: [4, 4]);
        Func<CombatStage> make = () => new CombatStage([card], playerImpetra: 4);
        var hitFrame = CombatStage.RehearseHitFrame(make, card);
        using var stage = make();
        var gate = stage.Player.GetComponent<AttackTimingController>()!;
        stage.StartTurn(stage.Enemy, card);
        // Stopping 9 frames early and pressing puts the press 8 frames ahead of the hit, the same
        // timing as the first parry row above.
        stage.RunToFrame(hitFrame - 9);
        stage.Press();
        stage.RunToFrame(hitFrame);
        // Read on the hit frame itself, so the gate has to open together with the parry and not
        // some frames later.
        Assert.True(gate.inputAllowed);
        Assert.True(stage.RunTurn(stage.Enemy));

        // The press is never released here, yet the second hit is judged None: holding on after a
        // parry does not leave a guard for the next hit. That hit of 4 brings health from 20 to
        // 16.
        Assert.Equal([Judgement.Parry, Judgement.None], stage.Results.Select(r => r.blockState));
        Assert.Equal(16, stage.Player.health);
    }

    [Fact]
    public void A_held_guard_without_impetra_or_against_an_unblockable_hit_fails_with_its_reason()
    {
        // The two cases fail for different reasons: the first has no impetra to pay with, the
        // second has 4 but meets a hit that cannot be blocked.
        foreach (var (impetra, unblockable, text) in new[] { (0, false, "Not enough " + Constants.IconStrings.dynamicImpetraIcon + "!"), (4, true, "Unblockable!") })
        {
            var card = CombatStage.Melee(hits: [5], unblockable: unblockable);
            Func<CombatStage> make = () => new CombatStage([card], playerImpetra: impetra);
            var hitFrame = CombatStage.RehearseHitFrame(make, card);
            using var stage = make();
            stage.StartTurn(stage.Enemy, card);
            // This puts the press 20 frames ahead, the timing of the sword's Block row, so the
            // guard is held but can no longer parry.
            stage.RunToFrame(hitFrame - 21);
            stage.Press();
            Assert.True(stage.RunTurn(stage.Enemy));

            // The judgement stays Block while the full 5 comes off health, so code reading
            // blockState alone cannot tell a guard that worked from one that failed.
            Assert.Equal(Judgement.Block, Assert.Single(stage.Results).blockState);
            Assert.Equal(15, stage.Player.health);
            Assert.Contains(stage.Of<DisplayPopupTextEventArgs>(E.PopupText), p => p.textToDisplay == text);
        }
    }
}

/// <summary>
/// Checks the damage rules themselves. Apart from the first test, which plays a whole turn, the
/// hits are published directly, so no clip or frame has to pass before the asserts.
/// </summary>
public class HitResolutionTests
{
    /// <summary>
    /// Builds the arguments of a single hit. The attacker is whichever combatant is not the target,
    /// so a hit on the player is credited to the enemy. Flags left out are false, and attack stays
    /// null unless a test supplies one.
    /// </summary>
    private static AttackEventArgs Hit(CombatStage stage, CharacterController target, int damage, bool blunt = false, bool bluntPlus = false,
        bool trueDamage = false, IAttackAction? attack = null) =>
        new(true, stage.Enemy == target ? stage.Player.CharacterID : stage.Enemy.CharacterID, [target.CharacterID], W.Enemy, damage, 1, 5,
            blunt, bluntPlus, false, trueDamage, null, attack);

    [Fact]
    public void A_blunt_hit_that_empties_impetra_breaks_the_target_and_refills_the_attacker()
    {
        var card = CombatStage.Melee(hits: [4], blunt: true, cost: 2);
        using var stage = new CombatStage([card], playerImpetra: 3, enemyImpetra: 1);
        // Lifts the maximum above the 1 impetra the enemy starts with, so that a refill is visible
        // as a rise to 6.
        stage.Enemy.maximumImpetra = 6;

        stage.StartTurn(stage.Enemy, card);
        Assert.True(stage.RunTurn(stage.Enemy));

        Assert.Equal((20, 0), (stage.Player.health, stage.Player.impetra));
        // Dealt impetra damage is capped by what the target had: a hit of 4 on 3 impetra reports
        // 3.
        Assert.Equal(3, Assert.Single(stage.Of<BluntDamageDealtArgs>(E.BluntDamageDealt)).damageDealt);
        // The break event carries the attacker's id, not the id of the combatant that was broken.
        Assert.Equal(stage.Enemy.CharacterID, Assert.Single(stage.Of<SendObjectEventArgs<int>>(E.AttackBrokeEnemy)).value);
        Assert.Equal([0.2f, 0.1f], stage.Of<SendObjectEventArgs<float>>(E.HitStop).Select(h => h.value));
        // Unlike the damage event, the popup shows the whole hit of 4, not the 3 that was really
        // taken.
        Assert.Contains(stage.Of<DisplayPopupTextEventArgs>(E.PopupText), p => p.textToDisplay == "-4 " + Constants.IconStrings.dynamicImpetraIcon);
        Assert.Equal(6, stage.Enemy.impetra);
    }

    [Theory]
    [InlineData(false, 0)] // resting: the blunt hit goes to health
    [InlineData(true, 0)]  // no impetra left: the same
    public void A_blunt_hit_on_a_resting_or_empty_target_takes_health_and_breaks_nothing(bool empty, int _)
    {
        using var stage = new CombatStage(playerImpetra: empty ? 0 : 3);
        // The resting case keeps its 3 impetra, which shows that resting alone is enough to send
        // the hit to health.
        if (!empty) stage.Player.resting = true;
        stage.Bus.TriggerEvent(E.AttackInitiated, Hit(stage, stage.Player, 4, blunt: true));
        Assert.Equal(16, stage.Player.health);
        Assert.Equal(empty ? 0 : 3, stage.Player.impetra);
        Assert.Equal(0, stage.Count(E.AttackBrokeEnemy));
    }

    // Defences first, then the shield, then the incoming factor (single precision, truncated).
    [Theory]
    [InlineData(5, 2, 1.5f, 0f, 4)]
    [InlineData(3, 5, 1f, 0f, 0)]
    [InlineData(10, 2, 1.5f, 1f, 4)]  // 10 halved by the defence is 5, less 2 is 3, × 1.5 is 4; any other order differs
    [InlineData(10, 0, 0.5f, 0f, 5)]
    public void Health_damage_goes_through_defences_then_shield_then_the_incoming_factor(int damage, int shield, float factor, float defense, int taken)
    {
        using var stage = new CombatStage();
        stage.Player.shield = shield;
        stage.Player.incomingDamageMod = factor;
        // A defence of 1 halves the damage. It is added only when the row asks for one, so the
        // other rows run with no defence in place.
        if (defense > 0) stage.Player.AddDefense(new DefensiveAttackActionModifierModel(DefensiveAttackActionModifier.DefenseType.Defense, defense));
        // Collects the flag of each modifier report. It must be hooked up before the hit, because
        // the report is raised while the hit resolves.
        var buffs = new List<bool>();
        stage.Player.GetComponent<ReceiveDamageController>()!.OnDefenseModifier += (_, lower) => buffs.Add(lower);
        var attack = new AttackAction(CombatStage.Melee(hits: [damage]));

        stage.Bus.TriggerEvent(E.AttackInitiated, Hit(stage, stage.Player, damage, attack: attack));

        Assert.Equal(20 - taken, stage.Player.health);
        // The event is expected even when nothing is left to take: in the second row 3 less a
        // shield of 5 ends at 0, not below, and is still announced once.
        Assert.Equal(1, stage.Count(E.PlayerTookHealthDamage));
        Assert.Contains(stage.Of<DisplayPopupTextEventArgs>(E.PopupText), p => p.textToDisplay == $"{-taken} " + Constants.IconStrings.dynamicHealthIcon);
        // One report is expected per changed hit, true when the damage went down. In the first row
        // 5 - 2 = 3, times 1.5 is 4.5, cut to 4, which is below 5 and so gives true.
        Assert.Equal(taken < damage ? [true] : taken > damage ? [false] : Array.Empty<bool>(), buffs);
    }

    [Fact]
    public void A_blunt_plus_hit_takes_health_then_impetra_worked_out_from_the_health_dealt()
    {
        using var stage = new CombatStage(playerImpetra: 10);
        stage.Player.shield = 2;
        stage.Bus.TriggerEvent(E.AttackInitiated, Hit(stage, stage.Player, 6, bluntPlus: true));
        // The shield leaves 6 - 2 = 4 for health, 20 to 16, and the same 4 then comes off impetra,
        // 10 to 6. Working from the raw 6 would leave 4 impetra.
        Assert.Equal((16, 6), (stage.Player.health, stage.Player.impetra));
    }

    [Fact]
    public void A_negative_blunt_hit_takes_nothing_and_gives_no_impetra()
    {
        using var stage = new CombatStage(playerImpetra: 3);
        stage.Bus.TriggerEvent(E.AttackInitiated, Hit(stage, stage.Player, -4, blunt: true));
        Assert.Equal((20, 3), (stage.Player.health, stage.Player.impetra));
        // Holds with no damage event at all as well as with events that report zero.
        Assert.All(stage.Of<BluntDamageDealtArgs>(E.BluntDamageDealt), b => Assert.Equal(0, b.damageDealt));
    }

    [Fact]
    public void Damage_switched_off_still_resolves_the_hit_and_true_damage_ignores_a_waiting_parry()
    {
        using var stage = new CombatStage();
        stage.Bus.TriggerEvent(E.DisableDamage, new SendObjectEventArgs<bool>(true));
        stage.Bus.TriggerEvent(E.AttackInitiated, Hit(stage, stage.Player, 5));
        Assert.Equal(20, stage.Player.health);
        // Only the damage is switched off: the hit still counts as resolved, so listeners waiting
        // for it are not left hanging.
        Assert.Equal(1, stage.Count(E.PlayerHitResolved));
        Assert.Equal(0, stage.Count(E.PlayerTookHealthDamage));
        // Damage has to be back on before the second half, or its health check would have nothing
        // to measure.
        stage.Bus.TriggerEvent(E.DisableDamage, new SendObjectEventArgs<bool>(false));

        var block = stage.Player.GetComponent<PlayerBlockComponent>()!;
        // Sets the state directly instead of timing a press, as only the resolution matters here.
        block.blockState = Judgement.Parry;
        stage.Bus.TriggerEvent(E.AttackInitiated, Hit(stage, stage.Player, 5, trueDamage: true));
        Assert.Equal(15, stage.Player.health);
        // The parry is neither used nor spent. The result still reports Parry although 5 health
        // was lost.
        Assert.Equal(Judgement.Parry, block.blockState);
        Assert.Equal(Judgement.Parry, stage.Results.Last().blockState);
    }

    [Fact]
    public void An_incorporeal_target_only_shows_its_popup()
    {
        using var stage = new CombatStage();
        stage.Player.incorporeal = true;
        stage.Bus.TriggerEvent(E.AttackInitiated, Hit(stage, stage.Player, 5));
        Assert.Equal(20, stage.Player.health);
        // No result is published for such a hit, so code that waits for AttackResult hears
        // nothing.
        Assert.Equal(0, stage.Count(E.AttackResult));
        Assert.Equal("Incorporeal", Assert.Single(stage.Of<DisplayPopupTextEventArgs>(E.PopupText)).textToDisplay);
    }

    [Fact]
    public void The_player_brought_to_zero_is_reported_dead_and_named_in_the_result()
    {
        using var stage = new CombatStage(playerHealth: 3);
        var args = Hit(stage, stage.Player, 7);
        args.targetID.Clear();
        args.targetID.Add(stage.Player.CharacterID);
        stage.Bus.TriggerEvent(E.AttackInitiated, args);
        var result = Assert.Single(stage.Results);
        Assert.True(result.playerDead);
        Assert.Contains(Constants.PlayerID, result.attackArgs.targetID);
        // Overkill is the damage beyond the health left: 7 - 3 = 4.
        Assert.Equal(4, Assert.Single(stage.Of<SendIDAndIntArgs>(E.ReportOverkillDamage)).arg);
    }
}

/// <summary>
/// Checks attacks whose hit lands when the projectile arrives and not when it is thrown.
/// </summary>
public class RangedAttackTests
{
    [Fact]
    public void A_projectile_hits_on_arrival_never_blunt_and_its_flight_time_is_announced()
    {
        var card = CombatStage.Ranged(hits: [3]);
        using var stage = new CombatStage([card], playerImpetra: 4);
        stage.StartTurn(stage.Enemy, card);
        // Stops as soon as the launch is announced, so the frame count read next is the launch
        // frame. The 500 is a limit on the wait.
        stage.Host.Headless.RunUntil(() => stage.Count(E.RangedAttackStart) > 0, 500);
        var launched = stage.FrameCount;
        var flight = Assert.Single(stage.Of<RangedAttackEventArgs>(E.RangedAttackStart)).timeToTarget;
        Assert.Equal(0, stage.Count(E.AttackResult));
        Assert.True(flight > 0.2f);

        Assert.True(stage.RunTurn(stage.Enemy));
        // Covers a turn that finishes while the projectile is still in the air.
        stage.Host.Headless.RunUntil(() => stage.Count(E.AttackResult) > 0, 500);
        var landed = stage.Events.First(e => e.type == E.AttackResult).frame;
        // Frames are turned into seconds and compared with the announced flight time. Two frames
        // either way, about 0.03 s, allow for launch and arrival falling on whole frames.
        Assert.InRange((landed - launched) * CombatStage.Step, flight - 2 * CombatStage.Step, flight + 2 * CombatStage.Step);

        var hit = stage.Results.Single().attackArgs;
        Assert.False(hit.blunt || hit.bluntPlus);
        Assert.Equal((17, 4), (stage.Player.health, stage.Player.impetra));
    }

    [Fact]
    public void A_parried_projectile_is_knocked_away_and_torn_down()
    {
        var card = CombatStage.Ranged(hits: [3]);
        Func<CombatStage> make = () => new CombatStage([card], playerImpetra: 4);
        var hitFrame = CombatStage.RehearseHitFrame(make, card);
        using var stage = make();
        var ranged = stage.Enemy.GetComponent<RangedAttackComponent>()!;
        stage.StartTurn(stage.Enemy, card);
        // The press lands inside the parry window, as in the melee tests, but is timed against the
        // projectile's arrival.
        stage.RunToFrame(hitFrame - 8);
        stage.Press();
        stage.RunToFrame(hitFrame);

        Assert.Equal(Judgement.Parry, Assert.Single(stage.Results).blockState);
        Assert.Equal(20, stage.Player.health);
        // The component gives up the projectile at the parry, while the object itself lives on in
        // the scene to fly away.
        Assert.Empty(ranged.projectiles);
        // Found by name among the root objects, because the component's list no longer holds it.
        var projectile = stage.Host.Host.Roots.Single(g => g.Name == "Projectile" && !g.IsDestroying);
        var at = projectile.Transform.Position.X;
        stage.Frames(8);
        // A falling X shows that the projectile is still moving after the parry instead of
        // stopping where it was hit.
        Assert.True(projectile.Transform.Position.X < at);
        // Torn down: hidden and back in its combatant's pool for the next throw.
        stage.Host.Headless.RunUntil(() => !projectile.ActiveSelf, 500);
        Assert.False(projectile.ActiveSelf);
        // The projectile is kept for reuse, not destroyed, so the pool must count it as inactive.
        Assert.Equal(1, ranged.projectilePool!.InactiveCount);
        Assert.True(stage.RunTurn(stage.Enemy));
    }
}
