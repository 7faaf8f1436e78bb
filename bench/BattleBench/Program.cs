/*
 * Drives the battle and the package grid frame by frame through App.Tick, either to measure the
 * cost of a frame or to let a scripted player go through levels. Main picks the mode, and both
 * modes start from Setup, which resets the app, installs the global services, loads the tables and
 * builds field and grid into one World. Bench then replaces heroes, road and enemy rows to hold a
 * steady load, and its exit code tells whether the goals were met. Play acts every quarter second
 * of game time and prints how far the player got.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MergeLane.Engine;
using MergeLane.Engine.Rendering;
using MergeLane.Engine.UI;
using MergeLane.Game;

namespace MergeLane.BattleBench;

/// <summary>
/// Battle and grid measurements without a window.
///   BattleBench [bench] [--frames N]   cost and garbage of one frame with 15 heroes, 30 enemies, 60 projectiles
///   BattleBench play [--minutes M] [--seed S]   a scripted player for M minutes of game time
/// </summary>
public static class Program
{
    /// <summary>
    /// The step is fixed, so game time depends on the number of ticks and not on the speed of the
    /// machine: 3600 ticks make one minute.
    /// </summary>
    private const float Dt = 1f / 60f;

    public static int Main(string[] args)
    {
        // The first argument names the mode unless it starts with "--", so "--frames 500" alone
        // still runs the bench. A mode written after an option is not looked at.
        var mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "bench";
        var frames = IntArg(args, "--frames", 3000);
        var minutes = IntArg(args, "--minutes", 30);
        var seed = IntArg(args, "--seed", 7);
        Log.ConsoleLevel = args.Contains("--warn") ? LogLevel.Warning : LogLevel.Error;
        return mode switch
        {
            "bench" => Bench(frames),
            "play" => Play(minutes, seed),
            _ => Usage(),
        };
    }

    /// <summary>
    /// Returns 2, so a caller can tell a wrong mode from a bench that missed its goals, which
    /// returns 1.
    /// </summary>
    private static int Usage()
    {
        Console.WriteLine("usage: BattleBench [bench [--frames N] | play [--minutes M] [--seed S]]");
        return 2;
    }

    /// <summary>
    /// Falls back to the default without a message when the name is missing, stands last or is
    /// followed by something that is not an integer. The value is not range-checked; Bench needs at
    /// least 1 frame because it reads the last element of its arrays.
    /// </summary>
    private static int IntArg(string[] args, string name, int def)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : def;
    }

    /// <summary>
    /// Setup fills these fields one after the other. Player is read through Data on each access, so
    /// it follows the record the DataManager holds at that moment.
    /// </summary>
    private sealed class World
    {
        public ManualClock Clock = null!;
        public DataManager Data = null!;
        public BattleManager Battle = null!;
        public PackageGrid Grid = null!;
        public PlayerData Player => Data.PlayerData;
    }

    /// <summary>
    /// A device-less sound backend with a fixed voice table, so that the measurement shows the game's own garbage
    /// (the engine's silent backend keeps a growing dictionary of finished voices).
    /// </summary>
    private sealed class FixedVoices : IAudioBackend
    {
        /// <summary>
        /// Each slot holds the unscaled time at which that voice ends. The table is allocated once
        /// and slots are reused in a ring, so playing a sound creates no garbage.
        /// </summary>
        private readonly double[] _end = new double[4096];
        private int _next;
        public int Play(AudioClip clip, float volume, bool loop)
        {
            // The index moves before it is used, so the first voice is 1, and after 4095 comes 0.
            _next = (_next + 1) % _end.Length;
            // A looping voice ends only through Stop. A clip shorter than 0.05 s, an empty one
            // included, still counts as playing for 0.05 s.
            _end[_next] = loop ? double.MaxValue : Time.unscaledTimeAsDouble + Math.Max(clip.Length, 0.05f);
            return _next;
        }
        public void Stop(int voice) { if (voice >= 0 && voice < _end.Length) _end[voice] = 0; }
        public bool IsPlaying(int voice) => voice >= 0 && voice < _end.Length && Time.unscaledTimeAsDouble < _end[voice];
        public void SetVolume(int voice, float volume) { }
    }

    /// <summary>
    /// The order matters: App.Reset comes first, services are in place before the tables load, and
    /// tables before the scene is built. Bench and Play both rely on the returned world having run
    /// one frame already.
    /// </summary>
    private static World Setup(int seed, Action<PlayerData>? player = null)
    {
        App.Reset();
        AudioSource.Backend = new FixedVoices();
        var data = Repo.Data;
        var w = new World { Clock = new ManualClock(new DateTime(2026, 12, 25, 10, 0, 0)) };
        w.Clock.FollowGameTime = true;
        App.AddSystem(w.Clock);
        Services.Clock = w.Clock;
        Services.Random = new GameRandom(seed);
        Services.Settings = new MemorySettings();
        Services.Resources = new FileResources(data);
        AssetLoader.LoadAll(data);
        TableManager.Init();
        LocalizationManager.Init();
        var layers = SceneLayers.Build(ViewCatalog.BuildAll);
        w.Data = new GameObject("DataManager").AddComponent<DataManager>();
        w.Data.Init();
        w.Player.InGuide = false;
        // The caller's changes to the record land before field and grid are built, so these are
        // constructed with the level the caller wants.
        player?.Invoke(w.Player);
        w.Battle = BattleField.Build(layers.Game);
        w.Grid = GridView.Build(layers.Game);
        App.Tick(Dt);
        return w;
    }

    // ------------------------------------------------------------------ bench

    private static int Bench(int frames)
    {
        const int heroes = 15, enemies = 30, bullets = 60;
        // Bench receives only the frame count, so this option is read from the command line of the
        // process.
        var BenchBulletSpeed = (float)IntArg(Environment.GetCommandLineArgs(), "--speed", 140);
        var w = Setup(11, p => { p.Level = 40; p.GameLevel = 3; });
        var heroTbl = TableManager.GetTable<HeroTbl>()!;
        // slow projectiles keep about 60 in the air; tough enemies keep walking
        for (var lv = 1; lv <= 15; lv++) heroTbl.GetConfig(lv)!.BulletSpeed = BenchBulletSpeed;
        // Cells 0 to 14 get levels 1 to 15, one of each, the same levels whose bullet speed was
        // just set.
        for (var i = 0; i < heroes; i++) w.Grid.Cells[i].Init(ItemType.Item, 1 + i, 0);
        // a long road (the field walked back and forth) so that nobody arrives while measuring
        var road = new List<Vector3>();
        // Even laps run forward and odd laps backward. Each lap after the first skips its first
        // point, where the lap before it ended, so no point stands twice in a row: A B C becomes A
        // B C, B A, B C and so on.
        for (var lap = 0; lap < 12; lap++)
        {
            var pts = BattleField.RoadPoints;
            if (lap % 2 == 0) road.AddRange(lap == 0 ? pts : pts.Skip(1));
            else road.AddRange(pts.Reverse().Skip(1));
        }
        w.Battle.Roads = road;
        var levelTbl = TableManager.GetTable<LevelTbl>()!;
        levelTbl.list.Add(new LevelConfig { id = 999, type = 3, num = enemies, level = 72 });
        // replace the running level by the bench level (one row of 30 strong, slow enemies)
        foreach (var e in w.Battle.Enemies) e.RecoverState();
        BulletPool.Instance!.StopAllBullet();
        // The running rows sit in a private field, so they are reached by its name as a string;
        // renaming _levelConfigs breaks this line only at run time. The list is changed in place
        // because the manager keeps hold of that same object.
        var rows = (List<LevelConfig>)typeof(BattleManager).GetField("_levelConfigs",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(w.Battle)!;
        rows.Clear();
        rows.Add(new LevelConfig { id = 999, type = 3, num = enemies, level = 72 });
        // warm-up: every enemy spawned, the bullet pool filled
        for (var i = 0; i < 60 * 40; i++) App.Tick(Dt);

        // diagnostics: "--off TypeName" switches one kind of behaviour off while measuring
        var off = Environment.GetCommandLineArgs().SkipWhile(a => a != "--off").Skip(1).FirstOrDefault();
        // Compares the plain type name, so naming a base class leaves its subclasses on. This runs
        // after the warm-up, when the field is already populated.
        if (off != null)
            foreach (var root in Scene.Current.Roots)
                foreach (var b in root.GetComponentsInChildren<Behaviour>(true))
                    if (b.GetType().Name == off) b.Enabled = false;
        // Both arrays exist before the loop starts, so storing results adds nothing to the
        // measured allocation.
        var times = new double[frames];
        var allocs = new long[frames];
        int minE = int.MaxValue, maxE = 0, minB = int.MaxValue, maxB = 0;
        var sw = new Stopwatch();
        GC.Collect();
        for (var i = 0; i < frames; i++)
        {
            // The byte counter covers this thread alone and is read outside the stopwatch.
            // Counting walkers and projectiles comes after both readings and stays out of the
            // figures.
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            App.Tick(Dt);
            sw.Stop();
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            times[i] = sw.Elapsed.TotalMilliseconds;
            var walking = 0; foreach (var e in w.Battle.Enemies) if (e.State == EnemyState.Move) walking++;
            var flying = 0; foreach (var b in BulletPool.Instance.Bullets) if (b.State == BulletState.Fly) flying++;
            minE = Math.Min(minE, walking); maxE = Math.Max(maxE, walking);
            minB = Math.Min(minB, flying); maxB = Math.Max(maxB, flying);
        }
        var firing = w.Battle.HeroList.Count(h => h.State == HeroState.Attack);
        // Percentiles are picked by index from sorted values: with 3000 frames the median is
        // element 1500, p90 element 2700 and p99 element 2970.
        Array.Sort(times);
        var sortedAlloc = (long[])allocs.Clone();
        Array.Sort(sortedAlloc);
        Console.WriteLine($"BattleBench: {frames} frames at 60 fps (Release={IsRelease()})");
        Console.WriteLine($"  heroes firing {firing}/{heroes}, enemies walking {minE}..{maxE} (goal {enemies}), projectiles in flight {minB}..{maxB} (goal {bullets})");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  update: median {0:0.000} ms, p90 {1:0.000} ms, p99 {2:0.000} ms, max {3:0.000} ms (goal: median <= 0.3 ms)",
            times[frames / 2], times[frames * 9 / 10], times[frames * 99 / 100], times[^1]));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  allocated per frame: median {0} B, mean {1:0.0} B, p99 {2} B, max {3} B (goal <= 256 B)",
            sortedAlloc[frames / 2], allocs.Average(), sortedAlloc[frames * 99 / 100], sortedAlloc[^1]));
        // Time is judged by the median, so a few slow frames do not fail the run. Garbage is
        // judged by the mean, so bursts do count: one frame of 768000 bytes among 3000 uses up the
        // whole 256 bytes.
        var ok = times[frames / 2] <= 0.3 && allocs.Average() <= 256;
        Console.WriteLine(ok ? "  PASS" : "  FAIL");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Looks at the assembly that holds BattleManager, not at the bench itself. A missing attribute
    /// counts as an optimized build.
    /// </summary>
    private static bool IsRelease()
    {
        var a = typeof(BattleManager).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false);
        return a.Length == 0 || !((DebuggableAttribute)a[0]).IsJITOptimizerDisabled;
    }

    // ------------------------------------------------------------------ play-through

    private static int Play(int minutes, int seed)
    {
        var w = Setup(seed);
        var grid = w.Grid;
        // 60 seconds of 60 frames per minute, so the default 30 minutes make 108000 ticks.
        var totalFrames = minutes * 60 * 60;
        int buys = 0, merges = 0, maxGameLevel = 1;
        var nextAction = 0f;
        var time = 0f;
        for (var f = 0; f < totalFrames; f++)
        {
            App.Tick(Dt);
            time += Dt;
            // Tracked on every frame, so a drop in level before the end does not hide how far the
            // player came.
            maxGameLevel = Math.Max(maxGameLevel, w.Player.GameLevel);
            if (time < nextAction) continue;
            nextAction = time + 0.25f;
            UIManager.Instance?.ReturnHome();
            TapBags(grid);
            // A merge uses up the turn, so buying happens only when no pair was dragged. A drag
            // still running blocks the merge but not the purchase.
            if (grid.DragTime <= 0 && TryMerge(grid)) { merges++; continue; }
            if (w.Player.Energy > 0 && PackageItemContainer.Instance.CheckPackageEmpty())
            {
                grid.OnClickBuyBtn();
                buys++;
            }
        }
        var bm = w.Battle;
        Console.WriteLine($"Play-through: {minutes} min of game time, seed {seed}");
        Console.WriteLine($"  game level reached {w.Player.GameLevel} (highest {maxGameLevel}), hero level (player Level) {w.Player.Level}, player level {w.Player.PlayerLevel}");
        Console.WriteLine($"  levels won {bm.Victories}, levels lost {bm.Defeats}, buys {buys}, merges {merges}, energy left {w.Player.Energy}, money {w.Player.Money}");
        var cells = string.Join(" ", grid.Cells.Select(c => c.CurrentType == ItemType.Item ? c.Level.ToString(CultureInfo.InvariantCulture) : c.CurrentType == ItemType.Bag ? "B" : "."));
        Console.WriteLine($"  grid at the end: {cells}");
        return 0;
    }

    /// <summary>
    /// Imitates a pointer over the object: the raycast result names the target and the screen
    /// position is taken from its transform.
    /// </summary>
    private static PointerEventData At(GameObject go) => new()
    {
        PointerCurrentRaycast = new RaycastResult { GameObject = go, Depth = 1 },
        ScreenPosition = new Vector2(go.Transform.Position.X, go.Transform.Position.Y),
    };

    /// <summary>Drags the first equal pair (lowest levels first) onto each other.</summary>
    private static bool TryMerge(PackageGrid grid)
    {
        // For each free item the first other item of equal level is its partner, and the strict
        // comparison keeps the earliest pair of the lowest level. Levels 3 5 3 2 2 first give the
        // two 3s, then the two 2s replace them.
        PackageItem? a = null, b = null;
        foreach (var x in grid.Cells)
        {
            if (x.CurrentType != ItemType.Item || x.IsLevelingUp) continue;
            foreach (var y in grid.Cells)
            {
                if (y == x || y.CurrentType != ItemType.Item || y.IsLevelingUp || y.Level != x.Level) continue;
                if (a == null || x.Level < a.Level) { a = x; b = y; }
                break;
            }
        }
        if (a == null || b == null) return false;
        // Goes through the grid's own drag handlers in the order a real pointer would cause. The
        // result true means that a pair was dragged; the outcome of the drop is not checked.
        grid.OnBeginDrag(At(a.GameObject));
        grid.OnDrag(At(b.GameObject));
        grid.OnEndDrag(At(b.GameObject));
        return true;
    }

    /// <summary>Red bags only take room from the scripted player: each one is opened and taken at once.</summary>
    private static void TapBags(PackageGrid grid)
    {
        // Play calls this before its merge and buy checks, so both see the grid after the bags
        // were cleared.
        foreach (var c in grid.Cells)
            if (c.CurrentType == ItemType.Bag) PackageItemContainer.Instance.ClearItemByIndex(c.Index);
    }
}
