/*
 * Brings up all the endpoint groups in one Kestrel host and hands back an object that controls its
 * life. StartAsync copies and checks the options, loads the identities, opens the store, maps the
 * endpoints and starts listening, in that order. The endpoint groups share the copied options and
 * the log, and the game and real-name groups also share the store. On success RunningServers owns
 * the host and the store, and the caller must dispose it; on failure StartAsync releases them
 * itself.
 */
using System.Net;
using System.Text.Json;
using MergeLane.Server.Endpoints;
using MergeLane.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace MergeLane.Server;

/// <summary>Starts the game server, the real-name service, the IP geolocation and the version/table
/// service in one web host on one port.</summary>
public static class ReferenceServers
{
    public static Task<RunningServers> StartAsync(ServerOptions options, CancellationToken ct = default) =>
        StartAsync(options, TimeProvider.System, ct);

    /// <summary>Start with another clock (tests move it to expire tokens).</summary>
    internal static async Task<RunningServers> StartAsync(ServerOptions options, TimeProvider time,
        CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(options);
        // Copied before the checks, so the values checked are the values used even if the caller
        // edits its object meanwhile.
        var o = options.Clone();
        Validate(o);
        // Loaded before a store or host exists, so an unreadable file fails with nothing to
        // release.
        var identities = LoadIdentities(o);

        // The empty builder brings no configuration sources, logging or web server, so what the
        // host needs is added below and settings files or environment variables do not alter it.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ReferenceServers).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        builder.Logging.SetMinimumLevel(o.QuietLogging ? LogLevel.Warning : LogLevel.Information);
        // Holds framework messages at warning level even when QuietLogging is off and the servers'
        // own information messages are shown.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Services.AddRoutingCore();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = o.MaxRequestBodyBytes;
            // Runs when the server options are built, inside the try below, so a bad host address
            // still releases the store.
            k.Listen(ParseAddress(o.Host), o.Port);
        });

        // Any value other than Postgres selects SQLite. The store is created outside the try so
        // that the catch block can reach it.
        IGameStore store = o.Storage switch
        {
            StorageKind.Postgres => new PostgresGameStore(o.PostgresConnectionString, o.PostgresMaxPoolSize),
            _ => new SqliteGameStore(o.SqlitePath),
        };
        WebApplication? app = null;
        try
        {
            // Must finish before the host listens, since requests use the store as soon as they
            // arrive.
            await store.InitializeAsync(ct);
            app = builder.Build();
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("MergeLane.Server");
            // The address is known only after the start, but the endpoints are mapped before it.
            // StartupEndpoints therefore gets a function that reads this variable when called, not
            // its present empty value.
            string baseUrl = "";
            app.UseRouting();
            new GameEndpoints(o, store, time, log).Map(app);
            new RealNameEndpoints(o, identities, store, time, log).Map(app);
            new StartupEndpoints(o, () => baseUrl, log).Map(app);

            await app.StartAsync(ct);
            // Read back from the server because port 0 lets the system choose; the address here
            // carries the real port.
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()
                ?.Addresses.FirstOrDefault() ?? throw new InvalidOperationException("server reported no address");
            var local = bound.TrimEnd('/') + "/";
            baseUrl = string.IsNullOrWhiteSpace(o.PublicBaseUrl) ? local : o.PublicBaseUrl.TrimEnd('/') + "/";
            log.LogInformation("reference servers listening on {Url}", local);
            return new RunningServers(app, store, local, baseUrl);
        }
        catch
        {
            // The host goes first because its endpoints use the store. App is still null when
            // opening the store or building the host failed.
            if (app is not null) await app.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Throws at the first setting that fails, before anything is opened. The pool size is checked
    /// for SQLite too, while the connection string matters only for Postgres.
    /// </summary>
    private static void Validate(ServerOptions o)
    {
        // Zero is allowed and asks for a free port.
        if (o.Port is < 0 or > 65535) throw new ArgumentException("Port must be 0..65535");
        if (o.MaxRequestBodyBytes < 1024) throw new ArgumentException("MaxRequestBodyBytes must be at least 1024");
        if (o.SessionLifetimeHours <= 0) throw new ArgumentException("SessionLifetimeHours must be positive");
        if (o.UpdateType is < 0 or > 2) throw new ArgumentException("UpdateType must be 0, 1 or 2");
        // The keys are checked by building the ciphers; the message never shows the key.
        _ = new Protocol.TextCipher(o.BootstrapKey);
        _ = new Protocol.TextCipher(o.TableKey);
        if (o.MaxAccountsPerWeChat < 0) throw new ArgumentException("MaxAccountsPerWeChat must be 0 (no limit) or more");
        if (o.PostgresMaxPoolSize < 1) throw new ArgumentException("PostgresMaxPoolSize must be at least 1");
        if (o.Storage == StorageKind.Postgres && string.IsNullOrWhiteSpace(o.PostgresConnectionString))
            throw new ArgumentException("Storage is Postgres but PostgresConnectionString is empty");
        if (!string.IsNullOrWhiteSpace(o.PublicBaseUrl) &&
            !Uri.TryCreate(o.PublicBaseUrl, UriKind.Absolute, out _))
            throw new ArgumentException("PublicBaseUrl must be an absolute URL");
    }

    private static IPAddress ParseAddress(string host) => host switch
    {
        "" or "localhost" => IPAddress.Loopback,
        "*" => IPAddress.Any,
        _ => IPAddress.TryParse(host, out var ip) ? ip : throw new ArgumentException("Host must be an IP address"),
    };

    /// <summary>
    /// A file replaces the configured list and is not merged with it. Entries without a name or ID
    /// card are dropped silently, a null Pi becomes "", and a file holding just null gives an empty
    /// list.
    /// </summary>
    private static List<TestIdentity> LoadIdentities(ServerOptions o)
    {
        if (string.IsNullOrWhiteSpace(o.IdentitiesFile)) return o.Identities;
        try
        {
            var list = JsonSerializer.Deserialize(File.ReadAllText(o.IdentitiesFile), Protocol.ServerJsonContext.Identities);
            return list?.Where(i => i is not null && !string.IsNullOrEmpty(i.RealName) && !string.IsNullOrEmpty(i.IdCard))
                .Select(i => { i.Pi ??= ""; return i; }).ToList() ?? [];
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // Reported as ArgumentException like any other bad setting, with the cause kept as the
            // inner exception.
            throw new ArgumentException("IdentitiesFile cannot be read: " + e.Message, e);
        }
    }
}

