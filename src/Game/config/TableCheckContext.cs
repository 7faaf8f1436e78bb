using System.Text.Json;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>The art and font the tables name: every sprite of the atlases, the skeletons and the shipped font.</summary>
public sealed class TableArt
{
    public readonly HashSet<string> Sprites = new(StringComparer.Ordinal);
    private readonly IResources _res;
    private readonly TrueTypeCmap? _font;

    private TableArt(IResources res, TrueTypeCmap? font) { _res = res; _font = font; }

    /// <summary>The skeleton "hero/NAME/NAME_SkeletonData" exists.</summary>
    public bool HasSkeleton(string name) => name.Length > 0 && !name.Contains('/') && !name.Contains("..") && _res.Exists($"hero/{name}/{name}_SkeletonData");

    /// <summary>The shipped font draws the character (true when no font was found).</summary>
    public bool Covers(int codePoint) => _font == null || _font.Covers(codePoint);

    public bool HasFont => _font != null;

    /// <summary>The atlases (art/*.json) and font (fonts/game.ttf) of a data folder; none when it has no atlas.</summary>
    public static TableArt? From(IResources res)
    {
        TrueTypeCmap? font = null;
        var fontPath = res.FullPath("fonts/game.ttf");
        try { if (File.Exists(fontPath)) font = TrueTypeCmap.Load(fontPath); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException) { font = null; }
        var art = new TableArt(res, font);
        foreach (var name in res.ListText("art"))
        {
            var text = res.ReadText("art/" + name);
            if (text == null) continue;
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array) continue;
                foreach (var sp in sprites.EnumerateArray())
                    if (sp.ValueKind == JsonValueKind.Object && sp.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) art.Sprites.Add(n.GetString()!);
            }
            catch (JsonException) { }
        }
        return art.Sprites.Count == 0 ? null : art;
    }
}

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
    /// <summary>The art and font the tables are checked against (none when no atlas was found).</summary>
    public readonly TableArt? Art;
    private readonly List<string> _errors;
    private readonly Func<string, string> _label;

    public TableCheckContext(string folder, IReadOnlyDictionary<string, object> tables, List<string> errors, Func<string, string> label, TableTextSet? texts, TableArt? art = null)
    {
        Folder = folder; Tables = tables; _errors = errors; _label = label; Texts = texts; Art = art;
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
