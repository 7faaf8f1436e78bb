/*
 * Gives the tests read access to the balance tables, kept as JSON arrays of row objects in two
 * folders. Rows gathers the rows of a table and Str reads one field of a row as text. An empty
 * result from Rows may mean an absent file, an empty array or a root that is not an array.
 */
using System.Text.Json;

namespace MergeLane.Assets.Tests;

/// <summary>Reads rows of the balance tables in data/Config and data/Config_Audit (absent tables read as empty).</summary>
public static class Tables
{
    public static IEnumerable<string> Names()
    {
        foreach (var dir in new[] { "Config", "Config_Audit" })
        {
            var path = Repo.DataPath(dir);
            if (!Directory.Exists(path)) continue;
            foreach (var f in Directory.EnumerateFiles(path, "*.json"))
                yield return dir + "/" + Path.GetFileNameWithoutExtension(f);
        }
    }

    /// <summary>Rows of a table: "Hero" means both Config/Hero and Config_Audit/Hero; "Config/Hero" just that file.</summary>
    public static List<JsonElement> Rows(string table)
    {
        var files = table.Contains('/') ? [Repo.DataPath(table + ".json")]
            : new[] { Repo.DataPath("Config", table + ".json"), Repo.DataPath("Config_Audit", table + ".json") };
        var rows = new List<JsonElement>();
        foreach (var f in files.Where(File.Exists))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(f));
            if (doc.RootElement.ValueKind != JsonValueKind.Array) continue;
            // Clone detaches the row from doc, which is disposed at the end of this iteration;
            // reading an uncloned element afterwards would throw.
            rows.AddRange(doc.RootElement.EnumerateArray().Select(e => e.Clone()));
        }
        return rows;
    }

    /// <summary>
    /// Numbers keep their spelling in the file, so 1.50 gives "1.50". An absent field, null, a
    /// boolean or a nested value gives an empty string.
    /// </summary>
    public static string Str(JsonElement row, string field) =>
        row.ValueKind == JsonValueKind.Object && row.TryGetProperty(field, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            _ => "",
        } : "";
}
