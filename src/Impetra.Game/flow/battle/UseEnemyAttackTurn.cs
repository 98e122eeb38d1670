using Impetra.Game.Combat;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// Calls a temporary enemy onto the field for one attack on the caller's targets, outside the battle cycle: the rally
/// effect plays at the caller, the summon appears halfway through it, steps towards its target, plans as every enemy
/// does and acts in a character turn put at the head of the queue; when that turn is over the summon is removed.
/// </summary>
public class UseEnemyAttackTurn : TurnEvent
{
    public const float AdvanceFraction = 0.4f;
    public const float FadeInTime = 0.5f;

    public CharacterModel modelToSummon;
    public Vector3 startingPosition;
    public List<int>? attackTargets;
    public int callerID;
    public CharacterController? character;

    // The summon's own character turn, so that a level ending before it starts can pass it over.
    private CharacterTurn? summonTurn;
    private bool gameOver;
    private bool running;
    private bool attackStarted;
    private bool summonGone;

    // Owns the subscriptions that follow the summon while it stands; they outlive this turn's own completion.
    private readonly object summonWatch = new();

    public UseEnemyAttackTurn(int callerID, CharacterModel modelToSummon, Vector3 startingPosition, List<int>? attackTargets, float waitTime)
    {
        ArgumentNullException.ThrowIfNull(modelToSummon);
        this.modelToSummon = modelToSummon.DeepCopy();
        this.startingPosition = startingPosition;
        this.attackTargets = attackTargets;
        this.callerID = callerID;
        waitBeforeStartingTime = waitTime;
        // The level can end between the summon being asked for and it arriving (the caller was the last enemy and
        // died at the end of its turn): then nothing is summoned, or a summon already called leaves without acting.
        EventManager.Required.Subscribe<SendObjectEventArgs<bool>>(summonWatch, E.GameOver, OnGameOver);
    }

