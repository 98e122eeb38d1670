using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// The whole game on a headless host with the shipped assets and a fresh data folder: the loading scene, then the
/// real battle scene of a new run, played through pointer taps only by <see cref="Step"/>.
/// </summary>
public sealed class BattleSceneGame : IDisposable
{
    public const float FrameStep = 1f / 30f;
    /// <summary>The longest a single turn may stay current before the game counts as frozen, in seconds.</summary>
    public const float FreezeSeconds = 40f;

    private object? _turn;
    private int _turnSince;
    private int _nextActionFrame;
    private bool _chainedThisWindow;
    private int _guardReleaseFrame = -1;
    private int _replaceSeenFrame = -1;
    private readonly List<int> _projectileArrivals = [];
    private int _levelStartFrame;
    // Each enemy's damage factor as it stood during the player's last attack (some lapse at every planning cycle).
    private readonly Dictionary<int, float> _factorAtAttack = [];

    /// <summary>
    /// Frames of a level after which the player sees that blunt cards only wear down the target's impetra, which it
    /// wins back every cycle, and picks cards that reach its health instead (five minutes of game time).
    /// </summary>
    public const int PatienceFrames = 9000;

    /// <param name="dataPath">The data folder of an earlier start of the game; a fresh one when null.</param>
    /// <param name="desktop">The game as the desktop window registers it (a focus loss holds it under the paused overlay).</param>
    public BattleSceneGame(int seed, string? dataPath = null, bool desktop = false)
    {
        Host = new TestGame { DataFolder = dataPath, Step = FrameStep, Registered = true, Desktop = desktop }.Start();
        AudioSystem.For(Game).Backend = new RecordingAudioBackend();
        Seed = seed;
        Game.Scenes.SceneLoaded += _ =>
        {
            SceneLoads++;
            Subscribe();
        };
    }

    /// <summary>The seed of the run started next; <see cref="StartAnotherRun"/> may be given another.</summary>
    public int Seed { get; private set; }
    public FoundationHost Host { get; }
    public GameHost Game => Host.Host;
    public HeadlessHost Headless => Host.Headless;
    public List<bool> Outcomes { get; } = [];
    public List<string> TurnsSeen { get; } = [];
    /// <summary>The region and level of every level <see cref="PlayRun"/> started, in order.</summary>
    public List<(int region, int level)> LevelsPlayed { get; } = [];
    public int CardTaps, EnemyTaps, RestTaps, ChainTaps, GuardTaps, RoomTaps, Chains, Parries, Replacements, Revives;
    public string? Frozen { get; private set; }
    /// <summary>False: the player never presses against an enemy's attack, and so loses sooner.</summary>
    public bool Guards { get; set; } = true;

    /// <summary>
    /// A newcomer who plays as the tutorial teaches, but not well: of every three hits it parries one in time and
    /// presses late for the others, holding on as a block once the hit has landed (a late block takes that hit and
    /// guards the ones after it); it never chains.
    /// </summary>
    public bool Novice { get; init; }
    private int _hitsMet;
    private int _lateGuardFrame = -1;
    private int _lastHitFrame = int.MinValue;

    /// <summary>How many frames a late block is held.</summary>
    public const int LateBlockFrames = 15;
    public int SceneLoads { get; private set; }
    /// <summary>Features the account holds when the run starts, given to the save controller's account at the main menu.</summary>
    public IReadOnlyList<PlayerUnlockables.FeatureUnlocks> Features { get; init; } = [];
    /// <summary>The crossroads path button the player takes: "LeftOption" or "RightOption".</summary>
    public string CrossroadsPath { get; init; } = "RightOption";
    /// <summary>True: in the quest room the player first offers the apple and cloak, and leaves only if that did not save the survivor.</summary>
    public bool Donates { get; init; }

    /// <summary>At a shop, buys the cheapest relic the run's gold pays for, one at a time, before leaving.</summary>
    public bool Shops { get; init; }
    public List<int> RelicsBought { get; } = [];
    public int ScreenTaps { get; private set; }
    private ShopItemComponent? _shopPick;
    private int _shopWaits;
    /// <summary>The names of the quest and crossroads buttons tapped, in order.</summary>
    public List<string> RoomButtons { get; } = [];
    /// <summary>The survivor's state as each of <see cref="RoomButtons"/> was tapped; null when no survivor stood there.</summary>
    public List<NPCController.SurvivorState?> SurvivorStates { get; } = [];
    private int _donatedInLevel = -1;
    public int LevelsWon => Outcomes.Count(o => o);
    private string? _playerState;

