/*
 * Tests the survivor's room in its two forms, the quest where relics are donated and the
 * crossroads where a path is picked. Room prepares the stage and runs the turn; the tests then
 * publish what the buttons and taps would send. Results show in the survivor's line, the run's
 * level list and the recorded events. Helping the survivor or taking the right path swaps region 2
 * for region 6, and the room is left by targeting the hidden exit post.
 */
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Xunit;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Rooms;

public class QuestRoomTests
{
    /// <summary>
    /// The entry (1, -1) at index 2 is the room itself, between the levels of regions 1 and 2.
    /// Tests that start a run pass a copy, so this list stays usable as the expected value.
    /// </summary>
    private static readonly List<(int, int)> Layout = [(1, 1), (1, 2), (1, -1), (2, 1), (2, 2), (3, 1)];

    /// <summary>
    /// The survivor and the exit post must exist before DoTurn, because a turn that finds no
    /// survivor leaves the room at once.
    /// </summary>
    private static (RoomStage stage, NPCController survivor) Room(QuestNPCTurn turn, RoomStage stage)
    {
        stage.Progress.InitializeLevels(Layout.ToList());
        stage.Progress.levelListIndex = 2;
        var record = new CharacterModel(-2, "Survivor", 1, 5, 5, 10, 10, 0, "Survivor", [], [], [], false, false);
        stage.Publish(E.CreateEnemy, new SendObjectEventArgs<List<CharacterModel>>([record]));
        stage.Publish(E.CreateHiddenExitPost, new NoEventArgs());
        stage.Frame();
        turn.DoTurn();
        stage.Seconds(2f); // a line is written a character a frame at most
        return (stage, stage.All<NPCController>().Single());
    }

    private static string Line(NPCController survivor) => survivor.dialogController!.textDisplay!.Text;

    /// <summary>
    /// Relics 20 and 220 count as the apple, 7, 207 and 307 as the cloak, and 5 as neither. Holding
    /// 220, 20 and 207 gives away 207 first and then 20, while 220 is kept.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "That doesn't help..", new int[0])]
    [InlineData(new[] { 220 }, "That hit the spot. But I'm still cold..", new[] { 220 })]
    [InlineData(new[] { 307, 5 }, "Thanks! I'm still hungry..", new[] { 307 })]
    [InlineData(new[] { 220, 20, 207 }, "Thanks! My village was attacked.", new[] { 207, 20 })] // the first apple id of the list that is held
    public void Donating_gives_the_apple_and_cloak_held_and_the_survivor_says_how_it_went(int[] held, string line, int[] given)
    {
        using var stage = new RoomStage();
        stage.Relics.AddRange(held);
        var (_, survivor) = Room(new QuestNPCTurn(), stage);
        Assert.Equal("So cold and hungry..", Line(survivor));

        stage.Publish(E.DonateRelics, new NoEventArgs());
        stage.Seconds(2f); // a line is written a character a frame at most

        Assert.Equal(line, Line(survivor));
        Assert.Equal(given, stage.Ints(E.RemovePlayerRelic));
        // Only both gifts together are a success; a single one is taken all the same, but changes
        // neither the route nor the survivor.
        var success = given.Length == 2;
        // Each region 2 entry becomes region 6 with its level number kept: (2, 1) turns into (6,
        // 1). The list keeps its length, so the index still points at the room.
        var expected = success ? Layout.Select(l => l.Item1 == 2 ? (6, l.Item2) : l).ToList() : Layout;
        Assert.Equal(expected, stage.Progress.regionLevelNumberList);
        Assert.Equal(2, stage.Progress.levelListIndex);
        Assert.Equal(success ? 1 : 0, stage.Count(E.DismissDonateRow));
        Assert.Equal(success ? ["Tap to continue."] : new List<string>(), stage.Sent<TextPromptDisplayArgs>(E.ShowTextPrompt).Select(p => p.message));
        Assert.Equal(success, stage.Unlocked.Contains(PlayerUnlockables.FeatureUnlocks.VillageRegion));
        Assert.Equal(success ? AttackActionTypes.Weapon.Saved : AttackActionTypes.Weapon.Enemy, survivor.characterController!.weaponType);
    }

