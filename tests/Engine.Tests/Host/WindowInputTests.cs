using MergeLane.Engine.UI;

namespace MergeLane.Engine.Tests;

/// <summary>
/// The window host's input path: presses and releases as the system delivers them, the pointer and the wheel once a
/// frame, through <see cref="WindowInput"/>, <see cref="Input"/> and the event system.
/// </summary>
public class WindowInputTests : UiTest
{
    private readonly WindowInput _window = new();

    public WindowInputTests()
    {
        Screen.Width = 720;
        Screen.Height = 1280;
    }

    /// <summary>Window pixels of a design point (the window is the design size here).</summary>
    private static Vector2 Px(float x, float y) => Screen.DesignToScreen(new Vector2(x, y));

    private void Frame(Vector2 pointer, bool held, float wheel = 0)
    {
        _window.Frame(pointer, held, wheel);
        App.Tick(1f / 60f);
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameIsAClick()
    {
        var button = Box("Btn", Canvas.Transform, 0, 0).AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame(Px(300, 500), false);

        _window.Button(Px(0, 0), true);
        _window.Button(Px(0, 0), false);
        Frame(Px(0, 0), false);
        Assert.Equal(1, clicks);

        // two clicks in one frame, and a press held into the next frame
        _window.Button(Px(0, 0), true);
        _window.Button(Px(0, 0), false);
        _window.Button(Px(0, 0), true);
        _window.Button(Px(0, 0), false);
        _window.Button(Px(0, 0), true);
        Frame(Px(0, 0), true);
        Assert.Equal(3, clicks);
        _window.Button(Px(0, 0), false);
        Frame(Px(0, 0), false);
        Assert.Equal(4, clicks);
    }

    [Fact]
    public void EveryPressAndReleaseReachesTheEventSystemInOrder()
    {
        Box("A", Canvas.Transform, -200, 0).AddComponent<Recorder>();
        Box("B", Canvas.Transform, 200, 0).AddComponent<Recorder>();
        _window.Button(Px(-200, 0), true);
        _window.Button(Px(-200, 0), false);
        _window.Button(Px(200, 0), true);
        _window.Button(Px(200, 0), false);
        Frame(Px(200, 0), false);
        Assert.Equal(new[] { "down:A", "up:A", "click:A", "down:B", "up:B", "click:B" }, Recorder.Events);
    }

    [Fact]
    public void APressCountsWhereItHappenedAndAFlickWithinOneFrameStillDrags()
    {
        Box("A", Canvas.Transform, -200, 0).AddComponent<Recorder>();
        Box("B", Canvas.Transform, 200, 0).AddComponent<Recorder>();
        // pressed on A; by the time the frame starts the pointer is already over B
        _window.Button(Px(-200, 0), true);
        Frame(Px(200, 0), true);
        Frame(Px(200, 10), true);
        _window.Button(Px(200, 10), false);
        Frame(Px(200, 10), false);
        Assert.Equal(new[] { "down:A", "begin:A", "drag:A", "up:A", "drop:B<A", "end:A@B" }, Recorder.Events);

        // press, move and release all between two frames
        Recorder.Events.Clear();
        _window.Button(Px(-200, 0), true);
        _window.Button(Px(200, 0), false);
        Frame(Px(200, 0), false);
        Assert.Equal(new[] { "down:A", "begin:A", "drag:A", "up:A", "drop:B<A", "end:A@B" }, Recorder.Events);
    }

    [Fact]
    public void WithoutSingleEventsThePolledStateIsUsed()
    {
        Box("A", Canvas.Transform, 0, 0).AddComponent<Recorder>();
        Frame(Px(0, 0), true);
        Frame(Px(0, 0), false);
        Assert.Equal(new[] { "down:A", "up:A", "click:A" }, Recorder.Events);
    }

    [Theory]
    [InlineData(true, 1f, 0f, -60f)] // wheel up: the content moves down, the rows above come into view
    [InlineData(true, -2f, 0f, 120f)]
    [InlineData(false, -1f, -60f, 0f)] // wheel down on a horizontal list: what lies to the right comes into view
    [InlineData(false, 1f, 60f, 0f)]
    public void TheWheelScrollsAsOnADesktop(bool vertical, float notches, float contentMovesX, float contentMovesY)
    {
        var view = Box("View", Canvas.Transform, 0, 0, 400, 400);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = Box("Content", view.Transform, 0, 0, vertical ? 400 : 2000, vertical ? 2000 : 400, image: false);
        scroll.Content = content.Transform;
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        scroll.Clamped = false;
        var before = content.Transform.AnchoredPosition;
        Frame(Px(0, 0), false, notches);
        var moved = content.Transform.AnchoredPosition - before;
        Assert.Equal(contentMovesX, moved.X, 3);
        Assert.Equal(contentMovesY, moved.Y, 3);
    }
}

public class BackKeyTests : UiTest
{
    private static Button Popup(Transform parent, string name, Action onClose)
    {
        var panel = Box(name, parent, 0, 0, 600, 800);
        var close = Box("CloseBtn", panel.Transform, 250, 350, 80, 80).AddComponent<Button>();
        close.OnClick.AddListener(onClose);
        return close;
    }

    [Fact]
    public void EscapeClosesTheTopPopupOnlyAndNothingWithoutOne()
    {
        var closed = new List<string>();
        Box("MainPage", Canvas.Transform, 0, 0, 720, 1280).AddComponent<Button>();
        TestLoop.Frames(1);
        Input.PressKey(Key.Escape);
        TestLoop.Frames(1);
        Assert.Empty(closed);

        var lower = Popup(Canvas.Transform, "Lower", () => closed.Add("Lower"));
        Popup(Canvas.Transform, "Upper", () => closed.Add("Upper"));
        Input.PressKey(Key.Escape);
        TestLoop.Frames(1);
        Assert.Equal(new[] { "Upper" }, closed);

        GameObject.Find("Upper")!.SetActive(false);
        Input.PressKey(Key.Escape);
        TestLoop.Frames(1);
        Assert.Equal(new[] { "Upper", "Lower" }, closed);

        lower.Interactable = false; // a close button not yet usable (an advert still counting down)
        Input.PressKey(Key.Escape);
        TestLoop.Frames(1);
        Assert.Equal(2, closed.Count);
    }

    [Fact]
    public void EscapeInAFocusedFieldIsTheField()
    {
        var closed = 0;
        Popup(Canvas.Transform, "Panel", () => closed++);
        var field = Box("Field", GameObject.Find("Panel")!.Transform, 0, 0, 300, 60).AddComponent<InputField>();
        field.Focus();
        Input.PressKey(Key.Escape);
        TestLoop.Frames(1);
        Assert.Equal(0, closed);
        Assert.False(field.IsFocused);
    }
}
