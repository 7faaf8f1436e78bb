/*
 * Maps key names onto the public fields of the balance table records, with one ReadField per
 * record type behind ITableRecord. Given a key, a method picks the case with the same text, passes
 * that field by ref to TableParser.Read together with the row number and the key, and returns
 * true; an unknown key returns false and leaves the parser as it was. The records keep no state
 * about which keys have come, so a key that does not come leaves its field at the initial value. A
 * field's declaration and its case must change together.
 */
namespace MergeLane.Game;

// Field readers of the table records (one case per stored field, in declared order). TableReaderTests checks
// that every public field of every record type is read.

public sealed partial class AdCoinConfig : ITableRecord
{
    /// <summary>
    /// Explicit implementation, so the call must go through ITableRecord or a type parameter
    /// constrained to it; an AdCoinConfig variable does not offer ReadField directly. The parser
    /// comes by ref so that whatever a read changes in it stays visible to the caller.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        // Switching a character span on string constants compares the characters exactly and
        // builds no string. Case counts: "needNum" hits its case, while "neednum" falls to
        // default.
        switch (name)
        {
            case "id": p.Read(ref id, row, "id"); return true;
            case "needNum": p.Read(ref needNum, row, "needNum"); return true;
            case "getNumMin": p.Read(ref getNumMin, row, "getNumMin"); return true;
            // Both bounds are read on their own and not compared here. AdCoinTbl.GetAdCoin later
            // hands them to the random draw as they stand, so their order is a matter for the
            // table data.
            case "getNumMax": p.Read(ref getNumMax, row, "getNumMax"); return true;
            // False also means that p.Read was not called, so a value that belongs to the key is
            // still the caller's to handle.
            default: return false;
        }
    }
}

public sealed partial class BonusConfig : ITableRecord
{
    /// <summary>
    /// The type of the field passed by ref decides at compile time how its value is read: day and
    /// the two people counts are int, while dailyEachOneBonus, todayAdIncome and totalAdIncome are
    /// float. A ref argument allows no implicit conversion, so changing a field's type changes
    /// which read is used or stops the build.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            // The stored day plays no part in BonusTbl.GetBonusConfig, which goes by row position.
            // The record for day 3 must therefore be the third row of the table, whatever is read
            // here.
            case "day": p.Read(ref day, row, "day"); return true;
            case "dailyEachOneBonus": p.Read(ref dailyEachOneBonus, row, "dailyEachOneBonus"); return true;
            case "baseBonusPeopleCount": p.Read(ref baseBonusPeopleCount, row, "baseBonusPeopleCount"); return true;
            case "newlyAddBonusPeopleCount": p.Read(ref newlyAddBonusPeopleCount, row, "newlyAddBonusPeopleCount"); return true;
            case "todayAdIncome": p.Read(ref todayAdIncome, row, "todayAdIncome"); return true;
            case "totalAdIncome": p.Read(ref totalAdIncome, row, "totalAdIncome"); return true;
            default: return false;
        }
    }
}

public sealed partial class EnemyConfig : ITableRecord
{
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "type": p.Read(ref type, row, "type"); return true;
            case "ImageName": p.Read(ref ImageName, row, "ImageName"); return true;
            case "baseHealth": p.Read(ref baseHealth, row, "baseHealth"); return true;
            case "moveSpeed": p.Read(ref moveSpeed, row, "moveSpeed"); return true;
            // healthRadio is a long, so it can hold values past the int limit of 2,147,483,647.
            case "healthRadio": p.Read(ref healthRadio, row, "healthRadio"); return true;
            // Read as a number, because isBoss is declared int; compare
            // WinPhoneMiscConfig.openFunction, which is a bool.
            case "isBoss": p.Read(ref isBoss, row, "isBoss"); return true;
            default: return false;
        }
    }
}

