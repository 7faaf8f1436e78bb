/*
 * Drives Animator and SkeletonAnimation by hand through App.Tick, using small hand-built data
 * whose key times make the expected values easy to work out. Controller() and Skeleton() build
 * fresh data on each call; a test either assigns it directly or registers it with Assets under the
 * name the component then looks up. Time passes only in the ticks, so the sum of a test's steps is
 * the time its animation has reached, and the ranges absorb float rounding.
 */
using MergeLane.Engine.UI;

namespace MergeLane.Engine.Tests;

public class AnimationTests : EngineTest
{
    /// <summary>
    /// The empty Path addresses the animator's own object, and "glow" the child of that name.
    /// "play" runs once for 0.6 s, while "spin" loops with one full turn per second.
    /// </summary>
    private static AnimatorController Controller() => new()
    {
        Name = "fx_test", Default = "play",
        States =
        {
            ["play"] = new AnimationState
            {
                Name = "play", Duration = 0.6f, Loop = false,
                Tracks =
                {
                    new ClipTrack { Path = "", Prop = "scale", Times = new[] { 0f, 0.3f, 0.6f }, Values = new[] { 0.2f, 1.2f, 1f } },
                    new ClipTrack { Path = "glow", Prop = "alpha", Times = new[] { 0f, 0.6f }, Values = new[] { 1f, 0f } },
                    new ClipTrack { Path = "glow", Prop = "active", Times = new[] { 0f, 0.5f }, Values = new[] { 1f, 0f } },
                },
            },
            ["spin"] = new AnimationState
            {
                Name = "spin", Duration = 1f, Loop = true,
                Tracks = { new ClipTrack { Path = "", Prop = "rotation", Times = new[] { 0f, 1f }, Values = new[] { 0f, 360f } } },
            },
        },
    };

    [Fact]
    public void AnimatorPlaysTheDefaultStateAndFinishesOnce()
    {
        Assets.AddAnimatorController(Controller());
        var go = new GameObject("fx");
        var glow = new GameObject("glow", go.Transform).AddComponent<Image>();
        var anim = go.AddComponent<Animator>();
        var finished = new List<string>();
        anim.StateFinished += finished.Add;
        anim.ControllerName = "fx_test"; // set on an enabled animator: the default state starts at once
        Assert.Equal("play", anim.CurrentState.Name);
        Assert.Equal(0.2f, go.Transform.LocalScale.X, 4);
        for (var i = 0; i < 9; i++) App.Tick(0.05f); // 0.45 s
        // 0.45 s of 0.6 s is 0.75. The 0 key of the active track lies at 0.5 s and has not been
        // reached, so glow is still on.
        Assert.InRange(anim.CurrentState.NormalizedTime, 0.74f, 0.76f);
        Assert.True(glow.GameObject.ActiveSelf);
        // One more second runs far past the 0.6 s end. The last keys must hold (scale 1, alpha 0,
        // inactive), and the finish must not be reported again while ticking goes on.
        for (var i = 0; i < 20; i++) App.Tick(0.05f);
        Assert.Equal(1f, go.Transform.LocalScale.X);
        Assert.Equal(0f, glow.Color.A);
        Assert.False(glow.GameObject.ActiveSelf);
        Assert.Equal(new[] { "play" }, finished);
        Assert.True(anim.CurrentState.NormalizedTime >= 1);

        anim.Play("spin");
        // 25 steps of 0.1 s are 2.5 turns, so the rotation stands at half a turn, 180.
        // NormalizedTime keeps counting across loops and reads 2.5 rather than 0.5.
        for (var i = 0; i < 25; i++) App.Tick(0.1f);
        Assert.Equal(new[] { "play" }, finished); // looping states never finish
        Assert.InRange(go.Transform.Rotation, 179f, 181f);
        Assert.InRange(anim.CurrentState.NormalizedTime, 2.49f, 2.51f);
    }

    [Fact]
    public void AControllerAssignedLaterStartsItsDefaultState()
    {
        var anim = new GameObject("a").AddComponent<Animator>();
        anim.Controller = Controller();
        App.Tick(0.1f);
        Assert.Equal("play", anim.CurrentState.Name);
    }

    [Fact]
    public void AnUnknownStateIsReported()
    {
        var anim = new GameObject("a").AddComponent<Animator>();
        anim.Controller = Controller();
        // The capture has to be open before Play, because the warning is expected during that
        // call; it must name the requested state.
        using var log = new LogCapture();
        anim.Play("nope");
        Assert.True(log.Has(LogLevel.Warning, "nope"));
    }

