namespace MergeLane.Game;

/// <summary>Roulette counters of the player record.</summary>
public partial class RouletteData
{
    public int TodayCount;
    public int LastResetHour;
}