public sealed partial class HeroConfig : ITableRecord
{
    /// <summary>
    /// A new hero column needs a public field in HeroConfig and a case here. With the field alone,
    /// its key would reach default and the field would stay at its initial value.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            // HeroTbl.GetConfig searches by this value, not by row position. Hero rows may
            // therefore stand in any order, but a repeated Level hides the later row.
            case "Level": p.Read(ref Level, row, "Level"); return true;
            case "Name": p.Read(ref Name, row, "Name"); return true;
            case "ImageName": p.Read(ref ImageName, row, "ImageName"); return true;
            // Attack is the one long among the whole-number fields of this record, so large values
            // fit without the loss of digits a float would bring.
            case "Attack": p.Read(ref Attack, row, "Attack"); return true;
            case "AttackSpeed": p.Read(ref AttackSpeed, row, "AttackSpeed"); return true;
            case "Critical": p.Read(ref Critical, row, "Critical"); return true;
            case "FireType": p.Read(ref FireType, row, "FireType"); return true;
            case "BulletType": p.Read(ref BulletType, row, "BulletType"); return true;
            case "BulletSpeed": p.Read(ref BulletSpeed, row, "BulletSpeed"); return true;
            case "AttackVoice": p.Read(ref AttackVoice, row, "AttackVoice"); return true;
            case "BuyFSAdRate": p.Read(ref BuyFSAdRate, row, "BuyFSAdRate"); return true;
            case "MergeFSAdPro": p.Read(ref MergeFSAdPro, row, "MergeFSAdPro"); return true;
            case "MergeRedPocketPro": p.Read(ref MergeRedPocketPro, row, "MergeRedPocketPro"); return true;
            case "LittleRedPocketPro": p.Read(ref LittleRedPocketPro, row, "LittleRedPocketPro"); return true;
            case "MergeRedPocketMin": p.Read(ref MergeRedPocketMin, row, "MergeRedPocketMin"); return true;
            case "MergeRedPocketMax": p.Read(ref MergeRedPocketMax, row, "MergeRedPocketMax"); return true;
            case "BuyLevelMin": p.Read(ref BuyLevelMin, row, "BuyLevelMin"); return true;
            case "BuyLevelMax": p.Read(ref BuyLevelMax, row, "BuyLevelMax"); return true;
            case "MergeFlyRedPocketMin": p.Read(ref MergeFlyRedPocketMin, row, "MergeFlyRedPocketMin"); return true;
            case "MergeFlyRedPocketMax": p.Read(ref MergeFlyRedPocketMax, row, "MergeFlyRedPocketMax"); return true;
            default: return false;
        }
    }
}

public sealed partial class HeroUpgradeConfig : ITableRecord
{
    /// <summary>
    /// The numbered columns arrive flat: type1, value1 and add1 belong together, and so on up to 4.
    /// HeroUpgradeConfig.Attrs joins them into four Attr objects and keeps the result, so it must
    /// not be used until the row is complete; a key read after that changes the field but not the
    /// cached Attr.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, "id"); return true;
            case "roleSkeleton": p.Read(ref roleSkeleton, row, "roleSkeleton"); return true;
            case "roleName": p.Read(ref roleName, row, "roleName"); return true;
            // A key is matched as a whole, digit included, so a bare "type" goes to default here.
            // The four numbered types are strings, whereas EnemyConfig.type and LevelConfig.type
            // are int.
            case "type1": p.Read(ref type1, row, "type1"); return true;
            case "value1": p.Read(ref value1, row, "value1"); return true;
            case "add1": p.Read(ref add1, row, "add1"); return true;
            case "type2": p.Read(ref type2, row, "type2"); return true;
            case "value2": p.Read(ref value2, row, "value2"); return true;
            case "add2": p.Read(ref add2, row, "add2"); return true;
            case "type3": p.Read(ref type3, row, "type3"); return true;
            case "value3": p.Read(ref value3, row, "value3"); return true;
            case "add3": p.Read(ref add3, row, "add3"); return true;
            case "type4": p.Read(ref type4, row, "type4"); return true;
            case "value4": p.Read(ref value4, row, "value4"); return true;
            case "add4": p.Read(ref add4, row, "add4"); return true;
            case "cost": p.Read(ref cost, row, "cost"); return true;
            default: return false;
        }
    }
}

public sealed partial class LevelConfig : ITableRecord
{
    /// <summary>
    /// Five of the six fields are int and redPocektPro is float, so a fraction such as 0.5 has a
    /// place in that column and in no other of this record.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, "id"); return true;
            case "wave": p.Read(ref wave, row, "wave"); return true;
            case "type": p.Read(ref type, row, "type"); return true;
            case "num": p.Read(ref num, row, "num"); return true;
            case "level": p.Read(ref level, row, "level"); return true;
            // The spelling redPocektPro is the key itself. If the letters are changed here but not
            // in the table, the key no longer matches and the field stays 0.
            case "redPocektPro": p.Read(ref redPocektPro, row, "redPocektPro"); return true;
            default: return false;
        }
    }
}

