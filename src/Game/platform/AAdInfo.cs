namespace MergeLane.Game;

/// <summary>Kinds of rewarded video; the number is what the host receives.</summary>
public enum AdType
{
    DoubleMoney = 1,
    Roulette = 2,
    Seven = 3,
    WithDraw = 4,
    FreeEnergy = 5,
    WinPhone = 6,
    ADMoney = 7,
    ADWithDrawVideoTL = 8,
    ADWithDrawVideoHB = 9,
    ADReward = 10,
    Boss = 11,
    Technology = 12,
    TheStudySkill = 13,
    FreeGold = 14,
}

/// <summary>
/// The advert impression record the host returns as JSON after a rewarded video. Forwarded unchanged to the game
/// server; missing keys keep the empty value of their type.
/// </summary>
public sealed class AAdInfo
{
    public int a_networkFirmId;
    public string a_adSourceId = "";
    public int a_adSourceIndex;
    public string a_ecpm = "";
    public int a_headerBiddingAdSource;
    public string a_showId = "";
    public int a_publisherRevenue;
    public string a_currency = "";
    public int a_country;
    public string a_placementId = "";
    public int a_adFormat;
    public string a_ecpmPrecision = "";
    public int a_adNetworkType;
    public string a_networkPlacementId = "";
    public int a_ecpmLevel;
    public string a_segmentId = "";
    public int a_scenarioId;
    public string a_scenarioRewardName = "";
    public int a_scenarioRewardNumber;
    public string a_subChannel = "";
    public int a_channel;
    public string a_customRule = "";
}
