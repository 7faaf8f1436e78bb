using System.Text.RegularExpressions;

namespace MergeLane.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/x" }, new[] { "--data-dir=/tmp/x" })]
    [InlineData(new[] { "--data-dir=/tmp/x" }, new[] { "--data-dir=/tmp/x" })]
    [InlineData(new[] { "--server-option", "A=1", "--server-option=B=2=3" }, new[] { "--server-option=A=1", "--server-option=B=2=3" })]
    [InlineData(new[] { "--audit", "--headless" }, new[] { "--audit", "--headless" })]
    [InlineData(new[] { "--audit", "off" }, new[] { "--audit=off" })]
    [InlineData(new[] { "--check-tables" }, new[] { "--check-tables" })]
    [InlineData(new[] { "--check-tables", "dir" }, new[] { "--check-tables=dir" })]
    [InlineData(new[] { "--seed", "-7" }, new[] { "--seed=-7" })]
    [InlineData(new[] { "--host-always-succeed", "--gallery" }, new[] { "--host-always-succeed", "--gallery" })]
    [InlineData(new[] { "-h" }, new[] { "--help" })]
    public void EveryOptionTakesBothFormsAndComesOutInOne(string[] args, string[] expected)
    {
        Assert.Equal(expected, CommandLine.Parse(args, out var error));
        Assert.Equal("", error);
    }

    [Theory]
    [InlineData(new[] { "--data-dri", "/tmp/x" }, "unknown option --data-dri (did you mean --data-dir?)")]
    [InlineData(new[] { "--nothing-like-it" }, "unknown option --nothing-like-it; try --help")]
    [InlineData(new[] { "--headless", "stray" }, "unexpected argument \"stray\"")]
    [InlineData(new[] { "--frames" }, "option --frames needs a value")]
    [InlineData(new[] { "--headless=yes" }, "option --headless takes no value")]
    public void MistakesAreNamed(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void TheHelpListsEveryDeclaredOptionOnce()
    {
        var help = CommandLine.HelpText();
        foreach (var o in CommandLine.Options)
            Assert.Single(Regex.Matches(help, "^  " + Regex.Escape(o.Usage) + " ", RegexOptions.Multiline));
        Assert.Equal(CommandLine.Options.Count, CommandLine.Options.Select(o => o.Name).Distinct().Count());
    }

    [Fact]
    public void TheReadmeTableIsTheDeclarations()
    {
        var readme = File.ReadAllLines(Path.Combine(Repo.Root, "README.md"));
        var start = Array.IndexOf(readme, "## Command-line options");
        Assert.True(start >= 0, "README.md has no \"## Command-line options\" section");
        var rows = readme.Skip(start + 1).SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')).Skip(2).ToList();
        var expected = CommandLine.Options.Select(CommandLine.MarkdownRow).ToList();
        Assert.True(expected.SequenceEqual(rows),
            "README.md's option table differs from the declarations in src/Desktop/CommandLine.cs; its rows should be:\n"
            + string.Join("\n", expected));
    }
}

public class ProgramCommandLineTests
{
    [Theory]
    [InlineData("--data-dri")]
    [InlineData("--server-option=NoSuchSetting=1")]
    [InlineData("--server-option=Port=many")]
    [InlineData("--frames=-3")]
    [InlineData("--view=nosuch")]
    [InlineData("--gallery=foo")]
    public void AMistakeEndsWithCodeTwoAndWritesNothing(string bad)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mergelane-cl-" + Guid.NewGuid().ToString("N"));
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        int code;
        try { code = Program.Main(bad == "--data-dri" ? [bad, dir, "--headless"] : ["--data-dir", dir, "--headless", bad]); }
        finally { Console.SetError(old); }
        Assert.Equal(2, code);
        Assert.Contains(bad.Split('=')[0] == "--server-option" ? bad.Split('=')[1] : bad.Split('=')[0], error.ToString());
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void ServerOptionsTakeTheEqualsForm()
    {
        var parsed = CommandLine.Parse(["--server-option=IpCountry=Japan", "--server-option", "CheckIds=1"], out _)!;
        var o = Program.ServerOptionsFromCommandLine(parsed, "/tmp/d", "/tmp/r", out var error)!;
        Assert.Equal("", error);
        Assert.Equal("Japan", o.IpCountry);
        Assert.Equal(1, o.CheckIds);
    }
}
