/*
 * Holds the saved state of a seven-day event: one goal per type and day, points towards a
 * withdrawal, and the start date from which the current day is computed. Init dates the event,
 * then CheckTask creates the goals from the table and later keeps them matched to it.
 * AddTaskProgress raises goals, and a full goal goes from status 0 to 1; collecting it elsewhere
 * sets 2. NowDay decides whether the event still runs, and once it sets IsEnd, CheckTask and
 * AddTaskProgress do nothing.
 */
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>Kinds of seven-day goal.</summary>
public static class SevenGoalType
{
    /// <summary>
    /// These numbers are matched against the type of the table's rows and kept in each goal's Type,
    /// so renumbering one would detach goals already recorded.
    /// </summary>
    public const int Ad = 1;
    public const int MaxLevel = 2;
    public const int WinPhoneSign = 3;
    public const int Roulette = 4;
    public const int DropRedPocket = 5;
}

/// <summary>The player's seven-day event: its goals, their progress and the event total.</summary>
public partial class SevenGoalData
{
    public bool IsEnd;
    public string StartTime = "";
    public int LastDay;
    /// <summary>
    /// Sum of the scores of collected goals; the withdrawal opens when it reaches the maxProgress
    /// of the withdrawal row.
    /// </summary>
    public int CurrentProgress;
    public List<SevenGoalItemData> Goals = new();
    public List<WithDrawInfo> WithDraws = new();

    /// <summary>A new event starting today.</summary>
    public void Init()
    {
        CurrentProgress = 0;
        IsEnd = false;
        WithDraws = new List<WithDrawInfo>();
        // Must be set before AddTaskProgress below, which asks NowDay for the date and adds
        // nothing if StartTime does not parse.
        StartTime = TimeUtils.FormatDate(Services.Clock.Now);
        LastDay = 1;
        CheckTask(1);
        var items = TableManager.GetTable<SevenGoalWithDrawItemTbl>();
        if (items != null)
            foreach (var row in items.list) WithDraws.Add(new WithDrawInfo(row.id, 0));
        AddTaskProgress(SevenGoalType.MaxLevel, 1);
    }

    /// <summary>The event day 1..7, or −1 once the event is over.</summary>
    public int NowDay()
    {
        if (IsEnd) return -1;
        if (!TimeUtils.TryParseDate(StartTime, out var start))
        {
            Log.Error("SevenGoalData.StartTime does not parse: " + StartTime);
            return -1;
        }
        // Counted from midnight of the start date: a start on the 10th gives 1 at 15:00 that day,
        // 7 late on the 16th and 8 from midnight on the 17th, which ends the event.
        var d = (int)(Services.Clock.Now - start.Date).TotalDays + 1;
        if (d < 8)
        {
            if (LastDay != d) LastDay = d;
            return d;
        }
        IsEnd = true;
        return -1;
    }

    /// <summary>Brings the goals in line with the table (<paramref name="lv"/> = the highest hero level).</summary>
    public void CheckTask(int lv)
    {
        if (IsEnd) return;
        Goals ??= new List<SevenGoalItemData>();
        var table = TableManager.GetTable<SevenGoalTbl>();
        if (table == null) return;
        foreach (var row in table.list)
        {
            var g = GetByDayType(row.type, row.day);
            if (g == null)
            {
                Goals.Add(new SevenGoalItemData
                {
                    Day = row.day,
                    Type = row.type,
                    CurrentProgress = row.type == SevenGoalType.MaxLevel ? Math.Min(lv, row.maxProgress) : 0,
                    MaxProgress = row.maxProgress,
                    Status = 0,
                });
                continue;
            }
            g.MaxProgress = row.maxProgress;
            // A changed table can reopen or complete a goal: 3 of 3 with status 1 returns to 0
            // when the maximum becomes 5, and 3 of 5 becomes collectable when it drops to 3.
            // Collected goals stay collected and are shown full.
            if (g.Status == 1 && g.CurrentProgress < g.MaxProgress) g.Status = 0;
            if (g.Status == 2) g.CurrentProgress = g.MaxProgress;
            if (g.Status == 0 && g.CurrentProgress >= g.MaxProgress) g.Status = 1;
        }
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (var i = Goals.Count - 1; i >= 0; i--)
        {
            var g = Goals[i];
            if (table.GetSevenGoalItemByDayType(g.Day, g.Type) == null) Goals.RemoveAt(i);
        }
    }

    /// <summary>Adds progress to the goals of a type (later days only for the hero-level goal).</summary>
    public void AddTaskProgress(int taskType, int progress)
    {
        if (IsEnd) return;
        var today = NowDay();
        if (today == -1) return; // the event ended just now
        foreach (var g in Goals)
        {
            if (g.Type != taskType) continue;
            // Goals of past days still count: on day 3 one ad raises the ad goals of days 1, 2 and
            // 3, but not day 4.
            if (taskType != SevenGoalType.MaxLevel && g.Day > today) continue;
            g.CurrentProgress += progress;
            if (g.CurrentProgress >= g.MaxProgress && g.Status == 0) g.Status = 1;
        }
    }

    public SevenGoalItemData? GetByDayType(int type, int day)
    {
        foreach (var g in Goals) if (g.Type == type && g.Day == day) return g;
        return null;
    }

    public int GetTaskProgress(int taskType, int day) => GetByDayType(taskType, day)?.CurrentProgress ?? 0;

    public WithDrawInfo? GetWithDrawInfo(int id)
    {
        foreach (var w in WithDraws) if (w.Id == id) return w;
        return null;
    }

    /// <summary>Seconds from now until the end of the seventh day.</summary>
    public int CountDownTime()
    {
        if (!TimeUtils.TryParseDate(StartTime, out var start)) return 0;
        var s = (start.Date.AddDays(7) - Services.Clock.Now).TotalSeconds;
        return (int)Math.Clamp(s, int.MinValue, int.MaxValue);
    }
}

public partial class SevenGoalItemData
{
    public int Day;
    public int Type;
    public int CurrentProgress;
    public int MaxProgress;
    /// <summary>
    /// 0 in progress, 1 full and waiting to be collected, 2 collected.
    /// </summary>
    public int Status;
}

public partial class WithDrawInfo
{
    public int Id;
    public int Status;

    public WithDrawInfo() { }
    public WithDrawInfo(int mId, int mstatus) { Id = mId; Status = mstatus; }
}
