#!/usr/bin/env bash
# The Windows build, played under Wine on Xvfb: publishes win-x64, unpacks it into a fresh Wine prefix and lets
# the automatic player run for 12 s of game time. Passes on exit code 0, the embedded server and a board in the
# game's log, and a screenshot that is not one flat colour. Prints one line: "wine-smoke: ok ..." or
# "wine-smoke: FAILED: why".
set -uo pipefail
cd "$(dirname "$0")/.."
ROOT=$PWD
export DEBIAN_FRONTEND=noninteractive DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

fail() { echo "wine-smoke: FAILED: $*"; exit 1; }

need=()
for p in wine64 wine xvfb python3; do dpkg -s "$p" >/dev/null 2>&1 || need+=("$p"); done
if [ ${#need[@]} -gt 0 ]; then
  { apt-get update -qq && apt-get install -y -qq --no-install-recommends "${need[@]}"; } >/dev/null 2>&1 \
    || fail "cannot install ${need[*]}"
fi

WORK=$(mktemp -d)
XPID= 
cleanup() {
  [ -n "$XPID" ] && kill "$XPID" 2>/dev/null
  WINEPREFIX=$WORK/prefix wineserver -k 2>/dev/null
  [ -n "${KEEP:-}" ] || rm -rf -- "$WORK"
}
trap cleanup EXIT

dotnet publish src/Vexlo.Desktop -c Release -r win-x64 --self-contained true -p:DebugType=none \
  -o "$WORK/Vexlo" --nologo -v quiet >"$WORK/publish.txt" 2>&1 || fail "dotnet publish -r win-x64: $(grep -m1 -i error "$WORK/publish.txt")"
cp -r content "$WORK/Vexlo/content"

# the display first: the prefix's desktop process, started by wineboot, stays on the display it found
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$WORK/display" >/dev/null 2>&1 &
XPID=$!
for _ in $(seq 1 200); do [ -s "$WORK/display" ] && break; sleep 0.05; done
[ -s "$WORK/display" ] || fail "Xvfb did not start"
export DISPLAY=:$(head -1 "$WORK/display")

# Wine's needs, not the game's: the .NET runtime's write-xor-execute memory does not work under Wine, and with
# winedbg off a crash ends the process at once instead of waiting in the debugger
export WINEPREFIX=$WORK/prefix WINEDEBUG=-all WINEDLLOVERRIDES="winedbg.exe=d;mshtml=d" DOTNET_EnableWriteXorExecute=0
timeout 120 wineboot -i >/dev/null 2>&1 || fail "wineboot could not make a prefix"
mkdir -p "$WINEPREFIX/drive_c/Vexlo"
cp -r "$WORK/Vexlo/." "$WINEPREFIX/drive_c/Vexlo/"

DATA=$WORK/data SHOT=$WORK/shot.png
start=$SECONDS
timeout 240 wine 'C:\Vexlo\Vexlo.Desktop.exe' --data-dir "Z:$DATA" --window 540x960 --autoplay --quit-after 12 \
  --screenshot "Z:$SHOT" >"$WORK/stdout.txt" 2>"$WORK/stderr.txt"
code=$?
took=$((SECONDS - start))
[ $code -eq 124 ] && fail "the game did not quit within 240 s"
[ $code -eq 0 ] || fail "exit code $code: $(grep -h -m1 -v -e '^$' -e ALSA -e 'X connection' "$WORK/stdout.txt" "$WORK/stderr.txt" | head -1)"
LOG=$(ls "$DATA"/logs/*.log 2>/dev/null | head -1)
[ -n "$LOG" ] || fail "no log in the data folder $DATA/logs"
grep -q "embedded server ready" "$LOG" || fail "no 'embedded server ready' in the log"
grep -q "board ready" "$LOG" || fail "no 'board ready' in the log"
[ -s "$SHOT" ] || fail "no screenshot"
colours=$(python3 - "$SHOT" <<'PY'
import struct, sys, zlib
d = open(sys.argv[1], 'rb').read()
if d[:8] != b'\x89PNG\r\n\x1a\n': print(0); sys.exit()
i, idat, w, h, depth, ct = 8, b'', 0, 0, 8, 0
while i < len(d):
    n, t = struct.unpack('>I4s', d[i:i + 8]); c = d[i + 8:i + 8 + n]; i += 12 + n
    if t == b'IHDR': w, h, depth, ct = struct.unpack('>IIBB', c[:10])
    elif t == b'IDAT': idat += c
raw = zlib.decompress(idat); bpp = max(1, {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}[ct] * depth // 8)
# distinct pixel values (as filtered, sampled every 16 pixels): a flat image has one or two, a board hundreds
seen = set()
for y in range(0, h, 16):
    row = raw[y * (w * bpp + 1) + 1:(y + 1) * (w * bpp + 1)]
    seen.update(row[k:k + bpp] for k in range(0, len(row), bpp * 16))
print(len(seen))
PY
)
[ "${colours:-0}" -ge 16 ] || fail "the screenshot is blank (${colours:-0} distinct values)"
echo "wine-smoke: ok ($(grep -c 'board ready' "$LOG") boards in ${took} s, $(wine --version 2>/dev/null))"
