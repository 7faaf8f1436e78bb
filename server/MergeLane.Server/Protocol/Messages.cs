/*
 * Defines the records exchanged with the game, the numeric codes inside them and the JSON helpers
 * that read and write them. Json.Write and Json.TryRead share one options object whose type
 * metadata comes from ServerJsonContext. A new top-level record therefore has to be listed on that
 * context, or serialising it fails at run time; nested types come along with the records that hold
 * them. The identities file goes through the same context but with its own options, because its
 * property names may differ in case.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MergeLane.Server.Protocol;

// Wire records of the game server. Property names are the JSON keys the game uses.

public sealed class ConnectReq
{
    /// <summary>
    /// Nullable because reading does not insist on the key: an absent "playerId" leaves null and
    /// the record still parses, so the code that uses it has to test for it.
    /// </summary>
    [JsonPropertyName("playerId")] public string? PlayerId { get; set; }
    [JsonPropertyName("gameId")] public string? GameId { get; set; }
}

public sealed class ConnectResp
{
    /// <summary>
    /// Reply texts start as "" so that a field nobody fills is written as an empty string rather
    /// than as null.
    /// </summary>
    [JsonPropertyName("token")] public string Token { get; set; } = "";
    [JsonPropertyName("signKey")] public string SignKey { get; set; } = "";
    [JsonPropertyName("adCoin")] public int AdCoin { get; set; }
    [JsonPropertyName("adCount")] public int AdCount { get; set; }
    [JsonPropertyName("guest")] public bool Guest { get; set; }
}

public sealed class CheckAuditReq
{
    [JsonPropertyName("content")] public string? Content { get; set; }
}

public sealed class AddAdCountReq
{
    /// <summary>
    /// An absent key reads as 0, while a quoted number such as "1" fails the whole record, because
    /// number handling is strict.
    /// </summary>
    [JsonPropertyName("adType")] public int AdType { get; set; }
    /// <summary>
    /// Takes any JSON shape without a record of its own. An absent key and a JSON null both give
    /// null.
    /// </summary>
    [JsonPropertyName("aAdInfo")] public JsonElement? AAdInfo { get; set; }
}

public sealed class SyncAdCountResp
{
    [JsonPropertyName("adCoin")] public int AdCoin { get; set; }
    [JsonPropertyName("adCount")] public int AdCount { get; set; }
}

public sealed class BindWeChatReq
{
    [JsonPropertyName("userId")] public string? UserId { get; set; }
    [JsonPropertyName("openId")] public string? OpenId { get; set; }
}

public sealed class BindWeChatResp
{
    [JsonPropertyName("success")] public bool Success { get; set; }
}

public sealed class WithdrawReq
{
    /// <summary>
    /// Null when the request left the key out, which is different from an empty text that was sent.
    /// </summary>
    [JsonPropertyName("withdrawId")] public string? WithdrawId { get; set; }
}

public sealed class WithdrawResp
{
    public const string NotBound = "notbound";
    public const string UnknownPlayer = "unknownplayer";

    [JsonPropertyName("success")] public bool Success { get; set; }
    [JsonPropertyName("adCoin")] public int AdCoin { get; set; }
    [JsonPropertyName("adCount")] public int AdCount { get; set; }
    /// <summary>Why a payout was refused ("" when paid); games that do not know the field ignore it.</summary>
    [JsonPropertyName("reason")] public string Reason { get; set; } = "";
}

/// <summary>The reply envelope: <c>status</c> "success" with the reply record as JSON text in <c>msg</c>,
/// or "error" with a <see cref="NetError"/> as JSON text in <c>msg</c>.</summary>
public sealed class Response
{
    [JsonPropertyName("status")] public string Status { get; set; } = "";
    /// <summary>
    /// The inner record is a string, not a nested object, so it is serialised twice and the
    /// receiver parses twice: {"status":"success","msg":"{\"success\":true}"}.
    /// </summary>
    [JsonPropertyName("msg")] public string Msg { get; set; } = "";
}

public sealed class NetError
{
    [JsonPropertyName("errorCode")] public int ErrorCode { get; set; }
    [JsonPropertyName("errorMsg")] public string ErrorMsg { get; set; } = "";
    [JsonPropertyName("action")] public int Action { get; set; }
}

/// <summary>Error codes the game server puts into <see cref="NetError.ErrorCode"/>.</summary>
public static class ServerErrors
{
    /// <summary>
    /// These numbers go over the wire, so changing one changes what the game receives. They do not
    /// overlap with the codes in RealNameCodes.
    /// </summary>
    public const int BadBody = 2001;
    public const int UnknownRequest = 2002;
    public const int InvalidToken = 2003;
    public const int BadArgument = 2004;
    public const int Internal = 2005;
}

// ---- start-up records ----

public sealed class VersionJson
{
    /// <summary>
    /// Key spelling in this record is mixed, capitals here but "regionNames" below. The attributes
    /// fix it, so renaming a property leaves the wire format alone while editing an attribute does
    /// not.
    /// </summary>
    [JsonPropertyName("Version")] public int Version { get; set; }
    [JsonPropertyName("UpdateType")] public int UpdateType { get; set; }
    [JsonPropertyName("UpdateURL")] public string UpdateURL { get; set; } = "";
    [JsonPropertyName("Audit")] public int Audit { get; set; }
    [JsonPropertyName("CheckIds")] public int CheckIds { get; set; }
    [JsonPropertyName("AppSecret")] public string AppSecret { get; set; } = "";
    [JsonPropertyName("regionNames")] public List<string> RegionNames { get; set; } = [];
}

public sealed class IPInfo
{
    [JsonPropertyName("status")] public string Status { get; set; } = "";
    [JsonPropertyName("country")] public string Country { get; set; } = "";
    [JsonPropertyName("query")] public string Query { get; set; } = "";
    [JsonPropertyName("regionName")] public string RegionName { get; set; } = "";
}

public sealed class TableJson
{
    /// <summary>
    /// Starts as an empty list, so a record without tables is written as [] and not as null.
    /// </summary>
    [JsonPropertyName("TableList")] public List<TableItem> TableList { get; set; } = [];
}

public sealed class TableItem
{
    [JsonPropertyName("TableName")] public string TableName { get; set; } = "";
    [JsonPropertyName("TableValue")] public string TableValue { get; set; } = "";
}

// ---- real-name records ----

public sealed class IdsInfo
{
    /// <summary>
    /// RealNameEndpoints fills this with the MD5 of the ID card's UTF-8 bytes as lowercase
    /// hexadecimal digits.
    /// </summary>
    [JsonPropertyName("md5_id_card")] public string Md5IdCard { get; set; } = "";
}

public sealed class IDInfo
{
    [JsonPropertyName("real_name")] public string RealName { get; set; } = "";
    [JsonPropertyName("id_card")] public string IdCard { get; set; } = "";
    [JsonPropertyName("age")] public int Age { get; set; }
    [JsonPropertyName("status")] public int Status { get; set; }
    /// <summary>
    /// Created with the record, so "ids" is an object even when nobody fills it.
    /// </summary>
    [JsonPropertyName("ids")] public IdsInfo Ids { get; set; } = new();
    [JsonPropertyName("pi")] public string Pi { get; set; } = "";
}

public sealed class CheckIDResp
{
    [JsonPropertyName("code")] public int Code { get; set; }
    /// <summary>
    /// Null in refusals and also in the successful login report, so a null here does not by itself
    /// mean failure; Code decides. The options do not skip nulls, so it is written as "data":null.
    /// </summary>
    [JsonPropertyName("data")] public IDInfo? Data { get; set; }
    [JsonPropertyName("msg")] public string Msg { get; set; } = "";
}

/// <summary>Codes of the real-name service (0 = success).</summary>
public static class RealNameCodes
{
    /// <summary>
    /// Sent in the body of an HTTP 200 reply, which makes this value the only mark of success.
    /// </summary>
    public const int Ok = 0;
    public const int BadRequest = 4001;
    public const int BadSignature = 4002;
    public const int NotFound = 4004;
}

/// <summary>
/// Keeps reading and writing on the same options, so key names and number rules agree in both
/// directions.
/// </summary>
public static class Json
{
    /// <summary>Compiled ahead by <see cref="ServerJsonContext"/>. Strict reading: exact key names, no comments, no trailing commas. Output keeps
    /// non-ASCII text as is, as the game's own serialiser does.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.Strict,
        TypeInfoResolver = ServerJsonContext.Default,
    };

    /// <summary>
    /// The static type T selects the metadata. A type that ServerJsonContext does not cover throws
    /// here.
    /// </summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads a JSON object into <typeparamref name="T"/>; false for anything that is not one.</summary>
    public static bool TryRead<T>(string text, out T value) where T : class
    {
        // On failure the caller is left with null despite the non-nullable type, so the value may
        // be used only after a true result.
        value = null!;
        try
        {
            // Parsing to a document first lets the root kind be tested: "null", "[]" and "5" are
            // valid JSON yet return false.
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            // A property of the wrong type throws JsonException and ends as false, while keys the
            // record does not know are ignored. Missing type metadata raises a different
            // exception, which passes through to the caller.
            var v = doc.RootElement.Deserialize<T>(Options);
            if (v is null) return false;
            value = v;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

/// <summary>The wire and settings records of the reference servers, compiled ahead.</summary>
[JsonSerializable(typeof(ConnectReq))]
[JsonSerializable(typeof(ConnectResp))]
[JsonSerializable(typeof(CheckAuditReq))]
[JsonSerializable(typeof(AddAdCountReq))]
[JsonSerializable(typeof(SyncAdCountResp))]
[JsonSerializable(typeof(BindWeChatReq))]
[JsonSerializable(typeof(BindWeChatResp))]
[JsonSerializable(typeof(WithdrawReq))]
[JsonSerializable(typeof(WithdrawResp))]
[JsonSerializable(typeof(Response))]
[JsonSerializable(typeof(NetError))]
[JsonSerializable(typeof(VersionJson))]
[JsonSerializable(typeof(IPInfo))]
[JsonSerializable(typeof(TableJson))]
[JsonSerializable(typeof(CheckIDResp))]
[JsonSerializable(typeof(List<TestIdentity>))]
internal sealed partial class ServerJsonContext : JsonSerializerContext
{
    /// <summary>
    /// Built on first use and kept, since options and their metadata are costly to create. Two
    /// threads arriving together may each build one, and either result serves equally.
    /// </summary>
    private static System.Text.Json.Serialization.Metadata.JsonTypeInfo<List<TestIdentity>>? s_identities;

    /// <summary>The test identities file: property names in any case.</summary>
    public static System.Text.Json.Serialization.Metadata.JsonTypeInfo<List<TestIdentity>> Identities => s_identities ??=
        (System.Text.Json.Serialization.Metadata.JsonTypeInfo<List<TestIdentity>>)new JsonSerializerOptions { PropertyNameCaseInsensitive = true, TypeInfoResolver = Default }
            .GetTypeInfo(typeof(List<TestIdentity>));
}
