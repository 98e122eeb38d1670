using Impetra.Game.Combat;
using Impetra.Game.Flow;

namespace Impetra.Game.Presentation.Art;

/// <summary>
/// The asset names of the game's drawn and heard content that code looks up: icons for inline sprite tags,
/// status, weapon, gear and rarity icons, level icons, card backgrounds, effect clips, sounds and music tracks.
/// The content generator writes every one of them, and the content check proves they exist.
/// </summary>
public static class ArtCatalog
{
    /// <summary>The icon atlas: one square cell per inline sprite index, row-major.</summary>
    public const string IconAtlasTexture = "Sprites/UI/iconAtlas";
    public const int IconCellSize = 64;
    public const int IconAtlasColumns = 8;

    /// <summary>Every index of "&lt;sprite index=N&gt;" with what it shows; the gaps between the named ones are filled too.</summary>
    public static readonly IReadOnlyDictionary<int, string> IconNames = new Dictionary<int, string>
    {
        [0] = "gold", [1] = "health", [2] = "impetra", [3] = "speed", [4] = "rest", [5] = "parry",
        [6] = "healthLight", [7] = "impetraLight", [8] = "speedLight", [9] = "sword", [10] = "shield", [11] = "axe",
        [12] = "restLight", [13] = "gem", [14] = "chain", [15] = "eliteHealth", [16] = "eliteHealthLight",
        [17] = "relic", [18] = "dagger", [19] = "staff", [20] = "goldCoin", [21] = "star", [22] = "starDark",
        [23] = "xp", [24] = "damage", [25] = "blunt", [26] = "scroll",
    };

    public static readonly IReadOnlyDictionary<StatusEffect.Effects, string> StatusIcons = new Dictionary<StatusEffect.Effects, string>
    {
        [StatusEffect.Effects.Bleeding] = "Sprites/Status/bleedIcon",
        [StatusEffect.Effects.Burning] = "Sprites/Status/burningIcon",
        [StatusEffect.Effects.Cursed] = "Sprites/Status/cursedIcon",
        [StatusEffect.Effects.Frozen] = "Sprites/Status/frozenIcon",
        [StatusEffect.Effects.Poisoned] = "Sprites/Status/poisonIcon",
        [StatusEffect.Effects.Shocked] = "Sprites/Status/shockedIcon",
    };

    public static readonly IReadOnlyDictionary<AttackActionTypes.Weapon, string> WeaponIcons = new Dictionary<AttackActionTypes.Weapon, string>
    {
        [AttackActionTypes.Weapon.Sword] = "Sprites/Sword/swordSlashIcon",
        [AttackActionTypes.Weapon.Shield] = "Sprites/Shield/shieldSlashIcon",
        [AttackActionTypes.Weapon.Axe] = "Sprites/Axe/axeIcon",
        [AttackActionTypes.Weapon.Staff] = "Sprites/Staff/staffIcon",
        [AttackActionTypes.Weapon.Dagger] = "Sprites/Dagger/daggerIcon",
    };

    /// <summary>The weapons of the player's cards; each has a white menu icon and a card background named after it.</summary>
    public static readonly IReadOnlyList<AttackActionTypes.Weapon> PlayerWeapons =
    [
        AttackActionTypes.Weapon.Sword, AttackActionTypes.Weapon.Shield, AttackActionTypes.Weapon.Axe,
        AttackActionTypes.Weapon.Staff, AttackActionTypes.Weapon.Dagger,
    ];

    public static readonly IReadOnlyDictionary<AttackActionTypes.Weapon, string> WeaponLightIcons =
        PlayerWeapons.ToDictionary(w => w, w => $"Sprites/MainMenu/{Lower(w.ToString())}IconWhite");

    /// <summary>Gear slot icons; the weapon slot shows the sword icon.</summary>
    public static readonly IReadOnlyDictionary<string, string> GearTypeIcons = new Dictionary<string, string>
    {
        ["Weapon"] = "Sprites/Sword/swordSlashIcon",
        ["Helm"] = "Sprites/Gear/helmIcon",
        ["Gloves"] = "Sprites/Gear/gloveIcon",
        ["Armor"] = "Sprites/Gear/armorIcon",
        ["Amulet"] = "Sprites/Gear/amuletIcon",
        ["Boots"] = "Sprites/Gear/bootIcon",
    };

    /// <summary>Four cells, one per rarity (Common, Rare, Epic, Legendary), read with <see cref="SheetSprites"/>.</summary>
    public const string RarityBackgroundSheet = "Sprites/Gear/gearRarityBackground";
    public const int RarityCellSize = 96;
    public const int RarityCount = 4;

    public const string ScrollBackground = "Sprites/actionCardBackground";

