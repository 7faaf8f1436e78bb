using System.Globalization;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// Every cash-out of the game: binds the player's WeChat account to the game account, and carries out one payout
/// at a time (input mask, the host's risk verdict, the server request, the outcome for the caller).
/// </summary>
public partial class WeChatUtil : SingletonBehaviour<WeChatUtil>
{
    public const string ObjectName = "WeChatUtil";

    /// <summary>Withdrawal id of the payout under way (decimal text).</summary>
    public string drawID = "";
    public Action? sAct;
    public Action? fAct;

    private PayoutState _state = PayoutState.Idle;
    private bool _binding;

    public enum PayoutState { Idle, AwaitingVerdict, AwaitingReply }

    public PayoutState State => _state;
    public bool Busy => _state != PayoutState.Idle;
    public bool Binding => _binding;

    /// <summary>The payout manager, made (and kept across scenes) on first use.</summary>
    public static WeChatUtil Ensure()
    {
        var me = Instance;
        if (me != null) return me;
        var go = new GameObject(ObjectName);
        go.DontDestroyOnLoad();
        return go.AddComponent<WeChatUtil>();
    }

    private static PlayerData? Player => DataManager.Instance is { HasPlayerData: true } dm ? dm.PlayerData : null;

    private static void Save() => DataManager.Instance?.SavePlayerData();

    private static void Tip(string key) => TipsView.Show(LocalizationManager.GetString(key));

    // ---------------------------------------------------------------- binding

    /// <summary>True when the account is bound; otherwise starts the binding and returns false.</summary>
    public bool CheckWeChat()
    {
        var p = Player;
        if (p == null) { Log.Error("CheckWeChat: no player record loaded"); return false; }
        if (p.BindWeChat) return true;
        BindWeChat();
        return false;
    }

    /// <summary>Binds with the stored ids, or asks the host for a WeChat login first.</summary>
    public void BindWeChat()
    {
        var p = Player;
        if (p == null) { Log.Error("BindWeChat: no player record loaded"); return; }
        if (_binding) { Log.Warning("BindWeChat: a bind request is already under way"); return; }
        if (!string.IsNullOrEmpty(p.OpenId) && !string.IsNullOrEmpty(p.UserId))
        {
            RealBindWeChat();
            return;
        }
        var sdk = SDKManager.Instance;
        if (sdk == null) { Log.Error("BindWeChat: no host bridge"); Tip("BindedWeChat_Fail"); return; }
        sdk.WLogin(WLoginCallback);
    }

    /// <summary>The host's WeChat login answer: "openId:userId", empty on failure.</summary>
    public void WLoginCallback(string callbackJson)
    {
        var text = callbackJson ?? "";
        var colon = text.IndexOf(':');
        if (text.Length == 0 || colon <= 0 || colon == text.Length - 1)
        {
            if (text.Length > 0) Log.Error("WeChat login answer is not \"openId:userId\"");
            Tip("BindedWeChat_Fail");
            return;
        }
        var p = Player;
        if (p == null) { Log.Error("WLoginCallback: no player record loaded"); Tip("BindedWeChat_Fail"); return; }
        var parts = text.Split(':');
        p.OpenId = parts[0];
        p.UserId = parts[1];
        Save();
        RealBindWeChat();
    }

    /// <summary>Sends the stored ids to the game server (one request at a time).</summary>
    public void RealBindWeChat()
    {
        if (_binding) { Log.Warning("RealBindWeChat: a bind request is already under way"); return; }
        var p = Player;
        if (p == null) { Log.Error("RealBindWeChat: no player record loaded"); return; }
        var net = NetWork.Instance;
        var req = new BindWeChatReq { userId = p.UserId ?? "", openId = p.OpenId ?? "" };
        _binding = true;
        var sent = net?.Send(NetWork.BindWeChat, GameJson.Write(req), OnBindReply, OnBindFailed);
        if (sent == null)
        {
            Log.Error("bindwechat: no request could be sent");
            OnBindFailed();
        }
    }

