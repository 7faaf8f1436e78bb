/*
 * Drives the withdrawal view the way a player does and checks what it shows, what it sends and
 * what it books. Open prepares a bound and well-off player, installs the rows and shows the view;
 * Press clicks the button and waits until the payout and the advert pause are over. A press has to
 * pass the selection, binding and rule checks before the advert plays, and then the host's verdict
 * before the server is asked. Money, uses and history change after a confirmed payout, and the
 * view is compared with the player's data afterwards.
 */
using MergeLane.Engine;
using MergeLane.HostStandIn;
using static MergeLane.Game.Tests.Cashout.CashEnv;

namespace MergeLane.Game.Tests.Cashout;

[Collection("cashout")]
public class WithDrawViewTests
{
    /// <summary>
    /// Returns the environment together with the view, so each test has to dispose the environment
    /// itself.
    /// </summary>
    private static (CashEnv env, WithDrawView view) Open(Action<PlayerData>? prepare = null, StandInSettings? host = null, params WithDrawConfig[] rows)
    {
        var env = Start(p =>
        {
            p.BindWeChat = true; p.Money = 1_000_000; p.AdCoin = 1000; p.Yuanbao = 100_000; p.TotalADCount = 500; p.PlayerLevel = 40;
            // Runs after the defaults, so a test can override any of them, for instance with an
            // empty balance or an unbound player.
            prepare?.Invoke(p);
        }, host);
        if (rows.Length > 0) WithDrawRows(rows);
        // The server's counters equal the player's defaults, because a payout reply overwrites
        // AdCoin and TotalADCount. A test with other values has to register its own reply.
        env.PayEverything(adCoin: 1000, adCount: 500);
        // Shown last, since the view fills its texts and picks an entry from the player and the
        // rows when it opens.
        env.Ui.ShowUI(WithDrawView.ViewName);
        return (env, env.View<WithDrawView>(WithDrawView.ViewName));
    }

    /// <summary>
    /// Makes two successive calls count as two separate presses. Tests that expect an immediate
    /// refusal, or two clicks in one frame, click the button directly instead.
    /// </summary>
    private static void Press(CashEnv env, WithDrawView view)
    {
        view.WithDrawBtn!.SimulateClick();
        env.Settle();
        TestLoop.Seconds(3.5f); // the advert cool-down
    }

    [Fact]
    public void BalancesShowUnitsAndYuanWithTwoDecimals()
    {
        // 123456 units are 12.3456 yuan, rounded to 12.35, and 5 units are 0.0005 yuan, shown as
        // 0.00.
        var (env, view) = Open(p => { p.Money = 123456; p.Yuanbao = 5; });
        using var _ = env;
        Assert.Equal("123456", view.MoneyText!.Value);
        Assert.Equal(Text("redpocket_to_rmb_tex", "12.35"), view.MoneyValueText!.Value);
        Assert.Equal("5", view.YuanbaoText!.Value);
        Assert.Equal(Text("redpocket_to_rmb_tex", "0.00"), view.YuanbaoValueText!.Value);
    }

