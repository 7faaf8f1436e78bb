/*
 * Checks that FileResources reads, lists and finds text files by extensionless paths below its
 * root folder, and finds nothing outside it. Each test builds a real folder tree in a TempDir,
 * with secret.json placed beside the data root as the file that must stay out of reach.
 */
namespace MergeLane.Engine.Tests;

public class ResourcesTests
{
    [Fact]
    public void ReadsAndListsTextResourcesInsideTheFolder()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "data", "Config"));
        File.WriteAllText(Path.Combine(dir.Path, "data", "Config", "HeroTbl.json"), "[1]");
        File.WriteAllText(Path.Combine(dir.Path, "data", "Config", "A.txt"), "a");
        File.WriteAllText(Path.Combine(dir.Path, "data", "Config", "skip.png"), "x");
        File.WriteAllText(Path.Combine(dir.Path, "secret.json"), "outside");
        var r = new FileResources(Path.Combine(dir.Path, "data"));
        Assert.Equal("[1]", r.ReadText("Config/HeroTbl"));
        // The names come back sorted and without extension, and skip.png is left out.
        Assert.Equal(new[] { "A", "HeroTbl" }, r.ListText("Config"));
        Assert.True(r.Exists("Config/A"));
        Assert.Null(r.ReadText("Config/Missing"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Config/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void PathsLeavingTheFolderFindNothing(string path)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "data"));
        File.WriteAllText(Path.Combine(dir.Path, "secret.json"), "outside");
        var r = new FileResources(Path.Combine(dir.Path, "data"));
        Assert.Null(r.ReadText(path));
        Assert.False(r.Exists(path));
        // The empty path is swapped for "../" here and below, so that row also tries to step out
        // of the root.
        Assert.Empty(r.ListText(path == "" ? "../" : path));
        Assert.False(File.Exists(r.FullPath(path.Length == 0 ? "../secret.json" : path + ".json")));
    }
}
