using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Tests.EndToEnd;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Tutorial;

/// <summary>
/// A new player going through the tutorial on the real battle scene, with taps only: it reads the prompt box and
/// does what it says (taps the screen on a shaded prompt or a parry or block call, taps a card, the rest button or
/// the dummy), chains when asked to and guards just before the dummy's hits. In the block test it lets the first
/// hit through, so that defence fails and has to be made again.
/// </summary>
public sealed class TutorialPlayer : IDisposable
{
    public readonly BattleSceneGame Game;
    public readonly List<string> PromptsSeen = new();
    public readonly List<string> Analytics = new();
    public readonly List<string> TurnLog = new();
    public int Blocks, MissedOnPurpose, ScreenTaps;
    private int _nextActionFrame;
    private int _releaseFrame = -1;
    private bool _chainedThisWindow;
    private int _lastGuardedClipStart = -1;

    public TutorialPlayer()
    {
        Game = new BattleSceneGame(20261226);
        Game.Game.Scenes.SceneLoaded += _ => Subscribe();
    }

    public HeadlessHost Headless => Game.Headless;

    public LevelProgress Progress => Game.Saves.levelProgress;

    public TutorialPromptDisplay? Box => Game.Game.Roots.SelectMany(r => r.GetComponentsInChildren<TutorialPromptDisplay>(includeInactive: true)).FirstOrDefault();

    public string? Showing => Box is { Showing: true } b ? b.promptText!.Text : null;

    public bool Paused => Game.Game.Clock.TimeScale == 0f;

    /// <summary>Opens the game on a fresh install and enters the battle scene, which plays the tutorial.</summary>
    public void Open()
    {
        Game.Game.Scenes.Load(Scenes.LoadingScene);
        Headless.RunUntil(() => Game.Game.Scenes.ActiveScene == Scenes.MainMenu, 150);
        Headless.RunFrame();
        Game.Game.Scenes.Load(BattleScene.Name);
        Headless.RunFrames(2);
    }

    private void Subscribe()
    {
        EventManager.instance?.SubscribeToEvent(E.TutorialPromptDisplay, typeof(TutorialPromptArgs), e =>
        {
            var a = (TutorialPromptArgs)e;
            if (a.display && (PromptsSeen.Count == 0 || PromptsSeen[^1] != a.textToDisplay)) PromptsSeen.Add(a.textToDisplay);
        });
        EventManager.instance?.SubscribeToEvent(E.PlayerBlocked, typeof(NoEventArgs), _ => Blocks++);
        EventManager.instance?.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), e => TurnLog.Add(Headless.Frame + ":" + ((SendObjectEventArgs<Type>)e).value.Name ));
    }

    /// <summary>Plays until <paramref name="done"/> holds or the frame budget runs out.</summary>
    public bool PlayUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Headless.RunFrame();
            if (!Headless.HasPendingInput) Act();
        }
        return done();
    }

    private Vector2 TapPoint => new(540, 900);

    private void TapScreen()
    {
        Headless.Tap(TapPoint);
        ScreenTaps++;
        _nextActionFrame = Headless.Frame + 4;
    }

    private void Act()
    {
        if (_releaseFrame >= 0)
        {
            if (Headless.Frame >= _releaseFrame)
            {
                Headless.PointerUp(TapPoint);
                _releaseFrame = -1;
            }
            return;
        }
        if (Headless.Frame < _nextActionFrame) return;
        var text = Showing ?? "";
        var player = Game.Player;
        var camera = Camera.Main;
        if (player == null || camera == null) return;

        // A shaded prompt, or a frozen battle waiting for the parry or block tap.
        if (Box?.Blocking == true || (Paused && (text.StartsWith("Tap now to parry") || text.StartsWith("Tap and hold"))))
        {
            TapScreen();
            return;
        }
        if (Paused && text == "Tap another attack card now.")
        {
            if (Cards(player).FirstOrDefault() is { } next) Tap(next.Rect());
            return;
        }
        if (text.StartsWith("Tap the rest") || text.StartsWith("Tap <sprite index=4>") || text.StartsWith("Recover up to"))
        {
            var input0 = player.GameObject.GetComponent<PlayerInputComponent>()!;
            if (input0.waitingForActions && Game.Turns?.CurrentTurn is PlanningTurn && player.impetra < player.maximumImpetra)
            {
                Tap(Game.UIRect("RestButton"));
                return;
            }
        }

        var input = player.GameObject.GetComponent<PlayerInputComponent>()!;
        var timing = player.GameObject.GetComponent<AttackTimingController>()!;
        if (input.waitingForActions && Game.Turns?.CurrentTurn is PlanningTurn)
        {
            var enemies = Game.Enemies.ToList();
            if (enemies.Count > 0 && !player.AttackTarget.Any(id => enemies.Exists(e => e.CharacterID == id)))
            {
                Headless.Tap(camera.WorldToScreenPoint(enemies[0].BoundsCentre));
                _nextActionFrame = Headless.Frame + 6;
                return;
            }
            // The speed lesson wants the slow card; otherwise any card the player can pay for.
            var slow = text.StartsWith("Make an attack after") ? Cards(player).FirstOrDefault(c => c.model.id == SpeedExplanationTurn.SlowCardId) : null;
            var card = slow ?? Cards(player).FirstOrDefault();
            if (card != null) Tap(card.Rect());
            else Tap(Game.UIRect("RestButton"));
            return;
        }

        if (input.playersTurn)
        {
            if (!timing.timingWindowOn) _chainedThisWindow = false;
            else if (text.Contains("Chain") && !_chainedThisWindow && input.queuedAction == null && Cards(player).FirstOrDefault() is { } chain)
            {
                _chainedThisWindow = true;
                Tap(chain.Rect());
            }
            return;
        }

        // The dummy's swing: guard just before each hit, except the first one of the block test.
        if (Game.Turns?.CurrentTurn is CharacterTurn turn && turn.characterID != Constants.PlayerID && text.StartsWith("Block or parry"))
        {
            var attacker = Game.All<CharacterController>().FirstOrDefault(c => c.CharacterID == turn.characterID);
            var animator = attacker?.GameObject.GetComponentInChildren<Animator>();
            if (animator?.CurrentClip is not { } clip) return;
            var t = animator.ClipTime;
            var next = clip.Events.Where(ev => ev.Text == "AttackStart" && ev.Time > t).Select(ev => ev.Time - t).DefaultIfEmpty(float.MaxValue).Min();
            if (next > 0.12f) return;
            var swing = Headless.Frame - (int)(t / BattleSceneGame.FrameStep);
            if (Math.Abs(swing - _lastGuardedClipStart) <= 2) return;
            _lastGuardedClipStart = swing;
            if (MissedOnPurpose == 0)
            {
                MissedOnPurpose++;
                return;
            }
            Headless.PointerDown(TapPoint);
            _releaseFrame = Headless.Frame + 4;
        }
    }

    private void Tap(RectTransform rt)
    {
        LayoutEngine.EnsureUpToDate(rt);
        Headless.Tap(rt.ScreenCenter);
        _nextActionFrame = Headless.Frame + 6;
    }

    private IEnumerable<AttackActionCard> Cards(CharacterController player) =>
        (Game.Hand?.attackCards ?? []).Where(c => c.GameObject.ActiveInHierarchy && c.cardEnabled && c.model.impetra <= player.impetra);

    public void Dispose() => Game.Dispose();
}
