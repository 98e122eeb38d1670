/*
 * Follows the goals set for a battle level by listening to game events and reports whether each
 * was met or broken. A kind pairs a model, which holds its limits and progress, with a task that
 * works on that model; one factory parses the model from an id and parameters, the other wraps a
 * model in its task. StartChallenge subscribes the handlers and shows the prompt, and the handlers
 * later call Raise with true or false. CountingChallengeTask and RuleChallengeTask hold the flow
 * shared by kinds that count deeds or forbid an act.
 */
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

// The seven task kinds. Every handler first checks that the record has not ended, so a task that has met or broken
// its condition ignores what follows. Texts go to the challenge prompt through ShowChallengeText.

internal static class ChallengeText
{
    /// <summary>
    /// The invariant culture keeps the numbers in prompts the same whatever the machine's locale.
    /// </summary>
    public static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

// ---- NoDamage: no hit may reach the player unguarded ----

[SavedRecord("NoDamageChallengeTaskModel")]
public sealed class NoDamageChallengeTaskModel : IChallengeTaskModel
{
    public NoDamageChallengeTaskModel(int id) : base(id)
    {
    }

    public override ChallengeTask.ChallengeType challengeType => ChallengeTask.ChallengeType.NoDamage;

    /// <summary>
    /// The kind adds no fields of its own, so the copy is built from the id alone.
    /// </summary>
    public override IChallengeTaskModel DeepCopy() => new NoDamageChallengeTaskModel(id);
}

public sealed class NoDamageChallengeTask(IChallengeTaskModel model) : IChallengeTask(model)
{
    public const string Text = "Take no damage.";

    /// <summary>
    /// A hit clears this, and both handlers test it beside model.isComplete, so a win after a hit
    /// cannot raise success. It lives on the task, not in the model, and StartChallenge sets it
    /// again.
    /// </summary>
    public bool challengeSuccess = true;

    public override void StartChallenge()
    {
        challengeSuccess = true;
        Listen<SendObjectEventArgs<int>>(E.PlayerHit, OnPlayerHit);
        Listen<SendObjectEventArgs<bool>>(E.GameOver, OnGameOver);
        ShowText(Text);
    }

    private void OnPlayerHit(SendObjectEventArgs<int> e)
    {
        // The event's value is compared with the player's id, so a hit on any other character
        // leaves the task open.
        if (model.isComplete || !challengeSuccess || e.value != Constants.PlayerID) return;
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.challenge, "PlayerHit, no damage challenge failed!"));
        ShowText(Text, display: false);
        // Cleared before Raise, so whatever Raise sets off already finds the task failed.
        challengeSuccess = false;
        Raise(false);
    }

    // A lost level leaves the task open: a revival plays the level again under the same condition.
    private void OnGameOver(SendObjectEventArgs<bool> e)
    {
        if (model.isComplete || !challengeSuccess || !e.value) return;
        // Unsubscribed ahead of Raise, so a further GameOver does not report success twice.
        Forget<SendObjectEventArgs<bool>>(E.GameOver, OnGameOver);
        Raise(true);
    }
}

public sealed class NoDamageChallengeTaskModelFactory() : ParsesChallengeTask((id, parms) => new NoDamageChallengeTaskModel(id));
public sealed class NoDamageChallengeTaskFactory() : MakesChallengeTask(model => new NoDamageChallengeTask(model));

// ---- WinInXTurnsPerEnemy: so many planning turns per enemy standing at the first one ----

[SavedRecord("WinInXTurnsPerEnemyChallengeTaskModel")]
public sealed class WinInXTurnsPerEnemyChallengeTaskModel : IChallengeTaskModel
{
    /// <summary>
    /// Planning turns granted for each enemy: 3 with 2 enemies standing gives 6 in all.
    /// </summary>
    public int numTurnsToWinPerEnemy;
    /// <summary>
    /// Turns left, the current one included. The last allowed turn shows 1, and the next planning
    /// turn with an enemy still standing breaks the task.
    /// </summary>
    public int numRemainingTurns;
    /// <summary>
    /// False until the first planning turn has set the count. Held in the model, so a resumed level
    /// goes on from the saved figure instead of multiplying afresh.
    /// </summary>
    public bool initialized;

