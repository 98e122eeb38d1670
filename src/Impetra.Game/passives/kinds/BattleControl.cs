using Impetra.Game.Combat;
using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Passives;

/// <summary>
/// Makes combatants lose their pending turn: the one it is aimed at, or with "Y" every acting combatant but the
/// owner (as known at the start of the planning cycle).
/// </summary>
public class StunTargetPassiveEffect(StunTargetPassiveEffectModel model) : IPassiveEffect<StunTargetPassiveEffectModel>(model), ITargetEffect, ITriggerEffect
{
    public IPassiveOwner? owner;
    public List<int> allIDs = new();

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        EachPlanningCycle(OnCycleStart);
    }

    public bool DoEffect(int id)
    {
        if (model.targetsAll) StunAll();
        else Stun(id);
        return true;
    }

    public bool DoEffect()
    {
        StunAll();
        return true;
    }

    private void OnCycleStart()
    {
        allIDs.Clear();
        var me = owner!.CharacterID;
        EventManager.Required.TriggerEvent(E.RequestAllIDs, new RequestAllIDArgs(id =>
        {
            if (id != me) allIDs.Add(id);
        }));
    }

    private void StunAll()
    {
        foreach (var id in allIDs.ToList()) Stun(id);
    }

    private static void Stun(int id)
    {
        KindTexts.Info("Stunning {0}'s turn", id);
        EventManager.Required.TriggerEvent(E.SkipCharacterTurn, new SendObjectEventArgs<int>(id));
    }
}

[Serializable]
[SavedRecord("StunTargetPassiveEffectModel")]
public class StunTargetPassiveEffectModel : IPassiveEffectModel
{
    public bool targetsAll;

    public StunTargetPassiveEffectModel(bool targetsAll) => this.targetsAll = targetsAll;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.StunTarget;
}

public class StunTargetPassiveEffectFactory() : MakesPassive<StunTargetPassiveEffectModel>(model => new StunTargetPassiveEffect(model));

/// <summary>Parameter: "Y" to stun every other combatant whatever the target.</summary>
public class StunTargetPassiveEffectModelFactory() : ParsesPassive(parms => new StunTargetPassiveEffectModel(PassiveParms.Flag(parms, 0, "targetsAll")));

/// <summary>After each of the owner's turns that had targets, a random enemy of the first regions appears for one attack on them.</summary>
public class UseEnemyAttackPassiveEffect(UseEnemyAttackPassiveEffectModel model) : IPassiveEffect<UseEnemyAttackPassiveEffectModel>(model)
{
    public const float StartDelay = 0.5f;
    public static readonly int[] SummonRegions = [1, 2, 3];

    public IPassiveOwner? owner;
    public bool gameOver;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        gameOver = false;
        this.owner = owner;
        Hear<SendObjectEventArgs<int>>(E.TurnComplete, OnTurnComplete);
        Hear<SendObjectEventArgs<bool>>(E.GameOver, OnGameOver);
    }

    private void OnGameOver(SendObjectEventArgs<bool> e) => gameOver = true;

    private void OnTurnComplete(SendObjectEventArgs<int> e)
    {
        var me = owner!;
        if (e.value != me.CharacterID || gameOver) return;
        var targets = me.AttackTarget;
        if (targets == null || targets.Count == 0) return;
        var enemies = new List<CharacterModel>();
        var db = DatabaseController.Required.enemyDatabase;
        if (db != null)
            foreach (var region in SummonRegions)
                enemies.AddRange(db.GetCharactersOfRegion(region));
        if (enemies.Count == 0)
        {
            KindTexts.Warn(me.Name + " found no enemy to summon");
            return;
        }
        Triggered();
        ListUtilities.shuffleList(enemies);
        var turn = PassiveGameLinks.Current.MakeUseEnemyAttackTurn(me.CharacterID, enemies[0], me.Position, targets, StartDelay);
        if (turn == null)
        {
            KindTexts.Warn(me.Name + " cannot summon: no summon turn can be made");
            return;
        }
        EventManager.Required.TriggerEvent(E.PrependTurn, new SendObjectEventArgs<ITurnEvent>(turn));
    }
}

[Serializable]
[SavedRecord("UseEnemyAttackPassiveEffectModel")]
public class UseEnemyAttackPassiveEffectModel : IPassiveEffectModel
{
    public UseEnemyAttackPassiveEffectModel()
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.UseEnemyAttack;
}

public class UseEnemyAttackPassiveEffectFactory() : MakesPassive<UseEnemyAttackPassiveEffectModel>(model => new UseEnemyAttackPassiveEffect(model));

/// <summary>No parameters; any given are ignored.</summary>
public class UseEnemyAttackPassiveEffectModelFactory() : ParsesPassive(parms => new UseEnemyAttackPassiveEffectModel());

