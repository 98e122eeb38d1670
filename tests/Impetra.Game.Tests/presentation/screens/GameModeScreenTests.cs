using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;
using Impetra.Game.Flow;

namespace Impetra.Game.Tests.Screens;

/// <summary>The main menu's mode panel: which modes it offers, where it opens, and the run its "Play" starts.</summary>
public sealed class GameModeScreenTests : IDisposable
{
    private readonly RunScreensGame _g = new();

    public void Dispose() => _g.Dispose();

    private NGScreenController Panel => _g.Find("NGScreen").GameObject.GetComponent<NGScreenController>()!;

    private List<string> Titles() => Panel.screens.Select(s => s.screenTitle!.Text).ToList();

    // The screens stand side by side, one screen width apart: only the one in view is on the screen.
    private List<string> OnScreen()
    {
        _g.Game.MakeCurrent();
        return Impetra.Engine.UI.UISystem.Of(_g.Game).Canvases
            .SelectMany(c => c.GameObject.GetComponentsInChildren<Impetra.Engine.UI.Label>())
            .Where(l => l.Text.Length > 0 && Impetra.Engine.UI.UIInspector.IsVisible(l.Transform))
            .Where(l => ((Impetra.Engine.UI.RectTransform)l.Transform).ScreenRect is var r && r.X + r.Width > 1 && r.X < _g.Game.DesignWidth - 1)
            .Select(l => l.Text).ToList();
    }

    [Fact]
    public void A_new_account_sees_casual_then_normal_and_the_panel_opens_on_the_mode_last_played()
    {
        _g.OpenMenu();
        _g.Tap("StartButton");
        _g.Headless.RunSeconds(0.5f);

        Assert.True(_g.Visible("NGScreen"));
        Assert.Equal(["Casual", "Normal"], Titles());
        Assert.Equal(1, Panel.currentScreen);
        Assert.Contains("Normal", OnScreen());
        Assert.DoesNotContain("Casual", OnScreen());
        // Normal lists only the base game; its record is shown with its text.
        Assert.Contains("Base game: The journey as it was meant to be.", OnScreen());

        // A quick swipe to the right brings the casual screen in.
        var area = _g.Find("Screens");
        var middle = area.ScreenCenter;
        _g.Headless.PointerDown(middle);
        _g.Headless.RunFrame();
        _g.Headless.PointerMove(middle + new System.Numerics.Vector2(120, 0));
        _g.Headless.RunFrame();
        _g.Headless.PointerUp(middle + new System.Numerics.Vector2(240, 0));
        _g.Headless.RunSeconds(0.5f);
        Assert.Equal(0, Panel.currentScreen);
        Assert.Contains("Casual", OnScreen());
        Assert.DoesNotContain("Normal", OnScreen());
        Assert.Contains("1 / 2", OnScreen());

        _g.Tap("NGBackButton");
        Assert.False(_g.Visible("NGScreen"));
    }

    [Fact]
    public void The_chosen_mode_starts_with_its_own_tables_and_ids_below_minus_one_are_never_offered()
    {
        _g.OpenMenu();
        var transitions = _g.Watch(E.TransitionScene, typeof(SceneTransitionArgs));
        _g.Saves.playerUnlockables.unlockedGameModeIDs = [-3, 1, -1, 0, 1, 7];
        var plainWolf = DatabaseController.instance!.enemyDatabase.enemyDictionary.Lookup(10)!.health;

        _g.Tap("StartButton");
        _g.Headless.RunFrame();
        // Mode 7 has no row and -3 is no mode: neither has a screen.
        Assert.Equal(["Casual", "Normal", "New Game+"], Titles());
        _g.Tap("NextMode");
        _g.Headless.RunSeconds(0.5f);
        Assert.Equal(2, Panel.currentScreen);
        Assert.Contains("Elites: Each region hides an elite battle.", OnScreen());
        // A hidden record and a kind without a shown record add no row: six kinds, RareItems shown, T2Gear shown.
        Assert.Equal(6, Panel.screens[2].mods.Count);
        _g.Tap("NextMode");
        Assert.Equal(2, Panel.currentScreen);

        _g.Tap("NGStartButton");
        Assert.Equal(1, _g.Progress.GameModeID);
        Assert.Equal(MainMenu.BattleScene, ((SceneTransitionArgs)Assert.Single(transitions)).nextScene);
        // New game plus fields its own, tougher enemies.
        Assert.True(DatabaseController.instance.enemyDatabase.enemyDictionary.Lookup(10)!.health > plainWolf);
        Assert.Equal(RunContext.CurrentGameMods, DatabaseController.instance.gameModeDatabase.GetGameModeModel(1)!.gameMods);
    }
}
