/*
 * Serves the game's named POST requests by deciphering the body, running the matching handler and
 * enciphering a status-and-message envelope. HandleAsync is the single entry: it picks the cipher
 * first, because refusals are enciphered too, then checks the name, the body and the session in
 * that order before dispatching. A handler returns a flag with an object, either ready JSON text
 * or a NetError, and HandleAsync turns that pair into the envelope. Connecting issues the token
 * and key that later requests depend on, so it has to come before the session-bound ones. Lasting
 * state lives in the store; an instance holds only its collaborators and the bootstrap cipher.
 */
using System.Security.Cryptography;
using System.Text;
using MergeLane.Server.Protocol;
using MergeLane.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace MergeLane.Server.Endpoints;

/// <summary>The game server: named requests with enciphered JSON bodies, answered by an enciphered
/// envelope. "connect" and "checkaudit" travel under the bootstrap key; every other request under the
/// key issued with the connection token it carries.</summary>
internal sealed class GameEndpoints
{
    public const string Prefix = "/game";
    /// <summary>
    /// Upper limit, in UTF-16 characters, shared by the player, game, impression and WeChat ids.
    /// </summary>
    private const int MaxIdLength = 128;

    private readonly ServerOptions _options;
    private readonly IGameStore _store;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    /// <summary>
    /// One instance serves concurrent requests, so this cipher is used by several of them at once;
    /// session ciphers are created per request instead.
    /// </summary>
    private readonly TextCipher _bootstrap;

    public GameEndpoints(ServerOptions options, IGameStore store, TimeProvider time, ILogger log)
    {
        _options = options;
        _store = store;
        _time = time;
        _log = log;
        _bootstrap = new TextCipher(options.BootstrapKey);
    }

    /// <summary>
    /// Both routes lead to the same handler, which works out the request name itself. Replies are
    /// written by hand, so nothing is returned for the framework to serialise.
    /// </summary>
    public void Map(IEndpointRouteBuilder app)
    {
        app.MapPost(Prefix, HandleAsync);
        app.MapPost(Prefix + "/{name}", HandleAsync);
    }

    private async Task HandleAsync(HttpContext http)
    {
        var ct = http.RequestAborted;
        // A request without a body goes to the bare base URL and names itself in the "url" header.
        var name = http.Request.RouteValues.TryGetValue("name", out var routed) && routed is string s && s.Length > 0
            ? s
            : http.Request.Headers["url"].ToString();
        var token = http.Request.Headers["token"].ToString();
        // Stays in force until a session is found, so a client whose token is refused gets that
        // refusal under the bootstrap key, not under its old session key.
        var cipher = _bootstrap;
        try
        {
            Session? session = null;
            // An unknown name also counts as needing a session, so its 2002 reply is enciphered
            // under the session key when the token is valid.
            var needsSession = name is not ("connect" or "checkaudit");
            // Issued tokens have 32 characters; an empty or over-long one skips the hash and the
            // store lookup and ends as an invalid token.
            if (needsSession && token.Length > 0 && token.Length <= 256)
            {
                // The digest has no salt, so the same token gives the same text and can serve as
                // the lookup key.
                session = await _store.FindSessionAsync(HashToken(token), Now(), ct);
                if (session is not null) cipher = new TextCipher(session.SignKey);
            }

            var body = await BodyReader.ReadTextAsync(http.Request, _options.MaxRequestBodyBytes, ct);
            // The name decides first: an unknown request gets 2002 whatever its body.
            if (!IsKnown(name))
            {
                await Fail(http, cipher, ServerErrors.UnknownRequest, "unknown request");
                return;
            }
            if (body is null)
            {
                await Fail(http, cipher, ServerErrors.BadBody, "body too large or not text");
                return;
            }
            if (needsSession && session is null)
            {
                await Fail(http, cipher, ServerErrors.InvalidToken, "invalid or expired token");
                return;
            }
            if (session is not null) await ExtendAsync(HashToken(token), session, ct);

            // An empty body skips deciphering and leaves the JSON empty, which is enough for
            // "syncadcount" since it reads no arguments. A body that is present must decipher,
            // even for that request.
            var json = "";
            if (body.Length > 0 && !cipher.TryDecrypt(body, out json))
            {
                await Fail(http, cipher, ServerErrors.BadBody, "body does not decipher");
                return;
            }

            // Keep these names in step with IsKnown: a name added only here is refused before it
            // arrives. The session is non-null in the arms that use it, because every name but the
            // first two was checked above.
            var (ok, reply) = name switch
            {
                "connect" => await ConnectAsync(json, ct),
                "checkaudit" => await CheckAuditAsync(json, ct),
                "addadcount" => await AddAdCountAsync(session!, json, ct),
                "syncadcount" => await SyncAdCountAsync(session!, ct),
                "bindwechat" => await BindWeChatAsync(session!, json, ct),
                "withdraw" => await WithdrawAsync(session!, json, ct),
                _ => (false, new NetError { ErrorCode = ServerErrors.UnknownRequest, ErrorMsg = "unknown request" }),
            };
            // The flag decides the cast, so a handler must pair true with a string and false with
            // a NetError; a wrong pairing throws and becomes an internal error.
            if (ok) await Reply(http, cipher, "success", (string)reply);
            else await Reply(http, cipher, "error", Json.Write((NetError)reply));
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // client went away
        }
        catch (Exception e)
        {
            // Only the kind of failure is logged: bodies, tokens and keys stay out of the log.
            _log.LogError("game request {Name} failed: {Error}", Sanitise(name), e.GetType().Name);
            // Once the response has started, its status and headers can no longer be set, so the
            // failure is then only logged.
            if (!http.Response.HasStarted)
                await Fail(http, cipher, ServerErrors.Internal, "server error");
        }
    }

