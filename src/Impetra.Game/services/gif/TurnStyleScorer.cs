using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;

namespace Impetra.Game.Services;

/// <summary>
/// Counts what the player's style shows in one turn (damage, chains, relics set off, impetra spent and dealt,
/// enemies broken) and weighs it into the turn's score. Enemy turns count too: what the player's relics, breaks or
/// attacks do within them.
/// </summary>
public sealed class TurnStyleScorer
{
    public double totalDamage;
    public int numTimesChained;
    public int numRelicsProcced;
    public int totalImpetraUsed;
    public double totalImpetraDealt;
    public int numEnemiesBroken;

    private EventManager? _bus;

    /// <summary>Starts counting the bus's events.</summary>
    public void Initialize()
    {
        _bus = EventManager.Required;
        _bus.Subscribe<AttackEventArgs>(this, E.AttackInitiated, OnAttackInitiated);
        _bus.Subscribe<AttackChainedArgs>(this, E.AttackChained, OnAttackChained);
        _bus.Subscribe<SendObjectEventArgs<int>>(this, E.RelicTriggered, OnRelicTriggered);
        _bus.Subscribe<SendObjectEventArgs<int>>(this, E.AttackBrokeEnemy, OnAttackBrokeEnemy);
    }

    /// <summary>Stops counting: the capture component that owns the scorer is gone.</summary>
    public void Release()
    {
        _bus?.Release(this);
        _bus = null;
    }

    /// <summary>A turn begins: every count back to 0.</summary>
    public void StartTurn(int characterId)
    {
        totalDamage = 0;
        numTimesChained = 0;
        numRelicsProcced = 0;
        totalImpetraUsed = 0;
        totalImpetraDealt = 0;
        numEnemiesBroken = 0;
    }

    /// <summary>The weighted sum of the turn's counts.</summary>
    public double EndTurnAndComputeScore()
    {
        return totalDamage * Constants.StyleScoringWeights.totalDamageWeight
               + numTimesChained * (double)Constants.StyleScoringWeights.numTimesChainedWeight
               + numRelicsProcced * (double)Constants.StyleScoringWeights.numRelicsProccedWeight
               + totalImpetraUsed * (double)Constants.StyleScoringWeights.totalImpetraUsedWeight
               + totalImpetraDealt * Constants.StyleScoringWeights.totalImpetraDealtWeight
               + numEnemiesBroken * (double)Constants.StyleScoringWeights.numEnemiesBrokenWeight;
    }

    private static bool IsPlayer(int id) => id == Constants.PlayerID;

    private void OnAttackInitiated(AttackEventArgs attack)
    {
        if (!IsPlayer(attack.attackerID) || !attack.attackStart) return;
        var targets = attack.targetID?.Count ?? 0;
        if (targets == 0) return;
        // One share of the damage for every started group of four targets.
        var amount = ((targets - 1) / 4 + 1) * (double)attack.damage;
        if (attack.blunt) totalImpetraDealt += amount;
        else totalDamage += amount;
        totalImpetraUsed += attack.impetra;
    }

    private void OnAttackChained(AttackChainedArgs e)
    {
        if (IsPlayer(e.attackerID)) numTimesChained++;
    }

    private void OnRelicTriggered(SendObjectEventArgs<int> e)
    {
        if (IsPlayer(e.value)) numRelicsProcced++;
    }

    private void OnAttackBrokeEnemy(SendObjectEventArgs<int> e)
    {
        if (IsPlayer(e.value)) numEnemiesBroken++;
    }
}
