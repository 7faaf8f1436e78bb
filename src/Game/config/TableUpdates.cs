using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// Tables and the text that the server's update replaced. Each is kept in stored settings under its own name (as
/// before); the record "TableUpdate_vexol" says which names belong to the update, its data version and the table
/// folder it was checked against. An update is checked as a whole with the table checker's rules and stored all or
/// nothing; stored copies are checked again before they are used, and they are dropped when the installed package
/// carries data as new or newer.
/// </summary>
public static class TableUpdates
{
    public const string RecordKey = "TableUpdate_vexol";

    /// <summary>The stored update: its data version, the folder it applies to and the names it replaced.</summary>
    public sealed class UpdateRecord
    {
        public int Version;
        public string Folder = "";
        public List<string> Tables = new();
    }

    private static string s_validated = "";
    private const int MaxLoggedProblems = 40;

    /// <summary>Forgets what was checked in this run (tests).</summary>
    public static void Reset() => s_validated = "";

    private static ISettingsStore Settings => Services.Settings;

    /// <summary>The table folder of the current mode.</summary>
    public static string CurrentFolder => TableManager.InAudit ? TableChecker.Folders[1] : TableChecker.Folders[0];

    /// <summary>Data version of the installed package, when a host reports one.</summary>
    private static int? PackageVersion => SDKManager.Instance?.GetVersion();

    /// <summary>The stored update record; copies stored by an older build without one count as data version
    /// "Version_vexol" (0 when absent) of the normal folder.</summary>
    public static UpdateRecord? ReadRecord()
    {
        var s = Settings;
        if (s.HasKey(RecordKey))
        {
            if (GameJson.TryRead<UpdateRecord>(s.GetString(RecordKey), out var r, out var error) && r != null)
            {
                r.Tables ??= new List<string>();
                r.Folder ??= "";
                return r;
            }
            Log.Error("stored table update record unreadable (" + error + "); its tables are treated as an old update");
        }
        var names = new List<string>();
        foreach (var name in Services.Resources.ListText(TableChecker.Folders[0]))
            if (TableChecker.IsUpdatable(name, Services.Resources) && s.HasKey(name)) names.Add(name);
        if (names.Count == 0) return null;
        return new UpdateRecord
        {
            Version = s.HasKey(DataManager.VersionKey) ? s.GetInt(DataManager.VersionKey) : 0,
            Folder = TableChecker.Folders[0],
            Tables = names,
        };
    }

    /// <summary>Deletes every stored copy, the update record and the recorded data version (so the server's update is
    /// offered again).</summary>
    private static void DropAll(UpdateRecord record)
    {
        var s = Settings;
        foreach (var name in record.Tables) if (TableChecker.IsUpdatable(name, Services.Resources)) s.DeleteKey(name);
        s.DeleteKey(RecordKey);
        s.DeleteKey(DataManager.VersionKey);
        s_validated = "";
    }

    /// <summary>Stored copies older than (or as old as) the installed package's data are dropped.</summary>
    public static void DropOutdated()
    {
        var package = PackageVersion;
        if (package == null) return;
        var record = ReadRecord();
        if (record != null && record.Version <= package.Value)
        {
            Log.Warning($"stored tables of data version {record.Version} ({string.Join(", ", record.Tables)}) dropped: the installed package carries data version {package.Value}");
            DropAll(record);
            return;
        }
        var s = Settings;
        if (record == null && s.HasKey(DataManager.VersionKey) && s.GetInt(DataManager.VersionKey) < package.Value)
            s.DeleteKey(DataManager.VersionKey);
    }

