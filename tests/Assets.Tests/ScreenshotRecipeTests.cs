using System.Text.RegularExpressions;

namespace MergeLane.Assets.Tests;

/// <summary>Every picture of docs/screenshots/ is remade by tools/screens/make.sh from a recipe.</summary>
public class ScreenshotRecipeTests
{
    [Fact]
    public void EveryScreenshotHasARecipe()
    {
        var make = File.ReadAllText(Path.Combine(Repo.Root, "tools", "screens", "make.sh"));
        var all = Regex.Match(make, "ALL=\"([^\"]*)\"").Groups[1].Value
            .Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
        var missing = new List<string>();
        foreach (var png in Directory.GetFiles(Path.Combine(Repo.Root, "docs", "screenshots"), "*.png"))
        {
            var name = Path.GetFileNameWithoutExtension(png);
            if (!all.Contains(name)) missing.Add(name + " (not in make.sh's list)");
            // the render bench's scenes come from the bench; every other shot plays a script of its own
            else if (!name.StartsWith("render_", StringComparison.Ordinal)
                     && !File.Exists(Path.Combine(Repo.Root, "tools", "screens", name + ".steps")))
                missing.Add(name + " (no tools/screens/" + name + ".steps)");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
