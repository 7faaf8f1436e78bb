using System.Collections.Immutable;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// The host application's current activity as the game sees it: methods called by name with integer, bool, float
/// and text arguments. On the phone this is the Android activity; on the desktop the stand-in answers.
/// Implementations must never throw back into the game; a method they do not know answers the type's empty value.
/// </summary>
public interface IHostBridge
{
    string CallString(string method, params object[] args);
    int CallInt(string method, params object[] args);
    bool CallBool(string method, params object[] args);
    void Call(string method, params object[] args);

    /// <summary>Where the host sends its named messages (one text argument each). The host delivers them on the
    /// game's main thread, between frames, never from inside a call.</summary>
    void SetMessageSink(IHostMessageSink? sink);
}

/// <summary>Receiver of the host's named messages.</summary>
public interface IHostMessageSink
{
    void OnHostMessage(string message, string argument);
}

/// <summary>Names of the host methods and messages.</summary>
public static class HostMethods
{
    public const string ClickLogin = "clickLogin";
    public const string CheckAudit = "checkAudit";
    public const string AuditTime = "auditTime";
    public const string CheckUpdate = "checkUpdate";
    public const string GetVersionURL = "getVersionURL";
    public const string GetVersion = "getVersion";
    public const string GetGameId = "getGameId";
    public const string GetAppID = "getAppID";
    public const string GetSubAppID = "getSubAppID";
    public const string GetLoginCheatStatus = "getLoginCheatStatus";
    public const string SDKRegister = "SDKRegister";
    public const string SDKLogin = "SDKLogin";
    public const string GameEntrance = "gameEntrance";
    public const string PlayVideoAd = "playVideoAd";
    public const string PlayFullScreen = "playFullScreen";
    public const string ShowInteractionAd = "showInteractionAd";
    public const string ShowFeedAd = "showFeedAd";
    public const string CloseFeedAd = "closeFeedAd";
    public const string ShowBannerAd = "showBannerAd";
    public const string CloseBannerAd = "closeBannerAd";
    public const string WLogin = "wLogin";
    public const string GetWithDrawCheatStatus = "getWithDrawCheatStatus";
    public const string LevelUp = "levelUp";
    public const string GetRedPocket = "getRedPocket";
    public const string Guide = "guide";
    public const string UIEvent = "uiEvent";

    public static readonly ImmutableArray<string> All =
    [
        ClickLogin, CheckAudit, AuditTime, CheckUpdate, GetVersionURL, GetVersion, GetGameId, GetAppID, GetSubAppID,
        GetLoginCheatStatus, SDKRegister, SDKLogin, GameEntrance, PlayVideoAd, PlayFullScreen, ShowInteractionAd,
        ShowFeedAd, CloseFeedAd, ShowBannerAd, CloseBannerAd, WLogin, GetWithDrawCheatStatus, LevelUp, GetRedPocket,
        Guide, UIEvent,
    ];

    // messages from the host
    public const string PlayVideoCallBack = "PlayVideoCallBack";
    public const string PlayFullScreenCallBack = "PlayFullScreenCallBack";
    public const string PlayInteractionCallBack = "PlayInteractionCallBack";
    public const string WLoginCallBack = "WLoginCallBack";
    public const string LoginCheatCallBack = "LoginCheatCallBack";
    public const string WithDrawCheatCallBack = "WithDrawCheatCallBack";

    public static readonly ImmutableArray<string> Messages =
    [
        PlayVideoCallBack, PlayFullScreenCallBack, PlayInteractionCallBack, WLoginCallBack, LoginCheatCallBack,
        WithDrawCheatCallBack,
    ];
}

/// <summary>Used when the program runs without any host: every call is logged once and answers the empty value.</summary>
public sealed class MissingHostBridge : IHostBridge
{
    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);

    private void Note(string method)
    {
        if (_logged.Add(method)) Log.Warning("no host application: call \"" + method + "\" is not answered");
    }

    public string CallString(string method, params object[] args) { Note(method); return ""; }
    public int CallInt(string method, params object[] args) { Note(method); return 0; }
    public bool CallBool(string method, params object[] args) { Note(method); return false; }
    public void Call(string method, params object[] args) => Note(method);
    public void SetMessageSink(IHostMessageSink? sink) { }
}

/// <summary>Shorthands of the platform code for the shared records.</summary>
internal static class PlatformRecords
{
    /// <summary>The loaded player record, or none before the data manager has loaded it.</summary>
    public static PlayerData? Player
    {
        get
        {
            var dm = DataManager.Instance;
            return dm != null && dm.HasPlayerData ? dm.PlayerData : null;
        }
    }

    public static string PlayerGuid => Player?.GUID ?? "";
}