    public override void DoTurn()
    {
        running = true;
        if (gameOver || attackTargets == null || attackTargets.Count == 0)
        {
            Complete();
            return;
        }
        modelToSummon.SetPossibleAttackActionModels(EnemyPlanning.ResolveStrings(modelToSummon.possibleAttackActionIds));
        var bus = EventManager.Required;
        // The summon waits on the effect's callback; with no effect player in the scene it would wait for ever.
        if (bus == null || bus.ListenerCount(E.PlayEffect) == 0)
        {
            EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.turnSystem, "No effect player for the rally; summoning without it"));
            OnEffectHalfway();
            return;
        }
        bus.TriggerEvent(E.PlayEffect, new EffectArgs(callerID, EffectController.Effects.Rally, OnEffectHalfway, startingPosition));
    }

    private void OnEffectHalfway()
    {
        if (!running) return;
        if (gameOver || attackTargets == null || attackTargets.Count == 0)
        {
            Complete();
            return;
        }
        EventManager.Required.TriggerEvent(E.CreateTempEnemy, new CreateTempEnemyArgs(modelToSummon, QueueEnemy));
        // Nobody could make the summon (no battlefield, or no template for the record): the turn must still end.
        if (character == null)
        {
            EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.turnSystem, "No summon appeared for " + modelToSummon.characterName));
            Complete();
        }
    }

    public void QueueEnemy(CharacterController summoned)
    {
        character = summoned;
        summoned.Transform.Position = startingPosition;
        // The caller's targets may have emptied since the turn began (the target died during the effect).
        if (attackTargets == null || attackTargets.Count == 0)
        {
            RemoveSummon();
            Complete();
            return;
        }
        var answered = false;
        EventManager.Required.TriggerEvent(E.RequestAttackPosition, new RequestAttackPositionArgs(attackTargets[0], p =>
        {
            if (answered) return;
            answered = true;
            summoned.Transform.Position = Vector3.Lerp(startingPosition, p, AdvanceFraction);
        }));
        summoned.impetra = summoned.maximumImpetra;
        var planning = summoned.GameObject.GetComponent<EnemyAIPlanningComponent>();
        // Without a planner nothing would carry out its turn, and the turn would wait for ever.
        if (planning == null)
        {
            EngineLog.Warning(Logger.GenerateWarnMessage(Logger.Type.turnSystem, summoned.Name + " cannot plan; the summon leaves"));
            RemoveSummon();
            Complete();
            return;
        }
        planning.SubmitTurnAction();
        var action = planning.plannedActions.Count > 0 ? planning.GetFirstAction() : null;
        var bus = EventManager.Required;
        summonTurn = new CharacterTurn(summoned.CharacterID, action, 0f);
        // However the summon's turn ends (its attacks done, stunned, killed), the summon goes with it.
        summonTurn.OnTurnComplete += (_, _) => RemoveSummon();
        bus.Subscribe<TurnActionRegistrationEventArgs>(summonWatch, E.StartTurn, OnStartTurn);
        bus.TriggerEvent(E.PrependTurn, new SendObjectEventArgs<ITurnEvent>(summonTurn));
        bus.Subscribe<SendObjectEventArgs<int>>(summonWatch, E.TurnComplete, OnEnemyAttackComplete);
        if (summoned.GameObject.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Color = renderer.Color with { A = 0f };
            renderer.TweenFade(1f, FadeInTime).SetEase(Ease.OutQuad);
        }
        Complete();
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e)
    {
        if (character != null && e.characterID == character.CharacterID) attackStarted = true;
    }

    public void OnEnemyAttackComplete(SendObjectEventArgs<int> e)
    {
        if (character == null || e.value != character.CharacterID) return;
        RemoveSummon();
    }

    private void OnGameOver(SendObjectEventArgs<bool> e)
    {
        gameOver = true;
        EventManager.instance?.Unsubscribe<SendObjectEventArgs<bool>>(summonWatch, E.GameOver, OnGameOver);
        // A summon that has not begun its attack does not get to make it once the level is decided.
        if (character == null || attackStarted || summonGone) return;
        if (summonTurn != null) summonTurn.characterHasDied = true;
        RemoveSummon();
    }

    /// <summary>Takes the summon off the field with everything it brought: its relics, passives and statuses.</summary>
    private void RemoveSummon()
    {
        var bus = EventManager.Required;
        bus.Unsubscribe<SendObjectEventArgs<int>>(summonWatch, E.TurnComplete, OnEnemyAttackComplete);
        bus.Unsubscribe<TurnActionRegistrationEventArgs>(summonWatch, E.StartTurn, OnStartTurn);
        bus.Unsubscribe<SendObjectEventArgs<bool>>(summonWatch, E.GameOver, OnGameOver);
        if (summonGone || character == null) return;
        summonGone = true;
        var summoned = character;
        // A summon that is dying has been stripped by its death, and its death sequence removes it.
        if (summoned.IsDying || summoned.GameObject.IsDestroyed || summoned.GameObject.IsDestroying) return;
        summoned.statusEffectController?.RemoveAllStatuses();
        foreach (var passive in summoned.passives.ToList()) passive.UnRegisterPassive();
        foreach (var relic in summoned.relics.ToList()) relic.UnRegister(false);
        // Its icon on the time bar goes too: it has no turn left in this cycle.
        bus.TriggerEvent(E.SkipCharacterTurn, new SendObjectEventArgs<int>(summoned.CharacterID));
        summoned.GameObject.KillTweens();
        summoned.Transform.KillTweens();
        if (summoned.GameObject.GetComponent<SpriteRenderer>() is { } renderer) Tweens.Kill(renderer);
        GameObject.Destroy(summoned.GameObject);
    }

    private void Complete()
    {
        if (!running) return;
        running = false;
        if (character == null) EventManager.instance?.Unsubscribe<SendObjectEventArgs<bool>>(summonWatch, E.GameOver, OnGameOver);
        RaiseComplete(false);
    }
}
