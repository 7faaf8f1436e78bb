/*
 * Presses Esc on the real main scene and checks which view is on top afterwards. Every press goes
 * through Escape, which lets a second pass so that the close has run before the test looks. One
 * test walks the list of view names from an empty page, the other stacks two views and peels them
 * off.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Acceptance;

/// <summary>Esc, the desktop's back key, on the real main scene.</summary>
[Collection("platform")]
public class BackKeyTests
{
    private static void Escape()
    {
        Input.PressKey(Key.Escape);
        TestLoop.Seconds(1f);
    }

    [Fact]
    public void EscapeClosesEveryViewAndDoesNothingOnTheMainPage()
    {
        var env = PopupEnv.StartMainScene(p => p.InGuide = false); // the tutorial's blocker takes every input
        env.Ui.ReturnHome();
        TestLoop.Frames(1);
        using (var log = new LogCapture())
        {
            Escape();
            Assert.Null(env.Ui.CurrentUI);
            Assert.False(log.Has("back key"), "Esc on the main page clicked something");
        }

        // Names are gathered instead of asserted in the loop, so one run reports every view that
        // stayed open.
        var open = new List<string>();
        foreach (var name in ViewServicesTests.ViewNames)
        {
            env.Ui.ShowUI(name, PopupEnv.OpenArgs(name));
            TestLoop.Seconds(4f); // close buttons held back by a feed advert come out
            Escape();
            if (env.Ui.CurrentUI?.Name == name) open.Add(name);
            // Clears a view or mask left behind, so one failure does not spoil the next name.
            env.Ui.ReturnHome();
            Mask.Instance?.HideMask();
            TestLoop.Frames(1);
        }
        Assert.True(open.Count == 0, "Esc left open: " + string.Join(", ", open));
    }

    [Fact]
    public void EscapeClosesOnlyTheTopViewAndTheOneBelowReturns()
    {
        var env = PopupEnv.StartMainScene(p => p.InGuide = false); // the tutorial's blocker takes every input
        env.Ui.ShowUI("ui_task");
        TestLoop.Seconds(1f);
        env.Ui.ShowUI("ui_tipsView", "hello");
        TestLoop.Seconds(4f);
        Escape();
        Assert.Equal("ui_task", env.Ui.CurrentUI?.Name);
        Escape();
        Assert.Null(env.Ui.CurrentUI);
    }
}
