/*
 * Exercises the daily benefits screen: opening it creates one progress record per table row, a
 * watched advert fills the bars, and a full bar can be cashed out until its count runs out. Open
 * starts the environment, swaps in the test's table rows and shows the screen, so the records
 * exist before Fill changes one. Payout tests then press the button or call its handler, and
 * Settle comes before the player's record, the history and the requested ids are checked. The last
 * test covers the screen's free energy button, which has a cool-down and a daily count.
 */
using MergeLane.Engine;
using MergeLane.HostStandIn;
using static MergeLane.Game.Tests.Cashout.CashEnv;

namespace MergeLane.Game.Tests.Cashout;

[Collection("cashout")]
public class DailyBenefitsTests
{
    private static (CashEnv env, DailyBenefitsView view) Open(Action<PlayerData>? prepare = null, StandInSettings? host = null,
        params WithDrawVideoConfig[] rows)
    {
        // BindWeChat is set before prepare runs, so a test can still override it, as the unbound
        // player test does with false.
        var env = Start(p => { p.BindWeChat = true; prepare?.Invoke(p); }, host);
        if (rows.Length > 0)
        {
            // The rows must be in the table before ShowUI, because opening the screen builds its
            // items and records from them. With no rows passed, the loaded table stays as it is.
            var t = TableManager.GetTable<WithDrawVideoTbl>()!;
            t.list.Clear();
            t.list.AddRange(rows);
        }
        env.PayEverything();
        env.Ui.ShowUI(DailyBenefitsView.ViewName);
        TestLoop.Seconds(0.2f);
        return (env, env.View<DailyBenefitsView>(DailyBenefitsView.ViewName));
    }

    private static WithDrawVideoConfig Video(int id, int number, float amount = 0.3f, float min = 0.1f, float max = 0.2f) =>
        new() { id = id, amount = amount, number = number, randomRatioMin = min, randomRatioMax = max };

    /// <summary>
    /// Writes the record directly, without AddProgress or a redraw, so a test that looks at the
    /// button must call updateItemProgress afterwards. First throws if the screen has not yet
    /// created the record.
    /// </summary>
    private static void Fill(CashEnv env, int id, float progress)
    {
        var d = env.Player.WithDrawVideoDataList.First(x => x.Id == id);
        d.Progress = progress;
    }

    [Fact]
    public void OpeningCreatesOneProgressRecordPerEntryOnce()
    {
        var (env, view) = Open(rows: new[] { Video(1, 3), Video(2, 2) });
        using var _ = env;
        Assert.Equal(new[] { (1, 3), (2, 2) }, env.Player.WithDrawVideoDataList.Select(d => (d.Id, d.LeaveCount)));
        Assert.Equal(2, view.Items.Count);
        Assert.Equal(Text("withdrawvideo_showProgressText", "0.3"), view.Items[0].ProgressText!.Value);
        Assert.False(view.Items[0].WithDrawBtn!.Interactable);
        // The second opening must reuse the stored records; appending again would give 4 records
        // for 2 rows.
        env.Ui.CloseUI();
        env.Ui.ShowUI(DailyBenefitsView.ViewName);
        TestLoop.Seconds(0.2f);
        Assert.Equal(2, env.Player.WithDrawVideoDataList.Count);
        Assert.Equal(2, view.Items.Count);
    }

    [Fact]
    public void AnEntryWhoseRecordIsMissingGetsOne()
    {
        // Record 99 has no table row. It is kept but gets no item, and the missing record 1 is
        // appended behind it, hence the order 99, 1.
        var (env, view) = Open(p => p.WithDrawVideoDataList.Add(new WithDrawVideoData { Id = 99, LeaveCount = 1 }),
            rows: new[] { Video(1, 3) });
        using var _ = env;
        Assert.Equal(new[] { 99, 1 }, env.Player.WithDrawVideoDataList.Select(d => d.Id));
        Assert.Same(env.Player.WithDrawVideoDataList[1], view.Items[0].Data);
    }

    [Fact]
    public void AWatchedAdvertFillsEveryBarWithinItsRange()
    {
        // Equal bounds of 0.3 leave the second bar one possible value, so it can be compared
        // exactly, while the first is only checked against its range.
        var (env, view) = Open(rows: new[] { Video(1, 3, min: 0.1f, max: 0.2f), Video(2, 1, min: 0.3f, max: 0.3f) });
        using var _ = env;
        view.WatchAdsBtn!.SimulateClick();
        env.Settle();
        var list = env.Player.WithDrawVideoDataList;
        Assert.InRange(list[0].Progress, 0.1f, 0.2f);
        Assert.Equal(0.3f, list[1].Progress);
        Assert.Equal(list[0].Progress, view.Items[0].ProgressSlider!.Value);
        Assert.Equal(TipsPageText(), Text("withdrawvideo_showtip"));
    }

    private static string TipsPageText() =>
        ((TipsPage)UIManager.Instance!.GetView("ui_tipsView")!).DesLabel!.Value;

