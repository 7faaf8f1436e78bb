/*
 * Starts the reference servers over a temporary folder of their own and lets a test look into the
 * database behind them. StartAsync is the way in, as the constructor is private. Clients from
 * NewClient share one HttpClient, so they are usable only until DisposeAsync. A ManualClock can be
 * passed to StartAsync as the time source, and then moves only through Advance.
 */
namespace MergeLane.Server.Tests;

/// <summary>A real server on a free loopback port with its own SQLite file.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly string _dir;

    private TestServer(RunningServers servers, string dir, HttpClient http)
    {
        Servers = servers;
        _dir = dir;
        Http = http;
    }

    public RunningServers Servers { get; }
    public HttpClient Http { get; }

    public GameClient NewClient() => new(Http, Servers.GameUrl);

    public static async Task<TestServer> StartAsync(Action<ServerOptions>? configure = null, TimeProvider? time = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mergelane-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var options = new ServerOptions { SqlitePath = Path.Combine(dir, "server.db") };
        // Runs after SqlitePath is set, so a callback can replace the path; Query still searches
        // this folder only.
        configure?.Invoke(options);
        try
        {
            var servers = await ReferenceServers.StartAsync(options, time ?? TimeProvider.System, default);
            return new TestServer(servers, dir, new HttpClient { Timeout = TimeSpan.FromSeconds(30) });
        }
        catch
        {
            // A failed start returns no TestServer to dispose, so the folder is removed here
            // before the exception goes on.
            Directory.Delete(dir, true);
            throw;
        }
    }

    public string Dir => _dir;

    /// <summary>The first column of a query on the server's database, as text.</summary>
    public async Task<List<string>> Query(string sql)
    {
        // Single throws unless the folder holds exactly one .db file.
        var dbPath = Directory.GetFiles(_dir, "*.db").Single();
        // Without pooling the file handle closes with the connection, so a finished query doesn't
        // hold up the folder's deletion.
        await using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + dbPath + ";Mode=ReadOnly;Pooling=False");
        await db.OpenAsync();
        await using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<string>();
        while (await r.ReadAsync()) list.Add(r.IsDBNull(0) ? "" : Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!);
        return list;
    }

    /// <summary>Withdrawal ids recorded for a player, in order.</summary>
    public Task<List<string>> Withdrawals(string player) =>
        Query("SELECT withdraw_id FROM withdrawals WHERE player_id = '" + player.Replace("'", "''") + "' ORDER BY withdraw_id");

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The servers stop before the folder is deleted, because they work on the database in it.
        await Servers.DisposeAsync();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now = new(2026, 12, 25, 10, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
