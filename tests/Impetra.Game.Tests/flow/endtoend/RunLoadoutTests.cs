using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>The battle scene keeps the run's loadout: rewards reach the saved deck and the scene answers for the player's gold.</summary>
public sealed class RunLoadoutTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void A_won_levels_reward_card_is_in_the_saved_deck_and_a_full_hand_asks_for_a_replacement()
    {
        using var game = new BattleSceneGame(3);
        game.OpenBattle();
        var deck = game.Saves.playerLoadout.playerDeck.ToList();

        var gold = new List<int>();
        game.Find<EventManager>()!.TriggerEvent(E.RequestPlayerGold, new PlayerGoldRequestArgs(gold.Add));
        Assert.Equal([game.Saves.playerLoadout.playerGold], gold);

        Assert.True(game.PlayLevel(maxFrames: 30 * 60 * 6), game.Frozen + "; " + game.Describe());
        Assert.True(game.Outcomes[^1]);
        var reward = game.Find<ActionRewardSpawner>()!.LevelReward;
        Assert.NotNull(reward);

        // The next level is dealt from the saved deck, reward included.
        Assert.True(game.PlayLevels(levels: 2, maxFramesPerLevel: 30 * 60 * 6), game.Frozen + "; " + game.Describe());
        Assert.Equal([.. deck, reward.id], game.Saves.playerLoadout.playerDeck);

        // Rewards keep coming until a fifth card has to replace one in the hand; the deck stays the hand's size.
        Assert.True(game.PlayLevels(levels: 4, maxFramesPerLevel: 30 * 60 * 6), game.Frozen + "; " + game.Describe());
        output.WriteLine($"deck {string.Join(",", game.Saves.playerLoadout.playerDeck)}; replacements {game.Replacements}");
        Assert.True(game.Replacements > 0);
        Assert.Equal(4, game.Saves.playerLoadout.playerDeck.Count);
        Assert.Empty(game.Faults);
    }
}
