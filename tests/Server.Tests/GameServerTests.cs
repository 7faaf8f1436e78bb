using System.Text;
using System.Text.Json;
using MergeLane.Server.Protocol;
using Xunit;

namespace MergeLane.Server.Tests;

public sealed class GameServerTests
{
    /// <summary>An advert report; every call is a new impression unless <paramref name="showId"/> is given.</summary>
    private static string Ad(int type, string? showId = null) =>
        JsonSerializer.Serialize(new { adType = type, aAdInfo = new { a_networkFirmId = 8, a_ecpm = "12.5", a_showId = showId ?? Guid.NewGuid().ToString("N") } });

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
        Assert.Equal("success", (await c.SendAsync("addadcount", Ad(1))).Status);
        Assert.Equal("success", (await c.SendAsync("addadcount", Ad(2))).Status);
        Assert.Equal("success", (await c.SendAsync("addadcount", "{\"adType\":1,\"aAdInfo\":{}}")).Status);

        // "syncadcount" has no body: bare base URL, name in the "url" header.
        var sync = await c.SendAsync("syncadcount", "");
        Assert.Equal("success", sync.Status);
        Assert.Equal(3, sync.Body.GetProperty("adCoin").GetInt32());
        Assert.Equal(3, sync.Body.GetProperty("adCount").GetInt32());

        var oldToken = c.Token;
        var oldKey = c.Key;
        var reconnect = await c.ConnectAsync("player-1");
        Assert.Equal(3, reconnect.GetProperty("adCoin").GetInt32());
        Assert.Equal(3, reconnect.GetProperty("adCount").GetInt32());

        // A new connection replaces the earlier one.
        var stale = new GameClient(s.Http, s.Servers.GameUrl, oldKey) { Token = oldToken };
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
        await c.SendAsync("addadcount", Ad(2));

        var unbound = await c.SendAsync("withdraw", "{\"withdrawId\":\"10101\"}");
        Assert.False(unbound.Body.GetProperty("success").GetBoolean());
        Assert.Equal(1, unbound.Body.GetProperty("adCount").GetInt32());

        await c.SendAsync("bindwechat", "{\"userId\":\"u1\",\"openId\":\"o1\"}");
        var first = await c.SendAsync("withdraw", "{\"withdrawId\":\"10101\"}");
        Assert.True(first.Body.GetProperty("success").GetBoolean());
        Assert.Equal(1, first.Body.GetProperty("adCoin").GetInt32());

        // A repeat (its first reply was lost) gets the original answer, with the current counters; it is not paid again.
        await c.SendAsync("addadcount", Ad(1));
        var repeat = await c.SendAsync("withdraw", "{\"withdrawId\":\"10101\"}");
        Assert.Equal("success", repeat.Status);
        Assert.True(repeat.Body.GetProperty("success").GetBoolean());
        Assert.Equal(2, repeat.Body.GetProperty("adCoin").GetInt32());

        // Also over a new connection, and whatever the leading zeros.
        await c.ConnectAsync("player-1");
        Assert.True((await c.SendAsync("withdraw", "{\"withdrawId\":\"0010101\"}")).Body.GetProperty("success").GetBoolean());
        Assert.True((await c.SendAsync("withdraw", "{\"withdrawId\":\"10102\"}")).Body.GetProperty("success").GetBoolean());
        Assert.Equal(new[] { "10101", "10102" }, await s.Withdrawals("player-1"));

        // The same id of another player is that player's own payout.
        var other = s.NewClient();
        await other.ConnectAsync("player-2");
        await other.SendAsync("bindwechat", "{\"userId\":\"u2\",\"openId\":\"o2\"}");
        Assert.True((await other.SendAsync("withdraw", "{\"withdrawId\":\"10101\"}")).Body.GetProperty("success").GetBoolean());
        Assert.Equal(new[] { "10101" }, await s.Withdrawals("player-2"));