    [Fact]
    public void AtMostSixAmountsOfEachKindAndNoOtherKinds()
    {
        // Seven cash rows exceed the limit of six by one, and the row of kind 3 belongs to neither
        // list, so both must be left out.
        var rows = Enumerable.Range(1, 7).Select(i => Row(i)).Concat(new[] { Row(50, drawType: 3), Row(201, count: -1, drawType: 2) }).ToArray();
        var (env, view) = Open(rows: rows);
        using var _ = env;
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, view.CashContent!.Children().Select(Id));
        Assert.Equal(new[] { 201 }, view.YuanbaoContent!.Children().Select(Id));
        // Six cash entries and one advert-coin entry, with the cash entries first; the last toggle
        // is therefore 201, whose missing limit is shown through its own text with -1.
        Assert.Equal(7, view.Toggles.Count);
        Assert.Equal(1, view.GetCurSelect());
        Assert.Equal(Text("withdraw_left", 1), view.Toggles[0].LeftText!.Value);
        Assert.Equal(Text("withdraw_left1", -1), view.Toggles[^1].LeftText!.Value);
    }

    private static int Id(Transform t) => t.GetComponent<WithDrawToggle>()!.GetId();

    [Fact]
    public void TheFirstSelectableEntryIsSelectedAndExhaustedOnesAreGrey()
    {
        // Entry 1 is used up by one use and 101 by two, so 102 is the first entry that can still
        // be taken.
        var (env, view) = Open(p => p.WithDrawData.WithDrawList.AddRange(new[] { 1, 101, 101 }),
            rows: new[] { Row(1), Row(101, count: 2, needCoin: "0,0"), Row(102, count: 3, needCoin: "0,0,0") });
        using var _ = env;
        Assert.Equal(102, view.GetCurSelect());
        var first = view.Toggles[0];
        Assert.False(first.CanClick);
        Assert.True(first.Amount!.Gray);
        Assert.Equal(Text("withdraw_left", 0), view.Toggles[1].LeftText!.Value);
        Assert.Equal(CashUi.SelectedGreen, view.Toggles[2].Amount!.Color);
        Assert.Equal(CashUi.UnselectedRed, view.Toggles[1].Amount!.Color);
        // A click on a used-up entry must not move the selection away from 102.
        first.Btn!.SimulateClick();
        Assert.Equal(102, view.GetCurSelect());
    }

    [Fact]
    public void WithEverythingTakenNothingIsSelectedAndWithdrawAsksForAChoice()
    {
        var (env, view) = Open(p => p.WithDrawData.WithDrawList.AddRange(new[] { 1, 2 }), rows: new[] { Row(1), Row(2) });
        using var _ = env;
        // 0 stands for no selection, and the button then stops at a tip before any advert.
        Assert.Equal(0, view.GetCurSelect());
        view.WithDrawBtn!.SimulateClick();
        Assert.Equal(Text("choose_money"), Tip);
        Assert.Equal(0, env.HostCalls(HostMethods.PlayVideoAd));
    }

    [Fact]
    public void SelectingPastAnOpenRepeatableEntryIsRefused()
    {
        var (env, view) = Open(rows: new[] { Row(101, count: 2, needCoin: "0,0"), Row(102) });
        using var _ = env;
        // Entry 101 has both uses left, so 102 is not open yet; the refusal must leave the old
        // selection in place.
        view.Switch(102);
        Assert.Equal(Text("withdraw_needPrior"), Tip);
        Assert.Equal(101, view.GetCurSelect());
    }

    [Fact]
    public void SelectingACashEntryShowsItsAdvertProgress()
    {
        // The bar reads videoNum, 4 of 8, and not TotalADCount, which Open sets to 500. The level
        // condition beside it plays no part in the bar.
        var (env, view) = Open(p => p.videoNum = 4, rows: new[] { Row(1, limitType: "1,2", limitCount: "8,1") });
        using var _ = env;
        Assert.Equal("4/8", view.AdProgressText!.Value);
        Assert.Equal(0.5f, view.AdSlider!.Value);
    }

    [Fact]
    public void AnEntryWithoutAnAdvertConditionShowsNoZeroOverZeroBar()
    {
        var (env, view) = Open(rows: new[] { Row(1), Row(2, limitType: "1", limitCount: "8") });
        using var _ = env;
        Assert.Equal(Text("withdraw_no_condition"), view.AdProgressText!.Value);
        Assert.Equal(1f, view.AdSlider!.Value);
        Assert.Equal("", view.CostText!.Value); // no advert-coin entry: no cost to show
        // Using up entry 1 makes entry 2 the next choice, but the view does not follow the list by
        // itself, hence the InitView call.
        env.Player.WithDrawData.WithDrawList.Add(1);
        view.InitView();
        Assert.Equal("0/8", view.AdProgressText.Value);
        // Hidden texts may hold old values, so just those active in the hierarchy are looked at.
        Assert.DoesNotContain(view.GetComponentsInChildren<MergeLane.Engine.UI.Text>(true), t => t.GameObject.ActiveInHierarchy && t.Value == "0/0");
    }

    [Fact]
    public void TheFooterLineSitsInsideThePanelBelowTheButton()
    {
        var (env, view) = Open();
        using var _ = env;
        var panel = view.WithDrawBtn!.Transform.Parent!;
        var footer = panel.Find("RuleText")!;
        var button = view.WithDrawBtn.Transform;
        // Positions are measured from the panel's centre with y pointing up, and an element's own
        // position is its middle, so half the height leads to either edge.
        float Bottom(Transform t) => t.AnchoredPosition.Y - t.SizeDelta.Y / 2;
        float Top(Transform t) => t.AnchoredPosition.Y + t.SizeDelta.Y / 2;
        // the panel's frame is about 25 units thick: a line reaching into it is cut off
        Assert.True(Bottom(footer) >= -panel.SizeDelta.Y / 2 + 28, $"footer bottom {Bottom(footer)}, panel bottom {-panel.SizeDelta.Y / 2}");
        Assert.True(Top(footer) <= Bottom(button), $"footer top {Top(footer)}, button bottom {Bottom(button)}");
    }

    [Fact]
    public void AConfirmedCashWithdrawalDeductsMoneyButNotAdvertCoins()
    {
        // 0.3 yuan cost 3000 units, which takes Money from 20000 to 17000. The 30 advert coins
        // meet the requirement exactly but are not taken by the client.
        var (env, view) = Open(p => { p.Money = 20_000; p.AdCoin = 30; }, rows: new[] { Row(1, amount: 0.3f, needCoin: "30") });
        using var _ = env;
        // Replaces the counters registered by Open; with its 1000 the reply would overwrite the
        // player's 30 coins and hide whether they were deducted.
        env.PayEverything(adCoin: 30, adCount: 500);
        Press(env, view);
        Assert.Equal(new[] { PayoutId.Make(PayoutKind.Cash, 1, 0) }, env.WithdrawIds());
        Assert.Equal(17_000, env.Player.Money);
        Assert.Empty(env.Player.WithDrawData.PendingPayouts);
        Assert.Equal((0.3f, (int)EGetMoneyType.WithDraw),
            (env.Player.WithDrawData.RedPocketRecordList[^1].Rmb, env.Player.WithDrawData.RedPocketRecordList[^1].RedPocketType));
        Assert.Equal(30, env.Player.AdCoin);
        Assert.Equal(new[] { 1 }, env.Player.WithDrawData.WithDrawList);
        Assert.Equal("17000", view.MoneyText!.Value);
        Assert.Equal(Text("withdraw_success"), Tip);
        // booked and saved
        var stored = DataManager.Instance!.decrypt(Services.Settings.GetString(DataManager.PlayerKey));
        Assert.Contains("\"Money\":17000", stored);
        // a second press finds the entry taken
        view.WithDrawBtn!.SimulateClick();
        Assert.Equal(Text("choose_money"), Tip);
    }

    [Fact]
    public void RepeatedUsesOfAnEntryRequestRunningIds()
    {
        // The three uses cost nothing, so two presses in a row are stopped by neither coins nor
        // count.
        var (env, view) = Open(rows: new[] { Row(105, count: 3, needCoin: "0,0,0") });
        using var _ = env;
        Press(env, view);
        Press(env, view);
        // The two ids differ in their last digit, the zero-based use. Without it the second payout
        // would carry the id of the first. They are written out here so that a changed id format
        // is noticed.
        Assert.Equal(new[] { "100000001050", "100000001051" }, env.WithdrawIds());
        Assert.Equal(new[] { 105, 105 }, env.Player.WithDrawData.WithDrawList);
        Assert.Equal(Text("withdraw_left", 1), view.Toggles[0].LeftText!.Value);
    }

    [Fact]
    public void AdvertCoinMoneyIsSpentAndLimitedPerDay()
    {
        // The entry itself has no limit, so the refusal of the second click can come only from the
        // daily count. The price of 3000 is taken from Yuanbao, while Money stays at 0.
        var (env, view) = Open(p => { p.Yuanbao = 10_000; p.Money = 0; }, rows: new[] { Row(201, amount: 0.3f, count: -1, needCoin: "3000", drawType: 2) });
        using var _ = env;
        Assert.Equal("10000/3000", view.CostText!.Value);
        Press(env, view);
        Assert.Equal(7_000, env.Player.Yuanbao);
        Assert.Equal(1, env.Player.DailyDrawCount);
        Assert.Equal(0, env.Player.Money);
        // The count is remembered because the first press has already played adverts; the refused
        // click must not add another.
        var adverts = env.HostCalls(HostMethods.PlayVideoAd);
        view.WithDrawBtn!.SimulateClick();
        Assert.Equal(Text("withdraw_maxcount"), Tip);
        Assert.Equal(adverts, env.HostCalls(HostMethods.PlayVideoAd));
        Assert.Single(env.WithdrawIds());
    }

    [Fact]
    public void AnEntryWithoutFlagPlaysTheAdvertAndThenDoesNothing()
    {
        // Without the flag the press still plays the advert, but no verdict is asked for, nothing
        // is sent and the use is not counted.
        var (env, view) = Open(rows: new[] { Row(1, flag: false) });
        using var _ = env;
        var money = env.Player.Money;
        Press(env, view);
        Assert.Equal(1, env.HostCalls(HostMethods.PlayVideoAd));
        Assert.Equal(0, env.HostCalls(HostMethods.GetWithDrawCheatStatus));
        Assert.Empty(env.WithdrawIds());
        Assert.Equal(money, env.Player.Money);
        Assert.Empty(env.Player.WithDrawData.WithDrawList);
    }

    [Theory]
    [InlineData("verdict")]
    [InlineData("refused")]
    [InlineData("broken")]
    public void AFailedPayoutBooksNothingAndMayBeTriedAgain(string how)
    {
        // A cash entry and an advert-coin entry are both tried, so the test covers both balances
        // as well as the daily count.
        var (env, view) = Open(host: new StandInSettings { WithDrawCheatCode = how == "verdict" ? 3 : 0 },
            rows: new[] { Row(1, amount: 1f), Row(201, count: -1, needCoin: "100", drawType: 2) });
        using var _ = env;
        if (how == "refused") env.Replies[NetWork.Withdraw] = _ => "{\"success\":false,\"adCoin\":1000,\"adCount\":500}";
        if (how == "broken") env.Broken.Add(NetWork.Withdraw);
        var (money, yuanbao) = (env.Player.Money, env.Player.Yuanbao);
        Press(env, view);
        view.Switch(201);
        Press(env, view);
        Assert.Equal((money, yuanbao), (env.Player.Money, env.Player.Yuanbao));
        Assert.Empty(env.Player.WithDrawData.WithDrawList);
        Assert.Equal(0, env.Player.DailyDrawCount);
        // a refusal is known to book nothing; after a failed request the server may have paid: the payout stays
        // pending (and the second press asks for it again instead of starting another)
        Assert.Equal(Text(how switch { "verdict" => "withdraw_failcode", "refused" => "withdraw_fail", _ => "withdraw_fail_network" }), Tip);
        Assert.Equal(how == "broken" ? 1 : 0, env.Player.WithDrawData.PendingPayouts.Count);
        // A blocked verdict sends no id and a refusal sends one for each entry. After a broken
        // request the second press repeats the pending id, so one distinct id remains.
        Assert.Equal(how == "verdict" ? 0 : how == "refused" ? 2 : 1, env.WithdrawIds().Distinct().Count());
        Assert.False(Mask.Instance!.IsShown);
    }

    [Fact]
    public void AnUnboundPlayerIsBoundFirstAndPressesAgain()
    {
        var (env, view) = Open(p => p.BindWeChat = false, rows: new[] { Row(1) });
        using var _ = env;
        // This press is spent on the binding alone: no advert and no payout follow, and the player
        // has to press again.
        Press(env, view);
        Assert.Equal(0, env.HostCalls(HostMethods.PlayVideoAd));
        Assert.True(env.Player.BindWeChat);
        Assert.Empty(env.WithdrawIds());
        Press(env, view);
        Assert.Equal(new[] { PayoutId.Make(PayoutKind.Cash, 1, 0) }, env.WithdrawIds());
    }

    [Fact]
    public void ARefusedCheckPlaysNoAdvert()
    {
        var (env, view) = Open(p => p.Money = 0, rows: new[] { Row(1, amount: 1f) });
        using var _ = env;
        Press(env, view);
        Assert.Equal(Text("not_sufficient_funds"), Tip);
        Assert.Equal(0, env.HostCalls(HostMethods.PlayVideoAd));
    }

    [Fact]
    public void TwoPressesInOneFrameAskForOneAdvertAndOnePayout()
    {
        // Five free uses are available, so a second payout would be allowed by the rules; that
        // just one happens is due to the view's handling of the second click.
        var (env, view) = Open(rows: new[] { Row(101, count: 5, needCoin: "0,0,0,0,0") });
        using var _ = env;
        // Both clicks come before any frame runs, which Press would not allow because it settles
        // in between.
        view.WithDrawBtn!.SimulateClick();
        view.WithDrawBtn.SimulateClick();
        env.Settle();
        Assert.Equal(1, env.HostCalls(HostMethods.PlayVideoAd));
        Assert.Equal(new[] { PayoutId.Make(PayoutKind.Cash, 101, 0) }, env.WithdrawIds());
        Assert.Equal(new[] { 101 }, env.Player.WithDrawData.WithDrawList);
    }

    [Fact]
    public void TheHistoryListsNewestFirst()
    {
        var (env, view) = Open(p =>
        {
            // The records are added oldest first and the panel must reverse them, so the 0.3 yuan
            // added last appears at the top.
            p.WithDrawData.AddRedPocketRecord(500, 3);
            p.WithDrawData.AddRedPocketRecord(0.3f, 14);
        });
        using var _ = env;
        view.RecordBtn!.SimulateClick();
        var items = view.RecordPanel!.Items;
        Assert.Equal(2, items.Count);
        Assert.Equal(Text("money_rule", "0.3"), items[0].MoneyText!.Value);
        Assert.Equal(Text("qrmb_10", "500"), items[1].MoneyText!.Value);
        Assert.False(Shown(view.RecordPanel.EmptyText));
        view.RecordPanel.CloseBtn!.SimulateClick();
        Assert.False(view.RecordPanel.GameObject.ActiveSelf);
    }
}

internal static class TransformChildren
{
    /// <summary>
    /// Gives the children in their order in the hierarchy and leaves out inactive and destroyed
    /// ones, which may still be attached to the parent. The sequence is lazy: children are read
    /// while the caller enumerates, so it must not add or remove any in the meantime.
    /// </summary>
    public static IEnumerable<Transform> Children(this Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.ActiveSelf && !c.GameObject.IsDestroyed) yield return c;
        }
    }
}
