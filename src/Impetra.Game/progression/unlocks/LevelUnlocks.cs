using Impetra.Game.Combat;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>
/// One reward of the unlock table, with what it shows before and after it is owned. The parameters stay texts; the
/// reward's kind reads them each time a reward object is made from the record.
/// </summary>
public partial class LevelUnlockModel(int id, string previewName, string previewDescipriont, string previewImagePath, string previewImagePathDark,
        int count, string unlockName, string unlockDescription, string unlockImagePath, LevelUnlock.UnlockType unlockType, List<string> parms)
{
    public int id = id;
    public string previewName = previewName;
    public string previewDescipriont = previewDescipriont;
    public string previewImagePath = previewImagePath;
    public string previewImagePathDark = previewImagePathDark;
    public int count = count;
    public string unlockName = unlockName;
    public string unlockDescription = unlockDescription;
    public string unlockImagePath = unlockImagePath;
    public LevelUnlock.UnlockType unlockType = unlockType;
    public List<string> parms = parms;

    /// <summary>Makes the configured reward of this record (throws when its parameters do not read for its kind).</summary>
    public ILevelUnlock CreateUnlock() => LevelUnlock.InitializeFactories().ExecuteCreation(unlockType, parms);

    /// <summary>Grants the reward; false (logged) when it could not be handed over, its parameters unreadable included.</summary>
    public bool TryGrant(Vector3 position)
    {
        try
        {
            return CreateUnlock().DoUnlock(this, position);
        }
        catch (Exception ex)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.leveling, $"Reward {id} cannot be granted: {ex.Message}"));
            return false;
        }
    }
}

/// <summary>One player level: the unlock it grants and its price in gems.</summary>
public partial class PlayerLevelUnlock(int level, int unlockID, int unlockCost)
{
    public int level = level;
    public int unlockID = unlockID;
    public int unlockCost = unlockCost;
}

/// <summary>
/// One reward object, made for one grant, one display or one ownership test. <see cref="DoUnlock"/> answers whether
/// the reward was granted: a reward that could not be handed over is never recorded as taken.
/// </summary>
public abstract class ILevelUnlock
{
    public abstract LevelUnlock.UnlockType unlockType { get; }

    public abstract bool alreadyUnlocked { get; }

    public abstract ILevelUnlock ExecuteCreation(IReadOnlyList<string> parms);

    public abstract bool DoUnlock(LevelUnlockModel model, Vector3 position);

    /// <summary>Shows the reward in an item view: its preview picture, or the dark one.</summary>
    public virtual void Display(BattlePassItemView view, LevelUnlockModel model, bool dark) =>
        view.ShowPicture(dark ? model.previewImagePathDark : model.previewImagePath);

    protected static PlayerUnlockables? Account => SaveLoadController.Required.playerUnlockables;

    protected static void Publish(E type, IGameEvent record) => EventManager.Required.TriggerEvent(type, record);

    /// <summary>Reports a gain to analytics, named after the battle pass now active.</summary>
    protected static void Report(string resource, int amount) =>
        Publish(E.ResourceEvent, new ResourceEventArgs(resource, true, amount, "BattlePass", BattlePassManager.instance?.activeBattlePassModel?.name ?? string.Empty));

    protected static T Parm<T>(IReadOnlyList<string> parms, int index) where T : struct, Enum =>
        TableCells.ParseEnum<T>(At(parms, index));

    protected static int IntParm(IReadOnlyList<string> parms, int index) => TableCells.ParseInt(At(parms, index));

    private static string At(IReadOnlyList<string> parms, int index) =>
        index < parms.Count ? parms[index] : throw new FormatException($"The reward needs parameter {index + 1}; it has {parms.Count}.");

    protected static void PlayLoot() => SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
}

/// <summary>The reward registry: one prototype per kind.</summary>
public sealed class LevelUnlock
{
    public enum UnlockType
    {
        WeaponUnlock = 0,
        FeatureUnlock = 1,
        RelicUnlock = 2,
        Currency = 3,
        GearChest = 4,
        IndividualGear = 5,
        GearSet = 6,
        Scroll = 7,
    }

