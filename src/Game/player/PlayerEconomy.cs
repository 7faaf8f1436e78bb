using System.Globalization;
using MergeLane.Engine;

namespace MergeLane.Game;

// The rules that change currencies, energy, experience, levels and the day. Unless a rule says that it saves,
// the caller saves the record afterwards.
public partial class PlayerData
{
    // ---- money ----

    /// <summary>Every money gain with its source, after it was added (for tools such as the autoplayer's report).</summary>
    [field: OutlivesReset("a tool's listener for its whole run (the autoplayer counts money over many days)")]
    public static event Action<EGetMoneyType, long>? MoneyGained;

    /// <summary>Adds money of a source; negative amounts change nothing. Returns the new balance.</summary>
    public long AddMoney(long addMoney, EGetMoneyType type)
    {
        if (addMoney < 0) return Money;
        try { MoneyGained?.Invoke(type, addMoney); } catch (Exception e) { Log.Exception(e, "money gain listener"); }
        if (type != EGetMoneyType.Enemy && type != EGetMoneyType.Merge)
        {
            if (type == EGetMoneyType.Board) SevenGoalDatas.AddTaskProgress(SevenGoalType.DropRedPocket, 1);
            WithDrawData.AddRedPocketRecord(addMoney, (int)type);
        }
        Money += addMoney;
        TaskData.AddTaskCount(ETaskType.TotalMoney, unchecked((int)addMoney));
        SDKManager.Instance?.GetRedPocket(addMoney);
        return Money;
    }

    /// <summary>Spends money; the caller checks the balance first.</summary>
    public long UseMoney(long useMoney)
    {
        Money -= useMoney;
        return Money;
    }

    // ---- energy and gold ----

    public int AddEnergy(int num)
    {
        if (num >= 1) Energy = SaturatingAdd(Energy, num);
        return Energy;
    }

    public int UseEnergy(int num)
    {
        if (num >= 1) Energy -= num;
        return Energy;
    }

    public int AddGold(int num)
    {
        if (num >= 1) Gold = SaturatingAdd(Gold, num);
        return Gold;
    }

