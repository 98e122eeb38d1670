/*
 * Checks that rows of the unlock table become rewards, and that granting them changes the account,
 * raises events and shows in the menu. One class grants single rows by id: Grant builds the reward
 * from its record, applies it and lets time pass, and the test then reads the account, the window
 * or the events it began watching beforehand. The other class feeds text rows straight to the
 * table reader and asks the player-level table which level it offers for a given set of owned
 * rewards. Both work on a PassStage, and database lookups go through the static DatabaseController
 * instance.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Economy;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Levels;

/// <summary>The eight reward kinds of the unlock table, granted in the live main menu with its bursts.</summary>
public sealed class LevelUnlockRewardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own stage
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly PassStage _p = new();

    public void Dispose() => _p.Dispose();

    private PlayerUnlockables Account => _p.Account;

    /// <summary>
    /// Builds the reward of one row, applies it, then runs the menu for 2.5 seconds so that windows
    /// and bursts can play out before the caller asserts. The result is what DoUnlock returned at
    /// once, not something read after the wait. The id must exist in the table, since the lookup is
    /// used unchecked.
    /// </summary>
    private bool Grant(int id)
    {
        _p.S.G.Game.MakeCurrent();
        var record = DatabaseController.instance!.levelUnlockDatabase.GetLevelUnlockModel(id)!;
        var granted = record.CreateUnlock().DoUnlock(record, Vector3.Zero);
        _p.S.G.Headless.RunSeconds(2.5f);
        return granted;
    }

    [Fact]
    public void A_weapon_reward_adds_the_weapon_and_announces_it_in_the_unlock_window()
    {
        Assert.False(DatabaseController.instance!.levelUnlockDatabase.GetLevelUnlockModel(1)!.CreateUnlock().alreadyUnlocked);
        Assert.True(Grant(1));
        Assert.Contains(Impetra.Game.Combat.AttackActionTypes.Weapon.Axe, Account.unlockedWeapons);
        Assert.True(_p.S.G.Visible("LevelUnlockCard"));
        Assert.Contains("Axe unlocked!", _p.S.G.Texts());
        Assert.Contains("The axe joins your arsenal.\nIts cards can now be drawn in runs.", _p.S.G.Texts());
        // Granted again: the record is unchanged and the window still announces it.
        Assert.True(Grant(1));
        // Assert.Single with a filter fails on a second Axe entry, so the repeated grant must not
        // add a duplicate.
        Assert.Single(Account.unlockedWeapons, w => w == Impetra.Game.Combat.AttackActionTypes.Weapon.Axe);
    }

    [Fact]
    public void A_feature_reward_adds_the_feature_and_tells_the_menu()
    {
        // Both watches have to begin before the grant, or the events it raises would be missed.
        var updated = _p.S.G.Watch(E.FeaturesUpdated, typeof(NoEventArgs));
        var shop = _p.S.G.Watch(E.RefreshIAPShop, typeof(NoEventArgs));
        Assert.True(Grant(12));
        Assert.Contains(PlayerUnlockables.FeatureUnlocks.Gear, Account.unlockedFeatures);
        Assert.Single(updated);
        Assert.Single(shop);
        Assert.True(DatabaseController.instance!.levelUnlockDatabase.GetLevelUnlockModel(12)!.CreateUnlock().alreadyUnlocked);
    }

    [Fact]
    public void A_relic_reward_adds_one_relic_copy()
    {
        var copies = Account.ComputeRelicCounts();
        Assert.True(Grant(20));
        Assert.Equal(copies + 1, Account.ComputeRelicCounts());
    }

    /// <summary>
    /// Each row names one currency and leaves the other at 0, so the untouched balance is checked
    /// too. Row 31 must add 100 gems, leave gold alone and raise one gem burst and no gold burst;
    /// row 34 must add 1000 gold with the bursts the other way round.
    /// </summary>
    [Theory]
    [InlineData(31, 100, 0)]
    [InlineData(34, 0, 1000)]
    public void A_currency_reward_credits_its_burst_once(int id, int gems, int gold)
    {
        var gemBursts = _p.S.G.Watch(E.PlayGemAnimation, typeof(GemAnimationArgs));
        var goldBursts = _p.S.G.Watch(E.PlayGoldAnimation, typeof(GemAnimationArgs));
        var before = (Account.numGems, Account.numGold);
        Assert.True(Grant(id));
        Assert.Equal((before.numGems + gems, before.numGold + gold), (Account.numGems, Account.numGold));
        Assert.Equal(gems > 0 ? 1 : 0, gemBursts.Count);
        Assert.Equal(gold > 0 ? 1 : 0, goldBursts.Count);
        // The saved account is read as well, so a credit that only reached memory would fail here.
        Assert.Equal((before.numGems + gems, before.numGold + gold), (ShopStage.SavedAccount().numGems, ShopStage.SavedAccount().numGold));
    }

    [Fact]
    public void A_scroll_reward_adds_its_count_to_every_gear_slot()
    {
        var reports = _p.S.G.Watch(E.ResourceEvent, typeof(ResourceEventArgs));
        Assert.True(Grant(71));
        var scrolls = _p.S.G.Saves.gearCollection.gearScrollCounts;
        Assert.All(ScrollLevelUnlock.ScrollSlots, slot => Assert.Equal(2, scrolls[slot]));
        // Single throws unless exactly one report was raised, so the slots share one event. Its
        // amount is 12 while each slot gains 2, which makes it a total and not a count per slot.
        var report = reports.Cast<ResourceEventArgs>().Single();
        Assert.Equal(("Scrolls", 12f, "BattlePass", "Season of Embers"), (report.resourceType, report.amount, report.itemType, report.itemId));
    }

    /// <summary>
    /// The expected types are compared in order and with repeats: row 52 asks for three pairs of
    /// boots as three entries, row 61 for six different slots. For the "chest" row the types,
    /// rarity and set id are not compared, because the recorder fills them with fixed values for
    /// that kind.
    /// </summary>
    [Theory]
    [InlineData(41, "chest", 3, new[] { GearModel.GearType.Any }, GearModel.Rarity.Common, -1)]
    [InlineData(52, "pieces", 3, new[] { GearModel.GearType.Boots, GearModel.GearType.Boots, GearModel.GearType.Boots }, GearModel.Rarity.Common, -1)]
    [InlineData(61, "pieces", 6, new[] { GearModel.GearType.Weapon, GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Amulet, GearModel.GearType.Boots }, GearModel.Rarity.Epic, 1)]
    public void A_gear_reward_opens_its_chest_for_nothing_and_waits_while_the_chest_cannot_be_made(int id, string kind, int items, GearModel.GearType[] types, GearModel.Rarity rarity, int setId)
    {
        // The same id is granted twice on one account. While the service returns null the grant
        // must report false, and that failed try must not stop the second one from succeeding once
        // a chest can be made.
        _p.S.G.Game.Services.Replace<IGearRewards>(new NoGearRewards());
        Assert.False(Grant(id));
        var gear = new RecordingGearRewards();
        _p.S.G.Game.Services.Replace<IGearRewards>(gear);
        Assert.True(Grant(id));
        var made = gear.made.Single();
        // The cost handed to the chest must be 0, because a reward is given and not sold.
        Assert.Equal((kind, items, 0), (made.kind, made.numItems, made.cost));
        if (kind == "pieces")
        {
            Assert.Equal(types, made.types);
            Assert.Equal((rarity, setId), (made.rarity, made.setId));
        }
        else Assert.Equal(LootChestPanel.LootChestType.EliteGear, made.chest);
    }

    [Fact]
    public void Every_row_of_the_unlock_table_makes_its_reward_and_every_picture_exists()
    {
        var db = DatabaseController.instance!.levelUnlockDatabase;
        // Comparing sets works both ways: a kind without a row fails, and so does a row whose kind
        // is not in the enum.
        Assert.Equal(Enum.GetValues<LevelUnlock.UnlockType>().ToHashSet(), db.levelUnlockDictionary.Values.Select(r => r.unlockType).ToHashSet());
        foreach (var record in db.levelUnlockDictionary.Values)
        {
            Assert.Equal(record.unlockType, record.CreateUnlock().unlockType);
            foreach (var path in new[] { record.previewImagePath, record.previewImagePathDark, record.unlockImagePath })
                Assert.True(_p.S.G.Game.Assets.HasSprite(path), path);
        }
        // Every player level names a reward, from level 1 up without gaps, and so does every tier of every pass.
        var levels = DatabaseController.instance.playerLevelUnlockDatabase.attackActionDictionary;
        // With n levels in the table the sorted keys must be exactly 1 to n, so a gap, a level 0
        // or a skipped number fails.
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Keys.OrderBy(l => l));
        Assert.All(levels.Values, l => Assert.NotNull(db.GetLevelUnlockModel(l.unlockID)));
        var passes = DatabaseController.instance.battlePassDatabase.battlePassModels.Values.ToList();
        Assert.True(passes.Count >= 2);
        Assert.All(passes.SelectMany(p => p.tiers), t => Assert.True(t.freeUnlock != null && t.bonusUnlock != null));
    }
}

/// <summary>The unlock table's reading and the player-level table's choice of the level to offer.</summary>
public sealed class UnlockTableTests : IDisposable
{
    private readonly PassStage _p = new();

    public void Dispose() => _p.Dispose();

    [Fact]
    public void Image_columns_lose_their_carriage_returns_and_text_columns_keep_them()
    {
        // Splitting on tabs leaves the line ends inside the columns. The second image column ends
        // in a carriage return and a newline and must lose both, while names, descriptions and
        // parameters keep theirs. The column after the reward kind is the parameter count, here 2
        // for "Gold" and "500\r".
        var row = "5\tName\r\tText\r\tSprites/a\r\tSprites/b\r\n\t1\tDone\tAll\r\tSprites/c\r\tCurrency\t2\tGold\t500\r".Split('\t');
        var model = new LevelUnlockTSVReader().CreateObjectFromString(row);
        Assert.Equal(("Sprites/a", "Sprites/b", "Sprites/c"), (model.previewImagePath, model.previewImagePathDark, model.unlockImagePath));
        Assert.Equal(("Name\r", "Text\r"), (model.previewName, model.previewDescipriont));
        Assert.Equal(["Gold", "500\r"], model.parms);
        // The amount still reads as 500 although its text ends in a carriage return.
        Assert.Equal(500, ((CurrencyLevelUnlock)model.CreateUnlock()).value);
        // One parameter short: the row reads, the reward fails when it is made.
        var shortRow = new LevelUnlockTSVReader().CreateObjectFromString("6\ta\tb\tc\td\t1\te\tf\tg\tCurrency\t1\tGold".Split('\t'));
        Assert.Throws<FormatException>(() => shortRow.CreateUnlock());
    }

    /// <summary>
    /// Asking for level 5 does not simply return row 5: an earlier level whose feature or weapon
    /// the account lacks comes first. The case here takes away a feature, not a weapon.
    /// </summary>
    [Fact]
    public void A_level_whose_weapon_was_never_granted_is_offered_again_before_any_higher_one()
    {
        var db = DatabaseController.instance!.playerLevelUnlockDatabase;
        var account = _p.Account;
        account.UnlockFeature(PlayerUnlockables.FeatureUnlocks.SurvivorQuest);
        account.UnlockFeature(PlayerUnlockables.FeatureUnlocks.VillageRegion);
        account.UnlockFeature(PlayerUnlockables.FeatureUnlocks.Gear);
        account.UnlockWeapon(Impetra.Game.Combat.AttackActionTypes.Weapon.Axe);
        // Levels 1 to 4 owned: level 5 is offered as it stands.
        Assert.Equal((5, 34), (db.GetPlayerLevelUnlock(5)!.level, db.GetPlayerLevelUnlock(5)!.unlockID));
        account.unlockedFeatures.Remove(PlayerUnlockables.FeatureUnlocks.Gear);
        // Gear is the reward of level 3, so its unlock id 12 comes back. The offer carries level 4
        // while the table's own row keeps level 3, so the number must be set on something other
        // than the stored row.
        var offered = db.GetPlayerLevelUnlock(5)!;
        Assert.Equal(12, offered.unlockID);
        Assert.Equal(4, offered.level);
        // The table itself is left as it was.
        Assert.Equal(3, db.attackActionDictionary.Lookup(3)!.level);
        // Past the table's end with every earlier reward owned: the last level.
        foreach (var row in db.attackActionDictionary.Values)
        {
            var reward = DatabaseController.instance.levelUnlockDatabase.GetLevelUnlockModel(row.unlockID)!.CreateUnlock();
            if (reward is WeaponUnlockLevelUnlock w) account.UnlockWeapon(w.weaponType);
            if (reward is FeatureUnlockLevelUnlock f) account.UnlockFeature(f.feature);
        }
        Assert.Equal(20, db.GetPlayerLevelUnlock(25)!.level);
    }
}
