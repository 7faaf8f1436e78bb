/*
 * Turns the text of an input script into a list of ScriptStep records that ScriptPlayer later
 * carries out. TryLoad reads the file and hands its text to TryParse, which cuts off comments,
 * skips empty lines and gives the rest one by one to TryParseLine; that method splits the line
 * with Tokenize and checks its words. Parsing stops at the first bad line and yields a message
 * with the line number instead of a script, so a mistake near the end shows up before any step has
 * run.
 */
using System.Globalization;
using System.Text;

namespace MergeLane.Engine;

/// <summary>
/// A new kind of step needs a case in TryParseLine that fills the fields it uses and one in
/// ScriptPlayer.Run, whose default case fails the script.
/// </summary>
public enum ScriptOp
{
    WaitFrames, WaitSeconds, WaitFor, Click, Drag, Press, Release, Move, Type, Key, ClockSet, ClockAdvance,
    DumpSettings, DumpObject, DumpTree, Screenshot, Expect, ExpectText, Quit,
}

/// <summary>One parsed line of an input script.</summary>
public sealed class ScriptStep
{
    public ScriptOp Op;
    /// <summary>
    /// Counted from 1, blank and comment lines included.
    /// </summary>
    public int Line;
    /// <summary>The line as written (for messages).</summary>
    public string Source = "";
    /// <summary>
    /// A is the name, path, text, file or settings key of the step, B the drag target or the
    /// expected text; they stay empty when the step has no such word.
    /// </summary>
    public string A = "", B = "";
    /// <summary>
    /// Whole frames for WaitFrames, otherwise seconds: the length of a wait, the time-out of
    /// WaitFor or the amount of a clock advance.
    /// </summary>
    public double Number;
    public Vector2 Point;
    public UI.Key Key;
    public DateTime Time;
    /// <summary>For expect: true = visible, false = hidden.</summary>
    public bool Flag;
    public override string ToString() => $"line {Line}: {Source}";
}

/// <summary>
/// A plain-text input script: one step per line, '#' starts a comment. See docs/scripting.md for the steps.
/// </summary>
public sealed class Script
{
    public string Name { get; }
    public IReadOnlyList<ScriptStep> Steps => _steps;
    private readonly List<ScriptStep> _steps;

    /// <summary>
    /// Private, so a Script comes only out of TryParse, after its lines have passed the checks.
    /// </summary>
    private Script(string name, List<ScriptStep> steps) { Name = name; _steps = steps; }

    /// <summary>True when a step sets or advances the clock (the host then installs a <see cref="ManualClock"/>).</summary>
    public bool UsesClock => _steps.Exists(static s => s.Op is ScriptOp.ClockSet or ScriptOp.ClockAdvance);

