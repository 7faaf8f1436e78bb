/*
 * Times App.Tick on a synthetic scene and compares the median time and the mean allocation with
 * fixed goals. Build creates the objects and hangs tickers, timers and looping tweens on them.
 * Main warms the scene up, measures it at rest, then measures the same scene again with a moving
 * pointer, for information only. The engine state is shared by the whole process, so the second
 * run continues from where the first one stopped. The exit code is 0 when both goals are met,
 * otherwise 1.
 */
using System.Diagnostics;
using System.Numerics;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.EngineBench;

/// <summary>A behaviour with a cheap per-frame update (a counter a view would refresh).</summary>
public sealed class Ticker : Behaviour
{
    public int Frames;
    protected override void Update() { Frames++; }
}

/// <summary>Holds a repeating timer, like a view's countdown.</summary>
public sealed class TimerHost : Behaviour
{
    public int Fired;
    public float Interval = 0.5f;
    /// <summary>
    /// Interval is handed over here, so it must be set before Start runs; Build does that directly
    /// after adding the component.
    /// </summary>
    protected override void Start() => Repeat(Interval, Interval, OnTimer);
    private void OnTimer() => Fired++;
}

/// <summary>
/// Frame cost of the engine loop: a scene of 600 active objects with 30 running tweens and 50 timers.
/// Goals: median App.Tick at most 0.15 ms, at most 256 bytes allocated per frame in steady state.
/// </summary>
public static class Program
{
    /// <summary>
    /// Objects includes the canvas and the 20 panels, which leaves 579 items.
    /// </summary>
    private const int Objects = 600, TweenCount = 30, TimerCount = 50;
    private const double GoalMs = 0.15, GoalBytes = 256;

    public static int Main(string[] args)
    {
        // A missing or unreadable first argument means 5000 frames. The value must be at least 1,
        // since the median is read by index.
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 5000;
        Log.ConsoleLevel = LogLevel.Warning;
        App.Reset();
        var count = Build();
        Console.WriteLine($"scene: {count} objects, {App.BehaviourCount} behaviours, {Tweens.RunningCount} tweens, {TimerCount} timers");

        const float dt = 1f / 60f;
        for (var i = 0; i < 600; i++) App.Tick(dt); // warm up: Start, JIT, tiering
        // The second collection frees what finalizers still held after the first, so garbage from
        // the set-up does not burden the measured frames.
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();

        var times = new double[frames];
        var sw = new Stopwatch();
        var gen0 = GC.CollectionCount(0);
        // One reading before and one after the whole loop give a mean: a single burst of 50000
        // bytes in 5000 frames shows up as 10 bytes per frame. The array and the stopwatch already
        // exist at this point and are not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            App.Tick(dt);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        var median = times[frames / 2];
        var p95 = times[(int)(frames * 0.95)];
        var perFrame = allocated / (double)frames;
        Console.WriteLine($"frames: {frames}");
        Console.WriteLine($"App.Tick median: {median:0.0000} ms (goal <= {GoalMs} ms)");
        Console.WriteLine($"App.Tick p95:    {p95:0.0000} ms");
        Console.WriteLine($"allocated:       {perFrame:0.0} bytes/frame (goal <= {GoalBytes})");
        Console.WriteLine($"gen0 collections during the run: {GC.CollectionCount(0) - gen0}");
        Console.WriteLine($"running tweens at the end: {Tweens.RunningCount}");
        // the same scene while the pointer is held and moving (a raycast every frame)
        var dragTimes = new double[Math.Min(frames, 2000)];
        var dragBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < dragTimes.Length; i++)
        {
            // The pointer moves one unit per frame on each axis, x from -300 to 299 and y from 600
            // down to -599, then starts over. It is down for 300 frames and up for the next 300,
            // so presses and releases occur too.
            Input.SetPointer(new Vector2(-300 + i % 600, 600 - i % 1200), (i / 300) % 2 == 0);
            sw.Restart();
            App.Tick(dt);
            sw.Stop();
            dragTimes[i] = sw.Elapsed.TotalMilliseconds;
        }
        var dragBytes = (GC.GetAllocatedBytesForCurrentThread() - dragBefore) / (double)dragTimes.Length;
        Array.Sort(dragTimes);
        Console.WriteLine($"with the pointer held and moving: median {dragTimes[dragTimes.Length / 2]:0.0000} ms, {dragBytes:0.0} bytes/frame (not a goal)");
        // Only the first run decides; the pointer figures are left out.
        var ok = median <= GoalMs && perFrame <= GoalBytes;
        Console.WriteLine(ok ? "RESULT: PASS" : "RESULT: FAIL");
        return ok ? 0 : 1;
    }

    /// <summary>A canvas with panels of rows: images, texts, buttons; some tickers, timers and tweens.</summary>
    private static int Build()
    {
        var made = 0;
        var canvas = new GameObject("Canvas");
        canvas.Transform.SizeDelta = new Vector2(720, 1280);
        made++;
        // The fixed seed puts the items at the same places in each run, which keeps results
        // comparable.
        var rnd = new GameRandom(3);
        var panels = new List<Transform>();
        for (var p = 0; p < 20; p++)
        {
            var panel = new GameObject("Panel" + p, canvas.Transform);
            panel.Transform.SizeDelta = new Vector2(700, 60);
            // Panels 60 high at steps of 62 leave gaps of 2 and run from y 600 down to -578.
            panel.Transform.AnchoredPosition = new Vector2(0, 600 - p * 62);
            panel.AddComponent<Image>();
            panels.Add(panel.Transform);
            made++;
        }
        var leaves = new List<Transform>();
        var tickers = 0;
        // The running number picks both the panel and the kind of item. It starts at 21 here, so
        // 145 items reach the default case and the first 100 of them get a ticker.
        while (made < Objects)
        {
            var parent = panels[made % panels.Count];
            var go = new GameObject("Item" + made, parent);
            go.Transform.SizeDelta = new Vector2(30, 30);
            go.Transform.AnchoredPosition = new Vector2(rnd.Range(-330, 330), 0);
            switch (made % 4)
            {
                case 0: go.AddComponent<Image>(); break;
                case 1: go.AddComponent<Text>().Value = "123"; break;
                case 2: go.AddComponent<Image>(); go.AddComponent<Button>(); break;
                default:
                    go.AddComponent<Image>();
                    if (tickers < 100) { go.AddComponent<Ticker>(); tickers++; }
                    break;
            }
            leaves.Add(go.Transform);
            made++;
        }
        // Steps of 7 reach at most index 343, so no leaf carries two timers. The intervals cycle
        // from 0.25 to 1.25 s, which spreads the firing over different frames.
        for (var i = 0; i < TimerCount; i++)
            leaves[i * 7 % leaves.Count].GameObject.AddComponent<TimerHost>().Interval = 0.25f + i % 5 * 0.25f;
        // The highest index is 382, so each tween has a leaf of its own. Endless loops keep the
        // load the same to the last frame.
        for (var i = 0; i < TweenCount; i++)
        {
            var t = leaves[(i * 13 + 5) % leaves.Count];
            switch (i % 3)
            {
                case 0: Tweens.MoveAnchored(t, t.AnchoredPosition + new Vector2(0, 20), 0.8f).SetLoops(-1, true).SetEase(Ease.InOutSine); break;
                case 1: Tweens.Scale(t, 1.2f, 0.6f).SetLoops(-1, true); break;
                default: Tweens.Move(t, t.Position + new Vector3(15, 0, 0), 1.1f).SetLoops(-1, true).SetEase(Ease.OutQuad); break;
            }
        }
        return made;
    }
}
