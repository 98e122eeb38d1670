using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Economy;

namespace Impetra.Game.Tests.Levels;

/// <summary>The main menu with the battle pass and the player levels, on the shop stage's fake clock.</summary>
public sealed class PassStage : IDisposable
{
    /// <summary>A day on which both shipped passes run.</summary>
    public static readonly DateTime BothRunning = new(2026, 12, 15, 12, 0, 0, DateTimeKind.Utc);

    public PassStage(DateTime? now = null)
    {
        S = new ShopStage();
        if (now is { } at)
        {
            S.Now = at;
            S.ReopenMenu();
        }
    }

    public ShopStage S { get; }
    public PlayerUnlockables Account => S.Account;
    public BattlePassManager Manager => S.Find<BattlePassManager>();

    /// <summary>Loads the menu again and lets the experience burst of a pending gain land.</summary>
    public void ReopenAndSettle()
    {
        S.ReopenMenu();
        S.G.Headless.RunSeconds(3f);
    }

    public void OpenPass()
    {
        S.G.Tap("PassTeaser");
        S.G.Headless.RunSeconds(0.5f);
    }

    public BattlePassItem Item(int level, bool bonus, int? passId = null)
    {
        var manager = Manager;
        var row = manager.battlePassTierObjects.First(r => r.model!.level == level && r.passId == (passId ?? manager.activeBattlePassID));
        return (bonus ? row.bonusList : row.freeList).Single();
    }

    /// <summary>Drags the pass list by <paramref name="dy"/> (down shows what is above) and lets it settle.</summary>
    public void DragList(float dy)
    {
        var view = S.G.Find("PassViewport").ScreenRect;
        var at = new System.Numerics.Vector2(view.X + view.Width / 2, view.Y + view.Height / 2 - dy / 2);
        var h = S.G.Headless;
        h.PointerDown(at);
        for (var i = 1; i <= 10; i++) h.PointerMove(at + new System.Numerics.Vector2(0, dy * i / 10));
        h.PointerUp(at + new System.Numerics.Vector2(0, dy));
        h.RunSeconds(2f);
    }

    public void Tap(Component c)
    {
        S.Tap(c);
        S.G.Headless.RunFrames(2);
    }

    public void Dispose()
    {
        S.Dispose();
    }
}

/// <summary>Gear rewards whose chests are recorded instead of rolled.</summary>
/// <summary>Gear rewards whose chests cannot be made (a chest kind the chest table lacks).</summary>
public sealed class NoGearRewards : IGearRewards
{
    public ILootChestAction? GearChest(LootChestPanel.LootChestType chestType, int numItems, int cost) => null;

    public ILootChestAction? SpecificGear(int numItems, int cost, List<GearModel.GearType> gearTypes, GearModel.Rarity gearRarity, int gearSetID) => null;
}

public sealed class RecordingGearRewards : IGearRewards
{
    public readonly List<(string kind, int numItems, int cost, List<GearModel.GearType> types, GearModel.Rarity rarity, int setId, LootChestPanel.LootChestType chest)> made = [];

    public ILootChestAction? GearChest(LootChestPanel.LootChestType chestType, int numItems, int cost)
    {
        made.Add(("chest", numItems, cost, [], GearModel.Rarity.Common, -1, chestType));
        return new RecordingGearChests.RecordedChest { lootChestType = chestType, numItems = numItems, cost = cost };
    }

    public ILootChestAction? SpecificGear(int numItems, int cost, List<GearModel.GearType> gearTypes, GearModel.Rarity gearRarity, int gearSetID)
    {
        made.Add(("pieces", numItems, cost, gearTypes, gearRarity, gearSetID, LootChestPanel.LootChestType.RegularGear));
        return new RecordingGearChests.RecordedChest { numItems = numItems, cost = cost };
    }
}