    /// <summary>
    /// The exceptions named in the filter become a message, also for an empty path, where
    /// File.ReadAllText throws ArgumentException; others go on to the caller.
    /// </summary>
    public static bool TryLoad(string path, out Script? script, out string error)
    {
        script = null;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"script {path}: cannot be read: {e.Message}";
            return false;
        }
        return TryParse(text, Path.GetFileName(path), out script, out error);
    }

    /// <summary>
    /// A text with nothing but blanks and comments is valid and gives a script without steps.
    /// </summary>
    public static bool TryParse(string text, string name, out Script? script, out string error)
    {
        var steps = new List<ScriptStep>();
        var lineNo = 0;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            // Counted before empty lines are skipped, so the number in a message matches the line
            // in the file.
            lineNo++;
            var line = StripComment(raw).Trim();
            if (line.Length == 0) continue;
            if (!TryParseLine(line, lineNo, out var step, out var why))
            {
                script = null;
                error = $"script {name} line {lineNo}: {why}: {line}";
                return false;
            }
            steps.Add(step!);
        }
        script = new Script(name, steps);
        error = "";
        return true;
    }

    /// <summary>Parses a script or throws <see cref="FormatException"/> (tests).</summary>
    public static Script Parse(string text, string name = "script")
        => TryParse(text, name, out var s, out var e) ? s! : throw new FormatException(e);

    private static string StripComment(string line)
    {
        // A '#' starts the comment only when an even number of double quotes stands before it:
        // expect Title text "No #1" # check is cut at the second '#'.
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return line[..i];
        }
        return line;
    }

    /// <summary>Splits at blanks; "double quotes" group words, \" and \\ escape inside quotes.</summary>
    internal static List<string> Tokenize(string line, out string error)
    {
        error = "";
        var list = new List<string>();
        var sb = new StringBuilder();
        var i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i >= line.Length) break;
            sb.Clear();
            // A quote groups words only where a word begins; inside a word it is an ordinary
            // character, so a"b c" gives the two words a"b and c".
            if (line[i] == '"')
            {
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var c = line[i++];
                    // A backslash before any other character is kept, so "data\shots" comes
                    // through unchanged.
                    if (c == '\\' && i < line.Length && (line[i] == '"' || line[i] == '\\')) { sb.Append(line[i++]); continue; }
                    if (c == '"') { closed = true; break; }
                    sb.Append(c);
                }
                if (!closed) { error = "unclosed quote"; return list; }
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i])) sb.Append(line[i++]);
            }
            list.Add(sb.ToString());
        }
        return list;
    }

    /// <summary>
    /// The IsFinite test refuses NaN and infinity. Range checks such as sec &lt; 0 rely on it,
    /// because a comparison with NaN is false and would let it pass.
    /// </summary>
    private static bool Num(string s, out double v)
        => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    /// <summary>
    /// The caller passes a trimmed line that is not empty, so there is at least one word and t[0]
    /// exists.
    /// </summary>
    private static bool TryParseLine(string line, int lineNo, out ScriptStep? step, out string why)
    {
        step = null;
        var t = Tokenize(line, out why);
        if (why.Length > 0) return false;
        var s = new ScriptStep { Line = lineNo, Source = line };
        // The step word and the names of keys ignore case; words such as frames, visible or set
        // must be in lower case.
        var cmd = t[0].ToLowerInvariant();
        int n = t.Count;
        switch (cmd)
        {
            case "wait":
                if (n >= 3 && t[1] == "frames")
                {
                    if (!int.TryParse(t[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f < 0) { why = "frames must be a whole number >= 0"; return false; }
                    s.Op = ScriptOp.WaitFrames; s.Number = f;
                }
                else if (n >= 3 && t[1] == "seconds")
                {
                    if (!Num(t[2], out var sec) || sec < 0) { why = "seconds must be a number >= 0"; return false; }
                    s.Op = ScriptOp.WaitSeconds; s.Number = sec;
                }
                else if (n >= 3 && n <= 5 && t[1] == "for")
                {
                    // Without the optional words the step waits up to 10 seconds for the element
                    // to become visible.
                    s.Op = ScriptOp.WaitFor; s.A = t[2]; s.Number = 10; s.Flag = true;
                    // k is the index of the next unread word. In "wait for Popup hidden 3" it
                    // moves to 4 and the time-out is read there; in "wait for Popup 3" it stays 3.
                    // "wait for Popup 3 hidden" is refused because a word is left after the
                    // time-out.
                    var k = 3;
                    if (n > k && (t[k] == "visible" || t[k] == "hidden")) { s.Flag = t[k] == "visible"; k++; }
                    if (n > k && (!Num(t[k], out s.Number) || s.Number < 0)) { why = "time-out must be seconds >= 0"; return false; }
                    if (n > k + 1) { why = "expected: wait for NAME [visible|hidden] [SECONDS]"; return false; }
                }
                else { why = "expected: wait frames N | wait seconds S | wait for NAME [visible|hidden] [SECONDS]"; return false; }
                break;
            case "click":
                if (n != 2) { why = "expected: click NAME-OR-PATH"; return false; }
                s.Op = ScriptOp.Click; s.A = t[1];
                break;
            case "drag":
                if (n != 3) { why = "expected: drag FROM TO"; return false; }
                s.Op = ScriptOp.Drag; s.A = t[1]; s.B = t[2];
                break;
            case "press":
            case "release":
            case "move":
            {
                // k is the index of X: 2 in "press at 10 20", 1 in "press 10 20". The count is
                // tested before the words are read, so a short line cannot index past the end.
                var k = n > 1 && t[1] == "at" ? 2 : 1;
                if (n - k != 2 || !Num(t[k], out var x) || !Num(t[k + 1], out var y)) { why = $"expected: {cmd} [at] X Y (design units, origin at the centre, y up)"; return false; }
                s.Op = cmd == "press" ? ScriptOp.Press : cmd == "release" ? ScriptOp.Release : ScriptOp.Move;
                s.Point = new Vector2((float)x, (float)y);
                break;
            }
            case "type":
            {
                // the rest of the line as written (one quoted argument is unquoted)
                var rest = line.Length > 4 ? line[4..].Trim() : "";
                // Taken from the raw line, the text keeps its inner blanks and quotes. Only a
                // single quoted argument is replaced by its token, which has the quotes removed
                // and the escapes resolved.
                if (n == 2 && rest.StartsWith('"')) rest = t[1];
                if (rest.Length == 0) { why = "expected: type TEXT"; return false; }
                s.Op = ScriptOp.Type; s.A = rest;
                break;
            }
            case "key":
                if (n != 2) { why = "expected: key backspace|enter|paste|escape|tab|delete"; return false; }
                s.Op = ScriptOp.Key;
                s.Key = t[1].ToLowerInvariant() switch
                {
                    "backspace" => UI.Key.Backspace,
                    "enter" => UI.Key.Enter,
                    "paste" => UI.Key.Paste,
                    "escape" => UI.Key.Escape,
                    "tab" => UI.Key.Tab,
                    "delete" => UI.Key.Delete,
                    _ => UI.Key.None,
                };
                // None doubles as the mark for a name the switch does not know.
                if (s.Key == UI.Key.None) { why = $"unknown key \"{t[1]}\""; return false; }
                break;
            case "clock":
                if (n == 3 && t[1] == "set")
                {
                    // A date alone means midnight. With a time the value contains a blank and must
                    // be quoted, or the line has four words and is refused.
                    if (!DateTime.TryParseExact(t[2], new[] { "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd" }, CultureInfo.InvariantCulture, DateTimeStyles.None, out s.Time))
                    { why = "expected: clock set \"yyyy-MM-dd HH:mm:ss\""; return false; }
                    s.Op = ScriptOp.ClockSet;
                }
                else if (n == 3 && t[1] == "advance")
                {
                    if (!Num(t[2], out s.Number)) { why = "expected: clock advance SECONDS"; return false; }
                    s.Op = ScriptOp.ClockAdvance;
                }
                else { why = "expected: clock set \"yyyy-MM-dd HH:mm:ss\" | clock advance SECONDS"; return false; }
                break;
            case "dump":
                // An empty A tells the player to dump all settings, or below, the whole scene.
                if (n >= 2 && t[1] == "settings" && n <= 3) { s.Op = ScriptOp.DumpSettings; s.A = n == 3 ? t[2] : ""; }
                else if (n == 3 && t[1] == "object") { s.Op = ScriptOp.DumpObject; s.A = t[2]; }
                else if (n is 2 or 3 && t[1] == "tree") { s.Op = ScriptOp.DumpTree; s.A = n == 3 ? t[2] : ""; }
                else { why = "expected: dump settings [KEY] | dump object PATH | dump tree [PATH]"; return false; }
                break;
            case "screenshot":
                if (n != 2) { why = "expected: screenshot FILE"; return false; }
                s.Op = ScriptOp.Screenshot; s.A = t[1];
                break;
            case "expect":
                if (n == 4 && t[2] == "text") { s.Op = ScriptOp.ExpectText; s.A = t[1]; s.B = t[3]; break; }
                if (n != 3 || (t[2] != "visible" && t[2] != "hidden")) { why = "expected: expect NAME visible|hidden | expect NAME text \"TEXT\""; return false; }
                s.Op = ScriptOp.Expect; s.A = t[1]; s.Flag = t[2] == "visible";
                break;
            case "quit":
                if (n != 1) { why = "quit takes no arguments"; return false; }
                s.Op = ScriptOp.Quit;
                break;
            default:
                why = $"unknown step \"{t[0]}\"";
                return false;
        }
        // Assigned only here, so a refused line leaves step null and TryParse may use step! after
        // success.
        step = s;
        return true;
    }
}
