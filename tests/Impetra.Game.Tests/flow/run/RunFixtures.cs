using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Foundation;

namespace Impetra.Game.Tests.Run;

/// <summary>An account record as relics and regions read it, with the counts and levels a test sets.</summary>
public sealed class FakeAccount : IRelicAccount
{
    public Dictionary<int, int> counts = new();
    public Dictionary<int, int> levels = new();
    public HashSet<int> unlocked = new();
    public bool village;
    public List<int> unlockCalls = new();

    public IReadOnlyDictionary<int, int> baseRelicCounts => counts;
    public IReadOnlyDictionary<int, int> baseRelicLevels => levels;
    public IReadOnlyCollection<int> unlockedRelics => unlocked;
    public bool HasUnlockedVillageRegion => village;

    /// <summary>Adds a copy; a copy beyond the most a relic can hold (20) is surplus.</summary>
    public int UnlockRelic(int relicID)
    {
        unlockCalls.Add(relicID);
        counts[relicID] = counts.GetValueOrDefault(relicID) + 1;
        return counts[relicID] > 20 ? 1 : 0;
    }
}

public sealed class FakeRunContext : IRunContext
{
    public LevelProgress levelProgress { get; set; } = new(0, 1, 1, false, false);
    public LevelState levelState { get; set; } = new(LevelModel.LevelType.Enemy, 0, 0, [], []);
    public PlayerStats playerStats { get; set; } = new();
    public FakeAccount fakeAccount { get; } = new();
    public IRelicAccount account => fakeAccount;
    public List<IGameModObject> eventMods { get; } = new();
    public IReadOnlyList<IGameModObject> RunningLiveEventMods => eventMods;
}

/// <summary>
/// A host with a registry whose tables are given as text (the shipped ones when a table is not given), and a run
/// context; disposing clears both process-wide slots.
/// </summary>
public sealed class RunHost : IDisposable
{
    public readonly FoundationHost Foundation;
    public readonly FakeRunContext Context = new();
    public RunHost(Dictionary<string, string>? tables = null, float? step = null)
    {
        Foundation = new TestGame { Tables = tables, Step = step }.Start();
        RunContext.current = Context;
    }

    public DatabaseController Registry => DatabaseController.Required;

    public List<string> ErrorLines => Foundation.Log.Where(l => l.kind == Impetra.Engine.LogKind.Error).Select(l => l.text).ToList();

    public void Dispose()
    {
        RunContext.current = null;
        Foundation.Dispose();
    }
}
