/*
 * Plays the main menu on a headless host and checks what each Escape closes. Each test opens the
 * menu, taps a control to bring something up, runs some frames, presses the key and asks whether
 * the panel still counts as shown. Being shown goes by position as well as by activity, through
 * the static helper that can read either game. All but the last test use the shared game field;
 * the desktop pause needs a game of its own, started with the desktop flag.
 */
using Impetra.Engine;
using Impetra.Game.Presentation;

namespace Impetra.Game.Tests.Screens;

/// <summary>Escape on the main menu closes the topmost open panel, as a tap on its close control would, and nothing under it.</summary>
public sealed class MenuEscapeTests : IDisposable
{
    private readonly RunScreensGame _g = new();

    public void Dispose() => _g.Dispose();

    private bool Shown(string name) => OnScreen(_g, name);

    // A sliding panel hides by leaving the screen, still active: shown means active and with its middle on the screen.
    private static bool OnScreen(RunScreensGame g, string name)
    {
        // A name found on no canvas throws inside Find, so false means that the object exists but
        // is not visible.
        if (!g.Visible(name)) return false;
        var rect = g.Find(name);
        // The centre is read from the laid-out rectangle, so pending layout has to be settled
        // first or a stale position would decide.
        Impetra.Engine.UI.LayoutEngine.EnsureUpToDate(rect);
        var centre = rect.ScreenCenter;
        // Only the height counts, with both edges included: a centre at exactly 0 or at
        // DesignHeight is still on the screen.
        return centre.Y >= 0 && centre.Y <= g.Game.DesignHeight;
    }

    private void Escape()
    {
        // Six frames of 0.125 s give a closing panel 0.75 s to slide out before anyone looks at
        // its position.
        _g.Headless.PressKey(Key.Escape);
        _g.Headless.RunFrames(6);
    }

    [Fact]
    public void The_settings_click_as_they_open_and_as_they_close_by_their_button_or_by_escape()
    {
        _g.OpenMenu();
        // Counts over everything played since the game started, so the assertions compare against
        // the figure taken before the first tap.
        int Clicks() => _g.Audio.Played.Count(c => c == "Audio/SFX/clickSound");
        var before = Clicks();
        _g.Tap(SettingsPanel.ButtonName);
        Assert.Equal(before + 1, Clicks());
        _g.Tap("CloseSettings");
        Assert.False(Shown(SettingsPanel.PanelName));
        Assert.Equal(before + 2, Clicks());
        _g.Tap(SettingsPanel.ButtonName);
        Escape();
        Assert.False(Shown(SettingsPanel.PanelName));
        // Open, close, open and Escape make one click each, hence 4; an Escape that closed
        // silently would leave 3.
        Assert.Equal(before + 4, Clicks());
    }

    [Theory]
    // the button that opens a panel, the panel it opens
    [InlineData("ShopButton", "ShopPanel")]
    [InlineData("RelicsButton", "RelicPanel")]
    [InlineData(SettingsPanel.ButtonName, SettingsPanel.PanelName)]
    [InlineData("StartButton", "NGScreen")]
    public void Escape_closes_the_open_panel_and_the_next_one_does_nothing(string opener, string panel)
    {
        _g.OpenMenu();
        _g.Tap(opener);
        _g.Headless.RunFrames(6);
        Assert.True(Shown(panel), panel + " did not open");

        Escape();
        Assert.False(Shown(panel), panel + " stayed open");

        // Nothing open: Escape neither reopens a panel nor starts anything.
        Escape();
        // The start button must still be visible as well: a second Escape that left the menu or
        // covered it would fail there.
        Assert.False(Shown(panel));
        Assert.True(_g.Visible("StartButton"));
    }

    [Fact]
    public void Escape_closes_the_bug_report_form_before_the_settings_under_it()
    {
        _g.OpenMenu();
        _g.Tap(SettingsPanel.ButtonName);
        _g.Headless.RunFrames(2);
        _g.Tap(global::Impetra.Game.Presentation.BattleMenu.ReportBugName);
        _g.Headless.RunFrames(4);
        Assert.True(Shown(BugReporterView.PanelName));

        // One press may take only the form; the settings have to survive it and fall to the second
        // press.
        Escape();
        Assert.False(Shown(BugReporterView.PanelName));
        Assert.True(Shown(SettingsPanel.PanelName));

        Escape();
        Assert.False(Shown(SettingsPanel.PanelName));
    }

    [Fact]
    public void A_dialog_over_a_panel_keeps_escape_from_closing_the_panel_under_it()
    {
        _g.OpenMenu();
        _g.Tap(SettingsPanel.ButtonName);
        _g.Headless.RunFrames(2);
        // Not signed in: the cloud switch explains why in a dialog over the settings.
        _g.Tap("CloudSaveSwitch");
        _g.Headless.RunFrames(4);
        Assert.Contains("Not signed in", _g.Texts());

        Escape();
        Assert.True(Shown(SettingsPanel.PanelName));
        // The dialog's text is still there too, so this Escape closes neither the dialog nor the
        // settings.
        Assert.Contains("Not signed in", _g.Texts());
    }

    [Fact]
    public void The_escape_that_ends_the_desktop_pause_leaves_the_panel_open()
    {
        using var desktop = new RunScreensGame(desktop: true);
        desktop.OpenMenu();
        desktop.Tap("ShopButton");
        desktop.Headless.RunFrames(6);
        // The overlay is checked after the focus has come back: regaining it does not end the
        // pause, which waits for the key press below.
        desktop.Game.SetFocus(false);
        desktop.Headless.RunFrames(2);
        desktop.Game.SetFocus(true);
        desktop.Headless.RunFrames(2);
        Assert.True(desktop.Visible(FocusPauseOverlay.PanelName));

        desktop.Headless.PressKey(Key.Escape);
        desktop.Headless.RunFrames(6);
        Assert.False(desktop.Visible(FocusPauseOverlay.PanelName));
        Assert.True(OnScreen(desktop, "ShopPanel"), "the Escape that ended the pause closed the shop too");

        // The same key now reaches the shop, which shows that the first press was used up by the
        // pause and not lost on a panel that ignores Escape.
        desktop.Headless.PressKey(Key.Escape);
        desktop.Headless.RunFrames(6);
        Assert.False(OnScreen(desktop, "ShopPanel"));
    }
}
