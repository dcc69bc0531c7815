#!/usr/bin/env bash
# Cuts the fonts the builds carry: subsets of Debian's Noto faces (fonts-noto-core, fonts-noto-cjk) holding the
# characters of the twelve text tables, the texts written in the scene code, digits and punctuation. The output
# goes to src/HeapHustle/assets/Fonts and is committed; run this again when a table gains characters (a test says so).
# Needs pyftsubset (Debian's python3-fonttools); installs it and the fonts when they are missing.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
for p in python3-fonttools fonts-noto-core fonts-noto-cjk; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "ok installed" || need+=("$p")
done
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

out=src/HeapHustle/assets/Fonts
mkdir -p "$out"
# Debian's own interpreter: it is the one python3-fonttools installs into.
/usr/bin/python3 - "$out" <<'PY'
import glob, json, os, re, sys
from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

out = sys.argv[1]
tables = "src/HeapHustle/assets/Localization/UIText"
core = "/usr/share/fonts/truetype/noto"
cjk = "/usr/share/fonts/opentype/noto"

def chars(value):
    if isinstance(value, str): return set(value)
    if isinstance(value, dict): return set().union(*(chars(v) for v in value.values())) if value else set()
    if isinstance(value, list): return set().union(*(chars(v) for v in value)) if value else set()
    return set()

def span(a, b): return {chr(c) for c in range(a, b + 1)}

per_language = {os.path.basename(f)[:-5]: chars(json.load(open(f, encoding="utf-8")))
                for f in sorted(glob.glob(tables + "/*.json"))}
for entry in json.load(open("src/HeapHustle/assets/Localization/locales.json", encoding="utf-8")):
    per_language.setdefault(entry["code"], set()).update(entry["nativeName"])
# Texts the scene code writes itself (the gallery's line per language, the language names, the ink count's "×").
literal = set()
for f in glob.glob("src/HeapHustle/**/*.cs", recursive=True):
    if "/ads/" in f: continue  # developer log messages, never on screen
    for s in re.findall(r'"((?:[^"\\\n]|\\.)*)"', open(f, encoding="utf-8").read()):
        literal.update(c for c in s if ord(c) > 0x7F)
everything = set().union(literal, *per_language.values())

punctuation = span(0x20, 0x7E) | span(0xA0, 0xFF) | span(0x2010, 0x2027) | span(0x2030, 0x203A) | {"€", "№", "™", "−", "×", "÷"}
latin = punctuation | span(0x100, 0x17F) | span(0x400, 0x45F) | everything
arabic = punctuation | span(0x600, 0x6FF) | span(0x200C, 0x200F) | per_language["ar"] | literal
cjk_common = span(0x3000, 0x303F) | span(0xFF01, 0xFF5E) | span(0x30, 0x39) | literal
cjk_faces = {"JP": (0, per_language["ja"] | span(0x3040, 0x30FF)), "KR": (1, per_language["ko"]),
             "SC": (2, per_language["zh-CN"]), "TC": (3, per_language["zh-TW"])}

def cut(source, number, text, target):
    options = subset.Options()
    options.layout_features = ["*"]    # Arabic joining, CJK vertical and width forms, kerning
    options.name_IDs = ["*"]           # keeps the family name the game asks for, the copyright and the licence
    options.name_languages = ["*"]
    options.hinting = False            # the game draws unhinted
    options.notdef_outline = True
    options.font_number = number
    font = subset.load_font(source, options)
    s = subset.Subsetter(options)
    s.populate(unicodes=sorted(ord(c) for c in text))
    s.subset(font)
    subset.save_font(font, os.path.join(out, target), options)
    print(f"  {target}: {len(font.getBestCmap())} characters, {os.path.getsize(os.path.join(out, target)) // 1024} KiB")

for weight in ("Regular", "Bold"):
    cut(f"{core}/NotoSans-{weight}.ttf", 0, latin, f"NotoSans-{weight}.ttf")
    cut(f"{core}/NotoSansArabic-{weight}.ttf", 0, arabic, f"NotoSansArabic-{weight}.ttf")
    for region, (number, text) in cjk_faces.items():
        cut(f"{cjk}/NotoSansCJK-{weight}.ttc", number, text | cjk_common, f"NotoSansCJK{region.lower()}-{weight}.otf")
PY

# The licence travels with the fonts: the SIL Open Font License as Debian ships it, and whose fonts these are.
/usr/bin/python3 - "$out" <<'PY'
import sys
out = sys.argv[1]
def licence(path):
    lines, body = open(path, encoding="utf-8").read().splitlines(), None
    for i, line in enumerate(lines):
        if line == "License: OFL-1.1" and i + 1 < len(lines) and lines[i + 1].startswith(" "):
            body = []
            for l in lines[i + 1:]:
                if not l.startswith(" "): break
                body.append("" if l.strip() == "." else l[1:])
            return "\n".join(body).strip() + "\n"
    raise SystemExit(f"no OFL text in {path}")
def copyright(path):
    lines = open(path, encoding="utf-8").read().splitlines()
    start = lines.index("Files: *")
    i = next(j for j in range(start, len(lines)) if lines[j].startswith("Copyright:"))
    held = [lines[i][len("Copyright:"):].strip()]
    for l in lines[i + 1:]:
        if not l.startswith(" "): break
        held.append(l.strip())
    return [h for h in held if h]
with open(f"{out}/OFL.txt", "w", encoding="utf-8") as f:
    f.write("Subsets of the Noto fonts, cut by scripts/make-fonts.sh from Debian's fonts-noto-core and fonts-noto-cjk.\n")
    for pkg in ("fonts-noto-core", "fonts-noto-cjk"):
        f.write(f"{pkg}: Copyright " + "; ".join(copyright(f"/usr/share/doc/{pkg}/copyright")) + "\n")
    f.write("Licensed under the SIL Open Font License, Version 1.1:\n\n")
    f.write(licence("/usr/share/doc/fonts-noto-core/copyright"))
PY
echo "fonts: $(du -sh "$out" | cut -f1) in $out"
