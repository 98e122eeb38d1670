using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Flow;

namespace Impetra.Game.Presentation;

/// <summary>
/// The battle's menu: the small button in the top corner opens a panel over a dim backdrop with "Resume", the music
/// and sound switches and "Abandon run". While it is open game time stands still and no tap or card key reaches the
/// battle. Resume gives back the time scale that was in force when it opened, so a tutorial prompt that froze the
/// battle stays frozen. Escape opens and closes it too.
/// </summary>
public sealed class BattleMenu : Component
{
    public const string ButtonName = "MenuButton";
    public const string PanelName = "BattleMenuPanel";
    public const string ReportBugName = "ReportBugButton";
    public const int SortingOrder = 25;

    /// <summary>The corner button that opens the menu.</summary>
    public RectTransform? menuButton;

    /// <summary>The backdrop and the panel on it; hidden while the menu is closed.</summary>
    public GameObject? panel;

    public AbandonRunButton? abandonButton;
    public PauseGameController? pauseController;

    private bool _open;
    private float _resumeScale = 1f;
    private AttackActionInput? _cardKeys;
    private bool _cardKeysWereEnabled;

    public bool IsOpen => _open;

    /// <summary>True while a tap could open the menu: not under the end-of-run screens or a level's title.</summary>
    public bool CanOpen => !_open && ButtonReachable();

    protected override void Update()
    {
        if (!Host.Input.GetKeyDown(Key.Escape)) return;
        if (!_open)
        {
            // Only when a tap could open it too.
            if (CanOpen) Open();
        }
        else if (abandonButton is { ConfirmationShown: true }) abandonButton.CancelConfirmation();
        else Resume();
    }

    // The menu's clicks: resolved as the battle starts, so a battle built without its player fails there, naming it.
    private SFXManager _sounds = null!;

    protected override void Start()
    {
        _sounds = SFXManager.Required;
        EventManager.Required.Subscribe<NoEventArgs>(this, E.ResumeGameFromSleep, OnResumedFromSleep);
    }

    protected override void LateUpdate()
    {
        if (!_open) return;
        if (abandonButton is { Abandoned: true }) panel?.SetActive(false);
        HoldTime();
    }

    protected override void OnDestroy()
    {
        // The scene is going (a run given up, a level loading): the next scene starts with time running.
        if (_open) Host.Clock.TimeScale = 1f;
    }

    // Coming back to the game restarts its time at once; the menu takes it back before a frame can run.
    private void OnResumedFromSleep(NoEventArgs e)
    {
        if (_open) HoldTime();
    }

    /// <summary>
    /// Something let time run while the menu was open (the game regaining focus, a hit stop ending): that is the
    /// scale to go back to, and the battle stays held until Resume.
    /// </summary>
    private void HoldTime()
    {
        var clock = Host.Clock;
        if (clock.TimeScale == 0f) return;
        _resumeScale = clock.TimeScale;
        Pause();
    }

    public void Open()
    {
        if (_open) return;
        _open = true;
        _resumeScale = Host.Clock.TimeScale;
        Pause();
        _cardKeys ??= FindInScene<AttackActionInput>();
        if (_cardKeys != null)
        {
            _cardKeysWereEnabled = _cardKeys.Enabled;
            _cardKeys.Enabled = false;
        }
        panel?.SetActive(true);
        _sounds.PlaySFX(SFXManager.SFX.Click);
    }

    /// <summary>Closes the menu and lets the battle go on as it was; nothing once the run has been given up.</summary>
    public void Resume()
    {
        if (!_open || abandonButton is { Abandoned: true }) return;
        abandonButton?.CancelConfirmation();
        _open = false;
        panel?.SetActive(false);
        if (_cardKeys != null) _cardKeys.Enabled = _cardKeysWereEnabled;
        Host.Clock.TimeScale = _resumeScale;
        _sounds.PlaySFX(SFXManager.SFX.Click);
    }

    private void Pause()
    {
        pauseController ??= FindInScene<PauseGameController>();
        if (pauseController != null) pauseController.PauseGame();
        else Host.Clock.TimeScale = 0f;
    }

