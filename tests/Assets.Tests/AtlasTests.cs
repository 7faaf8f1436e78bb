/*
 * Checks the sprite atlases under data/art against their textures, against each other, and against
 * the names the game data asks for. The atlases come parsed from the Atlases helper and the table
 * rows from Tables. Most checks gather all offenders before a single assertion, so one run reports
 * the whole list. The tests only read files and do not depend on each other's order.
 */
namespace MergeLane.Assets.Tests;

public class AtlasTests
{
    [Theory]
    [InlineData("ui")]
    [InlineData("role")]
    [InlineData("audit")]
    [InlineData("fx")]
    public void AtlasExistsAndMatchesItsTexture(string name)
    {
        // Two indexes carrying the same name make SingleOrDefault throw, so a duplicate fails the
        // test as a missing one does.
        var atlas = Atlases.All.SingleOrDefault(a => a.Name == name);
        Assert.True(atlas != null, $"atlas index data/art/{name}.json missing");
        // The name inside the index must agree with its file name, or lookups by name and by file
        // would part ways.
        Assert.Equal(name + ".json", Path.GetFileName(atlas.File));
        var png = Repo.DataPath("art", atlas.Texture);
        Assert.True(File.Exists(png), "texture missing: " + png);
        // The size is read from the image itself, since sprite rectangles only make sense if the
        // index states the true texture size.
        var (w, h) = Atlases.PngSize(png);
        Assert.Equal((atlas.Width, atlas.Height), (w, h));
        Assert.InRange(w, 1, 2048);
        Assert.InRange(h, 1, 2048);
        Assert.NotEmpty(atlas.Sprites);
    }

    [Fact]
    public void SpritesLieInsideTheirTextureWithSaneBordersAndPivots()
    {
        var bad = new List<string>();
        foreach (var a in Atlases.All)
            foreach (var s in a.Sprites)
            {
                // Touching the edge is allowed: in a 2048 wide atlas X 2032 with W 16 ends at 2048
                // and passes, while X 2040 ends at 2056 and fails.
                if (s.W <= 0 || s.H <= 0 || s.X < 0 || s.Y < 0 || s.X + s.W > a.Width || s.Y + s.H > a.Height)
                    bad.Add($"{a.Name}/{s.Name}: rect {s.X},{s.Y} {s.W}x{s.H} outside {a.Width}x{a.Height}");
                // The length is tested first so that the indexing after it cannot run past the
                // array. Entries 0 and 2 share the width, 1 and 3 the height.
                if (s.Border.Length != 4 || s.Border.Any(v => v < 0) || s.Border[0] + s.Border[2] > s.W || s.Border[1] + s.Border[3] > s.H)
                    bad.Add($"{a.Name}/{s.Name}: border [{string.Join(",", s.Border)}] does not fit {s.W}x{s.H}");
                if (s.Pivot.Length != 2 || s.Pivot.Any(v => v < 0 || v > 1))
                    bad.Add($"{a.Name}/{s.Name}: pivot out of 0..1");
                if (string.IsNullOrWhiteSpace(s.Name))
                    bad.Add($"{a.Name}: sprite without a name at {s.X},{s.Y}");
            }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void SpriteNamesAreUniqueAcrossAtlases()
    {
        // Also catches a name repeated within one atlas. SpritesByName keeps just the first of
        // such sprites, so a duplicate would go unnoticed there.
        var dups = Atlases.All.SelectMany(a => a.Sprites).GroupBy(s => s.Name)
            .Where(g => g.Count() > 1).Select(g => $"{g.Key} in {string.Join(", ", g.Select(s => s.Atlas))}").ToList();
        Assert.True(dups.Count == 0, "duplicate sprite names: " + string.Join("; ", dups));
    }

    [Fact]
    public void EveryListedSpriteIsDrawn()
    {
        var sprites = Atlases.SpritesByName();
        var listed = File.ReadAllLines(Repo.DataPath("art", "sprites.txt")).Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        // Without this an empty list would pass the test having checked nothing.
        Assert.NotEmpty(listed);
        var missing = listed.Where(n => !sprites.ContainsKey(n)).Distinct().ToList();
        Assert.True(missing.Count == 0, "listed in data/art/sprites.txt but in no atlas (draw them in tools/artgen): " + string.Join(", ", missing));
    }

    [Fact]
    public void SpritesNamedByTheTablesAreDrawn()
    {
        // every hero picture and "_3" icon, and every icon-like field of the balance tables
        var sprites = Atlases.SpritesByName();
        // Drops repeated names and keeps the failure message in a stable order.
        var wanted = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var row in Tables.Rows("Hero"))
        {
            var image = Tables.Str(row, "ImageName");
            // A hero without a picture is skipped; otherwise the bare suffix "_3" would be
            // demanded as a sprite.
            if (image.Length == 0) continue;
            wanted.Add(image);
            wanted.Add(image + "_3");
        }
        // These fields are tried on each table, and empty values are passed over.
        string[] iconFields = ["icon", "rewardIcon", "IconName", "pigIcon"];
        foreach (var table in Tables.Names())
            foreach (var row in Tables.Rows(table))
                foreach (var field in iconFields)
                {
                    var v = Tables.Str(row, field);
                    if (v.Length > 0) wanted.Add(v);
                }
        var missing = wanted.Where(n => !sprites.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, "sprites named by data/Config tables but not drawn: " + string.Join(", ", missing));
    }
}
