/*
 * Turns a table text into a filled table object in one forward pass. TableJsonReader.Read creates
 * the table by reflection, walks the outer object and has ReadRecord build each element of the
 * list. ReadRecord hands every key to the record's own ReadField, which calls back into the typed
 * Read overloads of TableParser. The parser is a struct that owns the only cursor, so it travels
 * by ref: a copy would advance alone and the caller would read the same characters again.
 * Malformed text surfaces as a JsonException carrying the character position, and no partly filled
 * table is returned.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// Reads a wrapped table text <c>{ "list": [ {...}, ... ] }</c> into its table type: fields by exact name, absent
/// keys keep their defaults, unknown keys are ignored, a value of the wrong kind fails the whole table, and so does a
/// raw control character (line feed, tab, ...) inside a key or text, as in JSON; the escapes stand for them. Tables
/// are flat records of numbers, texts and bools, read once at start-up, so this reader avoids the general
/// serializer's per-type set-up.
/// </summary>
internal static class TableJsonReader
{
    /// <summary>Every table type of the game.</summary>
    public static readonly ImmutableArray<Type> TableTypes =
    [
        typeof(AdCoinTbl),
        typeof(BonusTbl),
        typeof(ConfigTbl),
        typeof(EnemyTbl),
        typeof(HeroTbl),
        typeof(HeroUpgradeTbl),
        typeof(LevelTbl),
        typeof(LevelUpTbl),
        typeof(OnlineRewardTbl),
        typeof(PigLevelTbl),
        typeof(ResearchTbl),
        typeof(ResearchValueTbl),
        typeof(RobotTbl),
        typeof(RouletteTbl),
        typeof(SevenGoalTbl),
        typeof(SevenGoalWithDrawItemTbl),
        typeof(SignOnlineRewardTbl),
        typeof(SignTbl),
        typeof(TaskTbl),
        typeof(TechnologyTbl),
        typeof(TheStudySkillTbl),
        typeof(WinPhoneMiscTbl),
        typeof(WinPhoneNoticeConfigTbl),
        typeof(WinPhoneRobotConfigTbl),
        typeof(WinPhoneTurntableRewardsTbl),
        typeof(WithDrawTbl),
        typeof(WithDrawVideoTbl),
        typeof(ZhanBuTbl),
    ];

    private sealed class RecordInfo
    {
        public Type Type = null!;
    }

    [OutlivesReset("a cache computed from the code alone")]
    private static readonly Dictionary<Type, RecordInfo> Infos = new();

    private static RecordInfo InfoOf(Type recordType)
    {
        if (Infos.TryGetValue(recordType, out var info)) return info;
        info = new RecordInfo { Type = recordType };
        // Checked before the type is stored, so a cache hit proves that the type implements
        // ITableRecord and the cast in ReadRecord holds.
        if (!typeof(ITableRecord).IsAssignableFrom(recordType)) throw new JsonException(recordType.Name + " cannot be read from a table");
        Infos[recordType] = info;
        return info;
    }

    /// <summary>Parses the wrapped text; throws <see cref="JsonException"/> when it cannot.</summary>
    public static object Read(string wrapped, Type tableType, Type recordType)
    {
        var p = new TableParser(wrapped);
        var table = Activator.CreateInstance(tableType) ?? throw new JsonException("cannot create " + tableType.Name);
        // The record type is known only at run time, so the list is filled through the non-generic
        // IList. The table type must expose a public instance field named exactly "list", already
        // initialised, as TableClass does.
        var list = (System.Collections.IList)tableType.GetField("list", BindingFlags.Public | BindingFlags.Instance)!.GetValue(table)!;
        var info = InfoOf(recordType);
        p.Expect('{');
        if (!p.TryConsume('}'))
        {
            do
            {
                if (p.TryConsume('}')) break; // trailing comma
                var name = p.ReadString();
                p.Expect(':');
                // In a do-while, continue jumps to the condition, so the comma after a skipped
                // value is still consumed before the next key is read.
                if (name != "list") { p.SkipValue(0); continue; }
                if (p.TryLiteral("null")) throw p.Error("the table list is null");
                p.Expect('[');
                // A repeated "list" key starts over, so the last one wins instead of being
                // appended to the earlier one.
                list.Clear();
                if (!p.TryConsume(']'))
                {
                    do
                    {
                        // After a trailing comma, as in [{...},], the bracket is consumed here, so
                        // the jump must bypass the Expect(']') below, which would look for a
                        // second one.
                        if (p.TryConsume(']')) goto listDone;
                        // Row numbers in error messages start at 1: the count is taken before the
                        // record is added.
                        list.Add(ReadRecord(ref p, info, list.Count + 1));
                    } while (p.TryConsume(','));
                    p.Expect(']');
                }
            listDone:;
            } while (p.TryConsume(','));
            p.Expect('}');
        }
        // AtEnd does not skip anything itself, so trailing white space and comments must go first
        // or they would count as extra text.
        p.SkipSpace();
        if (!p.AtEnd) throw p.Error("text after the table");
        return table;
    }

    /// <summary>
    /// Builds the record with its parameterless constructor, so fields whose keys are absent keep
    /// their initial values. ReadField must leave the cursor before the value when it returns
    /// false, because SkipValue then reads that value, and behind the value when it returns true.
    /// </summary>
    private static object ReadRecord(ref TableParser p, RecordInfo info, int row)
    {
        if (p.TryLiteral("null")) throw p.Error($"record {row} is null");
        p.Expect('{');
        var record = (ITableRecord)Activator.CreateInstance(info.Type)!;
        if (p.TryConsume('}')) return record;
        do
        {
            if (p.TryConsume('}')) return record;
            var name = p.ReadKey();
            p.Expect(':');
            if (!record.ReadField(name, ref p, row)) p.SkipValue(0);
        } while (p.TryConsume(','));
        p.Expect('}');
        return record;
    }
}

/// <summary>
/// A table record that reads its own fields from a table text. Every record type of a table implements it through
/// the source generator of tools/tablefields (one case per public field), so a field added to a record is read.
/// </summary>
internal interface ITableRecord
{
    /// <summary>Reads the value of field <paramref name="name"/>; false when the record has no such field.</summary>
    bool ReadField(ReadOnlySpan<char> name, ref TableParser p, int row);
}

/// <summary>A small JSON tokenizer (comments and trailing commas allowed).</summary>
internal ref struct TableParser
{
    private readonly ReadOnlySpan<char> _s;
    private int _i;

    public TableParser(string text) { _s = text.AsSpan(); _i = 0; }

    public bool AtEnd => _i >= _s.Length;

    /// <summary>
    /// Reports the cursor as it stands at the call, counted from 0; callers that know the exact
    /// offending character move the cursor there first.
    /// </summary>
    public JsonException Error(string message) => new($"{message} (at character {_i})");

    /// <summary>
    /// Leaves the cursor on the first character that is neither white space, byte order mark nor
    /// comment, or at the end of the text. A slash that opens no comment stops it.
    /// </summary>
    public void SkipSpace()
    {
        while (_i < _s.Length)
        {
            var c = _s[_i];
            if (c == ' ' || c == '\n' || c == '\r' || c == '\t' || c == '\uFEFF') { _i++; continue; }
            if (c == '/' && _i + 1 < _s.Length)
            {
                if (_s[_i + 1] == '/')
                {
                    _i += 2;
                    while (_i < _s.Length && _s[_i] != '\n') _i++;
                    continue;
                }
                if (_s[_i + 1] == '*')
                {
                    var end = _s.Slice(_i + 2).IndexOf("*/");
                    if (end < 0) throw Error("unterminated comment");
                    _i += end + 4;
                    continue;
                }
            }
            break;
        }
    }

    /// <summary>
    /// Skips white space and comments but not the character returned. The end of the text yields
    /// '\0', which matches no token, so callers need no separate end check.
    /// </summary>
    public char Peek()
    {
        SkipSpace();
        return _i < _s.Length ? _s[_i] : '\0';
    }

    public bool TryConsume(char c)
    {
        if (Peek() != c) return false;
        _i++;
        return true;
    }

    public void Expect(char c)
    {
        if (!TryConsume(c)) throw Error($"'{c}' expected");
    }

    public bool TryLiteral(string word)
    {
        SkipSpace();
        if (!_s.Slice(_i).StartsWith(word)) return false;
        var after = _i + word.Length;
        // The word must end here, so "nullable" is not taken for null; on a mismatch the cursor
        // stays at the start of the word.
        if (after < _s.Length && (char.IsLetterOrDigit(_s[after]) || _s[after] == '_')) return false;
        _i = after;
        return true;
    }

    /// <summary>
    /// Only collects characters that can occur in a number; "1-2" comes back whole and is left for
    /// the typed Read methods to reject. An empty result means that no number starts here.
    /// </summary>
    public ReadOnlySpan<char> ReadNumber()
    {
        SkipSpace();
        var start = _i;
        while (_i < _s.Length)
        {
            var c = _s[_i];
            if ((c >= '0' && c <= '9') || c == '-' || c == '+' || c == '.' || c == 'e' || c == 'E') _i++;
            else break;
        }
        return _s.Slice(start, _i - start);
    }

    /// <summary>A key: the text itself when it holds no escapes (no copy), else its unescaped copy.</summary>
    public ReadOnlySpan<char> ReadKey()
    {
        if (Peek() != '"') throw Error("text expected");
        var rest = _s.Slice(_i + 1);
        var end = rest.IndexOfAny('"', '\\');
        if (end >= 0 && rest[end] == '"')
        {
            var key = rest.Slice(0, end);
            var control = key.IndexOfAnyInRange('\0', '\u001f');
            // The cursor is still on the opening quote, hence the extra 1 to make the error point
            // at the control character.
            if (control >= 0) { _i += 1 + control; throw ControlCharacter(); }
            // Steps over the key and both quotes: for "id" the end index is 2 and the cursor moves
            // 4.
            _i += end + 2;
            return key;
        }
        // Nothing has been consumed yet, so ReadString starts again at the opening quote; it also
        // reports a key that is never closed.
        return ReadString().AsSpan();
    }

    /// <summary>
    /// A text holds no raw control character (U+0000..U+001F, line feed and tab included), as in JSON: a line
    /// break or tab inside a text is written as an escape (\n, \t).
    /// </summary>
    private JsonException ControlCharacter() => Error("raw control character in a text (write it as an escape such as \\n or \\t)");

    public string ReadString()
    {
        if (Peek() != '"') throw Error("text expected");
        _i++;
        var start = _i;
        var plainEnd = _s.Slice(_i).IndexOfAny('"', '\\');
        if (plainEnd < 0) throw Error("unterminated text");
        var control = _s.Slice(start, plainEnd).IndexOfAnyInRange('\0', '\u001f');
        if (control >= 0) { _i += control; throw ControlCharacter(); }
        // The first quote or backslash is a quote, so the text has no escapes and is copied in one
        // piece. Otherwise the loop below reads it again from its first character.
        if (_s[_i + plainEnd] == '"')
        {
            _i += plainEnd + 1;
            return new string(_s.Slice(start, plainEnd));
        }
        var sb = new System.Text.StringBuilder();
        while (true)
        {
            if (_i >= _s.Length) throw Error("unterminated text");
            var c = _s[_i++];
            if (c == '"') return sb.ToString();
            // The character was already consumed, so the cursor steps back for the error position.
            if (c < ' ') { _i--; throw ControlCharacter(); }
            if (c != '\\') { sb.Append(c); continue; }
            if (_i >= _s.Length) throw Error("unterminated text");
            var e = _s[_i++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (_i + 4 > _s.Length || !int.TryParse(_s.Slice(_i, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        throw Error("bad \\u escape");
                    sb.Append((char)code);
                    _i += 4;
                    break;
                default: throw Error("bad escape");
            }
        }
    }

    /// <summary>
    /// Passes over one value of any kind, with callers outside starting at depth 0. The limit turns
    /// excessive nesting into a JsonException before the recursion can exhaust the stack. Skipped
    /// texts still go through ReadString, so a bad escape under an unknown key fails the table too.
    /// </summary>
    public void SkipValue(int depth)
    {
        if (depth > 64) throw Error("nested too deeply");
        var c = Peek();
        switch (c)
        {
            case '"': ReadString(); return;
            case '{':
                _i++;
                if (TryConsume('}')) return;
                do
                {
                    if (TryConsume('}')) return;
                    ReadString();
                    Expect(':');
                    SkipValue(depth + 1);
                } while (TryConsume(','));
                Expect('}');
                return;
            case '[':
                _i++;
                if (TryConsume(']')) return;
                do
                {
                    if (TryConsume(']')) return;
                    SkipValue(depth + 1);
                } while (TryConsume(','));
                Expect(']');
                return;
        }
        if (TryLiteral("true") || TryLiteral("false") || TryLiteral("null")) return;
        if (ReadNumber().IsEmpty) throw Error("value expected");
    }

    /// <summary>
    /// Consumes a null if one is next; the Read overloads then return without touching the target,
    /// so null means the same as an absent key.
    /// </summary>
    private bool Null() => TryLiteral("null");

    public void Read(ref string target, int row, string name)
    {
        if (Null()) return;
        if (Peek() != '"') throw Error($"record {row}, {name}: must be a text");
        target = ReadString();
    }

    public void Read(ref bool target, int row, string name)
    {
        if (Null()) return;
        if (TryLiteral("true")) target = true;
        else if (TryLiteral("false")) target = false;
        else throw Error($"record {row}, {name}: must be true or false");
    }

    public void Read(ref int target, int row, string name)
    {
        if (Null()) return;
        // Only a leading sign is allowed, so 1.0 and 1e3 fail, as does 2147483648, which
        // overflows. A quoted number fails as well, because ReadNumber stops at the quote and
        // returns nothing.
        if (!int.TryParse(ReadNumber(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out target))
            throw Error($"record {row}, {name}: must be a 32-bit integer");
    }

    public void Read(ref long target, int row, string name)
    {
        if (Null()) return;
        if (!long.TryParse(ReadNumber(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out target))
            throw Error($"record {row}, {name}: must be a 64-bit integer");
    }

    public void Read(ref double target, int row, string name)
    {
        if (Null()) return;
        var n = ReadNumber();
        // A value beyond the range, such as 1e400, can parse as infinity, which the finite test
        // rejects.
        if (n.IsEmpty || !double.TryParse(n, NumberStyles.Float, CultureInfo.InvariantCulture, out target) || !double.IsFinite(target))
            throw Error($"record {row}, {name}: must be a number");
    }

    public void Read(ref float target, int row, string name)
    {
        double d = 0;
        // Must be tested before the inner Read: that call would consume the null, leave d at 0 and
        // so overwrite the field's default with 0.
        if (Null()) return;
        Read(ref d, row, name);
        var f = (float)d;
        // 1e39 is a finite double but becomes infinity as a float, so the range is tested again
        // after the cast and before the target is set.
        if (float.IsInfinity(f)) throw Error($"record {row}, {name}: must be a number in float range");
        target = f;
    }
}
