using System.Diagnostics;
using System.Globalization;
using MergeLane;
using MergeLane.Bench;
using MergeLane.Engine;
using MergeLane.Game;

// Loads all tables of the shipped data and saves a large player record; prints the figures and whether they
// meet the goals (tables: at most 30 ms; one save including the write: at most 1 ms median).
// Usage: GameDataBench [DATA_DIR] [--runs N]
// The first table load is dominated by JIT; a ReadyToRun build shows the start-up a published game would have:
//   dotnet publish bench/GameDataBench -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o OUT

var inv = CultureInfo.InvariantCulture;
var dataDir = "";
var runs = 200;
var coldRuns = 5;
var coldOnly = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], inv);
    else if (args[i] == "--cold-runs" && i + 1 < args.Length) coldRuns = int.Parse(args[++i], inv);
    else if (args[i] == "--cold-only") coldOnly = true;
    else dataDir = args[i];
}
if (dataDir.Length == 0) dataDir = Repo.DataOrLocal;
Log.ConsoleLevel = LogLevel.Error;
Services.Resources = new FileResources(dataDir);
Services.Settings = new MemorySettings();
Services.Clock = new ManualClock(new DateTime(2026, 12, 25, 10, 0, 0));
Services.Random = new GameRandom(1);

Console.WriteLine($"data: {Path.GetFullPath(dataDir)}");
var ok = true;

// ---- tables ----
var sw = Stopwatch.StartNew();
TableManager.Init();
var cold = sw.Elapsed.TotalMilliseconds;
if (coldOnly)
{
    Console.WriteLine(cold.ToString("F3", inv));
    return 0;
}
// a cold load happens once per process: the goal is judged on the median of several fresh processes, which a
// single busy moment of the machine does not decide
var colds = new List<double> { cold };
for (var i = 1; i < coldRuns; i++)
{
    var one = ColdLoadInFreshProcess(dataDir);
    if (one.HasValue) colds.Add(one.Value);
}
colds.Sort();
var coldMedian = Timing.Median(colds);
var tableCount = TableManager.allDics.Count;
var rows = TableManager.allDics.Values.Sum(t => ((System.Collections.IList)t.GetType().GetField("list")!.GetValue(t)!).Count);
var warm = Timing.Measure(50, () => TableManager.Init());
var sdk = new GameObject("SDKManager").AddComponent<SDKManager>();
sdk.SetInAudit(true);
var audit = Timing.Measure(50, () => TableManager.Init());
sdk.SetInAudit(false);
TableManager.Init();
Console.WriteLine($"tables: {tableCount} tables, {rows} rows");
Console.WriteLine($"  first load (cold, includes JIT and serializer set-up): median {coldMedian:F2} ms of {colds.Count} fresh processes ({string.Join(", ", colds.Select(c => c.ToString("F1", inv)))})");
Console.WriteLine($"  reload normal folder: median {warm.Median:F2} ms, max {warm.Max:F2} ms");
Console.WriteLine($"  reload audit folder:  median {audit.Median:F2} ms, max {audit.Max:F2} ms");
var tablesOk = coldMedian <= 30 && warm.Max <= 30 && audit.Max <= 30;
Console.WriteLine($"  goal <= 30 ms: {(tablesOk ? "met" : "NOT met")}");
ok &= tablesOk;

