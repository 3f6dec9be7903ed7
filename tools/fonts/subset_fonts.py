#!/usr/bin/env python3
"""Cuts the fonts Lumaze ships from the system's Noto fonts.

Every text of content/Translations is drawn with a bundled font, so a player whose machine has
only the default fonts still sees every language. The full Noto fonts are far too large to
ship; this script keeps only the characters the game's texts use (plus printable ASCII,
digits and the common punctuation) and writes the subsets to content/Fonts, together with
fonts.json (which file is which family and style) and OFL.txt.

Run it again after any change to a translation; the content tests fail until you do.

Needs: pyftsubset and pyftmerge (Debian package fonttools), fc-list and fc-query (fontconfig),
and the Debian packages fonts-noto-core and fonts-noto-cjk. Uses only the standard library
itself, so any python3 runs it.

    python3 tools/fonts/subset_fonts.py [--content DIR] [--out DIR]
"""

import argparse
import json
import os
import shutil
import subprocess
import sys
import tempfile

# Family name -> output file stem. The family names are the ones the translation files name in
# "font"; the renderer maps them to these files through fonts.json.
FAMILIES = {
    "Noto Sans": "NotoSans",
    "Noto Sans CJK JP": "NotoSansCJKjp",
    "Noto Sans CJK SC": "NotoSansCJKsc",
    "Noto Sans CJK TC": "NotoSansCJKtc",
    "Noto Sans CJK KR": "NotoSansCJKkr",
    "Noto Sans Devanagari": "NotoSansDevanagari",
}

STYLES = ("Regular", "Bold")


def cp_range(first, last):
    return set(range(first, last + 1))


# Always kept: printable ASCII (numbers the game formats, version strings, "Coming Soon!!!")
# and punctuation any translator may reach for.
BASE = (cp_range(0x20, 0x7E)
        | {0xA0, 0xA9, 0xAB, 0xBB, 0xB7, 0xD7, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D,
           0x2022, 0x2026})

EXTRA = {
    # Latin-1 and basic Cyrillic are small; keeping them whole spares a rerun for a typo fix.
    "Noto Sans": cp_range(0xA0, 0xFF) | cp_range(0x400, 0x45F),
    # Kana are a few hundred glyphs and appear in nearly every Japanese sentence.
    "Noto Sans CJK JP": cp_range(0x3000, 0x303F) | cp_range(0x3041, 0x3096) | cp_range(0x30A0, 0x30FF)
                        | cp_range(0xFF01, 0xFF5E),
    "Noto Sans CJK SC": cp_range(0x3000, 0x303F) | cp_range(0xFF01, 0xFF5E),
    "Noto Sans CJK TC": cp_range(0x3000, 0x303F) | cp_range(0xFF01, 0xFF5E),
    "Noto Sans CJK KR": cp_range(0x3000, 0x303F) | cp_range(0xFF01, 0xFF5E),
    # The whole block, joiners and the dotted circle HarfBuzz shows for a lone sign.
    "Noto Sans Devanagari": cp_range(0x900, 0x97F) | {0x200C, 0x200D, 0x25CC},
}

LICENCE_SOURCES = ["/usr/share/doc/fonts-noto-core/copyright", "/usr/share/doc/fonts-noto-cjk/copyright"]


def fail(message):
    print("subset_fonts: " + message, file=sys.stderr)
    sys.exit(1)


def run(args):
    result = subprocess.run(args, stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True)
    if result.returncode != 0:
        fail("'" + " ".join(args[:2]) + " ...' failed:\n" + result.stderr.strip())
    return result.stdout


def require_tools():
    for tool in ("pyftsubset", "pyftmerge", "fc-list", "fc-query"):
        if shutil.which(tool) is None:
            fail(tool + " was not found; install the Debian packages fonttools and fontconfig.")


