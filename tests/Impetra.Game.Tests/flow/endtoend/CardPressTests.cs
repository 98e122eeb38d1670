using Impetra.Game.Presentation;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>Pressing a card of the hand on the real battle screen while the player's attack lands.</summary>
public sealed class CardPressTests
{
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(2.5f, false)]
    public void A_tap_chains_the_card_and_a_long_press_only_shows_its_tooltip(float heldSeconds, bool chains)
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Player != null, 30 * 10));
        var player = game.Player!;
        var input = player.GameObject.GetComponent<PlayerInputComponent>()!;
        // The scripted player picks and attacks; this test holds the next card once the chain window opens.
        Assert.True(game.PlayUntil(() => input.playersTurn, 30 * 60), game.Describe());
        var timing = player.GameObject.GetComponent<AttackTimingController>()!;
        Assert.True(game.Headless.RunUntil(() => !game.Headless.HasPendingInput && timing.timingWindowOn, 30 * 10));
        var card = game.Hand!.attackCards.First(c => c.cardEnabled && c.GameObject.ActiveInHierarchy && c.model.impetra <= player.impetra);
        var impetra = player.impetra;
        LayoutEngine.EnsureUpToDate(card.Rect());
        var at = card.Rect().ScreenCenter;

        game.Headless.PointerDown(at);
        game.Headless.RunFrame();
        game.Headless.RunSeconds(heldSeconds);
        var tooltipShown = TooltipOnScreen(game);
        game.Headless.PointerUp(at);
        game.Headless.RunFrame();
        game.Headless.RunSeconds(0.3f);

        Assert.True(tooltipShown);
        Assert.False(TooltipOnScreen(game), "the description stays after the card is let go");
        Assert.Equal(chains, input.totalAttacks > 0 || player.impetra < impetra);
        if (!chains) Assert.Equal(impetra, player.impetra);
    }

    [Fact]
    public void A_held_cards_description_opens_over_the_rest_button_it_shares_the_screen_with()
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Player != null && game.Turns?.CurrentTurn is PlanningTurn
            && game.Shown("RestButton"), 30 * 20), game.Describe());
        var card = game.Hand!.attackCards.First(c => c.GameObject.ActiveInHierarchy);
        LayoutEngine.EnsureUpToDate(card.Rect());
        var at = card.Rect().ScreenCenter;
        // Once the level's transition has slid away, the card is what a press there reaches.
        Assert.True(game.Headless.RunUntil(() => PointerDispatcher.Of(game.Game).Raycast(at)?.Transform.IsChildOf(card.Transform) == true, 30 * 10));

        game.Headless.PointerDown(at);
        game.Headless.RunFrame();
        game.Headless.RunSeconds(0.5f);
        var tooltip = (RectTransform)game.All<AttackTooltip>().Single().Transform;
        var rest = game.UIRect("RestButton");
        LayoutEngine.EnsureUpToDate(tooltip);
        Assert.True(TooltipOnScreen(game), game.Describe() + " card at " + at + " turn " + game.Turns?.CurrentTurn);
        Assert.True(RectF.Intersect(tooltip.ScreenRect, rest.ScreenRect).Height > 0, "the two share a stretch of the screen");
        // Drawn in hierarchy order: the description must come after the button to lie over it.
        var order = DrawOrder(tooltip.Root).ToList();
        Assert.True(order.IndexOf(tooltip) > order.IndexOf(rest), "the rest button is drawn over the card's description");
        game.Headless.PointerUp(at);
        game.Headless.RunFrame();
    }

    // The description slides in from the left edge and out past it again: on screen once any of it is.
    private static bool TooltipOnScreen(BattleSceneGame game)
    {
        var tooltip = (RectTransform)game.All<AttackTooltip>().Single().Transform;
        LayoutEngine.EnsureUpToDate(tooltip);
        return tooltip.GameObject.ActiveInHierarchy && tooltip.ScreenRect.X + tooltip.ScreenRect.Width > 0;
    }

    private static IEnumerable<Transform> DrawOrder(Transform t)
    {
        yield return t;
        for (var i = 0; i < t.ChildCount; i++)
            foreach (var c in DrawOrder(t.GetChild(i))) yield return c;
    }

    [Fact]
    public void A_tapped_enemy_shows_the_target_marker_on_its_body_not_under_its_feet()
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Player != null && game.Enemies.Any() && game.Turns?.CurrentTurn is PlanningTurn, 30 * 20), game.Describe());
        game.Headless.RunSeconds(1f);
        var enemy = game.Enemies.First();

        game.Headless.TapNow(Camera.Main!.WorldToScreenPoint(enemy.BoundsCentre));
        game.Headless.RunFrame();

        var marker = enemy.GameObject.GetComponent<TargetingUI>()!.currentTargetSymbol;
        Assert.NotNull(marker);
        Assert.True(marker.ActiveInHierarchy);
        // Under the feet it lies on the enemy's readout; it belongs on the body it names.
        Assert.True(marker.Transform.Position.Y > enemy.Transform.Position.Y + 0.2f,
            $"marker at {marker.Transform.Position}, the enemy stands at {enemy.Transform.Position}");
    }

    [Fact]
    public void The_player_walks_back_to_its_slot_briskly_after_its_attack()
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Player != null, 30 * 10));
        var player = game.Player!;
        var input = player.GameObject.GetComponent<PlayerInputComponent>()!;
        var slot = ((IBattleCombatant)player).SlotPosition!.Value;
        var start = -1;
        player.OnTurnComplete += (_, _) => start = game.Headless.Frame;
        Assert.True(game.PlayUntil(() => input.playersTurn, 30 * 60), game.Describe());

        // From the attack's end, where the player stands by its target, to the end of its turn back at its slot.
        Assert.True(game.Headless.RunUntil(() => start >= 0, 30 * 20));
        Assert.True(System.Numerics.Vector3.Distance(player.Transform.Position, slot) > 1f);
        Assert.True(game.Headless.RunUntil(() => !input.playersTurn, 30 * 20));

        Assert.InRange((game.Headless.Frame - start) * BattleSceneGame.FrameStep, 0f, 1f);
        Assert.Equal(slot, player.Transform.Position);
    }
}