    public int UseGold(int num)
    {
        if (num >= 1) Gold -= num;
        return Gold;
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    // ---- experience and levels ----

    /// <summary>Adds the experience configured for a kind of gain ("LevelUpExp_" + its number).</summary>
    public int AddExp(ELevelUpExpType expType)
    {
        int exp;
        try
        {
            exp = Config.Get<int>("LevelUpExp_" + ((int)expType).ToString(CultureInfo.InvariantCulture));
        }
        catch (KeyNotFoundException)
        {
            return Exp; // logged by the lookup
        }
        return AddExp(exp);
    }

    /// <summary>Adds experience, gaining as many player levels as it pays for; returns the experience left in the level.</summary>
    public int AddExp(int exp)
    {
        if (exp <= 0) return Exp;
        Exp = SaturatingAdd(Exp, exp);
        var table = TableManager.GetTable<LevelUpTbl>();
        if (table == null) return Exp;
        var row = LevelUpRow(table, PlayerLevel);
        while (row != null && Exp >= row.LevelUpExp)
        {
            if (PlayerLevel >= table.list.Count) break;
            Exp -= row.LevelUpExp;
            PlayerLevel += 1;
            row = LevelUpRow(table, PlayerLevel);
            SDKManager.Instance?.LevelUp(PlayerLevel);
        }
        return Exp;
    }

    private static LevelUpConfig? LevelUpRow(LevelUpTbl table, int level)
    {
        var row = table.GetByLevel(level);
        if (row == null) Log.Error("没有找到id为" + level + "的" + nameof(LevelUpConfig) + "数据");
        return row;
    }

    /// <summary>Experience inside the level as a fraction of what the level needs (0 when the row is missing).</summary>
    public float GetExpRatio()
    {
        var table = TableManager.GetTable<LevelUpTbl>();
        var row = table == null ? null : LevelUpRow(table, PlayerLevel);
        if (row == null || row.LevelUpExp <= 0) return 0f;
        return (float)Exp / row.LevelUpExp;
    }

    public bool IsUnLockHero(HeroConfig hero) => Level >= hero.Level;

    // ---- the day ----

    /// <summary>Runs at every load: keeps the activities in line and starts a new day after local midnight.</summary>
    public void DailyRefresh()
    {
        SevenGoalDatas.NowDay();
        SevenGoalDatas.CheckTask(Level);
        WithDrawData.CheckDate();
        SignData.Check();
        FlyRedPocketTime = 0;

        var now = Services.Clock.Now;
        if (TimeUtils.TryParseDateTime(LoginDateTime, out var login))
        {
            if (!TimeUtils.IsDailyFirst(login.Ticks)) return;
        }
        else
        {
            Log.Warning("LoginDateTime does not parse, a new day starts: " + LoginDateTime);
        }

        DailyDrawCount = 0;
        TodayOnlineTime = 0;
        LoginDateTime = TimeUtils.FormatDateTime(now);
        TaskData.ResetDailyTask();
        OnlineRewardData.Reset();
        SignData.ResetDaily();
        TodayEnergyCount = Config.Get("EnergyDailyCount", 50);
        FlyRedPocketDailyCount = 0;
        TechData.newDay();
        StudySkillData.newDay();
        if (!InAudit) Gold = 10;
        loginNum += 1;
    }

    /// <summary>Per-frame timers (seconds).</summary>
    public void UpdateTime(float deltaTime)
    {
        FlyRedPocketTime += deltaTime;
        TodayOnlineTime += deltaTime;
        TotalOnlineTime += deltaTime;
        OnlineRewardData.UpdateTime(deltaTime);
        SignData.OnlineTime += deltaTime;
        if (DailyFLBtnCountDown > 0) DailyFLBtnCountDown -= deltaTime;
    }

    // ---- battle levels ----

    /// <summary>[stage, position]: stage = level / 5 rounded up, position = level mod 5 with 5 for 0.</summary>
    public List<int> GetGameLevelStage(int level)
    {
        var stage = (int)Math.Ceiling(level / 5.0);
        var pos = level % 5;
        if (pos == 0) pos = 5;
        return new List<int> { stage, pos };
    }

    /// <summary>The level table row used for a battle level (levels after 50 reuse rows 11 to 50).</summary>
    public static int TableLevelOf(int gameLevel)
    {
        var prev = gameLevel - 1;
        return prev < 50 ? prev : (gameLevel - 12) % 40 + 11;
    }

    /// <summary>Red pocket at the end of a battle level: a boss pocket after a stage, otherwise a chance of a money pop-up.</summary>
    public void AddBossRedPocket()
    {
        var ui = UIManager.Instance;
        var canShow = ui != null && !ui.ShowingUI && !InAudit;
        if (GetGameLevelStage(GameLevel - 1)[0] < GetGameLevelStage(GameLevel)[0])
        {
            var amount = Services.Random.Next(Config.Get("bossMoneyMin", 100), Config.Get("bossMoneyMax", 500));
            BossRedPocketList.Add(amount);
            DataManager.Instance?.SavePlayerData();
            if (canShow) ui!.ShowUI("ui_getbossmoney");
            return;
        }
        var tableLevel = TableLevelOf(GameLevel);
        var b = Services.Random.Next(0, 10);
        var rows = TableManager.GetTable<LevelTbl>()?.GetConfigAll(c => c.id == tableLevel) ?? new List<LevelConfig>();
        if (canShow && rows.Count > 0 && rows[0].redPocektPro >= b / 10f)
        {
            var money = Services.Random.Next(Config.Get("gameLevelUpMoneyMin", 100), Config.Get("gameLevelUpMoneyMax", 500));
            ui!.ShowUI("ui_getmoney", money, EGetMoneyType.MapUp);
        }
    }

    // ---- adverts ----

    /// <summary>Books one watched rewarded advert: coins, advert level, advert-coin money, task count, experience.</summary>
    public void AddAdCount()
    {
        AdCoin += 1;
        FhCoin += 1;
        TotalADCount += 1;
        var table = TableManager.GetTable<AdCoinTbl>();
        if (table != null)
        {
            if (table.CanAdLevel(AdLevel, TotalADCount)) AdLevel += 1;
            Yuanbao += table.GetAdCoin(AdLevel);
        }
        TaskData.AddTaskCount(ETaskType.TotalAdCount, 1);
        AddExp(ELevelUpExpType.PlayAd);
    }

    public void ChangeAdCoin(int adCoin)
    {
        AdCoin += adCoin;
        DataManager.Instance?.SavePlayerData();
    }

    public void ChangeFhCoin(int fhCoin)
    {
        FhCoin += fhCoin;
        DataManager.Instance?.SavePlayerData();
    }

    // ---- research ----

    public int GetResearchLevel(int id)
    {
        foreach (var r in ResearshList) if (r.ID == id) return r.Level;
        return 0;
    }

    /// <summary>Raises a research line by one (up to the table's maximum; a new line starts at 1) and saves.</summary>
    public int AddResearchLevel(int id)
    {
        ResearchData? entry = null;
        foreach (var r in ResearshList) if (r.ID == id) { entry = r; break; }
        if (entry == null)
        {
            entry = new ResearchData { ID = id, Level = 1 };
            ResearshList.Add(entry);
        }
        else
        {
            var max = TableManager.GetTable<ResearchTbl>()?.MaxLevel() ?? 0;
            if (entry.Level < max) entry.Level += 1;
        }
        DataManager.Instance?.SavePlayerData();
        return entry.Level;
    }

    /// <summary>The bonus fraction of research <paramref name="id"/> (level × per-level percentage / 100).</summary>
    public float GetResearshInfoByID(int id)
    {
        if (id < 1 || id > 6) return 0f;
        var value = TableManager.GetTable<ResearchValueTbl>()?.GetValueByID(id) ?? 0f;
        return GetResearchLevel(id) * value / 100f;
    }

    // ---- red points ----

    public bool HasRedPoint_Pig()
    {
        var table = TableManager.GetTable<PigLevelTbl>();
        if (table == null || table.list.Count == 0) return false;
        if (PigLevel >= table.list[^1].level) return false;
        var i = PigLevel - 1;
        if (i < 0 || i >= table.list.Count) return false;
        return AdCoin >= table.list[i].costAdCoin;
    }

    public bool ShowSevenDayRedPoint(int day)
    {
        foreach (var g in SevenGoalDatas.Goals)
            if (g.Day == day && g.Status == 1) return true;
        return false;
    }
}
