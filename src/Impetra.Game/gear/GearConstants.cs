/*
 * Gathers the fixed numbers, price tables and pictures of gear, together with two values that
 * change during a run. Those two, magicFind and numScrollsDrop, live in HostLocal holders, and
 * ResetGearRunValues puts them back to their starting values. The pictures live in HostCache
 * holders whose factories load the sprites, and the public properties hand out the held value.
 * GearModel.gearIcon falls back on them for a piece without a look, and GearCollection takes its
 * starting and lowest limit from here.
 */
using Impetra.Game.Combat;
using Impetra.Game.Gear;

namespace Impetra.Game.Foundation;

// Gear's figures and pictures, kept beside the gear model they describe; they stay Constants.Gear for their users.
public static partial class Constants
{
    /// <summary>
    /// The tables do not cover every key: gearTierCosts ends at tier 3, gearRarityCosts at Epic,
    /// and enemyTypeLootDropCounts has no Chest. Indexing with a missing key throws
    /// KeyNotFoundException, so look up with TryGetValue where the key may lie outside.
    /// </summary>
    public static class Gear
    {
        /// <summary>Tier to highest level.</summary>
        public static readonly IReadOnlyDictionary<int, int> maxGearLevel = new Dictionary<int, int> { [1] = 3, [2] = 6, [3] = 9, [4] = 12 };

        /// <summary>New collection limit to its price in gems.</summary>
        public static readonly IReadOnlyDictionary<int, int> inventoryExpansionCosts = new Dictionary<int, int> { [200] = 500, [300] = 1000, [400] = 1500 };

        /// <summary>Equipped pieces needed per activation of a set bonus.</summary>
        public static readonly IReadOnlyDictionary<GearSetModel.SetType, int> gearSetCountRequirements =
            new Dictionary<GearSetModel.SetType, int> { [GearSetModel.SetType.Major] = 4, [GearSetModel.SetType.Minor] = 2 };

        /// <summary>Awakening base price in gold by tier.</summary>
        public static readonly IReadOnlyDictionary<int, int> gearTierCosts = new Dictionary<int, int> { [1] = 300, [2] = 500, [3] = 800 };

        /// <summary>Fusing price in gold by rarity.</summary>
        public static readonly IReadOnlyDictionary<GearModel.Rarity, int> gearRarityCosts = new Dictionary<GearModel.Rarity, int>
        {
            [GearModel.Rarity.Common] = 300,
            [GearModel.Rarity.Rare] = 500,
            [GearModel.Rarity.Epic] = 800,
        };

        /// <summary>Gear drops per defeated enemy kind.</summary>
        public static readonly IReadOnlyDictionary<GearLootTable.DropType, int> enemyTypeLootDropCounts = new Dictionary<GearLootTable.DropType, int>
        {
            [GearLootTable.DropType.Boss] = 2,
            [GearLootTable.DropType.Elite] = 2,
            [GearLootTable.DropType.Enemy] = 1,
        };

        public static readonly IReadOnlyList<int> excludedGearRelicSets = [20];

        /// <summary>Bonus to the rarity of gear drops (a fraction); changed during a run.</summary>
        private static readonly HostLocal<float> _magicFind = new(() => 0f);

        /// <summary>
        /// A fraction, so 0.25 means 25%; the setter stores what it is given without a range check.
        /// </summary>
        public static float magicFind
        {
            get => _magicFind.Value;
            set => _magicFind.Value = value;
        }

        /// <summary>Scroll picks per gear drop; changed during a run.</summary>
        private static readonly HostLocal<int> _numScrollsDrop = new(() => 1);

        public static int numScrollsDrop
        {
            get => _numScrollsDrop.Value;
            set => _numScrollsDrop.Value = value;
        }

        public const int maxGearStats = 4;
        public const int maxActiveRelics = 3;
        /// <summary>
        /// Equals the last key of maxGearLevel, while gearTierCosts ends one tier lower, since its
        /// rows price the step up from a tier. A maximum of 5 would need maxGearLevel[5] and
        /// gearTierCosts[4] as well.
        /// </summary>
        public const int maxTier = 4;
        /// <summary>
        /// Also the floor that GearCollection.Repair applies: a stored limit of 80 becomes 100, one
        /// of 200 stays. Raising this number therefore lifts smaller stored limits when they are
        /// next read.
        /// </summary>
        public const int defaultCollectionLimit = 100;
        public const float incorrectMatchPenalty = 1.0f;