public sealed partial class LevelUpConfig : ITableRecord
{
    /// <summary>
    /// Level feeds LevelUpTbl.GetByLevel, which compares it with the player level and ignores the
    /// row's place in the table. A row without the Level key keeps 0 and would be found under level
    /// 0.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "Level": p.Read(ref Level, row, "Level"); return true;
            case "LevelUpExp": p.Read(ref LevelUpExp, row, "LevelUpExp"); return true;
            case "LevelUpRewardType": p.Read(ref LevelUpRewardType, row, "LevelUpRewardType"); return true;
            case "LevelUpRewardCount": p.Read(ref LevelUpRewardCount, row, "LevelUpRewardCount"); return true;
            case "LevelUpAddExp": p.Read(ref LevelUpAddExp, row, "LevelUpAddExp"); return true;
            default: return false;
        }
    }
}

public sealed partial class OnlineRewardConfig : ITableRecord
{
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            // OnlineRewardTbl.NextReward uses this id as the list index of the following row, so
            // ids must count 1, 2, 3 in row order. With ids 10, 20, 30 in a table of three, the
            // row after 10 would be looked for at index 10 and not be found.
            case "id": p.Read(ref id, row, "id"); return true;
            case "seconds": p.Read(ref seconds, row, "seconds"); return true;
            case "rewardType": p.Read(ref rewardType, row, "rewardType"); return true;
            case "rewardCount": p.Read(ref rewardCount, row, "rewardCount"); return true;
            default: return false;
        }
    }
}

public sealed partial class PigLevelConfig : ITableRecord
{
    /// <summary>
    /// needAdCoin and costAdCoin are both int, so a mix-up between label and field would still
    /// compile. Keep the label, the ref field and the last argument of a line identical when
    /// copying a case.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "level": p.Read(ref level, row, "level"); return true;
            case "needAdCoin": p.Read(ref needAdCoin, row, "needAdCoin"); return true;
            case "costAdCoin": p.Read(ref costAdCoin, row, "costAdCoin"); return true;
            case "pigIcon": p.Read(ref pigIcon, row, "pigIcon"); return true;
            case "money": p.Read(ref money, row, "money"); return true;
            default: return false;
        }
    }
}

public sealed partial class ResearchConfig : ITableRecord
{
    /// <summary>
    /// The six keys after Level fill int fields that ResearchTbl.GetConsumeByLVID returns as costs,
    /// picked by id 1 to 6 in the order of these cases.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "Level": p.Read(ref Level, row, "Level"); return true;
            case "AtkUpConsume": p.Read(ref AtkUpConsume, row, "AtkUpConsume"); return true;
            // CritProbConsime, with an i, is the text the match depends on; the three sibling keys
            // end in Consume.
            case "CritProbConsime": p.Read(ref CritProbConsime, row, "CritProbConsime"); return true;
            case "CritDmgConsume": p.Read(ref CritDmgConsume, row, "CritDmgConsume"); return true;
            case "AtkSpeedConsume": p.Read(ref AtkSpeedConsume, row, "AtkSpeedConsume"); return true;
            // ResearchValueConfig has a key of the same name with a float field. Here it is an int
            // that serves as a cost, and the record type, not the key, decides which of the two is
            // filled.
            case "MoveDown": p.Read(ref MoveDown, row, "MoveDown"); return true;
            case "HPDown": p.Read(ref HPDown, row, "HPDown"); return true;
            default: return false;
        }
    }
}

public sealed partial class ResearchValueConfig : ITableRecord
{
    /// <summary>
    /// No Level key is known here, and "Level" would return false. ResearchValueTbl.GetValueByID
    /// takes the first row and picks one of these six floats, so further rows have no effect on its
    /// result.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "AtkUp": p.Read(ref AtkUp, row, "AtkUp"); return true;
            case "CritProb": p.Read(ref CritProb, row, "CritProb"); return true;
            case "CritDmg": p.Read(ref CritDmg, row, "CritDmg"); return true;
            case "AtkSpeed": p.Read(ref AtkSpeed, row, "AtkSpeed"); return true;
            case "MoveDown": p.Read(ref MoveDown, row, "MoveDown"); return true;
            case "HPDown": p.Read(ref HPDown, row, "HPDown"); return true;
            default: return false;
        }
    }
}