    /// <summary>The icon of each level kind in the region's row of levels.</summary>
    public static readonly IReadOnlyDictionary<LevelModel.LevelType, string> LevelTypeIcons = new Dictionary<LevelModel.LevelType, string>
    {
        [LevelModel.LevelType.Enemy] = "Sprites/enemyIconLight",
        [LevelModel.LevelType.Elite] = "Sprites/eliteEnemyIcon",
        [LevelModel.LevelType.Shop] = "Sprites/shopIcon",
        [LevelModel.LevelType.SecretShop] = "Sprites/shopIcon",
        [LevelModel.LevelType.Boss] = "Sprites/bossIconLight",
        [LevelModel.LevelType.CursedTreasure] = "Sprites/cursedRelicIcon",
        [LevelModel.LevelType.QuestNPC] = "Sprites/questIcon",
        [LevelModel.LevelType.CrossRoads] = "Sprites/crossRoadsIcon",
    };

    /// <summary>Level-kind icons of the level progress display, and the challenge room's.</summary>
    public static readonly IReadOnlyList<string> LevelIcons = [.. LevelTypeIcons.Values.Distinct(), ChallengeRewardPrompt.Icon];

    /// <summary>The daily shop's free relic chest and the relic collection's relic not yet found.</summary>
    public static readonly IReadOnlyList<string> AccountIcons = ["Sprites/newRelicIconDark", "Sprites/Relics/unknownRelicIcon"];

    /// <summary>Card background sprite names by weapon, under "Sprites/"; kinds without one use <see cref="DefaultCardBackgroundName"/>.</summary>
    public static readonly IReadOnlyDictionary<AttackActionTypes.Weapon, string> CardBackgroundNames =
        PlayerWeapons.ToDictionary(w => w, w => Lower(w.ToString()) + "ActionCardBackgroundStretched");

    public const string DefaultCardBackgroundName = "actionCardBackgroundStretched";

    public static readonly IReadOnlyDictionary<AttackActionTypes.Weapon, string> CardBackgrounds = InSprites(CardBackgroundNames);

    public const string DefaultCardBackground = "Sprites/" + DefaultCardBackgroundName;

    /// <summary>Card-face icon sprite names of the card flags, under "Sprites/".</summary>
    public static readonly IReadOnlyDictionary<string, string> AbilityIconNames =
        new[] { "Aoe", "Blunt", "BluntPlus", "Versatile" }.ToDictionary(f => f, f => Lower(f) + "Icon");

    public static readonly IReadOnlyDictionary<string, string> AbilityIcons = InSprites(AbilityIconNames);

    private static string Lower(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    private static Dictionary<TKey, string> InSprites<TKey>(IReadOnlyDictionary<TKey, string> names) where TKey : notnull =>
        names.ToDictionary(kv => kv.Key, kv => "Sprites/" + kv.Value);

    /// <summary>Card art for a card whose table row names none (or a name that is not a plain path).</summary>
    public const string DefaultCardArt = "Sprites/Cards/defaultCard";

    // Effect clips, played on their own objects by the effect components.
    public const string MagicParryEffectClip = "Sprites/Animations/parryEffect/magicParryEffect";
    public const string RallyEffectClip = "Sprites/Animations/LostKing/lkSummon";
    public const string DeathEffectClip = "Sprites/Animations/deathEffect/deathPuff";
    public const string ParryFlashClip = "Sprites/Animations/parryEffect/parryFlash";
    public const string HitSparkClip = "Sprites/Animations/hitEffect/hitSpark";

    // Projectiles and the combatant shadow.
    public const string ArrowSprite = "Sprites/Projectiles/arrow";
    public const string MagicBoltSprite = "Sprites/Projectiles/magicBolt";
    public const string ShadowSprite = "Sprites/Characters/shadow";

    /// <summary>The sound player's sounds in their fixed order: name, clip path, volume.</summary>
    public static readonly IReadOnlyList<(string name, string path, float volume)> Sounds =
        [.. SFXManager.Sounds.Select(s => (s.sfx.ToString(), s.path, s.volume))];

    public static bool IsSoundName(string name) => Sounds.Any(s => s.name == name);

    /// <summary>Music playlists by music state name; states without one play nothing.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> MusicPlaylists = new Dictionary<string, IReadOnlyList<string>>
    {
        ["MainMenu"] = ["Audio/ImpetraCave", "Audio/ImpetraGrave"],
        ["Forest"] = ["Audio/impetraGY"],
        ["Caves"] = ["Audio/ImpetraCave"],
        ["Graveyard"] = ["Audio/ImpetraGrave"],
        ["Village"] = ["Audio/ImpetraVillage"],
        ["Void"] = ["Audio/impetraGY"],
    };

    public static IEnumerable<string> MusicTracks => MusicPlaylists.Values.SelectMany(p => p).Distinct();

    /// <summary>Where a region's background lives when the region table names none: region id to theme.</summary>
    public static readonly IReadOnlyDictionary<int, string> RegionThemes = new Dictionary<int, string>
    {
        [0] = "training", [1] = "forest", [2] = "caves", [3] = "graveyard", [4] = "void", [5] = "abyss", [6] = "village",
    };

    public static string DefaultBackground(int regionId) =>
        "Sprites/Backgrounds/" + RegionThemes.GetValueOrDefault(regionId, "region" + regionId);

    /// <summary>The variant a crossroads room shows: the region's background name with this suffix.</summary>
    public const string CrossroadsSuffix = "Crossroads";
}
