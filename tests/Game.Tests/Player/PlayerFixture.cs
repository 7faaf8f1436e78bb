using MergeLane.Engine;

namespace MergeLane.Game.Tests.Player;

internal static class PlayerFixture
{
    public const string SaveKey = "60419375026481593047261850394716";

    /// <summary>Fresh services and shipped tables, and a data manager that has not loaded anything yet.</summary>
    public static (ManualClock clock, DataManager dm) Start(DateTime? now = null, int seed = 1)
    {
        var clock = GameFixture.Reset(now ?? new DateTime(2026, 12, 25, 10, 0, 0), seed);
        TableManager.Init();
        var dm = new GameObject("DataManager").AddComponent<DataManager>();
        return (clock, dm);
    }

    /// <summary>Overrides rows of the settings table for one test.</summary>
    public static void ConfigRows(params (string key, string value)[] rows)
    {
        var table = TableManager.GetTable<ConfigTbl>()!;
        foreach (var (key, value) in rows)
        {
            table.list.RemoveAll(r => r.key == key);
            table.list.Insert(0, new ConfigConfig { key = key, value = value });
        }
    }

    /// <summary>A stored text of <paramref name="json"/> enciphered the way a record is saved.</summary>
    public static string Encipher(string json) => new Cryption(SaveKey).ConductEncryption(json);
}
