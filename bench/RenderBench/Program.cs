/*
 * Opens a window host and uses it to compare the engine's battle screen with a plain raylib loop,
 * to save screenshots of test scenes, or to run the showcase interactively. Main parses the
 * options and hands over to Bench, Shots or Loop; the first two share one host and step it with a
 * fixed time per frame. Bench lets BareLoop draw as many quads as the engine's frame had,
 * alternates between the two, and prints the ratio of their median times. BareLoop uses the window
 * and atlas that the host has set up, so it can only be created afterwards.
 */
using System.Numerics;
using System.Diagnostics;
using MergeLane.Bench;
using MergeLane.Engine;
using MergeLane.Engine.Raylib;
using MergeLane.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MergeLane.RenderBench;

/// <summary>
/// Render benchmark and screenshot tool for the window host.
///   RenderBench [--data DIR] bench [--frames N] [--shot FILE]   battle screen vs a bare raylib loop
///   RenderBench [--data DIR] [--size WxH] shots DIR             screenshots of the test scenes
///   RenderBench loop [host options: --script FILE --frames N --screenshot FILE ...]   the showcase through HostLoop
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var data = Repo.DataOrLocal;
        // Handled before the option loop because the remaining arguments belong to HostOptions.
        // The mode is recognized only as the first argument.
        if (args.Length > 0 && args[0] == "loop") return Loop(data, args[1..]);
        var mode = "bench";
        var frames = 600;
        string? shot = null, shotDir = null;
        int width = 0, height = 0;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data": data = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i]); break;
                case "--shot": shot = args[++i]; break;
                case "--size":
                {
                    // Expects a lower-case x between the numbers: 720x1280 gives width 720 and
                    // height 1280. Without this option both stay 0 in the host options.
                    var wh = args[++i].Split('x');
                    width = int.Parse(wh[0]); height = int.Parse(wh[1]);
                    break;
                }
                case "bench": mode = "bench"; break;
                // The next argument is taken as the folder whatever it is, so other options go
                // before "shots" or after the folder name.
                case "shots": mode = "shots"; if (i + 1 < args.Length) shotDir = args[++i]; break;
                default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
            }
        }
        // A fixed seed gives the scenes the same random numbers in each run, which keeps
        // screenshots and quad counts comparable.
        Services.Random = new GameRandom(1);
        using var host = new RaylibHost(data, new RaylibHostOptions { Title = "MergeLane render bench", Audio = mode != "bench", Width = width, Height = height });
        host.Start(new HostOptions());
        App.TargetFrameRate = 0;
        return mode == "shots" ? Shots(host, shotDir ?? "shots") : Bench(host, frames, shot);
    }

    /// <summary>The showcase through <see cref="HostLoop"/> with the host options of the command line (--script, --frames, --screenshot ...).</summary>
    private static int Loop(string data, string[] args)
    {
        var options = HostOptions.Parse(args, out var extra);
        // Leftover arguments end the run before a window is opened.
        if (extra.Count > 0) { Console.Error.WriteLine($"unknown arguments: {string.Join(' ', extra)}"); return 2; }
        using var host = new RaylibHost(data);
        SceneManager.Register("showcase", Scenes.Showcase);
        return HostLoop.Run(host, options, () =>
        {
            SceneManager.LoadSceneNow("showcase");
            // The objects are looked up by the names the showcase scene gives them; after a
            // renaming there, this fails with a null reference.
            var title = GameObject.Find("Canvas/Panel/Title/Text")!.GetComponent<Text>()!;
            var green = GameObject.Find("Green")!;
            green.AddComponent<Button>().OnClick.AddListener(() => title.Value = "Clicked 已点击");
            // a text field for keyboard checks
            var box = Scenes.Img("NameInput", GameObject.Find("Canvas")!.Transform, "ui_panel_item", 0, -225, 400, 64);
            box.Type = ImageType.Sliced;
            // The text and the placeholder are children of the box with the same position and
            // size, so one appears where the other would.
            var field = box.GameObject.AddComponent<InputField>();
            field.TextComponent = Scenes.Label("Text", box.Transform, "", 30, 0, 0, 370, 56, new MergeLane.Engine.Color(0.2f, 0.1f, 0, 1), null, TextAnchor.MiddleLeft);
            field.Placeholder = Scenes.Label("Placeholder", box.Transform, "type here…", 30, 0, 0, 370, 56, new MergeLane.Engine.Color(0.5f, 0.4f, 0.3f, 1), null, TextAnchor.MiddleLeft);
            App.AddSystem(new PointerLog());
            field.OnEndEdit.AddListener(v => Log.Info($"input ended: \"{v}\""));
        });
    }

    /// <summary>
    /// BeginFrame and EndFrame must enclose each tick. The step is fixed, so 30 frames are half a
    /// second of game time however long they take.
    /// </summary>
    private static void RunFrames(RaylibHost host, int n)
    {
        for (var i = 0; i < n; i++) { host.BeginFrame(); App.Tick(1f / 60f); host.EndFrame(); }
    }

    private static int Shots(RaylibHost host, string dir)
    {
        Directory.CreateDirectory(dir);
        var ok = true;
        SceneManager.Register("showcase", Scenes.Showcase);
        SceneManager.Register("battle", () => Scenes.Battle());
        foreach (var scene in new[] { "showcase", "battle" })
        {
            SceneManager.LoadSceneNow(scene);
            // Lets the scene run a little before the picture is taken; the figures printed below
            // are those of the host after these frames.
            RunFrames(host, 30);
            var path = Path.Combine(dir, scene + ".png");
            var saved = host.TakeScreenshot(path);
            Console.WriteLine($"{scene}: {(saved ? "saved " + path : "FAILED")} quads={host.QuadCount} textureSwitches={host.TextureSwitches} drawCalls={host.DrawCalls}");
            // One failed picture does not stop the next scene, but it makes the exit code 1.
            ok &= saved;
        }
        return ok ? 0 : 1;
    }

    private static int Bench(RaylibHost host, int frames, string? shot)
    {
        SceneManager.Register("battle", () => Scenes.Battle());
        SceneManager.LoadSceneNow("battle");
        RunFrames(host, 120); // warm up: JIT, text layouts, font
        // Taken after the warm-up, this number sets how many sprites the bare loop draws, so both
        // sides handle equally many quads.
        var quads = host.QuadCount;
        var switches = host.TextureSwitches;
        Console.WriteLine($"battle screen: {App.BehaviourCount} behaviours, {host.DrawList.Count} commands, {quads} quads, " +
                          $"{host.DrawCalls} draw calls, {switches} texture switches per frame");
        if (shot != null) Console.WriteLine(host.TakeScreenshot(shot) ? $"screenshot {shot}" : "screenshot failed");

        {
            // where the draw-list time goes: the scene walk alone and with the texture grouping
            var probe = new MergeLane.Engine.Rendering.DrawList();
            // Uses a draw list of its own, so the host's list keeps its settings. Each variant
            // builds 200 times untimed, then the total of 2000 builds is divided by 2000.
            foreach (var batching in new[] { false, true })
            {
                probe.Batching = batching;
                for (var i = 0; i < 200; i++) probe.Build();
                var t = Stopwatch.StartNew();
                for (var i = 0; i < 2000; i++) probe.Build();
                Console.WriteLine($"  draw-list build {(batching ? "with" : "without")} texture grouping: {t.Elapsed.TotalMilliseconds / 2000:0.000} ms");
            }
        }
        var bare = new BareLoop(Assets.GetAtlas("role")!, quads);
        // Warms up the bare loop too, before anything is timed.
        bare.Run(60);
        var engineTimes = new List<double>();
        var bareTimes = new List<double>();
        var presentE = 0.0; var presentB = 0.0;
        double tickSum = 0, buildSum = 0, drawSum = 0, vertSum = 0, bareIssueSum = 0;
        var sw = new Stopwatch();
        var rounds = 6;
        // Each round runs this many frames on either side: 600 frames give 100 per round. Small
        // requests are raised to 10 per round, and a remainder of the division is dropped.
        var per = Math.Max(10, frames / rounds);
        long gcBefore = GC.CollectionCount(0);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        // Alternating in rounds spreads slow changes of the machine, such as its clock speed, over
        // both sides instead of letting them hit one.
        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < per; i++)
            {
                host.BeginFrame();
                sw.Restart();
                App.Tick(1f / 60f);
                var tick = sw.Elapsed.TotalMilliseconds;
                host.EndFrame();
                // The sum leaves out the buffer swap, which may wait for the display and would
                // hide the CPU cost; it is collected separately in presentE.
                engineTimes.Add(tick + host.LastBuildMs + host.LastDrawMs);
                // Vertex time is a part of the draw time, so it is not added to the frame above
                // and is subtracted from drawSum in the printout.
                tickSum += tick; buildSum += host.LastBuildMs; drawSum += host.LastDrawMs; vertSum += host.LastVertexMs;
                presentE += host.LastPresentMs;
            }
            for (var i = 0; i < per; i++)
            {
                // The returned time already includes issue; the difference of the two is the batch
                // flush.
                bareTimes.Add(bare.Frame(out var present, out var issue));
                bareIssueSum += issue;
                presentB += present;
            }
        }
        var alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var gcs = GC.CollectionCount(0) - gcBefore;
        double Mean(List<double> l) => l.Average();
        // Median sorts a copy, so both lists remain as they were for the means that follow.
        var me = Timing.Median(engineTimes); var mb = Timing.Median(bareTimes);
        Console.WriteLine($"frames measured: {engineTimes.Count} engine + {bareTimes.Count} bare, interleaved in {rounds} rounds");
        Console.WriteLine($"engine frame (App.Tick + draw list + raylib draw, CPU): median {me:0.000} ms, mean {Mean(engineTimes):0.000} ms");
        Console.WriteLine($"bare raylib loop ({quads} DrawTexturePro from one atlas + flush): median {mb:0.000} ms, mean {Mean(bareTimes):0.000} ms");
        var n = engineTimes.Count;
        Console.WriteLine($"  engine phases (mean): App.Tick {tickSum / n:0.000} ms, draw-list build {buildSum / n:0.000} ms, vertices {vertSum / n:0.000} ms, upload + draw calls {(drawSum - vertSum) / n:0.000} ms");
        Console.WriteLine($"  bare phases (mean): DrawTexturePro calls {bareIssueSum / bareTimes.Count:0.000} ms, batch flush {(Mean(bareTimes) - bareIssueSum / bareTimes.Count):0.000} ms");
        // Compares only the work done before data goes to the driver: tick, draw list and vertices
        // on one side, the DrawTexturePro calls on the other.
        var managed = (tickSum + buildSum + vertSum) / n; var bareCalls = bareIssueSum / bareTimes.Count;
        Console.WriteLine($"  leaving out the GL driver's work in both (upload + draw calls vs batch flush): engine {managed:0.000} ms, bare {bareCalls:0.000} ms, ratio {managed / bareCalls:0.00}");
        Console.WriteLine($"ratio engine/bare: {me / mb:0.00} (goal <= 1.30)");
        Console.WriteLine($"texture switches per frame: {host.TextureSwitches}, draw calls: {host.DrawCalls}");
        Console.WriteLine($"buffer swap (not counted): engine {presentE / engineTimes.Count:0.000} ms, bare {presentB / bareTimes.Count:0.000} ms per frame");
        Console.WriteLine($"managed allocation while measuring: {alloc / Math.Max(1, engineTimes.Count)} bytes per frame, gen0 collections {gcs}");
        // The ratio is only printed; missing its goal does not change the exit code.
        return 0;
    }
}

