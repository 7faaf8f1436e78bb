using System.Globalization;
using System.Text;
using System.Text.Json;
using MergeLane.Server.Tests;

namespace MergeLane.WrkLoad;

/// <summary>
/// The two ends of the wrk load test (run.sh drives it): "prepare" connects the players to a running game server
/// and writes them, with a ready enciphered "addadcount" body each, into a Lua file for mix.lua; "check" asks the
/// server for every player's counters after the run and compares the adverts counted with those wrk sent.
/// </summary>
public static class Program
{
    private sealed record Player(string Id, string Token, string Key, int Start);

    public static async Task<int> Main(string[] args)
    {
        if (args.Length < 2 || args[0] is not ("prepare" or "baseline" or "check"))
        {
            Console.Error.WriteLine("usage: WrkLoad prepare GAME_URL[,GAME_URL...] PLAYERS OUT_DIR [BODIES]\n       WrkLoad baseline OUT_DIR\n       WrkLoad check OUT_DIR NEW_IMPRESSIONS CONNECTIONS");
            return 2;
        }
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { Timeout = TimeSpan.FromSeconds(30) };
        return args[0] switch
        {
            "prepare" => await Prepare(http, args[1].Split(','), int.Parse(args[2], CultureInfo.InvariantCulture), args[3],
                args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 1500),
            "baseline" => await Baseline(http, args[1]),
            _ => await Check(http, args[1], long.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture)),
        };
    }

    /// <summary>Stores every player's current advert count (after a warm-up) as the start of the measured run.</summary>
    private static async Task<int> Baseline(HttpClient http, string dir)
    {
        var (urls, list) = Load(dir);
        for (var i = 0; i < list.Length; i++)
        {
            var (count, _) = await Counters(http, urls[i % urls.Length], list[i]);
            list[i] = list[i] with { Start = count };
        }
        File.WriteAllText(Path.Combine(dir, "players.json"), JsonSerializer.Serialize(new { urls, players = list }));
        return 0;
    }

    private static (string[] Urls, Player[] Players) Load(string dir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "players.json")));
        var urls = doc.RootElement.GetProperty("urls").EnumerateArray().Select(u => u.GetString()!).ToArray();
        var list = doc.RootElement.GetProperty("players").EnumerateArray()
            .Select(p => new Player(p.GetProperty("Id").GetString()!, p.GetProperty("Token").GetString()!, p.GetProperty("Key").GetString()!, p.GetProperty("Start").GetInt32()))
            .ToArray();
        return (urls, list);
    }

    private static async Task<(int Count, int Coin)> Counters(HttpClient http, string url, Player p)
    {
        var c = new GameClient(http, url, p.Key) { Token = p.Token };
        var env = await c.SendAsync("syncadcount", "");
        if (env.Status != "success") throw new InvalidOperationException("sync failed: " + env.Msg);
        using var m = JsonDocument.Parse(env.Msg);
        return (m.RootElement.GetProperty("adCount").GetInt32(), m.RootElement.GetProperty("adCoin").GetInt32());
    }

    /// <summary>
    /// Connects the players and writes, for each, <paramref name="bodies"/> enciphered "addadcount" bodies with impression
    /// ids of their own: the server counts one impression once (a repeat is taken for a resend), so mix.lua gives
    /// every wrk thread a slice of each player's bodies and counts the impressions it sends for the first time.
    /// </summary>
    private static async Task<int> Prepare(HttpClient http, string[] urls, int count, string dir, int bodies)
    {
        Directory.CreateDirectory(dir);
        var run = Guid.NewGuid().ToString("N")[..8];
        var players = new Player[count];
        var ciphered = new string[count][];
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
        {
            var url = urls[i % urls.Length];
            var c = new GameClient(http, url);
            var id = $"wrk-{run}-{i:D4}";
            var resp = await c.ConnectAsync(id, "mergelane", ct);
            players[i] = new Player(id, c.Token, c.Key, resp.GetProperty("adCount").GetInt32());
            ciphered[i] = new string[bodies];
            for (var k = 0; k < bodies; k++)
            {
                var body = JsonSerializer.Serialize(new { adType = 1 + k % 2, aAdInfo = new { a_networkFirmId = 8, a_adSourceId = "wrk", a_ecpm = "10.5", a_showId = $"{id}-{k:D5}" } });
                ciphered[i][k] = GameClient.Encrypt(c.Key, body);
            }
        });
        // the longest success envelope any counter value up to 10^8 can give: longer replies are error envelopes
        var maxOk = GameClient.Encrypt(players[0].Key,
            JsonSerializer.Serialize(new { status = "success", msg = "{\"adCoin\":99999999,\"adCount\":99999999}" })).Length;
        var lua = new StringBuilder("-- written by WrkLoad prepare\nmaxok = ").Append(maxOk).Append("\nplayers = {\n");
        for (var i = 0; i < count; i++)
        {
            lua.Append("  {t=\"").Append(players[i].Token).Append("\", b={");
            foreach (var b in ciphered[i]) lua.Append('"').Append(b).Append("\",");
            lua.Append("}},\n");
        }
        lua.Append("}\n");
        File.WriteAllText(Path.Combine(dir, "players.lua"), lua.ToString());
        File.WriteAllText(Path.Combine(dir, "players.json"), JsonSerializer.Serialize(new { urls, players }));
        Console.WriteLine($"prepared {count} connected players, {bodies} impressions each");
        return 0;
    }

    private static async Task<int> Check(HttpClient http, string dir, long sentAdds, int connections)
    {
        var (urls, list) = Load(dir);
        long counted = 0;
        var coinMismatch = 0;
        for (var i = 0; i < list.Length; i++)
        {
            var (count, coin) = await Counters(http, urls[i % urls.Length], list[i]);
            if (coin != count) coinMismatch++;
            counted += count - list[i].Start;
        }
        // every impression sent for the first time counts once; wrk stops with up to one request per connection
        // unanswered, which may or may not have been counted
        var ok = counted <= sentAdds && counted >= sentAdds - connections && coinMismatch == 0;
        Console.WriteLine($"check: new impressions sent {sentAdds}, counted {counted} (at most {connections} unanswered at the stop), adCoin = adCount for every player: {coinMismatch == 0} -> {(ok ? "counters add up" : "COUNTERS DO NOT ADD UP")}");
        return ok ? 0 : 1;
    }
}
