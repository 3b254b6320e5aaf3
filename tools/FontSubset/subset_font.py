#!/usr/bin/python3
"""Builds the game's UI font: one TrueType face covering Latin and common Simplified Chinese.

Takes Noto Sans CJK SC Bold out of the Debian collection, keeps only the characters the game can
need (ASCII, Latin-1, general and CJK punctuation, full-width forms, GB2312 level-1 hanzi and every
Han character found in the given text files), converts the cubic CFF outlines to quadratic TrueType
outlines (so the file is a plain .ttf that any TrueType rasteriser reads) and writes it together with
a UTF-8 list of the characters it holds, for renderers that load glyphs by code point.

Needs Debian packages: fonts-noto-cjk python3-fonttools   (run with the system python3)
"""
import argparse
import os
import sys

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, TTFont, newTable

SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
FACE = "Noto Sans CJK SC Bold"


def gb2312_range(first_row, last_row):
    """Characters of GB2312 rows (0xA1..0xF7) decoded through Python's codec; unassigned cells are skipped."""
    chars = []
    for hi in range(first_row, last_row + 1):
        for lo in range(0xA1, 0xFF):
            try:
                chars.append(bytes([hi, lo]).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    return chars


def wanted_codepoints(extra_files):
    cps = set(range(0x20, 0x7F))                      # ASCII
    cps |= set(range(0xA0, 0x100))                    # Latin-1 supplement
    cps |= set(range(0x2010, 0x2028))                 # dashes, quotes, bullet, ellipsis
    cps |= {0x2030, 0x2032, 0x2033, 0x2039, 0x203A, 0x203B, 0x20AC, 0x2122,
            0x2212, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x25CB, 0x25CF, 0x25B2, 0x25BC, 0x2713, 0x2715}
    cps |= set(range(0x3000, 0x3040))                 # CJK symbols and punctuation
    cps |= set(range(0xFF01, 0xFF66))                 # full-width ASCII and half-width punctuation
    cps |= set(range(0xFFE0, 0xFFE7))                 # full-width signs
    cps |= {ord(c) for c in gb2312_range(0xA1, 0xA3)}  # GB2312 symbol rows
    cps |= {ord(c) for c in gb2312_range(0xB0, 0xD7)}  # GB2312 level 1: the 3755 most common hanzi
    for path in extra_files:
        with open(path, encoding="utf-8", errors="replace") as f:
            cps |= {ord(c) for c in f.read() if 0x3400 <= ord(c) <= 0x9FFF or 0xF900 <= ord(c) <= 0xFAFF}
    return cps


def extract_face(path, face):
    for font in TTCollection(path).fonts:
        if font["name"].getDebugName(4) == face:
            return font
    sys.exit(f"face {face!r} not found in {path}")


def cff_to_glyf(font, max_err=1.0):
    """Replaces CFF outlines by quadratic TrueType outlines (within max_err font units)."""
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyphs = {}
    for name in order:
        tt_pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(tt_pen, max_err, reverse_direction=True))
        glyphs[name] = tt_pen.glyph()
    font["loca"] = newTable("loca")
    font["glyf"] = glyf = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = glyphs
    for tag in ("CFF ", "VORG"):
        if tag in font:
            del font[tag]
    glyf.compile(font)
    maxp = newTable("maxp")
    maxp.tableVersion = 0x00010000
    maxp.maxZones = 1
    for field in ("maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                  "maxStackElements", "maxSizeOfInstructions", "maxComponentElements"):
        setattr(maxp, field, 0)
    font["maxp"] = maxp
    post = font["post"]
    post.formatType = 2.0
    post.extraNames = []
    post.mapping = {}
    post.glyphOrder = order
    font["head"].glyphDataFormat = 0
    font.sfntVersion = "\x00\x01\x00\x00"


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--source", default=SOURCE)
    ap.add_argument("--face", default=FACE)
    ap.add_argument("--out", required=True, help="output .ttf path")
    ap.add_argument("--chars-from", nargs="*", default=[],
                    help="text files whose Han characters are added (e.g. the Chinese string table)")
    args = ap.parse_args()

    font = extract_face(args.source, args.face)
    cmap = font.getBestCmap()
    wanted = wanted_codepoints(args.chars_from)
    present = sorted(cp for cp in wanted if cp in cmap)
    missing = sorted(cp for cp in wanted if cp not in cmap)

    options = subset.Options()
    options.layout_features = ["kern", "liga", "vert", "vrt2", "locl", "palt", "halt"]
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.hinting = False
    options.desubroutinize = True
    options.drop_tables += ["VORG", "vhea", "vmtx", "BASE", "DSIG"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=present)
    subsetter.subset(font)

    cff_to_glyf(font)
    font.recalcTimestamp = False  # keep the source's dates so a rebuild gives the same bytes
    font.save(args.out)

    chars_path = os.path.splitext(args.out)[0] + ".chars.txt"
    with open(chars_path, "w", encoding="utf-8") as f:
        f.write("".join(chr(cp) for cp in present if cp >= 0x20) + "\n")

    han = sum(1 for cp in present if 0x3400 <= cp <= 0x9FFF)
    print(f"{args.out}: {len(present)} characters ({han} hanzi), {os.path.getsize(args.out) // 1024} KiB; "
          f"{len(missing)} wanted characters not in the source: {''.join(chr(c) for c in missing[:40])}")


if __name__ == "__main__":
    main()
