#!/usr/bin/python3
"""Makes the game's font files in content/Fonts from Debian's fonts-dejavu-core and fonts-noto-cjk.

DejaVu Sans keeps every glyph; the Noto Sans CJK faces are cut to one subset per region: the region's common set
plus every character of the localization tables and language names that DejaVu Sans lacks. Hinting and the tables
the game does not read are dropped. Needs Debian's python3-fonttools, fonts-dejavu-core and fonts-noto-cjk:
    apt-get install python3-fonttools fonts-dejavu-core fonts-noto-cjk
    tools/fonts/make-fonts.py
"""
import glob
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
OUT = os.path.join(ROOT, "content", "Fonts")
DEJAVU = "/usr/share/fonts/truetype/dejavu"
NOTO = "/usr/share/fonts/opentype/noto"
TEXTS = glob.glob(os.path.join(ROOT, "content", "StreamingAssets", "Localization", "*.csv")) + [
    os.path.join(ROOT, "src", "Ovra.Game", "menus", "Settings", "PlayerSettings.cs")]

# Tables no code of the game reads: vertical metrics, baselines, glyph substitution, legacy kerning (GPOS has it).
DROPPED = ["vhea", "vmtx", "VORG", "BASE", "GSUB", "JSTF", "DSIG", "kern", "MATH", "FFTM", "gasp", "LTSH", "hdmx", "VDMX", "PCLT"]

# Marks the developer console draws beside its Latin, Greek and Cyrillic: the wrap mark of a continued line.
MONO_MARKS = [0x21B3]


def double_byte(codec, rows, cells):
    """Every character a two-byte codec gives for the lead bytes `rows` and trail bytes `cells`."""
    chars = set()
    for lead in rows:
        for trail in cells:
            try:
                chars.update(bytes([lead, trail]).decode(codec))
            except UnicodeDecodeError:
                pass
    return chars


def common_sets():
    kana = {chr(c) for c in range(0x3041, 0x3097)} | {chr(c) for c in range(0x309B, 0x3100)}
    return {
        # JIS X 0208: symbols, kana, Greek and Cyrillic (rows 1-8) and the level-1 kanji (rows 16-47).
        "JP": kana | double_byte("euc_jp", range(0xA1, 0xA9), range(0xA1, 0xFF)) | double_byte("euc_jp", range(0xB0, 0xD0), range(0xA1, 0xFF)),
        # KS X 1001: symbols and jamo (rows 1-12) and the 2,350 Hangul syllables (rows 16-40).
        "KR": double_byte("euc_kr", range(0xA1, 0xAD), range(0xA1, 0xFF)) | double_byte("euc_kr", range(0xB0, 0xC9), range(0xA1, 0xFF)),
        # GB 2312: symbols (rows 1-9) and level 1 (rows 16-55).
        "SC": double_byte("gb2312", range(0xA1, 0xAA), range(0xA1, 0xFF)) | double_byte("gb2312", range(0xB0, 0xD8), range(0xA1, 0xFF)),
        # Big5: symbols (A140-A3BF) and the 5,401 common characters (A440-C67E).
        "TC": double_byte("big5", range(0xA1, 0xA4), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)))
        | {ch for ch in double_byte("big5", range(0xA4, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)))
           if "\u4e00" <= ch <= "\u9fff" and ch.encode("big5") <= b"\xc6\x7e"},
    }


def subset_font(source, output, unicodes, font_number=0, features=("kern",)):
    options = subset.Options()
    options.font_number = font_number
    options.hinting = False
    options.drop_tables += DROPPED
    options.layout_features = list(features)
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.glyph_names = False
    font = subset.load_font(source, options)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=unicodes)
    subsetter.subset(font)
    subset.save_font(font, output, options)
    return font


def face_number(collection, family):
    for i, font in enumerate(TTCollection(collection).fonts):
        if font["name"].getDebugName(1) == family:
            return i
    sys.exit(family + " is not in " + collection)


def name_record(path, name_id):
    font = TTCollection(path).fonts[0] if path.endswith(".ttc") else TTFont(path)
    return font["name"].getDebugName(name_id)


def main():
    os.makedirs(OUT, exist_ok=True)
    table_chars = set()
    for path in TEXTS:
        with open(path, encoding="utf-8") as f:
            table_chars.update(f.read())

    for name in ["DejaVuSans", "DejaVuSans-Bold"]:
        source = os.path.join(DEJAVU, name + ".ttf")
        subset_font(source, os.path.join(OUT, name + ".ttf"), sorted(TTFont(source).getBestCmap()))
    subset_font(os.path.join(DEJAVU, "DejaVuSansMono.ttf"), os.path.join(OUT, "DejaVuSansMono.ttf"), list(range(0x20, 0x530)) + MONO_MARKS, features=())

    latin = set(chr(c) for c in TTFont(os.path.join(DEJAVU, "DejaVuSans.ttf")).getBestCmap())
    wanted = {ch for ch in table_chars if ch not in latin and ord(ch) >= 0x20}
    for region, chars in common_sets().items():
        for weight in ["Regular", "Bold"]:
            collection = os.path.join(NOTO, "NotoSansCJK-" + weight + ".ttc")
            number = face_number(collection, "Noto Sans CJK " + region)
            font = subset_font(collection, os.path.join(OUT, "NotoSansCJK" + region + "-" + weight + ".otf"),
                               sorted(ord(ch) for ch in chars | wanted), number)
            missing = wanted - {chr(c) for c in font.getBestCmap()}
            if missing:
                print("Noto Sans CJK " + region + " " + weight + " lacks: " + " ".join(sorted(missing)), file=sys.stderr)

    # DejaVu carries its whole licence (Bitstream Vera and Arev) in its name table.
    with open(os.path.join(OUT, "DejaVu-LICENSE.txt"), "w", encoding="utf-8") as f:
        f.write("DejaVuSans.ttf, DejaVuSans-Bold.ttf, DejaVuSansMono.ttf: DejaVu fonts 2.37 from Debian's fonts-dejavu-core, hinting removed.\n\n")
        f.write(name_record(os.path.join(DEJAVU, "DejaVuSans.ttf"), 13).strip() + "\n")
    with open("/usr/share/doc/fonts-noto-cjk/copyright", encoding="utf-8") as f:
        noto = f.read()
    ofl = noto[noto.rindex("License: SIL-1.1\n") + len("License: SIL-1.1\n"):]
    ofl = ofl[:ofl.index("\nLicense: ")]
    ofl = "\n".join("" if line == " ." else line[1:] for line in ofl.splitlines())
    with open(os.path.join(OUT, "NotoSansCJK-LICENSE.txt"), "w", encoding="utf-8") as f:
        f.write("NotoSansCJK*-Regular.otf, NotoSansCJK*-Bold.otf: subsets of Noto Sans CJK from Debian's fonts-noto-cjk, hinting removed.\n\n")
        collection = os.path.join(NOTO, "NotoSansCJK-Regular.ttc")
        f.write(name_record(collection, 0) + "\n" + name_record(collection, 7) + "\n\n" + ofl.strip() + "\n")

    for path in sorted(glob.glob(os.path.join(OUT, "*"))):
        print(f"{os.path.getsize(path):>10}  {os.path.relpath(path, ROOT)}")


if __name__ == "__main__":
    main()
