/*
 * Drives the relic collection screen of a headless menu through its upgrade button and its relic
 * grid. A test writes copies, levels and gold straight into the account, then opens the panel,
 * which selects the first relic of the list and draws the button from those values. Taps then go
 * through the real buttons, and the results are read from the account in memory, the save file,
 * the labels and the sounds played. Values written while the panel is open are not expected on the
 * button until it is pressed or the panel is opened again.
 */
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Economy;

public sealed class RelicCollectionTests : IDisposable
{
    private readonly ShopStage _s = new();

    public void Dispose() => _s.Dispose();

    private RelicUpgradeButton Upgrade => _s.Relics.upgradeButton!;

    private int Selected => _s.Relics.currentlySelectedRelic!.id;

    [Fact]
    public void The_grids_show_every_base_relic_and_the_unknown_ones_cannot_be_pressed()
    {
        var db = DatabaseController.instance!.relicDatabase;
        // The two queries are joined in the order the grids are filled, and the comparison below
        // checks the order as well as the contents.
        var expected = db.GetIDsOfLevel([], 1, 0, true).Concat(db.GetIDsOfLevel([], 1, 1, true)).ToList();
        Assert.Equal(expected, _s.Relics.listOfButtons.Select(b => b.relicID));
        // This and the search for an owned relic throw if nothing matches, so a new account must
        // own some base relics and lack others.
        var unknown = _s.Relics.listOfButtons.First(b => !_s.Account.baseRelicCounts.ContainsKey(b.relicID));
        Assert.Equal("???", unknown.countText!.Text);
        Assert.Equal(RelicButton.State.Inactive, unknown.state);
        Assert.False(unknown.button!.Interactable);
        var owned = _s.Relics.listOfButtons.First(b => _s.Account.baseRelicCounts.ContainsKey(b.relicID));
        Assert.Equal("1/5", owned.countText!.Text);
    }

    /// <summary>
    /// Missing copies are reported before missing gold: 3 of 5 copies shows the count although 5000
    /// gold covers the cost of 1000. With enough copies, 900 gold gives the gold message, and level
    /// 3 is the top whatever is owned.
    /// </summary>
    [Theory]
    // copies, level, gold -> upgrade text, enabled
    [InlineData(3, 1, 5000, "3/5\n1000 <sprite index=20>", false)]
    [InlineData(5, 1, 900, "Not enough <sprite index=20>\n1000 <sprite index=20>", false)]
    [InlineData(5, 1, 1000, "Upgrade\n1000 <sprite index=20>", true)]
    [InlineData(21, 3, 99999, "MAX LEVEL", false)]
    public void The_upgrade_button_reads_the_copies_and_gold_of_the_selected_relic(int copies, int level, int gold, string text, bool enabled)
    {
        var id = _s.Relics.listOfButtons[0].relicID;
        _s.Account.baseRelicCounts[id] = copies;
        _s.Account.baseRelicLevels[id] = level;
        _s.Account.numGold = gold;
        _s.OpenRelics();
        Assert.Equal(id, Selected);
        Assert.Equal(text, Upgrade.buttonText!.Text);
        Assert.Equal(enabled, Upgrade.buttonEnabled);
        // The && binds before the ||, so the prompt shows for a relic with enough copies below the
        // top level even when gold is short. Row two (5 copies, level 1, 900 gold) has a disabled
        // button but a visible prompt; row four is at level 3 and has none.
        Assert.Equal(enabled || copies >= 5 && level < 3, _s.G.Visible("UpgradePrompt"));
    }

    [Fact]
    public void An_upgrade_is_paid_in_gold_keeps_the_copies_and_is_refused_without_the_gold()
    {
        var button = _s.Relics.listOfButtons[0];
        var id = button.relicID;
        _s.Account.baseRelicCounts[id] = 5;
        _s.Account.numGold = 900;
        _s.OpenRelics();
        // The mark on the grid follows the copies alone: it says Levelup while 900 gold is still
        // 100 short.
        Assert.Equal(RelicButton.State.Levelup, button.state);

        _s.G.Tap("UpgradeButton");
        Assert.Equal(1, _s.Account.baseRelicLevels[id]);
        Assert.Equal(900, _s.Account.numGold);

        // Closing and opening again redraws the button with the new gold.
        _s.G.Tap("CloseRelicPanel");
        _s.Account.numGold = 1200;
        _s.OpenRelics();
        _s.G.Tap("UpgradeButton");
        // 1200 less the cost of 1000 leaves 200, and the 5 copies are not used up. The next level
        // asks for 20, hence 5/20 below.
        Assert.Equal((2, 5, 200), (_s.Account.baseRelicLevels[id], _s.Account.baseRelicCounts[id], _s.Account.numGold));
        var saved = ShopStage.SavedAccount();
        Assert.Equal((2, 200), (saved.baseRelicLevels[id], saved.numGold));
        Assert.Equal("5/20", button.countText!.Text);
        Assert.Equal("5/20\n5000 <sprite index=20>", Upgrade.buttonText!.Text);
        Assert.False(Upgrade.buttonEnabled);
        Assert.True(_s.Played(SFXManager.SFX.Loot) >= 1);
    }

    [Fact]
    public void A_button_drawn_with_enough_gold_is_checked_again_when_pressed()
    {
        var id = _s.Relics.listOfButtons[0].relicID;
        _s.Account.baseRelicCounts[id] = 5;
        _s.Account.numGold = 1000;
        _s.OpenRelics();
        Assert.True(Upgrade.buttonEnabled);
        // The watch has to start before the tap, or the prompt would be missed.
        var prompts = _s.G.Watch(E.PromptMoreGold, typeof(NoEventArgs));

        // Spent elsewhere while the panel stood open.
        _s.Account.numGold = 400;
        _s.G.Tap("UpgradeButton");

        Assert.Equal(1, _s.Account.baseRelicLevels[id]);
        Assert.Equal(400, _s.Account.numGold);
        Assert.Single(prompts);
        Assert.Equal(1, _s.Played(SFXManager.SFX.Error));
        Assert.False(Upgrade.buttonEnabled);
    }

    [Fact]
    public void Pressing_a_relic_selects_it_and_marks_only_it()
    {
        _s.OpenRelics();
        // An interactable button belongs to an owned relic, so this needs a second owned one
        // besides the first, which is selected on opening.
        var second = _s.Relics.listOfButtons.First(b => b.button!.Interactable && b != _s.Relics.listOfButtons[0]);
        _s.Tap(second);
        Assert.Equal(second.relicID, Selected);
        Assert.True(second.selectionMark!.ActiveSelf);
        Assert.False(_s.Relics.listOfButtons[0].selectionMark!.ActiveSelf);
        var record = DatabaseController.instance!.relicDatabase.GetRelicModelOfLevel(second.relicID)!;
        Assert.Equal(record.relicName, _s.Relics.relicName!.Text);
    }
}
