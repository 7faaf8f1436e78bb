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

    /// <summary>A new cycle starting today.</summary>
    public void Init()
    {
        SetStartTime(Services.Clock.Now);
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
    /// Restarts the cycle on its eighth day, when its start date is unreadable, or when it lies after today (a
    /// device clock set back), so that the cycle day stays within 1..7.
    /// </summary>
    public void Check()
    {
        if (!TimeUtils.TryParseDate(StartTime, out _) || DaysSinceStart() >= 7 || DaysSinceStart() < 0)
        {
            SetStartTime(Services.Clock.Now);
            SignTimeList = new List<string>();
        }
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
        var can = !_player.SignData.Signed;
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
