namespace MergeLane.Game;

/// <summary>Content of a grid cell (stored as its integer value in <see cref="ItemData.ItemType"/>).</summary>
public enum ItemType
{
    Cell = 0,
    Item = 1,
    Bag = 2,
}

/// <summary>Constants of the merge grid shared by the controller, the cells and the battle field.</summary>
public static class GridRules
{
    /// <summary>Highest hero level; two heroes of this level cannot merge into a higher one.</summary>
    public const int TopLevel = 72;
    /// <summary>Seconds from the start of a drag before another drag may start.</summary>
    public const float DragLockSeconds = 0.6f;
    /// <summary>World units per second of the sliding merge hint.</summary>
    public const float MergeGuideSpeed = 200f;
    /// <summary>Energy paid when a merge raises the player's level above "RewardEnergLevel".</summary>
    public const int LevelUpEnergy = 5;
    /// <summary>Seconds of the merge effect before the cell shows the next level.</summary>
    public const float MergeEffectSeconds = 0.3f;

    /// <summary>The hero-table row of a level; logs when it is missing.</summary>
    public static HeroConfig? HeroRow(int level)
    {
        var row = TableManager.GetTable<HeroTbl>()?.GetConfig(level);
        if (row == null) MergeLane.Engine.Log.Error("hero table has no row for level " + level);
        return row;
    }
}
