#!/usr/bin/python3
"""Cut the game's UI font out of Debian's Noto Sans CJK collection.

raylib cannot read .ttc collections, and the whole SC face is far bigger than
the game needs, so we take the "Noto Sans CJK SC" Regular face out of the
collection and keep only ASCII, the GB2312 repertoire (hanzi and symbols) and
the full-width punctuation our texts use.

Needs Debian's fonts-noto-cjk and python3-fonttools:
    apt-get install -y fonts-noto-cjk python3-fonttools
    /usr/bin/python3 tools/fonts/make_font_subset.py

Writes content/fonts/NotoSansCJKsc-Regular-subset.otf and content/fonts/OFL.txt.
Running it twice gives the same bytes.
"""

import argparse
import pathlib
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

REPO = pathlib.Path(__file__).resolve().parents[2]
DEFAULT_TTC = pathlib.Path("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc")
DEFAULT_COPYRIGHT = pathlib.Path("/usr/share/doc/fonts-noto-cjk/copyright")
DEFAULT_OUT_DIR = REPO / "content" / "fonts"
FACE_NAME = "Noto Sans CJK SC"
FONT_FILE = "NotoSansCJKsc-Regular-subset.otf"

# Punctuation the game's own texts use; all of it is in GB2312 already, but
# listing it keeps it safe if the set below is ever trimmed.
GAME_PUNCTUATION = "：，！（）？、。"


def gb2312_codepoints():
    """Every character that a valid two-byte GB2312 (EUC-CN) code decodes to."""
    points = set()
    for lead in range(0xA1, 0xF8):
        for trail in range(0xA1, 0xFF):
            try:
                text = bytes((lead, trail)).decode("gb2312")
            except UnicodeDecodeError:
                continue
            points.update(ord(ch) for ch in text)
    return points


def wanted_codepoints():
    points = set(range(0x20, 0x7F))
    points |= gb2312_codepoints()
    points |= {ord(ch) for ch in GAME_PUNCTUATION}
    return points


def find_face(collection, name):
    for font in collection.fonts:
        if font["name"].getDebugName(1) == name and font["name"].getDebugName(2) == "Regular":
            return font
    raise SystemExit(f"no face named {name!r} (Regular) in the collection")


def licence_text(copyright_file, font):
    """The SIL OFL text from Debian's copyright file, headed by the font's own notice."""
    lines = copyright_file.read_text(encoding="utf-8").splitlines()
    # "License: SIL-1.1" also appears as a field of the "Files: *" paragraph;
    # the text itself is in the stand-alone paragraph whose lines are indented.
    starts = [i + 1 for i, line in enumerate(lines[:-1])
              if line == "License: SIL-1.1" and lines[i + 1].startswith(" ")]
    if not starts:
        raise SystemExit(f"no 'License: SIL-1.1' paragraph in {copyright_file}")
    start = starts[0]
    body = []
    for line in lines[start:]:
        if not line.startswith(" "):
            break  # next paragraph of the copyright file
        line = line[1:]
        body.append("" if line == "." else line)
    notice = font["name"].getDebugName(0)
    header = [
        f"{FACE_NAME} (subset shipped with Cubefall as {FONT_FILE})",
        notice,
        "Copyright 2010-2012 Google Corporation (as stated by the Debian fonts-noto-cjk package).",
        font["name"].getDebugName(7) or "",
        "",
        "This Font Software is licensed under the SIL Open Font License, Version 1.1.",
        "",
    ]
    if not any("SIL OPEN FONT LICENSE" in line for line in body):
        raise SystemExit(f"the SIL-1.1 paragraph in {copyright_file} does not hold the licence text")
    return "\n".join(header + body).rstrip() + "\n"


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--ttc", type=pathlib.Path, default=DEFAULT_TTC)
    parser.add_argument("--copyright", type=pathlib.Path, default=DEFAULT_COPYRIGHT)
    parser.add_argument("--out-dir", type=pathlib.Path, default=DEFAULT_OUT_DIR)
    args = parser.parse_args()

    collection = TTCollection(str(args.ttc))
    font = find_face(collection, FACE_NAME)

    wanted = wanted_codepoints()
    cmap = font.getBestCmap()
    missing = sorted(cp for cp in wanted if cp not in cmap)
    for cp in missing:
        print(f"warning: U+{cp:04X} {chr(cp)!r} is not in the face", file=sys.stderr)

    options = subset.Options()
    options.name_IDs = ["*"]          # keep copyright and licence records
    options.name_languages = ["*"]
    options.notdef_outline = True
    # raylib draws one glyph per code point and never shapes text, so the
    # alternates reachable only through GSUB features would be dead weight.
    options.layout_features = []
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(wanted))
    subsetter.subset(font)

    # Same input, same bytes: do not stamp the save time into 'head'.
    font.recalcTimestamp = False

    args.out_dir.mkdir(parents=True, exist_ok=True)
    out_font = args.out_dir / FONT_FILE
    font.save(str(out_font))
    (args.out_dir / "OFL.txt").write_text(licence_text(args.copyright, font), encoding="utf-8")

    kept = len(wanted) - len(missing)
    print(f"{out_font}: {out_font.stat().st_size} bytes, {kept} code points "
          f"({len(missing)} wanted but absent), {len(font.getGlyphOrder())} glyphs")


if __name__ == "__main__":
    main()