    public WinInXTurnsPerEnemyChallengeTaskModel(int id, int numTurnsToWinPerEnemy) : base(id) => this.numTurnsToWinPerEnemy = numTurnsToWinPerEnemy;

    public override ChallengeTask.ChallengeType challengeType => ChallengeTask.ChallengeType.WinInXTurnsPerEnemy;

    protected override (int, int, int) KindState => (numTurnsToWinPerEnemy, numRemainingTurns, initialized ? 1 : 0);

    /// <summary>
    /// The constructor takes only the id and the turns per enemy, so progress is set in the
    /// initializer; without it a copy would start its count over.
    /// </summary>
    public override IChallengeTaskModel DeepCopy() =>
        new WinInXTurnsPerEnemyChallengeTaskModel(id, numTurnsToWinPerEnemy) { numRemainingTurns = numRemainingTurns, initialized = initialized };
}

public sealed class WinInXTurnsPerEnemyChallengeTask(IChallengeTaskModel model) : IChallengeTask(model)
{
    /// <summary>
    /// True from the start, whatever the name suggests: it means the task can still be won, and it
    /// is cleared when the turns run out.
    /// </summary>
    public bool challengeComplte;
    public int numEnemies;

    private WinInXTurnsPerEnemyChallengeTaskModel Record => (WinInXTurnsPerEnemyChallengeTaskModel)model;

    /// <summary>
    /// On a new model the added turn has no effect, because the first planning turn overwrites the
    /// count. On a resumed one a saved 4 becomes 5 here and the first planning turn brings it back
    /// to 4.
    /// </summary>
    public override void StartChallenge()
    {
        // A resumed count is lowered again by the first planning turn, so it shows the saved figure once more.
        Record.numRemainingTurns += 1;
        challengeComplte = true;
        Listen<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
        Listen<SendObjectEventArgs<bool>>(E.GameOver, OnGameOver);
        ShowText("Win in X turns.");
    }

    /// <summary>
    /// With 2 enemies and 3 turns each, the first planning turn shows 6, the next five show 5 down
    /// to 1, and a seventh with an enemy still present raises failure.
    /// </summary>
    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (!challengeComplte || model.isComplete || !TurnClass.Is<PlanningTurn>(e.value)) return;
        // The count restarts each planning turn and is read right after the trigger, so listeners
        // must call the lambda with their ids before TriggerEvent returns.
        numEnemies = 0;
        EventManager.Required.TriggerEvent(E.RequestAllIDs, new RequestAllIDArgs(id =>
        {
            if (id != Constants.PlayerID) numEnemies++;
        }));
        var record = Record;
        if (!record.initialized)
        {
            record.initialized = true;
            // The product is taken once, so enemies that arrive or fall later do not change the
            // limit.
            record.numRemainingTurns = numEnemies * record.numTurnsToWinPerEnemy;
            ShowCount();
            return;
        }
        // Tested before the remaining turns, so a field found empty counts as a win even when the
        // last turn has been used.
        if (numEnemies == 0)
        {
            Raise(true);
            return;
        }
        // 2 is the lowest count that can still go down, to 1 for the last turn. A count of 1 means
        // that turn is spent, and the code falls through to failure.
        if (record.numRemainingTurns >= 2)
        {
            record.numRemainingTurns -= 1;
            ShowCount();
            return;
        }
        challengeComplte = false;
        Raise(false);
    }

    private void ShowCount() => ShowText(ChallengeText.Format("Win in {0} turns.", Record.numRemainingTurns));

    /// <summary>
    /// A win raises success unless the turns ran out first; a lost level raises nothing and leaves
    /// the task open.
    /// </summary>
    private void OnGameOver(SendObjectEventArgs<bool> e)
    {
        if (e.value && challengeComplte && !model.isComplete) Raise(true);
    }
}

/// <summary>
/// The number read from parms is the turns per enemy, not the total for the level.
/// </summary>
public sealed class WinInXTurnsPerEnemyChallengeTaskModelFactory() : ParsesChallengeTask((id, parms) => new WinInXTurnsPerEnemyChallengeTaskModel(id, ChallengeParms.First(parms, "WinInXTurnsPerEnemy")));
public sealed class WinInXTurnsPerEnemyChallengeTaskFactory() : MakesChallengeTask(model => new WinInXTurnsPerEnemyChallengeTask(model));