    private void OnBindReply(string msg)
    {
        _binding = false;
        if (!GameJson.TryRead<BindWeChatResp>(msg ?? "", out var resp, out var error) || resp == null)
        {
            Log.Error("bindwechat reply unreadable: " + error);
            Tip("BindedWeChat_Fail");
            return;
        }
        var p = Player;
        if (p == null) { Log.Error("bindwechat reply: no player record loaded"); return; }
        if (!resp.success)
        {
            // the server refused these ids: they are forgotten, so that the next try asks the host's login again
            // instead of sending the refused ids for ever
            p.OpenId = "";
            p.UserId = "";
            Save();
            Tip("BindedWeChat_Fail");
            return;
        }
        p.BindWeChat = true;
        Save();
        Tip("BindedWeChat_Success");
    }

    private void OnBindFailed()
    {
        _binding = false;
        Tip("BindedWeChat_Fail");
    }

    // ---------------------------------------------------------------- payout

    /// <summary>The payout under way, or none.</summary>
    public PendingPayout? Current => _payout;

    private PendingPayout? _payout;

    /// <summary>
    /// Starts a payout. The host's risk verdict is asked first; when it allows the payout, the payout is written into
    /// the player record as pending and sent. Only one payout is under way at a time, and none starts while an earlier
    /// one still waits for its outcome (that one is asked again instead): such a call is refused and runs neither
    /// action. Returns whether it started.
    /// </summary>
    public bool WithDraw(PendingPayout payout, Action? successAction, Action? failAction)
    {
        if (_state != PayoutState.Idle)
        {
            Log.Warning("WithDraw " + payout.Id + ": payout " + drawID + " is still under way; refused");
            return false;
        }
        var p = Player;
        if (p == null) { Log.Error("WithDraw: no player record loaded"); return false; }
        if (string.IsNullOrEmpty(payout.Id)) { Log.Error("WithDraw: no withdrawal id"); Tip("withdraw_fail"); return false; }
        if (p.WithDrawData.PendingFor(p.GUID) != null)
        {
            Tip("withdraw_pending");
            ResumePending(null);
            return false;
        }
        var sdk = SDKManager.Instance;
        if (sdk == null)
        {
            Log.Error("WithDraw: no host bridge");
            Tip("withdraw_fail");
            return false;
        }
        _payout = payout;
        drawID = payout.Id;
        sAct = successAction;
        fAct = failAction;
        _state = PayoutState.AwaitingVerdict;
        ShowWaiting();
        sdk.GetWithDrawCheatStatus();
        return true;
    }

    /// <summary>
    /// Asks the server again for the outcome of the player's pending payout, with the same id: no verdict, no advert,
    /// no condition check; the server answers a payout it recorded with its original result. <paramref name="after"/>
    /// runs once the outcome is handled (paid, refused or still unknown). Returns whether a payout was sent.
    /// </summary>
    public bool ResumePending(Action? after)
    {
        if (_state != PayoutState.Idle) return false;
        var p = Player;
        if (p == null || SDKManager.IsInAudit) return false;
        var list = p.WithDrawData.PendingPayouts ??= new List<PendingPayout>();
        // a payout of another player (a record copied between players) is never sent under this one
        var strangers = list.RemoveAll(x => x == null || x.PlayerId != p.GUID);
        if (strangers > 0)
        {
            Log.Error("dropped " + strangers + " pending withdrawal(s) that belong to another player");
            Save();
        }
        var payout = p.WithDrawData.PendingFor(p.GUID);
        if (payout == null) return false;
        Log.Info("withdrawal " + payout.Id + " is asked again");
        _payout = payout;
        drawID = payout.Id;
        sAct = after;
        fAct = after;
        ShowWaiting();
        Send(payout);
        return true;
    }

    /// <summary>After a connection: the pending payout of the player, if any, is asked again.</summary>
    public static void ResumeAfterConnect() => Ensure().ResumePending(null);

    /// <summary>The host's risk verdict: 0 lets the payout go on, anything else refuses it.</summary>
    public void withDrawBack(int code)
    {
        if (_state != PayoutState.AwaitingVerdict || _payout == null)
        {
            Log.Warning("withdrawal verdict " + code + " without a payout waiting for it: ignored");
            return;
        }
        if (code != 0)
        {
            Finish();
            HideWaiting();
            ShowOnce("withdraw_failcode");
            return;
        }
        var p = Player;
        if (p == null)
        {
            Log.Error("withdrawal verdict: no player record loaded");
            var (_, fail) = Finish();
            HideWaiting();
            Tip("withdraw_fail");
            Run(fail, "withdraw failure action");
            return;
        }
        var payout = _payout;
        payout.PlayerId = p.GUID;
        payout.Time = TimeUtils.FormatDateTime(Services.Clock.Now);
        (p.WithDrawData.PendingPayouts ??= new List<PendingPayout>()).Add(payout);
        Save(); // stored before it is sent: whatever happens to the reply, the payout is asked again
        Send(payout);
    }