public sealed partial class RobotConfig : ITableRecord
{
    /// <summary>
    /// id is an int in this record but a string in WinPhoneRobotConfigConfig, so the same key name
    /// leads to a different read in the two methods.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, "id"); return true;
            case "nickName": p.Read(ref nickName, row, "nickName"); return true;
            case "photo": p.Read(ref photo, row, "photo"); return true;
            default: return false;
        }
    }
}

public sealed partial class RouletteConfig : ITableRecord
{
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "index": p.Read(ref index, row, "index"); return true;
            case "rewardType": p.Read(ref rewardType, row, "rewardType"); return true;
            case "count": p.Read(ref count, row, "count"); return true;
            case "rewardName": p.Read(ref rewardName, row, "rewardName"); return true;
            case "icon": p.Read(ref icon, row, "icon"); return true;
            // RouletteConfig.Weight() passes this value to the weighted draw. RouletteTbl makes
            // its draw object once from the list, so the weights must be read before the first
            // call of Random.
            case "weight": p.Read(ref weight, row, "weight"); return true;
            // Fills the int field ad, from which the Ad property is worked out as ad == 1. The
            // property is no key: "Ad" with a capital would reach default.
            case "ad": p.Read(ref ad, row, "ad"); return true;
            default: return false;
        }
    }
}

public sealed partial class SevenGoalConfig : ITableRecord
{
    /// <summary>
    /// day and type together identify a goal: SevenGoalTbl.GetSevenGoalItemByDayType compares both
    /// and takes the first row if a pair is repeated. Several rows may share a day, and
    /// GetSevenGoalItemByDay collects them.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "day": p.Read(ref day, row, "day"); return true;
            case "type": p.Read(ref type, row, "type"); return true;
            case "desc": p.Read(ref desc, row, "desc"); return true;
            case "icon": p.Read(ref icon, row, "icon"); return true;
            case "maxProgress": p.Read(ref maxProgress, row, "maxProgress"); return true;
            case "score": p.Read(ref score, row, "score"); return true;
            case "money": p.Read(ref money, row, "money"); return true;
            default: return false;
        }
    }
}

public sealed partial class SevenGoalWithDrawItemConfig : ITableRecord
{
    /// <summary>
    /// amount and actualAmount are float, so a decimal such as 0.3 is stored as the nearest 32-bit
    /// value and not exactly, which matters when code compares them for equality.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, "id"); return true;
            case "maxProgress": p.Read(ref maxProgress, row, "maxProgress"); return true;
            case "amount": p.Read(ref amount, row, "amount"); return true;
            case "actualAmount": p.Read(ref actualAmount, row, "actualAmount"); return true;
            default: return false;
        }
    }
}

public sealed partial class SignOnlineRewardConfig : ITableRecord
{
    /// <summary>
    /// Differs from SignConfig in the first key: min stands here where day stands there. The reward
    /// keys fill fields of equal name and type in two unrelated records, so a new reward column for
    /// both tables needs a case in both methods.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "min": p.Read(ref min, row, "min"); return true;
            case "rewardType": p.Read(ref rewardType, row, "rewardType"); return true;
            case "rewardCount": p.Read(ref rewardCount, row, "rewardCount"); return true;
            case "rewardIcon": p.Read(ref rewardIcon, row, "rewardIcon"); return true;
            default: return false;
        }
    }
}

public sealed partial class SignConfig : ITableRecord
{
    /// <summary>
    /// Takes day and does not know min. A row with min instead of day gets false for that key and
    /// keeps day at 0.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "day": p.Read(ref day, row, "day"); return true;
            case "rewardType": p.Read(ref rewardType, row, "rewardType"); return true;
            case "rewardCount": p.Read(ref rewardCount, row, "rewardCount"); return true;
            case "rewardIcon": p.Read(ref rewardIcon, row, "rewardIcon"); return true;
            default: return false;
        }
    }
}

