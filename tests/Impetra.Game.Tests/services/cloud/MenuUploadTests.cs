/*
 * Each case makes one gain on device a by tapping through its menu, checks it there, lets
 * synchronisation settle, then starts device b on a folder of its own and compares the two. The
 * WebDAV folder is the only storage they share, so b can match a's gain only through what a has
 * uploaded. Device a stays undisposed until the method ends, so an upload on quitting cannot hide
 * a missing one. The helpers make the wanted device current before searching its canvases, since
 * both live in one process.
 */
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;
using Impetra.Game.Progression;
using Keys = Impetra.Game.Services.CloudSaveController.CloudSaveKeys;

namespace Impetra.Game.Tests.Cloud;

/// <summary>
/// What the player gains at the main menu goes to the cloud at once: another device started while this one is still
/// open (never quit, never out of focus) finds it, on the real WebDAV server.
/// </summary>
[Collection(WebDavCollection.Name)]
public sealed class MenuUploadTests(WebDavServer server) : IDisposable
{
    // A day on which a battle pass runs, so the menu shows its level bar.
    private static readonly DateTime T1 = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _root = Directory.CreateTempSubdirectory("impetra-menu-upload-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    /// <summary>
    /// Throws when no canvas holds a T. Passing true takes in inactive children, which callers need
    /// for panels that are not open, as when CloseChestScreen asks whether the chest is shown.
    /// </summary>
    private static T Find<T>(CloudDevice device) where T : Component
    {
        device.Game.MakeCurrent();
        return UISystem.Of(device.Game).Canvases.SelectMany(c => c.GameObject.GetComponentsInChildren<T>(true)).First();
    }

    /// <summary>
    /// Canvases are searched in order and the first match wins; a missing name throws here instead
    /// of passing null on to the tap.
    /// </summary>
    private static RectTransform Named(CloudDevice device, string name)
    {
        device.Game.MakeCurrent();
        return UISystem.Of(device.Game).Canvases.Select(c => UIInspector.Find(c.Transform, name)).FirstOrDefault(r => r != null)
            ?? throw new InvalidOperationException($"Nothing named '{name}' on screen.");
    }

    private static void Press(CloudDevice device, string name)
    {
        device.Headless.TapNow(Named(device, name));
        // Half a second of frames lets the tap take effect before the caller's next step.
        device.Headless.RunSeconds(0.5f);
    }

    /// <summary>Waits for the chest screen's rewards to land and taps its continue button; nothing when it is not shown.</summary>
    private static void CloseChestScreen(CloudDevice device)
    {
        if (!Find<LootChestPanel>(device).Shown) return;
        // This waits for visibility only: the button must already exist, as Named throws
        // otherwise.
        Assert.True(device.RunUntil(() => UIInspector.IsVisible(Named(device, "ChestContinueButton")), 600), "the chest screen offered no way on");
        Press(device, "ChestContinueButton");
        Assert.False(Find<LootChestPanel>(device).Shown);
    }

    [Theory]
    [InlineData("relic chest")]
    [InlineData("relic upgrade")]
    [InlineData("relic of the day")]
    [InlineData("player level")]
    [InlineData("pass reward")]
    public void A_change_made_at_the_menu_reaches_a_second_device_started_while_the_first_is_still_open(string change)
    {
        var address = server.NewFolder();
        using var a = new CloudDevice(Folder("deviceA"), server.Store(address), T1).Start();
        a.Settle();
        // Refers to a's live model for the whole test; if a synchronisation swapped in another
        // object, the comparisons at the end would read a stale one.
        var account = a.Saves.playerUnlockables;

        if (change == "relic chest")
        {
            var copies = account.ComputeRelicCounts();
            Press(a, "ShopButton");
            var chest = Find<IAPShopManager>(a).dailyShopCards.Single(c => c.cardModel is IAPRelicChestCard);
            a.Headless.TapNow((RectTransform)chest.Transform);
            a.Headless.RunSeconds(1f);
            Assert.True(Find<LootChestPanel>(a).Shown);
            CloseChestScreen(a);
            Assert.Equal(copies + 1, account.ComputeRelicCounts());
        }
        else if (change == "relic of the day")
        {
            account.numGold = 5000;
            var copies = account.ComputeRelicCounts();
            Press(a, "ShopButton");
            var card = Find<IAPShopManager>(a).dailyShopCards.First(c => c.cardModel is IAPRelicShopCard);
            a.Headless.TapNow((RectTransform)card.Transform);
            a.Headless.RunSeconds(0.5f);
            Press(a, "BuyButton");
            Assert.Equal(copies + 1, account.ComputeRelicCounts());
            Press(a, "CloseShopPanel");
        }
        else if (change == "player level")
        {
            var level = account.playerLevel;
            // Adds exactly the price of the next level to the gems in hand, so the purchase is
            // affordable whatever the account started with.
            account.numGems += DatabaseController.instance!.playerLevelUnlockDatabase.GetPlayerLevelUnlock(level + 1)!.unlockCost;
            Press(a, "LevelBar");
            Press(a, "LevelBuyButton");
            Assert.Equal(level + 1, account.playerLevel);
        }
        else if (change == "pass reward")
        {
            // A finished run's experience: the menu turns it into the pass's first tier when it opens.
            account.gainedXP = 300;
            a.Game.Scenes.Load(Scenes.MainMenu);
            a.Headless.RunSeconds(1f);
            Press(a, "PassTeaser");
            var pass = Find<BattlePassManager>(a);
            // The tier is matched on the active pass id as well as on level 1, so a first tier of
            // another pass is not taken; Single requires it to have one free reward.
            var item = pass.battlePassTierObjects.First(r => r.model!.level == 1 && r.passId == pass.activeBattlePassID).freeList.Single();
            a.Headless.TapNow((RectTransform)item.Transform);
            a.Headless.RunSeconds(1f);
            Assert.True(item.redeemed);
            CloseChestScreen(a);
            Press(a, "ClosePassPanel");
        }
        else
        {
            var relics = Find<RelicCollection>(a);
            var id = relics.listOfButtons[0].relicID;
            account.baseRelicCounts[id] = 5;
            account.baseRelicLevels[id] = 1;
            account.numGold = 1000;
            Press(a, "RelicsButton");
            // Opening the panel has to select the first button's relic, the one stocked above;
            // otherwise UpgradeButton would act on another.
            Assert.Equal(id, relics.currentlySelectedRelic?.id);
            Press(a, "UpgradeButton");
            // Level 1 becomes 2 and the 1000 gold falls to 0, so this step costs exactly what was
            // granted.
            Assert.Equal((2, 0), (account.baseRelicLevels[id], account.numGold));
            Press(a, "CloseRelicPanel");
        }
        // The first device stays open: only what it sent at once is in the cloud.
        a.Settle();
        // Losing focus also uploads the models, so focus must have been held for the menu's own
        // upload to be what b finds.
        Assert.True(a.Game.App.HasFocus);

        using var b = new CloudDevice(Folder("deviceB"), server.Store(address), T1.AddMinutes(5)).Start();
        b.Settle();
        var seen = b.Saves.playerUnlockables;
        // Sorted by key because dictionaries with equal contents may enumerate in different
        // orders, and sequences are compared position by position.
        Assert.Equal(account.baseRelicCounts.OrderBy(p => p.Key), seen.baseRelicCounts.OrderBy(p => p.Key));
        Assert.Equal(account.baseRelicLevels.OrderBy(p => p.Key), seen.baseRelicLevels.OrderBy(p => p.Key));
        Assert.Equal((account.numGold, account.numGems, account.playerLevel), (seen.numGold, seen.numGems, seen.playerLevel));
        Assert.Equal(account.currentPassRedeemedFree.OrderBy(p => p.Key), seen.currentPassRedeemedFree.OrderBy(p => p.Key));
        Assert.Equal(a.Saves.gearCollection.gearList.Count, b.Saves.gearCollection.gearList.Count);
        if (change == "relic chest")
            Assert.True(b.Saves.iapShopState.currentDailyCards.OfType<IAPRelicChestCard>().Single().unlocked, "the free chest can be taken again on the other device");
        Assert.NotNull(b.Service.GetBytes(Keys.PlayerUnlockables));
    }
}