    [Fact]
    public void CashOutsRequestRunningIdsAndFinishTheEntry()
    {
        var (env, view) = Open(p => p.Money = 777, rows: new[] { Video(3, 2, amount: 0.5f) });
        using var _ = env;
        var item = view.Items[0];
        // 1.2 is more than a full bar. The payout sets progress back to 0 rather than 0.2, so the
        // excess is not carried over.
        Fill(env, 3, 1.2f);
        item.updateItemProgress(item.Data!);
        Assert.True(item.WithDrawBtn!.Interactable);
        item.WithDrawBtn.SimulateClick();
        env.Settle();
        Assert.Equal((1, 0f, false), (item.Data!.LeaveCount, item.Data.Progress, item.Data.Finished));
        Fill(env, 3, 1f);
        item.updateItemProgress(item.Data);
        item.WithDrawBtn.SimulateClick();
        env.Settle();
        // The use part of the id starts at 1 and rises with each payout: LeaveCount 2 gives use 1,
        // LeaveCount 1 gives use 2.
        Assert.Equal(new[] { PayoutId.Make(PayoutKind.Video, 3, 1), PayoutId.Make(PayoutKind.Video, 3, 2) }, env.WithdrawIds());
        Assert.True(item.Data.Finished);
        Assert.True(Shown(item.RewardedMark));
        Assert.False(Shown(item.WithDrawBtn));
        // A video payout does not draw on the player's Money.
        Assert.Equal(777, env.Player.Money);
        var history = env.Player.WithDrawData.RedPocketRecordList;
        Assert.Equal(new[] { (0.5f, 14), (0.5f, 14) }, history.Select(r => (r.Rmb, r.RedPocketType)));
        // a finished entry takes no more progress
        item.Data.AddProgress(2f);
        Assert.Equal(0f, item.Data.Progress);
    }

    [Fact]
    public void ABarThatIsNotFullRequestsNothing()
    {
        var (env, view) = Open(rows: new[] { Video(1, 3) });
        using var _ = env;
        Fill(env, 1, 0.99f);
        // The handler is called directly, so its own check of the bar is tested and not just the
        // button's disabled state.
        view.Items[0].withDrawBtnClickAction();
        env.Settle();
        Assert.Empty(env.WithdrawIds());
        // Zero calls show that the attempt ends before the host is asked for its verdict.
        Assert.Equal(0, env.HostCalls(HostMethods.GetWithDrawCheatStatus));
    }

    /// <summary>
    /// Each case fails at a different step: the host's verdict is code 2, the withdrawal reply says
    /// success false, or the withdrawal request is marked broken.
    /// </summary>
    [Theory]
    [InlineData("verdict")]
    [InlineData("refused")]
    [InlineData("broken")]
    public void AFailedCashOutKeepsTheBarFullAndRecordsNoPayout(string how)
    {
        var (env, view) = Open(host: new StandInSettings { WithDrawCheatCode = how == "verdict" ? 2 : 0 }, rows: new[] { Video(1, 3) });
        using var _ = env;
        if (how == "refused") env.Replies[NetWork.Withdraw] = _ => "{\"success\":false,\"adCoin\":0,\"adCount\":0}";
        if (how == "broken") env.Broken.Add(NetWork.Withdraw);
        Fill(env, 1, 1.1f);
        var item = view.Items[0];
        item.updateItemProgress(item.Data!);
        item.withDrawBtnClickAction();
        env.Settle();
        // Nothing is used up on failure: progress stays at exactly 1.1, not cut to 1, and all 3
        // cash-outs remain, so the player can press again.
        Assert.Equal((3, 1.1f, false), (item.Data!.LeaveCount, item.Data.Progress, item.Data.Finished));
        Assert.Empty(env.Player.WithDrawData.RedPocketRecordList);
        Assert.True(item.WithDrawBtn!.Interactable);
        Assert.NotEqual(Text("withdraw_success"), Tip);
    }

    [Fact]
    public void AnUnboundPlayerIsBoundBeforeACashOut()
    {
        var (env, view) = Open(p => p.BindWeChat = false, rows: new[] { Video(1, 3) });
        using var _ = env;
        Fill(env, 1, 1f);
        view.Items[0].withDrawBtnClickAction();
        env.Settle();
        // The first press only binds. No withdrawal is requested and the count stays at 3, so
        // cashing out takes another press.
        Assert.True(env.Player.BindWeChat);
        Assert.Empty(env.WithdrawIds());
        Assert.Equal(3, view.Items[0].Data!.LeaveCount);
    }

    [Fact]
    public void FreeEnergyHasACoolDownAndADailyCount()
    {
        var (env, view) = Open(p => { p.TodayEnergyCount = 1; p.Energy = 10; p.DailyFLBtnCountDown = 0; });
        using var _ = env;
        view.AchieveTiliBtn!.SimulateClick();
        // Checked without Settle, so the grant happens within the click: energy goes from 10 to 11
        // and the day's count from 1 to 0.
        Assert.Equal((11, 0), (env.Player.Energy, env.Player.TodayEnergyCount));
        Assert.Equal(Text("withdrawvideo_rewardenergy"), Tip);
        Assert.False(view.AchieveTiliBtn.Interactable);
        Assert.Equal(30f, env.Player.DailyFLBtnCountDown);
        // The button is disabled now, so the handler is called directly. The count is also 0, yet
        // the cool-down tip appears, so the cool-down is tested first.
        view.achieveTiliBtnClickAction();
        Assert.Equal(Text("withdrawvideo_cd", 30), Tip);
        env.Player.DailyFLBtnCountDown = 0;
        // Overwriting the tip lets the last assertion show that a press with no count left adds no
        // energy and shows no message.
        TipsView.Show("");
        view.achieveTiliBtnClickAction();
        Assert.Equal(11, env.Player.Energy);
        Assert.Equal("", Tip);
    }
}