    /// <summary>
    /// Body is the second bone, so the tests read it as Pose[1]. A timeline value replaces the
    /// bone's own value instead of adding to it: body has Y 40, and the idle key 46 is expected as
    /// 46, not 86.
    /// </summary>
    private static SkeletonData Skeleton()
    {
        var d = new SkeletonData
        {
            Name = "12", DefaultAnimation = "idle", DefaultLoop = true,
            Bones = { new BoneData { Name = "root" }, new BoneData { Name = "body", Parent = "root", Y = 40 } },
        };
        d.Animations["idle"] = new SkeletonAnimationData
        {
            Name = "idle", Duration = 1f, Loop = true,
            Timelines = { new SkeletonTimeline { Bone = "body", Prop = "y", Times = new[] { 0f, 0.5f, 1f }, Values = new[] { 40f, 46f, 40f } } },
            Events = { (0.5f, "step") },
        };
        d.Animations["attack"] = new SkeletonAnimationData
        {
            Name = "attack", Duration = 0.4f, Loop = false,
            Timelines = { new SkeletonTimeline { Bone = "body", Prop = "x", Times = new[] { 0f, 0.4f }, Values = new[] { 0f, 10f } } },
            Events = { (0.2f, "hit") },
        };
        return d;
    }

    [Fact]
    public void SkeletonPlaysLoopsAndReportsCompleteAndEvents()
    {
        Assets.AddSkeleton("hero/12/12_SkeletonData", Skeleton());
        var sk = new GameObject("hero").AddComponent<SkeletonAnimation>();
        sk.DataPath = "hero/12/12_SkeletonData";
        sk.Initialize();
        var completes = new List<string>(); var events = new List<string>();
        sk.Complete += e => completes.Add(e.Name);
        sk.Event += (_, n) => events.Add(n);
        Assert.Equal("idle", sk.GetCurrent(0)!.Name);
        // Five ticks reach 0.5 s, exactly the middle key of idle, where body is highest.
        for (var i = 0; i < 5; i++) App.Tick(0.1f);
        Assert.Equal(46f, sk.Pose[1].Y, 3);
        for (var i = 0; i < 21; i++) App.Tick(0.1f); // 2.6 s
        // In 2.6 s the 1 s loop ends twice, at 1 and 2 s, while "step" is passed three times, at
        // 0.5, 1.5 and 2.5 s.
        Assert.Equal(new[] { "idle", "idle" }, completes);
        Assert.Equal(3, events.Count(e => e == "step"));

        completes.Clear(); events.Clear();
        sk.SetAnimation(0, "attack", false);
        // The queued idle takes over when attack ends at 0.4 s. After 0.6 s "hit" has fired once,
        // and idle is only about 0.2 s in, short of its own "step" at 0.5 s.
        sk.AddAnimation(0, "idle", true);
        for (var i = 0; i < 6; i++) App.Tick(0.1f);
        Assert.Equal(new[] { "attack" }, completes);
        Assert.Equal(new[] { "hit" }, events);
        Assert.Equal("idle", sk.GetCurrent(0)!.Name);
    }

    [Fact]
    public void ANonLoopingAnimationCompletesOnceEvenWhenLeftRunning()
    {
        Assets.AddSkeleton("hero/13/13_SkeletonData", Skeleton());
        var sk = new GameObject("hero").AddComponent<SkeletonAnimation>();
        sk.DataPath = "hero/13/13_SkeletonData";
        sk.Initialize();
        var completes = 0;
        sk.Complete += _ => completes++;
        sk.SetAnimation(0, "attack", false);
        // Five seconds pass with nothing queued after the 0.4 s attack. Completion must not
        // repeat, and X must stay on the last key, 10.
        for (var i = 0; i < 50; i++) App.Tick(0.1f);
        Assert.Equal(1, completes);
        Assert.Equal(10f, sk.Pose[1].X);
    }

    [Fact]
    public void ACloneAnimatesOnItsOwn()
    {
        Assets.AddSkeleton("hero/14/14_SkeletonData", Skeleton());
        var sk = new GameObject("hero").AddComponent<SkeletonAnimation>();
        sk.DataPath = "hero/14/14_SkeletonData";
        sk.Initialize();
        // Given a component, Instantiate returns its counterpart on the copied object. Only that
        // one is switched to attack, so the source must stay in idle; a shared Pose would let the
        // two overwrite each other.
        var copy = GameObject.Instantiate(sk);
        copy.SetAnimation(0, "attack", false);
        App.Tick(0.2f);
        Assert.Equal("idle", sk.GetCurrent(0)!.Name);
        Assert.Equal("attack", copy.GetCurrent(0)!.Name);
        Assert.NotSame(sk.Pose, copy.Pose);
    }
}
