#!/usr/bin/python3
"""Cuts the game's CJK font out of Noto Sans CJK SC Bold.

The bold weight reads best at the sizes the screens use and has the rounder,
friendlier look a children's game wants. Only the glyphs the game can show are
kept, so the shipped font stays small:
  - every character of tools/fonts/texts.txt (lines starting with '#' skipped),
  - every CJK character inside the JSON files under content/ and the C# files under src/
    (texts the code shows, such as the window title),
  - printable ASCII (digits, Latin letters, punctuation) and a few symbols.

Needs Debian's python3-fonttools and fonts-noto-cjk.
Usage: tools/fonts/make_font_subset.py [repo-root]
"""
import pathlib
import sys

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, newTable

SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
FACE = "Noto Sans CJK SC Bold"


def is_cjk(ch):
    o = ord(ch)
    return (0x2E80 <= o <= 0x9FFF) or (0x3000 <= o <= 0x303F) or (0xFF00 <= o <= 0xFFEF) \
        or (0x2010 <= o <= 0x2027)


def wanted_text(root):
    chars = set(chr(c) for c in range(0x20, 0x7F))
    chars.update("\u00a0\u00b7\u00d7\u00f7\u2022\u2190\u2191\u2192\u2193\u2605\u2606")
    for line in (root / "tools/fonts/texts.txt").read_text(encoding="utf-8").splitlines():
        if not line.startswith("#"):
            chars.update(line.strip())
    sources = sorted((root / "content").rglob("*.json")) + sorted((root / "src").rglob("*.cs"))
    for path in sources:
        if ".cache" in path.parts or "obj" in path.parts or "bin" in path.parts:
            continue
        chars.update(c for c in path.read_text(encoding="utf-8") if is_cjk(c))
    return "".join(sorted(chars))


def to_truetype(font):
    """Turns the cubic CFF outlines into quadratic glyf outlines.

    Every rasterizer the game might meet (FreeType, Skia, stb_truetype) reads
    glyf fonts; not all of them read CFF.
    """
    glyph_order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyf = newTable("glyf")
    glyf.glyphOrder = glyph_order
    glyf.glyphs = {}
    for name in glyph_order:
        pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(pen, max_err=1.0, reverse_direction=True))
        glyf.glyphs[name] = pen.glyph()
    font["loca"] = newTable("loca")
    font["glyf"] = glyf
    for tag in ("CFF ", "VORG"):
        if tag in font:
            del font[tag]
    maxp = font["maxp"]
    maxp.tableVersion = 0x00010000
    for field in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs",
                  "maxInstructionDefs", "maxStackElements", "maxSizeOfInstructions",
                  "maxComponentElements", "maxPoints", "maxContours",
                  "maxCompositePoints", "maxCompositeContours", "maxComponentDepth"):
        setattr(maxp, field, 0)
    maxp.maxZones = 1
    font["head"].glyphDataFormat = 0
    post = font["post"]
    post.formatType = 2.0
    post.extraNames = []
    post.mapping = {}
    post.glyphOrder = glyph_order
    font.sfntVersion = "\x00\x01\x00\x00"


def main():
    root = pathlib.Path(sys.argv[1] if len(sys.argv) > 1 else pathlib.Path(__file__).resolve().parents[2])
    collection = TTCollection(SOURCE)
    font = next(f for f in collection.fonts if f["name"].getDebugName(4) == FACE)
    text = wanted_text(root)

    options = subset.Options()
    options.layout_features = ["*"]
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.recalc_bounds = True
    sub = subset.Subsetter(options)
    sub.populate(text=text)
    sub.subset(font)

    to_truetype(font)
    out = root / "content/fonts/crayons-cjk.ttf"
    out.parent.mkdir(parents=True, exist_ok=True)
    font.save(str(out))
    cmap = font.getBestCmap()
    missing = [c for c in text if ord(c) not in cmap and not c.isspace()]
    print(f"{out}: {len(cmap)} characters, {out.stat().st_size} bytes")
    if missing:
        print("not in the source face:", "".join(missing))
        sys.exit(1)


if __name__ == "__main__":
    main()
