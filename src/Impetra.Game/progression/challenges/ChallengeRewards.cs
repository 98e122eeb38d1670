/*
 * Pairs a plain record for each reward kind with a running reward that grants it. A parsing
 * factory turns a table row's id and parameters into a record; ChallengeReward then uses the
 * record's rewardType to find the matching running factory and hands it a deep copy.
 * ChallengeController shows GainRewardString when the challenge starts and calls GainReward on
 * success. Kinds with an amount share two base classes, so the running half reads Amount without
 * knowing the concrete record. No reward remembers that it was granted: each GainReward call asks
 * again, so granting once is up to the caller.
 */
using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

// The seven reward kinds. Each grants by one request on the bus to whoever owns the resource (the run's coin
// counter, the player's combatant, the run statistics, the turn queue, the gem burst) and names itself with an
// inline icon.

/// <summary>A reward record that carries an amount read from its row.</summary>
public abstract class AmountChallengeRewardModel : IChallengeRewardModel
{
    protected AmountChallengeRewardModel(int id) : base(id)
    {
    }

    /// <summary>
    /// Each amount kind names its own field, and this gives AmountChallengeReward one way to read
    /// them all.
    /// </summary>
    public abstract int Amount { get; }
}

public sealed class GainGoldChallengeRewardModel(int id, int numGoldToGain) : AmountChallengeRewardModel(id)
{
    /// <summary>
    /// The initializer reads the constructor parameter; the members below read this field, so a
    /// later change to it shows in Amount and in copies.
    /// </summary>
    public int numGoldToGain = numGoldToGain;
    public override int Amount => numGoldToGain;
    /// <summary>
    /// ChallengeReward looks up the running factory by this value, so it must name the kind whose
    /// reward can read this record.
    /// </summary>
    public override ChallengeReward.RewardTypes rewardType => ChallengeReward.RewardTypes.GainGold;
    /// <summary>
    /// Both arguments are the fields' current values, and the amount has to be passed here because
    /// the inherited CopyModel takes only the id.
    /// </summary>
    public override IChallengeRewardModel DeepCopy() => new GainGoldChallengeRewardModel(id, numGoldToGain);
}

public sealed class GainMaxHealthChallengeRewardModel(int id, int numHealthGain) : AmountChallengeRewardModel(id)
{
    public int numHealthGain = numHealthGain;
    public override int Amount => numHealthGain;
    public override ChallengeReward.RewardTypes rewardType => ChallengeReward.RewardTypes.GainMaxHealth;
    public override IChallengeRewardModel DeepCopy() => new GainMaxHealthChallengeRewardModel(id, numHealthGain);
}

public sealed class GainMaxImpetraChallengeRewardModel(int id, int numImpetraToGain) : AmountChallengeRewardModel(id)
{
    public int numImpetraToGain = numImpetraToGain;
    public override int Amount => numImpetraToGain;
    public override ChallengeReward.RewardTypes rewardType => ChallengeReward.RewardTypes.GainMaxImpetra;
    public override IChallengeRewardModel DeepCopy() => new GainMaxImpetraChallengeRewardModel(id, numImpetraToGain);
}

public sealed class GainGemsChallengeRewardModel(int id, int numGems) : AmountChallengeRewardModel(id)
{
    public int numGems = numGems;
    public override int Amount => numGems;
    public override ChallengeReward.RewardTypes rewardType => ChallengeReward.RewardTypes.GainGems;
    public override IChallengeRewardModel DeepCopy() => new GainGemsChallengeRewardModel(id, numGems);
}

/// <summary>
/// Has no amount, so it derives straight from the base record and cannot back an
/// AmountChallengeReward.
/// </summary>
public sealed class GainRandomRelicChallengeRewardModel(int id) : IChallengeRewardModel(id)
{
    public override ChallengeReward.RewardTypes rewardType => ChallengeReward.RewardTypes.GainRandomRelic;
    public override IChallengeRewardModel DeepCopy() => new GainRandomRelicChallengeRewardModel(id);
}

