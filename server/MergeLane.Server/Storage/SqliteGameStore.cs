/*
 * Runs the shared queries on a single SQLite connection and answers most token look-ups from
 * memory. RunAsync passes work through _gate, so one transaction is open at a time, while the
 * session dictionary has its own lock and can be read during a transaction. ConnectAsync writes
 * the database first and then repeats the change in the dictionary; FindSessionAsync reads the
 * dictionary first and falls back to the database. The constructor does not open the connection,
 * so InitializeAsync must be called before any query.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace MergeLane.Server.Storage;

/// <summary>SQLite store for one server process: one open connection, operations run one at a time.</summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly SqliteConnection _connection;
    /// <summary>
    /// Not reentrant: work given to RunAsync must not call RunAsync again, or it would wait for
    /// itself forever.
    /// </summary>
    private readonly SemaphoreSlim _gate = new(1, 1);
    /// <summary>
    /// Read and written while holding _gate.
    /// </summary>
    private bool _disposed;

    // SQLite serves one process, so every session change passes through this object and a copy of the
    // live sessions can answer token look-ups without a database round trip.
    private readonly Dictionary<string, (Session Session, long Expires)> _sessions = new(StringComparer.Ordinal);
    private readonly Lock _sessionLock = new();

    public SqliteGameStore(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("SQLite path is empty", nameof(path));
        var full = Path.GetFullPath(path);
        // SQLite creates a missing file but not a missing folder.
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Without pooling, disposing the connection really closes the database file. The timeout
        // is in seconds and covers waiting for a locked database.
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        _connection = new SqliteConnection(cs);
    }

    /// <summary>
    /// Table and column names must match those in PostgresGameStore, because the base queries run
    /// on both. SQLite's INTEGER holds 64 bits, so it also serves for the times.
    /// </summary>
    protected override IReadOnlyList<string> SchemaStatements { get; } =
    [
        "CREATE TABLE IF NOT EXISTS players (player_id TEXT PRIMARY KEY, game_id TEXT NOT NULL, " +
            "ad_coin INTEGER NOT NULL, ad_count INTEGER NOT NULL, open_id TEXT, user_id TEXT, " +
            "created_at INTEGER NOT NULL, last_seen INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, " +
            "sign_key TEXT NOT NULL, expires_at INTEGER NOT NULL)",
        "CREATE INDEX IF NOT EXISTS sessions_player ON sessions (player_id)",
        "CREATE INDEX IF NOT EXISTS sessions_expiry ON sessions (expires_at)",
        "CREATE TABLE IF NOT EXISTS ad_reports (id INTEGER PRIMARY KEY AUTOINCREMENT, player_id TEXT NOT NULL, " +
            "ad_type INTEGER NOT NULL, ad_info TEXT NOT NULL, reported_at INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS withdrawals (player_id TEXT NOT NULL, withdraw_id TEXT NOT NULL, " +
            "open_id TEXT NOT NULL, paid_at INTEGER NOT NULL, PRIMARY KEY (player_id, withdraw_id))",
        "CREATE TABLE IF NOT EXISTS audit_notices (id INTEGER PRIMARY KEY AUTOINCREMENT, content TEXT NOT NULL, " +
            "noticed_at INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS realname_players (player_id TEXT PRIMARY KEY, id_card TEXT NOT NULL, " +
            "verified_at INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS realname_logins (id INTEGER PRIMARY KEY AUTOINCREMENT, player_id TEXT NOT NULL, " +
            "pi TEXT NOT NULL, reported_at INTEGER NOT NULL)",
    ];

    public override async Task<ConnectResult> ConnectAsync(string playerId, string gameId, string tokenHash,
        string signKey, long nowUnix, long expiresUnix, CancellationToken ct)
    {
        // If this throws, the dictionary stays as it was and still agrees with the rolled-back
        // database.
        var result = await base.ConnectAsync(playerId, gameId, tokenHash, signKey, nowUnix, expiresUnix, ct);
        lock (_sessionLock)
        {
            // Same rule as the DELETE in the base method: the player's earlier sessions and those
            // expired before now. ToList ends the scan before the removal starts.
            var stale = _sessions.Where(kv => kv.Value.Session.PlayerId == playerId || kv.Value.Expires < nowUnix)
                .Select(kv => kv.Key).ToList();
            foreach (var key in stale) _sessions.Remove(key);
            _sessions[tokenHash] = (new Session(playerId, signKey), expiresUnix);
        }
        return result;
    }

    public override async Task<Session?> FindSessionAsync(string tokenHash, long nowUnix, CancellationToken ct)
    {
        lock (_sessionLock)
        {
            // An entry found here is final: an expired one gives null without asking the database.
            if (_sessions.TryGetValue(tokenHash, out var hit))
                return hit.Expires >= nowUnix ? hit.Session : null;
        }
        // Sessions made before a restart are only in the database.
        var session = await base.FindSessionAsync(tokenHash, nowUnix, ct);
        // Not added to _sessions, since a ConnectAsync finishing meanwhile may have replaced this
        // session and the old token would come back to life.
        return session;
    }

    public override async Task InitializeAsync(CancellationToken ct)
    {
        await _connection.OpenAsync(ct);
        await using (var cmd = _connection.CreateCommand())
        {
            // Run outside RunAsync because SQLite cannot switch to WAL, and ignores foreign_keys,
            // inside a transaction.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
            await cmd.ExecuteNonQueryAsync(ct);
        }
        await base.InitializeAsync(ct);
    }

    protected override async Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work,
        CancellationToken ct)
    {
        // Waits before the try, so a cancelled wait does not release a permit it never got.
        await _gate.WaitAsync(ct);
        try
        {
            // Checked after the wait, as the store may have been disposed in the meantime.
            ObjectDisposedException.ThrowIf(_disposed, this);
            await using var tx = (DbTransaction)await _connection.BeginTransactionAsync(ct);
            // On an exception the transaction is disposed uncommitted, and so rolled back, before
            // the gate opens for the next caller.
            var result = await work(_connection, tx);
            await tx.CommitAsync(ct);
            return result;
        }
        finally
        {
            _gate.Release();
        }
    }

    public override async ValueTask DisposeAsync()
    {
        // Lets a running operation finish before the connection goes away.
        await _gate.WaitAsync();
        try
        {
            // A second call does nothing, and the finally block still releases the gate.
            if (_disposed) return;
            _disposed = true;
            await _connection.DisposeAsync();
        }
        finally
        {
            _gate.Release();
        }
    }
}