    private bool ButtonReachable()
    {
        if (menuButton == null || !menuButton.GameObject.ActiveInHierarchy) return false;
        LayoutEngine.EnsureUpToDate(menuButton);
        var hit = PointerDispatcher.Of(Host).Raycast(menuButton.ScreenCenter);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t == menuButton) return true;
        return false;
    }

    private T? FindInScene<T>() where T : class
    {
        foreach (var root in Host.Roots)
            if (root.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    // ---- building ----

    /// <summary>
    /// The corner button under <paramref name="screen"/> (the battle screen's root; made after the tutorial's shade
    /// so it stays reachable during a prompt) and the menu on a canvas of its own, above the end-of-run screens and
    /// under the dialogs, where the question before giving up appears.
    /// </summary>
    public static BattleMenu Build(GameHost host, RectTransform screen)
    {
        // Under the time bar on the right, clear of the bar, the enemies' figures and the hand.
        var button = ScreenKit.Place(ButtonName, screen, new Vector2(1, 1), new Vector2(-76, -286), new Vector2(104, 104));
        var frame = KitLook.AddFrame(button, BattleScreen.Shade);
        var opener = button.GameObject.AddComponent<Button>(b => b.TargetGraphic = frame);
        // A pause sign: two upright bars.
        foreach (var x in new[] { -14f, 14f })
        {
            var bar = ScreenKit.Place("Bar", button, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(16, 48));
            bar.GameObject.AddComponent<Image>(i => { i.Color = BattleScreen.Cream; i.RaycastTarget = false; });
        }

        var canvas = UIFactory.CreateCanvas("BattleMenu", SortingOrder);
        var root = canvas.Rect();
        var menuPanel = UIFactory.CreateStretched(PanelName, root);
        var backdrop = UIFactory.CreateStretched("MenuBackdrop", menuPanel);
        // The backdrop takes every tap, so nothing of the battle can be pressed while the menu is open.
        backdrop.GameObject.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.6f));

        var box = ScreenKit.Place("MenuBox", menuPanel, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(760, 1060));
        KitLook.AddFrame(box, KitLook.Panel);
        ScreenKit.AddHeading(box, "Title", "Paused", 72, 100, new Vector2(640, 100));

        var menu = canvas.GameObject.AddComponent<BattleMenu>();
        ScreenKit.AddButton(ScreenKit.Place("ResumeButton", box, new Vector2(0.5f, 0.5f), new Vector2(0, 270), new Vector2(600, 130)),
            "Resume", KitLook.ButtonFill, KitLook.Text, 52, menu.Resume);
        AddSwitch<MusicControlToggleEffect>(box, "MusicToggle", new Vector2(0, 120), "Music: On", "Music: Off");
        AddSwitch<SFXControlToggleEffect>(box, "SFXToggle", new Vector2(0, -20),
            "Sound: On", "Sound: Off");
        AddEventButton(box, ReportBugName, new Vector2(0, -160), "Report a bug", E.ShowBugReporter);

        var abandon = ScreenKit.Place("AbandonRunButton", box, new Vector2(0.5f, 0.5f), new Vector2(0, -360), new Vector2(600, 130));
        var abandonFrame = KitLook.AddFrame(abandon, ScreenKit.Danger);
        abandon.GameObject.AddComponent<Button>(b => b.TargetGraphic = abandonFrame);
        ScreenKit.AddText(UIFactory.CreateStretched("Label", abandon), "Abandon run", 52, KitLook.Text, bold: true);
        var abandonButton = abandon.GameObject.AddComponent<AbandonRunButton>(a => a.confirmFirst = true);

        menu.menuButton = button;
        menu.panel = menuPanel.GameObject;
        menu.abandonButton = abandonButton;
        opener.OnClick.AddListener(menu.Open);
        menuPanel.GameObject.SetActive(false);
        _ = host;
        return menu;
    }

    /// <summary>A button of the menu's look that publishes <paramref name="raised"/> on every click.</summary>
    public static void AddEventButton(RectTransform parent, string name, Vector2 offset, string caption, E raised)
    {
        var rt = ScreenKit.Place(name, parent, new Vector2(0.5f, 0.5f), offset, new Vector2(600, 120));
        var frame = KitLook.AddFrame(rt, KitLook.ButtonFill);
        rt.GameObject.AddComponent<Button>(b => b.TargetGraphic = frame);
        ScreenKit.AddText(UIFactory.CreateStretched("Label", rt), caption, 48, KitLook.Text, bold: true);
        rt.GameObject.AddComponent<TriggerEventButton>(t => t.eventToTrigger = raised);
    }

    /// <summary>An on/off button whose caption tells the state; <typeparamref name="TEffect"/> is what it switches.</summary>
    public static void AddSwitch<TEffect>(RectTransform parent, string name, Vector2 offset, string onText, string offText)
        where TEffect : Component, IToggleButtonEffect, new()
    {
        var rt = ScreenKit.Place(name, parent, new Vector2(0.5f, 0.5f), offset, new Vector2(600, 120));
        var frame = KitLook.AddFrame(rt, KitLook.ButtonFill);
        rt.GameObject.AddComponent<Button>(b => b.TargetGraphic = frame);
        // The caption shows the state; it sits on its own object so the switch never swaps the frame's sprite.
        var caption = UIFactory.CreateStretched("Caption", rt);
        ScreenKit.AddText(UIFactory.CreateStretched("Label", caption), onText, 48, KitLook.Text, bold: true);
        var display = caption.GameObject.AddComponent<UIImageTextComponent>();
        rt.GameObject.AddComponent<ToggleButtonUI>(t =>
        {
            t.onString = onText;
            t.offString = offText;
            t.imageTextComponent = display;
        });
        rt.GameObject.AddComponent<TEffect>();
    }
}
