/*
 * Holds the player's progress as public fields, builds a fresh record and converts the login stamp
 * between text and DateTime. DataManager calls CreatePlayerData when no record is stored or the
 * stored one cannot be read, then runs DailyRefresh on the result and saves it. The field
 * initializers matter for loading, because a field absent from older JSON keeps its initial value.
 */
using System.Globalization;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>All progress of the player; saved as JSON with the fields in this order.</summary>
public partial class PlayerData
{
    /// <summary>
    /// Saved as true for a new player, so LoadPlayerData clears it on each record it reads; Reload
    /// sets it again within the same run.
    /// </summary>
    public bool IsNewPlayer;
    public int PlayerLevel;
    public int Level;
    public int GameLevel;
    /// <summary>
    /// Experience inside the current level only: AddExp subtracts each level's cost, so 120 against
    /// a cost of 100 leaves 20.
    /// </summary>
    public int Exp;
    public string Id = "";
    public string NickName = "";
    public string HeadName = "";
    public int Gold;
    public long Money;
    public int Energy;
    public float TodayOnlineTime;
    public float TotalOnlineTime;
    public string LoginDateTime = "";
    public int TodayEnergyCount;
    public float DailyFLBtnCountDown;
    public List<WithDrawVideoData> WithDrawVideoDataList = new();
    public SevenGoalData SevenGoalDatas = new();
    public TaskData TaskData = new();
    public RouletteData RouletteData = new();
    public OnlineRewardData OnlineRewardData = new();
    public LevelUpRewardData LevelUpRewardData = new();
    public List<PackageData> ItemDatas = new();
    public SignData SignData = new();
    public WithDrawData WithDrawData = new();
    public WinPhoneData WinPhoneData = new();
    public TechonologyData TechData = new();
    public TheStudySkillData StudySkillData = new();
    public bool InGuide;
    public int GuideStep;
    public string GUID = "";
    public bool BindWeChat;
    public int TotalADCount;
    public string OpenId = "";
    public string UserId = "";
    /// <summary>
    /// Clock ticks stamped by SavePlayerData; AddOfflineEnergy pays for the time since then, and 0
    /// means no earlier save and no payment.
    /// </summary>
    public long EndTime;
    public int PigLevel;
    public int PigExp;
    public int AdCoin;
    public long Yuanbao;
    public int FhCoin;
    public int AdLevel;
    public int FlyRedPocketDailyCount;
    public float FlyRedPocketTime;
    public List<int> BossRedPocketList = new();
    public List<int> StudyCountList = new();
    public List<int> RoleUpgradeList = new();
    /// <summary>
    /// AddResearchLevel looks for the ID before adding an entry; an ID without an entry counts as
    /// level 0.
    /// </summary>
    public List<ResearchData> ResearshList = new();
    public int DailyDrawCount;
    public int loginNum;
    public int videoNum;
    public ZhanBuData ZhanBuData = new();
    /// <summary>Watched adverts whose report has not reached the game server yet (sent again after the next connection).</summary>
    public List<AddAdCountReq> PendingAdReports = new();

    private static bool InAudit => SDKManager.Instance != null && SDKManager.Instance.InAudit;

    /// <summary>A fresh record for a new player.</summary>
    public static PlayerData CreatePlayerData()
    {
        var audit = InAudit;
        var rnd = Services.Random;
        var p = new PlayerData
        {
            IsNewPlayer = true,
            PlayerLevel = 1,
            Level = 1,
            GameLevel = 1,
            Exp = 0,
            Gold = audit ? 0 : 10,
        };
        p.NickName = "游客" + rnd.Next(10000, 99999).ToString(CultureInfo.InvariantCulture);
        p.Id = rnd.Next(100000000, 999999999).ToString(CultureInfo.InvariantCulture);
        p.HeadName = "icon_head_" + rnd.Next(1, 16).ToString(CultureInfo.InvariantCulture);
        // DailyRefresh compares this stamp with the clock. Starting at the current time means no
        // new day is due yet, so the daily values are set here as well.
        p.LoginDateTime = TimeUtils.FormatDateTime(Services.Clock.Now);

        p.SevenGoalDatas = new SevenGoalData();
        p.SevenGoalDatas.Init();
        p.TaskData = new TaskData();
        p.RouletteData = new RouletteData();
        p.OnlineRewardData = new OnlineRewardData();
        p.LevelUpRewardData = new LevelUpRewardData();
        p.SignData = new SignData();
        p.SignData.Init();
        p.WithDrawData = new WithDrawData();
        p.WithDrawData.Init();
        p.WinPhoneData = new WinPhoneData();
        p.WinPhoneData.Init();
        p.TechData = new TechonologyData();
        p.StudySkillData = new TheStudySkillData();
        p.WithDrawVideoDataList = new List<WithDrawVideoData>();
        p.ItemDatas = new List<PackageData>();

        p.Energy = Config.Get("NewPlayerEnergy", 40);
        p.TodayEnergyCount = Config.Get("EnergyDailyCount", 50);

        // LoadPlayerData switches InGuide off for stored records, so a restart does not resume the
        // tutorial.
        p.GuideStep = 1;
        p.InGuide = true;
        p.FlyRedPocketDailyCount = 0;
        p.BindWeChat = false;
        p.PigLevel = 1;
        p.PigExp = 0;

        p.BossRedPocketList = new List<int>();
        // Six entries starting at 1, whereas the field initializer gives an empty list.
        p.StudyCountList = new List<int> { 1, 1, 1, 1, 1, 1 };
        p.ResearshList = new List<ResearchData>();
        p.RoleUpgradeList = new List<int>();

        p.GUID = NewGuid();

        p.AdCoin = 0;
        p.TotalADCount = 0;
        p.Yuanbao = 0;
        p.FhCoin = 0;
        p.DailyDrawCount = 0;
        p.loginNum = 0;
        p.videoNum = 0;
        p.AdLevel = 1;
        return p;
    }

    /// <summary>
    /// Uses the first 64 characters of a device id that long, so fresh records on one device share
    /// a GUID. A shorter, null or failing id is dropped: 40 characters give 32 random hex digits
    /// instead, which persist only through the saved record.
    /// </summary>
    private static string NewGuid()
    {
        var deviceId = "";
        try { deviceId = Services.Device.DeviceId ?? ""; }
        catch (Exception e) { Log.Warning("device id unavailable: " + e.Message); }
        if (deviceId.Length >= 64) return deviceId.Substring(0, 64);
        return new Guid(Crypto.RandomBytes(16)).ToString("N");
    }

    /// <summary><see cref="LoginDateTime"/> as a local date-time (the minimum date when it does not parse, logged).</summary>
    public DateTime getLoginDataTime()
    {
        if (TimeUtils.TryParseDateTime(LoginDateTime, out var t)) return t;
        Log.Error("LoginDateTime does not parse: " + LoginDateTime);
        return DateTime.MinValue;
    }

    /// <summary>
    /// Changes the record in memory only; the caller saves it.
    /// </summary>
    public void setLoginDataTime(DateTime time) => LoginDateTime = TimeUtils.FormatDateTime(time);
}
