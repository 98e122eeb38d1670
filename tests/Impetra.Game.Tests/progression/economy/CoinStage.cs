/*
 * Builds the gold events, the coin spawner and the counter so that a test can drive them without a
 * screen. The constructor wires the bus first, then the pool and spawner, then the labels with
 * their view and controller, and last announces where the player and the enemy stand. A test then
 * publishes an event or a kill, lets frames pass, and reads the outcome from Events, the two label
 * texts or the flying coins. Dispose ends the host and belongs at the end of the test.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Combat;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Presentation;

namespace Impetra.Game.Tests.Economy;

/// <summary>
/// The run gold's three parts on a headless host: a bus, the coin spawner with a pool of bare coins, and the
/// counter with its controller. The player stands at the left, enemy 7 at the right; the gold events are recorded.
/// </summary>
public sealed class CoinStage : IDisposable
{
    public const float Step = 1f / 30f;
    public const string CoinTemplate = "Prefab/TestCoin";
    public const int EnemyId = 7;
    public static readonly Vector3 PlayerAt = new(-2f, 0f, 0f);
    public static readonly Vector3 EnemyAt = new(2f, 0f, 0f);

    private static readonly E[] Recorded = [E.GivePlayerGoldFromDefeatingEnemy, E.ModifyPlayerGold, E.TotalGoldGained];

    public CoinStage()
    {
        Foundation = new TestGame { Step = Step, Seed = 3 }.Start();
        Bus = Foundation.Add<EventManager>("bus");
        // Subscribed before the spawner and the controller exist, so a recorded event raised while
        // they are being added is caught too. Events is created by its initializer before this
        // body runs, so the handlers have a list to add to.
        foreach (var type in Recorded) Bus.SubscribeToEventAny(type, e => Events.Add((type, e)));
        // The objects are named "coin" because FlyingCoins finds them by that name among the
        // host's roots.
        Host.Templates.Register(CoinTemplate, h => new GameObject("coin", host: h));
        Pool = Foundation.Add<ObjectPool>("pool");
        Pool.objectTemplate = CoinTemplate;
        Spawner = Foundation.Add<CoinSpawner>("spawner");
        Spawner.coinPool = Pool;

        var canvas = UIFactory.CreateCanvas("screen");
        var counter = UIFactory.Create("GoldCounter", canvas.Transform);
        var total = UIFactory.Create("Total", counter).GameObject.AddComponent<Label>();
        var change = UIFactory.Create("Change", counter).GameObject.AddComponent<Label>();
        View = counter.GameObject.AddComponent<CoinUIView>(v =>
        {
            v.coinDisplay = total;
            v.coinChangeDisplay = change;
        });
        Controller = counter.GameObject.AddComponent<CoinController>();
        Frame();
        // Kill sends only an id, so both positions are published here, before a test can report a
        // death.
        Publish(E.ReportPosition, new ReportPositionArgs(Constants.PlayerID, PlayerAt));
        Publish(E.ReportPosition, new ReportPositionArgs(EnemyId, EnemyAt));
    }

    public FoundationHost Foundation { get; }
    public GameHost Host => Foundation.Host;
    public EventManager Bus { get; }
    public ObjectPool Pool { get; }
    public CoinSpawner Spawner { get; }
    public CoinUIView View { get; }
    public CoinController Controller { get; }
    public List<(E type, IGameEvent args)> Events { get; } = new();

    public string Total => View.coinDisplay!.Text;

    /// <summary>The change label's text while it is in sight, else null.</summary>
    public string? Change => View.coinChangeDisplay!.GameObject.ActiveInHierarchy ? View.coinChangeDisplay.Text : null;

    /// <summary>
    /// Evaluated lazily, so it covers what has been recorded by the time it is enumerated. The type
    /// must be one whose arguments carry an int, or the cast throws.
    /// </summary>
    public IEnumerable<int> Ints(E type) =>
        Events.Where(e => e.type == type).Select(e => ((SendObjectEventArgs<int>)e.args).value);

    public int Count(E type) => Events.Count(e => e.type == type);

    /// <summary>The coins out of the pool and in sight.</summary>
    public List<GameObject> FlyingCoins() =>
        Host.Roots.Where(r => r.Name == "coin" && r.ActiveSelf).ToList();

    public void Frame() => Foundation.Headless.RunFrame();

    /// <summary>
    /// Rounds to whole frames: 0.5 s at 1/30 s a frame runs 15, and a time under half a frame runs
    /// none.
    /// </summary>
    public void Seconds(float s) => Foundation.Headless.RunFrames((int)Math.Round(s / Step));

    public void Publish(E type, IGameEvent args) => Bus.TriggerEvent(type, args);

    public void Kill(int id) => Publish(E.NotifyDeath, new SendObjectEventArgs<int>(id));

    public void Dispose() => Foundation.Dispose();
}
