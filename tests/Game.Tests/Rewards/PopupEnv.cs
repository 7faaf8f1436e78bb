using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game.Tests.Rewards;

/// <summary>A host application that records the calls and lets a test send its answers.</summary>
public sealed class RecordingHost : IHostBridge
{
    public readonly List<(string Method, object[] Args)> Calls = new();
    private IHostMessageSink? _sink;

    public int Count(string method) => Calls.Count(c => c.Method == method);
    public string CallString(string method, params object[] args) { Calls.Add((method, args)); return ""; }
    public int CallInt(string method, params object[] args) { Calls.Add((method, args)); return 0; }
    public bool CallBool(string method, params object[] args) { Calls.Add((method, args)); return false; }
    public void Call(string method, params object[] args) => Calls.Add((method, args));
    public void SetMessageSink(IHostMessageSink? sink) => _sink = sink;

    /// <summary>The host reports a watched rewarded video.</summary>
    public void VideoWatched() => _sink!.OnHostMessage(HostMethods.PlayVideoCallBack, "{\"a_ecpm\":\"1.0\"}");

    /// <summary>The host reports a video that could not be shown.</summary>
    public void VideoFailed() => _sink!.OnHostMessage(HostMethods.PlayVideoCallBack, "");
}

/// <summary>The main scene's services, views and (optionally) the main page, with a recording host.</summary>
public sealed class PopupEnv
{
    public RecordingHost Host = null!;
    public ManualClock Clock = null!;
    public SceneLayers Layers = null!;
    public MainPage? Main;

    public PlayerData Player => DataManager.Instance!.PlayerData;
    public UIManager Ui => UIManager.Instance!;

    private static bool s_assetsLoaded;

    /// <param name="auditTables">in review mode, load the review tables as the start-up does once the flag is known</param>
    public static PopupEnv Start(bool audit = false, bool mainPage = false, Action<PlayerData>? prepare = null, int seed = 1,
        bool auditTables = false)
    {
        if (!s_assetsLoaded)
        {
            MergeLane.Engine.Rendering.AssetLoader.LoadAll(GameFixture.DataDir);
            s_assetsLoaded = true;
        }
        var env = new PopupEnv();
        env.Clock = GameFixture.Reset(seed: seed);
        PlatformSettings.Current = new PlatformSettings();
        env.Host = new RecordingHost();
        SDKManager.CurrentActivity = env.Host;
        LocalizationManager.Reset();
        TableManager.Init();
        var services = new GameObject("Services");
        services.AddComponent<DataManager>();
        services.AddComponent<SDKManager>();
        DataManager.Instance!.Init();
        SDKManager.Instance!.SetInAudit(audit);
        if (audit && auditTables) TableManager.Init();
        prepare?.Invoke(DataManager.Instance.PlayerData);
        env.Layers = SceneLayers.Build(ViewCatalog.BuildAll);
        if (mainPage) env.Main = MainPage.Build(env.Layers.Hud);
        GameFixture.Frames(1);
        return env;
    }

    public T View<T>(string name) where T : UIBase => (T)Ui.GetView(name)!;

    public static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;

    /// <summary>Sets a value of the key-value settings table for this test.</summary>
    public static void SetConfig(string key, string value)
    {
        var table = TableManager.GetTable<ConfigTbl>()!;
        var row = table.GetConfig(key);
        if (row == null) table.list.Add(new ConfigConfig { key = key, value = value });
        else row.value = value;
    }

    /// <summary>Lets the advert cool-down of the last video run out.</summary>
    public static void CoolDown() => GameFixture.Seconds(3.5f);

    /// <summary>Grid cells of which <paramref name="bags"/> hold red bags.</summary>
    public static void BagsOnBoard(int bags)
    {
        var cells = new List<PackageItem>();
        for (var i = 0; i < 8; i++)
        {
            var cell = new GameObject("Cell" + i).AddComponent<PackageItem>();
            cell.CurrentType = i < bags ? ItemType.Bag : ItemType.Cell;
            cells.Add(cell);
        }
        PackageItemContainer.Instance.Init(cells);
    }
}
