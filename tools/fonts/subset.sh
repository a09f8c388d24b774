#!/usr/bin/env bash
# Rebuilds content/Fonts from Debian's font packages: copies the small faces whole, subsets Noto Sans CJK,
# writes one licence file per upstream project and SOURCES.txt.
#
#   tools/fonts/subset.sh            (re-runnable; downloads into $VEXLO_FONT_WORK, default /tmp/vexlo-fonts)
#
# Needs: apt-get (download only; run `apt-get update` once), dpkg-deb, python3, and hb-subset from
# Debian's libharfbuzz-bin (`apt-get install libharfbuzz-bin`).
set -euo pipefail

ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
OUT="$ROOT/content/Fonts"
WORK="${VEXLO_FONT_WORK:-${TMPDIR:-/tmp}/vexlo-fonts}"

# Debian packages the fonts come from. Every font taken is under the SIL Open Font License 1.1.
PACKAGES=(fonts-nanum fonts-quicksand fonts-noto-core fonts-noto-cjk)

# destination  <-  package : path inside the package        (copied unmodified)
WHOLE=(
  "NanumSquareRoundB.ttf|fonts-nanum|usr/share/fonts/truetype/nanum/NanumSquareRoundB.ttf"
  "Quicksand-Bold.ttf|fonts-quicksand|usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf"
  "NotoSans-Bold.ttf|fonts-noto-core|usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"
  "NotoSansThai-Bold.ttf|fonts-noto-core|usr/share/fonts/truetype/noto/NotoSansThai-Bold.ttf"
  "NotoSansDevanagari-Bold.ttf|fonts-noto-core|usr/share/fonts/truetype/noto/NotoSansDevanagari-Bold.ttf"
)

# The CJK face is subset. Face 2 of the collection is the simplified Chinese one; its 'locl' feature is
# kept, so shaping with language ja, zh-Hant or ko still picks the Japanese, traditional or Korean forms.
CJK_SOURCE="fonts-noto-cjk|usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
CJK_FACE=2
CJK_OUT="NotoSansCJK-Bold-Subset.otf"

# Whole blocks kept in the CJK subset (hex, inclusive). Han characters are added separately below.
CJK_RANGES=(
  2000-206F   # general punctuation
  2100-218F   # letterlike symbols, number forms
  2190-21FF   # arrows
  2460-24FF   # enclosed alphanumerics
  25A0-27BF   # geometric shapes, miscellaneous symbols, dingbats
  2E80-2FDF   # CJK radicals
  3000-303F   # CJK symbols and punctuation
  3040-309F   # hiragana
  30A0-30FF   # katakana
  3100-312F   # bopomofo
  3130-318F   # Hangul compatibility jamo
  31F0-31FF   # katakana phonetic extensions
  3200-33FF   # enclosed CJK letters, CJK compatibility
  AC00-D7A3   # Hangul syllables (all 11,172)
  FE10-FE1F   # vertical forms
  FE30-FE4F   # CJK compatibility forms
  FF00-FFEF   # half-width and full-width forms
)
# Han characters: every one encodable in GB2312 (levels 1 and 2), in Big5 level 1 (A440-C67E, the
# common set), or in Shift_JIS (JIS X 0208 levels 1 and 2).
HAN_SETS="gb2312:*,big5:A440-C67E,shift_jis:*"

need() { command -v "$1" >/dev/null || { echo "missing $1: $2" >&2; exit 1; }; }
need apt-get "a Debian system"
need dpkg-deb "a Debian system"
need python3 "apt-get install python3"
need hb-subset "apt-get install libharfbuzz-bin"

