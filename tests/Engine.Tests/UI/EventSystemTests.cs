/*
 * Checks how EventSystem finds the element under the pointer and turns presses, moves and releases
 * into handler calls. Raycast tests ask for hits directly, while gesture tests use the pointer
 * helpers from UiTest and compare the ordered strings that Recorder collects. Later siblings are
 * drawn on top and are hit first. The Canvas has no Image, so a point beside the boxes hits
 * nothing.
 */
using MergeLane.Engine.UI;

namespace MergeLane.Engine.Tests;

public class EventSystemTests : UiTest
{
    [Fact]
    public void RaycastFindsTheTopmostElementWithTagNameAndDepth()
    {
        var a = Box("A", Canvas.Transform, 0, 0);
        var b = Box("B", Canvas.Transform, 150, 0);
        b.Tag = "Cell";
        var es = EventSystem.Instance;
        // A covers x from -100 to 100 and B from 50 to 250, so 120 lies only on B and -90 only on
        // A.
        var onB = es.Raycast(new Vector2(120, 0));
        Assert.Equal("B", onB.Name);
        Assert.Equal("Cell", onB.Tag);
        var onA = es.Raycast(new Vector2(-90, 0));
        Assert.Equal("A", onA.Name);
        Assert.True(onB.Depth > onA.Depth && onA.Depth > 0);
        var none = es.Raycast(new Vector2(340, 600));
        // A miss returns a result with depth 0 and an empty name, while real hits have a depth
        // above 0.
        Assert.Equal(0, none.Depth);
        Assert.Equal("", none.Name);
        Assert.False(none.IsValid);
        b.Transform.SetAsFirstSibling(); // now drawn under A
        // At x = 50 the boxes overlap, and it is the left edge of B, so a hit on the edge counts
        // too.
        Assert.Equal("A", es.Raycast(new Vector2(50, 0)).Name);
        Assert.Equal(new[] { "A", "B" }, es.RaycastAll(new Vector2(50, 0)).Select(r => r.Name));
    }

    /// <summary>
    /// Both boxes cover the same spot, and Top wins because it was added later. Each case switches
    /// off one thing that lets Top catch the pointer, so the hit must fall through to Under.
    /// </summary>
    [Theory]
    [InlineData("raycastTarget")]
    [InlineData("groupBlocks")]
    [InlineData("hidden")]
    [InlineData("disabledGraphic")]
    [InlineData("zeroScale")]
    public void ElementsThatDoNotCatchThePointerAreSkipped(string how)
    {
        Box("Under", Canvas.Transform, 0, 0);
        var top = Box("Top", Canvas.Transform, 0, 0);
        switch (how)
        {
            case "raycastTarget": top.GetComponent<Image>()!.RaycastTarget = false; break;
            case "groupBlocks": top.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "hidden": top.SetActive(false); break;
            case "disabledGraphic": top.GetComponent<Image>()!.Enabled = false; break;
            case "zeroScale": top.Transform.LocalScale = Vector3.Zero; break;
        }
        Assert.Equal("Under", EventSystem.Instance.Raycast(new Vector2(10, 10)).Name);
    }

    [Fact]
    public void AMaskClipsTheHitsOfItsChildren()
    {
        var view = Box("View", Canvas.Transform, 0, 0, 100, 100);
        view.AddComponent<RectMask>();
        var item = Box("Item", view.Transform, 0, 75, 100, 100); // the upper half sticks out
        // The view spans y from -50 to 50 and the item from 25 to 125. Height 40 is inside both,
        // while 110 is inside the item but cut off by the mask.
        Assert.Equal("Item", EventSystem.Instance.Raycast(new Vector2(0, 40)).Name);
        Assert.Equal(0, EventSystem.Instance.Raycast(new Vector2(0, 110)).Depth);
        Assert.NotNull(item);
    }

