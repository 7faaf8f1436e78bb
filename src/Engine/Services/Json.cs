/*
 * Converts between JSON text and .NET objects by reflection, with a hand-written writer and a
 * recursive-descent reader. ToJson and FromJson each create a fresh Writer or Reader, and both ask
 * Info for a cached description that fixes a type's kind, members and constructor. The Reader
 * moves one position through the text, and its methods pick up where the previous one stopped.
 * Malformed text and values that do not fit end as JsonException, while unsupported types raise
 * NotSupportedException, which FromJson lets through and TryFromJson turns into false.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using JsonException = System.Text.Json.JsonException;

namespace MergeLane.Engine;

/// <summary>
/// JSON for plain records: public fields by name, in declaration order (base class first); public properties only
/// for a type without public fields. Reading: absent keys keep their defaults, unknown keys are ignored, a null
/// value keeps the default, names match exactly (or, failing that, ignoring case). Enumerations are integers,
/// floats are written in their shortest round-trip form. Supports strings, bool, all integer types, float, double,
/// decimal, DateTime, enums, nullable values, arrays, List&lt;T&gt; (and other IList&lt;T&gt;), Dictionary&lt;K,V&gt;
/// with string, integer or enum keys, nested classes and structs, and object (read as Dictionary/List/string/double/bool).
/// Comments and trailing commas are accepted on reading.
/// </summary>
public static class Json
{
    public static string ToJson(object? value, bool pretty = false)
    {
        var w = new Writer(pretty);
        // A null root has no runtime type, so object stands in for it and the output is the word
        // null.
        w.Write(value, value?.GetType() ?? typeof(object), 0);
        return w.ToString();
    }

    /// <summary>Parses a record; throws <see cref="JsonException"/> on malformed text or mismatching values.</summary>
    public static T FromJson<T>(string text) => (T)FromJson(text, typeof(T))!;

    public static object? FromJson(string text, Type type)
    {
        // Absent text gets the same exception type as malformed text, so callers need only one
        // catch for bad input.
        if (text == null) throw new JsonException("no JSON text");
        var r = new Reader(text);
        try
        {
            r.SkipSpace();
            var v = r.Read(type, null, 0);
            r.SkipSpace();
            // Only white space and comments may follow the value; text such as "{} x" is rejected
            // rather than silently cut short.
            if (!r.AtEnd) throw r.Error("unexpected text after the value");
            return v;
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or OverflowException or FormatException or TargetInvocationException or MemberAccessException)
        {
            // Failures raised by reflection and conversion become JsonException too. A constructor
            // or setter that throws arrives wrapped in TargetInvocationException, whose own
            // message says nothing useful, so the inner message is shown. A JsonException from the
            // Reader is not in the filter and passes unchanged with its line and column.
            throw new JsonException($"JSON: cannot read {type.Name}: {(e is TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message)}", e);
        }
    }

    /// <summary>Parses a record; false (with the error text) instead of an exception.</summary>
    public static bool TryFromJson<T>(string text, out T? value, out string error)
    {
        // The text null parses without an exception for a class, yet returns false here with an
        // empty error, so true guarantees a non-null value.
        try { value = FromJson<T>(text); error = ""; return value != null; }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException or FormatException or OverflowException or InvalidCastException or TargetInvocationException or MissingMethodException)
        {
            value = default; error = e.Message; return false;
        }
    }

    /// <summary>
    /// Limits both directions. The outermost value has depth 0, so 65 nested levels pass and the
    /// next one fails. Without the limit, a reference cycle or deeply nested text would overflow
    /// the stack, which .NET cannot catch.
    /// </summary>
    private const int MaxDepth = 64;

    // ---------------------------------------------------------------- type descriptions

    private enum Kind { String, Bool, Integer, Float, Double, Decimal, Enum, DateTime, Nullable, Array, List, Dictionary, Object, Any, Char }

    /// <summary>
    /// One readable field or property of a described type, reached through delegates so that Writer
    /// and Reader need not know which of the two it is.
    /// </summary>
    private sealed class Member
    {
        public string Name = "";
        public Type Type = null!;
        public Func<object, object?> Get = null!;
        /// <summary>
        /// Null for a property without a setter. Such a member is still written; on reading, its
        /// value is skipped unless a constructor parameter takes it.
        /// </summary>
        public Action<object, object?>? Set;
    }

    /// <summary>
    /// The result of Describe for one type. It is shared between threads through the cache, so it
    /// must not be changed once Info has stored it.
    /// </summary>
    private sealed class TypeInfo
    {
        public Kind Kind;
        public Type Type = null!;
        /// <summary>
        /// Element is the item type of an array or list, the value type of a dictionary, or the
        /// type under a nullable. Key is set for dictionaries alone.
        /// </summary>
        public Type? Element, Key;
        public Member[] Members = Array.Empty<Member>();
        /// <summary>
        /// Exact names are looked up first and the case-insensitive table second, so an exact match
        /// wins over one that differs in case.
        /// </summary>
        public Dictionary<string, Member> ByName = new(StringComparer.Ordinal);
        public Dictionary<string, Member> ByNameIgnoreCase = new(StringComparer.OrdinalIgnoreCase);
        public ConstructorInfo? Ctor;          // parameterless (or none for structs)
        /// <summary>
        /// Filled in only for a class without a public parameterless constructor; when set,
        /// ReadObject collects the values first and Construct builds the object afterwards.
        /// </summary>
        public ConstructorInfo? ParamCtor;     // positional records
    }

    /// <summary>
    /// Reflection is slow, so each type is described once and kept for the life of the process.
    /// Access goes through InfoGate.
    /// </summary>
    private static readonly Dictionary<Type, TypeInfo> Infos = new();
    private static readonly object InfoGate = new();

    private static TypeInfo Info(Type t)
    {
        // The lock is held during Describe, so two threads never build the same entry. Describe
        // does not ask for the descriptions of member types, so a type that contains itself causes
        // no recursion. An unsupported type throws before it is stored and will throw again on the
        // next request.
        lock (InfoGate)
        {
            if (Infos.TryGetValue(t, out var i)) return i;
            i = Describe(t);
            Infos[t] = i;
            return i;
        }
    }

    /// <summary>
    /// Compares exact types, so an enum does not match here even though it is stored as an integer.
    /// ConvertKey uses the same list to decide which dictionary keys can be numbers.
    /// </summary>
    private static bool IsIntegerType(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    private static TypeInfo Describe(Type t)
    {
        var i = new TypeInfo { Type = t };
        // The order of the tests matters. Simple types must be caught before the general object
        // case, which would list their members instead. An array also implements the generic
        // IList, so it has to be recognised before ListElement is asked.
        if (t == typeof(string)) i.Kind = Kind.String;
        else if (t == typeof(bool)) i.Kind = Kind.Bool;
        else if (t == typeof(char)) i.Kind = Kind.Char;
        else if (t.IsEnum) i.Kind = Kind.Enum;
        else if (IsIntegerType(t)) i.Kind = Kind.Integer;
        else if (t == typeof(float)) i.Kind = Kind.Float;
        else if (t == typeof(double)) i.Kind = Kind.Double;
        else if (t == typeof(decimal)) i.Kind = Kind.Decimal;
        else if (t == typeof(DateTime)) i.Kind = Kind.DateTime;
        else if (t == typeof(object)) i.Kind = Kind.Any;
        else if (Nullable.GetUnderlyingType(t) is { } under) { i.Kind = Kind.Nullable; i.Element = under; }
        else if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) throw new NotSupportedException($"JSON: multi-dimensional arrays are not supported ({t.Name})");
            i.Kind = Kind.Array; i.Element = t.GetElementType();
        }
        else if (DictionaryTypes(t, out var k, out var v))
        {
            i.Kind = Kind.Dictionary; i.Key = k; i.Element = v;
            // Null for an interface such as IDictionary, which cannot be created; ReadDictionary
            // then builds a plain Dictionary with the same key and value types.
            i.Ctor = t.IsInterface ? null : t.GetConstructor(Type.EmptyTypes);
        }
        else if (ListElement(t) is { } el)
        {
            i.Kind = Kind.List; i.Element = el;
            // As with dictionaries, null makes the Reader fall back to a plain List of the element
            // type.
            i.Ctor = t.IsInterface ? null : t.GetConstructor(Type.EmptyTypes);
        }
        else if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t == typeof(IntPtr) || t.IsAbstract || t.IsInterface)
            throw new NotSupportedException($"JSON: cannot handle the type {t.FullName}");
        else
        {
            i.Kind = Kind.Object;
            var members = new List<Member>();
            var chain = new List<Type>();
            // Inserting at the front turns the walk from derived to base into base-first order.
            // DeclaredOnly below then lets each level add just its own members, so inherited ones
            // are not listed twice.
            for (var x = t; x != null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType) chain.Insert(0, x);
            foreach (var x in chain)
            {
                var fields = x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                // Reflection promises no particular order of fields. Metadata tokens follow
                // declaration order, which keeps the written key order stable.
                Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                foreach (var f in fields)
                {
                    // Fields marked with either attribute are neither written nor read; a matching
                    // key in the text is treated as unknown.
                    if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute))) continue;
                    var fi = f;
                    members.Add(new Member { Name = f.Name, Type = f.FieldType, Get = o => fi.GetValue(o), Set = (o, v) => fi.SetValue(o, v) });
                }
            }
            // Properties count only when no field was kept. A class with one public field and ten
            // properties writes just the field, so adding a public field to a property-based type
            // drops its properties from the JSON. Positional records, whose state is in
            // properties, take this path.
            if (members.Count == 0)
            {
                foreach (var x in chain)
                {
                    var props = x.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                    Array.Sort(props, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                    foreach (var p in props)
                    {
                        // Indexers need arguments and cannot be read as a plain value; a property
                        // must also have a public getter.
                        if (p.GetIndexParameters().Length > 0 || p.GetMethod == null || !p.GetMethod.IsPublic) continue;
                        if (p.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute))) continue;
                        if (p.Name == "EqualityContract") continue;
                        var pi = p;
                        // SetMethod also returns private and init-only setters, and reflection can
                        // call those, so such properties are filled in on reading.
                        Action<object, object?>? set = p.SetMethod != null ? (o, v) => pi.SetValue(o, v) : null;
                        members.Add(new Member { Name = p.Name, Type = p.PropertyType, Get = o => pi.GetValue(o), Set = set });
                    }
                }
            }
            i.Members = members.ToArray();
            foreach (var m in i.Members)
            {
                // TryAdd keeps the first member when names collide. With Id declared before ID,
                // the key "id" goes to Id, while "ID" still finds its own member through the exact
                // table.
                i.ByName.TryAdd(m.Name, m);
                i.ByNameIgnoreCase.TryAdd(m.Name, m);
            }
            // Finds public constructors only. A struct without an explicit one gives null, and
            // ReadObject then uses Activator for it.
            i.Ctor = t.GetConstructor(Type.EmptyTypes);
            if (i.Ctor == null && !t.IsValueType)
            {
                foreach (var c in t.GetConstructors())
                {
                    var ps = c.GetParameters();
                    // A constructor qualifies when each parameter name matches a member, ignoring
                    // case, and the one with the most parameters wins. Given (x) and (x, y) on a
                    // type with members X and Y, the second is taken; on a tie the first found
                    // stays.
                    if (ps.All(p => p.Name != null && i.ByNameIgnoreCase.ContainsKey(p.Name)) && (i.ParamCtor == null || ps.Length > i.ParamCtor.GetParameters().Length))
                        i.ParamCtor = c;
                }
                // Fails when the type is described, so such a class cannot be written either, even
                // though writing needs no constructor.
                if (i.ParamCtor == null) throw new NotSupportedException($"JSON: {t.FullName} has no usable constructor");
            }
        }
        return i;
    }

    private static bool DictionaryTypes(Type t, out Type key, out Type value)
    {
        key = value = typeof(object);
        // GetInterfaces does not return the type itself, so an interface is appended to its own
        // list; otherwise a member declared as IDictionary would not be recognised.
        foreach (var it in t.IsInterface ? t.GetInterfaces().Append(t) : t.GetInterfaces())
        {
            if (it.IsGenericType && it.GetGenericTypeDefinition() == typeof(IDictionary<,>))
            {
                var a = it.GetGenericArguments();
                key = a[0]; value = a[1];
                return true;
            }
        }
        return false;
    }

    private static Type? ListElement(Type t)
    {
        // Shortcut for the common case. A class derived from List is found by the interface search
        // below, as is a member declared as IList.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        foreach (var it in t.IsInterface ? t.GetInterfaces().Append(t) : t.GetInterfaces())
            if (it.IsGenericType && it.GetGenericTypeDefinition() == typeof(IList<>)) return it.GetGenericArguments()[0];
        return null;
    }

    // ---------------------------------------------------------------- writing

    private sealed class Writer
    {
        private readonly StringBuilder _sb = new();
        private readonly bool _pretty;
        public Writer(bool pretty) { _pretty = pretty; }
        public override string ToString() => _sb.ToString();

        /// <summary>
        /// Indents by two spaces per level; in compact mode it adds nothing, so callers need not
        /// test for the mode.
        /// </summary>
        private void NewLine(int depth)
        {
            if (!_pretty) return;
            _sb.Append('\n').Append(' ', depth * 2);
        }

        public void Write(object? v, Type declared, int depth)
        {
            // An object that refers to itself gets one level deeper on each round and ends here.
            if (depth > MaxDepth) throw new JsonException("JSON: nesting too deep (a reference cycle?)");
            if (v == null) { _sb.Append("null"); return; }
            var t = v.GetType();
            // The runtime type decides the form, so a derived object in a base-typed member is
            // written with its derived members too. Reading it back as the base type ignores those
            // extra keys.
            var info = Info(t);
            switch (info.Kind)
            {
                case Kind.String: WriteString((string)v); return;
                case Kind.Char: WriteString(v.ToString()!); return;
                case Kind.Bool: _sb.Append((bool)v ? "true" : "false"); return;
                case Kind.Integer: _sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture)); return;
                // Converting to the underlying type first is what yields the number;
                // Convert.ToString on the enum itself would give its name. Combined flags and
                // undefined values survive this way.
                case Kind.Enum: _sb.Append(Convert.ToString(Convert.ChangeType(v, Enum.GetUnderlyingType(t), CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)); return;
                case Kind.Float:
                {
                    var f = (float)v;
                    // JSON has no number for NaN or infinity, so these are written as quoted text.
                    // The Reader accepts quoted numbers for floating-point types and can read them
                    // back.
                    if (float.IsFinite(f)) _sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
                    else WriteString(f.ToString(CultureInfo.InvariantCulture));
                    return;
                }
                case Kind.Double:
                {
                    var d = (double)v;
                    // Same rule as for float: finite values as numbers, the rest as quoted text.
                    if (double.IsFinite(d)) _sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
                    else WriteString(d.ToString(CultureInfo.InvariantCulture));
                    return;
                }
                case Kind.Decimal: _sb.Append(((decimal)v).ToString(CultureInfo.InvariantCulture)); return;
                // The O format keeps the full precision and the UTC or local marker, which the
                // Reader restores with RoundtripKind.
                case Kind.DateTime: WriteString(((DateTime)v).ToString("O", CultureInfo.InvariantCulture)); return;
                case Kind.Array:
                case Kind.List:
                {
                    // The non-generic IList, which arrays and List both offer, gives the count and
                    // the items without knowing the element type.
                    var list = (IList)v;
                    _sb.Append('[');
                    for (var k = 0; k < list.Count; k++)
                    {
                        if (k > 0) _sb.Append(',');
                        NewLine(depth + 1);
                        Write(list[k], info.Element!, depth + 1);
                    }
                    // Skipped for an empty list, which therefore stays "[]" in pretty mode as
                    // well.
                    if (list.Count > 0) NewLine(depth);
                    _sb.Append(']');
                    return;
                }
                case Kind.Dictionary:
                {
                    var dict = (IDictionary)v;
                    _sb.Append('{');
                    var first = true;
                    foreach (DictionaryEntry e in dict)
                    {
                        if (!first) _sb.Append(',');
                        first = false;
                        NewLine(depth + 1);
                        // JSON keys must be text, so numbers are quoted: key 1 becomes "1". Enum
                        // keys are written as their number, like enum values, and ConvertKey turns
                        // both back.
                        var key = e.Key is Enum en ? Convert.ToString(Convert.ChangeType(en, Enum.GetUnderlyingType(en.GetType()), CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)
                            : Convert.ToString(e.Key, CultureInfo.InvariantCulture);
                        WriteString(key ?? "");
                        _sb.Append(_pretty ? ": " : ":");
                        Write(e.Value, info.Element!, depth + 1);
                    }
                    if (!first) NewLine(depth);
                    _sb.Append('}');
                    return;
                }
                // Besides described classes and structs, a bare System.Object lands here; it has
                // no members and is written as "{}". Nullable needs no case in this switch,
                // because a boxed nullable is either null or its underlying value.
                default:
                {
                    _sb.Append('{');
                    var first = true;
                    foreach (var m in info.Members)
                    {
                        if (!first) _sb.Append(',');
                        first = false;
                        NewLine(depth + 1);
                        WriteString(m.Name);
                        _sb.Append(_pretty ? ": " : ":");
                        Write(m.Get(v), m.Type, depth + 1);
                    }
                    if (!first) NewLine(depth);
                    _sb.Append('}');
                    return;
                }
            }
        }

        /// <summary>
        /// Escapes what JSON forbids inside quotes; other characters, accented letters included,
        /// are copied as they are.
        /// </summary>
        private void WriteString(string s)
        {
            _sb.Append('"');
            foreach (var c in s)
            {
                switch (c)
                {
                    case '"': _sb.Append("\\\""); break;
                    case '\\': _sb.Append("\\\\"); break;
                    case '\n': _sb.Append("\\n"); break;
                    case '\r': _sb.Append("\\r"); break;
                    case '\t': _sb.Append("\\t"); break;
                    case '\b': _sb.Append("\\b"); break;
                    case '\f': _sb.Append("\\f"); break;
                    default:
                        if (c < 0x20 || c == '\u2028' || c == '\u2029') _sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                        else _sb.Append(c);
                        break;
                }
            }
            _sb.Append('"');
        }
    }

    // ---------------------------------------------------------------- reading

    private sealed class Reader
    {
        private readonly string _s;
        /// <summary>
        /// Index of the next unread character. It only moves forward; there is no backtracking, so
        /// each choice must be made by looking ahead before anything is consumed.
        /// </summary>
        private int _p;
        public Reader(string s) { _s = s; }
        public bool AtEnd => _p >= _s.Length;

        public JsonException Error(string what)
        {
            var line = 1; var col = 1;
            for (var k = 0; k < _p && k < _s.Length; k++) { if (_s[k] == '\n') { line++; col = 1; } else col++; }
            return new JsonException($"JSON: {what} at line {line}, column {col}");
        }

        public void SkipSpace()
        {
            while (_p < _s.Length)
            {
                var c = _s[_p];
                // A byte order mark counts as white space, so text read from a file that starts
                // with one still parses.
                if (c == ' ' || c == '\t' || c == '\n' || c == '\r' || c == '\uFEFF') { _p++; continue; }
                if (c == '/' && _p + 1 < _s.Length && _s[_p + 1] == '/')
                {
                    while (_p < _s.Length && _s[_p] != '\n') _p++;
                    continue;
                }
                if (c == '/' && _p + 1 < _s.Length && _s[_p + 1] == '*')
                {
                    // A block comment has to be closed, whereas a line comment may simply run to
                    // the end of the text.
                    var end = _s.IndexOf("*/", _p + 2, StringComparison.Ordinal);
                    if (end < 0) throw Error("unclosed comment");
                    _p = end + 2;
                    continue;
                }
                break;
            }
        }

        /// <summary>
        /// Gives a zero character at the end of the text, so callers can compare without a bounds
        /// check; none of the expected characters equals it.
        /// </summary>
        private char Peek() => _p < _s.Length ? _s[_p] : '\0';

        private void Expect(char c)
        {
            // Skips space before the expected character but not after it; the next read does that
            // for itself.
            SkipSpace();
            if (Peek() != c) throw Error(AtEnd ? $"'{c}' expected, text ended" : $"'{c}' expected, found '{Peek()}'");
            _p++;
        }

        private bool TryLiteral(string word)
        {
            // Compares without moving, so a failed attempt leaves the position alone and the
            // caller can try the next word.
            if (string.CompareOrdinal(_s, _p, word, 0, word.Length) != 0) return false;
            var end = _p + word.Length;
            // The word must end here: "nullable" or "true1" is not taken for a literal followed by
            // leftover text.
            if (end < _s.Length && char.IsLetterOrDigit(_s[end])) return false;
            _p = end;
            return true;
        }

        /// <summary>Reads a value of <paramref name="type"/>; <paramref name="existing"/> is the current value
        /// (kept for a null).</summary>
        public object? Read(Type type, object? existing, int depth)
        {
            if (depth > MaxDepth) throw Error("nesting too deep");
            SkipSpace();
            if (AtEnd) throw Error("value expected, text ended");
            // Null is handled before the kind is looked at. The current value stays if there is
            // one; otherwise a value type gets its zero value and anything else null. An int
            // member with default 5 thus stays 5, while null inside an int array becomes 0.
            if (TryLiteral("null")) return existing ?? (type.IsValueType && Nullable.GetUnderlyingType(type) == null ? Activator.CreateInstance(type) : null);
            var info = Info(type);
            var c = Peek();
            switch (info.Kind)
            {
                // Passes the same depth on, since a nullable adds no nesting to the text.
                case Kind.Nullable: return Read(info.Element!, null, depth);
                case Kind.String:
                    if (c == '"') return ReadString();
                    // Text members also accept bare numbers and booleans. The number is kept as it
                    // was written, so 1.50 becomes "1.50" and not "1.5".
                    if (c == '-' || char.IsAsciiDigit(c)) return ReadNumberText();
                    if (TryLiteral("true")) return "true";
                    if (TryLiteral("false")) return "false";
                    throw Error("text expected");
                case Kind.Char:
                {
                    var s = c == '"' ? ReadString() : throw Error("text expected");
                    // Takes the first character and drops the rest; empty text gives the zero
                    // character.
                    return s.Length > 0 ? s[0] : '\0';
                }
                case Kind.Bool:
                    if (TryLiteral("true")) return true;
                    if (TryLiteral("false")) return false;
                    if (c == '"')
                    {
                        var s = ReadString();
                        if (bool.TryParse(s, out var b)) return b;
                        throw Error($"true or false expected, found \"{s}\"");
                    }
                    // Consumes a single digit, so 10 leaves a 0 behind and fails at the caller's
                    // check for what may follow.
                    if (c == '0' || c == '1') { _p++; return c == '1'; }
                    throw Error("true or false expected");
                case Kind.Integer:
                case Kind.Enum:
                {
                    // Quoted numbers are accepted too, and quotes are the only way an enum name
                    // can get past this line.
                    var text = c == '"' ? ReadString().Trim() : ReadNumberText();
                    var target = info.Kind == Kind.Enum ? Enum.GetUnderlyingType(type) : type;
                    object number;
                    // Tried from strict to loose. Plain integers go through long; values above its
                    // range are kept only for a ulong target. Forms such as 5.0 or 1e3 go through
                    // double and must be whole, so 1e3 gives 1000 and 2.5 fails. The limit 9.2e18
                    // lies just below the largest long, which keeps the cast from overflowing. An
                    // enum name comes last and must match in case.
                    if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
                        number = ConvertInteger(l, target, text);
                    else if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ul) && target == typeof(ulong))
                        number = ul;
                    else if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == Math.Floor(d) && Math.Abs(d) < 9.2e18)
                        number = ConvertInteger((long)d, target, text);
                    else if (info.Kind == Kind.Enum && Enum.TryParse(type, text, false, out var named) && named != null)
                        return named;
                    else throw Error($"whole number expected, found \"{text}\"");
                    // A number without a named enum member is accepted as it is.
                    return info.Kind == Kind.Enum ? Enum.ToObject(type, number) : number;
                }
                case Kind.Float:
                case Kind.Double:
                case Kind.Decimal:
                {
                    var text = c == '"' ? ReadString().Trim() : ReadNumberText();
                    // Parsed straight to decimal, because a detour through double would lose
                    // digits beyond about 17.
                    if (info.Kind == Kind.Decimal)
                        return decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : throw Error($"number expected, found \"{text}\"");
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) throw Error($"number expected, found \"{text}\"");
                    // Parsed again from the text rather than narrowed from the double, which
                    // avoids rounding twice.
                    if (info.Kind == Kind.Float)
                        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : (float)d;
                    return d;
                }
                case Kind.DateTime:
                {
                    var s = c == '"' ? ReadString() : throw Error("date text expected");
                    // RoundtripKind keeps a trailing Z as UTC instead of converting to local time.
                    if (DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var dt)) return dt;
                    throw Error($"date expected, found \"{s}\"");
                }
                case Kind.Array:
                {
                    // The length is unknown until the closing bracket, so the items are gathered
                    // in a list and then copied into an array of the exact size.
                    var items = ReadList(info.Element!, depth);
                    var arr = Array.CreateInstance(info.Element!, items.Count);
                    for (var k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
                    return arr;
                }
                case Kind.List:
                {
                    var items = ReadList(info.Element!, depth);
                    // A new list is built each time, so the text replaces the default contents of
                    // a list member instead of adding to them.
                    var list = (IList)(info.Ctor != null ? info.Ctor.Invoke(null) : Activator.CreateInstance(typeof(List<>).MakeGenericType(info.Element!))!);
                    foreach (var it in items) list.Add(it);
                    return list;
                }
                case Kind.Dictionary: return ReadDictionary(info, depth);
                case Kind.Any: return ReadAny(depth);
                default: return ReadObject(info, existing, depth);
            }
        }

        private object ConvertInteger(long l, Type target, string text)
        {
            // ChangeType checks the range, so 300 for a byte is reported with its position instead
            // of wrapping to 44.
            try { return Convert.ChangeType(l, target, CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw Error($"number {text} does not fit {target.Name}"); }
        }

        private List<object?> ReadList(Type element, int depth)
        {
            var items = new List<object?>();
            Expect('[');
            SkipSpace();
            if (Peek() == ']') { _p++; return items; }
            while (true)
            {
                items.Add(Read(element, null, depth + 1));
                SkipSpace();
                if (Peek() == ',')
                {
                    // A comma may be followed directly by the closing bracket: "[1,2,]" gives two
                    // items. A comma without a value before it, as in "[,]", still fails in Read.
                    _p++; SkipSpace();
                    if (Peek() == ']') { _p++; return items; }
                    continue;
                }
                if (Peek() == ']') { _p++; return items; }
                throw Error("',' or ']' expected");
            }
        }

        private object ReadDictionary(TypeInfo info, int depth)
        {
            var dict = (IDictionary)(info.Ctor != null ? info.Ctor.Invoke(null) : Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(info.Key!, info.Element!))!);
            Expect('{');
            SkipSpace();
            if (Peek() == '}') { _p++; return dict; }
            while (true)
            {
                SkipSpace();
                if (Peek() != '"') throw Error("key text expected");
                var keyText = ReadString();
                Expect(':');
                var value = Read(info.Element!, null, depth + 1);
                // Assigning through the indexer lets a repeated key replace the earlier value,
                // where Add would throw.
                dict[ConvertKey(keyText, info.Key!)] = value;
                SkipSpace();
                if (Peek() == ',')
                {
                    _p++; SkipSpace();
                    if (Peek() == '}') { _p++; return dict; }
                    continue;
                }
                if (Peek() == '}') { _p++; return dict; }
                throw Error("',' or '}' expected");
            }
        }

        private object ConvertKey(string text, Type keyType)
        {
            if (keyType == typeof(string) || keyType == typeof(object)) return text;
            if (keyType.IsEnum)
            {
                // The numeric form that Writer produces is tried first, then the member name with
                // matching case.
                if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return Enum.ToObject(keyType, l);
                if (Enum.TryParse(keyType, text, false, out var e) && e != null) return e;
                throw Error($"key \"{text}\" is not a {keyType.Name}");
            }
            if (IsIntegerType(keyType) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                return ConvertInteger(n, keyType, text);
            throw Error($"key \"{text}\" cannot be read as {keyType.Name}");
        }

        /// <summary>
        /// Works in one of two ways: it sets members on a finished object as they are read, or
        /// gathers them in pending until Construct can call a constructor that needs them all.
        /// </summary>
        private object ReadObject(TypeInfo info, object? existing, int depth)
        {
            SkipSpace();
            if (Peek() != '{') throw Error($"'{{' expected for {info.Type.Name}");
            object? target = null;
            Dictionary<Member, object?>? pending = null;
            // The object starts out as its constructor leaves it, so members missing from the text
            // keep those defaults. A struct is held boxed in target, and reflection changes that
            // box, so the values are not lost in a copy.
            if (info.ParamCtor != null) pending = new Dictionary<Member, object?>();
            else target = info.Ctor != null ? info.Ctor.Invoke(null) : Activator.CreateInstance(info.Type)!;
            _p++;
            SkipSpace();
            if (Peek() == '}') { _p++; return target ?? Construct(info, pending!); }
            while (true)
            {
                SkipSpace();
                if (Peek() != '"') throw Error("member name expected");
                var name = ReadString();
                Expect(':');
                if (info.ByName.TryGetValue(name, out var m) || info.ByNameIgnoreCase.TryGetValue(name, out m))
                {
                    // The value from an earlier duplicate key is passed along, so a later null
                    // keeps it and a later real value replaces it.
                    if (pending != null)
                        pending[m] = Read(m.Type, pending.TryGetValue(m, out var prev) ? prev : null, depth + 1);
                    else if (m.Set != null)
                    {
                        // Read returns this current value when the text says null, which is how a
                        // null leaves the member's default in place.
                        var current = m.Get(target!);
                        var value = Read(m.Type, current, depth + 1);
                        m.Set(target!, value);
                    }
                    else Skip(depth + 1);
                }
                else Skip(depth + 1);
                SkipSpace();
                if (Peek() == ',')
                {
                    _p++; SkipSpace();
                    if (Peek() == '}') { _p++; break; }
                    continue;
                }
                if (Peek() == '}') { _p++; break; }
                throw Error("',' or '}' expected");
            }
            // target is null exactly when the values went to pending, so one of the two is
            // available here.
            return target ?? Construct(info, pending!);
        }

        private static object Construct(TypeInfo info, Dictionary<Member, object?> values)
        {
            var ps = info.ParamCtor!.GetParameters();
            var args = new object?[ps.Length];
            var used = new HashSet<Member>();
            for (var k = 0; k < ps.Length; k++)
            {
                // The indexer cannot miss: Describe accepted this constructor only because each
                // parameter name is in the case-insensitive table.
                var m = info.ByName.TryGetValue(ps[k].Name!, out var exact) ? exact : info.ByNameIgnoreCase[ps[k].Name!];
                // A null or absent value falls back to the parameter's declared default, then to
                // zero or null. For a constructor (int X, int Y = 5), the text {"X":1} gives the
                // arguments 1 and 5.
                if (values.TryGetValue(m, out var v) && v != null) { args[k] = v; used.Add(m); }
                else if (ps[k].HasDefaultValue) args[k] = ps[k].DefaultValue;
                else args[k] = ps[k].ParameterType.IsValueType ? Activator.CreateInstance(ps[k].ParameterType) : null;
            }
            var o = info.ParamCtor.Invoke(args);
            // Members that no parameter took, such as an extra property in a record's body, are
            // set after construction. Nulls are left out so that the initial value stays.
            foreach (var (m, v) in values)
                if (!used.Contains(m) && m.Set != null && v != null) m.Set(o, v);
            return o;
        }

        /// <summary>Reads and drops one value.</summary>
        private void Skip(int depth) => ReadAny(depth);

        /// <summary>
        /// Serves members typed as object and, through Skip, values to be dropped. A skipped value
        /// is therefore still checked for syntax and depth, and an error inside an unknown key
        /// fails the whole read.
        /// </summary>
        private object? ReadAny(int depth)
        {
            if (depth > MaxDepth) throw Error("nesting too deep");
            SkipSpace();
            var c = Peek();
            if (c == '"') return ReadString();
            if (c == '{')
            {
                // Keys differ by case here, and a repeated key keeps its last value.
                var d = new Dictionary<string, object?>(StringComparer.Ordinal);
                _p++;
                SkipSpace();
                if (Peek() == '}') { _p++; return d; }
                while (true)
                {
                    SkipSpace();
                    if (Peek() != '"') throw Error("member name expected");
                    var k = ReadString();
                    Expect(':');
                    d[k] = ReadAny(depth + 1);
                    SkipSpace();
                    if (Peek() == ',') { _p++; SkipSpace(); if (Peek() == '}') { _p++; return d; } continue; }
                    if (Peek() == '}') { _p++; return d; }
                    throw Error("',' or '}' expected");
                }
            }
            if (c == '[')
            {
                var l = new List<object?>();
                _p++;
                SkipSpace();
                if (Peek() == ']') { _p++; return l; }
                while (true)
                {
                    l.Add(ReadAny(depth + 1));
                    SkipSpace();
                    if (Peek() == ',') { _p++; SkipSpace(); if (Peek() == ']') { _p++; return l; } continue; }
                    if (Peek() == ']') { _p++; return l; }
                    throw Error("',' or ']' expected");
                }
            }
            if (TryLiteral("true")) return true;
            if (TryLiteral("false")) return false;
            if (TryLiteral("null")) return null;
            // Numbers without a target type become double, so whole numbers beyond 2^53 can lose
            // their last digits: 9007199254740993 is read as 9007199254740992.
            if (c == '-' || char.IsAsciiDigit(c))
                return double.Parse(ReadNumberText(), NumberStyles.Float, CultureInfo.InvariantCulture);
            throw Error(AtEnd ? "value expected, text ended" : $"unexpected '{c}'");
        }

        /// <summary>
        /// Checks the shape and returns the text unparsed, so the caller can pick a type without
        /// losing precision. From "-1.5e3," it returns "-1.5e3" and stops at the comma. Forms such
        /// as "+1", ".5" and "1." are rejected, while leading zeros pass.
        /// </summary>
        private string ReadNumberText()
        {
            var start = _p;
            if (Peek() == '-') _p++;
            if (!char.IsAsciiDigit(Peek())) throw Error("number expected");
            while (char.IsAsciiDigit(Peek())) _p++;
            if (Peek() == '.') { _p++; if (!char.IsAsciiDigit(Peek())) throw Error("digit expected"); while (char.IsAsciiDigit(Peek())) _p++; }
            if (Peek() is 'e' or 'E')
            {
                _p++;
                if (Peek() is '+' or '-') _p++;
                if (!char.IsAsciiDigit(Peek())) throw Error("digit expected");
                while (char.IsAsciiDigit(Peek())) _p++;
            }
            return _s[start.._p];
        }

        private string ReadString()
        {
            // Callers have already seen the quote with Peek, so it is stepped over without a
            // check.
            _p++; // opening quote
            var sb = new StringBuilder();
            while (true)
            {
                if (_p >= _s.Length) throw Error("unclosed text");
                var c = _s[_p++];
                if (c == '"') return sb.ToString();
                if (c == '\\')
                {
                    if (_p >= _s.Length) throw Error("unclosed text");
                    var e = _s[_p++];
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
                            // The length is tested first, because taking four characters near the
                            // end of the text would throw a different exception. Each escape
                            // yields one UTF-16 unit; a character outside the basic plane comes as
                            // two escapes that join up in the builder.
                            if (_p + 4 > _s.Length || !int.TryParse(_s.AsSpan(_p, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code))
                                throw Error("bad \\u escape");
                            sb.Append((char)code);
                            _p += 4;
                            break;
                        default: throw Error($"bad escape \\{e}");
                    }
                    continue;
                }
                // A raw line break inside quotes is an error, so a forgotten closing quote is
                // reported near its own line instead of swallowing the following ones. A raw tab
                // is tolerated.
                if (c < 0x20 && c != '\t') throw Error("control character in text");
                sb.Append(c);
            }
        }
    }
}
