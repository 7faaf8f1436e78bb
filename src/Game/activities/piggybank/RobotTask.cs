using System.Globalization;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// The daily dividend simulation: at noon of every day since the opening date, made-up players from the robot
/// table are chosen and join the dividend pool over the following minutes.
/// </summary>
public partial class RobotTask : SingletonBehaviour<RobotTask>
{
    private PlayerData? _player;
    private PublicData? _data;
    private bool _missingLogged;

    /// <summary>While missed days are caught up the shared record is saved once at the end, not after every day.</summary>
    internal static bool Batching;

    internal static void Save()
    {
        if (!Batching) DataManager.Instance?.SavePublicData();
    }

    /// <summary>Starts (or restarts) the simulation with the records the data manager has just loaded.</summary>
    public void Init() => StartTask();

    /// <summary>
    /// Day 1 of the simulation, stored in the shared record the first time: the day before the player's first day on
    /// this device (so that robots join on that first day already); a record that already ran days keeps its first
    /// run day. A configured opening date later than that holds the simulation back until that date.
    /// </summary>
    private DateTime? OpenDate()
    {
        var data = _data ?? DataManager.Instance?.PublicData;
        var text = SDKManager.Instance?.BonusOpenTime ?? PlatformSettings.Current.BonusOpenTime;
        DateTime? open = null;
        if (TimeUtils.TryParseDate(text, out var d)) open = d.Date;
        else Log.Error("BonusOpenTime does not parse: " + text);
        if (data == null) return open;
        if (!TimeUtils.TryParseDate(data.BonusFirstDay, out var first))
        {
            first = Services.Clock.Now.Date.AddDays(-1);
            foreach (var done in data.TimerMap)
                if (TimeUtils.TryParseDate(done, out var t) && t.Date < first) first = t.Date;
            data.BonusFirstDay = TimeUtils.FormatDate(first);
            Save();
        }
        // the opening date is day 2 at the earliest: its own run already lets robots join
        return open != null && open.Value.AddDays(-1) > first.Date ? open.Value.AddDays(-1) : first.Date;
    }

    public void StartTask()
    {
        var dm = DataManager.Instance;
        if (dm == null || !dm.HasPlayerData) return;
        _player = dm.PlayerData;
        _data = dm.PublicData;
        // A restart may bring newly loaded records, so coroutines of the earlier start are stopped
        // on both components before anything is scheduled again.
        StopAllCoroutines();
        _missingLogged = false;
        var bonus = BonusRobotTask.Ensure(GameObject);
        bonus.StopAllCoroutines();
        bonus.Generate(true);

        var start = OpenDate();
        if (start == null) return;
        var now = Services.Clock.Now;
        // The loop below covers the days before today: an opening three days ago gives 3, so k =
        // 0, 1 and 2 are those days. Today is handled after the loop.
        var days = (int)Utils.DateDiffDay(now, start.Value);
        if (days < 1) return;
        var done = new HashSet<string>(_data.TimerMap, StringComparer.Ordinal);
        var ran = false;
        // Reset in finally, because a flag left on after an exception would suppress later saves.
        Batching = true;
        try
        {
            for (var k = 0; k < days; k++)
            {
                var d = start.Value.AddDays(k);
                if (done.Contains(TimeUtils.FormatDate(d))) continue;
                Run(d.Date.AddHours(12), false);
                ran = true;
            }
        }
        finally { Batching = false; }
        if (ran) Save();
        var noon = now.Date.AddHours(12);
        if (_data.TimerMap.Contains(TimeUtils.FormatDate(now))) return;
        // Before noon the run waits, 1800 seconds at 11:30, and its robots join one by one; from
        // noon on it runs now and they join at once.
        if (now < noon) DelayRun(Utils.DateDiffSecond(noon, now), () => Run(noon, true));
        else Run(noon, false);
    }

    /// <summary>One day's run at <paramref name="time"/> (noon of that day).</summary>
    public void Run(DateTime time, bool isDelay)
    {
        var data = _data ?? DataManager.Instance?.PublicData;
        var start = OpenDate();
        if (data == null || start == null) return;
        var day = (int)Utils.DateDiffDay(time, start.Value) + 1;
        var cfg = TableManager.GetTable<BonusTbl>()?.GetBonusConfig(day);
        if (cfg == null && !_missingLogged)
        {
            _missingLogged = true; // once per start: a long gap would otherwise log every day
            Log.Error("没有找到id为" + day + "的" + nameof(BonusConfig) + "数据 (the dividend table ends before this day)");
        }
        var chosen = new List<RobotData>();
        if (data.RobotKeyList.Count == 0)
        {
            var rows = TableManager.GetTable<RobotTbl>()?.list ?? new List<RobotConfig>();
            for (var i = 0; i < Math.Min(100, rows.Count); i++) data.RobotKeyList.Add(new RobotData(rows[i]));
        }
        else
        {
            var want = cfg?.newlyAddBonusPeopleCount ?? 0;
            var candidates = data.RobotKeyList.Where(r => r.Level == RobotData.InPool).ToList();
            if (candidates.Count < want)
            {
                // the pool ran dry: robots that joined on earlier days may join again (the list lasts for years)
                var scheduled = new HashSet<string>(data.BonusRobotKeyList.Select(r => r.Id), StringComparer.Ordinal);
                foreach (var r in data.RobotKeyList)
                    if (r.Level == RobotData.Joined && !scheduled.Contains(r.Id)) r.Level = RobotData.InPool;
                candidates = data.RobotKeyList.Where(r => r.Level == RobotData.InPool).ToList();
            }
            var m = Math.Min(want, candidates.Count);
            var seed = data.BonusRandomSeed;
            while (chosen.Count < m)
            {
                var pick = candidates[new GameRandom(seed).Next(0, candidates.Count)];
                seed++;
                if (!chosen.Contains(pick)) chosen.Add(pick);
            }
            data.BonusRandomSeed = seed;
        }
        data.BonusData.RefreshBonusData(day);
        var t = time;
        var offset = TimeSpan.Zero;
        foreach (var robot in chosen)
        {
            offset += TimeSpan.FromSeconds(60);
            t += offset;
            robot.Parm = TimeUtils.FormatDateTime(t);
            data.BonusRobotKeyList.Add(robot);
        }
        data.TimerMap.Add(TimeUtils.FormatDate(time));
        Save();
        BonusRobotTask.Ensure(GameObject).Generate(isDelay);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time.</summary>
    public void DelayRun(long seconds, Action action) => DelayCallRealtime(Math.Max(0, seconds), action);
}

/// <summary>Lets the scheduled robots join at their join time.</summary>
public partial class BonusRobotTask : SingletonBehaviour<BonusRobotTask>
{
    internal static BonusRobotTask Ensure(GameObject host) =>
        Instance ?? host.GetComponent<BonusRobotTask>() ?? host.AddComponent<BonusRobotTask>();

