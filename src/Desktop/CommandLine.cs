using System.Text;

namespace MergeLane.Desktop;

/// <summary>Whether an option takes a value.</summary>
public enum OptionValue
{
    /// <summary>A switch: "--name".</summary>
    None,
    /// <summary>"--name VALUE" or "--name=VALUE".</summary>
    Required,
    /// <summary>"--name", "--name VALUE" (when the next word is not an option) or "--name=VALUE".</summary>
    Optional,
}

/// <summary>One command-line option: its name, its value and the line of help shown for it.</summary>
public sealed record OptionSpec(string Name, OptionValue Value, string ValueName, string Help)
{
    /// <summary>"--name", "--name VALUE" or "--name [VALUE]" as shown in the help and the README.</summary>
    public string Usage => Value switch
    {
        OptionValue.Required => Name + " " + ValueName,
        OptionValue.Optional => Name + " [" + ValueName + "]",
        _ => Name,
    };
}

/// <summary>
/// The program's command line: every option is declared once in <see cref="Options"/>; <see cref="Parse"/> checks a
/// command line against it and writes every option in the one form "--name" / "--name=value", which is what the
/// readers of the options (<c>HostOptions</c>, <c>PlatformSettings</c>, <c>StandInSettings</c>, the program) get.
/// The help text and the README's option table are made from the same declarations.
/// </summary>
public static class CommandLine
{
    /// <summary>Every option of the program, in the order of the help text. To add one, add a row here, read it
    /// where it is used, and put the row <see cref="MarkdownRow"/> prints into README.md's table.</summary>
    public static readonly IReadOnlyList<OptionSpec> Options = new List<OptionSpec>
    {
        // the engine's host (HostOptions)
        new("--data-dir", OptionValue.Required, "DIR", "where stored settings (the player's record), the device id and `logs/game.log` live. Default: the per-user application-data folder + `/MergeLane` (`~/.config/MergeLane` on Linux)."),
        new("--resources", OptionValue.Required, "DIR", "the shipped data folder (tables, texts, art, sound, font). Default: the repository's `data/`, found from the program's folder."),
        new("--headless", OptionValue.None, "", "no window, no sound device, a fixed frame time; runs the same game."),
        new("--fast", OptionValue.None, "", "headless only: run frames as fast as the machine allows instead of keeping pace with real time; after each frame the run waits for the replies of requests in flight (up to their time-out), so whole sessions against the embedded or outside servers play the same way at any speed."),
        new("--frames", OptionValue.Required, "N", "stop after N frames."),
        new("--script", OptionValue.Required, "FILE", "play a script of timed input steps (format: `docs/scripting.md`)."),
        new("--screenshot", OptionValue.Required, "FILE", "write a PNG of the last frame (window host only)."),
        new("--fixed-dt", OptionValue.Required, "SECONDS", "fixed frame time (default 1/60 s headless)."),
        new("--seed", OptionValue.Required, "N", "seed of the game's random source."),
        // the platform clients (PlatformSettings)
        new("--audit", OptionValue.Optional, "on|off", "start in review (audit) mode (alone: on), or force it off."),
        new("--server-url", OptionValue.Required, "URL", "the game server to use instead of the embedded one."),
        new("--realname-url", OptionValue.Required, "URL", "the real-name service to use instead of the embedded one."),
        new("--ip-url", OptionValue.Required, "URL", "the IP-geolocation service to use instead of the embedded one."),
        new("--version-url", OptionValue.Required, "URL", "the version record to use instead of the embedded one."),
        // the embedded servers
        new("--server-option", OptionValue.Required, "KEY=VALUE", "a setting of the embedded servers (repeatable; see `server/README.md`), e.g. `IpCountry=Japan` or `Audit=1`."),
        // the host stand-in (StandInSettings; src/HostStandIn/README.md)
        new("--standin", OptionValue.Required, "FILE", "settings of the desktop host stand-in (JSON; see `src/HostStandIn/README.md`)."),
        new("--host-settings", OptionValue.Required, "FILE", "the same as `--standin`."),
        new("--host-version", OptionValue.Required, "N", "stand-in: the installed package's version number."),
        new("--host-app-id", OptionValue.Required, "N", "stand-in: the application id."),
        new("--host-sub-app-id", OptionValue.Required, "N", "stand-in: the sub-application id."),
        new("--host-game-id", OptionValue.Required, "TEXT", "stand-in: the game id."),
        new("--host-version-url", OptionValue.Required, "URL", "stand-in: the version record's address it names (default: none, the game's own)."),
        new("--host-check-audit", OptionValue.Required, "on|off", "stand-in: whether the audit date is consulted."),
        new("--host-audit-date", OptionValue.Required, "yyyy-MM-dd", "stand-in: the audit date (review mode while it lies in the future)."),
        new("--host-check-update", OptionValue.Required, "on|off", "stand-in: whether the version check runs."),
        new("--host-login-cheat", OptionValue.Required, "N", "stand-in: verdict of the login fraud check (0 = allowed)."),
        new("--host-withdraw-cheat", OptionValue.Required, "N", "stand-in: verdict of the withdrawal fraud check (0 = allowed)."),
        new("--host-wechat", OptionValue.Required, "OPENID:USERID|none", "stand-in: the WeChat login answer."),
        new("--host-always-succeed", OptionValue.Optional, "on|off", "stand-in: every advert completes at once, nothing is shown (for scripts)."),
        new("--host-video-seconds", OptionValue.Required, "S", "stand-in: length of a rewarded video's countdown."),
        new("--host-fullscreen-seconds", OptionValue.Required, "S", "stand-in: length of a full-screen advert's countdown."),
        // the program's own modes
        new("--check-tables", OptionValue.Optional, "DIR", "load every table and text of both table folders as the game does, print each violated rule (one line each: file, row, field, reason), exit non-zero when there is one. DIR may also be a server update folder (table files and zhhans.txt), checked laid over the shipped data as the game checks an update."),
        new("--gallery", OptionValue.Optional, "heroes|views", "a test scene in the window: every hero level side by side (alone or `heroes`), or `views`: an index of every registered view, each opened with a fixture player (with `--audit` in review mode)."),
        new("--view", OptionValue.Required, "NAME", "a test scene: the main page with a fixture player and the view NAME opened over it (with `--audit` in review mode); `--gallery views` lists the names; NAME@VARIANT opens a layout of a view (`ui_getmoney@advert`, `@plain`, `ui_reward@money`)."),
        new("--autoplay", OptionValue.Required, "DAYSd", "with `--headless --fast`: a steady player plays DAYS days (e.g. `30d`), one session a day with a quit and restart, and writes a report folder (`docs/balance.md`)."),
        new("--autoplay-session", OptionValue.Required, "MINUTES", "game time played each autoplay day (default 60)."),
        new("--autoplay-report", OptionValue.Required, "DIR", "where the autoplay report goes (default: `autoplay-report` in the data folder)."),
        new("--help", OptionValue.None, "", "this list (also `-h`)."),
    };

