/*
 * Builds filled save models for the save tests: an account, a shop, a challenge map and a gear
 * collection, each made by a static method that returns a new object on every call. Most values
 * come from fixed literals or from a loop index by remainder, so two calls describe the same
 * content, apart from ids the models may give themselves. Two small fixture kinds fill the slots
 * that hold an abstract task or attribute model; a test must add both to its saved types. Stamp is
 * the shared fixed time, and the tests compare loaded stamps against it.
 */
using Impetra.Game.Combat;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Save;

/// <summary>A task kind for the challenge map's fixtures; the real kinds come with the challenge rooms.</summary>
[SavedRecord("FixtureParryTask")]
public sealed class FixtureParryTask : IChallengeTaskModel
{
    public int numTimesToParry;
    public int numTimesParried;

    public FixtureParryTask(int id, int numTimesToParry) : base(id) => this.numTimesToParry = numTimesToParry;

    public override ChallengeTask.ChallengeType challengeType => ChallengeTask.ChallengeType.ParryXTimes;

    public override IChallengeTaskModel DeepCopy() => new FixtureParryTask(id, numTimesToParry);
}

/// <summary>An attribute kind for the gear fixtures.</summary>
[SavedRecord("FixtureSpeedAttributeModel")]
public sealed class FixtureSpeedAttributeModel : IAttributeModel
{
    public int speedModifier;

    public override Impetra.Game.Gear.Attribute.AttributeType attributeType => Impetra.Game.Gear.Attribute.AttributeType.Speed;
    public override bool percentage => false;
    public override IAttributeModel DeepCopy() => new FixtureSpeedAttributeModel { attributeName = attributeName, speedModifier = speedModifier };
    public override void Add(IAttributeModel other) => speedModifier += (int)other.GetValue();
    public override string LogAttribute() => KindAndValue(speedModifier);
    /// <summary>
    /// The cast drops the fraction towards zero, so 2.9 is stored as 2 and -2.9 as -2; Add narrows
    /// the other model's value in the same way.
    /// </summary>
    public override void SetValue(float value) => speedModifier = (int)value;
    public override float GetValue() => speedModifier;
}

/// <summary>Saved models filled the way a long-played account fills them.</summary>
public static class SavedModelFixtures
{
    public static readonly DateTime Stamp = new(2024, 3, 5, 14, 7, 0, DateTimeKind.Utc);

    /// <summary>
    /// The relic ids run from 100 up to 100 + relics - 1, so the default of 40 fills 100 to 139 and
    /// 0 adds none.
    /// </summary>
    public static PlayerUnlockables Account(int relics = 40)
    {
        var account = PlayerUnlockables.CreateNew("1.2.3", "device-a");
        account.unlockedFeatures.AddRange([PlayerUnlockables.FeatureUnlocks.Gear, PlayerUnlockables.FeatureUnlocks.ChallengeRooms]);
        account.unlockedWeapons.Add(AttackActionTypes.Weapon.Dagger);
        for (var r = 100; r < 100 + relics; r++)
        {
            // Counts cycle through 0 to 20 and levels through 1 to 3. Id 104 gets count 20 and id
            // 105 gets count 0, so entries with a zero count are part of the saved data too.
            account.baseRelicCounts[r] = r % 21;
            account.baseRelicLevels[r] = 1 + r % 3;
        }
        account.unlockedGameModeIDs.Add(1);
        account.numGems = 4321;
        account.numGold = 98765;
        account.playerLevel = 17;
        account.currentBattlePass = new BattlePassSavedProgressModel(3);
        account.battlePassLevel = 12;
        account.playerXPAtLevel = 40;
        // One redeemed entry goes to each track: 501 under level 1 of the free map and 502 under
        // level 2 of the bonus map. The round trip test looks them up by those keys.
        account.AddRedeemed(1, 501, bonus: false);
        account.AddRedeemed(2, 502, bonus: true);
        account.completedBattlePassIDs = [0, 1, 2];
        account.lastModifiedTime = Stamp;
        account.changeIteration = 2;
        return account;
    }

