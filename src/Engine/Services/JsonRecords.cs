using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace MergeLane.Engine;

/// <summary>
/// JSON of plain records (stored records, network records, settings files), over System.Text.Json with a
/// source-generated context per assembly. One set of rules for reading and writing:
/// <list type="bullet">
/// <item>public fields by name, in declaration order; properties (computed views) are neither written nor read;
/// a field marked <see cref="JsonIgnoreAttribute"/> or <see cref="NonSerializedAttribute"/> is left out;</item>
/// <item>absent keys keep their defaults, unknown keys are ignored, a null value keeps the default (a list
/// created with entries keeps them);</item>
/// <item>names match exactly, failing that ignoring case; comments and trailing commas are accepted;</item>
/// <item>numbers may also stand as texts ("12"), a text field also takes a number or true/false (as its text),
/// a bool also takes "true"/"false" or 0/1 (what the host and the outside services send is taken as it comes); NaN and the infinities are written and read as the texts
/// "NaN", "Infinity", "-Infinity"; non-ASCII text is written as it is.</item>
/// </list>
/// </summary>
public static class JsonRecords
{
    /// <summary>The options for the records of <paramref name="context"/> (a source-generated context).</summary>
    public static JsonSerializerOptions Options(IJsonTypeInfoResolver context) => new()
    {
        IncludeFields = true,
        IgnoreReadOnlyProperties = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new LenientString(), new LenientBool() },
        TypeInfoResolver = context.WithAddedModifier(FieldsOnly).WithAddedModifier(NullKeepsDefault),
    };

    /// <summary>The record's JSON text.</summary>
    public static string Write<T>(T value, JsonTypeInfo<T> info) => JsonSerializer.Serialize(value, info);

    /// <summary>Parses a record; throws <see cref="JsonException"/> on malformed text, a value of the wrong kind or "null".</summary>
    public static T Read<T>(string text, JsonTypeInfo<T> info)
    {
        if (text == null) throw new JsonException("no JSON text");
        T? value;
        try
        {
            value = JsonSerializer.Deserialize(text, info);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException or OverflowException or ArgumentException)
        {
            throw new JsonException("JSON: cannot read " + typeof(T).Name + ": " + e.Message, e);
        }
        return value ?? throw new JsonException("JSON: " + typeof(T).Name + " expected, found null");
    }

    /// <summary>Parses a record; false (with the error text) instead of an exception.</summary>
    public static bool TryRead<T>(string text, JsonTypeInfo<T> info, out T? value, out string error)
    {
        try { value = Read(text, info); error = ""; return true; }
        catch (JsonException e) { value = default; error = e.Message; return false; }
    }

    /// <summary>Only public fields are members of a record, in declaration order, those of a base class first.</summary>
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var order = new Dictionary<string, int>(StringComparer.Ordinal);
        var chain = new List<Type>();
        for (var t = info.Type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
                if (!f.IsDefined(typeof(JsonIgnoreAttribute)) && !f.IsDefined(typeof(NonSerializedAttribute))) order.TryAdd(f.Name, order.Count);
        }
        var kept = info.Properties.Where(p => order.ContainsKey(p.Name)).OrderBy(p => order[p.Name]).ToList();
        info.Properties.Clear();
        foreach (var p in kept) info.Properties.Add(p);
    }

    /// <summary>A null in the text leaves a reference member at the value the record was created with.</summary>
    private static void NullKeepsDefault(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
        {
            if (p.Set is not { } set || (p.PropertyType.IsValueType && Nullable.GetUnderlyingType(p.PropertyType) == null)) continue;
            p.Set = (target, value) => { if (value != null) set(target, value); };
        }
    }

    /// <summary>A text; a number or true/false in its place is taken as its text.</summary>
    private sealed class LenientString : JsonConverter<string>
    {
        public override bool HandleNull => false;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan),
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            _ => throw new JsonException("text expected, found " + reader.TokenType),
        };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

        public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetString()!;

        public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WritePropertyName(value);
    }

    /// <summary>true or false; also "true"/"false" (any case) and 0/1.</summary>
    private sealed class LenientBool : JsonConverter<bool>
    {
        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.True: return true;
                case JsonTokenType.False: return false;
                case JsonTokenType.String when bool.TryParse(reader.GetString(), out var b): return b;
                case JsonTokenType.Number when reader.TryGetInt32(out var n) && n is 0 or 1: return n == 1;
                default: throw new JsonException("true or false expected, found " + reader.TokenType);
            }
        }

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
    }
}