    // One prototype a kind, from a fixed table: text in the tables only ever picks an entry by kind, never a class.
    private static readonly IReadOnlyDictionary<UnlockType, Func<ILevelUnlock>> Kinds = new Dictionary<UnlockType, Func<ILevelUnlock>>
    {
        [UnlockType.WeaponUnlock] = () => new WeaponUnlockLevelUnlock(),
        [UnlockType.FeatureUnlock] = () => new FeatureUnlockLevelUnlock(),
        [UnlockType.RelicUnlock] = () => new RelicUnlockLevelUnlock(),
        [UnlockType.Currency] = () => new CurrencyLevelUnlock(),
        [UnlockType.GearChest] = () => new GearChestLevelUnlock(),
        [UnlockType.IndividualGear] = () => new IndividualGearLevelUnlock(),
        [UnlockType.GearSet] = () => new GearSetLevelUnlock(),
        [UnlockType.Scroll] = () => new ScrollLevelUnlock(),
    };

    private readonly Dictionary<UnlockType, ILevelUnlock> _factories = new();

    private LevelUnlock()
    {
        foreach (var kind in Enum.GetValues<UnlockType>())
            _factories[kind] = Kinds.TryGetValue(kind, out var make)
                ? make()
                : throw new InvalidOperationException($"No reward class is listed for the kind {kind}.");
    }

    public static LevelUnlock InitializeFactories() => new();

    public ILevelUnlock ExecuteCreation(UnlockType kind, IReadOnlyList<string> parms) => _factories[kind].ExecuteCreation(parms);
}

public sealed class WeaponUnlockLevelUnlock : ILevelUnlock
{
    public AttackActionTypes.Weapon weaponType;

    public WeaponUnlockLevelUnlock()
    {
    }

    public WeaponUnlockLevelUnlock(AttackActionTypes.Weapon weaponType) => this.weaponType = weaponType;

    public override LevelUnlock.UnlockType unlockType => LevelUnlock.UnlockType.WeaponUnlock;

    public override bool alreadyUnlocked => Account?.unlockedWeapons.Contains(weaponType) == true;

    public override ILevelUnlock ExecuteCreation(IReadOnlyList<string> parms) => new WeaponUnlockLevelUnlock(Parm<AttackActionTypes.Weapon>(parms, 0));

    public override bool DoUnlock(LevelUnlockModel model, Vector3 position)
    {
        var account = Account;
        if (account == null) return false;
        account.UnlockWeapon(weaponType);
        Publish(E.ShowLevelUnlock, new SendObjectEventArgs<LevelUnlockModel>(model));
        return true;
    }
}

public sealed class FeatureUnlockLevelUnlock : ILevelUnlock
{
    public PlayerUnlockables.FeatureUnlocks feature;

    public FeatureUnlockLevelUnlock()
    {
    }

    public FeatureUnlockLevelUnlock(PlayerUnlockables.FeatureUnlocks feature) => this.feature = feature;

    public override LevelUnlock.UnlockType unlockType => LevelUnlock.UnlockType.FeatureUnlock;

    public override bool alreadyUnlocked => Account?.unlockedFeatures.Contains(feature) == true;

    public override ILevelUnlock ExecuteCreation(IReadOnlyList<string> parms) => new FeatureUnlockLevelUnlock(Parm<PlayerUnlockables.FeatureUnlocks>(parms, 0));

    public override bool DoUnlock(LevelUnlockModel model, Vector3 position)
    {
        var account = Account;
        if (account == null) return false;
        account.UnlockFeature(feature);
        Publish(E.FeaturesUpdated, new NoEventArgs());
        Publish(E.RefreshIAPShop, new NoEventArgs());
        Publish(E.ShowLevelUnlock, new SendObjectEventArgs<LevelUnlockModel>(model));
        return true;
    }
}

public sealed class RelicUnlockLevelUnlock : ILevelUnlock
{
    public override LevelUnlock.UnlockType unlockType => LevelUnlock.UnlockType.RelicUnlock;

    public override bool alreadyUnlocked => true;

    public override ILevelUnlock ExecuteCreation(IReadOnlyList<string> parms) => new RelicUnlockLevelUnlock();

    public override bool DoUnlock(LevelUnlockModel model, Vector3 position)
    {
        if (Account == null) return false;
        LootChests.Show(new RelicLootChestAction(LootChestPanel.LootChestType.Relic, 1, 0), position);
        Report("Relics", model.count);
        return true;
    }

