namespace MergeLane.Game;

/// <summary>The device-wide record of the dividend simulation (fields in save order).</summary>
public partial class PublicData
{
    public List<RobotData> BonusRobotKeyList = new();
    public List<string> TimerMap = new();
    public BonusData BonusData = new();
    public List<RobotData> RobotKeyList = new();
    public int BonusRandomSeed;
    /// <summary>First day ("yyyy-MM-dd") the dividend simulation ran on this device; it counts its days from there.</summary>
    public string BonusFirstDay = "";

    /// <summary>
    /// Plain construction already gives empty lists and an empty BonusData but leaves
    /// BonusRandomSeed at 0; the starting seed of 2020 is set here.
    /// </summary>
    public static PublicData CreatePublicData() => new()
    {
        TimerMap = new List<string>(),
        RobotKeyList = new List<RobotData>(),
        BonusRobotKeyList = new List<RobotData>(),
        BonusData = new BonusData(),
        BonusRandomSeed = 2020,
    };

    /// <summary>Per-frame hook of the shared record (nothing changes per frame).</summary>
    public void UpdateTime(float deltaTime) { }
}

public partial class BonusData
{
    public float YesterdayIncome;
    public float HistoryIncome;
    public float OneBuildingYesterdayIncome;
    public int BonusBuildingNum;
    public int TodayNewAddBonusBuildingNum;
    public int TodayCanAddBonusBuildingNum;
    public List<BonusPlayerInfo> BonusPlayerInfos = new();
}

public partial class BonusPlayerInfo
{
    public string NickName = "";
    public string Photo = "";
    public string TimeStr = "";
}

public partial class RobotData
{
    /// <summary>
    /// Texts start as "" rather than null, so an entry whose fields were not filled in is saved
    /// with empty strings.
    /// </summary>
    public string Id = "";
    public string NickName = "";
    public string Photo = "";
    public int Level;
    public string Parm = "";
}
