/*
 * Tests the game server's protocol over HTTP, mostly with a TestServer per case and GameClient as
 * the player. Replies are encrypted envelopes of a status and a msg, where msg is again JSON text.
 * A client starts with the bootstrap key, and ConnectAsync replaces its Token and Key with the
 * issued ones. SendAsync reads a reply with the client's current key, so cases that expect another
 * key go through DecryptWith. A malformed request gives status "error" with an errorCode, while a
 * refused binding or payout gives status "success" with success false inside msg.
 */
using System.Text;
using System.Text.Json;
using MergeLane.Server.Protocol;
using Xunit;

namespace MergeLane.Server.Tests;

public sealed class GameServerTests
{
    /// <summary>
    /// Body of an "addadcount" request. The server takes kinds 1 and 2; the advert details are
    /// optional, as the counter test shows by leaving them out.
    /// </summary>
    private static string Ad(int type) =>
        JsonSerializer.Serialize(new { adType = type, aAdInfo = new { a_networkFirmId = 8, a_ecpm = "12.5", a_showId = "s1" } });

    [Fact]
    public void Cipher_MatchesTheWireFormat()
    {
        // Reference value made with an independent AES-128-ECB implementation.
        const string plain = "{\"playerId\":\"p1\",\"gameId\":\"g\"}";
        const string expected = "okTkBrMwwpXzuuXag2OMXjhXvSJOBZ83AWLoJzeVH3o=";
        // ECB has no initialisation vector, so the same key and text give the same output and can
        // be compared with a fixed string. A round trip alone would also pass if both directions
        // shared a mistake in key bytes, padding or Base64.
        Assert.Equal(expected, new TextCipher(GameClient.BootstrapKey).Encrypt(plain));
        Assert.True(new TextCipher(GameClient.BootstrapKey).TryDecrypt(expected, out var back));
        Assert.Equal(plain, back);
    }

    [Fact]
    public async Task Connect_NewPlayer_GetsTokenKeyZeroCountersAndGuest()
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        var reply = await c.ConnectAsync("player-1");
        Assert.Equal(0, reply.GetProperty("adCoin").GetInt32());
        Assert.Equal(0, reply.GetProperty("adCount").GetInt32());
        Assert.True(reply.GetProperty("guest").GetBoolean());
        Assert.False(string.IsNullOrEmpty(c.Token));
        // The client uses the UTF-8 bytes of the key directly as an AES key, and AES takes 16, 24
        // or 32 bytes. Any other length would make the next request throw.
        Assert.Contains(Encoding.UTF8.GetByteCount(c.Key), new[] { 16, 24, 32 });

