using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace MergeLane.Game;

// Compiled JSON writer of the stored records: the player record is written after nearly every action, so its
// JSON is produced without reflection. Only public fields are saved, in declaration order; properties (computed
// views that other code adds to the records) never are. Texts are unescaped where JSON allows.
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true)]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(PublicData))]
internal sealed partial class PlayerJsonContext : JsonSerializerContext
{
    private static JsonSerializerOptions? s_options;

    private static JsonSerializerOptions WriterOptions => s_options ??= new JsonSerializerOptions
    {
        IncludeFields = true,
        IgnoreReadOnlyProperties = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = Default.WithAddedModifier(FieldsOnly),
    };

    public static JsonTypeInfo<PlayerData> PlayerWriter => (JsonTypeInfo<PlayerData>)WriterOptions.GetTypeInfo(typeof(PlayerData));
    public static JsonTypeInfo<PublicData> PublicWriter => (JsonTypeInfo<PublicData>)WriterOptions.GetTypeInfo(typeof(PublicData));

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var fields = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in info.Type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsDefined(typeof(JsonIgnoreAttribute))) fields.Add(f.Name);
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (!fields.Contains(info.Properties[i].Name)) info.Properties.RemoveAt(i);
    }
}
