using System.Text.Json;
using System.Text.Json.Serialization;

namespace MergeLane.Engine;

/// <summary>
/// JSON for plain records: public fields by name in declaration order, absent keys keep their defaults, unknown
/// keys are ignored, enumerations are integers, floats read back to the same value.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonSerializerOptions Pretty = new(Options) { WriteIndented = true };

    public static string ToJson(object? value, bool pretty = false) => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), pretty ? Pretty : Options);

    /// <summary>Parses a record; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T FromJson<T>(string text) => JsonSerializer.Deserialize<T>(text, Options)!;

    public static object? FromJson(string text, Type type) => JsonSerializer.Deserialize(text, type, Options);

    /// <summary>Parses a record; false (with the error text) instead of an exception.</summary>
    public static bool TryFromJson<T>(string text, out T? value, out string error)
    {
        try { value = FromJson<T>(text); error = ""; return value != null; }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            value = default; error = e.Message; return false;
        }
    }
}
