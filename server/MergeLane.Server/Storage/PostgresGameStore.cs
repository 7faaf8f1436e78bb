using System.Data.Common;
using Npgsql;

namespace MergeLane.Server.Storage;

/// <summary>PostgreSQL store, for several server instances behind a load balancer sharing one database.</summary>
public sealed class PostgresGameStore : SqlGameStore
{
    private readonly NpgsqlDataSource _dataSource;

    /// <param name="connectionString">Npgsql connection string.</param>
    /// <param name="defaultMaxPoolSize">Pool size used when the connection string sets none. The driver's own
    /// default (100) equals PostgreSQL's default connection limit, so a busy instance would be refused
    /// connections ("too many clients") and fail requests; a smaller pool queues them instead.</param>
    public PostgresGameStore(string connectionString, int defaultMaxPoolSize = ServerOptions.DefaultPostgresMaxPoolSize)
    {
        if (string.IsNullOrWhiteSpace(connectionString))
            throw new ArgumentException("PostgreSQL connection string is empty", nameof(connectionString));
        _dataSource = NpgsqlDataSource.Create(WithPoolSize(connectionString, defaultMaxPoolSize));
    }

    private static readonly string[] PoolSizeKeys = ["maximum pool size", "maxpoolsize"];

    /// <summary>The connection string with <paramref name="maxPoolSize"/> as its pool size unless it sets one.</summary>
    internal static string WithPoolSize(string connectionString, int maxPoolSize)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        foreach (var key in given.Keys)
        {
            if (key is string k && PoolSizeKeys.Contains(k.Trim().ToLowerInvariant())) return connectionString;
        }
        var b = new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = Math.Max(1, maxPoolSize) };
        if (b.MinPoolSize > b.MaxPoolSize) b.MinPoolSize = b.MaxPoolSize;
        return b.ConnectionString;
    }

    protected override IReadOnlyList<string> SchemaStatements { get; } =
    [
        "CREATE TABLE IF NOT EXISTS players (player_id TEXT PRIMARY KEY, game_id TEXT NOT NULL, " +
            "ad_coin INTEGER NOT NULL, ad_count INTEGER NOT NULL, open_id TEXT, user_id TEXT, " +
            "created_at BIGINT NOT NULL, last_seen BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, " +
            "sign_key TEXT NOT NULL, expires_at BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS sessions_player ON sessions (player_id)",
        "CREATE INDEX IF NOT EXISTS sessions_expiry ON sessions (expires_at)",
        "CREATE TABLE IF NOT EXISTS ad_reports (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, " +
            "player_id TEXT NOT NULL, ad_type INTEGER NOT NULL, ad_info TEXT NOT NULL, reported_at BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS withdrawals (player_id TEXT NOT NULL, withdraw_id TEXT NOT NULL, " +
            "open_id TEXT NOT NULL, paid_at BIGINT NOT NULL, PRIMARY KEY (player_id, withdraw_id))",
        "CREATE TABLE IF NOT EXISTS ad_impressions (player_id TEXT NOT NULL, show_id TEXT NOT NULL, " +
            "PRIMARY KEY (player_id, show_id))",
        "CREATE INDEX IF NOT EXISTS players_open_id ON players (open_id)",
        "CREATE TABLE IF NOT EXISTS audit_notices (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, " +
            "content TEXT NOT NULL, noticed_at BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS realname_players (player_id TEXT PRIMARY KEY, id_card TEXT NOT NULL, " +
            "verified_at BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS realname_logins (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, " +
            "player_id TEXT NOT NULL, pi TEXT NOT NULL, reported_at BIGINT NOT NULL)",
    ];

    public override async Task InitializeAsync(CancellationToken ct)
    {
        // Several instances may start at once: serialise the schema creation with an advisory lock.
        await using var c = await _dataSource.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await Exec(c, tx, "SELECT pg_advisory_xact_lock(@k)", ct, ("@k", 0x4d4c5356L));
        foreach (var sql in SchemaStatements)
            await Exec(c, tx, sql, ct);
        await tx.CommitAsync(ct);
    }

    // The requests of every game round trip (the token look-up, "syncadcount", "addadcount") are single
    // statements sent without an explicit transaction: one round trip to the database each instead of three
    // (BEGIN with the first command, the second command, COMMIT). A statement is atomic on its own.

    public override async Task<Session?> FindSessionAsync(string tokenHash, long nowUnix, CancellationToken ct)
    {
        await using var c = await _dataSource.OpenConnectionAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT player_id, sign_key, expires_at FROM sessions WHERE token_hash = @h AND expires_at >= @now",
            ("@h", tokenHash), ("@now", nowUnix));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new Session(r.GetString(0), r.GetString(1), r.GetInt64(2)) : null;
    }

    public override async Task ExtendSessionAsync(string tokenHash, long expiresUnix, CancellationToken ct)
    {
        await using var c = await _dataSource.OpenConnectionAsync(ct);
        await Exec(c, null, "UPDATE sessions SET expires_at = @e WHERE token_hash = @h AND expires_at < @e", ct,
            ("@e", expiresUnix), ("@h", tokenHash));
    }

    public override async Task<Counters> GetCountersAsync(string playerId, CancellationToken ct)
    {
        await using var c = await _dataSource.OpenConnectionAsync(ct);
        await using var cmd = Command(c, null, "SELECT ad_coin, ad_count FROM players WHERE player_id = @p", ("@p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new Counters(r.GetInt32(0), r.GetInt32(1)) : new Counters(0, 0);
    }

    public override async Task<Counters> AddAdvertAsync(string playerId, int adType, string adInfoJson, string showId,
        long nowUnix, CancellationToken ct)
    {
        await using var c = await _dataSource.OpenConnectionAsync(ct);
        // the impression, the report and the counters in one statement: all or nothing; an impression already
        // counted adds nothing and answers the counters as they are
        await using var cmd = Command(c, null,
            "WITH imp AS (INSERT INTO ad_impressions (player_id, show_id) SELECT @p, @s WHERE @s <> '' " +
            "ON CONFLICT (player_id, show_id) DO NOTHING RETURNING 1), " +
            "counted AS (SELECT 1 WHERE @s = '' OR EXISTS (SELECT 1 FROM imp)), " +
            "report AS (INSERT INTO ad_reports (player_id, ad_type, ad_info, reported_at) " +
            "SELECT player_id, @t, @i, @now FROM players WHERE player_id = @p AND EXISTS (SELECT 1 FROM counted)), " +
            "upd AS (UPDATE players SET ad_coin = ad_coin + 1, ad_count = ad_count + 1, last_seen = @now " +
            "WHERE player_id = @p AND EXISTS (SELECT 1 FROM counted) RETURNING ad_coin, ad_count) " +
            "SELECT ad_coin, ad_count FROM upd UNION ALL " +
            "SELECT ad_coin, ad_count FROM players WHERE player_id = @p AND NOT EXISTS (SELECT 1 FROM counted)",
            ("@p", playerId), ("@t", adType), ("@i", adInfoJson), ("@s", showId), ("@now", nowUnix));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) throw new InvalidOperationException("advert for a player that does not exist");
        return new Counters(r.GetInt32(0), r.GetInt32(1));
    }

    protected override Task LockWeChatIdAsync(DbConnection c, DbTransaction t, string openId, CancellationToken ct) =>
        Exec(c, t, "SELECT pg_advisory_xact_lock(hashtext(@o))", ct, ("@o", openId));

    protected override async Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work,
        CancellationToken ct)
    {
        await using var c = await _dataSource.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        var result = await work(c, tx);
        await tx.CommitAsync(ct);
        return result;
    }

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
