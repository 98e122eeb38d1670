using Impetra.Game.Gear;

namespace Impetra.Game.Progression;

/// <summary>The challenge map's file; a fresh map is empty, and nothing is repaired.</summary>
public sealed class ChallengeRewardLoadoutSaveLoad(SaveFileEnvironment? environment = null, SavedTypes? types = null) : SaveLoad<ChallengeRewardLoadout>(environment, types)
{
    // One per host: a handler remembers the graph it last wrote, which belongs to that host's data folder.
    private static readonly HostLocal<ChallengeRewardLoadoutSaveLoad> _instance = new(() => new ChallengeRewardLoadoutSaveLoad());

    public static ChallengeRewardLoadoutSaveLoad instance => _instance.Value;

    public override string SAVEFILENAME => "/challengeReward.gd";

    public override ChallengeRewardLoadout Create() => new();
}

/// <summary>
/// The account record's file. A fresh record is the new account; a record read is repaired; a file that exists but
/// cannot be read is backed up, as it is on disk, before the new account replaces it.
/// </summary>
public sealed class PlayerUnlockablesSaveLoad(SaveFileEnvironment? environment = null, SavedTypes? types = null) : SaveLoad<PlayerUnlockables>(environment, types)
{
    // One per host: a handler remembers the graph it last wrote, which belongs to that host's data folder.
    private static readonly HostLocal<PlayerUnlockablesSaveLoad> _instance = new(() => new PlayerUnlockablesSaveLoad());

    public static PlayerUnlockablesSaveLoad instance => _instance.Value;

    public override string SAVEFILENAME => "/playerUnlockables.gd";

    public override PlayerUnlockables Create() => PlayerUnlockables.CreateNew(Environment.ApplicationVersion, Environment.DeviceId);

    public override void VerifyFields(PlayerUnlockables model) => model.Repair(Environment.DeviceId, Environment.ApplicationVersion);

    public override void FileFailedToLoad() => SaveLoadBackupUtilities.BackUpUnreadableFile(Environment, KeptAsidePath);
}

/// <summary>The daily shop's file; a fresh state has its roll in the past, and nothing is repaired.</summary>
public sealed class IAPShopStateSaveLoad(SaveFileEnvironment? environment = null, SavedTypes? types = null) : SaveLoad<IAPShopState>(environment, types)
{
    // One per host: a handler remembers the graph it last wrote, which belongs to that host's data folder.
    private static readonly HostLocal<IAPShopStateSaveLoad> _instance = new(() => new IAPShopStateSaveLoad());

    public static IAPShopStateSaveLoad instance => _instance.Value;

    public override string SAVEFILENAME => "/iapShopState.gd";

    public override IAPShopState Create() => new();
}

/// <summary>The gear inventory's file; what is read gets the gear repair.</summary>
public sealed class GearCollectionSaveLoad(SaveFileEnvironment? environment = null, SavedTypes? types = null) : SaveLoad<GearCollection>(environment, types)
{
    // One per host: a handler remembers the graph it last wrote, which belongs to that host's data folder.
    private static readonly HostLocal<GearCollectionSaveLoad> _instance = new(() => new GearCollectionSaveLoad());

    public static GearCollectionSaveLoad instance => _instance.Value;

    private readonly GearCollectionDeserializer _deserializer = new();

    public override string SAVEFILENAME => "/gearCollection-beta.gd";

    public override GearCollection Create() => _deserializer.Create();

    public override void VerifyFields(GearCollection model) => _deserializer.VerifyFields(model);
}