mkdir -p "$WORK/debs" "$WORK/root" "$OUT"
(
  cd "$WORK/debs"
  for p in "${PACKAGES[@]}"; do
    ls "${p}"_*.deb >/dev/null 2>&1 || apt-get download "$p" 2>&1 | grep -v "^W: Download is performed unsandboxed" || true
  done
)
for deb in "$WORK"/debs/*.deb; do
  pkg=$(dpkg-deb -f "$deb" Package)
  mkdir -p "$WORK/root/$pkg"
  [ -e "$WORK/root/$pkg/.done" ] || { dpkg-deb -x "$deb" "$WORK/root/$pkg"; touch "$WORK/root/$pkg/.done"; }
done

src() { echo "$WORK/root/$1/$2"; }

sources="$OUT/SOURCES.txt"
{
  echo "Fonts in this folder, rebuilt by tools/fonts/subset.sh from these Debian packages:"
  for p in "${PACKAGES[@]}"; do
    deb=$(ls "$WORK"/debs/"${p}"_*.deb | head -n1)
    echo "  $p $(dpkg-deb -f "$deb" Version)"
  done
  echo
} > "$sources"

for entry in "${WHOLE[@]}"; do
  IFS='|' read -r dest pkg path <<< "$entry"
  cp "$(src "$pkg" "$path")" "$OUT/$dest"
  echo "$dest: /$path from $pkg, unmodified" >> "$sources"
done

# Code points for the CJK subset: the ranges, the Han sets, and every character of the string table and
# of the sample lines (when those files exist).
unicodes="$WORK/cjk-unicodes.txt"
python3 - "$unicodes" "$HAN_SETS" "$ROOT/content/LanguageTable.json" "$OUT/samples.json" "${CJK_RANGES[@]}" <<'PY'
import json, os, sys
out, han_sets, table, samples, *ranges = sys.argv[1:]
cps = set()
for r in ranges:
    lo, hi = (int(x, 16) for x in r.split("-"))
    cps.update(range(lo, hi + 1))
han_blocks = [(0x3400, 0x4DBF), (0x4E00, 0x9FFF), (0xF900, 0xFAFF)]
for entry in han_sets.split(","):
    enc, span = entry.split(":")
    lo, hi = (0, 0xFFFF) if span == "*" else (int(x, 16) for x in span.split("-"))
    for a, b in han_blocks:
        for cp in range(a, b + 1):
            try:
                raw = chr(cp).encode(enc)
            except UnicodeEncodeError:
                continue
            if len(raw) == 2 and lo <= (raw[0] << 8 | raw[1]) <= hi:
                cps.add(cp)
def strings(node):
    if isinstance(node, str):
        yield node
    elif isinstance(node, dict):
        for v in node.values():
            yield from strings(v)
    elif isinstance(node, list):
        for v in node:
            yield from strings(v)
for path in (table, samples):
    if os.path.exists(path):
        with open(path, encoding="utf-8-sig") as f:
            data = json.load(f)
        for s in strings(data.get("entries", data) if isinstance(data, dict) else data):
            cps.update(ord(c) for c in s)
        print(f"added the characters of {os.path.basename(path)}")
with open(out, "w") as f:
    f.write("\n".join(f"{cp:X}" for cp in sorted(cps)) + "\n")
print(f"{len(cps)} code points requested for the CJK subset")
PY

IFS='|' read -r pkg path <<< "$CJK_SOURCE"
hb-subset --font-file="$(src "$pkg" "$path")" --face-index="$CJK_FACE" \
  --unicodes-file="$unicodes" --output-file="$OUT/$CJK_OUT"
echo "$CJK_OUT: face $CJK_FACE of /$path from $pkg, subset with hb-subset $(hb-subset --version | head -n1 | awk '{print $NF}')" >> "$sources"

# One licence file per upstream project: the fonts' own copyright notices, the package's copyright
# notice and the full OFL text.
licence() { # output package font...
  local dest=$1 pkg=$2; shift 2
  python3 - "$WORK/root/$pkg/usr/share/doc/$pkg/copyright" "$OUT/$dest" "$@" <<'PY'
import re, struct, sys
src, dest, *fonts = sys.argv[1:]

def font_copyright(path):
    data = open(path, "rb").read()
    base = struct.unpack(">I", data[12:16])[0] if data[:4] == b"ttcf" else 0
    for i in range(struct.unpack(">H", data[base + 4:base + 6])[0]):
        tag, _, off, _ = struct.unpack(">4sIII", data[base + 12 + 16 * i:base + 28 + 16 * i])
        if tag != b"name":
            continue
        _, count, strings = struct.unpack(">HHH", data[off:off + 6])
        for j in range(count):
            pid, _, lid, nid, length, start = struct.unpack(">HHHHHH", data[off + 6 + 12 * j:off + 18 + 12 * j])
            if nid == 0 and pid == 3 and lid == 0x409:
                raw = data[off + strings + start:off + strings + start + length]
                return raw.decode("utf-16-be")
    return ""

def fields(p):
    out, key = {}, None
    for line in p.splitlines():
        if line[:1] in (" ", "\t") and key:
            out[key].append(line[1:] if line[1:] != "." else "")
        elif ":" in line:
            key, val = line.split(":", 1)
            out[key] = [val.strip()]
    return out

parsed = [fields(p) for p in re.split(r"\n[ \t]*\n", open(src, encoding="utf-8").read()) if p.strip()]
package_copyright = next(("\n".join(f["Copyright"]).strip() for f in parsed
                          if f.get("Files", [""])[0] == "*" and "Copyright" in f), "")
bodies = [f["License"][1:] for f in parsed
          if f.get("License", [""])[0] in ("OFL-1.1", "SIL-1.1") and len(f["License"]) > 10]
if not bodies:
    sys.exit(f"no OFL text in {src}")
text = "\n".join(max(bodies, key=len)).strip()
if "SIL OPEN FONT LICENSE" not in text:
    text = "SIL OPEN FONT LICENSE Version 1.1 - 26 February 2007\n\n" + text
with open(dest, "w", encoding="utf-8") as f:
    for font in fonts:
        f.write(f"{font.rsplit('/', 1)[-1]}: {font_copyright(font)}\n")
    f.write(f"Debian package copyright: {package_copyright}\n\n{text}\n")
PY
}
licence LICENSE-Nanum.txt fonts-nanum "$OUT/NanumSquareRoundB.ttf"
licence LICENSE-Quicksand.txt fonts-quicksand "$OUT/Quicksand-Bold.ttf"
licence LICENSE-Noto.txt fonts-noto-core "$OUT/NotoSans-Bold.ttf" "$OUT/NotoSansThai-Bold.ttf" "$OUT/NotoSansDevanagari-Bold.ttf"
licence LICENSE-NotoCJK.txt fonts-noto-cjk "$OUT/$CJK_OUT"
{
  echo
  echo "Licences (SIL Open Font License 1.1): LICENSE-Nanum.txt (NanumSquareRound), LICENSE-Quicksand.txt,"
  echo "LICENSE-Noto.txt (Noto Sans, Noto Sans Thai, Noto Sans Devanagari), LICENSE-NotoCJK.txt (Noto Sans CJK)."
} >> "$sources"

du -b "$OUT"/*.ttf "$OUT"/*.otf | sort -n
du -sh "$OUT"
