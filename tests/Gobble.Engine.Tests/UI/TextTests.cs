/*
 * Tests font loading and label layout. The font tests load files with UIFont.Load and use Errors
 * to gather what gets logged meanwhile, since a font with gaps is reported but still loaded, while
 * an unusable file throws. The label test reads the laid-out glyphs, whose positions are measured
 * from the centre of the label's box.
 */
using System.Numerics;
using System.Text.Json;
using Gobble.Engine.Platform;
using Gobble.Engine.UI;
using Xunit;

namespace Gobble.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Walks up from the test binaries to the folder that holds Gobble.slnx, so the depth of the
    /// build output does not matter. Outside the repository it throws.
    /// </summary>
    static string RepoFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Gobble.slnx"))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException("repository root not found above the test binaries");
    }

    /// <summary>
    /// Runs the action under a host of its own and returns the error lines logged meanwhile. They
    /// are copied to a list before the host is disposed.
    /// </summary>
    static List<string> Errors(Action a)
    {
        var host = new Engine.Loop.HeadlessHost();     // the log's listeners belong to an engine context
        a();
        var errors = host.ErrorLines().ToList();
        host.ExpectError("");
        host.Dispose();
        return errors;
    }

    [Theory]
    [InlineData(UIFont.RegularFileName)]
    [InlineData(UIFont.BoldFileName)]
    public void The_shipped_faces_hold_every_character_of_the_game_texts(string file)
    {
        UIFont? font = null;
        var errors = Errors(() => font = UIFont.Load(Path.Combine(AppPaths.ContentDirectory, "fonts", file)));
        Assert.Empty(errors);
        using var f = font!;
        Assert.True(f.glyphCount > 9000, $"{f}");
        Assert.True(File.Exists(Path.Combine(AppPaths.ContentDirectory, "fonts", "OFL.txt")));

        var texts = File.ReadAllText(RepoFile("tools/font-text.txt"));
        var pack = Path.Combine(AppPaths.ContentDirectory, "Assets", "StreamingAssets", "language_pack.json");
        // The language pack is optional: without it, only the characters in font-text.txt are
        // checked.
        if (File.Exists(pack)) texts += string.Concat(Strings(JsonDocument.Parse(File.ReadAllText(pack)).RootElement));
        // Runes join surrogate pairs into one code point, so a character beyond the 16-bit range
        // is looked up whole. Control characters such as line breaks need no glyph.
        var missing = texts.EnumerateRunes().Where(r => r.Value >= 0x20 && !f.HasGlyph(r.Value)).Select(r => r.ToString()).Distinct().ToList();
        Assert.True(missing.Count == 0, $"rebuild the font (tools/build-font-subset.sh): it lacks {string.Join(" ", missing)}");
        // A few typed-name characters beyond the game's own texts.
        foreach (var c in "닭값읽ゑヴ鬱齋Ææß") Assert.True(f.HasGlyph(c), $"lacks {c}");
    }

    /// <summary>
    /// Walks the JSON depth first and yields property names as well as string values; numbers,
    /// booleans and null give nothing. For example {"a": ["b", 1]} yields a, then b.
    /// </summary>
    static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: yield return e.GetString()!; break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) { yield return p.Name; foreach (var s in Strings(p.Value)) yield return s; }
                break;
            case JsonValueKind.Array:
                foreach (var v in e.EnumerateArray()) foreach (var s in Strings(v)) yield return s;
                break;
        }
    }

    [Fact]
    public void A_font_without_the_scripts_is_reported_and_a_collection_or_garbage_is_refused()
    {
        UIFont? latin = null;
        var errors = Errors(() => latin = UIFont.Load(RepoFile("tests/Gobble.Engine.Tests/UI/Fixtures/latin-only.otf")));
        using (latin)
        {
            Assert.NotNull(latin);
            Assert.Contains(errors, e => e.Contains("glyphs"));
            Assert.Contains(errors, e => e.Contains("Hangul"));
            Assert.Contains(errors, e => e.Contains("kana"));
            // Only the scripts that are lacking may be named, so Latin must not appear.
            Assert.DoesNotContain(errors, e => e.Contains("Latin"));
        }

        var dir = Directory.CreateTempSubdirectory("gobble-font");
        try
        {
            var ttc = Path.Combine(dir.FullName, "x.ttc");
            File.WriteAllBytes(ttc, "ttcf\0\u0002\0\0\0\0\0\0"u8.ToArray());
            Assert.Contains("collection", Assert.Throws<InvalidDataException>(() => UIFont.Load(ttc)).Message);
            var junk = Path.Combine(dir.FullName, "x.otf");
            File.WriteAllBytes(junk, new byte[] { 0, 1, 0, 0, 0, 9, 1, 2, 3, 4, 5, 6, 7, 8 });
            // Junk raises the same exception type as a collection, but only the collection's
            // message is checked. A missing file keeps its own exception type.
            Assert.Throws<InvalidDataException>(() => UIFont.Load(junk));
            Assert.Throws<FileNotFoundException>(() => UIFont.Load(Path.Combine(dir.FullName, "none.otf")));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Labels_wrap_align_style_and_box_what_the_font_lacks()
    {
        using var ui = new UIFixture(720, 1280);
        var label = ui.Add<Label>("L", size: new Vector2(300, 400));
        label.fontSize = 40;
        label.alignment = TextAnchor.UpperLeft;

        // Rich text: tags vanish, colour and bold apply to their span, unknown tags stay as written.
        label.text = "a <color=#FF0000>b<b>c</b></color> <i>d</i> <color=nope>e";
        Assert.Equal("a bc <i>d</i> <color=nope>e", label.visibleText);
        var g = label.glyphs;
        var b = g.Single(x => x.codepoint == 'b');
        // First is needed because the unknown <color=nope> tag stays visible and holds another c.
        // The styled one comes earlier; it is bold and tagged because the bold tag sits inside the
        // colour span.
        var c = g.First(x => x.codepoint == 'c');
        Assert.True(b.tagged && b.color == new Color(1, 0, 0) && !b.bold);
        Assert.True(c.tagged && c.bold);
        Assert.False(g.Single(x => x.codepoint == 'a').tagged);

        // Lines break at spaces; every line starts at the left edge and lies below the previous one.
        label.text = "alpha beta gamma delta epsilon";
        // A glyph starts a line when its baseline differs from that of the glyph before it.
        var starts = label.glyphs.Where((x, i) => i == 0 || label.glyphs[i - 1].baseline != x.baseline).ToList();
        Assert.True(starts.Count >= 3, "expected the text to wrap into several lines");
        // The box is 300 wide and measured from its centre, so lines run from -150 to 150. The
        // 0.01 below allows for rounding.
        Assert.All(starts, s => Assert.Equal(-150f, s.x, 3));
        Assert.All(label.glyphs, x => Assert.True(x.x + x.advance <= 150.01f));
        // The first letters show where the breaks fell: "alpha beta", "gamma delta", "epsilon".
        Assert.Equal("age", string.Concat(starts.Select(st => (char)st.codepoint)));

        // CJK breaks between characters, without a space.
        label.text = "あいうえおかきくけこさしすせそ";
        // Fifteen full-width kana at size 40 need about 600 units, twice the width of the box.
        Assert.True(label.glyphs.Select(x => x.baseline).Distinct().Count() >= 2);

        // Centred text is centred; an emoji and a lone surrogate are boxes that take room.
        label.alignment = TextAnchor.MiddleCenter;
        // Four UTF-16 units give three glyphs: the emoji's surrogate pair counts as one, and the
        // lone surrogate gets a box instead of an exception.
        label.text = "X😀\uD800";
        var gs = label.glyphs;
        Assert.Equal(3, gs.Count);
        Assert.False(gs[0].missing);
        Assert.True(gs[1].missing && gs[1].advance > 0 && gs[2].missing);
        var width = gs[^1].x + gs[^1].advance - gs[0].x;
        // The middle of the line, its left edge plus half its width, has to lie at the box's
        // centre, 0.
        Assert.Equal(0f, gs[0].x + width / 2, 2);

        // Best fit shrinks a long name into its box.
        label.wrap = false;
        label.text = "An extremely long player name";
        label.bestFitMinSize = 10;
        Assert.True(label.layoutFontSize < 40 && label.layoutFontSize >= 10);
        Assert.True(label.glyphs[^1].x + label.glyphs[^1].advance <= 150.01f);
    }
}
