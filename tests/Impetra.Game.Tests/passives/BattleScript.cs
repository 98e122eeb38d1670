using System.Text.RegularExpressions;
using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Passives;

/// <summary>
/// Plays a short battle story onto the bus, one step per word:
/// P planning cycle, Shop shop turn, L level loaded, O another turn;
/// S1 turn start of 1, A1 / R1 submission of an attack / a rest by 1, D1 death of 1, T1 turn end of 1;
/// H1>2,3 hit of 1 on 2 and 3 (h1>2 the end of that hit), C1 / X1 chain of 1 with the same / another weapon;
/// Hit1 unblocked hit on 1, Hurt1 health damage to 1, Done1 hit on 1 resolved, Break1 1 broke someone,
/// Parry1>2 1 parried 2, Bar1 time bar reaches 1; rest1 1 starts resting, imp1=0 impetra of 1 written, hp1=70 health of 1.
/// </summary>
public static class BattleScript
{
    private static readonly Regex Step = new(@"^(?<op>[A-Za-z]+)(?<a>-?\d+)?(?:>(?<b>[\d,]+))?(?:=(?<v>-?\d+))?$");

    public static void Play(PassiveTestBattle battle, string script)
    {
        foreach (var word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var m = Step.Match(word);
            if (!m.Success) throw new ArgumentException("Unknown step " + word);
            var op = m.Groups["op"].Value;
            var a = m.Groups["a"].Success ? int.Parse(m.Groups["a"].Value) : 0;
            var targets = m.Groups["b"].Success ? m.Groups["b"].Value.Split(',').Select(int.Parse).ToArray() : [];
            var v = m.Groups["v"].Success ? int.Parse(m.Groups["v"].Value) : 0;
            switch (op)
            {
                case "P": battle.PlanningCycle(); break;
                case "Shop": battle.TurnChange(typeof(ShopTurnStandIn)); break;
                case "L": battle.LevelLoaded(); break;
                case "O": battle.TurnChange(typeof(OtherTurnStandIn)); break;
                case "S": battle.StartTurn(a); break;
                case "A": battle.Submit(a, true); break;
                case "R": battle.Submit(a, false); break;
                case "D": battle.Int(E.NotifyDeath, a); break;
                case "T": battle.Int(E.TurnComplete, a); break;
                case "H": battle.Hit(a, targets); break;
                case "h": battle.Hit(a, targets, start: false); break;
                case "C": battle.Chain(a); break;
                case "X": battle.Chain(a, AttackActionTypes.Weapon.Sword, AttackActionTypes.Weapon.Axe); break;
                case "Hit": battle.Int(E.PlayerHit, a); break;
                case "Hurt": battle.Int(E.PlayerTookHealthDamage, a); break;
                case "Done": battle.Int(E.PlayerHitResolved, a); break;
                case "Break": battle.Int(E.AttackBrokeEnemy, a); break;
                case "Parry": battle.Publish(E.EnemyParried, new Impetra.Game.Foundation.SendIDAndIntArgs(a, targets[0])); break;
                case "Bar": battle.Int(E.AdvanceTimeBar, a); break;
                case "rest": Fighter(battle, a).resting = true; break;
                case "imp": Fighter(battle, a).impetra = v; break;
                case "hp": Fighter(battle, a).health = v; break;
                default: throw new ArgumentException("Unknown step " + word);
            }
        }
    }

    private static FakeOwner Fighter(PassiveTestBattle battle, int id) => battle.Combatants.Single(c => c.CharacterID == id);

    /// <summary>The ids the inner health effect was applied to, in order, joined by spaces.</summary>
    public static string Applied(PassiveTestBattle battle) => string.Join(" ", battle.HealthChanges.Select(h => h.id));
}
