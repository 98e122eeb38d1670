using System.Collections;
using Impetra.Engine;

namespace Impetra.Engine.Tests.Core;

public class RoutineTests
{
    private readonly HeadlessHost _h = new(TestHostOptions.Fresh(), step: 0.1f);

    private Recorder Make() => new GameObject("r").AddComponent<Recorder>();

    [Fact]
    public void GameTimeWaitFreezesUnderTimeScaleZeroButRealTimeWaitDoesNot()
    {
        var r = Make();
        var gameDone = false;
        var realDone = false;
        r.Run(Wait(new WaitForSeconds(0.5f), () => gameDone = true));
        r.Run(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));
        Time.TimeScale = 0;
        _h.RunFrames(10);
        Assert.False(gameDone);
        Assert.True(realDone);

        Time.TimeScale = 1;
        _h.RunFrames(6);
        Assert.True(gameDone);
    }

    [Theory]
    [InlineData(1f, 0.3f, 3)]
    [InlineData(0.5f, 0.3f, 6)]
    [InlineData(2f, 0.4f, 2)]
    public void GameTimeWaitResumesOnTheFrameItsTimeIsReached(float scale, float seconds, int framesNeeded)
    {
        var r = Make();
        var done = false;
        Time.TimeScale = scale;
        r.Run(Wait(new WaitForSeconds(seconds), () => done = true));
        _h.RunFrames(framesNeeded - 1);
        Assert.False(done);
        _h.RunFrame();
        Assert.True(done);
    }

    [Fact]
    public void NullYieldResumesNextFrameAndStartRunsToFirstYield()
    {
        var r = Make();
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
        }

        _h.RunFrame();
        r.Run(Body());
        Assert.Equal(new[] { 1 }, steps);
        _h.RunFrames(2);
        Assert.Equal(new[] { 1, 2, 3 }, steps);
    }

    [Fact]
    public void WaitUntilNestedRoutineAndStopByHandle()
    {
        var r = Make();
        var flag = false;
        var order = new List<string>();
        IEnumerator Inner()
        {
            yield return new WaitUntil(() => flag);
            order.Add("inner");
        }

        IEnumerator Outer()
        {
            yield return Inner();
            order.Add("outer");
        }

        r.Run(Outer());
        var stopped = r.Run(Wait(null, () => order.Add("never")));
        r.StopCoroutine(stopped);
        _h.RunFrames(3);
        Assert.Empty(order);
        flag = true;
        _h.RunFrame();
        Assert.Equal(new[] { "inner", "outer" }, order);
    }

    [Fact]
    public void RoutineEndsWithItsComponentAndOnDeactivation()
    {
        var a = Make();
        var b = Make();
        var count = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }

        a.Run(Forever());
        b.Run(Forever());
        _h.RunFrame();
        GameObject.Destroy(a.GameObject);
        b.GameObject.SetActive(false);
        _h.RunFrame();
        var after = count;
        _h.RunFrames(3);
        Assert.Equal(after, count);
        Assert.Equal(0, _h.Host.Routines.Count);
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterLateUpdateOfTheSameFrame()
    {
        var log = new List<string>();
        var r = new GameObject("r").AddComponent<Recorder>(c => c.Log = log);
        _h.RunFrame();
        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add($"eof@{Time.FrameCount}");
        }

        r.OnUpdate = self =>
        {
            if (Time.FrameCount == 2) self.Run(Body());
        };
        _h.RunFrames(2);
        Assert.True(log.IndexOf("eof@2") > log.IndexOf("r.LateUpdate@2"));
    }

    [Fact]
    public void ExceptionInRoutineIsLoggedAndEndsOnlyThatRoutine()
    {
        var r = Make();
        var kinds = new List<LogKind>();
        void Hook(string t, string s, LogKind k) => kinds.Add(k);
        EngineLog.MessageReceived += Hook;
        try
        {
            IEnumerator Bad()
            {
                yield return null;
                throw new InvalidOperationException("x");
            }

            var goodDone = false;
            r.Run(Bad());
            r.Run(Wait(new WaitForSeconds(0.25f), () => goodDone = true));
            _h.RunFrames(5);
            Assert.Contains(LogKind.Exception, kinds);
            Assert.True(goodDone);
        }
        finally
        {
            EngineLog.MessageReceived -= Hook;
        }
    }

    private static IEnumerator Wait(object? wait, Action then)
    {
        yield return wait;
        then();
    }
}
