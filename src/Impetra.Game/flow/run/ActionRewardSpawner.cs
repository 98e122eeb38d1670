using Impetra.Game.Combat;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>The service that builds a level's gear loot table up to a highest rarity.</summary>
public sealed record RunLoot(Func<GearModel.Rarity, ILevelLootTable> MakeLootTable);

/// <summary>One item a defeated enemy drops: a gear piece or scrolls. Presentation shows it (<see cref="LootViews.ShowLoot"/>).</summary>
public interface ILevelLoot
{
    /// <summary>"Gear" or "Scrolls": how the drop counts in the resource report.</summary>
    string LootKind { get; }

    void LogLoot();

    /// <summary>Gives the item to the run (gear and scrolls are collected into the inventory when the run ends).</summary>
    void GetLootAction();
}

/// <summary>The gear loot table of a level, rolled once per enemy death.</summary>
public interface ILevelLootTable
{
    /// <summary>The items of <paramref name="rolls"/> rolls for that kind of enemy, gear first, then scrolls.</summary>
    IReadOnlyList<ILevelLoot> RollLootTable(GearLootTable.DropType dropType, int rolls, int maxTier);
}

/// <summary>
/// Pays out a battle. The level's reward card flies from the last enemy to die to the player and joins the
/// player's cards, holding the turn queue until it has; every enemy that dies drops gear and scrolls from the
/// level's loot table once the account has unlocked gear.
/// </summary>
public sealed class ActionRewardSpawner : Component
{
    /// <summary>y = t⁴ through its exact slopes: the card starts slowly toward the player and arrives fast.</summary>
    public static readonly EaseCurve InQuart = new(new CurveKey(0f, 0f, 0f), new CurveKey(0.5f, 0.0625f, 0.5f), new CurveKey(1f, 1f, 4f));

    /// <summary>How long a landed drop rests on the floor before it rises and fades, in seconds.</summary>
    public const float DropRestTime = 0.5f;

    public ObjectPool? actionReward;
    public ObjectPool? gearPool;
    public float spawnOffset = 1f;
    public float explosionSpeed = 0.5f;
    public float floorOffset = 0.5f;
    public Ease explosionType = Ease.OutQuad;
    public float toPlayerSpeed = 0.5f;
    public EaseCurve toPlayerType = InQuart;

    private Dictionary<int, Vector3> characterPositions = new();
    private Dictionary<int, Vector3> characterBasePositions = new();
    private AttackActionModel? levelRewardModel;
    private ILevelLootTable? lootTable;

    public IReadOnlyDictionary<int, Vector3> CharacterPositions => characterPositions;

    public AttackActionModel? LevelReward => levelRewardModel;