/// <summary>
/// At each planning cycle gives a relic to every combatant but the player (the owner included) that has not had it
/// from this effect yet; unregistration takes it back from those still in play.
/// </summary>
public class GrantAbilityToAlliesPassiveEffect(GrantAbilityToAlliesPassiveEffectModel model) : IPassiveEffect<GrantAbilityToAlliesPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    public List<int> grantedIds = new();

    private int RelicID => model.relicID;

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        EachPlanningCycle(OnCycleStart);
    }

    protected override void OnUnRegister()
    {
        var relicID = RelicID;
        foreach (var id in grantedIds.ToList())
            KindStrikes.Combatant(id)?.RemoveRelic(relicID);
    }

    private void OnCycleStart()
    {
        var links = PassiveGameLinks.Current;
        var relicID = RelicID;
        var relic = links.GetRelicModel(relicID);
        if (relic == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.passives, string.Format(CultureInfo.InvariantCulture,
                "{0} of {1} names relic {2}, which is not in the relic table: nothing granted", model.effectType, owner!.Name, relicID)));
            return;
        }
        var name = links.RelicName(relic);
        EventManager.Required.TriggerEvent(E.RequestAllControllers, new SendObjectEventArgs<Action<CharacterController>>(c =>
        {
            if (c is not IPassiveOwner ally) return;
            if (ally.CharacterID == Constants.PlayerID || grantedIds.Contains(ally.CharacterID) || ally.HasRelic(relicID)) return;
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.enemy, $"Ability {name} has been added to {ally.Name}"));
            ally.AddRelic(relic);
            grantedIds.Add(ally.CharacterID);
        }));
    }
}

[Serializable]
[SavedRecord("GrantAbilityToAlliesPassiveEffectModel")]
public class GrantAbilityToAlliesPassiveEffectModel : IPassiveEffectModel
{
    public int relicID;

    public GrantAbilityToAlliesPassiveEffectModel(int relicID) => this.relicID = relicID;

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.GrantAbilityToAllies;
}

public class GrantAbilityToAlliesPassiveEffectFactory() : MakesPassive<GrantAbilityToAlliesPassiveEffectModel>(model => new GrantAbilityToAlliesPassiveEffect(model));

/// <summary>Parameter: the relic's table id.</summary>
public class GrantAbilityToAlliesPassiveEffectModelFactory() : ParsesPassive(parms =>
    new GrantAbilityToAlliesPassiveEffectModel(PassiveParms.Int(parms, 0, "relicID")));

/// <summary>Forces the player's chosen target onto the owner, unless the player picked a taunting combatant.</summary>
public class TauntPassiveEffect(TauntPassiveEffectModel model) : IPassiveEffect<TauntPassiveEffectModel>(model)
{
    public IPassiveOwner? owner;
    public HashSet<int> tauntTargets = new();

    public override void RegisterPassive(IPassiveOwner owner)
    {
        this.owner = owner;
        Hear<SendObjectEventArgs<int>>(E.PostTargetPicked, OnTargetPicked);
        EachPlanningCycle(OnCycleStart);
        Hear<SendObjectEventArgs<Action<int>>>(E.RequestTauntTargets, OnTauntRequest);
    }

    protected override void OnUnRegister()
    {
    }

    private void OnTauntRequest(SendObjectEventArgs<Action<int>> e) => e.value(owner!.CharacterID);

    private void OnCycleStart()
    {
        var me = owner!.CharacterID;
        tauntTargets = new HashSet<int> { me };
        EventManager.Required.TriggerEvent(E.RequestTauntTargets, new SendObjectEventArgs<Action<int>>(id => tauntTargets.Add(id)));
    }

    // The pick a taunt makes is announced again by the player's input; no taunt answers that announcement. A taunt
    // gained during a cycle (a boss phase relic) has not yet learnt who taunts, not even its own owner, so without
    // this every such re-pick would be drawn again, without end.
    [ThreadStatic] private static bool _redirecting;

    private void OnTargetPicked(SendObjectEventArgs<int> e)
    {
        var picked = e.value;
        if (_redirecting || picked == owner!.CharacterID || tauntTargets.Contains(picked)) return;
        Triggered();
        _redirecting = true;
        try
        {
            EventManager.Required.TriggerEvent(E.PickTarget, new SendObjectEventArgs<int>(owner.CharacterID));
        }
        finally
        {
            _redirecting = false;
        }
    }
}

[Serializable]
[SavedRecord("TauntPassiveEffectModel")]
public class TauntPassiveEffectModel : IPassiveEffectModel
{
    public TauntPassiveEffectModel()
    {
    }

    protected override PassiveEffect.Effects kind => PassiveEffect.Effects.Taunt;
}

public class TauntPassiveEffectFactory() : MakesPassive<TauntPassiveEffectModel>(model => new TauntPassiveEffect(model));

/// <summary>No parameters; any given are ignored.</summary>
public class TauntPassiveEffectModelFactory() : ParsesPassive(parms => new TauntPassiveEffectModel());
