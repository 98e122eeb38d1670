using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Services;
using Xunit;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using W = Impetra.Game.Combat.AttackActionTypes.Weapon;

namespace Impetra.Game.Tests.Tutorial;

public class TutorialScriptTests
{
    private const int Dummy = 5;
    private static readonly int Player = Constants.PlayerID;

    private static AttackEventArgs Attack(int attacker, int damage, bool start = true) =>
        new(start, attacker, [attacker == Player ? Dummy : Player], W.Sword, damage, 1, 5, false, false, false, false, null, null);

    private static void Blocked(TutorialStage s) => s.Publish(E.PlayerBlocked, new NoEventArgs());

    [Fact]
    public void The_lessons_play_through_from_the_first_wind_up_to_the_dummys_death()
    {
        using var s = new TutorialStage(t => new ParryExampleTurn(t));
        var dealt = new List<int>();
        var inputOff = new List<bool>();
        var damageOff = new List<bool>();
        var impetraSet = new List<int>();
        s.Bus.SubscribeToEvent(E.AddAttackActionToPlayer, typeof(SendObjectEventArgs<AttackActionModel>),
            e => dealt.Add(((SendObjectEventArgs<AttackActionModel>)e).value.id));
        s.Bus.SubscribeToEvent(E.DisableInput, typeof(SendObjectEventArgs<bool>), e => inputOff.Add(((SendObjectEventArgs<bool>)e).value));
        s.Bus.SubscribeToEvent(E.DisableDamage, typeof(SendObjectEventArgs<bool>), e => damageOff.Add(((SendObjectEventArgs<bool>)e).value));
        s.Bus.SubscribeToEvent(E.SetPlayerImpetra, typeof(SendObjectEventArgs<int>), e => impetraSet.Add(((SendObjectEventArgs<int>)e).value));
        s.Publish(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(new RoundTurn()));
        s.Frames(5);
        Assert.False(s.Prompt.Showing);

        // Parry: the battle freezes on the dummy's wind-up until the player taps.
        s.Publish(E.StartBlockNotification, new NoEventArgs());
        Assert.True(s.Paused);
        Assert.Equal("Tap now to parry and recover impetra <sprite index=2>", s.Text);
        Assert.False(s.Prompt.Blocking);
        s.Frames(10);
        Assert.True(s.Paused);
        // The tap lets the battle go on; the round ends at once here, so the block lesson freezes it again.
        s.TapScreen();
        Assert.Equal(["pause", "resume", "pause"], s.Pauses);
        // A second wind-up is not a lesson any more.
        s.Publish(E.StartBlockNotification, new NoEventArgs());
        Assert.Equal(3, s.Pauses.Count);

        // Block: explanation over the shaded screen, then the hold at the dummy's turn.
        Assert.True(s.Prompt.Blocking);
        Assert.Equal("If you're unfamiliar with an attack, you can also block at the cost of impetra.", s.Text);
        Assert.True(s.Paused);
        s.TapScreen();
        Assert.False(s.Paused);
        Assert.Equal("Tap an attack card again to start the turn.", s.Text);
        s.Publish(E.StartTurn, new TurnActionRegistrationEventArgs(Player, null));
        Assert.False(s.Paused);
        s.Publish(E.StartTurn, new TurnActionRegistrationEventArgs(Dummy, null));
        Assert.True(s.Paused);
        Assert.Equal("Tap and hold the screen to block", s.Text);
        s.TapScreen();
        Assert.False(s.Paused);
        s.Publish(E.TurnComplete, new SendObjectEventArgs<int>(Player));
        Assert.True(s.Prompt.Showing);
        s.Publish(E.TurnComplete, new SendObjectEventArgs<int>(Dummy));

        // Block test: a missed defence counts nothing, the player tries again; running dry points at the rest button.
        Assert.Equal("Block or parry 0/3 attacks.", s.Text);
        s.Publish(E.AttackResult, new AttackResultArgs(PlayerBlockComponent.BlockState.None, Attack(Dummy, 5), false));
        Assert.Equal("Block or parry 0/3 attacks.", s.Text);
        Blocked(s);
        Assert.Equal("Block or parry 1/3 attacks.", s.Text);
        s.Publish(E.PlayerImpetraChanged, new HealthEventArgs(Player, 0, 10));
        Assert.Equal("Tap the rest <sprite index=4> button to recover all impetra.", s.Text);
        s.Publish(E.PlayerRestRequested, new NoEventArgs());
        Assert.Equal("Block or parry 1/3 attacks.", s.Text);
        Blocked(s);
        Blocked(s);

        // Impetra: rest explanation, then the rest itself.
        Assert.True(s.Prompt.Blocking);
        Assert.Equal("Rest <sprite index=4> to recover full impetra <sprite index=2>, but you can only parry while resting.", s.Text);
        Assert.True(s.Paused);
        s.TapScreen();
        Assert.Equal("Tap the rest <sprite index=4> button to recover all impetra", s.Text);
        Assert.False(s.Prompt.Blocking);
        s.Publish(E.PlayerRestRequested, new NoEventArgs());

        // Speed: the slow card joins the hand, two taps through the explanation, then the slow attack.
        Assert.Equal([SpeedExplanationTurn.SlowCardId], dealt);
        Assert.Equal("An attack with a larger speed <sprite index=3> value will go slower", s.Text);
        Assert.True(s.Prompt.Blocking);
        s.TapScreen();
        Assert.Equal("Long press an attack card to see when it will happen on the timeline", s.Text);
        Assert.True(s.Prompt.Blocking);
        Assert.True(s.Paused);
        s.TapScreen();
        Assert.Equal("Make an attack after the opponent to continue", s.Text);
        Assert.False(s.Prompt.Blocking);
        Assert.False(s.Paused);
        s.Loadout.playerModel.impetra = 7;
        s.Publish(E.AttackInitiated, Attack(Player, 2));
        Assert.Equal("Make an attack after the opponent to continue", s.Text);
        s.Publish(E.AttackInitiated, Attack(Player, SpeedExplanationTurn.SlowAttackDamage));

        // Recovery: 7 is not enough and the check comes back after each round; 8 is.
        Assert.Equal("Recover up to 7 impetra <sprite index=2>", s.Text);
        s.Frames(6);
        Assert.Equal("Recover up to 7 impetra <sprite index=2>", s.Text);
        s.Loadout.playerModel.impetra = 8;
        s.Frames(6);

        // Chains: two taps through the explanation; the first attack freezes for the second card.
        Assert.Equal("Attacks with the same weapon can be chained together", s.Text);
        Assert.True(s.Paused);
        s.TapScreen();
        Assert.Equal("Long press an attack card to see the attack's weapon type.", s.Text);
        s.TapScreen();
        Assert.Equal("Tap on any attack card", s.Text);
        Assert.Equal([true], inputOff);
        s.Publish(E.AttackInitiated, Attack(Dummy, 3));
        Assert.False(s.Paused);
        s.Publish(E.AttackInitiated, Attack(Player, 2));
        Assert.Equal([true, false], inputOff);
        Assert.True(s.Paused);
        Assert.Equal("Tap another attack card now.", s.Text);
        s.Publish(E.AttackActionCardTapped, new SendObjectEventArgs<AttackActionModel>(s.Run.Db.attackActionDatabase.GetAttackActionModel(0)!));
        Assert.False(s.Paused);

        // Chain test: the dummy's chains do not count; low impetra at a planning turn reminds of the rest.
        Assert.Equal("Tap another card when your attack hits the enemy.\nChain 0/2 attacks.", s.Text);
        s.Publish(E.AttackChained, new AttackChainedArgs(Dummy, W.Enemy, W.Enemy));
        Assert.Equal("Tap another card when your attack hits the enemy.\nChain 0/2 attacks.", s.Text);
        s.Publish(E.AttackChained, new AttackChainedArgs(Player, W.Sword, W.Sword));
        Assert.Equal("Tap another card when your attack hits the enemy.\nChain 1/2 attacks.", s.Text);
        s.Loadout.playerModel.impetra = 6;
        s.Publish(E.TurnChange, new SendObjectEventArgs<Type>(typeof(PlanningTurn)));
        Assert.Equal("Tap <sprite index=4> to recover all impetra.\nChain 1/2 attacks.", s.Text);
        s.Publish(E.AttackChained, new AttackChainedArgs(Player, W.Sword, W.Sword));

        // Final step: damage back on; the dummy's death completes the tutorial and fills the bars.
        Assert.Equal("Defeat the enemy to complete the tutorial", s.Text);
        Assert.Equal([false], damageOff);
        Assert.False(s.Run.Progress.tutorialComplete);
        s.Publish(E.NotifyDeath, new SendObjectEventArgs<int>(Dummy));
        Assert.True(s.Run.Progress.tutorialComplete);
        Assert.Equal([10], impetraSet);

        Assert.Equal(["Started_BlockTutorial", "Started_ImpetraTutorial", "Started_SpeedTutorial", "Started_ComboTutorial", "Started_FinalTutorial"],
            AnalyticsClient.For(s.Run.Run.Foundation.Host).RecordedEvents());
        Assert.Empty(s.Run.ErrorLines);
    }

