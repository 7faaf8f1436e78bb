using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>
/// A test scene for the screens: the main scene with a fixture player (<see cref="ViewFixtures"/>), no start-up
/// and no server, that opens one registered view, or shows an index of every view to open them one by one, so that
/// a designer can look at each screen alone, in normal or review mode.
/// </summary>
public static class ViewGallery
{
    public const string SceneName = "view-gallery";
    /// <summary>Name of the index panel; its buttons are named "Open_" + the view name.</summary>
    public const string IndexName = "GalleryIndex";
    public const string ButtonPrefix = "Open_";

    /// <summary>The view the scene opens at start, or none for the index.</summary>
    public static string? FirstView { get; internal set; }

    /// <summary>Every view that can be opened: the named views, then the screens reached from other screens.</summary>
    public static IReadOnlyList<string> AllViews() =>
        ViewCatalog.Names.Select(n => n.Name).Concat(ViewCatalog.Builders.Keys).Distinct().ToList();

    /// <summary>
    /// Sets up the long-lived services with a fixture player and loads the gallery scene; <paramref name="view"/>
    /// may name a layout of the view ("ui_getmoney@advert", see <see cref="ViewFixtures.ParamsFor"/>).
    /// </summary>
    public static void Start(string? view, bool audit)
    {
        FirstView = view;
        StartScene.EnsureServices();
        SDKManager.Instance!.SetInAudit(audit);
        TableManager.Init();
        LocalizationManager.Reset();
        var dm = DataManager.Instance!;
        if (!dm.HasPlayerData) dm.Init();
        ViewFixtures.PreparePlayer(dm.PlayerData);
        // nothing opens by itself over the screen being looked at
        dm.PlayerData.IsNewPlayer = true;
        SceneManager.Register(SceneName, () => Build());
        SceneManager.LoadSceneNow(SceneName);
    }

    public static SceneLayers Build()
    {
        var layers = MainScene.Build();
        var opener = layers.Managers.AddComponent<GalleryOpener>();
        opener.Index = FirstView == null ? BuildIndex(layers.Top) : null;
        opener.First = FirstView;
        if (FirstView != null && !AllViews().Contains(ViewFixtures.SplitVariant(FirstView).Name))
            Log.Error("gallery: no view named \"" + FirstView + "\"; views: " + string.Join(", ", AllViews()));
        return layers;
    }

    private static GameObject BuildIndex(Transform top)
    {
        var root = Ui.Stretch(top, IndexName);
        Ui.Backdrop(root.Transform);
        var views = AllViews();
        Ui.Label(root.Transform, "Title", "界面一览 (" + views.Count + ")", 36, Ui.TextWhite, w: 600, h: 60, y: 590, outline: true);
        const int columns = 2;
        const float w = 330, h = 64, top0 = 520;
        for (var i = 0; i < views.Count; i++)
        {
            var x = (i % columns - 0.5f) * (w + 12);
            var y = top0 - (i / columns) * (h + 10);
            var b = Ui.Button(root.Transform, ButtonPrefix + views[i], "ui_btn_blue", w: w, h: h, x: x, y: y, label: views[i],
                fontSize: 24);
            var name = views[i];
            b.OnClick.AddListener(() => UIManager.Instance?.ShowUI(name, ViewFixtures.ParamsFor(name)));
        }
        return root;
    }
}

/// <summary>Opens the gallery's first view once the scene runs, and shows the index whenever no view is open.</summary>
public sealed class GalleryOpener : Behaviour
{
    public GameObject? Index;
    public string? First;
    private bool _opened;

    protected override void Update()
    {
        var ui = UIManager.Instance;
        if (ui == null || !ui.Inited) return;
        if (!_opened)
        {
            _opened = true;
            if (First != null) ui.ShowUI(ViewFixtures.SplitVariant(First).Name, ViewFixtures.ParamsFor(First));
        }
        Index?.SetActive(!ui.ShowingUI);
    }
}
