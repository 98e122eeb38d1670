using EngineColor = Impetra.Engine.Color;

namespace Impetra.Game.Foundation;

/// <summary>A rich-text icon in its two forms, for light and for dark text.</summary>
public sealed class IconString
{
    public string lightIcon;
    public string darkIcon;

    public IconString(string lightIcon, string darkIcon)
    {
        this.lightIcon = lightIcon;
        this.darkIcon = darkIcon;
    }
}

/// <summary>
/// Tuning values, names and small tables shared across the game. Constants never change; the other values are
/// set when first used, and four change while the game runs: <see cref="HealthGainPerNewAttackCard"/>,
/// <see cref="Gear.magicFind"/>, <see cref="Gear.numScrollsDrop"/> (the run set-up puts these three back at every
/// load of the battle scene) and <see cref="Color.currentBackgroundPalette"/>.
/// </summary>
public static partial class Constants
{
    public static readonly int PlayerID = 1000;

    /// <summary>
    /// The one random source that shuffles, loot tables, gear drops and effects share, seeded afresh per process,
    /// so runs cannot be replayed. Draws by any user move every other user's sequence on. Tests and the benchmark
    /// replace it with a seeded source to replay a battle.
    /// </summary>
    private static readonly HostLocal<Random> _rnd = new(() => new Random(Guid.NewGuid().GetHashCode()));

    public static Random rnd
    {
        get => _rnd.Value;
        set => _rnd.Value = value;
    }

    /// <summary>Health the player gains when a new attack card enters the hand; a negative value is dealt as damage.</summary>
    private static readonly HostLocal<int> _HealthGainPerNewAttackCard = new(() => 2);

    public static int HealthGainPerNewAttackCard
    {
        get => _HealthGainPerNewAttackCard.Value;
        set => _HealthGainPerNewAttackCard.Value = value;
    }

    public const int CONSTHEALTHGAINPERATTACKCARD = 2;

    public static readonly int FreeShopThresholdRegion = 1;
    public static readonly int FreeShopThresholdLevel = 3;
    public static readonly int NumRegions = 4;

    /// <summary>Bare asset names of the content tables.</summary>
    public static class FileNames
    {
        public static readonly string attackActionTSVPath = "attackActions";
        public static readonly string levelsTSVPath = "levels";
        public static readonly string enemyTSVPath = "enemies";
        public static readonly string relicTSVPath = "relics";
        public static readonly string regionTSVPath = "regions";
        public static readonly string challengeTaskTSVPath = "challengeTasks";
        public static readonly string challengeRewardTSVPath = "challengeRewards";
        public static readonly string playerLevelUnlockTSVPath = "playerLevelUnlocks";
        public static readonly string levelUnlockTSVPath = "levelUnlocks";
        public static readonly string gameModeTSVPath = "gameModes";
        public static readonly string environmentalTSVPath = "environments";
        public static readonly string gameModTSVPath = "ngMods";
        public static readonly string battlePassTSVPath = "battlePass";
        public static readonly string gearUpgradeTSVPath = "gearUpgradeCosts";
        public static readonly string gearAttributeTSVPath = "gearAttributes";
        public static readonly string gearMainAttributeTSVPath = "gearMainAttributes";
        public static readonly string gearSetTSVPath = "gearSets";
        public static readonly string gearViewModelTSVPath = "gearViewModels";
        public static readonly string gearChestTSVPath = "gearChests";
    }

    /// <summary>Inline sprite tags that show icons in text.</summary>
    public static class IconStrings
    {
        public const string goldIcon = "<sprite index=0>";
        public const string healthIcon = "<sprite index=1>";
        public const string impetraIcon = "<sprite index=2>";
        public const string speedIcon = "<sprite index=3>";
        public const string restIcon = "<sprite index=4>";
        public const string healthIconLight = "<sprite index=6>";
        public const string impetraIconLight = "<sprite index=7>";
        public const string speedIconLight = "<sprite index=8>";
        public const string swordIcon = "<sprite index=9>";
        public const string shieldIcon = "<sprite index=10>";
        public const string axeIcon = "<sprite index=11>";
        public const string restIconLight = "<sprite index=12>";
        public const string gemIcon = "<sprite index=13>";
        public const string eliteHealthIcon = "<sprite index=15>";
        public const string eliteHealthIconLight = "<sprite index=16>";
        public const string daggerIcon = "<sprite index=18>";
        public const string staffIcon = "<sprite index=19>";
        public const string goldCoinIcon = "<sprite index=20>";
        public const string starIcon = "<sprite index=21>";
        public const string starIconDark = "<sprite index=22>";
        public const string xpIcon = "<sprite index=23>";
        public const string damageIcon = "<sprite index=24>";
        public const string scrollIcon = "<sprite index=26>";

        private static bool LightBackground => Color.currentBackgroundPalette == Color.ColorNames.Light;

        public static string dynamicHealthIcon => LightBackground ? healthIcon : healthIconLight;
        public static string dynamicImpetraIcon => LightBackground ? impetraIcon : impetraIconLight;
        public static string dynamicRestIcon => LightBackground ? restIcon : restIconLight;
        public static string dynamicEliteHealthIcon => LightBackground ? eliteHealthIcon : eliteHealthIconLight;

        // Their dark form is the palette's icon at the moment this table is first used, and stays so.
        public static readonly IconString healthIconString = new(healthIconLight, dynamicHealthIcon);
        public static readonly IconString impetraIconString = new(impetraIconLight, dynamicImpetraIcon);
    }

