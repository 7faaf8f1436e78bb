/*
 * Loads the game's JSON tables and text sets, runs a list of rules over them and returns one line
 * for each violation found. Check tells a full data folder from a flat update folder and ends in
 * Run, directly or through CheckUpdate. Run points the global Services at the data under test,
 * reads the texts, loads each folder's tables, applies the rules and then reports registered
 * tables that a folder lacks. Its finally block puts back Services and TableManager.allDics, so
 * two runs must not overlap. The steps of a run append to one shared error list, which Run strips
 * of repeated lines at the end.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using MergeLane.Engine;
using Ctx = MergeLane.Game.TableCheckContext;
using TextSet = MergeLane.Game.TableTextSet;

namespace MergeLane.Game;

/// <summary>
/// Loads every table and text of both folders the way the game does and checks the rules the game relies on.
/// Each violation reads "file, row, field: message" (row 0 = the file as a whole).
/// </summary>
public static partial class TableChecker
{
    /// <summary>
    /// The order is part of the contract: index 0 is normal play and index 1 is review mode.
    /// TableCheckContext.Review compares with index 1, while the text files, IsUpdatable and the
    /// choice of text set all rely on index 0.
    /// </summary>
    public static readonly ImmutableArray<string> Folders = ["Config", "Config_Audit"];

    /// <summary>Integer settings keys and their lower bound (int.MinValue = any).</summary>
    private static readonly (string Key, int Min)[] IntKeys =
    {
        ("NewPlayerEnergy", 0), ("EnergyDailyCount", 0), ("CreateEnergyTime", 1), ("MaxEnergy", 1), ("ADCD", 0),
        ("LevelUpExp_1", 0), ("LevelUpExp_2", 0), ("LevelUpExp_3", 0), ("LevelUpExp_4", 0), ("LevelUpExp_5", 0),
        ("LevelUpExp_6", 0), ("LevelUpExp_7", 0),
        ("bossMoneyMin", 0), ("bossMoneyMax", 0), ("gameLevelUpMoneyMin", 0), ("gameLevelUpMoneyMax", 0),
        ("GuideStopSeconds", 0), ("GuideMaxLevel", 0), ("RewardEnergLevel", 0),
        ("PackageMoneyTimeMin", 0), ("PackageMoneyTimeMax", 0), ("MaxLevelEnergy", 0), ("MergeEnergy", 0), ("FreeEnergy", 0),
        ("RedBagMoreMin", 0), ("RedBagMoreMax", 0), ("RedBagLessMin", 0), ("RedBagLessMax", 0),
        ("FlyRedPocketDailyCount", 0), ("FlyRedPocketCD", 0), ("FlyRedPocketMoneyMin", 0), ("FlyRedPocketMoneyMax", 0),
        ("FreeEnergyCount", 0), ("FreeGold", 0), ("AdGetMoneyLimit", 0), ("RouletteCount", 0), ("ZhanBuCostGold", 0),
        ("EnergyDailyFLAchieveBtnCD", 0), ("MaxLv", 1), ("DailyMaxCount", 0),
    };

    /// <summary>
    /// CheckConfig requires these keys to be present and to parse as 64-bit integers. No lower
    /// bound applies, so a negative number passes.
    /// </summary>
    private static readonly string[] LongKeys = { "LevelRewardMax" };
    /// <summary>
    /// These must parse as finite floats with the invariant culture. A range is enforced only for
    /// the ones repeated in ProbabilityKeys.
    /// </summary>
    private static readonly string[] FloatKeys =
    {
        "LevelRewardCoe", "ComInteractionAdPro", "RewardViewInteractionAdPro", "RewardViewInteractionAdDelaySeconds",
        "FeedAdDelaySeconds", "EnergyFSADPro",
    };
    /// <summary>
    /// The 0..1 test sits inside the loop over FloatKeys, so a key added here must be listed there
    /// too or it is not examined.
    /// </summary>
    private static readonly string[] ProbabilityKeys = { "ComInteractionAdPro", "RewardViewInteractionAdPro", "EnergyFSADPro" };
    /// <summary>
    /// Both keys of a pair must also stand in IntKeys, because the comparison reads the integers
    /// parsed for that list. Strict decides whether equal ends are allowed: bossMoneyMin 5 with
    /// bossMoneyMax 5 is reported, RedBagMoreMin 5 with RedBagMoreMax 5 passes.
    /// </summary>
    private static readonly (string Min, string Max, bool Strict)[] KeyPairs =
    {
        ("bossMoneyMin", "bossMoneyMax", true), ("gameLevelUpMoneyMin", "gameLevelUpMoneyMax", true),
        ("PackageMoneyTimeMin", "PackageMoneyTimeMax", false), ("RedBagMoreMin", "RedBagMoreMax", false),
        ("RedBagLessMin", "RedBagLessMax", false), ("FlyRedPocketMoneyMin", "FlyRedPocketMoneyMax", false),
    };

    /// <summary>
    /// Matches {0}, {0,5} and {1:F2}, with the index digits in group 1. Forms such as {} or {name}
    /// do not match, which is how CheckPlaceholders finds them as leftover braces.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{(\d+)(?:[:,][^}]*)?\}", RegexOptions.Compiled);
    /// <summary>
    /// A letter followed by up to 63 letters, digits or underscores. Slashes and dots do not match,
    /// so a path part cannot come in through a name that is later joined to a folder.
    /// </summary>
    private static readonly Regex UpdateNamePattern = new("^[A-Za-z][A-Za-z0-9_]{0,63}$", RegexOptions.CultureInvariant);

    /// <summary>Folder part of every line about a file that an update replaces ("update/Hero.json, 3, Attack: …").</summary>
    public const string UpdateLabel = "update";

    /// <summary>
    /// BuildRules runs on the first use of Rules and its result is kept. If it throws, Lazy keeps
    /// the exception too, so each later use fails in the same way until the process restarts.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Action<TableCheckContext>>> s_rules = new(BuildRules);

    /// <summary>
    /// The rules run over the tables of each folder: the built-in ones, then every static method of the game
    /// marked <see cref="TableRuleAttribute"/> (ordered by type and method name). A rule reports through
    /// <see cref="TableCheckContext.Err"/> or <see cref="TableCheckContext.TextErr"/>.
    /// </summary>
    public static IReadOnlyList<Action<TableCheckContext>> Rules => s_rules.Value;

    /// <summary>
    /// Collects the built-in rules and the attributed ones into one list of delegates. A wrongly
    /// declared rule throws here instead of adding an error line, and since CheckFolder reads Rules
    /// outside its per-rule try block, that exception ends the whole check.
    /// </summary>
    private static List<Action<TableCheckContext>> BuildRules()
    {
        // The order of this list is the order in which a folder's rule lines appear in the report.
        var rules = new List<Action<TableCheckContext>>
        {
            CheckConfig, CheckSequences, CheckHero, CheckLevels, CheckEconomy, CheckActivities, CheckWithDraw, CheckReviewMoneyWords, CheckArt, CheckFont, CheckBalance,
        };
        // Non-public methods are searched as well, so a rule can stay private to its class.
        // Reflection promises no order, and the ordinal sort by type and method name keeps reports
        // the same from run to run.
        var marked = typeof(TableChecker).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttribute<TableRuleAttribute>() != null)
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(m => m.Name, StringComparer.Ordinal);
        foreach (var m in marked)
        {
            var ps = m.GetParameters();
            // The binding flags already limit the search to static methods, so only the return
            // type and the parameter remain to be tested. Testing them before CreateDelegate gives
            // an error that names the method.
            if (m.ReturnType != typeof(void) || ps.Length != 1 || ps[0].ParameterType != typeof(TableCheckContext))
                throw new InvalidOperationException($"[TableRule] {m.DeclaringType!.Name}.{m.Name} must be static void (TableCheckContext)");
            rules.Add(m.CreateDelegate<Action<TableCheckContext>>());
        }
        return rules;
    }

    /// <summary>
    /// Checks a data folder (holding Config/ and Config_Audit/), or an update folder (table files and the text side
    /// by side, as the server sends them) laid over the shipped data folder <paramref name="shippedDir"/>.
    /// </summary>
    public static List<string> Check(string dataDir, string? shippedDir = null)
    {
        // A folder that cannot be checked also yields an error line instead of an exception, so
        // callers need to look only at whether the list is empty.
        var errors = new List<string>();
        if (!Directory.Exists(dataDir))
        {
            errors.Add(dataDir + ", 0, -: data folder not found");
            return errors;
        }
        // One of the two folders is enough to count as a full data folder. Both are still checked,
        // so an absent one shows up in the report instead of being passed over. The overlay is
        // empty because nothing is replaced.
        if (Folders.Any(f => Directory.Exists(Path.Combine(dataDir, f))))
            return Run(new FileResources(dataDir), new Dictionary<string, string>(StringComparer.Ordinal), Folders, fullSet: true);

        var items = new Dictionary<string, string>(StringComparer.Ordinal);
        // Only files directly in the folder are taken, in ordinal order, so the lines about
        // unexpected files come out in a stable order.
        foreach (var f in Directory.GetFiles(dataDir).OrderBy(x => x, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(f);
            var ext = Path.GetExtension(f);
            // The extension may be in any case, but the text's name must match exactly, and the
            // review text under its own name falls to the else branch. Items are keyed without
            // extension, so Hero.json becomes "Hero", the form IsUpdatable and CheckRun.Read look
            // up. A leading byte-order mark is trimmed because the JSON parser rejects one in a
            // string.
            if (ext.Equals(".json", StringComparison.OrdinalIgnoreCase) || (ext.Equals(".txt", StringComparison.OrdinalIgnoreCase) && name == LocalizationManager.TextName))
                items[name] = File.ReadAllText(f).TrimStart('\uFEFF');
            else
                errors.Add($"{UpdateLabel}/{Path.GetFileName(f)}, 0, -: neither a table (.json) nor the text {LocalizationManager.TextName}.txt (the server does not send it)");
        }
        // Lines about unexpected files stay in the list, so a folder holding only such files
        // reports each of them and then this line.
        if (items.Count == 0)
        {
            errors.Add(dataDir + ", 0, -: neither a data folder (Config/, Config_Audit/) nor an update folder (*.json, " + LocalizationManager.TextName + ".txt)");
            return errors;
        }
        // An update brings only the files it replaces, while rules compare tables with each other,
        // such as Level with Enemy. The rest has to come from shipped data, recognised here by its
        // Config folder.
        if (shippedDir == null || !Directory.Exists(Path.Combine(shippedDir, Folders[0])))
        {
            errors.Add(dataDir + ", 0, -: an update folder is checked over the shipped data; none found");
            return errors;
        }
        // The lines are added behind those about unexpected files. One unexpected file therefore
        // does not stop the usable items from being checked.
        errors.AddRange(CheckUpdate(items, new FileResources(shippedDir), Folders));
        return errors;
    }

    /// <summary>
    /// Checks a table update: each item replaces the file of its name in <paramref name="folders"/> of
    /// <paramref name="shipped"/>, and the whole set is checked as the game would load it. Empty = acceptable.
    /// </summary>
    public static List<string> CheckUpdate(IReadOnlyDictionary<string, string> items, IResources shipped, IEnumerable<string> folders)
    {
        // The items are held in memory and never written over the shipped files; CheckRun.Read
        // picks the replacement when a file of that name is asked for.
        var errors = new List<string>();
        foreach (var name in items.Keys)
            if (!IsUpdatable(name, shipped))
                errors.Add($"{UpdateLabel}/{name}, 0, -: not a table or text of the game");
        // Stopping here matters because CheckFolder walks the names in the shipped folder, not the
        // names in the update. An item with an unknown name would never be read, and the run could
        // come back empty as if the item were acceptable.
        if (errors.Count > 0) return errors;
        // With fullSet false, the comparison of keys between the normal and the review text is
        // left out; the other checks run as for a full folder.
        return Run(shipped, items, folders.ToArray(), fullSet: false);
    }

    /// <summary>Only shipped tables and the text may be replaced by an update (never other stored settings).</summary>
    public static bool IsUpdatable(string name, IResources shipped)
    {
        // The null test comes first because Regex.IsMatch throws on null.
        if (string.IsNullOrEmpty(name) || !UpdateNamePattern.IsMatch(name)) return false;
        // This refusal comes before the text and registry tests, so it holds even for a name that
        // one of them would accept.
        if (name.EndsWith(DataManager.Game, StringComparison.Ordinal)) return false;
        if (name == LocalizationManager.TextName) return true;
        // Both conditions are needed: a registered table type, and a shipped file of that name in
        // the normal folder. A table shipped only in the review folder cannot be replaced by an
        // update.
        return TableManager.Registry.ContainsKey(TableManager.GetTblClassName(name)) && shipped.Exists(Folders[0] + "/" + name);
    }

    /// <summary>One run of the checker over a set of resources with some files replaced.</summary>
    private sealed class CheckRun
    {
        /// <summary>
        /// The base data, read for each name the overlay does not hold.
        /// </summary>
        public readonly IResources Res;
        /// <summary>
        /// Keyed by bare file name without a folder, so a single item replaces the file in normal
        /// play and in review mode at once.
        /// </summary>
        public readonly IReadOnlyDictionary<string, string> Overlay;
        /// <summary>
        /// The same list instance is handed to the context of each folder, so rule lines and
        /// loading lines end up together in the order they arise.
        /// </summary>
        public readonly List<string> Errors;
        /// <summary>
        /// Null when neither the checked data nor the game's own resources hold an atlas with named
        /// sprites.
        /// </summary>
        public readonly TableArt? Art;
        public CheckRun(IResources res, IReadOnlyDictionary<string, string> overlay, List<string> errors, TableArt? art) { Res = res; Overlay = overlay; Errors = errors; Art = art; }

        /// <summary>The text the game would read for a file, and the label its lines carry.</summary>
        public (string? Text, string Label) Read(string folder, string name) =>
            Overlay.TryGetValue(name, out var t) ? (t, UpdateLabel) : (Res.ReadText(folder + "/" + name), folder);
    }

    /// <summary>
    /// Does one complete check with the global services redirected. Paths that check data, from a
    /// full folder or from an update, meet here and differ only in the overlay, the folders and
    /// fullSet.
    /// </summary>
    private static List<string> Run(IResources res, IReadOnlyDictionary<string, string> overlay, IReadOnlyList<string> folders, bool fullSet)
    {
        var errors = new List<string>();
        var oldRes = Services.Resources;
        var oldSettings = Services.Settings;
        // This must be a copy, because the finally block clears allDics itself and refills it. A
        // plain reference would be emptied along with it.
        var oldTables = new Dictionary<string, object>(TableManager.allDics, StringComparer.Ordinal);
        try
        {
            // the art and font: the checked folder's, else the game's own (a tables-only folder, an update)
            var art = TableArt.From(res) ?? (ReferenceEquals(oldRes, res) ? null : TableArt.From(oldRes));
            // Code that reads Services.Resources during the run, such as the MoneyWords helper,
            // now sees the data under test instead of the running game's.
            Services.Resources = res;
            // Code reached during the run that goes through Services.Settings gets this separate
            // object, so the caller's settings stay out of the check.
            Services.Settings = new MemorySettings();
            var run = new CheckRun(res, overlay, errors, art);
            // The texts are read before the folders because CheckFolder passes the matching set to
            // its rules.
            var texts = CheckTexts(run, fullSet);
            var tableSets = new Dictionary<string, (Dictionary<string, object> Tables, HashSet<string> Broken)>();
            foreach (var folder in folders)
                tableSets[folder] = CheckFolder(run, folder, texts);
            // Runs last, since it needs both the loaded and the broken table names that
            // CheckFolder returned for each folder.
            CheckSameTables(tableSets, errors);
        }
        finally
        {
            // Sits in finally so the running game gets its resources, settings and tables back
            // even when building the rules or reading a file throws.
            Services.Resources = oldRes;
            Services.Settings = oldSettings;
            // The dictionary is emptied and refilled in place, so code holding a reference to it
            // sees the earlier tables again.
            TableManager.allDics.Clear();
            foreach (var (name, table) in oldTables) TableManager.allDics.Add(name, table);
        }
        // the same file replaced in both folders gives the same line twice
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Add returns false for a line already met, so the filter keeps the first of each and
        // preserves the order. The predicate changes the set, so the query must be run once only,
        // which ToList does.
        return errors.Where(seen.Add).ToList();
    }

    // ------------------------------------------------------------------ loading

    private static (Dictionary<string, object>, HashSet<string>) CheckFolder(CheckRun run, string folder, Dictionary<string, TextSet> texts)
    {
        // Takes a folder through three steps: load each listed file, build the context from what
        // loaded, run the rules. The result gives the loaded tables and the class names of those
        // that failed.
        var errors = run.Errors;
        // The listing comes from the base data. Replacements get in through run.Read under the
        // same names.
        var names = run.Res.ListText(folder);
        // The run goes on with no tables. Rules then get null from c.Rows and skip those parts,
        // while CheckSameTables lists each absent table.
        if (names.Count == 0) errors.Add($"{folder}, 0, -: folder empty or missing");
        var tables = new Dictionary<string, object>(StringComparer.Ordinal);
        // Remembers tables that are present but do not load, so that CheckSameTables does not
        // report them a second time as missing.
        var broken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            // Both text sets lie among the tables of the normal folder and have been handled by
            // CheckTexts. The skip applies to that folder only; elsewhere a file of that name is
            // looked up as a table.
            if (folder == Folders[0] && (name == LocalizationManager.TextName || name == LocalizationManager.TextAuditName)) continue;
            var className = TableManager.GetTblClassName(name);
            if (!TableManager.Registry.TryGetValue(className, out var type))
            {
                errors.Add($"{folder}/{name}, 0, -: no table type {className} (the game skips this file)");
                continue;
            }
            // The text is null when the file cannot be read. It then goes on as an empty string,
            // which the shape check reports as an empty file.
            var (text, label) = run.Read(folder, name);
            var file = $"{label}/{name}.json";
            // Remembered so that the failure branch can tell whether the shape check has already
            // explained the problem.
            var before = errors.Count;
            CheckRecordShape(file, text ?? "", TableManager.TableRecordType(type)!, errors);
            // Loading is tried even after shape errors, because an unknown or missing key need not
            // stop the parser. A table can thus have shape lines and still go on to the rules.
            if (TableManager.TryParse(className, text ?? "", out var table, out var why)) tables[className] = table!;
            else
            {
                broken.Add(className);
                // the shape lines already say why; otherwise say it once
                if (errors.Count == before) errors.Add($"{file}, 0, -: the game cannot load this table: {why}");
            }
        }
        // The set stays null when the text file was missing, and TextErr then does nothing. An
        // empty file still gives a set here, just one without values.
        texts.TryGetValue(folder == Folders[0] ? LocalizationManager.TextName : LocalizationManager.TextAuditName, out var set);
        // an update's rule lines say in which mode they fail when that is review mode (the shape lines hold in both)
        var updateLabel = folder == Folders[0] ? UpdateLabel : UpdateLabel + " in " + folder;
        // The label function gets the table name a rule passes to Err. With Hero in an update, a
        // rule line reads "update/Hero.json, 3, ..." in normal play and "update in
        // Config_Audit/Hero.json, 3, ..." in review mode, so the final removal of repeats keeps
        // both.
        var ctx = new TableCheckContext(folder, tables, errors, name => run.Overlay.ContainsKey(name) ? updateLabel : folder, set, run.Art);
        foreach (var rule in Rules)
        {
            // Each rule has its own try block, so one that trips over an unexpected null or value
            // costs one line and the next rules still run. Lines it had added before stopping are
            // kept.
            try { rule(ctx); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                errors.Add($"{folder}, 0, -: rule {rule.Method.Name} stopped: {e.GetType().Name}: {e.Message}");
            }
        }
        return (tables, broken);
    }

    /// <summary>
    /// Keeps the first 160 characters and adds the full length: a value of 200 characters ends in
    /// "… (200 characters)". A value of exactly 160 is left whole.
    /// </summary>
    internal static string Shorten(string s) => s.Length > 160 ? s.Substring(0, 160) + $"… ({s.Length} characters)" : s;

    /// <summary>Every record holds exactly the fields of its type, with the declared JSON kinds.</summary>
    private static void CheckRecordShape(string file, string text, Type recordType, List<string> errors)
    {
        // Names are compared with case. A key "attack" for a field Attack therefore gives two
        // lines, one for the unknown key and one for the missing field.
        var fields = recordType.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.GetCustomAttribute<JsonIgnoreAttribute>() == null)
            .ToDictionary(f => f.Name, f => f.FieldType, StringComparer.Ordinal);
        // The parser would reject blank text as well; catching it first gives a message that says
        // what is wrong. Text that could not be read arrives here as an empty string.
        if (text.Trim().Length == 0)
        {
            errors.Add($"{file}, 0, -: empty file (a table is a JSON array of records)");
            return;
        }
        JsonDocument doc;
        // Trailing commas and comments are accepted, so neither is reported as a fault of the
        // file.
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            errors.Add($"{file}, 0, -: not valid JSON: {Shorten(e.Message)}");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                errors.Add($"{file}, 0, -: the file must be a JSON array of records");
                return;
            }
            var row = 0;
            foreach (var rec in doc.RootElement.EnumerateArray())
            {
                // Counted before any test, so the first record is row 1, the numbering that Err
                // uses, and a record that is not an object still takes up a row.
                row++;
                if (rec.ValueKind != JsonValueKind.Object)
                {
                    errors.Add($"{file}, {row}, -: record is not an object");
                    continue;
                }
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var prop in rec.EnumerateObject())
                {
                    // The key is noted before its value is judged, so a field with a wrong value
                    // is reported for its kind and not also as missing.
                    seen.Add(prop.Name);
                    if (!fields.TryGetValue(prop.Name, out var ft))
                    {
                        errors.Add($"{file}, {row}, {prop.Name}: key matches no field of {recordType.Name} (ignored by the game)");
                        continue;
                    }
                    // The message joins the expectation with the raw JSON. For an int field Attack
                    // holding the string "5" the line ends in: Attack: must be a 32-bit integer,
                    // is "5".
                    var kindError = KindError(prop.Value, ft);
                    if (kindError != null) errors.Add($"{file}, {row}, {prop.Name}: {kindError}, is {Shorten(prop.Value.GetRawText())}");
                }
                foreach (var f in fields.Keys)
                    if (!seen.Contains(f)) errors.Add($"{file}, {row}, {f}: missing (the game reads 0 or empty)");
            }
        }
    }

    /// <summary>
    /// Returns null when the value suits the field type, otherwise the start of the message that
    /// CheckRecordShape completes with the value.
    /// </summary>
    private static string? KindError(JsonElement v, Type t)
    {
        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? null : "must be a JSON string";
        if (t == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : "must be true or false";
        // TryGetInt32 also fails on fractions and on numbers out of range, so 1.5 and 3000000000
        // are both refused, not only strings.
        if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _) ? null : "must be a 32-bit integer";
        if (t == typeof(long)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out _) ? null : "must be a 64-bit integer";
        // A literal too large for a double, such as 1e999, can come back as infinity instead of
        // failing, hence the test for a finite value.
        if (t == typeof(float) || t == typeof(double))
            return v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble()) ? null : "must be a number";
        // Fields of other types are accepted without a check of their kind.
        return null;
    }

    private static void CheckSameTables(Dictionary<string, (Dictionary<string, object> Tables, HashSet<string> Broken)> sets, List<string> errors)
    {
        // Each folder is measured against the registry and not against the other folder, so a
        // table absent from both gives one line for each. Cutting the last three characters turns
        // HeroTbl into the file name Hero.
        var all = TableManager.Registry.Keys.ToHashSet(StringComparer.Ordinal);
        foreach (var (folder, (tables, broken)) in sets)
            foreach (var name in all.Where(n => !tables.ContainsKey(n) && !broken.Contains(n)).OrderBy(n => n, StringComparer.Ordinal))
                errors.Add($"{folder}/{name[..^3]}, 0, -: table missing (absent in this mode)");
    }

    // ------------------------------------------------------------------ texts

    /// <summary>Keys of <see cref="RequiredTextKeys"/> that a text set lacks (the labels would show the key).</summary>
    public static List<string> MissingTextKeys(IReadOnlyDictionary<string, string> dict) =>
        RequiredTextKeys.Keys.Where(k => !dict.ContainsKey(k)).OrderBy(k => k, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Returns the sets by text name, which is how CheckFolder picks the one for its mode. A file
    /// that is missing gets no entry.
    /// </summary>
    private static Dictionary<string, TextSet> CheckTexts(CheckRun run, bool compareSets)
    {
        var errors = run.Errors;
        var sets = new Dictionary<string, TextSet>(StringComparer.Ordinal);
        foreach (var name in new[] { LocalizationManager.TextName, LocalizationManager.TextAuditName })
        {
            // The review text is read from the normal folder as well; Config_Audit holds only
            // tables as far as this check goes.
            var (text, label) = run.Read(Folders[0], name);
            var file = $"{label}/{name}.txt";
            if (text == null)
            {
                errors.Add($"{file}, 0, -: missing");
                continue;
            }
            var set = ReadTextSet(file, text, errors);
            // Stored before the test for emptiness, so the rules and the comparison below still
            // get a set that has no values.
            sets[name] = set;
            var dict = set.Values;
            // Without this early exit an empty file would give one more line for each required
            // key.
            if (dict.Count == 0)
            {
                errors.Add($"{file}, 0, -: the text set is empty (every label would show its key)");
                continue;
            }
            // The value of each entry is the number of arguments the text is formatted with.
            // Sorting by key keeps the report stable.
            foreach (var (key, args) in RequiredTextKeys.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                if (!dict.TryGetValue(key, out var value))
                {
                    errors.Add($"{file}, 0, {key}: missing key (the screen would show the key)");
                    continue;
                }
                CheckPlaceholders(file, set.LineOf(key), key, value, args, errors);
            }
        }
        if (compareSets && sets.Count == 2)
        {
            var a = sets[LocalizationManager.TextName];
            var b = sets[LocalizationManager.TextAuditName];
            foreach (var k in a.Values.Keys.Where(k => !b.Values.ContainsKey(k))) errors.Add($"{b.File}, 0, {k}: key only in the normal text");
            foreach (var k in b.Values.Keys.Where(k => !a.Values.ContainsKey(k))) errors.Add($"{a.File}, 0, {k}: key only in the review text");
        }
        return sets;
    }

    /// <summary>Parses a text as the game does and reports lines the game would skip or let a later line override.</summary>
    private static TextSet ReadTextSet(string file, string text, List<string> errors)
    {
        // Holds the line of each key so that later messages can point into the file; the parsed
        // values come from ByteReader below.
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var lineNo = 0;
        // Reported here and then removed by the trim in the loop, so that the first key is still
        // recognised.
        if (text.StartsWith('\uFEFF')) errors.Add($"{file}, 1, -: starts with a byte-order mark");
        foreach (var raw in text.Split('\n'))
        {
            // Counted before comments and blank lines are skipped, so the numbers match what an
            // editor shows.
            lineNo++;
            var line = raw.TrimStart('\r', '\t', ' ', '\uFEFF');
            if (line.StartsWith("//", StringComparison.Ordinal) || line.Trim().Length == 0) continue;
            // The limit of two keeps further equals signs in the value: "a=b=c" gives the key "a"
            // and the value "b=c".
            var parts = line.Split('=', 2);
            if (parts.Length != 2 || parts[0].Trim().Length == 0 || parts[1].Trim().Length == 0)
            {
                errors.Add($"{file}, {lineNo}, -: line is not key=value with both sides (the game skips it)");
                continue;
            }
            var key = parts[0].Trim();
            // TryAdd returns false for a key already met, and the message then carries the line of
            // the repeat.
            if (!lines.TryAdd(key, lineNo)) errors.Add($"{file}, {lineNo}, {key}: duplicate key (the later line wins)");
        }
        // The values come from ByteReader and not from the loop above, which only numbers and
        // diagnoses lines. A change to the text format must therefore be made in both places.
        return new TextSet(file, new ByteReader(text).ReadDictionary(), lines);
    }

    /// <summary>A text formatted with n arguments shows each of {0}..{n-1} at least once, and no other placeholder.</summary>
    private static void CheckPlaceholders(string file, int line, string key, string value, int args, List<string> errors)
    {
        // Collected as a set, so a text may show the same argument more than once.
        var used = Placeholder.Matches(value).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToHashSet();
        // Indexes start at 0, so the highest allowed is args - 1. With two arguments, "{0} of {2}"
        // is reported here for {2} and again below because {1} is not shown.
        if (used.Count > 0 && used.Max() >= args)
            errors.Add($"{file}, {line}, {key}: uses {{{used.Max()}}} but gets {args} argument(s)");
        // Keys in OptionalArgumentKeys may leave arguments out. They are still held to the upper
        // limit above.
        var lacking = Enumerable.Range(0, args).Where(i => !used.Contains(i)).ToList();
        if (lacking.Count > 0 && !OptionalArgumentKeys.Contains(key))
            errors.Add($"{file}, {line}, {key}: gets {args} argument(s) but does not show {string.Join(", ", lacking.Select(i => "{" + i + "}"))}");
        // With the recognised placeholders removed, any brace left over is reported. That covers
        // {name} and an unclosed {0, and doubled braces count as stray too.
        var stripped = Placeholder.Replace(value, "");
        if (stripped.Contains('{') || stripped.Contains('}'))
            errors.Add($"{file}, {line}, {key}: stray brace (formatting would fail)");
    }

    // ------------------------------------------------------------------ rules

    // ------------------------------------------------------------------ review-mode money words

    /// <summary>The designer's list of words no review-mode text may hold (reported once when it is missing).</summary>
    private static IReadOnlyList<string> MoneyWords(Ctx c)
    {
        // Reads through Services.Resources, which Run has pointed at the data under test. For an
        // update that is the shipped data, so the word list itself is not taken from the update.
        var words = ReviewMode.MoneyWords(Services.Resources);
        if (words.Count == 0) c.FileErr($"{ReviewMode.MoneyWordsFile}.txt, 0, -: missing or empty (the review-mode word rule cannot run)");
        return words;
    }

    /// <summary>Review-mode texts carry no money wording; nor does any text field of a review table (the settings
    /// table aside).</summary>
    private static void CheckReviewMoneyWords(Ctx c)
    {
        if (!c.Review) return;
        var words = MoneyWords(c);
        if (c.Texts != null)
            foreach (var (key, value) in c.Texts.Values)
                foreach (var w in ReviewMode.MoneyWordsIn(value, words))
                    c.TextErr(key, $"money wording {w} in the review text");
        // Ordered by class name because the order of a dictionary is no basis for a stable report.
        foreach (var (name, table) in c.Tables.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            if (name == nameof(ConfigTbl)) continue;
            // The row type differs from table to table, so the rows are reached by reflection
            // through the public field "list". A table without such a list is passed over.
            if (table.GetType().GetField("list")?.GetValue(table) is not System.Collections.IList rows) continue;
            for (var i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                if (row == null) continue;
                // Only public string fields are searched. Each word found gives its own line, so
                // one field can be reported several times.
                foreach (var f in row.GetType().GetFields().Where(f => f.FieldType == typeof(string)))
                    if (f.GetValue(row) is string v)
                        foreach (var w in ReviewMode.MoneyWordsIn(v, words))
                            c.Err(name[..^3], i + 1, f.Name, $"money wording {w} in the review table: {v}");
            }
        }
    }

    /// <summary>
    /// Field values equal 1..n (or a given start) in file order. A removed, repeated or misplaced row is reported
    /// once: the count goes on from the value found, so the rows after it are not reported again.
    /// </summary>
    private static void Sequence<T>(Ctx c, string table, List<T>? rows, string field, Func<T, int> get, int start = 1)
    {
        // A null list means the table did not load or is absent, which is reported elsewhere. The
        // helpers below follow the same rule.
        if (rows == null) return;
        var expected = start;
        for (var i = 0; i < rows.Count; i++)
        {
            var v = get(rows[i]);
            if (v != expected)
            {
                // A value above the expected one means a gap, and the message names it. For 1, 5
                // the second row reads "2..4 are missing"; a lower value can only be a repeat or a
                // misplaced row.
                var why = v > expected ? (v == expected + 1 ? $"; {expected} is missing" : $"; {expected}..{v - 1} are missing") : "; repeated or out of order";
                c.Err(table, i + 1, field, $"must be {expected} (values run {start}..n in file order), is {v}{why}");
            }
            // Goes on from the larger of the two. For 1, 2, 4, 5 row 3 is reported and 5 is then
            // expected, so row 4 passes. For 1, 2, 2, 3 row 3 is reported, the expectation stays
            // at 3 and row 4 passes.
            expected = Math.Max(expected, v + 1);
        }
    }

    /// <summary>
    /// The bound is inclusive. Values go through double so that one helper serves integer and
    /// fractional fields; 32-bit integers convert exactly.
    /// </summary>
    private static void AtLeast<T>(Ctx c, string table, List<T>? rows, string field, Func<T, double> get, double min)
    {
        if (rows == null) return;
        for (var i = 0; i < rows.Count; i++)
            if (get(rows[i]) < min) c.Err(table, i + 1, field, $"must be at least {min.ToString(CultureInfo.InvariantCulture)}, is {get(rows[i]).ToString(CultureInfo.InvariantCulture)}");
    }

    private static void Rows<T>(Ctx c, string table, List<T>? rows, int min)
    {
        // Row 0 marks a problem of the whole table. An empty table that did load is reported here,
        // one that did not load is not.
        if (rows != null && rows.Count < min) c.Err(table, 0, "-", $"needs at least {min} row(s), has {rows.Count}");
    }

    private static void CheckConfig(Ctx c)
    {
        var rows = c.Rows<ConfigConfig, ConfigTbl>();
        if (rows == null) return;
        // Maps each key to its first value and that row. Later repeats are reported once and their
        // values are not looked at again.
        var first = new Dictionary<string, (string Value, int Row)>(StringComparer.Ordinal);
        for (var i = 0; i < rows.Count; i++)
        {
            if (first.ContainsKey(rows[i].key)) c.Err("Config", i + 1, rows[i].key, "duplicate key (the first row wins)");
            else first[rows[i].key] = (rows[i].value, i + 1);
        }
        // Reports the problem itself and returns null, so the caller only has to skip. A missing
        // key is reported at row 0, an unreadable value at its own row.
        int? Int(string key)
        {
            if (!first.TryGetValue(key, out var v)) { c.Err("Config", 0, key, "missing key (the one-argument lookup raises)"); return null; }
            if (int.TryParse(v.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)) return x;
            c.Err("Config", v.Row, key, "value is not a decimal integer: " + v.Value);
            return null;
        }
        // Holds only keys that were present and readable. A value below its minimum is kept, so
        // the pair and MaxLv comparisons still run on it.
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, min) in IntKeys)
        {
            var x = Int(key);
            if (x == null) continue;
            ints[key] = x.Value;
            if (x.Value < min) c.Err("Config", first[key].Row, key, $"must be at least {min}, is {x.Value}");
        }
        foreach (var key in LongKeys)
        {
            if (!first.TryGetValue(key, out var v)) { c.Err("Config", 0, key, "missing key"); continue; }
            if (!long.TryParse(v.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) c.Err("Config", v.Row, key, "value is not a decimal integer: " + v.Value);
        }
        foreach (var key in FloatKeys)
        {
            if (!first.TryGetValue(key, out var v)) { c.Err("Config", 0, key, "missing key"); continue; }
            // The invariant culture expects a point, so "0,5" is refused. The finite test catches
            // text like "Infinity" or a number too large for a float.
            if (!float.TryParse(v.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                c.Err("Config", v.Row, key, "value is not a decimal number with '.': " + v.Value);
            else if (ProbabilityKeys.Contains(key) && (f < 0 || f > 1)) c.Err("Config", v.Row, key, "must be a chance in 0..1");
        }
        foreach (var (lo, hi, strict) in KeyPairs)
        {
            // If either end is missing or unreadable, that has been reported already, and there is
            // nothing to compare.
            if (!ints.TryGetValue(lo, out var a) || !ints.TryGetValue(hi, out var b)) continue;
            if (strict ? a >= b : a > b) c.Err("Config", first[hi].Row, hi, $"must be {(strict ? "above" : "at least")} {lo} ({a}), is {b}");
        }
        if (first.TryGetValue("RouletteAdCountList", out var rl))
        {
            // Spaces around items are allowed, empty items are not: "1, 2,3" passes, while "1,,2"
            // and "1,2," are reported.
            if (rl.Value.Split(',').Any(p => !int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
                c.Err("Config", rl.Row, "RouletteAdCountList", "must be comma-separated decimal integers: " + rl.Value);
        }
        else c.Err("Config", 0, "RouletteAdCountList", "missing key");
        // IntKeys holds only lower bounds, so this upper limit needs a test of its own.
        if (ints.TryGetValue("FreeEnergy", out var fe) && fe > 9999) c.Err("Config", first["FreeEnergy"].Row, "FreeEnergy", "must be 0..9999 (ten-thousandths)");
        var hero = c.Rows<HeroConfig, HeroTbl>();
        // The row count stands for the top level because CheckHero requires Level to run 1..n.
        // When rows are added to Hero, MaxLv has to be changed with them, in the tables of the
        // same mode.
        if (hero != null && ints.TryGetValue("MaxLv", out var maxLv) && maxLv != hero.Count)
            c.Err("Config", first["MaxLv"].Row, "MaxLv", $"must equal the top hero level {hero.Count}, is {maxLv}");
    }

    private static void CheckSequences(Ctx c)
    {
        var adCoin = c.Rows<AdCoinConfig, AdCoinTbl>();
        Rows(c, "AdCoin", adCoin, 1);
        Sequence(c, "AdCoin", adCoin, "id", r => r.id);
        if (adCoin != null)
        {
            for (var i = 0; i < adCoin.Count; i++)
            {
                var r = adCoin[i];
                if (i == 0 && r.needNum != 0) c.Err("AdCoin", 1, "needNum", "the first advert level needs 0 adverts");
                // Compares with the row above, so a single wrong value can also make the row after
                // it fail.
                if (i > 0 && r.needNum <= adCoin[i - 1].needNum) c.Err("AdCoin", i + 1, "needNum", "must increase strictly");
                // One line covers both faults, a minimum below 1 and a minimum above the maximum.
                // Equal ends are allowed.
                if (r.getNumMin < 1 || r.getNumMin > r.getNumMax) c.Err("AdCoin", i + 1, "getNumMin", "needs 1 <= getNumMin <= getNumMax");
            }
        }
        var bonus = c.Rows<BonusConfig, BonusTbl>();
        Rows(c, "Bonus", bonus, 1);
        Sequence(c, "Bonus", bonus, "day", r => r.day);

        var levelUp = c.Rows<LevelUpConfig, LevelUpTbl>();
        Rows(c, "LevelUp", levelUp, 1);
        Sequence(c, "LevelUp", levelUp, "Level", r => r.Level);
        AtLeast(c, "LevelUp", levelUp, "LevelUpExp", r => r.LevelUpExp, 1);
        if (levelUp != null)
        {
            for (var i = 0; i < levelUp.Count; i++)
            {
                var r = levelUp[i];
                if (r.LevelUpRewardType is < 0 or > 2) c.Err("LevelUp", i + 1, "LevelUpRewardType", "must be 0, 1 or 2");
                // Rows of type 0 carry no reward and are exempt from both minimums.
                if (r.LevelUpRewardType >= 1 && (r.LevelUpRewardCount < 1 || r.LevelUpAddExp < 1)) c.Err("LevelUp", i + 1, "LevelUpRewardCount", "a reward row needs LevelUpRewardCount and LevelUpAddExp of at least 1");
            }
            // Counts reward rows and not all rows, so a long table with too few rewards fails as
            // well.
            if (levelUp.Count(r => r.LevelUpRewardType >= 1) < 30) c.Err("LevelUp", 0, "LevelUpRewardType", "needs at least 30 reward rows (the level-reward view places 30 items)");
        }

        var online = c.Rows<OnlineRewardConfig, OnlineRewardTbl>();
        // There is no minimum row count here, so an empty OnlineReward table passes; the same goes
        // for Technology below.
        Sequence(c, "OnlineReward", online, "id", r => r.id);
        if (online != null)
            for (var i = 1; i < online.Count; i++)
                if (online[i].seconds <= online[i - 1].seconds) c.Err("OnlineReward", i + 1, "seconds", "must increase strictly");
        AtLeast(c, "OnlineReward", online, "seconds", r => r.seconds, 1);

        var pig = c.Rows<PigLevelConfig, PigLevelTbl>();
        Rows(c, "PigLevel", pig, 1);
        Sequence(c, "PigLevel", pig, "level", r => r.level);
        AtLeast(c, "PigLevel", pig, "needAdCoin", r => r.needAdCoin, 1);
        AtLeast(c, "PigLevel", pig, "costAdCoin", r => r.costAdCoin, 1);

        var research = c.Rows<ResearchConfig, ResearchTbl>();
        Rows(c, "Research", research, 1);
        Sequence(c, "Research", research, "Level", r => r.Level);
        var rv = c.Rows<ResearchValueConfig, ResearchValueTbl>();
        if (rv != null && rv.Count != 1) c.Err("ResearchValue", 0, "-", $"needs exactly 1 row (only the first is read), has {rv.Count}");

        var tech = c.Rows<TechnologyConfig, TechnologyTbl>();
        Sequence(c, "Technology", tech, "TechID", r => r.TechID);
        AtLeast(c, "Technology", tech, "PerNeedTime", r => r.PerNeedTime, 1);
        var study = c.Rows<TheStudySkillConfig, TheStudySkillTbl>();
        Sequence(c, "TheStudySkill", study, "TechID", r => r.TechID);
        // An exact count, unlike the minimums used elsewhere: extra rows are as wrong as missing
        // ones.
        if (study != null && study.Count != 6) c.Err("TheStudySkill", 0, "-", $"needs exactly 6 rows (six study levels are stored), has {study.Count}");
        AtLeast(c, "TheStudySkill", study, "AwardCount", r => r.AwardCount, 1);
        if (tech != null)
            for (var i = 0; i < tech.Count; i++)
            {
                // The parentheses matter: "is not 0 or 1" would mean "not 0, or 1" and would
                // report a valid 1.
                if (tech[i].AwardType is not (0 or 1)) c.Err("Technology", i + 1, "AwardType", "must be 0 (energy) or 1 (money)");
                if (tech[i].AwardCount < 1) c.Err("Technology", i + 1, "AwardCount", "must be at least 1");
                if (tech[i].LookAdvertising is not (0 or 1)) c.Err("Technology", i + 1, "LookAdvertising", "must be 0 or 1");
            }
    }

    private static void CheckHero(Ctx c)
    {
        var hero = c.Rows<HeroConfig, HeroTbl>();
        Rows(c, "Hero", hero, 1);
        Sequence(c, "Hero", hero, "Level", r => r.Level);
        if (hero == null) return;
        for (var i = 0; i < hero.Count; i++)
        {
            var h = hero[i];
            var row = i + 1;
            if (h.Attack < 1) c.Err("Hero", row, "Attack", "must be at least 1");
            // Strict growth against the row above; two levels with equal Attack are reported.
            if (i > 0 && h.Attack <= hero[i - 1].Attack) c.Err("Hero", row, "Attack", "must increase with Level");
            if (h.AttackSpeed <= 0) c.Err("Hero", row, "AttackSpeed", "must be above 0");
            if (h.BulletSpeed <= 0) c.Err("Hero", row, "BulletSpeed", "must be above 0");
            if (h.Critical is < 0 or > 100) c.Err("Hero", row, "Critical", "must be a percentage 0..100");
            if (h.FireType is < 0 or > 2) c.Err("Hero", row, "FireType", "must be 0, 1 or 2");
            if (h.BulletType is < 0 or > 2) c.Err("Hero", row, "BulletType", "must be 0, 1 or 2");
            // Four fields share one percentage rule. The name travels with the value so that the
            // line points to the right field.
            foreach (var (name, v) in new[] { ("BuyFSAdRate", h.BuyFSAdRate), ("MergeFSAdPro", h.MergeFSAdPro), ("MergeRedPocketPro", h.MergeRedPocketPro), ("LittleRedPocketPro", h.LittleRedPocketPro) })
                if (v is < 0 or > 100) c.Err("Hero", row, name, "must be a percentage 0..100");
            if (h.MergeRedPocketMin < 1 || h.MergeRedPocketMin > h.MergeRedPocketMax) c.Err("Hero", row, "MergeRedPocketMin", "needs 1 <= Min <= Max");
            if (h.MergeFlyRedPocketMin < 1 || h.MergeFlyRedPocketMin > h.MergeFlyRedPocketMax) c.Err("Hero", row, "MergeFlyRedPocketMin", "needs 1 <= Min <= Max");
            // The second test runs only when the basic range holds, so a row gets one of the two
            // lines. At Level 4 a BuyLevelMax of 4 passes the first test and fails the second,
            // leaving 3 as the highest; at Level 3 a maximum of 3 is still allowed.
            if (h.BuyLevelMin < 1 || h.BuyLevelMin > h.BuyLevelMax || h.BuyLevelMax > h.Level) c.Err("Hero", row, "BuyLevelMin", "needs 1 <= BuyLevelMin <= BuyLevelMax <= Level");
            else if (h.Level >= 4 && h.BuyLevelMax >= h.Level) c.Err("Hero", row, "BuyLevelMax", "must stay below Level from level 4 on (a purchase never gives the top hero)");
            // Either end dropping below the row above is reported, under BuyLevelMin in both
            // cases. Equal ends are fine.
            if (i > 0 && (h.BuyLevelMin < hero[i - 1].BuyLevelMin || h.BuyLevelMax < hero[i - 1].BuyLevelMax)) c.Err("Hero", row, "BuyLevelMin", "buy range must not fall with Level");
            if (string.IsNullOrEmpty(h.Name)) c.Err("Hero", row, "Name", "must not be empty");
        }
        var up = c.Rows<HeroUpgradeConfig, HeroUpgradeTbl>();
        Sequence(c, "HeroUpgrade", up, "id", r => r.id);
        AtLeast(c, "HeroUpgrade", up, "cost", r => r.cost, 1);
    }

    private static void CheckLevels(Ctx c)
    {
        var enemy = c.Rows<EnemyConfig, EnemyTbl>();
        // These sets are filled from the Enemy table first, because the Level rows below are
        // judged by them.
        var types = new HashSet<int>();
        var bossTypes = new HashSet<int>();
        if (enemy != null)
        {
            for (var i = 0; i < enemy.Count; i++)
            {
                var e = enemy[i];
                if (!types.Add(e.type)) c.Err("Enemy", i + 1, "type", "duplicate type");
                if (e.isBoss == 1) bossTypes.Add(e.type);
                if (e.isBoss is not (0 or 1)) c.Err("Enemy", i + 1, "isBoss", "must be 0 or 1");
                if (e.baseHealth <= 0) c.Err("Enemy", i + 1, "baseHealth", "must be above 0");
                if (e.moveSpeed <= 0) c.Err("Enemy", i + 1, "moveSpeed", "must be above 0");
                if (e.healthRadio < 1) c.Err("Enemy", i + 1, "healthRadio", "must be at least 1");
            }
            // Tests for both values separately, so a table of bosses only fails just like one
            // without a boss. An empty table fails too.
            if (!enemy.Any(e => e.isBoss == 1) || !enemy.Any(e => e.isBoss == 0)) c.Err("Enemy", 0, "isBoss", "needs at least one normal and one boss enemy");
        }
        var level = c.Rows<LevelConfig, LevelTbl>();
        if (level == null) return;
        var ids = new HashSet<int>();
        for (var i = 0; i < level.Count; i++)
        {
            var l = level[i];
            var row = i + 1;
            if (l.id is < 1 or > 50) c.Err("Level", row, "id", "must be a table level 1..50");
            // An id met before but different from the row above means its run was interrupted: for
            // 1, 1, 2, 1 the fourth row is reported. The id must be added after this test, not
            // before.
            if (i > 0 && l.id != level[i - 1].id && ids.Contains(l.id)) c.Err("Level", row, "id", "rows of one id must be contiguous");
            ids.Add(l.id);
            // Skipped when the Enemy table did not load; otherwise each Level row would be blamed
            // for it.
            if (enemy != null && !types.Contains(l.type)) c.Err("Level", row, "type", $"enemy type {l.type} is not in the Enemy table");
            if (l.num < 1) c.Err("Level", row, "num", "must be at least 1");
            if (l.redPocektPro is < 0 or > 1) c.Err("Level", row, "redPocektPro", "must be a chance 0..1");
            // Integer division puts five table levels in a block: ids 1 to 5 give 1, id 6 gives 2
            // and id 50 gives 10. Ids outside 1..50 have their own line above and are left out.
            if (l.id is >= 1 and <= 50 && l.level != 1 + (l.id - 1) / 5) c.Err("Level", row, "level", $"enemy level of table level {l.id} must be {1 + (l.id - 1) / 5}");
            // First always finds something, since the current row itself has the id.
            var firstOfId = level.First(x => x.id == l.id);
            if (l.redPocektPro != firstOfId.redPocektPro) c.Err("Level", row, "redPocektPro", "must be the same for all rows of an id (the first row is read)");
        }
        for (var id = 1; id <= 50; id++)
        {
            // The continue keeps an id without rows from being reported again for its missing
            // boss.
            if (!ids.Contains(id)) { c.Err("Level", 0, "id", $"table level {id} has no row (levels after 50 reuse 11..50)"); continue; }
            // Counts rows and not enemies: a block end such as 10 needs exactly one row of a boss
            // type, a level such as 7 none. The num of that row plays no part.
            var bosses = level.Count(l => l.id == id && bossTypes.Contains(l.type));
            if (id % 5 == 0 && bosses != 1) c.Err("Level", 0, "type", $"block end {id} needs exactly one boss row, has {bosses}");
            if (id % 5 != 0 && bosses != 0) c.Err("Level", 0, "type", $"level {id} is not a block end and must have no boss row");
        }
    }

    private static void CheckEconomy(Ctx c)
    {
        var roulette = c.Rows<RouletteConfig, RouletteTbl>();
        Rows(c, "Roulette", roulette, 8);
        // Starts at 0, unlike the other sequences, because the index counts the wheel's positions
        // from zero.
        Sequence(c, "Roulette", roulette, "index", r => r.index, 0);
        if (roulette != null)
        {
            AtLeast(c, "Roulette", roulette, "weight", r => r.weight, 0);
            // Negative weights have their own line and count as 0 here, so they cannot hide behind
            // positive ones. Summing as long avoids an overflow of int.
            if (roulette.Sum(r => (long)Math.Max(0, r.weight)) <= 0) c.Err("Roulette", 0, "weight", "weights must add up to more than 0");
            for (var i = 0; i < roulette.Count; i++)
            {
                if (roulette[i].rewardType is < 1 or > 3) c.Err("Roulette", i + 1, "rewardType", "must be 1 energy, 2 money or 3 gold");
                if (roulette[i].ad is not (0 or 1)) c.Err("Roulette", i + 1, "ad", "must be 0 or 1");
            }
            AtLeast(c, "Roulette", roulette, "count", r => r.count, 1);
        }
        var zhanbu = c.Rows<ZhanBuConfig, ZhanBuTbl>();
        if (zhanbu != null)
        {
            AtLeast(c, "ZhanBu", zhanbu, "weight", r => r.weight, 0);
            // An empty table sums to 0 and is reported here, which is why no separate row count is
            // needed.
            if (zhanbu.Sum(r => (long)Math.Max(0, r.weight)) <= 0) c.Err("ZhanBu", 0, "weight", "weights must add up to more than 0");
            for (var i = 0; i < zhanbu.Count; i++)
            {
                // The two fields are parallel lists: rewardType "1,3" goes with count "10,20",
                // item by item.
                var a = zhanbu[i].rewardType.Split(',');
                var b = zhanbu[i].count.Split(',');
                if (a.Length != b.Length) c.Err("ZhanBu", i + 1, "count", "needs as many items as rewardType");
                // All items are tested with TryParse first, so the int.Parse in the else branch
                // only meets text that is known to parse.
                if (a.Concat(b).Any(p => !int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
                    c.Err("ZhanBu", i + 1, "rewardType", "rewardType and count must be comma-separated integers");
                else if (a.Any(p => int.Parse(p.Trim(), CultureInfo.InvariantCulture) is < 1 or > 4)) c.Err("ZhanBu", i + 1, "rewardType", "reward ids must be 1..4");
                if (zhanbu[i].type != 1) c.Err("ZhanBu", i + 1, "type", "must be 1 (the draw uses list 1)");
            }
        }
        var robot = c.Rows<RobotConfig, RobotTbl>();
        if (robot != null)
        {
            var seen = new HashSet<int>();
            for (var i = 0; i < robot.Count; i++)
            {
                // Only the repeat is reported; the first row with the id passes.
                if (!seen.Add(robot[i].id)) c.Err("Robot", i + 1, "id", "duplicate id");
                if (string.IsNullOrEmpty(robot[i].nickName)) c.Err("Robot", i + 1, "nickName", "must not be empty");
            }
        }
    }

    private static void CheckActivities(Ctx c)
    {
        var seven = c.Rows<SevenGoalConfig, SevenGoalTbl>();
        if (seven != null)
        {
            var pairs = new HashSet<(int, int)>();
            for (var i = 0; i < seven.Count; i++)
            {
                var s = seven[i];
                if (s.day is < 1 or > 7) c.Err("SevenGoal", i + 1, "day", "must be 1..7");
                if (s.type is < 1 or > 5) c.Err("SevenGoal", i + 1, "type", "must be a goal type 1..5");
                if (!pairs.Add((s.day, s.type))) c.Err("SevenGoal", i + 1, "type", "duplicate (day, type)");
                if (s.maxProgress < 1) c.Err("SevenGoal", i + 1, "maxProgress", "must be at least 1");
            }
            // Goes through the days and not the rows, so a day without any goal is found and
            // reported for the whole table.
            for (var d = 1; d <= 7; d++)
                if (!seven.Any(s => s.day == d)) c.Err("SevenGoal", 0, "day", $"day {d} has no goal");
        }
        var sevenItems = c.Rows<SevenGoalWithDrawItemConfig, SevenGoalWithDrawItemTbl>();
        Rows(c, "SevenGoalWithDrawItem", sevenItems, 1);
        // The pattern covers both a null and an empty list, so the first row can be read. Only
        // that row's maxProgress is compared, and the scores are summed as long.
        if (seven != null && sevenItems is { Count: > 0 } && seven.Sum(s => (long)s.score) < sevenItems[0].maxProgress)
            c.Err("SevenGoal", 0, "score", $"all scores together ({seven.Sum(s => (long)s.score)}) never reach the withdrawal item's {sevenItems[0].maxProgress}");
        AtLeast(c, "SevenGoalWithDrawItem", sevenItems, "maxProgress", r => r.maxProgress, 1);

        var signOnline = c.Rows<SignOnlineRewardConfig, SignOnlineRewardTbl>();
        Rows(c, "SignOnlineReward", signOnline, 4);
        if (signOnline != null)
        {
            // Limited to the rows that exist, as a shorter table has already been reported above.
            // Rows after the fourth are not checked.
            for (var i = 0; i < Math.Min(4, signOnline.Count); i++)
            {
                if (signOnline[i].min <= 0) c.Err("SignOnlineReward", i + 1, "min", "must be above 0");
                if (i > 0 && signOnline[i].min <= signOnline[i - 1].min) c.Err("SignOnlineReward", i + 1, "min", "must increase strictly over the first four rows");
            }
        }
        Rows(c, "Sign", c.Rows<SignConfig, SignTbl>(), 7);

        var task = c.Rows<TaskConfig, TaskTbl>();
        if (task != null)
        {
            // Maps each task id to its row, counted from 1. It is filled while the rows are
            // walked, which is what lets the test below demand an earlier row.
            var ids = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < task.Count; i++)
            {
                var t = task[i];
                var row = i + 1;
                if (string.IsNullOrEmpty(t.taskId)) c.Err("Task", row, "taskId", "must not be empty");
                else if (ids.ContainsKey(t.taskId)) c.Err("Task", row, "taskId", "duplicate id (lookups find the first)");
                // The current row has not been added yet, so a task that names itself or a later
                // row is reported. Where this holds throughout, a chain cannot form a loop.
                if (!string.IsNullOrEmpty(t.preTaskId) && !ids.ContainsKey(t.preTaskId)) c.Err("Task", row, "preTaskId", "must name an earlier row: " + t.preTaskId);
                if (t.tabType is < 1 or > 3) c.Err("Task", row, "tabType", "must be 1, 2 or 3");
                if (t.taskType is < 1 or > 10) c.Err("Task", row, "taskType", "must be a counted event 1..10");
                if (t.needCount < 1) c.Err("Task", row, "needCount", "must be at least 1");
                if (t.rewardType is < 1 or > 3) c.Err("Task", row, "rewardType", "must be 1 money, 2 gold or 3 energy");
                // Added after the predecessor test. TryAdd keeps the first row of a repeated id,
                // the one lookups find.
                if (!string.IsNullOrEmpty(t.taskId)) ids.TryAdd(t.taskId, row);
            }
            // Counts how many rows name each task as their predecessor, in a second pass over the
            // table.
            var successors = new Dictionary<string, int>(StringComparer.Ordinal);
            var sorts = new HashSet<int>();
            for (var i = 0; i < task.Count; i++)
            {
                var t = task[i];
                if (!sorts.Add(t.sort)) c.Err("Task", i + 1, "sort", "duplicate sort key");
                // Chain starts have nothing to compare, and a predecessor found in no row has been
                // reported by the first pass.
                if (string.IsNullOrEmpty(t.preTaskId) || !ids.TryGetValue(t.preTaskId, out var pre)) continue;
                // The dictionary holds rows counted from 1, hence the minus one for the list.
                var p = task[pre - 1];
                if (p.tabType != t.tabType || p.taskType != t.taskType) c.Err("Task", i + 1, "preTaskId", "the predecessor must have the same tabType and taskType");
                if (t.sort <= p.sort) c.Err("Task", i + 1, "sort", "must be larger than the predecessor's");
                if (t.needCount < p.needCount) c.Err("Task", i + 1, "needCount", "must not fall along a chain");
                successors[t.preTaskId] = successors.TryGetValue(t.preTaskId, out var n) ? n + 1 : 1;
            }
            // If b and c both name a as predecessor, a is counted twice and reported at its own
            // row.
            foreach (var (id, n) in successors)
                if (n > 1) c.Err("Task", ids[id], "taskId", $"is the predecessor of {n} rows (a chain shows one goal at a time)");
            // One start for each tab and kind, together with at most one successor for each task,
            // leaves one unbranched chain. No start and two starts are both reported.
            foreach (var g in task.GroupBy(t => (t.tabType, t.taskType)))
                if (g.Count(t => string.IsNullOrEmpty(t.preTaskId)) != 1) c.Err("Task", 0, "preTaskId", $"tab {g.Key.tabType}, kind {g.Key.taskType}: needs exactly one chain start");
        }

        var misc = c.Rows<WinPhoneMiscConfig, WinPhoneMiscTbl>();
        Rows(c, "WinPhoneMisc", misc, 1);
        if (misc is { Count: > 0 })
        {
            var m = misc[0];
            // The results are kept apart so that each bad date gets its own line, and the order is
            // compared only when both could be read.
            var okStart = TimeUtils.TryParseDateTime(m.startTime, out var start);
            var okEnd = TimeUtils.TryParseDateTime(m.endTime, out var end);
            if (!okStart) c.Err("WinPhoneMisc", 1, "startTime", "must be yyyy-MM-dd HH:mm:ss");
            if (!okEnd) c.Err("WinPhoneMisc", 1, "endTime", "must be yyyy-MM-dd HH:mm:ss");
            if (okStart && okEnd && start >= end) c.Err("WinPhoneMisc", 1, "endTime", "must be after startTime");
            // The else branch adds up the items with int.Parse and depends on this test having
            // passed. With huaWeiChipMax 90, the chips "3,3,3" give 99 and pass, while "3,3,4"
            // gives 100 and is reported.
            if (string.IsNullOrEmpty(m.signPhoneChipStr) || m.signPhoneChipStr.Split(',').Any(p => !int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 1))
                c.Err("WinPhoneMisc", 1, "signPhoneChipStr", "must be comma-separated integers >= 1");
            else if (m.huaWeiChipMax + m.signPhoneChipStr.Split(',').Sum(p => int.Parse(p.Trim(), CultureInfo.InvariantCulture)) > 99)
                c.Err("WinPhoneMisc", 1, "huaWeiChipMax", "huaWeiChipMax plus the sign-in chips must stay within 99");
            if (m.huaWeiChipMax is < 1 or > 99) c.Err("WinPhoneMisc", 1, "huaWeiChipMax", "must be 1..99");
            if (m.RMBChipMax is < 1 or > 99) c.Err("WinPhoneMisc", 1, "RMBChipMax", "must be 1..99");
            // The same folder that c.Review stands for. In normal play openFunction may have
            // either value.
            if (c.Folder == "Config_Audit" && m.openFunction) c.Err("WinPhoneMisc", 1, "openFunction", "the event must be closed in review mode");
        }
        var notice = c.Rows<WinPhoneNoticeConfigConfig, WinPhoneNoticeConfigTbl>();
        Rows(c, "WinPhoneNoticeConfig", notice, 1);
        AtLeast(c, "WinPhoneNoticeConfig", notice, "prob", r => r.prob, 1);
        if (notice != null)
            for (var i = 0; i < notice.Count; i++)
            {
                // Distinct lets the name appear more than once in a notice; a text without any
                // placeholder is still refused below.
                var used = Placeholder.Matches(notice[i].desc).Select(x => x.Groups[1].Value).Distinct().ToList();
                if (!(used.Count == 1 && used[0] == "0")) c.Err("WinPhoneNoticeConfig", i + 1, "desc", "must hold {0} (the winner's name) and no other placeholder");
            }
        Rows(c, "WinPhoneRobotConfig", c.Rows<WinPhoneRobotConfigConfig, WinPhoneRobotConfigTbl>(), 2);

        var wheel = c.Rows<WinPhoneTurntableRewardsConfig, WinPhoneTurntableRewardsTbl>();
        if (wheel != null)
        {
            var rounds = wheel.Select(w => w.round).Distinct().OrderBy(r => r).ToList();
            // In a sorted list without repeats, starting at 1 and ending at its own length means
            // there are no gaps: 1, 2, 4 ends at 4 but has 3 entries. The count is tested first,
            // so an empty list is never indexed.
            if (rounds.Count < 3 || rounds[0] != 1 || rounds[^1] != rounds.Count) c.Err("WinPhoneTurntableRewards", 0, "round", "rounds must be 1..R with R >= 3");
            foreach (var r in rounds)
            {
                var rs = wheel.Where(w => w.round == r).ToList();
                // Compares each rewardIndex with its position in file order, so eight rows with
                // the right numbers in the wrong order are reported too.
                if (rs.Count != 8 || rs.Select(x => x.rewardIndex).Where((x, i) => x != i).Any())
                    c.Err("WinPhoneTurntableRewards", 0, "rewardIndex", $"round {r} must list 8 rows with rewardIndex 0..7");
                // Asks for at least one row that meets both conditions; an unlimited prize of
                // another type does not count.
                if (!rs.Any(x => x.rewardType == 3 && x.maxDrawCount < 0))
                    c.Err("WinPhoneTurntableRewards", 0, "maxDrawCount", $"round {r} needs an unlimited money prize (type 3, maxDrawCount < 0)");
            }
            AtLeast(c, "WinPhoneTurntableRewards", wheel, "weight", r => r.weight, 0);
            for (var i = 0; i < wheel.Count; i++)
            {
                // Works in one direction only: weight 0 calls for maxDrawCount 0, but a row with
                // maxDrawCount 0 may keep a positive weight.
                if (wheel[i].weight == 0 && wheel[i].maxDrawCount != 0) c.Err("WinPhoneTurntableRewards", i + 1, "weight", "weight 0 only together with maxDrawCount 0");
                if (wheel[i].maxDrawCount < -1) c.Err("WinPhoneTurntableRewards", i + 1, "maxDrawCount", "must be -1, 0 or more");
                if (wheel[i].rewardType is < 1 or > 4) c.Err("WinPhoneTurntableRewards", i + 1, "rewardType", "must be 1..4");
            }
        }
    }

    private static void CheckWithDraw(Ctx c)
    {
        var wd = c.Rows<WithDrawConfig, WithDrawTbl>();
        if (wd != null)
        {
            var ids = new HashSet<int>();
            for (var i = 0; i < wd.Count; i++)
            {
                var w = wd[i];
                var row = i + 1;
                if (!ids.Add(w.id)) c.Err("WithDraw", row, "id", "duplicate id");
                if (w.amount <= 0) c.Err("WithDraw", row, "amount", "must be above 0 yuan");
                if (w.drawType is not (1 or 2)) c.Err("WithDraw", row, "drawType", "must be 1 (money) or 2 (advert-coin money)");
                // Null, empty and "0" all mean that the entry has no condition, and limitCount is
                // then not looked at.
                var noLimit = string.IsNullOrEmpty(w.limitType) || w.limitType == "0";
                if (!noLimit)
                {
                    // The star separates groups and the comma separates conditions within a group.
                    // A limitType of "1,2*3" has two groups and needs a limitCount shaped alike,
                    // such as "5,10*7".
                    var ga = w.limitType.Split('*');
                    var gb = (w.limitCount ?? "").Split('*');
                    if (ga.Length != gb.Length) c.Err("WithDraw", row, "limitCount", "needs as many '*' groups as limitType");
                    // Goes only as far as the shorter list, so after a mismatch in groups the ones
                    // present on both sides are still checked.
                    for (var g = 0; g < Math.Min(ga.Length, gb.Length); g++)
                    {
                        var ka = ga[g].Split(',');
                        var kb = gb[g].Split(',');
                        if (ka.Length != kb.Length) c.Err("WithDraw", row, "limitCount", $"group {g} needs as many items as limitType");
                        foreach (var k in ka)
                            if (!int.TryParse(k.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind) || kind is < 1 or > 3)
                                c.Err("WithDraw", row, "limitType", $"group {g}: condition kind must be 1, 2 or 3: {k}");
                        if (kb.Any(k => !int.TryParse(k.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
                            c.Err("WithDraw", row, "limitCount", $"group {g}: values must be integers");
                    }
                    // Each allowed use needs a group of conditions, and extra groups are accepted.
                    // With count -1 there is no fixed number to compare.
                    if (w.count >= 1 && ga.Length < w.count) c.Err("WithDraw", row, "limitType", $"needs at least {w.count} condition groups");
                }
                // A null becomes one empty item, which fails the integer test, so a missing
                // needCoin is reported and does not stop the rule.
                var coins = (w.needCoin ?? "").Split(',');
                // The length is compared only when all items are integers. Unlike the condition
                // groups, the number of items must then match count exactly: a count of 3 needs
                // "0,0,0" and not four items.
                if (coins.Any(p => !int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
                    c.Err("WithDraw", row, "needCoin", "must be comma-separated integers");
                else if (w.count >= 1 && coins.Length != w.count) c.Err("WithDraw", row, "needCoin", $"needs exactly {w.count} item(s), one per use");
                if (w.count == 0 || w.count < -1) c.Err("WithDraw", row, "count", "must be -1 (no limit) or at least 1");
                if (!w.flag) c.Err("WithDraw", row, "flag", "must be true (false plays the advert and pays nothing)");
            }
            // Each type is counted by itself, so six rows of each, twelve together, still pass.
            foreach (var type in new[] { 1, 2 })
                if (wd.Count(w => w.drawType == type) > 6) c.Err("WithDraw", 0, "drawType", $"at most 6 rows of drawType {type} (the screen lists six)");
        }
        var video = c.Rows<WithDrawVideoConfig, WithDrawVideoTbl>();
        if (video != null)
        {
            var ids = new HashSet<int>();
            for (var i = 0; i < video.Count; i++)
            {
                var v = video[i];
                // Add runs before the range test, so an id below 1 is recorded as well. Either
                // fault gives the same line.
                if (!ids.Add(v.id) || v.id < 1) c.Err("WithDrawVideo", i + 1, "id", "must be unique and at least 1");
                if (v.amount <= 0) c.Err("WithDrawVideo", i + 1, "amount", "must be above 0 yuan");
                if (!(v.randomRatioMin > 0 && v.randomRatioMin <= v.randomRatioMax && v.randomRatioMax <= 1))
                    c.Err("WithDrawVideo", i + 1, "randomRatioMin", "needs 0 < min <= max <= 1");
                if (v.number < 1) c.Err("WithDrawVideo", i + 1, "number", "must be at least 1");
            }
        }
        // Payout ids are the path digit, the entry id in ten digits and the use number: they never collide as long
        // as the entries of each table have distinct ids of at least 1.
        PayoutIds(c, "WithDraw", wd?.Select(w => w.id));
        // When the table did not load, the null carries through to PayoutIds, which then does
        // nothing.
        PayoutIds(c, "WithDrawVideo", video?.Select(v => v.id));
        // CheckActivities looks at this table's row count and progress but not at its ids, so they
        // are checked here.
        PayoutIds(c, "SevenGoalWithDrawItem", c.Rows<SevenGoalWithDrawItemConfig, SevenGoalWithDrawItemTbl>()?.Select(r => r.id));
    }

    /// <summary>
    /// Checks one table by itself. The same id in two tables is no problem, since the path digit
    /// keeps their payout ids apart.
    /// </summary>
    private static void PayoutIds(Ctx c, string table, IEnumerable<int>? ids)
    {
        if (ids == null) return;
        var seen = new HashSet<int>();
        var row = 0;
        foreach (var id in ids)
        {
            row++;
            // An id below 1 is reported for its range only and is not entered in the set, so two
            // rows with id 0 give two range lines and no collision line.
            if (id < 1) c.Err(table, row, "id", $"payout ids need an entry id of at least 1, is {id}");
            else if (!seen.Add(id)) c.Err(table, row, "id", $"payout ids would collide: id {id} is used twice");
        }
    }
}
