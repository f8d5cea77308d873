#!/usr/bin/env python3
"""Check the bundled fonts in assets/Resources/Fonts.

Each file must be a single-face TrueType font with glyf outlines (the only kind
stb_truetype inside raylib rasterises: no CFF, no WOFF, no collections) and
must cover the sample text of every language it is mapped to in FONTS.md.

Usage: tools/fonts/check_coverage.py [FONT ...]
  With no arguments every .ttf/.otf of the fonts folder is checked.
Needs fontTools (Debian: python3-fonttools; run with /usr/bin/python3).
Exits 1 when a font is not glyf-based or misses a sample of a mapped language.
"""
import sys
from pathlib import Path

from fontTools.ttLib import TTFont

SAMPLES = {
    "latin": "Hello Mars! æøå ÆØÅ äö",
    "russian": "Привет, Марс!",
    "chinese": "你好火星探测器",
    "japanese": "こんにちは、火星のローバー",
    "korean": "안녕하세요 화성 탐사선",
    "symbols": "“”‘’…–—°·×©®™€",
}

# Languages each file is mapped to (see FONTS.md). Danish and Norwegian need
# Øø, which Orbitron lacks, so Orbitron is only checked against a Swedish text.
LATIN = {"latin", "russian", "symbols"}
EXPECTED = {
    "Comfortaa-Regular.ttf": LATIN, "Comfortaa-Medium.ttf": LATIN, "Comfortaa-Bold.ttf": LATIN,
    "Nunito-Regular.ttf": LATIN, "Nunito-SemiBold.ttf": LATIN, "Nunito-Bold.ttf": LATIN,
    "Nunito-ExtraBold.ttf": LATIN, "Nunito-ExtraBoldItalic.ttf": LATIN,
    "Nunito-Black.ttf": LATIN, "Nunito-BlackItalic.ttf": LATIN,
    "Jura-Bold.ttf": LATIN, "RussoOne-Regular.ttf": LATIN,
    "NotoSans-Regular.ttf": LATIN, "NotoSans-Bold.ttf": LATIN,
    "Orbitron-Regular.ttf": {"swedish"}, "Orbitron-Bold.ttf": {"swedish"},
    "WenQuanYiMicroHei.ttf": LATIN | {"chinese", "japanese", "korean"},
    "MPLUSRounded1c-Regular.ttf": {"japanese"}, "MPLUSRounded1c-Bold.ttf": {"japanese"},
    "NanumSquareRound-Regular.ttf": {"korean"}, "NanumSquareRound-Bold.ttf": {"korean"},
}
SAMPLES["swedish"] = "HELLO MARS! åäö ÅÄÖ 2025"

# Whole blocks, to tell "covers the sample" from "covers the script".
RANGES = {
    "Latin-1": (0x00A0, 0x00FF),
    "Latin Ext-A": (0x0100, 0x017F),
    "Cyrillic": (0x0400, 0x045F),
    "Hiragana": (0x3041, 0x3096),
    "Katakana": (0x30A1, 0x30FA),
    "CJK Unified": (0x4E00, 0x9FFF),
    "Hangul syllables": (0xAC00, 0xD7A3),
}

FONTS_DIR = Path(__file__).resolve().parents[2] / "assets" / "Resources" / "Fonts"


def check(path):
    """Prints the font's facts; returns the list of problems found."""
    problems = []
    if path.read_bytes()[:4] in (b"ttcf", b"wOFF", b"wOF2"):
        return [f"{path.name}: a collection or web font, not a plain TrueType file"]
    font = TTFont(path, lazy=True)
    cmap = font.getBestCmap() or {}
    outline = "glyf" if "glyf" in font else ("CFF" if ("CFF " in font or "CFF2" in font) else "none")
    name = font["name"]
    weight = font["OS/2"].usWeightClass if "OS/2" in font else "?"
    print(f"{path.name}: {name.getBestFamilyName()} {name.getBestSubFamilyName()} (weight {weight}), "
          f"outlines={outline}, glyphs={font['maxp'].numGlyphs}, codepoints={len(cmap)}")
    if outline != "glyf":
        problems.append(f"{path.name}: {outline} outlines; stb_truetype needs glyf")
    for block, (lo, hi) in RANGES.items():
        have = sum(1 for c in range(lo, hi + 1) if c in cmap)
        if have:
            print(f"    {block:17s} {have}/{hi - lo + 1}")
    expected = EXPECTED.get(path.name, set())
    for lang, text in SAMPLES.items():
        missing = "".join(sorted({ch for ch in text if not ch.isspace() and ord(ch) not in cmap}))
        mark = "*" if lang in expected else " "
        print(f"   {mark}sample {lang:9s} {'ok' if not missing else 'missing ' + missing}")
        if missing and lang in expected:
            problems.append(f"{path.name}: mapped to {lang} but misses {missing}")
    return problems


def main(argv):
    paths = [Path(p) for p in argv] or sorted(
        p for p in FONTS_DIR.iterdir() if p.suffix.lower() in (".ttf", ".otf"))
    problems = []
    for p in paths:
        problems += check(p)
    for p in problems:
        print("ERROR:", p)
    print(f"{len(paths)} fonts checked, {len(problems)} problems")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
