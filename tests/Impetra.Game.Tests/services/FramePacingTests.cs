using Impetra.Game.Foundation;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Services;
using Impetra.Game.Tests.EndToEnd;

namespace Impetra.Game.Tests.Services;

/// <summary>Frame pacing and loading-time telemetry on the real scenes of the headless game.</summary>
public sealed class FramePacingTests
{
    private static float Seconds(float s) => s / BattleSceneGame.FrameStep;

    [Fact]
    public void The_battle_plans_at_half_rate_after_a_wait_and_runs_turns_tooltips_and_focus_changes_at_full_rate()
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        // Sturdy enemies: the level outlasts the player's first attack, so a second planning turn follows it.
        game.OpenBattle(atMenu: () =>
        {
            foreach (var r in DatabaseController.instance!.enemyDatabase.enemyDictionary.Values.Where(r => r.regionID == 1))
                r.health = r.maximumHealth = 30;
        });
        var pacing = game.Game.Pacing;
        Assert.Equal(FrameRateController.TargetFrameRate, pacing.TargetFrameRate);
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn && game.Player != null, 30 * 20));

        // The first planning turn of the level waits four seconds of real time, then every second frame is drawn.
        game.Headless.RunSeconds(3.8f);
        Assert.Equal(1, pacing.RenderFrameInterval);
        game.Headless.RunSeconds(0.4f);
        Assert.Equal(2, pacing.RenderFrameInterval);
        var drawn = pacing.FramesDrawn;
        game.Headless.RunFrames(10);
        Assert.Equal(drawn + 5, pacing.FramesDrawn);

        // Away and back: full rate while away, the half rate again on return.
        game.Game.SetFocus(false);
        Assert.Equal(1, pacing.RenderFrameInterval);
        game.Game.SetFocus(true);
        Assert.Equal(2, pacing.RenderFrameInterval);

        // A card held to read it: its tooltip comes and goes at full rate, half a second each.
        var card = game.Hand!.attackCards.First(c => c.GameObject.ActiveInHierarchy);
        LayoutEngine.EnsureUpToDate(card.Rect());
        var at = card.Rect().ScreenCenter;
        game.Headless.PointerDown(at);
        // Full rate comes back from the next drawn frame: at half rate that is at most two frames away.
        game.Headless.RunFrames(2);
        Assert.Equal(1, pacing.RenderFrameInterval);
        game.Headless.RunSeconds(2.2f);
        Assert.Equal(2, pacing.RenderFrameInterval);
        game.Headless.PointerUp(at);
        game.Headless.RunFrames(2);
        Assert.Equal(1, pacing.RenderFrameInterval);
        game.Headless.RunSeconds(0.6f);
        Assert.Equal(2, pacing.RenderFrameInterval);

        // The player's turn runs at full rate; the next planning turn waits one second only.
        var input = game.Player!.GameObject.GetComponent<PlayerInputComponent>()!;
        Assert.True(game.PlayUntil(() => input.playersTurn, (int)Seconds(30)), game.Describe());
        Assert.Equal(1, pacing.RenderFrameInterval);
        Assert.True(game.PlayUntil(() => game.Turns?.CurrentTurn is PlanningTurn, (int)Seconds(60)), game.Describe());
        game.Headless.RunSeconds(0.8f);
        Assert.Equal(1, pacing.RenderFrameInterval);
        game.Headless.RunSeconds(0.4f);
        Assert.Equal(2, pacing.RenderFrameInterval);
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void Scene_changes_are_timed_as_json_lines_in_the_data_folder()
    {
        using var game = new BattleSceneGame(5);
        game.StartFromMenu();

        var telemetry = FPSTelemtry.instance!.tuner!;
        // The loading scene's own change to the main menu, then the menu's change to the battle.
        Assert.Equal([(5, 0, 1), (5, 0, 3)], Records(telemetry).Select(r => (r.state, r.source, r.scene)));
        Assert.Contains(game.Host.Lines, l => l.Contains("Timer stopped", StringComparison.Ordinal));

        // Away and back: the return is timed until the game runs again (after the player's tap on the pause).
        game.Game.SetFocus(false);
        game.Headless.RunFrames(5);
        game.Game.SetFocus(true);
        game.Headless.RunFrames(2);
        if (game.Saves.paused) game.Headless.TapNow(new System.Numerics.Vector2(540, 960));
        Assert.False(game.Saves.paused);
        Assert.Contains((4, 5, 0), Records(telemetry).Select(r => (r.state, r.source, r.scene)));
        Assert.DoesNotContain(game.Host.Lines, l => l.Contains("Trying to stop a null timer", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_change_asked_for_while_one_is_timed_ends_that_record_first()
    {
        using var game = new BattleSceneGame(5);
        game.StartFromMenu();
        var fps = FPSTelemtry.instance!;
        var before = Records(fps.tuner!).Count;
        fps.StartSceneChange("MainMenu");
        var first = fps.sceneChangeTimer;
        fps.StartSceneChange("BattleScene");
        Assert.NotSame(first, fps.sceneChangeTimer);
        Assert.Equal([(5, 0, 2)], Records(fps.tuner!).Skip(before).Select(r => (r.state, r.source, r.scene)));
    }

    // A record's payload reads "state=5 source=0 scene=3 ms=812.5"; it reaches the analytics file as one JSON line.
    private static List<(int state, int source, int scene)> Records(LocalLoadingTimeTelemetry telemetry) =>
        telemetry.Records().Select(payload =>
        {
            var fields = payload.Split(' ').Select(f => f.Split('=')).ToDictionary(f => f[0], f => f[1]);
            Assert.True(double.Parse(fields["ms"], System.Globalization.CultureInfo.InvariantCulture) >= 0);
            return (int.Parse(fields["state"]), int.Parse(fields["source"]), int.Parse(fields["scene"]));
        }).ToList();
}
