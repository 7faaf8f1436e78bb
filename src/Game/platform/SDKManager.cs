using System.Globalization;
using MergeLane.Engine;

namespace MergeLane.Game;

public delegate void RewardVideoCallback();
public delegate void FullScreenCallback(bool skip);
public delegate void StateCallBack(int code);

/// <summary>
/// The game's only door to the host application: adverts, ids, audit date, login and payout fraud checks, reports.
/// Calls go to the host's current activity by method name; the host answers some of them later by a named message
/// (see <see cref="OnHostMessage"/>). Each kind of pending answer has a single slot: a second request before the
/// answer overwrites the first. Also holds the game-wide audit flag.
/// </summary>
public partial class SDKManager : SingletonBehaviour<SDKManager>, IHostMessageSink
{
    /// <summary>The host's current activity; the program sets it before the start scene is built.</summary>
    public static IHostBridge? CurrentActivity { get; set; }

    /// <summary>The activity taken when the bridge was created; every host call goes to it.</summary>
    public static IHostBridge activity { get; private set; } = new MissingHostBridge();

    /// <summary>Forgets the host (part of <see cref="GameStatics.Reset"/>); the program sets it again.</summary>
    internal static void ResetHost() { CurrentActivity = null; activity = new MissingHostBridge(); }

    private RewardVideoCallback? _rewardVideoCallback;
    private bool _videoPending;
    private AdType _adType;
    private FullScreenCallback? _fullScreenCallback;
    private Action<string>? _wloginCallback;
    private StateCallBack? loginBack;
    private bool _showingFeedAd;
    private bool _inAudit;

    /// <summary>Opening date of the dividend simulation, "yyyy-MM-dd".</summary>
    public string BonusOpenTime = PlatformSettings.Current.BonusOpenTime;

