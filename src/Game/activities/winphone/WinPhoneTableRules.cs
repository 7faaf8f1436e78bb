using System.Globalization;
using System.Text.RegularExpressions;

namespace MergeLane.Game;

/// <summary>Table rule of the win-a-phone event: what its texts promise must be reachable with its tables.</summary>
public static class WinPhoneTableRules
{
    private static readonly Regex ChipTarget = new(@"(\d+)\s*个", RegexOptions.Compiled);

    /// <summary>
    /// A chip count named by "exchange_alltips" must be reachable (sign-in chips plus wheel chips under their limits,
    /// at most <see cref="WinPhoneData.ChipCap"/>), and a "win_phone_lz_tips" that promises all seven pieces needs
    /// at least seven piece draws in the prize table.
    /// </summary>
    [TableRule]
    private static void CheckWinPhonePromises(TableCheckContext c)
    {
        var misc = c.Rows<WinPhoneMiscConfig, WinPhoneMiscTbl>();
        var prizes = c.Rows<WinPhoneTurntableRewardsConfig, WinPhoneTurntableRewardsTbl>();
        if (misc is not { Count: > 0 } || prizes == null) return;
        var texts = c.Texts?.Values ?? new Dictionary<string, string>(StringComparer.Ordinal);
        var m = misc[0];

        long Drawable(int type, long limit)
        {
            long sum = 0;
            foreach (var p in prizes.Where(p => p.rewardType == type && p.maxDrawCount != 0 && p.count > 0))
                sum += p.maxDrawCount < 0 ? limit : (long)p.count * p.maxDrawCount;
            // a prize is drawn only while the wheel's chips stay below the limit
            return Math.Min(sum, Math.Max(0, limit - 1));
        }
        var sign = 0L;
        foreach (var part in (m.signPhoneChipStr ?? "").Split(','))
            if (int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) sign += n;
        var phone = Math.Min(WinPhoneData.ChipCap, sign + Drawable(WinPhoneMiscTbl.HUAWEI_CHIP, m.huaWeiChipMax));
        var red = Math.Min(WinPhoneData.ChipCap, Drawable(WinPhoneMiscTbl.RMB_CHIP, m.RMBChipMax));

        if (texts.TryGetValue("exchange_alltips", out var tip) && ChipTarget.Match(tip) is { Success: true } target
            && int.TryParse(target.Groups[1].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var need))
        {
            if (phone < need) c.TextErr("exchange_alltips", $"names {need} chips but at most {phone} phone chips can be had (WinPhoneMisc, WinPhoneTurntableRewards)");
            if (red < need) c.TextErr("exchange_alltips", $"names {need} chips but at most {red} red-pocket chips can be had (WinPhoneMisc, WinPhoneTurntableRewards)");
        }
        if (texts.TryGetValue("win_phone_lz_tips", out var lz) && (lz.Contains('七') || lz.Contains('7')))
        {
            var draws = prizes.Where(p => p.rewardType == WinPhoneMiscTbl.LZ && p.maxDrawCount != 0)
                .Sum(p => p.maxDrawCount < 0 ? 7L : p.maxDrawCount);
            if (draws < 7) c.TextErr("win_phone_lz_tips", $"promises seven pieces but only {draws} piece prizes can be drawn (WinPhoneTurntableRewards)");
        }
    }
}