    [Fact]
    public void ClickGoesToTheHandlerUnderPressAndRelease()
    {
        var a = Box("A", Canvas.Transform, 0, 0);
        a.AddComponent<Recorder>();
        var label = Box("Label", a.Transform, 0, 0, 50, 50); // a child image without handlers: events bubble up
        Assert.NotNull(label);
        // The point (10, 10) lies on Label, which reaches 25 from the centre, yet the events must
        // arrive at A.
        Click(10, 10);
        Assert.Equal(new[] { "down:A", "up:A", "click:A" }, Recorder.Events);
    }

    [Fact]
    public void ReleasingElsewhereIsNoClick()
    {
        Box("A", Canvas.Transform, -200, 0).AddComponent<Recorder>();
        Box("B", Canvas.Transform, 200, 0).AddComponent<Recorder>();
        Press(-200, 0);
        Release(200, 0); // no movement frames: a jump, but no drag handler moves
        Assert.DoesNotContain("click:A", Recorder.Events);
        Assert.DoesNotContain("click:B", Recorder.Events);
    }

    [Fact]
    public void DragReportsBeginDragEndAndDropWithTheirTargets()
    {
        Box("A", Canvas.Transform, -200, 0).AddComponent<Recorder>();
        Box("B", Canvas.Transform, 200, 0).AddComponent<Recorder>();
        Drag(-200, 0, 200, 0);
        // Fixes the order at the end of a drag: up, then drop on the target, then end on the
        // source. No click follows. "drop:B<A" means B received A, and "end:A@B" means A ended
        // over B. The five moves show as one "drag:A" because Recorder merges repeats.
        Assert.Equal(new[] { "down:A", "begin:A", "drag:A", "up:A", "drop:B<A", "end:A@B" }, Recorder.Events);
        Assert.Equal("B", Recorder.LastDragOver);
    }

    [Fact]
    public void ASmallWobbleIsStillAClick()
    {
        Box("A", Canvas.Transform, 0, 0).AddComponent<Recorder>();
        Press(0, 0);
        // The pointer moves about 3.6 units, which is too short to begin a drag, so the click
        // survives.
        MoveTo(3, 2);
        Release(3, 2);
        Assert.Equal(new[] { "down:A", "up:A", "click:A" }, Recorder.Events);
    }

    [Fact]
    public void ButtonsHonourInteractableAndCanvasGroups()
    {
        var panel = new GameObject("Panel", Canvas.Transform);
        panel.Transform.SizeDelta = new Vector2(720, 1280);
        var btn = Box("BuyBtn", panel.Transform, 0, 0).AddComponent<Button>();
        var clicks = 0;
        btn.OnClick.AddListener(() => clicks++);
        btn.OnClick.AddListener(() => throw new InvalidOperationException("a bad handler does not stop the others"));
        btn.OnClick.AddListener(() => clicks += 10);
        using (new LogCapture()) Click(0, 0);
        // The first handler adds 1 and the third adds 10, so 11 proves that the exception between
        // them did not stop the list.
        Assert.Equal(11, clicks);
        btn.Interactable = false;
        Click(0, 0);
        btn.Interactable = true;
        var group = panel.AddComponent<CanvasGroup>();
        // A group on the parent blocks the button too, for real clicks and for SimulateClick. The
        // total stays at 11 until the group is interactable again, and the next call then adds
        // another 11.
        group.Interactable = false;
        Click(0, 0);
        btn.SimulateClick();
        Assert.Equal(11, clicks);
        group.Interactable = true;
        btn.SimulateClick();
        Assert.Equal(22, clicks);
    }

    [Fact]
    public void AHandlerThatDestroysItsObjectEndsTheGestureQuietly()
    {
        var a = Box("A", Canvas.Transform, 0, 0);
        var btn = a.AddComponent<Button>();
        btn.OnClick.AddListener(() => GameObject.Destroy(a));
        using var log = new LogCapture();
        Click(0, 0);
        // The second click hits the place where A used to be, to show that no reference to the
        // destroyed object causes an error afterwards.
        Click(0, 0);
        Assert.Empty(log.Errors);
        Assert.Null(GameObject.Find("A"));
    }
}
