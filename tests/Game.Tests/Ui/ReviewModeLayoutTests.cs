/*
 * Opens views in a popup environment with a prepared player and inspects which parts are active
 * and where they lie. Start chooses review or normal mode, while Box and Inside turn transforms
 * into world rectangles that can be compared. Tests let some frames or half a second pass after
 * opening a view, so they look at its settled state.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Ui;

/// <summary>Review-mode layouts: nothing spills, no gaps or twin labels, nothing that can only fail or do nothing.</summary>
public class ReviewModeLayoutTests
{
    private static PopupEnv Start(bool audit = true) =>
        PopupEnv.Start(audit: audit, mainPage: true, prepare: ViewFixtures.PreparePlayer, auditTables: true);

    /// <summary>
    /// Taking the minimum and maximum over all four corners gives the enclosing upright rectangle
    /// whatever order the corners come in, also for a rotated or mirrored transform.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(Transform t)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        t.GetWorldCorners(c);
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding: with an outer edge at 100, an inner edge
    /// at 99.6 passes and one at 99.4 fails.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    /// <summary>
    /// Review mode uses fullScroll in FullFrame, normal mode halfScroll in ListFrame. The other
    /// frame must be hidden, or the list could fit its own frame and still be drawn over a second
    /// one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHandbookListStaysInsideTheFrameThatIsShown(bool audit)
    {
        var env = Start(audit);
        env.Ui.ShowUI(HandBookView.ViewName);
        TestLoop.Seconds(0.5f);
        var view = env.View<HandBookView>(HandBookView.ViewName);
        var list = audit ? view.fullScroll! : view.halfScroll!;
        var frame = audit ? view.FullFrame! : view.ListFrame!;
        Assert.True(list.GameObject.ActiveInHierarchy);
        Assert.True(frame.ActiveInHierarchy);
        Assert.False((audit ? view.ListFrame! : view.FullFrame!).ActiveInHierarchy);
        Assert.True(Inside(Box(list.Transform), Box(frame.Transform)), "the list spills out of its frame");
    }

    [Fact]
    public void TheMainPageColumnsCloseUpAndNoTwoEntriesShareALabel()
    {
        var env = Start();
        TestLoop.Frames(2);
        var page = env.Main!;
        Assert.False(page.WithdrawBtn!.GameObject.ActiveInHierarchy);
        Assert.False(page.TreeBtn!.GameObject.ActiveInHierarchy);
        Assert.False(page.WinPhoneBtn!.GameObject.ActiveInHierarchy); // the event does not run in review mode
        // An entry is an active button with a "Label" child; other buttons of the page take no
        // part in the spacing and label rules.
        var entries = page.GameObject.GetComponentsInChildren<Button>(false)
            .Where(b => b.GameObject.ActiveInHierarchy && b.Transform.Find("Label") != null).ToList();
        // The columns sit at x = -300 and x = 300. The limit y > 0 keeps buttons in the lower half
        // out of the spacing test.
        foreach (var side in new[] { -300f, 300f })
        {
            var ys = entries.Where(b => MathF.Abs(b.Transform.LocalPosition.X - side) < 1 && b.Transform.LocalPosition.Y > 0)
                .Select(b => b.Transform.LocalPosition.Y).OrderByDescending(y => y).ToList();
            Assert.NotEmpty(ys);
            // Sorted from top to bottom, neighbours must be 100 apart. A hidden entry whose place
            // is not closed up would show as a step of 200.
            for (var i = 0; i + 1 < ys.Count; i++) Assert.Equal(100f, ys[i] - ys[i + 1], 1);
        }
        var labels = entries.Select(b => b.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value).ToList();
        Assert.Equal(labels.Count, labels.Distinct().Count());
    }

    /// <summary>
    /// The review tables hold no offers, which the Empty assert confirms first, since the hidden
    /// list means nothing otherwise. AchieveTiliBtn must stay, so that the screen is not left
    /// without use.
    /// </summary>
    [Fact]
    public void WithoutOffersTheDailyBenefitsScreenShowsNoEmptyFrameAndNoVideoThatFillsNothing()
    {
        var env = Start();
        env.Ui.ShowUI("ui_withDrawVideo");
        TestLoop.Seconds(0.5f);
        var view = env.View<DailyBenefitsView>("ui_withDrawVideo");
        Assert.Empty(TableManager.GetTable<WithDrawVideoTbl>()!.list);
        Assert.False(view.ListBox!.ActiveInHierarchy);
        Assert.False(view.WatchAdsBtn!.GameObject.ActiveInHierarchy);
        Assert.True(view.AchieveTiliBtn!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// ui_sevengoal is opened first so there is a screen to remain: the refused ui_winPhone must
    /// leave it current and show just the tip.
    /// </summary>
    [Fact]
    public void AWinAPhoneEventThatDoesNotRunShowsItsTipAndNoEmptyScreen()
    {
        var env = Start();
        env.Ui.ShowUI("ui_sevengoal");
        env.Ui.ShowUI("ui_winPhone");
        TestLoop.Frames(3);
        Assert.Equal(LocalizationManager.GetString("win_phoneNotOpen"), TipsView.Instance!.CurrentText);
        Assert.Equal("ui_sevengoal", env.Ui.CurrentUI?.GameObject.Name);
    }

    /// <summary>
    /// Runs in normal mode, where there are offers to list. The right edge of the bar may touch the
    /// left edge of the button but not pass it, and NotEmpty stops the loop from passing with no
    /// rows.
    /// </summary>
    [Fact]
    public void TheDailyBenefitsBarsEndBeforeTheirCashOutButtons()
    {
        var env = Start(audit: false);
        env.Ui.ShowUI("ui_withDrawVideo");
        TestLoop.Seconds(0.5f);
        var view = env.View<DailyBenefitsView>("ui_withDrawVideo");
        Assert.NotEmpty(view.Items);
        foreach (var item in view.Items)
        {
            var bar = Box(item.ProgressSlider!.Transform);
            var button = Box(item.WithDrawBtn!.Transform);
            Assert.True(bar.Max.X <= button.Min.X, $"{item.GameObject.Name}: the bar runs under the button ({bar.Max.X} > {button.Min.X})");
        }
    }
}
