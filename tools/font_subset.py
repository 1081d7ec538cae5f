"""Builds the game's UI font subset from Debian's Noto Sans CJK collection.

The subset keeps every character the game's texts use (language pack, UI strings, non-ASCII text in the
sources), printable ASCII, Latin-1, kana, CJK punctuation and full-width forms, the 2350 Hangul syllables of
KS X 1001 and the 6355 kanji of JIS X 0208, so that typed Korean and Japanese names show. It is renamed "Gobble Sans": a modified OFL font must not keep
the original's names.
"""
import json
import pathlib
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

ROOT = pathlib.Path(__file__).resolve().parent.parent
SOURCES = {
    "Regular": "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
    "Bold": "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
}
# Japanese forms for kanji; Hangul and kana are the same in every regional face.
FACE = "Noto Sans CJK JP"
FAMILY = "Gobble Sans"
OUT = ROOT / "content" / "fonts"
LANGUAGE_PACK = ROOT / "content" / "Assets" / "StreamingAssets" / "language_pack.json"
UI_TEXT = ROOT / "tools" / "font-text.txt"
MAX_BYTES = 3 * 1024 * 1024


def strings_of(node):
    if isinstance(node, str):
        yield node
    elif isinstance(node, dict):
        for k, v in node.items():
            yield k
            yield from strings_of(v)
    elif isinstance(node, list):
        for v in node:
            yield from strings_of(v)


def used_text():
    parts = []
    if LANGUAGE_PACK.exists():
        parts.extend(strings_of(json.loads(LANGUAGE_PACK.read_text(encoding="utf-8-sig"))))
        print(f"texts: {LANGUAGE_PACK.relative_to(ROOT)}")
    else:
        print(f"texts: no {LANGUAGE_PACK.relative_to(ROOT)} yet")
    if UI_TEXT.exists():
        parts.append(UI_TEXT.read_text(encoding="utf-8"))
    for src in sorted((ROOT / "src").rglob("*.cs")):
        text = src.read_text(encoding="utf-8", errors="replace")
        parts.append("".join(c for c in text if ord(c) > 0x7F))
    return "".join(parts)


def ks_x_1001_hangul():
    out = []
    for lead in range(0xB0, 0xC9):
        for trail in range(0xA1, 0xFF):
            try:
                out.append(bytes([lead, trail]).decode("euc_kr"))
            except UnicodeDecodeError:
                pass
    return out


def jis_x_0208_kanji():
    out = []
    for lead in range(0xB0, 0xF5):
        for trail in range(0xA1, 0xFF):
            try:
                out.append(bytes([lead, trail]).decode("euc_jp"))
            except UnicodeDecodeError:
                pass
    return out


def codepoints():
    cps = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100))
    cps |= set(range(0x3000, 0x3040))          # CJK punctuation
    cps |= set(range(0x3040, 0x3100))          # hiragana, katakana
    cps |= set(range(0x31F0, 0x3200))          # katakana extensions
    cps |= set(range(0xFF01, 0xFF9F))          # full-width and half-width forms
    cps |= set(range(0x3130, 0x3190))          # Hangul compatibility jamo (typed while composing)
    cps |= {ord(c) for c in ks_x_1001_hangul()}
    cps |= {ord(c) for c in jis_x_0208_kanji()}   # levels 1 and 2: typed Japanese names
    cps |= {0x2026, 0x2014, 0x2013, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x00D7, 0x2605, 0x2606,
            0x2661, 0x2665, 0x266A, 0x2190, 0x2191, 0x2192, 0x2193, 0x25CB, 0x25CF, 0x25B2, 0x25BC, 0x20A9}
    cps |= {ord(c) for c in used_text() if ord(c) >= 0x20}
    return cps


def pick_face(collection_path):
    for font in TTCollection(collection_path).fonts:
        if font["name"].getDebugName(1) == FACE:
            return font
    sys.exit(f"{collection_path} holds no '{FACE}' face")


def rename(font, weight):
    name = font["name"]
    full = f"{FAMILY} {weight}"
    ps = f"GobbleSans-{weight}"
    for rec in list(name.names):
        if rec.nameID in (1, 16):
            rec.string = FAMILY
        elif rec.nameID in (2, 17):
            rec.string = weight
        elif rec.nameID == 4:
            rec.string = full
        elif rec.nameID == 6:
            rec.string = ps
        elif rec.nameID == 3:
            rec.string = f"{ps};subset for Gobble"
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = [ps]
        top = cff.topDictIndex[0]
        top.FullName = full
        top.FamilyName = FAMILY


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    cps = codepoints()
    copyright_lines = []
    for weight, path in SOURCES.items():
        if not pathlib.Path(path).exists():
            sys.exit(f"{path} is missing: apt-get install -y fonts-noto-cjk")
        font = pick_face(path)
        available = set(font.getBestCmap())
        missing = sorted(c for c in cps if c not in available and c >= 0x20)
        opts = subset.Options()
        opts.hinting = False
        opts.layout_features = []
        opts.name_IDs = ["*"]
        opts.name_languages = ["*"]
        opts.notdef_outline = True
        opts.drop_tables += ["GSUB", "GPOS", "GDEF", "BASE", "VORG", "vhea", "vmtx", "DSIG"]
        sub = subset.Subsetter(opts)
        sub.populate(unicodes=sorted(cps & available))
        sub.subset(font)
        rename(font, weight)
        target = OUT / f"GobbleSans-{weight}.otf"
        font.save(target)
        size = target.stat().st_size
        print(f"{target.relative_to(ROOT)}: {len(font.getBestCmap())} characters, {font['maxp'].numGlyphs} glyphs, {size / 1024:.0f} KiB"
              + (f", {len(missing)} wanted characters not in the face" if missing else ""))
        if size > MAX_BYTES:
            sys.exit(f"{target.name} is {size} bytes, over the {MAX_BYTES} budget")
        c = font["name"].getDebugName(0)
        if c and c not in copyright_lines:
            copyright_lines.append(c)

    license_text = extract_ofl()
    (OUT / "OFL.txt").write_text(
        "GobbleSans-Regular.otf and GobbleSans-Bold.otf are subsets of Noto Sans CJK JP\n"
        "(Regular and Bold), renamed \"Gobble Sans\" as the licence asks of modified versions.\n\n"
        + "\n".join(copyright_lines) + "\n\n" + license_text, encoding="utf-8")


def extract_ofl():
    """The SIL Open Font License 1.1 text from Debian's copyright file of the package."""
    lines = pathlib.Path("/usr/share/doc/fonts-noto-cjk/copyright").read_text(encoding="utf-8").splitlines()
    out, inside = [], False
    for i, line in enumerate(lines):
        if line.startswith("License: SIL-1.1") and not inside and i + 1 < len(lines) and lines[i + 1].startswith(" "):
            inside = True
            continue
        if inside:
            if line and not line.startswith(" "):
                break
            body = line[1:] if line.startswith(" ") else line
            out.append("" if body == "." else body)
    if not out:
        sys.exit("the OFL text was not found in /usr/share/doc/fonts-noto-cjk/copyright")
    return "\n".join(out).strip() + "\n"


if __name__ == "__main__":
    main()
