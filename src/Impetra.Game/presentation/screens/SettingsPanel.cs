using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>The main menu's settings: the crash-report and tutorial switches, the bug-report form and the menu's cloud controls, over a dim backdrop.</summary>
public sealed class SettingsPanel : Component
{
    public const string ButtonName = "SettingsButton";
    public const string PanelName = "SettingsPanel";
    public const string CrashSwitchName = "CrashReportsToggle";
    public const string TutorialSwitchName = "SkipTutorialToggle";

    public GameObject? panel;

    /// <summary>The box the switches sit in; the menu adds its cloud controls to it.</summary>
    public RectTransform? box;

    public void Open()
    {
        panel?.SetActive(true);
        SFXManager.Required.PlaySFX(SFXManager.SFX.Click);
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>The panel over <paramref name="root"/>, hidden until <see cref="Open"/>.</summary>
    public static SettingsPanel Build(RectTransform root)
    {
        var (veil, box) = ScreenKit.AddVeiledCard(root, PanelName, new Color(0f, 0f, 0f, 0.6f), "SettingsBox", new Vector2(0, 40), new Vector2(860, 1100));
        var settings = veil.GameObject.AddComponent<SettingsPanel>(s =>
        {
            s.panel = veil.GameObject;
            s.box = box;
        });
        ScreenKit.AddHeading(box, "Title", "Settings", 72, 100, new Vector2(700, 100));
        BattleMenu.AddSwitch<AutoCatchCrashesToggle>(box, CrashSwitchName, new Vector2(0, 300), "Crash reports: On", "Crash reports: Off");
        // On: the next run starts without the tutorial; off: the next new run plays it again.
        BattleMenu.AddSwitch<TutorialControlToggleEffect>(box, TutorialSwitchName, new Vector2(0, 165), "Skip tutorial: On", "Skip tutorial: Off");
        BattleMenu.AddEventButton(box, BattleMenu.ReportBugName, new Vector2(0, 30), "Report a bug", E.ShowBugReporter);
        var close = ScreenKit.AddButton(ScreenKit.Place("CloseSettings", box, new Vector2(0.5f, 0.5f), new Vector2(0, -400), new Vector2(600, 120)),
            "Close", KitLook.ButtonFill, KitLook.Text, 48, settings.Close);
        // Closing clicks as opening does.
        close.GameObject.AddComponent<TriggerSoundButton>(t => t.soundToTrigger = SFXManager.SFX.Click);
        EscapeCloses.Mark(close);
        veil.GameObject.SetActive(false);
        return settings;
    }
}
