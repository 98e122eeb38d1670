using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>What a player does at the main menu between runs, by taps: takes the pass rewards reached and buys player levels.</summary>
public static class MenuRounds
{
    /// <summary>
    /// Back at the menu after a run: the experience flies in as pass levels, the reached rewards are taken and the
    /// gems buy player levels; how many rewards were taken and levels bought.
    /// </summary>
    public static (int taken, int levels) AtMenu(BattleSceneGame game)
    {
        game.Headless.RunSeconds(3f);
        // A weapon or feature the menu granted is announced in the level window; the player closes it.
        if (game.Shown("LevelUnlockCard")) Press(game, "CloseLevelUnlock");
        var taken = RedeemPass(game);
        return (taken, BuyPlayerLevels(game));
    }

    public static int LevelCost(int level) => DatabaseController.instance!.playerLevelUnlockDatabase.GetPlayerLevelUnlock(level)!.unlockCost;

    /// <summary>Opens the pass and taps every reached reward that is in sight and not yet taken; how many were taken.</summary>
    public static int RedeemPass(BattleSceneGame game)
    {
        Press(game, "PassTeaser", 0.5f);
        var account = game.Saves.playerUnlockables;
        var taken = 0;
        foreach (var item in game.All<BattlePassItem>().Where(i => i.level <= account.battlePassLevel && !i.redeemed).ToList())
        {
            var rt = (RectTransform)item.Transform;
            if (!InSight(game, rt)) continue;
            game.Headless.TapNow(BattleSceneGame.Centre(rt));
            game.Headless.RunSeconds(1f);
            // A gear reward opens the chest screen over the pass.
            game.CloseChestScreen();
            if (item.redeemed) taken++;
        }
        Press(game, "ClosePassPanel", 0.5f);
        return taken;
    }

    /// <summary>Buys player levels in the level window while the gems pay for the next one; how many were bought.</summary>
    public static int BuyPlayerLevels(BattleSceneGame game)
    {
        var account = game.Saves.playerUnlockables;
        Press(game, "LevelBar");
        var bought = 0;
        while (account.numGems >= LevelCost(account.playerLevel + 1))
        {
            var level = account.playerLevel;
            // Buy, then "Next" for the level after it.
            Press(game, "LevelBuyButton");
            game.CloseChestScreen();
            Assert.Equal(level + 1, account.playerLevel);
            bought++;
            Press(game, "LevelBuyButton");
        }
        Press(game, "CloseLevelUnlock");
        return bought;
    }

    /// <summary>Taps the named button and lets what it opens or closes come in.</summary>
    public static void Press(BattleSceneGame game, string name, float settle = 0)
    {
        game.Headless.TapNow(game.UIRect(name));
        game.Headless.RunFrames(2);
        if (settle > 0) game.Headless.RunSeconds(settle);
    }

    public static bool InSight(BattleSceneGame game, RectTransform rt)
    {
        if (!UIInspector.IsVisible(rt)) return false;
        for (var t = PointerDispatcher.Of(game.Game).Raycast(BattleSceneGame.Centre(rt))?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t, rt)) return true;
        return false;
    }
}
