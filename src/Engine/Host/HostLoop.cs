using System.Runtime.InteropServices;
using System.Diagnostics;

namespace MergeLane.Engine;

/// <summary>Exit codes of <see cref="HostLoop.Run(IPlatformHost, HostOptions, Action?)"/>.</summary>
public static class HostExitCode
{
    public const int Ok = 0;
    /// <summary>A script step failed (missing element, failed expectation ...).</summary>
    public const int ScriptFailed = 1;
    /// <summary>The script file could not be read or parsed.</summary>
    public const int BadScript = 2;
    /// <summary>The host or the loop itself failed.</summary>
    public const int HostFailed = 3;
}

/// <summary>
/// Runs frames on a host: input, the optional script, <see cref="App.Tick"/>, drawing. Headless runs (or
/// --fixed-dt) advance a fixed frame time and keep pace with real time; a window uses the real frame time and waits
/// so that it does not exceed <see cref="App.TargetFrameRate"/>. With --fast there is no pacing: after each frame the
/// loop waits until every HTTP request in flight has its reply (or its real time-out), so a request always ends
/// on the frame after the one that sent it and a script with a seed gives the same frames at any machine speed. The loop ends after --frames N, at the end of the script,
/// when the game asks to quit or when the window is closed.
/// </summary>
public static class HostLoop
{
    /// <summary>Longest frame time fed to the game after a stall (seconds).</summary>
    public const float MaxFrameTime = 0.25f;

    /// <summary>Frames run by the last <see cref="Run(IPlatformHost, HostOptions, Action?)"/>.</summary>
    [field: OutlivesReset("figures of the last run, read after it ends")]
    public static int FramesRun { get; private set; }

    /// <summary>The script player of the last run (its <see cref="ScriptPlayer.FailureMessage"/> tells why it failed).</summary>
    [field: OutlivesReset("figures of the last run, read after it ends")]
    public static ScriptPlayer? LastScript { get; private set; }

    public static int Run(IPlatformHost host, HostOptions options) => Run(host, options, null);

    /// <summary>Runs the loop; <paramref name="started"/> runs once after the host has started and before the first
    /// frame (build or load the first scene there).</summary>
    public static int Run(IPlatformHost host, HostOptions options, Action? started)
    {
        FramesRun = 0;
        LastScript = null;
        Script? script = null;
        if (!string.IsNullOrEmpty(options.ScriptPath))
        {
            if (!Script.TryLoad(options.ScriptPath, out script, out var error))
            {
                Log.Error(error);
                return HostExitCode.BadScript;
            }
        }
        if (options.Seed.HasValue) Services.Random = new GameRandom(options.Seed.Value);
        if ((options.Headless || host.IsHeadless || (script?.UsesClock ?? false)) && Services.Clock is not ManualClock)
        {
            // scripts and headless runs need a clock they can set; it follows the frames' time between steps
            Services.Clock = new ManualClock(DateTime.Now) { FollowGameTime = true };
        }
        if (Services.Clock is ManualClock mc) App.AddSystem(mc);

        var player = script != null ? new ScriptPlayer(script, host) : null;
        if (player != null && options.ScriptOutput != null) player.Output = options.ScriptOutput;
        LastScript = player;
        var exit = HostExitCode.Ok;
        // SIGTERM, SIGINT (Ctrl+C) and SIGHUP end the loop after the current frame, in every scene, whatever else in
        // the process (the embedded servers' host) also listens to them
        using var signals = StopSignals.Listen();
        try
        {
            host.Start(options);
            started?.Invoke();
            var fixedDt = options.EffectiveFixedDt;
            if (host.IsHeadless && fixedDt <= 0) fixedDt = HostOptions.DefaultHeadlessDt;
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            while (true)
            {
                if (options.Frames > 0 && FramesRun >= options.Frames) break;
                if (App.QuitRequested || StopSignals.Received || host.CloseRequested)
                {
                    Log.Info(host.CloseRequested && !App.QuitRequested ? "window closed: the run ends" : "quit requested: the run ends");
                    break;
                }
                var frameStart = clock.Elapsed.TotalSeconds;
                host.BeginFrame();
                if (player != null)
                {
                    var state = player.BeforeFrame();
                    if (state == ScriptState.Failed) { exit = HostExitCode.ScriptFailed; break; }
                    if (state == ScriptState.Finished) break;
                }
                float dt;
                if (fixedDt > 0) dt = fixedDt;
                else
                {
                    var now = clock.Elapsed.TotalSeconds;
                    dt = (float)Math.Min(MaxFrameTime, Math.Max(0, now - last));
                    last = now;
                }
                App.Tick(dt);
                host.EndFrame();
                if (FramesRun == 0) LogFirstFrame(host);
                player?.AfterFrame();
                FramesRun++;
                // a headless run keeps pace with real time too (its servers answer in real time); a fast one instead
                // waits after the frame for every request in flight, so that replies arrive on the next frame
                if (options.Fast) WaitForReplies();
                else WaitForFrameRate(clock, frameStart, host.IsHeadless ? fixedDt : 0);
            }
            if (!string.IsNullOrEmpty(options.ScreenshotPath)) Screenshot(host, options.ScreenshotPath);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{host.Name} host loop");
            exit = HostExitCode.HostFailed;
        }
        return exit;
    }

