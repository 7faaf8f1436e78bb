/*
 * Pins the JSON text that JsonRecords gives to plain records made of public fields. Rec mixes
 * scalars, an enum, collections and a nested record, and Derived adds inheritance. Write and Read
 * go through the one static Options built over TestJsonContext, so a type a test reads or writes
 * needs its metadata there. The tests compare exact text, round trips, tolerated input and refused
 * input. The field initialisers in Rec are part of the expectations, because absent and null keys
 * are checked against them.
 */
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace MergeLane.Engine.Tests;

public enum Kind { Zero, One, Two }

public class Inner
{
    public int A = 1;
    public string Name = "in";
}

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
    /// <summary>
    /// The default is not empty so that replacing can be told from appending when a list is read
    /// back.
    /// </summary>
    public List<int> Six = new() { 1, 1, 1, 1, 1, 1 };
    public int Prop { get; set; } = 99;   // not written: a computed view, records are their fields
    /// <summary>
    /// This 5 and the 6 below differ from the 1 that the absent-keys test feeds in, so a read that
    /// reached either field would show.
    /// </summary>
    [NonSerialized] public int Skipped = 5;
    [JsonIgnore] public int Ignored = 6;
}

public class Derived : Rec
{
    public string Extra = "e";
}

[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true)]
[JsonSerializable(typeof(Rec))]
[JsonSerializable(typeof(Derived))]
internal sealed partial class TestJsonContext : JsonSerializerContext
{
}

public class JsonRecordsTests
{
    private static readonly System.Text.Json.JsonSerializerOptions Options = JsonRecords.Options(TestJsonContext.Default);
    /// <summary>
    /// GetTypeInfo returns the untyped base class; the cast restores the typed metadata that
    /// JsonRecords.Write and Read take.
    /// </summary>
    private static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
    private static string Write<T>(T v) => JsonRecords.Write(v, Info<T>());
    private static T Read<T>(string text) => JsonRecords.Read(text, Info<T>());

    [Fact]
    public void PublicFieldsAreWrittenByNameInDeclarationOrder()
    {
        // The whole text is compared, so it also fixes that an enum is written as its number, that
        // a null Maybe is written and not left out, and that Prop, Skipped and Ignored do not
        // appear.
        Assert.Equal("{\"Zeta\":\"z\",\"Alpha\":7,\"Big\":0,\"Flag\":false,\"F\":0,\"D\":0,\"Kind\":1,\"Ints\":[],\"Names\":[]," +
                     "\"Child\":{\"A\":1,\"Name\":\"in\"},\"Children\":[],\"Map\":{},\"Maybe\":null,\"Six\":[1,1,1,1,1,1]}", Write(new Rec()));
    }

    [Fact]
    public void BaseClassFieldsComeFirst()
    {
        var json = Write(new Derived());
        // Zeta is the first field of Rec and Extra the one field of Derived, so checking both ends
        // is enough to show the order.
        Assert.StartsWith("{\"Zeta\":", json);
        Assert.EndsWith(",\"Extra\":\"e\"}", json);
    }

