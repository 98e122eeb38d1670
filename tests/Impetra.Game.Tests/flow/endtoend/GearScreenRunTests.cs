/*
 * Puts on a piece of armour by tapping through the equipment screen, then checks that the battle
 * starts with the health the screen displayed. The taps happen in the callback given to
 * OpenBattle, which stores the displayed text in a captured variable for comparison once the first
 * planning turn is reached.
 */
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;
using Impetra.Game.Presentation.GearScreens;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>A run started after gear was put on in the equipment screen plays with that gear.</summary>
public sealed class GearScreenRunTests
{
    private sealed class NoLoot : ILevelLootTable
    {
        public IReadOnlyList<ILevelLoot> RollLootTable(GearLootTable.DropType dropType, int rolls, int maxTier) => [];
    }

    [Fact]
    public void Armour_equipped_in_the_screen_raises_the_health_the_run_starts_with_as_the_screen_said()
    {
        using var game = new BattleSceneGame(3) { Features = [PlayerUnlockables.FeatureUnlocks.Gear] };
        // Replaced before OpenBattle, so the run finds the empty loot table already in place.
        game.Game.Services.Replace(new RunLoot(_ => new NoLoot()));
        string? readout = null;
        game.OpenBattle(atMenu: () =>
        {
            var flat = DatabaseController.instance!.gearAttributeDatabase.GetAttributeById(2)!;
            flat.attributeModel!.SetValue(6);
            var share = DatabaseController.instance.gearAttributeDatabase.GetAttributeById(1)!;
            share.attributeModel!.SetValue(0.5f);
            var armour = new GearModel(2, [flat, share], GearModel.GearType.Armor, GearModel.Rarity.Rare, AttackActionTypes.Weapon.Sword, -1, 1);
            armour.SetAttributeOwners();
            // The piece must be in the collection before the screen opens, since the grid is later
            // asked for its button.
            game.Saves.gearCollection.AddGear(armour);
            game.Headless.TapNow(BattleSceneGame.Centre(game.UIRect("GearButton")));
            game.Headless.RunSeconds(0.5f);
            var grid = game.Find<GearCollectionManager>()!;
            // The tap on the piece comes first because the equip and close buttons tapped next
            // belong to its detail.
            game.Headless.TapNow(BattleSceneGame.Centre((Impetra.Engine.UI.RectTransform)grid.ButtonOf(armour)!.Transform));
            game.Headless.TapNow(BattleSceneGame.Centre(game.UIRect("EquipButton")));
            game.Headless.TapNow(BattleSceneGame.Centre(game.UIRect("CloseGearDetail")));
            readout = game.Find<EquipmentManager>()!.hpText!.Text;
        });
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn, 900), game.Describe());
        // 10 + 6 = 16, then half again: 24, at full health.
        Assert.Equal("<sprite index=6>24", readout);
        // The flat bonus has to come before the share: the other way round, 10 would become 15 and
        // then 21.
        Assert.Equal((24, 24), (game.Player!.health, game.Player!.maxHealth));
        Assert.Empty(game.Faults);
    }
}