        // A player without a binding is told why.
        var third = s.NewClient();
        await third.ConnectAsync("player-3");
        var refused = await third.SendAsync("withdraw", "{\"withdrawId\":\"10101\"}");
        Assert.False(refused.Body.GetProperty("success").GetBoolean());
        Assert.Equal("notbound", refused.Body.GetProperty("reason").GetString());
        Assert.Empty(await s.Withdrawals("player-3"));
    }

    [Fact]
    public async Task Withdraw_SameIdSentConcurrently_IsPaidExactlyOnce()
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        await c.ConnectAsync("player-1");
        await c.SendAsync("bindwechat", "{\"userId\":\"u1\",\"openId\":\"o1\"}");
        var replies = await Task.WhenAll(Enumerable.Range(0, 20)
            .Select(i => c.SendAsync("withdraw", "{\"withdrawId\":\"" + new string('0', i % 3) + "20301\"}")));
        // every copy learns of the payout; it is recorded once
        Assert.All(replies, r => Assert.True(r.Body.GetProperty("success").GetBoolean()));
        Assert.Equal(new[] { "20301" }, await s.Withdrawals("player-1"));
    }

    [Theory]
    [InlineData("{\"withdrawId\":\"\"}")]
    [InlineData("{\"withdrawId\":\"12a\"}")]
    [InlineData("{\"withdrawId\":\"-5\"}")]
    [InlineData("{\"withdrawId\":\" 7\"}")]
    [InlineData("{\"withdrawId\":\"12345678901234567890123456789012345678901\"}")]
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
    public async Task Token_LivesWhileUsed_AndExpiresAfterTheSessionLifetimeUnused()
    {
        var clock = new ManualClock();
        await using var s = await TestServer.StartAsync(o => o.SessionLifetimeHours = 2, clock);
        var c = s.NewClient();
        await c.ConnectAsync("player-1");
        // a long run: every accepted request gives the session its lifetime again
        for (var i = 0; i < 5; i++)
        {
            clock.Advance(TimeSpan.FromHours(1.9));
            Assert.Equal("success", (await c.SendAsync("addadcount", Ad(1))).Status);
        }
        Assert.Equal(5, (await c.SendAsync("syncadcount", "")).Body.GetProperty("adCount").GetInt32());
        clock.Advance(TimeSpan.FromHours(2.1));
        var env = await DecryptWith(c, GameClient.BootstrapKey, "syncadcount", null);
        Assert.Equal(ServerErrors.InvalidToken, env.ErrorCode);
    }

    [Fact]
    public async Task Token_ExtensionSurvivesARestartOfTheServer()
    {
        var clock = new ManualClock();
        var dir = Path.Combine(Path.GetTempPath(), "mergelane-server-tests", Guid.NewGuid().ToString("N"));
        var db = Path.Combine(dir, "keep.db");
        try
        {
            GameClient c;
            await using (var s = await TestServer.StartAsync(o => { o.SqlitePath = db; o.SessionLifetimeHours = 2; }, clock))
            {
                c = s.NewClient();
                await c.ConnectAsync("player-1");
                clock.Advance(TimeSpan.FromHours(1.5));
                Assert.Equal("success", (await c.SendAsync("syncadcount", "")).Status);
            }
            clock.Advance(TimeSpan.FromHours(1.5));
            await using (var s = await TestServer.StartAsync(o => { o.SqlitePath = db; o.SessionLifetimeHours = 2; }, clock))
            {
                var again = new GameClient(s.Http, s.Servers.GameUrl, c.Key) { Token = c.Token };
                Assert.Equal("success", (await again.SendAsync("syncadcount", "")).Status);
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task AddAdCount_OneImpressionIsCountedOnce_AndStoredAsSent()
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        await c.ConnectAsync("player-1");
        var first = await c.SendAsync("addadcount", Ad(1, "show-1"));
        var again = await c.SendAsync("addadcount", Ad(1, "show-1"));
        Assert.Equal(1, again.Body.GetProperty("adCount").GetInt32());
        Assert.Equal(1, first.Body.GetProperty("adCount").GetInt32());
        Assert.Equal(2, (await c.SendAsync("addadcount", Ad(2, "show-2"))).Body.GetProperty("adCount").GetInt32());
        // another player's impression of the same id is its own
        var other = s.NewClient();
        await other.ConnectAsync("player-2");
        Assert.Equal(1, (await other.SendAsync("addadcount", Ad(1, "show-1"))).Body.GetProperty("adCount").GetInt32());

        var stored = await s.Query("SELECT ad_info FROM ad_reports WHERE player_id = 'player-1' ORDER BY id");
        Assert.Equal(2, stored.Count);
        Assert.Equal("show-1", JsonDocument.Parse(stored[0]).RootElement.GetProperty("a_showId").GetString());
        Assert.Equal(8, JsonDocument.Parse(stored[0]).RootElement.GetProperty("a_networkFirmId").GetInt32());
    }

    [Theory]
    [InlineData("{\"adType\":1}")]
    [InlineData("{\"adType\":1,\"aAdInfo\":null}")]
    [InlineData("{\"adType\":1,\"aAdInfo\":\"x\"}")]
    [InlineData("{\"adType\":1,\"aAdInfo\":[1]}")]
    public async Task AddAdCount_WithoutAnImpressionRecordObject_IsRefusedAndNotCounted(string body)
    {
        await using var s = await TestServer.StartAsync();
        var c = s.NewClient();
        await c.ConnectAsync("player-1");
        var env = await c.SendAsync("addadcount", body);
        Assert.Equal(ServerErrors.BadBody, env.ErrorCode);
        Assert.Equal(0, (await c.SendAsync("syncadcount", "")).Body.GetProperty("adCount").GetInt32());
        Assert.Empty(await s.Query("SELECT ad_info FROM ad_reports"));
    }

    [Fact]
    public async Task BindWeChat_NeverRebindsToAnotherId_AndLimitsAccountsPerId()
    {
        await using var s = await TestServer.StartAsync(o => o.MaxAccountsPerWeChat = 2);
        async Task<bool> Bind(GameClient c, string openId) =>
            (await c.SendAsync("bindwechat", JsonSerializer.Serialize(new { userId = "u", openId }))).Body.GetProperty("success").GetBoolean();
        var a = s.NewClient();
        await a.ConnectAsync("player-a");
        Assert.True(await Bind(a, "wx-1"));
        Assert.True(await Bind(a, "wx-1")); // the same binding again
        Assert.False(await Bind(a, "wx-2")); // not silently moved to another WeChat id
        Assert.Equal(new[] { "wx-1" }, await s.Query("SELECT open_id FROM players WHERE player_id = 'player-a'"));

        var b = s.NewClient();
        await b.ConnectAsync("player-b");
        Assert.True(await Bind(b, "wx-1"));
        var c = s.NewClient();
        await c.ConnectAsync("player-c");
        Assert.False(await Bind(c, "wx-1")); // a third account for one WeChat id
        Assert.True((await c.ConnectAsync("player-c")).GetProperty("guest").GetBoolean());
        Assert.True(await Bind(c, "wx-3"));
    }

    [Fact]
    public async Task CheckAudit_WithoutContent_IsRefused()
    {
        await using var s = await TestServer.StartAsync();
        foreach (var body in new[] { "{}", "{\"content\":null}" })
            Assert.Equal(ServerErrors.BadBody, (await s.NewClient().SendAsync("checkaudit", body)).ErrorCode);
        Assert.Empty(await s.Query("SELECT content FROM audit_notices"));
    }

    [Fact]
    public async Task UnknownRequestName_Gets2002_WhateverItsBody()
    {
        await using var s = await TestServer.StartAsync(o => o.MaxRequestBodyBytes = 4096);
        foreach (var raw in new[] { new string('x', 8000), "not base64", "" })
        {
            // a fresh connection each: the server closes one whose too large body it did not read
            using var http = new HttpClient();
            var env = await DecryptWith(new GameClient(http, s.Servers.GameUrl), GameClient.BootstrapKey, "nosuchthing", raw);
            Assert.Equal(ServerErrors.UnknownRequest, env.ErrorCode);
        }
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
        var player = "pg-" + Guid.NewGuid().ToString("N");
        await c.ConnectAsync(player);
        await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => c.SendAsync("addadcount", Ad(1))));
        Assert.Equal(10, (await c.SendAsync("syncadcount", "")).Body.GetProperty("adCount").GetInt32());
        // one impression sent several times at once is counted once
        var show = "show-" + player;
        await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => c.SendAsync("addadcount", Ad(1, show))));
        Assert.Equal(11, (await c.SendAsync("syncadcount", "")).Body.GetProperty("adCount").GetInt32());
        var openId = "o-" + player;
        Assert.True((await c.SendAsync("bindwechat", JsonSerializer.Serialize(new { userId = "u", openId }))).Body.GetProperty("success").GetBoolean());
        Assert.False((await c.SendAsync("bindwechat", JsonSerializer.Serialize(new { userId = "u", openId = openId + "x" }))).Body.GetProperty("success").GetBoolean());
        // every copy of one payout learns of it (it is recorded once: the key is player + id)
        var replies = await Task.WhenAll(Enumerable.Range(0, 10)
            .Select(i => c.SendAsync("withdraw", "{\"withdrawId\":\"" + new string('0', i % 2) + "777\"}")));
        Assert.All(replies, r => Assert.True(r.Body.GetProperty("success").GetBoolean()));

        // A second instance on the same database accepts the connection made on the first one and
        // answers the payout already made there with its recorded result.
        await using var second = await TestServer.StartAsync(o =>
        {
            o.Storage = StorageKind.Postgres;
            o.PostgresConnectionString = cs;
        });
        var viaSecond = new GameClient(second.Http, second.Servers.GameUrl, c.Key) { Token = c.Token };
        Assert.Equal(12, (await viaSecond.SendAsync("addadcount", Ad(1))).Body.GetProperty("adCount").GetInt32());
        Assert.Equal(12, (await viaSecond.SendAsync("addadcount", Ad(1, show))).Body.GetProperty("adCount").GetInt32());
        Assert.True((await viaSecond.SendAsync("withdraw", "{\"withdrawId\":\"777\"}")).Body.GetProperty("success").GetBoolean());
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
