/*
 * Runs the real battle scene without a window and checks the feedback it gives: camera shake,
 * screen flash, sounds, death and rally effects, overflow segments and parry cue. A test opens the
 * battle, subscribes a counter to the event of interest, plays until it fires or triggers it
 * itself, then steps frame by frame and samples the component that shows the effect. Subscriptions
 * come after OpenBattle and before the wait, or the event would be missed. Effects last several
 * frames, so tests often keep the strongest value seen instead of reading a single frame. Waits
 * have a frame limit, and many tests end by checking that the game recorded no faults.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>The hit feedback of the real battle scene: the shake, the screen flash, the death puffs, the overflow segments and the parry cue.</summary>
public sealed class BattleEffectsTests
{
    /// <summary>
    /// 10,800 frames, the upper limit for a wait during play. When it runs out, PlayUntil returns
    /// false and the test fails with the text from Frozen instead of running on for ever.
    /// </summary>
    private const int LevelFrames = 30 * 60 * 6;

    [Fact]
    public void A_landed_hit_shakes_the_camera_and_the_camera_comes_back_to_rest()
    {
        using var game = new BattleSceneGame(1);
        game.OpenBattle();
        var camera = game.Find<Camera>()!;
        var shake = camera.GameObject.GetComponent<ScreenshakeComponent>()!;
        // Read before any hit can land, since it is the reference for both the swing and the
        // return.
        var rest = camera.Transform.Position;
        var shakes = 0;
        EventManager.instance!.SubscribeToEvent(E.Screenshake, typeof(ScreenshakeArgs), _ => shakes++);

        Assert.True(game.PlayUntil(() => shakes > 0, LevelFrames), game.Frozen);
        var farthest = 0f;
        // The shake waits out the hit's freeze, then swings and dies away; the game goes on meanwhile.
        for (var i = 0; i < 90 && (shake.Shaking || farthest == 0f); i++)
        {
            // The loop keeps going while nothing has moved yet, so the freeze before the swing
            // does not end it early. Once the camera has moved, it stops when the shake is over,
            // or after 90 frames at the latest.
            game.Headless.RunFrame();
            farthest = MathF.Max(farthest, MathF.Abs(camera.Transform.Position.Y - rest.Y));
        }
        while (shake.Shaking && game.Headless.Frame < 100000) game.Headless.RunFrame();

        Assert.InRange(farthest, 0.05f, 0.5f);
        // Compared exactly, without a tolerance: a small remainder after each hit would add up
        // over a fight.
        Assert.Equal(rest, camera.Transform.Position);
        Assert.Empty(game.Faults);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 4, 3 })]
    [InlineData(new[] { 20 })]
    public void Shakes_that_cut_into_each_other_still_leave_the_camera_where_it_rested(int[] framesBetween)
    {
        // The numbers are the frames between one shake and the next. An empty list is a single
        // shake, 0 puts two into the same frame, and 4, 3 makes three shakes. The danger is a
        // later shake that takes the already displaced camera for its resting place and leaves it
        // there.
        using var game = new BattleSceneGame(2);
        game.OpenBattle();
        var camera = game.Find<Camera>()!;
        var rest = camera.Transform.Position;
        void Shake() => EventManager.instance!.TriggerEvent(E.Screenshake, new ScreenshakeArgs(4f, 0.2f, 0.4f));

        Shake();
        foreach (var gap in framesBetween)
        {
            game.Headless.RunFrames(gap);
            Shake();
        }
        game.Headless.RunFrames(3);
        // Taken in mid-shake; without it the test would also pass if the camera never moved at
        // all.
        var shaken = camera.Transform.Position;
        Assert.True(game.Headless.RunUntil(() => !camera.GameObject.GetComponent<ScreenshakeComponent>()!.Shaking, 60));
        // A few more frames after the end, so that a late write to the position would still be
        // caught.
        game.Headless.RunFrames(5);

        Assert.NotEqual(rest, shaken);
        Assert.Equal(rest, camera.Transform.Position);
    }

    [Fact]
    public void A_fight_is_heard_through_the_scenes_sound_player()
    {
        using var game = new BattleSceneGame(7);
        game.OpenBattle();
        // The cast holds only while the headless game uses the recording backend, whose Played
        // list is what the test reads.
        var audio = (RecordingAudioBackend)AudioSystem.For(game.Game).Backend;
        // The screen flash serves as the sign that a blow has landed on the player.
        var hitsOnPlayer = 0;
        EventManager.instance!.SubscribeToEvent(E.ScreenFlash, typeof(NoEventArgs), _ => hitsOnPlayer++);
        // Switched off before waiting for a blow on the player, as in the flash and parry cue
        // tests.
        game.Guards = false;

        Assert.True(game.PlayUntil(() => hitsOnPlayer > 0, LevelFrames), game.Frozen);

        // The enemy's run-up, the bite its clip names as a sound event, then the blow landing on the player.
        string Clip(SoundPlayer.SFX sfx) => SFXManager.Sounds.Single(s => s.sfx == sfx).path;
        var played = audio.Played.Where(p => p.StartsWith("Audio/SFX/", StringComparison.Ordinal)).ToList();
        // Takes the position of the first time each clip was played, or -1 if it never was.
        // Positions 2, 5, 9 pass; 5, 2, 9 fail because sorting changes them. Other sounds may lie
        // between.
        var order = new[] { SoundPlayer.SFX.Dash, SoundPlayer.SFX.Bite, SoundPlayer.SFX.Hit }.Select(s => played.IndexOf(Clip(s))).ToList();
        Assert.True(order.All(i => i >= 0) && order.SequenceEqual(order.Order()), string.Join(", ", played));
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void A_hit_on_the_player_flashes_the_screen_and_the_flash_never_takes_a_tap()
    {
        using var game = new BattleSceneGame(1);
        game.OpenBattle();
        var overlay = game.UIRect("Flash").GameObject.GetComponent<CanvasGroup>()!;
        var flashes = 0;
        EventManager.instance!.SubscribeToEvent(E.ScreenFlash, typeof(NoEventArgs), _ => flashes++);

        // The sheet has to be fully clear before the first hit, or the brightness measured later
        // would prove nothing.
        Assert.Equal(0f, overlay.Alpha);
        game.Guards = false;
        Assert.True(game.PlayUntil(() => flashes > 0, LevelFrames), game.Frozen);
        var brightest = 0f;
        var pointer = PointerDispatcher.Of(game.Game);
        for (var i = 0; i < 60 && (brightest == 0f || overlay.Alpha > 0f); i++)
        {
            game.Headless.RunFrame();
            // The sheet may light up some frames after the event, so the loop runs on until it has
            // been seen lit and is clear again, for at most 60 frames.
            brightest = MathF.Max(brightest, overlay.Alpha);
            // The pointer check matters only while the sheet is visible.
            if (overlay.Alpha <= 0f) continue;
            // Whatever lies under the sheet still answers the pointer.
            foreach (var card in game.Hand!.attackCards.Where(c => c.GameObject.ActiveInHierarchy))
            {
                // The card may have moved in this frame; without a fresh layout the ray could be
                // aimed at its old place.
                LayoutEngine.EnsureUpToDate(card.Rect());
                var hit = pointer.Raycast(card.Rect().ScreenCenter);
                // Either the card or one of its children may be hit. A ray that hits nothing fails
                // as well, with an empty name in the message.
                Assert.True(hit != null && hit.Transform.IsChildOf(card.Transform), $"{hit?.Name} took the tap meant for a card");
            }
        }

        Assert.InRange(brightest, 0.3f, 0.75f);
        Assert.Equal(0f, overlay.Alpha);
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void The_flash_sheet_lets_a_card_tap_through_in_planning()
    {
        using var game = new BattleSceneGame(3);
        game.OpenBattle();
        Assert.True(game.PlayUntil(() => game.Turns?.CurrentTurn is PlanningTurn
            && game.Player?.GameObject.GetComponent<PlayerInputComponent>()?.waitingForActions == true
            && game.Hand?.attackCards.Any(c => c.GameObject.ActiveInHierarchy) == true, LevelFrames), game.Frozen);
        // By now the planning turn is waiting for input and at least one card is visible, so a tap
        // can count as a pick.
        var player = game.Player!;
        // The card must be affordable, so that a missing pick cannot be put down to its price.
        var card = game.Hand!.attackCards.First(c => c.GameObject.ActiveInHierarchy && c.model.impetra <= player.impetra);
        var pointer = PointerDispatcher.Of(game.Game);
        bool CardUnderFinger()
        {
            LayoutEngine.EnsureUpToDate(card.Rect());
            return pointer.Raycast(card.Rect().ScreenCenter)?.Transform.IsChildOf(card.Transform) == true;
        }
        // The level's title card lies over the hand for a moment first.
        Assert.True(game.Headless.RunUntil(CardUnderFinger, 300));
        var overlay = game.UIRect("Flash").GameObject.GetComponent<CanvasGroup>()!;
        // Set by hand to the upper limit that the flash test allows, so the tap meets a strong
        // sheet without a hit having to be timed.
        overlay.Alpha = 0.75f;
        var taken = new List<AttackActionCard>();
        EventManager.instance!.SubscribeToEvent(E.AttackActionCardPicked, typeof(SendObjectEventArgs<AttackActionCard>),
            e => taken.Add(((SendObjectEventArgs<AttackActionCard>)e).value));

        game.Headless.Tap(card.Rect().ScreenCenter);
        game.Headless.RunFrames(3);

        // Exactly one pick, of this card: neither lost to the sheet nor taken twice.
        Assert.Equal([card], taken);
    }

    [Fact]
    public void A_death_plays_the_puff_where_the_combatant_fell_and_gives_it_back_to_the_pool()
    {
        using var game = new BattleSceneGame(1);
        game.OpenBattle();
        var system = game.Find<DeathParticleSystem>()!;
        var pool = system.deathPool!;
        var fallen = new List<(Vector3 at, Vector3? body)>();
        EventManager.instance!.SubscribeToEvent(E.PlayDeathAnimation, typeof(SendObjectEventArgs<Vector3>), e =>
        {
            var at = ((SendObjectEventArgs<Vector3>)e).value;
            // Looked up inside the handler, at the moment of the event, before the body can move
            // or vanish. The cast to a nullable vector makes a missing match come out as null and
            // not as the zero point, which could pass for a real position.
            var body = game.All<CharacterController>().Where(c => c.health <= 0).Select(c => (Vector3?)c.BoundsCentre)
                .FirstOrDefault(b => b == at);
            fallen.Add((at, body));
        });

        Assert.True(game.PlayUntil(() => fallen.Count > 0, LevelFrames), game.Frozen);
        var (spot, dead) = fallen[0];
        game.Headless.RunFrame();
        var puffs = system.Transform.Children.Select(t => t.GameObject).Where(g => g.ActiveSelf && g.Name == "DeathPuff").ToList();
        // Other deaths may have puffs of their own, so the one belonging to this death is found by
        // its exact position.
        var puff = Assert.Single(puffs, p => p.Transform.Position == spot);
        var anim = puff.GetComponent<SpriteAnimationPlayer>()!;

        Assert.Equal(spot, dead);
        Assert.True(anim.IsPlaying);
        // The catalogue holds a path, while the clip's name is only the last part of it.
        Assert.Equal(Impetra.Game.Presentation.Art.ArtCatalog.DeathEffectClip.Split('/')[^1], anim.Clip!.Name);
        Assert.NotNull(puff.GetComponent<SpriteRenderer>()!.Sprite);

        // Allows the length of the clip in frames plus 30 to spare.
        Assert.True(game.Headless.RunUntil(() => !puff.ActiveSelf, (int)(anim.Clip.Length / BattleSceneGame.FrameStep) + 30));
        Assert.True(pool.InactiveCount >= 1);
        // Getting the very same object back proves that the puff was returned and not replaced by
        // a new one. The count is read first, because this request takes an object out of the
        // pool.
        Assert.Same(puff, pool.RequestObject());
        Assert.Empty(game.Faults);
    }

    [Theory]
    [InlineData(true, -2f)]
    [InlineData(false, 2f)]
    public void A_rally_asked_for_plays_beside_its_caster_and_calls_back_halfway(bool byPlayer, float side)
    {
        using var game = new BattleSceneGame(1);
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn && game.Enemies.Any(), 600));
        var caster = byPlayer ? game.Player! : game.Enemies.First();
        var at = caster.Transform.Position;
        // If the callback never runs, the difference to the start frame is negative and falls
        // outside the range checked below.
        var called = -1;
        var start = game.Headless.Frame;

        EventManager.instance!.TriggerEvent(E.PlayEffect,
            new EffectArgs(caster.CharacterID, EffectController.Effects.Rally, () => called = game.Headless.Frame, at));
        var effects = game.Find<EffectController>()!;
        // The effect may hang two levels below the controller or stand at the root of the scene,
        // so both places are searched. Single then makes sure that exactly one is active.
        var rally = effects.Transform.Children.SelectMany(t => t.Children).Select(t => t.GameObject)
            .Concat(game.Game.Roots.Where(r => r.Name == "RallyEffect"))
            .Single(g => g.ActiveSelf && g.Name == "RallyEffect");
        var length = rally.GetComponent<SpriteAnimationPlayer>()!.Clip!.Length;

        Assert.Equal(at.X + side, rally.Transform.Position.X, 3);
        Assert.True(game.Headless.RunUntil(() => !rally.ActiveSelf, (int)(length / BattleSceneGame.FrameStep) + 30));
        // The callback is due halfway through the clip, give or take two frames: for a clip of 60
        // frames, between 28 and 32.
        Assert.InRange(called - start, (int)(length * 0.5f / BattleSceneGame.FrameStep) - 2, (int)(length * 0.5f / BattleSceneGame.FrameStep) + 2);
        Assert.Same(rally, effects.outlineEffectPool!.RequestObject());
        Assert.Empty(game.Faults);
    }

    [Theory]
    // Heals on a full player: the overflow shown, and the maximum health gained once four points have gathered.
    [InlineData(new[] { 1 }, 1, 0)]
    [InlineData(new[] { 3 }, 3, 0)]
    [InlineData(new[] { 2, 1 }, 3, 0)]
    [InlineData(new[] { 4 }, 0, 1)]
    [InlineData(new[] { 3, 2 }, 1, 1)]
    [InlineData(new[] { 9 }, 1, 2)]
    public void Overflow_health_shows_as_segments_beside_the_players_bar(int[] heals, int shown, int maxGained)
    {
        using var game = new BattleSceneGame(5);
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn && game.Find<OverflowHealthBar>() != null, 600));
        game.Headless.RunFrames(2);
        var bar = game.Find<OverflowHealthBar>()!;
        var player = game.Player!;
        // With the player full, the whole heal turns into overflow, and the sums in the cases
        // hold.
        player.health = player.maxHealth;
        var max = player.maxHealth;
        var flashes = 0;
        EventManager.instance!.SubscribeToEvent(E.MaxHealthExceeded, typeof(SendObjectEventArgs<int>), _ => flashes++);

        foreach (var heal in heals)
        {
            EventManager.instance!.TriggerEvent(E.GainPlayerHealth, new SendObjectEventArgs<int>(heal));
            game.Headless.RunFrames(2);
            // As soon as a maximum point is gained, the bar shows all four segments while it
            // animates, even when fewer points remain. After 3 and then 2 it shows four first and
            // settles at one.
            if (flashes > 0) Assert.Equal(bar.overflowBars.Length, bar.ShownCount);
        }
        // The final count can be read only after the animation. A heal of 9 is two full groups of
        // four and one over, so it ends with one segment and two more maximum health.
        Assert.True(game.Headless.RunUntil(() => !bar.animating, 120));
        game.Headless.RunFrames(2);

        Assert.Equal(4, bar.overflowBars.Length);
        Assert.Equal(shown, bar.ShownCount);
        Assert.Equal(max + maxGained, player.maxHealth);
        // Cut down to none or some, so the test does not fix how many events a double gain such as
        // 9 raises.
        Assert.Equal(maxGained > 0 ? 1 : 0, Math.Min(flashes, 1));
        Assert.All(bar.overflowBars.Where(b => b.ActiveSelf), b => Assert.Equal(1f, b.GetComponent<Image>()!.Alpha));
        // The segments sit in the player's readout, to the right of its health bar.
        var row = game.UIRect("OverflowHealth");
        Assert.StartsWith("Readout player", row.Parent!.GameObject.Name, StringComparison.Ordinal);
        Assert.True(row.ScreenCenter.X > ((RectTransform)row.Parent!.Children.First(c => c.GameObject.Name == "Bar")).ScreenCenter.X);
    }

    [Theory]
    [InlineData(-1, true)] // Casual lists ReportParry
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void The_parry_cue_is_on_the_enemies_only_in_a_mode_that_asks_for_it(int gameModeID, bool cued)
    {
        using var game = new BattleSceneGame(7);
        game.OpenBattle(gameModeID);
        var notices = 0;
        EventManager.instance!.SubscribeToEvent(E.StartBlockNotification, typeof(NoEventArgs), _ => notices++);
        Assert.True(game.Headless.RunUntil(() => game.Enemies.Any() && game.Turns?.CurrentTurn is PlanningTurn, 600));

        var enemies = game.Enemies.ToList();
        Assert.NotEmpty(enemies);
        // Checks both directions: in a mode with the cue the component is on all the enemies,
        // otherwise on none of them. The player does not get it in either case.
        Assert.All(enemies, e => Assert.Equal(cued, e.GameObject.GetComponent<ReportParryTimingComponent>() != null));
        Assert.Null(game.Player!.GameObject.GetComponent<ReportParryTimingComponent>());

        // Played on, the enemies' attacks come with the notice only where the cue is on, and the cue flashes the
        // attacker white.
        var hitsOnPlayer = 0;
        EventManager.instance!.SubscribeToEvent(E.ScreenFlash, typeof(NoEventArgs), _ => hitsOnPlayer++);
        // Collected up front, because enemies may die during the fight; those destroyed are
        // filtered out when sampling.
        var bodies = enemies.Select(e => e.GameObject.GetComponent<SpriteRenderer>()!).ToList();
        var brightestAfterNotice = 0f;
        game.Guards = false;
        Assert.True(game.PlayUntil(() =>
        {
            // The condition also does the measuring, because the flash is short and would be gone
            // by the time the wait ends. The default of 0 keeps Max from throwing when no body is
            // left.
            if (notices > 0)
                brightestAfterNotice = MathF.Max(brightestAfterNotice,
                    bodies.Where(b => !b.IsDestroyed).Select(b => b.GetMaterialFloat(SpriteShader.FlashOn)).DefaultIfEmpty(0f).Max());
            return hitsOnPlayer > 0;
        }, LevelFrames), game.Frozen);
        // At least one blow has landed by now, so having no notice means that the cue is off and
        // not that nobody attacked.
        Assert.Equal(cued, notices > 0);
        if (cued) Assert.True(brightestAfterNotice > 0.5f, $"the cue's flash reached {brightestAfterNotice}");
        Assert.Empty(game.Faults);
    }

    [Theory]
    [InlineData(CombatantTemplates.ParryFlash, "parryFlash")]
    [InlineData(CombatantTemplates.BreakFlash, "hitSpark")]
    [InlineData(CombatantTemplates.BuffFlash, "magicParryEffect")]
    public void A_combatants_flash_plays_its_clip_over_the_body_and_hides_when_the_clip_ends(string child, string clip)
    {
        using var game = new BattleSceneGame(4);
        game.OpenBattle();
        Assert.True(game.PlayUntil(() => game.Player != null && game.Enemies.Any(), 600), game.Frozen);
        var flash = game.Enemies.First().Transform.FindDeep(child)!.GameObject;
        var controller = flash.GetComponent<ParryEffectController>()!;
        var player = flash.GetComponent<SpriteAnimationPlayer>()!;
        // Hidden until asked for; otherwise the check for an active object after the call would
        // prove nothing.
        Assert.False(flash.ActiveSelf);

        // Called directly, so no parry, break or buff has to be brought about in the fight.
        controller.ShowParryEffect();
        game.Headless.RunFrame();

        Assert.True(flash.ActiveSelf);
        Assert.Equal(clip, player.Clip?.Name);
        Assert.True(player.IsPlaying);
        Assert.NotNull(flash.GetComponent<SpriteRenderer>()!.Sprite);
        // The clip's length in frames plus three, after which the object must have hidden itself.
        game.Headless.RunFrames((int)(player.Length / BattleSceneGame.FrameStep) + 3);
        Assert.False(flash.ActiveSelf);
    }

    [Fact]
    public void A_chained_attack_flashes_the_player_white()
    {
        using var game = new BattleSceneGame(4);
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn
            && game.Player?.GameObject.GetComponent<PlayerInputComponent>()?.waitingForActions == true, 600));
        var body = game.Player!.GameObject.GetComponent<SpriteRenderer>()!;
        // Makes sure that the game runs at normal speed, as a slowed clock could stretch the flash
        // beyond the ten frames sampled below.
        Assert.Equal(1f, game.Game.Clock.TimeScale);

        EventManager.instance!.TriggerEvent(E.ChainFlash, new NoEventArgs());
        var brightest = 0f;
        for (var i = 0; i < 10; i++)
        {
            game.Headless.RunFrame();
            // The flash rises and fades within a few frames, so the peak is kept instead of the
            // value of one chosen frame.
            brightest = MathF.Max(brightest, body.GetMaterialFloat(SpriteShader.FlashOn));
        }

        Assert.True(brightest > 0.5f, $"flash reached {brightest}");
    }
}
