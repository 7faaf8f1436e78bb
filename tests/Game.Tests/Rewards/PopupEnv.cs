using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game.Tests.Rewards;

/// <summary>The main scene's services, views and (optionally) the main page, with a recording host.</summary>
public sealed class PopupEnv
{
    public FakeHost Host = null!;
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
            MergeLane.Engine.Rendering.AssetLoader.LoadAll(Repo.Data);
            s_assetsLoaded = true;
        }
        var env = new PopupEnv();
        env.Clock = GameFixture.Reset(seed: seed);
        env.Host = new FakeHost();
        SDKManager.CurrentActivity = env.Host;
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
        TestLoop.Frames(1);
        return env;
    }

    /// <summary>As <see cref="Start"/>, with the real main scene in place of the bare layers.</summary>
    public static PopupEnv StartMainScene(Action<PlayerData>? prepare = null)
    {
        var env = Start(prepare: prepare);
        foreach (var root in Scene.Current.Roots.ToArray())
            if (root.Name != "Services") GameObject.DestroyImmediate(root);
        MainScene.Build();
        TestLoop.Frames(2);
        return env;
    }

    /// <summary>What a view takes when it is opened (most take nothing).</summary>
    public static object[] OpenArgs(string name) => name switch
    {
        "ui_getmoney" => new object[] { 100, EGetMoneyType.Task },
        "ui_reward" or "ui_adreward" => new object[] { ERewardType.Gold, 10 },
        "ui_tipsView" => new object[] { "hello" },
        _ => Array.Empty<object>(),
    };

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
    public static void CoolDown() => TestLoop.Seconds(3.5f);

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