    private void Send(PendingPayout payout)
    {
        _state = PayoutState.AwaitingReply;
        var req = new WithdrawReq { withdrawId = payout.Id };
        Request? sent = null;
        sent = NetWork.Instance?.Send(NetWork.Withdraw, GameJson.Write(req),
            msg => OnWithdrawReply(payout, msg), () => OnWithdrawFailed(payout, sent?.Error));
        if (sent == null)
        {
            Log.Error("withdraw: no request could be sent");
            OnWithdrawFailed(payout, null);
        }
    }

    private void OnWithdrawReply(PendingPayout payout, string msg)
    {
        if (_state != PayoutState.AwaitingReply || !ReferenceEquals(payout, _payout))
        {
            Log.Warning("withdraw reply without a payout waiting for it: ignored");
            return;
        }
        if (!GameJson.TryRead<WithdrawResp>(msg ?? "", out var resp, out var error) || resp == null)
        {
            // whether the server recorded it is not known: the payout stays pending
            Log.Error("withdraw reply unreadable: " + error);
            OnWithdrawFailed(payout, null);
            return;
        }
        var p = Player;
        var (ok, fail) = Finish();
        HideWaiting();
        if (p == null) { Log.Error("withdraw reply: no player record loaded"); return; }
        p.AdCoin = resp.adCoin;
        p.TotalADCount = resp.adCount;
        PayoutBook.Settle(p, payout, resp.success);
        if (!resp.success && resp.reason == WithdrawResp.NotBound)
        {
            // the server knows no binding: the next press binds again instead of failing for good
            p.BindWeChat = false;
        }
        Save();
        if (resp.success)
        {
            Tip("withdraw_success");
            Run(ok, "withdraw success action");
        }
        else
        {
            Tip(resp.reason == WithdrawResp.NotBound ? "withdraw_fail_notbound" : "withdraw_fail");
            Run(fail, "withdraw failure action");
        }
    }

    /// <summary>
    /// The request failed. A refusal of the request itself (malformed body or id, unknown request: codes 2001, 2004, 2002) means the server
    /// recorded nothing, so the payout is dropped; after any other failure (network, time-out, server error) the
    /// server may have recorded it, so it stays pending and is asked again later.
    /// </summary>
    private void OnWithdrawFailed(PendingPayout payout, NetError? error)
    {
        if (_state != PayoutState.AwaitingReply || !ReferenceEquals(payout, _payout))
        {
            Log.Warning("withdraw failure without a payout waiting for it: ignored");
            return;
        }
        var (_, fail) = Finish();
        HideWaiting();
        var refused = error != null && error.errorCode is NetErrors.BadBody or NetErrors.BadArgument or NetErrors.UnknownRequest;
        var p = Player;
        if (refused && p != null)
        {
            PayoutBook.Settle(p, payout, false);
            Save();
            Tip("withdraw_fail");
        }
        else
        {
            Tip("withdraw_fail_network");
        }
        Run(fail, "withdraw failure action");
    }

    /// <summary>Ends the payout under way and hands back its actions (each runs at most once).</summary>
    private (Action?, Action?) Finish()
    {
        var r = (sAct, fAct);
        sAct = null;
        fAct = null;
        _payout = null;
        _state = PayoutState.Idle;
        return r;
    }

    private static void ShowWaiting() => PayoutWaiting.Show();

    private static void HideWaiting() => PayoutWaiting.Hide();

    private static void Run(Action? a, string what)
    {
        if (a == null) return;
        try { a(); } catch (Exception e) { Log.Exception(e, what); }
    }

    /// <summary>The bridge may have shown the same tip for this verdict already; it is not shown twice.</summary>
    private static void ShowOnce(string key)
    {
        var text = LocalizationManager.GetString(key);
        var tips = TipsView.Instance;
        if (tips != null && tips.Showing && tips.CurrentText == text) return;
        TipsView.Show(text);
    }

    protected override void OnDestroy()
    {
        if (Instance == this && _state != PayoutState.Idle) HideWaiting();
        base.OnDestroy();
    }
}
