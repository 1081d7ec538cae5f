using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Gobble.Engine.Logging;
using Gobble.Engine.Platform;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.UI;

/// <summary>
/// A TrueType/OpenType font file for labels. Its character map and advance widths are read here, so text is laid
/// out the same with or without a window; the window backend rasterises the glyphs on demand at the pixel size they are drawn
/// at. Characters the font lacks are laid out and drawn as a box.
/// </summary>
public sealed unsafe class UIFont : IDisposable
{
    /// <summary>The game's faces, shipped under content/fonts.</summary>
    public const string RegularFileName = "GobbleSans-Regular.otf";
    public const string BoldFileName = "GobbleSans-Bold.otf";

    // The game's faces are read-only content shared by every engine context in the process.
    static readonly object FontGate = new();
    static UIFont? _regular, _bold;
    static bool _triedRegular, _triedBold;

    readonly Dictionary<int, ushort> _cmap;
    readonly ushort[] _advances;
    byte* _data;
    readonly int _dataLength;

    UIFont(string name, byte[] file, Dictionary<int, ushort> cmap, ushort[] advances, int unitsPerEm, int ascender, int descender, int lineGap, int typoAscender, int typoDescender, int glyphCount)
    {
        this.name = name;
        _cmap = cmap;
        _advances = advances;
        this.unitsPerEm = unitsPerEm;
        this.ascender = ascender;
        this.descender = descender;
        this.lineGap = lineGap;
        this.glyphCount = glyphCount;
        emTop = typoAscender / (float)unitsPerEm;
        emBottom = typoDescender / (float)unitsPerEm;
        _dataLength = file.Length;
        _data = (byte*)NativeMemory.Alloc((nuint)file.Length);
        file.AsSpan().CopyTo(new Span<byte>(_data, file.Length));
    }

    public string name { get; }
    public int unitsPerEm { get; }
    public int ascender { get; }
    /// <summary>Negative, as stored in the font.</summary>
    public int descender { get; }
    public int lineGap { get; }
    public int glyphCount { get; }
    public int codepointCount => _cmap.Count;

    /// <summary>Top and bottom of the ideographic em box, in ems above the baseline (the bottom is negative);
    /// labels centre this box, so Latin and CJK text sit in the middle of a line.</summary>
    public float emTop { get; }
    public float emBottom { get; }

    /// <summary>Distance between baselines of consecutive lines, in ems.</summary>
    public float lineHeight => (ascender - descender + lineGap) / (float)unitsPerEm;

    /// <summary>The pixel height raylib must be asked for so that one em is <paramref name="emPixels"/> pixels.</summary>
    public int RasterSizeFor(float emPixels) => Math.Max(1, (int)MathF.Round(emPixels * (ascender - descender) / unitsPerEm));

    /// <summary>Em size in pixels of glyphs rasterised at a raylib pixel height.</summary>
    public float EmPixelsOfRaster(int rasterSize) => rasterSize * unitsPerEm / (float)(ascender - descender);

    /// <summary>Ascent in pixels as raylib measures it for a raster size (glyph offsets are relative to it).</summary>
    public int RasterAscent(int rasterSize) => (int)(ascender * (rasterSize / (float)(ascender - descender)));

    public bool HasGlyph(int codepoint) => _cmap.ContainsKey(codepoint);

    /// <summary>Advance of a character in ems; a missing one advances as the font's fallback glyph.</summary>
    public float Advance(int codepoint)
    {
        var g = _cmap.GetValueOrDefault(codepoint);
        if (_advances.Length == 0) return 0.6f;
        return _advances[Math.Min(g, _advances.Length - 1)] / (float)unitsPerEm;
    }

    internal byte* data => _data;
    internal int dataLength => _dataLength;

    /// <summary>The game's regular face, loaded on first use from the content folder.</summary>
    public static UIFont? regular
    {
        get
        {
            if (Volatile.Read(ref _triedRegular)) return _regular;
            lock (FontGate)
            {
                if (_regular == null && !_triedRegular)
                {
                    _regular = TryLoadContent(RegularFileName);
                    Volatile.Write(ref _triedRegular, true);
                }
                return _regular;
            }
        }
        set { lock (FontGate) { _regular = value; Volatile.Write(ref _triedRegular, true); } }
    }

    /// <summary>The game's bold face; falls back to the regular one (drawn thicker) when missing.</summary>
    public static UIFont? bold
    {
        get
        {
            if (Volatile.Read(ref _triedBold)) return _bold;
            lock (FontGate)
            {
                if (_bold == null && !_triedBold)
                {
                    _bold = TryLoadContent(BoldFileName);
                    Volatile.Write(ref _triedBold, true);
                }
                return _bold;
            }
        }
        set { lock (FontGate) { _bold = value; Volatile.Write(ref _triedBold, true); } }
    }

    static UIFont? TryLoadContent(string file)
    {
        var path = Path.Combine(AppPaths.ContentDirectory, "fonts", file);
        try { return Load(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"font {path} cannot be used: {e.Message}; text will show as boxes");
            return null;
        }
    }

