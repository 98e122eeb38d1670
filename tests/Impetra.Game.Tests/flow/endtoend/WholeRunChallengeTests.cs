/*
 * Plays a seeded run to its win through WholeRun.Play while two bus listeners record the
 * challenges: started gets the region and level at which a reward dialog shows, ended the popup
 * texts that begin with "Challenge". The scene handler must be attached before OpenBattle.
 * Afterwards the two lists are compared with the saved room layout, the levels played and the
 * count of answered dialogs.
 */
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Feature = Impetra.Game.Progression.PlayerUnlockables.FeatureUnlocks;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// With challenge rooms unlocked every region of the run holds one: the run meets it in each region it plays, its
/// "New Challenge" dialog is answered and the challenge ends, met or broken, before the level does.
/// </summary>
public sealed class WholeRunChallengeTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(8)]
    public void A_run_with_challenge_rooms_meets_one_in_each_region_it_reaches(int seed)
    {
        using var game = new BattleSceneGame(seed) { Features = [Feature.ChallengeRooms] };
        var started = new List<(int, int)>();
        var ended = new List<string>();
        // The lists live outside the handler, so entries from every scene of the run add up in
        // them.
        game.Game.Scenes.SceneLoaded += _ =>
        {
            var bus = EventManager.instance!;
            bus.SubscribeToEvent(E.ShowChallengeRewardText, typeof(DisplayTextBoxEventArgs), e =>
            {
                // An event with display false adds nothing; the place is read from the save at the
                // moment the dialog shows.
                if (((DisplayTextBoxEventArgs)e).display) started.Add((game.Saves.levelProgress.regionNumber, game.Saves.levelProgress.levelNumber));
            });
            bus.SubscribeToEvent(E.PopupTextForCharacter, typeof(DisplayPopupTextForCharacterEventArgs), e =>
            {
                var text = ((DisplayPopupTextForCharacterEventArgs)e).textToDisplay;
                if (text.StartsWith("Challenge", StringComparison.Ordinal)) ended.Add(text);
            });
        };
        game.OpenBattle();

        var end = WholeRun.Play(output, game, acceptRevive: true);

        Assert.Equal(BattleSceneGame.RunEnd.Won, end);
        var rooms = game.Saves.challengeRewardLoadout.regionLevelChallengeRewardDictionary.Keys.ToList();
        var regions = game.LevelsPlayed.Select(l => l.region).Distinct().ToList();
        output.WriteLine("rooms " + string.Join(" ", rooms) + "; met " + string.Join(" ", started) + "; " + string.Join(" | ", ended));
        // Were regions 1 and 2 played, started would need exactly one pair from each.
        Assert.All(regions, r => Assert.Single(started, s => s.Item1 == r));
        Assert.All(started, s => Assert.Contains(s, rooms));
        Assert.Equal(started.Count, game.DialogsAnswered);
        Assert.Equal(started.Count, ended.Count);
        // Region 5 is the one a portal splices into a run.
        Assert.DoesNotContain(rooms, r => r.Item1 == 5);
    }
}
