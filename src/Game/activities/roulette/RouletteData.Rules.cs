using System.Globalization;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// Spin budget of the roulette: a number of spins per period of the day (periods start at the hours of
/// <see cref="Hours"/>), some of which need a rewarded video first.
/// </summary>
public partial class RouletteData
{
    // Neither list is part of the save: read-only properties are skipped by the record's writer.
    private readonly List<int> _hours = new() { 0, 12, 18 };
    private readonly List<int> _adCountList = new();

    public RouletteData()
    {
        TodayCount = 0;
        LastResetHour = PeriodStart(Services.Clock.Now.Hour);
    }

    /// <summary>Start hours of the periods of a day.</summary>
    public List<int> Hours => _hours;

    /// <summary>Spin numbers (1-based, within a period) that need a video; filled from the settings on first use.</summary>
    public List<int> AdCountList => _adCountList;

    /// <summary>The start hour of the period that <paramref name="hour"/> lies in.</summary>
    public int PeriodStart(int hour)
    {
        var start = _hours.Count > 0 ? _hours[0] : 0;
        foreach (var h in _hours)
            if (h <= hour) start = h;
        return start;
    }

    /// <summary>A new period starts the count again (only the start hour is compared, not the date).</summary>
    public void CheckReset()
    {
        var h = PeriodStart(Services.Clock.Now.Hour);
        if (h == LastResetHour) return;
        TodayCount = 0;
        LastResetHour = h;
        DataManager.Instance?.SavePlayerData();
    }

    /// <summary>Spins left in the current period.</summary>
    public int LeaveCount
    {
        get
        {
            CheckReset();
            return Config.Get("RouletteCount", 5) - TodayCount;
        }
    }

    /// <summary>The next spin needs a rewarded video.</summary>
    public bool IsAdRoulette
    {
        get
        {
            if (_adCountList.Count == 0)
            {
                var text = Config.Get("RouletteAdCountList", "4,7,10");
                foreach (var part in (text ?? "").Split(','))
                {
                    if (int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) _adCountList.Add(n);
                    else Log.Error("RouletteAdCountList 含有非整数: " + part);
                }
            }
            return _adCountList.Contains(TodayCount + 1);
        }
    }
}
