using System.Collections.Immutable;
using System.Globalization;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>One row of the key-value settings table "Config".</summary>
public sealed partial class ConfigConfig
{
    public string key = "";
    public string value = "";
    public string desc = "";
}

public sealed partial class ConfigTbl : TableClass<ConfigConfig>
{
    public override ConfigConfig? GetConfig(string id)
    {
        foreach (var row in list)
            if (string.Equals(row.key, id, StringComparison.Ordinal)) return row;
        return null;
    }
}

/// <summary>Typed lookups in the table "Config" (int, long, float and text).</summary>
public static class Config
{
    /// <summary>The value of <paramref name="key"/>; a missing key is logged and raised as <see cref="KeyNotFoundException"/>.</summary>
    public static T Get<T>(string key)
    {
        var row = Find(key);
        if (row == null)
        {
            Log.Error("不存在的配置,key:" + key + " (" + TableManager.SourceOf(nameof(ConfigTbl)) + ")");
            throw new KeyNotFoundException("不存在的配置,key:" + key);
        }
        return Convert<T>(row.value, key);
    }

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> (silently) when it is missing.</summary>
    public static T Get<T>(string key, T defaultValue)
    {
        var row = Find(key);
        return row == null ? defaultValue : Convert<T>(row.value, key);
    }

    /// <summary>True when the key exists in the loaded table.</summary>
    public static bool Has(string key) => Find(key) != null;

    private static ConfigConfig? Find(string key) => TableManager.GetTable<ConfigTbl>()?.GetConfig(key);

    internal static T Convert<T>(string text, string key)
    {
        object result;
        var t = typeof(T);
        try
        {
            if (t == typeof(int)) result = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            else if (t == typeof(long)) result = long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            else if (t == typeof(float)) result = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            else if (t == typeof(string)) result = text;
            else throw new NotSupportedException("Config.Get does not read " + t.Name);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            throw new FormatException("配置值无法转换 key:" + key + " value:" + text + " type:" + t.Name, e);
        }
        return (T)result;
    }
}

/// <summary>
/// The settings the game reads without a default: after every load of the tables each must be present in the
/// table "Config" and readable as its type, and every other known setting that is present must be readable. The
/// start page does not enter the main scene while one is not, so no screen starts half-way.
/// </summary>
public static class RequiredSettings
{
    /// <summary>Settings read without a default, with the type they are read as.</summary>
    public static readonly ImmutableArray<(string Key, Type Type)> Keys =
    [
        ("CreateEnergyTime", typeof(int)), ("MaxEnergy", typeof(int)),
        ("LevelUpExp_1", typeof(int)), ("LevelUpExp_2", typeof(int)), ("LevelUpExp_3", typeof(int)), ("LevelUpExp_4", typeof(int)),
        ("LevelUpExp_5", typeof(int)), ("LevelUpExp_6", typeof(int)), ("LevelUpExp_7", typeof(int)),
        ("GuideStopSeconds", typeof(int)), ("GuideMaxLevel", typeof(int)), ("RewardEnergLevel", typeof(int)),
        ("PackageMoneyTimeMin", typeof(int)), ("PackageMoneyTimeMax", typeof(int)),
        ("MaxLevelEnergy", typeof(int)), ("MergeEnergy", typeof(int)), ("FreeEnergy", typeof(int)),
        ("RedBagMoreMin", typeof(int)), ("RedBagMoreMax", typeof(int)), ("RedBagLessMin", typeof(int)), ("RedBagLessMax", typeof(int)),
        ("LevelRewardCoe", typeof(float)), ("LevelRewardMax", typeof(long)),
        ("FreeEnergyCount", typeof(int)), ("FreeGold", typeof(int)), ("EnergyFSADPro", typeof(float)),
    ];

    private static readonly List<string> s_problems = new();

    /// <summary>What is wrong with the loaded settings ("Config/Config.json: required setting GuideMaxLevel is missing").</summary>
    public static IReadOnlyList<string> Problems => s_problems;

    public static bool Usable => s_problems.Count == 0;

    internal static void Clear() => s_problems.Clear();

    /// <summary>Checks the loaded table "Config" and logs each problem with its file and key.</summary>
    public static void Verify()
    {
        s_problems.Clear();
        var file = TableManager.SourceOf(nameof(ConfigTbl));
        if (!TableManager.allDics.TryGetValue(nameof(ConfigTbl), out var t) || t is not ConfigTbl table)
        {
            s_problems.Add(file + ": the settings table did not load");
        }
        else
        {
            foreach (var (key, type) in Keys)
            {
                var row = table.GetConfig(key);
                if (row == null) s_problems.Add($"{file}: required setting {key} is missing");
                else if (!Readable(row.value, type)) s_problems.Add($"{file}: required setting {key} is not a {(type == typeof(float) ? "decimal number" : "decimal integer")}: \"{TableChecker.Shorten(row.value)}\"");
            }
        }
        foreach (var p in s_problems) Log.Error(p);
    }

    private static bool Readable(string text, Type type)
    {
        if (type == typeof(int)) return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        if (type == typeof(long)) return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f);
    }
}
