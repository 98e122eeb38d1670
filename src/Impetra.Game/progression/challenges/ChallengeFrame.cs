using Impetra.Game.Presentation;

namespace Impetra.Game.Progression;

/// <summary>The record of one challenge reward: its table row id; each kind adds its amount.</summary>
public abstract partial class IChallengeRewardModel
{
    public int id;

    protected IChallengeRewardModel(int id) => this.id = id;

    public abstract ChallengeReward.RewardTypes rewardType { get; }

    public virtual void CopyModel(IChallengeRewardModel other) => id = other.id;

    public abstract IChallengeRewardModel DeepCopy();
}

/// <summary>
/// A running challenge task: it listens to the battle on the scene's bus, keeps its progress in <see cref="model"/>
/// and raises <see cref="OnTaskComplete"/> once, true when the task was met, false when it was broken.
/// </summary>
public abstract class IChallengeTask
{
    public IChallengeTaskModel model;

    private EventManager? _bus;
    private bool _raised;

    protected IChallengeTask(IChallengeTaskModel model) => this.model = model;

    public event EventHandler<bool>? OnTaskComplete;

    /// <summary>Starts listening to the events the kind judges and shows the task's text.</summary>
    public abstract void StartChallenge();

    public ChallengeTask.ChallengeType challengeType => model.challengeType;

    public void SetComplete() => model.isComplete = true;

    /// <summary>Ends every subscription the task made; the task hears nothing more.</summary>
    public void StopListening() => _bus?.Release(this);

    /// <summary>Subscribes on the task's own behalf, on the scene's bus.</summary>
    protected void Listen<T>(EventManager.EventTypes type, Action<T> handler) where T : class, IGameEvent
    {
        _bus ??= EventManager.Required;
        _bus?.Subscribe(this, type, handler);
    }

    protected void Forget<T>(EventManager.EventTypes type, Action<T> handler) where T : class, IGameEvent => _bus?.Unsubscribe(this, type, handler);

    /// <summary>The one outcome of the challenge; a second one is never raised.</summary>
    protected void Raise(bool success)
    {
        if (_raised) return;
        _raised = true;
        OnTaskComplete?.Invoke(this, success);
    }

    /// <summary>Shows (or, with <paramref name="display"/> false, hides) the task's text in the challenge prompt.</summary>
    protected static void ShowText(string text, bool display = true) =>
        EventManager.Required.TriggerEvent(EventManager.EventTypes.ShowChallengeText, new DisplayTextBoxEventArgs(display, text, true));
}

/// <summary>A challenge's reward: grants itself once on success and names itself in a short rich-text label.</summary>
public abstract class IChallengeReward
{
    public IChallengeRewardModel model;

    protected IChallengeReward(IChallengeRewardModel model) => this.model = model;

    public abstract void GainReward();

    public abstract string GainRewardString();

    protected static void Publish(EventManager.EventTypes type, IGameEvent record) => EventManager.Required.TriggerEvent(type, record);
}

public abstract class ChallengeTaskModelFactory
{
    public abstract IChallengeTaskModel Create(int id, List<string> parms);
}

public abstract class ChallengeTaskFactory
{
    public abstract IChallengeTask Create(IChallengeTaskModel model);
}

public abstract class ChallengeRewardModelFactory
{
    public abstract IChallengeRewardModel Create(int id, List<string> parms);
}

public abstract class ChallengeRewardFactory
{
    public abstract IChallengeReward Create(IChallengeRewardModel model);
}

// A kind's factories are one line each beside the kind: they hand these bases how the kind reads its row or wraps its record.

public abstract class ParsesChallengeTask(Func<int, List<string>, IChallengeTaskModel> parse) : ChallengeTaskModelFactory
{
    public override IChallengeTaskModel Create(int id, List<string> parms) => parse(id, parms);
}

public abstract class MakesChallengeTask(Func<IChallengeTaskModel, IChallengeTask> make) : ChallengeTaskFactory
{
    public override IChallengeTask Create(IChallengeTaskModel model) => make(model);
}

public abstract class ParsesChallengeReward(Func<int, List<string>, IChallengeRewardModel> parse) : ChallengeRewardModelFactory
{
    public override IChallengeRewardModel Create(int id, List<string> parms) => parse(id, parms);
}

