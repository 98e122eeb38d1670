using Impetra.Engine;

namespace Impetra.Engine.Tests.Core;

/// <summary>
/// Components woken but not yet started (their object shut, or the component disabled, before their first frame)
/// wait for a long time on a late account's menu. Whenever they come alive, they start on the next frame's start
/// pass in the order they were first woken, whatever order they were switched on in: seeded runs depend on it.
/// </summary>
public class StartOrderTests
{
    private const int Count = 6;

    private readonly HeadlessHost _h = new(TestHostOptions.Fresh());
    private readonly List<string> _log = new();

    public enum Waiting { ObjectShut, ComponentDisabled, Mixed }

    // Each row: batches of components switched on, batches separated by '|', each batch in the order given.
    [Theory]
    [InlineData("0,1,2,3,4,5", Waiting.ObjectShut, false)]
    [InlineData("5,4,3,2,1,0", Waiting.ObjectShut, false)]
    [InlineData("3,0|5|1,4,2", Waiting.ObjectShut, false)]
    [InlineData("4|2,5|0|3,1", Waiting.ComponentDisabled, false)]
    [InlineData("5,1,3|4,0,2", Waiting.Mixed, false)]
    [InlineData("2,4|5,3,1,0", Waiting.Mixed, true)]
    [InlineData("1|0|5,2|4,3", Waiting.ObjectShut, true)]
    [InlineData("5,0,4,1,3,2", Waiting.ComponentDisabled, true)]
    public void WaitingComponentsStartInTheOrderTheyWoke(string batches, Waiting how, bool fromUpdate)
    {
        var recorders = new Recorder[Count];
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject($"o{i}");
            recorders[i] = go.AddComponent<Recorder>(c => { c.Log = _log; c.Tag = $"o{i}"; });
            if (how == Waiting.ObjectShut || how == Waiting.Mixed && i % 2 == 0) go.SetActive(false);
            else recorders[i].Enabled = false;
        }
        // A switch that turns components on from inside a frame's Update, as a screen's button does.
        var pending = new List<int>();
        new GameObject("switch").AddComponent<Recorder>(c =>
        {
            c.Log = new List<string>();
            c.OnUpdate = _ =>
            {
                foreach (var i in pending) SwitchOn(recorders[i]);
                pending.Clear();
            };
        });
        // Many frames with everything waiting: nothing starts.
        _h.RunFrames(5);
        Assert.DoesNotContain(_log, l => l.Contains(".Start@"));

        var expected = new List<string>();
        foreach (var batch in batches.Split('|'))
        {
            var order = batch.Split(',').Select(int.Parse).ToList();
            // Switched on between frames they start in the coming frame; from an Update, the one after.
            var startFrame = _h.Frame + (fromUpdate ? 2 : 1);
            if (fromUpdate) pending.AddRange(order);
            else
                foreach (var i in order) SwitchOn(recorders[i]);
            expected.AddRange(order.Order().Select(i => $"o{i}.Start@{startFrame}"));
            _h.RunFrames(3);
        }

        Assert.Equal(expected, _log.Where(l => l.Contains(".Start@")).ToList());
    }

    private static void SwitchOn(Recorder r)
    {
        r.GameObject.SetActive(true);
        r.Enabled = true;
    }

    [Fact]
    public void AComponentShutAgainBeforeItsFrameKeepsWaitingInItsPlace()
    {
        var a = MakeShut("a");
        var b = MakeShut("b");
        var c = MakeShut("c");
        _h.RunFrames(3);
        // b comes alive and goes again before any frame ran: it must not start.
        b.GameObject.SetActive(true);
        b.GameObject.SetActive(false);
        _h.RunFrames(3);
        Assert.DoesNotContain(_log, l => l.Contains(".Start@"));

        c.GameObject.SetActive(true);
        b.GameObject.SetActive(true);
        a.GameObject.SetActive(true);
        var frame = _h.Frame + 1;
        _h.RunFrame();

        Assert.Equal(new[] { $"a.Start@{frame}", $"b.Start@{frame}", $"c.Start@{frame}" },
            _log.Where(l => l.Contains(".Start@")).ToList());
    }

    [Theory]
    [InlineData(false, new[] { "late.Start@2" })]
    [InlineData(true, new[] { "maker.Start@1", "born.Start@2", "late.Start@2" })]
    public void MadeInAFrameBeforeItsStartPassWaitsOneFrameInItsPlace(bool withMaker, string[] expected)
    {
        // Frame 1: the frame system makes 'late' before the start pass, too new to start in it. 'maker' starts in
        // that pass and makes 'born', which takes its maker's place in the waiting line, ahead of 'late'.
        if (withMaker)
            new GameObject("maker").AddComponent<Recorder>(c =>
            {
                c.Log = _log;
                c.Tag = "maker";
                c.OnStart = _ => new GameObject("born").AddComponent<Recorder>(k => { k.Log = _log; k.Tag = "born"; });
            });
        _h.Host.AddSystem(new MakeOnFrame(1, () => new GameObject("late").AddComponent<Recorder>(k => { k.Log = _log; k.Tag = "late"; })));
        _h.RunFrames(3);

        Assert.Equal(expected, _log.Where(l => l.Contains(".Start@")).ToList());
    }

    private Recorder MakeShut(string tag)
    {
        var go = new GameObject(tag);
        var r = go.AddComponent<Recorder>(c => { c.Log = _log; c.Tag = tag; });
        go.SetActive(false);
        return r;
    }

    private sealed class MakeOnFrame(int frame, Action make) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.BeforeUpdate;

        public void Tick(GameHost host)
        {
            if (host.Clock.FrameCount == frame) make();
        }
    }
}
