using System.Reflection;
using System.Text.Json;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>The server's table update: every replaced table (or localisation text) with its full new text.</summary>
public sealed class TableJson
{
    public List<TableItem> TableList = new();
}

public sealed class TableItem
{
    public string TableName = "";
    public string TableValue = "";
}

/// <summary>All balance tables of the run, by table class name ("HeroTbl").</summary>
public static partial class TableManager
{
    public static readonly Dictionary<string, object> allDics = new(StringComparer.Ordinal);

    private static readonly Lazy<Dictionary<string, Type>> s_registry = new(BuildRegistry);

    /// <summary>Every table type of the game by class name.</summary>
    public static IReadOnlyDictionary<string, Type> Registry => s_registry.Value;

    /// <summary>Empties the store (part of <see cref="GameStatics.Reset"/>); <see cref="Init"/> loads it again.</summary>
    internal static void Clear()
    {
        allDics.Clear();
        s_sources.Clear();
        RequiredSettings.Clear();
    }

    private static Dictionary<string, Type> BuildRegistry()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in TableJsonReader.TableTypes) map[t.Name] = t;
        return map;
    }

    /// <summary>The record type of a table type, or none when it is not a table.</summary>
    public static Type? TableRecordType(Type tableType)
    {
        for (var b = tableType.BaseType; b != null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(TableClass<>)) return b.GetGenericArguments()[0];
        return null;
    }

    public static string GetTblClassName(string className) => className + "Tbl";
    public static string GetTblConfigClassName(string className) => className + "Config";

    /// <summary>True when the audit set of tables is in use.</summary>
    public static bool InAudit => SDKManager.Instance != null && SDKManager.Instance.InAudit;

    /// <summary>
    /// Reloads every table of the folder of the current audit flag. Stored replacements from the server's update
    /// are used instead of the shipped files once they pass the table checker as a set; otherwise the shipped
    /// files are used (logged, and the player gets a tip).
    /// </summary>
    public static void Init()
    {
        allDics.Clear();
        s_sources.Clear();
        var res = ResManager.Instance;
        var stored = TableUpdates.StoredTables(TableUpdates.CurrentFolder);
        if (!InAudit)
        {
            foreach (var asset in res.LoadAllJson())
            {
                if (asset.name == LocalizationManager.Text || asset.name == LocalizationManager.Text_Audit) continue;
                Load(asset, stored);
            }
        }
        else
        {
            foreach (var asset in res.LoadAllJson_Audit()) Load(asset, stored);
        }
        RequiredSettings.Verify();
    }

    /// <summary>Loads one text resource (or its checked stored replacement) into the store.</summary>
    public static void GetDataFromJson(TextResource asset) => Load(asset, TableUpdates.StoredTables(TableUpdates.CurrentFolder));

    private static void Load(TextResource asset, IReadOnlyDictionary<string, string> stored)
    {
        var text = asset.text;
        var className = GetTblClassName(asset.name);
        var folder = InAudit ? ResManager.Instance.jsonPath_Audit : ResManager.Instance.jsonPath;
        if (stored.TryGetValue(asset.name, out var replacement) && !string.IsNullOrEmpty(replacement))
        {
            text = replacement;
            s_sources[className] = $"stored update of {folder}/{asset.name}.json";
        }
        else s_sources[className] = $"{folder}/{asset.name}.json";
        var table = Parse(className, text);
        if (table == null) return;
        if (allDics.ContainsKey(className))
        {
            Log.Error(string.Format("获取表格出错，字典中已存在表格 {0}", asset.name));
            return;
        }
        allDics.Add(className, table);
    }

    private static readonly Dictionary<string, string> s_sources = new(StringComparer.Ordinal);

    /// <summary>Where a loaded table came from ("Config/Config.json", "stored update of Config/Hero.json").</summary>
    public static string SourceOf(string className) =>
        s_sources.TryGetValue(className, out var s) ? s : (className.EndsWith("Tbl", StringComparison.Ordinal) ? className[..^3] : className) + ".json";

    /// <summary>Replaces one table by the text the server sent (already stored by the caller).</summary>
    public static void RefreshTbl(string tblName, string tblValue)
    {
        var className = GetTblClassName(tblName);
        var table = Parse(className, tblValue ?? "");
        if (table == null) return;
        allDics[className] = table;
        s_sources[className] = "update of " + tblName + ".json";
    }

    /// <summary>Parses a table file text into its table type; logs and gives none when it cannot.</summary>
    internal static object? Parse(string className, string text)
    {
        if (!Registry.ContainsKey(className))
        {
            Log.Error(string.Format("获取表格出错，请检查是否有该表格{0} ,并生成了相关的类", className));
            return null;
        }
        if (TryParse(className, text, out var table, out var error)) return table;
        // the text itself can be tens of kilobytes: its start is enough to recognise it
        Log.Error(string.Format("获取表格出错，生成的json有误 {0}", TableChecker.Shorten(text ?? "")));
        Log.Error(className + ": " + error);
        return null;
    }

    /// <summary>Parses a table file text into its table type without logging; the reason when it cannot.</summary>
    public static bool TryParse(string className, string text, out object? table, out string error)
    {
        table = null;
        error = "";
        if (!Registry.TryGetValue(className, out var type))
        {
            error = "no table type " + className;
            return false;
        }
        try
        {
            table = TableJsonReader.Read(Wrap(text ?? ""), type, TableRecordType(type)!);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException or FormatException)
        {
            error = TableChecker.Shorten(e.Message);
            table = null;
            return false;
        }
        if (table == null || !ListIsSound(table))
        {
            error = "the text is not a JSON array of records";
            table = null;
            return false;
        }
        return true;
    }

    internal static string Wrap(string text) => "{ \"list\": " + text + "}";

    // A file "[null]" or "{"list":null}" parses but would leave holes that every lookup trips over.
    private static bool ListIsSound(object table)
    {
        var field = table.GetType().GetField("list", BindingFlags.Public | BindingFlags.Instance);
        if (field?.GetValue(table) is not System.Collections.IList list) return false;
        foreach (var item in list) if (item == null) return false;
        return true;
    }

    /// <summary>The loaded table of type <typeparamref name="T"/>, or none (logged).</summary>
    public static T? GetTable<T>() where T : class
    {
        var name = typeof(T).Name;
        if (allDics.TryGetValue(name, out var table) && table is T t) return t;
        Log.Error("没有该表格的数据 " + name);
        return null;
    }

    public static C? GetConfig<T, C>(int id) where T : TableClass<C> where C : class
    {
        var table = GetTable<T>();
        if (table == null) return null;
        var c = table.GetConfig(id);
        if (c == null) Log.Error("没有找到id为" + id + "的" + typeof(C).Name + "数据");
        return c;
    }

    public static C? GetConfig<T, C>(string id) where T : TableClass<C> where C : class
    {
        var table = GetTable<T>();
        if (table == null) return null;
        var c = table.GetConfig(id);
        if (c == null) Log.Error("没有找到id为" + id + "的" + typeof(C).Name + "数据");
        return c;
    }

    public static C? GetConfig<T, C>(Predicate<C> match) where T : TableClass<C> where C : class
    {
        var table = GetTable<T>();
        if (table == null) return null;
        var c = table.GetConfig(match);
        if (c == null) Log.Error("没有找到匹配的" + typeof(C).Name + "数据");
        return c;
    }
}

