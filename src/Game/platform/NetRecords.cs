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

/// <summary>Error codes in <see cref="NetError.errorCode"/>: 1000 from the client itself, the others from the game server.</summary>
public static class NetErrors
{
    /// <summary>No usable reply: network or HTTP error, time-out, a reply that does not decipher.</summary>
    public const int Network = 1000;
    /// <summary>The body was not what the request needs (nothing was done).</summary>
    public const int BadBody = 2001;
    public const int UnknownRequest = 2002;
    /// <summary>Missing, unknown, replaced or expired token.</summary>
    public const int InvalidToken = 2003;
    /// <summary>A value of the body was refused (nothing was done).</summary>
    public const int BadArgument = 2004;
    public const int Internal = 2005;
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
    /// <summary><see cref="reason"/> of a refusal because the server knows no WeChat binding of the player.</summary>
    public const string NotBound = "notbound";

    public bool success;
    public int adCoin;
    public int adCount;
    /// <summary>Why the payout was refused; empty when paid or when the server does not say.</summary>
    public string reason = "";
}
