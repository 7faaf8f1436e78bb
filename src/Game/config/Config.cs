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
            Log.Error("不存在的配置,key:" + key);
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