    /// <summary>Plays the lessons up to a waiting point: the parry call (waiting for the tap) or the block test (counting).</summary>
    private static void PlayTo(TutorialStage s, string point)
    {
        s.Publish(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(new RoundTurn()));
        s.Frames(5);
        s.Publish(E.StartBlockNotification, new NoEventArgs());
        if (point == "parry") return;
        s.TapScreen();
        s.TapScreen();
        s.Publish(E.StartTurn, new TurnActionRegistrationEventArgs(Dummy, null));
        s.TapScreen();
        s.Publish(E.TurnComplete, new SendObjectEventArgs<int>(Dummy));
        Assert.Equal("Block or parry 0/3 attacks.", s.Text);
    }

    [Theory]
    [InlineData("parry", "won")]
    [InlineData("parry", "lost")]
    [InlineData("parry", "scene left")]
    [InlineData("block test", "won")]
    [InlineData("block test", "lost")]
    [InlineData("block test", "scene left")]
    public void The_waiting_lessons_stop_listening_when_the_tutorial_ends(string point, string end)
    {
        using var s = new TutorialStage(t => new ParryExampleTurn(t));
        PlayTo(s, point);
        // The tutorial's own watch for the battle's end, and what the waiting lesson listens for.
        var held = point == "parry"
            ? new Dictionary<E, int> { [E.GameOver] = 1, [E.TimingInputPressed] = 1 }
            : new Dictionary<E, int> { [E.GameOver] = 1, [E.PlayerBlocked] = 1, [E.PlayerImpetraChanged] = 1 };
        Assert.Equal(held.Values.Sum(), s.Bus.OwnedCount(s.Tutorial));
        var before = s.Bus.ListenerCounts();

        if (end == "scene left") Engine.GameObject.Destroy(s.Tutorial.GameObject);
        else s.Bus.TriggerEvent(E.GameOver, new SendObjectEventArgs<bool>(end == "won"));
        s.Frames(2);

        Assert.True(s.Tutorial.IsDestroyed);
        Assert.Equal(0, s.Bus.OwnedCount(s.Tutorial));
        var dropped = before.Select(p => (p.Key, n: p.Value - s.Bus.ListenerCounts().GetValueOrDefault(p.Key))).Where(p => p.n != 0)
            .ToDictionary(p => p.Key, p => p.n);
        Assert.Equal(held.OrderBy(p => p.Key), dropped.OrderBy(p => p.Key));
        // Nothing the lessons waited for shows a prompt any more.
        var prompts = s.Prompts.Count;
        s.TapScreen();
        Blocked(s);
        s.Publish(E.PlayerImpetraChanged, new HealthEventArgs(Player, 0, 10));
        Assert.Equal(prompts, s.Prompts.Count);
        Assert.Empty(s.Run.ErrorLines);
    }
}
