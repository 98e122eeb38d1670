/*
 * Stages battles for the tests: a fake fighter that stands in for the animated one, and a rig that
 * puts the game's turn system, time bar, hand and popups on a headless host. The rig's constructor
 * sets up the bus, its listeners, the templates and the screen; the test then adds the player and
 * enemies, and Begin starts the turns and deals the cards. From there the game queues attacks on
 * the fakes, which answer through events and hit each other by looking up targets in the rig. What
 * happens collects in the rig's public lists.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Battle;

/// <summary>
/// A combatant that plays its attacks the way the real one does as far as the battle cycle can tell: queued attacks
/// run one after another, each hit raises "AttackStart" (and deals its damage to the targets) and, a few frames
/// later, "AttackEnd"; after each attack it asks for the next one, and when the queue is empty it reports the end of
/// its queue. Its tap gate is open between the two tags. At 0 health it reports its death.
/// </summary>
public sealed class FakeCombatant : Component, IBattleCombatant
{
    /// <summary>
    /// Counted in coroutine steps: each hit raises "AttackStart" after 2 and "AttackEnd" after 3
    /// more, so an attack with two hits takes 10.
    /// </summary>
    public const int FramesToHit = 2;
    public const int FramesToEnd = 3;

    /// <summary>
    /// Null until AddPlayer or AddEnemy sets it, straight after the component is added. Attacks,
    /// hits on the player and area targeting need it.
    /// </summary>
    public BattleRig Rig = null!;
    public int id;
    /// <summary>
    /// Holds the actual numbers behind health, impetra and the other stats. Writing to it directly
    /// changes them without raising an event.
    /// </summary>
    public CharacterModel record = null!;
    private bool _resting;
    /// <summary>
    /// Set by tests directly, because the matching property can only be read.
    /// </summary>
    public bool shockedFlag;
    public bool frozenFlag;
    public bool windowOpen;
    public readonly List<AttackAction> queue = new();
    /// <summary>
    /// Attack names in the order they start, mixed with "clip:" entries from PlayAnimation. Tests
    /// compare the whole list, so a clip played on the same combatant would show up there as well.
    /// </summary>
    public readonly List<string> performed = new();
    /// <summary>
    /// True while RunQueue is running. It keeps a second copy of that coroutine from starting and
    /// tells tests that a combatant is attacking.
    /// </summary>
    public bool busy;
    public Vector3 slot;
    public bool dead;

    public int CharacterID => id;
    public CharacterModel model => record;

    public int health
    {
        get => record.health;
        // Keeps the value between 0 and the maximum and raises the event even if nothing changed;
        // with 3 health left, a hit of 5 reports 3 and 0. Death is not handled here but in
        // TakeHit.
        set
        {
            var old = record.health;
            record.health = Math.Clamp(value, 0, record.maximumHealth);
            OnHealthChanged?.Invoke(this, new HealthChangeEventArgs(old, record.health));
        }
    }

    public int maxHealth => record.maximumHealth;

    public int impetra
    {
        get => record.impetra;
        // Held between 0 and the maximum like health: 8 plus 5 with a maximum of 10 gives 10, and
        // the event carries the limited value.
        set
        {
            var old = record.impetra;
            record.impetra = Math.Max(Math.Min(value, record.maximumImpetra), 0);
            OnImpetraChanged?.Invoke(this, new HealthChangeEventArgs(old, record.impetra));
        }
    }

    public int maximumImpetra => record.maximumImpetra;

    public int overflowHealth
    {
        get => record.overflowHealth;
        set
        {
            record.overflowHealth = value;
            OnOverflowHealthChanged?.Invoke(this, value);
        }
    }

    public bool resting
    {
        get => _resting;
        set
        {
            _resting = value;
            OnRestStateChanged?.Invoke(this, value);
        }
    }

    public bool shocked => shockedFlag;
    public bool frozen => frozenFlag;
    public bool incorporeal { get; set; }
    public bool elite => record.elite;
    public AttackActionTypes.Weapon weaponType { get; set; }
    public float atkPositionOffset { get; set; }
    public List<int> AttackTarget { get; } = new();

    /// <summary>
    /// Replaces the old target rather than adding to it; -1 means no target and leaves the list
    /// empty.
    /// </summary>
    public void SetTarget(int target)
    {
        AttackTarget.Clear();
        if (target != -1) AttackTarget.Add(target);
    }

    /// <summary>
    /// Takes the enemies alive at this moment. Those that die later are removed by OnNotifyDeath.
    /// </summary>
    public void RequestAOETargets()
    {
        AttackTarget.Clear();
        AttackTarget.AddRange(Rig.Enemies.Where(e => !e.dead).Select(e => e.id));
    }

    public void QueueAttackAction(AttackAction action)
    {
        queue.Add(action);
        // If an attack is already playing, the running coroutine picks the new one up from the
        // queue, which is how a chained card follows on.
        if (!busy) StartCoroutine(RunQueue());
    }

    public void GainMaxHealth(int v, bool changeCurrentHealth)
    {
        // The maximum changes first because the health setter limits to it: at 20 of 20, a gain of
        // 5 gives 25 of 25, while the other order would leave health at 20. Neither value drops
        // below 1.
        record.maximumHealth = Math.Max(record.maximumHealth + v, 1);
        if (changeCurrentHealth) health = Math.Max(health + v, 1);
    }

    public void PlayAnimation(string state) => performed.Add("clip:" + state);

    public Vector3? SlotPosition => slot;
    public Vector3 PopupPosition => Transform.Position + new Vector3(0, 1, 0);
    public bool InDefaultAnimation => !busy;

    public void SetChainWindow(bool open) => windowOpen = open;

    public void PressTapGate(bool pressed)
    {
        // Only the press is answered, with whether the chain window was open at that moment; the
        // release is ignored.
        if (pressed) OnTapGateAnswer?.Invoke(this, windowOpen);
    }

    public event EventHandler? OnAnimationComplete;
    public event EventHandler<string>? OnAnimationFrameHit;
    public event EventHandler<bool>? OnTapGateAnswer;
    public event EventHandler<HealthChangeEventArgs>? OnHealthChanged;
    public event EventHandler<HealthChangeEventArgs>? OnImpetraChanged;
    public event EventHandler<int>? OnOverflowHealthChanged;
    public event EventHandler<bool>? OnRestStateChanged;
    public event EventHandler? OnTurnComplete;
    public event EventHandler? OnRequestNextAction;
#pragma warning disable CS0067
    /// <summary>
    /// The interface requires these two events, but nothing here raises them, which is what the
    /// disabled warning would report.
    /// </summary>
    public event EventHandler<bool>? OnUnblockableAttack;
    public event EventHandler<bool>? OnEliteEnemyInitialized;
#pragma warning restore CS0067

    protected override void Start()
    {
        EventManager.instance?.SubscribeToEvent(E.RequestAllIDs, typeof(RequestAllIDArgs), OnRequestAllIDs);
        EventManager.instance?.SubscribeToEvent(E.NotifyDeath, typeof(SendObjectEventArgs<int>), OnNotifyDeath);
    }

    protected override void OnDestroy()
    {
        // Must name the same handlers as Start, or a destroyed combatant would go on hearing the
        // bus.
        EventManager.instance?.UnSubscribeToEvent(E.RequestAllIDs, OnRequestAllIDs);
        EventManager.instance?.UnSubscribeToEvent(E.NotifyDeath, OnNotifyDeath);
    }

    private void OnRequestAllIDs(IGameEvent e)
    {
        if (dead) return;
        // Only a living combatant with a planning component gives its id, so an object without one
        // is left out of the count of who takes part.
        if (GameObject.GetComponent<PlayerInputComponent>() != null || GameObject.GetComponent<EnemyAIPlanningComponent>() != null)
            ((RequestAllIDArgs)e).callback(id);
    }

    /// <summary>
    /// Drops the dead combatant from this one's targets; an id that is not in the list changes
    /// nothing.
    /// </summary>
    private void OnNotifyDeath(IGameEvent e) => AttackTarget.Remove(((SendObjectEventArgs<int>)e).value);

    private System.Collections.IEnumerator RunQueue()
    {
        busy = true;
        while (queue.Count > 0 && !dead)
        {
            var action = queue[0];
            queue.RemoveAt(0);
            performed.Add(action.GetName());
            Rig.AttacksMade.Add((id, action.GetName()));
            // An attack with no damage entries still plays one hit, worth 0, so its tags are
            // raised. Death stops the remaining hits.
            for (var hit = 0; hit < Math.Max(1, action.model.damageList.Count) && !dead; hit++)
            {
                for (var f = 0; f < FramesToHit; f++) yield return null;
                OnAnimationFrameHit?.Invoke(this, "AttackStart");
                var damage = action.model.damageList.Count > hit ? action.model.damageList[hit] : 0;
                // Loops over a copy because a killing hit raises NotifyDeath, which removes the
                // target from AttackTarget during the loop. The list is read again for each hit,
                // so later hits skip the dead.
                foreach (var target in AttackTarget.ToArray()) Rig.Find(target)?.TakeHit(damage);
                for (var f = 0; f < FramesToEnd; f++) yield return null;
                OnAnimationFrameHit?.Invoke(this, "AttackEnd");
            }
            // Raised while busy is still true and before the queue is checked again, so an action
            // queued in answer is played by this same loop.
            OnRequestNextAction?.Invoke(this, EventArgs.Empty);
        }
        // Cleared before the closing events: if a handler queued an action while this was still
        // true, no coroutine would be started to play it.
        busy = false;
        OnAnimationComplete?.Invoke(this, EventArgs.Empty);
        OnTurnComplete?.Invoke(this, EventArgs.Empty);
    }

    public void TakeHit(int damage)
    {
        if (dead) return;
        // A guard raised by the player's tap halves the hit (the stand-in for a block).
        if (id == Constants.PlayerID && Rig.PlayerGuardUp) damage /= 2;
        health -= damage;
        if (health > 0) return;
        // Set before the event so that listeners already see this combatant as dead, and a further
        // hit returns early without reporting a second death.
        dead = true;
        EventManager.instance?.TriggerEvent(E.NotifyDeath, new SendObjectEventArgs<int>(id));
    }
}

/// <summary>
/// A battle on a headless host: bus, turn system starting with the planning turn, the time bar, the hand with its
/// replacement screen and the digit keys, popups, a player and enemies. Cards and enemies come from the shipped
/// tables.
/// </summary>
public sealed class BattleRig : IDisposable
{
    /// <summary>
    /// An eighth is exact in binary, so adding steps builds up no rounding error: 40 frames make
    /// exactly 5.
    /// </summary>
    public const float Step = 0.125f;
    /// <summary>
    /// These names link the factories in RegisterTemplates to the hand and pools in BuildScreen, so
    /// both sides must use the same constant.
    /// </summary>
    public const string CardTemplate = "Prefab/AttackActionCard";
    public const string UnitTemplate = "Prefab/TimeBarUnit";
    public const string PopupTemplate = "Prefab/PopupText";

    // Enemy choices draw from the shared source: a fixed seed makes every staged battle replay the same way.
    public readonly FoundationHost Host = new TestGame { Step = Step, Seed = 20261226 }.Start();
    public readonly EventManager Bus;
    public readonly DatabaseController Db;
    public readonly List<Type> Announced = new();
    /// <summary>
    /// One entry per GameOver event, true for a win, so a level that ends twice shows as two
    /// entries.
    /// </summary>
    public readonly List<bool> Outcomes = new();
    public readonly List<string> Popups = new();
    public readonly List<(int id, string name)> AttacksMade = new();
    public readonly List<FakeCombatant> Enemies = new();
    public readonly List<TurnActionRegistrationEventArgs> Submitted = new();
    public int TimeBarAnswers;
    public bool PlayerGuardUp;

    public TurnSystem Turns = null!;
    public FakeCombatant Player = null!;
    public PlayerInputComponent Input = null!;
    public AttackActionsPanel Hand = null!;
    public ReplaceAttackActionScreen Replace = null!;
    public TimeBar Bar = null!;
    public Camera Camera = null!;
    public PopupTextManager Popper = null!;
    /// <summary>
    /// Ids in battle count up from 1 and are separate from ids in the enemy table, so two enemies
    /// of the same kind can be told apart.
    /// </summary>
    private int nextEnemyId = 1;

    /// <summary>
    /// The order counts: the run values are reset before anything is built, the bus exists before
    /// the rig subscribes, and the templates are registered before the screen refers to them.
    /// </summary>
    public BattleRig()
    {
        Constants.ResetRunValues();
        Bus = Host.Add<EventManager>("bus");
        Db = DatabaseController.Required;
        Bus.SubscribeToEvent(E.TurnChange, typeof(SendObjectEventArgs<Type>), e => Announced.Add(((SendObjectEventArgs<Type>)e).value));
        Bus.SubscribeToEvent(E.GameOver, typeof(SendObjectEventArgs<bool>), e => Outcomes.Add(((SendObjectEventArgs<bool>)e).value));
        Bus.SubscribeToEvent(E.PopupText, typeof(DisplayPopupTextEventArgs), e => Popups.Add(((DisplayPopupTextEventArgs)e).textToDisplay));
        Bus.SubscribeToEvent(E.TimeBarAdvanced, typeof(NoEventArgs), _ => TimeBarAnswers++);
        Bus.SubscribeToEvent(E.SubmitTurnAction, typeof(TurnActionRegistrationEventArgs), e => Submitted.Add((TurnActionRegistrationEventArgs)e));
        Bus.SubscribeToEvent(E.TimingInputPressed, typeof(NoEventArgs), _ => PlayerGuardUp = true);
        Bus.SubscribeToEvent(E.TimingInputDePressed, typeof(NoEventArgs), _ => PlayerGuardUp = false);
        RegisterTemplates(Host.Host);
        BuildScreen();
    }

    public GameHost GameHost => Host.Host;

    public static void RegisterTemplates(GameHost host)
    {
        host.Templates.Register(CardTemplate, h =>
        {
            var rt = UIFactory.Create("Card");
            // The size gives the card an area that TouchCard can hit.
            rt.SizeDelta = new Vector2(220, 300);
            rt.GameObject.AddComponent<Image>();
            var view = rt.GameObject.AddComponent<AttackActionCardView>();
            view.impetra = UIFactory.Create("Cost", rt).GameObject.AddComponent<Label>();
            view.speed = UIFactory.Create("Speed", rt).GameObject.AddComponent<Label>();
            view.damage = UIFactory.Create("Damage", rt).GameObject.AddComponent<Label>();
            rt.GameObject.AddComponent<ClickableComponent>();
            rt.GameObject.AddComponent<AttackActionCard>();
            return rt.GameObject;
        });
        host.Templates.Register(UnitTemplate, h =>
        {
            var rt = UIFactory.Create("Unit");
            rt.SizeDelta = new Vector2(60, 60);
            rt.GameObject.AddComponent<Image>();
            rt.GameObject.AddComponent<TimeBarUnit>();
            return rt.GameObject;
        });
        host.Templates.Register(PopupTemplate, h =>
        {
            var rt = UIFactory.Create("Popup");
            rt.GameObject.AddComponent<Label>();
            rt.GameObject.AddComponent<PopupText>();
            return rt.GameObject;
        });
    }

    private void BuildScreen()
    {
        // TouchEnemy uses this camera to turn an enemy's place in the world into a point on the
        // screen.
        Camera = new GameObject("Main Camera", host: GameHost).AddComponent<Camera>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var root = canvas.Rect();

        var barRoot = UIFactory.Create("TimeBar", root);
        var fill = UIFactory.Create("Fill", barRoot);
        fill.GameObject.AddComponent<Image>();
        fill.GameObject.AddComponent<HealthBar>();
        var pool = barRoot.GameObject.AddComponent<ObjectPool>();
        pool.objectTemplate = UnitTemplate;
        Bar = barRoot.GameObject.AddComponent<TimeBar>();
        Bar.enemyIconPool = pool;
        // Ten panels, with Speed1 at index 0 and Speed10 at index 9.
        Bar.spdPanels = Enumerable.Range(1, 10).Select(i => (Transform)UIFactory.Create("Speed" + i, barRoot)).ToArray();

        var handRt = UIFactory.Create("Hand", root);
        handRt.SizeDelta = new Vector2(1000, 320);
        handRt.Pivot = new Vector2(0.5f, 0f);
        Hand = handRt.GameObject.AddComponent<AttackActionsPanel>();
        Hand.attackActionTemplate = CardTemplate;
        handRt.GameObject.AddComponent<AttackActionInput>();

        var replaceRt = UIFactory.Create("Replace", root);
        replaceRt.GameObject.AddComponent<ReplaceAttackActionView>();
        Replace = replaceRt.GameObject.AddComponent<ReplaceAttackActionScreen>();
        // The replacement screen works on the same hand, so the hand has to be built before it.
        Replace.hand = Hand;

        var popups = UIFactory.Create("Popups", root);
        var popupPool = popups.GameObject.AddComponent<ObjectPool>();
        popupPool.objectTemplate = PopupTemplate;
        Popper = popups.GameObject.AddComponent<PopupTextManager>();
        Popper.popupTextPool = popupPool;
    }

    /// <summary>
    /// Health starts full, with the maximum equal to the value given, while impetra and its maximum
    /// are set apart so a test can start the player short. The id and record are filled in before
    /// the input and reward components join the object.
    /// </summary>
    public FakeCombatant AddPlayer(int health = 20, int impetra = 10, int maxImpetra = 10)
    {
        var go = new GameObject("Player", host: GameHost);
        Player = go.AddComponent<FakeCombatant>();
        Player.Rig = this;
        Player.id = Constants.PlayerID;
        Player.record = new CharacterModel(0, "Player", 0, health, health, impetra, maxImpetra, 0, "player", new List<List<int>>(),
            new List<int>(), new List<RelicModel>(), false, false);
        go.Transform.Position = Player.slot = new Vector3(-3, 0, 0);
        Input = go.AddComponent<PlayerInputComponent>();
        go.AddComponent<PlayerHealthGainComponent>();
        go.AddComponent<RewardGainedReporterComponent>();
        return Player;
    }

    /// <summary>An enemy from the shipped enemy table by id, its strings filled from the shipped card table.</summary>
    public FakeCombatant AddEnemy(int enemyId, Action<CharacterModel>? adjust = null)
    {
        // Works on a deep copy so that changes made by adjust stay out of the table. An id the
        // table lacks fails here.
        var record = Db.enemyDatabase.enemyDictionary.Lookup(enemyId)!.DeepCopy();
        // Swaps each card id for its model and keeps the grouping, so one list of two ids becomes
        // one list of two models. This comes before adjust, which can therefore still change the
        // result.
        record.SetPossibleAttackActionModels(record.possibleAttackActionIds
            .Select(ids => ids.Select(i => Db.attackActionDatabase.GetAttackActionModel(i)!).ToList()).ToList());
        adjust?.Invoke(record);
        return AddEnemy(record);
    }

    /// <summary>
    /// Uses the record as given, without copying it, so the caller's object is the one that loses
    /// health.
    /// </summary>
    public FakeCombatant AddEnemy(CharacterModel record)
    {
        var go = new GameObject(record.characterName + nextEnemyId, host: GameHost);
        var enemy = go.AddComponent<FakeCombatant>();
        enemy.Rig = this;
        enemy.id = nextEnemyId++;
        enemy.record = record;
        // Enemies stand 1.5 apart, at 0, 1.5, 3 and so on, so a touch can single one out. The
        // count is read before this enemy joins the list.
        go.Transform.Position = enemy.slot = new Vector3(1.5f * Enemies.Count, -2.5f, 0);
        go.AddComponent<BoxCollider2D>();
        // Also what makes the fake answer RequestAllIDs; without it the enemy would not report
        // itself.
        go.AddComponent<EnemyAIPlanningComponent>();
        go.AddComponent<TargetingComponent>();
        Enemies.Add(enemy);
        return enemy;
    }

    /// <summary>A touch on the enemy on the battlefield.</summary>
    public void TouchEnemy(FakeCombatant enemy) => Host.Headless.TapNow(Camera.WorldToScreenPoint(enemy.Transform.Position));

    /// <summary>A touch on the card in the hand.</summary>
    public void TouchCard(AttackActionCard card) => Host.Headless.TapNow(card.Rect());

    /// <summary>A touch on the battlefield's touch area (the guard), pressed and released at once.</summary>
    public void TapBattlefield()
    {
        Bus.TriggerEvent(E.TimingInputPressed, new NoEventArgs());
        Bus.TriggerEvent(E.TimingInputDePressed, new NoEventArgs());
    }

    /// <summary>
    /// Gives null for an unknown id, which callers must allow for.
    /// </summary>
    public FakeCombatant? Find(int id) => id == Constants.PlayerID ? Player : Enemies.Find(e => e.id == id);

    public AttackActionModel Card(int id) => Db.attackActionDatabase.GetAttackActionModel(id)!;

    /// <summary>Deals a card to the player, as the level's set-up or a reward does.</summary>
    public void Deal(int cardId) => Bus.TriggerEvent(E.AddAttackActionToPlayer, new SendObjectEventArgs<AttackActionModel>(Card(cardId)));

    /// <summary>Starts the turn system with the planning turn first; frame 1 starts every object.</summary>
    public void Begin(params int[] cards)
    {
        Host.Host.MakeCurrent();
        Turns = new GameObject("turns", host: GameHost).AddComponent<TurnSystem>();
        // Has to be set before the first frame, since that frame starts the turn system.
        Turns.MakeFirstTurn = () => new PlanningTurn(0f);
        Frame();
        // Dealt after the first frame because components that subscribe in Start would miss an
        // event raised earlier.
        foreach (var c in cards) Deal(c);
    }

    public void Frame() => Host.Headless.RunFrame();

    public void Frames(int n) => Host.Headless.RunFrames(n);

    /// <summary>
    /// Returns false if the frames run out first, so a test that depends on the condition should
    /// assert the result. The condition is called again and again, and some tests use it to act
    /// during the run.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 4000) => Host.Headless.RunUntil(condition, maxFrames);

    /// <summary>The player is being asked for an action in a planning turn.</summary>
    public bool Asked => Input.waitingForActions && Turns.CurrentTurn is PlanningTurn;

    /// <summary>
    /// Counts exact types only; a turn of a derived class would not be included.
    /// </summary>
    public int Count<T>() => Announced.Count(t => t == typeof(T));

    public IEnumerable<string> Lines => Host.Lines;

    /// <summary>
    /// Throws if the card is not in the hand and gives the first match if there are several, so
    /// tests with duplicate cards pick from attackCards themselves.
    /// </summary>
    public AttackActionCard CardInHand(int id) => Hand.attackCards.First(c => c.model.id == id);

    public void Dispose()
    {
        Host.Dispose();
    }
}
