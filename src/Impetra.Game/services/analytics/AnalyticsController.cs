/*
 * Listens to the event bus and hands named events with text payloads to the host's
 * AnalyticsClient, which Awake fetches before Start subscribes the handlers. Level, battle pass,
 * resource and revive handlers report at once. The end of a run goes through analyticsRequests:
 * parameters are gathered under an event name, and SendResults takes the entry out, formats it and
 * sends it. Attacks on the player are only counted until focus is lost. That moment sends the
 * counts first, then entries still pending, and flushes the client last, so the flush includes
 * what was just recorded.
 */
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Services;

/// <summary>
/// Turns the game events of its scene into analytics events: a level started, won or lost; every gain and spend of
/// a resource; a revive; the end of a run (the deck, the relics, the run's figures); and, when the application loses
/// focus, how often each enemy's attacks hit, were blocked or were parried since the scene was loaded.
/// </summary>
public sealed class AnalyticsController : Component
{
    /// <summary>An enemy kind in a game mode, elite or not: the key of the attack counts.</summary>
    public readonly record struct EnemyAttackEvent(int enemyID, int gameModeID, bool elite);

    /// <summary>
    /// Has to stay a reference type: AddEnemyAttackEvent increments the instance held in the
    /// dictionary without storing it back.
    /// </summary>
    public sealed class EnemyAttackEventArgs
    {
        public int ParryCount;
        public int BlockCount;
        public int HitCount;
    }

    /// <summary>The pending parameters of each custom event, in insertion order.</summary>
    public readonly Dictionary<string, List<KeyValuePair<string, object>>> analyticsRequests = new();
    /// <summary>
    /// Shares its keys with _attackOrder; an entry put in or taken out here alone breaks
    /// SendAllEnemyAttacks, which walks the order list and looks each key up.
    /// </summary>
    public readonly Dictionary<EnemyAttackEvent, EnemyAttackEventArgs> enemyAttackRequests = new();
    /// <summary>
    /// Keys in the order of their first counted attack, which is the order the EnemyAttack events
    /// are sent in.
    /// </summary>
    private readonly List<EnemyAttackEvent> _attackOrder = [];
    /// <summary>
    /// Character ID to enemy model ID, filled at registration, so that attacks by different
    /// characters of one model add up under one key.
    /// </summary>
    public readonly Dictionary<int, int> characterIdDictionary = new();
    public readonly List<int> eliteIDs = [];
    public bool gameWon;

    /// <summary>
    /// Null until Awake has run; the reports go through a null check and do nothing without it.
    /// </summary>
    private AnalyticsClient? _client;

    protected override void Awake() => _client = AnalyticsClient.For(Host);

