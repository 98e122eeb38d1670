/*
 * Pairs each combat event type with the one record class published under it, by handing rows to a
 * table that the caller owns. A row names a closed record type first and then the events that
 * share it, so one record class can serve several events while an event appears in a single row
 * here. The class keeps no state of its own.
 */
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>The events whose records carry types of combat, for the one table of record types.</summary>
internal sealed class CombatEventRows : IEventRecordRows
{
    public void AddTo(EventRecordRows rows)
    {
        rows.Map(typeof(SendObjectEventArgs<AttackActionTypes.Weapon>), E.SetDefaultPlayerAnimation);
        rows.Map(typeof(SendObjectEventArgs<RangedAttackParryEffectController.RangedParryEffects>), E.RangedParry);
        // AttackQueued carries the card record itself, whereas the similarly named
        // AttackActionQueued below carries a combatant id with an action.
        rows.Map(typeof(SendObjectEventArgs<AttackActionModel>),
            E.AttackActionPicked, E.ShowAttackTooltip, E.HideAttackTooltip, E.AddAttackActionToPlayer, E.SetLevelReward,
            E.AttackUsed, E.AttackActionCardTapped, E.AttackQueued);
        rows.Map(typeof(SendObjectEventArgs<AttackActionCard>), E.MaxHandSizeReached, E.AttackActionCardPicked);
        rows.Map(typeof(SendObjectEventArgs<CharacterModel>), E.CreatePlayer, E.DisplayBossTitle);
        // A list makes a different closed type from the single-record row above: CreatePlayer
        // sends one model, CreateEnemy a whole list.
        rows.Map(typeof(SendObjectEventArgs<List<CharacterModel>>), E.CreateEnemy);
        rows.Map(typeof(SendObjectEventArgs<IAttackActionModifier>), E.SubmitSingleAttackModifier);
        rows.Map(typeof(SendObjectEventArgs<List<IAttackAction>>), E.RefreshAttackCards);
        rows.Map(typeof(SendObjectEventArgs<Action<List<AttackActionCard>>>), E.GetAttackActionCards);
        rows.Map(typeof(SendObjectEventArgs<Action<CharacterController>>), E.RequestAllControllers);
        rows.Map(typeof(AttackEventArgs), E.AttackInitiated);
        rows.Map(typeof(TurnActionRegistrationEventArgs), E.SubmitTurnAction, E.StartTurn, E.AttackActionQueued);
        rows.Map(typeof(SubmitAttackModifierArgs), E.SubmitAttackModifiers, E.RemoveAttackModifier);
        rows.Map(typeof(AttackResultArgs), E.AttackResult);
        rows.Map(typeof(AttackChainedArgs), E.AttackChained);
        rows.Map(typeof(AttackIntentArgs), E.AttackIntent);
        rows.Map(typeof(RequestControllerArgs), E.RequestControllerByID);
        rows.Map(typeof(CreateTempEnemyArgs), E.CreateTempEnemy);
        // Both events share a record but read its count differently: buildup towards the
        // threshold, or turns left.
        rows.Map(typeof(UpdateStatusCountArgs), E.UpdateStatusCount, E.UpdateStatusDuration);
        rows.Map(typeof(RangedAttackEventArgs), E.RangedAttackStart);
        rows.Map(typeof(EnemyDiedArgs), E.EnemyTypeDied);
        rows.Map(typeof(ApplyStatusEffectArgs), E.ApplyStatusEffect);
    }
}