/// <summary>The running servers and the URLs the game is given.</summary>
public sealed class RunningServers : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IGameStore _store;
    /// <summary>
    /// An int and not a bool because Interlocked.Exchange works on it: 0 is live, 1 is disposed.
    /// </summary>
    private int _disposed;

    internal RunningServers(WebApplication app, IGameStore store, string localBase, string publicBase)
    {
        _app = app;
        _store = store;
        BaseUrl = localBase;
        GameUrl = localBase + "game/";
        // Has to agree with RealNameEndpoints.Prefix, which the routes are mapped under.
        RealNameUrl = localBase + "realname/";
        IpUrl = localBase + "ip";
        VersionUrl = localBase + "version";
        // The only URL built on the public base: with a proxy configured it names the proxy, while
        // the others keep the bound address.
        TablesUrl = publicBase + "tables";
    }

    /// <summary>The address bound, ending with "/".</summary>
    public string BaseUrl { get; }
    /// <summary>Base URL of the named game requests (ends with "/": the request name is appended).</summary>
    public string GameUrl { get; }
    /// <summary>Base URL of the real-name service (ends with "/": "api/open/..." is appended).</summary>
    public string RealNameUrl { get; }
    public string IpUrl { get; }
    public string VersionUrl { get; }
    /// <summary>The enciphered table update, as announced in the version record for update type 1.</summary>
    public string TablesUrl { get; }

    /// <summary>Completes when the host stops (for the standalone program).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    /// <summary>
    /// Only the first call does the work; a later or concurrent one returns at once without waiting
    /// for it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        try
        {
            // Gives running requests up to five seconds to finish.
            await _app.StopAsync(TimeSpan.FromSeconds(5));
        }
        finally
        {
            // In the finally block so that a failed stop still releases the host, and then the
            // store its requests were using.
            await _app.DisposeAsync();
            await _store.DisposeAsync();
        }
    }
}
