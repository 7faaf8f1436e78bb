/*
 * Puts the servers under load from many simulated players in one process and checks that nothing
 * gets lost. Main starts the servers, then runs one task per player over a shared HttpClient;
 * within a player the requests follow one another, while the players overlap. The tasks share a
 * bag of latencies and three counters for errors, lost advert counts and refused repeats. The exit
 * code is 0 only if all three counters stay at zero, and 2 if the server address is not loopback.
 */
using System.Diagnostics;
using System.Text.Json;
using MergeLane.Server;
using MergeLane.Server.Tests;

namespace MergeLane.LoadTest;

/// <summary>Starts the servers on loopback with a fresh SQLite file, as the standalone program does, and
/// lets simulated players connect, report adverts, bind WeChat and withdraw, all at once. Bounded in
/// players, requests and time; fails on any error or lost count.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var players = ArgInt(args, "--players", 200);
        var adverts = ArgInt(args, "--adverts", 20);
        var seconds = ArgInt(args, "--seconds", 120);
        // Out-of-range values are pulled to the nearest limit: 5000 players run as 1000, and 0 as
        // 1.
        players = Math.Clamp(players, 1, 1000);
        adverts = Math.Clamp(adverts, 1, 200);

        var dir = Path.Combine(Path.GetTempPath(), "mergelane-loadtest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Port 0 lets the system choose a free port; the real one is read from GameUrl after the
        // start.
        var options = MergeLane.Server.Program.ReadOptions(
            ["--Host", "127.0.0.1", "--Port", "0", "--SqlitePath", Path.Combine(dir, "load.db"), "--QuietLogging", "true"]);
        var postgres = ArgText(args, "--postgres");
        if (postgres is not null)
        {
            options.Storage = StorageKind.Postgres;
            options.PostgresConnectionString = postgres;
        }
        // Becomes part of each player's id, so a run against a Postgres database that was used
        // before does not meet its earlier players and their counts.
        var run = Guid.NewGuid().ToString("N")[..8];
        await using var servers = await ReferenceServers.StartAsync(options);
        if (!servers.GameUrl.StartsWith("http://127.0.0.1:", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("refusing to load anything but loopback");
            return 2;
        }

        // One connection per player is allowed, so no request waits in the client for a free
        // connection and adds that wait to its latency.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = players, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        // When the time is up, requests still running are cancelled; the exception reaches the
        // player's task, which counts it as an error.
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var latencies = new System.Collections.Concurrent.ConcurrentBag<double>();
        var errors = 0;
        var lost = 0;
        var replays = 0;

        // Records the latency of each reply, including those with a status other than "success". A
        // call that throws leaves no latency and ends the player.
        async Task<Envelope> Timed(GameClient c, string name, string json)
        {
            var sw = Stopwatch.StartNew();
            var env = await c.SendAsync(name, json, deadline.Token);
            latencies.Add(sw.Elapsed.TotalMilliseconds);
            if (env.Status != "success") Interlocked.Increment(ref errors);
            return env;
        }

        async Task RunPlayer(int i)
        {
            var c = new GameClient(http, servers.GameUrl);
            var sw = Stopwatch.StartNew();
            await c.ConnectAsync($"load-{run}-{i:D4}", "mergelane", deadline.Token);
            latencies.Add(sw.Elapsed.TotalMilliseconds);
            for (var a = 0; a < adverts; a++)
            {
                // Adverts 0, 3, 6 and so on get type 2, the others type 1. The show id joins
                // player and advert number, so it differs for each report within a run.
                var body = JsonSerializer.Serialize(new
                {
                    adType = a % 3 == 0 ? 2 : 1,
                    aAdInfo = new { a_networkFirmId = 8, a_adSourceId = "src", a_ecpm = "10.5", a_showId = $"show-{i}-{a}" },
                });
                await Timed(c, "addadcount", body);
            }
            var sync = await Timed(c, "syncadcount", "");
            var counted = JsonDocument.Parse(sync.Msg).RootElement.GetProperty("adCount").GetInt32();
            // Compares for equality, so a report counted twice is noticed just like a missing one.
            if (counted != adverts) Interlocked.Increment(ref lost);
            await Timed(c, "bindwechat", JsonSerializer.Serialize(new { userId = $"u{i}", openId = $"o{i}" }));
            var first = await Timed(c, "withdraw", "{\"withdrawId\":\"10101\"}");
            var again = await Timed(c, "withdraw", "{\"withdrawId\":\"10101\"}");
            if (!JsonDocument.Parse(first.Msg).RootElement.GetProperty("success").GetBoolean()) Interlocked.Increment(ref errors);
            // a repeat (its first reply lost) must get the recorded payout back, never a refusal that strands it
            if (!JsonDocument.Parse(again.Msg).RootElement.GetProperty("success").GetBoolean()) Interlocked.Increment(ref replays);
        }

        var total = Stopwatch.StartNew();
        // Select is lazy; ToArray is what starts the players, all of them before the first is
        // awaited.
        var tasks = Enumerable.Range(0, players).Select(async i =>
        {
            // A failure ends only this player. Since it is caught here, WhenAll still waits for
            // the others and the summary is printed.
            try
            {
                await RunPlayer(i);
            }
            catch (Exception e)
            {
                Interlocked.Increment(ref errors);
                Console.Error.WriteLine($"player {i}: {e.GetType().Name}: {e.Message}");
            }
        }).ToArray();
        await Task.WhenAll(tasks);
        total.Stop();

        var sorted = latencies.OrderBy(x => x).ToArray();
        // Takes the value at the nearest rank: for 10 samples and q = 0.5 that is index 4, the
        // fifth smallest. Without samples it gives 0.
        double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        Console.WriteLine($"storage {options.Storage}");
        // A player that gets through sends its adverts plus five more requests, so 200 players
        // with 20 adverts make 5000.
        Console.WriteLine($"players {players}, adverts each {adverts}, requests {sorted.Length}, time {total.Elapsed.TotalSeconds:F2} s");
        Console.WriteLine($"throughput {sorted.Length / total.Elapsed.TotalSeconds:F0} requests/s");
        Console.WriteLine($"latency p50 {P(0.50):F1} ms, p99 {P(0.99):F1} ms, max {sorted.LastOrDefault():F1} ms");
        Console.WriteLine($"errors {errors}, lost counts {lost}, refused repeats {replays}");

        // The servers must let go of the database file before the folder is deleted. The await
        // using above disposes them again on leaving, so DisposeAsync has to bear a second call.
        await servers.DisposeAsync();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
        return errors == 0 && lost == 0 && replays == 0 ? 0 : 1;
    }

    private static string? ArgText(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int ArgInt(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
