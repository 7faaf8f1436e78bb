using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>The logic over all grid cells: rebuild from the record, find empty cells, add heroes and red bags, store.</summary>
public partial class PackageItemContainer
{
    private static PackageItemContainer? s_instance;
    public static PackageItemContainer Instance => s_instance ??= new PackageItemContainer();

    private List<PackageItem> _cells = new();
    private PlayerData? _player;

    /// <summary>Forgets the cells (part of <see cref="GameStatics.Reset"/>).</summary>
    internal static void ResetInstance() => s_instance = null;

    public IReadOnlyList<PackageItem> Cells => _cells;

    public void Init(List<PackageItem> cells)
    {
        // Keeps the caller's list itself, not a copy; a position in it becomes the cell's index.
        _cells = cells ?? new List<PackageItem>();
        _player = DataManager.Instance?.PlayerData;
    }

    private PlayerData? Player => _player ??= DataManager.Instance?.PlayerData;

    /// <summary>Clears every cell, then fills them from the player record.</summary>
    public void InitPackage()
    {
        for (var i = 0; i < _cells.Count; i++)
        {
            var c = _cells[i];
            // The index must be set before HideItemTrans, which uses it to hide the hero in the
            // matching battle slot.
            c.InitIndex(i);
            c.CurrentType = ItemType.Cell;
            c.Level = 0;
            c.SubType = 0;
            c.HideItemTrans();
        }
        var player = Player;
        if (player?.ItemDatas != null)
        {
            foreach (var pd in player.ItemDatas)
            {
                if (pd?.itemData == null) continue;
                if (pd.index < 0 || pd.index >= _cells.Count)
                {
                    Log.Warning("stored grid cell outside the grid skipped: " + pd.index);
                    continue;
                }
                var type = pd.itemData.ItemType;
                if (type < 0 || type > (int)ItemType.Bag)
                {
                    Log.Warning("stored grid cell of unknown kind skipped: " + type);
                    continue;
                }
                _cells[pd.index].Init((ItemType)type, pd.itemData.Level, pd.itemData.SubType);
            }
        }
        BattleManager.Instance?.GenerateBigHero(player?.Level ?? 1);
    }

    public bool CheckPackageEmpty()
    {
        // True as soon as one cell is free, not only when the whole grid is empty; a grid without
        // cells gives false.
        foreach (var c in _cells) if (c.CurrentType == ItemType.Cell) return true;
        return false;
    }

    public PackageItem? GetEmptyItem()
    {
        foreach (var c in _cells) if (c.CurrentType == ItemType.Cell) return c;
        return null;
    }

    /// <summary>Puts a hero into the first empty cell; the caller stores the grid.</summary>
    public PackageItem? AddItem(int level, int subType)
    {
        var cell = CheckPackageEmpty() ? GetEmptyItem() : null;
        if (cell == null)
        {
            TipsView.Show(LocalizationManager.GetString("tips_fullPackage"));
            return null;
        }
        // The fields come before ShowItemTrans because that call reads Level for both the
        // generated hero and the badge.
        cell.CurrentType = ItemType.Item;
        cell.Level = level;
        cell.SubType = subType;
        cell.ShowItemTrans();
        return cell;
    }

    /// <summary>
    /// Puts a red bag into the first empty cell, if there is one, but never under the tutorial's cells while it runs;
    /// the caller stores the grid.
    /// </summary>
    public void AddMoneyItem()
    {
        PackageItem? cell = null;
        foreach (var c in _cells)
            if (c.CurrentType == ItemType.Cell && !GuideManager.Reserves(c.Index)) { cell = c; break; }
        if (cell == null) return;
        cell.CurrentType = ItemType.Bag;
        cell.Level = 0;
        cell.SubType = 0;
        cell.BindRedBagValue(0);
    }

    public PackageItem? GetItemByIndex(int index) => index >= 0 && index < _cells.Count ? _cells[index] : null;

    public int GetBagCount()
    {
        // PackageItem.OnClickBag picks the money range from this count, and the tapped bag is
        // included: two bags still give the "More" range, three give the "Less" range.
        var n = 0;
        foreach (var c in _cells) if (c.CurrentType == ItemType.Bag) n++;
        return n;
    }

    public int GetMaxLevel()
    {
        var max = 0;
        foreach (var c in _cells) if (c.Level > max) max = c.Level;
        return max;
    }

    public void ClearItemByIndex(int index)
    {
        var c = GetItemByIndex(index);
        if (c == null) return;
        c.CurrentType = ItemType.Cell;
        c.Level = 0;
        c.SubType = 0;
        c.HideItemTrans();
        RefreshPackageDic();
    }

    /// <summary>Writes every cell into the player record (one record per cell index) and saves it.</summary>
    public void RefreshPackageDic()
    {
        var player = Player;
        if (player == null) return;
        player.ItemDatas ??= new List<PackageData>();
        // Empty cells are written too, so a cleared cell overwrites its old hero or bag instead of
        // returning at the next load. Records are matched by the cell's Index, which InitPackage
        // must have assigned.
        foreach (var c in _cells)
        {
            PackageData? pd = null;
            foreach (var d in player.ItemDatas)
                if (d != null && d.index == c.Index) { pd = d; break; }
            if (pd == null)
            {
                pd = new PackageData { index = c.Index };
                player.ItemDatas.Add(pd);
            }
            pd.itemData = new ItemData { Index = c.Index, ItemType = (int)c.CurrentType, Level = c.Level, SubType = c.SubType };
        }
        DataManager.Instance?.SavePlayerData();
    }
}
