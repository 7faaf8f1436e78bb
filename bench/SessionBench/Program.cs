using System.Diagnostics;
using System.Globalization;
using MergeLane.Engine;

// A whole --headless --fast session in this process, as the program runs it: a fresh data folder, the embedded
// servers, and the autoplayer (--autoplay 1d) pressing start, passing the start-up requests, walking the tutorial
// and playing (buying, merging, selling, collecting rewards and videos) until 30 minutes of game time (108 000
// frames of 1/60 s) have passed. Prints the speed-up over real time (goal: at least 100 times) and
// the memory at every tenth of the run (goal: flat, the managed heap after a collection at the end within 10 % or
// 4 MB of the one at a fifth of the run).
// Usage: SessionBench [--frames N] [--keep]   (N in whole minutes of 3600 frames; --keep leaves the data folder)

var inv = CultureInfo.InvariantCulture;
var frames = 108_000;
var keep = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], inv);
    else if (args[i] == "--keep") keep = true;
}
var dir = Path.Combine(Path.GetTempPath(), "mergelane-sessionbench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(dir);
Log.ConsoleLevel = LogLevel.Error;

// memory at every tenth of the run, sampled beside the frame loop (the managed heap after a full collection)
var marks = new List<(int frame, double seconds, long heap, long workingSet)>();
var stop = false;
var total = Stopwatch.StartNew();
var sampler = new Thread(() =>
{
    var next = frames / 10;
    while (!Volatile.Read(ref stop))
    {
        var f = HostLoop.FramesRun;
        if (f >= next)
        {
            GC.Collect();
            lock (marks) marks.Add((f, total.Elapsed.TotalSeconds, GC.GetTotalMemory(false), Environment.WorkingSet));
            next += frames / 10;
        }
        Thread.Sleep(5);
    }
});
sampler.IsBackground = true;
sampler.Start();
var minutes = Math.Max(1, frames / 3600);
frames = minutes * 3600;
var args2 = new[] { "--headless", "--fast", "--seed", "1", "--data-dir", Path.Combine(dir, "data"), "--autoplay", "1d",
    "--autoplay-session", minutes.ToString(inv), "--autoplay-report", Path.Combine(dir, "report"), "--host-always-succeed" };
var code = MergeLane.Desktop.Program.Main(args2);
var wall = total.Elapsed.TotalSeconds;
Volatile.Write(ref stop, true);
sampler.Join();
GC.Collect();
var endHeap = GC.GetTotalMemory(false);

var gameSeconds = HostLoop.FramesRun / 60.0;
var speed = gameSeconds / wall;
var log = File.ReadAllText(Path.Combine(dir, "data", "logs", "game.log"));
var timeouts = CountOf(log, "Request timeout") + CountOf(log, "id:1000");
// the last row of the day (the first is where the player started)
var played = System.Text.RegularExpressions.Regex.Matches(log, @"autoplay: day 1, [^\n]*").LastOrDefault()?.Value ?? "";
Console.WriteLine($"session: exit {code}, {HostLoop.FramesRun} frames = {gameSeconds / 60:F1} min of game time in {wall:F2} s wall (program start included)");
Console.WriteLine($"  speed-up over real time: {speed:F0}x (goal >= 100x: {(speed >= 100 ? "met" : "NOT met")})");
Console.WriteLine($"  requests timed out: {timeouts}");
Console.WriteLine($"  {(played.Length > 0 ? played : "the autoplayer wrote no row: the main page was not reached")}");
Console.WriteLine("  memory (managed heap after a collection / working set):");
foreach (var m in marks)
    Console.WriteLine($"    frame {m.frame,7}  {m.seconds,6:F2} s  heap {m.heap / 1048576.0,6:F1} MB  working set {m.workingSet / 1048576.0,6:F1} MB");
var ok = code == 0 && speed >= 100 && timeouts == 0 && played.Length > 0;
if (marks.Count >= 2)
{
    var early = marks[Math.Min(1, marks.Count - 1)];
    var growth = endHeap - early.heap;
    var flat = growth <= Math.Max(4L << 20, early.heap / 10);
    Console.WriteLine($"  heap from frame {early.frame} to the end: {growth / 1048576.0:+0.0;-0.0} MB (goal flat: {(flat ? "met" : "NOT met")})");
    ok &= flat;
}
if (keep) Console.WriteLine($"data folder kept: {dir}");
else try { Directory.Delete(dir, true); } catch (IOException) { }
Console.WriteLine(ok ? "all goals met" : "some goals NOT met");
return ok ? 0 : 1;

static int CountOf(string text, string part)
{
    var n = 0;
    for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
    return n;
}
