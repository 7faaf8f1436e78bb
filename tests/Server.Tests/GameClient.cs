using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace MergeLane.Server.Tests;

/// <summary>A client of the game server written the way the game talks to it: AES-ECB/PKCS#7 with the
/// UTF-8 bytes of a key, Base64 on the wire, the bootstrap key until "connect" answers.</summary>
public sealed class GameClient
{
    public const string BootstrapKey = "5d3c9f62ab18e7d4";

    private readonly HttpClient _http;
    private readonly string _baseUrl;

    public GameClient(HttpClient http, string baseUrl, string key = BootstrapKey)
    {
        _http = http;
        _baseUrl = baseUrl;
        Key = key;
    }

    public string Key { get; set; }
    public string Token { get; set; } = "";

    public static string Encrypt(string key, string plain)
    {
        using var aes = Aes.Create();
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = Encoding.UTF8.GetBytes(key);
        using var enc = aes.CreateEncryptor();
        var data = Encoding.UTF8.GetBytes(plain);
        return Convert.ToBase64String(enc.TransformFinalBlock(data, 0, data.Length));
    }

    public static string? Decrypt(string key, string text)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Mode = CipherMode.ECB;
            aes.Padding = PaddingMode.PKCS7;
            aes.Key = Encoding.UTF8.GetBytes(key);
            using var dec = aes.CreateDecryptor();
            var data = Convert.FromBase64String(text);
            return Encoding.UTF8.GetString(dec.TransformFinalBlock(data, 0, data.Length));
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }

    /// <summary>Sends a named request; with an empty body it goes to the bare base URL with the
    /// "url" header, as the game sends "syncadcount".</summary>
    public async Task<Envelope> SendAsync(string name, string json, CancellationToken ct = default)
    {
        var raw = json.Length == 0 ? null : Encrypt(Key, json);
        var replyText = await SendRawAsync(name, raw, ct);
        var plain = Decrypt(Key, replyText) ?? throw new InvalidOperationException("reply does not decipher");
        using var doc = JsonDocument.Parse(plain);
        return new Envelope(doc.RootElement.GetProperty("status").GetString()!,
            doc.RootElement.GetProperty("msg").GetString()!);
    }

    /// <summary>Sends an already prepared body text and returns the reply body text.</summary>
    public async Task<string> SendRawAsync(string name, string? body, CancellationToken ct = default)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, body is null ? _baseUrl : _baseUrl + name);
        if (body is null) req.Headers.TryAddWithoutValidation("url", name);
        req.Headers.TryAddWithoutValidation("token", Token);
        req.Content = new ByteArrayContent(body is null ? [] : Encoding.UTF8.GetBytes(body));
        req.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json;charset=utf-8");
        using var resp = await _http.SendAsync(req, ct);
        if (!resp.IsSuccessStatusCode) throw new HttpRequestException("HTTP " + (int)resp.StatusCode);
        return await resp.Content.ReadAsStringAsync(ct);
    }

    /// <summary>Connects as the game does and switches to the issued token and key.</summary>
    public async Task<JsonElement> ConnectAsync(string playerId, string gameId = "mergelane", CancellationToken ct = default)
    {
        Key = BootstrapKey;
        var env = await SendAsync("connect",
            JsonSerializer.Serialize(new { playerId, gameId }), ct);
        if (env.Status != "success") throw new InvalidOperationException("connect failed: " + env.Msg);
        var msg = JsonDocument.Parse(env.Msg).RootElement.Clone();
        Token = msg.GetProperty("token").GetString()!;
        Key = msg.GetProperty("signKey").GetString()!;
        return msg;
    }
}

public sealed record Envelope(string Status, string Msg)
{
    public JsonElement Body => JsonDocument.Parse(Msg).RootElement.Clone();
    public int ErrorCode => Body.GetProperty("errorCode").GetInt32();
}
