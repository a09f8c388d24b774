#!/usr/bin/env bash
# Makes the Windows and macOS icons from the game's PNG icons (content/Image/Logo/Icon):
#   tools/release/make-icons.sh OUTDIR     writes OUTDIR/vexlo.ico and OUTDIR/vexlo.icns
# Needs ImageMagick's convert (apt-get install imagemagick) and png2icns (apt-get install icnsutils).
set -euo pipefail
cd "$(dirname "$0")/../.."
OUT=${1:?usage: make-icons.sh OUTDIR}
ICON=content/Image/Logo/Icon
mkdir -p "$OUT"
for tool in convert png2icns; do
  command -v $tool >/dev/null || { echo "make-icons: $tool is missing (apt-get install imagemagick icnsutils)" >&2; exit 1; }
done
# Windows: every size in one .ico; Explorer and the taskbar pick the nearest
convert "$ICON"/vexlo_{16,24,32,48,64,128,256}.png "$OUT/vexlo.ico"
# macOS: the sizes an .icns has slots for (16, 32, 48, 128, 256 pixels); 512 is the 256 one scaled up
convert "$ICON/vexlo_256.png" -filter Lanczos -resize 512x512 "$OUT/vexlo_512.png"
png2icns "$OUT/vexlo.icns" "$ICON"/vexlo_{16,32,48,128,256}.png "$OUT/vexlo_512.png" >/dev/null
rm -f "$OUT/vexlo_512.png"
