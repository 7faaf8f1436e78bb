/*
 * Checks easing curves and tweens by stepping the engine's clock by hand, with App.Tick for a
 * chosen step or TestLoop.Frames for a number of frames. Each test starts a tween, ticks past its
 * end or interrupts it, then compares values exactly and counts completions. The counters start at
 * 0 and go up in OnComplete, so a missing call and a repeated one both show.
 */
using MergeLane.Engine.UI;

namespace MergeLane.Engine.Tests;

public class TweenTests : EngineTest
{
    /// <summary>
    /// Built from the enum, so a new Ease value is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
        // Progress past the end must be held at 1, not extrapolated.
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void MovesEndExactlyOnTargetAndCompleteOnce(Ease ease)
    {
        var go = new GameObject("m");
        // With such fractions, start plus difference may miss the target by a rounding error; the
        // exact comparison below needs the last step to land on the target itself.
        go.Transform.LocalPosition = new Vector3(0.1f, -33.3f, 0);
        var target = new Vector3(0.7f, 123.456f, 0);
        var done = 0;
        Tweens.MoveLocal(go.Transform, target, 0.35f).SetEase(ease).OnComplete(() => done++);
        var scale = Tweens.Scale(go.Transform, 1.37f, 0.2f).SetEase(ease);
        // 40 frames are about 0.67 s, past both the 0.35 s move and the 0.2 s scale.
        for (var i = 0; i < 40; i++) App.Tick(1f / 60f);
        Assert.Equal(target, go.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.37f), go.Transform.LocalScale);
        Assert.Equal(1, done);
        Assert.False(scale.IsActive);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndOnce()
    {
        var img = new GameObject("i").AddComponent<Image>();
        var done = 0;
        var t = Tweens.Fade(img, 0.25f, 1f).OnComplete(() => done++);
        App.Tick(0.1f);
        t.Kill(complete: true);
        // The second call finds a finished tween and must not complete it again.
        t.Kill(complete: true);
        TestLoop.Frames(100);
        Assert.Equal(0.25f, img.Color.A);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void KillByTargetStopsWithoutCompletion()
    {
        var go = new GameObject("k");
        var done = 0;
        Tweens.Scale(go.Transform, 2f, 1f).OnComplete(() => done++);
        Tweens.Rotate(go.Transform, 90, 1f).OnComplete(() => done++);
        App.Tick(0.1f);
        // Kill by target returns how many tweens it stopped, here the scale and the rotation.
        Assert.Equal(2, Tweens.Kill(go.Transform));
        TestLoop.Frames(100);
        Assert.Equal(0, done);
    }

    [Fact]
    public void ATweenStopsWhenItsObjectIsDestroyed()
    {
        var go = new GameObject("d");
        var done = 0;
        Tweens.MoveAnchored(go.Transform, new Vector2(50, 0), 0.5f).OnComplete(() => done++);
        App.Tick(0.1f);
        GameObject.Destroy(go);
        TestLoop.Frames(60);
        Assert.Equal(0, done);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void YoyoLoopsReturnToTheStartExactly()
    {
        var v = 0f;
        var done = 0;
        Tweens.Value(3f, 8f, 0.25f, x => v = x).SetEase(Ease.Linear).SetLoops(4, yoyo: true).OnComplete(() => done++);
        var seen = new List<float>();
        // Four legs of 0.25 s take 1 s and 80 frames last 1.33 s. The far end, 8, must be reported
        // exactly at a turn too.
        for (var i = 0; i < 80; i++) { App.Tick(1f / 60f); seen.Add(v); }
        Assert.Equal(3f, v);       // four legs: there, back, there, back
        Assert.Equal(1, done);
        Assert.Contains(8f, seen);
    }

    [Fact]
    public void DelayAndUnscaledTime()
    {
        var a = 0f; var b = 0f;
        Time.timeScale = 0;
        Tweens.Value(0, 1, 0.5f, x => a = x).SetEase(Ease.Linear).SetUpdate(true).SetDelay(0.5f);
        Tweens.Value(0, 1, 0.5f, x => b = x).SetEase(Ease.Linear);
        // Unscaled, 0.7 s pass: less the 0.5 s delay, 0.2 s of 0.5 s gives a = 0.4. The second
        // tween follows the stopped game time and stays at 0.
        for (var i = 0; i < 7; i++) App.Tick(0.1f);
        Assert.InRange(a, 0.39f, 0.41f);
        Assert.Equal(0f, b);
        var fired = 0;
        Time.timeScale = 1;
        Tweens.Delay(0.3f, () => fired++);
        TestLoop.Frames(30);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void AFailingCompletionIsLoggedAndRunsOnce()
    {
        var n = 0;
        using var log = new LogCapture();
        // The count rises before the throw, so a retry on a later frame would show as 2.
        Tweens.Value(0, 1, 0.1f, _ => { }).OnComplete(() => { n++; throw new InvalidOperationException("x"); });
        TestLoop.Frames(20);
        Assert.Equal(1, n);
        Assert.NotEmpty(log.Errors);
    }
}
