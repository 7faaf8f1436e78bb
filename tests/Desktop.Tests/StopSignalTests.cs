/*
 * Starts MergeLane.dll through dotnet in a fresh temporary folder, sends it a signal with libc's
 * kill and checks how it ends. Both tests follow one order: start the child, drain its output,
 * wait for proof that it got far enough, signal, wait for the exit, then read what it left on
 * disk. The scripted test learns the moment from a marker line in standard output, the autoplay
 * test from polling game.log. The data folder is deleted in the finally block, so log and record
 * must be read before that.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using MergeLane.Engine;
using MergeLane.Game;

namespace MergeLane.Desktop.Tests;

/// <summary>
/// The program as a child process (headless, embedded servers): a stop signal in the start scene, in the main scene
/// and with a pop-up open ends it with exit code 0, and the player record it saved is kept.
/// </summary>
public class StopSignalTests
{
    /// <summary>
    /// The Linux numbers, handed to kill as they are.
    /// </summary>
    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    /// <summary>
    /// Returns 0 when the signal was sent and -1 on failure, so the tests assert 0 before they wait
    /// for an exit.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    // a fresh player walks the tutorial (its heroes are merged into one), then buys a hero
    private const string Tutorial = """
        wait for StartBtn 10
        wait frames 10
        click StartBtn
        """ + "\n" + TestScripts.Tutorial + "\nwait for ui_withdraw 5";

    private const string ClosePopupAndBuy = TestScripts.CloseWithdrawalAndBuy + "\nwait seconds 0.5";

    public static TheoryData<string, int> Cases => new()
    {
        { "start", SIGTERM },
        { "start", SIGINT },
        { "main", SIGTERM },
        { "main", SIGINT },
        { "main", SIGHUP },
        { "popup", SIGTERM },
        { "popup", SIGINT },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASignalEndsTheRunWithCodeZeroAndTheRecordKept(string scene, int signal)
    {
        // Fails on other systems instead of passing unseen.
        Assert.True(OperatingSystem.IsLinux(), "signals are sent with kill(2)");
        var dir = Directory.CreateTempSubdirectory("mergelane-signal-").FullName;
        try
        {
            // "popup" stops once ui_withdraw is up and leaves it open; "main" goes on to close it
            // and buy a hero; "start" never clicks StartBtn.
            var steps = scene switch
            {
                "start" => "wait for StartBtn 10\nwait frames 10\n",
                "popup" => Tutorial + "\n",
                _ => Tutorial + "\n" + ClosePopupAndBuy + "\n",
            };
            // then a line the test waits for ("setting ReadyMark (not set)"), then frames until the signal comes
            var script = Path.Combine(dir, "run.script");
            // The dump prints the marker only after the steps before it have run, and the huge
            // frame count keeps the child alive until the signal, so an exit can't come from the
            // script running out.
            File.WriteAllText(script, steps + "dump settings ReadyMark\nwait frames 2000000000\n");
            var dll = Path.Combine(AppContext.BaseDirectory, "MergeLane.dll");
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { dll, "--headless", "--fast", "--data-dir", Path.Combine(dir, "data"), "--script", script, "--seed", "3", "--host-always-succeed" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var ready = new ManualResetEventSlim();
            var output = new System.Text.StringBuilder();
            // Called on another thread than the test's, hence the lock around the shared
            // StringBuilder. A null Data marks the end of the stream.
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (output) output.AppendLine(e.Data);
                if (e.Data.StartsWith("setting ReadyMark", StringComparison.Ordinal)) ready.Set();
            };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var reached = ready.Wait(TimeSpan.FromSeconds(120)) || p.HasExited;
            // A child that has exited is a failure even if the marker was seen, as there is no
            // process left to signal.
            if (!reached || p.HasExited)
            {
                // true ends the child's own child processes too, which could otherwise hold files
                // in the folder to be deleted.
                if (!p.HasExited) p.Kill(true);
                Assert.Fail($"the run did not reach the {scene} scene:\n{Log(dir, output)}");
            }
            Assert.Equal(0, kill(p.Id, signal));
            var sent = Stopwatch.StartNew();
            if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                p.Kill(true);
                Assert.Fail($"still running a minute after signal {signal}:\n{Log(dir, output)}");
            }
            // The overload with a timeout may return before the output handlers have seen the last
            // lines; this one waits for the end of both streams, so the message below is complete.
            p.WaitForExit();
            // A process that a signal kills outright is reported as 128 plus the signal number,
            // such as 143 for SIGTERM, so 0 means the program handled the signal and left by
            // itself.
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode} after signal {signal} ({sent.Elapsed.TotalSeconds:0.0} s):\n{Log(dir, output)}");
            var log = File.ReadAllText(Path.Combine(dir, "data", "logs", "game.log"));
            Assert.Contains(": stopping after this frame", log);
            // The start scene was left before the tutorial, so no hero is expected in its record.
            if (scene != "start")
            {
                var heroes = StoredHeroes(Path.Combine(dir, "data"));
                Assert.True(heroes > 0, "the stored record holds no hero");
            }
        }
        finally
        {
            // A folder that can't be removed must not replace the test's own result with a
            // clean-up error.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void ASignalEndsAnAutoplayRunOfManyDays()
    {
        Assert.True(OperatingSystem.IsLinux(), "signals are sent with kill(2)");
        var dir = Directory.CreateTempSubdirectory("mergelane-signal-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MergeLane.dll"), "--headless", "--fast", "--data-dir", data,
                         "--autoplay", "60d", "--autoplay-session", "2", "--autoplay-report", Path.Combine(dir, "report") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // The lines are dropped, but they must be read: a full pipe would block the child.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var logFile = Path.Combine(data, "logs", "game.log");
            var output = new System.Text.StringBuilder();
            var started = Stopwatch.StartNew();
            // Looks every 100 ms for up to 120 s. The log may not exist at first; ReadShared then
            // gives an empty string and the loop goes on.
            while (!p.HasExited && started.Elapsed < TimeSpan.FromSeconds(120) && !ReadShared(logFile).Contains("autoplay day 1:", StringComparison.Ordinal))
                Thread.Sleep(100);
            // The loop ends on an exit, a timeout or the wanted line, so the cause is checked
            // again here.
            if (p.HasExited || !ReadShared(logFile).Contains("autoplay day 1:", StringComparison.Ordinal))
            {
                if (!p.HasExited) p.Kill(true);
                Assert.Fail("the autoplay run did not finish its first day:\n" + Log(dir, output));
            }
            Assert.Equal(0, kill(p.Id, SIGTERM));
            if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                p.Kill(true);
                Assert.Fail("the autoplay run went on after SIGTERM:\n" + Log(dir, output));
            }
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            Assert.Contains("autoplay: stopped on day", ReadShared(logFile));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Reads a log the child still has open: the share flags allow its writing and deleting
    /// meanwhile. A missing file or folder is an IOException too and reads as empty.
    /// </summary>
    private static string ReadShared(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    /// <summary>
    /// Builds the failure text from the last 30 log lines and the last 20 of output. It takes the
    /// same lock as the handlers, which may still be appending.
    /// </summary>
    private static string Log(string dir, System.Text.StringBuilder output)
    {
        var file = Path.Combine(dir, "data", "logs", "game.log");
        var log = File.Exists(file) ? string.Join("\n", File.ReadAllLines(file).TakeLast(30)) : "(no game.log)";
        lock (output) return log + "\n--- output ---\n" + string.Join("\n", output.ToString().Split('\n').TakeLast(20));
    }

    /// <summary>Heroes in the player record stored in a data folder, read with the game's own cipher.</summary>
    private static int StoredHeroes(string dataDir)
    {
        var text = new FileSettings(dataDir).GetString("Player_vexol");
        Assert.False(string.IsNullOrEmpty(text), "no stored player record");
        var json = new Cryption(PlayerSettings.Current.SaveKey).ConductDecrypt(text);
        var record = GameJson.Read<PlayerData>(json)!;
        // Counts just the entries of type Item with a level above 0; other entries in ItemDatas
        // don't prove that a hero was kept.
        return record.ItemDatas.Count(c => c.itemData.ItemType == (int)ItemType.Item && c.itemData.Level > 0);
    }
}
