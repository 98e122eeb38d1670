/*
 * Checks four enemy templates twice over. The first theory spawns a template directly, initializes
 * it from an elite record and inspects the planner, rest component, animation state and planner
 * settings it ends up with. The second plays a battle: OpenAgainst rearranges the enemy database
 * so that region 1 holds the wanted template alone, event subscriptions record what happens while
 * the level is played, and a switch then checks the trait expected of that template. Both read
 * DatabaseController.instance, so a BattleSceneGame has to be started before any record is looked
 * up.
 */
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// The enemies that plan or rest their own way: their templates carry the part, with its settings and the clips it
/// plays, and a battle against each on the real screen plays to its end.
/// </summary>
public sealed class EnemyBehaviourTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Seed = 1;

    [Theory]
    [InlineData("orcBrute", typeof(PreplanEnemyAttackPlanner), typeof(EnemyRestComponent), "Idle")]
    [InlineData("koboldShaman", typeof(EnemyAllyAttackPlanner), typeof(EnemyRestComponent), "summon")]
    [InlineData("hellhound", typeof(EnemyAttackChainPlanner), typeof(EnemyRestComponent), "Idle")]
    // The shade plans plainly, so as an elite it takes the elite planner like any plain enemy; its rest stays its own.
    [InlineData("shade", typeof(EliteEnemyAttackPlanner), typeof(IncorporealRestComponent), "blockIdle")]
    public void The_template_carries_its_planner_and_rest_and_keeps_them_as_an_elite(string template, Type planner, Type rest, string neededState)
    {
        using var game = new BattleSceneGame(Seed);
        game.OpenBattle();

        var go = game.Game.Templates.Instantiate(CombatantTemplates.PathOf(template))!;
        // The elite flag goes on a copy, so the record held in the database's dictionary is not
        // the one being changed.
        var record = DatabaseController.instance!.enemyDatabase.enemyDictionary.Values.First(r => r.template == template).DeepCopy();
        record.elite = true;
        go.GetComponent<CharacterController>()!.Initialize(record, false);
        game.Headless.RunFrame();

        var planning = go.GetComponent<EnemyAIPlanningComponent>()!;
        Assert.Equal(planner, planning.actionPlanner!.GetType());
        Assert.Equal(rest, planning.enemyRestComponent!.GetType());
        // For the special planners the elite planner must be absent from the object altogether,
        // not merely passed over in actionPlanner. The shade is left out because the elite planner
        // is exactly what it expects.
        if (planner != typeof(EliteEnemyAttackPlanner)) Assert.Null(go.GetComponent<EliteEnemyAttackPlanner>());
        Assert.True(go.GetComponent<Animator>()!.Controller!.HasState(neededState), $"{template} has no clip {neededState}");
        switch (planning.actionPlanner)
        {
            case PreplanEnemyAttackPlanner p:
                Assert.Equal([1, 2], p.numAttackDistribution);
                break;
            case EnemyAllyAttackPlanner a:
                Assert.Equal(EnemyBehaviours.SummonState, a.summonAnimation);
                Assert.True(record.relicIds.Contains(SummonTests.HornRelic), "the summoner carries the horn that brings its allies out");
                break;
            case EnemyAttackChainPlanner c:
                Assert.Equal([1, 2], c.numAttackDistribution);
                break;
        }
    }

    /// <summary>The first level of a run, fought against the given template alone.</summary>
    private static BattleSceneGame OpenAgainst(string template)
    {
        // The game is handed back open, so the caller has to dispose it.
        var game = new BattleSceneGame(Seed);
        game.Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(game.Headless.RunUntil(() => game.Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
        game.Headless.RunFrame();
        game.Saves.levelProgress.tutorialComplete = true;
        var records = DatabaseController.instance!.enemyDatabase.enemyDictionary.Values.ToList();
        // Order matters here: region 1 is emptied first, then every record of the template is
        // moved in. A matching record in region 1 goes 1, 1001, 1, and one from region 2 goes
        // straight to 1. With the two loops swapped, the template's own records would be sent to
        // 1001 with the others.
        foreach (var r in records.Where(r => r.regionID == 1)) r.regionID = 1001;
        foreach (var r in records.Where(r => r.template == template)) r.regionID = 1;
        // Seeded again right before the battle scene loads, so random numbers drawn on the way to
        // the menu do not shift those the battle starts from.
        Constants.rnd = new Random(Seed);
        game.Game.Scenes.Load(BattleScene.Name);
        game.Headless.RunFrames(2);
        new GameObject("EffectController", host: game.Game).AddComponent<EffectController>();
        return game;
    }

    [Theory]
    [InlineData("orcBrute")]
    [InlineData("koboldShaman")]
    [InlineData("hellhound")]
    [InlineData("shade")]
    public void A_battle_against_the_template_plays_to_its_end(string template)
    {
        using var game = OpenAgainst(template);
        var popups = new List<string>();
        var summons = 0;
        var attacks = new List<(int attacker, int cost)>();
        var bus = EventManager.instance!;
        bus.SubscribeToEvent(E.PopupText, typeof(DisplayPopupTextEventArgs), e => popups.Add(((DisplayPopupTextEventArgs)e).textToDisplay));
        // Only a prepended UseEnemyAttackTurn counts as a summon; other prepended turns pass
        // through uncounted.
        bus.SubscribeToEvent(E.PrependTurn, typeof(SendObjectEventArgs<ITurnEvent>), e =>
        {
            if (((SendObjectEventArgs<ITurnEvent>)e).value is UseEnemyAttackTurn) summons++;
        });
        Assert.True(game.PlayUntil(() => game.Enemies.Any(), 600));
        // Single throws unless exactly one enemy is on the field, so the planner and character id
        // used below belong to the template under test.
        var enemy = game.Enemies.Single();
        Assert.Equal(template, enemy.GameObject.Name);
        var planning = enemy.GameObject.GetComponent<EnemyAIPlanningComponent>()!;
        // Every string the enemy submits, with what it had to pay it from.
        var budgets = new List<(int impetra, List<AttackAction> planned)>();
        // Subscribed only now because the handler needs the enemy and its planner. Submissions by
        // other characters and empty plans are skipped. ToList keeps the plan as it stood at that
        // moment, beside the impetra the enemy held then, so later planning cannot alter what is
        // checked.
        bus.SubscribeToEvent(E.SubmitTurnAction, typeof(TurnActionRegistrationEventArgs), e =>
        {
            if (((TurnActionRegistrationEventArgs)e).characterID == enemy.CharacterID && planning.plannedActions.Count > 0)
                budgets.Add((enemy.impetra, planning.plannedActions.ToList()));
        });

        var ended = game.PlayLevel(30 * 60 * 6);

        // Written before the assertions so that a failing battle still leaves its figures in the
        // output.
        output.WriteLine($"{template}: outcome {string.Join(",", game.Outcomes)} frames {game.Headless.Frame}; strings {budgets.Count}, summons {summons}, " +
            $"popups {string.Join("|", popups.Distinct())}");
        Assert.True(ended, game.Frozen + " " + game.Describe());
        Assert.Empty(game.Faults);
        switch (template)
        {
            case "orcBrute":
                // Pre-planned strings come from its first string only, each attack no more often than it holds it.
                var first = enemy.model.possibleAttackActionIds[0];
                // Assert.All passes on an empty list, so without this check an enemy that never
                // submitted a plan would pass.
                Assert.NotEmpty(budgets);
                // If the first string holds an id twice, two uses in one plan pass and a third
                // fails; an id missing from it has a limit of zero.
                Assert.All(budgets, b => Assert.All(b.planned.GroupBy(a => a.GetID()),
                    g => Assert.True(g.Count() <= first.Count(id => id == g.Key), $"{g.Key} used {g.Count()} times")));
                break;
            case "koboldShaman":
                Assert.True(summons > 0, "the shaman called an ally");
                break;
            case "hellhound":
                Assert.NotEmpty(budgets);
                // Spending everything is allowed: costs 1 and 2 against 3 impetra pass, 2 and 2
                // fail.
                Assert.All(budgets, b => Assert.True(b.planned.Sum(a => a.GetImpetra()) <= b.impetra));
                break;
            case "shade":
                // Compares whole popup texts, so a longer text merely containing the word would
                // not match.
                Assert.Contains("Incorporeal", popups);
                break;
        }
    }
}
