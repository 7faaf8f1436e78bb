/*
 * Checks the rules that decide whether a row of the withdrawal table may be taken, mostly through
 * WithDrawData.CheckWithDrawIsValid, without sending a payout. A test prepares a player, installs
 * rows with WithDrawRows, records earlier uses with Took and reads the verdict with Check.
 * WithDrawList is the shared key to the rules: it holds one id per use, and the number of earlier
 * uses selects the cost and the condition group for the next one. The helpers behind the check,
 * for costs, conditions, money units and video progress, are also tested directly. The player,
 * tables and tip belong to the running environment, so each test sets up its own.
 */
using MergeLane.Engine;
using static MergeLane.Game.Tests.Cashout.CashEnv;

namespace MergeLane.Game.Tests.Cashout;

[Collection("cashout")]
public class WithDrawRulesTests
{
    /// <summary>A player who meets every balance: money, coins and advert-coin money.</summary>
    private static CashEnv Rich(params WithDrawConfig[] rows)
    {
        var env = Start(p =>
        {
            // The balances lie far above what the rows ask for, so a refusal in a test that uses
            // Rich comes from order, use count or the row's own text, not from a poor player.
            p.Money = 10_000_000; p.AdCoin = 100_000; p.Yuanbao = 10_000_000; p.TotalADCount = 1000; p.PlayerLevel = 50;
        });
        WithDrawRows(rows);
        return env;
    }

    /// <summary>
    /// Returns "ok" or the text of the tip that explains the refusal. The tip is cleared first, so
    /// a refusal without a tip gives an empty string instead of the text of an earlier check.
    /// </summary>
    private static string Check(CashEnv env, int id)
    {
        var cfg = TableManager.GetTable<WithDrawTbl>()!.GetDrawItemById(id)!;
        TipsView.Show("");
        var ok = env.Player.WithDrawData.CheckWithDrawIsValid(cfg, env.Player, true);
        return ok ? "ok" : Tip;
    }

    /// <summary>
    /// Every listed id is one use, so passing 101 twice records two uses of entry 101.
    /// </summary>
    private static void Took(CashEnv env, params int[] ids) => env.Player.WithDrawData.WithDrawList.AddRange(ids);

    [Fact]
    public void Entry100IsSingleUseAndOutsideEveryOrder()
    {
        using var env = Rich(Row(1), Row(100), Row(101, count: 2, needCoin: "0,0"));
        Assert.Equal("ok", Check(env, 100));  // nothing before it was taken
        Took(env, 100);
        Assert.Equal(Text("withdraw_haveDone"), Check(env, 100));
        Assert.Equal("ok", Check(env, 1));    // 100 is nobody's predecessor
        // Entry 101 is open although 1 has not been taken: the entries from 1 and those from 101
        // are ordered separately.
        Assert.Equal("ok", Check(env, 101));
    }

    /// <summary>
    /// An entry opens when the one before it in its range is used up, or used once if it has no
    /// limit. A single-use entry that was taken reports haveDone, while one with several uses
    /// reports haveNoCount.
    /// </summary>
    [Theory]
    // taken so far, entry asked for, outcome
    [InlineData("", 1, "ok")]
    [InlineData("", 2, "withdraw_needPrior")]
    [InlineData("1", 2, "ok")]
    [InlineData("1", 3, "withdraw_needPrior")]
    [InlineData("", 101, "ok")]
    [InlineData("101", 102, "withdraw_needPrior")]       // 101 needs its two uses first
    [InlineData("101,101", 102, "ok")]
    [InlineData("101,101", 103, "withdraw_needPrior")]   // 102 (no limit) needs one use
    [InlineData("101,101,102", 103, "ok")]
    [InlineData("101,101", 101, "withdraw_haveNoCount")]
    [InlineData("1", 1, "withdraw_haveDone")]
    public void EntriesOfOneRangeAreTakenInAscendingOrder(string taken, int id, string expected)
    {
        using var env = Rich(Row(1), Row(2), Row(3), Row(101, count: 2, needCoin: "0,0"), Row(102, count: -1, needCoin: "0"), Row(103));
        // Splitting an empty string gives one empty part, which int.Parse would reject, so the
        // case without earlier uses is skipped.
        if (taken.Length > 0) Took(env, taken.Split(',').Select(int.Parse).ToArray());
        Assert.Equal(expected == "ok" ? "ok" : Text(expected), Check(env, id));
    }