    /// <summary>A session lives <see cref="ServerOptions.SessionLifetimeHours"/> after its last accepted request.
    /// The stored expiry is moved at most once a minute, so that a busy player does not write at every request.</summary>
    private async Task ExtendAsync(string tokenHash, Session session, CancellationToken ct)
    {
        var lifetime = (long)(_options.SessionLifetimeHours * 3600);
        var expires = Now() + lifetime;
        // With a lifetime of 86400 s, a session stored at time 0 expires at 86400. At time 60 the
        // threshold is 86460 - 60 = 86400, so nothing is written; at 61 it is moved. Half the
        // lifetime takes over when that is under 60 s: a 40 s session is renewed once more than 20
        // s have passed.
        if (session.ExpiresUnix >= expires - Math.Min(60, lifetime / 2)) return;
        await _store.ExtendSessionAsync(tokenHash, expires, ct);
    }

    private static bool IsKnown(string name) =>
        name is "connect" or "checkaudit" or "addadcount" or "syncadcount" or "bindwechat" or "withdraw";

    private async Task<(bool, object)> ConnectAsync(string json, CancellationToken ct)
    {
        if (!Json.TryRead<ConnectReq>(json, out var req)) return BadBody();
        var playerId = req.PlayerId ?? "";
        var gameId = req.GameId ?? "";
        // An empty gameId is accepted, an empty playerId is not.
        if (playerId.Length == 0 || playerId.Length > MaxIdLength || gameId.Length > MaxIdLength)
            return BadArgument("playerId must be 1 to 128 characters, gameId at most 128");

        var token = RandomText(32);
        var signKey = RandomText(32); // 32 characters: an AES-256 key as UTF-8 bytes
        var now = Now();
        var expires = now + (long)(_options.SessionLifetimeHours * 3600);
        // The store receives the token only as a digest, but the key as it is, since later
        // requests need it to build their cipher. The plain token leaves only in the reply below.
        var result = await _store.ConnectAsync(playerId, gameId, HashToken(token), signKey, now, expires, ct);
        return (true, Json.Write(new ConnectResp
        {
            Token = token,
            SignKey = signKey,
            AdCoin = result.Counters.AdCoin,
            AdCount = result.Counters.AdCount,
            Guest = !result.WeChatBound,
        }));
    }

    private async Task<(bool, object)> CheckAuditAsync(string json, CancellationToken ct)
    {
        if (!Json.TryRead<CheckAuditReq>(json, out var req) || req.Content is null) return BadBody();
        var content = req.Content;
        if (content.Length > 256) return BadArgument("content too long");
        await _store.RecordAuditNoticeAsync(content, Now(), ct);
        return (true, "");
    }

    /// <summary>
    /// The player comes from the session, not from the body, so a request can only count for the
    /// player whose token it carries.
    /// </summary>
    private async Task<(bool, object)> AddAdCountAsync(Session session, string json, CancellationToken ct)
    {
        if (!Json.TryRead<AddAdCountReq>(json, out var req)) return BadBody();
        if (req.AdType is not (1 or 2)) return BadArgument("adType must be 1 or 2");
        // The impression record is stored as it was sent; anything but an object is not one.
        if (req.AAdInfo is not { ValueKind: System.Text.Json.JsonValueKind.Object } info) return BadBody();
        // A missing or non-string a_showId becomes empty text and does not cause a refusal.
        var showId = info.TryGetProperty("a_showId", out var sid) && sid.ValueKind == System.Text.Json.JsonValueKind.String
            ? sid.GetString() ?? "" : "";
        if (showId.Length > MaxIdLength) return BadArgument("a_showId too long");
        var counters = await _store.AddAdvertAsync(session.PlayerId, req.AdType, info.GetRawText(), showId, Now(), ct);
        return (true, Json.Write(new SyncAdCountResp { AdCoin = counters.AdCoin, AdCount = counters.AdCount }));
    }

    private async Task<(bool, object)> SyncAdCountAsync(Session session, CancellationToken ct)
    {
        var counters = await _store.GetCountersAsync(session.PlayerId, ct);
        return (true, Json.Write(new SyncAdCountResp { AdCoin = counters.AdCoin, AdCount = counters.AdCount }));
    }

