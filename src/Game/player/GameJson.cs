using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// JSON of the game's plain records: the stored records (player, shared, identity, table update), the game
/// server's and the real-name service's messages, the start-up replies and the host's advert record. Compiled
/// ahead (no reflection per call); the rules are <see cref="JsonRecords"/>'s.
/// </summary>
public static class GameJson
{
    private static readonly Lazy<System.Text.Json.JsonSerializerOptions> s_options = new(() => JsonRecords.Options(GameJsonContext.Default));

    internal static System.Text.Json.JsonSerializerOptions Options => s_options.Value;

    /// <summary>The compiled description of record type <typeparamref name="T"/>.</summary>
    public static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    public static string Write<T>(T value) => JsonRecords.Write(value, Info<T>());

    /// <summary>Parses a record; throws <see cref="System.Text.Json.JsonException"/> when it cannot.</summary>
    public static T Read<T>(string text) => JsonRecords.Read(text, Info<T>());

    public static bool TryRead<T>(string text, out T? value, out string error) => JsonRecords.TryRead(text, Info<T>(), out value, out error);
}

// stored records; start-up replies and the host's advert record; the game server's requests with their replies
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true)]
[JsonSerializable(typeof(PlayerData)), JsonSerializable(typeof(PublicData)), JsonSerializable(typeof(IDInfo)), JsonSerializable(typeof(TableUpdates.UpdateRecord))]
[JsonSerializable(typeof(VersionJson)), JsonSerializable(typeof(TableJson)), JsonSerializable(typeof(IPInfo)), JsonSerializable(typeof(CheckIDResp)), JsonSerializable(typeof(AAdInfo))]
[JsonSerializable(typeof(Response)), JsonSerializable(typeof(NetError))]
[JsonSerializable(typeof(ConnectReq)), JsonSerializable(typeof(ConnectResp))]
[JsonSerializable(typeof(CheckAuditReq))]
[JsonSerializable(typeof(AddAdCountReq)), JsonSerializable(typeof(SyncAdCountResp))]
[JsonSerializable(typeof(BindWeChatReq)), JsonSerializable(typeof(BindWeChatResp))]
[JsonSerializable(typeof(WithdrawReq)), JsonSerializable(typeof(WithdrawResp))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
}
