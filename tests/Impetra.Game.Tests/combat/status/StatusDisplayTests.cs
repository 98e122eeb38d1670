/*
 * Tests the panel that shows a combatant's statuses as bars, from the first buildup report to the
 * bar's return to its pool. Most tests raise the reports themselves on the event bus and inspect
 * the panel's active bars, running headless frames where animation matters. The default panel
 * belongs to combatant 7 and reacts only to reports with that id, while a player panel follows the
 * player's id and needs no parent. The last test puts a real controller on the combatant, so its
 * own reports drive the bar.
 */
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using Impetra.Game.Presentation;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using S = Impetra.Game.Combat.StatusEffect.Effects;

namespace Impetra.Game.Tests.Status;

public sealed class StatusDisplayTests : IDisposable
{
    private readonly FoundationHost _host = new();
    private readonly IDisposable _turnClasses;
    private readonly EventManager _bus;
    private readonly StatusEffectPanelView _panel;
    private readonly ObjectPool _pool;

    public StatusDisplayTests()
    {
        // Tells the passives code which type plays the planning turn. The returned handle undoes
        // this in Dispose().
        _turnClasses = PassiveTurnClasses.Use(new TurnClassTable([("PlanningTurn", typeof(PlanningTurnStandIn))]));
        _bus = _host.Add<EventManager>("bus");
        // Has to come before Panel(), which hands the registered template to the pool.
        StatusBuildupBar.RegisterTemplate(_host.Host);
        (_panel, _pool) = Panel(player: false, ownerId: 7);
        _host.Headless.RunFrame();
    }

