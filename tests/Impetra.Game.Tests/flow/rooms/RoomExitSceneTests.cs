using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Tests.EndToEnd;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Rooms;

/// <summary>Leaving a shop by its exit post on the real battle scene, with the hand's first card a melee or a thrown one.</summary>
public sealed class RoomExitSceneTests
{
    // 0 Slash (a dash at the post), 31 Arcane Bolt (thrown at it).
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    public void Leaving_the_room_by_its_exit_starts_the_next_level_with_full_impetra(int leavingCard)
    {
        using var game = new BattleSceneGame(5);
        // A run after a good one opens on the region's shop.
        game.OpenBattle(atMenu: () => game.Saves.levelProgress.previousRunLevel = Constants.FreeShopThresholdLevel);

        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is ShopTurn && game.Hand?.attackCards.Count > 0
            && game.Player?.GetComponent<PlayerInputComponent>()?.waitingForActions == true, 900), game.Describe());
        var bus = EventManager.instance!;
        foreach (var card in game.Hand!.attackCards.ToList())
            bus.TriggerEvent(E.RemoveActionFromPlayerLoadout, new SendObjectEventArgs<int>(card.model.id));
        foreach (var card in game.Hand.attackCards.ToList()) Impetra.Engine.GameObject.Destroy(card.GameObject);
        bus.TriggerEvent(E.AddAttackActionToPlayer, new SendObjectEventArgs<AttackActionModel>(
            DatabaseController.instance!.attackActionDatabase.GetAttackActionModel(leavingCard)!));
        game.Headless.RunFrames(10);

        var player = game.Player!;
        var exit = game.Find<ExitPostComponent>()!;
        game.Headless.TapNow(game.Find<Impetra.Engine.Camera>()!.WorldToScreenPoint(exit.Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0)));
        game.Headless.RunFrames(3);
        Assert.Contains(exit.characterController!.CharacterID, player.AttackTarget);
        var leave = game.Hand.attackCards.Single();
        Assert.Equal(leavingCard, leave.model.id);
        // The first card of the hand, picked by its key.
        game.Headless.PressKey(Impetra.Engine.Key.Digit1);

        var loads = game.SceneLoads;
        Assert.True(game.Headless.RunUntil(() => game.SceneLoads > loads, 900), game.Describe());
        game.Headless.RunFrames(2);
        Assert.Equal(game.Saves.playerLoadout.playerModel.maximumImpetra, game.Saves.playerLoadout.playerImpetra);
        Assert.True(game.Headless.RunUntil(() => game.Player != null, 300));
        Assert.Equal(game.Player!.maximumImpetra, game.Player.impetra);
    }
}
