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
        LastResetDate = TimeUtils.FormatDate(Services.Clock.Now);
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

    /// <summary>
    /// A new period starts the count again. A period is its date and start hour: the same hour on a later day is a
    /// new period. A clock set back to an earlier period keeps the count (no spins are given twice).
    /// </summary>
    public void CheckReset()
    {
        var now = Services.Clock.Now;
        var h = PeriodStart(now.Hour);
        var today = TimeUtils.FormatDate(now);
        if (h == LastResetHour && today == LastResetDate) return;
        if (TimeUtils.TryParseDate(LastResetDate, out var last))
        {
            var stored = last.Date.AddHours(LastResetHour);
            if (now.Date.AddHours(h) < stored) return;
        }
        TodayCount = 0;
        LastResetHour = h;
        LastResetDate = today;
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

/// <summary>A drawn sector stays pending with its spin until it is paid once.</summary>
public partial class RouletteData
{
    public bool HasPending => PendingIndex >= 0;

    /// <summary>The pending sector's row (none when the table has no such position).</summary>
    public RouletteConfig? PendingRow()
    {
        var rows = TableManager.GetTable<RouletteTbl>()?.list;
        if (!HasPending || rows == null || PendingIndex >= rows.Count) return null;
        return rows[PendingIndex];
    }

    /// <summary>
    /// Pays a pending sector without its pop-up (the game closed during the spin or before the pop-up was taken):
    /// its plain amount, advert sectors included. True when something was paid.
    /// </summary>
    public bool PayPending(PlayerData player)
    {
        if (!HasPending) return false;
        var row = PendingRow();
        PendingIndex = -1;
        if (row == null)
        {
            Log.Error("Roulette: the pending sector is not in the table any more");
            return true;
        }
        switch (row.rewardType)
        {
            case 1: player.AddEnergy(row.count); break;
            case 2: if (row.count > 0) player.AddMoney(row.count, EGetMoneyType.Roulette); break;
            case 3: player.AddGold(row.count); break;
        }
        return true;
    }
}
