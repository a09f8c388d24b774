#!/usr/bin/env bash
# Rebuilds content/Image/Flag/middle: one 64x48 PNG per ISO 3166-1 country, named by its lower-case
# two-letter code, rendered from the SVG flags of the npm package flag-icons (MIT) with librsvg. The package's
# licence goes beside the pictures as LICENSE.flag-icons.txt. The flag of no country (a globe) the game draws itself.
#
#   tools/flags/make-flags.sh        (re-runnable; works in $VEXLO_FLAG_WORK, default /tmp/vexlo-flags)
#
# Needs: npm, python3, and rsvg-convert from Debian's librsvg2-bin (`apt-get install librsvg2-bin`).
set -euo pipefail

ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
OUT="$ROOT/content/Image/Flag/middle"
WORK="${VEXLO_FLAG_WORK:-${TMPDIR:-/tmp}/vexlo-flags}"
VERSION=7.6.0
WIDTH=64
HEIGHT=48

command -v rsvg-convert >/dev/null || { echo "make-flags: rsvg-convert is missing (apt-get install librsvg2-bin)" >&2; exit 1; }
mkdir -p "$WORK"
if [ ! -f "$WORK/node_modules/flag-icons/package.json" ] || ! grep -q "\"version\": \"$VERSION\"" "$WORK/node_modules/flag-icons/package.json"; then
  npm install --prefix "$WORK" --no-audit --no-fund --no-save "flag-icons@$VERSION" >/dev/null
fi
SET="$WORK/node_modules/flag-icons"

rm -rf "$OUT"
mkdir -p "$OUT"
# the countries the set marks as ISO 3166-1 (its other flags are regions and organisations)
python3 - "$SET/country.json" > "$WORK/codes.txt" <<'PY'
import json, sys
for c in json.load(open(sys.argv[1])):
    if c.get("iso") and len(c["code"]) == 2:
        print(c["code"])
PY
render() { rsvg-convert --width "$WIDTH" --height "$HEIGHT" --keep-aspect-ratio --format png --output "$2" "$1"; }
while read -r code; do
  render "$SET/flags/4x3/$code.svg" "$OUT/$code.png"
done < "$WORK/codes.txt"
cp "$SET/LICENSE" "$OUT/LICENSE.flag-icons.txt"
{
  echo "Flags: flag-icons $VERSION (npm), MIT licence (LICENSE.flag-icons.txt)."
  echo "Rendered by tools/flags/make-flags.sh with $(rsvg-convert --version) at ${WIDTH}x${HEIGHT}."
  echo "$(wc -l < "$WORK/codes.txt") ISO 3166-1 countries, by lower-case alpha-2 code (the game draws the flag of no country itself)."
} > "$OUT/SOURCES.txt"
echo "make-flags: $(ls "$OUT"/*.png | wc -l) pictures in $OUT ($(du -sh "$OUT" | cut -f1))"
