using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;
using Impetra.Game.Presentation;

namespace Impetra.Samples;

/// <summary>
/// "BattleDemo": the real battle scene of a new run, moved on to the first level with three enemies (or the level IMPETRA_DEMO_LEVEL names) and played by
/// itself, for looking at the battle without a finger. IMPETRA_DEMO_STOP=plan, hit or parry freezes the game when the
/// player is first asked to plan, at the first hit of the player's attack or at the player's first parry, so a screenshot a few frames later shows it;
/// menu opens the battle menu where plan would freeze. IMPETRA_DEMO_RELICS lists relic ids the player holds on the demo level;
/// IMPETRA_DEMO_ENVIRONMENT gives its region an environment. IMPETRA_DEMO_STOP=gameover opens the game-over screen
/// once the run's best turn holds a clip of a scoring turn, so its preview plays; share also presses its share button.
/// IMPETRA_DEMO_CHALLENGE=task:reward (table ids) makes the demo level a challenge room with that task and reward; with
/// IMPETRA_DEMO_DISMISS=1 the freeze at plan closes the "New Challenge" dialog first, and IMPETRA_DEMO_STOP=challenge
/// freezes a moment after the challenge has ended. IMPETRA_DEMO_TRYOUT=1 has each enemy of the demo level play every
/// attack it has, each once, for trying the enemies out.
/// </summary>
internal static class BattleDemoScene
{
    public const string Name = "BattleDemo";
    public const int ThreeEnemyLevel = 6;

    public static void Register(GameHost host) => host.Scenes.Register(Name, Build);

    private static void Build(GameHost host)
    {
        if (DatabaseController.instance == null) new GameObject("DatabaseController").AddComponent<DatabaseController>();
        if (SaveLoadController.instance == null) new GameObject("SaveLoadController").AddComponent<SaveLoadController>();
        Constants.rnd = new Random(5);
        new GameObject("DemoPlayer").AddComponent<DemoPlayer>(d => d.stopAt = Environment.GetEnvironmentVariable("IMPETRA_DEMO_STOP"));
    }
}

/// <summary>Plays the battle through the bus as the player's taps would, and moves the run to the demo level once.</summary>
internal sealed class DemoPlayer : Component
{
    public string? stopAt;
    private bool _moved;
    private int _wait;
    private bool _guard;
    private int _guardFrames;
    private bool _stopped;
    private bool _started;
    private int _planFrames;

    protected override void Awake() => ProcessWide.KeepFirst(this);

