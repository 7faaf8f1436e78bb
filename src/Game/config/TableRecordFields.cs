namespace MergeLane.Game;

// Field readers of the table records (one case per stored field, in declared order). TableReaderTests checks
// that every public field of every record type is read.

public sealed partial class AdCoinConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, name); return true;
            case "needNum": p.Read(ref needNum, row, name); return true;
            case "getNumMin": p.Read(ref getNumMin, row, name); return true;
            case "getNumMax": p.Read(ref getNumMax, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class BonusConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "day": p.Read(ref day, row, name); return true;
            case "dailyEachOneBonus": p.Read(ref dailyEachOneBonus, row, name); return true;
            case "baseBonusPeopleCount": p.Read(ref baseBonusPeopleCount, row, name); return true;
            case "newlyAddBonusPeopleCount": p.Read(ref newlyAddBonusPeopleCount, row, name); return true;
            case "todayAdIncome": p.Read(ref todayAdIncome, row, name); return true;
            case "totalAdIncome": p.Read(ref totalAdIncome, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class EnemyConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "type": p.Read(ref type, row, name); return true;
            case "ImageName": p.Read(ref ImageName, row, name); return true;
            case "baseHealth": p.Read(ref baseHealth, row, name); return true;
            case "moveSpeed": p.Read(ref moveSpeed, row, name); return true;
            case "healthRadio": p.Read(ref healthRadio, row, name); return true;
            case "isBoss": p.Read(ref isBoss, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class HeroConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "Level": p.Read(ref Level, row, name); return true;
            case "Name": p.Read(ref Name, row, name); return true;
            case "ImageName": p.Read(ref ImageName, row, name); return true;
            case "Attack": p.Read(ref Attack, row, name); return true;
            case "AttackSpeed": p.Read(ref AttackSpeed, row, name); return true;
            case "Critical": p.Read(ref Critical, row, name); return true;
            case "FireType": p.Read(ref FireType, row, name); return true;
            case "BulletType": p.Read(ref BulletType, row, name); return true;
            case "BulletSpeed": p.Read(ref BulletSpeed, row, name); return true;
            case "AttackVoice": p.Read(ref AttackVoice, row, name); return true;
            case "BuyFSAdRate": p.Read(ref BuyFSAdRate, row, name); return true;
            case "MergeFSAdPro": p.Read(ref MergeFSAdPro, row, name); return true;
            case "MergeRedPocketPro": p.Read(ref MergeRedPocketPro, row, name); return true;
            case "LittleRedPocketPro": p.Read(ref LittleRedPocketPro, row, name); return true;
            case "MergeRedPocketMin": p.Read(ref MergeRedPocketMin, row, name); return true;
            case "MergeRedPocketMax": p.Read(ref MergeRedPocketMax, row, name); return true;
            case "BuyLevelMin": p.Read(ref BuyLevelMin, row, name); return true;
            case "BuyLevelMax": p.Read(ref BuyLevelMax, row, name); return true;
            case "MergeFlyRedPocketMin": p.Read(ref MergeFlyRedPocketMin, row, name); return true;
            case "MergeFlyRedPocketMax": p.Read(ref MergeFlyRedPocketMax, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class HeroUpgradeConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, name); return true;
            case "roleSkeleton": p.Read(ref roleSkeleton, row, name); return true;
            case "roleName": p.Read(ref roleName, row, name); return true;
            case "type1": p.Read(ref type1, row, name); return true;
            case "value1": p.Read(ref value1, row, name); return true;
            case "add1": p.Read(ref add1, row, name); return true;
            case "type2": p.Read(ref type2, row, name); return true;
            case "value2": p.Read(ref value2, row, name); return true;
            case "add2": p.Read(ref add2, row, name); return true;
            case "type3": p.Read(ref type3, row, name); return true;
            case "value3": p.Read(ref value3, row, name); return true;
            case "add3": p.Read(ref add3, row, name); return true;
            case "type4": p.Read(ref type4, row, name); return true;
            case "value4": p.Read(ref value4, row, name); return true;
            case "add4": p.Read(ref add4, row, name); return true;
            case "cost": p.Read(ref cost, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class LevelConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, name); return true;
            case "wave": p.Read(ref wave, row, name); return true;
            case "type": p.Read(ref type, row, name); return true;
            case "num": p.Read(ref num, row, name); return true;
            case "level": p.Read(ref level, row, name); return true;
            case "redPocektPro": p.Read(ref redPocektPro, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class LevelUpConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "Level": p.Read(ref Level, row, name); return true;
            case "LevelUpExp": p.Read(ref LevelUpExp, row, name); return true;
            case "LevelUpRewardType": p.Read(ref LevelUpRewardType, row, name); return true;
            case "LevelUpRewardCount": p.Read(ref LevelUpRewardCount, row, name); return true;
            case "LevelUpAddExp": p.Read(ref LevelUpAddExp, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class OnlineRewardConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, name); return true;
            case "seconds": p.Read(ref seconds, row, name); return true;
            case "rewardType": p.Read(ref rewardType, row, name); return true;
            case "rewardCount": p.Read(ref rewardCount, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class PigLevelConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "level": p.Read(ref level, row, name); return true;
            case "needAdCoin": p.Read(ref needAdCoin, row, name); return true;
            case "costAdCoin": p.Read(ref costAdCoin, row, name); return true;
            case "pigIcon": p.Read(ref pigIcon, row, name); return true;
            case "money": p.Read(ref money, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class ResearchConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "Level": p.Read(ref Level, row, name); return true;
            case "AtkUpConsume": p.Read(ref AtkUpConsume, row, name); return true;
            case "CritProbConsime": p.Read(ref CritProbConsime, row, name); return true;
            case "CritDmgConsume": p.Read(ref CritDmgConsume, row, name); return true;
            case "AtkSpeedConsume": p.Read(ref AtkSpeedConsume, row, name); return true;
            case "MoveDown": p.Read(ref MoveDown, row, name); return true;
            case "HPDown": p.Read(ref HPDown, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class ResearchValueConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "AtkUp": p.Read(ref AtkUp, row, name); return true;
            case "CritProb": p.Read(ref CritProb, row, name); return true;
            case "CritDmg": p.Read(ref CritDmg, row, name); return true;
            case "AtkSpeed": p.Read(ref AtkSpeed, row, name); return true;
            case "MoveDown": p.Read(ref MoveDown, row, name); return true;
            case "HPDown": p.Read(ref HPDown, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class RobotConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, name); return true;
            case "nickName": p.Read(ref nickName, row, name); return true;
            case "photo": p.Read(ref photo, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class RouletteConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "index": p.Read(ref index, row, name); return true;
            case "rewardType": p.Read(ref rewardType, row, name); return true;
            case "count": p.Read(ref count, row, name); return true;
            case "rewardName": p.Read(ref rewardName, row, name); return true;
            case "icon": p.Read(ref icon, row, name); return true;
            case "weight": p.Read(ref weight, row, name); return true;
            case "ad": p.Read(ref ad, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class SevenGoalConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "day": p.Read(ref day, row, name); return true;
            case "type": p.Read(ref type, row, name); return true;
            case "desc": p.Read(ref desc, row, name); return true;
            case "icon": p.Read(ref icon, row, name); return true;
            case "maxProgress": p.Read(ref maxProgress, row, name); return true;
            case "score": p.Read(ref score, row, name); return true;
            case "money": p.Read(ref money, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class SevenGoalWithDrawItemConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, name); return true;
            case "maxProgress": p.Read(ref maxProgress, row, name); return true;
            case "amount": p.Read(ref amount, row, name); return true;
            case "actualAmount": p.Read(ref actualAmount, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class SignOnlineRewardConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "min": p.Read(ref min, row, name); return true;
            case "rewardType": p.Read(ref rewardType, row, name); return true;
            case "rewardCount": p.Read(ref rewardCount, row, name); return true;
            case "rewardIcon": p.Read(ref rewardIcon, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class SignConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "day": p.Read(ref day, row, name); return true;
            case "rewardType": p.Read(ref rewardType, row, name); return true;
            case "rewardCount": p.Read(ref rewardCount, row, name); return true;
            case "rewardIcon": p.Read(ref rewardIcon, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class TaskConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "taskId": p.Read(ref taskId, row, name); return true;
            case "preTaskId": p.Read(ref preTaskId, row, name); return true;
            case "tabType": p.Read(ref tabType, row, name); return true;
            case "taskType": p.Read(ref taskType, row, name); return true;
            case "needCount": p.Read(ref needCount, row, name); return true;
            case "desc": p.Read(ref desc, row, name); return true;
            case "rewardType": p.Read(ref rewardType, row, name); return true;
            case "rewardCount": p.Read(ref rewardCount, row, name); return true;
            case "rewardIcon": p.Read(ref rewardIcon, row, name); return true;
            case "rewardName": p.Read(ref rewardName, row, name); return true;
            case "window": p.Read(ref window, row, name); return true;
            case "sort": p.Read(ref sort, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class TechnologyConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "TechID": p.Read(ref TechID, row, name); return true;
            case "Desc": p.Read(ref Desc, row, name); return true;
            case "IconName": p.Read(ref IconName, row, name); return true;
            case "PerNeedTime": p.Read(ref PerNeedTime, row, name); return true;
            case "AwardType": p.Read(ref AwardType, row, name); return true;
            case "AwardCount": p.Read(ref AwardCount, row, name); return true;
            case "LookAdvertising": p.Read(ref LookAdvertising, row, name); return true;
            case "WatchCount": p.Read(ref WatchCount, row, name); return true;
            case "ResourcesPicture": p.Read(ref ResourcesPicture, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class TheStudySkillConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "TechID": p.Read(ref TechID, row, name); return true;
            case "Desc": p.Read(ref Desc, row, name); return true;
            case "IconName": p.Read(ref IconName, row, name); return true;
            case "PerNeedTime": p.Read(ref PerNeedTime, row, name); return true;
            case "AwardType": p.Read(ref AwardType, row, name); return true;
            case "AwardCount": p.Read(ref AwardCount, row, name); return true;
            case "LookAdvertising": p.Read(ref LookAdvertising, row, name); return true;
            case "WatchCount": p.Read(ref WatchCount, row, name); return true;
            case "ResourcesPicture": p.Read(ref ResourcesPicture, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class WinPhoneMiscConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "openFunction": p.Read(ref openFunction, row, name); return true;
            case "addTurnCountStartLevel": p.Read(ref addTurnCountStartLevel, row, name); return true;
            case "startTime": p.Read(ref startTime, row, name); return true;
            case "endTime": p.Read(ref endTime, row, name); return true;
            case "huaWeiChipMax": p.Read(ref huaWeiChipMax, row, name); return true;
            case "RMBChipMax": p.Read(ref RMBChipMax, row, name); return true;
            case "signPhoneChipStr": p.Read(ref signPhoneChipStr, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class WinPhoneNoticeConfigConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, name); return true;
            case "desc": p.Read(ref desc, row, name); return true;
            case "prob": p.Read(ref prob, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class WinPhoneRobotConfigConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, name); return true;
            case "nickName": p.Read(ref nickName, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class WinPhoneTurntableRewardsConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "round": p.Read(ref round, row, name); return true;
            case "rewardIndex": p.Read(ref rewardIndex, row, name); return true;
            case "rewardType": p.Read(ref rewardType, row, name); return true;
            case "rewardName": p.Read(ref rewardName, row, name); return true;
            case "count": p.Read(ref count, row, name); return true;
            case "weight": p.Read(ref weight, row, name); return true;
            case "maxDrawCount": p.Read(ref maxDrawCount, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class WithDrawConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, name); return true;
            case "amount": p.Read(ref amount, row, name); return true;
            case "actualAmount": p.Read(ref actualAmount, row, name); return true;
            case "limitType": p.Read(ref limitType, row, name); return true;
            case "limitCount": p.Read(ref limitCount, row, name); return true;
            case "count": p.Read(ref count, row, name); return true;
            case "needCoin": p.Read(ref needCoin, row, name); return true;
            case "flag": p.Read(ref flag, row, name); return true;
            case "drawType": p.Read(ref drawType, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class WithDrawVideoConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "id": p.Read(ref id, row, name); return true;
            case "amount": p.Read(ref amount, row, name); return true;
            case "randomRatioMin": p.Read(ref randomRatioMin, row, name); return true;
            case "randomRatioMax": p.Read(ref randomRatioMax, row, name); return true;
            case "number": p.Read(ref number, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class ZhanBuConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "index": p.Read(ref index, row, name); return true;
            case "rewardType": p.Read(ref rewardType, row, name); return true;
            case "count": p.Read(ref count, row, name); return true;
            case "weight": p.Read(ref weight, row, name); return true;
            case "type": p.Read(ref type, row, name); return true;
            default: return false;
        }
    }
}

public sealed partial class ConfigConfig : ITableRecord
{
    bool ITableRecord.ReadField(string name, ref TableParser p, int row)
    {
        switch (name)
        {
            case "key": p.Read(ref key, row, name); return true;
            case "value": p.Read(ref value, row, name); return true;
            case "desc": p.Read(ref desc, row, name); return true;
            default: return false;
        }
    }
}
