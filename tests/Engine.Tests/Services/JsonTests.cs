/*
 * Checks the engine's Json helper by writing sample objects to text, reading text back and
 * comparing either the exact string or the values. The small types at the top are the samples: Rec
 * covers one field of many kinds, and the others cover inheritance, properties, records and
 * structs. Some tests compare exact output, while the round-trip tests feed ToJson into FromJson.
 * Bad text goes through both TryFromJson, which reports, and FromJson, which throws.
 */
namespace MergeLane.Engine.Tests;

public enum Kind { Zero, One, Two }

public class Inner
{
    public int A = 1;
    public string Name = "in";
}

/// <summary>
/// The initial values mostly differ from the type's zero value, such as Alpha = 7 and Kind.One. A
/// test can then tell a field that kept its default from one that was reset while reading.
/// </summary>
public class Rec
{
    public string Zeta = "z";
    public int Alpha = 7;
    public long Big;
    public bool Flag;
    public float F;
    public double D;
    public Kind Kind = Kind.One;
    public List<int> Ints = new();
    public string[] Names = Array.Empty<string>();
    public Inner Child = new();
    public List<Inner> Children = new();
    public Dictionary<string, int> Map = new();
    public int? Maybe;
    public int Prop { get; set; } = 99;   // not written: the record has fields
    [NonSerialized] public int Skipped = 5;
}

public class Derived : Rec
{
    public string Extra = "e";
}

public class PropsOnly
{
    public int X { get; set; }
    public string Y { get; set; } = "y";
}

public record Positional(int Id, string Label);

public struct Point2 { public int X; public int Y; }

public class JsonTests
{
    /// <summary>
    /// Fixes the text form of each kind of field: the enum as its number (Kind.One gives 1), empty
    /// collections as [] or {}, and an unset nullable as null. Prop and Skipped must not appear, so
    /// a new public field in Rec changes this string.
    /// </summary>
    [Fact]
    public void PublicFieldsAreWrittenByNameInDeclarationOrder()
    {
        var json = Json.ToJson(new Rec());
        Assert.Equal("{\"Zeta\":\"z\",\"Alpha\":7,\"Big\":0,\"Flag\":false,\"F\":0,\"D\":0,\"Kind\":1,\"Ints\":[],\"Names\":[]," +
                     "\"Child\":{\"A\":1,\"Name\":\"in\"},\"Children\":[],\"Map\":{},\"Maybe\":null}", json);
    }

    [Fact]
    public void BaseClassFieldsComeFirst()
    {
        var json = Json.ToJson(new Derived());
        Assert.StartsWith("{\"Zeta\":", json);
        Assert.EndsWith(",\"Extra\":\"e\"}", json);
    }

    [Fact]
    public void PropertiesAreUsedOnlyWithoutFields()
    {
        Assert.Equal("{\"X\":3,\"Y\":\"y\"}", Json.ToJson(new PropsOnly { X = 3 }));
        // Y is missing from the text, so it must keep the "y" from its initializer.
        var back = Json.FromJson<PropsOnly>("{\"X\":4}");
        Assert.Equal(4, back.X);
        Assert.Equal("y", back.Y);
    }