    private async Task<(bool, object)> BindWeChatAsync(Session session, string json, CancellationToken ct)
    {
        if (!Json.TryRead<BindWeChatReq>(json, out var req)) return BadBody();
        var userId = req.UserId ?? "";
        var openId = req.OpenId ?? "";
        var valid = userId.Length is > 0 and <= MaxIdLength && openId.Length is > 0 and <= MaxIdLength;
        // Unusable ids are answered as a failed binding inside a success envelope, without asking
        // the store.
        if (!valid) return (true, Json.Write(new BindWeChatResp { Success = false }));
        var outcome = await _store.BindWeChatAsync(session.PlayerId, userId, openId,
            _options.MaxAccountsPerWeChat, Now(), ct);
        if (outcome is BindOutcome.BoundToAnother or BindOutcome.TooManyAccounts)
            _log.LogInformation("refused a binding: {Outcome}", outcome);
        return (true, Json.Write(new BindWeChatResp { Success = outcome == BindOutcome.Bound }));
    }

    private async Task<(bool, object)> WithdrawAsync(Session session, string json, CancellationToken ct)
    {
        if (!Json.TryRead<WithdrawReq>(json, out var req)) return BadBody();
        var id = CanonicalWithdrawId(req.WithdrawId);
        if (id is null) return BadArgument("withdrawId must be a decimal number of 1 to " + MaxWithdrawIdDigits + " digits");
        var (outcome, counters) = await _store.WithdrawAsync(session.PlayerId, id, Now(), ct);
        // A repeat of a payout already recorded for this player gets the original answer: the first reply may have
        // been lost, and the game books the payout only when it learns of it.
        if (outcome == WithdrawOutcome.AlreadyPaid)
            _log.LogInformation("answered a repeated withdrawal with its recorded payout");
        // A refused payout also travels in a success envelope: Success is false and Reason names
        // the two known causes, or stays empty for another outcome.
        return (true, Json.Write(new WithdrawResp
        {
            Success = outcome is WithdrawOutcome.Paid or WithdrawOutcome.AlreadyPaid,
            AdCoin = counters.AdCoin,
            AdCount = counters.AdCount,
            Reason = outcome switch
            {
                WithdrawOutcome.NotBound => WithdrawResp.NotBound,
                WithdrawOutcome.UnknownPlayer => WithdrawResp.UnknownPlayer,
                _ => "",
            },
        }));
    }

    public const int MaxWithdrawIdDigits = 40;

    /// <summary>A withdrawal id by its numeric value: decimal digits only, leading zeros dropped ("007" is "7"),
    /// so that the ids recorded so far (written without leading zeros) keep matching. Null when not such a number.</summary>
    internal static string? CanonicalWithdrawId(string? text)
    {
        // The length is checked before zeros are trimmed, so 41 digits are refused even if most
        // are leading zeros. Only ASCII digits pass; digits of other scripts do not.
        if (string.IsNullOrEmpty(text) || text.Length > MaxWithdrawIdDigits || !text.All(char.IsAsciiDigit)) return null;
        var trimmed = text.TrimStart('0');
        // Trimming "000" leaves nothing, so zero is restored as "0".
        return trimmed.Length == 0 ? "0" : trimmed;
    }

    private static (bool, object) BadBody() =>
        (false, new NetError { ErrorCode = ServerErrors.BadBody, ErrorMsg = "body is not the expected JSON" });

    private static (bool, object) BadArgument(string msg) =>
        (false, new NetError { ErrorCode = ServerErrors.BadArgument, ErrorMsg = msg });

    private static Task Fail(HttpContext http, TextCipher cipher, int code, string msg) =>
        Reply(http, cipher, "error", Json.Write(new NetError { ErrorCode = code, ErrorMsg = msg }));

    /// <summary>
    /// Refusals also use HTTP 200; the client learns the result from the envelope's status. The
    /// message is itself JSON text in most replies, so it is serialised a second time as a string
    /// inside the envelope.
    /// </summary>
    private static async Task Reply(HttpContext http, TextCipher cipher, string status, string msg)
    {
        var text = cipher.Encrypt(Json.Write(new Response { Status = status, Msg = msg }));
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "text/plain; charset=utf-8";
        await http.Response.WriteAsync(text, Encoding.UTF8);
    }

    /// <summary>
    /// Session expiries and store timestamps share this clock, in whole Unix seconds.
    /// </summary>
    private long Now() => _time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Tokens are kept only as SHA-256 digests.</summary>
    internal static string HashToken(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    internal static string RandomText(int length) => RandomNumberGenerator.GetString(Alphabet, length);

    /// <summary>
    /// The name comes from the client, so line breaks, punctuation and long text are kept out of
    /// the log: "withdraw" is logged as it is, "a/b" as "(other)".
    /// </summary>
    private static string Sanitise(string name) =>
        name.Length <= 32 && name.All(char.IsAsciiLetterOrDigit) ? name : "(other)";
}