// ---- ParryXTimes and ChainXTimes: a count of the player's parries or chained attacks ----

[SavedRecord("ParryXTimesChallengeTaskModel")]
public sealed class ParryXTimesChallengeTaskModel : IChallengeTaskModel
{
    public int numTimesToParry;
    public int numTimesParried;

    public ParryXTimesChallengeTaskModel(int id, int numTimesToParry) : base(id) => this.numTimesToParry = numTimesToParry;

    public override ChallengeTask.ChallengeType challengeType => ChallengeTask.ChallengeType.ParryXTimes;

    protected override (int, int, int) KindState => (numTimesToParry, numTimesParried, 0);

    /// <summary>
    /// Carries the parries made so far into the copy, which would otherwise begin again at zero.
    /// </summary>
    public override IChallengeTaskModel DeepCopy() => new ParryXTimesChallengeTaskModel(id, numTimesToParry) { numTimesParried = numTimesParried };
}

[SavedRecord("ChainXTimesChallengeTaskModel")]
public sealed class ChainXTimesChallengeTaskModel : IChallengeTaskModel
{
    public int numTimesToChain;
    public int numTimesChained;

    public ChainXTimesChallengeTaskModel(int id, int numTimesToChain) : base(id) => this.numTimesToChain = numTimesToChain;

    public override ChallengeTask.ChallengeType challengeType => ChallengeTask.ChallengeType.ChainXTimes;

    protected override (int, int, int) KindState => (numTimesToChain, numTimesChained, 0);

    public override IChallengeTaskModel DeepCopy() => new ChainXTimesChallengeTaskModel(id, numTimesToChain) { numTimesChained = numTimesChained };
}

/// <summary>A task met the moment a count of the player's own deeds reaches its target; the level's end without it breaks it.</summary>
public abstract class CountingChallengeTask(IChallengeTaskModel model) : IChallengeTask(model)
{
    /// <summary>Subscribes <see cref="OnCounted"/> to the kind's deed, with the player's own ones passed on.</summary>
    protected abstract void ListenForDeeds();
    /// <summary>
    /// Format text in which {0} is the count and {1} the target, the order ShowCount passes them
    /// in.
    /// </summary>
    protected abstract string CountFormat { get; }
    /// <summary>
    /// Reads and writes the model's counter, so progress belongs to the model and goes with it into
    /// its copies.
    /// </summary>
    protected abstract int Count { get; set; }
    protected abstract int Target { get; }

    /// <summary>
    /// The count is not reset, so a resumed model at 2 of 5 opens with 2/5. Target is not tested
    /// here; only a counted deed can raise success.
    /// </summary>
    public override void StartChallenge()
    {
        ListenForDeeds();
        Listen<SendObjectEventArgs<bool>>(E.GameOver, OnGameOver);
        ShowCount();
    }

    private void ShowCount() => ShowText(ChallengeText.Format(CountFormat, Count, Target));

    /// <summary>One deed, counted when it was the player's own.</summary>
    protected void OnCounted(bool byPlayer)
    {
        if (model.isComplete || !byPlayer) return;
        Count += 1;
        ShowCount();
        // Tested after the new count is shown, so the prompt reaches 5/5 before success is raised.
        if (Count >= Target) Raise(true);
    }

    /// <summary>
    /// The event's value is not read: won or lost, a level that ends with the target unmet raises
    /// failure.
    /// </summary>
    private void OnGameOver(SendObjectEventArgs<bool> e)
    {
        if (!model.isComplete) Raise(false);
    }
}

public sealed class ParryXTimesChallengeTask(IChallengeTaskModel model) : CountingChallengeTask(model)
{
    /// <summary>
    /// The cast throws on another kind's model, so a task must be made from the model its own kind
    /// parses.
    /// </summary>
    private ParryXTimesChallengeTaskModel Record => (ParryXTimesChallengeTaskModel)model;
    /// <summary>
    /// The lambda reduces the event to a yes or no, which lets the base class count without knowing
    /// the event's type.
    /// </summary>
    protected override void ListenForDeeds() => Listen<SendIDAndIntArgs>(E.EnemyParried, e => OnCounted(e.id == Constants.PlayerID));
    protected override string CountFormat => "Parry {0}/{1} times.";
    protected override int Target => Record.numTimesToParry;

