namespace MergeLane.Game;

/// <summary>Where a money gain came from.</summary>
public enum EGetMoneyType
{
    LevelUp = 1,
    Task = 2,
    Roulette = 3,
    Sign = 4,
    OnlineReward = 5,
    Board = 6,
    Sell = 7,
    Seven = 8,
    WinPhone = 9,
    WithDraw = 10,
    Enemy = 11,
    Merge = 12,
    WithDrawNewPlayer = 13,
    DailyBenifit = 14,
    FlyRed = 15,
    MapUp = 16,
    Tech = 17,
    studySkill = 18,
    RoleUpgrade = 19,
}

/// <summary>Kinds of experience gain; the number selects the settings key "LevelUpExp_" + number.</summary>
public enum ELevelUpExpType
{
    PlayAd = 1,
    Task = 2,
    Merge = 3,
    MaxLevel = 4,
    GetMoney = 5,
    Roulette = 6,
    Sign = 7,
}

/// <summary>The counted events of the daily tasks and achievements.</summary>
public enum ETaskType
{
    EnergyByAd = 1,
    TotalAdCount = 2,
    Roulette = 3,
    Merge = 4,
    Sign = 5,
    KillEnemy = 6,
    TowerMaxLevel = 7,
    TotalMoney = 8,
    DailyTask = 9,
    Tower = 10,
}
