namespace Impetra.Game.Passives;

/// <summary>
/// What a few kinds read of the run's saved records: whether the level being played was restored from its snapshot
/// (and which combatants it holds), and the player's health in the run loadout. The run flow provides these.
/// </summary>
public interface IPassiveRunRecords
{
    /// <summary>True when the saved level snapshot belongs to the level being played, i.e. the battle is being resumed.</summary>
    bool LevelSnapshotIsCurrent { get; }

    /// <summary>True when the current level's snapshot holds a combatant record with that record id.</summary>
    bool SnapshotHoldsCharacter(int modelId);

    /// <summary>The player's health and maximum health in the run loadout; false when there is no loadout.</summary>
    bool TryGetLoadoutHealth(out int health, out int maximumHealth);

    void SetLoadoutHealth(int health, int maximumHealth);
}

/// <summary>The run records the kinds read; a run without a snapshot or loadout until the run flow provides its own.</summary>
public static class PassiveRunState
{
    private static readonly HostLocal<IPassiveRunRecords> _current = new(() => new NoRun());

    public static IPassiveRunRecords Current
    {
        get => _current.Value;
        private set => _current.Value = value;
    }

    /// <summary>Makes <paramref name="records"/> current until the returned scope is disposed.</summary>
    public static IDisposable Use(IPassiveRunRecords records)
    {
        var previous = Current;
        Current = records;
        return new Restore(previous);
    }

    private sealed class Restore(IPassiveRunRecords previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            Current = previous;
        }
    }

    private sealed class NoRun : IPassiveRunRecords
    {
        public bool LevelSnapshotIsCurrent => false;

        public bool SnapshotHoldsCharacter(int modelId) => false;

        public bool TryGetLoadoutHealth(out int health, out int maximumHealth)
        {
            health = 0;
            maximumHealth = 0;
            return false;
        }

        public void SetLoadoutHealth(int health, int maximumHealth)
        {
        }
    }
}