    [Fact]
    public void After_success_one_tap_shows_the_second_line_and_the_next_leaves_through_the_hidden_post()
    {
        using var stage = new RoomStage();
        stage.Relics.AddRange([20, 7]);
        var (_, survivor) = Room(new QuestNPCTurn(), stage);
        stage.Publish(E.DonateRelics, new NoEventArgs());
        // Fetched before the taps, so its id is at hand for the check after the room has been
        // left.
        var exit = stage.Exit!;

        stage.Publish(E.TimingInputDePressed, new NoEventArgs());
        stage.Seconds(2f); // a line is written a character a frame at most
        Assert.StartsWith("If you go past the cave entrance", Line(survivor));
        Assert.Equal(0, stage.Count(E.ExitLevel));

        // Only this second tap leaves; the first one just changed the line.
        stage.Publish(E.TimingInputDePressed, new NoEventArgs());
        Assert.Equal(1, stage.Count(E.ExitLevel));
        Assert.Equal(exit.CharacterID, stage.Ints(E.PickTarget).Last());
    }

    [Fact]
    public void A_failed_donation_keeps_the_row_and_a_tap_moves_the_lines_on()
    {
        using var stage = new RoomStage();
        var (_, survivor) = Room(new QuestNPCTurn(), stage);
        stage.Publish(E.DonateRelics, new NoEventArgs());
        stage.Publish(E.TimingInputDePressed, new NoEventArgs());
        stage.Seconds(2f); // a line is written a character a frame at most
        // The tap moves on from the refusal to a new request, and the donate row stays, so another
        // donation is answered afresh.
        Assert.Equal("Got anything else?", Line(survivor));

        stage.Publish(E.DonateRelics, new NoEventArgs());
        stage.Seconds(2f); // a line is written a character a frame at most
        Assert.Equal("That doesn't help..", Line(survivor));
        Assert.Equal(0, stage.Count(E.DismissDonateRow));
    }

    [Fact]
    public void The_quest_room_is_left_at_once_when_no_survivor_answers()
    {
        using var stage = new RoomStage();
        stage.Publish(E.CreateHiddenExitPost, new NoEventArgs());
        stage.Frame();

        // Without a CreateEnemy event there is no survivor, and the exit is targeted within DoTurn
        // itself, with no tap or further frame.
        new QuestNPCTurn().DoTurn();

        Assert.Equal(stage.Exit!.CharacterID, Assert.Single(stage.Ints(E.PickTarget)));
    }

    /// <summary>
    /// Pick 1 leaves the level list as it was; pick 2 rewrites region 2 to region 6, as a
    /// successful donation does.
    /// </summary>
    [Theory]
    [InlineData(1, "Player picked left option", false)]
    [InlineData(2, "Player picked right option", true)]
    public void Each_crossroads_path_leaves_the_room_and_the_right_one_goes_through_the_village(int pick, string log, bool village)
    {
        using var stage = new RoomStage();
        var (_, survivor) = Room(new CrossRoadsTurn(), stage);
        Assert.Equal("Did you take care of them?", Line(survivor));
        // In this turn the survivor is Saved from the start, with no donation made.
        Assert.Equal(AttackActionTypes.Weapon.Saved, survivor.characterController!.weaponType);

        stage.Publish(E.PickCrossroads, new SendObjectEventArgs<int>(pick));

        Assert.Contains(log, stage.Run.Foundation.Lines);
        var expected = village ? Layout.Select(l => l.Item1 == 2 ? (6, l.Item2) : l).ToList() : Layout;
        Assert.Equal(expected, stage.Progress.regionLevelNumberList);
        Assert.Equal(stage.Exit!.CharacterID, stage.Ints(E.PickTarget).Last());
    }

    [Fact]
    public void The_deny_button_leaves_without_a_donation_and_the_rows_follow_the_room_turns()
    {
        using var stage = new RoomStage();
        var canvas = Impetra.Engine.UI.UIFactory.CreateCanvas("c");
        // The rows are built before the room's turn runs, so they are there to receive its events.
        RoomInterface.Build(canvas.Transform);
        stage.Relics.AddRange([20, 7]);
        Room(new QuestNPCTurn(), stage);
        var donate = stage.All<DonateRow>().Single();
        var cross = stage.All<CrossroadsRow>().Single();
        // The crossroads row follows the type sent with TurnChange: shown for CrossRoadsTurn,
        // hidden again for QuestNPCTurn.
        stage.Publish(E.TurnChange, new SendObjectEventArgs<Type>(typeof(CrossRoadsTurn)));
        Assert.True(cross.GameObject.ActiveSelf);
        stage.Publish(E.TurnChange, new SendObjectEventArgs<Type>(typeof(QuestNPCTurn)));
        Assert.False(cross.GameObject.ActiveSelf);

        donate.Deny();

        // Both wanted relics are held here, so a donation would have succeeded; denying still
        // removes nothing.
        Assert.Equal(1, stage.Count(E.ExitLevel));
        Assert.Equal(0, stage.Count(E.RemovePlayerRelic));
        Assert.Equal([20, 7], stage.Relics);
    }
}
