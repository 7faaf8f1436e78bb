using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MergeLane.Game;

// Compiled JSON writer of the stored records: the player record is written after nearly every action, so its
// JSON is produced without reflection. Public fields in declaration order (computed properties are not saved),
// texts unescaped where JSON allows.
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true)]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(PublicData))]
internal sealed partial class PlayerJsonContext : JsonSerializerContext
{
    private static PlayerJsonContext? s_writer;

    /// <summary>The context used for saving.</summary>
    public static PlayerJsonContext Writer => s_writer ??= new PlayerJsonContext(new JsonSerializerOptions
    {
        IncludeFields = true,
        IgnoreReadOnlyProperties = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