    [Fact]
    public void RoundTripKeepsEveryValue()
    {
        var r = new Rec
        {
            Zeta = "引号\" \\ \n\t end", Alpha = -3, Big = long.MaxValue, Flag = true, F = 0.1f, D = 1.0 / 3, Kind = Kind.Two,
            Ints = { 1, 2, 3 }, Names = new[] { "a", "" }, Child = new Inner { A = 9, Name = "x" },
            Children = { new Inner { A = 2 } }, Map = { ["k"] = 5, ["é"] = -1 }, Maybe = 4,
        };
        var back = Json.FromJson<Rec>(Json.ToJson(r));
        // Rec has no value equality, so the two objects are compared through their text. The
        // asserts below also check single values, because a loss in writing would look the same in
        // both strings.
        Assert.Equal(Json.ToJson(r), Json.ToJson(back));
        Assert.Equal(r.F, back.F);
        Assert.Equal(r.D, back.D);
        Assert.Equal(long.MaxValue, back.Big);
        Assert.Equal(Kind.Two, back.Kind);
        Assert.Equal(4, back.Maybe);
        Assert.Equal(r.Zeta, back.Zeta);
        Assert.Equal(5, back.Map["k"]);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(123456.79f)]
    [InlineData(1e-10f)]
    [InlineData(float.MaxValue)]
    [InlineData(-0.3f)]
    public void FloatsRoundTripExactly(float f)
    {
        var back = Json.FromJson<Rec>(Json.ToJson(new Rec { F = f })).F;
        // Comparing the bits catches any rounding. The next assert also wants the shortest exact
        // text, so 0.1f is written as 0.1 and not as the longer double 0.10000000149011612.
        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(back));
        Assert.Equal(f.ToString("R", System.Globalization.CultureInfo.InvariantCulture), Json.ToJson(f));
    }

    [Fact]
    public void AbsentKeysKeepDefaultsAndUnknownKeysAreIgnored()
    {
        var r = Json.FromJson<Rec>("{\"Alpha\":3, \"Unknown\": {\"deep\": [1, {\"x\": null}]}, \"Other\": \"s\", \"Child\": null}");
        Assert.Equal(3, r.Alpha);
        Assert.Equal("z", r.Zeta);
        Assert.Equal(Kind.One, r.Kind);
        // A null for Child counts like an absent key: the Inner made by the initializer stays,
        // with A still 1.
        Assert.NotNull(r.Child);
        Assert.Equal(1, r.Child.A);
        Assert.Equal(99, r.Prop);
    }

    [Fact]
    public void ReadsLenientForms()
    {
        // comments, trailing commas, quoted numbers, integral floats, enum by integer
        var r = Json.FromJson<Rec>("// table\n{ \"Alpha\": \"12\", \"Big\": 3.0, \"Kind\": 2, \"Ints\": [1, 2,], /* c */ }");
        Assert.Equal(12, r.Alpha);
        Assert.Equal(3, r.Big);
        Assert.Equal(Kind.Two, r.Kind);
        Assert.Equal(new[] { 1, 2 }, r.Ints);
    }

    [Fact]
    public void ListsArraysStructsAndRecords()
    {
        var list = Json.FromJson<List<Inner>>("[{\"A\":5},{\"Name\":\"q\"}]");
        Assert.Equal(5, list[0].A);
        Assert.Equal("q", list[1].Name);
        Assert.Equal(new[] { 1L, 2L }, Json.FromJson<long[]>("[1,2]"));
        var p = Json.FromJson<Point2>("{\"X\":1,\"Y\":2}");
        Assert.Equal((1, 2), (p.X, p.Y));
        Assert.Equal("{\"X\":1,\"Y\":2}", Json.ToJson(p));
        var pos = Json.FromJson<Positional>("{\"Id\":3,\"Label\":\"L\"}");
        Assert.Equal(new Positional(3, "L"), pos);
        // JSON names are strings, so integer keys are written in quotes and parsed back to int on
        // reading.
        var dict = Json.FromJson<Dictionary<int, string>>("{\"1\":\"a\",\"20\":\"b\"}");
        Assert.Equal("b", dict[20]);
        Assert.Equal("{\"1\":\"a\",\"20\":\"b\"}", Json.ToJson(dict));
    }

    /// <summary>
    /// Covers broken syntax and also valid JSON that does not fit Rec: 99999999999 is above
    /// int.MaxValue (2147483647), an array stands where an object is needed, and an object stands
    /// where a list is needed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"Alpha\":}")]
    [InlineData("{\"Alpha\":1.5}")]
    [InlineData("{\"Alpha\":99999999999}")]
    [InlineData("{\"Zeta\":\"open}")]
    [InlineData("{\"Alpha\":1} extra")]
    [InlineData("[1,2]")]
    [InlineData("{\"Ints\":{\"a\":1}}")]
    public void MalformedTextFailsCleanly(string text)
    {
        Assert.False(Json.TryFromJson<Rec>(text, out var v, out var error));
        Assert.Null(v);
        Assert.StartsWith("JSON:", error);
        Assert.Throws<System.Text.Json.JsonException>(() => Json.FromJson<Rec>(text));
    }

    [Fact]
    public void PrettyOutputReadsBack()
    {
        var r = new Rec { Ints = { 1 }, Map = { ["a"] = 1 } };
        var pretty = Json.ToJson(r, pretty: true);
        // The pattern pins the layout: a line feed, two spaces of indent and one space after the
        // colon.
        Assert.Contains("\n  \"Alpha\": 7", pretty);
        Assert.Equal(Json.ToJson(r), Json.ToJson(Json.FromJson<Rec>(pretty)));
    }
}
