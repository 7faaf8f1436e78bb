using MergeLane.Engine;

namespace MergeLane.Game;

// The prize pool of the win-a-phone wheel, on the prize table: its rounds, the draw by weight and the chip limits.
public sealed partial class WinPhoneTurntableRewardsTbl
{
    private static WinPhoneMiscConfig? Misc
    {
        get
        {
            var t = TableManager.GetTable<WinPhoneMiscTbl>();
            if (t == null || t.list.Count == 0)
            {
                Log.Error("WinPhoneMisc 表没有数据");
                return null;
            }
            return t.list[0];
        }
    }

    /// <summary>The records of one round in table order (empty when the round is missing, logged).</summary>
    public List<WinPhoneTurntableRewardsConfig> GetRound(int round)
    {
        if (GetTurntableRewardsMap().TryGetValue(round, out var l)) return l;
        Log.Error("WinPhoneTurntableRewards 没有第" + round + "轮的奖品");
        return new List<WinPhoneTurntableRewardsConfig>();
    }

    /// <summary>A chip prize that would reach the event's chip limit (sign-in chips do not count against it).</summary>
    public bool ChipIsFull(WinPhoneTurntableRewardsConfig reward, WinPhoneData data)
    {
        var misc = Misc;
        if (misc == null) return false;
        switch (reward.rewardType)
        {
            case WinPhoneMiscTbl.HUAWEI_CHIP:
                var signed = TableManager.GetTable<WinPhoneMiscTbl>()!.GetSignPhoneCount(data.HasSignCount);
                return data.PhoneChipCount + reward.count - signed >= misc.huaWeiChipMax;
            case WinPhoneMiscTbl.RMB_CHIP:
                return data.RMBChipCount + reward.count >= misc.RMBChipMax;
            default:
                return false;
        }
    }

    private static int DrawnCount(WinPhoneData data, int rewardIndex)
    {
        foreach (var d in data.DrawCountList)
            if (d.Id == rewardIndex) return d.Count;
        return 0;
    }

    /// <summary>One prize of the current round by weight among those still drawable, or none.</summary>
    public WinPhoneTurntableRewardsConfig? RandomTurntableReward(WinPhoneData data)
    {
        var table = BuildDrawTable(data);
        if (table.Count == 0) return null;
        return PickByKey(table, RandomRange(0, table.Keys.Last()));
    }

    /// <summary>
    /// The drawable prizes of the current round under running keys: each key is the prize's weight plus the largest
    /// key before it (a prize landing on a key already taken replaces the one there).
    /// </summary>
    public SortedDictionary<int, WinPhoneTurntableRewardsConfig> BuildDrawTable(WinPhoneData data)
    {
        var table = new SortedDictionary<int, WinPhoneTurntableRewardsConfig>();
        var maxKey = 0;
        foreach (var reward in GetRound(data.CurrentRound))
        {
            if (ChipIsFull(reward, data)) continue;
            var drawn = DrawnCount(data, reward.rewardIndex);
            if (reward.maxDrawCount >= 0 && drawn >= reward.maxDrawCount) continue;
            var key = reward.weight + maxKey;
            table.Remove(key);
            table[key] = reward;
            if (key > maxKey) maxKey = key;
        }
        return table;
    }

    /// <summary>The prize of the smallest key at or above <paramref name="r"/>.</summary>
    public static WinPhoneTurntableRewardsConfig? PickByKey(SortedDictionary<int, WinPhoneTurntableRewardsConfig> table, int r)
    {
        foreach (var (key, reward) in table)
            if (key >= r) return reward;
        return null;
    }

    /// <summary>Moves the pool on to the next round once every limited prize of this round has been drawn out.</summary>
    public bool UpdateTurntableRewardPoolRound(WinPhoneData data)
    {
        GetTurntableRewardsMap(); // raises MAX_ROUND to the table's highest round
        if (data.CurrentRound >= WinPhoneMiscTbl.MAX_ROUND || data.DrawCountList.Count == 0) return false;
        foreach (var reward in GetRound(data.CurrentRound))
        {
            if (reward.maxDrawCount == 0 || ChipIsFull(reward, data)) continue;
            var entry = data.DrawCountList.Find(d => d.Id == reward.rewardIndex);
            if (entry == null) return false;
            if (entry.Count < reward.maxDrawCount) return false;
        }
        return data.UpdateRewardPool();
    }

    /// <summary>A whole number from <paramref name="from"/> to <paramref name="to"/>, both included.</summary>
    public int RandomRange(int from, int to) => to <= from ? from : Services.Random.Next(from, to + 1);
}
