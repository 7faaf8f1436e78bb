using System.Globalization;
using MergeLane.Engine;

namespace MergeLane.Game;

// Condition groups and coin costs of the withdrawal table.
public sealed partial class WithDrawTbl
{
    /// <summary>
    /// Conditions of the <paramref name="showIndex"/>-th withdrawal of an entry: kind -> required value, in the
    /// order of first insertion (a repeated kind keeps the later value). A group that is missing or unreadable
    /// gives null (logged); entries without conditions give an empty map.
    /// </summary>
    public static Dictionary<int, int>? TryTaskDic(WithDrawConfig config, int showIndex)
    {
        var map = new Dictionary<int, int>();
        var types = config.limitType ?? "";
        if (types.Length == 0 || types == "0") return map;
        var typeGroups = types.Split('*');
        var countGroups = (config.limitCount ?? "").Split('*');
        // an entry without a use limit repeats its last group
        if (config.count == -1 && showIndex >= typeGroups.Length) showIndex = typeGroups.Length - 1;
        if (showIndex < 0 || showIndex >= typeGroups.Length || showIndex >= countGroups.Length)
        {
            Log.Error($"WithDraw id {config.id}: no condition group for withdrawal {showIndex + 1}");
            return null;
        }
        var kinds = typeGroups[showIndex].Split(',');
        var values = countGroups[showIndex].Split(',');
        if (kinds.Length != values.Length)
        {
            Log.Error($"WithDraw id {config.id}: condition group {showIndex} has {kinds.Length} kinds and {values.Length} values");
            return null;
        }
        for (var i = 0; i < kinds.Length; i++)
        {
            if (!int.TryParse(kinds[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind)
                || !int.TryParse(values[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                Log.Error($"WithDraw id {config.id}: condition group {showIndex} is not made of integers: \"{typeGroups[showIndex]}\" / \"{countGroups[showIndex]}\"");
                return null;
            }
            map[kind] = value;
        }
        return map;
    }

    /// <summary>Conditions of the <paramref name="showIndex"/>-th withdrawal (empty when the group is missing).</summary>
    public static Dictionary<int, int> TaskDic(WithDrawConfig config, int showIndex) =>
        TryTaskDic(config, showIndex) ?? new Dictionary<int, int>();

    /// <summary>Coin cost of the entry's next withdrawal for the current player.</summary>
    public static int GetCostAdCoin(WithDrawConfig config)
    {
        var player = DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;
        return GetCostAdCoin(config, player?.WithDrawData.UseCount(config.id) ?? 0);
    }

    /// <summary>
    /// Coin cost of the withdrawal after <paramref name="uses"/> earlier ones. A missing or unreadable cost is
    /// logged and gives <see cref="int.MaxValue"/>, which no balance reaches.
    /// </summary>
    public static int GetCostAdCoin(WithDrawConfig config, int uses)
    {
        var text = config.needCoin ?? "";
        string item;
        if (config.count == -1)
        {
            item = text;
        }
        else
        {
            var parts = text.Split(',');
            if (uses < 0 || uses >= parts.Length)
            {
                Log.Error($"WithDraw id {config.id}: no coin cost for withdrawal {uses + 1} in \"{text}\"");
                return int.MaxValue;
            }
            item = parts[uses];
        }
        if (int.TryParse(item.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var cost)) return cost;
        Log.Error($"WithDraw id {config.id}: coin cost is not an integer: \"{item}\"");
        return int.MaxValue;
    }
}

// The rules that decide whether an entry of the withdrawal table may be taken now.
public partial class WithDrawData
{
    /// <summary>How many times the entry <paramref name="id"/> was taken.</summary>
    public int UseCount(int id)
    {
        var n = 0;
        if (WithDrawList == null) return 0;
        foreach (var x in WithDrawList) if (x == id) n++;
        return n;
    }

    /// <summary>Yuan of a table amount in money units (computed in single precision, truncated).</summary>
    public static long ToMoneyUnits(float yuan) => (long)(float)(yuan * 10000f);

    /// <summary>The first unmet condition of the entry's <paramref name="showIndex"/>-th withdrawal as (kind, "current#required"); (-1, "") when all are met.</summary>
    public (int, string) WithDrawTaskRecord(WithDrawConfig config, PlayerData player, int showIndex)
    {
        var map = WithDrawTbl.TryTaskDic(config, showIndex);
        // a withdrawal the table has no conditions for is never allowed
        if (map == null) return (0, "");
        foreach (var (kind, value) in map)
        {
            switch (kind)
            {
                case WithDrawTbl.CONDITION_ADCOUNT:
                    if (player.TotalADCount < value) return (kind, Pair(player.TotalADCount, value));
                    break;
                case WithDrawTbl.CONDITION_LEVEL:
                    var level = Math.Min(player.PlayerLevel, Config.Get("MaxLv", 73));
                    if (level < value) return (kind, Pair(level, value));
                    break;
                case WithDrawTbl.CONDITION_RedCOUNT:
                    if (player.Money < value) return (kind, Pair(unchecked((int)player.Money), value));
                    break;
            }
        }
        return (-1, "");
    }

    private static string Pair(int current, int required) =>
        current.ToString(CultureInfo.InvariantCulture) + "#" + required.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the entry may be taken now; with <paramref name="show"/> a refusal shows its tip.</summary>
    public bool CheckWithDrawIsValid(WithDrawConfig config, PlayerData player, bool show)
    {
        var u = UseCount(config.id);
        if (config.id > 100)
        {
            if (config.count != -1 && u >= config.count) return Refuse("withdraw_haveNoCount", show);
        }
        else if (u > 0)
        {
            return Refuse("withdraw_haveDone", show);
        }

        switch (config.drawType)
        {
            case 1:
            {
                var (unmet, record) = WithDrawTaskRecord(config, player, u);
                if (unmet != -1)
                {
                    if (show) TipsView.Show(ConditionTip(unmet, record));
                    return false;
                }
                var table = TableManager.GetTable<WithDrawTbl>();
                if (table != null)
                {
                    foreach (var info in table.list)
                    {
                        if (!IsPredecessor(info, config)) continue;
                        var t = UseCount(info.id);
                        if (t == 0 || t < info.count) return Refuse("withdraw_needPrior", show);
                    }
                }
                if ((float)player.Money < (float)(config.amount * 10000f)) return Refuse("not_sufficient_funds", show);
                if (player.AdCoin >= WithDrawTbl.GetCostAdCoin(config, u)) return true;
                return RefuseText("withdraw_adCoinNotEnough", show);
            }
            case 2:
                if (player.Yuanbao >= WithDrawTbl.GetCostAdCoin(config, u)) return true;
                return RefuseText("withdraw_adCoinNotEnough", show);
            default:
                return false;
        }
    }

    /// <summary>
    /// The refusal of an unmet condition, naming it: adverts still to watch, the level or the red-pocket money needed
    /// (<paramref name="record"/> is "current#required"); the general text when the condition cannot be named.
    /// </summary>
    public static string ConditionTip(int kind, string record)
    {
        var parts = (record ?? "").Split('#');
        if (parts.Length == 2
            && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var current)
            && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var required))
        {
            switch (kind)
            {
                case WithDrawTbl.CONDITION_ADCOUNT:
                    return LocalizationManager.GetStringFormat("withdraw_need_ad", required - current, current, required);
                case WithDrawTbl.CONDITION_LEVEL:
                    return LocalizationManager.GetStringFormat("withdraw_need_level", current, required);
                case WithDrawTbl.CONDITION_RedCOUNT:
                    return LocalizationManager.GetStringFormat("withdraw_need_money",
                        (current / 10000.0).ToString("0.##", CultureInfo.InvariantCulture),
                        (required / 10000.0).ToString("0.##", CultureInfo.InvariantCulture));
            }
        }
        return LocalizationManager.GetString("withdraw_deposit_tips");
    }

    /// <summary>
    /// Entries of one range are taken in ascending id order: ids 1..99 among themselves and ids above 100 among
    /// themselves; id 100 belongs to neither range.
    /// </summary>
    public static bool IsPredecessor(WithDrawConfig info, WithDrawConfig of) =>
        (info.id > 100 && of.id > 100 && info.id < of.id) || (info.id < 100 && of.id < 100 && info.id < of.id);

    private static bool Refuse(string key, bool show)
    {
        if (show) TipsView.ShowByKey(key);
        return false;
    }

    private static bool RefuseText(string key, bool show)
    {
        if (show) TipsView.Show(LocalizationManager.GetString(key));
        return false;
    }
}

// Progress of one withdraw-by-video offer.
public partial class WithDrawVideoData
{
    /// <summary>Adds watched-advert progress; once no cash-out remains the progress stays below 1.</summary>
    public void AddProgress(float ratio)
    {
        if (Finished) return;
        Progress += ratio;
        if (LeaveCount <= 0) Progress = Math.Clamp(Progress, 0f, 0.99f);
    }

    /// <summary>Ready for a cash-out.</summary>
    public bool CanCashOut => !Finished && LeaveCount >= 1 && Progress >= 1.0f;
}
