using System.Text;

namespace MergeLane.Assets.Tests;

public class FontTests
{
    /// <summary>
    /// Lazy also keeps an exception thrown by its factory, so if the font cannot be loaded, each
    /// test that reads Value fails with that same exception.
    /// </summary>
    private static readonly Lazy<TrueTypeCmap> Font = new(() => TrueTypeCmap.Load(Repo.DataPath("fonts", "game.ttf")));

    [Fact]
    public void FontIsTrueTypeWithGlyphOutlinesAndLicence()
    {
        Assert.True(Font.Value.HasGlyfTable, "game.ttf must carry TrueType (glyf) outlines");
        Assert.True(Directory.EnumerateFiles(Repo.DataPath("fonts"), "LICENSE*").Any(), "licence file beside game.ttf");
    }

    [Fact]
    public void EveryShownCharacterIsInTheFont()
    {
        var used = TextSources.Collect(Repo.Root);
        var missing = used.Where(kv => !Font.Value.Covers(kv.Key)).ToList();
        if (missing.Count == 0)
            return;
        var sb = new StringBuilder();
        sb.AppendLine($"{missing.Count} characters are not in data/fonts/game.ttf (run tools/font/make_font.sh):");
        foreach (var (cp, files) in missing)
            sb.AppendLine($"  U+{cp:X4} '{char.ConvertFromUtf32(cp)}' in {string.Join(", ", files.Take(8))}{(files.Count > 8 ? ", ..." : "")}");
        Assert.Fail(sb.ToString());
    }

    [Fact]
    public void FontCoversPrintableAsciiAndAllGb2312Characters()
    {
        // .NET does not offer code page 20936 until this provider is registered; without it
        // GetEncoding throws.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb = Encoding.GetEncoding(20936); // GB2312
        var missing = new List<string>();
        for (int c = 0x20; c < 0x7F; c++)
            if (!Font.Value.Covers(c)) missing.Add(((char)c).ToString());
        for (int b1 = 0xA1; b1 <= 0xF7; b1++)
            for (int b2 = 0xA1; b2 <= 0xFE; b2++)
            {
                if (b1 >= 0xAA && b1 <= 0xAF) continue; // unassigned rows
                var s = gb.GetString([(byte)b1, (byte)b2]);
                // Byte pairs that decode to a replacement mark, or to something other than one
                // character, are no GB2312 character and must not count as missing.
                if (s.Length == 1 && s[0] != '?' && s[0] != '\uFFFD' && !Font.Value.Covers(s[0]) && !char.IsControl(s[0]))
                    missing.Add(s);
            }
        Assert.True(missing.Count == 0, "missing GB2312/ASCII characters: " + string.Concat(missing.Take(200)));
    }

    [Fact]
    public void FontCoversEveryGbkHanziSoEveryTypedNameIsDrawn()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gbk = Encoding.GetEncoding(936);
        var missing = new List<string>();
        var count = 0;
        for (int b1 = 0x81; b1 <= 0xFE; b1++)
            for (int b2 = 0x40; b2 <= 0xFE; b2++)
            {
                if (b2 == 0x7F) continue;
                var s = gbk.GetString([(byte)b1, (byte)b2]);
                if (s.Length != 1 || s[0] < 0x4E00 || s[0] > 0x9FFF) continue;
                count++;
                if (!Font.Value.Covers(s[0])) missing.Add(s);
            }
        Assert.True(count > 20000, $"only {count} GBK hanzi decoded");
        Assert.True(missing.Count == 0, $"{missing.Count} GBK hanzi missing: " + string.Concat(missing.Take(200)));
        // names outside GB2312 that players type
        foreach (var c in "喆堃昇珺玥") Assert.True(Font.Value.Covers(c), $"'{c}' missing");
        Assert.True(File.Exists(Repo.DataPath("fonts", "LICENSE.txt")) && File.Exists(Repo.DataPath("fonts", "LICENSE-Apache-2.0.txt")),
            "the licence files stay beside game.ttf");
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('~', true)]
    [InlineData('中', true)]
    [InlineData('龟', true)]      // GB2312 level 2
    [InlineData('，', true)]
    [InlineData('！', true)]      // full-width form
    [InlineData('¥', true)]
    [InlineData('\uE000', false)] // private use area
    [InlineData('\u0378', false)] // unassigned
    public void CmapReaderAnswersCoverage(char c, bool expected)
    {
        Assert.Equal(expected, Font.Value.Covers(c));
    }

    [Fact]
    public void CmapReaderRejectsNonFonts()
    {
        Assert.Throws<InvalidDataException>(() => TrueTypeCmap.Parse(Encoding.ASCII.GetBytes("PK\x03\x04 not a font file")));
        // Four bytes fail the 12-byte length check, while the text above is long enough and fails
        // on the version tag instead.
        Assert.Throws<InvalidDataException>(() => TrueTypeCmap.Parse(new byte[4]));
    }

    /// <summary>
    /// Expected values join the literals in the order the scanner adds them. Literals in an
    /// interpolation hole come before the string around them, hence 是否 before 级{括}.
    /// </summary>
    [Theory]
    [InlineData("var s = \"你好\";", "你好")]
    [InlineData("// 注释 \"不是\"\nvar a = 1;", "")]
    [InlineData("/* 块 \"不\" */ x = @\"路径\"\"引号\";", "路径\"引号")]
    [InlineData("c = '中';", "中")]
    [InlineData("t = $\"{(a ? \"是\" : \"否\")}级{{括}}\";", "是否级{括}")]
    [InlineData("r = \"\"\"\n多行\n\"\"\";", "\n多行\n")]
    [InlineData("e = \"\\u4E2D\\t\";", "中\t")]
    [InlineData("q = \"a\\\"b\" + \"乙\";", "a\"b乙")]
    [InlineData("n = \"\"; m = \"丙\";", "丙")]
    public void CSharpLiteralsAreFoundOutsideComments(string src, string expected)
    {
        Assert.Equal(expected, string.Concat(TextSources.CSharpLiterals(src)));
    }

    [Fact]
    public void JsonTextDecodesEscapesAndKeys()
    {
        Assert.Equal("名\n\u4e00值\n", TextSources.JsonText("{\"名\": [\"\\u4e00值\", 3]}"));
        Assert.Equal("{bad 字", TextSources.JsonText("{bad 字"));
    }
}
