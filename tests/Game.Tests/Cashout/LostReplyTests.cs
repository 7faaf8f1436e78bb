using System.Net.Http.Headers;
using MergeLane.Engine;
using MergeLane.Game.Tests.Platform;
using MergeLane.HostStandIn;
using MergeLane.Server;
using Microsoft.Data.Sqlite;
using static MergeLane.Game.Tests.Cashout.CashEnv;

namespace MergeLane.Game.Tests.Cashout;

/// <summary>What the proxy does to the next withdrawal reply.</summary>
public enum Fault { None, DropReply, DelayPastTimeout, ServerStoppedAfterCommit, GameClosedWhileWaiting }

/// <summary>
/// A proxy between the game and the reference server that forwards every request and can spoil the reply of the
/// next withdrawal after the server has handled (and committed) it.
/// </summary>
public sealed class FaultProxy : IDisposable
{
    private readonly FakeWeb _web = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly ManualResetEventSlim _release = new();
    private Fault _armed;
    private volatile bool _committed;

    public FaultProxy(string target)
    {
        Target = target;
        _web.Handler = Forward;
    }

    /// <summary>The server's game URL requests are forwarded to.</summary>
    public string Target { get; set; }
    public string GameUrl => _web.BaseUrl + "game/";
    /// <summary>Runs after the spoiled request has reached the server (stops it, for one fault).</summary>
    public Action? AfterCommit;
    /// <summary>The spoiled withdrawal has been handled by the server.</summary>
    public bool Committed => _committed;

    public void Arm(Fault fault) { _armed = fault; _committed = false; }

    /// <summary>Lets a held reply go (to a client that stopped waiting for it).</summary>
    public void Release() => _release.Set();

    private (int, string)? Forward(SeenRequest r)
    {
        var rest = r.Path.StartsWith("/game/", StringComparison.Ordinal) ? r.Path["/game/".Length..] : "";
        var name = rest.Length > 0 ? rest : r.Header("url");
        using var req = new HttpRequestMessage(HttpMethod.Post, Target + rest);
        foreach (var h in new[] { "token", "url" })
            if (r.Headers.TryGetValue(h, out var v)) req.Headers.TryAddWithoutValidation(h, v);
        req.Content = new ByteArrayContent(r.Body);
        req.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json;charset=utf-8");
        int status;
        string body;
        try
        {
            using var resp = _http.Send(req);
            status = (int)resp.StatusCode;
            body = resp.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        }
        catch (HttpRequestException)
        {
            return (FakeWeb.DropConnection, "");
        }
        var fault = Fault.None;
        if (name == NetWork.Withdraw) { fault = _armed; _armed = Fault.None; }
        if (fault == Fault.None) return (status, body);
        _committed = true;
        switch (fault)
        {
            case Fault.DropReply:
                return (FakeWeb.DropConnection, "");
            case Fault.ServerStoppedAfterCommit:
                AfterCommit?.Invoke();
                return (FakeWeb.DropConnection, "");
            default: // delayed past the client's time-out, or the game is closed meanwhile
                _release.Wait(TimeSpan.FromSeconds(20));
                return (status, body);
        }
    }

    public void Dispose()
    {
        _release.Set();
        _web.Dispose();
        _http.Dispose();
    }
}

/// <summary>
/// A withdrawal that reached the server and whose reply was lost is never stranded: after the fault, a restart of the
/// game and the automatic retry, the payout is booked exactly once, on every payout path.
/// </summary>
[Collection("cashout")]
public class LostReplyTests
{
    public enum PayoutPath { CashLadder, AdCoinEntry, WithdrawByVideo, SevenDay }

    public static TheoryData<PayoutPath, Fault> Cases()
    {
        var data = new TheoryData<PayoutPath, Fault>();
        foreach (var path in Enum.GetValues<PayoutPath>())
            foreach (var fault in new[] { Fault.DropReply, Fault.DelayPastTimeout, Fault.ServerStoppedAfterCommit, Fault.GameClosedWhileWaiting })
                data.Add(path, fault);
        return data;
    }

