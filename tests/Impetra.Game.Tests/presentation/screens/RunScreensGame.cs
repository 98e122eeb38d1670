using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Presentation;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Screens;

/// <summary>
/// The game's scenes on a headless host with the shipped assets and a fresh data folder. "BattleScene" is a
/// stand-in: a bus, the scene transition, a turn queue, the game-over and revive screens and an abandon button.
/// Events are recorded across scene loads, each scene's bus subscribed when it is built.
/// </summary>
public sealed class RunScreensGame : IDisposable
{
    public const float Step = 0.125f;


    private readonly List<(E type, Type record)> _watched = [];

    /// <param name="standInBattle">False keeps the game's own battle scene under its own name.</param>
    /// <param name="desktop">True registers the game as the desktop does: a focus loss holds it under the pause veil.</param>
    public RunScreensGame(bool standInBattle = true, bool desktop = false)
    {
        Host = new TestGame { Step = Step, Registered = true, Desktop = desktop }.Start();
        Audio = new RecordingAudioBackend();
        AudioSystem.For(Game).Backend = Audio;
        if (standInBattle) Game.Scenes.Register(MainMenu.BattleScene, BuildBattleStandIn);
        Game.Scenes.SceneLoaded += _ => SubscribeWatched();
    }

    public FoundationHost Host { get; }
    public GameHost Game => Host.Host;
    public HeadlessHost Headless => Host.Headless;
    public RecordingAudioBackend Audio { get; }
    public Dictionary<E, List<IGameEvent>> Events { get; } = [];

    public GameOverScreen? GameOver { get; private set; }
    public ReviveScreen? Revive { get; private set; }
    public AbandonRunButton? Abandon { get; private set; }

    public SaveLoadController Saves => SaveLoadController.instance ?? throw new InvalidOperationException("No save controller.");
    public LevelProgress Progress => Saves.levelProgress;

    /// <summary>Records every publication of <paramref name="type"/> from now on, in this scene and the next ones.</summary>
    public List<IGameEvent> Watch(E type, Type record)
    {
        _watched.Add((type, record));
        Events[type] = [];
        EventManager.instance?.SubscribeToEvent(type, record, e => Events[type].Add(e));
        return Events[type];
    }

    private void SubscribeWatched()
    {
        foreach (var (type, record) in _watched) EventManager.instance?.SubscribeToEvent(type, record, e => Events[type].Add(e));
    }

    /// <summary>Loads the loading scene and runs until the main menu is up and started.</summary>
    public void OpenMenu()
    {
        Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(Headless.RunUntil(() => Game.Scenes.ActiveScene == Scenes.MainMenu, 40));
        Headless.RunFrame();
    }

    /// <summary>Loads the battle stand-in directly (as a continued run would reach it) and starts it.</summary>
    public void OpenBattle()
    {
        Game.Scenes.Load(MainMenu.BattleScene);
        Headless.RunFrames(2);
    }

    public RectTransform Find(string name)
    {
        Game.MakeCurrent();
        foreach (var canvas in UISystem.Of(Game).Canvases)
            if (UIInspector.Find(canvas.Transform, name) is { } rt) return rt;
        throw new InvalidOperationException($"Nothing named '{name}' on screen.");
    }

    /// <summary>The main menu's component, on its canvas.</summary>
    public MainMenu Menu
    {
        get
        {
            Game.MakeCurrent();
            return UISystem.Of(Game).Canvases.Select(c => c.GameObject.GetComponent<MainMenu>()).First(m => m != null)!;
        }
    }

    public bool Visible(string name) => UIInspector.IsVisible(Find(name));

    public List<string> Texts()
    {
        Game.MakeCurrent();
        return UISystem.Of(Game).Canvases.SelectMany(c => UIInspector.VisibleTexts(c.Transform)).ToList();
    }

    public void Tap(string name)
    {
        Game.MakeCurrent();
        Headless.TapNow(Find(name));
    }

    /// <summary>Taps the visible button whose caption reads <paramref name="caption"/> (dialog buttons have no names of their own).</summary>
    public void TapCaption(string caption) => TapCaption(Headless, caption);

    /// <summary>Taps the start button, then "Play" on the mode panel it opens (a new account holds two modes).</summary>
    public void StartChosenMode()
    {
        Tap("StartButton");
        Headless.RunFrame();
        Tap("NGStartButton");
    }

    /// <summary>Taps, on <paramref name="headless"/>'s screen, the visible button whose caption reads <paramref name="caption"/>.</summary>
    public static void TapCaption(HeadlessHost headless, string caption)
    {
        var game = headless.Host;
        game.MakeCurrent();
        var button = UISystem.Of(game).Canvases
            .SelectMany(c => c.GameObject.GetComponentsInChildren<Button>())
            .First(b => UIInspector.IsVisible(b.Transform) && b.GameObject.GetComponentsInChildren<Label>().Any(l => l.Text == caption));
        headless.TapNow(button.RectTransform);
    }

    public void Publish(E type, IGameEvent args)
    {
        Game.MakeCurrent();
        EventManager.instance!.TriggerEvent(type, args);
    }

    private void BuildBattleStandIn(GameHost host)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        new GameObject("EventManager").AddComponent<EventManager>();
        new GameObject("SceneTransitionController").AddComponent<SceneTransitionController>();
        // The queue holds on a turn that waits for a screen to close, as the show-screen turns of a battle do.
        new GameObject("TurnSystem").AddComponent<TurnSystem>(t => t.MakeFirstTurn = () => new WaitForScreenTurn());
        var root = UIFactory.CreateCanvas("Canvas").Rect();
        var abandon = UIFactory.Create("AbandonButton", root);
        abandon.SizeDelta = new Vector2(300, 120);
        abandon.GameObject.AddComponent<Image>();
        abandon.GameObject.AddComponent<Button>();
        Abandon = abandon.GameObject.AddComponent<AbandonRunButton>();
        GameOver = RunScreenViews.AddGameOverScreen(host, root);
        Revive = RunScreenViews.AddReviveScreen(host, root);
    }

    public void Dispose()
    {
        RunContext.current = null;
        Host.Dispose();
    }

    private sealed class WaitForScreenTurn : ITurnEvent
    {
        public event EventHandler<bool>? OnTurnComplete;

        public float waitBeforeStartingTime { get; set; }

        public void DoTurn()
        {
            EventManager.instance!.SubscribeToEvent(E.GameOverScreenComplete, typeof(NoEventArgs), Done);
            EventManager.instance.SubscribeToEvent(E.ReviveScreenComplete, typeof(NoEventArgs), Done);
        }

        private void Done(IGameEvent e)
        {
            EventManager.instance!.UnSubscribeToEvent(E.GameOverScreenComplete, Done);
            EventManager.instance.UnSubscribeToEvent(E.ReviveScreenComplete, Done);
            OnTurnComplete?.Invoke(this, false);
        }

        public void Tick()
        {
        }
    }
}
