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

    /// <summary>Withdrawal id of the payout under way.</summary>
    public int drawID;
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
        var sent = net?.Send(NetWork.BindWeChat, Json.ToJson(req), OnBindReply, OnBindFailed);
        if (sent == null)
        {
            Log.Error("bindwechat: no request could be sent");
            OnBindFailed();
        }
    }

    private void OnBindReply(string msg)
    {
        _binding = false;
        if (!Json.TryFromJson<BindWeChatResp>(msg ?? "", out var resp, out var error) || resp == null)
        {
            Log.Error("bindwechat reply unreadable: " + error);
            Tip("BindedWeChat_Fail");
            return;
        }
        if (!resp.success) { Tip("BindedWeChat_Fail"); return; }
        var p = Player;
        if (p == null) { Log.Error("bindwechat reply: no player record loaded"); return; }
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

    /// <summary>
    /// Starts a payout of withdrawal <paramref name="id"/>. Only one payout is under way at a time: a call while
    /// another is outstanding is refused (logged) and runs neither action. Returns whether it started.
    /// </summary>
    public bool WithDraw(int id, string withDrawType, Action? successAction, Action? failAction)
    {
        if (_state != PayoutState.Idle)
        {
            Log.Warning("WithDraw " + id + ": payout " + drawID + " is still under way; refused");
            return false;
        }
        var sdk = SDKManager.Instance;
        if (sdk == null)
        {
            Log.Error("WithDraw: no host bridge");
            Tip("withdraw_fail");
            return false;
        }
        drawID = id;
        sAct = successAction;
        fAct = failAction;
        _state = PayoutState.AwaitingVerdict;
        Mask.Instance?.ShowMask();
        sdk.GetWithDrawCheatStatus();
        return true;
    }

    /// <summary>The host's risk verdict: 0 lets the payout go on, anything else refuses it.</summary>
    public void withDrawBack(int code)
    {
        if (_state != PayoutState.AwaitingVerdict)
        {
            Log.Warning("withdrawal verdict " + code + " without a payout waiting for it: ignored");
            return;
        }
        if (code != 0)
        {
            Finish();
            Mask.Instance?.HideMask();
            ShowOnce("withdraw_failcode");
            return;
        }
        _state = PayoutState.AwaitingReply;
        var req = new WithdrawReq { withdrawId = drawID.ToString(CultureInfo.InvariantCulture) };
        var sent = NetWork.Instance?.Send(NetWork.Withdraw, Json.ToJson(req), OnWithdrawReply, OnWithdrawFailed);
        if (sent == null)
        {
            Log.Error("withdraw: no request could be sent");
            OnWithdrawFailed();
        }
    }

    private void OnWithdrawReply(string msg)
    {
        if (_state != PayoutState.AwaitingReply) { Log.Warning("withdraw reply without a payout waiting for it: ignored"); return; }
        if (!Json.TryFromJson<WithdrawResp>(msg ?? "", out var resp, out var error) || resp == null)
        {
            Log.Error("withdraw reply unreadable: " + error);
            OnWithdrawFailed();
            return;
        }
        DataManager.Instance?.SyncAdCount(resp.adCoin, resp.adCount);
        var (ok, fail) = Finish();
        Mask.Instance?.HideMask();
        if (resp.success)
        {
            Tip("withdraw_success");
            Run(ok, "withdraw success action");
        }
        else
        {
            Tip("withdraw_fail");
            Run(fail, "withdraw failure action");
        }
    }

    private void OnWithdrawFailed()
    {
        if (_state != PayoutState.AwaitingReply) { Log.Warning("withdraw failure without a payout waiting for it: ignored"); return; }
        var (_, fail) = Finish();
        Mask.Instance?.HideMask();
        Tip("withdraw_fail");
        Run(fail, "withdraw failure action");
    }

    /// <summary>Ends the payout under way and hands back its actions (each runs at most once).</summary>
    private (Action?, Action?) Finish()
    {
        var r = (sAct, fAct);
        sAct = null;
        fAct = null;
        _state = PayoutState.Idle;
        return r;
    }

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
        if (Instance == this && _state != PayoutState.Idle) Mask.Instance?.HideMask();
        base.OnDestroy();
    }
}
