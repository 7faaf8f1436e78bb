/*
 * Collects the code points that a TrueType font's Unicode cmap subtables map to a non-zero glyph.
 * Load reads the file and passes its bytes to Parse, which checks the header, walks the table
 * directory, and hands each Unicode subtable of format 4 or 12 to its reader. The readers add to
 * one shared set, so Covers and Count answer for the union of the subtables. Numbers in the file
 * are big-endian.
 */
using System.Buffers.Binary;

namespace MergeLane.Game;

/// <summary>Reads the set of code points a TrueType font maps to glyphs (cmap formats 4 and 12).</summary>
public sealed class TrueTypeCmap
{
    private readonly HashSet<int> _codePoints = new();

    public bool HasGlyfTable { get; private set; }
    public int Count => _codePoints.Count;

    public bool Covers(int codePoint) => _codePoints.Contains(codePoint);

    public static TrueTypeCmap Load(string path) => Parse(File.ReadAllBytes(path));

    public static TrueTypeCmap Parse(byte[] font)
    {
        var cmap = new TrueTypeCmap();
        var span = font.AsSpan();
        if (span.Length < 12)
            throw new InvalidDataException("font file too short");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (version != 0x00010000 && version != 0x74727565) // 1.0 or 'true'
            throw new InvalidDataException($"not a TrueType font (version 0x{version:X8})");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        // Stays -1 until the directory yields a cmap entry; the checked cast keeps real offsets
        // from turning negative.
        int cmapOffset = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, so record 2 starts at
            // byte 44; the tag is at its byte 0 and the table offset at byte 8.
            var rec = span.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]));
            if (tag == "cmap") cmapOffset = offset;
            if (tag == "glyf") cmap.HasGlyfTable = true;
        }
        if (cmapOffset < 0)
            throw new InvalidDataException("font has no cmap table");
        var table = span[cmapOffset..];
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
        for (int i = 0; i < subtables; i++)
        {
            var rec = table.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range. Other subtables use different character codes, which
            // would pollute the set.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            // The offset counts from the start of the cmap table, not of the file.
            var sub = table[checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]))..];
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            if (format == 4) cmap.ReadFormat4(sub);
            else if (format == 12) cmap.ReadFormat12(sub);
        }
        return cmap;
    }

    private void ReadFormat4(ReadOnlySpan<byte> sub)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]);
        // Four parallel arrays follow the header, with two padding bytes after the end codes. With
        // segX2 = 8 they start at 14, 24, 32 and 40.
        int endAt = 14, startAt = endAt + segX2 + 2, deltaAt = startAt + segX2, rangeAt = deltaAt + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(endAt + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(startAt + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltaAt + 2 * s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(rangeAt + 2 * s)..]);
            // 0xFFFF is left out because the closing segment of the format uses it as a
            // terminator.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own slot in the array, hence the
                    // slot's position in the sum. A stored 0 means no glyph and must not get the
                    // delta.
                    int at = rangeAt + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _codePoints.Add(c);
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> sub)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
        for (int g = 0; g < groups; g++)
        {
            var grp = sub.Slice(16 + g * 12, 12);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(grp);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(grp[4..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(grp[8..]);
            // Codes in a group take consecutive glyphs, so a group whose first glyph is 0 loses
            // only its first code.
            for (uint c = start; c <= end; c++)
                if (glyph + (c - start) != 0) _codePoints.Add((int)c);
        }
    }
}