// ---- save ----
var dir = Path.Combine(Path.GetTempPath(), "mergelane-bench-" + Guid.NewGuid().ToString("N"));
try
{
    var dm = new GameObject("DataManager").AddComponent<DataManager>();
    // start-up load of both records: a new player (with the dividend catch-up since the opening date), then a
    // returning player whose shared record already holds every day
    Services.Settings = new MemorySettings();
    sw.Restart();
    dm.Init();
    var firstInit = sw.Elapsed.TotalMilliseconds;
    var reInit = Timing.Measure(20, () => dm.Init());
    Console.WriteLine($"DataManager.Init: first start {firstInit:F2} ms ({dm.PublicData.TimerMap.Count} dividend days caught up), later starts median {reInit.Median:F2} ms");
    foreach (var (name, store) in new (string, Func<ISettingsStore>)[] { ("FileSettings", () => new FileSettings(dir)), ("MemorySettings", () => new MemorySettings()) })
    {
        Services.Settings = store();
        dm.Init();
        Fill(dm.PlayerData);
        dm.SavePlayerData();
        var size = Services.Settings.GetString(DataManager.PlayerKey).Length;
        var save = Timing.Measure(runs, () => dm.SavePlayerData());
        var cpu = Timing.Measure(runs, () => dm.encrypt(DataManager.RecordJson(dm.PlayerData)));
        Console.WriteLine($"save ({name}): stored text {size} chars; {runs} saves");
        Console.WriteLine($"  SavePlayerData: median {save.Median:F3} ms, p90 {save.P90:F3} ms, max {save.Max:F3} ms");
        Console.WriteLine($"  of which JSON + cipher (as text): median {cpu.Median:F3} ms");
        if (name == "FileSettings")
        {
            var met = save.Median <= 1.0;
            Console.WriteLine($"  goal median <= 1 ms including the write: {(met ? "met" : "NOT met")}");
            ok &= met;
        }
    }
}
finally
{
    try { Directory.Delete(dir, true); } catch (IOException) { }
}
Console.WriteLine(ok ? "all goals met" : "some goals NOT met");
return ok ? 0 : 1;

// A player deep into the game: every grid cell filled, long histories and lists.
static void Fill(PlayerData p)
{
    p.ItemDatas.Clear();
    for (var i = 0; i < 12; i++)
        p.ItemDatas.Add(new PackageData { index = i, itemData = new ItemData { Index = i, ItemType = 1, Level = 30 + i, SubType = 0 } });
    for (var i = 0; i < 50; i++) p.WithDrawData.AddRedPocketRecord(1234 + i, 2);
    for (var i = 0; i < 300; i++) p.WithDrawData.WithDrawList.Add(101 + i % 6);
    foreach (var t in TableManager.GetTable<TaskTbl>()!.list) p.TaskData.GetTask(t.taskId).Count = 3;
    for (var i = 0; i < 40; i++) p.BossRedPocketList.Add(100 + i);
    for (var i = 0; i < 30; i++) p.RoleUpgradeList.Add(i);
    for (var i = 1; i <= 6; i++) p.ResearshList.Add(new ResearchData { ID = i, Level = 20 });
    for (var i = 1; i <= 12; i++) p.TechData.Datas.Add(new TechonologyItemData { Id = i, StudyState = 1, StartTime = 638000000000000000 });
    for (var i = 1; i <= 6; i++) p.StudySkillData.Datas.Add(new TheStudySkillItemData { Id = i, StudyState = 2 });
    for (var i = 1; i <= 8; i++) p.WinPhoneData.DrawCountList.Add(new WinPhoneDrawCount { Id = i, Count = 3 });
    for (var i = 1; i <= 6; i++) p.WithDrawVideoDataList.Add(new WithDrawVideoData { Id = i, Progress = 0.5f, LeaveCount = 3 });
    for (var i = 1; i <= 60; i++) p.LevelUpRewardData.RewardRecords.Add(i);
    p.Money = 123456789; p.Yuanbao = 98765432; p.TotalADCount = 5000; p.PlayerLevel = 60; p.Level = 41; p.GameLevel = 400;
}

static double? ColdLoadInFreshProcess(string dataDir)
{
    var self = Environment.ProcessPath ?? "dotnet";
    var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(ProgramMarker).Assembly.Location);
    psi.ArgumentList.Add("--cold-only");
    psi.ArgumentList.Add(dataDir);
    using var p = Process.Start(psi);
    if (p == null) return null;
    var text = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    var last = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
    return p.ExitCode == 0 && double.TryParse(last, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) ? ms : null;
}

internal sealed class ProgramMarker;
