/*
 * Checks what GameObject.Instantiate carries into a copy and what it must leave behind. Names,
 * tags, positions and component values are copied, references within the copied tree are turned to
 * the copy, and event handlers, coroutines and tweens stay with the original. Probe writes its
 * lifecycle calls to the static list Probe.Calls, which tests read to see when a copy wakes.
 * TimerView serves the last test, with work running while the copy is made.
 */
using MergeLane.Engine.UI;

namespace MergeLane.Engine.Tests;

public class CloneTests : EngineTest
{
    /// <summary>
    /// Probe.Calls is static and outlives a test; xUnit builds a new instance for each test, so
    /// this empties it every time.
    /// </summary>
    public CloneTests() { Probe.Calls.Clear(); }

    /// <summary>
    /// Sets up both kinds of reference: the root's points to a child inside the tree, the child's
    /// to an object outside it.
    /// </summary>
    private static GameObject Template(out Probe rootProbe, out Probe childProbe, out Probe outside)
    {
        var tpl = new GameObject("Item");
        var child = new GameObject("Icon", tpl.Transform);
        rootProbe = tpl.AddComponent<Probe>();
        childProbe = child.AddComponent<Probe>();
        outside = new GameObject("Manager").AddComponent<Probe>();
        rootProbe.Other = childProbe;
        childProbe.Other = outside;
        rootProbe.Numbers.Add(1);
        tpl.Tag = "Hero";
        tpl.Transform.AnchoredPosition = new Vector2(10, 20);
        return tpl;
    }

    [Fact]
    public void CloneIsNamedAndReferencesPointIntoTheCopy()
    {
        var tpl = Template(out var rootProbe, out var childProbe, out var outside);
        var parent = new GameObject("Grid");
        var clone = GameObject.Instantiate(tpl, parent.Transform);
        Assert.Equal("Item(Clone)", clone.Name);
        Assert.Equal("Icon", clone.Transform.GetChild(0).Name);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.Equal("Hero", clone.Tag);
        Assert.Equal(new Vector2(10, 20), clone.Transform.AnchoredPosition);
        var cp = clone.GetComponent<Probe>()!;
        var cc = clone.Transform.GetChild(0).GameObject.GetComponent<Probe>()!;
        Assert.NotSame(rootProbe, cp);
        Assert.Same(cc, cp.Other);          // inside the tree: the copy
        Assert.Same(outside, cc.Other);     // outside the tree: unchanged
        // The list itself must be copied: adding 2 to the copy's leaves the template's at just 1.
        Assert.NotSame(rootProbe.Numbers, cp.Numbers);
        cp.Numbers.Add(2);
        Assert.Equal(new[] { 1 }, rootProbe.Numbers);
        Assert.Contains("Item(Clone).Awake", Probe.Calls);
        Assert.NotNull(childProbe);
    }

    [Fact]
    public void HandlersAreNotCopied()
    {
        var tpl = new GameObject("Btn");
        tpl.AddComponent<Image>();
        var button = tpl.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var probe = tpl.AddComponent<Probe>();
        probe.Pinged += () => clicks += 100;
        var clone = GameObject.Instantiate(tpl);
        Assert.Equal(0, clone.GetComponent<Button>()!.OnClick.Count);
        Assert.Equal(0, clone.GetComponent<Probe>()!.PingCount);
        // A listener that came along would raise clicks to 1.
        clone.GetComponent<Button>()!.SimulateClick();
        Assert.Equal(0, clicks);
        // The test never sets TargetGraphic; it must be the image on the copy, not the template's.
        Assert.Same(clone.GetComponent<Image>(), clone.GetComponent<Button>()!.TargetGraphic);
    }

    [Fact]
    public void AHiddenTemplateGivesAHiddenCopyThatWakesWhenShown()
    {
        var tpl = new GameObject("T");
        tpl.AddComponent<Probe>();
        tpl.SetActive(false);
        // Drops the calls the visible template made on creation, so that what follows belongs to
        // the copy.
        Probe.Calls.Clear();
        var clone = GameObject.Instantiate(tpl);
        Assert.False(clone.ActiveSelf);
        Assert.Empty(Probe.Calls);
        clone.SetActive(true);
        TestLoop.Frames(1);
        // Awake is put off until the copy is first shown, and one frame then brings the whole
        // sequence in this order.
        Assert.Equal(new[] { "T(Clone).Awake", "T(Clone).OnEnable", "T(Clone).Start", "T(Clone).Update", "T(Clone).LateUpdate" }, Probe.Calls);
    }

    [Fact]
    public void TypedInstantiateReturnsTheMatchingComponent()
    {
        var tpl = new GameObject("T");
        tpl.AddComponent<Image>();
        var txt = tpl.AddComponent<Text>();
        txt.Value = "hi";
        // Cloning through a component copies its whole object, as the name below shows, and
        // returns the component that matches the one passed in.
        var copy = GameObject.Instantiate(txt);
        Assert.Equal("hi", copy.Value);
        Assert.NotSame(txt, copy);
        Assert.Equal("T(Clone)", copy.GameObject.Name);
    }
}

public sealed class TimerView : Behaviour
{
    /// <summary>
    /// Fields that hold running work. OnEnable fills Running on each instance, while Pulse is set
    /// only from outside, so a non-null Pulse in a copy could only have come from the original.
    /// </summary>
    public Coroutine? Running;
    public Tween? Pulse;
    public int Ticks;
    protected override void OnEnable() { Running = DelayCall(0.5f, () => Ticks++); }
}

public class CloneStateTests : EngineTest
{
    [Fact]
    public void RunningWorkOfTheOriginalIsNotHandedToTheCopy()
    {
        var tpl = new GameObject("V");
        var view = tpl.AddComponent<TimerView>();
        view.Pulse = Tweens.Scale(tpl.Transform, 2f, 1f);
        var first = view.Running;
        var copy = GameObject.Instantiate(tpl).GetComponent<TimerView>()!;
        Assert.Null(copy.Pulse);
        Assert.NotSame(first, copy.Running); // its own timer from its own OnEnable
        // Stops the copy's timer alone. After 40 frames, about 0.67 s, the original's 0.5 s timer
        // has ticked once; had the two shared a coroutine, it would have stayed at 0.
        copy.StopCoroutine(copy.Running);
        for (var i = 0; i < 40; i++) App.Tick(1f / 60f);
        Assert.Equal(1, view.Ticks);
        Assert.Equal(0, copy.Ticks);
    }
}
