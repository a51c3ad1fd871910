#!/usr/bin/python3
"""Makes the game's fonts: Noto Sans CJK SC regular and bold, cut down to the characters the game shows.

Collects every character of the string literals in src/**/*.cs (read by tools/Trelvik.FontText, the same reader
the font test uses; needs the .NET SDK), adds printable ASCII, common punctuation and the characters in
tools/font-seed.txt, and subsets face 2 (Simplified Chinese) of Debian's fonts-noto-cjk
collections with fontTools. Writes assets/fonts/NotoSansSC-Trelvik-{Regular,Bold}.otf and charset.txt (every
character the fonts hold, which the font test compares the game's texts against).

Run it again whenever a text gains a character the fonts lack (the font test names the characters):
    apt-get install fonts-noto-cjk python3-fonttools
    /usr/bin/python3 tools/make_fonts.py
"""
import os
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "assets", "fonts")
SOURCES = {
    "Regular": "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
    "Bold": "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
}
FACE_SC = 2
# Punctuation a translator reaches for without thinking; cheap to carry.
ALWAYS = "，。、；：？！“”‘’（）《》【】…—·～％＋－×÷　" + "".join(chr(c) for c in range(0x20, 0x7F)) + "©°±·×÷–—‘’“”•…€"


def game_chars() -> set[str]:
    chars: set[str] = set(ALWAYS)
    listed = subprocess.run(
        ["dotnet", "run", "-c", "Release", "--project", os.path.join(ROOT, "tools", "Trelvik.FontText"), "--",
         os.path.join(ROOT, "src")],
        check=True, capture_output=True, text=True,
    ).stdout
    chars |= {chr(int(line[2:], 16)) for line in listed.splitlines() if line.startswith("U+")}
    seed = os.path.join(ROOT, "tools", "font-seed.txt")
    if os.path.exists(seed):
        with open(seed, encoding="utf-8") as fh:
            chars |= set(ch for line in fh if not line.startswith("#") for ch in line.rstrip("\n"))
    # Controls and line breaks are laid out, never drawn.
    return {c for c in chars if ord(c) >= 0x20 and c not in "\x7f\u200b\ufeff"}


def main() -> int:
    for path in SOURCES.values():
        if not os.path.exists(path):
            print(f"missing {path}: apt-get install fonts-noto-cjk", file=sys.stderr)
            return 1
    from fontTools.ttLib import TTCollection  # noqa: E402

    wanted = game_chars()
    os.makedirs(OUT, exist_ok=True)
    held: set[str] | None = None
    with tempfile.TemporaryDirectory() as tmp:
        for weight, path in SOURCES.items():
            face = os.path.join(tmp, f"{weight}.otf")
            TTCollection(path).fonts[FACE_SC].save(face)
            text = os.path.join(tmp, "chars.txt")
            with open(text, "w", encoding="utf-8") as fh:
                fh.write("".join(sorted(wanted)))
            target = os.path.join(OUT, f"NotoSansSC-Trelvik-{weight}.otf")
            subprocess.run([
                "/usr/bin/python3", "-m", "fontTools.subset", face,
                f"--text-file={text}", f"--output-file={target}",
                "--layout-features=kern,liga,locl,vert", "--name-IDs=*", "--name-languages=*",
                "--notdef-outline", "--no-hinting", "--desubroutinize",
            ], check=True)
            from fontTools.ttLib import TTFont  # noqa: E402
            cmap = {chr(cp) for cp in TTFont(target).getBestCmap()}
            held = cmap if held is None else held & cmap
            print(f"{target}: {os.path.getsize(target) // 1024} KB, {len(cmap)} characters")
    assert held is not None
    lacking = sorted(c for c in wanted if c not in held and c != " ")
    if lacking:
        print("the source font has no glyph for: " + " ".join(f"U+{ord(c):04X}" for c in lacking), file=sys.stderr)
    with open(os.path.join(OUT, "charset.txt"), "w", encoding="utf-8") as fh:
        fh.write("# Every character the shipped fonts hold, one a line (made by tools/make_fonts.py).\n")
        for c in sorted(held | ({" "} & wanted)):
            fh.write(f"U+{ord(c):04X}\n")
    return 0


if __name__ == "__main__":
    sys.exit(main())