    public SaveLoadController Saves => SaveLoadController.instance ?? throw new InvalidOperationException("No save controller.");

    /// <summary>
    /// Opens the game as a player does, marks the tutorial done and enters the battle scene with a new run, in the
    /// game mode <paramref name="gameModeID"/> when one is given. <paramref name="atMenu"/> runs at the main menu, once
    /// the tables are loaded, before the run starts.
    /// </summary>
    public void OpenBattle(int? gameModeID = null, Action? atMenu = null)
    {
        Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(Headless.RunUntil(() => Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
        Headless.RunFrame();
        BuyLevelsFor(Features);
        Saves.levelProgress.tutorialComplete = true;
        if (gameModeID is { } mode) Saves.levelProgress.GameModeID = mode;
        atMenu?.Invoke();
        Assert.False(Saves.levelProgress.inProgress);
        Constants.rnd = new Random(Seed);
        Game.Scenes.Load(BattleScene.Name);
        Headless.RunFrames(2);
        Assert.Equal(BattleScene.Name, Game.Scenes.ActiveScene);
    }

    /// <summary>
    /// A level whose reward is a chest opens the chest screen over the menu: waits for its rewards to land and taps
    /// its continue button, as a player would. Does nothing when no chest screen is shown.
    /// </summary>
    public void CloseChestScreen()
    {
        if (Find<LootChestPanel>() is not { Shown: true }) return;
        Assert.True(Headless.RunUntil(() => Shown("ChestContinueButton"), 600), "the chest screen offered no way on");
        Headless.TapNow(UIRect("ChestContinueButton"));
        Headless.RunFrames(2);
        Assert.False(Find<LootChestPanel>()?.Shown ?? false);
    }

    /// <summary>
    /// Unlocks features as a player does, by buying player levels in the menu's level window until the account has
    /// them all. Each level's price in gems is put in the purse first, so the balance ends where it began.
    /// </summary>
    public void BuyLevelsFor(IReadOnlyList<PlayerUnlockables.FeatureUnlocks> features)
    {
        var account = Saves.playerUnlockables;
        if (features.All(account.unlockedFeatures.Contains)) return;
        var levels = DatabaseController.instance!.playerLevelUnlockDatabase;
        Headless.TapNow(UIRect("LevelBar"));
        Headless.RunFrames(2);
        for (var bought = 0; !features.All(account.unlockedFeatures.Contains); bought++)
        {
            Assert.True(bought < levels.attackActionDictionary.Count, "no player level unlocks " + string.Join(", ", features));
            account.numGems += levels.GetPlayerLevelUnlock(account.playerLevel + 1)!.unlockCost;
            // Buy, then "Next" for the level after it.
            Headless.TapNow(UIRect("LevelBuyButton"));
            Headless.RunFrames(2);
            CloseChestScreen();
            Headless.TapNow(UIRect("LevelBuyButton"));
            Headless.RunFrames(2);
        }
        Headless.TapNow(UIRect("CloseLevelUnlock"));
        Headless.RunFrames(2);
    }

    /// <summary>
    /// Opens the game and enters the battle scene on a run already at <paramref name="level"/> (then region 2's
    /// first level), the player holding <paramref name="relics"/>.
    /// </summary>
    public void OpenLevel((int region, int level) level, params int[] relics) => OpenLevel(level, null, relics);

    /// <inheritdoc cref="OpenLevel((int, int), int[])"/>
    /// <param name="atMenu">Runs at the main menu, once the run stands at the level, before the battle scene loads.</param>
    public void OpenLevel((int region, int level) level, Action? atMenu, params int[] relics)
    {
        Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(Headless.RunUntil(() => Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
        Headless.RunFrame();
        BuyLevelsFor(Features);
        var progress = Saves.levelProgress;
        progress.tutorialComplete = true;
        progress.InitializeLevels([level, (2, 1)]);
        progress.inProgress = true;
        atMenu?.Invoke();
        var held = Saves.playerLoadout.playerRelics;
        foreach (var id in relics) held.Add(id);
        Constants.rnd = new Random(Seed);
        Game.Scenes.Load(BattleScene.Name);
        Headless.RunFrames(2);
        Assert.Equal(BattleScene.Name, Game.Scenes.ActiveScene);
    }

    /// <summary>Opens the game and starts a run as a player does: skip the tutorial, then start, all by taps.</summary>
    public void StartFromMenu()
    {
        Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(Headless.RunUntil(() => Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
        Headless.RunFrames(2);
        Headless.TapNow(UIRect("SkipTutorial"));
        Constants.rnd = new Random(Seed);
        StartChosenMode();
        Assert.True(Headless.RunUntil(() => Game.Scenes.ActiveScene == BattleScene.Name, 120));
        Headless.RunFrames(2);
    }

    /// <summary>Taps the start button, then "Play" on the mode panel it opens (a new account holds two modes).</summary>
    public void StartChosenMode()
    {
        Headless.TapNow(UIRect("StartButton"));
        Headless.RunFrames(2);
        Headless.TapNow(UIRect("NGStartButton"));
    }

    /// <summary>
    /// Back on the main menu after a run, starts a new one with <paramref name="seed"/> by the start button, as a
    /// player does in the same session: the process-wide objects of the first start stay.
    /// </summary>
    public void StartAnotherRun(int seed)
    {
        Assert.Equal(Scenes.MainMenu, Game.Scenes.ActiveScene);
        Seed = seed;
        Headless.RunFrames(2);
        Constants.rnd = new Random(Seed);
        StartChosenMode();
        Assert.True(Headless.RunUntil(() => Game.Scenes.ActiveScene == BattleScene.Name, 120));
        Headless.RunFrames(2);
    }

    /// <summary>Opens the game on a run left in progress and continues it from the main menu's prompt.</summary>
    public void ContinueFromMenu()
    {
        Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(Headless.RunUntil(() => Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
        Headless.RunFrames(2);
        Headless.TapNow(UIRect("ContinueButton"));
        Assert.True(Headless.RunUntil(() => Game.Scenes.ActiveScene == BattleScene.Name, 120));
        Headless.RunFrames(2);
    }

    /// <summary>The window closes: the game loses focus (and saves), then the host shuts down.</summary>
    public void Quit()
    {
        Game.SetFocus(false);
        Dispose();
    }

    private void Subscribe()
    {
        EventManager.instance?.SubscribeToEvent(E.GameOver, typeof(SendObjectEventArgs<bool>), e => Outcomes.Add(((SendObjectEventArgs<bool>)e).value));
        // A thrown attack lands when its flight ends, not on a clip event: the player watches it come.
        EventManager.instance?.SubscribeToEvent(E.RangedAttackStart, typeof(RangedAttackEventArgs), e =>
        {
            var a = (RangedAttackEventArgs)e;
            if (a.attackerId != Constants.PlayerID) _projectileArrivals.Add(Headless.Frame + (int)(a.timeToTarget / FrameStep));
        });
        EventManager.instance?.SubscribeToEvent(E.AttackChained, typeof(AttackChainedArgs), _ => Chains++);
        EventManager.instance?.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), e => TurnsSeen.Add(((SendObjectEventArgs<Type>)e).value.Name));
    }

    public TurnSystem? Turns => Find<TurnSystem>();

    public CharacterController? Player => All<CharacterController>().FirstOrDefault(c => c.IsPlayer && !c.GameObject.IsDestroying);

    public IEnumerable<CharacterController> Enemies =>
        All<CharacterController>().Where(c => !c.IsPlayer && c.GameObject.GetComponent<EnemyAIPlanningComponent>() != null
            && !c.GameObject.IsDestroying && c.health > 0 && c.GameObject.ActiveInHierarchy);

    public AttackActionsPanel? Hand => Find<AttackActionsPanel>();

    public T? Find<T>() where T : class => All<T>().FirstOrDefault();

    public IEnumerable<T> All<T>() where T : class
    {
        Game.MakeCurrent();
        return Game.Roots.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: false));
    }

    /// <summary>Plays until the level ends (won or lost) or the frame budget runs out; false on a freeze or no end.</summary>
    public bool PlayLevel(int maxFrames)
    {
        var before = Outcomes.Count;
        _levelStartFrame = Headless.Frame;
        _factorAtAttack.Clear();
        for (var i = 0; i < maxFrames; i++)
        {
            if (Outcomes.Count > before)
            {
                LetGo();
                return true;
            }
            Headless.RunFrame();
            if (!WatchFreeze()) return false;
            if (!Headless.HasPendingInput) Act();
        }
        Frozen ??= "no end after " + maxFrames + " frames; last turn " + _turn?.GetType().Name;
        return false;
    }

    /// <summary>A guard still held when the level ends is let go, as the player's finger leaves the screen.</summary>
    private void LetGo()
    {
        _lateGuardFrame = -1;
        if (_guardReleaseFrame < 0) return;
        Headless.PointerUp(TapPoint);
        _guardReleaseFrame = -1;
    }

    /// <summary>Plays until <paramref name="condition"/> holds; false on a freeze or when it never does.</summary>
    public bool PlayUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Headless.RunFrame();
            if (!WatchFreeze()) return false;
            if (!Headless.HasPendingInput) Act();
        }
        return false;
    }

    /// <summary>
    /// Plays level after level until one is lost or <paramref name="levels"/> are won; a won level must load the
    /// battle scene again for the next one. False on a freeze.
    /// </summary>
    public bool PlayLevels(int levels, int maxFramesPerLevel)
    {
        while (LevelsWon < levels)
        {
            if (!PlayLevel(maxFramesPerLevel)) return false;
            if (!Outcomes[^1]) return true;
            if (LevelsWon >= levels) return true;
            var loads = SceneLoads;
            // The level's reward card can still be on its way, and a fifth card waits for the player's choice.
            if (!RunUntilAnswering(() => SceneLoads > loads, (int)(FreezeSeconds / FrameStep)))
            {
                Frozen = "the next level was never loaded; last turn " + Turns?.CurrentTurn?.GetType().Name
                    + (Find<ReplaceAttackActionScreen>()?.Deciding == true ? "; the card replacement is still open" : "");
                return false;
            }
            Headless.RunFrames(2);
        }
        return true;
    }

    /// <summary>The captions of the game-over loot panel's entries as <see cref="PlayRun"/> left it, in panel order, and whether the panel was up.</summary>
    public (bool shown, List<string> captions) GameOverLoot { get; private set; } = (false, []);

    private (bool, List<string>) LootShown()
    {
        if (TryUIRect("GameOverLootPanel") is not { } panel) return (false, []);
        var list = UIInspector.Find(panel, "LootList")!;
        var captions = list.Children.Where(c => c.GameObject.ActiveSelf)
            .Select(c => c.GameObject.GetComponentsInChildren<Label>().FirstOrDefault()?.Text ?? "").ToList();
        return (UIInspector.IsVisible(panel) && UIInspector.IsVisible(list), captions);
    }

    /// <summary>The title and value of every line of the game-over screen as <see cref="PlayRun"/> left it.</summary>
    public List<(string title, string value)> GameOverLines { get; private set; } = [];

    /// <summary>True: <see cref="PlayRun"/> returns with the game-over screen still up instead of leaving for the main menu.</summary>
    public bool StayOnGameOver { get; init; }

    /// <summary>How a played run ended.</summary>
    public enum RunEnd { Won, Lost }

    /// <summary>
    /// Plays level after level until the run ends: the game-over screen opens, after the last boss or after a lost
    /// level once the revive is used up. The first lost level is answered on the revive screen by <paramref name="revive"/>
    /// (accepted: the level is played again; declined: the run ends). Then the game-over screen's main-menu button is
    /// tapped. Null on a freeze, with <see cref="Frozen"/> saying which turn held.
    /// </summary>
    public RunEnd? PlayRun(bool revive, int maxFramesPerLevel)
    {
        var wait = (int)(FreezeSeconds / FrameStep);
        while (true)
        {
            if (SaveLoadController.instance?.levelProgress is { } progress) LevelsPlayed.Add((progress.regionNumber, progress.levelNumber));
            if (!PlayLevel(maxFramesPerLevel)) return null;
            var won = Outcomes[^1];
            var loads = SceneLoads;
            // A won level loads the next one, or after the last boss opens the game-over screen; a lost one offers the revive.
            if (!RunUntilAnswering(() => SceneLoads > loads || Shown("GameOverScreen") || (!won && Shown("ReviveScreen")), wait))
            {
                Frozen = (won ? "after a won level" : "after a lost level") + " nothing followed; last turn " + Turns?.CurrentTurn?.GetType().Name
                    + (Find<ReplaceAttackActionScreen>()?.Deciding == true ? "; the card replacement is still open" : "");
                return null;
            }
            if (SceneLoads > loads)
            {
                Headless.RunFrames(2);
                continue;
            }
            if (Shown("ReviveScreen"))
            {
                Headless.TapNow(UIRect(revive ? "ReviveButton" : "DeclineButton"));
                if (revive)
                {
                    Revives++;
                    if (!Headless.RunUntil(() => SceneLoads > loads, wait))
                    {
                        Frozen = "the revive did not reload the level; last turn " + Turns?.CurrentTurn?.GetType().Name;
                        return null;
                    }
                    Headless.RunFrames(2);
                    continue;
                }
                if (!Headless.RunUntil(() => Shown("GameOverScreen"), wait))
                {
                    Frozen = "declining the revive did not open the game-over screen; last turn " + Turns?.CurrentTurn?.GetType().Name;
                    return null;
                }
            }
            var end = won ? RunEnd.Won : RunEnd.Lost;
            Headless.RunFrames(30);
            GameOverLines = All<StatsDisplay>().Select(d => (d.titleText?.Text ?? "", d.valueText?.Text ?? "")).ToList();
            GameOverLoot = LootShown();
            if (StayOnGameOver) return end;
            Headless.TapNow(UIRect("MainMenuButton"));
            if (!Headless.RunUntil(() => Game.Scenes.ActiveScene == Scenes.MainMenu, wait))
            {
                Frozen = "the game-over screen did not lead to the main menu; last turn " + Turns?.CurrentTurn?.GetType().Name;
                return null;
            }
            return end;
        }
    }

    private bool RunUntilAnswering(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Headless.RunFrame();
            if (!Headless.HasPendingInput && !AnswerReplacement() && !AnswerPortal()) AnswerScreenTap();
        }
        return condition();
    }

    /// <summary>The portal button the player taps when a challenge opens the portal: "Cancel" (not now) or "Enter".</summary>
    public string PortalAnswer { get; init; } = "Cancel";
    public int PortalsAnswered { get; private set; }

    private bool AnswerPortal()
    {
        if (Turns?.CurrentTurn is not EnterPortalTurn) return false;
        if (Headless.Frame < _nextActionFrame) return true;
        _nextActionFrame = Headless.Frame + 6;
        if (TryUIRect("PortalRow") is not { } row || UIInspector.Find(row, PortalAnswer) is not { } button
            || !UIInspector.IsVisible(button) || !Reachable(button)) return true;
        Headless.Tap(Centre(button));
        PortalsAnswered++;
        return true;
    }

    /// <summary>The dialogs opened in play (the new challenge), each answered with its "Ok" after a short read.</summary>
    public int DialogsAnswered { get; private set; }
    private int _dialogSeenFrame = -1;

    private bool AnswerDialog()
    {
        if (All<UIBlock>().FirstOrDefault(b => !b.IsDisposed) is not { } dialog)
        {
            _dialogSeenFrame = -1;
            return false;
        }
        if (_dialogSeenFrame < 0) _dialogSeenFrame = Headless.Frame;
        if (Headless.Frame - _dialogSeenFrame < 12) return true;
        var ok = dialog.GameObject.GetComponentsInChildren<Button>()
            .FirstOrDefault(b => UIInspector.IsVisible(b.Transform) && b.GameObject.GetComponentsInChildren<Label>().Any(l => l.Text == "Ok"));
        if (ok == null) return true;
        Headless.Tap(Centre(ok.RectTransform));
        DialogsAnswered++;
        _dialogSeenFrame = -1;
        return true;
    }

    /// <summary>"Tap screen to continue" (the purified relics at a won run's end): after a short look, a tap anywhere.</summary>
    private bool AnswerScreenTap()
    {
        if (All<ScreenBlockCanvas>().FirstOrDefault(b => b.IsArmed) is not { } block) return false;
        if (Headless.Frame < _nextActionFrame) return true;
        _nextActionFrame = Headless.Frame + 30;
        Headless.Tap(Centre((RectTransform)block.Transform));
        ScreenTaps++;
        return true;
    }

    /// <summary>
    /// A fifth card pauses the game until the player gives up a hand card for it: the weakest one goes, after a
    /// short look, as a player would tap it. False while no replacement is open.
    /// </summary>
    private bool AnswerReplacement()
    {
        if (Find<ReplaceAttackActionScreen>() is not { Deciding: true } screen) return false;
        if (_replaceSeenFrame < 0) _replaceSeenFrame = Headless.Frame;
        if (Headless.Frame - _replaceSeenFrame < 12) return true;
        var givenUp = (Hand?.attackCards ?? []).Where(c => c.cardEnabled && c.GameObject.ActiveInHierarchy && !ReferenceEquals(c, screen.currentCard))
            .OrderBy(c => c.model.damageList.Sum()).FirstOrDefault();
        if (givenUp == null) return true;
        Headless.Tap(Centre(givenUp.Rect()));
        Replacements++;
        _replaceSeenFrame = -1;
        return true;
    }

    private bool WatchFreeze()
    {
        var current = Turns?.CurrentTurn;
        if (!ReferenceEquals(current, _turn))
        {
            _turn = current;
            _turnSince = Headless.Frame;
            return true;
        }
        // The planning turn waits for the player, and the player here never dawdles.
        if (current != null && Headless.Frame - _turnSince > FreezeSeconds / FrameStep)
        {
            Frozen = current.GetType().Name + " did not complete";
            return false;
        }
        return true;
    }

    private void Act()
    {
        var player = Player;
        var camera = Camera.Main;
        if (player == null || camera == null) return;
        var input = player.GameObject.GetComponent<PlayerInputComponent>()!;
        var state = player.GameObject.GetComponentInChildren<Animator>()?.CurrentStateName;
        if (state != _playerState && state?.EndsWith("Parry", StringComparison.Ordinal) == true) Parries++;
        _playerState = state;
        var timing = player.GameObject.GetComponent<AttackTimingController>()!;

        if (_guardReleaseFrame >= 0 && Headless.Frame >= _guardReleaseFrame)
        {
            Headless.PointerUp(TapPoint);
            _guardReleaseFrame = -1;
            return;
        }
        if (AnswerReplacement()) return;
        if (AnswerScreenTap()) return;
        if (AnswerDialog()) return;
        if (AnswerPortal()) return;

        if (input.waitingForActions && Turns?.CurrentTurn is PlanningTurn && Headless.Frame >= _nextActionFrame)
        {
            _nextActionFrame = Headless.Frame + 6;
            // A room: touch the exit post, then attack it to leave.
            if (Turns.CurrentTurn is ShopTurn && Shops && Buy(camera)) return;
            if (Turns.CurrentTurn is ShopTurn && Find<ExitPostComponent>() is { } exit)
            {
                if (!player.AttackTarget.Contains(exit.CharacterID))
                {
                    Headless.Tap(camera.WorldToScreenPoint(exit.Transform.Position + new Vector3(0, 0.6f, 0)));
                    EnemyTaps++;
                    return;
                }
                if (Affordable(player).FirstOrDefault() is { } leave)
                {
                    Headless.Tap(Centre(leave.Rect()));
                    CardTaps++;
                    return;
                }
            }
            // The quest and the crossroads wait for one of their buttons, not for a card.
            if (Turns.CurrentTurn is CrossRoadsTurn)
            {
                TapRoomButton(CrossroadsPath);
                return;
            }
            if (Turns.CurrentTurn is QuestNPCTurn)
            {
                if (Donates && _donatedInLevel != LevelsPlayed.Count)
                {
                    if (TapRoomButton("Donate")) _donatedInLevel = LevelsPlayed.Count;
                    return;
                }
                // A saved survivor talks on at every release of the screen, and its last line leaves the room.
                if (Shown("Deny")) TapRoomButton("Deny");
                else Headless.Tap(TapPoint);
                return;
            }
            var enemies = Enemies.ToList();
            if (enemies.Count > 0 && !player.AttackTarget.Any(id => enemies.Exists(e => e.CharacterID == id)))
            {
                // The weakest enemy first.
                var target = enemies.OrderBy(e => e.health).First();
                Headless.Tap(camera.WorldToScreenPoint(target.BoundsCentre));
                EnemyTaps++;
                return;
            }
            var impatient = Headless.Frame - _levelStartFrame > PatienceFrames && enemies.Exists(e => player.AttackTarget.Contains(e.CharacterID) && e.impetra >= 1);
            var aim = enemies.FirstOrDefault(e => player.AttackTarget.Contains(e.CharacterID));
            // A card whose every hit the target's damage factor (as it stood at the player's last attack) and shield
            // take down to nothing is not played: resting wins the impetra for one that does. A weakened card against
            // a thick hide shows "-0" at every hit, and a player turns to a card that reaches the target.
            var card = Affordable(player).Where(c => aim == null || Reaches(c, aim))
                .OrderByDescending(c => impatient && c.model.blunt ? 0 : c.model.damageList.Sum()).FirstOrDefault();
            if (card != null)
            {
                Headless.Tap(Centre(card.Rect()));
                CardTaps++;
                return;
            }
            Headless.Tap(Centre(UIRect("RestButton")));
            RestTaps++;
            return;
        }

        // The player's own attack: a card tapped while the hit lands chains it.
        if (input.playersTurn)
        {
            foreach (var enemy in Enemies) _factorAtAttack[enemy.CharacterID] = enemy.incomingDamageMod;
            if (!timing.timingWindowOn) _chainedThisWindow = false;
            else if (!Novice && !_chainedThisWindow && input.queuedAction == null && Affordable(player).FirstOrDefault() is { } chain)
            {
                _chainedThisWindow = true;
                Headless.Tap(Centre(chain.Rect()));
                ChainTaps++;
            }
            return;
        }

        // An enemy's attack on the player: press the battlefield just before the hit lands.
        if (!Guards) return;
        if (_lateGuardFrame >= 0 && Headless.Frame >= _lateGuardFrame && _guardReleaseFrame < 0)
        {
            Headless.PointerDown(TapPoint);
            _guardReleaseFrame = Headless.Frame + LateBlockFrames;
            _lateGuardFrame = -1;
            GuardTaps++;
            return;
        }
        _projectileArrivals.RemoveAll(f => f < Headless.Frame - 10);
        if (_guardReleaseFrame < 0 && _projectileArrivals.FindIndex(f => f - Headless.Frame <= 3) is var due and >= 0)
        {
            var arrival = _projectileArrivals[due];
            _projectileArrivals.RemoveAt(due);
            if (NoviceIsLate(arrival)) return;
            Headless.PointerDown(TapPoint);
            _guardReleaseFrame = Headless.Frame + 4;
            GuardTaps++;
            return;
        }
        if (Turns?.CurrentTurn is CharacterTurn turn && turn.characterID != Constants.PlayerID && _guardReleaseFrame < 0)
        {
            var attacker = All<CharacterController>().FirstOrDefault(c => c.CharacterID == turn.characterID);
            var animator = attacker?.GameObject.GetComponentInChildren<Animator>();
            if (animator?.CurrentClip is { } clip)
            {
                var t = animator.ClipTime;
                var next = clip.Events.Where(ev => ev.Text == "AttackStart" && ev.Time > t).Select(ev => ev.Time - t).DefaultIfEmpty(float.MaxValue).Min();
                if (next <= 0.12f && !NoviceIsLate(Headless.Frame + (int)(next / FrameStep)))
                {
                    Headless.PointerDown(TapPoint);
                    _guardReleaseFrame = Headless.Frame + 4;
                    GuardTaps++;
                }
            }
        }
    }

    /// <summary>
    /// For a novice, whether the hit due at <paramref name="hitFrame"/> is one it meets late: then its press comes just
    /// after the hit lands. Every third hit it meets in time, as does a player who is no novice.
    /// </summary>
    private bool NoviceIsLate(int hitFrame)
    {
        if (!Novice) return false;
        if (_lateGuardFrame >= 0 || Math.Abs(hitFrame - _lastHitFrame) <= 2) return true;
        _lastHitFrame = hitFrame;
        if (_hitsMet++ % 3 == 0) return false;
        _lateGuardFrame = hitFrame + 2;
        return true;
    }

    /// <summary>
    /// Taps a room button once it has slid fully into its row and nothing lies over it (the level's title card
    /// covers the screen for a while), as a player taps what is in sight; the survivor's state at that moment is
    /// kept beside the button's name.
    /// </summary>
    // Touch an item, then its Buy button once it has come in; give the item up if the button never comes.
    private bool Buy(Camera camera)
    {
        var gold = Saves.playerLoadout.playerGold;
        if (_shopPick is { } picked)
        {
            var buy = TryUIRect("BuyButton") is { } rt ? UIInspector.Get(rt, "Button") : null;
            if (!picked.bought && picked.price <= gold && buy != null && UIInspector.IsVisible(buy) && Reachable(buy))
            {
                Headless.Tap(Centre(buy));
                RelicsBought.Add(picked.relicModel.id);
                _shopPick = null;
                return true;
            }
            if (++_shopWaits < 60) return true;
            _shopPick = null;
            return false;
        }
        var item = All<ShopItemComponent>()
            .Where(i => !i.bought && i.price <= gold && i.GameObject.ActiveInHierarchy && !RelicsBought.Contains(i.relicModel.id))
            .OrderBy(i => i.price).FirstOrDefault();
        if (item == null) return false;
        _shopPick = item;
        _shopWaits = 0;
        Headless.Tap(camera.WorldToScreenPoint(item.Transform.Position + new Vector3(0, 0.6f, 0)));
        return true;
    }

    /// <summary>Taps the button once it is in sight and nothing lies over it; false while it is not.</summary>
    public bool TapWhenInSight(string name) => TapRoomButton(name);

    private bool TapRoomButton(string name)
    {
        if (TryUIRect(name) is not { } rt || !UIInspector.IsVisible(rt) || !InsideItsMasks(rt) || !Reachable(rt)) return false;
        RoomButtons.Add(name);
        SurvivorStates.Add(Find<NPCController>()?.state);
        Headless.Tap(Centre(rt));
        RoomTaps++;
        return true;
    }

    public bool Reachable(RectTransform rt)
    {
        for (var t = PointerDispatcher.Of(Game).Raycast(Centre(rt))?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t, rt)) return true;
        return false;
    }

