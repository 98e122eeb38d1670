using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Progression;

namespace Impetra.Game.Passives;

/// <summary>A relic made from its record, holding its own effects, that can be registered on a combatant.</summary>
public interface IPassiveRelic
{
    /// <summary>Registers every effect of the relic on <paramref name="owner"/>.</summary>
    void Register(IPassiveOwner owner);

    /// <summary>Unregisters every effect that <see cref="Register"/> registered.</summary>
    void UnRegister();
}

/// <summary>
/// What a few kinds use of the subsystems around the battle: the relic table and relics, the saved level snapshot,
/// the player's run deck, status records and the one-attack summon turn. The relic, run-flow and combat code
/// provide these; a kind never reaches them any other way.
/// </summary>
public interface IPassiveGameLinks
{
    /// <summary>A copy of the relic record with that table id; null when the table has none.</summary>
    RelicModel? GetRelicModel(int id);

    /// <summary>The relic's name as the player sees it.</summary>
    string RelicName(RelicModel relic);

    /// <summary>A new relic built from the record, its effects made but not registered.</summary>
    IPassiveRelic MakeRelic(RelicModel relic);

    /// <summary>The boss phase stored in the snapshot of the level in progress; writing it stamps the snapshot.</summary>
    int bossPhase { get; set; }

    /// <summary>The attack ids of the player's run deck, in deck order.</summary>
    IReadOnlyList<int> PlayerDeck { get; }

    /// <summary>A new status record of that kind; null when the kind has none.</summary>
    IStatusEffectModel? MakeStatusRecord(StatusEffect.Effects type);

    /// <summary>
    /// The turn that summons <paramref name="enemy"/> at <paramref name="position"/> for one attack on the first of
    /// <paramref name="targets"/> (the list itself is kept); null when the run flow cannot make one.
    /// </summary>
    ITurnEvent? MakeUseEnemyAttackTurn(int ownerID, CharacterModel enemy, Vector3 position, List<int> targets, float startDelay);
}

/// <summary>The links the kinds use; until the game installs its own, a world with no relics, snapshot or deck.</summary>
public static class PassiveGameLinks
{
    private static readonly HostLocal<IPassiveGameLinks> _current = new(() => new Unlinked());

    public static IPassiveGameLinks Current
    {
        get => _current.Value;
        private set => _current.Value = value;
    }

    /// <summary>Makes <paramref name="links"/> the game's links for good; the game installs its own at start-up.</summary>
    public static void Install(IPassiveGameLinks links) => Current = links;

    /// <summary>Makes <paramref name="links"/> current until the returned scope is disposed.</summary>
    public static IDisposable Use(IPassiveGameLinks links)
    {
        var previous = Current;
        Current = links;
        return new Restore(previous);
    }

    private sealed class Restore(IPassiveGameLinks previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            Current = previous;
        }
    }

    private sealed class Unlinked : IPassiveGameLinks
    {
        public RelicModel? GetRelicModel(int id) => null;

        public string RelicName(RelicModel relic) => "";

        public IPassiveRelic MakeRelic(RelicModel relic) => throw new InvalidOperationException("No relics are linked.");

        public int bossPhase { get; set; }

        public IReadOnlyList<int> PlayerDeck => [];

        public IStatusEffectModel? MakeStatusRecord(StatusEffect.Effects type) =>
            type == StatusEffect.Effects.Shocked ? new ShockedStatusEffectModel() : null;

        public ITurnEvent? MakeUseEnemyAttackTurn(int ownerID, CharacterModel enemy, Vector3 position, List<int> targets, float startDelay) => null;
    }
}
