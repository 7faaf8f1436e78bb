/*
 * Interrupts the phone wheel, the roulette and the divination between draw and payment, then
 * compares balances. Each Open helper starts the scene at a fixed time, fills the prize table so
 * that the draw has a known result, and shows the screen. The test then plays, leaves or collects,
 * and usually calls GameRestart.Restart, which builds a new game over the same settings and tables
 * and puts its parts into the same PopupEnv. A second restart shows that a payment is not
 * repeated. After a restart, read the balances from env.Player again; views fetched earlier belong
 * to the former scene.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Activities.Pending;

/// <summary>Closing the game and starting it again on the same stored settings.</summary>
public static class GameRestart
{
    /// <summary>The game is closed and started again: the stored record is loaded anew (no save on exit).</summary>
    public static void Restart(PopupEnv env)
    {
        // Settings, time and tables are held here because PopupEnv.Start sets up its own; without
        // them the restarted game would know nothing of the draw.
        var settings = Services.Settings;
        var now = env.Clock.Now;
        // Copies the map itself, so that whatever Start puts into allDics can't alter what is
        // restored afterwards.
        var tables = new Dictionary<string, object>(TableManager.allDics);
        var fresh = PopupEnv.Start();
        foreach (var kv in tables) TableManager.allDics[kv.Key] = kv.Value; // the test's tables stay
        // Settings and clock must be back before Init below, which loads the record from them;
        // otherwise it would load the record of the fresh start.
        Services.Settings = settings;
        fresh.Clock.Set(now);
        // The caller's env is updated in place, so the variable a test already holds goes on
        // working after the restart.
        env.Clock = fresh.Clock;
        env.Host = fresh.Host;
        env.Layers = fresh.Layers;
        // Loads the stored record, and with it settles a prize that was drawn but not yet paid;
        // the tests check the balance right after this.
        DataManager.Instance!.Init();
        TestLoop.Frames(1);
    }

}

/// <summary>
/// A prize drawn by the win-a-phone wheel, the roulette or the divination is saved with its draw and paid exactly
/// once: by its pop-up, at the next opening of its screen, or at the next start when the game closed first.
/// </summary>
public class PendingRewardTests
{
    private static void Restart(PopupEnv env) => GameRestart.Restart(env);

    /// <summary>
    /// Serves as both the clock and the stored login time, so the record and the clock agree on the
    /// day.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 28, 15, 30, 0);

    /// <summary>A wheel of eight equal prizes of one kind.</summary>
    private static void EightOf(int type, int count)
    {
        // Whichever index is drawn, kind and count are the same, so the tests need no control over
        // the random draw. Only the index and the name, p0 to p7, differ.
        var rows = Enumerable.Range(0, 8).Select(i => new WinPhoneTurntableRewardsConfig
        {
            round = 1, rewardIndex = i, rewardType = type, count = count, weight = 10, maxDrawCount = -1, rewardName = "p" + i,
        }).ToArray();
        WinPhone.WinPhoneRulesTests.SetPrizes(rows);
    }

    /// <summary>
    /// The prizes are replaced after the start and before ShowUI, so that the view opens on them.
    /// In this table type 3 pays money and type 4 gives a phone piece.
    /// </summary>
    private static (PopupEnv env, WinPhoneView view) OpenWinPhone(int type, int count)
    {
        var env = ActivityEnv.Start(Now, prepare: p => { p.Level = 20; p.LoginDateTime = TimeUtils.FormatDateTime(Now); });
        EightOf(type, count);
        env.Ui.ShowUI(WinPhoneView.ViewName);
        return (env, env.View<WinPhoneView>(WinPhoneView.ViewName));
    }

    /// <summary>
    /// The click only asks for the advert; the wheel turns once the host reports the video as
    /// watched. On return the prize is drawn but not paid.
    /// </summary>
    private static void StartPlay(PopupEnv env, WinPhoneView view)
    {
        view.TurnBtn!.SimulateClick();
        env.Host.VideoWatched();
        Assert.True(view.Turning);
    }

    /// <summary>
    /// Waits at most 300 frames, five seconds at 60 a second, so a wheel that never stops fails the
    /// check instead of hanging the run.
    /// </summary>
    private static void WaitPlay(WinPhoneView view)
    {
        for (var i = 0; i < 60 * 5 && view.Turning; i++) TestLoop.Frames(1);
        Assert.False(view.Turning);
    }

    /// <summary>
    /// Nothing is paid while the wheel turns; the first restart adds the 300 and clears the pending
    /// mark, and the second finds nothing left to pay. The play count stays at 1, so the cut-short
    /// draw still counts as used.
    /// </summary>
    [Fact]
    public void WinPhoneMoneyDrawnAndQuitOneSecondLaterIsPaidOnceAtTheNextStart()
    {
        var (env, view) = OpenWinPhone(3, 300);
        var money = env.Player.Money;
        StartPlay(env, view);
        TestLoop.Seconds(1f); // still animating
        Assert.Equal(money, env.Player.Money);
        Restart(env);
        Assert.Equal(money + 300, env.Player.Money);
        Assert.Equal(1, env.Player.WinPhoneData.PlayCount);
        Assert.False(env.Player.WinPhoneData.HasPending);
        Restart(env);
        Assert.Equal(money + 300, env.Player.Money);
    }

    /// <summary>
    /// The names of the ways to leave the pop-up; "close then restart" adds a restart after
    /// closing, to show that the closed offer isn't paid a second time.
    /// </summary>
    public static IEnumerable<object[]> MoneyEnds() => new[] { new object[] { "take" }, new object[] { "close" }, new object[] { "close then restart" } };

    [Theory]
    [MemberData(nameof(MoneyEnds))]
    public void WinPhoneMoneyPopUpPaysOnceWhetherTakenOrClosed(string end)
    {
        var (env, view) = OpenWinPhone(3, 300);
        var money = env.Player.Money;
        StartPlay(env, view);
        WaitPlay(view);
        Assert.Equal("ui_getmoney", ActivityEnv.Current(env));
        if (end == "take") ActivityEnv.CollectMoney(env);
        else ActivityEnv.CloseMoney(env);
        TestLoop.Frames(2);
        ActivityEnv.CloseReward(env);
        // back on the screen, and no second offer of the prize just paid
        Assert.Equal(WinPhoneView.ViewName, ActivityEnv.Current(env));
        var paid = env.Player.Money - money;
        // Taking the offer may go through an advert, which CollectMoney answers when the pop-up
        // needs one, so 300 or twice that is accepted; closing pays the plain 300.
        Assert.True(paid is 300 or 600, "paid " + paid);
        if (end == "close") Assert.Equal(300, paid);
        Assert.False(env.Player.WinPhoneData.HasPending);
        if (end == "close then restart") Restart(env);
        Assert.Equal(money + paid, env.Player.Money);
    }

    [Fact]
    public void WinPhoneMoneyLeftPendingIsOfferedAgainAtTheNextOpening()
    {
        var (env, view) = OpenWinPhone(3, 300);
        StartPlay(env, view);
        TestLoop.Seconds(0.5f);
        env.Ui.CloseUI(null); // the screen is left while the wheel runs (the coroutine stops)
        TestLoop.Frames(2);
        Assert.True(env.Player.WinPhoneData.HasPending);
        var money = env.Player.Money;
        // Opening the screen again brings up the money pop-up for the saved prize, with no new
        // click on the wheel and no new advert.
        env.Ui.ShowUI(WinPhoneView.ViewName);
        Assert.Equal("ui_getmoney", ActivityEnv.Current(env));
        Assert.Equal(300, env.View<GetMoneyView>("ui_getmoney").Money);
        // Closing the offer counts as taking the plain amount, so the prize is settled here and
        // the restart below must add nothing.
        ActivityEnv.CloseMoney(env);
        Assert.Equal(money + 300, env.Player.Money);
        Restart(env);
        Assert.Equal(money + 300, env.Player.Money);
    }

    [Fact]
    public void WinPhonePieceDrawnAndQuitIsOwnedAfterTheNextStart()
    {
        var (env, view) = OpenWinPhone(4, 1);
        StartPlay(env, view);
        // The piece is chosen and saved at the draw, before the wheel stops, so the number read
        // here is the one the restart has to hand over.
        var piece = env.Player.WinPhoneData.PendingPiece;
        Assert.InRange(piece, 1, 7);
        Restart(env);
        Assert.True(env.Player.WinPhoneData.GetPiece(piece)!.isget);
        // Exactly one piece is owned, so the restart neither drew again nor marked a neighbour.
        Assert.Equal(1, env.Player.WinPhoneData.LZList.Count(p => p.isget));
    }

    // ---- roulette ----

    private static (PopupEnv env, RouletteView view) OpenRoulette(int type, int count, int ad = 0)
    {
        // All rows get the same reward, which makes the landing sector irrelevant. The type
        // numbers differ from the wheel's: here 1 is energy, 2 money and 3 gold.
        var env = ActivityEnv.Start(Now, prepare: p => p.LoginDateTime = TimeUtils.FormatDateTime(Now));
        foreach (var r in TableManager.GetTable<RouletteTbl>()!.list) { r.rewardType = type; r.count = count; r.ad = ad; }
        env.Ui.ShowUI(RouletteView.ViewName);
        return (env, env.View<RouletteView>(RouletteView.ViewName));
    }

    [Theory]
    [InlineData(1, 10, 0)]   // energy
    [InlineData(2, 250, 0)]  // money
    [InlineData(3, 50, 0)]   // gold
    [InlineData(3, 50, 1)]   // gold after an advert: the spin was never offered, it is paid plain
    public void ARouletteSpinCutShortIsPaidOnceAtTheNextStart(int type, int count, int ad)
    {
        var (env, view) = OpenRoulette(type, count, ad);
        // Picks the balance that the reward type pays into, so one test body serves all rows; type
        // 3 falls to the last arm.
        long Value(PlayerData p) => type switch { 1 => p.Energy, 2 => p.Money, _ => p.Gold };
        view.GoBtn!.SimulateClick();
        TestLoop.Seconds(1f);
        Assert.Equal(RouletteView.State.Start, view.CurrentState);
        // Read in the middle of the spin, after its start has been booked, so the difference after
        // the restart is the prize alone.
        var before = Value(env.Player);
        Restart(env);
        Assert.Equal(before + count, Value(env.Player));
        Assert.Equal(1, env.Player.RouletteData.TodayCount);
        Restart(env);
        Assert.Equal(before + count, Value(env.Player));
    }

    [Fact]
    public void ARouletteMoneyPopUpTakenPaysOnceAndIsNotOfferedAgain()
    {
        var (env, view) = OpenRoulette(2, 250);
        var money = env.Player.Money;
        view.GoBtn!.SimulateClick();
        // Gives the spin up to 1200 frames, twenty seconds at 60 a second. If it never stops,
        // CollectMoney fails next, since it expects the pop-up to be open.
        for (var i = 0; i < 60 * 20 && view.CurrentState != RouletteView.State.Stop; i++) TestLoop.Frames(1);
        ActivityEnv.CollectMoney(env);
        ActivityEnv.CloseReward(env);
        // Being back on the roulette rather than on another money pop-up shows that the prize just
        // paid is no longer pending.
        Assert.Equal(RouletteView.ViewName, ActivityEnv.Current(env));
        Assert.Equal(money + 250, env.Player.Money);
        Restart(env);
        Assert.Equal(money + 250, env.Player.Money);
    }

    [Fact]
    public void ARouletteMoneyPopUpClosedPaysThePlainAmountOnce()
    {
        var (env, view) = OpenRoulette(2, 250);
        var money = env.Player.Money;
        view.GoBtn!.SimulateClick();
        for (var i = 0; i < 60 * 20 && view.CurrentState != RouletteView.State.Stop; i++) TestLoop.Frames(1);
        Assert.Equal("ui_getmoney", ActivityEnv.Current(env));
        ActivityEnv.CloseMoney(env);
        Assert.Equal(money + 250, env.Player.Money);
        Assert.Equal(RouletteView.ViewName, ActivityEnv.Current(env)); // no second offer of the sector just paid
        Restart(env);
        Assert.Equal(money + 250, env.Player.Money);
    }

    // ---- divination ----

    private static (PopupEnv env, ZhanbuView view) OpenZhanbu(string types, string counts)
    {
        // All three lists are emptied and one row added, so the draw can only give that row. Types
        // and counts are comma lists read in pairs: "1,3" with "5,400" means 5 gold and 400 money.
        var env = ActivityEnv.Start(Now, prepare: p => p.LoginDateTime = TimeUtils.FormatDateTime(Now));
        var tbl = TableManager.GetTable<ZhanBuTbl>()!;
        tbl.list.Clear();
        tbl.list1.Clear();
        tbl.list2.Clear();
        tbl.list.Add(new ZhanBuConfig { index = 1, rewardType = types, count = counts, weight = 1, type = 1 });
        env.Ui.ShowUI(ZhanbuView.ViewName);
        return (env, env.View<ZhanbuView>(ZhanbuView.ViewName));
    }

    [Fact]
    public void ADivinationResultLeftOpenIsPaidOnceAtTheNextStart()
    {
        var (env, view) = OpenZhanbu("1,3", "5,400");
        var gold = env.Player.Gold;
        var money = env.Player.Money;
        view.ZhanbuBtn!.SimulateClick();
        env.Host.VideoWatched();
        TestLoop.Seconds(4f);
        Assert.True(view.GetPanel!.ActiveSelf);
        Restart(env);
        // The draw costs one gold and the prize returns five, a net gain of 4. The result was on
        // show but not collected, so the restart pays both parts.
        Assert.Equal(gold - 1 + 5, env.Player.Gold);
        Assert.Equal(money + 400, env.Player.Money);
        Restart(env);
        Assert.Equal(money + 400, env.Player.Money);
    }

    [Fact]
    public void ADivinationDrawCutShortIsShownAgainAtTheNextOpening()
    {
        var (env, view) = OpenZhanbu("3", "400");
        var money = env.Player.Money;
        view.ZhanbuBtn!.SimulateClick();
        env.Host.VideoWatched();
        TestLoop.Seconds(1f); // still shuffling
        env.Ui.CloseUI(null);
        TestLoop.Frames(2);
        env.Ui.ShowUI(ZhanbuView.ViewName);
        // The result panel is open at once, without another click or video, so the saved draw is
        // shown and not a new one. The view fetched before closing is still the one in use.
        Assert.True(view.GetPanel!.ActiveSelf);
        TestLoop.Seconds(2.5f);
        view.GetBtn!.SimulateClick();
        Assert.Equal(money + 400, env.Player.Money);
        Restart(env);
        Assert.Equal(money + 400, env.Player.Money);
    }

    /// <summary>
    /// Gold is taken only once the video has been watched: neither a failure nor a missing answer
    /// may cost anything, and the restart must find no draw to settle.
    /// </summary>
    [Theory]
    [InlineData("failed")]
    [InlineData("never answered")]
    public void ADivinationVideoThatFailsCostsNoGold(string answer)
    {
        var (env, view) = OpenZhanbu("1", "5");
        var gold = env.Player.Gold;
        view.ZhanbuBtn!.SimulateClick();
        if (answer == "failed") env.Host.VideoFailed();
        TestLoop.Frames(2);
        Assert.Equal(gold, env.Player.Gold);
        Assert.Equal(ZhanbuView.State.Stop, view.CurrentState);
        Restart(env);
        Assert.Equal(gold, env.Player.Gold);
    }

    /// <summary>
    /// Type 4 wins nothing, so "4" alone hides the double button, while "1,4" still has 5 gold to
    /// double and shows it.
    /// </summary>
    [Theory]
    [InlineData("4", "1", false)]   // "谢谢": nothing won, nothing to double
    [InlineData("1,4", "5,1", true)]
    public void TheDoubleButtonIsOfferedOnlyWhenSomethingIsWon(string types, string counts, bool offered)
    {
        var (env, view) = OpenZhanbu(types, counts);
        view.ZhanbuBtn!.SimulateClick();
        env.Host.VideoWatched();
        TestLoop.Seconds(4f);
        Assert.True(view.GetPanel!.ActiveSelf);
        Assert.Equal(offered, view.ADGetBtn!.GameObject.ActiveSelf);
    }
}