def find_system_font(family, style):
    """(file, index inside a collection) of the installed face, found through fontconfig."""
    out = run(["fc-list", "--format", "%{file}\t%{index}\t%{family}\t%{style}\n"])
    for line in out.splitlines():
        parts = line.split("\t")
        if len(parts) != 4:
            continue
        path, index, families, styles = parts
        if family in [f.strip() for f in families.split(",")] and style in [s.strip() for s in styles.split(",")]:
            return path, int(index or 0)
    fail("the system font '" + family + " " + style + "' is missing; install fonts-noto-core and fonts-noto-cjk.")


def charset_of(path, index):
    """Code points a font file covers, read with fc-query so no Python font library is needed."""
    out = run(["fc-query", "--index", str(index), "--format", "%{charset}", path])
    points = set()
    for token in out.split():
        if "-" in token:
            first, last = token.split("-")
            points |= cp_range(int(first, 16), int(last, 16))
        else:
            points.add(int(token, 16))
    return points


def collect_strings(value, into):
    if isinstance(value, str):
        into.append(value)
    elif isinstance(value, dict):
        for v in value.values():
            collect_strings(v, into)
    elif isinstance(value, list):
        for v in value:
            collect_strings(v, into)


def text_points(texts):
    points = set()
    for text in texts:
        for ch in text:
            if ord(ch) >= 0x20:
                points.add(ord(ch))
    return points


def gather(content_dir):
    """Code points needed per family: every text of each language goes to the fonts it names."""
    folder = os.path.join(content_dir, "Translations")
    if not os.path.isdir(folder):
        fail("no translation folder at " + folder)
    needed = {family: set() for family in FAMILIES}
    languages = {family: [] for family in FAMILIES}
    for name in sorted(os.listdir(folder)):
        if not name.endswith(".json"):
            continue
        path = os.path.join(folder, name)
        try:
            with open(path, encoding="utf-8") as f:
                data = json.load(f)
        except (OSError, ValueError) as e:
            fail(path + " could not be read: " + str(e))
        default_font = (data.get("default") or {}).get("font", "Noto Sans")
        styles = data.get("styles") or {}
        strings = []
        collect_strings(data.get("texts"), strings)
        collect_strings(data.get("nativeName"), strings)
        fonts = {default_font}
        for entry in (data.get("texts") or {}).values():
            if isinstance(entry, dict):
                style = styles.get(entry.get("style"), {}) if isinstance(entry.get("style"), str) else {}
                fonts.add(entry.get("font") or style.get("font") or default_font)
        for style in styles.values():
            if isinstance(style, dict) and style.get("font"):
                fonts.add(style["font"])
        for font in fonts:
            if font not in FAMILIES:
                fail(name + " names the font '" + font + "', which is not one of " + ", ".join(FAMILIES))
            # A language's every text may end up in any of its labels, whichever style they use.
            needed[font] |= text_points(strings)
            languages[font].append(name[:-5])
    return needed, languages


def subset(source, index, points, out_path):
    args = ["pyftsubset", source, "--font-number=" + str(index),
            "--unicodes=" + ",".join("U+%04X" % p for p in sorted(points)),
            "--layout-features=*", "--no-hinting", "--notdef-outline", "--name-IDs=*",
            "--name-languages=*", "--output-file=" + out_path]
    run(args)