        // Token and key must differ between connections, so that one player's key does not open
        // another's traffic.
        var again = s.NewClient();
        await again.ConnectAsync("player-2");
        Assert.NotEqual(c.Token, again.Token);
        Assert.NotEqual(c.Key, again.Key);
    }

    [Fact]
    public async Task AfterConnect_RequestsUseTheConnectionKey_NotTheBootstrapKey()
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        await c.ConnectAsync("player-1");

        // SendAsync both encrypts and decrypts with c.Key here, so a success already shows that
        // the server has switched keys in both directions.
        var ok = await c.SendAsync("addadcount", Ad(1));
        Assert.Equal("success", ok.Status);
        Assert.Equal(1, ok.Body.GetProperty("adCount").GetInt32());

        // The same request under the bootstrap key does not decipher; the error comes back under the
        // connection key.
        var raw = await c.SendRawAsync("addadcount", GameClient.Encrypt(GameClient.BootstrapKey, Ad(1)));
        // The request still carries a valid token, so the server can find the connection's key for
        // its reply even though it cannot read the body.
        var plain = GameClient.Decrypt(c.Key, raw);
        Assert.NotNull(plain);
        var env = JsonDocument.Parse(plain!).RootElement;
        Assert.Equal("error", env.GetProperty("status").GetString());
        var err = JsonDocument.Parse(env.GetProperty("msg").GetString()!).RootElement;
        Assert.Equal(ServerErrors.BadBody, err.GetProperty("errorCode").GetInt32());
        Assert.Null(GameClient.Decrypt(GameClient.BootstrapKey, raw));
    }

    [Fact]
    public async Task AdvertCounters_AreCountedSyncedAndKeptAcrossConnections()
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        await c.ConnectAsync("player-1");
        // Each accepted advert adds one to both adCoin and adCount, whatever its kind, so three
        // requests lead to 3 and 3.
        Assert.Equal("success", (await c.SendAsync("addadcount", Ad(1))).Status);
        Assert.Equal("success", (await c.SendAsync("addadcount", Ad(2))).Status);
        Assert.Equal("success", (await c.SendAsync("addadcount", "{\"adType\":1}")).Status);

        // "syncadcount" has no body: bare base URL, name in the "url" header.
        var sync = await c.SendAsync("syncadcount", "");
        Assert.Equal("success", sync.Status);
        Assert.Equal(3, sync.Body.GetProperty("adCoin").GetInt32());
        Assert.Equal(3, sync.Body.GetProperty("adCount").GetInt32());

        // Saved now because ConnectAsync overwrites both on the client. The counters belong to the
        // player and must survive the new connection, while the old token must not.
        var oldToken = c.Token;
        var oldKey = c.Key;
        var reconnect = await c.ConnectAsync("player-1");
        Assert.Equal(3, reconnect.GetProperty("adCoin").GetInt32());
        Assert.Equal(3, reconnect.GetProperty("adCount").GetInt32());

        // A new connection replaces the earlier one.
        var stale = new GameClient(s.Http, s.Servers.GameUrl, oldKey) { Token = oldToken };
        // The old token no longer names a connection, so the refusal comes under the bootstrap key
        // and SendAsync with oldKey could not read it. A null body selects the form without a
        // body.
        var refused = await DecryptWith(stale, GameClient.BootstrapKey, "syncadcount", null);
        Assert.Equal(ServerErrors.InvalidToken, refused.ErrorCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not-a-token")]
    public async Task WrongOrMissingToken_GetsTheErrorEnvelopeUnderTheBootstrapKey(string token)
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        await c.ConnectAsync("player-1");
        // Only the token is changed; the body is still encrypted with the key of a live
        // connection. The refusal therefore rests on the token alone.
        c.Token = token;
        var env = await DecryptWith(c, GameClient.BootstrapKey, "addadcount", GameClient.Encrypt(c.Key, Ad(1)));
        Assert.Equal("error", env.Status);
        Assert.Equal(ServerErrors.InvalidToken, env.ErrorCode);
    }

    [Fact]
    public async Task UnknownRequestName_GetsTheErrorEnvelope()
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        // Not connected yet, so the token is empty and the key is the bootstrap key. The answer
        // must be UnknownRequest and not InvalidToken: the name is checked before the token.
        var env = await c.SendAsync("deleteeverything", "{}");
        Assert.Equal("error", env.Status);
        Assert.Equal(ServerErrors.UnknownRequest, env.ErrorCode);

        await c.ConnectAsync("player-1");
        var withToken = await c.SendAsync("nosuchthing", "{}");
        Assert.Equal(ServerErrors.UnknownRequest, withToken.ErrorCode);
    }

    /// <summary>
    /// The flag tells whether the text is encrypted before sending. Unencrypted rows fail at Base64
    /// or at the cipher: "AAAA" is valid Base64 but gives 3 bytes, less than one 16-byte block.
    /// Encrypted rows decipher well and fail later, as JSON, as a non-object, or for an id that is
    /// a number, empty or 200 characters long.
    /// </summary>
    public static TheoryData<string, bool> BadConnectBodies => new()
    {
        { "this is not base64 at all", false },
        { "AAAA", false },
        { GameClient.Encrypt("0123456789abcdef", "{\"playerId\":\"x\"}"), false },
        { "not json", true },
        { "[1,2,3]", true },
        { "{\"playerId\":42}", true },
        { "{\"playerId\":\"\"}", true },
        { "{\"playerId\":\"" + new string('x', 200) + "\"}", true },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(BadConnectBodies))]
    public async Task BadConnectBody_GetsTheErrorEnvelope_AndTheServerKeepsWorking(string body, bool encipher)
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        // The last row sends an empty string, which is not null: SendRawAsync then posts an empty
        // body to the "connect" address instead of using the form with the "url" header.
        var raw = encipher ? GameClient.Encrypt(GameClient.BootstrapKey, body) : body;
        var env = await DecryptWith(c, GameClient.BootstrapKey, "connect", raw);
        Assert.Equal("error", env.Status);
        // The rows fail at different stages, so either code is accepted.
        Assert.Contains(env.ErrorCode, new[] { ServerErrors.BadBody, ServerErrors.BadArgument });

        // A normal connect afterwards shows that the bad body has not harmed the running server.
        await c.ConnectAsync("player-after-bad-body");
    }

    [Fact]
    public async Task OversizedBody_GetsTheErrorEnvelope()
    {
        await using var s = await TestServer.StartAsync(o => o.MaxRequestBodyBytes = 4096);
        var c = s.NewClient();
        // The JSON has 8015 characters, is padded to 8016 bytes and becomes 10688 characters of
        // Base64, well over the limit of 4096. SendRawAsync throws on a failing HTTP status, so
        // the refusal has to arrive as a normal reply with an error envelope.
        var big = GameClient.Encrypt(GameClient.BootstrapKey, "{\"playerId\":\"" + new string('a', 8000) + "\"}");
        var env = await DecryptWith(c, GameClient.BootstrapKey, "connect", big);
        Assert.Equal(ServerErrors.BadBody, env.ErrorCode);
    }

    [Fact]
    public async Task OversizedChunkedBody_GetsTheErrorEnvelope()
    {
        await using var s = await TestServer.StartAsync(o => o.MaxRequestBodyBytes = 4096);
        var big = GameClient.Encrypt(GameClient.BootstrapKey, "{\"playerId\":\"" + new string('a', 8000) + "\"}");
        // Built by hand because GameClient sends a byte array with a Content-Length. A chunked
        // request announces no length, so the server can notice the excess only while reading.
        using var req = new HttpRequestMessage(HttpMethod.Post, s.Servers.GameUrl + "connect")
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big))),
        };
        // The length of a MemoryStream is known and would be sent; setting this flag makes the
        // client send chunks instead.
        req.Headers.TransferEncodingChunked = true;
        using var resp = await s.Http.SendAsync(req);
        var text = await resp.Content.ReadAsStringAsync();
        var plain = GameClient.Decrypt(GameClient.BootstrapKey, text);
        Assert.NotNull(plain);
        Assert.Contains("\"status\":\"error\"", plain);
        await s.NewClient().ConnectAsync("still-works");
    }

    [Theory]
    [InlineData("{\"adType\":0}")]
    [InlineData("{\"adType\":3}")]
    [InlineData("{\"adType\":\"1\"}")]
    public async Task AddAdCount_BadAdvertKind_IsRefusedAndNotCounted(string body)
    {
        // 0 and 3 lie just outside the accepted kinds, and "1" is a string where a number is
        // needed. The sync afterwards must still read 0, so validation has to come before
        // counting.
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        await c.ConnectAsync("player-1");
        Assert.Equal("error", (await c.SendAsync("addadcount", body)).Status);
        Assert.Equal(0, (await c.SendAsync("syncadcount", "")).Body.GetProperty("adCount").GetInt32());
    }

    [Fact]
    public async Task CheckAudit_TravelsUnderTheBootstrapKeyWithoutConnecting()
    {
        await using var s = await TestServer.StartAsync();
        // No connect on purpose: the token is empty and both directions use the bootstrap key,
        // which other requests with an empty token are refused for.
        var c = s.NewClient();
        var env = await c.SendAsync("checkaudit", "{\"content\":\"mergelane-inAudit\"}");
        Assert.Equal("success", env.Status);
    }

    [Theory]
    [InlineData("u1", "o1", true)]
    [InlineData("", "o1", false)]
    [InlineData("u1", "", false)]
    public async Task BindWeChat_NeedsBothIds_AndEndsGuestState(string userId, string openId, bool success)
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        await c.ConnectAsync("player-1");
        var env = await c.SendAsync("bindwechat", JsonSerializer.Serialize(new { userId, openId }));
        // A missing id is not a protocol error: the status stays "success" and the inner flag
        // reports the refusal.
        Assert.Equal("success", env.Status);
        Assert.Equal(success, env.Body.GetProperty("success").GetBoolean());
        // The guest flag is read through a new connection, so it shows what the server stored and
        // not just what it answered. It must end only when the binding succeeded.
        var reconnect = await c.ConnectAsync("player-1");
        Assert.Equal(!success, reconnect.GetProperty("guest").GetBoolean());
    }

    [Fact]
    public async Task Withdraw_IsPaidOncePerIdAndPlayer_AndNeedsABinding()
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        await c.ConnectAsync("player-1");
        // One advert, so both counters stand at 1 for the checks that follow.
        await c.SendAsync("addadcount", Ad(2));

        // Refused for want of a binding, yet the reply still carries the counters. The attempt
        // must not use up the id, since the same one is paid right after the binding.
        var unbound = await c.SendAsync("withdraw", "{\"withdrawId\":\"10101\"}");
        Assert.False(unbound.Body.GetProperty("success").GetBoolean());
        Assert.Equal(1, unbound.Body.GetProperty("adCount").GetInt32());

        await c.SendAsync("bindwechat", "{\"userId\":\"u1\",\"openId\":\"o1\"}");
        var first = await c.SendAsync("withdraw", "{\"withdrawId\":\"10101\"}");
        Assert.True(first.Body.GetProperty("success").GetBoolean());
        // The payout leaves adCoin at 1; it is recorded by id and not taken off the counter.
        Assert.Equal(1, first.Body.GetProperty("adCoin").GetInt32());

        // A repeat gets a regular reply with success false, not an error, and changes nothing.
        var replay = await c.SendAsync("withdraw", "{\"withdrawId\":\"10101\"}");
        Assert.Equal("success", replay.Status);
        Assert.False(replay.Body.GetProperty("success").GetBoolean());
        Assert.Equal(1, replay.Body.GetProperty("adCoin").GetInt32());

        // A replay survives a new connection.
        await c.ConnectAsync("player-1");
        // The record of paid ids belongs to the player and not to the connection, so the old id
        // stays refused while a new id is paid.
        Assert.False((await c.SendAsync("withdraw", "{\"withdrawId\":\"10101\"}")).Body.GetProperty("success").GetBoolean());
        Assert.True((await c.SendAsync("withdraw", "{\"withdrawId\":\"10102\"}")).Body.GetProperty("success").GetBoolean());

        // The same id of another player is that player's own payout.
        var other = s.NewClient();
        await other.ConnectAsync("player-2");
        await other.SendAsync("bindwechat", "{\"userId\":\"u2\",\"openId\":\"o2\"}");
        Assert.True((await other.SendAsync("withdraw", "{\"withdrawId\":\"10101\"}")).Body.GetProperty("success").GetBoolean());
    }

    [Fact]
    public async Task Withdraw_SameIdSentConcurrently_IsPaidExactlyOnce()
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        await c.ConnectAsync("player-1");
        await c.SendAsync("bindwechat", "{\"userId\":\"u1\",\"openId\":\"o1\"}");
        // SendAsync only reads Key and Token, so twenty calls can share one client. Checking for
        // an earlier payout and recording it must be one atomic step on the server; otherwise two
        // requests could both find the id unpaid.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20)
            .Select(_ => c.SendAsync("withdraw", "{\"withdrawId\":\"20301\"}")));
        Assert.Equal(1, replies.Count(r => r.Body.GetProperty("success").GetBoolean()));
    }

    [Theory]
    [InlineData("{\"withdrawId\":\"\"}")]
    [InlineData("{\"withdrawId\":\"12a\"}")]
    [InlineData("{\"withdrawId\":\"-5\"}")]
    [InlineData("{}")]
    public async Task Withdraw_IdThatIsNotADecimalNumber_IsRefused(string body)
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        await c.ConnectAsync("player-1");
        // The player has no binding here, which on its own would give status "success" with a
        // refusal inside. Getting BadArgument instead shows that the form of the id is checked
        // first: empty, with a letter, with a sign, or missing.
        var env = await c.SendAsync("withdraw", body);
        Assert.Equal("error", env.Status);
        Assert.Equal(ServerErrors.BadArgument, env.ErrorCode);
    }

    [Fact]
    public async Task Counters_SurviveARestartOfTheServer()
    {
        // The database gets a directory of its own, so that it outlives the first server; the
        // random part keeps runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "mergelane-server-tests", Guid.NewGuid().ToString("N"));
        var db = Path.Combine(dir, "keep.db");
        try
        {
            // The block disposes of the first server before the second one opens the same file.
            // What the second reports can therefore only come from disk.
            await using (var s = await TestServer.StartAsync(o => o.SqlitePath = db))
            {
                var c = s.NewClient();
                await c.ConnectAsync("player-1");
                await c.SendAsync("addadcount", Ad(1));
            }
            await using (var s = await TestServer.StartAsync(o => o.SqlitePath = db))
            {
                var reply = await s.NewClient().ConnectAsync("player-1");
                Assert.Equal(1, reply.GetProperty("adCount").GetInt32());
            }
        }
        finally
        {
            // Checked first because the directory may not exist if the start failed early, and an
            // exception here would hide the real one.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task Token_ExpiresAfterTheSessionLifetime()
    {
        // The clock is moved by hand, so two hours pass without waiting. At 1.9 hours the token is
        // valid, at 2.1 it is not. The request in between must not extend the lifetime, or the
        // token would last until 3.9 hours.
        var clock = new ManualClock();
        await using var s = await TestServer.StartAsync(o => o.SessionLifetimeHours = 2, clock);
        var c = s.NewClient();
        await c.ConnectAsync("player-1");
        clock.Advance(TimeSpan.FromHours(1.9));
        Assert.Equal("success", (await c.SendAsync("syncadcount", "")).Status);
        clock.Advance(TimeSpan.FromHours(0.2));
        var env = await DecryptWith(c, GameClient.BootstrapKey, "syncadcount", null);
        Assert.Equal(ServerErrors.InvalidToken, env.ErrorCode);
    }

    [Fact]
    public async Task Tokens_AreStoredOnlyAsDigests()
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        await c.ConnectAsync("player-1");
        // Single demands exactly one database file in the server's directory. It is opened
        // read-only beside the running server, so looking at it cannot change what is tested.
        var dbPath = Directory.GetFiles(s.Dir, "*.db").Single();
        await using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + dbPath + ";Mode=ReadOnly");
        await db.OpenAsync();
        await using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT token_hash FROM sessions";
        // The scalar is the first column of the first row, and a single connect has made a single
        // session. Comparing with HashToken ties the stored value to the digest the endpoints
        // compute.
        var stored = (string)(await cmd.ExecuteScalarAsync())!;
        Assert.NotEqual(c.Token, stored);
        Assert.Equal(Endpoints.GameEndpoints.HashToken(c.Token), stored);
    }

    [Fact]
    public async Task ChangedBootstrapKey_IsUsedForConnect()
    {
        // 32 bytes select AES-256, where the default key of 16 selects AES-128, so a key length
        // fixed in the server would fail here too.
        const string key = "abcdefghijklmnopqrstuvwxyz012345";
        await using var s = await TestServer.StartAsync(o => o.BootstrapKey = key);
        var c = new GameClient(s.Http, s.Servers.GameUrl, key);
        var env = await c.SendAsync("connect", "{\"playerId\":\"p\",\"gameId\":\"g\"}");
        Assert.Equal("success", env.Status);
        // This client encrypts with the default key, which the server no longer knows. The error
        // comes back under the configured key, passed as altKey, which takes precedence over the
        // second argument.
        var shipped = await DecryptWith(s.NewClient(), GameClient.BootstrapKey, "connect",
            GameClient.Encrypt(GameClient.BootstrapKey, "{\"playerId\":\"p\",\"gameId\":\"g\"}"), key);
        Assert.Equal(ServerErrors.BadBody, shipped.ErrorCode);
    }

    [Fact]
    public async Task PostgresStore_ServesTheSameProtocol_WhenConfigured()
    {
        var cs = Environment.GetEnvironmentVariable("MERGELANE_TEST_POSTGRES");
        if (string.IsNullOrWhiteSpace(cs)) return; // only where a test database is provided
        await using var s = await TestServer.StartAsync(o =>
        {
            o.Storage = StorageKind.Postgres;
            o.PostgresConnectionString = cs;
        });
        var c = s.NewClient();
        // The database keeps its rows between runs. A random player starts with zero counters and
        // no payouts, so the exact numbers below hold each time and "777" is unpaid.
        var player = "pg-" + Guid.NewGuid().ToString("N");
        await c.ConnectAsync(player);
        // Ten increments at once: if the store read, added and wrote in separate steps, some would
        // be lost and the sum would fall short of 10.
        await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => c.SendAsync("addadcount", Ad(1))));
        Assert.Equal(10, (await c.SendAsync("syncadcount", "")).Body.GetProperty("adCount").GetInt32());
        await c.SendAsync("bindwechat", "{\"userId\":\"u\",\"openId\":\"o\"}");
        var replies = await Task.WhenAll(Enumerable.Range(0, 10)
            .Select(_ => c.SendAsync("withdraw", "{\"withdrawId\":\"777\"}")));
        Assert.Equal(1, replies.Count(r => r.Body.GetProperty("success").GetBoolean()));

        // A second instance on the same database accepts the connection made on the first one and
        // refuses the payout already made there.
        await using var second = await TestServer.StartAsync(o =>
        {
            o.Storage = StorageKind.Postgres;
            o.PostgresConnectionString = cs;
        });
        // Token and key were issued by the first server, so the second can accept them only by
        // reading the session from the shared database. The count of 11 is the ten from before
        // plus this one.
        var viaSecond = new GameClient(second.Http, second.Servers.GameUrl, c.Key) { Token = c.Token };
        Assert.Equal(11, (await viaSecond.SendAsync("addadcount", Ad(1))).Body.GetProperty("adCount").GetInt32());
        Assert.False((await viaSecond.SendAsync("withdraw", "{\"withdrawId\":\"777\"}")).Body.GetProperty("success").GetBoolean());
    }

    /// <summary>Sends a raw body and reads the reply with the given key.</summary>
    private static async Task<Envelope> DecryptWith(GameClient c, string replyKey, string name, string? raw,
        string? altKey = null)
    {
        var text = await c.SendRawAsync(name, raw);
        // Decrypt returns null for bad Base64 or padding; that becomes a test failure naming the
        // cause, instead of a later error from the JSON parser.
        var plain = GameClient.Decrypt(altKey ?? replyKey, text)
            ?? throw new Xunit.Sdk.XunitException("reply does not decipher with the expected key");
        var env = JsonDocument.Parse(plain).RootElement;
        return new Envelope(env.GetProperty("status").GetString()!, env.GetProperty("msg").GetString()!);
    }
}