    /// <summary>
    /// The card list mixes two card kinds, so loading has to restore the type of each element and
    /// not just its fields.
    /// </summary>
    public static IAPShopState Shop() => new()
    {
        dailyShopEndTime = Stamp.AddDays(1),
        currentDailyCards =
        [
            new IAPRelicShopCard(14, unlocked: true, "Iron Apple", "Relics/apple", 2),
            new IAPRelicShopCard(27, unlocked: false, "Cloak", "Relics/cloak", 0),
            new IAPRelicChestCard(unlocked: false),
        ],
        shopClickedOn = true,
        applicationVersion = "1.2.3",
    };

    public static ChallengeRewardLoadout Challenges()
    {
        var map = new ChallengeRewardLoadout();
        map.regionLevelChallengeRewardDictionary[(1, 3)] = (4, 7);
        map.regionLevelChallengeRewardDictionary[(2, 5)] = (2, 1);
        // Two of three parries are done, so progress that got lost on the way would show as 0. The
        // key (2, 5) set below is one of the two entries above.
        map.currentChallenge = new FixtureParryTask(4, 3) { numTimesParried = 2 };
        map.regionLevelOfChallengeInProgress = (2, 5);
        map.lastModifiedTime = Stamp;
        return map;
    }

    public static GearCollection Gear(int pieces = 30)
    {
        var gear = new GearCollection();
        for (var i = 0; i < pieces; i++)
        {
            // Type, rarity and the other numbers cycle with different lengths, so thirty pieces
            // cover many combinations. Piece 7, for example, gets type 1, rarity 3 and level 7, is
            // unseen and is locked.
            var type = (GearModel.GearType)(i % 6);
            var piece = new GearModel(i % 5, [Attribute(i), Attribute(i + 1)], type, (GearModel.Rarity)(i % 4),
                type == GearModel.GearType.Weapon ? AttackActionTypes.Weapon.Axe : AttackActionTypes.Weapon.Sword, i % 3 - 1, 1 + i % 4)
            {
                level = i % 12, seen = i % 2 == 0, locked = i % 7 == 0,
            };
            gear.AddGear(piece);
            // The tab holds the same object as the list, which the load test relies on. Six is
            // even, so tab 0 only receives types 0, 2 and 4 and tab 1 types 1, 3 and 5. Later
            // pieces replace earlier ones: with thirty pieces, type 0 ends up as piece 24.
            gear.gearTabs[i % 2][type] = piece;
        }
        gear.gearScrollCounts[GearModel.GearType.Helm] = 12;
        gear.gearScrollCounts[GearModel.GearType.Boots] = 0;
        gear.collectionLimit = 150;
        // One filter of each of four kinds, so the saved list has to keep the kind of every
        // element.
        gear.activeFilters = [new GearRarityFilter { rarity = GearModel.Rarity.Epic }, new GearLevelFilter { level = 3 }, new GearTierFilter { tier = 2 }, new GearTypeFilter { gearType = GearModel.GearType.Amulet }];
        gear.currentlySelectedTab = 1;
        gear.lastModifiedTime = Stamp;
        return gear;
    }

    /// <summary>
    /// Piece i carries Attribute(i) and Attribute(i + 1), so neighbouring pieces have equal
    /// attributes that are separate objects. Piece 3, for example, starts with a speedModifier of 3
    /// % 5 = 3.
    /// </summary>
    private static GearAttribute Attribute(int i) => new()
    {
        id = i, attributeName = "Speed " + i, unformattedDisplay = "+{0} speed", attributeType = Progression.Attribute(i),
        gearType = GearModel.GearType.Any, minValue = 1, maxValue = 5.5f, iterator = 0.5f, tag = "spd",
        attributeModel = new FixtureSpeedAttributeModel { attributeName = "Speed " + i, speedModifier = i % 5 }, numTimesUpgraded = i % 3,
    };

    /// <summary>
    /// Inside the fixtures this name means the nested class and not the Progression namespace
    /// imported above. Its method wraps the index at 26, so 27 gives the enum value 1.
    /// </summary>
    private static class Progression
    {
        public static Impetra.Game.Gear.Attribute.AttributeType Attribute(int i) => (Impetra.Game.Gear.Attribute.AttributeType)(i % 26);
    }
}