    private static bool InsideItsMasks(RectTransform rt)
    {
        LayoutEngine.EnsureUpToDate(rt);
        var r = rt.ScreenRect;
        for (var t = rt.Parent; t != null; t = t.Parent)
        {
            if (t is not RectTransform m || t.GameObject.GetComponent<Mask>() == null) continue;
            var clip = m.ScreenRect;
            if (r.X < clip.X - 0.5f || r.Y < clip.Y - 0.5f || r.XMax > clip.XMax + 0.5f || r.YMax > clip.YMax + 0.5f) return false;
        }
        return true;
    }

    private bool TapIfShown(string name)
    {
        if (TryUIRect(name) is not { } rt || !UIInspector.IsVisible(rt)) return false;
        Headless.Tap(Centre(rt));
        return true;
    }

    public static Vector2 Centre(RectTransform rt)
    {
        LayoutEngine.EnsureUpToDate(rt);
        return rt.ScreenCenter;
    }

    private Vector2 TapPoint => new(540, 900);

    // Whether a card can do anything to the target: wear down its impetra (a blunt card while it has some), or take
    // at least 1 health with one of its hits.
    private bool Reaches(AttackActionCard card, CharacterController target)
    {
        if (card.model.blunt && target.impetra >= 1 && !target.resting) return true;
        var factor = _factorAtAttack.GetValueOrDefault(target.CharacterID, 1f);
        return card.model.damageList.Exists(d => AttackArithmetic.TruncateToInt(factor * Math.Max(0, d - target.shield)) >= 1);
    }

