namespace MergeLane.Server;

/// <summary>Which database keeps players, sessions, counters and payouts.</summary>
public enum StorageKind
{
    Sqlite = 0,
    Postgres = 1,
}

/// <summary>One identity known to the test real-name service.</summary>
public sealed class TestIdentity
{
    public string RealName { get; set; } = "";
    public string IdCard { get; set; } = "";
    public int Age { get; set; }
    /// <summary>Status reported to the game: 0 not verified, 1 verified, 2 verified but queried again at every start.</summary>
    public int Status { get; set; } = 1;
    /// <summary>The service's player identifier sent back in login reports.</summary>
    public string Pi { get; set; } = "";
}

/// <summary>Every setting of the reference servers. Defaults let a new player reach the main scene
/// in normal mode without a real-name check.</summary>
public sealed class ServerOptions
{
    // ---- listening ----
    /// <summary>Address to bind. Loopback by default.</summary>
    public string Host { get; set; } = "127.0.0.1";
    /// <summary>TCP port; 0 picks a free port.</summary>
    public int Port { get; set; }
    /// <summary>Base URL announced in the version record (table and package URLs) when the servers sit
    /// behind a proxy or load balancer; empty = the address actually bound.</summary>
    public string PublicBaseUrl { get; set; } = "";
    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;
    /// <summary>Only warnings and errors are logged (the default when embedded).</summary>
    public bool QuietLogging { get; set; } = true;

    // ---- storage ----
    public StorageKind Storage { get; set; } = StorageKind.Sqlite;
    /// <summary>SQLite database file (created when missing).</summary>
    public string SqlitePath { get; set; } = "mergelane-server.db";
    /// <summary>PostgreSQL connection string, used when <see cref="Storage"/> is Postgres.</summary>
    public string PostgresConnectionString { get; set; } = "";
    public const int DefaultPostgresMaxPoolSize = 20;
    /// <summary>Connections of one instance to PostgreSQL when the connection string sets no pool size; keep the sum
    /// over all instances below the database's connection limit.</summary>
    public int PostgresMaxPoolSize { get; set; } = DefaultPostgresMaxPoolSize;

    // ---- game server ----
    /// <summary>Key of the "connect" and "checkaudit" bodies (16, 24 or 32 characters).</summary>
    public string BootstrapKey { get; set; } = "5d3c9f62ab18e7d4";
    /// <summary>How long a connection token stays valid after the last request accepted with it, in hours.</summary>
    public double SessionLifetimeHours { get; set; } = 24;
    /// <summary>How many game accounts one WeChat id may be bound to; 0 = no limit.</summary>
    public int MaxAccountsPerWeChat { get; set; } = 3;

    // ---- version record and table update ----
    /// <summary>Key of the enciphered table update and of the enciphered application secret.</summary>
    public string TableKey { get; set; } = "5d3c9f62ab18e7d4";
    /// <summary>Newest data version; the game updates when its stored version is lower.</summary>
    public int Version { get; set; }
    /// <summary>0 none, 1 table update, 2 package update.</summary>
    public int UpdateType { get; set; }
    /// <summary>Update URL written into the version record; empty = this server's table update (type 1)
    /// or its package page (type 2).</summary>
    public string UpdateUrl { get; set; } = "";
    /// <summary>1 = the game runs in audit mode.</summary>
    public int Audit { get; set; }
    /// <summary>1 = the real-name check is required for the listed regions.</summary>
    public int CheckIds { get; set; }
    /// <summary>Regions (as the IP-geolocation reply spells them) whose players need the real-name check.</summary>
    public List<string> RegionNames { get; set; } = ["Beijing", "Shanghai"];
    /// <summary>Folder of replacement tables (*.json) and texts (*.txt) sent as the table update; empty = none.</summary>
    public string TablesFolder { get; set; } = "";

    // ---- IP geolocation ----
    public string IpStatus { get; set; } = "success";
    public string IpCountry { get; set; } = "China";
    public string IpRegionName { get; set; } = "Guangdong";

    // ---- real-name service ----
    /// <summary>Application secret the real-name requests are signed with.</summary>
    public string RealNameAppSecret { get; set; } = "mergelane-desktop-app-secret";
    /// <summary>Optional JSON file holding an array of identities; replaces <see cref="Identities"/> when set.</summary>
    public string IdentitiesFile { get; set; } = "";
    /// <summary>Identities known to the service.</summary>
    public List<TestIdentity> Identities { get; set; } = DefaultIdentities();

    public static List<TestIdentity> DefaultIdentities() =>
    [
        new() { RealName = "张三", IdCard = "110101199001011237", Age = 36, Status = 1, Pi = "pi-adult-0001" },
        new() { RealName = "王芳", IdCard = "310101198502021241", Age = 41, Status = 2, Pi = "pi-adult-0002" },
        new() { RealName = "李小明", IdCard = "440101201305051234", Age = 13, Status = 1, Pi = "pi-minor-0001" },
    ];

    /// <summary>A copy, so that a running server is not changed by later edits of the caller's object.</summary>
    public ServerOptions Clone()
    {
        var copy = (ServerOptions)MemberwiseClone();
        copy.RegionNames = [.. RegionNames];
        copy.Identities = [.. Identities.Select(i => new TestIdentity
        {
            RealName = i.RealName, IdCard = i.IdCard, Age = i.Age, Status = i.Status, Pi = i.Pi,
        })];
        return copy;
    }
}
