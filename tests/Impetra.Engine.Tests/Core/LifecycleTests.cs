/*
 * Checks the order in which the host calls its components, from Awake to OnDestroy, through
 * activation, reparenting, errors and loss of focus. Recorder components write each call to a
 * shared list as tag, call and, for frame calls, the frame number, as in "r.Update@2"; the tests
 * then compare that list or positions in it. The setup action given to AddComponent runs before
 * Awake, which is why the log, tag and hooks are set there. Frames are counted from 1, and advance
 * only when a test runs them.
 */
using Impetra.Engine;

namespace Impetra.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly HeadlessHost _h = new(TestHostOptions.Fresh());

    [Fact]
    public void CallsArriveInDocumentedOrder()
    {
        var log = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>(c => c.Log = log);
        _h.RunFrames(2);
        // OnDisable comes from this call; the destroy that follows adds OnDestroy but no second
        // OnDisable.
        go.SetActive(false);
        GameObject.Destroy(go);
        _h.RunFrame();

        Assert.Equal(new[]
        {
            "r.Awake", "r.OnEnable", "r.Start@1", "r.Update@1", "r.LateUpdate@1", "r.Update@2", "r.LateUpdate@2",
            "r.OnDisable", "r.OnDestroy",
        }, log);
        Assert.True(r.IsDestroyed);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void ObjectMadeDuringAFrameStartsOnTheNextFrame()
    {
        var log = new List<string>();
        var spawner = new GameObject("spawner").AddComponent<Recorder>(c =>
        {
            c.Log = log;
            c.Tag = "s";
            c.OnUpdate = self =>
            {
                // Without this guard a new child would be made on each later frame too, and the
                // log would hold the calls of several.
                if (Time.FrameCount != 1) return;
                new GameObject("child").AddComponent<Recorder>(k => { k.Log = log; k.Tag = "c"; });
            };
        });
        _h.RunFrames(2);

        var frame1 = log.TakeWhile(l => !l.EndsWith("@2")).ToList();
        Assert.Contains("c.Awake", frame1);
        Assert.DoesNotContain(frame1, l => l.StartsWith("c.Start") || l.StartsWith("c.Update"));
        Assert.Contains("c.Start@2", log);
        Assert.True(log.IndexOf("c.Start@2") < log.IndexOf("c.Update@2"));
        Assert.NotNull(spawner);
    }

    [Fact]
    public void TemplateChildrenExistWhenAwakeRuns()
    {
        int? childrenSeen = null;
        // The kid is attached after both components are added, yet ChildCounter must see it: Awake
        // has to wait until the template's function has built the whole tree.
        _h.Host.Templates.Register("Prefab/Pair", host =>
        {
            var root = new GameObject("root");
            root.AddComponent<Recorder>(c => c.Log = new List<string>());
            root.AddComponent<ChildCounter>(c => c.Seen = n => childrenSeen = n);
            new GameObject("kid").Transform.SetParent(root.Transform);
            return root;
        });
        var made = _h.Host.Templates.Instantiate("Prefab/Pair");
        Assert.NotNull(made);
        Assert.Equal(1, childrenSeen);
    }

    [Fact]
    public void InactiveObjectWaitsForActivationBeforeAwakeAndStart()
    {
        var log = new List<string>();
        var go = new GameObject("a");
        // Switched off before the component is added, since on an active object Awake would run
        // straight away.
        go.SetActive(false);
        go.AddComponent<Recorder>(c => c.Log = log);
        _h.RunFrames(2);
        Assert.Empty(log);

        go.SetActive(true);
        _h.RunFrame();
        // The two frames spent inactive still count, so Start comes on frame 3 and not 1.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start@3", "r.Update@3", "r.LateUpdate@3" }, log);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReparentingUnderInactiveDoesToo()
    {
        var log = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>(c => c.Log = log);
        parent.SetActive(false);
        Assert.Equal("r.OnDisable", log[^1]);
        Assert.False(child.ActiveInHierarchy);

        var other = new GameObject("o");
        // The child was never switched off itself, only through its parent, so moving it under an
        // active object enables it at once.
        child.Transform.SetParent(other.Transform);
        Assert.Equal("r.OnEnable", log[^1]);
    }

    [Fact]
    public void DestroyDuringUpdateSkipsTheVictimAndCompletesAtEndOfFrame()
    {
        var log = new List<string>();
        // Declared ahead of the killer because its action captures the variable; it is filled in
        // before the first frame runs. The killer is made first and is updated first, so on frame
        // 2 the victim is marked before its own turn.
        Recorder? victim = null;
        new GameObject("killer").AddComponent<Recorder>(c =>
        {
            c.Log = log;
            c.Tag = "k";
            c.OnUpdate = _ =>
            {
                if (Time.FrameCount == 2) GameObject.Destroy(victim!.GameObject);
            };
        });
        victim = new GameObject("victim").AddComponent<Recorder>(c => { c.Log = log; c.Tag = "v"; });
        var child = new GameObject("victim-child");
        child.Transform.SetParent(victim.Transform);
        _h.RunFrames(3);

        Assert.Contains("v.Update@1", log);
        Assert.DoesNotContain("v.Update@2", log);
        Assert.DoesNotContain("v.LateUpdate@2", log);
        // The victim gets no more updates from the moment it is marked, but OnDestroy waits until
        // the frame's late updates are over. A missing OnDestroy gives -1 and fails here as well.
        Assert.True(log.IndexOf("v.OnDestroy") > log.IndexOf("k.LateUpdate@2"));
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(victim.GameObject, _h.Host.Roots);
    }

    [Fact]
    public void ExceptionInUpdateReachesLogHookAndLaterFramesRun()
    {
        var entries = new List<(string text, string stack, LogKind kind)>();
        void Hook(string t, string s, LogKind k) => entries.Add((t, s, k));
        // The event is shared by all hosts in the process, so the hook is taken off in the finally
        // block even when an assertion fails.
        EngineLog.MessageReceived += Hook;
        try
        {
            var thrower = new GameObject("t").AddComponent<Thrower>();
            var log = new List<string>();
            new GameObject("after").AddComponent<Recorder>(c => c.Log = log);
            _h.RunFrames(3);

            // A component that throws is not switched off: it is called on all three frames, and
            // each throw makes one log entry.
            Assert.Equal(3, thrower.Updates);
            Assert.Contains("r.Update@3", log);
            var ex = entries.Where(e => e.kind == LogKind.Exception).ToList();
            Assert.Equal(3, ex.Count);
            Assert.Contains("boom in update", ex[0].text);
            Assert.Contains("Thrower.Update", ex[0].stack);
        }
        finally
        {
            EngineLog.MessageReceived -= Hook;
        }
    }

    [Fact]
    public void FocusLossCallsFocusThenPauseAndRegainReverses()
    {
        var log = new List<string>();
        new GameObject("a").AddComponent<Recorder>(c => c.Log = log);
        _h.RunFrame();
        log.Clear();
        _h.Host.SetFocus(false);
        // Repeating the same state must add nothing to the log; the expected four entries come
        // from the first loss and the regain.
        _h.Host.SetFocus(false);
        _h.Host.SetFocus(true);
        Assert.Equal(new[] { "r.Focus(False)", "r.Pause(True)", "r.Pause(False)", "r.Focus(True)" }, log);
    }

    private sealed class ChildCounter : Component
    {
        /// <summary>
        /// Has to be set in the setup action of AddComponent, as Awake reads it once and reports
        /// nothing when it is null.
        /// </summary>
        public Action<int>? Seen;
        protected override void Awake() => Seen?.Invoke(Transform.ChildCount);
    }
}