    /// <summary>
    /// Loads a font file and checks that it really carries the game's scripts: a glyph count worth the name and
    /// a Latin, a Hangul and a kana probe (logged as an error when missing; the font is still returned).
    /// Throws <see cref="InvalidDataException"/> for a file that is no usable font.
    /// </summary>
    public static UIFont Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font file {path} does not exist", path);
        var bytes = File.ReadAllBytes(path);
        var font = Parse(Path.GetFileNameWithoutExtension(path), bytes);
        font.CheckCoverage(path);
        return font;
    }

    /// <summary>The probes of <see cref="Load"/>: false (with an error logged) when the font lacks a script.</summary>
    public bool CheckCoverage(string what)
    {
        var ok = true;
        if (glyphCount < 1000)
        {
            Log.Error($"font {what} has only {glyphCount} glyphs: it is not the game's CJK subset");
            ok = false;
        }
        foreach (var (cp, script) in Probes)
        {
            // A window backend is asked as well, so a font its rasteriser cannot read is caught at load, not at draw;
            // fonts are shared by the process, so a load outside any host checks the tables only.
            if (HasGlyph(cp) && (EngineContext.CurrentOrNull?.rendering.device?.CanRasterise(this, cp) ?? true)) continue;
            Log.Error($"font {what} lacks {script} (U+{cp:X4} '{char.ConvertFromUtf32(cp)}'): those texts will show as boxes");
            ok = false;
        }
        return ok;
    }

    static readonly (int, string)[] Probes = { ('A', "Latin"), (0xAC00, "Hangul"), (0x3042, "kana") };

    public void Dispose()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
    }

    // --- OpenType tables ---

    internal static UIFont Parse(string name, byte[] b)
    {
        if (b.Length < 12) throw new InvalidDataException($"{name}: too short to be a font");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(b);
        if (tag == 0x74746366) throw new InvalidDataException($"{name}: a font collection (.ttc); raylib cannot read it, ship a single .otf/.ttf");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565)
            throw new InvalidDataException($"{name}: not a TrueType or OpenType font");
        int numTables = U16(b, 4);
        var tables = new Dictionary<string, (int offset, int length)>();
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + i * 16;
            if (rec + 16 > b.Length) throw new InvalidDataException($"{name}: table directory cut short");
            var t = System.Text.Encoding.ASCII.GetString(b, rec, 4);
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(rec + 8));
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(rec + 12));
            if (off < 0 || len < 0 || (long)off + len > b.Length) throw new InvalidDataException($"{name}: table {t} lies outside the file");
            tables[t] = (off, len);
        }
        (int offset, int length) Table(string t) =>
            tables.TryGetValue(t, out var v) ? v : throw new InvalidDataException($"{name}: the '{t}' table is missing");

        var head = Table("head").offset;
        var upem = U16(b, head + 18);
        if (upem == 0) throw new InvalidDataException($"{name}: units per em is 0");
        var hhea = Table("hhea").offset;
        int asc = S16(b, hhea + 4), desc = S16(b, hhea + 6), gap = S16(b, hhea + 8);
        int numHMetrics = U16(b, hhea + 34);
        if (asc - desc <= 0) throw new InvalidDataException($"{name}: ascender and descender leave no height");
        var glyphs = U16(b, Table("maxp").offset + 4);

        int typoAsc = (int)(asc * 0.8f), typoDesc = (int)(desc * 0.8f);
        if (tables.TryGetValue("OS/2", out var os2) && os2.length >= 72)
        {
            typoAsc = S16(b, os2.offset + 68);
            typoDesc = S16(b, os2.offset + 70);
            if (typoAsc - typoDesc <= 0) { typoAsc = (int)(asc * 0.8f); typoDesc = (int)(desc * 0.8f); }
        }

        var hmtx = Table("hmtx");
        if (numHMetrics == 0 || hmtx.length < numHMetrics * 4) throw new InvalidDataException($"{name}: the 'hmtx' table is cut short");
        var advances = new ushort[numHMetrics];
        for (var i = 0; i < numHMetrics; i++) advances[i] = (ushort)U16(b, hmtx.offset + i * 4);

        var cmap = ReadCmap(name, b, Table("cmap").offset);
        return new UIFont(name, b, cmap, advances, upem, asc, desc, gap, typoAsc, typoDesc, glyphs);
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
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (var s = 0; s < segX2 / 2; s++)
            {
                int end = U16(b, ends + s * 2), start = U16(b, starts + s * 2);
                var delta = S16(b, deltas + s * 2);
                var rangeAt = ranges + s * 2;
                int rangeOffset = U16(b, rangeAt);
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int gid;
                    if (rangeOffset == 0) gid = (c + delta) & 0xFFFF;
                    else
                    {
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

    static int S16(byte[] b, int at) => (short)U16(b, at);

    public override string ToString() => $"UIFont '{name}' ({glyphCount} glyphs, {codepointCount} characters)";
}
