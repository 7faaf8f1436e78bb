using System.Globalization;
using MergeLane.Engine;

namespace MergeLane.Game;

// The divination draw on the table records: one row by weight, and the rewards a row gives.
public sealed partial class ZhanBuTbl
{
    /// <summary>One row drawn by weight from the cache of <paramref name="type"/> (1 or 2), filled with every row on first use.</summary>
    public ZhanBuConfig Random(int type)
    {
        var cache = type == 2 ? list2 : list1;
        if (cache.Count == 0) cache.AddRange(list);
        return new RandomByWeight<ZhanBuConfig>(cache).Random();
    }
}

public sealed partial class ZhanBuConfig
{
    /// <summary>The rewards of this row (the argument does not change them); amounts below 1 count as 1.</summary>
    public List<Item> getList(bool isDaJi)
    {
        _ = isDaJi;
        var ids = (rewardType ?? "").Split(',');
        var counts = (count ?? "").Split(',');
        var audit = SDKManager.IsInAudit;
        var result = new List<Item>();
        for (var i = 0; i < ids.Length; i++)
        {
            if (!int.TryParse(ids[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                Log.Error("ZhanBu rewardType 含有非整数: " + ids[i] + " (index " + index + ")");
                continue;
            }
            var num = 0;
            if (i >= counts.Length || !int.TryParse(counts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out num))
                Log.Error("ZhanBu count 缺少或不是整数, index " + index + " 第" + (i + 1) + "项");
            result.Add(new Item { id = id, num = Math.Max(num, 1), icon = IconOf(id, audit) });
        }
        return result;
    }

    public static string IconOf(int id, bool audit) => id switch
    {
        1 => "ui_icon_spb",
        2 => "ui_icon_ft",
        3 => audit ? "ui_icon_zs" : "ui_icon_hb",
        4 => "ui_icon_xx",
        _ => "",
    };
}
