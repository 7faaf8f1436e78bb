/*
 * Runs the servers as a console program: read the settings, start, print the URLs, then wait for a
 * stop signal. SIGINT and SIGTERM both cancel one token, which is passed to the start and also
 * ends the wait, after which the servers are disposed. The exit code tells a script what happened:
 * 0 for a normal stop, 2 for a bad setting, 1 for another start failure.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;

namespace MergeLane.Server;

public static class Program
{
    /// <summary>Standalone run. Settings come from appsettings.json (section "MergeLane"), then
    /// environment variables "MERGELANE_..." (for example MERGELANE_Port=18080), then the command line
    /// (--Port 18080 or --MergeLane:Port=18080).</summary>
    public static async Task<int> Main(string[] args)
    {
        ServerOptions options;
        try
        {
            options = ReadOptions(args);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            Console.Error.WriteLine("bad setting: " + e.Message);
            return 2;
        }

        using var stop = new CancellationTokenSource();
        void OnSignal(PosixSignalContext context)
        {
            // Suppresses the default ending of the process, which would cut off the orderly
            // disposal below.
            context.Cancel = true;
            stop.Cancel();
        }
        using var sigInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        RunningServers servers;
        try
        {
            servers = await ReferenceServers.StartAsync(options, stop.Token);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("bad setting: " + e.Message);
            return 2;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Port taken, database unreachable, ...: the message, never the settings themselves.
            Console.Error.WriteLine($"could not start: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        await using (servers)
        {
            Console.WriteLine("game server:    " + servers.GameUrl);
            Console.WriteLine("real-name:      " + servers.RealNameUrl);
            Console.WriteLine("ip geolocation: " + servers.IpUrl);
            Console.WriteLine("version record: " + servers.VersionUrl);
            Console.WriteLine("table update:   " + servers.TablesUrl);
            try
            {
                // Waits without end until a signal cancels the token; the exception is the
                // expected way out, and leaving the block then stops the host and closes the
                // store.
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
        }
        return 0;
    }

    public static ServerOptions ReadOptions(string[] args)
    {
        // Later sources override earlier ones for the same key, so the file in the current
        // directory beats the one beside the program.
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
            .AddEnvironmentVariables("MERGELANE_")
            .AddCommandLine(args)
            .Build();
        // Lists are emptied before binding (the binder appends to a list) and get their defaults back
        // when the settings name none.
        var options = new ServerOptions { QuietLogging = false, Port = 18080, RegionNames = [], Identities = [] };
        // Flat keys (--Port) and the section form (--MergeLane:Port) are both accepted.
        var section = config.GetSection("MergeLane");
        // The flat keys are bound second and so win over the section form, whatever source they
        // came from: MERGELANE_Port=1 beats --MergeLane:Port=2.
        section.Bind(options);
        config.Bind(options);
        if (!HasList(config, "RegionNames")) options.RegionNames = new ServerOptions().RegionNames;
        if (!HasList(config, "Identities")) options.Identities = ServerOptions.DefaultIdentities();
        return options;
    }

    /// <summary>
    /// Tests for child entries in either form. An empty list in the settings has no children, so it
    /// brings the defaults back and does not give an empty list.
    /// </summary>
    private static bool HasList(IConfiguration config, string key) =>
        config.GetSection(key).GetChildren().Any() || config.GetSection("MergeLane:" + key).GetChildren().Any();
}