        public const string scrollBackgroundPath = "Sprites/actionCardBackground";
        public const string rarityBackgroundSheet = "Sprites/Gear/gearRarityBackground";

        /// <summary>
        /// The keys are the numbers 0 to 3 cast to Rarity, so the enum's values must keep the order
        /// of the sheet's cells, and a fifth rarity needs a longer range.
        /// </summary>
        private static readonly HostCache<Dictionary<GearModel.Rarity, Sprite?>> _rarityBackgroundImage = new(() =>
            Enumerable.Range(0, 4).ToDictionary(n => (GearModel.Rarity)n, n => LoadSheetCell(rarityBackgroundSheet, n)));

        /// <summary>
        /// GearModel.gearIcon reads this only for slots other than Weapon; weapons take their
        /// picture from the weapon table below.
        /// </summary>
        private static readonly HostCache<Dictionary<GearModel.GearType, Sprite?>> _gearTypeForegroundImage = new(() => new()
        {
            [GearModel.GearType.Weapon] = LoadSprite("Sprites/Sword/swordSlashIcon"),
            [GearModel.GearType.Helm] = LoadSprite("Sprites/Gear/helmIcon"),
            [GearModel.GearType.Gloves] = LoadSprite("Sprites/Gear/gloveIcon"),
            [GearModel.GearType.Armor] = LoadSprite("Sprites/Gear/armorIcon"),
            [GearModel.GearType.Amulet] = LoadSprite("Sprites/Gear/amuletIcon"),
            [GearModel.GearType.Boots] = LoadSprite("Sprites/Gear/bootIcon"),
        });

        private static readonly HostCache<Dictionary<AttackActionTypes.Weapon, Sprite?>> _weaponForegroundImage = new(() => new()
        {
            [AttackActionTypes.Weapon.Sword] = LoadSprite("Sprites/Sword/swordSlashIcon"),
            [AttackActionTypes.Weapon.Shield] = LoadSprite("Sprites/Shield/shieldSlashIcon"),
            [AttackActionTypes.Weapon.Axe] = LoadSprite("Sprites/Axe/axeIcon"),
            [AttackActionTypes.Weapon.Staff] = LoadSprite("Sprites/Staff/staffIcon"),
            [AttackActionTypes.Weapon.Dagger] = LoadSprite("Sprites/Dagger/daggerIcon"),
        });

        private static readonly HostCache<Dictionary<AttackActionTypes.Weapon, Sprite?>> _weaponLightImage = new(() => new()
        {
            [AttackActionTypes.Weapon.Sword] = LoadSprite("Sprites/MainMenu/swordIconWhite"),
            [AttackActionTypes.Weapon.Shield] = LoadSprite("Sprites/MainMenu/shieldIconWhite"),
            [AttackActionTypes.Weapon.Axe] = LoadSprite("Sprites/MainMenu/axeIconWhite"),
            [AttackActionTypes.Weapon.Staff] = LoadSprite("Sprites/MainMenu/staffIconWhite"),
            [AttackActionTypes.Weapon.Dagger] = LoadSprite("Sprites/MainMenu/daggerIconWhite"),
        });

        private static readonly HostCache<Sprite?> _scrollBackground = new(() => LoadSprite(scrollBackgroundPath));

        /// <summary>Rarity n shows sprite n of the rarity background sheet, named "sheet_n" in the asset store.</summary>
        public static IReadOnlyDictionary<GearModel.Rarity, Sprite?> rarityBackgroundImage => _rarityBackgroundImage.Value;

        /// <summary>
        /// A sprite may be null even where its key is present. GearModel.gearIcon reads with
        /// GetValueOrDefault, which turns a missing key into null too, so its callers have one case
        /// to handle.
        /// </summary>
        public static IReadOnlyDictionary<GearModel.GearType, Sprite?> gearTypeForegroundImage => _gearTypeForegroundImage.Value;

        public static IReadOnlyDictionary<AttackActionTypes.Weapon, Sprite?> weaponForegroundImage => _weaponForegroundImage.Value;

        public static IReadOnlyDictionary<AttackActionTypes.Weapon, Sprite?> weaponLightImage => _weaponLightImage.Value;

        public static Sprite? scrollBackground => _scrollBackground.Value;
    }

    /// <summary>
    /// These values must match the ones the HostLocal factories above start with, or a run after a
    /// reset would begin differently from the first.
    /// </summary>
    static partial void ResetGearRunValues()
    {
        Gear.magicFind = 0f;
        Gear.numScrollsDrop = 1;
    }
}