public sealed partial class TaskConfig : ITableRecord
{
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            // taskId and preTaskId are strings, and TaskTbl.GetConfig compares taskId character by
            // character, so "7" and "07" would be two different tasks.
            case "taskId": p.Read(ref taskId, row, "taskId"); return true;
            case "preTaskId": p.Read(ref preTaskId, row, "preTaskId"); return true;
            case "tabType": p.Read(ref tabType, row, "tabType"); return true;
            case "taskType": p.Read(ref taskType, row, "taskType"); return true;
            case "needCount": p.Read(ref needCount, row, "needCount"); return true;
            case "desc": p.Read(ref desc, row, "desc"); return true;
            case "rewardType": p.Read(ref rewardType, row, "rewardType"); return true;
            case "rewardCount": p.Read(ref rewardCount, row, "rewardCount"); return true;
            case "rewardIcon": p.Read(ref rewardIcon, row, "rewardIcon"); return true;
            case "rewardName": p.Read(ref rewardName, row, "rewardName"); return true;
            case "window": p.Read(ref window, row, "window"); return true;
            case "sort": p.Read(ref sort, row, "sort"); return true;
            default: return false;
        }
    }
}

public sealed partial class TechnologyConfig : ITableRecord
{
    /// <summary>
    /// The nine keys are the same as in TheStudySkillConfig, but the two classes share no code, so
    /// a column added to both tables needs a case in both methods.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "TechID": p.Read(ref TechID, row, "TechID"); return true;
            case "Desc": p.Read(ref Desc, row, "Desc"); return true;
            case "IconName": p.Read(ref IconName, row, "IconName"); return true;
            case "PerNeedTime": p.Read(ref PerNeedTime, row, "PerNeedTime"); return true;
            case "AwardType": p.Read(ref AwardType, row, "AwardType"); return true;
            case "AwardCount": p.Read(ref AwardCount, row, "AwardCount"); return true;
            case "LookAdvertising": p.Read(ref LookAdvertising, row, "LookAdvertising"); return true;
            case "WatchCount": p.Read(ref WatchCount, row, "WatchCount"); return true;
            case "ResourcesPicture": p.Read(ref ResourcesPicture, row, "ResourcesPicture"); return true;
            default: return false;
        }
    }
}

public sealed partial class TheStudySkillConfig : ITableRecord
{
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "TechID": p.Read(ref TechID, row, "TechID"); return true;
            case "Desc": p.Read(ref Desc, row, "Desc"); return true;
            case "IconName": p.Read(ref IconName, row, "IconName"); return true;
            case "PerNeedTime": p.Read(ref PerNeedTime, row, "PerNeedTime"); return true;
            case "AwardType": p.Read(ref AwardType, row, "AwardType"); return true;
            // AwardCount is float in this record and int in TechnologyConfig. The calls look alike
            // and the field type selects the read, so an amount of 1.5 has a place here and not
            // there.
            case "AwardCount": p.Read(ref AwardCount, row, "AwardCount"); return true;
            case "LookAdvertising": p.Read(ref LookAdvertising, row, "LookAdvertising"); return true;
            case "WatchCount": p.Read(ref WatchCount, row, "WatchCount"); return true;
            case "ResourcesPicture": p.Read(ref ResourcesPicture, row, "ResourcesPicture"); return true;
            default: return false;
        }
    }
}

public sealed partial class WinPhoneMiscConfig : ITableRecord
{
    /// <summary>
    /// The text columns are stored unparsed. WinPhoneMiscTbl.IsOpen parses startTime and endTime,
    /// and GetSignPhoneChipList splits signPhoneChipStr, so a malformed date or list shows up on
    /// use and not in this method.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            // IsOpen answers no while this is false, which is also the value the field keeps when
            // the key is absent.
            case "openFunction": p.Read(ref openFunction, row, "openFunction"); return true;
            case "addTurnCountStartLevel": p.Read(ref addTurnCountStartLevel, row, "addTurnCountStartLevel"); return true;
            case "startTime": p.Read(ref startTime, row, "startTime"); return true;
            case "endTime": p.Read(ref endTime, row, "endTime"); return true;
            case "huaWeiChipMax": p.Read(ref huaWeiChipMax, row, "huaWeiChipMax"); return true;
            // RMBChipMax begins with capitals while the other six keys of this record start in
            // lower case, and the match is exact.
            case "RMBChipMax": p.Read(ref RMBChipMax, row, "RMBChipMax"); return true;
            case "signPhoneChipStr": p.Read(ref signPhoneChipStr, row, "signPhoneChipStr"); return true;
            default: return false;
        }
    }
}

