/*
 * Plays a scripted battle through a rig and times each frame of it. Run plays the battle three
 * times, each on a new rig, and prints only the last, so the first two serve as warm-up. RunOnce
 * turns the rig's state into input before each frame: a target and a card or a rest when asked, a
 * chained card in the window, a tap while an enemy is busy.
 */
using System.Diagnostics;
using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Tests.Battle;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Bench;

/// <summary>
/// Ten planning cycles of a battle (player and two enemies from the shipped tables) driven by touches on the cards
/// and the enemies, chain taps in the window and guard taps: CPU time and bytes allocated per frame.
/// </summary>
public sealed class BattleCycleBench : IBenchmark
{
    public string Name => "BattleCycle";

    public void Run(BenchReport report)
    {
        var echo = EngineLog.Echo;
        // Log echo is off while frames are timed, and the finally block restores it even if a run
        // throws.
        EngineLog.Echo = null;
        try
        {
            for (var run = 0; run < 3; run++) RunOnce(report, run == 2);
        }
        finally
        {
            EngineLog.Echo = echo;
        }
    }

    private static void RunOnce(BenchReport report, bool print)
    {
        using var rig = new BattleRig();
        rig.AddPlayer(health: 100000);
        rig.AddEnemy(10, m => m.health = m.maximumHealth = 100000);
        rig.AddEnemy(11, m => m.health = m.maximumHealth = 100000);
        rig.Begin(0, 1, 2, 20);
        var times = new List<double>();
        var bytes = new List<long>();
        var chained = false;
        // Ends once an eleventh planning turn is counted, meaning ten have gone by; the frame cap
        // stops a battle that no longer advances.
        while (rig.Count<PlanningTurn>() <= 10 && times.Count < 100000)
        {
            if (rig.Asked)
            {
                if (rig.Player.AttackTarget.Count == 0) rig.TouchEnemy(rig.Enemies[0]);
                var card = rig.Hand.attackCards.FirstOrDefault(c => c.cardEnabled && c.model.impetra <= rig.Player.impetra);
                // With no enabled card the player can afford, a rest is requested so the turn can
                // still move on.
                if (card == null) rig.Bus.TriggerEvent(E.PlayerRestRequested, new NoEventArgs());
                else rig.TouchCard(card);
                chained = false;
            }
            if (rig.Input.playersTurn && rig.Player.windowOpen && !chained)
            {
                // The flag is set even when no card qualifies, so a chain is tried at most once
                // per request for an action.
                rig.Hand.attackCards.FirstOrDefault(c => c.cardEnabled && c.model.impetra <= rig.Player.impetra)?.ClickHandler_OnHeld(rig, true);
                chained = true;
            }
            if (rig.Enemies.Any(e => e.busy)) rig.TapBattlefield();
            // Readings start after the input above, so the cost of choosing and touching stays out
            // of the frame's figures.
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            rig.Frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        if (!print) return;
        times.Sort();
        bytes.Sort();
        Console.WriteLine($"  {report.Name}: {times.Count} frames over 10 planning cycles, {rig.AttacksMade.Count} attacks");
        Console.WriteLine($"  per frame: median {times[times.Count / 2]:F4} ms CPU, p95 {times[(int)(times.Count * 0.95)]:F4} ms; " +
                          $"median {bytes[bytes.Count / 2]} bytes allocated, mean {bytes.Average():F0} bytes");
    }
}
