/*
 * Checks the animation data under data/hero and data/anim by parsing the JSON and comparing it
 * with the sprites known to Atlases and the names in the balance tables. The two large theories,
 * run per figure folder and per clip file, gather problems in a list and assert at the end, so one
 * run can report many of them. Both hand their key lists to CheckKeys, and CollectPaths flattens a
 * prefab tree before track paths are looked up in it. Other tests go the opposite way, from
 * expected names to the files and states that must exist.
 */
using System.Text.Json;

namespace MergeLane.Assets.Tests;

public class SkeletonTests
{
    /// <summary>
    /// Properties a bone timeline may drive. The clip list below also admits a uniform scale and
    /// active, which are errors on a bone.
    /// </summary>
    private static readonly string[] BoneProps = ["x", "y", "rotation", "scaleX", "scaleY", "alpha", "sprite"];
    private static readonly string[] ClipProps = ["x", "y", "scale", "scaleX", "scaleY", "rotation", "alpha", "sprite", "active"];

    /// <summary>
    /// Each folder name becomes one test case. The ordinal sort keeps the case order independent of
    /// how the file system enumerates.
    /// </summary>
    public static IEnumerable<object[]> SkeletonFiles() =>
        Directory.EnumerateDirectories(Repo.DataPath("hero")).OrderBy(d => d, StringComparer.Ordinal)
            .Select(d => new object[] { Path.GetFileName(d) });