/// <summary>The reference: a bare raylib loop drawing N sprites of one atlas with DrawTexturePro.</summary>
internal sealed class BareLoop
{
    /// <summary>
    /// Index i in the three arrays describes one sprite: its place in the atlas, its place on
    /// screen and its rotation.
    /// </summary>
    private readonly Texture2D _tex;
    private readonly Rectangle[] _src;
    private readonly Rectangle[] _dst;
    private readonly float[] _rot;
    private readonly Stopwatch _sw = new();

    public BareLoop(SpriteAtlas atlas, int count)
    {
        _tex = (Texture2D)atlas.Texture!;
        var sprites = atlas.Sprites.Values.ToArray();
        _src = new Rectangle[count]; _dst = new Rectangle[count]; _rot = new float[count];
        // The fixed seed gives the same layout in each run with the same window size.
        var rng = new Random(7);
        for (var i = 0; i < count; i++)
        {
            // Goes round the sprites of the atlas when more quads are asked for than it holds.
            // Each is drawn at half size, and one in four is rotated.
            var s = sprites[i % sprites.Length];
            _src[i] = new Rectangle(s.X, s.Y, s.Width, s.Height);
            _dst[i] = new Rectangle(rng.Next(0, RL.GetScreenWidth()), rng.Next(0, RL.GetScreenHeight()), s.Width * 0.5f, s.Height * 0.5f);
            _rot[i] = i % 4 == 0 ? rng.Next(0, 360) : 0;
        }
    }

    public void Run(int frames) { for (var i = 0; i < frames; i++) Frame(out _, out _); }

    /// <summary>One frame; returns the CPU time of the drawing (ms) and the swap time separately.</summary>
    public double Frame(out double present, out double issue)
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        // Starts after clearing, so the time covers the sprite calls and the flush only.
        _sw.Restart();
        var white = Raylib_cs.Color.White;
        for (var i = 0; i < _src.Length; i++)
        {
            // Moves each sprite by one pixel per frame and back to 0 once it passes 1000, so its
            // vertices differ from one frame to the next.
            _dst[i].X += 1; if (_dst[i].X > 1000) _dst[i].X = 0;
            RL.DrawTexturePro(_tex, _src[i], _dst[i], default, _rot[i], white);
        }
        issue = _sw.Elapsed.TotalMilliseconds;
        // Flushes the batch explicitly, so that its cost falls into the returned time. Otherwise
        // EndDrawing would do it, and it would be counted as part of the swap.
        Rlgl.DrawRenderBatchActive();
        var t = _sw.Elapsed.TotalMilliseconds;
        RL.EndDrawing();
        present = _sw.Elapsed.TotalMilliseconds - t;
        return t;
    }
}
