/*
 * Answers three signed form posts that tie a player to a test identity, look that tie up again and
 * record a login. Handle wraps each request: it calls Process, which reads the body, checks the
 * signature and then the fields, and only after that runs the route's own action.
 * RealNameAuthAsync stores the player's ID card, and the other two actions read it back through
 * FindForPlayer, so they answer NotFound until such a link is stored. The outcome travels in the
 * reply's code, because failures are also sent with HTTP status 200.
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

/// <summary>The real-name service for testers: signed form posts, answered in plain JSON.</summary>
internal sealed class RealNameEndpoints
{
    public const string Prefix = "/realname";
    /// <summary>
    /// The leading "&amp;" belongs to the mark, so a body that starts with "sign=" and has no other
    /// mark is refused as unsigned.
    /// </summary>
    private const string SignMark = "&sign=";

    private readonly ServerOptions _options;
    private readonly IGameStore _store;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    /// <summary>
    /// The store keeps just the ID card of a player; name, age, status and pi come from this list
    /// at each lookup. A stored link whose card is not in the list counts as no identity.
    /// </summary>
    private readonly IReadOnlyList<TestIdentity> _identities;

    public RealNameEndpoints(ServerOptions options, IReadOnlyList<TestIdentity> identities, IGameStore store,
        TimeProvider time, ILogger log)
    {
        _options = options;
        _identities = identities;
        _store = store;
        _time = time;
        _log = log;
    }

    /// <summary>
    /// The names given with each route are the full set of accepted keys besides the signature, and
    /// their order has no effect. The cast selects the RequestDelegate overload, so the handler
    /// gets the raw context and no parameter binding touches the body.
    /// </summary>
    public void Map(IEndpointRouteBuilder app)
    {
        app.MapPost(Prefix + "/api/open/realNameAuth", (RequestDelegate)(http => Handle(http, RealNameAuthAsync,
            "app_id", "id_card", "player_id", "real_name", "sub_app_id")));
        app.MapPost(Prefix + "/api/open/queryRealName", (RequestDelegate)(http => Handle(http, QueryAsync,
            "app_id", "player_id", "sub_app_id", "time")));
        app.MapPost(Prefix + "/api/open/loginReport", (RequestDelegate)(http => Handle(http, LoginReportAsync,
            "app_id", "pi", "player_id", "sub_app_id", "time")));
    }

    /// <summary>MD5 over the form text, ":" and the secret, as 32 lowercase hexadecimal digits.</summary>
    public static string Sign(string form, string secret) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(form + ":" + secret)));

    /// <summary>
    /// Turns any outcome of Process into one JSON reply. An exception becomes a "server error"
    /// reply, except a cancellation caused by the client's disconnect.
    /// </summary>
    private async Task Handle(HttpContext http,
        Func<Dictionary<string, string>, CancellationToken, Task<CheckIDResp>> action, params string[] required)
    {
        var ct = http.RequestAborted;
        CheckIDResp reply;
        try
        {
            reply = await Process(http, action, required, ct);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // The client has gone, so there is nobody to write a reply to.
            return;
        }
        catch (Exception e)
        {
            // The forms hold names and ID numbers: they are never logged.
            _log.LogError("real-name request failed: {Error}", e.GetType().Name);
            reply = new CheckIDResp { Code = RealNameCodes.BadRequest, Msg = "server error" };
        }
        // Refusals use 200 as well; the caller has to read the code in the body.
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "application/json; charset=utf-8";
        await http.Response.WriteAsync(Json.Write(reply), Encoding.UTF8, ct);
    }

    /// <summary>
    /// Checks run from cheap to specific: size and encoding, signature, form shape, then field
    /// values. The action can therefore index the required keys without testing for them.
    /// </summary>
    private async Task<CheckIDResp> Process(HttpContext http,
        Func<Dictionary<string, string>, CancellationToken, Task<CheckIDResp>> action, string[] required,
        CancellationToken ct)
    {
        var body = await BodyReader.ReadTextAsync(http.Request, _options.MaxRequestBodyBytes, ct);
        if (body is null) return Error(RealNameCodes.BadRequest, "body too large or not UTF-8");
        // The last mark separates the signature from the signed text: "app_id=1&time=5&sign=ab"
        // gives the form "app_id=1&time=5" and the sign "ab". An earlier "&sign=" stays in the
        // form and is later refused as an unknown field.
        var at = body.LastIndexOf(SignMark, StringComparison.Ordinal);
        if (at < 0) return Error(RealNameCodes.BadSignature, "missing sign");
        // The signature covers this text exactly as received, so it must not be reordered, decoded
        // or trimmed before Sign runs.
        var form = body[..at];
        var sign = body[(at + SignMark.Length)..].Trim();
        // These are 32 lowercase digits compared byte by byte, so a signature in capitals does not
        // match.
        var expected = Encoding.ASCII.GetBytes(Sign(form, _options.RealNameAppSecret));
        var given = Encoding.UTF8.GetBytes(sign);
        if (given.Length != expected.Length || !CryptographicOperations.FixedTimeEquals(given, expected))
            return Error(RealNameCodes.BadSignature, "sign error");

        // Values travel without percent-encoding: split at "&" and at the first "=" of each pair. Each key of the
        // request must come exactly once and no other key may come: a value that carries "&key=" is refused
        // instead of replacing a field.
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in form.Split('&'))
        {
            var eq = pair.IndexOf('=');
            // Covers both a pair without "=" (-1) and one with an empty key (0). An empty form
            // ends here too, since Split yields one empty pair.
            if (eq <= 0) return Error(RealNameCodes.BadRequest, "malformed form");
            var key = pair[..eq];
            if (Array.IndexOf(required, key) < 0) return Error(RealNameCodes.BadRequest, "unknown field");
            // Only the first "=" splits, so "a=b=c" stores "b=c" under "a".
            if (!fields.TryAdd(key, pair[(eq + 1)..])) return Error(RealNameCodes.BadRequest, "repeated field " + key);
        }
        foreach (var key in required)
        {
            // Accepted values are 1 to 128 UTF-16 units long; an empty value is treated like a
            // missing one.
            if (!fields.TryGetValue(key, out var v) || v.Length == 0 || v.Length > 128)
                return Error(RealNameCodes.BadRequest, "missing or bad field " + key);
        }
        return await action(fields, ct);
    }

    private async Task<CheckIDResp> RealNameAuthAsync(Dictionary<string, string> f, CancellationToken ct)
    {
        // The ID card ignores case, so a final "x" matches a listed "X", while the name must match
        // exactly.
        var identity = _identities.FirstOrDefault(i =>
            string.Equals(i.IdCard, f["id_card"], StringComparison.OrdinalIgnoreCase) &&
            string.Equals(i.RealName, f["real_name"], StringComparison.Ordinal));
        if (identity is null) return Error(RealNameCodes.NotFound, "identity not verified");
        // Stores the card as the list spells it, not as the request did.
        await _store.SetRealNameAsync(f["player_id"], identity.IdCard, Now(), ct);
        return Ok(identity);
    }

    private async Task<CheckIDResp> QueryAsync(Dictionary<string, string> f, CancellationToken ct)
    {
        var identity = await FindForPlayer(f["player_id"], ct);
        return identity is null ? Error(RealNameCodes.NotFound, "no identity for this player") : Ok(identity);
    }

    private async Task<CheckIDResp> LoginReportAsync(Dictionary<string, string> f, CancellationToken ct)
    {
        var identity = await FindForPlayer(f["player_id"], ct);
        // A wrong pi gets the same answer as an unknown player. An identity with an empty Pi
        // cannot match, because Process has already refused empty values.
        if (identity is null || !string.Equals(identity.Pi, f["pi"], StringComparison.Ordinal))
            return Error(RealNameCodes.NotFound, "no identity for this player");
        await _store.RecordLoginReportAsync(f["player_id"], identity.Pi, Now(), ct);
        return new CheckIDResp { Code = RealNameCodes.Ok, Msg = "ok" };
    }

    /// <summary>
    /// Null means either that no card is stored for the player or that the stored card is not in
    /// the list.
    /// </summary>
    private async Task<TestIdentity?> FindForPlayer(string playerId, CancellationToken ct)
    {
        var idCard = await _store.GetRealNameAsync(playerId, ct);
        return idCard is null
            ? null
            : _identities.FirstOrDefault(i => string.Equals(i.IdCard, idCard, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The hash is taken over the card as listed, so a change of letter case in the list changes
    /// the hash as well.
    /// </summary>
    private static CheckIDResp Ok(TestIdentity i) => new()
    {
        Code = RealNameCodes.Ok,
        Msg = "ok",
        Data = new IDInfo
        {
            RealName = i.RealName,
            IdCard = i.IdCard,
            Age = i.Age,
            Status = i.Status,
            Pi = i.Pi,
            Ids = new IdsInfo { Md5IdCard = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(i.IdCard))) },
        },
    };

    private static CheckIDResp Error(int code, string msg) => new() { Code = code, Msg = msg };

    /// <summary>
    /// Whole Unix seconds from the injected clock, so a test clock also governs the stored times.
    /// </summary>
    private long Now() => _time.GetUtcNow().ToUnixTimeSeconds();
}
