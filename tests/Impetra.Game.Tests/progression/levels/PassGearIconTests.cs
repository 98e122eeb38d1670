/*
 * Compares the icons drawn on the pass screen's gear rewards with the sprites their unlock records
 * call for. Each test opens the pass on a day when both passes run, gathers the reward items of
 * one kind from all rows, builds the unlock from each item's record and hands its rarity, slot and
 * set to AssertIcon.
 */
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;
using Impetra.Game.Presentation.GearScreens;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Levels;

/// <summary>The gear rewards of the pass screen, shown by the icons of the pieces they give.</summary>
public sealed class PassGearIconTests : IDisposable
{
    private readonly PassStage _p = new(PassStage.BothRunning);

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// Searches the free and the bonus side of each row and relies on each item having its unlock
    /// record set.
    /// </summary>
    private List<BattlePassItem> Items(LevelUnlock.UnlockType kind) =>
        _p.Manager.battlePassTierObjects.SelectMany(r => r.bonusList.Concat(r.freeList)).Where(i => i.levelUnlock!.unlockType == kind).ToList();

    /// <summary>
    /// Without a set the icon must show the slot's general picture and hide the set mark. With one,
    /// the picture comes from the set's gear class and the mark must be visible.
    /// </summary>
    private static void AssertIcon(GearDisplayButtonView icon, GearModel.Rarity rarity, GearModel.GearType type, GearSetModel? set)
    {
        Assert.True(UIInspector.IsVisible(icon.Transform), icon.GameObject.Name + " is hidden");
        Assert.Same(Constants.Gear.rarityBackgroundImage[rarity], icon.backgroundImage!.Sprite);
        var look = set == null
            ? Constants.Gear.gearTypeForegroundImage[type]
            : DatabaseController.instance!.gearViewModelDatabase.GetGearViewModel(set.gearClass, type, Impetra.Game.Combat.AttackActionTypes.Weapon.Sword)!.gearSprite;
        // Without this check a missing sprite on both sides would count as a match, since null is
        // the same as null.
        Assert.NotNull(look);
        Assert.Same(look, icon.foregroundImage!.Sprite);
        Assert.Equal(set != null, icon.showSet);
        Assert.Equal(set != null, UIInspector.IsVisible(icon.setImage!.Transform));
    }

    [Fact]
    public void Pieces_of_one_slot_show_that_slots_icon_and_a_whole_set_shows_its_helm_weapon_and_armour()
    {
        _p.OpenPass();

        var single = Items(LevelUnlock.UnlockType.IndividualGear);
        // With no items found the loop would check nothing and the test would still pass.
        Assert.NotEmpty(single);
        foreach (var item in single)
        {
            var unlock = (IndividualGearLevelUnlock)item.levelUnlock!.CreateUnlock();
            var view = Assert.IsType<BattlePassItemGearView>(item.view);
            AssertIcon(view.gearDisplayButtonView!, unlock.gearRarity, unlock.gearType, null);
        }

        var sets = Items(LevelUnlock.UnlockType.GearSet);
        Assert.NotEmpty(sets);
        foreach (var item in sets)
        {
            var unlock = (GearSetLevelUnlock)item.levelUnlock!.CreateUnlock();
            var set = DatabaseController.instance!.gearSetDatabase.GetSetByID(unlock.setID);
            Assert.NotNull(set);
            var view = Assert.IsType<BattlePassItemGearSetView>(item.view);
            AssertIcon(view.mainGearDisplayButton!, unlock.rarity, GearModel.GearType.Helm, set);
            AssertIcon(view.leftGearDisplayButton!, unlock.rarity, GearModel.GearType.Weapon, set);
            AssertIcon(view.rightGearDisplayButton!, unlock.rarity, GearModel.GearType.Armor, set);
        }
        // The pieces are drawn, not named.
        Assert.DoesNotContain(_p.S.G.Texts(), t => t.EndsWith(" set", StringComparison.Ordinal) || t is "Rare Helm" or "Epic Weapon");
    }
}