/// <summary>Lists and reads the shipped text resources.</summary>
public sealed partial class ResManager
{
    private static ResManager? s_instance;
    public static ResManager Instance => s_instance ??= new ResManager();

    /// <summary>Forgets the folders set on the instance (part of <see cref="GameStatics.Reset"/>).</summary>
    internal static void ResetInstance() => s_instance = null;

    public string jsonPath = "Config";
    public string jsonPath_Audit = "Config_Audit";

    public List<TextResource> LoadAllJson() => LoadAllAsset(jsonPath);
    public List<TextResource> LoadAllJson_Audit() => LoadAllAsset(jsonPath_Audit);

    /// <summary>Every text resource of a folder, in the order the resource system lists them.</summary>
    public List<TextResource> LoadAllAsset(string path)
    {
        var result = new List<TextResource>();
        var res = Services.Resources;
        foreach (var name in res.ListText(path))
        {
            var text = res.ReadText(path + "/" + name);
            if (text != null) result.Add(new TextResource(name, text));
        }
        if (result.Count == 0) Log.Error("加载资源出错 请检查路径或者名字是否正确 :" + nameof(ResManager));
        return result;
    }

    /// <summary>One text resource of a folder, or none.</summary>
    public TextResource? LoadAsset(string name, string path)
    {
        var text = Services.Resources.ReadText(path + "/" + name);
        if (text == null)
        {
            Log.Error("加载资源出错 请检查路径或者名字是否正确 :" + nameof(ResManager) + " " + path + "/" + name);
            return null;
        }
        return new TextResource(name, text);
    }
}
