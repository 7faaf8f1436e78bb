using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace MergeLane.Server.Storage;

/// <summary>
/// SQLite store for one server process: one open connection owned by one writer thread. Operations queue up for
/// that thread, which runs everything waiting in one transaction (each operation in its own savepoint, so a failing
/// one takes nothing else with it) and answers them after the commit. Handing the connection from request to
/// request through the thread pool made every request wait behind the pool's whole queue once per operation ahead
/// of it; one commit per batch also takes the per-transaction cost off each advert.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    /// <summary>Most operations in one transaction.</summary>
    private const int MaxBatch = 256;

    private readonly SqliteConnection _connection;
    private readonly BlockingCollection<IWork> _queue = new();
    private Thread? _writer;
    private int _disposed;

    // Counters change only through this process: a copy answers "syncadcount" without waiting for the writer.
    // Counters only grow, so the larger of two answers is the later one whatever order their replies come back in.
    private readonly ConcurrentDictionary<string, Counters> _counters = new(StringComparer.Ordinal);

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
        "CREATE TABLE IF NOT EXISTS ad_impressions (player_id TEXT NOT NULL, show_id TEXT NOT NULL, " +
            "PRIMARY KEY (player_id, show_id))",
        "CREATE INDEX IF NOT EXISTS players_open_id ON players (open_id)",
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
        var result = await base.ConnectAsync(playerId, gameId, tokenHash, signKey, nowUnix, expiresUnix, ct);
        lock (_sessionLock)
        {
            var stale = _sessions.Where(kv => kv.Value.Session.PlayerId == playerId || kv.Value.Expires < nowUnix)
                .Select(kv => kv.Key).ToList();
            foreach (var key in stale) _sessions.Remove(key);
            _sessions[tokenHash] = (new Session(playerId, signKey, expiresUnix), expiresUnix);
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

    public override async Task ExtendSessionAsync(string tokenHash, long expiresUnix, CancellationToken ct)
    {
        await base.ExtendSessionAsync(tokenHash, expiresUnix, ct);
        lock (_sessionLock)
        {
            if (_sessions.TryGetValue(tokenHash, out var hit) && hit.Expires < expiresUnix)
                _sessions[tokenHash] = (hit.Session with { ExpiresUnix = expiresUnix }, expiresUnix);
        }
    }

    public override async Task<Counters> AddAdvertAsync(string playerId, int adType, string adInfoJson, string showId,
        long nowUnix, CancellationToken ct) =>
        Remember(playerId, await base.AddAdvertAsync(playerId, adType, adInfoJson, showId, nowUnix, ct));

    public override async Task<Counters> GetCountersAsync(string playerId, CancellationToken ct)
    {
        if (_counters.TryGetValue(playerId, out var known)) return known;
        return Remember(playerId, await base.GetCountersAsync(playerId, ct));
    }

    private Counters Remember(string playerId, Counters c) =>
        _counters.AddOrUpdate(playerId, c, (_, old) => old.AdCount >= c.AdCount && old.AdCoin >= c.AdCoin ? old : c);

    public override async Task InitializeAsync(CancellationToken ct)
    {
        await _connection.OpenAsync(ct);
        await using (var cmd = _connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
            await cmd.ExecuteNonQueryAsync(ct);
        }
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "sqlite writer" };
        _writer.Start();
        await base.InitializeAsync(ct);
    }

    protected override Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0 || _writer is null, this);
        var item = new Work<T>(work, ct);
        try { _queue.Add(item, CancellationToken.None); }
        catch (InvalidOperationException) { throw new ObjectDisposedException(nameof(SqliteGameStore)); }
        return item.Task;
    }

    private void WriterLoop()
    {
        var batch = new List<IWork>(MaxBatch);
        while (_queue.TryTake(out var first, Timeout.Infinite))
        {
            batch.Clear();
            batch.Add(first);
            while (batch.Count < MaxBatch && _queue.TryTake(out var more)) batch.Add(more);
            RunBatch(batch);
        }
    }

    private void RunBatch(List<IWork> batch)
    {
        SqliteTransaction? tx = null;
        try
        {
            tx = _connection.BeginTransaction();
            foreach (var w in batch)
            {
                if (w.Cancelled) continue;
                tx.Save("op");
                try
                {
                    w.Run(_connection, tx);
                    tx.Release("op");
                }
                catch (Exception e)
                {
                    tx.Rollback("op");
                    tx.Release("op");
                    w.Failed = e;
                }
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            // nothing of this batch was stored: every operation fails
            try { tx?.Rollback(); } catch (Exception) { /* the connection reports the first failure */ }
            foreach (var w in batch) w.Failed ??= e;
        }
        finally { tx?.Dispose(); }
        foreach (var w in batch) w.Finish();
    }

    private interface IWork
    {
        bool Cancelled { get; }
        Exception? Failed { get; set; }
        void Run(DbConnection c, DbTransaction t);
        void Finish();
    }

    private sealed class Work<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct) : IWork
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private bool _ran;

        public Task<T> Task => _done.Task;
        public bool Cancelled => ct.IsCancellationRequested;
        public Exception? Failed { get; set; }

        // Microsoft.Data.Sqlite runs its asynchronous calls synchronously: the task is complete on return
        public void Run(DbConnection c, DbTransaction t)
        {
            _result = work(c, t).GetAwaiter().GetResult();
            _ran = true;
        }

        public void Finish()
        {
            if (Failed is not null) _done.TrySetException(Failed);
            else if (!_ran) _done.TrySetCanceled(ct);
            else _done.TrySetResult(_result!);
        }
    }

    public override async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _queue.CompleteAdding();
        if (_writer is not null) await System.Threading.Tasks.Task.Run(() => _writer.Join());
        _queue.Dispose();
        await _connection.DisposeAsync();
    }
}
