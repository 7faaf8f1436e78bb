/*
 * Checks when coroutines resume, stop and fail. A Behaviour owns its coroutines, and App.Tick
 * moves them on by a given step, so each test starts work on a Host, ticks, and compares a log or
 * counter with the time passed. StartCoroutine runs the body to its first yield at once, which is
 * why entries appear before any tick. Steps are mostly 0.1 s, with waits placed so that they end
 * between ticks or get a spare tick against rounding.
 */
using System.Collections;

namespace MergeLane.Engine.Tests;

/// <summary>
/// Has no behaviour of its own; it gives the tests an object to start coroutines and delayed calls
/// on.
/// </summary>
public sealed class Host : Behaviour { }

public class CoroutineTests : EngineTest
{
    private readonly Host _host;
    private readonly List<string> _log = new();
    public CoroutineTests() { _host = new GameObject("view").AddComponent<Host>(); }

    /// <summary>
    /// Shared routine: "a" at the start, "b" on the next frame, "c" 0.25 s after that.
    /// </summary>
    private IEnumerator Steps()
    {
        _log.Add("a");
        yield return null;
        _log.Add("b");
        yield return new WaitForSeconds(0.25f);
        _log.Add("c");
    }

    [Fact]
    public void RunsToTheFirstYieldAtOnceThenPerFrame()
    {
        _host.StartCoroutine(Steps());
        Assert.Equal(new[] { "a" }, _log);
        App.Tick(0.1f);
        Assert.Equal(new[] { "a", "b" }, _log);
        // 0.2 s into the 0.25 s wait, so "c" is still due.
        App.Tick(0.1f); App.Tick(0.1f);
        Assert.Equal(2, _log.Count);
        App.Tick(0.1f); // 0.3 s after the wait began
        Assert.Equal(new[] { "a", "b", "c" }, _log);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("destroy")]
    [InlineData("hideParent")]
    [InlineData("disable")]
    public void AViewHiddenBeforeTheWaitEndsNeverRunsTheAction(string how)
    {
        var parent = new GameObject("parent");
        var host = new GameObject("v", parent.Transform).AddComponent<Host>();
        var ran = 0;
        host.DelayCall(0.5f, () => ran++);
        // The 0.5 s call is interrupted at 0.2 s, well before it is due.
        App.Tick(0.2f);
        switch (how)
        {
            case "hide": host.GameObject.SetActive(false); break;
            case "destroy": GameObject.Destroy(host.GameObject); break;
            case "hideParent": parent.SetActive(false); break;
            case "disable": host.Enabled = false; break;
        }
        App.Tick(0.2f);
        // Showing the view again must not revive the call: it was cancelled, not paused. A
        // destroyed object can't be shown again, so that case is left out.
        if (how != "destroy") { host.GameObject.SetActive(true); parent.SetActive(true); host.Enabled = true; }
        for (var i = 0; i < 10; i++) App.Tick(0.2f);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void StartingOnAHiddenObjectDoesNothing()
    {
        _host.GameObject.SetActive(false);
        using var log = new LogCapture();
        // The caller still gets a Coroutine, already finished, so there is no null to handle; even
        // the part before the first yield is skipped.
        var co = _host.StartCoroutine(Steps());
        Assert.True(co.Finished);
        Assert.Empty(_log);
        Assert.True(log.Has(LogLevel.Warning, "inactive"));
    }

    [Fact]
    public void WaitForEndOfFrameResumesAfterLateUpdateOfTheSameFrame()
    {
        var order = new List<string>();
        var late = new GameObject("late").AddComponent<LateRecorder>();
        late.Order = order;
        IEnumerator Routine()
        {
            yield return null;
            order.Add("before");
            yield return new WaitForEndOfFrame();
            order.Add("end");
            // Asked for at the end of a frame, this waits for the end of the next one, so a second
            // "late" comes before "end2".
            yield return new WaitForEndOfFrame();
            order.Add("end2");
        }
        // Lets the recorder go through its first frame, whose entries are then cleared, so that
        // the order below starts from a settled state.
        App.Tick(0.1f); // late recorder starts
        order.Clear();
        _host.StartCoroutine(Routine());
        App.Tick(0.1f);
        Assert.Equal(new[] { "before", "late", "end" }, order);
        App.Tick(0.1f);
        Assert.Equal(new[] { "before", "late", "end", "late", "end2" }, order);
    }

    private sealed class LateRecorder : Behaviour
    {
        public List<string> Order = new();
        protected internal override void LateUpdate() => Order.Add("late");
    }

    [Fact]
    public void WaitUntilNestedAndStop()
    {
        var flag = false;
        IEnumerator Inner() { yield return new WaitUntil(() => flag); _log.Add("inner"); }
        // Waits on an inner routine in both ways, as a plain IEnumerator and as a started
        // Coroutine; the outer one goes on only when the inner has ended.
        IEnumerator Outer() { yield return Inner(); _log.Add("outer"); yield return _host.StartCoroutine(Inner()); _log.Add("outer2"); }
        _host.StartCoroutine(Outer());
        TestLoop.Frames(3);
        Assert.Empty(_log);
        flag = true;
        TestLoop.Frames(3);
        Assert.Equal(new[] { "inner", "outer", "inner", "outer2" }, _log);

        var stopped = _host.StartCoroutine(Steps());
        // "a" was logged when it started; stopped before the next frame, it never gets to "b".
        _host.StopCoroutine(stopped);
        TestLoop.Frames(30);
        Assert.Equal(new[] { "inner", "outer", "inner", "outer2", "a" }, _log);
    }

    [Fact]
    public void AThrowingConditionEndsOnlyThatCoroutine()
    {
        // The exception comes from the condition while the engine polls it, not from the routine's
        // body. It must be logged, and the other coroutine on the same host must still run to "c".
        IEnumerator Bad() { yield return new WaitUntil(() => throw new InvalidOperationException("x")); _log.Add("never"); }
        using var log = new LogCapture();
        _host.StartCoroutine(Bad());
        _host.StartCoroutine(Steps());
        TestLoop.Frames(30);
        Assert.Equal(new[] { "a", "b", "c" }, _log);
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void GameTimeWaitsFollowTheTimeScale()
    {
        var game = 0; var real = 0;
        _host.DelayCall(1f, () => game++);
        _host.DelayCallRealtime(1f, () => real++);
        // Set after both calls have begun, so the scale must be applied on each tick and not fixed
        // at the start.
        Time.timeScale = 0.5f;
        // 1.1 s of real time are 0.55 s of game time: only the real-time call is due. Ten more
        // ticks bring game time to 1.05 s.
        for (var i = 0; i < 11; i++) App.Tick(0.1f);
        Assert.Equal(1, real);
        Assert.Equal(0, game);
        for (var i = 0; i < 10; i++) App.Tick(0.1f);
        Assert.Equal(1, game);
    }

    [Fact]
    public void RepeatCallsAtItsInterval()
    {
        var n = 0;
        // The first argument is the delay before the first call, the second the time between
        // calls.
        _host.Repeat(0.5f, 1f, () => n++);
        for (var i = 0; i < 26; i++) App.Tick(0.1f); // 2.6 s: at 0.5, 1.5, 2.5
        Assert.Equal(3, n);
    }
}

public class CoroutineLoopTests : EngineTest
{
    [Fact]
    public void ZeroLengthWaitsRunOncePerFrame()
    {
        var host = new GameObject("v").AddComponent<Host>();
        var n = 0; var m = 0;
        // With no delay and no interval, each round must still give up the frame, or the loop
        // would never return to the test.
        host.Repeat(0, 0, () => n++);
        System.Collections.IEnumerator Spin() { while (true) { m++; yield return new WaitUntil(() => true); } }
        host.StartCoroutine(Spin());
        TestLoop.Frames(5);
        Assert.InRange(n, 5, 6);
        // One pass at the start and one for each of the 5 frames, though the condition is true at
        // once.
        Assert.Equal(6, m);
    }
}

public class ReusedWaitTests : EngineTest
{
    [Fact]
    public void ACachedWaitCanBeYieldedAgain()
    {
        var host = new GameObject("v").AddComponent<Host>();
        var n = 0; var r = 0;
        System.Collections.IEnumerator Loop()
        {
            // One wait object serves every round, so it must start counting afresh each time it is
            // yielded. Were it to stay spent after the first 0.5 s, the count would rise on nearly
            // every tick instead of reaching 4 in 2.1 s.
            var wait = new WaitForSeconds(0.5f);
            while (true) { yield return wait; n++; }
        }
        System.Collections.IEnumerator RealLoop()
        {
            // The same rule for the wait on real time, which is a type of its own.
            var wait = new WaitForSecondsRealtime(0.5f);
            while (true) { yield return wait; r++; }
        }
        host.StartCoroutine(Loop());
        host.StartCoroutine(RealLoop());
        for (var i = 0; i < 21; i++) App.Tick(0.1f); // 2.1 s
        Assert.Equal(4, n);
        Assert.Equal(4, r);
    }
}
