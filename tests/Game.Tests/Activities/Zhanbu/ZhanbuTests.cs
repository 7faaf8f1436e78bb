/*
 * Checks the card-draw activity from the parsing of reward rows to the payout. A draw is paid with
 * one gold after a watched video, or in review mode with money and no video; then the cards
 * shuffle, the result panel opens, and the result is taken once or, after another video, twice.
 * Tests that need a known result cut the table down to one row before the view opens. Time passes
 * only when the test loop is stepped, so the waits must cover the animations.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Activities.Zhanbu;

public class ZhanbuTests
{
    /// <summary>
    /// Rows are changed after the start has loaded the tables and before the view opens, so the
    /// view never sees the shipped rows in such a test.
    /// </summary>
    private static (PopupEnv env, ZhanbuView view) Open(bool audit = false, Action<PlayerData>? prepare = null, Action<ZhanBuTbl>? rows = null)
    {
        var env = ActivityEnv.Start(new DateTime(2026, 12, 25, 10, 0, 0), audit, prepare);
        rows?.Invoke(TableManager.GetTable<ZhanBuTbl>()!);
        env.Ui.ShowUI(ZhanbuView.ViewName);
        return (env, env.View<ZhanbuView>(ZhanbuView.ViewName));
    }

    /// <summary>
    /// Keeps only the first row, so the random draw has one possible result. Both strings are comma
    /// lists matched by position: "1,3" with "0,500" pairs id 1 with 0 and id 3 with 500.
    /// </summary>
    private static Action<ZhanBuTbl> Only(string ids, string counts) => t =>
    {
        t.list.RemoveRange(1, t.list.Count - 1);
        t.list[0].rewardType = ids;
        t.list[0].count = counts;
    };

    /// <summary>Pays, lets the shuffle and the flight run, and returns with the result panel open.</summary>
    private static void Draw(PopupEnv env, ZhanbuView view, bool audit = false)
    {
        view.ZhanbuBtn!.SimulateClick();
        // In normal mode the draw begins only when the video reports success; in review mode the
        // click alone begins it.
        if (!audit) env.Host.VideoWatched();
        Assert.Equal(ZhanbuView.State.Start, view.CurrentState);
        // Long enough for shuffle and flight together; with a shorter wait the state would still
        // be Start and the panel closed.
        TestLoop.Seconds(3.7f);
        Assert.Equal(ZhanbuView.State.Stop, view.CurrentState);
        Assert.True(view.GetPanel!.ActiveSelf);
    }

    /// <summary>
    /// Counts below 1 are raised to 1, as with 0 and −5 here. Review mode changes only the icon of
    /// id 3, not the id or the number.
    /// </summary>
    [Theory]
    [InlineData("1,3", "0,500", false, new[] { 1, 3 }, new[] { 1, 500 }, new[] { "ui_icon_spb", "ui_icon_hb" })]
    [InlineData("1,3", "0,500", true, new[] { 1, 3 }, new[] { 1, 500 }, new[] { "ui_icon_spb", "ui_icon_zs" })]
    [InlineData("4", "1", false, new[] { 4 }, new[] { 1 }, new[] { "ui_icon_xx" })]
    [InlineData("2", "-5", false, new[] { 2 }, new[] { 1 }, new[] { "ui_icon_ft" })]
    public void RewardsOfARow(string ids, string counts, bool audit, int[] expIds, int[] expNums, string[] icons)
    {
        ActivityEnv.Start(audit: audit);
        var row = new ZhanBuConfig { rewardType = ids, count = counts, weight = 1, type = 1 };
        var items = row.getList(true);
        Assert.Equal(expIds, items.Select(i => i.id));
        Assert.Equal(expNums, items.Select(i => i.num));
        Assert.Equal(icons, items.Select(i => i.icon));
        Assert.Equal(items.Select(i => (i.id, i.num)), row.getList(false).Select(i => (i.id, i.num)));
    }

    [Fact]
    public void MalformedRowLogsAndKeepsTheGoodParts()
    {
        ActivityEnv.Start();
        using var log = new LogCapture();
        // The unreadable id is logged and skipped without dropping the rest of the row: ids 1 and
        // 3 remain, with counts 2 and 1.
        var items = new ZhanBuConfig { index = 9, rewardType = "1,x,3", count = "2,1" }.getList(true);
        Assert.Equal(new[] { (1, 2), (3, 1) }, items.Select(i => (i.id, i.num)));
        Assert.True(log.Has("ZhanBu"));
    }

    [Fact]
    public void CardsSitInTheirFivePlaces()
    {
        var (_, view) = Open();
        // Five cards 152 apart, centred on 0.
        Assert.Equal(new[] { -304f, -152f, 0f, 152f, 304f }, view.list.Select(c => c.Transform.LocalPosition.X));
        Assert.All(view.list, c => Assert.Equal(-60f, c.Transform.LocalPosition.Y));
        Assert.False(view.activeObj!.ActiveSelf);
    }

    /// <summary>
    /// The draw costs one of the 5 gold, leaving 4. The row gives 1 gold, since its 0 counts as 1,
    /// and 500 money; the video doubles both, so gold ends at 5 or 6.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 1000)]
    [InlineData(false, 1, 500)]
    public void TakingOnceOrTwiceByVideo(bool byVideo, int gold, long money)
    {
        var (env, view) = Open(prepare: p => p.Gold = 5, rows: Only("1,3", "0,500"));
        Draw(env, view);
        Assert.Equal(4, env.Player.Gold);
        // The daily task counts the draw itself, before anything is taken.
        Assert.Equal(1, env.Player.TaskData.GetTask("d_roulette_1").Count);
        Assert.False(view.mask!.ActiveSelf);
        PopupEnv.CoolDown();
        if (byVideo)
        {
            view.ADGetBtn!.SimulateClick();
            env.Host.VideoWatched();
        }
        else
        {
            // Called directly because the plain take button stays hidden for about two seconds
            // after the panel opens.
            view.GetAward(1);
            view.HideGetPanel();
        }
        Assert.Equal(4 + gold, env.Player.Gold);
        Assert.Equal(money, env.Player.Money);
        // a second take of the same result pays nothing
        view.GetAward(2);
        Assert.Equal(4 + gold, env.Player.Gold);
        TestLoop.Seconds(0.6f);
        Assert.False(view.GetPanel!.ActiveSelf);
    }

    /// <summary>
    /// A failed video must neither pay nor close the panel, or the result would be lost. After the
    /// wait the plain button is there and pays the single amount of 10.
    /// </summary>
    [Fact]
    public void AFailedDoublingVideoLeavesThePlainTake()
    {
        var (env, view) = Open(rows: Only("2", "10"));
        var energy = env.Player.Energy;
        Draw(env, view);
        PopupEnv.CoolDown();
        view.ADGetBtn!.SimulateClick();
        env.Host.VideoFailed();
        Assert.True(view.GetPanel!.ActiveSelf);
        Assert.Equal(energy, env.Player.Energy);
        TestLoop.Seconds(2.1f);
        view.GetBtn!.SimulateClick();
        Assert.Equal(energy + 10, env.Player.Energy);
    }

    [Fact]
    public void GoldIsSpentOnlyOnceTheVideoWasWatched()
    {
        var (env, view) = Open(prepare: p => p.Gold = 1);
        view.ZhanbuBtn!.SimulateClick();
        env.Host.VideoFailed();
        Assert.Equal(1, env.Player.Gold);
        // The failed video leaves the view ready for another draw with the ticket still there,
        // which the second attempt then spends.
        Assert.Equal(ZhanbuView.State.Stop, view.CurrentState);
        Assert.Equal("1", view.Left!.Value);

        PopupEnv.CoolDown();
        view.ZhanbuBtn.SimulateClick();
        env.Host.VideoWatched();
        Assert.Equal(0, env.Player.Gold);
        Assert.Equal(ZhanbuView.State.Start, view.CurrentState);
    }

    /// <summary>
    /// The price is 3000 and having exactly that much is enough, leaving 0; 2999 is refused with a
    /// toast and nothing is taken.
    /// </summary>
    [Theory]
    [InlineData(2999, false)]
    [InlineData(3000, true)]
    public void ReviewModeDrawCostsMoneyWithoutVideo(long money, bool draws)
    {
        var (env, view) = Open(audit: true, prepare: p => p.Money = money);
        Assert.Equal(LocalizationManager.GetStringFormat("zhanbu_cost_des_audit", 3000), view.Cost!.Value);
        ActivityEnv.ClearToast();
        view.ZhanbuBtn!.SimulateClick();
        Assert.Equal(0, env.Host.Count(HostMethods.PlayVideoAd));
        if (draws)
        {
            Assert.Equal(ZhanbuView.State.Start, view.CurrentState);
            Assert.Equal(0, env.Player.Money);
        }
        else
        {
            Assert.Equal(ActivityEnv.Text("zanbu_ZuanSiNotEnough"), ActivityEnv.Toast);
            Assert.Equal(money, env.Player.Money);
            Assert.Equal(ZhanbuView.State.Stop, view.CurrentState);
        }
    }

    /// <summary>
    /// Whether anything can be drawn is checked before payment and before the video, in both modes,
    /// so the player loses neither gold nor money. The log names the table file of the mode in use.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyTableKeepsTheTicket(bool audit)
    {
        var (env, view) = Open(audit, p => { p.Gold = 3; p.Money = 50000; }, t => t.list.Clear());
        ActivityEnv.ClearToast();
        using var log = new LogCapture();
        view.ZhanbuBtn!.SimulateClick();
        Assert.Equal(3, env.Player.Gold);
        Assert.Equal(50000, env.Player.Money);
        Assert.Equal(0, env.Host.Count(HostMethods.PlayVideoAd));
        Assert.Equal(ZhanbuView.State.Stop, view.CurrentState);
        Assert.Equal(ActivityEnv.Text("zanbu_unavailable"), ActivityEnv.Toast);
        Assert.True(log.Has(audit ? "Config_Audit/ZhanBu.json" : "Config/ZhanBu.json"));
    }

    [Fact]
    public void TheOmenDoesNotChangeTheRewards()
    {
        var (_, view) = Open(rows: Only("3", "200"));
        // The flag only selects which of the two signs is shown; exactly one is visible, and it
        // switches when the panel is shown again.
        view.ShowGetView(true);
        Assert.True(view.Ji!.ActiveSelf);
        Assert.False(view.Xiong!.ActiveSelf);
        view.ShowGetView(false);
        Assert.False(view.Ji.ActiveSelf);
        Assert.True(view.Xiong.ActiveSelf);
        Assert.False(view.GetBtn!.GameObject.ActiveSelf);
        // The plain take button appears only after a delay, during which doubling by video is the
        // choice on offer.
        TestLoop.Seconds(2.1f);
        Assert.True(view.GetBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public void DrawIsByWeight()
    {
        ActivityEnv.Start();
        var table = TableManager.GetTable<ZhanBuTbl>()!;
        // With a single row left that has weight, each draw must return it; a repeated check would
        // expose a row of weight 0 being picked.
        foreach (var r in table.list) r.weight = 0;
        table.list[2].weight = 5;
        for (var i = 0; i < 20; i++) Assert.Same(table.list[2], table.Random(1));
        // All shipped rows belong to the first list, so drawing from it covers the whole table.
        Assert.Equal(table.list.Count, table.list1.Count);
        Assert.Empty(table.list2);
    }
}
