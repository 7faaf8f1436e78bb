using System.Text.Json.Serialization;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>The player's daily sign-in over a seven-day cycle and today's online-time rewards.</summary>
public partial class SignData
{
    public string StartTime = "";
    public List<string> SignTimeList = new();
    public List<int> OnlineRewardGet = new();
    public float OnlineTime;
    /// <summary>The latest date the game has run on ("yyyy-MM-dd"): days before it are past, signed or missed.</summary>
    public string LastSeenDate = "";

    /// <summary>A new cycle starting today.</summary>
    public void Init()
    {
        SetStartTime(Services.Clock.Now);
        LastSeenDate = TimeUtils.FormatDate(Services.Clock.Now);
        SignTimeList = new List<string>();
        OnlineRewardGet = new List<int>();
        OnlineTime = 0;
    }

    public void SetStartTime(DateTime time) => StartTime = TimeUtils.FormatDate(time);

    /// <summary>The first day of the cycle (today when the stored date does not parse, logged).</summary>
    public DateTime GetStartTime()
    {
        if (TimeUtils.TryParseDate(StartTime, out var t)) return t;
        Log.Error("SignData.StartTime does not parse: " + StartTime);
        return Services.Clock.Now.Date;
    }

    private int DaysSinceStart() => (int)(Services.Clock.Now.Date - GetStartTime().Date).TotalDays;

    /// <summary>The cycle day 1..7.</summary>
    public int GetCurDayNum() => Math.Min(DaysSinceStart() + 1, 7);

    /// <summary>
    /// Restarts the cycle on its eighth day or when its start date is unreadable. A clock set back before the cycle
    /// start does not restart it (that would pay its days again); such a day simply cannot be signed. Also moves the
    /// latest date seen forward.
    /// </summary>
    public void Check()
    {
        var today = Services.Clock.Now.Date;
        if (!TimeUtils.TryParseDate(LastSeenDate, out var seen) || today > seen.Date) LastSeenDate = TimeUtils.FormatDate(today);
        if (!TimeUtils.TryParseDate(StartTime, out _) || DaysSinceStart() >= 7)
        {
            SetStartTime(Services.Clock.Now);
            SignTimeList = new List<string>();
        }
    }

    /// <summary>
    /// Today can be signed: not signed yet, inside the cycle, and not a day that has already gone by (a clock set
    /// back to a missed or paid day signs nothing).
    /// </summary>
    [JsonIgnore]
    public bool CanSignToday
    {
        get
        {
            if (Signed) return false;
            var d = DaysSinceStart();
            if (d < 0 || d >= 7) return false;
            return !TimeUtils.TryParseDate(LastSeenDate, out var seen) || Services.Clock.Now.Date >= seen.Date;
        }
    }

    /// <summary>Day <paramref name="day"/> (1..7) of the cycle has gone by without being signed.</summary>
    public bool IsMissed(int day)
    {
        var date = GetStartTime().Date.AddDays(day - 1);
        if (SignTimeList.Contains(TimeUtils.FormatDate(date))) return false;
        var latest = Services.Clock.Now.Date;
        if (TimeUtils.TryParseDate(LastSeenDate, out var seen) && seen.Date > latest) latest = seen.Date;
        return date < latest || (date == latest && Services.Clock.Now.Date < latest);
    }

    public void ResetDaily()
    {
        OnlineRewardGet = new List<int>();
        OnlineTime = 0;
    }

    /// <summary>Today is signed.</summary>
    [JsonIgnore]
    public bool Signed => SignTimeList.Contains(TimeUtils.FormatDate(Services.Clock.Now));

    /// <summary>Whole minutes of today's play counted for the online rewards.</summary>
    [JsonIgnore]
    public long OnlineMinute => (long)(OnlineTime / 60f);

    /// <summary>The online reward of row <paramref name="index"/> is due and not yet claimed today.</summary>
    public bool IsCanOnline(int index)
    {
        var rows = TableManager.GetTable<SignOnlineRewardTbl>()?.list;
        if (rows == null || index < 0 || index >= rows.Count) return false;
        var cfg = rows[index];
        return OnlineMinute >= cfg.min && !OnlineRewardGet.Contains(cfg.min);
    }

    /// <summary>Some online reward of the table is due.</summary>
    public bool IsCanOnline()
    {
        var rows = TableManager.GetTable<SignOnlineRewardTbl>()?.list;
        if (rows == null) return false;
        for (var i = 0; i < rows.Count; i++) if (IsCanOnline(i)) return true;
        return false;
    }

    public bool IsCanSign(bool showTip, DateTime now, PlayerData _player)
    {
        var can = _player.SignData.CanSignToday;
        if (!can && showTip) TipsView.ShowByKey("sign_haveSignToday");
        return can;
    }
}

/// <summary>The simpler timed reward: seconds played since the last one and the id of the last one taken.</summary>
public partial class OnlineRewardData
{
    public float OnlineTime;
    public int RewardedId;

    public void UpdateTime(float deltaTime) => OnlineTime += deltaTime;

    public void Reward(int id)
    {
        OnlineTime = 0;
        RewardedId = id;
    }

    public void Reset()
    {
        OnlineTime = 0;
        RewardedId = 0;
    }
}
