using System.Globalization;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using MergeLane.Engine;

namespace MergeLane.HostStandIn;

/// <summary>
/// What the stand-in host answers, for testers: a JSON file (field names as keys) and/or command-line switches
/// "--host-NAME value" (see <see cref="FromCommandLine"/>).
/// </summary>
public sealed class StandInSettings
{
    /// <summary>Version number of the installed package ("getVersion").</summary>
    public int Version = 1;
    public int AppId = 10001;
    public int SubAppId = 1;
    public string GameId = "mergelane-desktop";
    /// <summary>URL of the version record ("getVersionURL"); empty = the game's own setting.</summary>
    public string VersionUrl = "";
    /// <summary>Answer of "checkAudit": whether the audit date is consulted.</summary>
    public bool CheckAudit = true;
    /// <summary>Audit date "yyyy-MM-dd" ("auditTime"); audit mode while it lies in the future.</summary>
    public string AuditDate = "2020-01-01";
    /// <summary>Answer of "checkUpdate": whether the version check runs.</summary>
    public bool CheckUpdate = true;
    /// <summary>Verdict of the login fraud check (0 = allowed).</summary>
    public int LoginCheatCode;
    /// <summary>Verdict of the withdrawal fraud check (0 = allowed).</summary>
    public int WithDrawCheatCode;
    /// <summary>WeChat login answer: open id and user id; either empty = the login fails (empty answer).</summary>
    public string WeChatOpenId = "o-desktop-openid-0001";
    public string WeChatUserId = "u-desktop-0001";
    /// <summary>Scripts: every advert completes at once (no overlay, no waiting).</summary>
    public bool AlwaysSucceed;
    /// <summary>Length of a rewarded video's countdown, seconds.</summary>
    public float VideoSeconds = 5f;
    /// <summary>Length of a full-screen advert's countdown, seconds.</summary>
    public float FullScreenSeconds = 3f;

    public StandInSettings Clone() => (StandInSettings)MemberwiseClone();

    /// <summary>Reads a settings file; a missing or damaged file is logged and the defaults are kept.</summary>
    public static StandInSettings FromFile(string path, StandInSettings? defaults = null)
    {
        var s = defaults?.Clone() ?? new StandInSettings();
        try
        {
            var text = File.ReadAllText(path);
            if (JsonRecords.TryRead(text, StandInJson.Settings, out var read, out var error) && read != null)
            {
                read.GameId ??= "";
                read.VersionUrl ??= "";
                read.AuditDate ??= "";
                read.WeChatOpenId ??= "";
                read.WeChatUserId ??= "";
                return read;
            }
            Log.Error("stand-in settings " + path + " unreadable: " + error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("stand-in settings " + path + " not read: " + e.Message);
        }
        return s;
    }

    /// <summary>
    /// "--host-settings FILE" (or "--standin FILE") first, then the single switches: --host-version N, --host-app-id N, --host-sub-app-id N,
    /// --host-game-id TEXT, --host-version-url URL, --host-check-audit on|off, --host-audit-date yyyy-MM-dd,
    /// --host-check-update on|off, --host-login-cheat N, --host-withdraw-cheat N, --host-wechat OPENID:USERID (or
    /// "none"), --host-always-succeed [on|off], --host-video-seconds S, --host-fullscreen-seconds S.
    /// "--name=value" works as well. Bad values are logged and ignored.
    /// </summary>
    public static StandInSettings FromCommandLine(IReadOnlyList<string> args, StandInSettings? defaults = null)
    {
        var pairs = Split(args);
        var s = defaults?.Clone() ?? new StandInSettings();
        foreach (var (name, value) in pairs)
            if ((name == "host-settings" || name == "standin") && value != null) s = FromFile(value, s);
        foreach (var (name, value) in pairs)
        {
            switch (name)
            {
                case "host-version": Int(name, value, ref s.Version); break;
                case "host-app-id": Int(name, value, ref s.AppId); break;
                case "host-sub-app-id": Int(name, value, ref s.SubAppId); break;
                case "host-game-id": if (value != null) s.GameId = value; break;
                case "host-version-url": if (value != null) s.VersionUrl = value; break;
                case "host-check-audit": Bool(name, value, ref s.CheckAudit); break;
                case "host-audit-date":
                    if (value != null && DateTime.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
                        s.AuditDate = value;
                    else Log.Error("--" + name + ": expected yyyy-MM-dd");
                    break;
                case "host-check-update": Bool(name, value, ref s.CheckUpdate); break;
                case "host-login-cheat": Int(name, value, ref s.LoginCheatCode); break;
                case "host-withdraw-cheat": Int(name, value, ref s.WithDrawCheatCode); break;
                case "host-wechat":
                    if (value == null || value == "none" || value.Length == 0) { s.WeChatOpenId = ""; s.WeChatUserId = ""; break; }
                    var colon = value.IndexOf(':');
                    if (colon <= 0 || colon == value.Length - 1) { Log.Error("--" + name + ": expected OPENID:USERID or none"); break; }
                    s.WeChatOpenId = value[..colon];
                    s.WeChatUserId = value[(colon + 1)..];
                    break;
                case "host-always-succeed":
                    if (value == null) s.AlwaysSucceed = true; else Bool(name, value, ref s.AlwaysSucceed);
                    break;
                case "host-video-seconds": Float(name, value, ref s.VideoSeconds); break;
                case "host-fullscreen-seconds": Float(name, value, ref s.FullScreenSeconds); break;
            }
        }
        return s;
    }

    private static List<(string name, string? value)> Split(IReadOnlyList<string> args)
    {
        var list = new List<(string, string?)>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--host-", StringComparison.Ordinal) && a != "--standin" && !a.StartsWith("--standin=", StringComparison.Ordinal)) continue;
            var eq = a.IndexOf('=');
            if (eq > 0) { list.Add((a[2..eq], a[(eq + 1)..])); continue; }
            if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) { list.Add((a[2..], args[i + 1])); i++; }
            else list.Add((a[2..], null));
        }
        return list;
    }

    private static void Int(string name, string? v, ref int target)
    {
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) target = i;
        else Log.Error("--" + name + ": expected an integer");
    }

    private static void Float(string name, string? v, ref float target)
    {
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0 && f <= 120) target = f;
        else Log.Error("--" + name + ": expected seconds between 0 and 120");
    }

    private static void Bool(string name, string? v, ref bool target)
    {
        switch (v?.ToLowerInvariant())
        {
            case "on" or "1" or "true" or "yes": target = true; break;
            case "off" or "0" or "false" or "no": target = false; break;
            default: Log.Error("--" + name + ": expected on or off"); break;
        }
    }
}

/// <summary>The stand-in's settings file as JSON (the rules of <see cref="JsonRecords"/>).</summary>
internal static class StandInJson
{
    private static JsonTypeInfo<StandInSettings>? s_settings;

    public static JsonTypeInfo<StandInSettings> Settings =>
        s_settings ??= (JsonTypeInfo<StandInSettings>)JsonRecords.Options(StandInJsonContext.Default).GetTypeInfo(typeof(StandInSettings));
}

[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true)]
[JsonSerializable(typeof(StandInSettings))]
internal sealed partial class StandInJsonContext : JsonSerializerContext
{
}
