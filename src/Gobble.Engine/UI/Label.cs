using System.Numerics;
using System.Text;

namespace Gobble.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A character placed by the layout: its pen position on the baseline, in the label's own space.</summary>
internal struct LaidGlyph
{
    public int codepoint;
    public float x, baseline, advance;
    /// <summary>The colour of a colour tag; the label's own colour applies when <see cref="tagged"/> is false.</summary>
    public Color color;
    public bool tagged, bold, missing;
}

/// <summary>
/// Text in a rectangle. Sizes are canvas units (<see cref="fontSize"/> is the em). Lines wrap at spaces and
/// between CJK characters when <see cref="wrap"/> is on. With <see cref="richText"/>, the tags
/// &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a colour name) ... &lt;/color&gt; and &lt;b&gt; ... &lt;/b&gt; style
/// parts of the text; any other tag shows as written. Characters the font lacks show as boxes.
/// </summary>
public sealed class Label : Graphic
{
    string _text = "";
    float _fontSize = 32f;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    bool _bold, _richText = true, _wrap = true;
    float _lineSpacing = 1f;
    float _bestFitMinSize;
    UIFont? _font;

    // Layout cache, rebuilt when the text, its style or the rectangle's size changes.
    List<LaidGlyph> _glyphs = new();
    List<(int cp, Color? color, bool bold)> _chars = new();
    List<(int start, int end)> _lineBuffer = new();
    // Pen position before each character (and one past the last), for carets.
    List<Vector2> _pens = new();
    float _laidLineHeight;
    bool _dirty = true;
    Rect _laidRect;
    float _laidFontSize;
    UIFont? _laidFont, _laidBoldFont;
    Vector2 _preferred;

    public string text
    {
        get => _text;
        set { value ??= ""; if (value == _text) return; _text = value; _dirty = true; }
    }

    /// <summary>The em size in canvas units.</summary>
    public float fontSize { get => _fontSize; set { if (value == _fontSize) return; _fontSize = Math.Max(0f, value); _dirty = true; } }
    public TextAnchor alignment { get => _alignment; set { if (value == _alignment) return; _alignment = value; _dirty = true; } }
    public bool bold { get => _bold; set { if (value == _bold) return; _bold = value; _dirty = true; } }
    public bool richText { get => _richText; set { if (value == _richText) return; _richText = value; _dirty = true; } }
    public bool wrap { get => _wrap; set { if (value == _wrap) return; _wrap = value; _dirty = true; } }
    public float lineSpacing { get => _lineSpacing; set { if (value == _lineSpacing) return; _lineSpacing = value; _dirty = true; } }

    /// <summary>When above 0, the text shrinks (down to this size) until it fits the rectangle.</summary>
    public float bestFitMinSize { get => _bestFitMinSize; set { if (value == _bestFitMinSize) return; _bestFitMinSize = value; _dirty = true; } }

    /// <summary>The face; the game's regular face when not set (its bold face for bold text).</summary>
    public UIFont? font { get => _font; set { if (value == _font) return; _font = value; _dirty = true; } }

    /// <summary>An outline around every character (0 for none), in canvas units.</summary>
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = Color.black;

    /// <summary>A drop shadow offset in canvas units (zero for none).</summary>
    public Vector2 shadowOffset { get; set; }
    public Color shadowColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Width and height the text takes on one line per paragraph (no wrapping), at <see cref="fontSize"/>.</summary>
    public Vector2 preferredSize
    {
        get
        {
            EnsureLayout();
            return _preferred;
        }
    }

    /// <summary>The font size the layout settled on (smaller than <see cref="fontSize"/> after a best fit).</summary>
    public float layoutFontSize
    {
        get
        {
            EnsureLayout();
            return _laidFontSize;
        }
    }

    internal UIFont? regularFace => _font ?? UIFont.regular;
    internal UIFont? boldFace => _font != null ? _font : UIFont.bold ?? UIFont.regular;

    /// <summary>The laid-out characters (for the drawer and tests).</summary>
    internal List<LaidGlyph> glyphs
    {
        get
        {
            EnsureLayout();
            return _glyphs;
        }
    }

    /// <summary>The text as shown, without rich-text tags.</summary>
    public string visibleText
    {
        get
        {
            EnsureLayout();
            var sb = new StringBuilder(_chars.Count);
            foreach (var c in _chars) sb.Append(char.ConvertFromUtf32(c.cp));
            return sb.ToString();
        }
    }