    public bool InAudit => _inAudit;
    /// <summary>The audit flag, false when no bridge exists.</summary>
    public static bool IsInAudit => Instance?.InAudit == true;
    public bool ShowingFeedAd => _showingFeedAd;
    public AdType PendingAdType => _adType;
    public bool VideoPending => _videoPending;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        activity = CurrentActivity ?? new MissingHostBridge();
        activity.SetMessageSink(this);
        if (PlatformSettings.Current.Audit is bool forced) _inAudit = forced;
        BonusOpenTime = PlatformSettings.Current.BonusOpenTime;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) activity.SetMessageSink(null);
        base.OnDestroy();
    }

    // ---------------------------------------------------------------- calls to the host

    private static void Call(string method, params object[] args)
    {
        try { activity.Call(method, args); }
        catch (Exception e) { Log.Error("host call " + method + " failed: " + e.Message); }
    }

    private static string CallString(string method)
    {
        try { return activity.CallString(method) ?? ""; }
        catch (Exception e) { Log.Error("host call " + method + " failed: " + e.Message); return ""; }
    }

    private static int CallInt(string method)
    {
        try { return activity.CallInt(method); }
        catch (Exception e) { Log.Error("host call " + method + " failed: " + e.Message); return 0; }
    }

    private static bool CallBool(string method)
    {
        try { return activity.CallBool(method); }
        catch (Exception e) { Log.Error("host call " + method + " failed: " + e.Message); return false; }
    }

    public void ClickLogin() => Call(HostMethods.ClickLogin);
    public bool BeCheckAudit() => CallBool(HostMethods.CheckAudit);
    public string GetAuditTime() => CallString(HostMethods.AuditTime);
    public bool BeCheckUpdate() => CallBool(HostMethods.CheckUpdate);

    /// <summary>URL of the version record; the setting is used when the host names none.</summary>
    public string GetVersionURL()
    {
        var url = CallString(HostMethods.GetVersionURL);
        return string.IsNullOrEmpty(url) ? PlatformSettings.Current.VersionUrl : url;
    }

    public int GetVersion() => CallInt(HostMethods.GetVersion);
    public string GetGameId() => CallString(HostMethods.GetGameId);
    public int GetAppID() => CallInt(HostMethods.GetAppID);
    public int GetSubAppID() => CallInt(HostMethods.GetSubAppID);

    public void GetLoginCheatStatus(StateCallBack? fun, string id)
    {
        loginBack = fun;
        Call(HostMethods.GetLoginCheatStatus, id ?? "");
    }

    public void SDKRegister(string playerId) => Call(HostMethods.SDKRegister, playerId ?? "");
    public void SDKLogin(string playerId) => Call(HostMethods.SDKLogin, playerId ?? "");
    public void GameEntrance() => Call(HostMethods.GameEntrance);

    /// <summary>A rewarded video. The callback runs only after the host reports a watched video.</summary>
    public void PlayVideoAd(AdType adType, RewardVideoCallback? callback)
    {
        var cd = DataManager.Instance?.ADCDTimes ?? 0f;
        if (cd > 0)
        {
            var seconds = Math.Max(1, (int)Math.Ceiling(cd));
            TipsView.ShowByKey("adcdtiming", seconds);
            return;
        }
        Mask.Instance?.ShowMask();
        _adType = adType;
        _rewardVideoCallback = callback;
        _videoPending = true;
        Call(HostMethods.PlayVideoAd, (int)adType);
    }

    public void PlayFullScreenAd(FullScreenCallback? callback)
    {
        _fullScreenCallback = callback;
        Call(HostMethods.PlayFullScreen);
    }

    public void PlayInteractionAd() => Call(HostMethods.ShowInteractionAd);

    /// <summary>
    /// Shows a feed advert: <paramref name="before"/> runs at once, <paramref name="after"/> after the configured delay.
    /// The delay belongs to the bridge (it is not cancelled when the asking view closes) and runs in real time, so a
    /// paused game does not keep a pop-up locked.
    /// </summary>
    public void PlayFeedAd(Action? before = null, Action? after = null)
    {
        _showingFeedAd = true;
        before?.Invoke();
        Call(HostMethods.ShowFeedAd);
        var delay = FeedAdDelay();
        if (after == null) return;
        if (IsActiveAndEnabled) DelayCallRealtime(delay, after);
        else after();
    }

    private static float FeedAdDelay()
    {
        try { return Config.Get<float>("FeedAdDelaySeconds", 2.5f); }
        catch (Exception e)
        {
            Log.Error("FeedAdDelaySeconds: " + e.Message);
            return 2.5f;
        }
    }

    public void CloseFeedAd()
    {
        if (!_showingFeedAd) return;
        _showingFeedAd = false;
        Call(HostMethods.CloseFeedAd);
    }

    public void PlayBannerAd() => Call(HostMethods.ShowBannerAd);
    public void CloseBannerAd() => Call(HostMethods.CloseBannerAd);

    public void WLogin(Action<string>? WloginCallback)
    {
        Log.Info("wlogin");
        _wloginCallback = WloginCallback;
        Call(HostMethods.WLogin);
    }

    public void GetWithDrawCheatStatus() => Call(HostMethods.GetWithDrawCheatStatus);
    public void LevelUp(int level) => Call(HostMethods.LevelUp, level);
    public void GetRedPocket(float amount) => Call(HostMethods.GetRedPocket, amount);
    public void Guide(int guideStep) => Call(HostMethods.Guide, guideStep);
    public void UIEvent(string window, string btn) => Call(HostMethods.UIEvent, window ?? "", btn ?? "");

    // ---------------------------------------------------------------- audit flag

    /// <summary>Sets the run's audit flag (the start page stores it).</summary>
    public void SetInAudit(bool inAudit) => _inAudit = inAudit;

    /// <summary>
    /// The initial audit flag: the stored flag when there is one, otherwise on when the host's audit date lies after
    /// now (an unreadable date leaves it unchanged). A flag given on the command line wins over both.
    /// </summary>
    public void CheckAuditTime()
    {
        var forced = PlatformSettings.Current.Audit;
        if (forced.HasValue) { _inAudit = forced.Value; return; }
        var settings = Services.Settings;
        if (settings.HasKey(DataManager.InAuditKey))
        {
            _inAudit = settings.GetInt(DataManager.InAuditKey) == 1;
            return;
        }
        var text = GetAuditTime();
        if (DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            if (date > Services.Clock.Now) _inAudit = true;
        }
        else
        {
            Log.Error("auditTime: not a date \"" + text + "\"");
        }
    }

    public void GameQuit() => Services.Device.Quit();

    /// <summary>Hook run after every rewarded video; nothing to report on this platform.</summary>
    public void ReportTenVideo() { }
    public void ReportSecondVideoNum(int num) { }

    // ---------------------------------------------------------------- messages from the host

    /// <summary>Dispatches a host message by name (main thread, between frames).</summary>
    public void OnHostMessage(string message, string argument)
    {
        switch (message)
        {
            case HostMethods.PlayVideoCallBack: PlayVideoCallBack(argument); break;
            case HostMethods.PlayFullScreenCallBack: PlayFullScreenCallBack(argument); break;
            case HostMethods.PlayInteractionCallBack: PlayInteractionCallBack(argument); break;
            case HostMethods.WLoginCallBack: WLoginCallBack(argument); break;
            case HostMethods.LoginCheatCallBack: LoginCheatCallBack(argument); break;
            case HostMethods.WithDrawCheatCallBack: WithDrawCheatCallBack(argument); break;
            default: Log.Warning("unknown host message: " + message); break;
        }
    }

    public void PlayVideoCallBack(string? data)
    {
        Time.timeScale = 1f;
        if (string.IsNullOrEmpty(data))
        {
            Log.Info("reward video fail");
            Mask.Instance?.HideMask();
            TipsView.ShowByKey("rewardadfail");
            return;
        }
        Log.Info("reward video success");
        Mask.Instance?.HideMask();
        if (!_videoPending)
        {
            Log.Warning("reward video answer without a pending request: ignored");
            return;
        }
        var info = ReadAdInfo(data);
        if (_adType is AdType.WithDraw or AdType.ADWithDrawVideoTL or AdType.ADWithDrawVideoHB)
        {
            ExeWatchVideo(info, 2);
        }
        else
        {
            PlatformRecords.Player?.AddAdCount();
            ExeWatchVideo(info, 1);
        }
        DataManager.Instance?.ResetADCDTime();
        var cb = _rewardVideoCallback;
        _rewardVideoCallback = null;
        _videoPending = false;
        if (cb == null) return;
        try { cb(); } catch (Exception e) { Log.Exception(e, "reward video callback"); }
    }

    /// <summary>The impression record; a text that is not such a record gives an empty one (logged).</summary>
    public static AAdInfo ReadAdInfo(string data)
    {
        if (!GameJson.TryRead<AAdInfo>(data, out var info, out var error) || info == null)
        {
            Log.Error("reward video: impression record unreadable: " + error);
            return new AAdInfo();
        }
        foreach (var f in typeof(AAdInfo).GetFields())
            if (f.FieldType == typeof(string) && f.GetValue(info) == null) f.SetValue(info, "");
        return info;
    }

    /// <summary>Reports a watched video to the game server (kind 1 ordinary, 2 withdrawal kinds).</summary>
    public void ExeWatchVideo(AAdInfo info, int adType)
    {
        var req = new AddAdCountReq { adType = adType, aAdInfo = info };
        NetWork.Instance?.ReportAdvert(req);
    }

    public void PlayFullScreenCallBack(string? arg)
    {
        Log.Info("full screen callback");
        var cb = _fullScreenCallback;
        if (cb == null) return;
        _fullScreenCallback = null;
        try { cb(arg == "true"); } catch (Exception e) { Log.Exception(e, "full screen callback"); }
    }

    public void PlayInteractionCallBack(string? arg) => Mask.Instance?.HideMask();

    public void WLoginCallBack(string? code)
    {
        var cb = _wloginCallback;
        if (cb == null) { Log.Warning("WLoginCallBack without a pending login: ignored"); return; }
        _wloginCallback = null;
        try { cb(code ?? ""); } catch (Exception e) { Log.Exception(e, "wlogin callback"); }
    }

    public void LoginCheatCallBack(string? arg)
    {
        var code = ParseCode(arg, "LoginCheatCallBack");
        Log.Info("LoginStateCallBack code:" + arg);
        var cb = loginBack;
        if (cb == null) return;
        loginBack = null;
        try { cb(code); } catch (Exception e) { Log.Exception(e, "login check callback"); }
    }

    public void WithDrawCheatCallBack(string? arg)
    {
        var code = ParseCode(arg, "WithDrawCheatCallBack");
        Log.Info("WithDrawCheatCallBack code:" + arg);
        if (code != 0)
        {
            Mask.Instance?.HideMask();
            TipsView.ShowByKey("withdraw_failcode");
        }
        try { WeChatUtil.Instance?.withDrawBack(code); } catch (Exception e) { Log.Exception(e, "withdraw check"); }
    }

    /// <summary>A verdict that is not an integer counts as a refusal (-1).</summary>
    private static int ParseCode(string? arg, string what)
    {
        if (int.TryParse(arg?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var code)) return code;
        Log.Error(what + ": not a code \"" + arg + "\", treated as refused");
        return -1;
    }
}