    private IEnumerable<AttackActionCard> Affordable(CharacterController player) =>
        (Hand?.attackCards ?? []).Where(c => c.GameObject.ActiveInHierarchy && c.model.impetra <= player.impetra);

    public RectTransform UIRect(string name) =>
        TryUIRect(name) ?? throw new InvalidOperationException($"Nothing named '{name}' on screen.");

    public RectTransform? TryUIRect(string name)
    {
        Game.MakeCurrent();
        foreach (var canvas in UISystem.Of(Game).Canvases)
            if (UIInspector.Find(canvas.Transform, name) is { } rt) return rt;
        return null;
    }

    /// <summary>Taps the visible button whose label reads <paramref name="caption"/>.</summary>
    public void TapCaption(string caption)
    {
        Game.MakeCurrent();
        var button = UISystem.Of(Game).Canvases
            .SelectMany(c => c.GameObject.GetComponentsInChildren<Button>())
            .First(b => UIInspector.IsVisible(b.Transform) && b.GameObject.GetComponentsInChildren<Label>().Any(l => l.Text == caption));
        Headless.TapNow(button.RectTransform);
    }

    public bool Shown(string name) => TryUIRect(name) is { } rt && UIInspector.IsVisible(rt);

    public IEnumerable<string> Faults => Host.Log
        .Where(l => l.kind is LogKind.Error or LogKind.Exception or LogKind.Assert || l.text.Contains("ERROR", StringComparison.Ordinal)
            || l.text.Contains("Exception", StringComparison.Ordinal))
        .Select(l => l.text);

    /// <summary>What is on the battlefield and the last log lines, for a failure message.</summary>
    public string Describe() =>
        string.Join("; ", All<CharacterController>().Select(c => $"{c.GameObject.Name}#{c.CharacterID} hp {c.health} imp {c.impetra} shield {c.shield} in-mod {c.incomingDamageMod} blunt-mod {c.bluntDamageMod}"
            + $" relics [{string.Join(",", c.relics.Select(r => r.relicName + ":" + r.id))}] defences [{string.Join(",", c.defensiveMods.Select(d => d.GetType().Name))}] at {c.Transform.Position} drv {c.GameObject.GetComponent<ICombatantDriver>()?.GetType().Name}"))
        + " | hand " + string.Join(",", (Hand?.attackCards ?? []).Select(c => c.model.attackName + ":" + c.model.impetra + "[" + string.Join(" ", c.model.damageList) + "]"))
        + " | waiting " + Player?.GameObject.GetComponent<PlayerInputComponent>()?.waitingForActions
        + " | log:\n" + string.Join("\n", Host.Lines.TakeLast(40));

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RunContext.current = null;
        Host.Dispose();
    }
}