public sealed class FullHealChallengeRewardModel(int id) : IChallengeRewardModel(id)
{
    public override ChallengeReward.RewardTypes rewardType => ChallengeReward.RewardTypes.FullHeal;
    public override IChallengeRewardModel DeepCopy() => new FullHealChallengeRewardModel(id);
}

public sealed class VoidRegionChallengeRewardModel(int id) : IChallengeRewardModel(id)
{
    public override ChallengeReward.RewardTypes rewardType => ChallengeReward.RewardTypes.VoidRegion;
    public override IChallengeRewardModel DeepCopy() => new VoidRegionChallengeRewardModel(id);
}

/// <summary>A reward of an amount, granted by one event carrying it.</summary>
public abstract class AmountChallengeReward(IChallengeRewardModel model) : IChallengeReward(model)
{
    /// <summary>
    /// The cast throws if the record is not an amount kind. The registry avoids that by choosing
    /// the reward from the record's own rewardType.
    /// </summary>
    protected int Amount => ((AmountChallengeRewardModel)model).Amount;
}

public sealed class GainGoldChallengeReward(IChallengeRewardModel model) : AmountChallengeReward(model)
{
    // The coin counter adds it to the run's gold as it stands, without the gold modifier.
    public override void GainReward() => Publish(E.GivePlayerGold, new SendObjectEventArgs<int>(Amount));

    /// <summary>
    /// Called both for the opening prompt and for the closing message, so it must only build text
    /// and grant nothing. An amount of 50 reads as +50 followed by the icon.
    /// </summary>
    public override string GainRewardString() => ChallengeText.Format("+{0}{1}", Amount, Constants.IconStrings.goldIcon);
}

/// <summary>
/// Only the first parameter counts: a row giving 50 and 3 yields 50, and a row with none throws a
/// FormatException naming the kind.
/// </summary>
public sealed class GainGoldChallengeRewardModelFactory() : ParsesChallengeReward((id, parms) => new GainGoldChallengeRewardModel(id, ChallengeParms.First(parms, "GainGold")));
public sealed class GainGoldChallengeRewardFactory() : MakesChallengeReward(model => new GainGoldChallengeReward(model));

public sealed class GainMaxHealthChallengeReward(IChallengeRewardModel model) : AmountChallengeReward(model)
{
    public override void GainReward() => Publish(E.GainMaxHealth, new SendObjectEventArgs<int>(Amount));

    public override string GainRewardString() => ChallengeText.Format("+{0}{1} max", Amount, Constants.IconStrings.healthIcon);
}

public sealed class GainMaxHealthChallengeRewardModelFactory() : ParsesChallengeReward((id, parms) => new GainMaxHealthChallengeRewardModel(id, ChallengeParms.First(parms, "GainMaxHealth")));
public sealed class GainMaxHealthChallengeRewardFactory() : MakesChallengeReward(model => new GainMaxHealthChallengeReward(model));

public sealed class GainMaxImpetraChallengeReward(IChallengeRewardModel model) : AmountChallengeReward(model)
{
    public override void GainReward() => Publish(E.GainMaxImpetra, new SendObjectEventArgs<int>(Amount));

    public override string GainRewardString() => ChallengeText.Format("+{0}{1}max", Amount, Constants.IconStrings.impetraIcon);
}

public sealed class GainMaxImpetraChallengeRewardModelFactory() : ParsesChallengeReward((id, parms) => new GainMaxImpetraChallengeRewardModel(id, ChallengeParms.First(parms, "GainMaxImpetra")));
public sealed class GainMaxImpetraChallengeRewardFactory() : MakesChallengeReward(model => new GainMaxImpetraChallengeReward(model));

public sealed class GainGemsChallengeReward(IChallengeRewardModel model) : AmountChallengeReward(model)
{
    /// <summary>The gem burst grants the gems to the account and flies them from the middle of the screen.</summary>
    public override void GainReward()
    {
        // This request is what grants the gems, not just their flight, so leaving it out would
        // lose the reward.
        Publish(E.PlayGemAnimation, new GemAnimationArgs(Amount, AccountSaving.ScreenCentre()));
        // Reports the same amount as a gain of gems from a challenge reward; it is separate from
        // the grant above.
        Publish(E.ResourceEvent, new ResourceEventArgs("Gems", true, Amount, "Gameplay", "ChallengeReward"));
    }

