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

    /// <summary>A font from the bytes of its file; throws <see cref="InvalidDataException"/> for a file that is no usable font.</summary>
    internal static UIFont Parse(string name, byte[] b)
    {
        var f = OpenTypeReader.Read(name, b);
        return new UIFont(name, b, f.cmap, f.advances, f.unitsPerEm, f.ascender, f.descender, f.lineGap, f.typoAscender, f.typoDescender, f.glyphCount);
    }

    public override string ToString() => $"UIFont '{name}' ({glyphCount} glyphs, {codepointCount} characters)";
}
