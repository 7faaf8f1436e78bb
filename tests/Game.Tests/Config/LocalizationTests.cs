/*
 * Checks how text lines become the label dictionary and what a lookup gives when a key, a stored
 * text or an argument is missing. The first tests feed raw text straight to ByteReader. The others
 * call ConfigFixture.Start first, because LocalizationManager is static and works on the current
 * Services. Where a log line is expected, a LogCapture is opened before the call that writes it.
 */
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Config;

public class LocalizationTests
{
    /// <summary>
    /// Only the first equals sign separates, so a=b=c gives key a with value b=c. A backslash
    /// followed by n in the file becomes a real line feed.
    /// </summary>
    [Theory]
    [InlineData("a=b=c", "a", "b=c")]
    [InlineData("  key  =  value  ", "key", "value")]
    [InlineData("\t\tk=v", "k", "v")]
    [InlineData("k=line1\\nline2", "k", "line1\nline2")]
    public void LinesGiveTrimmedEntries(string line, string key, string value)
    {
        var dict = new ByteReader(line).ReadDictionary();
        Assert.Equal(value, dict[key]);
    }

    [Theory]
    [InlineData("k=")]
    [InlineData("=v")]
    [InlineData("no equals sign")]
    [InlineData("// c=comment")]
    public void MalformedAndCommentLinesAreIgnored(string line)
    {
        Assert.Empty(new ByteReader(line).ReadDictionary());
    }

    [Fact]
    public void LineBreaksOfEveryKindAndRepeatedKeys()
    {
        // A lone carriage return ends a line just as CRLF and LF do, blank lines add nothing, and
        // the later of two equal keys wins: a is 1 first and 4 at the end.
        var dict = new ByteReader("a=1\r\nb=2\rc=3\n\n\na=4").ReadDictionary();
        Assert.Equal(new Dictionary<string, string> { ["a"] = "4", ["b"] = "2", ["c"] = "3" }, dict);
    }

    [Fact]
    public void ReadLineStopsAtTheEnd()
    {
        var r = new ByteReader("x\n");
        Assert.Equal("x", r.ReadLine());
        Assert.Null(r.ReadLine());
        Assert.False(r.canRead);
    }

    [Fact]
    public void AMissingKeyIsLoggedAndShownAsTheKey()
    {
        ConfigFixture.Start();
        using var log = new LogCapture();
        Assert.Equal("no_such_key", LocalizationManager.GetString("no_such_key"));
        Assert.Equal("no_such_key", LocalizationManager.GetStringFormat("no_such_key", 1));
        Assert.True(log.Has("can not find key in zhhans.txt, key : no_such_key"));
    }

    [Fact]
    public void ShippedTextIsLoadedAndFormatted()
    {
        ConfigFixture.Start();
        Assert.True(LocalizationManager.Count > 0);
        Assert.True(LocalizationManager.HasKey("qrmb_5"));
        // This is 190800 seconds, 2 days and 5 hours. Only the two numbers are checked, so the
        // wording of the shipped text is free to change.
        var s = TimeUtils.GetDayCountDownTime(2 * 86400 + 5 * 3600);
        Assert.Contains("2", s);
        Assert.Contains("5", s);
    }

    [Fact]
    public void AnEmptyStoredReplacementFallsBackToTheShippedText()
    {
        ConfigFixture.Start();
        // Stored after Start, which sets up fresh services; the version number beside it marks the
        // empty text as a received update.
        Services.Settings.SetString("zhhans", "");
        Services.Settings.SetInt("Version_vexol", 2);
        using var log = new LogCapture();
        LocalizationManager.Init();
        Assert.Equal("开始游戏", LocalizationManager.GetString("lbl_start"));
        Assert.True(log.Has("stored text zhhans of data version 2 not used (it is empty)"));
        Assert.False(Services.Settings.HasKey("zhhans"));
        Assert.False(Services.Settings.HasKey("Version_vexol")); // the update is fetched again
        Assert.Equal(DataNotice.Fallback, DataNotice.Pending);
    }

    [Fact]
    public void RefreshAndAuditSwitchReplaceTheWholeDictionary()
    {
        ConfigFixture.Start();
        LocalizationManager.RefreshDic("only=one");
        Assert.Equal(1, LocalizationManager.Count);
        Assert.Equal("one", LocalizationManager.GetString("only"));
        LocalizationManager.SwitchAudit();
        Assert.False(LocalizationManager.HasKey("only"));
        Assert.True(LocalizationManager.Count > 0);
    }

    [Fact]
    public void ATextThatDoesNotFitItsArgumentsIsShownUnformatted()
    {
        ConfigFixture.Start();
        // With one argument for two placeholders the raw text comes back and the misfit is logged;
        // with two arguments it becomes "a 1 b x".
        LocalizationManager.RefreshDic("k=a {0} b {1}");
        using var log = new LogCapture();
        Assert.Equal("a {0} b {1}", LocalizationManager.GetStringFormat("k", 1));
        Assert.Equal("a 1 b x", LocalizationManager.GetStringFormat("k", 1, "x"));
        Assert.True(log.Has("does not fit"));
    }

    [Fact]
    public void TheLabelShowsItsKeyText()
    {
        ConfigFixture.Start();
        LocalizationManager.RefreshDic("hello=你好");
        var go = new GameObject("label");
        var text = go.AddComponent<MergeLane.Engine.UI.Text>();
        go.AddComponent<UILocalize>().LanguageKey = "hello";
        // The label gets one frame to run before its text is read.
        TestLoop.Frames(1);
        Assert.Equal("你好", text.Value);
    }
}
