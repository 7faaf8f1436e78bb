using System.Text;
using MergeLane.Engine;
using MergeLane.Game.Tests.Platform;
using MergeLane.HostStandIn;

namespace MergeLane.Game.Tests.Cashout;

/// <summary>
/// The main scene's views and services with the desktop host stand-in (adverts complete at once) and a game
/// server: a scripted loopback one (plain envelopes, as before a connection key exists) unless a URL is given.
/// </summary>
public sealed class CashEnv : IDisposable
{
    public StandInHost Host = null!;
    public FakeWeb? Web;
    public SceneLayers Layers = null!;
    public ManualClock Clock = null!;
    /// <summary>Reply of the scripted server by request name (plain reply record JSON); null = no answer.</summary>
    public readonly Dictionary<string, Func<SeenRequest, string?>> Replies = new(StringComparer.Ordinal);
    /// <summary>Request names that get an HTTP 500.</summary>
    public readonly HashSet<string> Broken = new(StringComparer.Ordinal);

    public PlayerData Player => DataManager.Instance!.PlayerData;
    public UIManager Ui => UIManager.Instance!;
    public WeChatUtil WeChat => WeChatUtil.Instance!;

    private static bool s_assetsLoaded;

    /// <param name="storage">The stored settings of an earlier run (a restart of the game), or none for a new device.</param>
    public static CashEnv Start(Action<PlayerData>? prepare = null, StandInSettings? host = null, string? serverUrl = null,
        ISettingsStore? storage = null)
    {
        if (!s_assetsLoaded)
        {
            MergeLane.Engine.Rendering.AssetLoader.LoadAll(Repo.Data);
            s_assetsLoaded = true;
        }
        var env = new CashEnv();
        env.Replies[NetWork.AddAdCount] = _ => "{\"adCoin\":0,\"adCount\":0}";
        env.Clock = GameFixture.Reset();
        if (storage != null) Services.Settings = storage;
        if (serverUrl == null)
        {
            env.Web = new FakeWeb();
            env.Web.Handler = env.Answer;
            serverUrl = env.Web.BaseUrl + "game/";
        }
        PlatformSettings.Current = new PlatformSettings { ServerUrl = serverUrl, NetTimeout = 5 };
        var settings = host ?? new StandInSettings();
        settings.AlwaysSucceed = true;
        env.Host = StandInHost.Install(settings);
        TableManager.Init();
        var services = new GameObject("Services");
        services.AddComponent<DataManager>();
        services.AddComponent<SDKManager>();
        services.AddComponent<NetWork>();
        DataManager.Instance!.Init();
        prepare?.Invoke(DataManager.Instance.PlayerData);
        env.Layers = SceneLayers.Build(ViewCatalog.BuildAll);
        TestLoop.Frames(1);
        return env;
    }

    /// <summary>Envelope of the scripted server: request name = last path segment.</summary>
    private (int, string)? Answer(SeenRequest r)
    {
        var name = r.Path.TrimEnd('/').Split('/').Last();
        if (name == "game") name = r.Header("url");
        if (Broken.Contains(name)) return (500, "");
        if (!Replies.TryGetValue(name, out var reply)) return (200, Envelope("error", "{\"errorCode\":2002,\"errorMsg\":\"unknown\",\"action\":0}"));
        var msg = reply(r);
        if (msg == null) return null;
        return (200, Envelope("success", msg));
    }

    public static string Envelope(string status, string msg) =>
        GameJson.Write(new Response { status = status, msg = msg });

    /// <summary>Requests of one name seen by the scripted server (their plain bodies).</summary>
    public List<string> Bodies(string name)
    {
        var list = new List<string>();
        if (Web == null) return list;
        for (var i = 0; i < Web.Count; i++)
        {
            var r = Web.Get(i);
            if (r.Path.EndsWith("/" + name, StringComparison.Ordinal)) list.Add(r.Text);
        }
        return list;
    }

    public int HostCalls(string method) => Host.Calls.Count(c => c.method == method);

    /// <summary>Withdrawal ids the scripted server was asked for.</summary>
    public List<string> WithdrawIds() => Bodies(NetWork.Withdraw).Select(b => GameJson.Read<WithdrawReq>(b)!.withdrawId).ToList();

    public T View<T>(string name) where T : UIBase => (T)Ui.GetView(name)!;

    public static string Tip => TipsView.Instance?.CurrentText ?? "";
    public static string Text(string key, params object[] args) => LocalizationManager.GetStringFormat(key, args);

    public static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;
    public static bool Shown(GameObject? g) => g != null && g.ActiveInHierarchy;

    /// <summary>Runs frames until no payout is under way and no request is in flight.</summary>
    public void Settle()
    {
        Assert.True(TestLoop.Until(() => WeChatUtil.Instance is not { Busy: true } && NetWork.Instance!.InFlight == 0 && Host.PendingMessages == 0));
        TestLoop.Frames(2);
    }

    public static void SetConfig(string key, string value)
    {
        var table = TableManager.GetTable<ConfigTbl>()!;
        var row = table.GetConfig(key);
        if (row == null) table.list.Add(new ConfigConfig { key = key, value = value });
        else row.value = value;
    }

    /// <summary>Replaces the withdrawal table's rows.</summary>
    public static void WithDrawRows(params WithDrawConfig[] rows)
    {
        var t = TableManager.GetTable<WithDrawTbl>()!;
        t.list.Clear();
        t.list.AddRange(rows);
    }

    public static WithDrawConfig Row(int id, float amount = 1f, int count = 1, string needCoin = "0", int drawType = 1,
        string limitType = "0", string limitCount = "0", bool flag = true) => new()
        {
            id = id, amount = amount, actualAmount = amount, count = count, needCoin = needCoin, drawType = drawType,
            limitType = limitType, limitCount = limitCount, flag = flag,
        };

    /// <summary>Replies of a server that pays every withdrawal and binds every account.</summary>
    public void PayEverything(int adCoin = 7, int adCount = 9)
    {
        Replies[NetWork.BindWeChat] = _ => "{\"success\":true}";
        Replies[NetWork.Withdraw] = _ => GameJson.Write(new WithdrawResp { success = true, adCoin = adCoin, adCount = adCount });
    }

    public void Dispose() => Web?.Dispose();
}
