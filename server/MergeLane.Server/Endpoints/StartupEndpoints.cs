/*
 * Serves what the game asks for at start-up: where the caller is, which version is current, and
 * the data tables. The version record can point the game to the tables or package route of this
 * same server, using a base URL that is asked for at request time. Table files are read from disk
 * on each request to the tables route, so edits show up without a restart. One cipher, built from
 * the table key, enciphers both the table reply and the secret inside the version record.
 */
using System.Text;
using System.Text.Json;
using MergeLane.Server.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace MergeLane.Server.Endpoints;

/// <summary>The start-up services: IP geolocation, the version record, the enciphered table update and
/// a stand-in package download page.</summary>
internal sealed class StartupEndpoints
{
    public const string IpPath = "/ip";
    public const string VersionPath = "/version";
    public const string TablesPath = "/tables";
    public const string PackagePath = "/package";

    /// <summary>Name of the localisation text; a "zhhans.txt" in the tables folder replaces it.</summary>
    public const string TextName = "zhhans";
    /// <summary>
    /// 4 MiB per file and 32 MiB for the accepted files together, so eight files of the largest
    /// size fill one update.
    /// </summary>
    private const long MaxFileBytes = 4 * 1024 * 1024;
    private const long MaxTotalBytes = 32 * 1024 * 1024;

    private readonly ServerOptions _options;
    /// <summary>
    /// A function and not a string, because the address is known only once the server has bound its
    /// port, which happens after this object is built.
    /// </summary>
    private readonly Func<string> _baseUrl;
    private readonly ILogger _log;
    private readonly TextCipher _tableCipher;

    public StartupEndpoints(ServerOptions options, Func<string> baseUrl, ILogger log)
    {
        _options = options;
        _baseUrl = baseUrl;
        _log = log;
        _tableCipher = new TextCipher(options.TableKey);
    }

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(IpPath, (RequestDelegate)(http => WriteJson(http, new IPInfo
        {
            Status = _options.IpStatus,
            Country = _options.IpCountry,
            RegionName = _options.IpRegionName,
            Query = http.Connection.RemoteIpAddress?.ToString() ?? "",
        })));
        // The record is built anew per request, so it picks up the base URL as it stands then.
        app.MapGet(VersionPath, (RequestDelegate)(http => WriteJson(http, BuildVersion())));
        app.MapGet(TablesPath, async http =>
        {
            http.Response.ContentType = "text/plain; charset=utf-8";
            // The whole JSON text is enciphered as one piece; the reply body is Base64, hence the
            // plain text content type.
            await http.Response.WriteAsync(_tableCipher.Encrypt(Json.Write(BuildTables())), Encoding.UTF8);
        });
        app.MapGet(PackagePath, async http =>
        {
            http.Response.ContentType = "text/html; charset=utf-8";
            await http.Response.WriteAsync(
                "<!doctype html><meta charset=\"utf-8\"><title>MergeLane</title>" +
                "<p>A new package of the game is available. Install it and start the game again.</p>", Encoding.UTF8);
        });
    }

    public VersionJson BuildVersion()
    {
        var url = _options.UpdateUrl;
        // A configured UpdateUrl wins over the update type. Without one, type 1 leads to the
        // tables route, type 2 to the package page, and other types give an empty URL.
        if (string.IsNullOrEmpty(url))
        {
            url = _options.UpdateType switch
            {
                1 => _baseUrl() + TablesPath.TrimStart('/'),
                2 => _baseUrl() + PackagePath.TrimStart('/'),
                _ => "",
            };
        }
        return new VersionJson
        {
            Version = _options.Version,
            UpdateType = _options.UpdateType,
            UpdateURL = url,
            Audit = _options.Audit,
            CheckIds = _options.CheckIds,
            AppSecret = _tableCipher.Encrypt(_options.RealNameAppSecret),
            RegionNames = [.. _options.RegionNames],
        };
    }

    /// <summary>Every *.json table (a JSON array) and the localisation text of the tables folder.
    /// Only plain files directly inside the folder are read; unusable ones are skipped with a warning.</summary>
    public TableJson BuildTables()
    {
        var result = new TableJson();
        var folder = _options.TablesFolder;
        if (string.IsNullOrWhiteSpace(folder)) return result;
        if (!Directory.Exists(folder))
        {
            _log.LogWarning("tables folder does not exist; sending an empty table update");
            return result;
        }
        long total = 0;
        // Links are left out by the ReparsePoint test. The ordinal sort fixes the order of the
        // reply, and also which files get in first when the total limit is near.
        var files = new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.TopDirectoryOnly)
            .Where(f => (f.Attributes & FileAttributes.ReparsePoint) == 0)
            .OrderBy(f => f.Name, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var ext = file.Extension;
            var name = Path.GetFileNameWithoutExtension(file.Name);
            var isTable = ext.Equals(".json", StringComparison.OrdinalIgnoreCase);
            // The extension may be in any case but the name may not: "zhhans.TXT" is taken,
            // "ZHHANS.txt" is passed over without a warning.
            var isText = ext.Equals(".txt", StringComparison.OrdinalIgnoreCase) && name == TextName;
            if (!isTable && !isText) continue;
            // The length test is needed because All is true for an empty name, which a file called
            // ".json" would have.
            if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                _log.LogWarning("skipping table file with an unusable name: {File}", file.Name);
                continue;
            }
            // A file that would pass the total is skipped without ending the loop, so a smaller
            // one later in the order can still fit.
            if (file.Length > MaxFileBytes || total + file.Length > MaxTotalBytes)
            {
                _log.LogWarning("skipping table file {File}: too large", file.Name);
                continue;
            }
            string text;
            try
            {
                // A byte order mark left at the start would make the JSON check fail, so it is
                // trimmed.
                text = File.ReadAllText(file.FullName, Encoding.UTF8).TrimStart('\uFEFF');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogWarning("skipping table file {File}: {Error}", file.Name, e.GetType().Name);
                continue;
            }
            if (isTable && !IsJsonArray(text))
            {
                _log.LogWarning("skipping table file {File}: not a JSON array", file.Name);
                continue;
            }
            // Counted in bytes on disk, and only for files that are sent; skipped ones use up none
            // of the limit.
            total += file.Length;
            result.TableList.Add(new TableItem { TableName = name, TableValue = text });
        }
        return result;
    }

    /// <summary>
    /// Looks only at the outermost value; the elements are not checked, and the text is sent on as
    /// written in the file.
    /// </summary>
    private static bool IsJsonArray(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Array;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static Task WriteJson<T>(HttpContext http, T value)
    {
        http.Response.ContentType = "application/json; charset=utf-8";
        return http.Response.WriteAsync(Json.Write(value), Encoding.UTF8);
    }
}