    public void Generate(bool isDelay)
    {
        var data = DataManager.Instance?.PublicData;
        if (data == null) return;
        var now = Services.Clock.Now;
        // in joining order, so that the day's list keeps its first joiners
        var ordered = data.BonusRobotKeyList.OrderBy(r => TimeUtils.TryParseDateTime(r.Parm, out var t) ? t : now).ToList();
        foreach (var robot in ordered)
        {
            if (!TimeUtils.TryParseDateTime(robot.Parm, out var join))
            {
                Log.Error("robot join time does not parse: " + robot.Parm);
                join = now;
            }
            var diff = Utils.GetTimeStamp(join) - Utils.GetTimeStamp(now);
            if (diff < 2 || !isDelay) ChangeBonusData(robot, data.BonusRobotKeyList);
            else DelayRun(diff / 1000, () => ChangeBonusData(robot, data.BonusRobotKeyList));
        }
    }

    public void ChangeBonusData(RobotData robotData, List<RobotData> BonusRobotKeyDictionary)
    {
        var data = DataManager.Instance?.PublicData;
        if (data == null) return;
        robotData.Level = RobotData.Joined;
        data.BonusData.AddNewBonusBuilding(robotData, robotData.Parm);
        // The pool can hold a separate object with the same Id; copying the joined state into it
        // keeps the robot from being picked again.
        foreach (var r in data.RobotKeyList)
            if (r.Id == robotData.Id && !ReferenceEquals(r, robotData)) r.ChangeRobotData(robotData);
        BonusRobotKeyDictionary.Remove(robotData);
        RobotTask.Save();
    }

    public void DelayRun(long seconds, Action action) => DelayCallRealtime(Math.Max(0, seconds), action);
}

public partial class RobotData
{
    /// <summary>
    /// Level serves as the join state: Run chooses from InPool, and ChangeBonusData sets Joined.
    /// </summary>
    public const int InPool = 39;
    public const int Joined = 40;

    public RobotData() { }

    public RobotData(RobotConfig item)
    {
        Id = "robot_" + item.id.ToString(CultureInfo.InvariantCulture);
        NickName = item.nickName;
        Photo = item.photo;
        Level = InPool;
    }

    public void ChangeRobotData(RobotData newInfo)
    {
        Id = newInfo.Id;
        NickName = newInfo.NickName;
        Photo = newInfo.Photo;
        Level = newInfo.Level;
        Parm = newInfo.Parm;
    }
}

public partial class BonusData
{
    public void RefreshBonusData(int day)
    {
        if (day >= 2)
        {
            var cfg = TableManager.GetTable<BonusTbl>()?.GetBonusConfig(day);
            // Without a table row the earlier figures stay, while the daily counter and list below
            // are reset all the same.
            if (cfg != null)
            {
                YesterdayIncome = cfg.todayAdIncome;
                HistoryIncome = cfg.totalAdIncome;
                OneBuildingYesterdayIncome = cfg.dailyEachOneBonus;
            }
            TodayNewAddBonusBuildingNum = 0;
            BonusPlayerInfos.Clear();
        }
        CalTodayCanAddBuildingNum(day);
    }

    /// <summary>
    /// Allows 100 places per day so far: on day 3 with 240 taken, 60 remain.
    /// </summary>
    public void CalTodayCanAddBuildingNum(int day) => TodayCanAddBonusBuildingNum = day * 100 - BonusBuildingNum;

    public void AddNewBonusBuilding(RobotData robotData, string timeStr)
    {
        if (TodayCanAddBonusBuildingNum < 1) return;
        BonusBuildingNum += 1;
        TodayNewAddBonusBuildingNum += 1;
        TodayCanAddBonusBuildingNum -= 1;
        // The first five joins of a day are listed by name; later ones are just counted.
        if (BonusPlayerInfos.Count < 5)
        {
            // Keeps the part after the first space, so a date followed by 12:03:00 leaves
            // 12:03:00; text without a space is kept whole.
            var space = (timeStr ?? "").IndexOf(' ');
            BonusPlayerInfos.Add(new BonusPlayerInfo
            {
                NickName = robotData.NickName,
                Photo = robotData.Photo,
                TimeStr = space >= 0 ? timeStr!.Substring(space + 1) : timeStr ?? "",
            });
        }
    }
}
