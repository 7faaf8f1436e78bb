using System.Text.Json;
using System.Text.Json.Serialization;

namespace MergeLane.Game.Tests.Player;

public class GameJsonTests
{
    /// <summary>Every record kind of the game's context can be described (no two members whose names differ only
    /// in case) and reads back what it writes.</summary>
    [Fact]
    public void EveryRecordKindWritesAndReadsBackTheSameText()
    {
        var kinds = typeof(GameJsonContext).GetCustomAttributesData()
            .Where(a => a.AttributeType == typeof(JsonSerializableAttribute))
            .Select(a => (Type)a.ConstructorArguments[0].Value!).ToList();
        Assert.Contains(typeof(PlayerData), kinds);
        Assert.Contains(typeof(ConnectResp), kinds);
        foreach (var t in kinds)
        {
            var info = GameJson.Options.GetTypeInfo(t);
            var text = JsonSerializer.Serialize(Activator.CreateInstance(t), info);
            Assert.Equal(text, JsonSerializer.Serialize(JsonSerializer.Deserialize(text, info), info));
        }
    }
}