def licence_text():
    """The OFL text from the Debian copyright files, with the copyright lines of both packages."""
    copyrights = []
    licence = None
    for path in LICENCE_SOURCES:
        try:
            with open(path, encoding="utf-8") as f:
                paragraphs = f.read().split("\n\n")
        except OSError:
            fail(path + " is missing; install fonts-noto-core and fonts-noto-cjk.")
        for para in paragraphs:
            lines = para.splitlines()
            if lines and lines[0] == "Files: *":
                block = []
                for line in lines[1:]:
                    if line.startswith("Copyright:"):
                        block.append(line[len("Copyright:"):].strip())
                    elif line.startswith((" ", "\t")) and block:
                        block.append(line.strip())
                    elif block:
                        break
                copyrights.extend(c for c in block if c)
            if lines and lines[0].startswith("License: ") and lines[0][9:].strip() in ("OFL-1.1", "SIL-1.1") \
                    and len(lines) > 20 and licence is None and "SIL OPEN FONT LICENSE" in para:
                licence = "\n".join("" if l.strip() == "." else l[1:] for l in lines[1:])
    if licence is None:
        fail("no SIL Open Font License text found in " + " or ".join(LICENCE_SOURCES))
    head = ["Noto Sans, Noto Sans CJK and Noto Sans Devanagari",
            ""]
    head += ["Copyright " + c for c in copyrights]
    head += ["",
             "The font files in this folder are subsets of those fonts, cut by tools/fonts/subset_fonts.py",
             "to the characters Lumaze uses; the Noto Sans Devanagari files also carry the Latin glyphs",
             "of Noto Sans. They are licensed, like the originals, under the SIL Open Font License,",
             "Version 1.1, copied below.",
             ""]
    return "\n".join(head) + "\n" + licence.strip("\n") + "\n"


def main():
    root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--content", default=os.path.join(root, "content"))
    parser.add_argument("--out", default=None, help="output folder (default: <content>/Fonts)")
    args = parser.parse_args()
    out_dir = args.out or os.path.join(args.content, "Fonts")

    require_tools()
    needed, languages = gather(args.content)
    os.makedirs(out_dir, exist_ok=True)
    manifest = []
    with tempfile.TemporaryDirectory() as tmp:
        for family, stem in FAMILIES.items():
            if not languages[family]:
                continue
            want = needed[family] | BASE | EXTRA.get(family, set())
            for style in STYLES:
                source, index = find_system_font(family, style)
                covered = charset_of(source, index)
                ext = ".otf" if source.lower().endswith((".otf", ".ttc", ".otc")) else ".ttf"
                out_name = stem + "-" + style + ext
                out_path = os.path.join(out_dir, out_name)
                if family == "Noto Sans Devanagari":
                    # The Devanagari font has no Latin letters, yet Hindi texts name the game
                    # and the fonts in Latin: merge the missing glyphs in from Noto Sans.
                    own = os.path.join(tmp, "own.ttf")
                    latin = os.path.join(tmp, "latin.ttf")
                    subset(source, index, want & covered, own)
                    latin_source, latin_index = find_system_font("Noto Sans", style)
                    borrowed = (want - covered) & charset_of(latin_source, latin_index)
                    subset(latin_source, latin_index, borrowed, latin)
                    merged = os.path.join(tmp, "merged.ttf")
                    # The merge stamps the time into the font; pin it to the source's so reruns
                    # give the same bytes and git sees no change.
                    env = dict(os.environ, SOURCE_DATE_EPOCH=str(int(os.path.getmtime(source))))
                    result = subprocess.run(["pyftmerge", "--output-file=" + merged, own, latin],
                                            stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True, env=env)
                    if result.returncode != 0:
                        fail("pyftmerge failed:\n" + result.stderr.strip())
                    shutil.move(merged, out_path)
                    covered = covered | borrowed
                else:
                    subset(source, index, want & covered, out_path)
                missing = sorted(p for p in needed[family] if p not in covered)
                if missing:
                    fail(family + " " + style + " lacks " + " ".join("U+%04X" % p for p in missing)
                         + " used by " + ", ".join(languages[family]))
                manifest.append({"file": out_name, "family": family, "style": style,
                                 "languages": languages[family]})
                print("%-34s %8d bytes  %s %s" % (out_name, os.path.getsize(out_path), family, style))
    with open(os.path.join(out_dir, "fonts.json"), "w", encoding="utf-8") as f:
        json.dump({"fonts": manifest}, f, ensure_ascii=False, indent=2)
        f.write("\n")
    with open(os.path.join(out_dir, "OFL.txt"), "w", encoding="utf-8") as f:
        f.write(licence_text())


if __name__ == "__main__":
    main()