    /// <summary>Time from the start of the process to the end of the first frame (milliseconds) of the last run.</summary>
    [field: OutlivesReset("figures of the last run, read after it ends")]
    public static double FirstFrameMs { get; private set; }

    private static void LogFirstFrame(IPlatformHost host)
    {
        using var self = Process.GetCurrentProcess();
        FirstFrameMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info($"first frame {(host.IsHeadless ? "run" : "drawn")} {FirstFrameMs:F0} ms after the program started");
    }

    /// <summary>Takes a screenshot on a window host; the headless host logs and skips.</summary>
    internal static void Screenshot(IPlatformHost host, string path)
    {
        if (host.IsHeadless) { Log.Info($"screenshot skipped (headless): {path}"); return; }
        if (host.TakeScreenshot(path)) Log.Info($"screenshot saved: {path}");
        else Log.Error($"screenshot failed: {path}");
    }

    /// <summary>Longest wait for the replies in flight after a fast frame: the longest request time-out and a margin.</summary>
    public static readonly TimeSpan MaxReplyWait = TimeSpan.FromSeconds(3600 + 5);

    private static void WaitForReplies()
    {
        if (HttpService.InFlight == 0) return;
        // in slices, so that a stop signal still ends the run within a frame or so
        var deadline = DateTime.UtcNow + MaxReplyWait;
        while (!HttpService.WaitForIdle(TimeSpan.FromMilliseconds(50)))
        {
            if (App.QuitRequested) return;
            if (DateTime.UtcNow < deadline) continue;
            Log.Warning("fast run: requests still in flight after their time-out");
            return;
        }
    }

    private static void WaitForFrameRate(Stopwatch clock, double frameStart, float fixedDt)
    {
        // a fixed frame time is paced at its own rate; a window at the frame-rate target
        double target;
        if (fixedDt > 0) target = fixedDt;
        else
        {
            var fps = App.TargetFrameRate;
            if (fps <= 0) return;
            target = 1.0 / fps;
        }
        while (true)
        {
            var left = target - (clock.Elapsed.TotalSeconds - frameStart);
            if (left <= 0) return;
            if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
            else Thread.SpinWait(50);
        }
    }
}

/// <summary>
/// The stop signals of the operating system (SIGTERM, SIGINT, SIGHUP), turned into <see cref="App.Quit"/>. A
/// program that runs several loops one after the other (the autoplayer's days) listens for its whole life, so a
/// signal between two loops is not lost, and checks <see cref="Received"/> before starting the next one. Nested
/// <see cref="Listen"/> calls share one registration.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private static readonly object Gate = new();
    [OutlivesReset("the process's signal handlers")]
    private static readonly List<PosixSignalRegistration> Registrations = new();
    [OutlivesReset("the process's signal handlers")]
    private static int s_listeners;
    [OutlivesReset("a stop signal ends the process's run, whatever was reset")]
    private static volatile bool s_received;
    [OutlivesReset("the process's signal handlers")]
    private static int s_handled;
    private bool _disposed;

    /// <summary>True once a stop signal came: the process is ending.</summary>
    public static bool Received => s_received;

    public static StopSignals Listen()
    {
        lock (Gate)
        {
            if (s_listeners++ == 0)
            {
                foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
                {
                    try { Registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
                    catch (Exception e) when (e is PlatformNotSupportedException or IOException) { Log.Warning($"{signal} not handled: {e.Message}"); }
                }
            }
        }
        return new StopSignals();
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // the first one ends the run after this frame (the process then exits normally); a repeated one while the
        // run is still ending gets the system's default action
        if (Interlocked.Exchange(ref s_handled, 1) == 1) return;
        context.Cancel = true;
        Log.Info($"{context.Signal}: stopping after this frame"); // before the loop can see it and close the log
        s_received = true;
        App.Quit();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (Gate)
        {
            if (--s_listeners > 0) return;
            foreach (var r in Registrations) r.Dispose();
            Registrations.Clear();
        }
    }
}