    [Fact]
    public void AnEntryWithoutLimitNeverRunsOutAndReadsOneCost()
    {
        using var env = Rich(Row(150, count: -1, needCoin: "25"));
        Took(env, Enumerable.Repeat(150, 40).ToArray());
        Assert.Equal("ok", Check(env, 150));
        var cfg = TableManager.GetTable<WithDrawTbl>()!.GetDrawItemById(150)!;
        // The cost list has one item, yet use index 40 still reads 25: an entry without a limit
        // does not index its list by use.
        Assert.Equal(25, WithDrawTbl.GetCostAdCoin(cfg, 40));
    }

    /// <summary>
    /// The use count is the zero-based index into the list: with no earlier use the first item, 10,
    /// applies, and after two uses the third, 30.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, 30)]
    public void ACountedEntryCostsItsListItemForTheUse(int uses, int cost)
    {
        var cfg = Row(101, count: 3, needCoin: "10,20,30");
        Assert.Equal(cost, WithDrawTbl.GetCostAdCoin(cfg, uses));
    }

    [Fact]
    public void AMissingOrUnreadableCostRefusesInsteadOfBeingFree()
    {
        // Entry 101 allows three uses but lists one cost, so after one use index 1 has no item;
        // entry 1 has a cost that is not a number. Reading either as 0 would hand out money for no
        // coins.
        using var env = Rich(Row(101, count: 3, needCoin: "10"), Row(1, needCoin: "ten"));
        using var log = new LogCapture();
        Took(env, 101);
        Assert.Equal(Text("withdraw_adCoinNotEnough"), Check(env, 101));
        Assert.Equal(Text("withdraw_adCoinNotEnough"), Check(env, 1));
        // The log counts from one: one earlier use makes this withdrawal 2.
        Assert.True(log.Has("no coin cost for withdrawal 2"));
        Assert.True(log.Has("coin cost is not an integer"));
    }