    protected override void Start()
    {
        characterPositions = new Dictionary<int, Vector3>();
        characterBasePositions = new Dictionary<int, Vector3>();
        var bus = EventManager.Required;
        if (bus != null)
        {
            bus.Subscribe<SendObjectEventArgs<AttackActionModel>>(this, E.SetLevelReward, OnSetLevelReward);
            bus.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyDeath, OnNotifyDeath);
            bus.Subscribe<ReportPositionArgs>(this, E.ReportPosition, OnReportPosition);
            bus.Subscribe<ReportPositionArgs>(this, E.ReportBasePosition, OnReportBasePosition);
            bus.Subscribe<EnemyDiedArgs>(this, E.EnemyTypeDied, OnEnemyTypeDied);
        }
        bus?.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
    }

    // The level's table is built once its set-up is done: the per-level gear attributes and the relics registered on
    // the player have raised the rarity bonus and the scroll count by then, so this run's bonuses count from its
    // first level, and the whole level drops with the same table.
    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (lootTable == null && TurnClass.Is<GameLoadedTurn>(e.value)) BuildLootTable();
    }

    private void BuildLootTable() => lootTable = Host.Services.Get<RunLoot>().MakeLootTable(GearModel.Rarity.Legendary);

    private void OnSetLevelReward(SendObjectEventArgs<AttackActionModel> e) => levelRewardModel = e.value;

    // A combatant reports once, when it takes its slot; a second report of the same id replaces the first.
    private void OnReportPosition(ReportPositionArgs e)
    {
        var args = e;
        characterPositions[args.characterID] = args.centerPosition;
    }

    private void OnReportBasePosition(ReportPositionArgs e)
    {
        var args = e;
        characterBasePositions[args.characterID] = args.centerPosition;
    }

    private void OnEnemyTypeDied(EnemyDiedArgs e)
    {
        var args = e;
        DropLoot(args.id, args.enemyType);
    }

    private void OnNotifyDeath(SendObjectEventArgs<int> e)
    {
        var id = e.value;
        if (id == Constants.PlayerID) return;
        // Only the player and the dying enemy left: this death ends the battle and pays the card.
        if (characterPositions.Count <= 2)
        {
            if (!characterPositions.TryGetValue(id, out var position)) LogMissing(id, characterPositions);
            else if (levelRewardModel != null) SpawnReward(position);
        }
        characterPositions.Remove(id);
    }

    private static void LogMissing(int id, Dictionary<int, Vector3> positions)
    {
        EngineLog.Log(Logger.GenerateErrorMessage(Logger.Type.enemy,
            string.Format(CultureInfo.InvariantCulture, "Last enemy {0} is missing from character positions list!", id)));
        EngineLog.Log(Logger.GenerateErrorMessage(Logger.Type.enemy, "Current List:"));
        foreach (var (key, value) in positions)
            EngineLog.Log(Logger.GenerateErrorMessage(Logger.Type.enemy, string.Format(CultureInfo.InvariantCulture, "   {0}:{1}", key, value)));
    }

    private void SpawnReward(Vector3 position)
    {
        var bus = EventManager.Required;
        bus.TriggerEvent(E.PauseGame, new SendObjectEventArgs<TurnSystem.PauseState>(TurnSystem.PauseState.AttackAction));
        var card = actionReward?.RequestObject();
        if (card == null)
        {
            // Without a card object to fly, the card still goes to the player at once.
            GiveReward();
            return;
        }
        card.SetActive(true);
        card.Transform.Position = position;
        card.Transform.TweenMove(position + new Vector3(0f, spawnOffset, 0f), explosionSpeed).SetEase(explosionType).OnComplete(() =>
        {
            var target = characterPositions.TryGetValue(Constants.PlayerID, out var player) ? player : card.Transform.Position;
            card.Transform.TweenMove(target, toPlayerSpeed).SetEase(toPlayerType).OnComplete(() =>
            {
                card.SetActive(false);
                actionReward!.ReturnObject(card);
                GiveReward();
            });
        });
    }

    private void GiveReward()
    {
        if (levelRewardModel != null)
            EventManager.Required.TriggerEvent(E.AddAttackActionToPlayer, new SendObjectEventArgs<AttackActionModel>(levelRewardModel));
    }

    /// <summary>The highest gear tier the run's mode allows: 2, 3 or 4 by its first gear-tier modifier in that order, else 1.</summary>
    public static int GetMaxTier(IReadOnlyList<GameMod.Mods> mods) =>
        mods.Contains(GameMod.Mods.T2Gear) ? 2 : mods.Contains(GameMod.Mods.T3Gear) ? 3 : mods.Contains(GameMod.Mods.T4Gear) ? 4 : 1;

    /// <summary>Where a drop from the slot at <paramref name="slot"/> lands: up to one unit to either side, <see cref="floorOffset"/> above it.</summary>
    public Vector3 LandingPoint(Vector3 slot, double r) => new(slot.X + (float)((r - 0.5) * 2.0), slot.Y + floorOffset, slot.Z);

    /// <summary>
    /// Rolls the loot of a dead enemy, shows each item bursting out of its slot and gives it to the run, then reports
    /// the items per kind. Nothing before the account has gear, nothing for the player, nothing without a loot table.
    /// </summary>
    public void DropLoot(int id, GearLootTable.DropType dropType)
    {
        if (id == Constants.PlayerID || RunServices.Required.HasFeature(PlayerUnlockables.FeatureUnlocks.Gear) != true) return;
        if (lootTable == null) BuildLootTable();
        if (lootTable == null) return;
        var rolls = Constants.Gear.enemyTypeLootDropCounts.GetValueOrDefault(dropType);
        var tier = GetMaxTier(RunServices.CurrentGameMods(nameof(ActionRewardSpawner)));
        var loot = lootTable.RollLootTable(dropType, rolls, tier);
        foreach (var item in loot)
        {
            item.LogLoot();
            if (!characterBasePositions.TryGetValue(id, out var slot))
            {
                LogMissing(id, characterBasePositions);
                continue;
            }
            SpawnDrop(item, slot);
            item.GetLootAction();
        }
        foreach (var group in loot.GroupBy(l => l.LootKind))
            EventManager.Required.TriggerEvent(E.ResourceEvent,
                new ResourceEventArgs(group.Key, true, group.Count(), "Gameplay", dropType.ToString()));
    }

    private void SpawnDrop(ILevelLoot item, Vector3 slot)
    {
        var drop = gearPool?.RequestObject();
        if (drop == null) return;
        drop.SetActive(true);
        item.ShowLoot(drop);
        var tint = drop.GetComponentInChildren<ITintable>();
        if (tint != null) tint.Color = tint.Color with { A = 1f };
        var start = slot + new Vector3(0f, spawnOffset, 0f);
        drop.Transform.Position = start;
        var land = LandingPoint(slot, Constants.rnd.NextDouble());
        var control = new Vector3(start.X + (land.X - start.X) * 0.5f, slot.Y + spawnOffset, start.Z);
        drop.Transform.TweenPath(BezierPath.Cubic(start, control, control, land), explosionSpeed).SetEase(explosionType).OnComplete(() =>
        {
            drop.Transform.TweenMove(land + new Vector3(0f, spawnOffset, 0f), toPlayerSpeed).SetEase(toPlayerType).SetDelay(DropRestTime);
            if (tint == null)
            {
                Tweens.DelayedCall(DropRestTime + toPlayerSpeed, () => ReturnDrop(drop));
                return;
            }
            tint.TweenFade(0f, toPlayerSpeed).SetEase(toPlayerType).SetDelay(DropRestTime).OnComplete(() => ReturnDrop(drop));
        });
    }

    private void ReturnDrop(GameObject drop)
    {
        drop.SetActive(false);
        gearPool!.ReturnObject(drop);
    }
}
