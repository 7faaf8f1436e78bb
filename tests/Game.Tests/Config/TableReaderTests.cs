/*
 * Checks how TableManager turns JSON text into typed tables. Two tests use reflection to walk the
 * registered table types, so a new table or record field is covered without a test of its own. The
 * other two pass small texts to Parse as a HeroTbl and fix which ones are accepted and which give
 * null with a log line.
 */
using System.Globalization;
using System.Reflection;
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Config;

public class TableReaderTests
{
    [Fact]
    public void EveryTableTypeOfTheGameIsRegistered()
    {
        // A type counts as a table when it is not abstract and TableRecordType finds a record type
        // for it. Both name lists are sorted, as the comparison is by position.
        var all = typeof(TableManager).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && TableManager.TableRecordType(t) != null).Select(t => t.Name).OrderBy(n => n).ToList();
        Assert.Equal(all, TableManager.Registry.Keys.OrderBy(n => n).ToList());
        // The fixed number has to be changed together with the set of tables. It also catches a
        // table type that vanishes from the assembly and the registry alike.
        Assert.Equal(28, all.Count);
    }

    [Fact]
    public void EveryRecordFieldIsReadFromItsKey()
    {
        GameFixture.Reset();
        foreach (var (name, type) in TableManager.Registry)
        {
            var recordType = TableManager.TableRecordType(type)!;
            // These are the fields a table file can fill: public instance fields without
            // JsonIgnore.
            var fields = recordType.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => !f.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute))).ToList();
            var values = new Dictionary<string, object>();
            var parts = new List<string>();
            var n = 1;
            foreach (var f in fields)
            {
                // Counting up gives the fields different values, apart from bools, so a value read
                // into the wrong field shows. The first field gets number 2: "v2", 5000000002,
                // 2.5, 2.25 or 2, depending on its type.
                n++;
                // The cast to object on the last branch keeps each value boxed in its own type.
                // Without it the int would widen to double and the Equals check below would fail.
                // The long values lie beyond the 32-bit range, so a reader that cuts them to int
                // is caught.
                object v = f.FieldType == typeof(string) ? "v" + n
                    : f.FieldType == typeof(bool) ? true
                    : f.FieldType == typeof(long) ? 5000000000L + n
                    : f.FieldType == typeof(float) ? n + 0.5f
                    : f.FieldType == typeof(double) ? n + 0.25
                    : (object)n;
                values[f.Name] = v;
                // Invariant culture keeps the decimal point on machines that write a comma, and
                // "R" writes floating-point values so that they read back the same.
                var json = v switch
                {
                    string s => "\"" + s + "\"",
                    bool b => b ? "true" : "false",
                    float x => x.ToString("R", CultureInfo.InvariantCulture),
                    double x => x.ToString("R", CultureInfo.InvariantCulture),
                    _ => Convert.ToString(v, CultureInfo.InvariantCulture)!,
                };
                parts.Add("\"" + f.Name + "\": " + json);
            }
            var table = TableManager.Parse(name, "[{" + string.Join(", ", parts) + "}]");
            Assert.NotNull(table);
            // The table type is known only at run time, so its list field is fetched by name.
            var list = (System.Collections.IList)type.GetField("list")!.GetValue(table)!;
            var record = list[0]!;
            // Equals on boxed values compares type as well as value; an int 3 is not equal to a
            // long 3.
            foreach (var f in fields) Assert.True(Equals(values[f.Name], f.GetValue(record)), name + "." + f.Name);
        }
    }

    [Theory]
    [InlineData("[]", 0)]
    [InlineData("[{}]", 1)]
    [InlineData("[{\"Level\":1},]", 1)]                              // trailing comma
    [InlineData("// rows\n[{\"Level\":1 /* first */}]", 1)]          // comments
    [InlineData("[{\"Level\":1,\"Nested\":{\"a\":[1,{\"b\":null}]}}]", 1)] // unknown keys of any shape are skipped
    [InlineData("[{\"Level\":null,\"Name\":null}]", 1)]                // null keeps the default
    [InlineData("[{\"Name\":\"a\\\"b\\u4e2d\\n\"}]", 1)]
    [InlineData("[{\"Name\":\"a\\tb\\u0009\"}]", 1)]                  // tab written as escapes
    public void AcceptedTableTexts(string text, int rows)
    {
        GameFixture.Reset();
        var t = (HeroTbl?)TableManager.Parse("HeroTbl", text);
        Assert.NotNull(t);
        Assert.Equal(rows, t!.list.Count);
        // Holds for the rows without a Name or with a null one too: the field keeps a default that
        // is not null.
        if (rows > 0) Assert.NotNull(t.list[0].Name);
        if (text.Contains("\\u4e2d")) Assert.Equal("a\"b中\n", t.list[0].Name);
    }

    /// <summary>
    /// Among the number cases, 3000000000 exceeds the int limit of 2147483647, and 1e40 exceeds the
    /// float limit of about 3.4e38. Neither may be wrapped or rounded into range.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("[1]")]
    [InlineData("[{\"Level\":1.5}]")]
    [InlineData("[{\"Level\":3000000000}]")]
    [InlineData("[{\"Name\":5}]")]
    [InlineData("[{\"Level\":1}] trailing")]
    [InlineData("[{\"Level\":1}")]
    [InlineData("[{\"AttackSpeed\":1e40}]")]
    [InlineData("[{\"Name\":\"a\nb\"}]")]                 // raw line feed in a text without escapes
    [InlineData("[{\"Name\":\"a\\\"b\nc\"}]")]          // raw line feed after an escape in the same text
    [InlineData("[{\"Name\":\"a\tb\"}]")]                 // raw tab
    [InlineData("[{\"Na\nme\":\"a\"}]")]                  // raw line feed in a key
    public void RejectedTableTexts(string text)
    {
        GameFixture.Reset();
        using var log = new LogCapture();
        // Bad text gives null and a log line, not an exception, so the caller can go on with other
        // tables.
        Assert.Null(TableManager.Parse("HeroTbl", text));
        Assert.True(log.Has("获取表格出错，生成的json有误"));
    }
}
