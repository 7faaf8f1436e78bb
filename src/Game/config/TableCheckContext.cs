namespace MergeLane.Game;

/// <summary>
/// Marks a static method <c>void Name(TableCheckContext c)</c> as a rule of the table checker: it runs for every
/// table folder of every check (the shipped data, <c>--check-tables</c>, and each table update before it is stored).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class TableRuleAttribute : Attribute
{
}

/// <summary>A text set as the game reads it, with the line of each key.</summary>
public sealed class TableTextSet
{
    /// <summary>The file its lines are reported against ("Config/zhhans.txt", "update/zhhans.txt").</summary>
    public readonly string File;
    public readonly Dictionary<string, string> Values;
    private readonly Dictionary<string, int> _lines;

    public TableTextSet(string file, Dictionary<string, string> values, Dictionary<string, int> lines)
    {
        File = file; Values = values; _lines = lines;
    }

    /// <summary>The line of a key (0 when the key is not there).</summary>
    public int LineOf(string key) => _lines.TryGetValue(key, out var n) ? n : 0;
}

/// <summary>What a table rule sees: the loaded tables of one folder and the text set shown in that mode.</summary>
public sealed class TableCheckContext
{
    /// <summary>"Config" (normal play) or "Config_Audit" (review mode).</summary>
    public readonly string Folder;
    /// <summary>The loaded tables by class name ("HeroTbl"); a table that does not load is absent.</summary>
    public readonly IReadOnlyDictionary<string, object> Tables;
    /// <summary>The text set of this mode ("zhhans" for normal play, "zhhans_audit" in review mode), when it exists.</summary>
    public readonly TableTextSet? Texts;
    private readonly List<string> _errors;
    private readonly Func<string, string> _label;

    public TableCheckContext(string folder, IReadOnlyDictionary<string, object> tables, List<string> errors, Func<string, string> label, TableTextSet? texts)
    {
        Folder = folder; Tables = tables; _errors = errors; _label = label; Texts = texts;
    }

    /// <summary>True in the review-mode folder.</summary>
    public bool Review => Folder == TableChecker.Folders[1];

    /// <summary>The rows of a table, or none when it did not load.</summary>
    public List<T>? Rows<T, TTbl>() where TTbl : TableClass<T> where T : class =>
        Tables.TryGetValue(typeof(TTbl).Name, out var t) ? ((TTbl)t).list : null;

    /// <summary>One problem of a table: row 1 = the first record, row 0 = the table as a whole.</summary>
    public void Err(string table, int row, string field, string message) =>
        _errors.Add($"{_label(table)}/{table}.json, {row}, {field}: {message}");

    /// <summary>A problem line about another file, already in the form "file, row, field: message".</summary>
    public void FileErr(string line) => _errors.Add(line);

    /// <summary>One problem of a key of this mode's text set.</summary>
    public void TextErr(string key, string message)
    {
        if (Texts == null) return;
        _errors.Add($"{Texts.File}, {Texts.LineOf(key)}, {key}: {message}");
    }
}