    protected override void Update()
    {
        if (!_started)
        {
            // The saves are read once the save controller has started; the run begins from them.
            if (SaveLoadController.instance?.levelProgress == null) return;
            _started = true;
            SaveLoadController.instance.levelProgress.tutorialComplete = true;
            if (Challenge() != null) SaveLoadController.instance.playerUnlockables.UnlockFeature(Game.Progression.PlayerUnlockables.FeatureUnlocks.ChallengeRooms);
            Host.Scenes.Load(BattleScene.Name);
            return;
        }
        if (_stopped || --_wait > 0) return;
        var turns = Host.Roots.Select(r => r.GetComponent<TurnSystem>()).FirstOrDefault(t => t != null);
        var all = Host.Roots.SelectMany(r => r.GetComponentsInChildren<CharacterController>()).ToList();
        var player = all.FirstOrDefault(c => c.IsPlayer);
        if (turns == null || player == null) return;
        var bus = EventManager.instance;
        var progress = SaveLoadController.instance!.levelProgress;

        if (!_moved && turns.CurrentTurn is PlanningTurn)
        {
            _moved = true;
            var target = int.TryParse(Environment.GetEnvironmentVariable("IMPETRA_DEMO_LEVEL"), out var l) ? l : BattleDemoScene.ThreeEnemyLevel;
            // IMPETRA_DEMO_RELICS=0,1,2 hands the player those relics for the demo level.
            foreach (var id in (Environment.GetEnvironmentVariable("IMPETRA_DEMO_RELICS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (int.TryParse(id, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var relic))
                    SaveLoadController.instance.playerLoadout.playerRelics.Add(relic);
            // IMPETRA_DEMO_ENVIRONMENT=1 gives the demo level's region that environment.
            var environment = int.TryParse(Environment.GetEnvironmentVariable("IMPETRA_DEMO_ENVIRONMENT"), out var env) ? env : (int?)null;
            if (environment is { } chosen) progress.regionEnvironments[progress.regionNumber] = chosen;
            if (Challenge() is { } challenge)
                SaveLoadController.instance.challengeRewardLoadout.regionLevelChallengeRewardDictionary[(progress.regionNumber, target)] = challenge;
            if (progress.levelNumber != target || Environment.GetEnvironmentVariable("IMPETRA_DEMO_RELICS") != null || environment != null || Challenge() != null)
            {
                progress.levelNumber = target;
                Host.Scenes.Load(BattleScene.Name);
                _wait = 10;
                return;
            }
        }

        var input = player.GameObject.GetComponent<PlayerInputComponent>()!;
        var timing = player.GameObject.GetComponent<AttackTimingController>()!;
        var hand = Host.Roots.SelectMany(r => r.GetComponentsInChildren<AttackActionsPanel>()).FirstOrDefault();
        var affordable = (hand?.attackCards ?? []).Where(c => c.GameObject.ActiveInHierarchy && c.model.impetra <= player.impetra).ToList();
        var enemies = all.Where(c => !c.IsPlayer && c.health > 0 && c.GameObject.GetComponent<EnemyAIPlanningComponent>() != null).ToList();
        if (_moved && Environment.GetEnvironmentVariable("IMPETRA_DEMO_TRYOUT") == "1")
            foreach (var enemy in enemies.Where(e => e.GameObject.GetComponent<EnemyAttackTesterActionPlanner>() == null))
                enemy.GameObject.AddComponent<EnemyAttackTesterActionPlanner>();

        if (_guard && --_guardFrames <= 0)
        {
            _guard = false;
            bus?.TriggerEvent(E.TimingInputDePressed, new NoEventArgs());
        }
        var state = player.GameObject.GetComponentInChildren<Engine.Animator>()?.CurrentStateName ?? "";
        if (stopAt == "parry" && state.EndsWith("Parry", StringComparison.Ordinal)) Stop();
        if (stopAt == "hit" && input.playersTurn && timing.timingWindowOn) Stop();
        // The level's title fades out over the first planning turn; the freeze waits for it.
        // The dialog is read, then closed as its "Ok" would, once the level's title has gone.
        if (Environment.GetEnvironmentVariable("IMPETRA_DEMO_DISMISS") == "1" && _moved && ++_dismissFrames > 200)
            foreach (var dialog in Host.Roots.SelectMany(r => r.GetComponentsInChildren<Game.Presentation.UIBlock>()).ToList()) dialog.Dispose();
        if (stopAt == "challenge" && Host.Roots.SelectMany(r => r.GetComponentsInChildren<Game.Progression.ChallengeController>())
                .FirstOrDefault()?.currentChallenge?.model.isComplete == true && ++_endFrames > 20) Stop();
        if (stopAt is ("plan" or "menu") && _moved && input.waitingForActions && turns.CurrentTurn is PlanningTurn && ++_planFrames > 300)
        {
            if (stopAt == "menu") Host.Roots.Select(r => r.GetComponent<BattleMenu>()).FirstOrDefault(m => m != null)?.Open();
            Stop();
        }
        if (stopAt is ("gameover" or "share") && _moved && turns.CurrentTurn is PlanningTurn
            && SaveLoadController.instance.gifStats is { topScore: > 0, TopFrames.Count: > 1 })
        {
            bus?.TriggerEvent(E.ShowGameOverScreen, new SendObjectEventArgs<bool>(false));
            if (stopAt == "share") bus?.TriggerEvent(E.ShareGif, new NoEventArgs());
            Stop();
        }
        if (_stopped) return;

        if (input.waitingForActions && turns.CurrentTurn is PlanningTurn && _wait <= 0 && _moved && stopAt is not ("plan" or "menu"))
        {
            _wait = 30;
            if (enemies.Count > 0 && !player.AttackTarget.Any(id => enemies.Exists(e => e.CharacterID == id)))
                enemies.OrderBy(e => e.health).First().GameObject.GetComponent<TargetingComponent>()?.Touch();
            else if (affordable.FirstOrDefault() is { } card) bus?.TriggerEvent(E.AttackActionPicked, new SendObjectEventArgs<Game.Combat.AttackActionModel>(card.model));
            else bus?.TriggerEvent(E.PlayerRestRequested, new NoEventArgs());
            return;
        }

        if (turns.CurrentTurn is CharacterTurn turn && turn.characterID != Constants.PlayerID && !_guard)
        {
            var animator = all.FirstOrDefault(c => c.CharacterID == turn.characterID)?.GameObject.GetComponentInChildren<Engine.Animator>();
            if (animator?.CurrentClip is { } clip)
            {
                var t = animator.ClipTime;
                if (clip.Events.Any(ev => ev.Text == "AttackStart" && ev.Time > t && ev.Time - t <= 0.1f))
                {
                    _guard = true;
                    _guardFrames = 8;
                    bus?.TriggerEvent(E.TimingInputPressed, new NoEventArgs());
                }
            }
        }
    }

    private int _endFrames;
    private int _dismissFrames;

    private static (int, int)? Challenge()
    {
        var parts = (Environment.GetEnvironmentVariable("IMPETRA_DEMO_CHALLENGE") ?? "").Split(':');
        var style = System.Globalization.NumberStyles.Integer;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return parts.Length == 2 && int.TryParse(parts[0], style, culture, out var task) && int.TryParse(parts[1], style, culture, out var reward)
            ? (task, reward)
            : null;
    }

    private void Stop()
    {
        _stopped = true;
        Time.TimeScale = 0f;
    }
}
