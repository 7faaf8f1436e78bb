using MergeLane.Engine;

namespace MergeLane.Game;

// The marquee of the win-a-phone screen: winner notices made up from the notice and robot tables.
public sealed partial class WinPhoneNoticeConfigTbl
{
    public const int NoticeCount = 17;

    /// <summary>The first row at which the running sum of weights reaches <paramref name="pro"/> (the first row otherwise).</summary>
    public WinPhoneNoticeConfigConfig? GetNoticeConfigByPro(int pro)
    {
        if (list.Count == 0) return null;
        var sum = 0;
        foreach (var row in list)
        {
            sum += row.prob;
            if (sum >= pro) return row;
        }
        return list[0];
    }

    /// <summary>Seventeen notices, the same on every device within the same minute.</summary>
    public List<string> GetWinPhoneNotices()
    {
        var result = new List<string>();
        var robots = TableManager.GetTable<WinPhoneRobotConfigTbl>()?.list;
        if (list.Count == 0 || robots == null || robots.Count == 0)
        {
            Log.Error("WinPhoneNoticeConfig / WinPhoneRobotConfig 表没有数据");
            return result;
        }
        var total = 0;
        foreach (var row in list) total += row.prob;
        var now = Services.Clock.Now;
        var seed = int.Parse(now.ToString("MMddHHmm", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < NoticeCount; i++)
        {
            var p = new GameRandom(seed + i).Next(0, Math.Max(total, 1));
            var k = robots.Count == 1 ? 0 : new GameRandom(seed + i).Next(0, robots.Count - 1);
            var name = robots[k].nickName ?? "";
            if (name.Length > 7) name = name.Substring(0, 7);
            var pattern = GetNoticeConfigByPro(p);
            if (pattern == null) continue;
            result.Add(FormatNotice(pattern.desc, name));
        }
        return result;
    }

    private static string FormatNotice(string desc, string name)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, desc ?? "", name); }
        catch (FormatException)
        {
            Log.Error("WinPhoneNoticeConfig desc does not fit a name: " + desc);
            return desc ?? "";
        }
    }
}