    public static IEnumerable<object[]> ClipFiles() =>
        Directory.EnumerateFiles(Repo.DataPath("anim"), "*.json").OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });

    /// <summary>
    /// Bones are read first, because the timelines are then checked against the set of bone names.
    /// GetProperty throws when a property is absent, so such a gap ends the test at once instead of
    /// joining the error list.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkeletonFiles))]
    public void SkeletonParsesAndReferencesExistingBonesAndSprites(string figure)
    {
        var path = Repo.DataPath("hero", figure, figure + "_SkeletonData.json");
        Assert.True(File.Exists(path), "missing " + Repo.Relative(path));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var errors = new List<string>();
        var sprites = Atlases.SpritesByName();
        Assert.Equal(figure, root.GetProperty("name").GetString());
        var atlas = root.GetProperty("atlas").GetString();
        Assert.Contains(atlas, new[] { "role", "fx" });

        var bones = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (var b in root.GetProperty("bones").EnumerateArray())
        {
            var name = b.GetProperty("name").GetString() ?? "";
            var parent = b.GetProperty("parent").GetString() ?? "";
            // TryGetProperty is used here so that an absent number is collected together with the
            // bone's name and the loop goes on.
            foreach (var p in new[] { "x", "y", "rotation", "scaleX", "scaleY", "alpha" })
                if (!b.TryGetProperty(p, out var v) || v.ValueKind != JsonValueKind.Number)
                    errors.Add($"bone {name}: {p} missing or not a number");
            if (index == 0 && parent != "") errors.Add("first bone must be the root");
            // A parent must stand earlier in the list, so one forward pass can resolve the
            // hierarchy. The check runs before name is added, so a bone that names itself as
            // parent is reported too.
            if (index > 0 && !bones.Contains(parent)) errors.Add($"bone {name}: parent '{parent}' is not an earlier bone");
            if (!bones.Add(name)) errors.Add($"bone {name} defined twice");
            var sprite = b.GetProperty("sprite").GetString() ?? "";
            // An empty sprite name is accepted as a bone without a sprite; other names must be in
            // an atlas.
            if (sprite.Length > 0 && !sprites.ContainsKey(sprite)) errors.Add($"bone {name}: sprite {sprite} not in any atlas");
            index++;
        }
        Assert.NotEmpty(bones);

        var anims = root.GetProperty("animations");
        foreach (var a in anims.EnumerateObject())
        {
            double duration = a.Value.GetProperty("duration").GetDouble();
            if (duration <= 0) errors.Add($"{a.Name}: duration must be positive");
            // The result is dropped on purpose: GetBoolean throws unless loop is true or false,
            // and that is the check.
            a.Value.GetProperty("loop").GetBoolean();
            foreach (var t in a.Value.GetProperty("timelines").EnumerateArray())
            {
                var bone = t.GetProperty("bone").GetString() ?? "";
                var prop = t.GetProperty("prop").GetString() ?? "";
                if (!bones.Contains(bone)) errors.Add($"{a.Name}: timeline on unknown bone {bone}");
                if (!BoneProps.Contains(prop)) errors.Add($"{a.Name}: unknown prop {prop}");
                errors.AddRange(CheckKeys($"{a.Name}/{bone}.{prop}", t.GetProperty("keys"), duration, prop == "sprite", sprites));
            }
            // Events are optional pairs of time and string. The length is tested first because
            // indexing a shorter array would throw. Both ends of the range are allowed without
            // tolerance: with duration 0.5 an event at 0.5 passes and one at 0.6 is reported.
            if (a.Value.TryGetProperty("events", out var events))
                foreach (var e in events.EnumerateArray())
                    if (e.GetArrayLength() != 2 || e[0].GetDouble() < 0 || e[0].GetDouble() > duration || e[1].ValueKind != JsonValueKind.String)
                        errors.Add($"{a.Name}: bad event {e.GetRawText()}");
        }
        var def = root.GetProperty("defaultAnimation").GetString() ?? "";
        if (!anims.TryGetProperty(def, out _)) errors.Add($"default animation '{def}' does not exist");
        root.GetProperty("defaultLoop").GetBoolean();
        Assert.True(errors.Count == 0, figure + ":\n" + string.Join("\n", errors));
    }

    /// <summary>
    /// Levels 1 to 72 each need their own figure file with both animations. An absent file is
    /// listed as 12, an absent animation as 12:attack; the continue keeps an absent file from being
    /// listed again for each state.
    /// </summary>
    [Fact]
    public void EveryHeroLevelHasItsFigureWithIdleAndAttack()
    {
        var missing = new List<string>();
        for (int level = 1; level <= 72; level++)
        {
            var path = Repo.DataPath("hero", $"{level}", $"{level}_SkeletonData.json");
            if (!File.Exists(path)) { missing.Add($"{level}"); continue; }
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var state in new[] { "idle", "attack" })
                if (!doc.RootElement.GetProperty("animations").TryGetProperty(state, out _))
                    missing.Add($"{level}:{state}");
        }
        Assert.True(missing.Count == 0, "hero figures missing: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Pools the figure names of several table columns in a sorted set, so a figure used by many
    /// rows is reported once and in a stable order. A FireType of 3, for example, asks for the
    /// figure folder fire_3.
    /// </summary>
    [Fact]
    public void EveryFigureNamedByTheTablesExists()
    {
        var wanted = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var row in Tables.Rows("Hero")) wanted.Add(Tables.Str(row, "ImageName"));
        foreach (var row in Tables.Rows("Enemy")) wanted.Add(Tables.Str(row, "ImageName"));
        foreach (var row in Tables.Rows("HeroUpgrade")) wanted.Add(Tables.Str(row, "roleSkeleton"));
        foreach (var row in Tables.Rows("Hero")) wanted.Add("fire_" + Tables.Str(row, "FireType"));
        // Tables.Str returns an empty string for an absent field, which leaves an empty name or a
        // bare prefix in the set. Neither names a figure, so both are taken out before the file
        // check.
        wanted.Remove("");
        wanted.Remove("fire_");
        var missing = wanted.Where(n => !File.Exists(Repo.DataPath("hero", n, n + "_SkeletonData.json"))).ToList();
        Assert.True(missing.Count == 0, "figures named by the tables but missing in data/hero: " + string.Join(", ", missing));
        // Bullets are single sprites rather than figures, so they are looked up in the atlases and
        // not in data/hero.
        var sprites = Atlases.SpritesByName();
        var bullets = Tables.Rows("Hero").Select(r => "bullet_" + Tables.Str(r, "BulletType")).Distinct()
            .Where(n => n != "bullet_" && !sprites.ContainsKey(n)).ToList();
        Assert.True(bullets.Count == 0, "bullet sprites missing: " + string.Join(", ", bullets));
    }

    /// <summary>
    /// The asserts sit inside the loop, so the first enemy that breaks a rule ends the test and
    /// later rows are not looked at.
    /// </summary>
    [Fact]
    public void EnemiesWalkByDefaultAndCanDie()
    {
        foreach (var row in Tables.Rows("Enemy"))
        {
            var n = Tables.Str(row, "ImageName");
            var path = Repo.DataPath("hero", n, n + "_SkeletonData.json");
            if (!File.Exists(path)) continue; // reported by EveryFigureNamedByTheTablesExists
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            Assert.Equal("walk", doc.RootElement.GetProperty("defaultAnimation").GetString());
            Assert.True(doc.RootElement.GetProperty("animations").TryGetProperty("die", out _), n + " has no die animation");
        }
    }

    /// <summary>
    /// Reads the prefab tree before the states, because each track path is checked against the
    /// paths found in it. As with figures, an absent required property throws, while rule
    /// violations are collected.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClipFiles))]
    public void ClipParsesAndReferencesExistingObjectsAndSprites(string controller)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Repo.DataPath("anim", controller + ".json")));
        var root = doc.RootElement;
        var sprites = Atlases.SpritesByName();
        var errors = new List<string>();
        Assert.Equal(controller, root.GetProperty("name").GetString());
        // Stays null when the clip has no prefab; its track paths then have nothing to be compared
        // with and are not checked.
        HashSet<string>? paths = null;
        if (root.TryGetProperty("prefab", out var prefab))
        {
            // The empty path is allowed from the start, as it lies above the named objects that
            // CollectPaths adds.
            paths = new HashSet<string>(StringComparer.Ordinal) { "" };
            CollectPaths(prefab, "", paths, sprites, errors);
        }
        var states = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in root.GetProperty("states").EnumerateArray())
        {
            var name = s.GetProperty("name").GetString() ?? "";
            if (!states.Add(name)) errors.Add($"state {name} defined twice");
            double duration = s.GetProperty("duration").GetDouble();
            if (duration <= 0) errors.Add($"{name}: duration must be positive");
            s.GetProperty("loop").GetBoolean();
            foreach (var t in s.GetProperty("tracks").EnumerateArray())
            {
                var path = t.GetProperty("path").GetString() ?? "";
                var prop = t.GetProperty("prop").GetString() ?? "";
                if (!ClipProps.Contains(prop)) errors.Add($"{name}: unknown prop {prop}");
                if (paths != null && !paths.Contains(path)) errors.Add($"{name}: track path '{path}' not in the prefab");
                errors.AddRange(CheckKeys($"{name}/{path}.{prop}", t.GetProperty("keys"), duration, prop == "sprite", sprites));
            }
        }
        // This has to follow the loop, since the default may name a state that stands anywhere in
        // the list.
        if (!states.Contains(root.GetProperty("default").GetString() ?? "")) errors.Add("default state does not exist");
        Assert.True(errors.Count == 0, controller + ":\n" + string.Join("\n", errors));
    }

    /// <summary>
    /// Pairs of a clip file and a state it must hold. One file may need several states, as hurtNum
    /// does.
    /// </summary>
    [Theory]
    [InlineData("fx_ui_heti1", "fx_ui_heti1")]
    [InlineData("fx_ui_ty_9p", "fx_ui_ty_9p")]
    [InlineData("hurtNum", "hurtNum1")]
    [InlineData("hurtNum", "hurtNum2")]
    [InlineData("hurtNum", "CriHurt")]
    [InlineData("popView", "popBack")]
    [InlineData("zhanbu", "zhanbu")]
    [InlineData("bossComing", "bossComing")]
    [InlineData("gameSuccess", "gameSuccess")]
    [InlineData("gameFail", "gameFail")]
    public void NamedUiStatesExist(string controller, string state)
    {
        var path = Repo.DataPath("anim", controller + ".json");
        Assert.True(File.Exists(path), "missing " + Repo.Relative(path));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Contains(state, doc.RootElement.GetProperty("states").EnumerateArray().Select(s => s.GetProperty("name").GetString()));
    }

    /// <summary>
    /// Adds the path of each object to paths, depth first, and reports unknown sprites to errors;
    /// the caller owns both collections. Names are joined with slashes and without a leading one:
    /// object b below top-level object a becomes a/b, the form in which tracks name their target.
    /// </summary>
    private static void CollectPaths(JsonElement list, string prefix, HashSet<string> paths, Dictionary<string, SpriteEntry> sprites, List<string> errors)
    {
        foreach (var o in list.EnumerateArray())
        {
            var path = prefix.Length == 0 ? o.GetProperty("name").GetString() ?? "" : prefix + "/" + o.GetProperty("name").GetString();
            paths.Add(path);
            // The sprite property may be absent, but once present its name is looked up even when
            // empty, unlike the sprite of a bone.
            if (o.TryGetProperty("sprite", out var sp) && !sprites.ContainsKey(sp.GetString() ?? ""))
                errors.Add($"prefab {path}: sprite {sp.GetString()} not in any atlas");
            if (o.TryGetProperty("children", out var ch))
                CollectPaths(ch, path, paths, sprites, errors);
        }
    }

    /// <summary>
    /// Yields a message for each broken rule in a list of time and value pairs. With duration 1,
    /// times 0, 0.4, 0.4, 1 pass, while 0, 0.6, 0.4 gives a backwards message at 0.4. As an
    /// iterator it does its work only when enumerated, which AddRange does for both callers.
    /// </summary>
    private static IEnumerable<string> CheckKeys(string where, JsonElement keys, double duration, bool sprite, Dictionary<string, SpriteEntry> sprites)
    {
        // Starts below zero so that a first key at 0 is in order. A first key at -0.5 is reported
        // only as out of range, not as going backwards.
        double last = -1;
        if (keys.GetArrayLength() == 0) yield return where + ": no keys";
        foreach (var k in keys.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2 || k[0].ValueKind != JsonValueKind.Number)
            {
                yield return $"{where}: bad key {k.GetRawText()}";
                // Skipping here leaves last unchanged, so the next key is compared with the last
                // well-formed one, and the reads below can rely on a two-element array with a
                // numeric time.
                continue;
            }
            double t = k[0].GetDouble();
            if (t < last) yield return $"{where}: key times go backwards at {t}";
            // The small tolerance accepts a final key that rounding put just past the end, such as
            // 0.3333335 for a duration of 0.333333.
            if (t < 0 || t > duration + 1e-6) yield return $"{where}: key time {t} outside 0..{duration}";
            last = t;
            if (sprite)
            {
                // The kind is tested before GetString, which would throw on a number; the message
                // quotes the raw JSON for the same reason.
                if (k[1].ValueKind != JsonValueKind.String || !sprites.ContainsKey(k[1].GetString() ?? ""))
                    yield return $"{where}: sprite key {k[1].GetRawText()} not in any atlas";
            }
            else if (k[1].ValueKind != JsonValueKind.Number)
                yield return $"{where}: value {k[1].GetRawText()} is not a number";
        }
    }
}