    internal void EnsureLayout()
    {
        var rect = rectTransform.rect;
        var size = rect.size;
        var regular = regularFace;
        var boldF = boldFace;
        if (!_dirty && rect == _laidRect && regular == _laidFont && boldF == _laidBoldFont) return;
        _dirty = false;
        _laidRect = rect;
        _laidFont = regular;
        _laidBoldFont = boldF;
        Parse();
        _preferred = Measure(_fontSize, float.PositiveInfinity, false);
        var fs = _fontSize;
        if (_bestFitMinSize > 0f)
        {
            while (fs > _bestFitMinSize)
            {
                var m = Measure(fs, _wrap ? size.X : float.PositiveInfinity, false);
                if (m.X <= size.X + 0.01f && m.Y <= size.Y + 0.01f) break;
                fs = MathF.Max(_bestFitMinSize, fs - MathF.Max(1f, fs * 0.05f));
            }
        }
        _laidFontSize = fs;
        Measure(fs, _wrap ? size.X : float.PositiveInfinity, true);
    }

    void Parse()
    {
        _chars.Clear();
        var colors = new Stack<Color>();
        var boldDepth = 0;
        var s = _text;
        var i = 0;
        while (i < s.Length)
        {
            if (_richText && s[i] == '<' && TryTag(s, i, colors, ref boldDepth, out var end))
            {
                i = end;
                continue;
            }
            int cp;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                cp = char.ConvertToUtf32(s[i], s[i + 1]);
                i += 2;
            }
            else
            {
                cp = s[i];     // a lone surrogate stays a (missing) character
                i++;
            }
            _chars.Add((cp, colors.Count > 0 ? colors.Peek() : null, _bold || boldDepth > 0));
        }
    }

    static bool TryTag(string s, int at, Stack<Color> colors, ref int boldDepth, out int end)
    {
        end = at;
        var close = s.IndexOf('>', at);
        if (close < 0) return false;
        var tag = s.AsSpan(at + 1, close - at - 1);
        if (tag.SequenceEqual("b")) boldDepth++;
        else if (tag.SequenceEqual("/b")) { if (boldDepth == 0) return false; boldDepth--; }
        else if (tag.SequenceEqual("/color")) { if (colors.Count == 0) return false; colors.Pop(); }
        else if (tag.StartsWith("color="))
        {
            var v = tag[6..].Trim('"').ToString();
            if (!TryColor(v, out var c)) return false;
            colors.Push(c);
        }
        else return false;
        end = close + 1;
        return true;
    }

    static bool TryColor(string v, out Color c)
    {
        c = default;
        if (v.StartsWith('#'))
        {
            try { c = Color.FromHex(v); return true; }
            catch (FormatException) { return false; }
        }
        switch (v.ToLowerInvariant())
        {
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "red": c = new Color(1, 0, 0); return true;
            case "green": c = new Color(0, 0.5f, 0); return true;
            case "lime": c = new Color(0, 1, 0); return true;
            case "blue": c = new Color(0, 0, 1); return true;
            case "yellow": c = new Color(1, 0.92f, 0.016f); return true;
            case "orange": c = new Color(1, 0.65f, 0); return true;
            case "cyan": c = new Color(0, 1, 1); return true;
            case "magenta": c = new Color(1, 0, 1); return true;
            case "grey" or "gray": c = new Color(0.5f, 0.5f, 0.5f); return true;
            default: return false;
        }
    }

    static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF or >= 0x1100 and <= 0x11FF;

    // CJK punctuation that must not start a line.
    static bool NoBreakBefore(int cp) => cp is '、' or '。' or '，' or '．' or '！' or '？' or '」' or '』' or '）' or 'ー' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ッ' or 'ャ' or 'ュ' or 'ョ';

    float AdvanceOf(int cp, bool isBold, float fs, out bool missing)
    {
        var f = isBold ? _laidBoldFont : _laidFont;
        if (cp == '\t') { missing = false; return 4 * Advance(f, ' ') * fs; }
        missing = f == null || !f.HasGlyph(cp);
        if (missing && IsInvisible(cp)) { missing = false; return 0f; }
        var adv = missing && f == null ? 0.6f : Advance(f, cp);
        // Bold drawn from the regular face is thickened; give it room.
        if (isBold && f != null && f == _laidFont && UIFont.bold == null) adv += 0.04f;
        return adv * fs;
    }

    static float Advance(UIFont? f, int cp) => f == null ? 0.6f : f.Advance(cp);

    /// <summary>Zero-width characters that a font may omit without showing a box.</summary>
    static bool IsInvisible(int cp) => cp is 0x200B or 0x200C or 0x200D or 0x2060 or 0xFEFF or (>= 0xFE00 and <= 0xFE0F) or (< 32 and not '\t');

    /// <summary>Lays the text out at a size; returns the block's width and height. With <paramref name="emit"/>, fills the glyph list.</summary>
    Vector2 Measure(float fs, float maxWidth, bool emit)
    {
        if (emit) { _glyphs.Clear(); _pens.Clear(); }
        var font = _laidFont;
        var lineH = (font?.lineHeight ?? 1.2f) * fs * _lineSpacing;
        if (emit) _laidLineHeight = lineH;
        var emTop = font?.emTop ?? 0.8f;
        var emBottom = font?.emBottom ?? -0.2f;

        // First pass: line breaks as (start, end) index pairs into _chars.
        var lines = _lineBuffer;
        lines.Clear();
        var start = 0;
        var x = 0f;
        var lastBreak = -1;
        for (var i = 0; i < _chars.Count; i++)
        {
            var (cp, _, isBold) = _chars[i];
            if (cp == '\n')
            {
                lines.Add((start, i));
                start = i + 1;
                x = 0f;
                lastBreak = -1;
                continue;
            }
            var adv = AdvanceOf(cp, isBold, fs, out _);
            if (i > start && IsCjk(cp) && !NoBreakBefore(cp)) lastBreak = i;
            if (x + adv > maxWidth + 0.01f && i > start && cp != ' ')
            {
                var at = lastBreak > start ? lastBreak : i;
                lines.Add((start, at));
                start = at;
                while (start < _chars.Count && _chars[start].cp == ' ' && start < i) start++;
                x = 0f;
                for (var k = start; k < i; k++) x += AdvanceOf(_chars[k].cp, _chars[k].bold, fs, out _);
                lastBreak = -1;
            }
            x += adv;
            if (cp == ' ') lastBreak = i + 1;
        }
        lines.Add((start, _chars.Count));

        var blockH = lines.Count * lineH;
        var maxW = 0f;
        var rect = _laidRect;
        int col = (int)_alignment % 3, row = (int)_alignment / 3;
        var top = row switch { 0 => rect.yMax, 1 => rect.center.Y + blockH * 0.5f, _ => rect.yMin + blockH };
        // The em box sits in the middle of each line box.
        var baselineInBox = (lineH - (emTop - emBottom) * fs) * 0.5f + emTop * fs;
        for (var l = 0; l < lines.Count; l++)
        {
            var (s, e) = lines[l];
            var w = 0f;
            var trimmedEnd = e;
            while (trimmedEnd > s && _chars[trimmedEnd - 1].cp == ' ') trimmedEnd--;
            for (var k = s; k < trimmedEnd; k++) w += AdvanceOf(_chars[k].cp, _chars[k].bold, fs, out _);
            maxW = MathF.Max(maxW, w);
            if (!emit) continue;
            var penX = col switch { 0 => rect.xMin, 1 => rect.center.X - w * 0.5f, _ => rect.xMax - w };
            var baseline = top - l * lineH - baselineInBox;
            for (var k = s; k < e; k++)
            {
                var (cp, c, isBold) = _chars[k];
                var adv = AdvanceOf(cp, isBold, fs, out var missing);
                while (_pens.Count < k) _pens.Add(new Vector2(penX, baseline));   // a line break
                _pens.Add(new Vector2(penX, baseline));
                if (cp != ' ' && cp != '\t' && (adv > 0 || missing))
                    _glyphs.Add(new LaidGlyph { codepoint = cp, x = penX, baseline = baseline, advance = adv, color = c ?? Color.white, tagged = c.HasValue, bold = isBold, missing = missing });
                penX += adv;
            }
            if (l == lines.Count - 1)
                while (_pens.Count <= _chars.Count) _pens.Add(new Vector2(penX, baseline));
            else if (e < _chars.Count && _chars[e].cp == '\n' && _pens.Count == e) _pens.Add(new Vector2(penX, baseline));
        }
        return new Vector2(maxW, blockH);
    }

    /// <summary>Where a caret before character <paramref name="charIndex"/> (in shown characters) stands: the pen
    /// position on the baseline, in the label's own space.</summary>
    internal Vector2 CaretPosition(int charIndex)
    {
        EnsureLayout();
        if (_pens.Count == 0) return Vector2.Zero;
        return _pens[Math.Clamp(charIndex, 0, _pens.Count - 1)];
    }

    /// <summary>The shown character nearest to a point of the label's own space (for clicks into a text field).</summary>
    internal int NearestCharIndex(Vector2 local)
    {
        EnsureLayout();
        var best = 0;
        var bestD = float.MaxValue;
        for (var i = 0; i < _pens.Count; i++)
        {
            var p = _pens[i];
            var dy = MathF.Abs(local.Y - (p.Y + _laidFontSize * 0.3f)) / MathF.Max(_laidLineHeight, 1e-3f);
            var d = MathF.Floor(dy * 2f) * 1e6f + MathF.Abs(local.X - p.X);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    protected override void OnCloned(Scenes.Component source)
    {
        // The layout cache is per label.
        _pens = new List<Vector2>();
        _glyphs = new List<LaidGlyph>();
        _chars = new List<(int, Color?, bool)>();
        _lineBuffer = new List<(int, int)>();
        _dirty = true;
    }
}