    /// <summary>The two texts of a relic copy gain: "Unlocked!" or "+1", then the copies out of 5; empty when unknown.</summary>
    public static (string first, string second) DisplayRelic(int baseId)
    {
        var account = Account;
        if (account == null || !account.baseRelicCounts.TryGetValue(baseId, out var copies)) return (string.Empty, string.Empty);
        var db = DatabaseController.Required.relicDatabase;
        if (db?.GetRelicModel(baseId) == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.relic, $"Unable to find relic with baseID of {baseId} in our unlockable list!"));
            return (string.Empty, string.Empty);
        }
        return (copies == 1 ? "Unlocked!" : "+1", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", copies, 5));
    }
}

public sealed class CurrencyLevelUnlock : ILevelUnlock
{
    public enum CurrencyTypes
    {
        Gems = 0,
        Gold = 1,
    }

    public int value;
    public CurrencyTypes currencyType;

    public CurrencyLevelUnlock()
    {
    }

    public CurrencyLevelUnlock(int value, CurrencyTypes currencyType)
    {
        this.value = value;
        this.currencyType = currencyType;
    }

    public override LevelUnlock.UnlockType unlockType => LevelUnlock.UnlockType.Currency;

    public override bool alreadyUnlocked => true;

    public override ILevelUnlock ExecuteCreation(IReadOnlyList<string> parms) => new CurrencyLevelUnlock(IntParm(parms, 1), Parm<CurrencyTypes>(parms, 0));

    public override bool DoUnlock(LevelUnlockModel model, Vector3 position)
    {
        var bus = EventManager.Required;
        var burst = currencyType == CurrencyTypes.Gems ? E.PlayGemAnimation : E.PlayGoldAnimation;
        // The burst is what credits the account: without one in the scene nothing would be granted.
        if (bus == null || bus.ListenerCount(burst) == 0) return false;
        PlayLoot();
        Publish(burst, new GemAnimationArgs(value, position));
        Report(currencyType.ToString(), value);
        return true;
    }
}

/// <summary>
/// The chests that gear rewards open: a chest of a kind, or pieces of fixed types, rarity and set. The gear loot
/// provides them when the game is wired together; until then gear rewards cannot be handed over.
/// </summary>
public interface IGearRewards
{
    ILootChestAction? GearChest(LootChestPanel.LootChestType chestType, int numItems, int cost);

    ILootChestAction? SpecificGear(int numItems, int cost, List<GearModel.GearType> gearTypes, GearModel.Rarity gearRarity, int gearSetID);
}

public static class GearRewards
{
    /// <summary>The gear rewards the current host was given at start-up (an <see cref="IGearRewards"/> service; a host without it throws, naming it); none without a host.</summary>
    public static IGearRewards? current => GameHost.HasCurrent ? GameHost.Current.Services.Get<IGearRewards>() : null;

    /// <summary>Hands a gear chest to the chest screen; false (logged) when the chest cannot be made.</summary>
    internal static bool Open(ILootChestAction? chest, Vector3 position, string what)
    {
        if (chest == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.chests, $"No gear loot to open {what}: the reward stays waiting"));
            return false;
        }
        LootChests.Show(chest, position);
        return true;
    }
}

public sealed class GearChestLevelUnlock : ILevelUnlock
{
    public LootChestPanel.LootChestType chestType;
    public int numPulls;

    public GearChestLevelUnlock()
    {
    }

    public GearChestLevelUnlock(LootChestPanel.LootChestType chestType, int numPulls)
    {
        this.chestType = chestType;
        this.numPulls = numPulls;
    }

    public override LevelUnlock.UnlockType unlockType => LevelUnlock.UnlockType.GearChest;

    public override bool alreadyUnlocked => true;

    public override ILevelUnlock ExecuteCreation(IReadOnlyList<string> parms) =>
        new GearChestLevelUnlock(Parm<LootChestPanel.LootChestType>(parms, 0), IntParm(parms, 1));

    public override bool DoUnlock(LevelUnlockModel model, Vector3 position)
    {
        if (!GearRewards.Open(GearRewards.current?.GearChest(chestType, numPulls, 0), position, "a " + chestType + " chest")) return false;
        Report("Gear", numPulls);
        return true;
    }
}

public sealed class IndividualGearLevelUnlock : ILevelUnlock
{
    public GearModel.GearType gearType;
    public GearModel.Rarity gearRarity;
    public int numPulls;

    public IndividualGearLevelUnlock()
    {
    }