    /// <summary>Short names and the option they stand for.</summary>
    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal) { ["-h"] = "--help" };

    public static OptionSpec? Find(string name)
    {
        if (Aliases.TryGetValue(name, out var full)) name = full;
        foreach (var o in Options)
            if (o.Name == name) return o;
        return null;
    }

    /// <summary>
    /// Checks <paramref name="args"/> against the declarations and returns them as "--name" / "--name=value", in
    /// their order. Null with <paramref name="error"/> set for an unknown option, a word that belongs to no option,
    /// a missing value, or a value given to a switch.
    /// </summary>
    public static List<string>? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var result = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            var eq = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            var name = eq > 0 ? a[..eq] : a;
            var spec = a.StartsWith('-') ? Find(name) : null;
            if (spec == null)
            {
                error = a.StartsWith('-')
                    ? "unknown option " + name + Suggestion(name)
                    : "unexpected argument \"" + a + "\" (every value follows its option)";
                return null;
            }
            switch (spec.Value)
            {
                case OptionValue.None:
                    if (eq > 0) { error = "option " + spec.Name + " takes no value"; return null; }
                    result.Add(spec.Name);
                    break;
                case OptionValue.Required:
                    if (eq > 0) result.Add(spec.Name + "=" + a[(eq + 1)..]);
                    else if (i + 1 < args.Count) result.Add(spec.Name + "=" + args[++i]);
                    else { error = "option " + spec.Name + " needs a value (" + spec.Usage + ")"; return null; }
                    break;
                case OptionValue.Optional:
                    if (eq > 0) result.Add(spec.Name + "=" + a[(eq + 1)..]);
                    else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) result.Add(spec.Name + "=" + args[++i]);
                    else result.Add(spec.Name);
                    break;
            }
        }
        return result;
    }

    /// <summary>True when the option was given (in the form <see cref="Parse"/> returns).</summary>
    public static bool Has(IReadOnlyList<string> parsed, string name) =>
        parsed.Any(a => a == name || a.StartsWith(name + "=", StringComparison.Ordinal));

    /// <summary>The values given to an option, in order ("" for an optional value left out).</summary>
    public static List<string> Values(IReadOnlyList<string> parsed, string name)
    {
        var list = new List<string>();
        foreach (var a in parsed)
        {
            if (a == name) list.Add("");
            else if (a.StartsWith(name + "=", StringComparison.Ordinal)) list.Add(a[(name.Length + 1)..]);
        }
        return list;
    }

    /// <summary>The text of --help.</summary>
    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("MergeLane - a merge grid joined to a lane defence.");
        sb.AppendLine();
        sb.AppendLine("Usage: MergeLane [options]   (\"--option value\" or \"--option=value\")");
        sb.AppendLine();
        var width = Options.Max(o => o.Usage.Length) + 2;
        foreach (var o in Options)
            sb.Append("  ").Append(o.Usage.PadRight(width)).AppendLine(o.Help.Replace("`", "", StringComparison.Ordinal));
        return sb.ToString();
    }

    /// <summary>One row of the README's option table.</summary>
    public static string MarkdownRow(OptionSpec o) =>
        "| `" + o.Usage.Replace("|", "\\|", StringComparison.Ordinal) + "` | " + o.Help.Replace("|", "\\|", StringComparison.Ordinal) + " |";

    /// <summary>" (did you mean --x?)" for a near miss, else "; try --help".</summary>
    private static string Suggestion(string name)
    {
        OptionSpec? best = null;
        var bestDistance = int.MaxValue;
        foreach (var o in Options)
        {
            var d = Distance(name, o.Name);
            if (d < bestDistance) { bestDistance = d; best = o; }
        }
        return best != null && bestDistance <= 2 ? " (did you mean " + best.Name + "?)" : "; try --help";
    }

    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
