/*
 * Pins down when the engine calls a behaviour's callbacks and how activation, parenting,
 * destruction, lookup and scene switches affect them. Probe appends "name.callback" strings to one
 * static list, so the order across objects shows in a single assertion. The LifecycleTests
 * constructor clears that list because xUnit builds a new instance per test while statics persist;
 * the EngineTest base resets the engine before and after. Tests act on objects directly, run whole
 * frames through TestLoop where an outcome is deferred, and often clear the list midway so that an
 * assertion covers one step.
 */
using MergeLane.Engine.UI;

namespace MergeLane.Engine.Tests;

public sealed class Probe : Behaviour
{
    public static readonly List<string> Calls = new();
    public Probe? Other;          // a reference that clones must re-point
    public List<int> Numbers = new();
    public event Action? Pinged;
    public void Ping() => Pinged?.Invoke();
    /// <summary>
    /// An event with no subscribers is null, hence the fallback to 0; otherwise the delegate's
    /// invocation list holds one entry per subscription.
    /// </summary>
    public int PingCount => Pinged?.GetInvocationList().Length ?? 0;
    private void Add(string what) => Calls.Add($"{Name}.{what}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public class LifecycleTests : EngineTest
{
    public LifecycleTests() { Probe.Calls.Clear(); }

    [Fact]
    public void CallbacksRunInOrder()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        // On an active object, Awake and OnEnable run inside AddComponent; Start is left for the
        // first frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Calls);
        Probe.Calls.Clear();
        TestLoop.Frames(2);
        // Start comes once, ahead of the first Update, so two frames give 1 + 2 × 2 = 5 entries.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate" }, Probe.Calls);
        Probe.Calls.Clear();
        go.SetActive(false);
        TestLoop.Frames(1);
        go.SetActive(true);
        // The frame run while hidden adds no Update, and showing the object again calls OnEnable
        // without a second Awake.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, Probe.Calls);
        Probe.Calls.Clear();
        GameObject.Destroy(go);
        Assert.Equal(new[] { "a.OnDisable" }, Probe.Calls); // hidden at once
        Assert.True(go.IsDestroyed);
        // OnDestroy waits for a frame; the list is not cleared after Destroy, so it grows here
        // from one entry to two.
        TestLoop.Frames(1);
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Probe.Calls);
    }

