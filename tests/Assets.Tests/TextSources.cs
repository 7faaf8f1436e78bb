/*
 * Builds the map of characters the font has to cover, by reducing text files, JSON files and C#
 * sources to their text and recording each code point with the files that use it. The C# part is a
 * small hand-written scanner whose methods share one index by reference: each is entered at the
 * start of its construct and moves the index past it. ScanCode and ReadString call each other, so
 * literals inside interpolation holes are found too.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MergeLane.Assets.Tests;

/// <summary>Collects the characters the game can show: texts and tables under data/, literals in src/.</summary>
public static class TextSources
{
    /// <summary>Map code point -> files using it, for every shown character of data/**/*.txt|json and src/**/*.cs literals.</summary>
    public static SortedDictionary<int, SortedSet<string>> Collect(string root)
    {
        var result = new SortedDictionary<int, SortedSet<string>>();
        // With nonAsciiOnly, used for source code, a literal such as "idle" asks nothing of the
        // font, while the same word in a table does.
        void Add(string text, string file, bool nonAsciiOnly)
        {
            // Runes join surrogate pairs, so a character above U+FFFF is recorded as one code
            // point and not as two halves.
            foreach (var rune in text.EnumerateRunes())
            {
                int cp = rune.Value;
                // The lower bound also drops the line breaks that JsonText puts between its
                // pieces.
                if (cp < 0x20 || cp == 0x7F || (nonAsciiOnly && cp < 0x80) || !Drawable(rune))
                    continue;
                if (!result.TryGetValue(cp, out var files))
                    result[cp] = files = new SortedSet<string>(StringComparer.Ordinal);
                files.Add(Repo.Relative(file));
            }
        }
        foreach (var f in Repo.Files(Path.Combine(root, "data"), ".txt"))
            Add(File.ReadAllText(f, Encoding.UTF8), f, false);
        foreach (var f in Repo.Files(Path.Combine(root, "data"), ".json"))
            Add(JsonText(File.ReadAllText(f, Encoding.UTF8)), f, false);
        foreach (var f in Repo.Files(Path.Combine(root, "src"), ".cs"))
            Add(string.Concat(CSharpLiterals(File.ReadAllText(f, Encoding.UTF8))), f, true);
        return result;
    }

    /// <summary>False for characters no font draws: controls, format marks (BOM, zero-width), line/paragraph separators.</summary>
    public static bool Drawable(Rune r) => Rune.GetUnicodeCategory(r) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate => false,
        _ => true,
    };

    /// <summary>All property names and string values of a JSON text (escapes decoded); the raw text when it does not parse.</summary>
    public static string JsonText(string json)
    {
        try
        {
            // Comments and trailing commas are tolerated so that files using them are still
            // decoded and do not fall back to raw text.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var sb = new StringBuilder();
            Walk(doc.RootElement, sb);
            return sb.ToString();
        }
        catch (JsonException)
        {
            // In this fallback escapes stay undecoded and the JSON punctuation counts as text.
            return json;
        }
    }

    /// <summary>
    /// Numbers, booleans and null match no case and add nothing. The line break after each piece
    /// keeps neighbouring texts apart.
    /// </summary>
    private static void Walk(JsonElement e, StringBuilder sb)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    sb.Append(p.Name).Append('\n');
                    Walk(p.Value, sb);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    Walk(item, sb);
                break;
            case JsonValueKind.String:
                sb.Append(e.GetString()).Append('\n');
                break;
        }
    }

    /// <summary>
    /// The contents of the string and char literals of C# source: regular, verbatim, interpolated (holes are scanned as
    /// code) and raw literals; comments are skipped. Escapes of regular literals are decoded.
    /// </summary>
    public static List<string> CSharpLiterals(string src)
    {
        var literals = new List<string>();
        int i = 0;
        ScanCode(src, ref i, literals, stopAtBrace: false);
        return literals;
    }

    /// <summary>
    /// Steps over code and collects the literals in it. With stopAtBrace it scans an interpolation
    /// hole and returns just past the brace that closes it, while depth tracks braces opened
    /// inside: in {new[] { 1 }.Length} the inner pair takes depth to 1 and back to 0, and the last
    /// brace ends the hole.
    /// </summary>
    private static void ScanCode(string s, ref int i, List<string> lits, bool stopAtBrace)
    {
        int depth = 0;
        while (i < s.Length)
        {
            char c = s[i];
            // Comments are tested before quotes, so that a quote inside a comment does not open a
            // literal.
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '/')
            {
                while (i < s.Length && s[i] != '\n') i++;
                continue;
            }
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? s.Length : end + 2;
                continue;
            }
            if (stopAtBrace)
            {
                if (c == '{') depth++;
                else if (c == '}')
                {
                    if (depth == 0) { i++; return; }
                    depth--;
                }
            }
            if (c == '\'')
            {
                lits.Add(ReadChar(s, ref i));
                continue;
            }
            if (c == '"' || ((c == '@' || c == '$') && StartsString(s, i)))
            {
                ReadString(s, ref i, lits);
                continue;
            }
            i++;
        }
    }

    private static bool StartsString(string s, int i)
    {
        int j = i;
        while (j < s.Length && (s[j] == '@' || s[j] == '$')) j++;
        return j < s.Length && j > i && s[j] == '"';
    }

    private static string ReadChar(string s, ref int i)
    {
        i++; // opening quote
        var sb = new StringBuilder();
        // Stopping at a line break limits the damage of a stray apostrophe, for example in a
        // disabled preprocessor block, to one line.
        while (i < s.Length && s[i] != '\'' && s[i] != '\n')
        {
            if (s[i] == '\\') sb.Append(Escape(s, ref i));
            else sb.Append(s[i++]);
        }
        // If the source ends inside the literal, i ends up one past the length; the callers' loops
        // test i < s.Length and simply stop.
        i++;
        return sb.ToString();
    }

    private static void ReadString(string s, ref int i, List<string> lits)
    {
        bool verbatim = false, interpolated = false;
        int dollars = 0;
        // The caller has made sure that a quote follows the prefix, so this loop ends there and
        // needs no bounds check.
        while (s[i] == '@' || s[i] == '$')
        {
            if (s[i] == '@') verbatim = true; else { interpolated = true; dollars++; }
            i++;
        }
        // The length of the quote run picks the form: one opens a regular or verbatim literal, two
        // are an empty one, three or more open a raw literal.
        int quotes = 0;
        while (i + quotes < s.Length && s[i + quotes] == '"') quotes++;
        var sb = new StringBuilder();
        if (quotes >= 3)
        {
            // raw literal: ends at the same run of quotes; holes of interpolated raw literals stay in the text
            i += quotes;
            string close = new('"', quotes);
            int end = s.IndexOf(close, i, StringComparison.Ordinal);
            if (end < 0) end = s.Length;
            sb.Append(s, i, end - i);
            i = Math.Min(s.Length, end + quotes);
            lits.Add(sb.ToString());
            return;
        }
        if (quotes == 2 && !(i + 2 < s.Length && s[i + 2] == '"'))
        {
            i += 2; // empty string
            return;
        }
        i++; // opening quote
        while (i < s.Length)
        {
            char c = s[i];
            if (verbatim)
            {
                if (c == '"')
                {
                    if (i + 1 < s.Length && s[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                    i++;
                    break;
                }
            }
            else
            {
                if (c == '"') { i++; break; }
                // An unclosed regular literal ends at the line break, so the next line is scanned
                // as code again.
                if (c == '\n') break;
                if (c == '\\') { sb.Append(Escape(s, ref i)); continue; }
            }
            if (interpolated && dollars <= 1 && c == '{')
            {
                // The doubled brace has to be tested first: {{ is a literal brace, while a single
                // one opens a hole whose own literals are added to lits before this string.
                if (i + 1 < s.Length && s[i + 1] == '{') { sb.Append('{'); i += 2; continue; }
                i++;
                ScanCode(s, ref i, lits, stopAtBrace: true);
                continue;
            }
            if (interpolated && c == '}' && i + 1 < s.Length && s[i + 1] == '}') { sb.Append('}'); i += 2; continue; }
            sb.Append(c);
            i++;
        }
        lits.Add(sb.ToString());
    }

    /// <summary>
    /// Decodes one escape and moves i past it. Characters without a case of their own, such as a
    /// quote or a backslash, stand for themselves.
    /// </summary>
    private static string Escape(string s, ref int i)
    {
        // s[i] == '\\'
        if (i + 1 >= s.Length) { i++; return ""; }
        char e = s[i + 1];
        i += 2;
        switch (e)
        {
            case 'n': return "\n";
            case 't': return "\t";
            case 'r': return "\r";
            case '0': return "\0";
            case 'u':
                return Hex(s, ref i, 4, 4);
            case 'U':
                return Hex(s, ref i, 8, 8);
            case 'x':
                return Hex(s, ref i, 1, 4);
            default:
                return e.ToString();
        }
    }

    /// <summary>
    /// Reads up to max hex digits, so 4E2D gives 中. With fewer than min it returns nothing and
    /// leaves i in place, and the digits are then read as plain text.
    /// </summary>
    private static string Hex(string s, ref int i, int min, int max)
    {
        int n = 0;
        while (n < max && i + n < s.Length && Uri.IsHexDigit(s[i + n])) n++;
        if (n < min) return "";
        int v = int.Parse(s.AsSpan(i, n), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        i += n;
        // ConvertFromUtf32 throws on surrogates and on values past 10FFFF, so those give an empty
        // string instead.
        return Rune.IsValid(v) ? char.ConvertFromUtf32(v) : "";
    }
}
