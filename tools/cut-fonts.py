#!/usr/bin/python3
"""Cuts the CJK interface fonts down to the characters the text table uses.

Run it after the text table (src/Kavel/Content/Resources/Locals/*.xml) changes:

    tools/cut-fonts.py

It needs Debian's fonts-noto-cjk, fonts-noto-cjk-extra (the Medium weight) and python3-fonttools
(pyftsubset), and writes NotoSans{JP,KR,SC,TC}-{Medium,Bold}.otf beside the game's other fonts,
with the fonts' licence. Each cut holds the characters of the languages that use it (Russian uses the
Japanese set), plus printable ASCII, Latin-1 and Latin Extended-A, so numbers, names typed by players
and the English fallback of an untranslated text still draw.
"""
import pathlib
import subprocess
import sys
import xml.etree.ElementTree as ET

ROOT = pathlib.Path(__file__).resolve().parent.parent
TABLE = ROOT / "src/Kavel/Content/Resources/Locals"
FONTS = ROOT / "src/Kavel/Content/Fonts"
SOURCE = pathlib.Path("/usr/share/fonts/opentype/noto")
COPYRIGHT = pathlib.Path("/usr/share/doc/fonts-noto-cjk/copyright")

# Font set -> (index in the Noto Sans CJK collections, language keys of the table that use it).
SETS = {
    "JP": (0, ["jpn", "rus"]),
    "KR": (1, ["kor"]),
    "SC": (2, ["chs"]),
    "TC": (3, ["cht"]),
}
WEIGHTS = ["Medium", "Bold"]
BASE = [chr(c) for c in list(range(0x20, 0x7F)) + list(range(0xA0, 0x180))] + list("…–—‘’“”•€™№")


def table_texts():
    """Language key -> every text of that language in the table."""
    texts = {}
    for sheet in sorted(TABLE.glob("*.xml")):
        for row in ET.parse(sheet).getroot().iter("row"):
            for child in row:
                texts.setdefault(child.tag, []).append(child.text or "")
    return texts


def write_licence():
    """The SIL Open Font License text as the Debian package carries it."""
    lines = COPYRIGHT.read_text(encoding="utf-8").splitlines()
    start = max(i for i, line in enumerate(lines) if line.strip() == "License: SIL-1.1")
    body = []
    for line in lines[start + 1:]:
        if line.startswith("License:"):
            break
        body.append("" if line.strip() == "." else line[1:])
    header = ("Noto Sans CJK (NotoSans{JP,KR,SC,TC}-{Medium,Bold}.otf, cut down to the characters the game uses)\n"
              "Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'.\n"
              "Noto is a trademark of Google Inc.\n\n")
    (FONTS / "LICENSE-NotoSansCJK.txt").write_text(header + "\n".join(body).rstrip() + "\n", encoding="utf-8")


def check_collection(weight):
    """The collection's faces must be in the order SETS expects (a new package could reorder them)."""
    from fontTools.ttLib import TTCollection
    faces = TTCollection(str(SOURCE / f"NotoSansCJK-{weight}.ttc")).fonts
    for name, (index, _) in SETS.items():
        full = faces[index]["name"].getDebugName(4) or ""
        if f"CJK {name}" not in full:
            sys.exit(f"NotoSansCJK-{weight}.ttc: face {index} is '{full}', not the {name} one")


def main():
    for weight in WEIGHTS:
        check_collection(weight)
    texts = table_texts()
    for name, (index, languages) in SETS.items():
        chars = set(BASE)
        for key in languages:
            for text in texts.get(key, []):
                chars.update(c for c in text if c.isprintable())
        if "rus" in languages:
            chars.update(chr(c) for c in range(0x410, 0x460))  # whole Russian alphabet, for typed names
        text_file = FONTS / f".cut-{name}.txt"
        text_file.write_text("".join(sorted(chars)), encoding="utf-8")
        try:
            for weight in WEIGHTS:
                out = FONTS / f"NotoSans{name}-{weight}.otf"
                subprocess.run([
                    "pyftsubset", str(SOURCE / f"NotoSansCJK-{weight}.ttc"), f"--font-number={index}",
                    f"--text-file={text_file}", f"--output-file={out}",
                    "--layout-features=kern,liga,vert,locl", "--no-hinting", "--desubroutinize",
                    "--name-IDs=*", "--notdef-outline",
                ], check=True)
                print(f"{out.name}: {len(chars)} characters, {out.stat().st_size // 1024} KB")
        finally:
            text_file.unlink()
    write_licence()


if __name__ == "__main__":
    sys.exit(main())
