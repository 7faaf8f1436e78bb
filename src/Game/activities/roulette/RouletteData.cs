namespace MergeLane.Game;

/// <summary>Roulette counters of the player record.</summary>
public partial class RouletteData
{
    public int TodayCount;
    public int LastResetHour;
    /// <summary>Date ("yyyy-MM-dd") of the period <see cref="TodayCount"/> belongs to.</summary>
    public string LastResetDate = "";
    /// <summary>Table position of a drawn sector not yet paid; -1 for none.</summary>
    public int PendingIndex = -1;
}