    private sealed class Server : IAsyncDisposable
    {
        public readonly string Db = Path.Combine(Path.GetTempPath(), "mergelane-lost-reply", Guid.NewGuid().ToString("N") + ".db");
        public readonly int Port = Ports.Free();
        public RunningServers? Running;

        public async Task Start() =>
            Running = await ReferenceServers.StartAsync(new ServerOptions { SqlitePath = Db, Port = Port });

        public void Stop()
        {
            var r = Running;
            Running = null;
            r?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }

        /// <summary>Payouts the server recorded for the player.</summary>
        public long Recorded(string player)
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM withdrawals WHERE player_id = $p";
            cmd.Parameters.AddWithValue("$p", player);
            return (long)cmd.ExecuteScalar()!;
        }

        public async ValueTask DisposeAsync()
        {
            if (Running != null) await Running.DisposeAsync();
            SqliteConnection.ClearAllPools();
        }
    }

    private const long StartMoney = 10_000, StartYuanbao = 10_000;

    private static void Prepare(PlayerData p)
    {
        p.Money = StartMoney;
        p.Yuanbao = StartYuanbao;
        p.SevenGoalDatas.CurrentProgress = 100;
    }

    private static void Tables()
    {
        WithDrawRows(Row(1, amount: 0.3f), Row(201, amount: 0.3f, count: -1, needCoin: "3000", drawType: 2));
        var video = TableManager.GetTable<WithDrawVideoTbl>()!;
        video.list.Clear();
        video.list.Add(new WithDrawVideoConfig { id = 1, amount = 0.3f, number = 3, randomRatioMin = 0.1f, randomRatioMax = 0.2f });
    }

    private static CashEnv Run(string url, ISettingsStore? storage)
    {
        var env = Start(storage == null ? Prepare : null, serverUrl: url, storage: storage);
        Tables();
        bool? ok = null;
        NetWork.Instance!.Connect(env.Player.GUID, r => ok = r);
        Assert.True(TestLoop.Until(() => ok != null));
        Assert.True(ok);
        return env;
    }

    /// <summary>Opens the path's screen and asks for its payout (the advert completes at once).</summary>
    private static void Ask(CashEnv env, PayoutPath path)
    {
        switch (path)
        {
            case PayoutPath.CashLadder:
            case PayoutPath.AdCoinEntry:
            {
                env.Ui.ShowUI(WithDrawView.ViewName);
                var view = env.View<WithDrawView>(WithDrawView.ViewName);
                TestLoop.Frames(2);
                view.Switch(path == PayoutPath.CashLadder ? 1 : 201);
                view.WithDrawBtn!.SimulateClick();
                break;
            }
            case PayoutPath.WithdrawByVideo:
            {
                env.Ui.ShowUI(DailyBenefitsView.ViewName);
                TestLoop.Seconds(0.2f);
                var item = env.View<DailyBenefitsView>(DailyBenefitsView.ViewName).Items[0];
                item.Data!.Progress = 1f;
                item.withDrawBtnClickAction();
                break;
            }
            case PayoutPath.SevenDay:
                env.Ui.ShowUI("ui_sevengoal");
                TestLoop.Frames(2);
                ((SevenGoalView)env.Ui.GetView("ui_sevengoal")!).GotoDraw();
                break;
        }
    }

    /// <summary>
    /// Money is deducted (the entry used up, the history written) exactly for the payouts the server recorded, and
    /// never twice.
    /// </summary>
    private static void AssertBooked(CashEnv env, PayoutPath path, long expected)
    {
        var p = env.Player;
        var history = p.WithDrawData.RedPocketRecordList;
        int Records(EGetMoneyType t) => history.Count(r => r.RedPocketType == (int)t);
        switch (path)
        {
            case PayoutPath.CashLadder:
                Assert.Equal(StartMoney - 3_000 * expected, p.Money);
                Assert.Equal(expected, p.WithDrawData.UseCount(1));
                Assert.Equal(expected, Records(EGetMoneyType.WithDraw));
                break;
            case PayoutPath.AdCoinEntry:
                Assert.Equal(StartYuanbao - 3_000 * expected, p.Yuanbao);
                Assert.Equal(expected, p.WithDrawData.UseCount(201));
                Assert.Equal(expected, p.DailyDrawCount);
                Assert.Equal(expected, Records(EGetMoneyType.WithDraw));
                break;
            case PayoutPath.WithdrawByVideo:
                Assert.Equal(3 - expected, p.WithDrawVideoDataList.Single(d => d.Id == 1).LeaveCount);
                Assert.Equal(expected, Records(EGetMoneyType.DailyBenifit));
                break;
            case PayoutPath.SevenDay:
                Assert.Equal(expected == 1 ? 2 : 0, p.SevenGoalDatas.GetWithDrawInfo(1)?.Status ?? 0);
                Assert.Equal(expected, Records(EGetMoneyType.WithDrawNewPlayer));
                break;
        }
        if (path != PayoutPath.CashLadder) Assert.Equal(StartMoney, p.Money);
        if (path != PayoutPath.AdCoinEntry) Assert.Equal(StartYuanbao, p.Yuanbao);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task ALostReplyEndsWithOnePayoutBookedOnceAfterARestart(PayoutPath path, Fault fault)
    {
        await using var server = new Server();
        await server.Start();
        using var proxy = new FaultProxy(server.Running!.GameUrl);
        proxy.AfterCommit = server.Stop;
        var env = Run(proxy.GameUrl, null);
        try
        {
            env.WeChat.BindWeChat();
            env.Settle();
            Assert.True(env.Player.BindWeChat);

            proxy.Arm(fault);
            Ask(env, path);
            if (fault == Fault.GameClosedWhileWaiting)
            {
                Assert.True(TestLoop.Until(() => proxy.Committed));
                Assert.True(env.WeChat.Busy);
            }
            else
            {
                Assert.True(TestLoop.Until(() => !env.WeChat.Busy));
                Assert.Equal(Text("withdraw_fail_network"), Tip);
                Assert.False(Mask.Instance!.IsShown);
            }
            // the server paid; the game does not know yet: nothing is booked and the payout is stored as pending
            Assert.True(proxy.Committed);
            var stored = DataManager.Instance!.decrypt(Services.Settings.GetString(DataManager.PlayerKey));
            Assert.Contains("\"PendingPayouts\":[{\"Id\":\"", stored);
            Assert.Single(env.Player.WithDrawData.PendingPayouts);
            AssertBooked(env, path, 0);
            Assert.Equal(1, server.Recorded(env.Player.GUID));
            if (fault == Fault.ServerStoppedAfterCommit)
            {
                // pressed again while the server is down: no new advert, no new payout, the same one asked again
                var adverts = env.HostCalls(HostMethods.PlayVideoAd);
                var verdicts = env.HostCalls(HostMethods.GetWithDrawCheatStatus);
                Ask(env, path);
                Assert.True(TestLoop.Until(() => !env.WeChat.Busy && NetWork.Instance!.InFlight == 0));
                Assert.Equal((adverts, verdicts), (env.HostCalls(HostMethods.PlayVideoAd), env.HostCalls(HostMethods.GetWithDrawCheatStatus)));
                Assert.Single(env.Player.WithDrawData.PendingPayouts);
                AssertBooked(env, path, 0);
            }
            if (server.Running == null) await server.Start();
        }
        catch
        {
            env.Dispose();
            throw;
        }

        // the game starts again: after connecting it asks for the pending payout with the same id
        var storage = Services.Settings;
        env.Dispose();
        proxy.Release();
        using var again = Run(proxy.GameUrl, storage);
        again.Settle();
        Assert.Empty(again.Player.WithDrawData.PendingPayouts);
        AssertBooked(again, path, 1);
        Assert.Equal(1, server.Recorded(again.Player.GUID));
        Assert.Equal(Text("withdraw_success"), Tip);

        // and every screen opened again asks nothing more
        foreach (var name in new[] { WithDrawView.ViewName, DailyBenefitsView.ViewName, "ui_sevengoal" })
        {
            again.Ui.ShowUI(name);
            TestLoop.Seconds(0.5f);
            again.Settle();
            again.Ui.CloseUI(null);
        }
        AssertBooked(again, path, 1);
        Assert.Equal(1, server.Recorded(again.Player.GUID));
    }
}