    /// <summary>
    /// The stored tables (not the text) to use instead of the shipped files of <paramref name="folder"/>, by table
    /// name. The whole stored set is checked first; a set that fails is dropped, logged with every reason, and
    /// the shipped tables are used.
    /// </summary>
    public static Dictionary<string, string> StoredTables(string folder)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        DropOutdated();
        var record = ReadRecord();
        if (record == null) return result;
        if (record.Folder != folder)
        {
            // checked for the other mode: fetched and checked again for this one
            Log.Warning($"stored tables of data version {record.Version} were checked for {record.Folder}, not {folder}; they are dropped and the update is fetched again");
            DropAll(record);
            return result;
        }
        var items = StoredItems(record);
        if (items.Count == 0) return result;
        if (!Validate(record, items, folder)) return result;
        foreach (var (name, text) in items)
            if (name != LocalizationManager.TextName) result[name] = text;
        return result;
    }

    /// <summary>The stored replacement of the text, or none: a stored text that is empty or lacks keys the game
    /// uses is dropped (with the rest of its update) and the shipped text is used.</summary>
    public static string? StoredText()
    {
        DropOutdated();
        var record = ReadRecord();
        if (record == null || !record.Tables.Contains(LocalizationManager.TextName)) return null;
        var text = Settings.GetString(LocalizationManager.TextName);
        var dict = new ByteReader(text).ReadDictionary();
        var missing = TableChecker.MissingTextKeys(dict);
        if (dict.Count == 0 || missing.Count > 0)
        {
            var why = dict.Count == 0 ? "it is empty" : $"it lacks {missing.Count} key(s) the game uses: {string.Join(", ", missing.Take(10))}{(missing.Count > 10 ? ", …" : "")}";
            Log.Error($"stored text {LocalizationManager.TextName} of data version {record.Version} not used ({why}); the shipped text is used and the update will be fetched again");
            DropAll(record);
            DataNotice.Raise(DataNotice.Fallback);
            return null;
        }
        return text;
    }

    private static Dictionary<string, string> StoredItems(UpdateRecord record)
    {
        var items = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in record.Tables)
        {
            if (!TableChecker.IsUpdatable(name, Services.Resources) || !Settings.HasKey(name)) continue;
            items[name] = Settings.GetString(name);
        }
        return items;
    }

    private static bool Validate(UpdateRecord record, Dictionary<string, string> items, string folder)
    {
        var stamp = folder + "|" + Settings.GetString(RecordKey) + "|" + string.Join("|", items.Select(kv => kv.Key + ":" + kv.Value.Length + ":" + kv.Value.GetHashCode()));
        if (stamp == s_validated) return true;
        var problems = TableChecker.CheckUpdate(items, Services.Resources, new[] { folder });
        if (problems.Count == 0)
        {
            s_validated = stamp;
            return true;
        }
        Log.Error($"stored tables of data version {record.Version} do not load ({string.Join(", ", items.Keys)}); the shipped tables are used and the update will be fetched again:");
        LogProblems(problems);
        DropAll(record);
        // the stored text may already be in use: the next lookup reads the shipped one
        if (items.ContainsKey(LocalizationManager.TextName) && !LocalizationManager.AuditTexts) LocalizationManager.Reset();
        DataNotice.Raise(DataNotice.Fallback);
        return false;
    }

    private static void LogProblems(List<string> problems)
    {
        foreach (var p in problems.Take(MaxLoggedProblems)) Log.Error("  " + p);
        if (problems.Count > MaxLoggedProblems) Log.Error($"  … and {problems.Count - MaxLoggedProblems} more");
    }

    /// <summary>
    /// Checks the server's update as a whole (every table and the text, together with the stored copies it joins)
    /// and, only when it passes, stores every item, the update record and the new tables of this run. A refused
    /// update logs each table and reason and changes nothing. The caller records the data version after success.
    /// </summary>
    public static bool Apply(TableJson update, int version)
    {
        var items = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in update.TableList ?? new List<TableItem>())
        {
            if (item == null) continue;
            items[item.TableName ?? ""] = item.TableValue ?? "";
        }
        var folder = CurrentFolder;
        var previous = ReadRecord();
        var joined = new Dictionary<string, string>(StringComparer.Ordinal);
        if (previous != null && previous.Folder == folder)
            foreach (var (name, text) in StoredItems(previous)) joined[name] = text;
        foreach (var (name, text) in items) joined[name] = text;

        var problems = TableChecker.CheckUpdate(joined, Services.Resources, new[] { folder });
        if (problems.Count > 0)
        {
            Log.Error($"table update to data version {version} refused ({string.Join(", ", items.Keys)}); the tables in use are kept and the update is tried again at the next start:");
            LogProblems(problems);
            DataNotice.Raise(DataNotice.UpdateRefused);
            return false;
        }

        var s = Settings;
        var before = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var name in items.Keys) before[name] = s.HasKey(name) ? s.GetString(name) : null;
        foreach (var (name, text) in items)
        {
            s.SetString(name, text);
            if (s is FileSettings { LastError.Length: > 0 } fs)
            {
                Log.Error("table update not stored (" + fs.LastError + "); the previous tables are kept");
                foreach (var (n, old) in before)
                {
                    if (old == null) s.DeleteKey(n);
                    else s.SetString(n, old);
                }
                return false;
            }
        }
        if (previous != null && previous.Folder != folder)
            foreach (var name in previous.Tables.Where(n => !items.ContainsKey(n)))
                if (TableChecker.IsUpdatable(name, Services.Resources)) s.DeleteKey(name);
        var names = joined.Keys.OrderBy(n => n, StringComparer.Ordinal).ToList();
        s.SetString(RecordKey, GameJson.Write(new UpdateRecord { Version = version, Folder = folder, Tables = names }));
        s_validated = "";

        foreach (var (name, text) in items)
        {
            if (name == LocalizationManager.TextName) LocalizationManager.RefreshDic(text);
            else TableManager.RefreshTbl(name, text);
        }
        Log.Info($"table update to data version {version} applied: {string.Join(", ", items.Keys)}");
        return true;
    }
}

/// <summary>
/// The one short tip the player sees when data was broken in this run: a stored table fell back to the shipped
/// one, an update was refused, or the stored record was damaged and set aside. The first cause of a run wins; the
/// main scene shows it once when it opens.
/// </summary>
public static class DataNotice
{
    public const string Fallback = "data_fallback";
    public const string UpdateRefused = "data_update_refused";
    public const string RecordDamaged = "data_record_damaged";

    private static string? s_pending;

    public static string? Pending => s_pending;

    public static void Raise(string key) => s_pending ??= key;

    /// <summary>The pending tip's key, once.</summary>
    public static string? Take()
    {
        var key = s_pending;
        s_pending = null;
        return key;
    }

    public static void Reset() => s_pending = null;
}