    public override string GainRewardString() => ChallengeText.Format("+{0}{1}", Amount, Constants.IconStrings.gemIcon);
}

public sealed class GainGemsChallengeRewardModelFactory() : ParsesChallengeReward((id, parms) => new GainGemsChallengeRewardModel(id, ChallengeParms.First(parms, "GainGems")));
public sealed class GainGemsChallengeRewardFactory() : MakesChallengeReward(model => new GainGemsChallengeReward(model));

public sealed class GainRandomRelicChallengeReward(IChallengeRewardModel model) : IChallengeReward(model)
{
    /// <summary>
    /// The held relics are not known here, so the request carries GiveRandomRelic as a callback.
    /// The relic is granted only when a listener calls it with the run's relic ids.
    /// </summary>
    public override void GainReward() =>
        Publish(E.RequestAllRelicIDs, new SendObjectEventArgs<Action<List<int>>>(GiveRandomRelic));

    /// <summary>One of the account's relics (at the level it owns) that the run does not hold yet; none when none is left.</summary>
    public void GiveRandomRelic(List<int> held)
    {
        var relics = DatabaseController.Required.relicDatabase;
        if (relics == null) return;
        var candidates = relics.GetRemainingIDs(held);
        // Shuffling in place and then taking the first entry makes the pick random; without it the
        // database's order would decide.
        ListUtilities.shuffleList(candidates);
        // The count is tested before index 0 is read, so an empty list ends quietly, as does an id
        // with no relic model.
        if (candidates.Count == 0 || relics.GetRelicModel(candidates[0]) is not { } relic) return;
        Publish(E.GivePlayerRelic, new SendObjectEventArgs<RelicModel>(relic));
    }

    public override string GainRewardString() => "+Relic";
}

/// <summary>
/// The parameters are ignored, so a row without any is valid for this kind.
/// </summary>
public sealed class GainRandomRelicChallengeRewardModelFactory() : ParsesChallengeReward((id, parms) => new GainRandomRelicChallengeRewardModel(id));
public sealed class GainRandomRelicChallengeRewardFactory() : MakesChallengeReward(model => new GainRandomRelicChallengeReward(model));

public sealed class FullHealChallengeReward(IChallengeRewardModel model) : IChallengeReward(model)
{
    public override void GainReward()
    {
        // Read at the moment of granting, so the heal reflects the damage taken during the
        // challenge. With no loadout or no player model nothing is published.
        var player = RunServices.Required.loadout?.playerModel;
        if (player == null) return;
        // Sends the missing health, not the target value: 30 of 80 gives 50, and full health still
        // publishes 0.
        Publish(E.GainPlayerHealth, new SendObjectEventArgs<int>(player.maximumHealth - player.health));
    }

    public override string GainRewardString() => ChallengeText.Format("Full {0}", Constants.IconStrings.healthIcon);
}

public sealed class FullHealChallengeRewardModelFactory() : ParsesChallengeReward((id, parms) => new FullHealChallengeRewardModel(id));
public sealed class FullHealChallengeRewardFactory() : MakesChallengeReward(model => new FullHealChallengeReward(model));

/// <summary>The portal to the hidden region, offered as the very next turn (a level's end spares it).</summary>
public sealed class VoidRegionChallengeReward(IChallengeRewardModel model) : IChallengeReward(model)
{
    /// <summary>
    /// A new portal turn is built per call, so a repeated grant queues a separate one.
    /// </summary>
    public override void GainReward() => Publish(E.PrependTurn, new SendObjectEventArgs<ITurnEvent>(new EnterPortalTurn()));

    /// <summary>
    /// Keeps the portal a surprise: the opening prompt reads Reward: ??? and the success message
    /// repeats only the question marks.
    /// </summary>
    public override string GainRewardString() => "???";
}

public sealed class VoidRegionChallengeRewardModelFactory() : ParsesChallengeReward((id, parms) => new VoidRegionChallengeRewardModel(id));
public sealed class VoidRegionChallengeRewardFactory() : MakesChallengeReward(model => new VoidRegionChallengeReward(model));
