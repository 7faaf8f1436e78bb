using System.Data;
using System.Data.Common;

namespace MergeLane.Server.Storage;

/// <summary>The queries shared by the SQLite and PostgreSQL stores. Every value goes in as a parameter.</summary>
public abstract class SqlGameStore : IGameStore
{
    /// <summary>
    /// Run in list order at each start, so a statement must be harmless when repeated (IF NOT
    /// EXISTS) and a table must come before its indexes.
    /// </summary>
    protected abstract IReadOnlyList<string> SchemaStatements { get; }

    /// <summary>Runs <paramref name="work"/> on an open connection inside a transaction.</summary>
    protected abstract Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct);

    public abstract ValueTask DisposeAsync();

    public virtual Task InitializeAsync(CancellationToken ct) =>
        RunAsync(async (c, t) =>
        {
            foreach (var sql in SchemaStatements)
                await Exec(c, t, sql, ct);
            // RunAsync needs a result type; this value is ignored.
            return 0;
        }, ct);

    public virtual Task<ConnectResult> ConnectAsync(string playerId, string gameId, string tokenHash, string signKey,
        long nowUnix, long expiresUnix, CancellationToken ct) =>
        RunAsync(async (c, t) =>
        {
            // For a known player the conflict branch touches game_id and last_seen alone, so
            // counters, WeChat binding and created_at survive a reconnect.
            await Exec(c, t,
                "INSERT INTO players (player_id, game_id, ad_coin, ad_count, open_id, user_id, created_at, last_seen) " +
                "VALUES (@p, @g, 0, 0, NULL, NULL, @now, @now) " +
                "ON CONFLICT (player_id) DO UPDATE SET game_id = excluded.game_id, last_seen = excluded.last_seen",
                ct, ("@p", playerId), ("@g", gameId), ("@now", nowUnix));
            // Must come before the insert, or it would delete the new session too. It also sweeps
            // out expired sessions of other players.
            await Exec(c, t, "DELETE FROM sessions WHERE player_id = @p OR expires_at < @now", ct,
                ("@p", playerId), ("@now", nowUnix));
            await Exec(c, t,
                "INSERT INTO sessions (token_hash, player_id, sign_key, expires_at) VALUES (@h, @p, @k, @e)",
                ct, ("@h", tokenHash), ("@p", playerId), ("@k", signKey), ("@e", expiresUnix));
            await using var cmd = Command(c, t,
                "SELECT ad_coin, ad_count, open_id FROM players WHERE player_id = @p", ("@p", playerId));
            // Declared last and so disposed first: the reader is closed before RunAsync commits,
            // which Npgsql requires on a shared connection.
            await using var r = await cmd.ExecuteReaderAsync(ct);
            if (!await r.ReadAsync(ct)) throw new InvalidOperationException("player row missing after insert");
            var counters = new Counters(r.GetInt32(0), r.GetInt32(1));
            // An empty open_id counts as unbound, just like NULL; WithdrawAsync applies the same
            // test.
            var bound = !r.IsDBNull(2) && r.GetString(2).Length > 0;
            return new ConnectResult(counters, bound);
        }, ct);

    public virtual Task<Session?> FindSessionAsync(string tokenHash, long nowUnix, CancellationToken ct) =>
        RunAsync(async (c, t) =>
        {
            await using var cmd = Command(c, t,
                "SELECT player_id, sign_key, expires_at FROM sessions WHERE token_hash = @h AND expires_at >= @now",
                ("@h", tokenHash), ("@now", nowUnix));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            return await r.ReadAsync(ct) ? new Session(r.GetString(0), r.GetString(1), r.GetInt64(2)) : null;
        }, ct);

    public virtual Task ExtendSessionAsync(string tokenHash, long expiresUnix, CancellationToken ct) =>
        RunAsync((c, t) => Exec(c, t,
            "UPDATE sessions SET expires_at = @e WHERE token_hash = @h AND expires_at < @e", ct,
            ("@e", expiresUnix), ("@h", tokenHash)), ct);

    public virtual Task<Counters> AddAdvertAsync(string playerId, int adType, string adInfoJson, string showId,
        long nowUnix, CancellationToken ct) =>
        RunAsync(async (c, t) =>
        {
            // One impression is counted once: a report sent again (its reply was lost) finds its id recorded.
            if (showId.Length > 0 && await Exec(c, t,
                    "INSERT INTO ad_impressions (player_id, show_id) VALUES (@p, @s) " +
                    "ON CONFLICT (player_id, show_id) DO NOTHING", ct, ("@p", playerId), ("@s", showId)) == 0)
                return await ReadCounters(c, t, playerId, ct);
            await Exec(c, t,
                "INSERT INTO ad_reports (player_id, ad_type, ad_info, reported_at) VALUES (@p, @t, @i, @now)",
                ct, ("@p", playerId), ("@t", adType), ("@i", adInfoJson), ("@now", nowUnix));
            await using var cmd = Command(c, t,
                "UPDATE players SET ad_coin = ad_coin + 1, ad_count = ad_count + 1, last_seen = @now " +
                "WHERE player_id = @p RETURNING ad_coin, ad_count", ("@p", playerId), ("@now", nowUnix));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            if (!await r.ReadAsync(ct)) throw new InvalidOperationException("advert for a player that does not exist");
            return new Counters(r.GetInt32(0), r.GetInt32(1));
        }, ct);

    public virtual Task<Counters> GetCountersAsync(string playerId, CancellationToken ct) =>
        RunAsync((c, t) => ReadCounters(c, t, playerId, ct), ct);

    public Task<BindOutcome> BindWeChatAsync(string playerId, string userId, string openId, int maxAccountsPerWeChat,
        long nowUnix, CancellationToken ct) =>
        RunAsync(async (c, t) =>
        {
            await LockWeChatIdAsync(c, t, openId, ct);
            string? bound;
            await using (var cmd = Command(c, t, "SELECT open_id FROM players WHERE player_id = @p", ("@p", playerId)))
            {
                var v = await cmd.ExecuteScalarAsync(ct);
                if (v is null) return BindOutcome.UnknownPlayer;
                bound = v is DBNull ? null : (string)v;
            }
            if (!string.IsNullOrEmpty(bound) && bound != openId) return BindOutcome.BoundToAnother;
            if (string.IsNullOrEmpty(bound) && maxAccountsPerWeChat > 0)
            {
                await using var cmd = Command(c, t, "SELECT COUNT(*) FROM players WHERE open_id = @o", ("@o", openId));
                var n = Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));
                if (n >= maxAccountsPerWeChat) return BindOutcome.TooManyAccounts;
            }
            await Exec(c, t,
                "UPDATE players SET open_id = @o, user_id = @u, last_seen = @now WHERE player_id = @p",
                ct, ("@o", openId), ("@u", userId), ("@now", nowUnix), ("@p", playerId));
            return BindOutcome.Bound;
        }, ct);

    /// <summary>Serialises bindings of one WeChat id between concurrent transactions (the account limit is
    /// counted, then written). A store whose transactions already run one at a time needs nothing.</summary>
    protected virtual Task LockWeChatIdAsync(DbConnection c, DbTransaction t, string openId, CancellationToken ct) =>
        Task.CompletedTask;

    public Task<(WithdrawOutcome Outcome, Counters Counters)> WithdrawAsync(string playerId, string withdrawId,
        long nowUnix, CancellationToken ct) =>
        RunAsync(async (c, t) =>
        {
            string? openId;
            await using (var cmd = Command(c, t, "SELECT open_id FROM players WHERE player_id = @p", ("@p", playerId)))
            {
                // A null result means no such player, while DBNull means the player exists but has
                // no open_id.
                var v = await cmd.ExecuteScalarAsync(ct);
                if (v is null) return (WithdrawOutcome.UnknownPlayer, new Counters(0, 0));
                openId = v is DBNull ? null : (string)v;
            }
            // Read before the insert, which changes no counter, so the values fit each of the
            // outcomes below.
            var counters = await ReadCounters(c, t, playerId, ct);
            if (string.IsNullOrEmpty(openId)) return (WithdrawOutcome.NotBound, counters);
            // The primary key (player_id, withdraw_id) makes a second payout of the same id impossible,
            // also between server instances sharing the database.
            var inserted = await Exec(c, t,
                "INSERT INTO withdrawals (player_id, withdraw_id, open_id, paid_at) VALUES (@p, @w, @o, @now) " +
                "ON CONFLICT (player_id, withdraw_id) DO NOTHING",
                ct, ("@p", playerId), ("@w", withdrawId), ("@o", openId), ("@now", nowUnix));
            // The conflict clause makes a repeat affect 0 rows instead of failing: the first call
            // for a given id inserts 1 row and reports Paid, the next reports AlreadyPaid.
            return (inserted == 1 ? WithdrawOutcome.Paid : WithdrawOutcome.AlreadyPaid, counters);
        }, ct);

    public Task RecordAuditNoticeAsync(string content, long nowUnix, CancellationToken ct) =>
        RunAsync((c, t) => Exec(c, t, "INSERT INTO audit_notices (content, noticed_at) VALUES (@c, @now)", ct,
            ("@c", content), ("@now", nowUnix)), ct);

    /// <summary>
    /// Keeps one identity per player; a later call replaces the ID number and its time.
    /// </summary>
    public Task SetRealNameAsync(string playerId, string idCard, long nowUnix, CancellationToken ct) =>
        RunAsync((c, t) => Exec(c, t,
            "INSERT INTO realname_players (player_id, id_card, verified_at) VALUES (@p, @i, @now) " +
            "ON CONFLICT (player_id) DO UPDATE SET id_card = excluded.id_card, verified_at = excluded.verified_at",
            ct, ("@p", playerId), ("@i", idCard), ("@now", nowUnix)), ct);

    public Task<string?> GetRealNameAsync(string playerId, CancellationToken ct) =>
        RunAsync(async (c, t) =>
        {
            await using var cmd = Command(c, t, "SELECT id_card FROM realname_players WHERE player_id = @p",
                ("@p", playerId));
            // Without a row the scalar is null, and the cast passes that on as "no identity
            // known".
            return await cmd.ExecuteScalarAsync(ct) as string;
        }, ct);

    public Task RecordLoginReportAsync(string playerId, string pi, long nowUnix, CancellationToken ct) =>
        RunAsync((c, t) => Exec(c, t,
            "INSERT INTO realname_logins (player_id, pi, reported_at) VALUES (@p, @pi, @now)", ct,
            ("@p", playerId), ("@pi", pi), ("@now", nowUnix)), ct);

    /// <summary>
    /// Runs inside the caller's transaction. A missing player gives zeros, indistinguishable from a
    /// new player, which is why WithdrawAsync checks for the row first.
    /// </summary>
    private static async Task<Counters> ReadCounters(DbConnection c, DbTransaction t, string playerId,
        CancellationToken ct)
    {
        await using var cmd = Command(c, t, "SELECT ad_coin, ad_count FROM players WHERE player_id = @p",
            ("@p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new Counters(r.GetInt32(0), r.GetInt32(1)) : new Counters(0, 0);
    }

    /// <summary>
    /// The caller owns the returned command and must dispose it.
    /// </summary>
    protected static DbCommand Command(DbConnection c, DbTransaction? t, string sql,
        params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        // Microsoft.Data.Sqlite refuses a command that does not carry the connection's open
        // transaction.
        cmd.Transaction = t;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            // Anything other than int and long is sent as text, so a value of a new type needs its
            // own case here.
            p.DbType = value switch
            {
                int => DbType.Int32,
                long => DbType.Int64,
                _ => DbType.String,
            };
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of affected rows, on which BindWeChatAsync and WithdrawAsync base their
    /// answers.
    /// </summary>
    protected static async Task<int> Exec(DbConnection c, DbTransaction? t, string sql, CancellationToken ct,
        params (string Name, object Value)[] args)
    {
        await using var cmd = Command(c, t, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }
}
