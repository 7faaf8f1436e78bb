/*
 * Reads the atlas indexes and PNG sizes that the asset tests check. All parses the JSON files
 * once, on first use, by passing each to Load, and SpritesByName builds a fresh lookup from that
 * shared list. PngSize stands apart and reads only the start of an image file. Malformed input
 * throws, so it shows up as a failing test.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace MergeLane.Assets.Tests;

/// <summary>
/// The rectangle is in texture pixels. Border always holds integers and Pivot fractions, but their
/// lengths are not enforced here; the tests check them.
/// </summary>
public sealed record SpriteEntry(string Atlas, string Name, int X, int Y, int W, int H, int[] Border, double[] Pivot);

public sealed record AtlasIndex(string File, string Name, string Texture, int Width, int Height, List<SpriteEntry> Sprites);

/// <summary>Loads data/art/*.json atlas indexes.</summary>
public static class Atlases
{
    /// <summary>
    /// Sorting by ordinal file path makes the order the same on each machine, which also settles
    /// which duplicate SpritesByName keeps.
    /// </summary>
    private static readonly Lazy<List<AtlasIndex>> _all = new(() => Directory.EnumerateFiles(Repo.DataPath("art"), "*.json")
        .OrderBy(f => f, StringComparer.Ordinal).Select(Load).ToList());

    public static List<AtlasIndex> All => _all.Value;

    public static Dictionary<string, SpriteEntry> SpritesByName()
    {
        var map = new Dictionary<string, SpriteEntry>(StringComparer.Ordinal);
        // On a repeated name the first sprite in atlas order stays and later ones are ignored
        // without an error.
        foreach (var a in All)
            foreach (var s in a.Sprites)
                map.TryAdd(s.Name, s);
        return map;
    }

    public static AtlasIndex Load(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var r = doc.RootElement;
        var sprites = new List<SpriteEntry>();
        string name = r.GetProperty("name").GetString() ?? "";
        foreach (var s in r.GetProperty("sprites").EnumerateArray())
        {
            // Border and pivot are optional and default to no border and the centre. The other
            // properties are required: GetProperty throws if one is absent.
            sprites.Add(new SpriteEntry(name, s.GetProperty("name").GetString() ?? "",
                s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32(),
                s.TryGetProperty("border", out var b) ? b.EnumerateArray().Select(v => v.GetInt32()).ToArray() : [0, 0, 0, 0],
                s.TryGetProperty("pivot", out var p) ? p.EnumerateArray().Select(v => v.GetDouble()).ToArray() : [0.5, 0.5]));
        }
        return new AtlasIndex(file, name, r.GetProperty("texture").GetString() ?? "", r.GetProperty("width").GetInt32(),
            r.GetProperty("height").GetInt32(), sprites);
    }

    /// <summary>Width and height from a PNG's IHDR chunk.</summary>
    public static (int W, int H) PngSize(string path)
    {
        // 24 bytes suffice: the 8-byte signature, the chunk length, the type at offset 12, then
        // width at 16 and height at 20.
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(path);
        if (f.Read(head) != 24)
            throw new InvalidDataException("PNG too short: " + path);
        byte[] sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(sig) || System.Text.Encoding.ASCII.GetString(head.Slice(12, 4)) != "IHDR")
            throw new InvalidDataException("not a PNG: " + path);
        // PNG stores integers with the high byte first, so 00 00 08 00 is 2048.
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(head[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(head[20..]));
    }
}
