namespace MergeLane.Game;

public partial class LevelUpRewardData
{
    /// <summary>Some reward row at or below <paramref name="PlayerLevel"/> has not been claimed yet.</summary>
    public bool HasRedPoint(int PlayerLevel)
    {
        var table = TableManager.GetTable<LevelUpTbl>();
        if (table == null) return false;
        foreach (var row in table.list)
            if (row.LevelUpRewardType > 0 && row.Level <= PlayerLevel && !RewardRecords.Contains(row.Level)) return true;
        return false;
    }
}