    public IndividualGearLevelUnlock(GearModel.GearType gearType, GearModel.Rarity gearRarity, int numPulls)
    {
        this.gearType = gearType;
        this.gearRarity = gearRarity;
        this.numPulls = numPulls;
    }

    public override LevelUnlock.UnlockType unlockType => LevelUnlock.UnlockType.IndividualGear;

    public override bool alreadyUnlocked => true;

    public override ILevelUnlock ExecuteCreation(IReadOnlyList<string> parms) =>
        new IndividualGearLevelUnlock(Parm<GearModel.GearType>(parms, 0), Parm<GearModel.Rarity>(parms, 1), IntParm(parms, 2));

    public override bool DoUnlock(LevelUnlockModel model, Vector3 position)
    {
        var types = Enumerable.Repeat(gearType, numPulls).ToList();
        if (!GearRewards.Open(GearRewards.current?.SpecificGear(numPulls, 0, types, gearRarity, -1), position, gearRarity + " " + gearType)) return false;
        Report("Gear", numPulls);
        return true;
    }

    public override void Display(BattlePassItemView view, LevelUnlockModel model, bool dark)
    {
        base.Display(view, model, dark);
        view.ShowGear([(gearType, gearRarity)], -1);
    }
}

public sealed class GearSetLevelUnlock : ILevelUnlock
{
    /// <summary>A whole set: one piece of every slot, in this order.</summary>
    public static readonly IReadOnlyList<GearModel.GearType> SetPieces =
        [GearModel.GearType.Weapon, GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Amulet, GearModel.GearType.Boots];

    public int setID;
    public GearModel.Rarity rarity;

    public GearSetLevelUnlock()
    {
    }

    public GearSetLevelUnlock(int setID, GearModel.Rarity rarity)
    {
        this.setID = setID;
        this.rarity = rarity;
    }

    public override LevelUnlock.UnlockType unlockType => LevelUnlock.UnlockType.GearSet;

    public override bool alreadyUnlocked => true;

    public override ILevelUnlock ExecuteCreation(IReadOnlyList<string> parms) => new GearSetLevelUnlock(IntParm(parms, 0), Parm<GearModel.Rarity>(parms, 1));

    public override bool DoUnlock(LevelUnlockModel model, Vector3 position)
    {
        if (!GearRewards.Open(GearRewards.current?.SpecificGear(SetPieces.Count, 0, SetPieces.ToList(), rarity, setID), position, "gear set " + setID)) return false;
        Report("Gear", SetPieces.Count);
        return true;
    }

    public override void Display(BattlePassItemView view, LevelUnlockModel model, bool dark)
    {
        base.Display(view, model, dark);
        // The main icon is the helm, flanked by the weapon and the armour.
        view.ShowGear([(GearModel.GearType.Helm, rarity), (GearModel.GearType.Weapon, rarity), (GearModel.GearType.Armor, rarity)], setID);
    }
}

public sealed class ScrollLevelUnlock : ILevelUnlock
{
    /// <summary>The slots a scroll reward pays into, in this order.</summary>
    public static readonly IReadOnlyList<GearModel.GearType> ScrollSlots =
        [GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Weapon, GearModel.GearType.Boots, GearModel.GearType.Amulet];

    public int count;

    public ScrollLevelUnlock()
    {
    }

    public ScrollLevelUnlock(int count) => this.count = count;

    public override LevelUnlock.UnlockType unlockType => LevelUnlock.UnlockType.Scroll;

    public override bool alreadyUnlocked => true;

    public override ILevelUnlock ExecuteCreation(IReadOnlyList<string> parms) => new ScrollLevelUnlock(IntParm(parms, 0));

    public override bool DoUnlock(LevelUnlockModel model, Vector3 position)
    {
        var gear = SaveLoadController.Required.gearCollection;
        if (gear == null) return false;
        PlayLoot();
        gear.gearScrollCounts ??= new Dictionary<GearModel.GearType, int>();
        foreach (var slot in ScrollSlots)
        {
            gear.gearScrollCounts.TryAdd(slot, 0);
            gear.gearScrollCounts[slot] += count;
        }
        gear.UpdateLastModifiedTime();
        Publish(E.PlayScrollAnimation, new GemAnimationArgs(ScrollSlots.Count * count, position));
        Report("Scrolls", ScrollSlots.Count * count);
        return true;
    }
}