public sealed partial class WinPhoneNoticeConfigConfig : ITableRecord
{
    /// <summary>
    /// The parameters name, p and row hide record fields of the same name. None of id, desc and
    /// prob collides with them, but a future field called row would have to be passed as this.row,
    /// or the parameter would be taken instead.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, "id"); return true;
            case "desc": p.Read(ref desc, row, "desc"); return true;
            case "prob": p.Read(ref prob, row, "prob"); return true;
            default: return false;
        }
    }
}

public sealed partial class WinPhoneRobotConfigConfig : ITableRecord
{
    /// <summary>
    /// Both fields are strings, so a row that lacks one of the keys keeps the empty string from the
    /// declaration and not null.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, "id"); return true;
            case "nickName": p.Read(ref nickName, row, "nickName"); return true;
            default: return false;
        }
    }
}

public sealed partial class WinPhoneTurntableRewardsConfig : ITableRecord
{
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            // WinPhoneTurntableRewardsTbl groups its rows by this number and can raise
            // WinPhoneMiscTbl.MAX_ROUND from it. A row without the key stays at round 0 and lands
            // in the group for 0.
            case "round": p.Read(ref round, row, "round"); return true;
            case "rewardIndex": p.Read(ref rewardIndex, row, "rewardIndex"); return true;
            case "rewardType": p.Read(ref rewardType, row, "rewardType"); return true;
            case "rewardName": p.Read(ref rewardName, row, "rewardName"); return true;
            case "count": p.Read(ref count, row, "count"); return true;
            case "weight": p.Read(ref weight, row, "weight"); return true;
            case "maxDrawCount": p.Read(ref maxDrawCount, row, "maxDrawCount"); return true;
            default: return false;
        }
    }
}

public sealed partial class WithDrawConfig : ITableRecord
{
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, "id"); return true;
            case "amount": p.Read(ref amount, row, "amount"); return true;
            case "actualAmount": p.Read(ref actualAmount, row, "actualAmount"); return true;
            case "limitType": p.Read(ref limitType, row, "limitType"); return true;
            // limitCount is a string, as is needCoin, while count between them is an int. Code
            // that calculates with the two strings has to parse them first.
            case "limitCount": p.Read(ref limitCount, row, "limitCount"); return true;
            case "count": p.Read(ref count, row, "count"); return true;
            case "needCoin": p.Read(ref needCoin, row, "needCoin"); return true;
            case "flag": p.Read(ref flag, row, "flag"); return true;
            case "drawType": p.Read(ref drawType, row, "drawType"); return true;
            default: return false;
        }
    }
}

public sealed partial class WithDrawVideoConfig : ITableRecord
{
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, "id"); return true;
            case "amount": p.Read(ref amount, row, "amount"); return true;
            // Lower bound of WithDrawVideoConfig.RandomResult, read apart from the upper one. If
            // both keys are absent, the draw runs from 0 to 0.
            case "randomRatioMin": p.Read(ref randomRatioMin, row, "randomRatioMin"); return true;
            case "randomRatioMax": p.Read(ref randomRatioMax, row, "randomRatioMax"); return true;
            case "number": p.Read(ref number, row, "number"); return true;
            default: return false;
        }
    }
}

public sealed partial class ZhanBuConfig : ITableRecord
{
    /// <summary>
    /// rewardType and count are strings here, although RouletteConfig has int fields under the same
    /// names, so code written for one record does not fit the other. weight is an int in both and
    /// is what Weight() returns.
    /// </summary>
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "index": p.Read(ref index, row, "index"); return true;
            case "rewardType": p.Read(ref rewardType, row, "rewardType"); return true;
            case "count": p.Read(ref count, row, "count"); return true;
            case "weight": p.Read(ref weight, row, "weight"); return true;
            case "type": p.Read(ref type, row, "type"); return true;
            default: return false;
        }
    }
}

public sealed partial class ConfigConfig : ITableRecord
{
    bool ITableRecord.ReadField(ReadOnlySpan<char> name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "key": p.Read(ref key, row, "key"); return true;
            // In an ordinary method value is a plain identifier, so ref value means the field.
            // Inside a property setter the same word would mean the assigned value.
            case "value": p.Read(ref value, row, "value"); return true;
            case "desc": p.Read(ref desc, row, "desc"); return true;
            default: return false;
        }
    }
}