    [Fact]
    public void RoundTripKeepsEveryValue()
    {
        // A braces-only initialiser adds to the existing collection: Six = { 2 } makes seven
        // items, the six defaults and the 2.
        var r = new Rec
        {
            Zeta = "引号\" \\ \n\t end", Alpha = -3, Big = long.MaxValue, Flag = true, F = 0.1f, D = 1.0 / 3, Kind = Kind.Two,
            Ints = { 1, 2, 3 }, Names = new[] { "a", "" }, Child = new Inner { A = 9, Name = "x" },
            Children = { new Inner { A = 2 } }, Map = { ["k"] = 5, ["é"] = -1 }, Maybe = 4, Six = { 2 },
        };
        var json = Write(r);
        Assert.Contains("引号", json);                      // non-ASCII text is written as it is
        var back = Read<Rec>(json);
        // Equal text covers the fields without an assertion of their own, but it would miss a
        // value lost in the first write, so the lines below compare with the record itself.
        Assert.Equal(json, Write(back));
        Assert.Equal(r.F, back.F);
        Assert.Equal(r.D, back.D);
        Assert.Equal(long.MaxValue, back.Big);
        Assert.Equal(Kind.Two, back.Kind);
        Assert.Equal(4, back.Maybe);
        Assert.Equal(r.Zeta, back.Zeta);
        Assert.Equal(5, back.Map["k"]);
        // 6 defaults + 1 added = 7; a reader that appended to the default list would give 13.
        Assert.Equal(7, back.Six.Count);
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
        var json = Write(new Rec { F = f });
        // The closing comma stops a longer number from passing as a match, as 0.10000001 would for
        // 0.1.
        Assert.Contains("\"F\":" + f.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + ",", json);
        // Comparing bits leaves no room for a tolerance.
        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(Read<Rec>(json).F));
    }

    [Theory]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    public void NonFiniteNumbersAreWrittenAsTheyAreRead(float f, string written)
    {
        var json = Write(new Rec { F = f, D = f });
        Assert.Contains("\"F\":" + written + ",", json);
        var back = Read<Rec>(json);
        // Assert.Equal takes NaN as equal to NaN, unlike the == operator, so the NaN row can pass
        // here.
        Assert.Equal(f, back.F);
        Assert.Equal((double)f, back.D);
    }

    [Fact]
    public void AbsentKeysKeepDefaultsAndUnknownKeysAreIgnored()
    {
        // The nested value of Unknown must be skipped as a whole for the reader to reach the keys
        // after it. Prop, Skipped and Ignored are real members, yet must be treated like unknown
        // keys.
        var r = Read<Rec>("{\"Alpha\":3, \"Unknown\": {\"deep\": [1, {\"x\": null}]}, \"Other\": \"s\", \"Prop\": 1, \"Skipped\": 1, \"Ignored\": 1}");
        Assert.Equal(3, r.Alpha);
        Assert.Equal("z", r.Zeta);
        Assert.Equal(Kind.One, r.Kind);
        Assert.Equal(1, r.Child.A);
        Assert.Equal((99, 5, 6), (r.Prop, r.Skipped, r.Ignored));
    }

    [Fact]
    public void NullKeepsTheDefault()
    {
        var r = Read<Rec>("{\"Zeta\":null, \"Child\":null, \"Six\":null, \"Ints\":null, \"Names\":null, \"Maybe\":null}");
        Assert.Equal("z", r.Zeta);
        Assert.Equal(1, r.Child.A);
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1 }, r.Six);
        Assert.Empty(r.Ints);
        Assert.Empty(r.Names);
        Assert.Null(r.Maybe);
    }

    [Fact]
    public void ReadsLenientForms()
    {
        // comments, trailing commas, quoted numbers, enum by integer, names in another case, a number or bool as a
        // text, a bool as a text or 0/1
        var r = Read<Rec>("// record\n{ \"Alpha\": \"12\", \"big\": 3, \"Kind\": 2, \"Ints\": [1, 2,], /* c */ \"Zeta\": 12.50, \"Flag\": 1, }");
        Assert.Equal(12, r.Alpha);
        // The text keeps the digits as they stand in the JSON; a number parsed and formatted again
        // would lose the last zero.
        Assert.Equal("12.50", r.Zeta);
        Assert.True(r.Flag);
        Assert.Equal("true", Read<Rec>("{\"Zeta\":true}").Zeta);
        Assert.True(Read<Rec>("{\"Flag\":\"True\"}").Flag);
        Assert.Equal(3, r.Big);
        Assert.Equal(Kind.Two, r.Kind);
        Assert.Equal(new[] { 1, 2 }, r.Ints);
    }

    /// <summary>
    /// The rows cover missing, null and cut-off documents, a fraction and an overflow for an int
    /// (99999999999 is above 2147483647), text after the end, the wrong kind of container, flags
    /// outside the lenient forms, and a raw tab inside a string.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("{\"Alpha\":}")]
    [InlineData("{\"Alpha\":1.5}")]
    [InlineData("{\"Alpha\":99999999999}")]
    [InlineData("{\"Zeta\":\"open}")]
    [InlineData("{\"Alpha\":1} extra")]
    [InlineData("[1,2]")]
    [InlineData("{\"Ints\":{\"a\":1}}")]
    [InlineData("{\"Zeta\":{}}")]
    [InlineData("{\"Flag\":2}")]
    [InlineData("{\"Flag\":\"yes\"}")]
    [InlineData("{\"Zeta\":\"a\tb\"}")]
    public void MalformedTextFailsCleanly(string text)
    {
        // Both entry points must agree: TryRead reports by false, a null value and a message,
        // while Read throws on the same text.
        Assert.False(JsonRecords.TryRead(text, Info<Rec>(), out var v, out var error));
        Assert.Null(v);
        Assert.StartsWith("JSON:", error);
        Assert.Throws<System.Text.Json.JsonException>(() => Read<Rec>(text));
    }
}