    protected override int Count
    {
        get => Record.numTimesParried;
        set => Record.numTimesParried = value;
    }
}

public sealed class ParryXTimesChallengeTaskModelFactory() : ParsesChallengeTask((id, parms) => new ParryXTimesChallengeTaskModel(id, ChallengeParms.First(parms, "ParryXTimes")));
public sealed class ParryXTimesChallengeTaskFactory() : MakesChallengeTask(model => new ParryXTimesChallengeTask(model));

public sealed class ChainXTimesChallengeTask(IChallengeTaskModel model) : CountingChallengeTask(model)
{
    private ChainXTimesChallengeTaskModel Record => (ChainXTimesChallengeTaskModel)model;
    protected override void ListenForDeeds() => Listen<AttackChainedArgs>(E.AttackChained, e => OnCounted(e.attackerID == Constants.PlayerID));
    protected override string CountFormat => "Chain {0}/{1} attacks.";
    protected override int Target => Record.numTimesToChain;

    protected override int Count
    {
        get => Record.numTimesChained;
        set => Record.numTimesChained = value;
    }
}

public sealed class ChainXTimesChallengeTaskModelFactory() : ParsesChallengeTask((id, parms) => new ChainXTimesChallengeTaskModel(id, ChallengeParms.First(parms, "ChainXTimes")));
public sealed class ChainXTimesChallengeTaskFactory() : MakesChallengeTask(model => new ChainXTimesChallengeTask(model));

// ---- DontRest, DontAttackFirst, ImpetraLimit: met by winning the level without breaking the rule ----

[SavedRecord("DontRestChallengeTaskModel")]
public sealed class DontRestChallengeTaskModel : IChallengeTaskModel
{
    public DontRestChallengeTaskModel(int id) : base(id)
    {
    }

    public override ChallengeTask.ChallengeType challengeType => ChallengeTask.ChallengeType.DontRest;

    public override IChallengeTaskModel DeepCopy() => new DontRestChallengeTaskModel(id);
}

[SavedRecord("DontAttackFirstChallengeTaskModel")]
public sealed class DontAttackFirstChallengeTaskModel : IChallengeTaskModel
{
    public DontAttackFirstChallengeTaskModel(int id) : base(id)
    {
    }

    public override ChallengeTask.ChallengeType challengeType => ChallengeTask.ChallengeType.DontAttackFirst;

    public override IChallengeTaskModel DeepCopy() => new DontAttackFirstChallengeTaskModel(id);
}

[SavedRecord("ImpetraLimitChallengeTaskModel")]
public sealed class ImpetraLimitChallengeTaskModel : IChallengeTaskModel
{
    /// <summary>
    /// Lowest amount that keeps the rule: with a limit of 3, exactly 3 passes and 2 breaks it.
    /// </summary>
    public int impetraLimit;

    public ImpetraLimitChallengeTaskModel(int id, int impetraLimit) : base(id) => this.impetraLimit = impetraLimit;

    public override ChallengeTask.ChallengeType challengeType => ChallengeTask.ChallengeType.ImpetraLimit;

    protected override (int, int, int) KindState => (impetraLimit, 0, 0);

    public override IChallengeTaskModel DeepCopy() => new ImpetraLimitChallengeTaskModel(id, impetraLimit);
}

/// <summary>A rule kept for the whole level: winning meets it, a lost level leaves it open for a revival.</summary>
public abstract class RuleChallengeTask(IChallengeTaskModel model) : IChallengeTask(model)
{
    protected abstract string StartText { get; }

    /// <summary>Subscribes the kind's own watchers of the rule.</summary>
    protected abstract void WatchRule();

    public override void StartChallenge()
    {
        WatchRule();
        Listen<SendObjectEventArgs<bool>>(E.GameOver, OnGameOver);
        ShowText(StartText);
    }

    private void OnGameOver(SendObjectEventArgs<bool> e)
    {
        if (e.value && !model.isComplete) Raise(true);
    }

    /// <summary>
    /// Derived watchers report a breach through this method; the check drops one seen after the
    /// task has ended.
    /// </summary>
    protected void Broken()
    {
        if (!model.isComplete) Raise(false);
    }
}

public sealed class DontRestChallengeTask(IChallengeTaskModel model) : RuleChallengeTask(model)
{
    protected override string StartText => "Don't rest this level.";