    protected override void Start()
    {
        // Without a bus nothing is subscribed, and only direct calls and the loss of focus can
        // still send anything.
        var bus = EventManager.Required;
        if (bus == null) return;
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        bus.Subscribe<LevelCompleteArgs>(this, E.LevelComplete, OnLevelComplete);
        bus.Subscribe<LevelCompleteArgs>(this, E.ReviveUsed, OnReviveUsed);
        bus.Subscribe<RegisterEnemyArgs>(this, E.RegisterEnemy, OnRegisterEnemy);
        bus.Subscribe<AttackResultArgs>(this, E.AttackResult, OnAttackResult);
        bus.Subscribe<SendObjectEventArgs<bool>>(this, E.GameComplete, OnGameComplete);
        bus.Subscribe<ResourceEventArgs>(this, E.ResourceEvent, OnResource);
        bus.Subscribe<Progression.BattlePassProgressionEvent>(this, E.BattlePassProgression, OnBattlePassLevel);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) return;
        EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.playerStatus, "Lost application focus, sending analytics!"));
        SendAllEnemyAttacks();
        SendResults();
        _client?.Flush();
    }

    private static LevelProgress? Progress => RunContext.Required.levelProgress;

    private static string ModeName => RunContext.CurrentGameMode?.modeName ?? "";

    /// <summary>
    /// Falls back to 0 when there is no level progress, so events still go out with that ID.
    /// </summary>
    private static int GameModeID => Progress?.GameModeID ?? 0;

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        // The bus sends the turn's type, not the turn itself. Only the game-loaded turn marks a
        // level start, and only when there is progress to name the region and level from.
        if (!TurnClass.Is<GameLoadedTurn>(e.value) || Progress is not { } progress) return;
        _client?.ProgressionEvent(ProgressionStatus.Started, ModeName, Stage(progress.regionNumber, progress.levelNumber));
    }

    private void OnLevelComplete(LevelCompleteArgs args)
    {
        // The stage comes from the event's own numbers, so this report does not depend on the
        // run's current progress.
        _client?.ProgressionEvent(args.levelWon ? ProgressionStatus.Completed : ProgressionStatus.Failed, ModeName, Stage(args.regionNumber, args.levelNumber));
    }

    // A pass level reached is one stage begun and done at once.
    private void OnBattlePassLevel(Progression.BattlePassProgressionEvent e)
    {
        var stage = e.battlePassName + "-" + e.battlePassLevel.ToString(CultureInfo.InvariantCulture);
        _client?.ProgressionEvent(ProgressionStatus.Started, "BattlePass", stage);
        _client?.ProgressionEvent(ProgressionStatus.Completed, "BattlePass", stage);
    }

    /// <summary>
    /// Region 2, level 5 gives "2-5"; the client then puts the mode name and a slash before it.
    /// </summary>
    private static string Stage(int region, int level) => string.Format(CultureInfo.InvariantCulture, "{0}-{1}", region, level);

    private void OnResource(ResourceEventArgs args)
    {
        // Sent directly, past analyticsRequests, so several gains in a row stay separate events
        // and none replaces another.
        var payload = ParseEventValues([
            new("Source", args.source), new("ResourceType", args.resourceType), new("Amount", args.amount),
            new("ItemType", args.itemType), new("ItemID", args.itemId),
        ]);
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.analytics, string.Format(CultureInfo.CurrentCulture, "{0}: {1}", "Resource", payload)));
        _client?.CustomEvent("Resource", payload);
    }

    private void OnReviveUsed(LevelCompleteArgs args)
    {
        var payload = ParseEventValues([
            new("Region", args.regionNumber.ToString(CultureInfo.InvariantCulture)),
            new("Level", args.levelNumber.ToString(CultureInfo.InvariantCulture)),
            new("GameModeID", GameModeID.ToString(CultureInfo.InvariantCulture)),
        ]);
        _client?.CustomEvent("ReviveUsed", payload);
        EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.analytics, string.Format(CultureInfo.InvariantCulture, "Revive used on region: {0}", args.regionNumber)));
    }

    private void OnGameComplete(SendObjectEventArgs<bool> e)
    {
        gameWon = e.value;
        var bus = EventManager.Required;
        var mode = ModeName;
        var cards = new List<AttackActionCard>();
        // The answer arrives through the callback, which appends, so more than one responder adds
        // up and no answer leaves the list empty.
        bus.TriggerEvent(E.GetAttackActionCards, new SendObjectEventArgs<Action<List<AttackActionCard>>>(list => cards.AddRange(list)));
        foreach (var card in cards)
        {
            // Set replaces what is pending under the name, so each card must be sent before the
            // next one is set; three cards make three AttacksPicked events.
            Set("AttacksPicked", [new("GameWon", gameWon.ToString()), new("GameMode", mode), new("AttackId", card.GetModel().id)]);
            SendResults("AttacksPicked");
        }
        var relics = new List<int>();
        bus.TriggerEvent(E.RequestAllRelicIDs, new SendObjectEventArgs<Action<List<int>>>(ids => relics.AddRange(ids)));
        foreach (var id in relics)
        {
            // The ID stands in as text when the database, the model or its name is missing, so the
            // relic is still reported.
            var name = DatabaseController.Required.relicDatabase?.GetRelicModel(id)?.relicName ?? id.ToString(CultureInfo.InvariantCulture);
            Set("RelicPicked", [new("GameWon", gameWon.ToString()), new("GameMode", mode), new("RelicName", name)]);
            SendResults("RelicPicked");
        }
        // The four answers below collect in one pending GameComplete entry. An answer that has not
        // come by the final SendResults is missing from that event; if it came later, it would
        // wait for the next loss of focus.
        bus.TriggerEvent(E.RequestCurrentParryPercentage, new SendObjectEventArgs<Action<float>>(p => Figure("ParryPercentage", p, "Parry Percentage: {0}")));
        bus.TriggerEvent(E.RequestMaxStreak, new SendObjectEventArgs<Action<int>>(n => Figure("MaxStreak", n, "Max Streak: {0}")));
        bus.TriggerEvent(E.RequestFinalScore, new SendObjectEventArgs<Action<int>>(n => Figure("FinalScore", n, "Final Score: {0}")));
        bus.TriggerEvent(E.RequestTotalGold, new PlayerGoldRequestArgs(n => Figure("TotalGold", n, "Total Gold: {0}")));
        var modeId = GameModeID;
        foreach (var attribute in SaveLoadController.Required.playerLoadout?.gearAttributes ?? [])
        {
            Set("GearAttributes", [new("AttributeName", attribute.attributeName ?? ""), new("Value", attribute.GetValue()), new("GameModeID", modeId), new("GameWon", gameWon)]);
            SendResults("GearAttributes");
        }
        foreach (var set in Gear.GearUtilities.CalculateGearSets())
        {
            Set("GearSets", [new("SetName", set.setName), new("GameModeID", modeId), new("GameWon", gameWon)]);
            SendResults("GearSets");
        }
        // Goes last because it closes the entry the figures were added to; with no figure answered
        // there is no entry and no event is sent.
        SendResults("GameComplete");
    }

    private void Figure(string name, object value, string line)
    {
        AddAnalyticsResult("GameComplete", name, value);
        var entry = analyticsRequests["GameComplete"];
        // AddAnalyticsResult leaves an existing value alone, so the value is written again here.
        // Streaks of 5 and then 7 leave one MaxStreak=7 in its first position; the index is always
        // found because the parameter was just ensured.
        entry[entry.FindIndex(p => p.Key == name)] = new(name, value);
        EngineLog.Log(Logger.GenerateInfoMessage(Logger.Type.analytics, string.Format(CultureInfo.CurrentCulture, line, value)));
    }

    /// <summary>Replaces the pending entry of <paramref name="eventName"/> with these parameters.</summary>
    private void Set(string eventName, List<KeyValuePair<string, object>> values) => analyticsRequests[eventName] = values;

    /// <summary>The pending entry of the event, with the parameter added (at <paramref name="defaultValue"/>) when missing.</summary>
    public List<KeyValuePair<string, object>> AddAnalyticsResult(string eventName, string paramName, object defaultValue)
    {
        if (!analyticsRequests.TryGetValue(eventName, out var entry)) analyticsRequests[eventName] = entry = [];
        if (!entry.Any(p => p.Key == paramName)) entry.Add(new(paramName, defaultValue));
        // This is the pending list itself, so changes the caller makes to it are sent too.
        return entry;
    }

    public void SendResults(string resultKey)
    {
        // Taking the entry out before sending means a second call for the same key sends nothing.
        // The values become text such as "MaxStreak=7;FinalScore=1200;".
        if (!analyticsRequests.Remove(resultKey, out var values)) return;
        var payload = ParseEventValues(values);
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.analytics, string.Format(CultureInfo.CurrentCulture, "{0}: {1}", resultKey, payload)));
        _client?.CustomEvent(resultKey, payload);
    }

    public void SendResults()
    {
        // The keys are copied first because each send removes its entry from the dictionary being
        // walked.
        foreach (var name in analyticsRequests.Keys.ToList()) SendResults(name);
    }

    /// <summary>"name=value;" for each parameter in order, each value in its default text form.</summary>
    public static string ParseEventValues(IEnumerable<KeyValuePair<string, object>> values) =>
        string.Concat(values.Select(p => string.Format(CultureInfo.CurrentCulture, "{0}={1};", p.Key, p.Value)));

    private void OnRegisterEnemy(RegisterEnemyArgs args)
    {
        // The first registration wins: a repeated character ID is logged and keeps its earlier
        // model ID.
        if (!characterIdDictionary.TryAdd(args.characterID, args.modelID))
            EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.analytics, string.Format(CultureInfo.InvariantCulture, "Trying to register {0} twice.", args.characterID)));
        // Added after a repeated registration too; a duplicate does no harm, as the list is only
        // searched for the ID.
        if (args.elite) eliteIDs.Add(args.characterID);
    }

    private void OnAttackResult(AttackResultArgs args)
    {
        var attack = args.attackArgs;
        // Skips attacks that do not target the player and attackers that were never registered,
        // since those have no model ID to count under.
        if (!attack.targetID.Contains(Constants.PlayerID) || !characterIdDictionary.TryGetValue(attack.attackerID, out var enemyId)) return;
        // Block states other than a parry or a block count as a hit.
        var result = args.blockState switch
        {
            PlayerBlockComponent.BlockState.Parry => "Parried",
            PlayerBlockComponent.BlockState.Block => "Blocked",
            _ => "Hit",
        };
        AddEnemyAttackEvent(enemyId, result, GameModeID, eliteIDs.Contains(attack.attackerID));
    }

    public void AddEnemyAttackEvent(int enemyId, string result, int gameModeId, bool elite)
    {
        var key = new EnemyAttackEvent(enemyId, gameModeId, elite);
        if (!enemyAttackRequests.TryGetValue(key, out var counts))
        {
            enemyAttackRequests[key] = counts = new EnemyAttackEventArgs();
            // Added only together with the new dictionary entry, which keeps the keys here unique
            // and the two collections in step.
            _attackOrder.Add(key);
        }
        // These texts must match the ones OnAttackResult produces; another text raises no count,
        // though its key is already stored and will be reported.
        switch (result)
        {
            case "Parried": counts.ParryCount++; break;
            case "Blocked": counts.BlockCount++; break;
            case "Hit": counts.HitCount++; break;
        }
    }

    public void SendAllEnemyAttacks()
    {
        foreach (var key in _attackOrder)
        {
            var c = enemyAttackRequests[key];
            Set("EnemyAttack", [
                new("EnemyID", key.enemyID), new("GameModeID", key.gameModeID), new("Elite", key.elite),
                new("ParryCount", c.ParryCount), new("BlockCount", c.BlockCount), new("HitCount", c.HitCount),
            ]);
            SendResults("EnemyAttack");
        }
        // Both are emptied together, so each report covers only attacks since the one before: 3
        // hits, a loss of focus, then 2 more hits give HitCount 3 and later 2, which a reader has
        // to add up.
        enemyAttackRequests.Clear();
        _attackOrder.Clear();
    }
}