    public void Dispose()
    {
        _turnClasses.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Builds the panel with its pool on the same object. A given id creates a combatant as the
    /// parent, from which an enemy panel learns its owner; null leaves the panel without one. The
    /// flags are set after the component is added, so callers run a frame only once everything is
    /// in place.
    /// </summary>
    private (StatusEffectPanelView, ObjectPool) Panel(bool player, int? ownerId)
    {
        _host.Host.MakeCurrent();
        Transform? parent = null;
        if (ownerId is { } id)
        {
            var combatant = new GameObject("Wolf" + id, host: _host.Host);
            combatant.AddComponent<FakeStatusOwner>().CharacterID = id;
            parent = combatant.Transform;
        }
        var rect = UIFactory.Create("StatusPanel", parent);
        var pool = rect.GameObject.AddComponent<ObjectPool>();
        pool.objectTemplate = StatusBuildupBar.Template;
        var panel = rect.GameObject.AddComponent<StatusEffectPanelView>();
        panel.player = player;
        panel.buildupBar = pool;
        return (panel, pool);
    }

    private void Count(S kind, int count, int threshold = 100, int id = 7) =>
        _bus.TriggerEvent(E.UpdateStatusCount, new UpdateStatusCountArgs(id, kind, count, threshold));

    /// <summary>
    /// Uses the same arguments type as a buildup report, but here the count is the turns left and
    /// the threshold is the full length. Only the event type tells the two apart.
    /// </summary>
    private void Duration(S kind, int count, int max, int id = 7) =>
        _bus.TriggerEvent(E.UpdateStatusDuration, new UpdateStatusCountArgs(id, kind, count, max));

    /// <summary>
    /// The fill moves over time, so tests wait these seconds before comparing it with its target.
    /// </summary>
    private void Settle() => _host.Headless.RunSeconds(5.5f);

    /// <summary>
    /// Looks the bar up by kind, so a kind with no active bar fails the test at this point.
    /// </summary>
    private StatusBuildupBar Bar(S kind) => _panel.activeBars[kind];

    [Fact]
    public void A_buildup_report_fills_the_bar_to_buildup_over_threshold()
    {
        Count(S.Burning, 50);
        Settle();
        var bar = Bar(S.Burning);
        // 50 of 100 gives a fill of 0.5, compared to three decimals because it comes from an
        // animation.
        Assert.Equal(0.5f, bar.buildupBar!.Fill, 3);
        Assert.Same(Constants.StatusEffect.statusIconImage[S.Burning], bar.statusImage!.Sprite);
        Assert.False(bar.procced);

        Count(S.Burning, 16);
        Settle();
        Assert.Equal(0.16f, bar.buildupBar.Fill, 3);
        // The bar's count and threshold still hold the first report's 50 and 100, although the
        // fill has followed the second report down to 0.16.
        Assert.Equal((50, 100), (bar.count, bar.threshold));
        Assert.Same(bar, Bar(S.Burning));
    }

    [Fact]
    public void A_started_status_turns_its_bar_to_the_running_state_at_the_front_and_its_last_report_removes_it()
    {
        Count(S.Poisoned, 30);
        Count(S.Burning, 60);
        var burning = Bar(S.Burning);
        // A new buildup bar goes behind the existing one, which makes the move to index 0 below
        // visible.
        Assert.Equal(1, burning.Transform.GetSiblingIndex());

        Duration(S.Burning, 3, 3);

        Assert.Same(burning, Bar(S.Burning));
        Assert.True(burning.procced);
        Assert.True(burning.activeImage!.GameObject.ActiveSelf);
        Assert.Equal(0, burning.Transform.GetSiblingIndex());
        // The running bar's fill flashes once a second.
        var lowest = 1f;
        // The flash is a dip in alpha that a single frame could miss, so the lowest value over 90
        // frames is kept.
        for (var i = 0; i < 90; i++)
        {
            _host.Headless.RunFrame();
            lowest = MathF.Min(lowest, burning.FillAlpha);
        }
        Assert.True(lowest < 0.5f, $"lowest alpha {lowest}");

        Duration(S.Burning, 2, 3);
        // A further duration report reuses the same bar instead of adding a second entry for it.
        Assert.Equal(1, _panel.activeBars.Count(b => b.Value == burning));
        Duration(S.Burning, 0, 3);

        Assert.False(_panel.activeBars.ContainsKey(S.Burning));
        // The bar is deactivated and waits in the pool, not destroyed, so a later status can take
        // it again.
        Assert.False(burning.GameObject.ActiveSelf);
        Assert.Equal(1, _pool.InactiveCount);
    }

    [Fact]
    public void A_report_of_zero_for_a_kind_without_a_bar_makes_one_and_removes_it_at_once_and_a_negative_one_keeps_it()
    {
        Count(S.Frozen, 0);
        Assert.Empty(_panel.activeBars);
        // One inactive bar in the pool shows that a bar was taken out and returned, not that the
        // report was skipped.
        Assert.Equal(1, _pool.InactiveCount);

        Count(S.Frozen, 20);
        // A controller can report a negative count just before its closing 0, as when a buildup of
        // 30 fades to -4. The bar has to last until that 0 arrives.
        Count(S.Frozen, -4);
        Assert.True(_panel.activeBars.ContainsKey(S.Frozen));
        Count(S.Frozen, 0);
        Assert.Empty(_panel.activeBars);
    }

    [Fact]
    public void Reports_for_another_combatant_are_ignored()
    {
        Count(S.Burning, 50, id: 8);
        Duration(S.Shocked, 1, 1, id: Constants.PlayerID);
        Assert.Empty(_panel.activeBars);
    }

    [Fact]
    public void A_bar_taken_again_from_the_pool_after_it_flashed_starts_plain()
    {
        Duration(S.Cursed, 3, 3);
        var bar = Bar(S.Cursed);
        // Longer than the one-second flash, so the bar has been animated before it goes back to
        // the pool.
        _host.Headless.RunSeconds(1.1f);
        Duration(S.Cursed, 0, 3);

        Count(S.Bleeding, 40);

        // Only meaningful because the pool hands out the very same bar; a fresh one would be plain
        // anyway.
        Assert.Same(bar, Bar(S.Bleeding));
        Assert.False(bar.procced);
        Assert.False(bar.activeImage!.GameObject.ActiveSelf);
        // An alpha of exactly 1 in all 200 frames rules out a flash left running from the bar's
        // earlier use.
        for (var i = 0; i < 200; i++)
        {
            _host.Headless.RunFrame();
            Assert.Equal(1f, bar.FillAlpha);
        }
        Settle();
        Assert.Equal(0.4f, bar.buildupBar!.Fill, 3);
    }

    [Fact]
    public void An_enemy_panel_shows_during_its_own_turn_the_players_turns_and_planning_only()
    {
        _bus.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(8, null));
        Assert.False(_panel.GameObject.ActiveSelf);
        _bus.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(7, null));
        Assert.True(_panel.GameObject.ActiveSelf);
        // Hides the panel again, so that the next turn change has to leave it hidden and the
        // planning turn after it has to show it.
        _bus.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(8, null));
        _bus.TriggerEvent(E.TurnChange, new SendObjectEventArgs<Type>(typeof(OtherTurnStandIn)));
        Assert.False(_panel.GameObject.ActiveSelf);
        // The shop turn counts as a planning turn here, although the table registered in the
        // constructor names only PlanningTurnStandIn.
        _bus.TriggerEvent(E.TurnChange, new SendObjectEventArgs<Type>(typeof(ShopTurnStandIn)));
        Assert.True(_panel.GameObject.ActiveSelf);
        // Hidden once more, so the final check proves that the start of the player's turn brings
        // the panel back.
        _bus.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(8, null));
        _bus.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(Constants.PlayerID, null));
        Assert.True(_panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_player_panel_follows_the_player_and_ignores_turns()
    {
        var (player, _) = Panel(player: true, ownerId: null);
        _host.Headless.RunFrame();
        // The same event hides an enemy panel that belongs to someone else.
        _bus.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(8, null));
        Assert.True(player.GameObject.ActiveSelf);

        Count(S.Shocked, 50, id: Constants.PlayerID);
        Assert.True(player.activeBars.ContainsKey(S.Shocked));
        // The panel of combatant 7 listens on the same bus and must not pick up the player's
        // report.
        Assert.Empty(_panel.activeBars);
    }

    [Fact]
    public void A_panel_without_a_combatant_says_so_and_removes_itself()
    {
        var (orphan, _) = Panel(player: false, ownerId: null);
        _host.Headless.RunFrame();
        _host.Headless.RunFrame();
        Assert.Contains(_host.Lines, l => l.Contains("No owner found for statusEffectPanelView!"));
        Assert.True(orphan.GameObject.IsDestroyed);
        // After its removal the panel must no longer react to reports raised on the bus.
        Count(S.Burning, 50);
        Assert.Empty(orphan.activeBars);
    }

    [Fact]
    public void The_controllers_reports_drive_the_bar_from_buildup_to_the_end_of_the_status()
    {
        _host.Host.MakeCurrent();
        var combatant = _panel.Transform.Parent!.GameObject.GetComponent<FakeStatusOwner>()!;
        // The controller works on this record, so it is set before the controller is added and
        // initialized.
        combatant.model = new CharacterModel(3, "Wolf", 1, 20, 20, 5, 5, 0, "wolf", [], [], [], false, false);
        var controller = combatant.GameObject.AddComponent<StatusEffectController>();
        controller.Initialize();

        _bus.TriggerEvent(E.ApplyStatusEffect, new ApplyStatusEffectArgs(7, new ShockedStatusEffectModel(), 50));
        var bar = Bar(S.Shocked);
        // The second 50 brings the buildup to 100, and the bar that showed the buildup becomes the
        // running one.
        _bus.TriggerEvent(E.ApplyStatusEffect, new ApplyStatusEffectArgs(7, new ShockedStatusEffectModel(), 50));
        Assert.Same(bar, Bar(S.Shocked));
        Assert.True(bar.procced);

        // Shocked lasts one turn, so this turn start makes the controller report 0 turns left and
        // the panel drops the bar.
        _bus.TriggerEvent(E.StartTurn, new TurnActionRegistrationEventArgs(7, null));
        Assert.Empty(_panel.activeBars);
    }
}
