/*
 * Plain data carriers for the game server's JSON traffic, with no logic beyond NetError's null
 * guard. A reply is first read as a Response, whose msg then holds either the payload for the
 * caller, such as a ConnectResp, or a failure that is read as a NetError.
 */
namespace MergeLane.Game;

/// <summary>Failure record of the HTTP clients.</summary>
public sealed class NetError
{
    /// <summary>
    /// Request sets 1000 for failures found on this side, and 0 when the server's failure text is
    /// not a readable record.
    /// </summary>
    public int errorCode;
    public string errorMsg = "";
    public int action;

    public NetError() { }
    public NetError(int code, string msg, int act) { errorCode = code; errorMsg = msg ?? ""; action = act; }
}

/// <summary>The game server's reply envelope.</summary>
public sealed class Response
{
    public string status = "";
    public string msg = "";
}

public sealed class ConnectReq
{
    public string playerId = "";
    public string gameId = "";
}

public sealed class ConnectResp
{
    public string token = "";
    public string signKey = "";
    public int adCoin;
    public int adCount;
    /// <summary>
    /// Stored inverted: NetWork sets the player's BindWeChat to true when this is false.
    /// </summary>
    public bool guest;
}

public sealed class CheckAuditReq
{
    public string content = "";
}

public sealed class AddAdCountReq
{
    public int adType;
    public AAdInfo aAdInfo = new();
}

public sealed class SyncAdCountResp
{
    public int adCoin;
    public int adCount;
}

public sealed class BindWeChatReq
{
    public string userId = "";
    public string openId = "";
}

public sealed class BindWeChatResp
{
    public bool success;
}

public sealed class WithdrawReq
{
    public string withdrawId = "";
}

public sealed class WithdrawResp
{
    public bool success;
    public int adCoin;
    public int adCount;
}
