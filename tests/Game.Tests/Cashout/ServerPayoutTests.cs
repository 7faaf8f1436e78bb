using MergeLane.Engine;
using MergeLane.HostStandIn;
using MergeLane.Server;
using static MergeLane.Game.Tests.Cashout.CashEnv;

namespace MergeLane.Game.Tests.Cashout;

/// <summary>Binding and payouts through the game's own clients, the desktop host stand-in and the reference server on loopback.</summary>
[Collection("cashout")]
public class ServerPayoutTests
{
    private static async Task<RunningServers> Servers() =>
        await ReferenceServers.StartAsync(new ServerOptions
        {
            SqlitePath = Path.Combine(Path.GetTempPath(), "mergelane-cashout-tests", Guid.NewGuid().ToString("N") + ".db"),
        });

    private static CashEnv Boot(RunningServers s, Action<PlayerData>? prepare = null, StandInSettings? host = null)
    {
        var env = Start(prepare, host, s.GameUrl);
        bool? ok = null;
        NetWork.Instance!.Connect(env.Player.GUID, r => ok = r);
        Assert.True(TestLoop.Until(() => ok != null));
        Assert.True(ok);
        return env;
    }

    private static WithDrawView OpenWithdraw(CashEnv env)
    {
        env.Ui.ShowUI(WithDrawView.ViewName);
        return env.View<WithDrawView>(WithDrawView.ViewName);
    }

    private static void Press(CashEnv env, WithDrawView view)
    {
        view.WithDrawBtn!.SimulateClick();
        env.Settle();
        TestLoop.Seconds(3.5f);
    }

    [Fact]
    public async Task BindPayAndARepeatOfAPaidIdIsAnsweredWithItsPayout()
    {
        await using var s = await Servers();
        using var env = Boot(s, p => p.Money = 10_000);
        Assert.False(env.Player.BindWeChat); // a new player is a guest
        var view = OpenWithdraw(env);
        Assert.Equal(1, view.GetCurSelect());

        Press(env, view); // binds through the host's WeChat login and the server
        Assert.True(env.Player.BindWeChat);
        Assert.Equal(("o-desktop-openid-0001", "u-desktop-0001"), (env.Player.OpenId, env.Player.UserId));
        Assert.Empty(env.Player.WithDrawData.WithDrawList);

        Press(env, view); // 0.3 yuan, the first withdrawal of entry 1
        Assert.Equal(Text("withdraw_success"), Tip);
        Assert.Equal(7_000, env.Player.Money);
        Assert.Equal(new[] { 1 }, env.Player.WithDrawData.WithDrawList);

        // the booking is lost (an older record comes back): the same id asked again is answered with the payout the
        // server recorded, so the record books it (once) instead of staying stuck
        env.Player.WithDrawData.WithDrawList.Clear();
        env.Player.Money = 10_000;
        view.InitView();
        Press(env, view);
        Assert.Equal(Text("withdraw_success"), Tip);
        Assert.Equal(7_000, env.Player.Money);
        Assert.Equal(new[] { 1 }, env.Player.WithDrawData.WithDrawList);
        Assert.Empty(env.Player.WithDrawData.PendingPayouts);
        Assert.False(Mask.Instance!.IsShown);
    }

    [Fact]
    public async Task APlayerTheServerDoesNotKnowAsBoundIsRefused()
    {
        await using var s = await Servers();
        using var env = Boot(s, p => p.Money = 10_000);
        env.Player.BindWeChat = true; // believed bound on the device only
        var view = OpenWithdraw(env);
        Press(env, view);
        Assert.Equal(Text("withdraw_fail_notbound"), Tip);
        Assert.Equal(10_000, env.Player.Money);
        Assert.Empty(env.Player.WithDrawData.WithDrawList);
        Assert.Empty(env.Player.WithDrawData.PendingPayouts);
        // the next press binds first (no dead end), and the one after pays
        Assert.False(env.Player.BindWeChat);
        Press(env, view);
        Assert.True(env.Player.BindWeChat);
        Press(env, view);
        Assert.Equal(Text("withdraw_success"), Tip);
        Assert.Equal(7_000, env.Player.Money);
    }

    [Fact]
    public async Task ARiskRefusalNeverReachesTheServer()
    {
        await using var s = await Servers();
        var host = new StandInSettings { WithDrawCheatCode = 4 };
        using var env = Boot(s, p => p.Money = 10_000, host);
        env.WeChat.BindWeChat();
        env.Settle();
        Assert.True(env.Player.BindWeChat);
        var view = OpenWithdraw(env);
        Press(env, view);
        Assert.Equal(Text("withdraw_failcode"), Tip);
        Assert.Empty(env.Player.WithDrawData.WithDrawList);
        // the refused attempt used no withdrawal id: the same id is paid once the host allows it
        env.Host.Settings.WithDrawCheatCode = 0;
        Press(env, view);
        Assert.Equal(Text("withdraw_success"), Tip);
        Assert.Equal(new[] { 1 }, env.Player.WithDrawData.WithDrawList);
    }

    [Fact]
    public async Task AVideoCashOutAskedAgainIsAnsweredWithItsPayout()
    {
        await using var s = await Servers();
        using var env = Boot(s);
        env.WeChat.BindWeChat();
        env.Settle();
        env.Ui.ShowUI(DailyBenefitsView.ViewName);
        TestLoop.Seconds(0.2f);
        var view = env.View<DailyBenefitsView>(DailyBenefitsView.ViewName);
        var item = view.Items[0];
        var number = item.ConfigRow!.number;
        item.Data!.Progress = 1f;
        item.withDrawBtnClickAction();
        env.Settle();
        Assert.Equal(Text("withdraw_success"), Tip);
        Assert.Equal(number - 1, item.Data.LeaveCount);
        Assert.Single(env.Player.WithDrawData.RedPocketRecordList);

        // an older record comes back: the same cash-out is answered with the recorded payout and booked on it once
        item.Data.LeaveCount = number;
        item.Data.Progress = 1f;
        env.Player.WithDrawData.RedPocketRecordList.Clear();
        item.withDrawBtnClickAction();
        env.Settle();
        Assert.Equal(Text("withdraw_success"), Tip);
        Assert.Equal((number - 1, 0f), (item.Data.LeaveCount, item.Data.Progress));
        Assert.Single(env.Player.WithDrawData.RedPocketRecordList);
    }
}