public abstract class MakesChallengeReward(Func<IChallengeRewardModel, IChallengeReward> make) : ChallengeRewardFactory
{
    public override IChallengeReward Create(IChallengeRewardModel model) => make(model);
}

/// <summary>How the record factories read a row's parameters: the first one as a whole number, the rest ignored.</summary>
internal static class ChallengeParms
{
    public static int First(List<string> parms, string kind) =>
        parms.Count == 0
            ? throw new FormatException($"The {kind} challenge needs a parameter and the row gives none.")
            : TableCells.ParseInt(parms[0]);
}

/// <summary>
/// The registry of task records: one record factory per kind, from a fixed table in value order (no class is looked
/// up by its name).
/// </summary>
public sealed class ChallengeTaskModel
{
    private readonly Dictionary<ChallengeTask.ChallengeType, ChallengeTaskModelFactory> _factories;

    private ChallengeTaskModel(Dictionary<ChallengeTask.ChallengeType, ChallengeTaskModelFactory> factories) => _factories = factories;

    public static ChallengeTaskModel InitializeFactories() => new(ChallengeKindTables.Tasks(k => k.model()));

    /// <summary>The kind's record with that id; an unreadable or missing parameter throws, so the row is skipped.</summary>
    public IChallengeTaskModel ExecuteCreation(ChallengeTask.ChallengeType kind, int id, List<string> parms) =>
        _factories.TryGetValue(kind, out var factory)
            ? factory.Create(id, parms)
            : throw new InvalidOperationException($"{kind} does not have a factory.");
}

/// <summary>The registry of running tasks: each made over a deep copy of the record it is given.</summary>
public partial class ChallengeTask
{
    private readonly Dictionary<ChallengeType, ChallengeTaskFactory> _factories;

    private ChallengeTask(Dictionary<ChallengeType, ChallengeTaskFactory> factories) => _factories = factories;

    public static ChallengeTask InitializeFactories() => new(ChallengeKindTables.Tasks(k => k.runtime()));

    public IChallengeTask ExecuteCreation(IChallengeTaskModel model) =>
        _factories.TryGetValue(model.challengeType, out var factory)
            ? factory.Create(model.DeepCopy())
            : throw new InvalidOperationException($"{model.challengeType} does not have a factory.");
}

public sealed class ChallengeRewardModel
{
    private readonly Dictionary<ChallengeReward.RewardTypes, ChallengeRewardModelFactory> _factories;

    private ChallengeRewardModel(Dictionary<ChallengeReward.RewardTypes, ChallengeRewardModelFactory> factories) => _factories = factories;

    public static ChallengeRewardModel InitializeFactories() => new(ChallengeKindTables.Rewards(k => k.model()));

    public IChallengeRewardModel ExecuteCreation(ChallengeReward.RewardTypes kind, int id, List<string> parms) =>
        _factories.TryGetValue(kind, out var factory)
            ? factory.Create(id, parms)
            : throw new InvalidOperationException($"{kind} does not have a factory.");
}

/// <summary>The registry of running rewards, and the reward kinds.</summary>
public sealed class ChallengeReward
{
    public enum RewardTypes
    {
        GainGold = 0,
        GainMaxHealth = 1,
        GainMaxImpetra = 2,
        GainRandomRelic = 3,
        FullHeal = 4,
        VoidRegion = 5,
        GainGems = 6,
    }

    private readonly Dictionary<RewardTypes, ChallengeRewardFactory> _factories;

    private ChallengeReward(Dictionary<RewardTypes, ChallengeRewardFactory> factories) => _factories = factories;

    public static ChallengeReward InitializeFactories() => new(ChallengeKindTables.Rewards(k => k.runtime()));

    public IChallengeReward ExecuteCreation(IChallengeRewardModel model) =>
        _factories.TryGetValue(model.rewardType, out var factory)
            ? factory.Create(model.DeepCopy())
            : throw new InvalidOperationException($"{model.rewardType} does not have a factory.");
}

