/*
 * Turns the bytes of one font file into the numbers that text layout needs, without touching glyph
 * shapes. Read checks the signature, indexes the table directory by tag, then picks metrics and
 * widths out of the tables at fixed offsets. It hands the character map to ReadCmap, which expands
 * the best subtable into a dictionary from code point to glyph id. Numbers in the file are
 * big-endian, so 16-bit reads go through U16 and S16, which also check the bounds.
 */
using System.Buffers.Binary;

namespace Gobble.Engine.UI;

/// <summary>What the labels need of a font file: its character map, advance widths and vertical metrics.</summary>
internal readonly record struct OpenTypeFace(
    Dictionary<int, ushort> cmap, ushort[] advances, int unitsPerEm, int ascender, int descender, int lineGap,
    int typoAscender, int typoDescender, int glyphCount);

/// <summary>Reads the tables of a TrueType/OpenType file that text layout uses (head, hhea, maxp, OS/2, hmtx, cmap).</summary>
internal static class OpenTypeReader
{
    public static OpenTypeFace Read(string name, byte[] b)
    {
        if (b.Length < 12) throw new InvalidDataException($"{name}: too short to be a font");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(b);
        // Tested ahead of the general signature check so that a collection gets its own message
        // instead of the one below.
        if (tag == 0x74746366) throw new InvalidDataException($"{name}: a font collection (.ttc); raylib cannot read it, ship a single .otf/.ttf");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565)
            throw new InvalidDataException($"{name}: not a TrueType or OpenType font");
        int numTables = U16(b, 4);
        var tables = new Dictionary<string, (int offset, int length)>();
        for (var i = 0; i < numTables; i++)
        {
            // Directory records follow a 12-byte header and take 16 bytes each, so the record at
            // index 2 starts at byte 44.
            var rec = 12 + i * 16;
            if (rec + 16 > b.Length) throw new InvalidDataException($"{name}: table directory cut short");
            var t = System.Text.Encoding.ASCII.GetString(b, rec, 4);
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(rec + 8));
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(rec + 12));
            // An unsigned value of 2^31 or more turns negative in the casts above and is refused
            // here. The sum is taken as long so that two large ints cannot wrap round and pass.
            if (off < 0 || len < 0 || (long)off + len > b.Length) throw new InvalidDataException($"{name}: table {t} lies outside the file");
            tables[t] = (off, len);
        }
        (int offset, int length) Table(string t) =>
            tables.TryGetValue(t, out var v) ? v : throw new InvalidDataException($"{name}: the '{t}' table is missing");

        var head = Table("head").offset;
        var upem = U16(b, head + 18);
        if (upem == 0) throw new InvalidDataException($"{name}: units per em is 0");
        var hhea = Table("hhea").offset;
        // The descender is normally negative, so the height is the difference: 800 and -200 give
        // 1000.
        int asc = S16(b, hhea + 4), desc = S16(b, hhea + 6), gap = S16(b, hhea + 8);
        int numHMetrics = U16(b, hhea + 34);
        if (asc - desc <= 0) throw new InvalidDataException($"{name}: ascender and descender leave no height");
        var glyphs = U16(b, Table("maxp").offset + 4);

        int typoAsc = (int)(asc * 0.8f), typoDesc = (int)(desc * 0.8f);
        // The two typographic fields fill bytes 68 to 71, hence the minimum length of 72. Without
        // them, or when they leave no height, 0.8 of the hhea values stands in: 1000 and -250
        // become 800 and -200.
        if (tables.TryGetValue("OS/2", out var os2) && os2.length >= 72)
        {
            typoAsc = S16(b, os2.offset + 68);
            typoDesc = S16(b, os2.offset + 70);
            if (typoAsc - typoDesc <= 0) { typoAsc = (int)(asc * 0.8f); typoDesc = (int)(desc * 0.8f); }
        }

        var hmtx = Table("hmtx");
        // The array may be shorter than the glyph count: in this format, glyph ids past its end
        // share the last width, so there must be at least one entry.
        if (numHMetrics == 0 || hmtx.length < numHMetrics * 4) throw new InvalidDataException($"{name}: the 'hmtx' table is cut short");
        var advances = new ushort[numHMetrics];
        for (var i = 0; i < numHMetrics; i++) advances[i] = (ushort)U16(b, hmtx.offset + i * 4);

        var cmap = ReadCmap(name, b, Table("cmap").offset);
        return new OpenTypeFace(cmap, advances, upem, asc, desc, gap, typoAsc, typoDesc, glyphs);
    }

    static Dictionary<int, ushort> ReadCmap(string name, byte[] b, int cmap)
    {
        int n = U16(b, cmap + 2);
        int best = -1, bestRank = 0;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(b, rec), encoding = U16(b, rec + 2);
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(rec + 4));
            if (sub + 2 > b.Length) continue;
            int format = U16(b, sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            var rank = format == 12 ? 2 : format == 4 ? 1 : 0;
            // Format 12 outranks format 4, and other formats stay at rank 0 and cannot win. The
            // strict comparison keeps the first of two equal subtables.
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException($"{name}: no Unicode character map (format 4 or 12)");
        var map = new Dictionary<int, ushort>();
        if (bestRank == 2)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(best + 12));
            for (var g = 0; g < groups; g++)
            {
                var at = best + 16 + g * 12;
                var start = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
                var end = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at + 4));
                var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at + 8));
                if (end < start || end - start > 0x10FFFF) throw new InvalidDataException($"{name}: bad character map group");
                // Glyph ids run on with the characters: start 65, end 67, glyph 10 gives 65→10,
                // 66→11, 67→12. Glyph 0 means missing, so it is left out of the map.
                for (var c = start; c <= end; c++)
                {
                    var gid = glyph + (c - start);
                    if (gid != 0 && gid <= ushort.MaxValue) map[c] = (ushort)gid;
                }
            }
        }
        else
        {
            int segX2 = U16(b, best + 6);
            // Four parallel arrays of segX2 bytes; the extra 2 skips a padding word after the
            // ends. With segX2 = 4 they start at best + 14, 20, 24 and 28.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (var s = 0; s < segX2 / 2; s++)
            {
                int end = U16(b, ends + s * 2), start = U16(b, starts + s * 2);
                var delta = S16(b, deltas + s * 2);
                var rangeAt = ranges + s * 2;
                int rangeOffset = U16(b, rangeAt);
                // 0xFFFF closes the segment list in this format and is not mapped as a character.
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int gid;
                    // The sum wraps at 65536: 65 with delta -29 gives 36, and 36864 with delta
                    // 30000 gives 1328.
                    if (rangeOffset == 0) gid = (c + delta) & 0xFFFF;
                    else
                    {
                        // The offset counts from the position of its own word: rangeAt 100, offset
                        // 8 and the fourth character give 114.
                        var at = rangeAt + rangeOffset + (c - start) * 2;
                        if (at + 2 > b.Length) break;
                        gid = U16(b, at);
                        if (gid != 0) gid = (gid + delta) & 0xFFFF;
                    }
                    if (gid != 0) map[c] = (ushort)gid;
                }
            }
        }
        return map;
    }

    static int U16(byte[] b, int at) =>
        at + 2 <= b.Length && at >= 0 ? BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at)) : throw new InvalidDataException("font table read past the end of the file");

    /// <summary>
    /// The cast restores the sign: 0xFF38 reads as -200.
    /// </summary>
    static int S16(byte[] b, int at) => (short)U16(b, at);
}
