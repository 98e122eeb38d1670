using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

/// <summary>
/// Gives a boss a sequence of phases: each time it starts resting it enters the next phase, up to the last, and
/// gains that phase's relics. The phase reached is kept in the saved level snapshot, so a resumed level goes on in
/// it with the relics of every phase up to it; the end of the level sets it back to 0.
/// </summary>
public class BossPhaseTrackerPassiveEffect(BossPhaseTrackerPassiveEffectModel model) : IPassiveEffect<BossPhaseTrackerPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    public int currentPhase = 1;
    public Dictionary<int, List<IPassiveRelic>> phasePassives = new();

    // The phase relics registered on the owner, so that they leave with the tracker.
    private readonly List<IPassiveRelic> _registered = new();

    private BossPhaseTrackerPassiveEffectModel Model => model;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        var links = PassiveGameLinks.Current;
        phasePassives = new Dictionary<int, List<IPassiveRelic>>();
        foreach (var (phase, relicIds) in Model.phaseRelics)
        {
            var relics = new List<IPassiveRelic>();
            foreach (var id in relicIds)
            {
                var record = links.GetRelicModel(id);
                if (record == null)
                {
                    EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.passives, string.Format(CultureInfo.InvariantCulture,
                        "Boss phase {0} of {1} names relic {2}, which is not in the relic table: skipped", phase, owner.Name, id)));
                    continue;
                }
                relics.Add(links.MakeRelic(record));
            }
            phasePassives[phase] = relics;
        }

        var saved = links.bossPhase;
        if (saved >= 1) currentPhase = saved;
        if (currentPhase >= 2)
            foreach (var (phase, relics) in phasePassives)
                if (phase <= currentPhase) RegisterAll(relics);

        owner.OnRestStateChanged += OnRestStateChanged;
        // Stays for the life of the bus: the boss is unregistered when it dies, before the level it ends is over.
        StopLingering();
        HearBeyondUnregistration<SendObjectEventArgs<bool>>(E.GameOver, OnGameOver);
    }

    /// <summary>Stops following the owner's rests and takes the phase relics it gave away with it.</summary>
    protected override void OnUnRegister()
    {
        if (owner != null) owner.OnRestStateChanged -= OnRestStateChanged;
        foreach (var relic in _registered) relic.UnRegister();
        _registered.Clear();
    }

    private void OnRestStateChanged(object? sender, bool resting)
    {
        if (!resting || currentPhase >= Model.numPhases) return;
        currentPhase++;
        PassiveGameLinks.Current.bossPhase = currentPhase;
        Triggered();
        if (phasePassives.TryGetValue(currentPhase, out var relics)) RegisterAll(relics);
    }

    private void RegisterAll(List<IPassiveRelic> relics)
    {
        foreach (var relic in relics)
        {
            relic.Register(owner!);
            _registered.Add(relic);
        }
    }

    private void OnGameOver(SendObjectEventArgs<bool> e) => PassiveGameLinks.Current.bossPhase = 0;
}

[Serializable]
[SavedRecord("BossPhaseTrackerPassiveEffectModel")]
public class BossPhaseTrackerPassiveEffectModel : IPassiveEffectModel
{
    public int numPhases;
    public Dictionary<int, List<int>> phaseRelics;

    public BossPhaseTrackerPassiveEffectModel(int numPhases, Dictionary<int, List<int>> phaseRelics)
    {
        this.numPhases = numPhases;
        this.phaseRelics = phaseRelics;
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.BossPhaseTracker;
}

public class BossPhaseTrackerPassiveEffectFactory() : MakesPassive<BossPhaseTrackerPassiveEffectModel>(model => new BossPhaseTrackerPassiveEffect(model));

/// <summary>
/// Parameters: the last phase, then groups of a phase id, a relic count n and n relic ids, each group right after
/// the one before. A group may list no relics; a phase id listed twice or a negative count fails the parse.
/// </summary>
public class BossPhaseTrackerPassiveEffectModelFactory : PassiveEffectModelFactory
{
    public enum FieldsIndex
    {
        NumPhases = 0,
        PhaseStartIndex = 1,
    }

    public enum PhaseFields
    {
        PhaseID = 0,
        NumRelics = 1,
        RelicStartIndex = 2,
    }

    public override IPassiveEffectModel Create(List<string> parms)
    {
        var numPhases = PassiveParms.Int(parms, (int)FieldsIndex.NumPhases, "numPhases");
        var phaseRelics = new Dictionary<int, List<int>>();
        var at = (int)FieldsIndex.PhaseStartIndex;
        while (at < parms.Count)
        {
            var phase = PassiveParms.Int(parms, at + (int)PhaseFields.PhaseID, "phase id");
            var count = PassiveParms.Int(parms, at + (int)PhaseFields.NumRelics, "relic count");
            if (count < 0) throw new FormatException($"Boss phase {phase} has {count} relics.");
            var relics = new List<int>(count);
            for (var i = 0; i < count; i++) relics.Add(PassiveParms.Int(parms, at + (int)PhaseFields.RelicStartIndex + i, "relic id"));
            if (!phaseRelics.TryAdd(phase, relics)) throw new FormatException($"Boss phase {phase} is listed twice.");
            // The next group starts after this one's relics, also when it lists none.
            at += (int)PhaseFields.RelicStartIndex + count;
        }
        return new BossPhaseTrackerPassiveEffectModel(numPhases, phaseRelics);
    }
}