/// <summary>Every task and reward kind with its two factories.</summary>
public static class ChallengeKindTables
{
    public static readonly IReadOnlyList<(ChallengeTask.ChallengeType kind, Func<ChallengeTaskModelFactory> model, Func<ChallengeTaskFactory> runtime)> TaskKinds =
    [
        (ChallengeTask.ChallengeType.NoDamage, () => new NoDamageChallengeTaskModelFactory(), () => new NoDamageChallengeTaskFactory()),
        (ChallengeTask.ChallengeType.WinInXTurnsPerEnemy, () => new WinInXTurnsPerEnemyChallengeTaskModelFactory(), () => new WinInXTurnsPerEnemyChallengeTaskFactory()),
        (ChallengeTask.ChallengeType.ParryXTimes, () => new ParryXTimesChallengeTaskModelFactory(), () => new ParryXTimesChallengeTaskFactory()),
        (ChallengeTask.ChallengeType.ChainXTimes, () => new ChainXTimesChallengeTaskModelFactory(), () => new ChainXTimesChallengeTaskFactory()),
        (ChallengeTask.ChallengeType.DontRest, () => new DontRestChallengeTaskModelFactory(), () => new DontRestChallengeTaskFactory()),
        (ChallengeTask.ChallengeType.DontAttackFirst, () => new DontAttackFirstChallengeTaskModelFactory(), () => new DontAttackFirstChallengeTaskFactory()),
        (ChallengeTask.ChallengeType.ImpetraLimit, () => new ImpetraLimitChallengeTaskModelFactory(), () => new ImpetraLimitChallengeTaskFactory()),
    ];

    public static readonly IReadOnlyList<(ChallengeReward.RewardTypes kind, Func<ChallengeRewardModelFactory> model, Func<ChallengeRewardFactory> runtime)> RewardKinds =
    [
        (ChallengeReward.RewardTypes.GainGold, () => new GainGoldChallengeRewardModelFactory(), () => new GainGoldChallengeRewardFactory()),
        (ChallengeReward.RewardTypes.GainMaxHealth, () => new GainMaxHealthChallengeRewardModelFactory(), () => new GainMaxHealthChallengeRewardFactory()),
        (ChallengeReward.RewardTypes.GainMaxImpetra, () => new GainMaxImpetraChallengeRewardModelFactory(), () => new GainMaxImpetraChallengeRewardFactory()),
        (ChallengeReward.RewardTypes.GainRandomRelic, () => new GainRandomRelicChallengeRewardModelFactory(), () => new GainRandomRelicChallengeRewardFactory()),
        (ChallengeReward.RewardTypes.FullHeal, () => new FullHealChallengeRewardModelFactory(), () => new FullHealChallengeRewardFactory()),
        (ChallengeReward.RewardTypes.VoidRegion, () => new VoidRegionChallengeRewardModelFactory(), () => new VoidRegionChallengeRewardFactory()),
        (ChallengeReward.RewardTypes.GainGems, () => new GainGemsChallengeRewardModelFactory(), () => new GainGemsChallengeRewardFactory()),
    ];

    internal static Dictionary<ChallengeTask.ChallengeType, T> Tasks<T>(
        Func<(ChallengeTask.ChallengeType kind, Func<ChallengeTaskModelFactory> model, Func<ChallengeTaskFactory> runtime), T> pick) =>
        Build(TaskKinds, e => e.kind, pick);

    internal static Dictionary<ChallengeReward.RewardTypes, T> Rewards<T>(
        Func<(ChallengeReward.RewardTypes kind, Func<ChallengeRewardModelFactory> model, Func<ChallengeRewardFactory> runtime), T> pick) =>
        Build(RewardKinds, e => e.kind, pick);

    private static Dictionary<TKind, T> Build<TKind, TEntry, T>(IEnumerable<TEntry> entries, Func<TEntry, TKind> kindOf, Func<TEntry, T> pick)
        where TKind : struct, Enum
    {
        var list = entries.ToList();
        var map = new Dictionary<TKind, T>();
        foreach (var kind in Enum.GetValues<TKind>())
        {
            var at = list.FindIndex(e => kindOf(e).Equals(kind));
            if (at < 0)
            {
                EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.challenge, $"{kind} does not have a factory."));
                continue;
            }
            map[kind] = pick(list[at]);
        }
        return map;
    }
}
