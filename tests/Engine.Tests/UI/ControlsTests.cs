/*
 * Drives the UI controls as a player would: input fields, toggles, sliders, scroll areas, layout
 * groups and the screen conversions. Tests build boxes under the Canvas from UiTest, queue input
 * through Input or the Click and Drag helpers, and let App.Tick process it before checking state.
 * Positions are in design units with (0, 0) at the centre of the 720 by 1280 canvas, and y grows
 * upwards.
 */
using MergeLane.Engine.UI;

namespace MergeLane.Engine.Tests;

public class ControlsTests : UiTest
{
    /// <summary>
    /// Builds a field 400 by 80 centred at height y, with child objects for its text and its
    /// placeholder. The Image that Box adds is what lets a click reach it.
    /// </summary>
    private InputField Field(string name, float y)
    {
        var go = Box(name, Canvas.Transform, 0, y, 400, 80);
        var f = go.AddComponent<InputField>();
        f.TextComponent = new GameObject("Text", go.Transform).AddComponent<Text>();
        var ph = new GameObject("Placeholder", go.Transform).AddComponent<Text>();
        f.Placeholder = ph;
        return f;
    }

    [Fact]
    public void InputFieldTypingBackspacePasteAndEnter()
    {
        var f = Field("NameInput", 0);
        var changes = new List<string>(); var ended = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        f.OnEndEdit.AddListener(ended.Add);
        Input.ClipboardReader = () => "粘贴";
        Input.TypeText("ignored before focus");
        // This frame uses up the typed text while nothing has focus, so it cannot reach the field
        // after the click.
        App.Tick(0.016f);
        Click(0, 0);
        Assert.True(f.IsFocused);
        Input.TypeText("ab");
        Input.PressKey(Key.Backspace);
        Input.TypeText("c😀");
        App.Tick(0.016f);
        // Text and keys queued in one frame apply in order: "ab", Backspace to "a", then "c😀". The
        // next Backspace must remove the whole emoji, although it takes two UTF-16 units.
        Assert.Equal("ac😀", f.text);
        Input.PressKey(Key.Backspace);
        Input.PressKey(Key.Paste);
        App.Tick(0.016f);
        Assert.Equal("ac粘贴", f.text);
        Assert.Equal("ac粘贴", f.TextComponent!.Value);
        Assert.False(f.Placeholder!.GameObject.ActiveSelf);
        Input.PressKey(Key.Enter);
        // Queued in the same frame as Enter but after it, so the field has already lost focus and
        // must not take this text.
        Input.TypeText("after enter");
        App.Tick(0.016f);
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "ac粘贴" }, ended);
        Assert.Equal("ac粘贴", f.text);
        Assert.Equal("ac粘贴", changes[^1]);
    }

    [Fact]
    public void ClickingElsewhereEndsEditing()
    {
        var a = Field("A", 200);
        var b = Field("B", -200);
        var ended = 0;
        a.OnEndEdit.AddListener(_ => ended++);
        Click(0, 200);
        Click(0, -200);
        Assert.True(b.IsFocused);
        Assert.Equal(1, ended);
        // The point lies outside both fields, which reach only 200 units from the centre sideways,
        // so focus goes to nothing.
        Click(300, 600);
        Assert.Null(InputField.Focused);
    }

    /// <summary>
    /// Unfit characters are dropped one by one instead of rejecting the whole input: "-12a3.5"
    /// loses the "a" and the dot. In the last row the emoji needs two UTF-16 units, and "ab" plus
    /// two would exceed the limit of 3, so it is left out whole and not cut in half.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "-12a3.5", "-1235")]
    [InlineData(ContentType.Alphanumeric, 0, "ab c-1", "abc1")]
    [InlineData(ContentType.Standard, 4, "line\nbreak", "line")]
    [InlineData(ContentType.Standard, 3, "ab😀", "ab")]
    public void ContentTypeAndLimit(ContentType type, int limit, string typed, string expected)
    {
        var f = Field("F", 0);
        f.ContentType = type;
        f.CharacterLimit = limit;
        f.Focus();
        Input.TypeText(typed);
        App.Tick(0.016f);
        Assert.Equal(expected, f.text);
    }

    [Fact]
    public void TogglesInAGroupActAsRadioButtons()
    {
        var group = new GameObject("Group", Canvas.Transform).AddComponent<ToggleGroup>();
        var t1 = Box("T1", Canvas.Transform, -200, 0).AddComponent<Toggle>();
        var t2 = Box("T2", Canvas.Transform, 200, 0).AddComponent<Toggle>();
        group.Register(t1); group.Register(t2);
        t1.IsOn = true;
        // The click lands on t2, and the group must turn t1 off by itself.
        Click(200, 0);
        Assert.True(t2.IsOn);
        Assert.False(t1.IsOn);
        Click(200, 0); // switching the only one off is not allowed
        Assert.True(t2.IsOn);
    }

    [Fact]
    public void SliderClampsAndFills()
    {
        var s = Box("S", Canvas.Transform, 0, 0).AddComponent<Slider>();
        s.FillRect = Box("Fill", s.Transform, 0, 0).Transform;
        s.MaxValue = 10; s.WholeNumbers = true;
        // With whole numbers 3.6 rounds to 4, and 99 is cut to the maximum of 10. The fill shows
        // the normalized value through its right anchor, so 0.5 puts AnchorMax.X at 0.5.
        s.Value = 3.6f;
        Assert.Equal(4, s.Value);
        s.Value = 99;
        Assert.Equal(10, s.Value);
        s.NormalizedValue = 0.5f;
        Assert.Equal(0.5f, s.FillRect.AnchorMax.X);
    }

    /// <summary>
    /// Makes a 200 by 200 viewport holding content 600 high, which leaves 400 units to scroll.
    /// </summary>
    private (ScrollRect sr, Transform content) Scroller()
    {
        var view = Box("View", Canvas.Transform, 0, 0, 200, 200);
        view.AddComponent<RectMask>();
        var sr = view.AddComponent<ScrollRect>();
        var content = Box("Content", view.Transform, 0, 0, 200, 600).Transform;
        // The content is anchored to the viewport's top edge with its pivot at its own top, so
        // AnchoredPosition.Y equals the distance scrolled. The width now comes from the anchors,
        // so SizeDelta.X must go back to 0; the 200 set by Box would be added to it.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 600);
        content.AnchoredPosition = Vector2.Zero;
        sr.Content = content; sr.Viewport = view.Transform;
        for (var i = 0; i < 6; i++) Box("Row" + i, content, 0, -50 - i * 100, 200, 100).AddComponent<Button>();
        content.GetChild(0).AnchorMin = content.GetChild(0).AnchorMax = new Vector2(0.5f, 1);
        return (sr, content);
    }

    [Fact]
    public void ScrollRectDragsAndClamps()
    {
        var (sr, content) = Scroller();
        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);
        // The pointer moves up by 100 and the content follows by the full 100, with nothing lost
        // at the start of the drag.
        Drag(0, -50, 0, 50);
        Assert.Equal(100f, content.AnchoredPosition.Y, 2);
        // Three drags of 180 would take the content from 100 to 640, so it must stop at 600 - 200
        // = 400. The four downward drags of 140 add up to 560, more than the way back, and must
        // stop at 0.
        Drag(0, -90, 0, 90);
        Drag(0, -90, 0, 90);
        Drag(0, -90, 0, 90);
        Assert.Equal(400f, content.AnchoredPosition.Y, 2); // the bottom stays at the viewport's bottom
        Assert.Equal(0f, sr.VerticalNormalizedPosition, 3);
        Drag(0, 50, 0, -90);
        Drag(0, 50, 0, -90);
        Drag(0, 50, 0, -90);
        Drag(0, 50, 0, -90);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        // The normalized position is 1 at the top and 0 at the bottom, so 0.5 is half of 400.
        sr.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void TheWheelScrollsTheAreaUnderThePointer()
    {
        var (_, content) = Scroller();
        Input.SetPointer(new Vector2(0, 0), false);
        Input.SetScroll(new Vector2(0, 60));
        App.Tick(0.016f);
        App.Tick(0.016f); // one turn moves once
        Assert.Equal(60f, content.AnchoredPosition.Y, 2);
        // Now the pointer is outside the viewport, so the same wheel turn must leave the content
        // at 60.
        Input.SetPointer(new Vector2(300, 500), false);
        Input.SetScroll(new Vector2(0, 60));
        App.Tick(0.016f);
        Assert.Equal(60f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void DraggingOverAButtonInAScrollAreaScrollsWithoutClicking()
    {
        var (_, content) = Scroller();
        var clicks = 0;
        content.GetChild(1).GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // Moves up by 90 in total, which must show as scrolling and not as a click.
        Drag(0, -50, 0, 40);
        Assert.Equal(0, clicks);
        Assert.Equal(90f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void VerticalLayoutStacksFromTheTopAndFits()
    {
        var list = new GameObject("List", Canvas.Transform);
        list.Transform.SizeDelta = new Vector2(300, 10);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(0, 0, 5, 5);
        layout.Spacing = 10;
        for (var i = 0; i < 3; i++) Box("I" + i, list.Transform, 0, 0, 300, 100);
        var hidden = Box("H", list.Transform, 0, 0, 300, 100);
        hidden.SetActive(false);
        App.Tick(0.016f);
        // Top padding, three rows of 100, two gaps of 10 and bottom padding give 330, replacing
        // the starting height of 10. The inactive fourth row adds neither height nor a gap.
        Assert.Equal(5 + 300 + 20 + 5, list.Transform.Size.Y);
        var top = list.Transform.Rect.YMax;
        // Each row's centre lies half its height (50) below its top edge, and each next row starts
        // 110 lower.
        Assert.Equal(top - 5 - 50, list.Transform.GetChild(0).LocalPosition.Y, 3);
        Assert.Equal(top - 5 - 110 - 50, list.Transform.GetChild(1).LocalPosition.Y, 3);
        Assert.Equal(top - 5 - 220 - 50, list.Transform.GetChild(2).LocalPosition.Y, 3);
    }

    [Fact]
    public void GridLayoutFillsRows()
    {
        var grid = new GameObject("Grid", Canvas.Transform);
        grid.Transform.SizeDelta = new Vector2(330, 10);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 100); g.Spacing = new Vector2(10, 10);
        for (var i = 0; i < 5; i++) new GameObject("C" + i, grid.Transform);
        App.Tick(0.016f);
        // Three cells and two gaps need 320 of the 330 width, and a fourth would need 430. Five
        // cells therefore make two rows, 100 + 10 + 100 = 210 high.
        Assert.Equal(210, grid.Transform.Size.Y);
        var r = grid.Transform.Rect;
        Assert.Equal(new Vector3(r.XMin + 50, r.YMax - 50, 0), grid.Transform.GetChild(0).LocalPosition);
        Assert.Equal(new Vector3(r.XMin + 270, r.YMax - 50, 0), grid.Transform.GetChild(2).LocalPosition);
        // The fourth cell starts the second row: back at the left edge, with its centre at 110 +
        // 50 = 160 below the top.
        Assert.Equal(new Vector3(r.XMin + 50, r.YMax - 160, 0), grid.Transform.GetChild(3).LocalPosition);
    }

    [Fact]
    public void ScreenConversionsRoundTrip()
    {
        // The screen is 1.5 times the design size here. Design point (360, 640), the top right
        // corner, becomes (540 + 360 * 1.5, 960 - 640 * 1.5) = (1080, 0), as screen y runs
        // downwards. The size is static, so the finally block puts it back for later tests.
        Screen.Width = 1080; Screen.Height = 1920;
        try
        {
            var d = Screen.ScreenToDesign(new Vector2(540, 960));
            Assert.Equal(Vector2.Zero, d);
            Assert.Equal(new Vector2(1080, 0), Screen.DesignToScreen(new Vector2(360, 640)));
            var box = Box("B", Canvas.Transform, 100, 0, 100, 100).Transform;
            // The box centre is at (100, 0), so design point (110, 5) is (10, 5) in the box's own
            // space.
            Assert.True(Screen.ScreenPointToLocalPointInRectangle(box, Screen.DesignToScreen(new Vector2(110, 5)), out var local));
            Assert.Equal(10f, local.X, 3);
            Assert.Equal(5f, local.Y, 3);
        }
        finally { Screen.Width = 720; Screen.Height = 1280; }
    }
}