    [Fact]
    public void NothingWakesUnderAHiddenParentUntilItIsShown()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Probe>();
        TestLoop.Frames(1);
        // Even Awake is held back under a hidden parent. The frame run first shows that it is
        // withheld, not merely late.
        Assert.Empty(Probe.Calls);
        parent.SetActive(true);
        TestLoop.Frames(1);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, Probe.Calls);
    }

    [Fact]
    public void ActivationPropagatesButKeepsOwnFlags()
    {
        var root = new GameObject("r");
        var a = new GameObject("a", root.Transform);
        var b = new GameObject("b", a.Transform);
        var hidden = new GameObject("h", a.Transform);
        // Switched off by its own flag before it gets its Probe, so "h" must add no entry when the
        // root is hidden or shown.
        hidden.SetActive(false);
        b.AddComponent<Probe>(); hidden.AddComponent<Probe>();
        Probe.Calls.Clear();
        root.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        // Hiding an ancestor changes only the effective state. The object's own flag stays set,
        // which is what brings "b" back when the root is shown, while "h" stays hidden.
        Assert.True(b.ActiveSelf);
        Assert.Equal(new[] { "b.OnDisable" }, Probe.Calls);
        root.SetActive(true);
        Assert.True(b.ActiveInHierarchy);
        Assert.False(hidden.ActiveInHierarchy);
        Assert.Equal(new[] { "b.OnDisable", "b.OnEnable" }, Probe.Calls);
    }

    [Fact]
    public void ReparentingUnderAHiddenObjectHides()
    {
        var shown = new GameObject("s");
        var hiddenParent = new GameObject("hp");
        hiddenParent.SetActive(false);
        shown.AddComponent<Probe>();
        Probe.Calls.Clear();
        shown.Transform.SetParent(hiddenParent.Transform);
        Assert.Equal(new[] { "s.OnDisable" }, Probe.Calls);
        // "hp" is now the parent of "s", so this move would close a cycle in the tree; it must
        // throw instead.
        Assert.Throws<InvalidOperationException>(() => hiddenParent.Transform.SetParent(shown.Transform));
    }

    [Fact]
    public void DestroyingChildrenInALoopDestroysAllOfThem()
    {
        var parent = new GameObject("p");
        for (var i = 0; i < 5; i++) new GameObject("c" + i, parent.Transform).AddComponent<Probe>();
        // The loop rereads ChildCount and indexes the live list, so it works only because Destroy
        // leaves children attached until the frame runs. With immediate removal, i = 0, 1, 2 would
        // hit c0, c2 and c4 and then stop, leaving c1 and c3.
        for (var i = 0; i < parent.Transform.ChildCount; i++) GameObject.Destroy(parent.Transform.GetChild(i).GameObject);
        // Lookup already skips a destroyed object although it has not yet left its parent's list.
        Assert.Null(GameObject.Find("c3"));
        TestLoop.Frames(1);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(5, Probe.Calls.Count(c => c.EndsWith(".OnDestroy")));
    }

    [Fact]
    public void AFailingCallbackDoesNotStopTheFrame()
    {
        var go = new GameObject("x");
        // Added ahead of Probe on the same object: the exception must be logged under the
        // callback's name and still let Probe's Update run in that frame.
        go.AddComponent<Thrower>();
        go.AddComponent<Probe>();
        using var log = new LogCapture();
        TestLoop.Frames(1);
        Assert.Contains("x.Update", Probe.Calls);
        Assert.Contains(log.Errors, e => e.Contains("Thrower.Update"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        var p = new GameObject("p");
        var a = new GameObject("a", p.Transform); var b = new GameObject("b", p.Transform); var c = new GameObject("c", p.Transform);
        c.Transform.SetAsFirstSibling();
        Assert.Equal("c,a,b", string.Join(',', p.Transform.Children.Select(t => t.Name)));
        c.Transform.SetAsLastSibling();
        // The index is the position after the move: from a,b,c, placing "a" at 1 gives b,a,c.
        a.Transform.SetSiblingIndex(1);
        Assert.Equal("b,a,c", string.Join(',', p.Transform.Children.Select(t => t.Name)));
        Assert.Equal(2, c.Transform.GetSiblingIndex());
        // An index past the end is clamped to the last place, so b,a,c becomes a,c,b.
        b.Transform.SetSiblingIndex(99);
        Assert.Equal("a,c,b", string.Join(',', p.Transform.Children.Select(t => t.Name)));
    }

    /// <summary>
    /// Each row gives a query and the full path of the expected object, or null for no match. A
    /// leading slash anchors the query at a root, so "/Panel" fails while "Panel/BuyBtn" matches
    /// below Canvas. "Inner" is active itself but sits under a hidden parent, and an empty query
    /// finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Panel/BuyBtn", "Canvas/Panel/BuyBtn")]
    [InlineData("/Canvas/Panel/BuyBtn", "Canvas/Panel/BuyBtn")]
    [InlineData("Panel/BuyBtn", "Canvas/Panel/BuyBtn")]
    [InlineData("BuyBtn", "Canvas/Panel/BuyBtn")]
    [InlineData("Label", "Canvas/Panel/BuyBtn/Label")]
    [InlineData("Hidden", null)]
    [InlineData("Hidden/Inner", null)]
    [InlineData("Inner", null)]
    [InlineData("/Panel", null)]
    [InlineData("Nope", null)]
    [InlineData("", null)]
    public void FindByNameOrPathSeesOnlyActiveObjects(string query, string? expected)
    {
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel", canvas.Transform);
        var hidden = new GameObject("Hidden", canvas.Transform);
        new GameObject("Inner", hidden.Transform);
        hidden.SetActive(false);
        // a hidden object of the same name comes first; the visible one must still be found
        var hiddenBtn = new GameObject("BuyBtn", hidden.Transform);
        hidden.Transform.SetAsFirstSibling();
        var btn = new GameObject("BuyBtn", panel.Transform);
        new GameObject("Label", btn.Transform);
        // Comparing full paths tells the two BuyBtn objects apart: Canvas/Hidden/BuyBtn would fail
        // where Canvas/Panel/BuyBtn passes.
        Assert.Equal(expected, GameObject.Find(query)?.Transform.GetPath());
        Assert.NotNull(hiddenBtn);
    }

    [Fact]
    public void FindIncludingInactiveSeesHiddenButNotDestroyed()
    {
        var canvas = new GameObject("Canvas");
        var hidden = new GameObject("Hidden", canvas.Transform);
        hidden.SetActive(false);
        Assert.Same(hidden, Scene.Current.FindIncludingInactive("Canvas/Hidden"));
        GameObject.Destroy(hidden);
        // No frame runs after Destroy, so even the lookup that sees hidden objects must drop a
        // destroyed one at once.
        Assert.Null(Scene.Current.FindIncludingInactive("Hidden"));
    }

    [Fact]
    public void DontDestroyOnLoadSurvivesASceneSwitch()
    {
        var loaded = new List<string>();
        SceneManager.Register("A", () => { var keep = new GameObject("Loader"); keep.DontDestroyOnLoad(); new GameObject("StartPage"); });
        SceneManager.Register("B", () => new GameObject("MainPage"));
        SceneManager.SceneLoaded += loaded.Add;
        // Builds the scene before returning, so Loader can be looked up on the next line;
        // LoadScene below only queues the switch.
        SceneManager.LoadSceneNow("A");
        var loader = GameObject.Find("Loader")!;
        loader.AddComponent<Probe>();
        SceneManager.LoadScene("B");
        Assert.NotNull(GameObject.Find("StartPage")); // the switch waits for the end of the frame
        TestLoop.Frames(1);
        Assert.Null(GameObject.Find("StartPage"));
        // The same instance must be carried over. Scene B's builder creates only MainPage, so
        // nothing there could recreate Loader.
        Assert.Same(loader, GameObject.Find("Loader"));
        Assert.NotNull(GameObject.Find("MainPage"));
        Assert.Equal("B", SceneManager.ActiveSceneName);
        Assert.Equal(new[] { "A", "B" }, loaded);
        Assert.DoesNotContain("Loader.OnDestroy", Probe.Calls);
    }

    [Fact]
    public void UnknownSceneIsReported()
    {
        using var log = new LogCapture();
        SceneManager.LoadScene("missing");
        // The error is logged within the call itself: no frame is run, and no exception reaches
        // the caller.
        Assert.True(log.Has(LogLevel.Error, "missing"));
    }

    [Fact]
    public void ComponentsListDoesNotExposeChanges()
    {
        var go = new GameObject("g");
        go.AddComponent<Image>();
        // A new object already owns a Transform at index 0, so adding one Image makes two
        // components.
        Assert.Equal(2, go.Components.Count);
        Assert.IsType<Transform>(go.Components[0]);
        var count = 0;
        foreach (var c in go.Components) count++;
        Assert.Equal(2, count);
    }
}