    [Fact]
    public void ConditionGroupsFollowTheUseCount()
    {
        // The star separates the groups of successive uses and the comma the conditions inside a
        // group; kinds and values are paired by position. The second use thus needs kind 1 at 20
        // and kind 3 at 50000.
        var cfg = Row(101, count: 2, limitType: "1,2*1,3", limitCount: "5,10*20,50000");
        Assert.Equal(new[] { (1, 5), (2, 10) }, WithDrawTbl.TaskDic(cfg, 0).Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(new[] { (1, 20), (3, 50000) }, WithDrawTbl.TaskDic(cfg, 1).Select(kv => (kv.Key, kv.Value)));
        // Both "0" and an empty text mean that there is no condition, and neither counts as an
        // error.
        Assert.Empty(WithDrawTbl.TaskDic(Row(1, limitType: "0", limitCount: "0"), 0));
        Assert.Empty(WithDrawTbl.TaskDic(Row(1, limitType: "", limitCount: ""), 0));
        // a repeated kind keeps the later value, in the place of its first insertion
        Assert.Equal(new[] { (1, 9), (2, 3) }, WithDrawTbl.TaskDic(Row(1, limitType: "1,2,1", limitCount: "4,3,9"), 0).Select(kv => (kv.Key, kv.Value)));
    }

    [Theory]
    // adverts, level, money -> first unmet condition
    [InlineData(4, 10, 0L, 1, "4#5")]
    [InlineData(5, 9, 0L, 2, "9#10")]
    [InlineData(5, 10, 0L, -1, "")]
    [InlineData(5, 99, 0L, -1, "")]
    public void TheFirstUnmetConditionIsReportedAsCurrentAndRequired(int ads, int level, long money, int kind, string text)
    {
        using var env = Start(p => { p.TotalADCount = ads; p.PlayerLevel = level; p.Money = money; });
        var cfg = Row(1, limitType: "1,2", limitCount: "5,10");
        // The text is the current value, a hash and the required value. Kind -1 with an empty text
        // means that every condition is met, and reaching the required value exactly is enough.
        Assert.Equal((kind, text), env.Player.WithDrawData.WithDrawTaskRecord(cfg, env.Player, 0));
    }

    [Fact]
    public void LevelIsCappedAtMaxLvAndMoneyIsComparedInFull()
    {
        // Three billion does not fit a 32-bit integer; narrowed to one it would become -1294967296
        // and fail the 50000 condition below.
        using var env = Start(p => { p.PlayerLevel = 90; p.Money = 3_000_000_000L; });
        SetConfig("MaxLv", "60");
        var level = Row(1, limitType: "2", limitCount: "70");
        // Level 90 counts as 60 because of MaxLv, so a condition of level 70 cannot be met and the
        // capped value is what gets reported.
        Assert.Equal((2, "60#70"), env.Player.WithDrawData.WithDrawTaskRecord(level, env.Player, 0));
        var money = Row(1, limitType: "3", limitCount: "50000");
        Assert.Equal((-1, ""), env.Player.WithDrawData.WithDrawTaskRecord(money, env.Player, 0));
        env.Player.Money = 49_999;
        Assert.Equal((3, "49999#50000"), env.Player.WithDrawData.WithDrawTaskRecord(money, env.Player, 0));
    }

    /// <summary>
    /// The advert text takes the missing, current and required counts: 10 - 3 = 7. The money text
    /// takes yuan, so 50000 and 55000 units become 5 and 5.5. In the last row level 5 already
    /// satisfies 3, so the second condition is the one named.
    /// </summary>
    [Theory]
    [InlineData("1", "10", "withdraw_need_ad", new object[] { 7, 3, 10 })]
    [InlineData("2", "20", "withdraw_need_level", new object[] { 5, 20 })]
    [InlineData("3", "55000", "withdraw_need_money", new object[] { "5", "5.5" })]
    [InlineData("2,1", "3,10", "withdraw_need_ad", new object[] { 7, 3, 10 })]
    public void AnUnmetConditionIsNamedInTheRefusal(string kinds, string values, string key, object[] args)
    {
        using var env = Start(p => { p.Money = 50_000; p.AdCoin = 100; p.TotalADCount = 3; p.PlayerLevel = 5; });
        WithDrawRows(Row(1, amount: 0.3f, limitType: kinds, limitCount: values));
        Assert.Equal(Text(key, args), Check(env, 1));
    }

    [Fact]
    public void AWithdrawalWithoutAConditionGroupIsRefused()
    {
        // Three uses are allowed but only two groups are given, so the third use finds none. That
        // is refused, in contrast to a row whose condition text is empty or "0".
        using var env = Rich(Row(101, count: 3, needCoin: "0,0,0", limitType: "1*1", limitCount: "1*1"));
        using var log = new LogCapture();
        Took(env, 101, 101);
        Assert.Equal(Text("withdraw_deposit_tips"), Check(env, 101));
        Assert.True(log.Has("no condition group for withdrawal 3"));
    }

    [Fact]
    public void CashNeedsMoneyAndAdvertCoinsInThatOrder()
    {
        // One yuan is 10000 units, so 9999 is one short. The later steps show that a balance equal
        // to the price is enough, for money and for advert coins alike.
        using var env = Start(p => { p.Money = 9_999; p.AdCoin = 100; });
        WithDrawRows(Row(1, amount: 1f, needCoin: "20"));
        Assert.Equal(Text("not_sufficient_funds"), Check(env, 1));
        env.Player.Money = 10_000;
        env.Player.AdCoin = 19;
        Assert.Equal(Text("withdraw_adCoinNotEnough"), Check(env, 1));
        env.Player.AdCoin = 20;
        Assert.Equal("ok", Check(env, 1));
    }

    [Fact]
    public void AdvertCoinMoneyIgnoresConditionsOrderAndMoney()
    {
        using var env = Start(p => { p.Money = 0; p.Yuanbao = 2_999; p.TotalADCount = 0; });
        // Entry 202 has an untaken predecessor and an unmet advert condition, and the player has
        // no money. Yuanbao alone decides: 2999 is refused and 3000 accepted.
        WithDrawRows(Row(201, count: -1, needCoin: "1000", drawType: 2), Row(202, count: -1, needCoin: "3000", drawType: 2, limitType: "1", limitCount: "500"));
        Assert.Equal(Text("withdraw_adCoinNotEnough"), Check(env, 202));
        env.Player.Yuanbao = 3_000;
        Assert.Equal("ok", Check(env, 202));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void OtherKindsAreNeverValidAndShowNoTip(int drawType)
    {
        using var env = Rich(Row(1, drawType: drawType));
        // The refusal is silent, which is visible here because Check empties the tip beforehand.
        Assert.Equal("", Check(env, 1));
    }

    [Fact]
    public void TipsAreShownOnlyWhenAsked()
    {
        using var env = Start();
        WithDrawRows(Row(1, amount: 5f));
        // A known tip is put up first, so that a refusal which shows its own text would overwrite
        // it and be noticed.
        TipsView.Show("before");
        var cfg = TableManager.GetTable<WithDrawTbl>()!.GetDrawItemById(1)!;
        Assert.False(env.Player.WithDrawData.CheckWithDrawIsValid(cfg, env.Player, false));
        Assert.Equal("before", Tip);
    }

    /// <summary>
    /// One yuan is 10000 units. The float 0.01f lies slightly below 0.01, so truncating a
    /// double-precision product would give 99 instead of 100.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 3000L)]
    [InlineData(0.5f, 5000L)]
    [InlineData(1f, 10000L)]
    [InlineData(10f, 100000L)]
    [InlineData(0.01f, 100L)]
    public void TableYuanBecomeMoneyUnits(float yuan, long units) => Assert.Equal(units, WithDrawData.ToMoneyUnits(yuan));

    [Theory]
    [InlineData(0, 0.99f)]
    [InlineData(-2, 0.99f)]
    public void ProgressWithoutCashOutsStaysBelowOne(int leave, float cap)
    {
        var d = new WithDrawVideoData { Id = 1, LeaveCount = leave };
        // Five steps of 0.5 would add up to 2.5; with no cash-outs left, or a negative count,
        // progress stops at 0.99 and cannot reach a cash-out.
        for (var i = 0; i < 5; i++) d.AddProgress(0.5f);
        Assert.Equal(cap, d.Progress);
        Assert.False(d.CanCashOut);
    }

    [Fact]
    public void ProgressWhileCashOutsRemainIsNotCappedAndFinishedEntriesDoNotMove()
    {
        var d = new WithDrawVideoData { Id = 1, LeaveCount = 2 };
        d.AddProgress(0.7f);
        d.AddProgress(0.7f);
        // With cash-outs left, progress above 1 is kept, here 0.7 + 0.7. The comparison allows for
        // float rounding by looking at four decimals.
        Assert.Equal(1.4f, d.Progress, 4);
        Assert.True(d.CanCashOut);
        var done = new WithDrawVideoData { Id = 2, Progress = 0.2f, Finished = true };
        done.AddProgress(1f);
        Assert.Equal(0.2f, done.Progress);
    }
}
