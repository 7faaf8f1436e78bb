using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game.Tests.Grid;

/// <summary>Records what a view was opened with.</summary>
public sealed class RecordingView : UIBase
{
    public readonly List<object[]> Opened = new();
    public override void OnEnter(object[] obj) => Opened.Add(obj);
}

/// <summary>
/// A main scene without the main page: views that record their parameters, the data manager with a fresh record,
/// the battle field and the grid, all from the shipped tables and art.
/// </summary>
public sealed class GridWorld
{
    public static readonly string[] ViewNames = { "ui_getmoney", "ui_reward", "ui_getFreeEnergy", "ui_tipsView" };
    private static bool s_assets;

    public ManualClock Clock = null!;
    public SceneLayers Layers = null!;
    public DataManager Data = null!;
    public BattleManager Battle = null!;
    public PackageGrid Grid = null!;
    public readonly Dictionary<string, RecordingView> Views = new();
    public PlayerData Player => Data.PlayerData;
    public PackageItemContainer Container => PackageItemContainer.Instance;

    public static GridWorld Create(int seed = 1, Action<PlayerData>? setup = null, bool battle = true, bool grid = true)
    {
        var w = new GridWorld();
        w.Clock = GameFixture.Reset(seed: seed);
        if (!s_assets)
        {
            MergeLane.Engine.Rendering.AssetLoader.LoadAll(Repo.Data);
            s_assets = true;
        }
        TableManager.Init();
        LocalizationManager.Init();
        w.Layers = SceneLayers.Build(root =>
        {
            foreach (var n in ViewNames) w.Views[n] = MergeLane.Game.Ui.View<RecordingView>(root, n);
            return w.Views.Values.Cast<UIBase>().ToArray();
        });
        var dataGo = new GameObject("DataManager");
        w.Data = dataGo.AddComponent<DataManager>();
        w.Data.Init();
        w.Player.InGuide = false;
        setup?.Invoke(w.Player);
        if (battle) w.Battle = BattleField.Build(w.Layers.Game);
        if (grid) w.Grid = GridView.Build(w.Layers.Game);
        TestLoop.Frames(1);
        return w;
    }

    /// <summary>Parameters of every opening of a view, oldest first.</summary>
    public List<object[]> Opened(string view) => Views[view].Opened;

    public PackageItem Cell(int i) => Container.GetItemByIndex(i)!;

    /// <summary>Puts a hero (or nothing, level 0) into a cell through the cell's own set-up.</summary>
    public void Put(int index, int level, int subType = 0)
    {
        if (level <= 0) Cell(index).Init(ItemType.Cell, 0, 0);
        else Cell(index).Init(ItemType.Item, level, subType);
    }

    public void Bag(int index) => Cell(index).Init(ItemType.Bag, 0, 0);

    public static PointerEventData Pointer(GameObject? target, string? tag = null)
    {
        var e = new PointerEventData();
        if (target != null)
        {
            e.PointerCurrentRaycast = e.PointerPressRaycast = new RaycastResult { GameObject = target, Depth = 5 };
            if (tag != null) target.Tag = tag;
        }
        return e;
    }

    /// <summary>Drags the hero of cell <paramref name="from"/> and drops it on <paramref name="dropOn"/>.</summary>
    public void Drag(int from, GameObject? dropOn)
    {
        Grid.OnBeginDrag(Pointer(Cell(from).GameObject));
        Grid.OnDrag(Pointer(dropOn));
        Grid.OnEndDrag(Pointer(dropOn));
    }

    public void Drag(int from, int to) => Drag(from, Cell(to).GameObject);

    /// <summary>Lets the drag lock run out.</summary>
    public void Unlock() => TestLoop.Seconds(0.65f);

    public ItemData? Stored(int index) => Player.ItemDatas.FirstOrDefault(p => p.index == index)?.itemData;
}