    public static class Color
    {
        public enum ColorNames
        {
            Dark = 0,
            Light = 1,
        }

        public static readonly IReadOnlyDictionary<ColorNames, EngineColor> colorValues = new Dictionary<ColorNames, EngineColor>
        {
            [ColorNames.Dark] = EngineColor.FromBytes(39, 39, 68, 255),
            [ColorNames.Light] = EngineColor.FromBytes(255, 255, 224, 255),
        };

        /// <summary>The battle background's palette; the palette swap sets it and nothing resets it.</summary>
        private static readonly HostLocal<ColorNames> _currentBackgroundPalette = new(() => ColorNames.Light);

        public static ColorNames currentBackgroundPalette
        {
            get => _currentBackgroundPalette.Value;
            set => _currentBackgroundPalette.Value = value;
        }

        /// <summary>The colour that stands out on the current background: dark on light, light on dark.</summary>
        public static EngineColor currentUIColor =>
            colorValues[currentBackgroundPalette == ColorNames.Light ? ColorNames.Dark : ColorNames.Light];
    }

    /// <summary>Weights of the final score.</summary>
    public static class ScoreMods
    {
        public const int stageMod = 6;
        public const int gameMod = 50;
        public const int maxStreakMod = 4;
        public const float goldMod = 0.33333334f;
    }

    public static partial class StatusEffect
    {
        public const int StatusProcThreshold = 100;
        public const int DefaultCount = 50;
    }

    public static class Relic
    {
        /// <summary>Relic level to the copies it requires.</summary>
        public static readonly IReadOnlyDictionary<int, int> levelRequirements = new Dictionary<int, int> { [1] = 5, [2] = 20 };

        /// <summary>Relic level to its price.</summary>
        public static readonly IReadOnlyDictionary<int, int> levelCosts = new Dictionary<int, int> { [1] = 1000, [2] = 5000 };

        /// <summary>Gems given instead of a relic copy that can no longer raise its relic's level.</summary>
        public static readonly int GemRefund = 300;
    }

    public static class IAP
    {
        /// <summary>A daily-shop relic card costs its relic's new-game-plus level plus one, times this, in gems.</summary>
        public const int RelicGemCostPerNGLevel = 1000;
        public const int NumRelics = 5;
    }

    public static class Backups
    {
        public static readonly int NumDaysBeforeBackup = 1;
        public static readonly int NumBackups = 5;
    }

    /// <summary>New-game-plus level to the three attack counts enemies choose from.</summary>
    public static class NGScaling
    {
        public static readonly IReadOnlyDictionary<int, IReadOnlyList<int>> EliteAttackDistribution = new Dictionary<int, IReadOnlyList<int>>
        {
            [-1] = [2, 2, 3],
            [0] = [2, 2, 3],
            [1] = [2, 3, 4],
            [2] = [3, 4, 5],
        };

        public static readonly IReadOnlyDictionary<int, IReadOnlyList<int>> RegularAttackDistribution = new Dictionary<int, IReadOnlyList<int>>
        {
            [-1] = [2, 2, 3],
            [0] = [2, 2, 3],
            [1] = [2, 3, 3],
            [2] = [2, 3, 4],
        };
    }

    /// <summary>Weights of the best-turn score.</summary>
    public static class StyleScoringWeights
    {
        public static readonly float totalDamageWeight = 1f;
        public static readonly float numTimesChainedWeight = 1.5f;
        public static readonly float numRelicsProccedWeight = 1.25f;
        public static readonly float totalImpetraUsedWeight = 1f;
        public static readonly float totalImpetraDealtWeight = 1f;
        public static readonly float numEnemiesBrokenWeight = 3f;
    }

    /// <summary>Puts back the three run-time values that every load of the battle scene starts from.</summary>
    public static void ResetRunValues()
    {
        HealthGainPerNewAttackCard = CONSTHEALTHGAINPERATTACKCARD;
        ResetGearRunValues();
    }

    // Gear's two run-time values, put back beside the gear figures they belong to.
    static partial void ResetGearRunValues();

    private static Sprite? LoadSprite(string path) => GameHost.HasCurrent ? GameHost.Current.Assets.LoadSprite(path) : null;

    /// <summary>
    /// Cell <paramref name="index"/> of a sheet of square cells laid side by side: the sprite "sheet_index" when the
    /// store has one, else the cell cut from the sheet's texture (the shipped sheets are single pictures).
    /// </summary>
    private static Sprite? LoadSheetCell(string sheet, int index)
    {
        if (!GameHost.HasCurrent) return null;
        var assets = GameHost.Current.Assets;
        var named = sheet + "_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (assets.HasSprite(named)) return assets.LoadSprite(named);
        var texture = assets.HasSprite(sheet) ? assets.LoadTexture(sheet) : null;
        if (texture == null || texture.Height <= 0) return null;
        var cell = texture.Height;
        if ((index + 1) * cell > texture.Width) return null;
        var sprite = new Sprite(texture, new RectF(index * cell, 0, cell, cell), new System.Numerics.Vector2(0.5f, 0.5f), cell, named);
        assets.RegisterSprite(named, sprite);
        return sprite;
    }

    /// <summary>
    /// A value loaded through the current host when first asked for, and loaded again when asked through another host,
    /// so no host is handed sprites of one that has shut down (tests run many hosts in one process, and the game may
    /// make its host anew).
    /// </summary>
    private sealed class HostCache<T>(Func<T> load)
    {
        private readonly HostLocal<Box?> _slot = new();

        public T Value => (_slot.Value ??= new Box(load())).Value;

        private sealed record Box(T Value);
    }
}
