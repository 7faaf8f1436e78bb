/*
 * Gives the balance tables their typed form: record classes whose public fields take the JSON
 * rows, and table classes over TableClass that keep those rows in list and add lookups.
 * TableManager parses a file's array into list, refuses null rows and stores the table in allDics
 * under its class name, so the lookups here scan list without null checks. Callers fetch a table
 * with TableManager.GetTable and query it. Some classes build a map, a picker or a parsed list on
 * first use and keep it in the instance; a refresh stores a new instance, so these are built
 * again. MAX_ROUND is static instead and outlives a refresh.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using MergeLane.Engine;

namespace MergeLane.Game;

// Record types of the balance tables: public fields under the exact keys of the table files, in file order.

public sealed partial class AdCoinConfig
{
    public int id;
    /// <summary>
    /// Adverts needed to reach this level. CanAdLevel reads it from the row of the level above the
    /// player's, not from the current one.
    /// </summary>
    public int needNum;
    public int getNumMin;
    public int getNumMax;
}

public sealed partial class AdCoinTbl : TableClass<AdCoinConfig>
{
    /// <summary>
    /// Matches the id field, not the row's position, and the first of two equal ids wins. GetAdCoin
    /// and CanAdLevel both look up through it.
    /// </summary>
    public override AdCoinConfig? GetConfig(int id)
    {
        foreach (var row in list) if (row.id == id) return row;
        return null;
    }

    /// <summary>Advert-coin money for one advert at level <paramref name="id"/>: uniform, both bounds included; 0 when the level is missing (logged).</summary>
    public int GetAdCoin(int id)
    {
        var row = GetConfig(id);
        if (row == null)
        {
            Log.Error("没有找到id为" + id + "的" + nameof(AdCoinConfig) + "数据");
            return 0;
        }
        return Utils.RandomRange(row.getNumMin, row.getNumMax);
    }

    /// <summary>True when level <paramref name="id"/> is not the last and <paramref name="num"/> adverts reach the next level.</summary>
    public bool CanAdLevel(int id, int num)
    {
        // The row count serves as the last level, which relies on ids running 1..count. With 5
        // rows, id 5 is the last level and id 4 goes on to look up row 5.
        if (id >= list.Count) return false;
        var next = GetConfig(id + 1);
        // A gap in the ids counts as no next level and is not logged.
        if (next == null) return false;
        // If the row with id 3 has needNum 10, CanAdLevel(2, 10) is true and CanAdLevel(2, 9) is
        // false.
        return num >= next.needNum;
    }
}

public sealed partial class BonusConfig
{
    /// <summary>
    /// GetBonusConfig does not read this field: it takes list[day - 1], so the row for day 3 has to
    /// be the third in the file.
    /// </summary>
    public int day;
    public float dailyEachOneBonus;
    public int baseBonusPeopleCount;
    public int newlyAddBonusPeopleCount;
    public float todayAdIncome;
    public float totalAdIncome;
}

public sealed partial class BonusTbl : TableClass<BonusConfig>
{
    /// <summary>The record at position day − 1, or none outside 1..count.</summary>
    public BonusConfig? GetBonusConfig(int day) => day >= 1 && day <= list.Count ? list[day - 1] : null;
}

public sealed partial class EnemyConfig
{
    public int type;
    public string ImageName = "";
    public float baseHealth;
    public float moveSpeed;
    public long healthRadio;
    public int isBoss;
}

public sealed partial class EnemyTbl : TableClass<EnemyConfig>
{
}

public sealed partial class HeroConfig
{
    public int Level;
    public string Name = "";
    public string ImageName = "";
    /// <summary>
    /// A long, so attack values above 2,147,483,647 still load.
    /// </summary>
    public long Attack;
    public float AttackSpeed;
    public int Critical;
    public int FireType;
    public int BulletType;
    public float BulletSpeed;
    public string AttackVoice = "";
    public int BuyFSAdRate;
    public int MergeFSAdPro;
    public int MergeRedPocketPro;
    public int LittleRedPocketPro;
    public int MergeRedPocketMin;
    public int MergeRedPocketMax;
    public int BuyLevelMin;
    public int BuyLevelMax;
    public int MergeFlyRedPocketMin;
    public int MergeFlyRedPocketMax;
}

public sealed partial class HeroTbl : TableClass<HeroConfig>
{
    /// <summary>
    /// The number passed in is compared with Level, as hero rows have no id field; the first row of
    /// that level wins, and an absent level gives null.
    /// </summary>
    public override HeroConfig? GetConfig(int level)
    {
        foreach (var row in list) if (row.Level == level) return row;
        return null;
    }
}

/// <summary>One attribute of a hero upgrade row (not a table record).</summary>
public sealed partial class Attr
{
    public string type = "";
    public float value;
    public float add;
}

public sealed partial class HeroUpgradeConfig
{
    public int id;
    public string roleSkeleton = "";
    public string roleName = "";
    /// <summary>
    /// The file keeps the attributes as four flat groups of type, value and add. Attrs gathers them
    /// into a list, with group 1 at index 0.
    /// </summary>
    public string type1 = "";
    public float value1;
    public float add1;
    public string type2 = "";
    public float value2;
    public float add2;
    public string type3 = "";
    public float value3;
    public float add3;
    public string type4 = "";
    public float value4;
    public float add4;
    public int cost;

    /// <summary>
    /// Null until Attrs is first read, then kept. A later change to the numbered fields does not
    /// show in the list already built.
    /// </summary>
    private List<Attr>? _attrs;

    /// <summary>The four attributes in order, built on first use.</summary>
    [JsonIgnore]
    public List<Attr> Attrs => _attrs ??= new List<Attr>
    {
        AddOne(type1, value1, add1), AddOne(type2, value2, add2), AddOne(type3, value3, add3), AddOne(type4, value4, add4),
    };

    /// <summary>
    /// Builds one entry and adds it to nothing itself; the initializer of Attrs collects the
    /// results. A group with an empty type still yields an entry, so the list has four entries and
    /// its indexes stay fixed.
    /// </summary>
    public static Attr AddOne(string type, float value, float add) => new() { type = type, value = value, add = add };
}

public sealed partial class HeroUpgradeTbl : TableClass<HeroUpgradeConfig>
{
}

public sealed partial class LevelConfig
{
    public int id;
    public int wave;
    public int type;
    public int num;
    public int level;
    public float redPocektPro;
}

public sealed partial class LevelTbl : TableClass<LevelConfig>
{
}

public sealed partial class LevelUpConfig
{
    public int Level;
    public int LevelUpExp;
    public int LevelUpRewardType;
    public int LevelUpRewardCount;
    public int LevelUpAddExp;
}

public sealed partial class LevelUpTbl : TableClass<LevelUpConfig>
{
    /// <summary>The row of player level <paramref name="level"/>, or none.</summary>
    public LevelUpConfig? GetByLevel(int level)
    {
        // Matches the Level field, first match first. This method is separate from GetConfig(int),
        // so TableManager.GetConfig does not come through here.
        foreach (var row in list) if (row.Level == level) return row;
        return null;
    }
}

public sealed partial class OnlineRewardConfig
{
    /// <summary>
    /// Doubles as a position in NextReward, so ids must run 1, 2, 3 in file order.
    /// </summary>
    public int id;
    public int seconds;
    public int rewardType;
    public int rewardCount;
}

public sealed partial class OnlineRewardTbl : TableClass<OnlineRewardConfig>
{
    public const int RewardType_Money = 1;

    private OnlineRewardConfig? Find(int id)
    {
        foreach (var row in list) if (row.id == id) return row;
        return null;
    }

    /// <summary>The timed reward after <paramref name="rewardedId"/> (the first for 0), or none after the last.</summary>
    public OnlineRewardConfig? NextReward(int rewardedId)
    {
        // 0 stands for no reward taken yet and is answered before the lookup, so no row needs the
        // id 0. An empty table gives null.
        if (rewardedId == 0) return list.Count > 0 ? list[0] : null;
        var row = Find(rewardedId);
        // An id that is no longer in the table ends the sequence rather than starting it over.
        if (row == null) return null;
        // Ids count from 1 and list from 0, so the id of the reward just taken is the index of the
        // next. With 3 rows, id 2 gives list[2], the third row, and id 3 equals the count and
        // gives null. The lower bound keeps a negative id in the file from being used as an index.
        var n = row.id;
        return n >= 0 && n < list.Count ? list[n] : null;
    }
}

public sealed partial class PigLevelConfig
{
    public int level;
    public int needAdCoin;
    public int costAdCoin;
    public string pigIcon = "";
    public int money;
}

public sealed partial class PigLevelTbl : TableClass<PigLevelConfig>
{
}

public sealed partial class ResearchConfig
{
    public int Level;
    public int AtkUpConsume;
    public int CritProbConsime;
    public int CritDmgConsume;
    public int AtkSpeedConsume;
    /// <summary>
    /// A cost here, like the columns above it: GetConsumeByLVID returns it for research 5. The
    /// field of the same name in ResearchValueConfig is a percentage.
    /// </summary>
    public int MoveDown;
    public int HPDown;
}

public sealed partial class ResearchTbl : TableClass<ResearchConfig>
{
    private ResearchConfig? Find(int level)
    {
        foreach (var row in list) if (row.Level == level) return row;
        return null;
    }

    /// <summary>
    /// The number of rows, which equals the highest Level only while levels run from 1 without
    /// gaps.
    /// </summary>
    public int MaxLevel() => list.Count;

    /// <summary>The cost of research <paramref name="id"/> (1..6) at <paramref name="level"/>; 0 otherwise.</summary>
    public int GetConsumeByLVID(int level, int id)
    {
        var row = Find(level);
        // A missing level gives the same 0 as an unknown research id, so a caller has to rule out
        // both before reading the 0 as a price.
        if (row == null) return 0;
        // The numbers 1 to 6 name the same research here and in ResearchValueTbl.GetValueByID.
        // Change both switches together, or the cost of one research is paired with the effect of
        // another.
        return id switch
        {
            1 => row.AtkUpConsume,
            2 => row.CritProbConsime,
            3 => row.CritDmgConsume,
            4 => row.AtkSpeedConsume,
            5 => row.MoveDown,
            6 => row.HPDown,
            _ => 0,
        };
    }
}

public sealed partial class ResearchValueConfig
{
    /// <summary>
    /// This record has no level column: GetValueByID reads the first row only, and further rows
    /// have no effect on it.
    /// </summary>
    public float AtkUp;
    public float CritProb;
    public float CritDmg;
    public float AtkSpeed;
    public float MoveDown;
    public float HPDown;
}

public sealed partial class ResearchValueTbl : TableClass<ResearchValueConfig>
{
    /// <summary>Percentage per level of research <paramref name="id"/> (1..6) from the first row; 0 otherwise.</summary>
    public float GetValueByID(int id)
    {
        if (list.Count == 0) return 0;
        var row = list[0];
        // Keep this numbering in step with ResearchTbl.GetConsumeByLVID.
        return id switch
        {
            1 => row.AtkUp,
            2 => row.CritProb,
            3 => row.CritDmg,
            4 => row.AtkSpeed,
            5 => row.MoveDown,
            6 => row.HPDown,
            _ => 0,
        };
    }
}

public sealed partial class RobotConfig
{
    public int id;
    public string nickName = "";
    public string photo = "";
}

public sealed partial class RobotTbl : TableClass<RobotConfig>
{
}

public sealed partial class RouletteConfig : IRandomWeight
{
    public int index;
    public int rewardType;
    public int count;
    public string rewardName = "";
    public string icon = "";
    public int weight;
    /// <summary>
    /// Only the value 1 makes Ad true; 0 and other numbers mean no advert is needed.
    /// </summary>
    public int ad;

    /// <summary>The prize needs an advert.</summary>
    [JsonIgnore]
    public bool Ad => ad == 1;

    /// <summary>
    /// Exposes the weight column through IRandomWeight, the interface through which rows are drawn
    /// by weight.
    /// </summary>
    public int Weight() => weight;
}

public sealed partial class RouletteTbl : TableClass<RouletteConfig>
{
    /// <summary>
    /// Created from list at the first Random call and reused for later draws. A refreshed table is
    /// a new instance and so builds its own picker from the new rows.
    /// </summary>
    private RandomByWeight<RouletteConfig>? _rbw;

    /// <summary>One prize drawn by weight.</summary>
    public RouletteConfig Random() => (_rbw ??= new RandomByWeight<RouletteConfig>(list)).Random();
}

public sealed partial class SevenGoalConfig
{
    public int day;
    public int type;
    public string desc = "";
    public string icon = "";
    public int maxProgress;
    public int score;
    public int money;
}

public sealed partial class SevenGoalTbl : TableClass<SevenGoalConfig>
{
    public List<SevenGoalConfig> GetSevenGoalItemByDay(int day) => GetConfigAll(c => c.day == day);

    public SevenGoalConfig? GetSevenGoalItemByDayType(int day, int type)
    {
        // Day and type together form the key, so both must match; the first such row wins.
        foreach (var row in list) if (row.type == type && row.day == day) return row;
        return null;
    }
}

public sealed partial class SevenGoalWithDrawItemConfig
{
    public int id;
    public int maxProgress;
    public float amount;
    public float actualAmount;
}

public sealed partial class SevenGoalWithDrawItemTbl : TableClass<SevenGoalWithDrawItemConfig>
{
    public SevenGoalWithDrawItemConfig? GetWithDrawItem(int id)
    {
        foreach (var row in list) if (row.id == id) return row;
        return null;
    }
}

public sealed partial class SignOnlineRewardConfig
{
    public int min;
    public int rewardType;
    public int rewardCount;
    public string rewardIcon = "";
}

public sealed partial class SignOnlineRewardTbl : TableClass<SignOnlineRewardConfig>
{
    public const int RewardType_Money = 1;
}

public sealed partial class SignConfig
{
    public int day;
    public int rewardType;
    public int rewardCount;
    public string rewardIcon = "";
}

public sealed partial class SignTbl : TableClass<SignConfig>
{
    public const int RewardType_Money = 1;

}

public sealed partial class TaskConfig
{
    public string taskId = "";
    public string preTaskId = "";
    public int tabType;
    public int taskType;
    public int needCount;
    public string desc = "";
    public int rewardType;
    public int rewardCount;
    public string rewardIcon = "";
    public string rewardName = "";
    public string window = "";
    public int sort;
}

public sealed partial class TaskTbl : TableClass<TaskConfig>
{
    /// <summary>
    /// Task ids are text compared ordinally: case matters, and "07" is not "7". As an override of
    /// the string lookup, it also answers TableManager.GetConfig when called with a task id.
    /// </summary>
    public override TaskConfig? GetConfig(string id)
    {
        foreach (var row in list) if (string.Equals(row.taskId, id, StringComparison.Ordinal)) return row;
        return null;
    }
}

public sealed partial class TechnologyConfig
{
    public int TechID;
    public string Desc = "";
    public string IconName = "";
    public int PerNeedTime;
    public int AwardType;
    public int AwardCount;
    public int LookAdvertising;
    public int WatchCount;
    public string ResourcesPicture = "";
}

public sealed partial class TechnologyTbl : TableClass<TechnologyConfig>
{
    /// <summary>The first row whose TechID written in decimal equals <paramref name="id"/> ("07" finds nothing).</summary>
    public override TechnologyConfig? GetConfig(string id)
    {
        // The number is turned into text instead of parsing the id, so an id that is not a number
        // finds nothing and throws nothing. The invariant culture keeps the result independent of
        // the machine's settings.
        foreach (var row in list)
            if (string.Equals(row.TechID.ToString(CultureInfo.InvariantCulture), id, StringComparison.Ordinal)) return row;
        return null;
    }
}

public sealed partial class TheStudySkillConfig
{
    public int TechID;
    public string Desc = "";
    public string IconName = "";
    public int PerNeedTime;
    public int AwardType;
    /// <summary>
    /// May hold a fraction, unlike AwardCount in TechnologyConfig, which is an int.
    /// </summary>
    public float AwardCount;
    public int LookAdvertising;
    public int WatchCount;
    public string ResourcesPicture = "";
}

public sealed partial class TheStudySkillTbl : TableClass<TheStudySkillConfig>
{
    /// <summary>
    /// Follows the same rule as TechnologyTbl: TechID 7 is found by "7" but not by "07", and the
    /// first match wins.
    /// </summary>
    public override TheStudySkillConfig? GetConfig(string id)
    {
        foreach (var row in list)
            if (string.Equals(row.TechID.ToString(CultureInfo.InvariantCulture), id, StringComparison.Ordinal)) return row;
        return null;
    }
}

public sealed partial class WinPhoneMiscConfig
{
    public bool openFunction;
    public int addTurnCountStartLevel;
    public string startTime = "";
    public string endTime = "";
    public int huaWeiChipMax;
    public int RMBChipMax;
    /// <summary>
    /// Whole numbers separated by commas, one for each sign-in day in order, such as "5,10,20".
    /// </summary>
    public string signPhoneChipStr = "";
}

public sealed partial class WinPhoneMiscTbl : TableClass<WinPhoneMiscConfig>
{
    /// <summary>Rounds of the prize pool at start.</summary>
    public const int StartRounds = 3;
    /// <summary>The last round of the prize pool: <see cref="StartRounds"/> at start, raised when the round map is
    /// built to the highest round of the table, never lowered (put back by <see cref="GameStatics.Reset"/>).</summary>
    public static int MAX_ROUND = StartRounds;
    public const int HUAWEI_CHIP = 1;
    public const int RMB_CHIP = 2;
    public const int MONEY = 3;
    public const int LZ = 4;

    /// <summary>Chip amounts of the sign-in days, parsed from the first row on first use.</summary>
    [JsonIgnore]
    public List<int> SignPhoneChipList = new();

    /// <summary>The event runs: the first row is switched on and now lies between its start and end.</summary>
    public bool IsOpen()
    {
        if (list.Count == 0) return false;
        var row = list[0];
        if (!row.openFunction) return false;
        // Both times must parse. If either fails, the event counts as closed and the log shows
        // both texts.
        if (!TimeUtils.TryParseDateTime(row.startTime, out var start) || !TimeUtils.TryParseDateTime(row.endTime, out var end))
        {
            Log.Error("WinPhoneMisc startTime/endTime 格式错误: " + row.startTime + " / " + row.endTime);
            return false;
        }
        var now = Services.Clock.Now;
        // Both bounds are excluded: an event from 10:00:00 to 12:00:00 is still closed at exactly
        // 10:00:00 and closed again at exactly 12:00:00. An end before the start keeps it closed.
        return start < now && end > now;
    }

    /// <summary>
    /// Returns the cached list itself, not a copy, so a caller that changes it also changes the
    /// sums of GetSignPhoneCount.
    /// </summary>
    public List<int> GetSignPhoneChipList()
    {
        // An empty list is the mark for not parsed yet; once it holds a value, the text is not
        // read again. An empty table or text leaves it empty.
        if (SignPhoneChipList.Count == 0 && list.Count > 0 && !string.IsNullOrEmpty(list[0].signPhoneChipStr))
        {
            foreach (var part in list[0].signPhoneChipStr.Split(','))
            {
                // A part that is not an integer is logged and left out, not stored as 0: "5,x,20"
                // gives the two entries 5 and 20.
                if (int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) SignPhoneChipList.Add(v);
                else Log.Error("WinPhoneMisc signPhoneChipStr 含有非整数: " + part);
            }
        }
        return SignPhoneChipList;
    }

    /// <summary>Sum of the first <paramref name="hasSignCount"/> sign-in chip amounts.</summary>
    public int GetSignPhoneCount(int hasSignCount)
    {
        var chips = GetSignPhoneChipList();
        var sum = 0;
        // The second bound lets the count exceed the number of days. With chips 5, 10, 20, a count
        // of 2 gives 15, a count of 9 gives 35, and 0 or less gives 0.
        for (var i = 0; i < hasSignCount && i < chips.Count; i++) sum += chips[i];
        return sum;
    }
}

public sealed partial class WinPhoneNoticeConfigConfig
{
    public int id;
    public string desc = "";
    public int prob;
}

public sealed partial class WinPhoneNoticeConfigTbl : TableClass<WinPhoneNoticeConfigConfig>
{
}

public sealed partial class WinPhoneRobotConfigConfig
{
    /// <summary>
    /// Text here, while RobotConfig.id is an int.
    /// </summary>
    public string id = "";
    public string nickName = "";
}

public sealed partial class WinPhoneRobotConfigTbl : TableClass<WinPhoneRobotConfigConfig>
{
}

public sealed partial class WinPhoneTurntableRewardsConfig
{
    public int round;
    public int rewardIndex;
    public int rewardType;
    public string rewardName = "";
    public int count;
    public int weight;
    public int maxDrawCount;
}

public sealed partial class WinPhoneTurntableRewardsTbl : TableClass<WinPhoneTurntableRewardsConfig>
{
    /// <summary>
    /// Null until the map is first asked for; the filled map is then kept for the life of this
    /// table instance.
    /// </summary>
    private Dictionary<int, List<WinPhoneTurntableRewardsConfig>>? _turntableRewardsMap;

    /// <summary>Round → its records in file order, built on first use; raises MAX_ROUND to the highest round.</summary>
    [JsonIgnore]
    public Dictionary<int, List<WinPhoneTurntableRewardsConfig>> TurntableRewardsMap => GetTurntableRewardsMap();

    /// <summary>
    /// Has a side effect beyond the map: it may raise WinPhoneMiscTbl.MAX_ROUND. Code that needs
    /// the table's real last round must call this first, since until then MAX_ROUND may still be
    /// StartRounds. The result is the cached map, not a copy.
    /// </summary>
    public Dictionary<int, List<WinPhoneTurntableRewardsConfig>> GetTurntableRewardsMap()
    {
        if (_turntableRewardsMap != null) return _turntableRewardsMap;
        var map = new Dictionary<int, List<WinPhoneTurntableRewardsConfig>>();
        foreach (var row in list)
        {
            // The first row of a round creates its list and later rows join it, so rows of one
            // round need not be adjacent in the file.
            if (!map.TryGetValue(row.round, out var l)) map[row.round] = l = new List<WinPhoneTurntableRewardsConfig>();
            l.Add(row);
            // Only ever raises the value: rounds up to 5 move it from 3 to 5, while a table that
            // ends at round 2 leaves it at 3. Being static, it also keeps the higher value when a
            // refreshed table has fewer rounds.
            if (row.round > WinPhoneMiscTbl.MAX_ROUND) WinPhoneMiscTbl.MAX_ROUND = row.round;
        }
        return _turntableRewardsMap = map;
    }
}

public sealed partial class WithDrawConfig
{
    public int id;
    public float amount;
    public float actualAmount;
    public string limitType = "";
    public string limitCount = "";
    public int count;
    public string needCoin = "";
    public bool flag;
    public int drawType;
}

public sealed partial class WithDrawTbl : TableClass<WithDrawConfig>
{
    public const int CONDITION_ADCOUNT = 1;
    public const int CONDITION_LEVEL = 2;
    public const int CONDITION_RedCOUNT = 3;

    public WithDrawConfig? GetDrawItemById(int id)
    {
        // Finds the row by its id field, so file order matters only between equal ids, where the
        // first wins.
        foreach (var row in list) if (row.id == id) return row;
        return null;
    }
}

public sealed partial class WithDrawVideoConfig
{
    public int id;
    public float amount;
    /// <summary>
    /// Lower bound of the draw in RandomResult, which makes a new draw at each call; a caller that
    /// needs the same ratio twice must keep the result.
    /// </summary>
    public float randomRatioMin;
    public float randomRatioMax;
    public int number;

    /// <summary>A uniform ratio between the two bounds, both included.</summary>
    public float RandomResult() => Services.Random.Range(randomRatioMin, randomRatioMax);
}

public sealed partial class WithDrawVideoTbl : TableClass<WithDrawVideoConfig>
{
}

public sealed partial class ZhanBuConfig : IRandomWeight
{
    public int index;
    /// <summary>
    /// Text, as is count below, where RouletteConfig uses ints for both; code that needs a number
    /// has to parse it.
    /// </summary>
    public string rewardType = "";
    public string count = "";
    public int weight;
    public int type;

    /// <summary>
    /// Gives the weight column to code that draws through IRandomWeight, as in RouletteConfig.
    /// </summary>
    public int Weight() => weight;
}

public sealed partial class ZhanBuTbl : TableClass<ZhanBuConfig>
{
    /// <summary>
    /// Not a column of the table file: JsonIgnore keeps it and list2 out of the JSON, and the rows
    /// read from the file are in list. Both start empty in each new instance, so a refresh does not
    /// carry over what they held.
    /// </summary>
    [JsonIgnore]
    public List<ZhanBuConfig> list1 = new();
    [JsonIgnore]
    public List<ZhanBuConfig> list2 = new();

}
