namespace MergeLane.Game;

/// <summary>The player levels whose level-up reward has been claimed.</summary>
public partial class LevelUpRewardData
{
    public List<int> RewardRecords = new();
}
