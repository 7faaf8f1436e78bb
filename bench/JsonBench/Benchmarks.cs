/*
 * Measures JSON work with BenchmarkDotNet: writing and reading three prepared records through
 * RecordJson, and loading the shipped tables, both in a warm process and as the first load of a
 * fresh one. The table classes set TableManager.Init against GeneralSerializer, which reads the
 * same data folder by reflection. Each benchmark class calls Setup.Services in its global setup,
 * because the measured code depends on the global services. Results are returned from the
 * benchmarks so that the work cannot be optimized away.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using MergeLane.Engine;
using MergeLane.Game;

namespace MergeLane.JsonBench;

internal static class Setup
{
    /// <summary>
    /// The path comes from metadata stored in the assembly, so it does not depend on the working
    /// directory of the processes BenchmarkDotNet starts. Without a "DataDir" entry, First throws.
    /// </summary>
    public static string DataDir => typeof(Setup).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "DataDir").Value!;

    public static void Services()
    {
        Log.ConsoleLevel = LogLevel.Error;
        // Engine.Services is qualified because the plain name Services means the enclosing method
        // here.
        Engine.Services.Resources = new FileResources(DataDir);
        Engine.Services.Settings = new MemorySettings();
        Engine.Services.Clock = new ManualClock(new DateTime(2026, 12, 25, 10, 0, 0));
        Engine.Services.Random = new GameRandom(1);
    }

    /// <summary>A player deep into the game: a full grid, long histories.</summary>
    public static PlayerData Player()
    {
        // Needs the resources installed by Services, so that method has to run first.
        TableManager.Init();
        var p = PlayerData.CreatePlayerData();
        for (var i = 0; i < 12; i++)
            p.ItemDatas.Add(new PackageData { index = i, itemData = new ItemData { Index = i, ItemType = 1, Level = 30 + i } });
        for (var i = 0; i < 50; i++) p.WithDrawData.AddRedPocketRecord(1234 + i, 2);
        // Values cycle through 101 to 106, 50 of each. Counts and numbers are constants, which
        // keeps the record comparable between runs.
        for (var i = 0; i < 300; i++) p.WithDrawData.WithDrawList.Add(101 + i % 6);
        for (var i = 0; i < 40; i++) p.TaskData.Tasks.Add(new TaskItemData { TaskId = "task" + i, Count = 3 });
        for (var i = 1; i <= 12; i++) p.TechData.Datas.Add(new TechonologyItemData { Id = i, StudyState = 1, StartTime = 638000000000000000 });
        for (var i = 1; i <= 60; i++) p.LevelUpRewardData.RewardRecords.Add(i);
        p.Money = 123456789; p.Yuanbao = 98765432; p.TotalOnlineTime = 86399.75f;
        return p;
    }
}

/// <summary>The stored records and a network reply, written and read.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RecordBenchmarks
{
    private PlayerData _player = null!;
    private PublicData _shared = null!;
    private ConnectResp _reply = null!;
    private string _playerJson = "", _sharedJson = "", _replyJson = "";

    [GlobalSetup]
    public void GlobalSetup()
    {
        Setup.Services();
        _player = Setup.Player();
        _shared = PublicData.CreatePublicData();
        // The day runs from 01 to 28 and starts over, so i = 28 gives 01 again and each text is a
        // real date.
        for (var i = 0; i < 60; i++) _shared.TimerMap.Add("2026-11-" + (1 + i % 28).ToString("00"));
        _reply = new ConnectResp { token = "tok-0123456789abcdef", signKey = "0123456789abcdef", adCoin = 12, adCount = 34 };
        // The texts for the read benchmarks come from the same RecordJson, so a replaced
        // implementation reads what it wrote itself. Preparing them here keeps that cost out of
        // the measurement.
        _playerJson = RecordJson.Write(_player);
        _sharedJson = RecordJson.Write(_shared);
        _replyJson = RecordJson.Write(_reply);
    }

    [Benchmark] public string WritePlayerRecord() => RecordJson.Write(_player);
    [Benchmark] public PlayerData ReadPlayerRecord() => RecordJson.Read<PlayerData>(_playerJson);
    [Benchmark] public string WriteSharedRecord() => RecordJson.Write(_shared);
    [Benchmark] public PublicData ReadSharedRecord() => RecordJson.Read<PublicData>(_sharedJson);
    [Benchmark] public string WriteNetworkReply() => RecordJson.Write(_reply);
    [Benchmark] public ConnectResp ReadNetworkReply() => RecordJson.Read<ConnectResp>(_replyJson);
}

/// <summary>
/// All shipped tables loaded again in a warm process: the table reader, and for comparison the general serializer
/// (reflection over the same table types) on the same files.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TableBenchmarks
{
    [GlobalSetup]
    public void GlobalSetup() => Setup.Services();

    /// <summary>
    /// Init loads the tables anew on each call, and this is the value the other method's ratio
    /// refers to.
    /// </summary>
    [Benchmark(Baseline = true)] public int LoadAllTables() { TableManager.Init(); return TableManager.allDics.Count; }

    [Benchmark] public int LoadAllTablesWithSystemTextJson() => GeneralSerializer.LoadAll();
}

/// <summary>The first load of all shipped tables in a fresh process (JIT and set-up included), once per process.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 15, warmupCount: 0, iterationCount: 1)]
public class TableColdLoadBenchmarks
{
    /// <summary>
    /// Must not touch the tables: a load here would warm up the code whose first run is measured.
    /// With one iteration and no warm-up, each of the 15 launches gives a single value.
    /// </summary>
    [GlobalSetup]
    public void GlobalSetup() => Setup.Services();

    [Benchmark(Baseline = true)] public int FirstLoadOfAllTables() { TableManager.Init(); return TableManager.allDics.Count; }

    [Benchmark] public int FirstLoadOfAllTablesWithSystemTextJson() => GeneralSerializer.LoadAll();
}

/// <summary>The shipped tables read by System.Text.Json's reflection serializer (comparison only).</summary>
internal static class GeneralSerializer
{
    /// <summary>
    /// The serializer ignores fields by default, and the table types keep their rows in the field
    /// "list".
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions Options = new() { IncludeFields = true };

    public static int LoadAll()
    {
        var n = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(Setup.DataDir, "Config"), "*.json"))
        {
            // Files whose name leads to no registered table type are skipped and not counted.
            if (!TableManager.Registry.TryGetValue(TableManager.GetTblClassName(Path.GetFileNameWithoutExtension(file)), out var type)) continue;
            // The text of the file becomes the value of "list", so [1,2] would be read as {
            // "list": [1,2]}.
            if (System.Text.Json.JsonSerializer.Deserialize("{ \"list\": " + File.ReadAllText(file) + "}", type, Options) != null) n++;
        }
        return n;
    }
}
