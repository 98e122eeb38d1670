/*
 * Hosts the menu for the shop, relic and battle pass tests, and supplies a recording gear chest
 * shop. A test changes the account in memory, opens a panel or reloads the menu so the screens
 * read the change, taps, and then compares the live account with the saved one. Components are
 * looked up in the current canvases at each use, so the accessors keep working after the menu
 * scene is loaded again. The recording shop offers fixed chests and keeps those it made, so that a
 * test can inspect them.
 */
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Screens;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Economy;

/// <summary>
/// The main menu with its shop and relic collection on a headless host, its own data folder and a fake UTC clock
/// that only the test moves.
/// </summary>
public sealed class ShopStage : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    public ShopStage()
    {
        // The time and the clock service are in place before the menu opens, so screens that
        // depend on the date see the test's time from their first frame.
        Now = Start;
        G = new RunScreensGame();
        G.Game.Services.Add(new UtcClock(() => Now));
        G.OpenMenu();
    }

    /// <summary>
    /// The clock service reads this at each call, so setting it moves the time for the running menu
    /// without replacing the service.
    /// </summary>
    public DateTime Now { get; set; }
    public RunScreensGame G { get; }
    public PlayerUnlockables Account => G.Saves.playerUnlockables;
    public IAPShopState State => G.Saves.iapShopState;

    /// <summary>The account record as its file holds it now.</summary>
    public static PlayerUnlockables SavedAccount() => PlayerUnlockablesSaveLoad.instance.Load();

    /// <summary>
    /// Goes through the loader instead of the live state, so a change that was made but not saved
    /// can be told apart.
    /// </summary>
    public static IAPShopState SavedShop() => IAPShopStateSaveLoad.instance.Load();

    /// <summary>
    /// Searches inactive objects too, so a closed panel is found. It returns the first match in
    /// canvas order and throws if there is none.
    /// </summary>
    public T Find<T>() where T : Component
    {
        G.Game.MakeCurrent();
        return UISystem.Of(G.Game).Canvases.SelectMany(c => c.GameObject.GetComponentsInChildren<T>(true)).First();
    }

    /// <summary>
    /// Don't hold on to the result across ReopenMenu, which loads the scene again; ask for it anew.
    /// </summary>
    public IAPShopManager Shop => Find<IAPShopManager>();
    public IAPCardUnlockWindow Window => Find<IAPCardUnlockWindow>();
    public RelicCollection Relics => Find<RelicCollection>();

    /// <summary>Loads the menu again, as the next start of the game would.</summary>
    public void ReopenMenu()
    {
        G.Game.Scenes.Load(Scenes.MainMenu);
        G.Headless.RunFrames(3);
    }

    public void OpenShop()
    {
        G.Tap("ShopButton");
        G.Headless.RunSeconds(0.5f);
    }

    public void OpenRelics()
    {
        G.Tap("RelicsButton");
        G.Headless.RunSeconds(0.5f);
    }

    /// <summary>
    /// The component must sit on a UI object, since the cast fails for a plain transform.
    /// </summary>
    public void Tap(Component c)
    {
        G.Game.MakeCurrent();
        G.Headless.TapNow((RectTransform)c.Transform);
    }

    /// <summary>
    /// Counts the log entries that contain the clip name registered for the sound, so it needs a
    /// live SFXManager.
    /// </summary>
    public int Played(SFXManager.SFX sound) =>
        G.Audio.Played.Count(p => p.Contains(SFXManager.Live!.audioDictionary[sound]));

    public void Dispose()
    {
        G.Dispose();
    }
}

/// <summary>A gear chest table of three chests whose openings are recorded instead of rolled.</summary>
public sealed class RecordingGearChests : IGearChestShop
{
    public readonly List<RecordedChest> opened = [];

    /// <summary>
    /// Types other than the three gear chests give null, meaning there is no offer.
    /// </summary>
    public GearChestOffer? Offer(LootChestPanel.LootChestType chestType) => chestType switch
    {
        LootChestPanel.LootChestType.RegularGear => new(chestType, "Regular Chest", "Sprites/newRelicIconDark", "Three pieces of gear.", 60, 3),
        LootChestPanel.LootChestType.EliteGear => new(chestType, "Elite Chest", "Sprites/newRelicIconDark", "Five pieces, rarer ones.", 150, 5),
        LootChestPanel.LootChestType.LegendaryGear => new(chestType, "Legendary Chest", "Sprites/newRelicIconDark", "Eight pieces.", 400, 8),
        _ => null,
    };

    /// <summary>
    /// Size and price come from the caller and are not checked against Offer, so the record shows
    /// what was really asked for.
    /// </summary>
    public ILootChestAction MakeChest(LootChestPanel.LootChestType chestType, int numItems, int cost)
    {
        var chest = new RecordedChest { lootChestType = chestType, numItems = numItems, cost = cost };
        opened.Add(chest);
        return chest;
    }

    public sealed class RecordedChest : ILootChestAction
    {
        public int generated;
        public LootChestPanel.LootChestType lootChestType { get; set; }
        public int numItems { get; set; }
        public int cost { get; set; }

        public void PopulateItemStart(GameObject target, object item)
        {
        }

        public void PopulateItemReveal(GameObject target, object item)
        {
        }

        /// <summary>
        /// Counts the opening and returns an empty list, so opening a chest adds no items.
        /// </summary>
        public List<object> GenerateLoot()
        {
            generated++;
            return [];
        }
    }
}