    /// <summary>
    /// The request alone breaks the rule, whether or not a rest follows.
    /// </summary>
    protected override void WatchRule() => Listen<NoEventArgs>(E.PlayerRestRequested, _ => Broken());
}

public sealed class DontRestChallengeTaskModelFactory() : ParsesChallengeTask((id, parms) => new DontRestChallengeTaskModel(id));
public sealed class DontRestChallengeTaskFactory() : MakesChallengeTask(model => new DontRestChallengeTask(model));

public sealed class DontAttackFirstChallengeTask(IChallengeTaskModel model) : RuleChallengeTask(model)
{
    /// <summary>
    /// Starts at the largest int, so the first submission with any lower speed takes the lead.
    /// </summary>
    public int minSpeed = int.MaxValue;
    public int minID;
    /// <summary>
    /// Actions submitted since the last planning turn began. Below 2 there is nobody to be ahead
    /// of, so the rule is not judged.
    /// </summary>
    public int numActors;

    protected override string StartText => "Don't attack first";

    protected override void WatchRule()
    {
        Listen<SendObjectEventArgs<Type>>(E.TurnChange, OnTurnChange);
        Listen<TurnActionRegistrationEventArgs>(E.SubmitTurnAction, OnSubmitTurnAction);
    }

    /// <summary>
    /// The planning turn clears the figures, submissions fill them and the time bar's turn judges
    /// them. If an enemy submits speed 5 and the player 3, minID is the player's and the rule is
    /// broken; with the player at 6 the enemy leads and it holds.
    /// </summary>
    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (model.isComplete) return;
        var turn = e.value;
        if (TurnClass.Is<PlanningTurn>(turn))
        {
            numActors = 0;
            minSpeed = int.MaxValue;
            minID = 0;
        }
        // A lower speed acts earlier on the time bar; the player alone in a planning turn breaks nothing.
        else if (TurnClass.Is<TimeBarAdvanceTurn>(turn) && numActors >= 2 && minID == Constants.PlayerID) Broken();
    }

    private void OnSubmitTurnAction(TurnActionRegistrationEventArgs args)
    {
        // A submission without an action has no speed to compare and is not counted as an actor.
        if (model.isComplete || args.action == null) return;
        numActors++;
        var speed = args.action.GetSpeed();
        // Among equal speeds the earlier submission keeps its place.
        if (speed < minSpeed)
        {
            minSpeed = speed;
            minID = args.characterID;
        }
    }
}

public sealed class DontAttackFirstChallengeTaskModelFactory() : ParsesChallengeTask((id, parms) => new DontAttackFirstChallengeTaskModel(id));
public sealed class DontAttackFirstChallengeTaskFactory() : MakesChallengeTask(model => new DontAttackFirstChallengeTask(model));

public sealed class ImpetraLimitChallengeTask(IChallengeTaskModel model) : RuleChallengeTask(model)
{
    private ImpetraLimitChallengeTaskModel Record => (ImpetraLimitChallengeTaskModel)model;

    protected override string StartText => ChallengeText.Format("Start every turn with at least {0}{1}", Record.impetraLimit, Constants.IconStrings.impetraIcon);

    protected override void WatchRule() => Listen<SendObjectEventArgs<int>>(E.AdvanceTimeBar, OnAdvanceTimeBar);

    // The check comes as the time bar reaches the player, before the chosen card's cost is paid.
    private void OnAdvanceTimeBar(SendObjectEventArgs<int> e)
    {
        if (model.isComplete || e.value != Constants.PlayerID) return;
        // The amount comes back through the callback, so the rule is judged only when a listener
        // answers the request.
        EventManager.Required.TriggerEvent(E.RequestPlayerImpetra, new SendObjectEventArgs<Action<int>>(impetra =>
        {
            if (impetra < Record.impetraLimit) Broken();
        }));
    }
}

public sealed class ImpetraLimitChallengeTaskModelFactory() : ParsesChallengeTask((id, parms) => new ImpetraLimitChallengeTaskModel(id, ChallengeParms.First(parms, "ImpetraLimit")));
public sealed class ImpetraLimitChallengeTaskFactory() : MakesChallengeTask(model => new ImpetraLimitChallengeTask(model));
